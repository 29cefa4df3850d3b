using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Battle;

/// <summary>
/// Animates one battle unit's sprite without an animation system: a squash-and-stretch loop while the unit
/// walks, a three-frame sprite swap when it attacks and a short reddish tint when it is hurt. The attack and the
/// tint are lists of actions played in the table of strike steps (<see cref="StrikeTimers"/>); the walk loop runs in the
/// table of every unit's walk loop (<see cref="UnitWalkLoops"/>), a crowd's most frequent work.
/// The unit controller drives it.
/// </summary>
public class UnitAnimationController : Component, IUnitAnimation
{
    /// <summary>Seconds of each squash-and-stretch tween of the walk loop.</summary>
    public const float WalkTweenSeconds = 0.1f;

    public UnitController? _unitController;
    public SpriteRenderer? _spriteRenderer;
    [NonSerialized] public UnitMoveState _unitMoveState;
    [NonSerialized] public UnitMoveState _lastUnitMoveState;
    [NonSerialized] public Vector2 _spriteScale;
    [NonSerialized] public bool _isStarted;
    /// <summary>The unit's row in the walk loops' table, -1 while it does not walk.</summary>
    [NonSerialized] internal int _walkLoop = -1;
    /// <summary>Whether the walk loop changes the sprite's scale (from <see cref="Initialize"/> on).</summary>
    [NonSerialized] internal bool _walkSquashes;
    [NonSerialized] public StrikeTimer _attackAnimation;
    [NonSerialized] public StrikeTimer _damageAnimation;
    [NonSerialized] public Action?[] _attackActions = new Action?[3];
    [NonSerialized] public Action?[] _damageActions = new Action?[3];

    /// <summary>The attack frames' delays; one table shared by every unit (the last revived unit sets it).</summary>
    public static float[] _attackDelays = new float[3];

    [NonSerialized] public bool _isInDamage;

    static UnitAnimationController() => Runtime.OnReset(() => _attackDelays = new float[3]);

    public bool IsStarted => _isStarted;

    /// <summary>Whether the hurt tint is showing.</summary>
    public bool IsInDamage => _isInDamage;

    protected override void OnCreate()
    {
        _unitController ??= GetComponent<UnitController>();
        _spriteRenderer ??= _unitController?._spriteRenderer ?? GetComponentInChildren<SpriteRenderer>(true);
    }

    protected override void OnDestroy()
    {
        UnitWalkLoops.Stop(this);
        if (!CoroutineManager.IsInstanced || CoroutineManager.applicationIsQuitting) return;
        StrikeTimers.Stop(ref _attackAnimation);
        StrikeTimers.Stop(ref _damageAnimation);
    }

    // ---- the unit controller's calls ----

    public void Initialize()
    {
        InitWalkActions();
        InitDamageActions();
    }

    public void StartAnimation(Vector2 spriteScale)
    {
        _isStarted = true;
        _spriteScale = spriteScale;
        StartWalkAnimation();
    }

    public void Walk()
    {
        if (!_isStarted) return;
        _unitMoveState = UnitMoveState.Walk;
        CheckAnimationState();
    }

    public void Idle()
    {
        if (!_isStarted) return;
        _unitMoveState = UnitMoveState.Idle;
        CheckAnimationState();
    }

    public void Attack() => PlayAttackAnimation();

    public void DamageAnimation()
    {
        if (_isInDamage) return;
        StopDamageAnimation();
        _damageAnimation = Play(StaticVariablesManager.DamageAnimationDelays, _damageActions);
    }

    /// <summary>Stops every animation (the unit dies or is disabled): rest sprite, rest scale, no tint.</summary>
    public void StopAnimation()
    {
        _isStarted = false;
        _unitMoveState = UnitMoveState.None;
        CheckAnimationState();
        StopAttackAnimation();
        StopWalkAnimation();
        StopDamageAnimation();
    }

    /// <summary>Rebuilds the attack frames for the unit's side; the frame delays are the unit kind's attack
    /// time over its number of player attack frames, shared by every unit.</summary>
    public void ReinitializeAtackAnimation()
    {
        var unit = _unitController?.Unit;
        if (unit == null) return;
        int frames = unit.playerAttackSpriteNames.Length;
        float delay = frames > 0 ? unit.attackAnimationTime / frames : unit.attackAnimationTime;
        _attackDelays = new[] { delay, delay, delay };

        var sprites = _unitController!.UnitType == UnitType.Player ? unit.playerAttackSprites : unit.enemyAttackSprites;
        _attackActions = new Action?[] { ShowFrame(sprites, 1), ShowFrame(sprites, 2), ShowFrame(sprites, 0) };
    }

    // ---- building the actions ----

    // The walk loop's steps stretch the height to 1.15, squeeze the width to 0.9, then put both back (see UnitWalkLoops).
    private void InitWalkActions() => _walkSquashes = true;

    private void InitDamageActions()
    {
        _damageActions = new Action?[]
        {
            () =>
            {
                _isInDamage = true;
                if (_spriteRenderer != null) _spriteRenderer.Color = StaticVariablesManager.DamageColor;
            },
            () =>
            {
                if (_spriteRenderer != null) _spriteRenderer.Color = Color.White;
            },
            () => _isInDamage = false,
        };
    }

    private Action? ShowFrame(Sprite?[] sprites, int index)
    {
        if (index >= sprites.Length || sprites[index] == null)
        {
            Log.Warning($"UnitAnimationController {Name}: no attack frame {index} for {_unitController?.Unit}.");
            return null;
        }
        var sprite = sprites[index]!;
        return () => { if (_spriteRenderer != null) _spriteRenderer.Sprite = sprite; };
    }

    // ---- playing and stopping ----

    private void StartWalkAnimation()
    {
        StopWalkAnimation();
        if (!CoroutineManager.applicationIsQuitting) UnitWalkLoops.Start(this);
    }

    private void StopWalkAnimation()
    {
        UnitWalkLoops.Stop(this);
        if (_spriteRenderer == null) return;
        // A squash tween still running would carry the sprite off its rest scale after the reset.
        Tweens.Kill(_spriteRenderer.Transform);
        _spriteRenderer.Transform.LocalScale = new Vector3(_spriteScale.X, _spriteScale.Y, 1f);
    }

    private void PlayAttackAnimation()
    {
        _attackAnimation = Play(_attackDelays, _attackActions);
    }

    private void StopAttackAnimation()
    {
        StrikeTimers.Stop(ref _attackAnimation);
        var unit = _unitController?.Unit;
        if (_spriteRenderer == null || unit == null) return;
        var rest = _unitController!.UnitType == UnitType.Player ? unit.playerSpriteUnit : unit.enemySpriteUnit;
        if (rest != null) _spriteRenderer.Sprite = rest;
    }

    private void StopDamageAnimation()
    {
        StrikeTimers.Stop(ref _damageAnimation);
        if (_spriteRenderer != null) _spriteRenderer.Color = Color.White;
    }

    private void CheckAnimationState()
    {
        if (!_isStarted || _unitMoveState == _lastUnitMoveState) return;
        switch (_unitMoveState)
        {
            case UnitMoveState.None:
            case UnitMoveState.Idle:
                StopWalkAnimation();
                break;
            case UnitMoveState.Walk:
                StartWalkAnimation();
                break;
        }
        _lastUnitMoveState = _unitMoveState;
    }

    private static StrikeTimer Play(float[] delays, Action?[] actions)
    {
        if (CoroutineManager.applicationIsQuitting || actions == null) return default;
        return StrikeTimers.Play(delays, actions);
    }

}
