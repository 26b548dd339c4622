using System.Runtime.InteropServices;

namespace Ragbox.Engine.Platform;

/// <summary>
/// Whether a path the game is about to read names a plain file. Opening a FIFO blocks until
/// something writes to it, and a device may never end: a settings file, a script or a room that
/// is one of those is refused at once, before it is opened. .NET tells a FIFO or a device from a
/// file by nothing but the open that hangs, so on Linux the file's type comes from statx, whose
/// record is the same on every architecture.
/// </summary>
public static class RegularFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    private static bool statxMissing;

    /// <summary>Null for a plain file (or a path with nothing there); else what the path is instead ("a FIFO"), for a message.</summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux() || statxMissing) return null;
        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            statxMissing = true;
            return null;
        }
        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a FIFO (named pipe)",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => "not a plain file",
        };
    }
}
