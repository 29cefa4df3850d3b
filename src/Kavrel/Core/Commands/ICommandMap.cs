namespace Kavrel;

/// <summary>Maps event types to command classes run on every dispatch of the event.</summary>
public interface ICommandMap
{
    void MapCommand<TEvent, TCommand>() where TEvent : AbstractEvent where TCommand : Command, new();
    void UnmapCommand<TEvent>() where TEvent : AbstractEvent;
    void UnmapAll();
}
