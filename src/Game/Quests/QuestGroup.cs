using Castellan.Engine;
using Castellan.Game.Quests.QuestModule;
using Kavrel;

namespace Castellan.Game.Quests;

/// <summary>
/// An ordered sequence of quests of which one at a time is current, unless the group tracks all its quests at
/// once. The current index equals the number of quests when the group is done.
/// </summary>
public class QuestGroup : Asset
{
    [SerializeField] internal bool _trackAllQuests;
    public List<Quest> Quests { get; init; } = new();

    [NonSerialized] private IInjector? _injector;
    [NonSerialized] internal int _currentQuestIndex;

    public bool TrackAllQuests => _trackAllQuests;

    public void Initialize(IInjector injector)
    {
        _injector = injector;
        if (!_trackAllQuests) return;
        foreach (var quest in Quests)
        {
            injector.InjectInto(quest);
            quest.Init(injector);
        }
    }

    /// <summary>The current quest (brought into play on first ask unless all are tracked), or none when the group is done.</summary>
    public Quest? GetCurrentQuest()
    {
        if (_currentQuestIndex >= Quests.Count) return null;
        var quest = Quests[_currentQuestIndex];
        if (!_trackAllQuests && _injector != null)
        {
            _injector.InjectInto(quest);
            quest.Init(_injector);
        }
        return quest;
    }

    public bool HasCurrentQuest() => _currentQuestIndex < Quests.Count;

    public void SwitchToNextQuest() => _currentQuestIndex++;

    public void ResetQuestIndex() => _currentQuestIndex = 0;

    public List<Quest> GetQuests() => Quests;
}

/// <summary>An ordered list of quest groups, brought into play together.</summary>
public class QuestGroupList : Asset
{
    public List<QuestGroup> QuestGroups { get; init; } = new();
}
