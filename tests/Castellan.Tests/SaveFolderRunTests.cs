/*
 * Runs the built game as a separate process over save folders that each test damages in its own
 * way, then judges it by exit code, printed output, screenshot and the files left behind. Nearly
 * every test follows one path: create a `Run`, write the crafted main file and perhaps a `.bak`
 * beside it, call `Play`, then read the folder again. The files must be written before `Play`,
 * because the game reads them at its start. The last test differs: it calls `Program.LastChance`
 * directly and needs no folder or process.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Castellan.Engine;
using StbImageSharp;

namespace Castellan.Tests;

/// <summary>
/// The built game over a data folder crafted the way a damaged disk, an editor or a curious player leaves it: the
/// saved game is taken from whichever file still holds it, or the window says which file and key it cannot go on
/// without and every file of the player stays.
/// </summary>
public class SaveFolderRunTests
{
    /// <summary>
    /// Marks the privacy question as answered, so a run over a fresh folder is not waiting for a
    /// click that no one will give.
    /// </summary>
    private const string Answered = """{"ints": {"PrivacyConsentAnswered": 1}, "floats": {}, "strings": {}}""";

    /// <summary>
    /// Builds the save text by joining strings rather than through a serializer, because the tests
    /// need files a serializer would refuse to write, such as one with the same key twice. Each
    /// entry goes in as raw JSON and keys are not escaped: `("A", "1")` gives
    /// `{"format":1,"entries":{"A":1}}`.
    /// </summary>
    private static string File1(params (string Key, string Entry)[] entries) =>
        "{\"format\":1,\"entries\":{" + string.Join(",", entries.Select(e => $"\"{e.Key}\":{e.Entry}")) + "}}";

    /// <summary>
    /// A healthy save with a recognisable amount, 777, which shows later which file the game went
    /// on from. The space at the end of the currency key is part of the key, and lookups must
    /// repeat it exactly.
    /// </summary>
    private static readonly string Game = File1(("TutorialState", "{\"type\":\"int\",\"value\":2}"), ("Currency木 ", "{\"type\":\"long\",\"value\":777}"));

    private sealed class Run : IDisposable
    {
        private readonly HeadlessHost _host = new();

        public Run()
        {
            // `Play` hands the game the `data` folder, and the saves lie one level below it in
            // `castellan`; the two paths must change together.
            Saves = Path.Combine(_host.DataFolder, "data", "castellan");
            Directory.CreateDirectory(Saves);
            File.WriteAllText(Path.Combine(Saves, "settings.json"), Answered);
        }

        public string Saves { get; }
        public string Main => Path.Combine(Saves, "SaveFile.json");
        public string Picture => Path.Combine(_host.DataFolder, "shot.png");

        /// <summary>
        /// The caller's arguments come after the fixed ones. The picture has the same path on every
        /// start, so read it before playing again.
        /// </summary>
        public (int exit, string output) Play(params string[] more) =>
            GameProcess.Run(Path.Combine(_host.DataFolder, "data"), ["--screenshot", Picture, "--frames", "1600", .. more]);

        /// <summary>The player's saves and settings by name (folders and other odd things as their kind); the logs of
        /// analytics and the start-up profile are the game's to write.</summary>
        public Dictionary<string, string> Files() =>
            Directory.EnumerateFileSystemEntries(Saves).Where(p => !p.EndsWith(".jitprofile") && !p.EndsWith(".jsonl"))
                .ToDictionary(p => Path.GetFileName(p)!, p => File.Exists(p) && new FileInfo(p).LinkTarget == null && !IsPipe(p)
                    ? Convert.ToHexString(File.ReadAllBytes(p)) : "not a file");

        public void Dispose() => _host.Dispose();
    }

    /// <summary>
    /// True for anything that is not a regular file, not only for a pipe. `Files` asks this before
    /// reading, since `File.Exists` also accepts a pipe and reading one that has no writer would
    /// block the test.
    /// </summary>
    private static bool IsPipe(string path) => Castellan.Engine.SaveFiles.FileKinds.Of(path) != Castellan.Engine.SaveFiles.FileKind.Regular;

    /// <summary>
    /// A key that is absent gives null here, so the caller's next index throws and the test fails.
    /// </summary>
    private static JsonNode Entries(string path) => JsonNode.Parse(File.ReadAllBytes(path))!["entries"]!;

    public static TheoryData<string> BrokenMains => new() { "missing", "folder", "duplicate key", "pipe", "link to /dev/zero" };

    [Theory]
    [MemberData(nameof(BrokenMains))]
    public void A_save_file_that_is_not_there_or_cannot_be_read_gives_way_to_a_backup_that_holds_the_game(string kind)
    {
        using var run = new Run();
        File.WriteAllText(run.Main + ".bak", Game);
        // "missing" has no case: the main file is simply never created, and only the backup
        // exists.
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(run.Main);
                break;
            case "duplicate key":
                File.WriteAllText(run.Main, File1(("TutorialState", "{\"type\":\"int\",\"value\":2}"), ("TutorialState", "{\"type\":\"int\",\"value\":2}")));
                break;
            case "pipe":
                Process.Start("mkfifo", run.Main).WaitForExit();
                break;
            case "link to /dev/zero":
                // A link to a source without end: a reader that trusted it to finish would never
                // return.
                File.CreateSymbolicLink(run.Main, "/dev/zero");
                break;
        }

        var (exit, output) = run.Play();
        Assert.True(exit == 0, $"exit {exit}\n{output}");
        // `LastChance` names OpenGL when it takes a failure for a missing window, so its absence
        // shows that the damaged save was not reported that way.
        Assert.DoesNotContain("OpenGL", output);
        // The game went on from the backup and wrote the file again; the backup is as it was.
        Assert.Equal(777L, (long)Entries(run.Main)["Currency木 "]!["value"]!);
        Assert.Equal(2, (int)Entries(run.Main)["TutorialState"]!["value"]!);
        Assert.Equal(Game, File.ReadAllText(run.Main + ".bak"));
        // What stood in its place is kept under another name.
        Assert.Equal(kind != "missing", run.Files().ContainsKey("SaveFile.json.damaged-1"));
    }

    [Theory]
    [InlineData("byte-order mark")]
    [InlineData("3 MB of Chinese text")]
    public void A_save_an_editor_wrote_or_one_near_the_size_limit_plays_and_is_written_again(string kind)
    {
        using var run = new Run();
        // The character takes three bytes in UTF-8, so a million of them make 3,000,000 bytes.
        var text = kind == "byte-order mark" ? Game : File1(("TutorialState", "{\"type\":\"int\",\"value\":2}"),
            ("Currency木 ", "{\"type\":\"long\",\"value\":777}"), ("Note", $"{{\"type\":\"string\",\"value\":\"{new string('木', 1_000_000)}\"}}"));
        // `GetBytes` never writes a byte-order mark, so the preamble is put in front by hand.
        var bytes = kind == "byte-order mark" ? [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes(text)] : System.Text.Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(run.Main, bytes);

        var (exit, output) = run.Play();
        Assert.True(exit == 0, $"exit {exit}\n{output}");
        Assert.DoesNotContain("over the limit", output);
        Assert.Empty(Directory.GetFiles(run.Saves, "*.damaged-*"));
        // The start wrote the file: the crafted one became the backup, and the new one is as small as it was.
        Assert.Equal(bytes, File.ReadAllBytes(run.Main + ".bak"));
        Assert.Equal(777L, (long)Entries(run.Main)["Currency木 "]!["value"]!);
        Assert.InRange(new FileInfo(run.Main).Length, 0, bytes.Length + 4096);
    }

    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    public void A_speed_up_time_that_is_not_a_number_neither_stops_nor_ends_a_running_upgrade(string damaged)
    {
        using var run = new Run();
        // The city hall's 600-second upgrade started 100 seconds before the clock the run starts from.
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddSeconds(-100);
        // Only the last entry is damaged; the building is otherwise consistent, so the outcome
        // depends on that value alone. `damaged` brings its own quotes, which makes it a JSON
        // string where a float belongs.
        File.WriteAllText(run.Main, File1(("TutorialState", "{\"type\":\"int\",\"value\":2}"),
            ("BuildingsList", "{\"type\":\"list\",\"value\":[{\"BuildingId\":1,\"GridPosition\":{\"X\":0,\"Y\":0,\"Z\":0},\"Number\":0}]}"),
            ("CityHall0ID", "{\"type\":\"string\",\"value\":\"1234567890\"}"),
            ("CityHall0CurrentLevel", "{\"type\":\"int\",\"value\":1}"),
            ("CityHall0State", "{\"type\":\"enum\",\"value\":3}"),
            ("CityHall0IsBuilded", "{\"type\":\"bool\",\"value\":true}"),
            ("CityHall0StartTime", $"{{\"type\":\"datetime\",\"value\":{{\"ticks\":{start.Ticks},\"kind\":\"Utc\"}}}}"),
            ("CityHall0AccelerationDuration", $"{{\"type\":\"float\",\"value\":{damaged}}}")));

        // The start time is 11:58:20, so with this clock 100 of the 600 seconds have passed and
        // the upgrade must still be running.
        var (exit, output) = run.Play("--clock", "2026-01-01T12:00:00Z");
        Assert.True(exit == 0, $"exit {exit}\n{output}");
        var entries = Entries(run.Main);
        Assert.Equal(3, (int)entries["CityHall0State"]!["value"]!);          // still upgrading
        // The unusable value comes back as zero, which adds nothing to the elapsed time, while the
        // start time beside it is kept.
        Assert.Equal(0f, (float)entries["CityHall0AccelerationDuration"]!["value"]!);
        Assert.Equal(start.Ticks, (long)entries["CityHall0StartTime"]!["value"]!["ticks"]!);
        Assert.Single(Directory.GetFiles(run.Saves, "SaveFile.json.damaged-*"));
    }

    [Fact]
    public void A_new_game_moves_a_backup_that_holds_a_game_aside_instead_of_deleting_it()
    {
        using var run = new Run();
        // This main file is readable, so the backup is not needed to replace it; it differs from
        // `Game` in its tutorial state of 0 and holds no currency.
        File.WriteAllText(run.Main, File1(("TutorialState", "{\"type\":\"int\",\"value\":0}")));
        File.WriteAllText(run.Main + ".bak", Game);
        var (exit, output) = run.Play();
        Assert.True(exit == 0, $"exit {exit}\n{output}");
        var aside = Assert.Single(Directory.GetDirectories(run.Saves, "set-aside-*"));
        Assert.Equal(Game, File.ReadAllText(Path.Combine(aside, "SaveFile.json.bak")));
    }

    /// <summary>Values of keys the saved game cannot be played without, damaged, with no backup to give them.</summary>
    public static TheoryData<string, string, int> VitalDamage => new()
    {
        { "Currency木 ", "{\"type\":\"long\",\"value\":\"777\"}", 2 },
        { "Currency木 ", "{\"type\":\"long\",\"value\":10000000000000000000}", 1 },
        { "Currency水晶 ", "{\"type\":\"long\",\"value\":777.5}", 1 },
        { "Currency赠送  ", "{\"type\":\"int\",\"value\":777}", 1 },
        { "BuildingsList", "{\"type\":\"list\",\"value\":\"61 buildings\"}", 1 },
    };

    /// <summary>
    /// Each row damages one key: a number given as text, one above the `long` maximum of
    /// 9223372036854775807, a fraction, a wrong type name, and text in place of a list. `starts`
    /// repeats the run over the same folder, so a second start meets what the first one left.
    /// </summary>
    [Theory]
    [MemberData(nameof(VitalDamage))]
    public void A_vital_value_neither_file_gives_is_shown_by_file_and_key_and_every_file_stays(string key, string entry, int starts)
    {
        using var run = new Run();
        File.WriteAllText(run.Main, File1(("TutorialState", "{\"type\":\"int\",\"value\":2}"), (key, entry)));
        var before = run.Files();

        for (int start = 0; start < starts; start++)
        {
            var (exit, output) = run.Play();
            Assert.True(exit == FatalProblems.ExitCode, $"exit {exit}\n{output}");
            Assert.Contains($"\"{key}\"", output);
            Assert.Contains(run.Main, output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(run.Picture), ColorComponents.RedGreenBlue);
            // Pixels lie row by row with three bytes each. In a 1280 by 720 picture the centre is
            // (360 * 1280 + 640) * 3 = 1384320, and green and blue follow red.
            var centre = (image.Height / 2 * image.Width + image.Width / 2) * 3;
            var (r, g, b) = (image.Data[centre], image.Data[centre + 1], image.Data[centre + 2]);
            // The order red, green, blue from strong to weak tells the panel's warm colour from
            // grey, and the minimum of 100 rules out a nearly black picture.
            Assert.True(r > g && g > b && r > 100, $"the problem panel is in the middle of the window (saw {r},{g},{b})");
        }
        // The files are as they were, beside one copy of the damaged file however often the game was started.
        var after = run.Files();
        // Looking a name up in `after` throws when the file is gone, so this catches deleted files
        // as well as changed ones.
        foreach (var (name, bytes) in before) Assert.Equal(bytes, after[name]);
        Assert.Equal(new[] { "SaveFile.json.damaged-1" }, after.Keys.Except(before.Keys).ToArray());
    }

    /// <summary>
    /// The exception text must appear in both cases; only the OpenGL hint and the exit code depend
    /// on whether the window was ready.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_chance_message_blames_the_driver_only_when_there_is_no_window(bool windowReady)
    {
        var (exit, message) = Program.LastChance(new ArgumentException("An item with the same key has already been added."), windowReady);
        Assert.Contains("ArgumentException: An item with the same key has already been added.", message);
        Assert.Equal(!windowReady, message.Contains("OpenGL"));
        Assert.Equal(windowReady ? Program.ExitCrash : Program.ExitNoWindow, exit);
    }
}
