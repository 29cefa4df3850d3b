using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Picking;

namespace Castellan.Engine.Tests.Core;

/// <summary>
/// Pointer events fed between frames, as a window delivers them: nothing fed is lost, each frame sees them in order,
/// and the gestures built on top see a quick tap as a tap and a fast drag as a drag.
/// </summary>
public class InputQueueTests : IDisposable
{
    private static readonly Vector2 A = new(100, 200), B = new(300, 260), C = new(500, 400);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The left button and the pointer as one frame sees them: "down", "held", "up" or "-", then the point.</summary>
    private static string Seen()
    {
        var state = Input.GetMouseButtonDown(0) ? "down" : Input.GetMouseButtonUp(0) ? "up" : Input.GetMouseButton(0) ? "held" : "-";
        return $"{state} {Input.MousePosition.X:0},{Input.MousePosition.Y:0}";
    }

    private List<string> FramesSeen(int frames)
    {
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            _host.Frame();
            seen.Add(Seen());
        }
        return seen;
    }

    public static TheoryData<string, string[]> EventsBetweenTwoFrames => new()
    {
        // a touchpad tap or a fast click: down for one frame, up on the next
        { "press A, release A", new[] { "down 100,200", "up 100,200", "- 100,200" } },
        { "press A, release A, press A, release A", new[] { "down 100,200", "up 100,200", "down 100,200", "up 100,200" } },
        // a press is seen where it happened, and the motion of a drag while the button is still down
        { "press A, move B, move C, release C", new[] { "down 100,200", "held 500,400", "up 500,400", "- 500,400" } },
        { "move B, press A, release A, move C", new[] { "down 100,200", "up 100,200", "- 500,400", "- 500,400" } },
        { "press A, release B", new[] { "down 100,200", "up 300,260", "- 300,260" } },
    };

    [Theory]
    [MemberData(nameof(EventsBetweenTwoFrames))]
    public void Every_event_fed_between_two_frames_is_seen_in_order(string events, string[] frames)
    {
        _host.Frame();
        foreach (var step in events.Split(", "))
        {
            var at = step[^1] switch { 'A' => A, 'B' => B, _ => C };
            if (step.StartsWith("press")) _host.PointerDown(at);
            else if (step.StartsWith("release")) _host.PointerUp(at);
            else _host.PointerMove(at);
        }
        Assert.Equal(frames, FramesSeen(frames.Length));
    }

    [Fact]
    public void A_quick_key_press_is_down_for_one_frame_and_up_on_the_next()
    {
        _host.Frame();
        Input.SetKey(Key.B, true);
        Input.SetKey(Key.B, false);
        _host.Frame();
        Assert.True(Input.GetKeyDown(Key.B));
        _host.Frame();
        Assert.True(Input.GetKeyUp(Key.B));
        _host.Frame();
        Assert.False(Input.GetKey(Key.B) || Input.GetKeyUp(Key.B));
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_what_is_held()
    {
        _host.PointerDown(A);
        Input.SetKey(Key.LeftShift, true);
        _host.Frame();
        Input.ReleaseAll();
        _host.Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp(Key.LeftShift));
    }

    private sealed class Gestures : IGestureListener
    {
        public readonly List<string> Log = new();
        public bool OnTap(Vector2 screen) { Log.Add($"tap {screen.X:0},{screen.Y:0}"); return true; }
        public bool OnDragBegin(Vector2 pressScreen, Vector2 screen) { Log.Add($"drag from {pressScreen.X:0},{pressScreen.Y:0}"); return true; }
        public void OnDrag(Vector2 screen, Vector2 screenDelta) => Log.Add($"to {screen.X:0},{screen.Y:0}");
        public void OnDragEnd(Vector2 screen) => Log.Add($"end {screen.X:0},{screen.Y:0}");
        public void OnZoom(float factor, Vector2 screenCentre, bool gestureBegins) { }
    }

    [Fact]
    public void The_touch_input_sees_one_tap_for_a_quick_click_and_a_drag_for_a_drag_fed_between_frames()
    {
        var input = new SceneObject("touch").AddComponent<TouchInput>();
        var gestures = new Gestures();
        input.AddListener(gestures, 0);
        _host.Frame();

        _host.PointerDown(A);
        _host.PointerUp(A);
        _host.Frames(3);
        Assert.Equal(new[] { "tap 100,200" }, gestures.Log);

        gestures.Log.Clear();
        _host.PointerDown(A);
        _host.PointerMove(B);
        _host.PointerMove(C);
        _host.PointerUp(C);
        _host.Frames(3);
        Assert.Equal(new[] { "drag from 100,200", "to 500,400", "end 500,400" }, gestures.Log);

        // held: every frame's motion reaches the drag
        gestures.Log.Clear();
        _host.PointerDown(A);
        _host.Frame();
        _host.PointerMove(B);
        _host.Frame();
        _host.PointerMove(C);
        _host.Frame();
        Assert.Equal(new[] { "drag from 100,200", "to 300,260", "to 500,400" }, gestures.Log);
    }
}
