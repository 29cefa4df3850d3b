using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Quests.QuestModule;

/// <summary>Switch to a game mode a number of times.</summary>
public class ChangeModeGoal : QuestGoal
{
    public GameState.GameMode GameMode;
    [Inject] private IEventDispatcher _eventDispatcher;

    public override void Init()
    {
        base.Init();
        _eventDispatcher.AddListener<ChangeGameModeEvent>(OnModeChanged);
    }

    private void OnModeChanged(ChangeGameModeEvent e)
    {
        if (e.GameMode != GameMode) return;
        CurrentAmount = AddProgress(1);
        TryComplete();
        if (Completed) _eventDispatcher.RemoveListener<ChangeGameModeEvent>(OnModeChanged);
    }
}
