using System.Collections;
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>
/// A projectile (pooled): flies in a straight line by 1/30 of its direction per frame, hits the first
/// unit of the other side it touches (the last one the overlap query finds), pushes and damages it and
/// returns to the pool by deactivating; one that hits nothing deactivates after its lifetime.
/// </summary>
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

    [NonSerialized] public Routine? _disablerIEnum;
    [NonSerialized] private Routine? _grow;
    [NonSerialized] private WaitSeconds? _lifeWait;
    [NonSerialized] private readonly List<UnitController> _hits = new();

    protected override void OnEnable()
    {
        StopRoutine(_grow);
        _grow = StartRoutine(Grow());
        RestartDisableTimer();
    }

    protected override void OnDisable()
    {
        Transform.LocalScale = Vector3.Zero;
    }

    public void RestartDisableTimer()
    {
        StopRoutine(_disablerIEnum);
        _disablerIEnum = StartRoutine(DisableLater());
    }

    private IEnumerator DisableLater()
    {
        yield return WaitSeconds.Reuse(ref _lifeWait, LifeSeconds);
        if (SceneObject.ActiveSelf)
            SceneObject.SetActive(false);
    }

    private IEnumerator Grow()
    {
        var from = Transform.LocalScale;
        float t = 0f;
        while (t < GrowSeconds)
        {
            Transform.LocalScale = Vector3.Lerp(from, Vector3.One, t / GrowSeconds);
            yield return null;
            t += Time.DeltaTime;
        }
        Transform.LocalScale = Vector3.One;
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
        StopRoutine(_disablerIEnum);
        _disablerIEnum = null;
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
