using System.Numerics;

namespace Kavrel;

/// <summary>
/// Wraps its children into rows from the top-left corner of the parent (with paddings and spacings), each child
/// placed by its centre measured from the parent's centre. Rows step down by the height of the last child of the
/// row above. Lays out when enabled and, with <see cref="ConstantlyUpdate"/>, at most once a second of game time.
/// </summary>
public class AutoLayoutContents : Component
{
    public int Rows;
    public float PaddingLeft;
    public float PaddingRight;
    public float PaddingTop;
    public float SpacingHorizontal = 1;
    public float SpacingVertical = 1;
    public bool ConstantlyUpdate;
    public float lastUpdateTime;

    protected override void OnEnable() => LayoutChildrenObjects(null);

    protected override void Update()
    {
        if (!ConstantlyUpdate || Time.ScaledTime <= lastUpdateTime + 1f) return;
        lastUpdateTime = (float)Time.ScaledTime;
        LayoutChildrenObjects(null);
    }

    public void LayoutChildrenObjects(SceneObject? parent) => _ = LayoutChildrenObjectsAsync(parent);

    /// <summary>Lays out at the main loop's next turn; completes with true after the layout.</summary>
    public Task<bool> LayoutChildrenObjectsAsync(SceneObject? parent)
    {
        var done = new TaskCompletionSource<bool>();
        MainThread.Context.Post(_ =>
        {
            if (this) Layout(parent);
            done.TrySetResult(true);
        }, null);
        return done.Task;
    }

    /// <summary>The layout itself, run at once.</summary>
    public void Layout(SceneObject? parent)
    {
        var p = parent ?? SceneObject;
        if (p == null) return;
        Rows = 0;
        var t = p.Transform;
        if (t.ChildCount == 0) return;
        Rows = 1;
        var parentSize = t is RectTransform prt ? prt.Size : Vector2.Zero;
        var first = t.GetChild(0) as RectTransform;
        if (first == null) return;
        var size = first.Size;
        UIPositionHelper.SetPositionFromParentCenter(first, new Vector2(
            size.X / 2 - parentSize.X / 2 + PaddingLeft,
            parentSize.Y / 2 - size.Y / 2 - PaddingTop));
        var point = UIPositionHelper.GetPositionFromParentCenter(first);
        var previous = first;
        for (var i = 1; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child) continue;
            var prevSize = previous.Size;
            var childSize = child.Size;
            point.X += prevSize.X / 2 + childSize.X / 2 + SpacingHorizontal;
            if (point.X + childSize.X / 2 + PaddingRight > parentSize.X / 2)
            {
                Rows++;
                point.Y -= prevSize.Y + SpacingVertical;
                point.X = childSize.X / 2 - parentSize.X / 2 + PaddingLeft;
            }
            UIPositionHelper.SetPositionFromParentCenter(child, point);
            previous = child;
        }
    }
}

/// <summary>Every frame sizes its rectangle to the largest width and height among the children active in the hierarchy.</summary>
public class CustomContentSizeFitter : Component
{
    [NonSerialized] public RectTransform? rectTransform;

    protected override void OnEnable() => rectTransform = Transform as RectTransform;

    protected override void Update()
    {
        if (rectTransform == null) return;
        float w = 0, h = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveInHierarchy) continue;
            var s = child.Size;
            w = MathF.Max(w, s.X);
            h = MathF.Max(h, s.Y);
        }
        var size = new Vector2(w, h);
        if (rectTransform.SizeDelta != size) rectTransform.SizeDelta = size;
    }
}

[Serializable]
public struct MinMaxRange
{
    public bool enable;
    public float min;
    public float max;

    public MinMaxRange(bool enable, float min, float max) { this.enable = enable; this.min = min; this.max = max; }

    public readonly float Apply(float value) => !enable ? value : value < min ? min : value > max ? max : value;
}

/// <summary>Spreads its children along a shallow V: the middle one lowest, the outer ones rising linearly.</summary>
public class EllipseLayoutGroup : Component
{
    [SerializeField] private float _radius = 100;
    [SerializeField] private float _spacing;
    [SerializeField] private MinMaxRange _xRange;
    [SerializeField] private MinMaxRange _yRange;

    public float Radius { get => _radius; set => _radius = value; }
    public float Spacing { get => _spacing; set => _spacing = value; }
    public MinMaxRange XRange { get => _xRange; set => _xRange = value; }
    public MinMaxRange YRange { get => _yRange; set => _yRange = value; }

    protected override void OnEnable() => Arrange();

    protected override void Update() => Arrange();

    public void Arrange()
    {
        var n = Transform.ChildCount;
        var m = (n - 1) / 2f;
        for (var i = 0; i < n; i++)
        {
            var x = _xRange.Apply((i - m) * _spacing);
            var y = _yRange.Apply(MathF.Abs(i - m) * _radius);
            Transform.GetChild(i).LocalPosition = new Vector3(x, y, 0);
        }
    }
}

/// <summary>Every frame scales its own transform to the screen against a reference resolution, blending the width
/// and height ratios by <see cref="matchWidthOrHeight"/>, relative to the root canvas's scale factor.</summary>
public class CustomCanvasScaler : Component
{
    public Vector2 referenceResolution = new(1920, 1080);
    public float matchWidthOrHeight = 0.5f;
    [NonSerialized] public Canvas? canvas;

    protected override void OnCreate() => canvas = GetComponent<Canvas>();

    protected override void Update()
    {
        if (canvas == null) return;
        var w = Screen.Width / referenceResolution.X;
        var h = Screen.Height / referenceResolution.Y;
        var s = w + (h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var root = canvas.RootCanvas;
        if (root != null)
        {
            var f = root.ScaleFactor;
            if (f != 0) s /= f;
        }
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
