using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// Position, rotation (degrees about Z) and scale of a scene object, relative to its parent; plus the ordered list
/// of children. An object may also be tilted about X and Y (<see cref="LocalTilt"/>): seen straight down the Z axis,
/// a flat object turned about Y shrinks to the cosine of the angle across and shows mirrored past 90 degrees (and
/// about X the same up and down), so the tilt is applied as that projection after the turn about Z.
///
/// World values (<see cref="Position"/>, <see cref="Rotation"/>, <see cref="LossyScale"/>) are kept from their last
/// read and worked out again only after something they depend on changed: a local value of this transform or of one
/// above it, or a parent. Every such change marks this transform and everything below it stale, and a read works
/// the value out exactly as it always was (the same steps in the same order), so a kept value is the very float a
/// fresh computation gives. A transform is never fresh under a stale parent: a read brings the parent up to date
/// first, which lets marking stop at the first transform that is stale already.
///
/// A transform that moves often under children that are read seldom (a physics body with its sprites and effects)
/// keeps its subtree's staleness in one stamp instead (<see cref="KeepSubtreeStalenessInStamp"/>): a change there
/// counts the stamp up and marks nothing below, and everything below compares the stamp of that nearest such
/// ancestor (its anchor) with the one it last saw before it trusts its own flags. Marking a moved body then touches
/// the body alone, and a read below looks at its anchors only (one, for a body's sprites), never at every parent.
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    internal readonly List<Transform> _children = new();
    // declared first of the vectors, the world position is laid out right after the stale flags (the runtime puts
    // an object's flags before its vectors): a read of a fresh position touches one cache line
    private Vector3 _worldPosition;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Vector2 _localTilt;

    [Flags]
    private enum Stale : byte { None = 0, Position = 1, Rotation = 2, Scale = 4, All = Position | Rotation | Scale }

    private Stale _stale = Stale.All;
    // whether _anchor is set, kept among the flags: a read of a fresh world value looks at this line alone, not at the
    // references laid out further up
    private bool _anchored;
    // whether the mapping from this transform's space to the world is exactly the identity (every local value up the
    // hierarchy at rest: position +0, no turn or tilt, scale 1); kept with the world position
    private bool _mapsIdentity;
    // the subtree's staleness kept in a stamp (see the class summary): whether this transform does, the nearest
    // ancestor that does, this one's stamp and the anchor's stamp last seen here
    private bool _keepsStamp;
    private Transform? _anchor;
    private int _stamp, _anchorStampSeen;
    private float _worldRotation;
    private Vector3 _lossyScale = Vector3.One;

    // sines and cosines of the local turn (and of its opposite, for mapping back) and of the tilt, kept until they change
    private bool _turnKnown, _unturnKnown, _tiltKnown;
    private float _turnSin, _turnCos, _unturnSin, _unturnCos;
    private float _tiltSinX, _tiltCosX, _tiltSinY, _tiltCosY;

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
        set { _localPosition = value; MarkStale(Stale.Position); OnTransformChanged(); }
    }

    /// <summary>Rotation about Z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; _turnKnown = _unturnKnown = false; MarkStale(Stale.Rotation | Stale.Position); OnTransformChanged(); }
    }

    /// <summary>Turns about X (<c>X</c>) and Y (<c>Y</c>) in degrees, relative to the parent.</summary>
    public Vector2 LocalTilt
    {
        get => _localTilt;
        set { _localTilt = value; _tiltKnown = false; MarkStale(Stale.Position); OnTransformChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkStale(Stale.Scale | Stale.Position); OnTransformChanged(); }
    }

    public Vector3 Position
    {
        get
        {
            if (_anchored) CheckAnchor();
            if ((_stale & Stale.Position) != 0)
            {
                if (_parent == null)
                {
                    _worldPosition = _localPosition;
                    _mapsIdentity = LocalIsIdentity;
                }
                else
                {
                    _parent.FreshenPosition();
                    _worldPosition = _parent.TransformPoint(_localPosition);
                    _mapsIdentity = _parent._mapsIdentity && LocalIsIdentity;
                }
                _stale &= ~Stale.Position;
            }
            return _worldPosition;
        }
        set
        {
            if (_parent != null && !_parent.MapsIdentity)
            {
                LocalPosition = _parent.InverseTransformPoint(value);
                return;
            }
            // under parents at rest, mapping back changes no bit (x - +0 and x / 1 are x), and the world position is
            // the local one plus +0 (x * 1 + +0 is x but for a -0, which turns +0), the parents being fresh now
            _localPosition = value;
            MarkStale(Stale.Position);
            _worldPosition = _parent == null ? value : value + Vector3.Zero;
            _mapsIdentity = LocalIsIdentity;
            _stale &= ~Stale.Position;
            OnTransformChanged();
        }
    }

    /// <summary>Local values that map a point to the very same floats in both directions: the position +0 (a -0
    /// turns a -0 it is added to into +0), no turn or tilt, scale 1.</summary>
    private bool LocalIsIdentity =>
        BitConverter.SingleToUInt32Bits(_localPosition.X) == 0 && BitConverter.SingleToUInt32Bits(_localPosition.Y) == 0 &&
        BitConverter.SingleToUInt32Bits(_localPosition.Z) == 0 && _localRotation == 0 && _localTilt == Vector2.Zero &&
        _localScale == Vector3.One;

    private bool MapsIdentity
    {
        get
        {
            FreshenPosition();
            return _mapsIdentity;
        }
    }

    public float Rotation
    {
        get
        {
            if (_anchored) CheckAnchor();
            if ((_stale & Stale.Rotation) != 0)
            {
                _worldRotation = _parent == null ? _localRotation : _parent.Rotation + _localRotation;
                _stale &= ~Stale.Rotation;
            }
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>The product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_anchored) CheckAnchor();
            if ((_stale & Stale.Scale) != 0)
            {
                _lossyScale = _parent == null ? _localScale : _parent.LossyScale * _localScale;
                _stale &= ~Stale.Scale;
            }
            return _lossyScale;
        }
    }

    /// <summary>Makes this transform and everything below it work their world values out again at the next read.</summary>
    internal void ForgetWorldValues() => MarkStale(Stale.All);

    private void FreshenPosition()
    {
        if (_anchored) CheckAnchor();
        if ((_stale & Stale.Position) != 0) _ = Position;
    }

    /// <summary>Marks these world values stale here and everywhere below. A transform that already has them stale
    /// has them stale below too (or its anchor's stamp moved on since they last looked), so the walk stops there; one
    /// that keeps its subtree's staleness in its stamp counts the stamp up instead of walking.</summary>
    private void MarkStale(Stale values)
    {
        if ((_stale & values) == values) return;
        _stale |= values;
        if (_keepsStamp)
        {
            _stamp++;
            return;
        }
        var children = _children;
        for (var i = 0; i < children.Count; i++) children[i].MarkStale(values);
    }

    /// <summary>Takes in a change of the anchor since this transform last looked: every world value is stale then.
    /// The anchor looks at its own anchor first, so a change further up reaches here through the anchors.</summary>
    private void CheckAnchor()
    {
        var anchor = _anchor!;
        if (anchor._anchored) anchor.CheckAnchor();
        if (anchor._stamp == _anchorStampSeen) return;
        _anchorStampSeen = anchor._stamp;
        if (_stale == Stale.All) return;
        _stale = Stale.All;
        if (_keepsStamp) _stamp++;
    }

    /// <summary>
    /// Keeps the staleness of everything below in this transform's stamp from now on (see the class summary): for a
    /// transform that moves every step while what hangs below it is read far less often.
    /// </summary>
    internal void KeepSubtreeStalenessInStamp()
    {
        if (_keepsStamp) return;
        _keepsStamp = true;
        foreach (var child in _children) child.TakeAnchorFromParent();
    }

    /// <summary>After a change of parent (or of the parent's way of keeping staleness): the anchor of this transform
    /// and of everything below that takes it from here; each that changes anchor starts stale.</summary>
    private void TakeAnchorFromParent()
    {
        var anchor = _parent is null ? null : _parent._keepsStamp ? _parent : _parent._anchor;
        if (ReferenceEquals(anchor, _anchor)) return;
        _anchor = anchor;
        _anchored = anchor is not null;
        _anchorStampSeen = anchor?._stamp ?? 0;
        if (_keepsStamp)
        {
            // what is below keeps this one as its anchor: they learn of it through the stamp
            _stale = Stale.All;
            _stamp++;
            return;
        }
        _stale = Stale.All;
        foreach (var child in _children) child.TakeAnchorFromParent();
    }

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
        // a destroyed parent counts as none, as it does everywhere up the hierarchy
        var t = this;
        var p = t.ToParent(local);
        while (t._parent != null)
        {
            t = t._parent;
            p = t.ToParent(p);
        }
        return p;
    }

    /// <summary>A point of this transform's space in its parent's space.</summary>
    private Vector3 ToParent(Vector3 p)
    {
        p = p * _localScale;
        if (_localRotation != 0)
        {
            if (!_turnKnown)
            {
                (_turnSin, _turnCos) = MathF.SinCos(_localRotation * MathF.PI / 180f);
                _turnKnown = true;
            }
            float s = _turnSin, c = _turnCos;
            p = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
        }
        if (_localTilt != Vector2.Zero)
        {
            KnowTilt();
            p = Tilt(p, _tiltSinX, _tiltCosX, _tiltSinY, _tiltCosY);
        }
        return p + _localPosition;
    }

    private void KnowTilt()
    {
        if (_tiltKnown) return;
        (_tiltSinX, _tiltCosX) = MathF.SinCos(_localTilt.X * MathF.PI / 180f);
        (_tiltSinY, _tiltCosY) = MathF.SinCos(_localTilt.Y * MathF.PI / 180f);
        _tiltKnown = true;
    }

    /// <summary>World point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p -= _localPosition;
        if (_localTilt != Vector2.Zero)
        {
            KnowTilt();
            p = Untilt(p, _tiltSinX, _tiltCosX, _tiltSinY, _tiltCosY);
        }
        if (_localRotation != 0)
        {
            if (!_unturnKnown)
            {
                (_unturnSin, _unturnCos) = MathF.SinCos(-_localRotation * MathF.PI / 180f);
                _unturnKnown = true;
            }
            float s = _unturnSin, c = _unturnCos;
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
        return Tilt(p, sx, cx, sy, cy);
    }

    private static Vector3 Tilt(Vector3 p, float sx, float cx, float sy, float cy)
    {
        var y1 = p.Y * cx - p.Z * sx;
        var z1 = p.Y * sx + p.Z * cx;
        return new Vector3(p.X * cy + z1 * sy, y1, -p.X * sy + z1 * cy);
    }

    /// <summary>The point of the object's plane (local z 0) that <see cref="Tilt"/> puts at <paramref name="p"/>'s x and y.
    /// Seen edge on (cosine 0) the plane covers no width on that axis: any point off the edge is infinitely far out
    /// (so nothing hits an edge-on object), one on it is 0.</summary>
    private static Vector3 Untilt(Vector3 p, float sx, float cx, float sy, float cy)
    {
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
        MarkStale(Stale.All);
        TakeAnchorFromParent();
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
            MarkStale(Stale.Scale | Stale.Position);
        }
        OnParentChanged();
        var isActive = so.ActiveInHierarchy;
        if (wasActive != isActive && !so._isTemplate) Runtime.OnHierarchyActiveChanged(so, isActive);
    }

    /// <summary>Attaches without any of the checks or hooks: used while objects are being built.</summary>
    internal void SetParentRaw(Transform parent, int index)
    {
        _parent = parent;
        MarkStale(Stale.All);
        TakeAnchorFromParent();
        SceneObject.HierarchyChanged();
        if (index < 0 || index >= parent._children.Count) parent._children.Add(this);
        else parent._children.Insert(index, this);
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent.OnChildrenChanged(); _parent = null; }
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        MarkStale(Stale.All);
        TakeAnchorFromParent();
        SceneObject.HierarchyChanged();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _localTilt = other._localTilt;
        _turnKnown = _unturnKnown = _tiltKnown = false;
        MarkStale(Stale.All);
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
