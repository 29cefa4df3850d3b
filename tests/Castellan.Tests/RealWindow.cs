using System.Diagnostics;
using System.Globalization;

namespace Castellan.Tests;

/// <summary>A test that needs a virtual X server (Xvfb) and real input through it (xdotool); skipped without them.</summary>
public sealed class RealWindowFactAttribute : FactAttribute
{
    public RealWindowFactAttribute()
    {
        if (RealWindow.MissingTools() is { } missing) Skip = $"needs {missing} (apt-get install xvfb xdotool)";
    }
}

/// <summary>
/// The built game in a real window on a virtual X server of its own, driven by real pointer and key events sent
/// through that server, and watched through its frame log. Disposing it ends the game and the server.
/// </summary>
internal sealed class RealWindow : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly Process _server;
    private readonly Process _game;
    private readonly string _folder;
    private readonly Task<string> _gameOutput;

    public string Display { get; }

    public string DataFolder => Path.Combine(_folder, "data");

    private string FrameLogPath => Path.Combine(_folder, "frames.log");

    public static string? MissingTools()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(tool => FindOnPath(tool) == null).ToArray();
        return missing.Length == 0 ? null : string.Join(" and ", missing);
    }

    private static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists);

    public RealWindow(params string[] gameArgs)
    {
        _folder = Path.Combine(Path.GetTempPath(), "castellan-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        (_server, Display) = StartServer();
        try
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Castellan.dll");
            Assert.True(File.Exists(dll), $"the game is built beside the tests: {dll}");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            foreach (var a in gameArgs) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--frame-log");
            psi.ArgumentList.Add(FrameLogPath);
            psi.Environment["DISPLAY"] = Display;
            psi.Environment["XDG_DATA_HOME"] = DataFolder;
            psi.Environment.Remove("SDL_VIDEODRIVER"); // a real window on the virtual server, not an offscreen one
            _game = Process.Start(psi)!;
        }
        catch
        {
            Stop(_server);
            throw;
        }
        var stdout = _game.StandardOutput.ReadToEndAsync();
        var stderr = _game.StandardError.ReadToEndAsync();
        _gameOutput = Task.WhenAll(stdout, stderr).ContinueWith(_ => stdout.Result + stderr.Result);
    }

    /// <summary>Starts Xvfb on the first display number from 90 that no live server holds, and waits for its socket.</summary>
    private static (Process, string) StartServer()
    {
        for (var n = 90; n < 200; n++)
        {
            if (HeldByLiveServer(n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.StandardOutput.ReadToEndAsync();
            server.StandardError.ReadToEndAsync();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return (server, $":{n}");
            Stop(server);
        }
        throw new InvalidOperationException("no free display number for Xvfb");
    }

    /// <summary>Whether a running X server holds display <paramref name="n"/> (a lock left by a server that is gone
    /// is not a hold; the next server clears it).</summary>
    private static bool HeldByLiveServer(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}"); // a socket without a lock: leave it be
        try { return int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && Directory.Exists($"/proc/{pid}"); }
        catch (IOException) { return true; }
    }

    /// <summary>Asks a server to end (so it removes its lock and socket), and kills it when it does not.</summary>
    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            kill(server.Id, SigTerm);
            if (!server.WaitForExit(5000)) server.Kill();
        }
        server.WaitForExit(5000);
        server.Dispose();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Runs xdotool on this window's server with the given command chain.</summary>
    public void XDo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
    }

    /// <summary>The frame log's complete lines so far.</summary>
    public List<FrameLine> Frames()
    {
        if (!File.Exists(FrameLogPath)) return new();
        string text;
        using (var stream = new FileStream(FrameLogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var reader = new StreamReader(stream))
            text = reader.ReadToEnd();
        var end = text.LastIndexOf('\n');
        if (end < 0) return new();
        return text[..end].Split('\n').Select(FrameLine.Parse).OfType<FrameLine>().ToList();
    }

    /// <summary>Polls the frame log until a frame satisfies <paramref name="condition"/> (it is given the frames
    /// since <paramref name="from"/>); fails, naming <paramref name="what"/>, after <paramref name="seconds"/>.</summary>
    public FrameLine WaitFor(string what, Func<FrameLine, bool> condition, double seconds = 30, int from = 0, Action? nudge = null)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var nextNudge = DateTime.UtcNow;
        FrameLine? last = null;
        while (true)
        {
            Assert.False(_game.HasExited, $"the game quit while waiting for {what}:\n{Output()}");
            var frames = Frames();
            for (var i = from; i < frames.Count; i++)
                if (condition(frames[i])) return frames[i];
            if (frames.Count > 0) last = frames[^1];
            if (DateTime.UtcNow > until) break;
            if (nudge != null && DateTime.UtcNow >= nextNudge) { nudge(); nextNudge = DateTime.UtcNow.AddSeconds(1); }
            Thread.Sleep(100);
        }
        Assert.Fail($"{what} did not happen within {seconds} s; the last frame: {last?.Text ?? "none"}");
        return null!;
    }

    private string Output() => _gameOutput.Wait(2000) ? _gameOutput.Result : "(the game's output is not complete)";

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.WaitForExit(10_000);
        _game.Dispose();
        Stop(_server);
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// One line of the game's frame log: the game time, the scene, the pointer as the frame saw it (origin bottom-left)
/// and whether the left button was down, the main camera's position and size, the point the player's group walks to
/// (none outside a battle) and the name of the interface object under the pointer.
/// </summary>
internal sealed record FrameLine(string Text, double Time, string Scene, float PointerX, float PointerY, bool Held,
    float CameraX, float CameraY, float CameraSize, float? GroupX, float? GroupY, string Hit)
{
    public static FrameLine? Parse(string line)
    {
        var p = line.Split(' ');
        if (line.StartsWith('#') || p.Length < 17) return null;
        float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        float? G(string s) => s == "-" ? null : F(s);
        return new FrameLine(line, double.Parse(p[2], CultureInfo.InvariantCulture), p[3], F(p[8]), F(p[9]), p[10] == "1",
            F(p[11]), F(p[12]), F(p[13]), G(p[14]), G(p[15]), p[16]);
    }

    /// <summary>The world point under the pointer, for the main camera of a window of the given size.</summary>
    public (float x, float y) WorldUnderPointer(int width = RealWindow.Width, int height = RealWindow.Height)
    {
        var perPixel = CameraSize * 2 / height;
        return (CameraX + (PointerX - width / 2f) * perPixel, CameraY + (PointerY - height / 2f) * perPixel);
    }
}
