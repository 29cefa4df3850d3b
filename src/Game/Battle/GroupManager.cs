using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Battle;

/// <summary>
/// Runs a battle: keeps the registry of enemy groups and their wander points, spawns groups around the player's
/// group, wanders them across the field, reports when no enemy is left, and resets everything when the battle
/// stops. Also freezes and releases every unit on pause, confirmations and user blocks, and answers the
/// nearest-group queries.
///
/// The four timed loops of a battle run on components of their own beside it, started in this order and stopped
/// with the battle: <see cref="BigDefenderLoop"/> (when the big defender is on), <see cref="DifficultyLoop"/>,
/// <see cref="SandboxGroupLoop"/> (new enemy groups) and <see cref="StragglerLoop"/>. Their handles are kept here.
/// </summary>
public class GroupManager : Component
{
    public bool _spawnBigDefender;
    public GroupDef? _bigDefenderGroup;
    public List<GroupDef> _allGroupDefs = new();
    [NonSerialized] public int _currentGroupID;
    public GroupDef? _playerStartGroupDef;
    [NonSerialized] public List<GroupController> _groupControllers = new();
    [NonSerialized] public List<Vector2> _groupPoints = new();
    [NonSerialized] public Transform _playerGroupTransform;
    [NonSerialized] public bool _startBigDefenderKilled;
    [NonSerialized] public bool _firstBigDefenderSpawned;
    [NonSerialized] public Vector2 _bigDefenderExtraVector = new(-8f, -8f);
    [NonSerialized] public bool _stopSpawnGroups;

    /// <summary>Timings and ranges of the battle (template data from content).</summary>
    public BattleTemplateData _settings = new();

    [Inject] public UnitPool _unitPool;
    [Inject] public GroupPool _groupPool;
    [Inject] public ParametersDef _parametresDef;
    [Inject] public IEventDispatcher _eventDispatcher;
    [Inject] public GroupController _playerGroupController;

    [NonSerialized] public Routine? _spawnBigDefenderIEnum;
    [NonSerialized] public Routine? _upgradeCurrentGroupIEnum;
    [NonSerialized] public Routine? _spawnSandboxGroupIEnum;
    [NonSerialized] public Routine? _controlDistantIEnum;
    [NonSerialized] public List<UnitController> _usedUnits = new();
    [NonSerialized] public List<GroupController> _usedGroups = new();

    [NonSerialized] private bool _battleRunning;
    [NonSerialized] private bool _wired;
    [NonSerialized] private Action? _updateGroups;

    /// <summary>Whether a battle runs (from its start event to its stop event).</summary>
    public bool IsBattleRunning => _battleRunning;

    /// <summary>Applies the template data loaded from content.</summary>
    public void Configure(BattleDefinitions defs)
    {
        _settings = defs.Battle;
        _spawnBigDefender = defs.Battle.spawnBigDefender;
        _bigDefenderGroup = defs.GetGroup(defs.Battle.bigDefenderGroup);
        _playerStartGroupDef = defs.GetGroup(defs.Battle.playerStartGroupDef);
        _allGroupDefs = new List<GroupDef>();
        foreach (var name in defs.Battle.allGroupDefs)
        {
            var def = defs.GetGroup(name);
            if (def != null) _allGroupDefs.Add(def);
        }
        var v = defs.Battle.bigDefenderExtraVector;
        if (v.Length >= 2) _bigDefenderExtraVector = new Vector2(v[0], v[1]);
    }

    // ---- wiring ----

    [PostConstruct]
    public void Wire()
    {
        if (_wired) return;
        _wired = true;
        _playerGroupTransform = _playerGroupController.Transform;
        Subscriptions.Listen<BattleStartedEvent>(_eventDispatcher, OnBattleStarted);
        Subscriptions.Listen<BattleStoppedEvent>(_eventDispatcher, OnBattleStopped);
        Subscriptions.Listen<BattleRestartEvent>(_eventDispatcher, OnBattleRestart);
        Subscriptions.Listen<JoystickMovingStartedEvent>(_eventDispatcher, OnJoystickMovingStarted);
        Subscriptions.Listen<GamePausedEvent>(_eventDispatcher, OnGamePaused);
        Subscriptions.Listen<GameUnpausedEvent>(_eventDispatcher, OnGameUnpaused);
        Subscriptions.Listen<OpenConfirmationRequestEvent>(_eventDispatcher, OnOpenConfirmation);
        Subscriptions.Listen<CloseConfirmationRequestEvent>(_eventDispatcher, OnCloseConfirmation);
        Subscriptions.Listen<BlockUserDoingsEvent>(_eventDispatcher, OnBlockUserDoings);
        Subscriptions.Listen<EnemyUnitDiedEvent>(_eventDispatcher, OnEnemyUnitDied);
    }

    protected override void Start() => Subscriptions.Join(() => ref PickupDiedGroup.s_getDiedUnits, PlayerGetDiedUnits);

    protected override void OnDestroy()
    {
        // The loops run on components of their own, which outlive this one.
        StopLoops();
        if (!_wired || _eventDispatcher == null) return;
        if (_updateGroups != null) Updater.Live?.RemoveUpdateFrameAction(_updateGroups);
        _wired = false;
    }

    // ---- event handlers ----

    private void OnBattleStarted(BattleStartedEvent e) => OnBattleStarted();

    private void OnBattleStarted()
    {
        // A second start without a stop would leak the running routines and register the per-frame
        // movement twice: the running battle goes on.
        if (_battleRunning)
        {
            Log.Warning("GroupManager: a battle is already running; the second start is ignored.");
            return;
        }
        _battleRunning = true;
        StartBattle(_spawnBigDefender);
        _updateGroups ??= UpdateGroups;
        Updater.Instance.EveryUpdateFrame(_updateGroups);
    }

    private void OnBattleStopped(BattleStoppedEvent e) => OnBattleStopped();

    private void OnBattleStopped()
    {
        if (_updateGroups != null && !Updater.applicationIsQuitting)
            Updater.Instance.RemoveUpdateFrameAction(_updateGroups);
        StopLoops();
        ResetBattle();
        _battleRunning = false;
    }

    private void OnBattleRestart(BattleRestartEvent e)
    {
        OnBattleStopped();
        OnBattleStarted();
    }

    private void OnJoystickMovingStarted(JoystickMovingStartedEvent e) => SetMoveStatusAllUnits(true);
    private void OnGamePaused(GamePausedEvent e) => SetMoveStatusAllUnits(false);
    private void OnGameUnpaused(GameUnpausedEvent e) { if (!GameState.s_blockUser) SetMoveStatusAllUnits(true); }
    private void OnOpenConfirmation(OpenConfirmationRequestEvent e) => SetMoveStatusAllUnits(false);
    private void OnCloseConfirmation(CloseConfirmationRequestEvent e) { if (!GameState.s_blockUser) SetMoveStatusAllUnits(true); }
    private void OnBlockUserDoings(BlockUserDoingsEvent e) => SetMoveStatusAllUnits(!e.Block);
    private void OnEnemyUnitDied(EnemyUnitDiedEvent e) => CheckAllEnemiesGroupDied();

    // ---- public operations ----

    public void SetMoveStatusAllUnits(bool move)
    {
        _playerGroupController.SetMoveStatusAllUnits(move);
        foreach (var group in _groupControllers.ToArray())
            group.SetMoveStatusAllUnits(move);
    }

    public void StopSpawnGroups(bool stop) => _stopSpawnGroups = stop;

    // ---- battle ----

    public void StartBattle(bool spawnBigDefender)
    {
        _currentGroupID = 0;
        var grid = _parametresDef.GridSize;
        float inset = _settings.bigDefenderCornerInset;
        _bigDefenderExtraVector = new Vector2(-grid.X / 2f + inset, -grid.Y / 2f + inset);
        _startBigDefenderKilled = false;
        _firstBigDefenderSpawned = false;

        if (_playerGroupController.UnitController.Count == 0)
        {
            if (_playerStartGroupDef != null)
                SpawnUnits(_playerStartGroupDef, _playerGroupController);
            else
                Log.Error("GroupManager: no player start group definition.");
            _playerGroupController.SetMoveStatusAllUnits(false);
        }

        if (spawnBigDefender)
            _spawnBigDefenderIEnum = Loop<BigDefenderLoop>().Run(this);
        _upgradeCurrentGroupIEnum = Loop<DifficultyLoop>().Run(this);
        _spawnSandboxGroupIEnum = Loop<SandboxGroupLoop>().Run(this);
        _controlDistantIEnum = Loop<StragglerLoop>().Run(this);
        CheckAllEnemiesGroupDied();
    }

    // Each timed loop is a component of its own beside the manager, added at the first battle and reused.
    private T Loop<T>() where T : BattleLoop, new()
    {
        var loop = GetComponent<T>();
        return loop != null ? loop : SceneObject.AddComponent<T>();
    }

    private void StopLoops()
    {
        StopRoutine(_spawnBigDefenderIEnum); _spawnBigDefenderIEnum = null;
        StopRoutine(_upgradeCurrentGroupIEnum); _upgradeCurrentGroupIEnum = null;
        StopRoutine(_spawnSandboxGroupIEnum); _spawnSandboxGroupIEnum = null;
        StopRoutine(_controlDistantIEnum); _controlDistantIEnum = null;
    }

    internal static bool PausedOrBlocked => GameState.s_isPause || GameState.s_blockUser;

    /// <summary>The number of enemy groups that have not fallen.</summary>
    public int CountAliveGroups()
    {
        int n = 0;
        foreach (var g in _groupControllers)
            if (!g.IsGroupDied) n++;
        return n;
    }

    /// <summary>Takes a group from the pool and places it on a free spot around the player's group.</summary>
    public GroupController SpawnGroupController()
    {
        var group = _groupPool.GetGroup();
        group.ResetGroup();

        var player = _playerGroupTransform.Position;
        var candidate = Vector2.Zero;
        int attempts = Math.Max(1, _settings.freePositionAttempts);
        for (int i = 0; i < attempts; i++)
        {
            float a = GameRandom.Range(_settings.spawnDistanceX[0], _settings.spawnDistanceX[1]);
            float b = GameRandom.Range(_settings.spawnDistanceY[0], _settings.spawnDistanceY[1]);
            candidate = new Vector2(player.X + RandomWWithoutZero() * a, player.Y + RandomWWithoutZero() * b);
            if (Physics2D.OverlapCircle(candidate, _parametresDef.GroupColliderCheckerRadius) == null)
                break;
            // After the last attempt the group takes the last candidate even though it is taken.
        }
        group.Transform.Position = new Vector3(candidate.X, candidate.Y, player.Z);

        _groupControllers.Add(group);
        _groupPoints.Add(RandomFieldPoint());
        _usedGroups.Add(group);
        return group;
    }

    private static int RandomWWithoutZero()
    {
        int v;
        do v = GameRandom.Range(-1, 2); while (v == 0);
        return v;
    }

    private Vector2 RandomFieldPoint()
    {
        var u = GameRandom.InsideUnitCircle;
        var grid = _parametresDef.GridSize;
        return new Vector2(u.X * grid.X / 2f, u.Y * grid.Y / 2f);
    }

    /// <summary>Spawns the composition <paramref name="def"/> into <paramref name="group"/>.</summary>
    public void SpawnUnits(GroupDef def, GroupController group)
    {
        int skip = def.IgnoreID.Length > 0 ? GameRandom.Range(def.IgnoreID[0], def.IgnoreID[1] + 1) : 0;
        var gp = group.Transform.Position;
        for (int i = 0; i < def.UnitGroup.Count; i++)
        {
            if (i == skip && def.Ignore) continue;
            int count = GameRandom.Range(def.MinValueSpawn[i], def.MaxValueSpawn[i] + 1);
            for (int k = 0; k < count; k++)
            {
                var unit = _unitPool.GetUnit();
                group.UnitController.Add(unit);
                var offset = GameRandom.InsideUnitCircle * 0.5f;
                unit.Transform.Position = new Vector3(gp.X + offset.X, gp.Y + offset.Y, gp.Z);
                unit.Unit = def.UnitGroup[i];
                unit.GroupController = group;
                unit.SetSettings();
                _usedUnits.Add(unit);
            }
        }
    }

    private void UpdateGroups()
    {
        if (!PausedOrBlocked)
            MoveGroups();
    }

    public void MoveGroups()
    {
        var grid = _parametresDef.GridSize;
        for (int i = 0; i < _groupControllers.Count; i++)
        {
            var group = _groupControllers[i];
            if (group.IsGroupDied) continue;
            var pos = group.Transform.Position;
            if (group.IsGroupAttacking)
            {
                _groupPoints[i] = group.AverageVector;
            }
            else if (Vector2.DistanceSquared(_groupPoints[i], new Vector2(pos.X, pos.Y)) < _settings.wanderArrivalSquaredDistance)
            {
                if (i == 0 && !_startBigDefenderKilled && _spawnBigDefender)
                    _groupPoints[i] = _bigDefenderExtraVector + _settings.bigDefenderWanderRadius * GameRandom.InsideUnitCircle;
                else
                    _groupPoints[i] = RandomFieldPoint();
            }
            var point = _groupPoints[i];
            group.Transform.Position = MoveTowards(pos, new Vector3(point.X, point.Y, 0f), Time.DeltaTime * _settings.groupWanderSpeed);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }

    internal void RemoveEnemyGroup(GroupController group)
    {
        int index = _groupControllers.IndexOf(group);
        if (index < 0) return;
        _groupPoints.RemoveAt(index);
        _groupControllers.RemoveAt(index);
    }

    public void CheckAllEnemiesGroupDied()
    {
        if (GetEnemyUnitsCountImmidiately() == 0)
            _eventDispatcher.DispatchEvent(new AllEnemiesDiedEvent());
    }

    public void ResetBattle()
    {
        _currentGroupID = 0;
        foreach (var unit in _usedUnits.ToArray())
            if (EngineObject.Alive(unit)) unit.DisableUnit();
        foreach (var group in _usedGroups.ToArray())
        {
            if (!EngineObject.Alive(group)) continue;
            group.ResetGroup();
            group.SceneObject.SetActive(false);
        }
        _usedUnits.Clear();
        _usedGroups.Clear();
        _groupControllers.Clear();
        _groupPoints.Clear();
    }

    // ---- raising fallen groups ----

    /// <summary>Raises the fallen units of <paramref name="group"/> into the player's group.</summary>
    public void PlayerGetDiedUnits(GroupController group)
    {
        foreach (var unit in group.UnitController.ToArray())
        {
            _playerGroupController.UnitController.Add(unit);
            unit.GroupController = _playerGroupController;
            unit.Revive();
        }
        int index = _groupControllers.IndexOf(group);
        if (index == 0 && _spawnBigDefender)
            _startBigDefenderKilled = true;
        RemoveEnemyGroup(group);
        group.SceneObject.SetActive(false);
        _eventDispatcher.DispatchEvent(new PlayerUnitReviedEvent());
    }

    /// <summary>Shows the revive text again on every fallen enemy group.</summary>
    public void EnableTapToNecromanceTextOnDiedGroups()
    {
        foreach (var group in _groupControllers.ToArray())
            if (group.IsGroupDied)
                group.EnableReviveText(true);
    }

    /// <summary>Raises every enemy group on the field, live or fallen, each once.</summary>
    public void NecromanceAllGroups()
    {
        foreach (var group in _groupControllers.ToArray())
        {
            group.ClearNearbyEnemyList();
            PlayerGetDiedUnits(group);
        }
    }

    // ---- queries ----

    /// <summary>The live enemy group whose average point is nearest the player's; the later one wins a tie. None when no live group exists.</summary>
    public GroupController? GetNearestGroupToPlayer() => Nearest(weakOnly: false);

    public Task<GroupController?> GetNearestGroupToPlayerAsync() => Task.FromResult(GetNearestGroupToPlayer());

    /// <summary>Like <see cref="GetNearestGroupToPlayer"/>, among live groups with no more units than the player's group.</summary>
    public Task<GroupController?> GetNearestWeakGroupToPlayer() => Task.FromResult(Nearest(weakOnly: true));

    private GroupController? Nearest(bool weakOnly)
    {
        GroupController? best = null;
        float bestDistance = float.MaxValue;
        var player = _playerGroupController.AverageVector;
        int playerCount = _playerGroupController.UnitController.Count;
        foreach (var group in _groupControllers)
        {
            if (group.IsGroupDied) continue;
            if (weakOnly && group.UnitController.Count > playerCount) continue;
            float d = Vector2.Distance(group.AverageVector, player);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = group;
            }
        }
        return best;
    }

    public Task<int> GetEnemyUnitsCount() => Task.FromResult(GetEnemyUnitsCountImmidiately());

    /// <summary>The number of live units over all enemy groups.</summary>
    public int GetEnemyUnitsCountImmidiately()
    {
        int n = 0;
        foreach (var group in _groupControllers)
            foreach (var unit in group.UnitController)
                if (!unit.IsDied) n++;
        return n;
    }

    public int GetPlayerUnitsCount() => _playerGroupController.UnitController.Count;

    public UnitController? GetFirstLiveUnit(GroupController group)
    {
        foreach (var unit in group.UnitController)
            if (!unit.IsDied) return unit;
        return null;
    }

    public void OutlineUnits(GroupController group, bool show)
    {
        foreach (var unit in group.UnitController)
            unit.OutlineUnit(show);
    }

    /// <summary>The enemy groups on the field (live or fallen), in spawn order.</summary>
    public IReadOnlyList<GroupController> EnemyGroups => _groupControllers;

    /// <summary>The wander points, at the same index as <see cref="EnemyGroups"/>.</summary>
    public IReadOnlyList<Vector2> GroupPoints => _groupPoints;
}
