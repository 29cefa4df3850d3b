using System.Numerics;
using Castellan.Engine.SaveFiles;

namespace Castellan.Engine.Tests.SaveFiles;

public enum Shade { Dark = 0, Light = 3, Far = 1 << 20 }

public struct Cell
{
    public int X, Y, Z;
}

public sealed class Placed
{
    public Shade Shade;
    public Cell Cell;
    public string Name { get; set; } = "";
    public DateTime When;
    public int? Number { get; set; }
}

public sealed class HasObject
{
    public object Anything;
}

/// <summary>A clean engine with a save folder of its own; the store's error lines are collected.</summary>
public sealed class SaveFolder : IDisposable
{
    private readonly HeadlessHost _host = new();

    public string Path => _host.DataFolder;
    public IReadOnlyList<string> Errors => _host.LogSink.Errors.ToList();

    public SaveFileStore Open() => new(Path);
    public string File(string name = SaveFileStore.DefaultFileName) => System.IO.Path.Combine(Path, name);
    public string[] Damaged() => Directory.GetFiles(Path, "*.damaged-*").Select(System.IO.Path.GetFileName).Order().ToArray()!;

    public void Dispose() => _host.Dispose();
}

public class SaveFileStoreTests
{
    private static void RoundTrip<T>(T value, Action<T, T>? check = null)
    {
        using var folder = new SaveFolder();
        folder.Open().Save("k", value);
        // A fresh store reads what the first one wrote to disk.
        var loaded = folder.Open().Load<T>("k");
        if (check != null) check(value, loaded);
        else Assert.Equal(value, loaded);
        Assert.Empty(folder.Errors);
    }

    [Fact]
    public void Primitives_round_trip_exactly_through_the_file()
    {
        RoundTrip(true);
        RoundTrip(false);
        RoundTrip(int.MinValue);
        RoundTrip(long.MaxValue);
        RoundTrip(0.1f);
        RoundTrip(float.Epsilon);
        RoundTrip(float.MaxValue);
        RoundTrip(float.NaN, (a, b) => Assert.True(float.IsNaN(b)));
        RoundTrip(float.NegativeInfinity);
        RoundTrip("赠送  ");
        RoundTrip("quote \" and \\ and \n newline");
        RoundTrip<string>(null!);
        RoundTrip(Shade.Light);
        RoundTrip((Shade)77);
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void Date_times_keep_ticks_and_kind(DateTimeKind kind)
    {
        var value = new DateTime(2026, 12, 30, 7, 28, 52, kind).AddTicks(1234567);
        RoundTrip(value, (a, b) => { Assert.Equal(a.Ticks, b.Ticks); Assert.Equal(a.Kind, b.Kind); });
        RoundTrip(DateTime.MinValue, (a, b) => Assert.Equal(a, b));
    }

    [Fact]
    public void Lists_of_records_and_maps_round_trip()
    {
        var when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var list = new List<Placed>
        {
            new() { Shade = Shade.Far, Cell = new Cell { X = -3, Y = 7, Z = 0 }, Name = "城堡", When = when, Number = 4 },
            new() { Shade = Shade.Dark, Cell = new Cell { X = 1000, Y = -1000, Z = 2 }, Name = "" },
        };
        RoundTrip(list, (a, b) =>
        {
            Assert.Equal(2, b.Count);
            Assert.Equal(Shade.Far, b[0].Shade);
            Assert.Equal((-3, 7, 0), (b[0].Cell.X, b[0].Cell.Y, b[0].Cell.Z));
            Assert.Equal("城堡", b[0].Name);
            Assert.Equal(DateTimeKind.Utc, b[0].When.Kind);
            Assert.Equal(when, b[0].When);
            Assert.Equal(1000, b[1].Cell.X);
            Assert.Equal((4, null), (b[0].Number, b[1].Number));
        });

        RoundTrip(new[] { 1, 2, 3 });
        RoundTrip<int?>(null);
        RoundTrip<long?>(5);
        RoundTrip(new List<Vector3> { new(1.5f, -2, 0.25f) });
        RoundTrip(new List<Vector3Int> { new(1, -2, 3) });

        var map = new Dictionary<string, object>
        {
            ["ID"] = "q1", ["IsCompleted"] = true, ["Count"] = 3, ["Big"] = 5_000_000_000L, ["Ratio"] = 0.5f, ["At"] = when,
        };
        RoundTrip(map, (a, b) =>
        {
            Assert.Equal(a.Keys, b.Keys);
            Assert.IsType<string>(b["ID"]);
            Assert.IsType<bool>(b["IsCompleted"]);
            Assert.IsType<int>(b["Count"]);
            Assert.IsType<long>(b["Big"]);
            Assert.IsType<float>(b["Ratio"]);
            Assert.Equal(DateTimeKind.Utc, ((DateTime)b["At"]).Kind);
            foreach (var key in a.Keys) Assert.Equal(a[key], b[key]);
        });
        RoundTrip(new Dictionary<string, int> { ["a"] = 1, ["b"] = -2 });
    }

    [Fact]
    public void Loads_are_copies_and_saves_snapshot_the_value()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        var list = new List<int> { 1 };
        store.Save("k", list);
        list.Add(2);
        var loaded = store.Load<List<int>>("k");
        loaded.Add(3);
        Assert.Equal(new[] { 1 }, store.Load<List<int>>("k"));
    }

    [Fact]
    public void Null_key_and_empty_key_are_one_entry()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save<int>(null!, 5);
        Assert.True(store.KeyExists(""));
        Assert.Equal(5, store.Load<int>(""));
        store.DeleteKey(null!);
        Assert.False(store.KeyExists(""));
    }

    [Fact]
    public void Absent_keys_give_the_default_and_one_argument_load_reports_the_key()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        Assert.Equal(7, store.Load("missing", 7));
        Assert.Empty(folder.Errors);
        Assert.Equal(0, store.Load<int>("missing"));
        Assert.Contains(folder.Errors, e => e.Contains("\"missing\""));
    }

    [Fact]
    public void A_value_of_another_kind_gives_the_default_and_names_the_key()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("Currency木 ", 5L);
        Assert.Equal(9, store.Load("Currency木 ", 9));
        Assert.Equal("x", store.Load("Currency木 ", "x"));
        Assert.Equal(5L, store.Load<long>("Currency木 "));
        Assert.Equal(2, folder.Errors.Count(e => e.Contains("\"Currency木 \"") && e.Contains("cannot be read")));
    }

    [Fact]
    public void Types_outside_the_closed_set_are_refused_and_nothing_is_written()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("a", new HasObject { Anything = 1 });
        store.Save("b", new Dictionary<int, int>());
        store.Save("c", new Dictionary<string, object> { ["x"] = new List<int>() });
        store.Save("d", 1.0);
        Assert.Equal(4, folder.Errors.Count);
        Assert.False(File.Exists(folder.File()));
        Assert.False(store.KeyExists("a") || store.KeyExists("b") || store.KeyExists("c") || store.KeyExists("d"));
    }

    [Fact]
    public void Every_save_is_written_at_once_and_the_previous_file_is_the_backup()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("n", 1);
        Assert.False(File.Exists(folder.File() + ".bak"));
        store.Save("n", 2);
        Assert.Equal(2, folder.Open().Load<int>("n"));
        var backup = new SaveFileStore(folder.Path, SaveFileStore.DefaultFileName + ".bak");
        Assert.Equal(1, backup.Load<int>("n"));
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_backup_and_is_kept()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("n", 1);
        store.Save("n", 2);
        File.WriteAllText(folder.File(), "{\"format\":1,\"entries\":{\"n\":{\"type\":\"int\",\"val");

        var reopened = folder.Open();
        Assert.Equal(1, reopened.Load<int>("n"));
        Assert.Equal(new[] { "SaveFile.json.damaged-1" }, folder.Damaged());
        Assert.NotEmpty(folder.Errors);

        // Writing again keeps the damaged copy and the good backup.
        reopened.Save("n", 3);
        Assert.Equal(3, folder.Open().Load<int>("n"));
        Assert.Equal(new[] { "SaveFile.json.damaged-1" }, folder.Damaged());
        Assert.Equal(1, new SaveFileStore(folder.Path, SaveFileStore.DefaultFileName + ".bak").Load<int>("n"));
    }

    [Fact]
    public void With_file_and_backup_damaged_the_store_starts_empty_and_leaves_both_as_they_are()
    {
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.File(), new byte[] { 0xff, 0x00, 0x13 });
        File.WriteAllText(folder.File() + ".bak", "[1,2,3]");

        var store = folder.Open();
        Assert.False(store.KeyExists("n"));
        Assert.Equal(4, store.Load("n", 4));
        Assert.NotNull(store.Unrecoverable);
        store.Save("n", 5);
        Assert.Equal(new byte[] { 0xff, 0x00, 0x13 }, File.ReadAllBytes(folder.File()));
        Assert.Equal("[1,2,3]", File.ReadAllText(folder.File() + ".bak"));
        Assert.Empty(folder.Damaged());

        // Deleting the save on purpose still keeps what could not be read.
        store.DeleteFile();
        Assert.Equal(new[] { "SaveFile.json.bak.damaged-1", "SaveFile.json.damaged-1" }, folder.Damaged());
        store.Save("n", 6);
        Assert.Equal(6, folder.Open().Load<int>("n"));
    }

    [Fact]
    public void A_damaged_entry_is_kept_as_it_is_the_rest_loads_and_a_copy_is_kept()
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File(),
            "{\"format\":1,\"entries\":{\"good\":{\"type\":\"long\",\"value\":12},\"bad\":{\"type\":\"System.IO.FileInfo\",\"value\":{}},\"worse\":3}}");
        var store = folder.Open();
        Assert.Equal(12L, store.Load<long>("good"));
        Assert.True(store.KeyExists("bad"));
        Assert.Equal(SaveReadStatus.Unreadable, store.TryLoad<int>("worse", out _));
        Assert.Equal(new[] { "SaveFile.json.damaged-1" }, folder.Damaged());
        Assert.Equal(2, folder.Errors.Count(e => e.Contains("is damaged; it is kept as it is")));

        // A later write keeps the damaged entries exactly as they were.
        store.Save("good", 13L);
        var text = File.ReadAllText(folder.File());
        Assert.Contains("\"bad\":{\"type\":\"System.IO.FileInfo\",\"value\":{}}", text);
        Assert.Contains("\"worse\":3", text);
    }

    [Fact]
    public void A_stored_value_that_does_not_fit_its_kind_gives_the_default()
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.File(),
            "{\"format\":1,\"entries\":{\"i\":{\"type\":\"int\",\"value\":\"abc\"},\"big\":{\"type\":\"int\",\"value\":99999999999},\"l\":{\"type\":\"list\",\"value\":{\"a\":1}}}}");
        var store = folder.Open();
        Assert.Equal(-1, store.Load("i", -1));
        Assert.Equal(-1, store.Load("big", -1));
        Assert.Null(store.Load<List<int>>("l", null!));
        Assert.Equal(3, folder.Errors.Count(e => e.Contains("cannot be read")));
    }

    [Fact]
    public void A_write_killed_before_the_rename_leaves_the_old_file()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("n", 1);
        store.AfterWriteStep = _ => throw new IOException("power cut");
        store.Save("n", 2);
        Assert.Contains(folder.Errors, e => e.Contains("could not write"));
        Assert.Equal(1, folder.Open().Load<int>("n"));
        Assert.False(File.Exists(folder.File() + ".tmp"));
    }

    [Fact]
    public void A_half_written_temporary_file_is_ignored_and_removed()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("n", 1);
        // The process dies half way through writing the temporary file: nothing runs after this.
        store.AfterWriteStep = _ =>
        {
            var tmp = folder.File() + ".tmp";
            var bytes = File.ReadAllBytes(tmp);
            File.WriteAllBytes(tmp, bytes[..(bytes.Length / 2)]);
            File.Copy(tmp, tmp + ".left");
            throw new IOException("killed");
        };
        store.Save("n", 2);
        File.Move(folder.File() + ".tmp.left", folder.File() + ".tmp");

        var reopened = folder.Open();
        Assert.Equal(1, reopened.Load<int>("n"));
        Assert.False(File.Exists(folder.File() + ".tmp"));
        Assert.Empty(folder.Damaged());
    }

    [Fact]
    public void Delete_file_forgets_every_key_and_removes_file_and_backup()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.Save("a", 1);
        store.Save("b", "x");
        store.DeleteFile();
        Assert.False(store.KeyExists("a"));
        Assert.False(File.Exists(folder.File()));
        Assert.False(File.Exists(folder.File() + ".bak"));
        Assert.False(folder.Open().KeyExists("b"));
    }

    [Fact]
    public void The_shared_save_file_lives_in_the_data_folder_and_follows_it()
    {
        using var folder = new SaveFolder();
        SaveFile.Save("TutorialState", 2);
        Assert.True(File.Exists(folder.File()));

        var other = System.IO.Path.Combine(folder.Path, "other");
        DataPaths.Root = other;
        Assert.False(SaveFile.KeyExists("TutorialState"));
        DataPaths.Root = folder.Path;
        Assert.Equal(2, SaveFile.Load("TutorialState", 0));
    }

    [Fact]
    public void A_clean_engine_reads_the_file_again()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "castellan-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(path))
            {
                SaveFile.Save("Currency木 ", 5L);
                SaveFile.Store.AfterWriteStep = _ => throw new IOException("not on disk");
                SaveFile.Save("Currency木 ", 6L);
                Assert.Equal(6L, SaveFile.Load<long>("Currency木 "));
            }
            using (new HeadlessHost(path))
                Assert.Equal(5L, SaveFile.Load<long>("Currency木 "));
        }
        finally
        {
            Directory.Delete(path, recursive: true);
        }
    }
}

public class SaveFileGraphStoreTests
{
    [Fact]
    public void Graph_saves_land_in_the_shared_save_file()
    {
        using var folder = new SaveFolder();
        SaveFile.Save("TutorialState", 0);
        SaveFileGraphStore.Instance.SaveInt("TutorialState", 1);
        Assert.Equal(1, SaveFile.Load<int>("TutorialState"));
        Assert.Equal(1, folder.Open().Load<int>("TutorialState"));
    }
}
