/*
 * Shows the building under construction, or an invitation to build, and assembles the popup's
 * object tree in code. Init calls RefreshQueue, which picks one of two blocks and, when a building
 * is found, registers UpdateProgress as a per-frame callback. UpdateProgress calls RefreshQueue
 * again once that construction ends, so control passes between the two until nothing is under
 * construction. The flag _inUpgrading records whether the callback is registered and keeps it to a
 * single registration. The template's Build has to fill the view's three buttons, because Init
 * uses them without a null check.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

public class BuildingQueuePopupView : View
{
    public SceneObject? FinishPreviousBuildingText;
    public Button? CloseButton;
    public RectTransform? BuildingQueuePanelParent;
    public SceneObject? StartBuildingBlock;
    public SceneObject? UpgradingBlock;
    public SceneObject? HireExtraBuilderBlock;
    public Button? BuildButton;
    public Button? SpeedUpButton;
    public Image? BuildingIconImage;
    public UIText? UpgradeBuildingLabel;
    public UIText? ProgressTime;
    public Image? ProgressFillImage;
}

/// <summary>
/// The city builders are busy: shows the building under construction with its progress (followed every frame,
/// moving on to the next one when its timer ends) and a speed-up button for it, or, when nothing is being built,
/// an invitation to start a building.
/// </summary>
public class BuildingQueuePopupMediator : PopupAnimatedMediator<BuildingQueuePopupView>
{
    /// <summary>
    /// These values are compared with the init data's Screen entry; the first two make the speed-up
    /// button close this popup, while FromBuildersHut, like a missing entry, leaves it open.
    /// </summary>
    public const string FromUpgrade = "Upgrade";
    public const string FromBuildScreen = "BuildScreen";
    public const string FromBuildersHut = "BuildersHut";

    [Inject] public BuildingSystem _buildingSystem;
    [Inject] public BuildingDefs _buildingDefs;
    private PopupInitData? _popupInitData;
    /// <summary>
    /// Set by RefreshQueue when it finds a building under construction; UpdateProgress and
    /// OnSpeedUpButton take the building from here.
    /// </summary>
    private IBuildingController? _currentBuildingController;
    private bool _inUpgrading;
    private bool _closeAfterOpeningSpeedUp;
    /// <summary>
    /// One stored delegate serves both registration and removal, so StopFollowing hands the Updater
    /// the same object that RefreshQueue gave it.
    /// </summary>
    private Action? _updateProgress;

    public override void SetInitData(ViewInitData data)
    {
        _popupInitData = data as PopupInitData;
        var screen = _popupInitData?.Get(PopupInitData.Keys.Screen) as string;
        // If the data is of another type or holds no string under Screen, screen is null, matches
        // neither constant and the flag is false.
        _closeAfterOpeningSpeedUp = screen is FromUpgrade or FromBuildScreen;
    }

    protected override void Init()
    {
        base.Init();
        if (View == null) return;
        // Must be set before RefreshQueue, which passes it to the Updater at once when a building
        // is already under construction.
        _updateProgress = UpdateProgress;
        RefreshQueue();
        AttachButtonListener(View.CloseButton!, Close);
        AttachButtonListener(View.BuildButton!, OnBuildButton);
        AttachButtonListener(View.SpeedUpButton!, OnSpeedUpButton);
    }

    public override void Destroy()
    {
        base.Destroy();
        // Without this the Updater would keep a reference to the closed popup's callback and go on
        // calling it each frame.
        if (_inUpgrading) StopFollowing();
    }

    /// <summary>The level the building is going up to: the next one while it upgrades, its own while it is first
    /// built (it goes up at level 1, and the level after that is no part of the work).</summary>
    public static int? LevelGoingUp(IBuildingController building) =>
        building.GetState() == BuildingControllerState.Building ? building.GetCurrentLevel().LevelNumber : building.GetNextLevel()?.LevelNumber;

    private void RefreshQueue()
    {
        var building = _buildingSystem.GetBuildingInConstruction();
        if (building == null)
        {
            SetActive(View!.StartBuildingBlock, true);
            SetActive(View.UpgradingBlock, false);
            SetActive(View.FinishPreviousBuildingText, false);
            // May run inside UpdateProgress, when the last construction has just ended; the
            // callback then removes itself. The speed-up button lies inside UpgradingBlock, so it
            // disappears together with the progress bar.
            StopFollowing();
            return;
        }
        SetActive(View!.StartBuildingBlock, false);
        SetActive(View.UpgradingBlock, true);
        SetActive(View.FinishPreviousBuildingText, true);
        var def = _buildingDefs.GetDef(building.GetBuildingId());
        // A missing def or next level is tolerated: string.Format writes a null argument as empty
        // text, so only that part of the label stays blank.
        if (View.UpgradeBuildingLabel)
            View.UpgradeBuildingLabel!.Text = string.Format(UiTexts.Get("popup.queue.upgrading"), def?.Label, LevelGoingUp(building));
        if (View.BuildingIconImage) View.BuildingIconImage!.Sprite = def?.BuildingSprite;
        _currentBuildingController = building;
        // When one construction follows another, UpdateProgress is still registered and the flag
        // still true, so only the label, icon and controller change. Registering again would run
        // the callback twice a frame.
        if (!_inUpgrading) Updater.Instance.EveryUpdateFrame(_updateProgress!);
        _inUpgrading = true;
    }

    private void StopFollowing()
    {
        _inUpgrading = false;
        // The flag is cleared in either case, but Updater.Instance is touched only while an
        // instance exists, which matters when the popup is destroyed after the Updater.
        if (_updateProgress != null && Updater.IsInstanced) Updater.Instance.RemoveUpdateFrameAction(_updateProgress);
    }

    private void UpdateProgress()
    {
        if (destroyed || View == null || _currentBuildingController == null) return;
        // The shown building has finished: RefreshQueue either switches to the next one, whose
        // progress is drawn from the next frame on, or shows the invitation and stops the
        // callback.
        if (!_currentBuildingController.IsInConstruction())
        {
            RefreshQueue();
            return;
        }
        if (View.ProgressFillImage) View.ProgressFillImage!.FillAmount = _currentBuildingController.GetProgressFill();
        // The time left is held at zero, so a value of -1 just before the construction is marked
        // finished does not show as a negative timer.
        if (View.ProgressTime) View.ProgressTime!.Text = Math.Max(0, _currentBuildingController.GetProgressTime()).ToTimerString();
    }

    private void OnBuildButton()
    {
        Close();
        DispatchEvent(new OpenBuildingMenuEvent());
    }

    private void OnSpeedUpButton()
    {
        // Opened from the upgrade or build screen, the popup closes when at most one builder is
        // busy; with two or more it stays open behind the request. The controller field is not
        // cleared by closing, so the data below can still be read from it.
        if (_closeAfterOpeningSpeedUp && _buildingSystem.GetBusyCityBuildersCount() <= 1) Close();
        if (_currentBuildingController == null)
        {
            Log.Error("There is no such building.");
            return;
        }
        var def = _buildingDefs.GetDef(_currentBuildingController.GetBuildingId());
        var data = new PopupInitData();
        data.Add(PopupInitData.Keys.ID, _currentBuildingController.GetId());
        data.Add(PopupInitData.Keys.Label, def?.Label!);
        data.Add(PopupInitData.Keys.Sprite, def?.BuildingSprite!);
        data.Add(PopupInitData.Keys.SpeedUpType, _currentBuildingController.GetSpeedUpType());
        DispatchEvent(new TimeBoostEvent(data));
    }

    /// <summary>
    /// Accepts a missing object, so a view without one of the optional blocks still works.
    /// </summary>
    private static void SetActive(SceneObject? so, bool active)
    {
        if (so) so!.SetActive(active);
    }
}

public static class BuildingQueuePopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/BuildingQueuePopup";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var (root, panel, view) = PopupKit.Open<BuildingQueuePopupView>("BuildingQueuePopup", new(1100, 720), UiTexts.Get("popup.queue.title"));
        view.CloseButton = PopupKit.CloseButton(panel);
        // Sits on the panel and not inside UpgradingBlock, which is why RefreshQueue has to switch
        // it separately.
        view.FinishPreviousBuildingText = UiKit.Text(panel, "FinishPreviousBuildingText", UiTexts.Get("popup.queue.finish_previous"), new(0.5f, 1f), new(0, -170), new(960, 70), 38, PopupKit.BodyColor).SceneObject;

        // Parent of both UpgradingBlock and StartBuildingBlock. Each fills it, so they cover the
        // same area and only one may be active at a time; both leave here active, and RefreshQueue
        // settles which one stays.
        var queue = UiKit.Image(panel, "BuildingQueuePanel", "ui/PanelInset", new(0.5f, 1f), new(0, -250), new(980, 280));
        view.BuildingQueuePanelParent = (RectTransform)queue.Transform;

        var upgrading = UiKit.Fill(queue.SceneObject, "UpgradingBlock").SceneObject;
        view.UpgradingBlock = upgrading;
        view.BuildingIconImage = UiKit.Image(upgrading, "BuildingIcon", null, new(0f, 0.5f), new(40, 0), new(220, 220));
        view.BuildingIconImage.PreserveAspect = true;
        view.UpgradeBuildingLabel = UiKit.Text(upgrading, "UpgradeBuildingLabel", string.Empty, new(0f, 1f), new(300, -30), new(640, 70), 40, PopupKit.TitleColor);
        view.ProgressFillImage = PopupKit.ProgressBar(upgrading, new(0f, 0.5f), new(300, 20), new(640, 56));
        // ProgressBar returns the fill image, so its parent is the track. Hanging the text there
        // makes it a sibling of the fill, not a child of the image whose FillAmount changes.
        view.ProgressTime = UiKit.Text(view.ProgressFillImage.SceneObject.Transform.Parent!.SceneObject, "ProgressTime", string.Empty, UiKit.Centre, System.Numerics.Vector2.Zero, new(540, 56), 34);
        view.SpeedUpButton = UiKit.Button(upgrading, "SpeedUpButton", "ui/Button_Orange", new(0f, 0f), new(300, 12), new(360, 96), UiTexts.Get("popup.queue.speed_up"), 38);

        var start = UiKit.Fill(queue.SceneObject, "StartBuildingBlock").SceneObject;
        view.StartBuildingBlock = start;
        UiKit.Text(start, "Hint", UiTexts.Get("popup.queue.start_hint"), UiKit.Centre, new(0, 60), new(900, 80), 40, PopupKit.BodyColor);
        view.BuildButton = UiKit.Button(start, "BuildButton", "ui/Button_Green", UiKit.Centre, new(0, -70), new(400, 110), UiTexts.Get("popup.queue.build"), 42);

        // RefreshQueue does not switch this block, so it shows in both states.
        var hire = UiKit.Image(panel, "HireExtraBuilderBlock", "ui/PanelDark", new(0.5f, 0f), new(0, 30), new(980, 140)).SceneObject;
        view.HireExtraBuilderBlock = hire;
        UiKit.Image(hire, "Icon", "ui/actions/BuilderQueue", new(0f, 0.5f), new(30, 0), new(110, 110));
        UiKit.Text(hire, "Hint", UiTexts.Get("popup.queue.hire_hint"), new(0f, 0.5f), new(170, 0), new(780, 100), 36, PopupKit.LightColor);
        return root;
    }
}
