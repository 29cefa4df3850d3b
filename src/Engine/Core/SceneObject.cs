namespace Castellan.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and a list of components.
/// Objects made with <see cref="CreateTemplate"/> (and their children) are templates: they are never in a
/// scene, their components get no hooks, and they exist to be read or cloned.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> _components = new();
    internal List<Routine>? _routines;   // routines hosted by its components, in starting order (ended ones dropped now and then)
    internal int _routinesPruneAt = 8;
    internal bool _activeSelf = true;

    /// <summary>Changes whenever any object's place in a hierarchy, active flag or destroyed state changes: a
    /// component keeps its object's <see cref="ActiveInHierarchy"/> with the number it was read at, so the frame's
    /// hooks and the physics step read one field of the component instead of walking up the hierarchy.</summary>
    internal static int s_hierarchyVersion = 1;

    internal static void HierarchyChanged()
    {
        if (++s_hierarchyVersion == 0) s_hierarchyVersion = 1;
        Runtime.ShownChanged();
    }
    internal Scene? _scene;
    internal bool _isTemplate;
    internal Action<SceneObject>? _wentInactive;
    internal int _timesWentInactive;
    private Transform _transform = null!;

    public SceneObject() : this("SceneObject") { }

    /// <summary>Creates a live object in the active scene, or a child of <paramref name="parent"/> (a template's child is a template).</summary>
    public SceneObject(string name, Transform? parent = null) : this(name, parent, template: false, rect: false) { }

    internal SceneObject(string name, Transform? parent, bool template, bool rect)
    {
        Name = name;
        if (parent is not null && parent._destroyed)
        {
            Log.Warning($"'{name}' was made under a destroyed parent; it goes to the scene's root instead");
            parent = null;
        }
        _isTemplate = template || (parent != null && parent.SceneObject._isTemplate);
        _transform = rect ? Runtime.CreateRectTransform() : new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        if (parent != null)
        {
            _scene = parent.SceneObject._scene;
            _transform.SetParentRaw(parent, -1);
        }
        else if (!_isTemplate)
        {
            _scene = SceneManager.SceneForNewObjects;
            _scene.AddRoot(this);
        }
        if (!_isTemplate) Runtime.RegisterComponent(_transform);
    }

    /// <summary>Used by cloning: a bare object with the given transform, not yet placed anywhere.</summary>
    internal SceneObject(SceneObject source, bool template, Transform transform) => InitCopy(source, template, transform);

    /// <summary>A bare object made ahead for a copy (see <see cref="Cloner"/>): <see cref="InitCopy"/> makes it one.</summary>
    internal SceneObject(Cloner.Ahead _)
    {
    }

    internal void InitCopy(SceneObject source, bool template, Transform transform)
    {
        Name = source.Name;
        Tag = source.Tag;
        Layer = source.Layer;
        _activeSelf = source._activeSelf;
        HierarchyChanged();
        _isTemplate = template;
        _transform = transform;
        transform.Attach(this);
        _components.Add(transform);
    }

    /// <summary>Creates a template root: not in any scene, no hooks; clone it to get live objects.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, template: true, rect: false);

    /// <summary>Creates an object whose transform is a <c>RectTransform</c> (for interface objects).</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null, bool template = false) => new(name, parent, template, rect: true);

    public Transform Transform => _transform;

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool IsTemplate => _isTemplate;

    public Scene? Scene => _scene;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (_destroyed) return false;
            for (var t = _transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>How many times the object went inactive in the hierarchy (as <see cref="WentInactive"/> tells):
    /// what a routine it hosts ends with, so a step kept elsewhere for it can tell that it ended.</summary>
    public int TimesWentInactive => _timesWentInactive;

    /// <summary>
    /// Told, with this object, each time it stops being active in the hierarchy: its own flag or an ancestor's
    /// turned off, or it moved under an inactive parent. It runs before any component of the change hears of
    /// it (their disable hooks). Templates never tell; a destroy does not tell either.
    /// </summary>
    public event Action<SceneObject>? WentInactive
    {
        add => _wentInactive += value;
        remove => _wentInactive -= value;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        var before = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyChanged();
        var after = ActiveInHierarchy;
        if (before != after && !_isTemplate) Runtime.OnHierarchyActiveChanged(this, after);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type that can be added", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        if (_destroyed)
        {
            // a dead object takes no new parts: the caller gets a component that already compares as gone
            Log.Error($"Can't add {type.Name} to '{Name}': the object has been destroyed");
            c.Attach(this);
            c._destroyed = true;
            return c;
        }
        AttachComponent(c);
        if (!_isTemplate) Runtime.OnComponentAdded(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void ReplaceTransform(Transform t)
    {
        _transform = t;
        HierarchyChanged();
        foreach (var c in _components) c.ForgetTransform();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants (depth first), active ones only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < _transform.ChildCount; i++)
        {
            var child = _transform.GetChild(i).SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive, true);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive, bool isRoot) where T : class
    {
        if (!includeInactive && (isRoot ? !ActiveInHierarchy : !_activeSelf)) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        for (var i = 0; i < _transform.ChildCount; i++)
            _transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive, false);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            var c = so.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = _transform; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            list.AddRange(so.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>The first live object in the loaded scenes with this name (active only).</summary>
    public static SceneObject? Find(string name) => Runtime.FindSceneObject(o => o.Name == name);

    public static SceneObject? FindWithTag(string tag) => Runtime.FindSceneObject(o => o.Tag == tag);

    public static SceneObject[] FindAllWithTag(string tag) => Runtime.FindSceneObjects(o => o.Tag == tag);

    public override string ToString() => Name;
}
