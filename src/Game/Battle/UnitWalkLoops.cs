using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Battle;

/// <summary>
/// The squash-and-stretch walk loops of every walking unit, kept by value in one table and run in one pass a
/// frame, so that a crowd of thousands of walkers costs a walk over a block of memory and one write to each
/// sprite, not a routine, its waits and a new tween object for every step of every unit.
///
/// A loop plays, frame for frame, what an action sequence of linear scale tweens on a routine would: in each
/// pass, for i = 0..3, the unit's step i (0: stretch the sprite's height to 1.15 times its rest, 1: squeeze its
/// width to 0.9 times, 2: height back to rest, 3: width back) starts a linear 0.1 s change of that scale, then
/// the loop waits <see cref="StaticVariablesManager.WalkAnimationDelays"/>[i] seconds of scaled time (a wait ends
/// in the first frame, after the frame hooks, whose time has reached it, never in the frame it began); after the
/// last wait it waits for the end of that frame and begins the next pass there. The first step runs when the
/// loop starts. A scale change reads its start value at its first advance, in the tween phase of the frame it was
/// started in (or of the next frame, when started after it), and advances by each frame's scaled delta; when a
/// change of one axis is still running as the next one of the same axis begins, the older is advanced once more
/// first (the newer overwrites it from then on).
/// </summary>
public static class UnitWalkLoops
{
    /// <summary>Seconds of each scale change of the loop.</summary>
    public const float ChangeSeconds = UnitAnimationController.WalkTweenSeconds;

    private struct Change
    {
        public bool Active, Started;
        public float Start, End;
        public double Position;
        // the change of this axis still running when this one began: advanced once more before this one starts
        public bool Older, OlderStarted;
        public float OlderStart, OlderEnd;
        public double OlderPosition;
    }

    private struct Loop
    {
        public UnitAnimationController Owner;
        public Transform? Sprite;      // the transform the running changes write to
        public int Step;               // the step run last (0..3)
        public bool AtEndOfFrame;      // the pass is over: the next begins at the end of the frame
        public double Until;
        public int MinFrame;
        public Change X, Y;
    }

    private static Loop[] s_loops = new Loop[64];
    private static int s_count;

    static UnitWalkLoops()
    {
        Runtime.AddPhaseHook(FramePhase.Tweens, "unit walk loops", Advance);
        Runtime.AddPhaseHook(FramePhase.FrameEnd, "unit walk loops", EndOfFrame);
        Runtime.OnReset(Clear);
    }

    /// <summary>Walk loops running now.</summary>
    public static int Count => s_count;

    private static void Clear()
    {
        for (int i = 0; i < s_count; i++) s_loops[i].Owner._walkLoop = -1;
        Array.Clear(s_loops, 0, s_count);
        s_count = 0;
    }

    /// <summary>Starts the loop of <paramref name="owner"/> (which has none running) and runs its first step.</summary>
    internal static void Start(UnitAnimationController owner)
    {
        if (s_count == s_loops.Length) Array.Resize(ref s_loops, s_loops.Length * 2);
        int slot = s_count++;
        owner._walkLoop = slot;
        ref var loop = ref s_loops[slot];
        loop = new Loop { Owner = owner };
        RunStep(ref loop, 0);
    }

    /// <summary>Stops the loop of <paramref name="owner"/>, with its running scale changes, where they stand.</summary>
    internal static void Stop(UnitAnimationController owner)
    {
        int slot = owner._walkLoop;
        if (slot < 0) return;
        owner._walkLoop = -1;
        int last = --s_count;
        if (slot != last)
        {
            s_loops[slot] = s_loops[last];
            s_loops[slot].Owner._walkLoop = slot;
        }
        s_loops[last] = default;
    }

    /// <summary>Runs step <paramref name="step"/>: starts its scale change and its wait.</summary>
    private static void RunStep(ref Loop loop, int step)
    {
        loop.Step = step;
        var owner = loop.Owner;
        if (owner._walkSquashes && owner._spriteRenderer is { } renderer && renderer != null)
        {
            var scale = owner._spriteScale;
            loop.Sprite = renderer.Transform;
            switch (step)
            {
                case 0: Begin(ref loop.Y, scale.Y * 1.15f); break;
                case 1: Begin(ref loop.X, scale.X * 0.9f); break;
                case 2: Begin(ref loop.Y, scale.Y); break;
                default: Begin(ref loop.X, scale.X); break;
            }
        }
        var delays = StaticVariablesManager.WalkAnimationDelays;
        float delay = delays != null && step < delays.Length ? delays[step] : 0f;
        loop.AtEndOfFrame = false;
        loop.Until = Time.ScaledTimeDouble + delay;
        loop.MinFrame = Time.FrameCount + 1;
    }

    private static void Begin(ref Change c, float end)
    {
        c.Older = c.Active;
        c.OlderStarted = c.Started;
        c.OlderStart = c.Start;
        c.OlderEnd = c.End;
        c.OlderPosition = c.Position;
        c.Active = true;
        c.Started = false;
        c.End = end;
        c.Position = 0;
    }

    /// <summary>The tween phase: the waits that are over run their next step, then every running change advances.</summary>
    private static void Advance()
    {
        if (s_count == 0) return;
        int frame = Time.FrameCount;
        double now = Time.ScaledTimeDouble;
        double delta = Time.DeltaTime;
        var loops = s_loops;
        for (int i = 0; i < s_count; i++)
        {
            ref var loop = ref loops[i];
            if (!loop.AtEndOfFrame && frame >= loop.MinFrame && now >= loop.Until - 1e-9)
            {
                if (loop.Step < 3) RunStep(ref loop, loop.Step + 1);
                else
                {
                    loop.AtEndOfFrame = true;
                    loop.MinFrame = frame;
                }
            }
            if (!loop.X.Active && !loop.Y.Active) continue;
            var sprite = loop.Sprite;
            if (!EngineObject.Alive(sprite))
            {
                loop.X.Active = loop.Y.Active = loop.X.Older = loop.Y.Older = false;
                continue;
            }
            if (loop.X.Active) AdvanceChange(ref loop.X, sprite!, delta, x: true);
            if (loop.Y.Active) AdvanceChange(ref loop.Y, sprite!, delta, x: false);
        }
    }

    /// <summary>The end of the frame: loops whose pass is over begin the next one.</summary>
    private static void EndOfFrame()
    {
        int frame = Time.FrameCount;
        var loops = s_loops;
        for (int i = 0; i < s_count; i++)
        {
            ref var loop = ref loops[i];
            if (loop.AtEndOfFrame && frame >= loop.MinFrame) RunStep(ref loop, 0);
        }
    }

    private static void AdvanceChange(ref Change c, Transform sprite, double delta, bool x)
    {
        if (c.Older)
        {
            c.Older = false;
            if (!c.Started)
            {
                // the running one is advanced before the new one reads its start, as the tweens of a frame go in order
                bool active = true;
                Step(ref active, ref c.OlderStarted, ref c.OlderStart, c.OlderEnd, ref c.OlderPosition, sprite, delta, x);
            }
        }
        Step(ref c.Active, ref c.Started, ref c.Start, c.End, ref c.Position, sprite, delta, x);
    }

    // One frame of a linear tween of one scale axis from where it stands to end over ChangeSeconds.
    private static void Step(ref bool active, ref bool started, ref float start, float end, ref double position,
        Transform sprite, double delta, bool x)
    {
        if (!started)
        {
            started = true;
            var s = sprite.LocalScale;
            start = x ? s.X : s.Y;
        }
        double p = Math.Clamp(position + delta, 0, ChangeSeconds);
        position = p;
        // a linear change that plays once: its fraction is the time it has run over its length
        float value = Mathf.LerpUnclamped(start, end, (float)(p / ChangeSeconds));
        var scale = sprite.LocalScale;
        sprite.LocalScale = x ? scale with { X = value } : scale with { Y = value };
        if (p >= ChangeSeconds) active = false;
    }
}
