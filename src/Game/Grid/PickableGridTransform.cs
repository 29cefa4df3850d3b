using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Grid;

/// <summary>
/// The grid footprint of one building or prop: the area of cells it takes (position = the cell under its start
/// point, size set in the template), whether it holds them now, and the drawing order that follows its height.
/// </summary>
public class PickableGridTransform : Component
{
    /// <summary>The footprint currently holds its cells in the Main tilemap.</summary>
    public bool Placed;
    /// <summary>When true the footprint never changes the sorting order of its renderers.</summary>
    public bool CustomSortingGroup;
    public BoundsInt Area = new(Vector3Int.Zero, new Vector3Int(1, 1, 1));
    [SerializeField] internal Transform? _sortingPivot;
    [SerializeField] internal Transform? _areaStartTransformPoint;
    public ISortingOrderTarget? MeshRendererSortingGroup;
    public ISortingOrderTarget? SpriteSortingGroup;

    public Transform? SortingPivot
    {
        get => _sortingPivot;
        set => _sortingPivot = value;
    }

    public Transform? AreaStartTransformPoint
    {
        get => _areaStartTransformPoint;
        set => _areaStartTransformPoint = value;
    }

    /// <summary>World position of the start point (the object's own when none is set).</summary>
    public Vector3 GetStartPosition() => (_areaStartTransformPoint ?? Transform).Position;

    /// <summary>Local position of the start point relative to the footprint's object.</summary>
    public Vector3 GetStartLocalPosition() => _areaStartTransformPoint == null ? Vector3.Zero : _areaStartTransformPoint.LocalPosition;

    public void SetAreaPosition(Vector3Int cell)
    {
        Area.Position = cell;
        var pivot = _sortingPivot ?? _areaStartTransformPoint;
        if (pivot == null || CustomSortingGroup) return;
        var order = SortingOrderFor(pivot.Position.Y);
        if (MeshRendererSortingGroup != null) MeshRendererSortingGroup.SortingOrder = order;
        if (SpriteSortingGroup != null) SpriteSortingGroup.SortingOrder = order;
    }

    public void SetSortingLayer(string layer)
    {
        if (MeshRendererSortingGroup != null) MeshRendererSortingGroup.SortingLayerName = layer;
        if (SpriteSortingGroup != null) SpriteSortingGroup.SortingLayerName = layer;
    }

    /// <summary>The isometric drawing order of a pivot at world height <paramref name="y"/>: lower is in front.
    /// −round(y × 100) / 10, rounding halves to even and truncating the division.</summary>
    public static int SortingOrderFor(float y) => -(int)Math.Round((double)y * 100.0, MidpointRounding.ToEven) / 10;
}
