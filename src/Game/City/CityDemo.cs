using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Grid;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// The city on its own, for the window until the game state switches modes: the grid, the saved city when there
/// is one (with the start props again a day after the last one was used up), else the start layout (roads,
/// torches, props and the ruined wall) with a City Hall being built. Every
/// change is saved as in the game, so a construction started, closed and reopened resumes by wall-clock time.
/// Its look and start grant come from content/defs/buildings/demo.json.
/// </summary>
public static class CityDemo
{
    public const string SceneName = "CityDemo";
    public const string SettingsPath = "defs/buildings/demo.json";

    public sealed class Settings
    {
        public float CameraSize = 9f;
        public string Background = "#4A6B2F";
        public float[] CameraPosition = { 0f, -2f };
        public long StartWood = 100;
        public bool ShowGrid = true;
        /// <summary>The start props come back when this long has passed since the last one was used up.</summary>
        public double PropsRespawnHours = 24.0;
    }

    public sealed class Scene
    {
        public Injector Injector = null!;
        public EventDispatcher Dispatcher = null!;
        public BuildingSystem Buildings = null!;
        public GridController Grid = null!;
        public EconomicManager Economy = null!;
        public SpeedUpManager SpeedUps = null!;
    }

    /// <summary>Registers the scene and loads it now.</summary>
    public static void Load()
    {
        SceneManager.Register(SceneName, _ => Build());
        SceneManager.LoadScene(SceneName);
    }

    public static Scene Build()
    {
        var settings = Content.LoadJson<Settings>(SettingsPath) ?? new Settings();
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cp = settings.CameraPosition is { Length: 2 } p ? new Vector2(p[0], p[1]) : Vector2.Zero;
        cameraObject.Transform.Position = new Vector3(cp.X, cp.Y, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = settings.CameraSize;
        camera.BackgroundColor = Color.FromHex(settings.Background);
        CameraController.SortByHeight(camera); // as the game's city camera

        var grid = CitySetup.CreateGridController();
        var injector = new Injector(typeof(InjectAttribute));
        var dispatcher = new EventDispatcher();
        var tickables = new TickableManager();
        var initializables = new InitializableManager();
        var disposables = new DisposableManager();
        injector.Constructor(tickables, initializables, disposables);
        injector.MapObject<IInjector>(injector);
        injector.MapObject<IEventDispatcher>(dispatcher);
        foreach (var asset in DefinitionLoader.LoadCore()) injector.MapObject(asset, asset.GetType());
        var cityAssets = CityDefinitions.LoadAll();
        foreach (var asset in cityAssets) injector.MapObject(asset, asset.GetType());
        injector.MapObject(grid);
        var economy = injector.MapSingletonInterfaces<EconomicManager>();
        var buildings = injector.MapSingletonInterfaces<BuildingSystem>();
        var characteristics = injector.MapSingletonInterfaces<GameCharacteristicManager>();
        var speedUps = injector.MapSingletonInterfaces<SpeedUpManager>();
        var layout = injector.MapSingletonInterfaces<StartCityLayout>();
        injector.MapSingleton<BuilderPath>();
        var textPool = CollectionViewPool.Create(cityAssets.OfType<BuildingActionDefs>().FirstOrDefault());
        injector.MapObject<CollectionViewPool>(textPool!);
        injector.MapObject<ICollectionTextPool>(textPool!);
        // the building system moves the city camera, so the touch input and its camera controller come first
        var interaction = CityInteraction.Create(camera, grid, cityAssets.OfType<BuildingDefs>().FirstOrDefault()!, buildings);
        injector.MapObject(interaction.CameraController, inject: false);
        injector.Init();

        var kernelObject = new SceneObject("City Kernel");
        var kernel = kernelObject.AddComponent<SceneKernel>();
        kernel.Constructor(tickables, initializables, disposables);

        economy.LoadCurrencies();
        characteristics.LoadCharacteristics();
        speedUps.LoadSpeedUps();
        if (SaveSystem.KeyExists(BuildingSystem.BuildingsListKey))
        {
            buildings.LoadBuildings();
            if (StartCityLayout.ArePropsDue(settings.PropsRespawnHours)) layout.SpawnProps();
        }
        else
        {
            layout.SpawnCityLayout();
            layout.SpawnProps();
            layout.SpawnBrokenWalls();
            dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.木, settings.StartWood));
            buildings.SpawnBuildingAtFreePos(BuildingId.CityHall);
            if (buildings.GetBuilding(BuildingId.CityHall) is BuildingController<BuildingView> hall) hall.AcceptBuilding();
        }
        if (settings.ShowGrid) grid.ShowGrid();
        return new Scene { Injector = injector, Dispatcher = dispatcher, Buildings = buildings, Grid = grid, Economy = economy, SpeedUps = speedUps };
    }

    /// <summary>
    /// Grows the demo city to 60 buildings for measuring: roads are dropped until 50 are left, then nine timed
    /// buildings are placed and accepted beside the City Hall's timer, so ten timers run.
    /// </summary>
    public static void FillToSixtyBuildings(Scene city)
    {
        var roads = city.Buildings.BuildingIds.Where(id => city.Buildings.GetBuilding(id)!.GetBuildingType() == BuildingType.Decorative).Take(10).ToList();
        foreach (var id in roads) city.Buildings.DestroyBuilding(id, false);
        city.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.木, 1_000_000));
        city.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.水晶, 1_000_000));
        city.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.ResourceBuildingLimit, 20L));
        var kinds = new[] { BuildingId.BuildersHut, BuildingId.Storehouse, BuildingId.Goldmine, BuildingId.Barracks, BuildingId.Hospital, BuildingId.Watchtower, BuildingId.Watchtower, BuildingId.Sawmill, BuildingId.Quarry };
        foreach (var kind in kinds)
        {
            city.Buildings.SpawnBuildingAtFreePos(kind);
            (city.Buildings.GetBuildings(kind).Last() as BuildingController<BuildingView>)?.AcceptBuilding();
        }
    }
}
