using System.Globalization;
using System.Text;

namespace Kavrel;

/// <summary>Amounts as the player sees them, in the player's current culture (its decimal separator and minus sign).</summary>
public static class StringExtension
{
    /// <summary>1500 → "1.5k", 2345678 → "2.35m", 999.6 → "1000". Negative values are not shortened.</summary>
    public static string FormatShortNumber(this double value)
    {
        var culture = CultureInfo.CurrentCulture;
        if (value >= 1_000_000_000d) return string.Format(culture, "{0:0.##}b", value / 1_000_000_000d);
        if (value >= 1_000_000d) return string.Format(culture, "{0:0.##}m", value / 1_000_000d);
        if (value >= 1_000d) return string.Format(culture, "{0:0.##}k", value / 1_000d);
        // Halves go away from zero (2.5 → "3", -0.5 → "-1"); adding zero turns a negative zero into "0".
        return (Math.Round(value, MidpointRounding.AwayFromZero) + 0d).ToString("0", culture);
    }

    /// <summary>Digits grouped in threes by blanks: 1234567 → "1 234 567". The minus sign counts as a character.</summary>
    public static string FormatGroupedNumber(this long value)
    {
        string text = value.ToString(CultureInfo.CurrentCulture);
        var result = new StringBuilder(text.Length + text.Length / 3);
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0 && (text.Length - i) % 3 == 0) result.Append(' ');
            result.Append(text[i]);
        }
        return result.ToString();
    }
}
