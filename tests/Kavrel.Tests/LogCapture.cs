namespace Kavrel.Tests;

/// <summary>Collects the framework's log lines for the duration of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(string Level, string Message)> Entries = new();

    public LogCapture() { Log.Logged += OnLogged; }

    private void OnLogged(string level, string message) => Entries.Add((level, message));

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == "Warning").Select(e => e.Message);
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == "Error").Select(e => e.Message);

    public void Dispose() { Log.Logged -= OnLogged; }
}
