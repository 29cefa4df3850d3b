using System.Globalization;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Screens;

/// <summary>The battle screen's widgets.</summary>
public class BattleScreenView : View
{
    /// <summary>The hint shown until the player first moves.</summary>
    public UIText? TutorialText;
    public JoystickArea? JoystickArea;
    public JoyStick? JoyStick;
    public Button? PauseButton;
    public SandboxModePanel? SandboxModePanel;

    // Layout data of the template; the screen does not use them.
    public RectTransform? JoystickTransform;
    public float DividerStartPosX;
    public float DividerEndPosX;
}

/// <summary>The strip of level numbers of the sandbox battle: five texts, left to right, around the current level.</summary>
public class SandboxModePanel : Component
{
    public UIText?[] _levelsTextsHorizontal = new UIText?[5];
    public Image? _progressBarHorizontal;

    /// <summary>Shows level <paramref name="n"/> in the middle; the leftmost text only above 2, the second only above 1.</summary>
    public void SetLevelNumber(int n)
    {
        SetShown(0, n > 2);
        SetShown(1, n > 1);
        for (int i = 2; i < _levelsTextsHorizontal.Length; i++) SetShown(i, true);
        ShowLevelNumbers(n);
    }

    /// <summary>The five texts read n - 2 to n + 2.</summary>
    public void ShowLevelNumbers(int n)
    {
        for (int i = 0; i < _levelsTextsHorizontal.Length; i++)
        {
            var text = _levelsTextsHorizontal[i];
            if (text != null) text.Text = (n - 2 + i).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetShown(int index, bool shown)
    {
        if (index < _levelsTextsHorizontal.Length && _levelsTextsHorizontal[index] is { } text)
            text.SceneObject.SetActive(shown);
    }
}

/// <summary>
/// The overlay of the battle mode: the joystick area, the pause button, the hint that goes once the player
/// moves, and the strip of level numbers. Shows and hides the joystick area as the battle starts, stops, pauses,
/// fails and restarts, as tutorial dialogs run and as the tutorial blocks the user, and counts enemy deaths into
/// the sandbox level.
/// </summary>
public class BattleScreenMediator : Mediator<BattleScreenView>
{
    private bool _showLevelNumbersPanel;

    public bool IsSandboxPanelShown => _showLevelNumbersPanel;

    protected override void Init()
    {
        if (View != null)
        {
            if (View.PauseButton != null) AttachButtonListener(View.PauseButton, OnPauseClicked);
            else Log.Error("BattleScreenMediator: the view has no pause button.");
        }
        Subscriptions.Listen<JoystickMovingStartedEvent>(EventDispatcher, OnJoystickMovingStarted);
        Subscriptions.Listen<BattleStartedEvent>(EventDispatcher, OnBattleStarted);
        Subscriptions.Listen<BattleStoppedEvent>(EventDispatcher, OnBattleStopped);
        Subscriptions.Listen<BattleRestartEvent>(EventDispatcher, OnBattleRestart);
        Subscriptions.Listen<GamePausedEvent>(EventDispatcher, OnGamePaused);
        Subscriptions.Listen<GameUnpausedEvent>(EventDispatcher, OnGameUnpaused);
        Subscriptions.Listen<GameFailedEvent>(EventDispatcher, OnGameFailed);
        Subscriptions.Listen<EnemyUnitDiedEvent>(EventDispatcher, OnEnemyUnitDied);
        Subscriptions.Listen<TutorialDialogStartedEvent>(EventDispatcher, OnTutorialDialogStarted);
        Subscriptions.Listen<TutorialDialogEndedEvent>(EventDispatcher, OnTutorialDialogEnded);
        Subscriptions.Listen<BlockUserDoingsEvent>(EventDispatcher, OnBlockUserDoings);
        Subscriptions.Join(() => ref ControlEvents.JoystickPointerDownEvent, OnJoystickPointerDown);
        base.Init();
    }

    public override void Show()
    {
        UpdateLevelNumber();
        base.Show();
    }

    public void ShowSandboxPanel(bool show)
    {
        _showLevelNumbersPanel = show;
        View?.SandboxModePanel?.SceneObject.SetActive(show);
    }

    /// <summary>Shows the sandbox level without its last digit (at least 1) on the strip, when the strip is on.</summary>
    public void UpdateLevelNumber()
    {
        if (!_showLevelNumbersPanel || View?.SandboxModePanel == null) return;
        int level = GameState.CurrentSandboxLevel.DropLastDigit();
        if (level < 2) level = 1;
        View.SandboxModePanel.SetLevelNumber(level);
    }

    // ---- handlers ----

    private void OnPauseClicked() => DispatchEvent(new GamePausedEvent());

    private void OnJoystickPointerDown()
    {
        if (!GameState.s_isStarted) DispatchEvent(new JoystickMovingStartedEvent());
    }

    private void OnJoystickMovingStarted(JoystickMovingStartedEvent e) => View?.TutorialText?.SceneObject.SetActive(false);

    private void OnBattleStarted(BattleStartedEvent e) => ShowArea(true);

    private void OnBattleStopped(BattleStoppedEvent e) => ShowArea(false);

    private void OnBattleRestart(BattleRestartEvent e) => ShowArea(true);

    private void OnGamePaused(GamePausedEvent e) => ShowArea(false);

    private void OnGameUnpaused(GameUnpausedEvent e)
    {
        if (GameState.s_blockUser) return;
        ShowArea(true);
        View?.JoystickArea?.ResetJoystick();
    }

    private void OnGameFailed(GameFailedEvent e) => ShowArea(false);

    private void OnEnemyUnitDied(EnemyUnitDiedEvent e)
    {
        GameState.CurrentSandboxLevel++;
        UpdateLevelNumber();
    }

    private void OnTutorialDialogStarted(TutorialDialogStartedEvent e)
    {
        ShowArea(false);
        View?.JoyStick?.LockJoystick(true);
    }

    private void OnTutorialDialogEnded(TutorialDialogEndedEvent e)
    {
        if (GameState.s_blockUser) return;
        Unlock();
    }

    private void OnBlockUserDoings(BlockUserDoingsEvent e)
    {
        if (e.Block)
        {
            ShowArea(false);
            View?.JoyStick?.LockJoystick(true);
        }
        else
        {
            Unlock();
        }
    }

    private void Unlock()
    {
        ShowArea(true);
        View?.JoystickArea?.ResetJoystick();
        View?.JoyStick?.LockJoystick(false);
    }

    private void ShowArea(bool show) => View?.JoystickArea?.SceneObject.SetActive(show);
}
