using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>
/// The on-screen joystick: turns a drag on its background image into an input vector of length at most 1,
/// moves its knob with it and reports through <see cref="ControlEvents"/>. The background's rectangle gives the
/// full deflection on each axis. A locked joystick releases itself on the next drag.
/// </summary>
public class JoyStick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The joystick's input is divided by this before it is reported.</summary>
    public const float InputDivider = 65f;

    public Image? _joyStickBGImage;
    public Image? _joyStickImage;
    [NonSerialized] public Vector2 _inputVector;
    [NonSerialized] public RectTransform? _rectTransform;
    [NonSerialized] public bool _blockJoystick;

    protected override void OnCreate() => _rectTransform = Transform as RectTransform;

    // Hidden while held (the battle failed, say), it must not come back deflected with nobody touching it.
    // The release reports come from whoever shows it again (the battle screen resets it where it should).
    protected override void OnDisable()
    {
        _inputVector = Vector2.Zero;
        PlaceKnob(Vector2.Zero);
    }

    /// <summary>The rectangle's anchored position; setting it places the joystick at a screen point.</summary>
    public Vector2 RectPosition
    {
        get => _rectTransform?.AnchoredPosition ?? Vector2.Zero;
        set => _rectTransform?.SetScreenPosition(value);
    }

    public Vector2 InputVector => _inputVector;

    public bool IsLocked => _blockJoystick;

    public void LockJoystick(bool block) => _blockJoystick = block;

    public void OnPointerDown(PointerEventData e)
    {
        StartJoystickUsing();
        HandleDrag(e.Position);
    }

    public void OnDrag(PointerEventData e) => HandleDrag(e.Position);

    public void OnPointerUp(PointerEventData e) => EndJoystickUsing();

    private void HandleDrag(Vector2 screen)
    {
        if (_blockJoystick) EndJoystickUsing();
        else DragJoystick(screen);
    }

    public void StartJoystickUsing() => ControlEvents.JoystickPointerDownEvent?.Invoke();

    /// <summary>Deflects the joystick toward a screen point.</summary>
    public void DragJoystick(Vector2 screen)
    {
        var bg = _joyStickBGImage != null ? _joyStickBGImage.RectTransform : null;
        if (bg == null || !bg.ScreenToLocal(screen, out var local)) return;
        var size = bg.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        _inputVector = new Vector2(local.X / size.X * 2f, local.Y / size.Y * 2f);
        if (_inputVector.Length() > 1f) _inputVector = Vector2.Normalize(_inputVector);
        PlaceKnob(new Vector2(_inputVector.X * size.X / 2f, _inputVector.Y * size.Y / 2f));
        ControlEvents.JoystickMoveEvent?.Invoke(_inputVector / InputDivider);
    }

    /// <summary>Releases the joystick: no input, the knob centred, then the move (zero) and release reports.</summary>
    public void EndJoystickUsing()
    {
        _inputVector = Vector2.Zero;
        PlaceKnob(Vector2.Zero);
        ControlEvents.JoystickMoveEvent?.Invoke(Vector2.Zero);
        ControlEvents.JoystickPointerUpEvent?.Invoke();
    }

    /// <summary>Puts the knob at a point of the background's local space.</summary>
    private void PlaceKnob(Vector2 point)
    {
        if (_joyStickImage == null || _joyStickBGImage == null) return;
        var knob = _joyStickImage.Transform;
        var world = _joyStickBGImage.Transform.TransformPoint(new Vector3(point, 0f));
        knob.Position = new Vector3(world.X, world.Y, knob.Position.Z);
    }
}

/// <summary>Placing interface rectangles at screen points.</summary>
public static class JoystickExtensions
{
    /// <summary>Centres the rectangle's anchors and pivot and puts it at <paramref name="screen"/> (pixels, origin bottom-left).</summary>
    public static void SetScreenPosition(this RectTransform rect, Vector2 screen)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var parent = rect.ParentRect;
        var position = screen;
        if (parent != null)
        {
            if (!parent.ScreenToLocal(screen, out var local)) return;
            // The anchor point is the parent's centre: measure from there.
            position = local - parent.Rect.Center;
        }
        rect.Set(centre, centre, centre, position, rect.SizeDelta);
    }
}
