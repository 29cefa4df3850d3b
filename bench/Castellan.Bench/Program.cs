using BenchmarkDotNet.Running;

namespace Castellan.Bench;

/// <summary>
/// Without arguments: every measurement with short timing loops and one summary table (see <see cref="Summary"/>).
/// "summary NAME..." runs some of them only. "bdn ARGS..." hands the arguments to the benchmark harness (for
/// example "bdn --filter *BattleFrameBench*"). "battle-frames UNITS SECONDS" runs one battle's frames for a profiler;
/// "battle-trace UNITS FRAMES [fights]" prints a fingerprint of the battle's state after each stretch of frames.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bdn")
        {
            var rest = args.Skip(1).ToArray();
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest.Length == 0 ? new[] { "--filter", "*" } : rest);
            return 0;
        }
        if (args.Length > 0 && args[0] == "plain-sprites") return PlainSprites.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "battle-own") return BattleSummary.OwnGrowth(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "battle-trace") return BattleTrace.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "battle-frames")
        {
            // a battle run for a while and nothing else, for a profiler: "battle-frames UNITS SECONDS"
            int units = args.Length > 1 ? int.Parse(args[1]) : 2000;
            double seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 20;
            // "fights" as the fourth argument: every group fights its neighbours
            bool fights = args.Length > 3 && args[3] == "fights";
            bool settling = args.Length > 3 && !fights;
            using var battle = new BenchBattle(units, settleFrames: settling ? int.Parse(args[3]) : BenchBattle.SettleFrames, fights: fights);
            if (settling)
            {
                // "battle-frames UNITS SECONDS 0": how the crowd settles, the contacts per unit every second of game time
                for (int s = 0; s < seconds; s++)
                {
                    battle.Host.Frames(Castellan.Engine.HeadlessHost.FramesPerSecond);
                    Console.WriteLine($"{s + 1} s: {battle.ContactsPerUnit:F3} touching contacts per unit");
                }
                return 0;
            }
            // a profiler may attach now: the settled battle's frames follow after a second
            Console.WriteLine($"settled, process {Environment.ProcessId}, {GC.GetTotalMemory(true) / 1024} KB on the heap");
            Thread.Sleep(1000);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var allocated = new Allocated(GC.GetAllocatedBytesForCurrentThread());
            int frames = 0;
            while (clock.Elapsed.TotalSeconds < seconds) { battle.Frame(); frames++; }
            Console.WriteLine($"{frames} frames, {clock.Elapsed.TotalMilliseconds / frames:F3} ms each, {allocated.Elapsed(frames):F2} KB allocated a frame");
            return 0;
        }
        var only = args.Length > 0 && args[0] == "summary" ? args.Skip(1).ToArray() : args;
        return Summary.Run(only);
    }
}

internal readonly record struct Allocated(long Start)
{
    public double Elapsed(int frames) => (GC.GetAllocatedBytesForCurrentThread() - Start) / 1024.0 / Math.Max(1, frames);
}
