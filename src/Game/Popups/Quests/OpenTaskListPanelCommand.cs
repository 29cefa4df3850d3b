using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>Opens the quests popup with the tutorial step of the request (possibly empty) and shows it.</summary>
public class OpenTaskListPanelCommand : Command
{
    [Inject] private IPopUpManager _popUpManager;
    [Inject] private OpenTaskListEvent _openTaskListEvent;

    public override void Execute()
    {
        var popup = _popUpManager?.ShowPopUp<QuestsPopupMediator>(string.Empty, null);
        if (popup == null) return;
        popup._stepData = _openTaskListEvent?.StepData;
        popup._blockRewardOnGameTask = _openTaskListEvent?.BlockReward ?? false;
        popup.Show();
    }
}
