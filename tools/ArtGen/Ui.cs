/*
 * Paints the game's interface sprites, two dialog portraits and a few map markers with drawing
 * code, and registers them by name on a Sheet. AddAll is the public entry: for a sprite it hands
 * over a path, a pixel size and a painter that receives a canvas and a Random, plus four border
 * margins where the sprite is to be stretched. The private helpers below it do the painting, back
 * to front: shadow, fill, highlights, ink outline. Many helper coordinates are fixed numbers that
 * fit the canvas size given in AddAll, so the size, the margins and the helper's geometry have to
 * change together.
 */
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>Interface pieces: 9-slice panels and buttons, bars, sliders, the joystick, markers and world-space helpers.</summary>
public static class Ui
{
    private static readonly SKColor Parchment = Pal.Hex("#f4e2b8");
    private static readonly SKColor Board = Pal.Hex("#8a5a33");

    /// <summary>
    /// Several painters scale, translate or mirror the canvas and do not restore it, so they rely
    /// on receiving an untransformed canvas of their own. In the margin arrays the first and third
    /// numbers are the side margins and the second and fourth the vertical ones: horizontal strips
    /// such as the row decorations use 60, 0, 60, 0 and the upright pikes use 0, 64, 0, 64. A
    /// margin has to be at least as deep as the corner it protects, or stretching distorts that
    /// corner.
    /// </summary>
    public static void AddAll(Sheet sheet)
    {
        // panels (9-slice)
        sheet.AddUi("ui/Panel", 128, 128, (c, r) => Framed(c, r, 128, 128, Parchment, Pal.Hex("#9c6b3c"), 14), new[] { 40, 40, 40, 40 });
        sheet.AddUi("ui/PanelDark", 128, 128, (c, r) => Framed(c, r, 128, 128, Board, Pal.Hex("#5a3a20"), 12, planks: true), new[] { 36, 36, 36, 36 });
        sheet.AddUi("ui/PanelInset", 64, 64, (c, r) => Inset(c, 64, 64, Pal.Hex("#e6cf9c")), new[] { 16, 16, 16, 16 });
        sheet.AddUi("ui/PanelHeader", 256, 80, (c, r) => Ribbon(c, r, 256, 80, Pal.Cloth), new[] { 70, 0, 70, 0 });
        sheet.AddUi("ui/Card", 160, 200, (c, r) => Framed(c, r, 160, 200, Pal.Hex("#fbefd0"), Pal.Hex("#c8963e"), 10), new[] { 30, 30, 30, 30 });
        sheet.AddUi("ui/Card_Locked", 160, 200, (c, r) => Framed(c, r, 160, 200, Pal.Hex("#d2cdc3"), Pal.Hex("#6f6a62"), 10), new[] { 30, 30, 30, 30 });
        // Same size and margins as the two cards, and only an outline with an empty middle, so it
        // can be laid over a card and stretched with it without the edges drifting apart.
        sheet.AddUi("ui/CardSelector", 160, 200, (c, r) => Outline(c, 160, 200, Pal.Hex("#ffe27a"), 6, 18), new[] { 30, 30, 30, 30 });
        sheet.AddUi("ui/StoneBackground", 128, 128, (c, r) => StonePanel(c, r, 128, 128), new[] { 36, 36, 36, 36 });
        sheet.AddUi("ui/NotificationBar", 128, 64, (c, r) => Pill(c, 128, 64, Pal.Hex("#2c1c12").WithAlpha(220), Pal.Gold), new[] { 32, 24, 32, 24 });
        sheet.AddUi("ui/LabelFull", 192, 56, (c, r) => Plate(c, r, 192, 56), new[] { 40, 20, 40, 20 });
        sheet.AddUi("ui/LabelShort", 128, 56, (c, r) => Plate(c, r, 128, 56), new[] { 40, 20, 40, 20 });
        sheet.AddUi("ui/CostRow", 128, 48, (c, r) => Pill(c, 128, 48, Pal.Hex("#efd9a8"), Pal.Hex("#a77a44")), new[] { 24, 20, 24, 20 });
        sheet.AddUi("ui/CostRow_Red", 128, 48, (c, r) => Pill(c, 128, 48, Pal.Hex("#f2b0a0"), Pal.Hex("#b03a2e")), new[] { 24, 20, 24, 20 });
        sheet.AddUi("ui/CurrencyPlate", 160, 52, (c, r) => Pill(c, 160, 52, Pal.Hex("#2c1c12").WithAlpha(200), Pal.Hex("#c8963e")), new[] { 26, 24, 26, 24 });
        sheet.AddUi("ui/RowDecorationTop", 256, 24, (c, r) => Ornament(c, 256, 24, false), new[] { 60, 0, 60, 0 });
        sheet.AddUi("ui/RowDecorationDown", 256, 24, (c, r) => Ornament(c, 256, 24, true), new[] { 60, 0, 60, 0 });
        sheet.AddUi("ui/Divider", 256, 12, (c, r) => Divider(c, 256, 12), new[] { 40, 0, 40, 0 });
        sheet.AddUi("ui/DialogBubble", 160, 120, (c, r) => Bubble(c, r, 160, 120), new[] { 44, 44, 44, 44 });
        sheet.AddUi("ui/HintBubble", 96, 64, (c, r) => Pill(c, 96, 64, Pal.Hex("#fff6dc"), Pal.Hex("#c8963e")), new[] { 28, 24, 28, 24 });
        sheet.AddUi("ui/White", 8, 8, (c, r) => c.Clear(SKColors.White), new[] { 2, 2, 2, 2 });
        sheet.AddUi("ui/ScrollShadow", 64, 24, (c, r) =>
        {
            // The paint's own colour is opaque white because Skia multiplies a shader by the
            // paint's alpha; this way the gradient's 140 to 0 fade comes through unchanged.
            using var p = Draw.FillPaint(SKColors.White);
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 24), new[] { new SKColor(40, 20, 10, 140), new SKColor(40, 20, 10, 0) }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 64, 24, p);
        }, new[] { 8, 0, 8, 0 });

        // buttons (9-slice), three states each
        // deep enough that white labels too small to count as large text (a small window's) read on them at 4.5:1
        // and more, gloss included
        foreach (var (name, col) in new[] { ("Green", Pal.Hex("#317021")), ("Blue", Pal.Hex("#3167a5")), ("Orange", Pal.Hex("#9e550b")), ("Red", Pal.Hex("#bc4133")) })
        {
            var cc = col;
            // Both states share size, margins and colour, so swapping the sprite when a button is
            // pressed does not move its neighbours; Button itself shifts the face down inside the
            // same canvas.
            sheet.AddUi($"ui/Button_{name}", 128, 72, (c, r) => Button(c, r, 128, 72, cc, false), new[] { 30, 30, 30, 30 });
            sheet.AddUi($"ui/Button_{name}_Pressed", 128, 72, (c, r) => Button(c, r, 128, 72, cc, true), new[] { 30, 30, 30, 30 });
        }
        sheet.AddUi("ui/Button_Disabled", 128, 72, (c, r) => Button(c, r, 128, 72, Pal.Hex("#9a958c"), false), new[] { 30, 30, 30, 30 });
        sheet.AddUi("ui/ButtonRound", 96, 96, (c, r) => RoundButton(c, r, Pal.Hex("#f0a030"), false));
        sheet.AddUi("ui/ButtonRound_Pressed", 96, 96, (c, r) => RoundButton(c, r, Pal.Hex("#f0a030"), true));
        sheet.AddUi("ui/ButtonRound_Disabled", 96, 96, (c, r) => RoundButton(c, r, Pal.Hex("#9a958c"), false));
        // RoundButton draws with fixed coordinates for a 96 pixel square. Scaling by 0.75 first
        // fits it to this 72 pixel canvas (96 * 0.75 = 72), and the symbol drawn afterwards is
        // therefore also placed in 96 pixel coordinates. Pause and Back work the same way.
        sheet.AddUi("ui/Close", 72, 72, (c, r) => { c.Scale(0.75f); RoundButton(c, r, Pal.Hex("#d64a3a"), false); Icons.Cross(c, 48, 46, 20, SKColors.White); });
        sheet.AddUi("ui/Pause", 72, 72, (c, r) =>
        {
            c.Scale(0.75f); RoundButton(c, r, Pal.Hex("#3f86d6"), false);
            foreach (var x in new[] { 37f, 53f }) { using var b = Draw.RoundRect(x - 4, 30, 10, 32, 3); Draw.Fill(c, b, SKColors.White); Draw.Stroke(c, b, Pal.Ink, 2); }
        });
        sheet.AddUi("ui/Back", 72, 72, (c, r) =>
        {
            c.Scale(0.75f); RoundButton(c, r, Pal.Hex("#3f86d6"), false);
            using var a = Draw.Poly(new SKPoint(30, 46), new SKPoint(52, 28), new SKPoint(52, 38), new SKPoint(66, 38), new SKPoint(66, 54), new SKPoint(52, 54), new SKPoint(52, 64));
            Draw.Fill(c, a, SKColors.White); Draw.Stroke(c, a, Pal.Ink, 2.2f);
        });
        sheet.AddUi("ui/Tab", 128, 72, (c, r) => Tab(c, r, 128, 72, Pal.Hex("#b58a52")), new[] { 28, 16, 28, 28 });
        sheet.AddUi("ui/Tab_Active", 128, 72, (c, r) => Tab(c, r, 128, 72, Pal.Hex("#f4d58a")), new[] { 28, 16, 28, 28 });
        sheet.AddUi("ui/TabArrow", 40, 28, (c, r) => { using var t = Draw.Poly(new SKPoint(4, 4), new SKPoint(36, 4), new SKPoint(20, 24)); Draw.Painted(c, r, t, Pal.Gold, 2.2f); });
        sheet.AddUi("ui/Badge", 44, 44, (c, r) => Badge(c, r, Pal.Hex("#b3261d"))); // white counts read on it
        sheet.AddUi("ui/Badge_Green", 44, 44, (c, r) => Badge(c, r, Pal.Hex("#4aa33a")));

        // bars and sliders
        sheet.AddUi("ui/ProgressTrack", 64, 28, (c, r) => Track(c, 64, 28), new[] { 14, 12, 14, 12 });
        // a deep green with a soft shine: the white timers drawn over a bar stay readable once it fills under them
        sheet.AddUi("ui/ProgressFill", 64, 28, (c, r) => Fill(c, 64, 28, Pal.Hex("#2f7a1c"), lighten: 0.15f, shine: 40), new[] { 14, 12, 14, 12 });
        sheet.AddUi("ui/ProgressFill_Blue", 64, 28, (c, r) => Fill(c, 64, 28, Pal.Hex("#4aa6e8")), new[] { 14, 12, 14, 12 });
        sheet.AddUi("ui/ProgressFill_Orange", 64, 28, (c, r) => Fill(c, 64, 28, Pal.Hex("#f5a623")), new[] { 14, 12, 14, 12 });
        sheet.AddUi("ui/SliderTrack", 64, 20, (c, r) => Track(c, 64, 20), new[] { 10, 8, 10, 8 });
        sheet.AddUi("ui/SliderFill", 64, 20, (c, r) => Fill(c, 64, 20, Pal.Hex("#f5c542")), new[] { 10, 8, 10, 8 });
        sheet.AddUi("ui/SliderHandle", 48, 48, (c, r) =>
        {
            using var sh = Draw.Circle(24, 27, 18); Draw.SoftShadow(c, sh, 3, new SKColor(30, 15, 5, 120));
            using var k = Draw.Circle(24, 24, 18); Draw.FillRadial(c, k, Pal.Hex("#fff6d0"), Pal.Hex("#d9a94a"), new SKPoint(18, 16), 24); Draw.Stroke(c, k, Pal.Ink, 2.5f);
        });
        sheet.AddUi("ui/ToggleOn", 96, 48, (c, r) => Toggle(c, true));
        sheet.AddUi("ui/ToggleOff", 96, 48, (c, r) => Toggle(c, false));

        // These tracks carry no knob, unlike ToggleOn and ToggleOff, so they can be stretched and
        // the knob sprite below can be moved across them. The track's rounded end reaches x = 4 +
        // 18 = 22, inside the side margin of 24.
        sheet.AddUi("ui/ToggleTrackOn", 96, 48, (c, r) => ToggleTrack(c, true), new[] { 24, 20, 24, 20 });
        sheet.AddUi("ui/ToggleTrackOff", 96, 48, (c, r) => ToggleTrack(c, false), new[] { 24, 20, 24, 20 });
        sheet.AddUi("ui/ToggleKnob", 40, 40, (c, r) =>
        {
            using var k = Draw.Circle(20, 20, 16);
            Draw.FillRadial(c, k, Pal.Hex("#fffaf0"), Pal.Hex("#d8ccb4"), new SKPoint(16, 14), 18);
            Draw.Stroke(c, k, Pal.Ink, 2);
        });
        sheet.AddUi("ui/DialogTail", 48, 40, (c, r) =>
        {
            using var t = Draw.Poly(new SKPoint(6, 2), new SKPoint(42, 2), new SKPoint(10, 36));
            Draw.FillGrad(c, t, Pal.Hex("#f7ead0"), Pal.Hex("#f2e2bf"), new SKPoint(0, 0), new SKPoint(0, 36));
            // The outline is an open V from the left corner to the tip and back to the right
            // corner. The top edge gets no stroke, so no line shows where the tail meets a bubble;
            // its colour and width repeat those used in Bubble and should follow them.
            using var edge = new SKPath(); edge.MoveTo(6, 3); edge.LineTo(10, 36); edge.LineTo(42, 3);
            Draw.Stroke(c, edge, Pal.Hex("#9c6b3c"), 3);
        });
        sheet.AddUi("ui/LoadingBackground", 640, 360, (c, r) => Splash(c, r));
        sheet.AddUi("ui/LogoCrest", 200, 220, (c, r) =>
        {
            // Moves the origin to (100, 100) so the emblem can be placed around zero. The order
            // sets the overlap: glow at the back, then swords, then the crest over their crossing,
            // and the crown last.
            c.Translate(100, 100);
            using var glow = Draw.Circle(0, 0, 90); Draw.Glow(c, glow, 14, Pal.Hex("#fff3b0").WithAlpha(120));
            Icons.Swords(c, 0, 6, 80);
            Buildings.Crest(c, new SKPoint(0, -6), 56);
            Icons.Crown(c, r, 0, -76, 30);
        });

        // joystick
        sheet.AddUi("ui/JoystickBase", 220, 220, (c, r) =>
        {
            using var o = Draw.Circle(110, 110, 104);
            Draw.Fill(c, o, new SKColor(30, 20, 10, 90));
            using var ring = Draw.StrokePaint(SKColors.White.WithAlpha(170), 5); c.DrawCircle(110, 110, 100, ring);
            using var inner = Draw.StrokePaint(SKColors.White.WithAlpha(70), 3); c.DrawCircle(110, 110, 70, inner);
            foreach (var a in new[] { 0f, 90f, 180f, 270f })
            {
                // The triangle is drawn once at the top and turned about the centre (110, 110).
                // Save and Restore keep each angle counted from the unrotated canvas instead of
                // adding to the previous one.
                c.Save(); c.RotateDegrees(a, 110, 110);
                using var t = Draw.Poly(new SKPoint(110, 16), new SKPoint(122, 30), new SKPoint(98, 30));
                Draw.Fill(c, t, SKColors.White.WithAlpha(180));
                c.Restore();
            }
        });
        sheet.AddUi("ui/JoystickKnob", 100, 100, (c, r) =>
        {
            using var sh = Draw.Circle(50, 54, 42); Draw.SoftShadow(c, sh, 4, new SKColor(20, 10, 5, 130));
            using var k = Draw.Circle(50, 50, 42); Draw.FillRadial(c, k, Pal.Hex("#fff2c8"), Pal.Hex("#c8963e"), new SKPoint(40, 36), 56);
            using var rim = Draw.StrokePaint(Pal.GoldDark, 4); c.DrawCircle(50, 50, 40, rim);
            Draw.Stroke(c, k, Pal.Ink, 2.5f);
        });

        // markers and highlights
        sheet.AddUi("ui/SelectorArrow", 72, 96, (c, r) => BigArrow(c, r));
        // The gradient fades to zero alpha at radius 62, just beyond the circle's own radius of
        // 60, so the glow ends without a visible rim.
        sheet.AddUi("ui/Glow", 128, 128, (c, r) => { using var g = Draw.Circle(64, 64, 60); Draw.FillRadial(c, g, Pal.Hex("#fff3b0").WithAlpha(220), Pal.Hex("#ffcf4a").WithAlpha(0), new SKPoint(64, 64), 62); });
        sheet.AddUi("ui/Shine", 192, 192, (c, r) => Shine(c, 192));
        sheet.AddUi("ui/CollectIcon", 96, 104, (c, r) => CollectBubble(c, r, inner: () => Icons.UpArrow(c, 48, 44, 22, Pal.Hex("#c8f59a"))));
        // Without an inner drawing the bubble stays empty so that the next two sprites can be
        // layered with it. All three use a 96 by 104 canvas and the centre (48, 44), and the
        // fill's radius of 33 equals the faint ring drawn in CollectBubble; change one and the
        // others no longer line up.
        sheet.AddUi("ui/ResourceBubble", 96, 104, (c, r) => CollectBubble(c, r, inner: null));
        sheet.AddUi("ui/ResourceBubbleFill", 96, 104, (c, r) =>
        {
            // a full-height fill for a vertically filled image: the bubble's inner disk in green
            using var d = Draw.Circle(48, 44, 33);
            Draw.FillGrad(c, d, Pal.Hex("#a6e86a"), Pal.Hex("#3f9a2a"), new SKPoint(0, 10), new SKPoint(0, 78));
        });
        sheet.AddUi("ui/ResourceBubbleShine", 96, 104, (c, r) => { using var d = Draw.Circle(48, 44, 46); Draw.Glow(c, d, 8, Pal.Hex("#fff3b0").WithAlpha(200)); });
        sheet.AddUi("ui/GiftMark", 48, 48, (c, r) => { c.Scale(0.5f); Icons.Gift(c, r, 48, 54, 30); });
        sheet.AddUi("ui/CheckMark", 48, 48, (c, r) => Icons.Check(c, 24, 25, 18, Pal.Hex("#6cc644")));
        sheet.AddUi("ui/HideButtonOpen", 64, 48, (c, r) => Chevron(c, r, true));
        sheet.AddUi("ui/HideButtonClose", 64, 48, (c, r) => Chevron(c, r, false));
        // The 64 pixel vertical margins hold the parts that must not stretch: the spear tip and
        // the upper band (y 40 to 48) lie in the top 64 rows, and the lower band (y 210 to 218)
        // lies below y = 192. Only plain post remains between them.
        sheet.AddUi("ui/FramePikeLeft", 64, 256, (c, r) => Pike(c, r, false), new[] { 0, 64, 0, 64 });
        sheet.AddUi("ui/FramePikeRight", 64, 256, (c, r) => Pike(c, r, true), new[] { 0, 64, 0, 64 });

        // rune button of the build screen and the five rune lights
        sheet.AddUi("ui/RuneOff", 120, 120, (c, r) => Rune(c, r, false));
        sheet.AddUi("ui/RuneGlow", 120, 120, (c, r) => Rune(c, r, true));
        // A for loop has one variable for all its rounds, so the painter captures the copy k
        // instead of i. A painter run after the loop would otherwise see i = 5 for every sprite
        // and draw the default glyph five times.
        for (int i = 0; i < 5; i++) { int k = i; sheet.AddUi($"ui/RuneLight_{k}", 40, 40, (c, r) => RuneGlyph(c, k)); }

        // dialog speakers
        sheet.AddUi("portraits/Advisor", 256, 320, (c, r) => Portrait(c, r, Pal.Hex("#6b4aa5"), beard: true));
        sheet.AddUi("portraits/Commander", 256, 320, (c, r) => Portrait(c, r, Pal.PlayerBlue, beard: false));

        // world-space helpers on the map (pixels per unit 128)
        foreach (var (dir, ang) in new[] { ("Down", 0f), ("Left", 90f), ("Up", 180f), ("Right", 270f) })
        {
            var a = ang;
            // Canvas calls apply to the shape in reverse order: the arrow is first turned about
            // (32, 32), then squashed to 0.6 of its height, then moved up 12. Squashing after the
            // turn makes all four directions look as if they lie on the same ground. The move
            // takes the centre from y = 32 to 20, the middle of the 40 pixel canvas; for Down the
            // arrow then spans y 5.6 to 35.6. Positive angles turn clockwise, so the down-pointing
            // arrow faces left at 90.
            sheet.AddWorld($"fx/BuildingArrow_{dir}", 64, 40, 0.5f, 0.5f, (c, r) => { c.Translate(0, -12); c.Scale(1, 0.6f, 32, 32); c.RotateDegrees(a, 32, 32); IsoArrow(c); }, trim: false);
        }
        sheet.AddWorld("fx/LevelUpIndicator", 64, 72, 0.5f, 0.0f, (c, r) => { c.Scale(0.75f); Icons.UpArrow(c, 43, 48, 30, Pal.Hex("#8ee05a")); }, trim: false);
        sheet.AddWorld("fx/PathDot", 24, 16, 0.5f, 0.5f, (c, r) => { using var d = Draw.Oval(12, 8, 8, 4.5f); Draw.Fill(c, d, SKColors.White.WithAlpha(230)); Draw.Stroke(c, d, Pal.Ink.WithAlpha(160), 1.5f); }, trim: false);
        sheet.AddWorld("fx/PathEnd", 64, 72, 0.5f, 0.1f, (c, r) =>
        {
            // The ring is the spot on the ground and the pin's tip at y = 62 stands just inside
            // it. The ring's centre is 8 of 72 pixels above the bottom edge, about 0.11 of the
            // height, in step with the 0.1 passed to AddWorld; moving one calls for moving the
            // other.
            using var ring = Draw.StrokePaint(SKColors.White, 3); c.DrawOval(32, 64, 22, 10, ring);
            using var pin = new SKPath();
            pin.MoveTo(32, 62); pin.CubicTo(14, 36, 14, 12, 32, 12); pin.CubicTo(50, 12, 50, 36, 32, 62); pin.Close();
            Draw.Painted(c, r, pin, Pal.Hex("#f0a030"), 2.2f);
            using var d = Draw.Circle(32, 28, 6); Draw.Fill(c, d, SKColors.White);
        }, trim: false);
        sheet.AddWorld("fx/Sparkle", 32, 32, 0.5f, 0.5f, (c, r) => { using var s = Draw.Star(16, 16, 15, 4, 4); Draw.Glow(c, s, 3, Pal.Hex("#fff3b0")); Draw.Fill(c, s, SKColors.White); }, trim: false);
        // Four soft puffs climb to the upper right while shrinking, from radius 14 at (24, 36) to
        // radius 11 at (42, 24). They are translucent, so the smoke is densest where they overlap.
        sheet.AddWorld("fx/Smoke", 64, 64, 0.5f, 0.5f, (c, r) => { for (int i = 0; i < 4; i++) { using var p = Draw.Circle(24 + i * 6, 36 - i * 4, 14 - i); Draw.SoftShadow(c, p, 4, Pal.Hex("#efe6d8").WithAlpha(170)); } }, trim: false);
    }

    // ---- pieces -------------------------------------------------------------------------------------------

    private static void Framed(SKCanvas c, Random r, int w, int h, SKColor fill, SKColor frame, float fw, bool planks = false)
    {
        // Draws a raised frame and lays a flat inner field on top, so the frame is simply what
        // stays visible around it. The inner edge sits at 3 + 0.6 * fw: for the dark panel, fw =
        // 12 gives 10.2, and the field ends at 128 - 10.2 = 117.8.
        using var outer = Draw.RoundRect(3, 3, w - 6, h - 6, 18);
        Draw.SoftShadow(c, outer, 2.5f, new SKColor(30, 15, 5, 120), 0, 2);
        Draw.FillGrad(c, outer, frame.Shade(0.2f), frame.Shade(-0.25f), new SKPoint(0, 0), new SKPoint(0, h));
        Draw.Stroke(c, outer, Pal.Ink, 2.5f);
        using var inner = Draw.RoundRect(3 + fw * 0.6f, 3 + fw * 0.6f, w - 6 - fw * 1.2f, h - 6 - fw * 1.2f, 12);
        Draw.Fill(c, inner, fill);
        // The clip keeps the seams and the vignette inside the field. It is lifted before the
        // inner outline is stroked, as the outer half of that line would otherwise be cut away.
        c.Save(); c.ClipPath(inner, SKClipOperation.Intersect, true);
        if (planks)
        {
            using var seam = Draw.StrokePaint(fill.Shade(-0.35f), 1.5f);
            // At height 128 the seams fall at y = 16, 38, 60, 82, 104 and 126. The last one is
            // below the inner field, which ends at 117.8, so the clip removes it.
            for (float y = 16; y < h; y += 22) c.DrawLine(0, y, w, y, seam);
        }
        // soft vignette inside the frame; the centre stays flat so it stretches cleanly
        using var vig = Draw.StrokePaint(fill.Shade(-0.25f).WithAlpha(160), 10);
        vig.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        c.DrawPath(inner, vig);
        c.Restore();
        Draw.Stroke(c, inner, Pal.Ink.WithAlpha(170), 1.6f);
        using var hl = Draw.StrokePaint(Pal.Highlight.WithAlpha(110), 1.5f);
        // Starts and ends 22 pixels in, just past the rounded corners of the outer shape (3 + 18 =
        // 21), so the straight line does not run off the curve.
        c.DrawLine(22, 5, w - 22, 5, hl);
        // gold corner studs
        foreach (var (x, y) in new[] { (11f, 11f), (w - 11f, 11f), (11f, h - 11f), (w - 11f, h - 11f) })
        {
            using var s = Draw.Circle(x, y, 4);
            Draw.FillRadial(c, s, Pal.Hex("#fff0a0"), Pal.GoldDark, new SKPoint(x - 1, y - 1), 5);
            Draw.Stroke(c, s, Pal.Ink, 1.2f);
        }
    }

    /// <summary>
    /// Makes the panel look sunken with an inner shadow: a blurred stroke of the panel's own
    /// outline, clipped to the panel and shifted 2 down, so more of it shows along the top than
    /// along the bottom. Restore drops the clip and the shift together, which puts the final border
    /// back on the true edge.
    /// </summary>
    private static void Inset(SKCanvas c, int w, int h, SKColor fill)
    {
        using var p = Draw.RoundRect(2, 2, w - 4, h - 4, 10);
        Draw.Fill(c, p, fill);
        c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
        using var sh = Draw.StrokePaint(new SKColor(60, 30, 10, 110), 6);
        sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        c.Translate(0, 2); c.DrawPath(p, sh);
        c.Restore();
        Draw.Stroke(c, p, Pal.Hex("#9c6b3c"), 2);
    }

    /// <summary>
    /// Covers the panel with stone and then lays a flat plate from 28 to w - 28 over the middle.
    /// With the 36 pixel margins, the stretched centre (36 to 92 of 128) falls wholly on the plate,
    /// so no stone pattern is pulled out of shape there.
    /// </summary>
    private static void StonePanel(SKCanvas c, Random r, int w, int h)
    {
        using var outer = Draw.RoundRect(3, 3, w - 6, h - 6, 16);
        Draw.SoftShadow(c, outer, 3, new SKColor(20, 10, 5, 130), 0, 2);
        c.Save(); c.ClipPath(outer, SKClipOperation.Intersect, true);
        // The face starts at the bottom left corner with its second axis pointing up, so the stone
        // painter works in a space w wide and h high whose y grows upward. The clip set just
        // before keeps the square texture out of the rounded corners.
        Iso.Face(c, new SKPoint(0, h), new SKPoint(1, 0), new SKPoint(0, -1), w, h, cc => Mat.Stone(Pal.Hex("#a9a294"), 20).Paint(cc, r, w, h));
        using var mid = Draw.FillPaint(Pal.Hex("#9d968a"));
        c.DrawRoundRect(new SKRect(28, 28, w - 28, h - 28), 6, 6, mid);
        c.Restore();
        Draw.Stroke(c, outer, Pal.Ink, 2.5f);
    }

    /// <summary>
    /// The vertical measures are fixed and fit the 80 pixel height used in AddAll; only the width
    /// is followed. The two tails are drawn first, in a darker shade, so that the body covers their
    /// inner ends (x 24 to 40 on the left) and they seem to fold behind it.
    /// </summary>
    private static void Ribbon(SKCanvas c, Random r, int w, int h, SKColor col)
    {
        foreach (var d in new[] { -1, 1 })
        {
            // For either side x0 is the outer end and x1 the inner one, so a single formula cuts
            // both notches inward: at width 256 the left notch is at 4 + 36 * 0.35 = 16.6 and the
            // right one at 252 - 12.6 = 239.4.
            float x0 = d < 0 ? 4 : w - 4, x1 = d < 0 ? 40 : w - 40;
            using var tail = Draw.Poly(new SKPoint(x0, 26), new SKPoint(x1, 26), new SKPoint(x1, 70), new SKPoint(x0, 70), new SKPoint(x0 + (x1 - x0) * 0.35f, 48));
            Draw.Fill(c, tail, col.Shade(-0.3f)); Draw.Stroke(c, tail, Pal.Ink, 2.2f);
        }
        using var body = Draw.RoundRect(24, 8, w - 48, 54, 6);
        Draw.SoftShadow(c, body, 3, new SKColor(30, 15, 5, 120), 0, 3);
        Draw.FillGrad(c, body, col.Shade(0.25f), col.Shade(-0.2f), new SKPoint(0, 8), new SKPoint(0, 62));
        using var trim = Draw.StrokePaint(Pal.Gold, 3);
        c.DrawLine(30, 15, w - 30, 15, trim); c.DrawLine(30, 55, w - 30, 55, trim);
        Draw.Stroke(c, body, Pal.Ink, 2.5f);
    }

    /// <summary>
    /// Insets the shape by a full line width so that the wider glow still has room: with width 6
    /// the glow is 10.8 wide and reaches 5.4 outward from an edge 6 pixels in, before blur. The
    /// sharp line goes on last, over the glow.
    /// </summary>
    private static void Outline(SKCanvas c, int w, int h, SKColor col, float width, float radius)
    {
        using var p = Draw.RoundRect(width, width, w - 2 * width, h - 2 * width, radius);
        using (var glow = Draw.StrokePaint(col.WithAlpha(170), width * 1.8f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawPath(p, glow);
        }
        Draw.Stroke(c, p, col, width);
    }

    /// <summary>
    /// The corner radius is half the shape's height, so both ends are half circles that stop at h /
    /// 2 from the sides. That gives the side margin a bar needs: 24 for the cost rows at height 48
    /// and 26 for the currency plate at height 52. The highlight runs just between the two caps.
    /// </summary>
    private static void Pill(SKCanvas c, int w, int h, SKColor fill, SKColor edge)
    {
        using var p = Draw.RoundRect(3, 3, w - 6, h - 6, (h - 6) / 2f);
        Draw.Fill(c, p, fill);
        using var hl = Draw.StrokePaint(SKColors.White.WithAlpha(50), 2);
        c.DrawLine(h / 2f, 7, w - h / 2f, 7, hl);
        Draw.Stroke(c, p, edge, 2.5f);
    }

    /// <summary>A dark plate with a gold rim: the title plate of a building, long (title over level line) or short.</summary>
    private static void Plate(SKCanvas c, Random r, int w, int h)
    {
        using var p = Draw.RoundRect(4, 4, w - 8, h - 8, 14);
        Draw.SoftShadow(c, p, 3, new SKColor(20, 10, 5, 120), 0, 2);
        // The fill is slightly see-through (alpha 235), so the background and the shadow beneath
        // tint it a little; the rim is painted afterwards and stays solid gold.
        Draw.FillGrad(c, p, Pal.Hex("#5a3a24").WithAlpha(235), Pal.Hex("#3a2415").WithAlpha(235), new SKPoint(0, 4), new SKPoint(0, h - 4));
        using var rim = Draw.StrokePaint(Pal.Gold, 2.5f);
        c.DrawPath(p, rim);
    }

    private static void Ornament(SKCanvas c, int w, int h, bool flip)
    {
        // Mirrors the drawing top to bottom by mapping y to h - y, so the line at 0.6 of the
        // height moves from 14.4 to 9.6 on a 24 pixel canvas. The translation has to come first,
        // or the mirrored drawing would land above the canvas.
        if (flip) { c.Translate(0, h); c.Scale(1, -1); }
        using var line = Draw.StrokePaint(Pal.GoldDark, 3);
        c.DrawLine(20, h * 0.6f, w - 20, h * 0.6f, line);
        using var d = Draw.Poly(new SKPoint(w / 2f, 2), new SKPoint(w / 2f + 12, h * 0.6f), new SKPoint(w / 2f, h - 2), new SKPoint(w / 2f - 12, h * 0.6f));
        Draw.FillGrad(c, d, Pal.Hex("#fff0a0"), Pal.GoldDark, new SKPoint(0, 2), new SKPoint(0, h));
        Draw.Stroke(c, d, Pal.Ink, 1.5f);
        foreach (var x in new[] { 20f, w - 20f }) { using var dot = Draw.Circle(x, h * 0.6f, 4); Draw.Fill(c, dot, Pal.Gold); Draw.Stroke(c, dot, Pal.Ink, 1.2f); }
    }

    /// <summary>
    /// A gold line that fades out at both ends. The fades take 15 percent of the width each, 38.4
    /// of 256 pixels, and so stay within the 40 pixel side margins; the stretched middle has one
    /// even colour.
    /// </summary>
    private static void Divider(SKCanvas c, int w, int h)
    {
        using var p = Draw.FillPaint(SKColors.White);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
            new[] { Pal.GoldDark.WithAlpha(0), Pal.GoldDark, Pal.GoldDark, Pal.GoldDark.WithAlpha(0) }, new[] { 0f, 0.15f, 0.85f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, h / 2f - 1.5f, w, 3, p);
    }

    /// <summary>
    /// The corners end at 4 + 30 = 34 pixels, inside the 44 pixel margins. Border colour and width
    /// are shared by value with the DialogTail sprite, which is drawn separately.
    /// </summary>
    private static void Bubble(SKCanvas c, Random r, int w, int h)
    {
        using var p = Draw.RoundRect(4, 4, w - 8, h - 8, 30);
        Draw.SoftShadow(c, p, 3, new SKColor(20, 10, 5, 110), 0, 3);
        Draw.FillGrad(c, p, Pal.Hex("#fffaf0"), Pal.Hex("#f2e2bf"), new SKPoint(0, 4), new SKPoint(0, h - 4));
        Draw.Stroke(c, p, Pal.Hex("#9c6b3c"), 3);
    }

    /// <summary>
    /// Stacks a dark base under a lighter face; the strip of base left visible below the face gives
    /// the button its thickness. Pressing lowers the face over the base, and also weakens the
    /// shadow, gradient and gloss.
    /// </summary>
    private static void Button(SKCanvas c, Random r, int w, int h, SKColor col, bool pressed)
    {
        float lip = pressed ? 2 : 7;
        float top = pressed ? 8 : 3;
        using var sh = Draw.RoundRect(4, 8, w - 8, h - 10, 20);
        Draw.SoftShadow(c, sh, 3, new SKColor(20, 10, 5, pressed ? (byte)60 : (byte)120), 0, 1);
        // The sum top + lip is 10 in both states, so the base does not move: at height 72 it spans
        // y 10 to 69. The face keeps its height of 57 and moves from y 3 to 60 down to y 8 to 65,
        // which cuts the visible lip from 9 pixels to 4. Changing lip or top alone would make the
        // base jump between the two sprites.
        using var bottom = Draw.RoundRect(4, top + lip, w - 8, h - top - lip - 3, 20);
        Draw.Fill(c, bottom, col.Shade(-0.45f));
        using var face = Draw.RoundRect(4, top, w - 8, h - top - lip - 5, 20);
        Draw.FillGrad(c, face, col.Shade(pressed ? 0.05f : 0.3f), col.Shade(-0.15f), new SKPoint(0, top), new SKPoint(0, h - lip));
        using var gloss = Draw.RoundRect(14, top + 4, w - 28, (h - top - lip) * 0.32f, 10);
        Draw.Fill(c, gloss, SKColors.White.WithAlpha(pressed ? (byte)25 : (byte)60));
        Draw.Stroke(c, face, col.Shade(-0.5f), 1.5f);
        // The ink line goes around face and base together, from the top of the face to y = h - 3,
        // so the button reads as one solid body in either state.
        using var all = Draw.RoundRect(4, top, w - 8, h - top - 3, 20);
        Draw.Stroke(c, all, Pal.Ink, 2.5f);
    }

    /// <summary>
    /// Laid out for a 96 pixel square; smaller sprites scale the canvas before calling. The dark
    /// lip stays at y = 50 while the face, its light and its gloss move down by 3 when pressed, so
    /// the lip showing below shrinks from 5 pixels to 2.
    /// </summary>
    private static void RoundButton(SKCanvas c, Random r, SKColor col, bool pressed)
    {
        float dy = pressed ? 3 : 0;
        using var sh = Draw.Circle(48, 52, 42); Draw.SoftShadow(c, sh, 4, new SKColor(20, 10, 5, pressed ? (byte)60 : (byte)120));
        using var lip = Draw.Circle(48, 50, 40); Draw.Fill(c, lip, col.Shade(-0.45f));
        using var face = Draw.Circle(48, 45 + dy, 40);
        Draw.FillRadial(c, face, col.Shade(0.35f), col.Shade(-0.2f), new SKPoint(38, 28 + dy), 56);
        using var gloss = Draw.Oval(48, 28 + dy, 26, 12); Draw.Fill(c, gloss, SKColors.White.WithAlpha(60));
        Draw.Stroke(c, face, Pal.Ink, 2.5f);
    }

    private static void Tab(SKCanvas c, Random r, int w, int h, SKColor col)
    {
        using var p = new SKPath();
        // The path is left open at the bottom. Filling closes it by itself, but stroking does not,
        // so the tab has no ink line along its base and can join what is placed beneath it.
        p.MoveTo(4, h); p.LineTo(4, 22); p.QuadTo(4, 4, 22, 4); p.LineTo(w - 22, 4); p.QuadTo(w - 4, 4, w - 4, 22); p.LineTo(w - 4, h);
        Draw.FillGrad(c, p, col.Shade(0.25f), col.Shade(-0.15f), new SKPoint(0, 4), new SKPoint(0, h));
        Draw.Stroke(c, p, Pal.Ink, 2.5f);
        using var hl = Draw.StrokePaint(SKColors.White.WithAlpha(70), 2); c.DrawLine(22, 8, w - 22, 8, hl);
    }

    /// <summary>
    /// The white rim covers radius 15.5 to 18.5 and the ink line is drawn over its outer part,
    /// which leaves a thin white ring inside a dark edge.
    /// </summary>
    private static void Badge(SKCanvas c, Random r, SKColor col)
    {
        using var d = Draw.Circle(22, 22, 18);
        Draw.SoftShadow(c, d, 2, new SKColor(20, 10, 5, 120), 0, 2);
        Draw.FillRadial(c, d, col.Shade(0.35f), col.Shade(-0.2f), new SKPoint(16, 14), 24);
        using var rim = Draw.StrokePaint(SKColors.White, 3); c.DrawCircle(22, 22, 17, rim);
        Draw.Stroke(c, d, Pal.Ink, 1.8f);
    }

    /// <summary>
    /// Uses the same clipped and shifted stroke as Inset to look hollow. The rounded ends stop at h
    /// / 2, which is why the side margins are 14 at height 28 and 10 at height 20.
    /// </summary>
    private static void Track(SKCanvas c, int w, int h)
    {
        using var p = Draw.RoundRect(2, 2, w - 4, h - 4, (h - 4) / 2f);
        Draw.Fill(c, p, Pal.Hex("#3a2415").WithAlpha(220));
        c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
        using var sh = Draw.StrokePaint(new SKColor(0, 0, 0, 120), 4); sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
        c.Translate(0, 2); c.DrawPath(p, sh);
        c.Restore();
        Draw.Stroke(c, p, Pal.Hex("#c8963e"), 2);
    }

    /// <summary>
    /// Starts 4 pixels from the canvas edge where Track starts 2, so a fill laid over a track of
    /// equal size leaves the track's rim visible all round. Its ends also stop at h / 2, so both
    /// can share the same margins. The parameters lighten and shine set how pale the upper part
    /// gets, which matters for white text drawn over the bar.
    /// </summary>
    private static void Fill(SKCanvas c, int w, int h, SKColor col, float lighten = 0.35f, byte shine = 80)
    {
        using var p = Draw.RoundRect(4, 4, w - 8, h - 8, (h - 8) / 2f);
        Draw.FillGrad(c, p, col.Shade(lighten), col.Shade(-0.2f), new SKPoint(0, 4), new SKPoint(0, h - 4));
        using var hl = Draw.RoundRect(8, 6, w - 16, (h - 8) * 0.3f, 3);
        Draw.Fill(c, hl, SKColors.White.WithAlpha(shine));
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        using var p = Draw.RoundRect(4, 6, 88, 36, 18);
        Draw.FillGrad(c, p, on ? Pal.Hex("#7ad24e") : Pal.Hex("#a9a39a"), on ? Pal.Hex("#3f8a2a") : Pal.Hex("#77716a"), new SKPoint(0, 6), new SKPoint(0, 42));
        Draw.Stroke(c, p, Pal.Ink, 2.5f);
        // The knob rests 24 pixels from either side of the 96 pixel canvas, at x = 72 when on and
        // x = 24 when off, and its highlight moves along with it.
        using var k = Draw.Circle(on ? 72 : 24, 24, 15);
        Draw.FillRadial(c, k, Pal.Hex("#fffaf0"), Pal.Hex("#d8ccb4"), new SKPoint(on ? 68 : 20, 18), 18);
        Draw.Stroke(c, k, Pal.Ink, 2);
    }

    private static void ToggleTrack(SKCanvas c, bool on)
    {
        using var p = Draw.RoundRect(4, 6, 88, 36, 18);
        Draw.FillGrad(c, p, on ? Pal.Hex("#7ad24e") : Pal.Hex("#a9a39a"), on ? Pal.Hex("#3f8a2a") : Pal.Hex("#77716a"), new SKPoint(0, 6), new SKPoint(0, 42));
        Draw.Stroke(c, p, Pal.Ink, 2.5f);
    }

    /// <summary>Loading-screen picture: a castle on a hill at golden hour (shown scaled up; soft on purpose).</summary>
    private static void Splash(SKCanvas c, Random r)
    {
        using var sky = Draw.FillPaint(SKColors.White);
        // The middle colour sits at 0.62 of the height, about y = 223, so the sky is warmest low
        // down, around the sun and behind the hills. Everything after this is painted from far to
        // near.
        sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 360),
            new[] { Pal.Hex("#5f8fd0"), Pal.Hex("#f2c98a"), Pal.Hex("#f6a86a") }, new[] { 0f, 0.62f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 640, 360, sky);
        using (var sun = Draw.Circle(470, 200, 46)) { Draw.Glow(c, sun, 30, Pal.Hex("#fff3c0").WithAlpha(200)); Draw.Fill(c, sun, Pal.Hex("#fff6d8")); }
        for (int i = 0; i < 5; i++)
        {
            // Clouds and trees draw their numbers from the same Random, so adding or dropping a
            // draw here also changes where the trees below land. Clouds are spaced 130 apart with
            // up to 40 of drift.
            float x = 60 + i * 130 + (float)r.NextDouble() * 40, y = 50 + (float)r.NextDouble() * 70;
            for (int k = 0; k < 4; k++) { using var cl = Draw.Oval(x + k * 18, y - (k % 2) * 8, 26, 12); Draw.SoftShadow(c, cl, 4, SKColors.White.WithAlpha(150)); }
        }
        // Fills one ridge down to the bottom of the picture. The random parts are subtracted from
        // baseY, so the ridge can rise above that height but not dip below it. Each hill has a
        // Random with a fixed seed, which keeps its shape the same whatever the shared one has
        // produced.
        void Hill(float baseY, float amp, SKColor col, int seed)
        {
            var rr = new Random(seed);
            using var p = new SKPath();
            p.MoveTo(0, 360); p.LineTo(0, baseY);
            // Nine curves of 80 pixels each: the last begins at x = 640 and ends at 720, outside
            // the picture, so the ridge spans the full width and the closing line slopes back out
            // of sight.
            for (int x = 0; x <= 640; x += 80) p.QuadTo(x + 40, baseY - amp * (float)rr.NextDouble(), x + 80, baseY - amp * 0.3f * (float)rr.NextDouble());
            p.LineTo(640, 360); p.Close();
            Draw.FillGrad(c, p, col.Shade(0.1f), col.Shade(-0.2f), new SKPoint(0, baseY - amp), new SKPoint(0, 360));
        }
        Hill(250, 60, Pal.Hex("#8aa8a0"), 1);
        // castle silhouette on the middle hill
        using (var castle = new SKPath())
        {
            // The castle's foot is at y = 250, the base height of the hill just drawn, whose ridge
            // lies at or above that line, so no sky shows beneath the walls. The nearer hills are
            // painted afterwards.
            float bx = 250, by = 250;
            castle.MoveTo(bx - 70, by);
            // Each entry is a tower's left offset from bx, its height and its width. They form one
            // continuous outline, so they must stay sorted from left to right; the line between
            // one tower and the next becomes the wall joining them.
            foreach (var (x, h, w) in new[] { (-70f, 60f, 24f), (-40f, 40f, 30f), (-10f, 92f, 26f), (20f, 46f, 36f), (56f, 70f, 22f) })
            {
                castle.LineTo(bx + x, by - h);
                // Adds battlements 6 pixels high, one every 8 pixels: a tower 24 wide gets them at
                // offsets 0, 8 and 16. On the 26 wide tower the fourth starts at 24 and ends at
                // 28, and the following LineTo brings the outline back to the tower's edge.
                for (float t = 0; t < w; t += 8) { castle.LineTo(bx + x + t, by - h - 6); castle.LineTo(bx + x + t + 4, by - h - 6); castle.LineTo(bx + x + t + 4, by - h); }
                castle.LineTo(bx + x + w, by - h);
            }
            castle.LineTo(bx + 78, by); castle.Close();
            Draw.Fill(c, castle, Pal.Hex("#6a6f8a"));
            // The roof belongs to the tallest tower. It starts at 98, the tower's 92 plus 6 of
            // battlements, is centred on the tower at bx + 3, and overhangs it by 3 pixels on each
            // side.
            using var spire = Draw.Poly(new SKPoint(bx - 13, by - 98), new SKPoint(bx + 3, by - 140), new SKPoint(bx + 19, by - 98));
            Draw.Fill(c, spire, Pal.Hex("#5a5f7a"));
            using var win = Draw.FillPaint(Pal.Hex("#ffd98a"));
            foreach (var (x, y) in new[] { (-58f, 30f), (0f, 60f), (30f, 26f), (62f, 44f) }) c.DrawRect(bx + x, by - y, 4, 7, win);
        }
        Hill(300, 50, Pal.Hex("#7fae4a"), 2);
        Hill(340, 40, Pal.Hex("#5f9a3a"), 3);
        for (int i = 0; i < 14; i++)
        {
            float x = (float)r.NextDouble() * 640, y = 300 + (float)r.NextDouble() * 50;
            using var tr = Draw.Oval(x, y - 14, 12, 18);
            Draw.Fill(c, tr, Pal.LeafDark.Jitter(r, 0.1f));
        }
        using var vig = Draw.FillPaint(SKColors.White);
        // The darkening begins at 0.6 of the 400 pixel radius, 240 pixels from the centre, so the
        // castle stays clear. A corner is about 367 pixels away and gets an alpha of roughly 95
        // out of the full 120.
        vig.Shader = SKShader.CreateRadialGradient(new SKPoint(320, 180), 400, new[] { new SKColor(0, 0, 0, 0), new SKColor(40, 20, 10, 120) }, new[] { 0.6f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 640, 360, vig);
    }

    private static void BigArrow(SKCanvas c, Random r)
    {
        // points down; rotate it toward the highlighted button
        using var a = Draw.Poly(new SKPoint(36, 92), new SKPoint(68, 50), new SKPoint(48, 50), new SKPoint(48, 4), new SKPoint(24, 4), new SKPoint(24, 50), new SKPoint(4, 50));
        Draw.SoftShadow(c, a, 3, new SKColor(20, 10, 5, 120), 0, 2);
        Draw.FillGrad(c, a, Pal.Hex("#fff3a0"), Pal.Hex("#f5a623"), new SKPoint(0, 4), new SKPoint(0, 92));
        Draw.Stroke(c, a, Pal.Ink, 3);
        using var hl = Draw.StrokePaint(SKColors.White.WithAlpha(150), 3); c.DrawLine(30, 10, 30, 48, hl);
    }

    private static void Shine(SKCanvas c, int s)
    {
        float cx = s / 2f;
        for (int i = 0; i < 12; i++)
        {
            // Each ray is drawn pointing up and turned by i * 30 degrees about the centre. Without
            // the Restore the angles would add up to 0, 30, 90, 180, 300, 450 and so on; 450 falls
            // on 90 again, so some rays would double up and others would be missing.
            c.Save(); c.RotateDegrees(i * 30, cx, cx);
            using var ray = Draw.Poly(new SKPoint(cx - 8, cx), new SKPoint(cx + 8, cx), new SKPoint(cx + 18, 4), new SKPoint(cx - 18, 4));
            using var p = Draw.FillPaint(SKColors.White);
            // The rays widen outward from 16 to 36 pixels while the gradient takes their alpha to
            // zero at y = 4, so their broad ends vanish instead of showing a hard edge.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cx), new SKPoint(cx, 4), new[] { Pal.Hex("#fff3b0").WithAlpha(200), Pal.Hex("#fff3b0").WithAlpha(0) }, SKShaderTileMode.Clamp);
            c.DrawPath(ray, p);
            c.Restore();
        }
    }

    /// <summary>
    /// Paints a round bubble with a pointed tip, then runs inner, if given, on top of it. The
    /// callback takes no canvas, so the caller's lambda has to capture the one passed as c.
    /// </summary>
    private static void CollectBubble(SKCanvas c, Random r, Action? inner)
    {
        using var p = new SKPath();
        p.AddCircle(48, 44, 40);
        using var tip = Draw.Poly(new SKPoint(36, 78), new SKPoint(60, 78), new SKPoint(48, 100));
        // Merging circle and tip gives one outline with no line across the joint; the tip's upper
        // corners at y = 78 lie inside the circle and disappear. Path operations can fail and
        // return null, in which case the plain circle is used.
        using var u = p.Op(tip, SKPathOp.Union) ?? p;
        Draw.SoftShadow(c, u, 3, new SKColor(20, 10, 5, 120), 0, 3);
        Draw.FillGrad(c, u, Pal.Hex("#fffaf0"), Pal.Hex("#e8d2a0"), new SKPoint(0, 4), new SKPoint(0, 100));
        Draw.Stroke(c, u, Pal.Hex("#9c6b3c"), 3);
        using var disk = Draw.Circle(48, 44, 33);
        Draw.Stroke(c, disk, Pal.Hex("#c8a56a").WithAlpha(160), 2);
        inner?.Invoke();
    }

    /// <summary>
    /// In canvas coordinates y grows downward, so the point at y = 18 makes an upward chevron and
    /// the one at y = 30 a downward one. The white line, 4.5 wide, over ink 8 wide leaves a dark
    /// edge of 1.75 on each side.
    /// </summary>
    private static void Chevron(SKCanvas c, Random r, bool up)
    {
        using var tab = Draw.RoundRect(4, 4, 56, 40, 12);
        Draw.Painted(c, r, tab, Pal.Hex("#b58a52"), 2.5f);
        using var ch = new SKPath();
        if (up) { ch.MoveTo(20, 30); ch.LineTo(32, 18); ch.LineTo(44, 30); } else { ch.MoveTo(20, 18); ch.LineTo(32, 30); ch.LineTo(44, 18); }
        using var ink = Draw.StrokePaint(Pal.Ink, 8); c.DrawPath(ch, ink);
        using var fg = Draw.StrokePaint(SKColors.White, 4.5f); c.DrawPath(ch, fg);
    }

    private static void Pike(SKCanvas c, Random r, bool right)
    {
        // Mirrors left to right by mapping x to 64 - x, which moves the post from x 14 to 44 over
        // to x 20 to 50, so both pikes share one set of coordinates. The 64 has to match the
        // sprite's width.
        if (right) { c.Translate(64, 0); c.Scale(-1, 1); }
        using var post = Draw.RoundRect(14, 20, 30, 232, 8);
        Draw.Painted(c, r, post, Pal.Wood, 2.5f);
        using var tip = Draw.Poly(new SKPoint(14, 24), new SKPoint(29, 2), new SKPoint(44, 24));
        Draw.Painted(c, r, tip, Pal.Hex("#cfd5de"), 2.2f);
        using var band = Draw.FillPaint(Pal.Hex("#5b5150"));
        foreach (var y in new[] { 40f, 210f }) c.DrawRect(12, y, 34, 8, band);
    }

    /// <summary>
    /// Both states use identical geometry, so one sprite can replace the other in place. The glow
    /// is painted first and shows only around the stone, which then covers its middle.
    /// </summary>
    private static void Rune(SKCanvas c, Random r, bool glow)
    {
        using var stone = Draw.Circle(60, 60, 50);
        if (glow) Draw.Glow(c, stone, 10, Pal.Hex("#8fe3ff").WithAlpha(200));
        Draw.SoftShadow(c, stone, 4, new SKColor(20, 10, 5, 120), 0, 3);
        Draw.FillRadial(c, stone, Pal.Hex("#b8b2a6"), Pal.Hex("#6d675e"), new SKPoint(48, 42), 66);
        Draw.Stroke(c, stone, Pal.Ink, 3);
        using var ring = Draw.StrokePaint(glow ? Pal.Hex("#8fe3ff") : Pal.Hex("#4e4942"), 4);
        c.DrawCircle(60, 60, 38, ring);
        using var sym = Draw.StrokePaint(glow ? Pal.Hex("#e6fbff") : Pal.Hex("#4e4942"), 6);
        c.DrawLine(60, 34, 60, 86, sym); c.DrawLine(60, 46, 78, 34, sym); c.DrawLine(60, 62, 42, 50, sym); c.DrawLine(60, 62, 78, 74, sym);
    }

    private static void RuneGlyph(SKCanvas c, int k)
    {
        using var g = Draw.Circle(20, 20, 16);
        Draw.Glow(c, g, 5, Pal.Hex("#8fe3ff").WithAlpha(180));
        using var sym = Draw.StrokePaint(Pal.Hex("#e6fbff"), 3.5f);
        // Indexes 0 to 4 come from the loop in AddAll, and 4 is drawn by the default branch. Any
        // further index would repeat that glyph, so a sixth light needs a case of its own.
        switch (k)
        {
            case 0: c.DrawLine(20, 8, 20, 32, sym); c.DrawLine(20, 14, 30, 8, sym); break;
            case 1: c.DrawLine(12, 8, 12, 32, sym); c.DrawLine(12, 8, 28, 20, sym); c.DrawLine(28, 20, 12, 32, sym); break;
            case 2: c.DrawLine(10, 32, 20, 8, sym); c.DrawLine(20, 8, 30, 32, sym); c.DrawLine(14, 22, 26, 22, sym); break;
            case 3: c.DrawLine(12, 8, 28, 32, sym); c.DrawLine(28, 8, 12, 32, sym); break;
            default: c.DrawLine(20, 8, 20, 32, sym); c.DrawLine(10, 16, 30, 16, sym); c.DrawLine(12, 26, 28, 26, sym); break;
        }
    }

    /// <summary>
    /// Drawn in a 64 by 64 space around (32, 32), although its sprite is only 40 high; the squash
    /// and shift set up in AddAll make it fit. Calling it on a plain canvas of that size would cut
    /// off the tip at y = 58.
    /// </summary>
    private static void IsoArrow(SKCanvas c)
    {
        // a flat arrow lying on the ground pointing down-screen; white so the view can tint it
        using var a = Draw.Poly(new SKPoint(32, 58), new SKPoint(54, 36), new SKPoint(40, 36), new SKPoint(40, 8), new SKPoint(24, 8), new SKPoint(24, 36), new SKPoint(10, 36));
        Draw.SoftShadow(c, a, 2, new SKColor(20, 10, 5, 100), 0, 2);
        Draw.Fill(c, a, SKColors.White);
        Draw.Stroke(c, a, new SKColor(60, 40, 30, 200), 2.5f);
    }

    /// <summary>
    /// Draws a shared bust and then one of two outfits. The beard flag chooses far more than the
    /// beard: true also adds a pointed hat in the robe's colour with a star, while false gives a
    /// smile, a helmet with a plume and a crest on the chest.
    /// </summary>
    private static void Portrait(SKCanvas c, Random r, SKColor robe, bool beard)
    {
        float cx = 128;
        // Shrinks the figure about the bottom centre, so the body still meets the lower edge while
        // room opens at the top: the hat's tip at y = -10 ends up at 320 - 330 * 0.92 = 16.4,
        // inside the canvas.
        c.Scale(0.92f, 0.92f, 128, 320);
        using var body = new SKPath();
        body.MoveTo(20, 320); body.CubicTo(24, 220, 70, 196, cx, 196); body.CubicTo(186, 196, 232, 220, 236, 320); body.Close();
        Draw.Painted(c, r, body, robe, 3);
        using var collar = Draw.Poly(new SKPoint(cx - 40, 200), new SKPoint(cx, 250), new SKPoint(cx + 40, 200));
        Draw.Painted(c, r, collar, Pal.Gold, 2.5f);
        using var head = Draw.Oval(cx, 130, 62, 70);
        Draw.Painted(c, r, head, Pal.Hex("#f2c9a0"), 3, 0.15f, -0.12f);
        using var eye = Draw.FillPaint(Pal.Ink);
        c.DrawOval(cx - 22, 126, 6, 8, eye); c.DrawOval(cx + 22, 126, 6, 8, eye);
        using var shine = Draw.FillPaint(SKColors.White);
        c.DrawCircle(cx - 20, 123, 2.2f, shine); c.DrawCircle(cx + 24, 123, 2.2f, shine);
        using var brow = Draw.StrokePaint(Pal.Hex("#6b4a2a"), 5);
        c.DrawLine(cx - 34, 108, cx - 12, 104, brow); c.DrawLine(cx + 12, 104, cx + 34, 108, brow);
        using var blush = Draw.FillPaint(Pal.Hex("#ff8a7a").WithAlpha(80));
        c.DrawCircle(cx - 36, 150, 10, blush); c.DrawCircle(cx + 36, 150, 10, blush);
        if (beard)
        {
            using var b = new SKPath();
            // The beard begins beside the cheeks at y = 140 and hangs to 250, over the chin and
            // collar, so it must come after them. Its upper edge dips to about y = 162 in the
            // middle, leaving the eyes and blush clear; no mouth is drawn in this branch.
            b.MoveTo(cx - 52, 140); b.CubicTo(cx - 50, 220, cx - 10, 240, cx, 250); b.CubicTo(cx + 10, 240, cx + 50, 220, cx + 52, 140);
            b.CubicTo(cx + 30, 170, cx - 30, 170, cx - 52, 140); b.Close();
            Draw.Painted(c, r, b, Pal.Hex("#ece6dc"), 2.5f);
            using var hat = new SKPath();
            hat.MoveTo(cx - 80, 96); hat.QuadTo(cx, 70, cx + 80, 96); hat.LineTo(cx + 40, 78); hat.CubicTo(cx + 30, 20, cx - 10, 0, cx - 60, -10);
            hat.CubicTo(cx - 30, 20, cx - 40, 50, cx - 44, 80); hat.Close();
            Draw.Painted(c, r, hat, robe.Shade(-0.1f), 3);
            using var st = Draw.Star(cx - 6, 50, 12, 5, 5); Draw.Fill(c, st, Pal.Gold);
        }
        else
        {
            using var smile = Draw.StrokePaint(Pal.Ink, 3.5f);
            using var m = new SKPath(); m.MoveTo(cx - 14, 164); m.QuadTo(cx, 176, cx + 14, 164); c.DrawPath(m, smile);
            using var helm = new SKPath();
            // The lower edge arches up to about y = 94 in the middle, above the brows at 104 to
            // 108, so the helmet can be painted over the finished head without hiding the face.
            helm.MoveTo(cx - 66, 120); helm.CubicTo(cx - 70, 40, cx + 70, 40, cx + 66, 120); helm.LineTo(cx + 50, 104); helm.QuadTo(cx, 84, cx - 50, 104); helm.Close();
            Draw.FillGrad(c, helm, Pal.Hex("#eef1f5"), Pal.Hex("#8a93a0"), new SKPoint(cx, 50), new SKPoint(cx, 120));
            Draw.Stroke(c, helm, Pal.Ink, 3);
            using var plume = new SKPath();
            plume.MoveTo(cx + 4, 66); plume.CubicTo(cx - 20, 14, cx - 70, 14, cx - 90, 44); plume.CubicTo(cx - 60, 34, cx - 30, 44, cx - 2, 72); plume.Close();
            Draw.Painted(c, r, plume, Pal.Cloth, 2.5f);
            Buildings.Crest(c, new SKPoint(cx, 270), 26);
        }
    }
}
