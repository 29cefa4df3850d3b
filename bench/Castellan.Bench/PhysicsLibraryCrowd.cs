using System.Diagnostics;
using Castellan.Engine;
using Castellan.Game.Battle;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;

namespace Castellan.Bench;

/// <summary>
/// The physics library on its own, without the engine or the game, stepping the crowd of a running battle: every
/// simulated unit of the battle becomes a body where the unit stands, in the order the engine made their bodies,
/// with the unit's collider radius, density and damping and the engine's body and surface settings (fixed
/// rotation, sleeping allowed, no friction, no bounce); each step it is steered as the game steers a unit (toward
/// the unit's destination at its speed, stopping within the same distance, the velocity given back after the step)
/// and stepped with the engine's solver passes, without continuous collision. It is the battle's physics step
/// without anything else in the frame: its growth per body bounds what the battle's step can reach.
/// </summary>
public sealed class PhysicsLibraryCrowd
{
    private const float StopDistance = Castellan.Game.Battle.AI.AIPath.MIN_DISTANCE_TO_FOLLOW;

    private readonly World _world = new(new Vector2(0f, 0f));
    private readonly List<(Body Body, Vector2 Destination, float Speed)> _bodies = new();
    private readonly float _step = Time.FixedDeltaTime;
    private SolverIterations _iterations = new()
    {
        VelocityIterations = Physics2D.SolverPasses.Velocity,
        PositionIterations = Physics2D.SolverPasses.Position,
        TOIVelocityIterations = Physics2D.SolverPasses.ContinuousVelocity,
        TOIPositionIterations = Physics2D.SolverPasses.ContinuousPosition,
        AutoClearForces = true,
    };

    /// <summary>The crowd of <paramref name="battle"/> as it stands now.</summary>
    public PhysicsLibraryCrowd(BenchBattle battle, int settleSteps = 25)
    {
        var units = new Dictionary<Rigidbody2D, UnitController>();
        foreach (var unit in EngineObject.FindObjectsOfType<UnitController>())
            if (unit.GetComponent<Rigidbody2D>() is { } rb) units[rb] = unit;
        var (friction, restitution) = Physics2D.Surface;
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody2D>())
        {
            if (!rb.Simulated || !rb.IsActiveAndEnabled || !units.TryGetValue(rb, out var unit)) continue;
            if (unit.Collider2D is not CircleCollider2D circle || !circle.IsActiveAndEnabled || unit._pathAI is not { } path) continue;
            var body = _world.CreateBody(V(rb.Position), 0f, BodyType.Dynamic);
            body.FixedRotation = true;
            body.SleepingAllowed = true;
            body.LinearDamping = rb.LinearDamping;
            var fixture = body.CreateCircle(circle.WorldRadius, rb.Density, V(circle.WorldCenter - rb.Position));
            fixture.Friction = friction;
            fixture.Restitution = restitution;
            _bodies.Add((body, V(path.destination), path.maxSpeed));
        }
        for (int i = 0; i < settleSteps; i++) StepOnce();
    }

    private static Vector2 V(NVector2 v) => new(v.X, v.Y);

    public int Count => _bodies.Count;

    /// <summary>The contacts whose shapes touch now.</summary>
    public int Touching
    {
        get
        {
            int touching = 0;
            for (var c = _world.ContactList.Next; c != _world.ContactList; c = c.Next)
                if (c.IsTouching) touching++;
            return touching;
        }
    }

    public void StepOnce()
    {
        foreach (var (body, destination, speed) in _bodies)
        {
            var to = destination - body.Position;
            float length = to.Length();
            var v = length > StopDistance && length > 1e-5f ? to / length * speed : Vector2.Zero;
            var lv = body.LinearVelocity;
            if (lv.X != v.X || lv.Y != v.Y) body.LinearVelocity = v;
        }
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        _world.Step(_step, ref _iterations);
        foreach (var (body, _, _) in _bodies) body.LinearVelocity = Vector2.Zero;   // as a unit's move request leaves it
    }

    /// <summary>Mean step time in milliseconds over <paramref name="steps"/> steps.</summary>
    public double MeanStepMs(int steps)
    {
        var t = Timings.Measure(steps, StepOnce);
        return t.Mean;
    }

    private static byte[]? s_evict;

    /// <summary>Mean step time in milliseconds over <paramref name="steps"/> steps, each after reading
    /// <paramref name="megabytes"/> of other memory (untimed), as a frame's other work does between two steps: the
    /// library's data is no longer in the processor's caches when it steps.</summary>
    public double MeanStepMsAfterEviction(int steps, int megabytes = 64)
    {
        var buffer = s_evict ??= new byte[megabytes << 20];
        var t = new Timings();
        var sw = new Stopwatch();
        long sum = 0;
        for (int i = 0; i < steps; i++)
        {
            for (int k = 0; k < buffer.Length; k += 64) sum += buffer[k]++;
            sw.Restart();
            StepOnce();
            sw.Stop();
            t.Add(sw.Elapsed.TotalMilliseconds);
        }
        GC.KeepAlive(sum);
        return t.Mean;
    }

    /// <summary>Steps a crowd for <paramref name="seconds"/> of wall time, so that the library's code is optimised
    /// before anything is timed (the runtime's move to optimised code runs on its own clock).</summary>
    public static void WarmUp(BenchBattle battle, double seconds)
    {
        var warm = new PhysicsLibraryCrowd(battle, settleSteps: 0);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) warm.StepOnce();
    }
}
