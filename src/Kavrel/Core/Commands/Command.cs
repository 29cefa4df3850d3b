namespace Kavrel;

public interface ICommand
{
    void Execute();
}

/// <summary>
/// Base of every command. A command is created, injected (its event arrives through an
/// [Inject] member of the event's exact class) and executed once per dispatch of its event.
/// </summary>
public abstract class Command : ICommand
{
    [Inject] protected IEventDispatcher _eventDispatcher;

    public abstract void Execute();

    protected void DispatchEvent<T>(T e) where T : AbstractEvent => _eventDispatcher.DispatchEvent(e);
}
