using System.Numerics;

namespace Castellan.Engine.Picking;

/// <summary>
/// Pan (drag) and zoom (wheel, pinch) of an orthographic camera inside world boundaries; a zoom keeps the point
/// under the pointer (or between the fingers) where it is. It keeps its own zoom
/// value, adopted from the camera's size whenever a zoom gesture begins, and writes the camera only while the
/// player pans or zooms, so camera tweens run undisturbed. Disable the component to block the player's control.
/// </summary>
public sealed class TouchCamera : Component, IGestureListener
{
    public float MinZoom = 1.5f;
    public float MaxZoom = 8f;

    /// <summary>World rectangle the view centre stays inside.</summary>
    public Rect Boundaries = new(-20, -20, 40, 40);

    [SerializeField] private TouchInput? _input;
    private Camera? _camera;

    /// <summary>The camera's own zoom value (orthographic size it steers toward while zooming).</summary>
    public float Zoom { get; set; } = 5f;

    public TouchInput? Input
    {
        get => _input;
        set { _input?.RemoveListener(this); _input = value; if (IsActiveAndEnabled) _input?.AddListener(this, 100); }
    }

    public Camera? Camera => _camera ??= GetComponent<Camera>();

    protected internal override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        if (_camera != null) Zoom = _camera.OrthographicSize;
    }

    protected internal override void OnEnable() => _input?.AddListener(this, 100);

    protected internal override void OnDisable() => _input?.RemoveListener(this);

    public bool OnTap(Vector2 screen) => false;

    public bool OnDragBegin(Vector2 pressScreen, Vector2 screen) => Camera != null;

    public void OnDrag(Vector2 screen, Vector2 screenDelta)
    {
        var cam = Camera;
        if (cam == null) return;
        var delta = screenDelta * cam.WorldUnitsPerPixel;
        var p = Transform.Position;
        MoveTo(new Vector3(p.X - delta.X, p.Y - delta.Y, p.Z));
    }

    public void OnDragEnd(Vector2 screen) { }

    public void OnZoom(float factor, Vector2 screenCentre, bool gestureBegins)
    {
        var cam = Camera;
        if (cam == null || factor <= 0) return;
        if (gestureBegins) Zoom = cam.OrthographicSize;
        // the world point under the pointer (or between the fingers) stays under it
        var anchor = new Vector3(screenCentre.X, screenCentre.Y, 0);
        var before = cam.ScreenToWorldPoint(anchor);
        Zoom = Math.Clamp(Zoom / factor, MinZoom, MaxZoom);
        cam.OrthographicSize = Zoom;
        var after = cam.ScreenToWorldPoint(anchor);
        var p = Transform.Position;
        MoveTo(new Vector3(p.X + before.X - after.X, p.Y + before.Y - after.Y, p.Z));
    }

    private void MoveTo(Vector3 p)
    {
        p.X = Math.Clamp(p.X, Boundaries.XMin, Boundaries.XMax);
        p.Y = Math.Clamp(p.Y, Boundaries.YMin, Boundaries.YMax);
        Transform.Position = p;
    }
}
