/*
 * Draws the UI icons as vector shapes with Skia and registers them by path name on a Sheet. AddAll
 * is the way in: it hands the sheet a name, a pixel size and a callback, and the callback draws
 * when given a canvas and a Random. The callbacks combine small piece methods, many of them
 * wrapped by Round, which paints a badge and then runs the piece on top. Pieces are laid out on a
 * 96 by 96 grid centred on (48, 48), so smaller cells either scale the canvas first or pass
 * coordinates of their own. Later drawing covers earlier drawing, so the order of calls inside a
 * piece is part of its look.
 */
using SkiaSharp;

namespace Castellan.ArtGen;

public static partial class Icons
{
    /// <summary>
    /// Round, SpeedUp, Info, Scroll and other pieces have coordinates written for a 96 cell.
    /// Changing this number resizes the cells but not those drawings, so they would sit off centre
    /// or be cut off.
    /// </summary>
    public const int IconSize = 96;

    /// <summary>
    /// The three floats are centre x, centre y and size, in that order. The name becomes part of
    /// the icon path, and one entry here yields three icons in AddAll: plain, _Shadow and
    /// _Resource.
    /// </summary>
    public static readonly (string Name, Action<SKCanvas, Random, float, float, float> Draw)[] Currencies =
    {
        ("Wood", Wood), ("Crystal", Crystal), ("Premium", Premium),
    };

    public static void AddAll(Sheet sheet)
    {
        foreach (var (name, draw) in Currencies)
        {
            // The lambdas below capture this variable, not its value. Each pass of the loop has
            // its own d, so a callback keeps its own currency whenever the sheet runs it.
            var d = draw;
            // Size 40 is the size the currency pieces were measured at, so their scale factor k is
            // exactly 1 here.
            sheet.AddUi($"icons/currency/{name}", IconSize, IconSize, (c, r) => d(c, r, 48, 50, 40));
            sheet.AddUi($"icons/currency/{name}_Shadow", IconSize, IconSize, (c, r) =>
            {
                // The shadow is an oval low in the cell, drawn before the art so that it lies
                // beneath. The art is then placed at y 46 instead of 50 and shrunk to 38, which
                // leaves room for the oval at y 82.
                using var sh = Draw.Oval(50, 82, 30, 8);
                Draw.SoftShadow(c, sh, 5, new SKColor(30, 15, 5, 120));
                d(c, r, 48, 46, 38);
            });
            // At size 34 the factor k is 0.85, so this variant has a wider empty margin than the
            // plain icon.
            sheet.AddUi($"icons/currency/{name}_Resource", IconSize, IconSize, (c, r) => d(c, r, 48, 48, 34));
        }

        // speed-up items: hourglass for general timers, hourglass with a hammer for buildings; frame colour by duration
        string[] ids = { "_1Minute", "_5Minute", "_10Minute", "_15Minute", "_30Minute", "_60Minute", "_3Hour", "_8Hour", "_15Hour", "_1Day", "_3Day", "_7Day", "_30Day" };
        // One colour per duration band, from shortest to longest. The loop below picks by position
        // in ids, so adding or reordering a duration means moving its thresholds too.
        SKColor[] tiers = { Pal.Hex("#c98a4a"), Pal.Hex("#b9c6d6"), Pal.Gold, Pal.Hex("#b77ae6") };
        for (int i = 0; i < ids.Length; i++)
        {
            // Index 0 to 3 (1 to 15 minutes) takes the first colour, 4 to 6 (30 minutes to 3
            // hours) the second, 7 to 9 (8 hours to 1 day) the third, and 10 to 12 (3 to 30 days)
            // the last. For example _1Day is index 9 and is still Pal.Gold.
            var tier = i >= 10 ? tiers[3] : i >= 7 ? tiers[2] : i >= 4 ? tiers[1] : tiers[0];
            var t = tier;
            // ids[i] is read here while the loop runs, outside the callback. The counter i is
            // shared by all passes of a for loop, so reading it inside the lambda could give a
            // later value.
            sheet.AddUi($"icons/speedup/General/{ids[i]}", IconSize, IconSize, (c, r) => SpeedUp(c, r, t, false));
            sheet.AddUi($"icons/speedup/Building/{ids[i]}", IconSize, IconSize, (c, r) => SpeedUp(c, r, t, true));
        }
        sheet.AddUi("icons/speedup/InstantUpgrading", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#7b4bd0"), () => Lightning(c, 48, 48, 30)));

        // building action buttons
        var actions = new (string, SKColor, Action<SKCanvas, Random>)[]
        {
            ("Information", Pal.Hex("#3f7fd0"), (c, r) => Info(c)),
            ("Upgrade", Pal.Hex("#4aa33a"), (c, r) => UpArrow(c, 48, 50, 30, Pal.Hex("#c8f59a"))),
            ("BuilderQueue", Pal.Hex("#d98b3a"), (c, r) => BuilderHat(c, r)),
            ("TimeBoost", Pal.Hex("#3f9fd0"), (c, r) => { Hourglass(c, r, 44, 50, 26, Pal.Gold); Lightning(c, 66, 36, 12); }),
            ("FreeSpeedUp", Pal.Hex("#4aa33a"), (c, r) => { Hourglass(c, r, 44, 50, 26, Pal.Gold); Star(c, 68, 32, 12); }),
            ("InstantUpgrade", Pal.Hex("#7b4bd0"), (c, r) => Lightning(c, 48, 48, 30)),
            ("CityHallAction", Pal.Hex("#c8502f"), (c, r) => Crown(c, r, 48, 52, 28)),
            ("QuarryAction", Pal.Hex("#3f7fd0"), (c, r) => Crystal(c, r, 48, 50, 30)),
            ("SawmillAction", Pal.Hex("#8d5a34"), (c, r) => Wood(c, r, 48, 50, 30)),
            ("HospitalAction", Pal.Hex("#f1e6d0"), (c, r) => RedCross(c, 48, 48, 26)),
            ("StorehouseAction", Pal.Hex("#8d5a34"), (c, r) => CrateIcon(c, r, 48, 50, 26)),
            ("ApplyBuildingAction", Pal.Hex("#4aa33a"), (c, r) => Check(c, 48, 50, 28, SKColors.White)),
            ("DeclineBuildingAction", Pal.Hex("#c8393a"), (c, r) => Cross(c, 48, 48, 24, SKColors.White)),
        };
        // The name ends the icon path, the colour goes to the badge face, and the drawing becomes
        // the inner action of Round. A light symbol therefore needs a darker colour and the other
        // way round, as with the red cross on its pale face.
        foreach (var (name, col, draw) in actions)
        {
            var dd = draw; var cc = col;
            sheet.AddUi($"icons/actions/{name}", IconSize, IconSize, (c, r) => Round(c, r, cc, () => dd(c, r)));
        }

        // Scaling by 64/96 shrinks the whole 96 grid to the cell, so the badge centre 48 lands on
        // 32. It has to come before any drawing. The hammer is turned about the badge centre by
        // moving the origin there first and rotating second; Save and Restore keep that turn from
        // leaking out.
        sheet.AddUi("icons/state/Building", 64, 64, (c, r) => { c.Scale(64f / 96); Round(c, r, Pal.Hex("#d98b3a"), () => { c.Save(); c.Translate(48, 48); c.RotateDegrees(-35); Buildings.Hammer(c, new SKPoint(0, 22), 36); c.Restore(); }); });
        sheet.AddUi("icons/state/Upgrading", 64, 64, (c, r) => { c.Scale(64f / 96); Round(c, r, Pal.Hex("#4aa33a"), () => UpArrow(c, 48, 50, 28, Pal.Hex("#c8f59a"))); });

        // quests
        sheet.AddUi("icons/quest/Default", IconSize, IconSize, (c, r) => Scroll(c, r));
        sheet.AddUi("icons/quest/Build", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#d98b3a"), () => { c.Save(); c.Translate(48, 48); c.RotateDegrees(-35); Buildings.Hammer(c, new SKPoint(0, 24), 40); c.Restore(); }));
        sheet.AddUi("icons/quest/Upgrade", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#4aa33a"), () => UpArrow(c, 48, 50, 30, Pal.Hex("#c8f59a"))));
        sheet.AddUi("icons/quest/Battle", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#c8393a"), () => Swords(c, 48, 48, 30)));
        sheet.AddUi("icons/quest/Collect", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#3f9fd0"), () => Wood(c, r, 48, 50, 28)));
        sheet.AddUi("icons/quest/Raise", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#7b4bd0"), () => Skull(c, 48, 48, 24)));
        sheet.AddUi("icons/quest/SpeedUp", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#3f9fd0"), () => { Hourglass(c, r, 44, 50, 24, Pal.Gold); Lightning(c, 66, 36, 12); }));
        sheet.AddUi("icons/quest/Props", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#4aa33a"), () => TreeIcon(c, r, 48, 50)));
        sheet.AddUi("icons/quest/Crystals", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#2f5f9a"), () => Crystal(c, r, 48, 50, 28)));

        // the screens' own icons
        sheet.AddUi("icons/Power", 80, 80, (c, r) => { c.Scale(80f / 96); PowerIcon(c, r); });
        sheet.AddUi("icons/Battles", IconSize, IconSize, (c, r) => Swords(c, 48, 48, 34));
        sheet.AddUi("icons/BackToCity", IconSize, IconSize, (c, r) => Castle(c, r, 48, 52, 34));
        // Restore comes before the saw blade, so the blade lands at a plain (66, 66) and is not
        // carried along by the hammer's shift and rotation.
        sheet.AddUi("icons/BuildMenu", IconSize, IconSize, (c, r) => { c.Save(); c.Translate(48, 48); c.RotateDegrees(-35); Buildings.Hammer(c, new SKPoint(0, 30), 50); c.Restore(); Buildings.SawBlade(c, new SKPoint(66, 66), 14); });
        sheet.AddUi("icons/tabs/Economic", 80, 80, (c, r) => { c.Scale(80f / 96); Coins(c, 48, 54, 26); });
        // The crest is drawn after the swords so that it covers the point where the blades cross.
        sheet.AddUi("icons/tabs/Military", 80, 80, (c, r) => { c.Scale(80f / 96); Swords(c, 48, 48, 30); Buildings.Crest(c, new SKPoint(48, 46), 16); });
        sheet.AddUi("icons/tabs/Decorative", 80, 80, (c, r) => { c.Scale(80f / 96); Flower(c, r, 48, 48, 26); });
        sheet.AddUi("icons/Gift", IconSize, IconSize, (c, r) => Gift(c, r, 48, 52, 30));
        // No scaling here: the disc and the tick are given directly in 64-cell coordinates,
        // centred on 32. The other 64-pixel icons below do the same.
        sheet.AddUi("icons/Check", 64, 64, (c, r) => { using var d = Draw.Circle(32, 32, 28); Draw.Painted(c, r, d, Pal.Hex("#4aa33a"), 2.5f); Check(c, 32, 33, 18, SKColors.White); });
        sheet.AddUi("icons/Cross", 64, 64, (c, r) => { using var d = Draw.Circle(32, 32, 28); Draw.Painted(c, r, d, Pal.Hex("#c8393a"), 2.5f); Cross(c, 32, 32, 15, SKColors.White); });
        sheet.AddUi("icons/Lock", 64, 64, (c, r) => Padlock(c, 32, 40, 24));
        sheet.AddUi("icons/Clock", 64, 64, (c, r) => { using var d = Draw.Circle(32, 32, 26); Draw.Painted(c, r, d, Pal.Hex("#fbf1d4"), 2.5f); Buildings.ClockFace(c, 32, 32, 20); });
        sheet.AddUi("icons/Star", 64, 64, (c, r) => Star(c, 32, 33, 26));
        sheet.AddUi("icons/Community", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#3f7fd0"), () => People(c, r)));
        // The corners average to x (38 + 68 + 38) / 3 = 48, so the triangle's centre of mass, not
        // its bounding box, sits on the badge centre. That makes it look centred.
        sheet.AddUi("icons/Continue", IconSize, IconSize, (c, r) => Round(c, r, Pal.Hex("#4aa33a"), () => { using var tri = Draw.Poly(new SKPoint(38, 28), new SKPoint(68, 48), new SKPoint(38, 68)); Draw.Fill(c, tri, SKColors.White); Draw.Stroke(c, tri, Pal.Ink, 2.5f); }));
    }

    // ---- pieces -------------------------------------------------------------------------------------------

    /// <summary>A round, bevelled badge in a colour with a drawing on it.</summary>
    public static void Round(SKCanvas c, Random r, SKColor col, Action inner)
    {
        // The layers go from back to front: shadow, gold rim, coloured face, gloss, outlines, then
        // the symbol. The shadow is the rim's circle moved 4 down, so it shows only along the
        // lower edge.
        using var sh = Draw.Circle(48, 52, 42);
        Draw.SoftShadow(c, sh, 4, new SKColor(30, 15, 5, 110));
        using var rim = Draw.Circle(48, 48, 42);
        Draw.FillGrad(c, rim, Pal.Gold.Shade(0.3f), Pal.GoldDark, new SKPoint(48, 6), new SKPoint(48, 90));
        // Radius 35 inside the rim's 42 leaves a gold ring 7 wide.
        using var face = Draw.Circle(48, 48, 35);
        Draw.FillRadial(c, face, col.Shade(0.3f), col.Shade(-0.25f), new SKPoint(40, 34), 48);
        using var gloss = Draw.Oval(48, 30, 24, 12);
        Draw.Fill(c, gloss, SKColors.White.WithAlpha(50));
        Draw.Stroke(c, face, Pal.Ink.WithAlpha(160), 1.5f);
        Draw.Stroke(c, rim, Pal.Ink, 2.5f);
        // Runs at once on the same canvas, last, so that no badge layer covers the symbol. Nothing
        // clips it to the face: art should stay within about 35 of (48, 48), and it must undo any
        // transform it applies.
        inner();
    }

    /// <summary>
    /// The unnamed contract of the Currencies table sets this signature, which is why r is a
    /// parameter. Crystal and Premium have the same shape for the same reason.
    /// </summary>
    public static void Wood(SKCanvas c, Random r, float x, float y, float s)
    {
        // All offsets are written for size 40 and multiplied by k. At size 30, k is 0.75 and the
        // offset 26 becomes 19.5.
        float k = s / 40f;
        Bits.Log(c, new SKPoint(x - 18 * k, y + 14 * k), new SKPoint(x + 26 * k, y - 6 * k), 10 * k);
        Bits.Log(c, new SKPoint(x - 26 * k, y - 2 * k), new SKPoint(x + 18 * k, y - 22 * k), 10 * k);
        Bits.Log(c, new SKPoint(x - 8 * k, y + 26 * k), new SKPoint(x + 30 * k, y + 10 * k), 9 * k);
        // The rope is drawn after the three logs so that it appears to run across them.
        using var rope = Draw.StrokePaint(Pal.Hex("#e0c890"), 3 * k);
        c.DrawLine(x + 2 * k, y + 26 * k, x - 4 * k, y - 16 * k, rope);
    }

    public static void Crystal(SKCanvas c, Random r, float x, float y, float s)
    {
        float k = s / 40f;
        using var glow = Draw.Circle(x, y, s * 0.9f);
        Draw.Glow(c, glow, 8 * k, Pal.Crystal.WithAlpha(90));
        var top = new SKPoint(x, y - 38 * k);
        // The outline runs clockwise from the tip: right shoulder, lower right, lower left, left
        // shoulder. The facets below repeat several of these corners, so a change here must be
        // copied there.
        var pts = new[] { top, new SKPoint(x + 24 * k, y - 14 * k), new SKPoint(x + 16 * k, y + 30 * k), new SKPoint(x - 16 * k, y + 30 * k), new SKPoint(x - 24 * k, y - 14 * k) };
        using var body = Draw.Poly(pts);
        Draw.FillGrad(c, body, Pal.Crystal.Shade(0.5f), Pal.CrystalDeep, new SKPoint(x - 20 * k, y - 38 * k), new SKPoint(x + 20 * k, y + 30 * k));
        // The three facets meet at one inner corner, (x + 6k, y - 8k). Moving it in only one of
        // them would open a gap or an overlap in the cut of the stone.
        using var f1 = Draw.Poly(top, new SKPoint(x + 24 * k, y - 14 * k), new SKPoint(x + 6 * k, y - 8 * k));
        Draw.Fill(c, f1, SKColors.White.WithAlpha(120));
        using var f2 = Draw.Poly(new SKPoint(x + 6 * k, y - 8 * k), new SKPoint(x + 24 * k, y - 14 * k), new SKPoint(x + 16 * k, y + 30 * k), new SKPoint(x + 4 * k, y + 30 * k));
        Draw.Fill(c, f2, Pal.CrystalDeep.WithAlpha(140));
        using var f3 = Draw.Poly(top, new SKPoint(x + 6 * k, y - 8 * k), new SKPoint(x - 24 * k, y - 14 * k));
        Draw.Fill(c, f3, SKColors.White.WithAlpha(60));
        // Stroked after the facets so that their edges do not eat into the outline.
        Draw.Stroke(c, body, Pal.Hex("#173a6a"), 2.5f * k);
        using var sp = Draw.Star(x - 10 * k, y - 18 * k, 7 * k, 2 * k, 4);
        Draw.Fill(c, sp, SKColors.White);
    }

    public static void Premium(SKCanvas c, Random r, float x, float y, float s)
    {
        float k = s / 40f;
        using var glow = Draw.Circle(x, y, s * 0.95f);
        Draw.Glow(c, glow, 8 * k, Pal.Premium.WithAlpha(90));
        // gold setting
        using var setting = Draw.Circle(x, y + 2 * k, 34 * k);
        // The gradient ends match the circle's own top and bottom: its centre is at y + 2k with
        // radius 34k, which gives y - 32k and y + 36k.
        Draw.FillGrad(c, setting, Pal.Gold.Shade(0.35f), Pal.GoldDark, new SKPoint(x, y - 32 * k), new SKPoint(x, y + 36 * k));
        Draw.Stroke(c, setting, Pal.Ink, 2.5f * k);
        // heart-cut gem
        using var gem = new SKPath();
        // The heart starts at the bottom tip, climbs the left lobe to the notch at y - 12k, then
        // comes down the right lobe, which mirrors the left with the signs of the x offsets
        // flipped. For x 48, y 50, size 40 the tip is (48, 74) and the notch (48, 38). Change both
        // halves together to keep it even.
        gem.MoveTo(x, y + 24 * k);
        gem.CubicTo(x - 30 * k, y + 2 * k, x - 26 * k, y - 26 * k, x - 11 * k, y - 24 * k);
        gem.CubicTo(x - 4 * k, y - 23 * k, x, y - 16 * k, x, y - 12 * k);
        gem.CubicTo(x, y - 16 * k, x + 4 * k, y - 23 * k, x + 11 * k, y - 24 * k);
        gem.CubicTo(x + 26 * k, y - 26 * k, x + 30 * k, y + 2 * k, x, y + 24 * k);
        gem.Close();
        Draw.FillRadial(c, gem, Pal.Premium.Shade(0.55f), Pal.Premium.Shade(-0.35f), new SKPoint(x - 8 * k, y - 12 * k), 36 * k);
        Draw.Stroke(c, gem, Pal.Hex("#4a1458"), 2.2f * k);
        using var hl = Draw.Oval(x - 11 * k, y - 12 * k, 6 * k, 4 * k);
        Draw.Fill(c, hl, SKColors.White.WithAlpha(200));
    }

    public static void Hourglass(SKCanvas c, Random r, float x, float y, float s, SKColor frame)
    {
        // The offsets are written for size 30. With its plates the figure reaches from y - 28k to
        // y + 30k, so s is roughly half the height.
        float k = s / 30f;
        using var glass = new SKPath();
        // The glass is one closed path: along the top, down the right side through a neck 4k from
        // the centre, along the bottom and back up the left side as a mirror image.
        glass.MoveTo(x - 18 * k, y - 24 * k); glass.LineTo(x + 18 * k, y - 24 * k);
        glass.CubicTo(x + 18 * k, y - 6 * k, x + 4 * k, y - 4 * k, x + 4 * k, y);
        glass.CubicTo(x + 4 * k, y + 4 * k, x + 18 * k, y + 6 * k, x + 18 * k, y + 24 * k);
        glass.LineTo(x - 18 * k, y + 24 * k);
        glass.CubicTo(x - 18 * k, y + 6 * k, x - 4 * k, y + 4 * k, x - 4 * k, y);
        glass.CubicTo(x - 4 * k, y - 4 * k, x - 18 * k, y - 6 * k, x - 18 * k, y - 24 * k);
        glass.Close();
        Draw.Fill(c, glass, Pal.Hex("#e8f6ff").WithAlpha(220));
        using var sandTop = Draw.Poly(new SKPoint(x - 12 * k, y - 12 * k), new SKPoint(x + 12 * k, y - 12 * k), new SKPoint(x, y));
        Draw.Fill(c, sandTop, Pal.Hex("#f2c56e"));
        using var sandBot = new SKPath();
        sandBot.MoveTo(x - 16 * k, y + 22 * k); sandBot.QuadTo(x, y + 6 * k, x + 16 * k, y + 22 * k); sandBot.Close();
        Draw.Fill(c, sandBot, Pal.Hex("#e0a94a"));
        using var stream = Draw.StrokePaint(Pal.Hex("#f2c56e"), 1.6f * k);
        // The heap's curve peaks at y + 14k, halfway between its base at 22k and its control point
        // at 6k. Ending the stream at 16k puts its tip inside the heap, with no gap.
        c.DrawLine(x, y, x, y + 16 * k, stream);
        // The outline waits until the sand is in, so the sand cannot cover it.
        Draw.Stroke(c, glass, Pal.Ink, 2 * k);
        // These are the top edges of the two end plates, each 6k high. The upper one overlaps the
        // glass from 24k to 22k above the centre, and the lower one starts just where the glass
        // ends.
        foreach (var yy in new[] { y - 28 * k, y + 24 * k })
        {
            using var plate = Draw.RoundRect(x - 23 * k, yy, 46 * k, 6 * k, 2 * k);
            Draw.FillGrad(c, plate, frame.Shade(0.3f), frame.Shade(-0.3f), new SKPoint(x, yy), new SKPoint(x, yy + 6 * k));
            Draw.Stroke(c, plate, Pal.Ink, 1.8f * k);
        }
        using var post = Draw.StrokePaint(frame.Shade(-0.2f), 3 * k);
        c.DrawLine(x - 20 * k, y - 23 * k, x - 20 * k, y + 24 * k, post);
        c.DrawLine(x + 20 * k, y - 23 * k, x + 20 * k, y + 24 * k, post);
    }

    /// <summary>
    /// The tier colours both the plate and the hourglass frame, so the duration band can be read
    /// from either.
    /// </summary>
    private static void SpeedUp(SKCanvas c, Random r, SKColor tier, bool building)
    {
        using var sh = Draw.RoundRect(8, 12, 80, 80, 18);
        Draw.SoftShadow(c, sh, 4, new SKColor(30, 15, 5, 110));
        using var plate = Draw.RoundRect(6, 6, 84, 84, 18);
        Draw.FillGrad(c, plate, tier.Shade(0.35f), tier.Shade(-0.3f), new SKPoint(0, 6), new SKPoint(0, 90));
        Draw.Stroke(c, plate, Pal.Ink, 2.5f);
        // The inner panel is inset by 7 on every side of the plate, and that border is where the
        // tier colour shows.
        using var inner = Draw.RoundRect(13, 13, 70, 70, 13);
        Draw.FillRadial(c, inner, Pal.Hex("#4d7fc0"), Pal.Hex("#243e6e"), new SKPoint(40, 34), 60);
        Draw.Stroke(c, inner, Pal.Ink.WithAlpha(150), 1.5f);
        // With a hammer the hourglass moves 6 to the left to make room on the right.
        Hourglass(c, r, building ? 42 : 48, 48, 26, tier);
        if (building) { c.Save(); c.Translate(66, 58); c.RotateDegrees(30); Buildings.Hammer(c, new SKPoint(0, 14), 26); c.Restore(); }
    }

    public static void Lightning(SKCanvas c, float x, float y, float s)
    {
        // The bolt spans 30k above and below y, so s is half its height: size 12 at y 36 covers 24
        // to 48.
        float k = s / 30f;
        using var bolt = Draw.Poly(new SKPoint(x + 6 * k, y - 30 * k), new SKPoint(x - 16 * k, y + 4 * k), new SKPoint(x - 2 * k, y + 4 * k),
            new SKPoint(x - 8 * k, y + 30 * k), new SKPoint(x + 16 * k, y - 6 * k), new SKPoint(x + 2 * k, y - 6 * k));
        Draw.Glow(c, bolt, 4 * k, Pal.Hex("#fff3a0").WithAlpha(160));
        Draw.FillGrad(c, bolt, Pal.Hex("#fff6b0"), Pal.Hex("#f5a623"), new SKPoint(x, y - 30 * k), new SKPoint(x, y + 30 * k));
        Draw.Stroke(c, bolt, Pal.Ink, 2.2f * k);
    }

    public static void Star(SKCanvas c, float x, float y, float s)
    {
        using var st = Draw.Star(x, y, s, s * 0.45f, 5);
        Draw.FillGrad(c, st, Pal.Hex("#fff6b0"), Pal.Hex("#f5a623"), new SKPoint(x, y - s), new SKPoint(x, y + s));
        // The outline is a twelfth of the size but at least 1.5, so small stars keep a visible
        // edge. Size 26 gives about 2.2; size 12 would give 1 and is raised to 1.5.
        Draw.Stroke(c, st, Pal.Ink, Math.Max(1.5f, s / 12));
    }

    public static void UpArrow(SKCanvas c, float x, float y, float s, SKColor col)
    {
        // The arrow reaches 30k up but only 26k down. Callers pass y 50 to make up for it: at size
        // 30 it covers 20 to 76, whose middle is the badge centre 48.
        float k = s / 30f;
        using var a = Draw.Poly(new SKPoint(x, y - 30 * k), new SKPoint(x + 26 * k, y - 2 * k), new SKPoint(x + 11 * k, y - 2 * k),
            new SKPoint(x + 11 * k, y + 26 * k), new SKPoint(x - 11 * k, y + 26 * k), new SKPoint(x - 11 * k, y - 2 * k), new SKPoint(x - 26 * k, y - 2 * k));
        Draw.FillGrad(c, a, col.Shade(0.5f), col.Shade(-0.35f), new SKPoint(x, y - 30 * k), new SKPoint(x, y + 26 * k));
        Draw.Stroke(c, a, Pal.Ink, 2.5f * k);
    }

    public static void Check(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(x - s * 0.8f, y); p.LineTo(x - s * 0.25f, y + s * 0.55f); p.LineTo(x + s * 0.85f, y - s * 0.6f);
        // The same path is stroked twice, wide in ink and then narrower in colour, and the
        // difference is the outline. At size 28 the widths are 11.76 and 7.28, which leaves 2.24
        // of ink on each side.
        using var ink = Draw.StrokePaint(Pal.Ink, s * 0.42f); c.DrawPath(p, ink);
        using var fg = Draw.StrokePaint(col, s * 0.26f); c.DrawPath(p, fg);
    }

    public static void Cross(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var ink = Draw.StrokePaint(Pal.Ink, s * 0.5f);
        using var fg = Draw.StrokePaint(col, s * 0.32f);
        // Both bars are drawn in ink before either is drawn in colour. Finishing one bar at a time
        // would leave the second bar's ink edges cutting across the first.
        foreach (var p in new[] { ink, fg })
        {
            c.DrawLine(x - s * 0.7f, y - s * 0.7f, x + s * 0.7f, y + s * 0.7f, p);
            c.DrawLine(x + s * 0.7f, y - s * 0.7f, x - s * 0.7f, y + s * 0.7f, p);
        }
    }

    public static void RedCross(SKCanvas c, float x, float y, float s)
    {
        using var p = new SKPath();
        // Half the width of an arm. At size 26 it is 9.36, so the arms are about 18.7 wide and 52
        // long. The twelve corners then go clockwise from the top left of the upper arm.
        float a = s * 0.36f;
        p.AddPoly(new[]
        {
            new SKPoint(x - a, y - s), new SKPoint(x + a, y - s), new SKPoint(x + a, y - a), new SKPoint(x + s, y - a),
            new SKPoint(x + s, y + a), new SKPoint(x + a, y + a), new SKPoint(x + a, y + s), new SKPoint(x - a, y + s),
            new SKPoint(x - a, y + a), new SKPoint(x - s, y + a), new SKPoint(x - s, y - a), new SKPoint(x - a, y - a),
        }, true);
        Draw.FillGrad(c, p, Pal.Cloth.Shade(0.25f), Pal.Cloth.Shade(-0.25f), new SKPoint(x, y - s), new SKPoint(x, y + s));
        Draw.Stroke(c, p, Pal.Ink, 2.2f);
    }

    /// <summary>
    /// Takes no position or size: the dot and bar are placed around x 48 on the 96 grid, so it
    /// suits a Round badge and not a bare 64 cell.
    /// </summary>
    private static void Info(SKCanvas c)
    {
        using var dot = Draw.Circle(48, 30, 6);
        Draw.Fill(c, dot, SKColors.White); Draw.Stroke(c, dot, Pal.Ink, 2);
        using var bar = Draw.RoundRect(42, 40, 12, 30, 4);
        Draw.Fill(c, bar, SKColors.White); Draw.Stroke(c, bar, Pal.Ink, 2);
    }

    private static void BuilderHat(SKCanvas c, Random r)
    {
        using var cap = new SKPath();
        // The dome's curve tops out at y 31, well below its control points at 22, so the ridge
        // that starts at 30 meets the top of the hat. The brim sticks out 6 past the dome on both
        // sides.
        cap.MoveTo(22, 58); cap.CubicTo(22, 22, 74, 22, 74, 58); cap.LineTo(80, 62); cap.LineTo(16, 62); cap.Close();
        Draw.Painted(c, r, cap, Pal.Gold, 2.5f);
        using var ridge = Draw.StrokePaint(Pal.GoldDark, 4); c.DrawLine(48, 30, 48, 58, ridge);
        using var list = Draw.StrokePaint(SKColors.White, 3.5f);
        for (int i = 0; i < 3; i++) c.DrawLine(30, 68 + i * 0, 66, 68, list);
    }

    public static void Crown(SKCanvas c, Random r, float x, float y, float s)
    {
        // The crown runs from 22k above y to 14k below. Passing y 52 at size 28 gives 30 to 66,
        // centred on 48.
        float k = s / 28f;
        using var p = Draw.Poly(new SKPoint(x - 26 * k, y + 14 * k), new SKPoint(x - 28 * k, y - 16 * k), new SKPoint(x - 13 * k, y - 2 * k),
            new SKPoint(x, y - 22 * k), new SKPoint(x + 13 * k, y - 2 * k), new SKPoint(x + 28 * k, y - 16 * k), new SKPoint(x + 26 * k, y + 14 * k));
        Draw.FillGrad(c, p, Pal.Hex("#fff0a0"), Pal.GoldDark, new SKPoint(x, y - 22 * k), new SKPoint(x, y + 14 * k));
        Draw.Stroke(c, p, Pal.Ink, 2.2f * k);
        using var gem = Draw.Circle(x, y + 4 * k, 5 * k);
        Draw.Fill(c, gem, Pal.Cloth); Draw.Stroke(c, gem, Pal.Ink, 1.5f);
    }

    private static void CrateIcon(SKCanvas c, Random r, float x, float y, float s)
    {
        // The box goes from 0.8s above y to 0.9s below it, which is where the height of 1.7s comes
        // from. The brace and frame below repeat these figures.
        using var box = Draw.RoundRect(x - s, y - s * 0.8f, 2 * s, 1.7f * s, 4);
        Draw.Painted(c, r, box, Pal.WoodLight, 2.5f);
        using var br = Draw.StrokePaint(Pal.WoodDark, 4);
        c.DrawLine(x - s + 4, y - s * 0.8f + 4, x + s - 4, y + s * 0.9f - 4, br);
        c.DrawRect(x - s + 3, y - s * 0.8f + 3, 2 * s - 6, 1.7f * s - 6, br);
    }

    public static void Swords(SKCanvas c, float x, float y, float s)
    {
        float k = s / 30f;
        foreach (var ang in new[] { -45f, 45f })
        {
            // Each sword is drawn upright around the origin and turned about (x, y). Without Save
            // and Restore the angles would add up, and the second sword would stand at -45 + 45 =
            // 0 degrees.
            c.Save(); c.Translate(x, y); c.RotateDegrees(ang);
            using var blade = Draw.Poly(new SKPoint(-4 * k, 14 * k), new SKPoint(-4 * k, -26 * k), new SKPoint(0, -34 * k), new SKPoint(4 * k, -26 * k), new SKPoint(4 * k, 14 * k));
            Draw.FillGrad(c, blade, SKColors.White, Pal.Hex("#9aa3ae"), new SKPoint(-4 * k, 0), new SKPoint(4 * k, 0));
            Draw.Stroke(c, blade, Pal.Ink, 2 * k);
            using var guard = Draw.RoundRect(-12 * k, 13 * k, 24 * k, 6 * k, 2 * k);
            Draw.Fill(c, guard, Pal.Gold); Draw.Stroke(c, guard, Pal.Ink, 1.8f * k);
            using var grip = Draw.RoundRect(-3 * k, 19 * k, 6 * k, 12 * k, 2 * k);
            Draw.Fill(c, grip, Pal.WoodDark); Draw.Stroke(c, grip, Pal.Ink, 1.5f * k);
            c.Restore();
        }
    }

    private static void Scroll(SKCanvas c, Random r)
    {
        using var sh = Draw.RoundRect(18, 18, 64, 70, 8);
        Draw.SoftShadow(c, sh, 4, new SKColor(30, 15, 5, 110));
        using var paper = Draw.RoundRect(20, 14, 56, 68, 6);
        Draw.Painted(c, r, paper, Pal.Hex("#f4e2b8"), 2.5f);
        // The rolls cover y 8 to 18 and 76 to 86, which hides the paper's cut ends at 14 and 82.
        foreach (var yy in new[] { 12f, 80f })
        {
            using var roll = Draw.RoundRect(14, yy - 4, 68, 10, 5);
            Draw.FillGrad(c, roll, Pal.Hex("#e8cf98"), Pal.Hex("#b8935a"), new SKPoint(0, yy - 4), new SKPoint(0, yy + 6));
            Draw.Stroke(c, roll, Pal.Ink, 2);
        }
        using var line = Draw.StrokePaint(Pal.InkSoft.WithAlpha(150), 2.5f);
        // The lines sit at y 30, 41, 52 and 63. The last stops at x 54, just where the seal's left
        // edge begins (62 - 8).
        for (int i = 0; i < 4; i++) c.DrawLine(30, 30 + i * 11, i == 3 ? 54 : 66, 30 + i * 11, line);
        using var seal = Draw.Circle(62, 66, 8);
        Draw.Fill(c, seal, Pal.Cloth); Draw.Stroke(c, seal, Pal.Ink, 1.8f);
    }

    private static void TreeIcon(SKCanvas c, Random r, float x, float y)
    {
        using var trunk = Draw.RoundRect(x - 5, y, 10, 24, 3);
        Draw.Painted(c, r, trunk, Pal.Wood, 2);
        // The trunk is already drawn, so the leaves cover its top. The two side circles come
        // first, then the crown, and the middle one last to hide where they join; it reaches y +
        // 10, leaving the lower 14 of the trunk in view.
        foreach (var (dx, dy, rad) in new[] { (-12f, -4f, 13f), (12f, -4f, 13f), (0f, -16f, 15f), (0f, -2f, 12f) })
        {
            using var b = Draw.Circle(x + dx, y + dy, rad);
            Draw.Painted(c, r, b, Pal.Leaf, 2);
        }
    }

    public static void Skull(SKCanvas c, float x, float y, float s)
    {
        using var head = new SKPath();
        head.AddCircle(x, y - s * 0.15f, s * 0.8f);
        head.AddRoundRect(new SKRect(x - s * 0.45f, y + s * 0.3f, x + s * 0.45f, y + s * 0.9f), s * 0.15f, s * 0.15f);
        // The head circle and the jaw overlap between 0.3s and 0.65s below y. Simplify merges them
        // into one outline, so the stroke draws no lines inside the skull. If it returns null the
        // plain path is used, and the overlap would then show.
        using var u = head.Simplify() ?? head;
        Draw.Fill(c, u, Pal.Hex("#f3ecdc")); Draw.Stroke(c, u, Pal.Ink, 2.2f);
        using var eye = Draw.FillPaint(Pal.Hex("#5a2a7a"));
        c.DrawCircle(x - s * 0.3f, y - s * 0.1f, s * 0.2f, eye);
        c.DrawCircle(x + s * 0.3f, y - s * 0.1f, s * 0.2f, eye);
        using var glow = Draw.FillPaint(Pal.Hex("#d9a6ff"));
        c.DrawCircle(x - s * 0.3f, y - s * 0.1f, s * 0.08f, glow);
        c.DrawCircle(x + s * 0.3f, y - s * 0.1f, s * 0.08f, glow);
    }

    /// <summary>
    /// Fixed to the 96 grid like Info, so AddAll scales the canvas before calling it for the
    /// 80-pixel cell.
    /// </summary>
    private static void PowerIcon(SKCanvas c, Random r)
    {
        using var shield = new SKPath();
        shield.MoveTo(16, 16); shield.LineTo(80, 16); shield.LineTo(80, 44);
        shield.QuadTo(80, 74, 48, 88); shield.QuadTo(16, 74, 16, 44); shield.Close();
        Draw.SoftShadow(c, shield, 4, new SKColor(30, 15, 5, 110), 0, 3);
        Draw.FillGrad(c, shield, Pal.Cloth.Shade(0.25f), Pal.Cloth.Shade(-0.3f), new SKPoint(48, 16), new SKPoint(48, 88));
        // The gold and the ink follow the same path. The 2.5 wide ink covers the middle of the 5
        // wide gold, so a thin gold line of 1.25 is left on either side.
        using var rim = Draw.StrokePaint(Pal.Gold, 5); c.DrawPath(shield, rim);
        Draw.Stroke(c, shield, Pal.Ink, 2.5f);
        Swords(c, 48, 50, 22);
    }

    private static void Castle(SKCanvas c, Random r, float x, float y, float s)
    {
        float k = s / 34f;
        using var body = new SKPath();
        // The outline starts at the bottom left and goes over the left battlements, up the tall
        // middle tower and down the right side as a mirror image. Its top at y - 34k is also where
        // the flag is planted.
        body.MoveTo(x - 30 * k, y + 28 * k);
        body.LineTo(x - 30 * k, y - 20 * k); body.LineTo(x - 22 * k, y - 20 * k); body.LineTo(x - 22 * k, y - 12 * k);
        body.LineTo(x - 14 * k, y - 12 * k); body.LineTo(x - 14 * k, y - 20 * k); body.LineTo(x - 8 * k, y - 20 * k);
        body.LineTo(x - 8 * k, y - 34 * k); body.LineTo(x + 8 * k, y - 34 * k); body.LineTo(x + 8 * k, y - 20 * k);
        body.LineTo(x + 14 * k, y - 20 * k); body.LineTo(x + 14 * k, y - 12 * k); body.LineTo(x + 22 * k, y - 12 * k);
        body.LineTo(x + 22 * k, y - 20 * k); body.LineTo(x + 30 * k, y - 20 * k); body.LineTo(x + 30 * k, y + 28 * k);
        body.Close();
        Draw.SoftShadow(c, body, 4, new SKColor(30, 15, 5, 110), 0, 3);
        Draw.Painted(c, r, body, Pal.Stone, 2.5f * k);
        // The gate is drawn with the canvas flipped top to bottom about y 0, so its y is passed
        // negated to land on the castle's base. With y 52 and size 34, -80 becomes 80, the same as
        // 52 + 28. Restore must come before the flag, which uses normal coordinates.
        using var gate = Bits.ArchPath(x - 9 * k, -(y + 28 * k), 18 * k, 26 * k);
        c.Save(); c.Scale(1, -1); Draw.Fill(c, gate, Pal.Hex("#4a2e1c")); Draw.Stroke(c, gate, Pal.Ink, 2); c.Restore();
        Bits.Flag(c, new SKPoint(x, y - 34 * k), 20 * k, Pal.PlayerBlue);
    }

    private static void Coins(SKCanvas c, float x, float y, float s)
    {
        // Counts down so that the highest coin, at y - 14 and to the right, is painted first and
        // the lowest, at y + 10 and to the left, ends up in front.
        for (int i = 2; i >= 0; i--)
        {
            using var coin = Draw.Oval(x - 8 + i * 8, y + 10 - i * 12, s * 0.9f, s * 0.42f);
            Draw.FillGrad(c, coin, Pal.Hex("#fff0a0"), Pal.GoldDark, new SKPoint(0, y - i * 12 - 10), new SKPoint(0, y - i * 12 + 20));
            Draw.Stroke(c, coin, Pal.Ink, 2.2f);
        }
        using var wheat = Draw.StrokePaint(Pal.Hex("#e0b64a"), 3);
        c.DrawLine(x + 22, y + 20, x + 30, y - 26, wheat);
    }

    private static void Flower(SKCanvas c, Random r, float x, float y, float s)
    {
        // The stem goes first, so the flower head hides its upper end.
        using var stem = Draw.StrokePaint(Pal.LeafDark, 4); c.DrawLine(x, y + 6, x, y + s + 8, stem);
        for (int i = 0; i < 6; i++)
        {
            // Dividing by 6f keeps the fraction; whole-number division would give 0 for every
            // petal. Each step is 60 degrees. Petal centres are 0.5s apart with radius 0.38s, so
            // neighbours overlap and leave no gaps.
            float a = i / 6f * MathF.PI * 2;
            using var petal = Draw.Oval(x + MathF.Cos(a) * s * 0.5f, y + MathF.Sin(a) * s * 0.5f, s * 0.38f, s * 0.38f);
            Draw.Painted(c, r, petal, Pal.Hex("#ff8fb0"), 2);
        }
        // Petals reach to within 0.12s of the middle, so a disc of 0.3s covers their inner ends.
        // It has to be drawn after them.
        using var ctr = Draw.Circle(x, y, s * 0.3f);
        Draw.Painted(c, r, ctr, Pal.Gold, 2);
    }

    public static void Gift(SKCanvas c, Random r, float x, float y, float s)
    {
        using var sh = Draw.RoundRect(x - s, y - s * 0.3f + 4, 2 * s, s * 1.3f, 6);
        Draw.SoftShadow(c, sh, 4, new SKColor(30, 15, 5, 110));
        using var box = Draw.RoundRect(x - s * 0.9f, y - s * 0.3f, 1.8f * s, s * 1.2f, 5);
        Draw.Painted(c, r, box, Pal.Cloth, 2.5f);
        // The lid is 0.1s wider than the box on each side and overlaps its top by 0.1s, so no gap
        // shows between them.
        using var lid = Draw.RoundRect(x - s, y - s * 0.6f, 2 * s, s * 0.4f, 5);
        Draw.Painted(c, r, lid, Pal.Cloth.Shade(0.1f), 2.5f);
        using var ribbon = Draw.FillPaint(Pal.Gold);
        c.DrawRect(x - s * 0.15f, y - s * 0.6f, s * 0.3f, s * 1.5f, ribbon);
        // The sign mirrors one loop of the bow to the left and right of the knot at the top of the
        // lid.
        foreach (var d in new[] { -1f, 1f })
        {
            using var bow = new SKPath();
            bow.MoveTo(x, y - s * 0.6f);
            bow.CubicTo(x + d * s * 0.2f, y - s * 1.3f, x + d * s * 0.9f, y - s * 1.1f, x + d * s * 0.3f, y - s * 0.6f);
            bow.Close();
            Draw.Fill(c, bow, Pal.Gold); Draw.Stroke(c, bow, Pal.Ink, 2);
        }
        using var edge = Draw.StrokePaint(Pal.Ink, 1.5f);
        // Repeats the ribbon's rectangle exactly, from the top of the lid to the bottom of the
        // box, so the two must be changed together. It comes last so the ribbon's edges stay whole
        // over the bow.
        c.DrawRect(x - s * 0.15f, y - s * 0.6f, s * 0.3f, s * 1.5f, edge);
    }

    private static void People(SKCanvas c, Random r)
    {
        // The two side figures come first and the white one last, so the middle person stands in
        // front. An offset of exactly 0 marks that figure and lifts it by 6: head at y 36 against
        // 42, shoulders at 50 against 56.
        foreach (var (dx, col) in new[] { (-14f, Pal.Hex("#ffd28a")), (14f, Pal.Hex("#ffd28a")), (0f, SKColors.White) })
        {
            using var head = Draw.Circle(48 + dx, 38 + (dx == 0 ? -2 : 4), 9);
            Draw.Fill(c, head, col); Draw.Stroke(c, head, Pal.Ink, 2);
            using var body = new SKPath();
            float bx = 48 + dx, by = dx == 0 ? 50 : 56;
            body.MoveTo(bx - 14, by + 18); body.QuadTo(bx - 14, by, bx, by); body.QuadTo(bx + 14, by, bx + 14, by + 18); body.Close();
            Draw.Fill(c, body, col); Draw.Stroke(c, body, Pal.Ink, 2);
        }
    }
}
