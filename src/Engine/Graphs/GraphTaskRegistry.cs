using System.Numerics;

namespace Castellan.Engine.Graphs;

/// <summary>
/// The task classes and variable types a graph may name. Graph data can only create tasks registered here;
/// any other class name is an error when the graph loads.
/// </summary>
public sealed class GraphTaskRegistry
{
    private readonly Dictionary<string, TaskRegistration> _tasks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _variableTypes = new(StringComparer.Ordinal);

    public GraphTaskRegistry()
    {
        RegisterVariableType<string>("Text");
        RegisterVariableType<bool>("Bool");
        RegisterVariableType<int>("Int");
        RegisterVariableType<float>("Float");
        RegisterVariableType<Vector2>("Vector2");
        RegisterVariableType<Vector3>("Vector3");
        RegisterVariableType<SceneObject>("SceneObject");
    }

    /// <summary>Registers a task class under its class name.</summary>
    public GraphTaskRegistry Register<T>() where T : ActionTask, new() => Register<T>(typeof(T).Name);

    public GraphTaskRegistry Register<T>(string name) where T : ActionTask, new() => Register(name, typeof(T), () => new T());

    /// <summary>Registers a task class built by a factory (for tasks that take services at construction).</summary>
    public GraphTaskRegistry Register(string name, Type type, Func<ActionTask> factory)
    {
        if (!typeof(ActionTask).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not an action task", nameof(type));
        if (_tasks.ContainsKey(name)) Log.Warning($"Graph task '{name}' registered again; the later class wins");
        _tasks[name] = new TaskRegistration(name, type, factory);
        return this;
    }

    /// <summary>Adds the runner's own save tasks, which write through <paramref name="store"/>.</summary>
    public GraphTaskRegistry RegisterSaveTasks(IGraphSaveStore store)
    {
        Register(nameof(SaveIntTask), typeof(SaveIntTask), () => new SaveIntTask(store));
        return this;
    }

    public GraphTaskRegistry RegisterVariableType<T>(string name) => RegisterVariableType(name, typeof(T));

    public GraphTaskRegistry RegisterVariableType(string name, Type type)
    {
        _variableTypes[name] = type;
        return this;
    }

    public bool TryGetTask(string name, out TaskRegistration registration) => _tasks.TryGetValue(name, out registration!);

    public bool TryGetVariableType(string name, out Type type) => _variableTypes.TryGetValue(name, out type!);

    public IEnumerable<TaskRegistration> Tasks => _tasks.Values;
}

/// <summary>One registered task class: its name, type, factory and editor texts.</summary>
public sealed class TaskRegistration
{
    internal TaskRegistration(string name, Type type, Func<ActionTask> factory)
    {
        Name = name;
        Type = type;
        Factory = factory;
        var info = (TaskInfoAttribute?)Attribute.GetCustomAttribute(type, typeof(TaskInfoAttribute), inherit: false);
        Category = info?.Category ?? string.Empty;
        Description = info?.Description ?? string.Empty;
    }

    public string Name { get; }
    public Type Type { get; }
    public string Category { get; }
    public string Description { get; }
    internal Func<ActionTask> Factory { get; }

    internal ActionTask Create()
    {
        var task = Factory();
        task.TaskName = Name;
        return task;
    }
}
