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
        Assert.False(timer.FollowClock(T0.AddSeconds(200)));
        var back = T0.AddSeconds(200).AddHours(-1); // a daylight change while it runs
        Assert.True(timer.FollowClock(back));
        Assert.Equal(400, timer.Remaining(back));
        Assert.Equal(back.AddSeconds(-200), timer.Start);
        Assert.False(timer.FollowClock(back.AddSeconds(50)));
        Assert.Equal(350, timer.Remaining(back.AddSeconds(50)));
    }

    [Fact]
    public void A_start_stored_in_the_future_counts_as_now()
    {
        var timer = new BuildingTimer(20, T0.AddDays(1), acceleration: 5f);
        Assert.True(timer.FollowClock(T0));
        Assert.Equal(T0, timer.Start);
        Assert.Equal(15, timer.Remaining(T0));
        Assert.Equal(5, timer.Remaining(T0.AddSeconds(10)));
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
