/*
 * Checks how quest groups enter and leave play, and how a quest loads, completes, is collected and
 * is saved. Tests that go through the manager write any save records first, then take a manager
 * from QuestWorld, then dispatch InitializeQuestGroupListEvent, because the manager has to be
 * listening when the list arrives. The others call Init or Load on a quest directly. Goals are
 * moved by dispatched events such as AllEnemiesDiedEvent, and the results are read from the
 * manager, the quest objects and the save file.
 */
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;

namespace Castellan.Game.Tests.Quests;

public sealed class QuestManagerTests : IDisposable
{
    private readonly QuestWorld _world = new();
    private int _groupsAdded;

    /// <summary>
    /// xUnit makes a new instance for each test, so the count starts at zero and the listener is in
    /// place before a test can dispatch a list.
    /// </summary>
    public QuestManagerTests() => _world.Events.AddListener<QuestGroupAddedEvent>(_ => _groupsAdded++);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The goal keeps the default required amount of 1, so a single AllEnemiesDiedEvent completes
    /// the quest, provided it has been started and is listening.
    /// </summary>
    private Quest KillQuest(string id) => _world.Quest(id, _world.Goal<WaitForKillingAllEnemiesGoal>());

    /// <summary>
    /// Reads the stored record instead of the quest in memory, so the assertions prove that the
    /// flags were really written.
    /// </summary>
    private static Dictionary<string, object> Record(Quest q) => SaveSystem.Load<Dictionary<string, object>>("Quest_" + q.ID);

    [Fact]
    public void A_group_skips_the_quests_already_completed_and_collected()
    {
        QuestWorld.SaveRecord("q1", true, true);
        QuestWorld.SaveRecord("q2", true, true);
        var quests = new[] { KillQuest("q1"), KillQuest("q2"), KillQuest("q3"), KillQuest("q4") };
        var group = _world.Group(false, quests);
        var manager = _world.Manager();

        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(_world.List(group)));

        // The two finished quests do not count against the group: it stands at index 0 with q3 as
        // its current quest, and index 1 is null because only one group is in play.
        Assert.Same(group, manager.GetQuestGroup(0));
        Assert.Null(manager.GetQuestGroup(1));
        Assert.Same(quests[2], group.GetCurrentQuest());
        // A skipped quest cannot be found by its ID although it is still in the group's list,
        // while q4 is found before its turn has come.
        Assert.Null(manager.GetQuestByID("q1"));
        Assert.Same(quests[3], manager.GetQuestByID("q4"));
        Assert.Null(manager.GetQuestByID("nope"));
        Assert.Equal(1, _groupsAdded);
    }

    [Fact]
    public void A_finished_group_is_not_put_in_play_but_the_list_still_announces_itself_once()
    {
        QuestWorld.SaveRecord("done", true, true);
        var finished = _world.Group(false, KillQuest("done"));
        var open = _world.Group(false, KillQuest("open"));
        var manager = _world.Manager();

        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(_world.List(finished, open)));

        Assert.Equal(new[] { open }, manager.GetQuestGroups());
        Assert.Null(manager.GetQuestByID("done"));
        // The event is counted per list, not per group: two groups in one list give one
        // announcement.
        Assert.Equal(1, _groupsAdded);
    }

    [Fact]
    public void A_group_already_in_play_is_not_added_again_and_keeps_its_progress()
    {
        var quests = new[] { KillQuest("a1"), KillQuest("a2") };
        var group = _world.Group(false, quests);
        var manager = _world.Manager();
        var list = _world.List(group);
        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(list));
        group.SwitchToNextQuest(); // the screens moved on past a collected quest

        // The first repeat offers only the known group and the second adds one new group beside
        // it. Starting the known group over would put a1 back as the current quest, which the
        // check for quests[1] would catch.
        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(list));
        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(_world.List(group, _world.Group(false, KillQuest("b")))));

        Assert.Equal(2, manager.GetQuestGroups().Count);
        Assert.Same(group, manager.GetQuestGroup(0));
        Assert.Same(quests[1], group.GetCurrentQuest());
        // Three lists were dispatched and each was announced, even the second, which added
        // nothing.
        Assert.Equal(3, _groupsAdded);
    }

    [Fact]
    public void A_group_played_to_its_end_leaves_the_groups_in_play_when_the_next_list_comes()
    {
        var battle = _world.Group(true, KillQuest("fight"));
        var manager = _world.Manager();
        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(_world.List(battle)));
        // The group has one quest, so a single switch takes it past its end.
        battle.SwitchToNextQuest(); // collected in the battle

        var city = _world.Group(false, KillQuest("build"));
        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(_world.List(city)));

        Assert.Equal(new[] { city }, manager.GetQuestGroups());
    }

    [Fact]
    public void A_completed_quest_not_yet_collected_is_in_play_and_collecting_saves_it()
    {
        QuestWorld.SaveRecord("q", true, false);
        var quest = KillQuest("q");
        var manager = _world.Manager();
        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(_world.List(_world.Group(false, quest))));
        var told = 0;
        // The handler is added after the list was dispatched and is still called, because a quest
        // of an untracked group starts only when GetCurrentQuest asks for it.
        quest.OnQuestCompleted += _ => told++;

        var current = manager.GetQuestGroup(0)!.GetCurrentQuest()!;
        Assert.Same(quest, current);
        Assert.True(current.IsCompleted);
        Assert.False(current.IsCollected);
        Assert.Equal(1, told); // a quest loaded as completed still tells and clears its callback
        Assert.Null(current.OnQuestCompleted);

        current.Collect();
        Assert.Equal(true, Record(quest)["IsCollected"]);
        Assert.Equal("q", Record(quest)["ID"]);
    }

    [Fact]
    public void Collecting_a_quest_that_is_not_completed_changes_nothing()
    {
        var quest = KillQuest("q");
        quest.Init(_world.Injector);
        // The kill goal has not been met, so Collect must neither set the flag nor write a record.
        quest.Collect();
        Assert.False(quest.IsCollected);
        Assert.False(SaveSystem.KeyExists("Quest_q"));
    }

    [Fact]
    public void Only_tracked_groups_start_every_quest_at_once()
    {
        var trackedGoal = _world.Goal<WaitForKillingAllEnemiesGoal>();
        // This goal belongs to s1, the first quest of the sequential group; laterGoal belongs to
        // s2, the one after it.
        var secondGoal = _world.Goal<WaitForKillingAllEnemiesGoal>();
        var laterGoal = _world.Goal<WaitForKillingAllEnemiesGoal>();
        var tracked = _world.Group(true, _world.Quest("t1", _world.Goal<WaitForKillingAllEnemiesGoal>()), _world.Quest("t2", trackedGoal));
        var sequential = _world.Group(false, _world.Quest("s1", secondGoal), _world.Quest("s2", laterGoal));
        // The result is not needed, but the manager must exist to receive the list.
        _world.Manager();

        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(_world.List(tracked, sequential)));
        _world.Events.DispatchEvent(new AllEnemiesDiedEvent());

        Assert.True(trackedGoal.Completed); // listening since the group started
        Assert.False(secondGoal.Completed); // its quest was never asked for

        // More than a check: asking for the current quest starts s1, so the next
        // AllEnemiesDiedEvent reaches secondGoal. Without this call the goal would stay deaf to
        // it, as it was to the first event.
        Assert.Equal("s1", sequential.GetCurrentQuest()!.ID);
        _world.Events.DispatchEvent(new AllEnemiesDiedEvent());
        Assert.True(secondGoal.Completed);
        Assert.False(laterGoal.Completed);
    }

    [Fact]
    public void A_quest_completes_when_all_goals_do_telling_its_callback_once_and_saving()
    {
        var kill = _world.Goal<WaitForKillingAllEnemiesGoal>();
        var build = _world.Goal<BuildingGoal>(1, g => g.BuildingId = BuildingId.Sawmill);
        var quest = _world.Quest("q", kill, build);
        var told = new List<Quest>();
        quest.OnQuestCompleted += told.Add;
        quest.Init(_world.Injector);

        _world.Events.DispatchEvent(new AllEnemiesDiedEvent());
        Assert.False(quest.IsCompleted);
        Assert.False(SaveSystem.KeyExists("Quest_q"));

        // The event alone moves the goal; this test registers no sawmill in the building system.
        _world.Events.DispatchEvent(new BuildingBuildedEvent(BuildingId.Sawmill, BuildingType.Economic));
        Assert.True(quest.IsCompleted);
        Assert.Equal(new[] { quest }, told);
        // The callback is cleared once it has been called, which keeps a quest from telling its
        // listeners twice.
        Assert.Null(quest.OnQuestCompleted);
        Assert.Equal(true, Record(quest)["IsCompleted"]);
        Assert.Equal(false, Record(quest)["IsCollected"]);
    }

    [Fact]
    public void A_goal_complete_before_its_quest_listened_is_caught_by_the_check_at_the_end_of_init()
    {
        // The sawmill stands before the quest exists, so no building event reaches the goal. Init
        // has to count what is already there.
        _world.AddBuilding(BuildingId.Sawmill);
        var quest = _world.Quest("q", _world.Goal<BuildingGoal>(1, g => g.BuildingId = BuildingId.Sawmill));
        var told = 0;
        quest.OnQuestCompleted += _ => told++;
        quest.Init(_world.Injector);
        Assert.True(quest.IsCompleted);
        Assert.Equal(1, told);
        quest.Init(_world.Injector); // once only
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_quest_brought_into_play_again_loads_its_saved_flags()
    {
        var quest = KillQuest("q");
        var manager = _world.Manager();
        var list = _world.List(_world.Group(false, quest));
        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(list));
        // Starts the quest. Without this the kill event would pass unheard and Collect would do
        // nothing.
        manager.GetQuestGroup(0)!.GetCurrentQuest();
        _world.Events.DispatchEvent(new AllEnemiesDiedEvent());
        quest.Collect();

        // Next start: the shared definitions are reset and re-read from the save file.
        var next = _world.Manager();
        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(list));
        // The only quest is now saved as completed and collected, so its group counts as finished
        // and stays out of play.
        Assert.Empty(next.GetQuestGroups());
        Assert.Null(next.GetQuestByID("q"));
    }

    [Fact]
    public void An_empty_quest_group_list_is_logged_and_ignored()
    {
        var manager = _world.Manager();
        _world.Events.DispatchEvent(new InitializeQuestGroupListEvent(null!));
        Assert.Empty(manager.GetQuestGroups());
        Assert.Equal(0, _groupsAdded);
        Assert.True(_world.Host.LogSink.Contains("no quest group list"));
    }

    [Fact]
    public void A_damaged_save_record_keeps_the_flags_false()
    {
        // One flag holds text instead of a boolean and the other is missing. Load must leave both
        // false and log the key and the field, not throw.
        SaveSystem.Save("Quest_q", new Dictionary<string, object> { ["ID"] = "q", ["IsCompleted"] = "yes" });
        var quest = KillQuest("q");
        quest.Load();
        Assert.False(quest.IsCompleted);
        Assert.False(quest.IsCollected);
        Assert.True(_world.Host.LogSink.Contains("Quest_q has no boolean \"IsCompleted\""));
    }
}
