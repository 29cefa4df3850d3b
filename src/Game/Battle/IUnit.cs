using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>How battle units hurt each other.</summary>
public interface IUnit
{
    void SetSettings();

    /// <summary>The melee attack on <paramref name="target"/>, standing at <paramref name="targetTransform"/>.</summary>
    void Attack(IUnit target, Transform targetTransform);

    void SetDamage(float damage);

    void Push(Vector2 direction);
}

/// <summary>
/// What the unit controller asks of its animation (walk loop, attack frames, hurt tint). The unit
/// animation component on the unit template implements it; a unit without one is simply not animated.
/// </summary>
public interface IUnitAnimation
{
    /// <summary>Whether animations are allowed (between StartAnimation and StopAnimation).</summary>
    bool IsStarted { get; }

    /// <summary>Builds the walk and damage actions.</summary>
    void Initialize();

    /// <summary>Starts the walk loop with the sprite's rest scale.</summary>
    void StartAnimation(Vector2 spriteScale);

    /// <summary>Rebuilds the attack frames for the unit's side (at every revival).</summary>
    void ReinitializeAtackAnimation();

    void Walk();
    void Idle();

    /// <summary>Plays the attack frames once.</summary>
    void Attack();

    void DamageAnimation();
    void StopAnimation();
}

/// <summary>A one-shot visual effect on a unit (the revive effect).</summary>
public interface IUnitEffect
{
    void Play();
}

/// <summary>
/// Where a ranged unit gets its projectiles. The ammunition pool implements it; the projectile takes
/// its shooter, direction, side and damage.
/// </summary>
public interface IAmmoSource
{
    /// <summary>Fires a projectile of kind <paramref name="ammoIndex"/> from <paramref name="position"/>;
    /// false when there is none to fire.</summary>
    bool Fire(int ammoIndex, Vector3 position, IUnit shooter, Vector2 direction, UnitType side, float damage);
}
