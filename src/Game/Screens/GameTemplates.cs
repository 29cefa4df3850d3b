namespace Castellan.Game.Screens;

/// <summary>Registers every interface template of the game scene (each builds on first use).</summary>
public static class GameTemplates
{
    public static void RegisterAll()
    {
        FailedScreenTemplate.Register();
        QuestScreenTemplate.Register();
        BattleScreenTemplate.Register();
        TopBarScreenTemplate.Register();
        BuildScreenTemplate.Register();
        Popups.PopupTemplates.Register();
    }
}
