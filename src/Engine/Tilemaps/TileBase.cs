namespace Castellan.Engine;

/// <summary>A tile asset that a tilemap can hold at a cell.</summary>
public abstract class TileBase
{
    public string Name { get; set; } = "";

    public override string ToString() => Name;
}

/// <summary>A tile drawn with one sprite, tinted by a colour.</summary>
public class Tile : TileBase
{
    /// <summary>The sprite's name in the game's art (the window backend looks it up).</summary>
    public string SpriteName { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public Tile() { }

    public Tile(string name, string spriteName)
    {
        Name = name;
        SpriteName = spriteName;
    }
}

/// <summary>Read access to the tiles of a map: what the grid's path search needs.</summary>
public interface ITileSource
{
    /// <summary>The box that holds every cell that ever had a tile (grows only until compressed).</summary>
    BoundsInt CellBounds { get; }

    TileBase? GetTile(Vector3Int cell);

    /// <summary>Changes whenever a tile changes, so that what was worked out from the tiles can be kept until then;
    /// -1 for a source that does not count its changes (nothing is kept).</summary>
    int Version => -1;
}
