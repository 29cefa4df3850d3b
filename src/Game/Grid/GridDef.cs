/*
 * Turns grid settings into the objects the city grid starts from. GridTemplates.Build first makes
 * one tile per kind, then a root object with a main and a preview tilemap as children, fills the
 * buildable areas of the main map with the White tile, and finally makes the selector. The tile
 * instances are shared between the returned palette and the map, and GridPathfinder relies on this
 * because it recognises free cells by reference, not by kind.
 */
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Grid;

/// <summary>The city grid's data (content/defs/grid.json): layout, palette, buildable area and colours.</summary>
public sealed class GridDef
{
    public sealed class TileEntry
    {
        public TileType TileType;
        /// <summary>Sprite name; empty draws nothing (the kind still marks its cells).</summary>
        [SpriteName] public string Sprite = "";
    }

    public sealed class Area
    {
        /// <summary>
        /// Lowest corner in cell coordinates; the area extends towards larger X and Y, so X 2 with
        /// Width 3 covers columns 2 to 4.
        /// </summary>
        public int X;
        public int Y;
        public int Width;
        public int Height;
    }

    public Vector3 CellSize { get; init; } = new(1f, 0.5f, 1f);
    public CellLayoutKind Layout { get; init; } = CellLayoutKind.Isometric;
    public TileEntry[] Tiles { get; init; } = Array.Empty<TileEntry>();
    public Area[] BuildableAreas { get; init; } = Array.Empty<Area>();
    [SpriteName] public string SelectorSprite { get; init; } = "";
    public string SelectorFreeColor { get; init; } = "#FFFFFFFF";
    public string SelectorTakenColor { get; init; } = "#FFFFFFFF";
    public string GridColor { get; init; } = "#FFFFFFFF";
    public bool AnimateGrid { get; set; } = true; // writable: tests set it on built definitions
    public string MainSortingLayer { get; init; } = "Ground";
    public int MainSortingOrder { get; init; }
    public string TempSortingLayer { get; init; } = "Ground";
    /// <summary>
    /// With the defaults both maps share the "Ground" layer, and order 1 against the main map's 0
    /// draws the preview on top.
    /// </summary>
    public int TempSortingOrder { get; init; } = 1;
}

/// <summary>Builds the grid template (a <see cref="GridView"/> over a Main and a Temp tilemap), the selector
/// template and the palette from a <see cref="GridDef"/>.</summary>
public static class GridTemplates
{
    public sealed class Result
    {
        public SceneObject GridPrefab = null!;
        public SceneObject SelectorPrefab = null!;
        public GridTile[] Palette = Array.Empty<GridTile>();
        public Material Material = null!;
        public Color SelectorFreeColor;
        public Color SelectorTakenColor;
    }

    public static Result Build(GridDef def)
    {
        var palette = new List<GridTile>();
        var tiles = new Dictionary<TileType, TileBase?>();
        foreach (var t in def.Tiles)
        {
            // The first entry of a kind wins and later duplicates are dropped, so the palette
            // holds at most one tile per kind. Empty means no tile, so it gets no entry.
            if (tiles.ContainsKey(t.TileType) || t.TileType == TileType.Empty) continue;
            var tile = new Tile("Grid" + t.TileType, t.Sprite ?? "");
            tiles[t.TileType] = tile;
            palette.Add(new GridTile(t.TileType, tile));
        }

        var root = SceneObject.CreateTemplate("Grid");
        var grid = root.AddComponent<Castellan.Engine.Grid>();
        grid.CellSize = def.CellSize;
        grid.Layout = def.Layout;
        var view = root.AddComponent<GridView>();

        var mainObj = new SceneObject("MainTilemap", root.Transform);
        view.MainTilemap = mainObj.AddComponent<Tilemap>();
        view.MainTilemapRenderer = mainObj.AddComponent<TilemapRenderer>();
        view.MainTilemapRenderer.SortingLayerName = def.MainSortingLayer;
        view.MainTilemapRenderer.SortingOrder = def.MainSortingOrder;

        var tempObj = new SceneObject("TempTilemap", root.Transform);
        view.TempTilemap = tempObj.AddComponent<Tilemap>();
        view.TempTilemapRenderer = tempObj.AddComponent<TilemapRenderer>();
        view.TempTilemapRenderer.SortingLayerName = def.TempSortingLayer;
        view.TempTilemapRenderer.SortingOrder = def.TempSortingOrder;

        // Without a White entry nothing is filled and the main map starts with no free cells.
        // Areas with a zero or negative side are skipped. The fill is one layer deep at Z 0, the
        // layer GridPathfinder reads.
        if (tiles.TryGetValue(TileType.White, out var white) && white != null)
            foreach (var a in def.BuildableAreas)
                if (a.Width > 0 && a.Height > 0)
                    view.MainTilemap.BoxFill(new BoundsInt(a.X, a.Y, 0, a.Width, a.Height, 1), white);

        var selector = SceneObject.CreateTemplate("GridSelector");
        var sr = selector.AddComponent<SpriteRenderer>();
        // An empty name leaves the selector without a sprite instead of looking one up.
        sr.Sprite = string.IsNullOrEmpty(def.SelectorSprite) ? null : Sprites.Get(def.SelectorSprite);
        sr.DrawMode = SpriteDrawMode.Sliced;
        sr.SortingLayerName = def.TempSortingLayer;
        // One above the preview map in the same layer, so the selector draws over preview tiles: 2
        // with the default order of 1.
        sr.SortingOrder = def.TempSortingOrder + 1;

        return new Result
        {
            GridPrefab = root,
            SelectorPrefab = selector,
            Palette = palette.ToArray(),
            Material = new Material("GridMaterial") { Color = Color.FromHex(def.GridColor) },
            SelectorFreeColor = Color.FromHex(def.SelectorFreeColor),
            SelectorTakenColor = Color.FromHex(def.SelectorTakenColor),
        };
    }
}
