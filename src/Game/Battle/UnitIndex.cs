using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>
/// The live battle units of each side in uniform grid buckets, for the enemy searches, the target picking and
/// the projectile hits: a search looks at the few buckets around its circle instead of every collider.
///
/// The units are sorted into their sides at most once per frame (and per fixed step), at the first search after
/// the units moved in the physics step, or after a unit joined, left, came back to life or changed side; a side's
/// buckets are built from them at the first search of that side after that. A search answers
/// exactly what an overlap query of the physics world would at that moment: every candidate is tested with
/// its collider's current state and position (a unit pushed since the rebuild is still found, the buckets being
/// searched with a margin), and the results come in the physics queries' order (collider creation order). A
/// collider's reach is read when the units are sorted: a unit changes size only through its settings, which tell
/// the index.
/// </summary>
public static class UnitIndex
{
    /// <summary>Side of a bucket cell, in world units (a little more than a unit's reach in melee).</summary>
    public const float CellSize = 1f;

    /// <summary>How far a unit may move after the rebuild and still be found (a push moves 1/40 per frame).</summary>
    public const float Margin = 0.25f;

    private const int MaxCellsPerAxis = 512;

    private static readonly HashSet<UnitController> s_units = new();
    private static readonly Side[] s_sides = { new(), new() };
    private static int s_builtFrame = -1, s_builtFixedStep = -1;
    private static bool s_dirty = true;
    // Whether what the sweep reads (the units, their sides, deaths and colliders) changed since the last sweep:
    // a rebuild without such a change takes the units of the last one again instead of reading every unit.
    private static bool s_sweepStale = true;
    // The units a search found, with their colliders' creation order: sorted by the numbers alone (each is
    // unique), which moves two small arrays instead of the whole entries.
    private static long[] s_foundOrder = new long[64];
    private static UnitController[] s_foundUnits = new UnitController[64];
    private static int s_foundCount;

    static UnitIndex() => Runtime.OnReset(() =>
    {
        s_units.Clear();
        foreach (var side in s_sides) side.Clear();
        for (int i = 0; i < 2; i++)
        {
            Array.Clear(s_candidates[i]);
            s_candidateCounts[i] = 0;
            s_sideBuilt[i] = false;
        }
        s_dirty = true;
        s_sweepStale = true;
    });

    /// <summary>Number of rebuilds since the engine started (for tests and benchmarks).</summary>
    public static int Rebuilds { get; private set; }

    internal static void Add(UnitController unit)
    {
        s_units.Add(unit);
        s_dirty = s_sweepStale = true;
    }

    internal static void Remove(UnitController unit)
    {
        if (s_units.Remove(unit)) s_dirty = s_sweepStale = true;
    }

    /// <summary>A unit came back to life, changed side or size: the next search rebuilds.</summary>
    internal static void Changed() => s_dirty = s_sweepStale = true;

    /// <summary>A unit fell, rose or changed side: the next rebuild sorts the units again (it is not brought forward).</summary>
    internal static void SortingChanged() => s_sweepStale = true;

    // A unit in a side's buckets: plain numbers only (the unit and its collider stay in the side's candidates), so
    // that the bucketing moves small rows without the collector's bookkeeping of references.
    private struct Entry
    {
        public Vector2 Position;
        public float Radius;   // the collider's reach around its centre
        public int Candidate;  // where the unit is among its side's candidates
    }

    private sealed class Side
    {
        public Entry[] Entries = Array.Empty<Entry>();
        public int Count;
        public int[] CellStart = Array.Empty<int>();
        // whether the entries are sorted into cells since they were built: the first search after a build walks
        // the entries as they are (a side searched once a frame, as the player's units by a lone group, is never
        // bucketed), the second sorts them
        public bool Bucketed, Searched;
        public Vector2 Min;
        public int Width, Height;
        public float Cell = CellSize;
        public float MaxRadius;

        public void Clear()
        {
            Count = 0;
            Width = Height = 0;
            Array.Clear(Entries);
        }

        public int CellX(float x) => Math.Clamp((int)MathF.Floor((x - Min.X) / Cell), 0, Width - 1);
        public int CellY(float y) => Math.Clamp((int)MathF.Floor((y - Min.Y) / Cell), 0, Height - 1);
    }

    // The live units of each side as the last sweep found them (0: every side but the player's, 1: the player's),
    // and whether each side's entries were built from them since.
    private static Candidate[][] s_candidates = { Array.Empty<Candidate>(), Array.Empty<Candidate>() };

    // A live unit as the sweep found it, with the parts a build reads (so that a build need not visit the unit).
    private struct Candidate
    {
        public UnitController Unit;
        public Collider2D Collider;
        public Transform Transform;
        public long Order;     // the collider's creation order (it never changes)
        public float Radius;   // the collider's reach around its centre (a unit changes size only through its settings, which tell the index)
    }
    private static readonly int[] s_candidateCounts = new int[2];
    private static readonly bool[] s_sideBuilt = new bool[2];

    /// <summary>
    /// Sorts the live units into their sides, at most once a frame (and fixed step) or after a change, and builds
    /// the entries of <paramref name="side"/> from them if that side has not been built since: a battle in which
    /// no group looks for one side never reads that side's positions.
    /// </summary>
    private static void EnsureBuilt(int side)
    {
        if (s_dirty || s_builtFrame != Time.FrameCount || s_builtFixedStep != Time.FixedStepCount)
        {
            s_dirty = false;
            s_builtFrame = Time.FrameCount;
            s_builtFixedStep = Time.FixedStepCount;
            Rebuilds++;
            if (s_sweepStale) Sweep();
            else ForgetEntries();
        }
        if (!s_sideBuilt[side]) Build(side);
    }

    private static void Sweep()
    {
        s_sweepStale = false;
        int count0 = 0, count1 = 0;
        foreach (var unit in s_units)
        {
            if (unit.IsDied || unit.Collider2D is not { } collider || !EngineObject.Alive(unit)) continue;
            int side = unit.UnitType == UnitType.Player ? 1 : 0;
            ref var list = ref s_candidates[side];
            int count = side == 1 ? count1 : count0;
            if (list.Length <= count) Array.Resize(ref list, Math.Max(64, list.Length * 2));
            float radius = collider is CircleCollider2D circle ? circle.WorldRadius : BoxRadius(collider);
            list[count] = new Candidate { Unit = unit, Collider = collider, Transform = unit.Transform, Order = collider.QueryOrder, Radius = radius };
            if (side == 1) count1++; else count0++;
        }
        for (int side = 0; side < 2; side++)
        {
            int count = side == 1 ? count1 : count0;
            // drop the references the last sweep left beyond this one's end
            if (s_candidateCounts[side] > count) Array.Clear(s_candidates[side], count, s_candidateCounts[side] - count);
            s_candidateCounts[side] = count;
        }
        ForgetEntries();
    }

    /// <summary>The units moved (or were sorted again): each side's entries are built again at its next search.</summary>
    private static void ForgetEntries()
    {
        for (int side = 0; side < 2; side++)
        {
            s_sideBuilt[side] = false;
            s_sides[side].Count = 0;
        }
    }

    private static void Build(int index)
    {
        s_sideBuilt[index] = true;
        var side = s_sides[index];
        var units = s_candidates[index];
        int count = s_candidateCounts[index];
        if (side.Entries.Length < count)
            Array.Resize(ref side.Entries, Math.Max(64, Math.Max(count, side.Entries.Length * 2)));
        float maxRadius = 0f;
        for (int i = 0; i < count; i++)
        {
            ref var candidate = ref units[i];
            var p = candidate.Transform.Position;
            side.Entries[i] = new Entry { Position = new Vector2(p.X, p.Y), Radius = candidate.Radius, Candidate = i };
            maxRadius = MathF.Max(maxRadius, candidate.Radius);
        }
        side.Count = count;
        side.MaxRadius = maxRadius;
        side.Bucketed = side.Searched = false;
    }

    private static Entry[] s_sorted = Array.Empty<Entry>();
    private static int[] s_fill = Array.Empty<int>();
    private static int[] s_cellOf = Array.Empty<int>();

    /// <summary>Sorts the side's entries into cells (a counting sort over the grid around them).</summary>
    private static void Bucket(Side side)
    {
        if (side.Count == 0) { side.Width = side.Height = 0; return; }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < side.Count; i++)
        {
            min = Vector2.Min(min, side.Entries[i].Position);
            max = Vector2.Max(max, side.Entries[i].Position);
        }
        var extent = max - min;
        side.Cell = MathF.Max(CellSize, MathF.Max(extent.X, extent.Y) / (MaxCellsPerAxis - 1));
        side.Min = min;
        side.Width = (int)(extent.X / side.Cell) + 1;
        side.Height = (int)(extent.Y / side.Cell) + 1;
        int cells = side.Width * side.Height;
        if (side.CellStart.Length < cells + 1) side.CellStart = new int[Math.Max(cells + 1, side.CellStart.Length * 2)];
        Array.Clear(side.CellStart, 0, cells + 1);
        if (s_cellOf.Length < side.Count) s_cellOf = new int[Math.Max(side.Count, s_cellOf.Length * 2)];
        var cellOf = s_cellOf;
        for (int i = 0; i < side.Count; i++)
        {
            int c = CellOf(side, side.Entries[i].Position);
            cellOf[i] = c;
            side.CellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) side.CellStart[c + 1] += side.CellStart[c];
        if (s_sorted.Length < side.Count) s_sorted = new Entry[Math.Max(side.Count, s_sorted.Length * 2)];
        if (s_fill.Length < cells) s_fill = new int[Math.Max(cells, s_fill.Length * 2)];
        var fill = s_fill;
        Array.Clear(fill, 0, cells);
        for (int i = 0; i < side.Count; i++)
        {
            int c = cellOf[i];
            s_sorted[side.CellStart[c] + fill[c]++] = side.Entries[i];
        }
        Array.Copy(s_sorted, side.Entries, side.Count);
    }

    private static float BoxRadius(Collider2D collider)
    {
        var (lo, hi) = collider.WorldBox;
        return (hi - lo).Length() * 0.5f;
    }

    private static int CellOf(Side side, Vector2 p) => side.CellY(p.Y) * side.Width + side.CellX(p.X);

    /// <summary>
    /// Every unit of <paramref name="side"/> whose collider is on a layer of <paramref name="layerMask"/>, answers
    /// queries and overlaps the circle, in collider creation order, appended to <paramref name="results"/>.
    /// </summary>
    public static void Overlap(UnitType side, Vector2 center, float radius, int layerMask, List<UnitController> results)
    {
        int index = side == UnitType.Player ? 1 : 0;
        EnsureBuilt(index);
        s_foundCount = 0;
        Collect(index, center, radius, layerMask);
        Finish(results);
    }

    /// <summary>As <see cref="Overlap"/>, over the units of both sides.</summary>
    public static void OverlapBoth(Vector2 center, float radius, int layerMask, List<UnitController> results)
    {
        EnsureBuilt(0);
        EnsureBuilt(1);
        s_foundCount = 0;
        Collect(0, center, radius, layerMask);
        Collect(1, center, radius, layerMask);
        Finish(results);
    }

    private static void Finish(List<UnitController> results)
    {
        int count = s_foundCount;
        if (count > 1) Array.Sort(s_foundOrder, s_foundUnits, 0, count);
        for (int i = 0; i < count; i++) results.Add(s_foundUnits[i]);
        Array.Clear(s_foundUnits, 0, count);
        s_foundCount = 0;
    }

    private static void Collect(int index, Vector2 center, float radius, int layerMask)
    {
        var side = s_sides[index];
        if (side.Count == 0) return;
        var candidates = s_candidates[index];
        float reach = radius + side.MaxRadius + Margin;
        float coarse = reach * reach;
        if (!side.Bucketed)
        {
            if (side.Searched)
            {
                Bucket(side);
                side.Bucketed = true;
            }
            else
            {
                // the first search since the build: every entry within reach, as the cells around the circle would give
                side.Searched = true;
                for (int i = 0; i < side.Count; i++)
                    Consider(ref side.Entries[i], candidates, center, radius, coarse, layerMask);
                return;
            }
        }
        int x0 = side.CellX(center.X - reach), x1 = side.CellX(center.X + reach);
        int y0 = side.CellY(center.Y - reach), y1 = side.CellY(center.Y + reach);
        var entries = side.Entries;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * side.Width;
            int from = side.CellStart[row + x0], to = side.CellStart[row + x1 + 1];
            for (int i = from; i < to; i++)
                Consider(ref entries[i], candidates, center, radius, coarse, layerMask);
        }
    }

    /// <summary>Adds the entry's unit to the found ones if its collider overlaps the circle.</summary>
    private static void Consider(ref Entry e, Candidate[] candidates, Vector2 center, float radius, float coarse, int layerMask)
    {
        if (Vector2.DistanceSquared(e.Position, center) > coarse) return;
        ref var candidate = ref candidates[e.Candidate];
        var c = candidate.Collider;
        int layer = c.Layer;
        if (layer is < 0 or >= 32 || (layerMask & (1 << layer)) == 0) return;
        if (!c.InQueries || !c.OverlapsCircle(center, radius)) return;
        if (s_foundCount == s_foundOrder.Length)
        {
            Array.Resize(ref s_foundOrder, s_foundCount * 2);
            Array.Resize(ref s_foundUnits, s_foundCount * 2);
        }
        s_foundOrder[s_foundCount] = candidate.Order;
        s_foundUnits[s_foundCount++] = candidate.Unit;
    }
}
