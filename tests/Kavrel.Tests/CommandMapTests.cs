/*
 * Checks how CommandMap ties an event type to a command class. When the bus dispatches a mapped
 * event, the map makes a command, has the injector fill its Inject fields and calls Execute. The
 * tests never create a command themselves, so commands report through the static Trace and Seen
 * lists, and the constructor empties these and sets CurrentInjector before each test. Mapping,
 * replacing and unmapping are judged by those traces and by the captured log.
 */
namespace Kavrel.Tests;

public class CommandMapTests
{
    public class Hit : AbstractEvent { public int Damage; }
    public class CriticalHit : Hit { }

    public static readonly List<string> Trace = new();
    public static readonly List<object> Seen = new();
    public static IInjector? CurrentInjector;

    public class HitCommand : Command
    {
        [Inject] public Hit Event;
        public override void Execute()
        {
            Seen.Add(this);
            // Looks at the bindings while Execute is running: the event is already in the field,
            // but its type must no longer be listed in the injector.
            Trace.Add($"hit {Event?.Damage} bound={CurrentInjector!.GetInjectionsString().Contains(typeof(Hit).FullName!)}");
        }
    }

    public class OtherHitCommand : Command
    {
        [Inject] public Hit Event;
        public override void Execute() => Trace.Add("other " + Event.Damage);
    }

    /// <summary>
    /// Mapped to CriticalHit but asks for a Hit, to show that injection goes by the exact type
    /// bound.
    /// </summary>
    public class CriticalAsBaseCommand : Command
    {
        [Inject] public Hit Event;
        public override void Execute() => Trace.Add("critical null=" + (Event == null));
    }

    private readonly Injector _injector = new(typeof(InjectAttribute));
    private readonly EventDispatcher _bus = new();
    private readonly CommandMap _map;

    public CommandMapTests()
    {
        Trace.Clear();
        Seen.Clear();
        CurrentInjector = _injector;
        _map = new CommandMap(_injector, _bus);
        // The base Command class has a dispatcher field to inject, so the bus must be bound before
        // a command is made.
        _injector.MapObject<IEventDispatcher>(_bus);
        _injector.Init();
    }

    [Fact]
    public void Each_dispatch_makes_a_fresh_command_with_its_own_event_unbound_during_Execute()
    {
        _map.MapCommand<Hit, HitCommand>();
        _bus.DispatchEvent(new Hit { Damage = 1 });
        _bus.DispatchEvent(new Hit { Damage = 2 });
        Assert.Equal(new[] { "hit 1 bound=False", "hit 2 bound=False" }, Trace);
        Assert.NotSame(Seen[0], Seen[1]);
        // The field is non-public and declared on the base class, so it is read by reflection
        // through typeof(Command).
        Assert.Same(_bus, typeof(Command).GetField("_eventDispatcher", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Seen[0]));
    }

    [Fact]
    public void Mapping_again_replaces_the_command_and_keeps_one_handler()
    {
        using var log = new LogCapture();
        _map.MapCommand<Hit, HitCommand>();
        _map.MapCommand<Hit, OtherHitCommand>();
        _bus.DispatchEvent(new Hit { Damage = 5 });
        // A leftover first handler would add a second entry such as "hit 5".
        Assert.Equal(new[] { "other 5" }, Trace);
        Assert.Contains(log.Warnings, w => w.Contains("OBSERVER WARNING"));
    }

    [Fact]
    public void A_field_of_a_base_event_class_is_not_filled()
    {
        _map.MapCommand<CriticalHit, CriticalAsBaseCommand>();
        using var log = new LogCapture();
        _bus.DispatchEvent(new CriticalHit());
        Assert.Equal(new[] { "critical null=True" }, Trace);
        // The event is bound as CriticalHit, so the Hit field finds no rule. The error is only
        // logged: the command still runs, with a null field.
        Assert.Contains(log.Errors, e => e.StartsWith("<color=red>Missing Injection rule for type " + typeof(Hit)));
    }

    [Fact]
    public void Unmapped_events_run_nothing_but_stay_remembered_and_unmapping_twice_warns()
    {
        _map.MapCommand<Hit, HitCommand>();
        _map.UnmapCommand<Hit>();
        var hit = new Hit { Damage = 3 };
        _bus.DispatchEvent(hit);
        Assert.Empty(Trace);
        Hit? last = null;
        // The true asks for the last remembered event, which is delivered during this call, so
        // last is set without another dispatch.
        _bus.AddListener<Hit>(e => last = e, true);
        Assert.Same(hit, last);

        using var log = new LogCapture();
        _map.UnmapCommand<Hit>();
        // Assert.Single also returns the one element, so this checks both the count and the text.
        Assert.Equal("<color=aqua>Kavrel.CommandMapUNMAP : THERE IS NO COMMAND MAPPING FOR " + typeof(Hit).FullName + "</color>",
            Assert.Single(log.Warnings));
    }

    [Fact]
    public void Unmapping_what_a_clear_forgot_is_quiet_once_and_anything_else_still_warns()
    {
        _map.MapCommand<Hit, HitCommand>();
        _map.UnmapAll();
        using var log = new LogCapture();
        _map.UnmapCommand<Hit>();            // a mapper undoing its own binding after its context cleared the map
        Assert.Empty(log.Warnings);
        _map.UnmapCommand<Hit>();            // twice
        _map.UnmapCommand<CriticalHit>();    // never mapped
        // One warning for the second unmapping of Hit and one for CriticalHit; the quiet allowance
        // after UnmapAll is used up by the first call.
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void An_event_dispatched_before_its_mapping_does_not_run_the_command()
    {
        _bus.DispatchEvent(new Hit());
        _map.MapCommand<Hit, HitCommand>();
        // The bus remembers the event, but mapping a command does not ask for it to be replayed.
        Assert.Empty(Trace);
    }
}
