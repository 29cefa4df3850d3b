using System.Diagnostics;
using System.Globalization;

namespace Castellan.Bench;

/// <summary>
/// Runs the game's own window offscreen (SDL_VIDEODRIVER=offscreen, each frame a fixed 1/120 s of game time, as
/// fast as it goes) with a frame log, in its own data folder (the privacy question answered, as for a returning
/// player): the start-up from a fresh save, the city resumed at
/// the castle with its interface, and the draw checks (the whole city, a battle of 300 units) for the drawing figures. A
/// frame's work is the engine frame with its drawing calls; its period also holds the driver's presenting of the
/// frame (the screenshot's extra copy included, which is not draw cost; the work figure leaves it out). Each frame
/// is handed to the driver before it is presented, in the game and in the plain program alike, so the software
/// rasterizer works each frame off as it comes (as a window's swap makes it), and a frame waits for the one before it
/// when the rasterizer is behind: the figures hold the rasterizing.
/// </summary>
public static class WindowSummary
{
    public const int CityFrames = 2000;
    public const double BudgetMs = 1000.0 / 120;
    public const double OwnStartBudgetMs = 800;

    private sealed record Frame(double Start, double End, double GameTime, string Scene, int Collections, long Allocated, double DrawStart)
    {
        public double Work => End - Start;

        /// <summary>What the frame log tells of the frame's parts and counters (null from a game that writes none).</summary>
        public Parts? Of { get; init; }
    }

    /// <summary>A frame's parts: the wall milliseconds at which the interface was laid out and the world drawn, and
    /// the counters over its work (from its start to the end of its drawing): the main thread's CPU and run-queue
    /// milliseconds, its waits and preemptions, page faults, collections of any generation, the collector's pause,
    /// methods compiled; and the other threads' (the rasterizer's) CPU and run-queue milliseconds from the frame
    /// before's presenting to its own (-1 where not logged).</summary>
    private sealed record Parts(double LaidOut, double WorldDrawn, double Cpu, double Ready, double Waits, double Preemptions, double Faults,
        double Collections, double PauseMs, double Compiled, double OthersCpuTotal, double OthersReadyTotal);

    private static Parts? ReadParts(string[] p)
    {
        if (p.Length < 45) return null;
        double At(int i) => double.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
        const int start = 22, end = 33;
        double Delta(int c) => At(end + c) - At(start + c);
        return new Parts(At(17), At(18), Delta(6), Delta(7), Delta(8), Delta(9), Delta(10), Delta(0) + Delta(1) + Delta(2), Delta(3), Delta(4),
            p.Length > 46 ? At(45) : -1, p.Length > 46 ? At(46) : -1);
    }

    private sealed record Log(double MainMs, List<Frame> Frames);

    public static IEnumerable<SummaryRow> Run() => City();

    /// <summary>The drawing checks (the whole city, a battle of 300 units), each beside the plain program.</summary>
    public static IEnumerable<SummaryRow> DrawChecks()
    {
        var rows = new List<SummaryRow>();
        rows.AddRange(Draw("city", "the whole city, 60 buildings, zoomed out"));
        rows.AddRange(Draw("battle", "a battle of 300 units"));
        return rows;
    }

    public const int StartRuns = 3;

    /// <summary>Start-up in real time, as a returning player starts the game (the bar takes its tween time on the
    /// wall clock): a first start leaves the runtime's start-up profile in its data folder, as a player's first
    /// start does; each timed start then begins from a fresh folder holding only that profile, and the run with the
    /// median own share of <see cref="StartRuns"/> is reported. The first start's own share is printed beside.</summary>
    public static IEnumerable<SummaryRow> StartUp()
    {
        s_startProfile = null;
        var first = StartUpOnce(out double firstOwn).ToList();
        Console.WriteLine(F($"   a first start (no start-up profile yet): own share {firstOwn:F0} ms"));
        var runs = new List<(double Own, List<SummaryRow> Rows)>();
        for (int i = 0; i < StartRuns; i++)
        {
            var rows = StartUpOnce(out double own).ToList();
            runs.Add((own, rows));
        }
        Console.WriteLine("   own shares of the runs: " + string.Join(", ", runs.Select(r => F($"{r.Own:F0} ms"))));
        var median = runs.OrderBy(r => r.Own).ElementAt(runs.Count / 2).Rows;
        median.Add(new SummaryRow("start-up, our own share on a first start", F($"{firstOwn:F0} ms"), "", null));
        return median;
    }

    /// <summary>The start-up profile the last start left, carried into the next start's fresh data folder.</summary>
    private static byte[]? s_startProfile;

    /// <summary>The game's start-up profile in its data folder (StartupProfile.FileName in the game).</summary>
    private const string StartProfileFile = "startup.jitprofile";

    private static IEnumerable<SummaryRow> StartUpOnce(out double ownShare)
    {
        var log = RunGame(30, resumeCity: false, realTime: true, keepStartProfile: true);
        var loading = log.Frames.Where(f => f.Scene == "Loading").ToList();
        int firstGame = log.Frames.FindIndex(f => f.Scene == "Game");
        if (loading.Count == 0 || firstGame < 0) throw new InvalidOperationException("the game scene was not reached");
        double loadingDrawn = loading[0].End;
        double gameFirst = log.Frames[firstGame].End;
        // the bar's own share: its tween time, from the loading scene's first frame to the frame that builds the game scene
        double barTween = log.Frames[firstGame].GameTime - loading[0].GameTime;
        double barShare = barTween * 1000;
        double own = gameFirst - barShare;
        ownShare = own;
        Console.WriteLine(F($"   start: main reached {log.MainMs:F0} ms, loading scene drawn {loadingDrawn:F0} ms, game scene's first frame {gameFirst:F0} ms; ") +
                          F($"the bar: {loading.Count} frames, {barTween:F2} s of tween time"));
        return new[]
        {
            new SummaryRow("start -> loading scene drawn", F($"{loadingDrawn:F0} ms"), "", null),
            new SummaryRow("start -> game scene's first frame", F($"{gameFirst:F0} ms"), "", null),
            new SummaryRow("loading bar's own share (tween time)", F($"{barShare:F0} ms ({barTween:F2} s)"), "", null),
            new SummaryRow("start-up, our own share (median of runs)", F($"{own:F0} ms"), F($"< {OwnStartBudgetMs:F0} ms"), own < OwnStartBudgetMs),
        };
    }

    /// <summary>The slowest frames of the city whose parts are printed.</summary>
    public const int WorstShown = 5;

    private static IEnumerable<SummaryRow> City()
    {
        // the other threads' counters too: they are read after each frame was presented, outside its work
        var log = RunGame(1200 + 300 + CityFrames, resumeCity: true, logOtherThreads: true);
        var game = log.Frames.Where(f => f.Scene == "Game").ToList();
        var timed = game.Skip(Math.Max(0, game.Count - CityFrames)).ToList();
        var work = new Timings();
        foreach (var f in timed) work.Add(f.Work);
        var period = new Timings();
        foreach (var p in Periods(timed)) period.Add(p);
        Console.WriteLine($"   city in the window, work: {work}");
        if (timed.Count > 1)
        {
            int collections = timed[^1].Collections - timed[0].Collections;
            double kb = (timed[^1].Allocated - timed[0].Allocated) / 1024.0 / (timed.Count - 1);
            var slow = Enumerable.Range(1, timed.Count - 1).Where(i => timed[i].Work > 4).ToList();
            int slowWithCollection = slow.Count(i => timed[i].Collections != timed[i - 1].Collections);
            Console.WriteLine(F($"   city in the window: {kb:F1} KB allocated a frame, {collections} collections; {slow.Count} frames over 4 ms, {slowWithCollection} of them with a collection"));
        }
        Console.WriteLine($"   city in the window, frame period: {period}");
        var worst = timed.Count > 0 ? timed.MaxBy(f => f.Work)! : null;
        var parts = WorstFrames(timed);
        yield return new SummaryRow($"city scene in the window, worst work of {timed.Count} frames", F($"{work.Max:F2} ms"), F($"< {BudgetMs:F2} ms"), work.Max < BudgetMs && timed.Count >= CityFrames);
        if (worst?.Of is { } w)
            yield return new SummaryRow("city scene in the window, the worst frame's main thread: on a core / ready without one / the rest waiting",
                F($"{w.Cpu:F2} / {w.Ready:F2} / {Math.Max(0, worst.Work - w.Cpu - w.Ready):F2} ms"), "", null);
        if (parts != null) yield return parts;
        yield return new SummaryRow("city scene in the window, median frame period", F($"{period.Median:F2} ms"), "", null);
    }

    /// <summary>
    /// Prints what the slowest frames of the city were made of: their update, layout, world and interface drawing; how
    /// long the main thread ran, stood ready without a core and waited (for the rasterizer, mostly); its page faults,
    /// collections and compiled methods; and how long the rasterizer's threads ran and stood ready in the same time.
    /// Returns the row of the rasterizer threads' readiness in the slowest frames beside the median frame's.
    /// </summary>
    private static SummaryRow? WorstFrames(List<Frame> timed)
    {
        if (timed.Count < 2 || timed[0].Of == null) return null;
        // the other threads' counters are sums so far, read once each frame was presented
        var others = new List<(double Cpu, double Ready)>();
        for (int i = 0; i < timed.Count; i++)
        {
            var (a, b) = (i > 0 ? timed[i - 1].Of! : timed[i].Of!, timed[i].Of!);
            others.Add(b.OthersCpuTotal < 0 || i == 0 ? (-1, -1) : (b.OthersCpuTotal - a.OthersCpuTotal, b.OthersReadyTotal - a.OthersReadyTotal));
        }
        var cpu = new Timings();
        foreach (var f in timed) cpu.Add(f.Of!.Cpu);
        Console.WriteLine(F($"   city in the window, the main thread's CPU time in a frame's work: {cpu}"));
        var order = Enumerable.Range(1, timed.Count - 1).OrderByDescending(i => timed[i].Work).ToList();
        Console.WriteLine("   city in the window, the slowest frames (ms): work = update + layout + world + interface; the main thread on a core, ready, " +
                          "waits, preemptions, page faults, collections, methods compiled; the other threads (the rasterizer's) on a core and ready since the frame before");
        foreach (var i in order.Take(WorstShown))
        {
            var f = timed[i];
            var o = f.Of!;
            Console.WriteLine(F($"     {f.Work:F2} = {f.DrawStart - f.Start:F2} + {o.LaidOut - f.DrawStart:F2} + {o.WorldDrawn - o.LaidOut:F2} + {f.End - o.WorldDrawn:F2}; ") +
                              F($"main {o.Cpu:F2} on a core, {o.Ready:F2} ready, {o.Waits:F0} waits, {o.Preemptions:F0} preempted, {o.Faults:F0} faults, {o.Collections:F0} collections ({o.PauseMs:F2} ms), {o.Compiled:F0} compiled; ") +
                              (others[i].Cpu < 0 ? "others not logged" : F($"others {others[i].Cpu:F2} on a core, {others[i].Ready:F2} ready")));
        }
        if (others.Skip(1).Any(x => x.Cpu < 0)) return null;
        var readyAll = new Timings();
        foreach (var x in others.Skip(1)) readyAll.Add(x.Ready);
        var readyWorst = new Timings();
        foreach (var i in order.Take(Math.Max(1, timed.Count / 100))) readyWorst.Add(others[i].Ready);
        return new SummaryRow("city scene in the window, the rasterizer's threads ready without a core: slowest 1 % of frames / median frame",
            F($"{readyWorst.Median:F2} / {readyAll.Median:F2} ms"), "", null);
    }

    /// <summary>The largest cost of a presented frame of the game over the plain program drawing the same sprites.</summary>
    public const double PlainRatioTarget = 1.1;

    /// <summary>Frames each program draws, and the first frames left out of the figures: while they are drawn the
    /// runtime still compiles the code they run (tiers of it: the game's frames run 3 to 5 times slower for the first
    /// thousand, the plain program's for the first few hundred), which a player's window is long past after its
    /// first seconds. <see cref="FirstFrames"/> are set side by side as well, for the start.</summary>
    public const int DrawFrames = 3000, DrawWarmUp = 2000;

    /// <summary>The frames after the first hundred, while the code is still being compiled.</summary>
    public static readonly (int From, int To) FirstFrames = (100, 400);

    /// <summary>Rounds of the game and the plain program, one after the other: the machine's load moves between runs,
    /// so each round's ratio is taken apart and the median round is reported with the spread of the ratios.</summary>
    public const int DrawRounds = 3;

    private sealed record DrawRound(Log Log, List<double> Plain, Timings Drawn, Timings PlainPeriod)
    {
        public double Ratio => Drawn.Median / PlainPeriod.Median;
    }

    private static IEnumerable<SummaryRow> Draw(string check, string name)
    {
        var rounds = new List<DrawRound>();
        for (int r = 0; r < DrawRounds; r++)
        {
            var record = Path.Combine(Path.GetTempPath(), "castellan-drawrecord-" + Guid.NewGuid().ToString("N"));
            try
            {
                var log = RunGame(DrawFrames, resumeCity: false, new[] { "--draw-check", check, "--draw-record", record });
                var plain = RunPlain(record, DrawFrames, out int sprites, out long bytes);
                if (r == 0) Console.WriteLine(F($"   {name}: the last frame drew {sprites} sprites from {bytes / 1024.0 / 1024.0:F1} MB of textures"));
                // the presented frame's drawing (from the start of a frame's drawing, its update done, to the start of
                // the next frame, drawing as fast as it goes) beside the plain program's frames drawing the same
                // sprites in a window of the same size (nothing but drawing)
                var plainTimings = new Timings();
                foreach (var p in plain.Skip(DrawWarmUp)) plainTimings.Add(p);
                rounds.Add(new DrawRound(log, plain, Drawn(log.Frames.Skip(DrawWarmUp).ToList()), plainTimings));
            }
            finally
            {
                try { File.Delete(record); } catch (IOException) { }
            }
        }
        Console.WriteLine(F($"   {name}: drawn and presented over the plain program, round by round: ") +
                          string.Join(", ", rounds.Select(r => F($"{r.Ratio:F2} ({r.Drawn.Median:F3} / {r.PlainPeriod.Median:F3} ms)"))));
        var median = rounds.OrderBy(r => r.Ratio).ElementAt(rounds.Count / 2);
        var frames = median.Log.Frames.Skip(DrawWarmUp).ToList();
        var work = new Timings();
        foreach (var f in frames) work.Add(f.Work);
        var period = new Timings();
        foreach (var p in Periods(frames)) period.Add(p);
        Console.WriteLine($"   {name}: work {work}");
        Console.WriteLine($"   {name}: frame period {period}");
        yield return new SummaryRow($"draw: {name}, frame work median / p95", F($"{work.Median:F2} / {work.Percentile(95):F2} ms"), "", null);
        yield return new SummaryRow($"draw: {name}, frame period median", F($"{period.Median:F2} ms"), "", null);
        var (drawn, plainPeriod, ratio) = (median.Drawn, median.PlainPeriod, median.Ratio);
        Console.WriteLine($"   {name}: drawing and presenting {drawn}");
        Console.WriteLine($"   {name}: the plain program's frame period {plainPeriod}");
        var firstDrawn = Drawn(median.Log.Frames.Skip(FirstFrames.From).Take(FirstFrames.To - FirstFrames.From).ToList());
        var firstPlain = new Timings();
        foreach (var p in median.Plain.Skip(FirstFrames.From).Take(FirstFrames.To - FirstFrames.From)) firstPlain.Add(p);
        Console.WriteLine(F($"   {name}: frames {FirstFrames.From}-{FirstFrames.To}, still compiling: drawing and presenting median {firstDrawn.Median:F3} ms, the plain program's {firstPlain.Median:F3} ms"));
        double low = rounds.Min(r => r.Ratio), high = rounds.Max(r => r.Ratio);
        yield return new SummaryRow($"draw: {name}, drawn and presented over the plain program (median of {DrawRounds} rounds)",
            F($"{ratio:F2} ({drawn.Median:F2} / {plainPeriod.Median:F2} ms; {low:F2}-{high:F2})"), F($"<= {PlainRatioTarget:F2}"), ratio <= PlainRatioTarget);
        yield return new SummaryRow($"draw: {name}, whole presented frame over the plain program (median round)",
            F($"{period.Median / plainPeriod.Median:F2}"), "", null);
        yield return new SummaryRow($"draw: {name}, frames {FirstFrames.From}-{FirstFrames.To} (still compiling) over the plain program's",
            F($"{firstDrawn.Median / firstPlain.Median:F2} ({firstDrawn.Median:F2} / {firstPlain.Median:F2} ms)"), "", null);
    }

    /// <summary>The presented frame's drawing: from the start of a frame's drawing (its update done) to the start of the next frame.</summary>
    private static Timings Drawn(List<Frame> frames)
    {
        var drawn = new Timings();
        for (int i = 0; i + 1 < frames.Count; i++) drawn.Add(frames[i + 1].Start - frames[i].DrawStart);
        return drawn;
    }

    /// <summary>Runs this program's plain drawing of a recorded frame (see <see cref="PlainSprites"/>) in its own
    /// process, offscreen like the game; returns its frame periods.</summary>
    private static List<double> RunPlain(string record, int frames, out int sprites, out long textureBytes)
    {
        using (var file = new BinaryReader(File.OpenRead(record)))
        {
            file.ReadInt32(); file.ReadInt32();
            int states = file.ReadInt32();
            file.BaseStream.Seek(states * 12L * 4, SeekOrigin.Current);
            int textures = file.ReadInt32();
            textureBytes = 0;
            for (int t = 0; t < textures; t++)
            {
                int w = file.ReadInt32(), h = file.ReadInt32(), levels = file.ReadInt32();
                for (int level = 0; level < levels; level++)
                {
                    long bytes = 4L * Math.Max(1, w >> level) * Math.Max(1, h >> level);
                    textureBytes += bytes;
                    file.BaseStream.Seek(bytes, SeekOrigin.Current);
                }
            }
            int meshes = file.ReadInt32();
            for (int m = 0; m < meshes; m++)
            {
                file.BaseStream.Seek(file.ReadInt32() * 20L, SeekOrigin.Current);
                file.BaseStream.Seek(file.ReadInt32() * 4L + 4 * 4 + 16 * 4, SeekOrigin.Current);
            }
            sprites = file.ReadInt32();
        }
        var logPath = record + ".plain.txt";
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(typeof(PlainSprites).Assembly.Location);
            foreach (var a in new[] { "plain-sprites", record, frames.ToString(CultureInfo.InvariantCulture), logPath }) psi.ArgumentList.Add(a);
            psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
            using var process = Process.Start(psi)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(5))) { process.Kill(true); throw new TimeoutException("the plain program did not finish"); }
            if (process.ExitCode != 0) throw new InvalidOperationException($"the plain program exited with {process.ExitCode}: {stderr.Result}{stdout.Result}");
            foreach (var line in stdout.Result.Split('\n').Where(l => l.StartsWith("plain:", StringComparison.Ordinal)))
                Console.WriteLine("   " + line.Trim());
            var starts = File.ReadAllLines(logPath).Select(l => D(l.Split(' ')[0])).ToList();
            return Enumerable.Range(0, Math.Max(0, starts.Count - 1)).Select(i => starts[i + 1] - starts[i]).ToList();
        }
        finally
        {
            try { File.Delete(logPath); } catch (IOException) { }
        }
    }

    private static List<double> Periods(List<Frame> frames) =>
        Enumerable.Range(0, Math.Max(0, frames.Count - 1)).Select(i => frames[i + 1].Start - frames[i].Start).ToList();

    private static Log RunGame(int frames, bool resumeCity, string[]? options = null, bool realTime = false, bool keepStartProfile = false, bool logOtherThreads = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "castellan-windowbench-" + Guid.NewGuid().ToString("N"));
        var saves = Path.Combine(data, "castellan");
        Directory.CreateDirectory(saves);
        try
        {
            // a returning player: the privacy question was answered before (the first run waits for the answer)
            File.WriteAllText(Path.Combine(saves, Castellan.Engine.StoredSettings.FileName),
                $"{{\"ints\": {{\"{Castellan.Game.Core.PrivacyConsent.AnsweredKey}\": 1}}}}");
            var profile = Path.Combine(saves, StartProfileFile);
            if (keepStartProfile && s_startProfile != null) File.WriteAllBytes(profile, s_startProfile);
            if (resumeCity)
                File.WriteAllText(Path.Combine(saves, "SaveFile.json"),
                    "{\n  \"format\": 1,\n  \"entries\": {\n    \"TutorialState\": {\n      \"type\": \"int\",\n      \"value\": 1\n    }\n  }\n}\n");
            var logPath = Path.Combine(data, "frames.txt");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(GameAssembly());
            foreach (var o in options ?? Array.Empty<string>()) psi.ArgumentList.Add(o);
            var args = realTime
                ? new[] { "--frame-log", logPath, "--quit-after-game-frames", frames.ToString(CultureInfo.InvariantCulture) }
                : new[] { "--screenshot", Path.Combine(data, "last.png"), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-log", logPath };
            foreach (var a in args)
                psi.ArgumentList.Add(a);
            psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
            psi.Environment["XDG_DATA_HOME"] = data;
            if (logOtherThreads) psi.Environment["CASTELLAN_FRAME_LOG_THREADS"] = "1"; // FrameLog.ThreadsVariable
            using var process = Process.Start(psi)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(5))) { process.Kill(true); throw new TimeoutException("the game did not finish"); }
            if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {stderr.Result}{stdout.Result}");
            if (keepStartProfile && File.Exists(profile)) s_startProfile = File.ReadAllBytes(profile);
            // the drawing record's line: the device's own counts of the recorded frame's drawing
            foreach (var line in (stdout.Result + "\n" + stderr.Result).Split('\n').Where(l => l.Contains("Drawing record:", StringComparison.Ordinal)))
                Console.WriteLine("   game: " + line[(line.IndexOf("Drawing record:", StringComparison.Ordinal) + 16)..].Trim());
            return Parse(File.ReadAllLines(logPath));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static Log Parse(string[] lines)
    {
        double main = 0;
        var frames = new List<Frame>();
        foreach (var line in lines)
        {
            var p = line.Split(' ');
            if (line.StartsWith("# main", StringComparison.Ordinal)) { main = D(p[2]); continue; }
            if (line.StartsWith('#') || p.Length < 4) continue;
            frames.Add(new Frame(D(p[0]), D(p[1]), D(p[2]), p[3], p.Length > 4 ? int.Parse(p[4], CultureInfo.InvariantCulture) : 0,
                p.Length > 6 ? long.Parse(p[6], CultureInfo.InvariantCulture) : 0, p.Length > 7 ? D(p[7]) : D(p[0])) { Of = ReadParts(p) });
        }
        return new Log(main, frames);
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>The game's built assembly, found from the repository root above this program.</summary>
    private static string GameAssembly()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Castellan.sln"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Castellan", "bin", "Release", "net10.0", "Castellan.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("build the game in Release first: dotnet build Castellan.sln -c Release", dll);
        }
        throw new DirectoryNotFoundException("the repository root (Castellan.sln) was not found above " + AppContext.BaseDirectory);
    }
}
