using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>
/// Lets the joystick float to where the player touches one half of the screen (when
/// <see cref="_enableJoystickMoving"/> is on), and puts it back where it started on release.
/// </summary>
public class JoystickArea : Component
{
    public JoyStick? _joystick;
    public bool _enableJoystickMoving;
    [NonSerialized] public Vector2 _startPositionOfJoystick;
    [NonSerialized] public bool _onPointerDown;
    public ScreenSide _screenSide = ScreenSide.Left;
    [NonSerialized] public float _middleOfScreen;

    protected override void OnEnable() => RememberStart();

    // A clone is enabled before it is placed under its canvas: take the start again once it is there.
    protected override void Start() => RememberStart();

    private void RememberStart()
    {
        if (_joystick != null && _joystick.Transform is RectTransform rect)
        {
            Canvas.ForceUpdateCanvases();
            _startPositionOfJoystick = UIScreen.WorldToScreen(rect, rect.Position);
        }
        _middleOfScreen = Screen.Width / 2;
    }

    protected override void Update()
    {
        if (Input.TouchCount == 0 || !_enableJoystickMoving || _joystick == null) return;
        var touch = Input.GetTouch(0);
        bool onSide = _screenSide == ScreenSide.Right ? touch.Position.X > _middleOfScreen : touch.Position.X < _middleOfScreen;
        if (!onSide) return;
        switch (touch.Phase)
        {
            case TouchPhase.Moved:
                if (!_onPointerDown)
                {
                    _joystick.RectPosition = touch.Position;
                    _joystick.StartJoystickUsing();
                    _onPointerDown = true;
                }
                _joystick.DragJoystick(touch.Position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                ResetJoystick();
                break;
        }
    }

    /// <summary>The joystick back to its start (when floating) and released.</summary>
    public void ResetJoystick()
    {
        if (_joystick == null) return;
        if (_enableJoystickMoving) _joystick.RectPosition = _startPositionOfJoystick;
        _joystick.EndJoystickUsing();
        _onPointerDown = false;
    }
}

/// <summary>
/// Tap-to-move: a press on its object sends the world point under the pointer through
/// <see cref="ControlEvents.TouchMoveEvent"/>, and a press on the joystick sends (0, 0).
/// </summary>
public class TouchMovement : Component, IPointerDownHandler
{
    protected override void OnEnable() => WhileEnabled.Join(() => ref ControlEvents.JoystickPointerDownEvent, ResetPositionTouch);

    public void OnPointerDown(PointerEventData e)
    {
        var cam = BattleCamera.Main;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(new Vector3(e.Position, 0f));
        ControlEvents.TouchMoveEvent?.Invoke(new Vector2(w.X, w.Y));
    }

    private void ResetPositionTouch() => ControlEvents.TouchMoveEvent?.Invoke(Vector2.Zero);
}
