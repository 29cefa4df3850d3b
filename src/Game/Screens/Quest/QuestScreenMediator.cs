using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Screens;

public class QuestScreenView : View
{
}

/// <summary>The quest panel of the city.</summary>
public class QuestScreenMediator : Mediator<QuestScreenView>
{
    /// <summary>Handed on to the quest list popup when it opens.</summary>
    public StepData? _questPopupStepData;

    /// <summary>Set by the tutorial: the reward of the game's task may not be collected.</summary>
    public bool _blockRewardOnGameTask;

    public virtual void HighlightTaskListForCampaign(StepData stepData) { }
    public virtual void HighlightTaskListButton(StepData stepData) { }
    public virtual void HighlightCollectReward(StepData stepData) { }
    public virtual void HighlightOpenTaskList(StepData stepData) { }
}
