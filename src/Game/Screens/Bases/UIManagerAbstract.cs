/*
 * Screens and windows are collected once, when the manager is created, and hidden; later calls
 * find them by their exact class. Screens also keep a current and a previous class, updated by
 * opening and closing, while windows have no such record and only drive the shared shadow through
 * their events. Lookups made before Initialize has run find nothing.
 */
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Screens.Bases;

/// <summary>Finds every scene screen and window at creation and switches between them by class.</summary>
public abstract class UIManagerAbstract : ToSingleton<UIManagerAbstract>
{
    public RectTransform? _windowBackgroundShadow;
    [NonSerialized] public List<Screen> _screens = new();
    [NonSerialized] public List<Window> _windows = new();
    /// <summary>
    /// Holds indexes into _screens, so that list must not be reordered or shortened after
    /// InitScreens.
    /// </summary>
    [NonSerialized] public Dictionary<Type, int> _screensByIdDictionary = new();
    [NonSerialized] public Dictionary<Type, Window> _windowsByTypeDictionary = new();
    [NonSerialized] public Type? _currentScreenId, _previousScreenId;

    protected override void OnCreate() => Initialize();

    public virtual void Initialize()
    {
        InitScreens();
        InitWindows();
    }

    protected override void OnDestroy()
    {
        foreach (var s in _screens) s.UnsetListeners();
        foreach (var w in _windows) w.UnsetListeners();
    }

    internal void InitScreens()
    {
        _screens = FindObjectsOfType<Screen>(includeInactive: true).ToList();
        for (var i = 0; i < _screens.Count; i++)
        {
            var s = _screens[i];
            // On a duplicate class the first one found keeps the entry; the second is still
            // initialized and hidden, but lookups never return it.
            if (!_screensByIdDictionary.TryAdd(s.GetType(), i)) Log.Error($"Two screens of the class {s.GetType().Name}");
            s.Initialize();
            // Hides the object directly instead of through Exit, so no CloseScreenEvent is raised
            // during start-up.
            s.SceneObject.SetActive(false);
        }
    }

    internal void InitWindows()
    {
        _windows = FindObjectsOfType<Window>(includeInactive: true).ToList();
        foreach (var w in _windows)
        {
            if (!_windowsByTypeDictionary.TryAdd(w.GetType(), w)) Log.Error($"Two windows of the class {w.GetType().Name}");
            w.Initialize();
            w.SceneObject.SetActive(false);
            w.OpenWindowEvent += ShowWindowShadow;
            w.CloseWindowEvent += HideWindowShadow;
        }
        HideWindowShadow();
    }

    internal void ShowWindowShadow() => _windowBackgroundShadow?.SceneObject.SetActive(true);

    internal void HideWindowShadow() => _windowBackgroundShadow?.SceneObject.SetActive(false);

    public T? GetScreen<T>() where T : Screen => GetScreenByType<T>(typeof(T));

    public T? GetScreenByType<T>(Type type) where T : Screen =>
        _screensByIdDictionary.TryGetValue(type, out var i) ? _screens[i] as T : null;

    public T? GetWindowByType<T>() where T : Window =>
        _windowsByTypeDictionary.TryGetValue(typeof(T), out var w) ? w as T : null;

    public void OpenScreen<T>(bool closeOthers) where T : Screen
    {
        // Both ids change even if no screen of class T exists; only the Enter below is then
        // skipped.
        _previousScreenId = _currentScreenId;
        _currentScreenId = typeof(T);
        if (closeOthers)
            foreach (var s in _screens)
                if (s.IsScreenOpened() && s.GetType().Name != typeof(T).Name) s.Exit();
        GetScreen<T>()?.Enter();
    }

    public void CloseScreen<T>(Type? next = null) where T : Screen
    {
        if (next != null)
        {
            _currentScreenId = next;
            _previousScreenId = typeof(T);
            // The next screen enters before the closing one exits, so its OpenScreenEvent comes
            // first.
            GetScreenByType<Screen>(next)?.Enter();
        }
        else
        {
            // Only the record steps back: with current B and previous A, closing B leaves current
            // A and previous B, but A is not entered here.
            _currentScreenId = _previousScreenId;
            _previousScreenId = typeof(T);
        }
        var screen = GetScreen<T>();
        if (screen != null && screen.IsScreenOpened()) screen.Exit();
    }

    public void OpenWindow<T>() where T : Window => GetWindowByType<T>()?.Enter();

    public void CloseWindow<T>() where T : Window => GetWindowByType<T>()?.Exit();
}
