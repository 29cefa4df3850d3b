/*
 * Drags one copy of a template over a tile map and marks the cells it takes. GridBuildingSystem
 * reads the keys, creates the copy, paints a preview on TempTilemap and records taken cells on
 * MainTilemap. PlaceableBuilding moves itself with the mouse, finds the system through the static
 * current, and calls FollowBuilding after each drag step to repaint the preview. Placing runs from
 * the system to the building's CanBePlaced and Place, which hand the area back to CanTakeArea and
 * TakeArea.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Grid;

namespace Castellan.Game.City;

/// <summary>
/// A self-contained keyboard-and-mouse placement of one template on its own grid (no picking): F brings a new
/// copy at the grid's first cell, the mouse drags it, space places it when it fits, escape drops it.
/// It shares no state with <see cref="GridController"/>.
/// </summary>
public class GridBuildingSystem : Component
{
    public const string CannotPlaceMessage = "Cannot place here";

    public static GridBuildingSystem? current;
    /// <summary>
    /// Filled in Start; until then TileOf gives null for every type. Tiles are compared by
    /// reference, so the map must be painted with these same instances.
    /// </summary>
    public static Dictionary<TileType, TileBase?> tileBases = new();

    public GridLayout? gridLayout;
    public Castellan.Engine.Grid? grid;
    public Tilemap? MainTilemap;
    public Tilemap? TempTilemap;
    public TileBase? _whiteTile;
    public TileBase? _greenTile;
    public TileBase? _redTile;
    public SceneObject? _buildingPrefab;

    [NonSerialized] public PlaceableBuilding? temp;
    /// <summary>
    /// The block last painted on TempTilemap, which is what ClearArea erases.
    /// </summary>
    [NonSerialized] public BoundsInt prevArea;

    static GridBuildingSystem() => Runtime.OnReset(() => { current = null; tileBases = new(); });

    protected override void OnCreate() => current = this;

    protected override void OnDestroy()
    {
        // An instance that has since taken over as current stays registered.
        if (ReferenceEquals(current, this)) current = null;
    }

    protected override void Start()
    {
        tileBases = new Dictionary<TileType, TileBase?>
        {
            [TileType.Empty] = null,
            [TileType.White] = _whiteTile,
            [TileType.Green] = _greenTile,
            [TileType.Red] = _redTile,
        };
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F))
        {
            if (_buildingPrefab != null) InitializeWithBuilding(_buildingPrefab);
        }
        else if (Input.GetKeyDown(Key.Space))
        {
            // Place does no check of its own, so CanBePlaced has to come first.
            if (temp != null && temp.CanBePlaced()) temp.Place();
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            if (temp != null)
            {
                ClearArea();
                EngineObject.Destroy(temp.SceneObject);
                temp = null;
            }
        }
    }

    private static TileBase? TileOf(TileType type) => tileBases.TryGetValue(type, out var t) ? t : null;

    public void InitializeWithBuilding(SceneObject template)
    {
        var layout = gridLayout ?? (GridLayout?)grid;
        // Cell coordinates (0.5, 0.5) are the middle of cell (0, 0), not its corner.
        var local = layout?.CellToLocalInterpolated(new Vector3(0.5f, 0.5f, 0f)) ?? Vector3.Zero;
        var obj = EngineObject.Instantiate(template);
        obj.Transform.Position = layout != null ? layout.LocalToWorld(local) : local;
        obj.Transform.Rotation = 0f;
        temp = obj.GetComponent<PlaceableBuilding>();
        FollowBuilding();
    }

    private void ClearArea()
    {
        if (TempTilemap == null) return;
        var empty = new TileBase?[prevArea.Volume];
        TempTilemap.SetTilesBlock(prevArea, empty);
    }

    /// <summary>
    /// Erases the old preview first, because prevArea is overwritten at the end and the old block
    /// could no longer be found.
    /// </summary>
    public void FollowBuilding()
    {
        ClearArea();
        if (temp == null || MainTilemap == null || TempTilemap == null) return;
        temp.area.Position = MainTilemap.WorldToCell(temp.StartPoint);
        var area = temp.area;
        var cells = MainTilemap.GetTilesBlock(new BoundsInt(area.Position.WithZ(0), area.Size));
        var preview = new TileBase?[cells.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            // The null test matters when no white tile is set: an empty cell would otherwise equal
            // the missing tile and count as free.
            if (cells[i] != null && ReferenceEquals(cells[i], TileOf(TileType.White))) preview[i] = TileOf(TileType.Green);
            else
            {
                // One unusable cell turns the whole preview red. With four cells white, white,
                // green, white, the first two become green, then the third fills all four with red
                // and ends the loop.
                Array.Fill(preview, TileOf(TileType.Red));
                break;
            }
        }
        TempTilemap.SetTilesBlock(area, preview);
        prevArea = area;
    }

    /// <summary>
    /// Every cell must hold the white tile. An empty cell list passes, so CanBePlaced rules out a
    /// missing MainTilemap beforehand.
    /// </summary>
    public bool CanTakeArea(BoundsInt area)
    {
        var white = TileOf(TileType.White);
        var cells = MainTilemap?.GetTilesBlock(new BoundsInt(area.Position.WithZ(0), area.Size)) ?? Array.Empty<TileBase?>();
        foreach (var c in cells)
        {
            if (white == null || !ReferenceEquals(c, white))
            {
                Log.Info(CannotPlaceMessage);
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Painting the cells green on MainTilemap is what reserves them, since CanTakeArea accepts
    /// only white.
    /// </summary>
    public void TakeArea(BoundsInt area)
    {
        TempTilemap?.SetTilesBlock(area, new TileBase?[area.Volume]);
        var green = new TileBase?[area.Volume];
        Array.Fill(green, TileOf(TileType.Green));
        MainTilemap?.SetTilesBlock(area, green);
    }

    /// <summary>
    /// Gives the centre of the cell containing the point, or the point unchanged without a layout.
    /// </summary>
    public Vector3 SnapCoordinateToGrid(Vector3 world)
    {
        var layout = gridLayout ?? (GridLayout?)grid;
        if (layout == null) return world;
        return layout.GetCellCenterWorld(layout.WorldToCell(world));
    }
}

/// <summary>The template placed by <see cref="GridBuildingSystem"/>: dragged with the mouse until placed.</summary>
public class PlaceableBuilding : Component
{
    [SerializeField] private bool _placed;
    /// <summary>
    /// Only the size is set up in advance; the position is recomputed from StartPoint.
    /// </summary>
    public BoundsInt area = new(Vector3Int.Zero, Vector3Int.One);
    public Transform? areaStartTransformPoint;
    [NonSerialized] public Vector3 startPos;
    /// <summary>
    /// Pointer minus building position at the press, so the building doesn't jump to the pointer.
    /// Grabbed at x 2.3 while standing at 2, it keeps 0.3; a pointer at 4.1 then gives 3.8 before
    /// snapping.
    /// </summary>
    [NonSerialized] public float deltaX;
    [NonSerialized] public float deltaY;
    private bool _pressed;

    public bool Placed => _placed;

    public Vector3 StartPoint => (areaStartTransformPoint ?? Transform).Position;

    private static Vector3 PointerWorld()
    {
        var cam = Camera.Main;
        if (cam == null) return Vector3.Zero;
        var w = cam.ScreenToWorldPoint(new Vector3(Input.MousePosition, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }

    private bool UnderPointer(Vector3 world)
    {
        var colliders = GetComponentsInChildren<Collider2D>();
        // Without colliders, a press anywhere grabs the building.
        return colliders.Length == 0 || colliders.Any(c => c.OverlapPoint(new Vector2(world.X, world.Y)));
    }

    protected override void Update()
    {
        if (_placed) return;
        var system = GridBuildingSystem.current;
        if (Input.GetMouseButtonDown(0))
        {
            var w = PointerWorld();
            _pressed = UnderPointer(w);
            if (_pressed)
            {
                startPos = w;
                deltaX = w.X - Transform.Position.X;
                deltaY = w.Y - Transform.Position.Y;
            }
        }
        else if (_pressed && Input.GetMouseButton(0))
        {
            var w = PointerWorld();
            var target = new Vector3(w.X - deltaX, w.Y - deltaY, 0f);
            // Must precede FollowBuilding, which reads the new position through StartPoint.
            Transform.Position = system != null ? system.SnapCoordinateToGrid(target) : target;
            system?.FollowBuilding();
        }
        else if (_pressed)
        {
            _pressed = false;
            if (system != null) Transform.Position = system.SnapCoordinateToGrid(Transform.Position);
        }
    }

    public bool CanBePlaced()
    {
        var system = GridBuildingSystem.current;
        if (system?.MainTilemap == null) return false;
        var a = area;
        a.Position = system.MainTilemap.WorldToCell(StartPoint);
        return system.CanTakeArea(a);
    }

    /// <summary>
    /// Works out the cell again from StartPoint, as CanBePlaced does, and stores it in area.
    /// Setting _placed ends dragging.
    /// </summary>
    public void Place()
    {
        var system = GridBuildingSystem.current;
        if (system?.MainTilemap == null) return;
        var a = area;
        a.Position = system.MainTilemap.WorldToCell(StartPoint);
        area = a;
        _placed = true;
        system.TakeArea(a);
    }
}
