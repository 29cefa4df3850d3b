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
/// Input as sampled at the start of each frame. Screen points have their origin at the bottom-left corner,
/// in pixels. The mouse acts as the first touch. The window backend (or the headless host) feeds the raw state.
/// </summary>
public static class Input
{
    private static Vector2 s_rawMouse;
    private static readonly bool[] s_rawButtons = new bool[3];
    private static float s_rawWheel;
    private static readonly HashSet<Key> s_rawKeys = new();
    private static readonly List<(int id, Vector2 pos)> s_rawTouches = new();

    private static readonly bool[] s_buttons = new bool[3], s_prevButtons = new bool[3];
    private static readonly HashSet<Key> s_keys = new(), s_prevKeys = new();
    private static Vector2 s_prevMouse;
    private static readonly List<Touch> s_touches = new();
    private static readonly Dictionary<int, Vector2> s_prevTouches = new();
    private static readonly Dictionary<int, Vector2> s_currentTouches = new(); // the frame's, kept to be reused

    public static Vector2 MousePosition { get; private set; }

    public static Vector2 MouseDelta { get; private set; }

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

    // ---- fed by the backend or the headless host ----

    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public static void SetMousePosition(Vector2 screen) => s_rawMouse = screen;

    public static void SetMouseButton(int button, bool down) { if (button is >= 0 and < 3) s_rawButtons[button] = down; }

    public static void AddScroll(float delta) => s_rawWheel += delta;

    public static void SetKey(Key key, bool down) { if (down) s_rawKeys.Add(key); else s_rawKeys.Remove(key); }

    /// <summary>Extra fingers beyond the mouse (for pinch gestures); ids from 1.</summary>
    public static void SetExtraTouches(IEnumerable<(int id, Vector2 pos)> touches)
    {
        s_rawTouches.Clear();
        s_rawTouches.AddRange(touches);
    }

    internal static void BeginFrame()
    {
        Array.Copy(s_buttons, s_prevButtons, 3);
        Array.Copy(s_rawButtons, s_buttons, 3);
        s_prevKeys.Clear(); s_prevKeys.UnionWith(s_keys);
        s_keys.Clear(); s_keys.UnionWith(s_rawKeys);
        s_prevMouse = MousePosition;
        MousePosition = s_rawMouse;
        MouseDelta = MousePosition - s_prevMouse;
        ScrollDelta = s_rawWheel;
        s_rawWheel = 0;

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

    internal static void Reset()
    {
        s_rawMouse = default; Array.Clear(s_rawButtons); s_rawWheel = 0; s_rawKeys.Clear(); s_rawTouches.Clear();
        Array.Clear(s_buttons); Array.Clear(s_prevButtons); s_keys.Clear(); s_prevKeys.Clear();
        s_prevMouse = default; MousePosition = default; MouseDelta = default; ScrollDelta = 0;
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
