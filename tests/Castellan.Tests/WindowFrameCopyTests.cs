namespace Castellan.Tests;

/// <summary>A screenshot run draws its frames as a player's frames are drawn, straight to the window; only the frame
/// whose picture is written goes through the read-back texture and its copy of the whole screen.</summary>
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
}
