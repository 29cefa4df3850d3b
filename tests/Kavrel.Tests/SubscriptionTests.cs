/*
 * Checks that listeners on the event bus and on static delegate channels are dropped when their
 * owner is destroyed, disabled or disposed. The nested Listener component subscribes as it is
 * created and enabled, and writes what it hears to a static list; tests send events or invoke the
 * channels and compare that list. Bus, channels and list are static and outlive a test, so the
 * constructor resets them before each one and Dispose clears the channels again.
 */
using Kavrel.Tests.UI;

namespace Kavrel.Tests;

public sealed class SubscriptionTests : IDisposable
{
    private class Ping : AbstractEvent { public int N; }

    /// <summary>A static channel of the kind the game's controls report through.</summary>
    public static Action<int>? Channel;

    /// <summary>A static channel a component joins only while it is enabled.</summary>
    public static Action? EnabledChannel;

    private sealed class Listener : Component
    {
        /// <summary>
        /// Must be set before a Listener is added, because OnCreate uses it without a null check.
        /// </summary>
        public static IEventDispatcher? Bus;
        public static readonly List<string> Heard = new();

        protected override void OnCreate()
        {
            Subscriptions.Listen<Ping>(Bus!, e => Heard.Add("bus" + e.N));
            // The channel is passed as a lambda returning a reference to the field. Delegates are
            // immutable, so adding or removing a handler means storing a new value in the field
            // itself.
            Subscriptions.Join(() => ref Channel, n => Heard.Add("channel" + n));
        }

        /// <summary>
        /// Runs at every enabling. Joining through WhileEnabled has the handler removed at
        /// disabling, so enabling again does not leave it in the channel twice.
        /// </summary>
        protected override void OnEnable() => WhileEnabled.Join(() => ref EnabledChannel, () => Heard.Add("enabled"));
    }

    private readonly UIFixture _ui = new();

    public SubscriptionTests()
    {
        Channel = null;
        EnabledChannel = null;
        Listener.Heard.Clear();
        // Field initializers run before the constructor body, so the fixture and its dispatcher
        // already exist here.
        Listener.Bus = _ui.Dispatcher;
    }

    public void Dispose()
    {
        Channel = null;
        EnabledChannel = null;
        _ui.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_a_component_or_its_object_leaves_the_bus_and_the_static_channel(bool destroyTheObject)
    {
        var owner = new SceneObject("owner");
        var listener = owner.AddComponent<Listener>();
        _ui.Dispatcher.DispatchEvent(new Ping { N = 1 });
        Channel!(1);

        if (destroyTheObject) EngineObject.Destroy(owner);
        else EngineObject.Destroy(listener);
        // Lets a frame pass after Destroy before checking what is still subscribed.
        _ui.Host.Frame();

        _ui.Dispatcher.DispatchEvent(new Ping { N = 2 });
        // Removing the last handler from a delegate leaves null, so null proves that nothing is
        // still attached.
        Assert.Null(Channel);
        Assert.Null(EnabledChannel);
        Assert.Equal(new[] { "bus1", "channel1" }, Listener.Heard);
    }

    [Fact]
    public void What_a_component_joins_while_enabled_it_leaves_when_disabled_and_joins_once_again_when_enabled()
    {
        var listener = new SceneObject("owner").AddComponent<Listener>();
        listener.Enabled = false;
        Assert.Null(EnabledChannel);
        listener.SceneObject.SetActive(false);
        listener.Enabled = true;
        Assert.Null(EnabledChannel); // its object is still inactive
        listener.SceneObject.SetActive(true);
        // The component has been enabled twice by now, but a single "enabled" is expected, which
        // shows that the first join was undone in between.
        EnabledChannel!();
        Channel!(1); // the component's own subscriptions stay through it all
        Assert.Equal(new[] { "enabled", "channel1" }, Listener.Heard);
    }

    [Fact]
    public void A_mediator_stops_listening_at_its_destroy_and_a_popup_before_its_fade_ends()
    {
        var heard = new List<string>();
        var screen = _ui.UI.CreateUIMediator<ProbeMediator>("Screens/", null)!;
        var popup = _ui.Show<TestPopupMediator>();
        screen.ListenFor<Ping>(e => heard.Add("screen" + e.N));
        popup.ListenFor<Ping>(e => heard.Add("popup" + e.N));
        _ui.Dispatcher.DispatchEvent(new Ping { N = 1 });

        screen.Destroy();
        popup.Destroy();
        Assert.True(popup.UIgo.IsAlive); // still fading
        _ui.Dispatcher.DispatchEvent(new Ping { N = 2 });
        // The later listener is called first, hence popup before screen. The popup's object is
        // still alive at the second event, so its silence comes from Destroy and not from the
        // object being gone.
        Assert.Equal(new[] { "popup1", "screen1" }, heard);
    }

    [Fact]
    public void Listening_keeps_the_bus_rules_and_a_handler_may_let_go_of_itself_while_it_is_called()
    {
        var owner = new Subscriptions();
        var calls = new List<string>();
        // Sent while nobody listens, so that the bus has a last event to hand to those who ask for
        // instant notification.
        _ui.Dispatcher.DispatchEvent(new Ping { N = 0 });
        Action<Ping> a = e => calls.Add("A" + e.N);
        owner.Listen(_ui.Dispatcher, a);
        // Declared apart from its assignment because the handler captures it. With instantNotify
        // false the handler can't run inside Listen, so the variable is set by the time it
        // disposes itself.
        Subscription? b = null;
        b = owner.Listen<Ping>(_ui.Dispatcher, e => { calls.Add("B" + e.N); b!.Dispose(); }, instantNotify: false);
        owner.Listen<Ping>(_ui.Dispatcher, e => calls.Add("C" + e.N), instantNotify: true);

        owner.Listen(_ui.Dispatcher, a, instantNotify: true); // refused, still told the last event
        Assert.Contains(_ui.Host.LogSink.Warnings, w => w.Contains("OBSERVER WARNING: Event " + typeof(Ping)));

        _ui.Dispatcher.DispatchEvent(new Ping { N = 1 });
        _ui.Dispatcher.DispatchEvent(new Ping { N = 2 });
        // Newest listeners come first. C0 and A0 are the instant notifications; Ping 1 reaches C,
        // B and A, and B leaving in the middle does not make the bus skip A; Ping 2 reaches only C
        // and A. The refused second registration of A adds no extra calls.
        Assert.Equal(new[] { "C0", "A0", "C1", "B1", "A1", "C2", "A2" }, calls);
        Assert.False(b.Active);

        owner.DisposeAll();
        _ui.Dispatcher.DispatchEvent(new Ping { N = 3 });
        Assert.Equal(7, calls.Count);
        Assert.Equal(0, owner.Count);
    }
}
