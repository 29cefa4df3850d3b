using System.Numerics;

namespace Castellan.Engine;

public enum TransparencySortMode { Default, CustomAxis }

/// <summary>
/// An orthographic camera looking down the Z axis at its object's position. <see cref="OrthographicSize"/> is half
/// the visible height in world units. Screen points are pixels with the origin at the bottom-left; viewport
/// points run 0..1 over the camera's viewport rectangle.
/// </summary>
public class Camera : Component
{
    private static readonly List<Camera> s_all = new();

    [SerializeField] private float _orthographicSize = 5f;
    [SerializeField] private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    [SerializeField] private float _depth;
    [SerializeField] private int _cullingMask = -1;
    [SerializeField] private Rect _viewport = new(0, 0, 1, 1);
    [SerializeField] private bool _clearBackground = true;
    [SerializeField] private TransparencySortMode _transparencySortMode;
    [SerializeField] private Vector3 _transparencySortAxis = new(0, 0, 1);

    static Camera() => Runtime.OnReset(() => { s_all.Clear(); s_enabledByDepth = new(); });

    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = MathF.Max(0.0001f, value); }

    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>Cameras draw from low depth to high.</summary>
    public float Depth { get => _depth; set => _depth = value; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>The part of the screen it draws to, 0..1.</summary>
    public Rect Viewport { get => _viewport; set => _viewport = value; }

    public bool ClearBackground { get => _clearBackground; set => _clearBackground = value; }

    /// <summary>When set, the camera draws into this picture instead of the screen (before the screen's cameras),
    /// its viewport taken over the picture's size.</summary>
    public RenderTexture? TargetTexture { get => _targetTexture; set => _targetTexture = value; }

    [NonSerialized] private RenderTexture? _targetTexture;

    /// <summary>How renderers of one sorting layer and order are put back to front: by depth (larger Z first), or
    /// along <see cref="TransparencySortAxis"/> (farther along it first, so with (0, 1, 0) lower objects draw in front).</summary>
    public TransparencySortMode TransparencySortMode { get => _transparencySortMode; set => _transparencySortMode = value; }

    public Vector3 TransparencySortAxis { get => _transparencySortAxis; set => _transparencySortAxis = value; }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(Screen.Width * _viewport.Width));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(Screen.Height * _viewport.Height));

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => _orthographicSize * Aspect;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in s_all)
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    private static List<Camera> s_enabledByDepth = new();
    private static readonly List<Camera> s_scratch = new();

    /// <summary>Enabled cameras by depth (equal depths in the order they were enabled). The same list is handed out
    /// while the cameras and their depths stay the same; a change gives a new list, so one held from before stays as it was.</summary>
    public static IReadOnlyList<Camera> AllEnabled
    {
        get
        {
            var now = s_scratch;
            now.Clear();
            foreach (var c in s_all)
                if (c.IsActiveAndEnabled) StableOrder.Insert(now, c, s_byDepth);
            if (!SameCameras(now, s_enabledByDepth)) s_enabledByDepth = new List<Camera>(now);
            now.Clear();
            return s_enabledByDepth;
        }
    }

    private static readonly Comparison<Camera> s_byDepth = static (a, b) => a._depth.CompareTo(b._depth);

    private static bool SameCameras(List<Camera> a, List<Camera> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    protected internal override void OnEnable() { if (!s_all.Contains(this)) s_all.Add(this); }

    protected internal override void OnDisable() => s_all.Remove(this);

    /// <summary>The visible world rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            var p = Transform.Position;
            return new Rect(p.X - HalfWidth, p.Y - _orthographicSize, HalfWidth * 2, _orthographicSize * 2);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var r = WorldRect;
        return new Vector3((world.X - r.X) / r.Width, (world.Y - r.Y) / r.Height, world.Z - Transform.Position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var r = WorldRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, Transform.Position.Z + viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(_viewport.X * Screen.Width + v.X * PixelWidth, _viewport.Y * Screen.Height + v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ScreenToViewportPoint(screen);
        return ViewportToWorldPoint(v);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new((screen.X - _viewport.X * Screen.Width) / PixelWidth, (screen.Y - _viewport.Y * Screen.Height) / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(_viewport.X * Screen.Width + viewport.X * PixelWidth, _viewport.Y * Screen.Height + viewport.Y * PixelHeight, viewport.Z);

    /// <summary>World units per screen pixel.</summary>
    public float WorldUnitsPerPixel => _orthographicSize * 2 / PixelHeight;
}
