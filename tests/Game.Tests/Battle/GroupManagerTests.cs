/*
 * Tests how the group manager fills the field, times its spawns, finds the nearest group, splits
 * strays, freezes units and returns everything to the pools. A test builds a BattleWorld, tunes
 * the content so that only the spawner under test is active, dispatches BattleStartedEvent and
 * then moves the clock with Host.Seconds or Host.Frames. Spawners are silenced with a
 * MaxSandboxGroup of 0 and spawnBigDefender set to false, after which groups are made by hand with
 * SpawnGroupController and SpawnUnits. Several tests set static GameState flags, which BattleWorld
 * resets on disposal, so the world must be disposed.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Battle;

public sealed class GroupManagerTests
{
    /// <summary>
    /// Fallen groups stay in EnemyGroups, so the length of that list alone does not tell how many
    /// still fight.
    /// </summary>
    private static int LiveGroups(BattleWorld w) => w.Manager.EnemyGroups.Count(g => !g.IsGroupDied);

    [Fact]
    public void Sandbox_groups_top_up_to_the_maximum_every_two_seconds_and_fallen_ones_do_not_count()
    {
        // The big defender is off because it would count toward the three live groups.
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 3; d.Battle.spawnBigDefender = false; });
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        Assert.Equal(3, w.Manager.EnemyGroups.Count);

        // One group falls: the next check (2.3 s later) spawns one more, and no more.
        foreach (var u in w.Manager.EnemyGroups[0].UnitController.ToArray()) u.SetDamage(1000);
        Assert.Equal(2, LiveGroups(w));
        // The waits fall on either side of the check at 2.3 s. At 2.2 s the list still holds two
        // live groups and the fallen one; at 2.4 s it holds three live and one fallen, four in
        // total.
        w.Host.Seconds(2.2);
        Assert.Equal(3, w.Manager.EnemyGroups.Count);
        w.Host.Seconds(0.2);
        Assert.Equal(4, w.Manager.EnemyGroups.Count);
        Assert.Equal(3, LiveGroups(w));
        // Five more seconds cover further checks, none of which may spawn while three groups live.
        w.Host.Seconds(5);
        Assert.Equal(4, w.Manager.EnemyGroups.Count);
    }

    [Fact]
    public void Difficulty_steps_up_every_minute_to_five_and_the_big_defender_returns_every_four_minutes()
    {
        using var w = new BattleWorld((d, p) => p.MaxSandboxGroup = 1);
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        var big = w.Defs.GetGroup(w.Defs.Battle.bigDefenderGroup)!.UnitGroup[0];
        // Counts groups in which a unit of the big defender's kind still names that group as its
        // own, so that a used group keeping a unit which has since moved elsewhere is not counted
        // for it.
        int Bigs() => w.Manager._usedGroups.Count(g => g.UnitController.Any(u => u.Unit == big && u.GroupController == g));

        Assert.Equal(1, Bigs());
        Assert.Equal(0, w.Manager._currentGroupID);
        // The waits add up from the start, each landing a tenth of a second beside a boundary: the
        // first minute is passed at 60.1 s.
        w.Host.Seconds(60.1);
        Assert.Equal(1, w.Manager._currentGroupID);
        w.Host.Seconds(179.8);                       // 239.9 s
        Assert.Equal(1, Bigs());
        w.Host.Seconds(0.2);                         // 240.1 s
        Assert.Equal(2, Bigs());
        // Five full minutes give step 5. The two minutes after that would bring it to 7 if the
        // step were not capped.
        w.Host.Seconds(60);                          // 300.1 s
        Assert.Equal(5, w.Manager._currentGroupID);
        w.Host.Seconds(120);
        Assert.Equal(5, w.Manager._currentGroupID);
        Assert.Empty(w.BattleErrors);
    }

    // Held spawning holds the big defender too: one falling due while held comes once spawning goes on, and its
    // four minutes count from there.
    [Fact]
    public void A_big_defender_falling_due_while_spawning_is_held_waits_until_it_goes_on()
    {
        using var w = new BattleWorld((d, p) => p.MaxSandboxGroup = 0);
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        var big = w.Defs.GetGroup(w.Defs.Battle.bigDefenderGroup)!.UnitGroup[0];
        int Bigs() => w.Manager._usedUnits.Count(u => u.Unit == big);   // units, as strays split into groups of their own
        // The number is taken from the first spawn instead of being fixed, since the group may
        // hold more than one such unit.
        var one = Bigs();
        Assert.True(one > 0);

        w.Manager.StopSpawnGroups(true);
        // Longer than the four-minute interval, so a defender falls due while spawning is held.
        w.Host.Seconds(400);
        Assert.Equal(one, Bigs());
        w.Manager.StopSpawnGroups(false);
        w.Host.Seconds(1.1);
        var two = Bigs();
        Assert.True(two > one);
        // The second defender came at some moment within 1.1 s of the release, so the third is due
        // between 240 and 241.1 s after it. This wait ends at 239.1 s, just before that span, and
        // the next at 241.1 s, at its end.
        w.Host.Seconds(238);
        Assert.Equal(two, Bigs());
        w.Host.Seconds(2);
        Assert.True(Bigs() > two);
    }

    [Fact]
    public void A_second_start_without_a_stop_is_ignored_and_a_stop_leaves_nothing_running()
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 2; d.Battle.spawnBigDefender = true; });
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        // Copied, because EnemyGroups is the manager's own list and a second start could change
        // it; comparing the list with itself would prove nothing.
        var groups = w.Manager.EnemyGroups.ToArray();
        var positions = groups.Select(g => g.Transform.Position).ToArray();
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        Assert.Contains(w.Host.LogSink.Warnings, m => m.Contains("already running"));
        Assert.Equal(groups, w.Manager.EnemyGroups);

        // Groups wander at one unit per second, not twice that (one per-frame movement only).
        w.Host.Frames(12);
        // Twelve frames carry a group about 0.1 units at that speed. A second mover would double
        // this to 0.2 and break the upper limit, while the lower one shows that the group moves at
        // all.
        for (int i = 0; i < groups.Length; i++)
            Assert.InRange(Vector3.Distance(positions[i], groups[i].Transform.Position), 0.05f, 0.11f);

        w.Dispatcher.DispatchEvent(new BattleStoppedEvent());
        Assert.Empty(w.Manager.EnemyGroups);
        Assert.Empty(w.Manager.GroupPoints);
        Assert.Empty(w.Player.UnitController);
        // The pools' elements include those handed out during the battle, so an active one here
        // would be a unit or group that was not given back.
        Assert.All(w.Scene.UnitPool.Pool.Elements, u => Assert.False(u.SceneObject.ActiveSelf));
        Assert.All(w.Scene.GroupPool.Pool.Elements, g => Assert.False(g.SceneObject.ActiveSelf));
        w.Host.Seconds(10);                                   // no spawner keeps running in the city
        Assert.All(w.Scene.GroupPool.Pool.Elements, g => Assert.False(g.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_pooled_unit_comes_back_clean_with_its_sorting_order_reset()
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });
        int alive = w.Defs.Battle.unitSortingOrder;
        // One world plays three battles, so the second and third draw their units from the pool.
        // The first round proves little by itself; the checks matter once residue from an earlier
        // round could show.
        for (int battle = 0; battle < 3; battle++)
        {
            w.Dispatcher.DispatchEvent(new BattleStartedEvent());
            GameState.s_isStarted = true;
            w.Dispatcher.DispatchEvent(new JoystickMovingStartedEvent());
            // Made by hand, since both spawners are off and no enemy group would appear otherwise.
            var group = w.Manager.SpawnGroupController();
            w.Manager.SpawnUnits(w.Defs.GetGroup("Sandbox01")!, group);
            var unit = group.UnitController[0];
            var other = group.UnitController[1];
            Assert.True(w.Scene.UnitPool.Pool.Count <= 7);       // four start units and at most three enemies, reused every battle
            foreach (var u in w.Player.UnitController.Concat(group.UnitController))
            {
                Assert.False(u.IsReloading);
                Assert.False(u.IsPushing);
                Assert.Equal(alive, u._spriteRenderer!.SortingOrder);
            }

            // Leave residue: a reload, a push under way, a death and a revival.
            unit.Attack(w.Player.UnitController[0], w.Player.UnitController[0].Transform);
            unit.Push(new Vector2(1, 0));
            other.SetDamage(1000);
            // A dead unit is drawn one step lower, so that corpses lie beneath the living; a
            // revival has to undo this.
            Assert.Equal(alive - 1, other._spriteRenderer!.SortingOrder);
            other.Revive();
            Assert.Equal(alive, other._spriteRenderer.SortingOrder);
            // The unit dies again so that it goes back to the pool with the lowered order, which
            // the next round must find reset.
            other.SetDamage(1000);
            // The frames let the push and the reload get under way, so the stop interrupts them
            // instead of finding them untouched.
            w.Host.Frames(3);
            w.Dispatcher.DispatchEvent(new BattleStoppedEvent());
        }
    }

    [Fact]
    public async Task The_nearest_group_searches_answer_none_when_every_enemy_group_has_fallen()
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 2; d.Battle.spawnBigDefender = false; });
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        Assert.NotNull(w.Manager.GetNearestGroupToPlayer());
        // ToArray is needed because EnemyUnits is a lazy query over the live lists, and the deaths
        // may change these during the loop.
        foreach (var u in w.EnemyUnits.ToArray()) u.SetDamage(1000);
        Assert.Null(w.Manager.GetNearestGroupToPlayer());
        Assert.Null(await w.Manager.GetNearestGroupToPlayerAsync());
        Assert.Null(await w.Manager.GetNearestWeakGroupToPlayer());
        Assert.Equal(0, w.Manager.GetEnemyUnitsCountImmidiately());
        // Two groups fell, yet the event comes once, for the field as a whole and not for each
        // group.
        Assert.Equal(1, w.Count("AllEnemiesDied"));
    }

    [Fact]
    public void With_spawning_stopped_and_no_big_defender_the_field_is_clear_at_the_start()
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 3; d.Battle.spawnBigDefender = false; });
        // Spawning has to be held before the start event, because the first groups are spawned
        // while that event is handled.
        w.Manager.StopSpawnGroups(true);
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        Assert.Empty(w.Manager.EnemyGroups);
        // A field that is empty from the beginning also counts as cleared, so a listener must
        // expect this event without any fight before it.
        Assert.Equal(1, w.Count("AllEnemiesDied"));
    }

    [Fact]
    public void A_battle_started_with_units_in_the_players_group_spawns_no_start_group_and_keeps_them_free()
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });
        // The units are put in before the start, because the manager decides by the group's
        // content whether to spawn the start group.
        w.Manager.SpawnUnits(w.Defs.GetGroup("Sandbox01")!, w.Player);
        int n = w.Player.UnitController.Count;
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        Assert.Equal(n, w.Player.UnitController.Count);
        // These units are on the moving layer without any joystick event, whereas a spawned start
        // group waits frozen for the first move.
        Assert.All(w.Player.UnitController, u => Assert.Equal(BattleLayers.Unit, u.SceneObject.Layer));
    }

    /// <summary>
    /// The last two cases differ from a tie by 0.1 on one side only, so that distance is shown to
    /// outrank order in both directions.
    /// </summary>
    [Theory]
    // x of the first and of the second group's one unit, on the player's line -> the group found nearest
    [InlineData(-5f, 5f, 1)]   // an equal distance: the later group wins
    [InlineData(5f, -5f, 1)]
    [InlineData(-4.9f, 5f, 0)] // nearer by a little: that one, earlier or not
    [InlineData(-5f, 4.9f, 1)]
    public async Task The_nearest_group_to_the_player_is_the_later_one_on_an_equal_distance(float first, float second, int nearest)
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        // The frame lets the player's average settle, as the distances below are measured from it.
        w.Host.Frame();
        var player = w.Player.AverageVector;
        // One entry with a minimum and maximum of 1 always makes one unit, so the group's average
        // is simply where that unit stands.
        var def = new GroupDef { Name = "x", UnitGroup = { w.Defs.Units[0] }, MinValueSpawn = new byte[] { 1 }, MaxValueSpawn = new byte[] { 1 } };
        var groups = new[] { first, second }.Select(x =>
        {
            var group = w.Manager.SpawnGroupController();
            w.Manager.SpawnUnits(def, group);
            // The units are frozen so that they do not walk during the frame below and upset the
            // exact distances.
            group.SetMoveStatusAllUnits(false);
            var at = new Vector3(player.X + x, player.Y, 0);
            group.Transform.Position = at;
            // The group and its unit are moved to the same point, because moving only one would
            // leave the average and the transform apart.
            group.UnitController[0].Transform.Position = at;
            return group;
        }).ToArray();
        w.Host.Frame();

        // Guards the setup: if the player's average had drifted, the equal distances would no
        // longer be equal.
        Assert.Equal(player, w.Player.AverageVector);
        Assert.Same(groups[nearest], w.Manager.GetNearestGroupToPlayer());
        // Both groups have one unit of the same kind, so strength cannot decide and this search
        // must agree with the plain one.
        Assert.Same(groups[nearest], await w.Manager.GetNearestWeakGroupToPlayer());
    }

    [Fact]
    public void A_group_whose_units_all_strayed_is_replaced_by_their_clusters()
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        // An untouched group stands first in the list, to show that the split replaces only its
        // own group and leaves the order before it alone.
        var keep = w.Manager.SpawnGroupController();
        w.Manager.SpawnUnits(w.Defs.GetGroup("Sandbox01")!, keep);
        var split = w.Manager.SpawnGroupController();
        var def = new GroupDef { Name = "x", UnitGroup = { w.Defs.Units[0] }, MinValueSpawn = new byte[] { 2 }, MaxValueSpawn = new byte[] { 2 } };
        w.Manager.SpawnUnits(def, split);
        // The group's average point is pinned far from both of its units (frozen there).
        split.SetMoveStatusAllUnits(false);
        // The units stand 18 apart and each is 9 from the group's point at (0, 7), so both are
        // strays and too far from each other to form one cluster.
        split.UnitController[0].Transform.Position = new Vector3(-9, 7, 0);
        split.UnitController[1].Transform.Position = new Vector3(9, 7, 0);
        split.Transform.Position = new Vector3(0, 7, 0);

        w.Host.Until("the group is split", () => !w.Manager.EnemyGroups.Contains(split), 120 * 5);
        // The kept group and one new group for each of the two strays make three.
        Assert.Equal(3, w.Manager.EnemyGroups.Count);
        // GroupPoints runs parallel to EnemyGroups by index, so a removal or an addition has to
        // touch both.
        Assert.Equal(w.Manager.EnemyGroups.Count, w.Manager.GroupPoints.Count);
        Assert.Same(keep, w.Manager.EnemyGroups[0]);
        Assert.False(split.SceneObject.ActiveSelf);
        Assert.All(w.Manager.EnemyGroups.Skip(1), g => Assert.Single(g.UnitController));
    }
    // ---- spawning from a definition ----

    /// <summary>How many units of each entry one spawn made, over many spawns.</summary>
    private static List<int[]> SpawnCounts(BattleWorld w, byte[] min, byte[] max, bool ignore, byte[] ignoreId, int spawns = 40)
    {
        var kinds = w.Defs.Units.Take(min.Length).ToList();
        // Units are counted by their definition, so a repeated kind would be counted twice. This
        // also fails if the content has fewer units than the entries asked for.
        Assert.Equal(min.Length, kinds.Distinct().Count());
        var def = new GroupDef { Name = "t", UnitGroup = kinds, MinValueSpawn = min, MaxValueSpawn = max, Ignore = ignore, IgnoreID = ignoreId };
        var group = w.Manager.SpawnGroupController();
        var result = new List<int[]>();
        for (int n = 0; n < spawns; n++)
        {
            // The spawns pile up in one group, and Skip(before) picks out the newest. This relies
            // on new units being added at the end of the list.
            int before = group.UnitController.Count;
            w.Manager.SpawnUnits(def, group);
            var made = group.UnitController.Skip(before).ToList();
            result.Add(kinds.Select(k => made.Count(u => u.Unit == k)).ToArray());
            Assert.All(made, u => Assert.Same(group, u.GroupController));
        }
        return result;
    }

    [Fact]
    public void Spawning_keeps_each_entrys_count_range_inclusive_and_a_zero_maximum_spawns_none()
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });
        var counts = SpawnCounts(w, new byte[] { 2, 0, 1 }, new byte[] { 4, 0, 1 }, ignore: false, ignoreId: Array.Empty<byte>());
        // Seeing 2, 3 and 4 over forty spawns shows that both ends of the range can be drawn.
        // Distinct keeps the order of first appearance, hence the sorting; the world's fixed seed
        // makes the draws repeat.
        Assert.Equal(new[] { 2, 3, 4 }, counts.Select(c => c[0]).Distinct().Order());
        Assert.All(counts, c => Assert.Equal(0, c[1]));
        Assert.All(counts, c => Assert.Equal(1, c[2]));
    }

    [Theory]
    [InlineData(true, new byte[] { 1, 2 }, new[] { 1, 2 })]   // one of entries 1 and 2 left out each time
    [InlineData(true, new byte[0], new[] { 0 })]              // no range: entry 0 left out
    [InlineData(false, new byte[] { 1, 2 }, new int[0])]      // a range without the switch leaves nothing out
    public void Spawning_leaves_out_one_entry_from_the_ignore_range(bool ignore, byte[] ignoreId, int[] leftOut)
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });
        // Minimum and maximum are both 1, so a count of 0 can only mean that the entry was left
        // out.
        var counts = SpawnCounts(w, new byte[] { 1, 1, 1 }, new byte[] { 1, 1, 1 }, ignore, ignoreId);
        var missing = counts.Select(c => Enumerable.Range(0, 3).Where(i => c[i] == 0).ToArray()).ToList();
        if (leftOut.Length == 0)
        {
            Assert.All(missing, Assert.Empty);
            return;
        }
        // Assert.Single returns the one index left out in that spawn, which must then be one of
        // those allowed. Counts of 1, 0, 1 give index 1.
        Assert.All(missing, m => Assert.Contains(Assert.Single(m), leftOut));
        Assert.Equal(leftOut, missing.Select(m => m[0]).Distinct().Order());  // every index of the range comes up
    }

    // ---- freezing the field ----

    public static TheoryData<string> Freezes => new() { "pause", "confirmation", "block" };

    /// <summary>
    /// Gives the pair of actions that freeze and release the field for one kind. They only dispatch
    /// when called, and a name other than the first two falls to the user block.
    /// </summary>
    private static (Action<BattleWorld> freeze, Action<BattleWorld> release) FreezeEvents(string kind) => kind switch
    {
        "pause" => (w => w.Dispatcher.DispatchEvent(new GamePausedEvent()), w => w.Dispatcher.DispatchEvent(new GameUnpausedEvent())),
        "confirmation" => (w => w.Dispatcher.DispatchEvent(new OpenConfirmationRequestEvent()),
                           w => w.Dispatcher.DispatchEvent(new CloseConfirmationRequestEvent())),
        _ => (w => w.Dispatcher.DispatchEvent(new BlockUserDoingsEvent(true)), w => w.Dispatcher.DispatchEvent(new BlockUserDoingsEvent(false))),
    };

    private static void AssertMoving(BattleWorld w, bool moving)
    {
        var units = w.Player.UnitController.Concat(w.EnemyUnits).ToList();
        // Assert.All passes on an empty list, so this first makes sure that at least one enemy is
        // among the units checked.
        Assert.True(units.Count > w.Player.UnitController.Count, "no enemy units on the field");
        Assert.All(units, u =>
        {
            // Layer and path finding have to change together: a unit with only one of them
            // switched would be half frozen.
            Assert.Equal(moving ? BattleLayers.Unit : BattleLayers.FrozenUnit, u.SceneObject.Layer);
            Assert.Equal(moving, u._pathAI!.Enabled);
        });
    }

    [Theory]
    [MemberData(nameof(Freezes))]
    public void Pause_confirmation_and_block_freeze_every_unit_and_release_them_again(string kind)
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 2; d.Battle.spawnBigDefender = true; });
        w.StartAndRelease();
        AssertMoving(w, true);
        var (freeze, release) = FreezeEvents(kind);

        freeze(w);
        AssertMoving(w, false);
        release(w);
        AssertMoving(w, true);

        // A tutorial block outlasts the end of a pause or a confirmation.
        if (kind == "block") return;
        freeze(w);
        // The flag is set directly, without its event, so the units are frozen by the pause alone
        // and the release has to look at the flag before it lets them go.
        GameState.s_blockUser = true;
        release(w);
        AssertMoving(w, false);
    }

    // ---- the big defender ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_big_defender_takes_its_corner_first_unless_the_battle_starts_paused(bool paused)
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 2; d.Battle.spawnBigDefender = true; });
        var big = w.Defs.GetGroup(w.Defs.Battle.bigDefenderGroup)!.UnitGroup[0];
        // Set before the start event, since the manager looks at the pause when it places the
        // first groups.
        GameState.s_isPause = paused;
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        var corner = w.Manager._bigDefenderExtraVector;
        var grid = w.Parameters.GridSize;
        // The corner lies 2 in from the left and the bottom edge: a 20 by 10 field gives (-8, -3).
        Assert.Equal(new Vector2(-grid.X / 2 + 2, -grid.Y / 2 + 2), corner);

        if (paused)
        {
            // The sandbox groups come first; the big defender follows a second later, still into its corner.
            Assert.Equal(2, w.Manager.EnemyGroups.Count);
            Assert.DoesNotContain(w.EnemyUnits, u => u.Unit == big);
            // Just over the second after which the spawner tries again; the pause flag is still
            // set then, so it delays the defender but does not bar it.
            w.Host.Seconds(1.05);
        }
        // Groups are listed in the order they were spawned: the late defender stands behind the
        // two sandbox groups, at index 2.
        int index = paused ? 2 : 0;
        var defender = w.Manager.EnemyGroups[index];
        Assert.Contains(defender.UnitController, u => u.Unit == big);
        Assert.Equal(new Vector3(corner, 0), defender.Transform.Position);
        Assert.Equal(corner, w.Manager.GroupPoints[index]);
        // Placed first, the defender leaves room for one sandbox group, 2 in all. Placed late, it
        // joins a full field, since the maximum limits the sandbox groups and not the defender,
        // which makes 3.
        Assert.Equal(paused ? 3 : 2, w.Manager.EnemyGroups.Count);   // the defender counts toward the maximum of 2
        Assert.All(w.Manager.EnemyGroups.Where(g => g != defender), g => Assert.DoesNotContain(g.UnitController, u => u.Unit == big));
    }
}
