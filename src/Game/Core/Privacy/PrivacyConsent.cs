using Castellan.Engine;

namespace Castellan.Game.Core;

/// <summary>The kinds of data use the player can refuse; each is one switch of the consent screen.</summary>
public enum ConsentKind
{
    Advertising,
    Analytics,
    CrashReports,
}

/// <summary>
/// The player's privacy answer, kept in the stored settings: one key per switch ("SlidingToogle" and the kind's
/// name; 1 = off, 0 or absent = on) and whether the consent screen was answered at all. Until it was, nothing is
/// allowed. These keys outlive every wipe of the saved progress (<see cref="WipeSettingsKeepingConsent"/>).
///
/// The answer counts only from a settings file that read cleanly: when the file was damaged, or one of the answer's
/// keys is not what the game writes (a damaged name, a value of another kind), a damaged key could have held a
/// refusal, so the answer is forgotten: the file is kept aside, every switch is stored off and the consent screen
/// asks again, saying why (<see cref="AnswerLost"/>).
/// </summary>
public static class PrivacyConsent
{
    public const string AnsweredKey = "PrivacyConsentAnswered";
    private const string AnsweredPrefix = "PrivacyConsent";

    private static int s_checkedRead = -1;

    static PrivacyConsent() => Runtime.OnReset(() => { s_checkedRead = -1; AnswerLost = false; });

    /// <summary>True from the moment a damaged answer was forgotten until the player answers again.</summary>
    public static bool AnswerLost { get; private set; }

    public static string KeyOf(ConsentKind kind) => SlidingToggle.KeyPrefix + kind;

    public static bool IsAnswered
    {
        get
        {
            CheckStoredAnswer();
            return StoredSettings.GetInt(AnsweredKey, 0) == 1;
        }
    }

    /// <summary>The switch's position: on unless switched off.</summary>
    public static bool IsOn(ConsentKind kind)
    {
        CheckStoredAnswer();
        return StoredSettings.GetInt(KeyOf(kind), 0) == 0;
    }

    public static bool Allows(ConsentKind kind) => IsAnswered && IsOn(kind);

    /// <summary>The player answered the consent screen: the switches' positions take effect.</summary>
    public static void Answer()
    {
        CheckStoredAnswer();
        StoredSettings.SetInt(AnsweredKey, 1);
        AnswerLost = false;
        Apply();
    }

    /// <summary>Tells the analytics service what it may record.</summary>
    public static void Apply() => AnalyticsSdk.SetConsent(Allows(ConsentKind.Analytics), Allows(ConsentKind.CrashReports));

    public static bool IsConsentKey(string key) =>
        key == AnsweredKey || key.StartsWith(SlidingToggle.KeyPrefix, StringComparison.Ordinal);

    /// <summary>Clears the stored settings except the privacy answer, which belongs to the player and not to a game.</summary>
    public static void WipeSettingsKeepingConsent() => StoredSettings.DeleteAllExcept(IsConsentKey);

    /// <summary>Forgets an answer that was not read back whole (once per settings file read).</summary>
    private static void CheckStoredAnswer()
    {
        if (StoredSettings.Reads == s_checkedRead) return;
        s_checkedRead = StoredSettings.Reads;
        var damage = StoredSettings.ReadDamage;
        var why = damage?.Problem ?? WhyAnswerUnreadable();
        if (why == null) return;

        var kept = damage?.KeptAs ?? StoredSettings.KeepDamagedCopy();
        Log.Error($"The privacy answer in the stored settings could not be read ({why}); the file was kept as {kept ?? "(nothing)"} and the consent screen asks again with every switch off");
        AnswerLost = true;
        foreach (var key in StoredSettings.Keys().Where(IsAnswerLike)) StoredSettings.DeleteKey(key);
        foreach (var kind in Enum.GetValues<ConsentKind>()) StoredSettings.SetInt(KeyOf(kind), 1);
    }

    // A key of the answer that the game would not have written: a value that is not an int, or a name one or two
    // letters away from one of the answer's (other switches of the same kind may store their own keys).
    private static string? WhyAnswerUnreadable()
    {
        var known = Enum.GetValues<ConsentKind>().Select(KeyOf).Append(AnsweredKey).ToList();
        foreach (var key in StoredSettings.Keys().Where(IsAnswerLike))
        {
            if (known.Contains(key))
            {
                if (!StoredSettings.HasInt(key)) return $"\"{key}\" does not hold a whole number";
            }
            else if (known.Any(k => Distance(k, key) <= 2)) return $"\"{key}\" is a damaged name of an answer's key";
        }
        return null;
    }

    private static bool IsAnswerLike(string key) =>
        key.StartsWith(AnsweredPrefix, StringComparison.Ordinal) || key.StartsWith(SlidingToggle.KeyPrefix, StringComparison.Ordinal);

    // The number of letters to add, remove or change to turn one text into the other.
    private static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 2) return 3;
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
