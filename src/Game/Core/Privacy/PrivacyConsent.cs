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
/// </summary>
public static class PrivacyConsent
{
    public const string AnsweredKey = "PrivacyConsentAnswered";

    public static string KeyOf(ConsentKind kind) => SlidingToggle.KeyPrefix + kind;

    public static bool IsAnswered => StoredSettings.GetInt(AnsweredKey, 0) == 1;

    /// <summary>The switch's position: on unless switched off.</summary>
    public static bool IsOn(ConsentKind kind) => StoredSettings.GetInt(KeyOf(kind), 0) == 0;

    public static bool Allows(ConsentKind kind) => IsAnswered && IsOn(kind);

    /// <summary>The player answered the consent screen: the switches' positions take effect.</summary>
    public static void Answer()
    {
        StoredSettings.SetInt(AnsweredKey, 1);
        Apply();
    }

    /// <summary>Tells the analytics service what it may record.</summary>
    public static void Apply() => AnalyticsSdk.SetConsent(Allows(ConsentKind.Analytics), Allows(ConsentKind.CrashReports));

    public static bool IsConsentKey(string key) =>
        key == AnsweredKey || key.StartsWith(SlidingToggle.KeyPrefix, StringComparison.Ordinal);

    /// <summary>Clears the stored settings except the privacy answer, which belongs to the player and not to a game.</summary>
    public static void WipeSettingsKeepingConsent() => StoredSettings.DeleteAllExcept(IsConsentKey);
}
