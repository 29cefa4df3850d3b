using System.Text;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Turns the game's rich text into plain text plus one colour per character for drawing: "&lt;color=#RRGGBB&gt;"
/// (or "#RRGGBBAA", "#RGB", or a plain name such as "red") and "&lt;/color&gt;" nest; "&lt;b&gt;", "&lt;i&gt;",
/// "&lt;u&gt;", "&lt;size=..&gt;" and their closing tags are dropped (the faces carry their own weight). Anything
/// else in angle brackets is kept as text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new(1f, 0.65f, 0f), ["cyan"] = new(0f, 1f, 1f), ["magenta"] = new(1f, 0f, 1f),
    };

    private static readonly string[] s_dropped = { "b", "/b", "i", "/i", "u", "/u", "/size" };

    /// <summary>The text without its tags, and each remaining character's colour (the tag colour times <paramref name="baseColor"/>).</summary>
    public static (string text, Color[] colors) Parse(string source, Color baseColor)
    {
        var sb = new StringBuilder(source.Length);
        var colors = new List<Color>(source.Length);
        var stack = new Stack<Color>();
        var current = baseColor;
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                var end = source.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = source.Substring(i + 1, end - i - 1).Trim();
                    if (TryApply(tag, baseColor, stack, ref current))
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(source[i]);
            colors.Add(current);
            i++;
        }
        return (sb.ToString(), colors.ToArray());
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string source) => Parse(source, Color.White).text;

    private static bool TryApply(string tag, Color baseColor, Stack<Color> stack, ref Color current)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"', '\'');
            Color c;
            if (value.StartsWith('#')) { if (!Color.TryParseHex(value, out c)) return false; }
            else if (!s_named.TryGetValue(value, out c)) return false;
            stack.Push(current);
            current = c * baseColor;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            current = stack.Count > 0 ? stack.Pop() : baseColor;
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return true;
        foreach (var d in s_dropped)
            if (tag.Equals(d, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
