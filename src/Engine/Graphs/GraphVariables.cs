namespace Castellan.Engine.Graphs;

/// <summary>A named, typed value of a graph that tasks read and write through bound parameters.</summary>
public sealed class GraphVariable
{
    private object? _value;

    internal GraphVariable(string name, string typeName, Type valueType, object? value)
    {
        Name = name;
        TypeName = typeName;
        ValueType = valueType;
        _value = value;
    }

    public string Name { get; }

    /// <summary>The type name the graph data gave ("Text", "SceneObject", ...).</summary>
    public string TypeName { get; }

    public Type ValueType { get; }

    /// <summary>The current value. Setting a value of another type is logged and ignored.</summary>
    public object? Value
    {
        get => _value is EngineObject eo && !eo.IsAlive ? null : _value;
        set
        {
            if (value != null && !ValueType.IsInstanceOfType(value))
            {
                Log.Error($"Graph variable '{Name}' holds {TypeName}; a {value.GetType().Name} cannot be stored in it");
                return;
            }
            _value = value ?? (ValueType.IsValueType ? Activator.CreateInstance(ValueType) : null);
        }
    }

    public override string ToString() => $"{Name} ({TypeName}) = {Value}";
}

/// <summary>The variables of one running graph, by name.</summary>
public sealed class GraphVariables
{
    private readonly Dictionary<string, GraphVariable> _byName = new(StringComparer.Ordinal);
    private readonly List<GraphVariable> _ordered = new();

    internal void Add(GraphVariable variable)
    {
        _byName[variable.Name] = variable;
        _ordered.Add(variable);
    }

    public IReadOnlyList<GraphVariable> All => _ordered;

    public GraphVariable? Get(string name) => _byName.TryGetValue(name, out var v) ? v : null;

    /// <summary>The variable's value as <typeparamref name="T"/>; the default when it is missing or of another type.</summary>
    public T? GetValue<T>(string name) => Get(name)?.Value is T t ? t : default;

    /// <summary>Sets a variable's value; a missing variable is logged.</summary>
    public void SetValue(string name, object? value)
    {
        var v = Get(name);
        if (v == null)
        {
            Log.Error($"Graph variable '{name}' does not exist");
            return;
        }
        v.Value = value;
    }
}

/// <summary>A task parameter that is either a fixed value or bound to a graph variable.</summary>
public interface ITaskParameter
{
    Type ValueType { get; }
    string? VariableName { get; }
    void SetLiteral(object? value);
    void Bind(string variableName);
    void Attach(GraphVariable variable);
}

/// <summary>
/// A task parameter: a fixed value set in the graph data, or a binding to a named graph variable whose value
/// is read and written at run time.
/// </summary>
public sealed class TaskParameter<T> : ITaskParameter
{
    private T? _literal;
    private GraphVariable? _variable;

    public TaskParameter() { }

    public TaskParameter(T? value) => _literal = value;

    public Type ValueType => typeof(T);

    /// <summary>The variable the parameter is bound to, or null for a fixed value.</summary>
    public string? VariableName { get; private set; }

    public bool IsBound => VariableName != null;

    /// <summary>The fixed value, or the bound variable's current value (the default when it holds none).</summary>
    public T? Value
    {
        get
        {
            if (VariableName == null) return _literal;
            return _variable?.Value is T t ? t : default;
        }
        set
        {
            if (VariableName == null)
            {
                _literal = value;
                return;
            }
            if (_variable == null)
            {
                Log.Error($"Task parameter bound to '{VariableName}' has no variable to write");
                return;
            }
            _variable.Value = value;
        }
    }

    void ITaskParameter.SetLiteral(object? value) => _literal = value is T t ? t : default;

    void ITaskParameter.Bind(string variableName) => VariableName = variableName;

    void ITaskParameter.Attach(GraphVariable variable) => _variable = variable;

    public override string ToString() => VariableName != null ? $"${VariableName}" : $"{_literal}";
}
