using System.Text;
using System.Text.Json.Nodes;
using Castellan.Engine.SaveFiles;

namespace Castellan.Engine.Tests.SaveFiles;

/// <summary>Opening the save over what may stand at its name, and what a wipe keeps.</summary>
public class SaveFileOpeningTests
{
    private const string Game = "{\"format\":1,\"entries\":{\"TutorialState\":{\"type\":\"int\",\"value\":2},\"Wood\":{\"type\":\"long\",\"value\":777}}}";

    private static string File1(params (string Key, string Entry)[] entries) =>
        "{\"format\":1,\"entries\":{" + string.Join(",", entries.Select(e => $"\"{e.Key}\":{e.Entry}")) + "}}";

    /// <summary>What a broken main file can be, beside a backup that holds the game.</summary>
    public static TheoryData<string> MainFiles => new()
    {
        "missing",
        "folder",
        "duplicate key",
        "duplicate key inside an entry",
    };

    private static void MakeMain(string path, string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
            case "duplicate key":
                File.WriteAllText(path, File1(("Wood", "{\"type\":\"long\",\"value\":1}"), ("Wood", "{\"type\":\"long\",\"value\":2}")));
                break;
            case "duplicate key inside an entry":
                File.WriteAllText(path, File1(("Wood", "{\"type\":\"long\",\"value\":1,\"value\":2}")));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(MainFiles))]
    public void A_main_file_that_cannot_be_used_gives_way_to_the_backup_and_is_kept(string kind)
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File() + ".bak", Game);
        MakeMain(folder.File(), kind);

        var store = folder.Open();
        Assert.Null(store.Unrecoverable);
        Assert.Equal(777L, store.Load<long>("Wood"));
        Assert.Equal(2, store.Load<int>("TutorialState"));

        // The next save writes the file again; the backup is still the game, and what stood there is kept.
        store.Save("Wood", 800L);
        Assert.Equal(800L, folder.Open().Load<long>("Wood"));
        Assert.Equal(Game, File.ReadAllText(folder.File() + ".bak"));
        if (kind == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(folder.File() + ".damaged-1", "inside")));
        else if (kind != "missing") Assert.Equal(new[] { "SaveFile.json.damaged-1" }, folder.Damaged());
    }

    [Fact]
    public void A_missing_file_beside_a_backup_that_cannot_be_read_keeps_the_backup_and_writes_nothing()
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File() + ".bak", Game[..40]);
        var store = folder.Open();
        Assert.NotNull(store.Unrecoverable);
        store.Save("Wood", 1L);
        Assert.False(File.Exists(folder.File()));
        Assert.Equal(Game[..40], File.ReadAllText(folder.File() + ".bak"));

        // A wipe keeps it aside as damaged.
        store.DeleteFile();
        Assert.Equal(Game[..40], File.ReadAllText(folder.File() + ".bak.damaged-1"));
    }

    [Fact]
    public void A_wipe_keeps_a_backup_it_cannot_read_and_one_moved_aside_into_a_dated_folder()
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File(), File1(("TutorialState", "{\"type\":\"int\",\"value\":0}")));
        File.WriteAllBytes(folder.File() + ".bak", new byte[] { 0xff, 0 });
        folder.Open().DeleteFile();
        Assert.Equal(new byte[] { 0xff, 0 }, File.ReadAllBytes(folder.File() + ".bak.damaged-1"));
        Assert.False(File.Exists(folder.File()));

        File.WriteAllText(folder.File(), File1(("TutorialState", "{\"type\":\"int\",\"value\":0}")));
        File.WriteAllText(folder.File() + ".bak", Game);
        var store = folder.Open();
        Assert.Equal(SaveReadStatus.Ok, store.TryLoadBackup("TutorialState", out int state));
        Assert.Equal(2, state);
        var aside = store.MoveBackupAside();
        store.DeleteFile();
        Assert.NotNull(aside);
        Assert.StartsWith("set-aside-", Path.GetFileName(aside));
        Assert.Equal(Game, File.ReadAllText(Path.Combine(aside!, "SaveFile.json.bak")));
        Assert.False(File.Exists(folder.File() + ".bak"));
    }

    [Fact]
    public void A_file_damaged_the_same_way_at_every_opening_is_copied_aside_once()
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File(), File1(("Wood", "{\"type\":\"long\",\"value\":\"777\"}")));
        for (int run = 0; run < 3; run++)
            Assert.Equal(SaveReadStatus.Unreadable, folder.Open().TryLoad<long>("Wood", out _));
        Assert.Equal(new[] { "SaveFile.json.damaged-1" }, folder.Damaged());

        // Other damage is another copy.
        File.WriteAllText(folder.File(), File1(("Wood", "{\"type\":\"long\",\"value\":\"778\"}")));
        folder.Open().TryLoad<long>("Wood", out _);
        Assert.Equal(new[] { "SaveFile.json.damaged-1", "SaveFile.json.damaged-2" }, folder.Damaged());
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_the_file_is_read_past()
    {
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.File(), [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(Game)]);
        Assert.Equal(777L, folder.Open().Load<long>("Wood"));
        Assert.Empty(folder.Damaged());
    }

    [Fact]
    public void Text_is_written_as_utf8_so_a_file_near_the_limit_can_be_written_back()
    {
        using var folder = new SaveFolder();
        var name = new string('木', 2000);  // 6,000 bytes as UTF-8, 12,000 escaped
        File.WriteAllText(folder.File(), File1(("Name", $"{{\"type\":\"string\",\"value\":\"{name}\"}}")));
        var store = new SaveFileStore(folder.Path) { MaxFileBytes = 8000 };
        Assert.Equal(name, store.Load<string>("Name"));
        store.Save("Wood", 5L);
        Assert.Null(store.LastWriteError);
        var text = File.ReadAllText(folder.File());
        Assert.Contains(name, text);
        Assert.Equal(name, JsonNode.Parse(text)!["entries"]!["Name"]!["value"]!.GetValue<string>());
        Assert.Equal(5L, folder.Open().Load<long>("Wood"));
    }

    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    public void A_value_the_caller_refuses_counts_as_damaged_and_the_backup_gives_it(string stored)
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File() + ".bak", File1(("Speed", "{\"type\":\"float\",\"value\":30}")));
        File.WriteAllText(folder.File(), File1(("Speed", $"{{\"type\":\"float\",\"value\":{stored}}}"), ("Other", "{\"type\":\"float\",\"value\":\"NaN\"}")));
        var store = folder.Open();
        Assert.Equal(SaveReadStatus.Ok, store.TryLoad("Speed", out float speed, float.IsFinite));
        Assert.Equal(30f, speed);
        Assert.Equal(SaveReadStatus.Unreadable, store.TryLoad("Other", out float _, float.IsFinite));
        Assert.True(store.IsHeld("Other"));
        Assert.Equal(new[] { "SaveFile.json.damaged-1" }, folder.Damaged());
    }
}
