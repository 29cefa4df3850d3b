/*
 * Places empty screens and windows on one shared canvas and drives them directly or through a
 * manager that finds them by their class. The manager gathers what it will switch when it is
 * created, so screens, windows and close buttons have to be in place before the Switcher is. The
 * tests then compare the opened flags, the active state of the scene objects and the manager's
 * record of the current and previous screen.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Screens;
using Castellan.Game.Screens.Bases;
using Screen = Castellan.Game.Screens.Bases.Screen;

namespace Castellan.Game.Tests.Flow;

/// <summary>The scene-placed screens and windows and the manager that switches between them by class.</summary>
public sealed class ScreenAndWindowTests : IDisposable
{
    /// <summary>
    /// Screens are looked up by type, so two need two distinct classes even though neither adds
    /// anything to its base.
    /// </summary>
    public sealed class FirstScreen : Screen { }
    public sealed class SecondScreen : Screen { }
    public sealed class NoticeWindow : Window { }
    public sealed class Switcher : UIManagerAbstract { }

    private readonly HeadlessHost _host = new(width: 1920, height: 1080);
    private readonly SceneObject _canvas = UiKit.ScreenCanvas("Canvas", 0, out _);

    public void Dispose() => _host.Dispose();

    private T Place<T>(string name) where T : Component, new() =>
        UiKit.Fill(_canvas, name).SceneObject.AddComponent<T>();

    [Fact]
    public void Entering_an_entered_screen_shows_it_again_and_announces_it_again()
    {
        var screen = Place<FirstScreen>("First");
        int opened = 0, closed = 0;
        screen.OpenScreenEvent += () => opened++;
        screen.CloseScreenEvent += () => closed++;

        screen.Enter();
        screen.SceneObject.SetActive(false);    // hidden behind the screen's back
        screen.Enter();
        // The count of 2 shows that Enter does not return early for a screen that already counts
        // as open; it activates the object and raises the event again.
        Assert.Equal(2, opened);
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.True(screen.IsScreenOpened());

        screen.Exit();
        Assert.Equal(1, closed);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.False(screen.IsScreenOpened());
    }

    [Fact]
    public void Closing_the_only_screen_without_a_next_one_leaves_none_entered_and_with_one_enters_it()
    {
        var first = Place<FirstScreen>("First");
        var second = Place<SecondScreen>("Second");
        var switcher = new SceneObject("Switcher").AddComponent<Switcher>();
        Assert.False(first.SceneObject.ActiveSelf);     // gathered and hidden at the manager's creation
        Assert.False(second.SceneObject.ActiveSelf);

        switcher.OpenScreen<FirstScreen>(true);
        switcher.CloseScreen<FirstScreen>();
        Assert.False(first.IsScreenOpened());
        Assert.False(second.IsScreenOpened());
        // The current id has gone from null to FirstScreen and back to null, while the previous id
        // now names the screen just closed.
        Assert.Null(switcher._currentScreenId);         // back to what was current before: nothing
        Assert.Equal(typeof(FirstScreen), switcher._previousScreenId);

        switcher.OpenScreen<FirstScreen>(true);
        // With a type given, the close exits the first screen and then enters the named one, which
        // becomes current in place of null.
        switcher.CloseScreen<FirstScreen>(typeof(SecondScreen));
        Assert.False(first.IsScreenOpened());
        Assert.True(second.IsScreenOpened());
        Assert.Equal(typeof(SecondScreen), switcher._currentScreenId);

        switcher.OpenScreen<FirstScreen>(true);         // closing the others exits the second
        Assert.True(first.IsScreenOpened());
        Assert.False(second.IsScreenOpened());
    }

    [Fact]
    public void A_windows_close_button_exits_it_and_hides_the_shadow()
    {
        var shadow = UiKit.Fill(_canvas, "Shadow");
        shadow.SceneObject.AddComponent<Image>();
        var window = Place<NoticeWindow>("Notice");
        window.SceneObject.AddComponent<Image>();
        var closeRt = (RectTransform)SceneObject.CreateUI("Close", window.Transform).Transform;
        closeRt.SizeDelta = new Vector2(120, 120);
        closeRt.SceneObject.AddComponent<Image>();
        // Registered before the window is opened, so that the tap below reaches a button the
        // window already knows.
        window._closeButtons.Add(closeRt.SceneObject.AddComponent<Button>());
        var holder = new SceneObject("Switcher");
        holder.SetActive(false);                        // the shadow is scene data, set before creation
        var switcher = holder.AddComponent<Switcher>();
        switcher._windowBackgroundShadow = shadow;
        // Activating the holder lets the switcher start with its shadow set; the shadow, visible
        // until now, is hidden by that start.
        holder.SetActive(true);
        Assert.False(shadow.SceneObject.ActiveSelf);

        switcher.OpenWindow<NoticeWindow>();
        Assert.True(window.IsWindowOpened());
        Assert.True(shadow.SceneObject.ActiveSelf);

        // No frame runs between opening the window and the tap, so the layout is brought up to
        // date by hand for the tap to find the button's place.
        Canvas.ForceUpdateCanvases();
        _host.Tap(closeRt);
        Assert.False(window.IsWindowOpened());
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.False(shadow.SceneObject.ActiveSelf);
    }
}
