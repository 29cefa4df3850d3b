namespace Castellan.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool survivors = false)
    {
        Name = name;
        IsSurvivors = survivors;
    }

    public string Name { get; }

    public bool IsLoaded
    {
        get => _isLoaded;
        internal set
        {
            if (_isLoaded == value) return;
            _isLoaded = value;
            Runtime.ShownChanged();
        }
    }

    private bool _isLoaded = true;

    /// <summary>The holder of the objects kept alive across scene loads.</summary>
    public bool IsSurvivors { get; }

    public int RootCount => _roots.Count;

    public SceneObject[] GetRootObjects() => _roots.Where(r => r.IsAlive).ToArray();

    internal void AddRoot(SceneObject so)
    {
        if (!_roots.Contains(so)) _roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);

    internal int IndexOfRoot(SceneObject so) => _roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!_roots.Remove(so)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    public override string ToString() => Name;
}

/// <summary>
/// Named scenes built by code. Loading replaces the loaded scenes (all but the survivors); the new scene's
/// objects get their creation hooks in execution order, then <see cref="SceneLoaded"/> fires, and their start
/// hooks run in the next frame's start phase.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> s_builders = new();
    private static readonly List<Scene> s_loaded = new();
    private static Scene? s_active;
    private static Scene? s_survivors;
    private static readonly List<(string name, LoadSceneMode mode, SceneLoadOperation op)> s_pending = new();

    /// <summary>Raised after a scene's objects were created and got their creation hooks, before any of them starts.
    /// A subscriber added inside those creation hooks still gets this load's notification.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static Scene ActiveScene => s_active ??= CreateDefaultScene();

    public static IReadOnlyList<Scene> LoadedScenes => s_loaded;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene Survivors => s_survivors ??= new Scene("DontDestroyOnLoad", survivors: true);

    internal static Scene SceneForNewObjects => ActiveScene;

    public static void Register(string name, Action<Scene> build) => s_builders[name] = build;

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    public static Scene? GetSceneByName(string name) => s_loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Loads now, inside this call.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!s_builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return null;
        }
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in s_loaded.ToList()) Unload(old);
        }
        var scene = new Scene(name);
        s_loaded.Add(scene);
        s_active = scene;
        using (Runtime.DeferHooks())
        {
            try { build(scene); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Loads at the start of the next frame; the operation reports when it is done.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name);
        s_pending.Add((name, mode, op));
        return op;
    }

    public static void UnloadScene(string name)
    {
        var scene = GetSceneByName(name);
        if (scene != null) Unload(scene);
    }

    internal static void ProcessPendingLoads()
    {
        if (s_pending.Count == 0) return;
        var batch = s_pending.ToList();
        s_pending.Clear();
        foreach (var (name, mode, op) in batch)
        {
            op.Scene = LoadScene(name, mode);
            op.Finish();
        }
    }

    private static void Unload(Scene scene)
    {
        foreach (var root in scene._roots.ToList()) Runtime.DestroyNow(root);
        scene._roots.Clear();
        scene.IsLoaded = false;
        s_loaded.Remove(scene);
        if (s_active == scene) s_active = null;
        SceneUnloaded?.Invoke(scene);
    }

    private static Scene CreateDefaultScene()
    {
        var scene = new Scene("Untitled");
        s_loaded.Add(scene);
        return scene;
    }

    internal static void MoveToSurvivors(EngineObject obj)
    {
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (so == null || !so.IsAlive || so.IsTemplate) return;
        var root = so.Transform.Root.SceneObject;
        if (root.Scene == Survivors) return;
        root.Scene?.RemoveRoot(root);
        Runtime.SetSceneRecursive(root, Survivors);
        Survivors.AddRoot(root);
    }

    /// <summary>Every scene whose objects count as loaded: the loaded scenes, then the survivors.</summary>
    internal static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in s_loaded) yield return s;
        if (s_survivors != null) yield return s_survivors;
    }

    internal static void Reset()
    {
        s_builders.Clear();
        s_loaded.Clear();
        s_pending.Clear();
        s_active = null;
        s_survivors = null;
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}

public sealed class SceneLoadOperation
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public Scene? Scene { get; internal set; }

    public event Action<SceneLoadOperation> Completed
    {
        add { if (IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    internal void Finish()
    {
        IsDone = true;
        _completed?.Invoke(this);
        _completed = null;
    }
}
