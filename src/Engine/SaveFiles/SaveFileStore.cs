using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castellan.Engine.SaveFiles;

/// <summary>How a read of a key went.</summary>
public enum SaveReadStatus
{
    /// <summary>The key holds a value of the kind asked for.</summary>
    Ok,
    /// <summary>There is no such key.</summary>
    Absent,
    /// <summary>The key is there but neither the file nor its backup gives a value of the kind asked for.</summary>
    Unreadable,
}

/// <summary>Why the last write of the file did not happen.</summary>
public enum SaveWriteProblem
{
    DiskFull,
    ReadOnly,
    NoPermission,
    TooLarge,
    Failed,
}

/// <summary>A write that did not reach the disk: what went wrong, and the system's own words for it.</summary>
public sealed record SaveWriteError(SaveWriteProblem Problem, string Message);

/// <summary>A record of a saved list that could not be decoded: its JSON text, kept to be written back as it was.</summary>
public sealed record SaveRawRecord(int Index, string Json, string Error);

/// <summary>A saved list read record by record: the records that decoded, in order, and the ones that did not.</summary>
public sealed class SaveRecords<T>
{
    public List<T> Records { get; } = new();
    public List<SaveRawRecord> Undecoded { get; } = new();
}

/// <summary>
/// A durable store of typed values under text keys: one JSON file in a folder, held in memory.
///
/// Writing: the whole file goes to "&lt;name&gt;.tmp" and is flushed to disk; the current file is then
/// hard-linked (or copied) to "&lt;name&gt;.bak.tmp", which is renamed over "&lt;name&gt;.bak"; last the
/// temporary file is renamed over the file. Each rename is atomic, so a crash at any moment leaves a
/// complete earlier state under the file's name and under the backup's: the file holds the last or the new
/// state, the backup the one before the last or the last. While <see cref="DeferWrites"/> answers true, saves
/// only mark the file changed and <see cref="Flush"/> writes them all at once.
///
/// Reading: only an ordinary file is read (never a folder, a pipe or a device, even through a link), and at most
/// <see cref="MaxFileBytes"/> of it; a byte-order mark in front is read past. A file that cannot be read or parsed
/// (a key twice included), or one over the limit, is moved aside as "&lt;name&gt;.damaged-N" (so nothing overwrites
/// it) and the backup is used instead; a missing file beside a backup is read from the backup too. When the backup
/// is bad as well (or the file is missing and the backup bad), the files stay as they are, the store starts empty
/// and writes nothing (<see cref="Unrecoverable"/>). Writing keeps text as UTF-8 rather than escaping it. A damaged entry of a readable file stays as it is; reading it, or reading a
/// value that does not fit the kind asked for, sets a copy of the file aside and takes the backup's value
/// when the backup reads it. A key that neither gives is held: it is never written over, so a later save
/// cannot replace the player's data with a default. Lists can be read record by record; records that do not
/// decode are kept and written back unchanged after the list's other records. Only the closed set of kinds
/// in <see cref="SaveKind"/> is ever read: the C# type of a value comes from the caller, never from the file.
/// </summary>
public sealed class SaveFileStore
{
    public const string DefaultFileName = "SaveFile.json";
    /// <summary>The largest save file read or written: a sane save is a few hundred kilobytes at most.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;
    private const int FormatVersion = 1;
    private static readonly byte[] s_header = Encoding.UTF8.GetBytes($"{{\"format\":{FormatVersion},\"entries\":{{");
    private static readonly byte[] s_footer = Encoding.UTF8.GetBytes("}}");
    // Text is written as UTF-8, not escaped: a Chinese character takes its 3 bytes, not 6 (the file stays JSON).
    private static readonly JavaScriptEncoder s_encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
    private static readonly JsonSerializerOptions s_writeOptions = new() { Encoder = s_encoder };

    private sealed class Entry(JsonNode? node, byte[] bytes, long size)
    {
        public readonly JsonNode? Node = node;
        public readonly byte[] Bytes = bytes;   // the entry as written: compact UTF-8 JSON
        public readonly long Size = size;       // its share of the file: key, colon, value and comma
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private Dictionary<string, JsonNode?> _backupEntries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SaveRawRecord>> _kept = new(StringComparer.Ordinal);
    private long _entriesSize;
    private bool _opened;
    private bool _copiedAside;
    private bool _dirty;
    private bool _unsaved;
    // Set when a damaged file could not be moved aside: writing would replace it, so nothing is written.
    private bool _writeBlocked;
    // Set when a backup is there but cannot be read: a wipe keeps it aside rather than deleting it.
    private bool _backupDamaged;
    // Set when a backup that must outlive a wipe could not be moved aside: the wipe leaves it in place.
    private bool _keepBackup;
    private string? _frozenBecause;
    private string? _unrecoverable;

    public SaveFileStore(string folder, string fileName = DefaultFileName)
    {
        Folder = folder;
        FileName = fileName;
    }

    public string Folder { get; }
    public string FileName { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public string BackupPath => FilePath + ".bak";
    internal string TempPath => FilePath + ".tmp";
    internal string BackupTempPath => BackupPath + ".tmp";

    /// <summary>Files over this size are refused as damaged, and a save that would make the file larger is refused.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>While this answers true, saves wait for <see cref="Flush"/> (the frame loop's end, for the game's file).</summary>
    public Func<bool>? DeferWrites { get; set; }

    /// <summary>Why the last write failed; null once a write has succeeded (or none has failed).</summary>
    public SaveWriteError? LastWriteError { get; private set; }

    /// <summary>True while changes are waiting for <see cref="Flush"/> or a failed write has not been made good.</summary>
    public bool HasUnsavedChanges => _dirty || _unsaved;

    /// <summary>Set when a save file is there but neither it nor its backup can be read: the store is empty and writes nothing.</summary>
    public string? Unrecoverable
    {
        get
        {
            EnsureOpen();
            return _unrecoverable;
        }
        private set => _unrecoverable = value;
    }

    /// <summary>True once <see cref="Freeze"/> has stopped every write.</summary>
    public bool IsFrozen => _frozenBecause != null;

    /// <summary>Test seam: runs after each step of a write (the names of <see cref="WriteStep"/>).</summary>
    internal Action<WriteStep>? AfterWriteStep { get; set; }

    /// <summary>The steps of a write, in order.</summary>
    internal enum WriteStep { TempWritten, BackupLinked, BackupReplaced, FileReplaced }

    public bool KeyExists(string key)
    {
        EnsureOpen();
        return _entries.ContainsKey(key ?? "");
    }

    /// <summary>True when the key's stored value could not be read and is kept as it is.</summary>
    public bool IsHeld(string key) => _held.Contains(key ?? "");

    /// <summary>The undecodable records of a list that are written back with it.</summary>
    public IReadOnlyList<SaveRawRecord> KeptRecords(string key) =>
        _kept.TryGetValue(key ?? "", out var kept) ? kept : Array.Empty<SaveRawRecord>();

    public void Save<T>(string key, T value)
    {
        key ??= "";
        EnsureOpen();
        if (_held.Contains(key))
        {
            Log.Error($"SaveFile: not saving key \"{key}\": its stored value could not be read and is kept as it was");
            return;
        }
        var why = SaveValueTypes.WhyUnsupported(typeof(T));
        if (why != null)
        {
            Log.Error($"SaveFile: cannot save key \"{key}\": {why}");
            return;
        }

        JsonObject node;
        try
        {
            node = SaveValueCodec.EncodeEntry(value, typeof(T));
            if (_kept.TryGetValue(key, out var kept) && node["value"] is JsonArray array)
                foreach (var raw in kept) array.Add(JsonNode.Parse(raw.Json));
        }
        catch (Exception e) when (e is SaveTypeException or JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"SaveFile: cannot save key \"{key}\": {e.Message}");
            return;
        }

        var entry = MakeEntry(key, node);
        long size = _entriesSize - (_entries.TryGetValue(key, out var old) ? old.Size : 0) + entry.Size;
        if (FileSize(size) > MaxFileBytes)
        {
            var message = $"SaveFile: cannot save key \"{key}\": the file would be {FileSize(size)} bytes, over the limit of {MaxFileBytes}";
            Log.Error(message);
            LastWriteError = new SaveWriteError(SaveWriteProblem.TooLarge, message);
            return;
        }
        Put(key, entry);
        Changed();
    }

    /// <summary>The value under the key; when the key is absent or unreadable, logs an error and gives default.</summary>
    public T Load<T>(string key)
    {
        key ??= "";
        var status = TryLoad<T>(key, out var value);
        if (status == SaveReadStatus.Absent) Log.Error($"SaveFile: there is no key \"{key}\" in {FilePath}");
        return status == SaveReadStatus.Ok ? value : default!;
    }

    /// <summary>The value under the key, or <paramref name="defaultValue"/> when the key is absent or unreadable.</summary>
    public T Load<T>(string key, T defaultValue) =>
        TryLoad<T>(key, out var value) == SaveReadStatus.Ok ? value : defaultValue;

    /// <summary>Reads the key, telling an absent key from one whose value cannot be read from the file or its backup.</summary>
    public SaveReadStatus TryLoad<T>(string key, out T value) => TryLoad(key, out value, accept: null);

    /// <summary>Reads the key as <see cref="TryLoad{T}(string, out T)"/> does; a value that <paramref name="accept"/>
    /// refuses (a time that is not a number) counts as damaged, like one that does not decode.</summary>
    public SaveReadStatus TryLoad<T>(string key, out T value, Predicate<T>? accept)
    {
        key ??= "";
        EnsureOpen();
        value = default!;
        if (!_entries.TryGetValue(key, out var entry)) return SaveReadStatus.Absent;

        var why = SaveValueTypes.WhyUnsupported(typeof(T));
        if (why != null)
        {
            Log.Error($"SaveFile: cannot load key \"{key}\": {why}");
            return SaveReadStatus.Unreadable;
        }
        if (TryDecode(entry.Node, out value, out var error) && Accepted(value, accept, ref error))
        {
            _held.Remove(key);
            return SaveReadStatus.Ok;
        }
        Log.Error($"SaveFile: key \"{key}\" in {FilePath} cannot be read as {typeof(T).Name}: {error}");
        CopyAsideOnce();

        if (_backupEntries.TryGetValue(key, out var backup) && TryDecode(backup, out value, out _) && Accepted(value, accept, ref error))
        {
            Log.Error($"SaveFile: took key \"{key}\" from the backup {BackupPath}");
            _held.Remove(key);
            Put(key, MakeEntry(key, backup));
            Changed();
            return SaveReadStatus.Ok;
        }
        value = default!;
        _held.Add(key);
        return SaveReadStatus.Unreadable;
    }

    /// <summary>
    /// Reads a list record by record: records that cannot be decoded are logged and kept, and every later save
    /// of the key writes them back unchanged after the others. A value that is not a list at all is read as
    /// <see cref="TryLoad{T}"/> reads any value (the backup's list, else the key is held).
    /// </summary>
    public SaveReadStatus TryLoadList<T>(string key, out SaveRecords<T> records)
    {
        key ??= "";
        EnsureOpen();
        records = new SaveRecords<T>();
        if (!_entries.TryGetValue(key, out var entry)) return SaveReadStatus.Absent;
        var why = SaveValueTypes.WhyUnsupported(typeof(List<T>));
        if (why != null)
        {
            Log.Error($"SaveFile: cannot load key \"{key}\": {why}");
            return SaveReadStatus.Unreadable;
        }

        if (!IsListEntry(entry.Node))
        {
            var status = TryLoad<List<T>>(key, out var whole);
            if (status == SaveReadStatus.Ok && whole != null) records.Records.AddRange(whole);
            return status;
        }

        var array = (JsonArray)entry.Node!["value"]!;
        for (int i = 0; i < array.Count; i++)
        {
            try
            {
                records.Records.Add(SaveValueCodec.DecodeElement<T>(array[i]));
            }
            catch (Exception e) when (IsDecodeError(e))
            {
                records.Undecoded.Add(new SaveRawRecord(i, array[i]?.ToJsonString() ?? "null", e.Message));
            }
        }
        _held.Remove(key);
        if (records.Undecoded.Count > 0)
        {
            Log.Error($"SaveFile: {records.Undecoded.Count} of {array.Count} records of key \"{key}\" in {FilePath} cannot be read as {typeof(T).Name}; they are kept as they are");
            CopyAsideOnce();
            _kept[key] = records.Undecoded.ToList();
        }
        else
        {
            _kept.Remove(key);
        }
        return SaveReadStatus.Ok;
    }

    public void DeleteKey(string key)
    {
        key ??= "";
        EnsureOpen();
        _held.Remove(key);
        _kept.Remove(key);
        if (_entries.Remove(key, out var old))
        {
            _entriesSize -= old.Size;
            Changed();
        }
    }

    /// <summary>Forgets every key and deletes the file with its backup (damaged copies are kept, and so are a file
    /// or a backup that could not be read: they are set aside as damaged instead).</summary>
    public void DeleteFile()
    {
        EnsureOpen();
        if (!IsFrozen)
        {
            if (_unrecoverable != null && FileKinds.Of(FilePath) != FileKind.Missing) SetAside(FilePath, copy: false);
            if ((_unrecoverable != null || _backupDamaged) && FileKinds.Of(BackupPath) != FileKind.Missing) SetAside(BackupPath, copy: false);
        }
        bool keepBackup = _keepBackup;
        ForgetContents();
        _dirty = false;
        _opened = true;
        if (IsFrozen)
        {
            Log.Error($"SaveFile: not deleting {FilePath}: {_frozenBecause}");
            return;
        }
        foreach (var path in new[] { FilePath, BackupPath, TempPath, BackupTempPath })
        {
            if (keepBackup && path == BackupPath) continue;
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"SaveFile: could not delete {path}: {e.Message}");
            }
        }
    }

    /// <summary>Reads a key of the backup as it was when the file was opened (Absent when there is no readable backup).</summary>
    public SaveReadStatus TryLoadBackup<T>(string key, out T value)
    {
        EnsureOpen();
        value = default!;
        if (!_backupEntries.TryGetValue(key ?? "", out var node)) return SaveReadStatus.Absent;
        return SaveValueTypes.WhyUnsupported(typeof(T)) == null && TryDecode(node, out value, out _) ? SaveReadStatus.Ok : SaveReadStatus.Unreadable;
    }

    /// <summary>
    /// Moves the backup into a folder of its own named by the date ("set-aside-YYYYMMDD-HHMMSS" beside the file), so
    /// that a wipe the player did not ask for cannot take it. When it cannot be moved, the next
    /// <see cref="DeleteFile"/> leaves it where it is. Gives the folder, or null.
    /// </summary>
    public string? MoveBackupAside()
    {
        EnsureOpen();
        if (FileKinds.Of(BackupPath) == FileKind.Missing) return null;
        var folder = MoveAside(Folder, new[] { BackupPath });
        if (folder == null) _keepBackup = true;
        return folder;
    }

    /// <summary>Moves the given files and folders into a new folder beside them named by the date; never deletes.
    /// Gives the folder, or null when something could not be moved (what was moved stays in the new folder).</summary>
    public static string? MoveAside(string folder, IEnumerable<string> paths)
    {
        try
        {
            var stamp = $"set-aside-{Clock.UtcNow:yyyyMMdd-HHmmss}";
            var target = Path.Combine(folder, stamp);
            for (int n = 2; Directory.Exists(target) || File.Exists(target); n++) target = Path.Combine(folder, $"{stamp}-{n}");
            Directory.CreateDirectory(target);
            foreach (var path in paths)
            {
                var to = Path.Combine(target, Path.GetFileName(path));
                if (Directory.Exists(path)) Directory.Move(path, to);
                else File.Move(path, to);
            }
            Log.Info($"SaveFile: moved {string.Join(", ", paths.Select(Path.GetFileName))} aside into {target}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SaveFile: could not move {string.Join(", ", paths)} aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes what is waiting, then drops the in-memory copy; the next access reads the file again.</summary>
    public void Reload()
    {
        Flush();
        ForgetContents();
        _opened = false;
        _copiedAside = false;
    }

    /// <summary>Drops the in-memory copy of the file and of its backup, and what the last write left behind.</summary>
    private void ForgetContents()
    {
        _entries.Clear();
        _backupEntries.Clear();
        _held.Clear();
        _kept.Clear();
        _entriesSize = 0;
        _unsaved = false;
        _writeBlocked = false;
        _backupDamaged = false;
        _keepBackup = false;
        _unrecoverable = null;
    }

    /// <summary>Writes the changes made since the last write, when there are any; with <paramref name="retryFailed"/>,
    /// also the changes a failed write left unsaved (the game's last chance, when it closes).</summary>
    public void Flush(bool retryFailed = false)
    {
        if (!_dirty && !(retryFailed && _unsaved)) return;
        _dirty = false;
        WriteFile();
    }

    /// <summary>Stops every write and delete from now on (what is waiting is dropped): the player's files stay as they are.</summary>
    public void Freeze(string reason)
    {
        _frozenBecause = reason;
        _dirty = false;
    }

    private void Changed()
    {
        _dirty = true;
        if (DeferWrites?.Invoke() != true) Flush();
    }

    private static bool TryDecode<T>(JsonNode? node, out T value, out string error)
    {
        value = default!;
        error = "";
        try
        {
            if (node is not JsonObject obj || obj["type"] is not JsonValue || !obj.ContainsKey("value"))
                throw new SaveTypeException("the entry is damaged");
            value = (T)SaveValueCodec.DecodeEntry(obj, typeof(T))!;
            return true;
        }
        catch (Exception e) when (IsDecodeError(e))
        {
            error = e.Message;
            return false;
        }
    }

    private static bool Accepted<T>(T value, Predicate<T>? accept, ref string error)
    {
        if (accept == null || accept(value)) return true;
        error = $"the stored value {value} is not one the game can use";
        return false;
    }

    private static bool IsDecodeError(Exception e) =>
        e is SaveTypeException or JsonException or FormatException or InvalidOperationException or InvalidCastException
            or OverflowException or NullReferenceException or NotSupportedException or ArgumentException;

    private static bool IsListEntry(JsonNode? node) =>
        node is JsonObject obj && obj["type"] is JsonValue tag && tag.TryGetValue<string>(out var name) && name == "list"
        && obj["value"] is JsonArray;

    private static Entry MakeEntry(string key, JsonNode? node)
    {
        var bytes = node == null ? "null"u8.ToArray() : Encoding.UTF8.GetBytes(node.ToJsonString(s_writeOptions));
        long keyBytes = JsonEncodedText.Encode(key, s_encoder).EncodedUtf8Bytes.Length + 2;
        return new Entry(node, bytes, keyBytes + 1 + bytes.Length + 1);
    }

    private void Put(string key, Entry entry)
    {
        if (_entries.TryGetValue(key, out var old)) _entriesSize -= old.Size;
        _entries[key] = entry;
        _entriesSize += entry.Size;
    }

    private static long FileSize(long entriesSize) => s_header.Length + entriesSize + s_footer.Length;

    private void EnsureOpen()
    {
        if (_opened) return;
        _opened = true;
        _entries.Clear();
        _entriesSize = 0;
        RemoveStale(TempPath);
        RemoveStale(BackupTempPath);

        // The backup's values are kept in memory: they stand in for damaged entries of the file even after the
        // next write has replaced the backup on disk.
        var backupKind = FileKinds.Of(BackupPath);
        Dictionary<string, JsonNode?>? backup = null;
        bool backupClean = true;
        bool backupRead = backupKind != FileKind.Missing && TryReadFile(BackupPath, out backup, out backupClean);
        if (backupRead) _backupEntries = backup!;
        else _backupDamaged = backupKind != FileKind.Missing;

        Dictionary<string, JsonNode?>? entries = null;
        bool clean = true;
        var kind = FileKinds.Of(FilePath);
        if (kind == FileKind.Missing)
        {
            if (backupKind == FileKind.Missing) return;
            // The file is gone but its backup is there: the game goes on from the backup, never from nothing.
            if (backupRead)
            {
                Log.Error($"SaveFile: {FilePath} is missing; the saved game is taken from the backup {BackupPath}");
                Adopt(_backupEntries);
                if (!backupClean && !SetAside(BackupPath, copy: true)) _writeBlocked = true;
                return;
            }
            Unrecoverable = $"{FilePath} is missing and its backup cannot be read";
            _writeBlocked = true;
            Log.Error($"SaveFile: {Unrecoverable}; the backup is left as it is and nothing is saved");
            return;
        }
        if (TryReadFile(FilePath, out entries, out clean))
        {
            Adopt(entries);
            if (!clean) CopyAsideOnce();
            return;
        }

        // The file is damaged (or is not a file at all): keep it out of the way and fall back to the backup.
        if (backupRead)
        {
            if (!SetAside(FilePath, copy: false)) _writeBlocked = true;
            Log.Error($"SaveFile: restored the saved game from the backup {BackupPath}");
            Adopt(_backupEntries);
            if (!backupClean && !SetAside(BackupPath, copy: true)) _writeBlocked = true;
            return;
        }
        // Nothing to restore from: the files stay exactly as they are and nothing is written over them.
        Unrecoverable = $"neither {FilePath} nor its backup can be read";
        _writeBlocked = true;
        Log.Error($"SaveFile: {Unrecoverable}; both are left as they are and nothing is saved");
    }

    private void Adopt(Dictionary<string, JsonNode?> entries)
    {
        foreach (var (key, node) in entries) Put(key, MakeEntry(key, node));
    }

    /// <summary>Sets a copy of the file aside once per opening, before anything written could replace it.</summary>
    private void CopyAsideOnce()
    {
        if (_copiedAside) return;
        _copiedAside = true;
        if (File.Exists(FilePath) && !SetAside(FilePath, copy: true)) _writeBlocked = true;
    }

    private static readonly JsonDocumentOptions s_readOptions = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    /// <summary>Reads and parses a file. <paramref name="clean"/> is false when some entries are damaged (they are kept as they are).</summary>
    private bool TryReadFile(string path, out Dictionary<string, JsonNode?> entries, out bool clean)
    {
        entries = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        clean = true;
        JsonObject list;
        try
        {
            if (FileKinds.Of(path) != FileKind.Regular)
            {
                Log.Error($"SaveFile: {path} is not an ordinary file: taken as damaged");
                return false;
            }
            if (!TryReadBounded(path, out var bytes))
            {
                Log.Error($"SaveFile: {path} is over the limit of {MaxFileBytes} bytes: taken as damaged");
                return false;
            }
            // Some editors put a byte-order mark in front of what they save.
            var text = bytes.AsSpan();
            if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
            var root = JsonNode.Parse(text, documentOptions: s_readOptions);
            if (root is not JsonObject obj || obj["entries"] is not JsonObject found
                || obj["format"] is not JsonValue version || !version.TryGetValue<int>(out int format))
            {
                Log.Error($"SaveFile: {path} is not a save file");
                return false;
            }
            if (format > FormatVersion)
            {
                Log.Error($"SaveFile: {path} was written in a newer format ({format})");
                return false;
            }
            list = found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            Log.Error($"SaveFile: {path} is damaged or unreadable: {e.Message}");
            return false;
        }

        foreach (var (key, node) in list.ToList())
        {
            list.Remove(key);
            entries[key] = node;
            if (!(node is JsonObject entry && entry["type"] is JsonValue tag && tag.TryGetValue<string>(out var name)
                  && SaveValueTypes.TryParseTag(name, out _) && entry.ContainsKey("value")))
            {
                Log.Error($"SaveFile: key \"{key}\" in {path} is damaged; it is kept as it is");
                clean = false;
            }
        }
        return true;
    }

    /// <summary>Reads at most <see cref="MaxFileBytes"/> bytes; false when the file holds more.</summary>
    private bool TryReadBounded(string path, out byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        long limit = MaxFileBytes;
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > limit)
            {
                bytes = Array.Empty<byte>();
                return false;
            }
        }
        bytes = buffer.ToArray();
        return true;
    }

    private void WriteFile()
    {
        if (IsFrozen) return;
        if (_writeBlocked)
        {
            Log.Error($"SaveFile: not writing {FilePath}: the damaged file there could not be kept aside");
            return;
        }
        byte[] bytes;
        using (var buffer = new MemoryStream((int)Math.Min(FileSize(_entriesSize) + 64, int.MaxValue)))
        {
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = s_encoder }))
            {
                writer.WriteStartObject();
                writer.WriteNumber("format", FormatVersion);
                writer.WriteStartObject("entries");
                foreach (var (key, entry) in _entries)
                {
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(entry.Bytes, skipInputValidation: true);
                }
                writer.WriteEndObject();
                writer.WriteEndObject();
            }
            bytes = buffer.ToArray();
        }
        if (bytes.Length > MaxFileBytes)
        {
            Fail(new SaveWriteError(SaveWriteProblem.TooLarge, $"the file would be {bytes.Length} bytes, over the limit of {MaxFileBytes}"));
            return;
        }

        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            AfterWriteStep?.Invoke(WriteStep.TempWritten);
            if (File.Exists(FilePath))
            {
                // The current file becomes the backup by a second name and one rename: the old backup is only
                // ever replaced by a complete file, never deleted first.
                RemoveStale(BackupTempPath);
                LinkOrCopy(FilePath, BackupTempPath);
                AfterWriteStep?.Invoke(WriteStep.BackupLinked);
                File.Move(BackupTempPath, BackupPath, overwrite: true);
                AfterWriteStep?.Invoke(WriteStep.BackupReplaced);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            AfterWriteStep?.Invoke(WriteStep.FileReplaced);
            _unsaved = false;
            if (LastWriteError != null) Log.Info($"SaveFile: {FilePath} is written again");
            LastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(SaveWriteErrors.Describe(e));
            foreach (var path in new[] { TempPath, BackupTempPath })
            {
                try
                {
                    if (File.Exists(path)) File.Delete(path);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                    // The next successful write replaces it.
                }
            }
        }
    }

    private void Fail(SaveWriteError error)
    {
        _unsaved = true;
        LastWriteError = error;
        Log.Error($"SaveFile: could not write {FilePath}: {error.Message}; the changes are kept and written with the next save");
    }

    private static void LinkOrCopy(string from, string to)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (link(from, to) == 0) return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to call: copy instead.
            }
        }
        File.Copy(from, to, overwrite: true);
        using var stream = new FileStream(to, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        stream.Flush(flushToDisk: true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string oldpath, string newpath);

    private static void RemoveStale(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SaveFile: could not remove the unfinished write {path}: {e.Message}");
        }
    }

    /// <summary>Keeps a damaged file as "name.damaged-N": moved away, or copied when its readable part stays in use.
    /// A copy is made once per content: a file that is damaged the same way at every start is not copied again.</summary>
    private static bool SetAside(string path, bool copy)
    {
        try
        {
            if (copy && KeptAlready(path) is { } kept)
            {
                Log.Error($"SaveFile: the damaged file is kept already as {kept}");
                return true;
            }
            int n = 1;
            string target;
            do target = $"{path}.damaged-{n++}";
            while (File.Exists(target) || Directory.Exists(target));
            if (copy) File.Copy(path, target);
            else if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            Log.Error($"SaveFile: kept the damaged file as {target}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SaveFile: could not set the damaged file {path} aside: {e.Message}");
            return false;
        }
    }

    /// <summary>A copy of the file already kept aside with the same bytes, or null.</summary>
    private static string? KeptAlready(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var length = new FileInfo(path).Length;
        byte[]? bytes = null;
        foreach (var kept in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".damaged-*"))
        {
            if (FileKinds.Of(kept) != FileKind.Regular || new FileInfo(kept).Length != length) continue;
            bytes ??= File.ReadAllBytes(path);
            if (File.ReadAllBytes(kept).AsSpan().SequenceEqual(bytes)) return kept;
        }
        return null;
    }
}
