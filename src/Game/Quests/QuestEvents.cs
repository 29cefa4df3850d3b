using Castellan.Game.Quests.QuestModule;
using Kavrel;

namespace Castellan.Game.Quests;

/// <summary>Brings a quest group list into play.</summary>
public class InitializeQuestGroupListEvent : AbstractEvent
{
    /// <summary>The list to bring into play; none when the scene was given none (the quest manager logs it).</summary>
    public QuestGroupList? QuestGroupList;

    public InitializeQuestGroupListEvent(QuestGroupList? questGroupList) { QuestGroupList = questGroupList; }
}

/// <summary>Reopens the quests of a quest group list in play that were completed and not collected.</summary>
public class ReopenQuestGroupListEvent : AbstractEvent
{
    public QuestGroupList QuestGroupList;

    public ReopenQuestGroupListEvent(QuestGroupList questGroupList) { QuestGroupList = questGroupList; }
}

/// <summary>Raised once after each quest group list is brought into play, and after quests of one are reopened.</summary>
public class QuestGroupAddedEvent : AbstractEvent
{
}

/// <summary>A quest's reward was collected: grant it.</summary>
public class QuestRewardEvent : AbstractEvent
{
    public string ID;
    public QuestReward QuestReward;

    public QuestRewardEvent(string id, QuestReward questReward)
    {
        ID = id;
        QuestReward = questReward;
    }
}

/// <summary>The player started a quest from the screens.</summary>
public class QuestSelectActionEvent : AbstractEvent
{
    public string ID;

    public QuestSelectActionEvent(string id) { ID = id; }
}
