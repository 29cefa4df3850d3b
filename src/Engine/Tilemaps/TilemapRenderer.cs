namespace Castellan.Engine;

/// <summary>
/// Draws the <see cref="Tilemap"/> on its object while enabled. The window backend reads the tiles, their
/// sprite names, the cell size and layout from the tilemap (<see cref="Tilemap.GetAllTiles"/>,
/// <see cref="Tilemap.GetTileWorldPosition"/>) and draws each tile's sprite at the cell's anchor corner (world
/// sprites have their pivot at the bottom corner of their footprint), tinted by <see cref="TintOf"/>, on the
/// renderer's sorting layer and order; tiles further up the screen first.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    /// <summary>The material shared with other renderers (its colour fades them together); null draws untinted.</summary>
    public Material? Material;

    public Tilemap? Tilemap => GetComponent<Tilemap>();

    /// <summary>Whether anything should be drawn this frame.</summary>
    public bool HasTilesToDraw => IsVisible && Tilemap is { TileCount: > 0 } && (Material?.Color.A ?? 1f) > 0f;

    /// <summary>The tint a tile is drawn with: tile colour x map colour x material colour.</summary>
    public Color TintOf(TileBase tile)
    {
        var map = Tilemap?.Color ?? Color.White;
        var c = tile is Tile t ? t.Color : Color.White;
        var m = Material?.Color ?? Color.White;
        return new Color(c.R * map.R * m.R, c.G * map.G * m.G, c.B * map.B * m.B, c.A * map.A * m.A);
    }
}

/// <summary>A drawing material: for now only a colour that every renderer using it is tinted by.</summary>
public sealed partial class Material
{
    public string Name { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>The drawing queue of meshes that use it (lower draws first).</summary>
    public int RenderQueue { get; set; } = 2000;

    public Material() { }

    public Material(string name) => Name = name;
}
