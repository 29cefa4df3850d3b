using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// A pool of scene objects carrying a <typeparamref name="T"/>, reused instead of destroyed. An element
/// is free while its object is inactive in the hierarchy; its user returns it by deactivating it. Handing
/// out takes the first free element in creation order, activates it and injects it.
/// </summary>
public class PoolMono<T> where T : Component
{
    private List<T> _pool = new();
    private readonly IInjector? _injector;

    /// <summary>The template elements are cloned from.</summary>
    public T Prefab { get; }

    /// <summary>Whether the pool may grow when no element is free.</summary>
    public bool AutoExpand { get; set; }

    /// <summary>The transform under which new elements are created.</summary>
    public Transform? Container { get; }

    /// <summary>The number of elements, free or in use.</summary>
    public int Count => _pool.Count;

    /// <summary>The elements in creation order.</summary>
    public IReadOnlyList<T> Elements => _pool;

    public PoolMono(T prefab, int count, Transform? container, IEnumerable<T>? startedPool, IInjector? injector)
    {
        Prefab = prefab;
        Container = container;
        _injector = injector;
        FillPool(count);
        if (startedPool != null)
            AddExisting(startedPool);
    }

    public PoolMono(T prefab, int count, IInjector? injector) : this(prefab, count, null, null, injector)
    {
    }

    public void FillPool(int count)
    {
        _pool = new List<T>();
        for (int i = 0; i < count; i++)
            CreateElement(false);
    }

    public void AddExisting(IEnumerable<T> elements)
    {
        foreach (var element in elements)
        {
            if (element == null) continue;
            element.SceneObject.SetActive(false);
            _pool.Add(element);
        }
    }

    public T CreateElement(bool active)
    {
        var element = EngineObject.Instantiate(Prefab, Container);
        element.SceneObject.SetActive(active);
        _pool.Add(element);
        return element;
    }

    /// <summary>Activates and gives the first element (in creation order) whose object is inactive in the hierarchy.</summary>
    public bool HasFreeElement(out T element)
    {
        foreach (var e in _pool)
        {
            if (EngineObject.Alive(e) && !e.SceneObject.ActiveInHierarchy)
            {
                element = e;
                e.SceneObject.SetActive(true);
                return true;
            }
        }
        element = null!;
        return false;
    }

    /// <summary>
    /// A free element, injected. With none free: a new one when the pool may grow, else an
    /// <see cref="InvalidOperationException"/> "There is no free elements in pool of type {T}".
    /// </summary>
    public T Get()
    {
        if (HasFreeElement(out var element))
        {
            _injector?.InjectInto(element);
            return element;
        }
        if (!AutoExpand)
            throw new InvalidOperationException(string.Format("There is no free elements in pool of type {0}", typeof(T).Name));
        element = CreateElement(true);
        _injector?.InjectInto(element);
        return element;
    }
}
