using System.Diagnostics;
using System.Globalization;
using Castellan.Engine;

namespace Castellan;

/// <summary>
/// Writes one line per frame for measurements: wall milliseconds since the process started at the frame's
/// start and after its drawing, the frame's game time, the active scene, the number of garbage collections so far
/// (all generations, then the second generation's), the bytes this thread allocated so far and the wall
/// milliseconds at which the frame's drawing began (its update done; the frame's start when it drew nothing). The header line holds the
/// milliseconds from the process start to the first line of our own code; the last line, how many frames were copied
/// to the window whole from a read-back texture.
/// </summary>
public sealed class FrameLog : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Stopwatch _clock;
    private readonly double _startOffsetMs;
    private double _frameStart, _drawStart;
    private int _gameFrames;

    /// <summary>When above 0, the game quits after this many frames of the scene "Game" (for runs in real time).</summary>
    public int QuitAfterGameFrames { get; init; }

    /// <summary>The window's count of frames copied to it whole, written when the log closes.</summary>
    public Func<int>? CopiedToWindow { get; set; }

    public FrameLog(string path)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        _startOffsetMs = (DateTime.UtcNow - started).TotalMilliseconds;
        _clock = Stopwatch.StartNew();
        _writer = new StreamWriter(path) { AutoFlush = false };
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# main {_startOffsetMs:F1}"));
    }

    private double Now => _startOffsetMs + _clock.Elapsed.TotalMilliseconds;

    /// <summary>Hooks the frame's first phase and, after the window's own drawing, the render phase.</summary>
    public void Install()
    {
        Runtime.AddPhaseHook(FramePhase.Input, "frame-log", () => _frameStart = _drawStart = Now);
        Runtime.AddPhaseHook(FramePhase.Render, "frame-log", () =>
        {
            var scene = SceneManager.ActiveScene.Name;
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{_frameStart:F3} {Now:F3} {Time.UnscaledTime:F4} {scene} {GC.CollectionCount(0)} {GC.CollectionCount(2)} {GC.GetAllocatedBytesForCurrentThread()} {_drawStart:F3}"));
            if (QuitAfterGameFrames > 0 && scene == "Game" && ++_gameFrames >= QuitAfterGameFrames) Application.Quit();
        });
    }

    /// <summary>Notes that the frame's drawing begins now.</summary>
    public void MarkDrawStart() => _drawStart = Now;

    public void Dispose()
    {
        Runtime.RemovePhaseHook(FramePhase.Input, "frame-log");
        Runtime.RemovePhaseHook(FramePhase.Render, "frame-log");
        if (CopiedToWindow != null) _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# copied {CopiedToWindow()}"));
        _writer.Dispose();
    }
}
