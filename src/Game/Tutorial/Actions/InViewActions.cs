using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.City;
using Castellan.Game.Popups;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Tutorial;

// Guides that bring back into view what their step points at once the player has dragged it out of sight and let
// go: the pointed card of the build menu's list, and a building's pointed action buttons. Like the map's arrow,
// each waits a moment with no finger down, so a drag under way is never fought. Each ends on its own once every
// other task of its step has ended.

/// <summary>Measures how long something has been out of sight and says when to bring it back.</summary>
internal struct OutOfSightClock
{
    private float _since;
    private bool _out;

    /// <summary>Whether to bring it back now: out of sight for <see cref="PointAtBuildingOnMapAction.RecentreSeconds"/>
    /// of real time with no finger down. Saying so starts the wait again.</summary>
    public bool Due(bool inSight)
    {
        if (inSight)
        {
            _out = false;
            return false;
        }
        var now = Time.UnscaledTime;
        if (!_out)
        {
            _out = true;
            _since = now;
            return false;
        }
        if (now - _since < PointAtBuildingOnMapAction.RecentreSeconds || Input.GetMouseButton(0)) return false;
        _since = now;
        return true;
    }

    public void Reset() => _out = false;

    /// <summary>Whether a tap reaches <paramref name="screenPoint"/>: on the screen and below the top bar and the band
    /// where notices show under it.</summary>
    public static bool InSight(System.Numerics.Vector2 screenPoint) =>
        screenPoint.X > 0 && screenPoint.Y > 0 && screenPoint.X < Screen.Width
        && screenPoint.Y < Screen.Height - TopNotificationPopupTemplate.CoveredTopPixels;
}

/// <summary>
/// The placing step's guide in the open build menu: once the pointed card (the one with its highlight frame) has been
/// scrolled out of the list's view for a moment with no finger down, the list scrolls back to it.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Keep pointed card in view")]
public class KeepPointedCardInViewAction : ActionTask, IStepHelper
{
    private BuildMenuView? _menu;
    private OutOfSightClock _clock;

    protected override void OnExecute() => _clock.Reset();

    protected override void OnUpdate()
    {
        if (StepTasks.OthersFinished(this))
        {
            EndAction();
            return;
        }
        if (_menu == null || !_menu.IsAlive) _menu = EngineObject.FindObjectOfType<BuildMenuView>(includeInactive: true);
        if (_menu == null || !_menu.SceneObject.ActiveInHierarchy || _menu.IsClosing || _menu.BuildingsScrollRect is not { } scroll
            || _menu.SelectedCard() is not { } card)
        {
            _clock.Reset();
            return;
        }
        if (_clock.Due(scroll.Viewport.ContainsScreenPoint(card.RectTransform.ScreenCenter))) _menu.ScrollTo(card.RectTransform);
    }
}

/// <summary>
/// The guide of a step that points at an action button of the selected building: once every pointed button of its
/// open action canvas has stood off the screen or under the top bar and its notices for a moment with no finger
/// down (the player dragged the map), the camera goes back to the canvas and frames it clear of the top bar and the
/// side panels.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Keep pointed action buttons in view")]
public class KeepPointedActionButtonsInViewAction : ActionTask, IStepHelper
{
    public BuildingId BuildingId;
    [Inject] private BuildingSystem _buildingSystem;
    [Inject] private Core.CameraController _cameraController;
    [Inject] private IPopUpManager _popUpManager;
    private OutOfSightClock _clock;
    private bool _framePending;

    protected override void OnExecute()
    {
        _clock.Reset();
        _framePending = false;
    }

    protected override void OnUpdate()
    {
        if (StepTasks.OthersFinished(this))
        {
            EndAction();
            return;
        }
        var canvas = TutorialPopups.AnyOpen(_popUpManager) ? null : _buildingSystem.GetBuilding(BuildingId)?.ActionCanvas;
        if (canvas == null || !canvas.SceneObject.ActiveInHierarchy || !AnyPointed(canvas, out var inSight))
        {
            _clock.Reset();
            return;
        }
        if (_cameraController == null) return;
        if (_framePending && !_cameraController.RtsCameraInMotion)
        {
            // there, framed as a tap on the building frames it: below the top bar, clear of the side panels
            _framePending = false;
            if (canvas.ShownExtent() is { } shown)
                _cameraController.KeepInView(shown, TopNotificationPopupTemplate.CoveredTopPixels + Core.CameraController.ViewMarginPixels, SidePanels.Covering);
        }
        if (!_clock.Due(inSight) || canvas.ShownExtent() is not { } extent) return;
        _cameraController.MoveRTSCameraToPosition(new System.Numerics.Vector3(extent.Center, 0f));
        _framePending = true;
    }

    // whether the canvas points at a button, and whether one of those is where a tap reaches it
    private static bool AnyPointed(BuildingActionCanvasView canvas, out bool inSight)
    {
        inSight = false;
        var any = false;
        foreach (var button in canvas.Buttons)
        {
            if (button == null || !button.SelectorShown || button.Button is not { } b || !b.SceneObject.ActiveInHierarchy) continue;
            any = true;
            if (OutOfSightClock.InSight(b.RectTransform.ScreenCenter)) inSight = true;
        }
        return any;
    }
}

/// <summary>
/// A fight step's guide for the group it outlines: the battle camera follows the army, so a group coming near from
/// above stands under the notices at the top (or past the screen's top), and one at the lower left under the
/// joystick. While outlined units stand in the view the camera would have, the camera's follow offset eases so they
/// show clear of the notices' band and of the joystick, never by more than <see cref="MaxShiftShare"/> of the
/// camera's half-height, so the army stays well in view and the player still steers it. The offset eases back once
/// no outlined unit needs it, or while the camera follows anything but the army; it is the battle's own again as the
/// step ends.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Keep the outlined group clear of the interface")]
public class KeepOutlinedGroupClearAction : ActionTask, IStepHelper
{
    /// <summary>The share of the camera's half-height the follow offset may move by, along each axis.</summary>
    public float MaxShiftShare = 0.55f;
    /// <summary>How quickly the offset eases toward the one wanted, per second of game time.</summary>
    public float EaseRate = 4f;
    [Inject] private Core.CameraController _cameraController;
    [Inject] private Battle.GroupManager _groupManager;
    private Core.SmoothCamera2D? _camera;
    private System.Numerics.Vector3 _base;

    protected override void OnExecute() => _camera = null;

    protected override void OnUpdate()
    {
        if (StepTasks.OthersFinished(this))
        {
            Restore();
            EndAction();
            return;
        }
        var smooth = _cameraController?._sandboxCamera;
        var camera = smooth?.GetCamera();
        if (smooth == null || camera == null || !camera.IsActiveAndEnabled || Screen.Height <= 0) return;
        if (_camera == null)
        {
            _camera = smooth;
            _base = smooth._offset;
        }
        var follower = _cameraController!._playerController?.CameraFollower;
        var want = System.Numerics.Vector2.Zero;
        if (follower != null && ReferenceEquals(smooth._target, follower.SceneObject))
        {
            var at = follower.Position + _base;
            want = Shift(new System.Numerics.Vector2(at.X, at.Y), camera.OrthographicSize, camera.Aspect);
        }
        var now = new System.Numerics.Vector2(smooth._offset.X - _base.X, smooth._offset.Y - _base.Y);
        var step = 1f - MathF.Exp(-EaseRate * Time.DeltaTime);
        var next = now + (want - now) * step;
        smooth._offset = _base + new System.Numerics.Vector3(next, 0f);
    }

    protected override void OnStop() => Restore();

    private void Restore()
    {
        if (_camera != null && _camera.IsAlive) _camera._offset = _base;
        _camera = null;
    }

    // How far the camera, centred on centre, moves for the outlined units in its view to clear the notices' band and
    // the joystick (capped).
    private System.Numerics.Vector2 Shift(System.Numerics.Vector2 centre, float size, float aspect)
    {
        var view = new Rect(centre.X - size * aspect, centre.Y - size, 2 * size * aspect, 2 * size);
        if (OutlinedExtent(view) is not { } units) return System.Numerics.Vector2.Zero;
        var perPixel = 2 * size / Screen.Height;
        var cap = MaxShiftShare * size;
        var top = view.YMax - (TopNotificationPopupTemplate.CoveredTopPixels + Core.CameraController.ViewMarginPixels) * perPixel;
        if (units.YMax > top) return new(0f, MathF.Min(cap, units.YMax - top));
        if (Joystick(centre, perPixel) is not { } stick || !stick.Overlaps(units)) return System.Numerics.Vector2.Zero;
        // the camera left (the units to the right) or down (the units up), whichever is less; down no further than
        // brings their heads under the notices
        var left = stick.XMax - units.XMin;
        var down = MathF.Min(units.YMin < stick.YMax ? stick.YMax - units.YMin : 0f, top - units.YMax);
        return left <= down || down <= 0f ? new(-MathF.Min(cap, left), 0f) : new(0f, -MathF.Min(cap, down));
    }

    // The drawn extent of the live outlined units whose feet stand in the view.
    private Rect? OutlinedExtent(Rect view)
    {
        Rect? extent = null;
        var groups = _groupManager.EnemyGroups;
        for (var g = 0; g < groups.Count; g++)
        {
            var units = groups[g].UnitController;
            for (var i = 0; i < units.Count; i++)
            {
                var unit = units[i];
                if (unit.IsDied || !unit.IsOutlined) continue;
                var feet = unit.Position;
                if (!view.Contains(new System.Numerics.Vector2(feet.X, feet.Y))) continue;
                var drawn = unit._spriteRenderer is { } r && r.Sprite != null
                    ? Rect.MinMax(r.Bounds.Min.X, r.Bounds.Min.Y, r.Bounds.Max.X, r.Bounds.Max.Y)
                    : new Rect(feet.X, feet.Y, 0f, 0f);
                extent = Rect.Union(extent, drawn);
            }
        }
        return extent;
    }

    private Screens.BattleScreenView? _screen;

    // Where the joystick would stand in the world for a camera centred on centre, with the margin round it.
    private Rect? Joystick(System.Numerics.Vector2 centre, float perPixel)
    {
        if (_screen == null || !_screen.IsAlive) _screen = EngineObject.FindObjectOfType<Screens.BattleScreenView>();
        if (_screen?.JoystickTransform is not { } stick || !stick.SceneObject.ActiveInHierarchy) return null;
        var r = stick.Rect;
        var low = stick.LocalToScreen(new System.Numerics.Vector2(r.XMin, r.YMin));
        var high = stick.LocalToScreen(new System.Numerics.Vector2(r.XMax, r.YMax));
        var margin = Core.CameraController.ViewMarginPixels;
        System.Numerics.Vector2 World(System.Numerics.Vector2 screen) =>
            centre + (screen - new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f)) * perPixel;
        var a = World(new(MathF.Min(low.X, high.X) - margin, MathF.Min(low.Y, high.Y) - margin));
        var b = World(new(MathF.Max(low.X, high.X) + margin, MathF.Max(low.Y, high.Y) + margin));
        return Rect.MinMax(a.X, a.Y, b.X, b.Y);
    }
}
