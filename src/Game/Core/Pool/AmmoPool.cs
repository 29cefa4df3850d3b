/*
 * Hands out projectiles by kind, an index shared by the template list, the pre-placed lists and
 * the built pools. Construct has to run before the first shot, since it builds the pools; Fire
 * then takes a projectile through GetAmmo and writes the shot's data into it.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>The pre-placed projectiles of one kind.</summary>
public sealed class AmmoStartedPool
{
    public List<AmmoController> StartedPool = new();
}

/// <summary>The scene's projectile pools, one per projectile kind (found in the scene, never created).</summary>
public class AmmoPool : ToSingleton<AmmoPool>, IAmmoSource
{
    public bool _autoExpand = true;
    public List<AmmoController> _ammoPrefab = new();
    public List<AmmoStartedPool> _startedPool = new();
    [NonSerialized] public List<PoolMono<AmmoController>> _pool = new();

    [Inject]
    public void Construct(IInjector injector)
    {
        _pool = new List<PoolMono<AmmoController>>();
        for (int i = 0; i < _startedPool.Count; i++)
        {
            // The pre-placed lists set the number of kinds: with three of them and two templates,
            // kinds 0 and 1 get pools and kind 2 is logged.
            if (i >= _ammoPrefab.Count)
            {
                Log.Error($"AmmoPool: no projectile template for kind {i}.");
                break;
            }
            _pool.Add(new PoolMono<AmmoController>(_ammoPrefab[i], 0, Transform, _startedPool[i].StartedPool, injector) { AutoExpand = _autoExpand });
        }
    }

    /// <summary>A projectile of kind <paramref name="index"/>; none (logged) for a kind without a pool.</summary>
    public AmmoController? GetAmmo(int index)
    {
        // Until Construct has filled the list, every index ends here.
        if (index < 0 || index >= _pool.Count)
        {
            Log.Error($"AmmoPool: no projectile pool {index} ({_pool.Count} pools).");
            return null;
        }
        return _pool[index].Get();
    }

    public bool Fire(int ammoIndex, Vector3 position, IUnit shooter, Vector2 direction, UnitType side, float damage)
    {
        var ammo = GetAmmo(ammoIndex);
        // False covers both an unknown kind and a pool that gave nothing.
        if (ammo == null) return false;
        ammo.Transform.Position = position;
        ammo.Unit = shooter;
        ammo.Direction = direction;
        ammo.UnitType = side;
        ammo.Damage = damage;
        return true;
    }
}
