using System.Numerics;

namespace Castellan.Engine;

/// <summary>How cells are laid out in a grid's local space.</summary>
public enum CellLayoutKind
{
    /// <summary>Square cells: local = cell * size.</summary>
    Rectangle = 0,
    /// <summary>Diamond cells: x runs right-up, y runs left-up; a cell's anchor corner is its bottom corner.</summary>
    Isometric = 1,
}

/// <summary>
/// The pure maths of a cell layout: cell to local (the cell's anchor corner), fractional cells, and back.
/// World conversions add the grid object's position and scale (see <see cref="GridLayout"/>).
/// </summary>
public readonly struct CellLayout
{
    // Points a hair below a cell edge because of float error still belong to the cell above.
    private const float Epsilon = 1e-4f;

    public readonly CellLayoutKind Kind;
    public readonly Vector3 CellSize;

    public CellLayout(CellLayoutKind kind, Vector3 cellSize)
    {
        Kind = kind;
        CellSize = cellSize;
    }

    /// <summary>The local position of a fractional cell (integer values give the anchor corner).</summary>
    public Vector3 CellToLocalInterpolated(Vector3 cell)
    {
        if (Kind == CellLayoutKind.Isometric)
        {
            return new Vector3(
                (cell.X - cell.Y) * CellSize.X * 0.5f,
                (cell.X + cell.Y) * CellSize.Y * 0.5f,
                cell.Z * CellSize.Z);
        }
        return new Vector3(cell.X * CellSize.X, cell.Y * CellSize.Y, cell.Z * CellSize.Z);
    }

    public Vector3 CellToLocal(Vector3Int cell) => CellToLocalInterpolated(cell);

    /// <summary>The local position of the cell's centre.</summary>
    public Vector3 CellCenterToLocal(Vector3Int cell) => CellToLocalInterpolated(new Vector3(cell.X + 0.5f, cell.Y + 0.5f, cell.Z));

    /// <summary>The fractional cell at a local position.</summary>
    public Vector3 LocalToCellInterpolated(Vector3 local)
    {
        var z = CellSize.Z == 0 ? 0 : local.Z / CellSize.Z;
        if (Kind == CellLayoutKind.Isometric)
        {
            var u = CellSize.X == 0 ? 0 : local.X / (CellSize.X * 0.5f);
            var v = CellSize.Y == 0 ? 0 : local.Y / (CellSize.Y * 0.5f);
            return new Vector3((u + v) * 0.5f, (v - u) * 0.5f, z);
        }
        return new Vector3(CellSize.X == 0 ? 0 : local.X / CellSize.X, CellSize.Y == 0 ? 0 : local.Y / CellSize.Y, z);
    }

    /// <summary>The cell that contains a local position.</summary>
    public Vector3Int LocalToCell(Vector3 local)
    {
        var f = LocalToCellInterpolated(local);
        return new Vector3Int((int)MathF.Floor(f.X + Epsilon), (int)MathF.Floor(f.Y + Epsilon), (int)MathF.Floor(f.Z + Epsilon));
    }
}
