namespace Castellan.Engine;

/// <summary>
/// Keeping short lists in order where equal items stay in the order they came (the list's own sort does not
/// promise that): an insertion after every item not later than the new one, and an insertion sort in place. Both
/// are meant for the few items of a frame's cameras, render passes, interface layers or one object's tweens, which
/// mostly arrive in order already.
/// </summary>
internal static class StableOrder
{
    /// <summary>Puts <paramref name="item"/> into the ordered <paramref name="list"/> after every item that
    /// <paramref name="order"/> does not put after it.</summary>
    public static void Insert<T>(List<T> list, T item, Comparison<T> order)
    {
        var at = list.Count;
        while (at > 0 && order(list[at - 1], item) > 0) at--;
        list.Insert(at, item);
    }

    /// <summary>Sorts <paramref name="list"/> by <paramref name="order"/>, equal items keeping their order.</summary>
    public static void Sort<T>(List<T> list, Comparison<T> order)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && order(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }
}
