/*
 * Two scene components that each wrap a PoolMono, one handing out battle units and the other enemy
 * groups. Injection calls Construct, which builds the pool, and until then the Pool property
 * throws.
 */
using Castellan.Engine;
using Castellan.Game.Battle;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>The scene's pool of battle units.</summary>
public class UnitPool : Component
{
    public bool _autoExpand = true;
    public UnitController _unitPrefab;
    public List<UnitController> _startedPool = new();
    [NonSerialized] public PoolMono<UnitController>? _pool;

    [Inject]
    public void Construct(IInjector injector)
    {
        // The count of 0 clones nothing up front: the pool starts with just the non-null elements
        // of _startedPool, which it deactivates. AutoExpand is copied here, so a later change to
        // _autoExpand does not reach this pool.
        _pool = new PoolMono<UnitController>(_unitPrefab, 0, Transform, _startedPool, injector) { AutoExpand = _autoExpand };
    }

    public UnitController GetUnit() => Pool.Get();

    public PoolMono<UnitController> Pool => _pool ?? throw new InvalidOperationException("UnitPool used before injection.");
}

/// <summary>The scene's pool of enemy groups.</summary>
public class GroupPool : Component
{
    public bool _autoExpand = true;
    public GroupController _unitPrefab;
    public List<GroupController> _startedPool = new();
    [NonSerialized] public PoolMono<GroupController>? _pool;

    [Inject]
    public void Construct(IInjector injector)
    {
        _pool = new PoolMono<GroupController>(_unitPrefab, 0, Transform, _startedPool, injector) { AutoExpand = _autoExpand };
    }

    public GroupController GetGroup() => Pool.Get();

    public PoolMono<GroupController> Pool => _pool ?? throw new InvalidOperationException("GroupPool used before injection.");
}
