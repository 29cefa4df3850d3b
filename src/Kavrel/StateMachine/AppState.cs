namespace Kavrel;

/// <summary>
/// A state of the application state machine. The base transitions finish inside the call; subclasses
/// that animate override <see cref="TransitionIn"/>/<see cref="TransitionOut"/> and end them with
/// <see cref="TransitionInFinished"/>/<see cref="TransitionOutFinished"/>.
/// <see cref="UnregisterEventHandlers"/> runs twice when a state closes and must tolerate it.
/// </summary>
public class AppState<TScreen> : IAppState where TScreen : AppStateScreen, new()
{
    [Inject] protected IEventDispatcher EventDispatcher;
    [Inject] protected IInjector Injector;

    protected Fsm Fsm;
    protected TScreen Screen;
    protected bool IsDestroyed;

    public void SetScreen(AppStateScreen screen)
    {
        if (screen is TScreen typed)
        {
            Screen = typed;
            return;
        }
        Log.Error(Tags.Aqua(string.Format("{0} : Given screen {1} is not of the type {2}",
            this, screen?.GetType(), typeof(TScreen))));
    }

    public virtual void Init(Fsm fsm)
    {
        if (Screen == null)
        {
            Screen = new TScreen();
            Injector?.InjectInto(Screen);
        }
        Fsm = fsm;
        RegisterEventHandlers();
    }

    public virtual void Destroy()
    {
        IsDestroyed = true;
        Screen?.Destroy();
        UnregisterEventHandlers();
    }

    public virtual void TransitionIn()
    {
        Screen.Enter();
        TransitionInFinished();
    }

    public virtual void TransitionOut()
    {
        Screen.Exit();
        TransitionOutFinished();
    }

    public virtual void TransitionInFinished() => Fsm.SetTransitionInFinished();

    public virtual void TransitionOutFinished()
    {
        UnregisterEventHandlers();
        Fsm.SetTransitionOutFinished();
    }

    public virtual void RegisterEventHandlers() { }
    public virtual void UnregisterEventHandlers() { }
}
