/*
 * Shows quests as rows with reward icons. The owner of a row sets its texts and listeners, then
 * calls AddReward or AddSpeedUp once per reward with the same total count and that reward's slot.
 * Those calls switch on the container for the count, clone a template at the slot's point and keep
 * the clone in one of two lists. RemoveRewardsIcons destroys what the lists hold, so a row has to
 * go through Reset before it is filled for another quest, or old icons and listeners pile up.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>A currency reward icon: the amount in short form, and a label (hidden unless switched on) with the
/// reward's value in full.</summary>
public class QuestPopupResourceIcon : View
{
    public UIText? CoinAmountText;
    public UIText? LabelText;

    public void SetCoinAmountText(long amount)
    {
        if (CoinAmountText != null) CoinAmountText.Text = ((double)amount).FormatShortNumber();
        // The invariant culture keeps the separators the same on every device: 1234567 becomes
        // "1,234,567".
        if (LabelText != null) LabelText.Text = amount.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void EnableLabelText(bool enable)
    {
        // Only visibility changes; SetCoinAmountText writes the label even while it is hidden, so
        // it is ready when switched on.
        if (LabelText != null) LabelText.SceneObject.SetActive(enable);
    }
}

/// <summary>A speed-up reward icon: the item's picture, its short name and the count.</summary>
public class QuestPopupSpeedUpItem : View
{
    public UIText? CoinAmountText;
    public UIText? LabelText;
    public Image? IconImage;

    public void Setup(Sprite? sprite, string text, int count)
    {
        // A null sprite is assigned too, so an icon set up again does not keep its earlier
        // picture.
        if (IconImage != null) IconImage.Sprite = sprite;
        if (CoinAmountText != null) CoinAmountText.Text = count.ToString(CultureInfo.InvariantCulture);
        if (LabelText != null) LabelText.Text = text;
    }
}

/// <summary>A reward picture with a text under it (also used by the rewards list).</summary>
public class QuestPopupRewardIconItem : Component
{
    [SerializeField] internal Image? _icon;
    [SerializeField] internal UIText? _text;

    public void SetData(Sprite? sprite, string text)
    {
        if (_icon != null) _icon.Sprite = sprite;
        if (_text != null) _text.Text = text;
    }
}

/// <summary>Which icon template shows a currency in the quest list.</summary>
public class QuestPopupItemSetting
{
    public CurrencyType CurrencyType;
    public QuestPopupResourceIcon? QuestItemPrefab;
}

/// <summary>The quest list's icons: the quest icon used when a quest has none, and the reward icon templates.</summary>
public class QuestPopupSettings : Asset
{
    public Sprite? DefaultQuestIcon;
    [SerializeField] internal List<QuestPopupItemSetting> _questPopupItems = new();
    public QuestPopupSpeedUpItem? QuestSpeedUpItemPrefab;

    /// <summary>
    /// Takes the first entry for the currency, or null when there is none. AddReward accepts a null
    /// template and then adds no icon.
    /// </summary>
    public QuestPopupItemSetting? GetItemSetting(CurrencyType currencyType) => _questPopupItems.Find(s => s.CurrencyType == currencyType);
}

/// <summary>
/// One row of the quests popup: name, task, icon, up to two or three reward icons (with a "+n" button for the
/// rest), and either the start button or, once completed, the collect button.
/// </summary>
public class QuestPopupItem : Component, IQuestRow
{
    public UIText? LabelText;
    public UIText? TaskText;
    public Button? TaskStartButton;
    public Button? TaskCompletedButton;
    public Image? QuestIcon;
    public RectTransform? Resource1XContainer;
    public RectTransform? Resource2XContainer;
    public RectTransform? Resource3XContainer;
    public RectTransform? Resource4XContainer;
    public Button? OpenResourcePopupButton;
    public UIText? OpenResourceButtonText;
    public Vector2 Resource1XPosition;
    /// <summary>
    /// Each array is indexed by slot and belongs to the container of the same number.
    /// Resource4XPosition needs only two points, since Place puts nothing past the second slot
    /// there.
    /// </summary>
    public Vector2[] Resource2XPosition = Array.Empty<Vector2>();
    public Vector2[] Resource3XPosition = Array.Empty<Vector2>();
    public Vector2[] Resource4XPosition = Array.Empty<Vector2>();
    [SerializeField] internal QuestPopupRewardIconItem? _questPopupRewardIconItem;
    [SerializeField] internal CanvasGroup? _canvasGroup;
    [SerializeField] internal LayoutElement? _layoutElement;
    [SerializeField] internal float _targetHeightForAnimation = 170f;
    /// <summary>
    /// Set this through SetCompletedStatus, which also swaps the start and collect buttons; writing
    /// the field alone leaves the wrong button showing.
    /// </summary>
    [NonSerialized] public bool IsCompleted;
    bool IQuestRow.IsCompleted => IsCompleted;
    [NonSerialized] internal List<QuestPopupResourceIcon>? _questPopupResourceIcons;
    [NonSerialized] internal List<QuestPopupSpeedUpItem>? _questPopupSpeedUpItems;

    /// <summary>
    /// Gives a new empty list while there are no icons, otherwise the live list. Do not hold on to
    /// it: RemoveRewardsIcons drops the list without clearing it, so an old reference still lists
    /// destroyed icons.
    /// </summary>
    public IReadOnlyList<QuestPopupResourceIcon> ResourceIcons => _questPopupResourceIcons ?? new List<QuestPopupResourceIcon>();
    public IReadOnlyList<QuestPopupSpeedUpItem> SpeedUpIcons => _questPopupSpeedUpItems ?? new List<QuestPopupSpeedUpItem>();

    public void SetCompletedStatus(bool completed)
    {
        IsCompleted = completed;
        if (TaskStartButton != null) TaskStartButton.SceneObject.SetActive(!completed);
        if (TaskCompletedButton != null) TaskCompletedButton.SceneObject.SetActive(completed);
    }

    /// <summary>
    /// Listeners add up, so call the matching Remove method before attaching for another quest, or
    /// a click also runs the earlier quest's action. The Remove methods clear all listeners of
    /// their button, not just the ones attached here.
    /// </summary>
    public void AttachTaskStartButtonListener(Action action) => TaskStartButton?.OnClick.AddListener(action);
    public void AttachTaskCompletedButtonListener(Action action) => TaskCompletedButton?.OnClick.AddListener(action);
    public void AttachOpenResourceButtonListener(Action action) => OpenResourcePopupButton?.OnClick.AddListener(action);
    public void RemoveTaskStartButtonListener() => TaskStartButton?.OnClick.RemoveAllListeners();
    public void RemoveTaskCompletedButtonListener() => TaskCompletedButton?.OnClick.RemoveAllListeners();
    public void RemoveOpenResourceButtonListener() => OpenResourcePopupButton?.OnClick.RemoveAllListeners();

    public void SetLabelText(string text) { if (LabelText != null) LabelText.Text = text; }
    public void SetTaskText(string text) { if (TaskText != null) TaskText.Text = text; }

    /// <summary>Where the task text comes from while the row shows a quest: read again each frame, as goals report no progress.</summary>
    public Func<string>? TaskTextSource { get; set; }

    protected override void Update() => QuestRowKit.FollowTaskText(TaskText, TaskTextSource);
    public void SetQuestIcon(Sprite? sprite) { if (QuestIcon != null) QuestIcon.Sprite = sprite; }

    /// <summary>
    /// Texts, quest icon, completed status and TaskTextSource are left as they are, so whoever
    /// reuses the row has to set them again.
    /// </summary>
    public void Reset()
    {
        RemoveTaskStartButtonListener();
        RemoveTaskCompletedButtonListener();
        RemoveOpenResourceButtonListener();
        RemoveRewardsIcons();
    }

    public void Delete()
    {
        // Listeners go first, so a click while the row fades can no longer start or collect the
        // quest. The reward icons disappear at once and do not fade with the row.
        Reset();
        QuestRowKit.FadeAndFold(this, _canvasGroup, _layoutElement);
    }

    public void RemoveRewardsIcons()
    {
        foreach (var icon in _questPopupResourceIcons ?? new())
            if (icon != null) EngineObject.Destroy(icon.SceneObject);
        foreach (var icon in _questPopupSpeedUpItems ?? new())
            if (icon != null) EngineObject.Destroy(icon.SceneObject);
        // Null stands for "no icons": the next AddReward or AddSpeedUp creates both lists again.
        _questPopupResourceIcons = null;
        _questPopupSpeedUpItems = null;
    }

    /// <summary>Shows the one reward container for <paramref name="count"/> rewards (none for 0); from four on also the "+n" button.</summary>
    public void ShowRewardSlots(int count)
    {
        // Two icons stay visible beside the button, so 5 rewards give "+3". The text is also
        // worked out for counts below four, where the button is switched off.
        if (OpenResourceButtonText != null) OpenResourceButtonText.Text = "+" + (count - 2).ToString(CultureInfo.InvariantCulture);
        if (OpenResourcePopupButton != null) OpenResourcePopupButton.SceneObject.SetActive(false);
        SetShown(Resource1XContainer, count == 1);
        SetShown(Resource2XContainer, count == 2);
        SetShown(Resource3XContainer, count == 3);
        // Four or more rewards use their own container with two icons and the button, so a row
        // with 4 rewards shows fewer icons than one with 3.
        SetShown(Resource4XContainer, count >= 4);
        if (count >= 4 && OpenResourcePopupButton != null) OpenResourcePopupButton.SceneObject.SetActive(true);
    }

    public void AddReward(int count, int slot, QuestPopupResourceIcon? template, long amount)
    {
        _questPopupResourceIcons ??= new List<QuestPopupResourceIcon>();
        _questPopupSpeedUpItems ??= new List<QuestPopupSpeedUpItem>();
        // The containers are set again for each reward, so the same total count must be passed
        // every time; a different one would hide the container that already holds icons.
        ShowRewardSlots(count);
        var icon = Place(count, slot, template);
        if (icon == null) return;
        icon.SetCoinAmountText(amount);
        _questPopupResourceIcons.Add(icon);
    }

    public void AddSpeedUp(int count, int slot, QuestPopupSpeedUpItem? template, SpeedUpDef? speedUp, int amount)
    {
        _questPopupResourceIcons ??= new List<QuestPopupResourceIcon>();
        _questPopupSpeedUpItems ??= new List<QuestPopupSpeedUpItem>();
        ShowRewardSlots(count);
        var icon = Place(count, slot, template);
        if (icon == null) return;
        // An unknown speed-up still gets an icon with its amount, only without a picture or a
        // name.
        icon.Setup(speedUp?.Icon, speedUp?.ShortName ?? string.Empty, amount);
        _questPopupSpeedUpItems.Add(icon);
    }

    /// <summary>A clone of the template at the slot's point of the container for <paramref name="count"/>; none past the second slot of four or more.</summary>
    private T? Place<T>(int count, int slot, T? template) where T : Component
    {
        if (template == null || count <= 0) return null;
        RectTransform? container;
        Vector2 point;
        // A single reward has just one point, so the slot is not looked at.
        if (count == 1) { container = Resource1XContainer; point = Resource1XPosition; }
        else
        {
            var points = count == 2 ? Resource2XPosition : count == 3 ? Resource3XPosition : Resource4XPosition;
            container = count == 2 ? Resource2XContainer : count == 3 ? Resource3XContainer : Resource4XContainer;
            // With 5 rewards, slots 0 and 1 are placed and 2 to 4 end here, as the "+3" button
            // stands for them. This comes before the range test so that those expected slots log
            // no warning.
            if (count >= 4 && slot >= 2) return null;
            // The point arrays start out empty, so a row whose positions were never filled in ends
            // here with a warning and not with an index exception.
            if (slot < 0 || slot >= points.Length)
            {
                Log.Warning($"Quest row {SceneObject.Name} has no reward point {slot} for {count} rewards");
                return null;
            }
            point = points[slot];
        }
        if (container == null) return null;
        var icon = EngineObject.Instantiate(template, container);
        // Switched on explicitly, so the icon shows even if the clone starts out inactive.
        icon.SceneObject.SetActive(true);
        if (icon.Transform is RectTransform rt) rt.AnchoredPosition = point;
        return icon;
    }

    public void AnimateApearing() => QuestRowKit.Appear(this, _layoutElement, _targetHeightForAnimation);

    /// <summary>
    /// Folds the row to height 0 in 0.3 but, unlike Delete, keeps its listeners and icons.
    /// </summary>
    public void AnimateDissapearing() => StartRoutine(AnimateHeight(0f, 0.3f));

    /// <summary>
    /// Hands the routine to the caller, who has to start it, as AnimateDissapearing does with
    /// StartRoutine.
    /// </summary>
    public IEnumerator AnimateHeight(float target, float duration) => QuestRowKit.AnimateHeight(_layoutElement, target, duration);

    private static void SetShown(RectTransform? rt, bool shown)
    {
        if (rt != null) rt.SceneObject.SetActive(shown);
    }
}
