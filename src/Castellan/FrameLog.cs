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

    /// <summary>Hooks the frame's first phase and, after the window's own drawing, the render phase. A frame's line is
    /// written at the start of the next frame, before its update: formatting it takes no time from the drawing and
    /// presenting that the measurements time.</summary>
    public void Install()
    {
        Runtime.AddPhaseHook(FramePhase.Input, "frame-log", () =>
        {
            double start = Now;
            var atStart = Take();
            WritePending();
            _frameStart = _drawStart = start;
            _atStart = atStart;
        });
        Runtime.AddPhaseHook(FramePhase.Render, "frame-log", () =>
        {
            double end = Now;
            _atEnd = Take();
            var camera = Camera.Main;
            _seen = new Seen(end, Time.UnscaledTime, SceneManager.ActiveScene.Name, GC.CollectionCount(0), GC.CollectionCount(2),
                GC.GetAllocatedBytesForCurrentThread(), _drawStart, Input.MousePosition, Input.GetMouseButton(0),
                camera != null ? camera.Transform.Position : default, camera != null ? camera.OrthographicSize : 0f, HitName());
            _pending = true;
            if (QuitAfterGameFrames > 0 && _seen.Scene == "Game" && ++_gameFrames >= QuitAfterGameFrames) Application.Quit();
        });
    }

    /// <summary>What a frame's line holds of the frame as its drawing ended.</summary>
    private readonly record struct Seen(double End, double GameTime, string Scene, int Collections, int Gen2, long Allocated, double DrawStart,
        System.Numerics.Vector2 Pointer, bool Held, System.Numerics.Vector3 View, float Size, string Hit);

    private Seen _seen;
    private bool _pending; // a frame's line not written yet: it is finished once the frame was presented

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

    /// <summary>Writes the last frame's line, with the marks after its drawing and its counters.</summary>
    private void WritePending()
    {
        if (!_pending) return;
        _pending = false;
        // formatted into a kept buffer: the log adds no garbage of its own to the frames it measures
        Span<char> line = _line;
        var inv = CultureInfo.InvariantCulture;
        var f = _seen;
        var ok = line.TryWrite(inv,
            $"{_frameStart:F3} {f.End:F3} {f.GameTime:F4} {f.Scene} {f.Collections} {f.Gen2} {f.Allocated} {f.DrawStart:F3} {f.Pointer.X:F0} {f.Pointer.Y:F0} {(f.Held ? 1 : 0)} {f.View.X:F3} {f.View.Y:F3} {f.Size:F3} ",
            out var n);
        if (ok)
        {
            var rest = line[n..];
            // read here, before the next frame's update: looking for the player's controller searches every object
            ok = PlayerGroup() is { } g ? rest.TryWrite(inv, $"{g.X:F3} {g.Y:F3} {f.Hit}", out var m) : rest.TryWrite(inv, $"- - {f.Hit}", out m);
            n += m;
        }
        ok = ok && Append(line, ref n, _laidOut) && Append(line, ref n, _worldDrawn) && Append(line, ref n, _ticked) &&
             Append(line, ref n, _presenting) && Append(line, ref n, _presented) && Append(line, ref n, in _atStart) && Append(line, ref n, in _atEnd);
        if (ok && line[n..].TryWrite(inv, $" {(Pictures != null ? Pictures().Drawn : -1)}", out var k))
        {
            n += k;
            if (LogOtherThreads && line[n..].TryWrite(inv, $" {_othersAtPresent.CpuMs:F3} {_othersAtPresent.ReadyMs:F3}", out k)) n += k;
            _writer.WriteLine(line[..n]);
        }
        _laidOut = _worldDrawn = _ticked = _presenting = _presented = double.NaN;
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
