/*
 * Paints the battle sprites with SkiaSharp and registers each one by name on a Sheet: fighters of
 * both sides, their icons, a builder and the effects. AddAll is the entry point and gives the
 * sheet one drawing callback per sprite. Unit paints a fighter by setting up the pose on the
 * canvas, then calling Body, which calls Hat, and Weapon, in an order that depends on the pose.
 * UnitIcon reuses Unit, and Builder reuses Body with its own cap and hammer. Figures are laid out
 * around the fixed Feet point, so callers place and size them by transforming the canvas, not by
 * passing coordinates.
 */
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>
/// Battle units (facing right; the game mirrors them to face left), one set per side:
/// units/&lt;Kind&gt;_&lt;Player|Enemy&gt;_&lt;Idle|Attack0|Attack1|Attack2|Fallen&gt;, plus their icons, the city builder,
/// projectiles and battle markers.
/// </summary>
public static class Units
{
    /// <summary>
    /// These strings are both part of the sprite names and the keys that Body, Hat and Weapon
    /// compare against. The switches have no default branch, so a kind renamed here alone would
    /// still be drawn, but without its hat and weapon and with no error.
    /// </summary>
    public static readonly string[] Kinds = { "Swordsman", "Spearman", "Archer", "Bomber", "BigKnight" };
    /// <summary>
    /// The index in this array is the pose number used by the drawing code, so order matters: 0 is
    /// Idle, 1 to 3 are the attack frames and 4 is Fallen. The numbers run one ahead of the names:
    /// Attack0 is pose 1, the wind-up, and Attack1 is pose 2, the strike.
    /// </summary>
    private static readonly string[] Poses = { "Idle", "Attack0", "Attack1", "Attack2", "Fallen" };
    /// <summary>
    /// Canvas side for fighters other than BigKnight. It is tied to Feet: 88 is half of 176, and
    /// 160 leaves the 16 pixels under the feet that AddAll uses for the pivot.
    /// </summary>
    private const int S = 176;
    private static readonly SKPoint Feet = new(88, 160);

    /// <summary>
    /// Colours that tell the sides apart. Shapes do not depend on the team, so a new side needs
    /// only another Team value and an entry in AddAll's list.
    /// </summary>
    private sealed record Team(SKColor Cloth, SKColor Trim, SKColor Skin, SKColor Metal);

    private static readonly Team Player = new(Pal.PlayerBlue, Pal.Gold, Pal.Hex("#f2c9a0"), Pal.Hex("#cfd5de"));
    private static readonly Team Enemy = new(Pal.EnemyRed, Pal.Hex("#3a2a2a"), Pal.Hex("#b8c49a"), Pal.Hex("#8e8a86"));

    public static void AddAll(Sheet sheet)
    {
        foreach (var kind in Kinds)
        {
            foreach (var (side, team) in new[] { ("Player", Player), ("Enemy", Enemy) })
                for (int p = 0; p < Poses.Length; p++)
                {
                    // The callback must capture a copy, because a for loop has a single p shared
                    // by all its rounds. A callback run after the loop would otherwise see p as 5,
                    // which is no pose.
                    int pose = p; var k = kind; var t = team;
                    int size = k == "BigKnight" ? 240 : S;
                    // The pivot is the feet as fractions of the full canvas, with y counted from
                    // the bottom: 16 / 176 is about 0.091, and 16 / 240 about 0.067 for BigKnight.
                    // Changing Feet or a canvas size means changing this too.
                    sheet.AddWorld($"units/{k}_{side}_{Poses[p]}", size, size, 0.5f, 16f / size, (c, r) =>
                    {
                        // Enlarges the figure 1.3 times while keeping the feet centred and 16
                        // above the bottom. The offset is (120 - 114.4, 224 - 208) = (5.6, 16), so
                        // Feet lands on (5.6 + 114.4, 16 + 208) = (120, 224) of the 240 canvas.
                        if (k == "BigKnight") { c.Translate(size / 2f - Feet.X * 1.3f, size - 16 - Feet.Y * 1.3f); c.Scale(1.3f); }
                        Unit(c, r, k, t, pose);
                    }, trim: false);
                }
            var kk = kind;
            sheet.AddUi($"icons/units/{kind}", 112, 112, (c, r) => UnitIcon(c, r, kk));
        }

        string[] builderPoses = { "Idle", "Work0", "Work1" };
        for (int i = 0; i < 3; i++)
        {
            int pose = i;
            // The pivot 10 / 128 matches Builder, which puts the feet at y = 118 on a canvas 128
            // high.
            sheet.AddWorld($"units/Builder_{builderPoses[i]}", 128, 128, 0.5f, 10f / 128, (c, r) => Builder(c, r, pose), trim: false);
        }

        sheet.AddWorld("fx/Arrow", 64, 16, 0.5f, 0.5f, (c, r) => Arrow(c), trim: false);
        // The pivot sits on the glowing core, not on the middle of the picture: 0.7 * 64 = 44.8,
        // and MagicBolt draws the core at x = 45. The trail therefore extends behind the point
        // being moved.
        sheet.AddWorld("fx/MagicBolt", 64, 40, 0.7f, 0.5f, (c, r) => MagicBolt(c), trim: false);
        // The fuse takes up the top of the picture, so the pivot is lowered to the ball: 0.4 * 44
        // is 17.6 from the bottom, or about 26 from the top, where the ball is centred.
        sheet.AddWorld("fx/Bomb", 40, 44, 0.5f, 0.4f, (c, r) => Bomb(c, new SKPoint(18, 26), 12, true), trim: false);
        sheet.AddWorld("fx/AoEBlast", 160, 96, 0.5f, 0.5f, (c, r) => Blast(c, r), trim: false);
        sheet.AddWorld("fx/Hit", 64, 64, 0.5f, 0.5f, (c, r) => Hit(c), trim: false);
        sheet.AddWorld("fx/ReviveMarker", 160, 96, 0.5f, 0.5f, (c, r) => ReviveMarker(c, r), trim: false);
        sheet.AddWorld("fx/MoveCursor", 96, 56, 0.5f, 0.5f, (c, r) => MoveCursor(c), trim: false);
    }

    /// <summary>
    /// Expects an unrotated canvas whose coordinates have the ground at Feet, and leaves the canvas
    /// transform as it found it. Pose must be an index into Poses.
    /// </summary>
    private static void Unit(SKCanvas c, Random r, string kind, Team team, int pose)
    {
        bool fallen = pose == 4;
        // Drawn before any rotation so that the shadow stays flat on the ground while the body
        // leans or falls. A fallen body covers more ground, hence the wider oval.
        using (var sh = Draw.Oval(Feet.X, Feet.Y, fallen ? 52 : 30, fallen ? 11 : 9)) Draw.SoftShadow(c, sh, 4, new SKColor(30, 20, 10, 100));
        c.Save();
        if (fallen)
        {
            // lying on its back, feet to the left, slightly faded
            c.Translate(Feet.X + (kind == "BigKnight" ? 54 : 36), Feet.Y - 14);
            c.RotateDegrees(-84);
            c.Translate(-Feet.X, -Feet.Y);
            // The with expression makes a changed copy, so the shared Player and Enemy values keep
            // their colours for the other sprites. Metal and Trim are not darkened.
            team = team with { Cloth = team.Cloth.Shade(-0.25f), Skin = team.Skin.Shade(-0.15f) };
        }
        // Negative degrees tip the figure back to the left, away from the enemy, and positive ones
        // tip it forward. Turning about Feet keeps the boots in place, and the weapon leans along
        // because it is drawn under the same transform.
        float lean = pose switch { 1 => -6, 2 => 8, 3 => 4, _ => 0 };
        c.RotateDegrees(lean, Feet.X, Feet.Y);
        // weapon behind the body on the wind-up frame
        if (pose == 1 && kind is "Swordsman" or "BigKnight") Weapon(c, r, kind, team, pose);
        Body(c, r, kind, team, fallen);
        if (!(pose == 1 && kind is "Swordsman" or "BigKnight")) Weapon(c, r, kind, team, pose);
        c.Restore();
    }

    /// <summary>
    /// Paints from back to front: legs, torso, gear, belt, head, face, hat. Later parts cover the
    /// edges of earlier ones, so reordering would expose the overlaps. The fallen flag changes only
    /// the face, since Unit has already turned the canvas.
    /// </summary>
    private static void Body(SKCanvas c, Random r, string kind, Team t, bool fallen)
    {
        float fx = Feet.X, fy = Feet.Y;
        // legs and boots
        foreach (var dx in new[] { -9f, 9f })
        {
            using var leg = Draw.RoundRect(fx + dx - 6, fy - 30, 12, 26, 5);
            Draw.Fill(c, leg, Pal.Hex("#5a4636"));
            Draw.Stroke(c, leg, Pal.Ink, 2);
            // The boot reaches 3 pixels past the leg on the right but only 1 on the left, which
            // makes the toes point the way the unit faces.
            using var boot = Draw.RoundRect(fx + dx - 7, fy - 10, 16, 10, 4);
            Draw.Fill(c, boot, Pal.Hex("#3e2c20"));
            Draw.Stroke(c, boot, Pal.Ink, 2);
        }
        // tunic / robe
        using var torso = new SKPath();
        bool robe = false;
        // The hem at fy - 26 hangs 4 pixels below the tops of the legs at fy - 30, so no gap shows
        // between them.
        torso.MoveTo(fx - 22, fy - (robe ? 8 : 26));
        torso.CubicTo(fx - 24, fy - 50, fx - 20, fy - 66, fx, fy - 68);
        torso.CubicTo(fx + 20, fy - 66, fx + 24, fy - 50, fx + 22, fy - (robe ? 8 : 26));
        torso.Close();
        Draw.Painted(c, r, torso, t.Cloth, 2.5f);
        if (kind is "Swordsman" or "Spearman" or "BigKnight")
        {
            // chest plate
            using var plate = Draw.RoundRect(fx - 14, fy - 62, 28, 24, 8);
            Draw.FillGrad(c, plate, t.Metal.Shade(0.3f), t.Metal.Shade(-0.25f), new SKPoint(fx - 14, fy - 62), new SKPoint(fx + 14, fy - 38));
            Draw.Stroke(c, plate, Pal.Ink, 2);
        }
        if (kind == "Bomber")
        {
            using var strap = Draw.StrokePaint(Pal.Hex("#6b4a2a"), 5);
            c.DrawLine(fx - 16, fy - 62, fx + 16, fy - 34, strap);
            using var pouch = Draw.FillPaint(Pal.Hex("#2e2a2c"));
            // The strap runs 32 across and 28 down, so using the same fraction k for both keeps
            // the pouches on its line. With k = 0.3 the pouch is 9.6 right of and 8.4 below the
            // upper end.
            foreach (var k in new[] { 0.3f, 0.6f }) c.DrawCircle(fx - 16 + 32 * k, fy - 62 + 28 * k, 4, pouch);
        }
        using (var belt = Draw.StrokePaint(t.Trim, 4)) c.DrawLine(fx - 20, fy - (robe ? 40 : 32), fx + 20, fy - (robe ? 40 : 32), belt);
        // head
        float hy = fy - 88;
        // The bottom of the head is at fy - 66, 2 pixels below the top of the torso, so the two
        // join without a neck. Builder repeats this centre, (Feet.X + 2, Feet.Y - 88), for its cap
        // and must follow if it moves.
        using var head = Draw.Circle(fx + 2, hy, 22);
        Draw.Painted(c, r, head, t.Skin, 2.5f, 0.15f, -0.12f);
        // face looks right
        using var eye = Draw.FillPaint(Pal.Ink);
        if (fallen)
        {
            using var x = Draw.StrokePaint(Pal.Ink, 2.2f);
            // Crossed-out eyes replace the ovals at almost the same places, both right of the
            // head's centre so that the face still looks to the side.
            foreach (var ex in new[] { fx + 6, fx + 17 })
            {
                c.DrawLine(ex - 3, hy - 5, ex + 3, hy + 1, x); c.DrawLine(ex + 3, hy - 5, ex - 3, hy + 1, x);
            }
        }
        else
        {
            c.DrawOval(fx + 7, hy - 2, 2.6f, 3.6f, eye);
            c.DrawOval(fx + 17, hy - 2, 2.6f, 3.6f, eye);
            using var blush = Draw.FillPaint(Pal.Hex("#ff8a7a").WithAlpha(90));
            c.DrawCircle(fx + 20, hy + 7, 4, blush);
        }
        // Comes last so that headgear covers the top of the head. For a kind without a case, such
        // as Builder, Hat draws nothing.
        Hat(c, r, kind, t, fx + 2, hy);
    }

    /// <summary>
    /// x and y are the centre of the head, which has radius 22. Smaller x is the back of the head,
    /// so plumes and feathers trail that way.
    /// </summary>
    private static void Hat(SKCanvas c, Random r, string kind, Team t, float x, float y)
    {
        switch (kind)
        {
            case "Swordsman":
            {
                using var helm = new SKPath();
                helm.MoveTo(x - 24, y - 2);
                helm.CubicTo(x - 26, y - 34, x + 26, y - 34, x + 24, y - 2);
                helm.LineTo(x + 6, y - 2); helm.LineTo(x + 6, y - 8); helm.LineTo(x - 24, y - 2);
                helm.Close();
                Draw.FillGrad(c, helm, t.Metal.Shade(0.35f), t.Metal.Shade(-0.3f), new SKPoint(x - 20, y - 30), new SKPoint(x + 20, y));
                Draw.Stroke(c, helm, Pal.Ink, 2.2f);
                using var plume = new SKPath();
                plume.MoveTo(x - 2, y - 26); plume.CubicTo(x - 14, y - 44, x - 34, y - 36, x - 36, y - 20);
                plume.CubicTo(x - 26, y - 28, x - 14, y - 26, x - 2, y - 22); plume.Close();
                Draw.Painted(c, r, plume, t.Cloth.Shade(0.1f), 2);
                break;
            }
            case "Spearman":
            {
                using var cap = new SKPath();
                cap.MoveTo(x - 26, y - 4); cap.LineTo(x, y - 34); cap.LineTo(x + 26, y - 4); cap.QuadTo(x, y - 12, x - 26, y - 4); cap.Close();
                Draw.FillGrad(c, cap, t.Metal.Shade(0.3f), t.Metal.Shade(-0.3f), new SKPoint(x, y - 34), new SKPoint(x, y));
                Draw.Stroke(c, cap, Pal.Ink, 2.2f);
                break;
            }
            case "Archer":
            {
                using var hood = new SKPath();
                hood.MoveTo(x - 25, y + 8); hood.CubicTo(x - 30, y - 30, x + 22, y - 38, x + 24, y - 6);
                hood.LineTo(x + 6, y - 10); hood.QuadTo(x - 8, y - 8, x - 12, y + 10); hood.Close();
                // Mixes the team colour with leaf green, so the hood looks like forest wear yet
                // still differs between the sides.
                Draw.Painted(c, r, hood, Pal.Lerp(t.Cloth, Pal.Leaf, 0.45f), 2.2f);
                using var feather = Draw.StrokePaint(t.Trim, 3); c.DrawLine(x - 8, y - 24, x - 26, y - 40, feather);
                break;
            }
            case "Bomber":
            {
                using var cap = new SKPath();
                cap.MoveTo(x - 24, y - 2); cap.CubicTo(x - 26, y - 32, x + 24, y - 32, x + 24, y - 4); cap.QuadTo(x, y - 12, x - 24, y - 2); cap.Close();
                Draw.Painted(c, r, cap, Pal.Hex("#8a5a33"), 2.2f);
                using var band = Draw.StrokePaint(t.Cloth, 4); c.DrawLine(x - 22, y - 10, x + 22, y - 12, band);
                // The lenses sit at y - 14, on the cap and above the eyes at y - 2, so the goggles
                // look pushed up.
                foreach (var gx in new[] { x + 4, x + 16 })
                {
                    using var lens = Draw.Circle(gx, y - 14, 5.5f);
                    Draw.FillRadial(c, lens, Pal.Hex("#e8fbff"), Pal.Hex("#6aa8c8"), new SKPoint(gx - 2, y - 16), 6);
                    Draw.Stroke(c, lens, Pal.Ink, 1.8f);
                }
                break;
            }
            case "BigKnight":
            {
                // This helmet reaches down to y + 14 and hides the eyes that Body has drawn, so
                // the dark slit stands in for them. That holds for the fallen pose too, where the
                // crossed eyes stay covered.
                using var helm = Draw.RoundRect(x - 24, y - 30, 48, 44, 16);
                Draw.FillGrad(c, helm, t.Metal.Shade(0.35f), t.Metal.Shade(-0.3f), new SKPoint(x - 24, y - 30), new SKPoint(x + 24, y + 14));
                Draw.Stroke(c, helm, Pal.Ink, 2.4f);
                using var slit = Draw.FillPaint(Pal.Ink);
                c.DrawRoundRect(new SKRect(x - 2, y - 8, x + 22, y - 3), 2, 2, slit);
                using var ridge = Draw.StrokePaint(t.Trim, 3); c.DrawLine(x, y - 30, x, y + 12, ridge);
                using var plume = new SKPath();
                plume.MoveTo(x - 4, y - 28); plume.CubicTo(x - 10, y - 52, x - 36, y - 50, x - 42, y - 30);
                plume.CubicTo(x - 30, y - 38, x - 16, y - 34, x - 4, y - 24); plume.Close();
                Draw.Painted(c, r, plume, t.Cloth.Shade(0.1f), 2);
                break;
            }
        }
    }

    /// <summary>
    /// Draws in the same space as Body, under the lean or fall set by Unit. Each case turns the
    /// pose number into an angle, a reach or a hand position.
    /// </summary>
    private static void Weapon(SKCanvas c, Random r, string kind, Team t, int pose)
    {
        float fx = Feet.X, fy = Feet.Y;
        var hand = new SKPoint(fx + 22, fy - 46);
        switch (kind)
        {
            case "Swordsman":
            case "BigKnight":
            {
                // Direction of the blade in degrees: 0 points right, -90 straight up. The blade is
                // drawn pointing up, so 90 is added when rotating. For the strike, -20 + 90 = 70
                // degrees clockwise from upright leaves it pointing right and slightly up; -150 on
                // the wind-up points up and back behind the head.
                float ang = pose switch { 1 => -150, 2 => -20, 3 => 25, 4 => -60, _ => -70 };
                c.Save(); c.Translate(hand.X, hand.Y); c.RotateDegrees(ang + 90);
                if (kind == "BigKnight")
                {
                    using var blade = Draw.Poly(new SKPoint(-6, -8), new SKPoint(-6, -62), new SKPoint(0, -72), new SKPoint(6, -62), new SKPoint(6, -8));
                    Draw.FillGrad(c, blade, SKColors.White, t.Metal.Shade(-0.25f), new SKPoint(-6, 0), new SKPoint(6, 0));
                    Draw.Stroke(c, blade, Pal.Ink, 2);
                    using var fuller = Draw.StrokePaint(t.Metal.Shade(-0.35f), 1.5f); c.DrawLine(0, -12, 0, -58, fuller);
                    using var guard = Draw.RoundRect(-15, -10, 30, 6, 2); Draw.Fill(c, guard, t.Trim); Draw.Stroke(c, guard, Pal.Ink, 1.5f);
                    using var grip = Draw.RoundRect(-3, -4, 6, 16, 2); Draw.Fill(c, grip, Pal.WoodDark);
                }
                else
                {
                    using var blade = Draw.Poly(new SKPoint(-4, -8), new SKPoint(-4, -52), new SKPoint(0, -60), new SKPoint(4, -52), new SKPoint(4, -8));
                    Draw.FillGrad(c, blade, SKColors.White, t.Metal.Shade(-0.2f), new SKPoint(-4, 0), new SKPoint(4, 0));
                    Draw.Stroke(c, blade, Pal.Ink, 1.8f);
                    using var guard = Draw.RoundRect(-10, -9, 20, 5, 2); Draw.Fill(c, guard, t.Trim); Draw.Stroke(c, guard, Pal.Ink, 1.5f);
                    using var grip = Draw.RoundRect(-2.5f, -4, 5, 12, 2); Draw.Fill(c, grip, Pal.WoodDark);
                }
                c.Restore();
                if (pose == 2)
                {
                    // swoosh of the strike
                    using var arc = new SKPath();
                    // Runs clockwise from -100, just behind straight up, through 110 degrees to
                    // 10, just below level. It comes after Restore because its angles are meant
                    // for the figure's space, not the turned blade's.
                    arc.AddArc(new SKRect(hand.X - 56, hand.Y - 60, hand.X + 56, hand.Y + 52), -100, 110);
                    using var sw = Draw.StrokePaint(SKColors.White.WithAlpha(170), 6);
                    c.DrawPath(arc, sw);
                }
                if (kind == "Swordsman")
                {
                    // shield on the near arm
                    using var sh = new SKPath();
                    float sx = fx - 6, sy = fy - 54;
                    sh.MoveTo(sx - 14, sy - 14); sh.LineTo(sx + 14, sy - 14); sh.LineTo(sx + 14, sy + 2);
                    sh.QuadTo(sx + 14, sy + 16, sx, sy + 22); sh.QuadTo(sx - 14, sy + 16, sx - 14, sy + 2); sh.Close();
                    Draw.Painted(c, r, sh, t.Cloth.Shade(0.1f), 2.2f);
                    using var rim = Draw.StrokePaint(t.Trim, 2.5f); c.DrawLine(sx, sy - 12, sx, sy + 18, rim); c.DrawLine(sx - 12, sy - 2, sx + 12, sy - 2, rim);
                }
                break;
            }
            case "Spearman":
            {
                float reach = pose switch { 1 => -12, 2 => 14, 3 => 6, _ => 0 };
                // The spear is drawn along the x axis, so unlike the sword its angle needs no
                // extra 90. It is held nearly upright when idle or fallen and nearly level in the
                // attack frames, where reach slides it back 12, then forward 14.
                float ang = pose == 0 || pose == 4 ? -80 : -8;
                c.Save(); c.Translate(hand.X + reach, hand.Y); c.RotateDegrees(ang);
                using var shaft = Draw.StrokePaint(Pal.WoodDark, 4); c.DrawLine(-40, 0, 34, 0, shaft);
                using var tip = Draw.Poly(new SKPoint(32, -5), new SKPoint(50, 0), new SKPoint(32, 5));
                Draw.FillGrad(c, tip, SKColors.White, t.Metal.Shade(-0.2f), new SKPoint(32, -5), new SKPoint(32, 5));
                Draw.Stroke(c, tip, Pal.Ink, 1.6f);
                using var tassel = Draw.FillPaint(t.Cloth); c.DrawCircle(30, 4, 3.5f, tassel);
                c.Restore();
                break;
            }
            case "Archer":
            {
                // How far the string is pulled back from the bow; the bow itself does not bend.
                // The arrow's tail follows the string: at full draw, 20, it runs from bx - 20 to a
                // tip at bx + 18. Pose 3 leaves the arrow out because it has been shot.
                float draw = pose switch { 1 => 10, 2 => 20, 3 => 2, _ => 4 };
                var bx = hand.X + 6;
                using var bow = new SKPath();
                bow.MoveTo(bx, hand.Y - 34); bow.QuadTo(bx + 22, hand.Y, bx, hand.Y + 34);
                using (var ink = Draw.StrokePaint(Pal.Ink, 6)) c.DrawPath(bow, ink);
                using (var wood = Draw.StrokePaint(Pal.Wood, 3.5f)) c.DrawPath(bow, wood);
                using var str = Draw.StrokePaint(Pal.Hex("#f4ead0"), 1.2f);
                c.DrawLine(bx, hand.Y - 34, bx - draw, hand.Y, str); c.DrawLine(bx - draw, hand.Y, bx, hand.Y + 34, str);
                if (pose != 3)
                {
                    using var arrow = Draw.StrokePaint(Pal.WoodLight, 2.2f); c.DrawLine(bx - draw, hand.Y, bx + 30 - draw, hand.Y, arrow);
                    using var head = Draw.Poly(new SKPoint(bx + 30 - draw, hand.Y - 4), new SKPoint(bx + 38 - draw, hand.Y), new SKPoint(bx + 30 - draw, hand.Y + 4));
                    Draw.Fill(c, head, t.Metal); Draw.Stroke(c, head, Pal.Ink, 1.2f);
                }
                break;
            }
            case "Bomber":
            {
                // wind up behind the head, throw, follow through with an empty hand
                var at = pose switch { 1 => new SKPoint(fx - 4, fy - 112), 2 => new SKPoint(fx + 44, fy - 86), 3 => new SKPoint(fx + 30, fy - 40), _ => new SKPoint(fx + 24, fy - 40) };
                using var arm = Draw.StrokePaint(t.Skin.Shade(-0.1f), 7);
                using var armInk = Draw.StrokePaint(Pal.Ink, 10);
                var shoulder = new SKPoint(fx + 8, fy - 62);
                var handAt = pose == 3 ? new SKPoint(fx + 34, fy - 52) : at;
                c.DrawLine(shoulder, handAt, armInk); c.DrawLine(shoulder, handAt, arm);
                // On the strike frame the bomb is drawn ahead of the hand, as if just released,
                // with the larger spark. In the other frames it rests 8 above the hand, and on
                // pose 3 a puff takes its place.
                if (pose != 3) Bomb(c, pose == 2 ? new SKPoint(at.X + 10, at.Y - 6) : new SKPoint(at.X, at.Y - 8), 11, pose == 2);
                else
                {
                    using var puff = Draw.Circle(fx + 50, fy - 58, 9); Draw.SoftShadow(c, puff, 3, Pal.Hex("#efe6d8").WithAlpha(200));
                }
                break;
            }
        }
    }

    private static void UnitIcon(SKCanvas c, Random r, string kind)
    {
        using var disk = Draw.Circle(56, 56, 50);
        Draw.FillRadial(c, disk, Pal.Hex("#fbeac0"), Pal.Hex("#d9b77a"), new SKPoint(46, 40), 60);
        c.Save();
        c.ClipPath(disk, SKClipOperation.Intersect, true);
        // Puts the feet at (56, 130), below the 112 pixel icon, so the clip cuts off the legs and
        // the head falls near the centre: its middle is at about (58, 55). BigKnight gets no extra
        // size here, since the 1.3 scale belongs to AddAll's callback.
        c.Translate(56 - Feet.X * 0.85f, 104 - Feet.Y * 0.85f + 26);
        c.Scale(0.85f);
        Unit(c, r, kind, Player, 0);
        // Also lifts the circular clip. The ring and ink line reach out to radius 54, past the
        // disk's 50, and would be cut off if drawn before this.
        c.Restore();
        using var ring = Draw.StrokePaint(Pal.GoldDark, 5);
        c.DrawCircle(56, 56, 50, ring);
        using var ink = Draw.StrokePaint(Pal.Ink, 2);
        c.DrawCircle(56, 56, 53, ink);
    }

    /// <summary>
    /// Places the feet at (64, 118) at 0.7 scale. The transform is still set on return, so anything
    /// drawn on the same canvas afterwards would be moved and shrunk too.
    /// </summary>
    private static void Builder(SKCanvas c, Random r, int pose)
    {
        var team = new Team(Pal.Hex("#d98b3a"), Pal.WoodDark, Pal.Hex("#f2c9a0"), Pal.Hex("#cfd5de"));
        c.Translate(64 - Feet.X * 0.7f, 118 - Feet.Y * 0.7f);
        c.Scale(0.7f);
        using (var sh = Draw.Oval(Feet.X, Feet.Y, 30, 9)) Draw.SoftShadow(c, sh, 4, new SKColor(30, 20, 10, 100));
        c.RotateDegrees(pose == 1 ? -5 : pose == 2 ? 6 : 0, Feet.X, Feet.Y);
        // The name Builder matches none of the fighter kinds, so Body paints only the plain figure
        // with no chest plate, strap or hat.
        Body(c, r, "Builder", team, false);
        // hard cap instead of a helmet point
        using var cap = new SKPath();
        float x = Feet.X + 2, y = Feet.Y - 88;
        cap.MoveTo(x - 25, y - 4); cap.CubicTo(x - 24, y - 32, x + 24, y - 32, x + 25, y - 4); cap.LineTo(x + 34, y - 2); cap.LineTo(x - 25, y - 4); cap.Close();
        Draw.Painted(c, r, cap, Pal.Gold, 2.2f);
        float ang = pose switch { 1 => -140, 2 => -10, _ => -60 };
        // The same hand position and angle rule as the sword in Weapon: 0 points right and 90 is
        // added for a tool drawn upright. Here -140 raises the hammer behind and -10 brings it
        // down in front.
        c.Save(); c.Translate(Feet.X + 22, Feet.Y - 46); c.RotateDegrees(ang + 90);
        Buildings.Hammer(c, new SKPoint(0, 6), 40);
        c.Restore();
        if (pose == 2)
            for (int i = 0; i < 3; i++)
            {
                using var sp = Draw.Star(Feet.X + 60 + i * 8, Feet.Y - 40 + (i % 2) * 12, 7, 2.5f, 4);
                Draw.Fill(c, sp, Pal.Hex("#fff3b0"));
            }
    }

    /// <summary>
    /// Everything scales from p, the centre of the ball, and rad, apart from small fixed sizes for
    /// the cap and fuse. The fuse rises about 8 above the ball, so leave room there. The spark is
    /// always drawn; sparks only enlarges it from 5 to 8.
    /// </summary>
    public static void Bomb(SKCanvas c, SKPoint p, float rad, bool sparks)
    {
        using var body = Draw.Circle(p.X, p.Y, rad);
        Draw.FillRadial(c, body, Pal.Hex("#6a6670"), Pal.Hex("#1e1b20"), new SKPoint(p.X - rad * 0.4f, p.Y - rad * 0.4f), rad * 1.3f);
        Draw.Stroke(c, body, Pal.Ink, 2);
        using var hl = Draw.Oval(p.X - rad * 0.35f, p.Y - rad * 0.4f, rad * 0.3f, rad * 0.2f); Draw.Fill(c, hl, SKColors.White.WithAlpha(150));
        using var cap = Draw.RoundRect(p.X + rad * 0.3f, p.Y - rad - 3, 7, 6, 1.5f); Draw.Fill(c, cap, Pal.Hex("#8a8690")); Draw.Stroke(c, cap, Pal.Ink, 1.2f);
        using var fuse = Draw.StrokePaint(Pal.Hex("#d8c090"), 2);
        var tip = new SKPoint(p.X + rad * 0.9f, p.Y - rad - 8);
        c.DrawLine(p.X + rad * 0.55f, p.Y - rad - 3, tip.X, tip.Y, fuse);
        using var spark = Draw.Star(tip.X, tip.Y, sparks ? 8 : 5, 2, 6);
        Draw.Glow(c, spark, 3, Pal.Hex("#ffcf4a"));
        Draw.Fill(c, spark, Pal.Hex("#fff3b0"));
    }

    private static void Arrow(SKCanvas c)
    {
        // Points right along y = 8, the middle of the canvas. The shaft ends at 52, 2 pixels
        // inside the head, so no gap shows.
        using var shaft = Draw.StrokePaint(Pal.WoodLight, 2.5f); c.DrawLine(8, 8, 52, 8, shaft);
        using var head = Draw.Poly(new SKPoint(50, 3), new SKPoint(62, 8), new SKPoint(50, 13));
        Draw.Fill(c, head, Pal.Hex("#cfd5de")); Draw.Stroke(c, head, Pal.Ink, 1.2f);
        using var fl = Draw.FillPaint(SKColors.White);
        using var f1 = Draw.Poly(new SKPoint(4, 3), new SKPoint(16, 8), new SKPoint(4, 13), new SKPoint(8, 8));
        Draw.Fill(c, f1, Pal.Cloth); Draw.Stroke(c, f1, Pal.Ink, 1);
    }

    private static void MagicBolt(SKCanvas c)
    {
        using var trail = new SKPath();
        trail.MoveTo(2, 20); trail.QuadTo(24, 10, 44, 12); trail.LineTo(44, 28); trail.QuadTo(24, 30, 2, 20); trail.Close();
        // Fades from clear at the tail to nearly solid at x = 44, where the core begins, which
        // gives the bolt its direction of flight.
        Draw.FillGrad(c, trail, Pal.Hex("#8fe3ff").WithAlpha(0), Pal.Hex("#8fe3ff").WithAlpha(200), new SKPoint(2, 0), new SKPoint(44, 0));
        using var glow = Draw.Circle(45, 20, 14);
        Draw.Glow(c, glow, 5, Pal.Hex("#8fe3ff").WithAlpha(180));
        using var core = Draw.Circle(45, 20, 8);
        Draw.FillRadial(c, core, SKColors.White, Pal.Hex("#5fc8ff"), new SKPoint(43, 18), 9);
    }

    private static void Blast(SKCanvas c, Random r)
    {
        using var ring = Draw.Oval(80, 48, 72, 40);
        Draw.FillRadial(c, ring, Pal.Hex("#fff6c0").WithAlpha(220), Pal.Hex("#ff8a3a").WithAlpha(0), new SKPoint(80, 48), 74);
        using var edge = Draw.StrokePaint(Pal.Hex("#ffd34d").WithAlpha(200), 4);
        c.DrawOval(80, 48, 62, 34, edge);
        for (int i = 0; i < 8; i++)
        {
            // Dividing by 8f avoids integer division, which would give 0 for each i. The steps are
            // 45 degrees and stop short of a full turn, so no two stars coincide; i = 2 gives a
            // quarter turn and a star at (80, 74).
            float a = i / 8f * MathF.PI * 2;
            using var sp = Draw.Star(80 + MathF.Cos(a) * 50, 48 + MathF.Sin(a) * 26, 7, 2.5f, 4);
            Draw.Fill(c, sp, SKColors.White);
        }
    }

    private static void Hit(SKCanvas c)
    {
        using var burst = Draw.Star(32, 32, 28, 11, 8, -22);
        Draw.FillRadial(c, burst, SKColors.White, Pal.Hex("#ffcf4a"), new SKPoint(32, 32), 28);
        Draw.Stroke(c, burst, Pal.Hex("#c2571c"), 2);
    }

    private static void ReviveMarker(SKCanvas c, Random r)
    {
        var col = Pal.Hex("#a56bff");
        using var glow = Draw.Oval(80, 48, 70, 36);
        Draw.Glow(c, glow, 10, col.WithAlpha(110));
        using var ring = Draw.StrokePaint(col.Shade(0.3f), 4);
        c.DrawOval(80, 48, 64, 32, ring);
        using var inner = Draw.StrokePaint(col.Shade(0.5f).WithAlpha(200), 2);
        c.DrawOval(80, 48, 50, 25, inner);
        // runes around the circle
        using var rune = Draw.StrokePaint(SKColors.White.WithAlpha(220), 2);
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.PI * 2;
            // The radii 57 and 28.5 are halfway between the two rings, (64 + 50) / 2 and (32 + 25)
            // / 2, so the marks sit in the band between them. Changing a ring means working these
            // out again.
            float x = 80 + MathF.Cos(a) * 57, y = 48 + MathF.Sin(a) * 28.5f;
            c.DrawLine(x - 3, y - 3, x + 3, y + 3, rune);
            c.DrawLine(x, y - 4, x, y + 4, rune);
        }
        // upward sparks in the middle
        using var star = Draw.Star(80, 44, 12, 4, 4);
        Draw.Fill(c, star, SKColors.White);
    }

    private static void MoveCursor(SKCanvas c)
    {
        using var ring = Draw.StrokePaint(SKColors.White.WithAlpha(230), 4);
        // Both rings and the dot are twice as wide as high, which makes the marker look flat on
        // the ground. Keep that ratio when resizing them.
        c.DrawOval(48, 28, 40, 20, ring);
        using var inner = Draw.StrokePaint(Pal.Gold, 3);
        c.DrawOval(48, 28, 26, 13, inner);
        using var dot = Draw.Oval(48, 28, 6, 3);
        Draw.Fill(c, dot, SKColors.White);
    }
}
