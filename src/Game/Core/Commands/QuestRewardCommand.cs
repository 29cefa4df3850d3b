/*
 * Turns a collected quest's reward into one event per entry, and leaves the adding of currencies
 * and speed-ups to the handlers of those events. A missing event or reward grants nothing, and a
 * null list counts as empty.
 */
using Castellan.Game.City;
using Castellan.Game.Quests;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>Grants a collected quest's rewards: every currency reward in order, then every speed-up reward in order.</summary>
public class QuestRewardCommand : Command
{
    [Inject] private QuestRewardEvent _taskRewardEvent;

    public override void Execute()
    {
        var reward = _taskRewardEvent?.QuestReward;
        if (reward == null) return;
        foreach (var currency in reward.CurrencieRewards ?? Array.Empty<CurrencieReward>())
        {
            // A null entry skips only itself, so the rewards after it are still dispatched.
            if (currency == null) continue;
            DispatchEvent(new AddCurrencieEvent(currency.CurrencyType, currency.Value));
        }
        foreach (var speedUp in reward.SpeedUpRewards ?? Array.Empty<Quests.QuestModule.SpeedUpReward>())
        {
            if (speedUp == null) continue;
            DispatchEvent(new AddSpeedUpEvent(speedUp.SpeedUpType, speedUp.SpeedUpId, speedUp.Count));
        }
    }
}
