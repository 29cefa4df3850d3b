/*
 * Nests one machine in another: to ParentFsm it is a state, to its substates it is the machine,
 * and the two transition handshakes run separately. One Screen, created in Init, is shared with
 * the inner state and the substates.
 */
namespace Kavrel;

/// <summary>A state that is itself a machine of <see cref="SubState{T}"/> children.</summary>
public class FsmState<T> : Fsm, IAppState where T : FsmStateScreen, new()
{
    public Fsm ParentFsm;
    public T Screen;
    private readonly AppState<T> state = new();

    public virtual void Init(Fsm fsm)
    {
        Screen = new T();
        Injector?.InjectInto(Screen);
        // Must precede Init, which would otherwise create a second screen.
        state.SetScreen(Screen);
        state.Init(this);
        ParentFsm = fsm;
    }

    public override void StartState(IAppState state)
    {
        if (state is not SubState<T>)
        {
            Log.Warning(Tags.Aqua(string.Format("{0} : Substate not valid. Given state has to be {1}", this, typeof(SubState<T>))));
        }
        state.SetScreen(Screen);
        base.StartState(state);
    }

    public virtual void TransitionIn()
    {
        Screen.Enter();
        // Answers the parent; this machine's own transition field tracks only its substates.
        ParentFsm.SetTransitionInFinished();
    }

    public virtual void TransitionOut()
    {
        Screen.Exit();
        state.UnregisterEventHandlers();
        ParentFsm.SetTransitionOutFinished();
    }

    public void SetScreen(AppStateScreen screen) { }
}

/// <summary>A child state of an <see cref="FsmState{T}"/>.</summary>
public class SubState<T> : AppState<T> where T : FsmStateScreen, new()
{
    /// <summary>
    /// Skips the base TransitionIn, which would enter the screen a second time.
    /// </summary>
    public override void TransitionIn()
    {
        Screen.SubstateIn(this);
        Screen.Enter();
        base.TransitionInFinished();
    }

    public override void TransitionOut()
    {
        Screen.SubstateOut(this);
        Screen.Exit();
        base.TransitionOutFinished();
    }
}
