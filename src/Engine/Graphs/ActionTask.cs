namespace Castellan.Engine.Graphs;

/// <summary>Where a task stands in the current run of its state.</summary>
public enum ActionStatus
{
    /// <summary>Not started since its state was last entered.</summary>
    Idle,
    Running,
    /// <summary>Ended with success through <see cref="ActionTask.EndAction"/>.</summary>
    Succeeded,
    /// <summary>Its start or per-frame step threw; the failure was logged and the task counts as finished.</summary>
    Failed,
    /// <summary>Its state was left while it was still running.</summary>
    Stopped,
}

/// <summary>The two texts shown for a task class in the graph editor.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TaskInfoAttribute : Attribute
{
    public TaskInfoAttribute(string category, string description)
    {
        Category = category;
        Description = description;
    }

    public string Category { get; }
    public string Description { get; }
}

/// <summary>
/// Base of every task a graph state runs.
///
/// Life of a task, per entry of its state:
///   1. the state is entered: the task is reset to Idle (after the state-entry notification);
///   2. <see cref="OnExecute"/> runs once, the task being Running;
///   3. while it is Running, <see cref="OnUpdate"/> runs once per update of the graph;
///   4. <see cref="EndAction"/> finishes it with success; calling it on a task that is not running does nothing
///      but let go of its <see cref="Subscriptions"/>, which <see cref="EndAction"/> always undoes;
///   5. leaving the state while the task runs stops it (<see cref="OnStop"/>); a later EndAction is ignored.
/// Parameters are public fields (or [SerializeField] fields) set from the graph data; a field of type
/// <see cref="TaskParameter{T}"/> may be bound to a graph variable instead of a fixed value.
/// </summary>
public abstract class ActionTask
{
    /// <summary>The name under which the task class was registered (the class name unless given).</summary>
    public string TaskName { get; internal set; } = string.Empty;

    /// <summary>The state that holds the task.</summary>
    public GraphState? State { get; internal set; }

    /// <summary>The graph that holds the task's state.</summary>
    public StateGraph? Graph => State?.Graph;

    public ActionStatus Status { get; private set; } = ActionStatus.Idle;

    public bool IsRunning => Status == ActionStatus.Running;

    /// <summary>Ended (with success or by a logged failure) in the current run of its state.</summary>
    public bool IsFinished => Status is ActionStatus.Succeeded or ActionStatus.Failed;

    /// <summary>What the task listens to while it waits; undone by <see cref="EndAction"/>. Leaving the state
    /// early leaves them in force, so a late event still reaches the task, lets go and ends nothing.</summary>
    protected Subscriptions Subscriptions => _subscriptions ??= new Subscriptions();

    private Subscriptions? _subscriptions;

    /// <summary>Called once when the task's state is entered.</summary>
    protected virtual void OnExecute() { }

    /// <summary>Called on every update of the graph while the task runs.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Called when the task's state is left while the task still runs.</summary>
    protected virtual void OnStop() { }

    /// <summary>Finishes the task with success. Does nothing when the task is not running.</summary>
    public void EndAction()
    {
        _subscriptions?.DisposeAll();
        if (Status != ActionStatus.Running) return;
        Status = ActionStatus.Succeeded;
    }

    internal void Reset() => Status = ActionStatus.Idle;

    internal void Begin()
    {
        Status = ActionStatus.Running;
        try { OnExecute(); }
        catch (Exception ex) { Fail("start", ex); }
    }

    internal void Tick()
    {
        if (Status != ActionStatus.Running) return;
        try { OnUpdate(); }
        catch (Exception ex) { Fail("update", ex); }
    }

    internal void Halt()
    {
        if (Status != ActionStatus.Running)
        {
            return;
        }
        Status = ActionStatus.Stopped;
        try { OnStop(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private void Fail(string step, Exception ex)
    {
        Log.Error($"Graph '{Graph?.Name}', state '{State?.Name}': task {TaskName} failed in its {step}: {ex.GetType().Name}: {ex.Message}");
        Log.Exception(ex);
        if (Status == ActionStatus.Running) Status = ActionStatus.Failed;
    }

    public override string ToString() => TaskName.Length > 0 ? TaskName : GetType().Name;
}
