using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;
using Castellan.Game.Scenes;
using Kavrel;

namespace Castellan.Game.Tests.City;

/// <summary>
/// A small city: the game scene as the game composes it, with a 12 x 12 grid and a few building definitions of its
/// own (a hall, a sawmill with a custom limit, a hut, a torch, a tree and four military kinds), the tutorial off and
/// no start path, so the city starts empty on the save as it stands. <see cref="Restart"/> ends the process and
/// starts a new one on the same save folder, later on the wall clock.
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
    /// <summary>What the game scene is made of, as the game made it.</summary>
    public GameScene.Parts Scene { get; private set; } = null!;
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
    /// <summary>The builder trips' templates.</summary>
    public BuilderPathSettingsDef PathSettings { get; private set; } = null!;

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

    /// <summary>The game's composition with what this city changes: its grid, its buildings, no tutorial and no
    /// start path.</summary>
    private GameScene.Composition Composition() => new()
    {
        Grid = SmallGrid(),
        EditDefinitions = definitions =>
        {
            Replace(definitions, BuildDefs(_extraDefs));
            // the builder trips walk at the built-in pace, which the trip tests time
            var paths = new BuilderPathSettingsDef();
            paths.BuildTemplates();
            Replace(definitions, paths);
        },
        Tutorial = false,
        StartPath = false,
    };

    private static void Replace<T>(List<Asset> definitions, T asset) where T : Asset
    {
        var at = definitions.FindIndex(d => d is T);
        if (at < 0) definitions.Add(asset);
        else definitions[at] = asset;
    }

    private void Boot(DateTime utc)
    {
        Host = new HeadlessHost(_folder, utc);
        // what the save file reports of a record a test damaged on purpose is the file's own word, not a fault
        var logged = Host.LogSink.Errors.Count();
        SaveFile.Store.Reload();
        _ = SaveFile.Store.Unrecoverable; // opens the file
        foreach (var damage in Host.LogSink.Errors.Skip(logged).ToList()) Host.ExpectError(damage);
        GameScene.Load(Composition());
        Scene = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        Assert.True(Scene.Context.IsInitiated, "the scene context did not start");
        Injector = (Injector)Scene.Context.Injector;
        Dispatcher = (EventDispatcher)Scene.Context.EventDispatcher;
        Economy = Service<EconomicManager>();
        Buildings = Service<BuildingSystem>();
        Characteristics = Service<GameCharacteristicManager>();
        SpeedUps = Service<SpeedUpManager>();
        Grid = Service<GridController>();
        Defs = Service<BuildingDefs>();
        Settings = Service<BuildingSettingsDef>();
        ActionDefs = Service<BuildingActionDefs>();
        PathSettings = Service<BuilderPathSettingsDef>();
        Buildings.Linker.GenericKindsOnly = !_kinds;
        // the scene kernel runs the services' awake and start passes in its second frame
        Host.Frames(2);
    }

    /// <summary>The service the scene binds under <typeparamref name="T"/>.</summary>
    public T Service<T>() where T : class => ServiceProbe<T>.Get(Injector);

    /// <summary>Ends this "process" and starts a new one on the same save folder, <paramref name="later"/> on the wall clock.</summary>
    public void Restart(TimeSpan later)
    {
        var now = Clock.UtcNow + later;
        Application.Quit();
        Host.Dispose();
        Boot(now);
    }

    public void Give(CurrencyType type, long amount) => Dispatcher.DispatchEvent(new AddCurrencieEvent(type, amount));

    /// <summary>From now on the builders walk nowhere: the fake notes their trips.</summary>
    public FakeBuilderPaths FakeBuilders()
    {
        var paths = new FakeBuilderPaths();
        Buildings.BuilderPaths = paths;
        return paths;
    }

    /// <summary>Makes the free speed-up available, as the tutorial does.</summary>
    public void OfferFreeSpeedUp() => Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(BoolCharacteristicType.IsFreeSkipAvailable, true));

    /// <summary>A built City Hall at (0, 0) whose 600-second upgrade (or <paramref name="seconds"/>) has started,
    /// paid with wood and crystals given for it.</summary>
    public DefaultController UpgradingHall(int? seconds = null)
    {
        if (seconds is { } s) Defs.GetDef(BuildingId.CityHall)!.BuildingLevels[1].BuildingTime = s;
        var hall = (DefaultController)Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        Frames(2);
        Give(Wood, 100);
        Give(Crystal, 10);
        Assert.True(Buildings.TryStartUpgrade(hall.GetId()));
        return hall;
    }

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Moves the wall clock on and runs a few frames so timers see it.</summary>
    public void Wait(TimeSpan span)
    {
        Host.AdvanceClock(span);
        Host.Frames(3);
    }

    public List<T> Record<T>() where T : AbstractEvent => Dispatcher.Record<T>();

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
