/*
 * Builds a game scene in memory and tests how its parts are wired: the order of bindings, the
 * mapping of events to commands, the payment of rewards and the survival of saved values.
 * GameSceneFixture.Load registers a builder for the "Game" scene, loads it and runs two frames;
 * the builder fills Context, through which the tests reach the injector and the dispatcher. Tests
 * then dispatch events and read the results from the bound services. Definitions are changed
 * through EditDefinitions, which has to be set before Load, or afterwards on the bound object.
 */
using System.Numerics;
using Castellan.Engine;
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
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Kavrel;

namespace Castellan.Game.Tests.Core;

/// <summary>A game scene holding a stand-alone scene context with the framework and game mappers and the core definitions.</summary>
public sealed class GameSceneFixture : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Stays null until Load has run the scene builder, so Injector, Dispatcher and Get work only
    /// after Load.
    /// </summary>
    public SceneContext Context = null!;
    /// <summary>
    /// Runs inside the scene builder, after the definitions are read and before the context
    /// receives them, so setting it after Load has no effect on that scene.
    /// </summary>
    public Action<List<Asset>>? EditDefinitions;

    /// <summary>
    /// With a folder given, two fixtures one after the other can share their saves, which the
    /// restart test needs.
    /// </summary>
    public GameSceneFixture(string? dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder);
    }

    public GameSceneFixture Load()
    {
        SceneManager.Register("Game", _ =>
        {
            var go = new SceneObject("SceneContext");
            var framework = go.AddComponent<FrameworkMapper>();
            // the screens' and popups' parents, as the game scene gives them to the framework mapper
            var canvas = UiKit.ScreenCanvas("Canvas", 0, out CanvasScaler _);
            var viewSettings = canvas.AddComponent<BaseViewSettings>();
            viewSettings.UIParent = UiKit.Fill(canvas, "UIParent");
            viewSettings.PopupParent = UiKit.Fill(canvas, "PopupParent");
            framework._baseViewSettings = viewSettings;
            var game = go.AddComponent<GameMapper>();
            Context = go.AddComponent<SceneContext>();
            // the definitions as the game scene loads them
            var definitions = new List<Asset>(GameContent.Load().Definitions);
            // The list is a copy, but the definitions in it are the loaded objects, so an edit
            // such as Rewards changes them in place.
            EditDefinitions?.Invoke(definitions);
            Context.ScriptableObjects.AddRange(definitions);
            // The framework mapper goes first, because the binding order test expects its services
            // ahead of those of the game mapper.
            Context.Mappers.Add(framework);
            Context.Mappers.Add(game);
        });
        SceneManager.LoadScene("Game");
        Host.Frames(2); // the kernel's awake and start passes
        return this;
    }

    public Injector Injector => (Injector)Context.Injector;
    public IEventDispatcher Dispatcher => Context.EventDispatcher;
    /// <summary>
    /// A type without a binding throws at the lookup, while a type bound to an empty scene
    /// reference gives null, as UnitPool does below.
    /// </summary>
    public T Get<T>() => (T)Injector.Injections[typeof(T)].InjectionObject;

    public void Dispose() => Host.Dispose();
}

public class CompositionRootTests
{
    [Fact]
    public void The_scene_binds_framework_services_then_definitions_order_and_game_services_in_order()
    {
        using var scene = new GameSceneFixture().Load();
        var bound = scene.Injector.Injections.Keys.ToList();

        // Only the relative order of these types is checked: the bound keys are filtered to this
        // list before comparing, so another binding may stand between them. A listed type that is
        // not bound does fail the test.
        var inOrder = new[]
        {
            typeof(IFsm), typeof(IAssetManager), typeof(AppMonitor),
            typeof(UnitPool), typeof(GroupPool), typeof(AmmoPool), typeof(GroupManager), typeof(GroupController),
            typeof(PlayerController), typeof(CameraController), typeof(VFXSettings), typeof(PickableController), typeof(BlurController), typeof(GridController), typeof(QuestManager),
            typeof(FSMInjector), typeof(ScreenSettings), typeof(CityLayoutBackground), typeof(SaveWorker),
            typeof(SelectorManager), typeof(ISelectorManager), typeof(EconomicManager), typeof(PlayerProfile), typeof(BuildingSystem), typeof(GameCharacteristicManager), typeof(SpeedUpManager),
        };
        Assert.Equal(inOrder, bound.Where(inOrder.Contains));
        Assert.True(bound.IndexOf(typeof(ParametersDef)) < bound.IndexOf(typeof(IFsm)), "definitions are bound before the mappers run");
        Assert.Contains(typeof(CurrenciesSettingsDef), bound);
        Assert.Contains(typeof(CharacteristicDefaultsDef), bound);
        // Scene references left empty bind empty references.
        Assert.Null(scene.Get<UnitPool>());

        // The scene's start ran the game state's command once.
        Assert.IsType<GameState>(((Fsm)scene.Get<IFsm>()).CurrentState);

        // Injected and started: the characteristics are registered and the listeners are live.
        Assert.Equal(350L, scene.Get<GameCharacteristicManager>().GetCharacteristicValue(GameCharacteristicType.SoulsCapacity));
        Assert.Equal(1000, scene.Get<PlayerProfile>().GetCharacteristicValue(ProfileCharacteristicType.Power));
        // A balance of 12 from an empty start shows that the economy was already listening once
        // the scene had started.
        scene.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.木, 12));
        Assert.Equal(12, scene.Get<EconomicManager>().GetCurrency(CurrencyType.木));
        // Other errors are let through here; only a missing injection rule for a type of the core
        // namespace fails the test.
        Assert.DoesNotContain(scene.Host.LogSink.Errors, e => e.Contains("Missing Injection rule") && e.Contains("defined in Castellan.Game.Core"));
    }

    [Fact]
    public void The_sixteen_events_map_to_their_commands_and_the_test_event_to_nothing()
    {
        using var scene = new GameSceneFixture().Load();
        var expected = new Dictionary<Type, Type>
        {
            [typeof(SceneStartEvent)] = typeof(BattleStartCommand),
            [typeof(GamePausedEvent)] = typeof(PausedGameCommand),
            [typeof(GameUnpausedEvent)] = typeof(UnpausedGameCommand),
            [typeof(ApplicationPausedEvent)] = typeof(ApplcationPausedCommand),
            [typeof(OpenTaskListEvent)] = typeof(OpenTaskListPanelCommand),
            [typeof(QuestRewardEvent)] = typeof(QuestRewardCommand),
            [typeof(BuildingInfoEvent)] = typeof(OpenInfoPopupCommand),
            [typeof(UpgradeRequestEvent)] = typeof(UpgradeRequestCommand),
            [typeof(BuildingQueueEvent)] = typeof(OpenBuildingQueueCommand),
            [typeof(TimeBoostEvent)] = typeof(OpenTimeBoostPopupCommand),
            [typeof(TopNotificationEvent)] = typeof(TopNotificationCommand),
            [typeof(ShowRewardsListEvent)] = typeof(OpenRewardsListPopupCommand),
            [typeof(LockCameraOnBuildingEvent)] = typeof(LockCameraOnBuildingCommand),
            [typeof(UnlockCameraOnBuildingEvent)] = typeof(UnlockCameraOnBuildingCommand),
            [typeof(EnemyUnitDiedEvent)] = typeof(EnemyUnitDiedCommand),
            [typeof(ConfirmationRequestEvent)] = typeof(ConfirmationRequestCommand),
        };
        var mapped = ((CommandMap)scene.Context.CommandMap).Commands;
        // Both sides are sorted by event name, since the order of the map does not matter. Whole
        // pairs are compared, so a mapping added to the game needs a row above.
        Assert.Equal(expected.OrderBy(p => p.Key.Name), mapped.OrderBy(p => p.Key.Name));
        Assert.False(mapped.ContainsKey(typeof(TestEvent)));
    }

    /// <summary>
    /// Builds both bound arrays from the same pairs, so the same index in each means the same
    /// currency. Single throws unless the definitions hold exactly one ParametersDef.
    /// </summary>
    private static void Rewards(List<Asset> definitions, bool enabled, params (CurrencyType Type, long Min, long Max)[] pairs)
    {
        var parameters = definitions.OfType<ParametersDef>().Single();
        parameters.EnableRewardForKillingEnemies = enabled;
        parameters.MinCurrencieReward = pairs.Select(p => new CurrencieReward { CurrencyType = p.Type, Value = p.Min }).ToArray();
        parameters.MaxCurrencieReward = pairs.Select(p => new CurrencieReward { CurrencyType = p.Type, Value = p.Max }).ToArray();
    }

    [Fact]
    public void Each_enemy_death_runs_one_command_that_pays_the_reward_between_its_bounds()
    {
        using var scene = new GameSceneFixture { EditDefinitions = d => Rewards(d, true, (CurrencyType.木, 5, 5), (CurrencyType.水晶, 1, 3)) }.Load();
        var paid = new List<AddCurrencieEvent>();
        scene.Dispatcher.AddListener<AddCurrencieEvent>(paid.Add);

        // Forty deaths with two reward pairs give 80 payments; a command run twice per death would
        // give 160.
        for (int i = 0; i < 40; i++) scene.Dispatcher.DispatchEvent(new EnemyUnitDiedEvent(new Vector3(1, 2, 3)));

        Assert.Equal(80, paid.Count);
        Assert.All(paid.Where(p => p.CurrencyType == CurrencyType.木), p => Assert.Equal(5, p.Value));
        // The upper bound is left out when the bounds differ, so 1 to 3 pays 1 or 2, while equal
        // bounds of 5 pay 5. If the draws are even and independent, the chance that 40 of them
        // miss one of the two values is about 2 in 2^40, which keeps this check stable.
        var crystal = paid.Where(p => p.CurrencyType == CurrencyType.水晶).Select(p => p.Value).ToHashSet();
        Assert.Equal(new HashSet<long> { 1, 2 }, crystal);
        var economy = scene.Get<EconomicManager>();
        // The fixed reward gives 40 x 5 = 200. The other one is random, so its balance is compared
        // with the sum of the recorded events instead.
        Assert.Equal(200, economy.GetCurrency(CurrencyType.木));
        Assert.Equal(paid.Where(p => p.CurrencyType == CurrencyType.水晶).Sum(p => p.Value), economy.GetCurrency(CurrencyType.水晶));
    }

    [Fact]
    public void With_kill_rewards_off_a_death_pays_nothing()
    {
        // The pair itself is valid, so nothing but the switch can hold the payment back.
        using var scene = new GameSceneFixture { EditDefinitions = d => Rewards(d, false, (CurrencyType.木, 5, 5)) }.Load();
        var paid = new List<AddCurrencieEvent>();
        scene.Dispatcher.AddListener<AddCurrencieEvent>(paid.Add);
        scene.Dispatcher.DispatchEvent(new EnemyUnitDiedEvent(Vector3.Zero));
        Assert.Empty(paid);
    }

    [Fact]
    public void A_reward_pair_spoiled_after_loading_is_skipped_without_throwing()
    {
        using var scene = new GameSceneFixture { EditDefinitions = d => Rewards(d, true, (CurrencyType.木, 5, 5), (CurrencyType.水晶, 1, 3)) }.Load();
        var parameters = scene.Get<ParametersDef>();
        // After this the second minimum has no maximum beside it, and the next line lifts the
        // first minimum to 9, above its maximum of 5. Each pair is broken in its own way, hence
        // the two errors expected below.
        parameters.MaxCurrencieReward = parameters.MaxCurrencieReward.Take(1).ToArray();
        parameters.MinCurrencieReward[0].Value = 9;
        scene.Dispatcher.DispatchEvent(new EnemyUnitDiedEvent(Vector3.Zero));
        Assert.Equal(0, scene.Get<EconomicManager>().GetCurrency(CurrencyType.木));
        Assert.Equal(2, scene.Host.LogSink.Errors.Count(e => e.Contains("EnemyUnitDiedCommand")));
    }

    [Fact]
    public void The_reward_text_is_the_glowing_currency_sprite_then_the_short_amount_in_white()
    {
        using var scene = new GameSceneFixture().Load();
        var command = new EnemyUnitDiedCommand();
        // The command is made by hand here, so its event is bound by hand too, before InjectInto
        // fills the command. RewardText can then be called without running the command.
        scene.Injector.MapObject(new EnemyUnitDiedEvent(Vector3.Zero));
        scene.Injector.InjectInto(command);
        var code = scene.Get<CurrenciesSettingsDef>().GetTextMeshIcon(CurrencyType.赠送, TextMeshCurrencyType.Glow)!.SpriteCode;
        Assert.Equal(code + " <color=white>" + 1500d.FormatShortNumber() + "</color>", command.RewardText(1500, CurrencyType.赠送));
    }

    [Fact]
    public void A_quest_reward_grants_its_currencies_then_its_speed_ups_in_order()
    {
        using var scene = new GameSceneFixture().Load();
        var order = new List<string>();
        // Both listeners write into one list, which makes the order across the two kinds of event
        // visible.
        scene.Dispatcher.AddListener<AddCurrencieEvent>(e => order.Add(e.CurrencyType.MemberName() + e.Value));
        scene.Dispatcher.AddListener<AddSpeedUpEvent>(e => order.Add(e.SpeedUpId + "x" + e.Count));

        var reward = new QuestReward
        {
            CurrencieRewards = new[] { new CurrencieReward { CurrencyType = CurrencyType.水晶, Value = 30 }, new CurrencieReward { CurrencyType = CurrencyType.木, Value = 5 } },
            SpeedUpRewards = new[] { new SpeedUpReward { SpeedUpType = SpeedUpType.General, SpeedUpId = SpeedUpId._5Minute, Count = 2 } },
        };
        scene.Dispatcher.DispatchEvent(new QuestRewardEvent("q1", reward));
        Assert.Equal(new[] { "水晶 30", "木 5", "_5Minutex2" }, order);
        Assert.Equal(30, scene.Get<EconomicManager>().GetCurrency(CurrencyType.水晶));

        order.Clear();
        // This reward leaves CurrencieRewards unset, which must pay no currency and still grant
        // the speed-ups.
        scene.Dispatcher.DispatchEvent(new QuestRewardEvent("q2", new QuestReward { SpeedUpRewards = reward.SpeedUpRewards }));
        Assert.Equal(new[] { "_5Minutex2" }, order);
    }

    [Fact]
    public void Every_scene_field_of_the_game_mapper_has_one_reference_of_its_type()
    {
        // Inherited fields are dropped and both lists are sorted by name, because reflection
        // promises no order. A public field added to GameMapper needs an entry in SceneReferences.
        var fields = typeof(GameMapper).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => f.DeclaringType == typeof(GameMapper)).Select(f => (f.Name, f.FieldType)).OrderBy(f => f.Name);
        Assert.Equal(fields, GameMapper.SceneReferences.Select(r => (r.Field, r.Type)).OrderBy(f => f.Field));

        var mapper = new SceneObject("Mapper").AddComponent<GameMapper>();
        var pool = new SceneObject("Pool").AddComponent<UnitPool>();
        // References are matched to fields by type, and a null is passed over. The refusals below
        // follow from that: a second UnitPool finds its field taken, and a PickingController has
        // no field to go to.
        mapper.Fill(pool, null);
        Assert.Same(pool, mapper._unitPool);
        Assert.Throws<ArgumentException>(() => mapper.Fill(pool, pool));
        Assert.Throws<ArgumentException>(() => mapper.Fill(new SceneObject("Other").AddComponent<Castellan.Engine.Picking.PickingController>()));
    }

    [Fact]
    public void An_unmapped_event_runs_nothing_and_unmapping_stops_the_commands()
    {
        using var scene = new GameSceneFixture { EditDefinitions = d => Rewards(d, true, (CurrencyType.木, 5, 5)) }.Load();
        scene.Dispatcher.DispatchEvent(new TestEvent());
        scene.Dispatcher.DispatchEvent(new ApplicationPausedEvent { Paused = true });
        // Fetched before unmapping, because the binding is gone afterwards and Get would throw.
        var economy = scene.Get<EconomicManager>();
        foreach (var mapper in scene.Context.Mappers) mapper.UnmapBindings();
        // With rewards on, a command still mapped would pay 5 here.
        scene.Dispatcher.DispatchEvent(new EnemyUnitDiedEvent(Vector3.Zero));
        Assert.Equal(0, economy.GetCurrency(CurrencyType.木));
        Assert.False(scene.Injector.Injections.ContainsKey(typeof(EconomicManager)));
        Assert.False(scene.Injector.Injections.ContainsKey(typeof(UnitPool)));
        Assert.DoesNotContain(scene.Host.LogSink.Warnings, w => w.Contains("There is no Mapping") || w.Contains("NO COMMAND MAPPING"));
    }

    [Fact]
    public void Currencies_characteristics_and_power_survive_a_restart_of_the_process()
    {
        // A folder of its own outlives the first scene and lets the second read the same saves. It
        // is deleted in the finally block, after the using inside the try has disposed the second
        // scene.
        var folder = Path.Combine(Path.GetTempPath(), "castellan-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameSceneFixture(folder).Load())
            {
                first.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.赠送, 40));
                first.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.BuildersInCityCount, 3L));
                first.Dispatcher.DispatchEvent(new AddPlayerCharacteristicEvent(ProfileCharacteristicType.Power, 250));
            }
            using var second = new GameSceneFixture(folder).Load();
            // Power is 1000 + 250 = 1250 before any load call, whereas currencies and
            // characteristics are loaded explicitly below before they are read.
            Assert.Equal(1250, second.Get<PlayerProfile>().GetCharacteristicValue(ProfileCharacteristicType.Power));
            second.Get<EconomicManager>().LoadCurrencies();
            second.Get<GameCharacteristicManager>().LoadCharacteristics();
            Assert.Equal(40, second.Get<EconomicManager>().GetCurrency(CurrencyType.赠送));
            Assert.Equal(3L, second.Get<GameCharacteristicManager>().GetCharacteristicValue(GameCharacteristicType.BuildersInCityCount));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
