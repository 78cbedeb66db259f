namespace Gatebreaker.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's log: lines, warnings and errors, kept in memory (the most recent ones), written to the
/// console when asked and appended to a file in the data directory, flushed per line so a crash loses nothing.
/// </summary>
public sealed class Log : IDisposable
{
    private const int Kept = 2000;
    private readonly List<LogEntry> _entries = new();
    private readonly bool _toConsole;
    private StreamWriter? _file;

    public Log(string? filePath = null, bool toConsole = false)
    {
        _toConsole = toConsole;
        FilePath = filePath;
        if (filePath is null) return;
        // Opening a named pipe for writing waits for a reader that may never come: such a log file is passed over.
        if (FileKind.Special(filePath) is { } kind)
        {
            Console.Error.WriteLine($"warning: the log file {filePath} is {kind}, not a regular file; the log is not written to it this run.");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Console.Error.WriteLine($"warning: cannot write the log file {filePath}: {e.Message}");
        }
    }

    public string? FilePath { get; }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public event Action<LogEntry>? Written;

    public void Write(string message) => Add(LogLevel.Info, message);
    public void Warning(string message) => Add(LogLevel.Warning, message);
    public void Error(string message) => Add(LogLevel.Error, message);

    /// <summary>True when some entry of that level holds exactly this text.</summary>
    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (var e in _entries) if (e.Message == message && (level is null || e.Level == level)) return true;
        return false;
    }

    public int Count(string message)
    {
        int n = 0;
        foreach (var e in _entries) if (e.Message == message) n++;
        return n;
    }

    private void Add(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (_entries.Count == Kept) _entries.RemoveRange(0, Kept / 4);
        _entries.Add(entry);
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (_toConsole) (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(prefix + message);
        try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{message}"); }
        catch (IOException) { _file = null; }
        Written?.Invoke(entry);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
