using Castellan.Engine.SaveFiles;
using Castellan.Game.Core;

namespace Castellan.Game.City;

/// <summary>
/// The wall-clock timer of one construction or upgrade: when it started, how long the job takes, the seconds that
/// speed-ups added (they move the end closer) and the free speed-up's use. Time counts in UTC, so time spent with
/// the game closed counts.
///
/// The clock may be moved, back and forth (by the player, a time-zone or daylight change, a restored backup); no
/// sequence of moves finishes a job sooner than its length of time that the game saw pass. The timer keeps the
/// latest clock reading it has seen: a clock behind it counts no wall time, so the progress made is kept, and
/// while it stays behind only the time the running game saw pass counts (<see cref="FollowClock"/>); time counts
/// from the clock again once it is past that reading. So moving the clock back and then forward again finishes
/// nothing early. Elapsed time never counts below 0 and the remaining time never above the job's duration, and a
/// start stored in the future counts as now.
///
/// Stored under the building's key prefix with the suffixes below; the names are those of the save files and never
/// change. The latest reading is stored only while the clock is behind it.
/// </summary>
public sealed class BuildingTimer
{
    public const string StartTimeSuffix = "StartTime";
    public const string AccelerationDurationSuffix = "AccelerationDuration";
    public const string WasSpeedUppedSuffix = "WasSpeedUpped";
    /// <summary>The latest clock reading the timer had seen, while the clock is behind it.</summary>
    public const string ClockSeenSuffix = "ClockSeen";
    /// <summary>Written by no version of the game; deleted with the others so that old files lose it.</summary>
    public const string ProgressElapsedSuffix = "ProgressElapsed";

    // The latest clock reading seen: wall time counts only past it. The wall time done up to it is Seen - Start.
    private DateTime _seen;
    // The previous reading, from which the running game's own time is counted while the clock is behind _seen.
    private DateTime _last;
    private DateTime? _storedStart;
    private DateTime? _storedSeen;

    public BuildingTimer(int durationSeconds, DateTime startUtc, float acceleration = 0f, bool freeSpeedUpUsed = false, DateTime? clockSeen = null)
    {
        Duration = Math.Max(0, durationSeconds);
        Start = startUtc;
        _seen = clockSeen is { } seen && seen > startUtc ? seen : startUtc;
        _last = _seen;
        Acceleration = acceleration;
        FreeSpeedUpUsed = freeSpeedUpUsed;
    }

    /// <summary>The job's full length in seconds.</summary>
    public int Duration { get; }

    /// <summary>When the timer started (UTC), moved back by the time the running game saw pass while the clock was behind.</summary>
    public DateTime Start { get; private set; }

    /// <summary>The latest clock reading the timer has seen.</summary>
    public DateTime ClockSeen => _seen;

    /// <summary>Seconds added by speed-ups, including any part still growing in (see <see cref="GrowingAcceleration"/>).</summary>
    public float Acceleration { get; private set; }

    /// <summary>The part of <see cref="Acceleration"/> that an animation still adds over the next moment; it does not
    /// count yet and is not stored apart (a restart applies it whole).</summary>
    public float GrowingAcceleration { get; set; }

    /// <summary>The free speed-up was applied to this timer (or was spent when no builder could go): never offered again.</summary>
    public bool FreeSpeedUpUsed { get; set; }

    /// <summary>A builder walks to apply the free speed-up. Kept in memory only: a restart during the walk offers
    /// the free speed-up again instead of losing it.</summary>
    public bool FreeSpeedUpUnderWay { get; set; }

    /// <summary>The free speed-up button may be offered for this timer.</summary>
    public bool FreeSpeedUpOffered => !FreeSpeedUpUsed && !FreeSpeedUpUnderWay;

    /// <summary>Adds seconds to the acceleration; <paramref name="growing"/> of them are still to grow in.</summary>
    public void AddAcceleration(float seconds, bool growing = false)
    {
        Acceleration += seconds;
        if (growing) GrowingAcceleration += seconds;
    }

    /// <summary>Seconds done at <paramref name="nowUtc"/>, from 0 to <see cref="Duration"/>. A reading behind the
    /// latest seen counts what was done up to it and the time from the previous reading on.</summary>
    public double Elapsed(DateTime nowUtc)
    {
        var wall = nowUtc >= _seen ? (nowUtc - Start).TotalSeconds
            : (_seen - Start).TotalSeconds + Math.Max(0.0, (nowUtc - _last).TotalSeconds);
        var elapsed = Acceleration - GrowingAcceleration + Math.Max(0.0, wall);
        return double.IsNaN(elapsed) ? 0.0 : Math.Clamp(elapsed, 0.0, Duration);
    }

    /// <summary>Whole seconds left (truncated), from 0 to <see cref="Duration"/>.</summary>
    public long Remaining(DateTime nowUtc) => (long)(Duration - Elapsed(nowUtc));

    /// <summary>The part done, from 0 to 1 (1 for a job of no length).</summary>
    public float Fill(DateTime nowUtc) => Duration <= 0 ? 1f : (float)(Elapsed(nowUtc) / Duration);

    public bool IsDone(DateTime nowUtc) => Elapsed(nowUtc) >= Duration;

    /// <summary>
    /// Takes a reading of the clock, <paramref name="ranSeconds"/> after the previous one by the running game's own
    /// time (0 for the first reading of a run). Past the latest reading seen, wall time counts; behind it, the clock's
    /// progress counts only as far as the game saw time pass, so a clock set back keeps the progress made and time
    /// goes on counting, but a clock put forward again (in this run or between runs) gains nothing. True when the
    /// caller should store the timer (the start moved by a second or more, or the latest reading must be kept).
    /// </summary>
    public bool FollowClock(DateTime nowUtc, double ranSeconds)
    {
        var ran = double.IsFinite(ranSeconds) ? Math.Max(0.0, ranSeconds) : 0.0;
        if (_last < _seen && nowUtc > _last)
        {
            // the game's own time behind the latest reading: count it, as far as the clock moved and no further
            var behind = Math.Min((Min(nowUtc, _seen) - _last).TotalSeconds, ran);
            Start -= TimeSpan.FromSeconds(behind);
        }
        if (nowUtc > _seen) _seen = nowUtc;
        _last = nowUtc;
        var startMoved = _storedStart is not { } stored || Math.Abs((stored - Start).TotalSeconds) >= 1.0;
        var seenToKeep = nowUtc < _seen && _storedSeen != _seen;
        return startMoved || seenToKeep;
    }

    private static DateTime Min(DateTime a, DateTime b) => a < b ? a : b;

    // ---- the save file ----

    /// <summary>The stored timer of the building whose keys start with <paramref name="prefix"/>; a new one
    /// starting now when nothing is stored.</summary>
    public static BuildingTimer Load(string prefix, int durationSeconds, DateTime nowUtc)
    {
        var startKey = prefix + StartTimeSuffix;
        var stored = SaveSystem.KeyExists(startKey);
        var start = stored ? SaveSystem.Load(startKey, nowUtc) : nowUtc;
        // A speed-up time that is not a number would stop the job (NaN) or end it at once (infinity): it is
        // damaged. The file's copy set aside keeps it; the job counts no speed-up rather than a wrong one.
        var accelerationKey = prefix + AccelerationDurationSuffix;
        if (SaveSystem.TryLoad(accelerationKey, out float acceleration, float.IsFinite) == SaveReadStatus.Unreadable)
        {
            acceleration = 0f;
            SaveSystem.DeleteKey(accelerationKey);
        }
        var seenKey = prefix + ClockSeenSuffix;
        DateTime? seen = SaveSystem.KeyExists(seenKey) ? SaveSystem.Load(seenKey, start) : null;
        var timer = new BuildingTimer(durationSeconds, start, acceleration,
            SaveSystem.Load(prefix + WasSpeedUppedSuffix, false), seen);
        if (stored) timer._storedStart = start;
        timer._storedSeen = seen;
        return timer;
    }

    /// <summary>Stores the start, the whole acceleration, the free speed-up's use (a walk under way is not stored)
    /// and, while the clock is behind it, the latest reading seen.</summary>
    public void Save(string prefix)
    {
        SaveSystem.Save(prefix + StartTimeSuffix, Start);
        SaveSystem.Save(prefix + AccelerationDurationSuffix, Acceleration);
        if (FreeSpeedUpUsed) SaveSystem.Save(prefix + WasSpeedUppedSuffix, true);
        else SaveSystem.DeleteKey(prefix + WasSpeedUppedSuffix);
        if (_last < _seen) SaveSystem.Save(prefix + ClockSeenSuffix, _seen);
        else if (_storedSeen != null) SaveSystem.DeleteKey(prefix + ClockSeenSuffix);
        _storedStart = Start;
        _storedSeen = _last < _seen ? _seen : null;
    }

    /// <summary>Deletes every key of a stored timer.</summary>
    public static void Delete(string prefix)
    {
        SaveSystem.DeleteKey(prefix + StartTimeSuffix);
        SaveSystem.DeleteKey(prefix + ProgressElapsedSuffix);
        SaveSystem.DeleteKey(prefix + WasSpeedUppedSuffix);
        SaveSystem.DeleteKey(prefix + AccelerationDurationSuffix);
        SaveSystem.DeleteKey(prefix + ClockSeenSuffix);
    }
}
