using System.Runtime.CompilerServices;

namespace Kavrel;

/// <summary>
/// Many actions of one kind run by one object, each named by a row of its table and the object it acts for: an
/// updater entry of a batch holds the row and that object instead of an action of its own, so that a walk over
/// thousands of them reads their rows, not an action object and its target for each.
/// </summary>
public abstract class ActionBatch
{
    /// <summary>The action of <paramref name="owner"/>, whose row is <paramref name="row"/>.</summary>
    public abstract void Run(int row, object owner);
}

/// <summary>
/// Calls registered actions on every n-th call of <see cref="Update"/>. Additions and removals take
/// effect at the next update; the frame counter is shared, so an action with sampling n runs on the
/// updates whose count is a multiple of n, counted from the updater's first update.
/// </summary>
public class ActionUpdater
{
    // The registered actions sit by value in one array, so that the walk over them reads one block of memory
    // instead of an object per action (a battle registers one for each of its units).
    private struct FrameAction
    {
        public Action? Action;
        public int FrameSampling;
        public Exception? ReportedException;
        // an entry of a batch: Batch runs it for Owner, at Row
        public ActionBatch? Batch;
        public object? Owner;
        public int Row;

        public bool Is(ActionBatch batch, object owner) => ReferenceEquals(Batch, batch) && ReferenceEquals(Owner, owner);
    }

    private FrameAction[] frameActions = Array.Empty<FrameAction>();
    private int frameActionCount;
    private readonly List<FrameAction> toAddActions = new();
    private readonly List<Action> toRemoveActions = new();
    private readonly List<(ActionBatch batch, object owner)> toRemoveBatched = new();
    private long frameCounter;
    private bool reset;

    public void EveryFrame(Action action) => EveryNthFrame(1, action);

    public void EveryNthFrame(int n, Action action) => toAddActions.Add(new FrameAction { Action = action, FrameSampling = n });

    /// <summary>Runs <paramref name="batch"/> for <paramref name="owner"/> at <paramref name="row"/> on every n-th
    /// update, in turn with the other actions (in the order they were added).</summary>
    public void EveryNthFrame(int n, ActionBatch batch, int row, object owner) =>
        toAddActions.Add(new FrameAction { Batch = batch, Owner = owner, Row = row, FrameSampling = n });

    /// <summary>Removes the entries of <paramref name="batch"/> for <paramref name="owner"/>.</summary>
    public void RemoveFrameAction(ActionBatch batch, object owner)
    {
        toAddActions.RemoveAll(f => f.Is(batch, owner));
        toRemoveBatched.Add((batch, owner));
    }

    public void RemoveFrameAction(Action action)
    {
        toAddActions.RemoveAll(f => Equals(f.Action, action));
        toRemoveActions.Add(action);
    }

    public void Reset() => reset = true;

    public void Update()
    {
        if (toRemoveActions.Count > 0 || toRemoveBatched.Count > 0)
        {
            // One pass keeps the order of the rest; every action equal to a removed one goes.
            int kept = 0;
            for (int i = 0; i < frameActionCount; i++)
            {
                var entry = frameActions[i];
                if (entry.Batch != null ? IsRemoved(entry.Batch, entry.Owner!) : IsRemoved(entry.Action)) continue;
                frameActions[kept++] = entry;
            }
            Array.Clear(frameActions, kept, frameActionCount - kept);
            frameActionCount = kept;
            toRemoveActions.Clear();
            removedSet.Clear();
            toRemoveBatched.Clear();
            removedOwners.Clear();
        }

        if (toAddActions.Count > 0)
        {
            int needed = frameActionCount + toAddActions.Count;
            if (frameActions.Length < needed) Array.Resize(ref frameActions, Math.Max(needed, frameActions.Length * 2));
            toAddActions.CopyTo(frameActions, frameActionCount);
            frameActionCount = needed;
            toAddActions.Clear();
        }

        frameCounter++;

        // Callbacks only touch the pending lists, so the active array is stable during the walk.
        var entries = frameActions;
        int count = frameActionCount;
        // Whether the actions of one sampling are due is the same for all of them: the division is made once for
        // each run of equal samplings (a battle registers thousands of every-5th-frame actions one after the other).
        int lastSampling = 1;
        bool lastDue = true;
        for (int i = 0; i < count; i++)
        {
            ref var entry = ref entries[i];
            int sampling = entry.FrameSampling;
            if (sampling == 0 || (entry.Action == null && entry.Batch == null)) continue;
            if (sampling != lastSampling)
            {
                lastSampling = sampling;
                lastDue = frameCounter % Math.Abs((long)sampling) == 0;
            }
            if (!lastDue) continue;
            try
            {
                if (entry.Batch is { } batch) batch.Run(entry.Row, entry.Owner!);
                else entry.Action!();
            }
            catch (Exception e)
            {
                if (entry.ReportedException != null && entry.ReportedException.Message == e.Message) continue;
                entry.ReportedException = e;
                Log.Error(Tags.Aqua(string.Format("{0}.Update : Error when invoking action on update() - {1}", GetType().FullName, e)));
            }
        }

        if (reset)
        {
            Array.Clear(frameActions, 0, frameActionCount);
            frameActionCount = 0;
            toAddActions.Clear();
            toRemoveActions.Clear();
            toRemoveBatched.Clear();
            reset = false;
        }
    }

    private readonly HashSet<Action> removedSet = new();
    private readonly HashSet<(ActionBatch, object)> removedOwners = new(new BatchKeyComparer());

    private bool IsRemoved(ActionBatch batch, object owner)
    {
        if (toRemoveBatched.Count > 8)
        {
            if (removedOwners.Count == 0) removedOwners.UnionWith(toRemoveBatched);
            return removedOwners.Contains((batch, owner));
        }
        foreach (var (b, o) in toRemoveBatched)
            if (ReferenceEquals(b, batch) && ReferenceEquals(o, owner)) return true;
        return false;
    }

    private sealed class BatchKeyComparer : IEqualityComparer<(ActionBatch, object)>
    {
        public bool Equals((ActionBatch, object) x, (ActionBatch, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((ActionBatch, object) k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Item1), RuntimeHelpers.GetHashCode(k.Item2));
    }

    private bool IsRemoved(Action? action)
    {
        if (action == null) return false;
        // Many removals at once (a battle's units leaving together) are looked up instead of compared one by one.
        if (toRemoveActions.Count > 8)
        {
            if (removedSet.Count == 0) removedSet.UnionWith(toRemoveActions);
            return removedSet.Contains(action);
        }
        foreach (var removed in toRemoveActions)
            if (Equals(action, removed)) return true;
        return false;
    }
}
