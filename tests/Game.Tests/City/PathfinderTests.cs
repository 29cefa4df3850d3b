/*
 * Checks the grid pathfinder's routes, its tie-breaking, its handling of blocked ends and its
 * reuse of free cells between searches. Most cases draw a small map as text, search it through
 * Find and compare the route as a string from Show, so the exact cells and their order count.
 * ReferenceFind is a slow second search built on the pathfinder's own helpers, and random maps
 * compare the two route for route. The last test uses a real Tilemap instead, because it is about
 * noticing tile changes.
 */
using Castellan.Engine;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

public class PathfinderTests
{
    /// <summary>A tile map drawn from text rows: '.' free, '#' taken, ' ' no tile. Row 0 is the top (highest y).</summary>
    private sealed class TextMap : ITileSource
    {
        /// <summary>
        /// Walkability is decided by which tile object lies in a cell, so the maps and the palette
        /// must share these same instances.
        /// </summary>
        public static readonly Tile White = new("White", "");
        public static readonly Tile Taken = new("Taken", "");
        public static readonly Dictionary<TileType, TileBase?> Palette = new() { [TileType.White] = White, [TileType.Taken] = Taken };

        private readonly Dictionary<Vector3Int, TileBase> _tiles = new();
        public BoundsInt CellBounds { get; }

        public TextMap(params string[] rows)
        {
            var h = rows.Length;
            var w = rows.Max(r => r.Length);
            for (var row = 0; row < h; row++)
                for (var x = 0; x < rows[row].Length; x++)
                {
                    // Text runs downward while y runs upward, so the last row gets y = 0: in a map
                    // of three rows, row 0 has y = 2.
                    var y = h - 1 - row;
                    var c = rows[row][x];
                    if (c == '.') _tiles[new Vector3Int(x, y)] = White;
                    else if (c == '#') _tiles[new Vector3Int(x, y)] = Taken;
                }
            // The bounds are as wide as the longest row. Cells past the end of a shorter row lie
            // inside the bounds but have no tile, just like a space.
            CellBounds = new BoundsInt(0, 0, 0, w, h, 1);
        }

        public TileBase? GetTile(Vector3Int cell) => _tiles.TryGetValue(cell, out var t) ? t : null;
    }

    /// <summary>
    /// The final 10 is the bonus taken off each step into a listed cell. As a step costs at most 2
    /// before it, such steps end at the minimum cost of 1.
    /// </summary>
    private static List<Vector3Int>? Find(TextMap map, (int, int) from, (int, int) to, IEnumerable<Vector3Int>? extra = null) =>
        GridPathfinder.FindPath(map, TextMap.Palette, new Vector3Int(from.Item1, from.Item2), new Vector3Int(to.Item1, to.Item2), extra, 10);

    private static string Show(List<Vector3Int>? path) => path == null ? "none" : string.Join(" ", path.Select(c => $"{c.X},{c.Y}"));

    [Fact]
    public void Start_equal_to_end_is_a_one_cell_route()
    {
        var map = new TextMap("...", "...", "...");
        Assert.Equal("1,1", Show(Find(map, (1, 1), (1, 1))));
    }

    [Fact]
    public void Open_ground_ties_between_a_diagonal_and_two_straight_steps_go_to_the_earliest_open_node()
    {
        // A diagonal costs 2, as much as two straight steps, so many routes here cost 6 and only
        // the tie rule separates them. Cell (1, 1) is first reached from (0, 0), and an equally
        // dear way through (0, 1) does not replace that parent, so the diagonal stays.
        var map = new TextMap("....", "....", "....", "....");
        Assert.Equal("0,0 1,1 2,2 3,3", Show(Find(map, (0, 0), (3, 3))));
        Assert.Equal("3,3 2,2 1,1 0,0", Show(Find(map, (3, 3), (0, 0))));
    }

    [Fact]
    public void A_route_goes_around_a_wall()
    {
        var map = new TextMap(
            ".....",
            ".###.",
            ".....");
        var path = Find(map, (0, 1), (4, 1));
        Assert.NotNull(path);
        Assert.Equal(new Vector3Int(0, 1), path![0]);
        Assert.Equal(new Vector3Int(4, 1), path[^1]);
        Assert.DoesNotContain(path, c => c.Y == 1 && c.X is >= 1 and <= 3);
        // Passing below or above the wall costs 2 + 1 + 1 + 2 = 6 either way; the lower side wins
        // because smaller dy is tried first. The route also steps diagonally past the wall's
        // corner, from (0, 1) to (1, 0), although (1, 1) is taken.
        Assert.Equal("0,1 1,0 2,0 3,0 4,1", Show(path));
    }

    [Fact]
    public void A_taken_start_moves_to_the_first_free_neighbour_in_dx_then_dy_order()
    {
        var map = new TextMap(
            "...",
            ".#.",
            "...");
        // From (1, 1) the neighbours are tried (0, 0), (0, 1), (0, 2), ...: (0, 0) wins.
        Assert.Equal(new Vector3Int(0, 0), GridPathfinder.FindNearestWalkableCell(map, TextMap.Palette, new Vector3Int(1, 1), null));
        // The taken start is replaced by (0, 0), which is also the goal, so the route is that one
        // cell and leaves out the start that was asked for.
        Assert.Equal("0,0", Show(Find(map, (1, 1), (0, 0))));
    }

    [Fact]
    public void Listed_cells_are_walkable_and_every_step_into_them_costs_one()
    {
        var map = new TextMap(
            ".###.",
            ".###.",
            ".###.");
        var listed = new[] { new Vector3Int(1, 0), new Vector3Int(2, 1), new Vector3Int(3, 2) };
        // The three listed cells lie on taken tiles, yet they form a bridge. The diagonals into
        // (2, 1) and (3, 2) cost 1 instead of 2, so the whole route costs 4 rather than 6.
        Assert.Equal("0,0 1,0 2,1 3,2 4,2", Show(Find(map, (0, 0), (4, 2), listed)));
        Assert.Equal(2, GridPathfinder.GetDistance(new Vector3Int(0, 0), new Vector3Int(1, 1)));
    }

    [Theory]
    [InlineData(new[] { "..#..", "..#..", "..#.." }, "two free regions no walkable cell joins")]
    [InlineData(new[] { "###", "###" }, "no White cell at all")]
    public void No_route(string[] rows, string why)
    {
        var map = new TextMap(rows);
        // In the first map both ends are free but the middle column cuts them apart; in the second
        // neither end can be moved to a free cell. Both must give null, not an empty list.
        Assert.True(Find(map, (0, 0), (rows[0].Length - 1, 0)) == null, why);
    }

    [Fact]
    public void Nothing_reachable_gives_the_no_cell_answer()
    {
        var map = new TextMap("###", "###");
        Assert.Equal(GridPathfinder.NoCell, GridPathfinder.FindNearestWalkableCell(map, TextMap.Palette, new Vector3Int(1, 1), null));
    }

    [Fact]
    public void Lowest_F_cost_ties_go_to_the_first_in_the_list()
    {
        var a = new GridPathfinder.Node(new Vector3Int(0, 0)) { GCost = 2, HCost = 2 };
        var b = new GridPathfinder.Node(new Vector3Int(1, 0)) { GCost = 1, HCost = 3 };
        var c = new GridPathfinder.Node(new Vector3Int(2, 0)) { GCost = 1, HCost = 1 };
        // Nodes a and b both have F = 4, so the earlier one wins; c with F = 2 wins from last
        // place.
        Assert.Same(a, GridPathfinder.GetLowestFCostNode(new[] { a, b }));
        Assert.Same(c, GridPathfinder.GetLowestFCostNode(new[] { a, b, c }));
    }

    /// <summary>The search as a plain open list scanned for the first strictly smallest F cost, the reference the
    /// queue-based search must match route for route.</summary>
    private static List<Vector3Int>? ReferenceFind(TextMap map, Vector3Int s, Vector3Int e, HashSet<Vector3Int> extra, int bonus)
    {
        // A listed cell is walkable whatever its tile. Otherwise the tile must be the White
        // instance itself, so taken and missing tiles both block.
        bool Walk(Vector3Int c) => extra.Contains(c) || ReferenceEquals(map.GetTile(c), TextMap.White);
        var b = map.CellBounds;
        var nodes = new Dictionary<Vector3Int, GridPathfinder.Node>();
        // Nodes are made afresh for each search, so no cost or parent carries over from an earlier
        // one. A listed cell outside the map's bounds gets no node.
        for (var x = b.XMin; x < b.XMax; x++)
            for (var y = b.YMin; y < b.YMax; y++)
                if (Walk(new Vector3Int(x, y))) nodes[new Vector3Int(x, y)] = new GridPathfinder.Node(new Vector3Int(x, y));
        // A blocked end moves to a nearby walkable cell. If none is found, the lookup two lines
        // below misses and the search returns null.
        if (!nodes.ContainsKey(s)) s = GridPathfinder.FindNearestWalkableCell(map, TextMap.Palette, s, extra);
        if (!nodes.ContainsKey(e)) e = GridPathfinder.FindNearestWalkableCell(map, TextMap.Palette, e, extra);
        if (!nodes.TryGetValue(s, out var start) || !nodes.TryGetValue(e, out var end)) return null;
        var open = new List<GridPathfinder.Node> { start };
        var closed = new List<GridPathfinder.Node>();
        while (open.Count > 0)
        {
            // New nodes are appended, and a node whose cost drops keeps its place, so the list
            // stays in order of discovery. That order settles ties, and the tested search must
            // reproduce it.
            var cur = GridPathfinder.GetLowestFCostNode(open);
            if (cur == end) return GridPathfinder.RetracePath(end);
            open.Remove(cur);
            closed.Add(cur);
            foreach (var n in GridPathfinder.GetNeighbours(cur, nodes))
            {
                // Closed nodes are not reopened, even for a cheaper way. The estimate can exceed
                // the true cost, since a diagonal into a listed cell is estimated at 2 and costs
                // 1, so the route need not be the cheapest; both searches have to agree on this as
                // well.
                if (closed.Contains(n)) continue;
                var step = GridPathfinder.GetDistance(cur.Position, n.Position);
                // The floor of 1 keeps costs positive: a diagonal with a bonus of 10 gives Max(1,
                // 2 - 10) = 1.
                if (extra.Contains(n.Position)) step = Math.Max(1, step - bonus);
                var cost = cur.GCost + step;
                // A node not yet open is accepted whatever its GCost holds. One already open
                // changes parent only for a strictly lower cost, so on a tie the first parent
                // stays.
                if (cost < n.GCost || !open.Contains(n))
                {
                    n.GCost = cost;
                    n.HCost = GridPathfinder.GetDistance(n.Position, end.Position);
                    n.Parent = cur;
                    if (!open.Contains(n)) open.Add(n);
                }
            }
        }
        return null;
    }

    [Fact]
    public void Routes_match_the_plain_list_search_on_random_maps()
    {
        // The fixed seed gives the same maps on each run, so a failing round can be repeated.
        // Adding or moving a random draw changes all the rounds after it.
        var random = new Random(7);
        for (var round = 0; round < 60; round++)
        {
            var w = random.Next(4, 14);
            var h = random.Next(4, 14);
            // About 28 % of the cells are taken, 3.6 % (0.72 × 0.05) have no tile and the rest are
            // free.
            var rows = Enumerable.Range(0, h).Select(_ => new string(Enumerable.Range(0, w)
                .Select(_ => random.NextDouble() < 0.28 ? '#' : random.NextDouble() < 0.05 ? ' ' : '.').ToArray())).ToArray();
            var map = new TextMap(rows);
            var extra = new HashSet<Vector3Int>();
            for (var i = 0; i < random.Next(0, 6); i++) extra.Add(new Vector3Int(random.Next(w), random.Next(h)));
            // The ends may fall on blocked cells, which also compares how both searches move them.
            var s = new Vector3Int(random.Next(w), random.Next(h));
            var e = new Vector3Int(random.Next(w), random.Next(h));
            var expected = Show(ReferenceFind(map, s, e, extra, 10));
            var actual = Show(GridPathfinder.FindPath(map, TextMap.Palette, s, e, extra, 10));
            Assert.True(expected == actual, $"round {round}: {string.Join("/", rows)} from {s} to {e}: expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void A_map_that_counts_its_changes_keeps_its_free_cells_until_a_tile_changes()
    {
        using var host = new HeadlessHost();
        var map = new SceneObject("map").AddComponent<Tilemap>();
        map.BoxFill(new BoundsInt(0, 0, 0, 6, 3, 1), TextMap.White);
        List<Vector3Int>? Route() => GridPathfinder.FindPath(map, TextMap.Palette, new Vector3Int(0, 1, 0), new Vector3Int(5, 1, 0), null, 10);

        Assert.Equal("0,1 1,1 2,1 3,1 4,1 5,1", Show(Route()));
        // The counter is static and may already hold builds from other searches, so the test
        // compares differences and not absolute values.
        int builds = GridPathfinder.FreeCellBuilds;
        Assert.Equal("0,1 1,1 2,1 3,1 4,1 5,1", Show(Route()));
        Assert.Equal(builds, GridPathfinder.FreeCellBuilds);

        // a building takes the middle of the row: the next search sees it at once
        map.SetTile(new Vector3Int(2, 1, 0), TextMap.Taken);
        map.SetTile(new Vector3Int(3, 1, 0), TextMap.Taken);
        var around = Route();
        // Two tiles changed but only one build is added: the free cells are rebuilt by the next
        // search, not by each SetTile.
        Assert.Equal(builds + 1, GridPathfinder.FreeCellBuilds);
        Assert.NotNull(around);
        Assert.DoesNotContain(new Vector3Int(2, 1, 0), around!);
        Assert.DoesNotContain(new Vector3Int(3, 1, 0), around!);

        // the listed cells of one search do not stay walkable for the next
        Assert.Contains(new Vector3Int(2, 1, 0), GridPathfinder.FindPath(map, TextMap.Palette, new Vector3Int(0, 1, 0), new Vector3Int(5, 1, 0),
            new[] { new Vector3Int(2, 1, 0), new Vector3Int(3, 1, 0) }, 10)!);
        // The search just before walked through the taken cells because they were listed. The same
        // detour as earlier shows that they did not enter the kept free cells.
        Assert.Equal(Show(around), Show(Route()));
    }
}
