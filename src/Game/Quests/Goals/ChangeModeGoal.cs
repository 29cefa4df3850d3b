using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Quests.QuestModule;

/// <summary>Switch to a game mode a number of times.</summary>
public class ChangeModeGoal : EventGoal<ChangeGameModeEvent>
{
    public GameState.GameMode GameMode;

    protected override void OnEvent(ChangeGameModeEvent e)
    {
        if (e.GameMode != GameMode) return;
        Progress(AddProgress(1));
    }
}
