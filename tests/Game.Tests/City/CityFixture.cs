using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;
using Kavrel;

namespace Castellan.Game.Tests.City;

/// <summary>
/// A small city: a 12 x 12 grid, a few definitions (a hall, a sawmill with a custom limit, a hut, a torch, a tree
/// and four military kinds), and the city's services bound by the game mapper's own <see cref="GameMapper.MapCityServices"/>. <see cref="Restart"/>
/// ends the process and starts a new one on the same save folder, later on the wall clock.
/// </summary>
public sealed class CityFixture : IDisposable
{
    public const int GridSize = 12;
    public static readonly DateTime StartUtc = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    public static readonly CurrencyType Wood = CurrencyType.木;
    public static readonly CurrencyType Crystal = CurrencyType.水晶;
    public static readonly CurrencyType Premium = CurrencyType.赠送;

    private readonly string _folder;
    public HeadlessHost Host { get; private set; } = null!;
    public EventDispatcher Dispatcher { get; private set; } = null!;
    public Injector Injector { get; private set; } = null!;
    public EconomicManager Economy { get; private set; } = null!;
    public GameCharacteristicManager Characteristics { get; private set; } = null!;
    public SpeedUpManager SpeedUps { get; private set; } = null!;
    public BuildingSystem Buildings { get; private set; } = null!;
    public GridController Grid { get; private set; } = null!;
    public BuildingDefs Defs { get; private set; } = null!;
    public BuildingSettingsDef Settings { get; private set; } = null!;
    public BuildingActionDefs ActionDefs { get; private set; } = null!;
    /// <summary>The builder trips' templates (made from the built-in values).</summary>
    public BuilderPathSettingsDef PathSettings { get; private set; } = null!;
    private InitializableManager _initializables = null!;
    private DisposableManager _disposables = null!;
    private TickableManager _tickables = null!;
    private SceneObject _tickerObject = null!;

    private readonly BuildingDef[] _extraDefs;
    private readonly bool _kinds;

    /// <param name="extraDefs">More definitions (with 1 x 1 templates) beside the fixture's own.</param>
    /// <param name="kinds">Every id spawns its own kind (City Hall, sawmill, props...). Off by default: the
    /// fixture's tests are about the generic controller, so every id spawns it (or the decorative one).</param>
    public CityFixture(BuildingDef[]? extraDefs = null, bool kinds = false)
    {
        _extraDefs = extraDefs ?? Array.Empty<BuildingDef>();
        _kinds = kinds;
        _folder = Path.Combine(Path.GetTempPath(), "castellan-city-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Boot(StartUtc);
    }

    public static BuildingLevel Level(int number, int time, int wood = 0, int crystal = 0, (BuildingId, int)[]? requires = null, (GameCharacteristicType, long)[]? sets = null, int power = 0) => new()
    {
        LevelNumber = number,
        BuildingTime = time,
        Power = power,
        BuildingCosts = new[] { new BuildingCost(Wood, wood), new BuildingCost(Crystal, crystal) }.Where(c => c.Value > 0).ToArray(),
        BuildingRequirements = (requires ?? Array.Empty<(BuildingId, int)>()).Select(r => new BuildingRequirements(r.Item1, r.Item2)).ToArray(),
        BuildingUpgrades = (sets ?? Array.Empty<(GameCharacteristicType, long)>()).Select(s => new BuildingUpgrades(s.Item1, s.Item2)).ToArray(),
    };

    public static BuildingDef[] FixtureDefs() => new[]
    {
        new BuildingDef
        {
            BuildingId = BuildingId.CityHall, BuildingType = BuildingType.Economic, LimitOnMap = 1, Label = "市政厅",
            BuildingLevels = new[] { Level(1, 10, wood: 10), Level(2, 600, wood: 100, crystal: 10, sets: new[] { (GameCharacteristicType.ResourceBuildingLimit, 2L) }, power: 50), Level(3, 60, wood: 50, requires: new[] { (BuildingId.Sawmill, 2) }) },
        },
        new BuildingDef
        {
            BuildingId = BuildingId.Sawmill, BuildingType = BuildingType.Economic, CustomLimit = true, LimitCharacteristicType = GameCharacteristicType.ResourceBuildingLimit, Label = "锯木厂",
            BuildingLevels = new[] { Level(1, 0, wood: 20, requires: new[] { (BuildingId.CityHall, 1) }, sets: new[] { (GameCharacteristicType.WoodProduction, 100L) }), Level(2, 120, wood: 30, sets: new[] { (GameCharacteristicType.WoodProduction, 200L) }) },
        },
        new BuildingDef { BuildingId = BuildingId.BuildersHut, BuildingType = BuildingType.Economic, LimitOnMap = 1, Label = "小屋", BuildingLevels = new[] { Level(1, 0) } },
        new BuildingDef { BuildingId = BuildingId.Torch, BuildingType = BuildingType.Decorative, LimitOnMap = 10, Label = "火炬", Walkable = true, BuildingLevels = new[] { Level(1, 0) } },
        new BuildingDef { BuildingId = BuildingId.Tree, BuildingType = BuildingType.Props, LimitOnMap = 10, Label = "树", CanBeBuilded = false, BuildingLevels = new[] { Level(1, 0) } },
        new BuildingDef { BuildingId = BuildingId.Barracks, BuildingType = BuildingType.Military, LimitOnMap = 1, Label = "A", BuildingLevels = new[] { Level(1, 0) } },
        new BuildingDef { BuildingId = BuildingId.Hospital, BuildingType = BuildingType.Military, LimitOnMap = 1, Label = "B", BuildingLevels = new[] { Level(1, 0) } },
        new BuildingDef { BuildingId = BuildingId.CityWalls, BuildingType = BuildingType.Military, LimitOnMap = 1, Label = "C", BuildingLevels = new[] { Level(1, 0) } },
        new BuildingDef { BuildingId = BuildingId.Watchtower, BuildingType = BuildingType.Military, LimitOnMap = 1, Label = "D", BuildingLevels = new[] { Level(1, 0) } },
    };

    private static BuildingDefs BuildDefs(BuildingDef[] extra)
    {
        var defs = new BuildingDefs(FixtureDefs().Concat(extra).ToArray());
        var entries = new BuildingTemplates.File
        {
            Templates = defs.Defs.Select(d => new BuildingTemplates.Entry
            {
                BuildingId = d.BuildingId,
                Size = d.BuildingType is BuildingType.Decorative or BuildingType.Props || extra.Contains(d) ? new[] { 1, 1 } : new[] { 2, 2 },
                ColliderHeight = 1,
            }).ToArray(),
        };
        var errors = new ContentReport();
        defs.SetPrefabs(BuildingTemplates.Build(defs, entries, errors));
        Assert.Empty(errors.Problems);
        return defs;
    }

    /// <summary>A grid controller made as the game makes it.</summary>
    public static GridController CreateGrid(GridDef def) => CitySetup.CreateGridController(def);

    public static GridDef SmallGrid() => new()
    {
        Tiles = new[] { new GridDef.TileEntry { TileType = TileType.White }, new GridDef.TileEntry { TileType = TileType.Taken }, new GridDef.TileEntry { TileType = TileType.Green }, new GridDef.TileEntry { TileType = TileType.Red } },
        BuildableAreas = new[] { new GridDef.Area { X = 0, Y = 0, Width = GridSize, Height = GridSize } },
    };

    private void Boot(DateTime utc)
    {
        Host = new HeadlessHost(_folder, utc);
        SaveFile.Store.Reload();
        Dispatcher = new EventDispatcher();
        Injector = new Injector(typeof(InjectAttribute));
        _tickables = new TickableManager();
        _initializables = new InitializableManager();
        _disposables = new DisposableManager();
        Injector.Constructor(_tickables, _initializables, _disposables);
        Injector.MapObject<IEventDispatcher>(Dispatcher);
        Injector.MapObject<IInjector>(Injector);

        Defs = BuildDefs(_extraDefs);
        PathSettings = new BuilderPathSettingsDef();
        PathSettings.BuildTemplates();
        Settings = new BuildingSettingsDef();
        Grid = CreateGrid(SmallGrid());
        Injector.MapObject(Defs);
        Injector.MapObject(Settings);
        Injector.MapObject(CityDefinitions.LoadTexts());
        ActionDefs = new BuildingActionDefs();
        Injector.MapObject(ActionDefs);
        Injector.MapObject(new ResourcePropsDef { _props = ResourcePropsDef.Defaults() });
        Injector.MapObject(PathSettings);
        Injector.MapObject<ICollectionTextPool>(null!);
        Injector.MapObject(new CurrenciesSettingsDef());
        Injector.MapObject(CityDefinitions.LoadSpeedUps());
        Injector.MapObject(Grid);
        Injector.MapObject(DefinitionLoader.Load<CharacteristicDefaultsDef>("Core/CharacteristicDefaultsDef.json")!);
        var services = GameMapper.MapCityServices(Injector);
        Economy = services.Economy;
        Buildings = services.Buildings;
        Characteristics = services.Characteristics;
        SpeedUps = services.SpeedUps;
        Injector.Init();
        Buildings.Linker.GenericKindsOnly = !_kinds;
        _initializables.AwakeInitialize();
        _initializables.StartInitialize();
        _tickerObject = new SceneObject("Ticker");
        _tickerObject.AddComponent<TickerComponent>().Tickables = _tickables;
    }

    /// <summary>Forwards the frame to the kernel's tickables, as the scene kernel does.</summary>
    public sealed class TickerComponent : Component
    {
        public TickableManager? Tickables;
        protected override void Update() => Tickables?.Update();
    }

    /// <summary>Ends this "process" and starts a new one on the same save folder, <paramref name="later"/> on the wall clock.</summary>
    public void Restart(TimeSpan later)
    {
        var now = Clock.UtcNow + later;
        _disposables.Dispose();
        Host.Dispose();
        Boot(now);
    }

    public void Give(CurrencyType type, long amount) => Dispatcher.DispatchEvent(new AddCurrencieEvent(type, amount));

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Moves the wall clock on and runs a few frames so timers see it.</summary>
    public void Wait(TimeSpan span)
    {
        Host.AdvanceClock(span);
        Host.Frames(3);
    }

    public List<T> Record<T>() where T : AbstractEvent
    {
        var list = new List<T>();
        Dispatcher.AddListener<T>(list.Add);
        return list;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
