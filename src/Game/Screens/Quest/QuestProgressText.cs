using Castellan.Game.Quests.QuestModule;

namespace Castellan.Game.Screens;

/// <summary>
/// The task text of a quest row: the quest's description, then one line per goal with the goal's description
/// (the one written for it, which states its target, else the goal kind's own) and its current and required
/// amounts.
/// </summary>
public static class QuestProgressText
{
    public const string GoalLineKey = "quests.goal.progress";

    public static string For(Quest quest)
    {
        var text = quest.Information.Description;
        foreach (var goal in quest.Goals)
        {
            if (goal == null) continue;
            var description = string.IsNullOrEmpty(goal.Description) ? goal.GetDescription() : goal.Description;
            var current = Math.Min(goal.CurrentAmount, goal.RequiredAmount);
            if (goal.Completed) current = goal.RequiredAmount;
            text += "\n" + string.Format(UiTexts.Get(GoalLineKey), description, current, goal.RequiredAmount);
        }
        return text;
    }
}
