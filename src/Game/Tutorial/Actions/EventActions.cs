/*
 * Raises game events on behalf of a tutorial graph, one small task per event, so that a step can
 * drive screens and popups without referring to them. When a task starts, OnExecute copies its
 * public fields into a new event, sends it through the injected dispatcher and then calls
 * EndAction, so the event is out before the task counts as finished. The three quest and build
 * menu selection tasks at the end can instead stay running: they send a StepData whose callback,
 * made by StepEnd, ends the task later. The notification task ends at once too, but its event
 * carries a condition that is still read afterwards.
 */
using Castellan.Engine.Graphs;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Tutorial;

// Tutorial actions that raise one game event, built from their parameters when the task starts, and end.
// The screens, popups and services that own the behaviour listen for the events.

[TaskInfo(TutorialActionInfo.Category, "Changes or init gamemode")]
public class ChangeGameModeAction : ActionTask
{
    public GameState.GameMode GameMode;
    /// <summary>
    /// Must be injected before the task starts, since OnExecute uses it without a null check.
    /// </summary>
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        _eventDispatcher.DispatchEvent(new ChangeGameModeEvent(GameMode));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Add speed up")]
public class AddSpeedUpAction : ActionTask
{
    public SpeedUpType SpeedUpType;
    public SpeedUpId SpeedUpId;
    /// <summary>
    /// Passed on unchecked, so zero or a negative number reaches the listeners as it stands.
    /// </summary>
    public int Count;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        _eventDispatcher.DispatchEvent(new AddSpeedUpEvent(SpeedUpType, SpeedUpId, Count));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Block closing or category in BuildingMenu")]
public class BlockBuildingMenuAction : ActionTask
{
    public bool BlockOpening;
    public bool BlockClosing;
    public bool BlockOnCategory;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        // The three flags are matched by position and are all bools, so swapping two of them would
        // still compile and block the wrong thing.
        _eventDispatcher.DispatchEvent(new BlockBuildingMenuEvent(BlockOpening, BlockClosing, BlockOnCategory));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Remove all UI selectors")]
public class BlockCollectingRewardOnQuestScreenAction : ActionTask
{
    public bool Block;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        _eventDispatcher.DispatchEvent(new BlockCollectingRewardOnQuestScreenEvent(Block));
        EndAction();
    }
}

/// <summary>
/// Sends the flag once and ends. Nothing is sent when the step is left, so a step that sends true
/// does not undo it; releasing the block takes another run with Block set to false.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Stop player and all units moving")]
public class BlockUserDoingsAction : ActionTask
{
    public bool Block;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        _eventDispatcher.DispatchEvent(new BlockUserDoingsEvent(Block));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enable revive text on died groups")]
public class HideGameScreenAction : ActionTask
{
    public GameScreen.GameScreenId GameScreenId;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        _eventDispatcher.DispatchEvent(new HideGameScreenEvent(GameScreenId));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Hide right panel button in build screen")]
public class HideRightPanelButtonAction : ActionTask
{
    public bool Hide;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        _eventDispatcher.DispatchEvent(new HideRightButtonPanelEvent(Hide));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enable or disable movement of all units")]
public class InitGameScreenAction : ActionTask
{
    public GameScreen.GameScreenId GameScreenId;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        _eventDispatcher.DispatchEvent(new InitGameScreenEvent(GameScreenId));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enable or disable movement of all units")]
public class InitializeQuestGroupAction : ActionTask
{
    /// <summary>Read when the task starts; an empty variable is sent empty.</summary>
    public TaskParameter<QuestGroupList> QuestGroupList = new();
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        // The event is sent even when the variable holds null; the exclamation mark only silences
        // the compiler and checks nothing at run time.
        _eventDispatcher.DispatchEvent(new InitializeQuestGroupListEvent(QuestGroupList.Value!));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Reopen the completed, uncollected quests of a quest group list")]
public class ReopenQuestGroupAction : ActionTask
{
    /// <summary>Read when the task starts.</summary>
    public TaskParameter<QuestGroupList> QuestGroupList = new();
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        // With no list there is nothing to reopen, so no event is sent, but the task still ends
        // and cannot hold its step.
        if (QuestGroupList.Value is { } list) _eventDispatcher.DispatchEvent(new ReopenQuestGroupListEvent(list));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Maximise on minimize quest panel")]
public class MaximiseMinimizeQuestPanelAction : ActionTask
{
    public bool Minimize;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        _eventDispatcher.DispatchEvent(new MinimizeMaximizeQuestPanelEvent(Minimize));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Select building in building menu")]
public class SelectBuildingInBuildingMenuAction : ActionTask
{
    public BuildingId BuildingId;
    /// <summary>
    /// Travels in the same event as the building, so a listener learns of both together and no
    /// second action has to be ordered before this one.
    /// </summary>
    public bool OpenBuildMenu;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        _eventDispatcher.DispatchEvent(new SelectBuildingInBuildingMenuEvent(BuildingId, OpenBuildMenu));
        EndAction();
    }
}

/// <summary>
/// Ends as soon as the event is sent, whether Select is true or false, so it cannot make a step
/// wait for a click; another task of the step must do that.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Select open quest button")]
public class SelectSpeedUpItemAction : ActionTask
{
    public SpeedUpType SpeedUpType;
    public SpeedUpId SpeedUpId;
    public bool Select;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        _eventDispatcher.DispatchEvent(new SelectSpeedUpItemEvent(SpeedUpType, SpeedUpId, Select));
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Show top notification")]
public class ShowTopNotificationAction : ActionTask
{
    /// <summary>Seconds the top notification stays.</summary>
    public const float NotificationSeconds = 3.0f;

    /// <summary>
    /// Not checked for being empty: the event is sent whatever the text is.
    /// </summary>
    public string NotificationText = string.Empty;
    [Inject] private IEventDispatcher _eventDispatcher;

    protected override void OnExecute()
    {
        // The text stays while its step waits (at least its seconds), so that what the step asks stays readable.
        var state = State;
        // State and graph are kept in locals because the condition below is called after this
        // method returns, and must compare against the state in which the notice was raised.
        var graph = Graph;
        // The condition turns false when the graph stops, moves to another state, or has no
        // unfinished task left in the step apart from helpers. This task is not a helper, so it
        // counts as unfinished until EndAction below. Beside a task still waiting for a click the
        // condition stays true until that click; alone in its step it is false as soon as this
        // task has ended.
        _eventDispatcher.DispatchEvent(new TopNotificationEvent(NotificationText, NotificationSeconds)
        {
            KeepWhile = () => state != null && graph != null && graph.IsRunning && ReferenceEquals(graph.CurrentState, state) && !StepTasks.OthersFinished(this),
        });
        EndAction();
    }
}

/// <summary>
/// The end callback a tutorial action hands the interface in a <see cref="StepData"/>. It ends only the run
/// of the task that made it: once that run is over (ended, or its state left and entered again), it does nothing.
/// </summary>
internal sealed class StepEnd
{
    /// <summary>
    /// Number of the newest callback handed out; older callbacks hold smaller numbers.
    /// </summary>
    private int _run;

    public Action Next(ActionTask task)
    {
        // The number is copied into a local so that each callback keeps its own. If the first run
        // gets 1 and the state is entered again, the second gets 2; a late click on the first
        // callback compares 1 with 2 and is ignored, instead of ending the second run early.
        var run = ++_run;
        return () =>
        {
            if (run == _run) task.EndAction();
        };
    }
}

/// <summary>
/// Select and BlockClosing go out as a bool array, so listeners must read them by position: Select
/// at index 0, BlockClosing at index 1.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Select main quest in quest popup")]
public class SelectMainQuestInQuestPopupAction : ActionTask
{
    public bool Select;
    public bool BlockClosing;
    public bool WaitForClick;
    [Inject] private IEventDispatcher _eventDispatcher;
    private readonly StepEnd _end = new();

    protected override void OnExecute()
    {
        // The end callback goes along even when the task does not wait: pressing the quest then ends nothing.
        var stepData = new StepData(new[] { Select, BlockClosing }, _end.Next(this));
        _eventDispatcher.DispatchEvent(new SelectMainQuestEvent(stepData));
        // When waiting, the task stays unfinished, and so holds its step, until a listener calls
        // the end callback.
        if (!WaitForClick) EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Select open build menu button")]
public class SelectOpenBuildMenuButtonAction : ActionTask
{
    public string SelectionText = string.Empty;
    public bool WaitForClick;
    [Inject] private IEventDispatcher _eventDispatcher;
    private readonly StepEnd _end = new();

    protected override void OnExecute()
    {
        // Without waiting the callback is null, so a listener must allow for a StepData that has
        // no end action.
        var stepData = new StepData(WaitForClick ? _end.Next(this) : null);
        _eventDispatcher.DispatchEvent(new SelectOpenBuildMenuButtonEvent(SelectionText, stepData));
        if (!WaitForClick) EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Select open quest button")]
public class SelectOpenQuestButtonAction : ActionTask
{
    public int Order;
    public bool WaitForClick;
    [Inject] private IEventDispatcher _eventDispatcher;
    private readonly StepEnd _end = new();

    protected override void OnExecute()
    {
        // Order is the step's argument, and the callback is present only when the task waits for
        // the click.
        var stepData = new StepData { StepArgData = Order, EndAction = WaitForClick ? _end.Next(this) : null };
        _eventDispatcher.DispatchEvent(new SelectQuestPanelButtonEvent(stepData));
        if (!WaitForClick) EndAction();
    }
}
