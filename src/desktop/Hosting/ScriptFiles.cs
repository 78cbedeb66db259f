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
        if (FileKind.Special(path) is { } kind)
        {
            problem = $"The script '{path}' is not a regular file but {kind}; give a text file.";
            return false;
        }
        long size = new FileInfo(path).Length;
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
