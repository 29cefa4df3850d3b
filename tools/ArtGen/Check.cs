using System.Text.Json;
using System.Text.RegularExpressions;

namespace Castellan.ArtGen;

/// <summary>
/// Developer and CI aid: every sprite name the definitions under content/ use (values of fields whose name
/// mentions a sprite, an icon or a scaffold) and every rich-text &lt;sprite="..."&gt; tag must resolve in the
/// art index. Prints each unresolved name with its file and field; the exit code is the number of misses.
/// </summary>
public static partial class Check
{
    [GeneratedRegex("<sprite=\\\\?\"([^\"\\\\]+)\\\\?\"")]
    private static partial Regex SpriteTag();

    public static int Run(string contentDir)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentDir, "art", "sprites.json"))))
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray()) names.Add(s.GetProperty("name").GetString()!);
        var inline = new HashSet<string>(StringComparer.Ordinal);
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentDir, "art", "richtext", "sprites.json"))))
            foreach (var a in doc.RootElement.GetProperty("atlases").EnumerateArray()) inline.Add(a.GetProperty("name").GetString()!);

        int misses = 0, refs = 0;
        var artDir = Path.Combine(contentDir, "art") + Path.DirectorySeparatorChar;
        foreach (var file in Directory.GetFiles(contentDir, "*.json", SearchOption.AllDirectories).Order())
        {
            if (file.StartsWith(artDir)) continue;
            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
            catch (JsonException ex) { Console.WriteLine($"{Rel(contentDir, file)}: not readable JSON ({ex.Message})"); misses++; continue; }
            using (doc) Walk(doc.RootElement, "", file);
        }
        Console.WriteLine($"ArtGen check: {refs} references, {misses} unresolved");
        return misses;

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
                        if (!inline.Contains(m.Groups[1].Value)) { misses++; Console.WriteLine($"{Rel(contentDir, file)}: {key}: no inline sprite asset '{m.Groups[1].Value}'"); }
                    }
                    var k = key.ToLowerInvariant();
                    if (s.Length > 0 && !s.StartsWith('<') && (k.Contains("sprite") || k.Contains("icon") || k.Contains("scaffold")))
                    {
                        refs++;
                        if (!names.Contains(s)) { misses++; Console.WriteLine($"{Rel(contentDir, file)}: {key}: no sprite '{s}'"); }
                    }
                    break;
            }
        }
    }

    private static string Rel(string root, string file) => Path.GetRelativePath(root, file);
}
