using System.Collections;

namespace Castellan.Engine;

/// <summary>Wait this many seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;

    /// <summary>The wait in <paramref name="kept"/> when it is of <paramref name="seconds"/>, else a new one, kept there:
    /// a routine that waits the same times over and over makes its waits once.</summary>
    public static WaitSeconds Reuse(ref WaitSeconds? kept, float seconds) =>
        kept is { } k && k.Seconds == seconds ? k : kept = new WaitSeconds(seconds);
}

/// <summary>Wait this many seconds of real time (not slowed or paused by the time scale).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the end of the current frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Wait until after the next fixed step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>A wait that lasts while <see cref="KeepWaiting"/> is true; checked once a frame after the frame hooks.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => condition();
}

/// <summary>Handle of a running routine. Stopping a finished or dead handle is safe.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, Scaled, Real, EndOfFrame, Fixed, Other, Condition, Task }

    internal readonly Stack<IEnumerator> _stack = new();
    internal WaitKind _kind;
    internal double _until;
    internal int _minFrame;
    internal Routine? _waitRoutine;
    internal IWaitCondition? _condition;
    internal Task? _task;
    private Action<Routine>? _finished;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
    }

    public Component Host { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>True when the routine ran to its end (not stopped).</summary>
    public bool Completed { get; private set; }

    /// <summary>Called once when the routine runs to its end; not called when it is stopped.</summary>
    public event Action<Routine> Finished
    {
        add { if (Completed) value(this); else _finished += value; }
        remove => _finished -= value;
    }

    internal void End(bool completed)
    {
        if (!IsRunning) return;
        IsRunning = false;
        Completed = completed;
        _stack.Clear();
        if (completed)
        {
            var f = _finished;
            _finished = null;
            f?.Invoke(this);
        }
        _finished = null;
    }
}

/// <summary>Runs routines: iterator methods that wait for frames, time, conditions or other routines between steps.</summary>
public static class Routines
{
    // Started routines in starting order. A routine that ends stays in the list, skipped by every walk, until the
    // ended ones are at least half of it: taking one out of the middle at once would move the rest each time, which
    // a crowd of units, each ending routines every frame, would pay for with the square of its size.
    private static readonly List<Routine> s_active = new();
    private static int s_ended;
    // a routine's step may start or stop routines: each walk goes over the ones there when it began
    private static readonly Snapshots<Routine> s_snapshots = new();

    internal static void Reset()
    {
        s_active.Clear();
        s_ended = 0;
    }

    public static int ActiveCount
    {
        get
        {
            int running = 0;
            foreach (var r in s_active) if (r.IsRunning) running++;
            return running;
        }
    }

    /// <summary>Counts a routine that ended (its IsRunning is false now); drops the ended ones once they are half the list.</summary>
    private static void Ended()
    {
        if (++s_ended * 2 >= s_active.Count) DropEnded();
    }

    private static void DropEnded()
    {
        s_active.RemoveAll(static r => !r.IsRunning);
        s_ended = 0;
    }

    internal static Routine Start(Component host, IEnumerator body)
    {
        var r = new Routine(host, body);
        if (!EngineObject.Alive(host) || host.SceneObject.IsTemplate || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because the object '{host?.SceneObject?.Name}' is inactive or destroyed");
            r.End(false);
            return r;
        }
        s_active.Add(r);
        var so = host.SceneObject;
        var own = so._routines ??= new List<Routine>();
        own.Add(r);
        if (own.Count >= so._routinesPruneAt)
        {
            own.RemoveAll(static x => !x.IsRunning);
            so._routinesPruneAt = Math.Max(8, own.Count * 2);
        }
        Step(r);
        return r;
    }

    internal static void Stop(Routine? r)
    {
        if (r == null || !r.IsRunning) return;
        r.End(false);
        Ended();
    }

    internal static void StopAll(Component host)
    {
        var own = host.SceneObject._routines;
        if (own == null || own.Count == 0) return;
        using var active = s_snapshots.Take(own);
        foreach (var r in active.Items)
            if (ReferenceEquals(r.Host, host)) Stop(r);
    }

    internal static void StopAllHostedBy(Component host) => StopAll(host);

    internal static void StopAllOn(SceneObject so)
    {
        var own = so._routines;
        if (own == null || own.Count == 0) return;
        using (var active = s_snapshots.Take(own))
            foreach (var r in active.Items)
                Stop(r);
        own.Clear();   // every one of them has ended now
    }

    private static void Step(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r._stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                r.End(false);
                Ended();
                return;
            }
            // The step may have stopped its own routine (by deactivating or destroying its host).
            if (!r.IsRunning) return;
            if (!moved)
            {
                r._stack.Pop();
                if (r._stack.Count == 0)
                {
                    r.End(true);
                    Ended();
                    return;
                }
                continue;
            }
            var y = top.Current;
            r._minFrame = Time.FrameCount + 1;
            r._waitRoutine = null; r._condition = null; r._task = null;
            switch (y)
            {
                case null: r._kind = Routine.WaitKind.NextFrame; return;
                case WaitSeconds ws: r._kind = Routine.WaitKind.Scaled; r._until = Time.ScaledTimeDouble + ws.Seconds; return;
                case WaitRealSeconds wr: r._kind = Routine.WaitKind.Real; r._until = Time.UnscaledTimeDouble + wr.Seconds; return;
                case WaitEndOfFrame: r._kind = Routine.WaitKind.EndOfFrame; r._minFrame = Time.FrameCount; return;
                case WaitFixedStep: r._kind = Routine.WaitKind.Fixed; return;
                case Routine other: r._kind = Routine.WaitKind.Other; r._waitRoutine = other; return;
                case IEnumerator nested: r._stack.Push(nested); continue;
                case IWaitCondition cond: r._kind = Routine.WaitKind.Condition; r._condition = cond; return;
                case Task task: r._kind = Routine.WaitKind.Task; r._task = task; return;
                default: r._kind = Routine.WaitKind.NextFrame; return;
            }
        }
    }

    private static bool HostGone(Routine r)
    {
        var h = r.Host;
        return h._destroyed || !h.InActiveHierarchy;   // a destroyed object is not active in its hierarchy
    }

    private static void Run(Func<Routine, bool> ready)
    {
        if (s_active.Count == 0) return;
        using var active = s_snapshots.Take(s_active);
        foreach (var r in active.Items)
        {
            if (!r.IsRunning) continue;
            if (HostGone(r)) { Stop(r); continue; }
            bool go;
            try { go = ready(r); }
            catch (Exception ex) { Log.Exception(ex); Stop(r); continue; }
            if (go) Step(r);
        }
    }

    internal static void RunFrame() => Run(static r =>
    {
        if (Time.FrameCount < r._minFrame) return false;
        return r._kind switch
        {
            Routine.WaitKind.NextFrame => true,
            Routine.WaitKind.Scaled => Time.ScaledTimeDouble >= r._until - 1e-9,
            Routine.WaitKind.Real => Time.UnscaledTimeDouble >= r._until - 1e-9,
            Routine.WaitKind.Other => r._waitRoutine == null || !r._waitRoutine.IsRunning,
            Routine.WaitKind.Condition => !r._condition!.KeepWaiting,
            Routine.WaitKind.Task => r._task!.IsCompleted,
            _ => false,
        };
    });

    internal static void RunFixed() => Run(static r => r._kind == Routine.WaitKind.Fixed);

    internal static void RunEndOfFrame() => Run(static r => r._kind == Routine.WaitKind.EndOfFrame && Time.FrameCount >= r._minFrame);
}
