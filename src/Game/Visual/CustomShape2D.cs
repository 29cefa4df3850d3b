using System.Numerics;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Visual;

/// <summary>
/// A closed 2D polygon that moves with its object: <see cref="Points"/> are offsets from the object's world
/// position (its rotation and scale are not applied).
/// </summary>
public class CustomShape2D : Component
{
    public List<Vector2> Points = new();

    private Vector2 Origin => new(Transform.Position.X, Transform.Position.Y);

    public List<Vector2> WorldPositionPoints
    {
        get
        {
            var origin = Origin;
            var list = new List<Vector2>(Points.Count);
            foreach (var p in Points) list.Add(p + origin);
            return list;
        }
    }

    public void AddPoint(Vector2 point) => Points.Add(point);

    /// <summary>Ignored for an index outside the list.</summary>
    public void SetPoint(int index, Vector2 point)
    {
        if (index >= 0 && index < Points.Count) Points[index] = point;
    }

    /// <summary>Ignored for an index outside the list.</summary>
    public void RemovePoint(int index)
    {
        if (index >= 0 && index < Points.Count) Points.RemoveAt(index);
    }

    /// <summary>The point in world space; zero (logged) for an index outside the list.</summary>
    public Vector2 GetPointWorldPosition(int index) => GetPointLocalPosition(index) + (InRange(index) ? Origin : Vector2.Zero);

    /// <summary>The point as stored; zero (logged) for an index outside the list.</summary>
    public Vector2 GetPointLocalPosition(int index)
    {
        if (InRange(index)) return Points[index];
        Log.Error($"{Name}: the shape has no point {index}");
        return Vector2.Zero;
    }

    private bool InRange(int index) => index >= 0 && index < Points.Count;

    public bool OverlapPoint(Vector2 worldPoint) => PolygonUtils.IsPointInPolygon(worldPoint, WorldPositionPoints);

    /// <summary>Whether every vertex of <paramref name="other"/> lies inside this shape.</summary>
    public bool OverlapShape(CustomShape2D other) => other != null && PolygonUtils.IsPolygonInsidePolygon(other.WorldPositionPoints, WorldPositionPoints);

    /// <summary>Whether an edge of this shape crosses an edge of <paramref name="other"/>.</summary>
    public bool IsShapeIntersect(CustomShape2D other) => other != null && PolygonUtils.PolygonsIntersect(WorldPositionPoints, other.WorldPositionPoints);
}
