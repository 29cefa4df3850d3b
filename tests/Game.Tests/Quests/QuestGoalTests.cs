/*
 * Tests how the goal types reach their amounts: some look at the buildings or a statistic when
 * started, and they then follow game events. Each test sets up the QuestWorld, starts a goal
 * through _world.Start, dispatches events and reads CurrentAmount and Completed. Anything a goal
 * reads at Init has to be in the world before Start.
 */
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests.QuestModule;

namespace Castellan.Game.Tests.Quests;

public sealed class QuestGoalTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// world and Dispose ends it.
    /// </summary>
    private readonly QuestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Standing buildings of the kind add one in total: with 2 or 5 sawmills and 3 required, the
    /// goal starts at 1 and stays open.
    /// </summary>
    [Theory]
    // standing buildings, required, expected amount at Init, completed at Init
    [InlineData(0, 1, 0, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(1, 3, 1, false)]
    [InlineData(2, 3, 1, false)] // the buildings already there count once, however many
    [InlineData(5, 3, 1, false)]
    public void Building_goal_counts_the_buildings_already_there_once(int standing, int required, int amount, bool completed)
    {
        for (var i = 0; i < standing; i++) _world.AddBuilding(BuildingId.Sawmill);
        // A building of another kind, which must not count; in the first case it is the only one
        // standing.
        _world.AddBuilding(BuildingId.Quarry);
        var goal = _world.Start(_world.Goal<BuildingGoal>(required, g => g.BuildingId = BuildingId.Sawmill));
        Assert.Equal(amount, goal.CurrentAmount);
        Assert.Equal(completed, goal.Completed);
    }

    [Theory]
    // whether the one building there is built, its level: both goals look at every building there, built or not
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Building_and_upgrading_goals_count_a_building_only_placed_as_one_built(bool built, int level)
    {
        _world.AddBuilding(BuildingId.Sawmill, level, built);
        var build = _world.Start(_world.Goal<BuildingGoal>(1, g => g.BuildingId = BuildingId.Sawmill));
        // The required amount of an upgrading goal is a level, so passing the building's own level
        // must complete it at once.
        var upgrade = _world.Start(_world.Goal<UpgradingGoal>(level, g => g.BuildingId = BuildingId.Sawmill));
        Assert.True(build.Completed);
        Assert.True(upgrade.Completed);
        Assert.Equal(level, upgrade.CurrentAmount);
    }

    /// <summary>
    /// Starts with no sawmill, so the amount comes from events alone: the quarry is skipped and the
    /// second sawmill completes the goal.
    /// </summary>
    [Fact]
    public void Building_goal_counts_builds_of_its_kind_and_stops_listening_once_complete()
    {
        var goal = _world.Start(_world.Goal<BuildingGoal>(2, g => g.BuildingId = BuildingId.Sawmill));
        var fired = 0;
        goal.GoalCompleted += () => fired++;
        _world.Events.DispatchEvent(new BuildingBuildedEvent(BuildingId.Quarry, BuildingType.Economic));
        _world.Events.DispatchEvent(new BuildingBuildedEvent(BuildingId.Sawmill, BuildingType.Economic));
        Assert.Equal(1, goal.CurrentAmount);
        _world.Events.DispatchEvent(new BuildingBuildedEvent(BuildingId.Sawmill, BuildingType.Economic));
        // One build more than required; the amount must stay at 2 and the completion callback must
        // not run again.
        _world.Events.DispatchEvent(new BuildingBuildedEvent(BuildingId.Sawmill, BuildingType.Economic));
        Assert.True(goal.Completed);
        Assert.Equal(2, goal.CurrentAmount);
        Assert.Equal(1, fired);
        // Completion also clears the callback, so a goal that is reused does not call its old
        // subscribers.
        Assert.Null(goal.GoalCompleted);
        Assert.Equal("Build a Sawmill", goal.GetDescription());
    }

    [Theory]
    // statistic read at Init, required, expected amount, completed
    [InlineData(650L, 500, 650, true)]
    [InlineData(499L, 500, 499, false)]
    [InlineData(5_000_000_000L, 500, int.MaxValue, true)] // large statistics clamp instead of wrapping negative
    public void Collect_goals_read_their_statistic_at_start(long statistic, int required, int amount, bool completed)
    {
        // The two goals read different statistics, one for buildings and one for props. Both get
        // the same value so that one set of expectations fits both.
        _world.SetStatistic(StatisticType.CountOfCollectedCrystallsFromBuilding, statistic);
        _world.SetStatistic(StatisticType.CountOfCollectedCrystallsFromProps, statistic);
        var city = _world.Start(_world.Goal<CollectInCityGoal>(required, g => g.CurrencyType = CurrencyType.水晶));
        var props = _world.Start(_world.Goal<CollectInPropsGoal>(required, g => g.CurrencyType = CurrencyType.水晶));
        foreach (var goal in new QuestGoal[] { city, props })
        {
            Assert.Equal(amount, goal.CurrentAmount);
            Assert.Equal(completed, goal.Completed);
        }
    }

    /// <summary>
    /// The required amount is int.MaxValue so that the goal is still listening when the huge
    /// collection arrives.
    /// </summary>
    [Fact]
    public void Collect_in_city_goal_adds_only_its_currency_and_clamps_the_sum()
    {
        var goal = _world.Start(_world.Goal<CollectInCityGoal>(int.MaxValue, g => g.CurrencyType = CurrencyType.水晶));
        _world.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Sawmill, CurrencyType.木, 400));
        Assert.Equal(0, goal.CurrentAmount);
        _world.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Quarry, CurrencyType.水晶, 40));
        Assert.Equal(40, goal.CurrentAmount);
        // 40 plus long.MaxValue does not fit in a long, so the sum has to be limited before it can
        // wrap; the goal ends at int.MaxValue.
        _world.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Quarry, CurrencyType.水晶, long.MaxValue));
        Assert.Equal(int.MaxValue, goal.CurrentAmount);
        Assert.True(goal.Completed);
        Assert.Equal("Collecting 水晶", goal.GetDescription());
    }

    [Fact]
    public void Upgrading_goal_takes_the_required_amount_as_target_level()
    {
        _world.AddBuilding(BuildingId.CityHall, level: 4);
        var done = _world.Start(_world.Goal<UpgradingGoal>(3, g => g.BuildingId = BuildingId.CityHall));
        Assert.True(done.Completed);
        // The building is at level 4, but the amount is capped at the target level of 3.
        Assert.Equal(3, done.CurrentAmount);
        _world.Events.DispatchEvent(new BuildingLevelChangedEvent(BuildingId.CityHall, BuildingType.Economic, 5));
        Assert.Equal(3, done.CurrentAmount); // no longer listening

        var open = _world.Start(_world.Goal<UpgradingGoal>(3, g => g.BuildingId = BuildingId.Sawmill));
        _world.Events.DispatchEvent(new BuildingLevelChangedEvent(BuildingId.Sawmill, BuildingType.Economic, 2));
        // A higher level on another kind of building must not move the goal, which stays at 2.
        _world.Events.DispatchEvent(new BuildingLevelChangedEvent(BuildingId.Quarry, BuildingType.Economic, 9));
        Assert.Equal(2, open.CurrentAmount);
        _world.Events.DispatchEvent(new BuildingLevelChangedEvent(BuildingId.Sawmill, BuildingType.Economic, 3));
        Assert.True(open.Completed);
        Assert.Equal("Upgrade a Sawmill", open.GetDescription());
    }

    /// <summary>
    /// The event carries no number; on each one the goal takes over the current group size. The
    /// amount can therefore fall from 6 to 4, and it is not capped at the required 10.
    /// </summary>
    [Fact]
    public void Raising_units_follows_the_player_group_size_up_and_down()
    {
        var goal = _world.Start(_world.Goal<NecromanceUnitsInSandbox>(10));
        _world.SetPlayerUnits(6);
        _world.Events.DispatchEvent(new PlayerUnitReviedEvent());
        Assert.Equal(6, goal.CurrentAmount);
        _world.SetPlayerUnits(4);
        _world.Events.DispatchEvent(new PlayerUnitReviedEvent());
        Assert.Equal(4, goal.CurrentAmount);
        _world.SetPlayerUnits(11);
        _world.Events.DispatchEvent(new PlayerUnitReviedEvent());
        Assert.True(goal.Completed);
        Assert.Equal(11, goal.CurrentAmount);
    }

    [Fact]
    public void Counting_goals_add_one_per_matching_event()
    {
        // The props goal reads its statistic at start and begins at 1, so a single event completes
        // it below.
        _world.SetStatistic(StatisticType.CountOfClearedProps, 1);
        _world.SetStatistic(StatisticType.CountOfUsingBuilder, 0);
        var clearings = _world.Start(_world.Goal<WaitForKillingAllEnemiesGoal>(2));
        var props = _world.Start(_world.Goal<CountOfGettingResourcesInPropsGoal>(2));
        var builder = _world.Start(_world.Goal<CountOfUseBuilderGoal>(1));
        var collections = _world.Start(_world.Goal<CountOfGettingResourcesInCityGoal>(2));

        _world.Events.DispatchEvent(new AllEnemiesDiedEvent());
        // Counts once for the city collection goal, whatever the amount of 5, and must not move
        // the props goal.
        _world.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Sawmill, CurrencyType.木, 5));
        Assert.False(clearings.Completed);
        Assert.Equal(1, props.CurrentAmount); // from the statistic
        Assert.Equal(1, collections.CurrentAmount);

        _world.Events.DispatchEvent(new AllEnemiesDiedEvent());
        _world.Events.DispatchEvent(new PropsFullCollectedEvent(BuildingId.Tree, CurrencyType.木, 20));
        // The free speed-up is the event that the builder goal counts.
        _world.Events.DispatchEvent(new UseFreeSpeedUpEvent(BuildingId.Sawmill));
        _world.Events.DispatchEvent(new CollectedResourcesInCityEvent(BuildingId.Quarry, CurrencyType.水晶, 5));
        Assert.All(new QuestGoal[] { clearings, props, builder, collections }, g => Assert.True(g.Completed));
    }

    [Fact]
    public void Goals_without_logic_never_complete_and_init_resets_a_shared_goal()
    {
        // Even a required amount of 0, which is met from the outset, must not complete this goal.
        var never = _world.Start(_world.Goal<RestoreUnitsCountGoal>(0));
        Assert.False(never.Completed);
        Assert.False(_world.Start(_world.Goal<NecromanceKnightInBarracksCountGoal>()).Completed);

        var goal = _world.Start(_world.Goal<WaitForKillingAllEnemiesGoal>(1));
        _world.Events.DispatchEvent(new AllEnemiesDiedEvent());
        Assert.True(goal.Completed);
        // Starting the same object again sets the amount to 0, clears the completed flag and makes
        // it listen once more, as the last event shows.
        _world.Start(goal); // brought into play again
        Assert.False(goal.Completed);
        Assert.Equal(0, goal.CurrentAmount);
        _world.Events.DispatchEvent(new AllEnemiesDiedEvent());
        Assert.True(goal.Completed);
    }
}
