using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Battle;

/// <summary>
/// A battle on its own, for the window until the game state switches modes: the battle built from
/// content, started at once, its player's group steered toward the nearest enemy group (standing in
/// for the joystick) and restarted after a failure. Units whose art is missing are drawn as discs.
/// Its look comes from content/defs/battle/demo.json.
/// </summary>
public static class BattleDemo
{
    public const string SceneName = "BattleDemo";
    public const string SettingsPath = "defs/battle/demo.json";

    /// <summary>The demo's look; an unknown sprite name is a fault of the file.</summary>
    public static Settings LoadSettings(ContentReport? report = null) => ContentReport.Run(report, r =>
        ContentLints.Scope(r).Check(Content.LoadJson<Settings>(SettingsPath) ?? new Settings(), SettingsPath)!);

    public sealed class Settings
    {
        public float cameraSize = 7f;
        public string background = "#5E7A3A";
        public string playerColor = "#3C78D8";
        public string enemyColor = "#C0392B";
        public int placeholderPixels = 64;
        public float placeholderPixelsPerUnit = 60f;
        public float restartSeconds = 2f;
        public float raiseDistance = 1.5f;
        [SpriteName] public string ground = "";
        public int groundSortingOrder = -100;
    }

    /// <summary>Registers the scene and loads it now.</summary>
    public static void Load()
    {
        SceneManager.Register(SceneName, _ => Build());
        SceneManager.LoadScene(SceneName);
    }

    /// <summary>Builds the battle in the active scene and starts it; gives the scene's objects.</summary>
    public static BattleScene Build()
    {
        var settings = LoadSettings();
        var defs = BattleSetup.LoadDefinitions();
        var parameters = ParametersDef.Load();
        AddPlaceholders(defs, settings);

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(parameters.StartPosition.X, parameters.StartPosition.Y, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = settings.cameraSize;
        camera.BackgroundColor = Color.FromHex(settings.background);
        CameraController.SortByHeight(camera);

        // the ground reaches as far past the field's edges as the game's
        if (Sprites.Get(settings.ground) is { } groundSprite)
            BattleGround.Create(groundSprite, parameters, GroundMargin(), settings.groundSortingOrder);

        var injector = new Injector(typeof(InjectAttribute));
        var dispatcher = new EventDispatcher();
        injector.MapObject<IInjector>(injector);
        injector.MapObject<IEventDispatcher>(dispatcher);
        injector.MapObject(parameters);
        var scene = BattleSetup.Build(injector, defs, parameters);
        injector.Init();

        var pilot = scene.PlayerGroup.SceneObject.AddComponent<DemoPilot>();
        pilot.Scene = scene;
        pilot.Dispatcher = dispatcher;
        pilot.CameraTransform = cameraObject.Transform;
        pilot.RestartSeconds = settings.restartSeconds;
        pilot.RaiseDistance = settings.raiseDistance;
        pilot.Begin();
        return scene;
    }

    /// <summary>How far the game's battle ground reaches past the field's edges.</summary>
    private static float GroundMargin() =>
        (Content.LoadJson<Scenes.GameScene.Settings>(Scenes.GameScene.SettingsPath) ?? new Scenes.GameScene.Settings()).BattleGroundMargin;

    private static void AddPlaceholders(BattleDefinitions defs, Settings settings)
    {
        var player = Color.FromHex(settings.playerColor);
        var enemy = Color.FromHex(settings.enemyColor);
        foreach (var unit in defs.Units)
        {
            Placeholder(unit.playerSpriteName, player, settings);
            Placeholder(unit.enemySpriteName, enemy, settings);
        }
    }

    private static void Placeholder(string name, Color color, Settings settings)
    {
        if (string.IsNullOrEmpty(name) || Sprites.Has(name)) return;
        int n = Math.Max(8, settings.placeholderPixels);
        var px = new byte[n * n * 4];
        float r = n / 2f - 1f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - (n - 1) / 2f, dy = y - (n - 1) / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r) continue;
                var c = d > r - 3 ? new Color(color.R * 0.5f, color.G * 0.5f, color.B * 0.5f) : color;
                int i = (y * n + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
            }
        var texture = Texture.FromPixels(name, n, n, px);
        Sprites.Add(new Sprite(name, texture, null, new Vector2(0.5f, 0.5f), settings.placeholderPixelsPerUnit));
    }

    /// <summary>Steers the player's group toward the nearest enemy group, outlined, and keeps the camera on it.</summary>
    public sealed class DemoPilot : Component
    {
        [NonSerialized] public BattleScene Scene;
        [NonSerialized] public IEventDispatcher Dispatcher;
        [NonSerialized] public Transform CameraTransform;
        [NonSerialized] public float RestartSeconds = 2f;
        [NonSerialized] public float RaiseDistance = 1.5f;
        [NonSerialized] private GroupController? _outlined;

        public void Begin()
        {
            Subscriptions.Listen<GameFailedEvent>(Dispatcher, OnFailed);
            Dispatcher.DispatchEvent(new BattleStartedEvent());
            Release();
        }

        private void Release()
        {
            GameState.s_isStarted = true;
            Dispatcher.DispatchEvent(new JoystickMovingStartedEvent());
        }

        private void OnFailed(GameFailedEvent e) => StartRoutine(Restart());

        private IEnumerator Restart()
        {
            yield return new WaitSeconds(RestartSeconds);
            Dispatcher.DispatchEvent(new BattleRestartEvent());
            Release();
        }

        protected override void Update()
        {
            // Raise the fallen groups the player's group walks over, as a tap on their marker would.
            var avg0 = Scene.PlayerGroup.AverageVector;
            foreach (var fallen in Scene.GroupManager.EnemyGroups.Where(g => g.IsGroupDied).ToArray())
                if (Vector2.Distance(fallen.AverageVector, avg0) < RaiseDistance)
                    Scene.GroupManager.PlayerGetDiedUnits(fallen);

            var target = Scene.GroupManager.GetNearestGroupToPlayer();
            if (target != _outlined)
            {
                // the group the pilot heads for is outlined, as the selectors point one out
                if (_outlined != null && !_outlined.IsGroupDied) Scene.GroupManager.OutlineUnits(_outlined, false);
                if (target != null) Scene.GroupManager.OutlineUnits(target, true);
                _outlined = target;
            }
            var p = Transform.Position;
            if (target != null)
            {
                var to = new Vector3(target.AverageVector, p.Z) - p;
                float step = Scene.Parameters.MaxPlayerSpeed * Time.DeltaTime;
                Transform.Position = to.Length() <= step ? p + to : p + Vector3.Normalize(to) * step;
            }
            var c = CameraTransform.Position;
            var avg = Scene.PlayerGroup.AverageVector;
            CameraTransform.Position = new Vector3(avg.X, avg.Y, c.Z);
        }
    }
}
