/*
 * Runs the quest screen, its badge and the quests popup inside a headless game and checks what a
 * player would see or trigger. A test builds quests and groups through QuestUiWorld, brings them
 * into play, shows the panel, acts by click, goal progress or event, then reads row texts, the
 * badge, or the events collected in the world's Journal. Quests that should start out completed
 * are written as save records before Play, so creating the quests comes first. Settle advances 0.6
 * seconds and lays out the canvas, and checks that depend on openings, fades or rebuilt rows come
 * after it.
 */
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;
using static Castellan.Game.Tests.Screens.QuestUiWorld;

namespace Castellan.Game.Tests.Screens;

public sealed class QuestScreenTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the test class anew for each test case, so each one boots its own world and
    /// starts with an empty Journal.
    /// </summary>
    private readonly QuestUiWorld _w = new();

    /// <summary>
    /// The world's Dispose also asserts that no error was logged, so a test whose body passed can
    /// still fail here.
    /// </summary>
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gives the rows in their on-screen order by walking the children of the content object
    /// instead of QuestItems. Children without a QuestItem and rows already destroyed are skipped,
    /// and a completed row gets the suffix " (done)", so one array comparison checks order and
    /// state together.
    /// </summary>
    private static string[] Rows(QuestScreenMediator panel)
    {
        var content = panel.CurrentQuestPanel!.ContentParent!;
        return content.Children.Select(c => c.SceneObject.GetComponent<QuestItem>())
            .Where(r => r != null && r.SceneObject.IsAlive)
            .Select(r => r!.LabelText!.Text + (r.IsCompleted ? " (done)" : "")).ToArray();
    }

    /// <summary>
    /// Finds a row by its label, which QuestUiWorld.Quest builds as "name " plus the id. A row that
    /// has moved on to another quest is therefore found only under the new id, and First throws
    /// when no row matches.
    /// </summary>
    private static QuestItem Row(QuestScreenMediator panel, string id) =>
        panel.QuestItems.First(r => r.LabelText!.Text == "name " + id);

    private static QuestScreenView View(QuestScreenMediator panel) => panel.UIgo.GetComponent<QuestScreenView>()!;

    /// <summary>The badge reads <paramref name="expected"/> at once (it is counted on the main thread); none: hidden.</summary>
    private void AssertBadge(QuestScreenMediator panel, string? expected)
    {
        var view = View(panel);
        // An inactive indicator counts as null whatever text it still holds, so passing null
        // checks that the badge is hidden, not that its text is empty.
        Assert.Equal(expected, view.CollectIndicator!.ActiveSelf ? view.CollectCountText!.Text : null);
    }

    [Fact]
    public void TheMainQuestLeadsAndACompletedSideQuestSitsRightBelowIt()
    {
        // The main quest is deliberately neither first nor last: played as s1, m1, s2, the rows
        // must come out as m1, s2, s1. This shows that the type and the completed state decide the
        // order, not the order of play alone.
        _w.Play(_w.Group(_w.Quest("s1", QuestType.Side)), _w.Group(_w.Quest("m1", QuestType.Main)),
            _w.Group(_w.Quest("s2", QuestType.Side, completed: true)));
        var panel = _w.ShowPanel();

        Assert.Equal(new[] { "name m1", "name s2 (done)", "name s1" }, Rows(panel));
        AssertBadge(panel, "1");
    }

    /// <summary>
    /// Runs the same checks on both places that list quests. The text is read through a delegate
    /// that looks the row up on each call, so the test doesn't depend on the row object surviving
    /// an update.
    /// </summary>
    [Theory]
    [InlineData("panel")]
    [InlineData("quests popup")]
    public void ARowShowsItsGoalsTargetAndProgressAndFollowsTheProgress(string list)
    {
        var quest = _w.Quest("q", QuestType.Main);
        var goal = (ManualGoal)quest.Goals[0];
        goal.Description = "收集50木材";
        goal.RequiredAmount = 50;
        _w.Play(_w.Group(quest));
        Func<string> text;
        if (list == "panel")
        {
            var panel = _w.ShowPanel();
            text = () => Row(panel, "q").TaskText!.Text;
        }
        else
        {
            var popup = _w.OpenPopup();
            text = () => popup.GetQuestItem("q")!.TaskText!.Text;
        }
        goal.Progress(10);
        _w.Settle();

        Assert.Contains("task q", text());
        Assert.Contains("收集50木材 10/50", text());

        goal.Progress(20);
        _w.Settle();
        Assert.Contains("收集50木材 20/50", text());
    }

    [Fact]
    public void AQuestSavedCompletedReadsEveryGoalFullAfterARestartThatCountedNothingAgain()
    {
        // A loaded game brings its quests into play before its buildings stand again: a goal that counts buildings
        // finds none and stays at 0, while its quest comes back completed from its save record, gift and all.
        var quest = _w.Quest("q", QuestType.Main, completed: true);
        var goal = (ManualGoal)quest.Goals[0];
        goal.Description = "建造1座市政厅";
        goal.RequiredAmount = 1;
        _w.Play(_w.Group(quest));
        var panel = _w.ShowPanel();
        _w.Settle();

        // The quest is completed while its goal is not, so a text built from the goal's own count
        // would read 0/1. The expected 1/1 shows that a completed quest has its goals displayed at
        // their required amount.
        Assert.True(quest.IsCompleted);
        Assert.False(goal.Completed);
        var row = Row(panel, "q");
        Assert.True(row.IsCompleted);
        Assert.Equal("task q\n建造1座市政厅 1/1", row.TaskText!.Text);
    }

    [Theory]
    // goal kind, description, required, the level reached (level goals only), the goal's line
    [InlineData("level", "破损的城墙达到2级", 2, 1, "破损的城墙达到2级 本任务中达到1/2级")]
    [InlineData("level", "市政厅达到2级", 2, 0, "市政厅达到2级 本任务中达到0/2级")]  // at level 1 since before the quest
    [InlineData("squad", "让队伍壮大到6名战士", 6, 0, "让队伍壮大到6名战士 上次复活后队伍0/6")]
    [InlineData("collect", "从锯木厂收集50木材", 50, 0, "从锯木厂收集50木材 0/50")]
    public void AGoalsLineSaysWhatItsProgressCounts(string kind, string description, int required, int level, string line)
    {
        // The quest is never brought into play and no panel is shown; QuestProgressText works from
        // the quest object alone. The default goal is replaced at index 0, so the text has exactly
        // one goal line below the task line.
        var quest = _w.Quest("q", QuestType.Main);
        QuestGoal goal = kind switch
        {
            "level" => Asset.Create<UpgradingGoal>(),
            "squad" => Asset.Create<NecromanceUnitsInSandbox>(),
            _ => Asset.Create<CollectInCityGoal>(),
        };
        goal.Description = description;
        goal.RequiredAmount = required;
        // Level 0 means SetLevel is not called at all, which gives 0/2, while setting level 1
        // gives 1/2.
        if (level > 0) ((UpgradingGoal)goal).SetLevel(level);
        quest.Goals[0] = goal;
        Assert.Equal("task q\n" + line, QuestProgressText.For(quest));
    }

    [Fact]
    public void PressingAnOpenRowRunsItsSelectActionAndAsksForIt()
    {
        var quest = _w.Quest("q", QuestType.Main);
        var action = Asset.Create<CountingAction>();
        quest.SelectAction = action;
        _w.Play(_w.Group(quest));
        var panel = _w.ShowPanel();

        // The quest is still open, so the press must run the select action and send its event, and
        // no reward event may appear.
        _w.Click(Row(panel, "q").TaskButton!);

        Assert.Equal(1, action.Runs);
        Assert.Equal("q", _w.Last<QuestSelectActionEvent>().ID);
        Assert.Empty(_w.Journal.OfType<QuestRewardEvent>());
    }

    [Fact]
    public void CollectingGrantsTheRewardNamesItAndTheGroupsNextQuestTakesTheRow()
    {
        // The two amounts cover both number formats in the notice: 250 is written out, while 1500
        // is shortened to 1.5k.
        var first = _w.Quest("a1", QuestType.Main, completed: true, Reward(CurrencyType.木, 250), Reward(CurrencyType.水晶, 1500));
        _w.Play(_w.Group(first, _w.Quest("a2", QuestType.Main)), _w.Group(_w.Quest("b1", QuestType.Side)));
        var panel = _w.ShowPanel();

        _w.Click(Row(panel, "a1").TaskButton!);

        var reward = _w.Last<QuestRewardEvent>();
        Assert.Equal("a1", reward.ID);
        Assert.Same(first.Reward, reward.QuestReward);
        var notice = _w.Last<TopNotificationEvent>();
        Assert.Equal("您已收到 250 木 1.5k 水晶", notice.NotificationText);
        Assert.Equal(3f, notice.Time);
        Assert.True(first.IsCollected);
        _w.Settle();
        // Collecting a1 lets a2 from the same group take its place above b1. Neither remaining
        // quest is completed, so the badge disappears.
        Assert.Equal(new[] { "name a2", "name b1" }, Rows(panel));
        AssertBadge(panel, null);
    }

    [Fact]
    public void TheLastQuestOfAGroupLeavesAndACompletedSuccessorKeepsTheRowInPlace()
    {
        var last = _w.Quest("last", QuestType.Side, completed: true);
        var first = _w.Quest("first", QuestType.Side, completed: true);
        var next = _w.Quest("next", QuestType.Side, completed: true);
        _w.Play(_w.Group(_w.Quest("m", QuestType.Main)), _w.Group(last), _w.Group(first, next));
        var panel = _w.ShowPanel();
        // Both completed side quests sit below the main quest, with "first" above "last" although
        // its group was played later.
        Assert.Equal(new[] { "name m", "name first (done)", "name last (done)" }, Rows(panel));
        AssertBadge(panel, "2");

        // The row object is kept so that Assert.Same can prove it is reused: collecting "first"
        // puts "next" into the same row without moving it. The gift animation must stop with the
        // press, even though "next" is completed too.
        var row = Row(panel, "first");
        Assert.True(row.IsGiftAnimating);
        _w.Click(row.TaskButton!);
        Assert.Equal(new[] { "name m", "name next (done)", "name last (done)" }, Rows(panel));
        Assert.Same(row, Row(panel, "next"));
        Assert.False(row.IsGiftAnimating);

        _w.Settle();
        _w.Click(Row(panel, "last").TaskButton!);
        _w.Settle();
        Assert.Equal(new[] { "name m", "name next (done)" }, Rows(panel));
        // The badge started at 2. Collecting "first" brought in the completed "next", and
        // collecting "last" removed a row with no successor, which leaves 1.
        AssertBadge(panel, "1");
    }

    [Fact]
    public void TheSecondTapOfADoubleTapOnACompletedRowDoesNotStartTheQuestThatCameUnderThePointer()
    {
        var second = _w.Quest("second", QuestType.Main);
        var action = Asset.Create<CountingAction>();
        second.SelectAction = action;
        var first = _w.Quest("first", QuestType.Main, completed: true);
        _w.Play(_w.Group(first, second));
        var panel = _w.ShowPanel();
        // The layout has to be current before the button's centre is read. The point is taken
        // once, so both taps land on the same screen position even though the row shows another
        // quest by the second one.
        Canvas.ForceUpdateCanvases();
        var at = ((RectTransform)Row(panel, "first").TaskButton!.Transform).ScreenCenter;

        _w.Host.Click(at);
        // The second tap comes 0.15 seconds after the first and must be ignored. After Settle has
        // let a further 0.6 seconds pass, a tap on the same row runs the action, so the protection
        // is only temporary.
        _w.Host.Seconds(0.15);
        _w.Host.Click(at);
        Assert.True(first.IsCollected);
        Assert.Equal(0, action.Runs);

        _w.Settle();
        _w.Click(Row(panel, "second").TaskButton!);
        Assert.Equal(1, action.Runs);
    }

    [Fact]
    public void WithTheRewardBlockOnACompletedQuestIsCollectedNeitherFromItsRowNorFromTheListTheButtonOpens()
    {
        var quest = _w.Quest("q", QuestType.Main, completed: true, Reward(CurrencyType.木, 5));
        _w.Play(_w.Group(quest));
        var panel = _w.ShowPanel();
        // The block is set on the panel only. The popup is opened below through the panel's own
        // button instead of OpenPopup, so the test covers the block reaching the popup as well.
        panel._blockRewardOnGameTask = true;

        _w.Click(Row(panel, "q").TaskButton!);
        Assert.Empty(_w.Journal);

        _w.Click(View(panel).OpenTaskListButton!);
        _w.Settle();
        var popup = _w.Popups.OpenPopups.OfType<Castellan.Game.Popups.QuestsPopupMediator>().Single();
        _w.Click(popup.GetQuestItem("q")!.TaskCompletedButton!);
        _w.Settle();

        // Opening the list puts an OpenTaskListEvent in the Journal, so an empty Journal can't be
        // expected here; the check excludes just the reward and the notice.
        Assert.DoesNotContain(_w.Journal, e => e is QuestRewardEvent or TopNotificationEvent);
        Assert.False(quest.IsCollected);
        Assert.NotNull(popup.GetQuestItem("q"));
    }

    [Fact]
    public void AQuestCompletedWhileShownMovesUpAndIsAnnounced()
    {
        var side = _w.Quest("s", QuestType.Side);
        _w.Play(_w.Group(_w.Quest("m", QuestType.Main)), _w.Group(_w.Quest("o", QuestType.Side)), _w.Group(side));
        var panel = _w.ShowPanel();
        Assert.Equal(new[] { "name m", "name o", "name s" }, Rows(panel));

        // Finish raises the goal's amount to the required one and completes it while the panel is
        // showing. The row moves from third to second place, directly below the main quest.
        Finish(side);

        Assert.Equal(new[] { "name m", "name s (done)", "name o" }, Rows(panel));
        Assert.Equal("任务完成: name s", _w.Last<TopNotificationEvent>().NotificationText);
        AssertBadge(panel, "1");
    }

    [Fact]
    public void HidingDropsEveryRowAndCallbackAndShowingBuildsThemAfresh()
    {
        var quest = _w.Quest("q", QuestType.Side);
        _w.Play(_w.Group(quest));
        var panel = _w.ShowPanel();
        // The row is fetched before Hide because it can't be looked up afterwards; the kept
        // reference shows that the object itself was destroyed.
        var row = Row(panel, "q");

        panel.Hide();
        Assert.False(row.SceneObject.IsAlive);
        Assert.Empty(panel.QuestItems);
        // Completing the quest while the panel is hidden must announce nothing, which shows that
        // the panel's callbacks are gone. The later Show still displays it as done, because the
        // rows are built from the quest's current state.
        Finish(quest);
        Assert.Empty(_w.Journal);

        panel.Show();
        _w.Settle();
        Assert.Equal(new[] { "name q (done)" }, Rows(panel));
    }

    [Fact]
    public void ANewQuestListRebuildsTheRows()
    {
        _w.Play(_w.Group(_w.Quest("a", QuestType.Side)));
        var panel = _w.ShowPanel();
        // A second Play adds to the quests in play and does not replace them: "a" stays, and the
        // main quest "b" goes above it.
        _w.Play(_w.Group(_w.Quest("b", QuestType.Main)));
        _w.Settle();
        Assert.Equal(new[] { "name b", "name a" }, Rows(panel));
    }

    [Fact]
    public void TheHideButtonFoldsAndUnfoldsThePanel()
    {
        _w.Play(_w.Group(_w.Quest("q", QuestType.Side)));
        var panel = _w.ShowPanel();
        var view = View(panel);
        var big = panel.CurrentQuestPanel!;
        Assert.Same(view.BigQuestPanel, big);
        Assert.False(view.LittleQuestPanel!.SceneObject.ActiveSelf);

        // Folding goes through the button and unfolding through the event, so both ways of
        // switching are covered. The event's false opens the panel.
        _w.Click(view.HideButton!);
        _w.Settle();
        Assert.False(panel.IsOpened);
        Assert.Equal(big.HidePanelSize.Y, big.RectTransform!.Size.Y);
        Assert.False(big.ScrollRect!.SceneObject.ActiveSelf);
        Assert.False(big.BottomShadow!.ActiveSelf);
        Assert.Equal(big.HideHideButtionPosition, view.HideButton!.RectTransform.AnchoredPosition);
        Assert.Same(view.HideButtonCloseSprite, view.HideButton.GetComponent<Image>()!.Sprite);

        _w.Events.DispatchEvent(new MinimizeMaximizeQuestPanelEvent(false));
        _w.Settle();
        Assert.True(panel.IsOpened);
        Assert.Equal(big.OpenPanelSize.Y, big.RectTransform.Size.Y);
        // OpenPanelSize carries two different values: Y is the panel's height, and X is compared
        // with its vertical anchored position, not with a width.
        Assert.Equal(big.OpenPanelSize.X, big.RectTransform.AnchoredPosition.Y);
        Assert.True(big.ScrollRect.SceneObject.ActiveSelf);
        Assert.Equal(big.OpenHideButtonPosition, view.HideButton.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void TheLittleLayoutIsUsedWhenTheTutorialAskedForIt()
    {
        // The size is a static field, and it is set before ShowPanel creates and shows the panel
        // that has to follow it.
        QuestScreenMediator.s_QuestScreenSize = QuestScreenSize.Little;
        var panel = _w.ShowPanel();
        Assert.Same(View(panel).LittleQuestPanel, panel.CurrentQuestPanel);
        Assert.False(View(panel).BigQuestPanel!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first value picks the call in the test's switch; the others are the expected cursor
    /// side, text side and text. Case 1 expects no text and therefore SelectSide.None for its side.
    /// </summary>
    public static TheoryData<int, SelectSide, SelectSide, string?> Highlights => new()
    {
        { 0, SelectSide.RightTop, SelectSide.Right, "陛下，请按照征程征服您的敌人" },
        { 1, SelectSide.Right, SelectSide.None, null },
        { 2, SelectSide.RightTop, SelectSide.Right, "陛下，请领取任务奖励" },
        { 3, SelectSide.RightTop, SelectSide.Right, "陛下，请打开任务列表" },
    };

    [Theory]
    [MemberData(nameof(Highlights))]
    public void TheTutorialHighlightsTheListButtonAndItsSelectionEndsTheStep(int which, SelectSide cursor, SelectSide textSide, string? text)
    {
        var panel = _w.ShowPanel();
        var ended = 0;
        var step = new StepData(() => ended++);
        switch (which)
        {
            // The panel is folded first so that the IsOpened check below proves that this call
            // unfolds it again.
            case 0: panel.MinimizePanel(); panel.HighlightTaskListForCampaign(step); break;
            case 1: panel.HighlightTaskListButton(step); break;
            case 2: panel.HighlightCollectReward(step); break;
            case 3: panel.HighlightOpenTaskList(step); break;
        }

        var request = _w.Selectors.Shown.Last();
        Assert.Equal(SelectActionType.SelectUI, request.SelectActionType);
        var ui = Assert.IsType<SelectActionUI>(request.SelectObject);
        Assert.Equal((SelectActionUIType.SelectButton, cursor, textSide, text, false),
            (ui.SelectActionUIType, ui.SelectCursorSide, ui.SelectTextSide, ui.Text, ui.EnableAnimation));
        Assert.Same(View(panel).OpenTaskListButton, ui.SelectObject);
        if (which == 0) Assert.True(panel.IsOpened);
        // The recording selector service only stores requests, so the test plays the player's
        // selection by invoking the callback itself. The counter then shows that the step ended
        // exactly once.
        request.OnSelectedAction!();
        Assert.Equal(1, ended);
    }

    [Fact]
    public void TheListButtonRunsItsActionAndOpensTheQuestsPopupWithTheStep()
    {
        _w.Play(_w.Group(_w.Quest("q", QuestType.Main)));
        var panel = _w.ShowPanel();
        // The same step object must arrive in both the event and the popup, so it is compared by
        // reference at each stop.
        var step = new StepData(new[] { false, false }, null);
        panel._questPopupStepData = step;
        var ran = 0;
        panel.OnOpenTaskListAction = () => ran++;

        _w.Click(View(panel).OpenTaskListButton!);

        Assert.Equal(1, ran);
        Assert.Same(step, _w.Last<OpenTaskListEvent>().StepData);
        var popup = Assert.Single(_w.Popups.OpenPopups.OfType<Castellan.Game.Popups.QuestsPopupMediator>());
        Assert.Same(step, popup._stepData);
        Assert.Single(popup.QuestItems);
    }
}
