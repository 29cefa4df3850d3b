/*
 * Covers the number and time formatting extensions, then the random, shuffle, screen and vector
 * helpers. Separators depend on the current culture, so FormattingTests holds a CultureScope for
 * the length of each test, and the culture test opens a second one inside it. The helpers that use
 * random numbers or the screen size run inside a HeadlessHost, which the test disposes at its end.
 */
using System.Globalization;

namespace Kavrel.Tests;

/// <summary>Sets the current culture for one test and puts the earlier one back.</summary>
public sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the culture before it
    /// is replaced.
    /// </summary>
    private readonly CultureInfo _before = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _before;
}

/// <summary>The tables are written in the invariant culture; the culture tests pin others.</summary>
public class FormattingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each data row and disposes it afterwards, so each row
    /// starts with this culture.
    /// </summary>
    private readonly CultureScope _culture = new("");

    public void Dispose() => _culture.Dispose();

    /// <summary>
    /// The suffix is chosen from the unrounded value: 999.6 is below 1000, so it rounds to "1000"
    /// and not "1k". Scaled values keep at most two decimals, as 1125 / 1000 = 1.125 gives "1.13k".
    /// Billions are the last step, hence "1250b".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(999.6, "1000")]
    [InlineData(0.5, "1")]      // halves away from zero
    [InlineData(2.5, "3")]
    [InlineData(3.5, "4")]
    [InlineData(0.49, "0")]
    [InlineData(-0.4, "0")]     // never "-0"
    [InlineData(-0.5, "-1")]
    [InlineData(-2.5, "-3")]
    [InlineData(999.5, "1000")]
    [InlineData(1125, "1.13k")]
    [InlineData(-5000, "-5000")] // negatives are never shortened
    [InlineData(1000, "1k")]
    [InlineData(1234, "1.23k")]
    [InlineData(1500, "1.5k")]
    [InlineData(1_000_000, "1m")]
    [InlineData(2_345_678, "2.35m")]
    [InlineData(3_000_000_000, "3b")]
    [InlineData(1_250_000_000_000, "1250b")]
    public void FormatShortNumber(double value, string expected) => Assert.Equal(expected, value.FormatShortNumber());

    [Theory]
    // culture, value, text: the decimal separator is the culture's; the steps and suffixes are not
    [InlineData("de-DE", 1500, "1,5k")]
    [InlineData("de-DE", 2_345_678, "2,35m")]
    [InlineData("de-DE", 999.6, "1000")]
    [InlineData("fr-FR", 3_250_000_000, "3,25b")]
    [InlineData("en-US", 1234, "1.23k")]
    public void FormatShortNumber_uses_the_current_culture(string culture, double value, string expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected, value.FormatShortNumber());
    }

    /// <summary>
    /// A blank follows the minus sign only when the digits are grouped: -123456 gives "- 123 456",
    /// but -12 gives "-12".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(123, "123")]
    [InlineData(1000, "1 000")]
    [InlineData(1234567, "1 234 567")]
    [InlineData(-123456, "- 123 456")]
    [InlineData(-12, "-12")]
    public void FormatGroupedNumber(long value, string expected) => Assert.Equal(expected, value.FormatGroupedNumber());

    /// <summary>
    /// From one day on, the hours still count the whole duration: 90,000 s is 25 h and gives "1d
    /// 25:00:00". The short form keeps the two largest units and pads the second to two digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00", "0s")]
    [InlineData(7, "00:00:07", "7s")]
    [InlineData(60, "00:01:00", "1m 00s")]
    [InlineData(125, "00:02:05", "2m 05s")]
    [InlineData(3600, "01:00:00", "1h 00m")]
    [InlineData(3725, "01:02:05", "1h 02m")]
    [InlineData(86_400, "1d 24:00:00", "1d 24h")]
    [InlineData(90_000, "1d 25:00:00", "1d 25h")]
    public void Timers_and_short_durations(long seconds, string timer, string shortDuration)
    {
        Assert.Equal(timer, seconds.ToTimerString());
        Assert.Equal(shortDuration, seconds.ToShortDurationString());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(4321, 432)]
    public void DropLastDigit(int n, int expected) => Assert.Equal(expected, n.DropLastDigit());
}

public class RandomAndScreenHelperTests
{
    [Fact]
    public void Random_digits_drawn_in_the_same_tick_differ_and_counts_below_one_append_nothing()
    {
        using var host = new HeadlessHost();
        // Both calls fall close together, so a generator seeded from the clock on each call could
        // repeat itself. With 12 digits a chance match is about one in 10^12.
        var a = "id".AppendRandomDigits(12);
        var b = "id".AppendRandomDigits(12);
        Assert.Matches("^id[0-9]{12}$", a);
        Assert.NotEqual(a, b);
        Assert.Equal("id", "id".AppendRandomDigits(0));
        Assert.Equal("id", "id".AppendRandomDigits(-3));
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_is_repeatable_with_a_seed()
    {
        using var host = new HeadlessHost();
        List<int> Shuffled(int seed)
        {
            // Seeding right before the shuffle makes both runs draw the same numbers, whatever was
            // drawn earlier.
            GameRandom.Seed(seed);
            var list = Enumerable.Range(0, 20).ToList();
            list.Shuffle();
            return list;
        }
        var first = Shuffled(7);
        Assert.Equal(first, Shuffled(7));
        Assert.Equal(Enumerable.Range(0, 20), first.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), first);
    }

    /// <summary>
    /// The width to height ratios are about 1.78, 1.6 and 1.33, and only the last counts as narrow.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1600, 1000, false)]
    [InlineData(1024, 768, true)]
    public void IsNarrowScreen(int width, int height, bool narrow)
    {
        using var host = new HeadlessHost(width: width, height: height);
        Assert.Equal(narrow, ScreenExtension.IsNarrowScreen());
    }
}

public class Vector3ExtensionsTests
{
    /// <summary>
    /// Unlike FormatShortNumber, where 2.5 becomes 3, a half goes to the even neighbour here: 2.5
    /// to 2 and 3.5 to 4.
    /// </summary>
    [Fact]
    public void RoundToInt_sends_halves_to_even()
    {
        var rounded = new System.Numerics.Vector3(2.5f, 3.5f, -2.5f).RoundToInt();
        Assert.Equal(new Vector3Int(2, 4, -2), rounded);
        Assert.Equal(new Vector3Int(1, -1, 0), new System.Numerics.Vector3(0.6f, -0.6f, 0.4f).RoundToInt());
    }
}
