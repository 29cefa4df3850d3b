using Castellan.Engine;

namespace Castellan.Game.Grid;

/// <summary>A palette entry: the tile drawn for a kind. A kind may have no tile; <see cref="TileType.Empty"/> is no tile at all.</summary>
[Serializable]
public sealed class GridTile
{
    public TileType TileType;
    public TileBase? TileBase;

    public GridTile() { }

    public GridTile(TileType type, TileBase? tile)
    {
        TileType = type;
        TileBase = tile;
    }
}

/// <summary>
/// The grid template's root: the occupancy map (Main: <see cref="TileType.White"/> free, <see cref="TileType.Taken"/>
/// occupied, anything else not free) and the drag preview map (Temp), with their renderers.
/// </summary>
public sealed class GridView : Component
{
    public Tilemap MainTilemap;
    public Tilemap TempTilemap;
    public TilemapRenderer MainTilemapRenderer;
    public TilemapRenderer TempTilemapRenderer;
}

/// <summary>Something whose drawing order a footprint sets (a sorting group of sprites or of meshes).</summary>
public interface ISortingOrderTarget
{
    string SortingLayerName { get; set; }
    int SortingOrder { get; set; }
}
