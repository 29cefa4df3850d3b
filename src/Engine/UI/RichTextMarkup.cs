/*
 * Turns tagged text into a flat list of runs that each carry their complete style. Parse walks the
 * tag matches from left to right, collecting plain text in a buffer and tracking open styles in
 * stacks and counters local to the call. Before a style changes, the buffer is flushed, so text
 * already collected keeps the style it was read under. Strip reuses Parse and drops the styles, so
 * both agree on what counts as a tag.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Castellan.Engine;

/// <summary>One piece of rich text: a run of characters in one style, or an inline sprite.</summary>
public readonly record struct RichRun(string Text, Color? Color, string? Font, bool Bold, bool Italic, float? Size, string? SpriteName, int SpriteIndex)
{
    /// <summary>
    /// Tests for null, not emptiness: a sprite given by index only has an empty name and still
    /// counts.
    /// </summary>
    public bool IsSprite => SpriteName != null;
}

/// <summary>
/// The game's rich-text tags: &lt;color=#rrggbb[aa]&gt; or &lt;color=name&gt; ... &lt;/color&gt;, &lt;font="name"&gt; ... &lt;/font&gt;,
/// &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt; and the inline sprite &lt;sprite="name" index=n&gt; (or &lt;sprite=n&gt;, index only).
/// Anything else in angle brackets is kept as text. Tags nest; a stray closing tag is ignored.
/// </summary>
public static partial class RichTextMarkup
{
    /// <summary>
    /// Lookup ignores case. Note that "green" is the half-bright shade, while "lime" gives
    /// Color.Green.
    /// </summary>
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new Color(0, 0.5f, 0),
        ["blue"] = Color.Blue, ["yellow"] = new Color(1, 1, 0), ["orange"] = new Color(1, 0.65f, 0),
        ["grey"] = Color.Gray, ["gray"] = Color.Gray, ["aqua"] = new Color(0, 1, 1), ["cyan"] = new Color(0, 1, 1),
        ["lime"] = Color.Green, ["magenta"] = new Color(1, 0, 1), ["purple"] = new Color(0.5f, 0, 0.5f),
        ["brown"] = new Color(0.65f, 0.16f, 0.16f), ["silver"] = new Color(0.75f, 0.75f, 0.75f),
        ["olive"] = new Color(0.5f, 0.5f, 0), ["navy"] = new Color(0, 0, 0.5f), ["teal"] = new Color(0, 0.5f, 0.5f),
        ["maroon"] = new Color(0.5f, 0, 0),
    };

    /// <summary>
    /// Groups: 1 the closing slash, 2 the tag name, 3 the value after "=" with any quotes still on,
    /// 4 all further attributes as one string. A longer word such as &amp;lt;bold&amp;gt; doesn't
    /// match and stays text.
    /// </summary>
    [GeneratedRegex("<(/?)(color|font|b|i|size|sprite)(?:\\s*=\\s*(\"[^\"]*\"|[^\\s>]*))?((?:\\s+[a-zA-Z]+\\s*=\\s*(?:\"[^\"]*\"|[^\\s>]*))*)\\s*>", RegexOptions.IgnoreCase)]
    private static partial Regex TagRegex();

    [GeneratedRegex("([a-zA-Z]+)\\s*=\\s*(\"[^\"]*\"|[^\\s>]*)")]
    private static partial Regex AttrRegex();

    /// <summary>
    /// Names are tried before hex; surrounding quotes are accepted.
    /// </summary>
    public static bool TryParseColor(string value, out Color color)
    {
        value = Unquote(value);
        if (s_named.TryGetValue(value, out color)) return true;
        return Color.TryParseHex(value, out color);
    }

    /// <summary>Splits rich text into runs of one style and inline sprites.</summary>
    public static List<RichRun> Parse(string? text)
    {
        var runs = new List<RichRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new Stack<Color>();
        var fonts = new Stack<string>();
        var sizes = new Stack<float>();
        int bold = 0, italic = 0;
        var pos = 0;
        var sb = new StringBuilder();

        // Reads the styles as they stand when called, so it must run before a push, pop or count
        // change. An empty buffer adds no run, so adjacent tags leave no blank runs.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new RichRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, fonts.Count > 0 ? fonts.Peek() : null,
                bold > 0, italic > 0, sizes.Count > 0 ? sizes.Peek() : null, null, 0));
            sb.Clear();
        }

        foreach (Match m in TagRegex().Matches(text))
        {
            // In "a<b>c</b>" the first tag is at 1 with length 3: "a" is appended and pos becomes
            // 4, where "c" starts.
            sb.Append(text, pos, m.Index - pos);
            pos = m.Index + m.Length;
            var closing = m.Groups[1].Value == "/";
            var tag = m.Groups[2].Value.ToLowerInvariant();
            var value = m.Groups[3].Success ? Unquote(m.Groups[3].Value) : "";
            switch (tag)
            {
                case "color":
                    // An unreadable colour is put back as literal text, with no flush because the
                    // style is unchanged.
                    if (closing) { Flush(); if (colors.Count > 0) colors.Pop(); }
                    else if (TryParseColor(value, out var c)) { Flush(); colors.Push(c); }
                    else sb.Append(m.Value);
                    break;
                case "font":
                    Flush();
                    if (closing) { if (fonts.Count > 0) fonts.Pop(); }
                    else fonts.Push(value);
                    break;
                // Counting keeps y bold in "<b><b>x</b>y</b>"; the floor of 0 stops a stray
                // closing tag from cancelling a later opening one.
                case "b": Flush(); bold = closing ? Math.Max(0, bold - 1) : bold + 1; break;
                case "i": Flush(); italic = closing ? Math.Max(0, italic - 1) : italic + 1; break;
                case "size":
                    Flush();
                    if (closing) { if (sizes.Count > 0) sizes.Pop(); }
                    else if (float.TryParse(value.TrimEnd('p', 'x'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var size)) sizes.Push(size);
                    break;
                case "sprite":
                    if (closing) break;
                    Flush();
                    string? name = null;
                    var index = 0;
                    // A numeric value is the index, any other the name; attributes are read
                    // afterwards and override either.
                    if (int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var direct)) index = direct;
                    else if (value.Length > 0) name = value;
                    foreach (Match a in AttrRegex().Matches(m.Groups[4].Value))
                    {
                        var key = a.Groups[1].Value.ToLowerInvariant();
                        var v = Unquote(a.Groups[2].Value);
                        if (key == "index" && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i)) index = i;
                        else if (key == "name") name = v;
                    }
                    // Only the current colour carries over to a sprite; the empty name keeps
                    // IsSprite true.
                    runs.Add(new RichRun("", colors.Count > 0 ? colors.Peek() : null, null, false, false, null, name ?? "", index));
                    break;
            }
        }
        // Text after the last tag, or the whole input when there are no tags; styles left open
        // still apply.
        sb.Append(text, pos, text.Length - pos);
        Flush();
        return runs;
    }

    /// <summary>The text without its tags; each inline sprite becomes <paramref name="spritePlaceholder"/>.</summary>
    public static string Strip(string? text, string spritePlaceholder = "")
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.IsSprite ? spritePlaceholder : r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// The length check keeps a lone quote from matching as both ends, which would make the slice
    /// throw.
    /// </summary>
    private static string Unquote(string v) => v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;
}
