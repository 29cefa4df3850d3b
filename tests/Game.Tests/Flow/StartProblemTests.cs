/*
 * Writes hand-made save files into the host's data folder, loads the game scene over them and
 * compares the window and the folder afterwards. File1 builds the save text, Run loads the scene
 * and notes the tutorial states entered, PlayerFiles takes a snapshot of names and bytes, and
 * ShownMessage reads the problem screen. Damaged files and the first snapshot have to come before
 * Run, because the load is what reads the saves.
 */
using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// The start path over saves and content it cannot use: it never wipes what it could not read, takes what the
/// backup holds, and otherwise shows why in the window and leaves every file of the player as it was.
/// </summary>
public class StartProblemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _entered = new();

    public StartProblemTests()
    {
        // Every case here is damage on purpose: the save file and the start path say so in the log.
        _host.ExpectError("SaveFile:");
        _host.ExpectError("The game cannot go on");
        _host.ExpectError("Unknown saved \"TutorialState\" value");
    }

    public void Dispose() => _host.Dispose();

    private string SavePath => Path.Combine(_host.DataFolder, SaveFileStore.DefaultFileName);

    /// <summary>
    /// Entries are pasted in as raw JSON without checks or escaping, which lets a test plant a
    /// damaged one: key "A" with entry X gives {"format":1,"entries":{"A":X}}.
    /// </summary>
    private static string File1(params (string Key, string Entry)[] entries) =>
        "{\"format\":1,\"entries\":{" + string.Join(",", entries.Select(e => $"\"{e.Key}\":{e.Entry}")) + "}}";

    private const string Wood = "{\"type\":\"long\",\"value\":1234}";

    /// <summary>Loads the game scene and runs it past the start path.</summary>
    private void Run()
    {
        GameScene.Load();
        // Without a Parts object the recording is skipped and the frames still run. The handler is
        // attached after the load, so _entered holds the states entered from then on.
        if (EngineObject.FindObjectOfType<GameScene.Parts>() is { } parts)
            parts.Tutorial.Graph!.StateEntered += s => _entered.Add(s.Name);
        _host.Frames(20);
    }

    /// <summary>
    /// Reads the disk afresh at each call and looks at the top level alone, so files inside
    /// subfolders are not in the snapshot.
    /// </summary>
    private Dictionary<string, byte[]> PlayerFiles() =>
        Directory.GetFiles(_host.DataFolder).ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);

    /// <summary>
    /// Asserts that the screen and its quit button exist before it returns the text, so a bare call
    /// already serves as a check.
    /// </summary>
    private string ShownMessage()
    {
        var screen = EngineObject.FindObjectOfType<ProblemScreen>();
        Assert.True(screen != null, "the problem screen is shown");
        Assert.NotNull(screen!.QuitButton);
        return screen.Message!.Text;
    }

    /// <summary>
    /// Four ways to be valid JSON and still no usable int: a string type, a fraction, a number
    /// above int's limit of 2147483647, and an unknown type name.
    /// </summary>
    public static TheoryData<string> UnreadableStates => new()
    {
        "{\"type\":\"string\",\"value\":\"2\"}",
        "{\"type\":\"int\",\"value\":2.5}",
        "{\"type\":\"int\",\"value\":1000000000000}",
        "{\"type\":\"tutorial\",\"value\":2}",
    };

    [Theory]
    [MemberData(nameof(UnreadableStates))]
    public void An_unreadable_state_is_taken_from_the_backup_and_the_saved_game_loads(string damaged)
    {
        // The backup holds 1000 wood and the damaged save 1234, so the amount read later tells
        // which file it came from.
        File.WriteAllText(SavePath + ".bak", File1(("TutorialState", "{\"type\":\"int\",\"value\":2}"), ("Currency木 ", "{\"type\":\"long\",\"value\":1000}")));
        File.WriteAllText(SavePath, File1(("TutorialState", damaged), ("Currency木 ", Wood)));
        Run();
        Assert.DoesNotContain(_entered, s => s is "Start Tutorial" or "Enter Castle");
        var economy = ServiceProbe<EconomicManager>.Get(EngineObject.FindObjectOfType<GameScene.Parts>()!.Context.Injector);
        // 1234 and not 1000: just the unreadable entry came from the backup, and the newer wood
        // amount was kept.
        Assert.Equal(1234L, economy.GetCurrency(CurrencyType.木));
        // A new store reads from disk, so this proves the repaired state was written back; the
        // default of -1 would expose a missing entry.
        Assert.Equal(2, new SaveFileStore(_host.DataFolder).Load("TutorialState", -1));
        Assert.Single(Directory.GetFiles(_host.DataFolder, "*.damaged-*"));
        Assert.False(FatalProblems.Any);
    }

    [Theory]
    [MemberData(nameof(UnreadableStates))]
    public void An_unreadable_state_without_a_backup_is_shown_and_nothing_is_wiped(string damaged)
    {
        File.WriteAllText(SavePath, File1(("TutorialState", damaged), ("Currency木 ", Wood)));
        StoredSettings.SetInt("Consent", 1);
        var before = PlayerFiles();
        Run();
        Assert.Contains("\"TutorialState\"", ShownMessage());
        Assert.Contains(SavePath, ShownMessage());
        Assert.DoesNotContain(_entered, s => s is "Start Tutorial" or "Enter Castle");
        // The copy kept aside is the only new file; the save and the settings are as they were.
        var after = PlayerFiles();
        // A file that had been deleted fails here as well, since looking up its name in the second
        // snapshot throws.
        foreach (var (name, bytes) in before) Assert.Equal(bytes, after[name]);
        Assert.All(after.Keys.Except(before.Keys), name => Assert.Contains(".damaged-", name));
    }

    [Fact]
    public void A_save_that_neither_file_nor_backup_can_give_is_shown_and_both_are_left_as_they_are()
    {
        // The save is cut off in the middle of an entry and the backup is three bytes that are not
        // JSON, so neither can be parsed at all.
        File.WriteAllText(SavePath, "{\"format\":1,\"entries\":{\"TutorialState\":{\"type\":\"int\",\"val");
        File.WriteAllBytes(SavePath + ".bak", new byte[] { 0, 1, 2 });
        var before = PlayerFiles();
        Run();
        Assert.Contains(SaveWorker.SaveUnreadable, ShownMessage());
        // Equal name lists mean that no damaged copy is set aside here, unlike the case of a
        // single bad entry.
        Assert.Equal(before.Keys.Order(), PlayerFiles().Keys.Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, PlayerFiles()[name]);
    }

    /// <summary>
    /// Both are well-formed ints, so the save file reads without trouble and the refusal comes from
    /// the game's own check of the state.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_state_the_game_does_not_know_is_shown_in_the_window(int state)
    {
        File.WriteAllText(SavePath, File1(("TutorialState", $"{{\"type\":\"int\",\"value\":{state}}}"), ("Currency木 ", Wood)));
        var before = PlayerFiles();
        Run();
        Assert.Contains($"是 {state}", ShownMessage());
        Assert.Equal(before, PlayerFiles());

        // Its button closes the game (and the executable then exits with the problem's code).
        var quit = EngineObject.FindObjectOfType<ProblemScreen>()!.QuitButton!;
        _host.Tap(quit);
        Assert.True(Application.IsQuitting);
        Assert.True(FatalProblems.Any);
        Assert.Equal(before, PlayerFiles());
    }

    [Fact]
    public void Starting_over_moves_the_save_and_its_copies_into_a_dated_folder_and_deletes_none()
    {
        File.WriteAllText(SavePath, File1(("TutorialState", "{\"type\":\"string\",\"value\":\"2\"}"), ("Currency木 ", Wood)));
        File.WriteAllText(SavePath + ".bak", File1(("TutorialState", "{\"type\":\"tutorial\",\"value\":2}")));
        Run();
        ShownMessage();
        // Taken after Run so that the damaged copy made during the start is included; the prefix
        // leaves out files that are not part of the save.
        var saves = PlayerFiles().Where(f => f.Key.StartsWith("SaveFile")).ToList();
        Assert.Contains(saves, f => f.Key.Contains(".damaged-"));
        var screen = EngineObject.FindObjectOfType<ProblemScreen>()!;
        _host.Tap(screen.StartOverButton!);

        var aside = Assert.Single(Directory.GetDirectories(_host.DataFolder, "set-aside-*"));
        foreach (var (name, bytes) in saves) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(aside, name)));
        // Together with the byte comparison above, this shows that the files were moved and not
        // merely copied.
        Assert.Empty(Directory.GetFiles(_host.DataFolder, "SaveFile*"));
        Assert.Contains(aside, screen.FilesKeptText!.Text);
        Assert.False(screen.StartOverButton!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("defs/buildings/buildings.json")]
    [InlineData("graphs/tutorial.json")]
    [InlineData("defs/quests/city.json")]
    public void A_damaged_content_file_is_named_in_the_window_and_the_save_is_left_alone(string file)
    {
        // The root is static and shared, so it is put back in the finally block; otherwise a
        // failed assertion would leave later tests reading the cut copy.
        var original = Content.Root;
        var copy = Path.Combine(_host.DataFolder, "content-copy");
        try
        {
            CopyTree(original, copy);
            var text = File.ReadAllText(Path.Combine(copy, file));
            // Keeping the first half of the text leaves the JSON unclosed: 101 characters become
            // 50.
            File.WriteAllText(Path.Combine(copy, file), text[..(text.Length / 2)]);
            Content.Root = copy;
            _host.ExpectError(file);
            File.WriteAllText(SavePath, File1(("TutorialState", "{\"type\":\"int\",\"value\":2}"), ("Currency木 ", Wood)));
            var save = File.ReadAllBytes(SavePath);

            Run();
            var message = ShownMessage();
            Assert.Contains(GameScene.DamagedContent, message);
            Assert.Contains(file, message);
            // Starting over would not mend the content: it is not offered.
            Assert.Null(EngineObject.FindObjectOfType<ProblemScreen>()!.StartOverButton);
            Assert.Equal(save, File.ReadAllBytes(SavePath));
            Assert.False(File.Exists(SavePath + ".bak"));
        }
        finally
        {
            Content.Root = original;
        }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It also throws when the
        // target exists, so the destination has to start out empty.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
