using System.Globalization;

namespace Castellan.Tests;

/// <summary>
/// The built game from an empty data folder in a real window, played with real pointer and key events through the X
/// server, as a player's mouse or touchpad sends them: a quick click answers the privacy screen, a drag from the
/// joystick's centre moves the army, a drag in the city pans its camera, and the wheel zooms toward the pointer.
/// </summary>
public class RealWindowInputTests
{
    // X window coordinates (origin top-left)
    private const int ConfirmX = 806, ConfirmY = 633;
    private const int KnobX = 200, KnobY = 520;

    private static string S(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static void MoveTo(RealWindow window, float x, float y) => window.XDo("mousemove", S(x), S(y));

    /// <summary>Moves the pointer over (x, y) until the game reports <paramref name="hit"/> under it (the window may
    /// come up after the first move, and a control only answers once it is shown).</summary>
    private static FrameLine PointAt(RealWindow window, int x, int y, string hit, double seconds, Func<FrameLine, bool>? and = null) =>
        window.WaitFor($"the pointer over {hit} at {x},{y}", f => f.Hit == hit && (and == null || and(f)), seconds,
            nudge: () => { MoveTo(window, x - 5, y - 5); MoveTo(window, x, y); });

    /// <summary>Presses at (x, y), moves by (dx, dy) in steps and holds there, running <paramref name="whileHeld"/>
    /// before the release.</summary>
    private static void Drag(RealWindow window, int x, int y, int dx, int dy, Action whileHeld)
    {
        window.XDo("mousemove", S(x), S(y), "mousedown", "1");
        try
        {
            for (var i = 1; i <= 10; i++)
            {
                MoveTo(window, x + dx * i / 10f, y + dy * i / 10f);
                Thread.Sleep(20);
            }
            whileHeld();
        }
        finally { window.XDo("mouseup", "1"); }
    }

    /// <summary>Answers the privacy screen with one quick click (press and release sent together).</summary>
    private static void AnswerPrivacy(RealWindow window)
    {
        PointAt(window, ConfirmX, ConfirmY, "ConfirmButton", seconds: 60);
        var before = window.Frames().Count;
        window.XDo("click", "1");
        var settings = Path.Combine(window.DataFolder, "castellan", "settings.json");
        window.WaitFor("the privacy screen answered", _ => File.Exists(settings) && File.ReadAllText(settings).Contains("PrivacyConsentAnswered"), 20, before);
    }

    /// <summary>Drags the joystick up and to the right and waits, while it is held, for the army to move that way.</summary>
    private static void DragArmy(RealWindow window, string what, Action? thenWhileHeld = null)
    {
        var atKnob = PointAt(window, KnobX, KnobY, "JoyStick", seconds: 30, and: f => f.GroupX != null);
        var start = (x: atKnob.GroupX!.Value, y: atKnob.GroupY!.Value);
        var before = window.Frames().Count;
        Drag(window, KnobX, KnobY, 60, -48, () =>
        {
            window.WaitFor(what, f => f.Held && f.GroupX - start.x > 0.5f && f.GroupY - start.y > 0.3f, 10, before);
            thenWhileHeld?.Invoke();
        });
    }

    [RealWindowFact]
    public void A_new_player_clicks_drags_and_zooms_with_real_input()
    {
        using var window = new RealWindow("--dev-keys");
        AnswerPrivacy(window);

        // the battle: a drag from the joystick's centre moves the army while the button is held
        var before = window.Frames().Count;
        DragArmy(window, "the army moving up and to the right while the knob is held");
        var drag = window.Frames().Skip(before).Where(f => f.Held).ToList();
        Assert.True(drag.Select(f => f.PointerX).Distinct().Count() > 2, "the pointer moved while the button was held");

        // the city (the developers' key): a drag pans the camera with the pointer
        window.XDo("key", "c");
        var city = window.WaitFor("the city camera settled", f => MathF.Abs(f.CameraSize - 3.5f) < 0.001f && f.CameraX == 0 && f.CameraY == 0, 20);
        before = window.Frames().Count;
        Drag(window, 700, 400, -200, -100, () =>
            window.WaitFor("the city view following the drag", f => f.Held && f.CameraX - city.CameraX > 1.5f && city.CameraY - f.CameraY > 0.7f, 10, before));

        // the wheel: two notches toward the top right keep the point under the pointer where it was
        before = window.Frames().Count;
        MoveTo(window, 1000, 200);
        var aimed = window.WaitFor("the pointer at 1000,200", f => !f.Held && f.PointerX == 1000 && f.PointerY == RealWindow.Height - 1 - 200, 10, before);
        before = window.Frames().Count;
        window.XDo("click", "4", "click", "4");
        var zoomed = window.WaitFor("two notches of zoom", f => f.CameraSize < aimed.CameraSize / 1.2f, 10, before);
        Assert.True(zoomed.CameraX > aimed.CameraX && zoomed.CameraY > aimed.CameraY, $"the view moved toward the pointer: {aimed.Text} -> {zoomed.Text}");
        var (wx0, wy0) = aimed.WorldUnderPointer();
        var (wx1, wy1) = zoomed.WorldUnderPointer();
        Assert.True(MathF.Abs(wx1 - wx0) < 0.02f && MathF.Abs(wy1 - wy0) < 0.02f,
            $"the point under the pointer stayed: ({wx0:F3}, {wy0:F3}) -> ({wx1:F3}, {wy1:F3})");
    }

    // The window hidden (minimised) with the joystick held: the release happens where the game cannot see it. The
    // game lets go of the joystick itself, and the next drag after the window comes back moves the army again. Twice:
    // the second time the window has not had the focus back (no window manager gives it), as when the player
    // presses in a window that another one kept the focus from.
    [RealWindowFact]
    public void A_drag_after_the_window_was_hidden_with_the_joystick_held_moves_the_army()
    {
        using var window = new RealWindow();
        AnswerPrivacy(window);
        foreach (var time in new[] { "first", "second" })
        {
            DragArmy(window, $"the army moving while the knob is held, before the window is hidden the {time} time", () =>
            {
                var hidden = window.Frames().Count;
                window.XDo("search", "--name", "Castellan", "windowunmap");
                window.WaitFor($"the button let go once the window is hidden the {time} time", f => !f.Held, 10, hidden);
            });
            window.XDo("search", "--name", "Castellan", "windowmap");
        }
        DragArmy(window, "the army moving on the first drag after the window came back");
    }
}
