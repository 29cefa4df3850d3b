using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// A pool of scene objects carrying a <typeparamref name="T"/>, reused instead of destroyed. An element
/// is free while its object is inactive in the hierarchy; its user returns it by deactivating it. Handing
/// out takes the first free element in creation order, activates it and injects it.
/// Finding it costs no walk over the elements: the pool keeps the places of the elements that may be free
/// in a queue lowest first, filled as elements are added and as their objects go inactive (the
/// <see cref="SceneObject.WentInactive"/> notice, for a return, an inactive ancestor or a move under one),
/// and checks only the lowest place on a hand-out. A place whose element went back into use since, or was
/// destroyed, is dropped when it comes up; elements that are templates (they give no notice) make the pool
/// search its whole list instead.
/// </summary>
public class PoolMono<T> where T : Component
{
    private List<T> _pool = new();
    private readonly IInjector? _injector;
    // Places in _pool that may be free, lowest first, each at most once (_queued).
    private readonly PriorityQueue<int, int> _maybeFree = new();
    private readonly List<bool> _queued = new();
    private int _templates;   // elements that are templates, found only by the search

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
        _maybeFree.Clear();
        _queued.Clear();
        _templates = 0;
        for (int i = 0; i < count; i++)
            CreateElement(false);
    }

    public void AddExisting(IEnumerable<T> elements)
    {
        foreach (var element in elements)
        {
            if (element == null) continue;
            element.SceneObject.SetActive(false);
            Track(element);
        }
    }

    /// <summary>How many elements a growing pool makes ahead at once at most (see <see cref="CreateElement"/>).</summary>
    public const int MaxMadeAhead = 1024;

    public T CreateElement(bool active)
    {
        // A pool that grows makes the objects of as many elements ahead as it holds (at least 8): the elements of a
        // crowd then lie side by side in memory, each kind of their objects in one block (what is made and when
        // stays as it was).
        if (EngineObject.PreparedCopies(Prefab) == 0)
            EngineObject.PrepareCopies(Prefab, Math.Clamp(_pool.Count, 8, MaxMadeAhead));
        var element = EngineObject.Instantiate(Prefab, Container);
        element.SceneObject.SetActive(active);
        Track(element);
        return element;
    }

    private void Track(T element)
    {
        int index = _pool.Count;
        _pool.Add(element);
        _queued.Add(false);
        var so = element.SceneObject;
        if (so.IsTemplate) { _templates++; return; }
        so.WentInactive += gone =>
        {
            // the list is made anew by FillPool: a notice from an element it dropped is ignored
            if (index < _pool.Count && ReferenceEquals(_pool[index].SceneObject, gone)) MayBeFree(index);
        };
        if (!so.ActiveInHierarchy) MayBeFree(index);
    }

    private void MayBeFree(int index)
    {
        if (_queued[index]) return;
        _queued[index] = true;
        _maybeFree.Enqueue(index, index);
    }

    private static bool IsFree(T e) => EngineObject.Alive(e) && !e.SceneObject.ActiveInHierarchy;

    /// <summary>Activates and gives the first element (in creation order) whose object is inactive in the hierarchy.</summary>
    public bool HasFreeElement(out T element)
    {
        if (_templates > 0) return SearchFreeElement(out element);
        while (_maybeFree.TryDequeue(out int index, out _))
        {
            _queued[index] = false;
            var e = _pool[index];
            if (!IsFree(e)) continue;   // back in use or destroyed since: its next notice queues it again
            element = e;
            e.SceneObject.SetActive(true);
            // still inactive (under an inactive container): it stays the first free element, as the search finds
            if (!e.SceneObject.ActiveInHierarchy) MayBeFree(index);
            return true;
        }
        element = null!;
        return false;
    }

    private bool SearchFreeElement(out T element)
    {
        foreach (var e in _pool)
        {
            if (IsFree(e))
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
