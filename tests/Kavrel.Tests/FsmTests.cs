/*
 * Runs the state machine with a traced state and screen and checks the exact order of their
 * lifecycle calls. TraceState and TraceScreen write to the static s_trace, so one list shows how
 * injection, state and screen steps interleave. The constructor binds the injector, an event
 * dispatcher and the machine before Init, then leaves the list empty for the test.
 */
namespace Kavrel.Tests;

public class FsmTests
{
    private static readonly List<string> s_trace = new();

    public class TraceScreen : AppStateScreen
    {
        public string Name = "?";
        [PostConstruct] void Made() => s_trace.Add("screen made");
        public override void Enter() { base.Enter(); s_trace.Add("enter"); }
        public override void Exit() { base.Exit(); s_trace.Add("exit"); }
        public override void Destroy() => s_trace.Add("screen destroy");
    }

    public class TraceState : AppState<TraceScreen>
    {
        private readonly string _name;
        public bool Manual;
        public TraceState(string name) { _name = name; }
        [PostConstruct] void Injected() => s_trace.Add(_name + " injected");
        public override void Init(Fsm fsm) { s_trace.Add(_name + " init"); base.Init(fsm); }
        public override void TransitionIn()
        {
            s_trace.Add(_name + " in");
            // With Manual set the base call is skipped, so nothing reports the end of the
            // transition and the machine stays in TransitionIn until the test calls FinishIn.
            if (Manual) Screen.Enter(); else base.TransitionIn();
        }
        public override void TransitionOut() { s_trace.Add(_name + " out"); base.TransitionOut(); }
        public override void Destroy() { s_trace.Add(_name + " destroy"); base.Destroy(); }
        public override void RegisterEventHandlers() => s_trace.Add(_name + " register");
        public override void UnregisterEventHandlers() => s_trace.Add(_name + " unregister");
        public void FinishIn() => TransitionInFinished();
        public bool Destroyed => IsDestroyed;
        public string Name => _name;
    }

    private readonly Fsm _fsm = new();

    public FsmTests()
    {
        // The list is static and still holds the entries of the previous test.
        s_trace.Clear();
        var injector = new Injector(typeof(InjectAttribute));
        injector.MapObject<IInjector>(injector);
        injector.MapObject<IEventDispatcher>(new EventDispatcher());
        injector.MapObject(_fsm);
        injector.Init();
        s_trace.Clear();
    }

    [Fact]
    public void Switching_closes_the_old_state_then_starts_the_new_one_synchronously()
    {
        var a = new TraceState("A");
        _fsm.SwitchState(a);
        Assert.Same(a, _fsm.CurrentState);
        Assert.Equal(TransitionType.None, _fsm.CurrentTransition);
        Assert.Equal(new[] { "A injected", "A init", "screen made", "A register", "A in", "enter" }, s_trace);

        s_trace.Clear();
        _fsm.SwitchState(new TraceState("B"));
        // B is injected when the switch is requested, before A starts to leave. A is unregistered
        // twice, once after its exit and once during its destruction, so an unregister override
        // must tolerate a repeated call.
        Assert.Equal(new[]
        {
            "B injected", "A out", "exit", "A unregister", "A destroy", "screen destroy", "A unregister",
            "B init", "screen made", "B register", "B in", "enter",
        }, s_trace);
        Assert.True(a.Destroyed);
    }

    [Fact]
    public void Requests_during_a_transition_queue_and_run_in_order()
    {
        var slow = new TraceState("A") { Manual = true };
        _fsm.SwitchState(slow);
        Assert.Equal(TransitionType.TransitionIn, _fsm.CurrentTransition);
        _fsm.SwitchState(new TraceState("B"));
        _fsm.SwitchState(new TraceState("C"));
        Assert.Same(slow, _fsm.CurrentState);

        s_trace.Clear();
        // Ending A's transition drains the queue within this one call: A closes, B starts and
        // closes, then C starts and stays.
        slow.FinishIn();
        // The leading blank keeps "A init" style entries out of the match.
        var started = s_trace.Where(s => s.EndsWith(" in")).ToArray();
        Assert.Equal(new[] { "B in", "C in" }, started);
        Assert.Equal("C", ((TraceState)_fsm.CurrentState!).Name);
        Assert.Equal(TransitionType.None, _fsm.CurrentTransition);
    }

    [Fact]
    public void Destroy_without_a_state_leaves_the_machine_closing_so_later_switches_only_queue()
    {
        // No state exists to finish the closing transition, so the machine stays in TransitionOut.
        // The later request is injected and queued, but Init is not reached.
        _fsm.Destroy();
        Assert.Equal(TransitionType.TransitionOut, _fsm.CurrentTransition);
        _fsm.SwitchState(new TraceState("A"));
        Assert.Null(_fsm.CurrentState);
        Assert.Equal(new[] { "A injected" }, s_trace);
    }

    /// <summary>
    /// Shares the base class of TraceScreen, so SetScreen accepts it at compile time and the check
    /// has to happen at run time.
    /// </summary>
    private class WrongScreen : AppStateScreen { }

    [Fact]
    public void A_screen_of_the_wrong_class_is_refused_and_Init_makes_the_right_one()
    {
        using var log = new LogCapture();
        var state = new TraceState("A");
        state.SetScreen(new WrongScreen());
        Assert.Equal("<color=aqua>" + state + " : Given screen " + typeof(WrongScreen) + " is not of the type " + typeof(TraceScreen) + "</color>",
            Assert.Single(log.Errors));
        // The refused screen was not kept, so the state's Init makes a TraceScreen of its own.
        _fsm.SwitchState(state);
        Assert.Contains("screen made", s_trace);
    }
}
