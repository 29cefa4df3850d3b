namespace Castellan.Engine;

/// <summary>
/// The subscriptions one owner made: each is recorded with the step that undoes it, and the owner's end
/// (a component's destroy, a mediator's destroy, a goal's completion, a task's end) undoes them all at once, the
/// newest first. A single one can be undone earlier through its token; undoing twice does nothing.
/// </summary>
public sealed class Subscriptions
{
    private List<Subscription>? _live;

    /// <summary>How many subscriptions are still in force.</summary>
    public int Count => _live?.Count ?? 0;

    /// <summary>Records a subscription already made, with the step that undoes it.</summary>
    public Subscription Add(Action undo)
    {
        var token = new Subscription(this, undo);
        (_live ??= new List<Subscription>()).Add(token);
        return token;
    }

    /// <summary>Adds <paramref name="handler"/> to a channel (a static field, or a callback field of one object)
    /// and records its leaving.</summary>
    public Subscription Join(ChannelSlot<Action> channel, Action handler)
    {
        ref var slot = ref channel();
        slot += handler;
        return Add(() => { ref var s = ref channel(); s -= handler; });
    }

    /// <summary>The same for a channel whose handlers take one argument.</summary>
    public Subscription Join<T>(ChannelSlot<Action<T>> channel, Action<T> handler)
    {
        ref var slot = ref channel();
        slot += handler;
        return Add(() => { ref var s = ref channel(); s -= handler; });
    }

    /// <summary>Undoes every subscription still in force, the newest first. Undoing one may make another
    /// (it goes into the list and is undone by the next call).</summary>
    public void DisposeAll()
    {
        var live = _live;
        if (live == null) return;
        _live = null;
        for (int i = live.Count - 1; i >= 0; i--) live[i].Undo();
    }

    internal void Forget(Subscription token) => _live?.Remove(token);
}

/// <summary>A reference to the field that holds a channel's handlers.</summary>
public delegate ref T? ChannelSlot<T>() where T : Delegate;

/// <summary>One recorded subscription; <see cref="Dispose"/> undoes it once.</summary>
public sealed class Subscription : IDisposable
{
    private Subscriptions? _owner;
    private Action? _undo;

    internal Subscription(Subscriptions owner, Action undo)
    {
        _owner = owner;
        _undo = undo;
    }

    public bool Active => _undo != null;

    /// <summary>Undoes the subscription now and takes it off its owner's list.</summary>
    public void Dispose()
    {
        _owner?.Forget(this);
        Undo();
    }

    internal void Undo()
    {
        var undo = _undo;
        if (undo == null) return;
        _undo = null;
        _owner = null;
        undo();
    }
}
