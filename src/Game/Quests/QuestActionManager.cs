using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Selectors;
using Kavrel;

namespace Castellan.Game.Quests;

/// <summary>
/// Hears requests to run a quest's select action. The quest panel and the quests popup run the action
/// themselves, so this only looks the quest up.
/// </summary>
public class QuestActionManager : IStartable, IDestroyable
{
    private IEventDispatcher? _eventDispatcher;
    private ISelectorManager? _selectorManager;
    private QuestManager? _questManager;

    [Inject]
    public void Construct(IEventDispatcher eventDispatcher, ISelectorManager selectorManager, QuestManager questManager)
    {
        _eventDispatcher = eventDispatcher;
        _selectorManager = selectorManager;
        _questManager = questManager;
    }

    public void Start() => _eventDispatcher?.AddListener<QuestSelectActionEvent>(OnQuestSelectAction);

    public void OnDestroy() => _eventDispatcher?.RemoveListener<QuestSelectActionEvent>(OnQuestSelectAction);

    private void OnQuestSelectAction(QuestSelectActionEvent e) => _questManager?.GetQuestByID(e.ID);
}
