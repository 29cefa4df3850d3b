using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Castellan.Engine.MonoGame;

/// <summary>Writes what was drawn to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Writes a drawn frame (a render target no longer set on the device) opaque as a PNG.
    /// Failures are logged and give false.</summary>
    public static bool Write(RenderTarget2D frame, string path)
    {
        try
        {
            var (w, h) = (frame.Width, frame.Height);
            var pixels = new XnaColor[w * h];
            frame.GetData(pixels);
            for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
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
}
