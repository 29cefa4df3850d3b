using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castellan.Engine;

/// <summary>
/// The engine's small key-value settings store (ints, floats, strings), kept in "settings.json" in the data
/// folder and written on every change. An unreadable file is logged once, moved aside and the store starts empty.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";

    private static Dictionary<string, int>? s_ints;
    private static Dictionary<string, float> s_floats = new();
    private static Dictionary<string, string> s_strings = new();
    private static string? s_loadedFrom;
    private static bool s_frozen;

    static StoredSettings()
    {
        DataPaths.RootChanged += () => s_ints = null;
        Runtime.OnReset(() => { s_ints = null; s_frozen = false; });
    }

    /// <summary>Stops every write of the file until the engine is reset (changes stay in memory only).</summary>
    public static void Freeze() => s_frozen = true;

    private static string PathNow => Path.Combine(DataPaths.Root, FileName);

    private static void EnsureLoaded()
    {
        if (s_ints != null && s_loadedFrom == PathNow) return;
        s_ints = new(); s_floats = new(); s_strings = new();
        s_loadedFrom = PathNow;
        if (!File.Exists(PathNow)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(PathNow)) as JsonObject ?? throw new JsonException("not an object");
            if (root["ints"] is JsonObject ints) foreach (var (k, v) in ints) s_ints[k] = ValueOf<int>(k, v);
            if (root["floats"] is JsonObject floats) foreach (var (k, v) in floats) s_floats[k] = ValueOf<float>(k, v);
            if (root["strings"] is JsonObject strings) foreach (var (k, v) in strings) s_strings[k] = ValueOf<string>(k, v);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            s_ints.Clear(); s_floats.Clear(); s_strings.Clear();
            string aside;
            try { aside = DataPaths.KeepDamagedCopy(PathNow); }
            catch (Exception moveEx) { aside = $"(could not move it aside: {moveEx.Message})"; }
            Log.Error($"Stored settings file {PathNow} is unreadable ({ex.Message}); starting empty, the damaged file was kept as {aside}");
        }
    }

    private static T ValueOf<T>(string key, JsonNode? value) =>
        value is null ? throw new JsonException($"no value for \"{key}\"") : value.GetValue<T>();

    private static void Save()
    {
        if (s_frozen) return;
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(s_ints!.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
            ["floats"] = new JsonObject(s_floats.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
            ["strings"] = new JsonObject(s_strings.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
        };
        try { DataPaths.WriteAllTextAtomic(PathNow, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception ex) { Log.Error($"Stored settings could not be written to {PathNow}: {ex.Message}"); }
    }

    public static int GetInt(string key, int defaultValue = 0) { EnsureLoaded(); return s_ints!.TryGetValue(key, out var v) ? v : defaultValue; }

    public static float GetFloat(string key, float defaultValue = 0f) { EnsureLoaded(); return s_floats.TryGetValue(key, out var v) ? v : defaultValue; }

    public static string GetString(string key, string defaultValue = "") { EnsureLoaded(); return s_strings.TryGetValue(key, out var v) ? v : defaultValue; }

    public static void SetInt(string key, int value) { EnsureLoaded(); Remove(key); s_ints![key] = value; Save(); }

    public static void SetFloat(string key, float value) { EnsureLoaded(); Remove(key); s_floats[key] = value; Save(); }

    public static void SetString(string key, string value) { EnsureLoaded(); Remove(key); s_strings[key] = value ?? string.Empty; Save(); }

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
