/*
 * Runs the tutorial graph tasks that raise events and checks what their listeners receive. Each
 * test builds or runs a small graph from JSON task text through the shared TutorialRig, where
 * state "S" holds the tasks and "Done" follows once they have ended. Recorders are attached before
 * the graph starts, because the tasks raise their events during the start. Tasks that wait for the
 * player hand out a StepData whose EndAction ends them, and the graph then moves on at its next
 * Update.
 */
using Castellan.Engine.Graphs;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Screens;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Tests.Tutorial;

public sealed class EventActionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a rig and its recorders last for
    /// one test; the Raised calls inside a test share it.
    /// </summary>
    private readonly TutorialRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Runs one task; it must raise exactly one <typeparamref name="T"/> and end at once.</summary>
    private T Raised<T>(string task) where T : Kavrel.AbstractEvent
    {
        // The recorder has to be in place before Run, which already starts the task and so raises
        // the event.
        var events = _rig.Record<T>();
        var graph = _rig.Run(task);
        // The task has ended inside Run, before any Update. Only the Update below takes the graph
        // from "S" to "Done".
        Assert.Equal(ActionStatus.Succeeded, TutorialRig.Task(graph).Status);
        graph.Update();
        Assert.Equal("Done", graph.CurrentState!.Name);
        // Counted after the Update, so a task that raised its event a second time on the way out
        // would fail here too.
        return Assert.Single(events);
    }

    [Fact]
    public void Each_event_action_raises_its_event_from_its_parameters_and_ends()
    {
        Assert.Equal(GameState.GameMode.Battles, Raised<ChangeGameModeEvent>("""{ "task": "ChangeGameModeAction", "params": { "GameMode": "Battles" } }""").GameMode);
        var speedUp = Raised<AddSpeedUpEvent>("""{ "task": "AddSpeedUpAction", "params": { "SpeedUpType": "Building", "SpeedUpId": "_5Minute", "Count": 3 } }""");
        Assert.Equal((SpeedUpType.Building, SpeedUpId._5Minute, 3), (speedUp.SpeedUpType, speedUp.SpeedUpId, speedUp.Count));
        var menu = Raised<BlockBuildingMenuEvent>("""{ "task": "BlockBuildingMenuAction", "params": { "BlockOpening": true, "BlockOnCategory": true } }""");
        // BlockClosing is left out of the JSON and must reach the event as false, while the two
        // flags that were given arrive as true.
        Assert.Equal((true, false, true), (menu.BLockOpening, menu.BlockClosing, menu.BlockOnCategory));
        Assert.True(Raised<BlockCollectingRewardOnQuestScreenEvent>("""{ "task": "BlockCollectingRewardOnQuestScreenAction", "params": { "Block": true } }""").Block);
        Assert.True(Raised<BlockUserDoingsEvent>("""{ "task": "BlockUserDoingsAction", "params": { "Block": true } }""").Block);
        Assert.Equal(GameScreen.GameScreenId.QuestScreen, Raised<HideGameScreenEvent>("""{ "task": "HideGameScreenAction", "params": { "GameScreenId": "QuestScreen" } }""").GameScreenId);
        Assert.True(Raised<HideRightButtonPanelEvent>("""{ "task": "HideRightPanelButtonAction", "params": { "Hide": true } }""").Hide);
        Assert.Equal(GameScreen.GameScreenId.BuildScreen, Raised<InitGameScreenEvent>("""{ "task": "InitGameScreenAction", "params": { "GameScreenId": "BuildScreen" } }""").GameScreenId);
        // The task name and the event name put the two words in a different order. Content has to
        // use the task's spelling, since that is the name looked up from the JSON.
        Assert.True(Raised<MinimizeMaximizeQuestPanelEvent>("""{ "task": "MaximiseMinimizeQuestPanelAction", "params": { "Minimize": true } }""").Minimize);
        var select = Raised<SelectBuildingInBuildingMenuEvent>("""{ "task": "SelectBuildingInBuildingMenuAction", "params": { "BuildingId": "Barracks", "OpenBuildMenu": true } }""");
        // The JSON parameter OpenBuildMenu fills the event member OpenBuildingMenu, so renaming
        // either one alone breaks this pairing.
        Assert.Equal((BuildingId.Barracks, true), (select.BuildingId, select.OpenBuildingMenu));
        var item = Raised<SelectSpeedUpItemEvent>("""{ "task": "SelectSpeedUpItemAction", "params": { "SpeedUpType": "General", "SpeedUpId": "_10Minute", "Select": true } }""");
        Assert.Equal((SpeedUpType.General, SpeedUpId._10Minute, true), (item.SpeedUpType, item.SpeedUpId, item.Select));
        // Rich text goes through unchanged; the notice always asks for three seconds.
        var notice = Raised<TopNotificationEvent>("""{ "task": "ShowTopNotificationAction", "params": { "NotificationText": "<color=#FFD700>建造</color> 兵营" } }""");
        Assert.Equal(("<color=#FFD700>建造</color> 兵营", 3.0f), (notice.NotificationText, notice.Time));
    }

    [Fact]
    public void The_quest_group_variable_is_read_when_the_task_starts()
    {
        var events = _rig.Record<InitializeQuestGroupListEvent>();
        // Graph, unlike Run, leaves the graph unstarted, which gives the test room to set the
        // variable first.
        var graph = _rig.Graph("""{ "task": "InitializeQuestGroupAction", "params": { "QuestGroupList": { "var": "Quests" } } }""",
            """[ { "name": "Quests", "type": "QuestGroupList" } ]""");
        var first = new QuestGroupList();
        graph.Variables.SetValue("Quests", first);
        graph.Start();
        // Replacing the value after the start must not reach the event. Both lists are empty, so
        // the check below compares references to tell them apart.
        graph.Variables.SetValue("Quests", new QuestGroupList());

        Assert.Same(first, Assert.Single(events).QuestGroupList);
    }

    [Fact]
    public void A_step_that_waits_for_the_click_ends_only_when_the_interface_calls_back()
    {
        var events = _rig.Record<SelectQuestPanelButtonEvent>();
        var graph = _rig.Run("""{ "task": "SelectOpenQuestButtonAction", "params": { "Order": 2, "WaitForClick": true } }""");
        var step = Assert.Single(events).StepData;
        // The Order parameter travels as the step's argument, which the receiver uses to know
        // which button is meant.
        Assert.Equal(2, step.StepArgData);
        // An Update without a click leaves the task running, and so the graph stays in "S".
        graph.Update();
        Assert.Equal("S", graph.CurrentState!.Name);

        // Stands in for the interface reporting the click. It ends the task, but the state changes
        // only at the following Update.
        step.EndAction!();
        graph.Update();
        Assert.Equal("Done", graph.CurrentState!.Name);
    }

    [Fact]
    public void A_step_that_does_not_wait_sends_no_end_except_the_main_quest_whose_late_end_does_nothing()
    {
        var menu = _rig.Record<SelectOpenBuildMenuButtonEvent>();
        var quest = _rig.Record<SelectMainQuestEvent>();
        // Both tasks sit in one state and neither sets WaitForClick, so both must have ended by
        // the time Run returns.
        var graph = _rig.Run("""
            { "task": "SelectOpenBuildMenuButtonAction", "params": { "SelectionText": "打开建造菜单" } },
            { "task": "SelectMainQuestInQuestPopupAction", "params": { "Select": true } }
            """);
        var build = Assert.Single(menu);
        Assert.Equal("打开建造菜单", build.SelectionText);
        // With nothing to wait for there is no callback, so a receiver of this event has to allow
        // for a null EndAction.
        Assert.Null(build.StepData.EndAction);
        Assert.Null(build.StepData.StepArgData);
        var main = Assert.Single(quest).StepData;
        // The argument is a bool array whose order matters: Select was given as true, and the
        // second slot stays false because nothing set it.
        Assert.Equal(new[] { true, false }, (bool[])main.StepArgData!);
        Assert.All(graph.GetState("S")!.Tasks, t => Assert.Equal(ActionStatus.Succeeded, t.Status));

        main.EndAction!(); // the player presses the quest later: nothing more happens
        // Index 1 is the second task of the state, the main quest one, whose callback was just
        // called after its end.
        Assert.Equal(ActionStatus.Succeeded, TutorialRig.Task(graph, 1).Status);
    }

    [Fact]
    public void An_end_handed_out_by_an_earlier_run_does_not_end_the_next_run()
    {
        var quest = _rig.Record<SelectMainQuestEvent>();
        var graph = _rig.Run("""{ "task": "SelectMainQuestInQuestPopupAction", "params": { "WaitForClick": true, "BlockClosing": true } }""");
        graph.EnterState("S"); // the state is entered again while the first run waits
        // Each entry raises its own event, so there are two StepData objects, one for each run of
        // the same task.
        Assert.Equal(2, quest.Count);

        // The callback of the first run is out of date. If it only ended the task without checking
        // the run, the second run would stop here.
        quest[0].StepData.EndAction!();
        Assert.Equal(ActionStatus.Running, TutorialRig.Task(graph).Status);
        quest[1].StepData.EndAction!();
        Assert.Equal(ActionStatus.Succeeded, TutorialRig.Task(graph).Status);
    }

    [Fact]
    public void Without_a_listener_a_waiting_step_keeps_the_graph_in_its_state()
    {
        // No recorder is attached, so nobody receives the step or can call its EndAction. The task
        // must neither fail nor end by itself.
        var graph = _rig.Run("""{ "task": "SelectOpenQuestButtonAction", "params": { "Order": 1, "WaitForClick": true } }""");
        for (var i = 0; i < 10; i++) graph.Update();
        Assert.Equal("S", graph.CurrentState!.Name);
    }

    [Fact]
    public void A_steps_notice_asks_to_stay_while_the_step_waits_and_no_longer()
    {
        var notices = _rig.Record<TopNotificationEvent>();
        var graph = _rig.Run("""
            { "task": "ShowTopNotificationAction", "params": { "NotificationText": "移动摇杆" } },
            { "task": "WaitForJoystickMovingAction" }
            """);
        // KeepWhile is a question the notice's receiver can ask repeatedly. It is fetched once
        // here and asked at three moments.
        var keep = Assert.Single(notices).KeepWhile!;
        graph.Update();
        Assert.True(keep());

        // The joystick event is a static delegate that the waiting task has subscribed to. Without
        // a subscriber it would be null and this call would throw.
        Castellan.Game.Battle.ControlEvents.JoystickMoveEvent!(new System.Numerics.Vector2(1, 0));
        Assert.False(keep()); // every task of the step has ended
        // The answer turned false before this Update, so it follows the tasks' status and does not
        // depend on the graph leaving "S".
        graph.Update();
        Assert.Equal("Done", graph.CurrentState!.Name);
        Assert.False(keep());
    }
}
