using Castellan.Engine;
using Castellan.Engine.SaveFiles;

namespace Castellan.Game.Core;

/// <summary>
/// The game's facade over the save file. Every key gets <see cref="PREFIX"/> in front; a null key is the
/// empty key. Values are saved by their owners on every change; the changes of one frame reach the disk in
/// one write at the frame's end.
/// </summary>
public static class SaveSystem
{
    public const string PREFIX = "";

    private static string Key(string key) => PREFIX + (key ?? "");

    /// <summary>The stored value; call it only after <see cref="KeyExists"/> has confirmed the key.</summary>
    public static T Load<T>(string key) => SaveFile.Load<T>(Key(key));

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public static T Load<T>(string key, T defaultValue) => SaveFile.Load(Key(key), defaultValue);

    /// <summary>Reads the key, telling an absent key from a present one that neither the file nor its backup can give.</summary>
    public static SaveReadStatus TryLoad<T>(string key, out T value) => SaveFile.TryLoad(Key(key), out value);

    /// <summary>Reads the key; a value <paramref name="accept"/> refuses counts as damaged, like one that cannot be read.</summary>
    public static SaveReadStatus TryLoad<T>(string key, out T value, Predicate<T> accept) => SaveFile.TryLoad(Key(key), out value, accept);

    /// <summary>Reads a list record by record; the records that cannot be read are kept in the file and written back as they are.</summary>
    public static SaveReadStatus TryLoadList<T>(string key, out SaveRecords<T> records) => SaveFile.TryLoadList(Key(key), out records);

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
