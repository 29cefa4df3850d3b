/*
 * Switches the game between city and battle and decides when the physics and the player's movement
 * run. Kavrel events drive it: the registered handlers set flags for started, paused, blocked and
 * failed, and most of them switch Physics2D.AutoSimulation and the player's moving to match. A
 * stop can have several causes, so Resume and LiftFailureFreeze check the remaining flags before
 * letting things move again. OnChangeGameMode rearranges screens, cameras and grid for the chosen
 * mode. BattleStartCommand creates the state and hands it to the state machine.
 */
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Grid;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// The one application state of the game scene: owns the screen host and the two modes (the city with its grid,
/// touch camera and build interface; the battle with the player's group under the follow camera), and reacts
/// to pause, confirmation, failure and restart of a battle.
/// </summary>
public partial class GameState : AppState<GameScreen>
{
    [Inject] public GroupManager _groupManager;
    /// <summary>
    /// True from a lost battle until a restart or the return to the city. It lets LiftFailureFreeze
    /// tell the failure's stop from one made by a pause or a block.
    /// </summary>
    private bool _frozenByFailure;
    [Inject] public PlayerController _playerController;
    [Inject] public GridController _gridController;
    [Inject] public GroupController _playerGroupController;
    [Inject] public TutorialSettingsDef _tutorialSettingsDef;
    [Inject] public CameraController _cameraController;
    [Inject] public ParametersDef _battleParametres;
    [Inject] public BuildingSystem _buildingSystem;
    [Inject] public CityLayoutBackground _cityLayoutBackground;

    public GameState()
    {
        s_isStarted = false;
    }

    /// <summary>
    /// Moving is enabled here rather than in the constructor, because the injected controller is
    /// not yet set while the constructor runs.
    /// </summary>
    [PostConstruct]
    public void OnPostConstruct() => _playerController?.EnableMoving(true);

    public override void TransitionInFinished()
    {
        base.TransitionInFinished();
        ResetBattlePositions();
    }

    private void ResetBattlePositions()
    {
        // Without battle parameters the camera gets the default position.
        _cameraController?.SetSandboxCameraPosition(_battleParametres?.StartPosition ?? default);
        _playerController?.ResetPosition();
    }

    /// <summary>
    /// Keeps every subscription made in RegisterEventHandlers, so that one DisposeAll ends them
    /// together; a handler subscribed outside it would outlive the state's unregistering.
    /// </summary>
    private readonly Subscriptions _handlers = new();

    public override void RegisterEventHandlers()
    {
        _handlers.Listen<JoystickMovingStartedEvent>(EventDispatcher, OnJoystickMovingStarted);
        _handlers.Listen<BattleStoppedEvent>(EventDispatcher, OnBattleStopped);
        _handlers.Listen<BattleRestartEvent>(EventDispatcher, OnBattleRestart);
        _handlers.Listen<GamePausedEvent>(EventDispatcher, OnGamePaused);
        _handlers.Listen<GameUnpausedEvent>(EventDispatcher, OnGameUnpaused);
        _handlers.Listen<OpenConfirmationRequestEvent>(EventDispatcher, OnOpenConfirmation);
        _handlers.Listen<CloseConfirmationRequestEvent>(EventDispatcher, OnCloseConfirmation);
        _handlers.Listen<GameFailedEvent>(EventDispatcher, OnGameFailed);
        _handlers.Listen<BlockUserDoingsEvent>(EventDispatcher, OnBlockUserDoings);
        _handlers.Listen<ChangeGameModeEvent>(EventDispatcher, OnChangeGameMode);
    }

    public override void UnregisterEventHandlers()
    {
        _handlers.DisposeAll();
    }

    private void OnJoystickMovingStarted(JoystickMovingStartedEvent e) => s_isStarted = true;

    private void OnBattleStopped(BattleStoppedEvent e) => s_isStarted = false;

    private void OnGamePaused(GamePausedEvent e) => Pause();

    private void OnGameUnpaused(GameUnpausedEvent e) => Resume();

    private void OnOpenConfirmation(OpenConfirmationRequestEvent e) => Pause();

    private void OnCloseConfirmation(CloseConfirmationRequestEvent e) => Resume();

    /// <summary>
    /// Serves both the pause and the confirmation events. The flag is not a count: after two calls
    /// a single Resume clears it.
    /// </summary>
    private void Pause()
    {
        s_isPause = true;
        Physics2D.AutoSimulation = false;
        _playerController?.EnableMoving(false);
    }

    private void Resume()
    {
        s_isPause = false;
        // While the user is blocked only the pause flag is cleared; physics and moving stay off
        // until a BlockUserDoingsEvent with Block false turns them on.
        if (s_blockUser) return;
        Physics2D.AutoSimulation = true;
        _playerController?.EnableMoving(true);
    }

    private void OnBlockUserDoings(BlockUserDoingsEvent e)
    {
        s_blockUser = e.Block;
        Physics2D.AutoSimulation = !e.Block;
        _playerController?.EnableMoving(!e.Block);
        // A block also halts the units through the group manager, which Pause and OnGameFailed do
        // not do.
        _groupManager?.SetMoveStatusAllUnits(!e.Block);
    }

    private void OnGameFailed(GameFailedEvent e)
    {
        _frozenByFailure = true;
        Physics2D.AutoSimulation = false;
        _playerController?.EnableMoving(false);
        Screen?.ShowScreen(GameScreen.GameScreenId.FailedScreen);
    }

    /// <summary>A lost battle stops the physics and the player's moving; leaving it for the city gives them back
    /// (unless the game is paused or the user blocked), so the next battle does not start frozen. Nothing else's
    /// stop is undone.</summary>
    private void LiftFailureFreeze()
    {
        if (!_frozenByFailure) return;
        // Cleared before the check below, so the failure counts as over even if the game stays
        // frozen. Lost, then paused, then sent to the city: physics remain off here, and the later
        // Resume starts them.
        _frozenByFailure = false;
        if (s_isPause || s_blockUser) return;
        Physics2D.AutoSimulation = true;
        _playerController?.EnableMoving(true);
    }

    private void OnBattleRestart(BattleRestartEvent e)
    {
        _frozenByFailure = false;
        // Sent as an event so that OnBlockUserDoings also gives the units their movement back,
        // which the direct assignments below do not cover.
        EventDispatcher.DispatchEvent(new BlockUserDoingsEvent(false));
        s_blockUser = false;
        s_isStarted = false;
        // A restart drops the pause and the block outright, where LiftFailureFreeze would respect
        // them.
        s_isPause = false;
        Physics2D.AutoSimulation = true;
        _playerController?.EnableMoving(true);
        CurrentSandboxLevel = 1;
        ResetBattlePositions();
        Screen?.ShowScreen(GameScreen.GameScreenId.BattleScreen);
        Screen?.HideScreen(GameScreen.GameScreenId.FailedScreen);
    }

    private void OnChangeGameMode(ChangeGameModeEvent e)
    {
        switch (e.GameMode)
        {
            case GameMode.InCity:
                Screen?.ShowScreen(GameScreen.GameScreenId.TopBarScreen);
                Screen?.ShowScreen(GameScreen.GameScreenId.BuildScreen);
                Screen?.HideScreen(GameScreen.GameScreenId.BattleScreen);
                Screen?.HideScreen(GameScreen.GameScreenId.FailedScreen); // a lost battle's verdict stays behind
                LiftFailureFreeze();
                Screen?.ShowScreen(GameScreen.GameScreenId.QuestScreen);
                Screen?.HideBuildMenuButtons(false);
                // Comes back to OnBattleStopped, which clears s_isStarted. It is sent on every
                // entry to the city, also when a saved game opens there with no battle fought.
                EventDispatcher.DispatchEvent(new BattleStoppedEvent());
                _gridController?.EnableBuildingsParent(true);
                _gridController?.EnableTilemapRenderer(true);
                _cameraController?.SetMainCameraRts();
                _cameraController?.SetRtsCameraPosition(new System.Numerics.Vector3(0, 0, 0));
                // Puts the player and the battle camera back at the start even though the city is
                // being shown.
                ResetBattlePositions();
                _cameraController?.SetRtsOrtographicSize(3.5f, 1f);
                _cityLayoutBackground?.EnableBackground(true);
                _playerController?.DisableMovingController();
                Log.Info("InCity");
                break;
            case GameMode.Battles:
                Screen?.ShowScreen(GameScreen.GameScreenId.BattleScreen);
                Screen?.HideScreen(GameScreen.GameScreenId.QuestScreen);
                Screen?.HideBuildMenuButtons(true);
                _cameraController?.SetMainCameraBattles();
                ResetBattlePositions();
                // Following begins only after the positions are reset, so the camera does not set
                // out from where the last battle ended.
                _cameraController?.FollowPlayer();
                // This does not set s_isStarted; the flag waits for the first
                // JoystickMovingStartedEvent.
                EventDispatcher.DispatchEvent(new BattleStartedEvent());
                _playerController?.EnableMovingController();
                _gridController?.EnableBuildingsParent(false);
                _gridController?.EnableTilemapRenderer(false);
                _cameraController?.FitCameraSizeToPlayerUnits(true);
                // Drops any building selection made in the city, whose buildings have just been
                // switched off.
                _buildingSystem?.DeselectAll();
                _cityLayoutBackground?.EnableBackground(false);
                Log.Info("Battles");
                break;
        }
    }
}

/// <summary>Starts the game state once the scene context has started.</summary>
public class BattleStartCommand : Command
{
    [Inject] public IFsm _fsm;

    /// <summary>
    /// Each run builds a fresh state, whose constructor clears s_isStarted.
    /// </summary>
    public override void Execute() => _fsm.SwitchState(new GameState());
}
