using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Tutorial;

/// <summary>The tutorial graph of the content, played in the game scene from a fresh start.</summary>
public class TutorialSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe<T> where T : class
    {
        [Inject] public T? Value;
    }

    [Fact]
    public void A_fresh_start_fights_its_first_group_then_restores_the_kingdom_and_enters_the_castle()
    {
        GameScene.Load();
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        var graph = parts.Tutorial.Graph!;
        var popups = new Probe<IPopUpManager>();
        var modes = new List<GameState.GameMode>();
        _host.Frame();
        parts.Context.Injector.InjectInto(popups);
        parts.Context.EventDispatcher.AddListener<ChangeGameModeEvent>(e => modes.Add(e.GameMode));

        _host.Until("the battle tutorial", () => graph.CurrentState?.Name == "Battle Tutorial", 60);
        Assert.True(parts.Battle.GroupManager.IsBattleRunning);
        _host.Frames(10);
        Assert.Equal("Battle Tutorial", graph.CurrentState!.Name);

        // What the battle screen's joystick does on the first drag.
        parts.Context.EventDispatcher.DispatchEvent(new JoystickMovingStartedEvent());
        ControlEvents.JoystickMoveEvent!(new Vector2(1, 0));
        _host.Until("the first fight", () => graph.CurrentState?.Name == "First Fight", 5);
        var group = parts.Battle.GroupManager.EnemyGroups[0];
        foreach (var unit in group.UnitController.ToArray()) unit.SetDamage(100000);
        _host.Until("the restore kingdom popup", () => ((PopUpManager)popups.Value!).OpenPopups.OfType<RestoreKingdomPopupMediator>().Any(), 120);
        var popup = ((PopUpManager)popups.Value!).OpenPopups.OfType<RestoreKingdomPopupMediator>().Single();
        _host.Seconds(0.5);

        _host.Click(((RectTransform)popup.UIgo.GetComponent<RestoreKingdomPopupView>()!.RestoreKingdomButton!.Transform).ScreenCenter);
        _host.Until("the end of the tutorial", () => graph.CurrentState?.Name == "Tutorial Done", 20);
        Assert.Equal(new[] { GameState.GameMode.InCity }, modes);
        Assert.Equal(2, SaveSystem.Load("TutorialState", -1));
        var buildings = new Probe<Castellan.Game.City.BuildingSystem>();
        parts.Context.Injector.InjectInto(buildings);
        Assert.Equal(graph.Variables.GetValue<string>("WallsID"), buildings.Value!.GetBuilding(Castellan.Game.City.BuildingId.BrokenCityWalls)!.GetId());
        Assert.DoesNotContain(_host.LogSink.Errors, e => e.Contains("failed in its", StringComparison.Ordinal) || e.StartsWith(nameof(SpawnBrokenWallsAction), StringComparison.Ordinal));
    }
}

/// <summary>City layout actions in the game scene of a saved game.</summary>
public class CityLayoutActionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_broken_walls_are_spawned_and_their_id_written_at_once_and_their_upgrade_asked_for_a_moment_later()
    {
        SaveSystem.Save("TutorialState", 2);
        GameScene.Load();
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        _host.Frames(3);
        var upgrades = new List<Castellan.Game.City.UpgradeRequestEvent>();
        parts.Context.EventDispatcher.AddListener<Castellan.Game.City.UpgradeRequestEvent>(upgrades.Add);
        var probe = new BuildingsProbe();
        parts.Context.Injector.InjectInto(probe);

        var registry = TutorialGraphs.CreateRegistry(new MemoryGraphSaves());
        var walls = TutorialRig.Graph(registry, parts.Context.Injector, """{ "task": "SpawnBrokenWallsAction", "params": { "WallsID": { "var": "WallsID" } } }""",
            """[ { "name": "WallsID", "type": "Text", "value": "" } ]""");
        walls.Start();
        var id = walls.Variables.GetValue<string>("WallsID");
        Assert.Equal(ActionStatus.Succeeded, TutorialRig.Task(walls).Status);
        Assert.False(string.IsNullOrEmpty(id));
        Assert.Equal(Castellan.Game.City.BuildingId.BrokenCityWalls, probe.Buildings!.GetBuilding(id!)!.GetBuildingId());
        Assert.Empty(upgrades); // not yet: a moment later
        _host.Seconds(0.3);
        Assert.Single(upgrades);

        // The layout and the props are placed once, however often the action runs.
        var layout = TutorialRig.Graph(registry, parts.Context.Injector, """{ "task": "SpawnCityLayoutAction", "params": { "SpawnLayout": true, "SpawnProps": true } }""");
        layout.Start();
        var placed = probe.Buildings.BuildingIds.Count;
        Assert.True(placed > 1);
        layout.EnterState("S");
        Assert.Equal(placed, probe.Buildings.BuildingIds.Count);
        Assert.DoesNotContain(_host.LogSink.Errors, e => e.Contains("failed in its", StringComparison.Ordinal) || e.StartsWith(nameof(SpawnBrokenWallsAction), StringComparison.Ordinal));
    }

    private sealed class BuildingsProbe
    {
        [Inject] public Castellan.Game.City.BuildingSystem? Buildings;
    }
}
