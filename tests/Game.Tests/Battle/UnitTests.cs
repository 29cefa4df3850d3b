/*
 * Drives a headless battle frame by frame and checks units, groups, projectiles and the unit table
 * against what the running game holds. A test places its units with Enemies and PlayerUnit, which
 * spawn through the Manager and then overwrite the position, so distances are exact. It then acts
 * on the units directly or lets _w.Host run frames, and reads back health, events or internal
 * fields. A unit that is not chasing follows its group's Transform, which is why some tests move
 * that transform next to the units. GameState.s_isStarted, GroupController.s_EnableReviveText and
 * UnitTable are static, so a test that depends on a flag sets it itself.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Battle;

/// <summary>Units and groups placed by hand on a quiet field (no sandbox spawning, no big defender).</summary>
public sealed class UnitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so units, pools
    /// and recorded events start afresh, and Dispose closes the world afterwards.
    /// </summary>
    private readonly BattleWorld _w = new((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// First throws when no definition has the name, so a misspelt kind fails here and not later as
    /// a missing unit.
    /// </summary>
    private Unit Kind(string name) => _w.Defs.Units.First(u => u.Name == name);

    /// <summary>
    /// Puts the units into one new group, in the order of the arguments, so tests can address them
    /// by index in UnitController. One SpawnUnits call is made per unit, because a single call with
    /// several kinds would leave open which unit stands where.
    /// </summary>
    private GroupController Enemies(params (string kind, Vector2 at)[] units)
    {
        var group = _w.Manager.SpawnGroupController();
        foreach (var (kind, at) in units)
        {
            // One kind with a minimum and a maximum of 1 leaves no room for chance: the call adds
            // exactly one unit, and [^1] below is that unit.
            var def = new GroupDef { Name = "t", UnitGroup = { Kind(kind) }, MinValueSpawn = new byte[] { 1 }, MaxValueSpawn = new byte[] { 1 } };
            _w.Manager.SpawnUnits(def, group);
            // Must come after the spawn, which chooses a position of its own.
            group.UnitController[^1].Transform.Position = new Vector3(at, 0);
        }
        return group;
    }

    /// <summary>
    /// Spawns one unit into the shared player group and returns it. Units from earlier calls stay
    /// in that group, so they count for its average and for the fall of the whole side.
    /// </summary>
    private UnitController PlayerUnit(string kind, Vector2 at)
    {
        var def = new GroupDef { Name = "p", UnitGroup = { Kind(kind) }, MinValueSpawn = new byte[] { 1 }, MaxValueSpawn = new byte[] { 1 } };
        _w.Manager.SpawnUnits(def, _w.Player);
        var unit = _w.Player.UnitController[^1];
        unit.Transform.Position = new Vector3(at, 0);
        return unit;
    }

    /// <summary>
    /// The enemy is the only unit of its group, so its death also fells the group. That lets one
    /// blow show the order of the unit's event and the group's own check.
    /// </summary>
    [Fact]
    public void A_unit_dies_at_zero_health_once_and_leaves_every_query_in_the_same_frame()
    {
        var enemy = Enemies(("Swordsman", new Vector2(3, 3))).UnitController[0];
        var hits = new List<bool>();
        // Samples the group's state while the event is being dispatched; read after SetDamage
        // returns, it would already be true. The list also counts the calls, since the comparison
        // below expects a single entry.
        _w.Dispatcher.AddListener<EnemyUnitDiedEvent>(e => hits.Add(enemy.GroupController.IsGroupDied));

        // Leaves 1 point of health, so the next blow of 1 lands exactly on zero and tests the
        // border itself.
        enemy.SetDamage(enemy.Unit.health - 1);
        Assert.False(enemy.IsDied);
        enemy.SetDamage(1);
        Assert.True(enemy.IsDied);
        Assert.Equal(new[] { false }, hits);            // the death is told before the group re-checks its fall
        Assert.True(enemy.GroupController.IsGroupDied);
        // No frame has run since the blow, so the unit must drop out of physics queries within
        // SetDamage; otherwise another attacker could still pick it in the same frame.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3, 3), 0.1f, BattleLayers.UnitMask));

        // A second blow in the same frame (another attacker, a projectile) counts no second death.
        enemy.SetDamage(5);
        Assert.Equal(1, _w.Count("EnemyUnitDied"));
        Assert.Equal(0f, enemy.Health);
    }

    /// <summary>
    /// Events is compared as a whole list, so an extra, missing or misplaced event fails the test.
    /// With two units, the first death must not yet raise GameFailed, and the second must raise its
    /// own event before it. Fallen player units leave UnitController, which is empty at the end.
    /// </summary>
    [Fact]
    public void The_last_player_unit_falling_fails_the_game_after_its_own_death()
    {
        var a = PlayerUnit("Swordsman", new Vector2(0, 0));
        var b = PlayerUnit("Swordsman", new Vector2(1, 0));
        a.SetDamage(100);
        Assert.Equal(new[] { "PlayerUnitDied" }, _w.Events);
        Assert.False(a.SceneObject.ActiveSelf);
        b.SetDamage(100);
        Assert.Equal(new[] { "PlayerUnitDied", "PlayerUnitDied", "GameFailed" }, _w.Events);
        Assert.Empty(_w.Player.UnitController);
    }

    /// <summary>
    /// The two Attack calls come without a frame between them, so the second meets a unit that is
    /// still reloading and must do nothing: the enemy loses the damage once, not twice.
    /// </summary>
    [Fact]
    public void Attacks_respect_the_reload_and_a_dead_unit_ignores_steering()
    {
        var enemy = Enemies(("BigKnight", new Vector2(0.5f, 0))).UnitController[0];
        var me = PlayerUnit("Swordsman", new Vector2(0, 0));
        me.Attack(enemy, enemy.Transform);
        me.Attack(enemy, enemy.Transform);
        Assert.Equal(enemy.Unit.health - me.Unit.damage, enemy.Health);
        Assert.True(me.IsReloading);
        Assert.False(me._pathAI!.Enabled);                                  // stands while it strikes

        // The extra 0.05 seconds carry the clock past the end of the wait, so the result does not
        // hang on how the time divides into frames.
        _w.Host.Seconds(StrikeAndReload(me) + 0.05);
        Assert.False(me.IsReloading);
        Assert.True(me._pathAI.Enabled);
        me.Attack(enemy, enemy.Transform);
        Assert.Equal(enemy.Unit.health - 2 * me.Unit.damage, enemy.Health);

        // Kills the unit, after which a request to switch its steering on must leave the path AI
        // disabled; otherwise a body could walk.
        me.SetDamage(100);
        me.EnableMovementAI(true);
        Assert.False(me._pathAI.Enabled);
    }

    /// <summary>
    /// Steering comes back after the strike pause and the next blow after the reload. Both waits
    /// start with the blow, so the longer one tells when the unit is ready in both respects.
    /// </summary>
    private static double StrikeAndReload(UnitController u) => Math.Max(UnitController.StrikePause, u.Unit.reloadTime);

    /// <summary>
    /// Takes one unit from each side and first makes sure that they have separate outline
    /// components; with a shared one, the later checks would say nothing about whose sprite is
    /// drawn.
    /// </summary>
    [Fact]
    public void Each_pooled_unit_outlines_only_its_own_sprite_and_death_clears_it()
    {
        var a = PlayerUnit("Swordsman", new Vector2(0, 0));
        var enemy = Enemies(("Swordsman", new Vector2(3, 0))).UnitController[0];
        var mine = a._spriteRenderer!.SceneObject.GetComponent<SpriteOutline>()!;
        var theirs = enemy._spriteRenderer!.SceneObject.GetComponent<SpriteOutline>()!;
        Assert.NotSame(mine, theirs);

        enemy.OutlineUnit(true);
        Assert.True(theirs.IsDrawn);
        Assert.False(mine.Shown);
        enemy.SetDamage(1000);                       // death clears the outline
        Assert.False(theirs.Shown);
        enemy.OutlineUnit(true);                     // and a dead unit takes none
        Assert.False(theirs.Shown);
    }

    /// <summary>
    /// Passing true to OutlineUnit flips the outline: the first call shows it and the second hides
    /// it. The push part checks that a running push is neither replaced nor added to.
    /// </summary>
    [Fact]
    public void Outline_toggles_and_a_push_runs_forty_frames_at_a_time()
    {
        var me = PlayerUnit("Swordsman", new Vector2(0, 0));
        // With steering off, the push is the only thing that moves the unit, so its end position
        // can be compared with the pushed distance.
        me.EnableMovementAI(false);
        var outline = me._spriteRenderer!.SceneObject.GetComponent<SpriteOutline>()!;
        me.OutlineUnit(true);
        Assert.True(me.IsOutlined);
        Assert.True(outline.IsDrawn);               // the sprite's outline follows the unit's
        me.OutlineUnit(true);
        Assert.False(me.IsOutlined);
        Assert.False(outline.Shown);

        me.Push(new Vector2(1, 0));
        me.Push(new Vector2(0, 5));                 // ignored: one is running
        // Five frames more than a push lasts. The unit ends at (1, 0), the first push alone; had
        // the second one counted, Y would have moved towards 5.
        _w.Host.Frames(45);
        Assert.False(me.IsPushing);
        Assert.Equal(1f, me.Position.X, 2);
        Assert.Equal(0f, me.Position.Y, 2);

        // Starts from X = 1 and ends at 0, which needs all forty frames again: progress left over
        // from the first push would cut this one short.
        me.Push(new Vector2(-1, 0));                // a later push runs in full again
        _w.Host.Frames(45);
        Assert.Equal(0f, me.Position.X, 2);
    }

    /// <summary>
    /// Both units stand on the origin, so the vector from archer to enemy is zero and has no
    /// direction. Normalizing it with System.Numerics would give NaN, which would spread into the
    /// shot's position; the direction must stay exactly zero instead.
    /// </summary>
    [Fact]
    public void A_ranged_unit_on_top_of_its_enemy_fires_straight_down_its_nose()
    {
        var enemy = Enemies(("Swordsman", new Vector2(0, 0))).UnitController[0];
        var archer = PlayerUnit("Archer", new Vector2(0, 0));
        _w.Player.AttackUnit(archer, enemy);
        // Single throws unless exactly one shot is in flight, so this also checks that the attack
        // fired once.
        var shot = _w.Scene.AmmoPool._pool[0].Elements.Single(a => a.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, shot.Direction);
        Assert.Equal(UnitType.Player, shot.UnitType);
    }

    /// <summary>
    /// The three enemies stand in line at 1, 2 and 3, and the shot flies along X. Only the third
    /// may lose health, and by one shot's damage.
    /// </summary>
    [Fact]
    public void A_projectile_hits_one_live_enemy_and_flies_over_dead_and_frozen_ones()
    {
        var group = Enemies(("Swordsman", new Vector2(1, 0)), ("Swordsman", new Vector2(2, 0)), ("Swordsman", new Vector2(3, 0)));
        var (dead, frozen, target) = (group.UnitController[0], group.UnitController[1], group.UnitController[2]);
        group.Transform.Position = new Vector3(2.5f, 0, 0);    // they stand where they are
        dead.SetDamage(100);
        // Only the layer changes: the unit is alive and at full health, so it is the layer that
        // spares it.
        frozen.SceneObject.Layer = BattleLayers.FrozenUnit;
        var archer = PlayerUnit("Archer", new Vector2(0, 0));
        archer.EnableMovementAI(false);

        archer.Attack(new Vector2(1, 0));
        _w.Host.Frames(120);
        Assert.Equal(target.Unit.health - archer.Unit.damage, target.Health);
        Assert.Equal(frozen.Unit.health, frozen.Health);
        // Assert.All also passes on an empty pool; the target's lost health above is what proves
        // that a shot was fired. Here it shows that the shot was given back after its hit.
        Assert.All(_w.Scene.AmmoPool._pool[0].Elements, a => Assert.False(a.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Pins down which of two overlapping enemies takes the damage. The shot is placed by hand,
    /// since in free flight it might touch one a frame before the other.
    /// </summary>
    [Fact]
    public void A_projectile_that_reaches_two_enemies_at_once_hits_the_last_one_its_query_finds()
    {
        var group = Enemies(("Swordsman", new Vector2(2, 0)), ("Swordsman", new Vector2(2, 0)));
        group.Transform.Position = new Vector3(2, 0, 0);    // they stand where they are
        // the query finds the units in the order their colliders were made
        var (first, last) = (group.UnitController[0], group.UnitController[1]);
        // Pooled units need not stand in the group in the order their colliders were made, so the
        // names are settled by QueryOrder and not by list index.
        if (first.GetComponent<Collider2D>()!.QueryOrder > last.GetComponent<Collider2D>()!.QueryOrder) (first, last) = (last, first);
        var archer = PlayerUnit("Archer", new Vector2(0, 0));
        archer.EnableMovementAI(false);

        archer.Attack(new Vector2(1, 0));
        _w.Host.Frame();
        var shot = _w.Scene.AmmoPool._pool[0].Elements.Single(a => a.SceneObject.ActiveSelf);
        // Guards the setup: if the units had drifted apart during the frame, their midpoint might
        // not touch both, and the test would no longer be about a double hit.
        Assert.True(Vector3.Distance(first.Transform.Position, last.Transform.Position) < 0.05f, $"{first.Transform.Position} {last.Transform.Position}");
        shot.Transform.Position = (first.Transform.Position + last.Transform.Position) / 2; // on both at once
        // Without a direction the shot stays on the midpoint during the next frame instead of
        // flying off before its query.
        shot.Direction = Vector2.Zero;
        _w.Host.Frame();
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Equal(last.Unit.health - archer.Unit.damage, last.Health);
        Assert.Equal(first.Unit.health, first.Health);
    }

    /// <summary>
    /// UpdateDirection exists twice: a static form that reads the unit's row by slot, and one on
    /// the unit itself. The test runs both from the same starting state during a live fight and
    /// demands the same FlipX from them.
    /// </summary>
    [Fact]
    public void The_facing_check_from_the_units_rows_turns_each_unit_as_the_check_on_the_unit_itself_through_a_fight()
    {
        var enemies = Enemies(("Swordsman", new Vector2(1.5f, 0)), ("Archer", new Vector2(2.5f, 0.5f)), ("Swordsman", new Vector2(2, -1)));
        var mine = new[] { PlayerUnit("Swordsman", new Vector2(0, 0)), PlayerUnit("Archer", new Vector2(-0.5f, 0)) };
        var all = enemies.UnitController.Concat(mine).ToList();
        int turned = 0;
        void Same(string when)
        {
            foreach (var u in all)
            {
                var renderer = u._spriteRenderer!;
                // Both starting values are tried, because a check that leaves the sprite alone and
                // one that sets it to its present value look alike from one side only.
                foreach (var before in new[] { false, true })
                {
                    renderer.FlipX = before;
                    UnitController.UpdateDirection(u, u.Slot);
                    bool fromRows = renderer.FlipX;
                    // Puts the starting value back, so the second form does not begin from the
                    // result of the first.
                    renderer.FlipX = before;
                    u.UpdateDirection();
                    Assert.True(fromRows == renderer.FlipX, $"{when}: {u.Unit.Name} of {u.UnitType}");
                    if (fromRows != before) turned++;
                }
            }
        }

        _w.StartAndRelease();
        // Three stretches of 150 frames: the plain fight, then a turning distance of zero, then
        // one archer without steering as well. Comparing at every fifth frame gives 90 rounds,
        // each with 5 units and 2 starting values, so 900 comparisons.
        for (int f = 0; f < 450; f++)
        {
            // what the check reads changes on the way: the distance it turns beyond, and a unit losing its steering
            if (f == 150) foreach (var u in all) u._distanceForFromCursor = 0f;
            if (f == 300) mine[1]._pathAI = null;
            _w.Host.Frame();
            if (f % 5 == 0) Same($"frame {f}");
        }
        // Two forms that never turn anything would also agree, so at least one real turn is
        // required.
        Assert.True(turned > 0);
    }

    /// <summary>
    /// Followed is a copy of Setter.target kept on the unit. It must be renewed wherever the target
    /// changes, so the two are compared after each frame and not just at the end.
    /// </summary>
    [Fact]
    public void What_a_unit_follows_stays_what_its_setter_follows_from_its_copy_through_a_fight()
    {
        var enemies = Enemies(("Swordsman", new Vector2(1.5f, 0)), ("Archer", new Vector2(2.5f, 0.5f)));
        var mine = new[] { PlayerUnit("Swordsman", new Vector2(0, 0)), PlayerUnit("Archer", new Vector2(-0.5f, 0)) };
        var all = enemies.UnitController.Concat(mine).ToList();
        void Same(string when)
        {
            // ReferenceEquals is used because a destroyed engine object compares equal to null
            // with ==, which could hide a stale reference. Two nulls still count as the same.
            foreach (var u in all) Assert.True(ReferenceEquals(u.Setter!.target, u.Followed), $"{when}: {u.Unit.Name} of {u.UnitType}");
        }
        Same("spawned");
        Assert.Same(enemies.Transform, enemies.UnitController[0].Followed);

        _w.StartAndRelease();
        bool chased = false;
        for (int f = 0; f < 600; f++)
        {
            _w.Host.Frame();
            Same($"frame {f}");
            // Becomes true once an enemy follows something other than its group's Transform; a
            // unit that follows nothing is skipped by the pattern.
            chased |= enemies.UnitController.Any(u => u.Followed is { } t && !ReferenceEquals(t, enemies.Transform));
        }
        Assert.True(chased);   // the fight did turn a unit onto an enemy
    }

    /// <summary>
    /// Keeps the rule of the unit table: a live unit owns one row, no two share one, and the row
    /// repeats the unit's transform, target, definition, radius and death. A destroyed unit owns
    /// none. Code that changes one of these values on a unit must change the row too, before the
    /// frame ends.
    /// </summary>
    [Fact]
    public void A_units_row_in_the_table_holds_what_the_unit_holds_through_falls_rises_side_changes_and_group_changes()
    {
        var enemies = Enemies(("Swordsman", new Vector2(1.5f, 0)), ("Archer", new Vector2(2.5f, 0.5f)), ("Swordsman", new Vector2(2f, -0.5f)));
        var mine = new[] { PlayerUnit("Swordsman", new Vector2(0, 0)), PlayerUnit("Archer", new Vector2(-0.5f, 0)) };
        var all = enemies.UnitController.Concat(mine).ToList();
        void Same(string when)
        {
            var slots = new HashSet<int>();
            foreach (var u in all.Distinct())   // a unit back from the pool may be one seen before
            {
                if (!EngineObject.Alive(u))
                {
                    Assert.False(UnitTable.Owns(u.Slot, u), $"{when}: a destroyed unit keeps its row");
                    continue;
                }
                Assert.True(UnitTable.Owns(u.Slot, u), $"{when}: {u.Unit.Name} of {u.UnitType} has no row");
                // Add returns false for a slot already seen in this round. Distinct above is
                // needed for this, since a pooled unit listed twice would look like two units in
                // one row.
                Assert.True(slots.Add(u.Slot), $"{when}: two units share a row");
                var row = UnitTable.Rows[u.Slot];
                Assert.Same(u.Transform, row.Transform);
                Assert.True(ReferenceEquals(u.Followed, row.Followed), $"{when}: {u.Unit.Name} of {u.UnitType} follows another");
                Assert.Same(u.Unit, row.Definition);
                Assert.Equal(u.ColliderRadius, row.ColliderRadius);
                Assert.True(u.IsDied == row.Died, $"{when}: {u.Unit.Name} of {u.UnitType} fallen {u.IsDied}, its row {row.Died}");
            }
        }
        void Frames(int n, string when)
        {
            for (int f = 0; f < n; f++) { _w.Host.Frame(); Same($"{when}, frame {f}"); }
        }
        Same("spawned");
        _w.StartAndRelease();
        Frames(120, "fighting");

        enemies.UnitController[0].Die();                        // an enemy falls and stays in its group
        mine[1].Die();                                          // a player unit falls and leaves its group
        // Checked before a frame runs, so the falls themselves must update the rows and not some
        // later pass.
        Same("fallen");
        Frames(30, "after the falls");
        enemies.UnitController[0].Revive();                     // rises where it lies
        Frames(30, "risen");

        var turned = enemies.UnitController[1];
        // The side comes with the group: UnitType reads Player after the change, and the row has
        // to keep up with the new target as well.
        turned.ChangeGroup(_w.Player);                          // joins the other side
        turned.Revive();
        Assert.Equal(UnitType.Player, turned.UnitType);
        Frames(60, "after a change of side");

        enemies.UnitController[^1].DisableUnit();               // back to the pool
        all.Add(PlayerUnit("Swordsman", new Vector2(1, 1)));    // a unit taken from the pool (perhaps that one)
        Frames(60, "after a unit left and one joined");

        var gone = enemies.UnitController[0];
        // The destroyed unit stays in the list, so later rounds also check that it does not own
        // its old slot, even when the new archer has taken it.
        EngineObject.DestroyImmediate(gone.SceneObject);
        all.Add(PlayerUnit("Archer", new Vector2(-1, 1)));      // may take the row given back
        Frames(60, "after a unit was destroyed");
    }

    /// <summary>
    /// An enemy is within reach when its distance is less than the range plus its own collider
    /// radius. The fallen e[4] at (0.3, -0.4) is 0.5 away and would win over e[2] at 0.7 if the
    /// dead counted; e[3], about 3.54 away, is never the nearest.
    /// </summary>
    [Fact]
    public void The_nearest_enemy_is_the_closest_live_one_within_its_reach_the_first_on_a_tie()
    {
        var mine = PlayerUnit("Swordsman", new Vector2(0, 0));
        var enemies = Enemies(("Swordsman", new Vector2(1.2f, 0)), ("Swordsman", new Vector2(-1.2f, 0)), ("Swordsman", new Vector2(0, 0.7f)),
                              ("Swordsman", new Vector2(2.5f, 2.5f)), ("Archer", new Vector2(0.3f, -0.4f)));
        var e = enemies.UnitController;
        enemies.Transform.Position = new Vector3(0, 0, 0);
        e[4].Die();                                                   // the closest is fallen
        var group = _w.Player;
        group.ClearNearbyEnemyList();
        // The list is filled by hand and no frame runs, so the answer depends only on these five
        // units and their order.
        group._nearbyEnemyList.AddRange(e);
        float r = e[0].ColliderRadius;
        var cases = new (float range, UnitController? nearest)[]
        {
            (0.1f, null),
            (0.7f - e[2].ColliderRadius + 0.001f, e[2]),               // just within the reach of the one above
            (0.7f - e[2].ColliderRadius, null),                        // right on it: not within
            (0.5f, e[2]),
            (1.2f - r, e[2]),
            (2f, e[2]),
        };
        foreach (var (range, nearest) in cases)
            Assert.True(ReferenceEquals(nearest, group.GetNearestEnemyUnitController(mine, range)), $"range {range}");

        // the two at 1.2 on either side: the first of the list wins
        e[2].Die();
        Assert.Same(e[0], group.GetNearestEnemyUnitController(mine, 1.2f - r + 0.01f));
        e[0].Die();
        Assert.Same(e[1], group.GetNearestEnemyUnitController(mine, 1.2f - r + 0.01f));
        // Falls 0.01 short of e[1], the only one left on either side, so nothing is in reach.
        Assert.Null(group.GetNearestEnemyUnitController(mine, 1.2f - r - 0.01f));
    }

    /// <summary>
    /// The limit grows with the number of units: three of them add 3 / 15 = 0.2 to the configured
    /// distance. Just beyond it the third unit is left out, and 1 and -1 average to zero. Just
    /// inside it counts, and the sum 1 - 1 + (limit - 0.01) is divided by 3.
    /// </summary>
    [Fact]
    public void A_straggling_player_unit_does_not_drag_the_group_average()
    {
        PlayerUnit("Swordsman", new Vector2(1, 0));
        PlayerUnit("Swordsman", new Vector2(-1, 0));
        var far = PlayerUnit("Swordsman", new Vector2(0, 0));
        float limit = 3 / 15f + _w.Parameters.DistanceForIgnoringUnit;
        far.Transform.Position = new Vector3(limit + 0.01f, 0, 0);
        Assert.Equal(Vector2.Zero, _w.Player.CalculateAverageVector());
        far.Transform.Position = new Vector3(limit - 0.01f, 0, 0);
        Assert.Equal((limit - 0.01f) / 3, _w.Player.CalculateAverageVector().X, 4);
    }

    [Fact]
    public void Strayed_units_are_clustered_by_neighbourhood_in_list_order()
    {
        var g = Enemies(("Swordsman", new Vector2(0, 0)), ("Swordsman", new Vector2(10, 0)), ("Swordsman", new Vector2(-10, 0)),
                        ("Swordsman", new Vector2(11.5f, 0)), ("Swordsman", new Vector2(13.4f, 0)));
        // Set by hand, because no frame has run to compute it; the unit at the origin then lies on
        // the average and belongs to no cluster.
        g._averageVector = Vector2.Zero;
        var clusters = g.GetDistantUnitGroups();
        var u = g.UnitController;
        // Clusters come in the order of their first member in the unit list, so the one begun by
        // u[1] precedes u[2], which forms a cluster alone.
        Assert.Equal(2, clusters.Count);
        Assert.Equal(new[] { u[1], u[3], u[4] }, clusters[0]);  // 13.4 joins through 11.5 (1.9 apart)
        Assert.Equal(new[] { u[2] }, clusters[1]);
    }

    /// <summary>
    /// The two waits enclose a lifetime of 20 seconds: still flying at 19.9, gone by 20.1. The
    /// scale must be back at zero by then, since the same object is fired again.
    /// </summary>
    [Fact]
    public void A_projectile_that_hits_nothing_goes_back_after_its_lifetime_and_grows_from_nothing_when_fired_again()
    {
        var archer = PlayerUnit("Archer", new Vector2(0, 0));
        archer.EnableMovementAI(false);
        archer.Attack(new Vector2(0, 1));
        var shot = _w.Scene.AmmoPool._pool[0].Elements.Single();
        _w.Host.Seconds(19.9);
        Assert.True(shot.SceneObject.ActiveSelf);
        _w.Host.Seconds(0.2);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, shot.Transform.LocalScale);

        // Waits out the reload; an attack made during it would fire nothing.
        _w.Host.Seconds(archer.Unit.reloadTime);
        archer.Attack(new Vector2(0, 1));
        // Single and Same together show that the pool handed out the old shot and did not make a
        // second one.
        Assert.Same(shot, _w.Scene.AmmoPool._pool[0].Elements.Single());
        // Growth takes about half a second: near half size after 0.25 seconds, full size after
        // 0.55.
        _w.Host.Seconds(0.25);
        Assert.InRange(shot.Transform.LocalScale.X, 0.3f, 0.7f);
        _w.Host.Seconds(0.3);
        Assert.Equal(Vector3.One, shot.Transform.LocalScale);
        Assert.Empty(_w.BattleErrors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fallen_group_shows_its_revive_text_once_at_its_average_point_unless_switched_off(bool show)
    {
        // The flag is static and outlives the test, so each row sets the value it needs.
        GroupController.s_EnableReviveText = show;
        GameState.s_isStarted = true;
        var group = Enemies(("Swordsman", new Vector2(2, 2)), ("Swordsman", new Vector2(2.5f, 2)));
        // Standing units keep the average point where it is until the text is placed.
        group.SetMoveStatusAllUnits(false);
        // Looping over the live list works because fallen enemies stay in their group; player
        // units leave theirs, which would change the list under the loop.
        foreach (var u in group.UnitController) u.SetDamage(100);
        _w.Host.Frames(30);
        Assert.Equal(1, _w.Count("EnemyGroupDied"));
        Assert.Equal(show, group._reviveText!.ActiveSelf);
        if (show)
        {
            var p = group._reviveText.Transform.Position;
            Assert.Equal(group.AverageVector, new Vector2(p.X, p.Y));
            // The marker is what a tap finds there.
            Assert.Contains(Physics2D.OverlapPointAll(group.AverageVector), c => c.SceneObject.Tag == PickupDiedGroup.MarkerTag);
        }
    }

    /// <summary>
    /// The units stand 0.4 apart, close enough to fight, so in the first 60 frames only the start
    /// flag holds them back. The average is still computed then, and is not zero because the enemy
    /// stands off the origin.
    /// </summary>
    [Fact]
    public void Before_the_battle_begins_groups_keep_their_average_but_nobody_attacks()
    {
        var enemy = Enemies(("Swordsman", new Vector2(0.4f, 0))).UnitController[0];
        var me = PlayerUnit("Swordsman", new Vector2(0, 0));
        GameState.s_isStarted = false;
        _w.Host.Frames(60);
        Assert.Equal(enemy.Unit.health, enemy.Health);
        Assert.Equal(me.Unit.health, me.Health);
        Assert.NotEqual(Vector2.Zero, enemy.GroupController.AverageVector);

        GameState.s_isStarted = true;
        _w.Host.Frames(60);
        // Either side may strike first, so a loss on one of them is enough.
        Assert.True(enemy.Health < enemy.Unit.health || me.Health < me.Unit.health);
    }
}
