using System.Runtime.CompilerServices;
using Castellan.Engine;
using Castellan.Game.Quests.QuestModule;

namespace Castellan.Game.Screens;

/// <summary>
/// The task text of a quest row: the quest's description, then one line per goal with the goal's description
/// (the one written for it, which states its target, else the goal kind's own) and its current and required
/// amounts. Where a goal's progress is not a plain count of what its description names, its line says what it
/// counts: a level goal's is the level reached while the quest runs (a building already at that level before is
/// not counted until it changes level), a squad goal's is the squad's size at the last raise. A completed quest reads
/// every goal full: a loaded game brings its quests into play before its buildings stand again, so a goal that counts
/// buildings finds none, while its quest comes back completed from its save record. The rows ask for it every frame,
/// so a quest's text is built again only when one of those changed.
/// </summary>
public static class QuestProgressText
{
    public const string GoalLineKey = "quests.goal.progress";
    public const string LevelGoalLineKey = "quests.goal.progress.level";
    public const string SquadGoalLineKey = "quests.goal.progress.squad";

    private static string LineKey(QuestGoal goal) => goal switch
    {
        UpgradingGoal => LevelGoalLineKey,
        NecromanceUnitsInSandbox => SquadGoalLineKey,
        _ => GoalLineKey,
    };

    private sealed class Shown
    {
        public string? Text;
        public string? Description;
        public readonly List<(string? Description, int Current, int Required)> Goals = new();
    }

    private static readonly ConditionalWeakTable<Quest, Shown> s_shown = new();

    static QuestProgressText() => Runtime.OnReset(() => s_shown.Clear());

    public static string For(Quest quest)
    {
        var shown = s_shown.GetOrCreateValue(quest);
        if (shown.Text != null && Same(quest, shown)) return shown.Text;
        shown.Description = quest.Information.Description;
        shown.Goals.Clear();
        var text = quest.Information.Description;
        foreach (var goal in quest.Goals)
        {
            if (goal == null) continue;
            var current = Current(quest, goal);
            shown.Goals.Add((goal.Description, current, goal.RequiredAmount));
            var description = string.IsNullOrEmpty(goal.Description) ? goal.GetDescription() : goal.Description;
            text += "\n" + string.Format(UiTexts.Get(LineKey(goal)), description, current, goal.RequiredAmount);
        }
        return shown.Text = text;
    }

    private static int Current(Quest quest, QuestGoal goal) => quest.IsCompleted || goal.Completed ? goal.RequiredAmount : Math.Min(goal.CurrentAmount, goal.RequiredAmount);

    private static bool Same(Quest quest, Shown shown)
    {
        if (!ReferenceEquals(shown.Description, quest.Information.Description)) return false;
        var i = 0;
        foreach (var goal in quest.Goals)
        {
            if (goal == null) continue;
            if (i >= shown.Goals.Count) return false;
            var (description, current, required) = shown.Goals[i++];
            if (!ReferenceEquals(description, goal.Description) || current != Current(quest, goal) || required != goal.RequiredAmount) return false;
        }
        return i == shown.Goals.Count;
    }
}
