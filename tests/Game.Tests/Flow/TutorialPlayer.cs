using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Picking;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// The whole game from an empty data folder, played as a player plays it: taps, drags and the joystick, with
/// widgets and map objects found by name or position. Only the state is read; nothing of the game is called.
/// Through the tutorial, then the city quest chain to its last quest collecting each reward; then it quits and
/// starts again on the same folder. <see cref="Picture"/>, when set, is asked for a picture of each tutorial
/// step that points at something.
/// </summary>
public sealed partial class TutorialPlayer : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "castellan-playthrough-" + Guid.NewGuid().ToString("N"));
    private readonly Action<string> _log;
    private HeadlessHost _host = null!;
    private GameScene.Parts _parts = null!;
    private readonly StickHand _stick = new();
    // Whether the army may fall in a fight (the player then restarts); otherwise a fall fails the play.
    private bool _mayFall;

    public TutorialPlayer(Action<string> log) => _log = log;

    /// <summary>The seed of the game's random numbers, which place the battle's groups. This player wins the
    /// battle on most seeds (13 of the first 14 when it was written); this one is among them.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The screen's size in pixels.</summary>
    public (int Width, int Height) ScreenSize { get; init; } = (1280, 720);

    /// <summary>Takes a picture of the screen under the given name.</summary>
    public Action<string>? Picture { get; init; }

    /// <summary>Made once the first engine exists (before the first scene): what the pictures need of the engine.</summary>
    public Action? OnFirstEngine { get; init; }

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string State => _parts.Tutorial.Graph!.CurrentState?.Name ?? "";

    // A picture runs no frame: the play is the same with and without pictures.
    private void Shot(string name) => Picture?.Invoke(name);

    /// <summary>From an empty data folder: the consent screen, the battle tutorial, then <see cref="PlayCity"/>.</summary>
    public void Play()
    {
        StartNewGame();
        foreach (var (_, play) in BattleSteps()) play();
        PlayCity();
    }

    /// <summary>
    /// From an empty data folder into the battle tutorial, played as <see cref="Play"/> plays it up to the step
    /// <paramref name="step"/>; there the army is led into the strongest enemy group until it falls, and the
    /// failed screen's restart is tapped. The player then plays on from whatever step the tutorial stands in, by
    /// input only, through the battle and <see cref="PlayCity"/>.
    /// </summary>
    public void PlayLosingIn(string step)
    {
        StartNewGame();
        var steps = BattleSteps();
        Assert.Contains(steps, s => s.State == step);
        foreach (var (state, play) in steps)
        {
            if (state == step) break;
            play();
        }
        LoseTheArmy(step);
        TapRestart();
        PlayBattleOn(steps);
        PlayCity();
    }

    /// <summary>
    /// From an empty data folder into the first fight; there a group other than the outlined one (the one farthest
    /// from it) falls first, its units dying where they stand as in a fight elsewhere on the field. The raise step
    /// frames that group's marker, which the player taps; then the battle is played on to the castle.
    /// </summary>
    public void PlayWithAnotherGroupFallingFirst()
    {
        StartNewGame();
        MoveWithTheJoystick();
        ApproachAnEnemy();
        _host.Step("a group other than the outlined one falls first: the camera goes to its marker", () =>
        {
            Assert.Equal("First Fight", State);
            var outlined = _parts.Tutorial.Graph!.Variables.GetValue<GroupController>("EnemyGroup")!;
            var other = _parts.Battle.GroupManager.EnemyGroups.Where(g => g != outlined && !g.IsGroupDied && g.UnitController.Count > 0)
                .OrderByDescending(g => Vector2.Distance(g.AverageVector, outlined.AverageVector)).First();
            foreach (var unit in other.UnitController.ToList()) unit.Die();
            _host.Until("the raise step", () => State == "Raise Fallen", 60);
            _host.Seconds(1);
            Assert.False(outlined.IsGroupDied);
            Assert.DoesNotContain(outlined.UnitController, u => u.IsOutlined);
            Assert.True(other._reviveText!.ActiveSelf, "the fallen group shows no marker");
            Assert.True(OnScreen(other._reviveText.Transform.Position, out var at), $"the fallen group's marker is out of view, at {at}");
        });
        RaiseTheFallen();
        PlayBattleOn(BattleSteps());
    }

    private void StartNewGame()
    {
        _host = new HeadlessHost(_dataFolder, width: ScreenSize.Width, height: ScreenSize.Height, seed: Seed);
        OnFirstEngine?.Invoke();
        _host.Step("a first start asks for consent while loading, then enters the battle tutorial", () =>
        {
            LoadingScene.Load();
            GDRPController consent = null!;
            Await("the consent screen", () => (consent = EngineObject.FindObjectOfType<GDRPController>()!) != null && consent.GDRPObject!.ActiveInHierarchy);
            _host.Seconds(1);
            var confirm = consent.GDRPObject!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "ConfirmButton");
            _host.Tap(confirm);
            Await("the game scene", () => SceneManager.ActiveScene.Name == GameScene.Name && EngineObject.FindObjectOfType<GameScene.Parts>() != null, 120 * 10);
            _parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
            _host.Until("the joystick is asked for", () => State == "Battle Tutorial", 120);
            Assert.True(QuestPanel() != null, "the quest panel is hidden in the battle");
            Shot("01-battle-joystick");
        });
    }

    /// <summary>The battle tutorial's steps in order, each with the tutorial state in which it begins.</summary>
    private List<(string State, Action Play)> BattleSteps() =>
    [
        ("Battle Tutorial", MoveWithTheJoystick),
        ("Approach Enemy", ApproachAnEnemy),
        ("First Fight", DefeatIt),
        ("Raise Fallen", RaiseTheFallen),
        ("Clear Field", ClearTheField),
        // only when the army's quest was not done by the time the field was cleared
        ("Grow Army", () => FightOnIn("Grow Army")),
        ("Clear Field Again", () => FightOnIn("Clear Field Again")),
        ("Open Battle Quests", CollectTheBattleQuestsAndRestoreTheKingdom),
    ];

    private void FightOnIn(string step)
    {
        if (State != step) return;
        _host.Step($"fight on, raising the fallen, in '{step}'", () =>
        {
            Fight(() => State != step, raise: true, seconds: 400);
            ReleaseStick();
        });
    }

    /// <summary>
    /// Plays the step the tutorial stands in, again and again, until the battle tutorial has led to the castle. The
    /// army may fall again, as it may for any player: each time the restart is tapped and the player plays on.
    /// </summary>
    private void PlayBattleOn(List<(string State, Action Play)> steps)
    {
        _mayFall = true;
        var falls = 0;
        for (var played = 0; State != "Enter Castle"; played++)
        {
            Assert.True(played < 4 * steps.Count, $"the battle tutorial goes round in circles in '{State}'");
            if (FailedScreen() != null)
            {
                Assert.True(++falls <= 3, $"the army fell {falls} times after the first restart, the last in '{State}'");
                _log($"the army fell again in '{State}'");
                TapRestart();
                continue;
            }
            // the restart's step asks for the joystick, as the first one does
            var step = State == "Battle Again" ? ("Battle Again", MoveWithTheJoystick) : steps.FirstOrDefault(s => s.State == State);
            Assert.True(step.Play != null, $"after the restart the tutorial stands in '{State}', which the player has no way through");
            _log($"playing on from '{State}'");
            step.Play!();
        }
    }

    private void MoveWithTheJoystick()
    {
        _host.Step("move with the joystick", () =>
        {
            var stick = Stick();
            _host.PointerDown(stick.ScreenCenter);
            _host.Frame();
            _host.PointerMove(stick.ScreenCenter + new Vector2(40, 0));
            _host.Frames(5);
            _host.PointerUp(stick.ScreenCenter);
            _host.Frame();
            Assert.Equal("Approach Enemy", State);
        });
    }

    private void ApproachAnEnemy()
    {
        _host.Step("approach an enemy group: it is outlined", () =>
        {
            Fight(() => State != "Approach Enemy", raise: false, seconds: 60, shot: "01b-battle-approach");
            if (FailedScreen() != null) return;
            Assert.Equal("First Fight", State);
            var group = _parts.Tutorial.Graph!.Variables.GetValue<GroupController>("EnemyGroup");
            Assert.NotNull(group);
            Assert.All(group!.UnitController, u => Assert.True(u.IsOutlined));
            Assert.All(group.UnitController, u =>
            {
                var outline = u.GetComponentInChildren<SpriteOutline>(true);
                Assert.True(outline != null && outline.IsDrawn, "the outline is not drawn on " + u.Name);
                Assert.Same(outline, u._spriteOutline);
            });
            Shot("02-battle-outlined-group");
        });
    }

    private void DefeatIt()
    {
        _host.Step("defeat it", () =>
        {
            var group = _parts.Tutorial.Graph!.Variables.GetValue<GroupController>("EnemyGroup");
            Assert.True(group != null && _parts.Battle.GroupManager.EnemyGroups.Contains(group) && !group.IsGroupDied, "the group to defeat is not on the field");
            Assert.True(group!.UnitController.Count > 0 && group.UnitController.All(u => u.IsOutlined), "the group to defeat is not outlined");
            Fight(() => State != "First Fight", raise: false, seconds: 90);
        });
    }

    private void RaiseTheFallen()
    {
        _host.Step("raise the fallen from the marker", () =>
        {
            Assert.Equal("Raise Fallen", State);
            ReleaseStick();
            var group = _parts.Battle.GroupManager.EnemyGroups.FirstOrDefault(g => g.IsGroupDied);
            Assert.True(group != null && group._reviveText!.ActiveSelf, "the revive marker does not show");
            Assert.True(OnScreen(group!._reviveText!.Transform.Position, out _), "the camera is not on the revive marker");
            var before = _parts.Battle.PlayerGroup.UnitController.Count;
            Shot("03-battle-raise-marker");
            TapWorld(group!._reviveText!.Transform.Position);
            _host.Frames(2);
            Assert.True(_parts.Battle.PlayerGroup.UnitController.Count > before);
        });
    }

    private void ClearTheField()
    {
        _host.Step("the field is to be cleared next, with the spawning paused", () =>
        {
            _host.Frames(2);
            Assert.Equal("Clear Field", State);
            Assert.True(_parts.Battle.GroupManager._stopSpawnGroups);
            Assert.False(GameState.s_blockUser, "the armies are still held");
        });

        _host.Step("clear the field, raising every fallen group", () =>
        {
            Fight(() => State != "Clear Field", raise: true, seconds: 400, shot: "03b-battle-clear-field");
            if (FailedScreen() != null) return;
            ReleaseStick();
            Assert.Equal("Open Battle Quests", State);
        });
    }

    private void CollectTheBattleQuestsAndRestoreTheKingdom()
    {
        _host.Step("collect both battle quests from the quests popup, each collect button pointed at", () =>
        {
            for (var i = 0; i < 2; i++)
            {
                _host.Seconds(0.5);
                Assert.True(PointedAt(QuestPanel()!.OpenTaskListButton!), "the quest list button is not pointed at");
                if (i == 0) Shot("04-battle-quests-button");
                _host.Tap(QuestPanel()!.OpenTaskListButton!);
                _host.Seconds(1);
                var popup = EngineObject.FindObjectOfType<QuestsPopupView>()!;
                Assert.True(popup != null && popup.SceneObject.ActiveInHierarchy, "the quests popup did not open");
                Assert.False(popup!.CloseButton!.Interactable, "closing is not blocked");
                var row = FirstPopupRow();
                Assert.True(row.TaskCompletedButton!.SceneObject.ActiveInHierarchy, "the quest is not completed: " + row.TaskText!.Text);
                Assert.True(PointedAt(row.TaskCompletedButton!), "the collect button is not pointed at");
                Shot(i == 0 ? "05-battle-collect-first" : "06-battle-collect-second");
                _host.Tap(row.TaskCompletedButton!);
                _host.Seconds(1);
            }
            _host.Until("the restore kingdom popup", () => EngineObject.FindObjectOfType<RestoreKingdomPopupView>() is { } v && v.SceneObject.ActiveInHierarchy, 240);
        });

        _host.Step("restore the kingdom", () =>
        {
            _host.Seconds(0.5);
            Shot("07-restore-kingdom");
            _host.Tap(EngineObject.FindObjectOfType<RestoreKingdomPopupView>()!.RestoreKingdomButton!);
            _host.Seconds(1);
            Assert.Equal(1, SaveSystem.Load(SaveWorker.TutorialStateKey, -1));
        });
    }

    /// <summary>
    /// A game that quit during the castle's part of the tutorial (consent answered, "TutorialState" 1): the start
    /// path wipes the progress, grants the battle rewards again and resumes at the castle; then <see cref="PlayCity"/>.
    /// </summary>
    public void PlayFromCastle()
    {
        StartInTheCastle();
        PlayCity();
    }

    private void StartInTheCastle()
    {
        _host = new HeadlessHost(_dataFolder, width: ScreenSize.Width, height: ScreenSize.Height, seed: Seed);
        OnFirstEngine?.Invoke();
        _host.Step("a game left in the castle's tutorial starts again at the castle", () =>
        {
            PrivacyConsent.Answer();
            SaveSystem.Save(SaveWorker.TutorialStateKey, 1);
            LoadingScene.Load();
            Await("the game scene", () => SceneManager.ActiveScene.Name == GameScene.Name && EngineObject.FindObjectOfType<GameScene.Parts>() != null, 120 * 10);
            _parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
            _host.Until("the castle", () => State == "Enter Castle", 120);
            Assert.Equal(700, Currency(CurrencyType.木));
        });
    }

    /// <summary>The castle's first steps: the walls' repair, its speed-up and their details, up to "Build City Hall".</summary>
    private void PlayTheWalls()
    {
        _host.Step("the ruined walls' popup points at the upgrade; instant and back are locked", () =>
        {
            var popup = Until<UpgradePopupView>("the walls' upgrade popup");
            _host.Seconds(0.5);
            Assert.Contains(Label(BuildingId.BrokenCityWalls), popup.DetailsBuildingNameText!.Text);
            Assert.True(popup.UpgradeButtonSelector!.ActiveInHierarchy, "the upgrade button is not pointed at");
            Assert.False(popup.InstantlyUpgradeButton!.Interactable);
            Assert.False(popup.CloseButton!.Interactable);
            Shot("08-walls-repair");
            _host.Tap(popup.RegularUpgradeButton!);
            _host.Seconds(0.5);
            Assert.Equal("Walls Speed-Up", State);
        });

        _host.Step("the walls' speed-up button is pointed at; it opens the time boost popup", () =>
        {
            _host.Seconds(0.5);
            var walls = Buildings.GetBuilding(BuildingId.BrokenCityWalls)!;
            var button = ActionButtonView(walls, BuildingActionType.TimeBoost);
            Assert.True(button._UISelector!.ActiveSelf, "the speed-up button is not pointed at");
            Shot("09-walls-speed-up-button");
            _host.Tap(button.Button!);
            _host.Seconds(1);
            Assert.Equal("Use Speed-Up Item", State);
        });

        _host.Step("use the gift item from the popup, which cannot be closed meanwhile", () =>
        {
            var popup = Until<TimeBoostPopupView>("the time boost popup");
            _host.Seconds(0.5);
            Assert.False(popup.CloseButton!.Interactable, "closing is not blocked");
            var item = EngineObject.FindObjectsOfType<SpeedUpPopupItem>(false).Single(i => i.SceneObject.ActiveInHierarchy && i._buttonSelector != null && i._buttonSelector.ActiveSelf);
            Shot("10-speed-up-item");
            _host.Tap(item._useButton!);
            _host.Seconds(1);
            Assert.Equal("Finish Walls", State);
        });

        _host.Step("tap the repaired walls' icon", () =>
        {
            var walls = Buildings.GetBuilding(BuildingId.BrokenCityWalls)!;
            Shot("10a-walls-icon");
            TapCollectIcon(walls);
            Assert.Equal(2, walls.GetCurrentLevel().LevelNumber);
            _host.Frames(2);
            Assert.Equal("Walls Details", State);
        });

        _host.Step("the repaired walls' details show; the player closes them", () =>
        {
            var info = Until<InfoPopupView>("the walls' details");
            _host.Seconds(0.5);
            Assert.Contains(Label(BuildingId.BrokenCityWalls), EngineObject.FindObjectsOfType<UIText>(false).Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Text));
            Shot("10b-walls-details");
            _host.Tap(info.CloseButton!);
            _host.Seconds(1);
            Assert.False(info != null && info.SceneObject.ActiveInHierarchy, "the details stayed open");
            Assert.Equal("Build City Hall", State);
        });
    }

    /// <summary>The castle's part of the tutorial, the city quest chain, a quit and a new start on the same folder.</summary>
    private void PlayCity()
    {
        PlayTheWalls();

        BuildFromTheMenu(BuildingId.CityHall, "Build Builders Hut");
        BuildFromTheMenu(BuildingId.BuildersHut, "Build Sawmill");
        BuildFromTheMenu(BuildingId.Sawmill, "Free Speed-Up");

        _host.Step("send a builder from the hut for the free speed-up", () =>
        {
            var sawmill = Buildings.GetBuilding(BuildingId.Sawmill)!;
            var free = ActionButtonView(sawmill, BuildingActionType.FreeSpeedUp);
            Assert.True(free._UISelector!.ActiveSelf, "the free speed-up is not pointed at");
            Shot("15-free-speed-up");
            _host.Tap(free.Button!);
            _host.Seconds(0.5);
            Assert.Equal("Builder Arrives", State);
            _host.Until("the builder arrives and the sawmill is built", () => State != "Builder Arrives", 120 * 60);
            Assert.Equal("Collect Wood", State);
        });

        _host.Step("collect the sawmill's wood from its pointed-at icon", () =>
        {
            _host.Seconds(1.5); // the scaffold comes down
            var wood = Currency(CurrencyType.木);
            var sawmill = Buildings.GetBuilding(BuildingId.Sawmill)!;
            var icon = sawmill.GetBuildingGameObject()!.GetComponentInChildren<BuildingResourceIconView>();
            Assert.True(icon != null && icon._selector!.ActiveSelf, "the sawmill's wood is not pointed at");
            Shot("16-sawmill-wood");
            _host.Tap(icon!.CollectButton!);
            _host.Seconds(1);
            Assert.True(Currency(CurrencyType.木) > wood, "no wood came in");
            Assert.Equal("Upgrade City Hall", State);
        });

        _host.Step("upgrade the City Hall from its pointed-at upgrade button", () =>
        {
            _host.Seconds(0.5);
            var hall = Buildings.GetBuilding(BuildingId.CityHall)!;
            var upgrade = ActionButtonView(hall, BuildingActionType.Upgrade);
            Assert.True(upgrade._UISelector!.ActiveSelf, "the upgrade button is not pointed at");
            Shot("17-city-hall-upgrade-button");
            _host.Tap(upgrade.Button!);
            var popup = Until<UpgradePopupView>("the City Hall's upgrade popup");
            _host.Seconds(0.5);
            Assert.True(popup.UpgradeButtonSelector!.ActiveInHierarchy, "the upgrade button is not pointed at");
            Assert.False(popup.InstantlyUpgradeButton!.Interactable);
            Shot("18-city-hall-upgrade-popup");
            _host.Tap(popup.RegularUpgradeButton!);
            _host.Seconds(0.5);
            Assert.Equal("Gather Prop", State);
        });

        _host.Step("tap a tree in view: a builder goes and gathers", () =>
        {
            _host.Seconds(1);
            var trees = Buildings.BuildingIds.Select(id => Buildings.GetBuilding(id)!).Where(b => b.GetBuildingId() == BuildingId.Tree).ToList();
            var tree = trees.First(t => OnScreenCity(t.GetBuildingCollider()!.Bounds.Center, out _));
            Shot("19-gather-prop");
            TapCity(tree);
            _host.Until("the builder reaches the tree", () => State != "Gather Prop", 120 * 60);
            Assert.Equal("Open City Quests", State);
        });

        _host.Step("open the city quests from the pointed-at button and collect the first reward", () =>
        {
            _host.Seconds(0.5);
            var open = QuestPanel()!.OpenTaskListButton!;
            Assert.True(PointedAt(open), "the quest list button is not pointed at");
            Shot("20-city-quests-button");
            _host.Tap(open);
            _host.Seconds(1);
            var row = FirstPopupRow();
            Assert.Equal("修复城墙", row.LabelText!.Text);
            Assert.True(PointedAt(row.TaskCompletedButton!), "the collect button is not pointed at");
            Shot("21-city-quests-collect");
            _host.Tap(row.TaskCompletedButton!);
            _host.Seconds(1);
            Assert.Equal("Tutorial Done", State);
            Assert.Equal(2, SaveSystem.Load(SaveWorker.TutorialStateKey, -1));
            Shot("22-tutorial-done");
        });

        _host.Step("every switch the tutorial turned on is off again", () =>
        {
            Assert.False(UpgradePopupMediator.s_DisableBackButton || UpgradePopupMediator.s_BlockUpgradeButton || UpgradePopupMediator.s_BlockInstantButton
                || UpgradePopupMediator.s_SelectUpgradeButton || UpgradePopupMediator.s_SelectInstantButton || UpgradePopupMediator.s_SelectBuildingRequirement
                || UpgradePopupMediator.s_ShowRepairButton, "an upgrade popup switch is still on");
            Assert.False(TimeBoostPopupMediator.s_BlockClosing);
            Assert.False(BuildingView.s_HideBuildingActions);
            Assert.True(GroupController.s_EnableReviveText);
            Assert.Equal(QuestScreenSize.Big, QuestScreenMediator.s_QuestScreenSize);
            Assert.False(GameState.s_blockUser);
            Assert.False(_parts.Battle.GroupManager._stopSpawnGroups);
            Assert.True(Definition<ParametersDef>().EnableRewardForKillingEnemies);
        });

        _host.Step("the quests the tutorial completed are collected one after another", () =>
        {
            foreach (var name in new[] { "建造市政厅", "建造锯木厂", "收集木材" }) CollectFirstRow(name);
            Assert.Equal("升级市政厅", FirstPopupRow().LabelText!.Text);
            Assert.False(FirstPopupRow().IsCompleted);
            CloseQuests();
        });

        _host.Step("the City Hall's upgrade runs out and its icon is tapped", () =>
        {
            var hall = Buildings.GetBuilding(BuildingId.CityHall)!;
            _host.AdvanceClock(TimeSpan.FromSeconds(hall.GetNextLevel()!.BuildingTime + 1));
            _host.Seconds(2);
            TapCollectIcon(hall);
            Assert.Equal(2, hall.GetCurrentLevel().LevelNumber);
            OpenQuests();
            CollectFirstRow("升级市政厅");
            CloseQuests();
        });

        _host.Step("upgrade the Sawmill from its canvas and send a builder for its free speed-up", () =>
        {
            var sawmill = Buildings.GetBuilding(BuildingId.Sawmill)!;
            TapCity(sawmill);
            _host.Tap(ActionButtonView(sawmill, BuildingActionType.Upgrade).Button!);
            var popup = Until<UpgradePopupView>("the Sawmill's upgrade popup");
            _host.Seconds(0.5);
            Assert.True(popup.RegularUpgradeButton!.Interactable);
            _host.Tap(popup.RegularUpgradeButton!);
            _host.Seconds(1);
            Assert.Equal(BuildingControllerState.Upgrading, sawmill.GetState());
            if (sawmill.GetBuildingGameObject()!.GetComponentInChildren<BuildingActionCanvasView>() == null) TapCity(sawmill);
            _host.Tap(ActionButtonView(sawmill, BuildingActionType.FreeSpeedUp).Button!);
            _host.Until("the builder's speed-up finishes the upgrade", () => sawmill.GetCurrentLevel().LevelNumber == 2, 120 * 60);
            OpenQuests();
            CollectFirstRow("升级锯木厂");
            CollectFirstRow("免费加速");
            Assert.Equal("重返战场", FirstPopupRow().LabelText!.Text);
        });

        _host.Step("the last quest's start button leads to the battles button; the battle completes it", () =>
        {
            _host.Tap(FirstPopupRow().TaskStartButton!);
            _host.Seconds(1);
            var screen = EngineObject.FindObjectOfType<BuildScreenView>()!;
            Assert.True(screen.BattlesButton!.SceneObject.ActiveInHierarchy, "the battles button does not show");
            Assert.True(PointedAt(screen.BattlesButton!), "the battles button is not pointed at");
            _host.Tap(screen.BattlesButton!);
            Await("the battle starts", () => EngineObject.FindObjectOfType<BattleScreenView>() is { } b && b.SceneObject.ActiveInHierarchy);
            _host.Seconds(1);
            _host.Tap(EngineObject.FindObjectOfType<BuildScreenView>()!.BackToCityButton!);
            var confirm = Until<ConfirmationPopupView>("the back-to-city confirmation");
            _host.Seconds(0.5);
            _host.Tap(confirm.ConfirmButton!);
            Await("the city again", () => QuestPanel() != null);
            _host.Seconds(1);
            OpenQuests();
            CollectFirstRow("重返战场");
            Assert.DoesNotContain(EngineObject.FindObjectsOfType<QuestPopupItem>(false), r => r.SceneObject.ActiveInHierarchy && r.IsCompleted && r.LabelText!.Text == "重返战场");
            CloseQuests();
        });

        Snapshot before = null!;
        _host.Step("start a Storehouse and quit while it is being built", () =>
        {
            var storehouse = BuildFromTheMenu(BuildingId.Storehouse, null);
            _host.AdvanceClock(TimeSpan.FromSeconds(10));
            _host.Seconds(1);
            Assert.Equal(BuildingControllerState.Building, storehouse.GetState());
            before = TakeSnapshot();
            Assert.Contains(before.Buildings, b => b.StartsWith("Storehouse:1:Building", StringComparison.Ordinal));
            Assert.True(before.SpeedUps > 0, "no speed-up is owned");
            Assert.Empty(_host.LogSink.Errors);
        });
        _host.Dispose();
        _host = null!;

        _host = new HeadlessHost(_dataFolder, startUtc: _quitAt, width: ScreenSize.Width, height: ScreenSize.Height);
        _host.Step("a new start on the same folder finds everything as it was", () =>
        {
            LoadingScene.Load();
            Await("the game scene, with no consent asked again", () => SceneManager.ActiveScene.Name == GameScene.Name && EngineObject.FindObjectOfType<GameScene.Parts>() != null, 120 * 10);
            Assert.Null(EngineObject.FindObjectOfType<GDRPController>());
            _parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
            Await("the city is back", () => QuestPanel() != null && Buildings.GetBuilding(BuildingId.Storehouse) != null);
            _host.Seconds(1);
            var quitAt = _quitAt;
            var after = TakeSnapshot();
            var away = (long)(Clock.UtcNow - quitAt).TotalSeconds;
            Assert.Equal(before.Currencies, after.Currencies);
            Assert.Equal(before.Buildings, after.Buildings);
            Assert.Equal(before.SpeedUps, after.SpeedUps);
            Assert.Equal(before.Quests, after.Quests);
            Assert.InRange(after.StorehouseLeft, before.StorehouseLeft - away - 1, before.StorehouseLeft - away + 1); // the timer ran on
            Assert.Equal(2, SaveSystem.Load(SaveWorker.TutorialStateKey, -1));
            Assert.Empty(_host.LogSink.Errors);
        });

    }

    // ---- the battle, played with the joystick and taps ----

    /// <summary>
    /// A group already fighting the army comes first; else the one that is near, small and alone, as a careful
    /// player picks: every other group close to it counts against it, and so does one at least as big as the army.
    /// </summary>
    private static GroupController? PickTarget(GroupManager manager, GroupController player)
    {
        var live = manager.EnemyGroups.Where(g => !g.IsGroupDied).ToList();
        var army = Alive(player);
        var engaged = live.Where(g => g.IsGroupAttacking && Vector2.Distance(g.AverageVector, player.AverageVector) < 3f).OrderBy(Alive).FirstOrDefault();
        if (engaged != null) return engaged;
        return live.OrderBy(g => Vector2.Distance(g.AverageVector, player.AverageVector) + 3 * Alive(g)
            + 4 * live.Count(o => o != g && Vector2.Distance(o.AverageVector, g.AverageVector) < 3f)
            + (Alive(g) >= army ? 50 : 0)).FirstOrDefault();
    }

    private static int Alive(GroupController g) => g.UnitController.Count(u => !u.IsDied);

    /// <summary>
    /// Where to lead the army: at the target, unless the live enemies within reach outnumber it; then away from
    /// them, as a player keeps out of a fight that cannot be won.
    /// </summary>
    private static Vector2 Heading(GroupManager manager, GroupController player, GroupController target)
    {
        var here = player.AverageVector;
        var near = manager.EnemyGroups.Where(g => !g.IsGroupDied && Vector2.Distance(g.AverageVector, here) < 3.5f).ToList();
        var threat = near.Sum(Alive);
        if (near.Count > 1 && threat > Alive(player) + 1)
        {
            var centre = near.Aggregate(Vector2.Zero, (sum, g) => sum + g.AverageVector * Alive(g)) / Math.Max(1, threat);
            var away = here - centre;
            if (away.LengthSquared() > 1e-4f) return away;
        }
        return target.AverageVector - here;
    }

    /// <summary>Leads the army with the joystick at the group <see cref="PickTarget"/> chooses; taps the marker of every fallen group in view when <paramref name="raise"/>.</summary>
    /// <summary>Leads the army at the enemy until <paramref name="done"/>; half a second in, the picture
    /// <paramref name="shot"/> is taken when given (the tutorial's notice of the step is up by then).</summary>
    private void Fight(Func<bool> done, bool raise, double seconds, string? shot = null)
    {
        var manager = _parts.Battle.GroupManager;
        var player = _parts.Battle.PlayerGroup;
        var stick = Stick();
        var frames = (int)(seconds * HeadlessHost.FramesPerSecond);
        for (var t = 0; t < frames; t++)
        {
            if (done()) return;
            if (FailedScreen() != null)
            {
                Assert.True(_mayFall, $"the army fell in '{State}'");
                ReleaseStick();
                return;
            }
            if (t == HeadlessHost.FramesPerSecond / 2 && shot != null) Shot(shot);
            if (t % 12 == 0)
            {
                var fallen = raise ? manager.EnemyGroups.FirstOrDefault(g => g.IsGroupDied && g._reviveText != null && g._reviveText.ActiveSelf) : null;
                if (fallen != null && OnScreen(fallen._reviveText!.Transform.Position, out var at))
                {
                    ReleaseStick();
                    _host.Click(at);
                    continue;
                }
                var target = fallen ?? PickTarget(manager, player);
                if (target != null)
                {
                    var dir = target.IsGroupDied ? target.AverageVector - player.AverageVector : Heading(manager, player, target);
                    if (dir.Length() > 0.2f)
                    {
                        _stick.Push(_host, stick, Vector2.Normalize(dir));
                    }
                }
                else ReleaseStick();
            }
            _host.Frame();
            if (t % 1200 == 0) _log($"{State} t={t / 120}s army {player.UnitController.Count} enemies {manager.GetEnemyUnitsCountImmidiately()} at {player.AverageVector}");
        }
        Assert.True(done() || FailedScreen() != null, $"still in '{State}' after {seconds} s: {player.UnitController.Count} units against {manager.GetEnemyUnitsCountImmidiately()}");
    }

    /// <summary>
    /// Leads the army with the joystick at the enemy group with the most units on the field, as a reckless
    /// player does, until its last unit falls and the failed screen shows; all of it within the step <paramref name="step"/>.
    /// </summary>
    private void LoseTheArmy(string step)
    {
        _host.Step($"the army charges the strongest group in '{step}' and falls", () =>
        {
            Assert.Equal(step, State);
            var manager = _parts.Battle.GroupManager;
            var player = _parts.Battle.PlayerGroup;
            var stick = Stick();
            for (var t = 0; t < 300 * HeadlessHost.FramesPerSecond && FailedScreen() == null; t++)
            {
                if (t % 12 == 0)
                {
                    var target = manager.EnemyGroups.Where(g => !g.IsGroupDied).OrderByDescending(Alive).FirstOrDefault();
                    var dir = target == null ? Vector2.Zero : target.AverageVector - player.AverageVector;
                    if (dir.Length() > 0.05f)
                    {
                        _stick.Push(_host, stick, Vector2.Normalize(dir));
                    }
                }
                _host.Frame();
            }
            Assert.True(FailedScreen() != null, $"the army of {player.UnitController.Count} did not fall in '{step}'");
            Assert.Equal(step, State);
            ReleaseStick();
            _host.Seconds(1);
            Shot("lost-" + step.Replace(' ', '-').ToLowerInvariant());
        });
    }

    /// <summary>Taps the failed screen's restart: the battle starts again under the battle screen.</summary>
    private void TapRestart()
    {
        _host.Step("tap the failed screen's restart", () =>
        {
            var failed = FailedScreen()!;
            _host.Tap(failed.NextButton!);
            _host.Seconds(1);
            Assert.Null(FailedScreen());
            Assert.True(EngineObject.FindObjectOfType<BattleScreenView>() is { } b && b.SceneObject.ActiveInHierarchy, "the battle screen does not show");
            Assert.False(GameState.s_blockUser, "the player is still blocked");
            _log($"restarted in '{State}': army {_parts.Battle.PlayerGroup.UnitController.Count}, enemy groups {_parts.Battle.GroupManager.EnemyGroups.Count}, spawning paused {_parts.Battle.GroupManager._stopSpawnGroups}");
            Shot("restarted");
        });
    }

    private static FailedScreenView? FailedScreen()
    {
        var v = EngineObject.FindObjectOfType<FailedScreenView>();
        return v != null && v.SceneObject.ActiveInHierarchy ? v : null;
    }

    private void ReleaseStick() => _stick.Release(_host);

    private void TapCollectIcon(IBuildingController building)
    {
        var icon = building.GetBuildingGameObject()!.GetComponentInChildren<BuildingCollectIcon>();
        Assert.True(icon != null, $"the {building.GetBuildingId()} shows no collect icon");
        _host.Tap(icon!._collectResourceButton!);
        _host.Seconds(1);
    }

    /// <summary>Taps a visible part of the building: a point of its footprint that no other building covers.</summary>
    private void TapCity(IBuildingController building)
    {
        // where a tap picks the building itself, as a player taps what they see of it
        var picking = Definition<PickableController>();
        if (picking.TapPointOf(building.GetBuildingCollider()!) is { } tap)
        {
            _host.Click(tap);
            _host.Seconds(0.5);
            return;
        }
        var camera = _parts.Cameras.GetRtsCamera()!.Camera!;
        var own = building.GetBuildingGameObject()!.Transform;
        var picker = EngineObject.FindObjectOfType<Castellan.Engine.Picking.PickingController>()!;
        var bounds = building.GetBuildingCollider()!.Bounds;
        var screen = camera.WorldToScreenPoint(bounds.Center);
        var point = new Vector2(screen.X, screen.Y);
        for (var i = 1; i <= 9; i++)
            for (var j = 1; j <= 9; j++)
            {
                var p = camera.WorldToScreenPoint(new Vector3(bounds.Min.X + bounds.Size.X * i / 10f, bounds.Min.Y + bounds.Size.Y * j / 10f, 0));
                var at = new Vector2(p.X, p.Y);
                if (!ReferenceEquals(picker.PickAt(at)?.Transform, own)) continue;
                point = at;
                goto found;
            }
        found:
        _host.Click(point);
        _host.Seconds(0.5);
    }

    private bool OnScreenCity(Vector3 world, out Vector2 screen)
    {
        var p = _parts.Cameras.GetRtsCamera()!.Camera!.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return screen.X > 40 && screen.Y > 40 && screen.X < Screen.Width - 40 && screen.Y < Screen.Height - 40;
    }

    private static bool OnScreen(Vector3 world, out Vector2 screen)
    {
        var p = CameraController.s_MainCamera!.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return screen.X > 40 && screen.Y > 40 && screen.X < Screen.Width - 40 && screen.Y < Screen.Height - 40;
    }

    private RectTransform Stick() => (RectTransform)EngineObject.FindObjectOfType<BattleScreenView>()!.JoyStick!.Transform;

    private void TapWorld(Vector3 world)
    {
        var p = CameraController.s_MainCamera!.WorldToScreenPoint(world);
        _host.Click(new Vector2(p.X, p.Y));
    }

    private sealed record Snapshot(string Currencies, List<string> Buildings, int SpeedUps, List<string> Quests, long StorehouseLeft);

    private DateTime _quitAt;

    /// <summary>What the player sees of the game: currencies, buildings with levels and states, owned speed-ups and the quest rows.</summary>
    private Snapshot TakeSnapshot()
    {
        _quitAt = Clock.UtcNow;
        var currencies = string.Join(" ", Enum.GetValues<CurrencyType>().Select(c => $"{c}={Currency(c)}"));
        var buildings = Buildings.BuildingIds.Select(id => Buildings.GetBuilding(id)!)
            .Where(b => Definition<BuildingDefs>().GetDef(b.GetBuildingId())!.BuildingType != BuildingType.Decorative
                && Definition<BuildingDefs>().GetDef(b.GetBuildingId())!.BuildingType != BuildingType.Props)
            .Select(b => $"{b.GetBuildingId()}:{b.GetCurrentLevel().LevelNumber}:{b.GetState()}").OrderBy(x => x, StringComparer.Ordinal).ToList();
        var speedUps = Enum.GetValues<SpeedUpType>().Sum(t => Enum.GetValues<SpeedUpId>().Sum(i => Definition<SpeedUpManager>().GetSpeedUpCount(t, i)));
        var quests = EngineObject.FindObjectsOfType<QuestItem>(false).Where(r => r.SceneObject.ActiveInHierarchy)
            .Select(r => r.LabelText!.Text + "|" + r.TaskText!.Text + "|" + r.IsCompleted).OrderBy(x => x, StringComparer.Ordinal).ToList();
        var storehouse = Buildings.GetBuilding(BuildingId.Storehouse);
        return new Snapshot(currencies, buildings, speedUps, quests, storehouse?.GetProgressTime() ?? -1);
    }

    /// <summary>
    /// The build menu's button, the building's card and the placement's accept button, each pointed at in turn
    /// while the tutorial guides (<paramref name="next"/> is the state that follows the building's end); without
    /// a next state the player builds on their own and the building is left under construction.
    /// </summary>
    private IBuildingController BuildFromTheMenu(BuildingId id, string? next)
    {
        IBuildingController built = null!;
        _host.Step($"build the {id} from the menu", () =>
        {
            _host.Seconds(0.5);
            var screen = EngineObject.FindObjectOfType<BuildScreenView>()!;
            var guided = next != null;
            // the pictures of the guided steps, in the order they come
            (string? menuShot, string? cardShot, string? acceptShot) = (guided, id) switch
            {
                (true, BuildingId.CityHall) => ("11-build-menu-button", "12-city-hall-card", "13-city-hall-accept"),
                (true, BuildingId.BuildersHut) => ("13a-builders-hut-menu-button", "13b-builders-hut-card", "14-builders-hut-accept"),
                (true, BuildingId.Sawmill) => ("14a-sawmill-menu-button", "14b-sawmill-card", "14c-sawmill-accept"),
                _ => (null, null, null),
            };
            if (guided) Assert.True(PointedAt(screen.OpenBuildMenuButton!), "the build menu button is not pointed at");
            if (menuShot != null) Shot(menuShot);
            _host.Tap(screen.OpenBuildMenuButton!);
            BuildingItemUI card = null!;
            Await($"the {id} card shows", () => (card = EngineObject.FindObjectsOfType<BuildingItemUI>(false)
                .FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && c.LabelText!.Text == Label(id) && (!guided || c.Selector!.ActiveSelf))!) != null);
            _host.Seconds(0.5);
            if (cardShot != null) Shot(cardShot);
            Assert.True(card.HandlerButton!.Interactable, $"the {id} card cannot be pressed");
            _host.Tap(card.HandlerButton!);
            _host.Seconds(1);
            var building = built = Buildings.GetBuilding(id)!;
            Assert.Equal(BuildingControllerState.Prebuilding, building.GetState());
            // the new building is the one selected, not a neighbour in front of it with its own buttons
            Assert.Same(building.GetBuildingGameObject()!.Transform, EngineObject.FindObjectOfType<PickingController>()!.CurrentSelection);
            var accept = ActionButtonView(building, BuildingActionType.ApplyBuildingAction);
            if (guided) Assert.True(accept._UISelector!.ActiveSelf, "the accept button is not pointed at");
            if (acceptShot != null) Shot(acceptShot);
            _host.Tap(accept.Button!);
            _host.Seconds(0.5);
            if (next is null or "Free Speed-Up") return;
            // the tick is gone: once its notice's own time is out, nothing asks for it while the timer runs
            _host.Seconds(ShowTopNotificationAction.NotificationSeconds + 1);
            Assert.True(building.GetState() == BuildingControllerState.Building, $"the {id} is not under way");
            var asking = EngineObject.FindObjectsOfType<TopNotificationPopupView>(false)
                .Where(v => v.SceneObject.ActiveInHierarchy && v.NotificationText!.Text.Contains("对勾")).Select(v => v.NotificationText!.Text).ToList();
            Assert.True(asking.Count == 0, $"a notice still asks for the accepted {id}'s tick: {string.Join(" / ", asking)}");
            _host.AdvanceClock(TimeSpan.FromSeconds(building.GetCurrentLevel().BuildingTime + 1));
            _host.Until($"the {id} is built", () => State == next, 600);
        });
        return built;
    }

    /// <summary>
    /// Frames until the condition holds. The menus count on worker threads and resume on the loop, so a wait
    /// for what they show gives the workers a moment of real time between frames.
    /// </summary>
    private void Await(string name, Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (condition()) return;
            _host.Frame();
            Thread.Sleep(1);
        }
        throw new StepFailedException($"Step '{name}' did not happen within {maxFrames} frames");
    }

    private static bool PointedAt(Button button) =>
        EngineObject.FindObjectsOfType<UISelector>(false).Any(s => s.SceneObject.ActiveInHierarchy && ReferenceEquals(s.FollowRect, button.Transform));

    private T Until<T>(string name, int frames = 600) where T : Component
    {
        T? found = null;
        _host.Until(name, () => (found = EngineObject.FindObjectsOfType<T>(false).FirstOrDefault(v => v.SceneObject.ActiveInHierarchy)) != null, frames);
        return found!;
    }

    /// <summary>The canvas button of an action on the building's open canvas, told apart by the action's icon.</summary>
    private BuildingActionButtonView ActionButtonView(IBuildingController building, BuildingActionType type)
    {
        var canvas = building.GetBuildingGameObject()!.GetComponentInChildren<BuildingActionCanvasView>();
        Assert.True(canvas != null, $"the canvas of {building.GetBuildingId()} is not open");
        var icon = Definition<BuildingActionDefs>().GetActionDef(type)!.BuldingActionIcon;
        var button = canvas!.Buttons.Single(b => ReferenceEquals(b._buttonIconImage?.Sprite, icon));
        if (button._UISelector!.ActiveSelf) AssertClearOfTheSidePanels(canvas);
        return button;
    }

    // a world rectangle of the city on the screen
    private Rect OnScreen(Rect world)
    {
        var camera = _parts.Cameras.GetRtsCamera()!.Camera!;
        var a = camera.WorldToScreenPoint(new Vector3(world.XMin, world.YMin, 0));
        var b = camera.WorldToScreenPoint(new Vector3(world.XMax, world.YMax, 0));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The canvas's title and buttons lie clear of the quest panel and the build button.</summary>
    private void AssertClearOfTheSidePanels(BuildingActionCanvasView canvas)
    {
        var covers = new List<Rect> { EngineObject.FindObjectOfType<BuildScreenView>()!.OpenBuildMenuButton!.RectTransform.WorldRect };
        if (QuestPanel() is { BigQuestPanel: { } big } && big.SceneObject.ActiveInHierarchy) covers.Add(big.RectTransform!.WorldRect);
        foreach (var part in canvas.Buttons.Select(b => b.Button!.RectTransform.WorldRect).Append(canvas._buildingLabelPanel!.WorldRect))
            foreach (var cover in covers)
                Assert.False(OnScreen(part).Overlaps(cover), $"a part of the canvas at {OnScreen(part)} lies under a side panel at {cover}");
    }

    private long Currency(CurrencyType type) => Definition<EconomicManager>().GetCurrency(type);

    private string Label(BuildingId id) => Definition<BuildingDefs>().GetDef(id)!.Label;

    // Read only: what stands on the map.
    private BuildingSystem Buildings => Definition<BuildingSystem>();

    private T Definition<T>() where T : class => ServiceProbe<T>.Get(_parts.Context.Injector);

    private void OpenQuests()
    {
        _host.Tap(QuestPanel()!.OpenTaskListButton!);
        Await("the quests popup opens", () => EngineObject.FindObjectOfType<QuestsPopupView>() is { } v && v.SceneObject.ActiveInHierarchy);
        _host.Seconds(1);
    }

    private void CloseQuests()
    {
        var popup = EngineObject.FindObjectOfType<QuestsPopupView>()!;
        _host.Tap(popup.CloseButton!);
        _host.Seconds(1);
        Assert.False(popup != null && popup.SceneObject.ActiveInHierarchy, "the quests popup stayed open");
    }

    /// <summary>The first row is the named quest, completed; its collect button grants the reward.</summary>
    private void CollectFirstRow(string name)
    {
        var row = FirstPopupRow();
        Assert.Equal(name, row.LabelText!.Text);
        Assert.True(row.IsCompleted, name + " is not completed: " + row.TaskText!.Text);
        var wood = Currency(CurrencyType.木);
        _host.Tap(row.TaskCompletedButton!);
        _host.Seconds(1);
        _log($"collected {name}: wood {wood} -> {Currency(CurrencyType.木)}");
    }

    private static QuestPopupItem FirstPopupRow()
    {
        var popup = EngineObject.FindObjectOfType<QuestsPopupView>();
        Assert.True(popup != null && popup.SceneObject.ActiveInHierarchy, "the quests popup is not open");
        return EngineObject.FindObjectsOfType<QuestPopupItem>(false).Where(r => r.SceneObject.ActiveInHierarchy && r.Transform.Parent == popup!.MainAndSideContentParent)
            .OrderBy(r => r.Transform.GetSiblingIndex()).First();
    }

    private static QuestScreenView? QuestPanel()
    {
        var v = EngineObject.FindObjectOfType<QuestScreenView>();
        return v != null && v.SceneObject.ActiveInHierarchy ? v : null;
    }
}
