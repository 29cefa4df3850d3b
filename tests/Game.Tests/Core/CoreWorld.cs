using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Tests.Core;

/// <summary>
/// A fresh save folder, a dispatcher and an injector with lifecycle managers: enough to bind the core
/// services the way the composition root does and drive their start and destroy passes.
/// </summary>
public sealed class CoreWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly EventDispatcher Dispatcher = new();
    public readonly Injector Injector = new(typeof(InjectAttribute));
    public readonly TickableManager Tickables = new();
    public readonly InitializableManager Initializables = new();
    public readonly DisposableManager Disposables = new();
    public List<string> Errors => Host.LogSink.Errors.ToList();

    /// <param name="dataFolder">A data folder to reuse (a restarted process); a new one when null.</param>
    public CoreWorld(string? dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder);
        Injector.Constructor(Tickables, Initializables, Disposables);
        Injector.MapObject<IEventDispatcher>(Dispatcher);
    }

    /// <summary>Injects every binding and runs the awake and start passes.</summary>
    public void Start()
    {
        Injector.Init();
        Initializables.AwakeInitialize();
        Initializables.StartInitialize();
    }

    /// <summary>Forgets the in-memory save file, as a new process would.</summary>
    public static void Restart() => SaveFile.Store.Reload();

    /// <summary>Records every event of type T dispatched from now on.</summary>
    public List<T> Record<T>() where T : AbstractEvent => Dispatcher.Record<T>();

    public void Dispose()
    {
        Host.Dispose();
    }
}
