using Castellan.Game.Battle;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Quests.QuestModule;

/// <summary>Raise fallen units until the player's group holds the required number.</summary>
public class NecromanceUnitsInSandbox : EventGoal<PlayerUnitReviedEvent>
{
    [Inject] private GroupController _playerGroupController;

    protected override void OnEvent(PlayerUnitReviedEvent e) => Progress(_playerGroupController.UnitController.Count);
}

/// <summary>Clear the battlefield of enemies a number of times.</summary>
public class WaitForKillingAllEnemiesGoal : EventGoal<AllEnemiesDiedEvent>
{
    protected override void OnEvent(AllEnemiesDiedEvent e) => Progress(AddProgress(1));
}

/// <summary>A goal without logic: it never completes.</summary>
public class NecromanceKnightInBarracksCountGoal : QuestGoal
{
}

/// <summary>A goal without logic: it never completes.</summary>
public class RestoreUnitsCountGoal : QuestGoal
{
}
