/*
 * Plays whole battles in the headless host and checks the visible outcome. The first test goes
 * through BattleWorld from the start event to the fight and the raising of a fallen group, and
 * each stage needs the state the one before it left. The other two use BattleDemo on a bare host,
 * once through its scene load and once built directly and left to run. Those two clear the static
 * GameState.s_isStarted themselves, which BattleWorld otherwise does when disposed.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Battle;

public sealed class BattleFlowTests
{
    [Fact]
    public void A_headless_battle_spawns_fights_and_reports_its_fallen_groups()
    {
        using var w = new BattleWorld((d, p) => p.MaxSandboxGroup = 3);
        var start = w.Defs.GetGroup(w.Defs.Battle.playerStartGroupDef)!;

        w.Host.Step("start", () => w.Dispatcher.DispatchEvent(new BattleStartedEvent()));
        // The expected size is the sum of the minimum counts, so this holds only while the start
        // group spawns exactly its minimums.
        Assert.Equal(start.MinValueSpawn.Sum(b => b), w.Player.UnitController.Count);
        Assert.All(w.Player.UnitController, u => Assert.Equal(BattleLayers.FrozenUnit, u.SceneObject.Layer));

        // The big defender comes first, in its corner, then the sandbox groups.
        var corner = new Vector2(-w.Parameters.GridSize.X / 2 + 2, -w.Parameters.GridSize.Y / 2 + 2);
        Assert.Equal(3, w.Manager.EnemyGroups.Count); // the big defender counts toward the three live groups
        Assert.Equal(corner, w.Manager.GroupPoints[0]);
        Assert.Contains(w.Manager.EnemyGroups[0].UnitController, u => u.Unit.Name == "BigKnight");
        Assert.All(w.Manager.EnemyGroups.Skip(1), g => Assert.All(g.UnitController, u => Assert.Equal(w.Defs.GetGroup("Sandbox01")!.UnitGroup[0], u.Unit)));

        // The flag goes up before the event, in the same order as BattleWorld.StartAndRelease; the
        // units leave the frozen layer only after this pair.
        GameState.s_isStarted = true;
        w.Dispatcher.DispatchEvent(new JoystickMovingStartedEvent());
        Assert.All(w.Player.UnitController, u => Assert.Equal(BattleLayers.Unit, u.SceneObject.Layer));

        // The player steers the group into the nearest enemy group: units walk with it and fight.
        w.ChaseUntil("an enemy unit dies", () => w.Count("EnemyUnitDied") > 0);
        // A lost battle also ends the chase, so that the next line reports the defeat instead of
        // the chase running to its frame limit.
        w.ChaseUntil("an enemy group falls", () => w.Count("EnemyGroupDied") > 0 || w.Count("GameFailed") > 0);
        Assert.Equal(0, w.Count("GameFailed"));

        // A fallen group stays in EnemyGroups until it is raised, which is why it can still be
        // found here.
        var fallen = w.Manager.EnemyGroups.First(g => g.IsGroupDied);
        Assert.True(fallen._reviveText!.ActiveSelf);
        Assert.All(fallen.UnitController, u => Assert.True(u.IsDied));
        // A dead unit must not be hit by a physics query at its own position, or corpses would
        // still get in the way of the living.
        Assert.All(fallen.UnitController, u => Assert.DoesNotContain(Physics2D.OverlapPointAll(new Vector2(u.Position.X, u.Position.Y)), c => c.SceneObject == u.SceneObject));

        // Raising it: the fallen units join the player's group alive.
        int before = w.Player.UnitController.Count;
        int raised = fallen.UnitController.Count;
        w.Manager.PlayerGetDiedUnits(fallen);
        Assert.Equal(before + raised, w.Player.UnitController.Count);
        Assert.All(w.Player.UnitController, u => Assert.False(u.IsDied));
        Assert.All(w.Player.UnitController, u => Assert.Equal(UnitType.Player, u.UnitType));
        Assert.DoesNotContain(fallen, w.Manager.EnemyGroups);
        Assert.Equal(1, w.Count("PlayerUnitRevived"));
        Assert.Empty(w.BattleErrors);
    }

    [Fact]
    public void Units_made_while_the_battle_scene_loads_play_their_revive_effect_and_take_outlines()
    {
        using var host = new HeadlessHost(seed: 11);
        BattleDemo.Load();                                    // built inside the scene load, as in the window
        host.Frames(2);
        var units = EngineObject.FindObjectsOfType<UnitController>(false);
        Assert.NotEmpty(units);
        // Exactly one play is expected: zero would mean the effect was lost during the scene load,
        // two that it was started twice.
        Assert.All(units, u => Assert.Equal(1, u.GetComponentInChildren<Castellan.Game.Visual.SpriteEffect>(true)!.PlayCount));
        var unit = units[0];
        unit.OutlineUnit(false);
        unit.OutlineUnit(true);
        Assert.True(unit._spriteRenderer!.SceneObject.GetComponent<SpriteOutline>()!.IsDrawn || unit.IsDied);
        GameState.s_isStarted = false;
    }

    [Fact]
    public void The_battle_on_its_own_runs_for_a_minute_in_the_headless_host()
    {
        using var host = new HeadlessHost(seed: 11);
        var scene = BattleDemo.Build();
        host.Seconds(60);
        Assert.True(scene.GroupManager.IsBattleRunning);
        Assert.True(scene.GroupManager.EnemyGroups.Count > 0);
        Assert.DoesNotContain(host.LogSink.Errors, e => !e.StartsWith("Sprite manifest", StringComparison.Ordinal));
        GameState.s_isStarted = false;
    }
}
