/*
 * Pins how Injector fills marked members, what it logs for missing or repeated bindings, and how
 * often Init injects a bound object. Tests build an injector for one marker attribute, map objects
 * by type, call InjectInto or Init, and then compare recorded calls and captured log lines. The
 * subject classes write to s_trace, Counter counts injection passes, and Everything and Later
 * record the callbacks that reach them through the lifecycle managers.
 */
namespace Kavrel.Tests;

public class InjectorTests
{
    public interface IService { }
    public class Service : IService { }
    public class Other { }

    /// <summary>
    /// Static so that the nested subjects can write to it without a reference; the constructor
    /// clears it before each test.
    /// </summary>
    private static readonly List<string> s_trace = new();

    public class BaseSubject
    {
        [Inject] public Other BaseField;
        [Inject] private Other _basePrivate;
        public Other BasePrivateValue => _basePrivate;

        [Inject] protected void BaseMethod(Other other) => s_trace.Add("base inject");
        [PostConstruct] public virtual void Ready() => s_trace.Add("base ready");
    }

    public class Subject : BaseSubject
    {
        [Inject] public IService Service;
        /// <summary>
        /// Asks for the class, while the tests bind the object only under IService, so this member
        /// provokes the missing rule message.
        /// </summary>
        [Inject] public Service ServiceClass;
        [Inject] private Other _own;
        [Inject] public Other Prop { get; set; }
        public Other Own => _own;

        /// <summary>
        /// Records whether each argument arrived, so "inject True False" would mean that only the
        /// service was found.
        /// </summary>
        [Inject] public void Method(IService service, Other other) => s_trace.Add($"inject {service != null} {other != null}");
        /// <summary>
        /// Has no marker of its own; the [PostConstruct] on the overridden method makes it count.
        /// </summary>
        public override void Ready() => s_trace.Add("derived ready");
    }

    /// <summary>
    /// Holds one field per marker, so an injector that honours the wrong attribute shows up in the
    /// field it fills.
    /// </summary>
    public class LocalSubject
    {
        [InjectLocal] public Other Local;
        [Inject] public Other Main;
        [PostConstruct] void Done() => s_trace.Add("local done");
    }

    public InjectorTests() => s_trace.Clear();

    [Fact]
    public void Members_are_filled_in_walk_order_with_PostConstruct_in_the_same_pass()
    {
        var injector = new Injector(typeof(InjectAttribute));
        var other = new Other();
        var service = new Service();
        injector.MapObject(other);
        // The type argument sets the key to IService. Without it the key would come from the
        // object, as it does for other above.
        injector.MapObject<IService>(service);

        using var log = new LogCapture();
        var subject = new Subject();
        injector.InjectInto(subject);

        Assert.Same(service, subject.Service);
        Assert.Null(subject.ServiceClass); // exact-type lookup: the interface binding does not fill the class
        Assert.Same(other, subject.Own);
        Assert.Same(other, subject.Prop);
        Assert.Same(other, subject.BaseField);
        Assert.Null(subject.BasePrivateValue); // a base's private member is not an injection point
        // The override counts as PostConstruct and runs once, in the derived class's turn, before base methods.
        Assert.Equal(new[] { "inject True True", "derived ready", "base inject" }, s_trace);

        // ServiceClass is the one member without a binding. The message lists the bound types in
        // mapping order, each followed by a comma and a blank, and adds one more blank before the
        // closing tag.
        string error = Assert.Single(log.Errors);
        Assert.Equal("<color=red>Missing Injection rule for type " + typeof(Service) + " defined in " + typeof(Subject) +
                     " AvailableInjections: " + typeof(Other) + ", " + typeof(IService) + ",  </color>", error);
    }

    [Fact]
    public void Missing_parameter_is_passed_as_null_and_the_method_still_runs()
    {
        var injector = new Injector(typeof(InjectAttribute));
        using var log = new LogCapture();
        // Nothing is bound, so each marked member logs its own error and the checks below look for
        // a match instead of a single entry.
        injector.InjectInto(new Subject());
        Assert.Contains("inject False False", s_trace);
        // Empty table: the message ends with two blanks after the colon.
        Assert.Contains(log.Errors, e => e.EndsWith("AvailableInjections:  </color>"));
    }

    [Fact]
    public void Local_injector_honours_its_own_marker_and_PostConstruct()
    {
        // The attribute given here selects the members: Main carries the other marker and stays
        // null, while PostConstruct runs under either.
        var injector = new Injector(typeof(InjectLocalAttribute));
        var other = new Other();
        injector.MapObject(other);
        var subject = new LocalSubject();
        injector.InjectInto(subject);
        Assert.Same(other, subject.Local);
        Assert.Null(subject.Main);
        Assert.Equal(new[] { "local done" }, s_trace);
    }

    /// <summary>
    /// Count equals the number of injection passes over the object, because PostConstruct runs in
    /// each pass.
    /// </summary>
    private class Counter
    {
        public int Count;
        [PostConstruct] void Done() => Count++;
    }

    [Fact]
    public void MapObject_on_an_initialised_injector_injects_at_once_and_again_on_the_next_Init()
    {
        var injector = new Injector(typeof(InjectAttribute));
        var before = new Counter();
        // Before Init a mapping is only recorded; Count reaches 1 when Init runs.
        injector.MapObject(before);
        injector.Init();
        Assert.Equal(1, before.Count);

        var after = new Counter();
        // Counter is already taken as a key, so the object goes under Other. The key need not be a
        // type the object has.
        injector.MapObject(after, typeof(Other));
        Assert.Equal(1, after.Count);
        // The binding injected by the first Init is skipped, but one injected at once by MapObject
        // is still due, so after goes from 1 to 2.
        injector.Init();
        Assert.Equal(1, before.Count);
        Assert.Equal(2, after.Count);

        // Puts the injector back into the state where MapObject only records.
        injector.CancelInit();
        var cancelled = new Counter();
        injector.MapObject(cancelled, typeof(IService));
        Assert.Equal(0, cancelled.Count);
    }

    [Fact]
    public void Same_object_under_two_types_is_injected_twice_by_Init()
    {
        var injector = new Injector(typeof(InjectAttribute));
        var counter = new Counter();
        injector.MapObject(counter);
        // The injected mark belongs to the binding and not to the object, so two keys give two
        // passes and a Count of 2.
        injector.MapObject(counter, typeof(Other));
        injector.Init();
        Assert.Equal(2, counter.Count);
    }

    [Fact]
    public void Switched_off_bindings_go_to_the_ignore_list_once_per_call()
    {
        var injector = new Injector(typeof(InjectAttribute));
        var counter = new Counter();
        // With false as the last argument the binding is left out of injection. A repeated call
        // adds a second entry for the same type, and Unmap below takes one away, leaving 1.
        injector.MapObject(counter, typeof(Counter), false);
        injector.MapObject(counter, typeof(Counter), false);
        Assert.Equal(2, injector.IgnoreInjections.Count);
        injector.Unmap<Counter>();
        Assert.Single(injector.IgnoreInjections);
        injector.MapObject(counter, typeof(Counter), false);
        // Two entries are on the ignore list again by now, and Init leaves the counter at 0.
        injector.Init();
        Assert.Equal(0, counter.Count);
    }

    [Fact]
    public void Rebinding_warns_and_keeps_the_place_unmapping_an_unknown_type_warns()
    {
        var injector = new Injector(typeof(InjectAttribute));
        using var log = new LogCapture();
        injector.MapObject(new Other());
        injector.MapObject<IService>(new Service());
        var replacement = new Other();
        // The second mapping warns but still takes effect: the new object replaces the old one,
        // and Other stays first in the list.
        injector.MapObject(replacement);
        // The key comes from the run-time type Service, which has no binding, so this only warns
        // and the IService binding stays.
        injector.Unmap(new Service()); // bound under the interface, not the class
        Assert.Equal(typeof(Other) + ", " + typeof(IService) + ", ", injector.GetInjectionsString());
        Assert.Same(replacement, injector.Injections[typeof(Other)].InjectionObject);
        Assert.Equal(new[]
        {
            "<color=aqua>Kavrel.Injector.MapValue() : Mapping for " + typeof(Other) +
            " already defined, you should unmap first if you want to change the mapping</color>",
            "<color=aqua>Kavrel.Injector.Unmap() : There is no Mapping for " + typeof(Service) + " </color>",
        }, log.Warnings);
    }

    [Fact]
    public void Seeded_injectors_share_binding_records()
    {
        var project = new Injector(typeof(InjectAttribute));
        var counter = new Counter();
        project.MapObject(counter);
        // The scene injector starts with the same binding records. Once project.Init has marked
        // the counter's record as injected, scene.Init skips it and Count stays at 1.
        var scene = new Injector(typeof(InjectAttribute), project.Injections, project.IgnoreInjections);
        project.Init();
        scene.Init();
        Assert.Equal(1, counter.Count);
        Assert.True(scene.Injections[typeof(Counter)].IsInjected);
    }

    private class Everything : IUpdatable, IFixedUpdatable, ILateUpdatable, IAwakable, IStartable, IDestroyable, ILateDestroyable
    {
        /// <summary>
        /// Static because the other two lifecycle classes write to it as well; the test must clear
        /// it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        public void Update() => Calls.Add("update");
        public void FixedUpdate() => Calls.Add("fixed update");
        public void LateUpdate() => Calls.Add("late update");
        public void Awake() => Calls.Add("awake");
        public void Start() => Calls.Add("start");
        public void OnDestroy() => Calls.Add("destroy");
        public void OnLateDestroy() => Calls.Add("late destroy");
    }

    /// <summary>Registered earlier at a higher priority: every pass reaches it after <see cref="Everything"/>.</summary>
    private class Later : IUpdatable, IFixedUpdatable, ILateUpdatable, IAwakable, IStartable, IDestroyable, ILateDestroyable
    {
        public void Update() => Everything.Calls.Add("later");
        public void FixedUpdate() => Everything.Calls.Add("later");
        public void LateUpdate() => Everything.Calls.Add("later");
        public void Awake() => Everything.Calls.Add("later");
        public void Start() => Everything.Calls.Add("later");
        public void OnDestroy() => Everything.Calls.Add("later");
        public void OnLateDestroy() => Everything.Calls.Add("later");
    }

    private class OnlyLateDestroyable : ILateDestroyable
    {
        public void OnLateDestroy() => Everything.Calls.Add("only late destroy");
    }

    private class Plain { }

    [Fact]
    public void Lifecycle_registration_uses_every_interface_and_complains_about_none()
    {
        var injector = new Injector(typeof(InjectAttribute));
        var tickables = new TickableManager();
        var initializables = new InitializableManager();
        var disposables = new DisposableManager();
        // Hands over the managers, which must be in place before MapSingletonInterfaces registers
        // objects with them.
        injector.Constructor(tickables, initializables, disposables);

        using var log = new LogCapture();
        Everything.Calls.Clear();
        // Priority 5 is registered before priority 3, so the expected order can only come from
        // sorting and not from registration.
        injector.MapSingletonInterfaces<Later>(5);
        var everything = injector.MapSingletonInterfaces<Everything>(3);
        // Has no lifecycle interface and no priority. An error is logged, yet the object is still
        // created and bound.
        injector.MapSingletonInterfaces<Plain>();
        // Priority 9 puts it behind 3 and 5, so its entry comes last in the late destroy pass.
        injector.MapSingletonInterfaces<OnlyLateDestroyable>(9);
        Assert.Equal(new[]
        {
            "MapExecutionOrder() : Missing Execution order for type " + typeof(Plain).FullName,
            // the late destroy alone is not among the interfaces the check knows, yet it is registered below
            "MapExecutionOrder() : Missing Execution order for type " + typeof(OnlyLateDestroyable).FullName,
        }, log.Errors);
        Assert.Same(everything, injector.Injections[typeof(Everything)].InjectionObject);
        Assert.NotNull(injector.Injections[typeof(Plain)].InjectionObject);

        // Every interface reached its manager, at the given priority.
        tickables.Update();
        tickables.FixedUpdate();
        tickables.LateUpdate();
        initializables.AwakeInitialize();
        initializables.StartInitialize();
        disposables.Dispose();
        disposables.LateDispose();
        Assert.Equal(new[]
        {
            "update", "later", "fixed update", "later", "late update", "later", "awake", "later", "start", "later",
            "destroy", "later", "late destroy", "later", "only late destroy",
        }, Everything.Calls);
    }

    private class Throwing
    {
        [PostConstruct] void Boom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Exceptions_from_injected_methods_reach_the_caller_unwrapped()
    {
        var injector = new Injector(typeof(InjectAttribute));
        // Reflection normally wraps such an exception in TargetInvocationException. Assert.Throws
        // wants the exact type, so this fails if the wrapper gets through.
        Assert.Throws<InvalidOperationException>(() => injector.InjectInto(new Throwing()));
    }
}
