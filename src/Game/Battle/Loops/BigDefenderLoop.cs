using System.Collections;
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>
/// The big defender's loop of a running battle: a big defender group now (the battle's first one in its corner),
/// then another every <see cref="BattleTemplateData.bigDefenderSeconds"/> of game time. Started and stopped by the
/// <see cref="GroupManager"/>, whose registry the groups join.
/// </summary>
public sealed class BigDefenderLoop : BattleLoop
{
    protected override IEnumerator Body() => SpawnBigDefenderEveryTime();

    private IEnumerator SpawnBigDefenderEveryTime()
    {
        var m = Manager;
        while (true)
        {
            // held spawning (the tutorial's clear-the-field steps) holds this one too: it comes once spawning goes on
            while (m._stopSpawnGroups)
                yield return new WaitSeconds(m._settings.pausedExtraWaitSeconds);
            if (GroupManager.PausedOrBlocked)
                yield return new WaitSeconds(m._settings.pausedExtraWaitSeconds);
            var group = m.SpawnGroupController();
            if (!m._firstBigDefenderSpawned)
            {
                m._groupPoints[^1] = m._bigDefenderExtraVector;
                group.Transform.Position = new Vector3(m._bigDefenderExtraVector.X, m._bigDefenderExtraVector.Y, 0f);
                m._firstBigDefenderSpawned = true;
            }
            if (m._bigDefenderGroup != null)
                m.SpawnUnits(m._bigDefenderGroup, group);
            else
                Log.Error("GroupManager: no big defender group definition.");
            yield return new WaitSeconds(m._settings.bigDefenderSeconds);
        }
    }
}
