/*
 * Tests state graphs from their JSON text to their run. GraphLoader turns the text into a
 * definition or a list of errors, Instantiate makes a graph from it, and Start, Update and
 * EnterState drive that graph by hand, except where a GraphOwner runs it on the frame loop. The
 * test tasks write to the static Journal, so its lines show the order of events. Journal and the
 * static channel outlive a test, so both are reset around each one.
 */
using System.Numerics;
using Castellan.Engine.Graphs;

namespace Castellan.Engine.Tests.Graphs;

public sealed class StateGraphTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A task named in JSON loads only if its class is registered here. Each test has its own
    /// registry, so the tests that register more do not affect the others.
    /// </summary>
    private readonly GraphTaskRegistry _registry = new GraphTaskRegistry()
        .Register<RecordTask>().Register<CountdownTask>().Register<WriteTextTask>().Register<HoldTask>()
        .Register<ChannelWaitTask>();

    public StateGraphTests()
    {
        // Lines left by an earlier test would break the comparisons of the whole journal.
        Journal.Lines.Clear();
        ChannelWaitTask.Channel = null;
    }

    public void Dispose()
    {
        ChannelWaitTask.Channel = null;
        _host.Dispose();
    }

    /// <summary>
    /// For graphs that must load: any error fails the test at once with the loader's own messages.
    /// Tests of bad data call GraphLoader themselves.
    /// </summary>
    private StateGraph Load(string json)
    {
        var result = GraphLoader.Load(json, _registry, "test.json");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        return result.Definition!.Instantiate();
    }

    /// <summary>
    /// A's tasks end as they start, B needs two updates, and C waits and leads nowhere. The tests
    /// count their updates on this, so changing Frames or Wait shifts them.
    /// </summary>
    private const string ThreeStates = """
    {
      "name": "Small",
      "states": [
        { "name": "A", "tasks": [ { "task": "RecordTask", "params": { "Label": "a1" } },
                                  { "task": "RecordTask", "params": { "Label": "a2" } } ], "next": "B" },
        { "name": "B", "tasks": [ { "task": "CountdownTask", "params": { "Frames": 2 } } ], "next": "C" },
        { "name": "C", "tasks": [ { "task": "RecordTask", "params": { "Label": "c", "Wait": true } } ] }
      ]
    }
    """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_task_lets_go_of_what_it_joined_when_it_ends_and_a_task_left_early_at_its_next_call(bool leaveEarly)
    {
        var graph = Load("""{ "states": [ { "name": "W", "tasks": [ { "task": "ChannelWaitTask" } ] }, { "name": "Done" } ] }""");
        graph.Start();
        var task = graph.GetState("W")!.Tasks[0];
        if (leaveEarly) graph.EnterState("Done");

        // The call needs a subscriber, so in the early case it also shows that stopping the task
        // did not yet remove its handler. That happens during this call.
        ChannelWaitTask.Channel!("first");
        Assert.Null(ChannelWaitTask.Channel);
        // The handler runs in both cases and writes its line, but EndAction has no effect on a
        // task already stopped, so the status stays Stopped.
        Assert.Equal(leaveEarly ? ActionStatus.Stopped : ActionStatus.Succeeded, task.Status);
        Assert.Equal(new[] { "heard first" }, Journal.Lines);
    }

    [Fact]
    public void Start_enters_the_first_state_inside_the_call_and_transitions_wait_for_updates()
    {
        var graph = Load(ThreeStates);
        graph.StateEntered += s => Journal.Write($"enter {s.Name}");

        graph.Start();
        Assert.Equal("A", graph.CurrentState!.Name);
        // Both tasks start within the same call, after the subscriber has been told. Although A is
        // then finished, the move to B waits for an update.
        Assert.Equal(new[] { "enter A", "start a1", "start a2" }, Journal.Lines);
        Assert.True(graph.CurrentState.AllTasksFinished);

        graph.Update(); // A is finished: one transition, to B
        Assert.Equal("B", graph.CurrentState!.Name);
        graph.Update(); // B's countdown ticks once
        Assert.Equal("B", graph.CurrentState!.Name);
        graph.Update(); // second tick ends it, then the transition runs
        Assert.Equal("C", graph.CurrentState!.Name);
        graph.Update();
        Assert.Equal("C", graph.CurrentState!.Name); // C waits and has no next state
        // B leaves no start line because CountdownTask writes nothing to the journal.
        Assert.Equal(new[] { "enter A", "start a1", "start a2", "enter B", "enter C", "start c" }, Journal.Lines);
    }

    [Fact]
    public void Subscribers_are_told_in_order_before_tasks_and_may_unsubscribe_themselves()
    {
        var graph = Load(ThreeStates);
        graph.Start();
        Journal.Lines.Clear();
        // Declared before it is assigned so that the handler can refer to itself when it
        // unsubscribes.
        Action<GraphState>? once = null;
        once = s => { Journal.Write($"once {s.Name}"); graph.StateEntered -= once!; };
        graph.StateEntered += s => Journal.Write($"first {s.Name}");
        graph.StateEntered += once;
        graph.StateEntered += s => Journal.Write($"third {s.Name}");

        // Entering the state the graph is already in counts as a full entry: the subscribers are
        // told and both tasks start again.
        graph.EnterState("A");
        graph.EnterState("C");

        // Removing itself during the call costs no later subscriber its turn: third still hears of
        // A. Only once is missing when C is entered.
        Assert.Equal(new[] { "first A", "once A", "third A", "start a1", "start a2", "first C", "third C", "start c" }, Journal.Lines);
    }

    [Fact]
    public void A_subscriber_that_enters_another_state_wins_over_the_interrupted_entry()
    {
        var graph = Load(ThreeStates);
        graph.StateEntered += s => Journal.Write($"first {s.Name}");
        // EnterState is called from inside the entry of A and completes the entry of C before it
        // returns. The interrupted entry must then notice that it is out of date and stop.
        graph.StateEntered += s => { if (s.Name == "A") graph.EnterState("C"); };
        graph.StateEntered += s => Journal.Write($"last {s.Name}");

        graph.Start();

        Assert.Equal("C", graph.CurrentState!.Name);
        // A's tasks never start and the subscriber after the redirect hears only of C.
        Assert.Equal(new[] { "first A", "first C", "last C", "start c" }, Journal.Lines);
        // Idle, not Stopped: a task that never started has nothing to be stopped from.
        Assert.All(graph.GetState("A")!.Tasks, t => Assert.Equal(ActionStatus.Idle, t.Status));
    }

    [Fact]
    public void Ending_a_task_that_is_not_running_does_nothing()
    {
        var graph = Load(ThreeStates);
        var c = graph.GetState("C")!.Tasks[0];
        // Before the graph starts, the call must not mark the task as done.
        c.EndAction();
        Assert.Equal(ActionStatus.Idle, c.Status);

        graph.Start();
        graph.EnterState("C");
        Assert.True(c.IsRunning);
        graph.EnterState("A"); // leaving C stops its waiting task
        Assert.Equal(ActionStatus.Stopped, c.Status);
        c.EndAction();
        Assert.Equal(ActionStatus.Stopped, c.Status);

        graph.EnterState("C");
        c.EndAction();
        // The second call finds the task already ended, so the first result stands.
        c.EndAction();
        Assert.Equal(ActionStatus.Succeeded, c.Status);
    }

    [Fact]
    public void All_tasks_come_from_every_state_in_order_as_a_new_list()
    {
        var graph = Load(ThreeStates);
        var all = graph.GetAllTasks();
        // The order follows the states as declared, then the tasks in each: two from A, one from
        // B, one from C.
        Assert.Equal(new[] { "RecordTask", "RecordTask", "CountdownTask", "RecordTask" }, all.Select(t => t.TaskName));
        Assert.Same(graph.GetState("B"), all[2].State);
        Assert.Same(graph, all[2].Graph);
        Assert.NotSame(all, graph.GetAllTasks());
    }

    [Fact]
    public void Unknown_state_to_enter_is_logged_and_changes_nothing()
    {
        var graph = Load(ThreeStates);
        graph.Start();
        // A wrong name gives false and a log entry rather than an exception, and the current state
        // is not left.
        Assert.False(graph.EnterState("Nowhere"));
        Assert.Equal("A", graph.CurrentState!.Name);
        Assert.True(_host.LogSink.Contains("has no state 'Nowhere'"));
    }

    [Fact]
    public void Variables_carry_values_between_tasks_and_references_resolve_to_the_scene_instances()
    {
        // The asset, the scene path and the component are in place before loading, since the JSON
        // refers to them by name.
        var asset = Asset.Create<TestAsset>("Marker");
        Resources.Register("Defs/Test/Marker", asset);
        var root = new SceneObject("Battle");
        var leaf = new SceneObject("Leader", root.Transform);
        var component = leaf.AddComponent<TestComponent>();

        var graph = Load("""
        {
          "name": "Vars",
          "variables": [
            { "name": "Id", "type": "Text", "value": "none" },
            { "name": "Target", "type": "SceneObject", "value": { "sceneObject": "Battle/Leader" } }
          ],
          "states": [
            { "name": "Write", "tasks": [ { "task": "WriteTextTask", "params": { "Target": { "var": "Id" }, "Text": "walls-7" } } ], "next": "Read" },
            { "name": "Read", "tasks": [ { "task": "HoldTask", "params": {
                "Text": { "var": "Id" }, "Object": { "var": "Target" },
                "Asset": { "asset": "Defs/Test/Marker" }, "Component": { "sceneObject": "Battle/Leader" },
                "Mode": "Second", "Position": [1, 2.5, -3], "Big": 5000000000 } } ] }
          ]
        }
        """);
        var hold = (HoldTask)graph.GetState("Read")!.Tasks[0];
        // Read before anything has run, this shows the variable's starting value. The same
        // parameter gives the new text after the write, so it reads through to the variable
        // instead of holding a copy.
        Assert.Equal("none", hold.Text.Value);

        graph.Start();
        // The write task ends as it starts, so one update is enough to reach Read.
        graph.Update();

        Assert.Equal("walls-7", graph.Variables.GetValue<string>("Id"));
        Assert.Equal("walls-7", hold.Text.Value);
        Assert.Same(leaf, hold.Object.Value);
        Assert.Same(asset, hold.Asset);
        // The JSON names only a scene object; as the field is of a component type, the component
        // found on that object is stored.
        Assert.Same(component, hold.Component);
        Assert.Equal(TestMode.Second, hold.Mode);
        Assert.Equal(new Vector3(1, 2.5f, -3), hold.Position);
        // The number is above the int limit of 2,147,483,647, so it would not survive being read
        // as an int.
        Assert.Equal(5_000_000_000L, hold.Big);
    }

    [Fact]
    public void A_variable_refuses_a_value_of_another_type()
    {
        var graph = Load("""{ "variables": [ { "name": "Id", "type": "Text" } ], "states": [ { "name": "S" } ] }""");
        // The int is not turned into text: the write is dropped and logged, and nothing is thrown.
        graph.Variables.SetValue("Id", 5);
        Assert.Equal(string.Empty, graph.Variables.GetValue<string>("Id"));
        Assert.True(_host.LogSink.Contains("cannot be stored"));
    }

    [Fact]
    public void Bad_graph_data_reports_every_error_at_once_naming_each()
    {
        // One bad entry must not hide the next. The HoldTask alone has three faults, each in
        // another parameter, and all three are expected.
        var result = GraphLoader.Load("""
        {
          "variables": [ { "name": "Group", "type": "NoSuchType" }, { "name": "Id", "type": "Text" } ],
          "start": "Missing",
          "states": [
            { "name": "A", "tasks": [
                { "task": "NoSuchTask" },
                { "task": "RecordTask", "params": { "Nope": 1, "Label": 3 } },
                { "task": "RecordTask", "params": { "Label": { "var": "Id" } } },
                { "task": "HoldTask", "params": { "Text": { "var": "Ghost" }, "Mode": "Third", "Object": { "var": "Id" } } } ],
              "next": "Z" },
            { "name": "A" }
          ]
        }
        """, _registry, "bad.json");

        Assert.False(result.Succeeded);
        var expected = new[]
        {
            "variable 'Group': unknown variable type 'NoSuchType'",
            "state 'A' is declared twice",
            "unknown task class 'NoSuchTask'",
            "RecordTask has no parameter 'Nope'",
            "parameter 'Label': '3' is not a String",
            "parameter 'Label': cannot be bound to a variable",
            "unknown variable 'Ghost'",
            "'\"Third\"' is not a member of TestMode",
            "variable 'Id' holds Text, not SceneObject",
            "transition to unknown state 'Z'",
            "unknown start state 'Missing'",
        };
        foreach (var e in expected) Assert.Contains(result.Errors, x => x.Contains(e) && x.StartsWith("bad.json"));
        // The loop above finds each expected text in any order; equal counts then rule out extra
        // or repeated errors. With no report passed in, each of the eleven is also logged once.
        Assert.Equal(expected.Length, result.Errors.Count);
        Assert.Equal(expected.Length, _host.LogSink.Errors.Count());
    }

    [Fact]
    public void Graph_errors_given_a_report_name_the_file_apart_from_the_message_and_log_nothing()
    {
        var report = new ContentReport();
        var result = GraphLoader.Load("""{ "states": [ { "name": "A", "next": "Z" }, { "name": "A" } ] }""", _registry, "bad.json", report);

        Assert.False(result.Succeeded);
        // The order is fixed here, unlike in the test above: the duplicate state comes before the
        // bad transition. Messages leave out the file name, which the report keeps separately and
        // puts in front in its Lines.
        Assert.Equal(new[] { "state 'A' is declared twice", "state 'A': transition to unknown state 'Z'" }, report.Problems.Select(p => p.Message));
        Assert.All(report.Problems, p => Assert.Equal("bad.json", p.File));
        Assert.Equal(report.Lines, result.Errors);
        // Checked before the missing file is tried, so it speaks for the graph errors alone.
        Assert.Empty(_host.LogSink.Errors);

        var missing = new ContentReport();
        _host.ExpectError("graphs/none.json");
        Assert.False(GraphLoader.LoadFile("graphs/none.json", _registry, missing).Succeeded);
        Assert.Equal(new[] { "graphs/none.json: graph file not found" }, missing.Lines);
    }

    [Fact]
    public void The_save_task_exists_only_when_registered_and_writes_through_the_given_store()
    {
        const string json = """
        { "states": [ { "name": "S", "tasks": [ { "task": "SaveIntTask", "params": { "Key": "TutorialState", "Value": 2 } } ] } ] }
        """;
        // Calls the loader directly, because the Load helper would fail the test on this expected
        // error.
        Assert.False(GraphLoader.Load(json, _registry).Succeeded);

        var store = new MemorySaveStore();
        // Added to the same registry, after which the very same text loads.
        _registry.RegisterSaveTasks(store);
        var graph = Load(json);
        graph.Start();
        Assert.Equal(2, store.Values["TutorialState"]);
        Assert.True(graph.CurrentState!.AllTasksFinished);
    }

    [Fact]
    public void A_task_that_throws_is_logged_and_counts_as_finished()
    {
        _registry.Register<ThrowingTask>();
        var graph = Load("""{ "states": [ { "name": "S", "tasks": [ { "task": "ThrowingTask" } ], "next": "T" }, { "name": "T" } ] }""");
        graph.Start();
        // The exception does not leave Start; it ends up as a Failed status and a log entry.
        Assert.Equal(ActionStatus.Failed, graph.CurrentState!.Tasks[0].Status);
        Assert.True(_host.LogSink.Contains("task ThrowingTask failed in its start"));
        // Failed counts as finished, so the transition runs as it would after a success.
        graph.Update();
        Assert.Equal("T", graph.CurrentState!.Name);
    }

    [Fact]
    public void The_owner_component_runs_its_graph_on_the_frame_loop()
    {
        // Only the definition is handed over; the owner makes its own graph from it.
        var definition = GraphLoader.Load(ThreeStates, _registry).Definition!;
        var owner = new SceneObject("Tutorial").AddComponent<GraphOwner>();
        owner.Definition = definition;
        _host.Frames(3);
        Assert.False(owner.Graph!.IsRunning); // nothing starts it but a call

        owner.StartGraph();
        Assert.Equal("A", owner.Graph.CurrentState!.Name);
        // C is three updates away: one to leave A and two for B's countdown. The limit of ten
        // frames turns a stuck graph into a failure instead of an endless wait.
        _host.Until("graph reaches C", () => owner.Graph.CurrentState?.Name == "C", maxFrames: 10);
        Assert.Equal("start c", Journal.Lines[^1]);

        // C's task would wait for ever, so the graph stops here only because its owner is
        // destroyed.
        EngineObject.DestroyImmediate(owner.SceneObject);
        Assert.False(owner.Graph.IsRunning);
    }

    private sealed class ThrowingTask : ActionTask
    {
        protected override void OnExecute() => throw new InvalidOperationException("boom");
    }
}
