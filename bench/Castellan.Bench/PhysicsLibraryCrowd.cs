using System.Diagnostics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Castellan.Bench;

/// <summary>
/// The physics library on its own, without the engine or the game: circle bodies of a unit's size and damping in
/// packs of 20 laid out as the battle benchmark lays out its groups, each body steered toward its pack's centre
/// at a unit's speed, stepped with the engine's solver passes and without continuous collision. It shows how the
/// library's own step cost per body grows with the crowd, which bounds what the battle as a whole can reach.
/// </summary>
public sealed class PhysicsLibraryCrowd
{
    public const float Radius = 0.25f;
    public const float Damping = 10f;
    public const float Speed = 1.6f;
    public const float Step = 0.02f;

    private readonly World _world = new(new Vector2(0f, 0f));
    private readonly List<(Body Body, Vector2 Centre)> _bodies = new();
    private SolverIterations _iterations = new()
    {
        VelocityIterations = Castellan.Engine.Physics2D.SolverPasses.Velocity,
        PositionIterations = Castellan.Engine.Physics2D.SolverPasses.Position,
        AutoClearForces = true,   // no continuous collision, so no passes for it
    };

    public PhysicsLibraryCrowd(int bodies, int settleSteps = 100)
    {
        var random = new Random(3);
        int packs = Math.Max(2, bodies / BenchBattle.StandardGroupSize);
        int columns = (int)MathF.Ceiling(MathF.Sqrt(packs));
        float spacing = BenchBattle.GroupSpacing(BenchBattle.StandardGroupSize);
        for (int g = 0; g < packs; g++)
        {
            var centre = new Vector2(g % columns * spacing, g / columns * spacing);
            for (int i = 0; i < BenchBattle.StandardGroupSize; i++)
            {
                var at = centre + new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
                var body = _world.CreateBody(at, 0f, BodyType.Dynamic);
                body.FixedRotation = true;
                body.LinearDamping = Damping;
                body.CreateCircle(Radius, 1f);
                _bodies.Add((body, centre));
            }
        }
        for (int i = 0; i < settleSteps; i++) StepOnce();
    }

    public int Count => _bodies.Count;

    public void StepOnce()
    {
        foreach (var (body, centre) in _bodies)
        {
            var to = centre - body.Position;
            float length = to.Length();
            if (length > 1e-3f) body.LinearVelocity = to / length * MathF.Min(Speed, length * 4f);
        }
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        _world.Step(Step, ref _iterations);
    }

    /// <summary>Mean step time per body in microseconds, for each size: fresh crowds, after a warm-up of
    /// <paramref name="warmUpSeconds"/> of wall time (the runtime's move to optimised code runs on its own clock).</summary>
    public static Dictionary<int, double> PerBody(IEnumerable<int> sizes, int repeats = 3, int steps = 150, double warmUpSeconds = 2)
    {
        var warm = new PhysicsLibraryCrowd(1000, settleSteps: 0);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < warmUpSeconds) warm.StepOnce();
        var result = new Dictionary<int, double>();
        foreach (var size in sizes)
        {
            var all = new Timings();
            for (int r = 0; r < repeats; r++)
            {
                var crowd = new PhysicsLibraryCrowd(size);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                all.AddRange(Timings.Measure(steps, crowd.StepOnce));
            }
            result[size] = all.Mean * 1000 / size;
        }
        return result;
    }
}
