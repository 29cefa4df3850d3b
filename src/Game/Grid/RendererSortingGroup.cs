using Castellan.Engine;

namespace Castellan.Game.Grid;

/// <summary>Sets one sorting layer and order on every renderer under its object (a building's sprites).</summary>
public sealed class RendererSortingGroup : Component, ISortingOrderTarget
{
    [SerializeField] private string _sortingLayerName = "Buildings";
    [SerializeField] private int _sortingOrder;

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

    private void Apply()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.SortingLayerName = _sortingLayerName;
            r.SortingOrder = _sortingOrder;
        }
    }
}
