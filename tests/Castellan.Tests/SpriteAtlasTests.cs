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
    public void A_packed_copy_has_a_border_repeating_its_edge_pixels()
    {
        XnaColor C(byte v) => new(v, v, v, v);
        var pixels = new[] { C(1), C(2), C(3), C(4), C(5), C(6) }; // 3 wide, 2 tall
        var bordered = SpriteAtlas.WithBorder(pixels, 3, 2);
        Assert.Equal(new byte[]
        {
            1, 1, 2, 3, 3,
            1, 1, 2, 3, 3,
            4, 4, 5, 6, 6,
            4, 4, 5, 6, 6,
        }, bordered.Select(p => p.R));
    }
}
