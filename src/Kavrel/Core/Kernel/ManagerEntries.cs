/*
 * Pairs a lifecycle object with its priority, in one entry class per lifecycle interface, and
 * orders lists of such entries. InitializableManager and DisposableManager append entries as they
 * are registered and call StableSort when a pass begins, while InsertSorted keeps an already
 * sorted list in order as it grows.
 */
namespace Kavrel;

public sealed class UpdatableInfo
{
    public readonly IUpdatable Updatable;
    public readonly int Priority;
    public UpdatableInfo(IUpdatable updatable, int priority) { Updatable = updatable; Priority = priority; }
}

public sealed class FixedUpdatableInfo
{
    public readonly IFixedUpdatable FixedUpdatable;
    public readonly int Priority;
    public FixedUpdatableInfo(IFixedUpdatable fixedUpdatable, int priority) { FixedUpdatable = fixedUpdatable; Priority = priority; }
}

public sealed class LateUpdatableInfo
{
    public readonly ILateUpdatable LateUpdatable;
    public readonly int Priority;
    public LateUpdatableInfo(ILateUpdatable lateUpdatable, int priority) { LateUpdatable = lateUpdatable; Priority = priority; }
}

public sealed class AwakableInfo
{
    public readonly IAwakable Awakable;
    public readonly int Priority;
    public AwakableInfo(IAwakable awakable, int priority) { Awakable = awakable; Priority = priority; }
}

public sealed class StartableInfo
{
    public readonly IStartable Startable;
    public readonly int Priority;
    public StartableInfo(IStartable startable, int priority) { Startable = startable; Priority = priority; }
}

public sealed class DestroyableInfo
{
    public readonly IDestroyable Destroyable;
    public readonly int Priority;
    public DestroyableInfo(IDestroyable destroyable, int priority) { Destroyable = destroyable; Priority = priority; }
}

public sealed class LateDestroyableInfo
{
    public readonly ILateDestroyable Destroyable;
    public readonly int Priority;
    public LateDestroyableInfo(ILateDestroyable destroyable, int priority) { Destroyable = destroyable; Priority = priority; }
}

internal static class PriorityList
{
    /// <summary>Inserts after every entry of the same or a lower priority: a stable ascending order.</summary>
    public static void InsertSorted<T>(List<T> list, T entry, int priority, Func<T, int> priorityOf)
    {
        // The list must already be sorted, since the scan from the end stops at the first entry
        // that is not higher. Adding 5 to 0, 5, 10 steps past 10, stops at 5 and inserts at index
        // 2.
        int index = list.Count;
        while (index > 0 && priorityOf(list[index - 1]) > priority) index--;
        list.Insert(index, entry);
    }

    /// <summary>Stable ascending sort by priority.</summary>
    public static void StableSort<T>(List<T> list, Func<T, int> priorityOf)
    {
        // OrderBy keeps equal priorities in list order, which List.Sort does not promise. ToArray
        // must run before Clear, because the lazy query would otherwise read an emptied list.
        var sorted = list.OrderBy(priorityOf).ToArray();
        list.Clear();
        list.AddRange(sorted);
    }
}
