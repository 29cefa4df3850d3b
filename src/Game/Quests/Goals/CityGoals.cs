using Castellan.Game.City;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Quests.QuestModule;

/// <summary>Build buildings of one kind: each construction of that kind that ends counts one. When the goal starts,
/// the buildings of that kind already there (built, under construction or only placed, as for
/// <see cref="UpgradingGoal"/>) count one together.</summary>
public class BuildingGoal : QuestGoal
{
    [Inject] private IEventDispatcher _eventDispatcher;
    [Inject] private BuildingSystem _buildingSystem;
    public BuildingId BuildingId;

    public override void Init()
    {
        base.Init();
        _eventDispatcher.AddListener<BuildingBuildedEvent>(OnBuildingBuilded);
        if (_buildingSystem.HasBuilding(BuildingId))
        {
            CurrentAmount = AddProgress(1);
            Step();
        }
    }

    public override string GetDescription() => string.Format("Build a {0}", BuildingId);

    private void OnBuildingBuilded(BuildingBuildedEvent e)
    {
        if (e.BuildingId != BuildingId) return;
        CurrentAmount = AddProgress(1);
        Step();
    }

    private void Step()
    {
        TryComplete();
        if (Completed) _eventDispatcher.RemoveListener<BuildingBuildedEvent>(OnBuildingBuilded);
    }
}

/// <summary>Reach a level with some building of one kind; <see cref="QuestGoal.RequiredAmount"/> is the target level.
/// The progress is the level last reached while the goal listens; when it starts, a building of that kind already at
/// the target level or above (built or not) completes it at once.</summary>
public class UpgradingGoal : QuestGoal
{
    [Inject] private IEventDispatcher _eventDispatcher;
    [Inject] private BuildingSystem _buildingSystem;
    public BuildingId BuildingId;

    public override void Init()
    {
        base.Init();
        _eventDispatcher.AddListener<BuildingLevelChangedEvent>(OnLevelChanged);
        if (_buildingSystem.HasBuildingWithLevel(BuildingId, RequiredAmount)) SetLevel(RequiredAmount);
    }

    public override string GetDescription() => string.Format("Upgrade a {0}", BuildingId);

    public void SetLevel(int level)
    {
        CurrentAmount = level;
        TryComplete();
        if (Completed) _eventDispatcher.RemoveListener<BuildingLevelChangedEvent>(OnLevelChanged);
    }

    private void OnLevelChanged(BuildingLevelChangedEvent e)
    {
        if (e.BuildingId != BuildingId) return;
        SetLevel(e.LevelNumber);
    }
}

/// <summary>Collect an amount of one currency from production buildings; the saved statistic counts.</summary>
public class CollectInCityGoal : QuestGoal
{
    [Inject] private IEventDispatcher _eventDispatcher;
    [Inject] private GameCharacteristicManager _characteristicManager;
    public CurrencyType CurrencyType;

    public override void Init()
    {
        base.Init();
        _eventDispatcher.AddListener<CollectedResourcesInCityEvent>(OnCollected);
        var statistic = CurrencyType switch
        {
            CurrencyType.水晶 => StatisticType.CountOfCollectedCrystallsFromBuilding,
            CurrencyType.赠送 => StatisticType.CountOfCollectedDonatFromBuilding,
            _ => StatisticType.CountOfCollectedWoodFromBuilding,
        };
        SetProgress(GoalStatistics.Read(_characteristicManager, statistic));
    }

    public override string GetDescription() => string.Format("Collecting {0}", CurrencyType.MemberName());

    public void SetProgress(long value)
    {
        CurrentAmount = ToProgress(value);
        Step();
    }

    private void OnCollected(CollectedResourcesInCityEvent e)
    {
        if (e.CurrencyType != CurrencyType) return;
        CurrentAmount = AddProgress(e.CollectedAmount);
        Step();
    }

    private void Step()
    {
        TryComplete();
        if (Completed) _eventDispatcher.RemoveListener<CollectedResourcesInCityEvent>(OnCollected);
    }
}

/// <summary>Collect an amount of one currency from props; the saved statistic counts.</summary>
public class CollectInPropsGoal : QuestGoal
{
    [Inject] private IEventDispatcher _eventDispatcher;
    [Inject] private GameCharacteristicManager _characteristicManager;
    public CurrencyType CurrencyType;

    public override void Init()
    {
        base.Init();
        _eventDispatcher.AddListener<CollectedResourcesInPropsEvent>(OnCollected);
        var statistic = CurrencyType switch
        {
            CurrencyType.水晶 => StatisticType.CountOfCollectedCrystallsFromProps,
            CurrencyType.赠送 => StatisticType.CountOfCollectedDonatFromProps,
            _ => StatisticType.CountOfCollectedWoodFromProps,
        };
        SetProgress(GoalStatistics.Read(_characteristicManager, statistic));
    }

    public override string GetDescription() => string.Format("Collecting {0}", CurrencyType.MemberName());

    public void SetProgress(long value)
    {
        CurrentAmount = ToProgress(value);
        Step();
    }

    private void OnCollected(CollectedResourcesInPropsEvent e)
    {
        if (e.CurrencyType != CurrencyType) return;
        CurrentAmount = AddProgress(e.CollectedAmount);
        Step();
    }

    private void Step()
    {
        TryComplete();
        if (Completed) _eventDispatcher.RemoveListener<CollectedResourcesInPropsEvent>(OnCollected);
    }
}

/// <summary>Collect from production buildings a number of times, any currency.</summary>
public class CountOfGettingResourcesInCityGoal : QuestGoal
{
    [Inject] private IEventDispatcher _eventDispatcher;

    public override void Init()
    {
        base.Init();
        _eventDispatcher.AddListener<CollectedResourcesInCityEvent>(OnCollected);
    }

    private void OnCollected(CollectedResourcesInCityEvent e)
    {
        CurrentAmount = AddProgress(1);
        TryComplete();
        if (Completed) _eventDispatcher.RemoveListener<CollectedResourcesInCityEvent>(OnCollected);
    }
}

/// <summary>Clear props a number of times; the saved statistic of cleared props counts.</summary>
public class CountOfGettingResourcesInPropsGoal : QuestGoal
{
    [Inject] private IEventDispatcher _eventDispatcher;
    [Inject] private GameCharacteristicManager _characteristicManager;

    public override void Init()
    {
        base.Init();
        _eventDispatcher.AddListener<PropsFullCollectedEvent>(OnPropsCollected);
        SetProgress(GoalStatistics.Read(_characteristicManager, StatisticType.CountOfClearedProps));
    }

    public void SetProgress(long value)
    {
        CurrentAmount = ToProgress(value);
        Step();
    }

    private void OnPropsCollected(PropsFullCollectedEvent e)
    {
        CurrentAmount = AddProgress(1);
        Step();
    }

    private void Step()
    {
        TryComplete();
        if (Completed) _eventDispatcher.RemoveListener<PropsFullCollectedEvent>(OnPropsCollected);
    }
}

/// <summary>Use the free speed-up a number of times; the saved statistic counts.</summary>
public class CountOfUseBuilderGoal : QuestGoal
{
    [Inject] private IEventDispatcher _eventDispatcher;
    [Inject] private GameCharacteristicManager _characteristicManager;

    public override void Init()
    {
        base.Init();
        _eventDispatcher.AddListener<UseFreeSpeedUpEvent>(OnFreeSpeedUp);
        SetProgress(GoalStatistics.Read(_characteristicManager, StatisticType.CountOfUsingBuilder));
    }

    public void SetProgress(long value)
    {
        CurrentAmount = ToProgress(value);
        Step();
    }

    private void OnFreeSpeedUp(UseFreeSpeedUpEvent e)
    {
        CurrentAmount = AddProgress(1);
        Step();
    }

    private void Step()
    {
        TryComplete();
        if (Completed) _eventDispatcher.RemoveListener<UseFreeSpeedUpEvent>(OnFreeSpeedUp);
    }
}

internal static class GoalStatistics
{
    /// <summary>A statistic counter's value; 0 when it is not registered.</summary>
    public static long Read(GameCharacteristicManager manager, StatisticType statistic) =>
        manager.GetCharacteristicValue(statistic) is long value ? value : 0;
}
