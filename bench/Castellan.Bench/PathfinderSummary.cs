using System.Diagnostics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Grid;

namespace Castellan.Bench;

/// <summary>
/// The builders' pathfinder against a plain A* (reused arrays, a priority queue, the free cells worked out once) on
/// the same map (the city of the content files) and the same pairs of free cells: short routes (under 20 cells
/// apart) and long ones (across the grid). Both follow the same rules, so both find routes of the same cost.
/// </summary>
public static class PathfinderSummary
{
    public const int Pairs = 200;
    public const int Rounds = 15;
    public const double Target = 1.5;

    public static IEnumerable<SummaryRow> Run()
    {
        var host = new HeadlessHost(); // a data folder of its own, removed when it is disposed
        try
        {
            var city = CityDemo.Build();
            host.Frames(3);
            var grid = city.Grid;
            var map = grid.MainTilemap!;
            var white = grid.TileBases[TileType.White];
            var plain = new PlainAStar(map, white);
            var free = plain.FreeCells().ToList();
            var random = new Random(5);
            var rows = new List<SummaryRow>();
            foreach (var (name, shortRoutes) in new[] { ("short routes", true), ("long routes", false) })
            {
                var pairs = new List<(Vector3Int, Vector3Int)>();
                while (pairs.Count < Pairs)
                {
                    var a = free[random.Next(free.Count)];
                    var b = free[random.Next(free.Count)];
                    int d = Math.Max(Math.Abs(a.X - b.X), Math.Abs(a.Y - b.Y));
                    if (shortRoutes ? d is >= 2 and < 20 : d >= 40) pairs.Add((a, b));
                }
                // same answers first
                foreach (var (a, b) in pairs)
                {
                    var ours = grid.FindPath(a, b, null);
                    int cost = ours == null ? -1 : Enumerable.Range(1, ours.Count - 1).Sum(i => GridPathfinder.GetDistance(ours[i - 1], ours[i]));
                    int theirs = plain.Find(a, b);
                    if (cost != theirs) throw new InvalidOperationException($"route costs differ from {a} to {b}: {cost} and {theirs}");
                }
                double best = double.MaxValue, bestPlain = double.MaxValue;
                var sw = new Stopwatch();
                // warm both up to their optimised code, then take each one's best round (rounds interleaved)
                for (int r = 0; r < 5; r++)
                    foreach (var (a, b) in pairs) { grid.FindPath(a, b, null); plain.Find(a, b); }
                for (int r = 0; r < Rounds; r++)
                {
                    sw.Restart();
                    foreach (var (a, b) in pairs) grid.FindPath(a, b, null);
                    best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
                    sw.Restart();
                    foreach (var (a, b) in pairs) plain.Find(a, b);
                    bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalMilliseconds);
                }
                double ratio = best / bestPlain;
                Console.WriteLine($"   {name}: ours {Summary.F(best * 1000 / Pairs, "F1")} us a route, plain A* {Summary.F(bestPlain * 1000 / Pairs, "F1")} us, ratio {Summary.F(ratio)}");
                rows.Add(new SummaryRow($"pathfinder / plain A*, {name}", Summary.F(ratio), $"<= {Summary.F(Target)}", ratio <= Target));
            }
            return rows;
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>A* over the free cells with eight-way moves, costs 1 straight and 2 diagonal, Manhattan estimate.</summary>
    private sealed class PlainAStar
    {
        private readonly int _xMin, _yMin, _w, _h;
        private readonly bool[] _free;
        private readonly int[] _g, _parent, _stamp, _closed;
        private readonly PriorityQueue<int, (int, long)> _open = new();
        private int _gen;

        public PlainAStar(Tilemap map, TileBase? white)
        {
            var b = map.CellBounds;
            (_xMin, _yMin, _w, _h) = (b.XMin, b.YMin, b.XMax - b.XMin, b.YMax - b.YMin);
            _free = new bool[_w * _h];
            for (int x = 0; x < _w; x++)
                for (int y = 0; y < _h; y++)
                    _free[x * _h + y] = ReferenceEquals(map.GetTile(new Vector3Int(_xMin + x, _yMin + y, 0)), white);
            _g = new int[_w * _h];
            _parent = new int[_w * _h];
            _stamp = new int[_w * _h];
            _closed = new int[_w * _h];
        }

        public IEnumerable<Vector3Int> FreeCells()
        {
            for (int i = 0; i < _free.Length; i++)
                if (_free[i]) yield return new Vector3Int(_xMin + i / _h, _yMin + i % _h, 0);
        }

        /// <summary>The cost of the cheapest route, -1 when there is none.</summary>
        public int Find(Vector3Int from, Vector3Int to)
        {
            _gen++;
            int s = (from.X - _xMin) * _h + (from.Y - _yMin), e = (to.X - _xMin) * _h + (to.Y - _yMin);
            int ex = e / _h, ey = e % _h;
            long order = 0;
            _open.Clear();
            _g[s] = 0;
            _parent[s] = -1;
            _stamp[s] = _gen;
            _open.Enqueue(s, (0, order++));
            while (_open.TryDequeue(out var cur, out var key))
            {
                if (_closed[cur] == _gen) continue;
                if (cur == e)
                {
                    int n = 0;
                    for (int i = e; i >= 0; i = _parent[i]) n++;   // walk the route back, as a caller would
                    return n > 0 ? _g[e] : -1;
                }
                _closed[cur] = _gen;
                int cx = cur / _h, cy = cur % _h;
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        if (dx == 0 && dy == 0) continue;
                        int nx = cx + dx, ny = cy + dy;
                        if (nx < 0 || ny < 0 || nx >= _w || ny >= _h) continue;
                        int n = nx * _h + ny;
                        if (!_free[n] || _closed[n] == _gen) continue;
                        int cost = _g[cur] + Math.Abs(dx) + Math.Abs(dy);
                        if (_stamp[n] == _gen && cost >= _g[n]) continue;
                        _stamp[n] = _gen;
                        _g[n] = cost;
                        _parent[n] = cur;
                        _open.Enqueue(n, (cost + Math.Abs(nx - ex) + Math.Abs(ny - ey), order++));
                    }
            }
            return -1;
        }
    }
}
