/*
 * Paints the small reusable details that the building pictures are assembled from. Door, Window
 * and ArchPath work in face-local coordinates, where t grows upward, while Flag, Barrel, Tuft,
 * Rock and Log take image points, where y grows downward; Crate, GroundPatch and Tufts take
 * footprint cells and project them through Iso. Shapes are layered by call order: fills first,
 * details next and the ink outline usually last. Methods that vary their output draw from the
 * caller's Random, so adding or removing a draw shifts every later random value of the same
 * picture.
 */
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>Small painted details: doors, windows, flags, barrels, crates, ground patches.</summary>
public static class Bits
{
    /// <summary>Arched door in face-local coordinates (t up).</summary>
    public static void Door(SKCanvas c, float s, float w, float h, SKColor? wood = null)
    {
        var col = wood ?? Pal.WoodDark;
        using var p = ArchPath(s, 0, w, h);
        // The frame is 3 wider on both sides and 3 higher, but starts at the same floor line;
        // filled before the door, it stays visible only as a border.
        using var frame = ArchPath(s - 3, 0, w + 6, h + 3);
        Draw.Fill(c, frame, Pal.StoneGrey.Shade(-0.1f));
        Draw.Fill(c, p, col);
        using var seam = Draw.StrokePaint(col.Shade(-0.45f), 1.2f);
        // Seams split the door into thirds. With s = 0 and w = 38 they fall at about 12.7 and
        // 25.3; the margin of 1 stops rounding from adding a third seam on the right edge.
        for (float x = s + w / 3; x < s + w - 1; x += w / 3) c.DrawLine(x, 0, x, h, seam);
        using var band = Draw.StrokePaint(Pal.Ink.WithAlpha(160), 2);
        c.DrawLine(s, h * 0.3f, s + w, h * 0.3f, band);
        c.DrawLine(s, h * 0.65f, s + w, h * 0.65f, band);
        using var knob = Draw.FillPaint(Pal.Gold);
        c.DrawCircle(s + w * 0.75f, h * 0.45f, 2, knob);
        Draw.Stroke(c, frame, Pal.Ink, 1.8f);
    }

    /// <summary>
    /// Straight sides topped by a half circle of radius w / 2, so h should be at least w / 2. For w
    /// = 38 and h = 50 the sides end at 31 and the arch fills 31 to 50. The caller owns the
    /// returned path and disposes it.
    /// </summary>
    public static SKPath ArchPath(float s, float t, float w, float h)
    {
        var p = new SKPath();
        float r = w / 2;
        p.MoveTo(s, t);
        p.LineTo(s, t + h - r);
        // arc over the top (t up means the arc bulges toward +t)
        p.ArcTo(new SKRect(s, t + h - 2 * r, s + w, t + h), 180, -180, false);
        p.LineTo(s + w, t);
        p.Close();
        return p;
    }

    /// <summary>Window with warm light, frame and cross bars (face-local, t up).</summary>
    public static void Window(SKCanvas c, float s, float t, float w, float h, bool arched = false, bool shutters = false)
    {
        using var frame = arched ? ArchPath(s - 2.5f, t - 2.5f, w + 5, h + 5) : Draw.RoundRect(s - 2.5f, t - 2.5f, w + 5, h + 5, 2);
        using var glass = arched ? ArchPath(s, t, w, h) : Draw.RoundRect(s, t, w, h, 1);
        Draw.Fill(c, frame, Pal.WoodDark);
        Draw.FillGrad(c, glass, Pal.Hex("#ffe08a"), Pal.Hex("#f0a040"), new SKPoint(s, t + h), new SKPoint(s, t));
        using var bar = Draw.StrokePaint(Pal.WoodDark, 1.8f);
        c.DrawLine(s + w / 2, t, s + w / 2, t + h, bar);
        c.DrawLine(s, t + h * 0.5f, s + w, t + h * 0.5f, bar);
        if (shutters)
        {
            // Shutters lie outside the frame, each 0.45 of the glass width. A window with w = 16
            // then takes 7.2 + 21 + 7.2 = 35.4, so the caller must leave that room on the wall.
            using var sh = Draw.FillPaint(Pal.Hex("#5e8a4a"));
            c.DrawRect(s - 2.5f - w * 0.45f, t - 2.5f, w * 0.45f, h + 5, sh);
            c.DrawRect(s + w + 2.5f, t - 2.5f, w * 0.45f, h + 5, sh);
        }
        Draw.Stroke(c, frame, Pal.Ink, 1.5f);
    }

    /// <summary>A flag on a pole standing at p (image coordinates).</summary>
    public static void Flag(SKCanvas c, SKPoint p, float pole, SKColor cloth, bool left = false)
    {
        using var polePaint = Draw.StrokePaint(Pal.WoodDark, 3);
        c.DrawLine(p.X, p.Y, p.X, p.Y - pole, polePaint);
        using var knob = Draw.FillPaint(Pal.Gold);
        c.DrawCircle(p.X, p.Y - pole - 2, 3.2f, knob);
        // Mirrors each horizontal offset of the cloth, so one outline serves both directions.
        // Cloth size is fixed at 34 long and 20 high at the pole, whatever the pole length.
        float d = left ? -1 : 1;
        using var f = new SKPath();
        var top = p.Y - pole + 2;
        f.MoveTo(p.X, top);
        f.CubicTo(p.X + d * 12, top - 4, p.X + d * 22, top + 6, p.X + d * 34, top + 2);
        f.LineTo(p.X + d * 30, top + 12);
        f.LineTo(p.X + d * 34, top + 22);
        f.CubicTo(p.X + d * 22, top + 26, p.X + d * 12, top + 16, p.X, top + 20);
        f.Close();
        Draw.FillGrad(c, f, cloth.Shade(0.2f), cloth.Shade(-0.2f), new SKPoint(p.X, top), new SKPoint(p.X + d * 34, top + 22));
        Draw.Stroke(c, f, Pal.Ink, 1.6f);
    }

    public static void Barrel(SKCanvas c, Random r, SKPoint foot, float h = 26, float w = 20)
    {
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(foot.X - w / 2, foot.Y - h, foot.X + w / 2, foot.Y), w / 3, w / 5);
        // Both gradient points share y = 0, so the shade changes only from left to right and makes
        // the body look round.
        Draw.FillGrad(c, body, Pal.WoodLight, Pal.WoodDark, new SKPoint(foot.X - w / 2, 0), new SKPoint(foot.X + w / 2, 0));
        using var hoop = Draw.StrokePaint(Pal.Hex("#5b5150"), 2);
        c.DrawLine(foot.X - w / 2 + 1, foot.Y - h * 0.25f, foot.X + w / 2 - 1, foot.Y - h * 0.25f, hoop);
        c.DrawLine(foot.X - w / 2 + 1, foot.Y - h * 0.75f, foot.X + w / 2 - 1, foot.Y - h * 0.75f, hoop);
        using var top = Draw.Oval(foot.X, foot.Y - h + 2, w / 2 - 1, 4);
        Draw.Fill(c, top, Pal.WoodLight.Shade(0.1f));
        Draw.Stroke(c, body, Pal.Ink, 1.8f);
    }

    public static void Crate(SKCanvas c, Random r, Iso iso, float u, float v, float size = 0.3f, float z = 0)
    {
        // Height follows from size: 0.3 cells gives 0.3 * 64 * 0.9 = 17.28. Stacked crates need a
        // z step close to this value.
        float h = size * 64 * 0.9f;
        iso.Box(c, r, u, v, u + size, v + size, z, h, Mat.Planks(Pal.WoodLight, false), Mat.Planks(Pal.WoodLight, false), Mat.Planks(Pal.WoodLight.Shade(0.1f)), 1.8f);
    }

    /// <summary>Ground patch of the footprint: packed earth with a soft rim so buildings sit on the grass.</summary>
    public static void GroundPatch(SKCanvas c, Random r, Iso iso, float inset = 0.08f, SKColor? col = null)
    {
        var g = col ?? Pal.Dirt;
        using var p = iso.Diamond(inset, inset, iso.A - inset, iso.B - inset);
        var ctr = iso.P(iso.A / 2, iso.B / 2);
        Draw.FillRadial(c, p, g.Shade(0.1f), g.Shade(-0.12f), ctr, (iso.A + iso.B) * 40);
        // Pebbles are scattered over the whole footprint, beyond the inset diamond, and this clip
        // cuts them off at its edge. The rim is stroked after Restore so that its outer half
        // survives.
        c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
        Draw.Dabs(c, r, p.Bounds, g, (int)(iso.A * iso.B * 6), 14, 0.15f);
        // pebbles
        using var peb = Draw.FillPaint(g.Shade(-0.25f).WithAlpha(150));
        // Count grows with area: a 3 x 3 footprint gets 54 pebbles, each taking four random
        // values.
        for (int i = 0; i < iso.A * iso.B * 6; i++)
        {
            var q = iso.P((float)r.NextDouble() * iso.A, (float)r.NextDouble() * iso.B);
            c.DrawOval(q.X, q.Y, 2 + (float)r.NextDouble() * 2, 1.2f + (float)r.NextDouble(), peb);
        }
        c.Restore();
        using var rim = Draw.StrokePaint(g.Shade(-0.3f).WithAlpha(140), 2);
        c.DrawPath(p, rim);
    }

    /// <summary>Tufts of grass at random points of a footprint edge.</summary>
    public static void Tufts(SKCanvas c, Random r, Iso iso, int n)
    {
        for (int i = 0; i < n; i++)
        {
            bool alongU = r.Next(2) == 0;
            float a = (float)r.NextDouble();
            // Only the edges at low u and low v are used, the two nearest the viewer, so tufts
            // drawn last overlap the building correctly.
            var q = alongU ? iso.P(a * iso.A, 0.05f) : iso.P(0.05f, a * iso.B);
            Tuft(c, r, q, 6 + (float)r.NextDouble() * 4);
        }
    }

    public static void Tuft(SKCanvas c, Random r, SKPoint q, float h)
    {
        using var p = Draw.StrokePaint(Pal.GrassDark, 2);
        for (int k = -2; k <= 2; k++)
        {
            p.Color = (k % 2 == 0 ? Pal.Grass : Pal.GrassDark).Jitter(r, 0.1f);
            // Blades fan out and shorten away from the middle: for h = 8 they are 8, 6.5 and 5
            // high at |k| = 0, 1 and 2.
            c.DrawLine(q.X + k * 2, q.Y, q.X + k * 3.5f, q.Y - h + Math.Abs(k) * 1.5f, p);
        }
    }

    public static void Rock(SKCanvas c, Random r, SKPoint foot, float w, float h, SKColor? col = null)
    {
        var g = col ?? Pal.StoneGrey;
        using var p = new SKPath();
        p.MoveTo(foot.X - w / 2, foot.Y);
        p.CubicTo(foot.X - w / 2 - 2, foot.Y - h * 0.7f, foot.X - w * 0.2f, foot.Y - h, foot.X + w * 0.1f, foot.Y - h);
        p.CubicTo(foot.X + w * 0.45f, foot.Y - h, foot.X + w / 2 + 2, foot.Y - h * 0.4f, foot.X + w / 2, foot.Y);
        p.Close();
        Draw.Painted(c, r, p, g, 2f);
    }

    public static void Log(SKCanvas c, SKPoint a, SKPoint b, float radius)
    {
        using var body = new SKPath();
        var d = b - a; float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        // Normal of the axis scaled to the radius. The points must differ, since a zero length
        // divides by zero and yields no usable outline.
        var n = new SKPoint(-d.Y / len * radius, d.X / len * radius);
        body.AddPoly(new[] { a + n, b + n, b - n, a - n }, true);
        Draw.FillGrad(c, body, Pal.Wood.Shade(0.15f), Pal.WoodDark, a + n, a - n);
        Draw.Stroke(c, body, Pal.Ink, 1.6f);
        // The cut end is painted over the body at a, so a must be the end facing the viewer;
        // swapping a and b also swaps the light and dark sides.
        using var end = Draw.Oval(a.X, a.Y, radius * 0.8f, radius);
        Draw.Fill(c, end, Pal.Hex("#e8c48c"));
        using var ring = Draw.StrokePaint(Pal.Hex("#b48a52"), 1.2f);
        c.DrawOval(a.X, a.Y, radius * 0.45f, radius * 0.55f, ring);
        Draw.Stroke(c, end, Pal.Ink, 1.6f);
    }
}
