/*
 * Decides what draws in front of what in the city, fades its ground picture in and out of use, and
 * tests building footprints for overlap. The two sprite sorters set their renderer's layer in
 * OnCreate and turn the pivot's world Y into a drawing order through
 * PickableGridTransform.SortingOrderFor, one on every Update, the other once in Start.
 * MeshRendererSortingOrder is instead told its layer and order from outside and pushes them to the
 * mesh renderers it gathered at creation. The background and the bounds hold no link to the
 * sorters and act only when called.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Grid;

namespace Castellan.Game.City;

/// <summary>Keeps its sprite's drawing order in step with the height of a pivot: lower is in front.</summary>
public class IsometricSpriteSorting : Component
{
    public Transform? _sortingPivot;
    public string _sortingLayerName = "Default";
    [NonSerialized] public SpriteRenderer? _spriteRenderer;

    protected override void OnCreate()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        // Without a renderer the component stays alive but idle, since Update checks for null
        // before sorting.
        if (_spriteRenderer == null) Log.Error($"{nameof(IsometricSpriteSorting)} on {SceneObject.Name} needs a sprite renderer.");
        else _spriteRenderer.SortingLayerName = _sortingLayerName;
    }

    protected override void Update()
    {
        if (_spriteRenderer != null && _sortingPivot != null)
            _spriteRenderer.SortingOrder = PickableGridTransform.SortingOrderFor(_sortingPivot.Position.Y);
    }
}

/// <summary>Sets its sprite's drawing order once, from the pivot's height when the object starts.</summary>
public class IsometricStartSpriteSorting : Component
{
    public Transform? _sortingPivot;
    public string _sortingLayerName = "Default";
    [NonSerialized] public SpriteRenderer? _spriteRenderer;

    protected override void OnCreate()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        if (_spriteRenderer == null) Log.Error($"{nameof(IsometricStartSpriteSorting)} on {SceneObject.Name} needs a sprite renderer.");
        else _spriteRenderer.SortingLayerName = _sortingLayerName;
    }

    protected override void Start()
    {
        // The pivot is read only here, so one that is assigned or moved later leaves the order
        // unchanged.
        if (_spriteRenderer != null && _sortingPivot != null)
            _spriteRenderer.SortingOrder = PickableGridTransform.SortingOrderFor(_sortingPivot.Position.Y);
    }
}

/// <summary>One sorting layer and order for every mesh renderer under its object (collected at creation).</summary>
public class MeshRendererSortingOrder : Component, ISortingOrderTarget
{
    /// <summary>
    /// Width of each layer's band of render queues: layer index 2 with order 30 gives queue 2030.
    /// Orders must stay within 0 to 999, or the queue falls into a neighbouring layer's band.
    /// </summary>
    public const int QueuePerLayer = 1000;

    public string _sortingLayerName = "Default";
    public int _sortingOrder;
    [NonSerialized] public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();

    public string sortingLayerName
    {
        get => _sortingLayerName;
        // Before OnCreate the renderer array is empty, so an early set only stores the value;
        // Start applies it.
        set { _sortingLayerName = value; UpdateSorting(); }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; UpdateSorting(); }
    }

    string ISortingOrderTarget.SortingLayerName { get => sortingLayerName; set => sortingLayerName = value; }

    int ISortingOrderTarget.SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>
    /// Gathered once, inactive children included; a mesh added under the object later is not sorted
    /// by this component.
    /// </summary>
    protected override void OnCreate() => renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    protected override void Start() => UpdateSorting();

    public void UpdateSorting()
    {
        var layer = SortingLayers.IndexOf(_sortingLayerName);
        foreach (var r in renderers)
        {
            // A renderer without a material is skipped whole, so its layer and order stay as they
            // were too.
            if (r == null || r.Material == null) continue;
            r.Material.RenderQueue = _sortingOrder + QueuePerLayer * layer;
            r.SortingLayerName = _sortingLayerName;
            r.SortingOrder = _sortingOrder;
        }
    }
}

/// <summary>The ground picture behind the city; faded in on entering the city, hidden in the battle.</summary>
public class CityLayoutBackground : Component
{
    public const float FadeSeconds = 0.5f;

    public SpriteRenderer? _spriteRenderer;

    public void EnableBackground(bool enable)
    {
        if (!enable)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        if (_spriteRenderer == null) return;
        // Starts from transparent black, so brightness and opacity rise together; enabling an
        // already visible background replays the fade.
        _spriteRenderer.Color = new Color(0, 0, 0, 0);
        _spriteRenderer.TweenColor(Color.White, FadeSeconds);
    }
}

/// <summary>The four corners of a building's ground shape, with polygon overlap tests.</summary>
public class BuildingBounds : Component
{
    public Transform? _minXMinYBorder;
    public Transform? _maxXMinYBorder;
    public Transform? _maxXMaxYBorder;
    public Transform? _minXMaxYBorder;

    /// <summary>
    /// Takes the world position and drops Z; a corner that is not assigned counts as the world
    /// origin.
    /// </summary>
    private static Vector2 XY(Transform? t) => t == null ? Vector2.Zero : new Vector2(t.Position.X, t.Position.Y);

    public Vector2 MinXMinY => XY(_minXMinYBorder);
    public Vector2 MaxXMinY => XY(_maxXMinYBorder);
    public Vector2 MaxXMaxY => XY(_maxXMaxYBorder);
    public Vector2 MinXMaxY => XY(_minXMaxYBorder);

    /// <summary>
    /// The corners run around the outline, each next to its neighbour; swapping two would make the
    /// polygon cross itself and upset both overlap tests. Positions are read afresh on each call,
    /// so a moved building needs no refresh.
    /// </summary>
    public Vector2[] GetBounds() => new[] { MinXMinY, MaxXMinY, MaxXMaxY, MinXMaxY };

    public bool OverlapBounds(BuildingBounds other) => Kavrel.PolygonUtils.PolygonsIntersect(GetBounds(), other.GetBounds());

    public bool OverlapPoint(float x, float y) => Kavrel.PolygonUtils.IsPointInPolygon(new Vector2(x, y), GetBounds());
}
