/*
 * Shows the quest list and turns taps on its rows into quest starts, reward collections and a
 * rewards view. Show passes AddQuestItem to QuestRows as the builder of rows, then sets the
 * section headers and applies a stored tutorial step. Later changes come back through the two
 * callbacks given to QuestRows: a completed quest moves its row, and a collected one may hand its
 * row to another quest. A TaskAddedEvent drops rows, data and subscriptions and fills the list
 * again. The sibling indices used here rest on the content starting with the main header and then
 * the side header.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;
using Castellan.Game.Tasks;
using Kavrel;

namespace Castellan.Game.Popups;

public class QuestsPopupView : View
{
    public Button? CloseButton;
    public QuestPopupItem? QuestPopupItemMainPrefab;
    public QuestPopupItem? QuestPopupItemSidePrefab;
    /// <summary>The rows' parent; its fixed children (the section headers) come first.</summary>
    public RectTransform? MainAndSideContentParent;
    /// <summary>The section headers among those children: each shows only while its section has a row. Hidden, they
    /// stay in place, so the rows' positions count them all the same.</summary>
    public SceneObject? MainHeader;
    public SceneObject? SideHeader;
}

/// <summary>
/// The full list of the current quests: one row per current quest of every group in play, main before side and
/// completed before open. A row starts its quest (closing the popup) or collects its reward, after which the
/// group's next quest takes its place. The tutorial can point at the first row and block closing.
/// </summary>
public class QuestsPopupMediator : PopupAnimatedMediator<QuestsPopupView>
{
    /// <summary>
    /// Passed along with both the completion notification and the reward collection.
    /// </summary>
    public const float NotificationSeconds = 3f;

    private QuestManager? _questManager;
    private IUISelectorManager? _selectorManager;
    private QuestRows<QuestPopupItem> _rows;

    /// <summary>
    /// Must be set before Show to take effect there; ApplyTutorialStep can also be called directly
    /// once rows exist.
    /// </summary>
    public StepData? _stepData;

    /// <summary>Set by the tutorial, as on the quest panel: a completed quest's reward may not be collected.</summary>
    public bool _blockRewardOnGameTask;

    [Inject] public CurrenciesSettingsDef? _currenciesSettings;
    [Inject] public QuestPopupSettings? _questPopupSetting;
    [Inject] public SpeedUpDefs? _speedUpDefs;

    /// <summary>
    /// Run by Close. ApplyTutorialStep puts the cancelling of its highlight here.
    /// </summary>
    public Action? _onClosingPopupAction;

    /// <summary>
    /// Gives _rows a value from the start, so members that read it work even before Construct has
    /// run.
    /// </summary>
    public QuestsPopupMediator() => _rows = new QuestRows<QuestPopupItem>(OnQuestCompleted, OnQuestCollected);

    /// <summary>
    /// Swaps in a fresh QuestRows with the same callbacks, so it has to run before any row is
    /// added; rows held by the earlier one would no longer be found.
    /// </summary>
    [Inject]
    public void Construct(QuestManager questManager, IUISelectorManager selectorManager)
    {
        _questManager = questManager;
        _selectorManager = selectorManager;
        _rows = new QuestRows<QuestPopupItem>(OnQuestCompleted, OnQuestCollected);
    }

    public IReadOnlyList<QuestPopupItem> QuestItems => _rows.Items;
    /// <summary>
    /// Mirrors the inherited flag that ApplyTutorialStep sets.
    /// </summary>
    public bool IsClosingBlocked => BlockClosing;

    protected override void Init()
    {
        base.Init();
        if (View?.CloseButton != null) AttachButtonListener(View.CloseButton, Close);
        Subscriptions.Listen<TaskAddedEvent>(EventDispatcher, OnTaskAdded);
    }

    /// <summary>
    /// The order matters: the headers are decided from the rows, and the tutorial step points at
    /// the first row, so both need FillQuests to have run.
    /// </summary>
    public override void Show()
    {
        base.Show();
        FillQuests();
        ShowSectionHeaders();
        if (_stepData != null) ApplyTutorialStep(_stepData);
    }

    /// <summary>
    /// After the base close, the tutorial highlight is cancelled and the quest subscriptions are
    /// dropped, so later quest changes no longer reach this popup's rows.
    /// </summary>
    public override void Close()
    {
        base.Close();
        _onClosingPopupAction?.Invoke();
        UnsubscribeQuests();
    }

    /// <summary>
    /// Gives null when no row stands for the quest, which the callbacks below take as nothing to
    /// do.
    /// </summary>
    public QuestItemData<QuestPopupItem>? GetQuestItemData(string id) => _rows.Find(id);

    public QuestPopupItem? GetQuestItem(string id) => GetQuestItemData(id)?.QuestItem;

    public bool HasMainQuestItem() => _rows.HasMain();

    /// <summary>
    /// OnQuestCompleted reads -1 as no completed row to follow.
    /// </summary>
    public int GetLastCompletedSiblingIndex(QuestPopupItem except) => _rows.LastCompletedSiblingIndex(except);

    private void FillQuests() => QuestRows<QuestPopupItem>.Fill(_questManager, AddQuestItem);

    /// <summary>A section header shows only while its section has a row (the main line ends, side quests may run out).</summary>
    private void ShowSectionHeaders()
    {
        var view = View;
        if (view == null) return;
        if (EngineObject.Alive(view.MainHeader)) view.MainHeader!.SetActive(_rows.HasMain());
        if (EngineObject.Alive(view.SideHeader)) view.SideHeader!.SetActive(_rows.Datas.Exists(d => d.QuestType == QuestType.Side));
    }

    /// <summary>
    /// Serves both new and reused rows: with a null row it creates one, otherwise it dresses the
    /// given row for the next quest. A new main row goes to index 1, directly under the main header
    /// at 0; a side row uses the position passed in, where -1 leaves the choice to CreateQuestItem.
    /// </summary>
    private void AddQuestItem(Quest quest, QuestGroup group, int position, QuestPopupItem? row, QuestItemData<QuestPopupItem>? data)
    {
        var type = quest.Information.QuestType;
        row ??= CreateQuestItem(type, quest.IsCompleted, type == QuestType.Side ? position : 1);
        // The missing template or parent has already been logged by CreateQuestItem.
        if (row == null) return;
        _rows.Bind(quest, group, row, data);
        row.SetQuestIcon(quest.Information.Icon ?? _questPopupSetting?.DefaultQuestIcon);
        AddRewards(row, quest.Reward);

        // Each listener captures this quest, so a row that passes to another quest needs all three
        // attached again.
        row.AttachOpenResourceButtonListener(() => OnOpenRewardsClicked(quest));
        row.AttachTaskStartButtonListener(() => OnStartClicked(quest));
        row.AttachTaskCompletedButtonListener(() => OnCollectClicked(quest));
    }

    /// <summary>
    /// Fills numbered slots, speed-ups first. With two speed-ups and one currency, total is 3, the
    /// speed-ups take slots 0 and 1 and the currency takes slot 2.
    /// </summary>
    private void AddRewards(QuestPopupItem row, QuestReward? reward)
    {
        var speedUps = reward?.SpeedUpRewards ?? Array.Empty<SpeedUpReward>();
        var currencies = reward?.CurrencieRewards ?? Array.Empty<CurrencieReward>();
        var total = speedUps.Length + currencies.Length;
        // The total also counts entries skipped below, so a skipped reward leaves its slot empty
        // and the others keep their places.
        row.ShowRewardSlots(total);
        for (var i = 0; i < speedUps.Length; i++)
        {
            var s = speedUps[i];
            if (s == null) continue;
            var def = _speedUpDefs?.GetSpeedUpDef(s.SpeedUpType, s.SpeedUpId);
            // A speed-up without a definition is still added, so its count stays visible; a
            // currency without a template has nothing to copy and is left out.
            if (def == null) Log.Warning($"Quest reward names speed-up {s.SpeedUpType} {s.SpeedUpId}, which has no definition; shown without picture");
            row.AddSpeedUp(total, i, _questPopupSetting?.QuestSpeedUpItemPrefab, def, s.Count);
        }
        for (var i = 0; i < currencies.Length; i++)
        {
            var c = currencies[i];
            if (c == null) continue;
            var template = _questPopupSetting?.GetItemSetting(c.CurrencyType)?.QuestItemPrefab;
            if (template == null)
            {
                Log.Warning($"Quest list has no reward icon for currency {c.CurrencyType.MemberName()}; the reward is not shown");
                continue;
            }
            row.AddReward(total, speedUps.Length + i, template, c.Value);
        }
    }

    private QuestPopupItem? CreateQuestItem(QuestType type, bool completed, int position)
    {
        var prefab = type == QuestType.Side ? View?.QuestPopupItemSidePrefab : View?.QuestPopupItemMainPrefab;
        var parent = View?.MainAndSideContentParent;
        if (prefab == null || parent == null)
        {
            Log.Error($"Quests popup has no {type} row template or no row parent");
            return null;
        }
        var row = _rows.NewRow(prefab, parent);
        if (completed)
        {
            row.SetCompletedStatus(true);
            // Only a completed side row gets here with -1. It goes right under the side header:
            // index 3 when main header, main row and side header fill 0 to 2, or index 2 when
            // there is no main row.
            if (position == -1) position = type == QuestType.Side && parent.ChildCount > 1 && HasMainQuestItem() ? 3 : 2;
        }
        else
        {
            row.SetCompletedStatus(false);
        }
        // An open row at -1 stays where NewRow placed it.
        if (position != -1) row.Transform.SetSiblingIndex(position);
        return row;
    }

    private void OnQuestCompleted(Quest quest)
    {
        var row = GetQuestItem(quest.ID);
        // A quest without a row here also raises no notification from this popup.
        if (row == null) return;
        row.SetCompletedStatus(true);
        var last = GetLastCompletedSiblingIndex(row);
        Log.Info("Sibling index of last completed: " + last);
        var parent = row.Transform.Parent;
        int position;
        // The row joins the end of the completed ones: if the last of them sits at index 4, this
        // row goes to 5. With none to follow, a side row lands under its header, at 3 with a main
        // row above and at 2 without.
        if (last != -1) position = last + 1;
        else position = parent != null && parent.ChildCount > 1 && quest.Information.QuestType == QuestType.Side && HasMainQuestItem() ? 3 : 2;
        row.Transform.SetSiblingIndex(position);
        _rows.MarkChanged();
        DispatchEvent(new TopNotificationEvent(UiTexts.Get("quests.completed") + quest.Information.Name, NotificationSeconds));
    }

    /// <summary>
    /// Only asks for the reward. The row changes later, when QuestRows calls OnQuestCollected.
    /// </summary>
    private void OnCollectClicked(Quest quest)
    {
        if (_blockRewardOnGameTask || !_rows.TakesTaps) return;
        QuestRows<QuestPopupItem>.CollectReward(quest, EventDispatcher, NotificationSeconds);
    }

    private void OnQuestCollected(Quest quest)
    {
        var data = GetQuestItemData(quest.ID);
        var row = data?.QuestItem;
        if (data == null || row == null) return;
        // AddQuestItem goes along so that the group's next quest can be put into the same row. The
        // headers are checked afterwards because a section may have lost its last row.
        _rows.Collect(quest, data, row, AddQuestItem);
        ShowSectionHeaders();
    }

    private void OnStartClicked(Quest quest)
    {
        if (!_rows.TakesTaps) return;
        // The popup closes before the event and the quest's own action, so whatever they open does
        // not have to compete with this list.
        Close();
        DispatchEvent(new QuestSelectActionEvent(quest.ID));
        quest.SelectAction?.Execute();
    }

    private void OnOpenRewardsClicked(Quest quest)
    {
        if (!_rows.TakesTaps) return;
        var data = new PopupInitData();
        // A quest without a reward sends empty arrays, never null, under the keys that
        // RewardsPopupMediator reads.
        data.Add(PopupInitData.Keys.CurrencieRewards, quest.Reward?.CurrencieRewards ?? Array.Empty<CurrencieReward>());
        data.Add(PopupInitData.Keys.SpeedUpRewards, quest.Reward?.SpeedUpRewards ?? Array.Empty<SpeedUpReward>());
        DispatchEvent(new ShowRewardsListEvent(data));
    }

    /// <summary>The step's argument is [select, block closing]: point at the first row's button, and maybe keep the popup open.</summary>
    public void ApplyTutorialStep(StepData step)
    {
        // Accepts only a bool array of at least two. For example, true and false highlight the
        // first row but leave the popup closable.
        if (step.StepArgData is not bool[] args || args.Length < 2)
        {
            Log.Warning("Quests popup: the tutorial step's argument is not [select, block closing]; nothing highlighted");
            return;
        }
        // Leaves before the second flag is read, so an empty list does not lock the player in.
        if (!args[0] || _rows.Items.Count == 0) return;
        var first = _rows.Items[0];
        // The two buttons share one place in the row, so the start button's active state tells
        // which of them the player can see.
        var button = first.TaskStartButton != null && first.TaskStartButton.SceneObject.ActiveSelf ? first.TaskStartButton : first.TaskCompletedButton;
        var ui = new SelectActionUI(SelectActionUIType.SelectButton, SelectSide.Top, SelectSide.None, null, button, true);
        var request = new SelectAction(SelectActionType.SelectUI, ui)
        {
            OnSelectedAction = () => step.EndAction?.Invoke(),
        };
        if (_selectorManager != null) _selectorManager.ShowUISelector(request);
        else Log.Warning("Quests popup: no selector service to highlight the first quest");
        // Ties the highlight to the popup: closing cancels the request, so the pointer does not
        // outlive the button it points at.
        _onClosingPopupAction = () => request.CancelAction?.Invoke();
        if (args[1])
        {
            if (View?.CloseButton != null) View.CloseButton.Interactable = false;
            BlockClosing = true;
        }
    }

    private void UnsubscribeQuests() => _rows.Unsubscribe();

    /// <summary>A task was added: the rows are built again from the quests in play.</summary>
    private void OnTaskAdded(TaskAddedEvent e)
    {
        // ClearQuestItems deletes only the rows, so the subscriptions and the data have to be
        // dropped separately. Leaving either would mix entries of deleted rows with the refilled
        // list.
        UnsubscribeQuests();
        ClearQuestItems();
        _rows.Datas.Clear();
        FillQuests();
        ShowSectionHeaders();
        _rows.MarkChanged();
    }

    /// <summary>Deletes every row (their data and quest subscriptions stay).</summary>
    public void ClearQuestItems()
    {
        foreach (var row in _rows.Items)
            if (row != null) row.Delete();
        // Emptied after the loop, because changing a list while it is being enumerated throws.
        _rows.Items.Clear();
    }
}
