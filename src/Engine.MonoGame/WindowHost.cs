using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Castellan.Engine.MonoGame;

/// <summary>How the window runs.</summary>
public sealed record WindowHostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Castellan";

    /// <summary>When set, renders <see cref="ScreenshotFrames"/> frames of 1/120 s as fast as it can, writes the
    /// back buffer to this PNG file and closes.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; } = 120;

    /// <summary>When set with <see cref="ScreenshotPath"/>, the last frame's sprites are written there (see <see cref="DrawRecording"/>).</summary>
    public string? DrawRecordPath { get; init; }

    /// <summary>Where the wall clock of a screenshot run starts (the system's time when unset). A screenshot run's
    /// clock is manual: it moves 1/120 s with every frame, so two runs of the same frames draw the same pictures.</summary>
    public DateTime? ScreenshotClock { get; init; }

    /// <summary>The seed of the game's random numbers in a screenshot run.</summary>
    public int ScreenshotSeed { get; init; } = 12345;

    /// <summary>
    /// A scripted screenshot run (instead of <see cref="ScreenshotPath"/>): the steps run between frames, on the
    /// main thread, each frame a fixed 1/120 s; every <see cref="TakeShot"/> writes the last frame as
    /// <c>NAME.png</c> into <see cref="ShotFolder"/>, shrunk by <see cref="ShotScale"/>. The run ends with the script.
    /// </summary>
    public Func<IEnumerable<ShotStep>>? Script { get; init; }

    public string ShotFolder { get; init; } = ".";

    /// <summary>Each side of a scripted shot is divided by this (pixels averaged in blocks).</summary>
    public int ShotScale { get; init; } = 1;

    /// <summary>With each shot of a scripted run, writes <c>NAME.legibility.txt</c>: what
    /// <see cref="WindowHost.CheckLegibility"/> finds in it, a line per problem (empty when there is none).</summary>
    public bool CheckLegibility { get; init; }

    /// <summary>When false the window runs no engine frame and reads no input: someone else ticks the engine
    /// (a headless host) and asks for pictures with <see cref="WindowHost.Capture"/>.</summary>
    public bool RunsFrames { get; init; } = true;
}

/// <summary>The steps of a drawn frame the window tells of (<see cref="WindowHost.Marked"/>), in their order.</summary>
public enum FrameMark
{
    /// <summary>The frame's update is done and its drawing begins.</summary>
    DrawStarting,
    /// <summary>The interface is laid out; the cameras draw next.</summary>
    LaidOut,
    /// <summary>The cameras drew the world; the interface and the other overlays draw next.</summary>
    WorldDrawn,
    /// <summary>The engine's frame is over (its drawing and the phases after it).</summary>
    Ticked,
    /// <summary>The frame is handed to the driver and presented next.</summary>
    Presenting,
    /// <summary>The frame is presented.</summary>
    Presented,
}

/// <summary>One step of a scripted screenshot run.</summary>
public abstract record ShotStep
{
    /// <summary>Runs and draws this many frames.</summary>
    public static ShotStep Frames(int count) => new RunFrames(count, true);

    /// <summary>Runs this many frames without drawing them (the game moves on; only the picture is skipped).</summary>
    public static ShotStep Skip(int count) => new RunFrames(count, false);

    /// <summary>Draws one frame and writes it under <paramref name="name"/>.</summary>
    public static ShotStep Shot(string name) => new TakeShot(name);
}

public sealed record RunFrames(int Count, bool Draw) : ShotStep;

public sealed record TakeShot(string Name) : ShotStep;

/// <summary>
/// The desktop window. It runs the engine's frame loop from the window's update and draw calls: the game frame is
/// fixed at <see cref="Application.TargetFrameRate"/> (120 when unset), vertical sync follows
/// <see cref="Application.VSyncCount"/>; the window's pointer, wheel and key events are fed in order (the mouse as the
/// first touch, origin bottom-left), with focus, window size and quit. One engine frame runs per drawn frame; its render phase draws every camera's
/// world and then the overlay drawers. <paramref name="setup"/> builds the first scene once the graphics device
/// exists. One window per process (and per thread).
/// </summary>
public class WindowHost : Game
{
    public const int DefaultFrameRate = 120;
    private const string RenderHookKey = "window";

    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowHostOptions _options;
    private readonly Action<WindowHost>? _setup;
    private RecordedBatch? _batch;
    private WorldDrawer? _world;
    private CanvasDrawer? _canvas;
    private OverlayContext? _overlayContext;
    private double _pendingSeconds;
    private int _appliedFrameRate;
    private int _appliedVSync = -1;
    private int _lastWheel;
    private bool _drawing;
    private int _framesDrawn;
    private bool _quitHandled;
    private volatile bool _closeRequested;
    private RenderTarget2D? _capture;

    public WindowHost(WindowHostOptions? options = null, Action<WindowHost>? setup = null)
    {
        _options = options ?? new WindowHostOptions();
        _setup = setup;
        NativeHeap.KeepFrameMemory(); // before the driver takes any of it
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _options.Width,
            PreferredBackBufferHeight = _options.Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.AllowUserResizing = true;
        Window.Title = _options.Title;
        IsMouseVisible = true;
        Application.IsHeadless = false;
        Application.UrlOpener = OpenInBrowser;
        Activated += (_, _) => Application.SetFocus(true);
        Deactivated += (_, _) =>
        {
            Application.SetFocus(false);
            WindowEvents.ReleaseAll();
        };
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        // typed characters for the focused input field (erase and enter come through the keys)
        Window.TextInput += (_, e) => { if (!char.IsControl(e.Character)) UIKeyboard.Feed(e.Character.ToString()); };
        Exiting += (_, _) => QuitEngine();
        // in play, the oldest generation is collected alongside the game rather than by stopping it
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
    }

    /// <summary>Drawn after the world, in order.</summary>
    public OverlayList Overlays { get; } = new();

    public TextureCache? Textures { get; private set; }

    public FontLibrary? Fonts { get; private set; }

    public WorldDrawer? World => _world;

    /// <summary>True once the window and its graphics device are made: a failure after that is the game's, not the driver's.</summary>
    public bool WindowReady { get; private set; }

    /// <summary>True once the screenshot of a screenshot run was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    public bool IsScreenshotRun => _options.ScreenshotPath != null || _options.Script != null;

    /// <summary>Shots a scripted run wrote, and whether its script ran to the end without failing.</summary>
    public int ShotsWritten { get; private set; }

    public bool ScriptCompleted { get; private set; }

    private IEnumerator<ShotStep>? _script;
    private int _scriptFrames;
    private bool _scriptDraws = true;
    private string? _pendingShot;

    protected override void Initialize()
    {
        if (IsScreenshotRun)
        {
            Clock.SetUtcNow(_options.ScreenshotClock ?? DateTime.UtcNow);
            GameRandom.Seed(_options.ScreenshotSeed);
        }
        ApplyFrameSettings(force: true);
        base.Initialize();
        // a scripted run's input is the script's; a window that runs no frames reads none
        if (_options.RunsFrames && _options.Script == null) WindowEvents.Start();
    }

    protected override void LoadContent()
    {
        WindowReady = true;
        _batch = new RecordedBatch(new SpriteBatch(GraphicsDevice));
        Textures = new TextureCache(GraphicsDevice);
        Fonts = new FontLibrary();
        _world = new WorldDrawer(GraphicsDevice, _batch, Textures, Fonts);
        _overlayContext = new OverlayContext(GraphicsDevice, _batch, Textures, Fonts);
        _canvas = new CanvasDrawer();
        Overlays.Add(_canvas);
        Overlays.Add(new RenderPassDrawer());
        UIText.Measurer = new FontTextMeasurer(Fonts);
        UpdateScreenSize();
        Runtime.AddPhaseHook(FramePhase.Render, RenderHookKey, RenderFrame);
        try { _setup?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    protected override void UnloadContent()
    {
        Runtime.RemovePhaseHook(FramePhase.Render, RenderHookKey);
        WindowEvents.Stop();
        _capture?.Dispose();
        _world?.Dispose();
        Fonts?.Dispose();
        Textures?.Dispose();
        _batch?.Batch.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        _pendingSeconds += gameTime.ElapsedGameTime.TotalSeconds;
        if (Application.IsQuitting || _closeRequested) { Exit(); return; }
        if (!IsScreenshotRun) ApplyFrameSettings(force: false);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!_options.RunsFrames)
        {
            base.Draw(gameTime);
            return;
        }
        var dt = IsScreenshotRun ? 1.0 / DefaultFrameRate : _pendingSeconds;
        _pendingSeconds = 0;
        if (IsScreenshotRun) Clock.Advance(TimeSpan.FromSeconds(dt));
        UpdateScreenSize();
        if (_options.Script == null) FeedInput(); // a scripted run's input is the script's
        // A frame whose picture is written draws into a texture of the back buffer's size (an offscreen window's own
        // surface keeps the size it was created with, whatever the back buffer says), then copies it to the window.
        // The other frames of a screenshot run draw straight to the window, as a player's frames do.
        var capture = CapturesThisFrame ? CaptureTarget() : null;
        _captured = capture != null;
        GraphicsDevice.SetRenderTarget(capture);
        _drawing = _options.Script == null || _scriptDraws || _pendingShot != null;
        bool record = capture != null && _options.Script == null && _options.DrawRecordPath != null;
        if (record) DrawRecording.Start();
        try { Runtime.Tick(dt); }
        finally { _drawing = false; }
        Marked?.Invoke(FrameMark.Ticked);
        GraphicsDevice.SetRenderTarget(null);
        if (record)
        {
            // the recorded frame draws into the read-back texture; the frame before it drew straight to the window, as a player's frames do
            Log.Info($"Drawing record: {Counts(GraphicsDevice.Metrics)}; the frame before, drawn to the window: {(_lastFrame is { } last ? Counts(last) : "none")}");
            DrawRecording.Finish(_options.DrawRecordPath!, capture!.Width, capture.Height);
        }
        _framesDrawn++;
        if (capture != null) CopyToWindow(capture);
        base.Draw(gameTime);
        if (_options.Script != null && capture != null) StepScript(capture);
        else if (capture != null && _framesDrawn >= Math.Max(1, _options.ScreenshotFrames) && !ScreenshotWritten)
        {
            ScreenshotWritten = Screenshot.Write(capture, _options.ScreenshotPath!);
            Exit();
        }
        if (Application.IsQuitting) Exit();
    }

    private GraphicsMetrics? _lastFrame;
    private bool _captured;

    private static string Counts(GraphicsMetrics m) =>
        $"{m.DrawCount} draw calls, {m.SpriteCount} sprites, {m.PrimitiveCount} triangles, {m.TextureCount} texture binds, {m.ClearCount} clears, {m.TargetCount} target switches";

    /// <summary>Hands the frame to the driver before presenting it (see <see cref="GpuSync.Flush"/>), and keeps the
    /// device's counts of a frame drawn straight to the window.</summary>
    protected override void EndDraw()
    {
        if (!_options.RunsFrames)
        {
            base.EndDraw();
            return;
        }
        Marked?.Invoke(FrameMark.Presenting);
        if (!_captured) _lastFrame = GraphicsDevice.Metrics;
        GpuSync.Flush();
        base.EndDraw();
        Marked?.Invoke(FrameMark.Presented);
    }

    /// <summary>Whether the frame about to be drawn is read back: every frame of a scripted run (its steps may take a
    /// shot of any frame), the last frame of a screenshot run.</summary>
    private bool CapturesThisFrame =>
        _options.Script != null || (_options.ScreenshotPath != null && _framesDrawn + 1 >= Math.Max(1, _options.ScreenshotFrames));

    /// <summary>Draws the engine's scenes as they are now (no frame runs) and writes the picture to a PNG file, each
    /// side divided by <paramref name="scale"/>.</summary>
    public bool Capture(string path, int scale = 1)
    {
        var capture = CaptureTarget();
        DrawInto(capture);
        return Screenshot.Write(capture, path, scale);
    }

    /// <summary>Draws the engine's scenes as they are now (no frame runs), once as they are and once without their
    /// texts, and gives what <see cref="Legibility.Check"/> finds in them, the glyph size rule included at every size
    /// (a small window scales the interface down, and its texts must still be read).</summary>
    public List<string> CheckLegibility()
    {
        var capture = CaptureTarget();
        var drawn = new List<DrawnGraphic>();
        try
        {
            _canvas!.Record = drawn;
            DrawInto(capture);
            _canvas.Record = null;
            _canvas.SkipTexts = true;
            DrawInto(capture);
        }
        finally
        {
            _canvas!.Record = null;
            _canvas.SkipTexts = false;
        }
        var behind = Screenshot.Read(capture);
        return Legibility.Check(drawn, behind, checkGlyphSize: true);
    }

    /// <summary>Gives the back buffer a new size at once and lays the interface out for it (the screen's size
    /// follows; the window of an offscreen run keeps its own).</summary>
    public void Resize(int width, int height)
    {
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        UpdateScreenSize();
        UILayout.UpdateAll(); // what is hit next is where the new size lays it
    }

    private void DrawInto(RenderTarget2D target)
    {
        GraphicsDevice.SetRenderTarget(target);
        _drawing = true;
        try { RenderFrame(); }
        finally { _drawing = false; }
        GraphicsDevice.SetRenderTarget(null);
    }

    /// <summary>Raised at the steps of a frame (<see cref="FrameMark"/>), for measurements.</summary>
    public event Action<FrameMark>? Marked;

    private void RenderFrame()
    {
        if (!_drawing || _world == null || _overlayContext == null) return;
        Marked?.Invoke(FrameMark.DrawStarting);
        var (w, h) = (Screen.Width, Screen.Height);
        _overlayContext.ScreenWidth = w;
        _overlayContext.ScreenHeight = h;
        // the interface is laid out first: a picture over the whole screen hides the cameras drawing to it
        var covered = _canvas!.Prepare(_overlayContext);
        Marked?.Invoke(FrameMark.LaidOut);
        _world.Draw(w, h, drawScreenCameras: !covered);
        Marked?.Invoke(FrameMark.WorldDrawn);
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
        Overlays.DrawAll(_overlayContext);
    }

    /// <summary>After a frame of a scripted run: writes a shot that was waiting for this frame, counts down the
    /// frames of the current step, and runs the script on to its next wait or shot.</summary>
    private void StepScript(RenderTarget2D capture)
    {
        if (_pendingShot != null)
        {
            var path = Path.Combine(_options.ShotFolder, _pendingShot + ".png");
            _pendingShot = null;
            if (Screenshot.Write(capture, path, _options.ShotScale)) ShotsWritten++;
            else { Exit(); return; }
            if (_options.CheckLegibility)
            {
                var problems = CheckLegibility();
                File.WriteAllLines(Path.ChangeExtension(path, ".legibility.txt"), problems);
            }
        }
        if (_scriptFrames > 0 && --_scriptFrames > 0) return;
        try
        {
            _script ??= _options.Script!().GetEnumerator();
            while (_script.MoveNext())
            {
                switch (_script.Current)
                {
                    case RunFrames { Count: > 0 } run:
                        _scriptFrames = run.Count;
                        _scriptDraws = run.Draw;
                        return;
                    case TakeShot shot:
                        _pendingShot = shot.Name;
                        return;
                }
            }
            ScriptCompleted = true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        Exit();
    }

    private RenderTarget2D CaptureTarget()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (_capture == null || _capture.Width != pp.BackBufferWidth || _capture.Height != pp.BackBufferHeight)
        {
            _capture?.Dispose();
            // kept when another target is bound and this one again (the blurry camera and the render passes do so
            // in the middle of a frame): a discarded target would come back cleared
            _capture = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        return _capture;
    }

    /// <summary>Frames drawn into the read-back texture and copied to the window (a copy of the whole screen each).</summary>
    public int FramesCopiedToWindow { get; private set; }

    private void CopyToWindow(RenderTarget2D capture)
    {
        FramesCopiedToWindow++;
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        // after the recorded frame: the copy is not part of what the frame drew
        var batch = _batch!.Batch;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(capture, Vector2.Zero, Microsoft.Xna.Framework.Color.White);
        batch.End();
    }

    private void ApplyFrameSettings(bool force)
    {
        if (IsScreenshotRun)
        {
            // as fast as the machine goes: every frame is a fixed 1/120 s of game time
            IsFixedTimeStep = false;
            _graphics.SynchronizeWithVerticalRetrace = false;
            if (force) _graphics.ApplyChanges();
            return;
        }
        var rate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : DefaultFrameRate;
        if (force || rate != _appliedFrameRate)
        {
            _appliedFrameRate = rate;
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / rate);
        }
        var vsync = Application.VSyncCount > 0 ? 1 : 0;
        if (force || vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            _graphics.SynchronizeWithVerticalRetrace = vsync > 0;
            _graphics.ApplyChanges();
        }
    }

    private void OnClientSizeChanged()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (_graphics.PreferredBackBufferWidth != b.Width || _graphics.PreferredBackBufferHeight != b.Height)
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        UpdateScreenSize();
    }

    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void FeedInput()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (WindowEvents.Watching)
        {
            var client = Window.ClientBounds;
            WindowEvents.Feed(client.Width, client.Height, pp.BackBufferWidth, pp.BackBufferHeight);
            return;
        }
        // without the event watch: the state as it is now (a press and release between two frames are not seen)
        var mouse = Mouse.GetState(Window);
        Input.SetMousePosition(new System.Numerics.Vector2(mouse.X, pp.BackBufferHeight - 1 - mouse.Y));
        var active = IsActive;
        Input.SetMouseButton(0, active && mouse.LeftButton == ButtonState.Pressed);
        Input.SetMouseButton(1, active && mouse.RightButton == ButtonState.Pressed);
        Input.SetMouseButton(2, active && mouse.MiddleButton == ButtonState.Pressed);
        var wheel = mouse.ScrollWheelValue;
        if (_framesDrawn > 0 && wheel != _lastWheel && active) Input.AddScroll((wheel - _lastWheel) / 120f);
        _lastWheel = wheel;
        var keys = Keyboard.GetState();
        foreach (var (key, xna) in KeyMap.Pairs) Input.SetKey(key, active && keys.IsKeyDown(xna));
    }

    /// <summary>Closes the window at the next frame as its close button does (from any thread).</summary>
    public void RequestClose() => _closeRequested = true;

    private void QuitEngine()
    {
        if (_quitHandled) return;
        _quitHandled = true;
        Application.Quit();
    }

    private static void OpenInBrowser(string url)
    {
        // Application.OpenUrl lets only http and https addresses through; the address goes as one argument.
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open {url}: {ex.Message}");
        }
    }
}
