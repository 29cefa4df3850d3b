using System.Numerics;

namespace Castellan.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels; its rectangle is the screen (divided by the scale factor).</summary>
    ScreenSpace,
    /// <summary>A rectangle in the world, drawn by the camera with the scene.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of interface objects, or a nested drawing group inside one. A root screen-space canvas
/// drives its own rectangle: it sits at the screen's centre, as large as the screen divided by its scale factor
/// (from a <see cref="CanvasScaler"/> on the same object), so world units below it are screen pixels.
/// Disabling the component stops drawing its tree (objects stay active). Graphics under a canvas receive pointer
/// input only through a <see cref="UIRaycaster"/> on that canvas's object.
/// Root canvases draw by <see cref="SortingOrder"/>, then by creation; a nested canvas with
/// <see cref="OverrideSorting"/> draws as a root canvas of its own order.
/// </summary>
public class Canvas : Component
{
    private static readonly List<Canvas> s_all = new();

    [SerializeField] private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private bool _overrideSorting;
    [SerializeField] private Camera? _worldCamera;
    [NonSerialized] internal long _canvasOrder;
    private static long s_nextOrder;

    static Canvas()
    {
        UISystem.Install();
        Runtime.OnReset(() => { s_all.Clear(); s_nextOrder = 0; });
    }

    public CanvasRenderMode RenderMode { get => _renderMode; set { _renderMode = value; UILayout.MarkDirty(); } }

    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    public bool OverrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    /// <summary>The camera that draws a world-space canvas; the main camera when null.</summary>
    public Camera? WorldCamera { get => _worldCamera; set => _worldCamera = value; }

    public RectTransform RectTransform => (Transform as RectTransform)!;

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Canvas units to screen pixels (1 without a scaler).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root._renderMode != CanvasRenderMode.ScreenSpace) return 1f;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ScaleFactor : 1f;
        }
    }

    /// <summary>The camera a world-space canvas is seen through; null for screen space.</summary>
    public Camera? EventCamera => RootCanvas._renderMode == CanvasRenderMode.WorldSpace ? RootCanvas._worldCamera ?? Camera.Main : null;

    /// <summary>Every live canvas (enabled or not), in creation order.</summary>
    public static IReadOnlyList<Canvas> All => s_all;

    private static readonly Snapshots<Canvas> s_snapshots = new();

    /// <summary>The live canvases as they are now, to walk while the walk may make or destroy canvases.</summary>
    internal static Snapshot<Canvas> Snapshot() => s_snapshots.Take(s_all);

    protected internal override void OnCreate()
    {
        if (Transform is not Castellan.Engine.RectTransform)
            Log.Error($"Canvas on {SceneObject.Name} needs an interface object (made with SceneObject.CreateUI)");
        _canvasOrder = s_nextOrder++;
        s_all.Add(this);
        UILayout.MarkDirty();
    }

    protected internal override void OnDestroy() => s_all.Remove(this);

    /// <summary>Lays every canvas out now (scaling, anchors, layout groups), as the frame does before input and drawing.</summary>
    public static void ForceUpdateCanvases() => UILayout.UpdateAll();

    /// <summary>Puts a root screen-space canvas over the screen.</summary>
    internal void DriveRootRect()
    {
        if (Transform is not Castellan.Engine.RectTransform rt || !IsRootCanvas || _renderMode != CanvasRenderMode.ScreenSpace) return;
        var sf = ScaleFactor;
        if (sf <= 0) sf = 1;
        var size = new Vector2(Screen.Width / sf, Screen.Height / sf);
        if (rt.AnchorMin != new Vector2(0.5f) || rt.AnchorMax != new Vector2(0.5f) || rt.Pivot != new Vector2(0.5f) || rt.SizeDelta != size)
            rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), rt.AnchoredPosition, size);
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        if (rt.Position != centre) rt.Position = centre;
        if (rt.LocalScale != new Vector3(sf, sf, 1) || rt.LocalRotation != 0)
        {
            rt.LocalScale = new Vector3(sf, sf, 1);
            rt.LocalRotation = 0;
        }
    }
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Scales a root screen-space canvas to the screen: with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the
/// factor blends (in log space) between width / reference width and height / reference height by
/// <see cref="MatchWidthOrHeight"/> (0 width, 1 height). The reference is 1920 x 1080. With
/// <see cref="HeightOnWiderScreens"/> a screen wider than the reference's shape matches its height alone, so the
/// canvas keeps the reference's height there and what was laid out for it fits from top to bottom.
/// </summary>
public class CanvasScaler : Component
{
    [SerializeField] private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private Vector2 _referenceResolution = new(1920f, 1080f);
    [SerializeField] private float _matchWidthOrHeight;
    [SerializeField] private float _constantScaleFactor = 1f;
    [SerializeField] private bool _heightOnWiderScreens;

    public CanvasScaleMode ScaleMode { get => _scaleMode; set { _scaleMode = value; UILayout.MarkDirty(); } }

    public Vector2 ReferenceResolution { get => _referenceResolution; set { _referenceResolution = value; UILayout.MarkDirty(); } }

    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = Mathf.Clamp01(value); UILayout.MarkDirty(); } }

    public float ConstantScaleFactor { get => _constantScaleFactor; set { _constantScaleFactor = value; UILayout.MarkDirty(); } }

    public bool HeightOnWiderScreens { get => _heightOnWiderScreens; set { _heightOnWiderScreens = value; UILayout.MarkDirty(); } }

    public float ScaleFactor => ComputeScaleFactor(Screen.Width, Screen.Height);

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScaleFactor > 0 ? _constantScaleFactor : 1f;
        if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0) return 1f;
        var logW = MathF.Log2(screenWidth / _referenceResolution.X);
        var logH = MathF.Log2(screenHeight / _referenceResolution.Y);
        var match = _heightOnWiderScreens && logW > logH ? 1f : _matchWidthOrHeight;
        return MathF.Pow(2f, Mathf.LerpUnclamped(logW, logH, match));
    }
}

/// <summary>
/// Settings over a subtree: <see cref="Alpha"/> multiplies the drawn alpha of everything below; when
/// <see cref="BlocksRaycasts"/> is off nothing below receives pointer input; when <see cref="Interactable"/> is off
/// the controls below are not interactable. <see cref="IgnoreParentGroups"/> starts afresh from this group.
/// </summary>
public class CanvasGroup : Component
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }

    public bool Interactable { get => _interactable; set => _interactable = value; }

    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }

    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => _ignoreParentGroups = value; }

    /// <summary>Whether the groups from <paramref name="t"/> up allow interaction.</summary>
    public static bool AllowsInteraction(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || g._destroyed || !g.IsActiveAndEnabled) continue;
                if (!g._interactable) return false;
                if (g._ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Lets the graphics of the canvas on the same object receive pointer input; switch it off to make them deaf.</summary>
public class UIRaycaster : Component
{
    static UIRaycaster() => UISystem.Install();

    public Canvas? Canvas => GetComponent<Canvas>();
}

/// <summary>Clips the drawing and the pointer input of everything below it to its rectangle (for scroll views).</summary>
public class RectMask : Component
{
    public RectTransform RectTransform => (Transform as RectTransform)!;
}

/// <summary>Conversions between screen points and the world space of interface objects.</summary>
public static class UIScreen
{
    /// <summary>The world point under a screen point for the canvas of <paramref name="rect"/>: screen space is the
    /// identity, world space goes through the canvas's camera. Null without a camera.</summary>
    public static Vector3? ScreenToWorld(RectTransform rect, Vector2 screen)
    {
        var canvas = rect.Canvas?.RootCanvas;
        if (canvas == null || canvas.RenderMode == CanvasRenderMode.ScreenSpace) return new Vector3(screen, 0);
        var cam = canvas.EventCamera;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector3(w.X, w.Y, rect.Position.Z);
    }

    public static Vector2 WorldToScreen(RectTransform rect, Vector3 world)
    {
        var canvas = rect.Canvas?.RootCanvas;
        if (canvas == null || canvas.RenderMode == CanvasRenderMode.ScreenSpace) return new Vector2(world.X, world.Y);
        var cam = canvas.EventCamera;
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
