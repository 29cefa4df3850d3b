/*
 * Follows scene and project contexts from loading to destruction inside a HeadlessHost. A test
 * registers a scene whose callback builds a SceneContext with its mapper, loads it, and then steps
 * frames or destroys objects. Loading runs the mappers, injects the services and dispatches the
 * start event; the kernel then calls the services frame by frame. Services, commands and mappers
 * write to the static Trace, cleared by the constructor, so order can be compared as text. Tests
 * with a project context must register its template before loading the scene.
 */
namespace Kavrel.Tests;

public class ContextTests : IDisposable
{
    /// <summary>
    /// Static because the injector and the contexts create the objects that write to it, leaving no
    /// chance to hand them a list.
    /// </summary>
    public static readonly List<string> Trace = new();
    private readonly HeadlessHost _host = new();

    public ContextTests() => Trace.Clear();

    public void Dispose() => _host.Dispose();

    private static void Note(string what) => Trace.Add(what);

    // ---- fixture: services, a command and mappers ----

    public class ProjectService
    {
        /// <summary>
        /// Counts PostConstruct runs, so a service injected by both project and scene would show 2.
        /// </summary>
        public int Injections;
        [PostConstruct] void Ready() { Injections++; Note("project service ready"); }
    }

    /// <summary>
    /// The kernel finds the work for this service through the interfaces it implements. Each
    /// callback but FixedUpdate leaves a note, so the expected traces do not depend on how many
    /// fixed steps a frame takes.
    /// </summary>
    public class TickService : IUpdatable, IFixedUpdatable, ILateUpdatable, IAwakable, IStartable, IDestroyable
    {
        [Inject] public IEventDispatcher Dispatcher;
        [Inject] public ProjectService Project;
        /// <summary>
        /// An injected method is called during injection with its parameter resolved from the
        /// bindings, and before PostConstruct, as the trace order shows.
        /// </summary>
        [Inject] public void Method(IInjector injector) => Note("tick inject");
        [PostConstruct] void Ready() => Note("tick ready");
        public void Update() => Note("update " + Time.FrameCount);
        public void FixedUpdate() { }
        public void LateUpdate() => Note("late " + Time.FrameCount);
        public void Awake() => Note("awake " + Time.FrameCount);
        public void Start() => Note("start " + Time.FrameCount);
        public void OnDestroy() => Note("destroy service");
    }

    public class EarlyDestroyable : IDestroyable
    {
        public void OnDestroy() => Note("destroy early");
    }

    public class StartCommand : Command
    {
        [Inject] public SceneStartEvent Event;
        [Inject] public TickService Service;
        /// <summary>
        /// Prints True True only if both the event and the service were injected before Execute.
        /// </summary>
        public override void Execute() => Note("scene start command " + (Event != null) + " " + (Service != null));
    }

    public class SceneMapper : MonoMapper
    {
        public override void MapBindings()
        {
            Note("map bindings");
            Injector.MapSingletonInterfaces<TickService>();
            // The -1 puts this service ahead in the destroy pass, although it is bound after
            // TickService.
            Injector.MapSingletonInterfaces<EarlyDestroyable>(-1);
            CommandMap.MapCommand<SceneStartEvent, StartCommand>();
            EventDispatcher.AddListener<SceneStartEvent>(Heard);
        }

        /// <summary>
        /// A named method rather than a lambda, because HasListener and RemoveListener must be
        /// given a delegate equal to the one added.
        /// </summary>
        private static void Heard(SceneStartEvent e) { }

        public override void UnmapBindings()
        {
            Note("unmap bindings");
            // Must come before the two calls below, as it records what the context had already
            // cleared when the mapper's turn came.
            Note($"left at unmap: {((CommandMap)CommandMap).Commands.Count} commands, listening {EventDispatcher.HasListener<SceneStartEvent>(Heard)}");
            CommandMap.UnmapCommand<SceneStartEvent>();
            EventDispatcher.RemoveListener<SceneStartEvent>(Heard);
        }
    }

    /// <summary>Bound by the project with injection switched off: nobody may inject it.</summary>
    public class Unprepared
    {
        public int Injections;
        [PostConstruct] void Ready() => Injections++;
    }

    public class ProjectMapper : MonoMapper
    {
        public static IInjector? ProjectInjector;
        public override void MapBindings()
        {
            ProjectInjector = Injector;
            Injector.MapSingleton<ProjectService>();
            // With false the type goes on the injector's ignore list, so Ready does not run and
            // Injections stays 0.
            Injector.MapObject(new Unprepared(), false);
        }

        public override void UnmapBindings() { }
    }

    /// <summary>
    /// The flag and the mapper list are filled in after AddComponent, so the context must not
    /// initialise itself before the scene callback has finished building it.
    /// </summary>
    private static SceneContext BuildSceneContext(bool useProjectContext)
    {
        var go = new SceneObject("SceneContext");
        var mapper = go.AddComponent<SceneMapper>();
        var context = go.AddComponent<SceneContext>();
        context.UseProjectContext = useProjectContext;
        context.Mappers.Add(mapper);
        return context;
    }

    /// <summary>
    /// The resource name must be ProjectContext, the path under which a scene context looks for the
    /// template. The context lists its mapper just as a scene's does, and the clone made from the
    /// template runs it.
    /// </summary>
    private static void RegisterProjectTemplate()
    {
        var template = SceneObject.CreateTemplate("ProjectContext");
        var mapper = template.AddComponent<ProjectMapper>();
        var context = template.AddComponent<ProjectContext>();
        context.Mappers.Add(mapper);
        Resources.Register("ProjectContext", template);
    }

    private SceneContext? _context;

    private void RegisterGame(bool useProjectContext)
    {
        // The callback runs at each load, so _context points to the context of the latest one.
        SceneManager.Register("Game", _ => { _context = BuildSceneContext(useProjectContext); });
    }

    // ---- tests ----

    [Fact]
    public void Standalone_scene_context_binds_injects_and_ticks_with_the_kernel_timing()
    {
        // TickService wants a ProjectService, which only ProjectMapper binds, so a scene on its
        // own is bound to report it.
        _host.ExpectError("Missing Injection rule for type " + typeof(ProjectService));
        RegisterGame(useProjectContext: false);
        SceneManager.LoadScene("Game");
        Assert.True(_context!.IsInitiated);

        // Mappers run, then injection in binding order with PostConstruct in the same pass, then the start event.
        Assert.Equal(new[] { "map bindings", "tick inject", "tick ready", "scene start command True True" }, Trace);
        // No project context: the missing ProjectService is reported, nothing else.
        Assert.Contains(_host.LogSink.Errors, e => e.Contains("Missing Injection rule for type " + typeof(ProjectService)));

        Trace.Clear();
        _host.Frames(3);
        // Awake and Start come once, in the second frame and between its Update and LateUpdate. A
        // service therefore gets a full Update and LateUpdate before its Awake, and must not rely
        // on Awake having prepared anything by then.
        Assert.Equal(new[]
        {
            "update 1", "late 1",
            "update 2", "awake 2", "start 2", "late 2",
            "update 3", "late 3",
        }, Trace);

        // Injections is reached through the concrete Injector, and the service is found under its
        // own class as well as its interfaces.
        var service = (TickService)((Injector)_context.Injector).Injections[typeof(TickService)].InjectionObject;
        Assert.Same(_context.EventDispatcher, service.Dispatcher);
        Assert.NotNull(_context.SceneObject.GetComponent<SceneKernel>());
    }

    [Fact]
    public void Destroying_the_context_drops_events_and_mappings_and_runs_the_destroy_pass_once()
    {
        // Without a project context the scene's service misses its project-wide dependency.
        _host.ExpectError("Missing Injection rule for type " + typeof(ProjectService));
        RegisterGame(useProjectContext: false);
        SceneManager.LoadScene("Game");
        _host.Frames(2);
        // Kept in locals so that they can still be inspected after the context is gone.
        var dispatcher = _context!.EventDispatcher;
        var commands = _context.CommandMap;
        Trace.Clear();
        // Loading has already logged the expected missing service, so later problems are measured
        // against this count instead of zero.
        int problemsBefore = _host.LogSink.Entries.Count(e => e.Level != LogLevel.Info);

        // Destroys the same object twice, first deferred until the frame and then at once, to show
        // that the second call does not repeat the unmapping or the destroy pass.
        EngineObject.Destroy(_context.SceneObject);
        _host.Frame();
        EngineObject.DestroyImmediate(_context.SceneObject);
        _host.Frames(2);

        Assert.Equal(1, Trace.Count(t => t == "unmap bindings"));
        // The dispatcher and the command map are cleared before the mappers unmap.
        Assert.Contains("left at unmap: 0 commands, listening False", Trace);
        // A mapper unmapping what the context's own destruction already cleared: nothing to warn about.
        Assert.Equal(problemsBefore, _host.LogSink.Entries.Count(e => e.Level != LogLevel.Info));
        Assert.Empty(((CommandMap)commands).Commands);
        // Checks order and count together: the service bound with -1 goes first, and neither is
        // called twice.
        Assert.Equal(new[] { "destroy early", "destroy service" }, Trace.Where(t => t.StartsWith("destroy")));
        // Covers the frame straight after Destroy too, so a context awaiting destruction no longer
        // ticks its services.
        Assert.DoesNotContain(Trace, t => t.StartsWith("update"));

        // The dispatcher forgot the start event and the command mapping.
        bool heard = false;
        // With true a remembered start event would be delivered immediately, so a false flag
        // proves that the dispatcher dropped it.
        dispatcher.AddListener<SceneStartEvent>(_ => heard = true, true);
        Assert.False(heard);
    }

    [Fact]
    public void Scene_context_clones_the_project_template_and_is_initialised_on_scene_load()
    {
        RegisterProjectTemplate();
        RegisterGame(useProjectContext: true);
        SceneManager.LoadScene("Game");

        var project = ProjectContext.Instance!;
        Assert.NotNull(project);
        Assert.True(_context!.IsInitiated);
        Assert.NotNull(project.SceneObject.GetComponent<ProjectKernel>());

        var sceneInjector = (Injector)_context.Injector;
        var projectInjector = (Injector)project.Injector;
        // The scene has its own injector, dispatcher and command map, and shares the project's records.
        Assert.Same(sceneInjector, sceneInjector.Injections[typeof(IInjector)].InjectionObject);
        Assert.Same(_context.EventDispatcher, sceneInjector.Injections[typeof(IEventDispatcher)].InjectionObject);
        // The record itself is shared, not just the instance in it, so both injectors resolve
        // ProjectService to the same object.
        Assert.Same(projectInjector.Injections[typeof(ProjectService)], sceneInjector.Injections[typeof(ProjectService)]);
        var service = (ProjectService)projectInjector.Injections[typeof(ProjectService)].InjectionObject;
        Assert.Equal(1, service.Injections); // injected by the project, not again by the scene
        var tick = (TickService)sceneInjector.Injections[typeof(TickService)].InjectionObject;
        Assert.Same(service, tick.Project);
        // With the project's bindings copied in, the dependency that is missing in the standalone
        // scene is now found.
        Assert.DoesNotContain(_host.LogSink.Errors, e => e.Contains("Missing Injection"));
    }

    [Fact]
    public void Scene_injector_keeps_the_projects_ignore_list_and_replaces_its_three_own_bindings_quietly()
    {
        RegisterProjectTemplate();
        RegisterGame(useProjectContext: true);
        SceneManager.LoadScene("Game");
        var project = (Injector)ProjectContext.Instance!.Injector;
        var scene = (Injector)_context!.Injector;

        Assert.Contains(typeof(Unprepared), project.IgnoreInjections);
        // The scene copies the ignore list along with the records; without it, its own Init would
        // inject the object that the project had exempted.
        Assert.Contains(typeof(Unprepared), scene.IgnoreInjections);
        var unprepared = (Unprepared)scene.Injections[typeof(Unprepared)].InjectionObject;
        Assert.Equal(0, unprepared.Injections);     // the scene's Init passed it over too

        // The scene's own injector, command map and dispatcher, bound without an "already defined" warning.
        Assert.Same(scene, scene.Injections[typeof(IInjector)].InjectionObject);
        Assert.Same(_context.CommandMap, scene.Injections[typeof(ICommandMap)].InjectionObject);
        Assert.Same(_context.EventDispatcher, scene.Injections[typeof(IEventDispatcher)].InjectionObject);
        // The scene starts from the project's table, which already holds these three types, so
        // binding them in the usual way would count as a redefinition.
        Assert.DoesNotContain(_host.LogSink.Warnings, w => w.Contains("already defined"));
    }

    [Fact]
    public void ProjectStartEvent_comes_once_after_the_first_scene_and_later_scenes_get_their_context()
    {
        RegisterProjectTemplate();
        RegisterGame(useProjectContext: true);
        SceneManager.LoadScene("Game");
        var project = ProjectContext.Instance!;
        int projectStarts = 0;
        // The listener is added after the event went out, so the count of 1 comes from the replay.
        // It then stays subscribed and would count a second dispatch.
        project.EventDispatcher.AddListener<ProjectStartEvent>(_ => projectStarts++, true);
        Assert.Equal(1, projectStarts);

        var first = _context!;
        Trace.Clear();
        // Loading the same name again unloads the first scene and builds a new context, while the
        // project context lives on.
        SceneManager.LoadScene("Game");
        Assert.NotSame(first, _context);
        Assert.True(_context!.IsInitiated);
        Assert.Same(project, ProjectContext.Instance);
        Assert.Equal(1, projectStarts);
        Assert.Contains("scene start command True True", Trace);

        // The unload switched off the project injector's at-once injection.
        var late = new ProjectService();
        project.Injector.MapObject(late);
        // Ready did not run, so mapping alone no longer injects an object into the project once a
        // scene has been unloaded.
        Assert.Equal(0, late.Injections);
        // ... and the new binding does not reach the scene that already copied the table.
        Assert.NotSame(late, ((Injector)_context.Injector).Injections[typeof(ProjectService)].InjectionObject);
    }

    [Fact]
    public void A_second_project_context_destroys_itself()
    {
        RegisterProjectTemplate();
        RegisterGame(useProjectContext: true);
        SceneManager.LoadScene("Game");
        var project = ProjectContext.Instance!;
        // Clones the template by hand, bypassing the scene context, which would have reused the
        // existing instance.
        var copy = EngineObject.Instantiate(Resources.Load<SceneObject>("ProjectContext")!);
        // The copy's destruction takes effect in the course of a frame, so IsAlive is checked only
        // after one.
        _host.Frame();
        Assert.False(copy.IsAlive);
        Assert.Same(project, ProjectContext.Instance);
        Assert.True(project.IsAlive);
    }

    [Fact]
    public void Missing_project_template_is_reported_and_the_scene_stays_uninitiated()
    {
        _host.ExpectError("Missing project context.");
        // No project template is registered here, so the scene asks for a project context that
        // cannot be created.
        RegisterGame(useProjectContext: true);
        SceneManager.LoadScene("Game");
        Assert.False(_context!.IsInitiated);
        Assert.Contains("Missing project context. You must first create a project context in the 'Resources/' path or in the first scene of the project.",
            _host.LogSink.Errors);
        _host.Frames(3);
        EngineObject.DestroyImmediate(_context.SceneObject);
        // Neither the frames nor the destruction may touch the mappers of a context that was never
        // initiated: even "unmap bindings" must be absent.
        Assert.Empty(Trace);
    }

    [Fact]
    public void Init_sets_the_frame_settings_and_clones_its_templates_once_per_process()
    {
        var template = SceneObject.CreateTemplate("Service");
        template.AddComponent<CountedService>();
        // Set after the template is built, so that only clones are counted, and needed because the
        // constructor does not reset this static.
        CountedService.Created = 0;
        SceneManager.Register("Boot", _ =>
        {
            var go = new SceneObject("Init");
            go.AddComponent<Init>().objectToInstantiate = new[] { template };
        });
        SceneManager.LoadScene("Boot");
        // The second load creates another Init component with the same template, yet Created must
        // stay at 1.
        SceneManager.LoadScene("Boot");
        Assert.Equal(0, Application.VSyncCount);
        Assert.Equal(120, Application.TargetFrameRate);
        Assert.Equal(1, CountedService.Created);
    }

    public class CountedService : Component
    {
        public static int Created;
        /// <summary>
        /// Runs once per component created, which makes the number of clones visible without
        /// holding on to them.
        /// </summary>
        protected override void OnCreate() => Created++;
    }
}
