/*
 * Checks the way from tagged game text to measured and laid-out text.
 * CanvasTextMarkup.ToLayoutText rewrites tags as commands that start with a prefix character, and
 * CanvasTextMarkup.Layout turns the result into lines of chunks. FontTextMeasurer measures with
 * the real font files, which is why the expected widths are ratios or carry a tolerance. The last
 * test covers the pixel widening used for a face that has no bold version.
 */
using Castellan.Engine;
using Castellan.Engine.MonoGame;

namespace Castellan.Tests;

/// <summary>The canvas text pieces that need no graphics device: the tag converter and measuring with the real fonts.</summary>
public class CanvasTextTests
{
    /// <summary>
    /// Taken from the converter itself, so the expected strings follow if the prefix changes.
    /// </summary>
    private const char P = CanvasTextMarkup.CommandPrefix;

    /// <summary>
    /// A closing colour tag writes "cd" only when no outer colour is open; otherwise it repeats the
    /// outer one. For the same reason slashes inside red text are separated by the red command, as
    /// "cd" would end the colour. A prefix character in the source is dropped, so text cannot start
    /// a command.
    /// </summary>
    public static TheoryData<string, string> Conversions => new()
    {
        { "a/b /c[#fff] /", "a/b /c[#fff] /" },                            // slashes are plain text
        { "https://x", $"https:/{P}cd/x" },                                  // a pair is kept apart by a command that changes nothing
        { "<color=#ff0000>a///b</color>", $"{P}c[#FF0000]a/{P}c[#FF0000]/{P}c[#FF0000]/b" },
        { "<color=#ff0000>x</color>y", $"{P}c[#FF0000]x{P}cdy" },
        { "<color=red>a<color=#00FF00>b</color>c</color>", $"{P}c[#FF0000]a{P}c[#00FF00]b{P}c[#FF0000]c" },
        { "<font=\"TitleSlabBold\">城堡</font>!", $"{P}f[TitleSlabBold]城堡{P}fd!" },
        { "get <sprite=\"currency-icons\" index=2> now", $"get {P}i[currency-icons:2] now" },
        { "<b>two</b>\nlines", $"two{P}nlines" },
        { $"odd{P}char", "oddchar" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void GameTagsBecomeLayoutCommandsAndOtherTextStaysPlain(string source, string expected)
    {
        Assert.Equal(expected, CanvasTextMarkup.ToLayoutText(source, rich: true));
    }

    [Theory]
    [InlineData("https://castellan.example", true)]
    [InlineData("a///b", false)]
    [InlineData("//", true)]
    public void EverySlashOfATextIsLaidOutToBeDrawn(string text, bool rich)
    {
        using var host = new HeadlessHost();
        using var fonts = new FontLibrary();
        var layout = CanvasTextMarkup.Layout(fonts, null, CanvasTextMarkup.ToLayoutText(text, rich), null, 40, null);
        // Joins the text of the laid-out chunks, so a slash swallowed as a command would be
        // missing from the result.
        var drawn = string.Concat(layout.Lines.SelectMany(l => l.Chunks).OfType<FontStashSharp.RichText.TextChunk>().Select(c => c.Text));
        Assert.Equal(text, drawn);
    }

    [Fact]
    public void RealFontsMeasureSlashesAsTextAndWrapChineseAndLatin()
    {
        using var host = new HeadlessHost();
        using var fonts = new FontLibrary();
        var m = new FontTextMeasurer(fonts);
        var plain = m.Measure("12", "", 40, false, true, 0, 1);
        var slashed = m.Measure("1/c2", "", 40, false, true, 0, 1);
        // If "/c" were taken as a command, the width would be close to that of "12".
        Assert.True(slashed.X > plain.X * 1.5f, $"'1/c2' is four characters wide: {slashed.X} vs {plain.X}");

        var line = m.Measure("重建王国 rebuild the kingdom", "", 40, false, true, 0, 1);
        // A width of 0 above means no limit; here half the single line's width forces a break.
        var wrapped = m.Measure("重建王国 rebuild the kingdom", "", 40, false, true, line.X / 2, 1);
        Assert.True(wrapped.Y >= line.Y * 1.8f, $"wrapped at half its width it takes two lines or more: {wrapped.Y} vs {line.Y}");
        Assert.True(wrapped.X <= line.X / 2 + 1);
    }

    [Fact]
    public void Bold_text_takes_the_bold_face_and_only_the_face_without_one_is_widened()
    {
        using var host = new HeadlessHost();
        using var fonts = new FontLibrary();
        // The flag marks faces that are widened artificially because they have no bold file.
        Assert.Equal(new[] { ("Lato-Bold.ttf", false), ("DroidSansFallbackFull.ttf", true) }, fonts.BoldFiles(""));
        Assert.Equal(new[] { ("RobotoSlab-Bold.ttf", false), ("DroidSansFallbackFull.ttf", true) }, fonts.BoldFiles("TitleSlabBold")); // heavy already
        Assert.NotSame(fonts.Get("", bold: true), fonts.Get(""));

        var m = new FontTextMeasurer(fonts);
        var latin = m.Measure("Rebuild the kingdom", "", 40, false, false, 0, 1).X;
        var latinBold = m.Measure("Rebuild the kingdom", "", 40, true, false, 0, 1).X;
        Assert.InRange(latinBold / latin, 1.005f, 1.1f); // Lato Bold: a little wider than Semibold, no widening added
        var chinese = m.Measure("重建王国", "", 40, false, false, 0, 1).X;
        var chineseBold = m.Measure("重建王国", "", 40, true, false, 0, 1).X;
        // Four glyphs each grow by one stroke; the last argument allows 1 px of difference for the
        // whole text.
        Assert.Equal(chinese + 4 * SyntheticBoldSource.Stroke(40), chineseBold, 1f); // each glyph one stroke wider
    }

    [Fact]
    public void Widening_spreads_each_pixel_over_its_right_neighbours()
    {
        byte[] plain = { 0, 200, 0, 0, 90, 0 };   // two rows of three
        var output = new byte[2 * 5];
        // Rows of 3 pixels spread by 2 need 3 + 2 = 5 columns in the output. The 200 in column 1
        // fills columns 1 to 3 at full strength and does not run into the next row.
        SyntheticBoldSource.Widen(plain, 3, 2, 2, output, 0, 5);
        Assert.Equal(new byte[] { 0, 200, 200, 200, 0, 0, 90, 90, 90, 0 }, output);
    }
}
