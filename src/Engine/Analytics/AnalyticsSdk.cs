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

/// <summary>One crash report: the exception's type, message and stack, and the UTC time it was caught.</summary>
public readonly record struct CrashReport(string Type, string Message, string Stack, DateTime TimeUtc);

/// <summary>Where analytics records and crash reports go. The game keeps them on the device; tests record them.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);

    void Write(CrashReport report);

    /// <summary>Removes everything this sink has kept.</summary>
    void DeleteAll();
}

/// <summary>
/// Appends each record as one JSON line to "analytics.jsonl" and each crash report to "crash-reports.jsonl" in
/// the data folder. A file that grows past <see cref="MaxBytes"/> is cut back to its newest lines, about half
/// of that; a crash report's message and stack are cut to <see cref="MaxTextLength"/> characters each.
/// </summary>
public sealed class FileAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const string CrashFileName = "crash-reports.jsonl";
    public const long DefaultMaxBytes = 256 * 1024;
    public const int MaxTextLength = 8 * 1024;

    // one lock for every instance: they all write the same files
    private static readonly object s_lock = new();

    public FileAnalyticsSink(long maxBytes = DefaultMaxBytes) => MaxBytes = Math.Max(1024, maxBytes);

    public long MaxBytes { get; }

    public void Write(AnalyticsRecord record) =>
        Append(FileName, JsonSerializer.Serialize(new { name = record.Name, time = record.TimeUtc.ToString("O"), session = record.Session }));

    /// <summary>Writes the report as one line that fits in the part of the bound kept by a trim: its texts are
    /// cut shorter until it does, so the newest report is never dropped nor kept over the bound.</summary>
    public void Write(CrashReport report)
    {
        var budget = MaxBytes / 2 - 1;
        string line;
        for (int length = MaxTextLength; ; length /= 2)
        {
            line = JsonSerializer.Serialize(new
            {
                type = Cut(report.Type, length),
                message = Cut(report.Message, length),
                stack = Cut(report.Stack, length),
                time = report.TimeUtc.ToString("O"),
            });
            if (length == 0 || System.Text.Encoding.UTF8.GetByteCount(line) <= budget) break;
        }
        Append(CrashFileName, line);
    }

    public void DeleteAll()
    {
        lock (s_lock)
        {
            foreach (var name in new[] { FileName, CrashFileName })
            {
                try { File.Delete(DataPaths.File(name)); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"{name} could not be deleted: {ex.Message}"); }
            }
        }
    }

    private static string Cut(string? text, int length)
    {
        text ??= "";
        if (text.Length <= length) return text;
        // never half of a character that takes two
        if (length > 0 && char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length];
    }

    private void Append(string fileName, string line)
    {
        try
        {
            lock (s_lock)
            {
                var path = DataPaths.File(fileName);
                File.AppendAllText(path, line + "\n");
                if (new FileInfo(path).Length > MaxBytes) Trim(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"{fileName} could not be written: {ex.Message}"); }
    }

    /// <summary>Keeps the newest lines that fit in half the bound, so trimming is rare; a line over that on its own
    /// (crash reports are written to fit) goes too, so the file never stays over its bound.</summary>
    private void Trim(string path)
    {
        var lines = File.ReadAllLines(path);
        var budget = MaxBytes / 2;
        var first = lines.Length;
        long size = 0;
        while (first > 0)
        {
            var next = System.Text.Encoding.UTF8.GetByteCount(lines[first - 1]) + 1;
            if (size + next > budget) break;
            size += next;
            first--;
        }
        DataPaths.WriteAllTextAtomic(path, string.Concat(lines.Skip(first).Select(l => l + "\n")));
    }
}

/// <summary>Keeps every record and crash report, for tests.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsRecord> _records = new();
    private readonly List<CrashReport> _crashes = new();

    public IReadOnlyList<AnalyticsRecord> Records { get { lock (_records) return _records.ToArray(); } }

    public IReadOnlyList<CrashReport> Crashes { get { lock (_records) return _crashes.ToArray(); } }

    public void Write(AnalyticsRecord record) { lock (_records) _records.Add(record); }

    public void Write(CrashReport report) { lock (_records) _crashes.Add(report); }

    public void DeleteAll() { lock (_records) { _records.Clear(); _crashes.Clear(); } }
}

/// <summary>
/// The analytics and crash-reporting service: a dependency check, switches for crash reports and analytics
/// collection, the standard app-open event, a session timeout and named events. Nothing leaves the device:
/// records go to <see cref="Sink"/>. Collection is off until switched on; events logged while it is off are dropped.
/// Besides its switches, the service records only what the player consented to (<see cref="SetConsent"/>);
/// without consent, which is where a process starts, it records nothing at all.
/// With crash reports on, every exception the engine logs (<see cref="Log.Exception"/>: an object's hook that
/// threw, a failed routine or asynchronous continuation) becomes a crash report.
/// </summary>
public static class AnalyticsSdk
{
    public const string AppOpenEvent = "app_open";

    private static volatile bool s_collecting;
    private static volatile bool s_crashReports;
    private static volatile bool s_analyticsConsent;
    private static volatile bool s_crashReportConsent;
    private static string s_session = NewSession();
    private static DateTime s_lastEventUtc = DateTime.MinValue;
    private static readonly CrashCatcher s_crashCatcher = new();

    static AnalyticsSdk() => Runtime.OnReset(Reset);

    public static IAnalyticsSink Sink { get; set; } = new FileAnalyticsSink();

    /// <summary>What the dependency check answers (settable, to try the failure path).</summary>
    public static AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    public static bool CollectionEnabled => s_collecting;

    public static bool CrashReportsEnabled => s_crashReports;

    public static bool AnalyticsConsent => s_analyticsConsent;

    public static bool CrashReportConsent => s_crashReportConsent;

    public static TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    /// <summary>How many times the dependency check ran (a process checks once).</summary>
    public static int DependencyChecks { get; private set; }

    public static Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        return Task.FromResult(DependencyStatus);
    }

    public static void SetCrashReportsEnabled(bool on)
    {
        s_crashReports = on;
        if (on) Log.AddSink(s_crashCatcher);
        else Log.RemoveSink(s_crashCatcher);
    }

    public static void SetAnalyticsCollectionEnabled(bool on) => s_collecting = on;

    /// <summary>What the player allows: analytics events, crash reports. Both are refused until this is called.</summary>
    public static void SetConsent(bool analytics, bool crashReports)
    {
        s_analyticsConsent = analytics;
        s_crashReportConsent = crashReports;
    }

    public static void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public static void LogEvent(string name)
    {
        if (!s_collecting || !s_analyticsConsent || string.IsNullOrWhiteSpace(name)) return;
        var now = Clock.UtcNow;
        if (s_lastEventUtc != DateTime.MinValue && now - s_lastEventUtc > SessionTimeout) s_session = NewSession();
        s_lastEventUtc = now;
        Sink.Write(new AnalyticsRecord(name, now, s_session));
    }

    /// <summary>
    /// Records a crash report for <paramref name="exception"/> when crash reports are on and allowed. A task's
    /// wrapper around a single fault is reported as that fault; an inner exception's text follows the stack.
    /// </summary>
    public static void RecordException(Exception? exception)
    {
        if (exception == null || !s_crashReports || !s_crashReportConsent) return;
        if (exception is AggregateException { InnerExceptions.Count: 1 } single) exception = single.InnerExceptions[0];
        var stack = exception.StackTrace ?? string.Empty;
        if (exception.InnerException != null) stack += "\n---> " + exception.InnerException;
        Sink.Write(new CrashReport(exception.GetType().FullName ?? exception.GetType().Name, exception.Message, stack, Clock.UtcNow));
    }

    /// <summary>
    /// Sends the process's last-chance exceptions (those that end it, and failed tasks nobody awaited) to
    /// <see cref="RecordException"/>. For the executable; call once.
    /// </summary>
    public static void CatchProcessExceptions()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => RecordException(e.ExceptionObject as Exception);
        TaskScheduler.UnobservedTaskException += (_, e) => RecordException(e.Exception);
    }

    /// <summary>Removes every record and crash report kept on the device.</summary>
    public static void DeleteLocalData() => Sink.DeleteAll();

    private static string NewSession() => Guid.NewGuid().ToString("N")[..12];

    private static void Reset()
    {
        s_collecting = false;
        SetCrashReportsEnabled(false);
        SetConsent(false, false);
        s_session = NewSession();
        s_lastEventUtc = DateTime.MinValue;
        SessionTimeout = TimeSpan.FromMinutes(30);
        DependencyStatus = AnalyticsDependencyStatus.Available;
        DependencyChecks = 0;
        Sink = new FileAnalyticsSink();
    }

    /// <summary>Turns each logged exception into a crash report.</summary>
    private sealed class CrashCatcher : ILogSink
    {
        public void Write(LogEntry entry)
        {
            if (entry.Exception != null) RecordException(entry.Exception);
        }
    }
}
