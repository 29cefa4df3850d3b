using System.Runtime.InteropServices;
using Castellan.Engine.MonoGame;
using Castellan.Game.Tests.Flow;
using StbImageSharp;

namespace Castellan.Tests;

/// <summary>
/// The headless playthrough again, with a window beside it that runs no frame of its own and draws the scenes at
/// each tutorial step that points at something (an arrow, an outline, a marker, a notice): one picture per step,
/// held against the golden images of the set "tutorial" (see <see cref="GoldenImages"/>).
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

    [Fact]
    public void Each_tutorial_step_that_points_at_something_looks_like_its_golden_image()
    {
        DrawOffscreenWithoutADisplay();
        var shots = Path.Combine(Path.GetTempPath(), "castellan-tutorial-steps-" + Guid.NewGuid().ToString("N"));
        var names = new List<string>();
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
                    },
                };
                player.Play();
            }
            finally
            {
                window?.Dispose();
            }

            Assert.Equal(31, names.Count);
            foreach (var name in names)
            {
                var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(shots, name + ".png")), ColorComponents.RedGreenBlue);
                Assert.Equal((1280 / GoldenImages.Scale, 720 / GoldenImages.Scale), (image.Width, image.Height));
                var colours = new HashSet<int>();
                for (var i = 0; i < image.Data.Length; i += 3 * 97) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
                Assert.True(colours.Count > 50, $"{name}: the picture is nearly flat ({colours.Count} colours)");
            }
            GoldenImages.AssertNone(GoldenImages.Check("tutorial", shots));
        }
        finally
        {
            try { Directory.Delete(shots, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
