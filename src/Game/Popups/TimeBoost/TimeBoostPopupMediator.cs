/*
 * Spends speed-up items on one building's running timer through a list of rows, one per item.
 * SetInitData has to run before Init, because Init already reads the building and the popup data
 * to create the rows. Init also registers a per-frame callback, which moves the bar and the time,
 * triggers the minute refresh and closes the popup at zero. A tap runs from a row's button through
 * UseSpeedUps to the building and, when accepted, leads to a refresh in the next frame. The
 * template class at the end builds the view and the row that the mediator clones.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

public class TimeBoostPopupView : View
{
    public Button? CloseButton;
    public Image? BuildingIconImage;
    public UIText? BuildingLabelText;
    public Image? ProgressFillImage;
    public UIText? BuildingTimeText;
    /// <summary>
    /// Parent of the cloned rows. Without it or the row template the popup opens with its label and
    /// icon but no rows.
    /// </summary>
    public RectTransform? SpeedUpsContentParent;
    public SpeedUpPopupItem? SpeedUpPopupItemPrefab;
}

/// <summary>One row of the time boost popup and the speed-up it uses.</summary>
public record SpeedUpItemData(SpeedUpType SpeedUpType, SpeedUpId SpeedUpId, SpeedUpPopupItem SpeedUpPopupItem);

/// <summary>
/// Shortens a building's running timer with speed-up items: one row per speed-up the offer holds for the time left.
/// Follows the timer every frame, refreshes the offer once a minute (when the seconds read 59) and closes itself
/// when the timer ends.
/// </summary>
public class TimeBoostPopupMediator : PopupAnimatedMediator<TimeBoostPopupView>
{
    /// <summary>Tutorial switch: neither the close button nor a tap on the backdrop closes the popup.</summary>
    public static bool s_BlockClosing;

    /// <summary>How long after the rows change (once a minute, and after a use) their buttons take no tap: a row
    /// the shorter time no longer needs goes and the rows below move up, or a used-up item's free use turns into a
    /// purchase, and a tap aimed at a free use would land on a purchase.</summary>
    public const float TapPauseAfterChangeSeconds = 0.5f;

    /// <summary>
    /// Unscaled time of the last refresh that changed what the rows show. Negative infinity makes
    /// the time since then infinite, so the first taps after opening are not held back.
    /// </summary>
    private float _rowsChangedAt = float.NegativeInfinity;

    [Inject] public BuildingSystem _buildingSystem;
    [Inject] public SpeedUpManager _speedUpManager;
    private PopupInitData? _popupInitData;
    private IBuildingController? buildingController;
    /// <summary>
    /// Latch for the minute refresh: set on the first frame that reads 59 and released once the
    /// seconds read anything else. Without it the rows would be refreshed in each frame of that
    /// second.
    /// </summary>
    private bool _wasUpdated;
    /// <summary>
    /// Runs index by index in step with speedUpItemDatas: a row added, removed or refilled in one
    /// list must be treated the same way in the other.
    /// </summary>
    private List<SpeedUpPopupItem> speedUpPopupItems = new();
    private List<SpeedUpItemData> speedUpItemDatas = new();
    private SpeedUpType _speedUpType;
    /// <summary>
    /// Holds the callback Init registered so that Destroy can remove it; null means Init stopped
    /// before registering one.
    /// </summary>
    private Action? _updateTimer;

    /// <summary>
    /// Static state outlives the popup, so a block left on by the tutorial is cleared on a runtime
    /// reset.
    /// </summary>
    static TimeBoostPopupMediator() => Runtime.OnReset(() => s_BlockClosing = false);

    /// <summary>The rows in display order.</summary>
    public IReadOnlyList<SpeedUpPopupItem> Items => speedUpPopupItems;

    /// <summary>
    /// A missing id or an unknown building is logged and leaves buildingController null. The popup
    /// still opens then, but CreateSpeedUpItems adds no rows and UpdateTimer returns early, so the
    /// timer never closes it.
    /// </summary>
    public override void SetInitData(ViewInitData data)
    {
        _popupInitData = data as PopupInitData;
        var id = _popupInitData?.Get(PopupInitData.Keys.ID) as string;
        buildingController = id != null ? _buildingSystem?.GetBuilding(id) : null;
        if (buildingController == null) Log.Error($"TimeBoostPopup: there is no building {id}");
    }

    protected override void Init()
    {
        base.Init();
        if (View == null) return;
        AttachButtonListener(View.CloseButton!, Close);
        _updateTimer = UpdateTimer;
        Updater.Instance.EveryUpdateFrame(_updateTimer);
        speedUpPopupItems = new List<SpeedUpPopupItem>();
        speedUpItemDatas = new List<SpeedUpItemData>();
        CreateSpeedUpItems();
        if (View.CloseButton) View.CloseButton!.Interactable = !s_BlockClosing;
        // The button state set above covers only the button; this passes the same block on to the
        // base class. Both are set once here, so changing the switch later does not alter a popup
        // that is already open.
        BlockClosing = s_BlockClosing;
        Subscriptions.Listen<SelectSpeedUpItemEvent>(EventDispatcher, OnSelectSpeedUpItem);
        // Sent last, so that a listener finds the rows in Items and can answer at once with a
        // SelectSpeedUpItemEvent, which is already subscribed.
        DispatchEvent(new OpeningSpeedUpPopupEvent());
    }

    public override void Destroy()
    {
        base.Destroy();
        // IsInstanced is asked first, so tearing down does not reach for an updater that is not
        // there.
        if (_updateTimer != null && Updater.IsInstanced) Updater.Instance.RemoveUpdateFrameAction(_updateTimer);
    }

    private long RemainingSeconds() => buildingController?.GetProgressTime() ?? 0;

    private void CreateSpeedUpItems()
    {
        if (View!.BuildingLabelText) View.BuildingLabelText!.Text = _popupInitData?.Get(PopupInitData.Keys.Label) as string ?? string.Empty;
        if (View.BuildingIconImage)
        {
            View.BuildingIconImage!.Sprite = _popupInitData?.Get(PopupInitData.Keys.Sprite) as Sprite;
            View.BuildingIconImage.Enabled = View.BuildingIconImage.Sprite != null; // no picture rather than a blank square
        }
        _speedUpType = _popupInitData?.Get(PopupInitData.Keys.SpeedUpType) is SpeedUpType t ? t : default;
        // The label and the icon are set before this check, so they show even when no rows can be
        // made.
        if (buildingController == null || View.SpeedUpPopupItemPrefab == null || View.SpeedUpsContentParent == null) return;
        var offer = Offer(RemainingSeconds());
        // Walks the offer backwards: entries A, B, C become rows C, B, A. RefreshSpeedUpItems
        // refills in the same direction and must change together with this loop.
        for (var i = offer.Count - 1; i >= 0; i--)
        {
            var e = offer[i];
            var row = EngineObject.Instantiate(View.SpeedUpPopupItemPrefab.SceneObject, View.SpeedUpsContentParent).GetComponent<SpeedUpPopupItem>()!;
            SetupRow(row, e, 1);
            speedUpPopupItems.Add(row);
            speedUpItemDatas.Add(new SpeedUpItemData(e.Type, e.Def.SpeedUpId, row));
        }
    }

    /// <summary>
    /// One line of the offer. Need also caps the slider value that a refresh restores.
    /// </summary>
    private readonly record struct OfferEntry(SpeedUpDef Def, int Own, int Need, SpeedUpType Type);

    /// <summary>
    /// Joins the manager's parallel lists into one entry per speed-up, so the values of one item
    /// stay together. The other lists must be at least as long as the list of defs, or the indexing
    /// throws.
    /// </summary>
    private List<OfferEntry> Offer(long seconds)
    {
        var offer = _speedUpManager.GetSpeedUpOffer(_speedUpType, seconds);
        var defs = (List<SpeedUpDef>)offer[SpeedUpManager.OfferSpeedUps];
        var own = (List<int>)offer[SpeedUpManager.OfferOwnCounts];
        var need = (List<int>)offer[SpeedUpManager.OfferNeedCounts];
        var types = (List<SpeedUpType>)offer[SpeedUpManager.OfferTypes];
        var list = new List<OfferEntry>(defs.Count);
        for (var i = 0; i < defs.Count; i++) list.Add(new OfferEntry(defs[i], own[i], need[i], types[i]));
        return list;
    }

    /// <summary>
    /// Serves new rows and refilled ones alike. The callbacks capture this entry's type and id, so
    /// a row that is given another entry has to pass through here again.
    /// </summary>
    private void SetupRow(SpeedUpPopupItem row, OfferEntry e, int sliderValue)
    {
        row.Setup(e.Def, e.Own, e.Need, UiTexts.Get("popup.timeboost.currency_tag"), sliderValue);
        var type = e.Type;
        var id = e.Def.SpeedUpId;
        row.AddUseAction(count => UseSpeedUps(type, id, count), count => UpdateUseButton(type, id, count, row));
        // Sets the button for the starting count of 1; the callback above handles the counts the
        // player picks afterwards.
        UpdateUseButton(type, id, 1, row);
    }

    private void UpdateUseButton(SpeedUpType type, SpeedUpId id, int count, SpeedUpPopupItem row) =>
        row.SetUseButtonInteractable(_speedUpManager.CanUseSpeedUp(type, id, count));

    private void UseSpeedUps(SpeedUpType type, SpeedUpId id, int count)
    {
        // A tap that comes too early is dropped without a notice. With a change at 100.0 a tap at
        // 100.3 is ignored, while one at 100.5 goes through because the comparison is strict.
        if (Time.UnscaledTime - _rowsChangedAt < TapPauseAfterChangeSeconds) return;
        // The refresh waits for the next frame, so no row is destroyed while its own button
        // callback is still running. The popup may be gone by then, which RefreshSpeedUpItems
        // checks first.
        if (buildingController != null && buildingController.UseSpeedUp(type, id, count))
            CoroutineManager.Instance.RunCoroutine(CoroutineExtensions.WaitForTheNextFrameAndDo(RefreshSpeedUpItems));
        else
            DispatchEvent(new TopNotificationEvent(UiTexts.Get("popup.timeboost.not_enough"), 3f));
    }

    /// <summary>
    /// Brings the rows in line with a shorter time: rows whose item left the offer are destroyed,
    /// the others are refilled in display order. It creates no rows, so an entry beyond the
    /// existing rows is not shown.
    /// </summary>
    private void RefreshSpeedUpItems()
    {
        if (destroyed || View == null || buildingController == null) return;
        var before = RowsShown();
        // Asks for one second less than is left: a refresh at 179 seconds asks for 178. After a
        // use that ends the timer the value can be -1, so the offer has to cope with negative
        // times.
        var offer = Offer(RemainingSeconds() - 1);
        // Keyed by object identity, like the ReferenceEquals test below. Both rely on the manager
        // handing out the same def objects on each call; with fresh ones no row would be kept.
        var remembered = new Dictionary<SpeedUpDef, int>(ReferenceEqualityComparer.Instance);
        // Goes backwards because RemoveAt shifts the later entries, which have been visited by
        // then.
        for (var i = speedUpPopupItems.Count - 1; i >= 0; i--)
        {
            var row = speedUpPopupItems[i];
            var def = row.GetSpeedUpDef();
            if (def != null && offer.Exists(e => ReferenceEquals(e.Def, def)))
            {
                // SetupRow puts the slider back to 1, so the player's choice is saved here and
                // restored after the refill.
                remembered[def] = row.GetSliderValue();
                continue;
            }
            speedUpPopupItems.RemoveAt(i);
            speedUpItemDatas.RemoveAt(i);
            EngineObject.Destroy(row.SceneObject);
        }
        // Example: the offer A, B, C shrinks to A, B. Row C is gone, rows B and A remain, and the
        // loop gives B to row 0 and A to row 1.
        var r = 0;
        for (var i = offer.Count - 1; i >= 0 && r < speedUpPopupItems.Count; i--, r++)
        {
            var e = offer[i];
            var row = speedUpPopupItems[r];
            SetupRow(row, e, 1);
            speedUpItemDatas[r] = new SpeedUpItemData(e.Type, e.Def.SpeedUpId, row);
            // Looked up by def, since it belongs to the item and not to the row's place. A chosen
            // 5 becomes 3 when only 3 are still needed.
            if (remembered.TryGetValue(e.Def, out var value)) row.SetSliderValue(Math.Min(value, e.Need));
        }
        // The tap pause starts only when the rows read differently; a refresh that changes nothing
        // visible does not hold up the player.
        if (RowsShown() != before) _rowsChangedAt = Time.UnscaledTime;
    }

    /// <summary>What a tap on the rows would do, row by row: the item and whether it is used or bought, at what price.</summary>
    private string RowsShown() => string.Join("|", speedUpPopupItems.Select(r =>
        $"{r.GetSpeedUpDef()?.SpeedUpId}:{r._useButton?.SceneObject.ActiveSelf}:{r._getUseButtonText?.Text}"));

    private void UpdateTimer()
    {
        if (destroyed || View == null || buildingController == null) return;
        var s = RemainingSeconds();
        // Hits at 119 and 59 seconds, for example. A speed-up that jumps past such a second brings
        // its own refresh through UseSpeedUps.
        if (s % 60 == 59)
        {
            if (!_wasUpdated)
            {
                RefreshSpeedUpItems();
                _wasUpdated = true;
            }
        }
        else _wasUpdated = false;
        if (s <= 0)
        {
            Close();
            return;
        }
        if (View.ProgressFillImage) View.ProgressFillImage!.FillAmount = buildingController.GetProgressFill();
        if (View.BuildingTimeText) View.BuildingTimeText!.Text = Math.Max(0, s).ToTimerString();
    }

    /// <summary>
    /// Marks or unmarks the rows that match both type and id; without a match nothing happens.
    /// </summary>
    private void OnSelectSpeedUpItem(SelectSpeedUpItemEvent e)
    {
        foreach (var d in speedUpItemDatas)
            if (d.SpeedUpType == e.SpeedUpType && d.SpeedUpId == e.SpeedUpId) d.SpeedUpPopupItem.SelectButton(e.Select);
    }
}

/// <summary>
/// Builds the popup in code and registers that under Path, so Register has to run before the popup
/// is loaded by its path.
/// </summary>
public static class TimeBoostPopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/TimeBoostPopup";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var (root, panel, view) = PopupKit.Open<TimeBoostPopupView>("TimeBoostPopup", new(1300, 900), UiTexts.Get("popup.timeboost.title"));
        view.CloseButton = PopupKit.CloseButton(panel);
        view.BuildingIconImage = UiKit.Image(panel, "BuildingIcon", null, new(0f, 1f), new(60, -140), new(200, 200));
        view.BuildingIconImage.PreserveAspect = true;
        view.BuildingLabelText = UiKit.Text(panel, "BuildingLabel", string.Empty, new(0f, 1f), new(300, -150), new(820, 70), 44, PopupKit.TitleColor, TextAnchor.MiddleLeft);
        view.ProgressFillImage = PopupKit.ProgressBar(panel, new(0f, 1f), new(300, -240), new(820, 60));
        view.BuildingTimeText = UiKit.Text(view.ProgressFillImage.Transform.Parent!.SceneObject, "BuildingTime", string.Empty, UiKit.Centre, Vector2.Zero, new(800, 60), 36);
        // three rows show at a time: a long timer is offered more (each item from a minute to hours), which scroll
        var scrollRt = UiKit.Rect(panel, "SpeedUpsScroll", new(0.5f, 1f), new(0, -360), new(1220, 510));
        // Cuts off the rows outside the scroll window. Three rows of 160 take 480 of its 510
        // units, which leaves 30 for the gaps.
        scrollRt.SceneObject.AddComponent<RectMask>();
        var scroll = scrollRt.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = PopupKit.Column(scrollRt.SceneObject, "SpeedUpsContent", new(0.5f, 1f), Vector2.Zero, new(1220, 0), 10);
        // Pinned to the top edge with its pivot there, so the height the fitter adds grows
        // downwards and the first row stays at the top.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        view.SpeedUpsContentParent = content;
        view.SpeedUpPopupItemPrefab = ItemTemplate();
        return root;
    }

    /// <summary>The row template; it stays a template (never in the scene) and is cloned per row.</summary>
    public static SpeedUpPopupItem ItemTemplate()
    {
        var row = SceneObject.CreateUI("SpeedUpPopupItem", null, template: true);
        ((RectTransform)row.Transform).SizeDelta = new(1220, 160);
        // The column's fitter works from preferred heights, so this value has to follow the row's
        // own height when that changes.
        row.AddComponent<LayoutElement>().PreferredHeight = 160;
        var bg = row.AddComponent<Image>();
        bg.Sprite = Sprites.Get("ui/Card");
        bg.Type = ImageType.Sliced;
        var item = row.AddComponent<SpeedUpPopupItem>();
        item._speedUpIconImage = UiKit.Image(row, "Icon", null, new(0f, 0.5f), new(30, 0), new(130, 130));
        // the item's time sits on the picture's lower edge: on a dark plate, so it reads over any picture
        UiKit.Image(item._speedUpIconImage.SceneObject, "IconTimePlate", "ui/NotificationBar", new(0.5f, 0f), new(0, 12), new(120, 44));
        item._speedUpIconTimeText = UiKit.Text(item._speedUpIconImage.SceneObject, "IconTime", string.Empty, new(0.5f, 0f), new(0, 16), new(130, 36), 26);
        var badge = UiKit.Image(item._speedUpIconImage.SceneObject, "CountBadge", "ui/Badge", new(1f, 1f), new(-10, -10), new(54, 54));
        item._speedUpIconCountBadge = badge.SceneObject;
        item._speedUpIconCountText = UiKit.Text(badge.SceneObject, "Count", string.Empty, UiKit.Centre, Vector2.Zero, new(54, 54), 26);
        item._speedUpNameText = UiKit.Text(row, "Name", string.Empty, new(0f, 1f), new(190, -25), new(400, 50), 36, PopupKit.TitleColor, TextAnchor.MiddleLeft);
        item._ownCountText = UiKit.Text(row, "Own", string.Empty, new(0f, 0f), new(190, 25), new(400, 44), 30, PopupKit.DimColor, TextAnchor.MiddleLeft);
        var sliderPanel = UiKit.Rect(row, "SliderPanel", new(0.5f, 0.5f), new(120, 0), new(400, 120)).SceneObject;
        item._sliderPanel = sliderPanel;
        var track = UiKit.Image(sliderPanel, "Slider", "ui/SliderTrack", new(0.5f, 0.5f), new(0, 10), new(360, 36), raycast: true);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = UiKit.Image(track.SceneObject, "Fill", "ui/SliderFill", new(0f, 0.5f), Vector2.Zero, new(360, 30));
        ((RectTransform)fill.Transform).Set(new(0, 0), new(1, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = (RectTransform)fill.Transform;
        var handle = UiKit.Image(track.SceneObject, "Handle", "ui/SliderHandle", new(0f, 0.5f), Vector2.Zero, new(56, 56));
        slider.HandleRect = (RectTransform)handle.Transform;
        item._speedUpSlider = slider;
        item._selectedCountText = UiKit.Text(sliderPanel, "Selected", string.Empty, new(0.5f, 0f), new(0, 14), new(200, 40), 30, PopupKit.TitleColor);
        item._totalTimeText = UiKit.Text(row, "TotalTime", string.Empty, new(0.5f, 1f), new(120, -18), new(400, 36), 28, PopupKit.DimColor);
        // Use and purchase buttons share one place and size, so a row has to show one at a time.
        // RowsShown reads which one from this button's active state.
        item._useButton = UiKit.Button(row, "UseButton", "ui/Button_Green", new(1f, 0.5f), new(-30, 0), new(260, 100), UiTexts.Get("popup.timeboost.use"), 38);
        item._getUseButton = UiKit.Button(row, "GetUseButton", "ui/Button_Orange", new(1f, 0.5f), new(-30, 0), new(260, 100), string.Empty, 36);
        // Found by the child name "Label" that UiKit.Button gives its text; a different name there
        // would break this lookup.
        item._getUseButtonText = item._getUseButton.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<UIText>();
        // 30 units larger than the buttons in both directions and moved 15 to the right, so the
        // frame stands out by 15 on each side.
        var selector = UiKit.Image(row, "ButtonSelector", "ui/CardSelector", new(1f, 0.5f), new(-15, 0), new(290, 130)).SceneObject;
        selector.SetActive(false);
        item._buttonSelector = selector;
        return item;
    }
}
