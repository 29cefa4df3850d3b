/*
 * Runs a fresh command for each dispatched event that has a mapping. MapCommand records the type
 * pair and registers EventHandler as the listener; on dispatch the handler looks up the command
 * type, creates the command, has the injector fill it and executes it. The injector is shared with
 * the rest of the context, so the event is bound there only while the command is being injected.
 */
namespace Kavrel;

public class CommandMap : ICommandMap
{
    private readonly Dictionary<Type, Type> _eventToCommandMap;
    private readonly IInjector _injector;
    private readonly IEventDispatcher _observer;

    public CommandMap(IInjector injector, IEventDispatcher observer)
    {
        _injector = injector;
        _observer = observer;
        _eventToCommandMap = new Dictionary<Type, Type>();
    }

    public CommandMap(IInjector injector, IEventDispatcher observer, IDictionary<Type, Type> eventsToCommands)
    {
        _injector = injector;
        _observer = observer;
        _eventToCommandMap = new Dictionary<Type, Type>(eventsToCommands);
    }

    /// <summary>A copy of the event-to-command table.</summary>
    public Dictionary<Type, Type> Commands => new(_eventToCommandMap);

    public void MapCommand<TEvent, TCommand>() where TEvent : AbstractEvent where TCommand : Command, new()
    {
        _cleared.Remove(typeof(TEvent));
        // One command per event type: mapping the event again replaces the earlier command.
        _eventToCommandMap[typeof(TEvent)] = typeof(TCommand);
        _observer.AddListener<TEvent>(EventHandler, false);
    }

    /// <summary>The events whose mappings <see cref="UnmapAll"/> forgot. A context clears the map before its mappers
    /// undo their own bindings, so their unmapping of one of these is expected and not warned about (once).</summary>
    private readonly HashSet<Type> _cleared = new();

    public void UnmapCommand<TEvent>() where TEvent : AbstractEvent
    {
        if (_eventToCommandMap.Remove(typeof(TEvent)))
        {
            _observer.RemoveListener<TEvent>(EventHandler);
        }
        else if (!_cleared.Remove(typeof(TEvent)))
        {
            Log.Warning(Tags.AquaOpen + GetType().FullName +
                string.Format("UNMAP : THERE IS NO COMMAND MAPPING FOR {0}</color>", typeof(TEvent).FullName));
        }
    }

    public void UnmapAll()
    {
        // The keys must be saved before the table is cleared. Listeners are not removed here; a
        // handler still called afterwards finds no entry and returns.
        _cleared.UnionWith(_eventToCommandMap.Keys);
        _eventToCommandMap.Clear();
    }

    internal void EventHandler<TEvent>(TEvent e) where TEvent : AbstractEvent
    {
        if (e == null) return;
        // The runtime type, not TEvent, picks the command and the injection key, so a derived
        // event needs its own mapping.
        var eventType = e.GetType();
        if (!_eventToCommandMap.TryGetValue(eventType, out var commandType)) return;

        var command = (Command)Activator.CreateInstance(commandType)!;
        _injector.MapObject(e, eventType);
        try
        {
            _injector.InjectInto(command);
        }
        finally
        {
            // Unbinds even when injection throws, and before Execute, so a command that dispatches
            // the same event type again does not meet this binding.
            _injector.Unmap(e);
        }
        command.Execute();
    }
}
