/*
 * Runs the singletons, the application focus, pause and quit signals, and the coroutine helpers on
 * a headless host. xUnit builds a new instance of the class for each test, so the host field
 * exists before a test touches a singleton and is disposed after it. Time moves only when a test
 * calls Frames or Seconds on the host; the test then reads counters, handles or the host's log
 * sink.
 */
using System.Collections;

namespace Kavrel.Tests;

public class SingletonAndRoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SingletonMono_creates_its_instance_once_on_a_surviving_object()
    {
        var updater = Updater.Instance;
        Assert.Same(updater, Updater.Instance);
        Assert.True(Updater.IsInstanced);
        Assert.Equal("(singleton) Kavrel.Updater", updater.SceneObject.Name);
        Assert.True(updater.SceneObject.Scene!.IsSurvivors);
    }

    public class PlacedSingleton : SingletonMono<PlacedSingleton> { }

    [Fact]
    public void A_scene_placed_singleton_dying_with_its_scene_does_not_block_a_new_instance()
    {
        SceneManager.Register("A", _ => new SceneObject("placed").AddComponent<PlacedSingleton>());
        // Scene B builds nothing, so loading it serves only to take scene A and its placed object
        // away.
        SceneManager.Register("B", _ => { });
        SceneManager.LoadScene("A");
        var placed = PlacedSingleton.Instance;
        Assert.Equal("placed", placed.SceneObject.Name);
        Assert.Contains("SingletonMono  Using instance already created: placed", _host.LogSink.Messages(LogLevel.Info));

        SceneManager.LoadScene("B");
        var fresh = PlacedSingleton.Instance;
        Assert.True(fresh.IsAlive);
        Assert.NotSame(placed, fresh);
        // A scene change must not be taken for a quit: with this flag set, Instance would refuse
        // to create the replacement.
        Assert.False(PlacedSingleton.applicationIsQuitting);
    }

    [Fact]
    public void After_quit_Instance_warns_and_creates_nothing()
    {
        // Taken before the quit so there is an instance to compare with: afterwards Instance hands
        // back this same reference with a warning instead of making another.
        var before = Updater.Instance;
        Application.Quit();
        var after = Updater.Instance;
        Assert.Same(before, after);
        Assert.Contains("Singleton Instance 'Kavrel.Updater' already destroyed on application quit. Won't create again.", _host.LogSink.Warnings);
    }

    public class Placed : ToSingleton<Placed> { }

    [Fact]
    public void ToSingleton_only_finds_and_refuses_after_quit()
    {
        Assert.Null(Placed.Instance);
        // The failed lookup above must not have added a component as a side effect, which is where
        // this base differs from SingletonMono.
        Assert.Empty(EngineObject.FindObjectsOfType<Placed>());
        var placed = new SceneObject("p").AddComponent<Placed>();
        Assert.Same(placed, Placed.Instance);
        Application.Quit();
        // The same lookup found the component just before the quit, so the null comes from the
        // quit and not from an empty scene.
        Assert.Null(Placed.Instance);
        Assert.Contains("[Singleton] Instance '" + typeof(Placed).FullName + "' already destroyed. Returning null.", _host.LogSink.Warnings);
    }

    [Fact]
    public void Updater_runs_nth_frame_actions_by_the_shared_counter()
    {
        var frames = new List<int>();
        var updater = Updater.Instance;
        // One frame passes before the action is registered, so the two ways of counting differ:
        // the shared counter gives frames 3, 6 and 9, while counting from registration would give
        // 4, 7 and 10.
        _host.Frames(1);
        updater.EveryUpdateNthFrame(3, () => frames.Add(Time.FrameCount));
        int late = 0, fixedSteps = 0;
        updater.EveryLateFrame(() => late++);
        updater.EveryFixedStep(() => fixedSteps++);
        _host.Frames(9);
        Assert.Equal(new[] { 3, 6, 9 }, frames); // counted from the updater's first frame, not from registration
        Assert.Equal(9, late);
        Assert.True(fixedSteps > 0);
    }

    /// <summary>
    /// Writes one entry per step and yields after it, so after the last yield the routine needs one
    /// more advance to leave the loop and end. Two steps therefore get three frames in the test
    /// below.
    /// </summary>
    private static IEnumerator Steps(List<string> log, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add("step " + i);
            yield return null;
        }
    }

    [Fact]
    public void RunCoroutine_tracks_routines_until_they_end_or_are_killed()
    {
        var manager = CoroutineManager.Instance;
        var log = new List<string>();
        var done = manager.RunCoroutine(Steps(log, 2));
        // With 100 steps this routine can't end within the three frames, so the kill further down
        // meets one that is still running. It logs to a list of its own to keep the other log
        // clean.
        var killed = manager.RunCoroutine(Steps(new List<string>(), 100));
        Assert.Equal(2, manager.ActiveCount);
        _host.Frames(3);
        Assert.False(done.IsRunning);
        Assert.Equal(new[] { "step 0", "step 1" }, log);
        Assert.Equal(1, manager.ActiveCount);

        manager.KillCoroutine(killed);
        Assert.False(killed.IsRunning);
        Assert.Equal(0, manager.ActiveCount);

        // A handle the manager did not start is ignored.
        var foreign = new SceneObject("host").AddComponent<PlainHost>().StartRoutine(Steps(new List<string>(), 100));
        manager.KillCoroutine(foreign);
        Assert.True(foreign.IsRunning);
    }

    /// <summary>
    /// Adds nothing to Component; it gives a test something to start routines on without going
    /// through the manager.
    /// </summary>
    public class PlainHost : Component { }

    [Fact]
    public void DelayedCall_waits_scaled_time_and_logs_a_failing_callback()
    {
        var manager = CoroutineManager.Instance;
        int called = 0;
        manager.DelayedCall(0.5f, () => called++);
        manager.DelayedCall(0.1f, () => throw new InvalidOperationException("nope"));
        // The error is announced before time runs, because the 0.1 s callback throws during the
        // first wait.
        _host.ExpectError("DelayedActions.WaitingFor: InvalidOperationException, nope");
        // At 0.4 s the failing call has come due but the 0.5 s one has not; 0.2 s more takes the
        // total to 0.6 s. The second call must still arrive, so one failing callback may not stop
        // the others.
        _host.Seconds(0.4);
        Assert.Equal(0, called);
        _host.Seconds(0.2);
        Assert.Equal(1, called);
        Assert.Contains(_host.LogSink.Errors, e => e.StartsWith("DelayedActions.WaitingFor: InvalidOperationException, nope\n"));
    }

    [Fact]
    public void DoActionEveryFrameForDuration_calls_at_once_and_each_frame_until_the_time_is_up()
    {
        var host = new SceneObject("host").AddComponent<PlainHost>();
        int zero = 0, some = 0;
        host.StartRoutine(CoroutineExtensions.DoActionEveryFrameForDuration(0f, () => zero++));
        // Three frames' worth of time gives three calls: one inside StartRoutine, before any
        // frame, and two in the frames after it. A duration of zero gives none, not even the
        // immediate one.
        var routine = host.StartRoutine(CoroutineExtensions.DoActionEveryFrameForDuration(3f / HeadlessHost.FramesPerSecond, () => some++));
        Assert.Equal(0, zero);
        Assert.Equal(1, some);
        _host.Frames(5);
        Assert.Equal(3, some);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AppMonitor_turns_focus_and_pause_into_events()
    {
        var dispatcher = new EventDispatcher();
        var monitor = AppMonitor.Instance;
        var injector = new Injector(typeof(InjectAttribute));
        injector.MapObject<IEventDispatcher>(dispatcher);
        // The monitor gets its dispatcher by injection, so this has to come before the first focus
        // change for the listeners below to hear it.
        injector.InjectInto(monitor);
        var seen = new List<string>();
        dispatcher.AddListener<ApplicationFocusedEvent>(e => seen.Add("focused " + e.Focused));
        dispatcher.AddListener<ApplicationPausedEvent>(e => seen.Add("paused " + e.Paused));

        // Losing focus also counts as a pause, so this one call yields two events, focus first.
        Application.SetFocus(false);
        Assert.Equal(new[] { "focused False", "paused True" }, seen);
        Assert.False(monitor.AppFocused);
        Assert.True(monitor.AppPaused);

        seen.Clear();
        // The monitor is already paused from the focus loss, yet the pause is reported again:
        // repeats are not filtered. The call after it clears AppPaused although focus has not come
        // back.
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Equal(new[] { "paused True", "paused False" }, seen);
        Assert.False(monitor.AppPaused);
    }
}
