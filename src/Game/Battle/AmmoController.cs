using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>
/// A projectile (pooled): flies in a straight line by 1/30 of its direction per frame, hits the first
/// unit of the other side it touches (the last one the overlap query finds), pushes and damages it and
/// returns to the pool by deactivating; one that hits nothing deactivates after its lifetime. The projectiles
/// run in a pass of their own, so that the many resting in the pool cost the frame nothing.
/// </summary>
[RunsInPass(typeof(AmmoPass))]
public class AmmoController : Component
{
    public const string UnitLayerName = "Unit";

    public IUnit? Unit;
    public UnitType UnitType;
    public Vector2 Direction;
    public float Damage;

    /// <summary>Fraction of the direction flown per frame.</summary>
    public float StepFraction = 1f / 30f;

    /// <summary>Radius within which a unit is hit.</summary>
    public float HitRadius = 0.1f;

    /// <summary>Seconds (scaled) after which a projectile that hit nothing deactivates.</summary>
    public float LifeSeconds = 20f;

    /// <summary>Seconds over which a fired projectile grows to full size.</summary>
    public float GrowSeconds = 0.5f;

    /// <summary>The end of the lifetime and the growth, kept in the table of strike steps (<see cref="StrikeTimers"/>).</summary>
    [NonSerialized] public StrikeTimer _disablerIEnum;
    [NonSerialized] private StrikeTimer _grow;
    [NonSerialized] private Action? _disableLater;
    [NonSerialized] private readonly List<UnitController> _hits = new();

    protected override void OnEnable()
    {
        StrikeTimers.Stop(ref _grow);
        _grow = StrikeTimers.Grow(this, GrowSeconds);
        RestartDisableTimer();
    }

    protected override void OnDisable()
    {
        Transform.LocalScale = Vector3.Zero;
    }

    public void RestartDisableTimer()
    {
        StrikeTimers.Stop(ref _disablerIEnum);
        _disablerIEnum = StrikeTimers.AfterWait(this, LifeSeconds, _disableLater ??= DisableLater);
    }

    private void DisableLater()
    {
        if (SceneObject.ActiveSelf)
            SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + Direction.X * StepFraction, p.Y + Direction.Y * StepFraction, p.Z);
        var hit = FindHitUnit();
        if (hit == null) return;
        var delta = hit.Transform.Position - Transform.Position;
        float len = delta.Length();
        var dir = len > 0.00001f ? delta / len : Vector3.Zero;
        hit.Push(new Vector2(dir.X, dir.Y));
        hit.SetDamage(Damage);
        StrikeTimers.Stop(ref _disablerIEnum);
        SceneObject.SetActive(false);
    }

    /// <summary>Among the colliders within the hit radius, the last one on the "Unit" layer whose unit is of the other side.</summary>
    public UnitController? FindHitUnit()
    {
        var p = Transform.Position;
        int unitLayer = Layers.NameToLayer(UnitLayerName);
        if (unitLayer is < 0 or >= 32) return null;
        UnitIndex.Overlap(UnitType == UnitType.Player ? UnitType.Enemy : UnitType.Player, new Vector2(p.X, p.Y), HitRadius, 1 << unitLayer, _hits);
        UnitController? found = null;
        foreach (var unit in _hits)
            if (unit.UnitType != UnitType)
                found = unit;
        _hits.Clear();
        return found;
    }
}

/// <summary>The projectiles' frame hooks, each its own (the pass only keeps which of them run).</summary>
public sealed class AmmoPass : ComponentPass<AmmoController, AmmoPass.None>
{
    public struct None;
}
