using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>
/// Isometric (2:1) geometry of one picture standing on a footprint of A cells along the grid's x axis and
/// B cells along its y axis. A cell is 128 px wide and 64 px high; +x runs up-right on screen, +y up-left,
/// and the footprint's bottom corner (cell (0, 0)'s anchor corner) is the picture's pivot.
/// Ground coordinates (u, v) are in cells, heights z in pixels.
/// </summary>
public sealed class Iso
{
    public const float HalfW = 64f, HalfH = 32f;
    public readonly float A, B;
    public readonly int W, H;
    public readonly float Bx, By;

    public Iso(float a, float b, float top, float side = 10, float bottom = 10)
    {
        A = a; B = b;
        W = (int)MathF.Ceiling((a + b) * HalfW + 2 * side);
        H = (int)MathF.Ceiling((a + b) * HalfH + top + bottom);
        Bx = side + b * HalfW;
        By = H - bottom;
    }

    public float PivotX => Bx / W;
    public float PivotY => (H - By) / H;

    public SKPoint P(float u, float v, float z = 0) => new(Bx + (u - v) * HalfW, By - (u + v) * HalfH - z);

    public SKPath Diamond(float u0, float v0, float u1, float v1, float z = 0) =>
        Draw.Poly(P(u0, v0, z), P(u1, v0, z), P(u1, v1, z), P(u0, v1, z));

    /// <summary>Ellipse of a circle of radius r cells lying on the ground at (uc, vc, z).</summary>
    public SKPath GroundCircle(float uc, float vc, float r, float z = 0)
    {
        var c = P(uc, vc, z);
        return Draw.Oval(c.X, c.Y, r * HalfW * 1.41421f, r * HalfH * 1.41421f);
    }

    /// <summary>Soft ground shadow under the footprint part (u0..u1, v0..v1), thrown slightly right.</summary>
    public void GroundShadow(SKCanvas c, float u0, float v0, float u1, float v1, float alpha = 0.35f)
    {
        using var p = Diamond(u0 - 0.05f, v0 - 0.25f, u1 + 0.1f, v1 + 0.05f);
        Draw.SoftShadow(c, p, 9, new SKColor(40, 25, 10, (byte)(alpha * 255)), 10, 2);
    }

    /// <summary>
    /// Runs a drawing in face-local coordinates: s (px) along the edge from origin in direction es,
    /// t (px) along et. The clip is the rectangle (0, 0) - (ls, lt).
    /// </summary>
    public static void Face(SKCanvas c, SKPoint origin, SKPoint es, SKPoint et, float ls, float lt, Action<SKCanvas> draw, bool clip = true)
    {
        c.Save();
        var m = new SKMatrix(es.X, et.X, origin.X, es.Y, et.Y, origin.Y, 0, 0, 1);
        c.Concat(in m);
        if (clip) c.ClipRect(new SKRect(0, 0, ls, lt), SKClipOperation.Intersect, true);
        draw(c);
        c.Restore();
    }

    // face directions (per pixel of s): left faces run down-right toward the bottom corner, right faces up-right
    public static readonly SKPoint LeftS = new(1, 0.5f), RightS = new(1, -0.5f), Up = new(0, -1);

    /// <summary>The left face (u = u0) of a box, local s from v1 (left end) to v0, t up from z0.</summary>
    public void LeftFace(SKCanvas c, float u0, float v0, float v1, float z0, float h, Action<SKCanvas, float, float> draw) =>
        Face(c, P(u0, v1, z0), LeftS, Up, (v1 - v0) * HalfW, h, cc => draw(cc, (v1 - v0) * HalfW, h));

    /// <summary>The right face (v = v0) of a box, local s from u0 (left end) to u1.</summary>
    public void RightFace(SKCanvas c, float u0, float u1, float v0, float z0, float h, Action<SKCanvas, float, float> draw) =>
        Face(c, P(u0, v0, z0), RightS, Up, (u1 - u0) * HalfW, h, cc => draw(cc, (u1 - u0) * HalfW, h));

    /// <summary>A box with material drawers for the left, right and top faces, shaded for light from the upper left.</summary>
    public void Box(SKCanvas c, Random r, float u0, float v0, float u1, float v1, float z0, float h,
        Mat left, Mat? right = null, Mat? top = null, float outline = 2.5f)
    {
        right ??= left;
        LeftFace(c, u0, v0, v1, z0, h, (cc, ls, lt) => { left.Paint(cc, r, ls, lt); Shading(cc, ls, lt, 0.02f); });
        RightFace(c, u0, u1, v0, z0, h, (cc, ls, lt) => { right.Paint(cc, r, ls, lt); Shading(cc, ls, lt, 0.24f); });
        using var topPath = Diamond(u0, v0, u1, v1, z0 + h);
        if (top != null)
        {
            c.Save();
            c.ClipPath(topPath, SKClipOperation.Intersect, true);
            // top face local: s along u, t along v
            Face(c, P(u0, v0, z0 + h), new SKPoint(1, -0.5f), new SKPoint(-1, -0.5f), (u1 - u0) * HalfW, (v1 - v0) * HalfW,
                cc => top.Paint(cc, r, (u1 - u0) * HalfW, (v1 - v0) * HalfW), clip: false);
            c.Restore();
        }
        if (outline > 0)
        {
            using var sil = Draw.Poly(P(u0, v0, z0), P(u1, v0, z0), P(u1, v0, z0 + h), P(u1, v1, z0 + h), P(u0, v1, z0 + h), P(u0, v1, z0));
            Draw.Stroke(c, sil, Pal.Ink, outline);
            using var edge = new SKPath();
            edge.MoveTo(P(u0, v0, z0)); edge.LineTo(P(u0, v0, z0 + h));
            if (top != null) { edge.LineTo(P(u1, v0, z0 + h)); edge.MoveTo(P(u0, v0, z0 + h)); edge.LineTo(P(u0, v1, z0 + h)); }
            Draw.Stroke(c, edge, Pal.Ink.WithAlpha(200), outline * 0.6f);
        }
    }

    /// <summary>Darkening of a face (0 none) plus a soft ambient-occlusion band at its foot.</summary>
    public static void Shading(SKCanvas c, float ls, float lt, float dark)
    {
        using var p = Draw.FillPaint(new SKColor(50, 25, 15, (byte)(dark * 255)));
        if (dark > 0) c.DrawRect(0, 0, ls, lt, p);
        using var ao = Draw.FillPaint(SKColors.White);
        ao.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Math.Min(18, lt)),
            new[] { new SKColor(40, 20, 10, 90), new SKColor(40, 20, 10, 0) }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, ls, lt, ao);
        // warm light from above
        using var hl = Draw.FillPaint(SKColors.White);
        hl.Shader = SKShader.CreateLinearGradient(new SKPoint(0, lt), new SKPoint(0, lt * 0.4f),
            new[] { Pal.Highlight.WithAlpha(60), Pal.Highlight.WithAlpha(0) }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, ls, lt, hl);
    }

    /// <summary>
    /// Gable roof over (u0..u1, v0..v1) whose ridge runs along u (alongU) or along v, at height z0 with ridge height rh.
    /// The gable end facing the viewer is filled with its own material.
    /// </summary>
    public void GableRoof(SKCanvas c, Random r, float u0, float v0, float u1, float v1, float z0, float rh, bool alongU,
        Mat roof, Mat gable, float overhang = 0.12f)
    {
        float o = overhang;
        if (alongU)
        {
            float vm = (v0 + v1) / 2;
            // back slope (faces +v): draw first
            var back = Draw.Poly(P(u0 - o, vm, z0 + rh), P(u1 + o, vm, z0 + rh), P(u1 + o, v1 + o, z0 - 6), P(u0 - o, v1 + o, z0 - 6));
            RoofPlane(c, r, back, P(u0 - o, v1 + o, z0 - 6), P(u1 + o, v1 + o, z0 - 6), P(u0 - o, vm, z0 + rh), roof, -0.1f);
            // gable end at u0 (faces -u, lit)
            var tri = Draw.Poly(P(u0, v0, z0), P(u0, v1, z0), P(u0, vm, z0 + rh));
            c.Save(); c.ClipPath(tri, SKClipOperation.Intersect, true);
            LeftFace(c, u0, v0, v1, z0, rh, (cc, ls, lt) => { gable.Paint(cc, r, ls, lt); Shading(cc, ls, lt, 0.0f); });
            c.Restore();
            Draw.Stroke(c, tri, Pal.Ink, 2);
            // front slope (faces -v)
            var front = Draw.Poly(P(u0 - o, v0 - o, z0 - 6), P(u1 + o, v0 - o, z0 - 6), P(u1 + o, vm, z0 + rh), P(u0 - o, vm, z0 + rh));
            RoofPlane(c, r, front, P(u0 - o, v0 - o, z0 - 6), P(u1 + o, v0 - o, z0 - 6), P(u0 - o, vm, z0 + rh), roof, 0.15f);
        }
        else
        {
            float um = (u0 + u1) / 2;
            var back = Draw.Poly(P(um, v0 - o, z0 + rh), P(u1 + o, v0 - o, z0 - 6), P(u1 + o, v1 + o, z0 - 6), P(um, v1 + o, z0 + rh));
            RoofPlane(c, r, back, P(u1 + o, v1 + o, z0 - 6), P(u1 + o, v0 - o, z0 - 6), P(um, v1 + o, z0 + rh), roof, 0.2f);
            var tri = Draw.Poly(P(u0, v0, z0), P(u1, v0, z0), P(um, v0, z0 + rh));
            c.Save(); c.ClipPath(tri, SKClipOperation.Intersect, true);
            RightFace(c, u0, u1, v0, z0, rh, (cc, ls, lt) => { gable.Paint(cc, r, ls, lt); Shading(cc, ls, lt, 0.22f); });
            c.Restore();
            Draw.Stroke(c, tri, Pal.Ink, 2);
            var front = Draw.Poly(P(u0 - o, v1 + o, z0 - 6), P(u0 - o, v0 - o, z0 - 6), P(um, v0 - o, z0 + rh), P(um, v1 + o, z0 + rh));
            RoofPlane(c, r, front, P(u0 - o, v1 + o, z0 - 6), P(u0 - o, v0 - o, z0 - 6), P(um, v1 + o, z0 + rh), roof, 0.08f);
        }
    }

    /// <summary>Hip (pyramid-like) roof: apex line of length (u1-u0)*ridge at the centre.</summary>
    public void HipRoof(SKCanvas c, Random r, float u0, float v0, float u1, float v1, float z0, float rh, Mat roof, float overhang = 0.12f, float ridge = 0f)
    {
        float o = overhang;
        float um = (u0 + u1) / 2, vm = (v0 + v1) / 2;
        float hu = (u1 - u0) * ridge / 2;
        var a0 = P(u0 - o, v0 - o, z0 - 6); var a1 = P(u1 + o, v0 - o, z0 - 6);
        var a2 = P(u1 + o, v1 + o, z0 - 6); var a3 = P(u0 - o, v1 + o, z0 - 6);
        var t0 = P(um - hu, vm, z0 + rh); var t1 = P(um + hu, vm, z0 + rh);
        // back faces
        RoofPlane(c, r, Draw.Poly(a1, a2, t1), a2, a1, t1, roof, 0.1f);
        RoofPlane(c, r, Draw.Poly(a2, a3, t0, t1), a3, a2, t0, roof, -0.05f);
        // front faces: left (faces -u) and right (faces -v)
        RoofPlane(c, r, Draw.Poly(a3, a0, t0), a3, a0, t0, roof, 0.12f);
        RoofPlane(c, r, Draw.Poly(a0, a1, t1, t0), a0, a1, t0, roof, -0.12f);
        using var ridgeLine = new SKPath();
        ridgeLine.MoveTo(a0); ridgeLine.LineTo(t0); ridgeLine.LineTo(t1);
        Draw.Stroke(c, ridgeLine, Pal.Ink.WithAlpha(180), 1.6f);
    }

    /// <summary>A roof plane with tile rows running from the eave (e0-e1) toward the ridge point top.</summary>
    public static void RoofPlane(SKCanvas c, Random r, SKPath poly, SKPoint e0, SKPoint e1, SKPoint top, Mat roof, float light)
    {
        var es = e1 - e0; float ls = MathF.Sqrt(es.X * es.X + es.Y * es.Y);
        var et = top - e0;
        // t goes from eave toward ridge, measured along et but normalised to pixel length
        float lt = MathF.Sqrt(et.X * et.X + et.Y * et.Y);
        c.Save();
        c.ClipPath(poly, SKClipOperation.Intersect, true);
        var ns = new SKPoint(es.X / ls, es.Y / ls);
        var nt = new SKPoint(et.X / lt, et.Y / lt);
        // extend drawing area: the plane may be a trapezoid/triangle; draw over a generous rectangle
        Face(c, e0 - new SKPoint(ns.X * lt, ns.Y * lt), ns, nt, ls + 2 * lt, lt + 4, cc => roof.Paint(cc, r, ls + 2 * lt, lt + 4), clip: false);
        using var shade = Draw.FillPaint(light >= 0 ? Pal.Highlight.WithAlpha((byte)(light * 255)) : new SKColor(50, 20, 10, (byte)(-light * 255)));
        c.DrawPath(poly, shade);
        c.Restore();
        Draw.Stroke(c, poly, Pal.Ink, 2.2f);
    }

    /// <summary>An upright cylinder (tower) at (uc, vc) with radius r cells from z0 up h.</summary>
    public void Cylinder(SKCanvas c, Random rnd, float uc, float vc, float r, float z0, float h, SKColor col, bool bricks = true)
    {
        var cb = P(uc, vc, z0); var ct = P(uc, vc, z0 + h);
        float rx = r * HalfW * 1.41421f, ry = r * HalfH * 1.41421f;
        using var body = new SKPath();
        body.MoveTo(cb.X - rx, ct.Y);
        body.LineTo(cb.X - rx, cb.Y);
        body.ArcTo(new SKRect(cb.X - rx, cb.Y - ry, cb.X + rx, cb.Y + ry), 180, -180, false);
        body.LineTo(cb.X + rx, ct.Y);
        body.ArcTo(new SKRect(ct.X - rx, ct.Y - ry, ct.X + rx, ct.Y + ry), 0, 180, false);
        body.Close();
        using (var paint = Draw.FillPaint(SKColors.White))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(cb.X - rx, 0), new SKPoint(cb.X + rx, 0),
                new[] { col.Shade(0.15f), col.Shade(0.05f), col.Shade(-0.3f) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(body, paint);
        }
        if (bricks)
        {
            c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
            using var mortar = Draw.StrokePaint(col.Shade(-0.35f).WithAlpha(150), 1.2f);
            int rows = (int)(h / 13);
            for (int i = 1; i <= rows + 1; i++)
            {
                float y = cb.Y - i * 13;
                using var arc = new SKPath();
                arc.AddArc(new SKRect(cb.X - rx, y - ry, cb.X + rx, y + ry), 0, 180);
                c.DrawPath(arc, mortar);
                int n = 7;
                for (int k = 0; k < n; k++)
                {
                    float ang = (k + (i % 2) * 0.5f) / n * MathF.PI;
                    float x = cb.X + MathF.Cos(ang) * rx;
                    float yy = y + MathF.Sin(ang) * ry;
                    c.DrawLine(x, yy, x, yy + 13, mortar);
                }
            }
            c.Restore();
        }
        Draw.Stroke(c, body, Pal.Ink, 2.5f);
    }

    /// <summary>A cone roof on a cylinder.</summary>
    public void Cone(SKCanvas c, Random rnd, float uc, float vc, float r, float z0, float h, SKColor col)
    {
        var cb = P(uc, vc, z0); var tip = P(uc, vc, z0 + h);
        float rx = r * HalfW * 1.41421f, ry = r * HalfH * 1.41421f;
        using var p = new SKPath();
        p.MoveTo(tip);
        p.LineTo(cb.X - rx, cb.Y);
        p.ArcTo(new SKRect(cb.X - rx, cb.Y - ry, cb.X + rx, cb.Y + ry), 180, -180, false);
        p.Close();
        using (var paint = Draw.FillPaint(SKColors.White))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(cb.X - rx, 0), new SKPoint(cb.X + rx, 0),
                new[] { col.Shade(0.2f), col.Shade(0.0f), col.Shade(-0.35f) }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(p, paint);
        }
        c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
        using var tile = Draw.StrokePaint(col.Shade(-0.4f).WithAlpha(140), 1.4f);
        for (float y = cb.Y - 4; y > tip.Y; y -= 11)
        {
            float k = (y - tip.Y) / (cb.Y - tip.Y);
            using var arc = new SKPath();
            arc.AddArc(new SKRect(cb.X - rx * k, y - ry * k, cb.X + rx * k, y + ry * k), 0, 180);
            c.DrawPath(arc, tile);
        }
        for (int i = 0; i < 9; i++)
        {
            float ang = (i + 0.5f) / 9 * MathF.PI;
            c.DrawLine(tip.X, tip.Y, cb.X + MathF.Cos(ang) * rx, cb.Y + MathF.Sin(ang) * ry, tile);
        }
        c.Restore();
        Draw.Stroke(c, p, Pal.Ink, 2.5f);
    }
}

/// <summary>A surface material drawn in face-local coordinates (s right, t up, origin at bottom-left).</summary>
public abstract class Mat
{
    public abstract void Paint(SKCanvas c, Random r, float ls, float lt);

    public static Mat Solid(SKColor c) => new SolidMat(c);
    public static Mat Stone(SKColor c, float row = 14) => new StoneMat(c, row);
    public static Mat Plaster(SKColor c, bool timber = true) => new PlasterMat(c, timber);
    public static Mat Planks(SKColor c, bool vertical = true) => new PlankMat(c, vertical);
    public static Mat Tiles(SKColor c) => new TileMat(c);
    public static Mat Shingles(SKColor c) => new ShingleMat(c);

    private sealed class SolidMat(SKColor col) : Mat
    {
        public override void Paint(SKCanvas c, Random r, float ls, float lt)
        {
            using var p = Draw.FillPaint(col);
            c.DrawRect(-2, -2, ls + 4, lt + 4, p);
            Draw.Dabs(c, r, new SKRect(0, 0, ls, lt), col, (int)(ls * lt / 500) + 2, 12, 0.08f);
        }
    }

    private sealed class StoneMat(SKColor col, float row) : Mat
    {
        public override void Paint(SKCanvas c, Random r, float ls, float lt)
        {
            using var bg = Draw.FillPaint(col.Shade(-0.35f));
            c.DrawRect(-2, -2, ls + 4, lt + 4, bg);
            int rows = (int)MathF.Ceiling(lt / row) + 1;
            for (int i = 0; i < rows; i++)
            {
                float x = -(float)r.NextDouble() * row * 1.5f;
                while (x < ls + 2)
                {
                    float w = row * (1.3f + (float)r.NextDouble() * 1.2f);
                    var col2 = col.Jitter(r, 0.12f);
                    using var p = Draw.FillPaint(col2);
                    var rect = new SKRect(x + 1, i * row + 1, x + w - 1, (i + 1) * row - 1);
                    c.DrawRoundRect(rect, 3, 3, p);
                    using var hl = Draw.FillPaint(col2.Shade(0.25f));
                    c.DrawRoundRect(new SKRect(rect.Left + 1, rect.Bottom - 3, rect.Right - 2, rect.Bottom - 1), 1, 1, hl);
                    x += w;
                }
            }
        }
    }

    private sealed class PlasterMat(SKColor col, bool timber) : Mat
    {
        public override void Paint(SKCanvas c, Random r, float ls, float lt)
        {
            using var p = Draw.FillPaint(col);
            c.DrawRect(-2, -2, ls + 4, lt + 4, p);
            Draw.Dabs(c, r, new SKRect(0, 0, ls, lt), col, (int)(ls * lt / 400) + 3, 14, 0.1f);
            if (!timber) return;
            using var beam = Draw.FillPaint(Pal.WoodDark);
            using var beamHl = Draw.FillPaint(Pal.Wood);
            c.DrawRect(0, 0, ls, 6, beam);
            c.DrawRect(0, lt - 7, ls, 7, beam);
            c.DrawRect(0, lt - 7, ls, 2, beamHl);
            c.DrawRect(0, 0, 6, lt, beam);
            c.DrawRect(ls - 6, 0, 6, lt, beam);
            int n = Math.Max(1, (int)(ls / 70));
            for (int i = 1; i < n; i++) c.DrawRect(i * ls / n - 3, 0, 6, lt, beam);
        }
    }

    private sealed class PlankMat(SKColor col, bool vertical) : Mat
    {
        public override void Paint(SKCanvas c, Random r, float ls, float lt)
        {
            float w = 11;
            float len = vertical ? ls : lt;
            for (float x = -1; x < len + 2; x += w)
            {
                var cc = col.Jitter(r, 0.1f);
                using var p = Draw.FillPaint(cc);
                if (vertical) c.DrawRect(x, -2, w, lt + 4, p); else c.DrawRect(-2, x, ls + 4, w, p);
                using var seam = Draw.FillPaint(col.Shade(-0.45f));
                if (vertical) c.DrawRect(x, -2, 1.5f, lt + 4, seam); else c.DrawRect(-2, x, ls + 4, 1.5f, seam);
                using var grain = Draw.StrokePaint(cc.Shade(-0.2f).WithAlpha(120), 1);
                for (int g = 0; g < 2; g++)
                {
                    float gx = x + 3 + (float)r.NextDouble() * (w - 5);
                    float gy = (float)r.NextDouble() * (vertical ? lt : ls);
                    if (vertical) c.DrawLine(gx, gy, gx, gy + 12, grain); else c.DrawLine(gy, gx, gy + 12, gx, grain);
                }
            }
        }
    }

    private sealed class TileMat(SKColor col) : Mat
    {
        public override void Paint(SKCanvas c, Random r, float ls, float lt)
        {
            using var bg = Draw.FillPaint(col.Shade(-0.3f));
            c.DrawRect(-2, -2, ls + 4, lt + 4, bg);
            float rowH = 10, tw = 14;
            int row = 0;
            for (float t = lt + rowH; t > -rowH; t -= rowH, row++)
            {
                float off = row % 2 == 0 ? 0 : tw / 2;
                for (float s = -tw + off; s < ls + tw; s += tw)
                {
                    var cc = col.Jitter(r, 0.08f);
                    using var p = Draw.FillPaint(cc);
                    // tile: a rounded tongue hanging down toward the eave (t decreasing)
                    var rect = new SKRect(s + 0.5f, t - rowH - 3, s + tw - 0.5f, t + 1);
                    c.DrawRoundRect(rect, 6, 6, p);
                    using var hl = Draw.FillPaint(cc.Shade(0.22f));
                    c.DrawRoundRect(new SKRect(rect.Left + 2, rect.Top + 1, rect.Left + 5, rect.Bottom - 3), 2, 2, hl);
                }
            }
        }
    }

    private sealed class ShingleMat(SKColor col) : Mat
    {
        public override void Paint(SKCanvas c, Random r, float ls, float lt)
        {
            using var bg = Draw.FillPaint(col.Shade(-0.35f));
            c.DrawRect(-2, -2, ls + 4, lt + 4, bg);
            float rowH = 9;
            int row = 0;
            for (float t = lt + rowH; t > -rowH; t -= rowH, row++)
            {
                float s = -(float)r.NextDouble() * 10;
                while (s < ls + 10)
                {
                    float w = 9 + (float)r.NextDouble() * 8;
                    var cc = col.Jitter(r, 0.12f);
                    using var p = Draw.FillPaint(cc);
                    c.DrawRect(s + 0.8f, t - rowH - 1, w - 1.6f, rowH, p);
                    s += w;
                }
            }
        }
    }
}
