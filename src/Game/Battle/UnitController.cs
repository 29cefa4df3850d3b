using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle.AI;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Battle;

/// <summary>
/// One battle unit (pooled). Takes its numbers from a <see cref="Unit"/> definition, walks to its
/// destination through its steering, attacks in melee, at range or in an area, takes damage, dies and
/// is revived, gets pushed and faces its direction of travel. Its group decides whom it attacks; the
/// unit executes the attack and enforces its reload.
/// </summary>
public class UnitController : Component, IUnit
{
    /// <summary>Seconds a melee strike holds the unit still.</summary>
    public const float StrikePause = 0.3f;

    /// <summary>The facing check runs every this many frames.</summary>
    public const int DirectionCheckFrames = 5;

    // The runtime lays a unit's fields out by kind (references, then four-byte values, then flags), each kind in
    // the order declared here: the ones the frame reads of every unit (its groups' passes, the facing check) are
    // declared so that they sit together, first among the references and last among the four-byte values, right
    // before the flags, and a crowd's units cost a few cache lines each instead of one per field.
    /// <summary>The unit's definition (the spawner sets it before <see cref="SetSettings"/>).</summary>
    public Unit Unit
    {
        get => _unit;
        set
        {
            _unit = value;
            if (UnitTable.Owns(_slot, this)) UnitTable.Rows[_slot].Definition = value;
        }
    }
    [SerializeField] private Unit _unit;
    // what the unit's destination setter follows, kept here as well (every change goes through this class), so the
    // group's pass over its units does not read each unit's setter
    [SerializeField] private Transform? _followed;
    public DestinationSetter? Setter;
    public AIPath? _pathAI
    {
        get => _path;
        set
        {
            _path = value;
            if (UnitTable.Owns(_slot, this)) SetFacingPath(ref UnitTable.Facings[_slot], value);
        }
    }
    [SerializeField] private AIPath? _path;
    public SpriteRenderer? _spriteRenderer
    {
        get => _renderer;
        set
        {
            _renderer = value;
            if (UnitTable.Owns(_slot, this)) UnitTable.Facings[_slot].Renderer = value;
        }
    }
    [SerializeField] private SpriteRenderer? _renderer;
    public IUnitAnimation? _unitAnimController
    {
        get => _animation;
        set
        {
            _animation = value;
            if (UnitTable.Owns(_slot, this)) UnitTable.Facings[_slot].Animation = value;
        }
    }
    [NonSerialized] private IUnitAnimation? _animation;
    public AttackType AttackType;
    public Vector2 SpriteScale = new(0.55936f, 0.55936f);
    public GroupController GroupController;
    public Collider2D? Collider2D;
    public bool CanMoveToGroup;

    [NonSerialized] public float _damage;
    [NonSerialized] public float _health;
    [NonSerialized] public bool _outlined;
    /// <summary>Draws or clears the outline round the sprite.</summary>
    public SpriteOutline? _spriteOutline;
    [NonSerialized] public IUnitEffect? _reviveEffect;
    public Vector2 _defaultSpriteScale = new(0.55936f, 0.55936f);
    [NonSerialized] public bool _reload;
    [NonSerialized] public float _reloadTime;
    [NonSerialized] public bool _pushCan;
    public float _pushTime = 0.4f;
    [NonSerialized] public float _pushTimer;
    [NonSerialized] public bool _isInCheckDirection;
    [NonSerialized] public IEventDispatcher _eventDispatcher;
    [NonSerialized] public ParametersDef _parametersDef;

    /// <summary>The sprite's sorting order of a live unit; a dead one lies one below.</summary>
    public int AliveSortingOrder = 1;

    // read for every unit every frame (see above)
    /// <summary>The unit's side (the unit index sorts units by it).</summary>
    public UnitType UnitType
    {
        get => _unitType;
        set
        {
            if (_unitType == value) return;
            _unitType = value;
            UnitIndex.SortingChanged();
        }
    }
    [SerializeField] private UnitType _unitType;
    /// <summary>The collider's radius in world units, as the last settings made it.</summary>
    public float ColliderRadius
    {
        get => _colliderRadius;
        set
        {
            _colliderRadius = value;
            if (UnitTable.Owns(_slot, this)) UnitTable.Rows[_slot].ColliderRadius = value;
        }
    }
    [SerializeField] private float _colliderRadius;
    public float _distanceForFromCursor
    {
        get => _turnDistance;
        set
        {
            _turnDistance = value;
            if (UnitTable.Owns(_slot, this)) UnitTable.Facings[_slot].TurnDistance = value;
        }
    }
    [NonSerialized] private float _turnDistance;

    /// <summary>Whether the unit has fallen (the unit index leaves fallen units out).</summary>
    public bool IsDied
    {
        get => _isDied;
        set
        {
            if (_isDied == value) return;
            _isDied = value;
            if (UnitTable.Owns(_slot, this)) UnitTable.Rows[_slot].Died = value;
            UnitIndex.SortingChanged();
        }
    }
    [SerializeField] private bool _isDied;

    // the unit's row in the table of hot values (0: none yet; a copy starts without one)
    [NonSerialized] private int _slot;

    /// <summary>The unit's row in <see cref="UnitTable"/>, 0 before the unit is created.</summary>
    internal int Slot => _slot;

    [NonSerialized] private StrikeTimer _pushRoutine;
    [NonSerialized] private Vector2 _pushDirection;
    [NonSerialized] private Func<bool>? _pushStep;
    [NonSerialized] private StrikeTimer _resetPathCall;
    [NonSerialized] private StrikeTimer _reloadCall;
    [NonSerialized] private Action? _resetPath, _resetReloading;

    /// <summary>Raised when the unit shows or clears its outline (for the outline drawing).</summary>
    [NonSerialized] public Action<bool>? OutlineChanged;

    /// <summary>Where ranged units take their projectiles (the ammunition pool).</summary>
    [NonSerialized] public IAmmoSource? AmmoSource;

    [Inject]
    public void Construct(IEventDispatcher eventDispatcher, ParametersDef parametersDef)
    {
        _eventDispatcher = eventDispatcher;
        _parametersDef = parametersDef;
    }

    protected override void OnCreate()
    {
        _slot = UnitTable.Take(this);
        ref var row = ref UnitTable.Rows[_slot];
        row.Followed = _followed;
        row.Definition = _unit;
        row.ColliderRadius = _colliderRadius;
        row.Died = _isDied;
        ref var facing = ref UnitTable.Facings[_slot];
        SetFacingPath(ref facing, _path);
        facing.Renderer = _renderer;
        facing.Animation = _animation;
        facing.TurnDistance = _turnDistance;

        _unitAnimController ??= GetComponent<IUnitAnimation>();
        _reviveEffect ??= GetComponentInChildren<IUnitEffect>(true);
        _pathAI ??= GetComponent<AIPath>();
        Setter ??= GetComponent<DestinationSetter>();
        Collider2D ??= GetComponent<Collider2D>();
        _spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(true);
        _spriteOutline ??= GetComponentInChildren<SpriteOutline>(true);
    }

    // A pooled unit may be set up while its object is still inactive, before its creation hook has run.
    private IUnitEffect? ReviveEffect => _reviveEffect ??= GetComponentInChildren<IUnitEffect>(true);

    private SpriteOutline? Outline => _spriteOutline != null ? _spriteOutline : _spriteOutline = GetComponentInChildren<SpriteOutline>(true);

    protected override void OnEnable() => UnitIndex.Add(this);

    protected override void OnDisable() => UnitIndex.Remove(this);

    protected override void OnDestroy()
    {
        UnitIndex.Remove(this);
        UnitTable.Give(_slot, this);
        StopDirectionCheck();
    }

    /// <summary>The unit's world position.</summary>
    public Vector3 Position => Transform.Position;

    public float Health => _health;
    public bool IsReloading => _reload;
    public bool IsPushing => _pushCan;
    public bool IsOutlined => _outlined;
    public bool IsInDirectionCheck => _isInCheckDirection;

    // ---- settings, life and death ----

    /// <summary>Prepares a freshly taken unit from <see cref="Unit"/>; the spawner sets Unit and GroupController first.</summary>
    public void SetSettings()
    {
        if (Unit == null)
        {
            Log.Error($"UnitController {Name}: SetSettings without a unit definition.");
            return;
        }
        // A pooled unit may come back with a reload, a push or delayed calls of its last battle running.
        StrikeTimers.Stop(ref _pushRoutine);
        StrikeTimers.Stop(ref _resetPathCall);
        StrikeTimers.Stop(ref _reloadCall);
        _reload = false;
        _pushCan = false;
        _pushTimer = 0f;

        AttackType = Unit.attackType;
        _damage = Unit.damage;
        _health = Unit.health;
        _reloadTime = Unit.reloadTime;

        float size = Unit.sizeUnit;
        Transform.LocalScale = new Vector3(size, size, size);
        SpriteScale = _defaultSpriteScale / size;
        if (_spriteRenderer != null)
            _spriteRenderer.Transform.LocalScale = new Vector3(SpriteScale.X, SpriteScale.Y, 0f);

        _unitAnimController?.Initialize();
        _unitAnimController?.StartAnimation(SpriteScale);

        ColliderRadius = size * Unit.colliderRadius;
        if (Collider2D is CircleCollider2D circle)
            circle.Radius = Unit.colliderRadius;
        UnitType = GroupController != null ? GroupController.UnitsType : UnitType;
        if (Setter != null && GroupController != null)
            Follow(GroupController.Transform);
        CanMoveToGroup = Unit.canMoveToGroup;
        ApplySideSprite();

        IsDied = false;
        UnitIndex.Changed();
        EnableMovementAI(true);
        Revive();
    }

    /// <summary>Brings a dead or fresh unit to life in its current group.</summary>
    public void Revive()
    {
        _health = Unit.health;
        SceneObject.Layer = BattleLayers.Unit;
        if (_spriteRenderer != null) _spriteRenderer.Color = Color.White;
        _pathAI?.Enable(true);
        if (Setter != null) Setter.Enabled = true;
        IsDied = false;
        if (Collider2D != null) Collider2D.Enabled = true;

        if (GroupController != null) UnitType = GroupController.UnitsType;
        UnitIndex.Changed();

        if (_spriteRenderer != null) _spriteRenderer.SortingOrder = AliveSortingOrder;
        ClearOutline();

        if (Setter != null && GroupController != null) Follow(GroupController.Transform);
        if (_pathAI != null && _parametersDef != null)
            _pathAI.maxSpeed = UnitType == UnitType.Enemy ? _parametersDef.MaxEnemySpeed : _parametersDef.MaxPlayerSpeed;

        ApplySideSprite();
        _unitAnimController?.ReinitializeAtackAnimation();
        _unitAnimController?.StartAnimation(SpriteScale);

        _distanceForFromCursor = ColliderRadius * 1.5f;
        StartDirectionCheck();
        ReviveEffect?.Play();
    }

    /// <summary>Takes damage; at health 0 or below the unit dies. A dead unit takes no more damage.</summary>
    public void SetDamage(float damage)
    {
        // A unit killed earlier in the frame must not die (and be counted) a second time.
        if (IsDied) return;
        _health -= damage;
        if (_health <= 0f)
            Die();
        else
            _unitAnimController?.DamageAnimation();
        if (GroupController != null)
            GroupController.IsGroupAttacking = true;
    }

    /// <summary>Kills the unit.</summary>
    public void Die()
    {
        if (IsDied) return;
        Fall(steeringBodyOff: true);

        if (UnitType == UnitType.Player)
        {
            _eventDispatcher?.DispatchEvent(new PlayerUnitDiedEvent());
            var group = GroupController;
            if (group != null)
            {
                group.UnitController.Remove(this);
                if (group.UnitController.Count == 0)
                    _eventDispatcher?.DispatchEvent(new GameFailedEvent());
            }
            SceneObject.SetActive(false);
        }
        else
        {
            _eventDispatcher?.DispatchEvent(new EnemyUnitDiedEvent(Position));
            GroupController?.CheckGroupDied();
        }
        StopDirectionCheck();
    }

    /// <summary>Kills the unit without events and returns it to the pool (battle reset).</summary>
    public void DisableUnit()
    {
        Fall(steeringBodyOff: false);
        GroupController?.UnitController.Remove(this);
        SceneObject.SetActive(false);
        StopDirectionCheck();
    }

    private void Fall(bool steeringBodyOff)
    {
        _unitAnimController?.StopAnimation();
        _health = 0f;
        SceneObject.Layer = 0;
        if (_spriteRenderer != null)
        {
            _spriteRenderer.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
            _spriteRenderer.SortingOrder = AliveSortingOrder - 1;
        }
        if (_pathAI != null)
        {
            if (steeringBodyOff) _pathAI.Enable(false);
            else _pathAI.Enabled = false;
        }
        if (Setter != null) Setter.Enabled = false;
        IsDied = true;
        if (Collider2D != null) Collider2D.Enabled = false;
        ClearOutline();
    }

    // ---- attacks ----

    /// <summary>The melee attack.</summary>
    public void Attack(IUnit target, Transform targetTransform)
    {
        if (_reload || IsDied || target == null) return;
        target.SetDamage(_damage);
        if (targetTransform != null && Transform.Position.X > targetTransform.Position.X)
            SetFlip(true);
        if (_pathAI != null) _pathAI.Enabled = false;
        _reload = true;
        _resetPathCall = StrikeTimers.After(this, StrikePause, _resetPath ??= ResetPath);
        _reloadCall = StrikeTimers.After(this, _reloadTime, _resetReloading ??= ResetReloadingTimer);
        _unitAnimController?.Attack();
    }

    /// <summary>The ranged attack: fires a projectile in <paramref name="direction"/>.</summary>
    public void Attack(Vector2 direction)
    {
        if (_reload || IsDied) return;
        (AmmoSource ?? AmmoPool.Instance)?.Fire(Unit.ammoPrefabID, Position, this, direction, UnitType, _damage);
        SetFlip(direction.X <= 0f);
        _reload = true;
        _reloadCall = StrikeTimers.After(this, _reloadTime, _resetReloading ??= ResetReloadingTimer);
        _unitAnimController?.Attack();
    }

    /// <summary>The area attack on every unit of <paramref name="targets"/>.</summary>
    public void Attack(List<IUnit> targets)
    {
        if (_reload || IsDied) return;
        foreach (var t in targets)
            t.SetDamage(_damage);
        _reload = true;
        _reloadCall = StrikeTimers.After(this, _reloadTime, _resetReloading ??= ResetReloadingTimer);
        _unitAnimController?.Attack();
    }

    public void ResetReloadingTimer() => _reload = false;

    public void ResetPath()
    {
        if (!IsDied && _pathAI != null) _pathAI.Enabled = true;
    }

    // ---- push ----

    /// <summary>Starts a push unless one is running: over <see cref="_pushTime"/> in steps of 0.01 per frame
    /// the unit moves by <paramref name="direction"/> / 40 per frame. Each push starts its timer afresh.</summary>
    public void Push(Vector2 direction)
    {
        if (_pushCan || !SceneObject.ActiveInHierarchy) return;
        _pushCan = true;
        _pushTimer = 0f;
        _pushDirection = direction;
        _pushRoutine = StrikeTimers.AtFrameEnds(this, _pushStep ??= PushStep);
    }

    // One step of a push, now and at the end of each frame; false once the push is over.
    private bool PushStep()
    {
        if (_pushTimer < _pushTime - 1e-6f)
        {
            var p = Transform.Position;
            var direction = _pushDirection;
            Transform.Position = new Vector3(p.X + direction.X / 40f, p.Y + direction.Y / 40f, p.Z);
            _pushTimer += 0.01f;
            return true;
        }
        _pushCan = false;
        _pushRoutine = default;
        return false;
    }

    // ---- steering and looks ----

    public void ChangeTarget(Transform target)
    {
        if (Setter != null) Follow(target);
    }

    /// <summary>What the destination setter follows (its <c>target</c>), or null without a setter.</summary>
    public Transform? Followed => _followed;

    private void Follow(Transform target)
    {
        Setter!.target = target;
        _followed = target;
        if (UnitTable.Owns(_slot, this)) UnitTable.Rows[_slot].Followed = target;
    }

    public void ChangeMaxSpeed(float speed)
    {
        if (_pathAI != null) _pathAI.maxSpeed = speed;
    }

    /// <summary>Switches the steering (component and body) on or off; nothing for a dead unit.</summary>
    public void EnableMovementAI(bool enable)
    {
        if (IsDied) return;
        if (_pathAI != null)
        {
            _pathAI.Enable(enable);
            _pathAI.velocity = Vector2.Zero;
        }
        if (enable) StartDirectionCheck();
        else StopDirectionCheck();
    }

    /// <summary>Draws the outline when none is drawn, <paramref name="show"/> is set and the unit lives;
    /// otherwise clears a drawn outline (a second call with true therefore clears it).</summary>
    public void OutlineUnit(bool show)
    {
        if (!_outlined && show && !IsDied)
        {
            _outlined = true;
            Outline?.Show(true);
            OutlineChanged?.Invoke(true);
        }
        else if (_outlined)
        {
            ClearOutline();
        }
    }

    private void ClearOutline()
    {
        if (!_outlined) return;
        _outlined = false;
        Outline?.Show(false);
        OutlineChanged?.Invoke(false);
    }

    /// <summary>The sprite at depth -1 when <paramref name="up"/>, else 0.</summary>
    public void SetUpper(bool up)
    {
        if (_spriteRenderer == null) return;
        var t = _spriteRenderer.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, up ? -1f : 0f);
    }

    /// <summary>Moves the unit into <paramref name="group"/> and walks it there.</summary>
    public void ChangeGroup(GroupController group)
    {
        GroupController?.UnitController.Remove(this);
        group.UnitController.Add(this);
        GroupController = group;
        ChangeTarget(group.Transform);
        ClearOutline();
    }

    public void ChangeSpriteRotation(Vector2 point) => SetFlip(point.X <= Transform.Position.X);
    public void ChangeSpriteRotation(int direction) => SetFlip(direction <= 0);
    public void ChangeSpriteRotation(Transform target) => SetFlip(target.Position.X <= Transform.Position.X);

    /// <summary>Whether the sprite is mirrored (the unit faces left).</summary>
    public bool IsMirrored => _spriteRenderer != null && _spriteRenderer.FlipX;

    private void SetFlip(bool mirror)
    {
        if (_spriteRenderer != null) _spriteRenderer.FlipX = mirror;
    }

    public void RegenerateHealth() => _health = Unit.health;

    public void MultipleHealth(int k) => _health *= k;

    private void ApplySideSprite()
    {
        if (_spriteRenderer == null || Unit == null) return;
        var sprite = Sprites.Get(UnitType == UnitType.Player ? Unit.playerSpriteName : Unit.enemySpriteName);
        if (sprite != null) _spriteRenderer.Sprite = sprite;
    }

    // ---- facing check ----

    public void StartDirectionCheck()
    {
        if (_isInCheckDirection) return;
        _isInCheckDirection = true;
        // run from the unit's rows while it has them (see FacingChecks)
        Updater.Instance.EveryUpdateNthFrame(DirectionCheckFrames, FacingChecks.Instance, _slot, this);
    }

    public void StopDirectionCheck()
    {
        if (!_isInCheckDirection) return;
        _isInCheckDirection = false;
        Updater.Live?.RemoveUpdateFrameAction(FacingChecks.Instance, this);
    }

    private static void SetFacingPath(ref UnitTable.Facing facing, AIPath? path)
    {
        facing.Path = path;
        facing.PathRow = path is null ? -1 : path.Row;
    }

    /// <summary>The facing check of <paramref name="unit"/> from its rows, with the same outcome as
    /// <see cref="UpdateDirection"/>, which it falls back to for a unit without a row.</summary>
    internal static void UpdateDirection(UnitController unit, int slot)
    {
        if (!UnitTable.Owns(slot, unit))
        {
            unit.UpdateDirection();
            return;
        }
        // a unit owns its row from its creation to its destroy: it is alive here
        ref var row = ref UnitTable.Rows[slot];
        ref var facing = ref UnitTable.Facings[slot];
        var state = UnitMoveState.Idle;
        if (!row.Died)
        {
            var target = row.Followed;
            if (target is not null && EngineObject.Alive(target))
            {
                var p = row.Transform.Position;
                var tp = target.Position;
                float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(tp.X, tp.Y));
                if (d > facing.TurnDistance)
                {
                    // the steering's direction from its own row while it has one (which also says it is not destroyed)
                    var path = facing.Path;
                    var paths = AIPathPass.Instance;
                    bool right = paths.Holds(facing.PathRow, path)
                        ? paths.RowOf(facing.PathRow).Velocity.X > 0f
                        : path != null && path.velocity.X > 0f;
                    var renderer = facing.Renderer;
                    if (renderer != null) renderer.FlipX = !right;
                }
            }
            state = UnitMoveState.Walk;
        }
        var animation = facing.Animation;
        if (animation != null && animation.IsStarted)
        {
            if (state == UnitMoveState.Walk) animation.Walk();
            else animation.Idle();
        }
    }

    /// <summary>Faces the direction of travel and tells the animation whether the unit walks.</summary>
    public void UpdateDirection()
    {
        if (!EngineObject.Alive(this)) return;
        var state = UnitMoveState.Idle;
        if (!IsDied)
        {
            var target = _followed;   // what the setter follows, read here without a visit to the setter
            if (target is not null && EngineObject.Alive(target))
            {
                var p = Transform.Position;
                var tp = target.Position;
                float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(tp.X, tp.Y));
                if (d > _distanceForFromCursor)
                    SetFlip(!(_pathAI != null && _pathAI.velocity.X > 0f));
            }
            state = UnitMoveState.Walk;
        }
        if (_unitAnimController != null && _unitAnimController.IsStarted)
        {
            if (state == UnitMoveState.Walk) _unitAnimController.Walk();
            else _unitAnimController.Idle();
        }
    }
}

/// <summary>The units' facing checks, run by the updater from each unit's rows in the unit table.</summary>
internal sealed class FacingChecks : ActionBatch
{
    public static readonly FacingChecks Instance = new();

    // the owner is always a unit: read without a type check, which would visit the object
    public override void Run(int row, object owner) =>
        UnitController.UpdateDirection(System.Runtime.CompilerServices.Unsafe.As<UnitController>(owner), row);
}
