/*
 * Loads the game scene from a saved state and runs tutorial graph tasks against the services
 * living in that scene. Tests call Run, which builds a graph from JSON, fills its variables,
 * starts it and requires immediate success; they then read the camera, battle, building, selector
 * or popup state the task should have changed. The constructor and Dispose give each test its own
 * host and scene, so changes made by one test do not rest on another. Effects that take time are
 * checked only after the host has advanced by frames or seconds.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Tutorial;

/// <summary>
/// The tutorial actions that call the game's services, run in the game scene of a saved game (the city), each
/// through a graph injected from the scene's injector as the graph injector does.
/// </summary>
public sealed class ServiceActionSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameScene.Parts _parts;
    private readonly GraphTaskRegistry _registry = TutorialGraphs.CreateRegistry(new MemoryGraphSaves());

    public ServiceActionSceneTests()
    {
        // Both keys are saved before the load, so the scene finds them when it starts. The field
        // initializers run ahead of this body, so the host already exists.
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow);
        GameScene.Load();
        _parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        // The scene gets three frames to start up before a test touches its services.
        _host.Frames(3);
    }

    public void Dispose() => _host.Dispose();

    private IEventDispatcher Events => _parts.Context.EventDispatcher;
    private CameraController Cameras => _parts.Cameras;
    private GroupManager Groups => _parts.Battle.GroupManager;
    private GroupController Player => _parts.Battle.PlayerGroup;

    /// <summary>
    /// Resolves from the same injector that Run hands to the graphs, so the tests and the tasks
    /// look up services in one place.
    /// </summary>
    private T Service<T>() where T : class => ServiceProbe<T>.Get(_parts.Context.Injector);

    /// <summary>Runs the tasks (one state) with the variables set first; every task must succeed at once.</summary>
    private StateGraph Run(string tasks, string variables = "[]", Action<GraphVariables>? set = null)
    {
        var graph = TutorialRig.Graph(_registry, _parts.Context.Injector, tasks, variables);
        // Variables must be filled before Start, because the tasks read them and finish during
        // that call; a value set later would come too late.
        set?.Invoke(graph.Variables);
        graph.Start();
        Assert.All(graph.GetState("S")!.Tasks, t => Assert.Equal(ActionStatus.Succeeded, t.Status));
        return graph;
    }

    /// <summary>
    /// This is a lazy query: each use reads the log again, so an assertion at the end of a test
    /// covers the entries written up to that moment. Any level other than Info counts, warnings
    /// included.
    /// </summary>
    private IEnumerable<string> Problems => _host.LogSink.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message);

    // ---- cameras ----

    [Fact]
    public void The_city_camera_is_blocked_for_good_zoomed_and_moved()
    {
        var rts = Cameras.GetRtsCamera()!;
        Run("""{ "task": "BlockRTSCameraAction", "params": { "Block": true } }""");
        Assert.False(rts.Enabled);
        Cameras.BlockRtsCamera(false);      // an ordinary unblock does not lift it
        Assert.False(rts.Enabled);
        Run("""{ "task": "BlockRTSCameraAction", "params": { "Block": false } }""");
        Assert.True(rts.Enabled);

        Run("""{ "task": "SetRTSCameraSizeAction", "params": { "Size": 5, "Time": 0 } }""");
        Assert.Equal(5f, rts.Camera!.OrthographicSize);
        Run("""{ "task": "SetRTSCameraSizeAction", "params": { "Size": 3, "Time": 0.5 } }""");
        // A zoom with a time succeeds as a task at once but changes the size gradually. It is
        // still 5 when Run returns, somewhere between at 0.25 s, and 3 at 0.6 s, which is past the
        // 0.5 s asked for.
        Assert.Equal(5f, rts.Camera.OrthographicSize);
        _host.Seconds(0.25);
        Assert.InRange(rts.Camera.OrthographicSize, 3.1f, 4.9f);
        _host.Seconds(0.35);
        Assert.Equal(3f, rts.Camera.OrthographicSize, 3);

        // The camera's own depth is kept for the comparison, because the action moves only x and
        // y: the 0 given as third coordinate must not replace z.
        var z = rts.Transform.Position.Z;
        Run("""{ "task": "SetRTSCameraPositionAction", "params": { "Position": [ 4, 2, 0 ] } }""");
        _host.Seconds(0.8);
        Assert.Equal(new Vector3(4, 2, z), rts.Transform.Position);
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Targets are compared by reference, so a camera following a different object of the same name
    /// or at the same place would fail.
    /// </summary>
    [Fact]
    public void The_battle_camera_follows_an_object_the_first_unit_of_a_group_and_the_player_again()
    {
        // The beacon must exist before Run, because the graph finds its scene object through the
        // name "Beacon".
        var beacon = new SceneObject("Beacon");
        var battle = Cameras._sandboxCamera!;
        Run("""{ "task": "CameraFollowGameObjectAction", "params": { "FollowGameObject": { "sceneObject": "Beacon" } } }""");
        Assert.Same(beacon, battle.GetTarget());

        var group = Groups.SpawnGroupController();
        Groups.SpawnUnits(_parts.Battle.Definitions.GetGroup("Sandbox01")!, group);
        // With a single unit, the check for the first one could not tell it from any other.
        Assert.True(group.UnitController.Count > 1);
        Run("""{ "task": "CameraFollowGroupAction", "params": { "FollowGroupController": { "var": "Group" } } }""",
            """[ { "name": "Group", "type": "GroupController" } ]""", v => v.SetValue("Group", group));
        Assert.Same(group.UnitController[0].SceneObject, battle.GetTarget());
        // The camera must hold on to the unit itself and not to the object that carries the group.
        Assert.NotSame(group.SceneObject, battle.GetTarget());

        Run("""{ "task": "CameraFollowPlayerInBattlesAction" }""");
        Assert.Same(Service<PlayerController>().CameraFollower!.SceneObject, battle.GetTarget());
        Assert.Empty(Problems);
    }

    // ---- the battle ----

    private GroupController StartBattleWithAnEnemyGroup()
    {
        // The battle is started through the same event the game uses, and the two frames let its
        // listeners and the first spawns run before the state is checked.
        Events.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        _host.Frames(2);
        Assert.True(Groups.IsBattleRunning);
        Assert.NotEmpty(Player.UnitController);
        // Starting the battle may already have produced enemies. A group is spawned by hand only
        // when there are none, so callers can rely on getting one.
        return Groups.EnemyGroups.Count > 0 ? Groups.EnemyGroups[0] : SpawnEnemies();
    }

    /// <summary>
    /// The controller is created empty and then filled from the Sandbox01 definition; both calls
    /// are needed before it holds units.
    /// </summary>
    private GroupController SpawnEnemies()
    {
        var group = Groups.SpawnGroupController();
        Groups.SpawnUnits(_parts.Battle.Definitions.GetGroup("Sandbox01")!, group);
        return group;
    }

    [Fact]
    public void Movement_player_moving_outline_and_spawning_switches_reach_the_battle()
    {
        var enemies = StartBattleWithAnEnemyGroup();
        // The list is fixed here, so the freeze and the release are checked on the very same units
        // of both sides.
        var everyone = Player.UnitController.Concat(Groups.EnemyGroups.SelectMany(g => g.UnitController)).ToList();

        Run("""{ "task": "MovementsOfAllUnitsEnablerAction", "params": { "Enable": false } }""");
        // Freezing has two parts that must go together: the unit moves to another layer and its
        // path finding is turned off. Comparing them as a pair catches a switch that changes only
        // one.
        Assert.All(everyone, u => Assert.Equal((BattleLayers.FrozenUnit, false), (u.SceneObject.Layer, u._pathAI!.Enabled)));
        Run("""{ "task": "MovementsOfAllUnitsEnablerAction", "params": { "Enable": true } }""");
        Assert.All(everyone, u => Assert.Equal((BattleLayers.Unit, true), (u.SceneObject.Layer, u._pathAI!.Enabled)));

        var controls = Service<PlayerController>();
        Run("""{ "task": "PlayerMovingEnablerAction", "params": { "Enable": false } }""");
        Assert.False(controls._canMoved);
        var before = Player.Transform.Position;
        // The flag alone does not show that movement stops, so a real move is attempted while it
        // is off.
        controls.MovePlayerGroup(new Vector2(3, 3));
        Assert.Equal(before, Player.Transform.Position);
        Run("""{ "task": "PlayerMovingEnablerAction", "params": { "Enable": true } }""");
        Assert.True(controls._canMoved);

        // This raw string is not interpolated, so {{on}} is plain text that Replace fills in
        // below. Without that step the JSON would be invalid.
        const string outline = """{ "task": "OutlineOnGroupEnablerAction", "params": { "GroupForOutline": { "var": "Group" }, "Outline": {{on}} } }""";
        const string vars = """[ { "name": "Group", "type": "GroupController" } ]""";
        Run(outline.Replace("{{on}}", "true"), vars, v => v.SetValue("Group", enemies));
        Assert.All(enemies.UnitController, u => Assert.True(u.IsOutlined));
        // The outline must stay on the group named by the variable and not spread to the player's
        // units.
        Assert.All(Player.UnitController, u => Assert.False(u.IsOutlined));
        Run(outline.Replace("{{on}}", "false"), vars, v => v.SetValue("Group", enemies));
        Assert.All(enemies.UnitController, u => Assert.False(u.IsOutlined));
        Run(outline.Replace("{{on}}", "false"), vars, v => v.SetValue("Group", enemies));     // off stays off
        Assert.All(enemies.UnitController, u => Assert.False(u.IsOutlined));

        // Spawning stopped: fallen groups are not replaced; resumed: the next check tops the field up.
        Run("""{ "task": "StartStopSpawnGroupsAction", "params": { "Stop": true } }""");
        // The count before the damage is the baseline: it must hold for 3 s while spawning is
        // stopped and be exceeded within 2.5 s of resuming.
        int groups = Groups.EnemyGroups.Count;
        // ToArray copies the units first, because deaths may change the collections while the loop
        // is still running over them.
        foreach (var u in Groups.EnemyGroups.SelectMany(g => g.UnitController).ToArray()) u.SetDamage(100000);
        _host.Seconds(3);
        Assert.Equal(groups, Groups.EnemyGroups.Count);
        Run("""{ "task": "StartStopSpawnGroupsAction", "params": { "Stop": false } }""");
        _host.Seconds(2.5);
        Assert.True(Groups.EnemyGroups.Count > groups);
    }

    /// <summary>
    /// Covers two separate effects: the switch decides whether a group shows its text as it falls,
    /// and the second action brings the text up for groups that have already fallen.
    /// </summary>
    [Fact]
    public void Fallen_groups_show_their_revive_text_again_when_the_tutorial_asks()
    {
        var enemies = StartBattleWithAnEnemyGroup();
        // The text is turned off before the units die, so the group falls without it and a later
        // visible text can come only from the tasks below.
        Run("""{ "task": "ReviveTextEnablerAction", "params": { "Enable": false } }""");
        foreach (var u in enemies.UnitController.ToArray()) u.SetDamage(100000);
        _host.Frames(3);
        Assert.True(enemies.IsGroupDied);
        Assert.False(enemies._reviveText!.ActiveSelf);

        // Listening begins after the deaths, so the count holds only the announcements repeated by
        // the action, one for each fallen group.
        int announced = 0;
        Events.AddListener<EnemyGroupDied>(_ => announced++);
        // The order inside the state matters: the switch is turned on again before the second task
        // asks the fallen groups to show their text.
        Run("""
            { "task": "ReviveTextEnablerAction", "params": { "Enable": true } },
            { "task": "EnableReviveTextOnDiedGroupsAction" }
            """);
        Assert.True(enemies._reviveText.ActiveSelf);
        Assert.Equal(Groups.EnemyGroups.Count(g => g.IsGroupDied), announced);
    }

    // ---- buildings ----

    [Fact]
    public void A_building_is_selected_on_the_map_its_action_button_highlighted_and_everything_deselected()
    {
        var buildings = Service<BuildingSystem>();
        var picking = Service<PickableController>();
        var walls = Service<StartCityLayout>().SpawnBrokenWalls()!;
        _host.Seconds(0.2);     // the walls set themselves up a moment after spawning
        Assert.Same(walls, buildings.GetBuilding(BuildingId.BrokenCityWalls));
        // Clearing the selection first makes sure that the one seen later was made by the action
        // and not left by the spawning.
        buildings.DeselectAll();
        _host.Frames(2);
        Assert.Null(picking.SelectedTransform);

        Run("""{ "task": "SelectBuildingOnMapAction", "params": { "BuildingId": "BrokenCityWalls" } }""");
        _host.Frames(3);
        // What gets picked is the transform of the building's game object, not that of the walls
        // component returned by the spawn.
        Assert.Same(walls.GetBuildingGameObject()!.Transform, picking.SelectedTransform);

        Run("""{ "task": "SelectActionButtonOnBuildingAction", "params": { "BuildingId": "BrokenCityWalls", "BuildingActionType": "Upgrade", "Select": true } }""");
        // The property is looked up by name through reflection, which finds public members only.
        // Renaming it would still compile and fail here at run time.
        var actions = (IReadOnlyList<BuildingAction>)walls.GetType().GetProperty("BuildingActions")!.GetValue(walls)!;
        var upgrade = actions.Single(a => a.BuildingActionType == BuildingActionType.Upgrade);
        Assert.True(upgrade.Select);
        Run("""{ "task": "SelectActionButtonOnBuildingAction", "params": { "BuildingId": "BrokenCityWalls", "BuildingActionType": "Upgrade", "Select": false } }""");
        Assert.False(upgrade.Select);

        Run("""{ "task": "DeselectBuildingsAction" }""");
        _host.Frames(2);
        Assert.Null(picking.SelectedTransform);
        Assert.Empty(Problems);
    }

    // ---- the interface ----

    [Fact]
    public void Every_interface_arrow_is_removed_and_each_request_told()
    {
        var selectors = Service<SelectorManager>();
        var canvas = _parts.Canvas.SceneObject;
        var told = new List<string>();
        foreach (var name in new[] { "A", "B" })
        {
            // Each request needs a live button to point at, so one is made on the scene's canvas
            // for each name.
            var button = Castellan.Game.Screens.UiKit.Fill(canvas, name).SceneObject.AddComponent<Button>();
            var request = new SelectAction(SelectActionType.SelectUI,
                new SelectActionUI(SelectActionUIType.SelectButton, SelectSide.Right, SelectSide.Top, "点这里", button, false));
            // The loop variable is new in each round, so each handler adds its own name and a
            // missed or doubled call shows up in the list.
            request.OnSelectedAction += () => told.Add(name);
            selectors.ShowUISelector(request);
        }
        Assert.Equal(2, selectors.UISelectors.Count);
        // The arrows are copied out now, because the action empties the collection and they could
        // not be reached afterwards.
        var arrows = selectors.UISelectors.Values.ToList();

        Run("""{ "task": "RemoveAllUISelectorsAction" }""");
        Assert.Empty(selectors.UISelectors);
        // Sorting the names leaves the order of removal open; only one call for each request is
        // required.
        Assert.Equal(new[] { "A", "B" }, told.Order());
        // The arrows are checked for destruction only after a frame has passed, while the
        // collection must be empty at once.
        _host.Frame();
        Assert.All(arrows, a => Assert.False(a.IsAlive));
        Assert.Empty(Problems);
    }

    [Fact]
    public void The_quests_popup_is_closed_and_other_popups_stay()
    {
        var popups = (PopUpManager)Service<IPopUpManager>();
        // The event is dispatched from within the host's loop, and half a second is then allowed
        // for the popup to open.
        _host.RunOnLoop(() => Events.DispatchEvent(new OpenTaskListEvent(null!)));
        _host.Seconds(0.5);
        Assert.Contains(popups.OpenPopups, p => p is QuestsPopupMediator);
        // The shadow is left out of the popups that must stay, since it may go away together with
        // the quests popup.
        var others = popups.OpenPopups.Where(p => p is not QuestsPopupMediator && p is not PopupShadowMediator).ToList();

        Run("""{ "task": "CloseQuestPopupAction" }""");
        Assert.DoesNotContain(popups.OpenPopups, p => p is QuestsPopupMediator);
        Assert.All(others, p => Assert.Contains(p, popups.OpenPopups));
        Run("""{ "task": "CloseQuestPopupAction" }""");    // none open: nothing to do
        Assert.Empty(Problems);
    }
}
