/*
 * Checks when a handler completes a task that watches an integer or a flag. A test builds a task
 * around a trackable value, adds it to a TaskHandler and then assigns the value; the assignment
 * triggers the check, and adding the task does not. Callbacks on the task count what was reported.
 * The last test covers the trackable's own constructor callback.
 */
using Castellan.Engine;
using Castellan.Game.Selectors;
using Castellan.Game.Tasks;
using Castellan.Game.Tasks.TaskModule;

namespace Castellan.Game.Tests.Tutorial;

public sealed class TaskHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null additional means no comparison is given, which selects the handler's default rule.
    /// </summary>
    private static GameTask CounterTask(TrackableInt counter, int target, object? additional) =>
        new(7, typeof(TrackableInt), GameTaskType.Main, counter, target, "label", "count things",
            new TaskReward(), new SelectAction(SelectActionType.SelectUI), additional);

    /// <summary>
    /// Both comparisons include the target itself, so 5 against 5 completes either way. Without a
    /// comparison the value must reach the target, as 4 does for 3 and 2 does not. A value outside
    /// the enum does not complete the task even when both numbers are equal.
    /// </summary>
    public static TheoryData<VarComparsionType?, int, int, bool> CounterCases => new()
    {
        { VarComparsionType.Smaller, 5, 5, true },
        { VarComparsionType.Smaller, 5, 2, true },
        { VarComparsionType.Smaller, 5, 6, false },
        { VarComparsionType.Larger, 5, 5, true },
        { VarComparsionType.Larger, 5, 4, false },
        { (VarComparsionType)9, 5, 5, false },
        { null, 3, 3, true },
        { null, 3, 4, true },
        { null, 3, 2, false },
    };

    [Theory]
    [MemberData(nameof(CounterCases))]
    public void ACounterTaskCompletesWhenItsComparisonHolds(VarComparsionType? comparison,
        int target, int value, bool completes)
    {
        // The start value of 100 already satisfies Larger than 5, yet the row that sets 4 must
        // stay open: only the value present at a change counts.
        var counter = new TrackableInt(100);
        var additional = comparison is { } c
            ? new TrackableIntAdditionalData(DisplayVarType.Single, c) : null;
        var task = CounterTask(counter, target, additional);
        int completions = 0;
        task.OnCompleted = _ => completions++;
        new TaskHandler().AddTask(task);

        counter.Value = value;

        Assert.Equal(completes, task.IsCompleted);
        Assert.Equal(completes ? 1 : 0, completions);
    }

    [Fact]
    public void CompletionRaisesTheStaticEventLogsAndStopsWatching()
    {
        var counter = new TrackableInt(0);
        var task = CounterTask(counter, 3, null);
        int changes = 0, completions = 0, global = 0;
        task.OnChanged = _ => changes++;
        task.OnCompleted = _ => completions++;
        // The event is static and is assigned here, not added to, so this handler replaces any
        // that was set before.
        TaskSystemEvents.TaskCompletedEvent = t => { Assert.Same(task, t); global++; };
        new TaskHandler().AddTask(task);

        // The 1 is a change only; the 3 is a second change and completes the task. The 0 and 5
        // come after the handler has let go, so the totals stay at two changes and one completion.
        counter.Value = 1;
        counter.Value = 3;
        counter.Value = 0;
        counter.Value = 5;

        Assert.Equal((2, 1, 1), (changes, completions, global));
        Assert.Null(counter.OnChanged);
        Assert.Contains(_host.LogSink.Entries, e => e.Message == "Task completed: count things");
    }

    [Fact]
    public void ATaskWhoseCounterAlreadyHoldsTheTargetCompletesOnlyAtTheNextChange()
    {
        var counter = new TrackableInt(10);
        var task = CounterTask(counter, 3, null);
        new TaskHandler().AddTask(task);
        Assert.False(task.IsCompleted);

        // Assigning the same number still counts as a change, which is what completes the task
        // here.
        counter.Value = 10;

        Assert.True(task.IsCompleted);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AFlagTaskCompletesWhenTheFlagEqualsTheTarget(bool value, bool completes)
    {
        // The flag starts at the opposite value, so the assignment is a real change in both cases.
        // In the false case it starts equal to the target and still does not complete.
        var flag = new TrackableBool(!value);
        var task = new GameTask(1, typeof(TrackableBool), GameTaskType.Side, flag, true, "l", "d", new TaskReward(),
            new SelectAction(SelectActionType.SelectUI), null);
        new TaskHandler().AddTask(task);

        flag.Value = value;

        Assert.Equal(completes, task.IsCompleted);
    }

    [Fact]
    public void ATrackableBuiltWithACallbackCallsItOnce()
    {
        // The callback runs during construction, before any value is assigned.
        int calls = 0;
        var counter = new TrackableInt(4, () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal("4", counter.ToString());
    }
}
