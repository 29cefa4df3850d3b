namespace Castellan.Engine;

/// <summary>
/// A list of listeners of a control (a button's click, a slider's value). Listeners added to a template's control
/// are copied with the template into its clones. <see cref="Invoke"/> calls the listeners as they were when it
/// began, so a listener may add or remove listeners; an exception in one is logged and the others still run.
/// <see cref="RemoveAllListeners"/> removes every listener, those that came with the template included.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    [SerializeField] private List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) { if (listener != null) _listeners.Add(listener); }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

/// <summary>A list of listeners taking the control's value; see <see cref="UIEvent"/>.</summary>
[Serializable]
public sealed class UIEvent<T>
{
    [SerializeField] private List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) { if (listener != null) _listeners.Add(listener); }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
