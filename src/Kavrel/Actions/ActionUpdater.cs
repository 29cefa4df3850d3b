namespace Kavrel;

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
    }

    private FrameAction[] frameActions = Array.Empty<FrameAction>();
    private int frameActionCount;
    private readonly List<FrameAction> toAddActions = new();
    private readonly List<Action> toRemoveActions = new();
    private long frameCounter;
    private bool reset;

    public void EveryFrame(Action action) => EveryNthFrame(1, action);

    public void EveryNthFrame(int n, Action action) => toAddActions.Add(new FrameAction { Action = action, FrameSampling = n });

    public void RemoveFrameAction(Action action)
    {
        toAddActions.RemoveAll(f => Equals(f.Action, action));
        toRemoveActions.Add(action);
    }

    public void Reset() => reset = true;

    public void Update()
    {
        if (toRemoveActions.Count > 0)
        {
            // One pass keeps the order of the rest; every action equal to a removed one goes.
            int kept = 0;
            for (int i = 0; i < frameActionCount; i++)
            {
                var entry = frameActions[i];
                if (IsRemoved(entry.Action)) continue;
                frameActions[kept++] = entry;
            }
            Array.Clear(frameActions, kept, frameActionCount - kept);
            frameActionCount = kept;
            toRemoveActions.Clear();
            removedSet.Clear();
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
            if (sampling == 0 || entry.Action == null) continue;
            if (sampling != lastSampling)
            {
                lastSampling = sampling;
                lastDue = frameCounter % Math.Abs((long)sampling) == 0;
            }
            if (!lastDue) continue;
            try
            {
                entry.Action();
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
            reset = false;
        }
    }

    private readonly HashSet<Action> removedSet = new();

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
