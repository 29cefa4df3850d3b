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
    private QuestManager? _questManager;

    // The selector service is not asked for: this listener never points at anything.
    [Inject]
    public void Construct(IEventDispatcher eventDispatcher, QuestManager questManager)
    {
        _eventDispatcher = eventDispatcher;
        _questManager = questManager;
    }

    public void Start() => _eventDispatcher?.AddListener<QuestSelectActionEvent>(OnQuestSelectAction);

    public void OnDestroy() => _eventDispatcher?.RemoveListener<QuestSelectActionEvent>(OnQuestSelectAction);

    private void OnQuestSelectAction(QuestSelectActionEvent e) => _questManager?.GetQuestByID(e.ID);
}
