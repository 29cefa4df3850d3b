using System.Collections;
using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>
/// The difficulty's loop of a running battle: every <see cref="BattleTemplateData.difficultyStepSeconds"/> of game
/// time the manager's difficulty step rises by one, up to <see cref="BattleTemplateData.lastDifficultyStep"/>.
/// Started and stopped by the <see cref="GroupManager"/>, which keeps the step.
/// </summary>
public sealed class DifficultyLoop : BattleLoop
{
    protected override IEnumerator Body() => UpgradeCurrentGroupID();

    private IEnumerator UpgradeCurrentGroupID()
    {
        var m = Manager;
        while (true)
        {
            yield return new WaitSeconds(m._settings.difficultyStepSeconds);
            if (GroupManager.PausedOrBlocked)
                yield return new WaitSeconds(m._settings.pausedExtraWaitSeconds);
            if (m._currentGroupID < m._settings.lastDifficultyStep)
                m._currentGroupID++;
        }
    }
}
