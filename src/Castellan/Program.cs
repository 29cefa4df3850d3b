using Castellan.Engine;
using Castellan.Engine.MonoGame;
using System.Runtime.InteropServices;

namespace Castellan;

public static class Program
{
    public const int ExitOk = 0;
    /// <summary>The game stopped on an error it could not handle, after its window was made.</summary>
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;
    public const int ExitNoWindow = 3;
    public const int ExitNoScreenshot = 4;
    /// <summary>The game showed why it cannot go on (damaged content, an unreadable save) and the window was closed.</summary>
    public const int ExitProblem = FatalProblems.ExitCode;

    public const string Usage = "usage: Castellan [--demo | --battle | --city | --ui] [--dev-keys] [--radial-blur] [--screenshot FILE.png [--frames N]] [--frame-log FILE [--quit-after-game-frames N]] [--draw-check city|battle] [--window WIDTHxHEIGHT] | --check-content";

    public static int Main(string[] args)
    {
        if (args is [SaveStress.Flag, var folder]) return SaveStress.Run(folder);
        if (args is [ContentCheck.Flag]) return ContentCheck.Run(Console.Out);
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return ExitOk;
        }

        StartupProfile.Start();
        MainThread.Install();
        Log.WriteToConsole = true;
        AnalyticsSdk.CatchProcessExceptions();
        // The game runs a fixed 120 frames a second without waiting for the display.
        Application.TargetFrameRate = 120;
        Application.VSyncCount = 0;

        if (options.ShotScript != null && !ShotScripts.All.ContainsKey(options.ShotScript))
        {
            Console.Error.WriteLine($"no shot script {options.ShotScript}; there are: {string.Join(", ", ShotScripts.All.Keys)}");
            return ExitUsage;
        }
        var windowOptions = new WindowHostOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.Frames,
            ScreenshotClock = options.Clock,
            Script = options.ShotScript == null ? null : ShotScripts.All[options.ShotScript],
            ShotFolder = options.ShotFolder ?? ".",
            ShotScale = options.ShotScale,
            DrawRecordPath = options.DrawRecordPath,
            CheckLegibility = options.CheckLegibility,
            Width = options.WindowSize.width,
            Height = options.WindowSize.height,
        };
        using var frameLog = options.FrameLogPath != null ? new FrameLog(options.FrameLogPath) { QuitAfterGameFrames = options.QuitAfterGameFrames } : null;
        WindowHost? host = null;
        try
        {
            host = new WindowHost(windowOptions, window =>
            {
                if (frameLog != null)
                {
                    frameLog.CopiedToWindow = () => window.FramesCopiedToWindow;
                    frameLog.Pictures = () => (window.World?.PicturesDrawn ?? 0, window.World?.PicturesKept ?? 0);
                    window.Marked += frameLog.Mark;
                }
                frameLog?.Install();
                LoadScene(options);
            });
            using var closeOnSignal = CloseOnSignal(host);
            host.Run();
            if (options.ScreenshotPath != null && !host.ScreenshotWritten)
            {
                Console.Error.WriteLine($"No screenshot was written to {options.ScreenshotPath}");
                return ExitNoScreenshot;
            }
            if (options.ShotScript != null && !host.ScriptCompleted)
            {
                Console.Error.WriteLine($"The shot script {options.ShotScript} did not finish ({host.ShotsWritten} shots written)");
                return ExitNoScreenshot;
            }
            if (FatalProblems.Any)
            {
                foreach (var problem in FatalProblems.All) Console.Error.WriteLine($"{problem.What} ({problem.Where})");
                return ExitProblem;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            AnalyticsSdk.RecordException(ex);
            var (exit, message) = LastChance(ex, host?.WindowReady == true);
            Console.Error.WriteLine(message);
            return exit;
        }
        finally
        {
            host?.Dispose();
        }
        return ExitOk;
    }

    /// <summary>What the game says and the code it exits with when an error reaches the top: the driver is named only
    /// when the window could not be made; after that the error is the game's own, and it is named as it is.</summary>
    public static (int Exit, string Message) LastChance(Exception ex, bool windowReady)
    {
        if (windowReady)
            return (ExitCrash, $"The game stopped on an error it could not handle: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        return (ExitNoWindow, $"Could not open the game window: {ex.GetType().Name}: {ex.Message}\n" +
                              "The window needs an OpenGL driver (on Debian: libgl1-mesa-dri, libegl-mesa0). " +
                              "Without a display, set SDL_VIDEODRIVER=offscreen or run under xvfb-run.");
    }

    /// <summary>
    /// The system asking the game to end (SIGTERM, as at log-out or shut-down; SIGINT, Ctrl+C in a terminal) closes it
    /// as the window's close button does, so the last writes happen. A second signal ends the process at once.
    /// </summary>
    private static IDisposable CloseOnSignal(WindowHost host)
    {
        var asked = 0;
        void OnSignal(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref asked) > 1) return;
            context.Cancel = true;
            host.RequestClose();
        }
        var registrations = new List<IDisposable>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { /* no such signal here */ }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<IDisposable> all) : IDisposable
    {
        public void Dispose() => all.ForEach(r => r.Dispose());
    }

    /// <summary>The game scene, unless a check scene was asked for.</summary>
    private static void LoadScene(CommandLine options)
    {
        if (options.RadialBlur) RadialBlurCheck.AddToLoadedScene();
        if (options.DrawCheck != null) DrawChecks.Load(options.DrawCheck);
        else if (options.Ui) UIDemoScene.Load();
        else if (options.Battle) Castellan.Game.Battle.BattleDemo.Load();
        else if (options.City) Castellan.Game.City.CityDemo.Load();
        else if (options.Demo) DemoScene.Load();
        else
        {
            Castellan.Game.Scenes.LoadingScene.Load();
            Castellan.Game.Scenes.DeveloperKeys.On = options.DevKeys;
        }
    }
}

/// <summary>The executable's options.</summary>
public sealed record CommandLine(string? ScreenshotPath, int Frames, bool Help, bool Battle = false, bool City = false, bool Ui = false, bool Demo = false, bool DevKeys = false, bool RadialBlur = false, string? FrameLogPath = null, int QuitAfterGameFrames = 0, string? DrawCheck = null)
{
    /// <summary>Hidden, for the picture tests: <c>--shots NAME FOLDER</c> runs a shot script, <c>--shot-scale N</c>
    /// shrinks its shots, <c>--clock ISO-TIME</c> pins where a screenshot run's clock starts.</summary>
    public string? ShotScript { get; init; }

    public string? ShotFolder { get; init; }

    public int ShotScale { get; init; } = 1;

    public DateTime? Clock { get; init; }

    /// <summary>Hidden, for the window benchmark: <c>--draw-record FILE</c> writes down the sprites of a screenshot
    /// run's last frame, for a plain program to draw the same.</summary>
    public string? DrawRecordPath { get; init; }

    /// <summary>Hidden, for the picture tests: <c>--check-legibility</c> writes what the legibility check finds beside
    /// each shot of a shot script.</summary>
    public bool CheckLegibility { get; init; }

    /// <summary><c>--window WIDTHxHEIGHT</c>: the window's size in pixels at the start.</summary>
    public (int width, int height) WindowSize { get; init; } = (1280, 720);

    public const int DefaultFrames = 120;

    public static bool TryParse(string[] args, out CommandLine options, out string? error)
    {
        string? shot = null;
        int frames = DefaultFrames;
        var help = false;
        var battle = false;
        var city = false;
        var ui = false;
        var demo = false;
        var devKeys = false;
        var radialBlur = false;
        string? shotScript = null, shotFolder = null;
        var shotScale = 1;
        DateTime? clock = null;
        string? frameLog = null;
        int quitAfter = 0;
        string? drawCheck = null;
        string? drawRecord = null;
        var checkLegibility = false;
        var windowSize = (1280, 720);
        options = new CommandLine(null, DefaultFrames, false);
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot":
                    if (!TryFileName(args, ref i, out shot, out error)) return false;
                    break;
                case "--frames":
                    if (!TryCount(args, ref i, out frames, out error)) return false;
                    break;
                case "--frame-log":
                    if (!TryFileName(args, ref i, out frameLog, out error)) return false;
                    break;
                case "--quit-after-game-frames":
                    if (!TryCount(args, ref i, out quitAfter, out error)) return false;
                    break;
                case "--draw-check":
                    if (i + 1 >= args.Length || !DrawChecks.IsKnown(args[i + 1])) { error = "--draw-check needs city or battle"; return false; }
                    drawCheck = args[++i];
                    break;
                case "--draw-record":
                    if (!TryFileName(args, ref i, out drawRecord, out error)) return false;
                    break;
                case "--battle":
                    battle = true;
                    break;
                case "--city":
                    city = true;
                    break;
                case "--ui":
                    ui = true;
                    break;
                case "--demo":
                    demo = true;
                    break;
                case "--dev-keys":
                    devKeys = true;
                    break;
                case "--radial-blur":
                    radialBlur = true;
                    break;
                case "--shots":
                    if (i + 2 >= args.Length) { error = "--shots needs a script name and a folder"; return false; }
                    shotScript = args[++i];
                    shotFolder = args[++i];
                    break;
                case "--shot-scale":
                    if (!TryCount(args, ref i, out shotScale, out error)) return false;
                    break;
                case "--clock":
                    if (i + 1 >= args.Length || !DateTime.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture,
                            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var at))
                    {
                        error = "--clock needs a date and time";
                        return false;
                    }
                    clock = at;
                    i++;
                    break;
                case "--check-legibility":
                    checkLegibility = true;
                    break;
                case "--window":
                    var parts = i + 1 < args.Length ? args[i + 1].Split('x') : [];
                    if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ww)
                        || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var wh) || ww < 320 || wh < 240 || ww > 8192 || wh > 8192)
                    {
                        error = "--window needs a size such as 1280x720 (320x240 to 8192x8192)";
                        return false;
                    }
                    windowSize = (ww, wh);
                    i++;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                default:
                    error = $"unknown option: {args[i]}";
                    return false;
            }
        }
        options = new CommandLine(shot, frames, help, battle, city, ui, demo, devKeys, radialBlur, frameLog, quitAfter, drawCheck)
        {
            ShotScript = shotScript, ShotFolder = shotFolder, ShotScale = shotScale, Clock = clock, DrawRecordPath = drawRecord,
            CheckLegibility = checkLegibility, WindowSize = windowSize,
        };
        return true;
    }

    /// <summary>The file name after the option at <paramref name="i"/>, stepping past it; missing or blank, an error naming the option.</summary>
    private static bool TryFileName(string[] args, ref int i, out string? value, out string? error)
    {
        if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]))
        {
            value = null;
            error = args[i] + " needs a file name";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    /// <summary>The whole number of at least 1 after the option at <paramref name="i"/>, stepping past it; missing or
    /// anything else, an error naming the option.</summary>
    private static bool TryCount(string[] args, ref int i, out int value, out string? error)
    {
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value) || value < 1)
        {
            value = 0;
            error = args[i] + " needs a whole number of at least 1";
            return false;
        }
        i++;
        error = null;
        return true;
    }
}
