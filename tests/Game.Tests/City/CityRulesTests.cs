/*
 * Checks rules that sit around the buildings themselves: definition lookups and validation, the
 * grid's visibility, limits on buildings and prop builders, builder routes, and recovery from
 * saves or prefabs that do not fit. Tests of definitions and the grid need only a HeadlessHost,
 * while the others use a CityFixture and call its building system or dispatch events to it.
 * Refusals are judged by what they leave behind, such as a null result, a logged error, a recorded
 * notice or an unchanged count.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

/// <summary>Smaller rules of the definitions, the grid and the building system.</summary>
public class CityRulesTests
{
    /// <summary>
    /// Keeps event names in the order they were logged, repeats included, so a test can compare the
    /// whole sequence.
    /// </summary>
    private sealed class Analytics : IAnalyticsEvents
    {
        public readonly List<string> Events = new();
        public void LogEvent(string name) => Events.Add(name);
    }

    /// <summary>
    /// Callers must expect null from these lookups, for an unused type as for a missing prefab.
    /// Levels differ: LevelAtOrLast(7) falls back to the last level, while NextLevelAfter gives
    /// null at the top, here level 2.
    /// </summary>
    [Fact]
    public void Definition_lookups_give_none_not_empty_and_a_level_past_the_end_reads_as_the_last()
    {
        using var host = new HeadlessHost();
        var defs = new BuildingDefs(CityFixture.FixtureDefs());
        Assert.Null(defs.GetDefsByType((BuildingType)9));
        Assert.Equal(4, defs.GetDefsByType(BuildingType.Military)!.Count);
        Assert.Null(defs.GetPrefab(BuildingId.CityHall));
        var hall = defs.GetDef(BuildingId.CityHall)!;
        Assert.Same(hall.LastLevel, hall.LevelAtOrLast(7));
        Assert.Null(hall.NextLevelAfter(2));

        var actions = new BuildingActionDefs(new[] { new BuildingActionDef { BuildingActionType = BuildingActionType.Upgrade } }, Array.Empty<BuildingStateIcon>());
        Assert.NotNull(actions.GetActionDef(BuildingActionType.Upgrade));
        // The same missing action is asked for twice on purpose: each lookup logs its own error,
        // so two are counted.
        Assert.Null(actions.GetActionDef(BuildingActionType.TimeBoost));
        Assert.Null(actions.GetActionDef(BuildingActionType.TimeBoost));
        Assert.Equal(2, host.LogSink.Errors.Count(e => e == "There is no building action with such id."));
        Assert.Null(actions.GetStateIcon(BuildingControllerState.Building));
    }

    /// <summary>
    /// The labels tell the entries apart: A and E survive, B is a duplicate, C has no levels and D
    /// has an unknown id.
    /// </summary>
    [Fact]
    public void Validation_names_every_bad_definition_and_keeps_the_good_ones()
    {
        using var host = new HeadlessHost();
        var defs = new BuildingDefs(new[]
        {
            new BuildingDef { BuildingId = BuildingId.Sawmill, Label = "A", BuildingLevels = new[] { CityFixture.Level(1, 0, requires: new[] { (BuildingId.Quarry, 1) }) } },
            new BuildingDef { BuildingId = BuildingId.Sawmill, Label = "B", BuildingLevels = new[] { CityFixture.Level(1, 0) } },
            new BuildingDef { BuildingId = BuildingId.Quarry, Label = "C" },
            new BuildingDef { BuildingId = (BuildingId)77, Label = "D", BuildingLevels = new[] { CityFixture.Level(1, 0) } },
            new BuildingDef { BuildingId = BuildingId.Torch, Label = "E", BuildingLevels = new[] { new BuildingLevel { LevelNumber = 1, BuildingTime = -30, BuildingCosts = new[] { new BuildingCost(CurrencyType.木, -5) } } } },
        });
        var report = new ContentReport();
        // Check both reports and repairs: it drops unusable entries from defs and corrects the
        // rest. Requirements are judged against what is left, so Sawmill is reported for needing
        // Quarry, whose own entry was dropped for having no levels, yet Sawmill itself stays.
        CityDefinitions.Check(defs, report);
        var errors = report.Lines.ToList();
        Assert.Contains(errors, e => e.Contains("Sawmill: defined twice"));
        Assert.Contains(errors, e => e.Contains("Quarry: has no levels"));
        Assert.Contains(errors, e => e.Contains("77: unknown building id"));
        Assert.Contains(errors, e => e.Contains("Torch level 0: negative cost"));
        Assert.Contains(errors, e => e.Contains("Torch level 0: negative building time -30"));
        Assert.Contains(errors, e => e.Contains("Sawmill: requires Quarry, which has no definition"));
        Assert.Equal(new[] { "A", "E" }, defs.Defs.Select(d => d.Label));
        // Torch is kept with its bad numbers neutralised: the cost of -5 is removed and the time
        // of -30 becomes 0.
        Assert.Empty(defs.GetDef(BuildingId.Torch)!.BuildingLevels[0].BuildingCosts);
        Assert.Equal(0, defs.GetDef(BuildingId.Torch)!.BuildingLevels[0].BuildingTime);
    }

    [Fact]
    public void A_grid_that_does_not_animate_keeps_its_look_and_a_missing_grid_is_reported()
    {
        using var host = new HeadlessHost();
        var def = CityFixture.SmallGrid();
        // Set before the controller is created from this definition.
        def.AnimateGrid = false;
        var grid = CitySetup.CreateGridController(def);
        Assert.True(grid.View!.MainTilemapRenderer.Enabled);
        // With animation off, HideGrid changes nothing even after 60 frames. Only the explicit
        // EnableTilemapRenderer call below turns the renderers off.
        grid.HideGrid();
        host.Frames(60);
        Assert.True(grid.View.MainTilemapRenderer.Enabled);
        grid.EnableTilemapRenderer(false);
        Assert.False(grid.View.TempTilemapRenderer.Enabled);
        grid.EnableBuildingsParent(false);
        Assert.False(grid.BuildingParent!.SceneObject.ActiveSelf);

        // A controller with no grid beneath it gives null and logs an error instead of throwing.
        var empty = new SceneObject("Empty").AddComponent<GridController>();
        Assert.Null(empty.GridTransform);
        Assert.Contains("There is no grid.", host.LogSink.Errors);
        Assert.Equal(Vector3Int.Zero, grid.GridCenterV3Int);
    }

    /// <summary>
    /// Level 4 is not above the limit and logs nothing, while 5 and 6 each log the same fixed name.
    /// The Sawmill event shows that a high level alone is not enough.
    /// </summary>
    [Fact]
    public void A_city_hall_above_level_four_is_reported_on_every_rise()
    {
        using var city = new CityFixture();
        var analytics = new Analytics();
        city.Buildings.Analytics = analytics;
        city.Dispatcher.DispatchEvent(new BuildingLevelChangedEvent(BuildingId.CityHall, BuildingType.Economic, 4));
        city.Dispatcher.DispatchEvent(new BuildingLevelChangedEvent(BuildingId.CityHall, BuildingType.Economic, 5));
        city.Dispatcher.DispatchEvent(new BuildingLevelChangedEvent(BuildingId.CityHall, BuildingType.Economic, 6));
        city.Dispatcher.DispatchEvent(new BuildingLevelChangedEvent(BuildingId.Sawmill, BuildingType.Economic, 6));
        Assert.Equal(new[] { "UpgradeCityHallTo5Lvl", "UpgradeCityHallTo5Lvl" }, analytics.Events);
    }

    /// <summary>
    /// The fixture's limit is two prop builders. The third request returns false and starts no
    /// path, so after "a" is removed one path is left and one builder is free.
    /// </summary>
    [Fact]
    public void Prop_builders_are_limited_and_a_busy_request_only_shows_the_notice()
    {
        using var city = new CityFixture();
        var notices = city.Record<TopNotificationEvent>();
        var area = new BoundsInt(3, 3, 0, 1, 1, 1);
        Assert.True(city.Buildings.TrySendBuilderToProp("a", area, () => { }));
        Assert.True(city.Buildings.TrySendBuilderToProp("b", area, () => { }));
        Assert.False(city.Buildings.TrySendBuilderToProp("c", area, () => { }));
        Assert.Equal("您的单位现在很忙，请稍候！", Assert.Single(notices).NotificationText);
        Assert.Equal(3f, notices[0].Time);
        city.Buildings.RemoveBuilderPath("a");
        Assert.Equal(1, city.Buildings.GetBuilderPathsCount(BuildingSystem.BuilderPathType.Prop));
        Assert.True(city.Buildings.HasFreePropBuilder());
    }

    /// <summary>
    /// The taken cells form a wall at x = 6 with a single gap at y = 5, so every route from x = 0
    /// to x = 11 has to use that cell.
    /// </summary>
    [Fact]
    public void A_builder_route_crosses_walkable_buildings_and_retries_over_the_border_rings()
    {
        using var city = new CityFixture();
        // a wall of taken cells across the grid with one torch (walkable) in it
        for (var y = 0; y < CityFixture.GridSize; y++)
            if (y != 5) city.Grid.TakeArea(new BoundsInt(6, y, 0, 1, 1, 1));
        city.Buildings.SpawnBuilding(BuildingId.Torch, new Vector3Int(6, 5));
        var path = city.Buildings.FindBuilderPath(new Vector3Int(0, 5), new Vector3Int(11, 5));
        Assert.NotNull(path);
        Assert.Contains(new Vector3Int(6, 5), path!);

        // closed completely: only the retry over every building's border ring finds a way
        city.Buildings.DestroyBuilding(city.Buildings.BuildingIds[0], false);
        // The cell is taken with no building on it, so there is no border ring to open and even
        // the retry finds nothing.
        city.Grid.TakeArea(new BoundsInt(6, 5, 0, 1, 1, 1));
        Assert.Null(city.Buildings.FindBuilderPath(new Vector3Int(0, 5), new Vector3Int(11, 5)));
        city.Grid.UntakeArea(new BoundsInt(6, 5, 0, 1, 1, 1));
        // A one-cell building is all border ring, so the first search is blocked by the tree and
        // the retry passes over it.
        city.Buildings.SpawnBuilding(BuildingId.Tree, new Vector3Int(6, 5)); // not walkable
        Assert.NotNull(city.Buildings.FindBuilderPath(new Vector3Int(0, 5), new Vector3Int(11, 5)));
    }

    [Fact]
    public void A_resumed_upgrade_with_no_level_left_clears_its_timer_keys_and_rests_idle()
    {
        using var city = new CityFixture();
        IBuildingController hall = city.UpgradingHall();
        var key = ((DefaultController)hall).SAVE_KEY;
        // Written while the upgrade is running, so the load finds a started timer together with a
        // level that has nothing after it.
        SaveSystem.Save(key + "CurrentLevel", 2); // the data changed: no next level any more
        city.Restart(TimeSpan.FromSeconds(10));
        city.Buildings.LoadBuildings();
        city.Frames(3);
        hall = city.Buildings.GetBuilding(BuildingId.CityHall)!;
        Assert.Equal(BuildingControllerState.Idle, hall.GetState());
        Assert.False(SaveSystem.KeyExists(key + "StartTime"));
        // The default given here is NotChosed, so a missing State key would fail: Idle must really
        // have been written.
        Assert.Equal(BuildingControllerState.Idle, SaveSystem.Load(key + "State", BuildingControllerState.NotChosed));
    }

    [Fact]
    public void The_limit_counts_buildings_being_placed_at_spawn_and_accepted_ones_at_accept()
    {
        using var city = new CityFixture();
        var notices = city.Record<TopNotificationEvent>();
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.CityHall);
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.CityHall); // the first is still being placed
        Assert.Equal(1, city.Buildings.GetBuildingCount(BuildingId.CityHall));

        // two placed past the limit (as an older version let a double tap do): only one can be accepted
        city.Buildings.Linker.SpawnBuildingAtFreePos(BuildingId.CityHall);
        var halls = city.Buildings.GetBuildings(BuildingId.CityHall).Cast<DefaultController>().ToArray();
        Assert.Equal(2, halls.Length);
        // Enough for two halls at 10 each, so the second accept cannot fail for lack of wood. The
        // 10 left afterwards show that the refused one cost nothing.
        city.Give(CityFixture.Wood, 20);
        halls[1].AcceptBuilding();
        Assert.Equal(BuildingControllerState.Building, halls[1].GetState());
        halls[0].AcceptBuilding();
        Assert.Equal(BuildingControllerState.Prebuilding, halls[0].GetState());
        Assert.Equal(10, city.Economy.GetCurrency(CityFixture.Wood));
        // Two requests were turned down in this test, the second spawn and the second accept, but
        // one notice in all is expected.
        Assert.Equal("你们已经建造了这些建筑中的最大部分。", Assert.Single(notices).NotificationText);
        // Declining removes the hall that was refused, which brings the count from 2 back to the
        // limit of 1.
        halls[0].DeclineBuilding();
        Assert.Equal(1, city.Buildings.GetBuildingCount(BuildingId.CityHall));
    }

    [Fact]
    public void A_template_without_the_view_is_reported_and_nothing_is_registered()
    {
        using var city = new CityFixture();
        var bare = SceneObject.CreateTemplate("Bare");
        // The template has its grid area, so the BuildingView is the piece being tested as
        // missing.
        bare.AddComponent<PickableGridTransform>().Area = new BoundsInt(0, 0, 0, 1, 1, 1);
        // Swaps the Torch prefab alone and keeps the others as they were.
        city.Defs.SetPrefabs(city.Defs.Prefabs.Select(p => p.BuildingId == BuildingId.Torch ? new BuildingPrefab { BuildingId = BuildingId.Torch, Prefab = bare } : p).ToArray());
        Assert.Null(city.Buildings.SpawnBuilding(BuildingId.Torch, new Vector3Int(0, 0)));
        Assert.Contains(city.Host.LogSink.Errors, e => e.StartsWith("BuildingMediator.RegisterView Prefab Bare(Clone)Does not have component type BuildingView"));
        // The failed spawn must leave no id behind, or later code would find a building without a
        // view.
        Assert.Empty(city.Buildings.BuildingIds);
        _ = Vector2.Zero;
    }
}
