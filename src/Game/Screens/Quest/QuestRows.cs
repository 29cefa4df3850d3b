using System.Collections;
using Castellan.Engine;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Screens;

/// <summary>What a quest list needs of one of its rows: its texts, whether it shows a completed quest, and how to clear or drop it.</summary>
public interface IQuestRow
{
    bool IsCompleted { get; }

    void SetLabelText(string text);

    void SetTaskText(string text);

    /// <summary>Where the task text comes from while the row shows a quest: read again each frame, as goals report no progress.</summary>
    Func<string>? TaskTextSource { get; set; }

    /// <summary>Clears the row so that it can show another quest.</summary>
    void Reset();

    /// <summary>Takes the row away.</summary>
    void Delete();
}

/// <summary>Which quest a row of a quest list shows, and of which group.</summary>
public class QuestItemData<TRow> where TRow : Component, IQuestRow
{
    public string ID = string.Empty;
    public QuestType QuestType;
    public QuestGroup? QuestGroup;
    public TRow? QuestItem;
}

/// <summary>
/// The rows of a quest list (the city's side panel, the quests popup): one per current quest of a group, what each
/// shows, and the quests whose completion and collection the list listens to. The list builds and places its rows;
/// this keeps their books.
/// </summary>
public class QuestRows<TRow> where TRow : Component, IQuestRow
{
    /// <summary>How long after its rows change (a reward collected, a quest moved up as completed, the list built
    /// again) a list takes no tap on them: the second tap of a double tap would land on whatever row came under the
    /// pointer, a button the player never aimed at.</summary>
    public const float TapPauseAfterChangeSeconds = 0.5f;

    private float _changedAt = float.NegativeInfinity;

    /// <summary>The rows have just changed under the pointer.</summary>
    public void MarkChanged() => _changedAt = Time.UnscaledTime;

    /// <summary>Whether a tap on a row acts: not within <see cref="TapPauseAfterChangeSeconds"/> of a change.</summary>
    public bool TakesTaps => Time.UnscaledTime - _changedAt >= TapPauseAfterChangeSeconds;

    /// <summary>Shows <paramref name="quest"/> of <paramref name="group"/>: in <paramref name="row"/> (with its <paramref name="data"/>) when given, else in a new row at <paramref name="position"/>.</summary>
    public delegate void AddRow(Quest quest, QuestGroup group, int position, TRow? row, QuestItemData<TRow>? data);

    private readonly Action<Quest> _onCompleted;
    private readonly Action<Quest> _onCollected;
    private readonly List<Quest> _affectedQuests = new();

    public readonly List<TRow> Items = new();
    public readonly List<QuestItemData<TRow>> Datas = new();

    /// <param name="onCompleted">Told when a shown quest is completed.</param>
    /// <param name="onCollected">Told when a shown quest's reward is collected.</param>
    public QuestRows(Action<Quest> onCompleted, Action<Quest> onCollected)
    {
        _onCompleted = onCompleted;
        _onCollected = onCollected;
    }

    /// <summary>Adds a row for the current quest of every group of <paramref name="manager"/> that has one, in order.</summary>
    public static void Fill(QuestManager? manager, AddRow add)
    {
        if (manager == null) return;
        foreach (var group in manager.GetQuestGroups())
            if (group.GetCurrentQuest() is { } quest) add(quest, group, -1, null, null);
    }

    /// <summary>A new shown row cloned from <paramref name="template"/> under <paramref name="parent"/>, at the end of <see cref="Items"/>.</summary>
    public TRow NewRow(TRow template, Transform parent)
    {
        var row = EngineObject.Instantiate(template, parent);
        row.SceneObject.SetActive(true);
        Items.Add(row);
        return row;
    }

    public QuestItemData<TRow>? Find(string id) => Datas.Find(d => d.ID == id);

    public bool HasMain() => Datas.Exists(d => d.QuestType == QuestType.Main);

    /// <summary>The highest sibling index among the completed rows other than <paramref name="except"/>; -1 when there is none.</summary>
    public int LastCompletedSiblingIndex(TRow except)
    {
        var last = -1;
        foreach (var row in Items)
        {
            if (row == null || ReferenceEquals(row, except) || !row.IsCompleted) continue;
            last = Math.Max(last, row.Transform.GetSiblingIndex());
        }
        return last;
    }

    /// <summary>Makes <paramref name="row"/> the row of <paramref name="quest"/> (in <paramref name="data"/>, or in new data when null),
    /// listens to the quest and shows its name and task.</summary>
    public void Bind(Quest quest, QuestGroup group, TRow row, QuestItemData<TRow>? data)
    {
        if (data == null)
        {
            data = new QuestItemData<TRow>();
            Datas.Add(data);
        }
        data.ID = quest.ID;
        data.QuestGroup = group;
        data.QuestItem = row;
        data.QuestType = quest.Information.QuestType;

        quest.OnQuestCompleted += _onCompleted;
        quest.OnQuestCollected += _onCollected;
        _affectedQuests.Add(quest);

        row.SetLabelText(quest.Information.Name);
        row.SetTaskText(QuestProgressText.For(quest));
        row.TaskTextSource = () => QuestProgressText.For(quest);
    }

    /// <summary>
    /// The player collects the reward of completed <paramref name="quest"/>: the reward is granted, the top of the
    /// screen names what came in for <paramref name="notificationSeconds"/>, and the quest is told it is collected.
    /// </summary>
    public static void CollectReward(Quest quest, IEventDispatcher events, float notificationSeconds)
    {
        var text = QuestScreenMediator.RewardText(quest.Reward);
        events.DispatchEvent(new QuestRewardEvent(quest.ID, quest.Reward));
        events.DispatchEvent(new TopNotificationEvent(UiTexts.Get("quests.received") + text, notificationSeconds));
        quest.OnQuestCollected?.Invoke(quest);
    }

    /// <summary>Stops listening to every quest bound so far.</summary>
    public void Unsubscribe()
    {
        foreach (var quest in _affectedQuests)
        {
            quest.OnQuestCompleted -= _onCompleted;
            quest.OnQuestCollected -= _onCollected;
        }
        _affectedQuests.Clear();
    }

    /// <summary>
    /// The reward of <paramref name="quest"/>, shown in <paramref name="row"/>, is being collected: its group moves on,
    /// and the group's next quest takes the row when already completed, or a new row at the end when open; with no next
    /// quest the row goes. Then the quest is collected.
    /// </summary>
    public void Collect(Quest quest, QuestItemData<TRow> data, TRow row, AddRow add)
    {
        MarkChanged();
        var position = row.Transform.GetSiblingIndex();
        var group = data.QuestGroup;
        if (!quest.IsCollected) group?.SwitchToNextQuest();
        if (group?.GetCurrentQuest() is { } next)
        {
            if (next.IsCompleted)
            {
                row.Reset();
                add(next, group, position, row, data);
            }
            else
            {
                Remove(data, row);
                add(next, group, Items.Count - 1, null, null);
            }
        }
        else
        {
            Remove(data, row);
        }
        quest.Collect();
    }

    private void Remove(QuestItemData<TRow> data, TRow row)
    {
        Datas.Remove(data);
        Items.Remove(row);
        row.Delete();
    }
}

/// <summary>What the rows of the quest panel and of the quests popup do alike: follow their task text, grow in, and fade and fold away.</summary>
public static class QuestRowKit
{
    /// <summary>Shows what <paramref name="source"/> reads now in <paramref name="text"/>, writing only a change.</summary>
    public static void FollowTaskText(UIText? text, Func<string>? source)
    {
        if (source == null || text == null) return;
        var now = source();
        if (text.Text != now) text.Text = now;
    }

    /// <summary>Grows the row from no height to <paramref name="height"/>.</summary>
    public static void Appear(Component row, LayoutElement? layout, float height)
    {
        if (layout == null) return;
        layout.PreferredHeight = 0f;
        row.StartRoutine(AnimateHeight(layout, height, 0.3f));
    }

    /// <summary>Fades the row out, folds its height away while it is shown, and destroys it when the fade is done.</summary>
    public static void FadeAndFold(Component row, CanvasGroup? group, LayoutElement? layout)
    {
        if (group != null)
        {
            Tweens.Kill(group); // a fade-in still running would fight the fade-out
            group.TweenAlpha(0f, 0.5f);
        }
        if (row.SceneObject.ActiveInHierarchy) row.StartRoutine(AnimateHeight(layout, 0f, 0.3f));
        EngineObject.Destroy(row.SceneObject, 0.5f);
    }

    /// <summary>Moves the preferred height linearly to <paramref name="target"/> over <paramref name="duration"/>, ending exactly there.</summary>
    public static IEnumerator AnimateHeight(LayoutElement? layout, float target, float duration)
    {
        if (layout == null) yield break;
        var start = layout.PreferredHeight;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            layout.PreferredHeight = start + (target - start) * Math.Clamp(elapsed / duration, 0f, 1f);
            yield return null;
        }
        layout.PreferredHeight = target;
    }
}
