/*
 * Runs the actions that spawn the broken walls and the city layout inside the loaded game scene,
 * with its own building system and dispatcher. The graphs take their tasks from a separate
 * registry but are injected from the scene's context, so what they spawn can be looked up in the
 * scene's BuildingSystem.
 */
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

/// <summary>City layout actions in the game scene of a saved game.</summary>
public class CityLayoutActionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_broken_walls_are_spawned_and_their_id_written_at_once_and_their_upgrade_asked_for_a_moment_later()
    {
        // Saved before the scene loads, so that loading already finds this value.
        SaveSystem.Save("TutorialState", 2);
        GameScene.Load();
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        _host.Frames(3);
        var upgrades = new List<Castellan.Game.City.UpgradeRequestEvent>();
        parts.Context.EventDispatcher.AddListener<Castellan.Game.City.UpgradeRequestEvent>(upgrades.Add);
        var buildings = ServiceProbe<Castellan.Game.City.BuildingSystem>.Get(parts.Context.Injector);

        var registry = TutorialGraphs.CreateRegistry(new MemoryGraphSaves());
        var walls = TutorialRig.Graph(registry, parts.Context.Injector, """{ "task": "SpawnBrokenWallsAction", "params": { "WallsID": { "var": "WallsID" } } }""",
            """[ { "name": "WallsID", "type": "Text", "value": "" } ]""");
        walls.Start();
        // No frame has run since Start: the action spawned the walls and wrote the bound variable
        // while its state was being entered.
        var id = walls.Variables.GetValue<string>("WallsID");
        Assert.Equal(ActionStatus.Succeeded, TutorialRig.Task(walls).Status);
        Assert.False(string.IsNullOrEmpty(id));
        Assert.Equal(Castellan.Game.City.BuildingId.BrokenCityWalls, buildings.GetBuilding(id!)!.GetBuildingId());
        Assert.Empty(upgrades); // not yet: a moment later
        _host.Seconds(0.3);
        Assert.Single(upgrades);

        // The layout and the props are placed once, however often the action runs.
        var layout = TutorialRig.Graph(registry, parts.Context.Injector, """{ "task": "SpawnCityLayoutAction", "params": { "SpawnLayout": true, "SpawnProps": true } }""");
        layout.Start();
        var placed = buildings.BuildingIds.Count;
        // The broken walls already count as one, so this fails if the layout adds nothing to them.
        Assert.True(placed > 1);
        // Entering "S" again runs the same task a second time.
        layout.EnterState("S");
        Assert.Equal(placed, buildings.BuildingIds.Count);
        Assert.DoesNotContain(_host.LogSink.Errors, e => e.Contains("failed in its", StringComparison.Ordinal) || e.StartsWith(nameof(SpawnBrokenWallsAction), StringComparison.Ordinal));
    }
}
