namespace Castellan.Game.Grid;

/// <summary>The kinds of tile on the city grid.</summary>
public enum TileType
{
    /// <summary>No tile at all.</summary>
    Empty = 0,
    /// <summary>Free, buildable.</summary>
    White = 1,
    /// <summary>Preview: the dragged building fits.</summary>
    Green = 2,
    /// <summary>Preview: the dragged building is blocked.</summary>
    Red = 3,
    /// <summary>Occupied.</summary>
    Taken = 4,
}
