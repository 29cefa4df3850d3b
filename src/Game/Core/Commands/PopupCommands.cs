using Castellan.Game.City;
using Castellan.Game.Popups;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>The battle's pause button: opens the pause popup.</summary>
public class PausedGameCommand : Command
{
    [Inject] public IPopUpManager _popUpManager;

    public override void Execute() => _popUpManager.ShowPopUp<PausePopupMediator>(string.Empty, null);
}

/// <summary>The game resumes: closes the pause popup when it is still open.</summary>
public class UnpausedGameCommand : Command
{
    [Inject] public IPopUpManager _popUpManager;

    public override void Execute() => _popUpManager.ClosePopUp<PausePopupMediator>();
}

/// <summary>A building's info button: opens the building info popup with the building's parameters.</summary>
public class OpenInfoPopupCommand : Command
{
    [Inject] public BuildingInfoEvent _event;
    [Inject] public IPopUpManager _popUpManager;

    public override void Execute() => _popUpManager.ShowPopUp<InfoPopupMediator>(_event.ViewInitData);
}

/// <summary>A building's upgrade button: opens the upgrade popup.</summary>
public class UpgradeRequestCommand : Command
{
    [Inject] public UpgradeRequestEvent _event;
    [Inject] public IPopUpManager _popUpManager;

    public override void Execute() => _popUpManager.ShowPopUp<UpgradePopupMediator>(_event.ViewInitData);
}

/// <summary>Every city builder is busy: opens the building queue popup.</summary>
public class OpenBuildingQueueCommand : Command
{
    [Inject] public BuildingQueueEvent _event;
    [Inject] public IPopUpManager _popUpManager;

    public override void Execute() => _popUpManager.ShowPopUp<BuildingQueuePopupMediator>(_event.ViewInitData);
}

/// <summary>A speed-up request: opens the time boost popup for the building.</summary>
public class OpenTimeBoostPopupCommand : Command
{
    [Inject] public TimeBoostEvent _event;
    [Inject] public IPopUpManager _popUpManager;

    public override void Execute() => _popUpManager.ShowPopUp<TimeBoostPopupMediator>(_event.ViewInitData);
}

/// <summary>Shows a short notice along the top of the screen for the event's time.</summary>
public class TopNotificationCommand : Command
{
    [Inject] public TopNotificationEvent _notificationEvent;
    [Inject] public IPopUpManager _popupManager;

    public override void Execute()
    {
        var data = new PopupInitData();
        data.Add(PopupInitData.Keys.NotificationText, _notificationEvent.NotificationText);
        data.Add(PopupInitData.Keys.NotificationTime, (object)_notificationEvent.Time);
        if (_notificationEvent.KeepWhile != null) data.Add(PopupInitData.Keys.NotificationKeepWhile, _notificationEvent.KeepWhile);
        _popupManager.ShowPopUp<TopNotificationPopupMediator>(data);
    }
}

/// <summary>The quests popup's rewards button: opens the rewards list and shows it.</summary>
public class OpenRewardsListPopupCommand : Command
{
    [Inject] public ShowRewardsListEvent _event;
    [Inject] public IPopUpManager _popUpManager;

    public override void Execute() => _popUpManager.ShowPopUp<RewardsPopupMediator>(_event.ViewInitData)?.Show();
}

/// <summary>A yes-or-no question: opens the confirmation popup and shows it.</summary>
public class ConfirmationRequestCommand : Command
{
    [Inject] public ConfirmationRequestEvent _event;
    [Inject] public IPopUpManager _popUpManager;

    public override void Execute() => _popUpManager.ShowPopUp<ConfirmationPopupMediator>(_event.PopupInitData)?.Show();
}
