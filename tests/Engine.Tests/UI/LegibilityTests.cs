/*
 * Checks the legibility audit, which looks at a list of drawn graphics and a screen picture and
 * returns a list of problems as text. Check builds a panel with a label over a picture of one
 * colour, and a callback supplies the drawn list with hand-written rectangles, so no layout or
 * frame is needed. Position in that list is drawing order: what follows the text lies over it.
 */
using System.Numerics;
using static Castellan.Engine.Tests.UI.UIKit;

namespace Castellan.Engine.Tests.UI;

public class LegibilityTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 400, height: 300);

    public void Dispose() => _host.Dispose();

    /// <summary>A panel (100,100)-(300,200) holding a text whose block is at (120,130) 80x20 unless a case moves it,
    /// over a picture of one colour; the case adds what is drawn after.</summary>
    private static List<string> Check(string picture, Func<Image, UIText, List<DrawnGraphic>> drawn, bool smallScreen = true)
    {
        var canvas = ScreenCanvas();
        var panel = Image("Panel", canvas.Transform, Vector2.Zero, new(200, 100));
        var text = Box("Label", panel.Transform, Vector2.Zero, new(80, 20)).SceneObject.AddComponent<UIText>();
        text.Text = "城墙";
        text.Color = Color.FromHex("#2A1A0E");
        var c = Color.FromHex(picture);
        // Three bytes a pixel, all the same colour, so the picture gives the same background
        // wherever the audit samples it.
        var rgb = new byte[400 * 300 * 3];
        for (var i = 0; i < rgb.Length; i += 3)
        {
            rgb[i] = (byte)(c.R * 255);
            rgb[i + 1] = (byte)(c.G * 255);
            rgb[i + 2] = (byte)(c.B * 255);
        }
        return Legibility.Check(drawn(panel, text), new ScreenPicture(400, 300, rgb), smallScreen);
    }

    private static DrawnGraphic Panel(Image panel) => new(panel, new Rect(100, 100, 200, 100), 1f, null);

    private static DrawnGraphic Text(UIText text, float pixels = 16, Rect? box = null, Rect? clip = null, float alpha = 1f) =>
        new(text, box ?? new Rect(120, 130, 80, 20), alpha, clip, pixels);

    /// <summary>
    /// Each row holds the case name, the picture's colour and a fragment of the expected problem,
    /// or null if none may be reported. The name also selects the set-up in the test, so renaming a
    /// row without its branch there silently tests the plain text instead.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "dark ink on a light card", "#F4E2B8", null },
        { "a block spilling below its card", "#F4E2B8", "spills out of" },
        { "a block cut by its mask", "#F4E2B8", "cut off by its mask" },
        { "a block past the screen's edge", "#F4E2B8", "cut off by the screen's edge" },
        { "a notice drawn over the text", "#F4E2B8", "is drawn under" },
        { "a clear graphic over the text", "#F4E2B8", null },
        { "a highlight drawn round the text's panel", "#F4E2B8", null },
        { "a big panel drawn over the text's panel", "#F4E2B8", "is drawn under" },
        { "a menu taking the pointer over the text's whole panel", "#F4E2B8", null },
        { "a popup's clear backdrop over the whole screen", "#F4E2B8", null },
        { "glyphs of 11 px on the smallest screen", "#F4E2B8", "glyphs 11 px tall" },
        { "glyphs of 11 px on a bigger screen", "#F4E2B8", null },
        { "dark ink on dark wood", "#5A3A20", "contrast of" },
        { "a half-faded text", "#F4E2B8", "contrast of" },
        { "white on green at 16 px", "#4E8A36", "contrast of" },
        { "white on green at 24 px", "#4E8A36", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_is_legible_only_inside_its_panel_uncovered_big_enough_and_in_contrast(string name, string picture, string? problem)
    {
        var problems = Check(picture, (panel, text) =>
        {
            // White on this green has a contrast of about 4.2 to 1, which is reported at 16 px but
            // accepted at 24 px: larger glyphs need less.
            if (name.StartsWith("white", StringComparison.Ordinal)) text.Color = Color.White;
            var pixels = name.Contains("24 px") ? 24f : name.Contains("11 px") ? 11f : 16f;
            var list = new List<DrawnGraphic> { Panel(panel) };
            // The spilling block ends at y = 185 + 24 = 209, above the panel's top at 200. The
            // mask ends at x = 190 and cuts the last 10 units of a block that reaches 200.
            list.Add(name switch
            {
                "a block spilling below its card" => Text(text, box: new Rect(120, 185, 80, 24)),
                "a block cut by its mask" => Text(text, clip: new Rect(100, 100, 90, 100)),
                "a block past the screen's edge" => Text(text, box: new Rect(-10, 130, 80, 20)),
                "a half-faded text" => Text(text, alpha: 0.45f),
                _ => Text(text, pixels),
            });
            // The graphic exists in each case, but only the listed ones count as drawn, with the
            // rectangle given in the list rather than its own size.
            var over = Image("Notice", panel.Transform, Vector2.Zero, new(10, 10));
            if (name == "a notice drawn over the text") list.Add(new DrawnGraphic(over, new Rect(90, 120, 220, 40), 1f, null));
            // A frame reaching just 10 beyond the panel on each side passes, while the far larger
            // rectangle below is reported as covering the text, unless it takes the pointer.
            if (name == "a highlight drawn round the text's panel") list.Add(new DrawnGraphic(over, new Rect(90, 90, 220, 120), 1f, null));
            if (name == "a menu taking the pointer over the text's whole panel") list.Add(new DrawnGraphic(over, new Rect(50, 50, 350, 240), 1f, null, Blocks: true));
            if (name == "a big panel drawn over the text's panel") list.Add(new DrawnGraphic(over, new Rect(50, 50, 350, 240), 1f, null));
            // At an alpha of 0.1 a cover over the same area as the notice is too faint to count as
            // hiding the text.
            if (name == "a clear graphic over the text") list.Add(new DrawnGraphic(over, new Rect(90, 120, 220, 40), 0.1f, null));
            if (name == "a popup's clear backdrop over the whole screen") list.Add(new DrawnGraphic(over, new Rect(0, 0, 400, 300), 0f, null, Blocks: true));
            return list;
        }, smallScreen: name != "glyphs of 11 px on a bigger screen");
        // A clean case must give no problem of any kind, while a failing case may report others
        // besides the expected one.
        if (problem == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_scroll_view_may_cut_what_is_scrolled_to_its_edge()
    {
        var problems = Check("#F4E2B8", (panel, text) =>
        {
            // The clip is the same as in the mask case above, so the scroll view on the panel is
            // the only thing that makes the cut acceptable.
            panel.SceneObject.AddComponent<ScrollRect>();
            return new List<DrawnGraphic> { Panel(panel), Text(text, clip: new Rect(100, 100, 90, 100)) };
        });
        Assert.Empty(problems);
    }

    /// <summary>
    /// WCAG divides the lighter luminance plus 0.05 by the darker plus 0.05: white on black gives
    /// 1.05 / 0.05 = 21, and equal colours give 1, the lowest ratio.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21f)]
    [InlineData("#FFFFFF", "#FFFFFF", 1f)]
    [InlineData("#FFFFFF", "#777777", 4.48f)]
    public void Contrast_follows_the_wcag_ratio(string a, string b, float ratio) =>
        Assert.Equal(ratio, Legibility.ContrastRatio(Color.FromHex(a), Color.FromHex(b)), 2);
}
