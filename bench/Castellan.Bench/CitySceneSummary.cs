using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Scenes;

namespace Castellan.Bench;

/// <summary>
/// The game scene resumed at the castle (the city with its interface), headless at 120 frames a second:
/// every frame of 2,000 after a warm-up, against the frame budget of 1/120 s. The warm-up is counted in frames and
/// in wall time: headless frames take a fraction of a millisecond, and the runtime moves often-called code up to
/// its optimised form on its own clock (after a tenth of a second without new code, in bursts), which would
/// otherwise fall into the timed frames as one 7-10 ms frame that a player's first seconds in the city absorb.
/// </summary>
public static class CitySceneSummary
{
    public const int WarmupFrames = 600;
    public static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(3);
    public const int TimedFrames = 2000;
    public const double BudgetMs = 1000.0 / 120;

    public static IEnumerable<SummaryRow> Run()
    {
        var host = new HeadlessHost(); // a data folder of its own, removed when it is disposed
        try
        {
            SaveSystem.Save(SaveWorker.TutorialStateKey, 1);
            GameScene.Load();
            var warming = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < WarmupFrames || warming.Elapsed < WarmupTime; i++) host.Frame();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int writes = 0;
            using var watcher = new FileSystemWatcher(host.DataFolder) { IncludeSubdirectories = true, EnableRaisingEvents = true };
            watcher.Created += (_, _) => Interlocked.Increment(ref writes);
            var times = Timings.Measure(TimedFrames, host.Frame);
            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)TimedFrames / 1024;
            Console.WriteLine($"   city scene: {times}; {Summary.F(perFrame, "F1")} KB allocated a frame, {writes} files written, collections during the run: {GC.CollectionCount(0) - gen0} (gen 2: {GC.CollectionCount(2) - gen2})");
            yield return new SummaryRow("city scene headless, worst of 2000 frames", Summary.F(times.Max) + " ms", $"< {Summary.F(BudgetMs)} ms", times.Max < BudgetMs);
            yield return new SummaryRow("city scene headless, median frame", Summary.F(times.Median) + " ms", "", null);
        }
        finally
        {
            host.Dispose();
        }
    }
}
