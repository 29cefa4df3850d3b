using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// Runs the frame loop without a window, at a fixed 120 frames a second on a fake clock: the wall clock
/// (<see cref="Clock"/>) is manual and moves with the frames. Pointer input is simulated through the same input
/// state the window feeds. Creating a host gives a fresh engine (all static state reset) with its own data
/// folder; disposing it resets the engine again and removes the folder.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const int FramesPerSecond = 120;
    public const double FrameSeconds = 1.0 / FramesPerSecond;

    private readonly bool _ownsDataFolder;
    private bool _disposed;

    public HeadlessHost(string? dataFolder = null, DateTime? startUtc = null, int width = 1280, int height = 720, int seed = 12345)
    {
        Runtime.Reset();
        Application.IsHeadless = true;
        Log.WriteToConsole = false;
        LogSink = new RecordingLogSink();
        Log.AddSink(LogSink);
        _ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "castellan-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        DataPaths.Root = DataFolder;
        Clock.SetUtcNow(startUtc ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        Screen.SetSize(width, height);
        GameRandom.Seed(seed);
        // Game code called straight from a test resumes on the loop, as in the game. A test runner's own
        // continuations may land in the loop's queue too and would wait for a frame that never comes once the
        // test is over: after a few seconds without a frame they run on a worker instead.
        MainThread.Install();
        MainThread.StallDrainAfter = TimeSpan.FromSeconds(3);
    }

    /// <summary>Everything logged since the host was created.</summary>
    public RecordingLogSink LogSink { get; }

    public string DataFolder { get; }

    /// <summary>Runs one frame of 1/120 s; the wall clock moves by the same amount.</summary>
    public void Frame()
    {
        Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try { Runtime.Tick(FrameSeconds); }
        finally { SynchronizationContext.SetSynchronizationContext(outer); }
    }

    /// <summary>Runs <paramref name="action"/> as game code outside a frame: awaits inside it resume on the main loop.</summary>
    public void RunOnLoop(Action action)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(outer); }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for this many seconds of game time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds * FramesPerSecond - 1e-9));

    /// <summary>Moves only the wall clock (time away from the game), no frames run.</summary>
    public void AdvanceClock(TimeSpan by) => Clock.Advance(by);

    // ---- pointer and keys (screen pixels, origin bottom-left) ----

    public void PointerMove(Vector2 screen) => Input.SetMousePosition(screen);

    public void PointerDown(Vector2 screen)
    {
        Input.SetMousePosition(screen);
        Input.SetMouseButton(0, true);
    }

    public void PointerUp(Vector2 screen)
    {
        Input.SetMousePosition(screen);
        Input.SetMouseButton(0, false);
    }

    /// <summary>Press, a frame, release, a frame: a tap at a screen point.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        Frame();
        PointerUp(screen);
        Frame();
    }

    /// <summary>Press at <paramref name="from"/>, move in steps (a frame each) to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        PointerUp(to);
        Frame();
    }

    public void Scroll(float delta)
    {
        Input.AddScroll(delta);
        Frame();
    }

    public void KeyPress(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    // ---- scripted steps ----

    /// <summary>Runs a named step; a failure names the step.</summary>
    public void Step(string name, Action action)
    {
        try { action(); }
        catch (Exception ex) { throw new StepFailedException($"Step '{name}' failed: {ex.Message}", ex); }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public int Until(string name, Func<bool> condition, int maxFrames = 1200)
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            Frame();
        }
        throw new StepFailedException($"Step '{name}' did not happen within {maxFrames} frames");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Reset();
        Log.RemoveSink(LogSink);
        if (_ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

public sealed class StepFailedException(string message, Exception? inner = null) : Exception(message, inner);
