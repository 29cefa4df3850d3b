using System.Numerics;
using System.Text.Json.Serialization;

namespace Castellan.Engine;

/// <summary>An integer triple: a grid cell, or the size of a box of cells.</summary>
public readonly struct Vector3Int : IEquatable<Vector3Int>
{
    public readonly int X;
    public readonly int Y;
    public readonly int Z;

    [JsonConstructor]
    public Vector3Int(int x, int y, int z = 0)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static Vector3Int Zero => default;
    public static Vector3Int One => new(1, 1, 1);

    public Vector3Int WithZ(int z) => new(X, Y, z);

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    public static bool operator !=(Vector3Int a, Vector3Int b) => !(a == b);

    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);

    /// <summary>Each component rounded to the nearest integer, halves to even.</summary>
    public static Vector3Int RoundToInt(Vector3 v) =>
        new((int)MathF.Round(v.X, MidpointRounding.ToEven), (int)MathF.Round(v.Y, MidpointRounding.ToEven), (int)MathF.Round(v.Z, MidpointRounding.ToEven));

    /// <summary>Each component rounded down.</summary>
    public static Vector3Int FloorToInt(Vector3 v) => new((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Floor(v.Z));

    public bool Equals(Vector3Int other) => this == other;
    public override bool Equals(object? obj) => obj is Vector3Int v && this == v;
    public override int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override string ToString() => $"({X}, {Y}, {Z})";
}

/// <summary>
/// An integer box of cells: a position and a size. Its cells run from position to position + size - 1 on each
/// axis; <see cref="Min"/> and <see cref="Max"/> are taken per axis (a negative size counts backwards).
/// </summary>
public struct BoundsInt : IEquatable<BoundsInt>
{
    public Vector3Int Position;
    public Vector3Int Size;

    public BoundsInt(Vector3Int position, Vector3Int size)
    {
        Position = position;
        Size = size;
    }

    public BoundsInt(int x, int y, int z, int sizeX, int sizeY, int sizeZ) : this(new Vector3Int(x, y, z), new Vector3Int(sizeX, sizeY, sizeZ)) { }

    public int X => Position.X;
    public int Y => Position.Y;
    public int Z => Position.Z;

    public Vector3Int Min => new(Math.Min(Position.X, Position.X + Size.X), Math.Min(Position.Y, Position.Y + Size.Y), Math.Min(Position.Z, Position.Z + Size.Z));
    public Vector3Int Max => new(Math.Max(Position.X, Position.X + Size.X), Math.Max(Position.Y, Position.Y + Size.Y), Math.Max(Position.Z, Position.Z + Size.Z));

    public int XMin => Min.X;
    public int YMin => Min.Y;
    public int ZMin => Min.Z;
    public int XMax => Max.X;
    public int YMax => Max.Y;
    public int ZMax => Max.Z;

    /// <summary>The number of cells in the box.</summary>
    public int Volume => Math.Abs(Size.X) * Math.Abs(Size.Y) * Math.Abs(Size.Z);

    /// <summary>Whether the cell lies inside: min inclusive, max exclusive.</summary>
    public bool Contains(Vector3Int p)
    {
        var min = Min;
        var max = Max;
        return p.X >= min.X && p.X < max.X && p.Y >= min.Y && p.Y < max.Y && p.Z >= min.Z && p.Z < max.Z;
    }

    /// <summary>Every cell of the box, x fastest, then y, then z.</summary>
    public IEnumerable<Vector3Int> AllPositionsWithin
    {
        get
        {
            var min = Min;
            var max = Max;
            for (var z = min.Z; z < max.Z; z++)
                for (var y = min.Y; y < max.Y; y++)
                    for (var x = min.X; x < max.X; x++)
                        yield return new Vector3Int(x, y, z);
        }
    }

    public static bool operator ==(BoundsInt a, BoundsInt b) => a.Position == b.Position && a.Size == b.Size;
    public static bool operator !=(BoundsInt a, BoundsInt b) => !(a == b);
    public bool Equals(BoundsInt other) => this == other;
    public override bool Equals(object? obj) => obj is BoundsInt b && this == b;
    public override int GetHashCode() => HashCode.Combine(Position, Size);
    public override string ToString() => $"Position: {Position}, Size: {Size}";
}
