using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Quests.QuestModule;

/// <summary>
/// One condition of a quest. When its quest initialises it, a goal resets, subscribes to one game event and,
/// for most kinds, reads the state of the world once, so progress made before the quest started counts. When
/// the progress reaches <see cref="RequiredAmount"/> it completes, fires <see cref="GoalCompleted"/> once and
/// stops listening.
/// </summary>
public abstract class QuestGoal : Asset
{
    public string Description = string.Empty;
    public int RequiredAmount = 1;

    public int CurrentAmount { get; protected set; }
    public bool Completed { get; private set; }

    /// <summary>Invoked once on completion, then cleared; the quest adds its completion check to it.</summary>
    [NonSerialized] public Action? GoalCompleted;

    private Subscriptions? _subscriptions;

    /// <summary>What the goal listens to while it is open; undone when it completes, after its callback.</summary>
    protected Subscriptions Subscriptions => _subscriptions ??= new Subscriptions();

    /// <summary>Resets the progress; the kinds then subscribe and read the world.</summary>
    public virtual void Init()
    {
        CurrentAmount = 0;
        Completed = false;
    }

    public virtual string GetDescription() => Description;

    protected void TryComplete()
    {
        if (CurrentAmount >= RequiredAmount) Complete();
    }

    private void Complete()
    {
        Completed = true;
        var callback = GoalCompleted;
        if (callback != null)
        {
            callback.Invoke();
            GoalCompleted = null;
        }
        _subscriptions?.DisposeAll();
    }

    /// <summary>A 64-bit count as progress: clamped to the 32-bit range instead of wrapping.</summary>
    protected static int ToProgress(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>Progress plus a 64-bit step, clamped to the 32-bit range.</summary>
    protected int AddProgress(long step) => (int)Int128.Clamp((Int128)CurrentAmount + step, int.MinValue, int.MaxValue);
}

/// <summary>
/// A goal that follows one game event: it listens from <see cref="Init"/>, each event moves its progress
/// (<see cref="OnEvent"/>), and once it completes it stops listening (the listening is one of its subscriptions).
/// </summary>
public abstract class EventGoal<TEvent> : QuestGoal where TEvent : AbstractEvent
{
    [Inject] protected IEventDispatcher _eventDispatcher;

    /// <summary>Resets the progress and starts listening; the kinds then read the world.</summary>
    public override void Init()
    {
        base.Init();
        Subscriptions.Listen<TEvent>(_eventDispatcher, OnEvent);
    }

    /// <summary>What one event does to the progress.</summary>
    protected abstract void OnEvent(TEvent e);

    /// <summary>Sets the progress; at the required amount the goal completes and stops listening.</summary>
    protected void Progress(int amount)
    {
        CurrentAmount = amount;
        TryComplete();
    }
}
