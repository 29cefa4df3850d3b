namespace Castellan.Tests;

/// <summary>
/// The legibility check (<see cref="Castellan.Engine.Legibility"/>) over every screen and popup the shot scripts
/// reach, at each of <see cref="Sizes"/>: each script runs in its own process at each size and writes what the check
/// finds beside each shot.
/// </summary>
public class LegibilityTests
{
    /// <summary>The screens every picture is checked on: the common 16:9 one; a narrow one, a big one and a wide one (a
    /// wide screen is short in the interface's own units, so what is laid out from the top and from the bottom comes
    /// closest there); and two small windows, where the interface is scaled down the most and its glyphs and the
    /// contrast of texts too small to count as large are closest to the bars.</summary>
    public static readonly (int width, int height)[] Sizes = [(1280, 720), (1280, 960), (1920, 1080), (1600, 720), (1024, 768), (800, 600)];

    [Fact]
    public async Task Every_screen_and_popup_is_legible_at_every_size()
    {
        var work = Path.Combine(Path.GetTempPath(), "castellan-legibility-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runs = ShotScripts.All.Keys.SelectMany(name => Sizes.Select(size => Task.Run(() =>
            {
                var run = Path.Combine(work, $"{name}-{size.width}x{size.height}");
                var data = Path.Combine(run, "data");
                var shots = Path.Combine(run, "shots");
                Directory.CreateDirectory(data);
                Directory.CreateDirectory(shots);
                var (exit, output) = GameProcess.Run(data, "--shots", name, shots, "--shot-scale", GoldenImages.Scale.ToString(),
                    "--clock", GoldenImageTests.Clock, "--check-legibility", "--window", $"{size.width}x{size.height}");
                return (run: Path.GetFileName(run), shots, exit, output);
            }))).ToArray();
            var results = await Task.WhenAll(runs);
            var problems = new List<string>();
            foreach (var (run, shots, exit, output) in results)
            {
                Assert.True(exit == 0, $"The shot run {run} failed (exit {exit}).\n{output}");
                var reports = Directory.GetFiles(shots, "*.legibility.txt").Order(StringComparer.Ordinal).ToArray();
                Assert.NotEmpty(reports);
                foreach (var report in reports)
                {
                    var shot = Path.GetFileName(report)[..^".legibility.txt".Length];
                    problems.AddRange(File.ReadAllLines(report).Select(line => $"{run} {shot}: {line}"));
                }
            }
            Assert.True(problems.Count == 0, "Texts that cannot be read well:\n" + string.Join("\n", problems));
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
