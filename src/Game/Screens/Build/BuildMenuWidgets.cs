/*
 * Holds the widgets of the build menu: the panel, its cards, the cost entries on a card, and the
 * separate glow of the rune button. The panel animates in when it becomes active; closing animates
 * it out and leaves a delayed call that puts it back at rest, deactivates it and only then tells
 * the caller. Whoever reopens it must call CancelClosing first, or that pending call would switch
 * the menu off again. A card is filled in two steps: Initialize sets the common part, then one of
 * the two panel methods sets the data for an available or a locked building.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Screens;

/// <summary>
/// The build menu panel: three category tabs with badges, a horizontal list of cards and a close button.
/// Becoming active plays the opening animation; <see cref="CloseBuildMenu"/> plays the closing one.
/// </summary>
public class BuildMenuView : View
{
    public const float OpenFadeSeconds = 0.5f;
    public const float StartAlpha = 0.3f;
    public const float SlideSeconds = 0.3f;
    public const float OpenRise = 20f;
    public const float CloseRise = 50f;
    public const float StoneDrop = 10f;
    /// <summary>
    /// Shorter than SlideSeconds, so the closing tweens are cut off after 0.25 of their 0.3
    /// seconds.
    /// </summary>
    public const float DeactivateAfterSeconds = 0.25f;

    public Button? CloseButton;
    public ScrollRect? BuildingsScrollRect;
    public RectTransform? BuildingsContentParent;
    public SceneObject? BuildingItemPrefab;
    public Button? OpenEconomicBuildingsButton;
    public Button? OpenMilitaryBuildingsButton;
    public Button? OpenDecorativeBuildingsButton;
    public RectTransform? LeftPanelTransform;
    /// <summary>
    /// Applied to Position, while the phone value is applied to AnchoredPosition without its Z; the
    /// two cannot be exchanged.
    /// </summary>
    public Vector3 LeftPanelPositionForTablet;
    public Vector2 LeftPanelSizeForTablet;
    public Vector3 LeftPanelPositionForPhone;
    public Vector2 LeftPanelSizeForPhone;
    [SerializeField] public RectTransform? _stoneBackgroundTransform;
    /// <summary>
    /// The stone's resting place, from which both animations take their offsets. PlayOpening reads
    /// it from the transform the first time, unless _isSettedPositions is already set.
    /// </summary>
    public Vector2 stoneBackgroundPosition;
    [SerializeField] public bool _isSettedPositions;
    [SerializeField] public CanvasGroup? _buildMenuCanvasGroup;
    /// <summary>Indexed by <see cref="BuildingType"/>: economic, military, decorative.</summary>
    public SceneObject?[] Arrows = new SceneObject?[3];
    public SceneObject?[] CountIndicators = new SceneObject?[3];
    public UIText?[] CountIndicatorsText = new UIText?[3];

    /// <summary>
    /// Set by CloseBuildMenu and cleared by the delayed call itself or by CancelClosing.
    /// </summary>
    [NonSerialized] private Routine? _closing;

    /// <summary>Whether a closing animation is waiting to deactivate the menu.</summary>
    public bool IsClosing => _closing is { IsRunning: true };

    protected override void OnEnable() => PlayOpening();

    /// <summary>Scrolls the list so the card stands at its left edge, within the content's range.</summary>
    public void ScrollTo(RectTransform item)
    {
        var scroll = BuildingsScrollRect;
        var content = BuildingsContentParent;
        if (scroll == null || content == null) return;
        // The cards may have been created only just before, so the layout is brought up to date
        // before positions and sizes are read.
        Canvas.ForceUpdateCanvases();
        var space = scroll.Transform;
        var contentX = space.InverseTransformPoint(content.Position).X;
        var itemX = space.InverseTransformPoint(item.Position).X;
        // The difference brings the card's pivot to the content's origin, and half the width then
        // shows the left half of a card with a centred pivot. With the content at 0, the card at
        // 450 and a width of 300, x is 0 - 450 + 150 = -300.
        var x = contentX - itemX + item.Size.X * 0.5f;
        var width = content.Size.X;
        // A content width of 1200 gives the range -1200 to 0. Min and Max keep the bounds in order
        // even for a negative width, because Math.Clamp throws when the lower bound is above the
        // upper.
        x = Math.Clamp(x, Math.Min(0f, -width), Math.Max(0f, -width));
        content.AnchoredPosition = content.AnchoredPosition with { X = x };
    }

    /// <summary>The card whose highlight frame shows (the one pointed at), or none.</summary>
    public BuildingItemUI? SelectedCard()
    {
        var content = BuildingsContentParent;
        if (content == null) return null;
        // Children without a card component are passed over, and the first highlighted card in
        // child order wins.
        for (var i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).SceneObject.GetComponent<BuildingItemUI>() is { } card && card.Selector is { ActiveSelf: true }) return card;
        return null;
    }

    /// <summary>Shows the marker of the type's tab and hides the other two; a type without a tab changes nothing.</summary>
    public void Initialize(BuildingType type)
    {
        var index = (int)type;
        if (index < 0 || index >= Arrows.Length) return;
        for (var i = 0; i < Arrows.Length; i++) Arrows[i]?.SetActive(i == index);
    }

    public void SetIndicator(BuildingType type, int count)
    {
        var index = (int)type;
        if (index < 0 || index >= CountIndicators.Length) return;
        var badge = CountIndicators[index];
        // The hidden badge keeps its old number, which the next positive count overwrites.
        if (count <= 0)
        {
            badge?.SetActive(false);
            return;
        }
        badge?.SetActive(true);
        if (index < CountIndicatorsText.Length && CountIndicatorsText[index] is { } text) text.Text = count.ToString();
    }

    /// <summary>
    /// A new opening while the closing animation still runs: the pending deactivation is dropped and the menu
    /// animates in again, so it does not vanish under the player right after reopening.
    /// </summary>
    public void CancelClosing()
    {
        if (!IsClosing) return;
        CoroutineManager.Instance.KillCoroutine(_closing!);
        _closing = null;
        // The object is still active while it closes, so the opening has to be started here and
        // cannot be left to OnEnable.
        PlayOpening();
    }

    /// <summary>
    /// Starts the closing animation and returns at once. The callback runs after the object has
    /// been deactivated, and it does not run at all if the closing is cancelled or started again
    /// before then.
    /// </summary>
    public void CloseBuildMenu(Action? onClosing)
    {
        KillTweens();
        // Kept for the delayed call, so the panel is put at rest in the same kind of coordinates
        // it was moved in, even if the screen's shape changes in between.
        var tablet = ScreenExtension.IsNarrowScreen();
        _buildMenuCanvasGroup?.TweenAlpha(0f, SlideSeconds);
        if (LeftPanelTransform != null)
        {
            if (tablet) LeftPanelTransform.TweenPosition(LeftPanelPositionForTablet + new Vector3(0, CloseRise, 0), SlideSeconds);
            else LeftPanelTransform.TweenAnchoredPosition(PhonePosition + new Vector2(0, CloseRise), SlideSeconds);
        }
        // The stone moves against the panel: its Y goes down by 10 while the panel's goes up by
        // 50.
        _stoneBackgroundTransform?.TweenAnchoredPosition(stoneBackgroundPosition - new Vector2(0, StoneDrop), SlideSeconds);
        // A second close replaces the waiting call, so the delay starts over and only the newest
        // callback is run.
        if (_closing != null) CoroutineManager.Instance.KillCoroutine(_closing);
        _closing = CoroutineManager.Instance.DelayedCall(DeactivateAfterSeconds, () =>
        {
            _closing = null;
            // The slides still have 0.05 seconds to go here and would move the panel away from
            // where PlaceAtRest puts it.
            KillTweens();
            PlaceAtRest(tablet);
            SceneObject.SetActive(false);
            onClosing?.Invoke();
        });
    }

    private Vector2 PhonePosition => new(LeftPanelPositionForPhone.X, LeftPanelPositionForPhone.Y);

    private void PlayOpening()
    {
        // The stone's position is captured once, before any tween has moved it. Reading it on
        // later openings could pick up a point in the middle of an animation and shift the resting
        // place.
        if (!_isSettedPositions && _stoneBackgroundTransform != null)
        {
            stoneBackgroundPosition = _stoneBackgroundTransform.AnchoredPosition;
            _isSettedPositions = true;
        }
        KillTweens();
        if (_buildMenuCanvasGroup != null)
        {
            _buildMenuCanvasGroup.Alpha = StartAlpha;
            _buildMenuCanvasGroup.TweenAlpha(1f, OpenFadeSeconds);
        }
        if (LeftPanelTransform != null)
        {
            // A narrow screen moves Position and a wide one AnchoredPosition, matching the way
            // AdaptLayoutToScreen in the mediator places the same panel. Either way the panel
            // starts 20 units off on Y and settles at its resting place.
            if (ScreenExtension.IsNarrowScreen())
            {
                LeftPanelTransform.Position = LeftPanelPositionForTablet + new Vector3(0, OpenRise, 0);
                LeftPanelTransform.TweenPosition(LeftPanelPositionForTablet, SlideSeconds);
            }
            else
            {
                LeftPanelTransform.AnchoredPosition = PhonePosition + new Vector2(0, OpenRise);
                LeftPanelTransform.TweenAnchoredPosition(PhonePosition, SlideSeconds);
            }
        }
        if (_stoneBackgroundTransform != null)
        {
            _stoneBackgroundTransform.AnchoredPosition = stoneBackgroundPosition - new Vector2(0, StoneDrop);
            _stoneBackgroundTransform.TweenAnchoredPosition(stoneBackgroundPosition, SlideSeconds);
        }
    }

    /// <summary>
    /// Leaves the canvas group's alpha alone, since every opening sets it to StartAlpha first. The
    /// caller says which coordinates to use instead of asking the screen again.
    /// </summary>
    private void PlaceAtRest(bool tablet)
    {
        if (LeftPanelTransform != null)
        {
            if (tablet) LeftPanelTransform.Position = LeftPanelPositionForTablet;
            else LeftPanelTransform.AnchoredPosition = PhonePosition;
        }
        if (_stoneBackgroundTransform != null) _stoneBackgroundTransform.AnchoredPosition = stoneBackgroundPosition;
    }

    /// <summary>
    /// Both animations call this before they start new tweens, so that an older tween on the same
    /// target does not compete with the new one.
    /// </summary>
    private void KillTweens()
    {
        if (_buildMenuCanvasGroup != null) Tweens.Kill(_buildMenuCanvasGroup);
        if (LeftPanelTransform != null) Tweens.Kill(LeftPanelTransform);
        if (_stoneBackgroundTransform != null) Tweens.Kill(_stoneBackgroundTransform);
    }
}

/// <summary>One card of the build menu: the building's picture, name and description, and either its first
/// level's costs, time and count on the map, or why it cannot be placed.</summary>
public class BuildingItemUI : Component
{
    public const float FadeInSeconds = 0.4f;

    public Button? HandlerButton;
    public Image? BuildingIconImage;
    public UIText? LabelText;
    public UIText? DescriptionText;
    public Image? ItemImage;
    public Sprite? ActivePanelSprite;
    public Sprite? NoActivePanelSprite;
    public SceneObject? Selector;
    public SceneObject? ActivePanel;
    public RectTransform? PricePanelParent;
    public SceneObject? BuldingPriceItemPrefab;
    public UIText? BuildingTimeText;
    public UIText? LimitText;
    public SceneObject? NoActivePanel;
    public UIText? LockDescriptionText;
    [SerializeField] public CanvasGroup? _canvasGroup;
    /// <summary>
    /// Stored by Initialize for the cost logos that SetActivePanelData looks up later; when it is
    /// null the costs appear without a logo.
    /// </summary>
    [NonSerialized] public CurrenciesSettingsDef? _currenciesSettingsDef;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>
    /// The available flag decides three things together: whether the button can be pressed, which
    /// frame sprite is used and which of the two panels shows. The panel's own texts are not set
    /// here.
    /// </summary>
    public void Initialize(Sprite? sprite, string label, string description, bool available, CurrenciesSettingsDef? currenciesSettingsDef)
    {
        SetBuildingIcon(sprite);
        if (LabelText != null) LabelText.Text = label;
        if (DescriptionText != null) DescriptionText.Text = description;
        _currenciesSettingsDef = currenciesSettingsDef;
        if (HandlerButton != null) HandlerButton.Interactable = available;
        if (ItemImage != null) ItemImage.Sprite = available ? ActivePanelSprite : NoActivePanelSprite;
        ActivePanel?.SetActive(available);
        NoActivePanel?.SetActive(!available);
    }

    public void ShowBuildingItem(bool animate)
    {
        if (_canvasGroup == null) return;
        // A fade still running would go on changing the alpha after the value set below.
        Tweens.Kill(_canvasGroup);
        if (animate)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.TweenAlpha(1f, FadeInSeconds);
        }
        else _canvasGroup.Alpha = 1f;
    }

    /// <summary>
    /// Adds one entry per cost and removes none, so it is meant to run once on a new card; an empty
    /// array adds nothing. It needs Initialize to have run, because the logos come from the
    /// settings stored there.
    /// </summary>
    public void SetActivePanelData(BuildingCost[] costs, long buildTimeSeconds, string limitText)
    {
        // Without a parent or a template the costs are left out, but the time and the limit are
        // still written.
        if (PricePanelParent != null && BuldingPriceItemPrefab != null)
        {
            foreach (var cost in costs)
            {
                var price = EngineObject.Instantiate(BuldingPriceItemPrefab, PricePanelParent).GetComponent<BuildingPriceItem>();
                price?.Initialize(cost.Value, _currenciesSettingsDef?.GetShadowIcon(cost.CurrencyType)?.Sprite);
            }
        }
        if (BuildingTimeText != null) BuildingTimeText.Text = buildTimeSeconds.ToShortDurationString();
        if (LimitText != null) LimitText.Text = limitText;
    }

    public void SetNoActivePanelData(string text)
    {
        if (LockDescriptionText != null) LockDescriptionText.Text = text;
    }

    public void SetBuildingIcon(Sprite? sprite)
    {
        if (BuildingIconImage != null) BuildingIconImage.Sprite = sprite;
    }

    public void AttachHandlerButtonListener(Action action) => HandlerButton?.OnClick.AddListener(action);

    public void Select() => Selector?.SetActive(true);

    public void DeSelect() => Selector?.SetActive(false);

    public void DestroyItem()
    {
        // The listeners go first, so the button no longer leads back to the mediator when its
        // object is destroyed.
        HandlerButton?.OnClick.RemoveAllListeners();
        Destroy(SceneObject);
    }
}

/// <summary>One cost on a card: the amount and the currency's logo.</summary>
public class BuildingPriceItem : Component
{
    [SerializeField] public UIText? _priceText;
    [SerializeField] public Image? _currencyLogo;

    public void Initialize(long price, Sprite? sprite)
    {
        // The formatter takes a double, which holds whole amounts exactly up to 2 to the power of
        // 53.
        if (_priceText != null) _priceText.Text = ((double)price).FormatShortNumber();
        if (_currencyLogo != null) _currencyLogo.Sprite = sprite;
    }
}

/// <summary>The rune button's burst: a glow that flares up and fades.</summary>
public class RuneEffect : Component
{
    public Image? Glow;

    public void Play()
    {
        if (Glow == null) return;
        // Stopping the previous fade and setting the glow back to opaque white lets a quick second
        // burst start again at full strength.
        Tweens.Kill(Glow);
        Glow.Color = new Color(1f, 1f, 1f, 1f);
        Glow.TweenAlpha(0f, 0.4f);
    }
}
