using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Tasks;

/// <summary>
/// Keeps the open tasks by id, hands each to the tracker and removes it once its reward is collected.
/// Announces additions with <see cref="TaskAddedEvent"/> and removals with <see cref="TaskRemovedEvent"/>.
/// </summary>
public class TaskManager
{
    private TaskHandler _taskHandler = new();
    private Dictionary<int, GameTask> _gameTasks = new();
    [Inject] public IEventDispatcher _eventDispatcher;

    [PostConstruct]
    public void PostConstruct()
    {
        _taskHandler = new TaskHandler();
        _gameTasks = new Dictionary<int, GameTask>();
    }

    /// <summary>Adds and tracks the task; a task whose id is already kept is refused with an error.</summary>
    public void AddTask(GameTask task)
    {
        if (!_gameTasks.TryAdd(task.ID, task))
        {
            Log.Error($"TaskManager.AddTask: there is already a task with id {task.ID}");
            return;
        }
        _taskHandler.AddTask(task);
        task.OnCollected += OnTaskCollected;
        _eventDispatcher?.DispatchEvent(new TaskAddedEvent(task));
    }

    private void OnTaskCollected(GameTask task) => RemoveTask(task);

    public void RemoveTask(GameTask task)
    {
        RemoveTaskById(task.ID);
        _eventDispatcher?.DispatchEvent(new TaskRemovedEvent());
    }

    public void RemoveTaskById(int id) => _gameTasks.Remove(id);

    public Dictionary<int, GameTask> GetTasks() => _gameTasks;

    /// <summary>The task of that id; none (logged) when there is no such task.</summary>
    public GameTask? GetTask(int id)
    {
        if (_gameTasks.TryGetValue(id, out var task)) return task;
        Log.Error($"TaskManager.GetTask: there is no task with id {id}");
        return null;
    }
}
