using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// A 2D collider: a shape on a scene object, in world units. It takes part in queries while it is
/// active and enabled and its body (the nearest <see cref="Rigidbody2D"/> on the object or its parents)
/// is simulated; a collider without a body is static. Queries read the collider's layer and tag from its
/// object at the moment of the query, and its shape from its transform's current position and scale, so
/// a change (a layer switch, a disabled collider, a body taken out of the simulation) counts at once.
///
/// Solid colliders (not triggers) push each other apart during the physics step; triggers only answer
/// queries.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Shape centre relative to the object, in its local units (scaled with it).</summary>
    public Vector2 Offset;

    /// <summary>A trigger answers queries but pushes nothing.</summary>
    public bool IsTrigger;

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Where the collider stands in the order of query results (ascending creation order), so that
    /// a search of its own returns colliders in the same order as the physics queries.</summary>
    public long QueryOrder => _creationIndex;

    internal Rigidbody2D? _attachedBody;
    internal int _attachedVersion = -1;
    internal nkast.Aether.Physics2D.Dynamics.Fixture? _fixture;
    internal nkast.Aether.Physics2D.Dynamics.Body? _fixtureBody;
    internal nkast.Aether.Physics2D.Dynamics.Body? _staticBody;
    internal Vector4 _fixtureShape;
    internal bool _registered;
    internal int _syncedStep = -1;   // the physics step that found its fixture in order with its body

    /// <summary>The body this collider moves with, or none for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (_attachedVersion != PhysicsWorld2D.BodyVersion)
            {
                _attachedBody = SceneObject.GetComponentInParent<Rigidbody2D>();
                _attachedVersion = PhysicsWorld2D.BodyVersion;
            }
            return EngineObject.Alive(_attachedBody) ? _attachedBody : null;
        }
    }

    /// <summary>Whether the collider answers queries now.</summary>
    public bool InQueries
    {
        get
        {
            if (!_registered || !IsActiveAndEnabled) return false;
            var body = AttachedRigidbody;
            return body == null || body.IsLive;
        }
    }

    /// <summary>Centre of the shape in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            if (Offset == Vector2.Zero) return new Vector2(p.X, p.Y);
            var w = t.TransformPoint(new Vector3(Offset.X, Offset.Y, 0f));
            return new Vector2(w.X, w.Y);
        }
    }

    internal Vector2 LossyScale2
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>Whether the shape overlaps the circle (touching counts).</summary>
    public abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <summary>Whether a world point lies inside the shape (its edge counts).</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>The smallest axis-aligned box around the shape in world space: (min, max).</summary>
    public abstract (Vector2 Min, Vector2 Max) WorldBox { get; }

    /// <summary>The world-space axis-aligned box around the shape (z = the object's z, no depth);
    /// picking and the interface over objects place themselves by it.</summary>
    public Bounds Bounds
    {
        get
        {
            var (min, max) = WorldBox;
            var c = (min + max) * 0.5f;
            var s = max - min;
            return new Bounds(new Vector3(c.X, c.Y, Transform.Position.Z), new Vector3(s.X, s.Y, 0f));
        }
    }

    protected internal override void OnEnable() => PhysicsWorld2D.Register(this);

    protected internal override void OnDisable() => PhysicsWorld2D.Unregister(this);

    protected internal override void OnDestroy() => PhysicsWorld2D.Unregister(this);
}

/// <summary>A circle collider. Its radius scales with the larger axis of its object's world scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in the object's local units.</summary>
    public float Radius = 0.5f;

    /// <summary>The radius in world units (scaled by the object).</summary>
    public float WorldRadius
    {
        get
        {
            var s = LossyScale2;
            return Radius * MathF.Max(s.X, s.Y);
        }
    }

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        float r = WorldRadius + radius;
        return Vector2.DistanceSquared(WorldCenter, center) <= r * r;
    }

    public override bool OverlapPoint(Vector2 point)
    {
        float r = WorldRadius;
        return Vector2.DistanceSquared(WorldCenter, point) <= r * r;
    }

    public override (Vector2 Min, Vector2 Max) WorldBox
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector2(WorldRadius);
            return (c - r, c + r);
        }
    }
}

/// <summary>
/// An axis-aligned box collider. Its size scales with its object's world scale; rotation is not applied.
/// Its bounds serve picking and placement as well as pushing.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Size in the object's local units.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => Size * LossyScale2;

    public override (Vector2 Min, Vector2 Max) WorldBox
    {
        get
        {
            var c = WorldCenter;
            var h = WorldSize * 0.5f;
            return (c - h, c + h);
        }
    }

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        var (min, max) = WorldBox;
        var closest = Vector2.Clamp(center, min, max);
        return Vector2.DistanceSquared(closest, center) <= radius * radius;
    }

    public override bool OverlapPoint(Vector2 point)
    {
        var (min, max) = WorldBox;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }
}
