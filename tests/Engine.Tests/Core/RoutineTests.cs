/*
 * Tests routines, the hand-over of awaited work to the main loop, the test clock and the fixed
 * step. Routines run on a Host component on an object made in the constructor, and the Waits
 * iterator writes its begin and end with the frame number into a log that the tests compare. Time
 * moves only when a test runs frames or seconds through the headless host, so the frame numbers
 * are exact. The two tests of posted work also involve real threads and real waiting.
 */
using System.Collections;
using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Host _h;
    private readonly List<string> _log = new();

    /// <summary>
    /// Field initializers run before this body, so the engine is already up when the object is
    /// made.
    /// </summary>
    public RoutineTests() => _h = new SceneObject("host").AddComponent<Host>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The wait is passed in as a plain object, so one iterator serves for null, timed waits and
    /// end-of-frame waits.
    /// </summary>
    private IEnumerator Waits(object wait, string label)
    {
        _log.Add($"{label}.begin@{Time.FrameCount}");
        yield return wait;
        _log.Add($"{label}.end@{Time.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        _host.Frame(); // frame 1
        _h.Run(Waits(null!, "n"));
        Assert.Equal(new[] { "n.begin@1" }, _log);
        _host.Frame();
        Assert.Equal("n.end@2", _log[^1]);
    }

    /// <summary>
    /// At half speed one scaled second takes two real ones. After 1.05 s the real wait is over and
    /// the scaled one is at about 0.53 s; after 2.05 s it is at about 1.03 s and done.
    /// </summary>
    [Fact]
    public void ScaledSecondsFollowTimeScaleAndRealSecondsDoNot()
    {
        Time.TimeScale = 0.5f;
        var scaled = _h.Run(Waits(new WaitSeconds(1f), "s"));
        var real = _h.Run(Waits(new WaitRealSeconds(1f), "r"));
        _host.Seconds(1.05);
        Assert.False(real.IsRunning);
        Assert.True(scaled.IsRunning);
        _host.Seconds(1.0);
        Assert.False(scaled.IsRunning);
        Assert.True(scaled.Completed);
    }

    [Fact]
    public void EndOfFrameResumesInTheSameFrameAfterLateHooks()
    {
        var late = new SceneObject("late").AddComponent<LateMark>();
        // Both write into the same list, so positions in it show which came first within a frame.
        late.Log = _log;
        _host.Frame();
        _log.Clear();
        var r = _h.Run(Waits(WaitEndOfFrame.Instance, "e"));
        _host.Frame(); // frame 2: late.mark then e.end? it was started outside a frame during frame 1's aftermath
        Assert.Contains("e.end@2", _log);
        Assert.True(_log.IndexOf("late@2") < _log.IndexOf("e.end@2"));
    }

    private sealed class LateMark : Component
    {
        public List<string> Log = new();
        protected internal override void LateUpdate() => Log.Add($"late@{Time.FrameCount}");
    }

    /// <summary>
    /// The chain moves on once the inner routine's 0.1 s has passed, then stays at the condition.
    /// When the flag is set, the next frame passes it and runs the nested iterator's first step in
    /// that same frame.
    /// </summary>
    [Fact]
    public void WaitingForAnotherRoutineAndNestedIteratorsAndConditions()
    {
        var flag = false;
        var inner = _h.Run(Waits(new WaitSeconds(0.1f), "inner"));
        _h.Run(Chain(inner, () => flag));
        _host.Seconds(0.2);
        Assert.Contains("chain.after-inner", _log);
        Assert.DoesNotContain("chain.after-flag", _log);
        flag = true;
        _host.Frame();
        Assert.Contains("chain.after-flag", _log);
        Assert.Contains($"nested.begin@{Time.FrameCount}", _log);
        _host.Frame();
        Assert.Contains($"nested.end@{Time.FrameCount}", _log);
    }

    private IEnumerator Chain(Routine other, Func<bool> flag)
    {
        yield return other;
        _log.Add("chain.after-inner");
        yield return new WaitUntil(flag);
        _log.Add("chain.after-flag");
        yield return Waits(null!, "nested");
    }

    [Fact]
    public void DeactivatedOrDestroyedHostEndsRoutinesSilentlyAndStopIsSafe()
    {
        var r = _h.Run(Waits(new WaitSeconds(10f), "x"));
        _h.SceneObject.SetActive(false);
        Assert.False(r.IsRunning);
        // Completed stays false for a routine that was cut short, which tells it apart from one
        // that ran to its end.
        Assert.False(r.Completed);
        _h.StopRoutine(r); // finished handle
        _h.StopRoutine(null);
        _h.SceneObject.SetActive(true);
        var r2 = _h.Run(Waits(new WaitSeconds(10f), "y"));
        EngineObject.Destroy(_h.SceneObject);
        // The destroy is deferred, so the routine ends only once a frame has run.
        _host.Frame();
        Assert.False(r2.IsRunning);
        Assert.Empty(_host.LogSink.Errors);
    }

    [Fact]
    public void AStepThatStopsAndStartsRoutinesLeavesTheRestOfTheFramesWalkAsItWas()
    {
        var other = new SceneObject("other").AddComponent<Host>();
        IEnumerator Every(string label)
        {
            while (true)
            {
                _log.Add($"{label}@{Time.FrameCount}");
                yield return null;
            }
        }
        IEnumerator Meddler()
        {
            // Puts the rest off to the next frame, so that it runs while the engine is stepping
            // through the routines.
            yield return null;
            _log.Add($"meddler@{Time.FrameCount}");
            other.SceneObject.SetActive(false);  // stops the routine on it, from inside the walk
            _h.Run(Every("late"));               // its first step runs now; the walk that is going on does not step it
        }
        // The order of these three starts is the order in which the frame steps them, so the
        // meddler acts before the other two have had their turn.
        _h.Run(Meddler());
        var stopped = other.Run(Every("stopped"));
        _h.Run(Every("after"));
        _log.Clear();
        _host.Frame();
        var frame = Time.FrameCount;
        Assert.Equal(new[] { $"meddler@{frame}", $"late@{frame}", $"after@{frame}" }, _log);
        Assert.False(stopped.IsRunning);
        _log.Clear();
        _host.Frame();
        // The routine started during the walk now comes last, behind the one that was already
        // there.
        Assert.Equal(new[] { $"after@{frame + 1}", $"late@{frame + 1}" }, _log);
    }

    [Fact]
    public async Task AwaitResumesOnTheMainLoop()
    {
        var thread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        int? resumedFrame = null;
        using var gate = new ManualResetEventSlim();
        // Held back by the gate, so the await in Work finds an unfinished task and really
        // suspends.
        var background = Task.Run(() => gate.Wait());
        async Task Work()
        {
            await background;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        }
        Task t = null!;
        // An await resumes on the synchronization context that is current when it suspends, so
        // Work has to start on the loop.
        _host.RunOnLoop(() => t = Work());
        gate.Set();
        while (!background.IsCompleted) Thread.Sleep(1);
        Assert.Null(resumedOn); // nothing runs until the loop pumps
        // The continuation is posted from another thread; the short sleep gives that thread time
        // between frames.
        _host.Until("continuation ran", () => { if (resumedOn == null) Thread.Sleep(1); return resumedOn != null; }, 5000);
        await t;
        Assert.Equal(thread, resumedOn);
        Assert.True(resumedFrame > 0);
    }

    [Fact]
    public void WorkLeftWaitingWhenTheLoopStopsRunsOnAWorkerButAResetDropsIt()
    {
        var before = MainThread.StallDrainAfter;
        MainThread.StallDrainAfter = TimeSpan.FromMilliseconds(50);
        try
        {
            using var ran = new ManualResetEventSlim();
            MainThread.Context.Post(_ => ran.Set(), null);
            // This thread is blocked here and runs no frames, so only another thread can have run
            // the posted work.
            Assert.True(ran.Wait(TimeSpan.FromSeconds(20)), "the waiting work never ran");

            var dropped = false;
            MainThread.Context.Post(_ => dropped = true, null);
            Runtime.Reset(); // a new run: the old run's work is not carried over
            // Far longer than the 50 ms after which waiting work is drained, so work that had
            // survived the reset would have run by now.
            Thread.Sleep(300);
            Assert.False(dropped);
        }
        finally { MainThread.StallDrainAfter = before; }
    }

    [Fact]
    public void FakeClockMovesWithFramesAndCanBeFastForwarded()
    {
        var start = Clock.UtcNow;
        _host.Seconds(1);
        Assert.Equal(1.0, (Clock.UtcNow - start).TotalSeconds, 3);
        _host.AdvanceClock(TimeSpan.FromHours(2));
        Assert.Equal(2.0, (Clock.UtcNow - start).TotalHours, 2);
        Assert.Equal(DateTimeKind.Utc, Clock.UtcNow.Kind);
        // The two-hour jump moves only the clock; it doesn't run two hours of frames.
        Assert.Equal(120, Time.FrameCount);
    }

    [Fact]
    public void FixedStepsRunAtFiftyPerSecondInsideTheFrames()
    {
        var f = new SceneObject("f").AddComponent<FixedCount>();
        _host.Seconds(1);
        // One second holds 50 steps of 0.02 s, but rounding in the summed frame times can leave
        // the last one pending.
        Assert.InRange(f.Count, 49, 50);
    }

    private sealed class FixedCount : Component
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }

    /// <summary>
    /// The first step runs inside the start call, so a count of 1 ends in the next frame and a
    /// count of 100 outlasts the frames these tests run.
    /// </summary>
    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    [Fact]
    public void StoppingAnObjectsRoutinesTakesOnlyItsOwnAfterManyEndedAroundThem()
    {
        // Ended routines leave their lists in sweeps: what stays running, and the count, must not depend on it.
        var other = new SceneObject("other").AddComponent<Host>();
        var second = _h.SceneObject.AddComponent<Host>();
        var mine = new List<Routine>();
        var theirs = new List<Routine>();
        for (int i = 0; i < 60; i++)
        {
            // Even entries belong to one Host and odd ones to a second Host on the same object.
            // Every third routine is short, so ended and running ones lie mixed in the lists.
            mine.Add((i % 2 == 0 ? _h : second).Run(Frames(i % 3 == 0 ? 1 : 100)));
            theirs.Add(other.Run(Frames(i % 4 == 0 ? 1 : 100)));
            if (i % 5 == 0) _h.StopRoutine(mine[^1]);
        }
        _host.Frames(2);
        // Stops the routines of one component only; those of its neighbour on the same object go
        // on.
        second.StopAllRoutines();
        Assert.All(mine.Where((_, i) => i % 2 == 1), r => Assert.False(r.IsRunning));
        Assert.Contains(mine, r => r.IsRunning);
        Assert.Equal(mine.Count(r => r.IsRunning) + theirs.Count(r => r.IsRunning), Routines.ActiveCount);

        _h.SceneObject.SetActive(false);
        Assert.All(mine, r => Assert.False(r.IsRunning));
        Assert.Equal(theirs.Count(r => r.IsRunning), Routines.ActiveCount);
        // Of the 60 routines on the other object, the 15 with an index divisible by 4 have ended,
        // which leaves 45.
        Assert.Equal(45, Routines.ActiveCount);

        _h.SceneObject.SetActive(true);
        var again = _h.Run(Frames(1));
        _host.Frames(2);
        Assert.True(again.Completed);
        Assert.All(theirs.Where((_, i) => i % 4 != 0), r => Assert.True(r.IsRunning));
    }
}
