/*
 * Runs quest actions against a QuestWorld, whose selector service records its calls as strings and
 * whose event bus the tests listen to. An action works only after injection, done by Injected or,
 * for a quest's own select action, by Quest.Init.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Selectors;

namespace Castellan.Game.Tests.Quests;

public sealed class QuestActionTests : IDisposable
{
    private readonly QuestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Applies the setup before injecting, so the action has its fields set by the time its
    /// dependencies arrive.
    /// </summary>
    private T Injected<T>(Action<T>? setup = null) where T : QuestAction, new()
    {
        var action = Asset.Create<T>();
        setup?.Invoke(action);
        _world.Injector.InjectInto(action);
        return action;
    }

    [Fact]
    public void Select_actions_call_the_selector_service()
    {
        Injected<SelectAnyPropAction>().Execute();
        Injected<SelectEnemyUnitsAction>().Execute();
        Injected<SelectBuildingAction>(a => { a.BuildingId = BuildingId.Sawmill; a.OnlyCenterCamera = true; }).Execute();

        // The recorded calls are compared in order; LastRequest holds the building request because
        // that action ran last.
        Assert.Equal(new[] { "SelectAnyProp", "FindWeakNearbyEnemyGroup no callback", "SelectBuilding Sawmill True" }, _world.Selectors.Calls);
        Assert.Equal(SelectActionType.SelectBuilding, _world.Selectors.LastRequest!.SelectActionType);
        Assert.Equal(BuildingId.Sawmill, _world.Selectors.LastRequest.SelectObject);
    }

    [Fact]
    public void The_battles_button_action_opens_the_right_menu_then_highlights_the_button()
    {
        // Both listeners write to one list, so the order is tested as well: the menu has to be
        // open before its button is highlighted.
        var seen = new List<string>();
        _world.Events.AddListener<OpenRightMenuBuildScreenEvent>(e => seen.Add($"open {e.Open} {e.Animate}"));
        _world.Events.AddListener<SelectOpenBattlesButtonEvent>(_ => seen.Add("select"));
        Injected<SelectBattlesButtonAction>(a => { a.Open = true; a.Animate = false; }).Execute();
        Assert.Equal(new[] { "open True False", "select" }, seen);
    }

    [Fact]
    public void A_quest_injects_its_select_action_when_it_starts()
    {
        var quest = _world.Quest("q", _world.Goal<WaitForKillingAllEnemiesGoal>());
        quest.SelectAction = Asset.Create<SelectAnyPropAction>();
        // No Injected call here; starting the quest has to pass the injector on to its select
        // action.
        quest.Init(_world.Injector);
        quest.SelectAction.Execute();
        Assert.Equal(new[] { "SelectAnyProp" }, _world.Selectors.Calls);
    }
}
