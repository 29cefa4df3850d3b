using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Castellan.Engine.MonoGame;

/// <summary>Writes what was drawn to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Writes a drawn frame (a render target no longer set on the device) opaque as a PNG, each side
    /// divided by <paramref name="scale"/> (see <see cref="Shrink"/>). Failures are logged and give false.</summary>
    public static bool Write(RenderTarget2D frame, string path, int scale = 1)
    {
        try
        {
            var (w, h) = (frame.Width, frame.Height);
            var pixels = Pixels(frame);
            for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            if (scale > 1) (pixels, w, h) = Shrink(pixels, w, h, scale);
            using var texture = new Texture2D(frame.GraphicsDevice, w, h, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = File.Create(full)) texture.SaveAsPng(fs, w, h);
            Log.Info($"Screenshot written: {full} ({w}x{h})");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The pixels of a drawn frame (a render target no longer set on the device), opaque.</summary>
    public static ScreenPicture Read(RenderTarget2D frame)
    {
        var pixels = Pixels(frame);
        var rgb = new byte[pixels.Length * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            rgb[i * 3] = pixels[i].R;
            rgb[i * 3 + 1] = pixels[i].G;
            rgb[i * 3 + 2] = pixels[i].B;
        }
        return new ScreenPicture(frame.Width, frame.Height, rgb);
    }

    private static XnaColor[] Pixels(RenderTarget2D frame)
    {
        var pixels = new XnaColor[frame.Width * frame.Height];
        GpuSync.Finish(); // the frame must be drawn in full before it is read
        frame.GetData(pixels);
        return pixels;
    }

    /// <summary>A picture with each side divided by <paramref name="scale"/>: every pixel the rounded average of a
    /// scale x scale block (a last partial row or column of blocks is dropped).</summary>
    public static (XnaColor[] pixels, int width, int height) Shrink(XnaColor[] pixels, int width, int height, int scale)
    {
        int w = Math.Max(1, width / scale), h = Math.Max(1, height / scale);
        var result = new XnaColor[w * h];
        var n = scale * scale;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < scale; dy++)
                    for (var dx = 0; dx < scale; dx++)
                    {
                        var p = pixels[(Math.Min(y * scale + dy, height - 1)) * width + Math.Min(x * scale + dx, width - 1)];
                        r += p.R; g += p.G; b += p.B; a += p.A;
                    }
                result[y * w + x] = new XnaColor((r + n / 2) / n, (g + n / 2) / n, (b + n / 2) / n, (a + n / 2) / n);
            }
        return (result, w, h);
    }
}
