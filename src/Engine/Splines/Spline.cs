using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// A curve through an ordered list of knots, evaluated at a normalised parameter t in 0..1. The curve passes
/// through every knot (a uniform Catmull-Rom segment between each two knots, the end tangents mirrored); each
/// segment between two neighbouring knots takes an equal share of t. One knot gives a point, none gives zero.
/// </summary>
[Serializable]
public sealed class Spline
{
    public List<Vector3> Knots = new();

    public int Count => Knots.Count;

    public Vector3 this[int index] => Knots[index];

    public void Add(Vector3 position) => Knots.Add(position);

    /// <summary>Removes the first knot equal to <paramref name="position"/>; false when there is none.</summary>
    public bool Remove(Vector3 position) => Knots.Remove(position);

    /// <summary>The curve's position at <paramref name="t"/> (clamped to 0..1).</summary>
    public Vector3 Evaluate(float t)
    {
        var n = Knots.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return Knots[0];
        t = Math.Clamp(t, 0f, 1f);
        var segments = n - 1;
        var scaled = t * segments;
        var i = Math.Min((int)MathF.Floor(scaled), segments - 1);
        var u = scaled - i;
        var p1 = Knots[i];
        var p2 = Knots[i + 1];
        var p0 = i > 0 ? Knots[i - 1] : 2 * p1 - p2;
        var p3 = i + 2 < n ? Knots[i + 2] : 2 * p2 - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }
}

/// <summary>Holds the curves of a scene object; knot positions are world positions.</summary>
public sealed class SplineContainer : Component
{
    public List<Spline> Splines = new() { new Spline() };

    /// <summary>The first curve (made when there is none).</summary>
    public Spline Spline
    {
        get
        {
            if (Splines.Count == 0) Splines.Add(new Spline());
            return Splines[0];
        }
    }
}
