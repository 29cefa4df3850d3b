using System.Numerics;
using System.Runtime.CompilerServices;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Castellan.Engine;

/// <summary>
/// The one 2D physics world of the process, on top of the physics library (whose types stay inside this
/// file and the collider and body classes). It runs once per fixed step, after the fixed hooks:
/// 1. bodies: a body moved from outside since the last step is teleported to its transform; a pending
///    move request becomes the velocity that reaches its target in this step; bodies that are not
///    simulated are switched off in the library. Only what changed is handed to the library, so that
///    bodies at rest may sleep;
/// 2. colliders: each solid collider gets (or drops) its fixture on its body, or on a static body of its
///    own when it has none; a changed size or offset rebuilds the fixture. A body's only collider is
///    checked already in the body's pass (where its object's data is at hand, a crowd's units being such
///    bodies); only when its fixture needs a change does the collider pass take it, in creation order;
/// 3. the library steps by the fixed step, with continuous collision only when some body travels more
///    than half its smallest collider's radius in the step (crowds of slow unit circles need none);
/// 4. simulated bodies write their positions back to their transforms when they moved; bodies that had
///    a move request get their own velocity back.
/// Removals asked for while the library is stepping are queued and carried out after the step.
/// </summary>
internal static class PhysicsWorld2D
{
    private static AWorld s_world = NewWorld();
    private static readonly List<Rigidbody2D> s_bodies = new();
    private static readonly List<Collider2D> s_colliders = new();   // ascending creation order
    private static readonly List<ABody> s_pendingRemovals = new();
    private static int s_bodyVersion;

    // The colliders that are the only collider of a body get their fixture checked while the body's own step
    // has the object's data at hand; the second pass then only walks the others (see RefreshSoleColliders).
    private static int s_colliderVersion;
    private static int s_soleBodyVersion = -1, s_soleColliderVersion = -1;
    private static int s_soleCount, s_soleStamp;
    private static int s_stepIndex;
    private static readonly List<Collider2D> s_otherColliders = new();   // ascending creation order

    // Crowds of units need separation, not precise stacking: fewer solver passes than the library's default.
    private static nkast.Aether.Physics2D.Dynamics.SolverIterations s_iterations = new()
    {
        VelocityIterations = 4,
        PositionIterations = 2,
        TOIVelocityIterations = 4,
        TOIPositionIterations = 8,
        AutoClearForces = true,
    };

    /// <summary>The solver's velocity and position passes in each step.</summary>
    internal static (int Velocity, int Position, int ContinuousVelocity, int ContinuousPosition) SolverPasses =>
        (s_iterations.VelocityIterations, s_iterations.PositionIterations, s_iterations.TOIVelocityIterations, s_iterations.TOIPositionIterations);

    /// <summary>The surface of every solid collider: units slide along each other and do not bounce.</summary>
    internal const float Friction = 0f, Restitution = 0f;

    // Time spent in the physics step as a whole and in the library's own step (for measurements).
    private static long s_stepTicks, s_libraryTicks;
    private static int s_steps;

    /// <summary>Stopwatch ticks spent in every physics step so far, in the library's part of them, and the steps.</summary>
    internal static (long Step, long Library, int Steps) StepTicks => (s_stepTicks, s_libraryTicks, s_steps);

    /// <summary>Changes whenever a body joins or leaves, so colliders look their body up again.</summary>
    internal static int BodyVersion => s_bodyVersion;

    /// <summary>Registered colliders in ascending creation order.</summary>
    internal static List<Collider2D> Colliders => s_colliders;

    internal static int BodyCount => s_bodies.Count;

    /// <summary>Contacts whose shapes touch now (the solver's work), and all contacts the broad phase keeps.</summary>
    internal static (int Touching, int All) ContactCounts
    {
        get
        {
            int touching = 0;
            for (var c = s_world.ContactList.Next; c != s_world.ContactList; c = c.Next)
                if (c.IsTouching) touching++;
            return (touching, s_world.ContactCount);
        }
    }

    // The engine's own systems install their frame hooks when the engine assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        Runtime.AddPhaseHook(FramePhase.Physics, "Physics2D", Step);
        Runtime.OnReset(Reset);
    }

    private static AWorld NewWorld() => new(new AVector2(0f, 0f));

    /// <summary>Whether the last step ran with continuous collision (some body was fast for its size).</summary>
    internal static bool LastStepContinuous { get; private set; }

    internal static void Reset()
    {
        s_world = NewWorld();
        s_bodies.Clear();
        s_colliders.Clear();
        s_pendingRemovals.Clear();
        s_otherColliders.Clear();
        s_bodyVersion++;
        s_colliderVersion++;
        Physics2D.AutoSimulation = true;
    }

    internal static void Register(Rigidbody2D body)
    {
        if (!s_bodies.Contains(body)) s_bodies.Add(body);
        body._hasWritten = false;
        s_bodyVersion++;
    }

    internal static void Unregister(Rigidbody2D body)
    {
        if (s_bodies.Remove(body)) s_bodyVersion++;
        if (body._aetherBody != null)
        {
            // Colliders that sat on this body build their fixtures again on their next body.
            foreach (var c in s_colliders)
                if (c._fixtureBody == body._aetherBody)
                {
                    c._fixture = null;
                    c._fixtureBody = null;
                }
            RemoveBody(body._aetherBody);
            body._aetherBody = null;
        }
    }

    internal static void Register(Collider2D collider)
    {
        if (collider._registered) return;
        collider._registered = true;
        long key = collider._creationIndex;
        int lo = 0, hi = s_colliders.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (s_colliders[mid]._creationIndex < key) lo = mid + 1; else hi = mid;
        }
        s_colliders.Insert(lo, collider);
        s_colliderVersion++;
    }

    internal static void Unregister(Collider2D collider)
    {
        if (!collider._registered) return;
        collider._registered = false;
        s_colliders.Remove(collider);
        s_colliderVersion++;
        DropFixture(collider);
        if (collider._staticBody != null)
        {
            RemoveBody(collider._staticBody);
            collider._staticBody = null;
        }
    }

    private static void RemoveBody(ABody body)
    {
        if (s_world.IsLocked) { s_pendingRemovals.Add(body); return; }
        if (body.World == s_world) s_world.Remove(body);
    }

    private static void DropFixture(Collider2D collider)
    {
        if (collider._fixture != null && collider._fixtureBody != null && collider._fixtureBody.World == s_world)
        {
            if (s_world.IsLocked) s_pendingRemovals.Add(collider._fixtureBody); // rebuilt after the step
            else collider._fixtureBody.Remove(collider._fixture);
        }
        collider._fixture = null;
        collider._fixtureBody = null;
    }

    private static AVector2 A(Vector2 v) => new(v.X, v.Y);

    internal static void Step()
    {
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f || !Physics2D.AutoSimulation) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        StepBodies(dt);
        s_stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        s_steps++;
    }

    private static void StepBodies(float dt)
    {

        // 1. bodies (and the fixtures of their sole colliders while their data is at hand)
        RefreshSoleColliders();
        s_stepIndex++;
        int soleSynced = 0;
        float fastest = 0f;   // the largest step length over collider radius
        for (int i = 0; i < s_bodies.Count; i++)
        {
            var rb = s_bodies[i];
            if (!EngineObject.Alive(rb)) continue;
            bool live = rb.IsLive;
            var pos = rb.Position;
            if (rb._aetherBody == null)
            {
                rb._aetherBody = s_world.CreateBody(A(pos), 0f, ABodyType.Dynamic);
                rb._aetherBody.FixedRotation = true;
                rb._aetherBody.SleepingAllowed = true;
                rb._aetherBody.Tag = rb;
                rb._hasWritten = false;
            }
            var ab = rb._aetherBody;
            var wantType = rb.IsKinematic ? ABodyType.Kinematic : ABodyType.Dynamic;
            if (ab.BodyType != wantType) ab.BodyType = wantType;
            if (ab.Enabled != live) ab.Enabled = live;
            if (ab.LinearDamping != rb.LinearDamping) ab.LinearDamping = rb.LinearDamping;
            if (!live)
            {
                rb._hasWritten = false;
                if (rb._soleCollider != null && SoleColliderInSync(rb, rb._soleCollider, ab, pos)) soleSynced++;
                continue;
            }
            if (!rb._hasWritten || pos != rb._lastWritten)
            {
                ab.SetTransform(A(pos), 0f);
                ab.Awake = true;   // a teleported body meets its new neighbours even when it slept
            }
            var v = rb.PendingMove is { } target ? (target - pos) / dt : rb.Velocity;
            var lv = ab.LinearVelocity;
            if (lv.X != v.X || lv.Y != v.Y) ab.LinearVelocity = A(v);
            if (v != Vector2.Zero) fastest = MathF.Max(fastest, v.Length() * dt / MathF.Max(rb._smallestRadius, 1e-4f));
            rb._smallestRadius = float.MaxValue;   // gathered again from its colliders
            if (rb._soleCollider != null && SoleColliderInSync(rb, rb._soleCollider, ab, pos)) soleSynced++;
        }

        // 2. colliders: the ones not checked above, in creation order. The checked ones need nothing (their
        // fixture matches), so leaving them out changes nothing in the order of what the others do.
        if (soleSynced == s_soleCount)
        {
            for (int i = 0; i < s_otherColliders.Count; i++)
                SyncFixture(s_otherColliders[i]);
        }
        else
        {
            for (int i = 0; i < s_colliders.Count; i++)
                if (s_colliders[i]._syncedStep != s_stepIndex) SyncFixture(s_colliders[i]);
        }

        // 3. step
        LastStepContinuous = fastest > 0.5f;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = LastStepContinuous;
        long libraryStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        s_world.Step(dt, ref s_iterations);
        s_libraryTicks += System.Diagnostics.Stopwatch.GetTimestamp() - libraryStarted;
        FlushRemovals();

        // 4. write back
        for (int i = 0; i < s_bodies.Count; i++)
        {
            var rb = s_bodies[i];
            if (!EngineObject.Alive(rb) || rb._aetherBody == null || !rb._aetherBody.Enabled) continue;
            var p = rb._aetherBody.Position;
            var np = new Vector2(p.X, p.Y);
            if (rb.Position != np) rb.Position = np;   // a body at rest leaves its transform alone
            rb._lastWritten = np;
            rb._hasWritten = true;
            if (rb.PendingMove != null)
            {
                rb.ClearPendingMove();
                rb._aetherBody.LinearVelocity = A(rb.Velocity);
            }
            else
            {
                var lv = rb._aetherBody.LinearVelocity;
                rb.Velocity = new Vector2(lv.X, lv.Y);
            }
        }
    }

    private static void FlushRemovals()
    {
        if (s_pendingRemovals.Count == 0) return;
        foreach (var body in s_pendingRemovals.ToArray())
        {
            if (body.World != s_world) continue;
            bool owned = false;
            foreach (var rb in s_bodies) if (rb._aetherBody == body) { owned = true; break; }
            if (!owned) foreach (var c in s_colliders) if (c._staticBody == body) { owned = true; break; }
            if (!owned) s_world.Remove(body);
        }
        s_pendingRemovals.Clear();
    }

    /// <summary>
    /// Works out, after a body joined or left or a collider was registered or dropped, which bodies have exactly
    /// one registered collider: those colliders are checked in the body's pass, the rest in the second one.
    /// </summary>
    private static void RefreshSoleColliders()
    {
        if (s_soleBodyVersion == s_bodyVersion && s_soleColliderVersion == s_colliderVersion) return;
        s_soleBodyVersion = s_bodyVersion;
        s_soleColliderVersion = s_colliderVersion;
        int stamp = ++s_soleStamp;
        foreach (var rb in s_bodies)
        {
            rb._soleStamp = stamp;
            rb._colliderCount = 0;
            rb._soleCollider = null;
        }
        foreach (var c in s_colliders)
        {
            var rb = c.AttachedRigidbody;
            if (rb == null || rb._soleStamp != stamp) continue;
            rb._colliderCount++;
            rb._soleCollider = c;
        }
        s_otherColliders.Clear();
        s_soleCount = 0;
        foreach (var c in s_colliders)
        {
            var rb = c.AttachedRigidbody;
            if (rb != null && rb._soleStamp == stamp && rb._colliderCount == 1) s_soleCount++;
            else s_otherColliders.Add(c);
        }
        foreach (var rb in s_bodies)
            if (rb._colliderCount != 1) rb._soleCollider = null;
    }

    /// <summary>
    /// The check <see cref="SyncFixture"/> makes, for a body's only collider: true when its fixture already
    /// matches (it then only gathers the body's smallest radius); false leaves the collider to the second pass.
    /// </summary>
    private static bool SoleColliderInSync(Rigidbody2D rb, Collider2D c, ABody ab, Vector2 bodyPosition)
    {
        if (c.IsTrigger || c._staticBody != null || c._fixture == null || c._fixtureBody != ab || !c.IsActiveAndEnabled)
            return false;
        var shape = FixtureShape(c, c.WorldCenter - bodyPosition);
        if (!ShapeClose(c._fixtureShape, shape)) return false;
        GatherRadius(rb, c, shape);
        c._syncedStep = s_stepIndex;
        return true;
    }

    /// <summary>What a collider's fixture must be: circle radius or box size (x, y), then its offset from the body (z, w).</summary>
    private static Vector4 FixtureShape(Collider2D c, Vector2 localOffset) => c switch
    {
        CircleCollider2D circle => new Vector4(circle.WorldRadius, 0f, localOffset.X, localOffset.Y),
        BoxCollider2D box => new Vector4(box.WorldSize.X, box.WorldSize.Y, localOffset.X, localOffset.Y),
        _ => Vector4.Zero,
    };

    /// <summary>Takes the collider's reach into its body's smallest radius (for the continuous collision choice).</summary>
    private static void GatherRadius(Rigidbody2D rb, Collider2D c, Vector4 shape)
    {
        if (shape.X > 0f)
            rb._smallestRadius = MathF.Min(rb._smallestRadius, c is CircleCollider2D ? shape.X : MathF.Min(shape.X, shape.Y) * 0.5f);
    }

    private static void SyncFixture(Collider2D c)
    {
        if (c.IsTrigger || !c.IsActiveAndEnabled)
        {
            DropFixture(c);
            return;
        }
        var rb = c.AttachedRigidbody;
        ABody body;
        Vector2 localOffset;
        if (rb != null)
        {
            if (c._staticBody != null) { RemoveBody(c._staticBody); c._staticBody = null; }
            if (rb._aetherBody == null) return;
            body = rb._aetherBody;
            localOffset = c.WorldCenter - rb.Position;
        }
        else
        {
            var center = c.WorldCenter;
            if (c._staticBody == null)
            {
                c._staticBody = s_world.CreateBody(A(center), 0f, ABodyType.Static);
                c._staticBody.Tag = c;
            }
            else if (c._staticBody.Position.X != center.X || c._staticBody.Position.Y != center.Y)
                c._staticBody.SetTransform(A(center), 0f);
            body = c._staticBody;
            localOffset = Vector2.Zero;
        }

        var shape = FixtureShape(c, localOffset);
        if (rb != null) GatherRadius(rb, c, shape);
        if (c._fixture != null && c._fixtureBody == body && ShapeClose(c._fixtureShape, shape))
            return;
        DropFixture(c);
        if (shape.X <= 0f) return;
        float density = rb?.Density ?? 1f;
        var offset = new AVector2(shape.Z, shape.W);
        c._fixture = c switch
        {
            CircleCollider2D => body.CreateCircle(shape.X, density, offset),
            BoxCollider2D when shape.Y > 0f => body.CreateRectangle(shape.X, shape.Y, density, offset),
            _ => null,
        };
        if (c._fixture == null) return;
        c._fixture.Friction = Friction;
        c._fixture.Restitution = Restitution;
        c._fixture.Tag = c;
        c._fixtureBody = body;
        c._fixtureShape = shape;
    }

    private static bool ShapeClose(Vector4 a, Vector4 b) =>
        MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f &&
        MathF.Abs(a.Z - b.Z) < 1e-4f && MathF.Abs(a.W - b.W) < 1e-4f;
}
