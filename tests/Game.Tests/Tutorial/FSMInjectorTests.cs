/*
 * Checks how an FSMInjector fills the injected members of a graph's tasks, raises FSMStartEvent,
 * enters states by name and handles battle restarts. Scene puts a GraphOwner and an FSMInjector on
 * one object, and HeadlessHost frames start and update them. ProbeTask records in a static list
 * what it held at the moment it started, which lets the tests tell injection before a start from
 * injection after it. Further tests follow the state chain of the real tutorial content and check
 * how StepData is copied.
 */
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Quests;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Tutorial;

/// <summary>A task that notes, when it starts, whether its injected member was filled.</summary>
public sealed class ProbeTask : ActionTask
{
    /// <summary>
    /// Static because the graph makes the task instances itself. The list outlives a test, so the
    /// constructor of FSMInjectorTests clears it; xUnit runs the tests of one class in turn, so
    /// they do not mix their entries.
    /// </summary>
    public static readonly List<string> Starts = new();
    public string Label = string.Empty;
    /// <summary>
    /// Stays null until an injector that looks for InjectAttribute has filled this task.
    /// </summary>
    [Inject] private IEventDispatcher _eventDispatcher;

    /// <summary>
    /// Shows what the task holds now, whereas Starts keeps what it held when it started. The two
    /// can differ: Boot starts empty and is filled later.
    /// </summary>
    public IEventDispatcher Dispatcher => _eventDispatcher;

    protected override void OnExecute()
    {
        // Noted before EndAction, so the entry exists before anything that follows from the end of
        // the task.
        Starts.Add($"{Label}:{(_eventDispatcher == null ? "empty" : "injected")}");
        EndAction();
    }
}

public sealed class FSMInjectorTests : IDisposable
{
    /// <summary>
    /// Boot and Start Tutorial lead on to Ready, which has no next state and is where the graph
    /// rests. No state leads to Enter Castle, so it is reached only by name.
    /// </summary>
    private const string Graph = """
    {
      "name": "Test",
      "states": [
        { "name": "Boot", "tasks": [ { "task": "ProbeTask", "params": { "Label": "boot" } } ], "next": "Ready" },
        { "name": "Ready", "tasks": [ { "task": "ProbeTask", "params": { "Label": "ready" } } ] },
        { "name": "Start Tutorial", "tasks": [ { "task": "ProbeTask", "params": { "Label": "start" } } ], "next": "Ready" },
        { "name": "Enter Castle", "tasks": [ { "task": "ProbeTask", "params": { "Label": "castle" } } ] }
      ]
    }
    """;

    private readonly HeadlessHost _host = new();
    private readonly EventDispatcher _events = new();
    private readonly Injector _injector = new(typeof(InjectAttribute));
    private int _startEvents;

    /// <summary>
    /// Fills the injector and starts counting before any scene exists, so no start event can be
    /// missed. The injector is also mapped to itself for objects that ask for an IInjector.
    /// </summary>
    public FSMInjectorTests()
    {
        ProbeTask.Starts.Clear();
        _injector.MapObject<IEventDispatcher>(_events);
        _injector.MapObject<IInjector>(_injector);
        _events.AddListener<FSMStartEvent>(_ => _startEvents++);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the scene without starting it: the components start in the first host frame. That
    /// leaves a test time to add listeners or mappings first.
    /// </summary>
    private (GraphOwner Owner, FSMInjector Injector) Scene(string json, GraphTaskRegistry? registry = null)
    {
        // The default registry knows only ProbeTask; a graph that uses other tasks has to bring
        // its own registry.
        registry ??= new GraphTaskRegistry().Register<ProbeTask>();
        var definition = GraphLoader.Load(json, registry).Definition!;
        var obj = new SceneObject("Tutorial");
        var owner = obj.AddComponent<GraphOwner>();
        owner.Definition = definition;
        var injector = obj.AddComponent<FSMInjector>();
        injector.FsmOwner = owner;
        // Fills the component's own members by hand, before the first frame starts it.
        _injector.InjectInto(injector);
        return (owner, injector);
    }

    [Fact]
    public void The_entry_inside_start_is_not_injected_and_the_next_raises_the_start_event_once()
    {
        var (owner, _) = Scene(Graph);
        var entries = new List<string>();
        // Notes the event count at each entry. Ready reads 0 although the count ends at 1, so the
        // start event is raised after this handler has seen the entry.
        owner.Graph!.StateEntered += s => entries.Add($"{s.Name} (start events so far: {_startEvents})");

        // The components start: the graph starts in Boot inside the owner's start, then the frame's update
        // moves it to Ready, the first entry the injector is told of.
        _host.Frame();
        Assert.Equal(new[] { "Boot (start events so far: 0)", "Ready (start events so far: 0)" }, entries);
        Assert.Equal("Ready", owner.Graph.CurrentState!.Name);
        Assert.Equal(new[] { "boot:empty", "ready:injected" }, ProbeTask.Starts);
        Assert.Equal(1, _startEvents);
        // Includes Boot's task, which started empty: the injection at Ready covers tasks that have
        // already run as well as those still to come.
        Assert.All(owner.Graph.GetAllTasks(), t => Assert.NotNull(((ProbeTask)t).Dispatcher)); // the whole graph

        owner.Graph.EnterState("Start Tutorial");
        // These frames take Start Tutorial back to Ready, a second entry into the state that
        // raised the event the first time. The count must stay at 1.
        _host.Frames(3);
        owner.Graph.EnterState("Enter Castle");
        Assert.Equal(1, _startEvents);
    }

    [Fact]
    public void A_start_listener_that_enters_a_state_by_name_wins_over_the_first_entry()
    {
        var (owner, fsmInjector) = Scene(Graph);
        // The listener runs during the entry into Ready, before that state's tasks start, so this
        // is one entry nested inside another.
        _events.AddListener<FSMStartEvent>(_ => fsmInjector.EnterState("Enter Castle", owner.Graph!));
        _host.Frames(2);

        Assert.Equal("Enter Castle", owner.Graph!.CurrentState!.Name);
        // Ready was interrupted by the save worker's entry: its task never started.
        Assert.Equal(new[] { "boot:empty", "castle:injected" }, ProbeTask.Starts);
        Assert.Equal(1, _startEvents);
    }

    [Fact]
    public void Entering_by_name_injects_the_graph_before_the_state_starts()
    {
        var (owner, fsmInjector) = Scene(Graph);
        _host.Frame();
        // A second dispatcher makes a fresh injection visible. Had EnterState not injected again,
        // the castle task would still hold the one from the first frame.
        var laterDispatcher = new EventDispatcher();
        _injector.Unmap<IEventDispatcher>();
        _injector.MapObject<IEventDispatcher>(laterDispatcher);

        fsmInjector.EnterState("Enter Castle", owner.Graph!);

        var castle = (ProbeTask)owner.Graph!.GetState("Enter Castle")!.Tasks[0];
        Assert.Same(laterDispatcher, castle.Dispatcher);
        Assert.Equal("castle:injected", ProbeTask.Starts[^1]);

        // An unknown name is logged and leaves the graph in its current state.
        fsmInjector.EnterState("Nowhere", owner.Graph);
        Assert.True(_host.LogSink.Contains("has no state 'Nowhere'"));
        Assert.Equal("Enter Castle", owner.Graph.CurrentState!.Name);
    }

    [Fact]
    public void A_destroyed_injector_no_longer_injects()
    {
        var (owner, fsmInjector) = Scene(Graph);
        _host.Frames(2);
        EngineObject.DestroyImmediate(fsmInjector);
        var laterDispatcher = new EventDispatcher();
        _injector.Unmap<IEventDispatcher>();
        _injector.MapObject<IEventDispatcher>(laterDispatcher);

        // Enters through the graph itself and not through the FSMInjector, so only a handler left
        // on the graph could inject the new dispatcher.
        owner.Graph!.EnterState("Enter Castle");

        var castle = (ProbeTask)owner.Graph.GetState("Enter Castle")!.Tasks[0];
        Assert.NotSame(laterDispatcher, castle.Dispatcher);
    }

    /// <summary>
    /// Fight names Again as the restart state, Done clears the name with an empty string, and Typo
    /// names a state the graph does not have.
    /// </summary>
    private const string RestartGraph = """
    {
      "name": "Test",
      "states": [
        { "name": "Boot", "next": "Ready" },
        { "name": "Ready" },
        { "name": "Fight", "tasks": [ { "task": "SetBattleRestartStateAction", "params": { "StateName": "Again" } }, { "task": "ProbeTask", "params": { "Label": "fight" } } ] },
        { "name": "Again", "tasks": [ { "task": "ProbeTask", "params": { "Label": "again" } } ] },
        { "name": "Done", "tasks": [ { "task": "SetBattleRestartStateAction", "params": { "StateName": "" } } ] },
        { "name": "Typo", "tasks": [ { "task": "SetBattleRestartStateAction", "params": { "StateName": "Nowhere" } } ] }
      ]
    }
    """;

    /// <summary>
    /// The first value lists the states to enter in order, separated by commas; the second is the
    /// state expected after a restart.
    /// </summary>
    [Theory]
    [InlineData("", "Ready")]               // no state named: a restart leaves the graph where it is
    [InlineData("Fight", "Again")]
    [InlineData("Fight,Again", "Again")]    // a restart in the restart state enters it again
    [InlineData("Fight,Done", "Done")]      // named, then cleared
    [InlineData("Fight,Typo", "Again")]     // a name the graph lacks is reported; the last one named holds
    public void A_restarted_battle_enters_the_state_the_graph_named_last(string entered, string afterRestart)
    {
        var registry = new GraphTaskRegistry().Register<ProbeTask>().Register<SetBattleRestartStateAction>();
        var (owner, fsmInjector) = Scene(RestartGraph, registry);
        // The component exists only after Scene, so it is mapped here, still ahead of the frames
        // in which the tasks are injected.
        _injector.MapObject<FSMInjector>(fsmInjector);
        _host.Frames(2);
        var typo = entered.EndsWith("Typo", StringComparison.Ordinal);
        // Announced before the state is entered, so that ThrowOnUnexpectedErrors accepts this one
        // error later on.
        if (typo) _host.ExpectError("has no state 'Nowhere'");
        // Dropping empty entries matters for the first row: splitting "" would otherwise give one
        // empty name to enter.
        foreach (var state in entered.Split(',', StringSplitOptions.RemoveEmptyEntries))
            fsmInjector.EnterState(state, owner.Graph!);
        Assert.Equal(typo, _host.LogSink.Contains("has no state 'Nowhere'"));
        // Leaves only what the restart itself starts. In the "Fight,Again" row the probe of Again
        // has already run once by now.
        ProbeTask.Starts.Clear();

        // The restart takes effect inside the dispatch; no frame passes before the checks.
        _events.DispatchEvent(new BattleRestartEvent());

        Assert.Equal(afterRestart, owner.Graph!.CurrentState!.Name);
        Assert.Equal(afterRestart == "Again" ? new[] { "again:injected" } : Array.Empty<string>(), ProbeTask.Starts);
        _host.ThrowOnUnexpectedErrors();

        // A destroyed injector lets restarts be.
        EngineObject.DestroyImmediate(fsmInjector);
        // Puts the graph in a known state. In the rows where Again was named, a handler still
        // listening would move it away from Ready.
        owner.Graph.EnterState("Ready");
        _events.DispatchEvent(new BattleRestartEvent());
        Assert.Equal("Ready", owner.Graph.CurrentState!.Name);
    }

    [Fact]
    public void The_tutorial_graph_of_the_content_runs_from_either_entry_to_its_end_writing_the_states_the_start_path_reads()
    {
        var quests = QuestDefinitions.LoadAll();
        var definition = TutorialGraphs.LoadTutorial(TutorialGraphs.CreateRegistry());
        Assert.NotNull(definition);
        Assert.Empty(quests.Report.Problems);
        // The graph is instantiated but not started: Walk only follows the Next links and reads
        // task parameters.
        var graph = definition!.Instantiate();
        Assert.Same(quests.GetList("CityQuests"), graph.Variables.GetValue<QuestGroupList>("CityQuests"));

        // Every state of the chain leads on; the written tutorial states come in the order 0, 1, 2.
        List<int> Walk(string from)
        {
            // Gathers the values saved under the tutorial state key, in chain order. An unknown
            // starting state gives an empty list, which fails the comparisons below.
            var written = new List<int>();
            var seen = new HashSet<string>();
            for (var state = graph.GetState(from); state != null; state = state.Next)
            {
                // Add returns false for a name met before, so a loop in the chain fails the test
                // instead of running forever.
                Assert.True(seen.Add(state.Name), $"the chain loops at '{state.Name}'");
                foreach (var task in state.Tasks.OfType<SaveIntTask>())
                    if (task.Key.Value == SaveWorker.TutorialStateKey) written.Add(task.Value.Value);
                if (state.Next == null) Assert.Equal("Tutorial Done", state.Name);
            }
            return written;
        }
        Assert.Equal(new[] { 0, 1, 2 }, Walk("Start Tutorial"));
        Assert.Equal(new[] { 1, 2 }, Walk("Enter Castle"));
    }
}

/// <summary>A popup manager that only makes the mediator asked for and keeps it.</summary>
public sealed class ShownPopups : IPopUpManager
{
    /// <summary>
    /// Null until a popup is asked for, then the latest one; a further call replaces it.
    /// </summary>
    public IPopupMediator? Shown;

    public T ShowPopUp<T>(string customPath, ViewInitData? data) where T : class, IPopupMediator, IMediator, new()
    {
        // The mediator is only constructed. The path and the data are ignored, and nothing is
        // injected or displayed.
        var popup = new T();
        Shown = popup;
        return popup;
    }

    public T ShowPopUp<T>(ViewInitData? data) where T : class, IPopupMediator, IMediator, new() => ShowPopUp<T>(string.Empty, data);
    public void ClosePopUp(IPopupMediator popupMediator) { }
    public void ClosePopUp<T>() where T : IPopupMediator { }
    public void CloseAll() { }
    public bool HandleBackButon() => false;
    public BaseViewSettings BaseViewSettings => null!;
}

public sealed class StepDataTests
{
    [Fact]
    public void A_copy_shares_the_argument_and_the_callback()
    {
        var ended = 0;
        var arg = new[] { true, false };
        var original = new StepData(arg, () => ended++);
        // Copies the references, not what they point to: the array is the same object, and calling
        // the copy's EndAction raises the original's counter to 1.
        var copy = new StepData(original);
        Assert.Same(arg, copy.StepArgData);
        copy.EndAction!();
        Assert.Equal(1, ended);
        Assert.Null(new StepData(endAction: null).EndAction);
        Assert.Null(new StepData().StepArgData);
    }
}
