using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Screens;

public class FailedScreenView : View
{
    public Button? NextButton;
}

/// <summary>Shown when the player's last unit falls: one button restarts the battle.</summary>
public class FailedScreenMediator : Mediator<FailedScreenView>
{
    protected override void Init()
    {
        AttachButtonListener(View.NextButton!, OnNextClicked);
        base.Init();
    }

    private void OnNextClicked()
    {
        Log.Info("Restart battle event");
        DispatchEvent(new BattleRestartEvent());
    }
}

/// <summary>The failed screen as a substate screen; the game's own states show it through the screen host instead.</summary>
public class FailedScreen : FsmStateScreen
{
    [Inject] public IUIManager _uiManager;
    public FailedScreenMediator? _failedScreenMediator;

    public override void Destroy()
    {
        _failedScreenMediator?.Destroy();
        base.Destroy();
    }

    public override void SubstateIn(IAppState state)
    {
        Log.Info(state?.GetType().ToString() ?? "null");
        _failedScreenMediator = _uiManager?.CreateUIMediator<FailedScreenMediator>("FailedScreen/", null!);
    }
}
