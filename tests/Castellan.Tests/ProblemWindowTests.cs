using Castellan.Engine;
using Castellan.Engine.MonoGame;
using StbImageSharp;

namespace Castellan.Tests;

/// <summary>The game over a damaged content file: the reason is shown in the window, the save is left alone, and the exit code is not 0.</summary>
public class ProblemWindowTests
{
    [Fact]
    public void A_damaged_font_is_shown_in_the_window_and_the_game_exits_with_the_problem_code()
    {
        using var host = new HeadlessHost();
        var build = Path.Combine(host.DataFolder, "build");
        CopyTree(AppContext.BaseDirectory, build);
        var font = Path.Combine(build, "content", "fonts", "Vollkorn-Black.ttf");
        File.WriteAllBytes(font, File.ReadAllBytes(font)[..5000]);
        var data = Path.Combine(host.DataFolder, "data");
        var saves = Path.Combine(data, "castellan");
        Directory.CreateDirectory(saves);
        var save = Path.Combine(saves, "SaveFile.json");
        File.WriteAllText(save, "{\"format\":1,\"entries\":{\"TutorialState\":{\"type\":\"int\",\"value\":2}}}");
        var before = File.ReadAllBytes(save);

        var png = Path.Combine(host.DataFolder, "problem.png");
        var (exit, output) = GameProcess.RunFrom(build, data, "--screenshot", png, "--frames", "30");
        Assert.True(exit == FatalProblems.ExitCode, $"exit {exit}\n{output}");
        Assert.Contains("fonts/Vollkorn-Black.ttf", output);
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(new[] { "SaveFile.json" }, Directory.GetFiles(saves, "SaveFile*").Select(Path.GetFileName));

        // The panel of the problem screen fills the middle of the window instead of the loading screen.
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        var centre = (image.Height / 2 * image.Width + image.Width / 2) * 3;
        var (r, g, b) = (image.Data[centre], image.Data[centre + 1], image.Data[centre + 2]);
        Assert.True(r > g && g > b && r > 100, $"the problem panel is in the middle of the window (saw {r},{g},{b})");
    }

    [Fact]
    public void Font_files_are_checked_for_cuts_and_damage()
    {
        var fonts = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "fonts"), "*.ttf");
        Assert.NotEmpty(fonts);
        foreach (var file in fonts)
        {
            var bytes = File.ReadAllBytes(file);
            Assert.Null(FontLibrary.WhyDamaged(bytes));
            Assert.NotNull(FontLibrary.WhyDamaged(bytes[..(bytes.Length / 2)]));
            var flipped = (byte[])bytes.Clone();
            flipped[bytes.Length / 3] ^= 0x5A;
            Assert.NotNull(FontLibrary.WhyDamaged(flipped));
        }
        Assert.NotNull(FontLibrary.WhyDamaged(new byte[] { 1, 2, 3 }));
        Assert.NotNull(FontLibrary.WhyDamaged(System.Text.Encoding.UTF8.GetBytes("<html>not a font</html>")));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
