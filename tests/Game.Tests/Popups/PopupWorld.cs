using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;
using Castellan.Game.Popups;
using Castellan.Game.Screens;
using Castellan.Game.Tests.City;
using Kavrel;

namespace Castellan.Game.Tests.Popups;

/// <summary>
/// The small city of <see cref="CityFixture"/> with the interface on top: a screen canvas with the interface and
/// popup parents, the UI and popup managers, the game's templates and the popup commands mapped as the game maps them.
/// </summary>
public sealed class PopupWorld : IDisposable
{
    public readonly CityFixture City = new();
    public readonly PopUpManager Popups;
    public readonly BaseViewSettings Settings;
    public readonly CommandMap Commands;
    public readonly List<TopNotificationEvent> Notices;

    public PopupWorld()
    {
        var canvasObject = SceneObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<UIRaycaster>();
        Settings = canvasObject.AddComponent<BaseViewSettings>();
        Settings.UIParent = Stretched("UIParent", canvasObject.Transform);
        Settings.PopupParent = Stretched("PopupParent", canvasObject.Transform);

        var injector = City.Injector;
        injector.MapObject<BaseViewSettings>(Settings);
        injector.MapSingletonOf<IAssetManager, AssetManager>();
        injector.MapSingletonOf<IUIManager, UIManager>();
        Popups = injector.MapSingletonOf<IPopUpManager, PopUpManager>();
        injector.MapObject(DefinitionLoader.Load<CurrenciesSettingsDef>("Core/CurrenciesSettingsDef.json")!);
        injector.MapObject(DefinitionLoader.Load<CharacteristicsSettingsDef>("Core/CharacteristicsSettingsDef.json")!);
        // the selector service without the battle and the camera (left empty, as scene references may be)
        injector.MapObject<Castellan.Game.Selectors.VFXSettings>(null!);
        injector.MapObject<Castellan.Game.Battle.GroupManager>(null!);
        injector.MapObject<Castellan.Game.Battle.GroupController>(null!);
        injector.MapObject<CameraController>(null!);
        injector.MapObject(new Castellan.Game.Selectors.SelectorSettingsDef());
        injector.MapSingleton<Castellan.Game.Selectors.SelectorManager>();
        Commands = new CommandMap(injector, City.Dispatcher);
        Commands.MapCommand<GamePausedEvent, PausedGameCommand>();
        Commands.MapCommand<GameUnpausedEvent, UnpausedGameCommand>();
        Commands.MapCommand<TopNotificationEvent, TopNotificationCommand>();
        Commands.MapCommand<ConfirmationRequestEvent, ConfirmationRequestCommand>();
        Commands.MapCommand<BuildingQueueEvent, OpenBuildingQueueCommand>();
        Commands.MapCommand<TimeBoostEvent, OpenTimeBoostPopupCommand>();
        Commands.MapCommand<BuildingInfoEvent, OpenInfoPopupCommand>();
        Commands.MapCommand<UpgradeRequestEvent, UpgradeRequestCommand>();
        Commands.MapCommand<ShowRewardsListEvent, OpenRewardsListPopupCommand>();
        GameTemplates.RegisterAll();
        injector.MapObject(Resources.Load<QuestPopupSettings>(QuestsPopupTemplate.SettingsPath)!);
        Notices = City.Record<TopNotificationEvent>();
        Canvas.ForceUpdateCanvases();
    }

    public HeadlessHost Host => City.Host;
    public EventDispatcher Dispatcher => City.Dispatcher;

    private static RectTransform Stretched(string name, Transform parent)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rt.Stretch();
        return rt;
    }

    public void Dispatch<T>(T e) where T : AbstractEvent => City.Dispatcher.DispatchEvent(e);

    public List<T> Record<T>() where T : AbstractEvent => City.Record<T>();

    /// <summary>The open popup of exactly this class (the newest one).</summary>
    public T? Open<T>() where T : class => Popups.OpenPopups.OfType<T>().LastOrDefault(p => p.GetType() == typeof(T));

    /// <summary>Lets an opening animation finish so the popup takes taps.</summary>
    public void Settle() => Host.Seconds(0.4);

    /// <summary>A tap at the centre of a control, through the real hit-testing path.</summary>
    public void Tap(Component? control)
    {
        Assert.NotNull(control);
        Host.Tap(control!);
    }

    /// <summary>A press at the centre of a control that may be locked: where a player would press it.</summary>
    public void Press(Component? control)
    {
        Assert.NotNull(control);
        Host.Click(ScreenPoints.Centre(control!));
    }

    /// <summary>A tap on the screen's corner, where only a backdrop can be.</summary>
    public void TapOutside() => Host.Click(new Vector2(8, 8));

    public void Dispose() => City.Dispose();
}
