using System.Collections;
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

    /// <summary>Whether the step is still to come (not run, stopped or dropped).</summary>
    public bool IsRunning => _entry != null && _entry.Version == _version && _entry.Live;
}

/// <summary>
/// The timed steps a strike sets off, kept in one table instead of a routine each: a unit's delayed calls (the
/// end of its strike pause and of its reload) and the frames of its attack and hurt animations. A fighting crowd
/// sets several of them for every blow, so they are reused entries, and a strike allocates nothing.
///
/// They keep the rules of the routines they stand for. One routine of the routine manager walks the table once a
/// frame, in the frame's routine phase. A step is due from the frame after it was set, once its scaled time has
/// come; steps due in the same frame run in the order they were set. A unit's delayed call belongs to the unit: it
/// is not set while the unit is inactive (a warning), and it is dropped once the unit goes inactive or is
/// destroyed. An animation runs its first action at once, then each next one when the wait after the one before
/// has passed; it belongs to the routine manager and so runs on whatever the unit does. A step that throws is
/// logged and ends.
/// </summary>
public static class StrikeTimers
{
    internal sealed class Entry
    {
        public int Version;
        public bool Live;
        public UnitController? Unit;     // a delayed call's unit
        public int UnitOutages;          // its count of deactivations when the call was set
        public Action? Call;
        public float[]? Delays;          // an animation: Actions[i], then a wait of Delays[i], for each i
        public Action?[]? Actions;
        public int Next;                 // the animation's next action
        public double Until;
        public int MinFrame;
    }

    // the set steps in the order they were set; ended ones are taken out (and reused) by the next walk
    private static readonly List<Entry> s_entries = new();
    private static readonly Stack<Entry> s_spare = new();
    private static Routine? s_walker;

    static StrikeTimers() => Runtime.OnReset(() =>
    {
        s_entries.Clear();
        s_walker = null;
    });

    /// <summary>Calls <paramref name="call"/> after <paramref name="delaySeconds"/> of scaled time while
    /// <paramref name="unit"/> stays active, as <see cref="Component.Invoke"/> on the unit would; no delay calls it now.</summary>
    public static StrikeTimer After(UnitController unit, float delaySeconds, Action call)
    {
        if (!EngineObject.Alive(unit) || unit.SceneObject.IsTemplate || !unit.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because the object '{unit?.SceneObject?.Name}' is inactive or destroyed");
            return default;
        }
        if (delaySeconds <= 0f)
        {
            try { call(); }
            catch (Exception ex) { Log.Exception(ex); }
            return default;
        }
        var e = Take();
        e.Unit = unit;
        e.UnitOutages = unit._outages;
        e.Call = call;
        Wait(e, delaySeconds);
        return Set(e);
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
                foreach (var old in s_entries)
                    if (old.Actions != null) old.Live = false;
            s_walker = CoroutineManager.Instance.StartRoutine(Walk());
        }
        s_entries.Add(e);
        return new StrikeTimer(e);
    }

    private static StrikeTimer Release(Entry e)
    {
        e.Live = false;
        e.Version++;
        e.Unit = null;
        e.Call = null;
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
            RunDue();
        }
    }

    private static void RunDue()
    {
        int frame = Time.FrameCount;
        double now = Time.ScaledTimeDouble;
        int count = s_entries.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var e = s_entries[i];
            if (e.Live && e.Unit != null && (!EngineObject.Alive(e.Unit) || e.Unit._outages != e.UnitOutages || !e.Unit.SceneObject.ActiveInHierarchy))
                e.Live = false;   // its unit went inactive: the call is dropped, as the unit's routine would end
            if (e.Live && frame >= e.MinFrame && now >= e.Until - 1e-9)
            {
                if (e.Actions != null) RunAction(e);
                else
                {
                    e.Live = false;
                    try { e.Call!(); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
            }
            if (e.Live) s_entries[kept++] = e;
            else Release(e);
        }
        // steps set by the steps that ran follow in their order
        for (int i = count; i < s_entries.Count; i++) s_entries[kept++] = s_entries[i];
        s_entries.RemoveRange(kept, s_entries.Count - kept);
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
