using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Picking;

namespace Castellan.Game.City;

/// <summary>
/// The outline a tap on a building is tested against: its footprint's diamond raised by the collider's height (six
/// corners, in the building's local units). The collider's box around it still places the building's panels and
/// frames it for the camera, but its corners reach over the neighbours behind and beside it, whose visible roofs
/// a tap there must pick.
/// </summary>
public sealed class BuildingSilhouette : Component, IPointShape
{
    /// <summary>The corners in the building's local units, in order around the outline.</summary>
    public Vector2[] Corners = Array.Empty<Vector2>();

    public bool IsHitTestable => IsActiveAndEnabled;

    /// <summary>The outline of a footprint with the given corners (bottom at the origin) raised by <paramref name="height"/>.</summary>
    public static Vector2[] Prism(Vector2 left, Vector2 right, Vector2 top, float height) =>
    [
        Vector2.Zero, right, right + new Vector2(0f, height), top + new Vector2(0f, height), left + new Vector2(0f, height), left,
    ];

    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (Corners.Length < 3) return false;
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
        return Kavrel.PolygonUtils.IsPointInPolygon(new Vector2(local.X, local.Y), Corners);
    }
}
