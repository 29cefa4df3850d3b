/*
 * Runs the tutorial graph's one-shot steps against the battle, city, camera and popup services. A
 * task's public fields carry the settings from the graph, injected fields supply the service, and
 * OnExecute makes the call and then EndAction. Bad graph data is logged and the step still ends,
 * so a failed check here does not hold the graph in its state. Tasks hand results to each other
 * through TaskParameter values: one step writes a building id or a selector, and a later one reads
 * it. What a step changes on a service is not undone when the task ends; turning it back takes
 * another step with the opposite value.
 */
using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Selectors;
using Kavrel;

namespace Castellan.Game.Tutorial;

// Tutorial actions that call the game's services when their task starts, and end at once.

[TaskInfo("Analytics Service", "Log Event")]
public class AnalyticsLogEventAction : ActionTask
{
    public string EventName = string.Empty;

    protected override void OnExecute()
    {
        AnalyticsService.LogEvent(EventName);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Block action button on building")]
public class BlockActionButtonOnBuildingAction : ActionTask
{
    /// <summary>
    /// Names a kind of building, not one building on the map; the tasks that act on a single
    /// building take its string instance id instead.
    /// </summary>
    public BuildingId BuildingId;
    public BuildingActionType BuildingActionType;
    public bool Block;
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnExecute()
    {
        // Block is passed straight through, so the same task both sets and lifts the block. The
        // kind and the action type must match those of the earlier step for the lift to reach the
        // same button.
        _buildingSystem.BlockBuildingAction(BuildingId, BuildingActionType, Block);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Block rts camera action")]
public class BlockRTSCameraAction : ActionTask
{
    public bool Block;
    [Inject] private CameraController _cameraController;

    protected override void OnExecute()
    {
        // Ending the task does not release the camera: a graph that blocks it here needs a later
        // run with Block false.
        _cameraController.BlockRtsCameraPermanently(Block);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Camera follow GameObject")]
public class CameraFollowGameObjectAction : ActionTask
{
    public SceneObject? FollowGameObject;
    [Inject] private CameraController _cameraController;

    protected override void OnExecute()
    {
        // Without a target the service is not called at all, so the camera keeps whatever it was
        // following before this step.
        if (FollowGameObject == null) Log.Error($"{nameof(CameraFollowGameObjectAction)} has no object to follow");
        else _cameraController.FollowObject(FollowGameObject);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Camera follow group")]
public class CameraFollowGroupAction : ActionTask
{
    public TaskParameter<GroupController> FollowGroupController = new();
    [Inject] private CameraController _cameraController;

    protected override void OnExecute()
    {
        // The camera follows the group's first unit, not the group as a whole.
        var group = FollowGroupController.Value;
        // The order of the tests matters: the group must exist before its count is read, and the
        // count must be above zero before index 0 is read. A group with 0 units stops at the
        // second test and is logged; one with 3 units goes on to test the first of them.
        if (group == null || group.UnitController.Count == 0 || group.UnitController[0] == null)
            Log.Error($"{nameof(CameraFollowGroupAction)}: the group to follow has no unit");
        else
            _cameraController.FollowObject(group.UnitController[0].SceneObject);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Camera follow player in battles mode")]
public class CameraFollowPlayerInBattlesAction : ActionTask
{
    [Inject] private CameraController _cameraController;

    protected override void OnExecute()
    {
        _cameraController.FollowPlayer();
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Changes or init gamemode")]
public class ChangeBattleGridSizeAction : ActionTask
{
    public Vector2 GridSize;
    [Inject] private ParametersDef _parametersDef;

    protected override void OnExecute()
    {
        // Writes into the injected ParametersDef, so the new size is seen by whatever reads
        // GridSize from that object afterwards. The step itself rebuilds nothing, and must
        // therefore run before the code that is meant to use the size.
        _parametersDef.GridSize = GridSize;
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Clear player prefs")]
public class ClearPlayerPrefsAction : ActionTask
{
    protected override void OnExecute()
    {
        // the player's privacy answer is not the tutorial's to clear
        PrivacyConsent.WipeSettingsKeepingConsent();
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Close quest popup action")]
public class CloseQuestPopupAction : ActionTask
{
    [Inject] private IPopUpManager _popUpManager;

    protected override void OnExecute()
    {
        // The popup is picked by its mediator type alone; no reference from the step that opened
        // it is needed.
        _popUpManager.ClosePopUp<QuestsPopupMediator>();
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Wait for building upgrade")]
public class DeselectBuildingsAction : ActionTask
{
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnExecute()
    {
        _buildingSystem.DeselectAll();
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enable/Disable back button upgrade menu")]
public class DespawnBuildingAction : ActionTask
{
    /// <summary>The instance id of the building to remove.</summary>
    public TaskParameter<string> BuildingID = new();
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnExecute()
    {
        // Read once, so that the check, the log message and the removal all work on the same id.
        var id = BuildingID.Value;
        // The empty test comes first and keeps a missing id from reaching the lookup. An id that
        // was never written and an id whose building is already gone end in the same message, the
        // former with nothing between the quotes.
        if (string.IsNullOrEmpty(id) || _buildingSystem.GetBuilding(id) == null)
            Log.Error($"{nameof(DespawnBuildingAction)}: no building has the id '{id}'");
        else
            _buildingSystem.DestroyBuilding(id, true);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enable revive text on died groups")]
public class EnableReviveTextOnDiedGroupsAction : ActionTask
{
    [Inject] private GroupManager _groupManager;

    protected override void OnExecute()
    {
        _groupManager.EnableTapToNecromanceTextOnDiedGroups();
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enable/Disable back button upgrade menu")]
public class EnableRewardForKillingEnemiesAction : ActionTask
{
    public bool Enable;
    [Inject] private ParametersDef _parametersDef;

    protected override void OnExecute()
    {
        // Like the grid size, this is a lasting setting on the shared ParametersDef: rewards stay
        // switched as written here until another write.
        _parametersDef.EnableRewardForKillingEnemies = Enable;
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Remove all UI selectors")]
public class EnableTouchInputControllerAction : ActionTask
{
    public bool Enable;
    [Inject] private PickableController _pickableController;

    protected override void OnExecute()
    {
        _pickableController.EnableTouchInputController(Enable);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enable or disable movement of all units")]
public class MovementsOfAllUnitsEnablerAction : ActionTask
{
    public bool Enable;
    [Inject] private GroupManager _groupManager;

    protected override void OnExecute()
    {
        _groupManager.SetMoveStatusAllUnits(Enable);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enabling or disablung outline on units group")]
public class OutlineOnGroupEnablerAction : ActionTask
{
    public TaskParameter<GroupController> GroupForOutline = new();
    /// <summary>
    /// On by default, so a task left as created adds the outline; removing it takes a second task
    /// with the same group and this set to false.
    /// </summary>
    public bool Outline = true;
    [Inject] private GroupManager _groupManager;

    protected override void OnExecute()
    {
        var group = GroupForOutline.Value;
        // The group usually comes from another task's output, such as the one
        // WaitForEnemyNearbyAction writes, so it is null when that step has not run or found
        // anything yet.
        if (group == null) Log.Error($"{nameof(OutlineOnGroupEnablerAction)}: no group to outline");
        else _groupManager.OutlineUnits(group, Outline);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enabling or disabling player moving")]
public class PlayerMovingEnablerAction : ActionTask
{
    public bool Enable;
    [Inject] private PlayerController _playerController;

    protected override void OnExecute()
    {
        _playerController.EnableMoving(Enable);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Refresh building canvas on building")]
public class RefreshBuildingCanvasOnBuildingAction : ActionTask
{
    public BuildingId BuildingId;
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnExecute()
    {
        _buildingSystem.RefreshBuildingCanvas(BuildingId);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Remove all UI selectors")]
public class RemoveAllUISelectorsAction : ActionTask
{
    [Inject] private SelectorManager _selectorManager;

    protected override void OnExecute()
    {
        _selectorManager.RemoveAllUISelectors();
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Select building action button on Building")]
public class SelectActionButtonOnBuildingAction : ActionTask
{
    public BuildingId BuildingId;
    public BuildingActionType BuildingActionType;
    public bool Select;
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnExecute()
    {
        _buildingSystem.SelectBuildingAction(BuildingId, BuildingActionType, Select);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Select building on map")]
public class SelectBuildingOnMapAction : ActionTask
{
    public BuildingId BuildingId;
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnExecute()
    {
        _buildingSystem.SelectBuilding(BuildingId);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Block action button on building")]
public class SetRTSCameraPositionAction : ActionTask
{
    public Vector3 Position;
    [Inject] private CameraController _cameraController;

    protected override void OnExecute()
    {
        _cameraController.MoveRTSCameraToPosition(Position);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Block action button on building")]
public class SetRTSCameraSizeAction : ActionTask
{
    public float Size;
    public float Time;
    [Inject] private CameraController _cameraController;

    protected override void OnExecute()
    {
        // The task ends as soon as this call returns and does not wait for Time to pass. A step
        // that needs the final size has to allow for that time itself.
        _cameraController.SetRtsOrtographicSize(Size, Time);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Simulate building action")]
public class SimulateBuildingAction : ActionTask
{
    /// <summary>The instance id of the building.</summary>
    public TaskParameter<string> BuildingID = new();
    public BuildingActionType BuildingActionType;
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnExecute()
    {
        var id = BuildingID.Value;
        // A missing id gives null without a lookup, so both failures, no id and no building with
        // that id, meet in the one null test below.
        var building = string.IsNullOrEmpty(id) ? null : _buildingSystem.GetBuilding(id);
        if (building == null) Log.Error($"{nameof(SimulateBuildingAction)}: no building has the id '{id}'");
        else building.InvokeAction(BuildingActionType);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Spawn broken walls")]
public class SpawnBrokenWallsAction : ActionTask
{
    /// <summary>Seconds (real time) before the new walls' upgrade is invoked.</summary>
    public const float UpgradeDelay = 0.2f;

    /// <summary>Written: the instance id of the spawned walls.</summary>
    public TaskParameter<string> WallsID = new();
    [Inject] private StartCityLayout _startCityLayout;

    protected override void OnExecute()
    {
        // Returns the controller of the new walls, or null when they were not placed; the id and
        // the delayed upgrade both depend on it, so null leaves early and WallsID keeps its old
        // value.
        var walls = _startCityLayout.SpawnBrokenWalls();
        if (walls == null)
        {
            Log.Error($"{nameof(SpawnBrokenWallsAction)}: the broken walls could not be placed");
            EndAction();
            return;
        }
        // Must be written before EndAction, since the steps that follow may read it at once.
        // Sharing this parameter with SimulateBuildingAction or DespawnBuildingAction points them
        // at these very walls.
        WallsID.Value = walls.GetId();
        // Runs on the CoroutineManager rather than in this task, which ends on the next line. The
        // graph is therefore about 0.2 seconds ahead of the upgrade, and a following step cannot
        // count on it having been invoked.
        CoroutineManager.Instance.RunCoroutine(UpgradeLater(walls));
        EndAction();
    }

    /// <summary>Waits, then invokes the walls' upgrade; holds the controller itself, not its id.</summary>
    internal static IEnumerator UpgradeLater(IBuildingController walls)
    {
        yield return new WaitRealSeconds(UpgradeDelay);
        walls.InvokeAction(BuildingActionType.Upgrade);
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enable/Disable back button upgrade menu")]
public class SpawnBuildingAtFreePosAction : ActionTask
{
    public BuildingId BuildingId;
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnExecute()
    {
        _buildingSystem.SpawnBuildingAtFreePos(BuildingId);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Spawn city layout")]
public class SpawnCityLayoutAction : ActionTask
{
    public bool SpawnLayout;
    public bool SpawnProps;
    [Inject] private StartCityLayout _startCityLayout;

    protected override void OnExecute()
    {
        // Each part is spawned only when asked for and not yet marked as spawned, which lets a
        // repeated step pass without a second copy. With both flags set and the buildings already
        // standing, this line does nothing and the next still spawns the props. The layout goes
        // first when both are due.
        if (SpawnLayout && !_startCityLayout.BuildingLayoutSpawned) _startCityLayout.SpawnCityLayout();
        if (SpawnProps && !_startCityLayout.PropsSpawned) _startCityLayout.SpawnProps();
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Spawn on map selector")]
public class SpawnOnMapSelectorAction : ActionTask
{
    /// <summary>Written: the hint component of the clone.</summary>
    public TaskParameter<OnMapSelector> SpawnedOnMapSelector = new();
    /// <summary>The template to clone.</summary>
    public TaskParameter<SceneObject> OnMapSelectorPrefab = new();
    public Vector3 SpawnPosition;
    public bool EnableHint;
    public string HintText = string.Empty;

    protected override void OnExecute()
    {
        var prefab = OnMapSelectorPrefab.Value;
        if (prefab == null)
        {
            Log.Error($"{nameof(SpawnOnMapSelectorAction)} has no template to clone");
            EndAction();
            return;
        }
        var clone = EngineObject.Instantiate(prefab, SpawnPosition);
        // Clears any rotation the clone took from its template, so the selector stands the same
        // way whichever prefab is used.
        clone.Transform.Rotation = 0f;
        var selector = clone.GetComponent<OnMapSelector>();
        // Stored before the null test on purpose of order: when the template lacks the component,
        // the parameter becomes null and later steps do not pick up the selector of an earlier
        // run.
        SpawnedOnMapSelector.Value = selector;
        if (selector == null) Log.Error($"{nameof(SpawnOnMapSelectorAction)}: the template '{prefab.Name}' has no {nameof(OnMapSelector)}");
        else selector.EnableHint(EnableHint, HintText);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Start or stop spawn groups")]
public class StartStopSpawnGroupsAction : ActionTask
{
    /// <summary>
    /// Works the other way round from the Enable fields of the neighbouring tasks: true halts the
    /// spawning of groups, false lets it go on.
    /// </summary>
    public bool Stop;
    [Inject] private GroupManager _groupManager;

    protected override void OnExecute()
    {
        _groupManager.StopSpawnGroups(Stop);
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Set the state a restarted battle enters")]
public class SetBattleRestartStateAction : ActionTask
{
    /// <summary>The state of this graph that a restarted battle enters; empty: a restart leaves the graph where it is.</summary>
    public string StateName = string.Empty;
    [Inject] private FSMInjector _fsmInjector;

    protected override void OnExecute()
    {
        // Checks the name now, while the graph is at hand, rather than when a battle restarts. A
        // name the graph lacks, or a task without a graph, is logged and leaves the earlier
        // restart state in force. An empty name skips the lookup and is stored, which clears an
        // earlier choice.
        if (StateName.Length > 0 && Graph?.GetState(StateName) == null)
            Log.Error($"{nameof(SetBattleRestartStateAction)}: graph '{Graph?.Name}' has no state '{StateName}'");
        else
            _fsmInjector.BattleRestartState = StateName;
        EndAction();
    }
}
