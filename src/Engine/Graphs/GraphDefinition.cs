using System.Reflection;

namespace Castellan.Engine.Graphs;

/// <summary>
/// A graph as loaded and checked from its data file: states with their tasks and parameters, variables and
/// transitions. Shared and read-only; <see cref="Instantiate"/> makes a runnable <see cref="StateGraph"/>.
/// </summary>
public sealed class GraphDefinition : Asset
{
    private GraphDefinition() : this(string.Empty, Array.Empty<VariableDefinition>(), Array.Empty<StateDefinition>(), 0) { }

    internal GraphDefinition(string graphName, IReadOnlyList<VariableDefinition> variables, IReadOnlyList<StateDefinition> states, int startIndex)
    {
        Name = graphName;
        Variables = variables;
        States = states;
        StartIndex = startIndex;
    }

    public IReadOnlyList<VariableDefinition> Variables { get; }
    public IReadOnlyList<StateDefinition> States { get; }

    /// <summary>Index of the state entered when the graph starts.</summary>
    public int StartIndex { get; }

    public StateDefinition StartState => States[StartIndex];

    /// <summary>A new running copy of the graph; literal references are resolved now.</summary>
    public StateGraph Instantiate(IGraphReferenceResolver? resolver = null) => new(this, resolver ?? SceneReferenceResolver.Instance);
}

public sealed class VariableDefinition
{
    internal VariableDefinition(string name, string typeName, Type type, GraphLiteral? initial)
    {
        Name = name;
        TypeName = typeName;
        Type = type;
        Initial = initial;
    }

    public string Name { get; }
    public string TypeName { get; }
    public Type Type { get; }
    public GraphLiteral? Initial { get; }
}

public sealed class StateDefinition
{
    internal StateDefinition(string name, IReadOnlyList<TaskDefinition> tasks, string? next)
    {
        Name = name;
        Tasks = tasks;
        Next = next;
    }

    public string Name { get; }
    public IReadOnlyList<TaskDefinition> Tasks { get; }

    /// <summary>The state entered once every task of this one has finished; null for a state the graph stays in.</summary>
    public string? Next { get; }
}

public sealed class TaskDefinition
{
    internal TaskDefinition(TaskRegistration registration, IReadOnlyList<ParameterDefinition> parameters)
    {
        Registration = registration;
        Parameters = parameters;
    }

    public TaskRegistration Registration { get; }
    public IReadOnlyList<ParameterDefinition> Parameters { get; }
}

public sealed class ParameterDefinition
{
    internal ParameterDefinition(FieldInfo field, GraphLiteral? literal, string? variableName)
    {
        Field = field;
        Literal = literal;
        VariableName = variableName;
    }

    public FieldInfo Field { get; }

    /// <summary>The fixed value, when the parameter is not bound.</summary>
    public GraphLiteral? Literal { get; }

    /// <summary>The bound variable, when the parameter is bound.</summary>
    public string? VariableName { get; }
}

/// <summary>A fixed value of the graph data: a plain value, or a reference resolved when the graph is instantiated.</summary>
public sealed class GraphLiteral
{
    private GraphLiteral(object? value, GraphReference? reference)
    {
        Value = value;
        Reference = reference;
    }

    public object? Value { get; }
    public GraphReference? Reference { get; }

    public static GraphLiteral Of(object? value) => new(value, null);

    public static GraphLiteral Of(GraphReference reference) => new(null, reference);
}

public enum GraphReferenceKind
{
    /// <summary>An entry of <see cref="Resources"/> by path (a definition asset or a template).</summary>
    Asset,
    /// <summary>An object of the running scenes by hierarchy path ("Root/Child"), or one of its components.</summary>
    SceneObject,
}

public sealed record GraphReference(GraphReferenceKind Kind, string Path, Type TargetType)
{
    public override string ToString() => $"{(Kind == GraphReferenceKind.Asset ? "asset" : "sceneObject")} \"{Path}\"";
}
