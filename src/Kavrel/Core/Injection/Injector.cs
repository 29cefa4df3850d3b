/*
 * Implements the container as an ordered table from type to Inject record, plus a list of types
 * whose objects Init leaves alone. Bindings made before Init only enter the table; Init injects
 * them in binding order, and from then on a new binding is injected at once unless its inject
 * argument is false. InjectInto does the member work, taking the members from InjectionPoints and
 * the values from TryResolve. MapSingletonInterfaces also hands its object to the lifecycle
 * managers, which arrive through Constructor, so that method must run first.
 */
using System.Reflection;
using Castellan.Engine;

namespace Kavrel;

/// <summary>
/// Holds at most one object per type and fills the members of any object marked with this
/// injector's attribute (<see cref="InjectAttribute"/> for a main injector,
/// <see cref="InjectLocalAttribute"/> for a local one). Lookup is by the exact declared type.
/// </summary>
public class Injector : IInjector
{
    /// <summary>
    /// The three managers are null until Constructor runs; MapExecutionOrder then skips its Add
    /// calls without a message.
    /// </summary>
    private TickableManager? _tickableManager;
    private InitializableManager? _initializableManager;
    private DisposableManager? _disposablesManager;

    private readonly OrderedDictionary<Type, Inject> _injections;
    /// <summary>
    /// Holds types, not objects: Init skips whatever is bound under a listed type.
    /// </summary>
    private readonly List<Type> _ignoreInjections;
    private readonly Type _attributeType;
    private bool _inited;

    public Injector(Type attributeType)
    {
        _attributeType = attributeType;
        _injections = new OrderedDictionary<Type, Inject>();
        _ignoreInjections = new List<Type>();
    }

    /// <summary>
    /// Copies both collections but keeps the same Inject records, so an object the source has
    /// already marked as injected is skipped by this injector's Init. A type that occurs twice in
    /// the pairs makes the dictionary constructor throw.
    /// </summary>
    public Injector(Type attributeType, IEnumerable<KeyValuePair<Type, Inject>> initialInjections, IEnumerable<Type> ignoreInjections)
    {
        _attributeType = attributeType;
        _injections = new OrderedDictionary<Type, Inject>(initialInjections);
        _ignoreInjections = new List<Type>(ignoreInjections);
    }

    /// <summary>A copy of the binding table (same records), in binding order.</summary>
    public OrderedDictionary<Type, Inject> Injections => new(_injections);

    /// <summary>A copy of the ignore list.</summary>
    public List<Type> IgnoreInjections => new(_ignoreInjections);

    public bool IsInited => _inited;

    /// <summary>
    /// An ordinary method despite its name: an injector built for InjectLocalAttribute calls it
    /// when this object is its subject. A manager without a binding arrives as null.
    /// </summary>
    [InjectLocal]
    public void Constructor(TickableManager tickableManager, InitializableManager initializableManager, DisposableManager disposableManager)
    {
        _tickableManager = tickableManager;
        _initializableManager = initializableManager;
        _disposablesManager = disposableManager;
    }

    public void InjectInto(object? subject)
    {
        if (subject == null) return;
        var points = InjectionPoints.For(subject.GetType(), _attributeType);

        // Fields and properties are filled before the method walk, so injected methods can use
        // them. Without a binding, a member keeps the value it had.
        foreach (var field in points.Fields)
        {
            if (TryResolve(field.FieldType, subject, out var value))
                field.SetValue(subject, value);
        }

        foreach (var property in points.Properties)
        {
            if (TryResolve(property.PropertyType, subject, out var value))
                property.SetValue(subject, value, BindingFlags.DoNotWrapExceptions, null, null, null);
        }

        foreach (var point in points.Methods)
        {
            if (point.Inject)
            {
                var args = new object?[point.Parameters.Length];
                for (int i = 0; i < args.Length; i++)
                {
                    // A missing binding does not stop the call: the argument stays null, which
                    // Invoke turns into the default for a value type.
                    TryResolve(point.Parameters[i].ParameterType, subject, out args[i]);
                }
                // DoNotWrapExceptions lets an exception from the method reach the caller as
                // itself, not inside a TargetInvocationException. It also ends the injection of
                // this subject.
                point.Method.Invoke(subject, BindingFlags.DoNotWrapExceptions, null, args, null);
            }
            if (point.PostConstruct)
            {
                point.Method.Invoke(subject, BindingFlags.DoNotWrapExceptions, null, new object?[point.Parameters.Length], null);
            }
        }
    }

    private bool TryResolve(Type type, object subject, out object? value)
    {
        // An object bound by MapSingletonOf under TRequested is not found for a field of type
        // TClass. A type bound to null counts as found, and the null is assigned.
        if (_injections.TryGetValue(type, out var record))
        {
            value = record.InjectionObject;
            return true;
        }
        Log.Error(Tags.Red(string.Format("Missing Injection rule for type {0} defined in {1} AvailableInjections: {2} ",
            type, subject.GetType(), GetInjectionsString())));
        value = null;
        return false;
    }

    public void Init()
    {
        // Set before the walk, so that MapObject injects at once what injected code binds
        // meanwhile; the snapshot does not contain those bindings.
        _inited = true;
        // Walk a snapshot: injected code may bind or unbind while we go.
        foreach (var (type, record) in _injections.ToArray())
        {
            if (record.IsInjected || _ignoreInjections.Contains(type)) continue;
            // Skips a record unbound or replaced since the snapshot. If injecting A rebinds B, B's
            // old record no longer matches, and the new object was dealt with when it was bound.
            if (!_injections.TryGetValue(type, out var current) || current != record) continue;
            InjectInto(record.InjectionObject);
            // Marked only after success, so an object whose injection threw is tried again by a
            // later Init.
            record.IsInjected = true;
        }
    }

    public void CancelInit() => _inited = false;

    public T MapSingleton<T>() where T : class, new()
    {
        var obj = new T();
        MapObject(obj);
        return obj;
    }

    public TClass MapSingletonOf<TRequested, TClass>() where TClass : class, TRequested, new()
    {
        var obj = new TClass();
        MapObject<TRequested>(obj);
        return obj;
    }

    public T MapSingletonInterfaces<T>() where T : class, new() => MapSingletonInterfaces<T>(0);

    public TClass MapSingletonInterfaces<TRequested, TClass>() where TClass : class, TRequested, new() =>
        MapSingletonInterfaces<TRequested, TClass>(0);

    public T MapSingletonInterfaces<T>(int priority) where T : class, new()
    {
        var obj = new T();
        MapObject(obj);
        // Registration follows binding, so once Init has run the object is injected before a
        // manager can call it.
        MapExecutionOrder(obj, priority);
        return obj;
    }

    public TClass MapSingletonInterfaces<TRequested, TClass>(int priority) where TClass : class, TRequested, new()
    {
        var obj = new TClass();
        MapObject<TRequested>(obj);
        MapExecutionOrder(obj, priority);
        return obj;
    }

    /// <summary>
    /// The key is the compile-time T: a value held in an interface-typed variable is bound under
    /// that interface, not under its class.
    /// </summary>
    public void MapObject<T>(T value)
    {
        Bind(typeof(T), value!, typeof(T));
        if (_inited) InjectInto(value);
    }

    public void MapObject<T>(T value, bool inject)
    {
        Bind(typeof(T), value!, typeof(T));
        ApplySwitch(typeof(T), value!, inject);
    }

    /// <summary>
    /// The value must be an instance of the given type; a mismatch shows only when reflection
    /// assigns it to a member.
    /// </summary>
    public void MapObject(object value, Type type)
    {
        Bind(type, value, value?.GetType() ?? type);
        if (_inited) InjectInto(value);
    }

    public void MapObject(object value, Type type, bool inject)
    {
        Bind(type, value, value?.GetType() ?? type);
        ApplySwitch(type, value, inject);
    }

    /// <summary>
    /// A duplicate is reported but still replaces the old object. The new record starts with
    /// IsInjected false, so a later Init injects the replacement.
    /// </summary>
    private void Bind(Type type, object value, Type shownType)
    {
        if (_injections.ContainsKey(type))
        {
            Log.Warning(Tags.Aqua(string.Format(
                "{0}.MapValue() : Mapping for {1} already defined, you should unmap first if you want to change the mapping",
                GetType().FullName, shownType)));
        }
        // Replacing keeps the type's place in the binding order.
        _injections[type] = new Inject(value);
    }

    /// <summary>
    /// With inject true, the object is injected now if Init has run, otherwise Init will do it.
    /// With inject false, the type is listed so that Init passes over it.
    /// </summary>
    private void ApplySwitch(Type type, object? value, bool inject)
    {
        if (_inited && inject) InjectInto(value);
        else if (!inject) _ignoreInjections.Add(type);
    }

    public T MapObjectAsComponentOn<T>(SceneObject sceneObject) where T : Component, new() =>
        (T)MapObjectAsComponentOn(typeof(T), sceneObject);

    public Component MapObjectAsComponentOn(Type type, SceneObject sceneObject)
    {
        var component = sceneObject.AddComponent(type);
        MapObject(component, type);
        return component;
    }

    public void Unmap<T>() => Unmap(typeof(T));

    public void Unmap(object obj)
    {
        if (obj == null) return;
        Unmap(obj.GetType());
    }

    /// <summary>
    /// Both public overloads end here because a Type argument prefers this signature to
    /// Unmap(object). Without it, Unmap(object) would call itself endlessly with the type of a
    /// type.
    /// </summary>
    private void Unmap(Type type)
    {
        _ignoreInjections.Remove(type);
        if (!_injections.Remove(type))
        {
            Log.Warning(Tags.Aqua(string.Format("{0}.Unmap() : There is no Mapping for {1} ", GetType().FullName, type)));
        }
    }

    /// <summary>
    /// Drops bindings only: the objects, their entries in the lifecycle managers and the manager
    /// references stay.
    /// </summary>
    public void Destroy()
    {
        _inited = false;
        _injections.Clear();
        _ignoreInjections.Clear();
    }

    public string GetInjectionsString()
    {
        var text = new System.Text.StringBuilder();
        foreach (var type in _injections.Keys) text.Append(type).Append(", ");
        return text.ToString();
    }

    /// <summary>
    /// Tests the object's run-time interfaces and registers it once for each match, with the same
    /// order; T serves only the message. The error does not undo the binding already made.
    /// </summary>
    private void MapExecutionOrder<T>(T obj, int order)
    {
        if (obj is not (IAwakable or IStartable or IUpdatable or IFixedUpdatable or ILateUpdatable or IDestroyable))
        {
            Log.Error(string.Format("MapExecutionOrder() : Missing Execution order for type {0}", typeof(T).FullName));
        }
        if (obj is IAwakable awakable) _initializableManager?.Add(awakable, order);
        if (obj is IStartable startable) _initializableManager?.Add(startable, order);
        if (obj is IUpdatable updatable) _tickableManager?.Add(updatable, order);
        if (obj is IFixedUpdatable fixedUpdatable) _tickableManager?.Add(fixedUpdatable, order);
        if (obj is ILateUpdatable lateUpdatable) _tickableManager?.Add(lateUpdatable, order);
        if (obj is IDestroyable destroyable) _disposablesManager?.Add(destroyable, order);
        if (obj is ILateDestroyable lateDestroyable) _disposablesManager?.Add(lateDestroyable, order);
    }
}
