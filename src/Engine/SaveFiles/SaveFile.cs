namespace Castellan.Engine.SaveFiles;

/// <summary>
/// The game's save file: one <see cref="SaveFileStore"/> in the data folder, shared by every caller
/// (the game's save system, the building timers, the tutorial graphs), so there is one cache of the file.
/// Inside a frame, saves are gathered and written once at the frame's end (<see cref="FramePhase.FrameEnd"/>),
/// so one action that changes several keys costs one write and a crash loses at most that frame; outside a
/// frame every save is written at once.
/// </summary>
public static class SaveFile
{
    private static SaveFileStore? s_store;
    private static string? s_folder;

    static SaveFile()
    {
        Runtime.OnReset(Reset);
        Runtime.AddPhaseHook(FramePhase.FrameEnd, "SaveFile", Flush);
        ListenForQuit();
    }

    // Closing the game is the last chance to write what a failed write left. An engine reset drops the
    // application's listeners, so the listener is set again after each.
    private static void ListenForQuit()
    {
        Application.Quitting -= OnQuitting;
        Application.Quitting += OnQuitting;
    }

    private static void OnQuitting() => s_store?.Flush(retryFailed: true);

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
            if (s_store == null || s_store.Folder != folder)
            {
                s_store?.Flush();
                s_store = new SaveFileStore(folder) { DeferWrites = static () => Runtime.InFrame };
            }
            return s_store;
        }
    }

    /// <summary>Why the last write of the save file failed; null while writes succeed.</summary>
    public static SaveWriteError? LastWriteError => s_store?.LastWriteError;

    public static void Save<T>(string key, T value) => Store.Save(key, value);
    public static T Load<T>(string key) => Store.Load<T>(key);
    public static T Load<T>(string key, T defaultValue) => Store.Load(key, defaultValue);
    public static SaveReadStatus TryLoad<T>(string key, out T value) => Store.TryLoad(key, out value);
    public static SaveReadStatus TryLoad<T>(string key, out T value, Predicate<T>? accept) => Store.TryLoad(key, out value, accept);
    public static SaveReadStatus TryLoadList<T>(string key, out SaveRecords<T> records) => Store.TryLoadList(key, out records);
    public static bool KeyExists(string key) => Store.KeyExists(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteFile() => Store.DeleteFile();

    /// <summary>
    /// Moves the save, its backup and its damaged copies into a new folder beside them named by the date, so that
    /// the next start begins a new game with nothing of the old one deleted. Nothing is written to the moved files
    /// afterwards in this run. Gives the folder, or null when nothing could be moved.
    /// </summary>
    public static string? MoveAllAside()
    {
        var store = Store;
        store.Freeze("the save was moved aside");
        var files = new[] { store.FilePath, store.BackupPath }.Where(p => FileKinds.Of(p) != FileKind.Missing)
            .Concat(Directory.Exists(store.Folder) ? Directory.EnumerateFileSystemEntries(store.Folder, store.FileName + ".*damaged-*") : [])
            .Distinct().ToList();
        return files.Count == 0 ? null : SaveFileStore.MoveAside(store.Folder, files);
    }

    /// <summary>Writes the changes waiting for the frame's end.</summary>
    public static void Flush() => s_store?.Flush();

    /// <summary>Stops every write of the save file for the rest of the run.</summary>
    public static void Freeze(string reason) => Store.Freeze(reason);

    /// <summary>Writes what is waiting (trying once more what a failed write left), then forgets the open store and the folder setting (a clean engine starts from here).</summary>
    public static void Reset()
    {
        s_store?.Flush(retryFailed: true);
        s_store = null;
        s_folder = null;
        ListenForQuit();
    }

    private static string DefaultFolder() => DataPaths.Root;
}
