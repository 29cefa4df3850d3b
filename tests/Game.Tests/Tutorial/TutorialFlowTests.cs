/*
 * Runs a small tutorial state graph headless, from its JSON text to its last state, and checks the
 * events its tasks send, the states it rests in and the integers it saves. A second test compares
 * the action classes found by reflection with the registry that the graph loader resolves task
 * names from. Both work through a TutorialRig, which supplies the host, dispatcher, injector,
 * registry and in-memory save store. xUnit creates a new instance of the class for each test, so
 * each gets its own rig.
 */
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Tests.Tutorial;

public sealed class TutorialFlowTests : IDisposable
{
    /// <summary>
    /// "Ready" has no next state, so the graph rests there until "Start Tutorial" is entered by
    /// name; from then on the next links lead to "Tutorial Done".
    /// </summary>
    private const string Graph = """
    {
      "name": "Flow",
      "states": [
        { "name": "Boot", "next": "Ready" },
        { "name": "Ready" },
        { "name": "Start Tutorial", "next": "Collect",
          "tasks": [
            { "task": "ChangeGameModeAction", "params": { "GameMode": "InCity" } },
            { "task": "BlockUserDoingsAction", "params": { "Block": true } },
            { "task": "SaveIntTask", "params": { "Key": "TutorialState", "Value": 0 } } ] },
        { "name": "Collect", "next": "Open Quests",
          "tasks": [
            { "task": "ShowTopNotificationAction", "params": { "NotificationText": "收集木材" } },
            { "task": "WaitForCollectingResourcesInCityAction", "params": { "BuildingId": "Sawmill", "CurrencyType": "木", "RequiredCollectedAmount": 5 } } ] },
        { "name": "Open Quests", "next": "Tutorial Done",
          "tasks": [ { "task": "SelectOpenQuestButtonAction", "params": { "Order": 1, "WaitForClick": true } } ] },
        { "name": "Tutorial Done",
          "tasks": [
            { "task": "BlockUserDoingsAction", "params": { "Block": false } },
            { "task": "SaveIntTask", "params": { "Key": "TutorialState", "Value": 2 } } ] }
      ]
    }
    """;

    private readonly TutorialRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_tutorial_graph_runs_its_actions_headless_from_the_start_event_to_its_end()
    {
        var definition = GraphLoader.Load(Graph, _rig.Registry).Definition!;
        var obj = new SceneObject("Tutorial");
        var owner = obj.AddComponent<GraphOwner>();
        owner.Definition = definition;
        var fsm = obj.AddComponent<FSMInjector>();
        fsm.FsmOwner = owner;
        _rig.Injector.InjectInto(fsm);
        // owner.Graph is read only when the event arrives, so this can be registered before the
        // first frame. The test never dispatches FSMStartEvent itself: it has to come out of the
        // frames run below.
        _rig.Events.AddListener<FSMStartEvent>(_ => fsm.EnterState("Start Tutorial", owner.Graph!));

        var log = new List<string>();
        _rig.Events.AddListener<ChangeGameModeEvent>(e => log.Add($"mode {e.GameMode}"));
        _rig.Events.AddListener<BlockUserDoingsEvent>(e => log.Add($"block {e.Block}"));
        _rig.Events.AddListener<TopNotificationEvent>(e => log.Add($"notice {e.NotificationText}"));
        StepData? questStep = null;
        _rig.Events.AddListener<SelectQuestPanelButtonEvent>(e => questStep = e.StepData);

        // The recording listeners must be in place by now, because the tasks of "Start Tutorial"
        // send their events during these frames. "Collect" then holds, as nothing has been
        // collected.
        _rig.Host.Frames(3);
        Assert.Equal("Collect", owner.Graph!.CurrentState!.Name);
        Assert.Equal(0, _rig.Saves.Values["TutorialState"]);

        // The 5 wood from the Sawmill equal the required amount, so one event ends the wait.
        _rig.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Sawmill, Castellan.Game.Tests.City.CityFixture.Wood, 5));
        _rig.Host.Frames(2);
        Assert.Equal("Open Quests", owner.Graph.CurrentState!.Name);
        Assert.Equal(1, questStep!.StepArgData);

        _rig.Host.Frames(5);
        Assert.Equal("Open Quests", owner.Graph.CurrentState!.Name); // until the player presses the quest button
        // EndAction is the callback the waiting task sent with its event; calling it stands in for
        // the click.
        questStep.EndAction!();
        _rig.Host.Frames(2);

        Assert.Equal("Tutorial Done", owner.Graph.CurrentState!.Name);
        Assert.Equal(2, _rig.Saves.Values["TutorialState"]);
        Assert.Equal(new[] { "mode InCity", "block True", "notice 收集木材", "block False" }, log);
        Assert.Empty(_rig.Host.LogSink.Errors);
    }

    [Fact]
    public void Every_action_class_is_registered_with_its_editor_texts()
    {
        var actions = typeof(TutorialGraphs).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(TutorialGraphs).Namespace && !t.IsAbstract && typeof(ActionTask).IsAssignableFrom(t))
            .ToList();
        // ToDictionary throws on a repeated key, so a class registered twice fails here.
        var registered = _rig.Registry.Tasks.ToDictionary(t => t.Type);

        // Assert.All passes on an empty list, so a search that finds no class has to fail here.
        Assert.NotEmpty(actions);
        Assert.All(actions, a =>
        {
            Assert.True(registered.TryGetValue(a, out var r), $"{a.Name} is not registered");
            Assert.Equal(a.Name, r!.Name);
            Assert.Equal(a == typeof(AnalyticsLogEventAction) ? "Analytics Service" : "Game Sequence", r.Category);
            Assert.NotEmpty(r.Description);
        });
        Assert.True(_rig.Registry.TryGetVariableType("OnMapSelector", out var type));
        Assert.Equal(typeof(Castellan.Game.Selectors.OnMapSelector), type);
    }
}
