namespace Castellan.Engine;

/// <summary>Game time of the frame loop: scaled and unscaled, frame and fixed-step counts.</summary>
public static class Time
{
    private static double s_scaled, s_unscaled, s_fixedTime;
    private static double s_delta, s_unscaledDelta;
    private static bool s_inFixed;

    /// <summary>Seconds of scaled time since the previous frame (the fixed step inside fixed hooks).</summary>
    public static float DeltaTime => s_inFixed ? FixedDeltaTime : (float)s_delta;

    public static float UnscaledDeltaTime => (float)s_unscaledDelta;

    /// <summary>Scaled seconds since the engine started (the fixed time inside fixed hooks).</summary>
    public static float ScaledTime => (float)(s_inFixed ? s_fixedTime : s_scaled);

    public static float UnscaledTime => (float)s_unscaled;

    /// <summary><see cref="ScaledTime"/> at full precision (routine waits are timed on it).</summary>
    public static double ScaledTimeDouble => s_inFixed ? s_fixedTime : s_scaled;

    internal static double UnscaledTimeDouble => s_unscaled;

    public static float FixedTime => (float)s_fixedTime;

    /// <summary>Multiplies the scaled time; 0 pauses it (fixed steps stop too).</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Length of one fixed step, 0.02 s.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The largest scaled delta of one frame.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames begun since start; 1 in the first frame.</summary>
    public static int FrameCount { get; private set; }

    public static int FixedStepCount { get; private set; }

    public static bool InFixedStep => s_inFixed;

    internal static void BeginFrame(double unscaledDelta)
    {
        FrameCount++;
        s_unscaledDelta = Math.Max(0, unscaledDelta);
        s_unscaled += s_unscaledDelta;
        s_delta = Math.Min(s_unscaledDelta, MaximumDeltaTime) * Math.Max(0, TimeScale);
        s_scaled += s_delta;
    }

    internal static void BeginFixedStep()
    {
        s_inFixed = true;
        FixedStepCount++;
        s_fixedTime += FixedDeltaTime;
    }

    internal static void EndFixedStep() => s_inFixed = false;

    internal static void Reset()
    {
        s_scaled = s_unscaled = s_fixedTime = s_delta = s_unscaledDelta = 0;
        s_inFixed = false;
        FrameCount = 0;
        FixedStepCount = 0;
        TimeScale = 1f;
        FixedDeltaTime = 0.02f;
    }
}

/// <summary>
/// The wall clock (UTC) every wall-clock reading goes through: building timers, collection times.
/// In a test or a headless run it is a manual clock that moves only when told (and with the frames the host runs).
/// </summary>
public static class Clock
{
    private static DateTime? s_manual;
    private static TimeSpan s_offset;

    public static DateTime UtcNow => s_manual ?? DateTime.UtcNow + s_offset;

    public static bool IsManual => s_manual.HasValue;

    /// <summary>Switches to a manual clock standing at <paramref name="utc"/>.</summary>
    public static void SetUtcNow(DateTime utc) => s_manual = DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc);

    /// <summary>Moves the clock forward (a manual clock, or the system clock by an offset).</summary>
    public static void Advance(TimeSpan by)
    {
        if (s_manual.HasValue) s_manual = s_manual.Value + by;
        else s_offset += by;
    }

    public static void UseSystemClock()
    {
        s_manual = null;
        s_offset = TimeSpan.Zero;
    }
}
