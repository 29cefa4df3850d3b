/*
 * Tests the battle screen alone, with its own injector, dispatcher and canvas instead of the game
 * scene. The constructor binds the services, registers the templates, lets the UI manager create
 * the mediator and shows the screen with the sandbox strip off. Tests then dispatch game events or
 * press controls, and read the view, the recorded events and the static GameState. Because that
 * state is shared by the whole process, it is set before each test and put back afterwards.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Tests.Screens;

/// <summary>The battle screen made by the interface manager from its template, on a 1920 x 1080 canvas.</summary>
public sealed class BattleScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);
    private readonly EventDispatcher _dispatcher = new();
    private readonly BattleScreenMediator _screen;
    private readonly BattleScreenView _view;
    private readonly List<string> _events = new();

    public BattleScreenTests()
    {
        // Set before the screen is created, so that values left by another test cannot decide its
        // first state.
        GameState.s_isStarted = false;
        GameState.s_blockUser = false;
        GameState.CurrentSandboxLevel = 1;
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UIRaycaster>();
        var settings = canvas.AddComponent<BaseViewSettings>();
        settings.UIParent = (RectTransform)SceneObject.CreateUI("UIParent", canvas.Transform).Transform;
        settings.UIParent.Stretch();

        var injector = new Injector(typeof(InjectAttribute));
        injector.MapObject<IInjector>(injector);
        injector.MapObject<IEventDispatcher>(_dispatcher);
        injector.MapSingletonOf<IAssetManager, AssetManager>();
        var ui = injector.MapSingletonOf<IUIManager, UIManager>();
        injector.MapObject<BaseViewSettings>(settings);
        injector.Init();
        // The templates have to be registered before CreateUIMediator asks for "BattleScreen/".
        GameTemplates.RegisterAll();

        // Pause and joystick events are noted whoever dispatches them, the screen or the test, so
        // an empty or one-item list shows exactly what a press caused.
        _dispatcher.AddListener<GamePausedEvent>(_ => _events.Add("paused"));
        _dispatcher.AddListener<JoystickMovingStartedEvent>(_ => _events.Add("moving"));
        var screen = ui.CreateUIMediator<BattleScreenMediator>("BattleScreen/", null);
        Assert.NotNull(screen);
        _screen = screen;
        _view = _screen.UIgo.GetComponent<BattleScreenView>()!;
        _screen.Show();
        _screen.ShowSandboxPanel(false);
        _host.Frame();
    }

    public void Dispose()
    {
        GameState.s_isStarted = false;
        GameState.s_blockUser = false;
        GameState.CurrentSandboxLevel = 1;
        _host.Dispose();
    }

    private bool AreaShown => _view.JoystickArea!.SceneObject.ActiveSelf;
    /// <summary>
    /// Kept apart from AreaShown because the two differ: a pause hides the area without locking the
    /// stick, while a dialog does both.
    /// </summary>
    private bool Locked => _view.JoyStick!.IsLocked;
    private Vector2 StickCentre => ScreenPoints.Centre(_view.JoyStick!);

    private void Dispatch(string name, bool block = false)
    {
        // A name without a case dispatches nothing, so a new word in the test rows needs its case
        // here.
        switch (name)
        {
            case "started": _dispatcher.DispatchEvent(new BattleStartedEvent()); break;
            case "stopped": _dispatcher.DispatchEvent(new BattleStoppedEvent()); break;
            case "restart": _dispatcher.DispatchEvent(new BattleRestartEvent()); break;
            case "paused": _dispatcher.DispatchEvent(new GamePausedEvent()); break;
            case "unpaused": _dispatcher.DispatchEvent(new GameUnpausedEvent()); break;
            case "failed": _dispatcher.DispatchEvent(new GameFailedEvent()); break;
            case "dialog": _dispatcher.DispatchEvent(new TutorialDialogStartedEvent()); break;
            case "dialogEnd": _dispatcher.DispatchEvent(new TutorialDialogEndedEvent()); break;
            case "block": _dispatcher.DispatchEvent(new BlockUserDoingsEvent(true)); break;
            case "unblock": _dispatcher.DispatchEvent(new BlockUserDoingsEvent(false)); break;
        }
    }

    /// <summary>
    /// Each row gives the events in order, whether the user is blocked, and the expected shown and
    /// locked states. In the two-event rows the second event brings the joystick back, except where
    /// the user is blocked: then "paused unpaused" stays hidden and "dialog dialogEnd" stays hidden
    /// and locked.
    /// </summary>
    [Theory]
    [InlineData("stopped", false, false, false)]
    [InlineData("stopped started", false, true, false)]
    [InlineData("failed restart", false, true, false)]
    [InlineData("paused", false, false, false)]
    [InlineData("paused unpaused", false, true, false)]
    [InlineData("paused unpaused", true, false, false)]     // unpausing while the user is blocked keeps it hidden
    [InlineData("dialog", false, false, true)]
    [InlineData("dialog dialogEnd", false, true, false)]
    [InlineData("dialog dialogEnd", true, false, true)]
    [InlineData("block", false, false, true)]
    [InlineData("block unblock", false, true, false)]
    public void The_joystick_area_follows_the_battle_and_the_tutorial(string events, bool userBlocked, bool shown, bool locked)
    {
        // Set before the events, since the handlers for unpausing and for the end of a dialog
        // depend on it.
        GameState.s_blockUser = userBlocked;
        foreach (var e in events.Split(' ')) Dispatch(e);
        Assert.Equal(shown, AreaShown);
        Assert.Equal(locked, Locked);
    }

    [Fact]
    public void The_first_press_on_the_joystick_starts_the_moving_and_hides_the_hint_and_later_presses_dispatch_nothing()
    {
        Assert.True(_view.TutorialText!.SceneObject.ActiveSelf);
        _host.Click(StickCentre);
        Assert.Equal(new[] { "moving" }, _events);
        Assert.False(_view.TutorialText.SceneObject.ActiveSelf);

        // Set by hand so that the second press meets a battle already started; it must leave the
        // list at one entry.
        GameState.s_isStarted = true;
        _host.Click(StickCentre);
        Assert.Equal(new[] { "moving" }, _events);
    }

    [Fact]
    public void The_pause_button_pauses_the_game_and_hides_the_joystick()
    {
        _host.Tap(_view.PauseButton!);
        Assert.Equal(new[] { "paused" }, _events);
        Assert.False(AreaShown);
    }

    [Fact]
    public void The_level_strip_counts_enemy_deaths_by_tens_and_stays_hidden_unless_switched_on()
    {
        var strip = _view.SandboxModePanel!;
        Assert.False(strip.SceneObject.ActiveSelf);
        _screen.ShowSandboxPanel(true);
        Assert.True(strip.SceneObject.ActiveSelf);

        // Writes the strip as one line with "-" for a label that is switched off, so "- - 1 2 3"
        // means that the first two are hidden.
        string Shown() => string.Join(" ", strip._levelsTextsHorizontal.Select(t => t!.SceneObject.ActiveSelf ? t.Text : "-"));
        // The level starts at 1, so 18 deaths make it 19. In these checks the middle label is the
        // level divided by ten, rounded down: 19 gives 1, 20 gives 2 and 30 gives 3. Labels that
        // would fall below 1 are hidden.
        for (int i = 0; i < 18; i++) _dispatcher.DispatchEvent(new EnemyUnitDiedEvent(Vector3.Zero));
        Assert.Equal(19, GameState.CurrentSandboxLevel);
        Assert.Equal("- - 1 2 3", Shown());
        _dispatcher.DispatchEvent(new EnemyUnitDiedEvent(Vector3.Zero));
        Assert.Equal("- 1 2 3 4", Shown());
        GameState.CurrentSandboxLevel = 30;
        // The level was set directly, with no death event, so Show has to redraw the strip from
        // the current value.
        _screen.Show();
        Assert.Equal("1 2 3 4 5", Shown());

        // Switched off, deaths are still counted but the strip is left alone.
        _screen.ShowSandboxPanel(false);
        _dispatcher.DispatchEvent(new EnemyUnitDiedEvent(Vector3.Zero));
        Assert.Equal(31, GameState.CurrentSandboxLevel);
        Assert.False(strip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_screen_no_longer_listens()
    {
        _screen.Destroy();
        _dispatcher.DispatchEvent(new EnemyUnitDiedEvent(Vector3.Zero));
        // This event is static and outlives the screen, so Destroy has to unsubscribe from it as
        // well as from the dispatcher. A screen still listening would raise the level to 2 or
        // record "moving".
        ControlEvents.JoystickPointerDownEvent?.Invoke();
        Assert.Equal(1, GameState.CurrentSandboxLevel);
        Assert.Empty(_events);
        Assert.Empty(_host.LogSink.Errors);
    }
}
