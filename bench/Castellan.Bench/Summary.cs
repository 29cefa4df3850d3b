/*
 * Collects timing samples, runs the bench's measurements and reports their figures against
 * targets. Summary.Run goes through the Measurements table in order, gathers each entry's
 * SummaryRow values into one list, then prints the table and returns an exit code. Timings holds
 * the samples behind such figures and works out each statistic on request from the raw list. A
 * row's Met value decides both its result column and whether it counts towards the exit code.
 */
using System.Diagnostics;
using System.Globalization;

namespace Castellan.Bench;

/// <summary>Per-frame (or per-call) times of one measurement, in milliseconds.</summary>
public sealed class Timings
{
    private readonly List<double> _ms = new();

    public int Count => _ms.Count;

    public void Add(double ms) => _ms.Add(ms);

    public void AddRange(Timings other) => _ms.AddRange(other._ms);

    /// <summary>
    /// Average and Max throw on an empty list, so no samples reads as 0 here and in the other
    /// statistics.
    /// </summary>
    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    public double Max => _ms.Count == 0 ? 0 : _ms.Max();

    public double Median => Percentile(50);

    /// <summary>The nearest-rank percentile.</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        // Sorts a copy, so the samples keep the order they were added in; each call pays for a new
        // copy and sort.
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        // The rank counts from 1, the index from 0. With 4 samples, p = 50 gives rank 2 and so the
        // second smallest, not a mean of the middle two. The clamp keeps p = 0 (rank 0) on the
        // smallest sample.
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Times <paramref name="action"/> once per call, <paramref name="count"/> times.</summary>
    public static Timings Measure(int count, Action action)
    {
        var t = new Timings();
        var sw = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            // Restart zeroes the watch, so each sample holds one call only, and storing it falls
            // outside the timed span.
            sw.Restart();
            action();
            sw.Stop();
            t.Add(sw.Elapsed.TotalMilliseconds);
        }
        return t;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"mean {Mean:F3} ms, median {Median:F3}, p95 {Percentile(95):F3}, p99 {Percentile(99):F3}, max {Max:F3} ({Count} samples)");
}

/// <summary>One line of the summary table: a figure beside its target, or a figure only (no target).</summary>
public sealed record SummaryRow(string Name, string Figure, string Target, bool? Met);

/// <summary>
/// Runs every measurement with its own short timing loops (no benchmark harness, no prompt) and prints one table
/// of the figures beside their targets, ending with the line "targets: N met, M missed".
/// </summary>
public static class Summary
{
    public delegate IEnumerable<SummaryRow> Measurement();

    public static readonly (string Name, Measurement Run)[] Measurements =
    {
        ("battle", BattleSummary.Run),
        ("city", CitySceneSummary.Run),
        ("ground", CityGroundSummary.Run),
        ("path", PathfinderSummary.Run),
        ("start", WindowSummary.StartUp),
        ("window", WindowSummary.Run),
        ("draw", WindowSummary.DrawChecks),
    };

    public static int Run(IReadOnlyCollection<string> only)
    {
        var rows = new List<SummaryRow>();
        var total = Stopwatch.StartNew();
        // the figures are only as quiet as the machine: say how busy it was
        string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start");
        foreach (var (name, run) in Measurements)
        {
            // An empty filter selects every measurement.
            if (only.Count > 0 && !only.Contains(name)) continue;
            Console.WriteLine($"== {name}");
            var sw = Stopwatch.StartNew();
            // A measurement may be a lazy iterator whose work happens while AddRange enumerates
            // it, so this must stay inside the try. Rows yielded before a failure are kept.
            try { rows.AddRange(run()); }
            catch (Exception ex)
            {
                Console.WriteLine($"   {name} failed: {ex}");
                // Met is false, so a crash counts as a missed target while the remaining
                // measurements still run.
                rows.Add(new SummaryRow(name, "failed: " + ex.GetType().Name + ": " + ex.Message, "runs", false));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   ({sw.Elapsed.TotalSeconds:F1} s)"));
        }
        Print(rows);
        // Read afresh, so this includes load the run itself caused.
        Console.WriteLine($"machine: load average {LoadAverage()} at the end");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"(summary run took {total.Elapsed.TotalSeconds:F0} s)"));
        // Rows without a target have a null Met and enter neither count.
        int met = rows.Count(r => r.Met == true), missed = rows.Count(r => r.Met == false);
        Console.WriteLine($"targets: {met} met, {missed} missed");
        return missed == 0 ? 0 : 1;
    }

    private static void Print(List<SummaryRow> rows)
    {
        // The minimum is the heading's length; DefaultIfEmpty supplies 0 when there are no rows,
        // where Max would throw.
        int w0 = Math.Max(7, rows.Select(r => r.Name.Length).DefaultIfEmpty().Max());
        int w1 = Math.Max(6, rows.Select(r => r.Figure.Length).DefaultIfEmpty().Max());
        int w2 = Math.Max(6, rows.Select(r => r.Target.Length).DefaultIfEmpty().Max());
        Console.WriteLine();
        Console.WriteLine($"{"measure".PadRight(w0)} | {"figure".PadRight(w1)} | {"target".PadRight(w2)} | result");
        Console.WriteLine($"{new string('-', w0)}-+-{new string('-', w1)}-+-{new string('-', w2)}-+-------");
        foreach (var r in rows)
        {
            string result = r.Met switch { true => "met", false => "MISSED", null => "-" };
            Console.WriteLine($"{r.Name.PadRight(w0)} | {r.Figure.PadRight(w1)} | {r.Target.PadRight(w2)} | {result}");
        }
    }

    public static string F(double v, string format = "F2") => v.ToString(format, CultureInfo.InvariantCulture);
}
