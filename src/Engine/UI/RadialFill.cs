using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// The shape of a radial fill: the part of a rectangle swept by a hand turning round its centre from the fill
/// origin (0 bottom, 1 right, 2 top, 3 left), clockwise or not, through <c>amount</c> of a full turn. The angles are
/// those of the rectangle squeezed into a unit square, so each corner sits at a diagonal whatever the aspect.
/// </summary>
public static class RadialFill
{
    /// <summary>
    /// The sweep as a triangle fan in the unit square (0..1, y up): the centre first, then the points where the
    /// sweep meets the square's edge in sweep order (its start, the corners passed, its end); empty for nothing.
    /// Triangle i is (centre, point i + 1, point i + 2).
    /// </summary>
    public static void Fan(float amount, int origin, bool clockwise, List<Vector2> into)
    {
        into.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        var start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sign = clockwise ? -1f : 1f;
        var sweep = amount * 360f;
        into.Add(new Vector2(0.5f, 0.5f));
        into.Add(Edge(start));
        // the corners (45, 135, 225, 315 degrees) the hand passes, in the order it passes them
        var first = ((sign * (45f - start)) % 90f + 90f) % 90f; // how far the hand turns to the first corner
        for (var d = first; d < sweep; d += 90f)
            into.Add(Edge(start + sign * d));
        into.Add(Edge(start + sign * sweep));
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the unit square.</summary>
    public static Vector2 Edge(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        var t = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        var p = new Vector2(0.5f + c * t, 0.5f + s * t);
        // snap the last float wobble so corners land on the square
        return new Vector2(Math.Clamp(MathF.Round(p.X, 5), 0f, 1f), Math.Clamp(MathF.Round(p.Y, 5), 0f, 1f));
    }
}
