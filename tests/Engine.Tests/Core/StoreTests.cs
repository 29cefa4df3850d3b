/*
 * Checks the static StoredSettings store, whose typed values live in one JSON file, and the path
 * guard of Content. The settings tests write or plant that file in the host's data folder, then
 * assign DataPaths.Root, which drops what is held in memory so that the next reads come from disk.
 * xUnit builds a new instance of the class for each test, so each one works with its own
 * HeadlessHost.
 */
using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

public class StoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StoredSettingsPersistEachWriteAndDeleteAll()
    {
        StoredSettings.SetInt("a", 3);
        StoredSettings.SetFloat("b", 1.5f);
        StoredSettings.SetString("c", "文字");
        DataPaths.Root = _host.DataFolder; // forces a reload from the file
        Assert.Equal(3, StoredSettings.GetInt("a"));
        Assert.Equal(1.5f, StoredSettings.GetFloat("b"));
        Assert.Equal("文字", StoredSettings.GetString("c"));
        Assert.Equal(0, StoredSettings.GetInt("c")); // another type reads as the default
        StoredSettings.DeleteKey("a");
        Assert.False(StoredSettings.HasKey("a"));
        StoredSettings.DeleteAll();
        DataPaths.Root = _host.DataFolder;
        Assert.False(StoredSettings.HasKey("c"));
    }

    [Fact]
    public void UnreadableSettingsFileIsKeptAsideLoggedOnceAndStartsEmpty()
    {
        var file = Path.Combine(_host.DataFolder, StoredSettings.FileName);
        File.WriteAllText(file, "{ not json");
        DataPaths.Root = _host.DataFolder;
        // Two reads of different keys follow the one reload, yet a single error is expected below:
        // the bad file is dealt with once, not at every read.
        Assert.Equal(5, StoredSettings.GetInt("x", 5));
        Assert.Equal(1, StoredSettings.GetInt("y", 1));
        Assert.Single(_host.LogSink.Errors);
        var aside = Directory.GetFiles(_host.DataFolder, StoredSettings.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));
        StoredSettings.SetInt("x", 1);
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));
    }

    [Fact]
    public void A_failed_settings_write_is_told_keeps_the_change_and_is_made_good_by_the_next_write()
    {
        var file = Path.Combine(_host.DataFolder, StoredSettings.FileName);
        DataPaths.Root = _host.DataFolder;
        StoredSettings.SetInt("a", 1);
        // the temporary file cannot be made: a folder stands in its place
        var blocker = Path.Combine(_host.DataFolder, $".{StoredSettings.FileName}.{Environment.ProcessId}.tmp");
        Directory.CreateDirectory(blocker);
        StoredSettings.SetInt("a", 2);
        Assert.NotNull(StoredSettings.LastWriteError);
        Assert.Equal(2, StoredSettings.GetInt("a"));
        // The file still holds 1 because the write failed before replacing it; only the value in
        // memory has moved on to 2.
        Assert.Contains("\"a\": 1", File.ReadAllText(file));

        Directory.Delete(blocker);
        // Writing b stores the whole set, so the 2 that did not reach the disk goes out with it.
        StoredSettings.SetInt("b", 3);
        Assert.Null(StoredSettings.LastWriteError);
        DataPaths.Root = _host.DataFolder; // read back from the file
        Assert.Equal((2, 3), (StoredSettings.GetInt("a"), StoredSettings.GetInt("b")));
        Assert.Equal(new[] { StoredSettings.FileName }, Directory.GetFileSystemEntries(_host.DataFolder).Select(Path.GetFileName).Where(n => n!.Contains("settings")));
    }

    [Fact]
    public void A_settings_file_of_which_some_values_read_keeps_them_and_counts_as_damaged()
    {
        var file = Path.Combine(_host.DataFolder, StoredSettings.FileName);
        // Two faults in one file: b holds text among the ints, and floats is a number where a
        // group belongs. The sound a and c must survive both.
        const string text = "{\"ints\":{\"a\":1,\"b\":\"x\"},\"strings\":{\"c\":\"文字\"},\"floats\":7}";
        File.WriteAllText(file, text);
        DataPaths.Root = _host.DataFolder;
        Assert.Equal((1, "文字"), (StoredSettings.GetInt("a"), StoredSettings.GetString("c")));
        Assert.False(StoredSettings.HasKey("b"));
        Assert.NotNull(StoredSettings.ReadDamage);
        Assert.Equal(text, File.ReadAllText(StoredSettings.ReadDamage!.KeptAs));
        Assert.Equal(text, File.ReadAllText(file)); // copied, not moved: it is replaced by the next write only

        // The damage record belongs to the latest load, so reloading a sound file clears it.
        File.WriteAllText(file, "{\"ints\":{\"a\":1}}");
        DataPaths.Root = _host.DataFolder;
        Assert.Null(StoredSettings.ReadDamage);
    }

    [Fact]
    public void ContentPathsMayNotLeaveTheContentFolder()
    {
        Assert.Null(Content.FullPath("../../etc/passwd"));
        // Only the path is judged: the test creates no defs/x.json, and it still resolves.
        Assert.NotNull(Content.FullPath("defs/x.json"));
    }
}
