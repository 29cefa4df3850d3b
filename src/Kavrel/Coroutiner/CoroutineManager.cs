using System.Collections;
using Castellan.Engine;

namespace Kavrel;

public interface ICoroutineManager
{
    Routine RunCoroutine(IEnumerator routine, Component? mb = null);
    Routine DelayedCall(float secs, Action callBack, Component? mb = null);
    void KillCoroutine(Routine co);
    void KillAllCoroutines();
}

/// <summary>Runs routines for plain objects, hosted by a given component or by the manager itself, and keeps track of them.</summary>
public class CoroutineManager : SingletonMono<CoroutineManager>, ICoroutineManager
{
    public sealed class CoroutineInstance
    {
        public WeakReference<Routine>? Handle;
        public Component? mb;
        public Action<CoroutineInstance>? OnRoutineFinished;
        public Action<CoroutineInstance>? OnRoutineStopped;
        internal bool Listed;   // still among the manager's instances

        public CoroutineInstance(Component host)
        {
            mb = host;
        }

        public Routine? Routine => Handle != null && Handle.TryGetTarget(out var r) ? r : null;

        public bool IsAlive => Routine is { IsRunning: true };

        public void ClearCallbacks()
        {
            OnRoutineFinished = null;
            OnRoutineStopped = null;
        }
    }

    // Started instances in starting order. One that finished or was stopped is only marked (Listed off) and
    // stays until the marked ones are at least half the list, and one whose routine was ended from outside (its
    // host went away) is found by the same sweep: removing from the middle, or walking the whole list, at each
    // end would cost a crowd of units, each ending routines every frame, the square of its size.
    private readonly List<CoroutineInstance> activeRoutines = new();
    private readonly Dictionary<Routine, CoroutineInstance> byRoutine = new(ReferenceEqualityComparer.Instance);
    private int unlisted;

    internal int ActiveCount
    {
        get
        {
            Sweep();
            return activeRoutines.Count;
        }
    }

    public Routine RunCoroutine(IEnumerator routine, Component? mb = null)
    {
        var host = mb is null ? this : mb;
        var instance = new CoroutineInstance(host);
        var handle = host.StartRoutine(Wrap(routine, instance));
        instance.Handle = new WeakReference<Routine>(handle);
        instance.OnRoutineFinished += OnCoroutineFinshed;
        instance.OnRoutineStopped += OnCoroutineFinshed;
        instance.Listed = true;
        activeRoutines.Add(instance);
        byRoutine[handle] = instance;
        return handle;
    }

    private static IEnumerator Wrap(IEnumerator routine, CoroutineInstance instance)
    {
        while (routine.MoveNext()) yield return routine.Current;
        instance.OnRoutineFinished?.Invoke(instance);
        instance.ClearCallbacks();
        instance.mb = null;
    }

    private void OnCoroutineFinshed(CoroutineInstance ci)
    {
        Unlist(ci);
        if (unlisted * 2 >= activeRoutines.Count) Sweep();
    }

    private void Unlist(CoroutineInstance ci)
    {
        if (!ci.Listed) return;
        ci.Listed = false;
        unlisted++;
        if (ci.Routine is { } routine) byRoutine.Remove(routine);
    }

    /// <summary>Drops the instances that ended, and those whose routine no longer runs (their callbacks cleared).</summary>
    private void Sweep()
    {
        for (int i = 0; i < activeRoutines.Count; i++)
        {
            var ci = activeRoutines[i];
            if (ci.Listed && !ci.IsAlive)
            {
                ci.ClearCallbacks();
                Unlist(ci);
            }
        }
        if (unlisted == 0) return;
        activeRoutines.RemoveAll(static ci => !ci.Listed);
        unlisted = 0;
    }

    public Routine DelayedCall(float secs, Action callBack, Component? mb = null) => RunCoroutine(Delayed(secs, callBack), mb);

    private static IEnumerator Delayed(float secs, Action callBack)
    {
        yield return new WaitSeconds(secs);
        try
        {
            callBack?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error(string.Format("DelayedActions.WaitingFor: {0}, {1}\n{2}", e.GetType().Name, e.Message, e.StackTrace));
        }
    }

    public void KillCoroutine(Routine co)
    {
        if (co == null) return;
        if (byRoutine.TryGetValue(co, out var instance) && instance.Listed) Stop(instance);
    }

    public void KillAllCoroutines()
    {
        foreach (var instance in activeRoutines.ToArray())
            if (instance.Listed) Stop(instance);
    }

    private void Stop(CoroutineInstance instance)
    {
        var routine = instance.Routine;
        if (routine is { IsRunning: true }) StopRoutine(routine);
        if (instance.OnRoutineStopped != null) instance.OnRoutineStopped(instance);
        else Unlist(instance);
        instance.ClearCallbacks();
    }
}

/// <summary>Ready-made waits for routines.</summary>
public static class CoroutineExtensions
{
    /// <summary>Stops a routine started through the routine manager.</summary>
    public static void Stop(this Routine co) => CoroutineManager.Instance.StopRoutine(co);

    /// <summary>Waits <paramref name="time"/> seconds of real time, then calls the action.</summary>
    public static IEnumerator WaitForTimeAndDoAction(float time, Action? action)
    {
        yield return new WaitRealSeconds(time);
        action?.Invoke();
    }

    /// <summary>Waits until the end of the current frame, then calls the action.</summary>
    public static IEnumerator WaitForTheNextFrameAndDo(Action? action)
    {
        yield return WaitEndOfFrame.Instance;
        action?.Invoke();
    }

    /// <summary>Calls the action at once and then every frame while less than <paramref name="duration"/> seconds of scaled time have passed.</summary>
    public static IEnumerator DoActionEveryFrameForDuration(float duration, Action? action)
    {
        float start = Time.ScaledTime;
        while (Time.ScaledTime - start < duration)
        {
            action?.Invoke();
            yield return null;
        }
    }
}

/// <summary>An empty component type kept for scene data; nothing uses it.</summary>
public class AsyncProcessor : Component
{
}
