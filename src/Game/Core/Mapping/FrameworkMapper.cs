/*
 * Registers the application's state machine, asset, UI and popup services with the injector, and
 * takes the same types out again on unmapping. MapBindings and UnmapBindings mirror each other, so
 * a binding added to one needs its counterpart in the other.
 */
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>Binds the framework's application services.</summary>
public class FrameworkMapper : MonoMapper
{
    /// <summary>The parents under which screens and popups are created (scene data).</summary>
    public BaseViewSettings _baseViewSettings;

    public override void MapBindings()
    {
        Injector.MapSingletonInterfaces<IFsm, Fsm>(-1);
        Injector.MapSingletonOf<IAssetManager, AssetManager>();
        Injector.MapSingletonOf<IUIManager, UIManager>();
        Injector.MapSingletonOf<IPopUpManager, PopUpManager>();
        Injector.MapObject<AppMonitor>(AppMonitor.Instance);
        // A missing reference is logged and the other bindings stay in place.
        if (_baseViewSettings != null) Injector.MapObject<BaseViewSettings>(_baseViewSettings);
        else Log.Error("FrameworkMapper: no BaseViewSettings is set; screens and popups have no parent");
    }

    public override void UnmapBindings()
    {
        Injector.Unmap<IFsm>();
        Injector.Unmap<IAssetManager>();
        Injector.Unmap<IUIManager>();
        Injector.Unmap<IPopUpManager>();
        Injector.Unmap<AppMonitor>();
        // Repeats the test from MapBindings, so the field must not change between the two calls.
        if (_baseViewSettings != null) Injector.Unmap<BaseViewSettings>();
    }
}

/// <summary>The project context's mapper: binds nothing.</summary>
public class ProjectMapper : MonoMapper
{
    public override void MapBindings()
    {
    }

    public override void UnmapBindings()
    {
    }
}
