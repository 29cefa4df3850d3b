using Castellan.Game.City;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Quests.QuestModule;

/// <summary>Build buildings of one kind: each construction of that kind that ends counts one. When the goal starts,
/// the buildings of that kind already there (built, under construction or only placed, as for
/// <see cref="UpgradingGoal"/>) count one together.</summary>
public class BuildingGoal : EventGoal<BuildingBuildedEvent>
{
    [Inject] private BuildingSystem _buildingSystem;
    public BuildingId BuildingId;

    public override void Init()
    {
        base.Init();
        if (_buildingSystem.HasBuilding(BuildingId)) Progress(AddProgress(1));
    }

    public override string GetDescription() => string.Format("Build a {0}", BuildingId);

    protected override void OnEvent(BuildingBuildedEvent e)
    {
        if (e.BuildingId != BuildingId) return;
        Progress(AddProgress(1));
    }
}

/// <summary>Reach a level with some building of one kind; <see cref="QuestGoal.RequiredAmount"/> is the target level.
/// The progress is the level last reached while the goal listens; when it starts, a building of that kind already at
/// the target level or above (built or not) completes it at once.</summary>
public class UpgradingGoal : EventGoal<BuildingLevelChangedEvent>
{
    [Inject] private BuildingSystem _buildingSystem;
    public BuildingId BuildingId;

    public override void Init()
    {
        base.Init();
        if (_buildingSystem.HasBuildingWithLevel(BuildingId, RequiredAmount)) SetLevel(RequiredAmount);
    }

    public override string GetDescription() => string.Format("Upgrade a {0}", BuildingId);

    public void SetLevel(int level) => Progress(level);

    protected override void OnEvent(BuildingLevelChangedEvent e)
    {
        if (e.BuildingId != BuildingId) return;
        SetLevel(e.LevelNumber);
    }
}

/// <summary>Collect an amount of one currency; the saved statistic of what was collected counts from the start.</summary>
public abstract class CollectGoal<TEvent> : EventGoal<TEvent> where TEvent : AbstractEvent
{
    [Inject] protected GameCharacteristicManager _characteristicManager;
    public CurrencyType CurrencyType;

    public override void Init()
    {
        base.Init();
        SetProgress(GoalStatistics.Read(_characteristicManager, StatisticOf(CurrencyType)));
    }

    public override string GetDescription() => string.Format("Collecting {0}", CurrencyType.DisplayName());

    public void SetProgress(long value) => Progress(ToProgress(value));

    /// <summary>The statistic that counts what was collected of <paramref name="currency"/>.</summary>
    protected abstract StatisticType StatisticOf(CurrencyType currency);

    /// <summary>The currency and the amount one collection event carries.</summary>
    protected abstract (CurrencyType Currency, long Amount) CollectedBy(TEvent e);

    protected override void OnEvent(TEvent e)
    {
        var (currency, amount) = CollectedBy(e);
        if (currency != CurrencyType) return;
        Progress(AddProgress(amount));
    }
}

/// <summary>Collect an amount of one currency from production buildings; the saved statistic counts.</summary>
public class CollectInCityGoal : CollectGoal<CollectedResourcesInCityEvent>
{
    protected override StatisticType StatisticOf(CurrencyType currency) => currency switch
    {
        CurrencyType.水晶 => StatisticType.CountOfCollectedCrystallsFromBuilding,
        CurrencyType.赠送 => StatisticType.CountOfCollectedDonatFromBuilding,
        _ => StatisticType.CountOfCollectedWoodFromBuilding,
    };

    protected override (CurrencyType Currency, long Amount) CollectedBy(CollectedResourcesInCityEvent e) => (e.CurrencyType, e.CollectedAmount);
}

/// <summary>Collect an amount of one currency from props; the saved statistic counts.</summary>
public class CollectInPropsGoal : CollectGoal<CollectedResourcesInPropsEvent>
{
    protected override StatisticType StatisticOf(CurrencyType currency) => currency switch
    {
        CurrencyType.水晶 => StatisticType.CountOfCollectedCrystallsFromProps,
        CurrencyType.赠送 => StatisticType.CountOfCollectedDonatFromProps,
        _ => StatisticType.CountOfCollectedWoodFromProps,
    };

    protected override (CurrencyType Currency, long Amount) CollectedBy(CollectedResourcesInPropsEvent e) => (e.CurrencyType, e.CollectedAmount);
}

/// <summary>Collect from production buildings a number of times, any currency.</summary>
public class CountOfGettingResourcesInCityGoal : EventGoal<CollectedResourcesInCityEvent>
{
    protected override void OnEvent(CollectedResourcesInCityEvent e) => Progress(AddProgress(1));
}

/// <summary>Something done a number of times, one event each; a saved statistic counts from the start.</summary>
public abstract class StatisticCountGoal<TEvent> : EventGoal<TEvent> where TEvent : AbstractEvent
{
    [Inject] protected GameCharacteristicManager _characteristicManager;

    /// <summary>The statistic that counts the times.</summary>
    protected abstract StatisticType Statistic { get; }

    public override void Init()
    {
        base.Init();
        SetProgress(GoalStatistics.Read(_characteristicManager, Statistic));
    }

    public void SetProgress(long value) => Progress(ToProgress(value));

    protected override void OnEvent(TEvent e) => Progress(AddProgress(1));
}

/// <summary>Clear props a number of times; the saved statistic of cleared props counts.</summary>
public class CountOfGettingResourcesInPropsGoal : StatisticCountGoal<PropsFullCollectedEvent>
{
    protected override StatisticType Statistic => StatisticType.CountOfClearedProps;
}

/// <summary>Use the free speed-up a number of times; the saved statistic counts.</summary>
public class CountOfUseBuilderGoal : StatisticCountGoal<UseFreeSpeedUpEvent>
{
    protected override StatisticType Statistic => StatisticType.CountOfUsingBuilder;
}

internal static class GoalStatistics
{
    /// <summary>A statistic counter's value; 0 when it is not registered.</summary>
    public static long Read(GameCharacteristicManager manager, StatisticType statistic) =>
        manager.GetCharacteristicValue(statistic) is long value ? value : 0;
}
