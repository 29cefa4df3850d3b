using System.Runtime.InteropServices;

namespace Castellan.Engine.SaveFiles;

/// <summary>What stands at a path, after following links: nothing, an ordinary file, or something else (a folder, a
/// pipe, a device) that a save must never be read from.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Other,
}

/// <summary>Tells an ordinary file from a folder, a pipe or a device before anything opens it: opening a pipe for
/// reading waits for a writer, and a device can give bytes without end.</summary>
public static class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;        // stx_mode, a 16-bit field, in every architecture's layout
    private const int TypeMask = 0xF000, RegularType = 0x8000;
    private static bool s_noStatx;

    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Other;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && !s_noStatx)
        {
            try
            {
                var buffer = new byte[256];
                if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return File.Exists(path) ? FileKind.Other : FileKind.Missing;
                int mode = BitConverter.ToUInt16(buffer, ModeOffset);
                return (mode & TypeMask) == RegularType ? FileKind.Regular : FileKind.Other;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library: the bounded read still guards against a device.
                s_noStatx = true;
            }
        }
        return FileKind.Regular;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, [Out] byte[] buffer);
}
