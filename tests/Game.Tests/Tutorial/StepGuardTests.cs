/*
 * Checks guard tasks that let a tutorial step move on when its goal has already been reached. Each
 * graph puts a guard ahead of a joystick wait that would otherwise hold the step, so the name of
 * the current state tells whether the guard let it go. Tests change the quest objects directly,
 * either before the graph starts or between updates.
 */
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Tests.Tutorial;

public sealed class StepGuardTests : IDisposable
{
    private readonly TutorialRig _rig = new();

    /// <summary>
    /// Field initializers run before this body, so _quest is already set although it is declared
    /// below. Registering it makes the asset path in the JSON lead to this very object, whose flags
    /// the tests then change.
    /// </summary>
    public StepGuardTests()
    {
        Resources.Register("Defs/Quests/guarded", _quest);
    }

    private readonly Quest _quest = new() { ID = "guarded" };

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The guard must come first: tasks start in order, and only then can it leave before the
    /// notification and the wait begin.
    /// </summary>
    private const string Guarded = """
        { "task": "SkipStepWhenQuestDoneAction", "params": { "Quest": { "asset": "Defs/Quests/guarded" } } },
        { "task": "ShowTopNotificationAction", "params": { "NotificationText": "完成任务" } },
        { "task": "WaitForJoystickMovingAction" }
        """;

    [Fact]
    public void A_step_whose_outcome_holds_when_it_starts_goes_on_before_its_other_tasks_start()
    {
        _quest.IsCompleted = true;
        var notices = _rig.Record<TopNotificationEvent>();
        var graph = _rig.Run(Guarded);

        Assert.Equal("Done", graph.CurrentState!.Name);
        Assert.Empty(notices);
        // No handler on the joystick event means that the wait was never started, not merely
        // stopped again.
        Assert.Null(ControlEvents.JoystickMoveEvent);
    }

    [Fact]
    public void A_guard_goes_on_when_the_outcome_comes_while_the_step_waits_and_never_holds_a_step_that_is_done()
    {
        var graph = _rig.Run(Guarded);
        graph.Update();
        Assert.Equal("S", graph.CurrentState!.Name);
        _quest.IsCompleted = true;
        graph.Update();
        Assert.Equal("Done", graph.CurrentState!.Name);

        // The opposite case: the quest stays open, so the guard is still waiting when the joystick
        // move ends the wait. The step must go on all the same.
        _quest.IsCompleted = false;
        var other = _rig.Run(Guarded);
        ControlEvents.JoystickMoveEvent!(new System.Numerics.Vector2(1, 0));
        other.Update();
        other.Update();
        Assert.Equal("Done", other.CurrentState!.Name);
    }

    [Fact]
    public void A_guard_with_a_state_name_goes_there()
    {
        _quest.IsCompleted = true;
        var definition = GraphLoader.Load("""
            { "name": "Back", "states": [
              { "name": "Build", "tasks": [ { "task": "WaitForJoystickMovingAction" } ] },
              { "name": "S", "next": "Done", "tasks": [
                { "task": "SkipStepWhenQuestDoneAction", "params": { "Quest": { "asset": "Defs/Quests/guarded" }, "StateName": "Build" } },
                { "task": "WaitForJoystickMovingAction" } ] },
              { "name": "Done" } ] }
            """, _rig.Registry).Definition!;
        var graph = definition.Instantiate();
        // This graph is instantiated by hand to enter at S, so its tasks are injected here as a
        // state is entered.
        graph.StateEntered += s => { foreach (var t in s.Graph.GetAllTasks()) _rig.Injector.InjectInto(t); };
        graph.EnterState("S");
        // The guard's StateName wins over the state's own next, which would have led to Done.
        Assert.Equal("Build", graph.CurrentState!.Name);
    }

    /// <summary>
    /// The columns are collected quests, the Count parameter and whether the step goes on. The list
    /// holds two quests, so with Count 0 one collected is too few and two are enough.
    /// </summary>
    public static TheoryData<int, int, bool> Collections => new()
    {
        { 0, 1, false },
        { 1, 1, true },
        { 1, 0, false }, // 0 asks for all of them
        { 2, 0, true },
    };

    [Theory, MemberData(nameof(Collections))]
    public void The_collected_quests_guard_counts_the_collected_quests_of_its_list(int collected, int count, bool goesOn)
    {
        var quests = new[] { new Quest { ID = "a" }, new Quest { ID = "b" } };
        for (var i = 0; i < collected; i++) quests[i].IsCollected = true;
        var list = new QuestGroupList();
        var group = new QuestGroup();
        group.Quests.AddRange(quests);
        list.QuestGroups.Add(group);
        // With two dollar signs only {{count}} is filled in, and the single braces remain JSON.
        var graph = _rig.Graph($$"""
            { "task": "SkipStepWhenQuestsCollectedAction", "params": { "QuestGroupList": { "var": "Quests" }, "Count": {{count}} } },
            { "task": "WaitForJoystickMovingAction" }
            """, """[ { "name": "Quests", "type": "QuestGroupList" } ]""");
        graph.Variables.SetValue("Quests", list);
        graph.Start();
        Assert.Equal(goesOn ? "Done" : "S", graph.CurrentState!.Name);
    }
}
