using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Quests.QuestModule;

/// <summary>
/// Brings quest group lists into play when <see cref="InitializeQuestGroupListEvent"/> arrives: resets each
/// group, skips the quests already completed and collected, keeps every other quest by id and initialises the
/// groups that still have a current quest. A group already in play is left as it is, and groups played to
/// their end leave the groups in play when the next list comes. <see cref="ReopenQuestGroupListEvent"/> puts
/// the completed, uncollected quests of groups in play back to open, with their goals started again (a battle
/// lesson that starts over after a loss).
/// </summary>
public class QuestManager : Component
{
    [NonSerialized] private List<QuestGroup> _currentQuestGroups = new();
    [NonSerialized] private Dictionary<string, Quest> _questById = new(StringComparer.Ordinal);

    [Inject] private IInjector _injector;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void Start()
    {
        Init();
        Subscriptions.Listen<InitializeQuestGroupListEvent>(_eventDispatcher, InitializeQuestGroups);
        Subscriptions.Listen<ReopenQuestGroupListEvent>(_eventDispatcher, ReopenQuests);
    }

    public void Init()
    {
        _currentQuestGroups = new List<QuestGroup>();
        _questById = new Dictionary<string, Quest>(StringComparer.Ordinal);
    }

    public Quest? GetQuestByID(string id) => id != null && _questById.TryGetValue(id, out var q) ? q : null;

    public List<QuestGroup> GetQuestGroups() => _currentQuestGroups;

    public QuestGroup? GetQuestGroup(int index) => index >= 0 && index < _currentQuestGroups.Count ? _currentQuestGroups[index] : null;

    private void InitializeQuestGroups(InitializeQuestGroupListEvent e)
    {
        var list = e.QuestGroupList;
        if (list == null || list.QuestGroups == null)
        {
            Log.Error("Quest manager was handed no quest group list; nothing brought into play");
            return;
        }
        // A group played to its end (the battle tutorial's, collected in the battle) is not kept in play.
        _currentQuestGroups.RemoveAll(g => !g.HasCurrentQuest());
        foreach (var group in list.QuestGroups)
        {
            if (group == null)
            {
                Log.Error($"Quest group list '{list.Name}' holds an empty group entry; skipped");
                continue;
            }
            // A group already in play keeps its place and its progress: resetting it would bring back
            // quests the screens have moved past.
            if (_currentQuestGroups.Contains(group)) continue;
            group.ResetQuestIndex();
            foreach (var quest in group.Quests)
            {
                quest.IsCompleted = false;
                quest.IsCollected = false;
                quest._isInitialized = false;
                quest.Load();
                if (quest.IsCompleted && quest.IsCollected)
                {
                    group.SwitchToNextQuest();
                }
                else if (!_questById.TryAdd(quest.ID, quest) && !ReferenceEquals(_questById[quest.ID], quest))
                {
                    Log.Warning($"Quest id '{quest.ID}' is already in play; the earlier quest keeps it");
                }
            }
            if (group.HasCurrentQuest())
            {
                _currentQuestGroups.Add(group);
                group.Initialize(_injector);
            }
        }
        _eventDispatcher.DispatchEvent(new QuestGroupAddedEvent());
    }

    private void ReopenQuests(ReopenQuestGroupListEvent e)
    {
        var groups = e.QuestGroupList?.QuestGroups;
        if (groups == null) return;
        var reopened = false;
        foreach (var group in groups)
        {
            if (group == null || !_currentQuestGroups.Contains(group)) continue;
            foreach (var quest in group.Quests)
            {
                // Only a completed quest's goals have all stopped listening, so only it can start them again.
                if (quest == null || !quest._isInitialized || !quest.IsCompleted || quest.IsCollected) continue;
                quest.IsCompleted = false;
                quest.Save();
                quest._isInitialized = false;
                _injector.InjectInto(quest);
                quest.Init(_injector);
                reopened = true;
            }
        }
        if (reopened) _eventDispatcher.DispatchEvent(new QuestGroupAddedEvent());
    }
}
