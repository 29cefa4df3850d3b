/*
 * Damages a private copy of the built game's content and checks how the game reports it. Two tests
 * run the game to a screenshot and expect the problem exit code, the fault named in the log, the
 * panel in the picture and untouched saves; a third runs only the content check. The font test
 * starts no process and calls the damage check directly. CopyTree has to run before any damage is
 * done, since the copied folder is the one the tests themselves run from.
 */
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
        // Keeps the first 5000 bytes, so the file exists and begins like a font but lacks its end.
        // A font shorter than that would make the slice throw.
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
        // The pattern would also catch a backup or renamed save beside the original, so this shows
        // that none was made.
        Assert.Equal(new[] { "SaveFile.json" }, Directory.GetFiles(saves, "SaveFile*").Select(Path.GetFileName));

        AssertProblemPanel(png);
    }

    /// <summary>The panel of the problem screen fills the middle of the window instead of the loading screen or the city.</summary>
    private static void AssertProblemPanel(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        // Height is halved before the multiplication, so the index falls on a whole row even for
        // an odd height. At 1280x720 it is (360 * 1280 + 640) * 3 = 1384320.
        var centre = (image.Height / 2 * image.Width + image.Width / 2) * 3;
        var (r, g, b) = (image.Data[centre], image.Data[centre + 1], image.Data[centre + 2]);
        // The panel is known by its warm colour, red over green over blue, with red above 100 to
        // rule out a dark picture.
        Assert.True(r > g && g > b && r > 100, $"the problem panel is in the middle of the window (saw {r},{g},{b})");
    }

    [Theory]
    // a content file, how it is damaged, and the words the log names the fault by
    [InlineData("defs/Core/CharacteristicDefaultsDef.json", "cut", "defs/Core/CharacteristicDefaultsDef.json")]
    [InlineData("defs/Core/CurrenciesSettingsDef.json", "cut", "defs/Core/CurrenciesSettingsDef.json")]
    [InlineData("defs/buildings/buildings.json", "negative time", "negative building time -900")]
    public void Damaged_definitions_stop_the_game_with_the_problem_screen_and_leave_the_save_alone(string file, string damage, string named)
    {
        using var host = new HeadlessHost();
        var build = Path.Combine(host.DataFolder, "build");
        CopyTree(AppContext.BaseDirectory, build);
        var path = Path.Combine(build, "content", file);
        var text = File.ReadAllText(path);
        // Half of a JSON file no longer parses, whereas the negative time leaves it well formed
        // and wrong only in its value. Replace needs that exact text in the shipped file; without
        // it the content stays whole and the exit code check fails.
        File.WriteAllText(path, damage == "cut" ? text[..(text.Length / 2)] : text.Replace("\"BuildingTime\": 900,", "\"BuildingTime\": -900,"));
        var data = Path.Combine(host.DataFolder, "data");
        var city = new CraftedCity(Path.Combine(data, "castellan"));
        city.WriteSave((Castellan.Game.City.BuildingId.Sawmill, Castellan.Game.City.BuildingControllerState.Idle, true, null));
        city.WriteSettings();
        // Taken after the save and settings are written and before the game starts, so both are
        // covered by the comparison below.
        var before = Directory.GetFiles(city.Saves).ToDictionary(f => f, File.ReadAllBytes);

        var png = Path.Combine(host.DataFolder, "problem.png");
        var (exit, output) = GameProcess.RunFrom(build, data, "--screenshot", png, "--frames", "1800");
        Assert.True(exit == FatalProblems.ExitCode, $"{file} {damage}: exit {exit}\n{output}");
        Assert.Contains(named, output);
        Assert.DoesNotContain("InCity", output);
        // Names are compared first, so an added or missing file fails too. Files ending in
        // .jitprofile are left out, as they are no part of the player's data.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(city.Saves).Where(f => !f.EndsWith(".jitprofile")).Order());
        foreach (var (saved, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(saved));
        AssertProblemPanel(png);
    }

    [Theory]
    // a content file and its text's change (none: the shipped content), and the line the check prints
    [InlineData(null, null, null, "content: no fault")]
    [InlineData("defs/buildings/buildings.json", "\"BuildingTime\": 900,", "\"BuildingTime\": -900,", "defs/buildings/buildings.json: ")]
    [InlineData("defs/Core/CurrenciesSettingsDef.json", null, null, "defs/Core/CurrenciesSettingsDef.json: ")]
    public void Checking_the_content_prints_each_fault_and_exits_with_the_problem_code_on_one(string? file, string? from, string? to, string line)
    {
        using var host = new HeadlessHost();
        var build = Path.Combine(host.DataFolder, "build");
        CopyTree(AppContext.BaseDirectory, build);
        if (file != null)
        {
            var path = Path.Combine(build, "content", file);
            var text = File.ReadAllText(path);
            // With a file but no text to replace, the file is cut in half instead.
            File.WriteAllText(path, from == null ? text[..(text.Length / 2)] : text.Replace(from, to));
        }

        var (exit, output) = GameProcess.RunFrom(build, Path.Combine(host.DataFolder, "data"), "--check-content");
        Assert.True(exit == (file == null ? 0 : FatalProblems.ExitCode), $"exit {exit}\n{output}");
        // The fault must open a line of its own, so a mention of the file in the middle of another
        // message does not count.
        Assert.Contains(output.Split('\n'), l => l.StartsWith(line, StringComparison.Ordinal));
        if (from != null) Assert.Contains("negative building time -900", output);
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
            // XOR with a value other than zero is sure to change the byte, and the length stays
            // the same, so a check of size alone would miss it. The clone leaves the bytes read
            // from the file as they were.
            flipped[bytes.Length / 3] ^= 0x5A;
            Assert.NotNull(FontLibrary.WhyDamaged(flipped));
        }
        // Input too short for a font, or not one at all, must give a reason rather than throw.
        Assert.NotNull(FontLibrary.WhyDamaged(new byte[] { 1, 2, 3 }));
        Assert.NotNull(FontLibrary.WhyDamaged(System.Text.Encoding.UTF8.GetBytes("<html>not a font</html>")));
    }

    /// <summary>
    /// Folders are made first because File.Copy does not create them. The target itself only comes
    /// into being as the parent of a subfolder, so the source needs at least one unless the target
    /// exists. Files are not overwritten: one already there makes the copy throw.
    /// </summary>
    internal static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
