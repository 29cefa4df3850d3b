/*
 * Drives tweens and sequences through a headless frame loop and checks the values they write, when
 * their callbacks fire and when they stop being active. A test makes a tween on a fresh object,
 * advances game time with Run and reads the target back, so the results depend on whole frames
 * rather than on the wall clock. Later tests cover sequences, killing by target and the memory
 * that tweens cost. Tweens are registered with the static Tweens class, so a test sees all that
 * are running, not just the ones it holds.
 */
using System.Numerics;

namespace Castellan.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host,
    /// and Dispose ends it before the next case of this class begins.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Transform NewTransform(string name = "t") => new SceneObject(name).Transform;

    /// <summary>Runs frames for exactly this much game time (120 frames a second).</summary>
    private void Run(double seconds) => _host.Frames((int)Math.Round(seconds * HeadlessHost.FramesPerSecond));

    /// <summary>
    /// In-out curves join two halves: InOutQuad gives 2 * 0.25² = 0.125 at 0.25 and 1 - 2 * 0.25² =
    /// 0.875 at 0.75. The ends are compared exactly, which matters for the exponential eases:
    /// 2^(10(t - 1)) alone gives about 0.001 at t = 0, not 0.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    public void EasesHitTheirCurveAndKeepTheEnds(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void HalfwayThroughTheFrameLoopGivesTheHalfwayValueAndTheDefaultEaseIsOutQuad()
    {
        var linear = NewTransform("a");
        var eased = NewTransform("b");
        var done = 0;
        linear.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        var t = eased.TweenLocalPositionX(10f, 1f);
        Assert.Equal(Ease.OutQuad, t.EaseType);

        // 60 frames reach t = 0.5, where out-quad gives 1 - 0.5² = 0.75 and so 7.5 of 10.
        Run(0.5);
        Assert.Equal(5f, linear.LocalPosition.X, 3);
        Assert.Equal(7.5f, eased.LocalPosition.X, 3);
        Assert.True(t.IsActive() && t.IsPlaying());

        Run(0.5);
        Assert.Equal(10f, linear.LocalPosition.X, 4);
        Assert.Equal(1, done);
        Assert.False(t.IsActive());
        // Running on past the end shows that a finished tween doesn't fire its completion callback
        // again.
        Run(0.5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void TheStartValueIsReadWhenTheTweenFirstRuns()
    {
        var tr = NewTransform();
        var t = tr.TweenLocalScale(3f, 1f).SetEase(Ease.Linear);
        tr.LocalScale = new Vector3(1f); // changed after making, before the first frame
        tr.LocalScale = new Vector3(2f);
        Run(0.5);
        // Halfway from 2 to 3 is 2.5; a start value read when the tween was made could not follow
        // the later assignments.
        Assert.Equal(new Vector3(2.5f), tr.LocalScale);
        Assert.Equal(new Vector3(2f), t.StartValue);
    }

    [Fact]
    public void ScaledTimeStopsWithTheTimeScaleRealTimeGoesOn()
    {
        var scaled = NewTransform("s");
        var real = NewTransform("r");
        scaled.TweenLocalPositionY(1f, 1f).SetEase(Ease.Linear);
        real.TweenLocalPositionY(1f, 1f).SetEase(Ease.Linear).SetRealTime();
        // With the time scale at zero, frames still pass and real time still advances by half a
        // second, so only the tween marked SetRealTime moves.
        Time.TimeScale = 0f;
        Run(0.5);
        Assert.Equal(0f, scaled.LocalPosition.Y);
        Assert.Equal(0.5f, real.LocalPosition.Y, 3);
    }

    [Fact]
    public void ATweenWhoseTargetIsGoneStopsSilently()
    {
        var tr = NewTransform();
        var completed = false;
        var t = tr.TweenPositionX(10f, 1f).OnComplete(() => completed = true);
        Run(0.25);
        // Destroying the object mid-flight must end the tween without its completion callback and
        // without a warning or error in the log, since game code often destroys things that are
        // still moving.
        EngineObject.Destroy(tr.SceneObject);
        Run(1.0);
        Assert.False(t.IsActive());
        Assert.False(completed);
        Assert.DoesNotContain(_host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void KillStopsWhereItStandsUnlessAskedToComplete()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var calls = new List<string>();
        var ta = a.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a"));
        var tb = b.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("b"));
        Run(0.5);
        // A plain kill leaves x at the 5 reached so far and skips OnComplete. With complete set,
        // the tween first writes its exact end value and fires the callback, which is why only "b"
        // is logged.
        ta.Kill();
        tb.Kill(complete: true);
        Run(1.0);
        Assert.Equal(5f, a.LocalPosition.X, 3);
        Assert.Equal(10f, b.LocalPosition.X);
        Assert.Equal(new[] { "b" }, calls);
        Assert.False(ta.IsActive() || tb.IsActive());
    }

    /// <summary>
    /// Yoyo plays odd passes backwards: 1.25 s is a quarter into the way back, so x is 7.5, and two
    /// full passes end at the start value 0. A count of -1 never finishes; 3.25 s falls in the
    /// fourth pass, again on the way back.
    /// </summary>
    [Theory]
    // loops, type, seconds played, expected x (0 -> 10 over 1 s, linear), still active
    [InlineData(2, LoopType.Restart, 1.5, 5f, true)]
    [InlineData(2, LoopType.Restart, 2.5, 10f, false)]
    [InlineData(2, LoopType.Yoyo, 1.25, 7.5f, true)]
    [InlineData(2, LoopType.Yoyo, 2.5, 0f, false)]
    [InlineData(-1, LoopType.Yoyo, 3.25, 7.5f, true)]
    [InlineData(-1, LoopType.Restart, 7.25, 2.5f, true)]
    public void LoopsRestartOrGoBackAndForth(int loops, LoopType type, double seconds, float expected, bool active)
    {
        var tr = NewTransform();
        var t = tr.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        Run(seconds);
        Assert.Equal(expected, tr.LocalPosition.X, 3);
        Assert.Equal(active, t.IsActive());
    }

    [Fact]
    public void PausedTweenHoldsAndIsNotPlaying()
    {
        var tr = NewTransform();
        var t = tr.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear);
        Run(0.25);
        // The half second spent paused must not count: 0.25 s before and 0.25 s after add up to x
        // = 5. A paused tween is still active, just not playing.
        t.Pause();
        Run(0.5);
        Assert.True(t.IsActive());
        Assert.False(t.IsPlaying());
        Assert.Equal(2.5f, tr.LocalPosition.X, 3);
        t.Play();
        Run(0.25);
        Assert.Equal(5f, tr.LocalPosition.X, 3);
    }

    [Fact]
    public void AnyFloatThroughAGetterAndSetterAndGotoJumps()
    {
        var value = 2f;
        var t = Tweens.To(() => value, v => value = v, 4f, 2f).SetEase(Ease.Linear);
        // Goto writes the value at once, with no frame in between: 1 s into 2 s is halfway from 2
        // to 4. The remaining second then runs from that position.
        t.Goto(1f);
        Assert.Equal(3f, value, 4);
        Run(1.0);
        Assert.Equal(4f, value);
    }

    [Fact]
    public void SequenceAppendJoinIntervalCallbackAndOnComplete()
    {
        var tr = NewTransform();
        var alpha = 1f;
        var log = new List<string>();
        // The steps lie on one timeline: the move takes 0 to 1 s, the joined fade starts with it
        // and ends at 0.5 s, the interval lasts until 1.5 s, the callback sits there, and the move
        // back runs to 2.5 s.
        var s = Tweens.Sequence()
            .Append(tr.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => alpha, v => alpha = v, 0f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"cb x={tr.LocalPosition.X}"))
            .Append(tr.TweenLocalPositionX(0f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, s.Duration);

        Run(0.25);
        Assert.Equal(2.5f, tr.LocalPosition.X, 3);
        Assert.Equal(0.5f, alpha, 3);
        Run(1.25); // 1.5 s: the callback point
        // The callback logs x as text, so the first move must have landed on exactly 10, not 9.99,
        // by the time it runs.
        Assert.Equal(new[] { "cb x=10" }, log);
        Run(0.5); // 2.0 s: the last step half done, from where the first one left off
        Assert.Equal(5f, tr.LocalPosition.X, 3);
        Assert.True(s.IsPlaying());
        Run(0.5);
        Assert.Equal(new[] { "cb x=10", "done" }, log);
        Assert.False(s.IsActive());
        Assert.Equal(0f, alpha);
    }

    [Fact]
    public void SequenceEaseBendsTheWholeTimelineOverTheStepsOwnEases()
    {
        var tr = NewTransform();
        // The sequence's ease maps total time first, then each step applies its own. At 1.5 s that
        // is (1.5 / 2)² * 2 = 1.125 s, and the second step's out-quad gives 1 - 0.875² = 0.234375.
        Tweens.Sequence()
            .Append(tr.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear))
            .Append(tr.TweenLocalPositionX(0f, 1f).SetEase(Ease.OutQuad))
            .SetEase(Ease.InQuad);
        Run(1.0); // half the 2 s timeline; in-quad puts the playhead at 0.5 s
        Assert.Equal(0.5f, tr.LocalPosition.X, 3);
        Run(0.5); // 1.5 s -> eased 1.125 s: second step at 0.125 of its second, out-quad 0.234375
        Assert.Equal(1f - 0.234375f, tr.LocalPosition.X, 3);
    }

    [Fact]
    public void KillingASequenceStopsItsStepsAndSkipsItsCallbacks()
    {
        var tr = NewTransform();
        var fired = false;
        var s = Tweens.Sequence()
            .Append(tr.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => fired = true);
        Run(0.5);
        // Killed at 0.5 s, the sequence never reaches the callback at 1 s. ActiveCount must fall
        // to zero as well, so no step may stay behind as a running tween of its own.
        s.Kill();
        Run(1.0);
        Assert.Equal(5f, tr.LocalPosition.X, 3);
        Assert.False(fired);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void SequenceLoopsRestartTheStepsAndFireCallbacksEachLoop()
    {
        var tr = NewTransform();
        var starts = 0;
        // One loop lasts 1.4 s. The callback sits at its very start, so after 1.75 s it has fired
        // once in each of two loops, and the first move is again half done at 0.025.
        var s = Tweens.Sequence()
            .AppendCallback(() => starts++)
            .Append(tr.TweenLocalPositionY(0.05f, 0.7f).SetEase(Ease.Linear))
            .Append(tr.TweenLocalPositionY(0f, 0.7f).SetEase(Ease.Linear))
            .SetLoops(-1);
        Run(0.35);
        Assert.Equal(0.025f, tr.LocalPosition.Y, 4);
        Run(1.4); // 1.75 s: second loop, 0.35 s in
        Assert.Equal(0.025f, tr.LocalPosition.Y, 4);
        Assert.Equal(2, starts);
        Assert.True(s.IsActive());
        // An endless sequence doesn't finish by itself, so it has to be killed to become inactive.
        s.Kill();
        Assert.False(s.IsActive());
    }

    [Fact]
    public void YoyoSequencePlaysBackwards()
    {
        var tr = NewTransform();
        Tweens.Sequence()
            .Append(tr.TweenLocalPositionX(4f, 1f).SetEase(Ease.Linear))
            .Append(tr.TweenLocalPositionX(8f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // On the way back the playhead is 4 s minus the elapsed time: 2.5 s puts it at 1.5 s,
        // midway between 4 and 8, and 3.5 s puts it at 0.5 s, midway between 0 and 4. Steps must
        // therefore keep the start values they read on the way out.
        Run(2.5); // back half a second from the end
        Assert.Equal(6f, tr.LocalPosition.X, 3);
        Run(1.0);
        Assert.Equal(2f, tr.LocalPosition.X, 3);
        Run(1.0);
        Assert.Equal(0f, tr.LocalPosition.X, 3);
    }

    [Fact]
    public void KillByTargetAndOtherTargetsTweens()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var sr = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        cam.TweenOrthographicSize(10f, 1f).SetEase(Ease.Linear);
        sr.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        Run(0.5);
        Assert.Equal(7.5f, cam.OrthographicSize, 3);
        Assert.Equal(0.5f, sr.Color.A, 3);
        Assert.True(Tweens.IsTweening(cam));
        // KillTweens reports how many tweens it stopped and touches only those of the camera; the
        // sprite's fade goes on to its end.
        Assert.Equal(1, cam.KillTweens());
        Assert.False(Tweens.IsTweening(cam));
        Run(0.5);
        Assert.Equal(7.5f, cam.OrthographicSize, 3);
        Assert.Equal(0f, sr.Color.A, 3);
    }

    [Fact]
    public void AStepsLoopsSetAfterItWasAddedStillCount()
    {
        var tr = NewTransform();
        var step = tr.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear);
        var s = Tweens.Sequence().Append(step);
        // Adding loops after Append doubles the step to 2 s, so the sequence can't rely on the
        // length measured when the step was added. At 1.5 s it is halfway back, at x = 5.
        step.SetLoops(2, LoopType.Yoyo);
        Run(1.5);
        Assert.Equal(5f, tr.LocalPosition.X, 3);
        Assert.True(s.IsActive());
        Run(0.5);
        Assert.Equal(0f, tr.LocalPosition.X, 3);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void KillByTargetFindsRelinkedTweensOldestFirstAndLeavesNewOnesAndSteps()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var order = new List<string>();
        var first = a.TweenLocalPositionX(1f, 1f).OnComplete(() => order.Add("first"));
        // This tween has no target of its own and is linked by SetTarget below. The last link
        // wins, so b ends up with nothing to kill.
        var moved = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnComplete(() => order.Add("moved"));
        var second = a.TweenLocalPositionY(1f, 1f).OnComplete(() =>
        {
            order.Add("second");
            a.TweenLocalPositionX(5f, 1f);          // made by a callback of the kill: not killed by it
        });
        moved.SetTarget(b).SetTarget(a);            // linked after the others were made
        var stepOfA = a.TweenLocalScaleX(2f, 1f);
        Tweens.Sequence().Append(stepOfA);          // a sequence's step is not a top-level tween of its object
        Run(0.25);

        Assert.Equal(0, Tweens.Kill(b));
        // Three top-level tweens are completed in the order they were made, although "moved" was
        // linked to a after "second" existed. The tween that the callback of "second" creates
        // during the kill must survive it.
        Assert.Equal(3, Tweens.Kill(a, complete: true));
        Assert.Equal(new[] { "first", "moved", "second" }, order);
        Assert.True(Tweens.IsTweening(a));
        Assert.True(stepOfA.IsActive());
        // The one tween left to kill is the one made in the callback; the sequence's step is not
        // counted and ends by itself within the next second.
        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Run(1.0);
        Assert.False(stepOfA.IsActive());
    }

    [Fact]
    public void KillingOneObjectsTweensDoesNotCopyEveryRunningTween()
    {
        var crowd = Enumerable.Range(0, 2000).Select(i => NewTransform("unit" + i)).ToList();
        // Ten seconds is far longer than the test runs, so the whole crowd is still in motion
        // while kills are measured.
        foreach (var t in crowd) t.TweenLocalScaleY(2f, 10f);
        Run(0.1);
        for (var i = 0; i < 200; i++) Tweens.Kill(crowd[i]);    // warm up the pools
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The limit allows about 20 bytes a kill. Copying 2,000 references each time would take
        // some 16,000 bytes in a 64-bit process, so a snapshot of all running tweens fails at
        // once.
        for (var i = 200; i < 400; i++) Tweens.Kill(crowd[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 4096, $"{allocated} bytes allocated by 200 kills among 2,000 running tweens");
    }

    [Fact]
    public void AReadyMadeTweenIsOneSmallObject()
    {
        var sprites = Enumerable.Range(0, 1000).Select(i => NewTransform("sprite" + i)).ToList();
        foreach (var t in sprites) t.TweenLocalScaleY(2f, 0.1f);    // the runner's lists grow to size
        // The first batch must finish here, so that the second reuses lists already grown and only
        // the cost of the tweens themselves is measured.
        Run(0.2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in sprites) t.TweenLocalScaleY(2f, 0.1f);
        long perTween = (GC.GetAllocatedBytesForCurrentThread() - before) / sprites.Count;
        Assert.True(perTween < 200, $"{perTween} bytes a tween");
    }
}
