namespace Castellan.Bench;

/// <summary>
/// Battle update per frame for several sizes (groups of 20), each measured on freshly built battles in the same
/// state (see <see cref="BenchBattle"/>): the per-unit cost shows whether the growth is linear.
/// </summary>
public static class BattleSummary
{
    public static readonly int[] Sizes = { 300, 600, 1000, 1500, 2000 };
    public const int Repeats = 3;
    public const int TimedFrames = 120;

    public static IEnumerable<SummaryRow> Run()
    {
        var results = new Dictionary<int, Timings>();
        // warm up: the first battles of the process pay for compiling (and recompiling) the battle's code
        using (var warm = new BenchBattle(1000)) warm.Host.Frames(3 * TimedFrames);
        foreach (var units in Sizes)
        {
            var all = new Timings();
            long allocated = 0;
            int touching = 0;
            for (int r = 0; r < Repeats; r++)
            {
                using var battle = new BenchBattle(units);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                long before = GC.GetAllocatedBytesForCurrentThread();
                all.AddRange(Timings.Measure(TimedFrames, battle.Frame));
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                touching += Castellan.Engine.Physics2D.ContactCounts.Touching;
            }
            results[units] = all;
            Console.WriteLine($"   {units,5} units: {all}, {Summary.F(all.Mean * 1000 / units)} us per unit, " +
                              $"{Summary.F(allocated / 1024.0 / (Repeats * TimedFrames), "F1")} KB allocated a frame, " +
                              $"{Summary.F(touching / (double)(Repeats * units), "F2")} touching contacts per unit");
        }
        double perUnit300 = results[300].Mean / 300;
        // the worst growth: a size's per-unit cost over the cheapest per-unit cost of any smaller size
        double ratio = 0;
        for (int i = 1; i < Sizes.Length; i++)
        {
            double cheapest = Sizes.Take(i).Min(s => results[s].Mean / s);
            ratio = Math.Max(ratio, results[Sizes[i]].Mean / Sizes[i] / cheapest);
        }
        Console.WriteLine($"   per-unit cost relative to 300 units: " +
                          string.Join(", ", Sizes.Select(s => $"{s} {Summary.F(results[s].Mean / s / perUnit300)}")));
        double p95At1000 = results[1000].Percentile(95), p95At2000 = results[2000].Percentile(95);
        yield return new SummaryRow("battle 1000 units p95", Summary.F(p95At1000) + " ms", "< 4 ms", p95At1000 < 4);
        yield return new SummaryRow("battle 2000 units p95", Summary.F(p95At2000) + " ms", "< 8 ms", p95At2000 < 8);
        double perUnit2000 = results[2000].Mean / 2000 / perUnit300;
        yield return new SummaryRow("battle per-unit cost, 2000 over 300 units", Summary.F(perUnit2000), "<= 1.00 (linear)", perUnit2000 <= 1.0);
        yield return new SummaryRow("battle per-unit cost, worst growth between sizes", Summary.F(ratio), "", null);

        // the same 2,000 units in 30 groups of 66: tight packs, where the physics step's contacts per unit grow
        var dense = new Timings();
        for (int r = 0; r < Repeats; r++)
        {
            using var battle = new BenchBattle(2000, perGroup: 66);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            dense.AddRange(Timings.Measure(TimedFrames, battle.Frame));
        }
        Console.WriteLine($"   2000 units in 30 groups of 66: {dense}");
        yield return new SummaryRow("battle 2000 units in 30 groups of 66, p95", Summary.F(dense.Percentile(95)) + " ms", "", null);

        // the physics library alone, with the same crowd: its own growth per body is a floor for the battle's
        var library = PhysicsLibraryCrowd.PerBody(new[] { 300, 2000 });
        double libraryGrowth = library[2000] / library[300];
        Console.WriteLine($"   the physics library alone: {Summary.F(library[300])} us per body at 300 bodies, " +
                          $"{Summary.F(library[2000])} at 2000; 2000 over 300: {Summary.F(libraryGrowth)}");
        yield return new SummaryRow("physics library alone, per-body step cost, 2000 over 300 bodies", Summary.F(libraryGrowth), "", null);
    }
}
