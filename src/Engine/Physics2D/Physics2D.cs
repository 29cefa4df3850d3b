using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// Queries of the 2D physics world. Every query looks at the colliders as they are at the moment of the
/// call (see <see cref="Collider2D"/>): a collider that was disabled, whose body left the simulation or
/// whose object changed layer earlier in the frame answers accordingly at once.
///
/// Result order: every query that returns several colliders returns them in ascending creation order
/// of the colliders (the order in which their components were created), whatever their positions; a
/// query that returns one collider returns the first of that order. Triggers are included.
/// </summary>
public static class Physics2D
{
    /// <summary>Contacts whose shapes touch now, and all contacts the physics world keeps (for measurements).</summary>
    public static (int Touching, int All) ContactCounts => PhysicsWorld2D.ContactCounts;

    /// <summary>Time spent in physics steps since the engine started (for measurements): the whole step, the
    /// physics library's own part of it, and the number of steps.</summary>
    public static (TimeSpan Step, TimeSpan Library, int Steps) StepTimes
    {
        get
        {
            var (step, library, steps) = PhysicsWorld2D.StepTicks;
            return (System.Diagnostics.Stopwatch.GetElapsedTime(0, step), System.Diagnostics.Stopwatch.GetElapsedTime(0, library), steps);
        }
    }

    /// <summary>The solver's velocity and position passes in each step, and in a continuous collision's sub-steps
    /// (for measuring the library alike).</summary>
    public static (int Velocity, int Position, int ContinuousVelocity, int ContinuousPosition) SolverPasses => PhysicsWorld2D.SolverPasses;

    /// <summary>The friction and restitution of every solid collider's surface (for measuring the library alike).</summary>
    public static (float Friction, float Restitution) Surface => (PhysicsWorld2D.Friction, PhysicsWorld2D.Restitution);

    /// <summary>A mask with every layer (see <see cref="Layers"/> for names and masks).</summary>
    public const int AllLayers = ~0;

    /// <summary>Whether the world steps on its own each fixed step; off, bodies stay where they are (queries still answer).</summary>
    public static bool AutoSimulation { get; set; } = true;

    private static bool InMask(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    /// <summary>The first collider on a layer of <paramref name="layerMask"/> that overlaps the circle, or none.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var list = PhysicsWorld2D.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (InMask(layerMask, c.Layer) && c.InQueries && c.OverlapsCircle(point, radius))
                return c;
        }
        return null;
    }

    /// <summary>Every collider on a layer of <paramref name="layerMask"/> that overlaps the circle.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var results = new List<Collider2D>();
        OverlapCircle(point, radius, results, layerMask);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) like <see cref="OverlapCircleAll"/>; returns the count.</summary>
    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        var list = PhysicsWorld2D.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (InMask(layerMask, c.Layer) && c.InQueries && c.OverlapsCircle(point, radius))
                results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The first collider on a layer of <paramref name="layerMask"/> that contains the point, or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var list = PhysicsWorld2D.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (InMask(layerMask, c.Layer) && c.InQueries && c.OverlapPoint(point))
                return c;
        }
        return null;
    }

    /// <summary>Every collider on a layer of <paramref name="layerMask"/> that contains the point
    /// (also what a ray of zero length cast at the point hits).</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var results = new List<Collider2D>();
        var list = PhysicsWorld2D.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (InMask(layerMask, c.Layer) && c.InQueries && c.OverlapPoint(point))
                results.Add(c);
        }
        return results.ToArray();
    }
}
