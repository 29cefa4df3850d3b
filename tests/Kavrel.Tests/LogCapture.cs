/*
 * Adds a recording sink to the engine's Log when constructed and removes it on Dispose, so a using
 * declaration limits the capture to the rest of its scope.
 */
using Castellan.Engine;

namespace Kavrel.Tests;

/// <summary>Collects the log lines written while it is open.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly RecordingLogSink _sink = new();

    public LogCapture() { Log.AddSink(_sink); }

    public IReadOnlyList<LogEntry> Entries => _sink.Entries;
    public IEnumerable<string> Warnings => _sink.Warnings;
    public IEnumerable<string> Errors => _sink.Errors;
    public IEnumerable<string> Infos => _sink.Messages(LogLevel.Info);

    public void Dispose() { Log.RemoveSink(_sink); }
}
