using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Battle;

/// <summary>A step set in <see cref="StrikeTimers"/>; the default one is none. Copies of it name the same step.</summary>
public readonly struct StrikeTimer
{
    internal readonly StrikeTimers.Entry? _entry;
    internal readonly int _version;

    internal StrikeTimer(StrikeTimers.Entry entry)
    {
        _entry = entry;
        _version = entry.Version;
    }

    /// <summary>Whether the step is still to come (not run, stopped or dropped: a host gone inactive drops it at once).</summary>
    public bool IsRunning => _entry != null && _entry.Version == _version && _entry.Live && !StrikeTimers.HostGone(_entry);
}

/// <summary>
/// The timed steps a strike sets off, kept in one table instead of a routine each: a unit's delayed calls (the
/// end of its strike pause and of its reload), the frames of its attack and hurt animations, a projectile's
/// growth and lifetime, and the push of the unit it hits. A fighting crowd sets several of them for every blow,
/// so they are reused entries, and a strike allocates nothing.
///
/// They keep the rules of the routines they stand for. One routine of the routine manager walks the table once a
/// frame, in the frame's routine phase, over the steps that are due (the timed ones wait in a queue by their time,
/// so that a frame reads only those whose time came); another walks the steps that come at the end of each frame (a push). A
/// timed step is due from the frame after it was set, once its scaled time has come; steps due in the same frame
/// run in the order they were set. A delayed call, a growth or a push belongs to its host, as a routine the host
/// started would: it is not set while the host is inactive (a warning), and it is dropped once the host goes
/// inactive (even for a moment) or is destroyed. An animation runs its first action at once, then each next one
/// when the wait after the one before has passed; it belongs to the routine manager and so runs on whatever the
/// unit does. A step that throws is logged and ends.
/// </summary>
public static class StrikeTimers
{
    internal sealed class Entry
    {
        public int Version;
        public bool Live;
        public Component? Host;          // a delayed call's or a growth's host
        public int HostOutages;          // its object's count of deactivations when the step was set
        public Action? Call;
        public Func<bool>? Repeat;       // a step at the end of every frame while it answers true
        public Transform? Grows;         // a growth: from From to full size over Seconds, a step every frame
        public Vector3 From;
        public float T, Seconds;
        public float[]? Delays;          // an animation: Actions[i], then a wait of Delays[i], for each i
        public Action?[]? Actions;
        public int Next;                 // the animation's next action
        public double Until;
        public int MinFrame;
        public long Order;               // when it was set: steps due in one frame run in this order
    }

    // the set steps: growths (a step every frame) in the order they were set, the others waiting by the time they
    // are due; ended ones are taken out (and reused) when the walk comes to them
    private static readonly List<Entry> s_everyFrame = new();
    private static readonly PriorityQueue<Entry, double> s_waiting = new();
    private static readonly List<Entry> s_due = new();
    private static readonly List<Entry> s_notYet = new();
    private static long s_nextOrder;
    private static readonly Stack<Entry> s_spare = new();
    private static Routine? s_walker;
    // the steps at the end of each frame, in the same manner
    private static readonly List<Entry> s_frameEnds = new();
    private static Routine? s_frameEndWalker;

    static StrikeTimers() => Runtime.OnReset(() =>
    {
        s_everyFrame.Clear();
        s_waiting.Clear();
        s_due.Clear();
        s_notYet.Clear();
        s_walker = null;
        s_frameEnds.Clear();
        s_frameEndWalker = null;
    });

    /// <summary>Calls <paramref name="call"/> after <paramref name="delaySeconds"/> of scaled time while
    /// <paramref name="host"/> stays active, as <see cref="Component.Invoke"/> on the host would; no delay calls it now.</summary>
    public static StrikeTimer After(Component host, float delaySeconds, Action call)
    {
        if (!CanHost(host)) return default;
        if (delaySeconds <= 0f)
        {
            try { call(); }
            catch (Exception ex) { Log.Exception(ex); }
            return default;
        }
        return Later(host, delaySeconds, call);
    }

    /// <summary>Like a routine of <paramref name="host"/> that waits <paramref name="seconds"/> of scaled time and
    /// then calls <paramref name="call"/>: even no wait lasts until the next frame.</summary>
    public static StrikeTimer AfterWait(Component host, float seconds, Action call) => CanHost(host) ? Later(host, seconds, call) : default;

    /// <summary>Grows <paramref name="host"/>'s transform from its scale now to full size over <paramref name="seconds"/>
    /// of frame time, a step every frame, as a routine of the host that sets the scale, waits a frame and adds the
    /// frame's time would.</summary>
    public static StrikeTimer Grow(Component host, float seconds)
    {
        if (!CanHost(host)) return default;
        var t = host.Transform;
        if (!(0f < seconds))
        {
            t.LocalScale = Vector3.One;
            return default;
        }
        var e = Take();
        SetHost(e, host);
        e.Grows = t;
        e.From = t.LocalScale;
        e.T = 0f;
        e.Seconds = seconds;
        t.LocalScale = Vector3.Lerp(e.From, Vector3.One, 0f / seconds);
        e.Until = double.NegativeInfinity;
        e.MinFrame = Time.FrameCount + 1;
        return Set(e);
    }

    /// <summary>Calls <paramref name="step"/> now and then at the end of every frame (this one included) while it
    /// answers true and <paramref name="host"/> stays active, as a routine of the host that waits for the end of
    /// the frame between its steps would. A step that answers false at once sets nothing.</summary>
    public static StrikeTimer AtFrameEnds(Component host, Func<bool> step)
    {
        if (!CanHost(host)) return default;
        try { if (!step()) return default; }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return default;
        }
        var e = Take();
        SetHost(e, host);
        e.Repeat = step;
        e.Until = double.NegativeInfinity;
        e.MinFrame = Time.FrameCount;
        if (s_frameEndWalker is not { IsRunning: true } && !CoroutineManager.applicationIsQuitting)
        {
            // the walker ended with the routine manager (its scene went): so did the steps it ran
            if (s_frameEndWalker != null)
            {
                foreach (var old in s_frameEnds) old.Live = false;
                s_frameEnds.Clear();
            }
            s_frameEndWalker = CoroutineManager.Instance.StartRoutine(WalkFrameEnds());
        }
        s_frameEnds.Add(e);
        return new StrikeTimer(e);
    }

    private static IEnumerator WalkFrameEnds()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            RunDue(s_frameEnds);
        }
    }

    private static bool CanHost(Component host)
    {
        if (EngineObject.Alive(host) && !host.SceneObject.IsTemplate && host.SceneObject.ActiveInHierarchy) return true;
        Log.Warning($"Routine couldn't be started because the object '{host?.SceneObject?.Name}' is inactive or destroyed");
        return false;
    }

    private static StrikeTimer Later(Component host, float seconds, Action call)
    {
        var e = Take();
        SetHost(e, host);
        e.Call = call;
        Wait(e, seconds);
        return Set(e);
    }

    /// <summary>Whether the step's host went inactive (even for a moment) or was destroyed since it was set: the step is
    /// dropped, as the host's routine would end.</summary>
    internal static bool HostGone(Entry e) =>
        e.Host is { } host && (!EngineObject.Alive(host) || host.SceneObject.TimesWentInactive != e.HostOutages || !host.SceneObject.ActiveInHierarchy);

    private static void SetHost(Entry e, Component host)
    {
        e.Host = host;
        e.HostOutages = host.SceneObject.TimesWentInactive;
    }

    /// <summary>Plays <paramref name="actions"/> once: each one, then a wait of its delay in <paramref name="delays"/>
    /// (none when missing) before the next. The arrays are read as the animation goes, not copied.</summary>
    public static StrikeTimer Play(float[]? delays, Action?[] actions)
    {
        if (actions.Length == 0) return default;
        var e = Take();
        e.Delays = delays;
        e.Actions = actions;
        e.Next = 0;
        RunAction(e);
        return e.Live ? Set(e) : Release(e);
    }

    /// <summary>Stops the step if it is still to come and forgets it.</summary>
    public static void Stop(ref StrikeTimer timer)
    {
        if (timer.IsRunning) timer._entry!.Live = false;
        timer = default;
    }

    private static Entry Take()
    {
        var e = s_spare.Count > 0 ? s_spare.Pop() : new Entry();
        e.Live = true;
        return e;
    }

    private static StrikeTimer Set(Entry e)
    {
        if (s_walker is not { IsRunning: true } && !CoroutineManager.applicationIsQuitting)
        {
            // the walker ended with the routine manager (its scene went): the animations it ran ended with it
            if (s_walker != null)
                foreach (var (old, _) in s_waiting.UnorderedItems)
                    if (old.Actions != null) old.Live = false;
            s_walker = CoroutineManager.Instance.StartRoutine(Walk());
        }
        e.Order = s_nextOrder++;
        if (e.Grows != null) s_everyFrame.Add(e);
        else s_waiting.Enqueue(e, e.Until);
        return new StrikeTimer(e);
    }

    private static StrikeTimer Release(Entry e)
    {
        e.Live = false;
        e.Version++;
        e.Host = null;
        e.Grows = null;
        e.Call = null;
        e.Repeat = null;
        e.Delays = null;
        e.Actions = null;
        s_spare.Push(e);
        return default;
    }

    private static void Wait(Entry e, float seconds)
    {
        e.Until = Time.ScaledTimeDouble + seconds;
        e.MinFrame = Time.FrameCount + 1;
    }

    private static IEnumerator Walk()
    {
        while (true)
        {
            yield return null;
            RunDueSteps();
        }
    }

    // The walk of the set steps: those due now (their frame and scaled time came), in the order they were set. A
    // step that runs may stop one due after it; it sets none due in this frame (each waits for the next at least).
    private static void RunDueSteps()
    {
        int frame = Time.FrameCount;
        double now = Time.ScaledTimeDouble;
        var due = s_due;
        due.Clear();
        while (s_waiting.TryPeek(out var e, out var until) && now >= until - 1e-9)
        {
            s_waiting.Dequeue();
            if (!e.Live) Release(e);
            else if (frame < e.MinFrame) s_notYet.Add(e);   // set this frame with (next to) no wait
            else due.Add(e);
        }
        foreach (var e in s_notYet) s_waiting.Enqueue(e, e.Until);
        s_notYet.Clear();
        // the growths, already in their order, go among the others by theirs
        int timed = due.Count;
        foreach (var e in s_everyFrame)
            if (e.Live && frame >= e.MinFrame) due.Add(e);
        if (timed > 1 || (timed > 0 && due.Count > timed)) due.Sort(static (a, b) => a.Order.CompareTo(b.Order));

        for (int i = 0; i < due.Count; i++)
        {
            var e = due[i];
            if (e.Live && HostGone(e)) e.Live = false;
            if (e.Live)
            {
                if (e.Actions != null) RunAction(e);
                else if (e.Grows != null) RunGrowth(e, frame);
                else
                {
                    e.Live = false;
                    try { e.Call!(); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
            }
            if (e.Grows != null) continue;       // the growths are kept or dropped below
            if (e.Live) s_waiting.Enqueue(e, e.Until);   // an animation's next wait
            else Release(e);
        }
        due.Clear();
        // the growths that ended, or were stopped or lost their host, go
        int kept = 0;
        for (int i = 0; i < s_everyFrame.Count; i++)
        {
            var e = s_everyFrame[i];
            if (!e.Live || HostGone(e))
            {
                Release(e);
                continue;
            }
            s_everyFrame[kept++] = e;
        }
        s_everyFrame.RemoveRange(kept, s_everyFrame.Count - kept);
    }

    private static void RunDue(List<Entry> entries)
    {
        int frame = Time.FrameCount;
        double now = Time.ScaledTimeDouble;
        int count = entries.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Live && HostGone(e))
                e.Live = false;   // its host went inactive: the step is dropped, as the host's routine would end
            if (e.Live && frame >= e.MinFrame && now >= e.Until - 1e-9)
            {
                if (e.Actions != null) RunAction(e);
                else if (e.Grows != null) RunGrowth(e, frame);
                else if (e.Repeat != null) RunRepeat(e);
                else
                {
                    e.Live = false;
                    try { e.Call!(); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
            }
            if (e.Live) entries[kept++] = e;
            else Release(e);
        }
        // steps set by the steps that ran follow in their order
        for (int i = count; i < entries.Count; i++) entries[kept++] = entries[i];
        entries.RemoveRange(kept, entries.Count - kept);
    }

    private static void RunRepeat(Entry e)
    {
        bool again;
        try { again = e.Repeat!(); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            again = false;
        }
        if (!again) e.Live = false;
    }

    private static void RunGrowth(Entry e, int frame)
    {
        e.T += Time.DeltaTime;
        if (e.T < e.Seconds)
        {
            e.Grows!.LocalScale = Vector3.Lerp(e.From, Vector3.One, e.T / e.Seconds);
            e.MinFrame = frame + 1;
        }
        else
        {
            e.Grows!.LocalScale = Vector3.One;
            e.Live = false;
        }
    }

    private static void RunAction(Entry e)
    {
        int i = e.Next;
        try { e.Actions![i]?.Invoke(); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            e.Live = false;
            return;
        }
        if (!e.Live) return;   // the action stopped its own animation
        e.Next = i + 1;
        // after the last action only its wait would follow: nothing more happens
        if (e.Next >= e.Actions!.Length) { e.Live = false; return; }
        var delays = e.Delays;
        Wait(e, delays != null && i < delays.Length ? delays[i] : 0f);
    }
}
