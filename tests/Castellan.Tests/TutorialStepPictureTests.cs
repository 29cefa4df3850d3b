using System.Numerics;
using System.Runtime.InteropServices;
using Castellan.Engine;
using Castellan.Engine.MonoGame;
using Castellan.Game.Tests.Flow;
using StbImageSharp;

namespace Castellan.Tests;

/// <summary>
/// The headless playthrough again, with a window beside it that runs no frame of its own and draws the scenes at
/// each tutorial step that points at something (an arrow, an outline, a marker, a notice): one picture per step,
/// held against the golden images of the set "tutorial" (see <see cref="GoldenImages"/>) and read by the legibility
/// check at each of <see cref="LegibilityTests.Sizes"/>.
/// </summary>
public class TutorialStepPictureTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>The window opens in this process: without a display it draws offscreen, as the game runs do.</summary>
    private static void DrawOffscreenWithoutADisplay()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") != null) return;
        if (Environment.GetEnvironmentVariable("DISPLAY") != null || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") != null) return;
        SetNativeEnvironment("SDL_VIDEODRIVER", "offscreen", 0); // read by the window library, which asks the C environment
    }

    /// <summary>A unit's outline, 3.5 pixels of light yellow round a figure about 100 pixels tall, shows at least
    /// this many pixels of its colour near the unit; a thin one blending into the grass shows far fewer.</summary>
    private const int MinimumOutlinePixels = 500;

    /// <summary>The step whose picture shows the enemy group outlined.</summary>
    private const string OutlineStep = "02-battle-outlined-group";

    /// <summary>Where the outlined units stand on the screen (pixels from the top left).</summary>
    private static List<Vector2> OutlinedUnitsOnScreen()
    {
        var camera = Camera.Main!;
        return EngineObject.FindObjectsOfType<Castellan.Game.Battle.UnitController>(false).Where(u => u.IsOutlined).Select(u =>
        {
            var p = camera.WorldToScreenPoint(u.Transform.Position);
            return new Vector2(p.X, Screen.Height - p.Y);
        }).ToList();
    }

    /// <summary>Pixels of the outline's light yellow in a box round a unit's feet and body.</summary>
    private static int OutlinePixelsAround(ImageResult image, Vector2 feet)
    {
        var n = 0;
        for (var y = (int)feet.Y - 120; y < (int)feet.Y + 20; y++)
            for (var x = (int)feet.X - 50; x < (int)feet.X + 50; x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                var i = (y * image.Width + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (r > 235 && g > 200 && b < 130) n++;
            }
        return n;
    }

    [Fact]
    public void Each_tutorial_step_that_points_at_something_looks_like_its_golden_image()
    {
        DrawOffscreenWithoutADisplay();
        var shots = Path.Combine(Path.GetTempPath(), "castellan-tutorial-steps-" + Guid.NewGuid().ToString("N"));
        var names = new List<string>();
        var outlined = new List<Vector2>();
        var unreadable = new List<string>();
        WindowHost? window = null;
        try
        {
            try
            {
                using var player = new TutorialPlayer(_ => { })
                {
                    OnFirstEngine = () =>
                    {
                        window = new WindowHost(new WindowHostOptions { RunsFrames = false });
                        window.RunOneFrame();
                    },
                    Picture = name =>
                    {
                        names.Add(name);
                        Assert.True(window!.Capture(Path.Combine(shots, name + ".png"), GoldenImages.Scale), "no picture of " + name);
                        // each step is read on each screen size, then the window goes back to the golden images' size
                        foreach (var (w, h) in LegibilityTests.Sizes)
                        {
                            window.Resize(w, h);
                            unreadable.AddRange(window.CheckLegibility().Select(p => $"{name} {w}x{h}: {p}"));
                        }
                        window.Resize(1280, 720);
                        if (name != OutlineStep) return;
                        // the outline is measured in a picture of the full size
                        Assert.True(window.Capture(Path.Combine(shots, "full", name + ".png")), "no picture of " + name);
                        outlined = OutlinedUnitsOnScreen();
                    },
                };
                player.Play();
            }
            finally
            {
                window?.Dispose();
            }

            Assert.Equal(31, names.Count);
            var fight = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(shots, "full", OutlineStep + ".png")), ColorComponents.RedGreenBlue);
            Assert.NotEmpty(outlined);
            foreach (var at in outlined)
            {
                var ring = OutlinePixelsAround(fight, at);
                Assert.True(ring >= MinimumOutlinePixels, $"the outline round the unit at {at} is hard to see: {ring} outline pixels");
            }
            foreach (var name in names)
            {
                var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(shots, name + ".png")), ColorComponents.RedGreenBlue);
                Assert.Equal((1280 / GoldenImages.Scale, 720 / GoldenImages.Scale), (image.Width, image.Height));
                var colours = new HashSet<int>();
                for (var i = 0; i < image.Data.Length; i += 3 * 97) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
                Assert.True(colours.Count > 50, $"{name}: the picture is nearly flat ({colours.Count} colours)");
            }
            // what the legibility check finds is written down, and fails the test
            var found = Path.Combine(GoldenImages.RepositoryRoot(), "TestResults", "legibility");
            Directory.CreateDirectory(found);
            File.WriteAllLines(Path.Combine(found, "tutorial.txt"), unreadable);
            Assert.True(unreadable.Count == 0, "Texts of the tutorial that cannot be read well:\n" + string.Join("\n", unreadable));
            GoldenImages.AssertNone(GoldenImages.Check("tutorial", shots));
        }
        finally
        {
            try { Directory.Delete(shots, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
