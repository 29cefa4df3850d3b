namespace Castellan.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and definition assets.
/// A destroyed object compares equal to null, so "is it still there" checks read naturally:
/// <c>if (target != null)</c> is false once the target's destroy has been carried out.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId = 1;

    private string _name = string.Empty;
    internal bool _destroyed;
    internal bool _destroyPending;

    protected EngineObject()
    {
        InstanceId = s_nextInstanceId++;
    }

    /// <summary>Unique per process; never reused.</summary>
    public int InstanceId { get; private set; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>False once the object has been destroyed (the deferred destroy has been carried out).</summary>
    public bool IsAlive => !_destroyed;

    internal static void ResetIds() => s_nextInstanceId = 1;

    internal void AssignNewInstanceId() => InstanceId = s_nextInstanceId++;

    /// <summary>The number the next object will get (copies made ahead put it back, see <see cref="Cloner"/>).</summary>
    internal static int NextInstanceId
    {
        get => s_nextInstanceId;
        set => s_nextInstanceId = value;
    }

    public static bool Alive(EngineObject? obj) => obj is not null && !obj._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aGone = a is null || a._destroyed;
        var bGone = b is null || b._destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => Alive(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && _destroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    // ---- static conveniences, in the manner of a component engine ----

    /// <summary>Destroys a scene object (with its children) or a component at the end of the current frame phase, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f) => Runtime.Destroy(obj, delaySeconds);

    /// <summary>Destroys at once, running the disable and destroy hooks inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.DestroyNow(obj);

    /// <summary>Deep-copies a scene object (or the object of a component) with its children; returns the copy of what was passed.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays);

    /// <summary>
    /// Makes the objects of <paramref name="count"/> copies of <paramref name="original"/>'s hierarchy now, for the
    /// next copies <see cref="Instantiate{T}(T, Transform?, bool)"/> makes of it: each copy then comes out exactly as
    /// it would have (same values, numbers and hooks, at the same moment), only its objects were allocated here, the
    /// same part of every copy next to each other (all the roots' transforms, then all their first components, ...).
    /// A pool of thousands of units then has each kind of a unit's objects in one block of memory, in the order the
    /// frame walks them. Copies still unused when the hierarchy changes are dropped.
    /// </summary>
    public static void PrepareCopies(EngineObject original, int count) => Cloner.Prepare(original, count);

    /// <summary>Copies of <paramref name="original"/> made ahead by <see cref="PrepareCopies"/> and not yet used.</summary>
    public static int PreparedCopies(EngineObject original) => Cloner.PreparedCount(original);

    /// <summary>Like <see cref="Instantiate{T}(T, Transform?, bool)"/>, with the copy placed at a world position before its creation hooks run.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, false, position);

    /// <summary>Components of type <typeparamref name="T"/> (a class or interface) in the loaded scenes, in creation order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectsOfType<T>(includeInactive);

    /// <summary>Like <see cref="FindObjectsOfType{T}(bool)"/>, into a list the caller keeps (cleared first): nothing is allocated once the list has grown.</summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class => Runtime.FindObjectsOfType(into, includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = Runtime.FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Keeps the root of the given object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => SceneManager.MoveToSurvivors(obj);
}
