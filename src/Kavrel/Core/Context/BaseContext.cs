using Castellan.Engine;

namespace Kavrel;

/// <summary>
/// Common part of the project and scene contexts: owns a main injector, a dispatcher and a command map,
/// adds the kernel, binds the definition assets and mappers placed on it, and injects everything.
/// </summary>
public abstract class BaseContext : Component
{
    [SerializeField] protected List<Asset> _scriptableObjects = new();
    [SerializeField] protected List<MonoMapper> _mappers = new();
    [SerializeField] protected bool _isInitiated;

    public IInjector Injector;
    public ICommandMap CommandMap;
    public IEventDispatcher EventDispatcher;

    public bool IsInitiated => _isInitiated;

    /// <summary>The definition assets bound into the main injector by their types (scene data).</summary>
    public List<Asset> ScriptableObjects => _scriptableObjects;

    /// <summary>The mappers of this context, in binding order (scene data).</summary>
    public List<MonoMapper> Mappers => _mappers;

    public virtual void Init(Type kernelType, IInjector injector, ICommandMap commandMap, IEventDispatcher eventDispatcher)
    {
        var local = new Injector(typeof(InjectLocalAttribute));
        local.MapObject<IInjector>(injector);
        local.MapObject<IEventDispatcher>(eventDispatcher);
        local.MapObject<ICommandMap>(commandMap);
        local.MapObjectAsComponentOn(kernelType, SceneObject);
        local.MapSingleton<InitializableManager>();
        local.MapSingleton<TickableManager>();
        local.MapSingleton<DisposableManager>();

        MapScriptableObjects(injector);
        MapContexts(local);

        // Managers reach the main injector and the kernel first, then each mapper makes its bindings.
        local.Init();
        injector.Init();
        _isInitiated = true;
    }

    /// <summary>Gives the context its own dispatcher and command map over <paramref name="injector"/>, binds the three in it and runs <see cref="Init"/>.</summary>
    protected void InitOwn(Type kernelType, Injector injector)
    {
        var dispatcher = new EventDispatcher();
        var commandMap = new CommandMap(injector, dispatcher);
        Injector = injector;
        EventDispatcher = dispatcher;
        CommandMap = commandMap;

        injector.MapObject<IInjector>(injector);
        injector.MapObject<ICommandMap>(commandMap);
        injector.MapObject<IEventDispatcher>(dispatcher);

        Init(kernelType, injector, commandMap, dispatcher);
    }

    protected void MapScriptableObjects(IInjector injector)
    {
        foreach (var asset in _scriptableObjects)
        {
            if (asset is null) continue;
            injector.MapObject(asset, asset.GetType());
        }
    }

    protected void MapContexts(IInjector injector)
    {
        foreach (var mapper in _mappers)
        {
            if (mapper is null) continue;
            injector.MapObject(mapper, mapper.GetType());
        }
    }

    /// <summary>
    /// Takes the context down: each mapper undoes its own bindings and command mappings first, while they still
    /// exist (unmapping them after the map was cleared would only warn), then the dispatcher drops every listener
    /// and last event and the command map forgets whatever is left.
    /// </summary>
    protected void RemoveContexts(IEventDispatcher? eventDispatcher, ICommandMap? commandMap)
    {
        foreach (var mapper in _mappers)
        {
            if (mapper is null) continue;
            mapper.UnmapBindings();
        }
        eventDispatcher?.RemoveAllEvents();
        commandMap?.UnmapAll();
    }
}
