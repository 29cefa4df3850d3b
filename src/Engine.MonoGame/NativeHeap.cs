using System.Runtime.InteropServices;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// How the C heap of the process treats the memory the graphics driver takes and gives back every frame. The
/// software rasterizer builds each frame's bins in blocks of about 64 KB from the C heap and frees them all when
/// the frame is rasterized; with the C library's default settings the freed top of the heap (about 1.8 MB) is
/// handed back to the system at the end of each frame and taken again in the next, so every frame paid some 240
/// page faults (fresh pages zeroed by the kernel, and the cores running the rasterizer's threads interrupted to
/// forget the pages handed back): about half a millisecond of the frame's own time. Kept, the memory is reused.
/// Set once, before the window's graphics device is made; only where the C library has these settings (Linux).
/// </summary>
public static class NativeHeap
{
    /// <summary>Free memory at the top of the heap that is kept rather than handed back.</summary>
    public const int KeptFreeTop = 64 << 20;

    /// <summary>Blocks of this size or more get pages of their own, handed back when freed (textures of the biggest
    /// sizes); smaller ones come from the heap.</summary>
    public const int OwnPagesFrom = 16 << 20;

    private const int TrimThreshold = -1, MmapThreshold = -3;

    private static bool s_applied;

    /// <summary>Applies the settings once; false where they are not available.</summary>
    public static bool KeepFrameMemory()
    {
        if (s_applied) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // both are set: setting either stops the library from moving them itself as blocks are freed
            s_applied = mallopt(TrimThreshold, KeptFreeTop) == 1 & mallopt(MmapThreshold, OwnPagesFrom) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_applied = false;
        }
        if (!s_applied) Log.Info("The C heap keeps its own settings: the driver's frame memory may be handed back each frame");
        return s_applied;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int mallopt(int parameter, int value);
}
