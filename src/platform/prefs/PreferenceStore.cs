using System.Text.Json;

namespace Gatebreaker.Platform;

/// <summary>
/// Integers by key that persist between runs, in a small JSON file. Writes stay in memory until
/// <see cref="Save"/>, which writes a temporary file, flushes it to disk and renames it over the old
/// one, so a crash never leaves half a file. A file that is not valid JSON (or not named values) is moved aside (its
/// name gets ".damaged") with a warning, and the store starts from defaults. A file that is there but cannot be
/// used as it stands (no permission to read it, a read error, or a named pipe or device in its place) is no damaged
/// file: it is left where and as it is, the store runs on defaults in memory and saves nothing this run
/// (<see cref="IsReadOnly"/>), so whatever the file holds is still there once it can be read. A file in which only some values are bad
/// (not a whole number in the int range, or a name that is not valid text) keeps every good value: a copy
/// of the original is kept aside the same way, the dropped keys are logged, and the good values are
/// written back at once. A byte-order mark at the start is not damage.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<string, byte[]> _readFile;

    /// <param name="filePath">The file, or null for a store that lives only in memory.</param>
    /// <param name="readFile">How the file's bytes are read; null reads them from disk.</param>
    public PreferenceStore(string? filePath, Log log, Func<string, byte[]>? readFile = null)
    {
        FilePath = filePath;
        _log = log;
        _readFile = readFile ?? File.ReadAllBytes;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>True when the file could not be used at the start (see <see cref="ReadOnlyReason"/>): nothing is saved this run.</summary>
    public bool IsReadOnly => ReadOnlyReason is not null;

    /// <summary>Why the file is left alone this run ("cannot be read: ...", "is a named pipe, ..."), or null.</summary>
    public string? ReadOnlyReason { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key) => Values.Remove(key);

    // While a throwaway view is open, reads and writes go to a copy that is dropped at its end.
    private Dictionary<string, int>? _throwaway;
    private Dictionary<string, int> Values => _throwaway ?? _values;

    /// <summary>True while a throwaway view is open (a replay runs): nothing is written, and nothing changed stays.</summary>
    public bool IsThrowaway => _throwaway is not null;

    /// <summary>From now on the store reads and writes a copy of its values, and saves nothing, until <see cref="EndThrowaway"/>.</summary>
    public void BeginThrowaway() => _throwaway ??= new Dictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>A throwaway view that starts from <paramref name="values"/> instead (the values a replayed visit began with).</summary>
    public void BeginThrowaway(IEnumerable<KeyValuePair<string, int>> values)
    {
        _throwaway = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var kv in values) _throwaway[kv.Key] = kv.Value;
    }

    /// <summary>Every value as it stands (the throwaway view's while one is open), sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        var all = Values.ToList();
        all.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return all;
    }

    /// <summary>Drops the throwaway copy: the values are those from before it, as they are on disk.</summary>
    public void EndThrowaway() => _throwaway = null;

    /// <summary>Writes every value to disk atomically. A failure is logged; the values stay in memory.</summary>
    public void Save()
    {
        if (FilePath is null || IsReadOnly || IsThrowaway) return;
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
        if (FileKind.Special(FilePath) is { } kind)
        {
            LeaveAlone($"is {kind}, not a regular file");
            return;
        }
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = _readFile(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveAlone("cannot be read: " + e.Message);
            return;
        }

        var dropped = new List<string>();
        try
        {
            ReadOnlyMemory<byte> json = bytes;
            if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"the file holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not named values");
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                string key;
                try { key = member.Name; }
                catch (InvalidOperationException) { dropped.Add("(a name that is not valid text)"); continue; }
                if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int v)) _values[key] = v;
                else dropped.Add($"{Quote(key)} ({Describe(member.Value)})");
            }
        }
        catch (JsonException e)
        {
            KeepAsideAndStartFresh(e.Message);
            return;
        }

        if (dropped.Count == 0) return;
        // Keep the original as it was, then write the good values back so they hold even if no save follows.
        string copy = FreeName(FilePath + ".damaged");
        try { File.Copy(FilePath, copy); }
        catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The preference file {FilePath} has values that are not whole numbers, dropped: {string.Join(", ", dropped)}; the original could not be kept aside ({copyError.Message}), so it is left as it is until the next save.");
            return;
        }
        _log.Warning($"The preference file {FilePath} has values that are not whole numbers, dropped: {string.Join(", ", dropped)}; the original was kept as {copy} and the other {_values.Count} value(s) are used.");
        Save();
    }

    // What the file holds is unknown, not bad: moving it aside or saving over it would lose the player's progress.
    private void LeaveAlone(string reason)
    {
        ReadOnlyReason = reason;
        _log.Warning($"The preference file {FilePath} {reason}; it is left as it is, defaults are used and nothing is saved this run.");
    }

    private void KeepAsideAndStartFresh(string reason)
    {
        _values.Clear();
        string aside = FreeName(FilePath + ".damaged");
        try { File.Move(FilePath!, aside); }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + moveError.Message + ")"; }
        _log.Warning($"The preference file {FilePath} could not be read ({reason}); it was kept as {aside} and defaults are used.");
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static string Quote(string key) => "\"" + (key.Length <= 60 ? key : key[..60] + "...") + "\"";

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => "the number " + (value.GetRawText() is var raw && raw.Length <= 30 ? raw : raw[..30] + "..."),
        JsonValueKind.String => "a text",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        var other => other.ToString().ToLowerInvariant(),
    };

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
