namespace Kavrel;

/// <summary>The plain object that carries a state's view logic.</summary>
public abstract class AppStateScreen
{
    public Action? TransitionInFinished;
    public Action? TransitionOutFinished;
    public TransitionType TransitionType;

    /// <summary>What the screen listens to while its state is entered; undone when the state exits.</summary>
    protected readonly Subscriptions Subscriptions = new();

    public virtual void Enter() => TransitionType = TransitionType.TransitionIn;

    public virtual void Exit()
    {
        TransitionType = TransitionType.TransitionOut;
        Subscriptions.DisposeAll();
    }

    public virtual void Destroy() { }

    public void InvokeTransitionInFinished()
    {
        TransitionType = TransitionType.None;
        TransitionInFinished?.Invoke();
    }

    public void InvokeTransitionOutFinished()
    {
        TransitionType = TransitionType.None;
        TransitionOutFinished?.Invoke();
    }
}

/// <summary>Screen of a nested state machine, told about its sub-states entering and leaving.</summary>
public class FsmStateScreen : AppStateScreen
{
    public virtual void SubstateIn(IAppState state) { }
    public virtual void SubstateOut(IAppState state) { }
}
