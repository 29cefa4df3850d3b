namespace Castellan.Tests;

/// <summary>
/// Picture tests of the running game: the game's shot scripts play into every screen and popup (see
/// <see cref="ShotScripts"/>) in their own processes, with no display, and each script's shots are held against its
/// set of golden images (<see cref="GoldenImages"/>: the set is the script's name). Shots of a battle under way
/// ("battle-...") may differ more, as their crowds jostle a little differently from run to run.
/// </summary>
public class GoldenImageTests
{
    /// <summary>Where every scripted run's clock starts, so timers show the same times.</summary>
    public const string Clock = "2026-01-01T12:00:00Z";

    [Fact]
    public async Task Every_screen_and_popup_looks_like_its_golden_image()
    {
        var work = Path.Combine(Path.GetTempPath(), "castellan-goldens-" + Guid.NewGuid().ToString("N"));
        try
        {
            // the scripts run side by side, each a game of its own
            var runs = ShotScripts.All.Keys.Select(name => Task.Run(() =>
            {
                var data = Path.Combine(work, name, "data");
                var shots = Path.Combine(work, name, "shots");
                Directory.CreateDirectory(data);
                Directory.CreateDirectory(shots);
                var (exit, output) = GameProcess.Run(data, "--shots", name, shots, "--shot-scale", GoldenImages.Scale.ToString(), "--clock", Clock);
                return (name, shots, exit, output);
            })).ToArray();
            var results = await Task.WhenAll(runs);

            var problems = new List<string>();
            foreach (var (name, shots, exit, output) in results)
            {
                Assert.True(exit == 0, $"The shot script {name} failed (exit {exit}).\n{output}");
                Assert.DoesNotContain("Exception", output);
                Assert.DoesNotContain("No GL sync found", output); // shots are read only once fully drawn
                problems.AddRange(GoldenImages.Check(name, shots,
                    shot => shot.StartsWith("battle-", StringComparison.Ordinal) ? GoldenImages.AllowedShareInFights : GoldenImages.AllowedShare));
            }
            GoldenImages.AssertNone(problems);
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public async Task A_popup_over_the_city_renders_byte_identical_in_two_processes()
    {
        var work = Path.Combine(Path.GetTempPath(), "castellan-twice-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runs = new[] { "a", "b" }.Select(run => Task.Run(() =>
            {
                var data = Path.Combine(work, run);
                Directory.CreateDirectory(Path.Combine(data, "castellan"));
                // the castle after the battle tutorial opens with the walls' upgrade popup over the city
                File.WriteAllText(Path.Combine(data, "castellan", "SaveFile.json"),
                    """{"format": 1, "entries": {"TutorialState": {"type": "int", "value": 1}}}""");
                // the privacy screen of a first start was answered before
                File.WriteAllText(Path.Combine(data, "castellan", "settings.json"),
                    """{"ints": {"PrivacyConsentAnswered": 1}, "floats": {}, "strings": {}}""");
                var png = Path.Combine(work, run + ".png");
                var (exit, output) = GameProcess.Run(data, "--screenshot", png, "--frames", "1500");
                return (png, exit, output);
            })).ToArray();
            var results = await Task.WhenAll(runs);
            foreach (var (png, exit, output) in results)
                Assert.True(exit == 0 && File.Exists(png), $"The screenshot run failed (exit {exit}).\n{output}");
            var a = File.ReadAllBytes(results[0].png);
            var b = File.ReadAllBytes(results[1].png);
            if (!a.AsSpan().SequenceEqual(b))
            {
                var failures = Path.Combine(GoldenImages.RepositoryRoot(), "TestResults", "twice");
                if (Directory.Exists(failures)) Directory.Delete(failures, recursive: true);
                Directory.CreateDirectory(failures);
                File.Copy(results[0].png, Path.Combine(failures, "a.png"), true);
                File.Copy(results[1].png, Path.Combine(failures, "b.png"), true);
                var (share, diff) = PngPicture.Read(results[0].png).Compare(PngPicture.Read(results[1].png), 0);
                diff.Write(Path.Combine(failures, "diff.png"));
                Assert.Fail($"The two runs drew different pictures ({share:P2} of the pixels differ); both and their differences are in {failures}");
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
