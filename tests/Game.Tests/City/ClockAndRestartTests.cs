/*
 * Follows upgrade timers, placed buildings, resource collection and props while the clock jumps or
 * the game restarts. CityFixture supplies a running city: Frames lets the game see time pass frame
 * by frame, while Wait and AdvanceClock move the clock in a jump, and the two count differently
 * once the clock is behind a time already seen. A restart is done by Reload, after which Hall
 * fetches the city hall anew. Remaining times are asserted as narrow ranges, since the frames that
 * are run take a little time themselves.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

/// <summary>Clocks moved back or ahead, and restarts in the middle of the city's steps: nothing lost, nothing free.</summary>
public class ClockAndRestartTests
{
    /// <summary>
    /// Call it again after each Reload: a controller fetched earlier belongs to the run that has
    /// ended.
    /// </summary>
    private static DefaultController Hall(CityFixture city) => (DefaultController)city.Buildings.GetBuilding(BuildingId.CityHall)!;

    /// <summary>
    /// Restarts the game with the clock moved by the given time, then loads the saved buildings and
    /// runs three frames so that they settle. A changed building time is set before the load, so
    /// that the loaded buildings meet it from the start.
    /// </summary>
    private static void Reload(CityFixture city, TimeSpan later, int? seconds = null)
    {
        city.Restart(later);
        if (seconds is { } s) city.Defs.GetDef(BuildingId.CityHall)!.BuildingLevels[1].BuildingTime = s;
        city.Buildings.LoadBuildings();
        city.Frames(3);
    }

    /// <summary>
    /// The bounds that hold however the clock has moved: the time left lies between 0 and the
    /// length of the job, the fill between 0 and 1, and finishing now costs no more than the whole
    /// job.
    /// </summary>
    private static void AssertWithinJob(DefaultController hall, CityFixture city, int seconds)
    {
        Assert.InRange(hall.GetProgressTime(), 0, seconds);
        Assert.InRange(hall.GetProgressFill(), 0f, 1f);
        Assert.InRange(city.Buildings.GetInstantCompletePrice(hall.GetId()), 0, city.Buildings.GetInstantPrice(seconds));
    }

    [Fact]
    public void A_clock_moved_back_while_a_timer_runs_keeps_the_progress_and_never_lengthens_the_job()
    {
        using var city = new CityFixture();
        var hall = city.UpgradingHall();
        city.Wait(TimeSpan.FromSeconds(200));
        city.Host.AdvanceClock(TimeSpan.FromDays(-1));
        city.Frames(3);
        AssertWithinJob(hall, city, 600);
        // Of the 600 seconds 200 have passed, so about 400 are left, and the day the clock went
        // back must not be added to them.
        Assert.InRange(hall.GetProgressTime(), 398, 400);
        // behind the latest reading, the time the game sees pass counts (a jump of the clock does not)
        city.Frames(10 * 120);
        // Ten seconds of frames bring 400 down to 390. The jump of 100 seconds that follows leaves
        // the clock still almost a day behind, so it changes nothing.
        Assert.InRange(hall.GetProgressTime(), 388, 390);
        city.Wait(TimeSpan.FromSeconds(100));
        Assert.InRange(hall.GetProgressTime(), 388, 390);
        // the latest reading is kept in the file while the clock is behind it
        Assert.True(SaveSystem.Load(hall.SAVE_KEY + "ClockSeen", DateTime.MinValue) > Clock.UtcNow);
    }

    [Fact]
    public void A_restart_with_the_clock_a_day_behind_the_stored_start_counts_from_now()
    {
        using var city = new CityFixture();
        city.UpgradingHall();
        Reload(city, TimeSpan.FromDays(-1));
        var hall = Hall(city);
        Assert.Equal(BuildingControllerState.Upgrading, hall.GetState());
        AssertWithinJob(hall, city, 600);
        // The stored start lies a day ahead of the clock. Taken as it stands it would add a day to
        // the job, so the full 600 seconds count from now instead.
        Assert.InRange(hall.GetProgressTime(), 598, 600);
        // the time the game sees pass counts from now; a jump of the clock does not
        city.Frames(5 * 120);
        Assert.InRange(hall.GetProgressTime(), 593, 595);
        // This jump is longer than the whole job and still must not finish it, as the clock has
        // not reached the stored start again.
        city.Wait(TimeSpan.FromSeconds(601));
        Assert.False(hall.IsCollectionPending);
        // back at the day of the start, the clock counts again
        city.Wait(TimeSpan.FromDays(1));
        // The day added here brings the clock a little over 600 seconds past the stored start, so
        // the upgrade is done and waits to be collected.
        Assert.True(hall.IsCollectionPending);
    }

    [Theory]
    // the price table is 60 s for 1, an hour for 20, a day for 400: a little less than an hour costs more than an hour
    [InlineData(3600, 1, 20)]
    [InlineData(3600, 3000, 10)]
    [InlineData(600, 1, 10)]
    public void The_instant_price_of_a_running_timer_is_never_above_the_price_of_the_whole_job(int seconds, int waited, long price)
    {
        using var city = new CityFixture();
        var hall = city.UpgradingHall(seconds);
        city.Wait(TimeSpan.FromSeconds(waited));
        Assert.Equal(price, city.Buildings.GetInstantCompletePrice(hall.GetId()));
        Assert.Contains(hall.GetCanvasButtons(), b => b.Type == BuildingActionType.InstantUpgrade && b.Text == price.ToString());
        // Exactly the price on the button is given, so success with nothing left over shows that
        // the amount charged is the amount shown.
        city.Give(CityFixture.Premium, price);
        Assert.True(hall.InstantComplete());
        Assert.Equal(0, city.Economy.GetCurrency(CityFixture.Premium));
    }

    [Fact]
    public void The_timer_keeps_its_save_key_names()
    {
        using var city = new CityFixture();
        var hall = city.UpgradingHall();
        city.Wait(TimeSpan.FromSeconds(10));
        // Saved timers are found by these names, so a renamed suffix would lose the progress of a
        // job that is under way.
        var key = hall.SAVE_KEY;
        Assert.InRange((SaveSystem.Load(key + "StartTime", DateTime.MinValue) - CityFixture.StartUtc).TotalSeconds, 0, 1);
        Assert.False(SaveSystem.KeyExists(key + "WasSpeedUpped"));
        city.Give(CityFixture.Premium, 100);
        Assert.True(hall.InstantComplete());
        // Completing at once is stored as time gained: after 10 of the 600 seconds the remaining
        // 590 are added.
        Assert.InRange(SaveSystem.Load(key + "AccelerationDuration", 0f), 589, 590);
        // A second of frames lets the job end, after which none of its keys may stay behind for
        // the next job to pick up.
        city.Frames(HeadlessHost.FramesPerSecond);
        foreach (var suffix in new[] { "StartTime", "AccelerationDuration", "WasSpeedUpped", "ProgressElapsed" })
            Assert.False(SaveSystem.KeyExists(key + suffix));
    }

    [Fact]
    public void A_placed_building_never_accepted_comes_back_placed_and_unpaid()
    {
        using var city = new CityFixture();
        city.Give(CityFixture.Wood, 10);
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.CityHall);
        Assert.Equal(BuildingControllerState.Prebuilding, Hall(city).GetState());

        Reload(city, TimeSpan.FromMinutes(1));
        city.Give(CityFixture.Wood, 10); // a restart starts the amounts at 0
        var hall = Hall(city);
        Assert.Equal(BuildingControllerState.Prebuilding, hall.GetState());
        Assert.False(hall.IsBuilded());
        Assert.False(hall.IsInConstruction());
        // The missing key is what tells a building that was only placed from one that was
        // accepted. The 10 wood are untouched until AcceptBuilding takes them.
        Assert.False(SaveSystem.KeyExists(hall.SAVE_KEY + "IsBuilded"));
        Assert.Equal(10, city.Economy.GetCurrency(CityFixture.Wood));

        hall.AcceptBuilding();
        Assert.Equal(0, city.Economy.GetCurrency(CityFixture.Wood));
        Assert.Equal(BuildingControllerState.Building, hall.GetState());
    }

    [Fact]
    public void A_free_speed_up_whose_builder_was_still_walking_at_a_restart_is_offered_again()
    {
        using var city = new CityFixture();
        var paths = city.FakeBuilders();
        city.OfferFreeSpeedUp();
        city.Buildings.SpawnBuilding(BuildingId.BuildersHut, new Vector3Int(8, 8));
        var hall = city.UpgradingHall();
        hall.UseFreeSpeedUp();
        // The builder has set out but not arrived. The offer already counts as used, so that it
        // can't be taken twice, though no time has been gained yet.
        Assert.Single(paths.Trips);
        Assert.True(hall.IsFreeSpeedUpUsed);
        Assert.DoesNotContain(hall.GetCanvasButtons(), b => b.Type == BuildingActionType.FreeSpeedUp);

        // The restart comes before Arrive, so the trip is lost and the offer has to return. The
        // fake paths and the offer are set up again for the new run.
        Reload(city, TimeSpan.FromSeconds(30));
        city.OfferFreeSpeedUp();
        paths = city.FakeBuilders();
        hall = Hall(city);
        Assert.False(hall.IsFreeSpeedUpUsed);
        Assert.Contains(hall.GetCanvasButtons(), b => b.Type == BuildingActionType.FreeSpeedUp);

        hall.UseFreeSpeedUp();
        // Only the arrival applies the speed-up and stores the flag that outlives a restart.
        Single(paths).Arrive();
        Assert.True(SaveSystem.Load(hall.SAVE_KEY + "WasSpeedUpped", false));
        city.Frames(HeadlessHost.FramesPerSecond + 5);
        // Of 600 seconds, 30 passed during the restart and 300 were given by the speed-up, which
        // leaves 270, less the second or so of frames just run.
        Assert.InRange(hall.GetProgressTime(), 600 - 30 - 300 - 2, 600 - 30 - 300);

        // once applied, a restart neither offers it again nor loses the time it gave
        Reload(city, TimeSpan.Zero);
        city.OfferFreeSpeedUp();
        hall = Hall(city);
        Assert.True(hall.IsFreeSpeedUpUsed);
        Assert.InRange(hall.GetProgressTime(), 600 - 30 - 300 - 2, 600 - 30 - 300);
    }

    /// <summary>
    /// Asserts that there is exactly one trip and returns it, so that the test can call its Arrive.
    /// </summary>
    private static (string Id, Vector3Int Start, Vector3Int End, Action Arrive) Single(FakeBuilderPaths paths) => Assert.Single(paths.Trips);

    [Fact]
    public void A_collection_time_stored_in_the_future_counts_as_now_and_is_stored_so()
    {
        using var city = new CityFixture();
        city.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.WoodProduction, 3600L));
        city.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.WoodCapacity, 100_000L));
        var module = new ResourceCollectorBuildingModule();
        module.Setup(city.Characteristics, null, null, null, null, null, null, GameCharacteristicType.WoodProduction, GameCharacteristicType.WoodCapacity,
            CityFixture.Wood, BuildingId.Sawmill, "Sawmill42", null);
        module.SaveLastCollectionTime(Clock.UtcNow.AddDays(2)); // collected while the clock was two days ahead
        Assert.Equal(Clock.UtcNow, module.GetLastCollectionTime());
        city.Host.AdvanceClock(TimeSpan.FromSeconds(600));
        // Production of 3600 with 600 seconds gone gives 600, one a second and far below the
        // capacity. Had the future time been kept, nothing would be stored yet.
        Assert.Equal(600, module.GetStoredAmount());
    }

    [Theory]
    // hours from now of the stored time (null: none stored), due
    [InlineData(null, true)]
    [InlineData(-25.0, true)]
    [InlineData(-1.0, false)]
    [InlineData(48.0, false)]
    public void Props_come_back_a_day_after_the_last_was_used_up_and_a_time_in_the_future_counts_as_now(double? storedHoursFromNow, bool due)
    {
        using var city = new CityFixture();
        if (storedHoursFromNow is { } h) SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow.AddHours(h));
        Assert.Equal(due, StartCityLayout.ArePropsDue(24.0));
        // Comparing null with 0 gives false, so the row without a stored time skips this block.
        // For the future time, ArePropsDue itself has written the present time over it, and
        // exactly 24 hours later the props are due.
        if (storedHoursFromNow > 0)
        {
            Assert.Equal(Clock.UtcNow, SaveSystem.Load(SaveKeys.LastPropCollectionTime, DateTime.MinValue));
            city.Host.AdvanceClock(TimeSpan.FromHours(24));
            Assert.True(StartCityLayout.ArePropsDue(24.0));
        }
    }
}
