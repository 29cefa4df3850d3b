namespace Castellan.Bench;

/// <summary>
/// Battle frames for several sizes, each the same crowd around every unit (see <see cref="BenchBattle"/>), in
/// <see cref="Repeats"/> rounds that each measure every size once, so that a busy machine weighs on all sizes
/// alike. In each round a size's frames are split into the physics step and everything else (our own code), and
/// the physics library alone steps the same crowd right after. Figures are the median of the rounds, with their
/// spread (lowest to highest); a growth is each round's figure at 2,000 units over its figure at 300, so that a
/// round compares sizes measured a few seconds apart.
/// </summary>
public static class BattleSummary
{
    public static readonly int[] Sizes = { 300, 600, 1000, 1500, 2000 };
    // Other processes slow a round down as a whole (the 2,000-unit frames, which work from the shared cache, the most):
    // seven rounds give the medians a steadier middle than five.
    public const int Repeats = 7;
    public const int TimedFrames = 480;
    public const int ContactSampleFrames = 24;
    public const int LibrarySteps = 100;

    /// <summary>The largest spread of contacts per unit between sizes for the sizes to count as the same crowd.</summary>
    public const double ContactSpread = 0.03;

    private sealed class Round
    {
        public double FrameMs, PhysicsMs, LibraryPartMs, LibraryAloneMs, LibraryEvictedMs, WithoutPhysicsMs;
        public double ContactsBefore, ContactsAfter, LibraryContacts;
        public double KbPerFrame;
        public int Units, PhysicsSteps;
        public double OwnPerUnitUs => (FrameMs - PhysicsMs) * 1000 / Units;
        public double PhysicsPerUnitUs => PhysicsMs * 1000 / Units;
        public double FramePerUnitUs => FrameMs * 1000 / Units;
        public double LibraryPerBodyUs => LibraryAloneMs * 1000 / Units;
        public double LibraryEvictedPerBodyUs => LibraryEvictedMs * 1000 / Units;
        public double WithoutPhysicsPerUnitUs => WithoutPhysicsMs * 1000 / Units;
    }

    public static IEnumerable<SummaryRow> Run()
    {
        // warm up: the first battles of the process pay for compiling (and recompiling) the battle's code
        using (var warm = new BenchBattle(1000, settleFrames: 3 * TimedFrames)) PhysicsLibraryCrowd.WarmUp(warm, 2);
        var rounds = Sizes.ToDictionary(s => s, _ => new List<Round>());
        var frames = Sizes.ToDictionary(s => s, _ => new Timings());
        for (int r = 0; r < Repeats; r++)
            foreach (var units in Sizes)
            {
                var (round, timings) = Measure(units);
                rounds[units].Add(round);
                frames[units].AddRange(timings);
            }

        foreach (var units in Sizes)
        {
            var rs = rounds[units];
            Console.WriteLine($"   {units,5} units: {frames[units]}");
            Console.WriteLine($"          per unit: frame {Spread(rs, x => x.FramePerUnitUs)} us, physics step {Spread(rs, x => x.PhysicsPerUnitUs)}, " +
                              $"the rest {Spread(rs, x => x.OwnPerUnitUs)}; the library's own part of the step {Spread(rs, x => x.LibraryPartMs * 1000 / units)}; " +
                              $"the library alone {Spread(rs, x => x.LibraryPerBodyUs)} us per body");
            Console.WriteLine($"          touching contacts per unit: {Spread(rs, x => x.ContactsBefore)} in the first half of the timing, {Spread(rs, x => x.ContactsAfter)} in the second, " +
                              $"{Spread(rs, x => x.LibraryContacts)} in the library alone; {Summary.F(rs.Average(x => x.KbPerFrame), "F1")} KB allocated a frame");
        }

        double Growth(int r, Func<Round, double> f) => f(rounds[2000][r]) / f(rounds[300][r]);
        var own = Enumerable.Range(0, Repeats).Select(r => Growth(r, x => x.OwnPerUnitUs)).ToList();
        var physics = Enumerable.Range(0, Repeats).Select(r => Growth(r, x => x.PhysicsPerUnitUs)).ToList();
        var library = Enumerable.Range(0, Repeats).Select(r => Growth(r, x => x.LibraryPerBodyUs)).ToList();
        var libraryPart = Enumerable.Range(0, Repeats).Select(r => Growth(r, x => x.LibraryPartMs)).Select(g => g * 300 / 2000).ToList();
        var whole = Enumerable.Range(0, Repeats).Select(r => Growth(r, x => x.FramePerUnitUs)).ToList();
        var evicted = Enumerable.Range(0, Repeats).Select(r => Growth(r, x => x.LibraryEvictedPerBodyUs)).ToList();
        // in the game a step takes this many times the library's own step alone (at 300 and at 2000 units)
        double InGame(int units) => Median(rounds[units].Select(x => x.LibraryPartMs / (x.LibraryAloneMs * (x.PhysicsSteps / (double)TimedFrames))));
        double EvictedOverAlone(int units) => Median(rounds[units].Select(x => x.LibraryEvictedMs / x.LibraryAloneMs));
        Console.WriteLine($"   the library's step in the game over the library alone: {Summary.F(InGame(300))} at 300 units, {Summary.F(InGame(2000))} at 2000; " +
                          $"the library alone after its data was evicted, over alone: {Summary.F(EvictedOverAlone(300))} at 300, {Summary.F(EvictedOverAlone(2000))} at 2000; " +
                          $"its per-body growth then {Spread(evicted)}");
        // the library's own limit: its step per body alone, warm and with its data evicted before each step
        string Alone(Func<Round, double> f) => string.Join(", ", new[] { 300, 1000, 2000 }.Select(u => $"{u} {Spread(rounds[u], f)}"));
        Console.WriteLine($"   the library alone, us per body: warm {Alone(x => x.LibraryPerBodyUs)}; its data evicted {Alone(x => x.LibraryEvictedPerBodyUs)}");
        var withoutPhysics = Enumerable.Range(0, Repeats).Select(r => Growth(r, x => x.WithoutPhysicsPerUnitUs)).ToList();
        Console.WriteLine($"   our own part with the physics step switched off, us per unit: 300 {Spread(rounds[300], x => x.WithoutPhysicsPerUnitUs)}, " +
                          $"2000 {Spread(rounds[2000], x => x.WithoutPhysicsPerUnitUs)}; growth {Spread(withoutPhysics)}");
        var physicsOverLibrary = Enumerable.Range(0, Repeats).Select(r => physics[r] / library[r]).ToList();
        Console.WriteLine($"   per-unit growth, 2000 over 300 units, median (lowest-highest) of {Repeats} rounds: whole frame {Spread(whole)}, " +
                          $"our own part {Spread(own)}, physics step {Spread(physics)} (the library's part of it {Spread(libraryPart)}), the library alone {Spread(library)}");

        var contacts = Sizes.Select(s => Median(rounds[s].Select(x => (x.ContactsBefore + x.ContactsAfter) / 2))).ToList();
        double contactSpread = contacts.Max() / contacts.Min() - 1;
        var drift = Sizes.Select(s => Median(rounds[s].Select(x => Math.Abs(x.ContactsAfter / x.ContactsBefore - 1)))).Max();
        Console.WriteLine($"   touching contacts per unit by size: {string.Join(", ", Sizes.Select((s, i) => $"{s} {Summary.F(contacts[i])}"))}; " +
                          $"spread {Summary.F(contactSpread * 100, "F1")}%; largest change between the halves of the timing {Summary.F(drift * 100, "F1")}%");

        double p95At1000 = frames[1000].Percentile(95), p95At2000 = frames[2000].Percentile(95);
        yield return new SummaryRow("battle 1000 units p95", Summary.F(p95At1000) + " ms", "< 4 ms", p95At1000 < 4);
        yield return new SummaryRow("battle 2000 units p95", Summary.F(p95At2000) + " ms", "< 8 ms", p95At2000 < 8);
        yield return new SummaryRow("battle contacts per unit, spread over sizes", Summary.F(contactSpread * 100, "F1") + " %", $"<= {ContactSpread * 100:F0} %", contactSpread <= ContactSpread);
        yield return new SummaryRow("battle per-unit cost but physics, 2000 over 300", Spread(own), "<= 1.05", Median(own) <= 1.05);
        yield return new SummaryRow("battle physics step per-unit growth over the library's", Spread(physicsOverLibrary), "<= 1.10", Median(physicsOverLibrary) <= 1.10);
        yield return new SummaryRow("battle per-unit cost, whole frame, 2000 over 300", Spread(whole), "", null);
        yield return new SummaryRow("physics library alone, per-body step cost, 2000 over 300", Spread(library), "", null);
        yield return new SummaryRow("physics library alone, its data evicted before each step, 2000 over 300", Spread(evicted), "", null);
        yield return new SummaryRow("battle per-unit cost but physics, physics step off, 2000 over 300", Spread(withoutPhysics), "", null);

        // the same sizes with every group fighting its neighbours (its contacts swing while it fights)
        var fighting = new Dictionary<int, List<Round>> { [300] = new(), [2000] = new() };
        var fightingFrames = new Timings();
        for (int r = 0; r < FightingRepeats; r++)
            foreach (var units in fighting.Keys)
            {
                var (round, timings) = Measure(units, fights: true);
                fighting[units].Add(round);
                if (units == 2000) fightingFrames.AddRange(timings);
            }
        var fightingOwn = Enumerable.Range(0, FightingRepeats).Select(r => fighting[2000][r].OwnPerUnitUs / fighting[300][r].OwnPerUnitUs).ToList();
        var fightingPhysics = Enumerable.Range(0, FightingRepeats).Select(r => fighting[2000][r].PhysicsPerUnitUs / fighting[300][r].PhysicsPerUnitUs).ToList();
        Console.WriteLine($"   fighting: 2000 units {fightingFrames}; per-unit growth from 300, our own part {Spread(fightingOwn)}, physics step {Spread(fightingPhysics)}; " +
                          $"touching contacts per unit {Spread(fighting[300], x => (x.ContactsBefore + x.ContactsAfter) / 2)} at 300, {Spread(fighting[2000], x => (x.ContactsBefore + x.ContactsAfter) / 2)} at 2000");
        yield return new SummaryRow("battle 2000 units, every group fighting, p95", Summary.F(fightingFrames.Percentile(95)) + " ms", "", null);
        yield return new SummaryRow("battle, every group fighting, per-unit cost but physics, 2000 over 300", Spread(fightingOwn), "", null);
    }

    public const int FightingRepeats = 3;

    /// <summary>"battle-own ROUNDS [fights]": only our own part per unit at 300 and 2,000 units, round by round, and
    /// its growth (a quicker look at one figure of the summary, measured the same way).</summary>
    public static int OwnGrowth(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 7;
        bool fights = args.Length > 1 && args[1] == "fights";
        using (var warm = new BenchBattle(1000, settleFrames: 3 * TimedFrames)) PhysicsLibraryCrowd.WarmUp(warm, 2);
        var growth = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var (small, _) = Measure(300, fights);
            var (large, _) = Measure(2000, fights);
            growth.Add(large.OwnPerUnitUs / small.OwnPerUnitUs);
            Console.WriteLine($"round {r + 1}: our own part {Summary.F(small.OwnPerUnitUs, "F3")} us per unit at 300, {Summary.F(large.OwnPerUnitUs, "F3")} at 2000, growth {Summary.F(growth[^1])}; " +
                              $"physics step {Summary.F(small.PhysicsPerUnitUs, "F3")} and {Summary.F(large.PhysicsPerUnitUs, "F3")}");
        }
        Console.WriteLine($"growth {Spread(growth)}");
        return 0;
    }

    private static (Round, Timings) Measure(int units, bool fights = false)
    {
        using var battle = new BenchBattle(units, fights: fights);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var round = new Round { Units = units };
        var (step0, library0, steps0) = Castellan.Engine.Physics2D.StepTimes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The contacts are counted between stretches of timed frames, and each half of the timing has its mean:
        // they show that the crowd holds still (a fighting one does not).
        var timings = new Timings();
        var contacts = new List<double>();
        for (int done = 0; done < TimedFrames; done += ContactSampleFrames)
        {
            timings.AddRange(Timings.Measure(ContactSampleFrames, battle.Frame));
            contacts.Add(battle.ContactsPerUnit);
        }
        round.KbPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 1024.0 / TimedFrames;
        var (step1, library1, steps1) = Castellan.Engine.Physics2D.StepTimes;
        round.PhysicsSteps = steps1 - steps0;
        round.ContactsBefore = contacts.Take(contacts.Count / 2).Average();
        round.ContactsAfter = contacts.Skip(contacts.Count / 2).Average();
        round.FrameMs = timings.Mean;
        round.PhysicsMs = (step1 - step0).TotalMilliseconds / TimedFrames;
        round.LibraryPartMs = (library1 - library0).TotalMilliseconds / TimedFrames;

        var alone = new PhysicsLibraryCrowd(battle);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        round.LibraryAloneMs = alone.MeanStepMs(LibrarySteps);
        if (units is 300 or 1000 or 2000 && !fights) round.LibraryEvictedMs = alone.MeanStepMsAfterEviction(LibrarySteps);
        round.LibraryContacts = alone.Touching / (double)units;
        if (units is 300 or 2000 && !fights)
        {
            // The same frames with the physics step switched off (the crowd stands still anyway): our own code
            // without the library's data passing through the caches between its frames.
            Castellan.Engine.Physics2D.AutoSimulation = false;
            for (int i = 0; i < ContactSampleFrames; i++) battle.Frame();
            round.WithoutPhysicsMs = Timings.Measure(TimedFrames, battle.Frame).Mean;
            Castellan.Engine.Physics2D.AutoSimulation = true;
        }
        return (round, timings);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static string Spread(IEnumerable<double> values)
    {
        var list = values.ToList();
        return $"{Summary.F(Median(list))} ({Summary.F(list.Min())}-{Summary.F(list.Max())})";
    }

    private static string Spread(List<Round> rounds, Func<Round, double> f) => Spread(rounds.Select(f));
}
