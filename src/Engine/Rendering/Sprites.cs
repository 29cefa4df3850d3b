using System.Numerics;
using System.Text.Json;

namespace Castellan.Engine;

/// <summary>A PNG file of the content folder; its size is read from the file header (no pixels are decoded here).</summary>
public sealed class Texture
{
    private static readonly Dictionary<string, Texture> s_cache = new(StringComparer.Ordinal);

    private Texture(string path, int width, int height)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    /// <summary>Path relative to the content folder.</summary>
    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Slot the window backend uses for its GPU copy.</summary>
    public object? BackendHandle { get; set; }

    public static Texture? Load(string contentPath)
    {
        if (s_cache.TryGetValue(contentPath, out var t)) return t;
        var full = Content.FullPath(contentPath);
        if (full == null || !File.Exists(full))
        {
            Log.Error($"Texture not found: {contentPath}");
            return null;
        }
        if (!TryReadPngSize(full, out var w, out var h))
        {
            Log.Error($"Texture is not a PNG file: {contentPath}");
            return null;
        }
        t = new Texture(contentPath, w, h);
        s_cache[contentPath] = t;
        return t;
    }

    /// <summary>A texture made in memory (for generated pictures); the backend uploads <see cref="Pixels"/> (RGBA, straight alpha).</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba) => new(name, width, height) { Pixels = rgba };

    public byte[]? Pixels { get; private init; }

    internal static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(header) < 24) return false;
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(sig)) return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        return width > 0 && height > 0;
    }

    internal static void ClearCache() => s_cache.Clear();
}

/// <summary>A rectangle of a texture with a pivot, pixels per world unit and an optional 9-slice border.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Pixel rectangle in the texture, origin at the texture's top-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>Pivot in 0..1 of the rectangle, origin bottom-left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>9-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}

/// <summary>
/// The game's sprites by name, read from the art manifest "art/sprites.json":
/// [{"name", "file", "width", "height", "pivot": [x, y], "pixelsPerUnit", "border": [l, b, r, t], "rect": [x, y, w, h]}].
/// </summary>
public static class Sprites
{
    private static Dictionary<string, Sprite>? s_sprites;
    private static readonly HashSet<string> s_reported = new();

    public const string ManifestPath = "art/sprites.json";

    static Sprites() => Runtime.OnReset(() => s_reported.Clear());

    private sealed class Entry
    {
        public string Name = "";
        public string File = "";
        public float[]? Pivot;
        public float PixelsPerUnit = 100f;
        public float[]? Border;
        public float[]? Rect;
    }

    public static IReadOnlyDictionary<string, Sprite> All => s_sprites ??= LoadManifest();

    public static void Add(Sprite sprite)
    {
        ((Dictionary<string, Sprite>)All)[sprite.Name] = sprite;
        Version++;
    }

    /// <summary>Changes whenever a sprite is added or the manifest is dropped.</summary>
    public static int Version { get; private set; }

    /// <summary>The sprite with this name; a missing name is logged once and gives null.</summary>
    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (All.TryGetValue(name, out var s)) return s;
        if (s_reported.Add(name)) Log.Warning($"Sprite not found: {name}");
        return null;
    }

    public static bool Has(string name) => All.ContainsKey(name);

    /// <summary>Drops the loaded manifest so the next use reads it again.</summary>
    public static void Reload()
    {
        s_sprites = null;
        Version++;
        Texture.ClearCache();
    }

    private static Dictionary<string, Sprite> LoadManifest()
    {
        var dict = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (!Content.Exists(ManifestPath)) return dict;
        List<Entry>? entries;
        try
        {
            // a plain list of entries, or an object whose "sprites" holds the list (the art generator writes that)
            using var doc = JsonDocument.Parse(Content.ReadText(ManifestPath) ?? "[]", new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var list = doc.RootElement;
            if (list.ValueKind == JsonValueKind.Object)
                list = list.EnumerateObject().FirstOrDefault(p => p.Name.Equals("sprites", StringComparison.OrdinalIgnoreCase)).Value;
            entries = list.ValueKind == JsonValueKind.Array ? list.Deserialize<List<Entry>>(Content.JsonOptions) : throw new JsonException("no list of sprites");
        }
        catch (JsonException ex)
        {
            Log.Error($"Sprite manifest {ManifestPath} is malformed: {ex.Message}");
            return dict;
        }
        foreach (var e in entries ?? new())
        {
            var tex = Texture.Load("art/" + e.File);
            if (tex == null) continue;
            Rect? rect = e.Rect is { Length: 4 } r ? new Rect(r[0], r[1], r[2], r[3]) : null;
            Vector2? pivot = e.Pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : null;
            var border = e.Border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : default;
            dict[e.Name] = new Sprite(e.Name, tex, rect, pivot, e.PixelsPerUnit, border);
        }
        return dict;
    }
}
