using System.Diagnostics;

namespace Castellan.Tests;

/// <summary>Runs the built game (beside the tests) as its own process, offscreen, with its own data folder.</summary>
internal static class GameProcess
{
    public static (int exit, string output) Run(string dataFolder, params string[] args) =>
        RunFrom(AppContext.BaseDirectory, dataFolder, args);

    /// <summary>Runs the game built in <paramref name="folder"/> (a copy of the build, for runs over changed content).</summary>
    public static (int exit, string output) RunFrom(string folder, string dataFolder, params string[] args)
    {
        var dll = Path.Combine(folder, "Castellan.dll");
        Assert.True(File.Exists(dll), $"the game is built beside the tests: {dll}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["XDG_DATA_HOME"] = dataFolder;
        psi.Environment["LC_ALL"] = "C.UTF-8"; // the game shows amounts in its culture; the goldens are the invariant one's
        psi.Environment.Remove("DISPLAY");
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the game did not finish within 3 minutes\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
