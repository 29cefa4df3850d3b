using Castellan.Engine;

namespace Castellan.Game.Grid;

/// <summary>
/// Best-first (A*) search over the city grid's occupancy map with eight-way moves. Free cells (the palette's
/// <see cref="TileType.White"/> tile) are walkable, and so are the cells of an extra list, into which every step
/// costs at least 1 after the listed-cell bonus. Start and end cells that are not walkable are first moved to the
/// nearest walkable cell. Stateless: every call builds its own working sets.
///
/// Ties between equal F costs go to the node that entered the open list first; neighbours are visited dx outer,
/// dy inner. The search keeps its node map in flat arrays over the map's bounds and its open list in a priority
/// queue ordered by (F cost, insertion number), which gives exactly the routes of a plain list scanned for the
/// first strictly smallest F cost. <see cref="Node"/> and the helpers below are the same rules in object form.
///
/// The free cells of a map that counts its changes (<see cref="ITileSource.Version"/>) are worked out once per
/// change of the map, and the search's working arrays are kept between calls and cleared by generation, so a
/// short route costs what it expands, not the size of the grid.
/// </summary>
public static class GridPathfinder
{
    public static readonly Vector3Int NoCell = new(-1, -1, -1);

    public sealed class Node
    {
        public Vector3Int Position;
        public Node? Parent;
        public int GCost;
        public int HCost;
        public int FCost => GCost + HCost;

        public Node(Vector3Int position) => Position = position;
    }

    /// <summary>The route from start to end (both included), or null when there is none.</summary>
    public static List<Vector3Int>? FindPath(ITileSource tilemap, IReadOnlyDictionary<TileType, TileBase?> palette,
        Vector3Int start, Vector3Int end, IEnumerable<Vector3Int>? extraWalkable, int listedCellBonus)
    {
        var extra = ToSet(extraWalkable);
        var white = WhiteTile(palette);
        var b = tilemap.CellBounds;
        int xMin = b.XMin, yMin = b.YMin, w = Math.Max(0, b.XMax - b.XMin), h = Math.Max(0, b.YMax - b.YMin);
        var count = w * h;

        // The node map: one slot per cell of the bounds in layer 0, x outer and y inner.
        var free = FreeCells(tilemap, white, b, w, h);
        var work = t_work ??= new Work();
        work.Begin(count);
        int gen = work.Generation;
        var listedAt = work.Listed;
        foreach (var cell in extra)
        {
            if (cell.Z != 0) continue;
            int x = cell.X - xMin, y = cell.Y - yMin;
            if (x < 0 || y < 0 || x >= w || y >= h) continue;
            listedAt[x * h + y] = gen;
        }
        bool Walkable(int i) => free[i] || listedAt[i] == gen;

        int IndexOf(Vector3Int c)
        {
            if (c.Z != 0) return -1;
            int x = c.X - xMin, y = c.Y - yMin;
            if (x < 0 || y < 0 || x >= w || y >= h) return -1;
            var i = x * h + y;
            return Walkable(i) ? i : -1;
        }

        var s = IndexOf(start);
        if (s < 0) s = IndexOf(FindNearestWalkableCell(tilemap, white, start, extra));
        var e = IndexOf(end);
        if (e < 0) e = IndexOf(FindNearestWalkableCell(tilemap, white, end, extra));
        if (s < 0 || e < 0) return null;

        int ex = e / h, ey = e % h;
        // A slot's g, h, parent and order hold only when its stamp is this search's generation; closed likewise.
        var g = work.G;
        var hc = work.H;
        var parent = work.Parent;
        var order = work.Order;
        var seen = work.Seen;
        var closed = work.Closed;

        var open = work.Open;
        open.Clear();
        long next = 0;
        seen[s] = gen;
        g[s] = 0;
        hc[s] = 0;
        parent[s] = -1;
        order[s] = next++;
        open.Enqueue(s, (0, order[s]));

        while (open.TryDequeue(out var cur, out var key))
        {
            // Stale entries: a node whose cost fell was queued again under its first insertion number.
            if (closed[cur] == gen || key.F != g[cur] + hc[cur]) continue;
            if (cur == e) return Retrace(parent, e, h, xMin, yMin);
            closed[cur] = gen;
            int cx = cur / h, cy = cur % h;
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = cx + dx, ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    var n = nx * h + ny;
                    if (!Walkable(n) || closed[n] == gen) continue;
                    var step = Math.Abs(dx) + Math.Abs(dy);
                    if (listedAt[n] == gen) step = Math.Max(1, step - listedCellBonus);
                    var cost = g[cur] + step;
                    var inOpen = seen[n] == gen;
                    if (!inOpen || cost < g[n])
                    {
                        g[n] = cost;
                        hc[n] = Math.Abs(nx - ex) + Math.Abs(ny - ey);
                        parent[n] = cur;
                        if (!inOpen) { seen[n] = gen; order[n] = next++; }
                        open.Enqueue(n, (g[n] + hc[n], order[n]));
                    }
                }
        }
        return null;
    }

    /// <summary>The search's working arrays, kept between calls (per thread).</summary>
    private sealed class Work
    {
        public int Generation;
        public int[] Listed = Array.Empty<int>(), Seen = Array.Empty<int>(), Closed = Array.Empty<int>();
        public int[] G = Array.Empty<int>(), H = Array.Empty<int>(), Parent = Array.Empty<int>();
        public long[] Order = Array.Empty<long>();
        public readonly PriorityQueue<int, (int F, long Order)> Open = new();

        public void Begin(int count)
        {
            if (Seen.Length < count || Generation == int.MaxValue)
            {
                int n = Math.Max(count, Seen.Length);
                Listed = new int[n]; Seen = new int[n]; Closed = new int[n];
                G = new int[n]; H = new int[n]; Parent = new int[n]; Order = new long[n];
                Generation = 0;
            }
            Generation++;
        }
    }

    [ThreadStatic] private static Work? t_work;

    /// <summary>The map's free cells over its bounds (x outer, y inner), kept while the map does not change.</summary>
    private sealed class Free
    {
        public ITileSource? Map;
        public int Version = -1;
        public TileBase? White;
        public BoundsInt Bounds;
        public bool[] Cells = Array.Empty<bool>();
    }

    [ThreadStatic] private static Free? t_free;

    /// <summary>How many times the free cells of a map were worked out on this thread (for tests and benchmarks).</summary>
    public static int FreeCellBuilds => t_freeCellBuilds;
    [ThreadStatic] private static int t_freeCellBuilds;

    private static bool[] FreeCells(ITileSource tilemap, TileBase? white, BoundsInt b, int w, int h)
    {
        var cache = t_free ??= new Free();
        int version = tilemap.Version;
        if (version >= 0 && ReferenceEquals(cache.Map, tilemap) && cache.Version == version && ReferenceEquals(cache.White, white) && cache.Bounds == b)
            return cache.Cells;
        t_freeCellBuilds++;
        var cells = new bool[w * h];
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                cells[x * h + y] = white != null && ReferenceEquals(tilemap.GetTile(new Vector3Int(b.XMin + x, b.YMin + y, 0)), white);
        if (version >= 0)
        {
            cache.Map = tilemap;
            cache.Version = version;
            cache.White = white;
            cache.Bounds = b;
            cache.Cells = cells;
        }
        return cells;
    }

    private static List<Vector3Int> Retrace(int[] parent, int end, int h, int xMin, int yMin)
    {
        var path = new List<Vector3Int>();
        for (var i = end; i >= 0; i = parent[i]) path.Add(new Vector3Int(xMin + i / h, yMin + i % h, 0));
        path.Reverse();
        return path;
    }

    /// <summary>Breadth-first search for the walkable cell nearest to <paramref name="from"/>, or (-1, -1, -1).</summary>
    public static Vector3Int FindNearestWalkableCell(ITileSource tilemap, IReadOnlyDictionary<TileType, TileBase?> palette,
        Vector3Int from, IEnumerable<Vector3Int>? extraWalkable) =>
        FindNearestWalkableCell(tilemap, WhiteTile(palette), from, ToSet(extraWalkable));

    private static Vector3Int FindNearestWalkableCell(ITileSource tilemap, TileBase? white, Vector3Int from, HashSet<Vector3Int> extra)
    {
        var bounds = tilemap.CellBounds;
        var queue = new Queue<Vector3Int>();
        var visited = new HashSet<Vector3Int> { from };
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (IsWalkable(tilemap, white, extra, cell)) return cell;
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                {
                    if (dx == 0 && dy == 0) continue;
                    var next = new Vector3Int(cell.X + dx, cell.Y + dy, cell.Z);
                    if (!InXY(bounds, next) || !visited.Add(next)) continue;
                    queue.Enqueue(next);
                }
        }
        return NoCell;
    }

    /// <summary>The eight surrounding nodes that exist in the map, dx outer, dy inner.</summary>
    public static List<Node> GetNeighbours(Node node, IReadOnlyDictionary<Vector3Int, Node> nodes)
    {
        var list = new List<Node>(8);
        GetNeighbours(node, nodes, list);
        return list;
    }

    private static void GetNeighbours(Node node, IReadOnlyDictionary<Vector3Int, Node> nodes, List<Node> into)
    {
        var p = node.Position;
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0) continue;
                if (nodes.TryGetValue(new Vector3Int(p.X + dx, p.Y + dy, p.Z), out var n)) into.Add(n);
            }
    }

    /// <summary>Manhattan distance: 1 for a straight step, 2 for a diagonal one.</summary>
    public static int GetDistance(Vector3Int a, Vector3Int b) => Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y);

    /// <summary>The first node of the list whose F cost is strictly smaller than every earlier one's.</summary>
    public static Node GetLowestFCostNode(IReadOnlyList<Node> open)
    {
        var best = open[0];
        for (var i = 1; i < open.Count; i++)
            if (open[i].FCost < best.FCost) best = open[i];
        return best;
    }

    /// <summary>The positions from the start to <paramref name="end"/> through the parent links.</summary>
    public static List<Vector3Int> RetracePath(Node end)
    {
        var path = new List<Vector3Int>();
        for (var n = end; n != null; n = n.Parent) path.Add(n.Position);
        path.Reverse();
        return path;
    }

    private static bool IsWalkable(ITileSource tilemap, TileBase? white, HashSet<Vector3Int> extra, Vector3Int cell)
    {
        if (extra.Contains(cell)) return true;
        if (white == null) return false;
        return ReferenceEquals(tilemap.GetTile(cell), white);
    }

    private static bool InXY(BoundsInt b, Vector3Int c) => c.X >= b.XMin && c.X < b.XMax && c.Y >= b.YMin && c.Y < b.YMax;

    private static TileBase? WhiteTile(IReadOnlyDictionary<TileType, TileBase?> palette) =>
        palette.TryGetValue(TileType.White, out var t) ? t : null;

    private static HashSet<Vector3Int> ToSet(IEnumerable<Vector3Int>? cells) => cells == null ? new HashSet<Vector3Int>() : new HashSet<Vector3Int>(cells);
}
