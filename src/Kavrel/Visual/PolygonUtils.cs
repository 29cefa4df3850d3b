using System.Numerics;

namespace Kavrel;

/// <summary>Closed 2D polygons (lists of points, closed from the last point back to the first): segment crossings,
/// the even-odd point test and polygon overlap.</summary>
public static class PolygonUtils
{
    /// <summary>
    /// Whether segment p1-p2 crosses segment p3-p4, end points included; <paramref name="point"/> is where
    /// (zero when they don't cross). Parallel and collinear segments never cross.
    /// </summary>
    public static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, out Vector2 point)
    {
        point = Vector2.Zero;
        var d = p2 - p1;
        var den = d.X * (p4.Y - p3.Y) - d.Y * (p4.X - p3.X);
        if (den == 0f) return false;
        var u = (d.X * (p1.Y - p3.Y) - d.Y * (p1.X - p3.X)) / den;
        if (u < 0f || u > 1f) return false;
        var t = ((p1.Y - p3.Y) * (p4.X - p3.X) - (p1.X - p3.X) * (p4.Y - p3.Y)) / den;
        if (t < 0f || t > 1f) return false;
        point = p1 + d * t;
        return true;
    }

    /// <summary>Even-odd rule; an edge counts only when exactly one of its ends lies above the point's height,
    /// so a horizontal edge never counts. An empty polygon contains nothing.</summary>
    public static bool IsPointInPolygon(Vector2 p, IReadOnlyList<Vector2> polygon)
    {
        var inside = false;
        if (polygon == null) return false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y))
            {
                var x = (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X;
                if (p.X < x) inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>Whether every vertex of <paramref name="inner"/> lies in <paramref name="outer"/> (true for an empty inner).</summary>
    public static bool IsPolygonInsidePolygon(IReadOnlyList<Vector2> inner, IReadOnlyList<Vector2> outer)
    {
        if (inner == null) return true;
        foreach (var p in inner)
            if (!IsPointInPolygon(p, outer)) return false;
        return true;
    }

    /// <summary>Whether any edge of <paramref name="a"/> crosses any edge of <paramref name="b"/>; false when either is
    /// empty. One polygon wholly inside the other, with no edges crossing, does not count.</summary>
    public static bool PolygonsIntersect(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        if (a == null || b == null || a.Count == 0 || b.Count == 0) return false;
        for (int i = 0, j = a.Count - 1; i < a.Count; j = i++)
            for (int k = 0, l = b.Count - 1; k < b.Count; l = k++)
                if (SegmentsIntersect(a[j], a[i], b[l], b[k], out _)) return true;
        return false;
    }
}
