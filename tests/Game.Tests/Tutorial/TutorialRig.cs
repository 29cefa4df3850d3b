using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Tutorial;

/// <summary>The save store the graphs' save tasks write to in these tests.</summary>
public sealed class MemoryGraphSaves : IGraphSaveStore
{
    public readonly Dictionary<string, int> Values = new();
    public void SaveInt(string key, int value) => Values[key] = value;
}

/// <summary>
/// Runs tutorial action tasks headless: a graph with one state "S" holding the given tasks (then "Done"),
/// built from the game's registry and injected on every entry as the graph injector does.
/// </summary>
public sealed class TutorialRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly EventDispatcher Events = new();
    public readonly Injector Injector = new(typeof(InjectAttribute));
    public readonly MemoryGraphSaves Saves = new();
    public readonly GraphTaskRegistry Registry;

    public TutorialRig()
    {
        Registry = TutorialGraphs.CreateRegistry(Saves);
        Injector.MapObject<IEventDispatcher>(Events);
        Injector.MapObject<IInjector>(Injector);
    }

    public StateGraph Graph(string tasks, string variables = "[]") => Graph(Registry, Injector, tasks, variables);

    /// <summary>The one-state graph, injected through <paramref name="injector"/> (for tests with their own world).</summary>
    public static StateGraph Graph(GraphTaskRegistry registry, IInjector injector, string tasks, string variables = "[]")
    {
        var json = $$"""
        { "name": "Test", "variables": {{variables}},
          "states": [ { "name": "S", "tasks": [ {{tasks}} ], "next": "Done" }, { "name": "Done" } ] }
        """;
        var result = GraphLoader.Load(json, registry);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var graph = result.Definition!.Instantiate();
        graph.StateEntered += s => { foreach (var t in s.Graph.GetAllTasks()) injector.InjectInto(t); };
        return graph;
    }

    /// <summary>A started graph (its state "S" entered).</summary>
    public StateGraph Run(string tasks, string variables = "[]")
    {
        var graph = Graph(tasks, variables);
        graph.Start();
        return graph;
    }

    public static ActionTask Task(StateGraph graph, int index = 0) => graph.GetState("S")!.Tasks[index];

    public List<T> Record<T>() where T : AbstractEvent => Events.Record<T>();

    public void Dispose() => Host.Dispose();
}
