/*
 * Checks the order and failure handling of the managers that run the update, start-up and destroy
 * passes. Probe implements the lifecycle interfaces and writes a short pass prefix and its name to
 * the shared _calls list, and its OnCall hook lets a test register objects or throw in the middle
 * of a pass. Tests add probes with priorities, run passes by hand and compare the list; failures
 * are read from a LogCapture.
 */
namespace Kavrel.Tests;

public class LifecycleManagerTests
{
    private readonly List<string> _calls = new();

    private sealed class Probe : IUpdatable, IFixedUpdatable, ILateUpdatable, IAwakable, IStartable, IDestroyable, ILateDestroyable
    {
        private readonly string _name;
        private readonly List<string> _calls;
        public Action? OnCall;
        public Probe(string name, List<string> calls) { _name = name; _calls = calls; }
        /// <summary>
        /// The entry is written before the hook runs, so a probe that throws still shows that it
        /// was called.
        /// </summary>
        private void Hit(string what) { _calls.Add(what + " " + _name); OnCall?.Invoke(); }
        public void Update() => Hit("u");
        public void FixedUpdate() => Hit("f");
        public void LateUpdate() => Hit("l");
        public void Awake() => Hit("a");
        public void Start() => Hit("s");
        public void OnDestroy() => Hit("d");
        public void OnLateDestroy() => Hit("ld");
    }

    private Probe P(string name) => new(name, _calls);

    [Fact]
    public void Ticks_run_in_stable_ascending_priority_and_pause_silences_them()
    {
        var manager = new TickableManager();
        // Priority -1 is added second but runs first, and the two entries at 5 keep the order in
        // which they were added.
        foreach (var (name, priority) in new[] { ("first5", 5), ("minus1", -1), ("second5", 5) })
        {
            var p = P(name);
            // The cast picks the overload; a Probe fits several of them, and without it the call
            // would be ambiguous.
            manager.Add((IUpdatable)p, priority);
            manager.Add((IFixedUpdatable)p, priority);
            manager.Add((ILateUpdatable)p, priority);
        }
        manager.Update();
        manager.FixedUpdate();
        manager.LateUpdate();
        Assert.Equal(new[]
        {
            "u minus1", "u first5", "u second5", "f minus1", "f first5", "f second5", "l minus1", "l first5", "l second5",
        }, _calls);

        _calls.Clear();
        manager.IsPaused = true;
        manager.Update();
        manager.FixedUpdate();
        manager.LateUpdate();
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData(10, new[] { "u adder", "u late" })] // after the current position: same pass
    [InlineData(-10, new[] { "u adder" })]          // before it: from the next pass, and the adder is not called twice
    [InlineData(0, new[] { "u adder", "u late" })]  // equal priority goes after the adder
    public void An_updatable_registered_during_a_pass_is_never_called_twice(int priority, string[] expected)
    {
        var manager = new TickableManager();
        var adder = P("adder");
        bool added = false;
        // Registration happens while the pass is under way. An insert at -10 moves the adder one
        // place back, where a plain index walk would meet it again. The flag limits this to one
        // registration.
        adder.OnCall = () => { if (!added) { added = true; manager.Add((IUpdatable)P("late"), priority); } };
        manager.Add((IUpdatable)adder, 0);
        manager.Update();
        Assert.Equal(expected, _calls);
    }

    [Fact]
    public void Awake_pass_calls_late_registrations_at_its_end_and_survives_a_failing_object()
    {
        using var log = new LogCapture();
        var manager = new InitializableManager();
        var first = P("first");
        // Priority -100 would sort ahead of the others, but the pass is already beyond that place,
        // so "joined" runs at its end instead of being lost.
        first.OnCall = () => manager.Add((IAwakable)P("joined"), -100);
        var failing = P("failing");
        // Runs at priority 0, ahead of "first" at 1, so the entry for "first" proves that the pass
        // went on after the exception.
        failing.OnCall = () => throw new InvalidOperationException("broken");
        manager.Add((IAwakable)first, 1);
        manager.Add((IAwakable)failing, 0);
        manager.Add((IAwakable)P("low"), -5);
        manager.Add((IStartable)P("s1"), 2);
        // Added without a priority and after s1, yet it runs before priority 2.
        manager.Add((IStartable)P("s0"));
        manager.AwakeInitialize();
        manager.StartInitialize();
        Assert.Equal(new[] { "a low", "a failing", "a first", "a joined", "s s0", "s s1" }, _calls);
        Assert.Single(log.Errors, e => e.Contains("broken"));
    }

    [Fact]
    public void Destroy_passes_run_in_ascending_priority_destroy_before_late_destroy()
    {
        var manager = new DisposableManager();
        var service = P("service");
        var fsm = P("fsm");
        manager.Add((IDestroyable)service, 0);
        // Added after the service but destroyed before it, because -1 sorts below 0. It is not
        // registered for the late pass, so no "ld fsm" is expected.
        manager.Add((IDestroyable)fsm, -1);
        manager.Add((ILateDestroyable)service, 0);
        manager.Dispose();
        manager.LateDispose();
        Assert.Equal(new[] { "d fsm", "d service", "ld service" }, _calls);
    }
    /// <summary>
    /// The values are the prefixes Probe writes, so they both select the pass and build the
    /// expected entries.
    /// </summary>
    public static TheoryData<string> Passes => new() { "u", "f", "l", "d", "ld" };

    [Theory]
    [MemberData(nameof(Passes))]
    public void Every_pass_logs_a_failing_object_and_still_calls_the_rest(string pass)
    {
        using var log = new LogCapture();
        var ticks = new TickableManager();
        var disposables = new DisposableManager();
        var before = P("before");
        var failing = P("failing");
        failing.OnCall = () => throw new InvalidOperationException("broken " + pass);
        var after = P("after");
        // The probes join all five passes, so the list also shows that running one pass does not
        // trigger another.
        foreach (var (probe, priority) in new[] { (before, -1), (failing, 0), (after, 1) })
        {
            ticks.Add((IUpdatable)probe, priority);
            ticks.Add((IFixedUpdatable)probe, priority);
            ticks.Add((ILateUpdatable)probe, priority);
            disposables.Add((IDestroyable)probe, priority);
            disposables.Add((ILateDestroyable)probe, priority);
        }
        Action run = pass switch
        {
            "u" => ticks.Update,
            "f" => ticks.FixedUpdate,
            "l" => ticks.LateUpdate,
            "d" => disposables.Dispose,
            _ => disposables.LateDispose,
        };

        run();
        if (pass is "u" or "f" or "l") run(); // a failing updatable silences nobody on the next frame either

        // Tick passes ran twice, which gives six entries and two errors; a destroy pass ran once,
        // which gives three entries and one error.
        int frames = pass is "u" or "f" or "l" ? 2 : 1;
        var expected = Enumerable.Repeat(new[] { pass + " before", pass + " failing", pass + " after" }, frames).SelectMany(x => x);
        Assert.Equal(expected, _calls);
        Assert.Equal(frames, log.Errors.Count(e => e.Contains("broken " + pass)));
    }
}
