/*
 * Checks that loading a settings file always yields usable settings: good values are taken, and
 * each bad one is reported while its default stands. SampleSettings is the target, with one
 * property for each kind of value and rules of its own. Most tests write a file into a temporary
 * folder through LoadText or LoadBytes, load it, and compare the settings, the list of problems
 * and often the log. The last class covers files that cannot be read at all, which the result
 * marks apart from bad content.
 */
using Gatebreaker.Platform;
using Gatebreaker.Platform.Settings;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.Settings;

/// <summary>
/// The order of the names shows in the message the tests expect, "must be one of Low, High".
/// </summary>
public enum Quality { Low, High }

/// <summary>
/// The defaults differ from what the types start with, apart from Flag, so a default that was lost
/// rather than kept shows up in the tests.
/// </summary>
public sealed class SampleSettings : ISettingsRules
{
    public string Link { get; set; } = "https://example.com/";
    public int Count { get; set; } = 3;
    public float Rate { get; set; } = 0.5f;
    public float Low { get; set; } = 1f;
    public float High { get; set; } = 2f;
    public bool Flag { get; set; }
    public Quality Quality { get; set; } = Quality.High;

    /// <summary>
    /// Called with a property's name, returns the reason its present value is refused, or null to
    /// accept it. It reads the properties themselves, so values must be assigned before the check.
    /// Low is measured against High: a file with only Low = 5 fails against the default High of 2.
    /// </summary>
    public string? Check(string field) => field switch
    {
        nameof(Link) => SettingsLoader.CheckLink(Link, "http", "https"),
        nameof(Rate) => Rate is < 0 or > 1 ? "must be between 0 and 1" : null,
        nameof(Low) => Low > High ? "must not exceed High" : null,
        _ => null,
    };
}

public class SettingsLoaderTests
{
    /// <summary>
    /// Writes to the same name each time, so a second call in one folder replaces the first file.
    /// </summary>
    private static SettingsResult<SampleSettings> LoadText(TempDir dir, string json, string? section = null, Log? log = null)
    {
        string path = Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(path, json);
        return SettingsLoader.Load<SampleSettings>(path, section, log);
    }

    [Fact]
    public void No_file_gives_the_built_in_defaults_without_a_problem()
    {
        using var dir = new TempDir();
        var result = SettingsLoader.Load<SampleSettings>(Path.Combine(dir.Path, "absent.json"));
        Assert.Empty(result.Problems);
        // File is null when nothing was read, which tells a missing file from one that was loaded
        // without problems.
        Assert.Null(result.File);
        Assert.Equal(3, result.Settings.Count);
    }

    [Fact]
    public void Good_values_are_taken_by_name_in_any_letter_case()
    {
        using var dir = new TempDir();
        // Property names and enum values both match without regard to case. The whole number 1 is
        // accepted for a float, and it is also the upper limit that Rate still allows.
        var s = LoadText(dir, """{ "link": "http://a.test/x", "COUNT": 9, "Rate": 1, "Flag": true, "quality": "low" }""").Settings;
        Assert.Equal(("http://a.test/x", 9, 1f, true, Quality.Low), (s.Link, s.Count, s.Rate, s.Flag, s.Quality));
    }

    [Theory]
    [InlineData("""{ "Count": "nine" }""", "Count", "must be a whole number")]
    [InlineData("""{ "Count": 2.5 }""", "Count", "must be a whole number")]
    [InlineData("""{ "Rate": 1.5 }""", "Rate", "must be between 0 and 1")]
    [InlineData("""{ "Rate": null }""", "Rate", "must not be null")]
    [InlineData("""{ "Flag": "yes" }""", "Flag", "must be true or false")]
    [InlineData("""{ "Link": "file:///etc/passwd" }""", "Link", "must be a http or https link")]
    [InlineData("""{ "Link": "not a link" }""", "Link", "is not an absolute link")]
    [InlineData("""{ "Quality": "ultra" }""", "Quality", "must be one of Low, High")]
    [InlineData("""{ "Colour": "red" }""", "Colour", "is not a known setting")]
    [InlineData("""{ "Low": 5 }""", "Low", "must not exceed High")]
    [InlineData("""{ "Count": 1, """, SettingsLoader.WholeFile, "is not valid JSON")]
    [InlineData("""[1, 2]""", SettingsLoader.WholeFile, "must be a JSON object")]
    public void A_bad_value_is_reported_by_file_field_and_reason_and_its_default_stands(string json, string field, string reason)
    {
        using var dir = new TempDir();
        var log = new Log();
        var result = LoadText(dir, json, log: log);
        // Each row must give exactly one problem and one warning. In the row with broken JSON even
        // the Count before the break is not taken, so the settings stay wholly at their defaults.
        var problem = Assert.Single(result.Problems);
        Assert.Equal(Path.Combine(dir.Path, "settings.json"), problem.File);
        Assert.Equal(field, problem.Field);
        Assert.Contains(reason, problem.Reason);
        var defaults = new SampleSettings();
        Assert.Equal((defaults.Count, defaults.Rate, defaults.Flag, defaults.Link, defaults.Quality, defaults.Low),
            (result.Settings.Count, result.Settings.Rate, result.Settings.Flag, result.Settings.Link, result.Settings.Quality, result.Settings.Low));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(problem.File, warning.Message);
        Assert.Contains(field, warning.Message);
    }

    [Fact]
    public void One_bad_value_does_not_spoil_the_good_ones_beside_it()
    {
        using var dir = new TempDir();
        var result = LoadText(dir, """{ "Count": 7, "Rate": -1, "Flag": true }""");
        Assert.Equal((7, 0.5f, true), (result.Settings.Count, result.Settings.Rate, result.Settings.Flag));
        Assert.Equal("Rate", Assert.Single(result.Problems).Field);
    }

    [Fact]
    public void A_section_is_read_alone_and_its_problems_carry_its_name()
    {
        using var dir = new TempDir();
        // The window section is passed over in silence because no list of known sections is given
        // here; the field of a problem gets the section name in front.
        var result = LoadText(dir, """{ "window": { "width": 10 }, "game": { "Count": 4, "Rate": 3 } }""", section: "game");
        Assert.Equal(4, result.Settings.Count);
        Assert.Equal("game.Rate", Assert.Single(result.Problems).Field);
        // A missing section counts like a missing file: defaults and no problem.
        var missing = LoadText(dir, """{ "window": { } }""", section: "game");
        Assert.Empty(missing.Problems);
        Assert.Equal(3, missing.Settings.Count);
    }

    /// <summary>
    /// Takes raw bytes, since text that is not valid UTF-8 could not be written from a string, and
    /// also passes on the section names the file may hold.
    /// </summary>
    private static SettingsResult<SampleSettings> LoadBytes(TempDir dir, byte[] bytes, string? section = null, Log? log = null, string[]? known = null)
    {
        string path = Path.Combine(dir.Path, "settings.json");
        File.WriteAllBytes(path, bytes);
        return SettingsLoader.Load<SampleSettings>(path, section, log, known);
    }

    /// <summary>
    /// Joins the parts in order, strings as UTF-8 and byte arrays untouched, so a broken sequence
    /// can sit in the middle of readable JSON. A part of another type fails on the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var all = new List<byte>();
        foreach (var p in parts) all.AddRange(p is string s ? System.Text.Encoding.UTF8.GetBytes(s) : (byte[])p);
        return all.ToArray();
    }

    /// <summary>
    /// Two ways for text to be invalid: a JSON escape that names half of a surrogate pair, and raw
    /// bytes that are not UTF-8. In the raw string literals the backslash stays as written, so the
    /// escape reaches the loader and is not resolved by C#. A number field given such text reports
    /// its wrong type instead, and a broken name is reported under a fixed field, as it cannot be
    /// quoted.
    /// </summary>
    public static TheoryData<byte[], string, string> BadText => new()
    {
        // file bytes, field reported, part of the reason
        { Bytes("""{ "Link": "\ud800" }"""), "Link", "not valid text" },
        { Bytes("""{ "Link": "https://a.test/\udc00x" }"""), "Link", "not valid text" },
        { Bytes("""{ "Link": "\ud800\ud800" }"""), "Link", "not valid text" },
        { Bytes("{ \"Link\": \"ok", new byte[] { 0xFF, 0xFE }, "\" }"), "Link", "not valid text" },
        { Bytes("{ \"Link\": \"", new byte[] { 0xC3 }, "\" }"), "Link", "not valid text" },
        { Bytes("""{ "Quality": "\udfff" }"""), "Quality", "not valid text" },
        { Bytes("""{ "Count": "\ud800" }"""), "Count", "must be a whole number" },
        { Bytes("""{ "\ud800": 1 }"""), SettingsLoader.Unreadable, "name that is not valid text" },
        { Bytes("{ \"Co", new byte[] { 0xED, 0xA0, 0x80 }, "unt\": 1 }"), SettingsLoader.Unreadable, "name that is not valid text" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Text_that_is_not_valid_unicode_is_reported_by_field_and_its_default_stands(byte[] file, string field, string reason)
    {
        using var dir = new TempDir();
        var log = new Log();
        var result = LoadBytes(dir, file, log: log);
        var problem = Assert.Single(result.Problems);
        Assert.Equal((Path.Combine(dir.Path, "settings.json"), field), (problem.File, problem.Field));
        Assert.Contains(reason, problem.Reason);
        // Count keeps its default too, even in the rows where the broken name resembles it.
        Assert.Equal(("https://example.com/", Quality.High, 3), (result.Settings.Link, result.Settings.Quality, result.Settings.Count));
        Assert.Contains(problem.Field, Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void A_bad_name_in_a_section_file_is_reported_and_the_section_still_loads()
    {
        using var dir = new TempDir();
        // One broken name lies beside the section and one inside it. Both are reported, the outer
        // first and the inner with the section in front, and neither stops the good Count from
        // loading.
        var result = LoadBytes(dir, Bytes("""{ "\udc00": {}, "game": { "Count": 4, "\ud800x": 1 } }"""), section: "game", known: ["game"]);
        Assert.Equal(4, result.Settings.Count);
        Assert.Equal([SettingsLoader.Unreadable, "game." + SettingsLoader.Unreadable], result.Problems.Select(p => p.Field));
    }

    /// <summary>
    /// Run both without and with a section, as the mark must be skipped whichever way the settings
    /// are looked up.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("game")]
    public void A_file_that_starts_with_a_byte_order_mark_loads(string? section)
    {
        using var dir = new TempDir();
        string json = section is null ? """{ "Count": 8 }""" : """{ "game": { "Count": 8 } }""";
        var result = LoadBytes(dir, Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, json), section);
        Assert.Empty(result.Problems);
        Assert.Equal(8, result.Settings.Count);
    }

    [Theory]
    [InlineData("[]", SettingsLoader.WholeFile, "must be a JSON object with a \"game\" section")]
    [InlineData("\"game\"", SettingsLoader.WholeFile, "must be a JSON object with a \"game\" section")]
    [InlineData("""{ "gmae": { "Count": 4 } }""", "gmae", "is not a known section")]
    [InlineData("""{ "game": { "Count": 4 }, "window": {} }""", "window", "is not a known section")]
    public void A_file_without_the_section_or_with_an_unknown_one_is_reported(string json, string field, string reason)
    {
        using var dir = new TempDir();
        var log = new Log();
        // Passing the known names is what makes a stray or misspelt section a problem. With "gmae"
        // the wanted section is missing as well, yet only the misspelt name is reported.
        var result = LoadBytes(dir, Bytes(json), section: "game", log: log, known: ["game"]);
        var problem = Assert.Single(result.Problems);
        Assert.Equal(field, problem.Field);
        Assert.Contains(reason, problem.Reason);
        Assert.Single(log.Entries);
    }
}

/// <summary>A settings file that is there but cannot be read as one is reported and left alone, and loading never waits on it.</summary>
public class UnreadableSettingsFileTests
{
    /// <summary>
    /// Opening a pipe that nobody writes to can block for ever, so the loader has to see what kind
    /// of file it is before it tries to read.
    /// </summary>
    [Fact]
    public void A_named_pipe_is_reported_at_once_and_the_defaults_stand()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "settings.json");
        // Where no pipe can be made, the test ends here and passes without checking anything.
        if (!NonRegularFiles.MakeFifo(path)) return;
        var log = new Log();

        var result = NonRegularFiles.Returns(path, () => SettingsLoader.Load<SampleSettings>(path, "game", log));

        Assert.True(result.Unreadable);
        Assert.Equal(3, result.Settings.Count);
        var problem = Assert.Single(result.Problems);
        // The fault lies with the file and not with a setting, so the field is the whole file,
        // without the section name, even though one was asked for.
        Assert.Equal((path, SettingsLoader.WholeFile), (problem.File, problem.Field));
        Assert.Contains("not a regular file", problem.Reason);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file"));
    }

    [Fact]
    public void A_file_without_read_permission_is_reported_as_unreadable_not_as_bad_content()
    {
        using var dir = new TempDir();
        if (!NonRegularFiles.PermissionsHold(dir.Path)) return;   // root reads any file
        string path = Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(path, """{ "Count": 9 }""");
        File.SetUnixFileMode(path, UnixFileMode.None);
        // The permissions are put back even when an assertion fails, so the file does not stay
        // locked after the test.
        try
        {
            var result = SettingsLoader.Load<SampleSettings>(path);
            Assert.True(result.Unreadable);
            Assert.Contains("cannot be read", Assert.Single(result.Problems).Reason);
        }
        finally { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    /// <summary>
    /// The counterpart to the tests above: the file opens and its text is broken, so there is a
    /// problem to report but Unreadable stays false.
    /// </summary>
    [Fact]
    public void Bad_content_is_not_unreadable()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(path, "{ not json");
        Assert.False(SettingsLoader.Load<SampleSettings>(path).Unreadable);
    }
}
