using System.Diagnostics;
using Castellan.Engine;
using StbImageSharp;

namespace Castellan.Tests;

/// <summary>
/// Runs the game's interface check (<c>--ui</c>) with a screenshot and no display and looks at the picture: the
/// animated popup has opened over its dimming backdrop, with its 9-slice panel, its Chinese title and its green
/// button where the canvas layout puts them on a 1280 x 720 window (the 1920 x 1080 reference scaled by 2/3).
/// </summary>
public class CanvasScreenshotTests
{
    [Fact]
    public void ThePopupOpensOverItsBackdropWithPanelTitleAndButton()
    {
        using var host = new HeadlessHost();
        var layout = UIDemoScene.LoadLayout();
        var png = Path.Combine(host.DataFolder, "ui.png");
        var (exit, output) = RunGame(host.DataFolder, "--ui", "--screenshot", png, "--frames", "90");
        Assert.True(exit == 0 && File.Exists(png), $"The interface screenshot run failed (exit {exit}).\n{output}");
        Assert.DoesNotContain("Exception", output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var background = Color.FromHex(layout.Background);
        var dim = 1 - Color.FromHex(layout.Backdrop).A;
        var corner = Mean(image, 20, 20, 40, 40);
        Assert.True(Near(corner, new Color(background.R * dim, background.G * dim, background.B * dim), 10),
            $"the corner is the background dimmed by the backdrop; saw {corner}");

        // the panel: 900 x 560 units, 600 x 373 px in the middle of the window; its border is darker than its middle
        var middle = Mean(image, 380, 260, 30, 20);
        Assert.True(middle.R > 0.75f && middle.G > 0.7f, $"the panel's middle is parchment; saw {middle}");
        var border = Mean(image, 341, 300, 4, 60);
        Assert.True(border.R < middle.R - 0.2f, $"the sliced border keeps its dark frame at the edge; saw {border}");

        // the title, centred 95 units below the panel's top
        var title = Color.FromHex(layout.TitleColor);
        Assert.True(Share(image, 640 - 70, 236 - 20, 140, 40, title, 60) > 0.1f, "the Chinese title is drawn in its colour");

        // the button, 50 units above the panel's bottom
        var button = Mean(image, 560, 490, 30, 10);
        Assert.True(button.G > button.R + 0.1f && button.G > button.B + 0.1f, $"the button is green; saw {button}");
    }

    [Fact]
    public void Radial_fills_gradients_and_turned_objects_are_drawn_as_their_shapes()
    {
        using var host = new HeadlessHost();
        var png = Path.Combine(host.DataFolder, "shapes.png");
        var (exit, output) = RunGame(host.DataFolder, "--ui", "--screenshot", png, "--frames", "90");
        Assert.True(exit == 0 && File.Exists(png), $"The interface screenshot run failed (exit {exit}).\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        const float k = 1280f / 1920f;
        // a point of a shape, from its left and from its bottom in parts of its size, as screen pixels
        (int x, int y) At(string name, float u, float v)
        {
            var (_, x, width) = UIDemoScene.Shapes.First(s => s.name == name);
            return ((int)((x + u * width) * k), (int)(720 - (30 + v * 180) * k));
        }
        Color P(string name, float u, float v) { var (x, y) = At(name, u, v); return Mean(image, x - 2, y - 2, 4, 4); }
        bool Red(Color c) => c.R > c.G + 0.1f && c.R > c.B + 0.1f;

        // the radial fill: 0.3 of a turn clockwise from the bottom covers the bottom-left quarter and the left edge
        // up to where the hand stopped, a fan cut, not a band
        Assert.True(Red(P("Radial", 0.25f, 0.25f)), $"bottom-left quarter filled; saw {P("Radial", 0.25f, 0.25f)}");
        Assert.True(Red(P("Radial", 0.1f, 0.58f)), "the swept sliver above the middle of the left edge is filled");
        Assert.False(Red(P("Radial", 0.75f, 0.25f)), "the bottom-right quarter is not reached yet");
        Assert.False(Red(P("Radial", 0.25f, 0.85f)), "the top-left corner is past the hand");
        Assert.False(Red(P("Radial", 0.75f, 0.75f)), "the top-right quarter is empty");

        // the gradient runs from black to green with its vertex colours; turned about Y by 180 it is mirrored
        float G(string name, float u) => P(name, u, 0.5f).G;
        var (left, middle, right) = (G("Gradient", 0.05f), G("Gradient", 0.5f), G("Gradient", 0.95f));
        Assert.True(left < 0.05f && right > 0.2f && middle > left + 0.08f && middle < right - 0.08f, $"black to green; saw {left}, {middle}, {right}");
        Assert.True(G("GradientTurned", 0.05f) > right - 0.05f && G("GradientTurned", 0.95f) < 0.05f, "mirrored past 90 degrees");
        // turned by 60 degrees it is half as wide about its centre
        var background = G("GradientTilted", 0.2f);
        Assert.True(MathF.Abs(G("GradientTilted", 0.8f) - background) < 0.01f && G("GradientTilted", 0.3f) < 0.05f && G("GradientTilted", 0.7f) > 0.15f,
            "squeezed to the cosine of the turn");
    }

    private static IEnumerable<(float r, float g, float b)> Pixels(ImageResult image, int x0, int y0, int w, int h)
    {
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var i = (y * image.Width + x) * 3;
                yield return (image.Data[i] / 255f, image.Data[i + 1] / 255f, image.Data[i + 2] / 255f);
            }
    }

    private static Color Mean(ImageResult image, int x0, int y0, int w, int h)
    {
        var all = Pixels(image, x0, y0, w, h).ToList();
        return new Color(all.Average(p => p.r), all.Average(p => p.g), all.Average(p => p.b));
    }

    private static float Share(ImageResult image, int x0, int y0, int w, int h, Color c, int tolerance)
    {
        var all = Pixels(image, x0, y0, w, h).ToList();
        return all.Count(p => Near(new Color(p.r, p.g, p.b), c, tolerance)) / (float)all.Count;
    }

    private static bool Near(Color a, Color b, int tolerance) =>
        MathF.Abs(a.R - b.R) * 255 <= tolerance && MathF.Abs(a.G - b.G) * 255 <= tolerance && MathF.Abs(a.B - b.B) * 255 <= tolerance;

    private static (int exit, string output) RunGame(string dataFolder, params string[] args) => GameProcess.Run(dataFolder, args);
}
