/*
 * Tests the services a game reaches through the engine: saved preferences, opening links, random
 * numbers and input. The preference tests write a file into a temporary directory, load it, and
 * often load it again through a second store to see what really reached the disk. The input tests
 * queue keys, buttons and sticks on the host and then step it, since the engine sees them only
 * when a frame runs. The random tests need no engine and compare generators by seed.
 */
using System.Numerics;
using Gatebreaker.Platform;

namespace Gatebreaker.Platform.Tests.Core;

/// <summary>
/// Goes through a whole engine, which keeps `prefs.json` in the data directory it is given; a
/// second engine on the same directory stands for a restart.
/// </summary>
public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_restart_only_after_save()
    {
        using var dir = new TempDir();
        var (first, _) = TestEngines.Create(dir.Path);
        first.Prefs.SetInt("COINS_IN_HAND", 1500);
        first.Prefs.Save();
        first.Prefs.SetInt("RateUs", 1); // never saved
        first.Log.Dispose();

        var (second, _) = TestEngines.Create(dir.Path);
        Assert.Equal(1500, second.Prefs.GetInt("COINS_IN_HAND", 500));
        Assert.Equal(0, second.Prefs.GetInt("RateUs", 0));
        Assert.Equal(7, second.Prefs.GetInt("missing", 7));
        second.Log.Dispose();
    }

    [Fact]
    public void An_interrupted_save_leaves_the_last_complete_file()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "prefs.json");
        File.WriteAllText(path, """{ "COINS_IN_HAND": 2500 }""");
        // Cut off before the closing brace, and with a different amount, so reading it in place of
        // the real file would be noticed. Loading must also remove it.
        File.WriteAllText(path + ".tmp", """{ "COINS_IN_HAND": 99""");  // the crash hit mid-write

        var (engine, _) = TestEngines.Create(dir.Path);
        Assert.Equal(2500, engine.Prefs.GetInt("COINS_IN_HAND", 500));
        Assert.False(File.Exists(path + ".tmp"));
        engine.Log.Dispose();
    }

    /// <summary>
    /// Nothing can be rescued in these cases: the text is not complete JSON, its root is not an
    /// object, or its only value is not a number.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "COINS_IN_HAND": "lots" }""")]
    [InlineData("""{ "COINS_IN_HAND": 1 """)]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void A_damaged_file_is_kept_aside_with_a_warning_and_defaults_are_used(string garbage)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "prefs.json");
        File.WriteAllText(path, garbage);

        var (engine, _) = TestEngines.Create(dir.Path);
        Assert.Equal(500, engine.Prefs.GetInt("COINS_IN_HAND", 500));
        Assert.Equal(garbage, File.ReadAllText(path + ".damaged"));
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("prefs.json.damaged"));

        // Once the damaged text is set aside the store stays writable, and the next save puts a
        // good file at the old path.
        engine.Prefs.SetInt("COINS_IN_HAND", 1000);
        engine.Prefs.Save();
        Assert.Contains("1000", File.ReadAllText(path));
        engine.Log.Dispose();
    }
}

public class PreferenceRecoveryTests
{
    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    public static TheoryData<byte[], string, string[]> OneBadValue => new()
    {
        // the file, what the store holds after loading it (key=value, sorted), the keys dropped
        { Utf8("""{ "COINS_IN_HAND": "abc", "REMOVE_ADS": 1, "RateUs": 1 }"""), "REMOVE_ADS=1 RateUs=1", ["COINS_IN_HAND"] },
        { Utf8("""{ "COINS_IN_HAND": 2500.5, "REMOVE_ADS": 1 }"""), "REMOVE_ADS=1", ["COINS_IN_HAND"] },
        { Utf8("""{ "COINS_IN_HAND": 3000000000, "RateUs": 1 }"""), "RateUs=1", ["COINS_IN_HAND"] },
        { Utf8("""{ "COINS_IN_HAND": 2500, "REMOVE_ADS": null, "RateUs": [1], "x": {} }"""), "COINS_IN_HAND=2500", ["REMOVE_ADS", "RateUs", "x"] },
        { Utf8("""{ "\ud800": 5, "COINS_IN_HAND": -700 }"""), "COINS_IN_HAND=-700", ["not valid text"] },
        { [0xEF, 0xBB, 0xBF, .. Utf8("""{ "COINS_IN_HAND": 9, "RateUs": true }""")], "COINS_IN_HAND=9", ["RateUs"] },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void One_bad_value_drops_only_its_key_keeps_the_original_aside_and_logs_what_went(byte[] file, string kept, string[] dropped)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "prefs.json");
        File.WriteAllBytes(path, file);
        var log = new Log();

        var store = new PreferenceStore(path, log);

        Assert.Equal(kept, Holding(store));
        // Compared as bytes, so a byte order mark or odd escape must survive in the copy too.
        Assert.Equal(file, File.ReadAllBytes(path + ".damaged"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("prefs.json.damaged", warning.Message);
        foreach (var key in dropped) Assert.Contains(key, warning.Message);

        // The good values are on disk at once, and a second start finds nothing wrong.
        var again = new Log();
        Assert.Equal(kept, Holding(new PreferenceStore(path, again)));
        Assert.Empty(again.Entries);
    }

    /// <summary>
    /// Looks up a fixed list of keys, so the text comes out in that order whatever the file's
    /// order, and a key outside the list goes unseen. A test that uses a new key has to add it
    /// here.
    /// </summary>
    private static string Holding(PreferenceStore store)
        => string.Join(' ', new[] { "COINS_IN_HAND", "REMOVE_ADS", "RateUs", "x" }.Where(store.HasKey).Select(k => $"{k}={store.GetInt(k)}"));

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_as_it_stands()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "prefs.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Utf8("""{ "COINS_IN_HAND": 1200, "REMOVE_ADS": 1 }""")]);
        var log = new Log();
        var store = new PreferenceStore(path, log);
        Assert.Equal("COINS_IN_HAND=1200 REMOVE_ADS=1", Holding(store));
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(path + ".damaged"));
    }

    [Fact]
    public void A_second_save_after_a_change_reaches_the_disk()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "prefs.json");
        var store = new PreferenceStore(path, new Log());
        store.SetInt("COINS_IN_HAND", 500);
        store.Save();
        // A store that lost track of changes after its first save would leave 500 on disk.
        store.SetInt("COINS_IN_HAND", 1000);
        store.SetInt("RateUs", 1);
        store.Save();
        Assert.Equal("COINS_IN_HAND=1000 RateUs=1", Holding(new PreferenceStore(path, new Log())));
        // Removing a key counts as a change too; without that, `RateUs` would come back on the
        // next load.
        store.DeleteKey("RateUs");
        store.Save();
        Assert.Equal("COINS_IN_HAND=1000", Holding(new PreferenceStore(path, new Log())));
    }

    [Fact]
    public void A_missing_data_directory_is_made_by_the_first_save()
    {
        using var dir = new TempDir();
        // Three levels are missing, so the save has to create the whole chain and not just the
        // last directory.
        var path = Path.Combine(dir.Path, "not", "there", "yet", "prefs.json");
        var store = new PreferenceStore(path, new Log());
        store.SetInt("REMOVE_ADS", 1);
        store.Save();
        Assert.Equal("REMOVE_ADS=1", Holding(new PreferenceStore(path, new Log())));
    }
}

public class ApplicationTests
{
    /// <summary>
    /// The scheme decides: http, https and market pass, while other schemes and text with no scheme
    /// are refused. The address with `%20`, `..` and `%7E` is there because parsing and rebuilding
    /// it could alter those parts.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("market://details?id=com.gatebreaker.game", true)]
    [InlineData("https://example.org/a%20b/../c?q=%7E#top", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("relative/path", false)]
    [InlineData("", false)]
    public void Only_web_and_store_links_are_opened(string url, bool opened)
    {
        var opener = new LinkRecorder();
        var engine = new Engine(new EngineOptions { LinkOpener = opener });
        Assert.Equal(opened, engine.Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        if (opened) Assert.Equal(url, opener.Opened[0]);   // as given, not normalised
        // A refusal leaves a warning in the log, and an opened link leaves none.
        Assert.Equal(!opened, engine.Log.Entries.Any(e => e.Level == LogLevel.Warning));
    }
}

public class RandomTests
{
    [Fact]
    public void Ranges_are_half_open_uniform_and_repeat_with_the_seed()
    {
        // Two generators with one seed are drawn in step, so any hidden shared state would make
        // them drift apart.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var counts = new int[6];
        for (int i = 0; i < 60_000; i++)
        {
            int v = a.Range(0, 6);
            Assert.Equal(v, b.Range(0, 6));
            counts[v]++;
        }
        // 60,000 draws over six values give about 10,000 each; the bounds allow 600 either way.
        // The seed is fixed, so the counts do not vary between runs.
        foreach (var c in counts) Assert.InRange(c, 9_400, 10_600);
        Assert.Equal(3, a.Range(3, 3)); // an empty range gives its start
    }

    [Fact]
    public void Seed_42_gives_the_known_sequence_on_every_machine()
    {
        // xoshiro256** seeded through SplitMix64, checked against the published reference; replays depend on it.
        var r = new GameRandom(42);
        Assert.Equal([0x15780b2e0c2ec716UL, 0x6104d9866d113a7eUL, 0xae17533239e499a1UL, 0xecb8ad4703b360a1UL],
            Enumerable.Range(0, 4).Select(_ => r.NextUInt64()));
        // These assertions go on drawing from the same generator, so the expected values hold only
        // in this order. Adding or moving a draw shifts all that follow.
        Assert.Equal([99, 76, 71, 85, 76, 58, 68, 29, 80, 32], Enumerable.Range(0, 10).Select(_ => r.Range(0, 100)));
        Assert.Equal([2, 3, 1, 3, 2, 2], Enumerable.Range(0, 6).Select(_ => r.Range(-5, 5)));
        Assert.Equal([0.09286004304885864f, 0.17902278900146484f, 0.43619632720947266f], Enumerable.Range(0, 3).Select(_ => r.Value));

        r.Reseed(42);
        Assert.Equal(0x15780b2e0c2ec716UL, r.NextUInt64());
        Assert.Equal(42UL, r.Seed);
    }

    /// <summary>
    /// The awkward cases are neighbouring floats (2.5 and 2.5000002), tiny bounds, reversed bounds,
    /// equal bounds, and widths too large for a float.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(2.5f, 2.5000002f)]
    [InlineData(1e-30f, 2e-30f)]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(float.MinValue, float.MaxValue)]
    [InlineData(5f, -5f)]
    [InlineData(7f, 7f)]
    public void Float_ranges_stay_within_their_bounds(float min, float max)
    {
        var r = new GameRandom(7);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        // The spread must reach 90% of the width, so -0.5 to 0.5 needs at least 0.9 between lowest
        // and highest. That check is skipped when the width is zero or overflows: 3e38 minus -3e38
        // is infinite as a float.
        float seenLow = float.PositiveInfinity, seenHigh = float.NegativeInfinity;
        for (int i = 0; i < 20_000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, lo, hi);
            seenLow = MathF.Min(seenLow, v);
            seenHigh = MathF.Max(seenHigh, v);
        }
        // And they fill the range rather than sticking to one end.
        if (hi - lo > 0 && float.IsFinite(hi - lo)) Assert.True(seenHigh - seenLow >= 0.9f * (hi - lo), $"drew only {seenLow} to {seenHigh}");
        float value = r.Value;
        // 0.99999994 is the largest float below 1, so this inclusive check means that 1 itself is
        // not drawn.
        Assert.InRange(value, 0f, 0.99999994f);
    }
}

public class InputTests
{
    [Fact]
    public void Keyboard_axes_ease_in_and_snap_back_on_reversal()
    {
        var (engine, host) = TestEngines.Create();
        host.Input.Hold(Key.D);
        host.Step(6, 0.05f);  // 3 per second: 0.3 s reaches 0.9
        Assert.Equal(0.9f, engine.Input.GetAxis("Horizontal"), 0.001f);
        // Two more steps would bring the sum to 1.2, but the axis stops at exactly 1.
        host.Step(2, 0.05f);
        Assert.Equal(1f, engine.Input.GetAxis("Horizontal"));
        // Easing down from 1 would give 0.85 after one step; the reversal starts from zero
        // instead, so 3 × 0.05 gives -0.15.
        host.Input.Release(Key.D).Hold(Key.A);
        host.Step(1, 0.05f);
        Assert.Equal(-0.15f, engine.Input.GetAxis("Horizontal"), 0.001f); // through zero at once
        Assert.Equal(-1f, engine.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void A_key_that_went_down_is_seen_by_every_physics_step_of_its_frame()
    {
        var (engine, host) = TestEngines.Create();
        var probe = TestEngines.Add<JumpProbe>(engine, "probe");
        host.Step(1, 0.001f);
        host.Input.Tap(Key.Space);
        host.Step(1, 0.05f); // two physics steps in this frame
        // The press belongs to the previous frame alone, so this one must add nothing to either
        // count.
        host.Step(1, 0.05f);
        Assert.Equal(2, probe.JumpSteps);
        Assert.Equal(1, probe.JumpFrames);
    }

    [Fact]
    public void Mouse_gamepad_and_named_buttons_reach_the_game()
    {
        var (engine, host) = TestEngines.Create();
        host.Input.MoveMouse(new Vector2(20, -10)).Tap(MouseButton.Left).Tap(GamepadButton.South).Sticks(new Vector2(0.5f, -1f), Vector2.Zero);
        host.Step(1, 0.02f);
        var input = engine.Input;
        // Mouse axes are a tenth of the movement: 20 becomes 2 and -10 becomes -1.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 0.001f);
        Assert.Equal(-1f, input.GetAxis("Mouse Y"), 0.001f);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetButtonDown("Jump"));
        // Sticks are not eased: the full 0.5 is there after one 0.02 s frame, where a key would
        // have reached only 0.06.
        Assert.Equal(0.5f, input.GetAxis("Horizontal"));
        Assert.Equal(-1f, input.GetAxis("Vertical"));
        host.Input.Tap(Key.Escape);
        host.Step(1, 0.02f);
        Assert.True(input.BackKeyDown);
        // A tap lasts one frame, so the mouse button pressed earlier is already up.
        Assert.False(input.GetMouseButton(MouseButton.Left));
        Assert.True(input.GetKeyDown("escape"));
    }
}

/// <summary>
/// Counts the callbacks that see the press, not the presses, so one tap can raise `JumpSteps`
/// several times within a frame.
/// </summary>
internal sealed class JumpProbe : Behaviour
{
    public int JumpSteps, JumpFrames;
    protected internal override void FixedUpdate() { if (Input.GetButtonDown("Jump")) JumpSteps++; }
    protected internal override void Update() { if (Input.GetKeyDown(Key.Space)) JumpFrames++; }
}
