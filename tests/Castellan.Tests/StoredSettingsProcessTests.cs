using Castellan.Engine;
using Castellan.Game.City;
using StbImageSharp;
using Xunit.Abstractions;

namespace Castellan.Tests;

/// <summary>The stored settings (the production buildings' collection times, the privacy answer) on a disk that
/// refuses writes, and read back damaged, in the built game.</summary>
public class StoredSettingsProcessTests(ITestOutputHelper output)
{
    private const string WriteFailed = "Stored settings could not be written";

    [Theory]
    // how the run ends: its frames run out (the picture is looked at), or the system asks it to end (SIGTERM)
    [InlineData(false)]
    [InlineData(true)]
    public void A_settings_write_on_a_full_disk_is_shown_leaves_no_temporary_file_and_is_made_good_when_the_game_closes(bool endedBySignal)
    {
        using var host = new HeadlessHost();
        var data = Path.Combine(host.DataFolder, "data");
        var city = new CraftedCity(Path.Combine(data, "castellan"));
        using var disk = SmallDisk.TryMount(city.Saves, 64 * 1024);
        if (disk == null)
        {
            output.WriteLine("skipped: this machine refuses to mount a small disk, and a read-only folder does not hold root back");
            return;
        }
        // The settings file is the biggest on the disk: the save file's writes still fit, the settings' do not
        // (in a read-only folder neither does).
        city.WriteSave((BuildingId.Sawmill, BuildingControllerState.Idle, true, null));
        city.WriteSettings(padding: 24 * 1024);
        disk.Limit(12 * 1024);
        var before = File.ReadAllBytes(city.SettingsPath);

        var png = Path.Combine(host.DataFolder, "shot.png");
        using var game = endedBySignal ? GameProcess.Start(data) : GameProcess.Start(data, "--screenshot", png, "--frames", "2400");
        // The sawmill has no collection time yet: it stores now, which the full disk refuses.
        Assert.True(game.WaitForLine(WriteFailed), "the game tried to store the sawmill's collection time\n" + game.Output);
        Assert.Equal(before, File.ReadAllBytes(city.SettingsPath));
        Assert.Empty(Directory.GetFiles(city.Saves, ".settings.json.*"));
        disk.Grow(1024 * 1024);
        if (endedBySignal) game.Signal(15);
        var (exit, log) = game.WaitForExit();
        Assert.True(exit == 0, $"exit {exit}\n{log}");

        // Made good as the game closed.
        Assert.NotNull(city.ReadSettings()["strings"]![CraftedCity.CollectionKey(BuildingId.Sawmill)]);
        Assert.Empty(Directory.GetFiles(city.Saves, ".settings.json.*"));
        if (!endedBySignal) AssertNoticeShown(png);
    }

    /// <summary>The save-failure notice: a dark bar across the window below the counters and the place of a top
    /// notification, over the grass of the city.</summary>
    internal static void AssertNoticeShown(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        foreach (var x in new[] { 300, 640, 1000 })
        {
            var at = (160 * image.Height / 720 * image.Width + x) * 3;
            var (r, g, b) = (image.Data[at], image.Data[at + 1], image.Data[at + 2]);
            Assert.True(r + g + b < 240 && g < 100, $"the notice's bar is below the counters at x {x} (saw {r},{g},{b})");
        }
    }
}
