using System.Collections;
using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>
/// The new enemy groups' loop of a running battle: while fewer enemy groups stand than the battle's maximum (fallen
/// ones do not count) and spawning is not held, the missing groups are spawned at the current difficulty step
/// (from the late range once the last step is reached); the field is checked again every few seconds. Started and
/// stopped by the <see cref="GroupManager"/>, whose registry the groups join.
/// </summary>
public sealed class SandboxGroupLoop : BattleLoop
{
    protected override IEnumerator Body() => SpawnSandboxGroups();

    private IEnumerator SpawnSandboxGroups()
    {
        var m = Manager;
        while (true)
        {
            int alive = m.CountAliveGroups();
            int max = m._parametresDef.MaxSandboxGroup;
            if (alive < max && !m._stopSpawnGroups)
            {
                for (int i = 0; i < max - alive; i++)
                {
                    var group = m.SpawnGroupController();
                    int index = m._currentGroupID;
                    if (index >= m._settings.lastDifficultyStep)
                        index = GameRandom.Range(m._settings.lateGroupRange[0], m._settings.lateGroupRange[1]);
                    if (index >= 0 && index < m._allGroupDefs.Count)
                        m.SpawnUnits(m._allGroupDefs[index], group);
                    else
                        Log.Error($"GroupManager: no sandbox group definition at index {index} ({m._allGroupDefs.Count} loaded).");
                }
                yield return new WaitSeconds(m._settings.sandboxSpawnPauseSeconds);
            }
            yield return new WaitSeconds(m._settings.sandboxCheckSeconds);
        }
    }
}
