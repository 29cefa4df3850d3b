/*
 * Holds StrikeTimers to the timing of the routines, invokes and action sequences it stands in for.
 * Most tests start the same work twice in the same frame, once in the table and once the plain
 * way, record Time.FrameCount in each callback, and compare the records after running the host.
 * Others check what ends a timer: an explicit Stop, or its host going inactive. BattleWorld
 * supplies the host whose frames drive both sides, and xUnit builds a new one for each case and
 * disposes it afterwards.
 */
using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Tests.Battle;

/// <summary>The table of a strike's timed steps lands each step on the frame a routine of its own would.</summary>
public sealed class StrikeTimerTests : IDisposable
{
    private readonly BattleWorld _w = new((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Minimum and maximum are both 1, so exactly one unit is spawned, and it is taken from the end
    /// of the group's list. The position is set afterwards, overriding wherever the spawn put it.
    /// </summary>
    private UnitController Spawn(GroupController group, string kind, Vector2 at)
    {
        var def = new GroupDef { Name = "t", UnitGroup = { _w.Defs.Units.First(u => u.Name == kind) }, MinValueSpawn = new byte[] { 1 }, MaxValueSpawn = new byte[] { 1 } };
        _w.Manager.SpawnUnits(def, group);
        var unit = group.UnitController[^1];
        unit.Transform.Position = new Vector3(at, 0);
        return unit;
    }

    /// <summary>
    /// Checks the condition before each frame, so one that already holds runs no frame. After 400
    /// frames, about 3.3 s at 120 a second, it gives up without failing, so callers must assert the
    /// outcome themselves.
    /// </summary>
    private void FramesUntil(Func<bool> done)
    {
        for (int i = 0; i < 400 && !done(); i++) _w.Host.Frame();
    }

    [Fact]
    public void Melee_strikes_start_no_routine_of_their_own()
    {
        var enemy = Spawn(_w.Manager.SpawnGroupController(), "BigKnight", new Vector2(0.5f, 0));
        var a = Spawn(_w.Player, "Swordsman", new Vector2(0, 0));
        var b = Spawn(_w.Player, "Swordsman", new Vector2(1, 0));
        // Counted after the spawns, so that routines started by spawning do not weigh on the
        // strikes.
        int before = Routines.ActiveCount;
        a.Attack(enemy, enemy.Transform);
        b.Attack(enemy, enemy.Transform);
        enemy.Attack(a, a.Transform);
        // No frame has run since the attacks, so the damage must land inside the Attack calls.
        // This also proves that strikes took place, without which the routine count would mean
        // nothing.
        Assert.True(enemy.Health < enemy.Unit.health && a.Health < a.Unit.health);
        // at most the table's own walker, once for every strike to come
        Assert.InRange(Routines.ActiveCount - before, 0, 1);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f / 120f)]   // exactly one frame: the boundary of the time test
    [InlineData(0.5f)]
    [InlineData(0f)]          // no delay: called at once, inside the call
    public void A_delayed_call_lands_on_the_frame_of_an_invoke_and_ends_with_its_unit(float delay)
    {
        var unit = Spawn(_w.Player, "Swordsman", new Vector2(0, 0));
        _w.Host.Frame();
        int tableFrame = -1, invokeFrame = -1;
        StrikeTimers.After(unit, delay, () => tableFrame = Time.FrameCount);
        unit.Invoke(() => invokeFrame = Time.FrameCount, delay);
        FramesUntil(() => tableFrame >= 0 && invokeFrame >= 0);
        // Both frames start at -1, so without this check the comparison below would pass if
        // neither call ever came.
        Assert.True(invokeFrame >= 0);
        Assert.Equal(invokeFrame, tableFrame);

        // With no delay both calls have already run, which leaves nothing pending to cancel.
        if (delay <= 0f) return;
        // a unit that goes inactive, even for a moment, ends both
        tableFrame = invokeFrame = -1;
        var timer = StrikeTimers.After(unit, delay, () => tableFrame = Time.FrameCount);
        unit.Invoke(() => invokeFrame = Time.FrameCount, delay);
        unit.SceneObject.SetActive(false);
        unit.SceneObject.SetActive(true);
        // Runs 0.1 s past the due time, so a call that was merely held back while the unit was
        // inactive would still show up.
        _w.Host.Seconds(delay + 0.1);
        Assert.Equal((-1, -1), (tableFrame, invokeFrame));
        Assert.False(timer.IsRunning);
    }

    [Theory]
    [InlineData(new[] { 0.1f, 0.1f, 0.1f })]
    [InlineData(new[] { 0f, 0f, 0f })]
    [InlineData(new[] { 1f / 120f, 0.25f, 0.05f })]
    [InlineData(new[] { 0.2f })]                 // delays missing for the later actions count as none
    public void An_animation_plays_its_actions_on_the_frames_of_an_action_sequence(float[] delays)
    {
        var fromTable = new List<int>();
        var fromSequence = new List<int>();
        // Gives four slots, of which the null one records nothing but still takes up its delay, so
        // a full play leaves three entries. The third slot stores its frame negated, which makes a
        // swap with a neighbour visible even when both fall in one frame.
        Action?[] Recorder(List<int> into) => new Action?[] { () => into.Add(Time.FrameCount), null, () => into.Add(-Time.FrameCount), () => into.Add(Time.FrameCount) };
        var timer = StrikeTimers.Play(delays, Recorder(fromTable));
        CoroutineManager.Instance.RunCoroutine(AnimationSequence.StartSequence(delays, Recorder(fromSequence), 1));
        // This holds for the all-zero delays too: the later actions are not all used up inside
        // Play.
        Assert.True(timer.IsRunning);
        FramesUntil(() => fromSequence.Count == 3);
        // One more frame gives a late or surplus action from the table the chance to appear before
        // the lists are compared.
        _w.Host.Frame();
        Assert.Equal(3, fromSequence.Count);
        Assert.Equal(fromSequence, fromTable);
        Assert.False(timer.IsRunning);

        // stopped after its first action, it plays no more
        fromTable.Clear();
        timer = StrikeTimers.Play(delays, Recorder(fromTable));
        StrikeTimers.Stop(ref timer);
        _w.Host.Seconds(1);
        // The single entry is the first action, which ran inside Play before Stop was reached. The
        // second of frames after it outlasts every set of delays above.
        Assert.Single(fromTable);
    }

    [Fact]
    public void Steps_due_in_one_frame_run_in_the_order_they_were_set_whatever_their_times_and_may_stop_one_another()
    {
        var host = new SceneObject("host").AddComponent<Holder>();
        _w.Host.Frame();
        var ran = new List<(string step, int frame)>();
        // Declared ahead of the first step because that step's callback captures the variable. It
        // is assigned further down, well before the callback reads it.
        StrikeTimer third = default;
        // due 0.048 s, 0.045 s, 0.047 s and 0.046 s from here: all in one frame, the first set due last
        StrikeTimers.After(host, 0.048f, () => { ran.Add(("first", Time.FrameCount)); StrikeTimers.Stop(ref third); });
        // Three frames take 0.025 s, so the steps set next fall due at 0.045 to 0.047 s from the
        // start. Frame five ends at about 0.042 s and frame six at 0.05 s, which puts them all,
        // with the first step's 0.048 s, in frame six, or start + 3.
        _w.Host.Frames(3);
        StrikeTimers.After(host, 0.02f, () => ran.Add(("second", Time.FrameCount)));
        third = StrikeTimers.After(host, 0.022f, () => ran.Add(("third", Time.FrameCount)));
        StrikeTimers.Play(new[] { 0.021f }, new Action?[] { () => ran.Add(("animation", Time.FrameCount)), () => ran.Add(("animation", Time.FrameCount)) });
        int start = Time.FrameCount;
        _w.Host.Frames(8);

        // The leading "animation" is Play's first action, run at once in the start frame. "third"
        // is missing because "first", set earlier, stops it within the frame in which both are
        // due.
        Assert.Equal(new[] { "animation", "first", "second", "animation" }, ran.Select(r => r.step));
        Assert.Equal(new[] { start, start + 3, start + 3, start + 3 }, ran.Select(r => r.frame));
        Assert.False(third.IsRunning);
    }

    /// <summary>
    /// A bare component that can own table timers, and whose routines are the yardstick the table
    /// is measured against.
    /// </summary>
    public sealed class Holder : Component
    {
        // a projectile's growth as a routine of its own
        public IEnumerator Grow(float seconds)
        {
            var from = Transform.LocalScale;
            float t = 0f;
            // The scale is written before each yield, so the starting scale shows at t = 0.
            // Halfway through, a start of 0.2 has become 0.6. For zero seconds the loop is
            // skipped, which also avoids dividing by zero.
            while (t < seconds)
            {
                Transform.LocalScale = Vector3.Lerp(from, Vector3.One, t / seconds);
                yield return null;
                t += Time.DeltaTime;
            }
            // The loop ends before t / seconds reaches 1, so the final scale has to be set
            // outright.
            Transform.LocalScale = Vector3.One;
        }

        public IEnumerator AtFrameEnds(Func<bool> step)
        {
            while (step()) yield return WaitEndOfFrame.Instance;
        }

        public IEnumerator CallAfter(float seconds, Action call)
        {
            yield return new WaitSeconds(seconds);
            call();
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f / 120f)]
    [InlineData(0f)]
    public void A_growth_and_a_lifetime_step_as_the_routines_they_replace(float seconds)
    {
        var table = new SceneObject("table").AddComponent<Holder>();
        var routine = new SceneObject("routine").AddComponent<Holder>();
        // Each axis starts from a different value, so an interpolation that mixed up axes or
        // assumed a uniform scale would differ.
        foreach (var h in new[] { table, routine }) h.Transform.LocalScale = new Vector3(0.2f, 0f, 0.5f);
        int tableCalled = -1, routineCalled = -1;
        StrikeTimers.Grow(table, seconds);
        StrikeTimers.AfterWait(table, seconds, () => tableCalled = Time.FrameCount);
        routine.StartRoutine(routine.Grow(seconds));
        routine.StartRoutine(routine.CallAfter(seconds, () => routineCalled = Time.FrameCount));
        // 80 frames are about 0.67 s, enough for the longest case of 0.5 s. Comparing before each
        // frame also covers the state right after the start.
        for (int i = 0; i < 80; i++)
        {
            Assert.Equal(routine.Transform.LocalScale, table.Transform.LocalScale);
            _w.Host.Frame();
        }
        Assert.True(routineCalled > 0);
        Assert.Equal(routineCalled, tableCalled);
        Assert.Equal(Vector3.One, table.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Steps_at_frame_ends_run_as_a_routine_waiting_for_the_end_of_each_frame_and_end_with_their_host(int steps)
    {
        var table = new SceneObject("table").AddComponent<Holder>();
        var routine = new SceneObject("routine").AddComponent<Holder>();
        var fromTable = new List<int>();
        var fromRoutine = new List<int>();
        // Returns true until the given number of steps is recorded; with 1, the very first call
        // already ends the series.
        Func<bool> Recorder(List<int> into) => () => { into.Add(Time.FrameCount); return into.Count < steps; };
        StrikeTimers.AtFrameEnds(table, Recorder(fromTable));
        routine.StartRoutine(routine.AtFrameEnds(Recorder(fromRoutine)));
        // The three extra frames would expose a step that runs on after returning false.
        _w.Host.Frames(steps + 3);
        Assert.Equal(steps, fromRoutine.Count);
        Assert.Equal(fromRoutine, fromTable);

        // a host switched off and on again ends them
        fromTable.Clear();
        // This step never asks to end, so only the host's switching off can stop it. Its one entry
        // comes from the call itself, since no frame runs before the switch.
        var timer = StrikeTimers.AtFrameEnds(table, () => { fromTable.Add(Time.FrameCount); return true; });
        table.SceneObject.SetActive(false);
        table.SceneObject.SetActive(true);
        _w.Host.Frames(3);
        Assert.Single(fromTable);
        Assert.False(timer.IsRunning);
    }
}
