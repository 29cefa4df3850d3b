using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// The window's pointer, wheel and key events, taken as the window library queues them (an event watch on the
/// same SDL library the framework loads) and handed to the engine's input in order, once a frame. The framework's
/// own mouse state is read once a frame from the library's global state: a press and release between two frames is
/// lost there (a fast click, a touchpad's tap), and under some X servers its position stops moving while a button
/// is held. The events carry every press and release and the window-relative position of each motion.
/// </summary>
internal static unsafe class WindowEvents
{
    private const string Library = "SDL2";

    // event types and the byte offsets of the fields read (the library's event layout, stable across 2.x)
    private const uint WindowEvent = 0x200, KeyDown = 0x300, KeyUp = 0x301;
    private const int WindowEventId = 12;               // window events: what happened to the window
    private const byte WindowHidden = 2, WindowMinimized = 7, WindowFocusLost = 13;
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    private const int MotionX = 20, MotionY = 24; // motion and button events: window-relative x and y
    private const int ButtonIndex = 16;           // button events: 1 left, 2 middle, 3 right
    private const int WheelY = 20, WheelDirection = 24; // wheel events: notches away from the user; 1 = flipped
    private const int KeyRepeat = 13, KeySym = 20;      // key events: auto-repeat flag, layout key code

    private enum Kind : byte { Move, Press, Release, Wheel, KeyPress, KeyRelease, ReleaseAll }

    private readonly record struct Queued(Kind Kind, int Code, int X, int Y);

    private static readonly ConcurrentQueue<Queued> s_events = new();
    private static bool s_watching;

    // The library's own idea of the buttons held goes stale when the window loses the focus with one held and the
    // release happens where the window cannot see it (the window minimised or covered under the finger): it takes
    // the next press of that button for a repeat and drops it, and reports only its release. So the buttons it
    // holds at a focus loss are watched against the pointer's real state (bits by engine button): once seen up, a
    // press seen over the window is the press the library dropped, queued as it would have been.
    private static int s_libraryHeld;
    private static int s_stale;
    private static int s_staleSeenUp;
    private static int s_lastX, s_lastY;
    // the window point last handed to the engine's input, and the sizes it was measured against
    private static bool s_pointerFed;
    private static int s_fedX, s_fedY;
    private static (int, int, int, int) s_fedSizes;

    static WindowEvents()
    {
        NativeLibrary.SetDllImportResolver(typeof(WindowEvents).Assembly, Resolve);
    }

    /// <summary>True while the watch is installed; otherwise the window falls back to sampling the state each frame.</summary>
    public static bool Watching => s_watching;

    /// <summary>Installs the watch (after the framework has started the window library). False when the library
    /// cannot be reached this way.</summary>
    public static bool Start()
    {
        if (s_watching) return true;
        try
        {
            SDL_AddEventWatch(&OnEvent, IntPtr.Zero);
            s_watching = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Window events are not watched ({ex.Message}); the pointer is sampled once a frame");
        }
        return s_watching;
    }

    public static void Stop()
    {
        if (!s_watching) return;
        s_watching = false;
        SDL_DelEventWatch(&OnEvent, IntPtr.Zero);
        s_events.Clear();
        s_libraryHeld = s_stale = s_staleSeenUp = 0;
        s_pointerFed = false;
    }

    /// <summary>Everything held is let go (the window lost the focus or was hidden), in its place among the events.</summary>
    public static void ReleaseAll()
    {
        if (!s_watching) return;
        s_events.Enqueue(new Queued(Kind.ReleaseAll, 0, 0, 0));
        var newly = s_libraryHeld & ~s_stale;
        s_stale |= s_libraryHeld;
        s_staleSeenUp &= ~newly;
    }

    /// <summary>Compares the buttons the library may hold stale with the pointer's real state: a button seen up is
    /// marked; one down again over the window (after it was seen up) had its press dropped, which is queued here at
    /// the pointer's last point. Only while a button is stale (each call asks the window system).</summary>
    private static void CheckStaleButtons(bool overWindow)
    {
        if (s_stale == 0) return;
        var real = SDL_GetGlobalMouseState(IntPtr.Zero, IntPtr.Zero);
        for (var button = 0; button < 3; button++)
        {
            var bit = 1 << button;
            if ((s_stale & bit) == 0) continue;
            if ((real & LibraryMask(button)) == 0) s_staleSeenUp |= bit;
            else if ((s_staleSeenUp & bit) != 0 && overWindow)
            {
                s_events.Enqueue(new Queued(Kind.Press, button, s_lastX, s_lastY));
                s_stale &= ~bit;
                s_staleSeenUp &= ~bit;
            }
        }
    }

    // the library's button masks: left 1, middle 2, right 4 (engine buttons: 0 left, 1 right, 2 middle)
    private static uint LibraryMask(int button) => button switch { 0 => 1u, 1 => 4u, _ => 2u };

    /// <summary>
    /// Hands the events since the last call to the engine's input, in order. Window points become screen pixels
    /// with the origin at the bottom-left: scaled by the back buffer's size over the window's.
    /// </summary>
    public static void Feed(int windowWidth, int windowHeight, int bufferWidth, int bufferHeight)
    {
        CheckStaleButtons(SDL_GetMouseFocus() != IntPtr.Zero);
        var sx = windowWidth > 0 ? (float)bufferWidth / windowWidth : 1f;
        var sy = windowHeight > 0 ? (float)bufferHeight / windowHeight : 1f;
        // screen points count from the bottom: a window resized under a pointer standing still moves its point
        var sizes = (windowWidth, windowHeight, bufferWidth, bufferHeight);
        if (s_pointerFed && sizes != s_fedSizes)
            Input.RebasePointer(new System.Numerics.Vector2(s_fedX * sx, bufferHeight - 1 - s_fedY * sy));
        s_fedSizes = sizes;
        while (s_events.TryDequeue(out var e))
        {
            var at = new System.Numerics.Vector2(e.X * sx, bufferHeight - 1 - e.Y * sy);
            if (e.Kind is Kind.Move or Kind.Press or Kind.Release) { (s_fedX, s_fedY) = (e.X, e.Y); s_pointerFed = true; }
            switch (e.Kind)
            {
                case Kind.Move: Input.SetMousePosition(at); break;
                case Kind.Press: Input.SetMouseButton(e.Code, true, at); break;
                case Kind.Release: Input.SetMouseButton(e.Code, false, at); break;
                case Kind.Wheel: Input.AddScroll(e.Code); break;
                case Kind.KeyPress: Input.SetKey((Key)e.Code, true); break;
                case Kind.KeyRelease: Input.SetKey((Key)e.Code, false); break;
                case Kind.ReleaseAll: Input.ReleaseAll(); break;
            }
        }
    }

    /// <summary>Called by the library as each event is queued (on the thread that pumps the events): copies what
    /// the engine needs and never throws back into native code.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr ev)
    {
        try
        {
            var type = (uint)Marshal.ReadInt32(ev);
            switch (type)
            {
                case MouseMotion:
                    // a dropped press is seen before the motion that follows it, where the pointer was
                    CheckStaleButtons(overWindow: true);
                    s_lastX = Marshal.ReadInt32(ev, MotionX);
                    s_lastY = Marshal.ReadInt32(ev, MotionY);
                    s_events.Enqueue(new Queued(Kind.Move, 0, s_lastX, s_lastY));
                    break;
                case MouseButtonDown or MouseButtonUp:
                    var button = Marshal.ReadByte(ev, ButtonIndex) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (button < 0) break;
                    s_lastX = Marshal.ReadInt32(ev, MotionX);
                    s_lastY = Marshal.ReadInt32(ev, MotionY);
                    var bit = 1 << button;
                    if (type == MouseButtonDown) s_libraryHeld |= bit;
                    else
                    {
                        s_libraryHeld &= ~bit;
                        // the release of a quick click whose press was dropped (the button was let go since the
                        // focus went): the click as it happened; the release of the press held through the focus
                        // loss alone ends the watch
                        if ((s_stale & bit) != 0 && (s_staleSeenUp & bit) != 0)
                            s_events.Enqueue(new Queued(Kind.Press, button, s_lastX, s_lastY));
                        s_stale &= ~bit;
                        s_staleSeenUp &= ~bit;
                    }
                    s_events.Enqueue(new Queued(type == MouseButtonDown ? Kind.Press : Kind.Release, button, s_lastX, s_lastY));
                    break;
                case MouseWheel:
                    var notches = Marshal.ReadInt32(ev, WheelY);
                    if (Marshal.ReadInt32(ev, WheelDirection) == 1) notches = -notches;
                    if (notches != 0) s_events.Enqueue(new Queued(Kind.Wheel, notches, 0, 0));
                    break;
                case WindowEvent:
                    // a window hidden or minimised while a button is held never sees its release, and one that had
                    // lost the focus before (the framework tells of a focus loss only once) must let go all the same
                    if (Marshal.ReadByte(ev, WindowEventId) is WindowHidden or WindowMinimized or WindowFocusLost) ReleaseAll();
                    break;
                case KeyDown or KeyUp:
                    if (type == KeyDown && Marshal.ReadByte(ev, KeyRepeat) != 0) break;
                    var key = KeyMap.FromKeyCode(Marshal.ReadInt32(ev, KeySym));
                    if (key != Key.None) s_events.Enqueue(new Queued(type == KeyDown ? Kind.KeyPress : Kind.KeyRelease, (int)key, 0, 0));
                    break;
            }
        }
        catch
        {
            // an event lost is better than a crash inside the window library
        }
        return 1;
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        // the names the framework's package ships the library under; the loader finds its own copy beside the game
        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var candidate in candidates)
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern uint SDL_GetGlobalMouseState(IntPtr x, IntPtr y);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetMouseFocus();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);
}
