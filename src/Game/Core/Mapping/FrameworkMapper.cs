using Kavrel;

namespace Castellan.Game.Core;

/// <summary>Binds the framework's application services.</summary>
public class FrameworkMapper : MonoMapper
{
    public override void MapBindings()
    {
        Injector.MapSingletonInterfaces<IFsm, Fsm>(-1);
        Injector.MapSingletonOf<IAssetManager, AssetManager>();
        // IUIManager (UIManager) and IPopUpManager (PopUpManager) are bound here, in this order, with the
        // interface layer.
        Injector.MapObject<AppMonitor>(AppMonitor.Instance);
        // BaseViewSettings (the parents of screens and popups) is bound here, last, with the interface layer.
    }

    public override void UnmapBindings()
    {
        Injector.Unmap<IFsm>();
        Injector.Unmap<IAssetManager>();
        // IUIManager and IPopUpManager are unbound here with the interface layer.
        Injector.Unmap<AppMonitor>();
        // BaseViewSettings is unbound here with the interface layer.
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
