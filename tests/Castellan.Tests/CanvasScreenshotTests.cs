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
