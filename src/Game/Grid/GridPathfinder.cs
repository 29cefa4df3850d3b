using Castellan.Engine;

namespace Castellan.Game.Grid;

/// <summary>
/// Best-first (A*) search over the city grid's occupancy map with eight-way moves. Free cells (the palette's
/// <see cref="TileType.White"/> tile) are walkable, and so are the cells of an extra list, into which every step
/// costs at least 1 after the listed-cell bonus. Start and end cells that are not walkable are first moved to the
/// nearest walkable cell. Stateless: every call builds its own working sets.
///
/// Ties between equal F costs go to the node that entered the open list first; neighbours are visited dx outer,
/// dy inner. The open list is a priority queue ordered by (F cost, insertion number), which gives exactly the
/// routes of a plain list scanned for the first strictly smallest F cost.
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

        internal long OpenOrder = -1;
        internal bool Closed;

        public Node(Vector3Int position) => Position = position;
    }

    /// <summary>The route from start to end (both included), or null when there is none.</summary>
    public static List<Vector3Int>? FindPath(ITileSource tilemap, IReadOnlyDictionary<TileType, TileBase?> palette,
        Vector3Int start, Vector3Int end, IEnumerable<Vector3Int>? extraWalkable, int listedCellBonus)
    {
        var extra = ToSet(extraWalkable);
        var white = WhiteTile(palette);
        var nodes = BuildNodeMap(tilemap, white, extra);

        if (!nodes.ContainsKey(start)) start = FindNearestWalkableCell(tilemap, white, start, extra);
        if (!nodes.ContainsKey(end)) end = FindNearestWalkableCell(tilemap, white, end, extra);
        if (!nodes.TryGetValue(start, out var startNode) || !nodes.TryGetValue(end, out var endNode)) return null;

        var open = new PriorityQueue<Node, (int F, long Order)>();
        long order = 0;
        startNode.OpenOrder = order++;
        open.Enqueue(startNode, (startNode.FCost, startNode.OpenOrder));
        var neighbours = new List<Node>(8);

        while (open.TryDequeue(out var current, out var key))
        {
            // Stale entries: a node whose cost fell was queued again under its first insertion number.
            if (current.Closed || key.F != current.FCost) continue;
            if (current == endNode) return RetracePath(endNode);
            current.Closed = true;

            neighbours.Clear();
            GetNeighbours(current, nodes, neighbours);
            foreach (var n in neighbours)
            {
                if (n.Closed) continue;
                var step = GetDistance(current.Position, n.Position);
                if (extra.Contains(n.Position)) step = Math.Max(1, step - listedCellBonus);
                var cost = current.GCost + step;
                var inOpen = n.OpenOrder >= 0;
                if (cost < n.GCost || !inOpen)
                {
                    n.GCost = cost;
                    n.HCost = GetDistance(n.Position, endNode.Position);
                    n.Parent = current;
                    if (!inOpen) n.OpenOrder = order++;
                    open.Enqueue(n, (n.FCost, n.OpenOrder));
                }
            }
        }
        return null;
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

    private static Dictionary<Vector3Int, Node> BuildNodeMap(ITileSource tilemap, TileBase? white, HashSet<Vector3Int> extra)
    {
        var b = tilemap.CellBounds;
        var nodes = new Dictionary<Vector3Int, Node>();
        for (var x = b.XMin; x < b.XMax; x++)
            for (var y = b.YMin; y < b.YMax; y++)
            {
                var cell = new Vector3Int(x, y, 0);
                if (IsWalkable(tilemap, white, extra, cell)) nodes[cell] = new Node(cell);
            }
        return nodes;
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
