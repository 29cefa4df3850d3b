/*
 * Gives typed access to StoredSettings by string or enum key. Each public method first builds the
 * stored key through Key; setters then write directly, while getters go through the private reader
 * of their type. Those readers expect a key that already carries the prefix, so passing them a raw
 * key would miss the entry.
 */
using Castellan.Engine;

namespace Kavrel;

/// <summary>
/// The engine's stored settings under an optional key prefix. Booleans are stored as 1 and 0; every write
/// is saved at once. Reads give the default when the key is absent.
/// </summary>
public static class PlayerPrefsManager
{
    /// <summary>
    /// Read again on every call, so a change takes effect at once but moves nothing: with "p1_" the
    /// key "gold" is stored as "p1_gold", and after a change to "p2_" that value is no longer
    /// found.
    /// </summary>
    public static string Prefix = "";

    private static string Key(string key) => Prefix + key;
    /// <summary>
    /// An enum key is stored by its member name, not its number. Renaming a member therefore
    /// orphans its saved value, and members of the same name in two enums share one entry, as does
    /// a string key with the same text.
    /// </summary>
    private static string Key(Enum key) => Prefix + key;

    public static bool HasKey(string key) => StoredSettings.HasKey(Key(key));
    public static bool HasKey(Enum key) => StoredSettings.HasKey(Key(key));

    /// <summary>
    /// Shares the integer storage, so GetUserInt reads a stored true as 1.
    /// </summary>
    public static void SetUserData(string key, bool value) => StoredSettings.SetInt(Key(key), value ? 1 : 0);
    public static void SetUserData(string key, int value) => StoredSettings.SetInt(Key(key), value);
    public static void SetUserData(string key, float value) => StoredSettings.SetFloat(Key(key), value);
    public static void SetUserData(string key, string value) => StoredSettings.SetString(Key(key), value);
    public static void SetUserData(Enum key, bool value) => StoredSettings.SetInt(Key(key), value ? 1 : 0);
    public static void SetUserData(Enum key, int value) => StoredSettings.SetInt(Key(key), value);
    public static void SetUserData(Enum key, float value) => StoredSettings.SetFloat(Key(key), value);
    public static void SetUserData(Enum key, string value) => StoredSettings.SetString(Key(key), value);

    public static bool GetUserBool(string key, bool defaultValue = false) => GetBool(Key(key), defaultValue);
    public static int GetUserInt(string key, int defaultValue = 0) => GetInt(Key(key), defaultValue);
    public static float GetUserFloat(string key, float defaultValue = 0f) => GetFloat(Key(key), defaultValue);
    public static string GetUserString(string key, string defaultValue = "") => GetString(Key(key), defaultValue);
    public static bool GetUserBool(Enum key, bool defaultValue = false) => GetBool(Key(key), defaultValue);
    public static int GetUserInt(Enum key, int defaultValue = 0) => GetInt(Key(key), defaultValue);
    public static float GetUserFloat(Enum key, float defaultValue = 0f) => GetFloat(Key(key), defaultValue);
    public static string GetUserString(Enum key, string defaultValue = "") => GetString(Key(key), defaultValue);

    /// <summary>
    /// Any stored number above zero counts as true, so 5 gives true and -1 gives false.
    /// </summary>
    private static bool GetBool(string key, bool defaultValue) =>
        StoredSettings.HasKey(key) ? StoredSettings.GetInt(key) > 0 : defaultValue;

    private static int GetInt(string key, int defaultValue) =>
        StoredSettings.HasKey(key) ? StoredSettings.GetInt(key, defaultValue) : defaultValue;

    private static float GetFloat(string key, float defaultValue) =>
        StoredSettings.HasKey(key) ? StoredSettings.GetFloat(key, defaultValue) : defaultValue;

    private static string GetString(string key, string defaultValue) =>
        StoredSettings.HasKey(key) ? StoredSettings.GetString(key, defaultValue) : defaultValue;
}
