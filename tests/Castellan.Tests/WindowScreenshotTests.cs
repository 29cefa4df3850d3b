using System.Diagnostics;
using Castellan.Engine;
using StbImageSharp;

namespace Castellan.Tests;

/// <summary>
/// Runs the built game with a screenshot request and no display (SDL's offscreen video driver over EGL) and looks
/// at the picture: the demo scene's crest sprite and its Chinese and Latin lines must be where the layout puts
/// them, in their colours. Without any usable OpenGL the run fails, and so does this test, saying why.
/// </summary>
public class WindowScreenshotTests
{
    private const int Width = 1280, Height = 720;

    [Fact]
    public void Screenshot_shows_the_sprite_and_the_chinese_and_latin_text()
    {
        using var host = new HeadlessHost();
        var layout = DemoScene.LoadLayout();
        Assert.True(layout.Texts.Count >= 2, "the demo layout has a Chinese and a Latin line");

        var png = Path.Combine(host.DataFolder, "shot.png");
        var (exit, output) = RunGame(host.DataFolder, "--demo", "--screenshot", png, "--frames", "10");
        Assert.True(exit == 0, $"The game's screenshot run failed (exit {exit}). If it could not open a window, " +
                               $"this machine has no usable OpenGL (install libgl1-mesa-dri and libegl-mesa0).\n{output}");
        Assert.True(File.Exists(png), $"No screenshot was written.\n{output}");
        // the runtime's record of what the start compiled, for the next start to compile ahead on spare cores
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "castellan", StartupProfile.FileName)), "the start-up profile is kept in the data folder");

        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal(Width, image.Width);
        Assert.Equal(Height, image.Height);
        var shot = new Picture(image, layout.Camera.OrthographicSize);

        var background = Color.FromHex(layout.Camera.Background);
        Assert.True(shot.Near(shot.Mean(new(7.5f, 4.5f), 0.3f, 0.3f), background, 12), "the corner shows the camera's background colour");

        // the crest: its field below the chevron, filled with the field colour
        var crestCentre = new System.Numerics.Vector2(layout.Crest.Position[0], layout.Crest.Position[1] - layout.Crest.Size * 0.12f);
        var field = Color.FromHex(layout.Crest.Field);
        Assert.True(shot.Near(shot.Mean(crestCentre, layout.Crest.Size * 0.12f, layout.Crest.Size * 0.08f), field, 20),
            $"the crest sprite is drawn in its field colour; saw {shot.Mean(crestCentre, 0.2f, 0.2f)}");

        // each line: a good share of its box in the text colour, against the panel behind it
        foreach (var line in layout.Texts)
        {
            var at = new System.Numerics.Vector2(line.Position[0], line.Position[1]);
            var chars = line.Text.Length;
            var isWide = line.Text.Any(c => c >= 0x3000);
            var halfWidth = line.Size * chars * (isWide ? 0.5f : 0.25f) * 0.9f;
            var share = shot.ShareNear(at, halfWidth, line.Size * 0.4f, Color.FromHex(line.Color), 70);
            Assert.True(share > (isWide ? 0.12f : 0.08f), $"'{line.Text}' is drawn: {share:P0} of its box is in its colour");
            Assert.True(shot.ShareNear(at, halfWidth, line.Size * 0.4f, Color.FromHex(layout.Panel.Fill), 30) > 0.2f,
                $"'{line.Text}' sits on the panel");
        }
    }

    [Fact]
    public void A_bad_option_is_refused_with_the_usage()
    {
        using var host = new HeadlessHost();
        var (exit, output) = RunGame(host.DataFolder, "--frames", "lots");
        Assert.Equal(Program.ExitUsage, exit);
        Assert.Contains("usage", output);
    }

    private static (int exit, string output) RunGame(string dataFolder, params string[] args) => GameProcess.Run(dataFolder, args);
    /// <summary>A screenshot read in world units of the demo camera (centred on the origin).</summary>
    private sealed class Picture(ImageResult image, float orthographicSize)
    {
        private readonly float _pixelsPerUnit = image.Height / (orthographicSize * 2);

        private IEnumerable<(int r, int g, int b)> Box(System.Numerics.Vector2 centre, float halfW, float halfH)
        {
            int x0 = Px(centre.X - halfW, true), x1 = Px(centre.X + halfW, true);
            int y0 = Px(centre.Y + halfH, false), y1 = Px(centre.Y - halfH, false);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var i = (y * image.Width + x) * 3;
                    yield return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                }
        }

        private int Px(float world, bool horizontal) => horizontal
            ? Math.Clamp((int)(image.Width / 2f + world * _pixelsPerUnit), 0, image.Width - 1)
            : Math.Clamp((int)(image.Height / 2f - world * _pixelsPerUnit), 0, image.Height - 1);

        public Color Mean(System.Numerics.Vector2 centre, float halfW, float halfH)
        {
            double r = 0, g = 0, b = 0;
            var n = 0;
            foreach (var p in Box(centre, halfW, halfH)) { r += p.r; g += p.g; b += p.b; n++; }
            return new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
        }

        public float ShareNear(System.Numerics.Vector2 centre, float halfW, float halfH, Color colour, int tolerance)
        {
            int near = 0, n = 0;
            foreach (var p in Box(centre, halfW, halfH))
            {
                n++;
                if (Distance(p, colour) <= tolerance) near++;
            }
            return n == 0 ? 0 : (float)near / n;
        }

        public bool Near(Color a, Color b, int tolerance) =>
            Distance(((int)(a.R * 255), (int)(a.G * 255), (int)(a.B * 255)), b) <= tolerance;

        private static int Distance((int r, int g, int b) p, Color c) =>
            Math.Max(Math.Abs(p.r - (int)(c.R * 255)), Math.Max(Math.Abs(p.g - (int)(c.G * 255)), Math.Abs(p.b - (int)(c.B * 255))));
    }
}
