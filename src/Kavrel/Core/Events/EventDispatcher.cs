namespace Kavrel;

/// <summary>
/// Holds the listeners and the last event per event type.
/// Dispatch calls the listeners from the most recently added to the oldest. The listeners to visit
/// are fixed when a dispatch starts: one added during the dispatch waits for the next event, and one
/// removed before its turn is not called.
/// </summary>
public class EventDispatcher : IEventDispatcher
{
    private Dictionary<Type, DispatcherEvent> events = new();
    // Types in the order they were first seen (for LogAllListeners).
    private List<Type> _order = new();

    public void AddListener<T>(Action<T> a, bool instantNotify = false) where T : AbstractEvent
    {
        // A null listener would break every later dispatch of the type.
        if (a == null) return;
        var record = Find(typeof(T));
        if (record != null && record.IndexOf(a) >= 0)
        {
            Log.Warning(Tags.Aqua(string.Format(
                "{0}.AddListener : OBSERVER WARNING: Event {1} is already registerd with action {2}",
                GetType().FullName, typeof(T), a)));
        }
        else
        {
            record ??= Create(typeof(T));
            record.eventList.Add(new Listener(a));
        }

        if (instantNotify && record.currentInfoState is T last)
            a(last);
    }

    public bool HasListener<T>(Action<T> a) where T : AbstractEvent
    {
        var record = Find(typeof(T));
        return record != null && record.IndexOf(a) >= 0;
    }

    public void RemoveListener<T>(Action<T> a) where T : AbstractEvent
    {
        var record = Find(typeof(T));
        if (record == null) return;
        int index = record.IndexOf(a);
        if (index < 0) return;
        record.eventList[index].Removed = true;
        record.eventList.RemoveAt(index);
    }

    public void RemoveAllListeners<T>() where T : AbstractEvent
    {
        var record = Find(typeof(T));
        if (record == null) return;
        foreach (var listener in record.eventList) listener.Removed = true;
        record.eventList.Clear();
    }

    public void DispatchEvent<T>(T e) where T : AbstractEvent
    {
        var record = Find(typeof(T));
        if (record == null)
        {
            record = Create(typeof(T));
            record.currentInfoState = e;
            return;
        }

        record.currentInfoState = e;
        int count = record.eventList.Count;
        if (count == 0) return;
        var snapshot = record.eventList.ToArray();
        for (int i = count - 1; i >= 0; i--)
        {
            var listener = snapshot[i];
            if (listener.Removed) continue;
            ((Action<T>)listener.Callback)(e);
        }
    }

    public void RemoveAllEvents()
    {
        // A dispatch in progress finishes over the records it already holds.
        events = new Dictionary<Type, DispatcherEvent>();
        _order = new List<Type>();
    }

    public void LogAllListeners()
    {
        foreach (var type in _order)
        {
            var record = events[type];
            int count = record.eventList.Count;
            if (count == 0) continue;
            string colour = count > 1 ? "red" : "magenta";
            Log.Warning(string.Format("EventType: <color=\"{2}\">{0}</color> : Num Listeners:<color=\"{2}\">{1}</color>",
                type, count, colour));
        }
    }

    private DispatcherEvent? Find(Type type) => events.TryGetValue(type, out var record) ? record : null;

    private DispatcherEvent Create(Type type)
    {
        var record = new DispatcherEvent();
        events[type] = record;
        _order.Add(type);
        return record;
    }

    private sealed class Listener
    {
        public readonly Delegate Callback;
        public bool Removed;
        public Listener(Delegate callback) { Callback = callback; }
    }

    private sealed class DispatcherEvent
    {
        public readonly List<Listener> eventList = new();
        public AbstractEvent? currentInfoState;

        public int IndexOf(Delegate? a)
        {
            if (a is null) return -1;
            for (int i = 0; i < eventList.Count; i++)
                if (eventList[i].Callback.Equals(a)) return i;
            return -1;
        }
    }
}
