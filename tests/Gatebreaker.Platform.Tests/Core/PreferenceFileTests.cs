
/*
 * Puts a pipe, an unreadable file or a failing reader where `prefs.json` is expected, then checks
 * how `PreferenceStore` behaves. The store decides at construction: it warns once, turns read-only
 * and answers from the caller's defaults. Later calls to `SetInt` change memory only, and `Save`
 * leaves the disk alone. `AssertLeftAlone` holds the checks shared by the tests on regular files
 * that cannot be read.
 */
namespace Gatebreaker.Platform.Tests.Core;

/// <summary>
/// A save file the game cannot use as it stands (not a regular file, or one it may not read) is no damaged file:
/// it stays where and as it is, the run goes on from defaults in memory, and nothing is saved over it.
/// </summary>
public class PreferenceFileTests
{
    /// <summary>
    /// Neither value matches a default used below, so a 2500 or an `UNLOCK_LEVEL` showing up would
    /// prove the file had been read after all.
    /// </summary>
    private const string Saved = """{ "COINS_IN_HAND": 2500, "UNLOCK_LEVEL": 4 }""";

    [Fact]
    public void A_named_pipe_is_refused_at_once_and_never_written_over()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "prefs.json");
        if (!NonRegularFiles.MakeFifo(path)) return;
        var log = new Log();

        var store = NonRegularFiles.Returns(path, () => new PreferenceStore(path, log));

        Assert.Equal(500, store.GetInt("COINS_IN_HAND", 500));
        Assert.True(store.IsReadOnly);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("not a regular file", warning.Message);
        Assert.Contains(path, warning.Message);

        store.SetInt("COINS_IN_HAND", 750);
        store.Save();
        Assert.Equal("fifo", NonRegularFiles.Kind(path));
        Assert.Equal(750, store.GetInt("COINS_IN_HAND"));   // the run keeps what it earns, in memory
        // The pipe is still the sole entry, so saving left no temporary or set-aside file beside
        // it.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Both exception types must lead to the same outcome, and the text of each is looked for in
    /// the warning.
    /// </summary>
    public static TheoryData<Exception> ReadFaults => new()
    {
        new UnauthorizedAccessException("Access to the path is denied."),
        new IOException("Input/output error"),
    };

    [Theory]
    [MemberData(nameof(ReadFaults))]
    public void A_file_that_cannot_be_read_stays_as_it_is_and_nothing_is_saved_over_it(Exception fault)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "prefs.json");
        File.WriteAllText(path, Saved);
        var log = new Log();

        // The third argument replaces the real read, so the fault occurs even for a user whom file
        // permissions do not stop.
        var store = new PreferenceStore(path, log, _ => throw fault);

        AssertLeftAlone(store, log, dir.Path, path, fault.Message);
    }

    [Fact]
    public void A_file_without_read_permission_stays_as_it_is_and_nothing_is_saved_over_it()
    {
        using var dir = new TempDir();
        if (!NonRegularFiles.PermissionsHold(dir.Path)) return;   // root reads any file: the seam above covers it
        var path = Path.Combine(dir.Path, "prefs.json");
        File.WriteAllText(path, Saved);
        File.SetUnixFileMode(path, UnixFileMode.None);
        var log = new Log();
        try
        {
            var store = new PreferenceStore(path, log);
            // The store has already met the denial in its constructor; reading is allowed again
            // only so that the helper can compare the file's content.
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
            AssertLeftAlone(store, log, dir.Path, path, "denied");
        }
        finally { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    [Fact]
    public void The_engine_reads_its_save_file_through_the_given_reader()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "prefs.json");
        File.WriteAllText(path, Saved);

        // The reader given in the options must reach the store the engine builds, or the valid
        // file on disk would load and the store would be writable.
        var engine = new Engine(new EngineOptions { DataDirectory = dir.Path, ReadPreferences = _ => throw new UnauthorizedAccessException("denied") });

        Assert.True(engine.Prefs.IsReadOnly);
        engine.Prefs.Save();
        Assert.Equal(Saved, File.ReadAllText(path));
        engine.Log.Dispose();
    }

    /// <summary>
    /// Expects a store just built on a file containing `Saved`, a log with no other entries, and a
    /// file readable by now. `reason` is a fragment the warning must contain.
    /// </summary>
    private static void AssertLeftAlone(PreferenceStore store, Log log, string dir, string path, string reason)
    {
        Assert.Equal(500, store.GetInt("COINS_IN_HAND", 500));
        Assert.False(store.HasKey("UNLOCK_LEVEL"));
        Assert.True(store.IsReadOnly);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(reason, warning.Message);
        Assert.Contains("nothing is saved", warning.Message);
        Assert.DoesNotContain(".damaged", warning.Message);

        // 750 differs from the stored 2500, so a save that did write would show up in the
        // comparison below.
        store.SetInt("COINS_IN_HAND", 750);
        store.Save();
        store.Save();
        Assert.Equal(Saved, File.ReadAllText(path));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        Assert.Single(log.Entries);   // told once, not at every save
    }
}
