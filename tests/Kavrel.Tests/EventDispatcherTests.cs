/*
 * Checks the call order, the remembered last event and the listener bookkeeping of
 * EventDispatcher. Listeners made by Recorder append their name and the event's N to _calls, and
 * the tests compare that list with an expected sequence. xUnit builds a new instance of the class
 * for each test, so _bus and _calls start empty and no listener leaks into the next test. Where
 * log text matters, a LogCapture is opened around the calls.
 */
namespace Kavrel.Tests;

public class EventDispatcherTests
{
    private class Ping : AbstractEvent { public int N; }
    private class LoudPing : Ping { }

    private readonly EventDispatcher _bus = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// Each call makes a new closure, and two closures are unequal even for the same name. A test
    /// that later removes a recorder must therefore keep the delegate in a variable.
    /// </summary>
    private Action<Ping> Recorder(string name) => e => _calls.Add(name + e.N);

    [Fact]
    public void Listeners_are_called_newest_first()
    {
        _bus.AddListener(Recorder("A"));
        _bus.AddListener(Recorder("B"));
        _bus.AddListener(Recorder("C"));
        _bus.DispatchEvent(new Ping { N = 1 });
        Assert.Equal(new[] { "C1", "B1", "A1" }, _calls);
    }

    [Fact]
    public void Instant_notify_delivers_the_last_event_even_before_anyone_listened()
    {
        _bus.DispatchEvent(new Ping { N = 1 });
        _bus.DispatchEvent(new Ping { N = 2 });
        // The second event has overwritten the first, so the newcomer receives N = 2 during
        // AddListener itself.
        _bus.AddListener(Recorder("late"), instantNotify: true);
        _bus.AddListener(Recorder("quiet"), instantNotify: false);
        Assert.Equal(new[] { "late2" }, _calls);
    }

    [Fact]
    public void Last_event_survives_RemoveAllListeners_but_not_RemoveAllEvents()
    {
        _bus.AddListener(Recorder("A"));
        _bus.DispatchEvent(new Ping { N = 7 });
        // Only the listeners go here. The event with N = 7 stays remembered, so B is called at
        // once, while C comes after RemoveAllEvents and gets nothing.
        _bus.RemoveAllListeners<Ping>();
        _bus.AddListener(Recorder("B"), true);
        _bus.RemoveAllEvents();
        _bus.AddListener(Recorder("C"), true);
        Assert.Equal(new[] { "A7", "B7" }, _calls);
    }

    [Fact]
    public void Duplicate_listener_is_refused_with_a_warning_but_still_gets_the_instant_notification()
    {
        using var log = new LogCapture();
        Action<Ping> a = OnPing;
        _bus.AddListener(a);
        _bus.DispatchEvent(new Ping { N = 3 });
        // A new delegate over the same target and method equals the first one, which is what makes
        // it a duplicate.
        _bus.AddListener(new Action<Ping>(OnPing), true);
        Assert.Equal(new[] { "me3", "me3" }, _calls);

        string warning = Assert.Single(log.Warnings);
        Assert.Equal("<color=aqua>Kavrel.EventDispatcher.AddListener : OBSERVER WARNING: Event " +
                     typeof(Ping) + " is already registerd with action " + a + "</color>", warning);

        // A second entry for OnPing would show up here as "me4" twice.
        _calls.Clear();
        _bus.DispatchEvent(new Ping { N = 4 });
        Assert.Equal(new[] { "me4" }, _calls);
    }

    private void OnPing(Ping e) => _calls.Add("me" + e.N);

    [Fact]
    public void Events_are_keyed_by_the_type_argument_not_the_run_time_type()
    {
        _bus.AddListener<LoudPing>(e => _calls.Add("loud"));
        _bus.AddListener<Ping>(e => _calls.Add("base"));
        // The object is a LoudPing, but the type argument files it under Ping, so the LoudPing
        // listener stays silent and no LoudPing event is remembered.
        _bus.DispatchEvent<Ping>(new LoudPing());
        Assert.Equal(new[] { "base" }, _calls);

        _bus.AddListener<LoudPing>(e => _calls.Add("late loud"), true);
        Assert.Equal(new[] { "base" }, _calls);
    }

    [Fact]
    public void HasListener_on_an_unknown_type_creates_no_record()
    {
        Assert.False(_bus.HasListener<Ping>(Recorder("x")));
        using var log = new LogCapture();
        _bus.LogAllListeners();
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_listener_added_during_dispatch_waits_for_the_next_event_and_is_then_first()
    {
        bool added = false;
        _bus.AddListener(Recorder("old"));
        _bus.AddListener<Ping>(e =>
        {
            _calls.Add("adder" + e.N);
            // Newest goes first, so "new" is placed ahead of the running listener and is missed by
            // the first pass. The flag stops a second registration on N = 2.
            if (!added) { added = true; _bus.AddListener(Recorder("new")); }
        });
        _bus.DispatchEvent(new Ping { N = 1 });
        _bus.DispatchEvent(new Ping { N = 2 });
        Assert.Equal(new[] { "adder1", "old1", "new2", "adder2", "old2" }, _calls);
    }

    [Fact]
    public void A_listener_may_remove_itself_and_the_older_ones_still_run()
    {
        _bus.AddListener(Recorder("A"));
        // Declared first so that the lambda can capture it; the lambda reads the variable only
        // when it runs, and by then it holds the delegate.
        Action<Ping>? self = null;
        self = e => { _calls.Add("self"); _bus.RemoveListener(self!); };
        _bus.AddListener(self);
        _bus.AddListener(Recorder("C"));
        _bus.DispatchEvent(new Ping { N = 1 });
        _bus.DispatchEvent(new Ping { N = 2 });
        Assert.Equal(new[] { "C1", "self", "A1", "C2", "A2" }, _calls);
    }

    [Fact]
    public void Removing_older_listeners_not_yet_called_skips_them_and_calls_nobody_twice()
    {
        var a = Recorder("A");
        var b = Recorder("B");
        _bus.AddListener(a);
        _bus.AddListener(b);
        _bus.AddListener(Recorder("C"));
        // Added last, so it runs first, while a and b are still waiting behind C.
        _bus.AddListener<Ping>(e => { _calls.Add("D"); _bus.RemoveListener(a); _bus.RemoveListener(b); });
        _bus.DispatchEvent(new Ping { N = 1 });
        Assert.Equal(new[] { "D", "C1" }, _calls);
    }

    [Fact]
    public void Nested_dispatch_of_the_same_type_becomes_the_last_event()
    {
        bool nested = false;
        _bus.AddListener<Ping>(e =>
        {
            _calls.Add("got" + e.N);
            // The inner dispatch finishes inside the outer one. The late listener then gets 9, so
            // the outer call must not store N = 1 again once its listeners return.
            if (!nested) { nested = true; _bus.DispatchEvent(new Ping { N = 9 }); }
        });
        _bus.DispatchEvent(new Ping { N = 1 });
        _bus.AddListener(Recorder("late"), true);
        Assert.Equal(new[] { "got1", "got9", "late9" }, _calls);
    }

    [Fact]
    public void Listener_exceptions_reach_the_caller_and_stop_the_dispatch()
    {
        _bus.AddListener(Recorder("A"));
        // Being newest, the throwing listener runs before A, which is why _calls stays empty.
        _bus.AddListener<Ping>(_ => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => _bus.DispatchEvent(new Ping()));
        Assert.Empty(_calls);
    }

    [Fact]
    public void LogAllListeners_colours_counts_above_one_red()
    {
        _bus.AddListener(Recorder("A"));
        _bus.AddListener(Recorder("B"));
        _bus.AddListener<LoudPing>(_ => { });
        using var log = new LogCapture();
        _bus.LogAllListeners();
        Assert.Equal(new[]
        {
            "EventType: <color=\"red\">" + typeof(Ping) + "</color> : Num Listeners:<color=\"red\">2</color>",
            "EventType: <color=\"magenta\">" + typeof(LoudPing) + "</color> : Num Listeners:<color=\"magenta\">1</color>",
        }, log.Warnings);
    }
}
