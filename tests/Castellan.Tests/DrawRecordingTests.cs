using System.Text.RegularExpressions;

namespace Castellan.Tests;

/// <summary>The drawing record (--draw-record) is what the plain program of the drawing measurement draws again: it
/// must hold every sprite the frame drew, world, blur and interface alike, and nothing more.</summary>
public class DrawRecordingTests
{
    [Fact]
    public void A_recorded_frame_writes_down_every_sprite_the_device_drew()
    {
        // a returning player: the city with its interface, the walls' popup over the blurred city
        var data = GameProcess.ReturningPlayerFolder("castellan-record-");
        try
        {
            string png = Path.Combine(data, "shot.png"), record = Path.Combine(data, "frame.rec");
            var (exit, output) = GameProcess.Run(data, "--screenshot", png, "--frames", "900", "--draw-record", record);
            Assert.True(exit == 0, output);
            var counted = Regex.Match(output, @"Drawing record: (\d+) draw calls, (\d+) sprites");
            Assert.True(counted.Success, output);
            int deviceSprites = int.Parse(counted.Groups[2].Value);
            var (sprites, textures) = ReadRecord(record);
            Assert.True(deviceSprites > 100 && textures > 5, $"the frame drew {deviceSprites} sprites from {textures} textures\n{output}");
            Assert.Equal(deviceSprites, sprites);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The sprites (meshes apart) and textures of a record, read past the rest.</summary>
    private static (int Sprites, int Textures) ReadRecord(string path)
    {
        using var file = new BinaryReader(File.OpenRead(path));
        file.ReadInt32();
        file.ReadInt32();
        int states = file.ReadInt32();
        file.BaseStream.Seek(states * 12L * 4, SeekOrigin.Current);
        int textures = file.ReadInt32();
        for (int t = 0; t < textures; t++)
        {
            int w = file.ReadInt32(), h = file.ReadInt32(), levels = file.ReadInt32();
            for (int level = 0; level < levels; level++) file.BaseStream.Seek(4L * Math.Max(1, w >> level) * Math.Max(1, h >> level), SeekOrigin.Current);
        }
        int meshes = file.ReadInt32();
        for (int m = 0; m < meshes; m++)
        {
            file.BaseStream.Seek(file.ReadInt32() * 20L, SeekOrigin.Current);
            file.BaseStream.Seek(file.ReadInt32() * 4L + 4 * 4 + 16 * 4, SeekOrigin.Current);
        }
        int entries = file.ReadInt32(), sprites = 0;
        for (int i = 0; i < entries; i++)
        {
            file.ReadInt32(); // texture
            file.ReadInt32(); // state
            int mesh = file.ReadInt32();
            for (int r = 0; r < 2; r++)
                if (file.ReadBoolean()) file.BaseStream.Seek(16, SeekOrigin.Current);
            file.BaseStream.Seek(6 * 4 + 4 + 4 + 4, SeekOrigin.Current); // place, origin, scale, colour, turn, mirroring
            if (mesh == 0) sprites++;
        }
        Assert.Equal(file.BaseStream.Length, file.BaseStream.Position);
        return (sprites, textures);
    }
}
