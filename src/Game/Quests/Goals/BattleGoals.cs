using Castellan.Game.Battle;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Quests.QuestModule;

/// <summary>Raise fallen units until the player's group holds the required number.</summary>
public class NecromanceUnitsInSandbox : QuestGoal
{
    [Inject] private IEventDispatcher _eventDispatcher;
    [Inject] private GroupController _playerGroupController;

    public override void Init()
    {
        base.Init();
        _eventDispatcher.AddListener<PlayerUnitReviedEvent>(OnUnitRaised);
    }

    private void OnUnitRaised(PlayerUnitReviedEvent e)
    {
        CurrentAmount = _playerGroupController.UnitController.Count;
        TryComplete();
        if (Completed) _eventDispatcher.RemoveListener<PlayerUnitReviedEvent>(OnUnitRaised);
    }
}

/// <summary>Clear the battlefield of enemies a number of times.</summary>
public class WaitForKillingAllEnemiesGoal : QuestGoal
{
    [Inject] private IEventDispatcher _eventDispatcher;

    public override void Init()
    {
        base.Init();
        _eventDispatcher.AddListener<AllEnemiesDiedEvent>(OnAllEnemiesDied);
    }

    private void OnAllEnemiesDied(AllEnemiesDiedEvent e)
    {
        CurrentAmount = AddProgress(1);
        TryComplete();
        if (Completed) _eventDispatcher.RemoveListener<AllEnemiesDiedEvent>(OnAllEnemiesDied);
    }
}

/// <summary>A goal without logic: it never completes.</summary>
public class NecromanceKnightInBarracksCountGoal : QuestGoal
{
}

/// <summary>A goal without logic: it never completes.</summary>
public class RestoreUnitsCountGoal : QuestGoal
{
}
