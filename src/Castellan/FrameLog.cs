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
/// </summary>
public sealed class FrameLog : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Stopwatch _clock;
    private readonly double _startOffsetMs;
    private double _frameStart, _drawStart;
    private int _gameFrames;
    private PlayerController? _player;
    private int _lookForPlayerIn;

    /// <summary>When above 0, the game quits after this many frames of the scene "Game" (for runs in real time).</summary>
    public int QuitAfterGameFrames { get; init; }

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
        Runtime.AddPhaseHook(FramePhase.Input, "frame-log", () => _frameStart = _drawStart = Now);
        Runtime.AddPhaseHook(FramePhase.Render, "frame-log", () =>
        {
            var scene = SceneManager.ActiveScene.Name;
            var pointer = Input.MousePosition;
            var camera = Camera.Main;
            var view = camera != null ? camera.Transform.Position : default;
            var size = camera != null ? camera.OrthographicSize : 0f;
            var group = PlayerGroup();
            // formatted on the stack: the log adds no garbage of its own to the frames it measures
            Span<char> line = stackalloc char[512];
            var inv = CultureInfo.InvariantCulture;
            var ok = line.TryWrite(inv,
                $"{_frameStart:F3} {Now:F3} {Time.UnscaledTime:F4} {scene} {GC.CollectionCount(0)} {GC.CollectionCount(2)} {GC.GetAllocatedBytesForCurrentThread()} {_drawStart:F3} {pointer.X:F0} {pointer.Y:F0} {(Input.GetMouseButton(0) ? 1 : 0)} {view.X:F3} {view.Y:F3} {size:F3} ",
                out var n);
            if (ok)
            {
                var rest = line[n..];
                ok = group is { } g ? rest.TryWrite(inv, $"{g.X:F3} {g.Y:F3} {HitName()}", out var m) : rest.TryWrite(inv, $"- - {HitName()}", out m);
                n += m;
            }
            if (ok) _writer.WriteLine(line[..n]);
            if (QuitAfterGameFrames > 0 && scene == "Game" && ++_gameFrames >= QuitAfterGameFrames) Application.Quit();
        });
    }

    /// <summary>Notes that the frame's drawing begins now.</summary>
    public void MarkDrawStart() => _drawStart = Now;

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
