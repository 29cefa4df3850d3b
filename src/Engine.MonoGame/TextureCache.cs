using Microsoft.Xna.Framework.Graphics;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// GPU copies of the engine's textures. Content PNGs are decoded with premultiplied alpha (what the sprite
/// batch's default blend expects) and cached by content path; textures made in memory are uploaded once and kept
/// in their <see cref="Texture.BackendHandle"/>. A file that fails to load is logged once and then skipped.
/// World art (<see cref="GetWorld"/>) gets a second copy with mip levels, each half the size of the one above
/// (2x2 averages of the premultiplied pixels), so a zoomed-out camera samples smaller pictures instead of
/// skipping pixels.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _generated = new();
    private readonly Dictionary<Texture2D, Texture2D> _mipmapped = new(ReferenceEqualityComparer.Instance);
    private Texture2D? _white;

    public TextureCache(GraphicsDevice device) => _device = device;

    /// <summary>A 1x1 white texture for filled rectangles.</summary>
    public Texture2D White
    {
        get
        {
            if (_white == null)
            {
                _white = new Texture2D(_device, 1, 1);
                _white.SetData(new[] { Microsoft.Xna.Framework.Color.White });
            }
            return _white;
        }
    }

    public int Count => _byPath.Count(p => p.Value != null) + _generated.Count;

    /// <summary>The GPU texture of an engine texture, or null when it can't be loaded.</summary>
    public Texture2D? Get(Texture? texture)
    {
        if (texture == null) return null;
        if (texture.BackendHandle is Texture2D { IsDisposed: false } cached) return cached;
        Texture2D? t;
        if (texture.Pixels != null) t = Upload(texture);
        else t = Load(texture.Path);
        texture.BackendHandle = t;
        return t;
    }

    /// <summary>The mipmapped GPU texture of an engine texture drawn in the world, or null when it can't be loaded.</summary>
    public Texture2D? GetWorld(Texture? texture)
    {
        var plain = Get(texture);
        if (plain == null) return null;
        if (_mipmapped.TryGetValue(plain, out var mip) && !mip.IsDisposed) return mip;
        mip = WithMipLevels(plain);
        _mipmapped[plain] = mip;
        return mip;
    }

    /// <summary>A copy of <paramref name="source"/> with its full chain of mip levels.</summary>
    private Texture2D WithMipLevels(Texture2D source)
    {
        int w = source.Width, h = source.Height;
        var pixels = new byte[w * h * 4];
        source.GetData(pixels);
        var t = new Texture2D(_device, w, h, true, SurfaceFormat.Color) { Name = source.Name };
        t.SetData(0, null, pixels, 0, pixels.Length);
        for (var level = 1; level < t.LevelCount; level++)
        {
            (pixels, w, h) = HalfSize(pixels, w, h);
            t.SetData(level, null, pixels, 0, pixels.Length);
        }
        return t;
    }

    /// <summary>The next mip level of an RGBA picture: each pixel the rounded average of a 2x2 block (the last row
    /// or column of an odd size is used twice).</summary>
    public static (byte[] pixels, int width, int height) HalfSize(byte[] pixels, int width, int height)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        var result = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            for (var x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = pixels[(y0 * width + x0) * 4 + c] + pixels[(y0 * width + x1) * 4 + c]
                              + pixels[(y1 * width + x0) * 4 + c] + pixels[(y1 * width + x1) * 4 + c];
                    result[(y * w + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        }
        return (result, w, h);
    }

    /// <summary>The GPU texture of a PNG under the content folder, cached by path.</summary>
    public Texture2D? Load(string contentPath)
    {
        if (_byPath.TryGetValue(contentPath, out var t)) return t;
        t = null;
        var full = Content.FullPath(contentPath);
        if (full == null || !File.Exists(full)) Log.Error($"Texture not found: {contentPath}");
        else
        {
            try
            {
                using var fs = File.OpenRead(full);
                t = Texture2D.FromStream(_device, fs, DefaultColorProcessors.PremultiplyAlpha);
                t.Name = contentPath;
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException or NotSupportedException or UnauthorizedAccessException)
            {
                Log.Error($"Texture {contentPath} could not be read: {ex.Message}");
            }
        }
        _byPath[contentPath] = t;
        return t;
    }

    private Texture2D? Upload(Texture texture)
    {
        var pixels = texture.Pixels!;
        if (pixels.Length < texture.Width * texture.Height * 4)
        {
            Log.Error($"Texture {texture.Path} has too few pixels for {texture.Width}x{texture.Height}");
            return null;
        }
        var data = pixels[..(texture.Width * texture.Height * 4)];
        DefaultColorProcessors.PremultiplyAlpha(data);
        var t = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Path };
        t.SetData(data);
        _generated.Add(t);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _byPath.Values) t?.Dispose();
        foreach (var t in _generated) t.Dispose();
        foreach (var t in _mipmapped.Values) t.Dispose();
        _mipmapped.Clear();
        _byPath.Clear();
        _generated.Clear();
        _white?.Dispose();
        _white = null;
    }
}
