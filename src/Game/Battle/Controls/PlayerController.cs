using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Battle;

/// <summary>The static channel through which the joystick and the tap-to-move component report.</summary>
public static class ControlEvents
{
    /// <summary>A world point tapped, or (0, 0) when the joystick is pressed.</summary>
    public static Action<Vector2>? TouchMoveEvent;

    /// <summary>The joystick's input divided by 65; (0, 0) when released.</summary>
    public static Action<Vector2>? JoystickMoveEvent;

    public static Action? JoystickPointerUpEvent;

    public static Action? JoystickPointerDownEvent;

    static ControlEvents() => Runtime.OnReset(() =>
    {
        TouchMoveEvent = null;
        JoystickMoveEvent = null;
        JoystickPointerUpEvent = null;
        JoystickPointerDownEvent = null;
    });
}

/// <summary>
/// Moves the transform of the player's group (the point its units walk to) from the joystick, and the object
/// the battle camera follows.
/// </summary>
public class PlayerController : Component
{
    public Transform? CameraFollower;
    public Transform? _cursor;
    public int _cursorOffset = 200;
    public int _cursorSpeed = 1;

    [NonSerialized] public GroupController? _playerGroupController;
    [NonSerialized] public Transform? _playerGroupTransform;
    [NonSerialized] public Vector2 _newPosition;
    [NonSerialized] public Vector2 _additPosition;
    [NonSerialized] public bool _canMoved = true;
    [Inject] public ParametersDef _parametersDef;

    private Action? _updateMoving;

    [Inject]
    public void Construct(GroupController playerGroupController)
    {
        _playerGroupController = playerGroupController;
        _playerGroupTransform = playerGroupController?.Transform;
    }

    protected override void Start()
    {
        Subscriptions.Join(() => ref ControlEvents.JoystickPointerDownEvent, GetAveragePosition);
        Subscriptions.Join(() => ref ControlEvents.JoystickPointerUpEvent, SetAveragePosition);
        Subscriptions.Join(() => ref ControlEvents.JoystickMoveEvent, OnJoystickMove);
    }

    protected override void OnDestroy() => DisableMovingController();

    public void EnableMovingController()
    {
        _updateMoving ??= UpdateMoving;
        // Entering the battle twice must not steer the group twice per frame.
        Updater.Instance.RemoveUpdateFrameAction(_updateMoving);
        Updater.Instance.EveryUpdateFrame(_updateMoving);
    }

    public void DisableMovingController()
    {
        // While quitting the updater goes away with everything else; asking for it then only warns.
        if (_updateMoving != null) Updater.Live?.RemoveUpdateFrameAction(_updateMoving);
    }

    public void EnableMoving(bool enable)
    {
        _cursor?.SceneObject.SetActive(enable);
        _canMoved = enable;
    }

    public void ResetPosition()
    {
        var start = _parametersDef?.StartPosition ?? Vector3.Zero;
        if (CameraFollower != null) CameraFollower.Position = start;
        _newPosition = new Vector2(start.X, start.Y);
        _additPosition = Vector2.Zero;
        if (_playerGroupController != null) _playerGroupController.IsControled = true;
        if (_playerGroupTransform != null) _playerGroupTransform.Position = new Vector3(_newPosition, 0);
    }

    private void GetAveragePosition()
    {
        if (_playerGroupController == null) return;
        _playerGroupController.IsControled = true;
        _newPosition = _playerGroupController.AverageVector;
    }

    private void SetAveragePosition()
    {
        if (_playerGroupController == null) return;
        _playerGroupController.IsControled = false;
        _newPosition = _playerGroupController.AverageVector;
        if (_playerGroupTransform != null) _playerGroupTransform.Position = new Vector3(_playerGroupController.AverageVector, 0);
        _additPosition = Vector2.Zero;
    }

    private void OnJoystickMove(Vector2 v)
    {
        var units = _playerGroupController?.UnitController.Count ?? 0;
        _additPosition = v * (units * 1.6f + _cursorOffset);
    }

    private void UpdateMoving()
    {
        if (_playerGroupController != null) MovePlayerGroup(_playerGroupController.AverageVector);
    }

    public void MovePlayerGroup(Vector2 average)
    {
        if (!_canMoved) return;
        _newPosition = average + _additPosition;
        CheckPositionOutsideFrame();
        if (_playerGroupTransform != null)
        {
            var p = _playerGroupTransform.Position;
            var f = Math.Clamp(Time.DeltaTime * _cursorSpeed, 0f, 1f);
            var next = Vector2.Lerp(new Vector2(p.X, p.Y), _newPosition, f);
            _playerGroupTransform.Position = new Vector3(next, 0);
        }
        if (CameraFollower != null) CameraFollower.Position = new Vector3(average, 0);
    }

    public void CheckPositionOutsideFrame()
    {
        var grid = _parametersDef?.GridSize ?? Vector2.Zero;
        _newPosition = new Vector2(
            Math.Clamp(_newPosition.X, -grid.X / 2, grid.X / 2),
            Math.Clamp(_newPosition.Y, -grid.Y / 2, grid.Y / 2));
    }
}

/// <summary>
/// Detects taps on the revive markers of fallen groups and announces them. A touch that begins on the interface
/// (the joystick, the pause button, a popup) belongs to the interface and raises nothing.
/// </summary>
public class PickupDiedGroup : Component
{
    public const string MarkerTag = "GetUnits";

    /// <summary>Raises a fallen group into the player's group (the group manager adds its handler).</summary>
    public static Action<GroupController>? s_getDiedUnits = _ => { };

    /// <summary>Called after each raise (the camera controller refits the battle camera).</summary>
    public static Action? s_onPointerDownAction = () => { };

    static PickupDiedGroup() => Runtime.OnReset(() =>
    {
        s_getDiedUnits = _ => { };
        s_onPointerDownAction = () => { };
    });

    protected override void Update()
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began && !EventSystem.IsPointerOverUI(touches[i].Position)) TryPickupUnits(touches[i].Position);
    }

    public void TryPickupUnits(Vector2 screen)
    {
        var cam = BattleCamera.Main;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        List<GroupController>? raised = null;
        foreach (var hit in Physics2D.OverlapPointAll(new Vector2(w.X, w.Y)))
        {
            if (hit == null || hit.SceneObject.Tag != MarkerTag) continue;
            var group = hit.Transform.Parent?.SceneObject.GetComponent<GroupController>();
            if (group == null) continue;
            // a marker answers with its ring and its plate: a tap where both lie raises the group once
            raised ??= new List<GroupController>(1);
            if (raised.Contains(group)) continue;
            raised.Add(group);
            s_getDiedUnits?.Invoke(group);
            s_onPointerDownAction?.Invoke();
        }
    }
}

/// <summary>The camera the battle's screen points are converted with.</summary>
public static class BattleCamera
{
    /// <summary>The camera controller's current main camera while it lives, else the scene's main camera.</summary>
    public static Camera? Main => EngineObject.Alive(CameraController.s_MainCamera) ? CameraController.s_MainCamera : Camera.Main;
}
