using Castellan.Engine.SaveFiles;
using Castellan.Game.Core;

namespace Castellan.Game.City;

/// <summary>
/// The wall-clock timer of one construction or upgrade: when it started, how long the job takes, the seconds that
/// speed-ups added (they move the end closer) and the free speed-up's use. Time counts in UTC, so time spent with
/// the game closed counts.
///
/// The clock may be moved back (by the player, a time-zone or daylight change, a restored backup): elapsed time then
/// never counts below 0 and the remaining time never above the job's duration, and <see cref="FollowClock"/> moves
/// the start back with the clock so that progress already made is kept and time goes on counting from there.
///
/// Stored under the building's key prefix with the suffixes below; the names are those of the save files and never
/// change.
/// </summary>
public sealed class BuildingTimer
{
    public const string StartTimeSuffix = "StartTime";
    public const string AccelerationDurationSuffix = "AccelerationDuration";
    public const string WasSpeedUppedSuffix = "WasSpeedUpped";
    /// <summary>Written by no version of the game; deleted with the others so that old files lose it.</summary>
    public const string ProgressElapsedSuffix = "ProgressElapsed";

    // The largest wall-clock part of the elapsed time seen so far; a clock set back never takes it away.
    private double _seenWallSeconds;

    public BuildingTimer(int durationSeconds, DateTime startUtc, float acceleration = 0f, bool freeSpeedUpUsed = false)
    {
        Duration = Math.Max(0, durationSeconds);
        Start = startUtc;
        Acceleration = acceleration;
        FreeSpeedUpUsed = freeSpeedUpUsed;
    }

    /// <summary>The job's full length in seconds.</summary>
    public int Duration { get; }

    /// <summary>When the timer started (UTC), moved back by <see cref="FollowClock"/> when the clock went back.</summary>
    public DateTime Start { get; private set; }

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

    /// <summary>Seconds done at <paramref name="nowUtc"/>, from 0 to <see cref="Duration"/>.</summary>
    public double Elapsed(DateTime nowUtc)
    {
        var wall = Math.Max(0.0, (nowUtc - Start).TotalSeconds);
        var elapsed = Acceleration - GrowingAcceleration + wall;
        return double.IsNaN(elapsed) ? 0.0 : Math.Clamp(elapsed, 0.0, Duration);
    }

    /// <summary>Whole seconds left (truncated), from 0 to <see cref="Duration"/>.</summary>
    public long Remaining(DateTime nowUtc) => (long)(Duration - Elapsed(nowUtc));

    /// <summary>The part done, from 0 to 1 (1 for a job of no length).</summary>
    public float Fill(DateTime nowUtc) => Duration <= 0 ? 1f : (float)(Elapsed(nowUtc) / Duration);

    public bool IsDone(DateTime nowUtc) => Elapsed(nowUtc) >= Duration;

    /// <summary>
    /// Keeps the progress when the clock went back: a start in the future counts as now, and a clock set back while
    /// the timer runs moves the start back by as much. True when the start moved (the caller stores it).
    /// </summary>
    public bool FollowClock(DateTime nowUtc)
    {
        var wall = (nowUtc - Start).TotalSeconds;
        if (wall >= _seenWallSeconds)
        {
            _seenWallSeconds = wall;
            return false;
        }
        Start = nowUtc - TimeSpan.FromSeconds(_seenWallSeconds);
        return true;
    }

    // ---- the save file ----

    /// <summary>The stored timer of the building whose keys start with <paramref name="prefix"/>; a new one
    /// starting now when nothing is stored.</summary>
    public static BuildingTimer Load(string prefix, int durationSeconds, DateTime nowUtc)
    {
        var startKey = prefix + StartTimeSuffix;
        var start = SaveSystem.KeyExists(startKey) ? SaveSystem.Load(startKey, nowUtc) : nowUtc;
        // A speed-up time that is not a number would stop the job (NaN) or end it at once (infinity): it is
        // damaged. The file's copy set aside keeps it; the job counts no speed-up rather than a wrong one.
        var accelerationKey = prefix + AccelerationDurationSuffix;
        if (SaveSystem.TryLoad(accelerationKey, out float acceleration, float.IsFinite) == SaveReadStatus.Unreadable)
        {
            acceleration = 0f;
            SaveSystem.DeleteKey(accelerationKey);
        }
        return new BuildingTimer(durationSeconds, start, acceleration, SaveSystem.Load(prefix + WasSpeedUppedSuffix, false));
    }

    /// <summary>Stores the start, the whole acceleration and the free speed-up's use (a walk under way is not stored).</summary>
    public void Save(string prefix)
    {
        SaveSystem.Save(prefix + StartTimeSuffix, Start);
        SaveSystem.Save(prefix + AccelerationDurationSuffix, Acceleration);
        if (FreeSpeedUpUsed) SaveSystem.Save(prefix + WasSpeedUppedSuffix, true);
        else SaveSystem.DeleteKey(prefix + WasSpeedUppedSuffix);
    }

    /// <summary>Deletes every key of a stored timer.</summary>
    public static void Delete(string prefix)
    {
        SaveSystem.DeleteKey(prefix + StartTimeSuffix);
        SaveSystem.DeleteKey(prefix + ProgressElapsedSuffix);
        SaveSystem.DeleteKey(prefix + WasSpeedUppedSuffix);
        SaveSystem.DeleteKey(prefix + AccelerationDurationSuffix);
    }
}
