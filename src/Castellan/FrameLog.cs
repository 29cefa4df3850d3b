using System.Diagnostics;
using System.Globalization;
using Castellan.Engine;
using Castellan.Game.Battle;

namespace Castellan;

/// <summary>
/// Writes one line per frame for measurements: wall milliseconds since the process started at the frame's
/// start and after its drawing, the frame's game time, the active scene, the number of garbage collections so far
/// (all generations, then the second generation's), the bytes this thread allocated so far and the wall
/// milliseconds at which the frame's drawing began (its update done; the frame's start when it drew nothing); then, for runs driven
/// from outside the window, what the player's input did: the pointer as the frame saw it (x, y from the bottom-left,
/// 1 while the left button is down), the main camera's x, y and orthographic size, and the point the player's group in
/// a battle walks to (x, y; "- -" outside a battle), and the name of the interface object under the pointer (blanks
/// written as "_"; "-" for none). The header line holds the milliseconds from the process start to
/// the first line of our own code; the last lines, how many pictures of cameras with a target texture were drawn and
/// how many kept from the frame before, and how many frames were copied to the window whole from a read-back texture.
/// Then, for finding what a slow frame was made of: the wall milliseconds at which the interface was laid out, the
/// cameras had drawn, the engine's frame was over, the presenting began and the frame was presented ("-" where the
/// window did not tell); and twice, at the frame's start and after its drawing (the frame's work lies between), the
/// collections of the three generations, the milliseconds the collector has paused the program so far, the methods
/// the runtime compiled and the milliseconds it spent compiling, and this thread's CPU milliseconds, milliseconds
/// ready to run without a core, waits, preemptions and page faults (<see cref="ThreadCounters"/>; -1 where unknown);
/// the cameras' pictures drawn into their textures so far; and with <see cref="LogOtherThreads"/>, the CPU and
/// run-queue milliseconds of the process's other threads (the rasterizer's among them) once the frame was presented.
/// </summary>
public sealed class FrameLog : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Stopwatch _clock;
    private readonly double _startOffsetMs;
    private double _frameStart, _drawStart;
    private double _laidOut = double.NaN, _worldDrawn = double.NaN, _ticked = double.NaN, _presenting = double.NaN, _presented = double.NaN;
    private Counters _atStart;
    private ThreadCounters? _thread;
    private readonly char[] _line = new char[1024];
    private int _pending; // characters of a frame's line not written yet: it is finished when the frame was presented
    private int _gameFrames;
    private PlayerController? _player;
    private int _lookForPlayerIn;

    /// <summary>When above 0, the game quits after this many frames of the scene "Game" (for runs in real time).</summary>
    public int QuitAfterGameFrames { get; init; }

    /// <summary>When set, each line ends with the CPU and run-queue milliseconds of the process's other threads so
    /// far, read once the frame was presented (<see cref="OtherThreads"/>; reading them takes some tens of
    /// microseconds a frame, after the frame's work). The environment variable <see cref="ThreadsVariable"/> = 1 sets it.</summary>
    public bool LogOtherThreads { get; init; } = Environment.GetEnvironmentVariable(ThreadsVariable) == "1";

    public const string ThreadsVariable = "CASTELLAN_FRAME_LOG_THREADS";

    private OtherThreads? _others;
    private (double CpuMs, double ReadyMs) _othersAtPresent = (-1, -1);

    /// <summary>The window's count of frames copied to it whole, written when the log closes.</summary>
    public Func<int>? CopiedToWindow { get; set; }

    /// <summary>The window's counts of cameras' pictures drawn into their textures and kept from the frame before
    /// (the camera drew the same), written when the log closes.</summary>
    public Func<(int Drawn, int Kept)>? Pictures { get; set; }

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
        Runtime.AddPhaseHook(FramePhase.Input, "frame-log", () =>
        {
            WritePending();
            _frameStart = _drawStart = Now;
            _atStart = Take();
        });
        Runtime.AddPhaseHook(FramePhase.Render, "frame-log", () =>
        {
            var scene = SceneManager.ActiveScene.Name;
            var pointer = Input.MousePosition;
            var camera = Camera.Main;
            var view = camera != null ? camera.Transform.Position : default;
            var size = camera != null ? camera.OrthographicSize : 0f;
            var group = PlayerGroup();
            double end = Now;
            var atEnd = Take();
            // formatted into a kept buffer: the log adds no garbage of its own to the frames it measures
            Span<char> line = _line;
            var inv = CultureInfo.InvariantCulture;
            var ok = line.TryWrite(inv,
                $"{_frameStart:F3} {end:F3} {Time.UnscaledTime:F4} {scene} {GC.CollectionCount(0)} {GC.CollectionCount(2)} {GC.GetAllocatedBytesForCurrentThread()} {_drawStart:F3} {pointer.X:F0} {pointer.Y:F0} {(Input.GetMouseButton(0) ? 1 : 0)} {view.X:F3} {view.Y:F3} {size:F3} ",
                out var n);
            if (ok)
            {
                var rest = line[n..];
                ok = group is { } g ? rest.TryWrite(inv, $"{g.X:F3} {g.Y:F3} {HitName()}", out var m) : rest.TryWrite(inv, $"- - {HitName()}", out m);
                n += m;
            }
            if (ok) ok = Append(line, ref n, _laidOut) && Append(line, ref n, _worldDrawn);
            if (ok) _pending = n;
            // the marks of the rest of the frame, and its counters, are written when it was presented
            _laidOut = _worldDrawn = _ticked = _presenting = _presented = double.NaN;
            _atEnd = atEnd;
            if (QuitAfterGameFrames > 0 && scene == "Game" && ++_gameFrames >= QuitAfterGameFrames) Application.Quit();
        });
    }

    private Counters _atEnd;

    /// <summary>Notes a step of the window's frame.</summary>
    public void Mark(Castellan.Engine.MonoGame.FrameMark mark)
    {
        switch (mark)
        {
            case Castellan.Engine.MonoGame.FrameMark.DrawStarting: _drawStart = Now; break;
            case Castellan.Engine.MonoGame.FrameMark.LaidOut: _laidOut = Now; break;
            case Castellan.Engine.MonoGame.FrameMark.WorldDrawn: _worldDrawn = Now; break;
            case Castellan.Engine.MonoGame.FrameMark.Ticked: _ticked = Now; break;
            case Castellan.Engine.MonoGame.FrameMark.Presenting: _presenting = Now; break;
            case Castellan.Engine.MonoGame.FrameMark.Presented:
                _presented = Now;
                if (LogOtherThreads) _othersAtPresent = (_others ??= new OtherThreads()).Read();
                break;
        }
    }

    /// <summary>The runtime's and the thread's counters at one point of a frame.</summary>
    private readonly record struct Counters(int Gen0, int Gen1, int Gen2, double PauseMs, long Compiled, double CompileMs, ThreadCounters.Reading Thread);

    private Counters Take()
    {
        _thread ??= new ThreadCounters(); // made on the thread that runs the frames
        return new Counters(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, _thread.Read());
    }

    private static bool Append(Span<char> line, ref int n, double mark)
    {
        bool ok = double.IsNaN(mark) ? line[n..].TryWrite(CultureInfo.InvariantCulture, $" -", out var m) : line[n..].TryWrite(CultureInfo.InvariantCulture, $" {mark:F3}", out m);
        n += m;
        return ok;
    }

    private static bool Append(Span<char> line, ref int n, in Counters c)
    {
        var t = c.Thread;
        bool ok = line[n..].TryWrite(CultureInfo.InvariantCulture,
            $" {c.Gen0} {c.Gen1} {c.Gen2} {c.PauseMs:F3} {c.Compiled} {c.CompileMs:F3} {t.CpuMs:F3} {t.ReadyMs:F3} {t.Waits} {t.Preemptions} {t.PageFaults}", out var m);
        n += m;
        return ok;
    }

    /// <summary>Finishes the last frame's line with the marks after its drawing and the counters, and writes it.</summary>
    private void WritePending()
    {
        if (_pending == 0) return;
        Span<char> line = _line;
        int n = _pending;
        _pending = 0;
        if (Append(line, ref n, _ticked) && Append(line, ref n, _presenting) && Append(line, ref n, _presented) &&
            Append(line, ref n, in _atStart) && Append(line, ref n, in _atEnd) &&
            line[n..].TryWrite(CultureInfo.InvariantCulture, $" {(Pictures != null ? Pictures().Drawn : -1)}", out var m))
        {
            n += m;
            if (LogOtherThreads && line[n..].TryWrite(CultureInfo.InvariantCulture, $" {_othersAtPresent.CpuMs:F3} {_othersAtPresent.ReadyMs:F3}", out m)) n += m;
            _writer.WriteLine(line[..n]);
        }
    }

    private string HitName()
    {
        var hit = EventSystem.CurrentHit;
        if (hit == null) return "-";
        if (!ReferenceEquals(hit, _lastHit)) { _lastHit = hit; _lastHitName = hit.Name.Replace(' ', '_'); }
        return _lastHitName;
    }

    private SceneObject? _lastHit;
    private string _lastHitName = "-";

    /// <summary>The point the player's group walks to while a battle is on (the player's controller is looked for
    /// at most once a second, not every frame).</summary>
    private System.Numerics.Vector3? PlayerGroup()
    {
        if (!EngineObject.Alive(_player) && --_lookForPlayerIn <= 0)
        {
            _player = EngineObject.FindObjectOfType<PlayerController>();
            _lookForPlayerIn = 120;
        }
        return EngineObject.Alive(_player) && _player!.IsActiveAndEnabled && _player._playerGroupTransform is { } t ? t.Position : null;
    }

    public void Dispose()
    {
        WritePending();
        _thread?.Dispose();
        _others?.Dispose();
        Runtime.RemovePhaseHook(FramePhase.Input, "frame-log");
        Runtime.RemovePhaseHook(FramePhase.Render, "frame-log");
        if (Pictures != null)
        {
            var (drawn, kept) = Pictures();
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# pictures drawn {drawn} kept {kept}"));
        }
        if (CopiedToWindow != null) _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# copied {CopiedToWindow()}"));
        _writer.Dispose();
    }
}
