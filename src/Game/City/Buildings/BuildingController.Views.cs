using System.Collections;
using System.Globalization;
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.City;

// The world-space views a building opens over itself: the action canvas with its buttons, the collect icon of a
// finished upgrade and the level and free speed-up notices. Templates come from the building action definitions;
// without one the view is skipped (the controller's state is the same either way).
public partial class BuildingController<T>
{
    public const float ButtonsPanelGap = 0.25f;
    public const float LowBoundsHeight = 0.3f;
    public const float InstantPriceRefreshSeconds = 3f;

    /// <summary>Title scales of the camera-lock focus, by label type.</summary>
    public static float FocusLabelScale(FocusLabelType type) => type switch
    {
        FocusLabelType.Big => 0.7837791f,
        FocusLabelType.Middle => 0.4345683f,
        FocusLabelType.Small => 0.2803288f,
        _ => 0.5985789f,
    };

    protected BuildingActionCanvasView? _actionCanvas;
    protected BuildingActionButtonView? _instantUpgradeButton;
    protected BuildingCollectIcon? _collectIcon;
    private Routine? _instantPriceRoutine;
    private static bool s_missingCanvasReported;

    static BuildingController() => Runtime.OnReset(() => s_missingCanvasReported = false);

    /// <summary>The open action canvas, if any.</summary>
    public BuildingActionCanvasView? ActionCanvas => _actionCanvas != null ? _actionCanvas : null;

    /// <summary>The collect icon waiting for its tap, if any.</summary>
    public BuildingCollectIcon? CollectIcon => _collectIcon != null ? _collectIcon : null;

    private Bounds ColliderBounds()
    {
        if (BuildingCollider != null) return BuildingCollider.Bounds;
        var p = BuildingGameObject?.Transform.Position ?? Vector3.Zero;
        return new Bounds(p, Vector3.Zero);
    }

    private Sprite? ActionIcon(BuildingActionType type)
    {
        if (_buildingActionDefs == null) return null;
        foreach (var a in _buildingActionDefs._buildingActions)
            if (a != null && a.BuildingActionType == type) return a.BuldingActionIcon;
        return null;
    }

    private void OpenActionCanvas(bool animate)
    {
        var template = _buildingActionDefs?.BuildingActionCanvasPrefab;
        if (BuildingGameObject == null || BuildingDef == null) return;
        if (template == null)
        {
            if (!s_missingCanvasReported) Log.Warning("There is no building action canvas template; buildings show no actions.");
            s_missingCanvasReported = true;
            return;
        }
        var obj = EngineObject.Instantiate(template, BuildingGameObject.Transform);
        _actionCanvas = obj.GetComponent<BuildingActionCanvasView>();
        if (_actionCanvas == null)
        {
            Log.Error("The building action canvas template has no canvas view.");
            EngineObject.Destroy(obj);
            return;
        }
        _actionCanvas.EnableLabel(BuildingDef.ShowSelectionLabel);
        foreach (var (type, action, text) in GetCanvasButtons())
        {
            var button = _actionCanvas.AddBuildingActionButton(ActionIcon(type), action.Action, text);
            if (button == null) continue;
            if (type == BuildingActionType.InstantUpgrade)
            {
                _instantUpgradeButton = button;
                StartInstantPriceRefresh();
            }
            button.EnableSelector(action.Select);
            button.BlockButton(action.Block);
        }
        var at = BuildingGameObject.Transform.Position;
        _actionCanvas.SetCanvasPosition(at.X, at.Y);
        SetCanvasTexts();
        var b = ColliderBounds();
        _actionCanvas.SetLabelPanelPosition(b.Center.X, b.Max.Y, animate);
        var below = b.Min.Y - ButtonsPanelGap;
        if (b.Size.Y < LowBoundsHeight) below -= ButtonsPanelGap;
        _actionCanvas.SetButtonsPanelPosition(b.Center.X, below, animate);
        KeepActionCanvasInView();
    }

    /// <summary>The camera frames the building's title and buttons, and its collect icon and resource bubble (which
    /// stands on the open title), below the top bar and its
    /// notices, clear of the side panels and inside the screen (a building near the edge is moved in, one too tall
    /// for the view zoomed out).</summary>
    private void KeepActionCanvasInView()
    {
        // the city's camera controller, when the scene has one (a city under test may not)
        if (!EngineObject.Alive(_cameras)) _cameras = EngineObject.FindObjectOfType<Castellan.Game.Core.CameraController>();
        if (_cameras is not { } cameras) return;
        // below the top bar and the band where notices show under it
        cameras.KeepInView(ShownViewsExtent, Castellan.Game.Popups.TopNotificationPopupTemplate.CoveredTopPixels + Castellan.Game.Core.CameraController.ViewMarginPixels,
            Castellan.Game.Screens.SidePanels.Covering);
    }

    private Castellan.Game.Core.CameraController? _cameras;

    /// <summary>The world rectangle round the building's open action canvas, collect icon and resource bubble, or null
    /// when none shows.</summary>
    private Rect? ShownViewsExtent()
    {
        Rect? all = _actionCanvas != null && _actionCanvas.SceneObject is { IsAlive: true } ? _actionCanvas.ShownExtent() : null;
        if (_collectIcon != null && !_collectIcon.Leaving) all = WithIcon(all, _collectIcon);
        if (BuildingGameObject?.GetComponentInChildren<BuildingResourceIconView>() is { Leaving: false } bubble && bubble.StandingExtent() is { } stands)
            all = Rect.Union(all, stands);
        return all;
    }

    private static Rect? WithIcon(Rect? all, Component icon)
    {
        if (icon.SceneObject is not { IsAlive: true, ActiveInHierarchy: true }) return all;
        foreach (var graphic in icon.SceneObject.GetComponentsInChildren<Graphic>())
            if (graphic.SceneObject.ActiveInHierarchy) all = Rect.Union(all, graphic.RectTransform.WorldRect);
        return all;
    }

    private void CloseActionCanvas(bool animate)
    {
        StopInstantPriceRefresh();
        _instantUpgradeButton = null;
        if (_actionCanvas != null) _actionCanvas.Destroy(animate);
        _actionCanvas = null;
    }

    private void SetCanvasTexts()
    {
        if (_actionCanvas == null || BuildingDef == null) return;
        _actionCanvas.SetTexts(BuildingDef.Label, GetCurrentLevel().LevelNumber.ToString(CultureInfo.InvariantCulture), BuildingDef.ShowLevelLabel);
    }

    private void ScaleCanvasLabel(FocusLabelType type)
    {
        if (_actionCanvas == null) return;
        var k = FocusLabelScale(type);
        _actionCanvas.SetLabelSize(k, k);
    }

    // ---- the timer's progress bar ----

    protected BuildingProgressView? _progressViewInstance;

    /// <summary>The running timer's bar, if any.</summary>
    public BuildingProgressView? ProgressView => _progressViewInstance != null ? _progressViewInstance : null;

    private void OpenProgressView(BuildingControllerState state, int seconds)
    {
        CloseProgressView();
        var template = _buildingActionDefs?.BuildingProgressPrefab;
        if (template == null || BuildingGameObject == null) return;
        var obj = EngineObject.Instantiate(template, BuildingGameObject.Transform);
        var c = ColliderBounds().Center;
        obj.Transform.Position = new Vector3(c.X, c.Y, obj.Transform.Position.Z);
        _progressViewInstance = obj.GetComponent<BuildingProgressView>();
        _progressViewInstance?.SetData(_buildingActionDefs!.GetStateIcon(state)?.IconSprite, 0f, seconds);
    }

    private void ShowProgress()
    {
        if (_progressViewInstance == null) return;
        _progressViewInstance.SetFillAmount(_progressFill);
        _progressViewInstance.SetProgressTime(Math.Max(0, _progressTime));
    }

    private void CloseProgressView()
    {
        if (_progressViewInstance != null) EngineObject.Destroy(_progressViewInstance.SceneObject);
        _progressViewInstance = null;
    }

    // ---- the instant price ----

    public void StartInstantPriceRefresh()
    {
        StopInstantPriceRefresh();
        _instantPriceRoutine = CityRoutines.Run(UpdateInstantUpgradeButtonIEnumerator());
    }

    public void StopInstantPriceRefresh()
    {
        CityRoutines.Stop(_instantPriceRoutine);
        _instantPriceRoutine = null;
    }

    private IEnumerator UpdateInstantUpgradeButtonIEnumerator()
    {
        while (_actionCanvas != null && _instantUpgradeButton != null)
        {
            _instantUpgradeButton.SetText(_buildingSystem.GetInstantCompletePrice(_id).ToString(CultureInfo.InvariantCulture));
            yield return new WaitRealSeconds(InstantPriceRefreshSeconds);
        }
        _instantPriceRoutine = null;
    }

    // ---- arrows ----

    private void ColourArrows(BuildingViewState state)
    {
        if (View == null || _buildingActionDefs == null) return;
        switch (state)
        {
            case BuildingViewState.Selected or BuildingViewState.MoveEnded or BuildingViewState.Deselected:
                View.SetArrowsColor(_buildingActionDefs.SelectionArrowIdleColor);
                break;
            case BuildingViewState.Moving:
                View.SetArrowsColor(_buildingActionDefs.SelectionArrowMovingColor);
                break;
            case BuildingViewState.NoPlacing:
                View.SetArrowsColor(_buildingActionDefs.SelectionArrowTakenColor);
                break;
        }
    }

    // ---- collect icon and notices ----

    private Vector2 TopCentre()
    {
        var b = ColliderBounds();
        return new Vector2(b.Center.X, b.Max.Y);
    }

    private void OpenCollectIcon()
    {
        var template = _buildingActionDefs?.BuildingCollectIconPrefab;
        if (template == null || BuildingGameObject == null || _collectIcon != null) return;
        var obj = EngineObject.Instantiate(template);
        obj.Transform.SetParent(BuildingGameObject.Transform, worldPositionStays: true);
        var top = TopCentre();
        obj.Transform.Position = new Vector3(top.X, top.Y, 0f);
        _collectIcon = obj.GetComponent<BuildingCollectIcon>();
        if (_collectIcon == null) return;
        _collectIcon.SetData(true);
        _collectIcon.AddListenerCollectButton(() => CollectPendingUpgrade());
        KeepActionCanvasInView();
    }

    private void CloseCollectIcon()
    {
        if (_collectIcon != null) _collectIcon.DestroyIcon();
        _collectIcon = null;
        if (View == null) return;
        View.StopLoopLightEffect();
        View.PlayLevelUpEffect();
    }

    private void OpenLevelNotice()
    {
        var template = _buildingActionDefs?.LevelNotificationCanvasPrefab;
        if (template == null || BuildingDef == null) return;
        var notice = EngineObject.Instantiate(template).GetComponent<LevelNotificationView>();
        if (notice == null) return;
        notice.SetData(LevelNotificationText, BuildingDef.Label);
        var at = NoticeStart(notice);
        notice.SetPosition(at.X, at.Y);
    }

    private void OpenSpeedUpNotice()
    {
        var template = _buildingActionDefs?.SpeedUpTimeNotificationPrefab;
        if (template == null) return;
        var notice = EngineObject.Instantiate(template).GetComponent<SpeedUpNotificationView>();
        if (notice == null) return;
        notice.SetData(FreeSpeedUpNotificationText);
        var at = NoticeStart(notice);
        notice.SetPosition(at.X, at.Y);
    }

    /// <summary>Where a notice over the building starts rising: the top centre, or low enough that it ends its
    /// rise under the icons a player taps on the building's top (the resource bubble, the collect icon), which draw
    /// over it; an icon fading away leaves the notice at the top.</summary>
    private Vector2 NoticeStart(Component notice)
    {
        var top = TopCentre();
        if (BuildingGameObject == null || notice.Transform is not RectTransform box) return top;
        var halfHeight = box.WorldRect.Height / 2;
        var lowest = float.MaxValue;
        foreach (var icon in BuildingGameObject.GetComponentsInChildren<Component>())
        {
            if (icon is not (BuildingResourceIconView { Leaving: false } or BuildingCollectIcon { Leaving: false }) || !icon.SceneObject.ActiveInHierarchy) continue;
            foreach (var graphic in icon.SceneObject.GetComponentsInChildren<Graphic>())
                if (graphic.SceneObject.ActiveInHierarchy) lowest = MathF.Min(lowest, graphic.RectTransform.WorldRect.YMin);
        }
        if (lowest == float.MaxValue) return top;
        return new Vector2(top.X, MathF.Min(top.Y, lowest - NoticeAnimation.Rise - halfHeight));
    }
}
