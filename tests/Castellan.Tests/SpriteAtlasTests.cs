using Castellan.Engine.MonoGame;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaPoint = Microsoft.Xna.Framework.Point;

namespace Castellan.Tests;

/// <summary>The sprite atlas's packing and borders (no graphics device needed).</summary>
public class SpriteAtlasTests
{
    [Fact]
    public void A_shelf_packer_fills_a_row_then_starts_the_next_below_its_tallest_and_refuses_when_full()
    {
        var packer = new ShelfPacker(10, 10);
        var placed = new[] { (4, 3), (4, 5), (4, 2), (10, 2), (3, 4), (1, 1) }.Select(s => packer.TryPlace(s.Item1, s.Item2)).ToList();
        Assert.Equal(new XnaPoint?[]
        {
            new XnaPoint(0, 0), new XnaPoint(4, 0), // side by side
            new XnaPoint(0, 5),                     // no room left in the row: below its tallest
            new XnaPoint(0, 7),                     // a full-width row
            null,                                   // 4 tall no longer fits below row 9
            new XnaPoint(0, 9),
        }, placed);
        Assert.Null(new ShelfPacker(10, 10).TryPlace(11, 1)); // wider than the page
        Assert.Null(new ShelfPacker(10, 10).TryPlace(0, 1));
    }

    [Fact]
    public void A_packed_copy_sits_inside_its_cell_and_the_rest_of_the_cell_repeats_its_edge_pixels()
    {
        XnaColor C(byte v) => new(v, v, v, v);
        var pixels = new[] { C(1), C(2), C(3), C(4), C(5), C(6) }; // 3 wide, 2 tall
        int b = SpriteAtlas.Border, cw = b + 3 + 2, ch = b + 2 + 1;
        var cell = SpriteAtlas.WithBorder(pixels, 3, 2, cw, ch);
        byte At(int x, int y) => cell[y * cw + x].R;
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6 }, new[] { At(b, b), At(b + 1, b), At(b + 2, b), At(b, b + 1), At(b + 1, b + 1), At(b + 2, b + 1) });
        Assert.Equal(new byte[] { 1, 1, 3, 3, 4, 6, 6 }, new[] { At(0, 0), At(b - 1, b), At(cw - 1, 0), At(b + 3, b), At(0, ch - 1), At(cw - 1, ch - 1), At(b + 4, b + 1) });
    }
}
