using System.Numerics;

namespace Castellan.Engine.Picking;

/// <summary>Marks an object the player can select (and drag, when <see cref="Movable"/>) through its 2D shapes.</summary>
public sealed class Pickable : Component
{
    public bool Movable = true;

    /// <summary>Whether a world point hits this object: its point shapes when it has any (an outline finer than its
    /// collider's box, which then only places and frames it), else any of its 2D colliders that take part in
    /// queries, else its sprite's bounds.</summary>
    public bool Hit(Vector2 world)
    {
        var shapes = GetComponentsInChildren<IPointShape>();
        if (shapes.Length > 0) return shapes.Any(s => s.IsHitTestable && s.OverlapPoint(world));
        var colliders = GetComponentsInChildren<Collider2D>();
        if (colliders.Length > 0)
            return colliders.Any(c => c.InQueries && c.OverlapPoint(world));
        var sr = GetComponentInChildren<SpriteRenderer>();
        if (sr?.Sprite == null) return false;
        var b = sr.Bounds;
        return world.X >= b.Min.X && world.X <= b.Max.X && world.Y >= b.Min.Y && world.Y <= b.Max.Y;
    }

    internal (int layer, int order, float y) FrontKey()
    {
        var sr = GetComponentInChildren<SpriteRenderer>();
        return (sr?.SortingLayerIndex ?? 0, sr?.SortingOrder ?? 0, Transform.Position.Y);
    }
}

/// <summary>
/// Selection and dragging of <see cref="Pickable"/> objects. A tap selects what lies under it (again, when it is
/// already selected), after deselecting the previous selection; a tap on empty ground deselects. A drag that
/// starts on the selected, movable object moves it (move started, moved, move ended); other drags are left to
/// the camera. Notifications are delivered synchronously; one raised from inside a handler is delivered after
/// that handler returns. Where several objects overlap the point, the one drawn in front wins (sorting layer,
/// then order, then the lower position, then the later created).
/// </summary>
public sealed class PickingController : Component, IGestureListener
{
    [SerializeField] private TouchInput? _input;
    private Transform? _selected;
    private bool _moving;
    private Vector3 _grabOffset;
    private bool _delivering;
    private readonly Queue<Action> _pending = new();

    public event Action<Transform>? Selected;
    public event Action<Transform>? Deselected;
    public event Action<Transform>? MoveStarted;
    public event Action<Transform>? Moved;
    public event Action<Vector3, Transform>? MoveEnded;

    /// <summary>The camera used to turn screen points into world points; the main camera when unset.</summary>
    public Camera? Camera { get; set; }

    public TouchInput? Input
    {
        get => _input;
        set { _input?.RemoveListener(this); _input = value; if (IsActiveAndEnabled) _input?.AddListener(this, 0); }
    }

    public Transform? CurrentSelection => _selected is not null && _selected.IsAlive ? _selected : null;

    protected internal override void OnEnable() => _input?.AddListener(this, 0);

    protected internal override void OnDisable() => _input?.RemoveListener(this);

    private Camera? Cam => Camera is not null && Camera.IsActiveAndEnabled ? Camera : Castellan.Engine.Camera.Main;

    public Pickable? PickAt(Vector2 screen)
    {
        var cam = Cam;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var world = new Vector2(w.X, w.Y);
        Pickable? best = null;
        (int layer, int order, float y) bestKey = default;
        foreach (var p in FindObjectsOfType<Pickable>())
        {
            if (!p.IsActiveAndEnabled || !p.Hit(world)) continue;
            var key = p.FrontKey();
            if (best == null || key.layer > bestKey.layer || (key.layer == bestKey.layer && (key.order > bestKey.order || (key.order == bestKey.order && key.y <= bestKey.y))))
            {
                best = p;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>Deselects the current selection, if any.</summary>
    public void Deselect()
    {
        var current = CurrentSelection;
        if (current == null) return;
        if (_moving) EndMove(current.Position);
        _selected = null;
        Raise(() => Deselected?.Invoke(current));
    }

    /// <summary>
    /// Keeps the current selection through taps on empty ground for <paramref name="seconds"/> of real time: for a
    /// selection the program made under a finger that may still be tapping (the second tap of a double tap on the
    /// button that asked for it lands beside it). A tap on another object still selects that one.
    /// </summary>
    public void HoldSelection(float seconds) => _heldUntil = Time.UnscaledTime + seconds;

    private float _heldUntil = float.NegativeInfinity;

    public bool OnTap(Vector2 screen)
    {
        var hit = PickAt(screen);
        if (hit == null)
        {
            if (Time.UnscaledTime >= _heldUntil) Deselect();
            return false;
        }
        Select(hit);
        return true;
    }

    /// <summary>Selects that pickable, as a tap on it does, whatever lies in front of it on the screen.</summary>
    public void Select(Pickable hit)
    {
        var t = hit.Transform;
        var current = CurrentSelection;
        if (current != null && !ReferenceEquals(current, t))
        {
            _selected = null;
            Raise(() => Deselected?.Invoke(current));
        }
        _selected = t;
        Raise(() => Selected?.Invoke(t));
    }

    public bool OnDragBegin(Vector2 pressScreen, Vector2 screen)
    {
        var current = CurrentSelection;
        if (current == null) return false;
        var hit = PickAt(pressScreen);
        if (hit == null || !ReferenceEquals(hit.Transform, current)) return false;
        var cam = Cam!;
        var w = cam.ScreenToWorldPoint(new Vector3(pressScreen, 0));
        _grabOffset = current.Position - new Vector3(w.X, w.Y, current.Position.Z);
        _moving = true;
        Raise(() => MoveStarted?.Invoke(current));
        return true;
    }

    public void OnDrag(Vector2 screen, Vector2 screenDelta)
    {
        var current = CurrentSelection;
        var cam = Cam;
        if (!_moving || current == null || cam == null) return;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        current.Position = new Vector3(w.X, w.Y, current.Position.Z) + _grabOffset;
        Raise(() => Moved?.Invoke(current));
    }

    public void OnDragEnd(Vector2 screen)
    {
        var current = CurrentSelection;
        if (!_moving || current == null) { _moving = false; return; }
        EndMove(current.Position);
    }

    private void EndMove(Vector3 at)
    {
        var current = CurrentSelection;
        _moving = false;
        if (current != null) Raise(() => MoveEnded?.Invoke(at, current));
    }

    public void OnZoom(float factor, Vector2 screenCentre, bool gestureBegins) { }

    private void Raise(Action notify)
    {
        _pending.Enqueue(notify);
        if (_delivering) return;
        _delivering = true;
        try
        {
            while (_pending.Count > 0)
            {
                var n = _pending.Dequeue();
                try { n(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        finally { _delivering = false; }
    }
}
