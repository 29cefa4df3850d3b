using System.Text.Json;

namespace Castellan.Engine;

/// <summary>
/// The inline sprites of rich text, from "art/richtext/sprites.json":
/// {"atlases": [{"name", "file", "glyphs": [{"index", "name", "rect": [x, y, w, h]}]}]} (rects in pixels from the
/// atlas's top-left). <c>&lt;sprite="atlas" index=n&gt;</c> is glyph n of that atlas; without a name the first
/// atlas is meant. A missing atlas or index is logged once and gives null.
/// </summary>
public static class RichTextSprites
{
    public const string ManifestPath = "art/richtext/sprites.json";

    private static Dictionary<string, Dictionary<int, Sprite>>? s_atlases;
    private static string? s_first;
    private static readonly HashSet<string> s_reported = new();

    static RichTextSprites() => Runtime.OnReset(() => { s_atlases = null; s_first = null; s_reported.Clear(); });

    private sealed class Manifest
    {
        public List<Atlas>? Atlases;
    }

    private sealed class Atlas
    {
        public string Name = "";
        public string File = "";
        public List<Glyph>? Glyphs;
    }

    private sealed class Glyph
    {
        public int Index;
        public string Name = "";
        public float[]? Rect;
    }

    /// <summary>Whether the manifest holds an atlas of this name.</summary>
    public static bool HasAtlas(string name) => (s_atlases ??= Load()).ContainsKey(name);

    public static Sprite? Get(string? atlas, int index)
    {
        var all = s_atlases ??= Load();
        var name = string.IsNullOrEmpty(atlas) ? s_first : atlas;
        if (name != null && all.TryGetValue(name, out var glyphs) && glyphs.TryGetValue(index, out var sprite)) return sprite;
        var key = $"{atlas}#{index}";
        if (s_reported.Add(key)) Log.Warning($"Inline sprite not found: \"{atlas}\" index {index}");
        return null;
    }

    private static Dictionary<string, Dictionary<int, Sprite>> Load()
    {
        var result = new Dictionary<string, Dictionary<int, Sprite>>(StringComparer.Ordinal);
        if (!Content.Exists(ManifestPath)) return result;
        Manifest? manifest;
        try { manifest = JsonSerializer.Deserialize<Manifest>(Content.ReadText(ManifestPath) ?? "{}", Content.JsonOptions); }
        catch (JsonException ex)
        {
            Log.Error($"Inline sprite manifest {ManifestPath} is malformed: {ex.Message}");
            return result;
        }
        foreach (var atlas in manifest?.Atlases ?? new())
        {
            var texture = Texture.Load("art/richtext/" + atlas.File);
            if (texture == null) continue;
            var glyphs = new Dictionary<int, Sprite>();
            foreach (var g in atlas.Glyphs ?? new())
            {
                if (g.Rect is not { Length: 4 } r) continue;
                glyphs[g.Index] = new Sprite($"{atlas.Name}/{g.Name}", texture, new Rect(r[0], r[1], r[2], r[3]));
            }
            result[atlas.Name] = glyphs;
            s_first ??= atlas.Name;
        }
        return result;
    }
}
