using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Castellan.Game.Tests.Flow;
using Kavrel;

namespace Castellan.Game.Tests.Battle;

/// <summary>
/// The game scene of a new game without the tutorial, so nothing has started a battle yet, with the battle's
/// content tuned; and a recording of the battle's events.
/// </summary>
public sealed class BattleWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameScene.Parts Parts;
    public readonly IInjector Injector;
    public readonly IEventDispatcher Dispatcher;
    public readonly BattleScene Scene;
    public readonly List<string> Events = new();

    public GroupManager Manager => Scene.GroupManager;
    public GroupController Player => Scene.PlayerGroup;
    public ParametersDef Parameters => Scene.Parameters;
    public BattleDefinitions Defs => Scene.Definitions;

    /// <summary>The composition: a new game that does not enter the tutorial, its battle content tuned.</summary>
    public static GameScene.Composition Composition(Action<BattleDefinitions, ParametersDef>? tune = null)
    {
        ParametersDef? parameters = null;
        return new GameScene.Composition
        {
            StartState = 0,
            Tutorial = false,
            EditDefinitions = d => parameters = d.OfType<ParametersDef>().First(),
            EditBattle = b => tune?.Invoke(b, parameters!),
        };
    }

    public BattleWorld(Action<BattleDefinitions, ParametersDef>? tune = null, int seed = 7)
    {
        Host = new HeadlessHost(seed: seed);
        Parts = GameBoot.Start(Host, Composition(tune));
        Injector = Parts.Context.Injector;
        Dispatcher = Parts.Context.EventDispatcher;
        Scene = Parts.Battle;
        GameRandom.Seed(seed); // the battle's draws begin where they would without the boot before it

        Record<PlayerUnitDiedEvent>("PlayerUnitDied");
        Record<GameFailedEvent>("GameFailed");
        Record<AllEnemiesDiedEvent>("AllEnemiesDied");
        Record<PlayerUnitReviedEvent>("PlayerUnitRevived");
        Dispatcher.AddListener<EnemyUnitDiedEvent>(_ => Events.Add("EnemyUnitDied"));
        Dispatcher.AddListener<EnemyGroupDied>(_ => Events.Add("EnemyGroupDied"));
        Host.Frame();
    }

    private void Record<T>(string name) where T : AbstractEvent => Dispatcher.AddListener<T>(_ => Events.Add(name));

    /// <summary>Errors logged by the battle (the art manifest's own faults are not the battle's).</summary>
    public IEnumerable<string> BattleErrors => Host.LogSink.Errors.Where(e => !e.StartsWith("Sprite manifest", StringComparison.Ordinal));

    public int Count(string name) => Events.Count(e => e == name);

    /// <summary>Starts the battle and lets the player's group go, as the first joystick move does.</summary>
    public void StartAndRelease()
    {
        Dispatcher.DispatchEvent(new BattleStartedEvent());
        GameState.s_isStarted = true;
        Dispatcher.DispatchEvent(new JoystickMovingStartedEvent());
    }

    /// <summary>Runs frames while steering the player's group toward the nearest live enemy group, as the
    /// player would with the joystick, until <paramref name="condition"/> holds.</summary>
    public void ChaseUntil(string name, Func<bool> condition, int maxFrames = 120 * 300)
    {
        Host.Until(name, () =>
        {
            var target = Manager.GetNearestGroupToPlayer();
            if (target != null)
            {
                var p = Player.Transform.Position;
                var to = new System.Numerics.Vector3(target.AverageVector, 0) - p;
                float step = Parameters.MaxPlayerSpeed * (float)HeadlessHost.FrameSeconds;
                Player.Transform.Position = to.Length() <= step ? p + to : p + System.Numerics.Vector3.Normalize(to) * step;
            }
            return condition();
        }, maxFrames);
    }

    public IEnumerable<UnitController> EnemyUnits => Manager.EnemyGroups.SelectMany(g => g.UnitController);

    public void Dispose()
    {
        GameState.s_isStarted = false;
        GameState.s_isPause = false;
        GameState.s_blockUser = false;
        GroupController.s_EnableReviveText = true;
        Host.Dispose();
    }
}
