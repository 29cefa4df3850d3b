/*
 * Boots the whole "Game" scene on a headless host, drives it with dispatched events, taps and
 * pointer moves, and checks services, cameras, screens, saves and the log. What a test writes to
 * the save before booting picks the path the game takes, so saves come first, then `Start`, then
 * the actions. `Start` fills `_parts`, through which `Dispatcher` and `GetService` reach the
 * running scene, so neither works before it. Tests that need a different boot call
 * `GameScene.Load` and fill `_parts` by hand. The game is then advanced by asking the host for
 * frames or seconds, long enough for camera moves and notices to finish.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>Plays the scene "Game" headless: start paths, modes, failure and restart, the camera lock.</summary>
public class GameSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so the host, the
    /// entered states and the noted tutorial state start fresh every time.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _entered = new();
    /// <summary>
    /// Null until `Start` or the test itself sets it; the `null!` only quiets the compiler, so a
    /// use before that throws.
    /// </summary>
    private GameScene.Parts _parts = null!;
    /// <summary>
    /// Stays -1 if the start event was not seen, and is also -1 if it was seen with no tutorial
    /// state in the save. A value of 0 or more therefore proves both that the event came and that
    /// the key was there by then.
    /// </summary>
    private int _tutorialStateAtStart = -1;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looks the dispatcher up through `_parts` at each use, so it follows whichever scene the test
    /// has booted.
    /// </summary>
    private IEventDispatcher Dispatcher => _parts.Context.EventDispatcher;

    /// <summary>Loads the scene and runs it until the start path has run, noting the tutorial state saved when
    /// it ran and every tutorial state entered.</summary>
    private void Start(GameScene.Composition? composition = null) =>
        _parts = GameBoot.Start(_host, composition ?? GameScene.Composition.Game, beforeFirstFrame: parts =>
        {
            // The save is read inside the listener, so the number is the one that held when the
            // start event came; a read after `Start` could already see what a later step saved.
            parts.Context.EventDispatcher.AddListener<FSMStartEvent>(_ => _tutorialStateAtStart = SaveSystem.Load(SaveWorker.TutorialStateKey, -1));
            // Attached before the first frame, so the states of the start path are recorded too.
            // Names are kept in the order entered, and a test that cares only for later ones
            // clears the list first.
            parts.Tutorial.Graph!.StateEntered += s => _entered.Add(s.Name);
        });

    /// <summary>
    /// A lazy query: each use filters the log as it stands at that moment. Any entry whose level is
    /// not Info counts, so a mere warning fails the tests that expect this to be empty.
    /// </summary>
    private IEnumerable<string> Problems => _host.LogSink.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message);

    /// <summary>
    /// Private to the tests, so the scene cannot know the type by itself: finding it in the
    /// injector proves that it came in through the edited definitions.
    /// </summary>
    private sealed class OverrideMarker : Asset
    {
    }

    /// <summary>
    /// Adds a marker through `EditDefinitions` and looks for it both in the context's list and in
    /// the injector. No frame is run, so the definitions have to be in place when `Load` returns.
    /// </summary>
    [Fact]
    public void A_composition_with_content_overrides_builds_the_scene_from_the_edited_definitions()
    {
        var marker = new OverrideMarker();
        GameScene.Load(new GameScene.Composition { EditDefinitions = d => d.Add(marker) });
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        Assert.Contains(marker, parts.Context.ScriptableObjects);
        // Compares the instance, not just the type: the injector must hand out the very object
        // that was added.
        Assert.Same(marker, ((Injector)parts.Context.Injector).Injections[typeof(OverrideMarker)].InjectionObject);
    }

    /// <summary>
    /// Puts a leftover key in each of the two stores and no tutorial state, which makes this a
    /// first run. The state noted at the start event is 0 rather than -1, so the start path must
    /// have written the key before the event went out.
    /// </summary>
    [Fact]
    public void AFreshStartWipesBothStoresAndEntersTheTutorialsStart()
    {
        StoredSettings.SetInt("OldSetting", 3);
        SaveSystem.Save("OldKey", 5);
        Start();
        Assert.Contains("Start Tutorial", _entered);
        Assert.Equal(0, _tutorialStateAtStart);
        Assert.False(StoredSettings.HasKey("OldSetting"));
        Assert.False(SaveSystem.KeyExists("OldKey"));
        Assert.IsType<GameState>(((Fsm)GetService<IFsm>()).CurrentState);
        Assert.Empty(Problems);
    }

    /// <summary>
    /// With state 1 saved, the leftover key still goes but the tutorial state is 1 when the start
    /// event comes, so the wipe must not cost the player their place in the tutorial.
    /// </summary>
    [Fact]
    public void ASavedOneResumesAtTheCastleAndGrantsTheBattleTutorialRewardsOnce()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 1);
        SaveSystem.Save("OldKey", 5);
        // Worked out before `Start`, so the sums come from the quest content alone and not from
        // anything the running scene has changed.
        var expected = _expectedRewards();
        Start();
        Assert.Contains("Enter Castle", _entered);
        Assert.DoesNotContain("Start Tutorial", _entered);
        Assert.Equal(1, _tutorialStateAtStart);
        Assert.False(SaveSystem.KeyExists("OldKey"));
        var economy = GetService<EconomicManager>();
        // Exact equality is what checks "once": a reward of 100 granted twice would show as 200
        // here.
        foreach (var (type, amount) in expected) Assert.Equal(amount, economy.GetCurrency(type));
        // Guards the loop above, which would pass without checking anything if the quest group
        // held no currency rewards.
        Assert.NotEmpty(expected);
        _host.Seconds(1);
        Assert.Empty(_host.LogSink.Errors); // the castle: city mode, the start layout and its props, the city quests
    }

    /// <summary>
    /// A null state name skips that check. The second row shows that a start with no state given
    /// still saves 0 with the tutorial off; the third that state 1 is saved although the tutorial
    /// never enters "Enter Castle".
    /// </summary>
    public static TheoryData<int?, bool, string?, string?, int> StartOptions => new()
    {
        // start state, tutorial, state entered, state not entered, tutorial state at start
        { 1, true, "Enter Castle", "Start Tutorial", 1 },
        { null, false, null, "Start Tutorial", 0 },
        { 1, false, null, "Enter Castle", 1 },
    };

    [Theory, MemberData(nameof(StartOptions))]
    public void A_composition_chooses_the_start_state_and_whether_the_tutorial_runs(int? startState, bool tutorial, string? entered, string? notEntered, int stateAtStart)
    {
        // Nothing is written to the save here, so the composition alone decides the start state.
        Start(new GameScene.Composition { StartState = startState, Tutorial = tutorial });
        if (entered != null) Assert.Contains(entered, _entered);
        if (notEntered != null) Assert.DoesNotContain(notEntered, _entered);
        Assert.Equal(stateAtStart, _tutorialStateAtStart);
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Loads by hand, because `Start` runs until the start path has run and here there is none. The
    /// old key must survive and no tutorial state may be saved, while the tutorial graph still has
    /// to start.
    /// </summary>
    [Fact]
    public void A_composition_without_the_start_path_leaves_the_save_as_it_stands_and_builds_the_grid_it_names()
    {
        SaveSystem.Save("OldKey", 5);
        // One tile type and a 3 by 3 area at the origin, so the cells built are 0 to 2 on both
        // axes.
        var grid = new Castellan.Game.Grid.GridDef
        {
            Tiles = new[] { new Castellan.Game.Grid.GridDef.TileEntry { TileType = Castellan.Game.Grid.TileType.White } },
            BuildableAreas = new[] { new Castellan.Game.Grid.GridDef.Area { X = 0, Y = 0, Width = 3, Height = 3 } },
        };
        GameScene.Load(new GameScene.Composition { StartPath = false, Grid = grid });
        _parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        var started = false;
        // The listeners go on after `Load` but before the first frame, in time for a start event
        // that comes with the frames below.
        Dispatcher.AddListener<FSMStartEvent>(_ => started = true);
        _parts.Tutorial.Graph!.StateEntered += s => _entered.Add(s.Name);
        _host.Frames(10);
        Assert.True(started, "the tutorial graph did not start");
        Assert.DoesNotContain(_entered, s => s is "Start Tutorial" or "Enter Castle");
        Assert.Equal(5, SaveSystem.Load("OldKey", 0));
        Assert.False(SaveSystem.KeyExists(SaveWorker.TutorialStateKey));
        Assert.Empty(GetService<BuildingSystem>().BuildingIds);
        var tiles = _parts.Grid.MainTilemap!;
        // Cell (2, 2) is the last one inside, 0 + 3 - 1 on each axis, and (3, 3) the first
        // outside, so the pair pins the size of the area to the cell.
        Assert.NotNull(tiles.GetTile(new Vector3Int(2, 2, 0)));
        Assert.Null(tiles.GetTile(new Vector3Int(3, 3, 0)));
        Assert.Empty(Problems);
    }

    private static Dictionary<CurrencyType, long> _expectedRewards()
    {
        // read the quest content the same way the scene does, before the engine state is touched
        var group = Castellan.Game.Quests.QuestDefinitions.LoadAll();
        var quests = Resources.TryLoad<Castellan.Game.Quests.QuestGroup>("Defs/QuestGroups/BattleTutorial")!.Quests;
        var sums = new Dictionary<CurrencyType, long>();
        // Adds up per currency over all quests of the group: rewards of 50 and 30 in one currency
        // become a single entry of 80. A currency met for the first time starts from 0.
        foreach (var q in quests)
            foreach (var r in q.Reward.CurrencieRewards)
                sums[r.CurrencyType] = sums.GetValueOrDefault(r.CurrencyType) + r.Value;
        return sums;
    }

    /// <summary>
    /// State 2 is past the tutorial: neither of its start states may be entered, the number must
    /// stay as saved, and the game must end up in the city with the saved currency.
    /// </summary>
    [Fact]
    public void ASavedGameLoadsCurrenciesAndEntersTheCity()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        // Currencies are saved one key each, "Currency" followed by the member's name, and as a
        // long; the key built here has to match the one the economy reads.
        SaveSystem.Save("Currency" + CurrencyType.木.MemberName(), 1234L);
        // A collection time of now keeps the start props from being spawned again, which happens
        // once a day has passed.
        SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow);
        Start();
        Assert.DoesNotContain(_entered, s => s is "Start Tutorial" or "Enter Castle");
        Assert.Equal(2, SaveSystem.Load(SaveWorker.TutorialStateKey, -1));
        Assert.Equal(1234L, GetService<EconomicManager>().GetCurrency(CurrencyType.木));
        Assert.True(GetService<ParametersDef>().EnableRewardForKillingEnemies);
        Assert.Same(_parts.Cameras.GetRtsCamera()!.Camera, CameraController.s_MainCamera);
        Assert.Contains("InCity", _host.LogSink.Messages(LogLevel.Info));
        // the city behind a popup's blur is drawn as the city camera draws it, lower sprites in front
        var city = _parts.Cameras.GetRtsCamera()!.Camera;
        Assert.NotNull(city);
        var blurry = EngineObject.FindObjectOfType<Castellan.Game.Visual.BlurController>(includeInactive: true)!._blurryCamera!;
        Assert.Equal((city.TransparencySortMode, city.TransparencySortAxis), (blurry.TransparencySortMode, blurry.TransparencySortAxis));
        // Pins the mode itself, since the equality above would also hold if both cameras had been
        // left on the same other mode.
        Assert.Equal(TransparencySortMode.CustomAxis, blurry.TransparencySortMode);
    }

    /// <summary>
    /// Spawns a barracks, moves the camera off it and asks the building system to find it again.
    /// The camera takes time to arrive, hence the two seconds before each reading.
    /// </summary>
    [Fact]
    public void TheBuildingSystemCentresTheSceneCityCameraOnTheFirstBuildingOfAKind()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow);
        Start();
        var buildings = GetService<BuildingSystem>();
        var barracks = buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(6, 6, 0))!;
        _host.Frames(2);
        // Starts 4 to the right and 2 up from the building, so that the centring has a real
        // distance to cover; the check below makes sure the camera has truly left.
        _parts.Cameras.MoveRTSCameraToPosition(barracks.GetBuildingCollider()!.Bounds.Center + new Vector3(4, 2, 0));
        _host.Frames(HeadlessHost.FramesPerSecond * 2);
        Assert.NotEqual(barracks.GetBuildingCollider()!.Bounds.Center.X, _parts.Cameras.GetRtsCamera()!.Transform.Position.X, 1);

        Assert.True(buildings.MoveCameraToBuilding(BuildingId.Barracks));
        // Asked second on purpose: a kind with no building must return false and leave the move to
        // the barracks undisturbed, as the position below still has to be the barracks' centre.
        Assert.False(buildings.MoveCameraToBuilding(BuildingId.Watchtower));
        _host.Frames(HeadlessHost.FramesPerSecond * 2);

        var centre = barracks.GetBuildingCollider()!.Bounds.Center;
        var at = _parts.Cameras.GetRtsCamera()!.Transform.Position;
        Assert.Equal(centre.X, at.X, 2);
        Assert.Equal(centre.Y, at.Y, 2);
        // The parent handed out by the building system has to be the grid controller's own object,
        // not another one of the same kind.
        Assert.Same(buildings._gridController.BuildingParent, buildings.GetBuildingsParent());
    }

    [Theory]
    [InlineData(-1, "Battles")]     // a first run, into the battle of the tutorial
    [InlineData(2, "InCity")]       // a saved game, into the city
    public void ARunAndACleanQuitLogNoWarning(int savedState, string mode)
    {
        // The row with -1 writes no state at all, which makes it a first run. Saving the number -1
        // would be a different case, an unknown state that is reported as an error.
        if (savedState >= 0) SaveSystem.Save(SaveWorker.TutorialStateKey, savedState);
        SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow);
        Start();
        _host.Seconds(1);
        Assert.Contains(mode, _host.LogSink.Messages(LogLevel.Info));
        // Quits before the log is read, so that warnings raised while the game shuts down count as
        // well.
        Application.Quit();
        // Joins the messages into the failure text, so a failing run shows which warnings were
        // logged.
        Assert.True(!Problems.Any(), string.Join("\n", Problems));
    }

    /// <summary>
    /// The two rows stand on either side of the limit: 1439 minutes is one short of a day and 1440
    /// is the full day.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, false)]
    [InlineData(24 * 60, true)]
    public void ASavedGameSpawnsTheStartPropsAgainOnlyAfterADay(int minutesAgo, bool expected)
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        // The extra 0.1 / 60 of a minute is a tenth of a second. It puts the second row just past
        // the full day, while the first still has nearly a minute to go before its day is over.
        SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow.AddMinutes(-minutesAgo - 0.1 / 60));
        Start();
        var layout = GetService<StartCityLayout>();
        Assert.Equal(expected, layout.PropsSpawned);
        var buildings = GetService<BuildingSystem>();
        // Counts buildings of the props kind. An id with no building behind it gives null, which
        // is not equal to `Props` and so is not counted.
        var props = buildings.BuildingIds.Select(buildings.GetBuilding).Count(b => b?.GetBuildingType() == BuildingType.Props);
        // Checks the buildings themselves besides the layout's flag, so the two cannot disagree
        // unnoticed.
        Assert.Equal(expected, props > 0);
    }

    /// <summary>
    /// Covers a number above and one below the known states. The -1 here is really stored, unlike a
    /// missing key, so it must be refused rather than taken for a first run.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AnUnknownSavedStateIsReportedAndTheSaveIsLeftAlone(int state)
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, state);
        SaveSystem.Save("Keep", 9);
        StoredSettings.SetInt("KeepSetting", 1);
        _host.ExpectError("Unknown saved \"TutorialState\" value");
        _host.ExpectError("The game cannot go on");
        // Loaded by hand and run for a fixed ten frames, because this start is expected to break
        // off with an error before any tutorial state is entered.
        GameScene.Load();
        _parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        _parts.Tutorial.Graph!.StateEntered += s => _entered.Add(s.Name);
        _host.Frames(10);
        // The message must name both the key and the value found, so that whoever reads the log
        // can tell what is wrong with the save.
        Assert.Contains(_host.LogSink.Errors, m => m.Contains(state.ToString()) && m.Contains("TutorialState"));
        // The fallback 0 differs from both rows, so a wiped key would fail here instead of passing
        // as the value that was saved.
        Assert.Equal(state, SaveSystem.Load(SaveWorker.TutorialStateKey, 0));
        Assert.Equal(9, SaveSystem.Load("Keep", 0));
        Assert.True(StoredSettings.HasKey("KeepSetting"));
        Assert.DoesNotContain(_entered, s => s is "Start Tutorial" or "Enter Castle" or "Tutorial Done");
    }

    /// <summary>
    /// Goes from city to battle and back. `s_MainCamera` is a static that has to point at the
    /// camera of the current mode, and the city camera's object is switched off during the battle.
    /// </summary>
    [Fact]
    public void SwitchingModesMovesBetweenTheCameras()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        Start();
        Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        _host.Frames(2);
        Assert.Same(_parts.Cameras._sandboxCamera!.GetCamera(), CameraController.s_MainCamera);
        Assert.False(_parts.Cameras.GetRtsCamera()!.SceneObject.ActiveSelf);
        Assert.True(_parts.Battle.GroupManager.IsBattleRunning);
        Assert.Contains("Battles", _host.LogSink.Messages(LogLevel.Info));

        Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.InCity));
        // More than the two frames given to the battle: the city camera's size is read below and
        // needs time to settle at 3.5.
        _host.Seconds(1.2);
        Assert.Same(_parts.Cameras.GetRtsCamera()!.Camera, CameraController.s_MainCamera);
        Assert.False(_parts.Battle.GroupManager.IsBattleRunning);
        Assert.Equal(3.5f, CameraController.s_MainCamera!.OrthographicSize, 2);
    }

    /// <summary>
    /// Each listener writes down what the scene looks like at the very moment its event arrives, as
    /// one comma-joined string. Comparing that string checks the order of the steps: those due
    /// before the event must show as done and those due after it as not yet done.
    /// </summary>
    [Fact]
    public void EachModeSwitchRunsItsStepsInOrder()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        Start();
        var screen = ((GameState)((Fsm)GetService<IFsm>()).CurrentState!);
        // The screen is held in a non-public field of the base state, so it is read by reflection.
        // The field is looked up by its name as text: renaming `Screen` makes `GetField` return
        // null and this line throw.
        var host = (GameScreen)typeof(AppState<GameScreen>).GetField("Screen", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(screen)!;
        var seen = new List<string>();

        // the battle: screens, camera and follow, then the start event, then the grid is hidden
        Dispatcher.AddListener<BattleStartedEvent>(_ => seen.Add(string.Join(",",
            "started",
            host._battleScreenMediator?.ActiveInHierarchy == true ? "battle screen shown" : "no battle screen",
            host._taskScreenMediator == null ? "quest panel gone" : "quest panel kept",
            CameraController.s_MainCamera == _parts.Cameras._sandboxCamera!.GetCamera() ? "battle camera" : "city camera",
            _parts.Cameras._sandboxCamera._target != null ? "following" : "not following",
            _parts.Grid.BuildingParent!.SceneObject.ActiveSelf ? "grid still shown" : "grid hidden")));
        // No frame is asked for between this dispatch and the checks below, so the switch has to
        // be complete when the call returns.
        _host.RunOnLoop(() => Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles)));
        // `Single` also fails if the start event came twice or not at all.
        Assert.Equal("started,battle screen shown,quest panel gone,battle camera,following,grid still shown", Assert.Single(seen));
        Assert.False(_parts.Grid.BuildingParent!.SceneObject.ActiveSelf);

        // the city: screens first, then the stop event, then grid and camera
        seen.Clear();
        Dispatcher.AddListener<BattleStoppedEvent>(_ => seen.Add(string.Join(",",
            "stopped",
            host._topBarScreenMediator != null && host._buildScreenMediator != null ? "city screens" : "no city screens",
            host._battleScreenMediator?.ActiveInHierarchy == true ? "battle screen shown" : "battle screen hidden",
            host._taskScreenMediator != null ? "quest panel" : "no quest panel",
            _parts.Grid.BuildingParent!.SceneObject.ActiveSelf ? "grid shown" : "grid still hidden",
            CameraController.s_MainCamera == _parts.Cameras.GetRtsCamera()!.Camera ? "city camera" : "battle camera")));
        _host.RunOnLoop(() => Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.InCity)));
        // The listener for the start event is still attached and writes to the same list, so
        // `Single` would also catch a battle start raised on the way back to the city.
        Assert.Equal("stopped,city screens,battle screen hidden,quest panel,grid still hidden,battle camera", Assert.Single(seen));
        Assert.True(_parts.Grid.BuildingParent!.SceneObject.ActiveSelf);
        Assert.Same(_parts.Cameras.GetRtsCamera()!.Camera, CameraController.s_MainCamera);
    }

    /// <summary>
    /// Loses a battle and restarts it from the failed screen. Physics must stand still while the
    /// screen is up and run again after the tap, and the shared battle state must be back at its
    /// beginning.
    /// </summary>
    [Fact]
    public void AFailedBattleShowsTheFailedScreenAndItsButtonRestarts()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        Start();
        Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        // These statics are set by hand to values that differ from those expected after the
        // restart (started, level 4), so the checks below prove that the restart reset them.
        GameState.s_isStarted = true;
        GameState.CurrentSandboxLevel = 4;
        _host.Frames(2);
        Dispatcher.DispatchEvent(new GameFailedEvent());
        _host.Frames(2);
        Assert.False(Physics2D.AutoSimulation);
        var view = EngineObject.FindObjectOfType<FailedScreenView>()!;
        Assert.NotNull(view);
        var restarts = 0;
        Dispatcher.AddListener<BattleRestartEvent>(_ => restarts++);
        var tutorialState = _parts.Tutorial.Graph!.CurrentState;
        // Drops the states entered while booting, so that anything in the list after the tap can
        // only have come from the restart.
        _entered.Clear();
        _host.Tap(view.NextButton!);
        Assert.Equal(1, restarts);
        Assert.Empty(_entered);                      // past the tutorial, a restart leaves the tutorial graph alone
        Assert.Same(tutorialState, _parts.Tutorial.Graph.CurrentState);
        Assert.False(view.SceneObject.ActiveInHierarchy);
        Assert.True(Physics2D.AutoSimulation);
        Assert.False(GameState.s_isStarted || GameState.s_isPause || GameState.s_blockUser);
        Assert.Equal(1, GameState.CurrentSandboxLevel);
        Assert.Contains("Restart battle event", _host.LogSink.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Follows two notices past the failed screen: one that its step keeps up, and one of 3 seconds
    /// that arrives while the screen is up. Neither may be painted over the verdict, and the kept
    /// one has to return afterwards.
    /// </summary>
    [Fact]
    public void ANoticeStandsAsideWhileTheLostBattlesVerdictHoldsTheScreenAndComesBackAfterTheRestart()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        Start();
        Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        _host.Frames(2);
        // a step's notice that stays while its step waits, as the battle tutorial's do
        Dispatcher.DispatchEvent(new TopNotificationEvent("消灭战场上所有的敌人。", 3f) { KeepWhile = () => true });
        _host.Frames(2);
        var notice = EngineObject.FindObjectOfType<Castellan.Game.Popups.TopNotificationPopupView>()!.NotificationText!;
        // Shows first that the notice can be seen at all; without this, its absence over the
        // failed screen would prove nothing.
        Assert.True(NoticeDrawn(notice), "the step's notice is not drawn");

        Dispatcher.DispatchEvent(new GameFailedEvent());
        _host.Frames(2);
        var failed = EngineObject.FindObjectOfType<FailedScreenView>()!;
        Assert.True(failed.SceneObject.ActiveInHierarchy);
        Assert.False(DrawnOver(failed, notice), "the step's notice is drawn over the failed screen");
        // a short notice that comes while the verdict is up keeps out of its way too
        Dispatcher.DispatchEvent(new TopNotificationEvent("您已收到 100 木", 3f));
        _host.Frames(2);
        // Several notice views may exist by now, so the new one is picked by its text; `Single`
        // throws if there is none or more than one.
        var shortNotice = EngineObject.FindObjectsOfType<Castellan.Game.Popups.TopNotificationPopupView>().Select(v => v.NotificationText!).Single(t => t.Text == "您已收到 100 木");
        Assert.False(DrawnOver(failed, shortNotice), "a new notice is drawn over the failed screen");
        // Outlasts the 3 seconds of the short notice, so only the kept one can still be due after
        // the restart.
        _host.Seconds(3.5);

        _host.Tap(failed.NextButton!);
        _host.Frames(2);
        // Well past its own 3 seconds, the notice is still owed to the player because its
        // `KeepWhile` keeps answering true.
        Assert.True(NoticeDrawn(notice), "the step's notice does not come back once the verdict is gone");
    }

    /// <summary>
    /// Boots with no save, so the game is in the tutorial's battle. Here, unlike past the tutorial,
    /// a restart does move the graph, to "Battle Again", which waits for a push of the joystick.
    /// </summary>
    [Fact]
    public void AfterALostTutorialBattleTheRegroupNoticeStaysUntilTheJoystickMoves()
    {
        Start(); // the tutorial's battle, waiting for the joystick
        _host.Seconds(1);
        Dispatcher.DispatchEvent(new GameFailedEvent());
        _host.Frames(2);
        _host.Tap(EngineObject.FindObjectOfType<FailedScreenView>()!.NextButton!);
        _host.Frames(2);
        Assert.Contains("Battle Again", _entered);

        // long after the notice's own seconds, the player who has not touched the joystick is still told what to do
        _host.Seconds(6);
        // Collects the texts of notices that are really drawn, since a view may exist without
        // being on screen.
        var shown = EngineObject.FindObjectsOfType<Castellan.Game.Popups.TopNotificationPopupView>()
            .Select(v => v.NotificationText!).Where(NoticeDrawn).Select(t => t.Text).ToList();
        Assert.Contains("部队已经重整，拖动左下角的摇杆，再次带领他们前进。", shown);
        Assert.Equal("Battle Again", _parts.Tutorial.Graph!.CurrentState?.Name); // the restart's own release of the stick is no push

        var stick = ((RectTransform)EngineObject.FindObjectOfType<BattleScreenView>()!.JoyStick!.Transform).ScreenCenter;
        // Presses on the middle of the stick, drags 40 to the right, holds for five frames and
        // lets go. The frames in between let the game see the press, the drag and the release as
        // separate steps.
        _host.PointerDown(stick);
        _host.Frame();
        _host.PointerMove(stick + new Vector2(40, 0));
        _host.Frames(5);
        _host.PointerUp(stick);
        _host.Frame();
        Assert.Equal("Approach Enemy", _parts.Tutorial.Graph.CurrentState?.Name);
    }

    /// <summary>
    /// Looks for the text in the list of things to draw instead of asking whether its object is
    /// active. The canvases are updated first, so the list reflects changes made since the last
    /// frame.
    /// </summary>
    private static bool NoticeDrawn(UIText notice)
    {
        Canvas.ForceUpdateCanvases();
        return UIDrawList.Build().Any(d => d.Graphic == notice);
    }

    /// <summary>Whether the text is drawn after the failed screen's first graphic, its backdrop: over the verdict.</summary>
    private static bool DrawnOver(FailedScreenView failed, UIText text)
    {
        Canvas.ForceUpdateCanvases();
        var drawn = UIDrawList.Build();
        // The draw list runs from back to front, so a later index lies on top. With the backdrop
        // at 5, a text at 9 is over it, while one at 3, or one not drawn at all (-1), is not.
        var verdict = drawn.FindIndex(d => d.Graphic.Transform.IsChildOf(failed.Transform));
        // Needed before the comparison: with the screen missing the index would be -1, and any
        // drawn text would count as over it.
        Assert.True(verdict >= 0, "the failed screen is not drawn");
        return drawn.FindLastIndex(d => d.Graphic == text) > verdict;
    }

    /// <summary>
    /// Completes one of the two tutorial battle quests, loses the battle and restarts. The
    /// completed quest must be open again in the quest itself, in the save and on the panel, and
    /// the one still open must stay so.
    /// </summary>
    [Fact]
    public void ABattleQuestCompletedBeforeALossIsOpenAgainAfterTheRestartAndTheOthersKeepTheirState()
    {
        Start(); // a first run: the tutorial's battle with its two quests in play
        var quests = GetService<Castellan.Game.Quests.QuestModule.QuestManager>();
        var raise = quests.GetQuestByID("BattleRaiseFallen")!;
        var clear = quests.GetQuestByID("BattleClearField")!;
        var squad = GetService<Castellan.Game.Battle.GroupController>().UnitController;
        // Fills the gap with repeats of the first unit: for a goal of 5 and a squad of 3 it makes
        // 2 entries. The squad must not be larger than the goal, since `Repeat` throws on a
        // negative count.
        var grown = Enumerable.Repeat(squad[0], raise.Goals[0].RequiredAmount - squad.Count).ToList();
        squad.AddRange(grown); // the squad as big as the goal asks
        Dispatcher.DispatchEvent(new PlayerUnitReviedEvent());
        // Takes out as many entries as were added, so the battle goes on with a squad of its
        // former size. The quest must stay completed although the squad is small again.
        foreach (var unit in grown) squad.Remove(unit);
        _host.Frames(2);
        var panel = EngineObject.FindObjectOfType<QuestScreenView>()!;
        Assert.True(raise.IsCompleted);
        Assert.False(clear.IsCompleted);
        Assert.True(panel.CollectIndicator!.ActiveSelf);

        Dispatcher.DispatchEvent(new GameFailedEvent());
        _host.Frames(2);
        _host.Tap(EngineObject.FindObjectOfType<FailedScreenView>()!.NextButton!);
        _host.Frames(2);

        Assert.Contains("Battle Again", _entered);
        Assert.False(raise.IsCompleted);
        Assert.Equal(0, raise.Goals[0].CurrentAmount);
        // The reopening has to reach the save too, or the next load would bring the completion
        // back. The indexer throws if the entry is missing, so it must be written as not
        // completed, not merely left out.
        Assert.False(SaveSystem.Load<Dictionary<string, object>>(raise.SaveKey)["IsCompleted"] is true);
        Assert.False(clear.IsCompleted);
        Assert.False(panel.CollectIndicator.ActiveSelf);
        // The rows of the panel are checked apart from the quest, as the view must be refreshed by
        // the reset as well.
        Assert.DoesNotContain(panel.GetComponentsInChildren<QuestItem>(), row => row.IsCompleted);

        // the reopened quest completes again as before
        squad.AddRange(grown);
        Dispatcher.DispatchEvent(new PlayerUnitReviedEvent());
        foreach (var unit in grown) squad.Remove(unit);
        Assert.True(raise.IsCompleted);
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Leaves a lost battle by way of the city instead of the restart button. The failed screen,
    /// its button and the freeze of physics and player must all be gone, or they would spoil the
    /// next battle.
    /// </summary>
    [Fact]
    public void EnteringTheCityAfterALostBattleHidesTheFailedScreenAndTheNextBattleRuns()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        Start();
        Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        _host.Frames(2);
        Dispatcher.DispatchEvent(new GameFailedEvent());
        _host.Frames(2);
        var view = EngineObject.FindObjectOfType<FailedScreenView>()!;
        Assert.True(view.SceneObject.ActiveInHierarchy);

        Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.InCity));
        _host.Seconds(1.2);
        Assert.False(view.SceneObject.ActiveInHierarchy, "the failed screen stays behind in the battle");
        var restarts = 0;
        Dispatcher.AddListener<BattleRestartEvent>(_ => restarts++);
        // Clicks the point on the screen rather than the button object, because the question is
        // what a player would hit there now that the view is hidden.
        _host.Click(ScreenPoints.Centre(view.NextButton!)); // where it stood
        Assert.Equal(0, restarts);                   // its restart button is not live under the city's screens

        Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        _host.Frames(2);
        Assert.True(Physics2D.AutoSimulation, "the next battle is not frozen by the lost one");
        var player = GetService<Castellan.Game.Battle.PlayerController>();
        Assert.True(player._canMoved);

        // a stop that is not a lost battle's (a tutorial step's) outlasts a visit to the city
        player.EnableMoving(false);
        // The two switches follow directly on the stop; entering the battle must lift only the
        // stop that the loss caused, so the player still may not move.
        Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.InCity));
        Dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        Assert.False(player._canMoved);
    }

    /// <summary>
    /// Pause and block both hold physics and the player. Ending the pause clears only its own flag,
    /// and movement returns when the block is lifted as well. No frames are run, so each handler
    /// has to act during the dispatch.
    /// </summary>
    [Fact]
    public void UnpausingWhileBlockedKeepsThePlayerStillUntilTheBlockIsLifted()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        Start();
        Dispatcher.DispatchEvent(new BlockUserDoingsEvent(true));
        Dispatcher.DispatchEvent(new GamePausedEvent());
        Dispatcher.DispatchEvent(new GameUnpausedEvent());
        Assert.False(GameState.s_isPause);
        Assert.False(Physics2D.AutoSimulation);
        Assert.False(GetService<Castellan.Game.Battle.PlayerController>()._canMoved);
        Dispatcher.DispatchEvent(new BlockUserDoingsEvent(false));
        Assert.True(Physics2D.AutoSimulation);
        Assert.True(GetService<Castellan.Game.Battle.PlayerController>()._canMoved);
        // A confirmation dialog uses the same pause: opening it sets the flag, closing it clears
        // the flag and lets physics run.
        Dispatcher.DispatchEvent(new OpenConfirmationRequestEvent());
        Assert.True(GameState.s_isPause);
        Dispatcher.DispatchEvent(new CloseConfirmationRequestEvent());
        Assert.False(GameState.s_isPause);
        Assert.True(Physics2D.AutoSimulation);
    }

    /// <summary>
    /// Locks the city camera on a point and releases it. During the lock the player's control of
    /// the camera is off and the blur is shown; the unlock has to undo both.
    /// </summary>
    [Fact]
    public void TheCameraLockFramesTheBuildingAndTheUnlockGivesTheCameraBack()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        Start();
        // Waits for the camera to come to rest after entering the city, so the lock does not start
        // in the middle of another move.
        _host.Seconds(1.2);
        var rts = _parts.Cameras.GetRtsCamera()!;
        var def = new BuildingDef { CameraFocusSize = 1.5f };
        Dispatcher.DispatchEvent(new LockCameraOnBuildingEvent("none", def, new Vector2(4, 2), 1.5f));
        _host.Seconds(0.8);
        Assert.False(rts.Enabled);
        Assert.Equal(1.5f, rts.Camera!.OrthographicSize, 2);
        var shown = rts.Camera.WorldToViewportPoint(new Vector3(4, 2, 0));
        // The building is not put in the middle of the view: its place is 0.35 of the width and
        // 0.42 of the height.
        Assert.Equal(0.35f, shown.X, 2);
        Assert.Equal(0.42f, shown.Y, 2);
        var blur = EngineObject.FindObjectOfType<Castellan.Game.Visual.BlurController>()!;
        Assert.True(blur._blurImage!.SceneObject.ActiveSelf);
        Assert.Same(blur._renderTexture, blur._blurryCamera!.TargetTexture);
        Assert.Equal(1f, blur.Alpha, 2);

        Dispatcher.DispatchEvent(new UnlockCameraOnBuildingEvent(new Vector2(4, 2)));
        _host.Seconds(0.8);
        Assert.True(rts.Enabled);
        // The unlock has an end position of its own: size 2.7, centred on the point given in the
        // event, and not the view the player had before the lock.
        Assert.Equal(2.7f, rts.Camera.OrthographicSize, 2);
        Assert.Equal(4f, rts.Transform.Position.X, 2);
        Assert.False(blur._blurImage.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row pushes the view towards or beyond an edge by another way in: the lock, a plain
    /// move, a set position or a zoom.
    /// </summary>
    [Theory]
    [InlineData("lock on a building at the ground's lowest corner")]
    [InlineData("lock on a building at the ground's right edge")]
    [InlineData("move to the sawmill at the lowest corner and zoom out")]
    [InlineData("zoom out fully at the corner of the pan boundaries")]
    [InlineData("zoom out past the size of the ground")]
    public void TheCityViewNeverShowsPastTheCitysGround(string move)
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        Start();
        _host.Seconds(1.2);
        var cameras = _parts.Cameras;
        var camera = cameras.GetRtsCamera()!.Camera!;
        var ground = EngineObject.FindObjectOfType<CityLayoutBackground>(true)!._spriteRenderer!.Bounds;
        var def = new BuildingDef { CameraFocusSize = 2.2f };
        // The row's text selects the case, so the two must match to the letter. There is no
        // default: a text without a case would leave the camera where it was.
        switch (move)
        {
            case "lock on a building at the ground's lowest corner":
                Dispatcher.DispatchEvent(new LockCameraOnBuildingEvent("none", def, new Vector2(2, -15.5f), 1.5f));
                break;
            case "lock on a building at the ground's right edge":
                Dispatcher.DispatchEvent(new LockCameraOnBuildingEvent("none", def, new Vector2(31, 0), 2.2f));
                break;
            case "move to the sawmill at the lowest corner and zoom out":
                cameras.MoveRTSCameraToPosition(new Vector3(1, -14.25f, 0));
                cameras.SetRtsOrtographicSize(4.5f, 0.5f);
                break;
            case "zoom out fully at the corner of the pan boundaries":
                // Goes straight to the corner of the allowed pan area and then to the widest zoom.
                // The camera's centre may lie there at a close zoom, but the wider view needs more
                // room and has to be pushed back inwards.
                var pan = cameras.GetRtsCamera()!.Boundaries;
                cameras.SetRtsCameraPosition(new Vector3(pan.XMax, pan.YMin, 0));
                cameras.SetRtsOrtographicSize(cameras.GetRtsCamera()!.MaxZoom, 0);
                break;
            case "zoom out past the size of the ground":
                // Asks for a size as large as the ground is high, more than can fit, so the size
                // itself has to be limited; shifting the view would not be enough.
                cameras.SetRtsOrtographicSize(ground.Size.Y, 0);
                break;
        }
        // Checks all 60 frames and not just the last, because the view must stay inside the ground
        // on the way as well.
        for (var frame = 0; frame < 60; frame++)
        {
            _host.Frame();
            var view = camera.WorldRect;
            // Room for float rounding when the view lies exactly on an edge.
            const float slack = 1e-3f;
            Assert.True(view.XMin >= ground.Min.X - slack && view.XMax <= ground.Max.X + slack
                && view.YMin >= ground.Min.Y - slack && view.YMax <= ground.Max.Y + slack,
                $"frame {frame}: the view {view.Min}..{view.Max} shows past the ground {ground.Min}..{ground.Max}");
        }
    }

    /// <summary>
    /// The counterpart of the edge test: the ground must reach far enough past the grid that a lock
    /// on a corner cell needs no correction. If the view had been pulled in, the building would not
    /// appear at 0.35, 0.42.
    /// </summary>
    [Fact]
    public void ABuildingOnAnyCornerOfTheGridIsFramedWhereTheLockPutsItWithTheGroundAllRound()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        Start();
        var grid = EngineObject.FindObjectOfType<Castellan.Game.Grid.GridController>()!;
        var cells = grid.MainTilemap!.CellBounds;
        // The upper bounds are exclusive, so the last cell is one less: a grid from 0 to 10 ends
        // at cell 9.
        var corners = new[]
        {
            new Vector3Int(cells.XMin, cells.YMin, 0), new Vector3Int(cells.XMax - 1, cells.YMin, 0),
            new Vector3Int(cells.XMin, cells.YMax - 1, 0), new Vector3Int(cells.XMax - 1, cells.YMax - 1, 0),
        };
        var camera = _parts.Cameras.GetRtsCamera()!.Camera!;
        foreach (var cell in corners)
        {
            var at = grid.GetCellCenterWorld(cell);
            Dispatcher.DispatchEvent(new LockCameraOnBuildingEvent("none", new BuildingDef(), at, 2.2f));
            _host.Seconds(0.8);
            var shown = camera.WorldToViewportPoint(new Vector3(at, 0));
            Assert.True(MathF.Abs(shown.X - 0.35f) < 0.01f && MathF.Abs(shown.Y - 0.42f) < 0.01f,
                $"the building on cell {cell} is shown at {shown.X:0.00}, {shown.Y:0.00}: the view was pulled in at the ground's edge");
            // Releases the camera and waits before the next corner, so that every lock starts from
            // a free camera at rest.
            Dispatcher.DispatchEvent(new UnlockCameraOnBuildingEvent(at));
            _host.Seconds(0.8);
        }
    }

    /// <summary>
    /// Resolves from the scene's own injector, so a test gets the same object as the game; `_parts`
    /// has to be set first.
    /// </summary>
    private T GetService<T>() where T : class => ServiceProbe<T>.Get(_parts.Context.Injector);
}
