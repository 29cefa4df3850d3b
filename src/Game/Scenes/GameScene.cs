using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Engine.Picking;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;
using Castellan.Game.Visual;
using Kavrel;

namespace Castellan.Game.Scenes;

/// <summary>
/// The scene "Game": the scene context with the framework's and the game's mappers and every definition, the
/// two cameras, the city grid, the battle, the quests, the tutorial graph with its injector, the interface
/// canvas and the start path. The project context comes from the resource "ProjectContext" when the scene
/// context asks for it.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    public const string SettingsPath = "defs/scene/game.json";
    public const string DamagedContent = "游戏的内容文件已损坏或缺失，游戏无法启动。请重新安装游戏。";

    public sealed class Settings
    {
        public float CityCameraSize = 3.5f;
        public float[] CityCameraBoundaries = { -18, -14, 36, 24 };
        public float[] CityCameraZoom = { 1.5f, 9f };
        [SpriteName] public string CityBackground = "terrain/CityGround";
        /// <summary>The grid's corners touch the picture's own edges: drawn larger, it leaves room round a building
        /// at the grid's edge, so the camera can frame one there without showing past the ground.</summary>
        public float CityBackgroundScale = 1.25f;
        public string CityBackgroundColor = "#4A6B2F";
        public string BattleBackgroundColor = "#5E7A3A";
        [SpriteName] public string BattleGround = "terrain/BattleGround";
        public int BattleGroundSortingOrder = -100;
        public float[] BattleCameraOffset = { 0, 0, -10 };
        [SpriteName] public string MoveCursor = "fx/MoveCursor";
        public string TutorialGraph = "Graphs/Tutorial";
        public string BattleTutorialQuests = "Defs/QuestGroups/BattleTutorial";
        public string CityQuestGroupList = "Defs/QuestGroupLists/CityQuests";
    }

    /// <summary>What the scene is made of, for the window's developer keys and for tests.</summary>
    public sealed class Parts : Component
    {
        public SceneContext Context;
        public CameraController Cameras;
        public SaveWorker SaveWorker;
        public GraphOwner Tutorial;
        public BattleScene Battle;
        public Castellan.Game.Grid.GridController Grid;
        public Canvas Canvas;
    }

    /// <summary>How the scene is composed: the game's own, or a variation of it for a test.</summary>
    public sealed class Composition
    {
        /// <summary>The game's composition: the content as it stands on disk.</summary>
        public static readonly Composition Game = new();

        /// <summary>Edits the loaded definitions before anything is made from them (content overrides).</summary>
        public Action<List<Asset>>? EditDefinitions { get; init; }

        /// <summary>Edits the loaded battle definitions (its units, groups and spawning) before the battle is
        /// made from them; runs after <see cref="EditDefinitions"/>.</summary>
        public Action<BattleDefinitions>? EditBattle { get; init; }

        /// <summary>The saved tutorial state the start path begins from (written to the save before the scene
        /// starts); null keeps whatever the save holds.</summary>
        public int? StartState { get; init; }

        /// <summary>Off, the start path enters none of the tutorial graph's states: the game starts without it.</summary>
        public bool Tutorial { get; init; } = true;
    }

    /// <summary>Registers the project context template and the scene; call once per engine start.</summary>
    public static void Register(Composition? composition = null)
    {
        UISystem.Install();
        ProblemScene.Register();
        Resources.RegisterFactory(SceneContext.ProjectContextPath, BuildProjectContextTemplate);
        var chosen = composition ?? Composition.Game;
        SceneManager.Register(Name, scene => Build(scene, chosen));
    }

    public static void Load(Composition? composition = null)
    {
        Register(composition);
        SceneManager.LoadScene(Name);
    }

    private static SceneObject BuildProjectContextTemplate()
    {
        var template = SceneObject.CreateTemplate("ProjectContext");
        var context = template.AddComponent<ProjectContext>();
        context.Mappers.Add(template.AddComponent<ProjectMapper>());
        return template;
    }

    private static void Build(Scene scene, Composition composition)
    {
        // definitions, checked in one pass
        var content = GameContent.Load();
        var settings = content.Settings;
        var definitions = content.Definitions;
        composition.EditDefinitions?.Invoke(definitions);
        var parameters = content.Parameters;
        var battleDefs = content.Battle;
        composition.EditBattle?.Invoke(battleDefs);
        var registry = content.Registry;
        var tutorialGraph = content.TutorialGraph;
        if (content.Damage.Count > 0)
        {
            // A game built on half its content would lose or corrupt progress: show why, change nothing.
            foreach (var problem in content.Damage) FatalProblems.Report(DamagedContent, problem.ToString());
            return;
        }
        if (composition.StartState is { } startState) SaveSystem.Save(SaveWorker.TutorialStateKey, startState);
        GameTemplates.RegisterAll();
        definitions.Add(Resources.Load<QuestPopupSettings>(QuestsPopupTemplate.SettingsPath)!);

        // cameras and touch
        var touchObject = new SceneObject("Touch Input");
        var touchInput = touchObject.AddComponent<TouchInput>();
        var picking = touchObject.AddComponent<PickingController>();
        picking.Input = touchInput;

        var cityCameraObject = new SceneObject("City Camera") { Tag = "MainCamera" };
        cityCameraObject.Transform.Position = new Vector3(0, 0, -10);
        var cityCamera = cityCameraObject.AddComponent<Camera>();
        cityCamera.OrthographicSize = settings.CityCameraSize;
        cityCamera.BackgroundColor = Color.FromHex(settings.CityBackgroundColor);
        var touchCamera = cityCameraObject.AddComponent<TouchCamera>();
        touchCamera.Input = touchInput;
        if (settings.CityCameraBoundaries is { Length: 4 } b) touchCamera.Boundaries = new Rect(b[0], b[1], b[2], b[3]);
        if (settings.CityCameraZoom is { Length: 2 } z) { touchCamera.MinZoom = z[0]; touchCamera.MaxZoom = z[1]; }
        picking.Camera = cityCamera;

        var battleCameraObject = new SceneObject("Battle Camera") { Tag = "MainCamera" };
        battleCameraObject.Transform.Position = new Vector3(parameters.StartPosition.X, parameters.StartPosition.Y, -10);
        var battleCamera = battleCameraObject.AddComponent<Camera>();
        battleCamera.BackgroundColor = Color.FromHex(settings.BattleBackgroundColor);
        var smooth = battleCameraObject.AddComponent<SmoothCamera2D>();
        if (settings.BattleCameraOffset is { Length: 3 } o) smooth._offset = new Vector3(o[0], o[1], o[2]);
        battleCameraObject.SetActive(false);

        // the battle
        if (Sprites.Get(settings.BattleGround) is { } groundSprite)
        {
            var ground = new SceneObject("Battle Ground").AddComponent<SpriteRenderer>();
            ground.Sprite = groundSprite;
            ground.DrawMode = SpriteDrawMode.Tiled;
            ground.Size = parameters.GridSize;
            ground.SortingOrder = settings.BattleGroundSortingOrder;
            ground.SortingLayerName = "Background";
        }
        var battle = BattleSetup.CreateObjects(battleDefs, parameters);
        var playerObject = new SceneObject("Player Controller");
        var player = playerObject.AddComponent<PlayerController>();
        player.CameraFollower = new SceneObject("Camera Follower", playerObject.Transform).Transform;
        var cursorObject = new SceneObject("Cursor", battle.PlayerGroup.Transform);
        var cursorRenderer = cursorObject.AddComponent<SpriteRenderer>();
        cursorRenderer.Sprite = Sprites.Get(settings.MoveCursor);
        // above the battle ground, below the city's own ground: the city covers it
        cursorRenderer.SortingLayerName = "Background";
        cursorRenderer.SortingOrder = settings.BattleGroundSortingOrder / 2;
        player._cursor = cursorObject.Transform;
        new SceneObject("Fallen Group Taps").AddComponent<PickupDiedGroup>();

        var cameras = new SceneObject("Camera Controller").AddComponent<CameraController>();
        cameras._rtsCamera = touchCamera;
        cameras._sandboxCamera = smooth;
        var pickables = touchObject.AddComponent<PickableController>();
        pickables._touchInputController = touchInput;
        pickables._pickingController = picking;

        // the city
        var grid = CitySetup.CreateGridController();
        var backgroundObject = new SceneObject("City Background");
        var background = backgroundObject.AddComponent<CityLayoutBackground>();
        background._spriteRenderer = backgroundObject.AddComponent<SpriteRenderer>();
        background._spriteRenderer.Sprite = Sprites.Get(settings.CityBackground);
        background._spriteRenderer.SortingLayerName = "Background";
        backgroundObject.Transform.LocalScale = new Vector3(settings.CityBackgroundScale, settings.CityBackgroundScale, 1);
        // the city camera never shows past the city's ground
        if (background._spriteRenderer.Sprite != null)
        {
            var ground = background._spriteRenderer.Bounds;
            cameras._cityViewBounds = Rect.MinMax(ground.Min.X, ground.Min.Y, ground.Max.X, ground.Max.Y);
        }

        // quests and the tutorial
        var questManager = new SceneObject("Quest Manager").AddComponent<QuestManager>();
        var graphOwner = new SceneObject("Tutorial").AddComponent<GraphOwner>();
        graphOwner.Definition = tutorialGraph ?? Resources.TryLoad<GraphDefinition>(settings.TutorialGraph);
        var fsmInjector = graphOwner.SceneObject.AddComponent<FSMInjector>();
        fsmInjector.FsmOwner = graphOwner;

        // the interface: the blurred city under everything, then the screens, the build screen above them, and
        // popups and highlights on top; the blur stands in for the city only, so what covers the screens is each
        // popup's own dimming, the same for every popup
        var blurCanvasObject = UiKit.ScreenCanvas("Blur Canvas", -1, out _);
        var blurImage = UiKit.Fill(blurCanvasObject, "Blur").SceneObject.AddComponent<RawImage>();
        blurImage.RaycastTarget = false;
        blurImage.SceneObject.SetActive(false);
        var canvasObject = UiKit.ScreenCanvas("Canvas", 0, out var scaler);
        var canvas = canvasObject.GetComponent<Canvas>()!;
        var viewSettings = canvasObject.AddComponent<BaseViewSettings>();
        viewSettings.UIParent = UiKit.Fill(canvasObject, "UIParent");
        var buildCanvasObject = UiKit.ScreenCanvas("Build Screen Canvas", 1, out var buildScaler);
        var popupCanvasObject = UiKit.ScreenCanvas("Popup Canvas", 2, out _);
        viewSettings.PopupParent = UiKit.Fill(popupCanvasObject, "PopupParent");
        var saveNotice = new SceneObject("Save Failure Notice").AddComponent<SaveFailureNotice>();
        saveNotice.Parent = UiKit.Fill(popupCanvasObject, "Lasting Notices").SceneObject;
        var vfx = canvasObject.AddComponent<VFXSettings>();
        vfx.VFXParent = UiKit.Fill(popupCanvasObject, "VFXParent");
        vfx.UISelectorPrefab = UISelectorTemplate.Create();
        var screenSettings = canvasObject.AddComponent<ScreenSettings>();
        screenSettings.BuildScreenCanvas = (RectTransform)buildCanvasObject.Transform;
        screenSettings.BuildScreenCanvasScaler = buildScaler;

        var blurCameraObject = new SceneObject("Blur Camera");
        var blurCamera = blurCameraObject.AddComponent<Camera>();
        blurCamera.BackgroundColor = cityCamera.BackgroundColor;
        CameraController.SortByHeight(blurCamera); // the picture behind a popup is the city as the city camera draws it
        blurCamera.Enabled = false;
        blurCameraObject.SetActive(false);
        var blur = new SceneObject("Blur Controller").AddComponent<BlurController>();
        blur._blurryCamera = blurCamera;
        blur._blurImage = blurImage;

        // the start path
        var saveWorker = new SceneObject("Save Worker").AddComponent<SaveWorker>();
        saveWorker._fsmOwner = composition.Tutorial ? graphOwner : null;
        saveWorker._battleTutorialQuests = Resources.TryLoad<QuestGroup>(settings.BattleTutorialQuests)?.Quests ?? new();
        saveWorker._cityQuestGroupList = Resources.TryLoad<QuestGroupList>(settings.CityQuestGroupList);

        // the scene context, last, so every reference above is in place when it starts
        var contextObject = new SceneObject("Scene Context");
        var context = contextObject.AddComponent<SceneContext>();
        context.UseProjectContext = true;
        context.ScriptableObjects.AddRange(definitions);
        var frameworkMapper = contextObject.AddComponent<FrameworkMapper>();
        frameworkMapper._baseViewSettings = viewSettings;
        var gameMapper = contextObject.AddComponent<GameMapper>();
        gameMapper.Fill(battle.UnitPool, battle.GroupPool, battle.AmmoPool,
            CollectionViewPool.Create(definitions.OfType<BuildingActionDefs>().FirstOrDefault()), battle.GroupManager,
            battle.PlayerGroup, player, cameras, pickables, grid, questManager, fsmInjector, vfx, blur, screenSettings,
            background, saveWorker);
        context.Mappers.Add(frameworkMapper);
        context.Mappers.Add(gameMapper);

        contextObject.AddComponent<DeveloperKeys>();
        var parts = contextObject.AddComponent<Parts>();
        parts.Context = context;
        parts.Cameras = cameras;
        parts.SaveWorker = saveWorker;
        parts.Tutorial = graphOwner;
        parts.Battle = battle;
        parts.Grid = grid;
        parts.Canvas = canvas;
    }
}

/// <summary>
/// Keys for developers, off unless the executable is started with --dev-keys: B switches to the battle, C to
/// the city.
/// </summary>
public sealed class DeveloperKeys : Component
{
    public static bool On;

    protected override void Update()
    {
        if (!On) return;
        var context = GetComponent<SceneContext>();
        if (context?.EventDispatcher == null) return;
        if (Input.GetKeyDown(Key.B)) context.EventDispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        if (Input.GetKeyDown(Key.C)) context.EventDispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.InCity));
    }
}
