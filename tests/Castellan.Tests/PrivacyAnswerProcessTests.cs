/*
 * Starts the built game on a crafted save and a chosen settings file, then judges it by its log,
 * the files it leaves and pixels of its screenshot. The damaged files must lead back to the
 * consent screen with the switches off, while a readable file with a name missing must go on to
 * the city. Both tests keep the data folder inside the headless host's own folder.
 */
using System.Text;
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Castellan.Tests;

/// <summary>A privacy answer read back from a damaged settings file, in the built game: it counts as no answer.</summary>
public class PrivacyAnswerProcessTests
{
    /// <summary>
    /// A stored 1 under a switch's name means off; a name that is absent counts as on. Losing one
    /// name unnoticed would therefore turn a refusal into consent.
    /// </summary>
    private const string Refused = "{\"ints\":{\"PrivacyConsentAnswered\":1,\"SlidingToogleAdvertising\":1,\"SlidingToogleAnalytics\":1,\"SlidingToogleCrashReports\":1}}";

    /// <summary>
    /// Rows hold raw bytes, as a lone 0xFF cannot be written as UTF-8 text. The label only goes
    /// into failure messages. The cut at 40 characters ends inside the second name, just after its
    /// first three letters.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedAnswers() => new()
    {
        // one byte of a refusal's name damaged: the name is no longer text
        { "a damaged byte in a name", Bytes(Refused.Replace("SlidingToogleAnalytics\"", "SlidingToogleAnalytic\xff\"")) },
        // ... or still text, but a name the game never writes
        { "a changed letter in a name", Bytes(Refused.Replace("SlidingToogleAnalytics", "SlidingToogleAnalyticz")) },
        { "the ints are not a table", Bytes("{\"ints\":5}") },
        { "a refusal of another kind", Bytes(Refused.Replace("\"SlidingToogleAnalytics\":1", "\"SlidingToogleAnalytics\":\"1\"")) },
        { "a file cut short", Bytes(Refused[..40]) },
    };

    [Theory]
    [MemberData(nameof(DamagedAnswers))]
    public void A_damaged_answer_asks_again_with_every_switch_off_says_why_and_keeps_the_file(string damage, byte[] settings)
    {
        using var host = new Castellan.Engine.HeadlessHost();
        var data = Path.Combine(host.DataFolder, "data");
        var city = new CraftedCity(Path.Combine(data, "castellan"));
        city.WriteSave();
        File.WriteAllBytes(city.SettingsPath, settings);

        var png = Path.Combine(host.DataFolder, "shot.png");
        var (exit, output) = GameProcess.Run(data, "--screenshot", png, "--frames", "1200");
        Assert.True(exit == 0, $"{damage}: exit {exit}\n{output}");

        // Nothing was kept, and the game waits on the consent screen instead of going to the city.
        Assert.False(File.Exists(Path.Combine(city.Saves, "analytics.jsonl")), $"{damage}: analytics were kept\n{output}");
        // The wildcard stands for whatever suffix the game adds. Exactly one copy is expected,
        // byte for byte what was written above.
        var kept = Directory.GetFiles(city.Saves, "settings.json.damaged-*");
        Assert.True(kept.Length == 1, $"{damage}: the damaged file is kept aside once ({kept.Length})\n{output}");
        Assert.Equal(settings, File.ReadAllBytes(kept[0]));
        // The settings file has been written anew by now: the answered mark is gone, so the
        // question comes again, and the three switches are stored as 1, off.
        var ints = city.ReadSettings()["ints"]!.AsObject();
        Assert.False(ints.ContainsKey("PrivacyConsentAnswered"), damage);
        foreach (var kind in new[] { "Advertising", "Analytics", "CrashReports" }) Assert.Equal(1, (int)ints["SlidingToogle" + kind]!);

        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        foreach (var y in new[] { 227, 293, 360 })
        {
            // The three rows are fixed places on the consent screen, so moving its layout or
            // changing the window size means measuring them again. Grey is taken as neighbouring
            // channels less than 12 apart.
            var (r, g, b) = Pixel(image, 960, y);
            Assert.True(Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12, $"{damage}: the switch at y {y} is off, grey (saw {r},{g},{b})");
        }
        // The red line that says the earlier answer could not be read, under the advertising identifier.
        var red = 0;
        // Only one row of 480 pixels is scanned and glyphs cover just part of it, so a little over
        // 20 red pixels is enough.
        for (var x = 400; x < 880; x++)
        {
            var (r, g, b) = Pixel(image, x, 573);
            if (r > 120 && g < 90 && b < 90) red++;
        }
        Assert.True(red > 20, $"{damage}: the notice of the lost answer is shown ({red} red pixels)");
    }

    /// <summary>
    /// The counterpart of the damaged cases: the analytics name is absent from a readable file, so
    /// analytics stay on and their file is written, and nothing is set aside.
    /// </summary>
    [Fact]
    public void A_clean_file_keeps_the_absent_means_on_rule()
    {
        using var host = new Castellan.Engine.HeadlessHost();
        var data = Path.Combine(host.DataFolder, "data");
        var city = new CraftedCity(Path.Combine(data, "castellan"));
        city.WriteSave();
        File.WriteAllText(city.SettingsPath, "{\"ints\":{\"PrivacyConsentAnswered\":1,\"SlidingToogleAdvertising\":1}}");

        var (exit, output) = GameProcess.Run(data, "--screenshot", Path.Combine(host.DataFolder, "shot.png"), "--frames", "1800");
        Assert.True(exit == 0, $"exit {exit}\n{output}");
        Assert.Contains("InCity", output);
        Assert.True(File.Exists(Path.Combine(city.Saves, "analytics.jsonl")), output);
        Assert.Empty(Directory.GetFiles(city.Saves, "settings.json.damaged-*"));
    }

    /// <summary>
    /// Text holding U+00FF is encoded as Latin-1, which gives the single byte 0xFF, never valid in
    /// UTF-8. Encoding it as UTF-8 would give the two bytes C3 BF, a proper letter, and the name
    /// would remain readable text.
    /// </summary>
    private static byte[] Bytes(string text) => Encoding.Latin1.GetBytes(text.Replace("\xff", "\u00ff")) is var latin && text.Contains('\xff')
        ? latin
        : Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Rows run from the top with three bytes a pixel: in a picture 1280 wide, (960, 227) starts at
    /// (227 * 1280 + 960) * 3 = 874560.
    /// </summary>
    private static (int r, int g, int b) Pixel(ImageResult image, int x, int y)
    {
        var at = (y * image.Width + x) * 3;
        return (image.Data[at], image.Data[at + 1], image.Data[at + 2]);
    }
}
