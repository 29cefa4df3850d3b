namespace Kavrel;

/// <summary>
/// Calls registered actions on every n-th call of <see cref="Update"/>. Additions and removals take
/// effect at the next update; the frame counter is shared, so an action with sampling n runs on the
/// updates whose count is a multiple of n, counted from the updater's first update.
/// </summary>
public class ActionUpdater
{
    public sealed class FrameAction
    {
        public Action? Action;
        public int FrameSampling;
        public Exception? ReportedException;

        public FrameAction(Action? action, int frameSampling)
        {
            Action = action;
            FrameSampling = frameSampling;
        }
    }

    private readonly List<FrameAction> frameActions = new();
    private readonly List<FrameAction> toAddActions = new();
    private readonly List<Action> toRemoveActions = new();
    private long frameCounter;
    private bool reset;

    public void EveryFrame(Action action) => EveryNthFrame(1, action);

    public void EveryNthFrame(int n, Action action) => toAddActions.Add(new FrameAction(action, n));

    public void RemoveFrameAction(Action action)
    {
        toAddActions.RemoveAll(f => Equals(f.Action, action));
        toRemoveActions.Add(action);
    }

    public void Reset() => reset = true;

    public void Update()
    {
        foreach (var action in toRemoveActions)
        {
            for (int i = frameActions.Count - 1; i >= 0; i--)
                if (Equals(frameActions[i].Action, action)) frameActions.RemoveAt(i);
        }
        toRemoveActions.Clear();

        frameActions.AddRange(toAddActions);
        toAddActions.Clear();

        frameCounter++;

        // Callbacks only touch the pending lists, so the active list is stable during the walk.
        foreach (var entry in frameActions)
        {
            if (entry.FrameSampling == 0 || entry.Action == null) continue;
            if (frameCounter % Math.Abs((long)entry.FrameSampling) != 0) continue;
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
            frameActions.Clear();
            toAddActions.Clear();
            toRemoveActions.Clear();
            reset = false;
        }
    }
}
