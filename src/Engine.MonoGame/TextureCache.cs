using Microsoft.Xna.Framework.Graphics;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// GPU copies of the engine's textures. Content PNGs are decoded with premultiplied alpha (what the sprite
/// batch's default blend expects) and cached by content path; textures made in memory are uploaded once and kept
/// in their <see cref="Texture.BackendHandle"/>. A file that fails to load is logged once and then skipped.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _generated = new();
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
        _byPath.Clear();
        _generated.Clear();
        _white?.Dispose();
        _white = null;
    }
}
