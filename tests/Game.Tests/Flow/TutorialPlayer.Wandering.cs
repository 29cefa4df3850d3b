using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Picking;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Tests.Flow;

/// <summary>A wrong thing a new player does before doing what the tutorial points at.</summary>
public enum Detour
{
    TapEmptyGround,
    CloseOpenPopup,
    WaitOutTimer,
    CollectEarly,
    DeclinePlacement,
    Restart,
    /// <summary>Clears the field without raising the fallen.</summary>
    LeaveTheFallen,
    /// <summary>Picks the storehouse's card in the open build menu instead of the one pointed at, and accepts the storehouse.</summary>
    PickAnotherCard,
}

// The wandering player: at each step of the tutorial it first does one wrong thing, then follows the pointer,
// checking at every pointer that a hit test at its tip finds what it points at, and tapping there.
public sealed partial class TutorialPlayer
{
    /// <summary>The wrong things that fit each step, in the order the rotations take them.</summary>
    public static readonly IReadOnlyDictionary<string, Detour[]> Detours = new Dictionary<string, Detour[]>
    {
        ["Battle Tutorial"] = [Detour.TapEmptyGround, Detour.Restart],
        ["Approach Enemy"] = [Detour.TapEmptyGround, Detour.CollectEarly],
        ["First Fight"] = [Detour.TapEmptyGround],
        ["Raise Fallen"] = [Detour.TapEmptyGround],
        ["Clear Field"] = [Detour.CollectEarly, Detour.LeaveTheFallen, Detour.Restart],
        ["Open Battle Quests"] = [Detour.CollectEarly, Detour.CloseOpenPopup],
        ["Second Battle Quest"] = [Detour.CloseOpenPopup, Detour.TapEmptyGround],
        ["Enter Castle"] = [Detour.TapEmptyGround, Detour.CloseOpenPopup, Detour.Restart],
        ["Walls Speed-Up"] = [Detour.TapEmptyGround, Detour.WaitOutTimer, Detour.Restart],
        ["Use Speed-Up Item"] = [Detour.WaitOutTimer, Detour.CloseOpenPopup],
        ["Finish Walls"] = [Detour.TapEmptyGround, Detour.CollectEarly],
        ["Walls Details"] = [Detour.TapEmptyGround],
        ["Build City Hall"] = [Detour.CollectEarly, Detour.TapEmptyGround, Detour.Restart],
        ["Place City Hall"] = [Detour.CloseOpenPopup],
        ["Accept City Hall"] = [Detour.DeclinePlacement, Detour.TapEmptyGround],
        ["Build Builders Hut"] = [Detour.TapEmptyGround, Detour.CollectEarly],
        ["Accept Builders Hut"] = [Detour.TapEmptyGround, Detour.DeclinePlacement],
        ["Build Sawmill"] = [Detour.TapEmptyGround],
        ["Place Sawmill"] = [Detour.CloseOpenPopup, Detour.PickAnotherCard],
        ["Accept Sawmill"] = [Detour.WaitOutTimer, Detour.DeclinePlacement, Detour.TapEmptyGround],
        ["Collect Wood"] = [Detour.TapEmptyGround, Detour.Restart],
        ["Upgrade City Hall"] = [Detour.TapEmptyGround, Detour.CollectEarly],
        ["Gather Prop"] = [Detour.TapEmptyGround, Detour.CollectEarly],
        ["Open City Quests"] = [Detour.TapEmptyGround, Detour.Restart],
    };

    private readonly List<string> _wanderLog = new();
    private readonly List<string> _statesSeen = new();

    /// <summary>The tutorial's states in the order the player found them.</summary>
    public IReadOnlyList<string> StatesSeen => _statesSeen;

    /// <summary>The detours taken, as "step: detour", in order.</summary>
    public IReadOnlyList<string> WanderLog => _wanderLog;

    /// <summary>The pointers checked by a hit test at their tips, as "step: what".</summary>
    public List<string> PointersHit { get; } = new();

    /// <summary>
    /// From an empty data folder to the tutorial's end: in each step, the first time it stands there, the detour
    /// <paramref name="rotation"/> of the step's list (counted round), then what the pointer shows, until
    /// "TutorialState" is 2.
    /// </summary>
    public void PlayWandering(int rotation)
    {
        StartNewGame();
        _mayFall = true;
        var visited = new HashSet<string>();
        var lastState = "";
        var sameState = 0;
        for (var moves = 0; !(State == "Tutorial Done" && SaveSystem.Load(SaveWorker.TutorialStateKey, -1) == 2); moves++)
        {
            Assert.True(moves < 600, $"the wandering player goes round in circles in '{State}'");
            if (FailedScreen() != null)
            {
                TapRestart();
                continue;
            }
            var state = State;
            if (state != lastState) _statesSeen.Add(state);
            sameState = state == lastState ? sameState + 1 : 0;
            lastState = state;
            Assert.True(sameState < 40, $"stranded in '{state}': following the pointer does not get on");
            if (visited.Add(state) && Detours.TryGetValue(state, out var options))
            {
                var detour = options[rotation % options.Length];
                _wanderLog.Add($"{state}: {detour}");
                _log($"in '{state}': {detour}");
                _host.Step($"in '{state}': {detour}", () => Wander(detour));
                continue;
            }
            _host.Step($"follow the pointer in '{state}'", () => Follow(state));
        }
        Assert.Empty(_host.LogSink.Errors);
    }

    /// <summary>
    /// The battle tutorial with an army still too small for its quest when the field is cleared (the quest asks for
    /// more warriors than the fights bring, until the field is clear): the tutorial brings enemies back, points at
    /// no quest's start button, and once the army has grown the field is cleared again and both quests are
    /// collected; then the castle.
    /// </summary>
    public void PlayWithTheArmyStillSmallWhenTheFieldIsCleared()
    {
        StartNewGame();
        _mayFall = true;
        var raise = Definition<Castellan.Game.Quests.QuestModule.QuestManager>().GetQuestByID("BattleRaiseFallen")!;
        var goal = raise.Goals[0];
        var required = goal.RequiredAmount;
        goal.RequiredAmount = 1000;
        try
        {
            for (var moves = 0; State != "Grow Army"; moves++)
            {
                Assert.True(moves < 40, $"the field is not cleared; the tutorial stands in '{State}'");
                if (FailedScreen() != null) { TapRestart(); continue; }
                Follow(State);
            }
            _host.Seconds(1);
            Assert.False(raise.IsCompleted);
            Assert.DoesNotContain(EngineObject.FindObjectsOfType<UISelector>(false), s => s.SceneObject.ActiveInHierarchy);
            Assert.False(_parts.Battle.GroupManager._stopSpawnGroups, "no enemy comes to be raised");
            goal.RequiredAmount = _parts.Battle.PlayerGroup.UnitController.Count + 1;
        }
        finally
        {
            if (goal.RequiredAmount == 1000) goal.RequiredAmount = required;
        }
        for (var moves = 0; State != "Enter Castle"; moves++)
        {
            Assert.True(moves < 40, $"the battle tutorial does not end; it stands in '{State}'");
            if (FailedScreen() != null) { TapRestart(); continue; }
            _host.Step($"follow the pointer in '{State}'", () => Follow(State));
        }
        goal.RequiredAmount = required;
        Assert.True(raise.IsCollected);
        PlayCity();
    }

    // ---- the wrong things ----

    private void Wander(Detour detour)
    {
        switch (detour)
        {
            case Detour.TapEmptyGround:
                ReleaseStick();
                _host.Click(EmptyGround());
                _host.Seconds(1);
                break;
            case Detour.CloseOpenPopup:
                var close = OpenPopupCloseButton();
                if (close != null) _host.Click(ScreenPoints.Centre(close)); // locked or not: a player presses it
                _host.Seconds(1);
                break;
            case Detour.WaitOutTimer:
                WaitOutTimer();
                break;
            case Detour.CollectEarly:
                CollectEarly();
                break;
            case Detour.DeclinePlacement:
                Decline();
                break;
            case Detour.Restart:
                Restart();
                break;
            case Detour.PickAnotherCard:
                PickAnotherCard(State switch { "Place City Hall" => BuildingId.CityHall, "Place Builders Hut" => BuildingId.BuildersHut, _ => BuildingId.Sawmill });
                break;
            case Detour.LeaveTheFallen:
                Fight(() => State != "Clear Field", raise: false, seconds: 400);
                ReleaseStick();
                break;
        }
    }

    /// <summary>A point of the screen where a tap meets neither the interface nor anything on the map.</summary>
    private Vector2 EmptyGround()
    {
        var picking = EngineObject.FindObjectOfType<PickingController>();
        for (var y = 0.3f; y < 0.9f; y += 0.07f)
            for (var x = 0.35f; x < 0.95f; x += 0.07f)
            {
                var p = new Vector2(Screen.Width * x, Screen.Height * y);
                if (EventSystem.IsPointerOverUI(p)) continue;
                if (picking != null && picking.IsActiveAndEnabled && picking.PickAt(p) != null) continue;
                return p;
            }
        // a popup covers the screen: its backdrop, beside its panel, is what lies under a tap aside
        for (var y = 0.05f; y < 0.95f; y += 0.05f)
            for (var x = 0.02f; x < 0.98f; x += 0.04f)
            {
                var p = new Vector2(Screen.Width * x, Screen.Height * y);
                if (EventSystem.Raycast(p) is { } hit && hit.SceneObject.GetComponentInParent<Selectable>() == null && !InPanel(hit.Transform))
                    return p;
            }
        throw new StepFailedException("no empty ground in view");
    }

    private static bool InPanel(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.SceneObject.Name == "Panel") return true;
        return false;
    }

    private static Button? OpenPopupCloseButton()
    {
        Button? Active<T>(Func<T, Button?> close) where T : Component =>
            EngineObject.FindObjectsOfType<T>(false).Where(v => v.SceneObject.ActiveInHierarchy).Select(close).FirstOrDefault(b => b != null && b.SceneObject.ActiveInHierarchy);
        return Active<TimeBoostPopupView>(v => v.CloseButton) ?? Active<UpgradePopupView>(v => v.CloseButton) ?? Active<InfoPopupView>(v => v.CloseButton)
            ?? Active<QuestsPopupView>(v => v.CloseButton) ?? Active<BuildMenuView>(v => v.CloseButton);
    }

    /// <summary>The running timer of the step's building runs out while the player waits instead of speeding it up.</summary>
    private void WaitOutTimer()
    {
        var building = State switch
        {
            "Accept Sawmill" => Buildings.GetBuilding(BuildingId.Sawmill),
            _ => Buildings.GetBuilding(BuildingId.BrokenCityWalls),
        };
        Assert.True(building != null, "no building with a timer in this step");
        if (building!.GetState() == BuildingControllerState.Prebuilding)
        {
            // accepted first, so that its construction runs
            if (!CanvasShown(building)) TapCity(building);
            _host.Tap(ActionButtonView(building, BuildingActionType.ApplyBuildingAction).Button!);
            _host.Seconds(0.5);
        }
        _host.AdvanceClock(TimeSpan.FromSeconds(building.GetProgressTime() + 1));
        _host.Seconds(2);
    }

    /// <summary>Opens the quest list and collects a completed quest that is not pointed at (any when none is), then closes the list if it may.</summary>
    private void CollectEarly()
    {
        ReleaseStick();
        var panel = QuestPanel();
        if (panel == null || !panel.OpenTaskListButton!.SceneObject.ActiveInHierarchy || EventSystem.Raycast(ScreenPoints.Centre(panel.OpenTaskListButton)) is not { } hit
            || hit.SceneObject.GetComponentInParent<Button>() != panel.OpenTaskListButton)
            return; // the list cannot be reached now
        _host.Tap(panel.OpenTaskListButton!);
        Await("the quests popup opens", () => EngineObject.FindObjectOfType<QuestsPopupView>() is { } v && v.SceneObject.ActiveInHierarchy);
        _host.Seconds(1);
        var popup = EngineObject.FindObjectOfType<QuestsPopupView>()!;
        var completed = EngineObject.FindObjectsOfType<QuestPopupItem>(false)
            .Where(r => r.SceneObject.ActiveInHierarchy && r.IsCompleted && r.Transform.Parent == popup.MainAndSideContentParent)
            .OrderBy(r => PointedAt(r.TaskCompletedButton!) ? 1 : 0).ThenByDescending(r => r.Transform.GetSiblingIndex()).FirstOrDefault();
        if (completed != null)
        {
            _host.Tap(completed.TaskCompletedButton!);
            _host.Seconds(1);
        }
        if (popup.SceneObject.ActiveInHierarchy && popup.CloseButton!.Interactable)
        {
            _host.Tap(popup.CloseButton);
            _host.Seconds(1);
        }
    }

    private void PickAnotherCard(BuildingId pointed)
    {
        BuildingItemUI other = null!;
        // the storehouse, whose card the menu offers beside the sawmill's
        Await("another card to pick", () => (other = EngineObject.FindObjectsOfType<BuildingItemUI>(false)
            .FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && c.HandlerButton!.Interactable && c.LabelText!.Text == Label(BuildingId.Storehouse))!) != null);
        var id = Definition<BuildingDefs>().Defs.First(d => d.Label == other.LabelText!.Text).BuildingId;
        _host.Seconds(0.5);
        _host.Tap(other.HandlerButton!);
        _host.Seconds(1);
        var placed = Buildings.GetBuilding(id);
        _log($"picked {id} ({other.LabelText!.Text}) instead of {pointed}: {placed?.GetState()}, now in '{State}'");
        if (placed == null || placed.GetState() != BuildingControllerState.Prebuilding || !CanvasShown(placed)) return;
        _host.Tap(ActionButtonView(placed, BuildingActionType.ApplyBuildingAction).Button!);
        _host.Seconds(1);
    }

    private void Decline()
    {
        var building = Buildings.BuildingIds.Select(id => Buildings.GetBuilding(id)!).FirstOrDefault(b => b.GetState() == BuildingControllerState.Prebuilding);
        Assert.True(building != null, "nothing is being placed");
        if (!CanvasShown(building!)) TapCity(building!);
        _host.Tap(ActionButtonView(building!, BuildingActionType.DeclineBuildingAction).Button!);
        _host.Seconds(1);
    }

    /// <summary>The game quits in the middle of the step and starts again on the same folder.</summary>
    private void Restart()
    {
        ReleaseStick();
        var at = Clock.UtcNow;
        _host.Dispose();
        _host = new HeadlessHost(_dataFolder, startUtc: at, width: ScreenSize.Width, height: ScreenSize.Height, seed: Seed);
        LoadingScene.Load();
        Await("the game scene", () => SceneManager.ActiveScene.Name == GameScene.Name && EngineObject.FindObjectOfType<GameScene.Parts>() != null, 120 * 10);
        _parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        _host.Until("the tutorial starts again", () => State is "Battle Tutorial" or "Enter Castle", 240);
        _host.Seconds(1);
    }

    // ---- following the pointer ----

    private void Follow(string state)
    {
        switch (state)
        {
            case "Battle Tutorial":
            case "Battle Again": MoveWithTheJoystick(); break;
            case "Approach Enemy": ApproachAnEnemy(); break;
            case "First Fight": DefeatIt(); break;
            case "Raise Fallen": RaiseTheFallen(); break;
            case "Clear Field":
            case "Grow Army":
            case "Clear Field Again":
                Fight(() => State != state, raise: true, seconds: 400);
                ReleaseStick();
                break;
            case "Open Battle Quests":
            case "Second Battle Quest":
            case "Open City Quests":
                FollowToTheQuests();
                break;
            case "Restore Kingdom":
                var restore = Until<RestoreKingdomPopupView>("the restore kingdom popup");
                _host.Seconds(0.5);
                _host.Tap(restore.RestoreKingdomButton!);
                _host.Seconds(1);
                break;
            case "Enter Castle":
            case "Upgrade City Hall" when UpgradePopupOpen() is not null:
                var popup = Until<UpgradePopupView>("the upgrade popup");
                _host.Seconds(0.5);
                ClickFramed(popup.UpgradeButtonSelector!, popup.RegularUpgradeButton!, "the upgrade button");
                break;
            case "Walls Speed-Up":
                FollowOnBuilding(BuildingId.BrokenCityWalls, BuildingActionType.TimeBoost);
                break;
            case "Use Speed-Up Item":
                var boost = Until<TimeBoostPopupView>("the time boost popup");
                _host.Seconds(0.5);
                var item = EngineObject.FindObjectsOfType<SpeedUpPopupItem>(false).Single(i => i.SceneObject.ActiveInHierarchy && i._buttonSelector != null && i._buttonSelector.ActiveSelf);
                ClickFramed(item._buttonSelector!, item._useButton!, "the gift speed-up");
                break;
            case "Finish Walls":
                ClickMapPointer("the walls' collect icon");
                break;
            case "Walls Info":
            case "Walls Details":
                var info = Until<InfoPopupView>("the walls' details");
                _host.Seconds(0.5);
                _host.Tap(info.CloseButton!);
                _host.Seconds(1);
                break;
            case "Build City Hall":
            case "Build Builders Hut":
            case "Build Sawmill":
                _host.Seconds(0.5);
                ClickArrow(EngineObject.FindObjectOfType<BuildScreenView>()!.OpenBuildMenuButton!, "the build menu button");
                _host.Seconds(0.5);
                break;
            case "Place City Hall": PlaceFromTheCard(BuildingId.CityHall); break;
            case "Place Builders Hut": PlaceFromTheCard(BuildingId.BuildersHut); break;
            case "Place Sawmill": PlaceFromTheCard(BuildingId.Sawmill); break;
            case "Accept City Hall": FollowOnBuilding(BuildingId.CityHall, BuildingActionType.ApplyBuildingAction, waitForTimer: true); break;
            case "Accept Builders Hut": FollowOnBuilding(BuildingId.BuildersHut, BuildingActionType.ApplyBuildingAction, waitForTimer: true); break;
            case "City Hall Under Way": WaitOutConstruction(BuildingId.CityHall); break;
            case "Builders Hut Under Way": WaitOutConstruction(BuildingId.BuildersHut); break;
            case "Accept Sawmill":
                var sawmill = Buildings.GetBuilding(BuildingId.Sawmill)!;
                FollowOnBuilding(BuildingId.Sawmill, sawmill.GetState() == BuildingControllerState.Prebuilding ? BuildingActionType.ApplyBuildingAction : BuildingActionType.FreeSpeedUp);
                break;
            case "Builder Arrives":
            case "Close Battle Quests":
                _host.Seconds(1);
                break;
            case "Collect Wood":
                var icon = Buildings.GetBuilding(BuildingId.Sawmill)!.GetBuildingGameObject()!.GetComponentInChildren<BuildingResourceIconView>();
                if (icon == null || icon._selector == null || !icon._selector.ActiveSelf) { _host.Seconds(1); break; }
                ClickFramed(icon._selector, icon.CollectButton!, "the sawmill's wood");
                break;
            case "Upgrade City Hall":
                FollowOnBuilding(BuildingId.CityHall, BuildingActionType.Upgrade);
                break;
            case "Gather Prop":
                ClickMapPointer("a tree");
                _host.Until("the builder reaches the tree", () => State != "Gather Prop", 120 * 60);
                break;
            default:
                throw new StepFailedException($"the wandering player does not know the step '{state}'");
        }
    }

    private static UpgradePopupView? UpgradePopupOpen() =>
        EngineObject.FindObjectsOfType<UpgradePopupView>(false).FirstOrDefault(v => v.SceneObject.ActiveInHierarchy);

    /// <summary>The quest list: its pointed button when it is closed, else the pointed row's button.</summary>
    private void FollowToTheQuests()
    {
        ReleaseStick();
        _host.Seconds(0.5);
        var popup = EngineObject.FindObjectOfType<QuestsPopupView>();
        if (popup == null || !popup.SceneObject.ActiveInHierarchy)
        {
            ClickArrow(QuestPanel()!.OpenTaskListButton!, "the quest list button");
            _host.Seconds(1);
            return;
        }
        var row = FirstPopupRow();
        var button = row.TaskCompletedButton!.SceneObject.ActiveInHierarchy ? row.TaskCompletedButton! : row.TaskStartButton!;
        ClickArrow(button, "the first quest's button");
        _host.Seconds(1);
    }

    private void PlaceFromTheCard(BuildingId id)
    {
        BuildingItemUI card = null!;
        Await($"the {id} card shows", () => (card = EngineObject.FindObjectsOfType<BuildingItemUI>(false)
            .FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && c.LabelText!.Text == Label(id) && c.Selector!.ActiveSelf)!) != null);
        _host.Seconds(0.5);
        ClickFramed(card.Selector!, card.HandlerButton!, $"the {id} card");
        _host.Seconds(1);
    }

    /// <summary>
    /// The building's pointed action button when its canvas shows; else the arrow on the map that leads back to it.
    /// An accepted construction is then waited for.
    /// </summary>
    private void FollowOnBuilding(BuildingId id, BuildingActionType action, bool waitForTimer = false)
    {
        _host.Seconds(0.5);
        var building = Buildings.GetBuilding(id)!;
        if (waitForTimer && building.GetState() == BuildingControllerState.Building)
        {
            _host.AdvanceClock(TimeSpan.FromSeconds(building.GetProgressTime() + 1));
            _host.Seconds(2);
            return;
        }
        if (!CanvasShown(building))
        {
            ClickMapPointer($"the {id} on the map");
            return;
        }
        var button = ActionButtonView(building, action);
        ClickFramed(button._UISelector!, button.Button!, $"the {id}'s {action}");
        if (waitForTimer && building.GetState() == BuildingControllerState.Building)
        {
            _host.AdvanceClock(TimeSpan.FromSeconds(building.GetProgressTime() + 1));
            _host.Seconds(2);
        }
    }

    /// <summary>An accepted construction: its timer is waited out.</summary>
    private void WaitOutConstruction(BuildingId id)
    {
        var building = Buildings.GetBuilding(id);
        if (building != null && building.GetState() == BuildingControllerState.Building)
            _host.AdvanceClock(TimeSpan.FromSeconds(building.GetProgressTime() + 1));
        _host.Seconds(2);
    }

    private static bool CanvasShown(IBuildingController building) =>
        building.GetBuildingGameObject()?.GetComponentInChildren<BuildingActionCanvasView>() is { } c && c.SceneObject.ActiveInHierarchy;

    // ---- pointers, each checked by a hit test at its tip before the tap there ----

    /// <summary>An interface arrow on the button: the top hit at its tip is the button; the tap lands there.</summary>
    private void ClickArrow(Button target, string what)
    {
        var arrow = EngineObject.FindObjectsOfType<UISelector>(false).FirstOrDefault(s => s.SceneObject.ActiveInHierarchy && ReferenceEquals(s.FollowRect, target.Transform));
        Assert.True(arrow != null, $"{what} is not pointed at in '{State}'");
        var tip = arrow!.TipScreenPoint;
        AssertHit(tip, target, what);
        _host.Click(tip);
        _host.Seconds(0.5);
    }

    /// <summary>A selector drawn round (or on) the control: the top hit at its middle is the control.</summary>
    private void ClickFramed(SceneObject selector, Button target, string what)
    {
        Assert.True(selector.ActiveInHierarchy, $"{what} is not pointed at in '{State}'");
        var at = ((RectTransform)selector.Transform).ScreenCenter;
        AssertHit(at, target, what);
        _host.Click(at);
        _host.Seconds(0.5);
    }

    private void AssertHit(Vector2 at, Button target, string what)
    {
        Canvas.ForceUpdateCanvases();
        var hit = EventSystem.Raycast(at);
        Assert.True(hit != null && ReferenceEquals(hit.SceneObject.GetComponentInParent<Button>(), target),
            $"in '{State}' the pointer at {what} has {hit?.SceneObject.Name ?? "nothing"} under its tip, not {target.SceneObject.Name}");
        PointersHit.Add($"{State}: {what}");
    }

    /// <summary>The tutorial's arrow on the map: at its tip a tap picks the building (or hits its collect icon), with no interface in front.</summary>
    private void ClickMapPointer(string what)
    {
        PointAtBuildingOnMapAction guide = null!;
        Await($"an arrow on the map at {what}", () => (guide = _parts.Tutorial.Graph!.CurrentState!.Tasks.OfType<PointAtBuildingOnMapAction>().FirstOrDefault(t => t.Pointer != null)!) != null, 240);
        var target = guide.Target!;
        var camera = Definition<PickableController>().PickingCamera!;
        var s = camera.WorldToScreenPoint(guide.Pointer!.Transform.Position);
        var tip = new Vector2(s.X, s.Y);
        Canvas.ForceUpdateCanvases();
        var icon = target.IsCollectionPending ? target.GetBuildingGameObject()!.GetComponentInChildren<BuildingCollectIcon>()?._collectResourceButton : null;
        if (icon != null) AssertHit(tip, icon, what);
        else
        {
            Assert.Null(EventSystem.Raycast(tip));
            var picked = EngineObject.FindObjectOfType<PickingController>()!.PickAt(tip);
            Assert.True(picked != null && ReferenceEquals(picked.Transform, target.GetBuildingGameObject()!.Transform),
                $"in '{State}' the arrow on the map at {what} picks {picked?.SceneObject.Name ?? "nothing"}");
            PointersHit.Add($"{State}: {what}");
        }
        Shot("map-pointer-" + State.Replace(' ', '-').ToLowerInvariant());
        _host.Click(tip);
        _host.Seconds(1);
    }
}
