/*
 * Times a battle's frames and, separately, the physics step inside them, then prints the averages
 * with the final contact and body counts. The step and the world are not public, so both are
 * reached by reflection using their names as strings; renaming either compiles but fails here at
 * run time.
 */
using System.Diagnostics;
namespace Castellan.Bench;
public static class Scratch {
  public static void Battle(int units, int frames) {
    using var b = new BenchBattle(units);
    var step = (Action)Delegate.CreateDelegate(typeof(Action), typeof(Castellan.Engine.Physics2D).Assembly
        .GetType("Castellan.Engine.PhysicsWorld2D")!.GetMethod("Step", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!);
    // Steps are counted apart from frames, so the physics average is per step even if a frame runs
    // none or several.
    var physics = new Stopwatch(); int steps = 0;
    Castellan.Engine.Runtime.AddPhaseHook(Castellan.Engine.FramePhase.Physics, "Physics2D", () => { physics.Start(); step(); physics.Stop(); steps++; });
    var sw = Stopwatch.StartNew(); for (int i = 0; i < frames; i++) b.Frame();
    var w = typeof(Castellan.Engine.Physics2D).Assembly.GetType("Castellan.Engine.PhysicsWorld2D")!.GetField("s_world", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null) as nkast.Aether.Physics2D.Dynamics.World;
    int touching = 0, awake = 0; foreach (var c in w!.ContactList) if (c.IsTouching) touching++; foreach (var bd in w.BodyList) if (bd.Awake) awake++;
    Console.WriteLine($"{units}: {sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame, physics {physics.Elapsed.TotalMilliseconds / steps:F3} ms/step; contacts {w.ContactCount} touching {touching} bodies {w.BodyList.Count} awake {awake}");
    // Registers the bare step under the same hook name, so later frames are not run through this
    // method's stopwatch.
    Castellan.Engine.Runtime.AddPhaseHook(Castellan.Engine.FramePhase.Physics, "Physics2D", step);
  }
}
