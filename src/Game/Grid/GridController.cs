/*
 * Keeps a city grid in two tilemaps: the Main map records which cells are free or taken, and the
 * Temp map carries the coloured preview of a footprint being dragged. Start or an earlier
 * EnsureCreated call builds the palette and clones the grid; until then there is no Main map, so
 * writes do nothing and searches answer with null or NonExistentVector. A drag goes through
 * FollowBuilding on each move, CanBePlaced to test the spot, then PlacePickableTransform to take
 * it or ClearArea to drop the preview. Cell states are told apart by comparing tile references
 * with the palette, so the map and the palette must share the same tile objects. Fading changes
 * the material's alpha and the renderers, not the occupancy.
 */
using System.Collections;
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Grid;

/// <summary>
/// Owns the city grid: the occupancy map (Main) and the drag preview (Temp) of the grid object cloned from
/// <see cref="_gridPrefab"/>; answers whether areas are free, takes and frees them, draws the drag preview and
/// selector, finds free positions, turns areas into the border cells builders walk, converts between cells and
/// world positions, and fades the grid in and out.
/// </summary>
public class GridController : Component
{
    /// <summary>The answer meaning "no position".</summary>
    public static readonly Vector3Int NonExistentVector = new(-1000, -1000, -1000);

    /// <summary>The listed-cell bonus of the builders' path search.</summary>
    public const int PathListedCellBonus = 10;

    public const float GridFadeSeconds = 0.3f;

    [SerializeField] internal SceneObject? _gridPrefab;
    [SerializeField] internal SceneObject? _gridSelectorPrefab;
    [SerializeField] internal GridTile[] _gridTiles = Array.Empty<GridTile>();
    [SerializeField] internal Color _selectorFreeTileColor = Color.White;
    [SerializeField] internal Color _selectorTakenTileColor = Color.White;
    /// <summary>
    /// Given to both tilemap renderers, so one alpha value fades the Main and Temp maps together.
    /// </summary>
    [SerializeField] internal Material? _gridMaterial;
    [SerializeField] internal bool _animateGrid = true;
    [SerializeField] internal Transform? _buildingsParent;

    private Transform? _gridTransform;
    private SpriteRenderer? _gridSelectorSpriteRenderer;
    private GridView? _gridView;
    /// <summary>
    /// Tile kind to tile object. A kind missing from the palette reads as null through Tile, which
    /// makes CanTakeArea refuse any area that has cells when the missing kind is White.
    /// </summary>
    internal Dictionary<TileType, TileBase?> tileBases = new();
    /// <summary>
    /// Area of the last drawn preview, kept so that ClearArea can erase it after the footprint has
    /// moved on.
    /// </summary>
    private BoundsInt prevArea;
    private bool _tileBasesReady;

    /// <summary>Sets the editor data in one go (the scene builder and tests use it).</summary>
    public void Configure(SceneObject gridPrefab, SceneObject? selectorPrefab, GridTile[] tiles, Color freeColor, Color takenColor,
        Material? material, bool animateGrid, Transform? buildingsParent)
    {
        _gridPrefab = gridPrefab;
        _gridSelectorPrefab = selectorPrefab;
        _gridTiles = tiles;
        _selectorFreeTileColor = freeColor;
        _selectorTakenTileColor = takenColor;
        _gridMaterial = material;
        _animateGrid = animateGrid;
        _buildingsParent = buildingsParent;
    }

    protected override void Start()
    {
        EnsureCreated();
    }

    /// <summary>Builds the palette and the grid now when the start pass has not run yet (services may ask first).</summary>
    public void EnsureCreated()
    {
        // The two guards make repeated calls harmless, whichever of Start and an early caller
        // comes first. Without a grid prefab the transform stays null, so a later call tries again
        // and logs again.
        if (!_tileBasesReady) InitTileBases();
        if (_gridTransform == null) CreateGrid(Vector3.Zero);
    }

    public void InitTileBases()
    {
        // Starts from an empty palette, so a repeated call does not report its own earlier entries
        // as duplicates.
        tileBases = new Dictionary<TileType, TileBase?>();
        foreach (var t in _gridTiles)
        {
            if (t == null) continue;
            if (!tileBases.TryAdd(t.TileType, t.TileBase))
                Log.Error($"Grid palette lists the tile kind {t.TileType} twice; the first entry is used.");
        }
        _tileBasesReady = true;
    }

    public IReadOnlyDictionary<TileType, TileBase?> TileBases => tileBases;

    public void CreateGrid(Vector3 position)
    {
        if (_gridPrefab == null)
        {
            Log.Error("There is no grid.");
            return;
        }
        var grid = EngineObject.Instantiate(_gridPrefab);
        grid.Transform.Position = position;
        grid.Transform.Rotation = 0;
        _gridTransform = grid.Transform;
        if (_gridSelectorPrefab != null)
        {
            var selector = EngineObject.Instantiate(_gridSelectorPrefab, _gridTransform);
            selector.Transform.Position = position;
            _gridSelectorSpriteRenderer = selector.GetComponent<SpriteRenderer>();
            // The selector stays hidden until FollowBuilding has given it a size, a position and a
            // tint.
            selector.SetActive(false);
        }
        _gridView = grid.GetComponent<GridView>();
        if (_gridView != null)
        {
            if (_gridView.MainTilemapRenderer != null) _gridView.MainTilemapRenderer.Material = _gridMaterial;
            if (_gridView.TempTilemapRenderer != null) _gridView.TempTilemapRenderer.Material = _gridMaterial;
        }
        HideGridImmediately();
    }

    public void HideGridImmediately()
    {
        // A grid that does not animate stays visible: ShowGrid and HideGrid do nothing for it
        // either, so hiding it here would leave nothing in the fade path to bring it back.
        if (!_animateGrid) return;
        SetMaterialAlpha(0f);
        EnableTilemapRenderer(false);
    }

    // ---- properties ----

    public Transform? GridTransform
    {
        get
        {
            if (_gridTransform == null) Log.Error("There is no grid.");
            return _gridTransform;
        }
    }

    /// <summary>
    /// Without a grid this gives the zero vector, and the GridTransform getter logs an error on the
    /// way.
    /// </summary>
    public Vector3 GridCenter => GridTransform?.Position ?? Vector3.Zero;

    public Vector3Int GridCenterV3Int => Vector3Int.RoundToInt(GridCenter);

    public Transform? BuildingParent => _buildingsParent;

    public GridView? View => _gridView;

    public Tilemap? MainTilemap => _gridView?.MainTilemap;

    public Tilemap? TempTilemap => _gridView?.TempTilemap;

    public SpriteRenderer? Selector => _gridSelectorSpriteRenderer;

    // ---- visibility ----

    public void EnableGrid(bool enable)
    {
        // Reads the field rather than the GridTransform property, so switching a grid that does
        // not exist yet is silent.
        if (_gridTransform != null) _gridTransform.SceneObject.SetActive(enable);
    }

    public void EnableTilemapRenderer(bool enable)
    {
        if (_gridView == null) return;
        if (_gridView.MainTilemapRenderer != null) _gridView.MainTilemapRenderer.Enabled = enable;
        if (_gridView.TempTilemapRenderer != null) _gridView.TempTilemapRenderer.Enabled = enable;
    }

    public void EnableBuildingsParent(bool enable)
    {
        if (_buildingsParent != null) _buildingsParent.SceneObject.SetActive(enable);
    }

    /// <summary>Switches the renderers on, then fades the grid in over 0.3 s (only when the grid animates).</summary>
    public void ShowGrid()
    {
        if (!_animateGrid) return;
        StartRoutine(ShowSequence());
    }

    /// <summary>Fades the grid out over 0.3 s, then switches the renderers off (only when the grid animates).</summary>
    public void HideGrid()
    {
        if (!_animateGrid) return;
        StartRoutine(HideSequence());
    }

    private IEnumerator ShowSequence()
    {
        // The renderers must be on before the fade starts, or its steps would not be seen;
        // HideSequence keeps the reverse order for the same reason.
        EnableTilemapRenderer(true);
        yield return Fade(1f);
    }

    private IEnumerator HideSequence()
    {
        yield return Fade(0f);
        EnableTilemapRenderer(false);
    }

    private IEnumerator Fade(float to)
    {
        // Starts from the current alpha, not from 0 or 1, so a half-faded grid does not jump. From
        // 0.4 to 1, halfway through at 0.15 s, the alpha is 0.4 + 0.6 * 0.5 = 0.7.
        var from = MaterialAlpha;
        var t = 0f;
        while (t < GridFadeSeconds)
        {
            yield return null;
            t += Time.DeltaTime;
            // The last frame usually overshoots the duration, for example 0.32 s of 0.3 s; the
            // clamp keeps the alpha from passing its target.
            SetMaterialAlpha(from + (to - from) * Math.Clamp(t / GridFadeSeconds, 0f, 1f));
        }
        SetMaterialAlpha(to);
    }

    public float MaterialAlpha => _gridMaterial?.Color.A ?? 1f;

    private void SetMaterialAlpha(float a)
    {
        if (_gridMaterial == null) return;
        var c = _gridMaterial.Color;
        _gridMaterial.Color = new Color(c.R, c.G, c.B, a);
    }

    // ---- occupancy ----

    private TileBase? Tile(TileType type) => tileBases.TryGetValue(type, out var t) ? t : null;

    /// <summary>
    /// FollowBuilding fills its preview array by index in this order, so it has to match the order
    /// in which SetTilesBlock reads its array.
    /// </summary>
    private static IEnumerable<Vector3Int> CellsOf(BoundsInt area)
    {
        foreach (var c in area.AllPositionsWithin) yield return c;
    }

    /// <summary>True when every cell of the area holds the White tile in the Main map (read in layer 0).</summary>
    public bool CanTakeArea(BoundsInt area)
    {
        var main = MainTilemap;
        var white = Tile(TileType.White);
        foreach (var c in CellsOf(area))
        {
            var tile = main?.GetTile(c.WithZ(0));
            // An empty cell, a missing map or a palette without White all count as not free. An
            // area with no cells skips the loop and counts as free.
            if (white == null || !ReferenceEquals(tile, white)) return false;
        }
        return true;
    }

    /// <summary>
    /// Marks the cells without testing them, so ask CanTakeArea or CanBePlaced first. The preview
    /// is erased over this area, and the selector is hidden because the drag is over.
    /// </summary>
    public void TakeArea(BoundsInt area)
    {
        SetArea(TempTilemap, area, null);
        SetArea(MainTilemap, area, Tile(TileType.Taken));
        HideSelector();
    }

    /// <summary>
    /// Writes White over the whole area whatever was there, so pass exactly the area that was
    /// taken; a larger one would also free a neighbour's cells.
    /// </summary>
    public void UntakeArea(BoundsInt area) => SetArea(MainTilemap, area, Tile(TileType.White));

    public void ClearArea()
    {
        SetArea(TempTilemap, prevArea, null);
        HideSelector();
    }

    private static void SetArea(Tilemap? map, BoundsInt area, TileBase? tile)
    {
        if (map == null) return;
        // The block call takes one entry per cell, hence an array of the area's volume filled with
        // the same tile; a null tile empties the cells.
        var tiles = new TileBase?[area.Volume];
        Array.Fill(tiles, tile);
        map.SetTilesBlock(area, tiles);
    }

    private void HideSelector()
    {
        if (_gridSelectorSpriteRenderer != null) _gridSelectorSpriteRenderer.SceneObject.SetActive(false);
    }

    public void CalculateAreaPosition(PickableGridTransform footprint)
    {
        if (MainTilemap == null) return;
        // The footprint's area does not follow its transform by itself: the cell under its start
        // position is written into it here, so this must run after a move and before Area is read.
        footprint.SetAreaPosition(MainTilemap.WorldToCell(footprint.GetStartPosition()));
    }

    /// <summary>
    /// Besides answering, this moves the footprint's area to the cells under its present position,
    /// which PlacePickableTransform then relies on.
    /// </summary>
    public bool CanBePlaced(PickableGridTransform footprint)
    {
        CalculateAreaPosition(footprint);
        return CanTakeArea(footprint.Area);
    }

    public void PlacePickableTransform(PickableGridTransform footprint)
    {
        // Takes the area as last calculated and does not recalculate it, so the footprint must not
        // have moved since CanBePlaced or FollowBuilding.
        TakeArea(footprint.Area);
        footprint.Placed = true;
    }

    public void UnplacePickableTransform(PickableGridTransform footprint)
    {
        // Area must still be the one that was taken; recalculating it after a move and before this
        // call would free other cells and leave the old ones taken.
        UntakeArea(footprint.Area);
        footprint.Placed = false;
    }

    /// <summary>Draws the drag preview under the footprint: green where every cell is free, all red otherwise.</summary>
    public void FollowBuilding(PickableGridTransform footprint)
    {
        // Erases the preview at the previous area first, because prevArea is overwritten at the
        // end of this method.
        ClearArea();
        CalculateAreaPosition(footprint);
        var area = footprint.Area;
        var white = Tile(TileType.White);
        var cells = CellsOf(area).ToList();
        var preview = new TileBase?[cells.Count];
        var main = MainTilemap;
        for (var i = 0; i < cells.Count; i++)
        {
            var tile = main?.GetTile(cells[i].WithZ(0));
            if (white != null && ReferenceEquals(tile, white))
            {
                preview[i] = Tile(TileType.Green);
                TintSelector(_selectorFreeTileColor);
            }
            else
            {
                // One cell that is not free turns the whole preview red, including entries already
                // set to green, and ends the loop so that no later free cell can tint the selector
                // back. In a 2 by 2 area whose third cell is taken, two entries become green and
                // then all four red.
                Array.Fill(preview, Tile(TileType.Red));
                TintSelector(_selectorTakenTileColor);
                break;
            }
        }
        TempTilemap?.SetTilesBlock(area, preview);

        if (_gridSelectorSpriteRenderer != null && main != null)
        {
            _gridSelectorSpriteRenderer.Size = new Vector2(area.Size.X, area.Size.Y);
            _gridSelectorSpriteRenderer.Transform.Position = SelectorPosition(main, area);
            _gridSelectorSpriteRenderer.SceneObject.SetActive(true);
        }
        prevArea = area;
    }

    private void TintSelector(Color c)
    {
        if (_gridSelectorSpriteRenderer != null) _gridSelectorSpriteRenderer.Color = c;
    }

    /// <summary>Where the selector sits over an area: an odd side centres it on the mean of four corner cell centres,
    /// two even sides on the anchor corner of the middle cell.</summary>
    public static Vector3 SelectorPosition(Tilemap main, BoundsInt area)
    {
        var min = area.Min;
        var max = area.Max;
        // Max is exclusive, so the last cell of a side is max - 1. A 3 by 2 area from (2, 4) has
        // max (5, 6) and averages the centres of cells (2, 4), (4, 4), (2, 5) and (4, 5).
        if (area.Size.X % 2 != 0 || area.Size.Y % 2 != 0)
        {
            var a = main.GetCellCenterWorld(new Vector3Int(min.X, min.Y, min.Z));
            var b = main.GetCellCenterWorld(new Vector3Int(max.X - 1, min.Y, 0));
            var c = main.GetCellCenterWorld(new Vector3Int(min.X, max.Y - 1, 0));
            var d = main.GetCellCenterWorld(new Vector3Int(max.X - 1, max.Y - 1, max.Z));
            return (a + b + c + d) / 4f;
        }
        // With both sides even, min + max is even too, so the halves are exact in x and y: a 4 by
        // 2 area from (2, 4) has max (6, 6) and gives cell (4, 5), whose corner is the area's
        // middle.
        return main.CellToWorld(new Vector3Int((min.X + max.X) / 2, (min.Y + max.Y) / 2, (min.Z + max.Z) / 2));
    }

    /// <summary>The first position (x outer, y inner, from the map's minimum) where an area of that size has no
    /// Taken and no empty cell, or <see cref="NonExistentVector"/>.</summary>
    public Vector3Int GetFreePositionOnGrid(BoundsInt area)
    {
        var main = MainTilemap;
        if (main == null) return NonExistentVector;
        var b = main.CellBounds;
        var taken = Tile(TileType.Taken);
        // Only the size of the given area matters; its position is ignored.
        var w = area.Size.X;
        var h = area.Size.Y;
        // The upper bounds are exclusive: with width 3 on a map from -5 to 5, the last x tried is
        // 2, covering 2 to 4. An area larger than the map never enters the loops and ends at
        // NonExistentVector.
        for (var x = b.XMin; x + w <= b.XMax; x++)
            for (var y = b.YMin; y + h <= b.YMax; y++)
            {
                var ok = true;
                for (var j = 0; j < h && ok; j++)
                    for (var i = 0; i < w && ok; i++)
                    {
                        var tile = main.GetTile(new Vector3Int(x + i, y + j, 0));
                        // Looser than CanTakeArea: any tile other than Taken passes here, not just
                        // White.
                        if (tile == null || (taken != null && ReferenceEquals(tile, taken))) ok = false;
                    }
                if (ok) return new Vector3Int(x, y, 0);
            }
        return NonExistentVector;
    }

    // ---- border lists ----

    public static List<Vector3Int> ConvertBuildingAreaToXBorder(BoundsInt area)
    {
        // The row of cells at the area's lowest y, in rising x.
        var list = new List<Vector3Int>();
        for (var i = 0; i < area.Size.X; i++) list.Add(new Vector3Int(area.X + i, area.Y, area.Z));
        return list;
    }

    public static List<Vector3Int> ConvertBuildingAreaToYBorder(BoundsInt area)
    {
        // The column of cells at the area's lowest x, in rising y.
        var list = new List<Vector3Int>();
        for (var j = 0; j < area.Size.Y; j++) list.Add(new Vector3Int(area.X, area.Y + j, area.Z));
        return list;
    }

    public static List<Vector3Int> ConvertBuildingAreaToDownBorder(BoundsInt area)
    {
        // Both lists contain the corner cell at the area's minimum, so it appears twice: a 3 by 2
        // area gives 5 entries for 4 different cells.
        var list = ConvertBuildingAreaToYBorder(area);
        list.AddRange(ConvertBuildingAreaToXBorder(area));
        return list;
    }

    public static List<Vector3Int> ConvertBuildingAreaToFullBorder(BoundsInt area)
    {
        var list = new List<Vector3Int>();
        int x0 = area.X, y0 = area.Y, z = area.Z, w = area.Size.X, h = area.Size.Y;
        // Adds the top and bottom rows with their corners. In an area one cell high both rows are
        // the same, so its cells are listed twice.
        for (var i = 0; i < w; i++)
        {
            list.Add(new Vector3Int(x0 + i, y0 + h - 1, z));
            list.Add(new Vector3Int(x0 + i, y0, z));
        }
        // Leaves out the first and last row, whose cells are already listed. A 3 by 3 area gets 6
        // cells from the rows and 2 from here, 8 in all without the middle one.
        for (var j = 1; j <= h - 2; j++)
        {
            list.Add(new Vector3Int(x0, y0 + j, z));
            list.Add(new Vector3Int(x0 + w - 1, y0 + j, z));
        }
        return list;
    }

    // ---- conversions (through the Main map) ----

    public Vector3 SnapCoordinateToGrid(Vector3 world)
    {
        if (MainTilemap == null) return world;
        // Going to a cell and back moves the point to its cell's anchor; z is then set to 0.
        // Without a map the point comes back unchanged, z included.
        var p = MainTilemap.CellToWorld(MainTilemap.WorldToCell(world));
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>
    /// The conversions to positions drop z and give zero when there is no Main map, while those to
    /// cells give NonExistentVector.
    /// </summary>
    public Vector2 CellToWorldPosition(Vector3Int cell) => XY(MainTilemap?.CellToWorld(cell) ?? Vector3.Zero);

    public Vector2 GetCellCenterWorld(Vector3Int cell) => XY(MainTilemap?.GetCellCenterWorld(cell) ?? Vector3.Zero);

    public Vector2 CellToLocalPosition(Vector3Int cell) => XY(MainTilemap?.CellToLocal(cell) ?? Vector3.Zero);

    public Vector3Int WorldToCellPosition(Vector3 world) => MainTilemap?.WorldToCell(world) ?? NonExistentVector;

    public Vector3Int LocalToCellPosition(Vector3 local) => MainTilemap?.LocalToCell(local) ?? NonExistentVector;

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    // ---- paths ----

    /// <summary>The builders' route from start to end over the free cells and <paramref name="extraWalkable"/>, or null.</summary>
    public List<Vector3Int>? FindPath(Vector3Int start, Vector3Int end, IEnumerable<Vector3Int>? extraWalkable)
    {
        // Null stands for a missing map as well as for no route, so callers need a single check.
        if (MainTilemap == null) return null;
        return GridPathfinder.FindPath(MainTilemap, tileBases, start, end, extraWalkable, PathListedCellBonus);
    }
}
