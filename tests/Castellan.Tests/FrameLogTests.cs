using System.Diagnostics;
using System.Globalization;

namespace Castellan.Tests;

/// <summary>What the frame log tells of a frame's parts and of what the machine gave the thread, read by the
/// window measurements to say what a slow frame was made of.</summary>
public class FrameLogTests : IClassFixture<FrameLogTests.CityRun>
{
    private readonly CityRun _run;

    public FrameLogTests(CityRun run) => _run = run;

    /// <summary>A returning player's city (the walls' popup over the blurred city) drawn offscreen with a frame log.</summary>
    public sealed class CityRun : IDisposable
    {
        public readonly List<double[]> Frames = new();
        public readonly string Output;

        public CityRun()
        {
            var data = GameProcess.ReturningPlayerFolder("castellan-framelog-");
            try
            {
                string png = Path.Combine(data, "shot.png"), log = Path.Combine(data, "frames.txt");
                var (exit, output) = GameProcess.Run(data, "--screenshot", png, "--frames", "1100", "--frame-log", log);
                Output = output;
                Assert.True(exit == 0, output);
                foreach (var line in File.ReadAllLines(log))
                {
                    var p = line.Split(' ');
                    if (line.StartsWith('#') || p.Length < 45 || p[3] != "Game") continue;
                    Frames.Add(p.Select(s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN).ToArray());
                }
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }

        public void Dispose() { }
    }

    // the columns: frame start 0, end of its drawing 1, drawing began 7; marks: laid out 17, world drawn 18, engine
    // frame over 19, presenting 20, presented 21; counters at the start from 22 and after the drawing from 33, each
    // gen0, gen1, gen2, pause ms, methods compiled, compile ms, CPU ms, ready ms, waits, preemptions, page faults
    private const int Start = 0, End = 1, DrawStart = 7, LaidOut = 17, WorldDrawn = 18, Ticked = 19, Presenting = 20, Presented = 21;
    private const int AtStart = 22, AtEnd = 33, Cpu = 6, Ready = 7, Faults = 10;

    [Fact]
    public void A_frame_s_steps_come_in_their_order_and_its_thread_ran_no_longer_than_the_frame_took()
    {
        var frames = _run.Frames;
        Assert.True(frames.Count > 300, $"{frames.Count} frames of the city\n{_run.Output}");
        double walls = 0, readies = 0;
        // the last frame writes the picture before it is presented
        for (int i = 0; i + 1 < frames.Count - 1; i++)
        {
            var f = frames[i];
            double[] marks = { f[Start], f[DrawStart], f[LaidOut], f[WorldDrawn], f[End], f[Ticked], f[Presenting], f[Presented], frames[i + 1][Start] };
            for (int m = 1; m < marks.Length; m++)
                Assert.True(marks[m] >= marks[m - 1], $"frame {i}: step {m} at {marks[m]} ms before step {m - 1} at {marks[m - 1]} ms");
            for (int c = 0; c < 11; c++)
                Assert.True(f[AtEnd + c] >= f[AtStart + c], $"frame {i}: counter {c} went down over the frame");
            double wall = f[End] - f[Start], cpu = f[AtEnd + Cpu] - f[AtStart + Cpu];
            // a thread runs at most as long as the frame
            Assert.True(cpu <= wall + 0.05, $"frame {i}: {wall:F3} ms long, {cpu:F3} ms on a core");
            walls += wall;
            readies += f[AtEnd + Ready] - f[AtStart + Ready];
        }
        // and stands ready at most as long (a frame's own figure may hold a wait that began just before its start was read)
        Assert.True(readies <= walls, $"{walls:F1} ms of frames, {readies:F1} ms ready");
        var busy = frames.Select(f => f[AtEnd + Cpu] - f[AtStart + Cpu]).Order().ToList();
        Assert.True(busy[busy.Count / 2] > 0.01, "the thread ran no time at all in most frames: the CPU time is not read");
    }

    [Fact]
    public void Once_the_city_stands_still_its_frames_take_no_fresh_pages()
    {
        // the rasterizer's frame memory is reused, not handed back to the system and taken again each frame
        var last = _run.Frames.TakeLast(300).Select(f => f[AtEnd + Faults] - f[AtStart + Faults]).Order().ToList();
        Assert.True(last.Count == 300, _run.Output);
        Assert.True(last[last.Count / 2] <= 4, $"page faults in a frame's work, median of the last 300 frames: {last[last.Count / 2]}");
    }

    [Fact]
    public void The_thread_s_counters_tell_running_from_waiting()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var counters = new ThreadCounters();
        var before = counters.Read();
        var spin = Stopwatch.StartNew();
        while (spin.ElapsedMilliseconds < 60) { }
        var spun = counters.Read();
        Thread.Sleep(60);
        var slept = counters.Read();
        Assert.InRange(spun.CpuMs - before.CpuMs, 20, 200);
        Assert.InRange(slept.CpuMs - spun.CpuMs, 0, 15);
        Assert.True(slept.Waits > spun.Waits, $"a sleep is a wait: {spun.Waits} -> {slept.Waits}");
        Assert.True(spun.ReadyMs >= before.ReadyMs && spun.Preemptions >= before.Preemptions && spun.PageFaults >= before.PageFaults);

        // another thread's running shows in the others' sum
        using var others = new OtherThreads();
        using var done = new ManualResetEventSlim();
        using var ran = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            var w = Stopwatch.StartNew();
            while (w.ElapsedMilliseconds < 60) { }
            ran.Set();
            done.Wait();
        });
        worker.Start();
        var start = others.Read(); // finds the worker
        ran.Wait();
        var end = others.Read();
        done.Set();
        worker.Join();
        Assert.InRange(end.CpuMs - start.CpuMs, 20, 5000);
    }
}
