using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// Position, rotation (degrees about Z) and scale of a scene object, relative to its parent; plus the ordered list
/// of children. An object may also be tilted about X and Y (<see cref="LocalTilt"/>): seen straight down the Z axis,
/// a flat object turned about Y shrinks to the cosine of the angle across and shows mirrored past 90 degrees (and
/// about X the same up and down), so the tilt is applied as that projection after the turn about Z.
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Vector2 _localTilt;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IEnumerable<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; OnTransformChanged(); }
    }

    /// <summary>Rotation about Z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; OnTransformChanged(); }
    }

    /// <summary>Turns about X (<c>X</c>) and Y (<c>Y</c>) in degrees, relative to the parent.</summary>
    public Vector2 LocalTilt
    {
        get => _localTilt;
        set { _localTilt = value; OnTransformChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; OnTransformChanged(); }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => _parent == null ? _localRotation : _parent.Rotation + _localRotation;
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>The product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right
    {
        get { var r = Rotation * MathF.PI / 180f; return new Vector3(MathF.Cos(r), MathF.Sin(r), 0); }
    }

    public Vector3 Up
    {
        get { var r = Rotation * MathF.PI / 180f; return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0); }
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local * _localScale;
        if (_localRotation != 0)
        {
            var r = _localRotation * MathF.PI / 180f;
            var (s, c) = MathF.SinCos(r);
            p = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
        }
        if (_localTilt != Vector2.Zero) p = Tilt(p, _localTilt);
        p += _localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    /// <summary>World point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p -= _localPosition;
        if (_localTilt != Vector2.Zero) p = Untilt(p, _localTilt);
        if (_localRotation != 0)
        {
            var r = -_localRotation * MathF.PI / 180f;
            var (s, c) = MathF.SinCos(r);
            p = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
        }
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    /// <summary>A point turned about X, then about Y (degrees).</summary>
    public static Vector3 Tilt(Vector3 p, Vector2 tilt)
    {
        var (sx, cx) = MathF.SinCos(tilt.X * MathF.PI / 180f);
        var (sy, cy) = MathF.SinCos(tilt.Y * MathF.PI / 180f);
        var y1 = p.Y * cx - p.Z * sx;
        var z1 = p.Y * sx + p.Z * cx;
        return new Vector3(p.X * cy + z1 * sy, y1, -p.X * sy + z1 * cy);
    }

    /// <summary>The point of the object's plane (local z 0) that <see cref="Tilt"/> puts at <paramref name="p"/>'s x and y.
    /// Seen edge on (cosine 0) the plane covers no width on that axis: any point off the edge is infinitely far out
    /// (so nothing hits an edge-on object), one on it is 0.</summary>
    private static Vector3 Untilt(Vector3 p, Vector2 tilt)
    {
        var (sx, cx) = MathF.SinCos(tilt.X * MathF.PI / 180f);
        var (sy, cy) = MathF.SinCos(tilt.Y * MathF.PI / 180f);
        var y = EdgeOn(cx) ? OffEdge(p.Y) : p.Y / cx;
        var across = float.IsInfinity(y) ? p.X : p.X - y * sx * sy;
        var x = EdgeOn(cy) ? OffEdge(across) : across / cy;
        return new Vector3(x, y, 0f);
    }

    private static bool EdgeOn(float cosine) => MathF.Abs(cosine) < 1e-5f;

    private static float OffEdge(float v) => MathF.Abs(v) < 1e-5f ? 0f : v > 0 ? float.PositiveInfinity : float.NegativeInfinity;

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    /// <summary>Moves this transform within its parent's children; the index is clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            _parent.OnChildrenChanged();
        }
        else SceneObject.Scene?.MoveRoot(SceneObject, index);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name; a path "a/b" walks down.</summary>
    public Transform? Find(string name)
    {
        var t = this;
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (_destroyed || ReferenceEquals(parent, _parent)) return;
        if (parent != null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot make {SceneObject.Name} a child of its own descendant {parent.SceneObject.Name}");
            return;
        }
        if (parent is not null && parent._destroyed) parent = null;
        var so = SceneObject;
        if (parent != null && parent.SceneObject._isTemplate != so._isTemplate)
        {
            Log.Error($"Cannot move {so.Name} between a template and a live scene");
            return;
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = so.ActiveInHierarchy;
        if (_parent != null) { _parent._children.Remove(this); _parent.OnChildrenChanged(); }
        else so.Scene?.RemoveRoot(so);
        _parent = parent;
        SceneObject.HierarchyChanged();
        if (parent != null)
        {
            parent._children.Add(this);
            if (!so._isTemplate) Runtime.SetSceneRecursive(so, parent.SceneObject.Scene);
            parent.OnChildrenChanged();
        }
        else if (!so._isTemplate)
        {
            var scene = so.Scene ?? SceneManager.SceneForNewObjects;
            Runtime.SetSceneRecursive(so, scene);
            scene.AddRoot(so);
        }
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        OnParentChanged();
        var isActive = so.ActiveInHierarchy;
        if (wasActive != isActive && !so._isTemplate) Runtime.OnHierarchyActiveChanged(so, isActive);
    }

    /// <summary>Attaches without any of the checks or hooks: used while objects are being built.</summary>
    internal void SetParentRaw(Transform parent, int index)
    {
        _parent = parent;
        SceneObject.HierarchyChanged();
        if (index < 0 || index >= parent._children.Count) parent._children.Add(this);
        else parent._children.Insert(index, this);
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent.OnChildrenChanged(); _parent = null; }
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        SceneObject.HierarchyChanged();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _localTilt = other._localTilt;
    }

    /// <summary>Called after the local position, rotation or scale changed.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Called after the list of children changed (added, removed, reordered).</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged() { }
}

/// <summary>The transform of interface objects; its layout members live with the canvas code.</summary>
public partial class RectTransform : Transform
{
}
