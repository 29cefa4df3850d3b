using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Battle;

/// <summary>
/// One battle group: the player's group or a pooled enemy group. Holds its units, computes its average
/// point every frame, finds the other side's units around it, lets each unit pick a target and attack,
/// keeps the group's fallen state and shows its revive text when it has fallen. The group's transform
/// is the point its units walk to.
/// </summary>
public class GroupController : Component
{
    /// <summary>The units in joining order; dead enemy units stay, dead player units leave.</summary>
    public List<UnitController> UnitController = new();
    public UnitType UnitsType;
    [NonSerialized] public List<UnitController> _nearbyEnemyList = new();
    [NonSerialized] public int _unitLayerMask;
    public SceneObject? _reviveText;
    [NonSerialized] public ParametersDef _parametersDef;
    [NonSerialized] public bool IsGroupAttacking;
    [NonSerialized] public bool IsGroupDied;
    [NonSerialized] public bool IsControled;

    /// <summary>The tutorial's switch: whether fallen groups show their revive text.</summary>
    public static bool s_EnableReviveText = true;

    static GroupController() => Runtime.OnReset(() => s_EnableReviveText = true);

    /// <summary>Invoked whenever the revive text is switched.</summary>
    [NonSerialized] public Action<GroupController>? OnGroupDied;

    [NonSerialized] public bool _isSendedDie;
    [NonSerialized] public Vector2 _averageVector;
    [NonSerialized] public IEventDispatcher _eventDispatcher;

    [NonSerialized] private readonly List<UnitController> _found = new();
    // the area strike's targets, reused from strike to strike (a strike set off inside another takes a new list)
    [NonSerialized] private readonly List<IUnit> _strikeTargets = new();
    [NonSerialized] private bool _strikeTargetsInUse;
    // The group's units as its last pass found them, in the order of UnitController, with their rows in the unit
    // table (0: read the unit itself), kept from frame to frame: a pass looks a unit's row up again only when another
    // unit stands at its place. The pass walks this copy (a unit may die, and a player unit leave, on the way).
    [NonSerialized] private UnitController[] _members = Array.Empty<UnitController>();
    [NonSerialized] private int[] _memberSlots = Array.Empty<int>();
    [NonSerialized] private int _memberCount;
    [NonSerialized] private Vector2[] _nearbyPositions = Array.Empty<Vector2>();
    [NonSerialized] private int _nearbyPositionsFrame = -1;
    [NonSerialized] private int _nearbyPositionsCount = -1;
    [NonSerialized] private readonly List<IUnit> _areaTargets = new();
    // the world positions of the group's units, in the order of UnitController, read once at the start of the
    // group's frame: its passes over the units read them here instead of from each unit's transform again
    [NonSerialized] private Vector3[] _unitPositions = Array.Empty<Vector3>();

    public Vector2 AverageVector => _averageVector;

    [Inject]
    public void Construct(IEventDispatcher eventDispatcher, ParametersDef parametersDef)
    {
        _eventDispatcher = eventDispatcher;
        _parametersDef = parametersDef;
    }

    protected override void OnCreate() => _unitLayerMask = BattleLayers.UnitMask;

    protected override void Update()
    {
        int count = KeepMembers();
        _averageVector = AverageOf(count);
        if (!GameState.s_isStarted || GameState.s_blockUser)
            return;

        RefreshNearbyEnemies(AttackRadiusAround(_averageVector, count));

        UnitController? nearest = null;
        float nearestDistance = float.MaxValue;
        var own = Transform;
        // The walk goes over the members as kept above (nothing joins or leaves a group while it looks for enemies);
        // a unit's values come from its row while the row is the unit's (the table may grow on the way: it is read
        // afresh for each unit).
        var members = _members;
        var slots = _memberSlots;
        for (int i = 0; i < count; i++)
        {
            var unit = members[i];
            int slot = slots[i];
            bool rowed = UnitTable.Owns(slot, unit);
            if (rowed ? UnitTable.Rows[slot].Died : unit.IsDied || !EngineObject.Alive(unit)) continue;
            if (IsGroupAttacking)
            {
                float reach = rowed
                    ? UnitTable.Rows[slot].Definition!.rangeAttack + UnitTable.Rows[slot].ColliderRadius
                    : unit.Unit.rangeAttack + unit.ColliderRadius;
                var p = (rowed ? UnitTable.Rows[slot].Transform : unit.Transform).Position;
                var enemy = NearestEnemy(new Vector2(p.X, p.Y), reach);
                if (enemy != null)
                    AttackUnit(unit, enemy);
            }
            else if (!ReferenceEquals(rowed ? UnitTable.Rows[slot].Followed : unit.Followed, own))
            {
                unit.ChangeTarget(own);
            }
            rowed = UnitTable.Owns(slot, unit);
            if (rowed ? UnitTable.Rows[slot].Died : unit.IsDied) continue;
            var target = rowed ? UnitTable.Rows[slot].Followed : unit.Followed;
            if (target is not null && EngineObject.Alive(target))
            {
                float d = Distance2D(target.Position, _unitPositions[i]);
                if (d < nearestDistance)
                {
                    nearestDistance = d;
                    nearest = unit;
                }
            }
        }
        if (nearest != null)
            MarkNearestUnit(nearest);

        if (IsGroupDied && !_isSendedDie)
        {
            EnableReviveText(true);
            _isSendedDie = true;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>Brings <see cref="_members"/> and their rows up to date with the group's units and reads the world
    /// position of each into <see cref="_unitPositions"/>; returns how many units the group has.</summary>
    private int KeepMembers()
    {
        var list = UnitController;
        int count = list.Count;
        if (_members.Length < count)
        {
            int size = Math.Max(count, _members.Length * 2);
            Array.Resize(ref _members, size);
            Array.Resize(ref _memberSlots, size);
            _unitPositions = new Vector3[size];
        }
        var members = _members;
        var slots = _memberSlots;
        var rows = UnitTable.Rows;
        for (int i = 0; i < count; i++)
        {
            var unit = list[i];
            if (!ReferenceEquals(members[i], unit))
            {
                members[i] = unit;
                slots[i] = unit.Slot;
            }
            int slot = slots[i];
            // a row taken since, or given back: look again
            if (!UnitTable.Owns(slot, unit)) slots[i] = slot = unit.Slot;
            _unitPositions[i] = (UnitTable.Owns(slot, unit) ? rows[slot].Transform : unit.Transform).Position;
        }
        // drop the units that left
        if (_memberCount > count) Array.Clear(members, count, _memberCount - count);
        _memberCount = count;
        return count;
    }

    /// <summary>The mean of the units' positions; player stragglers beyond count / 15 +
    /// DistanceForIgnoringUnit from the group's transform do not count. (0, 0) when nothing counts.</summary>
    public Vector2 CalculateAverageVector() => AverageOf(KeepMembers());

    private Vector2 AverageOf(int kept)
    {
        int count = 0;
        var sum = Vector2.Zero;
        var own = Transform.Position;
        float limit = UnitController.Count / 15f + (_parametersDef?.DistanceForIgnoringUnit ?? 10f);
        for (int i = 0; i < kept; i++)
        {
            var p = _unitPositions[i];
            if (UnitsType == UnitType.Player && Distance2D(p, own) >= limit)
                continue;
            sum += new Vector2(p.X, p.Y);
            count++;
        }
        return count == 0 ? Vector2.Zero : sum / count;
    }

    public void RefreshNearbyEnemies() => RefreshNearbyEnemies(CalculateAttackRadius(_averageVector));

    private void RefreshNearbyEnemies(float radius)
    {
        _nearbyEnemyList.Clear();
        FindEnemiesAround(UnitsType, _averageVector, radius, _nearbyEnemyList);
        IsGroupAttacking = _nearbyEnemyList.Count > 0;
        // Positions do not change while the group's units pick their targets this frame.
        if (_nearbyPositions.Length < _nearbyEnemyList.Count)
            _nearbyPositions = new Vector2[Math.Max(_nearbyEnemyList.Count, _nearbyPositions.Length * 2)];
        for (int i = 0; i < _nearbyEnemyList.Count; i++)
        {
            var p = _nearbyEnemyList[i].Transform.Position;
            _nearbyPositions[i] = new Vector2(p.X, p.Y);
        }
        _nearbyPositionsFrame = Time.FrameCount;
        _nearbyPositionsCount = _nearbyEnemyList.Count;
    }

    /// <summary>The largest reach of the group's units from <paramref name="point"/>, each unit extending
    /// the radius by its collider radius plus its attack range, outward on each axis. 0 for an empty group.</summary>
    public float CalculateAttackRadius(Vector2 point) => AttackRadiusAround(point, KeepMembers());

    private float AttackRadiusAround(Vector2 point, int kept)
    {
        float best = 0f;
        var rows = UnitTable.Rows;
        for (int i = 0; i < kept; i++)
        {
            var unit = _members[i];
            int slot = _memberSlots[i];
            var p = _unitPositions[i];
            float r = UnitTable.Owns(slot, unit)
                ? rows[slot].ColliderRadius + rows[slot].Definition!.rangeAttack
                : unit.ColliderRadius + unit.Unit.rangeAttack;
            float dx = p.X - point.X;
            float dy = p.Y - point.Y;
            dx = p.X >= point.X ? dx + r : dx - r;
            dy = p.Y >= point.Y ? dy + r : dy - r;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            if (len > best) best = len;
        }
        return best;
    }

    /// <summary>Every unit on the "Unit" layer within <paramref name="radius"/> of <paramref name="point"/>
    /// whose side differs from <paramref name="side"/>, in the order of the overlap query.</summary>
    public void FindEnemiesAround(UnitType side, Vector2 point, float radius, List<UnitController> results)
    {
        // Every unit not of this side: the player's units for an enemy group, the enemy units for the player's.
        UnitIndex.Overlap(side == UnitType.Player ? UnitType.Enemy : UnitType.Player, point, radius, BattleLayers.UnitMask, _found);
        foreach (var unit in _found)
            if (unit.UnitType != side)
                results.Add(unit);
        _found.Clear();
    }

    /// <summary>The nearest live enemy of the nearby list closer to <paramref name="unit"/> than the
    /// enemy's collider radius plus <paramref name="range"/>; the first wins on equal distance.</summary>
    public UnitController? GetNearestEnemyUnitController(UnitController unit, float range)
    {
        var p = unit.Transform.Position;
        return NearestEnemy(new Vector2(p.X, p.Y), range);
    }

    private UnitController? NearestEnemy(Vector2 p, float range)
    {
        UnitController? best = null;
        float bestDistance = float.MaxValue;
        var list = _nearbyEnemyList;
        bool cached = _nearbyPositionsFrame == Time.FrameCount && _nearbyPositionsCount == list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            var enemy = list[i];
            if (enemy.IsDied || !EngineObject.Alive(enemy)) continue;
            float dsq = Vector2.DistanceSquared(cached ? _nearbyPositions[i] : Flat(enemy.Transform.Position), p);
            // clearly beyond the enemy's reach or the best so far (the margin covers the rounding of the
            // distance): its distance is not taken
            float within = MathF.Min(enemy.ColliderRadius + range, bestDistance);
            if (dsq > within * within * 1.00001f) continue;
            float d = MathF.Sqrt(dsq);   // the distance, to the bit
            if (d < enemy.ColliderRadius + range && d < bestDistance)
            {
                best = enemy;
                bestDistance = d;
            }
        }
        return best;
    }

    public void AttackUnit(UnitController unit, UnitController enemy)
    {
        if (!ReferenceEquals(unit.Followed, enemy.Transform) || IsControled)
            unit.ChangeTarget(IsControled ? Transform : enemy.Transform);

        switch (unit.AttackType)
        {
            case AttackType.AoE:
                // The area attack is ignored while reloading: spare the search then.
                if (!unit.IsReloading)
                {
                    var targets = _strikeTargetsInUse ? new List<IUnit>() : _strikeTargets;
                    _strikeTargetsInUse = true;
                    try
                    {
                        GetEnemiesInRange(unit, unit.Unit.rangeAttack, targets);
                        unit.Attack(targets);
                    }
                    finally
                    {
                        if (ReferenceEquals(targets, _strikeTargets)) _strikeTargetsInUse = false;
                        targets.Clear();
                    }
                }
                break;
            case AttackType.Range:
            {
                if (InReach(unit, enemy, out var delta))
                {
                    float len = delta.Length();
                    var dir = len > 0.00001f ? delta / len : Vector3.Zero;
                    unit.Attack(new Vector2(dir.X, dir.Y));
                }
                break;
            }
            default:
                if (InReach(unit, enemy, out _))
                    unit.Attack(enemy, enemy.Transform);
                break;
        }
    }

    private static bool InReach(UnitController unit, UnitController enemy, out Vector3 delta)
    {
        delta = enemy.Transform.Position - unit.Transform.Position;
        float d = new Vector2(delta.X, delta.Y).Length();
        return d < unit.Unit.rangeAttack + unit.ColliderRadius + enemy.ColliderRadius;
    }

    /// <summary>Every unit on the "Unit" layer within <paramref name="range"/> of <paramref name="unit"/>,
    /// other than the unit itself, whose group is of the other side.</summary>
    public List<IUnit> GetEnemiesInRange(UnitController unit, float range)
    {
        var list = new List<IUnit>();
        GetEnemiesInRange(unit, range, list);
        return list;
    }

    /// <summary>Like <see cref="GetEnemiesInRange(UnitController, float)"/>, added to <paramref name="list"/>.</summary>
    public void GetEnemiesInRange(UnitController unit, float range, List<IUnit> list)
    {
        var p = unit.Transform.Position;
        UnitIndex.OverlapBoth(new Vector2(p.X, p.Y), range, BattleLayers.UnitMask, _found);
        foreach (var other in _found)
        {
            if (ReferenceEquals(other.Collider2D, unit.Collider2D)) continue;
            if (other.GroupController == null || unit.GroupController == null) continue;
            if (other.GroupController.UnitsType != unit.GroupController.UnitsType)
                list.Add(other);
        }
        _found.Clear();
    }

    public void MarkNearestUnit(UnitController unit)
    {
        if (_parametersDef != null)
            unit.ChangeMaxSpeed(unit.UnitType == UnitType.Enemy ? _parametersDef.MaxEnemySpeed : _parametersDef.MaxPlayerSpeed);
        if (!ReferenceEquals(unit.Followed, Transform))
            unit.ChangeTarget(Transform);
    }

    /// <summary>Each dead unit sets the fallen state, the first live one clears it and ends the walk;
    /// an empty group keeps its state.</summary>
    public void CheckGroupDied()
    {
        foreach (var unit in UnitController)
        {
            if (unit.IsDied)
                IsGroupDied = true;
            else
            {
                IsGroupDied = false;
                return;
            }
        }
    }

    public void ResetGroup()
    {
        _nearbyEnemyList.Clear();
        UnitController.Clear();
        IsGroupAttacking = false;
        IsGroupDied = false;
        if (_reviveText != null) _reviveText.SetActive(false);
        _isSendedDie = false;
    }

    public void ClearNearbyEnemyList() => _nearbyEnemyList.Clear();

    /// <summary>Freezes (false) or releases (true) every unit: steering, layer ("Unit" or the frozen
    /// layer) and sprite depth. Frozen units are invisible to the enemy searches and projectiles.</summary>
    public void SetMoveStatusAllUnits(bool move)
    {
        foreach (var unit in UnitController.ToArray())
        {
            unit.EnableMovementAI(move);
            unit.SceneObject.Layer = move ? BattleLayers.Unit : BattleLayers.FrozenUnit;
            unit.SetUpper(!move);
        }
    }

    public void SetGroupControllerTarget()
    {
        foreach (var unit in UnitController)
            unit.ChangeTarget(Transform);
    }

    public void EnableReviveText(bool show)
    {
        if (s_EnableReviveText && _reviveText != null)
        {
            _reviveText.SetActive(show);
            _reviveText.Transform.Position = new Vector3(_averageVector.X, _averageVector.Y, 0f);
        }
        OnGroupDied?.Invoke(this);
        if (UnitsType == UnitType.Enemy)
            _eventDispatcher?.DispatchEvent(new EnemyGroupDied(this));
    }

    /// <summary>The clusters of units (dead or alive) farther than DistanceForExcludeUnit from the average
    /// point, split into clusters of neighbours within DistanceForNeighbourUnits.</summary>
    public List<List<UnitController>> GetDistantUnitGroups()
    {
        float exclude = _parametersDef?.DistanceForExcludeUnit ?? 5f;
        var distant = new List<UnitController>();
        foreach (var unit in UnitController)
        {
            var p = unit.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), _averageVector) > exclude)
                distant.Add(unit);
        }
        return ClusterUnits(distant, _parametersDef?.DistanceForNeighbourUnits ?? 2f);
    }

    public static List<List<UnitController>> ClusterUnits(List<UnitController> units, float neighbourDistance)
    {
        var clusters = new List<List<UnitController>>();
        var placed = new HashSet<UnitController>();
        var queue = new Queue<UnitController>();
        foreach (var start in units)
        {
            if (placed.Contains(start)) continue;
            var cluster = new List<UnitController>();
            queue.Clear();
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var u = queue.Dequeue();
                if (!placed.Add(u)) continue;
                cluster.Add(u);
                var up = u.Transform.Position;
                foreach (var other in units)
                {
                    if (placed.Contains(other)) continue;
                    if (Distance2D(other.Transform.Position, up) <= neighbourDistance)
                        queue.Enqueue(other);
                }
            }
            clusters.Add(cluster);
        }
        return clusters;
    }
}
