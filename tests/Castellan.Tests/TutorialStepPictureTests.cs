using System.Runtime.InteropServices;
using Castellan.Engine.MonoGame;
using Castellan.Game.Tests.Flow;
using StbImageSharp;

namespace Castellan.Tests;

/// <summary>
/// The headless playthrough again, with a window beside it that runs no frame of its own and draws the scenes at
/// each tutorial step that points at something: one picture per step, in TestResults/tutorial-steps.
/// </summary>
public class TutorialStepPictureTests
{
    public static string PictureFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Castellan.sln"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? Path.GetTempPath(), "TestResults", "tutorial-steps");
        }
    }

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
    public void Each_tutorial_step_that_points_at_something_has_its_picture()
    {
        DrawOffscreenWithoutADisplay();
        var folder = PictureFolder;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var names = new List<string>();
        WindowHost? window = null;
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
                    Assert.True(window!.Capture(Path.Combine(folder, name + ".png")), "no picture of " + name);
                },
            };
            player.Play();
        }
        finally
        {
            window?.Dispose();
        }

        Assert.Equal(22, names.Count);
        foreach (var name in names)
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, name + ".png")), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = new HashSet<int>();
            for (var i = 0; i < image.Data.Length; i += 3 * 97) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            Assert.True(colours.Count > 50, $"{name}: the picture is nearly flat ({colours.Count} colours)");
        }
    }
}
