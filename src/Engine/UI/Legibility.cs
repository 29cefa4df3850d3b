namespace Castellan.Engine;

/// <summary>
/// One interface graphic as it was drawn in a frame: its box on the screen in pixels (origin top-left, y down; for a
/// text the laid-out block of its lines, not its rectangle), the alpha it was drawn with (its colour's times the
/// canvas groups'), the scissor box of the masks above it, for a text its glyphs' pixel size, and whether it catches
/// the pointer over its box. Listed in drawing order.
/// </summary>
public readonly record struct DrawnGraphic(Graphic Graphic, Rect Box, float Alpha, Rect? Clip, float TextPixels = 0, bool Blocks = false);

/// <summary>A drawn frame's pixels, opaque RGB rows from the top.</summary>
public sealed class ScreenPicture
{
    public ScreenPicture(int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException("a picture needs three bytes a pixel", nameof(rgb));
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgb { get; }

    /// <summary>The average colour of the pixels in the box (clamped to the picture), or null when none is in it.</summary>
    public Color? Average(Rect box)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(box.XMin));
        var y0 = Math.Max(0, (int)MathF.Floor(box.YMin));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(box.XMax));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(box.YMax));
        if (x1 <= x0 || y1 <= y0) return null;
        long r = 0, g = 0, b = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * Width + x) * 3;
                r += Rgb[i];
                g += Rgb[i + 1];
                b += Rgb[i + 2];
            }
        var n = (float)(x1 - x0) * (y1 - y0) * 255f;
        return new Color(r / n, g / n, b / n);
    }
}

/// <summary>
/// Whether every text a frame shows can be read, from what the interface laid out and the picture it drew:
/// <list type="bullet">
/// <item>a text's block stays inside the panel or card that holds it (the nearest object above it that draws an
/// image) and is not cut off by a mask or the screen's edge;</item>
/// <item>no later graphic is drawn over it, so no notice covers a counter (a highlight drawn round its panel
/// frames it rather than covering it, and a text whose whole panel lies under a later graphic that takes the
/// pointer, such as a menu opened over the button that opened it, is behind it and not checked);</item>
/// <item>its glyphs are at least <see cref="MinimumGlyphPixels"/> tall;</item>
/// <item>its colour stands out from the average of the picture behind it (the frame drawn without its texts) by the
/// WCAG 2 contrast ratios: 4.5:1, or 3:1 for text of <see cref="LargeTextPixels"/> and more.</item>
/// </list>
/// What is drawn before the last graphic that covers the whole screen, seen or catching the pointer (a popup's
/// backdrop, clear or dimming, a full-screen picture), lies behind it and is not checked: a popup that holds the
/// player's input may cover the screen it opens over, while a notice that lets the screen be played must not. A text wholly outside its mask or
/// the screen is not shown and not checked, and a scroll view's mask may cut what is scrolled to its edge; a graphic too faint to see (<see cref="VisibleAlpha"/>) neither counts
/// as a text nor as covering one.
/// </summary>
public static class Legibility
{
    public const float MinimumGlyphPixels = 12f;
    public const float LargeTextPixels = 24f;
    public const float NormalContrast = 4.5f;
    public const float LargeContrast = 3f;

    /// <summary>Below this alpha a graphic is not seen: it covers nothing and a text drawn with it is not read.</summary>
    public const float VisibleAlpha = 0.3f;

    /// <summary>A text counts as drawn under a graphic when the graphic's box covers this share of the text's block.</summary>
    public const float CoveredShare = 0.1f;

    /// <summary>Slack in pixels for a block that meets its panel's or mask's edge.</summary>
    public const float Slack = 2f;

    /// <param name="drawn">The graphics in drawing order.</param>
    /// <param name="withoutTexts">The same frame drawn without its texts: the picture behind them.</param>
    /// <param name="checkGlyphSize">Whether the glyph size rule applies.</param>
    public static List<string> Check(IReadOnlyList<DrawnGraphic> drawn, ScreenPicture withoutTexts, bool checkGlyphSize)
    {
        var problems = new List<string>();
        var screen = new Rect(0, 0, withoutTexts.Width, withoutTexts.Height);
        var behind = LastCovering(drawn, screen);
        var images = new Dictionary<SceneObject, DrawnGraphic>();
        for (var i = behind + 1; i < drawn.Count; i++)
            if (drawn[i].Graphic is not UIText && drawn[i].Alpha >= VisibleAlpha) images.TryAdd(drawn[i].Graphic.SceneObject, drawn[i]);

        for (var i = Math.Max(0, behind + 1); i < drawn.Count; i++)
        {
            var d = drawn[i];
            if (d.Graphic is not UIText text || d.Alpha < VisibleAlpha || d.Box.Width <= 0 || d.Box.Height <= 0 || text.PlainText.Trim().Length == 0) continue;
            var shown = d.Clip is { } clip ? Intersect(clip, screen) : screen;
            if (!shown.Overlaps(d.Box)) continue;
            var holder = HolderOf(text, images);
            if (HiddenBehind(drawn, i, holder?.Box ?? d.Box)) continue;
            var name = $"{PathOf(text.SceneObject)} \"{Shorten(text.PlainText)}\"";
            if (!Inside(d.Box, shown) && !(d.Clip is { } viewport && Inside(viewport, screen) && Scrolls(text))) problems.Add($"{name} is cut off by {(d.Clip != null && !Inside(d.Box, d.Clip.Value) ? "its mask" : "the screen's edge")}");
            if (holder != null && !Inside(d.Box, holder.Value.Box))
                problems.Add($"{name} spills out of {PathOf(holder.Value.Graphic.SceneObject)}");
            for (var j = i + 1; j < drawn.Count; j++)
            {
                var over = drawn[j];
                if (over.Alpha < VisibleAlpha || !Covers(over, d.Box) || Related(over.Graphic.SceneObject, text.SceneObject)) continue;
                if (holder is { } framed && Frames(over.Box, framed.Box)) continue;
                problems.Add($"{name} is drawn under {PathOf(over.Graphic.SceneObject)}");
                break;
            }
            if (checkGlyphSize && d.TextPixels < MinimumGlyphPixels - 0.01f)
                problems.Add($"{name} has glyphs {d.TextPixels:0.#} px tall");
            if (withoutTexts.Average(Intersect(d.Box, shown)) is { } back)
            {
                var needed = d.TextPixels >= LargeTextPixels ? LargeContrast : NormalContrast;
                foreach (var colour in ColoursOf(text))
                {
                    var seen = Color.Lerp(back, colour, Math.Clamp(colour.A * d.Alpha / Math.Max(text.DrawColor.A, 0.001f), 0f, 1f));
                    var ratio = ContrastRatio(seen, back);
                    if (ratio >= needed) continue;
                    problems.Add($"{name} has a contrast of {ratio:0.0}:1 with the picture behind it ({colour.ToHex()} on {back.ToHex()}), needs {needed:0.#}:1");
                    break;
                }
            }
        }
        return problems;
    }

    /// <summary>The WCAG 2 contrast ratio of two opaque colours, from 1 to 21.</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The WCAG 2 relative luminance of an sRGB colour.</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>The index of the last visible graphic whose box covers the whole screen, or -1.</summary>
    private static int LastCovering(IReadOnlyList<DrawnGraphic> drawn, Rect screen)
    {
        for (var i = drawn.Count - 1; i >= 0; i--)
        {
            var d = drawn[i];
            if (d.Graphic is UIText || (d.Alpha < VisibleAlpha && !d.Blocks)) continue;
            var box = d.Clip is { } clip ? Intersect(d.Box, clip) : d.Box;
            if (Inside(screen, box)) return i;
        }
        return -1;
    }

    /// <summary>The colours a text's characters are drawn in: its own, and those of its colour tags.</summary>
    private static IEnumerable<Color> ColoursOf(UIText text)
    {
        var own = text.DrawColor;
        if (!text.RichText) { yield return own; yield break; }
        var seen = new HashSet<Color>();
        foreach (var run in RichTextMarkup.Parse(text.Text))
        {
            if (run.IsSprite || run.Text.Trim().Length == 0) continue;
            var c = run.Color is { } tagged ? tagged.WithAlpha(tagged.A * own.A) : own;
            if (seen.Add(c)) yield return c;
        }
    }

    /// <summary>Whether the text lies in a scroll view, whose mask cuts what is scrolled past its edge.</summary>
    private static bool Scrolls(UIText text)
    {
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollRect>() != null) return true;
        return false;
    }

    /// <summary>The nearest object above the text that draws a visible image: the panel or card holding it.</summary>
    private static DrawnGraphic? HolderOf(UIText text, Dictionary<SceneObject, DrawnGraphic> images)
    {
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true }) return null;
            if (images.TryGetValue(t.SceneObject, out var holder)) return holder;
        }
        return null;
    }

    /// <summary>Whether a graphic drawn after the text that takes the pointer holds the text's whole panel: a panel
    /// opened over it (a menu over the button that opened it), which the player works in instead.</summary>
    private static bool HiddenBehind(IReadOnlyList<DrawnGraphic> drawn, int index, Rect panel)
    {
        for (var j = index + 1; j < drawn.Count; j++)
        {
            var over = drawn[j];
            if (!over.Blocks || over.Alpha < VisibleAlpha || over.Graphic is UIText) continue;
            var box = over.Clip is { } clip ? Intersect(over.Box, clip) : over.Box;
            if (Inside(panel, box) && !Frames(box, panel)) return true;
        }
        return false;
    }

    /// <summary>A graphic drawn round the text's panel (a highlight ring): its box holds the panel's and is at most
    /// <see cref="FrameGrowth"/> times its area.</summary>
    private static bool Frames(Rect frame, Rect panel) =>
        Inside(panel, frame) && frame.Width * frame.Height <= FrameGrowth * panel.Width * panel.Height;

    /// <summary>How much bigger than a panel a highlight drawn round it may be.</summary>
    public const float FrameGrowth = 2f;

    private static bool Covers(DrawnGraphic over, Rect block)
    {
        var box = over.Clip is { } clip ? Intersect(over.Box, clip) : over.Box;
        var common = Intersect(box, block);
        return common.Width * common.Height >= CoveredShare * block.Width * block.Height && common.Width * common.Height > 4;
    }

    /// <summary>One object is the other or above it: a parent draws before its children and a text's own parts
    /// belong to it.</summary>
    private static bool Related(SceneObject a, SceneObject b) => a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);

    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - Slack && inner.YMin >= outer.YMin - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.XMin, b.XMin);
        var y0 = MathF.Max(a.YMin, b.YMin);
        return Rect.MinMax(x0, y0, MathF.Max(x0, MathF.Min(a.XMax, b.XMax)), MathF.Max(y0, MathF.Min(a.YMax, b.YMax)));
    }

    private static string PathOf(SceneObject so)
    {
        var names = new List<string>();
        for (var t = so.Transform; t != null && names.Count < 4; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Shorten(string text)
    {
        var one = text.ReplaceLineEndings(" ");
        return one.Length <= 24 ? one : one[..24] + "…";
    }
}
