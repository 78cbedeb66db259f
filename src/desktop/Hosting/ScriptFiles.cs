using System.Runtime.InteropServices;
using Gatebreaker.Platform;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// Reads a --script file; a malformed file is reported by file, line and what was expected. Only a regular file
/// of at most <see cref="MaxBytes"/> is read: a device or a pipe may never end (/dev/zero would fill the memory),
/// so it is refused before it is opened.
/// </summary>
public static class ScriptFiles
{
    public const long MaxBytes = 16L * 1024 * 1024;

    public static bool TryLoad(string path, out InputScript? script, out string problem)
    {
        script = null;
        problem = "";
        if (Directory.Exists(path))
        {
            problem = $"The script '{path}' is a directory, not a script file.";
            return false;
        }
        if (!File.Exists(path))
        {
            problem = $"The script file '{path}' does not exist.";
            return false;
        }
        var (regular, size) = FileKind.Of(path);
        if (!regular)
        {
            problem = $"The script '{path}' is not a regular file (a device, a pipe or a socket); give a text file.";
            return false;
        }
        if (size > MaxBytes)
        {
            problem = $"The script '{path}' is larger than 16 MB ({size:N0} bytes); no script needs that much.";
            return false;
        }
        try
        {
            script = InputScript.Load(path);
            return true;
        }
        catch (InputScriptException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The input source that plays <paramref name="script"/> on <paramref name="engine"/>.</summary>
    public static ScriptedInput Schedule(InputScript script, Engine engine)
    {
        var input = new ScriptedInput();
        script.Schedule(input, engine);
        return input;
    }
}

/// <summary>
/// Whether a path names a regular file, and its size. .NET shows devices and pipes as ordinary files of length 0,
/// so on Linux the kernel is asked (statx, whose record is laid out alike on every architecture); elsewhere every
/// existing file counts as regular and its length as .NET reports it.
/// </summary>
internal static partial class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40, RecordSize = 256;
    private const ushort TypeMask = 0xF000, Regular = 0x8000;

    public static (bool Regular, long Size) Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                Span<byte> record = stackalloc byte[RecordSize];
                if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, ref MemoryMarshal.GetReference(record)) == 0)
                {
                    ushort mode = MemoryMarshal.Read<ushort>(record[ModeOffset..]);
                    long size = (long)MemoryMarshal.Read<ulong>(record[SizeOffset..]);
                    return ((mode & TypeMask) == Regular, size);
                }
            }
            catch (EntryPointNotFoundException) { } // a C library older than statx: fall back to what .NET knows
        }
        return (true, new FileInfo(path).Length);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, ref byte record);
}
