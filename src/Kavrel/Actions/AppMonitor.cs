/*
 * Mirrors the engine's focus and pause callbacks in two flags and announces each call on the
 * injected dispatcher. The flags are written before the dispatch, so a listener that reads the
 * properties sees the new state.
 */
using Castellan.Engine;

namespace Kavrel;

public interface IAppMonitor
{
    bool AppPaused { get; }
    bool AppFocused { get; }
}

public class ApplicationFocusedEvent : AbstractEvent
{
    public bool Focused;
}

public class ApplicationPausedEvent : AbstractEvent
{
    public bool Paused;
}

/// <summary>Turns the application's focus and pause notifications into events on the injected dispatcher.</summary>
public class AppMonitor : SingletonMono<AppMonitor>, IAppMonitor
{
    [Inject] private IEventDispatcher _eventDispatcher;
    private bool _IsPaused;
    private bool _IsFocused = true;

    public bool AppPaused => _IsPaused;
    public bool AppFocused => _IsFocused;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        _IsFocused = hasFocus;
        // Losing focus counts as being paused: hasFocus false gives Focused false, then Paused
        // true, in that order of events.
        _IsPaused = !hasFocus;
        _eventDispatcher?.DispatchEvent(new ApplicationFocusedEvent { Focused = hasFocus });
        _eventDispatcher?.DispatchEvent(new ApplicationPausedEvent { Paused = _IsPaused });
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        // The focus flag stays as it was.
        _IsPaused = pauseStatus;
        _eventDispatcher?.DispatchEvent(new ApplicationPausedEvent { Paused = pauseStatus });
    }
}
