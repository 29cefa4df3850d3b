using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// Makes and runs tweens. The frame loop advances every running tween once per frame, in the tween phase
/// (after the frame's routines, before the late hooks), with that frame's scaled delta, or the unscaled one for
/// tweens set to real time. The maths never read the clock themselves: <see cref="Step"/> is the one entry and
/// takes the deltas as arguments.
/// </summary>
public static class Tweens
{
    /// <summary>The ease a new tween gets unless told otherwise: out-quadratic (fast start, gentle stop).
    /// Sequences default to linear.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static readonly List<Tween> s_running = new();
    private static readonly List<Tween> s_incoming = new();

    // The listed tweens of each linked object, in the order they were made (a tween linked after it was made
    // goes in at its place), so that killing an object's tweens
    // does not walk every running tween (a crowd of units keeps thousands running, and each unit that stops
    // walking kills its own). Emptied lists go back to a small pool.
    private static readonly Dictionary<object, List<Tween>> s_byTarget = new(ReferenceEqualityComparer.Instance);
    private static readonly Stack<List<Tween>> s_freeLists = new();
    private static long s_serial;

    static Tweens()
    {
        Runtime.AddPhaseHook(FramePhase.Tweens, "tweens", () => Step(Time.DeltaTime, Time.UnscaledDeltaTime));
        Runtime.OnReset(Clear);
    }

    internal static void Register(Tween tween)
    {
        tween._listed = true;
        tween._serial = ++s_serial;
        s_incoming.Add(tween);   // not linked yet: a tween gets its object once its constructor has run
    }

    /// <summary>A listed tween's linked object changed from <paramref name="old"/>.</summary>
    internal static void Retarget(Tween tween, object? old)
    {
        if (old != null) RemoveFromIndex(tween, old);
        if (tween._target != null) AddToIndex(tween, tween._target);
    }

    private static void AddToIndex(Tween tween, object target)
    {
        if (!s_byTarget.TryGetValue(target, out var list))
        {
            list = s_freeLists.Count > 0 ? s_freeLists.Pop() : new List<Tween>(4);
            s_byTarget.Add(target, list);
        }
        StableOrder.Insert(list, tween, s_bySerial);
    }

    private static readonly Comparison<Tween> s_bySerial = static (a, b) => a._serial.CompareTo(b._serial);

    private static void RemoveFromIndex(Tween tween, object target)
    {
        if (!s_byTarget.TryGetValue(target, out var list)) return;
        for (var i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], tween)) { list.RemoveAt(i); break; }
        if (list.Count > 0) return;
        s_byTarget.Remove(target);
        if (s_freeLists.Count < 8192) s_freeLists.Push(list);
    }

    /// <summary>A tween leaves the runner's lists for good.</summary>
    private static void Drop(Tween tween)
    {
        tween._listed = false;
        if (tween._target != null) RemoveFromIndex(tween, tween._target);
    }

    /// <summary>Top-level tweens that are still alive (running, paused or waiting for their first frame).</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in s_running) if (!t._killed && t._parent == null) n++;
            foreach (var t in s_incoming) if (!t._killed && t._parent == null) n++;
            return n;
        }
    }

    /// <summary>Advances every running tween: by <paramref name="scaledDelta"/>, or <paramref name="unscaledDelta"/> for real-time ones.</summary>
    public static void Step(float scaledDelta, float unscaledDelta)
    {
        Merge();
        // One walk advances the tweens and closes the gaps of the finished ones (a crowd of units keeps thousands
        // running, so a second walk over them costs as much as the first). A tween that a later one's callback
        // kills or takes into a sequence stays in the list until the next step, which skips it and drops it.
        var count = s_running.Count;
        var kept = 0;
        for (var i = 0; i < count && i < s_running.Count; i++)
        {
            var t = s_running[i];
            if (!t._killed && t._parent == null)
            {
                try { t.Advance(t._realTime ? unscaledDelta : scaledDelta); }
                catch (Exception ex) { Log.Exception(ex); t.MarkKilled(); }
                if (!t._killed && t._parent == null) { s_running[kept++] = t; continue; }
            }
            Drop(t);
        }
        if (s_running.Count >= count) s_running.RemoveRange(kept, count - kept);
        else s_running.RemoveAll(DropIfDone);   // a callback cleared the list
    }

    private static readonly Predicate<Tween> DropIfDone = t =>
    {
        if (!t._killed && t._parent == null) return false;
        Drop(t);
        return true;
    };

    private static void Merge()
    {
        if (s_incoming.Count == 0) return;
        foreach (var t in s_incoming)
            if (!t._killed && t._parent == null) s_running.Add(t);
            else Drop(t);
        s_incoming.Clear();
    }

    /// <summary>Kills the top-level tweens of <paramref name="target"/> (with their end value and callback when <paramref name="complete"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null || !s_byTarget.TryGetValue(target, out var list)) return 0;
        // The matches are taken first (oldest first, as the list holds them): a completion callback may make or
        // kill tweens of the same object, which changes the list.
        var count = list.Count;
        var matches = System.Buffers.ArrayPool<Tween>.Shared.Rent(count);
        var found = 0;
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (!t._killed && t._parent == null) matches[found++] = t;
        }
        for (var i = 0; i < found; i++) matches[i].Kill(complete);
        Array.Clear(matches, 0, found);
        System.Buffers.ArrayPool<Tween>.Shared.Return(matches);
        return found;
    }

    public static bool IsTweening(object target)
    {
        if (target == null || !s_byTarget.TryGetValue(target, out var list)) return false;
        foreach (var t in list)
            if (!t._killed && !t._paused && t._parent == null) return true;
        return false;
    }

    public static void KillAll()
    {
        var all = new List<Tween>(s_running.Count + s_incoming.Count);
        foreach (var t in s_running) if (t._parent == null) all.Add(t);
        foreach (var t in s_incoming) if (t._parent == null) all.Add(t);
        foreach (var t in all) t.MarkKilled();
        Clear();
    }

    private static void Clear()
    {
        foreach (var t in s_running) t._listed = false;
        foreach (var t in s_incoming) t._listed = false;
        s_running.Clear();
        s_incoming.Clear();
        s_byTarget.Clear();
    }

    // ---- making tweens ----

    public static Sequence Sequence() => new();

    /// <summary>Tweens any float through a getter and a setter. Link it to an object with <see cref="TweenSettings.SetTarget{T}"/> so it stops when the object is gone.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, Mathf.LerpUnclamped, null);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration, Vector2.Lerp, null);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration, Vector3.Lerp, null);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration, Color.LerpUnclamped, null);

    // The value tweens of an object, through accessors that take the object: static lambdas, so making one
    // allocates the tween alone.
    internal static Tweener<float> Float(object owner, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        new(owner, getter, setter, end, duration, s_lerpFloat);

    internal static Tweener<Vector2> Vec2(object owner, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) =>
        new(owner, getter, setter, end, duration, s_lerpVec2);

    internal static Tweener<Vector3> Vec3(object owner, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        new(owner, getter, setter, end, duration, s_lerpVec3);

    internal static Tweener<Color> Col(object owner, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration) =>
        new(owner, getter, setter, end, duration, s_lerpColor);

    private static readonly Func<float, float, float, float> s_lerpFloat = Mathf.LerpUnclamped;
    private static readonly Func<Vector2, Vector2, float, Vector2> s_lerpVec2 = Vector2.Lerp;
    private static readonly Func<Vector3, Vector3, float, Vector3> s_lerpVec3 = Vector3.Lerp;
    private static readonly Func<Color, Color, float, Color> s_lerpColor = Color.LerpUnclamped;
}

/// <summary>The fluent settings every tween and sequence takes; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: endlessly), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween._started) { Log.Error("A tween's loops can't be changed once it has started"); return tween; }
        tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween._loopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!tween._started) tween._delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Runs on unscaled (real) time instead of scaled game time. Inside a sequence only the sequence's own setting counts.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween._realTime = realTime;
        return tween;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed, nor when its target is gone).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween._onComplete = action;
        return tween;
    }

    /// <summary>Links the tween to an object: it stops silently once the object is destroyed, and <see cref="Tweens.Kill"/> finds it by it.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween._target = target;
        return tween;
    }

    public static T Paused<T>(this T tween) where T : Tween
    {
        tween._paused = true;
        return tween;
    }
}
