/*
 * Drives states by a handshake: the machine calls TransitionIn or TransitionOut, and the state
 * answers with SetTransitionInFinished or SetTransitionOutFinished, inside that call or later.
 * Until the answer comes _currentTransition stays set, and SwitchState only queues.
 */
namespace Kavrel;

/// <summary>
/// Runs at most one application state. Switching closes the current state (transition out) and then
/// starts the new one (init, transition in); requests made while a transition runs are queued in order.
/// </summary>
public class Fsm : IFsm, IDestroyable
{
    [Inject] protected IInjector Injector;

    private readonly Queue<IAppState> _nextStates = new();
    private IAppState? _currentState;
    private TransitionType _currentTransition = TransitionType.None;

    public IAppState? CurrentState => _currentState;
    public TransitionType CurrentTransition => _currentTransition;

    public virtual void SwitchState(IAppState newState)
    {
        Injector?.InjectInto(newState);
        if (_currentTransition != TransitionType.None)
        {
            _nextStates.Enqueue(newState);
            return;
        }
        if (_currentState == null)
        {
            StartState(newState);
            return;
        }
        // Queued before closing, because a state may finish its exit inside the call, and
        // SetTransitionOutFinished starts whatever the queue holds by then.
        _nextStates.Enqueue(newState);
        CloseCurrentState();
    }

    public virtual void StartState(IAppState state)
    {
        _currentState = state;
        state.Init(this);
        // Set before the call: a state that finishes entering at once resets it to None, and
        // setting it afterwards would leave later requests queued.
        _currentTransition = TransitionType.TransitionIn;
        state.TransitionIn();
    }

    public virtual void Destroy()
    {
        _nextStates.Clear();
        CloseCurrentState();
    }

    void IDestroyable.OnDestroy() => Destroy();

    public void SetTransitionInFinished()
    {
        _currentTransition = TransitionType.None;
        // Queued states are not skipped: with B and C waiting, B enters fully before it is closed
        // for C.
        if (_nextStates.Count > 0) CloseCurrentState();
    }

    public void SetTransitionOutFinished()
    {
        _currentState?.Destroy();
        _currentState = null;
        _currentTransition = TransitionType.None;
        if (_nextStates.Count > 0) StartState(_nextStates.Dequeue());
    }

    public void CloseCurrentState()
    {
        _currentTransition = TransitionType.TransitionOut;
        _currentState?.TransitionOut();
    }
}
