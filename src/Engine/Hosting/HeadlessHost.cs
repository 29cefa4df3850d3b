using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// Runs the frame loop without a window, at a fixed 120 frames a second on a fake clock: the wall clock
/// (<see cref="Clock"/>) is manual and moves with the frames. Pointer input is simulated through the same input
/// state the window feeds. Creating a host gives a fresh engine (all static state reset) with its own data
/// folder; disposing it resets the engine again and removes the folder.
/// An error written to the log fails the test at the end of the frame it was logged in (or of the next frame,
/// when it was logged between frames), unless the test declared it with <see cref="ExpectError"/>.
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
        Log.AddSink(_errors);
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

    private readonly ErrorWatch _errors = new();
    private readonly List<string> _expectedErrors = new();

    /// <summary>
    /// Declares that errors whose text contains <paramref name="text"/> are expected from here on, so they do not
    /// fail the test (a test that provokes an error on purpose and looks at the log says so first).
    /// </summary>
    public void ExpectError(string text)
    {
        lock (_expectedErrors) _expectedErrors.Add(text);
    }

    /// <summary>Fails when an error nobody expected has been logged since the last check.</summary>
    public void ThrowOnUnexpectedErrors()
    {
        var logged = _errors.Take();
        if (logged.Count == 0) return;
        string[] expected;
        lock (_expectedErrors) expected = _expectedErrors.ToArray();
        var unexpected = logged.Where(m => !expected.Any(e => m.Contains(e, StringComparison.Ordinal))).ToList();
        if (unexpected.Count == 0) return;
        throw new UnexpectedErrorException(
            "An error was logged that the test did not expect (declare it with ExpectError(\"...\") if the test " +
            "provokes it on purpose; otherwise it is a fault to fix):\n  " + string.Join("\n  ", unexpected.Select(Shorten)));
    }

    /// <summary>Runs one frame of 1/120 s; the wall clock moves by the same amount.</summary>
    public void Frame()
    {
        Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try { Runtime.Tick(FrameSeconds); }
        finally { SynchronizationContext.SetSynchronizationContext(outer); }
        ThrowOnUnexpectedErrors();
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
    // Each call queues an event, as the window does; the next frames take them in order. A press and a release with
    // no frame between them are a quick tap: the press is seen on the next frame and the release on the one after.

    public void PointerMove(Vector2 screen) => Input.SetMousePosition(screen);

    public void PointerDown(Vector2 screen) => Input.SetMouseButton(0, true, screen);

    public void PointerUp(Vector2 screen) => Input.SetMouseButton(0, false, screen);

    /// <summary>Press, a frame, release, a frame: a tap at a screen point.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        Frame();
        PointerUp(screen);
        Frame();
    }

    /// <summary>
    /// A tap at the screen centre of an interface element, through the real hit-testing path. Fails when the element
    /// is not on an active object or, for a control, when it cannot be pressed: a test taps only what a player could.
    /// </summary>
    public void Tap(Component element)
    {
        if (element == null) throw new StepFailedException("Tap: the element is missing or destroyed");
        if (!element.SceneObject.ActiveInHierarchy)
            throw new StepFailedException($"Tap: '{element.SceneObject.Name}' is not active");
        var control = element as Selectable ?? element.SceneObject.GetComponent<Selectable>();
        if (control != null && !control.IsInteractable())
            throw new StepFailedException($"Tap: '{element.SceneObject.Name}' is not interactable");
        if (element.Transform is not RectTransform rect)
            throw new StepFailedException($"Tap: '{element.SceneObject.Name}' has no rect transform");
        Click(rect.ScreenCenter);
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
            StepFrame(name);
        }
        throw new StepFailedException($"Step '{name}' did not happen within {maxFrames} frames");
    }

    /// <summary>
    /// Runs frames until the watched <paramref name="value"/> satisfies <paramref name="done"/>, at most
    /// <paramref name="maxFrames"/>; returns that value. A time-out reports the last value seen.
    /// </summary>
    public T Until<T>(string name, Func<T> value, Func<T, bool> done, int maxFrames = 1200)
    {
        var last = value();
        for (var i = 0; i <= maxFrames; i++)
        {
            if (done(last)) return last;
            StepFrame(name);
            last = value();
        }
        throw new StepFailedException($"Step '{name}' did not happen within {maxFrames} frames (last value: {Describe(last)})");
    }

    private void StepFrame(string name)
    {
        try { Frame(); }
        catch (UnexpectedErrorException ex) { throw new StepFailedException($"Step '{name}' failed: {ex.Message}", ex); }
    }

    private static string Shorten(string message) => message.Length <= 400 ? message : message[..400] + " ...";

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        System.Collections.IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Describe)) + "]",
        _ => value.ToString() ?? "",
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Reset();
        Log.RemoveSink(LogSink);
        Log.RemoveSink(_errors);
        if (_ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

public sealed class StepFailedException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>An error reached the log of a headless run that the test had not declared.</summary>
public sealed class UnexpectedErrorException(string message) : Exception(message);

/// <summary>Collects the errors logged since it was last emptied.</summary>
internal sealed class ErrorWatch : ILogSink
{
    private readonly List<string> _pending = new();

    public void Write(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error) return;
        lock (_pending) _pending.Add(entry.Message);
    }

    private static readonly List<string> s_none = new();

    /// <summary>The errors logged since the last call (a frame with none makes no list).</summary>
    public List<string> Take()
    {
        lock (_pending)
        {
            if (_pending.Count == 0) return s_none;
            var taken = new List<string>(_pending);
            _pending.Clear();
            return taken;
        }
    }
}
