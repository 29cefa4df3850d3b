using Castellan.Engine;

namespace Kavrel;

/// <summary>
/// The one context of the process. It survives scene loads, holds the application-wide bindings and
/// initialises the scene context of every scene that loads, handing it the project injector.
/// </summary>
[ScriptOrder(-101)]
[ExecutionOrder(-101)]
public class ProjectContext : BaseContext
{
    private static ProjectContext? _instance;

    private bool _projectInited;
    private bool _subscribed;

    static ProjectContext()
    {
        Runtime.OnReset(() => _instance = null);
    }

    /// <summary>The live project context, or null.</summary>
    public static ProjectContext? Instance => _instance != null ? _instance : null;

    protected override void OnCreate()
    {
        if (_instance != null && !ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(SceneObject);

        InitOwn(typeof(ProjectKernel), new Injector(typeof(InjectAttribute)));

        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        _subscribed = true;
    }

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        InitContexts(FindContexts(), Injector);
        if (!_projectInited)
        {
            EventDispatcher.DispatchEvent(new ProjectStartEvent());
            _projectInited = true;
        }
    }

    public void OnSceneUnloaded(Scene scene)
    {
        // From the first unload on, bindings added to the project injector are stored without injection.
        Injector.CancelInit();
    }

    public BaseContext[] FindContexts() => FindObjectsOfType<BaseContext>();

    public void InitContexts(BaseContext[] contexts, IInjector injector)
    {
        foreach (var context in contexts)
        {
            if (!context.IsInitiated) InitContext(context, injector);
        }
    }

    public void InitContext(BaseContext subject, IInjector injector)
    {
        if (subject.GetType() != typeof(SceneContext)) return;
        var temporary = new Injector(typeof(InjectLocalAttribute));
        temporary.MapObject<IInjector>(injector, false);
        temporary.MapObject(subject, subject.GetType());
        temporary.Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) RemoveContexts(EventDispatcher, CommandMap);
        if (_subscribed)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            SceneManager.SceneUnloaded -= OnSceneUnloaded;
            _subscribed = false;
        }
    }
}
