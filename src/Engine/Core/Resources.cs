namespace Castellan.Engine;

/// <summary>Base of definition assets: data made once (from content files) and shared by reference.</summary>
public abstract class Asset : EngineObject
{
    public static T Create<T>(string? name = null) where T : Asset, new() => new() { Name = name ?? typeof(T).Name };
}

/// <summary>
/// Entries by path: definition assets and scene-object templates, e.g. "ProjectContext", "Prefabs/UI/...",
/// "Defs/...". An entry may be registered as a factory that builds it on first load.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> s_entries = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> s_factories = new(StringComparer.Ordinal);
    private static readonly List<Action> s_populators = new();

    /// <summary>Adds a callback that registers entries; it runs now and again after every reset.</summary>
    public static void AddPopulator(Action populate)
    {
        s_populators.Add(populate);
        populate();
    }

    public static void Register(string path, object entry) => s_entries[Normalize(path)] = entry;

    public static void RegisterFactory(string path, Func<object> build) => s_factories[Normalize(path)] = build;

    public static bool Exists(string path)
    {
        var p = Normalize(path);
        return s_entries.ContainsKey(p) || s_factories.ContainsKey(p);
    }

    /// <summary>The entry at <paramref name="path"/> as <typeparamref name="T"/>; for a template, T may also be one of its root's components.
    /// Missing or of another type: logged, null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var entry = Get(path);
        if (entry == null)
        {
            Log.Error($"Resource not found: \"{path}\"");
            return null;
        }
        if (entry is T t) return t;
        if (entry is SceneObject so && so.GetComponent<T>() is { } c) return c;
        Log.Error($"Resource \"{path}\" is a {entry.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>Like <see cref="Load{T}"/> but silent when missing.</summary>
    public static T? TryLoad<T>(string path) where T : class
    {
        var entry = Get(path);
        if (entry is T t) return t;
        if (entry is SceneObject so) return so.GetComponent<T>();
        return null;
    }

    /// <summary>Every entry under a folder path ("Defs/Quests" finds "Defs/Quests/a" and "Defs/Quests/x/b"), by path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        var paths = s_entries.Keys.Concat(s_factories.Keys).Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Distinct().OrderBy(p => p, StringComparer.Ordinal);
        var list = new List<T>();
        foreach (var p in paths)
        {
            var e = Get(p);
            if (e is T t) list.Add(t);
            else if (e is SceneObject so && so.GetComponent<T>() is { } c) list.Add(c);
        }
        return list.ToArray();
    }

    private static object? Get(string path)
    {
        var p = Normalize(path);
        if (s_entries.TryGetValue(p, out var e))
        {
            if (e is EngineObject eo && !eo.IsAlive) return null;
            return e;
        }
        if (s_factories.TryGetValue(p, out var f))
        {
            object built;
            try { built = f(); }
            catch (Exception ex) { Log.Exception(ex); return null; }
            s_entries[p] = built;
            return built;
        }
        return null;
    }

    private static string Normalize(string path) => (path ?? string.Empty).Replace('\\', '/').Trim('/');

    internal static void Clear()
    {
        s_entries.Clear();
        s_factories.Clear();
        foreach (var p in s_populators.ToArray())
        {
            try { p(); } catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
