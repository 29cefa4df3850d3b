using System.Text.Json.Nodes;
using Castellan.Engine.SaveFiles;

namespace Castellan.Engine.Tests.SaveFiles;

public sealed class Spot
{
    public Shade Shade { get; set; }
    public Cell Cell { get; set; }
}

/// <summary>The save file under damage: unreadable values, skipped entries, bad list records, oversized files, kills and failing disks.</summary>
public class SaveFileDamageTests
{
    private static string File1(params (string Key, string Entry)[] entries) =>
        "{\"format\":1,\"entries\":{" + string.Join(",", entries.Select(e => $"\"{e.Key}\":{e.Entry}")) + "}}";

    private static JsonObject Entries(string path) => (JsonObject)JsonNode.Parse(File.ReadAllText(path))!["entries"]!;

    public static TheoryData<string> UnreadableInts => new()
    {
        "{\"type\":\"int\",\"value\":\"2\"}",
        "{\"type\":\"int\",\"value\":2.5}",
        "{\"type\":\"int\",\"value\":1000000000000}",
        "{\"type\":\"decimal\",\"value\":2}",
        "{\"type\":\"int\"}",
        "7",
    };

    [Theory]
    [MemberData(nameof(UnreadableInts))]
    public void An_unreadable_value_is_told_from_an_absent_one_and_is_never_written_over(string entry)
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File(), File1(("TutorialState", entry), ("Other", "{\"type\":\"int\",\"value\":4}")));
        var store = folder.Open();

        Assert.Equal(SaveReadStatus.Absent, store.TryLoad<int>("Missing", out _));
        Assert.Equal(SaveReadStatus.Unreadable, store.TryLoad<int>("TutorialState", out _));
        Assert.Equal(9, store.Load("TutorialState", 9));
        Assert.Equal(new[] { "SaveFile.json.damaged-1" }, folder.Damaged());

        // Saving over it is refused; the rest of the file is still written.
        store.Save("TutorialState", 0);
        store.Save("Other", 5);
        Assert.Equal(entry, Entries(folder.File())["TutorialState"]!.ToJsonString());
        Assert.Equal(5, folder.Open().Load<int>("Other"));
        Assert.Contains(folder.Errors, e => e.Contains("not saving key \"TutorialState\""));
    }

    [Theory]
    [MemberData(nameof(UnreadableInts))]
    public void An_unreadable_value_is_taken_from_the_backup_when_the_backup_reads_it(string entry)
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File() + ".bak", File1(("TutorialState", "{\"type\":\"int\",\"value\":2}")));
        File.WriteAllText(folder.File(), File1(("TutorialState", entry), ("Currency", "{\"type\":\"long\",\"value\":30}")));
        var store = folder.Open();
        Assert.Equal(SaveReadStatus.Ok, store.TryLoad<int>("TutorialState", out var state));
        Assert.Equal(2, state);
        Assert.Equal(new[] { "SaveFile.json.damaged-1" }, folder.Damaged());

        // The file is mended with the backup's value and keeps its own newer ones.
        var reopened = folder.Open();
        Assert.Equal(2, reopened.Load<int>("TutorialState"));
        Assert.Equal(30L, reopened.Load<long>("Currency"));
    }

    [Fact]
    public void Entries_skipped_in_the_file_come_from_a_complete_backup_even_after_the_backup_is_replaced()
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File() + ".bak", File1(("A", "{\"type\":\"long\",\"value\":1}"), ("B", "{\"type\":\"long\",\"value\":2}")));
        File.WriteAllText(folder.File(), File1(("A", "{\"value\":10}"), ("B", "{\"type\":\"long\",\"value\":20}")));
        var store = folder.Open();
        // A write before the damaged key is read replaces the backup on disk; the backup's value is still there.
        store.Save("C", 3L);
        Assert.Equal(1L, store.Load<long>("A"));
        Assert.Equal(20L, store.Load<long>("B"));
    }

    [Fact]
    public void A_list_is_read_record_by_record_and_undecodable_records_are_written_back_unchanged()
    {
        using var folder = new SaveFolder();
        const string unknownId = "{\"Shade\":\"Castle\",\"Cell\":{\"X\":1,\"Y\":1,\"Z\":0}}";
        const string wrongShape = "[1,2,3]";
        const string badCell = "{\"Shade\":0,\"Cell\":\"here\"}";
        const string otherRecord = "{\"Id\":4,\"Shade\":0}";
        var list = $"[{{\"Shade\":3,\"Cell\":{{\"X\":1,\"Y\":2,\"Z\":0}}}},{unknownId},{wrongShape},{{\"Shade\":0,\"Cell\":{{\"X\":5,\"Y\":6,\"Z\":0}}}},{badCell},{otherRecord}]";
        File.WriteAllText(folder.File(), File1(("Spots", $"{{\"type\":\"list\",\"value\":{list}}}")));

        var store = folder.Open();
        Assert.Equal(SaveReadStatus.Ok, store.TryLoadList<Spot>("Spots", out var read));
        Assert.Equal(new[] { (Shade.Light, 1), (Shade.Dark, 5) }, read.Records.Select(r => (r.Shade, r.Cell.X)));
        Assert.Equal(new[] { 1, 2, 4, 5 }, read.Undecoded.Select(r => r.Index));
        Assert.Equal(new[] { "SaveFile.json.damaged-1" }, folder.Damaged());

        // The game saves the records it knows; the others follow them as they were.
        store.Save("Spots", new List<Spot> { new() { Shade = Shade.Far, Cell = new Cell { X = 9 } } });
        var saved = (JsonArray)Entries(folder.File())["Spots"]!["value"]!;
        Assert.Equal(5, saved.Count);
        Assert.Equal(new[] { unknownId, wrongShape, badCell, otherRecord }, saved.Skip(1).Select(n => n!.ToJsonString()));
        Assert.Equal(SaveReadStatus.Ok, folder.Open().TryLoadList<Spot>("Spots", out var again));
        Assert.Single(again.Records);
        Assert.Equal(4, again.Undecoded.Count);
    }

    [Fact]
    public void A_list_that_is_not_a_list_is_held_and_never_saved_over()
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File(), File1(("Spots", "{\"type\":\"list\",\"value\":{\"a\":1}}")));
        var store = folder.Open();
        Assert.Equal(SaveReadStatus.Unreadable, store.TryLoadList<Spot>("Spots", out var read));
        Assert.Empty(read.Records);
        store.Save("Spots", new List<Spot>());
        Assert.Equal("{\"a\":1}", Entries(folder.File())["Spots"]!["value"]!.ToJsonString());
        Assert.True(store.IsHeld("Spots"));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_kept_aside_as_damaged_and_the_backup_is_used()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("n", 1);
        store.Save("n", 2);
        File.WriteAllText(folder.File(), File1(("n", "{\"type\":\"int\",\"value\":3}"), ("pad", $"{{\"type\":\"string\",\"value\":\"{new string('x', 2000)}\"}}")));

        var small = new SaveFileStore(folder.Path) { MaxFileBytes = 1000 };
        Assert.Equal(1, small.Load<int>("n"));
        Assert.Equal(new[] { "SaveFile.json.damaged-1" }, folder.Damaged());
        Assert.Contains(folder.Errors, e => e.Contains("over the limit of 1000"));
    }

    [Fact]
    public void A_save_that_would_pass_the_size_limit_is_refused_with_a_named_error()
    {
        using var folder = new SaveFolder();
        var store = new SaveFileStore(folder.Path) { MaxFileBytes = 1000 };
        store.Save("text", "short");
        store.Save("text", new string('x', 990));
        Assert.Equal(SaveWriteProblem.TooLarge, store.LastWriteError?.Problem);
        Assert.Equal("short", store.Load<string>("text"));
        Assert.Equal("short", folder.Open().Load<string>("text"));
        Assert.True(new FileInfo(folder.File()).Length <= 1000);

        // Just under the limit is fine and clears the error.
        store.Save("text", new string('y', 900));
        Assert.Null(store.LastWriteError);
        Assert.InRange(new FileInfo(folder.File()).Length, 900, 1000);
        Assert.Equal(900, folder.Open().Load<string>("text").Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_write_stopped_after_any_step_leaves_the_last_or_new_state_in_the_file_and_an_earlier_one_in_the_backup(int stepNumber)
    {
        var step = (SaveFileStore.WriteStep)stepNumber;
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("n", 1);
        store.Save("n", 2);
        // The process dies right after the step: the files are left exactly as they are then.
        var snapshot = Path.Combine(folder.Path, "at-kill");
        store.AfterWriteStep = s =>
        {
            if (s != step) return;
            Directory.CreateDirectory(snapshot);
            foreach (var f in Directory.GetFiles(folder.Path)) File.Copy(f, Path.Combine(snapshot, Path.GetFileName(f)));
            throw new IOException("killed");
        };
        store.Save("n", 3);

        Assert.Equal(step == SaveFileStore.WriteStep.FileReplaced ? 3 : 2, new SaveFileStore(snapshot).Load<int>("n"));
        var backup = new SaveFileStore(snapshot, SaveFileStore.DefaultFileName + ".bak").Load("n", -1);
        Assert.Equal(step >= SaveFileStore.WriteStep.BackupReplaced ? 2 : 1, backup);
    }

    [Fact]
    public void A_failed_write_keeps_the_changes_names_the_cause_and_is_made_good_by_the_next_save()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("a", 1);
        store.AfterWriteStep = _ => throw new IOException("No space left on device", 28);
        store.Save("a", 2);
        store.Save("b", 3);
        Assert.Equal(SaveWriteProblem.DiskFull, store.LastWriteError?.Problem);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, store.Load<int>("a"));
        Assert.Equal(1, folder.Open().Load<int>("a"));
        Assert.False(File.Exists(folder.File() + ".tmp"));

        store.AfterWriteStep = null;
        store.Save("c", 4);
        Assert.Null(store.LastWriteError);
        Assert.False(store.HasUnsavedChanges);
        var reopened = folder.Open();
        Assert.Equal((2, 3, 4), (reopened.Load<int>("a"), reopened.Load<int>("b"), reopened.Load<int>("c")));
    }

    [Fact]
    public void Changes_a_failed_write_left_are_tried_once_more_when_the_engine_closes()
    {
        var folder = Path.Combine(Path.GetTempPath(), "castellan-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(folder))
            {
                SaveFile.Save("a", 1);
                Directory.CreateDirectory(Path.Combine(folder, SaveFileStore.DefaultFileName + ".tmp"));
                SaveFile.Save("a", 2);
                Assert.NotNull(SaveFile.LastWriteError);
                Directory.Delete(Path.Combine(folder, SaveFileStore.DefaultFileName + ".tmp"));
            }
            Assert.Equal(2, new SaveFileStore(folder).Load<int>("a"));

            // And when the game quits.
            using (var host = new HeadlessHost(folder))
            {
                host.ExpectError("SaveFile: could not write");
                Directory.CreateDirectory(Path.Combine(folder, SaveFileStore.DefaultFileName + ".tmp"));
                SaveFile.Save("a", 3);
                Directory.Delete(Path.Combine(folder, SaveFileStore.DefaultFileName + ".tmp"));
                Application.Quit();
                Assert.Equal(3, new SaveFileStore(folder).Load<int>("a"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_as_a_write_error()
    {
        using var folder = new SaveFolder();
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new SaveFileStore(Path.Combine(blocker, "saves"));
        store.Save("a", 1);
        Assert.NotNull(store.LastWriteError);
        Assert.Equal(1, store.Load<int>("a"));
    }

    [Fact]
    public void Deferred_saves_are_written_once_by_flush_in_the_same_format()
    {
        using var folder = new SaveFolder();
        var defer = true;
        var store = new SaveFileStore(folder.Path) { DeferWrites = () => defer };
        var writes = 0;
        store.AfterWriteStep = s => { if (s == SaveFileStore.WriteStep.FileReplaced) writes++; };
        store.Save("a", 1);
        store.Save("b", "two");
        store.DeleteKey("a");
        store.Save("c", 3L);
        Assert.False(File.Exists(folder.File()));
        Assert.True(store.HasUnsavedChanges);
        store.Flush();
        store.Flush();
        Assert.Equal(1, writes);
        var reopened = folder.Open();
        Assert.False(reopened.KeyExists("a"));
        Assert.Equal(("two", 3L), (reopened.Load<string>("b"), reopened.Load<long>("c")));
        Assert.Equal(1, (int)JsonNode.Parse(File.ReadAllText(folder.File()))!["format"]!);
    }

    [Fact]
    public void The_game_file_gathers_a_frames_saves_into_one_write_at_the_frames_end()
    {
        using var host = new HeadlessHost();
        var writes = 0;
        SaveFile.Store.AfterWriteStep = s => { if (s == SaveFileStore.WriteStep.FileReplaced) writes++; };
        var saver = new SceneObject("Saver").AddComponent<SavesInUpdate>();
        host.Frame();
        Assert.Equal(1, writes);
        Assert.Equal(3, new SaveFileStore(host.DataFolder).Load<int>("c"));
        host.Frame();
        Assert.Equal(1, writes); // nothing changed, nothing written
        saver.Enabled = false;

        // Outside a frame a save is written at once.
        SaveFile.Save("d", 4);
        Assert.Equal(2, writes);
    }

    [Fact]
    public void A_frozen_store_changes_no_file()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("a", 1);
        var before = File.ReadAllBytes(folder.File());
        store.Freeze("the game cannot start");
        store.Save("a", 2);
        store.DeleteKey("a");
        store.DeleteFile();
        Assert.Equal(before, File.ReadAllBytes(folder.File()));
    }

    private sealed class SavesInUpdate : Component
    {
        private bool _done;

        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            SaveFile.Save("a", 1);
            SaveFile.Save("b", 2);
            SaveFile.Save("c", 3);
        }
    }
}
