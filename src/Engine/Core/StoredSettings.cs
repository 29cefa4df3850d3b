using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Castellan.Engine.SaveFiles;

namespace Castellan.Engine;

/// <summary>
/// The engine's small key-value settings store (ints, floats, strings), kept in "settings.json" in the data
/// folder and written on every change.
///
/// Reading: a file that is not a settings file at all is moved aside and the store starts empty; a file of which
/// only some values can be read is copied aside and its readable values are kept. Either way the file counts as
/// damaged for the rest of the run (<see cref="ReadDamage"/>), so that what depends on every one of its values
/// being right (the privacy answer) can tell.
///
/// Writing follows the save file's rules: a write that fails (a full or read-only disk) leaves no temporary file,
/// keeps the changes in memory, is told through <see cref="LastWriteError"/> and is tried again with the next
/// write and when the game closes.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";
    private static readonly string[] s_sections = { "ints", "floats", "strings" };
    private static readonly UTF8Encoding s_strictUtf8 = new(false, throwOnInvalidBytes: true);

    private static Dictionary<string, int>? s_ints;
    private static Dictionary<string, float> s_floats = new();
    private static Dictionary<string, string> s_strings = new();
    private static string? s_loadedFrom;
    private static bool s_frozen;
    private static bool s_unsaved;
    private static SettingsReadDamage? s_damage;
    private static int s_reads;

    static StoredSettings()
    {
        DataPaths.RootChanged += Forget;
        Runtime.OnReset(() => { Forget(); s_frozen = false; ListenForQuit(); });
        ListenForQuit();
    }

    /// <summary>Why the last write of the file failed; null while writes succeed.</summary>
    public static SaveWriteError? LastWriteError { get; private set; }

    /// <summary>Set when the file read in this run was damaged (wholly or in part); null for a clean or absent file.</summary>
    public static SettingsReadDamage? ReadDamage
    {
        get
        {
            EnsureLoaded();
            return s_damage;
        }
    }

    /// <summary>How many times the store was read from a file (or found none) in this process: a new number means a new reading.</summary>
    public static int Reads
    {
        get
        {
            EnsureLoaded();
            return s_reads;
        }
    }

    /// <summary>Stops every write of the file until the engine is reset (changes stay in memory only).</summary>
    public static void Freeze() => s_frozen = true;

    private static string PathNow => Path.Combine(DataPaths.Root, FileName);

    // Closing the game is the last chance to write what a failed write left. An engine reset drops the
    // application's listeners, so the listener is set again after each.
    private static void ListenForQuit()
    {
        Application.Quitting -= RetryFailedWrite;
        Application.Quitting += RetryFailedWrite;
    }

    /// <summary>Writes the store again when the last write failed.</summary>
    public static void RetryFailedWrite()
    {
        if (s_unsaved && s_ints != null && s_loadedFrom == PathNow) Save();
    }

    // The store for another folder (or a fresh engine) is read again; what a failed write left is tried once more first.
    private static void Forget()
    {
        if (s_unsaved && s_ints != null && s_loadedFrom != null && !s_frozen && Directory.Exists(Path.GetDirectoryName(s_loadedFrom))) Write(s_loadedFrom);
        s_ints = null;
        s_unsaved = false;
        s_damage = null;
        LastWriteError = null;
    }

    private static void EnsureLoaded()
    {
        if (s_ints != null && s_loadedFrom == PathNow) return;
        s_ints = new(); s_floats = new(); s_strings = new();
        s_loadedFrom = PathNow;
        s_reads++;
        s_unsaved = false;
        s_damage = null;
        LastWriteError = null;
        if (!File.Exists(PathNow)) return;
        var problems = new List<string>();
        try
        {
            var bytes = File.ReadAllBytes(PathNow);
            var text = s_strictUtf8.GetString(bytes).TrimStart('\uFEFF'); // an editor may have added a byte-order mark
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
            foreach (var (name, section) in root.ToList())
            {
                if (Array.IndexOf(s_sections, name) < 0) problems.Add($"unknown part \"{name}\"");
                else if (section is not JsonObject values) problems.Add($"\"{name}\" is not a table of values");
                else
                {
                    foreach (var (key, value) in values.ToList())
                    {
                        try
                        {
                            switch (name)
                            {
                                case "ints": s_ints[key] = ValueOf<int>(key, value); break;
                                case "floats": s_floats[key] = ValueOf<float>(key, value); break;
                                default: s_strings[key] = ValueOf<string>(key, value); break;
                            }
                        }
                        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException)
                        {
                            problems.Add($"\"{key}\" in \"{name}\": {ex.Message}");
                        }
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            s_ints.Clear(); s_floats.Clear(); s_strings.Clear();
            string aside;
            try { aside = DataPaths.KeepDamagedCopy(PathNow); }
            catch (Exception moveEx) { aside = $"(could not move it aside: {moveEx.Message})"; }
            s_damage = new SettingsReadDamage(ex.Message, aside);
            Log.Error($"Stored settings file {PathNow} is unreadable ({ex.Message}); starting empty, the damaged file was kept as {aside}");
            return;
        }
        if (problems.Count == 0) return;
        string copy;
        try { copy = DataPaths.KeepDamagedCopy(PathNow, copy: true); }
        catch (Exception copyEx) { copy = $"(could not copy it aside: {copyEx.Message})"; }
        s_damage = new SettingsReadDamage(string.Join("; ", problems), copy);
        Log.Error($"Stored settings file {PathNow} is damaged in part ({s_damage.Problem}); the readable values are kept, a copy of the file was kept as {copy}");
    }

    private static T ValueOf<T>(string key, JsonNode? value) =>
        value is null ? throw new JsonException($"no value for \"{key}\"") : value.GetValue<T>();

    private static void Save()
    {
        if (s_frozen) return;
        Write(PathNow);
    }

    private static void Write(string path)
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(s_ints!.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
            ["floats"] = new JsonObject(s_floats.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
            ["strings"] = new JsonObject(s_strings.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
        };
        try
        {
            DataPaths.WriteAllTextAtomic(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            if (LastWriteError != null) Log.Info($"Stored settings are written to {path} again");
            s_unsaved = false;
            LastWriteError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s_unsaved = true;
            LastWriteError = SaveWriteErrors.Describe(ex);
            Log.Error($"Stored settings could not be written to {path}: {ex.Message}; the changes are kept and written with the next change or when the game closes");
        }
    }

    public static int GetInt(string key, int defaultValue = 0) { EnsureLoaded(); return s_ints!.TryGetValue(key, out var v) ? v : defaultValue; }

    public static float GetFloat(string key, float defaultValue = 0f) { EnsureLoaded(); return s_floats.TryGetValue(key, out var v) ? v : defaultValue; }

    public static string GetString(string key, string defaultValue = "") { EnsureLoaded(); return s_strings.TryGetValue(key, out var v) ? v : defaultValue; }

    public static void SetInt(string key, int value) { EnsureLoaded(); Remove(key); s_ints![key] = value; Save(); }

    public static void SetFloat(string key, float value) { EnsureLoaded(); Remove(key); s_floats[key] = value; Save(); }

    public static void SetString(string key, string value) { EnsureLoaded(); Remove(key); s_strings[key] = value ?? string.Empty; Save(); }

    /// <summary>True when the key holds an int (not a float or a text).</summary>
    public static bool HasInt(string key) { EnsureLoaded(); return s_ints!.ContainsKey(key); }

    /// <summary>Every key of the store.</summary>
    public static IReadOnlyList<string> Keys() { EnsureLoaded(); return s_ints!.Keys.Concat(s_floats.Keys).Concat(s_strings.Keys).ToList(); }

    /// <summary>Copies the file as it is on disk aside as damaged (nothing when there is none); where it went, or null.</summary>
    public static string? KeepDamagedCopy()
    {
        EnsureLoaded();
        if (!File.Exists(PathNow)) return null;
        try { return DataPaths.KeepDamagedCopy(PathNow, copy: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings file {PathNow} could not be copied aside: {ex.Message}");
            return null;
        }
    }

    public static bool HasKey(string key) { EnsureLoaded(); return s_ints!.ContainsKey(key) || s_floats.ContainsKey(key) || s_strings.ContainsKey(key); }

    public static void DeleteKey(string key) { EnsureLoaded(); if (Remove(key)) Save(); }

    /// <summary>Removes every key of the game's store (nothing else is touched).</summary>
    public static void DeleteAll() => DeleteAllExcept(static _ => false);

    /// <summary>Removes every key of the game's store except those <paramref name="keep"/> accepts.</summary>
    public static void DeleteAllExcept(Func<string, bool> keep)
    {
        EnsureLoaded();
        foreach (var key in s_ints!.Keys.Concat(s_floats.Keys).Concat(s_strings.Keys).Where(k => !keep(k)).ToList()) Remove(key);
        Save();
    }

    private static bool Remove(string key) => s_ints!.Remove(key) | s_floats.Remove(key) | s_strings.Remove(key);
}

/// <summary>What was wrong with the settings file read in this run, and where the damaged file was kept.</summary>
public sealed record SettingsReadDamage(string Problem, string KeptAs);
