/*
 * Checks the mesh that a UIGradient builds, by reading its Vertices and Indices right after its
 * properties are set. Gradient() puts the component on a centred 400 by 100 rectangle, so the
 * expected positions run from -200 to 200 and from -50 to 50. No frame is run between a change and
 * a read, so the mesh has to be current whenever it is read.
 */
using System.Numerics;
using static Castellan.Engine.Tests.UI.UIKit;

namespace Castellan.Engine.Tests.UI;

public class UIGradientTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);

    public void Dispose() => _host.Dispose();

    private static UIGradient Gradient()
    {
        var canvas = ScreenCanvas();
        var rt = Rect("Gradient", canvas.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 100));
        return rt.SceneObject.AddComponent<UIGradient>();
    }

    [Fact]
    public void Four_horizontal_quads_override_with_the_gradient_along_both_rows()
    {
        var g = Gradient();
        g.QuadCount = 4;
        g.BlendMode = BlendMode.Override;
        Assert.Equal(10, g.Vertices.Count);
        Assert.Equal(24, g.Indices.Count);
        // Vertices lie row after row, the bottom row first, with QuadCount + 1 in each: row 1, j 2
        // is vertex 7, at (0, 50) with red 0.5.
        for (var row = 0; row < 2; row++)
            for (var j = 0; j <= 4; j++)
            {
                var v = g.Vertices[row * 5 + j];
                Assert.Equal(new Vector2(-200 + 100 * j, row == 0 ? -50 : 50), v.Position);
                Assert.Equal(j / 4f, v.Color.R, 4);
            }
        Assert.Equal([0, 5, 1, 1, 5, 6], g.Indices.Take(6));
        Assert.Equal([3, 8, 4, 4, 8, 9], g.Indices.Skip(18));
    }

    [Fact]
    public void The_default_gradient_multiplies_a_red_graphic_from_black_to_red()
    {
        var g = Gradient();
        g.Color = Color.Red;
        Assert.Equal(new Color(0, 0, 0, 1), g.Vertices[0].Color);
        Assert.Equal(Color.Red, g.Vertices[1].Color);
        g.GradientType = GradientType.Vertical;
        g.QuadCount = 2;
        Assert.Equal(6, g.Vertices.Count);
        Assert.Equal(new Color(0.5f, 0, 0, 1), g.Vertices[2].Color); // the middle row
    }
}
