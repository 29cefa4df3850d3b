namespace Castellan.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One log entry; <see cref="Exception"/> is set when an exception was logged.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>The engine log. Messages are kept exactly as written, rich-text colour tags included.</summary>
public static class Log
{
    private static readonly List<ILogSink> s_sinks = new();
    private static readonly object s_lock = new();

    /// <summary>Writes to standard error when true (the default for the executable; tests switch it off).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void AddSink(ILogSink sink) { lock (s_lock) if (!s_sinks.Contains(sink)) s_sinks.Add(sink); }

    public static void RemoveSink(ILogSink sink) { lock (s_lock) s_sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex) => Write(LogLevel.Error, $"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", ex);

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    private static void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogEntry(level, message ?? string.Empty, exception);
        ILogSink[] sinks;
        lock (s_lock) sinks = s_sinks.ToArray();
        foreach (var s in sinks) s.Write(entry);
        if (WriteToConsole) Console.Error.WriteLine($"[{level}] {entry.Message}");
    }
}

/// <summary>Keeps every entry, for tests to look at.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(LogEntry entry) { lock (_entries) _entries.Add(entry); }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IEnumerable<string> Errors => Messages(LogLevel.Error);

    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() { lock (_entries) _entries.Clear(); }
}
