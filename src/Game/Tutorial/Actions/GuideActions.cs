using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Selectors;
using Kavrel;

namespace Castellan.Game.Tutorial;

// Tutorial actions that keep a step from stranding the player: guards that move the graph on when what the
// step waits for already holds (or its target is gone), and a pointer on the map that shows the way back to
// the step's target when it was lost. Each ends on its own once every other task of its step has ended, so
// it never holds its step by itself.

/// <summary>A task that only serves its step (a guard or a guide): it never holds the step by itself.</summary>
public interface IStepHelper { }

/// <summary>Helpers shared by the step guards and guides.</summary>
internal static class StepTasks
{
    /// <summary>Every task of the step that is not a helper has ended.</summary>
    public static bool OthersFinished(ActionTask task)
    {
        var state = task.State;
        if (state == null) return true;
        var tasks = state.Tasks;
        for (var i = 0; i < tasks.Count; i++)
            if (tasks[i] is not IStepHelper && !tasks[i].IsFinished) return false;
        return true;
    }
}

/// <summary>
/// A guard of its step: when its condition holds (checked when the step starts and on every frame after), the
/// graph goes on at once, to the state named <see cref="StateName"/> or, without one, to the step's next
/// state; the step's tasks after the guard do not start when it holds at the start.
/// </summary>
public abstract class StepGuardAction : ActionTask, IStepHelper
{
    /// <summary>Where to go when the condition holds; empty for the step's next state.</summary>
    public string StateName = string.Empty;

    protected abstract bool Holds();

    protected override void OnExecute() => Check();

    protected override void OnUpdate() => Check();

    private void Check()
    {
        if (Holds())
        {
            var target = StateName.Length > 0 ? Graph?.GetState(StateName) : State?.Next;
            if (target == null)
            {
                if (StateName.Length > 0) Log.Error($"{GetType().Name}: the graph has no state '{StateName}'");
                EndAction();
                return;
            }
            Graph!.EnterState(target);
            return;
        }
        if (StepTasks.OthersFinished(this)) EndAction();
    }
}

/// <summary>What <see cref="SkipStepWhenBuildingAction"/> looks for in the first building of its kind.</summary>
public enum BuildingCondition
{
    /// <summary>No building of the kind is on the map (a placement was declined).</summary>
    Missing = 0,
    /// <summary>Built, with no timer running (its construction or upgrade ran out).</summary>
    Ready = 1,
    /// <summary>An upgrade is under way or done (a level above the first).</summary>
    UpgradeStarted = 2,
}

[TaskInfo(TutorialActionInfo.Category, "Skip step when building")]
public class SkipStepWhenBuildingAction : StepGuardAction
{
    public BuildingId BuildingId;
    public BuildingCondition Condition;
    [Inject] private BuildingSystem _buildingSystem;

    // Asked on every frame of the step: the lambdas capture nothing, so the walk makes no garbage.
    protected override bool Holds() => Condition switch
    {
        BuildingCondition.Missing => !_buildingSystem.AnyBuilding(BuildingId, static _ => true),
        BuildingCondition.Ready => _buildingSystem.AnyBuilding(BuildingId, static b => b.IsBuilded() && b.GetState() == BuildingControllerState.Idle),
        BuildingCondition.UpgradeStarted => _buildingSystem.AnyBuilding(BuildingId, static b =>
            b.GetState() == BuildingControllerState.Upgrading || b.IsCollectionPending || b.GetCurrentLevel().LevelNumber >= 2),
        _ => false,
    };
}

/// <summary>
/// A guard of the step that waits for a card of the open build menu: when the menu, seen open in this step, has
/// closed with no building of the kind on the map (another card was picked, which closes the menu), the graph goes
/// back to <see cref="StepGuardAction.StateName"/>, the step that points at the menu's button again.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Skip step when build menu closed")]
public class SkipStepWhenBuildMenuClosedAction : StepGuardAction
{
    public BuildingId BuildingId;
    [Inject] private BuildingSystem _buildingSystem;
    private Castellan.Game.Screens.BuildMenuView? _menu;
    private bool _seenOpen;

    protected override void OnExecute()
    {
        _seenOpen = false;
        base.OnExecute();
    }

    protected override bool Holds()
    {
        if (_menu == null || !_menu.IsAlive) _menu = EngineObject.FindObjectOfType<Castellan.Game.Screens.BuildMenuView>(includeInactive: true);
        if (_menu == null) return false;
        // the menu fills its cards over a few frames before it shows
        if (_menu.SceneObject.ActiveInHierarchy)
        {
            _seenOpen = true;
            return false;
        }
        return _seenOpen && !_buildingSystem.AnyBuilding(BuildingId, static _ => true);
    }
}

[TaskInfo(TutorialActionInfo.Category, "Skip step when quest done")]
public class SkipStepWhenQuestDoneAction : StepGuardAction
{
    public Quest? Quest;
    /// <summary>Only its collection counts, not its completion.</summary>
    public bool Collected;

    protected override bool Holds() => Quest != null && (Collected ? Quest.IsCollected : Quest.IsCompleted);
}

[TaskInfo(TutorialActionInfo.Category, "Skip step when quests collected")]
public class SkipStepWhenQuestsCollectedAction : StepGuardAction
{
    public TaskParameter<QuestGroupList> QuestGroupList = new();
    /// <summary>How many of the list's quests must be collected; 0 for all of them.</summary>
    public int Count;

    protected override bool Holds()
    {
        var list = QuestGroupList.Value;
        if (list == null) return false;
        int all = 0, collected = 0;
        foreach (var group in list.QuestGroups)
            foreach (var quest in group.Quests)
            {
                all++;
                if (quest.IsCollected) collected++;
            }
        return all > 0 && collected >= (Count > 0 ? Math.Min(Count, all) : all);
    }
}

/// <summary>
/// The fight step's guide to the group the army is sent against: once the outlined group has been out of the
/// battle camera's view for <see cref="OutOfViewSeconds"/> (the army walked away from it, or it wandered off), its
/// outline goes to the nearest live group in view (one no bigger than the army when there is such a group) and
/// <see cref="Group"/> names that group; with no group in view, <see cref="ApproachText"/> shows until one comes
/// into view and is outlined. The step still ends when any group falls.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Outline group in view")]
public class OutlineGroupInViewAction : ActionTask, IStepHelper
{
    /// <summary>Read and written: the outlined group.</summary>
    public TaskParameter<GroupController> Group = new();
    /// <summary>Seconds of game time the outlined group may stay out of view before the outline moves on.</summary>
    public float OutOfViewSeconds = 2f;
    /// <summary>The notice shown while no group is outlined.</summary>
    public string ApproachText = string.Empty;
    [Inject] private GroupManager _groupManager;
    [Inject] private GroupController _playerGroupController;
    [Inject] private IEventDispatcher _eventDispatcher;
    private float _outOfView;
    private bool _unmarked;

    protected override void OnExecute()
    {
        _outOfView = 0f;
        _unmarked = false;
    }

    protected override void OnUpdate()
    {
        if (StepTasks.OthersFinished(this))
        {
            EndAction();
            return;
        }
        var camera = BattleCamera.Main;
        if (camera == null) return;
        var group = Group.Value;
        if (!_unmarked)
        {
            if (group == null || group.IsGroupDied) return;     // a fallen group ends the step
            if (!OnField(group))
            {
                // its units strayed into a group of their own, which keeps their outline
                if (OutlinedGroup() is { } moved) Group.Value = moved;
                return;
            }
            if (InView(camera, group))
            {
                _outOfView = 0f;
                return;
            }
            _outOfView += Time.DeltaTime;
            if (_outOfView < OutOfViewSeconds) return;
            _groupManager.OutlineUnits(group, false);
        }
        var next = NearestInView(camera);
        if (next == null)
        {
            if (!_unmarked) ShowApproachText();
            _unmarked = true;
            return;
        }
        Outline(next);
        Group.Value = next;
        _unmarked = false;
        _outOfView = 0f;
    }

    private void ShowApproachText()
    {
        if (ApproachText.Length == 0) return;
        var state = State;
        var graph = Graph;
        _eventDispatcher.DispatchEvent(new TopNotificationEvent(ApproachText, ShowTopNotificationAction.NotificationSeconds)
        {
            KeepWhile = () => _unmarked && IsRunning && graph != null && graph.IsRunning && ReferenceEquals(graph.CurrentState, state),
        });
    }

    private bool OnField(GroupController group)
    {
        var groups = _groupManager.EnemyGroups;
        for (var i = 0; i < groups.Count; i++)
            if (ReferenceEquals(groups[i], group)) return true;
        return false;
    }

    private GroupController? OutlinedGroup()
    {
        foreach (var group in _groupManager.EnemyGroups)
            foreach (var unit in group.UnitController)
                if (unit.IsOutlined) return group;
        return null;
    }

    internal static bool InView(Camera camera, GroupController group)
    {
        var at = group.AverageVector;
        var view = camera.WorldToViewportPoint(new System.Numerics.Vector3(at.X, at.Y, 0f));
        return view.X is >= 0f and <= 1f && view.Y is >= 0f and <= 1f;
    }

    /// <summary>Outlines every unit of the group not outlined yet (a unit's outline switch toggles: asked twice, it
    /// would clear an outline already drawn).</summary>
    internal static void Outline(GroupController group)
    {
        foreach (var unit in group.UnitController)
            if (!unit.IsOutlined) unit.OutlineUnit(true);
    }

    /// <summary>Whether any live enemy group stands in the camera's view (an indexed walk: it runs every frame of a
    /// fight and makes no garbage).</summary>
    internal static bool AnyInView(GroupManager groupManager, Camera camera)
    {
        var groups = groupManager.EnemyGroups;
        for (var i = 0; i < groups.Count; i++)
            if (!groups[i].IsGroupDied && InView(camera, groups[i])) return true;
        return false;
    }

    /// <summary>The live group in view nearest the army, among those no bigger than the army when there are any.</summary>
    private GroupController? NearestInView(Camera camera)
    {
        GroupController? best = null, bestWeak = null;
        float bestDistance = float.MaxValue, bestWeakDistance = float.MaxValue;
        var army = _playerGroupController.AverageVector;
        var size = _playerGroupController.UnitController.Count;
        foreach (var group in _groupManager.EnemyGroups)
        {
            if (group.IsGroupDied || !InView(camera, group)) continue;
            var d = System.Numerics.Vector2.Distance(group.AverageVector, army);
            if (d < bestDistance) (best, bestDistance) = (group, d);
            if (group.UnitController.Count <= size && d < bestWeakDistance) (bestWeak, bestWeakDistance) = (group, d);
        }
        return bestWeak ?? best;
    }
}

/// <summary>
/// A fight step's guide for an army left to itself: a released army strikes only the enemies within its reach,
/// so beside an enemy group it may stand with no blow struck on either side. Once the joystick has been let go,
/// an enemy group is in view and no unit of the army or of the enemy groups has lost health for
/// <see cref="StallSeconds"/>, <see cref="NoticeText"/> shows (once for each such standstill) until the joystick
/// is pressed again or a blow lands.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Notice for a stalled fight")]
public class StalledFightNoticeAction : ActionTask, IStepHelper
{
    /// <summary>Seconds of game time without a blow before the notice shows.</summary>
    public float StallSeconds = 3f;
    /// <summary>What the notice says.</summary>
    public string NoticeText = string.Empty;
    [Inject] private GroupManager _groupManager;
    [Inject] private GroupController _playerGroupController;
    [Inject] private IEventDispatcher _eventDispatcher;
    private float _still;
    private float _health = float.NaN;
    private bool _shown;

    protected override void OnExecute()
    {
        _still = 0f;
        _health = float.NaN;
        _shown = false;
    }

    protected override void OnUpdate()
    {
        if (StepTasks.OthersFinished(this))
        {
            _shown = false;
            EndAction();
            return;
        }
        var camera = BattleCamera.Main;
        var health = Health();
        var struck = health != _health;
        _health = health;
        if (camera == null || struck || !Standing() || !OutlineGroupInViewAction.AnyInView(_groupManager, camera))
        {
            _still = 0f;
            _shown = false;
            return;
        }
        _still += Time.DeltaTime;
        if (_shown || _still < StallSeconds || NoticeText.Length == 0) return;
        _shown = true;
        var state = State;
        var graph = Graph;
        _eventDispatcher.DispatchEvent(new TopNotificationEvent(NoticeText, ShowTopNotificationAction.NotificationSeconds)
        {
            KeepWhile = () => _shown && IsRunning && graph != null && graph.IsRunning && ReferenceEquals(graph.CurrentState, state),
        });
    }

    // The army is there and let go, and the battle runs.
    private bool Standing() =>
        !_playerGroupController.IsControled && _playerGroupController.UnitController.Count > 0
        && !GameState.s_isPause && !GameState.s_blockUser;

    // The health left on the field, the army's and the enemy's: any blow changes it (it runs on every frame of a
    // fight: indexed walks, which make no garbage).
    private float Health()
    {
        var sum = 0f;
        var army = _playerGroupController.UnitController;
        for (var i = 0; i < army.Count; i++) sum += army[i].Health;
        var groups = _groupManager.EnemyGroups;
        for (var g = 0; g < groups.Count; g++)
        {
            var units = groups[g].UnitController;
            for (var i = 0; i < units.Count; i++)
                if (!units[i].IsDied) sum += units[i].Health;
        }
        return sum;
    }
}

/// <summary>
/// The raise step's guide to the marker it asks the player to tap: the camera follows the fallen group's first unit,
/// which may have fallen far from the others, leaving the marker (at the group's middle, its words above it) at the
/// screen's edge or past it while the player may not move. When the marker's words and ring are not both in view
/// below the notices once the camera has had <see cref="SettleSeconds"/> to reach the group, the camera follows the
/// marker itself.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Keep the revive marker in view")]
public class KeepReviveMarkerInViewAction : ActionTask, IStepHelper
{
    /// <summary>The fallen group whose marker is to be tapped.</summary>
    public TaskParameter<GroupController> FallenGroup = new();
    [Inject] private CameraController _cameraController;
    private bool _following;
    private float _since;

    /// <summary>The share of the screen's height above which the notices stand.</summary>
    public const float NoticeBand = 0.8f;

    /// <summary>Seconds of real time the camera is given to glide to the fallen group before the marker is judged.</summary>
    public const float SettleSeconds = 1.5f;

    protected override void OnExecute()
    {
        _following = false;
        _since = 0f;
    }

    protected override void OnUpdate()
    {
        if (StepTasks.OthersFinished(this))
        {
            EndAction();
            return;
        }
        _since += Time.UnscaledDeltaTime;
        var camera = BattleCamera.Main;
        var marker = FallenGroup.Value is { } group ? group._reviveText : null;
        if (_following || _since < SettleSeconds || camera == null || marker == null || !marker.ActiveInHierarchy || InView(camera, marker)) return;
        _following = true;
        _cameraController.FollowObject(marker);
    }

    internal static bool InView(Camera camera, SceneObject marker)
    {
        var top = float.MinValue;
        foreach (var collider in marker.GetComponents<Collider2D>()) top = MathF.Max(top, collider.Bounds.Max.Y);
        var at = marker.Transform.Position;
        var centre = camera.WorldToViewportPoint(at);
        var high = camera.WorldToViewportPoint(new System.Numerics.Vector3(at.X, MathF.Max(top, at.Y), 0f));
        return centre.X is >= 0.05f and <= 0.95f && centre.Y >= 0.05f && high.Y <= NoticeBand;
    }
}

[TaskInfo(TutorialActionInfo.Category, "Wait for popups closed")]
public class WaitForPopupsClosedAction : ActionTask
{
    [Inject] private IPopUpManager _popUpManager;

    protected override void OnExecute() => OnUpdate();

    protected override void OnUpdate()
    {
        if (!TutorialPopups.AnyOpen(_popUpManager)) EndAction();
    }
}

internal static class TutorialPopups
{
    /// <summary>A popup other than a top notification is open.</summary>
    public static bool AnyOpen(IPopUpManager? manager) => Any(manager, static p => p is not TopNotificationPopupMediator);

    public static bool IsOpen<T>(IPopUpManager? manager) => Any(manager, static p => p is T);

    private static bool Any(IPopUpManager? manager, Predicate<IPopupMediator> match)
    {
        if (manager is not PopUpManager m) return false;
        var open = m.OpenPopups;
        for (var i = 0; i < open.Count; i++)
            if (match(open[i])) return true;
        return false;
    }
}

/// <summary>
/// An arrow on the map at the first building of its kind (for a prop kind, at the one nearest the middle of the
/// screen), with its tip where a tap picks that building and lands on no interface; on its collect icon when an
/// ended upgrade waits there. With <see cref="OnlyWhenDeselected"/> it shows only while the building is not
/// selected: the way back to the step's target. Hidden while a popup is open; when the building is out of view
/// the camera goes to it once.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Point at building on map")]
public class PointAtBuildingOnMapAction : ActionTask, IStepHelper
{
    public BuildingId BuildingId;
    public bool OnlyWhenDeselected;
    [Inject] private BuildingSystem _buildingSystem;
    [Inject] private PickableController _pickableController;
    [Inject] private Core.CameraController _cameraController;
    [Inject] private IPopUpManager _popUpManager;
    private OnMapSelector? _pointer;
    private bool _centred;

    /// <summary>The arrow while it shows, or none.</summary>
    public OnMapSelector? Pointer => _pointer != null && _pointer.IsAlive && _pointer.SceneObject.ActiveSelf ? _pointer : null;

    /// <summary>The building it points at now, or none.</summary>
    public IBuildingController? Target { get; private set; }

    protected override void OnExecute()
    {
        _centred = false;
        _clock.Reset();
        Place();
    }

    protected override void OnUpdate()
    {
        if (StepTasks.OthersFinished(this))
        {
            Remove();
            EndAction();
            return;
        }
        Place();
    }

    protected override void OnStop() => Remove();

    private void Place()
    {
        Target = null;
        var building = Choose(out var tip);
        if (building == null || tip == null)
        {
            Show(false);
            return;
        }
        Target = building;
        var camera = _pickableController.PickingCamera;
        if (camera == null) { Show(false); return; }
        var world = camera.ScreenToWorldPoint(new System.Numerics.Vector3(tip.Value, 0));
        _pointer ??= OnMapSelectorTemplate.Create();
        _pointer.Transform.Position = new System.Numerics.Vector3(world.X, world.Y, 0f);
        // near the top edge (under the top bar and the notices) the arrow points up from below
        var above = camera.WorldToScreenPoint(new System.Numerics.Vector3(world.X, world.Y + OnMapSelectorTemplate.Height, 0f));
        _pointer.Transform.LocalRotation = above.Y > Screen.Height * TopBand ? 180f : 0f;
        Show(true);
    }

    /// <summary>The share of the screen's height above which an arrow would reach into the top bar and the notices.</summary>
    public const float TopBand = 0.8f;

    private IBuildingController? Choose(out System.Numerics.Vector2? tip)
    {
        tip = null;
        if (TutorialPopups.AnyOpen(_popUpManager)) return null;
        var candidates = _buildingSystem.GetBuildings(BuildingId, _candidates);
        if (candidates.Count == 0) return null;
        if (OnlyWhenDeselected && candidates.Exists(_isSelected ??= IsSelected)) return null;
        IBuildingController? best = null;
        var bestDistance = float.MaxValue;
        var middle = new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f);
        foreach (var b in candidates)
        {
            var point = TipOn(b);
            if (point == null) continue;
            var d = System.Numerics.Vector2.Distance(point.Value, middle);
            if (d >= bestDistance) continue;
            (best, tip, bestDistance) = (b, point, d);
        }
        if (best != null) _clock.Reset();
        else if (candidates[0].GetBuildingCollider() is { } collider && _cameraController != null)
        {
            // out of sight (off the screen, or under the interface): the camera goes to it, at once the first
            // time, and again once the player's drags have left it out of sight for a while with no finger down
            // (the clock is asked every time, so that it counts from the first frame out of sight)
            if (_clock.Due(inSight: false) || !_centred)
            {
                _centred = true;
                _cameraController.MoveRTSCameraToPosition(collider.Bounds.Center);
            }
        }
        return best;
    }

    /// <summary>How long the building stays out of sight after a drag before the camera brings it back.</summary>
    public const float RecentreSeconds = 2f;

    private OutOfSightClock _clock;

    // Asked on every frame of the step: one list and one predicate kept, so the choice makes no garbage of its own.
    private readonly List<IBuildingController> _candidates = new();
    private Predicate<IBuildingController>? _isSelected;

    private bool IsSelected(IBuildingController b) => b.GetBuildingCollider() is { } c && _pickableController.IsSelected(c);

    // Where a tap reaches the building (or its collect icon) in sight: on the screen and below the top bar and the
    // notices under it (a building's point, besides, with no interface in front); none when no such point is in view.
    private System.Numerics.Vector2? TipOn(IBuildingController b)
    {
        if (b.IsCollectionPending && b.GetBuildingGameObject()?.GetComponentInChildren<BuildingCollectIcon>() is { } icon
            && icon._collectResourceButton is { } button && button.SceneObject.ActiveInHierarchy)
        {
            var centre = button.RectTransform.ScreenCenter;
            return OutOfSightClock.InSight(centre) ? centre : null;
        }
        return b.GetBuildingCollider() is { } c ? _pickableController.TapPointOf(c, top: TopNotificationPopupTemplate.CoveredTopPixels) : null;
    }

    private void Show(bool show)
    {
        if (_pointer != null && _pointer.IsAlive && _pointer.SceneObject.ActiveSelf != show) _pointer.EnableHint(show, null);
    }

    private void Remove()
    {
        Target = null;
        _candidates.Clear();
        if (_pointer != null && _pointer.IsAlive) EngineObject.Destroy(_pointer.SceneObject);
        _pointer = null;
    }
}

/// <summary>
/// A clear-the-field step's guide: the groups left may be anywhere on the field. Once no live enemy group has
/// been in view for <see cref="NoGroupInViewSeconds"/> while the army is not fighting, the battle camera goes to
/// the nearest group left for <see cref="ShowSeconds"/> and back to the army, <see cref="NoticeText"/> shows, and
/// that group stays outlined until it falls, so the player can walk to it. It shows again after
/// <see cref="RepeatSeconds"/> more with none in view. Quiet while a group is in view, the army fights, or the
/// battle is paused or held. A step that ends while the camera shows a group has the camera back on the army at
/// once, before the next step points it where that step wants (the fallen group's marker, say).
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Lead to the nearest group left")]
public class LeadToNearestGroupAction : ActionTask, IStepHelper
{
    /// <summary>Seconds of game time with no group in view before the nearest one is shown.</summary>
    public float NoGroupInViewSeconds = 3f;
    /// <summary>Seconds of real time the camera stays on the group shown.</summary>
    public float ShowSeconds = 2f;
    /// <summary>Seconds of game time with no group in view before it is shown again.</summary>
    public float RepeatSeconds = 10f;
    /// <summary>What the notice says while a group is shown.</summary>
    public string NoticeText = string.Empty;
    [Inject] private GroupManager _groupManager;
    [Inject] private GroupController _playerGroupController;
    [Inject] private CameraController _cameraController;
    [Inject] private IEventDispatcher _eventDispatcher;
    private float _unseen;
    private bool _shownBefore;
    private bool _showing;
    private float _showEndsAt;      // real time
    private GroupController? _led;

    protected override void OnExecute()
    {
        _unseen = 0f;
        _shownBefore = false;
        _showing = false;
        _led = null;
    }

    protected override void OnUpdate()
    {
        if (StepTasks.OthersFinished(this))
        {
            EndShow();
            Unmark();
            EndAction();
            return;
        }
        if (_showing && Time.UnscaledTime >= _showEndsAt) EndShow();
        if (_led != null && (_led.IsGroupDied || !_groupManager.EnemyGroups.Contains(_led))) Unmark();
        var camera = BattleCamera.Main;
        if (_showing || camera == null || GameState.s_isPause || GameState.s_blockUser) return;
        if (_playerGroupController.IsGroupAttacking || OutlineGroupInViewAction.AnyInView(_groupManager, camera))
        {
            _unseen = 0f;
            return;
        }
        _unseen += Time.DeltaTime;
        if (_unseen < (_shownBefore ? RepeatSeconds : NoGroupInViewSeconds)) return;
        var group = _groupManager.GetNearestGroupToPlayer();
        var unit = group == null || group.IsGroupDied ? null : _groupManager.GetFirstLiveUnit(group);
        if (group == null || unit == null) return;      // nothing left: the step's wait ends it
        Show(group, unit);
    }

    private void Show(GroupController group, UnitController unit)
    {
        if (_led != null && !ReferenceEquals(_led, group)) Unmark();
        _led = group;
        OutlineGroupInViewAction.Outline(group);
        _showing = true;
        _showEndsAt = Time.UnscaledTime + ShowSeconds;
        _shownBefore = true;
        _unseen = 0f;
        _cameraController.FollowObject(unit.SceneObject);
        if (NoticeText.Length == 0) return;
        var state = State;
        var graph = Graph;
        _eventDispatcher.DispatchEvent(new TopNotificationEvent(NoticeText, ShowTopNotificationAction.NotificationSeconds)
        {
            KeepWhile = () => _led != null && (_showing || BattleCamera.Main is not { } view || !OutlineGroupInViewAction.InView(view, _led))
                && IsRunning && graph != null && graph.IsRunning && ReferenceEquals(graph.CurrentState, state),
        });
    }

    protected override void OnStop() => EndShow();

    // the camera back on the army (it followed a unit of the group shown)
    private void EndShow()
    {
        if (!_showing) return;
        _showing = false;
        _cameraController.FollowPlayer();
    }

    private void Unmark()
    {
        if (_led != null) _groupManager.OutlineUnits(_led, false);
        _led = null;
    }
}
