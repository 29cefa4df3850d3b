/*
 * Plays GameSequence objects, whose numbered steps run as a coroutine, and checks their order,
 * waiting and stopping. A step may return a StepData, which is handed to the next step that runs;
 * the sequence then holds until that data's EndAction is called. The HeadlessHost must exist first
 * and its frames move the coroutine forward.
 */
using Castellan.Engine;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Tests.Tutorial;

public sealed class GameSequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Steps 1, 2 and 3, each noting its number as it runs; step 1 hands on <c>gate</c>, which step 3 waits for.</summary>
    private static (GameSequence Sequence, StepData Gate, List<int> Ran) GatedSequence()
    {
        var ran = new List<int>();
        // Step 2 receives this object and still runs at once; it is the move from step 2 to step 3
        // that waits for its end.
        var gate = new StepData();
        var sequence = new GameSequence();
        sequence.AddStep(1, StepType.Action, _ => { ran.Add(1); return gate; });
        sequence.AddStep(2, StepType.Action, _ => { ran.Add(2); return null; });
        sequence.AddStep(3, StepType.Action, _ => { ran.Add(3); return null; });
        return (sequence, gate, ran);
    }

    [Fact]
    public void StepsRunInNumberOrderUpToTheCountAndWaitForTheEndActionOfTheDataTheyReceived()
    {
        var ran = new List<int>();
        var fromFirst = new StepData("from 1", null);
        StepData? seenByThird = null;
        var sequence = new GameSequence();
        sequence.AddStep(1, StepType.Action, _ => { ran.Add(1); return fromFirst; });
        sequence.AddStep(3, StepType.Action, d => { ran.Add(3); seenByThird = d; return null; });
        // Three steps were added, so the sequence goes through numbers 1 to 3. Number 2 has no
        // step and is passed over, and 7 lies beyond the count.
        sequence.AddStep(7, StepType.Action, _ => { ran.Add(7); return null; });

        sequence.Play();
        _host.Frames(10);

        Assert.Equal(new[] { 1, 3 }, ran);
        // The data of step 1 crosses the gap at number 2 as the same object.
        Assert.Same(fromFirst, seenByThird);
    }

    [Fact]
    public void AStepThatReceivedDataHoldsTheSequenceUntilThatDataEnds()
    {
        var (sequence, gate, ran) = GatedSequence();

        sequence.Play();
        _host.Frames(30);
        Assert.Equal(new[] { 1, 2 }, ran);

        // Called only after the frames, once step 2 has received the gate.
        gate.EndAction!();
        _host.Frames(5);
        Assert.Equal(new[] { 1, 2, 3 }, ran);
    }

    [Fact]
    public void AStartNumberPastTheStepsLogsOnceAndRunsNothing()
    {
        var ran = 0;
        var sequence = new GameSequence();
        for (int i = 1; i <= 3; i++) sequence.AddStep(i, StepType.Action, _ => { ran++; return null; });

        _host.ExpectError("Error Game Sequence. Start number:5 out of sequence size.");
        // Starts the coroutine directly because the test needs its own start number: 5 is past the
        // three steps.
        CoroutineManagerRun(GameSequenceWorker.GameSequenceCoroutine(5, sequence));
        _host.Frames(10);

        Assert.Equal(0, ran);
        Assert.Single(_host.LogSink.Errors, "Error Game Sequence. Start number:5 out of sequence size.");
    }

    [Fact]
    public void AStoppedSequenceRunsNoFurtherStep()
    {
        var (sequence, gate, ran) = GatedSequence();
        sequence.Play();
        _host.Frames(3);

        // Set before the gate ends, so when the wait is over the sequence is already stopped and
        // step 3 stays out.
        sequence.isStopped = true;
        gate.EndAction!();
        _host.Frames(10);

        Assert.Equal(new[] { 1, 2 }, ran);
    }

    [Fact]
    public void TheSampleSequenceRunsItsFourStepsThroughWithoutWaiting()
    {
        var test = new SceneObject("Sample").AddComponent<GameSequenceTest>();
        // The component makes its sequence when it starts, in this frame, so gameSequence can be
        // read only afterwards.
        _host.Frame();
        var sequence = test.gameSequence!;
        var calls = new List<int>();
        foreach (var (number, step) in sequence.GetSteps())
        {
            // Declared inside the loop so that each wrapper keeps its own step's action and passes
            // its data and result through unchanged.
            var inner = step.StepAction!;
            step.StepAction = d => { calls.Add(number); return inner(d); };
        }

        _host.Frames(20);

        // The first step ran inside the start call, before it could be watched.
        Assert.Equal(new[] { 2, 3, 4 }, calls);
        Assert.Null(sequence.CurrentStepData);
    }

    /// <summary>
    /// Uses the shared coroutine manager, so the routine goes on only as host frames run.
    /// </summary>
    private static void CoroutineManagerRun(System.Collections.IEnumerator routine) =>
        Kavrel.CoroutineManager.Instance.RunCoroutine(routine);
}
