using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Castellan.Tests;

/// <summary>Runs the built game (beside the tests) as its own process, offscreen, with its own data folder.</summary>
internal static class GameProcess
{
    public static (int exit, string output) Run(string dataFolder, params string[] args) =>
        RunFrom(AppContext.BaseDirectory, dataFolder, args);

    /// <summary>Runs the game built in <paramref name="folder"/> (a copy of the build, for runs over changed content).</summary>
    public static (int exit, string output) RunFrom(string folder, string dataFolder, params string[] args)
    {
        using var game = Running.Start(folder, dataFolder, args);
        return game.WaitForExit();
    }

    /// <summary>Starts the game and hands it back while it runs: its output can be waited on line by line.</summary>
    public static Running Start(string dataFolder, params string[] args) => Running.Start(AppContext.BaseDirectory, dataFolder, args);

    /// <summary>A new data folder of a returning player who has not repaired the walls: the game opens in the city
    /// with the walls' upgrade popup over its blur. The caller deletes it.</summary>
    public static string ReturningPlayerFolder(string prefix)
    {
        var data = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        var saves = Path.Combine(data, "castellan");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "settings.json"), "{\"ints\": {\"PrivacyConsentAnswered\": 1}}");
        File.WriteAllText(Path.Combine(saves, "SaveFile.json"),
            "{\"format\": 1, \"entries\": {\"TutorialState\": {\"type\": \"int\", \"value\": 1}}}");
        return data;
    }

    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();
        private readonly object _gate = new();

        private Running(Process process) => _process = process;

        public static Running Start(string folder, string dataFolder, string[] args)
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
            var running = new Running(Process.Start(psi)!);
            running._process.OutputDataReceived += (_, e) => running.Add(e.Data);
            running._process.ErrorDataReceived += (_, e) => running.Add(e.Data);
            running._process.BeginOutputReadLine();
            running._process.BeginErrorReadLine();
            return running;
        }

        public string Output
        {
            get { lock (_gate) return string.Join("\n", _lines); }
        }

        private void Add(string? line)
        {
            if (line == null) return;
            lock (_gate)
            {
                _lines.Add(line);
                Monitor.PulseAll(_gate);
            }
        }

        /// <summary>Waits until a line of the output contains <paramref name="text"/>; false when the game ended (or 3 minutes passed) first.</summary>
        public bool WaitForLine(string text)
        {
            var giveUp = DateTime.UtcNow.AddMinutes(3);
            lock (_gate)
            {
                var seen = 0;
                while (true)
                {
                    for (; seen < _lines.Count; seen++) if (_lines[seen].Contains(text, StringComparison.Ordinal)) return true;
                    if (_process.HasExited || DateTime.UtcNow > giveUp) return false;
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(200));
                }
            }
        }

        /// <summary>Sends the game a signal, as the system does when it is asked to end a program (15: SIGTERM).</summary>
        public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

        public (int exit, string output) WaitForExit()
        {
            if (!_process.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                return (-1, "the game did not finish within 3 minutes\n" + Output);
            }
            _process.WaitForExit(); // the output's last lines
            return (_process.ExitCode, Output);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);
    }
}
