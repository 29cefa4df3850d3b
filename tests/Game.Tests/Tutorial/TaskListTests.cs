/*
 * Checks the army and slay tasks that a TaskListHolder creates, and how a TaskManager keeps them.
 * The units are bare components put straight into the groups, and the tests dispatch the battle
 * events themselves to make the holder count again. A journal records the manager's added and
 * removed events. Completing a task and collecting it are separate steps, and the army test
 * follows both to the end.
 */
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Selectors;
using Castellan.Game.Tasks;
using Castellan.Game.Tasks.TaskModule;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Tutorial;

public sealed class TaskListTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly EventDispatcher _events = new();
    private readonly Injector _injector = new(typeof(InjectAttribute));
    private readonly GroupController _player;
    private readonly GroupManager _groups;
    private readonly TaskManager _tasks = new();
    private readonly TaskListHolder _holder = new();
    private readonly List<AbstractEvent> _journal = new();

    /// <summary>
    /// The order matters: the dispatcher, player and groups are mapped before anything is injected,
    /// and the manager is injected and mapped before the holder, which works through it.
    /// </summary>
    public TaskListTests()
    {
        _player = SceneObject.CreateTemplate("Player").AddComponent<GroupController>();
        _groups = SceneObject.CreateTemplate("Groups").AddComponent<GroupManager>();
        _injector.MapObject<IEventDispatcher>(_events);
        _injector.MapObject(_player);
        _injector.MapObject(_groups);
        _injector.InjectInto(_tasks);
        _injector.MapObject(_tasks);
        _injector.InjectInto(_holder);
        _events.AddListener<TaskAddedEvent>(_journal.Add);
        _events.AddListener<TaskRemovedEvent>(_journal.Add);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds units directly to the list without raising an event, so a counter does not notice them
    /// until the test dispatches one.
    /// </summary>
    private static void AddUnits(GroupController group, int count)
    {
        for (int i = 0; i < count; i++)
            group.UnitController.Add(SceneObject.CreateTemplate("Unit").AddComponent<UnitController>());
    }

    private GroupController EnemyGroup(int units)
    {
        var group = SceneObject.CreateTemplate("Enemies").AddComponent<GroupController>();
        AddUnits(group, units);
        // The group is registered by hand in the manager's own list, since the slay task finds its
        // enemies through the manager and not through the scene.
        _groups._groupControllers.Add(group);
        return group;
    }

    /// <summary>
    /// Starts with 3 units and adds 7 to reach the target of 10. Completion must run only the first
    /// step end; the second waits for collection.
    /// </summary>
    [Fact]
    public void TheArmyTaskCompletesAtTenUnitsAndLeavesTheManagerOnlyWhenCollected()
    {
        AddUnits(_player, 3);
        int completedEnds = 0, collectedEnds = 0;
        var returned = _holder.AddGrowArmyTask(new StepData(() => completedEnds++), new StepData(() => collectedEnds++));
        var task = _tasks.GetTask(0)!;
        Assert.NotNull(returned);
        Assert.Equal(("Main Quest", "将您的军队增加到 60 个单位。", 10), (task.Label, task.Description, (int)task.TargetTrackableValue));
        Assert.Equal(new[] { (CurrencyType.水晶, 100L), (CurrencyType.木, 100L) },
            task.TaskReward.CurrencieRewards.Select(r => (r.CurrencyType, r.Value)));
        Assert.Equal(SelectActionType.FindWeakNearbyEnemyGroup, task.SelectAction.SelectActionType);
        Assert.Same(task, Assert.IsType<TaskAddedEvent>(Assert.Single(_journal)).GameTask);

        AddUnits(_player, 7);
        // The added units count only once this event makes the holder read the player's group
        // again.
        _events.DispatchEvent(new PlayerUnitReviedEvent());

        Assert.True(task.IsCompleted);
        Assert.Equal(1, completedEnds);
        // The holder drops its counter on completion, while the manager still keeps the task so
        // that its reward can be collected.
        Assert.Null(_holder.PlayerUnitsCount);
        Assert.Single(_tasks.GetTasks());
        Assert.DoesNotContain(_journal, e => e is TaskRemovedEvent);

        // Collecting is done by calling the delegate that was set on the task; this is what
        // removes it from the manager and raises the removed event.
        task.OnCollected!(task);

        Assert.Equal(1, collectedEnds);
        Assert.Empty(_tasks.GetTasks());
        Assert.IsType<TaskRemovedEvent>(_journal.Last());
    }

    [Fact]
    public void TheSlayTaskCountsLivingEnemiesDownAsTheyDie()
    {
        var group = EnemyGroup(2);
        int completedEnds = 0;
        _holder.AddSlayRemainingUnitsTask(new StepData(() => completedEnds++), null);
        var task = _tasks.GetTask(1)!;
        Assert.Equal(2, _holder.EnemiesCount!.Value);
        var data = Assert.IsType<TrackableIntAdditionalData>(task.AdditionalData);
        Assert.Equal((DisplayVarType.Single, VarComparsionType.Smaller), (data.DisplayVarType, data.VarComparsionType));
        Assert.Equal(new[] { (CurrencyType.水晶, 250L), (CurrencyType.木, 250L) },
            task.TaskReward.CurrencieRewards.Select(r => (r.CurrencyType, r.Value)));
        Assert.Contains("Slay the remaining units.", _host.LogSink.Messages(LogLevel.Info));

        // The flag must be set before the event, because the holder recounts the living units when
        // it arrives: 2 becomes 1, and the second death brings it to 0. The event itself carries
        // only a default value.
        group.UnitController[0].IsDied = true;
        _events.DispatchEvent(new EnemyUnitDiedEvent(default));
        Assert.Equal((1, false), (_holder.EnemiesCount!.Value, task.IsCompleted));

        group.UnitController[1].IsDied = true;
        _events.DispatchEvent(new EnemyUnitDiedEvent(default));
        Assert.True(task.IsCompleted);
        Assert.Equal(1, completedEnds);
        Assert.Null(_holder.EnemiesCount);
    }

    /// <summary>
    /// With no enemies the count is already at its goal when the task is added, but completion
    /// waits for the next event. Passing null for both steps is allowed and must not disturb the
    /// completion.
    /// </summary>
    [Fact]
    public void TheSlayTaskWithNoLivingEnemiesStartsAtZeroAndCompletesAtTheNextChange()
    {
        _holder.AddSlayRemainingUnitsTask(null, null);
        var task = _tasks.GetTask(1)!;
        Assert.Equal(0, _holder.EnemiesCount!.Value);
        Assert.False(task.IsCompleted);

        _events.DispatchEvent(new EnemyUnitDiedEvent(default));

        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void ATaskIdAlreadyKeptIsRefused()
    {
        // Both tasks share id 4 and differ only in their label, which shows which one was kept.
        GameTask Task(string label) => new(4, typeof(TrackableBool), GameTaskType.Side, new TrackableBool(false), true,
            label, "d", new TaskReward(), new SelectAction(SelectActionType.SelectUI), null);
        _tasks.AddTask(Task("first"));

        _tasks.AddTask(Task("second"));

        Assert.Equal("first", _tasks.GetTask(4)!.Label);
        // One journal entry for two calls: the refused task is reported as an error and raises no
        // added event.
        Assert.Single(_journal);
        Assert.Contains(_host.LogSink.Errors, m => m.Contains("already a task with id 4"));
    }
}
