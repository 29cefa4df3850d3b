/*
 * Drives ActionUpdater by hand: Run calls Update a given number of times, and one call stands for
 * one frame. xUnit builds a new instance of this class per test, so a test starts with its own
 * updater and its counter at the beginning. The registered callbacks note what they did in a local
 * list or count, which is then compared with the exact order or number expected.
 */
namespace Kavrel.Tests;

public class ActionUpdaterTests
{
    private readonly ActionUpdater _updater = new();

    private void Run(int updates)
    {
        for (int i = 0; i < updates; i++) _updater.Update();
    }

    [Fact]
    public void Sampling_counts_from_the_updaters_first_update_not_from_registration()
    {
        var frames = new List<int>();
        int frame = 0;
        _updater.EveryFrame(() => frame++);
        Run(1);                                   // counter 1
        _updater.EveryNthFrame(3, () => frames.Add(frame));
        _updater.EveryNthFrame(0, () => frames.Add(-1));
        _updater.EveryNthFrame(-2, () => frames.Add(100 + frame));
        Run(8);                                   // counters 2..9
        // The every-frame action was registered first, so frame already equals the counter when
        // the sampled ones run. Interval 3 hits counters 3, 6 and 9; -2 acts like 2 and hits 2, 4,
        // 6 and 8; 0 never runs. At counter 6 both run, in registration order: 6, then 106.
        Assert.Equal(new[] { 102, 3, 104, 6, 106, 108, 9 }, frames);
    }

    [Fact]
    public void Removing_a_pending_action_stops_it_before_it_ever_runs()
    {
        int calls = 0;
        Action action = () => calls++;
        _updater.EveryFrame(action);
        _updater.RemoveFrameAction(action);
        Run(3);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void An_action_removing_itself_finishes_this_pass_and_is_gone_next()
    {
        var calls = new List<string>();
        Action? self = null;
        // The lambda captures the variable, not its value, so by the time it runs self holds the
        // very delegate that was registered.
        self = () => { calls.Add("self"); _updater.RemoveFrameAction(self!); };
        _updater.EveryFrame(self);
        _updater.EveryFrame(() => calls.Add("other"));
        Run(2);
        Assert.Equal(new[] { "self", "other", "other" }, calls);
    }

    [Fact]
    public void A_repeating_error_is_logged_once_per_distinct_message_and_others_keep_running()
    {
        using var log = new LogCapture();
        // Captured by the throwing action, so assigning it later changes the text of the
        // exceptions that follow.
        string message = "first";
        int others = 0;
        _updater.EveryFrame(() => throw new InvalidOperationException(message));
        _updater.EveryFrame(() => others++);
        Run(3);
        message = "second";
        Run(2);
        Assert.Equal(5, others);
        // Five throws with two different texts give two log entries.
        Assert.Equal(2, log.Errors.Count());
        Assert.StartsWith("<color=aqua>Kavrel.ActionUpdater.Update : Error when invoking action on update() - System.InvalidOperationException: first",
            log.Errors.First());
    }

    [Fact]
    public void Reset_clears_everything_at_the_end_of_the_next_update()
    {
        int calls = 0;
        _updater.EveryFrame(() => calls++);
        _updater.Reset();
        Run(3);
        // Reset comes before the first update, yet that update still runs the action; the clearing
        // at its end leaves nothing for the other two.
        Assert.Equal(1, calls);
    }

    private sealed class Recorder(List<string> into) : ActionBatch
    {
        public override void Run(int row, object owner)
        {
            // Noted before the throw, so a failing entry still shows up in each pass it takes part
            // in.
            into.Add($"{owner}@{row}");
            if (owner is "boom") throw new InvalidOperationException("boom");
        }
    }

    [Theory]
    [InlineData(2)]    // removals compared one by one
    [InlineData(12)]   // many at once: looked up
    public void Batch_entries_run_in_turn_with_the_actions_and_go_for_their_owner_alone(int removed)
    {
        using var log = new LogCapture();
        var calls = new List<string>();
        var batch = new Recorder(calls);
        var other = new Recorder(calls);
        var gone = Enumerable.Range(0, removed).Select(i => $"gone{i}").ToArray();
        _updater.EveryFrame(() => calls.Add("first"));
        for (int i = 0; i < removed; i++) _updater.EveryNthFrame(1, batch, i, gone[i]);
        _updater.EveryNthFrame(1, batch, 7, "a");
        _updater.EveryNthFrame(2, batch, 8, "b");
        _updater.EveryNthFrame(1, other, 9, "a");    // another batch's entry for the same owner stays
        _updater.EveryNthFrame(1, batch, 3, "boom");
        _updater.EveryFrame(() => calls.Add("last"));
        Run(1);
        foreach (var owner in gone) _updater.RemoveFrameAction(batch, owner);
        _updater.EveryNthFrame(1, batch, 5, "late");
        _updater.RemoveFrameAction(batch, "late");   // pending: never runs
        calls.Clear();
        Run(2);
        // These are counters 2 and 3, so the entry with interval 2 appears in the first pass only.
        Assert.Equal(new[] { "first", "a@7", "b@8", "a@9", "boom@3", "last", "first", "a@7", "a@9", "boom@3", "last" }, calls);
        // The boom entry throws in three updates, but with the same message.
        Assert.Single(log.Errors);
    }
}
