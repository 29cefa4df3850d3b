/*
 * Runs the city's quest side panel: it picks one of two layouts, fills it with a row per current
 * quest, and opens, folds and scrolls it. Init chooses the layout, the first Show after a Hide
 * fills the rows, and Hide unbinds and destroys them. QuestRows keeps the records and calls back
 * into AddQuestItem whenever a row has to be made or reused. A tap on a completed row goes through
 * CollectReward, which raises the quest's collected callback and so reaches OnQuestCollected here,
 * where the row is replaced or removed. Injection must come before Show, because it supplies the
 * quest manager and swaps in a fresh QuestRows.
 */
using System.Globalization;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Screens;

public enum QuestScreenSize
{
    Big = 0,
    Little = 1,
}

/// <summary>One layout of the quest panel. Sizes are (anchored y, height) of the panel; positions are the hide button's.</summary>
public class QuestPanelView : Component
{
    public RectTransform? RectTransform;
    public ScrollRect? ScrollRect;
    public RectTransform? ContentParent;
    public Vector2 OpenPanelSize;
    public Vector2 HidePanelSize;
    public Vector2 OpenHideButtonPosition;
    /// <summary>
    /// Where the hide button slides when the panel is minimised, the counterpart of
    /// OpenHideButtonPosition.
    /// </summary>
    public Vector2 HideHideButtionPosition;
    public SceneObject? TopShadow;
    public SceneObject? BottomShadow;
}

public class QuestScreenView : View
{
    public QuestPanelView? BigQuestPanel;
    public QuestPanelView? LittleQuestPanel;
    public Button? OpenTaskListButton;
    public Button? HideButton;
    /// <summary>
    /// Template for any quest whose type is not Main.
    /// </summary>
    public QuestItem? QuestItemSidePrefab;
    public QuestItem? QuestItemMainPrefab;
    public SceneObject? CollectIndicator;
    public UIText? CollectCountText;
    /// <summary>
    /// Worn by the hide button while the panel is open; HideButtonCloseSprite replaces it once the
    /// panel is minimised.
    /// </summary>
    public Sprite? HideButtonOpenSprite;
    public Sprite? HideButtonCloseSprite;
}

/// <summary>
/// The side list of the city: the current quest of every quest group in play, one row each. An open quest's row
/// points the player at its goal; a completed one's collects the reward and makes way for the group's next quest.
/// Rows are built when shown and all dropped (with their quest callbacks) when hidden.
/// </summary>
public class QuestScreenMediator : Mediator<QuestScreenView>
{
    public const float NotificationSeconds = 3f;

    /// <summary>Which layout the next panel uses; set by the tutorial.</summary>
    public static QuestScreenSize s_QuestScreenSize = QuestScreenSize.Big;

    /// <summary>
    /// The layout choice is static and would outlive the mediator, so a runtime reset puts it back
    /// to Big.
    /// </summary>
    static QuestScreenMediator() => Runtime.OnReset(() => s_QuestScreenSize = QuestScreenSize.Big);

    private QuestManager? _questManager;
    private IUISelectorManager? _selectorManager;
    [Inject] public CurrenciesSettingsDef? _currenciesSettings;

    private QuestRows<QuestItem> _rows;

    /// <summary>
    /// Starts true to agree with Init, which puts the hide button at its open position without
    /// resizing the panel.
    /// </summary>
    private bool _isOpened = true;
    /// <summary>
    /// True from Show until Hide, so that a second Show in between does not add every row again.
    /// </summary>
    private bool _isScreenExist;
    private QuestPanelView? _currentQuestPanel;

    /// <summary>Handed on to the quest list popup when it opens.</summary>
    public StepData? _questPopupStepData;

    /// <summary>Set by the tutorial: the reward of the game's task may not be collected.</summary>
    public bool _blockRewardOnGameTask;

    /// <summary>Run when the quest list button is pressed, before the list opens.</summary>
    public Action? OnOpenTaskListAction;

    /// <summary>
    /// Gives _rows a value before injection, so QuestItems can be read on a mediator that has not
    /// been constructed by the container yet.
    /// </summary>
    public QuestScreenMediator() => _rows = new QuestRows<QuestItem>(OnQuestCompleted, OnQuestCollected);

    [Inject]
    public void Construct(QuestManager questManager, IUISelectorManager selectorManager)
    {
        _questManager = questManager;
        _selectorManager = selectorManager;
        // Replaces the row records whole. Rows already bound through the earlier instance would no
        // longer be found or unsubscribed, so this has to run before any are filled.
        _rows = new QuestRows<QuestItem>(OnQuestCompleted, OnQuestCollected);
    }

    public bool IsOpened => _isOpened;
    public IReadOnlyList<QuestItem> QuestItems => _rows.Items;
    public QuestPanelView? CurrentQuestPanel => _currentQuestPanel;

    protected override void Init()
    {
        base.Init();
        if (View == null) return;
        // The layout is read here once; a later change of s_QuestScreenSize does not touch this
        // panel until Init runs again.
        var little = s_QuestScreenSize == QuestScreenSize.Little;
        if (View.LittleQuestPanel != null) View.LittleQuestPanel.SceneObject.SetActive(little);
        if (View.BigQuestPanel != null) View.BigQuestPanel.SceneObject.SetActive(!little);
        _currentQuestPanel = little ? View.LittleQuestPanel : View.BigQuestPanel;
        if (View.OpenTaskListButton != null) AttachButtonListener(View.OpenTaskListButton, OnOpenTaskListClicked);
        if (View.HideButton != null)
        {
            AttachButtonListener(View.HideButton, OnHideButtonClicked);
            if (_currentQuestPanel != null) View.HideButton.RectTransform.AnchoredPosition = _currentQuestPanel.OpenHideButtonPosition;
        }
        var scroll = _currentQuestPanel?.ScrollRect;
        if (scroll != null)
        {
            // Clears earlier listeners first, so running Init again on the same view leaves a
            // single shadow handler.
            scroll.OnValueChanged.RemoveAllListeners();
            scroll.OnValueChanged.AddListener(OnScrollChanged);
        }
        Subscriptions.Listen<QuestGroupAddedEvent>(EventDispatcher, OnQuestGroupAdded);
        Subscriptions.Listen<MinimizeMaximizeQuestPanelEvent>(EventDispatcher, OnMinimizeMaximize);
    }

    public override void Show()
    {
        base.Show();
        if (!_isScreenExist) FillQuests();
        _isScreenExist = true;
    }

    public override void Hide()
    {
        base.Hide();
        UnsubscribeQuests();
        _isScreenExist = false;
    }

    // ---- tutorial highlights ----

    public virtual void HighlightTaskListForCampaign(StepData stepData)
    {
        // The panel is opened first, so that the highlight points at the button with the list
        // unfolded.
        MaximizePanel();
        Highlight(stepData, SelectSide.RightTop, SelectSide.Right, UiTexts.Get("quests.highlight.campaign"));
    }

    public virtual void HighlightTaskListButton(StepData stepData) => Highlight(stepData, SelectSide.Right, SelectSide.None, null);

    public virtual void HighlightCollectReward(StepData stepData) =>
        Highlight(stepData, SelectSide.RightTop, SelectSide.Right, UiTexts.Get("quests.highlight.collect"));

    public virtual void HighlightOpenTaskList(StepData stepData) =>
        Highlight(stepData, SelectSide.RightTop, SelectSide.Right, UiTexts.Get("quests.highlight.open"));

    private void Highlight(StepData stepData, SelectSide cursor, SelectSide text, string? hint)
    {
        if (View == null || View.OpenTaskListButton == null) return;
        var ui = new SelectActionUI(SelectActionUIType.SelectButton, cursor, text, hint, View.OpenTaskListButton, false);
        var request = new SelectAction(SelectActionType.SelectUI, ui)
        {
            OnSelectedAction = () => stepData?.EndAction?.Invoke(),
        };
        if (_selectorManager == null)
        {
            Log.Warning("Quest panel: no selector service to highlight the quest list button");
            return;
        }
        _selectorManager.ShowUISelector(request);
    }

    // ---- rows ----

    private void FillQuests() => QuestRows<QuestItem>.Fill(_questManager, AddQuestItem);

    /// <summary>
    /// The AddRow callback for both Fill and Collect. Fill passes -1 and no row; Collect passes a
    /// cleared row with its data when the next quest is already completed, and that row keeps its
    /// place and completed mark.
    /// </summary>
    private void AddQuestItem(Quest quest, QuestGroup group, int siblingIndex, QuestItem? row, QuestItemData<QuestItem>? data)
    {
        var type = quest.Information.QuestType;
        // Only a Side quest uses the given index; other types go to the top at 0. An open Side
        // quest given -1 stays last, where it was instantiated.
        row ??= CreateQuestItem(type, quest.IsCompleted, type == QuestType.Side ? siblingIndex : 0);
        // Without a template or parent the quest is left unbound, so no data entry exists without
        // a row.
        if (row == null) return;
        _rows.Bind(quest, group, row, data);
        // A reused row lost its old listener in Reset, so a tap acts on the new quest alone.
        row.AttachTaskButtonListener(() => OnRowPressed(quest));

        CheckCompletedCount();
    }

    private QuestItem? CreateQuestItem(QuestType type, bool completed, int index)
    {
        var prefab = type == QuestType.Main ? View?.QuestItemMainPrefab : View?.QuestItemSidePrefab;
        var parent = _currentQuestPanel?.ContentParent;
        if (prefab == null || parent == null)
        {
            Log.Error($"Quest panel has no {type} row template or no row parent");
            return null;
        }
        var row = _rows.NewRow(prefab, parent);
        if (completed)
        {
            row.SetCompletedStatus(true);
            if (index == -1)
                index = type == QuestType.Side && parent.ChildCount > 1 && HasMainQuestItem() ? 1 : 0;
            row.Transform.SetSiblingIndex(index);
            ScrollToTop();
        }
        else if (index != -1)
        {
            row.Transform.SetSiblingIndex(index);
        }
        return row;
    }

    private bool HasMainQuestItem() => _rows.HasMain();

    private void OnRowPressed(Quest quest)
    {
        if (!_rows.TakesTaps) return;
        // An open quest's tap runs its action, if it has one, and reports the selection either
        // way.
        if (!quest.IsCompleted)
        {
            quest.SelectAction?.Execute();
            DispatchEvent(new QuestSelectActionEvent(quest.ID));
            return;
        }
        if (_blockRewardOnGameTask) return;
        QuestRows<QuestItem>.CollectReward(quest, EventDispatcher, NotificationSeconds);
    }

    /// <summary>" 250 木" for each currency reward, in order; speed-ups add nothing.</summary>
    public static string RewardText(QuestReward? reward)
    {
        // Each part begins with a space because CollectReward appends the result straight to its
        // label. A null reward gives an empty string.
        var text = string.Empty;
        foreach (var c in reward?.CurrencieRewards ?? Array.Empty<CurrencieReward>())
        {
            if (c == null) continue;
            text += " " + ((double)c.Value).FormatShortNumber() + " " + c.CurrencyType.DisplayName();
        }
        return text;
    }

    private void OnQuestCompleted(Quest quest)
    {
        var row = FindQuestItem(quest.ID);
        if (row == null) return;
        row.SetCompletedStatus(true);
        var parent = row.Transform.Parent;
        // The row itself is left out, as it was just marked completed and its own index would
        // otherwise count.
        var last = _rows.LastCompletedSiblingIndex(row);
        var type = quest.Information.QuestType;
        int index;
        if (last == -1)
            index = parent != null && parent.ChildCount >= 2 && type == QuestType.Side && HasMainQuestItem() ? 1 : 0;
        else
            index = type == QuestType.Side ? last + 1 : 0;
        row.Transform.SetSiblingIndex(index);
        _rows.MarkChanged();
        ScrollToTop();
        DispatchEvent(new TopNotificationEvent(UiTexts.Get("quests.completed") + quest.Information.Name, NotificationSeconds));
        CheckCompletedCount();
    }

    private void OnQuestCollected(Quest quest)
    {
        var data = _rows.Find(quest.ID);
        var row = FindQuestItem(quest.ID);
        // Collect removes the data or rebinds it to the next quest before it calls quest.Collect,
        // so a repeated callback for the same quest normally stops here.
        if (row == null || data == null) return;
        _rows.Collect(quest, data, row, AddQuestItem);
        // AddQuestItem recounts too, but it is not called when the group has no next quest, and
        // the badge must still drop.
        CheckCompletedCount();
    }

    private QuestItem? FindQuestItem(string id)
    {
        var data = _rows.Find(id);
        if (data == null)
        {
            Log.Warning("Quest item data with id " + id + " is NULL");
            return null;
        }
        return data.QuestItem;
    }

    /// <summary>Counts the completed rows and shows the count on the badge while the view lives.</summary>
    private void CheckCompletedCount()
    {
        // Quest callbacks can arrive after the view is destroyed, hence the Alive test besides the
        // null check.
        if (View == null || !EngineObject.Alive(View) || View.CollectIndicator == null) return;
        var count = 0;
        foreach (var r in _rows.Items)
            if (r is not null && r.IsCompleted) count++;
        View.CollectIndicator.SetActive(count > 0);
        if (count > 0 && View.CollectCountText != null) View.CollectCountText.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    private void UnsubscribeQuests()
    {
        // Unsubscribes first, so no quest callback can reach a destroyed row. Rows go at once
        // instead of fading, because a refill may follow directly and placement reads ChildCount.
        _rows.Unsubscribe();
        foreach (var row in _rows.Items)
            if (row != null) EngineObject.DestroyImmediate(row.SceneObject);
        _rows.Items.Clear();
        _rows.Datas.Clear();
    }

    private void ClearQuestItems() => UnsubscribeQuests();

    private void OnQuestGroupAdded(QuestGroupAddedEvent e)
    {
        ClearQuestItems();
        FillQuests();
        _rows.MarkChanged();
        var content = _currentQuestPanel?.ContentParent;
        // Jumps to the top without a tween, since the rows under the old scroll position were just
        // rebuilt.
        if (content != null) content.AnchoredPosition = content.AnchoredPosition with { Y = 0 };
        if (_currentQuestPanel?.ScrollRect != null) _currentQuestPanel.ScrollRect.VerticalNormalizedPosition = 1f;
    }

    private void ScrollToTop()
    {
        var scroll = _currentQuestPanel?.ScrollRect;
        if (scroll != null) scroll.TweenVerticalNormalizedPosition(1f, 0.4f);
    }

    private void OnScrollChanged(Vector2 position)
    {
        var shadow = _currentQuestPanel?.TopShadow;
        if (shadow != null) shadow.SetActive(IsScrolledDown(_currentQuestPanel?.ScrollRect, position.Y));
    }

    /// <summary>Whether rows lie scrolled up under the list's top edge: the list is taller than its view and moved
    /// down from the top by more than a pixel or so (a list that fits, or one a hair from the top, casts no shadow
    /// over its first row's title).</summary>
    public static bool IsScrolledDown(ScrollRect? scroll, float position)
    {
        if (scroll?.Content is not { } content) return position < 1f;
        var overflow = content.Rect.Height - scroll.Viewport.Rect.Height;
        // Position 1 is the top. With content 700 high in a view of 400, overflow is 300: position
        // 0.995 is 1.5 down and gives false, 0.99 is 3 down and gives true.
        return overflow > 1f && (1f - position) * overflow > 2f;
    }

    // ---- minimise and maximise ----

    private void OnHideButtonClicked()
    {
        if (_isOpened) MinimizePanel();
        else MaximizePanel();
    }

    private void OnMinimizeMaximize(MinimizeMaximizeQuestPanelEvent e)
    {
        if (e.Minimize) MinimizePanel();
        else MaximizePanel();
    }

    public void MaximizePanel()
    {
        var panel = _currentQuestPanel;
        if (panel == null) return;
        Resize(panel, panel.OpenPanelSize);
        if (panel.ScrollRect != null) panel.ScrollRect.SceneObject.SetActive(true);
        MoveHideButton(panel.OpenHideButtonPosition, View?.HideButtonOpenSprite);
        // The top shadow is left to OnScrollChanged, as it depends on how far the list is
        // scrolled.
        if (panel.BottomShadow != null) panel.BottomShadow.SetActive(true);
        _isOpened = true;
    }

    public void MinimizePanel()
    {
        var panel = _currentQuestPanel;
        if (panel == null) return;
        Resize(panel, panel.HidePanelSize);
        // Hides the list but keeps its rows bound, so quests completed meanwhile still move up and
        // count on the badge.
        if (panel.ScrollRect != null) panel.ScrollRect.SceneObject.SetActive(false);
        MoveHideButton(panel.HideHideButtionPosition, View?.HideButtonCloseSprite);
        if (panel.TopShadow != null) panel.TopShadow.SetActive(false);
        if (panel.BottomShadow != null) panel.BottomShadow.SetActive(false);
        _isOpened = false;
    }

    private static void Resize(QuestPanelView panel, Vector2 size)
    {
        var rt = panel.RectTransform;
        if (rt == null) return;
        // The size's X is the panel's anchored y and its Y the height: (-40, 600) puts the panel
        // at y -40, 600 high, with its horizontal place unchanged.
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = size.X };
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    private void MoveHideButton(Vector2 position, Sprite? sprite)
    {
        var button = View?.HideButton;
        if (button == null) return;
        // The button glides for 0.3 seconds while Resize has already set the panel's size in one
        // step.
        button.RectTransform.TweenAnchoredPosition(position, 0.3f);
        if (button.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    private void OnOpenTaskListClicked()
    {
        // Runs before the event is built, so the callback can still change the step data and the
        // reward block that the event carries.
        OnOpenTaskListAction?.Invoke();
        DispatchEvent(new OpenTaskListEvent(_questPopupStepData!) { BlockReward = _blockRewardOnGameTask });
    }
}
