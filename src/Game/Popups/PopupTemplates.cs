namespace Castellan.Game.Popups;

/// <summary>Registers the popup templates and the backdrop of the animated popups (each builds on first use).</summary>
public static class PopupTemplates
{
    public static void Register()
    {
        PopupShadowTemplate.Register();
        ConfirmationPopupTemplate.Register();
        PausePopupTemplate.Register();
        TopNotificationPopupTemplate.Register();
        RestoreKingdomPopupTemplate.Register();
        BuildingQueuePopupTemplate.Register();
        TimeBoostPopupTemplate.Register();
        UpgradePopupTemplate.Register();
        InfoPopupTemplate.Register();
        RewardsPopupTemplate.Register();
        QuestsPopupTemplate.Register();
    }
}
