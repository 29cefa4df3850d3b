namespace Kavrel;

/// <summary>
/// The logic half of a screen, popup or widget; the view (<typeparamref name="T"/>) is a component on the view
/// object. Life cycle: made by the UI manager, injected, <see cref="SetInitData"/> (only when data were given),
/// <see cref="RegisterView"/> (binds the view, then <see cref="Init"/>, then <see cref="StartInitAnimation"/>),
/// shown and hidden, and <see cref="Destroy"/> (the event listeners undone, then <see cref="StartCloseAnimation"/>,
/// which ends in <see cref="OnCloseAnimationComplete"/>: control listeners removed, view object destroyed). A
/// mediator with a close of its own overrides <see cref="StartCloseAnimation"/>, so every end goes through
/// <see cref="Destroy"/>.
/// Control listeners go through the attach helpers: each first removes every listener already on the control's
/// event (those that came with the template too) and records the new one, which is removed when the view is destroyed.
/// </summary>
public class Mediator<T> : IMediator where T : class, IView
{
    [Inject] protected IEventDispatcher EventDispatcher;
    [Inject] protected IUIManager UIManager;
    protected T? View;
    protected bool inited;
    protected bool destroyed;

    private readonly Dictionary<SceneObject, Action> ButtonHandlers;
    private readonly Dictionary<SceneObject, Action<bool>> ToggleHandlers;
    private readonly Dictionary<SceneObject, Action<bool>> PointerHandlers;
    private readonly Dictionary<SceneObject, Action<float>> SliderHandlers;
    private readonly Dictionary<SceneObject, Action<string>> InputHandlers;
    private readonly Dictionary<SceneObject, Action<DragStateType>> DragHandlers;
    /// <summary>The event listeners and channel handlers this mediator added; undone when it is destroyed
    /// (at <see cref="Destroy"/>, before a close animation plays).</summary>
    protected readonly Subscriptions Subscriptions = new();
    private Canvas _mediatorCanvas;
    private UIRaycaster _raycaster;

    public Mediator()
    {
        ButtonHandlers = new(ReferenceEqualityComparer.Instance);
        ToggleHandlers = new(ReferenceEqualityComparer.Instance);
        PointerHandlers = new(ReferenceEqualityComparer.Instance);
        SliderHandlers = new(ReferenceEqualityComparer.Instance);
        InputHandlers = new(ReferenceEqualityComparer.Instance);
        DragHandlers = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>The registered view object; set once, by <see cref="RegisterView"/> (null before, and after a
    /// registration without a view object).</summary>
    public SceneObject UIgo { get; private set; }

    public bool ActiveInHierarchy => UIgo != null && UIgo.ActiveInHierarchy;

    // ---- life cycle ----

    public virtual void RegisterView(SceneObject? ui)
    {
        if (UIgo is not null) return;
        if (ui is not null) UIgo = ui;
        View = ui != null ? ui.GetComponent<T>() : null;
        if (View == null)
        {
            Log.Error("BaseMediator.RegisterView Prefab " + (ui?.Name ?? "null") + "Does not have component type " + typeof(T).FullName);
        }
        Init();
        StartInitAnimation();
    }

    public virtual void SetInitData(ViewInitData data) { }

    protected virtual void Init() => inited = true;

    protected virtual void StartInitAnimation() { }

    public virtual void SetActive(bool value)
    {
        if (_mediatorCanvas is null)
        {
            if (View == null || UIgo == null) return;
            UIgo.SetActive(value);
            return;
        }
        if (_mediatorCanvas) _mediatorCanvas.Enabled = value;
        if (_raycaster) _raycaster.Enabled = value;
        if (UIgo == null) return;
        foreach (var r in UIgo.GetComponentsInChildren<UIRaycaster>())
        {
            if (!value) r.Enabled = false;
            else r.Enabled = r.GetComponent<Canvas>() is { Enabled: true };
        }
    }

    public virtual void Show() => SetActive(true);

    public virtual void Hide() => SetActive(false);

    public virtual void Destroy()
    {
        Subscriptions.DisposeAll();
        StartCloseAnimation();
    }

    protected virtual void StartCloseAnimation() => OnCloseAnimationComplete();

    protected void OnCloseAnimationComplete()
    {
        if (destroyed || UIgo == null) return;
        RemoveButtonListeners();
        RemoveToggleListeners();
        RemoveSliderListeners();
        RemoveInputListeners();
        RemovePointerListeners();
        RemoveDragListeners();
        EngineObject.Destroy(UIgo);
        destroyed = true;
    }

    /// <summary>Hides by a canvas of the view object's own (and a raycaster) instead of its active state, so the
    /// view keeps running while hidden.</summary>
    public void EnableHidingByCanvas(bool addRaycaster)
    {
        if (UIgo == null) return;
        if (UIgo.GetComponent<Canvas>() != null)
        {
            Log.Warning(Tags.Aqua(GetType().Name + " : " + "View already has canvas. (Valid only for GameObjects with multiple views)"));
            return;
        }
        _mediatorCanvas = UIgo.AddComponent<Canvas>();
        if (addRaycaster) _raycaster = UIgo.AddComponent<UIRaycaster>();
    }

    protected void DispatchEvent<TEvent>(TEvent e) where TEvent : AbstractEvent => EventDispatcher.DispatchEvent(e);

    // ---- control listeners ----

    private C? ControlOn<C>(SceneObject go, string what, string helper) where C : class
    {
        var c = go ? go.GetComponent<C>() : null;
        if (c == null)
            Log.Error("BaseMediator." + helper + " The GameObject : " + (go?.Name ?? "null") + " in " + GetType().Name + " doesn't have " + what + " component");
        return c;
    }

    protected void AttachButtonListener(SceneObject go, Action action)
    {
        var b = ControlOn<Button>(go, "Button", "AttachButtonListener");
        if (b != null) AttachButtonListener(b, action);
    }

    protected void AttachButtonListener(Button button, Action action)
    {
        if (!button) return;
        Action wrapper = () => { if (action != null) action(); };
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(wrapper);
        ButtonHandlers[button.SceneObject] = wrapper;
    }

    protected void AttachSliderListener(SceneObject go, Action<float> action)
    {
        var s = ControlOn<Slider>(go, "Slider", "AttachSliderListener");
        if (s != null) AttachSliderListener(s, action);
    }

    protected void AttachSliderListener(Slider slider, Action<float> action)
    {
        if (!slider) return;
        Action<float> wrapper = v => action?.Invoke(v);
        slider.OnValueChanged.RemoveAllListeners();
        slider.OnValueChanged.AddListener(wrapper);
        SliderHandlers[slider.SceneObject] = wrapper;
    }

    protected void AttachToggleListener(SceneObject go, Action<bool> action)
    {
        var t = ControlOn<Toggle>(go, "Toggle", "AttachToggleListener");
        if (t != null) AttachToggleListener(t, action);
    }

    protected void AttachToggleListener(Toggle toggle, Action<bool> action)
    {
        if (!toggle) return;
        Action<bool> wrapper = v => action?.Invoke(v);
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.OnValueChanged.AddListener(wrapper);
        ToggleHandlers[toggle.SceneObject] = wrapper;
    }

    protected void AttachInputListener(SceneObject go, Action<string> action)
    {
        var f = ControlOn<InputField>(go, "InputField", "AttachInputListener");
        if (f != null) AttachInputListener(f, action);
    }

    protected void AttachInputListener(InputField field, Action<string> action)
    {
        if (!field) return;
        Action<string> wrapper = v => action?.Invoke(v);
        field.OnValueChanged.RemoveAllListeners();
        field.OnValueChanged.AddListener(wrapper);
        InputHandlers[field.SceneObject] = wrapper;
    }

    protected void AttachPointerListener(SceneObject go, Action<bool> action)
    {
        var p = ControlOn<PointerElement>(go, "MouseElement", "AttachMouseListener");
        if (p != null) AttachPointerListener(p, action);
    }

    protected void AttachPointerListener(PointerElement element, Action<bool> action)
    {
        if (!element) return;
        Action<bool> wrapper = v => action?.Invoke(v);
        element.OnPointerChanged.RemoveAllListeners();
        element.OnPointerChanged.AddListener(wrapper);
        PointerHandlers[element.SceneObject] = wrapper;
    }

    protected void AttachDragListener(DragElement element, Action<DragStateType> action)
    {
        if (!element) return;
        Action<DragStateType> wrapper = v => action?.Invoke(v);
        element.OnDragChanged.RemoveAllListeners();
        element.OnDragChanged.AddListener(wrapper);
        DragHandlers[element.SceneObject] = wrapper;
    }

    protected void RemoveButtonListeners() => RemoveAll(ButtonHandlers, (Button b, Action a) => b.OnClick.RemoveListener(a));

    protected void RemoveToggleListeners() => RemoveAll(ToggleHandlers, (Toggle t, Action<bool> a) => t.OnValueChanged.RemoveListener(a));

    protected void RemoveSliderListeners() => RemoveAll(SliderHandlers, (Slider s, Action<float> a) => s.OnValueChanged.RemoveListener(a));

    protected void RemoveInputListeners() => RemoveAll(InputHandlers, (InputField f, Action<string> a) => f.OnValueChanged.RemoveListener(a));

    protected void RemovePointerListeners() => RemoveAll(PointerHandlers, (PointerElement p, Action<bool> a) => p.OnPointerChanged.RemoveListener(a));

    protected void RemoveDragListeners() => RemoveAll(DragHandlers, (DragElement d, Action<DragStateType> a) => d.OnDragChanged.RemoveListener(a));

    private static void RemoveAll<C, A>(Dictionary<SceneObject, A> map, Action<C, A> remove) where C : class
    {
        foreach (var (go, wrapper) in map)
        {
            if (!go) continue;
            var c = go.GetComponent<C>();
            if (c != null) remove(c, wrapper);
        }
        map.Clear();
    }
}
