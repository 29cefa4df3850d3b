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
        /// <summary>The steering point stops at the battlefield's edge, and the army stands round that point: the
        /// ground reaches this far past each edge, so an army held into an edge or a corner still stands on it.</summary>
        public float BattleGroundMargin = 2f;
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

        /// <summary>Off, the scene takes no start path: the save is left as it stands (nothing wiped, loaded or
        /// spawned), so the city starts empty and in neither mode.</summary>
        public bool StartPath { get; init; } = true;

        /// <summary>The city's grid in place of the grid file's (a content override); null reads the file.</summary>
        public Castellan.Game.Grid.GridDef? Grid { get; init; }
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
        var content = LoadContent(composition);
        if (content == null) return;
        new Builder(content, composition).Build();
    }

    /// <summary>Every definition, checked in one pass and edited by the composition; null when the content is
    /// too damaged to play (the problem is reported and nothing is made).</summary>
    private static GameContent? LoadContent(Composition composition)
    {
        var content = GameContent.Load();
        composition.EditDefinitions?.Invoke(content.Definitions);
        composition.EditBattle?.Invoke(content.Battle);
        if (content.Damage.Count > 0)
        {
            // A game built on half its content would lose or corrupt progress: show why, change nothing.
            foreach (var problem in content.Damage) FatalProblems.Report(DamagedContent, problem.ToString());
            return null;
        }
        if (composition.StartState is { } startState) SaveSystem.Save(SaveWorker.TutorialStateKey, startState);
        GameTemplates.RegisterAll();
        content.Definitions.Add(Resources.Load<QuestPopupSettings>(QuestsPopupTemplate.SettingsPath)!);
        return content;
    }

    /// <summary>Makes the scene's objects in their order, one step an area; each step uses what the ones before made.</summary>
    private sealed class Builder
    {
        private readonly GameContent _content;
        private readonly Composition _composition;
        private readonly Settings _settings;
        private readonly ParametersDef _parameters;

        // cameras and touch
        private SceneObject _touchObject = null!;
        private TouchInput _touchInput = null!;
        private PickingController _picking = null!;
        private Camera _cityCamera = null!;
        private TouchCamera _touchCamera = null!;
        private SmoothCamera2D _battleCamera = null!;
        // the battle
        private BattleScene _battle = null!;
        private PlayerController _player = null!;
        private CameraController _cameras = null!;
        private PickableController _pickables = null!;
        // the city
        private Castellan.Game.Grid.GridController _grid = null!;
        private CityLayoutBackground _background = null!;
        // quests and the tutorial
        private QuestManager _questManager = null!;
        private GraphOwner _tutorial = null!;
        private FSMInjector _fsmInjector = null!;
        // the interface
        private Canvas _canvas = null!;
        private BaseViewSettings _viewSettings = null!;
        private VFXSettings _vfx = null!;
        private ScreenSettings _screenSettings = null!;
        private BlurController _blur = null!;
        // the start path
        private SaveWorker _saveWorker = null!;

        public Builder(GameContent content, Composition composition)
        {
            _content = content;
            _composition = composition;
            _settings = content.Settings;
            _parameters = content.Parameters;
        }

        public void Build()
        {
            CamerasAndTouch();
            Battle();
            CameraControl();
            City();
            QuestsAndTutorial();
            Interface();
            StartPath();
            // the scene context, last, so every reference above is in place when it starts
            SceneContext();
        }

        /// <summary>The touch input with its picking, the city camera that the touch moves, and the battle's follow
        /// camera (inactive until a battle).</summary>
        private void CamerasAndTouch()
        {
            _touchObject = new SceneObject("Touch Input");
            _touchInput = _touchObject.AddComponent<TouchInput>();
            _picking = _touchObject.AddComponent<PickingController>();
            _picking.Input = _touchInput;

            var cityCameraObject = new SceneObject("City Camera") { Tag = "MainCamera" };
            cityCameraObject.Transform.Position = new Vector3(0, 0, -10);
            _cityCamera = cityCameraObject.AddComponent<Camera>();
            _cityCamera.OrthographicSize = _settings.CityCameraSize;
            _cityCamera.BackgroundColor = Color.FromHex(_settings.CityBackgroundColor);
            _touchCamera = cityCameraObject.AddComponent<TouchCamera>();
            _touchCamera.Input = _touchInput;
            if (_settings.CityCameraBoundaries is { Length: 4 } b) _touchCamera.Boundaries = new Rect(b[0], b[1], b[2], b[3]);
            if (_settings.CityCameraZoom is { Length: 2 } z) { _touchCamera.MinZoom = z[0]; _touchCamera.MaxZoom = z[1]; }
            _picking.Camera = _cityCamera;

            var battleCameraObject = new SceneObject("Battle Camera") { Tag = "MainCamera" };
            battleCameraObject.Transform.Position = new Vector3(_parameters.StartPosition.X, _parameters.StartPosition.Y, -10);
            var battleCamera = battleCameraObject.AddComponent<Camera>();
            battleCamera.BackgroundColor = Color.FromHex(_settings.BattleBackgroundColor);
            _battleCamera = battleCameraObject.AddComponent<SmoothCamera2D>();
            if (_settings.BattleCameraOffset is { Length: 3 } o) _battleCamera._offset = new Vector3(o[0], o[1], o[2]);
            battleCameraObject.SetActive(false);
        }

        /// <summary>The battle's ground, its pools, groups and manager, the player's controller with its move cursor,
        /// and the taps on fallen groups.</summary>
        private void Battle()
        {
            if (Sprites.Get(_settings.BattleGround) is { } groundSprite)
                BattleGround.Create(groundSprite, _parameters, _settings.BattleGroundMargin, _settings.BattleGroundSortingOrder)
                    .Renderer!.SortingLayerName = "Background";
            _battle = BattleSetup.CreateObjects(_content.Battle, _parameters);
            var playerObject = new SceneObject("Player Controller");
            _player = playerObject.AddComponent<PlayerController>();
            _player.CameraFollower = new SceneObject("Camera Follower", playerObject.Transform).Transform;
            var cursorObject = new SceneObject("Cursor", _battle.PlayerGroup.Transform);
            var cursorRenderer = cursorObject.AddComponent<SpriteRenderer>();
            cursorRenderer.Sprite = Sprites.Get(_settings.MoveCursor);
            // above the battle ground, below the city's own ground: the city covers it
            cursorRenderer.SortingLayerName = "Background";
            cursorRenderer.SortingOrder = _settings.BattleGroundSortingOrder / 2;
            _player._cursor = cursorObject.Transform;
            new SceneObject("Fallen Group Taps").AddComponent<PickupDiedGroup>();
        }

        /// <summary>The camera controller over the city and battle cameras, and the pickables on the touch input.</summary>
        private void CameraControl()
        {
            _cameras = new SceneObject("Camera Controller").AddComponent<CameraController>();
            _cameras._rtsCamera = _touchCamera;
            _cameras._sandboxCamera = _battleCamera;
            _pickables = _touchObject.AddComponent<PickableController>();
            _pickables._touchInputController = _touchInput;
            _pickables._pickingController = _picking;
        }

        /// <summary>The city grid and the city's ground, which bounds what the city camera shows.</summary>
        private void City()
        {
            _grid = CitySetup.CreateGridController(_composition.Grid);
            var backgroundObject = new SceneObject("City Background");
            _background = backgroundObject.AddComponent<CityLayoutBackground>();
            var renderer = _background._spriteRenderer = backgroundObject.AddComponent<SpriteRenderer>();
            renderer.Sprite = Sprites.Get(_settings.CityBackground);
            renderer.SortingLayerName = "Background";
            backgroundObject.Transform.LocalScale = new Vector3(_settings.CityBackgroundScale, _settings.CityBackgroundScale, 1);
            // the city camera never shows past the city's ground
            if (renderer.Sprite != null)
            {
                var ground = renderer.Bounds;
                _cameras._cityViewBounds = Rect.MinMax(ground.Min.X, ground.Min.Y, ground.Max.X, ground.Max.Y);
            }
        }

        /// <summary>The quest manager, and the tutorial graph with its injector.</summary>
        private void QuestsAndTutorial()
        {
            _questManager = new SceneObject("Quest Manager").AddComponent<QuestManager>();
            _tutorial = new SceneObject("Tutorial").AddComponent<GraphOwner>();
            _tutorial.Definition = _content.TutorialGraph ?? Resources.TryLoad<GraphDefinition>(_settings.TutorialGraph);
            _fsmInjector = _tutorial.SceneObject.AddComponent<FSMInjector>();
            _fsmInjector.FsmOwner = _tutorial;
        }

        /// <summary>
        /// The interface: the blurred city under everything, then the screens, the build screen above them, and
        /// popups and highlights on top; the blur stands in for the city only, so what covers the screens is each
        /// popup's own dimming, the same for every popup. Then the blur's camera, which draws the city as the city
        /// camera does, and its controller.
        /// </summary>
        private void Interface()
        {
            var blurCanvasObject = UiKit.ScreenCanvas("Blur Canvas", -1, out _);
            var blurImage = UiKit.Fill(blurCanvasObject, "Blur").SceneObject.AddComponent<RawImage>();
            blurImage.RaycastTarget = false;
            blurImage.SceneObject.SetActive(false);
            var canvasObject = UiKit.ScreenCanvas("Canvas", 0, out _);
            _canvas = canvasObject.GetComponent<Canvas>()!;
            _viewSettings = canvasObject.AddComponent<BaseViewSettings>();
            _viewSettings.UIParent = UiKit.Fill(canvasObject, "UIParent");
            var buildCanvasObject = UiKit.ScreenCanvas("Build Screen Canvas", 1, out var buildScaler);
            var popupCanvasObject = UiKit.ScreenCanvas("Popup Canvas", 2, out _);
            _viewSettings.PopupParent = UiKit.Fill(popupCanvasObject, "PopupParent");
            var saveNotice = new SceneObject("Save Failure Notice").AddComponent<SaveFailureNotice>();
            saveNotice.Parent = UiKit.Fill(popupCanvasObject, "Lasting Notices").SceneObject;
            _vfx = canvasObject.AddComponent<VFXSettings>();
            _vfx.VFXParent = UiKit.Fill(popupCanvasObject, "VFXParent");
            _vfx.UISelectorPrefab = UISelectorTemplate.Create();
            _screenSettings = canvasObject.AddComponent<ScreenSettings>();
            _screenSettings.BuildScreenCanvas = (RectTransform)buildCanvasObject.Transform;
            _screenSettings.BuildScreenCanvasScaler = buildScaler;

            var blurCameraObject = new SceneObject("Blur Camera");
            var blurCamera = blurCameraObject.AddComponent<Camera>();
            blurCamera.BackgroundColor = _cityCamera.BackgroundColor;
            CameraController.SortByHeight(blurCamera); // the picture behind a popup is the city as the city camera draws it
            blurCamera.Enabled = false;
            blurCameraObject.SetActive(false);
            _blur = new SceneObject("Blur Controller").AddComponent<BlurController>();
            _blur._blurryCamera = blurCamera;
            _blur._blurImage = blurImage;
        }

        /// <summary>The save worker, which takes the start path once the tutorial graph starts.</summary>
        private void StartPath()
        {
            _saveWorker = new SceneObject("Save Worker").AddComponent<SaveWorker>();
            _saveWorker._fsmOwner = _composition.Tutorial ? _tutorial : null;
            _saveWorker._takesStartPath = _composition.StartPath;
            _saveWorker._battleTutorialQuests = Resources.TryLoad<QuestGroup>(_settings.BattleTutorialQuests)?.Quests ?? new();
            _saveWorker._cityQuestGroupList = Resources.TryLoad<QuestGroupList>(_settings.CityQuestGroupList);
        }

        /// <summary>The scene context with every definition, the framework's mapper and the game's mapper filled with
        /// the scene's references; the developer keys and the scene's <see cref="Parts"/> beside it.</summary>
        private void SceneContext()
        {
            var definitions = _content.Definitions;
            var contextObject = new SceneObject("Scene Context");
            var context = contextObject.AddComponent<SceneContext>();
            context.UseProjectContext = true;
            context.ScriptableObjects.AddRange(definitions);
            var frameworkMapper = contextObject.AddComponent<FrameworkMapper>();
            frameworkMapper._baseViewSettings = _viewSettings;
            var gameMapper = contextObject.AddComponent<GameMapper>();
            gameMapper.Fill(_battle.UnitPool, _battle.GroupPool, _battle.AmmoPool,
                CollectionViewPool.Create(definitions.OfType<BuildingActionDefs>().FirstOrDefault()), _battle.GroupManager,
                _battle.PlayerGroup, _player, _cameras, _pickables, _grid, _questManager, _fsmInjector, _vfx, _blur,
                _screenSettings, _background, _saveWorker);
            context.Mappers.Add(frameworkMapper);
            context.Mappers.Add(gameMapper);

            contextObject.AddComponent<DeveloperKeys>();
            var parts = contextObject.AddComponent<Parts>();
            parts.Context = context;
            parts.Cameras = _cameras;
            parts.SaveWorker = _saveWorker;
            parts.Tutorial = _tutorial;
            parts.Battle = _battle;
            parts.Grid = _grid;
            parts.Canvas = _canvas;
        }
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
