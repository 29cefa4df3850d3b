using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Picking;
using Castellan.Game.Battle;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// Owns the two cameras of the game scene: the city's touch camera and the battle's follow camera. Switches
/// which one is the main camera, moves, zooms and blocks the city camera, sizes the battle camera to the
/// player's group and lets it follow another object for a while.
/// </summary>
public class CameraController : Component
{
    /// <summary>The current main camera, for any component that needs it.</summary>
    public static Camera? s_MainCamera;

    /// <summary>Called with the new main camera on every switch.</summary>
    public static Action<Camera>? MainCameraChanged;

    public float _defaultCameraSize = 2.5f;
    public SmoothCamera2D? _sandboxCamera;
    public TouchCamera? _rtsCamera;

    [Inject] public PlayerController _playerController;
    [Inject] public GroupController _playerGroupController;
    [Inject] public IEventDispatcher _eventDispatcher;

    [NonSerialized] public SceneObject? _previousFollowedObject;
    [NonSerialized] public Tween? _moveSequence;
    [NonSerialized] public Tween? _zoomRtsSequence;
    [NonSerialized] public bool _permanentlyBlockRTS;

    /// <summary>The world rectangle the city camera's whole view stays inside (the city's background picture):
    /// after every move, zoom, tween and lock of the frame the view is pulled back inside it.</summary>
    public Rect? _cityViewBounds;

    private Camera? RtsCam => _rtsCamera?.Camera;

    // A new engine starts without the previous one's camera.
    static CameraController() => Runtime.OnReset(() => { s_MainCamera = null; MainCameraChanged = null; });

    protected override void OnCreate() => s_MainCamera = Camera.Main;

    /// <summary>Both cameras draw sprites of one layer and order by their height: lower on the screen is in front.</summary>
    public static readonly Vector3 SortAxis = new(0f, 1f, 0f);

    /// <summary>Makes <paramref name="camera"/> order sprites of one layer and order by their height (<see cref="SortAxis"/>).</summary>
    public static void SortByHeight(Camera camera)
    {
        camera.TransparencySortMode = TransparencySortMode.CustomAxis;
        camera.TransparencySortAxis = SortAxis;
    }

    protected override void Start()
    {
        foreach (var camera in new[] { _sandboxCamera?.GetComponent<Camera>(), RtsCam })
            if (camera != null) SortByHeight(camera);
        Subscriptions.Join(() => ref PickupDiedGroup.s_onPointerDownAction, OnDiedGroupTapped);
    }

    private void OnDiedGroupTapped() => FitCameraSizeToPlayerUnits(false);

    // Runs after the frame's tweens and the player's pans and zooms, before drawing.
    protected override void LateUpdate()
    {
        var cam = RtsCam;
        if (cam != null && _cityViewBounds is { } bounds && cam.IsActiveAndEnabled) KeepViewInside(cam, bounds);
        FrameAgainAfterAShot();
    }

    // a move, or a zoom, of the city camera is running (not killed, not over)
    private bool Moving => _moveSequence is { } move && move.IsActive() && !move.IsComplete();
    private bool Zooming => _zoomRtsSequence is { } zoom && zoom.IsActive() && !zoom.IsComplete();

    /// <summary>A move or a zoom of the city camera is under way.</summary>
    public bool RtsCameraInMotion => Moving || Zooming;

    // what the camera keeps framed (the open action canvas of a building) and the top bar's pixels above it
    private (Func<Rect?> content, float topPixels, Func<Rect, (float Left, float Right)>? sides)? _framing;

    // a move or zoom of the camera has run since the framing was last worked out
    private bool _shotSinceFraming;

    // the last move or zoom started is the framing's own: its end asks for no framing again (at the city's edge, where
    // the view is held inside the city, it would never settle and would hold the player's pans)
    private bool _lastShotIsFraming;

    /// <summary>Keeps what <paramref name="content"/> gives (null once it is gone) framed as
    /// <see cref="KeepInView(Rect, float)"/> does, now and again each time a move or zoom of the camera ends
    /// while it is shown (a zoom that starts after the building's title opened, or a move that set the framing's
    /// aside). The player's own pans and pinches are not undone. When it gives nothing now, nothing changes (a
    /// framing kept before stays). <paramref name="sides"/> gives, for the content's place on the screen, the
    /// pixels the interface covers along the left and right edges there (the side panels).</summary>
    public void KeepInView(Func<Rect?> content, float topPixels, Func<Rect, (float Left, float Right)>? sides = null)
    {
        if (content() is not { } shown) return;
        _framing = (content, topPixels, sides);
        _shotSinceFraming = false;
        KeepInView(shown, topPixels, sides);
    }

    private void FrameAgainAfterAShot()
    {
        if (_framing is not { } framing) return;
        if (Moving || Zooming)
        {
            _shotSinceFraming = true;
            return;
        }
        if (!_shotSinceFraming) return;
        _shotSinceFraming = false;
        // nor does a popup's own framing of the building (a move and a zoom together) as it ends
        if (_lastShotIsFraming || _moveTargetSize != null) return;
        if (framing.content() is { } shown) KeepInView(shown, framing.topPixels, framing.sides);
        else _framing = null;
    }

    /// <summary>Shrinks the camera's size until its view fits <paramref name="bounds"/>, then moves it the least
    /// that puts the whole view inside.</summary>
    public static void KeepViewInside(Camera camera, Rect bounds)
    {
        var fit = MathF.Min(bounds.Height / 2, bounds.Width / 2 / camera.Aspect);
        if (camera.OrthographicSize > fit) camera.OrthographicSize = fit;
        var p = camera.Transform.Position;
        var x = ClampCentre(p.X, bounds.XMin, bounds.XMax, camera.HalfWidth);
        var y = ClampCentre(p.Y, bounds.YMin, bounds.YMax, camera.OrthographicSize);
        if (x != p.X || y != p.Y) camera.Transform.Position = new Vector3(x, y, p.Z);
    }

    private static float ClampCentre(float centre, float min, float max, float half)
    {
        var low = min + half;
        var high = max - half;
        return low >= high ? (min + max) / 2 : Math.Clamp(centre, low, high);
    }

    public void SetMainCameraRts()
    {
        _sandboxCamera?.SceneObject.SetActive(false);
        _rtsCamera?.SceneObject.SetActive(true);
        var cam = RtsCam;
        if (cam != null) MainCameraChanged?.Invoke(cam);
        s_MainCamera = cam;
    }

    public void SetMainCameraBattles()
    {
        _sandboxCamera?.SceneObject.SetActive(true);
        _rtsCamera?.SceneObject.SetActive(false);
        var cam = _sandboxCamera?.GetCamera();
        if (cam != null) MainCameraChanged?.Invoke(cam);
        s_MainCamera = cam;
    }

    public TouchCamera? GetRtsCamera() => _rtsCamera;

    public Vector3 GetRtsCameraPosition() => _rtsCamera?.Transform.Position ?? Vector3.Zero;

    public Vector3 GetSanboxCameraPosition() => _sandboxCamera?.Transform.Position ?? Vector3.Zero;

    public void SetRtsCameraPosition(Vector3 point)
    {
        if (_rtsCamera == null) return;
        var p = _rtsCamera.Transform.Position;
        _rtsCamera.Transform.Position = new Vector3(point.X, point.Y, p.Z);
    }

    public void SetSandboxCameraPosition(Vector3 point)
    {
        if (_sandboxCamera == null) return;
        var p = _sandboxCamera.Transform.Position;
        _sandboxCamera.Transform.Position = new Vector3(point.X, point.Y, p.Z);
    }

    public void SetRtsOrtographicSize(float size, float time)
    {
        var cam = RtsCam;
        if (cam == null) return;
        if (time > 0)
        {
            StopSettingOrthographicSizeSequence();
            _zoomRtsSequence = cam.TweenOrthographicSize(size, time);
            _zoomTargetSize = size;
            _lastShotIsFraming = false;
        }
        else
        {
            _rtsCamera!.Zoom = size;
            cam.OrthographicSize = size;
        }
    }

    public void StopSettingOrthographicSizeSequence()
    {
        if (_zoomRtsSequence != null && _zoomRtsSequence.IsActive()) _zoomRtsSequence.Kill();
    }

    public void MoveRTSCameraToPositionAndZoom(float size, Vector3 point, float time) => MoveRtsCamera(point, size, time);

    public void MoveRTSCameraToPosition(Vector3 point) => MoveRtsCamera(point, null, 0.7f);

    /// <summary>Moves the city camera onto <paramref name="point"/> (at the main camera's depth), zooming to
    /// <paramref name="size"/> on the way when one is given.</summary>
    private void MoveRtsCamera(Vector3 point, float? size, float time)
    {
        var cam = RtsCam;
        if (cam == null) return;
        _moveSequence?.Kill();
        (_moveTarget, _moveTargetSize) = (point, size);
        _lastShotIsFraming = false;
        var z = (s_MainCamera != null ? s_MainCamera.Transform.Position.Z : cam.Transform.Position.Z);
        var move = Tweens.Sequence()
            .Append(cam.Transform.TweenPosition(new Vector3(point.X, point.Y, z), time).SetEase(Ease.OutExpo));
        if (size is { } zoom) move.Join(cam.TweenOrthographicSize(zoom, time));
        _moveSequence = move;
    }

    // where the running move of the city camera ends, and its size there when the move zooms too
    private Vector3 _moveTarget;
    private float? _moveTargetSize;

    // the size the running zoom of the city camera ends at
    private float _zoomTargetSize;

    /// <summary>Room left free round what <see cref="KeepInView"/> shows, in screen pixels.</summary>
    public const float ViewMarginPixels = 8f;

    /// <summary>
    /// Moves the city camera, while it is the main camera, so that a world rectangle (a building's title and
    /// buttons) shows whole: below <paramref name="topPixels"/> of the screen (the top bar) and clear of the other
    /// edges; when it is too big for that at the current zoom, the camera zooms out until it fits. Nothing moves
    /// when it shows already, when it lies wholly out of sight, or while a zooming move is under way (a popup's
    /// framing of its own). The frame is worked out from where a running move ends and from the size a running
    /// zoom ends at, so what a zoom brings under the top bar is moved clear of it while the zoom goes on.
    /// </summary>
    public void KeepInView(Rect content, float topPixels, Func<Rect, (float Left, float Right)>? sides = null)
    {
        var cam = RtsCam;
        if (cam == null || !ReferenceEquals(s_MainCamera, cam) || Screen.Height <= 0) return;
        var moving = Moving;
        // a popup's shot of the camera under way (a move and a zoom together) is left to end
        if (moving && _moveTargetSize != null) return;
        var zooming = Zooming;
        var centre = moving ? _moveTarget : cam.Transform.Position;
        var size = zooming ? _zoomTargetSize : cam.OrthographicSize;
        var view = cam.WorldRect;
        var aspect = view.Height > 0 ? view.Width / view.Height : 1f;
        // what opens out of sight (a building finishing elsewhere) does not pull the camera away
        var seen = new Rect(centre.X - size * aspect, centre.Y - size, 2 * size * aspect, 2 * size);
        if (!seen.Overlaps(content)) return;
        // the panels beside the content where the running move and zoom end, not where the camera stands now
        var (left, right) = sides?.Invoke(ScreenBox(new Vector2(centre.X, centre.Y), size, aspect, content)) ?? (0f, 0f);
        var (at, fitted) = Frame(new Vector2(centre.X, centre.Y), size, aspect, Screen.Height, content, topPixels, ViewMarginPixels, left, right);
        if (fitted > size + 1e-4f)
        {
            // the running zoom would end too close: this one ends further out
            StopSettingOrthographicSizeSequence();
            MoveRTSCameraToPositionAndZoom(fitted, new Vector3(at, 0f), 0.5f);
            _lastShotIsFraming = true;
        }
        else if (Vector2.Distance(at, new Vector2(centre.X, centre.Y)) > 1e-4f)
        {
            MoveRTSCameraToPosition(new Vector3(at, 0f));
            _lastShotIsFraming = true;
        }
    }

    /// <summary>The camera centre and orthographic size nearest to <paramref name="centre"/> and
    /// <paramref name="size"/> (never zoomed in) that show <paramref name="content"/> whole inside the screen less
    /// <paramref name="topPixels"/> at the top, <paramref name="leftPixels"/> and <paramref name="rightPixels"/> at
    /// the sides and <paramref name="marginPixels"/> more on every side.</summary>
    public static (Vector2 centre, float size) Frame(Vector2 centre, float size, float aspect, float screenHeight, Rect content, float topPixels,
        float marginPixels, float leftPixels = 0f, float rightPixels = 0f)
    {
        var screenWidth = screenHeight * aspect;
        // side panels too wide to leave the content room are left out rather than zooming the city away
        if (screenWidth - leftPixels - rightPixels < screenWidth / 3) leftPixels = rightPixels = 0f;
        var freeHeight = MathF.Max(1f, screenHeight - topPixels - marginPixels);
        var freeWidth = MathF.Max(1f, screenWidth - leftPixels - rightPixels - 2 * marginPixels);
        var perPixel = 2 * size / screenHeight;
        var zoom = MathF.Max(1f, MathF.Max(content.Height / perPixel / freeHeight, content.Width / perPixel / freeWidth));
        size *= zoom;
        perPixel = 2 * size / screenHeight;
        var top = centre.Y + size - topPixels * perPixel;
        var bottom = centre.Y - size + marginPixels * perPixel;
        var left = centre.X - size * aspect + (leftPixels + marginPixels) * perPixel;
        var right = centre.X + size * aspect - (rightPixels + marginPixels) * perPixel;
        var dy = content.YMax > top ? content.YMax - top : content.YMin < bottom ? content.YMin - bottom : 0f;
        var dx = content.XMax > right ? content.XMax - right : content.XMin < left ? content.XMin - left : 0f;
        return (centre + new Vector2(dx, dy), size);
    }

    /// <summary>Where <paramref name="world"/> shows on the screen (pixels, origin bottom-left) for a camera centred on
    /// <paramref name="centre"/> with the orthographic <paramref name="size"/>.</summary>
    private static Rect ScreenBox(Vector2 centre, float size, float aspect, Rect world)
    {
        var perPixel = 2 * size / Screen.Height;
        var left = centre.X - size * aspect;
        var bottom = centre.Y - size;
        return Rect.MinMax((world.XMin - left) / perPixel, (world.YMin - bottom) / perPixel, (world.XMax - left) / perPixel, (world.YMax - bottom) / perPixel);
    }

    public void BlockRtsCamera(bool block)
    {
        if (_rtsCamera != null) _rtsCamera.Enabled = !block && !_permanentlyBlockRTS;
    }

    public void BlockRtsCameraPermanently(bool value)
    {
        _permanentlyBlockRTS = value;
        BlockRtsCamera(value);
    }

    public void FitCameraSizeToPlayerUnits(bool immediate)
    {
        var count = _playerGroupController != null ? _playerGroupController.UnitController.Count : 0;
        var size = _defaultCameraSize + 0.01f * count;
        if (immediate) _sandboxCamera?.SetOrtographicSize(size);
        else _sandboxCamera?.SetOrtographicSize(size, 0.5f);
    }

    public void SetSandboxOrthographicSize(float size, float time)
    {
        if (time > 0) _sandboxCamera?.SetOrtographicSize(size, time);
        else _sandboxCamera?.SetOrtographicSize(size);
    }

    public void FollowPlayer()
    {
        if (_sandboxCamera != null && _playerController != null)
            _sandboxCamera._target = _playerController.CameraFollower?.SceneObject;
    }

    public void FollowObject(SceneObject obj)
    {
        if (_sandboxCamera == null) return;
        _previousFollowedObject = _sandboxCamera._target;
        _sandboxCamera._target = obj;
    }

    public void FollowPreviousObject()
    {
        if (_sandboxCamera != null) _sandboxCamera._target = _previousFollowedObject;
    }

    /// <summary>Follows <paramref name="obj"/> for <paramref name="seconds"/> of real time, then the player again.</summary>
    public void FollowObject(SceneObject obj, float seconds, Action? onEnd)
    {
        CoroutineManager.Instance.RunCoroutine(FollowFor(obj, seconds, onEnd), null);
    }

    private IEnumerator FollowFor(SceneObject obj, float seconds, Action? onEnd)
    {
        if (_sandboxCamera != null) _previousFollowedObject = _sandboxCamera._target;
        if (_sandboxCamera != null) _sandboxCamera._target = obj;
        yield return new WaitRealSeconds(seconds);
        FollowPlayer();
        onEnd?.Invoke();
    }
}

/// <summary>The battle camera's smooth follow of a target.</summary>
public class SmoothCamera2D : Component
{
    public bool _isRestrictPosition;
    /// <summary>Minimum x, minimum y, maximum x (the width field), maximum y (the height field).</summary>
    public Rect _restrictBorders;
    public SceneObject? _target;
    public Vector3 _offset;
    public float _sensivity = 20f;
    [NonSerialized] public float _interpVelocity;
    [NonSerialized] public Vector3 _targetPos;
    [NonSerialized] public Camera? _camera;

    protected override void OnCreate() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_target == null) return;
        var t = Math.Clamp(_sensivity * Time.DeltaTime, 0f, 1f);
        var p = Transform.Position;
        _targetPos = _target.Transform.Position + _offset;
        if (_isRestrictPosition) _targetPos = Clamp(_targetPos);
        Transform.Position = p + (_target.Transform.Position + _offset - p) * t;
    }

    private Vector3 Clamp(Vector3 p) => new(
        Math.Clamp(p.X, _restrictBorders.X, MathF.Max(_restrictBorders.X, _restrictBorders.Width)),
        Math.Clamp(p.Y, _restrictBorders.Y, MathF.Max(_restrictBorders.Y, _restrictBorders.Height)), p.Z);

    public Camera? GetCamera() => _camera ??= GetComponent<Camera>();

    public Tween? SetOrtographicSize(float size, float duration) => GetCamera()?.TweenOrthographicSize(size, duration);

    public void SetOrtographicSize(float size)
    {
        var cam = GetCamera();
        if (cam != null) cam.OrthographicSize = size;
    }

    public void ResetFollowing(Vector3 point) { Transform.Position = point; _target = null; }

    public void ResetFollowing() => ResetFollowing(new Vector3(0, 0, -10));

    public void StopFollowing() => _target = null;

    public SceneObject? GetTarget() => _target;

    public void SetTarget(SceneObject obj)
    {
        _target = obj;
        var p = obj.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, -10);
    }

    public void SetTarget(SceneObject obj, bool restrict)
    {
        SetTarget(obj);
        _isRestrictPosition = restrict;
    }

    public void SetTarget(SceneObject obj, Rect borders)
    {
        SetTarget(obj);
        _restrictBorders = borders;
        _isRestrictPosition = true;
    }

    public void RestrictBorders(Rect borders) { _restrictBorders = borders; _isRestrictPosition = true; }

    public void RestrictBorders(bool restrict) => _isRestrictPosition = restrict;

    public void RestrictBorders(Rect borders, float time)
    {
        _isRestrictPosition = true;
        var from = _restrictBorders;
        Tweens.To(() => 0f, v => _restrictBorders = new Rect(
            from.X + (borders.X - from.X) * v, from.Y + (borders.Y - from.Y) * v,
            from.Width + (borders.Width - from.Width) * v, from.Height + (borders.Height - from.Height) * v), 1f, time).SetTarget(this);
    }

    public void ResetWithRestriction(Vector3 point)
    {
        var c = Clamp(point);
        Transform.Position = new Vector3(c.X, c.Y, -10);
    }

    public Vector2 CameraPosition() => new(Transform.Position.X, Transform.Position.Y);

    public Vector2 GetCameraSize()
    {
        var cam = GetCamera();
        return cam == null ? Vector2.Zero : new Vector2(2 * cam.OrthographicSize * cam.Aspect, 2 * cam.OrthographicSize);
    }
}

/// <summary>Keeps a canvas bound to whichever camera is the main one.</summary>
public class CanvasCameraSetter : Component
{
    public Canvas? _canvas;

    protected override void OnEnable()
    {
        if (_canvas != null) _canvas.WorldCamera = CameraController.s_MainCamera ?? Camera.Main;
        WhileEnabled.Join(() => ref CameraController.MainCameraChanged, OnMainCameraChanged);
    }

    private void OnMainCameraChanged(Camera camera)
    {
        if (_canvas != null) _canvas.WorldCamera = camera;
    }
}
