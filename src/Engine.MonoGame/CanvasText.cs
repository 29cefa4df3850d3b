using System.Globalization;
using System.Text;
using FontStashSharp;
using FontStashSharp.RichText;
using XnaPoint = Microsoft.Xna.Framework.Point;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// The one converter from the game's rich-text tags (&lt;color&gt;, &lt;font&gt;, &lt;sprite&gt;; see
/// <see cref="RichTextMarkup"/>) to the font library's layout commands. The commands use a private prefix
/// (<see cref="CommandPrefix"/>, a control character the game's texts never hold), so every '/' of the game's text
/// stays plain text; the prefix character itself is taken out of the text. Bold, italic and size tags are dropped
/// (each face carries its own weight; a whole text is bold through the font library's bold faces).
/// </summary>
public static class CanvasTextMarkup
{
    public const char CommandPrefix = '\u001B';

    /// <summary>Layout commands for rich text (or plain text with the prefix character taken out when <paramref name="rich"/> is false).</summary>
    public static string ToLayoutText(string? text, bool rich)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        if (!rich) return SplitSlashPairs(text.Replace(CommandPrefix.ToString(), string.Empty), CommandPrefix + "cd");
        var sb = new StringBuilder(text.Length + 16);
        Color? colour = null;
        string? font = null;
        foreach (var run in RichTextMarkup.Parse(text))
        {
            if (run.Color != colour)
            {
                if (run.Color is { } c) sb.Append(CommandPrefix).Append("c[").Append(Hex(c)).Append(']');
                else sb.Append(CommandPrefix).Append("cd");
                colour = run.Color;
            }
            if (run.IsSprite)
            {
                sb.Append(CommandPrefix).Append("i[").Append(run.SpriteName).Append(':').Append(run.SpriteIndex.ToString(CultureInfo.InvariantCulture)).Append(']');
                continue;
            }
            if (run.Font != font)
            {
                if (string.IsNullOrEmpty(run.Font)) sb.Append(CommandPrefix).Append("fd");
                else sb.Append(CommandPrefix).Append("f[").Append(run.Font.Replace("]", string.Empty)).Append(']');
                font = run.Font;
            }
            foreach (var ch in run.Text)
            {
                if (ch == CommandPrefix) continue;
                if (ch == '\n') sb.Append(CommandPrefix).Append('n');
                else if (ch == '/' && sb.Length > 0 && sb[^1] == '/') sb.Append(ColourCommand(colour)).Append(ch);
                else if (ch != '\r') sb.Append(ch);
            }
        }
        return sb.ToString();
    }

    private static string Hex(Color c) => "#" + c.ToHex().Substring(1, 6);

    private static string ColourCommand(Color? colour) =>
        colour is { } c ? CommandPrefix + "c[" + Hex(c) + "]" : CommandPrefix + "cd";

    // The layout reads two slashes in a row as one escaped slash (drawing one and measuring neither right), even
    // under a private command prefix: a command that changes nothing between them keeps both, at their true width.
    private static string SplitSlashPairs(string text, string separator) =>
        text.Contains("//", StringComparison.Ordinal) ? text.Replace("//", "/" + separator + "/").Replace("//", "/" + separator + "/") : text;

    /// <summary>The sprite of an inline image command "atlas:index": a glyph of the rich-text atlases, or else
    /// a sprite of the art manifest by that name.</summary>
    public static Sprite? ResolveSprite(string token)
    {
        var colon = token.LastIndexOf(':');
        var name = colon >= 0 ? token[..colon] : token;
        var index = colon >= 0 && int.TryParse(token[(colon + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;
        if (name.Length > 0 && Sprites.Has(name)) return Sprites.Get(name);
        return RichTextSprites.Get(name, index);
    }

    /// <summary>A laid-out text at a pixel size: fonts from the library, inline sprites from the art manifest (a
    /// missing sprite takes no room instead of failing).</summary>
    public static RichTextLayout Layout(FontLibrary fonts, TextureCache? textures, string layoutText, string? fontName, int pixelSize, int? width,
        List<InlineSprite>? inlineSprites = null, bool bold = false)
    {
        var settings = new RichTextSettings
        {
            FontResolver = name => fonts.GetFont(name, pixelSize, bold) ?? fonts.GetFont(null, pixelSize, bold)!,
            ImageResolver = token => Image(textures, token, pixelSize, inlineSprites),
        };
        return new RichTextLayout(settings)
        {
            Font = fonts.GetFont(fontName, pixelSize, bold),
            CommandPrefix = CommandPrefix,
            Width = width,
            Text = layoutText,
        };
    }

    private static IRenderable Image(TextureCache? textures, string token, int lineHeight, List<InlineSprite>? made)
    {
        var sprite = ResolveSprite(token);
        var texture = sprite == null || textures == null ? null : textures.Get(sprite.Texture);
        if (sprite == null || texture == null || sprite.Rect.Height <= 0)
            return new Blank(sprite == null ? XnaPoint.Zero : new XnaPoint(lineHeight, lineHeight));
        var rect = new Microsoft.Xna.Framework.Rectangle((int)sprite.Rect.X, (int)sprite.Rect.Y, (int)sprite.Rect.Width, (int)sprite.Rect.Height);
        var inline = new InlineSprite(texture, rect, lineHeight);
        made?.Add(inline);
        return inline;
    }

    /// <summary>An inline sprite: the layout keeps a square one line high for it; the canvas drawer draws it there
    /// (<see cref="InlineSprites"/>), the layout itself draws nothing.</summary>
    public sealed class InlineSprite(Microsoft.Xna.Framework.Graphics.Texture2D texture, Microsoft.Xna.Framework.Rectangle region, int lineHeight) : IRenderable
    {
        public Microsoft.Xna.Framework.Graphics.Texture2D Texture => texture;

        public Microsoft.Xna.Framework.Rectangle Region => region;

        public XnaPoint Size => new((int)MathF.Round(region.Width * (float)lineHeight / region.Height), lineHeight);

        public void Draw(FSRenderContext context, Microsoft.Xna.Framework.Vector2 position, Microsoft.Xna.Framework.Color color) { }
    }

    /// <summary>An inline image that draws nothing (a sprite the manifest does not have, or measuring without a device).</summary>
    private sealed class Blank(XnaPoint size) : IRenderable
    {
        public XnaPoint Size => size;

        public void Draw(FSRenderContext context, Microsoft.Xna.Framework.Vector2 position, Microsoft.Xna.Framework.Color color) { }
    }
}

/// <summary>Measures interface text with the real fonts (installed by the window so layout matches drawing).</summary>
public sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public System.Numerics.Vector2 Measure(string text, string fontName, float fontSize, bool bold, bool richText, float wrapWidth, float lineSpacing)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return System.Numerics.Vector2.Zero;
        var px = (int)MathF.Round(Math.Clamp(fontSize, 4f, 256f));
        var k = fontSize / px;
        var layout = CanvasTextMarkup.Layout(fonts, null, CanvasTextMarkup.ToLayoutText(text, richText), fontName, px,
            wrapWidth > 0 ? Math.Max(1, (int)(wrapWidth / k)) : null, bold: bold);
        if (layout.Font == null) return System.Numerics.Vector2.Zero;
        var size = layout.Size;
        return new System.Numerics.Vector2(size.X * k, size.Y * k);
    }
}
