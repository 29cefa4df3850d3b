using Castellan.Engine;

namespace Kavrel;

/// <summary>
/// The context of one scene. Set to use the project context, it starts from a copy of the project's
/// bindings (without the project's injector, dispatcher and command map) and is initialised by the
/// project context when the scene has loaded; otherwise it stands alone and initialises at creation.
/// Build it inside a scene's build callback (or on an inactive object) so that its mappers, definition
/// assets and <see cref="UseProjectContext"/> are set before its creation hook runs.
/// </summary>
[ScriptOrder(-100)]
[ExecutionOrder(-100)]
public class SceneContext : BaseContext
{
    public const string ProjectContextPath = "ProjectContext";

    [SerializeField] private bool _useProjectContext;

    public bool UseProjectContext
    {
        get => _useProjectContext;
        set => _useProjectContext = value;
    }

    protected override void OnCreate()
    {
        if (_useProjectContext)
        {
            if (FindObjectOfType<ProjectContext>() == null)
            {
                var template = Resources.TryLoad<ProjectContext>(ProjectContextPath);
                if (template == null)
                {
                    Log.Error("Missing project context. You must first create a project context in the 'Resources/' path or in the first scene of the project.");
                    return;
                }
                // The clone builds the project context at once; its scene-loaded handler then initialises us.
                Instantiate(template);
            }
            return;
        }
        InitializeContext(null);
    }

    [InjectLocal]
    public void Construct(IInjector globalInjector) => InitializeContext(globalInjector);

    public void InitializeContext(IInjector? globalInjector)
    {
        Injector injector;
        if (globalInjector is Injector global)
        {
            var bindings = global.Injections;
            var ignored = global.IgnoreInjections;
            foreach (var own in new[] { typeof(IInjector), typeof(ICommandMap), typeof(IEventDispatcher) })
            {
                bindings.Remove(own);
                ignored.RemoveAll(t => t == own);
            }
            injector = new Injector(typeof(InjectAttribute), bindings, ignored);
        }
        else
        {
            injector = new Injector(typeof(InjectAttribute));
        }

        InitOwn(typeof(SceneKernel), injector);

        EventDispatcher.DispatchEvent(new SceneStartEvent());
    }

    protected override void OnDestroy()
    {
        // A context that never initialised has nothing to take down (its mappers never mapped).
        if (!_isInitiated) return;
        RemoveContexts(EventDispatcher, CommandMap);
    }
}
