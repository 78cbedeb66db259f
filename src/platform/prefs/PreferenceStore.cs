using System.Text.Json;

namespace Gatebreaker.Platform;

/// <summary>
/// Integers by key that persist between runs, in a small JSON file. Writes stay in memory until
/// <see cref="Save"/>, which writes a temporary file, flushes it to disk and renames it over the old
/// one, so a crash never leaves half a file. A file that cannot be read is moved aside (its name gets
/// ".damaged") with a warning, and the store starts from defaults.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    /// <param name="filePath">The file, or null for a store that lives only in memory.</param>
    public PreferenceStore(string? filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string? FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Writes every value to disk atomically. A failure is logged; the values stay in memory.</summary>
    public void Save()
    {
        if (FilePath is null) return;
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not save preferences to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (FilePath is null) return;
        // A temporary file left by an interrupted save is never trusted: the last complete file holds.
        TryDelete(FilePath + ".tmp");
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(bytes)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            string aside = FreeName(FilePath + ".damaged");
            try { File.Move(FilePath, aside); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + moveError.Message + ")"; }
            _log.Warning($"The preference file {FilePath} could not be read ({e.Message}); it was kept as {aside} and defaults are used.");
        }
    }

    private static string FreeName(string wanted)
    {
        if (!File.Exists(wanted)) return wanted;
        for (int i = 1; ; i++)
        {
            string candidate = $"{wanted}.{i}";
            if (!File.Exists(candidate)) return candidate;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
