namespace Castellan.Game.Tutorial;

/// <summary>
/// What a scripted step hands the interface: its argument, and the callback that ends the step once the player
/// has done what it asked. A receiver tests <see cref="EndAction"/> before calling it: steps that do not wait
/// for a click send none.
/// </summary>
public class StepData
{
    /// <summary>The step's argument: any boxed value, or none.</summary>
    public object? StepArgData;

    /// <summary>Called once by the receiver when the step is done; none when the step does not wait.</summary>
    public Action? EndAction;

    public StepData() { }

    public StepData(object? stepArgData, Action? endAction)
    {
        StepArgData = stepArgData;
        EndAction = endAction;
    }

    public StepData(Action? endAction)
    {
        EndAction = endAction;
    }

    /// <summary>A copy that shares the other record's argument object and callback.</summary>
    public StepData(StepData other)
    {
        StepArgData = other.StepArgData;
        EndAction = other.EndAction;
    }
}

/// <summary>The kinds of step of a numbered step sequence.</summary>
public enum StepType
{
    Action = 0,
}

/// <summary>
/// A step kind paired with its step function, which receives the data the step before returned (none for the
/// first step) and returns the data for the step after it.
/// </summary>
public class GameStep
{
    public StepType StepType;
    public Func<StepData?, StepData?>? StepAction;

    public GameStep(StepType stepType, Func<StepData?, StepData?>? stepAction)
    {
        StepType = stepType;
        StepAction = stepAction;
    }
}
