/*
 * Checks what a launched dialog does from its first line to its end. Launcher() injects each
 * launcher from a DialogWorld, and the constructor's listeners write line texts to _shown and the
 * start and end events to _journal, where tests add their own marks to prove the order. The
 * sequence started last is kept in _sequence, so Skip() works only after a dialog has been
 * launched.
 */
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Dialogs;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Dialogs;

public sealed class DialogLauncherTests : IDisposable
{
    private readonly DialogWorld _w = new();
    private readonly EventDispatcher _events = new();
    private readonly List<string> _journal = new();
    private readonly List<string> _shown = new();
    private DialogSequence? _sequence;

    public DialogLauncherTests()
    {
        _w.Injector.MapObject<IEventDispatcher>(_events);
        _events.AddListener<TutorialDialogStartedEvent>(_ => _journal.Add("started"));
        _events.AddListener<TutorialDialogEndedEvent>(_ => _journal.Add("ended"));
        DialogEvents.StartSequence += s =>
        {
            _sequence = s;
            s.PlayText += (text, _) => _shown.Add(text);
        };
    }

    public void Dispose() => _w.Dispose();

    private DialogLauncher Launcher()
    {
        var launcher = new DialogLauncher();
        _w.Injector.InjectInto(launcher);
        return launcher;
    }

    /// <summary>
    /// Invokes the tap callback directly, so no manager or bubble is needed, then runs three frames
    /// for the sequence to leave its wait and show the next line or finish.
    /// </summary>
    private void Skip()
    {
        _sequence!.UserCallback!();
        _w.Host.Frames(3);
    }

    [Fact]
    public void EachLineWaitsForTheSkipTapAndTheCallbackRunsBeforeTheEndIsAnnounced()
    {
        var launcher = Launcher();
        Assert.Equal(DialogSide.Left, launcher._charSetting!.DialogSide);
        launcher.ShowAreaClearedDialog(() => _journal.Add("callback"));
        // Thirty frames without a tap must not bring up the second line.
        _w.Host.Frames(30);
        Assert.Equal(new[] { "陛下，您已经清除了这一地区的所有敌军营地" }, _shown);
        Assert.Equal(new[] { "started" }, _journal);

        Skip();
        Assert.Equal("We can now proceed to rebuild our Kingdom", _shown.Last());
        Assert.Equal(new[] { "started" }, _journal);

        Skip();
        Assert.Equal(new[] { "started", "callback", "ended" }, _journal);
    }

    [Fact]
    public void TheIntroductionEndsTheStepAfterItsFiveLines()
    {
        int ended = 0;
        var step = new StepData(() => ended++);

        var returned = Launcher().ShowIntroDialog(step);

        Assert.NotSame(step, returned);
        Assert.Same(step.EndAction, returned.EndAction);
        // The first line needs no skip, so four skips bring up lines two to five with the step
        // still open; the fifth ends it.
        for (int i = 0; i < 4; i++) Skip();
        Assert.Equal((5, 0), (_shown.Count, ended));
        Skip();
        Assert.Equal((5, 1), (_shown.Count, ended));
        Assert.Equal("ended", _journal.Last());
    }

    [Fact]
    public void TheTapOnTheBubbleOfTheManagerSkips()
    {
        var manager = _w.Manager();
        int done = 0;
        Launcher().ShowAttackHintDialog(() => done++);
        _w.Host.Frames(2);
        Assert.Equal("让你的士兵靠近敌方部队，发起攻击。", manager.CurrentDialogItem!._dialogText!.Text);

        _w.Tap(manager.CurrentDialogItem);
        _w.Host.Frames(3);

        Assert.Equal(1, done);
    }

    [Fact]
    public void ASpeakerThatCannotBeLoadedLeavesTheSettingEmptyAndIsLogged()
    {
        // Has to precede Launcher(), which returns with the speaker already loaded. A string in
        // the speaker's place makes that load fail.
        Resources.Register(DialogLauncher.CharSettingPath, "not a speaker");
        var launcher = Launcher();

        Assert.Null(launcher._charSetting);
        Assert.NotEmpty(_w.Host.LogSink.Errors);
    }
}
