namespace Castellan.Engine.Graphs;

/// <summary>One state of a running graph: its tasks in order and the state that follows it.</summary>
public sealed class GraphState
{
    internal readonly List<ActionTask> _tasks;

    internal GraphState(StateGraph graph, string name, List<ActionTask> tasks)
    {
        Graph = graph;
        Name = name;
        _tasks = tasks;
        foreach (var t in tasks) t.State = this;
    }

    public string Name { get; }

    /// <summary>The graph that holds the state.</summary>
    public StateGraph Graph { get; }

    public IReadOnlyList<ActionTask> Tasks => _tasks;

    /// <summary>The state entered once every task has finished; null when the graph stays here.</summary>
    public GraphState? Next { get; internal set; }

    /// <summary>Every task has ended (or the state has none).</summary>
    public bool AllTasksFinished => _tasks.TrueForAll(t => t.IsFinished);

    public override string ToString() => Name;
}

/// <summary>
/// A running state-machine graph. Entering a state: the tasks of the state being left that still run are
/// stopped; the state becomes current; the state-entry subscribers are told, in subscription order; then the
/// state's tasks start in order. A subscriber may unsubscribe itself or enter another state from inside the
/// notification: the nested entry wins, and the interrupted entry neither tells its remaining subscribers nor
/// starts its tasks. Transitions (to the next state once every task has finished) are evaluated only in
/// <see cref="Update"/>, one per update, never inside <see cref="Start"/> or an entry.
/// </summary>
public sealed class StateGraph
{
    private sealed class Subscription
    {
        public required Action<GraphState> Callback;
        public bool Active = true;
    }

    private readonly List<GraphState> _states = new();
    private readonly Dictionary<string, GraphState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<Subscription> _subscribers = new();
    private readonly GraphState _startState;
    private int _entrySerial;

    internal StateGraph(GraphDefinition definition, IGraphReferenceResolver resolver)
    {
        Definition = definition;
        Name = definition.Name;
        foreach (var vd in definition.Variables)
        {
            var value = vd.Initial == null ? null : Resolve(vd.Initial, resolver, $"variable '{vd.Name}'");
            if (value == null && vd.Type.IsValueType) value = Activator.CreateInstance(vd.Type);
            if (value == null && vd.Type == typeof(string)) value = string.Empty;
            Variables.Add(new GraphVariable(vd.Name, vd.TypeName, vd.Type, value));
        }
        foreach (var sd in definition.States)
        {
            var tasks = new List<ActionTask>();
            var index = 0;
            foreach (var td in sd.Tasks)
                tasks.Add(CreateTask(td, resolver, $"state '{sd.Name}', task {index++} ({td.Registration.Name})"));
            var state = new GraphState(this, sd.Name, tasks);
            _states.Add(state);
            _stateByName[state.Name] = state;
        }
        for (var i = 0; i < _states.Count; i++)
            if (definition.States[i].Next is { } next)
                _states[i].Next = _stateByName[next];
        _startState = _states[definition.StartIndex];
    }

    public string Name { get; }

    public GraphDefinition Definition { get; }

    public GraphVariables Variables { get; } = new();

    public IReadOnlyList<GraphState> States => _states;

    public GraphState? CurrentState { get; private set; }

    public bool IsRunning { get; private set; }

    /// <summary>Raised when a state is entered, before that state's tasks start.</summary>
    public event Action<GraphState> StateEntered
    {
        add => _subscribers.Add(new Subscription { Callback = value });
        remove
        {
            var i = _subscribers.FindLastIndex(s => s.Callback == value);
            if (i < 0) return;
            _subscribers[i].Active = false;
            _subscribers.RemoveAt(i);
        }
    }

    /// <summary>The state of that name, or null.</summary>
    public GraphState? GetState(string name) => _stateByName.TryGetValue(name, out var s) ? s : null;

    /// <summary>Every task of every state, in state order then task order; a new list on each call.</summary>
    public List<ActionTask> GetAllTasks()
    {
        var list = new List<ActionTask>();
        foreach (var s in _states) list.AddRange(s.Tasks);
        return list;
    }

    /// <summary>Starts the graph: its start state is entered inside this call. Starting a running graph does nothing.</summary>
    public void Start()
    {
        if (IsRunning) return;
        IsRunning = true;
        Enter(_startState);
    }

    /// <summary>Stops the running tasks and the graph.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        _entrySerial++;
        IsRunning = false;
        var current = CurrentState;
        CurrentState = null;
        if (current != null) foreach (var t in current.Tasks) t.Halt();
    }

    /// <summary>Enters a state of this graph (a graph not yet running starts running in it).</summary>
    public void EnterState(GraphState state)
    {
        if (state == null) throw new ArgumentNullException(nameof(state));
        if (state.Graph != this)
        {
            Log.Error($"Graph '{Name}': state '{state.Name}' belongs to graph '{state.Graph.Name}'");
            return;
        }
        IsRunning = true;
        Enter(state);
    }

    /// <summary>Enters the state of that name; an unknown name is logged and changes nothing.</summary>
    public bool EnterState(string stateName)
    {
        var state = GetState(stateName);
        if (state == null)
        {
            Log.Error($"Graph '{Name}' has no state '{stateName}'");
            return false;
        }
        EnterState(state);
        return true;
    }

    /// <summary>One frame: the running tasks of the current state update, then its transition is evaluated.</summary>
    public void Update()
    {
        if (!IsRunning || CurrentState == null) return;
        var state = CurrentState;
        var serial = _entrySerial;
        foreach (var task in state._tasks) // a state's tasks are fixed when the graph is built
        {
            task.Tick();
            if (serial != _entrySerial) return;
        }
        if (state.Next != null && state.AllTasksFinished) Enter(state.Next);
    }

    private void Enter(GraphState state)
    {
        var serial = ++_entrySerial;
        var previous = CurrentState;
        if (previous != null) foreach (var t in previous.Tasks) t.Halt();
        CurrentState = state;
        foreach (var t in state.Tasks) t.Reset();

        foreach (var sub in _subscribers.ToArray())
        {
            if (!sub.Active) continue;
            try { sub.Callback(state); }
            catch (Exception ex) { Log.Exception(ex); }
            if (serial != _entrySerial) return;
        }
        foreach (var t in state.Tasks)
        {
            t.Begin();
            if (serial != _entrySerial) return;
        }
    }

    private ActionTask CreateTask(TaskDefinition td, IGraphReferenceResolver resolver, string where)
    {
        var task = td.Registration.Create();
        foreach (var field in ParameterFields(task.GetType()))
            if (field.GetValue(task) == null) field.SetValue(task, Activator.CreateInstance(field.FieldType));
        foreach (var pd in td.Parameters)
        {
            var field = pd.Field;
            if (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(TaskParameter<>))
            {
                // Each task gets its own parameter object: a shared default instance must not carry one task's binding to another.
                var parameter = (ITaskParameter)Activator.CreateInstance(field.FieldType)!;
                if (pd.VariableName != null)
                {
                    parameter.Bind(pd.VariableName);
                    var variable = Variables.Get(pd.VariableName);
                    if (variable != null) parameter.Attach(variable);
                }
                else if (pd.Literal != null)
                {
                    parameter.SetLiteral(Resolve(pd.Literal, resolver, $"{where}, parameter '{field.Name}'"));
                }
                field.SetValue(task, parameter);
            }
            else if (pd.Literal != null)
            {
                var value = Resolve(pd.Literal, resolver, $"{where}, parameter '{field.Name}'");
                if (value != null || !field.FieldType.IsValueType) field.SetValue(task, value);
            }
        }
        return task;
    }

    private static IEnumerable<System.Reflection.FieldInfo> ParameterFields(Type type)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(ActionTask); t = t.BaseType)
            foreach (var f in t.GetFields(flags))
                if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(TaskParameter<>))
                    yield return f;
    }

    private object? Resolve(GraphLiteral literal, IGraphReferenceResolver resolver, string where)
    {
        if (literal.Reference == null) return literal.Value;
        var value = resolver.Resolve(literal.Reference);
        if (value == null) Log.Error($"Graph '{Name}', {where}: {literal.Reference} not found");
        return value;
    }

    public override string ToString() => Name;
}
