using Castellan.Engine;

namespace Castellan.Game.Tasks;

/// <summary>
/// Links a task to its trackable and checks completion whenever the value changes. Completion is checked
/// only on changes: a trackable that already holds the target when the task is added completes at the next
/// change. Completion drops every handler of the trackable and of the task's change callback.
/// </summary>
public class TaskHandler
{
    public void AddTask(GameTask task)
    {
        if (task.TrackableVariable is not ITrackable trackable)
        {
            Log.Error($"Task {task.ID} has no trackable value to watch");
            return;
        }
        trackable.OnChanged += () => task.OnChanged?.Invoke(task);
        task.OnChanged += CheckTaskCompletion;
    }

    private static void CheckTaskCompletion(GameTask task)
    {
        bool completed;
        if (task.VariableType == typeof(TrackableInt))
        {
            if (task.TrackableVariable is not TrackableInt trackable || task.TargetTrackableValue is not int target)
            {
                Log.Error($"Task {task.ID} watches a whole number but its counter or target is of another kind");
                return;
            }
            var value = trackable.Value;
            completed = task.AdditionalData is TrackableIntAdditionalData data
                ? data.VarComparsionType switch
                {
                    VarComparsionType.Smaller => value <= target,
                    VarComparsionType.Larger => value >= target,
                    _ => false,
                }
                : value >= target;
        }
        else if (task.VariableType == typeof(TrackableBool))
        {
            if (task.TrackableVariable is not TrackableBool trackable || task.TargetTrackableValue is not bool target)
            {
                Log.Error($"Task {task.ID} watches a flag but its value or target is of another kind");
                return;
            }
            completed = trackable.Value == target;
        }
        else
        {
            return;
        }
        if (!completed) return;

        ((ITrackable)task.TrackableVariable).OnChanged = null;
        task.OnChanged = null;
        task.IsCompleted = true;
        task.OnCompleted?.Invoke(task);
        TaskSystemEvents.TaskCompletedEvent?.Invoke(task);
        Log.Info("Task completed: " + task.Description);
    }
}
