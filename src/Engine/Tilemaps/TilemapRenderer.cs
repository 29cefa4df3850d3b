namespace Castellan.Engine;

/// <summary>
/// Draws the <see cref="Tilemap"/> on its object while enabled. The window backend reads the tiles, their
/// sprite names, the cell size and layout from the tilemap and draws them in sorting order, tinted by the
/// tilemap's colour times the material's colour.
/// </summary>
public sealed class TilemapRenderer : Component
{
    [SerializeField] private string _sortingLayerName = "Default";
    [SerializeField] private int _sortingOrder;

    /// <summary>The material shared with other renderers (its colour fades them together); null draws untinted.</summary>
    public Material? Material;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = value;
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public Tilemap? Tilemap => GetComponent<Tilemap>();

    /// <summary>Whether anything should be drawn this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled && Tilemap != null;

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
public sealed class Material
{
    public string Name { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public Material() { }

    public Material(string name) => Name = name;
}
