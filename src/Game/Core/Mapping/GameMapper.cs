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

    /// <summary>One scene reference: its declared type, its field, where it stands among the unbindings, and the
    /// interfaces it is bound under as well (bound after it, unbound before it).</summary>
    public sealed class SceneReference
    {
        public readonly Type Type;
        public readonly string Field;
        internal readonly int UnmapOrder;
        internal readonly Func<GameMapper, object?> Get;
        internal readonly Action<GameMapper, object?> Set;
        internal readonly Action<IInjector, object?> Map;
        internal readonly Action<IInjector, object?> Unmap;

        private SceneReference(Type type, string field, int unmapOrder, Func<GameMapper, object?> get,
            Action<GameMapper, object?> set, Action<IInjector, object?> map, Action<IInjector, object?> unmap)
        {
            Type = type; Field = field; UnmapOrder = unmapOrder; Get = get; Set = set; Map = map; Unmap = unmap;
        }

        internal static SceneReference Of<T>(string field, int unmapOrder, Func<GameMapper, T?> get,
            Action<GameMapper, T?> set, Action<IInjector, T?>? alsoMap = null, Action<IInjector>? alsoUnmap = null)
            where T : class => new(typeof(T), field, unmapOrder, m => get(m), (m, v) => set(m, (T?)v),
            (injector, v) =>
            {
                injector.MapObject<T>((T?)v!);
                alsoMap?.Invoke(injector, (T?)v);
            },
            (injector, v) =>
            {
                alsoUnmap?.Invoke(injector);
                // by the object itself; a reference left empty is unbound by its declared type
                if (v is null) injector.Unmap<T>();
                else injector.Unmap(v);
            });
    }

    /// <summary>
    /// The scene references in the order they are bound, each under its declared type, with its place among the
    /// unbindings (unit pool, group pool, ammunition pool, collection view pool, group manager, player's group,
    /// player controller, camera controller, effect settings, picking controller, grid controller, quest manager,
    /// blur controller, screen settings, graph injector, city background, save worker). A new reference is one
    /// line here, its field above and the object the scene hands to <see cref="Fill"/>.
    /// </summary>
    public static readonly IReadOnlyList<SceneReference> SceneReferences = new[]
    {
        SceneReference.Of<UnitPool>(nameof(_unitPool), 0, m => m._unitPool, (m, v) => m._unitPool = v!),
        SceneReference.Of<GroupPool>(nameof(_groupPool), 1, m => m._groupPool, (m, v) => m._groupPool = v!),
        SceneReference.Of<AmmoPool>(nameof(_ammoPool), 2, m => m._ammoPool, (m, v) => m._ammoPool = v!),
        // the resource collectors take their floating texts through the pool's interface
        SceneReference.Of<CollectionViewPool>(nameof(_collectionViewPool), 3, m => m._collectionViewPool, (m, v) => m._collectionViewPool = v!,
            (injector, v) => injector.MapObject<ICollectionTextPool>(v!), injector => injector.Unmap<ICollectionTextPool>()),
        SceneReference.Of<GroupManager>(nameof(_groupManager), 4, m => m._groupManager, (m, v) => m._groupManager = v!),
        SceneReference.Of<GroupController>(nameof(_playerGroupController), 5, m => m._playerGroupController, (m, v) => m._playerGroupController = v!),
        SceneReference.Of<PlayerController>(nameof(_playerController), 6, m => m._playerController, (m, v) => m._playerController = v!),
        SceneReference.Of<CameraController>(nameof(_cameraController), 7, m => m._cameraController, (m, v) => m._cameraController = v!),
        SceneReference.Of<VFXSettings>(nameof(_VFXSettings), 8, m => m._VFXSettings, (m, v) => m._VFXSettings = v!),
        SceneReference.Of<PickableController>(nameof(_pickableController), 9, m => m._pickableController, (m, v) => m._pickableController = v!),
        SceneReference.Of<BlurController>(nameof(_blurController), 12, m => m._blurController, (m, v) => m._blurController = v!),
        SceneReference.Of<GridController>(nameof(_grid), 10, m => m._grid, (m, v) => m._grid = v!),
        SceneReference.Of<QuestManager>(nameof(_questManager), 11, m => m._questManager, (m, v) => m._questManager = v!),
        SceneReference.Of<FSMInjector>(nameof(_fsmInjector), 14, m => m._fsmInjector, (m, v) => m._fsmInjector = v!),
        SceneReference.Of<ScreenSettings>(nameof(_screenSettings), 13, m => m._screenSettings, (m, v) => m._screenSettings = v!),
        SceneReference.Of<CityLayoutBackground>(nameof(_cityLayoutBackground), 15, m => m._cityLayoutBackground, (m, v) => m._cityLayoutBackground = v!),
        SceneReference.Of<SaveWorker>(nameof(_saveWorker), 16, m => m._saveWorker, (m, v) => m._saveWorker = v!),
    };

    /// <summary>
    /// Puts each scene object into the reference of its own type; one the scene has not made (null) stays empty
    /// and binds an empty reference. An object of a type with no reference, or two of one type, fail here.
    /// </summary>
    public void Fill(params object?[] sceneObjects)
    {
        var given = new HashSet<SceneReference>();
        foreach (var sceneObject in sceneObjects)
        {
            if (sceneObject is null) continue;
            var reference = SceneReferences.FirstOrDefault(r => r.Type == sceneObject.GetType())
                ?? throw new ArgumentException($"The game mapper has no scene reference of type {sceneObject.GetType().Name}.");
            if (!given.Add(reference)) throw new ArgumentException($"The scene reference {reference.Field} is given twice.");
            reference.Set(this, sceneObject);
        }
    }

    private void MapSceneObjects()
    {
        foreach (var reference in SceneReferences) reference.Map(Injector, reference.Get(this));
    }

    private void UnmapSceneObjects()
    {
        foreach (var reference in SceneReferences.OrderBy(r => r.UnmapOrder)) reference.Unmap(Injector, reference.Get(this));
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
