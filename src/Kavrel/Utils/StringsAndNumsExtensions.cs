using System.Globalization;

namespace Kavrel;

/// <summary>Timers and durations as the player sees them, in the player's current culture.</summary>
public static class StringsAndNumsExtensions
{
    private readonly struct Parts
    {
        public readonly int Days, Hours, Minutes, Seconds;

        // Computed in single precision; Hours is the total of whole hours, not the hours within the day.
        public Parts(long seconds)
        {
            float s = seconds;
            Days = (int)MathF.Floor(s / 86400f);
            Hours = (int)MathF.Floor(s / 3600f);
            float rest = MathF.Floor(s % 3600f);
            Minutes = (int)MathF.Floor(rest / 60f);
            Seconds = (int)MathF.Floor(rest % 60f);
        }
    }

    /// <summary>3725 → "01:02:05"; 90000 → "1d 25:00:00" (whole days, then the total hours).</summary>
    public static string ToTimerString(this long seconds)
    {
        var p = new Parts(seconds);
        string days = p.Days > 0 ? p.Days.ToString(CultureInfo.CurrentCulture) + "d " : "";
        return days + string.Format(CultureInfo.CurrentCulture, "{0:D2}:{1:D2}:{2:D2}", p.Hours, p.Minutes, p.Seconds);
    }

    /// <summary>The two largest units: "1d 25h", "1h 02m", "2m 05s", "7s".</summary>
    public static string ToShortDurationString(this long seconds)
    {
        var p = new Parts(seconds);
        var c = CultureInfo.CurrentCulture;
        if (p.Days > 0) return string.Format(c, "{0}d {1:D2}h", p.Days, p.Hours);
        if (p.Hours > 0) return string.Format(c, "{0}h {1:D2}m", p.Hours, p.Minutes);
        if (p.Minutes > 0) return string.Format(c, "{0}m {1:D2}s", p.Minutes, p.Seconds);
        return string.Format(c, "{0}s", p.Seconds);
    }

    /// <summary>Appends <paramref name="count"/> random decimal digits (the game's shared random source).</summary>
    public static string AppendRandomDigits(this string text, int count)
    {
        if (count <= 0) return text;
        var result = new System.Text.StringBuilder(text, text.Length + count);
        for (int i = 0; i < count; i++) result.Append((char)('0' + GameRandom.Range(0, 10)));
        return result.ToString();
    }

    /// <summary>0 below 10, else the number without its last decimal digit (4321 → 432).</summary>
    public static int DropLastDigit(this int n) => n < 10 ? 0 : n / 10;
}
