using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Tutorial;

/// <summary>Raised once per scene run, on the first state entry of the tutorial graph notified after its start.</summary>
public class FSMStartEvent : AbstractEvent
{
}

/// <summary>
/// Starts the tutorial graph and fills the injected members of its action tasks through the scene injector on
/// every state the graph enters, so the tasks find the game's services. It subscribes only after the start call
/// returns: an entry made inside the start is neither injected nor counted; the first entry after it also
/// raises <see cref="FSMStartEvent"/>.
/// While the graph names a <see cref="BattleRestartState"/> (the battle part of the tutorial does), a restarted
/// battle enters that state, so a player whose army fell is led through the battle again from there instead of
/// being left in a step that the fresh battle cannot finish. With none named a restart leaves the graph alone.
/// </summary>
public class FSMInjector : Component
{
    [SerializeField] private GraphOwner? _fsmOwner;

    [Inject] public IInjector Injector { get; set; }

    [Inject] public IEventDispatcher EventDispatcher { get; set; }

    private StateGraph? _fsm;

    /// <summary>The state a restarted battle enters; null or empty: none. Set by the graph's own tasks.</summary>
    public string? BattleRestartState { get; set; }

    /// <summary>The owner of the tutorial graph (scene data).</summary>
    public GraphOwner? FsmOwner
    {
        get => _fsmOwner;
        set => _fsmOwner = value;
    }

    protected override void Start()
    {
        if (_fsmOwner == null)
        {
            Log.Error($"{nameof(FSMInjector)} '{Name}' has no graph owner");
            return;
        }
        _fsm = _fsmOwner.Graph;
        if (_fsm == null) return;
        _fsmOwner.StartGraph();
        _fsm.StateEntered += OnStateEnter;
        _fsm.StateEntered += OnFirstStateEnter;
        Subscriptions.Listen<BattleRestartEvent>(EventDispatcher, OnBattleRestart);
    }

    /// <summary>Injects the graph's tasks, then enters the named state of <paramref name="fsm"/>.</summary>
    public void EnterState(string stateName, StateGraph fsm)
    {
        var state = fsm.GetState(stateName);
        if (state == null)
        {
            Log.Error($"Tutorial graph '{fsm.Name}' has no state '{stateName}'");
            return;
        }
        InjectStateTasks(state);
        fsm.EnterState(state);
    }

    protected override void OnDestroy()
    {
        if (_fsmOwner == null || _fsm == null) return;
        var graph = _fsmOwner.Graph;
        if (graph != null) graph.StateEntered -= OnStateEnter;
    }

    private void OnStateEnter(GraphState state) => InjectStateTasks(state);

    private void OnBattleRestart(BattleRestartEvent e)
    {
        if (string.IsNullOrEmpty(BattleRestartState) || _fsm == null || !_fsm.IsRunning) return;
        Log.Info($"Battle restarted in tutorial state '{_fsm.CurrentState?.Name}': entering '{BattleRestartState}'");
        EnterState(BattleRestartState, _fsm);
    }

    private void OnFirstStateEnter(GraphState state)
    {
        _fsm!.StateEntered -= OnFirstStateEnter;
        EventDispatcher.DispatchEvent(new FSMStartEvent());
    }

    private void InjectStateTasks(GraphState state)
    {
        var tasks = state.Graph.GetAllTasks().ToArray();
        foreach (var task in tasks) Injector.InjectInto(task);
    }
}
