/*
 * Compares UnitIndex.Overlap with Physics2D.OverlapCircleAll, filtered to one side, while units
 * move, die, freeze, change sides and grow. ByPhysics gives the expected list and AssertSame runs
 * a fixed set of circles for both sides through both searches. The index keeps its buckets between
 * searches, so much here is about when they go stale: several tests change units and search again
 * without a frame in between, while others count rebuilds or let a frame pass first. UnitIndex is
 * reached through static members, with the BattleWorld of each test providing the units.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;

namespace Castellan.Game.Tests.Battle;

/// <summary>The bucketed unit search answers what the physics world's overlap query answers, in its order.</summary>
public sealed class UnitIndexTests : IDisposable
{
    private readonly BattleWorld _w = new((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A null group makes a new one; a given group is itself moved to the new position before it
    /// spawns. Minimum and maximum are equal, so the count is exact, but it is cast to a byte and
    /// must stay within 255.
    /// </summary>
    private GroupController Spawn(GroupController? into, int count, Vector2 around)
    {
        var group = into ?? _w.Manager.SpawnGroupController();
        group.Transform.Position = new Vector3(around, 0);
        var def = new GroupDef { Name = "t", UnitGroup = { _w.Defs.Units[0] }, MinValueSpawn = new[] { (byte)count }, MaxValueSpawn = new[] { (byte)count } };
        _w.Manager.SpawnUnits(def, group);
        return group;
    }

    /// <summary>What the physics query finds of one side, in its order.</summary>
    private static List<UnitController> ByPhysics(UnitType side, Vector2 center, float radius) =>
        Physics2D.OverlapCircleAll(center, radius, BattleLayers.UnitMask)
            .Select(c => c.GetComponent<UnitController>())
            .Where(u => u != null && u.UnitType == side)
            .Select(u => u!)
            .ToList();

    /// <summary>
    /// The circles run from a small one at the origin to one of radius 40 meant to take in the
    /// whole field, with the third centred where the first test spawns its far pack.
    /// </summary>
    private static readonly (Vector2 Center, float Radius)[] Circles =
        { (Vector2.Zero, 0.3f), (new Vector2(1, 0.5f), 1.2f), (new Vector2(-3, 2), 2.5f), (Vector2.Zero, 40f) };

    /// <summary>Every circle's search of each side matches the physics query; with <paramref name="first"/>, the
    /// index is rebuilt first and that circle is the first search of the rebuild (one walks the rows as they are,
    /// the later ones the cells).</summary>
    private static void AssertSame(string when, int first = -1)
    {
        if (first >= 0) UnitIndex.Changed();
        // Rotates the circles so that the chosen one leads: 2 gives the order 2, 3, 0, 1. The
        // enemy side is searched first, so it is the enemy search of that circle which meets the
        // fresh rebuild.
        int skip = Math.Max(first, 0);
        foreach (var side in new[] { UnitType.Enemy, UnitType.Player })
            foreach (var (center, radius) in Circles.Skip(skip).Concat(Circles.Take(skip)))
            {
                var found = new List<UnitController>();
                UnitIndex.Overlap(side, center, radius, BattleLayers.UnitMask, found);
                // SequenceEqual makes order count as well as membership, so the same units in
                // another order fail.
                Assert.True(ByPhysics(side, center, radius).SequenceEqual(found), $"{when}: {side} around {center} within {radius}");
            }
    }

    [Fact]
    public void Searches_match_the_physics_query_through_a_frame_of_pushes_deaths_freezes_and_raises()
    {
        _w.StartAndRelease();
        Spawn(_w.Player, 12, new Vector2(-1, 0));
        var enemies = Spawn(null, 15, new Vector2(1, 0.5f));
        var far = Spawn(null, 6, new Vector2(-3, 2));
        _w.Host.Frames(30);
        AssertSame("after the packs moved");

        // All within one frame, after the buckets were built.
        enemies.UnitController[0].Push(new Vector2(1, 0));
        enemies.UnitController[1].Push(new Vector2(0, -1));
        // No frame has run since the last comparison, so the index must account for the pushes by
        // itself. The same goes for each check up to the next Frames call.
        AssertSame("after two pushes");

        enemies.UnitController[2].SetDamage(1e9f);
        AssertSame("after a death");

        far.SetMoveStatusAllUnits(false);
        AssertSame("after a group froze");
        far.SetMoveStatusAllUnits(true);
        AssertSame("after it was released");

        // Kills the rest of the pack, since the raise below works on fallen units. The one killed
        // earlier is simply hit again.
        foreach (var u in enemies.UnitController) u.SetDamage(1e9f);
        _w.Manager.PlayerGetDiedUnits(enemies);
        AssertSame("after the fallen group was raised to the player's side");

        _w.Host.Frames(10);
        AssertSame("ten frames later");
        // Lets each circle in turn be the first search after a rebuild, so both ways of searching
        // are tried at several sizes.
        for (int first = 0; first < Circles.Length; first++)
            AssertSame($"rebuilt, searched first around {Circles[first].Center}", first);
        Assert.Empty(_w.BattleErrors);
    }

    [Fact]
    public void A_unit_grown_through_its_settings_is_found_at_its_new_reach_in_the_same_frame()
    {
        var small = _w.Defs.Units[0];
        // the same kind four times the size: its reach grows by more than the searches' margin
        var big = (Unit)typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(small, null)!;
        // Only the clone is resized. The shared definition keeps its size, so the unit spawned
        // from it below starts out small.
        typeof(Unit).GetProperty(nameof(Unit.sizeUnit))!.SetValue(big, small.sizeUnit * 4);
        // A precondition of the test: with less growth, the margin alone might let an outdated
        // index find the unit, and the test would prove nothing.
        Assert.True(big.ScaledColliderRadius - small.ScaledColliderRadius > 2 * UnitIndex.Margin);
        _w.StartAndRelease();
        var group = _w.Manager.SpawnGroupController();
        group.Transform.Position = new Vector3(6, 6, 0);
        _w.Manager.SpawnUnits(new GroupDef { Name = "t", UnitGroup = { small }, MinValueSpawn = new byte[] { 1 }, MaxValueSpawn = new byte[] { 1 } }, group);
        _w.Host.Frames(3);
        var unit = group.UnitController[0];
        var at = unit.Transform.Position;
        // a point inside the big unit's collider, beyond the small one's by more than the margin
        var edge = new Vector2(at.X + big.ScaledColliderRadius - 0.05f, at.Y);
        var found = new List<UnitController>();
        UnitIndex.Overlap(UnitType.Enemy, edge, 0.01f, BattleLayers.UnitMask, found);
        // Shows that the point is out of the small unit's reach, so the later hit can only come
        // from the growth.
        Assert.Empty(found);

        unit.Unit = big;
        // SetSettings applies the new size to the unit. No frame runs before the next search, so
        // the index has to take up the larger reach at once.
        unit.SetSettings();
        UnitIndex.Overlap(UnitType.Enemy, edge, 0.01f, BattleLayers.UnitMask, found);
        Assert.Equal(new[] { unit }, found);
        Assert.Equal(ByPhysics(UnitType.Enemy, edge, 0.01f), found);
    }

    [Fact]
    public void Buckets_are_rebuilt_once_per_frame_however_many_groups_search()
    {
        _w.StartAndRelease();
        Spawn(_w.Player, 10, new Vector2(-1, 0));
        for (int i = 0; i < 5; i++) Spawn(null, 10, new Vector2(i, 1));
        // Lets the battle run a few frames before counting, so that the spawns' own changes to the
        // index stay out of the figure.
        _w.Host.Frames(5);
        int before = UnitIndex.Rebuilds;
        _w.Host.Frames(12);
        // The exact count works both ways: more would mean that groups trigger rebuilds of their
        // own, fewer that some frame searched old buckets.
        Assert.Equal(12, UnitIndex.Rebuilds - before);
    }

    [Fact]
    public void A_unit_marked_fallen_or_moved_to_the_other_side_is_sorted_anew_at_the_next_frame()
    {
        _w.StartAndRelease();
        Spawn(_w.Player, 4, new Vector2(-1, 0));
        var enemies = Spawn(null, 6, new Vector2(1, 0.5f));
        _w.Host.Frames(5);
        List<UnitController> Found(UnitType side)
        {
            var found = new List<UnitController>();
            // The circle is wide enough to hold every unit spawned here, so a unit's absence is
            // down to its side or its fallen mark, not its distance.
            UnitIndex.Overlap(side, Vector2.Zero, 40f, BattleLayers.UnitMask, found);
            return found;
        }
        var fallen = enemies.UnitController[0];
        var turned = enemies.UnitController[1];
        // set from outside, with the colliders left as they are: only the sorting of the units tells
        fallen.IsDied = true;
        turned.UnitType = UnitType.Player;
        _w.Host.Frame();
        Assert.DoesNotContain(fallen, Found(UnitType.Enemy));
        Assert.DoesNotContain(turned, Found(UnitType.Enemy));
        Assert.Contains(turned, Found(UnitType.Player));
        // Of six enemies, one is marked fallen and one has changed sides, which leaves four.
        Assert.Equal(4, Found(UnitType.Enemy).Count);

        // Undoing both marks must bring the units back, so the sorting has to follow their current
        // values and not remember an earlier exclusion.
        fallen.IsDied = false;
        turned.UnitType = UnitType.Enemy;
        _w.Host.Frame();
        Assert.Equal(6, Found(UnitType.Enemy).Count);
        Assert.DoesNotContain(turned, Found(UnitType.Player));
    }
}
