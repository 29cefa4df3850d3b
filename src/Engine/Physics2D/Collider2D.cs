using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// A 2D collider shape on a scene object. <see cref="Bounds"/> is its world-space axis-aligned box (z = the
/// object's z, no depth); picking and the interface over buildings place themselves by it.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Shape centre relative to the object, in its local units.</summary>
    public Vector2 Offset;

    /// <summary>Whether the shape only reports overlaps instead of blocking.</summary>
    public bool IsTrigger;

    public abstract Bounds Bounds { get; }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);
}

/// <summary>An axis-aligned box collider (the object's rotation is ignored; its scale applies).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    public override Bounds Bounds
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LocalScale;
            var parent = Transform.Parent;
            // Scale of the whole chain, so a box under a scaled parent keeps its drawn size.
            var sx = s.X;
            var sy = s.Y;
            for (var t = parent; t != null; t = t.Parent)
            {
                sx *= t.LocalScale.X;
                sy *= t.LocalScale.Y;
            }
            var centre = new Vector3(p.X + Offset.X * sx, p.Y + Offset.Y * sy, p.Z);
            var size = new Vector3(MathF.Abs(Size.X * sx), MathF.Abs(Size.Y * sy), 0f);
            return new Bounds(centre, size);
        }
    }

    public override bool OverlapPoint(Vector2 point)
    {
        var b = Bounds;
        return point.X >= b.Min.X && point.X <= b.Max.X && point.Y >= b.Min.Y && point.Y <= b.Max.Y;
    }
}
