using Castellan.Game.Core;
using Castellan.Game.Selectors;
using Castellan.Game.Tasks.TaskModule;
using Kavrel;

namespace Castellan.Game.Tasks.TaskModule
{
    /// <summary>An amount of one currency paid out by a task.</summary>
    public class CurrencieReward
    {
        public CurrencyType CurrencyType;
        public long Value;

        public CurrencieReward() { }

        public CurrencieReward(CurrencyType currencyType, long value)
        {
            CurrencyType = currencyType;
            Value = value;
        }
    }

    /// <summary>What a task pays out when collected.</summary>
    public class TaskReward
    {
        public CurrencieReward[] CurrencieRewards = Array.Empty<CurrencieReward>();

        public TaskReward() { }

        public TaskReward(CurrencieReward[] currencieRewards) { CurrencieRewards = currencieRewards; }
    }
}

namespace Castellan.Game.Tasks
{
    public enum GameTaskType
    {
        Main = 0,
        Side = 1,
    }

    /// <summary>
    /// A task that watches one trackable value (<see cref="TrackableInt"/> or <see cref="TrackableBool"/>,
    /// named by <see cref="VariableType"/>) and completes when it reaches <see cref="TargetTrackableValue"/>.
    /// </summary>
    public class GameTask
    {
        public int ID;
        public Type VariableType;
        public GameTaskType GameTaskType;
        public object TrackableVariable;
        public object TargetTrackableValue;
        public string Label;
        public string Description;
        public TaskReward TaskReward;
        public SelectAction SelectAction;
        /// <summary>A <see cref="TrackableIntAdditionalData"/> or none.</summary>
        public object? AdditionalData;
        /// <summary>Raised whenever the trackable changes.</summary>
        public Action<GameTask>? OnChanged;
        /// <summary>Raised once on completion.</summary>
        public Action<GameTask>? OnCompleted;
        /// <summary>Raised by the owner when the reward is collected.</summary>
        public Action<GameTask>? OnCollected;
        public bool IsCompleted;

        public GameTask(int id, Type variableType, GameTaskType gameTaskType, object trackableVariable,
            object targetTrackableValue, string label, string description, TaskReward taskReward,
            SelectAction selectAction, object? additionalData)
        {
            ID = id;
            VariableType = variableType;
            GameTaskType = gameTaskType;
            TrackableVariable = trackableVariable;
            TargetTrackableValue = targetTrackableValue;
            Label = label;
            Description = description;
            TaskReward = taskReward;
            SelectAction = selectAction;
            AdditionalData = additionalData;
        }
    }

    /// <summary>Static hooks of the task tracker.</summary>
    public static class TaskSystemEvents
    {
        /// <summary>Raised on every task completion.</summary>
        public static Action<GameTask>? TaskCompletedEvent;

        static TaskSystemEvents() => Castellan.Engine.Runtime.OnReset(() => TaskCompletedEvent = null);
    }

    /// <summary>A task was added to the task manager.</summary>
    public class TaskAddedEvent : AbstractEvent
    {
        public GameTask GameTask;

        public TaskAddedEvent(GameTask gameTask) { GameTask = gameTask; }
    }

    /// <summary>A task was removed from the task manager.</summary>
    public class TaskRemovedEvent : AbstractEvent
    {
    }
}
