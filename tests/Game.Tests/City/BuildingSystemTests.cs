/*
 * Covers the life of city buildings from placement to removal: footprints on the grid, build
 * limits, payment, timers, saving and restoring. A test usually spawns a building, hands out
 * currency, starts a construction or upgrade, moves the clock, and reads state, balances, events
 * and save keys. Restart tests follow a fixed order: Restart with the time spent closed, any edits
 * to definitions or saved keys, LoadBuildings, a few frames, and then a new lookup of the
 * building. Saved data is the link between the two sessions, so its key names and numbers are part
 * of what is checked.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

public class BuildingSystemTests
{
    /// <summary>
    /// Looks the hall up on each call, so it finds the one loaded after a restart and not an object
    /// kept from the earlier session. It expects a hall to be present.
    /// </summary>
    private static DefaultController Hall(CityFixture city) => (DefaultController)city.Buildings.GetBuilding(BuildingId.CityHall)!;

    /// <summary>A built City Hall at (0, 0) (restored state: it completes on the next frame).</summary>
    private static DefaultController BuiltHall(CityFixture city)
    {
        // SpawnBuilding skips the accept step and its payment, unlike SpawnBuildingAtFreePos,
        // which leaves the building in Prebuilding.
        var hall = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        city.Frames(2);
        Assert.True(hall.IsBuilded());
        return hall;
    }

    [Fact]
    public void Spawning_takes_the_footprint_and_a_second_spawn_on_the_same_cells_is_refused_silently()
    {
        using var city = new CityFixture();
        var hall = city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(3, 4));
        Assert.NotNull(hall);
        Assert.Equal(new BoundsInt(3, 4, 0, 2, 2, 1), BuildingSystem.AreaOf(hall!));
        // The 2 x 2 footprint at (3, 4) covers x 3 to 4 and y 4 to 5, so (4, 5) is its far corner.
        // The barracks below are aimed at that same cell, so a single shared cell is enough for a
        // refusal.
        Assert.False(city.Grid.CanTakeArea(new BoundsInt(4, 5, 0, 1, 1, 1)));
        Assert.Null(city.Buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(4, 5)));
        Assert.Empty(city.Host.LogSink.Errors);
        Assert.Single(city.Buildings.BuildingIds);
    }

    [Fact]
    public void Free_position_is_the_grid_minimum_first_and_a_full_grid_has_none()
    {
        using var city = new CityFixture();
        var area = new BoundsInt(Vector3Int.Zero, new Vector3Int(2, 2, 1));
        Assert.Equal(new Vector3Int(0, 0), city.Grid.GetFreePositionOnGrid(area));
        // Fills the whole column x = 0, so a 2 x 2 area first fits at (1, 0).
        city.Grid.TakeArea(new BoundsInt(0, 0, 0, 1, CityFixture.GridSize, 1));
        Assert.Equal(new Vector3Int(1, 0), city.Grid.GetFreePositionOnGrid(area));
        city.Grid.TakeArea(new BoundsInt(0, 0, 0, CityFixture.GridSize, CityFixture.GridSize, 1));
        // A full grid is reported with a marker position, so callers have to compare with
        // NonExistentVector before they place anything.
        Assert.Equal(GridController.NonExistentVector, city.Grid.GetFreePositionOnGrid(area));
        city.Grid.UntakeArea(new BoundsInt(5, 5, 0, 1, 1, 1));
        Assert.True(city.Grid.CanTakeArea(new BoundsInt(5, 5, 0, 1, 1, 1)));
    }

    [Fact]
    public void An_area_off_the_painted_cells_cannot_be_taken_and_an_empty_area_always_can()
    {
        using var city = new CityFixture();
        // Only the column x = -1 is off the grid, but every cell of an area has to be free. The
        // empty area below contains no cell that could fail, so its position far outside does not
        // matter.
        Assert.False(city.Grid.CanTakeArea(new BoundsInt(-1, 0, 0, 2, 2, 1)));
        Assert.True(city.Grid.CanTakeArea(new BoundsInt(-50, -50, 0, 0, 0, 1)));
    }

    [Fact]
    public void A_placed_building_at_its_fixed_cell_or_else_the_first_free_one_and_walls_at_the_centre()
    {
        using var city = new CityFixture();
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.CityWalls);
        Assert.Equal(city.Grid.WorldToCellPosition(city.Grid.GridCenter), BuildingSystem.AreaOf(city.Buildings.GetBuilding(BuildingId.CityWalls)!)!.Value.Position);
        Assert.Equal(BuildingControllerState.Prebuilding, city.Buildings.GetBuilding(BuildingId.CityWalls)!.GetState());

        // The definition is changed in place and read at the spawn, so the edit has to come first.
        var def = city.Defs.GetDef(BuildingId.Barracks)!;
        def.BuildingPlaceType = BuildingPlaceType.GridSpecific;
        def.PlaceGridPosition = new Vector3Int(6, 6);
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.Barracks);
        Assert.Equal(new Vector3Int(6, 6), BuildingSystem.AreaOf(city.Buildings.GetBuilding(BuildingId.Barracks)!)!.Value.Position);

        var hospital = city.Defs.GetDef(BuildingId.Hospital)!;
        hospital.BuildingPlaceType = BuildingPlaceType.GridSpecific;
        hospital.PlaceGridPosition = new Vector3Int(6, 6);
        // The hospital wants (6, 6), which the barracks hold, so it falls back to the search for a
        // free place. At x = 0 the walls block y = 0 and y = 1, which leaves (0, 2).
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.Hospital);
        // (0, 0) holds the walls: the first free position runs x outer, y inner
        Assert.Equal(new Vector3Int(0, 2), BuildingSystem.AreaOf(city.Buildings.GetBuilding(BuildingId.Hospital)!)!.Value.Position);
    }

    [Fact]
    public void Buildable_definitions_move_the_built_ones_before_the_last()
    {
        using var city = new CityFixture();
        city.Buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(0, 0));
        city.Buildings.SpawnBuilding(BuildingId.CityWalls, new Vector3Int(4, 0));
        // Hospital and Watchtower are not built yet. The two placed kinds are inserted before the
        // last unbuilt one, so Watchtower stays at the end. No frame has run since the spawns, so
        // being placed is enough to count as built here.
        Assert.Equal(new[] { BuildingId.Hospital, BuildingId.Barracks, BuildingId.CityWalls, BuildingId.Watchtower },
            city.Buildings.GetBuildableDefs(BuildingType.Military)!.Select(d => d.BuildingId));
        Assert.Empty(city.Buildings.GetBuildableDefs(BuildingType.Props)!); // the tree cannot be built
        Assert.Equal(0, city.Buildings.CountAvailableBuildings(BuildingType.Props));
    }

    [Fact]
    public void The_first_of_a_kind_needs_its_costs_and_requirements_later_ones_only_the_limit()
    {
        using var city = new CityFixture();
        // Availability is tested one condition at a time: first nothing is met, then only the
        // wood, then the wood and the hall.
        Assert.False(city.Buildings.IsBuildingAvailable(BuildingId.Sawmill)); // no wood, no hall
        city.Give(CityFixture.Wood, 20);
        Assert.False(city.Buildings.IsBuildingAvailable(BuildingId.Sawmill)); // the hall is required
        BuiltHall(city);
        Assert.True(city.Buildings.IsBuildingAvailable(BuildingId.Sawmill));

        city.Buildings.SpawnBuilding(BuildingId.Sawmill, new Vector3Int(4, 0));
        Assert.False(city.Buildings.IsBuildingAvailable(BuildingId.Sawmill)); // custom limit 1
        // Raises the limit from 1 to 2, so the one standing sawmill no longer fills it. The wood
        // is then spent to the last unit to show that the second sawmill is not held to the costs.
        city.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.ResourceBuildingLimit, 2L));
        city.Economy.TrySpendCurrency(CityFixture.Wood, city.Economy.GetCurrency(CityFixture.Wood));
        Assert.True(city.Buildings.IsBuildingAvailable(BuildingId.Sawmill)); // costs no longer matter
    }

    [Fact]
    public void A_construction_is_paid_at_accept_and_applies_its_effects_when_the_timer_ends()
    {
        using var city = new CityFixture();
        var built = city.Record<BuildingBuildedEvent>();
        var levels = city.Record<BuildingLevelChangedEvent>();
        // The hall costs 10 wood, so 15 leaves 5. The remainder makes a second charge at
        // completion visible.
        city.Give(CityFixture.Wood, 15);
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.CityHall);
        var hall = Hall(city);
        Assert.Equal(BuildingControllerState.Prebuilding, hall.GetState());

        hall.AcceptBuilding();
        Assert.Equal(5, city.Economy.GetCurrency(CityFixture.Wood));
        Assert.Equal(BuildingControllerState.Building, hall.GetState());
        Assert.True(hall.IsInConstruction());
        // The city starts with a single builder, so one construction keeps it fully occupied.
        Assert.Equal(1, city.Buildings.GetBusyCityBuildersCount());
        Assert.False(city.Buildings.HasFreeCityBuilder());

        // The construction takes 10 seconds. After 9 it is unfinished and after 11 it is done,
        // which leaves a second on either side for the frames in between.
        city.Wait(TimeSpan.FromSeconds(9));
        Assert.False(hall.IsBuilded());
        city.Wait(TimeSpan.FromSeconds(2));
        Assert.True(hall.IsBuilded());
        Assert.Equal(BuildingControllerState.Idle, hall.GetState());
        Assert.Single(built);
        Assert.Equal(1, Assert.Single(levels).LevelNumber);
        Assert.Equal(5, city.Economy.GetCurrency(CityFixture.Wood)); // nothing spent again at completion
        Assert.False(hall.IsCollectionPending); // a construction never waits for the icon
    }

    [Fact]
    public void Accepting_without_the_costs_keeps_the_building_placed_and_says_so()
    {
        using var city = new CityFixture();
        var notices = city.Record<TopNotificationEvent>();
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.CityHall);
        // AcceptBuilding does not throw or remove the building when the wood is missing. The hall
        // stays in Prebuilding, so the player can accept again later.
        Hall(city).AcceptBuilding();
        Assert.Equal(BuildingControllerState.Prebuilding, Hall(city).GetState());
        Assert.Equal("您没有足够的资源进行建造", Assert.Single(notices).NotificationText);
    }

    [Fact]
    public void Decorations_and_props_complete_without_building_or_level_events()
    {
        using var city = new CityFixture();
        var built = city.Record<BuildingBuildedEvent>();
        var levels = city.Record<BuildingLevelChangedEvent>();
        var torch = city.Buildings.SpawnBuilding(BuildingId.Torch, new Vector3Int(0, 0))!;
        var tree = city.Buildings.SpawnBuilding(BuildingId.Tree, new Vector3Int(2, 0))!;
        city.Frames(2);
        // Both do become built. Only the events are left out, so code that listens for buildings
        // or levels does not hear of a torch or a tree.
        Assert.True(torch.IsBuilded() && tree.IsBuilded());
        Assert.Empty(built);
        Assert.Empty(levels);
        Assert.IsType<DecorativeController>(torch);
    }

    [Fact]
    public void A_timed_upgrade_is_paid_when_it_starts_waits_for_collection_and_then_applies_the_level()
    {
        using var city = new CityFixture();
        var hall = BuiltHall(city);
        // The recorders start after the hall is built, so the level and the characteristic set by
        // its construction are not counted.
        var levels = city.Record<BuildingLevelChangedEvent>();
        var starts = city.Record<StartUpgradeBuildingEvent>();
        var sets = city.Record<SetGameCharacteristicEvent>();
        // Nothing has been given yet, so the costs are not covered. The refusal returns false and
        // leaves a log entry with the building's kind and id.
        Assert.False(city.Buildings.TryStartUpgrade(hall.GetId()));
        Assert.True(city.Host.LogSink.Contains($"Can't upgrade: CityHall with id {hall.GetId()}"));

        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        Assert.Equal(BuildingId.CityHall, Assert.Single(starts).BuildingId);
        Assert.Equal(0, city.Economy.GetCurrency(CityFixture.Wood));
        Assert.Equal(BuildingControllerState.Upgrading, hall.GetState());

        city.Wait(TimeSpan.FromSeconds(600));
        Assert.Equal(BuildingControllerState.Idle, hall.GetState());
        Assert.True(hall.IsCollectionPending);
        // The end of the timer changes only the state and the pending flag. The level, its event
        // and its effects wait for CollectPendingUpgrade.
        Assert.Equal(1, hall.GetCurrentLevel().LevelNumber);
        Assert.Empty(levels);
        Assert.False(hall.StartUpgrade(false)); // nothing new starts over a pending collection

        // the player spends everything meanwhile: the level was paid already
        Assert.True(hall.CollectPendingUpgrade());
        Assert.Equal(2, Assert.Single(levels).LevelNumber);
        Assert.Equal(2, hall.GetCurrentLevel().LevelNumber);
        Assert.Equal(2L, city.Characteristics.GetCharacteristicValue(GameCharacteristicType.ResourceBuildingLimit));
        Assert.Single(sets);
        // The saved value is a zero-based index into the levels, so level 2 is stored as 1.
        Assert.Equal(1, SaveSystem.Load(hall.SAVE_KEY + "CurrentLevel", 0));
    }

    [Fact]
    public void An_upgrade_counts_the_time_the_game_was_closed_across_two_restarts()
    {
        using var city = new CityFixture();
        BuiltHall(city);
        city.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.ResourceBuildingLimit, 1L));
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        var hall = Hall(city);
        // a 3-hour upgrade
        city.Defs.GetDef(BuildingId.CityHall)!.BuildingLevels[1].BuildingTime = 3 * 3600;
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));

        city.Restart(TimeSpan.FromHours(1));
        // The duration has to be in the definition before LoadBuildings resumes the timer, so it
        // is set again after each restart.
        city.Defs.GetDef(BuildingId.CityHall)!.BuildingLevels[1].BuildingTime = 3 * 3600;
        city.Buildings.LoadBuildings();
        city.Frames(3);
        hall = Hall(city);
        Assert.Equal(BuildingControllerState.Upgrading, hall.GetState());
        // Three hours minus one closed hour leaves 7200 seconds. The two seconds of tolerance
        // cover the frames run since loading.
        Assert.InRange(hall.GetProgressTime(), 2 * 3600 - 2, 2 * 3600);

        city.Restart(TimeSpan.FromHours(1));
        city.Defs.GetDef(BuildingId.CityHall)!.BuildingLevels[1].BuildingTime = 3 * 3600;
        city.Buildings.LoadBuildings();
        city.Frames(3);
        hall = Hall(city);
        // The second closed hour is taken off as well, and the first is not counted twice: 3 - 1 -
        // 1 hours leaves 3600 seconds.
        Assert.InRange(hall.GetProgressTime(), 3600 - 2, 3600);
        Assert.Equal(0, city.Economy.GetCurrency(CityFixture.Wood)); // paid once, not again on resume
    }

    [Fact]
    public void A_resumed_upgrade_starts_even_when_its_costs_are_no_longer_covered()
    {
        using var city = new CityFixture();
        BuiltHall(city);
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(Hall(city).GetId()));
        Assert.Equal(0, city.Economy.GetCurrency(CityFixture.Wood));

        // The upgrade emptied the wood when it started. A resume that checked the costs again
        // would fail here, but the hall goes on with 600 - 100 = 500 seconds.
        city.Restart(TimeSpan.FromSeconds(100));
        city.Buildings.LoadBuildings();
        city.Frames(3);
        Assert.Equal(BuildingControllerState.Upgrading, Hall(city).GetState());
        Assert.InRange(Hall(city).GetProgressTime(), 498, 500);
    }

    [Fact]
    public void A_finished_upgrade_not_yet_collected_is_offered_again_after_a_restart()
    {
        using var city = new CityFixture();
        BuiltHall(city);
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(Hall(city).GetId()));
        city.Wait(TimeSpan.FromSeconds(601));
        Assert.True(Hall(city).IsCollectionPending);

        // The pending collection has to come from saved data, because the timer had already ended
        // before the restart. The level is still 1 until the player collects.
        city.Restart(TimeSpan.FromMinutes(5));
        city.Buildings.LoadBuildings();
        city.Frames(2);
        var hall = Hall(city);
        Assert.True(hall.IsCollectionPending);
        Assert.Equal(1, hall.GetCurrentLevel().LevelNumber);
        Assert.True(hall.CollectPendingUpgrade());
        Assert.Equal(2, hall.GetCurrentLevel().LevelNumber);

        // The second restart checks the other direction: once collected, the upgrade is not
        // offered again and level 2 is kept.
        city.Restart(TimeSpan.FromMinutes(5));
        city.Buildings.LoadBuildings();
        city.Frames(2);
        Assert.False(Hall(city).IsCollectionPending);
        Assert.Equal(2, Hall(city).GetCurrentLevel().LevelNumber);
    }

    /// <summary>
    /// The columns are the saved state, whether the built flag was saved, the expected state and
    /// the expected built flag. NotChosed has no state to return to, so such a hall finishes as a
    /// built, idle one. Prebuilding and Building stay unfinished. Upgrading keeps the built flag
    /// while its timer runs.
    /// </summary>
    [Theory]
    [InlineData(BuildingControllerState.Prebuilding, false, BuildingControllerState.Prebuilding, false)]
    [InlineData(BuildingControllerState.NotChosed, false, BuildingControllerState.Idle, true)]
    [InlineData(BuildingControllerState.Building, false, BuildingControllerState.Building, false)]
    [InlineData(BuildingControllerState.Idle, false, BuildingControllerState.Idle, true)]
    [InlineData(BuildingControllerState.Idle, true, BuildingControllerState.Idle, true)]
    [InlineData(BuildingControllerState.Upgrading, true, BuildingControllerState.Upgrading, true)]
    public void Every_saved_state_is_restored(BuildingControllerState saved, bool built, BuildingControllerState expected, bool builtAfter)
    {
        using var city = new CityFixture();
        city.Give(CityFixture.Wood, 1000);
        city.Give(CityFixture.Crystal, 100);
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.CityHall); // enters prebuilding and is saved
        var key = Hall(city).SAVE_KEY;
        city.Restart(TimeSpan.Zero);
        // The keys are overwritten after the restart and before LoadBuildings, so the loader reads
        // exactly these values and not what the first session left behind.
        SaveSystem.Save(key + "State", saved);
        if (built) SaveSystem.Save(key + "IsBuilded", true);
        // A timer that starts now has nearly its whole duration left after three frames. Without a
        // recent start it could end during the test and hide the restored state.
        if (saved is BuildingControllerState.Building or BuildingControllerState.Upgrading) SaveSystem.Save(key + "StartTime", Clock.UtcNow);

        // restored buildings are spawned to build immediately, but one still being placed waits for accept or decline
        city.Buildings.LoadBuildings();
        city.Frames(3);
        Assert.Equal(expected, Hall(city).GetState());
        Assert.Equal(builtAfter, Hall(city).IsBuilded());
    }

    [Fact]
    public void A_destroyed_building_leaves_no_keys_and_the_others_keep_theirs_across_a_restart()
    {
        using var city = new CityFixture();
        // Three sawmills are created in this test, so the limit is raised before the first one.
        city.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.ResourceBuildingLimit, 3L));
        BuiltHall(city);
        var first = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.Sawmill, new Vector3Int(4, 0))!;
        var second = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.Sawmill, new Vector3Int(8, 0))!;
        city.Frames(2);
        // A save key is the building's kind followed by its creation number, counted from 0 for
        // each kind.
        Assert.Equal("Sawmill0", first.SAVE_KEY);
        Assert.Equal("Sawmill1", second.SAVE_KEY);
        city.Give(CityFixture.Wood, 30);
        city.Give(CityFixture.Premium, 1000);
        // Raises only the second sawmill to level 2, so that after the restart its level and id
        // show whether it got its own data back or a neighbour's.
        Assert.True(city.Buildings.TryInstantUpgrade(second.GetId(), false));
        Assert.Equal(2, second.GetCurrentLevel().LevelNumber);
        var secondId = second.GetId();

        city.Buildings.DestroyBuilding(first.GetId(), false);
        // The destroyed building's keys are removed and its cells are released, so the third
        // sawmill can stand in the same place without inheriting anything.
        Assert.False(SaveSystem.KeyExists("Sawmill0ID"));
        Assert.False(SaveSystem.KeyExists("Sawmill0State"));
        Assert.True(city.Grid.CanTakeArea(new BoundsInt(4, 0, 0, 2, 2, 1)));

        var third = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.Sawmill, new Vector3Int(4, 0))!;
        Assert.Equal("Sawmill2", third.SAVE_KEY); // the next creation number, not the freed one
        city.Frames(2);

        city.Restart(TimeSpan.FromMinutes(1));
        city.Buildings.LoadBuildings();
        city.Frames(2);
        var sawmills = city.Buildings.GetBuildings(BuildingId.Sawmill).Cast<DefaultController>().ToList();
        // The gap at 0 survives loading. If the numbers were given out again by list position,
        // Sawmill1 would read the keys of a building that no longer exists.
        Assert.Equal(new[] { "Sawmill1", "Sawmill2" }, sawmills.Select(s => s.SAVE_KEY));
        Assert.Equal(secondId, sawmills[0].GetId());
        Assert.Equal(2, sawmills[0].GetCurrentLevel().LevelNumber);
        Assert.Equal(1, sawmills[1].GetCurrentLevel().LevelNumber);
        // Counts creations, not standing buildings: two sawmills are left, but the next one would
        // still get number 3.
        Assert.Equal(3, city.Buildings.GetCreationCount(BuildingId.Sawmill));
    }

    [Fact]
    public void Loading_keeps_records_that_cannot_be_placed_and_saves_the_list_once()
    {
        using var city = new CityFixture();
        SaveSystem.Save(BuildingSystem.BuildingsListKey, new List<BuildingSystem.BuildingSaveData>
        {
            new(BuildingId.Barracks, new Vector3Int(0, 0)),
            new(BuildingId.Hospital, new Vector3Int(1, 1)),     // overlaps the barracks
            new(BuildingId.Watchtower, new Vector3Int(40, 40)), // off the grid
            new(BuildingId.CityWalls, new Vector3Int(6, 6)),
        });
        city.Restart(TimeSpan.Zero);
        city.Buildings.LoadBuildings();
        // The hospital at (1, 1) collides with the barracks loaded before it, and the watchtower
        // lies outside the grid. Neither is spawned, and neither stops the records after it from
        // loading.
        Assert.Equal(new[] { BuildingId.Barracks, BuildingId.CityWalls },
            city.Buildings.BuildingIds.Select(id => city.Buildings.GetBuilding(id)!.GetBuildingId()));
        var list = SaveSystem.Load(BuildingSystem.BuildingsListKey, new List<BuildingSystem.BuildingSaveData>());
        // The saved list puts the placed buildings first and appends the two that found no place,
        // so their records are not lost. Each is the first of its kind, hence number 0 throughout.
        Assert.Equal(new[] { BuildingId.Barracks, BuildingId.CityWalls, BuildingId.Hospital, BuildingId.Watchtower }, list.Select(r => r.BuildingId));
        Assert.All(list, r => Assert.Equal(0, r.Number));
    }

    [Fact]
    public void Old_lists_without_numbers_number_in_list_order()
    {
        using var city = new CityFixture();
        // The records carry no creation number, so loading assigns 0 and 1 in the order of the
        // list. The order therefore decides which save keys each torch reads.
        SaveSystem.Save(BuildingSystem.BuildingsListKey, new List<BuildingSystem.BuildingSaveData>
        {
            new(BuildingId.Torch, new Vector3Int(0, 0)),
            new(BuildingId.Torch, new Vector3Int(2, 0)),
        });
        city.Restart(TimeSpan.Zero);
        city.Buildings.LoadBuildings();
        Assert.Equal(new[] { "Torch0", "Torch1" }, city.Buildings.GetBuildings(BuildingId.Torch).Cast<BuildingController<BuildingView>>().Select(t => t.SAVE_KEY));
    }

    [Fact]
    public void A_stored_instance_id_already_in_use_is_drawn_again()
    {
        using var city = new CityFixture();
        var a = city.Buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(0, 0))!;
        var b = city.Buildings.SpawnBuilding(BuildingId.Hospital, new Vector3Int(4, 0))!;
        // Forces a clash by giving the hospital's saved id the value of the barracks' id. The
        // barracks come first in the list and keep theirs, so the hospital is the one that needs
        // another.
        SaveSystem.Save("Hospital0ID", a.GetId());
        city.Restart(TimeSpan.Zero);
        city.Buildings.LoadBuildings();
        var ids = city.Buildings.BuildingIds.ToList();
        Assert.Equal(2, ids.Distinct().Count());
        Assert.Equal(a.GetId(), city.Buildings.GetBuilding(BuildingId.Barracks)!.GetId());
        // An id is ten decimal digits, and one drawn again has to keep that form.
        Assert.All(ids, id => Assert.Matches("^[0-9]{10}$", id));
        Assert.NotEqual(a.GetId(), b.GetId());
    }

    [Fact]
    public void Instant_upgrade_pays_premium_and_costs_together_or_nothing()
    {
        using var city = new CityFixture();
        var hall = BuiltHall(city);
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        var price = city.Buildings.GetInstantPrice(600);
        Assert.Equal(10, price); // ten one-minute items at 1
        // One unit short of the price of 10. The wood and crystal would suffice, so the untouched
        // balances show that nothing is taken unless the whole payment succeeds.
        city.Give(CityFixture.Premium, price - 1);
        Assert.False(city.Buildings.TryInstantUpgrade(hall.GetId(), false));
        Assert.Equal(100, city.Economy.GetCurrency(CityFixture.Wood));
        Assert.Equal(price - 1, city.Economy.GetCurrency(CityFixture.Premium));

        city.Give(CityFixture.Premium, 1);
        Assert.True(city.Buildings.TryInstantUpgrade(hall.GetId(), false));
        Assert.Equal(0, city.Economy.GetCurrency(CityFixture.Wood));
        Assert.Equal(0, city.Economy.GetCurrency(CityFixture.Premium));
        Assert.Equal(2, hall.GetCurrentLevel().LevelNumber);
    }

    [Fact]
    public void Instant_completion_pays_the_remaining_time_and_applies_the_level_without_an_icon()
    {
        using var city = new CityFixture();
        var hall = BuiltHall(city);
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        city.Wait(TimeSpan.FromSeconds(100));
        // Read once and reused, because the price and the saved acceleration both depend on this
        // exact number of seconds.
        var remaining = hall.GetProgressTime();
        Assert.False(hall.InstantComplete());
        city.Give(CityFixture.Premium, city.Buildings.GetInstantPrice(remaining));
        Assert.True(hall.InstantComplete());
        Assert.Equal(0, city.Economy.GetCurrency(CityFixture.Premium));
        Assert.InRange(SaveSystem.Load(hall.SAVE_KEY + "AccelerationDuration", 0f), remaining, remaining); // whole seconds
        // GetProgressTime leaves out the fraction, so with 499.6 seconds on the timer only 499
        // would be bought and 0.6 would still have to run. One second and a few frames cover that
        // rest.
        city.Frames(HeadlessHost.FramesPerSecond + 5); // less than a second is left
        Assert.Equal(BuildingControllerState.Idle, hall.GetState());
        Assert.False(hall.IsCollectionPending);
        Assert.Equal(2, hall.GetCurrentLevel().LevelNumber);
    }

    [Fact]
    public void Speed_ups_shorten_a_running_timer_and_are_consumed()
    {
        using var city = new CityFixture();
        var hall = BuiltHall(city);
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        Assert.False(city.Buildings.TrySpeedUp(hall.GetId(), SpeedUpType.Building, SpeedUpId._5Minute, 1)); // idle
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        // Two items are added and one is used, so the count shows that exactly one was consumed.
        city.Dispatcher.DispatchEvent(new AddSpeedUpEvent(SpeedUpType.Building, SpeedUpId._5Minute, 2));
        Assert.True(city.Buildings.TrySpeedUp(hall.GetId(), SpeedUpType.Building, SpeedUpId._5Minute, 1));
        Assert.Equal(1, city.SpeedUps.GetSpeedUpCount(SpeedUpType.Building, SpeedUpId._5Minute));
        city.Frames(2);
        // 600 seconds less one five-minute item leaves 300, and the two frames may take a little
        // more. The 300 seconds are also saved, so the shortened timer can be restored.
        Assert.InRange(hall.GetProgressTime(), 298, 300);
        Assert.Equal(300f, SaveSystem.Load(hall.SAVE_KEY + "AccelerationDuration", 0f));
    }

    [Fact]
    public void The_upgrade_indicator_shows_for_idle_upgradable_buildings_only()
    {
        using var city = new CityFixture();
        var hall = BuiltHall(city);
        city.Buildings.CheckBuildingsUpgradeAvailability();
        Assert.False(hall.View!.UpgradeIndicatorShown);
        // Starting the upgrade takes 100 wood, so as much again is left afterwards. The indicator
        // then goes off because the hall is upgrading, not because the wood ran out.
        city.Give(CityFixture.Wood, 200);
        city.Give(CityFixture.Crystal, 20);
        city.Frames((int)(5.1 * HeadlessHost.FramesPerSecond)); // the periodic check, every 5 s of real time
        Assert.True(hall.View.UpgradeIndicatorShown);
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        city.Buildings.CheckBuildingsUpgradeAvailability();
        Assert.False(hall.View.UpgradeIndicatorShown); // upgrading: off whatever CanUpgrade says
    }

    [Fact]
    public void The_test_notice_key_does_nothing_unless_the_developer_setting_is_on()
    {
        using var city = new CityFixture();
        var notices = city.Record<TopNotificationEvent>();
        city.Host.KeyPress(Key.F);
        Assert.Empty(notices);
        // The setting is changed while the city is running and the next key press already obeys
        // it, so it is read at the press and not only at start-up.
        city.Settings.DeveloperTestNotification = true;
        city.Host.KeyPress(Key.F);
        Assert.Single(notices);
    }
}
