using System.Collections;

namespace Kavrel;

public enum ChildAlignment
{
    Start = 0,
    Middle = 1,
    End = 2,
}

/// <summary>
/// Places the children that are active themselves side by side, in sibling order, with a gap and an alignment,
/// in the container's local space (origin at its pivot). <see cref="Padding.Top"/> is not used.
/// Timing: <see cref="ApplyLayout"/> runs when enabled (and every frame while <see cref="RefreshOnUpdate"/> is
/// set); <see cref="UpdateLayoutForTime"/> re-lays out every frame for a while; disabling stops both.
/// </summary>
public class CustomHorizontalLayout : Component
{
    public float spacing;
    public Padding padding;
    public ChildAlignment childAlignment;
    public bool RefreshOnUpdate;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] private Routine? _updateIEnumerator;

    protected override void OnCreate() => rectTransform = Transform as RectTransform;

    protected override void OnEnable()
    {
        ApplyLayout();
        if (RefreshOnUpdate) StartUpdate();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        _updateIEnumerator = null;
    }

    protected override void OnDestroy() => StopAllRoutines();

    public void ApplyLayout()
    {
        if (rectTransform is not { } rect) return;
        // the list is kept for the next layout; a layout run from inside this one (a moved child's own) takes a new one
        var children = _children ?? new List<RectTransform>();
        _children = null;
        try { Place(rect, children); }
        finally
        {
            children.Clear();
            _children = children;
        }
    }

    [NonSerialized] private List<RectTransform>? _children = new();

    private void Place(RectTransform rect, List<RectTransform> children)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i) is RectTransform child && child.SceneObject.ActiveSelf) children.Add(child);
        if (children.Count == 0) return;

        var width = rect.Size.X;
        var height = rect.Size.Y;
        var total = 0f;
        foreach (var child in children) total += child.Size.X + spacing;
        var used = total - spacing;
        var x = childAlignment switch
        {
            ChildAlignment.Middle => padding.Left + (width - padding.Left - padding.Right - used) * 0.5f,
            ChildAlignment.End => width - padding.Right - used,
            _ => padding.Left,
        };
        // measured from the first child's pivot, as the templates were tuned with
        x -= width * children[0].Pivot.X;
        foreach (var child in children)
        {
            var size = child.Size;
            var z = child.LocalPosition.Z;
            child.LocalPosition = new System.Numerics.Vector3(x + size.X * child.Pivot.X, padding.Bottom - height * (0.5f - child.Pivot.Y), z);
            x += size.X + spacing;
        }
    }

    public void StartUpdate()
    {
        StopUpdate();
        _updateIEnumerator = StartRoutine(EveryFrame());
    }

    public void StopUpdate()
    {
        if (_updateIEnumerator != null) StopRoutine(_updateIEnumerator);
        _updateIEnumerator = null;
    }

    /// <summary>Lays out at once and then once a frame while less than <paramref name="seconds"/> of game time has passed.</summary>
    public void UpdateLayoutForTime(float seconds)
    {
        if (!IsActiveAndEnabled)
        {
            ApplyLayout();
            return;
        }
        StartRoutine(ForTime(seconds));
    }

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            ApplyLayout();
            yield return null;
        }
    }

    private IEnumerator ForTime(float seconds)
    {
        var start = Time.ScaledTime;
        while (true)
        {
            ApplyLayout();
            yield return null;
            if (Time.ScaledTime - start >= seconds) yield break;
        }
    }
}
