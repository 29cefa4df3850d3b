using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// Tiles at integer cells of the grid above this object (a <see cref="GridLayout"/> on this object or a parent;
/// an isometric layout with cells of (1, 0.5) when there is none). Setting a cell to no tile removes it.
/// <see cref="CellBounds"/> holds every cell that ever had a tile and grows only, until <see cref="CompressBounds"/>.
///
/// Tiles painted on a template are kept in a serialized list, so each clone starts with the template's tiles and
/// then changes its own copy.
/// </summary>
public sealed class Tilemap : Component, ITileSource
{
    [Serializable]
    public struct PaintedTile
    {
        public Vector3Int Cell;
        public TileBase Tile;

        public PaintedTile(Vector3Int cell, TileBase tile)
        {
            Cell = cell;
            Tile = tile;
        }
    }

    [SerializeField] private PaintedTile[] _painted = Array.Empty<PaintedTile>();
    [SerializeField] private Vector3 _tileAnchor = Vector3.Zero;
    [SerializeField] private Color _color = Color.White;

    private Dictionary<Vector3Int, TileBase>? _tiles;
    private BoundsInt _bounds;
    private bool _hasBounds;

    private static readonly CellLayout DefaultLayout = new(CellLayoutKind.Isometric, new Vector3(1f, 0.5f, 1f));

    /// <summary>Where a tile's sprite sits inside its cell, in cell units: the anchor corner by default, where the art puts its pivot.</summary>
    public Vector3 TileAnchor
    {
        get => _tileAnchor;
        set { _tileAnchor = value; Version++; }
    }

    /// <summary>Changes whenever a tile is set or cleared (or the tiles' anchor moves), so that a drawer may keep
    /// what it built from the tiles until then.</summary>
    public int Version { get; private set; }

    /// <summary>Tint of the whole map.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public GridLayout? LayoutGrid => GetComponentInParent<GridLayout>(includeInactive: true);

    public CellLayout CellLayout => LayoutGrid?.CellLayout ?? DefaultLayout;

    public Vector3 CellSize => CellLayout.CellSize;

    public CellLayoutKind Layout => CellLayout.Kind;

    private Dictionary<Vector3Int, TileBase> Tiles
    {
        get
        {
            if (_tiles != null) return _tiles;
            _tiles = new Dictionary<Vector3Int, TileBase>();
            _hasBounds = false;
            foreach (var p in _painted)
                if (p.Tile != null) Put(p.Cell, p.Tile);
            return _tiles;
        }
    }

    public int TileCount => Tiles.Count;

    public BoundsInt CellBounds
    {
        get
        {
            _ = Tiles;
            return _hasBounds ? _bounds : default;
        }
    }

    public Vector3Int Origin => CellBounds.Position;

    public Vector3Int Size => CellBounds.Size;

    public TileBase? GetTile(Vector3Int cell) => Tiles.TryGetValue(cell, out var t) ? t : null;

    public T? GetTile<T>(Vector3Int cell) where T : TileBase => GetTile(cell) as T;

    public bool HasTile(Vector3Int cell) => Tiles.ContainsKey(cell);

    public void SetTile(Vector3Int cell, TileBase? tile)
    {
        if (tile == null) Tiles.Remove(cell);
        else Put(cell, tile);
        Version++;
        TemplateChanged();
    }

    /// <summary>Sets every cell of the box from <paramref name="tiles"/>, in the box's order (x fastest, then y, then z).
    /// Missing entries (a short array) clear their cells.</summary>
    public void SetTilesBlock(BoundsInt box, TileBase?[] tiles)
    {
        var i = 0;
        foreach (var cell in box.AllPositionsWithin)
        {
            var t = i < tiles.Length ? tiles[i] : null;
            i++;
            if (t == null) Tiles.Remove(cell);
            else Put(cell, t);
        }
        Version++;
        TemplateChanged();
    }

    /// <summary>The tiles of every cell of the box, in the box's order; no tile is null.</summary>
    public TileBase?[] GetTilesBlock(BoundsInt box)
    {
        var list = new List<TileBase?>(box.Volume);
        foreach (var cell in box.AllPositionsWithin) list.Add(GetTile(cell));
        return list.ToArray();
    }

    /// <summary>Fills the box with one tile.</summary>
    public void BoxFill(BoundsInt box, TileBase? tile)
    {
        foreach (var cell in box.AllPositionsWithin)
        {
            if (tile == null) Tiles.Remove(cell);
            else Put(cell, tile);
        }
        Version++;
        TemplateChanged();
    }

    public void ClearAllTiles()
    {
        Tiles.Clear();
        _hasBounds = false;
        Version++;
        TemplateChanged();
    }

    /// <summary>Shrinks the bounds to the cells that hold a tile now.</summary>
    public void CompressBounds()
    {
        _hasBounds = false;
        foreach (var cell in Tiles.Keys) Grow(cell);
    }

    /// <summary>Every cell with its tile (unordered).</summary>
    public IEnumerable<KeyValuePair<Vector3Int, TileBase>> GetAllTiles() => Tiles;

    // ---- conversions (through the grid above) ----

    public Vector3 CellToWorld(Vector3Int cell) => LayoutGrid is { } g ? g.CellToWorld(cell) : CellLayout.CellToLocal(cell);

    public Vector3 GetCellCenterWorld(Vector3Int cell) => LayoutGrid is { } g ? g.GetCellCenterWorld(cell) : CellLayout.CellCenterToLocal(cell);

    public Vector3 CellToLocal(Vector3Int cell) => CellLayout.CellToLocal(cell);

    public Vector3 GetCellCenterLocal(Vector3Int cell) => CellLayout.CellCenterToLocal(cell);

    public Vector3 CellToLocalInterpolated(Vector3 cell) => CellLayout.CellToLocalInterpolated(cell);

    public Vector3Int WorldToCell(Vector3 world) => LayoutGrid is { } g ? g.WorldToCell(world) : CellLayout.LocalToCell(world);

    public Vector3Int LocalToCell(Vector3 local) => CellLayout.LocalToCell(local);

    public Vector3 LocalToCellInterpolated(Vector3 local) => CellLayout.LocalToCellInterpolated(local);

    /// <summary>World position at which the tile of a cell is drawn (its anchor point inside the cell).</summary>
    public Vector3 GetTileWorldPosition(Vector3Int cell)
    {
        var local = CellLayout.CellToLocalInterpolated(new Vector3(cell.X + _tileAnchor.X, cell.Y + _tileAnchor.Y, cell.Z + _tileAnchor.Z));
        return LayoutGrid is { } g ? g.LocalToWorld(local) : local;
    }

    private void Put(Vector3Int cell, TileBase tile)
    {
        Tiles[cell] = tile;
        Grow(cell);
    }

    private void Grow(Vector3Int cell)
    {
        if (!_hasBounds)
        {
            _bounds = new BoundsInt(cell, Vector3Int.One);
            _hasBounds = true;
            return;
        }
        var min = _bounds.Min;
        var max = _bounds.Max;
        var nmin = new Vector3Int(Math.Min(min.X, cell.X), Math.Min(min.Y, cell.Y), Math.Min(min.Z, cell.Z));
        var nmax = new Vector3Int(Math.Max(max.X, cell.X + 1), Math.Max(max.Y, cell.Y + 1), Math.Max(max.Z, cell.Z + 1));
        _bounds = new BoundsInt(nmin, nmax - nmin);
    }

    // A template keeps its tiles in the serialized list so that clones start from them.
    private void TemplateChanged()
    {
        if (SceneObject == null || !SceneObject.IsTemplate) return;
        var list = new PaintedTile[Tiles.Count];
        var i = 0;
        foreach (var kv in Tiles) list[i++] = new PaintedTile(kv.Key, kv.Value);
        _painted = list;
    }
}
