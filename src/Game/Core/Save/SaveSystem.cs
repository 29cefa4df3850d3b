using Castellan.Engine;
using Castellan.Engine.SaveFiles;

namespace Castellan.Game.Core;

/// <summary>
/// The game's facade over the save file. Every key gets <see cref="PREFIX"/> in front; a null key is the
/// empty key. Values are written at once, by their owners, on every change.
/// </summary>
public static class SaveSystem
{
    public const string PREFIX = "";

    private static string Key(string key) => PREFIX + (key ?? "");

    /// <summary>The stored value; call it only after <see cref="KeyExists"/> has confirmed the key.</summary>
    public static T Load<T>(string key) => SaveFile.Load<T>(Key(key));

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public static T Load<T>(string key, T defaultValue) => SaveFile.Load(Key(key), defaultValue);

    public static void Save<T>(string key, T value) => SaveFile.Save(Key(key), value);

    public static bool KeyExists(string key) => SaveFile.KeyExists(Key(key));

    public static void DeleteKey(string key) => SaveFile.DeleteKey(Key(key));

    /// <summary>Clears the engine's stored settings (all but the player's privacy answer), then deletes the save file.</summary>
    public static void DeleteAll()
    {
        PrivacyConsent.WipeSettingsKeepingConsent();
        SaveFile.DeleteFile();
    }
}
