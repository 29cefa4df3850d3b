using System.Text.Json;

namespace Castellan.Engine;

/// <summary>What the analytics dependency check reports; only <see cref="Available"/> lets the service start.</summary>
public enum AnalyticsDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailableOther = 4,
}

/// <summary>One analytics record: an event name, the UTC time and the session it belongs to.</summary>
public readonly record struct AnalyticsRecord(string Name, DateTime TimeUtc, string Session);

/// <summary>Where analytics records go. The game keeps them on the device; tests record them.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);
}

/// <summary>Appends each record as one JSON line to "analytics.jsonl" in the data folder.</summary>
public sealed class FileAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    private readonly object _lock = new();

    public void Write(AnalyticsRecord record)
    {
        var line = JsonSerializer.Serialize(new { name = record.Name, time = record.TimeUtc.ToString("O"), session = record.Session });
        try
        {
            lock (_lock) File.AppendAllText(DataPaths.File(FileName), line + "\n");
        }
        catch (IOException ex) { Log.Warning($"Analytics record could not be written: {ex.Message}"); }
    }
}

/// <summary>Keeps every record, for tests.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsRecord> _records = new();

    public IReadOnlyList<AnalyticsRecord> Records { get { lock (_records) return _records.ToArray(); } }

    public void Write(AnalyticsRecord record) { lock (_records) _records.Add(record); }
}

/// <summary>
/// The analytics and crash-reporting service: a dependency check, switches for crash reports and analytics
/// collection, the standard app-open event, a session timeout and named events. Nothing leaves the device:
/// records go to <see cref="Sink"/>. Collection is off until switched on; events logged while it is off are dropped.
/// </summary>
public static class AnalyticsSdk
{
    public const string AppOpenEvent = "app_open";

    private static bool s_collecting;
    private static bool s_crashReports;
    private static string s_session = NewSession();
    private static DateTime s_lastEventUtc = DateTime.MinValue;

    static AnalyticsSdk() => Runtime.OnReset(Reset);

    public static IAnalyticsSink Sink { get; set; } = new FileAnalyticsSink();

    /// <summary>What the dependency check answers (settable, to try the failure path).</summary>
    public static AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    public static bool CollectionEnabled => s_collecting;

    public static bool CrashReportsEnabled => s_crashReports;

    public static TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    /// <summary>How many times the dependency check ran (a process checks once).</summary>
    public static int DependencyChecks { get; private set; }

    public static Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        return Task.FromResult(DependencyStatus);
    }

    public static void SetCrashReportsEnabled(bool on) => s_crashReports = on;

    public static void SetAnalyticsCollectionEnabled(bool on) => s_collecting = on;

    public static void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public static void LogEvent(string name)
    {
        if (!s_collecting || string.IsNullOrWhiteSpace(name)) return;
        var now = Clock.UtcNow;
        if (s_lastEventUtc != DateTime.MinValue && now - s_lastEventUtc > SessionTimeout) s_session = NewSession();
        s_lastEventUtc = now;
        Sink.Write(new AnalyticsRecord(name, now, s_session));
    }

    private static string NewSession() => Guid.NewGuid().ToString("N")[..12];

    private static void Reset()
    {
        s_collecting = false;
        s_crashReports = false;
        s_session = NewSession();
        s_lastEventUtc = DateTime.MinValue;
        SessionTimeout = TimeSpan.FromMinutes(30);
        DependencyStatus = AnalyticsDependencyStatus.Available;
        DependencyChecks = 0;
        Sink = new FileAnalyticsSink();
    }
}
