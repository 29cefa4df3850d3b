/*
 * Tests how a DialogSequence runs its commands and how a DialogManager shows the lines in bubbles.
 * DialogWorld holds the common setup: a headless host that moves time on, the registered
 * templates, and an injector that fills managers and screens. The sequence tests need only a host
 * and watch the sequence's own callbacks, while the bubble tests create the manager, play a
 * sequence, and inspect the current bubble. A tap reaches the sequence either by invoking
 * UserCallback or through the bubble's skip button.
 */
using Castellan.Engine;
using Castellan.Game.Dialogs;
using Kavrel;

namespace Castellan.Game.Tests.Dialogs;

/// <summary>A headless world with the dialog resources registered and a dialog manager listening.</summary>
public sealed class DialogWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Injector Injector = new(typeof(InjectAttribute));
    public readonly AssetManager Assets = new();
    /// <summary>
    /// The same object is mapped in the injector, so a test that wants another setting changes it
    /// here before calling Manager().
    /// </summary>
    public DialogUIManagerSettings Settings;

    public DialogWorld()
    {
        DialogTemplates.Register();
        Settings = DialogTemplates.BuildSettings();
        Injector.MapObject<IAssetManager>(Assets);
        Injector.MapObject(Settings);
    }

    /// <summary>
    /// Call this before playing a sequence, since the manager picks a sequence up when it starts.
    /// </summary>
    public DialogManager Manager()
    {
        var manager = new DialogManager();
        Injector.InjectInto(manager);
        return manager;
    }

    public DialogSettings Speaker(string name) =>
        Assets.GetAsset<DialogSettings>(DialogTemplates.CharSettingsFolder + name)!;

    /// <summary>
    /// Brings the canvases up to date first, so that the tap is aimed at the skip button's current
    /// place even if the bubble has only just appeared.
    /// </summary>
    public void Tap(DialogItem item)
    {
        Canvas.ForceUpdateCanvases();
        Host.Tap(item._skipButton!);
    }

    public void Dispose() => Host.Dispose();
}

public sealed class DialogSequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tap at 0.5 s falls inside the 1 s interval. At 0.9 s nothing has been reached, so the
    /// interval was not cut short; by 1.1 s both counters are 1 without a second tap, so the early
    /// tap was remembered and used up by the wait that followed.
    /// </summary>
    [Fact]
    public void ATapDuringAnIntervalDoesNotShortenItButEndsTheNextWaitForTheTapAtOnce()
    {
        int reached = 0, completed = 0;
        var sequence = new DialogSequence(null)
            .AppendInterval(1f, null)
            .AppendWaitCallback()
            .AppendCallback(() => reached++);
        sequence.OnCompleted = () => completed++;
        sequence.Play();

        _host.Seconds(0.5);
        sequence.UserCallback!();
        _host.Seconds(0.4);
        Assert.Equal(0, reached);

        _host.Seconds(0.2);
        Assert.Equal((1, 1), (reached, completed));
    }

    /// <summary>
    /// Without a tap the 1 s wait still holds after 0.9 s and is over after 1.1 s. With a tap, 0.1
    /// s is enough for the callback to run.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9, 0)]
    [InlineData(false, 1.1, 1)]
    [InlineData(true, 0.1, 1)]
    public void AWaitForTheTapOrAnIntervalEndsOnWhicheverComesFirst(bool tap, double seconds, int reached)
    {
        int calls = 0;
        var sequence = new DialogSequence(null).AppendWaitCallbackInterval(1f).AppendCallback(() => calls++);
        sequence.Play();
        _host.Frame();
        if (tap) sequence.UserCallback!();

        _host.Seconds(seconds);

        Assert.Equal(reached, calls);
    }

    [Fact]
    public void LinesFollowEachOtherAFrameApartAndASequenceWithoutCommandsNeverCompletes()
    {
        var shown = new List<(string, int)>();
        // The sequence's own speaker is on the right and only "b" asks for the left, so the side
        // seen last proves that a line can override the default. With no wait between them, the
        // lines come on successive frames.
        var sequence = new DialogSequence(new DialogSettings(null, DialogSide.Right)).AppendText("a").AppendText("b", DialogSide.Left);
        DialogSide? secondSide = null;
        sequence.PlayText = (text, speaker) => { shown.Add((text, Time.FrameCount)); secondSide = speaker?.DialogSide; };
        var empty = new DialogSequence(null);
        int emptyCompleted = 0;
        empty.OnCompleted = () => emptyCompleted++;

        sequence.Play();
        empty.Play();
        _host.Frames(5);

        Assert.Equal(new[] { "a", "b" }, shown.Select(s => s.Item1));
        Assert.Equal(1, shown[1].Item2 - shown[0].Item2);
        Assert.Equal(DialogSide.Left, secondSide);
        Assert.Equal(0, emptyCompleted);
    }
}

public sealed class DialogManagerTests : IDisposable
{
    private readonly DialogWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheSpeakersComeFromContent()
    {
        var left = _w.Speaker(DialogTemplates.LeftCharSetting);
        var right = _w.Speaker(DialogTemplates.RightCharSetting);

        // Side and portrait are compared together, so swapped speaker assets would fail here.
        Assert.Equal((DialogSide.Left, "portraits/Advisor"), (left.DialogSide, left.CharacterSprite?.Name));
        Assert.Equal((DialogSide.Right, "portraits/Commander"), (right.DialogSide, right.CharacterSprite?.Name));
    }

    [Fact]
    public void EachSideSpeaksInItsOwnBubbleAndTheSkipTapMovesTheDialogOn()
    {
        var manager = _w.Manager();
        var left = _w.Speaker(DialogTemplates.LeftCharSetting);
        var right = _w.Speaker(DialogTemplates.RightCharSetting);
        int completed = 0;
        var sequence = new DialogSequence(left)
            .AppendText("first").AppendWaitCallback()
            .AppendText("second", right).AppendWaitCallback();
        sequence.OnCompleted = () => completed++;

        sequence.Play();
        _w.Host.Frames(2);
        var first = manager.CurrentDialogItem!;
        Assert.Equal("first", first._dialogText!.Text);
        Assert.Same(left.CharacterSprite, first._characterImage!.Sprite);
        Assert.True(first._content!.ActiveInHierarchy);
        Assert.Same(manager.Canvas, first.Transform.Parent);

        _w.Tap(first);
        _w.Host.Frames(3);
        var second = manager.CurrentDialogItem!;
        // The speakers are on different sides, so the second line must use another bubble and the
        // first one's content must be hidden.
        Assert.NotSame(first, second);
        Assert.Equal("second", second._dialogText!.Text);
        Assert.False(first._content.ActiveSelf);

        _w.Tap(second);
        _w.Host.Frames(3);
        Assert.Equal(1, completed);
        // Once the last wait ends, no bubble is current and its content is hidden, but the manager
        // still has a canvas.
        Assert.Null(manager.CurrentDialogItem);
        Assert.False(second._content!.ActiveSelf);
        Assert.NotNull(manager.Canvas);
    }

    /// <summary>
    /// With caching on, the second sequence gets the same canvas and bubble objects. With it off,
    /// both are new and the first canvas has been destroyed. The expected value of each comparison
    /// is therefore the setting itself.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BubblesAndCanvasAreKeptBetweenSequencesOnlyWhenCached(bool cache)
    {
        _w.Settings.CashDialogItems = cache;
        var manager = _w.Manager();
        var left = _w.Speaker(DialogTemplates.LeftCharSetting);

        var first = new DialogSequence(left).AppendText("one").AppendWaitCallback();
        first.Play();
        // Read with no frame in between: the first line is already in its bubble when Play()
        // returns.
        var firstItem = manager.CurrentDialogItem!;
        var firstCanvas = manager.Canvas!;
        first.UserCallback!();
        // Lets the first sequence finish, so that the second one starts after its cleanup.
        _w.Host.Frames(3);
        new DialogSequence(left).AppendText("two").AppendWaitCallback().Play();

        Assert.Equal(cache, ReferenceEquals(firstCanvas, manager.Canvas));
        Assert.Equal(cache, ReferenceEquals(firstItem, manager.CurrentDialogItem));
        Assert.Equal(cache, firstCanvas.SceneObject.IsAlive);
    }

    [Fact]
    public void ASpeakerOfNeitherSideGetsNoBubble()
    {
        var manager = _w.Manager();
        // The value 2 is neither Left nor Right, so the manager has no bubble to choose for this
        // speaker.
        var sequence = new DialogSequence(new DialogSettings(null, (DialogSide)2)).AppendText("nobody").AppendWaitCallback();

        sequence.Play();
        _w.Host.Frames(2);

        Assert.Null(manager.CurrentDialogItem);
        // Inactive objects are searched too, so a bubble that was created but left hidden would
        // also fail the test.
        Assert.Empty(EngineObject.FindObjectsOfType<DialogItem>(includeInactive: true));
    }

    [Fact]
    public void TheDialogScreenPlaysTheFiveLineIntroductionWithTheLeftSpeaker()
    {
        var shown = new List<(string Text, DialogSide? Side)>();
        // Subscribed before Enter(), because the screen starts its sequence there and earlier
        // lines would be missed.
        DialogEvents.StartSequence += s => s.PlayText += (text, speaker) => shown.Add((text, speaker?.DialogSide));
        var screen = new DialogScreen();
        _w.Injector.InjectInto(screen);

        screen.Enter();
        // No tap is given, yet all five lines arrive within ten frames, so this introduction does
        // not wait between lines. The right speaker is loaded as well, but every line is spoken by
        // the left one.
        _w.Host.Frames(10);

        Assert.Equal(DialogSide.Right, screen._rightCharSetting!.DialogSide);
        Assert.Equal(new[]
        {
            "成功了 欢迎复生，陛下",
            "我曾誓死效忠陛下，请让我再次成为您忠诚的顾问。",
            "This land was never like before since your.. Death.",
            "But I have a feeling we will be able to build a great Kingdom once again!",
            "First, we need to grow our army. Your Majesty, you have a few loyal soldiers under your command. Please use the joystick to move them.",
        }, shown.Select(s => s.Text));
        Assert.All(shown, s => Assert.Equal(DialogSide.Left, s.Side));
    }
}
