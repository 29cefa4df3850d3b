/*
 * Builds interface objects from templates, with or without a mediator to drive them. Calls that
 * take a path go through Clone, which loads and places the template; the call that takes a
 * template clones it directly, and the attach calls use the object they are given. Every call that
 * makes a mediator ends in Start. The default parent comes from ViewSettings, so set that before a
 * call that leaves the parent out, or the clone is placed with a null parent.
 */
namespace Kavrel;

/// <summary>
/// A null parent stands for the default one. The Create and ShowUI calls can return null and need a
/// check, while AttachUIMediator returns a mediator even for a null view.
/// </summary>
public interface IUIManager
{
    T? CreateComponent<T>(RectTransform? parent, string customPath) where T : class;
    T? CreateComponent<T>(string customPath) where T : class;
    T? CreateComponentMediator<T>(RectTransform? parent, string customPath) where T : class, IMediator, new();
    T? CreateComponentMediator<T>(string customPath) where T : class, IMediator, new();
    T? CreateUIMediator<T>(RectTransform? parent, string customPath, ViewInitData? data) where T : class, IMediator, new();
    T? CreateUIMediator<T>(string customPath, ViewInitData? data) where T : class, IMediator, new();
    T? CreateUIMediator<T>(SceneObject? viewPrefab, RectTransform? parent, ViewInitData? data) where T : class, IMediator, new();
    T AttachUIMediator<T>(SceneObject? viewPrefab) where T : class, IMediator, new();
    T AttachUIMediator<T>(View? view) where T : class, IMediator, new();
    SceneObject? ShowUI(string path, RectTransform? parent);
    T? ShowUI<T>(string path, RectTransform? parent) where T : class;
    string GetMediatorName(Type type);
}

/// <summary>
/// Makes screens, popups and widgets: loads a mediator's template from "Prefabs/UI/" + a sub-path + the
/// mediator's class name less its last eight characters (the length of "Mediator"), clones it under a parent
/// (the settings' interface parent by default) keeping its local placement, makes and injects the mediator, hands it
/// its data (when there are any) and then its view.
/// </summary>
public class UIManager : IUIManager
{
    public const string UI_PREFABS_ROOT = "Prefabs/UI/";
    public const string SUBFOLDER_COMPONENTS = "Components/";
    public const string MEDIATOR_SUFFIX = "Mediator";

    [Inject] protected IAssetManager Assets;
    [Inject] protected IInjector Injector;
    private BaseViewSettings? _viewSettings;
    private RectTransform? _uiParent;

    [Inject]
    public BaseViewSettings? ViewSettings
    {
        get => _viewSettings;
        set
        {
            _viewSettings = value;
            // The parent is read once, on assignment, so a later change to the settings' UIParent
            // is not seen until ViewSettings is set again.
            _uiParent = value != null ? value.UIParent : null;
        }
    }

    /// <summary>
    /// Every creating method asks here for its default, so an override redirects them together.
    /// </summary>
    public virtual RectTransform? UIParent() => _uiParent;

    /// <summary>
    /// The parts are joined without a separator, so customPath must end in a slash: "Screens/" with
    /// a class ShopMediator gives "Prefabs/UI/Screens/Shop".
    /// </summary>
    public virtual string GetMediatorPath(Type type, string customPath) => UI_PREFABS_ROOT + customPath + GetMediatorName(type);

    public string GetMediatorName(Type type)
    {
        var name = type.Name;
        // A generic type's name ends in a backtick and its parameter count, which must go before
        // the suffix is cut: "ListMediator`2" becomes "ListMediator", then "List".
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        // Cuts by length and does not look at the ending. A name of eight characters or fewer
        // gives an empty string, so the path then ends at the folder.
        return name.Length > MEDIATOR_SUFFIX.Length ? name[..^MEDIATOR_SUFFIX.Length] : string.Empty;
    }

    /// <summary>
    /// Here customPath is the full rest of the template path, unlike in CreateComponentMediator,
    /// where it is a folder and the mediator's name is added.
    /// </summary>
    public T? CreateComponent<T>(RectTransform? parent, string customPath) where T : class
    {
        var clone = Clone(UI_PREFABS_ROOT + SUBFOLDER_COMPONENTS + customPath, parent ?? UIParent());
        return clone?.GetComponent<T>();
    }

    public T? CreateComponent<T>(string customPath) where T : class => CreateComponent<T>(null, customPath);

    public T? CreateComponentMediator<T>(RectTransform? parent, string customPath) where T : class, IMediator, new() =>
        CreateUIMediator<T>(parent, SUBFOLDER_COMPONENTS + customPath, null);

    public T? CreateComponentMediator<T>(string customPath) where T : class, IMediator, new() =>
        CreateComponentMediator<T>(null, customPath);

    public T? CreateUIMediator<T>(RectTransform? parent, string customPath, ViewInitData? data) where T : class, IMediator, new()
    {
        parent ??= UIParent();
        var clone = Clone(GetMediatorPath(typeof(T), customPath), parent);
        if (clone == null) return null; // the asset manager has logged the missing template
        return Start<T>(clone, data);
    }

    public T? CreateUIMediator<T>(string customPath, ViewInitData? data) where T : class, IMediator, new() =>
        CreateUIMediator<T>(null, customPath, data);

    /// <summary>
    /// The template is passed in, so neither the naming rule nor the asset manager plays a part.
    /// </summary>
    public T? CreateUIMediator<T>(SceneObject? viewPrefab, RectTransform? parent, ViewInitData? data) where T : class, IMediator, new()
    {
        if (viewPrefab == null)
        {
            Log.Error(string.Format("UIManager.ShowUI viewPrefab for {0} is null", typeof(T)));
            return null;
        }
        parent ??= UIParent();
        var clone = EngineObject.Instantiate(viewPrefab);
        Place(clone, parent);
        return Start<T>(clone, data);
    }

    /// <summary>
    /// The mediator takes over the object itself: nothing is cloned or moved to another parent.
    /// </summary>
    public T AttachUIMediator<T>(SceneObject? viewPrefab) where T : class, IMediator, new() => Start<T>(viewPrefab, null);

    public T AttachUIMediator<T>(View? view) where T : class, IMediator, new() => Start<T>(view != null ? view.SceneObject : null, null);

    public SceneObject? ShowUI(string path, RectTransform? parent) => Clone(UI_PREFABS_ROOT + path, parent ?? UIParent());

    public T? ShowUI<T>(string path, RectTransform? parent) where T : class
    {
        var clone = ShowUI(path, parent);
        // Returns early so that the error below is logged just for a template that loaded but
        // lacks the component.
        if (clone == null) return null;
        var c = clone.GetComponent<T>();
        if (c == null) Log.Error(string.Format("UIManager.ShowUI There is no {0} script attached on {1} Prefab", typeof(T), clone));
        return c;
    }

    /// <summary>A fresh clone of the template at <paramref name="path"/> under <paramref name="parent"/>; null (logged by the asset manager) when missing.</summary>
    private SceneObject? Clone(string path, RectTransform? parent)
    {
        // Without an asset manager the result is null as well, and callers treat that like a
        // missing template.
        var clone = Assets?.GetAsset<SceneObject>(path, false);
        if (clone == null) return null;
        Place(clone, parent);
        return clone;
    }

    private static void Place(SceneObject? clone, RectTransform? parent)
    {
        if (clone == null) return;
        // Keeping the local values lets the template's own offsets apply relative to the new
        // parent; keeping the world position would recompute them.
        clone.Transform.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>
    /// The order matters. Injection comes first so that SetInitData and RegisterView can use the
    /// injected members, and the data comes before the view because a mediator expects it before it
    /// initialises. The constructor runs ahead of all this, so it can use neither.
    /// </summary>
    private T Start<T>(SceneObject? view, ViewInitData? data) where T : class, IMediator, new()
    {
        var mediator = new T();
        Injector?.InjectInto(mediator);
        if (data != null) mediator.SetInitData(data);
        mediator.RegisterView(view);
        return mediator;
    }
}
