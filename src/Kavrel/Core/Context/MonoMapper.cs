using Castellan.Engine;

namespace Kavrel;

/// <summary>
/// Base of every mapper: a component placed on a context that makes the context's bindings and command
/// mappings. Its context's local injector calls <see cref="Initialize"/>, which runs <see cref="MapBindings"/>.
/// </summary>
public abstract class MonoMapper : Component
{
    protected IInjector Injector;
    protected ICommandMap CommandMap;
    protected IEventDispatcher EventDispatcher;

    public abstract void MapBindings();

    public abstract void UnmapBindings();

    [InjectLocal]
    public void Initialize(IInjector injector, ICommandMap commandMap, IEventDispatcher eventDispatcher)
    {
        Injector = injector;
        CommandMap = commandMap;
        EventDispatcher = eventDispatcher;
        MapBindings();
    }

    public void Close()
    {
        Injector?.Destroy();
        UnmapBindings();
    }
}
