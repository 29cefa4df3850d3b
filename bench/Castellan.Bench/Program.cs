using BenchmarkDotNet.Running;

namespace Castellan.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "quick-battle": a rough per-frame timing of the battle without the benchmark harness.
        if (args.Length > 0 && args[0] == "quick-battle")
        {
            foreach (var units in new[] { 300, 1000 })
            {
                var b = new BattleFrameBench { Units = units };
                b.Setup();
                var step = (Action)Delegate.CreateDelegate(typeof(Action), typeof(Castellan.Engine.Physics2D).Assembly
                    .GetType("Castellan.Engine.PhysicsWorld2D")!.GetMethod("Step", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!);
                var physics = new System.Diagnostics.Stopwatch();
                Castellan.Engine.Runtime.AddPhaseHook(Castellan.Engine.FramePhase.Physics, "Physics2D", () => { physics.Start(); step(); physics.Stop(); });
                var sw = System.Diagnostics.Stopwatch.StartNew();
                const int frames = 600;
                for (int i = 0; i < frames; i++) b.Frame();
                Console.WriteLine($"{units} units: {sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame, of which the physics step {physics.Elapsed.TotalMilliseconds / frames:F3} ms");
                Castellan.Game.Core.GameState.s_isStarted = false;
                sw.Restart();
                for (int i = 0; i < frames; i++) b.Frame();
                Console.WriteLine($"   without targeting: {sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame");
                Castellan.Engine.Runtime.AddPhaseHook(Castellan.Engine.FramePhase.Physics, "Physics2D", step);
                b.Cleanup();
            }
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
