using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using CurrencieReward = Castellan.Game.Tasks.TaskModule.CurrencieReward;
using Castellan.Game.Selectors;
using Castellan.Game.Tasks.TaskModule;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tasks;

/// <summary>The texts, targets and rewards of one scripted battle task, from "defs/tasks/BattleTasks.json".</summary>
public class BattleTaskDef
{
    public int ID;
    public string Label = "";
    public string Description = "";
    public int Target;
    public CurrencieReward[] Rewards = Array.Empty<CurrencieReward>();
}

/// <summary>
/// Builds the two scripted battle tasks on the task tracker: slay the remaining enemy units (a counter of
/// living enemies that must fall to the target) and grow the army (the player's unit count that must reach it).
/// Each task's listeners and counter live from its builder until its completion.
/// </summary>
public class TaskListHolder : IStartable, IDestroyable
{
    public const string DefsPath = "defs/tasks/BattleTasks.json";
    public const string SlayRemainingUnits = "SlayRemainingUnits";
    public const string GrowArmy = "GrowArmy";

    [Inject] public TaskManager _taskManager;
    [Inject] public GroupController _playerGroupController;
    [Inject] public GroupManager _groupManager;
    [Inject] public IEventDispatcher _eventDispatcher;

    private TrackableInt? _playerUnitsCount;
    private TrackableInt? _enemiesCount;
    private Dictionary<string, BattleTaskDef>? _defs;

    public TrackableInt? PlayerUnitsCount => _playerUnitsCount;
    public TrackableInt? EnemiesCount => _enemiesCount;

    [PostConstruct]
    public void PostConstruct() { }

    public void Start() { }

    public void OnDestroy() { }

    /// <summary>Adds the task to slay the remaining enemy units; returns none.</summary>
    public StepData? AddSlayRemainingUnitsTask(StepData? completed, StepData? collected)
    {
        var def = Def(SlayRemainingUnits);
        if (def == null) return null;
        var listening = new Subscriptions();
        listening.Listen<EnemyUnitDiedEvent>(_eventDispatcher, OnEnemyUnitDied);
        _enemiesCount = new TrackableInt(_groupManager.GetEnemyUnitsCountImmidiately());
        var task = new GameTask(def.ID, typeof(TrackableInt), GameTaskType.Main, _enemiesCount, def.Target, def.Label,
            def.Description, new TaskReward(def.Rewards), new SelectAction(SelectActionType.FindNearbyEnemyGroup),
            new TrackableIntAdditionalData(DisplayVarType.Single,
                VarComparsionType.Smaller));
        Log.Info(task.Description);
        task.OnCompleted = _ =>
        {
            listening.DisposeAll();
            _enemiesCount = null;
            completed?.EndAction?.Invoke();
        };
        task.OnCollected = _ => collected?.EndAction?.Invoke();
        _taskManager.AddTask(task);
        return null;
    }

    /// <summary>Adds the task to grow the player's army; returns a new, empty step record.</summary>
    public StepData AddGrowArmyTask(StepData? completed, StepData? collected)
    {
        var def = Def(GrowArmy);
        if (def == null) return new StepData();
        var listening = new Subscriptions();
        listening.Listen<PlayerUnitDiedEvent>(_eventDispatcher, OnPlayerUnitDied);
        listening.Listen<PlayerUnitReviedEvent>(_eventDispatcher, OnPlayerUnitRevived);
        _playerUnitsCount = new TrackableInt(_playerGroupController.UnitController.Count);
        var task = new GameTask(def.ID, typeof(TrackableInt), GameTaskType.Main, _playerUnitsCount, def.Target, def.Label,
            def.Description, new TaskReward(def.Rewards), new SelectAction(SelectActionType.FindWeakNearbyEnemyGroup), null);
        task.OnCompleted = _ =>
        {
            listening.DisposeAll();
            _playerUnitsCount = null;
            completed?.EndAction?.Invoke();
        };
        task.OnCollected = _ => collected?.EndAction?.Invoke();
        _taskManager.AddTask(task);
        return new StepData();
    }

    private void OnPlayerUnitDied(PlayerUnitDiedEvent e) => RefreshPlayerUnitsCount();

    private void OnPlayerUnitRevived(PlayerUnitReviedEvent e) => RefreshPlayerUnitsCount();

    private void RefreshPlayerUnitsCount()
    {
        if (_playerUnitsCount != null) _playerUnitsCount.Value = _playerGroupController.UnitController.Count;
    }

    // The count is produced at once, so the continuation runs inside the event's dispatch.
    private async void OnEnemyUnitDied(EnemyUnitDiedEvent e)
    {
        var count = await _groupManager.GetEnemyUnitsCount();
        if (_enemiesCount != null) _enemiesCount.Value = count;
    }

    private BattleTaskDef? Def(string name)
    {
        _defs ??= Content.LoadJson<Dictionary<string, BattleTaskDef>>(DefsPath) ?? new();
        if (_defs.TryGetValue(name, out var def)) return def;
        Log.Error($"TaskListHolder: no task {name} in {DefsPath}");
        return null;
    }
}
