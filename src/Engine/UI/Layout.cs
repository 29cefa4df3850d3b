using System.Numerics;

namespace Castellan.Engine;

/// <summary>Sizes an object offers to a layout group: minimum, preferred and flexible (share of spare room).
/// A negative value means "no opinion".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Overrides the sizes an object offers to its layout group, or takes it out of the layout.</summary>
public class LayoutElement : Component, ILayoutElement
{
    [SerializeField] private bool _ignoreLayout;
    [SerializeField] private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    [SerializeField] private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; UILayout.MarkDirty(); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; UILayout.MarkDirty(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; UILayout.MarkDirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; UILayout.MarkDirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; UILayout.MarkDirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; UILayout.MarkDirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; UILayout.MarkDirty(); } }
    public int LayoutPriority { get => _layoutPriority; set => _layoutPriority = value; }
}

[Serializable]
public struct Padding
{
    public float Left, Right, Top, Bottom;

    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children (those without an ignoring <see cref="LayoutElement"/>) in a row or a column, with
/// padding, spacing and an alignment for the room left over. With child control on an axis it also sets their
/// sizes there: between their minimum and preferred sizes when room is short, plus a share of the spare room by
/// flexible size (force-expand counts every child as flexible 1). The group offers the summed sizes as its own.
/// Children are anchored at the group's top-left corner. The layout is redone every frame before input and drawing.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    [SerializeField] private Padding _padding;
    [SerializeField] private float _spacing;
    [SerializeField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    [SerializeField] private bool _childControlWidth = true, _childControlHeight = true;
    [SerializeField] private bool _childForceExpandWidth = true, _childForceExpandHeight = true;
    [SerializeField] private bool _reverseArrangement;

    static LayoutGroup() => UISystem.Install();

    public Padding Padding { get => _padding; set { _padding = value; UILayout.MarkDirty(); } }
    public float Spacing { get => _spacing; set { _spacing = value; UILayout.MarkDirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; UILayout.MarkDirty(); } }
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; UILayout.MarkDirty(); } }
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; UILayout.MarkDirty(); } }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; UILayout.MarkDirty(); } }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; UILayout.MarkDirty(); } }
    public bool ReverseArrangement { get => _reverseArrangement; set { _reverseArrangement = value; UILayout.MarkDirty(); } }

    public RectTransform RectTransform => (Transform as RectTransform)!;

    protected abstract bool IsVertical { get; }

    [NonSerialized] private readonly List<RectTransform> _layoutChildren = new();

    /// <summary>The children this group arranges, in order. The list is the group's own and refilled on every
    /// call (layout runs every frame), so use it before asking this group for it again.</summary>
    internal List<RectTransform> LayoutChildren()
    {
        var list = _layoutChildren;
        list.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child is not RectTransform rt || !child.SceneObject.ActiveSelf) continue;
            var le = child.SceneObject.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout) continue;
            list.Add(rt);
        }
        if (_reverseArrangement) list.Reverse();
        return list;
    }

    private float PaddingOf(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;

    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        if (!Controls(axis))
        {
            min = axis == 0 ? child.Size.X : child.Size.Y;
            pref = min;
            flex = 0;
        }
        else
        {
            var s = UILayout.Sizes(child, axis);
            min = s.Min;
            pref = MathF.Max(s.Min, s.Preferred);
            flex = s.Flexible;
        }
        if (Expands(axis)) flex = MathF.Max(flex, 1);
    }

    internal virtual (float Min, float Preferred, float Flexible) Calculate(int axis)
    {
        var pad = PaddingOf(axis);
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        var other = IsVertical ^ (axis == 1);
        var children = LayoutChildren();
        foreach (var c in children)
        {
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            if (other)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + _spacing;
                totalPref += pref + _spacing;
                totalFlex += flex;
            }
        }
        if (!other && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPref -= _spacing;
        }
        return (totalMin, MathF.Max(totalMin, totalPref), totalFlex);
    }

    private float AlignmentOn(int axis) => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    private float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + PaddingOf(axis);
        var available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        return (axis == 0 ? _padding.Left : _padding.Top) + (available - required) * AlignmentOn(axis);
    }

    internal virtual void Arrange(int axis)
    {
        var size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        var inner = size - PaddingOf(axis);
        var other = IsVertical ^ (axis == 1);
        var children = LayoutChildren();
        if (other)
        {
            foreach (var c in children)
            {
                ChildSizes(c, axis, out var min, out var pref, out var flex);
                var required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(min, size) : pref);
                var start = StartOffset(axis, required);
                if (Controls(axis)) c.SetLayoutAxis(axis, start, required);
                else
                {
                    var own = axis == 0 ? c.Size.X : c.Size.Y;
                    c.SetLayoutAxis(axis, start + (required - own) * AlignmentOn(axis), null);
                }
            }
            return;
        }
        var (totalMin, totalPref, totalFlex) = Calculate(axis);
        var pos = axis == 0 ? _padding.Left : _padding.Top;
        var flexMultiplier = 0f;
        var surplus = size - totalPref;
        if (surplus > 0)
        {
            if (totalFlex == 0) pos = StartOffset(axis, totalPref - PaddingOf(axis));
            else flexMultiplier = surplus / totalFlex;
        }
        var lerp = totalMin == totalPref ? 0f : Mathf.Clamp01((size - totalMin) / (totalPref - totalMin));
        foreach (var c in children)
        {
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            var childSize = Mathf.LerpUnclamped(min, pref, lerp) + flex * flexMultiplier;
            if (Controls(axis)) c.SetLayoutAxis(axis, pos, childSize);
            else
            {
                var own = axis == 0 ? c.Size.X : c.Size.Y;
                c.SetLayoutAxis(axis, pos + (childSize - own) * AlignmentOn(axis), null);
            }
            pos += childSize + _spacing;
        }
    }

    public float MinWidth => Calculate(0).Min;
    public float PreferredWidth => Calculate(0).Preferred;
    public float FlexibleWidth => Calculate(0).Flexible;
    public float MinHeight => Calculate(1).Min;
    public float PreferredHeight => Calculate(1).Preferred;
    public float FlexibleHeight => Calculate(1).Flexible;
    public int LayoutPriority => 0;

    protected internal override void OnEnable() => UILayout.MarkDirty();

    protected internal override void OnDisable() => UILayout.MarkDirty();
}

public class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}

public class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to the minimum or preferred size its content offers (a layout group or a text on the same object).</summary>
public class ContentSizeFitter : Component
{
    [SerializeField] private FitMode _horizontalFit;
    [SerializeField] private FitMode _verticalFit;

    static ContentSizeFitter() => UISystem.Install();

    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; UILayout.MarkDirty(); } }
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; UILayout.MarkDirty(); } }

    internal void Fit(int axis)
    {
        if (Transform is not RectTransform rt) return;
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var s = UILayout.Sizes(rt, axis, useCache: false);
        var size = mode == FitMode.MinSize ? s.Min : s.Preferred;
        var current = axis == 0 ? rt.Size.X : rt.Size.Y;
        if (current != size) rt.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, size);
    }
}

/// <summary>Lays the interface out: root canvases over the screen, anchors, fitters and layout groups (widths first, then heights).</summary>
public static class UILayout
{
    private static Dictionary<(RectTransform, int), (float, float, float)>? s_cache;
    private static readonly Dictionary<(RectTransform, int), (float, float, float)> s_spareCache = new();

    /// <summary>Notes that something affecting layout changed. (Layout runs every frame; this is for tools that want to know.)</summary>
    public static void MarkDirty() => Version++;

    public static long Version { get; private set; }

    /// <summary>Raised after every canvas was laid out by <see cref="UpdateAll"/>: what follows an element of the
    /// interface (a pointer on a button) goes where this layout puts it, also after a change of the screen's size
    /// before the next update.</summary>
    public static event Action? LaidOut;

    static UILayout() => Runtime.OnReset(() => LaidOut = null);

    /// <summary>Lays out every canvas now.</summary>
    public static void UpdateAll()
    {
        using var canvases = Canvas.Snapshot(); // laying out may make or destroy canvases
        foreach (var canvas in canvases.Items)
        {
            if (!canvas.IsAlive || !canvas.SceneObject.ActiveInHierarchy || !canvas.IsRootCanvas) continue;
            Rebuild(canvas.RectTransform, canvas);
        }
        Selectable.RefreshAll();
        LaidOut?.Invoke();
    }

    /// <summary>Lays out one tree now (a root canvas also takes the screen's size).</summary>
    public static void Rebuild(RectTransform root) => Rebuild(root, root.SceneObject.GetComponent<Canvas>());

    private static void Rebuild(RectTransform? root, Canvas? canvas)
    {
        if (root == null) return;
        canvas?.DriveRootRect();
        root.SyncTree();
        var outer = s_cache; // a tree laid out from inside another's pass keeps a cache of its own
        var cache = outer == null ? s_spareCache : new();
        for (var axis = 0; axis < 2; axis++)
        {
            cache.Clear();
            s_cache = cache;
            try { Pass(root, axis); }
            finally { s_cache = outer; cache.Clear(); }
        }
    }

    private static void Pass(RectTransform rt, int axis)
    {
        var so = rt.SceneObject;
        if (!so.ActiveSelf) return;
        var components = so.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter f && f.Enabled) { f.Fit(axis); s_cache?.Clear(); }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup g && g.Enabled) { g.Arrange(axis); }
        }
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform crt) Pass(crt, axis);
    }

    /// <summary>The minimum, preferred and flexible size an object offers along an axis (0 width, 1 height).</summary>
    public static (float Min, float Preferred, float Flexible) Sizes(RectTransform rt, int axis, bool useCache = true)
    {
        if (useCache && s_cache != null && s_cache.TryGetValue((rt, axis), out var cached)) return cached;
        float min = 0, pref = 0, flex = 0;
        int pMin = int.MinValue, pPref = int.MinValue, pFlex = int.MinValue;
        var components = rt.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ILayoutElement e || !c.Enabled || c is ContentSizeFitter) continue;
            var prio = e.LayoutPriority;
            Pick(axis == 0 ? e.MinWidth : e.MinHeight, prio, ref min, ref pMin);
            Pick(axis == 0 ? e.PreferredWidth : e.PreferredHeight, prio, ref pref, ref pPref);
            Pick(axis == 0 ? e.FlexibleWidth : e.FlexibleHeight, prio, ref flex, ref pFlex);
        }
        var result = (min, MathF.Max(min, pref), flex);
        if (useCache && s_cache != null) s_cache[(rt, axis)] = result;
        return result;
    }

    private static void Pick(float value, int priority, ref float best, ref int bestPriority)
    {
        if (value < 0) return;
        if (priority > bestPriority) { best = value; bestPriority = priority; }
        else if (priority == bestPriority && value > best) best = value;
    }
}

public partial class RectTransform
{
    /// <summary>Places the rectangle along one axis from the parent's top-left corner (x rightwards, y downwards), and sizes it when asked.</summary>
    internal void SetLayoutAxis(int axis, float pos, float? size)
    {
        var current = Size;
        bool resized;
        if (axis == 0)
        {
            var w = size ?? current.X;
            resized = w != current.X;
            _anchorMin.X = 0; _anchorMax.X = 0;
            _sizeDelta.X = w;
            _anchoredPosition.X = pos + w * _pivot.X;
        }
        else
        {
            var h = size ?? current.Y;
            resized = h != current.Y;
            _anchorMin.Y = 1; _anchorMax.Y = 1;
            _sizeDelta.Y = h;
            _anchoredPosition.Y = -pos - h * (1 - _pivot.Y);
        }
        SyncLocalPosition();
        // what lies below is placed by this rectangle's size and pivot alone: a move leaves it where it was (the
        // pass of each frame brought the whole tree in step before it began)
        if (resized) SyncChildren();
    }
}
