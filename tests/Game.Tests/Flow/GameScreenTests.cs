/*
 * Runs the game screen on its own, without the scene: a fake UI manager builds mediators over bare
 * views and notes each path asked for, so a test can tell a screen being created from one being
 * shown again. The constructor wires dispatcher, fake and screen through one injector and enters
 * the screen. Tests then call it directly or dispatch events on the shared dispatcher, and look at
 * the list of paths and the mediators it holds.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

public class GameScreenTests : IDisposable
{
    /// <summary>
    /// Initialised first, since fields are set up from top to bottom, so the host stands before the
    /// constructor and the tests create any UI objects.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly FakeUIManager _ui = new();
    private readonly EventDispatcher _dispatcher = new();
    private readonly GameScreen _screen;

    /// <summary>Creates mediators over bare view objects and counts the creations per path.</summary>
    private sealed class FakeUIManager : IUIManager
    {
        /// <summary>
        /// Holds one entry per creation, in order and with repeats, so the count of a path is the
        /// number of times that screen was built.
        /// </summary>
        public readonly List<string> Created = new();
        /// <summary>
        /// Public because the tests inject through it as well: whatever is injected here shares one
        /// dispatcher and one UI manager.
        /// </summary>
        public readonly Injector Injector = new(typeof(InjectAttribute));

        public T CreateUIMediator<T>(string customPath, ViewInitData? data) where T : class, IMediator, new() => CreateUIMediator<T>(null, customPath, data);

        public T CreateUIMediator<T>(RectTransform? parent, string customPath, ViewInitData? data) where T : class, IMediator, new()
        {
            Created.Add(customPath);
            var view = SceneObject.CreateUI(customPath.TrimEnd('/'));
            // Takes the view type from the mediator's base class, as the first type argument. That
            // works only for a mediator that derives directly from a generic base; a subclass of
            // such a mediator has a base with no type arguments, and the index would throw.
            var viewType = typeof(T).BaseType!.GetGenericArguments()[0];
            view.AddComponent(viewType);
            var mediator = new T();
            // Injection comes before the view is registered, so the mediator already has its
            // dispatcher when registration runs its code.
            Injector.InjectInto(mediator);
            mediator.RegisterView(view);
            return mediator;
        }

        /// <summary>
        /// The remaining ways to create UI throw, so a screen that began to use another one would
        /// fail its test at once instead of going uncounted.
        /// </summary>
        public T CreateComponent<T>(RectTransform? parent, string customPath) where T : class => throw new NotSupportedException();
        public T CreateComponent<T>(string customPath) where T : class => throw new NotSupportedException();
        public T CreateComponentMediator<T>(RectTransform? parent, string customPath) where T : class, IMediator, new() => throw new NotSupportedException();
        public T CreateComponentMediator<T>(string customPath) where T : class, IMediator, new() => throw new NotSupportedException();
        public T CreateUIMediator<T>(SceneObject? viewPrefab, RectTransform? parent, ViewInitData? data) where T : class, IMediator, new() => throw new NotSupportedException();
        public T AttachUIMediator<T>(SceneObject? viewPrefab) where T : class, IMediator, new() => throw new NotSupportedException();
        public T AttachUIMediator<T>(View? view) where T : class, IMediator, new() => throw new NotSupportedException();
        public SceneObject ShowUI(string path, RectTransform? parent) => throw new NotSupportedException();
        public T ShowUI<T>(string path, RectTransform? parent) where T : class => throw new NotSupportedException();
        /// <summary>
        /// Cuts the 8 letters of "Mediator" off the end: "FailedScreenMediator" becomes
        /// "FailedScreen". A name shorter than 8 letters would throw.
        /// </summary>
        public string GetMediatorName(Type type) => type.Name[..^8];
    }

    /// <summary>
    /// The order matters: the services are mapped before anything is injected, and the screen has
    /// its dependencies before `Enter` is called.
    /// </summary>
    public GameScreenTests()
    {
        _ui.Injector.MapObject<IEventDispatcher>(_dispatcher);
        _ui.Injector.MapObject<IUIManager>(_ui);
        _ui.Injector.Init();
        _screen = new GameScreen();
        _ui.Injector.InjectInto(_screen);
        _screen.Enter();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Hides come first, by call and by event, while nothing exists yet; they must neither fail nor
    /// build a screen. Then the same screen is shown twice, by event and by call, and only one
    /// creation may be noted.
    /// </summary>
    [Fact]
    public void AScreenIsCreatedOnItsFirstShowOnlyAndHidingANeverShownScreenCreatesNothing()
    {
        _screen.HideScreen(GameScreen.GameScreenId.BattleScreen);
        _screen.HideBuildMenuButtons(true);
        _dispatcher.DispatchEvent(new HideRightButtonPanelEvent(true));
        Assert.Empty(_ui.Created);

        _dispatcher.DispatchEvent(new InitGameScreenEvent(GameScreen.GameScreenId.TopBarScreen));
        _screen.ShowScreen(GameScreen.GameScreenId.TopBarScreen);
        Assert.Equal(new[] { "TopBarScreen/" }, _ui.Created);
        Assert.True(_screen._topBarScreenMediator!.ActiveInHierarchy);
        _dispatcher.DispatchEvent(new HideGameScreenEvent(GameScreen.GameScreenId.TopBarScreen));
        Assert.False(_screen._topBarScreenMediator!.ActiveInHierarchy);
    }

    /// <summary>
    /// Unlike the top bar, the quest panel is let go on hiding, so the next show has to build a new
    /// one.
    /// </summary>
    [Fact]
    public void TheQuestPanelIsRebuiltAfterEveryHide()
    {
        _screen.ShowScreen(GameScreen.GameScreenId.QuestScreen);
        var first = _screen._taskScreenMediator;
        _screen.HideScreen(GameScreen.GameScreenId.QuestScreen);
        Assert.Null(_screen._taskScreenMediator);
        _screen.ShowScreen(GameScreen.GameScreenId.QuestScreen);
        Assert.NotSame(first, _screen._taskScreenMediator);
        Assert.Equal(2, _ui.Created.Count(p => p == "QuestScreen/"));

        var step = new StepData(5, null);
        _dispatcher.DispatchEvent(new SelectMainQuestEvent(step));
        _dispatcher.DispatchEvent(new BlockCollectingRewardOnQuestScreenEvent(true));
        // The events must reach the second panel: a listener still tied to the first would leave
        // these fields unset.
        Assert.Same(step, _screen._taskScreenMediator!._questPopupStepData);
        Assert.True(_screen._taskScreenMediator._blockRewardOnGameTask);
    }

    /// <summary>A quest panel that only notes which highlight it was asked for.</summary>
    private sealed class NotingQuestPanel : QuestScreenMediator
    {
        public readonly List<string> Asked = new();
        public override void HighlightTaskListForCampaign(StepData stepData) => Asked.Add("campaign");
        public override void HighlightTaskListButton(StepData stepData) => Asked.Add("button");
        public override void HighlightCollectReward(StepData stepData) => Asked.Add("collect");
        public override void HighlightOpenTaskList(StepData stepData) => Asked.Add("open");
    }

    /// <summary>
    /// The argument arrives as an untyped object: the int 2, the long 2 and the text "3" are taken
    /// as numbers, while "three" and null are not. A null highlight means that no method may be
    /// called.
    /// </summary>
    public static TheoryData<object?, string?> QuestPanelHighlights => new()
    {
        { 0, "campaign" },
        { 1, "button" },
        { 2, "collect" },
        { 3, "open" },
        { 2L, "collect" },
        { "3", "open" },
        { 4, null },
        { 9, null },
        { -1, null },
        { "three", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(QuestPanelHighlights))]
    public void A_quest_panel_highlight_request_picks_by_its_argument_and_one_outside_0_to_3_changes_nothing(object? argument, string? highlight)
    {
        _screen.ShowScreen(GameScreen.GameScreenId.QuestScreen);
        var panel = new NotingQuestPanel();
        // Swapped in by hand after the real panel was built, since the fake manager cannot make
        // this subclass. It needs no view or injection, as its overrides only add to the list.
        _screen._taskScreenMediator = panel;
        _dispatcher.DispatchEvent(new SelectQuestPanelButtonEvent(new StepData(argument, null)));
        Assert.Equal(highlight == null ? Array.Empty<string>() : new[] { highlight }, panel.Asked);
        Assert.Same(panel, _screen._taskScreenMediator);
        // Still the one creation from the show above: a request, even one that is ignored, must
        // not rebuild the panel.
        Assert.Equal(new[] { "QuestScreen/" }, _ui.Created);
    }

    /// <summary>
    /// Shows the failed screen once with no battle screen, which must not create one, and once with
    /// it, which must hide it. The final count of 2 is one creation each, so the second show reused
    /// the failed screen.
    /// </summary>
    [Fact]
    public void TheFailedScreenHidesTheBattleScreenOnlyWhenItExists()
    {
        _screen.ShowScreen(GameScreen.GameScreenId.FailedScreen);
        Assert.Equal(new[] { "FailedScreen/" }, _ui.Created);
        _screen.ShowScreen(GameScreen.GameScreenId.BattleScreen);
        _screen.ShowScreen(GameScreen.GameScreenId.FailedScreen);
        Assert.False(_screen._battleScreenMediator!.ActiveInHierarchy);
        Assert.Equal(2, _ui.Created.Count);
    }

    /// <summary>
    /// Builds the failed screen from its template under a canvas with a raycaster, so that the taps
    /// go the way of real input down to the button.
    /// </summary>
    [Fact]
    public void EachPressOfRestartDispatchesOneRestart()
    {
        var canvasObject = SceneObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UIRaycaster>();
        UISystem.Install();
        var view = EngineObject.Instantiate(FailedScreenTemplate.Build(), canvasObject.Transform);
        var mediator = new FailedScreenMediator();
        _ui.Injector.InjectInto(mediator);
        mediator.RegisterView(view);
        var restarts = 0;
        _dispatcher.AddListener<BattleRestartEvent>(_ => restarts++);
        _host.Frame();
        var next = view.GetComponent<FailedScreenView>()!.NextButton!;
        _host.Tap(next);
        _host.Tap(next);
        // Two taps, two restarts: a listener attached twice would give 4, and a button dead after
        // its first press 1.
        Assert.Equal(2, restarts);
        Assert.Equal(2, _host.LogSink.Messages(LogLevel.Info).Count(m => m == "Restart battle event"));
    }
}
