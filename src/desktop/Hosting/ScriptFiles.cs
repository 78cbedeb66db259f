using Gatebreaker.Platform;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>Reads a --script file; a malformed file is reported by file, line and what was expected.</summary>
public static class ScriptFiles
{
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
