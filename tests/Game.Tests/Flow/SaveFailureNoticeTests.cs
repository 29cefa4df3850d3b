using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.Core;
using Castellan.Game.Scenes;

namespace Castellan.Game.Tests.Flow;

/// <summary>A disk that stops taking the save: the game says so in the window, keeps the state and writes it once it can.</summary>
public class SaveFailureNoticeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_failing_write_shows_a_lasting_notice_until_a_write_succeeds()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        GameScene.Load();
        _host.Frames(20);
        var notice = EngineObject.FindObjectOfType<SaveFailureNotice>()!;
        Assert.False(notice.IsShown);

        // Something in the way of the write (as a full or read-only disk would be).
        var blocker = Path.Combine(_host.DataFolder, SaveFileStore.DefaultFileName + ".tmp");
        Directory.CreateDirectory(blocker);
        _host.ExpectError("SaveFile: could not write");
        _host.RunOnLoop(() => SaveSystem.Save("Currency木 ", 77L));
        _host.Seconds(10);
        Assert.True(notice.IsShown);
        Assert.StartsWith("无法保存游戏进度：", notice.Text!.Text);
        Assert.Equal(77L, SaveSystem.Load("Currency木 ", 0L));
        Assert.Equal(0L, new SaveFileStore(_host.DataFolder).Load("Currency木 ", 0L));

        // The disk takes writes again: the next save writes everything kept, and the notice goes.
        Directory.Delete(blocker);
        _host.RunOnLoop(() => SaveSystem.Save("Currency水晶 ", 5L));
        _host.Frames(2);
        Assert.False(notice.IsShown);
        var disk = new SaveFileStore(_host.DataFolder);
        Assert.Equal((77L, 5L), (disk.Load("Currency木 ", 0L), disk.Load("Currency水晶 ", 0L)));
    }

    [Theory]
    [InlineData(SaveWriteProblem.DiskFull, "磁盘空间已满。")]
    [InlineData(SaveWriteProblem.ReadOnly, "磁盘是只读的。")]
    [InlineData(SaveWriteProblem.NoPermission, "没有写入存档文件夹的权限。")]
    [InlineData(SaveWriteProblem.TooLarge, "存档超过了大小上限。")]
    [InlineData(SaveWriteProblem.Failed, "写入存档时出错（Input/output error）。")]
    public void The_notice_says_why_in_plain_words(SaveWriteProblem problem, string reason)
    {
        var text = SaveFailureNotice.TextOf(new SaveWriteError(problem, "Input/output error"));
        Assert.Equal($"无法保存游戏进度：{reason}进度会在下次保存时重试。", text);
    }
}
