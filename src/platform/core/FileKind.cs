using System.Runtime.InteropServices;

namespace Gatebreaker.Platform;

/// <summary>
/// What kind of file stands at a path, for the game's own files: a named pipe, a device or a socket in their place
/// is no file to read or replace (opening a pipe for reading waits until something writes to it, a device may
/// never end). .NET names no file kinds besides files and folders, so on Linux this asks the system (statx, whose
/// record has one layout on every architecture); elsewhere every entry counts as regular.
/// </summary>
public static class FileKind
{
    /// <summary>
    /// Null when <paramref name="path"/> (its link followed) is a regular file, a folder, missing, or of a kind
    /// that cannot be told here; otherwise what it is ("a named pipe", ...).
    /// </summary>
    public static string? Special(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var record = new byte[StatxSize];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, record) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int type = BitConverter.ToUInt16(record, ModeOffset) & TypeMask;
        return type switch
        {
            Regular or Directory => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => null,
        };
    }

    private const int AtFdCwd = -100, StatxType = 0x1, StatxSize = 256, ModeOffset = 28;
    private const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000;

    [DllImport("libc.so.6", EntryPoint = "statx")]
    private static extern int statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);
}
