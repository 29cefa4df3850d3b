namespace Castellan.Tests;

/// <summary>A screenshot run draws its frames as a player's frames are drawn, straight to the window; only the frame
/// whose picture is written goes through the read-back texture and its copy of the whole screen. A camera's picture
/// in its own texture (the city under a popup's blur) is drawn again only in a frame that draws something else into it.</summary>
public class WindowFrameCopyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void Only_the_frame_that_is_written_is_copied(int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "castellan-copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            string png = Path.Combine(data, "shot.png"), log = Path.Combine(data, "frames.txt");
            var (exit, output) = GameProcess.Run(data, "--demo", "--screenshot", png, "--frames", frames.ToString(), "--frame-log", log);
            Assert.True(exit == 0, output);
            Assert.True(File.Exists(png), output);
            Assert.Equal("# copied 1", File.ReadAllLines(log)[^1]);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_blurred_city_behind_a_popup_is_drawn_again_only_while_it_changes()
    {
        // a returning player: the city with its interface, the walls' popup over the blurred city
        var data = GameProcess.ReturningPlayerFolder("castellan-pictures-");
        try
        {
            string png = Path.Combine(data, "shot.png"), log = Path.Combine(data, "frames.txt");
            var (exit, output) = GameProcess.Run(data, "--screenshot", png, "--frames", "1100", "--frame-log", log);
            Assert.True(exit == 0, output);
            var lines = File.ReadAllLines(log);
            var city = lines.Count(l => !l.StartsWith('#') && l.Split(' ') is { Length: > 3 } p && p[3] == "Game");
            var counts = lines.Single(l => l.StartsWith("# pictures", StringComparison.Ordinal)).Split(' ');
            int drawn = int.Parse(counts[3]), kept = int.Parse(counts[5]);
            Assert.True(city > 300, $"{city} frames of the city\n{output}");
            // drawn while the blurry camera moves in to the castle, then kept while the city under the popup stands still
            Assert.True(drawn >= 2 && kept > city / 2 && drawn + kept <= city, $"{city} frames of the city, the picture drawn in {drawn}, kept in {kept}");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
