namespace Castellan.Engine.SaveFiles;

/// <summary>
/// The game's save file: one <see cref="SaveFileStore"/> in the data folder, shared by every caller
/// (the game's save system, the building timers, the tutorial graphs), so there is one cache of the file.
/// </summary>
public static class SaveFile
{
    private static SaveFileStore? s_store;
    private static string? s_folder;

    static SaveFile()
    {
        Runtime.OnReset(Reset);
    }

    /// <summary>The folder of the save file: <see cref="DataPaths.Root"/> unless set.</summary>
    public static string Folder
    {
        get => s_folder ?? DefaultFolder();
        set
        {
            s_folder = value == null ? null : Path.GetFullPath(value);
        }
    }

    /// <summary>The store for the current folder, opened on first use.</summary>
    public static SaveFileStore Store
    {
        get
        {
            var folder = Folder;
            if (s_store == null || s_store.Folder != folder) s_store = new SaveFileStore(folder);
            return s_store;
        }
    }

    public static void Save<T>(string key, T value) => Store.Save(key, value);
    public static T Load<T>(string key) => Store.Load<T>(key);
    public static T Load<T>(string key, T defaultValue) => Store.Load(key, defaultValue);
    public static bool KeyExists(string key) => Store.KeyExists(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteFile() => Store.DeleteFile();

    /// <summary>Forgets the open store and the folder setting (a clean engine starts from here).</summary>
    public static void Reset()
    {
        s_store = null;
        s_folder = null;
    }

    private static string DefaultFolder() => DataPaths.Root;
}
