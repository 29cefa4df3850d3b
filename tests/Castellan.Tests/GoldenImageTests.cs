namespace Castellan.Tests;

/// <summary>
/// Picture tests of the running game: the game's shot scripts play into every screen and popup (see
/// <see cref="ShotScripts"/>) in their own processes, with no display, and each shot, shrunk to a quarter of each
/// side, is compared with its committed golden image under tests/Castellan.Tests/Goldens/SCRIPT/NAME.png. A shot
/// passes when at most <see cref="AllowedShare"/> of its pixels differ in brightness by more than
/// <see cref="Threshold"/> (<see cref="AllowedShareInFights"/> in a battle under way, whose crowds jostle a little
/// differently from run to run). A failing shot and a picture of its differences are written under
/// TestResults/goldens/ (nothing is written when all pass). With CASTELLAN_UPDATE_GOLDENS=1 the shots become the
/// new goldens instead.
/// </summary>
public class GoldenImageTests
{
    public const string UpdateVariable = "CASTELLAN_UPDATE_GOLDENS";
    public const int Scale = 4;
    public const int Threshold = 24;
    public const double AllowedShare = 0.01;
    public const double AllowedShareInFights = 0.05;

    /// <summary>Where every scripted run's clock starts, so timers show the same times.</summary>
    public const string Clock = "2026-01-01T12:00:00Z";

    [Fact]
    public async Task Every_screen_and_popup_looks_like_its_golden_image()
    {
        var root = RepositoryRoot();
        var goldens = Path.Combine(root, "tests", "Castellan.Tests", "Goldens");
        var failures = Path.Combine(root, "TestResults", "goldens");
        var update = Environment.GetEnvironmentVariable(UpdateVariable) == "1";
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
                var (exit, output) = GameProcess.Run(data, "--shots", name, shots, "--shot-scale", Scale.ToString(), "--clock", Clock);
                return (name, shots, exit, output);
            })).ToArray();
            var results = await Task.WhenAll(runs);

            var problems = new List<string>();
            foreach (var (name, shots, exit, output) in results)
            {
                Assert.True(exit == 0, $"The shot script {name} failed (exit {exit}).\n{output}");
                Assert.DoesNotContain("Exception", output);
                Assert.DoesNotContain("No GL sync found", output); // shots are read only once fully drawn
                var taken = Directory.GetFiles(shots, "*.png").Select(Path.GetFileNameWithoutExtension).Order().ToList();
                Assert.NotEmpty(taken);
                var folder = Path.Combine(goldens, name);
                if (update)
                {
                    if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                    Directory.CreateDirectory(folder);
                    foreach (var shot in taken) PngPicture.Read(Path.Combine(shots, shot + ".png")).Write(Path.Combine(folder, shot + ".png"));
                    continue;
                }
                var expected = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).ToHashSet() : new HashSet<string?>();
                foreach (var gone in expected.Where(e => !taken.Contains(e))) problems.Add($"{name}/{gone}: the script no longer takes this shot");
                foreach (var shot in taken)
                {
                    var capture = PngPicture.Read(Path.Combine(shots, shot + ".png"));
                    var goldenPath = Path.Combine(folder, shot + ".png");
                    if (!File.Exists(goldenPath))
                    {
                        capture.Write(Path.Combine(failures, name, shot + ".png"));
                        problems.Add($"{name}/{shot}: no golden image (run the tests with {UpdateVariable}=1 to write it)");
                        continue;
                    }
                    var (share, diff) = PngPicture.Read(goldenPath).Compare(capture, Threshold);
                    if (share <= (shot!.StartsWith("battle-", StringComparison.Ordinal) ? AllowedShareInFights : AllowedShare)) continue;
                    capture.Write(Path.Combine(failures, name, shot + ".png"));
                    diff.Write(Path.Combine(failures, name, shot + ".diff.png"));
                    problems.Add($"{name}/{shot}: {share:P1} of the pixels differ from the golden image");
                }
            }
            Assert.True(problems.Count == 0, $"Shots unlike their golden images (captures and differences in {failures}):\n" + string.Join("\n", problems));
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
                var failures = Path.Combine(RepositoryRoot(), "TestResults", "twice");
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

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Castellan.sln"))) return dir.FullName;
        throw new InvalidOperationException("the tests run from inside the repository");
    }
}
