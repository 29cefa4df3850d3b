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

    private readonly List<CoroutineInstance> activeRoutines = new();

    internal int ActiveCount => activeRoutines.Count;

    public Routine RunCoroutine(IEnumerator routine, Component? mb = null)
    {
        var host = mb is null ? this : mb;
        var instance = new CoroutineInstance(host);
        var handle = host.StartRoutine(Wrap(routine, instance));
        instance.Handle = new WeakReference<Routine>(handle);
        instance.OnRoutineFinished += OnCoroutineFinshed;
        instance.OnRoutineStopped += OnCoroutineFinshed;
        activeRoutines.Add(instance);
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
        activeRoutines.Remove(ci);
        for (int i = activeRoutines.Count - 1; i >= 0; i--)
        {
            if (activeRoutines[i].IsAlive) continue;
            activeRoutines[i].ClearCallbacks();
            activeRoutines.RemoveAt(i);
        }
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
        var instance = activeRoutines.Find(ci => ReferenceEquals(ci.Routine, co));
        if (instance != null) Stop(instance);
    }

    public void KillAllCoroutines()
    {
        foreach (var instance in activeRoutines.ToArray()) Stop(instance);
    }

    private void Stop(CoroutineInstance instance)
    {
        var routine = instance.Routine;
        if (routine is { IsRunning: true }) StopRoutine(routine);
        if (instance.OnRoutineStopped != null) instance.OnRoutineStopped(instance);
        else activeRoutines.Remove(instance);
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
