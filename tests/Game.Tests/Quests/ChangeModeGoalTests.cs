/*
 * Checks that a goal for the Battles mode ignores a switch to InCity, adds one for each switch to
 * Battles and completes at its required amount of 2.
 */
using Castellan.Game.Core;
using Castellan.Game.Quests.QuestModule;

namespace Castellan.Game.Tests.Quests;

public sealed class ChangeModeGoalTests : IDisposable
{
    private readonly QuestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_mode_goal_counts_only_switches_to_its_mode()
    {
        var goal = _world.Start(_world.Goal<ChangeModeGoal>(2, g => g.GameMode = GameState.GameMode.Battles));
        _world.Events.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.InCity));
        _world.Events.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        Assert.Equal(1, goal.CurrentAmount);
        _world.Events.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        // The third Battles switch comes after completion and must leave the amount at 2.
        _world.Events.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        Assert.True(goal.Completed);
        Assert.Equal(2, goal.CurrentAmount);
    }
}
