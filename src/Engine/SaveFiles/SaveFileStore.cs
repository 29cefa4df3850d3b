using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castellan.Engine.SaveFiles;

/// <summary>
/// A durable store of typed values under text keys: one JSON file in a folder, held in memory and written
/// through on every change.
///
/// Writing: the whole file goes to "&lt;name&gt;.tmp", is flushed to disk, and is renamed over the old
/// file, which stays beside it as "&lt;name&gt;.bak". A crash at any moment leaves either the old or the new
/// file under the file's name, never a mix.
///
/// Reading: a file that cannot be read or parsed is moved aside as "&lt;name&gt;.damaged-N" (so nothing
/// overwrites it) and the backup is used instead; when the backup is bad too, the store starts empty.
/// Damaged entries of a readable file are skipped, after a copy of the file has been set aside. A value
/// of another kind than the one asked for gives the caller's default. Every such case is logged with the
/// key or file. Only the closed set of kinds in <see cref="SaveKind"/> is ever read: the C# type of a
/// value comes from the caller, never from the file.
/// </summary>
public sealed class SaveFileStore
{
    public const string DefaultFileName = "SaveFile.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, JsonObject> _entries = new(StringComparer.Ordinal);
    private bool _opened;
    // Set when a damaged file could not be moved aside: writing would replace it, so nothing is written.
    private bool _writeBlocked;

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

    /// <summary>Test seam: runs after the temporary file is written and flushed, before it replaces the file.</summary>
    internal Action<string>? AfterTempWritten { get; set; }

    public bool KeyExists(string key)
    {
        EnsureOpen();
        return _entries.ContainsKey(key ?? "");
    }

    public void Save<T>(string key, T value)
    {
        key ??= "";
        EnsureOpen();
        var why = SaveValueTypes.WhyUnsupported(typeof(T));
        if (why != null)
        {
            Log.Error($"SaveFile: cannot save key \"{key}\": {why}");
            return;
        }

        JsonObject entry;
        try
        {
            entry = SaveValueCodec.EncodeEntry(value, typeof(T));
        }
        catch (Exception e) when (e is SaveTypeException or JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"SaveFile: cannot save key \"{key}\": {e.Message}");
            return;
        }
        _entries[key] = entry;
        WriteFile();
    }

    /// <summary>The value under the key; when the key is absent or holds another kind, logs an error and gives default.</summary>
    public T Load<T>(string key)
    {
        key ??= "";
        if (TryRead<T>(key, out var value, out bool present)) return value;
        if (!present) Log.Error($"SaveFile: there is no key \"{key}\" in {FilePath}");
        return default!;
    }

    /// <summary>The value under the key, or <paramref name="defaultValue"/> when the key is absent or unreadable.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        key ??= "";
        return TryRead<T>(key, out var value, out _) ? value : defaultValue;
    }

    public void DeleteKey(string key)
    {
        EnsureOpen();
        if (_entries.Remove(key ?? "")) WriteFile();
    }

    /// <summary>Forgets every key and deletes the file with its backup (damaged copies are kept).</summary>
    public void DeleteFile()
    {
        _entries.Clear();
        _opened = true;
        _writeBlocked = false;
        foreach (var path in new[] { FilePath, BackupPath, TempPath })
        {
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

    /// <summary>Drops the in-memory copy; the next access reads the file again.</summary>
    public void Reload()
    {
        _entries.Clear();
        _opened = false;
        _writeBlocked = false;
    }

    private bool TryRead<T>(string key, out T value, out bool present)
    {
        EnsureOpen();
        value = default!;
        present = _entries.TryGetValue(key, out var entry);
        if (!present) return false;

        var why = SaveValueTypes.WhyUnsupported(typeof(T));
        if (why != null)
        {
            Log.Error($"SaveFile: cannot load key \"{key}\": {why}");
            return false;
        }
        try
        {
            value = (T)SaveValueCodec.DecodeEntry(entry!, typeof(T))!;
            return true;
        }
        catch (Exception e) when (e is SaveTypeException or JsonException or FormatException
                                      or InvalidOperationException or InvalidCastException or OverflowException
                                      or NullReferenceException or NotSupportedException or ArgumentException)
        {
            Log.Error($"SaveFile: key \"{key}\" in {FilePath} cannot be read as {typeof(T).Name}: {e.Message}");
            return false;
        }
    }

    private void EnsureOpen()
    {
        if (_opened) return;
        _opened = true;
        _entries.Clear();
        RemoveStaleTemp();

        if (!File.Exists(FilePath)) return;
        if (TryReadFile(FilePath, out var entries, out bool clean))
        {
            Adopt(entries);
            if (!clean && !SetAside(FilePath, copy: true)) _writeBlocked = true;
            return;
        }

        // The file is damaged: keep it out of the way and fall back to the backup.
        if (!SetAside(FilePath, copy: false)) _writeBlocked = true;
        if (File.Exists(BackupPath) && TryReadFile(BackupPath, out entries, out clean))
        {
            Log.Error($"SaveFile: restored the saved game from the backup {BackupPath}");
            Adopt(entries);
            if (!clean && !SetAside(BackupPath, copy: true)) _writeBlocked = true;
            return;
        }
        if (File.Exists(BackupPath) && !SetAside(BackupPath, copy: false)) _writeBlocked = true;
        Log.Error($"SaveFile: no readable save file in {Folder}; starting with an empty save");
    }

    private void Adopt(Dictionary<string, JsonObject> entries)
    {
        foreach (var (key, entry) in entries) _entries[key] = entry;
    }

    /// <summary>Reads and parses a file. <paramref name="clean"/> is false when some entries had to be skipped.</summary>
    private static bool TryReadFile(string path, out Dictionary<string, JsonObject> entries, out bool clean)
    {
        entries = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        clean = true;
        JsonNode? root;
        try
        {
            var bytes = File.ReadAllBytes(path);
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"SaveFile: {path} is damaged or unreadable: {e.Message}");
            return false;
        }

        if (root is not JsonObject obj || obj["entries"] is not JsonObject list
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

        foreach (var (key, node) in list.ToList())
        {
            if (node is JsonObject entry && entry["type"] is JsonValue tag && tag.TryGetValue<string>(out var name)
                && SaveValueTypes.TryParseTag(name, out _) && entry.ContainsKey("value"))
            {
                list.Remove(key);
                entries[key] = entry;
            }
            else
            {
                Log.Error($"SaveFile: key \"{key}\" in {path} is damaged and was skipped");
                clean = false;
            }
        }
        return true;
    }

    private void WriteFile()
    {
        if (_writeBlocked)
        {
            Log.Error($"SaveFile: not writing {FilePath}: the damaged file there could not be kept aside");
            return;
        }
        byte[] bytes;
        using (var buffer = new MemoryStream())
        {
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteNumber("format", FormatVersion);
                writer.WriteStartObject("entries");
                foreach (var (key, entry) in _entries)
                {
                    writer.WritePropertyName(key);
                    entry.WriteTo(writer);
                }
                writer.WriteEndObject();
                writer.WriteEndObject();
            }
            bytes = buffer.ToArray();
        }

        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            AfterTempWritten?.Invoke(TempPath);
            if (File.Exists(FilePath))
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FilePath);
        }
        catch (Exception e)
        {
            Log.Error($"SaveFile: could not write {FilePath}: {e.Message}");
            try
            {
                if (File.Exists(TempPath)) File.Delete(TempPath);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The next successful write replaces it.
            }
        }
    }

    private void RemoveStaleTemp()
    {
        try
        {
            if (File.Exists(TempPath)) File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SaveFile: could not remove the unfinished write {TempPath}: {e.Message}");
        }
    }

    /// <summary>Keeps a damaged file as "name.damaged-N": moved away, or copied when its readable part stays in use.</summary>
    private static bool SetAside(string path, bool copy)
    {
        try
        {
            int n = 1;
            string target;
            do target = $"{path}.damaged-{n++}";
            while (File.Exists(target));
            if (copy) File.Copy(path, target);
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
}
