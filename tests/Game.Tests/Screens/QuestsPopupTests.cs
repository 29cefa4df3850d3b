/*
 * Drives the quests popup as a player would and checks its rows, headers, buttons and the events
 * it sends. A test first plays quest groups into the world, then opens the popup, taps row buttons
 * or dispatches events, and reads back the visible children, the row objects or the journalled
 * events. Groups played before opening are shown at once, while a later group needs a
 * TaskAddedEvent to reach an open popup. Taps that change the list are followed by Settle before
 * the next step that depends on the new rows.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;
using Castellan.Game.Tasks;
using static Castellan.Game.Tests.Screens.QuestUiWorld;

namespace Castellan.Game.Tests.Screens;

public sealed class QuestsPopupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so quests, journal and open
    /// popups are not carried from one test to the next.
    /// </summary>
    private readonly QuestUiWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>The content's shown children in order: headers by name, rows by label (completed ones marked).</summary>
    private static string[] Children(QuestsPopupMediator popup)
    {
        // A removed row or a hidden header may still hang under the content, so children that are
        // destroyed or switched off are dropped before the order is compared.
        var content = popup.UIgo.GetComponent<QuestsPopupView>()!.MainAndSideContentParent!;
        return content.Children.Where(c => c.SceneObject.IsAlive && c.SceneObject.ActiveSelf).Select(c =>
        {
            var row = c.SceneObject.GetComponent<QuestPopupItem>();
            return row == null ? c.SceneObject.Name : row.LabelText!.Text + (row.IsCompleted ? " (done)" : "");
        }).ToArray();
    }

    /// <summary>
    /// Looks the row up by the ID of the quest it shows now. An ID without a row gives null, which
    /// the `!` only hides from the compiler, so a test using such a row stops with a null
    /// reference.
    /// </summary>
    private static QuestPopupItem Row(QuestsPopupMediator popup, string id) => popup.GetQuestItem(id)!;

    /// <summary>
    /// Only the count varies, which lets the method serve directly as the selector over a number
    /// range: 1, 2 gives speed-ups with counts 1 and 2.
    /// </summary>
    private static SpeedUpReward SpeedUp(int count) => new() { SpeedUpType = SpeedUpType.General, SpeedUpId = SpeedUpId._5Minute, Count = count };

    [Fact]
    public void AnAddedTaskRefreshesTheRowsUntilThePopupCloses()
    {
        _w.Play(_w.Group(_w.Quest("a", QuestType.Main)));
        var popup = _w.OpenPopup();
        _w.Play(_w.Group(_w.Quest("b", QuestType.Side)));
        Assert.Null(popup.GetQuestItem("b")); // a new group alone does not reach an open popup

        // The event carries null instead of a task, so the new row can only come from the popup
        // reading the quest groups again.
        _w.Host.RunOnLoop(() => _w.Events.DispatchEvent(new TaskAddedEvent(null!)));
        _w.Settle();
        // Labels are sorted because this test is about which rows exist, not where they stand.
        Assert.Equal(new[] { "name a", "name b" }, popup.QuestItems.Select(r => r.LabelText!.Text).OrderBy(t => t));

        popup.Close(); // still fading out: a task added now is not its business
        // Copied to an array before the event, since comparing the live collection with itself
        // would pass whatever the popup did.
        var rows = popup.QuestItems.ToArray();
        _w.Host.RunOnLoop(() => _w.Events.DispatchEvent(new TaskAddedEvent(null!)));
        Assert.Equal(rows, popup.QuestItems);
    }

    [Fact]
    public void RowsGoMainFirstCompletedBeforeOpenEachWithItsButton()
    {
        // Played in exactly the reverse of the expected order (s1, s2, m against m, s2, s1), so a
        // popup that merely kept the order of play would fail.
        _w.Play(_w.Group(_w.Quest("s1", QuestType.Side)), _w.Group(_w.Quest("s2", QuestType.Side, completed: true)),
            _w.Group(_w.Quest("m", QuestType.Main)));
        var popup = _w.OpenPopup();

        Assert.Equal(new[] { "MainHeader", "name m", "SideHeader", "name s2 (done)", "name s1" }, Children(popup));
        // Both buttons of both rows are checked, because a row showing the two at once would pass
        // a test of the expected button alone.
        Assert.True(Row(popup, "s1").TaskStartButton!.SceneObject.ActiveSelf);
        Assert.False(Row(popup, "s1").TaskCompletedButton!.SceneObject.ActiveSelf);
        Assert.True(Row(popup, "s2").TaskCompletedButton!.SceneObject.ActiveSelf);
        Assert.False(Row(popup, "s2").TaskStartButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Up to three rewards each get an icon. From four on, two icons remain and the rest are
    /// counted on the button: 3 currencies and 2 speed-ups make 5, shown as two icons and "+3".
    /// </summary>
    public static TheoryData<int, int, int, string> RewardCounts => new()
    {
        // currencies, speed-ups, icons shown, container shown
        { 1, 0, 1, "Resource1X" },
        { 1, 1, 2, "Resource2X" },
        { 3, 0, 3, "Resource3X" },
        { 2, 2, 2, "Resource4X" },
        { 3, 2, 2, "Resource4X" },
    };

    [Theory]
    [MemberData(nameof(RewardCounts))]
    public void RewardIconsFillTheContainerForTheirCountAndFourOrMoreShowTwoAndAPlus(int currencies, int speedUps, int icons, string container)
    {
        // Amounts run 1000, 2000, 3000, so the first currency icon must read "1k" when no speed-up
        // comes before it.
        var quest = _w.Quest("q", QuestType.Main, false,
            Enumerable.Range(1, currencies).Select(i => Reward(CurrencyType.木, 1000 * i)).ToArray());
        // With zero speed-ups the range is empty and the quest gets an empty array, not null.
        // Otherwise the counts start at 1, which is the "1" expected on the first speed-up icon.
        quest.Reward.SpeedUpRewards = Enumerable.Range(1, speedUps).Select(SpeedUp).ToArray();
        _w.Play(_w.Group(quest));
        var row = Row(_w.OpenPopup(), "q");

        // Currency and speed-up icons live in separate lists, so only their sum tells how many
        // slots are filled.
        Assert.Equal(icons, row.ResourceIcons.Count + row.SpeedUpIcons.Count);
        // Collecting the names of the active containers proves that exactly one is on; a second
        // one left active would make the array longer.
        var shown = new[] { row.Resource1XContainer!, row.Resource2XContainer!, row.Resource3XContainer!, row.Resource4XContainer! }
            .Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name);
        Assert.Equal(new[] { container }, shown);
        var total = currencies + speedUps;
        Assert.Equal(total >= 4, row.OpenResourcePopupButton!.SceneObject.ActiveSelf);
        // The number counts the rewards without an icon: a total of 4 gives "+2", a total of 5
        // gives "+3".
        if (total >= 4) Assert.Equal("+" + (total - 2), row.OpenResourceButtonText!.Text);
        // speed-ups take the first slots; the first currency icon reads the short amount
        if (speedUps == 0) Assert.Equal("1k", row.ResourceIcons[0].CoinAmountText!.Text);
        else Assert.Equal("1", row.SpeedUpIcons[0].CoinAmountText!.Text);
    }

    [Fact]
    public void ThePlusButtonAsksForTheRewardsList()
    {
        // Three currencies and the speed-up below make four rewards, the smallest total for which
        // the plus button is shown.
        var quest = _w.Quest("q", QuestType.Main, false, Reward(CurrencyType.木, 1), Reward(CurrencyType.水晶, 2), Reward(CurrencyType.赠送, 3));
        quest.Reward.SpeedUpRewards = new[] { SpeedUp(1) };
        _w.Play(_w.Group(quest));
        var popup = _w.OpenPopup();

        _w.Click(Row(popup, "q").OpenResourcePopupButton!);

        var data = Assert.IsType<PopupInitData>(_w.Last<ShowRewardsListEvent>().ViewInitData);
        // The event must carry the quest's own reward arrays, complete and uncopied, under these
        // exact string keys. Passing only the rewards hidden behind the plus would fail here.
        Assert.Same(quest.Reward.CurrencieRewards, data.Get("CurrencieRewards"));
        Assert.Same(quest.Reward.SpeedUpRewards, data.Get("SpeedUpRewards"));
    }

    [Fact]
    public void CollectingRemovesTheLastOfAGroupAndAnUnfinishedSuccessorComesAsANewRow()
    {
        // This quest is alone in its group, so collecting it leaves nothing to show, while "first"
        // has an unfinished successor.
        var only = _w.Quest("only", QuestType.Side, completed: true);
        var first = _w.Quest("first", QuestType.Main, completed: true);
        first.Reward.SpeedUpRewards = new[] { SpeedUp(2) };
        _w.Play(_w.Group(first, _w.Quest("second", QuestType.Main)), _w.Group(only));
        var popup = _w.OpenPopup();
        Assert.Equal(new[] { "MainHeader", "name first (done)", "SideHeader", "name only (done)" }, Children(popup));

        _w.Click(Row(popup, "first").TaskCompletedButton!);
        // The speed-up reward adds nothing to the text, so the notice is the bare phrase; a
        // currency reward would append its amount and name, as in "您已收到 250 木".
        Assert.Equal("您已收到", _w.Last<TopNotificationEvent>().NotificationText);
        Assert.Same(first.Reward, _w.Last<QuestRewardEvent>().QuestReward);
        Assert.True(first.IsCollected);
        // The list has to come to rest before the next tap, because a tap during the change may be
        // ignored, as the double-tap test shows.
        _w.Settle();
        _w.Click(Row(popup, "only").TaskCompletedButton!);
        Assert.True(only.IsCollected);
        _w.Settle();

        Assert.Equal(new[] { "MainHeader", "name second" }, Children(popup)); // a section without rows shows no header
        // The collected rows must also have left the popup's own list, not merely be hidden from
        // the content.
        Assert.Single(popup.QuestItems);
    }

    [Fact]
    public void TheSecondTapOfADoubleTapOnCollectDoesNotStartTheQuestThatCameUnderThePointer()
    {
        var first = _w.Quest("first", QuestType.Main, completed: true);
        var second = _w.Quest("second", QuestType.Main);
        var action = Asset.Create<CountingAction>();
        second.SelectAction = action;
        _w.Play(_w.Group(first, second));
        var popup = _w.OpenPopup();
        // Lays the interface out now, because the button's screen position is read on the next
        // line and no frame has been run here since opening.
        Canvas.ForceUpdateCanvases();
        // The point is taken once and used for both taps. After the first tap the button belongs
        // to a collected quest, and what matters is what lies under the unmoved pointer.
        var at = ((RectTransform)Row(popup, "first").TaskCompletedButton!.Transform).ScreenCenter;

        _w.Host.Click(at);
        // 0.15 s is short enough that the list has not settled, so the second tap falls in the
        // time when the popup must not act on it.
        _w.Host.Seconds(0.15);
        _w.Host.Click(at);
        Assert.True(first.IsCollected);
        // Starting a quest runs its action and closes the popup, so zero runs and a popup still
        // open together show that the second tap was swallowed.
        Assert.Equal(0, action.Runs);
        Assert.Contains(popup, _w.Popups.OpenPopups);

        _w.Settle(); // once the list has settled, a tap there is meant
        _w.Click(Row(popup, "second").TaskStartButton!);
        Assert.Equal(1, action.Runs);
    }

    [Fact]
    public void WhenTheMainLineHasEndedTheMainHeaderIsHiddenAndTheSideRowsKeepTheirPlaces()
    {
        // The only main quest, with no successor in its group, so collecting it empties the main
        // section.
        var last = _w.Quest("last", QuestType.Main, completed: true);
        _w.Play(_w.Group(last), _w.Group(_w.Quest("s", QuestType.Side)));
        var popup = _w.OpenPopup();
        Assert.Equal(new[] { "MainHeader", "name last (done)", "SideHeader", "name s" }, Children(popup));

        _w.Click(Row(popup, "last").TaskCompletedButton!);
        _w.Settle();
        Assert.Equal(new[] { "SideHeader", "name s" }, Children(popup));
        popup.Close();
        _w.Settle();

        // Opening again builds the list from the start, which checks that the header is left out
        // at creation as well as hidden after a collect.
        var again = _w.OpenPopup();
        Assert.Equal(new[] { "SideHeader", "name s" }, Children(again));
        var s2 = _w.Quest("s2", QuestType.Side);
        _w.Play(_w.Group(s2));
        _w.Host.RunOnLoop(() => _w.Events.DispatchEvent(new TaskAddedEvent(null!)));
        _w.Settle();
        // No completed side row exists yet, so s2 goes directly under the side header and ahead of
        // "s", which was there first. The hidden main header must not disturb that position.
        Finish(s2);
        Assert.Equal(new[] { "SideHeader", "name s2 (done)", "name s" }, Children(again));
    }

    [Fact]
    public void ACompletedSuccessorKeepsTheRowAndItsPlace()
    {
        // Both quests are completed and share a group, so collecting "a" makes "b" current at once
        // and already collectable.
        var a = _w.Quest("a", QuestType.Side, completed: true, Reward(CurrencyType.木, 250));
        var b = _w.Quest("b", QuestType.Side, completed: true, Reward(CurrencyType.水晶, 10));
        _w.Play(_w.Group(_w.Quest("m", QuestType.Main)), _w.Group(a, b), _w.Group(_w.Quest("o", QuestType.Side)));
        var popup = _w.OpenPopup();
        // Held across the collect, to be compared later with the row found under the successor's
        // ID.
        var row = Row(popup, "a");
        Assert.Equal(new[] { "MainHeader", "name m", "SideHeader", "name a (done)", "name o" }, Children(popup));

        _w.Click(row.TaskCompletedButton!);
        _w.Settle();

        // Amount and currency name follow the phrase because this reward is a currency.
        Assert.Equal("您已收到 250 木", _w.Journal.OfType<TopNotificationEvent>().Last().NotificationText);
        // The very same row object now answers to "b": the popup refilled it instead of removing
        // it and adding another, which is why its place is kept.
        Assert.Same(row, Row(popup, "b"));
        Assert.Equal(new[] { "MainHeader", "name m", "SideHeader", "name b (done)", "name o" }, Children(popup));
        // Refilling must also replace the icons. A leftover from "a" would show as a second icon
        // or as 250 instead of 10.
        Assert.Equal("10", Assert.Single(row.ResourceIcons).CoinAmountText!.Text);
    }

    [Fact]
    public void AQuestCompletedWhileOpenMovesAfterTheLastCompletedRowOrToItsSection()
    {
        // s1 is played before s2 but finished after it, so the test can tell order of completion
        // from order of play.
        var s1 = _w.Quest("s1", QuestType.Side);
        var s2 = _w.Quest("s2", QuestType.Side);
        _w.Play(_w.Group(_w.Quest("m", QuestType.Main)), _w.Group(_w.Quest("o", QuestType.Side)), _w.Group(s1), _w.Group(s2));
        var popup = _w.OpenPopup();
        Assert.Equal(new[] { "MainHeader", "name m", "SideHeader", "name o", "name s1", "name s2" }, Children(popup));

        // With no completed row in the section, the finished one moves to its top, right under the
        // header.
        Finish(s2);
        Assert.Equal(new[] { "MainHeader", "name m", "SideHeader", "name s2 (done)", "name o", "name s1" }, Children(popup));
        Assert.Equal("任务完成: name s2", _w.Last<TopNotificationEvent>().NotificationText);

        // Now a completed row exists, and s1 goes behind it, not above it: s2, s1, then the open
        // "o".
        Finish(s1);
        Assert.Equal(new[] { "MainHeader", "name m", "SideHeader", "name s2 (done)", "name s1 (done)", "name o" }, Children(popup));
    }

    [Fact]
    public void StartingAQuestClosesThePopupAndRunsItsSelectAction()
    {
        var quest = _w.Quest("q", QuestType.Main);
        var action = Asset.Create<CountingAction>();
        quest.SelectAction = action;
        _w.Play(_w.Group(quest));
        var popup = _w.OpenPopup();

        _w.Click(Row(popup, "q").TaskStartButton!);

        Assert.Equal(1, action.Runs);
        // The event names the quest by ID and is sent in addition to running the action.
        Assert.Equal("q", _w.Last<QuestSelectActionEvent>().ID);
        Assert.DoesNotContain(popup, _w.Popups.OpenPopups);
        // closed: the quest's callbacks are gone
        Finish(quest);
        // Finishing a quest under an open popup announces it with a notice, so an empty journal
        // shows that the closed popup no longer listens.
        Assert.Empty(_w.Journal.OfType<TopNotificationEvent>());
    }

    [Fact]
    public void AStepWithSelectOffHighlightsNothingAndNeverEndsTheStep()
    {
        _w.Play(_w.Group(_w.Quest("q", QuestType.Main)));
        var ended = 0;
        // The first flag asks for the highlight, the second for blocked closing. Here the second
        // is on without the first.
        var popup = _w.OpenPopup(new StepData(new[] { false, true }, () => ended++));

        Assert.Empty(_w.Selectors.Shown);
        // Blocking depends on the highlight: without one the popup stays closable although the
        // second flag is true.
        Assert.False(popup.IsClosingBlocked);
        _w.Click(Row(popup, "q").TaskStartButton!);
        // The step's callback is tied to the highlight request, so even pressing the start button
        // must not call it when nothing was highlighted.
        Assert.Equal(0, ended);
    }

    [Fact]
    public void TheTutorialPointsAtTheFirstRowAndCanBlockClosing()
    {
        // The main quest is completed, so the first row offers its collect button, and that is the
        // button the highlight has to pick.
        _w.Play(_w.Group(_w.Quest("m", QuestType.Main, completed: true)), _w.Group(_w.Quest("s", QuestType.Side)));
        var ended = 0;
        var popup = _w.OpenPopup(new StepData(new[] { true, true }, () => ended++));
        var view = popup.UIgo.GetComponent<QuestsPopupView>()!;

        var request = _w.Selectors.Shown.Last();
        var ui = Assert.IsType<SelectActionUI>(request.SelectObject);
        Assert.Equal(SelectActionType.SelectUI, request.SelectActionType);
        // Compared as one tuple: cursor on top, no side for a text, no text, and the animation on.
        Assert.Equal((SelectSide.Top, SelectSide.None, (string?)null, true), (ui.SelectCursorSide, ui.SelectTextSide, ui.Text, ui.EnableAnimation));
        Assert.Same(Row(popup, "m").TaskCompletedButton, ui.SelectObject);
        // Stands for the player pressing the highlighted button; the popup wires this callback to
        // the end of the step.
        request.OnSelectedAction!();
        Assert.Equal(1, ended);

        // closing is blocked: neither the close button nor the backdrop closes
        Assert.False(view.CloseButton!.Interactable);
        // The button is not interactable here, so it is pressed where it lies, as a player might
        // try to.
        _w.Press(view.CloseButton);
        _w.Host.Click(new System.Numerics.Vector2(20, 20));
        Assert.Contains(popup, _w.Popups.OpenPopups);

        var cancelled = 0;
        // The test supplies the cancel callback itself, so it can count whether the popup
        // withdraws its highlight.
        request.CancelAction = () => cancelled++;
        // The block holds only for the player's ways of closing. A call from code still closes the
        // popup, and doing so cancels the request once.
        popup.Close();
        Assert.Equal(1, cancelled);
        Assert.DoesNotContain(popup, _w.Popups.OpenPopups);
    }

    [Fact]
    public void AStepArgumentOfAnotherFormIsLoggedAndIgnored()
    {
        _w.Play(_w.Group(_w.Quest("q", QuestType.Main)));
        // An int in place of the two flags. The popup must still open, show no highlight and leave
        // a warning that names the expected form.
        _w.OpenPopup(new StepData(3, () => { }));
        Assert.Empty(_w.Selectors.Shown);
        Assert.Contains(_w.Host.LogSink.Warnings, m => m.Contains("not [select, block closing]"));
    }

    [Fact]
    public void CollectingInThePopupAlsoUpdatesThePanelOnce()
    {
        var first = _w.Quest("a", QuestType.Main, completed: true);
        // Three quests are needed to tell the cases apart: advancing once gives "b", while popup
        // and panel each advancing the group would give "c".
        var group = _w.Group(first, _w.Quest("b", QuestType.Main), _w.Quest("c", QuestType.Main));
        _w.Play(group);
        // The panel is shown first and stays up under the popup, so both follow the same group
        // when the collect comes.
        var panel = _w.ShowPanel();
        var popup = _w.OpenPopup();

        _w.Click(Row(popup, "a").TaskCompletedButton!);
        _w.Settle();

        // the group advanced once, not once per screen
        Assert.Equal("b", group.GetCurrentQuest()!.ID);
        Assert.Equal(new[] { "name b" }, panel.QuestItems.Select(r => r.LabelText!.Text));
        Assert.Equal("name b", Assert.Single(popup.QuestItems).LabelText!.Text);
    }
}
