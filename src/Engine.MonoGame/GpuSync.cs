using System.Runtime.InteropServices;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Waits until the driver has carried out everything drawn so far. A picture read back right after it was drawn
/// (a screenshot, a copy of the window) must not be read while the rasterizer is still filling it in: a software
/// driver that draws in tiles on its own threads can otherwise hand back a frame part-drawn, with tiles of the
/// ground still showing where the interface goes, or tiles still black. The sync goes through the window
/// library's GL lookup, as the framework's own GL calls do; without one it does nothing.
/// </summary>
public static class GpuSync
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GlCommand();

    private static readonly string[] s_windowLibraries = { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "libSDL2.so" };
    private static GlCommand? s_finish, s_flush;
    private static bool s_looked;

    /// <summary>Blocks until every command given to the current GL context has finished. Call on the thread that draws.</summary>
    public static void Finish()
    {
        Look();
        s_finish?.Invoke();
    }

    /// <summary>
    /// Hands everything drawn so far to the driver without waiting for it. A frame is flushed before it is presented:
    /// a window's buffer swap does so itself, but an offscreen window's does not, and the software driver then
    /// gathers the draws of many frames and rasterizes them all at once when its queue is full, stalling the frame
    /// that happens to wait for it for hundreds of milliseconds. Call on the thread that draws.
    /// </summary>
    public static void Flush()
    {
        Look();
        s_flush?.Invoke();
    }

    private static void Look()
    {
        if (s_looked) return;
        s_looked = true;
        foreach (var name in s_windowLibraries)
        {
            if (!NativeLibrary.TryLoad(name, typeof(GpuSync).Assembly, null, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "SDL_GL_GetProcAddress", out var lookup)) continue;
            var address = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(lookup)("glFinish");
            if (address == IntPtr.Zero) continue;
            s_finish = Marshal.GetDelegateForFunctionPointer<GlCommand>(address);
            var flush = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(lookup)("glFlush");
            if (flush != IntPtr.Zero) s_flush = Marshal.GetDelegateForFunctionPointer<GlCommand>(flush);
            return;
        }
        Log.Warning("No GL sync found: pictures are read back without waiting for the driver");
    }
}
