using System.Collections;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Tutorial;

/// <summary>
/// A numbered list of steps run one after another as a routine. Each step gets the data the step before it
/// returned and returns the data for the next; the sequence waits until the received data's
/// <see cref="StepData.EndAction"/> is called (a step that received none goes on at once). The loop runs
/// from the start number up to the number of steps inclusive, so steps numbered past the count never run.
/// </summary>
public class GameSequence
{
    public readonly Dictionary<int, GameStep> _gameSteps = new();
    public Action<GameSequence>? OnStart;
    public bool LastActionEnded;
    public bool isStopped;
    public bool isPaused;
    public StepData? PreviousStepData;
    public StepData? CurrentStepData;

    /// <summary>Adds a step under <paramref name="number"/>; a number used twice throws.</summary>
    public void AddStep(int number, StepType stepType, Func<StepData?, StepData?>? stepAction) =>
        _gameSteps.Add(number, new GameStep(stepType, stepAction));

    public Dictionary<int, GameStep> GetSteps() => _gameSteps;

    public void SetStepData(StepData? stepData)
    {
        PreviousStepData = stepData;
        CurrentStepData = stepData;
    }

    public void Play()
    {
        GameSequenceWorker.StartSequence(this);
        OnStart?.Invoke(this);
    }
}

/// <summary>The routines that play a <see cref="GameSequence"/>.</summary>
public static class GameSequenceWorker
{
    public static Routine StartSequence(GameSequence sequence) =>
        CoroutineManager.Instance.RunCoroutine(GameSequenceCoroutine(0, sequence));

    public static IEnumerator GameSequenceCoroutine(int startNumber, GameSequence sequence)
    {
        var steps = sequence.GetSteps();
        if (steps.Count < startNumber)
        {
            Log.Error(string.Format("Error Game Sequence. Start number:{0} out of sequence size.", startNumber));
            yield return null;
        }
        for (int i = startNumber; i <= steps.Count; i++)
        {
            if (sequence.isStopped) yield break;
            if (sequence.isPaused) yield return WaitEndOfFrame.Instance;
            if (!steps.TryGetValue(i, out var step) || step.StepType != StepType.Action)
            {
                yield return WaitEndOfFrame.Instance;
                continue;
            }
            var received = sequence.PreviousStepData;
            if (received != null)
            {
                received.EndAction += () => sequence.LastActionEnded = true;
                sequence.CurrentStepData = step.StepAction?.Invoke(received);
                sequence.PreviousStepData = sequence.CurrentStepData;
            }
            else
            {
                sequence.CurrentStepData = step.StepAction?.Invoke(null);
                sequence.PreviousStepData = sequence.CurrentStepData;
                sequence.LastActionEnded = true;
            }
            yield return WaitingCallback(sequence);
            yield return WaitEndOfFrame.Instance;
        }
    }

    public static IEnumerator WaitingCallback(GameSequence sequence)
    {
        while (!sequence.LastActionEnded) yield return null;
        sequence.LastActionEnded = false;
    }
}

/// <summary>Plays a four-step sample sequence when its scene object starts.</summary>
public class GameSequenceTest : Component
{
    public const string ThirdStepMessage = "message for third step";

    [NonSerialized] public GameSequence? gameSequence;

    protected override void Start()
    {
        gameSequence = new GameSequence();
        gameSequence.AddStep(1, StepType.Action, _ => null);
        gameSequence.AddStep(2, StepType.Action, _ => new StepData(ThirdStepMessage, null));
        gameSequence.AddStep(3, StepType.Action, data =>
        {
            data?.EndAction?.Invoke();
            return null;
        });
        gameSequence.AddStep(4, StepType.Action, _ => null);
        gameSequence.Play();
    }
}
