using Castellan.Game.City;

namespace Castellan.Game.Tests.City;

/// <summary>The construction timer's arithmetic, with no host: the clock is only the times passed in.</summary>
public class BuildingTimerTests
{
    private static readonly DateTime T0 = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    [Theory]
    // seconds from the start to now, acceleration, still growing, duration -> remaining, fill
    [InlineData(0, 0f, 0f, 600, 600, 0f)]
    [InlineData(150, 0f, 0f, 600, 450, 0.25f)]
    [InlineData(150, 150f, 0f, 600, 300, 0.5f)]
    [InlineData(150, 150f, 100f, 600, 400, 1f / 3)]         // the growing part does not count yet
    [InlineData(599.5, 0f, 0f, 600, 0, 599.5f / 600)]       // whole seconds, truncated
    [InlineData(900, 0f, 0f, 600, 0, 1f)]                   // past the end: never below 0 left
    [InlineData(100, 10_000f, 0f, 600, 0, 1f)]              // more acceleration than the job
    [InlineData(-86_400, 0f, 0f, 20, 20, 0f)]               // the clock a day behind the start: never more than the job
    [InlineData(-86_400, 5f, 0f, 20, 15, 0.25f)]            // ... and the speed-ups bought still count
    [InlineData(10, -1e9f, 0f, 600, 600, 0f)]               // a damaged acceleration: never below 0 done
    [InlineData(10, float.NaN, 0f, 600, 600, 0f)]
    [InlineData(0, 0f, 0f, 0, 0, 1f)]                       // a job of no length is done
    public void Elapsed_time_stays_within_the_job(double secondsFromStart, float acceleration, float growing, int duration, long remaining, float fill)
    {
        var timer = new BuildingTimer(duration, T0, acceleration) { GrowingAcceleration = growing };
        var now = T0.AddSeconds(secondsFromStart);
        Assert.Equal(remaining, timer.Remaining(now));
        Assert.Equal(fill, timer.Fill(now), 4);
        Assert.InRange(timer.Elapsed(now), 0, duration);
        Assert.Equal(fill >= 1f, timer.IsDone(now));
    }

    [Fact]
    public void A_clock_set_back_keeps_the_progress_made_and_time_goes_on_counting()
    {
        var timer = new BuildingTimer(600, T0);
        timer.FollowClock(T0.AddSeconds(200), 200);
        var back = T0.AddSeconds(200).AddHours(-1); // a daylight change while it runs
        Assert.True(timer.FollowClock(back, 0)); // the latest reading is to be stored
        Assert.Equal(400, timer.Remaining(back));
        Assert.Equal(T0.AddSeconds(200), timer.ClockSeen);
        timer.FollowClock(back.AddSeconds(50), 50);
        Assert.Equal(350, timer.Remaining(back.AddSeconds(50)));
    }

    [Fact]
    public void A_start_stored_in_the_future_counts_as_now()
    {
        var timer = new BuildingTimer(20, T0.AddDays(1), acceleration: 5f);
        Assert.True(timer.FollowClock(T0, 0));
        Assert.Equal(15, timer.Remaining(T0));
        timer.FollowClock(T0.AddSeconds(10), 10);
        Assert.Equal(5, timer.Remaining(T0.AddSeconds(10)));
    }

    public static TheoryData<string, (double clockSeconds, double ranSeconds)[], long> ClockMoves() => new()
    {
        // the clock moves (seconds from the start) with the game's own time since the previous reading -> remaining of 300
        { "the clock runs", [(0, 0), (100, 100), (200, 100)], 100 },
        { "a day back, then restored", [(0, 0), (-86_400, 0), (30, 0)], 270 },
        { "a day back for a while, then restored", [(0, 0), (-86_400, 0), (-86_380, 20), (30, 0)], 250 },
        { "back and forth within the set-back", [(100, 100), (-86_400, 0), (-43_200, 1), (-86_400, 0), (-43_200, 1), (100, 0)], 198 },
        { "forward past the latest reading counts", [(0, 0), (-3_600, 0), (400, 0)], 0 },
        { "the game's own time counts no more than the clock moved", [(0, 0), (-3_600, 0), (-3_590, 60)], 290 },
        { "a damaged time of the game counts nothing", [(0, 0), (-3_600, 0), (-3_500, double.NaN), (-3_400, double.PositiveInfinity)], 300 },
    };

    [Theory]
    [MemberData(nameof(ClockMoves))]
    public void No_moves_of_the_clock_finish_a_job_sooner_than_the_time_the_game_saw_pass(string moves, (double clockSeconds, double ranSeconds)[] readings, long remaining)
    {
        var timer = new BuildingTimer(300, T0);
        var now = T0;
        foreach (var (clock, ran) in readings)
        {
            now = T0.AddSeconds(clock);
            timer.FollowClock(now, ran);
        }
        Assert.True(remaining == timer.Remaining(now), $"{moves}: {timer.Remaining(now)} left");
    }

    [Fact]
    public void Between_runs_a_clock_put_back_and_restored_gains_nothing()
    {
        // run 1 starts the job; run 2 has the clock a day back for 20 s; run 3 is 30 s after the start
        var first = new BuildingTimer(300, T0);
        first.FollowClock(T0, 0);
        var second = new BuildingTimer(300, first.Start, clockSeen: first.ClockSeen);
        var back = T0.AddDays(-1);
        second.FollowClock(back, 0);
        second.FollowClock(back.AddSeconds(20), 20);
        Assert.Equal(280, second.Remaining(back.AddSeconds(20)));
        var third = new BuildingTimer(300, second.Start, clockSeen: second.ClockSeen);
        third.FollowClock(T0.AddSeconds(30), 0);
        Assert.Equal(250, third.Remaining(T0.AddSeconds(30)));
    }

    [Fact]
    public void The_free_speed_up_is_offered_until_it_is_under_way_or_used()
    {
        var timer = new BuildingTimer(600, T0);
        Assert.True(timer.FreeSpeedUpOffered);
        timer.FreeSpeedUpUnderWay = true;
        Assert.False(timer.FreeSpeedUpOffered);
        timer.FreeSpeedUpUnderWay = false;
        timer.FreeSpeedUpUsed = true;
        Assert.False(timer.FreeSpeedUpOffered);
    }

    [Fact]
    public void Growing_acceleration_adds_to_the_total_at_once_but_counts_only_as_it_grows()
    {
        var timer = new BuildingTimer(600, T0);
        timer.AddAcceleration(300f, growing: true);
        Assert.Equal(300f, timer.Acceleration);
        Assert.Equal(600, timer.Remaining(T0));
        timer.GrowingAcceleration = 0f;
        Assert.Equal(300, timer.Remaining(T0));
    }
}
