/*
 * Checks how the flexible grid sizes its cells from the number of children and places them by
 * alignment, spacing and start axis. Grid builds a container with deliberately ill-placed
 * children, a host frame runs the layout, and FromTopLeft turns the resulting rectangles into
 * top-down coordinates that read like rows.
 */
using System.Numerics;
using static Castellan.Engine.Tests.UI.UIKit;

namespace Castellan.Engine.Tests.UI;

public class FlexibleGridLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);

    public void Dispose() => _host.Dispose();

    /// <summary>A grid container with its top-left corner at the screen's bottom-left + (0, height).</summary>
    private (FlexibleGridLayout grid, RectTransform[] kids) Grid(float w, float h, int children)
    {
        var canvas = ScreenCanvas();
        var box = Rect("Grid", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(w, h));
        var grid = box.SceneObject.AddComponent<FlexibleGridLayout>();
        // The children start centred and 10 by 10, so a correct rectangle can only come from the
        // layout.
        var kids = Enumerable.Range(0, children).Select(i => Rect("c" + i, box, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(10, 10))).ToArray();
        return (grid, kids);
    }

    /// <summary>The child's rectangle measured from the container's top-left corner, y downwards.</summary>
    private static Rect FromTopLeft(RectTransform child, float containerHeight)
    {
        // World y runs upwards and the container's bottom edge is at 0, so the distance from its
        // top is the height minus YMax. In a container 400 high, a child whose top is at 200 gives
        // 200.
        var r = child.WorldRect;
        return new Rect(r.XMin, containerHeight - r.YMax, r.Width, r.Height);
    }

    [Theory]
    [InlineData(400, 400, 4, 0, 200, 200, 2)]
    [InlineData(300, 600, 5, 0, 150, 200, 2)] // taller than wide: floor(sqrt 5) columns
    [InlineData(600, 300, 5, 0, 200, 150, 3)] // wider than tall: ceil(sqrt 5) columns
    [InlineData(300, 300, 4, 9, 100, 100, 3)] // sized as if there were nine
    public void Cells_are_sized_from_the_child_count_and_wrap_into_rows(float w, float h, int n, int constrain, float cw, float ch, int perRow)
    {
        // Five children in 300 by 600 give two columns and three rows, so cells are 150 by 200.
        // With a constraint of nine, four children get cells for a 3 by 3 grid: 100 by 100.
        var (grid, kids) = Grid(w, h, n);
        grid.constrainChildrenSizeToSizeAtCount = constrain;
        _host.Frame();
        Assert.Equal(new Vector2(cw, ch), grid.CellSize);
        for (var i = 0; i < n; i++)
            AssertRect(new Rect(i % perRow * cw, i / perRow * ch, cw, ch), FromTopLeft(kids[i], h));
    }

    [Fact]
    public void Middle_centre_alignment_centres_the_rows_using_the_measured_height()
    {
        var (grid, kids) = Grid(300, 300, 4);
        grid.constrainChildrenSizeToSizeAtCount = 9;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        _host.Frame();
        // two rows of 100 in 300: the block starts 50 down; the lone second-row cell is centred
        AssertRect(new Rect(0, 50, 100, 100), FromTopLeft(kids[0], 300));
        AssertRect(new Rect(100, 150, 100, 100), FromTopLeft(kids[3], 300));
    }

    [Fact]
    public void Expanded_spacing_spreads_a_row_and_leaves_a_lone_cell_at_the_line_start()
    {
        // Four cells of 75 fill the row exactly, so the fourth starts at 225 with no gap to share
        // out.
        var (grid, kids) = Grid(300, 300, 4);
        grid.constrainChildrenSizeToSizeAtCount = 16; // cells of 75: four fit in a row of 300
        grid.ExpandHorizontalSpacing = true;
        grid.spacing = new Vector2(0, 0);
        _host.Frame();
        Assert.Equal(0, FromTopLeft(kids[0], 300).XMin, 3);
        Assert.Equal(225, FromTopLeft(kids[3], 300).XMin, 3);

        var (single, lone) = Grid(300, 300, 1);
        // Cells are 150 wide here, leaving free space but no gap between cells to put it in, so
        // the lone cell must stay at 0.
        single.constrainChildrenSizeToSizeAtCount = 4;
        single.ExpandHorizontalSpacing = true;
        _host.Frame();
        Assert.Equal(0, FromTopLeft(lone[0], 300).XMin, 3);
    }

    [Fact]
    public void Columns_fill_top_to_bottom()
    {
        var (grid, kids) = Grid(400, 400, 4);
        grid.startAxis = FlexibleGridLayout.Axis.Vertical;
        _host.Frame();
        // The second child goes below the first, and the third opens the next column.
        AssertRect(new Rect(0, 200, 200, 200), FromTopLeft(kids[1], 400));
        AssertRect(new Rect(200, 0, 200, 200), FromTopLeft(kids[2], 400));
    }
}
