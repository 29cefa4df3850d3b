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
