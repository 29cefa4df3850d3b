/*
 * Draws each city building and its construction scaffold in isometric view and adds the pictures
 * to a sprite sheet. AddAll walks Footprints, pairs each id with a private drawing method and
 * hands the sheet a closure over the matching Iso; the public helpers paint props and ornaments
 * that several buildings share. Positions are footprint cells u and v plus a height z, and low u
 * and v lie nearest the viewer. No depth sorting takes place, so the order of calls decides what
 * hides what: ground, far parts, walls, details on faces, roof, then things in front.
 */
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>
/// The city's buildings. Footprints (cells along x by cells along y) the pictures are drawn for:
/// BuildersHut 2x2, CityHall 4x4, Storehouse/Sawmill/Quarry/Goldmine/Barracks/Hospital 3x3,
/// CityWalls and BrokenCityWalls 4x2, Watchtower 2x2.
/// </summary>
public static class Buildings
{
    /// <summary>
    /// Each id needs a case in the switch of AddAll, and each size needs a scaffold there. The cell
    /// counts also fix the space in which the literal coordinates of the drawing methods must fit,
    /// so changing a size here alone misplaces the building.
    /// </summary>
    public static readonly (string Id, int A, int B)[] Footprints =
    {
        ("BuildersHut", 2, 2), ("CityHall", 4, 4), ("Storehouse", 3, 3), ("Sawmill", 3, 3), ("Quarry", 3, 3),
        ("Goldmine", 3, 3), ("Barracks", 3, 3), ("Hospital", 3, 3), ("CityWalls", 4, 2), ("Watchtower", 2, 2),
        ("BrokenCityWalls", 4, 2),
    };

    /// <summary>
    /// Adds one picture per footprint entry under "buildings/" and then the scaffolds. The sheet
    /// receives a drawing delegate rather than pixels, and that delegate gets its canvas and Random
    /// from the caller.
    /// </summary>
    public static void AddAll(Sheet sheet)
    {
        foreach (var (id, a, b) in Footprints)
        {
            // Declared inside the loop, so each closure keeps its own projection even if it runs
            // after the loop has moved on. The headroom of 420 leaves space for the tallest
            // picture, CityHall, whose flag stands at z 323 on a pole of 42, reaching about 365.
            var iso = new Iso(a, b, top: 420, side: 40, bottom: 20);
            Action<SKCanvas, Random> draw = id switch
            {
                "BuildersHut" => (c, r) => BuildersHut(c, r, iso),
                "CityHall" => (c, r) => CityHall(c, r, iso),
                "Storehouse" => (c, r) => Storehouse(c, r, iso),
                "Sawmill" => (c, r) => Sawmill(c, r, iso),
                "Quarry" => (c, r) => Quarry(c, r, iso),
                "Goldmine" => (c, r) => Goldmine(c, r, iso),
                "Barracks" => (c, r) => Barracks(c, r, iso),
                "Hospital" => (c, r) => Hospital(c, r, iso),
                "CityWalls" => (c, r) => Walls(c, r, iso, broken: false),
                "BrokenCityWalls" => (c, r) => Walls(c, r, iso, broken: true),
                "Watchtower" => (c, r) => Watchtower(c, r, iso),
                _ => throw new InvalidOperationException(id),
            };
            sheet.AddIso("buildings/" + id, iso, draw);
        }
        // Together with the 4x2 scaffold below, these sizes cover every distinct footprint in the
        // table: 2x2, 3x3, 4x4 and 4x2. A building of a new size needs its own entry here.
        foreach (var n in new[] { 2, 3, 4 })
        {
            var iso = new Iso(n, n, top: 300, side: 30, bottom: 20);
            sheet.AddIso($"buildings/Scaffold_{n}x{n}", iso, (c, r) => Scaffold(c, r, iso));
        }
        var wallIso = new Iso(4, 2, top: 300, side: 30, bottom: 20);
        sheet.AddIso("buildings/Scaffold_4x2", wallIso, (c, r) => Scaffold(c, r, wallIso));
    }

    /// <summary>
    /// The wall height 58 appears in the box, in both faces and as the base of the roof; change
    /// them together or the roof floats or sinks. The chimney starts at z 80, inside the roof's
    /// span of 58 to 104, and is drawn after it so that it seems to pass through the shingles.
    /// </summary>
    private static void BuildersHut(SKCanvas c, Random r, Iso iso)
    {
        Bits.GroundPatch(c, r, iso);
        iso.GroundShadow(c, 0.3f, 0.5f, 1.7f, 1.8f);
        // lumber pile at the back right
        for (int i = 0; i < 3; i++)
            Bits.Log(c, iso.P(1.55f + 0.0f, 1.15f + i * 0.12f, 8 + i * 2), iso.P(1.85f, 1.9f + i * 0.05f, 8 + i * 2), 6);
        iso.Box(c, r, 0.3f, 0.5f, 1.45f, 1.8f, 0, 58, Mat.Planks(Pal.Wood), Mat.Planks(Pal.Wood));
        iso.LeftFace(c, 0.3f, 0.5f, 1.8f, 0, 58, (cc, ls, lt) => Bits.Window(cc, ls * 0.35f, 22, 16, 18, shutters: true));
        iso.RightFace(c, 0.3f, 1.45f, 0.5f, 0, 58, (cc, ls, lt) => Bits.Door(cc, ls * 0.35f, 22, 40));
        iso.GableRoof(c, r, 0.3f, 0.5f, 1.45f, 1.8f, 58, 46, alongU: false, Mat.Shingles(Pal.RoofBrown), Mat.Planks(Pal.WoodLight));
        // chimney
        iso.Box(c, r, 0.75f, 1.3f, 0.95f, 1.5f, 80, 40, Mat.Stone(Pal.StoneGrey, 8));
        // sawhorse and hammer sign in front
        var s = iso.P(1.7f, 0.35f, 0);
        using (var leg = Draw.StrokePaint(Pal.WoodDark, 3))
        {
            c.DrawLine(s.X - 12, s.Y, s.X - 4, s.Y - 18, leg); c.DrawLine(s.X + 4, s.Y, s.X - 4, s.Y - 18, leg);
            c.DrawLine(s.X + 14, s.Y - 8, s.X + 20, s.Y - 26, leg); c.DrawLine(s.X + 26, s.Y - 8, s.X + 20, s.Y - 26, leg);
        }
        // Drawn after the legs so that the beam rests on the two crossings, and slightly raised at
        // its far end to follow the second pair of legs.
        Bits.Log(c, iso.P(1.6f, 0.45f, 20), iso.P(2.0f, 0.45f, 24), 5);
        Hammer(c, iso.P(0.25f, 0.3f, 0), 26);
        Bits.Tufts(c, r, iso, 6);
    }

    public static void Hammer(SKCanvas c, SKPoint foot, float h)
    {
        // The minimum of 18 keeps the head readable on short hammers: h = 26 would give 15.6 and
        // is raised to 18 by 9, while h = 40 gives 24 by 12. The head's top lies 0.66 of its
        // height above the end of the handle, so it straddles the handle.
        float hw = Math.Max(18, h * 0.6f), hh = hw * 0.5f;
        using var handle = Draw.StrokePaint(Pal.WoodDark, Math.Max(4, h * 0.13f));
        c.DrawLine(foot.X, foot.Y, foot.X, foot.Y - h, handle);
        using var head = Draw.RoundRect(foot.X - hw / 2, foot.Y - h - hh * 0.66f, hw, hh, 2);
        Draw.FillGrad(c, head, Pal.Hex("#c9ccd2"), Pal.Hex("#6c7078"), new SKPoint(0, foot.Y - h - hh * 0.66f), new SKPoint(0, foot.Y - h + hh * 0.34f));
        Draw.Stroke(c, head, Pal.Ink, 1.6f);
    }

    /// <summary>
    /// Built from the back: tower first, then the hall that hides its foot, then ornaments and
    /// steps. The hall is two boxes, stone from 0 to 58 and plaster from 58 to 114, but each face
    /// is painted once over the full 114, so window heights count from the ground and the upper row
    /// at 72 sits 14 above the joint.
    /// </summary>
    private static void CityHall(SKCanvas c, Random r, Iso iso)
    {
        Bits.GroundPatch(c, r, iso, 0.06f, Pal.Hex("#cdb993"));
        // cobbled forecourt rim
        iso.GroundShadow(c, 0.4f, 0.5f, 3.7f, 3.7f);
        // back tower
        iso.Box(c, r, 1.45f, 2.55f, 2.55f, 3.65f, 0, 215, Mat.Stone(Pal.Stone), Mat.Stone(Pal.Stone));
        iso.LeftFace(c, 1.45f, 2.55f, 3.65f, 0, 215, (cc, ls, lt) => { Bits.Window(cc, ls / 2 - 9, 175, 18, 26, arched: true); });
        iso.RightFace(c, 1.45f, 2.55f, 2.55f, 0, 215, (cc, ls, lt) =>
        {
            Bits.Window(cc, ls / 2 - 9, 175, 18, 26, arched: true);
            ClockFace(cc, ls / 2, 145, 13);
        });
        Battlement(c, r, iso, 1.45f, 2.55f, 2.55f, 3.65f, 215);
        // The roof starts at 228, one below the top of the merlons (215 + 14), so no gap shows
        // between them. It rises by 95 to 323, which is also the base of the flag at the tower's
        // centre (2.0, 3.1).
        iso.HipRoof(c, r, 1.5f, 2.6f, 2.5f, 3.6f, 228, 95, Mat.Tiles(Pal.RoofBlue), 0.1f);
        Bits.Flag(c, iso.P(2.0f, 3.1f, 323), 42, Pal.Cloth);
        // main hall: stone ground floor, timbered upper floor, red roof along u
        iso.Box(c, r, 0.4f, 0.55f, 3.6f, 2.55f, 0, 58, Mat.Stone(Pal.Stone), Mat.Stone(Pal.Stone));
        iso.Box(c, r, 0.4f, 0.55f, 3.6f, 2.55f, 58, 56, Mat.Plaster(Pal.Plaster), Mat.Plaster(Pal.Plaster));
        iso.RightFace(c, 0.4f, 3.6f, 0.55f, 0, 114, (cc, ls, lt) =>
        {
            Bits.Door(cc, ls / 2 - 19, 38, 50, Pal.Hex("#7a3f24"));
            foreach (var x in new[] { 0.12f, 0.27f, 0.66f, 0.81f }) Bits.Window(cc, ls * x, 16, 16, 22, arched: true);
            foreach (var x in new[] { 0.1f, 0.27f, 0.45f, 0.62f, 0.8f }) Bits.Window(cc, ls * x + 2, 72, 15, 22, shutters: false);
        });
        iso.LeftFace(c, 0.4f, 0.55f, 2.55f, 0, 114, (cc, ls, lt) =>
        {
            Bits.Window(cc, ls * 0.3f, 16, 16, 22, arched: true); Bits.Window(cc, ls * 0.6f, 16, 16, 22, arched: true);
            Bits.Window(cc, ls * 0.3f, 72, 15, 22); Bits.Window(cc, ls * 0.6f, 72, 15, 22);
        });
        iso.GableRoof(c, r, 0.4f, 0.55f, 3.6f, 2.55f, 114, 74, alongU: true, Mat.Tiles(Pal.RoofRed), Mat.Plaster(Pal.Plaster, false), 0.14f);
        // dormer gable with the royal crest over the door
        var crest = iso.P(2.0f, 0.5f, 150);
        Crest(c, crest, 18);
        // banners hanging on the front
        Banner(c, iso.P(0.95f, 0.5f, 108), 38, Pal.PlayerBlue);
        Banner(c, iso.P(3.05f, 0.5f, 108), 38, Pal.PlayerBlue);
        // steps
        iso.Box(c, r, 1.6f, 0.3f, 2.4f, 0.55f, 0, 8, Mat.Stone(Pal.StoneGrey, 8), Mat.Stone(Pal.StoneGrey, 8), Mat.Solid(Pal.StoneGrey.Shade(0.15f)), 1.5f);
        // The lower step lies nearer the viewer and is drawn second, so its back edge meets the
        // front of the higher one at v = 0.3.
        iso.Box(c, r, 1.7f, 0.12f, 2.3f, 0.3f, 0, 4, Mat.Stone(Pal.StoneGrey, 4), Mat.Stone(Pal.StoneGrey, 4), Mat.Solid(Pal.StoneGrey.Shade(0.15f)), 1.5f);
        // lanterns and bushes
        Bush(c, r, iso.P(0.35f, 0.3f), 18);
        Bush(c, r, iso.P(3.6f, 0.3f), 18);
        Bits.Tufts(c, r, iso, 10);
    }

    /// <summary>
    /// Meant for a face canvas where y grows upward: the long hand then points up and the short one
    /// along the wall. For a radius of 13 they are 9.1 and 6.5 long. On a plain image canvas the
    /// long hand would point down.
    /// </summary>
    public static void ClockFace(SKCanvas c, float x, float y, float rad)
    {
        using var face = Draw.Circle(x, y, rad);
        Draw.Fill(c, face, Pal.Hex("#fbf1d4"));
        using var ring = Draw.StrokePaint(Pal.GoldDark, 3);
        c.DrawCircle(x, y, rad, ring);
        using var hand = Draw.StrokePaint(Pal.Ink, 2);
        c.DrawLine(x, y, x, y + rad * 0.7f, hand);
        c.DrawLine(x, y, x + rad * 0.5f, y, hand);
    }

    /// <summary>
    /// The size s is half the width: with s = 18 the shield is 36 wide and runs from 18 above p to
    /// 23.4 below it. The gold rim is stroked before the thinner ink on the same path, so gold
    /// remains visible on both sides of the dark line.
    /// </summary>
    public static void Crest(SKCanvas c, SKPoint p, float s)
    {
        using var shield = new SKPath();
        shield.MoveTo(p.X - s, p.Y - s);
        shield.LineTo(p.X + s, p.Y - s);
        shield.LineTo(p.X + s, p.Y);
        shield.QuadTo(p.X + s, p.Y + s * 0.9f, p.X, p.Y + s * 1.3f);
        shield.QuadTo(p.X - s, p.Y + s * 0.9f, p.X - s, p.Y);
        shield.Close();
        Draw.FillGrad(c, shield, Pal.PlayerBlue.Shade(0.2f), Pal.PlayerBlue.Shade(-0.25f), new SKPoint(p.X, p.Y - s), new SKPoint(p.X, p.Y + s));
        using var star = Draw.Star(p.X, p.Y + 1, s * 0.6f, s * 0.26f, 5);
        Draw.Fill(c, star, Pal.Gold);
        using var rim = Draw.StrokePaint(Pal.Gold, 3);
        c.DrawPath(shield, rim);
        Draw.Stroke(c, shield, Pal.Ink, 1.5f);
    }

    /// <summary>
    /// The right side sits 4 higher than the left, and the lower edge is notched in the middle. For
    /// len = 38 the bottom points lie 38, 24 and 30 below top, from left to right. The notch is 14
    /// shorter than len, so len must be clearly larger than 14.
    /// </summary>
    public static void Banner(SKCanvas c, SKPoint top, float len, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(top.X - 8, top.Y);
        p.LineTo(top.X + 8, top.Y - 4);
        p.LineTo(top.X + 8, top.Y + len - 8);
        p.LineTo(top.X, top.Y + len - 14);
        p.LineTo(top.X - 8, top.Y + len);
        p.Close();
        Draw.FillGrad(c, p, col.Shade(0.15f), col.Shade(-0.2f), new SKPoint(top.X, top.Y), new SKPoint(top.X, top.Y + len));
        using var trim = Draw.StrokePaint(Pal.Gold, 2);
        c.DrawLine(top.X - 8, top.Y + 3, top.X + 8, top.Y - 1, trim);
        Draw.Stroke(c, p, Pal.Ink, 1.5f);
    }

    public static void Bush(SKCanvas c, Random r, SKPoint foot, float size)
    {
        for (int i = 0; i < 4; i++)
        {
            // Spreads four circles evenly and lifts every second one. With size 18 the offsets are
            // -12.15, -4.05, 4.05 and 12.15 across and 9 or 14.4 up; the radius of 9.9 makes the
            // lower circles just reach the ground line at foot.
            float dx = (i - 1.5f) * size * 0.45f, dy = -size * 0.5f - (i % 2) * size * 0.3f;
            using var p = Draw.Circle(foot.X + dx, foot.Y + dy, size * 0.55f);
            Draw.Painted(c, r, p, Pal.Leaf.Jitter(r, 0.08f), 1.6f);
        }
    }

    /// <summary>Crenellations along the top edges of a box.</summary>
    public static void Battlement(SKCanvas c, Random r, Iso iso, float u0, float v0, float u1, float v1, float z)
    {
        // One merlon per 0.28 cells, rounded down, but at least two per edge. An edge of 1.1 cells
        // gives 3, so the pitch is about 0.367: a merlon fills 0.6 of it and the 0.2 offset leaves
        // equal gaps at both ends. The z argument must be the top of the box below.
        int nu = Math.Max(2, (int)((u1 - u0) / 0.28f)), nv = Math.Max(2, (int)((v1 - v0) / 0.28f));
        var mat = Mat.Stone(Pal.Stone, 7);
        // back and side merlons first, front ones last
        for (int i = nv - 1; i >= 0; i--)
        {
            float v = v0 + (i + 0.2f) * (v1 - v0) / nv;
            iso.Box(c, r, u1 - 0.14f, v, u1, v + 0.6f * (v1 - v0) / nv, z, 14, mat, mat, Mat.Solid(Pal.Stone.Shade(0.15f)), 1.4f);
        }
        for (int i = nu - 1; i >= 0; i--)
        {
            float u = u0 + (i + 0.2f) * (u1 - u0) / nu;
            iso.Box(c, r, u, v1 - 0.14f, u + 0.6f * (u1 - u0) / nu, v1, z, 14, mat, mat, Mat.Solid(Pal.Stone.Shade(0.15f)), 1.4f);
        }
        for (int i = nv - 1; i >= 0; i--)
        {
            float v = v0 + (i + 0.2f) * (v1 - v0) / nv;
            iso.Box(c, r, u0, v, u0 + 0.14f, v + 0.6f * (v1 - v0) / nv, z, 14, mat, mat, Mat.Solid(Pal.Stone.Shade(0.15f)), 1.4f);
        }
        // The edge at v0 comes last, as it faces the viewer and must overlap the others. Each loop
        // counts down for the same reason, from the far end of its edge to the near one.
        for (int i = nu - 1; i >= 0; i--)
        {
            float u = u0 + (i + 0.2f) * (u1 - u0) / nu;
            iso.Box(c, r, u, v0, u + 0.6f * (u1 - u0) / nu, v0 + 0.14f, z, 14, mat, mat, Mat.Solid(Pal.Stone.Shade(0.15f)), 1.4f);
        }
    }

    /// <summary>
    /// Stone to 24 and planks for another 62 make the wall height of 86, which both faces and the
    /// roof reuse. The ridge runs along v, so the gable lies above the right face and can take the
    /// hay door.
    /// </summary>
    private static void Storehouse(SKCanvas c, Random r, Iso iso)
    {
        Bits.GroundPatch(c, r, iso);
        iso.GroundShadow(c, 0.35f, 0.7f, 2.7f, 2.7f);
        iso.Box(c, r, 0.35f, 0.7f, 2.7f, 2.7f, 0, 24, Mat.Stone(Pal.StoneGrey, 8));
        iso.Box(c, r, 0.35f, 0.7f, 2.7f, 2.7f, 24, 62, Mat.Planks(Pal.Hex("#b5643a")), Mat.Planks(Pal.Hex("#b5643a")));
        // The doors start at 24, on top of the stone base, and end at 74, below the eaves at 86.
        // The brace lines stop 2 inside the door outline so that the ink drawn afterwards stays
        // clean.
        iso.RightFace(c, 0.35f, 2.7f, 0.7f, 0, 86, (cc, ls, lt) =>
        {
            // big barn doors with a cross brace
            using var door = Draw.RoundRect(ls / 2 - 26, 24, 52, 50, 3);
            Draw.Fill(cc, door, Pal.WoodDark);
            using var br = Draw.StrokePaint(Pal.Wood, 4);
            cc.DrawLine(ls / 2 - 24, 26, ls / 2 + 24, 72, br); cc.DrawLine(ls / 2 + 24, 26, ls / 2 - 24, 72, br);
            cc.DrawLine(ls / 2, 24, ls / 2, 74, br);
            Draw.Stroke(cc, door, Pal.Ink, 2);
            Bits.Window(cc, 14, 58, 14, 14); Bits.Window(cc, ls - 28, 58, 14, 14);
        });
        iso.LeftFace(c, 0.35f, 0.7f, 2.7f, 0, 86, (cc, ls, lt) => { Bits.Window(cc, ls * 0.25f, 50, 14, 16); Bits.Window(cc, ls * 0.65f, 50, 14, 16); });
        iso.GableRoof(c, r, 0.35f, 0.7f, 2.7f, 2.7f, 86, 64, alongU: false, Mat.Shingles(Pal.RoofBrown.Shade(-0.05f)), Mat.Planks(Pal.Hex("#b5643a")));
        // hay door in the gable
        iso.RightFace(c, 0.35f, 2.7f, 0.7f, 86, 60, (cc, ls, lt) =>
        {
            // This second right face begins at z 86, so its local zero is the eaves and the hatch
            // covers 94 to 116. It has to follow the roof, whose gable would otherwise paint over
            // it.
            using var hay = Draw.RoundRect(ls / 2 - 11, 8, 22, 22, 2);
            Draw.Fill(cc, hay, Pal.WoodDark.Shade(-0.2f)); Draw.Stroke(cc, hay, Pal.Ink, 1.5f);
        });
        // goods outside
        Bits.Crate(c, r, iso, 2.75f, 0.2f, 0.32f);
        Bits.Crate(c, r, iso, 2.4f, 0.15f, 0.3f);
        // The third crate is raised to 29 and drawn after the two on the ground, since it must
        // cover their tops.
        Bits.Crate(c, r, iso, 2.6f, 0.25f, 0.26f, 29);
        Bits.Barrel(c, r, iso.P(0.25f, 0.4f), 26, 20);
        Bits.Barrel(c, r, iso.P(0.3f, 0.15f), 24, 18);
        Sack(c, r, iso.P(1.0f, 0.35f));
        Sack(c, r, iso.P(1.25f, 0.3f));
        Bits.Tufts(c, r, iso, 8);
    }

    /// <summary>
    /// Fixed in size: 20 wide at the foot and 22 high, narrowing to a neck of 6. Random affects
    /// only the painted surface, not the outline.
    /// </summary>
    public static void Sack(SKCanvas c, Random r, SKPoint foot)
    {
        using var p = new SKPath();
        p.MoveTo(foot.X - 10, foot.Y);
        p.CubicTo(foot.X - 14, foot.Y - 14, foot.X - 6, foot.Y - 22, foot.X - 3, foot.Y - 22);
        p.LineTo(foot.X + 3, foot.Y - 22);
        p.CubicTo(foot.X + 6, foot.Y - 22, foot.X + 14, foot.Y - 14, foot.X + 10, foot.Y);
        p.Close();
        Draw.Painted(c, r, p, Pal.Hex("#d9bf8a"), 1.6f);
    }

    /// <summary>
    /// The shed stands at the back, the open bench in front of it and the log pile to the right.
    /// The pile has rows of 3, 2 and 1 logs, each row shifted by half the 0.2 spacing so that a log
    /// lies between two below. Rows rise by 12 while logs are 14 thick, so they overlap and leave
    /// no gaps. Each log starts at v = 0.2, which turns its cut end to the viewer.
    /// </summary>
    private static void Sawmill(SKCanvas c, Random r, Iso iso)
    {
        Bits.GroundPatch(c, r, iso);
        iso.GroundShadow(c, 0.9f, 1.3f, 2.8f, 2.8f);
        // sawdust
        using (var dust = iso.GroundCircle(1.6f, 1.1f, 0.7f)) Draw.Fill(c, dust, Pal.Hex("#e6c98e").WithAlpha(200));
        // work shed at the back
        iso.Box(c, r, 1.1f, 1.55f, 2.8f, 2.8f, 0, 66, Mat.Planks(Pal.Wood), Mat.Planks(Pal.Wood));
        iso.RightFace(c, 1.1f, 2.8f, 1.55f, 0, 66, (cc, ls, lt) => { Bits.Door(cc, ls * 0.55f, 24, 42); Bits.Window(cc, ls * 0.18f, 30, 15, 15); });
        iso.LeftFace(c, 1.1f, 1.55f, 2.8f, 0, 66, (cc, ls, lt) => Bits.Window(cc, ls * 0.4f, 30, 15, 15));
        iso.GableRoof(c, r, 1.1f, 1.55f, 2.8f, 2.8f, 66, 44, alongU: true, Mat.Shingles(Pal.RoofGreen), Mat.Planks(Pal.WoodLight));
        // open saw bench with posts and a little roof
        foreach (var (u, v) in new[] { (0.35f, 0.45f), (1.35f, 0.45f), (0.35f, 1.25f), (1.35f, 1.25f) })
            iso.Box(c, r, u, v, u + 0.08f, v + 0.08f, 0, 60, Mat.Planks(Pal.WoodDark), Mat.Planks(Pal.WoodDark), null, 1.5f);
        iso.Box(c, r, 0.45f, 0.7f, 1.35f, 1.0f, 0, 22, Mat.Planks(Pal.WoodLight, false), Mat.Planks(Pal.WoodLight, false), Mat.Planks(Pal.WoodLight.Shade(0.1f)), 1.8f);
        Bits.Log(c, iso.P(0.45f, 0.85f, 30), iso.P(1.35f, 0.85f, 30), 8);
        // Comes after the log and at a slightly lower v, so the blade cuts visibly through it. Its
        // centre at 34 and radius of 15 put the lower teeth at 19, below the bench top at 22.
        SawBlade(c, iso.P(0.9f, 0.84f, 34), 15);
        // The base of 60 equals the height of the posts. Drawing the roof last lets it hide the
        // post tops, whereas the bench and blade stay visible below the eaves.
        iso.GableRoof(c, r, 0.3f, 0.4f, 1.45f, 1.35f, 60, 26, alongU: true, Mat.Shingles(Pal.RoofGreen), Mat.Planks(Pal.WoodLight), 0.06f);
        // log pile on the right
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3 - row; i++)
                Bits.Log(c, iso.P(1.75f + i * 0.2f + row * 0.1f, 0.2f, 7 + row * 12), iso.P(1.75f + i * 0.2f + row * 0.1f, 1.05f, 7 + row * 12), 7);
        Bits.Tufts(c, r, iso, 8);
    }

    public static void SawBlade(SKCanvas c, SKPoint p, float rad)
    {
        // Fourteen teeth between the outer radius and 0.82 of it: a radius of 15 gives teeth 2.7
        // deep.
        using var blade = Draw.Star(p.X, p.Y, rad, rad * 0.82f, 14);
        Draw.FillRadial(c, blade, Pal.Hex("#eef0f3"), Pal.Hex("#8c939c"), p, rad);
        Draw.Stroke(c, blade, Pal.Ink, 1.4f);
        using var hub = Draw.Circle(p.X, p.Y, 3);
        Draw.Fill(c, hub, Pal.Ink);
    }

    /// <summary>
    /// The mound comes first because the crystals are placed on it at fixed heights of 40 to 105,
    /// and the crane, cart and tools stand before it. Changing the mound's height of 120 means
    /// moving the crystals as well.
    /// </summary>
    private static void Quarry(SKCanvas c, Random r, Iso iso)
    {
        Bits.GroundPatch(c, r, iso, 0.06f, Pal.Hex("#bfb3a0"));
        // rocky cliff at the back with crystals growing out of it
        RockMound(c, r, iso, 1.5f, 2.0f, 1.15f, 120, Pal.StoneGrey);
        Crystals(c, r, iso.P(1.2f, 2.05f, 60), 1.0f);
        Crystals(c, r, iso.P(2.1f, 1.5f, 40), 0.8f);
        Crystals(c, r, iso.P(1.6f, 2.3f, 105), 0.7f);
        // wooden crane
        var b = iso.P(0.6f, 1.2f);
        using (var beam = Draw.StrokePaint(Pal.WoodDark, 5))
        {
            c.DrawLine(b.X, b.Y, b.X, b.Y - 120, beam);
            c.DrawLine(b.X, b.Y - 112, b.X + 70, b.Y - 90, beam);
            // The brace ends on the jib: 30 to the right of the mast the jib has dropped from 112
            // to about 102.6.
            c.DrawLine(b.X, b.Y - 60, b.X + 30, b.Y - 102, beam);
        }
        // The rope hangs from the jib, which is about 91.3 high at offset 66, and ends 2 inside
        // the bucket. The bucket spans 58 to 74, so 66 is also its middle.
        using (var rope = Draw.StrokePaint(Pal.Hex("#e0c890"), 1.5f)) c.DrawLine(b.X + 66, b.Y - 91, b.X + 66, b.Y - 40, rope);
        using (var bucket = Draw.RoundRect(b.X + 58, b.Y - 42, 16, 12, 3)) { Draw.Fill(c, bucket, Pal.Wood); Draw.Stroke(c, bucket, Pal.Ink, 1.5f); }
        // cart with crystals in front
        Cart(c, r, iso, 1.7f, 0.35f, crystal: true);
        Bits.Rock(c, r, iso.P(0.4f, 0.3f), 26, 18);
        Bits.Rock(c, r, iso.P(2.7f, 0.8f), 22, 15);
        Pickaxe(c, iso.P(0.9f, 0.45f), 24);
        Bits.Tufts(c, r, iso, 6);
    }

    /// <summary>
    /// Heaps nine random boulders inside an ellipse around the projected centre. Here rad is in
    /// cells and h is the greatest possible boulder height. All random values are taken before
    /// sorting, so the number of draws does not depend on the resulting order.
    /// </summary>
    public static void RockMound(SKCanvas c, Random r, Iso iso, float uc, float vc, float rad, float h, SKColor col)
    {
        var ctr = iso.P(uc, vc);
        // Pixel radii in the 2 to 1 ratio of the ground plane: rad = 1.15 gives 103.5 by 51.75.
        float rx = rad * 90, ry = rad * 45;
        iso.GroundShadow(c, uc - rad * 0.7f, vc - rad * 0.7f, uc + rad * 0.7f, vc + rad * 0.7f, 0.3f);
        // several overlapping boulders, back to front
        var pts = new List<(float x, float y, float w, float hh)>();
        for (int i = 0; i < 9; i++)
        {
            float a = (float)(r.NextDouble() * Math.PI * 2);
            float d = (float)r.NextDouble() * 0.7f;
            float x = ctr.X + MathF.Cos(a) * rx * d, y = ctr.Y + MathF.Sin(a) * ry * d;
            float w = rx * (0.5f + (float)r.NextDouble() * 0.5f);
            // Boulders shrink away from the centre. With h = 120 one at the centre is 72 to 120
            // high, and one at the limit d = 0.7 only about 32 to 53, which gives the heap its
            // peak.
            pts.Add((x, y, w, h * (1 - d * 0.8f) * (0.6f + 0.4f * (float)r.NextDouble())));
        }
        // A larger y is lower in the picture and thus nearer, so sorting by y lets near boulders
        // cover far ones.
        foreach (var p in pts.OrderBy(p => p.y))
        {
            using var path = new SKPath();
            path.MoveTo(p.x - p.w / 2, p.y);
            path.LineTo(p.x - p.w * 0.42f, p.y - p.hh * 0.6f);
            path.LineTo(p.x - p.w * 0.12f, p.y - p.hh);
            path.LineTo(p.x + p.w * 0.25f, p.y - p.hh * 0.92f);
            path.LineTo(p.x + p.w * 0.48f, p.y - p.hh * 0.45f);
            path.LineTo(p.x + p.w / 2, p.y);
            path.Close();
            Draw.FillGrad(c, path, col.Shade(0.18f), col.Shade(-0.3f), new SKPoint(p.x - p.w / 2, p.y - p.hh), new SKPoint(p.x + p.w / 2, p.y));
            // Keeps the shaded facet inside the boulder. The outline is stroked after Restore, as
            // the clip would cut away its outer half.
            c.Save(); c.ClipPath(path, SKClipOperation.Intersect, true);
            using var facet = Draw.FillPaint(new SKColor(40, 20, 10, 50));
            using var f = Draw.Poly(new SKPoint(p.x - p.w * 0.12f, p.y - p.hh), new SKPoint(p.x + p.w * 0.25f, p.y - p.hh * 0.92f), new SKPoint(p.x + p.w / 2, p.y), new SKPoint(p.x, p.y));
            c.DrawPath(f, facet);
            c.Restore();
            Draw.Stroke(c, path, Pal.Ink, 2);
        }
    }

    /// <summary>
    /// A passed colour changes the glow and the light side only; the dark side and the outline keep
    /// fixed crystal colours, so an unusual colour blends into blue-toned shading defined by the
    /// palette.
    /// </summary>
    public static void Crystals(SKCanvas c, Random r, SKPoint foot, float scale, SKColor? col = null)
    {
        var cc = col ?? Pal.Crystal;
        using var glow = Draw.Oval(foot.X, foot.Y - 20 * scale, 30 * scale, 26 * scale);
        Draw.Glow(c, glow, 12 * scale, cc.WithAlpha(110));
        // Offset, height and tilt of each shard before scaling. The tall middle shards come first
        // and the short, steep ones last, so the latter stand in front.
        var shards = new[] { (-14f, 30f, -18f), (0f, 48f, 0f), (13f, 34f, 16f), (-5f, 24f, -30f), (7f, 20f, 35f) };
        foreach (var (dx, h, ang) in shards)
        {
            c.Save();
            // Moves the origin to the shard's foot and then tilts around it, so the shape can be
            // written upright. Tilts are damped to 0.7: 35 becomes 24.5 degrees. Save and Restore
            // around each shard stop the transforms from adding up.
            c.Translate(foot.X + dx * scale, foot.Y);
            c.RotateDegrees(ang * 0.7f);
            float w = 8 * scale, hh = h * scale;
            using var s = Draw.Poly(new SKPoint(-w, 0), new SKPoint(-w, -hh * 0.75f), new SKPoint(0, -hh), new SKPoint(w, -hh * 0.75f), new SKPoint(w, 0));
            Draw.FillGrad(c, s, cc.Shade(0.45f), Pal.CrystalDeep, new SKPoint(-w, -hh), new SKPoint(w, 0));
            using var facet = Draw.Poly(new SKPoint(0, -hh), new SKPoint(w, -hh * 0.75f), new SKPoint(w, 0), new SKPoint(0, 0));
            Draw.Fill(c, facet, Pal.CrystalDeep.WithAlpha(120));
            using var hl = Draw.StrokePaint(SKColors.White.WithAlpha(200), 1.5f * scale);
            c.DrawLine(-w * 0.5f, -hh * 0.2f, -w * 0.5f, -hh * 0.7f, hl);
            Draw.Stroke(c, s, Pal.Hex("#173a6a"), 1.6f);
            c.Restore();
        }
    }

    public static void Pickaxe(SKCanvas c, SKPoint foot, float h)
    {
        using var handle = Draw.StrokePaint(Pal.WoodDark, 3.5f);
        c.DrawLine(foot.X, foot.Y, foot.X + h * 0.3f, foot.Y - h, handle);
        using var head = new SKPath();
        // Joint of handle and head. The handle leans by 0.3 of its height, 7.2 for h = 24, but the
        // head keeps a width of 28 at any h.
        var t = new SKPoint(foot.X + h * 0.3f, foot.Y - h);
        head.MoveTo(t.X - 14, t.Y + 6); head.QuadTo(t.X, t.Y - 6, t.X + 14, t.Y + 4);
        head.QuadTo(t.X, t.Y - 1, t.X - 14, t.Y + 6);
        Draw.Fill(c, head, Pal.Hex("#9aa0aa"));
        Draw.Stroke(c, head, Pal.Ink, 1.5f);
    }

    /// <summary>
    /// Anchored at the near corner (u, v) of a body of 0.55 by 0.35 cells. The body spans z 10 to
    /// 28 and the load sits at 30; it is drawn after the body to hide its top, and the wheels come
    /// last because they are nearest.
    /// </summary>
    public static void Cart(SKCanvas c, Random r, Iso iso, float u, float v, bool crystal)
    {
        iso.Box(c, r, u, v, u + 0.55f, v + 0.35f, 10, 18, Mat.Planks(Pal.Wood, false), Mat.Planks(Pal.Wood, false), null, 1.8f);
        var top = iso.P(u + 0.27f, v + 0.17f, 30);
        if (crystal) Crystals(c, r, top, 0.45f);
        else
        {
            for (int i = 0; i < 7; i++)
            {
                // Seven overlapping nuggets from 14 left of the centre to 13 right of it, with odd
                // ones raised by 4. The highlight is moved 2 left and 4 up from the base row.
                using var n = Draw.Circle(top.X - 14 + i * 4.5f, top.Y - (i % 2) * 4, 6);
                Draw.FillRadial(c, n, Pal.Hex("#fff0a0"), Pal.GoldDark, new SKPoint(top.X - 16 + i * 4.5f, top.Y - 4), 8);
                Draw.Stroke(c, n, Pal.Hex("#7a4d10"), 1.2f);
            }
        }
        foreach (var du in new[] { 0.08f, 0.45f })
        {
            // Centred at z 8 with a vertical radius of 9, so each wheel just touches the ground,
            // and placed slightly in front of the body.
            var w = iso.P(u + du, v - 0.01f, 8);
            using var wheel = Draw.Oval(w.X, w.Y, 7, 9);
            Draw.Fill(c, wheel, Pal.WoodDark); Draw.Stroke(c, wheel, Pal.Ink, 1.5f);
        }
    }

    /// <summary>
    /// The mound is painted whole and the entrance is laid over it, followed by rails, cart and
    /// gold. Nothing is really cut out of the hill, so the entrance must stay after RockMound.
    /// </summary>
    private static void Goldmine(SKCanvas c, Random r, Iso iso)
    {
        Bits.GroundPatch(c, r, iso, 0.06f, Pal.Hex("#c4a77a"));
        RockMound(c, r, iso, 1.75f, 1.9f, 1.25f, 140, Pal.Hex("#b8a58a"));
        // timber-framed entrance cut into the hill (on its front-right side)
        var e = iso.P(1.5f, 0.75f, 0);
        using (var mouth = new SKPath())
        {
            mouth.MoveTo(e.X - 24, e.Y);
            mouth.LineTo(e.X - 24, e.Y - 44);
            // The control point at 66 pulls the curve up to 55 at its middle, which the lintel,
            // covering 50.5 to 57.5, then hides.
            mouth.QuadTo(e.X, e.Y - 66, e.X + 24, e.Y - 44);
            mouth.LineTo(e.X + 24, e.Y);
            mouth.Close();
            Draw.FillGrad(c, mouth, Pal.Hex("#241610"), Pal.Hex("#4a3020"), new SKPoint(0, e.Y - 60), new SKPoint(0, e.Y));
        }
        using (var post = Draw.StrokePaint(Pal.Wood, 7))
        {
            c.DrawLine(e.X - 24, e.Y, e.X - 24, e.Y - 52, post);
            c.DrawLine(e.X + 24, e.Y, e.X + 24, e.Y - 52, post);
            c.DrawLine(e.X - 32, e.Y - 54, e.X + 32, e.Y - 54, post);
        }
        using (var ink = Draw.StrokePaint(Pal.Ink, 1.5f))
        {
            // These frames trace the edges of the thick lines above: a post at -24 with width 7
            // spans -27.5 to -20.5. If the post width changes, the rectangles must follow.
            c.DrawRect(e.X - 27.5f, e.Y - 52, 7, 52, ink); c.DrawRect(e.X + 20.5f, e.Y - 52, 7, 52, ink);
            c.DrawRect(e.X - 35, e.Y - 57.5f, 70, 7, ink);
        }
        // rails coming out
        using (var rail = Draw.StrokePaint(Pal.Hex("#6d6a70"), 2.5f))
        {
            var a0 = iso.P(1.38f, 0.75f); var a1 = iso.P(1.38f, 0.05f);
            var b0 = iso.P(1.62f, 0.75f); var b1 = iso.P(1.62f, 0.05f);
            c.DrawLine(a0, a1, rail); c.DrawLine(b0, b1, rail);
            using var sleeper = Draw.StrokePaint(Pal.WoodDark, 3);
            // Six sleepers, at v = 0.1 to 0.7 in steps of 0.12. They reach 0.06 cells beyond each
            // rail.
            for (float v = 0.1f; v < 0.75f; v += 0.12f) c.DrawLine(iso.P(1.32f, v), iso.P(1.68f, v), sleeper);
        }
        Cart(c, r, iso, 1.25f, 0.2f, crystal: false);
        Pickaxe(c, iso.P(0.6f, 0.6f), 26);
        Bits.Rock(c, r, iso.P(2.6f, 0.4f), 24, 16);
        // gold veins glinting in the rock
        foreach (var (u, v, z) in new[] { (1.2f, 2.2f, 90f), (2.3f, 1.6f, 60f), (1.9f, 2.4f, 120f) })
        {
            var g = iso.P(u, v, z);
            using var nug = Draw.Star(g.X, g.Y, 7, 3, 4);
            // The glow comes before the star so that it surrounds the bright shape without dulling
            // it.
            Draw.Glow(c, nug, 4, Pal.Gold.WithAlpha(160));
            Draw.Fill(c, nug, Pal.Hex("#fff3b0"));
        }
        Bits.Tufts(c, r, iso, 6);
    }

    /// <summary>
    /// The corner tower goes first because the house overlaps its foot. Heights build on each
    /// other: cylinder to 150, cone to 230, where the flag stands; the house has walls to 92 and a
    /// ridge at 152.
    /// </summary>
    private static void Barracks(SKCanvas c, Random r, Iso iso)
    {
        Bits.GroundPatch(c, r, iso, 0.06f, Pal.Hex("#c9b28a"));
        iso.GroundShadow(c, 0.35f, 1.0f, 2.7f, 2.75f);
        // corner tower at the back
        iso.Cylinder(c, r, 2.3f, 2.35f, 0.38f, 0, 150, Pal.Stone);
        iso.Cone(c, r, 2.3f, 2.35f, 0.46f, 150, 80, Pal.RoofBlue);
        Bits.Flag(c, iso.P(2.3f, 2.35f, 230), 34, Pal.PlayerBlue);
        // main long house
        iso.Box(c, r, 0.35f, 1.0f, 2.3f, 2.6f, 0, 92, Mat.Stone(Pal.Stone), Mat.Stone(Pal.Stone));
        iso.RightFace(c, 0.35f, 2.3f, 1.0f, 0, 92, (cc, ls, lt) =>
        {
            Bits.Door(cc, ls / 2 - 16, 32, 50, Pal.Hex("#6b3a22"));
            Bits.Window(cc, ls * 0.12f, 50, 12, 22, arched: true); Bits.Window(cc, ls * 0.78f, 50, 12, 22, arched: true);
        });
        iso.LeftFace(c, 0.35f, 1.0f, 2.6f, 0, 92, (cc, ls, lt) => { Bits.Window(cc, ls * 0.3f, 50, 12, 22, arched: true); Bits.Window(cc, ls * 0.62f, 50, 12, 22, arched: true); });
        iso.GableRoof(c, r, 0.35f, 1.0f, 2.3f, 2.6f, 92, 60, alongU: true, Mat.Tiles(Pal.RoofBlue), Mat.Stone(Pal.Stone));
        // Hangs at v = 0.96, just before the wall at 1.0, and near the middle of the house, which
        // spans u = 0.35 to 2.3. At z 120 it lies above the eaves, so it has to follow the roof.
        Shield(c, iso.P(1.32f, 0.96f, 120), 16);
        // training yard: dummy and weapon rack
        Dummy(c, r, iso.P(2.6f, 0.45f));
        Rack(c, iso.P(0.45f, 0.45f));
        Bits.Tufts(c, r, iso, 8);
    }

    /// <summary>
    /// The swords are drawn first and the crest hides their crossing. With s = 16 they reach 22.4
    /// sideways and 19.2 up and down, so only their ends show beyond the shield.
    /// </summary>
    public static void Shield(SKCanvas c, SKPoint p, float s)
    {
        using (var sw = Draw.StrokePaint(Pal.Hex("#d8dde4"), 3.5f))
        {
            c.DrawLine(p.X - s * 1.4f, p.Y - s * 1.2f, p.X + s * 1.4f, p.Y + s * 1.2f, sw);
            c.DrawLine(p.X + s * 1.4f, p.Y - s * 1.2f, p.X - s * 1.4f, p.Y + s * 1.2f, sw);
        }
        Crest(c, p, s);
    }

    public static void Dummy(SKCanvas c, Random r, SKPoint foot)
    {
        // The body painted next covers the middle of this cross and leaves 6 of each arm visible,
        // since the arms reach 16 and the body only 10.
        using (var post = Draw.StrokePaint(Pal.WoodDark, 4)) { c.DrawLine(foot.X, foot.Y, foot.X, foot.Y - 50, post); c.DrawLine(foot.X - 16, foot.Y - 36, foot.X + 16, foot.Y - 36, post); }
        using var body = Draw.RoundRect(foot.X - 10, foot.Y - 44, 20, 26, 7);
        Draw.Painted(c, r, body, Pal.Hex("#d9bf8a"), 1.6f);
        using var head = Draw.Circle(foot.X, foot.Y - 52, 8);
        Draw.Painted(c, r, head, Pal.Hex("#d9bf8a"), 1.6f);
        using var x = Draw.StrokePaint(Pal.Cloth, 2);
        c.DrawLine(foot.X - 4, foot.Y - 34, foot.X + 4, foot.Y - 26, x); c.DrawLine(foot.X + 4, foot.Y - 34, foot.X - 4, foot.Y - 26, x);
    }

    /// <summary>
    /// Drawn in slight perspective: the right post stands 6 higher than the left and the bar rises
    /// by 6 with it. Each spear therefore starts 1.5 higher than the one before.
    /// </summary>
    public static void Rack(SKCanvas c, SKPoint foot)
    {
        using var wood = Draw.StrokePaint(Pal.WoodDark, 3.5f);
        c.DrawLine(foot.X - 18, foot.Y, foot.X - 18, foot.Y - 30, wood);
        c.DrawLine(foot.X + 18, foot.Y - 6, foot.X + 18, foot.Y - 36, wood);
        c.DrawLine(foot.X - 20, foot.Y - 26, foot.X + 20, foot.Y - 32, wood);
        using var spear = Draw.StrokePaint(Pal.Wood, 2.2f);
        using var tip = Draw.FillPaint(Pal.Hex("#d8dde4"));
        for (int i = 0; i < 4; i++)
        {
            float x = foot.X - 12 + i * 8;
            c.DrawLine(x, foot.Y - 2 - i * 1.5f, x + 2, foot.Y - 50 - i * 1.5f, spear);
            // Centred on the shaft's end at x + 2, with the point 10 higher and one to the right
            // to continue the lean of the shaft.
            using var t = Draw.Poly(new SKPoint(x - 1, foot.Y - 50 - i * 1.5f), new SKPoint(x + 5, foot.Y - 50 - i * 1.5f), new SKPoint(x + 3, foot.Y - 60 - i * 1.5f));
            c.DrawPath(t, tip);
        }
    }

    /// <summary>
    /// Walls reach 100 and carry a hipped roof of 62. Both window rows, at 20 and 66, are measured
    /// from the ground, so they must stay below 100 together with their own height of 20.
    /// </summary>
    private static void Hospital(SKCanvas c, Random r, Iso iso)
    {
        Bits.GroundPatch(c, r, iso, 0.06f, Pal.Hex("#cdbb95"));
        iso.GroundShadow(c, 0.35f, 0.8f, 2.7f, 2.7f);
        iso.Box(c, r, 0.35f, 0.8f, 2.7f, 2.7f, 0, 100, Mat.Plaster(Pal.Hex("#f7ecd6")), Mat.Plaster(Pal.Hex("#f7ecd6")));
        iso.RightFace(c, 0.35f, 2.7f, 0.8f, 0, 100, (cc, ls, lt) =>
        {
            Bits.Door(cc, ls / 2 - 15, 30, 44, Pal.Hex("#5e8a4a"));
            Bits.Window(cc, ls * 0.12f, 20, 16, 20, shutters: false); Bits.Window(cc, ls * 0.78f, 20, 16, 20);
            Bits.Window(cc, ls * 0.12f, 66, 16, 20); Bits.Window(cc, ls * 0.78f, 66, 16, 20);
            // red cross sign above the door
            using var disk = Draw.Circle(ls / 2, 70, 14);
            Draw.Fill(cc, disk, SKColors.White); Draw.Stroke(cc, disk, Pal.Ink, 1.5f);
            using var cross = Draw.FillPaint(Pal.Cloth);
            // Two bars of 20 by 7, both centred on the disk at 70: one covers 60 to 80 in height,
            // the other 66.5 to 73.5. The disk's lower edge at 56 clears the door, which ends at
            // 44.
            cc.DrawRect(ls / 2 - 3.5f, 60, 7, 20, cross); cc.DrawRect(ls / 2 - 10, 66.5f, 20, 7, cross);
        });
        iso.LeftFace(c, 0.35f, 0.8f, 2.7f, 0, 100, (cc, ls, lt) => { Bits.Window(cc, ls * 0.3f, 20, 16, 20); Bits.Window(cc, ls * 0.3f, 66, 16, 20); Bits.Window(cc, ls * 0.65f, 66, 16, 20); });
        iso.HipRoof(c, r, 0.35f, 0.8f, 2.7f, 2.7f, 100, 62, Mat.Tiles(Pal.RoofGreen), 0.12f, 0.3f);
        // herb garden beds in front
        iso.Box(c, r, 0.3f, 0.15f, 1.2f, 0.55f, 0, 8, Mat.Planks(Pal.WoodDark, false), Mat.Planks(Pal.WoodDark, false), Mat.Solid(Pal.Hex("#7a5230")), 1.5f);
        // Five small bushes from u = 0.42 to 1.10, inside the bed that spans 0.3 to 1.2, and at z
        // 8, the bed's top.
        for (int i = 0; i < 5; i++) Bush(c, r, iso.P(0.42f + i * 0.17f, 0.33f, 8), 8);
        Bits.Barrel(c, r, iso.P(2.6f, 0.5f), 22, 16);
        Bits.Tufts(c, r, iso, 8);
    }

    /// <summary>
    /// Both variants share the footprint, ground shadow and position of the towers, so one can
    /// replace the other in place; broken selects the paler or greyer stone and the masonry. In
    /// either branch parts are drawn from high u to low u, since the low end is nearer.
    /// </summary>
    private static void Walls(SKCanvas c, Random r, Iso iso, bool broken)
    {
        Bits.GroundPatch(c, r, iso, 0.05f, broken ? Pal.Hex("#b9a888") : Pal.Hex("#c7b390"));
        iso.GroundShadow(c, 0.1f, 0.5f, 3.9f, 1.5f);
        var stone = Mat.Stone(broken ? Pal.StoneGrey : Pal.Stone);
        var top = Mat.Solid((broken ? Pal.StoneGrey : Pal.Stone).Shade(0.15f));
        if (!broken)
        {
            // back tower, wall, gate, front tower
            iso.Cylinder(c, r, 3.45f, 1.0f, 0.45f, 0, 130, Pal.Stone);
            Crown(c, r, iso, 3.45f, 1.0f, 0.5f, 130);
            iso.Box(c, r, 0.55f, 0.6f, 3.1f, 1.4f, 0, 84, stone, stone, top);
            // The gate is centred on the face, not on the footprint: the wall spans 0.55 to 3.1,
            // so its middle is u = 1.825, and the flag at 1.85 follows that.
            iso.RightFace(c, 0.55f, 3.1f, 0.6f, 0, 84, (cc, ls, lt) =>
            {
                using var gate = Bits.ArchPath(ls / 2 - 26, 0, 52, 62);
                Draw.Fill(cc, gate, Pal.Hex("#2a1a10"));
                using var bars = Draw.StrokePaint(Pal.Hex("#4b4b55"), 3);
                // Five upright bars, at -20 to 20 from the middle in steps of 10; the next loop
                // adds four crossbars at 12, 26, 40 and 54.
                for (float x = ls / 2 - 20; x < ls / 2 + 24; x += 10) cc.DrawLine(x, 4, x, 58, bars);
                for (float y = 12; y < 58; y += 14) cc.DrawLine(ls / 2 - 24, y, ls / 2 + 24, y, bars);
                using var arch = Bits.ArchPath(ls / 2 - 30, 0, 60, 68);
                Draw.Stroke(cc, arch, Pal.StoneGrey.Shade(-0.2f), 5);
                Draw.Stroke(cc, gate, Pal.Ink, 2);
            });
            Battlement(c, r, iso, 0.55f, 0.6f, 3.1f, 1.4f, 84);
            Bits.Flag(c, iso.P(1.85f, 0.65f, 100), 30, Pal.PlayerBlue);
            // The near tower comes after the wall because it must hide the wall's end at u = 0.55,
            // which lies inside its circle of 0.05 to 0.95.
            iso.Cylinder(c, r, 0.5f, 1.0f, 0.45f, 0, 130, Pal.Stone);
            Crown(c, r, iso, 0.5f, 1.0f, 0.5f, 130);
            Bits.Flag(c, iso.P(0.5f, 1.0f, 156), 36, Pal.Cloth, left: true);
        }
        else
        {
            // stumps of towers, a gap where the gate was, rubble and vines
            iso.Cylinder(c, r, 3.45f, 1.0f, 0.45f, 0, 60, Pal.StoneGrey);
            BrokenTop(c, r, iso, 3.45f, 1.0f, 0.45f, 60);
            iso.Box(c, r, 2.3f, 0.6f, 3.1f, 1.4f, 0, 48, stone, stone, top);
            // The two remaining wall pieces leave an opening from u = 1.5 to 2.3. They are 36 and
            // 48 high, lower than the stumps of 78 and 60 beside them.
            iso.Box(c, r, 0.9f, 0.6f, 1.5f, 1.4f, 0, 36, stone, stone, top);
            iso.Cylinder(c, r, 0.5f, 1.0f, 0.45f, 0, 78, Pal.StoneGrey);
            BrokenTop(c, r, iso, 0.5f, 1.0f, 0.45f, 78);
            for (int i = 0; i < 14; i++)
            {
                // Rubble falls in a strip along the front, u 0.6 to 3.4 and v 0.15 to 0.65, in
                // pieces 10 to 24 wide and 6 to 14 high.
                var q = iso.P(0.6f + (float)r.NextDouble() * 2.8f, 0.15f + (float)r.NextDouble() * 0.5f);
                Bits.Rock(c, r, q, 10 + (float)r.NextDouble() * 14, 6 + (float)r.NextDouble() * 8);
            }
            // vines
            using var vine = Draw.StrokePaint(Pal.LeafDark, 2.5f);
            for (int i = 0; i < 6; i++)
            {
                var a = iso.P(0.9f + i * 0.4f, 0.6f, 30 + (float)r.NextDouble() * 14);
                c.DrawLine(a.X, a.Y, a.X + 4, a.Y + 26, vine);
                Bush(c, r, new SKPoint(a.X + 4, a.Y + 30), 7);
            }
        }
        Bits.Tufts(c, r, iso, 10);
    }

    /// <summary>
    /// Caps a round tower: a rim 12 high, a light top surface, a darker hollow and merlons. The
    /// caller passes the tower's top as z and a radius slightly larger than the tower's, 0.5 over
    /// 0.45, so that the rim projects.
    /// </summary>
    private static void Crown(SKCanvas c, Random r, Iso iso, float uc, float vc, float rad, float z)
    {
        iso.Cylinder(c, r, uc, vc, rad, z, 12, Pal.Stone, bricks: false);
        var ctr = iso.P(uc, vc, z + 12);
        float rx = rad * 90.5f, ry = rad * 45.25f;
        using var top = Draw.Oval(ctr.X, ctr.Y, rx, ry);
        Draw.Fill(c, top, Pal.Stone.Shade(0.1f));
        using var inner = Draw.Oval(ctr.X, ctr.Y, rx * 0.75f, ry * 0.75f);
        Draw.Fill(c, inner, Pal.Stone.Shade(-0.35f));
        Draw.Stroke(c, top, Pal.Ink, 2);
        for (int i = 0; i < 7; i++)
        {
            // Angles run from about 13 to 167 degrees. Their sine is positive and y grows
            // downward, so the seven merlons stand only on the near half of the rim, at 0.88 of
            // its radius.
            float ang = (i + 0.5f) / 7 * MathF.PI;
            float x = ctr.X + MathF.Cos(ang) * rx * 0.88f, y = ctr.Y + MathF.Sin(ang) * ry * 0.88f;
            using var m = Draw.RoundRect(x - 6, y - 13, 12, 13, 2);
            Draw.FillGrad(c, m, Pal.Stone.Shade(0.15f), Pal.Stone.Shade(-0.2f), new SKPoint(x - 6, 0), new SKPoint(x + 6, 0));
            Draw.Stroke(c, m, Pal.Ink, 1.4f);
        }
    }

    /// <summary>
    /// Closes a ruined tower with a jagged edge. Here rad should equal the radius of the cylinder
    /// below and z its height, or the edge will not meet the wall.
    /// </summary>
    private static void BrokenTop(SKCanvas c, Random r, Iso iso, float uc, float vc, float rad, float z)
    {
        var ctr = iso.P(uc, vc, z);
        float rx = rad * 90.5f, ry = rad * 45.25f;
        using var top = new SKPath();
        top.MoveTo(ctr.X - rx, ctr.Y);
        for (int i = 0; i <= 8; i++)
        {
            float x = ctr.X - rx + i * rx / 4;
            // Nine points cross the full width in steps of rx / 4. Even ones stay on the centre
            // line and odd ones rise by 12 to 22, so four random values are used and both ends
            // meet the ellipse.
            top.LineTo(x, ctr.Y - (i % 2 == 0 ? 0 : 12 + (float)r.NextDouble() * 10));
        }
        // Starts at the right end, where the zigzag stopped, and returns to the left over the
        // upper half of the ellipse; the sign of the sweep selects that half.
        top.ArcTo(new SKRect(ctr.X - rx, ctr.Y - ry, ctr.X + rx, ctr.Y + ry), 0, -180, false);
        top.Close();
        Draw.Fill(c, top, Pal.StoneGrey.Shade(-0.1f));
        using var inner = Draw.Oval(ctr.X, ctr.Y, rx * 0.8f, ry * 0.8f);
        Draw.Fill(c, inner, Pal.StoneGrey.Shade(-0.4f));
        Draw.Stroke(c, top, Pal.Ink, 2);
    }

    /// <summary>
    /// Each part starts where the one below ends: stone base to 40, legs to 190, floor to 202,
    /// cabin to 232, roof to 292, then the flag. Changing one height means shifting all those above
    /// it.
    /// </summary>
    private static void Watchtower(SKCanvas c, Random r, Iso iso)
    {
        Bits.GroundPatch(c, r, iso);
        iso.GroundShadow(c, 0.4f, 0.4f, 1.6f, 1.6f);
        iso.Box(c, r, 0.45f, 0.45f, 1.55f, 1.55f, 0, 40, Mat.Stone(Pal.StoneGrey), Mat.Stone(Pal.StoneGrey), Mat.Solid(Pal.StoneGrey.Shade(0.1f)));
        // wooden legs and cross braces
        using (var leg = Draw.StrokePaint(Pal.WoodDark, 7))
        using (var brace = Draw.StrokePaint(Pal.Wood, 3.5f))
        {
            var pts = new[] { (0.55f, 1.45f), (1.45f, 1.45f), (0.55f, 0.55f), (1.45f, 0.55f) };
            // The pair at v = 1.45 is drawn before the pair at 0.55, so the near legs cover the
            // far ones.
            foreach (var (u, v) in pts) c.DrawLine(iso.P(u, v, 40), iso.P(u, v, 190), leg);
            // Braces cross only on the two sides facing the viewer, v = 0.55 and u = 0.55.
            c.DrawLine(iso.P(0.55f, 0.55f, 50), iso.P(1.45f, 0.55f, 180), brace);
            c.DrawLine(iso.P(1.45f, 0.55f, 50), iso.P(0.55f, 0.55f, 180), brace);
            c.DrawLine(iso.P(0.55f, 0.55f, 50), iso.P(0.55f, 1.45f, 180), brace);
            c.DrawLine(iso.P(0.55f, 1.45f, 50), iso.P(0.55f, 0.55f, 180), brace);
            // ladder
            using var rung = Draw.StrokePaint(Pal.WoodLight, 2.5f);
            var l0 = iso.P(1.1f, 0.5f, 40); var l1 = iso.P(1.1f, 0.5f, 190);
            c.DrawLine(l0.X - 8, l0.Y, l1.X - 8, l1.Y, rung); c.DrawLine(l0.X + 8, l0.Y, l1.X + 8, l1.Y, rung);
            // Ten rungs, at 52 to 178 in steps of 14, each 16 wide to meet both rails.
            for (float z = 52; z < 190; z += 14) { var p = iso.P(1.1f, 0.5f, z); c.DrawLine(p.X - 8, p.Y, p.X + 8, p.Y, rung); }
        }
        // lookout cabin
        iso.Box(c, r, 0.35f, 0.35f, 1.65f, 1.65f, 190, 12, Mat.Planks(Pal.WoodLight, false), Mat.Planks(Pal.WoodLight, false), Mat.Planks(Pal.Wood));
        // The cabin is wider than the legs, 0.35 to 1.65 against 0.55 to 1.45, and is drawn after
        // them, so it hides the upper ends of legs and ladder.
        iso.Box(c, r, 0.35f, 0.35f, 1.65f, 1.65f, 202, 30, Mat.Planks(Pal.Wood), Mat.Planks(Pal.Wood));
        iso.RightFace(c, 0.35f, 1.65f, 0.35f, 202, 30, (cc, ls, lt) => { using var g = Draw.FillPaint(Pal.Hex("#2a1a10")); cc.DrawRect(ls * 0.2f, 10, ls * 0.6f, 14, g); });
        iso.LeftFace(c, 0.35f, 0.35f, 1.65f, 202, 30, (cc, ls, lt) => { using var g = Draw.FillPaint(Pal.Hex("#2a1a10")); cc.DrawRect(ls * 0.2f, 10, ls * 0.6f, 14, g); });
        iso.HipRoof(c, r, 0.35f, 0.35f, 1.65f, 1.65f, 232, 60, Mat.Shingles(Pal.RoofRed), 0.14f);
        Bits.Flag(c, iso.P(1.0f, 1.0f, 292), 34, Pal.PlayerBlue);
        Bits.Tufts(c, r, iso, 6);
    }

    /// <summary>
    /// Takes all positions from iso.A and iso.B, which lets one method serve every scaffold size.
    /// Insets of up to 0.4 on both sides require footprints clearly larger than 0.8 cells.
    /// </summary>
    private static void Scaffold(SKCanvas c, Random r, Iso iso)
    {
        Bits.GroundPatch(c, r, iso, 0.06f, Pal.Hex("#c9a46b"));
        float a = iso.A, b = iso.B;
        // The shorter side decides the height: 2x2 and 4x2 both give 110, 3x3 gives 135 and 4x4
        // gives 160.
        float h = 60 + Math.Min(a, b) * 25;
        // foundation stones
        iso.Box(c, r, 0.3f, 0.3f, a - 0.3f, b - 0.3f, 0, 14, Mat.Stone(Pal.StoneGrey, 7), Mat.Stone(Pal.StoneGrey, 7), Mat.Solid(Pal.Dirt.Shade(-0.1f)));
        using var pole = Draw.StrokePaint(Pal.Wood, 5);
        // Two wider than the pole and drawn beneath it, which leaves an ink edge of 1 on each
        // side.
        using var poleInk = Draw.StrokePaint(Pal.Ink, 7);
        using var plank = Draw.StrokePaint(Pal.WoodLight, 6);
        // back poles, then the frame, then front poles
        void PoleAt(float u, float v) { c.DrawLine(iso.P(u, v, 0), iso.P(u, v, h), poleInk); c.DrawLine(iso.P(u, v, 0), iso.P(u, v, h), pole); }
        PoleAt(a - 0.35f, b - 0.35f);
        PoleAt(0.35f, b - 0.35f);
        PoleAt(a - 0.35f, 0.35f);
        // Planks of the two far sides, at two levels; for h = 110 these are 49.5 and 99. They come
        // before the tarp, which spans 0.45 to 0.85 of h and so hangs between the levels.
        foreach (var z in new[] { h * 0.45f, h * 0.9f })
        {
            c.DrawLine(iso.P(0.3f, b - 0.35f, z), iso.P(a - 0.3f, b - 0.35f, z), plank);
            c.DrawLine(iso.P(a - 0.35f, 0.3f, z), iso.P(a - 0.35f, b - 0.3f, z), plank);
        }
        // tarp half-way up the back
        using (var tarp = Draw.Poly(iso.P(0.4f, b - 0.35f, h * 0.45f), iso.P(a - 0.4f, b - 0.35f, h * 0.45f), iso.P(a - 0.4f, b - 0.35f, h * 0.85f), iso.P(0.4f, b - 0.35f, h * 0.85f)))
        {
            Draw.Fill(c, tarp, Pal.Hex("#d9c79a").WithAlpha(230));
            Draw.Stroke(c, tarp, Pal.Ink, 1.6f);
        }
        // The nearest pole waits until the tarp is done, as it must stand in front of it; the
        // planks of the two near sides then cross over the pole.
        PoleAt(0.35f, 0.35f);
        foreach (var z in new[] { h * 0.45f, h * 0.9f })
        {
            c.DrawLine(iso.P(0.35f, 0.3f, z), iso.P(0.35f, b - 0.3f, z), plank);
            c.DrawLine(iso.P(0.3f, 0.35f, z), iso.P(a - 0.3f, 0.35f, z), plank);
        }
        using var diag = Draw.StrokePaint(Pal.WoodDark, 3);
        c.DrawLine(iso.P(0.35f, 0.35f, 4), iso.P(a - 0.35f, 0.35f, h * 0.45f), diag);
        c.DrawLine(iso.P(0.35f, 0.35f, 4), iso.P(0.35f, b - 0.35f, h * 0.45f), diag);
        // stacked bricks and a bucket
        for (int i = 0; i < 3; i++) Bits.Crate(c, r, iso, a * 0.5f - 0.2f + i * 0.05f, 0.05f, 0.22f, i * 12);
        // The crates beside this barrel rise by 12 each, while a crate of size 0.22 is about 12.7
        // high, so the stack shows no gaps.
        Bits.Barrel(c, r, iso.P(a - 0.2f, 0.2f), 20, 16);
        Hammer(c, iso.P(0.5f, 0.1f), 22);
    }
}
