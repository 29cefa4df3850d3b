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
    /// Takes the context down: the dispatcher drops every listener and last event, the command map forgets its
    /// mappings, then each mapper undoes its own bindings in list order. A mapper's unmapping of a command that
    /// the map already forgot is part of this and is not warned about.
    /// </summary>
    protected void RemoveContexts(IEventDispatcher? eventDispatcher, ICommandMap? commandMap)
    {
        eventDispatcher?.RemoveAllEvents();
        commandMap?.UnmapAll();
        foreach (var mapper in _mappers)
        {
            if (mapper is null) continue;
            mapper.UnmapBindings();
        }
    }
}
