using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// The layout of a grid of cells on a scene object: cell size and kind (rectangle or isometric). Tilemaps on
/// child objects use the layout of the nearest grid above them. World conversions add the grid object's
/// position and scale (rotation is not supported: grids are drawn flat).
/// </summary>
public class GridLayout : Component
{
    [SerializeField] private Vector3 _cellSize = new(1f, 0.5f, 1f);
    [SerializeField] private CellLayoutKind _layout = CellLayoutKind.Isometric;

    public Vector3 CellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    public CellLayoutKind Layout
    {
        get => _layout;
        set => _layout = value;
    }

    public CellLayout CellLayout => new(_layout, _cellSize);

    public Vector3 LocalToWorld(Vector3 local) => Transform.Position + local * Transform.LocalScale;

    public Vector3 WorldToLocal(Vector3 world)
    {
        var s = Transform.LocalScale;
        var d = world - Transform.Position;
        return new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, s.Z == 0 ? 0 : d.Z / s.Z);
    }

    /// <summary>World position of the cell's anchor corner.</summary>
    public Vector3 CellToWorld(Vector3Int cell) => LocalToWorld(CellLayout.CellToLocal(cell));

    public Vector3 CellToLocal(Vector3Int cell) => CellLayout.CellToLocal(cell);

    public Vector3 CellToLocalInterpolated(Vector3 cell) => CellLayout.CellToLocalInterpolated(cell);

    public Vector3 GetCellCenterWorld(Vector3Int cell) => LocalToWorld(CellLayout.CellCenterToLocal(cell));

    public Vector3 GetCellCenterLocal(Vector3Int cell) => CellLayout.CellCenterToLocal(cell);

    public Vector3Int WorldToCell(Vector3 world) => CellLayout.LocalToCell(WorldToLocal(world));

    public Vector3Int LocalToCell(Vector3 local) => CellLayout.LocalToCell(local);

    public Vector3 LocalToCellInterpolated(Vector3 local) => CellLayout.LocalToCellInterpolated(local);
}

/// <summary>The grid object that tilemaps are laid on.</summary>
public sealed class Grid : GridLayout
{
}
