/*
 * Checks the cell maths under the city grid: the isometric layout, box enumeration, sorting orders
 * and border lists. The tests call these functions directly, without a host or scene, and share
 * just one readonly layout. Many expected values fix an order and not only a set of cells, so a
 * changed loop order fails them too.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

public class GridTests
{
    /// <summary>
    /// With cells 1 wide and 0.5 high, a step in x moves (0.5, 0.25) and a step in y moves (-0.5,
    /// 0.25): cell (3, -2) lands on (2.5, 0.25).
    /// </summary>
    private static readonly CellLayout Iso = new(CellLayoutKind.Isometric, new Vector3(1f, 0.5f, 1f));

    [Theory]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(1, 0, 0.5f, 0.25f)]
    [InlineData(0, 1, -0.5f, 0.25f)]
    [InlineData(3, -2, 2.5f, 0.25f)]
    public void Isometric_cells_have_their_anchor_at_the_bottom_corner(int x, int y, float wx, float wy)
    {
        var local = Iso.CellToLocal(new Vector3Int(x, y));
        Assert.Equal(wx, local.X, 5);
        Assert.Equal(wy, local.Y, 5);
        // the anchor corner and the centre both belong to the cell; a point a hair lower belongs to the cell below
        Assert.Equal(new Vector3Int(x, y), Iso.LocalToCell(local));
        Assert.Equal(new Vector3Int(x, y), Iso.LocalToCell(Iso.CellCenterToLocal(new Vector3Int(x, y))));
        // Going down by 0.01 lowers both cell coordinates by 0.02, so the point falls into (x - 1,
        // y - 1).
        Assert.NotEqual(new Vector3Int(x, y), Iso.LocalToCell(local - new Vector3(0, 0.01f, 0)));
    }

    [Fact]
    public void Fractional_cells_round_trip()
    {
        var f = new Vector3(2.25f, -1.75f, 0);
        var back = Iso.LocalToCellInterpolated(Iso.CellToLocalInterpolated(f));
        Assert.Equal(f.X, back.X, 4);
        Assert.Equal(f.Y, back.Y, 4);
    }

    [Fact]
    public void Box_cells_run_x_fastest_and_min_max_follow_a_negative_size()
    {
        var box = new BoundsInt(1, 1, 0, 2, 2, 1);
        Assert.Equal(new[] { new Vector3Int(1, 1), new Vector3Int(2, 1), new Vector3Int(1, 2), new Vector3Int(2, 2) }, box.AllPositionsWithin.ToArray());
        // A negative size reaches back from the position: x runs from 3 - 2 = 1 up to 3.
        var neg = new BoundsInt(3, 3, 0, -2, 1, 1);
        Assert.Equal(new Vector3Int(1, 3, 0), neg.Min);
        Assert.Equal(new Vector3Int(3, 4, 1), neg.Max);
        Assert.Empty(new BoundsInt(0, 0, 0, 2, 2, 0).AllPositionsWithin);
    }

    /// <summary>
    /// A higher y gives a lower order, and fractions are cut toward zero: 0.375 gives -3, not -4.
    /// </summary>
    [Theory]
    [InlineData(0.125f, -1)]
    [InlineData(1.25f, -12)]
    [InlineData(-0.05f, 0)]
    [InlineData(0.375f, -3)]
    [InlineData(-0.125f, 1)]
    public void Sorting_order_rounds_halves_to_even_and_truncates_the_division(float y, int order) =>
        Assert.Equal(order, PickableGridTransform.SortingOrderFor(y));

    [Fact]
    public void Border_lists_follow_their_orders()
    {
        var area = new BoundsInt(2, 5, 0, 3, 2, 1);
        string S(List<Vector3Int> l) => string.Join(" ", l.Select(c => $"{c.X},{c.Y}"));
        Assert.Equal("2,5 3,5 4,5", S(GridController.ConvertBuildingAreaToXBorder(area)));
        Assert.Equal("2,5 2,6", S(GridController.ConvertBuildingAreaToYBorder(area)));
        // The down border is the y border followed by the x border, so the shared corner 2,5 comes
        // twice.
        Assert.Equal("2,5 2,6 2,5 3,5 4,5", S(GridController.ConvertBuildingAreaToDownBorder(area)));
        // Top and bottom cells come in pairs for each x; the left and right cells of the rows
        // between follow, as 0,1 1,1 in the tall box. With a single row, top and bottom coincide
        // and each cell is listed twice.
        Assert.Equal("2,6 2,5 3,6 3,5 4,6 4,5", S(GridController.ConvertBuildingAreaToFullBorder(area)));
        var tall = new BoundsInt(0, 0, 0, 2, 3, 1);
        Assert.Equal("0,2 0,0 1,2 1,0 0,1 1,1", S(GridController.ConvertBuildingAreaToFullBorder(tall)));
        var row = new BoundsInt(0, 0, 0, 2, 1, 1);
        Assert.Equal("0,0 0,0 1,0 1,0", S(GridController.ConvertBuildingAreaToFullBorder(row)));
    }
}
