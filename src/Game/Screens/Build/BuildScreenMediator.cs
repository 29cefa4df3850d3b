/*
 * Connects the city overlay's buttons and the game's events to the build menu, the sliding right
 * frame, the switch between city and battles, and the badge that counts available buildings. Init
 * sets the layout, attaches the listeners, puts the right frame in its closed state and starts the
 * routine that keeps the badge current; Destroy stops that routine and the glow. The block flags
 * restrict clicks on the buttons, while opening the menu by event does not consult them. Every
 * change of the right frame goes through SetRightMenuOpened, which stops running tweens before it
 * sets a new state.
 */
using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Screens;

/// <summary>The city mode's overlay: the left frame with the build-menu button, the rune button with its right
/// frame, the mode buttons and the build menu.</summary>
public class BuildScreenView : View
{
    public Button? OpenBuildMenuButton;
    public SceneObject? IndicatorGameObject;
    public UIText? IdicatorText;
    public Button? RuneButton;
    public RuneEffect? RuneVFX;
    /// <summary>
    /// The first four light up one after another and the fifth follows the burst. A missing entry
    /// or a shorter array just leaves out that step.
    /// </summary>
    public Image?[] RuneImages = Array.Empty<Image?>();
    public Sprite? OffRuneSprite;
    public Sprite? GlowRuneSprite;
    public RectTransform? RightButtonPike;
    public RectTransform? LeftButtonPike;
    public CanvasGroup? ButtonsRectCanvasGroup;
    /// <summary>
    /// Anchored X of RightButtonPike when the frame is open; the next field is the same for the
    /// closed frame.
    /// </summary>
    public float OpenButtonsXPosition;
    public float CloseButtonsXPosition;
    public Button? BattlesButton;
    public Button? BackToCityButton;
    public BuildMenuView? BuildMenuView;
}

/// <summary>
/// Runs the build screen: the build menu (see the other half of this class), the right frame, the mode switch,
/// the availability badge and the tutorial's highlights and locks on these buttons. Made by the screen host on
/// its first show; lives for the rest of the scene.
/// </summary>
public partial class BuildScreenMediator : Mediator<BuildScreenView>
{
    public const string EnterBattleModeEvent = "EnterBattleMode";
    public const float OpenSlideSeconds = 0.4f;
    public const float CloseSlideSeconds = 0.3f;
    /// <summary>
    /// With all five images present the glow takes 4 * 0.05 + 0.1 = 0.3 seconds, so it is over
    /// before the 0.4 second opening slide.
    /// </summary>
    public const float RuneStepSeconds = 0.05f;
    public const float LastRuneSeconds = 0.1f;
    public const float TabletMatch = 0.43f;
    public const float PhoneMatch = 1f;

    [Inject] public IUISelectorManager _selectorManager;
    [Inject] public CurrenciesSettingsDef _currenciesSettingsDef;
    [Inject] public BuildingSystem _buildingSystem;
    [Inject] public BuildingDefs _buildingDefs;
    [Inject] public GameCharacteristicManager _characteristicManager;
    [Inject] public BuildingSettingsDef _buildingSettingsDef;
    [Inject] public ScreenSettings _screenSettings;

    /// <summary>
    /// The wanted state of the right frame. The rune button and the event handler write it before
    /// calling SetRightMenuOpened, which does not change it.
    /// </summary>
    private bool _isDownRightMenuOpened;
    private Sequence? _glowSequence;
    private Routine? _checkingBuildingCoroutine;
    /// <summary>
    /// The three block flags hold what the last BlockBuildingMenuEvent said and stay in force until
    /// the next one arrives.
    /// </summary>
    private bool _blockOpening;
    private bool _blockClosing;
    private bool _blockCategorySwitcher;
    /// <summary>
    /// True while the hint on the battles button waits to be selected, so that repeated requests do
    /// not put up a second one.
    /// </summary>
    private bool _isSelectedOpenBattlesButton;

    /// <summary>Where "EnterBattleMode" goes: the analytics service.</summary>
    public IAnalyticsEvents? Analytics { get; set; } = new AnalyticsEvents();

    public bool IsRightMenuOpened => _isDownRightMenuOpened;

    protected override void Init()
    {
        base.Init();
        AdaptLayoutToScreen();
        if (_screenSettings != null && _screenSettings.BuildScreenCanvas != null && UIgo != null)
            UIgo.Transform.SetParent(_screenSettings.BuildScreenCanvas, false);
        _buildingItems = new List<BuildingItemUI>();
        _buildingItemsByID = new Dictionary<BuildingId, BuildingItemUI>();
        // Without a view no listener is attached and the badge routine does not start, so Destroy
        // has no routine to stop.
        if (View == null) return;

        AttachButton(View.OpenBuildMenuButton, OnOpenBuildMenuClicked);
        var menu = View.BuildMenuView;
        AttachButton(menu?.OpenEconomicBuildingsButton, () => OnCategoryClicked(BuildingType.Economic));
        AttachButton(menu?.OpenMilitaryBuildingsButton, () => OnCategoryClicked(BuildingType.Military));
        AttachButton(menu?.OpenDecorativeBuildingsButton, () => OnCategoryClicked(BuildingType.Decorative));
        AttachButton(menu?.CloseButton, OnCloseClicked);
        AttachButton(View.RuneButton, OnRuneClicked);
        AttachButton(View.BattlesButton, OnBattlesClicked);
        AttachButton(View.BackToCityButton, OnBackToCityClicked);

        Subscriptions.Listen<BuildingLevelChangedEvent>(EventDispatcher, OnBuildingLevelChanged);
        Subscriptions.Listen<BuildingPlacedEvent>(EventDispatcher, OnBuildingPlaced);
        Subscriptions.Listen<BuildingDestroyedEvent>(EventDispatcher, OnBuildingDestroyed);
        Subscriptions.Listen<OpenBuildingMenuEvent>(EventDispatcher, OnOpenBuildingMenu);
        Subscriptions.Listen<SelectBuildingInBuildingMenuEvent>(EventDispatcher, OnSelectBuildingInBuildingMenu);
        Subscriptions.Listen<BlockBuildingMenuEvent>(EventDispatcher, OnBlockBuildingMenu);
        Subscriptions.Listen<OpenRightMenuBuildScreenEvent>(EventDispatcher, OnOpenRightMenu);
        Subscriptions.Listen<SelectOpenBattlesButtonEvent>(EventDispatcher, OnSelectOpenBattlesButton);

        // Brings the frame into line with _isDownRightMenuOpened, which starts as false, without a
        // visible slide.
        SetRightMenuOpened(false, false);
        _checkingBuildingCoroutine = CoroutineManager.Instance.RunCoroutine(CheckBuildingAvailability());
    }

    public override void Destroy()
    {
        base.Destroy();
        // at quit the routine service may be gone already, and its routines with it
        if (_checkingBuildingCoroutine != null) CoroutineManager.Live?.KillCoroutine(_checkingBuildingCoroutine);
        _checkingBuildingCoroutine = null;
        // The sequence's callbacks hold the view and would otherwise go on changing its widgets
        // after the screen has gone.
        _glowSequence?.Kill();
    }

    /// <summary>
    /// Lets Init pass buttons that may be missing: a view without a build menu gives null for all
    /// four of the menu's buttons.
    /// </summary>
    private void AttachButton(Button? button, Action action)
    {
        if (button != null) AttachButtonListener(button, action);
    }

    // ---- operations used by the screen host and the tutorial ----

    public void HideLeftButtons(bool hide)
    {
        if (View == null) return;
        View.OpenBuildMenuButton?.SceneObject.SetActive(!hide);
        View.LeftButtonPike?.SceneObject.SetActive(!hide);
    }

    public void HideRightButtons(bool hide)
    {
        if (View == null) return;
        View.RuneButton?.SceneObject.SetActive(!hide);
        View.RightButtonPike?.SceneObject.SetActive(!hide);
    }

    /// <summary>
    /// Points the player at the build-menu button. The tutorial step ends from the selector's
    /// callback, when the button is selected; without a button or a selector manager nothing is
    /// shown and EndAction is not run.
    /// </summary>
    public virtual void HighlightBuildMenuButton(StepData stepData, string selectionText)
    {
        if (View?.OpenBuildMenuButton == null || _selectorManager == null) return;
        var ui = new SelectActionUI(SelectActionUIType.SelectButton, SelectSide.RightTop, SelectSide.Right, selectionText, View.OpenBuildMenuButton, false);
        var action = new SelectAction(SelectActionType.SelectUI, ui)
        {
            OnSelectedAction = () => stepData?.EndAction?.Invoke(),
        };
        _selectorManager.ShowUISelector(action);
    }

    public void HighlightBattlesButton(string text)
    {
        if (_isSelectedOpenBattlesButton || View?.BattlesButton == null || _selectorManager == null) return;
        var ui = new SelectActionUI(SelectActionUIType.SelectButton, SelectSide.Top, SelectSide.Right, text, View.BattlesButton, false);
        var action = new SelectAction(SelectActionType.SelectUI, ui);
        // Frees the guard once the hint has been selected, so a later event can show it again.
        action.OnSelectedAction += () => _isSelectedOpenBattlesButton = false;
        _selectorManager.ShowUISelector(action);
        _isSelectedOpenBattlesButton = true;
    }

    // ---- buttons ----

    private void OnOpenBuildMenuClicked()
    {
        if (_blockOpening) return;
        // The opening animation asks for the screen's shape again, so the anchors and the size
        // have to fit that shape before it starts.
        AdaptLayoutToScreen();
        OpenBuildMenu(_lastBuildingType, true, true);
    }

    private void OnCategoryClicked(BuildingType type)
    {
        if (_blockCategorySwitcher) return;
        // The scroll position is not reset here, unlike when the menu is opened with its button,
        // so changing tabs leaves the list's X where it was.
        OpenBuildMenu(type, true, false);
    }

    private void OnCloseClicked()
    {
        if (_blockClosing) return;
        CloseBuildMenu();
    }

    private void OnRuneClicked()
    {
        _isDownRightMenuOpened = !_isDownRightMenuOpened;
        SetRightMenuOpened(_isDownRightMenuOpened, true);
    }

    private void OnBattlesClicked()
    {
        // The two mode buttons take each other's place before the event goes out; ReturnToCity
        // swaps them back.
        View?.BattlesButton?.SceneObject.SetActive(false);
        View?.BackToCityButton?.SceneObject.SetActive(true);
        DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        Analytics?.LogEvent(EnterBattleModeEvent);
    }

    private void OnBackToCityClicked()
    {
        // Nothing changes yet. The mode and the buttons switch only when the popup runs
        // ConfirmAction, and cancelling has nothing to undo, so its action is null.
        var data = new PopupInitData();
        data.Add(PopupInitData.Keys.Label, UiTexts.Get("build.backToCity.label"));
        data.Add(PopupInitData.Keys.Description, UiTexts.Get("build.backToCity.description"));
        data.Add(PopupInitData.Keys.ConfirmAction, (Action)ReturnToCity);
        data.Add(PopupInitData.Keys.CancelAction, null!);
        DispatchEvent(new ConfirmationRequestEvent(data));
    }

    private void ReturnToCity()
    {
        View?.BattlesButton?.SceneObject.SetActive(true);
        View?.BackToCityButton?.SceneObject.SetActive(false);
        DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.InCity));
    }

    // ---- events ----

    private static bool CountsForBadge(BuildingType type) => type is BuildingType.Economic or BuildingType.Military;

    private void OnBuildingLevelChanged(BuildingLevelChangedEvent e)
    {
        // A change to a decorative building leaves the badge to the timed recount, but an open
        // menu is still rebuilt below.
        if (CountsForBadge(e.BuildingType)) RefreshIndicator();
        // A new level can unlock other cards, so the open menu is rebuilt. It skips the fade and
        // keeps the scroll position, so the list does not appear to start over in front of the
        // player.
        if (_isBuildingMenuOpened) OpenBuildMenu(_lastBuildingType, false, false);
    }

    private void OnBuildingPlaced(BuildingPlacedEvent e)
    {
        if (CountsForBadge(e.BuildingType)) RefreshIndicator();
    }

    private void OnBuildingDestroyed(BuildingDestroyedEvent e)
    {
        if (CountsForBadge(e.BuildingType)) RefreshIndicator();
    }

    private void OnOpenBuildingMenu(OpenBuildingMenuEvent e)
    {
        // The event opens the menu even while _blockOpening is set, as that flag guards only the
        // button's click.
        AdaptLayoutToScreen();
        OpenBuildMenu(_lastBuildingType, true, false);
    }

    private void OnSelectBuildingInBuildingMenu(SelectBuildingInBuildingMenuEvent e)
    {
        if (!e.OpenBuildingMenu)
        {
            // The building is only remembered: the next opening or rebuild of the menu on its
            // category highlights it and scrolls to it.
            _isBuildingSelected = true;
            _lastSelectedBuilding = e.BuildingId;
            return;
        }
        var def = _buildingDefs?.GetDef(e.BuildingId);
        if (def == null)
        {
            Log.Error($"BuildScreen: there is no building definition {e.BuildingId}");
            return;
        }
        AdaptLayoutToScreen();
        var id = e.BuildingId;
        // Opens the building's own category, whichever was shown last. The selection waits for the
        // callback because the card does not exist until the menu has been filled.
        OpenBuildMenu(def.BuildingType, true, true, () => SelectBuildingItem(id, true));
    }

    private void OnBlockBuildingMenu(BlockBuildingMenuEvent e)
    {
        _blockOpening = e.BLockOpening;
        _blockClosing = e.BlockClosing;
        _blockCategorySwitcher = e.BlockOnCategory;
        // The opening button also shows its lock. The close button and the tabs stay interactable,
        // and their handlers ignore the clicks while blocked.
        if (View?.OpenBuildMenuButton != null) View.OpenBuildMenuButton.Interactable = !_blockOpening;
    }

    private void OnOpenRightMenu(OpenRightMenuBuildScreenEvent e)
    {
        // Keeps the toggle in step with the event, so that the next click on the rune reverses
        // what the event has set.
        _isDownRightMenuOpened = e.Open;
        SetRightMenuOpened(e.Open, e.Animate);
    }

    private void OnSelectOpenBattlesButton(SelectOpenBattlesButtonEvent e) => HighlightBattlesButton(UiTexts.Get("build.enterBattle.hint"));

    // ---- the right frame ----

    private void SetRightMenuOpened(bool open, bool animate)
    {
        if (View == null) return;
        var frame = View.RightButtonPike;
        var group = View.ButtonsRectCanvasGroup;
        // Both tweens are stopped whatever comes next; a closing slide left running would pull
        // against a new opening, or move the frame after it has been placed directly.
        if (frame != null) Tweens.Kill(frame);
        if (group != null) Tweens.Kill(group);
        if (open && animate)
        {
            frame?.TweenAnchoredPositionX(View.OpenButtonsXPosition, OpenSlideSeconds).SetEase(Ease.OutQuint);
            group?.TweenAlpha(1f, OpenSlideSeconds);
            // An earlier glow is dropped and a new one starts from the unlit rune. The sequence
            // sets the rune's sprites and images itself, so this branch returns without touching
            // them.
            _glowSequence?.Kill();
            _glowSequence = GlowSequence();
            return;
        }
        if (open)
        {
            if (frame != null) frame.AnchoredPosition = frame.AnchoredPosition with { X = View.OpenButtonsXPosition };
            if (group != null) group.Alpha = 1f;
            SetRuneSprite(View.GlowRuneSprite);
            SetRuneImages(Color.White);
            return;
        }
        // A glow left running would finish by putting the glowing sprite on a frame that has been
        // closed.
        if (_glowSequence != null && _glowSequence.IsActive()) _glowSequence.Kill();
        _glowSequence = null;
        if (animate)
        {
            frame?.TweenAnchoredPositionX(View.CloseButtonsXPosition, CloseSlideSeconds);
            group?.TweenAlpha(0f, CloseSlideSeconds);
        }
        else
        {
            if (frame != null) frame.AnchoredPosition = frame.AnchoredPosition with { X = View.CloseButtonsXPosition };
            if (group != null) group.Alpha = 0f;
        }
        // The rune goes dark at once, even when the frame still needs its 0.3 seconds to slide
        // shut.
        SetRuneSprite(View.OffRuneSprite);
        SetRuneImages(Transparent);
    }

    /// <summary>
    /// White with no alpha, so a later fade to alpha 1 has only the alpha to change and ends at
    /// plain white.
    /// </summary>
    private static readonly Color Transparent = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// Builds the lighting of the rune as steps that run in order: the unlit sprite, the four
    /// images, the burst, the fifth image, and finally the glowing sprite.
    /// </summary>
    private Sequence GlowSequence()
    {
        // The caller has already checked View; the local copy keeps every callback on the same
        // view.
        var view = View!;
        var sequence = Tweens.Sequence();
        sequence.AppendCallback(() => SetRuneSprite(view.OffRuneSprite));
        // A missing image adds no step, so the next one lights up that much earlier.
        for (var i = 0; i < 4 && i < view.RuneImages.Length; i++)
            if (view.RuneImages[i] is { } image) sequence.Append(image.TweenAlpha(1f, RuneStepSeconds));
        sequence.AppendCallback(() => view.RuneVFX?.Play());
        if (view.RuneImages.Length > 4 && view.RuneImages[4] is { } last) sequence.Append(last.TweenAlpha(1f, LastRuneSeconds));
        // The glowing sprite takes over from the separately lit images, so they are hidden in the
        // same step that sets it.
        sequence.AppendCallback(() =>
        {
            SetRuneImages(Transparent);
            SetRuneSprite(view.GlowRuneSprite);
        });
        return sequence;
    }

    private void SetRuneSprite(Sprite? sprite)
    {
        // The sprite goes to the Image on the rune button's own object, not to the images in
        // RuneImages.
        if (View?.RuneButton?.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    private void SetRuneImages(Color color)
    {
        if (View == null) return;
        foreach (var image in View.RuneImages)
        {
            if (image == null) continue;
            // A fade still running on the image would overwrite the alpha set on the next line.
            Tweens.Kill(image);
            image.Color = color;
        }
    }

    // ---- layout and badge ----

    /// <summary>Sets the canvas match and the menu panel's placement for a narrow (tablet) or wide screen.</summary>
    private void AdaptLayoutToScreen()
    {
        // The scaler and the panel are handled independently, so a missing one does not keep the
        // other from being adapted.
        var scaler = _screenSettings?.BuildScreenCanvasScaler;
        var menu = View?.BuildMenuView;
        var panel = menu?.LeftPanelTransform;
        if (ScreenExtension.IsNarrowScreen())
        {
            if (scaler != null) scaler.MatchWidthOrHeight = TabletMatch;
            if (panel != null && menu != null)
            {
                // The anchors come before the position and the size, because those are measured
                // relative to them.
                panel.AnchorMin = Vector2.Zero;
                panel.AnchorMax = Vector2.Zero;
                panel.Position = menu.LeftPanelPositionForTablet;
                panel.SizeDelta = menu.LeftPanelSizeForTablet;
            }
            Log.Info("IsTablet");
            return;
        }
        if (scaler != null) scaler.MatchWidthOrHeight = PhoneMatch;
        if (panel != null && menu != null)
        {
            panel.AnchorMin = Vector2.Zero;
            // Anchors from (0, 0) to (0, 1) stretch the panel along the parent's left edge over
            // its full height, where the narrow layout pins it to the corner. The phone and tablet
            // sizes are therefore not interchangeable.
            panel.AnchorMax = new Vector2(0f, 1f);
            panel.AnchoredPosition = new Vector2(menu.LeftPanelPositionForPhone.X, menu.LeftPanelPositionForPhone.Y);
            panel.SizeDelta = menu.LeftPanelSizeForPhone;
        }
    }

    private IEnumerator CheckBuildingAvailability()
    {
        // Runs until Destroy stops it. Availability also depends on resources, which can change
        // without any of the building events handled here, so the count is repeated on a timer:
        // every 5 seconds when there is no settings definition.
        while (true)
        {
            RefreshIndicator();
            yield return new WaitRealSeconds(_buildingSettingsDef?.CheckForBuildingAvailabilityTime ?? 5f);
        }
    }

    /// <summary>Counts the kinds the player could place now and shows the count on the badge.</summary>
    private void RefreshIndicator()
    {
        // The timer and the building events both lead here, so a missing system, a destroyed
        // screen or a missing view ends the call quietly.
        if (_buildingSystem == null || destroyed || View == null) return;
        var count = _buildingSystem.CountAllAvailableBuildings();
        // With nothing to place the badge disappears instead of showing 0.
        if (count <= 0)
        {
            View.IndicatorGameObject?.SetActive(false);
            return;
        }
        View.IndicatorGameObject?.SetActive(true);
        if (View.IdicatorText != null) View.IdicatorText.Text = count.ToString();
    }
}
