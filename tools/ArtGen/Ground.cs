/*
 * Registers ground-level art with the sheet: road pieces, the torch, grid tiles, harvestable props
 * and terrain. AddAll is the entry point, and each registration pairs a name and size with a
 * callback that paints the picture. Flat things are mostly drawn in cell units through InGround,
 * which skews them onto the isometric plane, while upright things find their foot with iso.P and
 * then work in pixels, where up is negative y. Painters mostly take their jitter from the Random
 * they are handed, so inserting or moving a step that draws from it shifts the values later steps
 * in that picture receive.
 */
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>Roads, the torch, grid tiles, terrain and the resource props.</summary>
public static class Ground
{
    // which sides a road piece connects: SW (u = 0), NE (u = A), SE (v = 0), NW (v = B)
    [Flags] private enum Side { None = 0, SW = 1, NE = 2, SE = 4, NW = 8 }

    /// <summary>
    /// A and B are the footprint in cells along u and v. Sides must agree with them: the two end
    /// pieces are one cell long in the direction their road runs, so RStraightEndRight, with B = 1,
    /// joins SE to NW along v.
    /// </summary>
    private static readonly (string Id, int A, int B, Side Sides)[] Roads =
    {
        ("RStraightLeft", 2, 2, Side.SE | Side.NW),
        ("RStraightRight", 2, 2, Side.SW | Side.NE),
        ("RTurnUpRight", 2, 2, Side.SE | Side.NE),
        ("RTurnUpLeft", 2, 2, Side.SW | Side.SE),
        ("RTurnDownLeft", 2, 2, Side.SW | Side.NW),
        ("RTurnDownRight", 2, 2, Side.NE | Side.NW),
        ("RIntersection", 2, 2, Side.SW | Side.NE | Side.SE | Side.NW),
        ("TJunction1", 2, 2, Side.NE | Side.SE | Side.NW),
        ("TJunction2", 2, 2, Side.SW | Side.NE | Side.NW),
        ("TJunction3", 2, 2, Side.SW | Side.NE | Side.SE),
        ("TJunction4", 2, 2, Side.SW | Side.SE | Side.NW),
        ("RStraightEndRight", 2, 1, Side.SE | Side.NW),
        ("RStraightEndLeft", 1, 2, Side.SW | Side.NE),
    };

    public static void AddAll(Sheet sheet)
    {
        foreach (var (id, a, b, sides) in Roads)
        {
            // Declared inside the loop so that each callback captures its own geometry; one
            // variable shared by the loop could leave callbacks that run later painting with the
            // last piece's size.
            var iso = new Iso(a, b, top: 10, side: 4, bottom: 4);
            sheet.AddIso("roads/" + id, iso, (c, r) => Road(c, r, iso, sides));
        }
        // The large top margin makes room for the flame, whose tip stands 144 pixels above the
        // foot (106 to its base plus 38 of height), with a glow reaching higher still.
        var torch = new Iso(1, 1, top: 160, side: 20, bottom: 8);
        sheet.AddIso("roads/Torch", torch, (c, r) => Torch(c, r, torch));

        AddTiles(sheet);
        AddProps(sheet);
        AddTerrain(sheet);
    }

    /// <summary>Ground space: draw in cells (u, v) and the picture gets the isometric projection.</summary>
    public static void InGround(SKCanvas c, Iso iso, Action<SKCanvas> draw)
    {
        c.Save();
        // Maps (u, v) to x = Bx + HalfW * (u - v) and y = By - HalfH * (u + v). The origin is
        // therefore the near, bottom corner, u runs up to the right and v up to the left. Stroke
        // widths, blurs and corner radii given inside the callback are in cells too, and circles
        // come out squashed.
        var m = new SKMatrix(Iso.HalfW, -Iso.HalfW, iso.Bx, -Iso.HalfH, -Iso.HalfH, iso.By, 0, 0, 1);
        c.Concat(in m);
        draw(c);
        c.Restore();
    }

    private static void Road(SKCanvas c, Random r, Iso iso, Side sides)
    {
        float a = iso.A, b = iso.B;
        // Distance in cells from the footprint edge to the band. On a 2 by 2 piece the centre runs
        // from 0.38 to 1.62 both ways, a band 1.24 wide. On the 2 by 1 piece u keeps those limits
        // while v covers the full 0 to 1, so neighbouring pieces meet at the same width.
        const float w0 = 0.38f;
        var shape = new SKPath();
        // centre part plus an arm to every connected side; on a half piece the band runs straight through
        float cu0 = a >= 2 ? w0 : 0, cu1 = a >= 2 ? a - w0 : a, cv0 = b >= 2 ? w0 : 0, cv1 = b >= 2 ? b - w0 : b;
        if (a < 2) { cv0 = w0; cv1 = b - w0; }
        if (b < 2) { cu0 = w0; cu1 = a - w0; }
        shape.AddRect(new SKRect(cu0, cv0, cu1, cv1));
        // Each arm starts at the footprint edge and runs right across the centre, so the pieces
        // overlap and leave no hairline gap. RTurnUpRight, for example, gets the centre, an arm to
        // u = 2 and an arm to v = 0.
        if (sides.HasFlag(Side.SW)) shape.AddRect(new SKRect(0, cv0, cu1, cv1));
        if (sides.HasFlag(Side.NE)) shape.AddRect(new SKRect(cu0, cv0, a, cv1));
        if (sides.HasFlag(Side.SE)) shape.AddRect(new SKRect(cu0, 0, cu1, cv1));
        if (sides.HasFlag(Side.NW)) shape.AddRect(new SKRect(cu0, cv0, cu1, b));
        // Merges the overlapping rectangles into one outline. Without this the verge and curb
        // strokes would also trace the inner edges, drawing lines across the road. Simplify
        // returns null when it fails, and the raw path is then used.
        using var road = shape.Simplify() ?? shape;
        InGround(c, iso, g =>
        {
            // soft earth verge
            using (var verge = Draw.StrokePaint(Pal.DirtDark.WithAlpha(120), 0.16f))
            {
                verge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.04f);
                // The stroke straddles the outline, so 0.08 of its 0.16 width shows outside and
                // the fill that follows hides the rest. The clip stops the blur from spilling past
                // the footprint onto neighbouring pieces.
                g.Save(); g.ClipRect(new SKRect(0, 0, a, b)); g.DrawPath(road, verge); g.Restore();
            }
            Draw.Fill(g, road, Pal.Hex("#a89a80"));
            g.Save();
            // The cobble loops below cover the whole footprint and rely on this clip to cut the
            // stones to the road's shape.
            g.ClipPath(road, SKClipOperation.Intersect, true);
            // cobbles on a jittered grid, in ground units so they get the isometric look
            float step = 0.2f;
            for (float u = 0; u < a; u += step)
            for (float v = 0; v < b; v += step)
            {
                float ju = (float)(r.NextDouble() - 0.5) * 0.04f, jv = (float)(r.NextDouble() - 0.5) * 0.04f;
                var col = Pal.Hex("#d7c9a8").Jitter(r, 0.12f);
                using var p = Draw.FillPaint(col);
                // Insets of 0.015 leave stones 0.17 wide with joints of 0.03. Jitter moves a stone
                // at most 0.02 each way, so two neighbours can close in by 0.04 and overlap by no
                // more than 0.01.
                var rect = new SKRect(u + 0.015f + ju, v + 0.015f + jv, u + step - 0.015f + ju, v + step - 0.015f + jv);
                g.DrawRoundRect(rect, 0.06f, 0.06f, p);
                using var hl = Draw.FillPaint(col.Shade(0.25f));
                // Bottom is the larger v, which the projection sends up and to the left, so this
                // strip lights the upper-left edge of the stone on screen.
                g.DrawRoundRect(new SKRect(rect.Left + 0.02f, rect.Bottom - 0.06f, rect.Right - 0.05f, rect.Bottom - 0.02f), 0.02f, 0.02f, hl);
            }
            g.Restore();
            // curb
            g.Save(); g.ClipRect(new SKRect(0, 0, a, b));
            // Stroked after the cobble clip is lifted, so that the half of the line lying on the
            // verge shows as well.
            using (var curb = Draw.StrokePaint(Pal.Hex("#8c7a5c"), 0.05f)) g.DrawPath(road, curb);
            g.Restore();
        });
    }

    private static void Torch(SKCanvas c, Random r, Iso iso)
    {
        // Everything below is offset from the cell's centre and stacked upward: the post spans 2
        // to 92 pixels above it, the basket 92 to 108, and the flame starts at 106, just below the
        // rim.
        var foot = iso.P(0.5f, 0.5f);
        using (var sh = Draw.Oval(foot.X + 6, foot.Y, 20, 8)) Draw.SoftShadow(c, sh, 4, new SKColor(40, 25, 10, 90));
        Bits.Rock(c, r, new SKPoint(foot.X, foot.Y + 2), 26, 12);
        using var post = Draw.RoundRect(foot.X - 4, foot.Y - 92, 8, 90, 3);
        // Only the x values differ, so the shading runs across the post and the zero y has no
        // effect.
        Draw.FillGrad(c, post, Pal.Wood, Pal.WoodDark, new SKPoint(foot.X - 4, 0), new SKPoint(foot.X + 4, 0));
        Draw.Stroke(c, post, Pal.Ink, 1.6f);
        // iron basket
        using var basket = Draw.Poly(new SKPoint(foot.X - 13, foot.Y - 108), new SKPoint(foot.X + 13, foot.Y - 108), new SKPoint(foot.X + 7, foot.Y - 92), new SKPoint(foot.X - 7, foot.Y - 92));
        Draw.Fill(c, basket, Pal.Hex("#4b4650"));
        Draw.Stroke(c, basket, Pal.Ink, 1.6f);
        Flame(c, new SKPoint(foot.X, foot.Y - 106), 1f);
    }

    /// <summary>
    /// Paints a flame standing on b, the middle of its base; s scales the shape and its glow
    /// together. At s = 1 the base is 24 pixels wide, the tip is 38 above b and the pale core ends
    /// at 22.
    /// </summary>
    public static void Flame(SKCanvas c, SKPoint b, float s)
    {
        using var glow = Draw.Circle(b.X, b.Y - 14 * s, 30 * s);
        Draw.Glow(c, glow, 14 * s, Pal.Hex("#ffb347").WithAlpha(120));
        using var outer = new SKPath();
        outer.MoveTo(b.X - 12 * s, b.Y);
        outer.CubicTo(b.X - 16 * s, b.Y - 16 * s, b.X - 4 * s, b.Y - 22 * s, b.X, b.Y - 38 * s);
        outer.CubicTo(b.X + 6 * s, b.Y - 24 * s, b.X + 16 * s, b.Y - 16 * s, b.X + 12 * s, b.Y);
        outer.Close();
        Draw.FillGrad(c, outer, Pal.Hex("#ffd34d"), Pal.Hex("#e8531f"), new SKPoint(b.X, b.Y - 38 * s), new SKPoint(b.X, b.Y));
        using var inner = new SKPath();
        inner.MoveTo(b.X - 5 * s, b.Y);
        inner.CubicTo(b.X - 7 * s, b.Y - 9 * s, b.X - 1 * s, b.Y - 14 * s, b.X, b.Y - 22 * s);
        inner.CubicTo(b.X + 3 * s, b.Y - 13 * s, b.X + 8 * s, b.Y - 8 * s, b.X + 5 * s, b.Y);
        inner.Close();
        Draw.Fill(c, inner, Pal.Hex("#fff6c0"));
    }

    private static void AddTiles(Sheet sheet)
    {
        // Without margins the picture is just the cell's own diamond, so tiles placed on
        // neighbouring cells line up.
        var one = new Iso(1, 1, top: 0, side: 0, bottom: 0);
        // Registers one translucent overlay tile. The shape is inset by 0.04 of a cell and the
        // edge is centred on its outline, so an edge up to 0.08 wide stays inside the cell; the
        // widest used here is 0.05.
        void Tile(string name, SKColor fill, SKColor edge, float edgeW, bool hatch = false) =>
            sheet.Add(new SpriteDef("tiles/" + name, one.W, one.H, one.PivotX, one.PivotY, Sheet.WorldPpu, null, (c, r) =>
            {
                InGround(c, one, g =>
                {
                    using var p = Draw.RoundRect(0.04f, 0.04f, 0.92f, 0.92f, 0.08f);
                    Draw.Fill(g, p, fill);
                    if (hatch)
                    {
                        g.Save(); g.ClipPath(p, SKClipOperation.Intersect, true);
                        using var h = Draw.StrokePaint(edge.WithAlpha(90), 0.05f);
                        // Starting at -1 lets the diagonals reach the corner at u = 0, v = 1.
                        // Since u and v grow equally along each line, the projection turns the
                        // hatching into vertical lines on screen.
                        for (float t = -1; t < 2; t += 0.2f) g.DrawLine(t, 0, t + 1, 1, h);
                        g.Restore();
                    }
                    using var e = Draw.StrokePaint(edge, edgeW);
                    g.DrawPath(p, e);
                });
            }));
        Tile("White", SKColors.White.WithAlpha(46), SKColors.White.WithAlpha(150), 0.035f);
        Tile("Green", Pal.Hex("#5fe05a").WithAlpha(120), Pal.Hex("#c8ffb0").WithAlpha(230), 0.05f);
        Tile("Red", Pal.Hex("#f04a3a").WithAlpha(120), Pal.Hex("#ffc0b0").WithAlpha(230), 0.05f);
        Tile("Taken", Pal.Hex("#6b4a2a").WithAlpha(40), Pal.Hex("#6b4a2a").WithAlpha(80), 0.03f);
        Tile("Blocked", Pal.Hex("#50505a").WithAlpha(70), Pal.Hex("#30303a").WithAlpha(150), 0.035f, hatch: true);

        // opaque grass cells for the ground layer (four variants)
        for (int i = 0; i < 4; i++)
        {
            // A for loop has a single i shared by its callbacks, and one running after the loop
            // would read 4. The copy fixes the variant number for each.
            int k = i;
            sheet.Add(new SpriteDef($"tiles/Grass_{k}", one.W, one.H, one.PivotX, one.PivotY, Sheet.WorldPpu, null, (c, r) =>
            {
                // one pixel larger than the cell on every side so neighbouring cells overlap without seams
                using var d = Draw.Poly(new SKPoint(64, -1.5f), new SKPoint(129.5f, 32), new SKPoint(64, 65.5f), new SKPoint(-1.5f, 32));
                // The shade steps through -0.03, -0.01, 0.01 and 0.03, which keeps the variants
                // close enough to mix in one field.
                Draw.Fill(c, d, Pal.Grass.Shade(k * 0.02f - 0.03f));
                c.Save(); c.ClipPath(d, SKClipOperation.Intersect, true);
                Draw.Dabs(c, r, d.Bounds, Pal.Grass, 10, 16, 0.1f);
                Draw.Strokes(c, r, d.Bounds, Pal.GrassDark.WithAlpha(160), 14, 5, 1.4f, -90, 25);
                // Only the last variant has flowers, two yellow and one white. They stay between
                // 0.2 and 0.8 of the cell, clear of the edges that neighbours overlap.
                if (k == 3)
                    for (int f = 0; f < 3; f++)
                    {
                        var q = one.P(0.2f + (float)r.NextDouble() * 0.6f, 0.2f + (float)r.NextDouble() * 0.6f);
                        using var fl = Draw.Circle(q.X, q.Y, 2.2f);
                        Draw.Fill(c, fl, f % 2 == 0 ? Pal.Hex("#fff2a8") : Pal.Hex("#ffffff"));
                    }
                c.Restore();
            }));
        }

        // drag selector: a diamond frame one cell big, white so the renderer can tint it
        sheet.Add(new SpriteDef("tiles/Selector", one.W, one.H, one.PivotX, one.PivotY, Sheet.WorldPpu, null, (c, r) =>
            InGround(c, one, g =>
            {
                // An inset of 0.03 with a 0.06 stroke centred on it puts the frame's outer edge
                // exactly on the cell boundary.
                using var p = Draw.RoundRect(0.03f, 0.03f, 0.94f, 0.94f, 0.1f);
                Draw.Fill(g, p, SKColors.White.WithAlpha(60));
                using var e = Draw.StrokePaint(SKColors.White, 0.06f);
                g.DrawPath(p, e);
            })));
        // the same frame as a square 9-slice, for a renderer that stretches it over the area in grid space
        sheet.Add(new SpriteDef("tiles/SelectorSquare", 64, 64, 0.5f, 0.5f, 64, new[] { 12, 12, 12, 12 }, (c, r) =>
        {
            // The 4 pixel stroke reaches the picture's edge, and the rounded corners end 10 pixels
            // in. That is inside the 12 pixel slice borders, so stretching does not distort them.
            using var p = Draw.RoundRect(2, 2, 60, 60, 8);
            Draw.Fill(c, p, SKColors.White.WithAlpha(60));
            Draw.Stroke(c, p, SKColors.White, 4);
        }));
    }

    /// <summary>Props stand on one cell; they are painted in a 2x2 drawing space and shrunk onto the cell.</summary>
    private static void AddProps(Sheet sheet)
    {
        var cell = new Iso(1, 1, top: 240, side: 60, bottom: 12);
        var space = new Iso(2, 2, top: 300, side: 40, bottom: 10);
        void Prop(string name, float k, Action<SKCanvas, Random, Iso> draw) =>
            sheet.AddIso(name, cell, (c, r) =>
            {
                // Read from the last call to the first, the transforms move the centre of the 2x2
                // space to the origin, shrink by k, and put it on the cell's centre. The foot
                // therefore stays put whatever k is, and a point 200 pixels above it lands 144
                // above at k = 0.72.
                var a = cell.P(0.5f, 0.5f); var b = space.P(1, 1);
                c.Save(); c.Translate(a.X, a.Y); c.Scale(k); c.Translate(-b.X, -b.Y);
                draw(c, r, space);
                c.Restore();
            });
        // Both states go through the same painter, cell and scale, so the _Used picture can
        // replace the fresh one without the prop shifting.
        foreach (var used in new[] { false, true })
        {
            string suffix = used ? "_Used" : "";
            bool u = used;
            Prop("props/Tree" + suffix, 0.72f, (c, r, iso) => Tree(c, r, iso, u));
            Prop("props/Mushroom" + suffix, 0.62f, (c, r, iso) => Mushrooms(c, r, iso, u));
            Prop("props/Crystall" + suffix, 0.62f, (c, r, iso) => CrystalProp(c, r, iso, u));
            Prop("props/Thorns" + suffix, 0.62f, (c, r, iso) => Thorns(c, r, iso, u));
        }
    }

    /// <summary>
    /// Paints the soft shadow and seven grass tufts on a ring of 0.6 cells. Prop painters call it
    /// first, so that their own shapes cover it.
    /// </summary>
    private static void PropBase(SKCanvas c, Random r, Iso iso)
    {
        using var p = iso.GroundCircle(1, 1, 0.75f);
        Draw.SoftShadow(c, p, 8, new SKColor(40, 60, 10, 80));
        for (int i = 0; i < 7; i++)
        {
            float a = (float)(r.NextDouble() * Math.PI * 2);
            var q = iso.P(1 + MathF.Cos(a) * 0.6f, 1 + MathF.Sin(a) * 0.6f);
            Bits.Tuft(c, r, q, 7 + (float)r.NextDouble() * 5);
        }
    }

    private static void Tree(SKCanvas c, Random r, Iso iso, bool used)
    {
        PropBase(c, r, iso);
        var foot = iso.P(1, 1);
        // A used tree is only a stump, a log and some chips, and returns before the trunk and
        // crown are painted.
        if (used)
        {
            using var stump = new SKPath();
            stump.MoveTo(foot.X - 20, foot.Y);
            stump.LineTo(foot.X - 16, foot.Y - 26);
            stump.LineTo(foot.X + 16, foot.Y - 26);
            stump.LineTo(foot.X + 20, foot.Y);
            stump.Close();
            Draw.Painted(c, r, stump, Pal.Wood, 2);
            using var top = Draw.Oval(foot.X, foot.Y - 26, 16, 7);
            Draw.Fill(c, top, Pal.Hex("#e8c48c"));
            using var ring = Draw.StrokePaint(Pal.Hex("#b48a52"), 1.3f);
            c.DrawOval(foot.X, foot.Y - 26, 9, 4, ring); c.DrawOval(foot.X, foot.Y - 26, 4, 1.8f, ring);
            Draw.Stroke(c, top, Pal.Ink, 1.8f);
            Bits.Log(c, iso.P(1.45f, 0.5f, 6), iso.P(1.5f, 1.2f, 6), 6);
            for (int i = 0; i < 5; i++) { using var chip = Draw.Oval(foot.X - 30 + i * 14, foot.Y + 6 - (i % 2) * 6, 3, 1.5f); Draw.Fill(c, chip, Pal.Hex("#e8c48c")); }
            return;
        }
        // The trunk is cut flat 90 pixels up. The front leaf ball, centred at 110 with radius 32,
        // hangs down to about 78 and hides the cut, so the two have to be moved together.
        using var trunk = new SKPath();
        trunk.MoveTo(foot.X - 14, foot.Y);
        trunk.QuadTo(foot.X - 6, foot.Y - 40, foot.X - 7, foot.Y - 90);
        trunk.LineTo(foot.X + 7, foot.Y - 90);
        trunk.QuadTo(foot.X + 6, foot.Y - 40, foot.X + 14, foot.Y);
        trunk.Close();
        Draw.Painted(c, r, trunk, Pal.Wood, 2);
        // crown: clusters of painted leaf balls, back ones darker
        var layout = new[] { (0f, -110f, 32f), (-42f, -108f, 25f), (42f, -108f, 25f), (-34f, -138f, 29f), (34f, -138f, 29f),
            (0f, -150f, 34f), (-20f, -178f, 26f), (22f, -176f, 26f), (0f, -196f, 20f) };
        // ToList fixes the jittered positions once. A lazy query would draw new random numbers
        // each time it is read, and the apples would no longer sit on the balls that were painted.
        var blobs = layout.Select(b => (x: foot.X + b.Item1 + (float)(r.NextDouble() - 0.5) * 6, y: foot.Y + b.Item2 + (float)(r.NextDouble() - 0.5) * 6, rad: b.Item3)).ToList();
        // Smaller y is higher on screen, so the upper balls are painted first and the lower ones
        // overlap them.
        foreach (var (x, y, rad) in blobs.OrderBy(b => b.y))
        {
            using var p = Draw.Circle(x, y, rad);
            // Rises from about 0 at 200 pixels above the foot to 1 at 110; a ball at 150 gets
            // 0.56. Jitter can push the result slightly outside 0 to 1, hence the clamp.
            float depth = (y - (foot.Y - 200)) / 90f;
            Draw.Painted(c, r, p, Pal.Lerp(Pal.LeafDark, Pal.Leaf, Math.Clamp(depth, 0, 1)), 2.2f);
        }
        // a few apples
        for (int i = 0; i < 4; i++)
        {
            // The same ball may be picked twice. The offset is about 0.36 of the radius, so an
            // apple lies within the leaves even on the smallest ball.
            var (x, y, rad) = blobs[r.Next(blobs.Count)];
            using var ap = Draw.Circle(x + rad * 0.3f, y + rad * 0.2f, 4);
            Draw.Fill(c, ap, Pal.Cloth); Draw.Stroke(c, ap, Pal.Ink, 1.2f);
        }
    }

    private static void Mushrooms(SKCanvas c, Random r, Iso iso, bool used)
    {
        PropBase(c, r, iso);
        var spots = new[] { (1.0f, 1.0f, 1.0f), (0.6f, 1.25f, 0.7f), (1.35f, 0.65f, 0.75f), (0.7f, 0.6f, 0.55f), (1.35f, 1.35f, 0.5f) };
        // A larger u + v is farther from the viewer, so the order runs from back (2.7) to front
        // (1.3) and near mushrooms cover far ones.
        foreach (var (u, v, s) in spots.OrderByDescending(p => p.Item1 + p.Item2))
        {
            var f = iso.P(u, v);
            // A picked mushroom keeps a fifth of its stem height. cw is half the cap's width, as
            // the cap spans f.X - cw to f.X + cw.
            float h = used ? 8 * s : 40 * s, cw = 30 * s;
            using var stem = Draw.RoundRect(f.X - 7 * s, f.Y - h, 14 * s, h + 2, 5 * s);
            Draw.Painted(c, r, stem, Pal.Hex("#f3e6c8"), 1.8f);
            if (used)
            {
                using var cut = Draw.Oval(f.X, f.Y - h, 7 * s, 3 * s);
                Draw.Fill(c, cut, Pal.Hex("#d8c7a0")); Draw.Stroke(c, cut, Pal.Ink, 1.2f);
                continue;
            }
            using var cap = new SKPath();
            cap.MoveTo(f.X - cw, f.Y - h + 4 * s);
            cap.CubicTo(f.X - cw, f.Y - h - 30 * s, f.X + cw, f.Y - h - 30 * s, f.X + cw, f.Y - h + 4 * s);
            cap.QuadTo(f.X, f.Y - h + 12 * s, f.X - cw, f.Y - h + 4 * s);
            cap.Close();
            Draw.Painted(c, r, cap, Pal.Hex("#7fc6e8"), 2);
            for (int i = 0; i < 4; i++)
            {
                using var dot = Draw.Oval(f.X - cw * 0.5f + i * cw * 0.33f, f.Y - h - 12 * s + (i % 2) * 6 * s, 4 * s, 3 * s);
                Draw.Fill(c, dot, Pal.Hex("#eafaff"));
            }
            using var glow = Draw.Oval(f.X, f.Y - h - 6 * s, cw, 14 * s);
            Draw.Glow(c, glow, 8, Pal.Crystal.WithAlpha(50));
        }
    }

    private static void CrystalProp(SKCanvas c, Random r, Iso iso, bool used)
    {
        PropBase(c, r, iso);
        var f = iso.P(1, 1);
        Bits.Rock(c, r, new SKPoint(f.X - 24, f.Y + 6), 34, 18);
        Bits.Rock(c, r, new SKPoint(f.X + 26, f.Y + 4), 30, 16);
        if (used)
        {
            // The depleted state is one small cluster in a duller colour; the fresh clusters below
            // pass no colour and take the default of Buildings.Crystals.
            Buildings.Crystals(c, r, new SKPoint(f.X, f.Y + 2), 0.55f, Pal.Hex("#8aa6b8"));
            return;
        }
        Buildings.Crystals(c, r, new SKPoint(f.X, f.Y), 1.55f);
        // The side clusters sit lower on screen than the main one, so they are painted after it to
        // stand in front.
        Buildings.Crystals(c, r, new SKPoint(f.X - 34, f.Y + 10), 0.7f);
        Buildings.Crystals(c, r, new SKPoint(f.X + 36, f.Y + 8), 0.65f);
        for (int i = 0; i < 3; i++)
        {
            using var sp = Draw.Star(f.X - 30 + i * 30, f.Y - 70 - (i % 2) * 20, 6, 2, 4);
            Draw.Fill(c, sp, SKColors.White);
        }
    }

    private static void Thorns(SKCanvas c, Random r, Iso iso, bool used)
    {
        PropBase(c, r, iso);
        var f = iso.P(1, 1);
        var col = used ? Pal.Hex("#8a6a3a") : Pal.Hex("#4f7a2e");
        for (int i = 0; i < 16; i++)
        {
            // Drawing the distance evenly from 0 to 0.55, not by area, crowds the vines toward the
            // middle of the clump.
            float a = (float)(r.NextDouble() * Math.PI * 2), d = (float)r.NextDouble() * 0.55f;
            var b = iso.P(1 + MathF.Cos(a) * d, 1 + MathF.Sin(a) * d);
            float len = (used ? 30 : 60) * (0.6f + (float)r.NextDouble() * 0.6f);
            // With y pointing down, -90 degrees is straight up, and the vines lean at most 55
            // degrees to either side.
            float ang = -90 + (float)(r.NextDouble() * 2 - 1) * 55;
            var tip = new SKPoint(b.X + MathF.Cos(ang * MathF.PI / 180) * len, b.Y + MathF.Sin(ang * MathF.PI / 180) * len);
            var mid = new SKPoint((b.X + tip.X) / 2 + (float)(r.NextDouble() - 0.5) * 24, (b.Y + tip.Y) / 2);
            using var vine = new SKPath();
            vine.MoveTo(b); vine.QuadTo(mid, tip);
            // The wider ink line goes under the 3.5 pixel stem and leaves an outline of 1.25 on
            // each side.
            using (var ink = Draw.StrokePaint(Pal.Ink, 6)) c.DrawPath(vine, ink);
            using (var stem = Draw.StrokePaint(col.Jitter(r, 0.1f), 3.5f)) c.DrawPath(vine, stem);
            // thorns along the vine
            using var thorn = Draw.FillPaint(used ? Pal.Hex("#5a4020") : Pal.Hex("#2f4a1a"));
            for (float t = 0.25f; t < 1; t += 0.25f)
            {
                // This is the quadratic curve formula for the same three points given to QuadTo,
                // so the thorn sits on the vine; at t = 0.5 the weights are 0.25, 0.5 and 0.25.
                // Changing the vine's curve means changing this too.
                var q = new SKPoint((1 - t) * (1 - t) * b.X + 2 * (1 - t) * t * mid.X + t * t * tip.X, (1 - t) * (1 - t) * b.Y + 2 * (1 - t) * t * mid.Y + t * t * tip.Y);
                float side = (t * 8) % 2 < 1 ? 1 : -1;
                using var th = Draw.Poly(new SKPoint(q.X - 2, q.Y), new SKPoint(q.X + 2, q.Y), new SKPoint(q.X + side * 7, q.Y - 3));
                c.DrawPath(th, thorn);
            }
        }
        // Drawn after the vines so that the berries stay visible; a cleared patch has none.
        if (!used)
        {
            // the premium berries that make thorns worth clearing
            for (int i = 0; i < 5; i++)
            {
                var q = new SKPoint(f.X - 30 + i * 15, f.Y - 30 - (i % 2) * 18);
                using var berry = Draw.Circle(q.X, q.Y, 5);
                Draw.FillRadial(c, berry, Pal.Premium.Shade(0.4f), Pal.Premium.Shade(-0.3f), new SKPoint(q.X - 2, q.Y - 2), 6);
                Draw.Stroke(c, berry, Pal.Ink, 1.2f);
            }
        }
    }

    private static void AddTerrain(Sheet sheet)
    {
        // city ground behind the grid: 64 x 32 world units, a soft painted meadow (low resolution on purpose: it is only colour)
        sheet.Add(new SpriteDef("terrain/CityGround", 512, 256, 0.5f, 0.5f, 8, null, (c, r) =>
        {
            c.Clear(Pal.Grass.Shade(-0.05f));
            // From here on the painting uses a 1024 by 512 space that is halved into the picture.
            // The Clear above fills the canvas regardless of scale.
            c.Scale(0.5f);
            Draw.Dabs(c, r, new SKRect(0, 0, 1024, 512), Pal.Grass, 260, 60, 0.12f);
            Draw.Dabs(c, r, new SKRect(0, 0, 1024, 512), Pal.GrassDark, 60, 90, 0.08f);
            // darker woods toward the corners
            using var vign = Draw.FillPaint(SKColors.White);
            // The centre is clear out to 0.6 * 620 = 372 units and darkens from there. A corner is
            // about 572 away, which gives an alpha near 121 of 150, while the middle of the top
            // edge, at 256, stays untouched.
            vign.Shader = SKShader.CreateRadialGradient(new SKPoint(512, 256), 620, new[] { new SKColor(0, 0, 0, 0), new SKColor(30, 50, 15, 150) }, new[] { 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 1024, 512, vign);
        }));
        // seamless battle ground, 2 x 2 world units per repeat
        sheet.Add(new SpriteDef("terrain/BattleGround", 256, 256, 0.5f, 0.5f, 128, null, (c, r) =>
        {
            c.Clear(Pal.Hex("#9bb65a"));
            for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                // Reseeding makes the nine copies identical, so whatever overhangs one edge is
                // painted in again at the opposite one: a dab centred at x = 250 also appears at x
                // = -6. Using the shared r here would make the copies differ and show seams.
                var rr = new Random(7);
                c.Save(); c.Translate(dx * 256, dy * 256);
                Draw.Dabs(c, rr, new SKRect(0, 0, 256, 256), Pal.Hex("#9bb65a"), 40, 40, 0.12f);
                Draw.Strokes(c, rr, new SKRect(0, 0, 256, 256), Pal.Hex("#6e8f3a").WithAlpha(150), 160, 5, 1.3f, -90, 30);
                for (int i = 0; i < 6; i++)
                {
                    using var d = Draw.Oval((float)rr.NextDouble() * 256, (float)rr.NextDouble() * 256, 10 + (float)rr.NextDouble() * 14, 5 + (float)rr.NextDouble() * 6);
                    Draw.SoftShadow(c, d, 6, Pal.Dirt.WithAlpha(120));
                }
                c.Restore();
            }
        }));
        // props strewn over the battlefield
        sheet.AddWorld("terrain/BattleRock", 180, 120, 0.5f, 0.15f, (c, r) => { c.Scale(2); Bits.Rock(c, r, new SKPoint(40, 52), 60, 40); Bits.Rock(c, r, new SKPoint(68, 54), 26, 16); });
        sheet.AddWorld("terrain/BattleBush", 180, 140, 0.5f, 0.1f, (c, r) => { c.Scale(2); Buildings.Bush(c, r, new SKPoint(45, 64), 26); });
        sheet.AddWorld("terrain/BattleStump", 140, 100, 0.5f, 0.12f, (c, r) =>
        {
            c.Scale(2);
            using var s = Draw.RoundRect(20, 18, 30, 26, 6);
            Draw.Painted(c, r, s, Pal.Wood, 2);
            // The oval is as wide as the body, from x = 20 to 50, and covers its rounded top edge
            // to look like a cut face.
            using var top = Draw.Oval(35, 20, 15, 6);
            Draw.Fill(c, top, Pal.Hex("#e8c48c")); Draw.Stroke(c, top, Pal.Ink, 1.6f);
        });
    }
}
