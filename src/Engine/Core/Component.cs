using System.Collections;

namespace Castellan.Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="SceneObject"/>.
///
/// Lifecycle, in order:
/// - <see cref="OnCreate"/>: once, inside the call that makes the component live (add-component, clone,
///   scene load) when its object is active in the hierarchy, else at the object's first activation.
///   Runs even when the component is disabled.
/// - <see cref="OnEnable"/>: right after creation when enabled, and on every inactive-to-active change
///   (object activation in the hierarchy or <see cref="Enabled"/> set to true).
/// - <see cref="Start"/>: once, before the component's first frame callback, in the start phase of the
///   next frame (for objects of a loaded scene: after every creation hook and the scene-loaded notification).
/// - <see cref="FixedUpdate"/> per fixed step, <see cref="Update"/> per frame, <see cref="LateUpdate"/> after
///   the frame's routines and tweens; only while active and enabled.
/// - <see cref="OnDisable"/>: on the reverse changes, and before destroy; right after it the
///   <see cref="WhileEnabled"/> subscriptions are undone.
/// - <see cref="OnDestroy"/>: once, when the destroy is carried out (only if created); right after it the
///   <see cref="Subscriptions"/> the component made are undone.
/// Within a phase components run by <see cref="ExecutionOrderAttribute"/> (lower first), then creation order.
/// Templates' components get no hooks at all.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject _sceneObject = null!;
    internal bool _enabled = true;
    internal bool _created;
    internal bool _enabledCalled;
    internal bool _started;
    internal bool _startQueued;
    internal long _creationIndex;
    internal int _order;
    internal HookMask _hooks;
    // the pass that runs this component's hooks, and its row there (see ComponentPass); null for none
    internal ComponentPass? _pass;
    internal int _passRow;

    // The object's transform, kept here as well: the hot loops over many components (positions of a battle's
    // units) then reach it without a stop at the object.
    private Transform? _transform;

    private Subscriptions? _subscriptions;
    private Subscriptions? _whileEnabled;

    // The object's ActiveInHierarchy as read at hierarchy version _activeStamp (see SceneObject.s_hierarchyVersion).
    private int _activeStamp;
    private bool _activeInHierarchy;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = null;
        _activeStamp = 0;
    }

    /// <summary>The object's <see cref="SceneObject.ActiveInHierarchy"/>, read again only after a hierarchy changed.</summary>
    internal bool InActiveHierarchy
    {
        get
        {
            int version = SceneObject.s_hierarchyVersion;
            if (_activeStamp != version)
            {
                _activeInHierarchy = _sceneObject.ActiveInHierarchy;
                _activeStamp = version;
            }
            return _activeInHierarchy;
        }
    }

    /// <summary>The component's row in the pass that runs its hooks (see <see cref="ComponentPass"/>), or -1 while it has none
    /// (a template's, or before it was made live).</summary>
    protected int PassRow => _pass is null ? -1 : _passRow;

    /// <summary>The object's transform changed: the next read looks it up again.</summary>
    internal void ForgetTransform() => _transform = null;

    public SceneObject SceneObject => _sceneObject;

    public Transform Transform => _transform ??= _sceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set { if (_sceneObject != null) _sceneObject.Name = value; else base.Name = value; }
    }

    public string Tag => _sceneObject.Tag;

    /// <summary>The subscriptions this component made; they are undone when its destroy is carried out, after
    /// <see cref="OnDestroy"/>.</summary>
    protected Subscriptions Subscriptions => _subscriptions ??= new Subscriptions();

    /// <summary>The subscriptions this component made while enabled (in <see cref="OnEnable"/>); they are
    /// undone when it is disabled, after <see cref="OnDisable"/>, and at the latest when it is destroyed.</summary>
    protected Subscriptions WhileEnabled => _whileEnabled ??= new Subscriptions();

    internal void ReleaseEnabledSubscriptions() => _whileEnabled?.DisposeAll();

    internal void ReleaseSubscriptions()
    {
        _whileEnabled?.DisposeAll();
        _subscriptions?.DisposeAll();
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _pass?.Refresh(this);
            // only a renderer's own switch decides whether the window may draw it
            if (this is Renderer) Runtime.ShownChanged();
            if (_destroyed || _sceneObject == null || _sceneObject.IsTemplate) return;
            Runtime.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => !_destroyed && _enabled && InActiveHierarchy;

    public T? GetComponent<T>() where T : class => _sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => _sceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => _sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _sceneObject.GetComponentInParent<T>(includeInactive);

    // ---- hooks ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>Starts a routine hosted by this component; its first step runs inside this call.
    /// The routine ends silently when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Routines.Stop(routine);

    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time (while this component's object stays active).</summary>
    public Routine Invoke(Action action, float delaySeconds) => Routines.Start(this, DelayedCall(action, delaySeconds));

    private static IEnumerator DelayedCall(Action action, float delay)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        action();
    }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
