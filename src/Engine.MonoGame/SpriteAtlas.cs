using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaPoint = Microsoft.Xna.Framework.Point;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Copies of the world's small sprite textures packed into a few large pages, made on first use, so sprites of many
/// textures (a battle's units sorted by height, each animation frame a file of its own, with their outlines) draw from
/// one texture and the sprite batch does not break its batch at every sprite. Each copy has a one-pixel border that
/// repeats its edge pixels, so filtering at its edges samples what a clamped texture of its own would.
/// Textures too large for a page are drawn from themselves.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>Textures wider or taller than this keep their own texture.</summary>
    public const int MaxPacked = 512;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<Texture2D, (Texture2D Page, XnaPoint Offset)> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Texture2D Texture, ShelfPacker Packer)> _pages = new();

    public SpriteAtlas(GraphicsDevice device) => _device = device;

    /// <summary>Pages made so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>
    /// Where to draw <paramref name="texture"/> from: its page and the offset of its copy there (add it to source
    /// rectangles), or the texture itself at offset zero when it is not packed.
    /// </summary>
    public (Texture2D Texture, XnaPoint Offset) Of(Texture2D texture)
    {
        if (_placed.TryGetValue(texture, out var p) && !p.Page.IsDisposed) return p;
        p = (texture, XnaPoint.Zero);
        if (texture is not RenderTarget2D && texture.LevelCount == 1 && texture.Format == SurfaceFormat.Color
            && texture.Width <= MaxPacked && texture.Height <= MaxPacked)
        {
            var pixels = new XnaColor[texture.Width * texture.Height];
            texture.GetData(0, null, pixels, 0, pixels.Length);
            var bordered = WithBorder(pixels, texture.Width, texture.Height);
            var (page, at) = Place(texture.Width + 2, texture.Height + 2);
            page.SetData(0, new XnaRectangle(at.X, at.Y, texture.Width + 2, texture.Height + 2), bordered, 0, bordered.Length);
            p = (page, new XnaPoint(at.X + 1, at.Y + 1));
        }
        _placed[texture] = p;
        return p;
    }

    private (Texture2D Page, XnaPoint At) Place(int w, int h)
    {
        foreach (var (page, packer) in _pages)
            if (packer.TryPlace(w, h) is { } at) return (page, at);
        var texture = new Texture2D(_device, PageSize, PageSize, false, SurfaceFormat.Color) { Name = $"sprite atlas {_pages.Count}" };
        var fresh = new ShelfPacker(PageSize, PageSize);
        _pages.Add((texture, fresh));
        return (texture, fresh.TryPlace(w, h)!.Value);
    }

    /// <summary>The <paramref name="w"/> by <paramref name="h"/> image with a one-pixel border round it that repeats its edge
    /// pixels (the corners repeat the corner pixels).</summary>
    public static XnaColor[] WithBorder(XnaColor[] pixels, int w, int h)
    {
        var bw = w + 2;
        var result = new XnaColor[bw * (h + 2)];
        for (var y = 0; y < h + 2; y++)
        {
            var sy = Math.Clamp(y - 1, 0, h - 1);
            for (var x = 0; x < bw; x++) result[y * bw + x] = pixels[sy * w + Math.Clamp(x - 1, 0, w - 1)];
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var (page, _) in _pages) page.Dispose();
        _pages.Clear();
        _placed.Clear();
    }
}

/// <summary>Places rectangles in a page row by row (shelves as tall as their tallest rectangle), left to right.</summary>
public sealed class ShelfPacker
{
    private readonly int _width;
    private readonly int _height;
    private int _x;
    private int _y;
    private int _shelf;

    public ShelfPacker(int width, int height) => (_width, _height) = (width, height);

    /// <summary>The top-left corner for a <paramref name="w"/> by <paramref name="h"/> rectangle, or null when the page is full for it.</summary>
    public XnaPoint? TryPlace(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > _width || h > _height) return null;
        if (_x + w > _width)
        {
            _y += _shelf;
            _x = 0;
            _shelf = 0;
        }
        if (_y + h > _height) return null;
        var at = new XnaPoint(_x, _y);
        _x += w;
        _shelf = Math.Max(_shelf, h);
        return at;
    }
}
