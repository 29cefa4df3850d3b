using Kavrel;

namespace Castellan.Game.Tests;

public static class EventRecords
{
    /// <summary>Records every event of type T dispatched on <paramref name="events"/> from now on.</summary>
    public static List<T> Record<T>(this IEventDispatcher events) where T : AbstractEvent
    {
        var list = new List<T>();
        events.AddListener<T>(list.Add);
        return list;
    }
}
