using System.Collections;
using Castellan.Engine;
using Castellan.Game.Core;

namespace Castellan.Game.Battle;

/// <summary>
/// The stragglers' loop of a running battle: one enemy group a frame, the units that strayed far from their group
/// are split off into new groups of their own (a group left empty is removed), with a rest of
/// <see cref="ParametersDef.TimeForCheckExclusingUnits"/> real seconds between passes. Started and stopped by the
/// <see cref="GroupManager"/>, whose registry it changes.
/// </summary>
public sealed class StragglerLoop : BattleLoop
{
    protected override IEnumerator Body() => ControlDistantUnits();

    private IEnumerator ControlDistantUnits()
    {
        var m = Manager;
        yield return new WaitRealSeconds(1f);
        while (true)
        {
            foreach (var group in m._groupControllers.ToArray())
            {
                if (group.IsGroupDied) continue;
                if (!m._groupControllers.Contains(group)) continue;
                var clusters = group.GetDistantUnitGroups();
                foreach (var cluster in clusters)
                {
                    var fresh = m.SpawnGroupController();
                    fresh.Transform.Position = cluster[0].Transform.Position;
                    foreach (var unit in cluster)
                    {
                        group.UnitController.Remove(unit);
                        fresh.UnitController.Add(unit);
                        unit.GroupController = fresh;
                        if (unit.IsDied)
                            fresh.CheckGroupDied();
                    }
                }
                if (group.UnitController.Count > 0)
                {
                    group.CheckGroupDied();
                }
                else
                {
                    group.SceneObject.SetActive(false);
                    m.RemoveEnemyGroup(group);
                }
                yield return WaitEndOfFrame.Instance;
            }
            yield return new WaitRealSeconds(m._parametresDef.TimeForCheckExclusingUnits);
        }
    }
}
