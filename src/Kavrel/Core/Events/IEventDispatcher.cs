namespace Kavrel;

/// <summary>
/// The event bus of a context. Every operation is keyed by the type argument of the call,
/// not by the run-time type of the event object.
/// </summary>
public interface IEventDispatcher
{
    void AddListener<T>(Action<T> a, bool instantNotify = false) where T : AbstractEvent;
    bool HasListener<T>(Action<T> a) where T : AbstractEvent;
    void RemoveListener<T>(Action<T> a) where T : AbstractEvent;
    void RemoveAllListeners<T>() where T : AbstractEvent;
    void DispatchEvent<T>(T e) where T : AbstractEvent;
    void RemoveAllEvents();
    void LogAllListeners();
}
