using System.Numerics;

namespace Castellan.Engine;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, RightShift, LeftControl, RightControl,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Input as seen at the start of each frame. Screen points have their origin at the bottom-left corner,
/// in pixels. The mouse acts as the first touch. The window backend (or the headless host) feeds the pointer,
/// wheel and keys as events in the order they happened; each frame takes them from the queue in order, with two
/// limits so that nothing is lost between frames: a button or key that changes again waits for the next frame (a
/// press and release fed between two frames is a tap: down for one frame, up on the next), and the pointer's
/// position and its buttons change in separate frames when a button is held or has just changed (a press is seen
/// where it happened, and a drag's motion is seen while the button is still down).
/// </summary>
public static class Input
{
    private enum RawKind : byte { Move, Button, Key, Scroll, Rebase }

    private readonly record struct RawEvent(RawKind Kind, int Code, bool Down, bool HasPosition, Vector2 Position, float Amount);

    private static readonly Queue<RawEvent> s_queue = new();
    // the state once every queued event is applied: a repeated "still down" is not queued again
    private static readonly bool[] s_pendingButtons = new bool[3];
    private static readonly HashSet<Key> s_pendingKeys = new();
    private static readonly HashSet<Key> s_changedKeys = new(); // this frame's, kept to be reused
    private static readonly List<(int id, Vector2 pos)> s_rawTouches = new();

    private static readonly bool[] s_buttons = new bool[3], s_prevButtons = new bool[3];
    private static readonly HashSet<Key> s_keys = new(), s_prevKeys = new();
    private static Vector2 s_prevMouse;
    private static readonly List<Touch> s_touches = new();
    private static readonly Dictionary<int, Vector2> s_prevTouches = new();
    private static readonly Dictionary<int, Vector2> s_currentTouches = new(); // the frame's, kept to be reused

    public static Vector2 MousePosition { get; private set; }

    public static Vector2 MouseDelta { get; private set; }

    /// <summary>How far the pointer's screen point jumped this frame with no motion of its own: the window changed
    /// size under a pointer standing still (screen points count from the bottom-left). Deltas leave it out; whoever
    /// keeps a point of its own from an earlier frame moves it by this much.</summary>
    public static Vector2 PointerShift { get; private set; }

    /// <summary>Wheel movement this frame; positive is away from the user.</summary>
    public static float ScrollDelta { get; private set; }

    public static bool MousePresent { get; set; } = true;

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && s_buttons[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && s_buttons[button] && !s_prevButtons[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !s_buttons[button] && s_prevButtons[button];

    public static bool GetKey(Key key) => s_keys.Contains(key);

    public static bool GetKeyDown(Key key) => s_keys.Contains(key) && !s_prevKeys.Contains(key);

    public static bool GetKeyUp(Key key) => !s_keys.Contains(key) && s_prevKeys.Contains(key);

    public static bool AnyKeyDown => s_keys.Any(k => !s_prevKeys.Contains(k)) || Enumerable.Range(0, 3).Any(GetMouseButtonDown);

    public static int TouchCount => s_touches.Count;

    public static Touch GetTouch(int index) => s_touches[index];

    public static IReadOnlyList<Touch> Touches => s_touches;

    // ---- fed by the backend or the headless host, in the order things happened ----

    /// <summary>The pointer moved to a screen point (pixels, origin bottom-left).</summary>
    public static void SetMousePosition(Vector2 screen) => s_queue.Enqueue(new RawEvent(RawKind.Move, 0, false, true, screen, 0));

    /// <summary>The pointer's point again, in a window that changed size under it: the pointer did not move, so no
    /// drag moves with it (<see cref="PointerShift"/>).</summary>
    public static void RebasePointer(Vector2 screen) => s_queue.Enqueue(new RawEvent(RawKind.Rebase, 0, false, true, screen, 0));

    /// <summary>A button (0 left, 1 right, 2 middle) went down or up where the pointer is.</summary>
    public static void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or >= 3 || s_pendingButtons[button] == down) return;
        s_pendingButtons[button] = down;
        s_queue.Enqueue(new RawEvent(RawKind.Button, button, down, false, default, 0));
    }

    /// <summary>A button went down or up at a screen point (the pointer is there from then on).</summary>
    public static void SetMouseButton(int button, bool down, Vector2 screen)
    {
        if (button is < 0 or >= 3) return;
        if (s_pendingButtons[button] == down) { SetMousePosition(screen); return; }
        s_pendingButtons[button] = down;
        s_queue.Enqueue(new RawEvent(RawKind.Button, button, down, true, screen, 0));
    }

    /// <summary>A turn of the wheel, in notches; positive is away from the user.</summary>
    public static void AddScroll(float delta) { if (delta != 0) s_queue.Enqueue(new RawEvent(RawKind.Scroll, 0, false, false, default, delta)); }

    public static void SetKey(Key key, bool down)
    {
        if (key == Key.None || s_pendingKeys.Contains(key) == down) return;
        if (down) s_pendingKeys.Add(key); else s_pendingKeys.Remove(key);
        s_queue.Enqueue(new RawEvent(RawKind.Key, (int)key, down, false, default, 0));
    }

    /// <summary>Lets go of every button and key that is down or queued down (the window lost the focus).</summary>
    public static void ReleaseAll()
    {
        for (var b = 0; b < 3; b++) SetMouseButton(b, false);
        foreach (var key in s_pendingKeys.ToArray()) SetKey(key, false);
    }

    /// <summary>Extra fingers beyond the mouse (for pinch gestures); ids from 1.</summary>
    public static void SetExtraTouches(IEnumerable<(int id, Vector2 pos)> touches)
    {
        s_rawTouches.Clear();
        s_rawTouches.AddRange(touches);
    }

    internal static void BeginFrame()
    {
        Array.Copy(s_buttons, s_prevButtons, 3);
        s_prevKeys.Clear(); s_prevKeys.UnionWith(s_keys);
        s_prevMouse = MousePosition;
        TakeQueuedEvents();
        MouseDelta = MousePosition - s_prevMouse - PointerShift;
        if (PointerShift != Vector2.Zero && s_prevTouches.TryGetValue(0, out var before)) s_prevTouches[0] = before + PointerShift;

        var current = s_currentTouches;
        current.Clear();
        s_touches.Clear();
        if (s_buttons[0] || s_prevButtons[0]) current[0] = MousePosition;
        foreach (var (id, pos) in s_rawTouches) current[id] = pos;
        foreach (var (id, pos) in current)
        {
            TouchPhase phase;
            var delta = Vector2.Zero;
            if (id == 0 && !s_buttons[0]) phase = TouchPhase.Ended;
            else if (!s_prevTouches.TryGetValue(id, out var prev)) phase = TouchPhase.Began;
            else { delta = pos - prev; phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved; }
            s_touches.Add(new Touch(id, pos, delta, phase));
        }
        foreach (var (id, pos) in s_prevTouches)
            if (id != 0 && !current.ContainsKey(id)) s_touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
        s_touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        s_prevTouches.Clear();
        foreach (var t in s_touches) if (t.Phase != TouchPhase.Ended) s_prevTouches[t.FingerId] = t.Position;
        current.Clear();
    }

    /// <summary>Applies queued events in order up to the first one that belongs to the next frame.</summary>
    private static void TakeQueuedEvents()
    {
        var mouse = MousePosition;
        var shift = Vector2.Zero;
        var wheel = 0f;
        var buttonChanged = false; // a mouse button changed this frame
        var draggedMoved = false;  // the pointer moved this frame while a button was down
        s_changedKeys.Clear();
        while (s_queue.TryPeek(out var e))
        {
            var take = true;
            switch (e.Kind)
            {
                case RawKind.Move:
                    if (e.Position == mouse) break;
                    if (buttonChanged) { take = false; break; }
                    mouse = e.Position;
                    if (s_buttons[0] || s_buttons[1] || s_buttons[2]) draggedMoved = true;
                    break;
                case RawKind.Button:
                    if (s_buttons[e.Code] == e.Down)
                    {
                        if (e.HasPosition && e.Position != mouse)
                        {
                            if (buttonChanged) { take = false; break; }
                            mouse = e.Position;
                            if (s_buttons[0] || s_buttons[1] || s_buttons[2]) draggedMoved = true;
                        }
                        break;
                    }
                    if (buttonChanged || draggedMoved) { take = false; break; }
                    if (e.HasPosition) mouse = e.Position;
                    s_buttons[e.Code] = e.Down;
                    buttonChanged = true;
                    break;
                case RawKind.Key:
                    var key = (Key)e.Code;
                    if (s_keys.Contains(key) == e.Down) break;
                    if (!s_changedKeys.Add(key)) { take = false; break; }
                    if (e.Down) s_keys.Add(key); else s_keys.Remove(key);
                    break;
                case RawKind.Scroll:
                    wheel += e.Amount;
                    break;
                case RawKind.Rebase:
                    shift += e.Position - mouse;
                    mouse = e.Position;
                    break;
            }
            if (!take) break;
            s_queue.Dequeue();
        }
        MousePosition = mouse;
        PointerShift = shift;
        ScrollDelta = wheel;
    }

    internal static void Reset()
    {
        s_queue.Clear(); Array.Clear(s_pendingButtons); s_pendingKeys.Clear(); s_changedKeys.Clear(); s_rawTouches.Clear();
        Array.Clear(s_buttons); Array.Clear(s_prevButtons); s_keys.Clear(); s_prevKeys.Clear();
        s_prevMouse = default; MousePosition = default; MouseDelta = default; PointerShift = default; ScrollDelta = 0;
        s_touches.Clear(); s_prevTouches.Clear(); s_currentTouches.Clear();
    }
}

/// <summary>The size of the window's drawing area in pixels.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    public static float Dpi { get; set; } = 96f;

    public static event Action? Resized;

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
