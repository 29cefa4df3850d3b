using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Grid;
using Castellan.Game.Popups;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;
using Castellan.Game.Visual;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// Binds the game scene's objects and services and maps the game's events to commands. Every module
/// adds its lines here, at its place in the orders below: scene objects, then services, then commands.
/// </summary>
public class GameMapper : MonoMapper
{
    // Scene references (scene data), in declaration order; one left empty binds an empty reference.
    public UnitPool _unitPool;
    public GroupPool _groupPool;
    public AmmoPool _ammoPool;
    public CollectionViewPool _collectionViewPool;
    public GroupManager _groupManager;
    /// <summary>The player's group.</summary>
    public GroupController _playerGroupController;
    public PlayerController _playerController;
    public CameraController _cameraController;
    public PickableController _pickableController;
    public GridController _grid;
    public QuestManager _questManager;
    public FSMInjector _fsmInjector;
    public VFXSettings _VFXSettings;
    public BlurController _blurController;
    public ScreenSettings _screenSettings;
    public CityLayoutBackground _cityLayoutBackground;
    public SaveWorker _saveWorker;

    public override void MapBindings()
    {
        MapSceneObjects();
        MapServices();
        MapCommands();
    }

    public override void UnmapBindings()
    {
        UnmapSceneObjects();
        UnmapServices();
        UnmapCommands();
    }

    /// <summary>
    /// Each scene reference under its declared type, in this order: UnitPool, GroupPool, AmmoPool,
    /// CollectionViewPool, GroupManager, GroupController (the player's group), PlayerController,
    /// CameraController, VFXSettings, PickableController, BlurController, GridController, QuestManager,
    /// FSMInjector, ScreenSettings, CityLayoutBackground, SaveWorker. Each module adds its line.
    /// </summary>
    private void MapSceneObjects()
    {
        Injector.MapObject<UnitPool>(_unitPool);
        Injector.MapObject<GroupPool>(_groupPool);
        Injector.MapObject<AmmoPool>(_ammoPool);
        Injector.MapObject<CollectionViewPool>(_collectionViewPool);
        // The resource collectors take their floating texts through the pool's interface.
        Injector.MapObject<ICollectionTextPool>(_collectionViewPool);
        Injector.MapObject<GroupManager>(_groupManager);
        Injector.MapObject<GroupController>(_playerGroupController);
        Injector.MapObject<PlayerController>(_playerController);
        Injector.MapObject<CameraController>(_cameraController);
        Injector.MapObject<VFXSettings>(_VFXSettings);
        Injector.MapObject<PickableController>(_pickableController);
        Injector.MapObject<BlurController>(_blurController);
        Injector.MapObject<GridController>(_grid);
        Injector.MapObject<QuestManager>(_questManager);
        Injector.MapObject<FSMInjector>(_fsmInjector);
        Injector.MapObject<ScreenSettings>(_screenSettings);
        Injector.MapObject<CityLayoutBackground>(_cityLayoutBackground);
        Injector.MapObject<SaveWorker>(_saveWorker);
    }

    /// <summary>
    /// Unbinds each scene object by the object itself, in this order: unit pool, group pool, ammunition pool,
    /// collection view pool, group manager, player's group, player controller, camera controller, effect
    /// settings, picking controller, grid controller, quest manager, blur controller, screen settings, graph
    /// injector, city background, save worker.
    /// </summary>
    private void UnmapSceneObjects()
    {
        UnmapSceneObject(_unitPool);
        UnmapSceneObject(_groupPool);
        UnmapSceneObject(_ammoPool);
        Injector.Unmap<ICollectionTextPool>();
        UnmapSceneObject(_collectionViewPool);
        UnmapSceneObject(_groupManager);
        UnmapSceneObject(_playerGroupController);
        UnmapSceneObject(_playerController);
        UnmapSceneObject(_cameraController);
        UnmapSceneObject(_VFXSettings);
        UnmapSceneObject(_pickableController);
        UnmapSceneObject(_grid);
        UnmapSceneObject(_questManager);
        UnmapSceneObject(_blurController);
        UnmapSceneObject(_screenSettings);
        UnmapSceneObject(_fsmInjector);
        UnmapSceneObject(_cityLayoutBackground);
        UnmapSceneObject(_saveWorker);
    }

    /// <summary>By the object itself; a reference left empty is unbound by its declared type.</summary>
    private void UnmapSceneObject<T>(T sceneObject) where T : class
    {
        if (sceneObject is null) Injector.Unmap<T>();
        else Injector.Unmap(sceneObject);
    }

    private void MapServices()
    {
        Injector.MapSingletonInterfaces<QuestActionManager>();
        // The selector service, also under its interfaces (the injector looks types up exactly; injected once).
        var selectorManager = Injector.MapSingleton<SelectorManager>();
        Injector.MapObject<ISelectorManager>(selectorManager, false);
        Injector.MapObject<IUISelectorManager>(selectorManager, false);
        MapCityServices(Injector);
        Injector.MapSingletonInterfaces<StartCityLayout>();
        Injector.MapSingleton<BuilderPath>();
    }

    private void UnmapServices()
    {
        Injector.Unmap<QuestActionManager>();
        Injector.Unmap<SelectorManager>();
        Injector.Unmap<ISelectorManager>();
        Injector.Unmap<IUISelectorManager>();
        UnmapCityServices(Injector);
        Injector.Unmap<StartCityLayout>();
        Injector.Unmap<BuilderPath>();
    }

    /// <summary>The city's services, in the order the game binds them (the city's tests bind them through here too).</summary>
    public sealed record CityServices(EconomicManager Economy, PlayerProfile Profile, BuildingSystem Buildings,
        GameCharacteristicManager Characteristics, SpeedUpManager SpeedUps);

    /// <summary>Binds the economy, the player's profile, the building system, the characteristics and the speed-ups.</summary>
    public static CityServices MapCityServices(IInjector injector) => new(
        injector.MapSingletonInterfaces<EconomicManager>(),
        injector.MapSingletonInterfaces<PlayerProfile>(),
        injector.MapSingletonInterfaces<BuildingSystem>(),
        injector.MapSingletonInterfaces<GameCharacteristicManager>(),
        injector.MapSingletonInterfaces<SpeedUpManager>());

    public static void UnmapCityServices(IInjector injector)
    {
        injector.Unmap<EconomicManager>();
        injector.Unmap<PlayerProfile>();
        injector.Unmap<BuildingSystem>();
        injector.Unmap<GameCharacteristicManager>();
        injector.Unmap<SpeedUpManager>();
    }

    /// <summary>The sixteen event-to-command mappings, in their order; each command comes with its module.</summary>
    private void MapCommands()
    {
        CommandMap.MapCommand<SceneStartEvent, BattleStartCommand>();
        CommandMap.MapCommand<GamePausedEvent, PausedGameCommand>();
        CommandMap.MapCommand<GameUnpausedEvent, UnpausedGameCommand>();
        CommandMap.MapCommand<ApplicationPausedEvent, ApplcationPausedCommand>();
        CommandMap.MapCommand<OpenTaskListEvent, OpenTaskListPanelCommand>();
        CommandMap.MapCommand<QuestRewardEvent, QuestRewardCommand>();
        CommandMap.MapCommand<BuildingInfoEvent, OpenInfoPopupCommand>();
        CommandMap.MapCommand<UpgradeRequestEvent, UpgradeRequestCommand>();
        CommandMap.MapCommand<BuildingQueueEvent, OpenBuildingQueueCommand>();
        CommandMap.MapCommand<TimeBoostEvent, OpenTimeBoostPopupCommand>();
        CommandMap.MapCommand<TopNotificationEvent, TopNotificationCommand>();
        CommandMap.MapCommand<ShowRewardsListEvent, OpenRewardsListPopupCommand>();
        CommandMap.MapCommand<LockCameraOnBuildingEvent, LockCameraOnBuildingCommand>();
        CommandMap.MapCommand<UnlockCameraOnBuildingEvent, UnlockCameraOnBuildingCommand>();
        CommandMap.MapCommand<EnemyUnitDiedEvent, EnemyUnitDiedCommand>();
        CommandMap.MapCommand<ConfirmationRequestEvent, ConfirmationRequestCommand>();
    }

    private void UnmapCommands()
    {
        CommandMap.UnmapCommand<SceneStartEvent>();
        CommandMap.UnmapCommand<GamePausedEvent>();
        CommandMap.UnmapCommand<GameUnpausedEvent>();
        CommandMap.UnmapCommand<ApplicationPausedEvent>();
        CommandMap.UnmapCommand<OpenTaskListEvent>();
        CommandMap.UnmapCommand<QuestRewardEvent>();
        CommandMap.UnmapCommand<BuildingInfoEvent>();
        CommandMap.UnmapCommand<UpgradeRequestEvent>();
        CommandMap.UnmapCommand<BuildingQueueEvent>();
        CommandMap.UnmapCommand<TimeBoostEvent>();
        CommandMap.UnmapCommand<TopNotificationEvent>();
        CommandMap.UnmapCommand<ShowRewardsListEvent>();
        CommandMap.UnmapCommand<LockCameraOnBuildingEvent>();
        CommandMap.UnmapCommand<UnlockCameraOnBuildingEvent>();
        CommandMap.UnmapCommand<EnemyUnitDiedEvent>();
        CommandMap.UnmapCommand<ConfirmationRequestEvent>();
    }
}

/// <summary>An event without fields that no mapper maps (for trying the command map by hand).</summary>
public class TestEvent : AbstractEvent
{
}

/// <summary>A command that no mapper maps (for trying the command map by hand).</summary>
public class TestCommand : Command
{
    [Inject] public UnitPool _unitPool;

    public override void Execute() => Castellan.Engine.Log.Info("Command execution");
}
