using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Quests.QuestModule;
using Kavrel;

namespace Castellan.Game.Tutorial;

// Tutorial actions that hold the graph in a state until the player has done what the tutorial asked.
// None of them lets go of what it attached to when the graph leaves its state early: an event wait stays
// subscribed until its next matching event, which then ends nothing.

/// <summary>
/// An event wait: listens from its start (an event raised before does not count); on the first event that
/// <see cref="Matches"/>, it stops listening and ends.
/// </summary>
public abstract class EventWaitAction<TEvent> : ActionTask where TEvent : AbstractEvent
{
    [Inject] protected IEventDispatcher _eventDispatcher;

    protected override void OnExecute() => Subscriptions.Listen<TEvent>(_eventDispatcher, OnEvent);

    protected abstract bool Matches(TEvent e);

    private void OnEvent(TEvent e)
    {
        if (Matches(e)) EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Wait for builder unit get building")]
public class WaitForBuilderUnitGetBuildingAction : EventWaitAction<BuilderUnitGetBuildingEvent>
{
    public BuildingId BuildingId;
    protected override bool Matches(BuilderUnitGetBuildingEvent e) => e.BuildingId == BuildingId;
}

[TaskInfo(TutorialActionInfo.Category, "Wait for collecting resources from props")]
public class WaitForCollectingResourcesFromPropsAction : EventWaitAction<PropsFullCollectedEvent>
{
    public BuildingId PropsID;
    protected override bool Matches(PropsFullCollectedEvent e) => e.BuildingId == PropsID;
}

[TaskInfo(TutorialActionInfo.Category, "Wait for collecting resources in the city")]
public class WaitForCollectingResourcesInCityAction : EventWaitAction<CollectedResourcesInCityEvent>
{
    public BuildingId BuildingId;
    public CurrencyType CurrencyType;
    public long RequiredCollectedAmount;
    // The running sum; kept across runs of the same task.
    private long _collectedAmount;

    public long CollectedAmount => _collectedAmount;

    protected override bool Matches(CollectedResourcesInCityEvent e)
    {
        if (e.BuildingId != BuildingId || e.CurrencyType != CurrencyType) return false;
        _collectedAmount += e.CollectedAmount;
        return _collectedAmount >= RequiredCollectedAmount;
    }
}

[TaskInfo(TutorialActionInfo.Category, "Camera follow player in battles mode")]
public class WaitForEnemyGroupDiedAction : EventWaitAction<EnemyGroupDied>
{
    /// <summary>Written: the group that fell, which need not be the one the player was sent against.</summary>
    public TaskParameter<GroupController> DiedEnemyGroup = new();

    protected override bool Matches(EnemyGroupDied e)
    {
        DiedEnemyGroup.Value = e.GroupController;
        return true;
    }
}

[TaskInfo(TutorialActionInfo.Category, "Select building action button on Building")]
public class WaitForFreeSpeedUpBuildingAction : EventWaitAction<UseFreeSpeedUpEvent>
{
    public BuildingId BuildingId;
    protected override bool Matches(UseFreeSpeedUpEvent e) => e.BuildingId == BuildingId;
}

[TaskInfo(TutorialActionInfo.Category, "Wait for lack of resources event")]
public class WaitForLackOfResourcesEventAction : EventWaitAction<LackOfResourcesForUpgradeEvent>
{
    protected override bool Matches(LackOfResourcesForUpgradeEvent e) => true;
}

[TaskInfo(TutorialActionInfo.Category, "Wait for opening speed up popup action")]
public class WaitForOpeningSpeedUpPopupAction : EventWaitAction<OpeningSpeedUpPopupEvent>
{
    [Inject] private IPopUpManager _popUpManager;

    // A popup that is open already is what the wait is for.
    protected override void OnExecute()
    {
        if (TutorialPopups.IsOpen<TimeBoostPopupMediator>(_popUpManager)) EndAction();
        else base.OnExecute();
    }

    protected override bool Matches(OpeningSpeedUpPopupEvent e) => true;
}

[TaskInfo(TutorialActionInfo.Category, "Wait for player units revived")]
public class WaitForPlayerUnitRevivedAction : EventWaitAction<PlayerUnitReviedEvent>
{
    protected override bool Matches(PlayerUnitReviedEvent e) => true;
}

[TaskInfo(TutorialActionInfo.Category, "Wait for props full collected")]
public class WaitForPropsFullCollectedAction : EventWaitAction<PropsFullCollectedEvent>
{
    protected override bool Matches(PropsFullCollectedEvent e) => true;
}

[TaskInfo(TutorialActionInfo.Category, "Wait for props start collecting")]
public class WaitForPropsStartCollectingAction : EventWaitAction<StartCollectingPropEvent>
{
    public BuildingId BuildingId;
    protected override bool Matches(StartCollectingPropEvent e) => e.BuildingId == BuildingId;
}

[TaskInfo(TutorialActionInfo.Category, "Simulate building action")]
public class WaitForRepairButtonClickedAction : EventWaitAction<RepairButtonClickedInUpgradeEvent>
{
    protected override bool Matches(RepairButtonClickedInUpgradeEvent e) => true;
}

[TaskInfo(TutorialActionInfo.Category, "Wait for speed up building")]
public class WaitForSpeedUpBuildingAction : EventWaitAction<SpendSpeedUpEvent>
{
    public SpeedUpType SpeedUpType;
    public SpeedUpId SpeedUpId;
    protected override bool Matches(SpendSpeedUpEvent e) => e.SpeedUpType == SpeedUpType && e.SpeedUpId == SpeedUpId;
}

[TaskInfo(TutorialActionInfo.Category, "Wait for building upgrade")]
public class WaitForUpgradeStartingAction : EventWaitAction<StartUpgradeBuildingEvent>
{
    public BuildingId BuildingId;
    protected override bool Matches(StartUpgradeBuildingEvent e) => e.BuildingId == BuildingId;
}

[TaskInfo(TutorialActionInfo.Category, "Waiting when player kill all enemies")]
public class WaitForKillingAllEnemiesAction : ActionTask
{
    [Inject] private IEventDispatcher _eventDispatcher;
    [Inject] private GroupManager _groupManager;
    private int _enemiesCount;

    // A field that is clear already is what the wait is for.
    protected override void OnExecute()
    {
        if (_groupManager.GetEnemyUnitsCountImmidiately() <= 0)
        {
            _enemiesCount = 0;
            EndAction();
            return;
        }
        Subscriptions.Listen<EnemyUnitDiedEvent>(_eventDispatcher, OnEnemyUnitDied);
    }

    private async void OnEnemyUnitDied(EnemyUnitDiedEvent e)
    {
        try
        {
            // The count comes back already complete: this goes on at once, inside the dispatch.
            _enemiesCount = await _groupManager.GetEnemyUnitsCount();
            if (_enemiesCount > 0) return;
            EndAction();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}

[TaskInfo(TutorialActionInfo.Category, "Waiting when player moves the joystick")]
public class WaitForJoystickMovingAction : ActionTask
{
    /// <summary>Whether only a push off the middle counts. A release reports a zero move too, and a restarted battle
    /// lets the stick go as it begins: a step entered then waits for the player's own push.</summary>
    public bool PushOnly;

    protected override void OnExecute() => Subscriptions.Join(() => ref ControlEvents.JoystickMoveEvent, OnJoystickMoved);

    private void OnJoystickMoved(Vector2 direction)
    {
        if (!PushOnly || direction != Vector2.Zero) EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Wait for player units revived")]
public class WaitForQuestCompleteAction : ActionTask
{
    public Quest? Quest;

    protected override void OnExecute()
    {
        if (Quest == null)
        {
            // A fault of the graph data: the state waits for nothing and stays.
            Log.Error($"{nameof(WaitForQuestCompleteAction)} has no quest to wait for");
            return;
        }
        // A quest completed already (its completion announced before the step) is what the wait is for.
        if (Quest.IsCompleted)
        {
            EndAction();
            return;
        }
        var quest = Quest;
        Subscriptions.Join(() => ref quest.OnQuestCompleted, OnQuestCompleted);
    }

    private void OnQuestCompleted(Quest quest) => EndAction();
}

[TaskInfo(TutorialActionInfo.Category, "Wait for click on collider button gameobject")]
public class WaitForClickOnColliderButtonGameObjectAction : ActionTask
{
    public TaskParameter<SceneObject> ButtonGameObject = new();

    protected override void OnExecute()
    {
        var button = ButtonGameObject.Value?.GetComponent<ColliderButton>();
        if (button == null)
        {
            // A fault of the graph data: the state waits for nothing and stays.
            Log.Error($"{nameof(WaitForClickOnColliderButtonGameObjectAction)}: '{ButtonGameObject.Value?.Name}' has no {nameof(ColliderButton)}");
            return;
        }
        Subscriptions.Join(() => ref button.OnClick, OnClick);
    }

    private void OnClick(ColliderButton button) => EndAction();
}

[TaskInfo(TutorialActionInfo.Category, "Show restore kingdom popup")]
public class ShowRestoreKingdomPopupAction : ActionTask
{
    [Inject] private IPopUpManager _popUpManager;
    private RestoreKingdomPopupMediator? _restoreKingdomPopupMediator;

    protected override void OnExecute()
    {
        _restoreKingdomPopupMediator = _popUpManager.ShowPopUp<RestoreKingdomPopupMediator>(string.Empty, null);
        if (_restoreKingdomPopupMediator == null)
        {
            // A fault of the scene data: logged by the interface; the state waits for nothing and stays.
            Log.Error($"{nameof(ShowRestoreKingdomPopupAction)}: the restore kingdom popup did not open");
            return;
        }
        var popup = _restoreKingdomPopupMediator;
        Subscriptions.Join(() => ref popup.OnRestoreKingdomButtonClicked, OnRestoreKingdomButtonClicked);
    }

    // The popup closes itself after calling back.
    private void OnRestoreKingdomButtonClicked() => EndAction();
}

[TaskInfo(TutorialActionInfo.Category, "Wait for building finishing building")]
public class WaitForBuildingFinishingAction : ActionTask
{
    public BuildingId BuildingId;
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnUpdate()
    {
        if (_buildingSystem.IsRequirementMet(BuildingId, 1)) EndAction();
    }
}

/// <summary>
/// Ends once a building of the kind stands on the map accepted: no longer waiting for its tick or cross. A
/// building accepted before the step began (a restart during its construction) ends it at once.
/// </summary>
[TaskInfo(TutorialActionInfo.Category, "Wait for building accepted")]
public class WaitForBuildingAcceptedAction : ActionTask
{
    public BuildingId BuildingId;
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnUpdate()
    {
        if (_buildingSystem.AnyBuilding(BuildingId, static b => b.GetState() != BuildingControllerState.Prebuilding)) EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Wait for building on map")]
public class WaitForBuildingOnMapAction : ActionTask
{
    public BuildingId BuildingId;
    [Inject] private BuildingSystem _buildingSystem;

    protected override void OnUpdate()
    {
        if (_buildingSystem.GetBuildingCount(BuildingId) > 0) EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Waiting for nearby enemy")]
public class WaitForEnemyNearbyAction : ActionTask
{
    /// <summary>Seconds (real time) between two looks for a nearby group.</summary>
    public const float RetrySeconds = 0.5f;

    public float PauseBeforeFinding = 1f;
    public float DistanceToNearbyEnemiesGroup = 1.75f;
    /// <summary>Written: the group found.</summary>
    public TaskParameter<GroupController> NearbyEnemyGroup = new();
    [Inject] private GroupManager _groupManager;
    [Inject] private GroupController _playerGroupController;

    protected override void OnExecute() => CoroutineManager.Instance.RunCoroutine(FindingOfNearbyEnemies());

    private IEnumerator FindingOfNearbyEnemies()
    {
        // Remembered once: the count is not refreshed while the search goes on.
        var playerUnits = _playerGroupController.UnitController.Count;
        yield return new WaitRealSeconds(PauseBeforeFinding);
        while (true)
        {
            var group = _groupManager.GetNearestGroupToPlayer();
            if (group != null
                && Vector2.Distance(group.AverageVector, _playerGroupController.AverageVector) < DistanceToNearbyEnemiesGroup
                && group.UnitController.Count <= playerUnits)
            {
                NearbyEnemyGroup.Value = group;
                EndAction();
                yield break;
            }
            yield return new WaitRealSeconds(RetrySeconds);
        }
    }
}
