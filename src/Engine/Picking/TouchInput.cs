using System.Numerics;

namespace Castellan.Engine.Picking;

/// <summary>A shape that can tell whether a world point lies inside it (2D colliders implement it).</summary>
public interface IPointShape
{
    bool OverlapPoint(Vector2 worldPoint);

    /// <summary>Whether the shape takes part in hit tests now.</summary>
    bool IsHitTestable { get; }
}

/// <summary>Receives the gestures the touch input recognises.</summary>
public interface IGestureListener
{
    /// <summary>A press and release that barely moved. Returns true when it used the tap.</summary>
    bool OnTap(Vector2 screen);

    /// <summary>A press moved past the drag threshold. Returns true to own the drag (its moves and its end).</summary>
    bool OnDragBegin(Vector2 pressScreen, Vector2 screen);

    void OnDrag(Vector2 screen, Vector2 screenDelta);

    void OnDragEnd(Vector2 screen);

    /// <summary>Two fingers: ratio of the current to the previous finger distance, or a wheel step (positive zooms in).</summary>
    void OnZoom(float factor, Vector2 screenCentre, bool gestureBegins);
}

/// <summary>
/// Turns the pointer into taps, drags and zooms for the touch camera and picking. Presses that start on the
/// interface are ignored for their whole length, and so are wheel turns over it. Listeners are asked in
/// priority order (picking before the camera). Switched off, it recognises nothing.
/// </summary>
public sealed class TouchInput : Component
{
    /// <summary>Pixels a press may move and still count as a tap.</summary>
    public float TapThreshold = 12f;

    /// <summary>Zoom factor of one wheel notch.</summary>
    public float WheelZoomStep = 1.1f;

    private readonly List<(int priority, IGestureListener listener)> _listeners = new();
    private bool _pressed, _ignorePress, _dragging;
    private Vector2 _pressAt, _last;
    private IGestureListener? _dragOwner;
    private float _pinchDistance;
    private bool _pinching;
    private readonly List<Touch> _fingers = new(); // this frame's fingers down, kept to be reused

    /// <summary>Answers whether a screen point lies on the interface (installed by the canvas code).</summary>
    public static Func<Vector2, bool> IsOverInterface { get; set; } = _ => false;

    public void AddListener(IGestureListener listener, int priority)
    {
        _listeners.RemoveAll(l => l.listener == listener);
        _listeners.Add((priority, listener));
        _listeners.Sort((a, b) => a.priority.CompareTo(b.priority));
    }

    public void RemoveListener(IGestureListener listener) => _listeners.RemoveAll(l => l.listener == listener);

    /// <summary>A tap at a screen point, delivered now, exactly as a real tap there would be.</summary>
    public void SimulateClick(Vector2 screen)
    {
        if (!IsActiveAndEnabled) return;
        DeliverTap(screen);
    }

    protected internal override void OnDisable()
    {
        if (_dragging) _dragOwner?.OnDragEnd(_last);
        _pressed = _dragging = _pinching = false;
        _dragOwner = null;
    }

    protected internal override void Update()
    {
        var pos = Input.MousePosition;
        // a window resized under the pointer moves its point without a motion: the gesture's points move with it
        _pressAt += Input.PointerShift;
        _last += Input.PointerShift;

        // pinch with two or more fingers
        var fingers = _fingers;
        fingers.Clear();
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].Phase != TouchPhase.Ended && touches[i].Phase != TouchPhase.Canceled) fingers.Add(touches[i]);
        if (fingers.Count >= 2)
        {
            var d = Vector2.Distance(fingers[0].Position, fingers[1].Position);
            var centre = (fingers[0].Position + fingers[1].Position) / 2;
            if (!_pinching)
            {
                _pinching = true;
                _pinchDistance = d;
                if (_dragging) { _dragOwner?.OnDragEnd(_last); _dragging = false; _dragOwner = null; }
                _ignorePress = true;
                foreach (var (_, l) in _listeners.ToArray()) l.OnZoom(1f, centre, true);
            }
            else if (_pinchDistance > 0 && d > 0)
            {
                var factor = d / _pinchDistance;
                _pinchDistance = d;
                foreach (var (_, l) in _listeners.ToArray()) l.OnZoom(factor, centre, false);
            }
            return;
        }
        _pinching = false;

        if (Input.ScrollDelta != 0 && !IsOverInterface(pos))
        {
            var factor = MathF.Pow(WheelZoomStep, Input.ScrollDelta);
            foreach (var (_, l) in _listeners.ToArray()) l.OnZoom(factor, pos, true);
        }

        if (Input.GetMouseButtonDown(0))
        {
            _pressed = true;
            _dragging = false;
            _pressAt = _last = pos;
            _ignorePress = IsOverInterface(pos);
        }
        if (_pressed && Input.GetMouseButton(0) && !_ignorePress)
        {
            if (!_dragging && Vector2.Distance(pos, _pressAt) > TapThreshold)
            {
                _dragging = true;
                _dragOwner = null;
                foreach (var (_, l) in _listeners.ToArray())
                    if (l.OnDragBegin(_pressAt, pos)) { _dragOwner = l; break; }
                _last = _pressAt;
            }
            if (_dragging && pos != _last)
            {
                _dragOwner?.OnDrag(pos, pos - _last);
                _last = pos;
            }
        }
        if (_pressed && Input.GetMouseButtonUp(0))
        {
            _pressed = false;
            if (_ignorePress) { _ignorePress = false; return; }
            if (_dragging)
            {
                _dragging = false;
                var owner = _dragOwner;
                _dragOwner = null;
                owner?.OnDragEnd(pos);
            }
            else DeliverTap(pos);
        }
    }

    private void DeliverTap(Vector2 screen)
    {
        if (IsOverInterface(screen)) return;
        foreach (var (_, l) in _listeners.ToArray())
            if (l.OnTap(screen)) return;
    }
}
