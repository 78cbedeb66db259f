using System.Reflection;
using System.Text.Json;

namespace Gatebreaker.Platform.Settings;

/// <summary>One value of a settings file that was not taken, and why; the built-in default stands instead.</summary>
public readonly record struct SettingsProblem(string File, string Field, string Reason)
{
    public override string ToString() => $"{File}: {Field}: {Reason}";
}

/// <summary>
/// A settings class can check its own values: <see cref="Check"/> is asked about every field the file set,
/// after all of them were read (so a field may be compared with another), and returns null when the value
/// is fine or the reason it is not.
/// </summary>
public interface ISettingsRules
{
    string? Check(string field);
}

/// <summary>Settings as loaded: the values, and every value of the file that was refused.</summary>
public sealed class SettingsResult<T> where T : class, new()
{
    internal SettingsResult(T settings, string? file, IReadOnlyList<SettingsProblem> problems, bool unreadable = false)
    {
        Settings = settings;
        File = file;
        Problems = problems;
        Unreadable = unreadable;
    }

    public T Settings { get; }

    /// <summary>The file the values came from, or null when there was none (all defaults).</summary>
    public string? File { get; }

    public IReadOnlyList<SettingsProblem> Problems { get; }

    /// <summary>
    /// True when the file is there but was not read (no permission, a read error, or not a regular file): what it
    /// holds is unknown rather than bad, so it is nothing to move aside or to write over.
    /// </summary>
    public bool Unreadable { get; }
}

/// <summary>
/// Loads a settings class from an optional JSON file. The class's own initial values are the built-in
/// defaults; the file (or one named object inside it) may set any public writable property, by its name
/// in any letter case. A missing file means defaults, silently. A value of the wrong kind, an unknown
/// field, a value the class's rules refuse, a name or text that is not valid Unicode (bad UTF-8 bytes, a
/// lone surrogate escape), an unknown section, or a file that is not JSON is reported by file, field and
/// reason (a warning in the log when one is given) and leaves that field at its default; loading never
/// fails because of the file's content. A byte-order mark at the start is allowed. A file that cannot be read,
/// or a named pipe or device in the file's place (never opened: reading a pipe would wait for a writer), is
/// reported the same way and marked <see cref="SettingsResult{T}.Unreadable"/>.
/// </summary>
public static class SettingsLoader
{
    public const string WholeFile = "(file)";

    /// <summary>The conventional place: <paramref name="fileName"/> in the settings folder.</summary>
    public static string DefaultPath(string fileName) => Path.Combine(DataPaths.ConfigDirectory(), fileName);

    /// <param name="knownSections">
    /// With a <paramref name="section"/>: every section the file may hold (this one included); any other is
    /// reported. Null lets other sections pass unread, for files that several readers share.
    /// </param>
    public static SettingsResult<T> Load<T>(string? path, string? section = null, Log? log = null, IReadOnlyCollection<string>? knownSections = null) where T : class, new()
    {
        var settings = new T();
        var problems = new List<SettingsProblem>();
        if (path is null) return new SettingsResult<T>(settings, null, problems);
        if (FileKind.Special(path) is { } kind)
            return Finish(settings, path, problems, new SettingsProblem(path, WholeFile, $"is {kind}, not a regular file; it is left alone"), log, unreadable: true);
        if (!File.Exists(path)) return new SettingsResult<T>(settings, null, problems);

        string file = path;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Finish(settings, file, problems, new SettingsProblem(file, WholeFile, "cannot be read: " + e.Message), log, unreadable: true);
        }

        JsonDocument doc;
        ReadOnlyMemory<byte> json = bytes;
        // A byte-order mark is how some editors start a UTF-8 file; it is not part of the JSON.
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            return Finish(settings, file, problems, new SettingsProblem(file, WholeFile, "is not valid JSON: " + e.Message), log);
        }

        using (doc)
        {
            var root = doc.RootElement;
            string prefix = "";
            if (section is not null)
            {
                if (root.ValueKind != JsonValueKind.Object)
                    return Finish(settings, file, problems, new SettingsProblem(file, WholeFile, $"must be a JSON object with a \"{section}\" section, not {Describe(root)}"), log);
                if (knownSections is not null)
                    foreach (var member in root.EnumerateObject())
                    {
                        if (!TryGetName(member, out var name, out var nameProblem))
                            problems.Add(new SettingsProblem(file, Unreadable, nameProblem));
                        else if (!knownSections.Contains(name, StringComparer.OrdinalIgnoreCase))
                            problems.Add(new SettingsProblem(file, name, $"is not a known section (known: {string.Join(", ", knownSections)})"));
                    }
                if (!TryGetProperty(root, section, out root))
                    return Finish(settings, file, problems, null, log);
                prefix = section + ".";
            }
            if (root.ValueKind != JsonValueKind.Object)
                return Finish(settings, file, problems, new SettingsProblem(file, section ?? WholeFile, "must be a JSON object of named values"), log);

            var defaults = new T();
            var set = new List<PropertyInfo>();
            foreach (var member in root.EnumerateObject())
            {
                if (!TryGetName(member, out var name, out var nameProblem))
                {
                    problems.Add(new SettingsProblem(file, prefix + Unreadable, nameProblem));
                    continue;
                }
                var prop = FindProperty(typeof(T), name);
                if (prop is null)
                {
                    problems.Add(new SettingsProblem(file, prefix + Excerpt(name), "is not a known setting"));
                    continue;
                }
                if (TryRead(member.Value, prop.PropertyType, out var value, out var reason))
                {
                    prop.SetValue(settings, value);
                    set.Add(prop);
                }
                else problems.Add(new SettingsProblem(file, prefix + prop.Name, reason));
            }

            if (settings is ISettingsRules rules)
            {
                foreach (var prop in set)
                {
                    var reason = rules.Check(prop.Name);
                    if (reason is null) continue;
                    problems.Add(new SettingsProblem(file, prefix + prop.Name, reason));
                    prop.SetValue(settings, prop.GetValue(defaults));
                }
            }
        }
        return Finish(settings, file, problems, null, log);
    }

    private static SettingsResult<T> Finish<T>(T settings, string file, List<SettingsProblem> problems, SettingsProblem? extra, Log? log, bool unreadable = false) where T : class, new()
    {
        if (extra is { } p) problems.Add(p);
        if (log is not null)
            foreach (var problem in problems) log.Warning($"Setting ignored, the default is used: {problem}");
        return new SettingsResult<T>(settings, file, problems, unreadable);
    }

    /// <summary>The field reported for a name that is not valid text (it cannot be quoted as it stands).</summary>
    public const string Unreadable = "(unreadable name)";

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static bool TryGetProperty(JsonElement obj, string name, out JsonElement value)
    {
        foreach (var m in obj.EnumerateObject())
            if (TryGetName(m, out var n, out _) && string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) { value = m.Value; return true; }
        value = default;
        return false;
    }

    // The reader checks the JSON's structure, not whether a name or text decodes: that is found on reading it.
    private static bool TryGetName(JsonProperty member, out string name, out string reason)
    {
        try
        {
            name = member.Name;
            reason = "";
            return true;
        }
        catch (InvalidOperationException e)
        {
            name = "";
            reason = "has a name that is not valid text: " + e.Message;
            return false;
        }
    }

    private static bool TryGetText(JsonElement json, out string? text, out string reason)
    {
        try
        {
            text = json.GetString();
            reason = "";
            return true;
        }
        catch (InvalidOperationException e)
        {
            text = null;
            reason = "is not valid text: " + e.Message;
            return false;
        }
    }

    private static string Excerpt(string text) => text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 60), "...");

    private static PropertyInfo? FindProperty(Type type, string name)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite && p.GetSetMethod() is not null && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    private static bool TryRead(JsonElement json, Type type, out object? value, out string reason)
    {
        value = null;
        reason = "";
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (underlying is not null || (!type.IsValueType && type != typeof(string))) return true;
            reason = "must not be null";
            return false;
        }
        type = underlying ?? type;
        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.String) { bool ok = TryGetText(json, out var text, out reason); value = text; return ok; }
            reason = $"must be a text in quotes, not {Describe(json)}";
            return false;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = json.GetBoolean(); return true; }
            reason = $"must be true or false, not {Describe(json)}";
            return false;
        }
        if (type == typeof(int))
        {
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int i)) { value = i; return true; }
            reason = $"must be a whole number, not {Describe(json)}";
            return false;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out double d) && double.IsFinite(d))
            {
                if (type == typeof(float))
                {
                    if (Math.Abs(d) > float.MaxValue) { reason = "is too large"; return false; }
                    value = (float)d;
                }
                else value = d;
                return true;
            }
            reason = $"must be a number, not {Describe(json)}";
            return false;
        }
        if (type.IsEnum)
        {
            if (json.ValueKind == JsonValueKind.String && !TryGetText(json, out _, out reason)) return false;
            if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: true, out var e) && Enum.IsDefined(type, e!))
            { value = e; return true; }
            reason = $"must be one of {string.Join(", ", Enum.GetNames(type))}, not {Describe(json)}";
            return false;
        }
        try
        {
            value = json.Deserialize(type);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            reason = $"must be a {type.Name}: {e.Message}";
            return false;
        }
    }

    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => TryGetText(json, out var text, out _) ? $"the text \"{Excerpt(text!)}\"" : "a text that is not valid",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => json.ValueKind.ToString().ToLowerInvariant(),
    };

    /// <summary>A reason when <paramref name="url"/> is not an absolute link of one of the schemes, else null.</summary>
    public static string? CheckLink(string? url, params string[] schemes)
    {
        if (string.IsNullOrWhiteSpace(url)) return "must not be empty";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return $"\"{url}\" is not an absolute link";
        foreach (var s in schemes)
            if (string.Equals(uri.Scheme, s, StringComparison.OrdinalIgnoreCase)) return null;
        return $"\"{url}\" must be a {string.Join(" or ", schemes)} link";
    }
}
