using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaPoint = Microsoft.Xna.Framework.Point;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Copies of the world's sprite textures packed into a few large pages with mip levels, made on first use, so sprites
/// of many textures (a battle's units sorted by height, each animation frame a file of its own, with their outlines)
/// draw from one texture and the sprite batch does not break its batch at every sprite. Each copy sits in a cell
/// aligned to <see cref="Align"/> pixels with a <see cref="Border"/> round it that repeats its edge pixels, and every
/// mip level of a cell is made from that cell alone, so filtering at a copy's edges and its smaller levels sample
/// what the texture's own would (down to the level where a cell is one pixel of alignment wide).
/// Textures too large for a page are drawn from themselves.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>Textures wider or taller than this keep their own texture.</summary>
    public const int MaxPacked = 512;
    /// <summary>Cells start and end on multiples of this, so their first mip levels halve exactly.</summary>
    public const int Align = 32;
    /// <summary>Pixels of repeated edge round each copy.</summary>
    public const int Border = 16;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<Texture2D, (Texture2D Page, XnaPoint Offset)> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Texture2D Texture, ShelfPacker Packer)> _pages = new();

    public SpriteAtlas(GraphicsDevice device) => _device = device;

    /// <summary>Goes up with every copy put into a page (a page's pixels, its smaller levels included, changed).</summary>
    public int Version { get; private set; }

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
        if (texture is not RenderTarget2D && texture.Format == SurfaceFormat.Color
            && texture.Width <= MaxPacked && texture.Height <= MaxPacked)
        {
            var pixels = new XnaColor[texture.Width * texture.Height];
            texture.GetData(0, null, pixels, 0, pixels.Length);
            int cw = RoundUp(texture.Width + 2 * Border), ch = RoundUp(texture.Height + 2 * Border);
            var cell = WithBorder(pixels, texture.Width, texture.Height, cw, ch);
            var (page, at) = Place(cw, ch);
            var bytes = new byte[cell.Length * 4];
            for (var i = 0; i < cell.Length; i++)
            {
                bytes[4 * i] = cell[i].R;
                bytes[4 * i + 1] = cell[i].G;
                bytes[4 * i + 2] = cell[i].B;
                bytes[4 * i + 3] = cell[i].A;
            }
            int w = cw, h = ch;
            for (var level = 0; level < page.LevelCount; level++)
            {
                int x = at.X >> level, y = at.Y >> level;
                int lw = Math.Min(w, Math.Max(1, PageSize >> level) - x), lh = Math.Min(h, Math.Max(1, PageSize >> level) - y);
                if (lw > 0 && lh > 0)
                {
                    var rows = lw == w ? bytes : Crop(bytes, w, lw, lh);
                    page.SetData(level, new XnaRectangle(x, y, lw, lh), rows, 0, lw * lh * 4);
                }
                if (w == 1 && h == 1) break;
                (bytes, w, h) = TextureCache.HalfSize(bytes, w, h);
            }
            p = (page, new XnaPoint(at.X + Border, at.Y + Border));
            Version++;
        }
        _placed[texture] = p;
        return p;
    }

    private static int RoundUp(int v) => (v + Align - 1) / Align * Align;

    private static byte[] Crop(byte[] bytes, int w, int lw, int lh)
    {
        var result = new byte[lw * lh * 4];
        for (var y = 0; y < lh; y++) Array.Copy(bytes, y * w * 4, result, y * lw * 4, lw * 4);
        return result;
    }

    private (Texture2D Page, XnaPoint At) Place(int w, int h)
    {
        foreach (var (page, packer) in _pages)
            if (packer.TryPlace(w, h) is { } at) return (page, at);
        var texture = new Texture2D(_device, PageSize, PageSize, true, SurfaceFormat.Color) { Name = $"sprite atlas {_pages.Count}" };
        var fresh = new ShelfPacker(PageSize, PageSize);
        _pages.Add((texture, fresh));
        return (texture, fresh.TryPlace(w, h)!.Value);
    }

    /// <summary>The <paramref name="w"/> by <paramref name="h"/> image in a <paramref name="cellW"/> by <paramref name="cellH"/>
    /// cell, <see cref="Border"/> pixels in from its top-left corner, the rest of the cell repeating the nearest edge
    /// pixel (the corners the corner pixels).</summary>
    public static XnaColor[] WithBorder(XnaColor[] pixels, int w, int h, int cellW, int cellH)
    {
        var result = new XnaColor[cellW * cellH];
        for (var y = 0; y < cellH; y++)
        {
            var sy = Math.Clamp(y - Border, 0, h - 1);
            for (var x = 0; x < cellW; x++) result[y * cellW + x] = pixels[sy * w + Math.Clamp(x - Border, 0, w - 1)];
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
