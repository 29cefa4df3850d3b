using Kavrel;

namespace Castellan.Game.Core;

/// <summary>Runs when the application is paused and does nothing: every change was saved when it happened.</summary>
public class ApplcationPausedCommand : Command
{
    [Inject] private ApplicationPausedEvent applicationPausedEvent;
    [Inject] private IFsm _fsm;

    public override void Execute()
    {
    }
}
