/*
 * Keeps three independent ActionUpdater queues, one each for frames, late frames and physics
 * steps, and lets the matching engine callback drive each. Registration and removal only forward
 * to a queue, which applies them at its next update. Since a removal searches one queue, it must
 * go through the method of the phase the action was added to.
 */
using Castellan.Engine;

namespace Kavrel;

public interface IUpdater
{
    void EveryLateFrame(Action action);
    /// <summary>
    /// With n = 5 the action runs on this queue's updates 5, 10, 15, wherever in between it was
    /// added; 0 never runs, and a negative n acts as its absolute value.
    /// </summary>
    void EveryLateNthFrame(int n, Action action);
    /// <summary>
    /// Matches by delegate equality and drops duplicates too. Removals are applied before
    /// additions, so removing and then adding again keeps the new entry.
    /// </summary>
    void RemoveLateFrameAction(Action action);
    void EveryUpdateFrame(Action action);
    void EveryUpdateNthFrame(int n, Action action);
    void RemoveUpdateFrameAction(Action action);
    void EveryFixedStep(Action action);
    void EveryFixedNthStep(int n, Action action);
    void RemoveFixedStepAction(Action action);
    void Reset();
}

/// <summary>Calls registered actions every frame, every late frame or every physics step.</summary>
public class Updater : SingletonMono<Updater>, IUpdater
{
    private readonly ActionUpdater _frameLateUpdater = new();
    private readonly ActionUpdater _frameUpdater = new();
    private readonly ActionUpdater _fixedUpdater = new();

    public void EveryLateFrame(Action action) => _frameLateUpdater.EveryNthFrame(1, action);
    public void EveryLateNthFrame(int n, Action action) => _frameLateUpdater.EveryNthFrame(n, action);
    public void RemoveLateFrameAction(Action action) => _frameLateUpdater.RemoveFrameAction(action);
    public void EveryUpdateFrame(Action action) => _frameUpdater.EveryNthFrame(1, action);
    public void EveryUpdateNthFrame(int n, Action action) => _frameUpdater.EveryNthFrame(n, action);
    public void RemoveUpdateFrameAction(Action action) => _frameUpdater.RemoveFrameAction(action);
    /// <summary>Runs <paramref name="batch"/> for <paramref name="owner"/> at <paramref name="row"/> every n-th frame, in turn with the frame's actions.</summary>
    public void EveryUpdateNthFrame(int n, ActionBatch batch, int row, object owner) => _frameUpdater.EveryNthFrame(n, batch, row, owner);
    /// <summary>
    /// Batch and owner are compared by reference and the row is ignored.
    /// </summary>
    public void RemoveUpdateFrameAction(ActionBatch batch, object owner) => _frameUpdater.RemoveFrameAction(batch, owner);
    public void EveryFixedStep(Action action) => _fixedUpdater.EveryNthFrame(1, action);
    public void EveryFixedNthStep(int n, Action action) => _fixedUpdater.EveryNthFrame(n, action);
    public void RemoveFixedStepAction(Action action) => _fixedUpdater.RemoveFrameAction(action);

    /// <summary>
    /// Only raises a flag: each queue still runs its due actions in its next update and empties
    /// itself afterwards.
    /// </summary>
    public void Reset()
    {
        _frameLateUpdater.Reset();
        _frameUpdater.Reset();
        _fixedUpdater.Reset();
    }

    protected override void Update() => _frameUpdater.Update();
    protected override void LateUpdate() => _frameLateUpdater.Update();
    protected override void FixedUpdate() => _fixedUpdater.Update();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Reset();
    }
}
