using Castellan.Engine;
using Castellan.Game.Quests.QuestModule;
using Kavrel;

namespace Castellan.Game.Quests;

/// <summary>
/// Hears requests to run a quest's select action. The quest panel and the quests popup run the action
/// themselves, so this only looks the quest up.
/// </summary>
public class QuestActionManager : IStartable, IDestroyable
{
    private IEventDispatcher? _eventDispatcher;
    private readonly Subscriptions _subscriptions = new();
    private QuestManager? _questManager;

    // The selector service is not asked for: this listener never points at anything.
    [Inject]
    public void Construct(IEventDispatcher eventDispatcher, QuestManager questManager)
    {
        _eventDispatcher = eventDispatcher;
        _questManager = questManager;
    }

    public void Start()
    {
        if (_eventDispatcher != null) _subscriptions.Listen<QuestSelectActionEvent>(_eventDispatcher, OnQuestSelectAction);
    }

    public void OnDestroy() => _subscriptions.DisposeAll();

    private void OnQuestSelectAction(QuestSelectActionEvent e) => _questManager?.GetQuestByID(e.ID);
}
