using System.Numerics;

namespace Castellan.Engine;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of an interface object, laid out in its parent's rectangle.
///
/// - Anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>) are fractions 0..1 of the parent rectangle; apart
///   they stretch the rectangle with the parent.
/// - <see cref="SizeDelta"/> is the size minus the anchor span times the parent size: with equal anchors it is the
///   size, with stretched anchors it is how much larger than the anchored area the rectangle is.
/// - <see cref="Pivot"/> (0..1 of the own rectangle) is the point the object's position, rotation and scale are about.
/// - <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point: the point between the two
///   anchors interpolated by the pivot.
/// The local position (of <see cref="Transform"/>) is kept in step: x and y follow from the anchored position and the
/// parent rectangle; setting the local or world position moves the anchored position. Local space of a rectangle has
/// its origin at the pivot; y goes up.
/// </summary>
public partial class RectTransform
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [NonSerialized] private bool _syncing;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(true); } }

    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(true); } }

    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(true); } }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(false); } }

    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(true); } }

    /// <summary>The parent's rectangle transform, or null under a plain transform (or at the root).</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The size of the rectangle: size delta plus the anchor span times the parent size.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var ps = parent?.Size ?? Vector2.Zero;
            return _sizeDelta + (_anchorMax - _anchorMin) * ps;
        }
    }

    /// <summary>The rectangle in its own local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The anchor reference point in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var ps = ParentRect?.Size ?? Vector2.Zero;
        if (axis == RectAxis.Horizontal) _sizeDelta.X = size - (_anchorMax.X - _anchorMin.X) * ps.X;
        else _sizeDelta.Y = size - (_anchorMax.Y - _anchorMin.Y) * ps.Y;
        Changed(true);
    }

    /// <summary>Sets anchors, pivot and size at once with one relayout.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Changed(true);
    }

    /// <summary>Anchors to the four corners of the parent with no offset: the rectangle is the parent's.</summary>
    public void Stretch()
    {
        Set(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        return
        [
            TransformPoint(new Vector3(r.XMin, r.YMin, 0)),
            TransformPoint(new Vector3(r.XMin, r.YMax, 0)),
            TransformPoint(new Vector3(r.XMax, r.YMax, 0)),
            TransformPoint(new Vector3(r.XMax, r.YMin, 0)),
        ];
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space (screen pixels for a screen-space canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            var r = Rect;
            var a = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
            var b = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
            var c = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
            var d = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
            return Rect.MinMax(
                MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        }
    }

    /// <summary>The canvas this rectangle is drawn by (the nearest one up the hierarchy), or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    // ---- screen conversions ----

    /// <summary>A screen point (pixels, origin bottom-left) in this rectangle's local space; false when it can't be mapped.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var world = UIScreen.ScreenToWorld(this, screen);
        if (world == null) { local = default; return false; }
        var p = InverseTransformPoint(world.Value);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A local point of this rectangle on the screen.</summary>
    public Vector2 LocalToScreen(Vector2 local) => UIScreen.WorldToScreen(this, TransformPoint(new Vector3(local, 0)));

    /// <summary>The centre of the rectangle on the screen (where a tap on it lands).</summary>
    public Vector2 ScreenCenter => LocalToScreen(Rect.Center);

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>A screen point in the local space of the root canvas (canvas units, origin at its centre).</summary>
    public static bool ScreenToCanvas(Canvas canvas, Vector2 screen, out Vector2 canvasPoint) =>
        canvas.RectTransform.ScreenToLocal(screen, out canvasPoint);

    // ---- keeping the local position in step ----

    private void Changed(bool sizeOrPivot)
    {
        SyncLocalPosition();
        if (sizeOrPivot) SyncChildren();
        UILayout.MarkDirty();
    }

    /// <summary>Puts x and y of the local position where the anchors and anchored position say.</summary>
    internal void SyncLocalPosition()
    {
        var reference = AnchorReference();
        var want = reference + _anchoredPosition;
        var lp = LocalPosition;
        if (lp.X == want.X && lp.Y == want.Y) return;
        _syncing = true;
        try { LocalPosition = new Vector3(want, lp.Z); }
        finally { _syncing = false; }
    }

    internal void SyncChildren()
    {
        for (var i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform rt)
            {
                rt.SyncLocalPosition();
                rt.SyncChildren();
            }
    }

    /// <summary>Brings this rectangle and everything below it in step with their parents.</summary>
    internal void SyncTree()
    {
        SyncLocalPosition();
        SyncChildren();
    }

    protected override void OnTransformChanged()
    {
        if (_syncing) return;
        var lp = LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        UILayout.MarkDirty();
    }

    protected override void OnParentChanged()
    {
        SyncTree();
        UILayout.MarkDirty();
    }

    protected override void OnChildrenChanged() => UILayout.MarkDirty();

    protected internal override void OnEnable() => SyncTree();
}
