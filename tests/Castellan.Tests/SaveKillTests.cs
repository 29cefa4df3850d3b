using System.Diagnostics;
using System.Text.Json.Nodes;
using Castellan.Engine;
using Castellan.Engine.SaveFiles;

namespace Castellan.Tests;

/// <summary>
/// Kills a process that saves in a loop at random moments of its writes, many times over one folder, and checks
/// after each kill that the file holds the last state reported saved or the next one, and the backup the one
/// before or the last: at no moment is there no complete earlier state.
/// </summary>
public class SaveKillTests
{
    private const int Kills = 30;

    [Fact]
    public void After_any_kill_the_file_and_its_backup_hold_the_last_states()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "saves");
        Directory.CreateDirectory(folder);
        var random = new Random(20261230);
        var file = Path.Combine(folder, SaveFileStore.DefaultFileName);
        for (var kill = 0; kill < Kills; kill++)
        {
            var (start, last) = RunAndKill(folder, random.Next(0, 25));
            var where = $"kill {kill}: started at {start}, last reported {last}";
            Assert.True(last >= start + 2, $"{where}: the saver made too few saves before the kill");
            var main = Counter(file);
            Assert.True(main == last || main == last + 1, $"{where}: the file holds {main}");
            var backup = Counter(file + ".bak");
            Assert.True(backup == last - 1 || backup == last, $"{where}: the backup holds {backup}");
        }
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
    }

    private static long Counter(string path)
    {
        Assert.True(File.Exists(path), $"{Path.GetFileName(path)} exists");
        var root = JsonNode.Parse(File.ReadAllBytes(path))!;
        return (long)root["entries"]!["n"]!["value"]!;
    }

    /// <summary>Starts the saver, lets it make a few saves, kills it <paramref name="delayMs"/> later; gives the counter it started from and the last it reported.</summary>
    private static (long start, long last) RunAndKill(string folder, int delayMs)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Castellan.dll"));
        psi.ArgumentList.Add("--save-stress");
        psi.ArgumentList.Add(folder);
        using var process = Process.Start(psi)!;
        long start = -1, last = -1;
        var enough = new ManualResetEventSlim();
        var gate = new object();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var parts = e.Data.Split(' ');
            lock (gate)
            {
                if (parts[0] == "start") start = long.Parse(parts[1]);
                else if (parts[0] == "saved") last = long.Parse(parts[1]);
                if (start >= 0 && last >= start + 3) enough.Set();
            }
        };
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        if (!enough.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            Assert.Fail($"the saver did not save: {errors.Result}");
        }
        Thread.Sleep(delayMs);
        process.Kill();
        process.WaitForExit();
        lock (gate) return (start, last);
    }
}
