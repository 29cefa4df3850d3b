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

    static Tweens()
    {
        Runtime.AddPhaseHook(FramePhase.Tweens, "tweens", () => Step(Time.DeltaTime, Time.UnscaledDeltaTime));
        Runtime.OnReset(Clear);
    }

    internal static void Register(Tween tween) => s_incoming.Add(tween);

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
                if (!t._killed && t._parent == null) s_running[kept++] = t;
            }
        }
        if (s_running.Count >= count) s_running.RemoveRange(kept, count - kept);
        else s_running.RemoveAll(t => t._killed || t._parent != null);   // a callback cleared the list
    }

    private static void Merge()
    {
        if (s_incoming.Count == 0) return;
        foreach (var t in s_incoming)
            if (!t._killed && t._parent == null) s_running.Add(t);
        s_incoming.Clear();
    }

    /// <summary>Kills the top-level tweens of <paramref name="target"/> (with their end value and callback when <paramref name="complete"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        var n = 0;
        foreach (var t in AllTopLevel())
            if (!t._killed && ReferenceEquals(t._target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in AllTopLevel())
            if (!t._killed && !t._paused && ReferenceEquals(t._target, target)) return true;
        return false;
    }

    public static void KillAll()
    {
        foreach (var t in AllTopLevel()) t.MarkKilled();
        Clear();
    }

    private static List<Tween> AllTopLevel()
    {
        var list = new List<Tween>(s_running.Count + s_incoming.Count);
        foreach (var t in s_running) if (t._parent == null) list.Add(t);
        foreach (var t in s_incoming) if (t._parent == null) list.Add(t);
        return list;
    }

    private static void Clear()
    {
        s_running.Clear();
        s_incoming.Clear();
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

    internal static Tweener<float> Float(object target, Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, Mathf.LerpUnclamped, target);

    internal static Tweener<Vector2> Vec2(object target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration, Vector2.Lerp, target);

    internal static Tweener<Vector3> Vec3(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration, Vector3.Lerp, target);

    internal static Tweener<Color> Col(object target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration, Color.LerpUnclamped, target);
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
