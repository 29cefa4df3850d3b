using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Engine.SaveFiles;

namespace Castellan.Game.Tutorial;

/// <summary>
/// The task classes and variable types the tutorial graphs may name, and the loading of the graph files under
/// content/graphs/. Each loaded graph is registered in the resources under "Graphs/" and the graph's name ("Graphs/Tutorial").
/// </summary>
public static class TutorialGraphs
{
    public const string Folder = "graphs";
    public const string ResourceFolder = "Graphs";
    public const string TutorialGraphName = "Tutorial";

    /// <summary>The registry of the game's action tasks, the runner's save tasks (writing through <paramref name="saveStore"/>) and the graph variable types.</summary>
    public static GraphTaskRegistry CreateRegistry() => CreateRegistry(SaveFileGraphStore.Instance);

    public static GraphTaskRegistry CreateRegistry(IGraphSaveStore saveStore)
    {
        var registry = new GraphTaskRegistry();
        registry.RegisterSaveTasks(saveStore);
        RegisterVariableTypes(registry);
        RegisterActions(registry);
        return registry;
    }

    /// <summary>The tutorial graph from content/graphs/tutorial.json; null (logged) when it has errors.</summary>
    public static GraphDefinition? LoadTutorial(GraphTaskRegistry registry)
    {
        var result = GraphLoader.LoadFile($"{Folder}/tutorial.json", registry);
        if (result.Definition != null) Resources.Register($"{ResourceFolder}/{result.Definition.Name}", result.Definition);
        return result.Definition;
    }

    /// <summary>Loads every graph file; a graph with errors is logged and skipped. Returns the graphs loaded.</summary>
    public static List<GraphDefinition> LoadAll(GraphTaskRegistry registry)
    {
        var list = new List<GraphDefinition>();
        foreach (var path in Content.List(Folder, "*.json"))
        {
            var result = GraphLoader.LoadFile(path, registry);
            if (result.Definition == null) continue;
            Resources.Register($"{ResourceFolder}/{result.Definition.Name}", result.Definition);
            list.Add(result.Definition);
        }
        return list;
    }

    private static void RegisterVariableTypes(GraphTaskRegistry registry)
    {
        registry.RegisterVariableType<Quests.QuestGroupList>(nameof(Quests.QuestGroupList));
        registry.RegisterVariableType<Battle.GroupController>(nameof(Battle.GroupController));
    }

    // The tutorial's action classes, one line each.
    private static void RegisterActions(GraphTaskRegistry registry)
    {
    }
}
