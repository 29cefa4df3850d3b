/*
 * Holds the shared colours, the colour arithmetic, the path builders and the brushes that the
 * sprite drawings combine. Painted ties them together: it shades one base colour into a gradient,
 * adds random dabs and a rim light inside a clip, then inks the edge. Random effects take the
 * caller's Random, which Sheet seeds from the sprite's name, so the number and order of draws from
 * it are part of the picture: one extra NextDouble changes everything painted afterwards. The path
 * builders hand over a new SKPath that the caller owns and should dispose. Fonts loads its
 * typefaces on first use, so its Root has to be set before that.
 */
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>The game's palette and the painting helpers every picture is made of.</summary>
public static class Pal
{
    /// <summary>
    /// Parse throws on a malformed string. For the constants below, that would surface as a type
    /// initialisation error at the first use of Pal.
    /// </summary>
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    // Ink and light
    public static readonly SKColor Ink = Hex("#3a2415");
    public static readonly SKColor InkSoft = Hex("#5a3a22");
    public static readonly SKColor Highlight = Hex("#fff4d6");

    // Materials
    public static readonly SKColor Stone = Hex("#d8c6a2");
    public static readonly SKColor StoneGrey = Hex("#b9b2a4");
    public static readonly SKColor Plaster = Hex("#f1ddb2");
    public static readonly SKColor Wood = Hex("#a9703f");
    public static readonly SKColor WoodDark = Hex("#74482a");
    public static readonly SKColor WoodLight = Hex("#c99762");
    public static readonly SKColor RoofRed = Hex("#c8502f");
    public static readonly SKColor RoofBlue = Hex("#4f78b0");
    public static readonly SKColor RoofGreen = Hex("#5f9a4a");
    public static readonly SKColor RoofBrown = Hex("#8d5a34");
    public static readonly SKColor RoofSlate = Hex("#6b6f86");
    public static readonly SKColor Gold = Hex("#f2c14e");
    public static readonly SKColor GoldDark = Hex("#b8801f");
    public static readonly SKColor Grass = Hex("#8fbf4a");
    public static readonly SKColor GrassDark = Hex("#6a9a36");
    public static readonly SKColor Dirt = Hex("#c9a46b");
    public static readonly SKColor DirtDark = Hex("#a07e4c");
    public static readonly SKColor Glass = Hex("#3d4f6e");
    public static readonly SKColor Crystal = Hex("#6fd3f2");
    public static readonly SKColor CrystalDeep = Hex("#2f7fc4");
    public static readonly SKColor Premium = Hex("#c04fd8");
    public static readonly SKColor Leaf = Hex("#5aa33c");
    public static readonly SKColor LeafDark = Hex("#3b7a2a");
    public static readonly SKColor Cloth = Hex("#d9473b");
    public static readonly SKColor PlayerBlue = Hex("#3f7fd0");
    public static readonly SKColor EnemyRed = Hex("#c8393a");

    /// <summary>
    /// Moves each channel the fraction |f| of the way to the target and leaves alpha alone. Wood
    /// (169, 112, 63) becomes (188, 142, 101) at 0.22 and (141, 92, 53) at -0.22. A channel already
    /// past its target moves back: white at 0.5 drops its blue from 255 to 245.
    /// </summary>
    public static SKColor Shade(this SKColor c, float f)
    {
        // f > 0 lightens toward white, f < 0 darkens toward a warm brown (never plain black)
        if (f >= 0)
            return new SKColor(Mix(c.Red, 255, f), Mix(c.Green, 250, f), Mix(c.Blue, 235, f), c.Alpha);
        f = -f;
        return new SKColor(Mix(c.Red, 40, f), Mix(c.Green, 22, f), Mix(c.Blue, 18, f), c.Alpha);
    }

    public static SKColor WithA(this SKColor c, byte a) => c.WithAlpha(a);

    /// <summary>
    /// Alpha is blended along with the colour channels, so fading to a transparent colour works
    /// too; t = 0 gives a and t = 1 gives b.
    /// </summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t) =>
        new(Mix(a.Red, b.Red, t), Mix(a.Green, b.Green, t), Mix(a.Blue, b.Blue, t), Mix(a.Alpha, b.Alpha, t));

    /// <summary>
    /// A t outside 0 to 1 overshoots the end colour. The clamp then holds the result in a byte's
    /// range, where a bare cast could wrap round to a wrong shade.
    /// </summary>
    private static byte Mix(byte a, int b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);

    /// <summary>
    /// Takes exactly one number from r and shades by up to amount either way; 0.12 gives anything
    /// from 12 % darker to 12 % lighter.
    /// </summary>
    public static SKColor Jitter(this SKColor c, Random r, float amount) =>
        c.Shade((float)(r.NextDouble() * 2 - 1) * amount);
}

public static class Draw
{
    public static SKPaint FillPaint(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round joins and caps keep sharp corners from growing long mitre spikes and give open lines
    /// soft ends. The caller disposes the paint.
    /// </summary>
    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static void Fill(SKCanvas c, SKPath p, SKColor col)
    {
        using var paint = FillPaint(col);
        c.DrawPath(p, paint);
    }

    public static void Stroke(SKCanvas c, SKPath p, SKColor col, float w)
    {
        using var paint = StrokePaint(col, w);
        c.DrawPath(p, paint);
    }

    /// <summary>Fill with a linear gradient between two points.</summary>
    public static void FillGrad(SKCanvas c, SKPath p, SKColor a, SKColor b, SKPoint pa, SKPoint pb)
    {
        // The colours come from the shader. The paint stays opaque white because its alpha would
        // multiply that of the gradient.
        using var paint = FillPaint(SKColors.White);
        // Clamp carries the end colours on beyond pa and pb, so the two points need not enclose
        // the shape.
        paint.Shader = SKShader.CreateLinearGradient(pa, pb, new[] { a, b }, SKShaderTileMode.Clamp);
        c.DrawPath(p, paint);
    }

    /// <summary>Fill with a radial gradient.</summary>
    public static void FillRadial(SKCanvas c, SKPath p, SKColor inner, SKColor outer, SKPoint centre, float radius)
    {
        using var paint = FillPaint(SKColors.White);
        paint.Shader = SKShader.CreateRadialGradient(centre, radius, new[] { inner, outer }, SKShaderTileMode.Clamp);
        c.DrawPath(p, paint);
    }

    /// <summary>Soft shadow of a shape (blurred copy).</summary>
    public static void SoftShadow(SKCanvas c, SKPath p, float blur, SKColor col, float dx = 0, float dy = 0)
    {
        using var paint = FillPaint(col);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        // The offset moves the shadow only, and Restore puts the canvas back for the shape itself,
        // which has to be drawn afterwards to lie on top.
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(p, paint);
        c.Restore();
    }

    /// <summary>Soft glow around a shape.</summary>
    public static void Glow(SKCanvas c, SKPath p, float blur, SKColor col) => SoftShadow(c, p, blur, col);

    /// <summary>Painterly blotches inside the current clip: a few soft, slightly lighter and darker dabs.</summary>
    public static void Dabs(SKCanvas c, Random r, SKRect area, SKColor baseCol, int count, float size, float strength = 0.12f)
    {
        using var paint = FillPaint(SKColors.White);
        // The blur grows with the dab size, so large dabs stay as soft in proportion as small
        // ones.
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.35f);
        for (int i = 0; i < count; i++)
        {
            // Only the centre is kept inside area, so a dab can reach past its edge. That is why
            // the caller must set a clip first, as Painted does.
            var x = area.Left + (float)r.NextDouble() * area.Width;
            var y = area.Top + (float)r.NextDouble() * area.Height;
            // s is a radius between 0.5 and 1.5 times size, and the height is 0.6 of it, which
            // gives flat ovals.
            var s = size * (0.5f + (float)r.NextDouble());
            // The fixed 110 replaces the alpha of baseCol, so dabs stay translucent and the
            // gradient below shows through.
            paint.Color = baseCol.Jitter(r, strength).WithAlpha(110);
            c.DrawOval(x, y, s, s * 0.6f, paint);
        }
    }

    /// <summary>Short brush strokes (grass, fur, thatch) inside the current clip.</summary>
    public static void Strokes(SKCanvas c, Random r, SKRect area, SKColor col, int count, float len, float width, float angleDeg, float jitterDeg = 20)
    {
        using var paint = StrokePaint(col, width);
        for (int i = 0; i < count; i++)
        {
            var x = area.Left + (float)r.NextDouble() * area.Width;
            var y = area.Top + (float)r.NextDouble() * area.Height;
            // Angles run clockwise from the right because y points down: 90 strokes downward and
            // -90 upward. With the default jitter, -90 yields -110 to -70 degrees.
            var a = (angleDeg + (float)(r.NextDouble() * 2 - 1) * jitterDeg) * MathF.PI / 180f;
            // Length varies from 0.6 to 1.4 times len, so 10 gives 6 to 14.
            var l = len * (0.6f + 0.8f * (float)r.NextDouble());
            paint.Color = col.Jitter(r, 0.15f).WithAlpha(col.Alpha);
            c.DrawLine(x, y, x + MathF.Cos(a) * l, y + MathF.Sin(a) * l, paint);
        }
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath();
        // The true closes the outline from the last point back to the first, so a stroke has no
        // gap there.
        p.AddPoly(pts, true);
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    /// <summary>
    /// rx and ry are half the width and half the height, measured from the centre.
    /// </summary>
    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    /// <summary>A star with n points (sparkles, shine).</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int n, float rotDeg = -90)
    {
        var pts = new SKPoint[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            // Points alternate between the outer and inner radius, 180 / n degrees apart. For n =
            // 4 that makes 8 points every 45 degrees, and the default -90 puts the first tip
            // straight up.
            var a = (rotDeg + i * 180f / n) * MathF.PI / 180f;
            var rr = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        return Poly(pts);
    }

    /// <summary>The standard painted look of a solid shape: gradient body, dabs, rim light, ink outline.</summary>
    public static void Painted(SKCanvas c, Random r, SKPath p, SKColor col, float outline = 3f, float lightTop = 0.22f, float darkBottom = -0.22f)
    {
        var b = p.Bounds;
        // The gradient leans: it ends at the bottom, 30 % of the width in from the left, so the
        // light seems to come from the upper left.
        FillGrad(c, p, col.Shade(lightTop), col.Shade(darkBottom), new SKPoint(b.Left, b.Top), new SKPoint(b.Left + b.Width * 0.3f, b.Bottom));
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // One dab per 900 square pixels, but at least three. A 90 by 60 shape gets 6 dabs of size
        // 15, while a 20 by 20 one gets 3 of size 6.
        Dabs(c, r, b, col, Math.Max(3, (int)(b.Width * b.Height / 900)), Math.Max(6, Math.Min(b.Width, b.Height) * 0.25f));
        // rim light along the upper-left edge
        using (var rim = StrokePaint(Pal.Highlight.WithAlpha(90), Math.Max(1.5f, outline)))
        {
            // The clip was set before this shift and stays put. With outline 3 the stroke moves
            // 1.8 pixels right and down, so it falls inside the shape at the upper left and mostly
            // outside the clip at the lower right.
            c.Translate(outline * 0.6f, outline * 0.6f);
            rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
            c.DrawPath(p, rim);
        }
        // Lifts the clip before the ink is drawn; otherwise the outer half of the outline would be
        // cut off.
        c.Restore();
        if (outline > 0) Stroke(c, p, Pal.Ink, outline);
    }

    public static void Text(SKCanvas c, string s, float x, float y, float size, SKColor col, SKTypeface? tf = null, SKTextAlign align = SKTextAlign.Center, float outline = 0, SKColor? outlineCol = null)
    {
        using var font = new SKFont(tf ?? Fonts.Title, size);
        if (outline > 0)
        {
            // Drawn before the fill, which then covers the inner half of the stroke: outline 4
            // shows about 2 pixels round the letters.
            using var op = StrokePaint(outlineCol ?? Pal.Ink, outline);
            c.DrawText(s, x, y, align, font, op);
        }
        using var p = FillPaint(col);
        c.DrawText(s, x, y, align, font, p);
    }
}

public static class Fonts
{
    private static SKTypeface? _title, _body;
    /// <summary>
    /// Must be set before Title or Body is first read. Both cache what they loaded, even the
    /// default typeface used when FromFile returns null, so a later change has no effect on them.
    /// </summary>
    public static string Root = "content/fonts";
    public static SKTypeface Title => _title ??= SKTypeface.FromFile(Path.Combine(Root, "RobotoSlab-Bold.ttf")) ?? SKTypeface.Default;
    public static SKTypeface Body => _body ??= SKTypeface.FromFile(Path.Combine(Root, "Lato-Semibold.ttf")) ?? SKTypeface.Default;
}
