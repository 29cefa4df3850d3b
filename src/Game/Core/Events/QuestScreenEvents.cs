using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>Opens the quests popup; the step (possibly empty) is what the tutorial wants shown in it.</summary>
public class OpenTaskListEvent : AbstractEvent
{
    public StepData StepData;

    /// <summary>The tutorial's block on collecting rewards, which the list honours as the panel does.</summary>
    public bool BlockReward;

    public OpenTaskListEvent(StepData stepData) { StepData = stepData; }
}

/// <summary>Opens the rewards list popup; the quests popup sends the rewards under "CurrencieRewards" and "SpeedUpRewards".</summary>
public class ShowRewardsListEvent : AbstractEvent
{
    public ViewInitData ViewInitData;

    public ShowRewardsListEvent(ViewInitData viewInitData) { ViewInitData = viewInitData; }
}
