/*
 * Builds a copy of a scene hierarchy in two passes: CopyObject first makes the objects and
 * components and records each source with its copy in a map, then CopyFields fills the serialized
 * fields, looking references up in that finished map. Only then is the copy placed in a scene or
 * under a parent and its components registered with Runtime. Prepare can build the bare objects
 * earlier; Instantiate takes such a set through TakeAhead if the source still has the same shape.
 * ShapeOf and CopyObject must therefore visit objects in the same order. Assets take a shorter
 * path that copies their fields alone.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Castellan.Engine;

/// <summary>
/// Deep copy of a scene-object hierarchy. Every serialized field (public and not [NonSerialized], or marked
/// [SerializeField]) is copied; references to objects and components inside the copied hierarchy are remapped
/// to their copies, references outside (other objects, assets, sprites) are kept; arrays, lists and
/// [Serializable] classes are copied element by element. Other fields keep the values a new instance starts with.
/// The copy's creation and enable hooks run before <see cref="Instantiate{T}"/> returns.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection results per type, kept for the life of the process; a type's fields do not
    /// change, so nothing has to invalidate them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// Copies the whole scene object even when the original is one of its components; the map then
    /// gives back the copy that corresponds to the original.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, System.Numerics.Vector3? position = null) where T : EngineObject
    {
        // A missing or destroyed original is logged and answered with null in spite of the
        // non-nullable return type, so callers have to expect it.
        if (!EngineObject.Alive(original))
        {
            Log.Error($"Can't clone {typeof(T).Name}: the object is missing or destroyed");
            return null!;
        }
        // An asset has no place in a scene, so parent, worldPositionStays and position are ignored
        // for it.
        if (original is Asset asset) return (T)(EngineObject)CloneAsset(asset);
        var sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Cannot clone a {original.GetType().Name}"),
        };
        // A destroyed parent counts as none, and the copy becomes a scene root. This has to
        // precede toTemplate, which reads the parent.
        if (parent is not null && parent._destroyed) parent = null;

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var toTemplate = parent != null && parent.SceneObject.IsTemplate;
        var made = new Made(TakeAhead(sourceRoot));
        var copyRoot = CopyObject(sourceRoot, null, toTemplate, map, pairs, ref made);
        copyRoot.Name = sourceRoot.Name + "(Clone)";

        // Shared by all pairs, so a list that two components both refer to becomes one new list
        // that both copies refer to.
        var visited = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (src, dst) in pairs)
        {
            // Has to come before CopyFields, which reads the fields of src directly: what the pass
            // stores back must be in them by then.
            if (src._pass is { } pass) pass.StoreBack(src._passRow, src);
            CopyFields(src, dst, map, visited);
        }

        // place it
        if (parent != null)
        {
            copyRoot._scene = parent.SceneObject.Scene;
            Runtime.SetSceneRecursive(copyRoot, parent.SceneObject.Scene);
            copyRoot.Transform.SetParentRaw(parent, -1);
            // Without this the copy keeps the source's local values, now relative to the new
            // parent.
            if (worldPositionStays) copyRoot.Transform.Position = sourceRoot.Transform.Position;
        }
        else if (!toTemplate)
        {
            var scene = SceneManager.SceneForNewObjects;
            Runtime.SetSceneRecursive(copyRoot, scene);
            scene.AddRoot(copyRoot);
        }

        // Applied after parenting, so an explicit position wins over worldPositionStays, and
        // before registration, so the hooks already see the final place.
        if (position is { } at) copyRoot.Transform.Position = at;

        // A copy placed under a template is a template too; its components are not registered.
        if (!copyRoot.IsTemplate)
        {
            var components = new List<Component>();
            Collect(copyRoot, components);
            Runtime.RegisterClone(components);
        }
        return (T)map[original];
    }

    /// <summary>
    /// Gathers components depth first, a parent's before its children's.
    /// </summary>
    private static void Collect(SceneObject so, List<Component> into)
    {
        into.AddRange(so._components);
        foreach (var child in so.Transform._children) Collect(child.SceneObject, into);
    }

    /// <summary>
    /// Makes one object and its subtree without copying serialized fields, since a field may refer
    /// to an object that is made later. The order is transform, scene object, other components,
    /// then children; ShapeOf mirrors it, and a change here needs the same change there.
    /// </summary>
    private static SceneObject CopyObject(SceneObject src, Transform? parent, bool template, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs, ref Made made)
    {
        var srcT = src.Transform;
        var dstT = (Transform)made.Next(srcT.GetType());
        var dst = made.NextObject(src, template, dstT);
        map[src] = dst;
        dstT.CopyLocalFrom(srcT);
        dstT._enabled = srcT._enabled;
        map[srcT] = dstT;
        pairs.Add((srcT, dstT));
        if (parent != null) dstT.SetParentRaw(parent, -1);

        foreach (var c in src._components)
        {
            // The transform already has its copy from above; a second one would overwrite its map
            // entry.
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)made.Next(c.GetType());
            copy._enabled = c._enabled;
            dst.AttachComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in srcT._children)
            if (!child.SceneObject._destroyed) CopyObject(child.SceneObject, dstT, template, map, pairs, ref made);
        return dst;
    }

    // ---- copies made ahead ----

    /// <summary>Marks the constructor of a bare scene object made ahead.</summary>
    internal readonly struct Ahead;

    /// <summary>The objects of copies of one hierarchy made ahead, each copy's in the order a copy makes them, and
    /// the kinds of object they were made for (the hierarchy as it was then).</summary>
    private sealed class AheadCopies
    {
        public required Type[] Shape;
        public readonly Queue<EngineObject[]> Copies = new();
    }

    /// <summary>
    /// Keyed by the source's scene object. TakeAhead drops an entry along with its last copy, so a
    /// used-up source is not held here. It is a plain dictionary without a lock, so calls must not
    /// overlap on several threads.
    /// </summary>
    private static readonly Dictionary<SceneObject, AheadCopies> s_ahead = new(ReferenceEqualityComparer.Instance);

    internal static void ForgetPrepared() => s_ahead.Clear();

    /// <summary>Where the objects of one copy come from: made here, or the next of a copy made ahead (which then gets
    /// the number it would have got had it been made here).</summary>
    private struct Made(EngineObject[]? ahead)
    {
        /// <summary>
        /// Position in the prepared array. The struct is passed by ref through CopyObject because a
        /// by-value copy would lose the child's advance, and the next sibling would receive objects
        /// already used.
        /// </summary>
        private int _next;

        /// <summary>
        /// With a prepared copy the type argument is not consulted; the shape comparison in
        /// TakeAhead is what ensures that the next slot holds that type.
        /// </summary>
        public EngineObject Next(Type type)
        {
            if (ahead == null) return (EngineObject)Activator.CreateInstance(type, nonPublic: true)!;
            var o = ahead[_next++];
            o.AssignNewInstanceId();
            return o;
        }

        /// <summary>
        /// A prepared scene object was constructed bare, so InitCopy supplies here what the other
        /// constructor takes as arguments.
        /// </summary>
        public SceneObject NextObject(SceneObject source, bool template, Transform transform)
        {
            if (ahead == null) return new SceneObject(source, template, transform);
            var so = (SceneObject)ahead[_next++];
            so.AssignNewInstanceId();
            so.InitCopy(source, template, transform);
            return so;
        }
    }

    /// <summary>The kinds of object a copy of <paramref name="root"/> makes, in the order it makes them.</summary>
    private static Type[] ShapeOf(SceneObject root)
    {
        var shape = new List<Type>();
        Walk(root);
        return shape.ToArray();

        // A root with one extra component and one plain child gives five entries: transform,
        // SceneObject, the component, transform, SceneObject.
        void Walk(SceneObject so)
        {
            shape.Add(so.Transform.GetType());
            shape.Add(typeof(SceneObject));
            foreach (var c in so._components)
                if (c is not Transform && !c._destroyed) shape.Add(c.GetType());
            foreach (var child in so.Transform._children)
                if (!child.SceneObject._destroyed) Walk(child.SceneObject);
        }
    }

    private static SceneObject? RootOf(EngineObject original) => original switch
    {
        SceneObject so => so,
        Component c => c.SceneObject,
        _ => null,
    };

    /// <summary>
    /// Adds count sets of bare objects to those already waiting for this source. If the shape has
    /// changed since, the old sets are discarded first. Assets, dead originals and counts of zero
    /// or less do nothing.
    /// </summary>
    internal static void Prepare(EngineObject original, int count)
    {
        if (count <= 0 || !EngineObject.Alive(original) || RootOf(original) is not { } root) return;
        var shape = ShapeOf(root);
        if (!s_ahead.TryGetValue(root, out var ahead) || !ahead.Shape.AsSpan().SequenceEqual(shape))
            s_ahead[root] = ahead = new AheadCopies { Shape = shape };
        var copies = new EngineObject[count][];
        for (int n = 0; n < count; n++) copies[n] = new EngineObject[shape.Length];
        // The objects are numbered when they are used; a constructor that makes objects of its own would shift
        // those numbers, so such a hierarchy is not made ahead.
        int firstNumber = EngineObject.NextInstanceId;
        // Slot k is filled for every copy before slot k + 1. Creation order does not affect the
        // final numbering, because Made assigns numbers on use.
        for (int k = 0; k < shape.Length; k++)
            for (int n = 0; n < count; n++)
                copies[n][k] = shape[k] == typeof(SceneObject) ? new SceneObject(default(Ahead)) : (EngineObject)Activator.CreateInstance(shape[k], nonPublic: true)!;
        // Each object should take exactly one number: 3 copies of a 5-entry shape starting at 100
        // must end at 115. The counter then returns to 100. Any other total drops the entry,
        // including sets prepared earlier, and Instantiate builds on demand.
        bool plain = EngineObject.NextInstanceId - firstNumber == count * shape.Length;
        EngineObject.NextInstanceId = firstNumber;
        if (!plain) { s_ahead.Remove(root); return; }
        foreach (var copy in copies) ahead.Copies.Enqueue(copy);
    }

    /// <summary>
    /// Reads the table only; sets whose shape is outdated still count until TakeAhead or Prepare
    /// discards them.
    /// </summary>
    internal static int PreparedCount(EngineObject original) =>
        RootOf(original) is { } root && s_ahead.TryGetValue(root, out var ahead) ? ahead.Copies.Count : 0;

    /// <summary>The next copy made ahead of <paramref name="root"/>, if it is still of the hierarchy's shape.</summary>
    private static EngineObject[]? TakeAhead(SceneObject root)
    {
        if (s_ahead.Count == 0 || !s_ahead.TryGetValue(root, out var ahead)) return null;
        // Only the kinds and their order matter. Field values changed since Prepare do no harm, as
        // they are read from the source during the copy.
        if (!ahead.Shape.AsSpan().SequenceEqual(ShapeOf(root)))
        {
            s_ahead.Remove(root);
            return null;
        }
        var copy = ahead.Copies.Dequeue();
        if (ahead.Copies.Count == 0) s_ahead.Remove(root);
        return copy;
    }

    private static Asset CloneAsset(Asset src)
    {
        var dst = (Asset)Activator.CreateInstance(src.GetType(), nonPublic: true)!;
        var visited = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The map is empty, so references to engine objects stay shared with the source asset,
        // while arrays, lists and serializable classes are still duplicated.
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), new Dictionary<EngineObject, EngineObject>(), visited));
        dst.Name = src.Name + "(Clone)";
        return dst;
    }

    /// <summary>
    /// Lists the copied fields, base class first. The walk goes class by class because reflection
    /// does not return a base class's private fields from a derived type. It stops at the engine's
    /// base types, whose own state is not copied this way.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        var chain = new List<Type>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(Asset) && x != typeof(object); x = x.BaseType)
            chain.Add(x);
        chain.Reverse();
        foreach (var x in chain)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (x == typeof(Transform)) continue; // copied explicitly
                if (f.IsInitOnly || f.IsLiteral) continue;
                // Delegates are left out, so a copy does not start with the source's callbacks.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                var serialized = (f.IsPublic && !f.IsDefined(typeof(NonSerializedAttribute), false)) || f.IsDefined(typeof(SerializeFieldAttribute), false);
                if (serialized) list.Add(f);
            }
        return list.ToArray();
    });

    private static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> visited)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            // Caught per field: one that fails keeps the new instance's value, and the remaining
            // fields are still copied.
            try { f.SetValue(dst, CopyValue(f.GetValue(src), map, visited)); }
            catch (Exception ex) { Log.Error($"Clone could not copy {src.GetType().Name}.{f.Name}: {ex.Message}"); }
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> visited)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // Comes before the general cases so that an engine object is remapped or kept, never
            // duplicated as data.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var type = value.GetType();
        if (type.IsValueType || type.IsPrimitive || type.IsEnum) return value;
        if (visited.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Registered before it is filled, here and in the cases below, so that an object that
            // contains itself finds its copy instead of recursing without end.
            visited[value] = copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, visited), i);
            return copy;
        }
        // Matches List<T> itself; a class derived from it falls through to the cases below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            visited[value] = copy;
            foreach (var item in src) copy.Add(CopyValue(item, map, visited));
            return copy;
        }
        // System types are excluded even when marked serializable, so a Dictionary field, for
        // example, is shared with the source.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            {
                // a fresh instance keeps its runtime-only fields at their initial values; the saved ones are copied
                var fresh = Activator.CreateInstance(type, nonPublic: true)!;
                visited[value] = fresh;
                CopyFields(value, fresh, map, visited);
                return fresh;
            }
            // No constructor runs here, so nothing has initial values. Every instance field is
            // therefore carried over, private, readonly and unserialized ones included, and
            // delegates are shared.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            visited[value] = copy;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var v = f.GetValue(value);
                    f.SetValue(copy, typeof(Delegate).IsAssignableFrom(f.FieldType) ? v : CopyValue(v, map, visited));
                }
            return copy;
        }
        return value; // shared: sprites, textures, plain data objects
    }
}
