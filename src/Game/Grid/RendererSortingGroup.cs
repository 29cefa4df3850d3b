using Castellan.Engine;

namespace Castellan.Game.Grid;

/// <summary>Sets one sorting layer, order and sorting position on every renderer under its object (a building's sprites).</summary>
public sealed class RendererSortingGroup : Component, ISortingOrderTarget
{
    [SerializeField] private string _sortingLayerName = "Buildings";
    [SerializeField] private int _sortingOrder;
    [SerializeField] private Transform? _sortingPivot;

    /// <summary>The point whose position places the group among others of the same layer and order (the
    /// group's own object when none is set).</summary>
    public Transform? SortingPivot
    {
        get => _sortingPivot;
        set
        {
            _sortingPivot = value;
            Apply();
        }
    }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value;
            Apply();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            Apply();
        }
    }

    protected override void OnCreate()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingPivot = _sortingPivot ?? Transform;
    }

    /// <summary>Every renderer below takes the group's layer and order, and sorts by the group's position, so the
    /// pieces of one building keep their order among themselves and the building sorts as one.</summary>
    private void Apply()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.SortingLayerName = _sortingLayerName;
            r.SortingOrder = _sortingOrder;
            r.SortingPivot = _sortingPivot ?? Transform;
        }
    }
}
