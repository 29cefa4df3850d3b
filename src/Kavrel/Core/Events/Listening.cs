namespace Kavrel;

/// <summary>Listening on an event bus as one of an owner's <see cref="Subscriptions"/>.</summary>
public static class Listening
{
    /// <summary>
    /// Adds <paramref name="handler"/> to <paramref name="dispatcher"/> exactly as <see cref="IEventDispatcher.AddListener{T}"/>
    /// does (a duplicate is refused with its warning, <paramref name="instantNotify"/> delivers the last event at
    /// once) and records its removal, which the owner's end carries out.
    /// </summary>
    public static Subscription Listen<TEvent>(this Subscriptions owner, IEventDispatcher dispatcher, Action<TEvent> handler,
        bool instantNotify = false) where TEvent : AbstractEvent
    {
        dispatcher.AddListener(handler, instantNotify);
        return owner.Add(() => dispatcher.RemoveListener(handler));
    }
}
