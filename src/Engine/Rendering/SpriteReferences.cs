using System.Text.Json;
using System.Text.RegularExpressions;

namespace Castellan.Engine;

/// <summary>
/// Finds the sprite names the content files use that the art index does not know: values of fields whose name
/// mentions a sprite, an icon or a scaffold, and every rich-text &lt;sprite="..."&gt; tag (against the inline
/// sprite atlases). The art folder itself is not searched. This is the art tool's quick scan of every file, by
/// field name; the game's content pass resolves the fields its definition types mark (<see cref="SpriteNames"/>).
/// </summary>
public static partial class SpriteReferences
{
    [GeneratedRegex("<sprite=\\\\?\"([^\"\\\\]+)\\\\?\"")]
    private static partial Regex SpriteTag();

    /// <summary>Adds every unresolved reference under <paramref name="contentDir"/> to <paramref name="report"/>; returns how many references were read.</summary>
    public static int Check(string contentDir, ContentReport report)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentDir, "art", "sprites.json"))))
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray()) names.Add(s.GetProperty("name").GetString()!);
        var inline = new HashSet<string>(StringComparer.Ordinal);
        var inlinePath = Path.Combine(contentDir, "art", "richtext", "sprites.json");
        if (File.Exists(inlinePath))
            using (var doc = JsonDocument.Parse(File.ReadAllText(inlinePath)))
                foreach (var a in doc.RootElement.GetProperty("atlases").EnumerateArray()) inline.Add(a.GetProperty("name").GetString()!);

        var refs = 0;
        var artDir = Path.Combine(contentDir, "art") + Path.DirectorySeparatorChar;
        foreach (var file in Directory.GetFiles(contentDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.StartsWith(artDir, StringComparison.Ordinal)) continue;
            var rel = Path.GetRelativePath(contentDir, file);
            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
            catch (JsonException ex) { report.Add(rel, "", $"not readable JSON ({ex.Message})"); continue; }
            using (doc) Walk(doc.RootElement, "", rel);
        }
        return refs;

        void Walk(JsonElement e, string key, string file)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject()) Walk(p.Value, p.Name, file);
                    break;
                case JsonValueKind.Array:
                    foreach (var v in e.EnumerateArray()) Walk(v, key, file);
                    break;
                case JsonValueKind.String:
                    var s = e.GetString() ?? "";
                    foreach (Match m in SpriteTag().Matches(s))
                    {
                        refs++;
                        if (!inline.Contains(m.Groups[1].Value)) report.Add(file, key, $"no inline sprite asset '{m.Groups[1].Value}'");
                    }
                    var k = key.ToLowerInvariant();
                    if (s.Length > 0 && !s.StartsWith('<') && (k.Contains("sprite") || k.Contains("icon") || k.Contains("scaffold")))
                    {
                        refs++;
                        if (!names.Contains(s)) report.AddMissingSprite(file, key, s);
                    }
                    break;
            }
        }
    }
}
