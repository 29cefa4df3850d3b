namespace Castellan.Tests;

/// <summary>
/// The committed golden images of the picture tests, in sets under tests/Castellan.Tests/Goldens/SET/NAME.png, and
/// how a folder of shots (each shrunk to a quarter of each side, <see cref="Scale"/>) is held against its set. A
/// shot passes when at most its allowed share of pixels (<see cref="AllowedShare"/>, or
/// <see cref="AllowedShareInFights"/> where crowds jostle a little differently from run to run) differ in
/// brightness by more than <see cref="Threshold"/>. A failing shot and a picture of its differences are written
/// under TestResults/goldens/SET/ (nothing is written when all pass). With CASTELLAN_UPDATE_GOLDENS=1 the shots
/// become the set's new goldens instead.
/// </summary>
internal static class GoldenImages
{
    public const string UpdateVariable = "CASTELLAN_UPDATE_GOLDENS";
    public const int Scale = 4;
    public const int Threshold = 24;
    public const double AllowedShare = 0.01;
    public const double AllowedShareInFights = 0.05;

    public static bool Updating => Environment.GetEnvironmentVariable(UpdateVariable) == "1";

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Castellan.sln"))) return dir.FullName;
        throw new InvalidOperationException("the tests run from inside the repository");
    }

    public static string FailureFolder(string set) => Path.Combine(RepositoryRoot(), "TestResults", "goldens", set);

    /// <summary>
    /// Holds every PNG in <paramref name="shots"/> against the golden images of <paramref name="set"/> and gives
    /// what is wrong, one line each (none when all match): a shot unlike its golden, a shot without one, a golden
    /// whose shot is no longer taken. When updating, the set's goldens are replaced by the shots and nothing is wrong.
    /// </summary>
    public static List<string> Check(string set, string shots, Func<string, double>? allowedShare = null)
    {
        allowedShare ??= _ => AllowedShare;
        var folder = Path.Combine(RepositoryRoot(), "tests", "Castellan.Tests", "Goldens", set);
        var failures = FailureFolder(set);
        if (Directory.Exists(failures)) Directory.Delete(failures, recursive: true);
        var taken = Directory.GetFiles(shots, "*.png").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
        var problems = new List<string>();
        if (taken.Count == 0) return [$"{set}: no shots were taken"];
        if (Updating)
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
            foreach (var shot in taken) PngPicture.Read(Path.Combine(shots, shot + ".png")).Write(Path.Combine(folder, shot + ".png"));
            return problems;
        }
        var expected = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Select(f => Path.GetFileNameWithoutExtension(f)!).ToHashSet() : [];
        foreach (var gone in expected.Where(e => !taken.Contains(e)).Order(StringComparer.Ordinal)) problems.Add($"{set}/{gone}: the shot is no longer taken");
        foreach (var shot in taken)
        {
            var capture = PngPicture.Read(Path.Combine(shots, shot + ".png"));
            var goldenPath = Path.Combine(folder, shot + ".png");
            if (!File.Exists(goldenPath))
            {
                capture.Write(Path.Combine(failures, shot + ".png"));
                problems.Add($"{set}/{shot}: no golden image (run the tests with {UpdateVariable}=1 to write it)");
                continue;
            }
            var (share, diff) = PngPicture.Read(goldenPath).Compare(capture, Threshold);
            if (share <= allowedShare(shot)) continue;
            capture.Write(Path.Combine(failures, shot + ".png"));
            diff.Write(Path.Combine(failures, shot + ".diff.png"));
            problems.Add($"{set}/{shot}: {share:P1} of the pixels differ from the golden image");
        }
        return problems;
    }

    /// <summary>Fails with every problem of the sets checked, pointing at where the captures went.</summary>
    public static void AssertNone(List<string> problems) =>
        Assert.True(problems.Count == 0, $"Shots unlike their golden images (captures and differences in {Path.Combine(RepositoryRoot(), "TestResults", "goldens")}):\n" + string.Join("\n", problems));
}
