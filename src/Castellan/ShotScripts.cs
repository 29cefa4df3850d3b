using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.MonoGame;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Castellan.Game.Visual;
using Kavrel;

namespace Castellan;

/// <summary>
/// Scripted screenshot runs for the picture tests (<c>--shots NAME FOLDER</c>): each plays the game from the
/// loading screen into the screens and popups worth a picture, the way the game's own flow gets there (its
/// events, its popups' data, damage dealt to units), and names a shot at each. Frames between the shots run
/// without being drawn where only the game needs to move on.
/// </summary>
public static class ShotScripts
{
    public static readonly IReadOnlyDictionary<string, Func<IEnumerable<ShotStep>>> All = new Dictionary<string, Func<IEnumerable<ShotStep>>>
    {
        ["battle"] = Battle,
        ["castle"] = Castle,
    };

    /// <summary>A new game: the privacy screen, the loading screen, the tutorial battle before and during its first
    /// fight, the fallen enemy group, its raise into the army under way, and the failed screen once the player's own
    /// group has fallen.</summary>
    private static IEnumerable<ShotStep> Battle()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 0);
        yield return ShotStep.Skip(120);
        yield return ShotStep.Shot("privacy-consent");
        foreach (var s in AcceptPrivacy()) yield return s;
        yield return ShotStep.Skip(240);
        yield return ShotStep.Shot("loading");
        foreach (var s in Until("the battle tutorial", () => Graph()?.CurrentState?.Name == "Battle Tutorial", 2400)) yield return s;
        yield return ShotStep.Skip(240);
        yield return ShotStep.Shot("battle");

        Dispatch(new JoystickMovingStartedEvent());
        ControlEvents.JoystickMoveEvent?.Invoke(new Vector2(1, 0));
        if (!GameState.s_isStarted) throw new InvalidOperationException("the joystick did not start the battle");
        foreach (var s in Until("the first fight", () => Graph()?.CurrentState?.Name == "First Fight", 600)) yield return s;
        yield return ShotStep.Skip(120);
        yield return ShotStep.Shot("battle-fight");

        var outlined = Graph()!.Variables.GetValue<GroupController>("EnemyGroup")!;
        foreach (var unit in outlined.UnitController.ToArray()) unit.SetDamage(100000);
        yield return ShotStep.Skip(60);
        yield return ShotStep.Shot("battle-fallen");

        // the tutorial puts its marker over the fallen group; a tap on it raises the group into the army, each
        // unit playing its revive effect: the shot is taken halfway through the effect
        foreach (var s in Until("the raise marker", () => Graph()?.CurrentState?.Name == "Raise Fallen" && outlined._reviveText!.ActiveInHierarchy, 600)) yield return s;
        yield return ShotStep.Skip(60);
        var raised = outlined.UnitController.ToArray();
        var marker = BattleCamera.Main!.WorldToScreenPoint(outlined._reviveText!.Transform.Position);
        EngineObject.FindObjectOfType<PickupDiedGroup>()!.TryPickupUnits(new Vector2(marker.X, marker.Y));
        var effects = raised.Select(u => u._reviveEffect as SpriteEffect).ToArray();
        if (raised.Length == 0 || raised.Any(u => u.IsDied) || effects.Any(e => e is not { IsPlaying: true }))
            throw new InvalidOperationException("the tap on the marker raised nothing");
        yield return ShotStep.Skip((int)(effects[0]!.Duration / 2 * WindowHost.DefaultFrameRate) - 1);
        if (effects.Any(e => !e!.IsPlaying)) throw new InvalidOperationException("the revive effects ended before the shot");
        yield return ShotStep.Shot("battle-raise");

        foreach (var unit in Parts().Battle.PlayerGroup.UnitController.ToArray()) unit.SetDamage(100000);
        foreach (var s in Until("the failed screen", () => EngineObject.FindObjectOfType<FailedScreenView>() is { } v && v.SceneObject.ActiveInHierarchy, 600)) yield return s;
        yield return ShotStep.Skip(120);
        yield return ShotStep.Shot("failed");
    }

    /// <summary>The castle after the battle tutorial: the walls' upgrade popup over the blurred city, the build menu,
    /// a building going up with its builders, the time boost popup, the city zoomed out, each popup of the city in
    /// turn, then a battle started from the castle.</summary>
    private static IEnumerable<ShotStep> Castle()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 1);
        foreach (var s in AcceptPrivacy()) yield return s;
        UpgradePopupMediator? upgrade = null;
        foreach (var s in Until("the walls' upgrade popup", () => (upgrade = Open<UpgradePopupMediator>()) != null, 3000)) yield return s;
        yield return ShotStep.Skip(120);
        yield return ShotStep.Shot("popup-upgrade-blur");

        upgrade!.UIgo.GetComponent<UpgradePopupView>()!.CloseButton!.OnClick.Invoke();
        yield return ShotStep.Skip(120);

        var screen = EngineObject.FindObjectOfType<BuildScreenView>()!;
        screen.OpenBuildMenuButton!.OnClick.Invoke();
        yield return ShotStep.Skip(120);
        yield return ShotStep.Shot("build-menu");

        var card = EngineObject.FindObjectsOfType<BuildingItemUI>(false).First(c => c.HandlerButton!.Interactable);
        var buildings = Service<BuildingSystem>();
        var before = buildings.BuildingIds.ToHashSet();
        card.HandlerButton!.OnClick.Invoke();
        yield return ShotStep.Skip(120);
        var placed = buildings.GetBuilding(buildings.BuildingIds.First(id => !before.Contains(id)))!;
        var actions = placed.GetBuildingGameObject()!.GetComponentInChildren<BuildingActionCanvasView>()!;
        var icon = Service<BuildingActionDefs>().GetActionDef(BuildingActionType.ApplyBuildingAction)!.BuldingActionIcon;
        actions.Buttons.Single(b => ReferenceEquals(b._buttonIconImage?.Sprite, icon)).Button!.OnClick.Invoke();
        // most of the way up: the timers' texts lie over their bars' fill
        yield return ShotStep.Skip(840);
        yield return ShotStep.Shot("city-builders");

        // what the building's time boost button sends while it goes up
        var boost = new PopupInitData();
        boost.Add("ID", placed.GetId());
        boost.Add("Label", Service<BuildingDefs>().GetDef(placed.GetBuildingId())?.Label ?? "");
        boost.Add("Sprite", null!);
        boost.Add(PopupInitData.Keys.SpeedUpType, SpeedUpType.Building);
        Service<IPopUpManager>().ShowPopUp<TimeBoostPopupMediator>(boost);
        yield return ShotStep.Skip(90);
        yield return ShotStep.Shot("popup-time-boost");
        Service<IPopUpManager>().CloseAll();
        yield return ShotStep.Skip(60);

        Parts().Cameras.SetRtsOrtographicSize(9f, 0);
        yield return ShotStep.Skip(30);
        yield return ShotStep.Shot("city-zoomed-out");
        Parts().Cameras.SetRtsOrtographicSize(3.5f, 0);

        var hall = buildings.BuildingIds.Select(buildings.GetBuilding).First(b => b != null)!;
        PopupInitData BuildingData(IBuildingController? building = null)
        {
            building ??= hall;
            var data = new PopupInitData();
            data.Add("ID", building.GetId());
            data.Add("Label", Service<BuildingDefs>().GetDef(building.GetBuildingId())?.Label ?? "");
            return data;
        }
        var popups = Service<IPopUpManager>();
        var question = new PopupInitData();
        question.Add("Label", "返回城市");
        question.Add("Description", "确定要离开战斗吗？");
        question.Add("ConfirmAction", (Action)(() => { }));
        var cases = new (string name, Action open)[]
        {
            ("popup-info", () =>
            {
                // what the building's info button sends
                var data = BuildingData();
                data.Add(PopupInitData.Keys.Description, Service<BuildingDefs>().GetDef(hall.GetBuildingId())?.LongDescription ?? "");
                data.Add(PopupInitData.Keys.CurrentBuildingLevel, hall.GetCurrentLevel());
                data.Add(PopupInitData.Keys.LastBuildingLevel, hall.GetLastLevel());
                popups.ShowPopUp<InfoPopupMediator>(data);
            }),
            ("popup-quests", () => popups.ShowPopUp<QuestsPopupMediator>(string.Empty, null)?.Show()),
            ("popup-rewards", () =>
            {
                // what a quest's rewards button sends
                var data = new PopupInitData();
                data.Add(PopupInitData.Keys.CurrencieRewards, new[]
                {
                    new CurrencieReward { CurrencyType = CurrencyType.木, Value = 200 },
                    new CurrencieReward { CurrencyType = CurrencyType.水晶, Value = 5 },
                });
                data.Add(PopupInitData.Keys.SpeedUpRewards, new[] { new Castellan.Game.Quests.QuestModule.SpeedUpReward { SpeedUpType = SpeedUpType.Building, SpeedUpId = SpeedUpId._5Minute, Count = 1 } });
                popups.ShowPopUp<RewardsPopupMediator>(data)?.Show();
            }),
            ("popup-confirmation", () => popups.ShowPopUp<ConfirmationPopupMediator>(question)?.Show()),
            ("popup-pause", () => popups.ShowPopUp<PausePopupMediator>(string.Empty, null)),
            ("popup-building-queue", () =>
            {
                var data = BuildingData();
                data.Add("Screen", "BuildersHut");
                popups.ShowPopUp<BuildingQueuePopupMediator>(data);
            }),
            ("popup-restore-kingdom", () => popups.ShowPopUp<RestoreKingdomPopupMediator>(null)),
            ("popup-notification", () =>
            {
                var data = new PopupInitData();
                data.Add(PopupInitData.Keys.NotificationText, "升级需要更多资源");
                data.Add(PopupInitData.Keys.NotificationTime, (object)30f);
                popups.ShowPopUp<TopNotificationPopupMediator>(data);
            }),
        };
        foreach (var (name, open) in cases)
        {
            open();
            yield return ShotStep.Skip(90);
            yield return ShotStep.Shot(name);
            popups.CloseAll();
            yield return ShotStep.Skip(60);
        }

        // a battle from the castle, as its battles button starts one: the counters, the back-to-city and rune buttons,
        // the pause button and the joystick over the field
        screen.BattlesButton!.OnClick.Invoke();
        foreach (var s in Until("the battle", () => EngineObject.FindObjectOfType<BattleScreenView>() is { } v && v.SceneObject.ActiveInHierarchy, 600)) yield return s;
        yield return ShotStep.Skip(240);
        yield return ShotStep.Shot("battle-from-castle");
    }

    /// <summary>A first start asks about privacy before the game loads: the player confirms the choices shown.</summary>
    private static IEnumerable<ShotStep> AcceptPrivacy()
    {
        Button? confirm = null;
        foreach (var s in Until("the privacy screen", () => (confirm = EngineObject.FindObjectsOfType<Button>(false)
                     .FirstOrDefault(b => b.SceneObject.Name == "ConfirmButton" && b.SceneObject.ActiveInHierarchy)) != null, 600)) yield return s;
        confirm!.OnClick.Invoke();
        foreach (var s in Until("the privacy answer", () => Castellan.Game.Core.PrivacyConsent.IsAnswered, 120)) yield return s;
    }

    private static IEnumerable<ShotStep> Until(string what, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) yield return ShotStep.Skip(1);
        if (!condition()) throw new InvalidOperationException($"Gave up waiting for {what} after {maxFrames} frames");
    }

    private static GameScene.Parts Parts() => EngineObject.FindObjectOfType<GameScene.Parts>()
                                              ?? throw new InvalidOperationException("the game scene is not loaded");

    private static Castellan.Engine.Graphs.StateGraph? Graph() => EngineObject.FindObjectOfType<GameScene.Parts>()?.Tutorial.Graph;

    // generic, so that the event goes to the listeners of its own type and not to those of AbstractEvent
    private static void Dispatch<T>(T e) where T : AbstractEvent => Parts().Context.EventDispatcher.DispatchEvent(e);

    private static T? Open<T>() where T : class =>
        EngineObject.FindObjectOfType<GameScene.Parts>() == null ? null : (Service<IPopUpManager>() as PopUpManager)?.OpenPopups.OfType<T>().LastOrDefault();

    private static T Service<T>() where T : class
    {
        var probe = new Probe<T>();
        Parts().Context.Injector.InjectInto(probe);
        return probe.Value ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    private sealed class Probe<T> where T : class
    {
        [Inject] public T? Value;
    }
}
