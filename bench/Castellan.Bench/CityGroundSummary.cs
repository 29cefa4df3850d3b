using System.Diagnostics;
using Castellan.Engine;
using Castellan.Engine.MonoGame;
using Castellan.Game.City;

namespace Castellan.Bench;

/// <summary>
/// The city's ground as the window collects it each frame (every tile of the grid's maps, culled to a view of
/// the whole city, back to front), over frames of the running city in which no tile changes.
/// </summary>
public static class CityGroundSummary
{
    public const int Frames = 600;

    public static IEnumerable<SummaryRow> Run()
    {
        var host = new HeadlessHost(); // a data folder of its own, removed when it is disposed
        try
        {
            CityDemo.Build();
            host.Frames(10);
            var renderers = EngineObject.FindObjectsOfType<TilemapRenderer>(false);
            var view = new Rect(-1000, -1000, 2000, 2000);
            var into = new List<TilemapDrawer.TileDraw>();
            int tiles = 0;
            var first = Stopwatch.StartNew();
            foreach (var r in renderers) { TilemapDrawer.CollectTiles(r, view, into); tiles += into.Count; }
            first.Stop();
            int rebuilds = TilemapDrawer.Rebuilds;
            var versions = renderers.Select(r => r.Tilemap?.Version ?? 0).ToArray();
            var collect = new Timings();
            var sw = new Stopwatch();
            for (int f = 0; f < Frames; f++)
            {
                host.Frame();
                sw.Restart();
                foreach (var r in renderers) TilemapDrawer.CollectTiles(r, view, into);
                sw.Stop();
                collect.Add(sw.Elapsed.TotalMilliseconds);
            }
            bool unchanged = renderers.Select(r => r.Tilemap?.Version ?? 0).SequenceEqual(versions);
            int extra = TilemapDrawer.Rebuilds - rebuilds;
            Console.WriteLine($"   ground: {tiles} tiles in {renderers.Length} maps; first collection (sorting) {Summary.F(first.Elapsed.TotalMilliseconds, "F3")} ms; " +
                              $"each frame after: {collect}; lists built again: {extra}{(unchanged ? "" : " (tiles changed meanwhile)")}");
            yield return new SummaryRow($"city ground: sorted lists built in {Frames} frames without a tile change", extra.ToString(), "0", unchanged ? extra == 0 : null);
            yield return new SummaryRow($"city ground: collecting {tiles} tiles per frame", Summary.F(collect.Median, "F3") + " ms", "", null);
        }
        finally
        {
            host.Dispose();
        }
    }
}
