/*
 * Contract between a machine and its states; Fsm calls Init, TransitionIn, TransitionOut, then
 * Destroy.
 */
namespace Kavrel;

public interface IAppState
{
    void TransitionIn();
    void TransitionOut();
    void SetScreen(AppStateScreen screen);
    void Init(Fsm fsm);
    void Destroy();
}

public interface IFsm
{
    IAppState? CurrentState { get; }
    TransitionType CurrentTransition { get; }
    void SwitchState(IAppState newState);
    void Destroy();
}
