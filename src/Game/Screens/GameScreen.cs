/*
 * Shows, hides and drives the game scene's battle, failed, quest, top bar and build screens in
 * answer to events. Enter subscribes the handlers, which pass requests to ShowScreen, HideScreen
 * or directly to a screen's mediator. A mediator is made on first show and kept for later ones,
 * except the quest screen's, which is destroyed on hide and made anew. Requests aimed at a screen
 * without a mediator are dropped, apart from the reward block, which is remembered in a field.
 */
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Screens;

/// <summary>Shows one of the game scene's screens.</summary>
public class InitGameScreenEvent : AbstractEvent
{
    public GameScreen.GameScreenId GameScreenId;

    public InitGameScreenEvent(GameScreen.GameScreenId gameScreenId) { GameScreenId = gameScreenId; }
}

/// <summary>Hides one of the game scene's screens.</summary>
public class HideGameScreenEvent : AbstractEvent
{
    public GameScreen.GameScreenId GameScreenId;

    public HideGameScreenEvent(GameScreen.GameScreenId gameScreenId) { GameScreenId = gameScreenId; }
}

/// <summary>
/// The number in StepData.StepArgData chooses which part of the quest panel is highlighted; see
/// SelectQuestPanelButton.
/// </summary>
public class SelectQuestPanelButtonEvent : AbstractEvent
{
    public StepData StepData;

    public SelectQuestPanelButtonEvent(StepData stepData) { StepData = stepData; }
}

/// <summary>
/// Highlights nothing at once: the step data is only stored on the quest panel that exists when the
/// event arrives.
/// </summary>
public class SelectMainQuestEvent : AbstractEvent
{
    public StepData StepData;

    public SelectMainQuestEvent(StepData stepData) { StepData = stepData; }
}

/// <summary>
/// Carries the hint text along with the tutorial step. The text comes first here, but the build
/// screen's highlight method takes the step first.
/// </summary>
public class SelectOpenBuildMenuButtonEvent : AbstractEvent
{
    public StepData StepData;
    public string SelectionText;

    public SelectOpenBuildMenuButtonEvent(string selectionText, StepData stepData)
    {
        SelectionText = selectionText;
        StepData = stepData;
    }
}

/// <summary>Holds the canvas under which the build screen lives.</summary>
public class ScreenSettings : Component
{
    public CanvasScaler? BuildScreenCanvasScaler;
    public RectTransform? BuildScreenCanvas;
}

/// <summary>
/// The screen object of the game state: creates each of the five screens on its first show, shows and hides
/// them, and routes the tutorial's screen requests to the screen that handles them.
/// </summary>
public class GameScreen : AppStateScreen
{
    public enum GameScreenId
    {
        BattleScreen = 0,
        FailedScreen = 1,
        QuestScreen = 2,
        TopBarScreen = 3,
        BuildScreen = 4,
    }

    [Inject] public IUIManager _uiManager;
    [Inject] public IEventDispatcher _eventDispatcher;

    /// <summary>
    /// Each of these is null until ShowScreen creates it, hence the null checks throughout. The
    /// quest screen's mediator is _taskScreenMediator, which becomes null again on hide.
    /// </summary>
    public BattleScreenMediator? _battleScreenMediator;
    public FailedScreenMediator? _failedScreenMediator;
    public QuestScreenMediator? _taskScreenMediator;
    public TopBarScreenMediator? _topBarScreenMediator;
    public BuildScreenMediator? _buildScreenMediator;

    /// <summary>
    /// The dispatcher must have been injected before this runs. Since handlers are added here,
    /// entering twice would register them twice unless the base class clears them.
    /// </summary>
    public override void Enter()
    {
        base.Enter();
        Subscriptions.Listen<InitGameScreenEvent>(_eventDispatcher, OnInitGameScreen);
        Subscriptions.Listen<HideGameScreenEvent>(_eventDispatcher, OnHideGameScreen);
        Subscriptions.Listen<SelectQuestPanelButtonEvent>(_eventDispatcher, OnSelectQuestPanelButton);
        Subscriptions.Listen<SelectMainQuestEvent>(_eventDispatcher, OnSelectMainQuest);
        Subscriptions.Listen<BlockCollectingRewardOnQuestScreenEvent>(_eventDispatcher, OnBlockCollectingReward);
        Subscriptions.Listen<HideRightButtonPanelEvent>(_eventDispatcher, OnHideRightButtonPanel);
        Subscriptions.Listen<SelectOpenBuildMenuButtonEvent>(_eventDispatcher, OnSelectOpenBuildMenuButton);
    }

    public override void Destroy()
    {
        _buildScreenMediator?.Destroy();
        _failedScreenMediator?.Destroy();
        base.Destroy();
    }

    /// <summary>
    /// Gives null when there is no UI manager. The field then stays null, the show does nothing
    /// more, and the next ShowScreen call tries again.
    /// </summary>
    private T? Create<T>(string subPath) where T : class, IMediator, new() => _uiManager?.CreateUIMediator<T>(subPath, null);

    public void ShowScreen(GameScreenId id)
    {
        // Calls the base class's Enter, not the override above, so showing a screen does not
        // subscribe the handlers again. The base method does run on each show, though.
        base.Enter();
        switch (id)
        {
            case GameScreenId.BattleScreen:
                _battleScreenMediator ??= Create<BattleScreenMediator>("BattleScreen/");
                _battleScreenMediator?.Show();
                // Runs on each show, so a sandbox panel opened earlier is turned off when the
                // battle screen comes back.
                _battleScreenMediator?.ShowSandboxPanel(false);
                break;
            case GameScreenId.FailedScreen:
                _failedScreenMediator ??= Create<FailedScreenMediator>("FailedScreen/");
                _failedScreenMediator?.Show();
                // The failed screen takes the battle screen's place. Only hidden, the battle
                // mediator is reused by the next BattleScreen show, which does not hide the failed
                // screen in turn.
                _battleScreenMediator?.Hide();
                break;
            case GameScreenId.QuestScreen:
                _taskScreenMediator ??= Create<QuestScreenMediator>("QuestScreen/");
                // The block is copied before Show so that a new panel starts with it. If a block
                // of true arrives while no panel exists, the field keeps it and the next panel
                // gets true here.
                if (_taskScreenMediator != null) _taskScreenMediator._blockRewardOnGameTask = _blockRewardOnGameTask;
                _taskScreenMediator?.Show();
                break;
            case GameScreenId.TopBarScreen:
                _topBarScreenMediator ??= Create<TopBarScreenMediator>("TopBarScreen/");
                _topBarScreenMediator?.Show();
                break;
            case GameScreenId.BuildScreen:
                _buildScreenMediator ??= Create<BuildScreenMediator>("BuildScreen/");
                _buildScreenMediator?.Show();
                break;
        }
    }

    public void HideScreen(GameScreenId id)
    {
        switch (id)
        {
            case GameScreenId.BattleScreen: _battleScreenMediator?.Hide(); break;
            case GameScreenId.FailedScreen: _failedScreenMediator?.Hide(); break;
            case GameScreenId.TopBarScreen: _topBarScreenMediator?.Hide(); break;
            case GameScreenId.BuildScreen: _buildScreenMediator?.Hide(); break;
            case GameScreenId.QuestScreen:
                if (_taskScreenMediator != null)
                {
                    _taskScreenMediator.Hide();
                    _taskScreenMediator.Destroy();
                    // Clearing the field is what makes the next show create a new panel; otherwise
                    // ??= would keep the destroyed mediator.
                    _taskScreenMediator = null;
                }
                break;
        }
    }

    public void HideBuildMenuButtons(bool hide) => _buildScreenMediator?.HideLeftButtons(hide);

    /// <summary>
    /// Does nothing without a quest panel or an argument, and the request is not kept for later.
    /// Text such as "2" becomes 2 and highlights the reward, while an argument that cannot be
    /// converted, or a number outside 0 to 3, is ignored.
    /// </summary>
    public void SelectQuestPanelButton(StepData stepData)
    {
        if (_taskScreenMediator == null || stepData?.StepArgData == null) return;
        int arg;
        // The invariant culture makes the argument read the same whatever the player's regional
        // settings are.
        try { arg = Convert.ToInt32(stepData.StepArgData, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { return; }
        switch (arg)
        {
            case 0: _taskScreenMediator.HighlightTaskListForCampaign(stepData); break;
            case 1: _taskScreenMediator.HighlightTaskListButton(stepData); break;
            case 2: _taskScreenMediator.HighlightCollectReward(stepData); break;
            case 3: _taskScreenMediator.HighlightOpenTaskList(stepData); break;
        }
    }

    private void OnInitGameScreen(InitGameScreenEvent e) => ShowScreen(e.GameScreenId);

    private void OnHideGameScreen(HideGameScreenEvent e) => HideScreen(e.GameScreenId);

    private void OnSelectQuestPanelButton(SelectQuestPanelButtonEvent e) => SelectQuestPanelButton(e.StepData);

    private void OnSelectMainQuest(SelectMainQuestEvent e)
    {
        // Unlike the reward block below, the step is not remembered here: without a panel it is
        // lost, and a panel made later does not receive it.
        if (_taskScreenMediator != null) _taskScreenMediator._questPopupStepData = e.StepData;
    }

    private void OnBlockCollectingReward(BlockCollectingRewardOnQuestScreenEvent e)
    {
        // The field is set even when no panel exists, and an existing panel is updated at once
        // without waiting for its next show.
        _blockRewardOnGameTask = e.Block;
        if (_taskScreenMediator != null) _taskScreenMediator._blockRewardOnGameTask = e.Block;
    }

    // Kept for a quest panel made after the block was set (the panel is made again whenever the city shows).
    private bool _blockRewardOnGameTask;

    /// <summary>
    /// Acts only once the build screen has been created; a request that comes earlier is not
    /// repeated when it is.
    /// </summary>
    private void OnHideRightButtonPanel(HideRightButtonPanelEvent e) => _buildScreenMediator?.HideRightButtons(e.Hide);

    private void OnSelectOpenBuildMenuButton(SelectOpenBuildMenuButtonEvent e) =>
        _buildScreenMediator?.HighlightBuildMenuButton(e.StepData, e.SelectionText);
}
