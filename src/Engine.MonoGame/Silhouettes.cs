using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// White silhouettes of textures (every pixel white at its own alpha, premultiplied), made once per texture on first
/// use, so a tint draws a sprite's shape in one flat colour (outlines).
/// </summary>
public sealed class Silhouettes : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<Texture2D, Texture2D> _made = new(ReferenceEqualityComparer.Instance);

    public Silhouettes(GraphicsDevice device) => _device = device;

    public Texture2D Of(Texture2D texture)
    {
        if (_made.TryGetValue(texture, out var s) && !s.IsDisposed) return s;
        var pixels = new XnaColor[texture.Width * texture.Height];
        texture.GetData(0, null, pixels, 0, pixels.Length);
        Whiten(pixels);
        s = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name + " (silhouette)" };
        s.SetData(pixels);
        _made[texture] = s;
        return s;
    }

    /// <summary>Below this alpha a pixel is not part of the shape (soft shadows under a figure); above it the edge ramps to opaque.</summary>
    public const int ShapeAlpha = 96;

    /// <summary>Each premultiplied pixel becomes white: faint ones (a sprite's soft shadow) drop out, the rest ramp up to
    /// opaque, so the silhouette is the figure's own outline.</summary>
    public static void Whiten(XnaColor[] pixels)
    {
        for (var i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i].A;
            var w = a <= ShapeAlpha ? 0 : (a - ShapeAlpha) * 255 / (255 - ShapeAlpha);
            pixels[i] = new XnaColor(w, w, w, w);
        }
    }

    public void Dispose()
    {
        foreach (var s in _made.Values) s.Dispose();
        _made.Clear();
    }
}
