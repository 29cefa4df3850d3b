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
    public void ContentPathsMayNotLeaveTheContentFolder()
    {
        Assert.Null(Content.FullPath("../../etc/passwd"));
        Assert.NotNull(Content.FullPath("defs/x.json"));
    }
}
