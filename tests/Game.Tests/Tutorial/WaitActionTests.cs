/*
 * Checks the tutorial actions that hold a graph state until something happens: a matching event, a
 * callback on a shared object, or a condition found true when the graph updates. Each test builds
 * a graph whose state "S" holds the tasks and leads to "Done", starts it, then sends events or
 * changes the world and reads the task statuses. Event waits need only TutorialRig, while building
 * waits are injected from a CityFixture and battle waits from a BattleWorld. Injection and
 * subscription happen when "S" is entered, so Start has to come before the events meant for a
 * wait.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Tests.Battle;
using Castellan.Game.Tests.City;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Tests.Tutorial;

public sealed class WaitActionTests : IDisposable
{
    private static readonly CurrencyType Wood = CityFixture.Wood;
    private static readonly CurrencyType Crystal = CityFixture.Crystal;
    private readonly TutorialRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looks the task up in "S" by its index rather than in the current state, so it still answers
    /// after the graph has moved to "Done".
    /// </summary>
    private static ActionStatus Status(StateGraph graph, int index = 0) => TutorialRig.Task(graph, index).Status;

    [Fact]
    public void Collections_add_up_only_for_the_kind_and_currency_and_end_at_the_required_sum()
    {
        var graph = _rig.Run("""{ "task": "WaitForCollectingResourcesInCityAction", "params": { "BuildingId": "Sawmill", "CurrencyType": "木", "RequiredCollectedAmount": 10 } }""");
        var task = (WaitForCollectingResourcesInCityAction)TutorialRig.Task(graph);
        _rig.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Sawmill, Wood, 4));
        _rig.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Sawmill, Crystal, 100));
        _rig.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Quarry, Wood, 100));
        // Only the first event counts: the second has the wrong currency and the third the wrong
        // building, so the sum is 4 of 10 and not 204.
        Assert.Equal((ActionStatus.Running, 4L), (task.Status, task.CollectedAmount));

        // 4 + 6 reaches 10 exactly, and the status changes inside the dispatch, with no graph
        // update in between.
        _rig.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Sawmill, Wood, 6));
        Assert.Equal(ActionStatus.Succeeded, task.Status);
        _rig.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Sawmill, Wood, 6));
        Assert.Equal(10L, task.CollectedAmount); // no longer listening
    }

    [Fact]
    public void A_required_sum_of_zero_ends_on_the_first_matching_collection_not_at_start()
    {
        _rig.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Sawmill, Wood, 5)); // before the start: unseen
        // RequiredCollectedAmount is left out and so is 0. The sum is compared only when a
        // matching event arrives, which is why the update below ends nothing and a collection of 0
        // does.
        var graph = _rig.Run("""{ "task": "WaitForCollectingResourcesInCityAction", "params": { "BuildingId": "Sawmill", "CurrencyType": "木" } }""");
        graph.Update();
        Assert.Equal(ActionStatus.Running, Status(graph));
        _rig.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Sawmill, Wood, 0));
        Assert.Equal(ActionStatus.Succeeded, Status(graph));
    }

    [Fact]
    public void Filtered_waits_end_only_on_their_kind_and_plain_waits_on_any_event()
    {
        // The four tasks of the state run side by side, so one event can end one of them and leave
        // its neighbours waiting.
        var graph = _rig.Run("""
            { "task": "WaitForCollectingResourcesFromPropsAction", "params": { "PropsID": "Mushroom" } },
            { "task": "WaitForPropsFullCollectedAction" },
            { "task": "WaitForSpeedUpBuildingAction", "params": { "SpeedUpType": "Building", "SpeedUpId": "_5Minute" } },
            { "task": "WaitForUpgradeStartingAction", "params": { "BuildingId": "CityHall" } }
            """);
        // A Tree ends the plain second wait but not the first, which asks for a Mushroom.
        _rig.Events.DispatchEvent(new PropsFullCollectedEvent(BuildingId.Tree, Wood, 3));
        // One event has the right id with the wrong type, the next the right type with the wrong
        // id: the speed-up wait needs both to match.
        _rig.Events.DispatchEvent(new SpendSpeedUpEvent(SpeedUpType.General, SpeedUpId._5Minute, 1));
        _rig.Events.DispatchEvent(new SpendSpeedUpEvent(SpeedUpType.Building, SpeedUpId._1Minute, 1));
        _rig.Events.DispatchEvent(new StartUpgradeBuildingEvent(BuildingId.Sawmill));
        Assert.Equal(new[] { ActionStatus.Running, ActionStatus.Succeeded, ActionStatus.Running, ActionStatus.Running },
            graph.GetState("S")!.Tasks.Select(t => t.Status));

        _rig.Events.DispatchEvent(new PropsFullCollectedEvent(BuildingId.Mushroom, Wood, 3));
        _rig.Events.DispatchEvent(new SpendSpeedUpEvent(SpeedUpType.Building, SpeedUpId._5Minute, 1));
        _rig.Events.DispatchEvent(new StartUpgradeBuildingEvent(BuildingId.CityHall));
        Assert.All(graph.GetState("S")!.Tasks, t => Assert.Equal(ActionStatus.Succeeded, t.Status));
        // The last dispatch completes the tasks, but the move to "Done" is made by the graph's
        // next update.
        graph.Update();
        Assert.Equal("Done", graph.CurrentState!.Name);
    }

    [Fact]
    public void A_wait_left_early_stays_subscribed_and_its_next_event_ends_nothing()
    {
        var graph = _rig.Run("""{ "task": "WaitForLackOfResourcesEventAction" }""");
        // Entering another state by force stops the running task without completing it. Its
        // handler stays on the dispatcher, so the event below still reaches it and must change
        // neither its status nor the graph's state.
        graph.EnterState("Done");
        Assert.Equal(ActionStatus.Stopped, Status(graph));
        _rig.Events.DispatchEvent(new LackOfResourcesForUpgradeEvent());
        Assert.Equal(ActionStatus.Stopped, Status(graph));
        Assert.Equal("Done", graph.CurrentState!.Name);
    }

    [Fact]
    public void The_joystick_and_quest_waits_detach_themselves_when_called_and_a_quest_completed_before_ends_its_wait_at_once()
    {
        var done = new Quest { ID = "q1", IsCompleted = true };
        var open = new Quest { ID = "q2" };
        // Registered before the graph is built, under the paths that the JSON gives as assets, so
        // that both parameters resolve to these very objects.
        Resources.Register("Defs/Quests/q1", done);
        Resources.Register("Defs/Quests/q2", open);
        var graph = _rig.Run("""
            { "task": "WaitForJoystickMovingAction" },
            { "task": "WaitForQuestCompleteAction", "params": { "Quest": { "asset": "Defs/Quests/q1" } } },
            { "task": "WaitForQuestCompleteAction", "params": { "Quest": { "asset": "Defs/Quests/q2" } } }
            """);
        Assert.Equal(ActionStatus.Succeeded, Status(graph, 1));
        // The wait for a completed quest ended on entry and left no handler behind.
        Assert.Null(done.OnQuestCompleted);
        Assert.Equal(ActionStatus.Running, Status(graph, 2));

        // Invoking the delegate also proves that the wait subscribed, since a null one would
        // throw. JoystickMoveEvent is static, so a handler left on it would outlive this test.
        ControlEvents.JoystickMoveEvent!(new Vector2(0.5f, 0));
        open.IsCompleted = true;
        open.OnQuestCompleted!(open);
        Assert.Null(ControlEvents.JoystickMoveEvent);
        Assert.Null(open.OnQuestCompleted);
        Assert.All(graph.GetState("S")!.Tasks, t => Assert.Equal(ActionStatus.Succeeded, t.Status));
    }

    [Fact]
    public void The_collider_button_wait_detaches_from_the_button_that_was_clicked()
    {
        var obj = new SceneObject("Walls");
        var button = obj.AddComponent<Kavrel.ColliderButton>();
        var graph = _rig.Graph("""{ "task": "WaitForClickOnColliderButtonGameObjectAction", "params": { "ButtonGameObject": { "var": "Target" } } }""",
            """[ { "name": "Target", "type": "SceneObject" } ]""");
        // The variable has to hold the object before Start, because entering "S" is what attaches
        // the wait to its button.
        graph.Variables.SetValue("Target", obj);
        graph.Start();
        Assert.Equal(ActionStatus.Running, Status(graph));

        button.OnClick!(button);
        Assert.Equal(ActionStatus.Succeeded, Status(graph));
        Assert.Null(button.OnClick);
    }

    [Fact]
    public void Polling_waits_end_once_the_building_is_on_the_map_and_once_it_is_built()
    {
        using var city = new CityFixture();
        var registry = TutorialGraphs.CreateRegistry(new MemoryGraphSaves());
        var graph = TutorialRig.Graph(registry, city.Injector, """
            { "task": "WaitForBuildingOnMapAction", "params": { "BuildingId": "Barracks" } },
            { "task": "WaitForBuildingFinishingAction", "params": { "BuildingId": "Barracks" } }
            """);
        graph.Start();
        // These waits poll, so the map is looked at again on each update and no event is needed.
        graph.Update();
        Assert.Equal(ActionStatus.Running, Status(graph));

        city.Buildings.SpawnBuildingAtFreePos(BuildingId.Barracks);
        graph.Update();
        // One update after the spawn the Barracks is on the map but not yet built, so the same
        // building ends the first wait and not the second.
        Assert.Equal((ActionStatus.Succeeded, ActionStatus.Running), (Status(graph), Status(graph, 1)));
        Assert.False(city.Buildings.IsRequirementMet(BuildingId.Barracks, 1));
    }

    [Fact]
    public void The_building_guard_skips_its_step_only_for_its_condition_on_a_building_of_its_kind()
    {
        using var city = new CityFixture();
        var registry = TutorialGraphs.CreateRegistry(new MemoryGraphSaves());
        // Runs the guard in a fresh graph for one update and returns the state it ends in. The
        // joystick wait beside it gets no input and keeps "S" open, so "Done" can only mean that
        // the guard skipped the step.
        string Step(string condition, string kind = "CityHall")
        {
            var graph = TutorialRig.Graph(registry, city.Injector, $$"""
                { "task": "SkipStepWhenBuildingAction", "params": { "BuildingId": "{{kind}}", "Condition": "{{condition}}" } },
                { "task": "WaitForJoystickMovingAction" }
                """);
            graph.Start();
            graph.Update();
            // When the guard skips the step, the joystick wait is left early and stays subscribed
            // to this static event. Clearing it keeps handlers from piling up over the twelve
            // calls.
            ControlEvents.JoystickMoveEvent = null;
            return graph.CurrentState!.Name;
        }
        // The first three ask about the CityHall. The fourth is the control: no Barracks is ever
        // placed here, so "Missing" holds for it in each round.
        string[] All() => new[] { Step("Missing"), Step("Ready"), Step("UpgradeStarted"), Step("Missing", "Barracks") };

        Assert.Equal(new[] { "Done", "S", "S", "Done" }, All()); // nothing on the map

        // SpawnBuilding gives a hall that already counts as built, unlike SpawnBuildingAtFreePos
        // in the accept test, which leaves one still to be accepted.
        var hall = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        city.Frames(2);
        Assert.Equal(new[] { "S", "Done", "S", "Done" }, All()); // built, no timer running

        // The upgrade has to be affordable, or TryStartUpgrade would return false and the third
        // round would see a hall that is still ready.
        city.Give(Wood, 100);
        city.Give(Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        Assert.Equal(new[] { "S", "S", "Done", "Done" }, All()); // its upgrade under way
    }

    [Fact]
    public void The_accept_wait_ends_with_the_accept_and_at_once_for_a_building_accepted_before_it_began()
    {
        using var city = new CityFixture();
        city.Give(CityFixture.Wood, 10);
        var registry = TutorialGraphs.CreateRegistry(new MemoryGraphSaves());
        const string wait = """{ "task": "WaitForBuildingAcceptedAction", "params": { "BuildingId": "CityHall" } }""";
        var graph = TutorialRig.Graph(registry, city.Injector, wait);
        graph.Start();
        graph.Update();
        Assert.Equal(ActionStatus.Running, Status(graph)); // nothing on the map

        city.Buildings.SpawnBuildingAtFreePos(BuildingId.CityHall);
        graph.Update();
        Assert.Equal(ActionStatus.Running, Status(graph)); // placed, its tick still showing

        var hall = (DefaultController)city.Buildings.GetBuilding(BuildingId.CityHall)!;
        hall.AcceptBuilding();
        // Accepting only starts the construction, so the wait ends with the hall under way, not
        // finished.
        Assert.Equal(BuildingControllerState.Building, hall.GetState());
        graph.Update();
        Assert.Equal(ActionStatus.Succeeded, Status(graph));

        // This wait begins after the accept and receives no news of it, so it has to succeed from
        // the building's present state.
        var later = TutorialRig.Graph(registry, city.Injector, wait);
        later.Start();
        later.Update();
        Assert.Equal(ActionStatus.Succeeded, Status(later));
    }
}

/// <summary>
/// Runs the battle waits in a BattleWorld of their own, whose dispatcher and injector take the
/// place of the rig's.
/// </summary>
public class BattleWaitActionTests
{
    [Fact]
    public void Killing_all_enemies_ends_the_wait_only_when_no_enemy_unit_lives()
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 2; d.Battle.spawnBigDefender = false; });
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        var graph = TutorialRig.Graph(TutorialGraphs.CreateRegistry(new MemoryGraphSaves()), w.Injector, """{ "task": "WaitForKillingAllEnemiesAction" }""");
        graph.Start();

        var units = w.EnemyUnits.ToList();
        // With a single enemy, sparing the first unit and killing the rest would test nothing.
        Assert.True(units.Count > 1);
        foreach (var u in units.Skip(1)) u.IsDied = true;
        // Setting IsDied tells nobody: the event is what makes the wait look again. It carries a
        // vector and no unit, so the wait has to find out for itself who is still alive.
        w.Dispatcher.DispatchEvent(new EnemyUnitDiedEvent(Vector3.Zero));
        Assert.Equal(ActionStatus.Running, TutorialRig.Task(graph).Status);
        units[0].IsDied = true;
        w.Dispatcher.DispatchEvent(new EnemyUnitDiedEvent(Vector3.Zero));
        Assert.Equal(ActionStatus.Succeeded, TutorialRig.Task(graph).Status);

        // a field that is clear when the wait starts: no enemy is left to fall, and the wait ends at once
        var again = TutorialRig.Graph(TutorialGraphs.CreateRegistry(new MemoryGraphSaves()), w.Injector, """{ "task": "WaitForKillingAllEnemiesAction" }""");
        again.Start();
        Assert.Equal(ActionStatus.Succeeded, TutorialRig.Task(again).Status);
    }

    [Fact]
    public void A_nearby_group_is_found_only_strictly_within_the_distance_and_not_stronger_than_the_player_was()
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 1; d.Battle.spawnBigDefender = false; });
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        // With MaxSandboxGroup at 1 and no big defender there is exactly one group. It is cut down
        // to at most the player's number of units, because a stronger group would be passed over
        // whatever its distance.
        var group = Assert.Single(w.Manager.EnemyGroups);
        while (group.UnitController.Count > w.Player.UnitController.Count) group.UnitController.RemoveAt(group.UnitController.Count - 1);
        w.Manager.SetMoveStatusAllUnits(false); // frozen: the distance stays as it is
        w.Host.Frame();
        var distance = Vector2.Distance(group.AverageVector, w.Player.AverageVector);

        // Starts a search with the given reach. The number is written in the invariant culture,
        // since a decimal comma would break the JSON, and its text reads back as the same float,
        // which the exact case depends on.
        StateGraph Wait(float within)
        {
            var graph = TutorialRig.Graph(TutorialGraphs.CreateRegistry(new MemoryGraphSaves()), w.Injector,
                $$"""{ "task": "WaitForEnemyNearbyAction", "params": { "PauseBeforeFinding": 0.2, "DistanceToNearbyEnemiesGroup": {{within.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "NearbyEnemyGroup": { "var": "Group" } } }""",
                """[ { "name": "Group", "type": "GroupController" } ]""");
            graph.Start();
            return graph;
        }

        // If the group stands 7 away, the first search asks for 7 < 7, which fails, and the second
        // for 7 < 7.01, which holds.
        var exact = Wait(distance);
        var wider = Wait(distance + 0.01f);
        w.Host.Seconds(0.1);
        Assert.Equal(ActionStatus.Running, TutorialRig.Task(wider).Status); // still in its pause
        // 1.6 seconds have now passed, well beyond the pause of 0.2, so the exact search is
        // running because of its distance and not its pause.
        w.Host.Seconds(1.5);
        Assert.Equal(ActionStatus.Running, TutorialRig.Task(exact).Status);
        Assert.Equal(ActionStatus.Succeeded, TutorialRig.Task(wider).Status);
        Assert.Same(group, wider.Variables.GetValue<GroupController>("Group"));

        // A player with fewer units than the group when the search began: the group is too strong, even once
        // the player has its unit back (the count is not taken again).
        var away = new List<UnitController>();
        // Takes units away until the player has one fewer than the group: with 5 against 3, three
        // go and 2 stay.
        while (w.Player.UnitController.Count >= group.UnitController.Count)
        {
            away.Add(w.Player.UnitController[^1]);
            w.Player.UnitController.RemoveAt(w.Player.UnitController.Count - 1);
        }
        // The extra 1000 rules out distance as the reason for finding nothing.
        var stronger = Wait(distance + 1000);
        // This outlasts the pause of 0.2 seconds, so the player's units have been counted before
        // they are given back.
        w.Host.Seconds(0.5);
        w.Player.UnitController.AddRange(away);
        w.Host.Seconds(1.5);
        Assert.Equal(ActionStatus.Running, TutorialRig.Task(stronger).Status);
    }
}
