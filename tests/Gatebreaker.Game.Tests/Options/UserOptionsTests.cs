/*
 * Runs the options through their whole life: loaded at start, checked, applied to the engine,
 * changed and saved. Launch stands for one run of the game on a given file, and AssertInForce
 * compares a set of values with what the engine's systems hold. A test proves that something
 * reached the disk by launching again on the same path, since the new engine and options can learn
 * it only from the file. Tests with files work in a temporary folder of their own.
 */
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Options;

public class UserOptionsTests
{
    /// <summary>
    /// A null path starts the options with no file behind them, so a test can check values without
    /// touching the disk.
    /// </summary>
    private static (Engine Engine, UserOptions Options) Launch(string? path)
    {
        var engine = new Engine();
        return (engine, UserOptions.StartUp(engine, path));
    }

    /// <summary>
    /// Reads the engine's side rather than the options object, so a value that is stored but never
    /// passed on fails here.
    /// </summary>
    private static void AssertInForce(Engine engine, GameOptions v)
    {
        var mixer = engine.GetSystem<AudioSystem>();
        // Options hold volumes as whole percentages and the mixer holds fractions: 30 becomes 0.3,
        // compared with a small tolerance for float rounding.
        Assert.Equal(v.MusicVolume / 100f, mixer.MusicVolume, 0.0001f);
        Assert.Equal(v.EffectsVolume / 100f, mixer.EffectsVolume, 0.0001f);
        Assert.Equal(v.FullScreen, engine.Screen.FullScreen);
        Assert.Equal(GameOptions.ParseWindowSize(v.WindowSize), engine.Screen.RequestedWindowSize);
        Assert.Equal(v.Shadows, engine.GetSystem<RenderSystem>().Shadows);
        Assert.Equal(v.PostProcessing, engine.GetSystem<RenderSystem>().PostProcessing);
        Assert.Equal(v.ReducedEffects, engine.GetSystem<Platform.Combat.CombatSystem>().ReducedEffects);
        Assert.Equal(v.CameraSensitivity, engine.Input.LookSensitivity);
        Assert.Equal(v.InvertVerticalLook, engine.Input.InvertLookY);
    }

    [Fact]
    public void Options_survive_two_launches_on_one_folder_and_are_in_force_at_once()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, UserOptions.FileName);

        var (first, options) = Launch(path);
        AssertInForce(first, new GameOptions());       // no file yet: the defaults
        options.Change(o =>
        {
            o.MusicVolume = 30;
            o.EffectsVolume = 70;
            o.FullScreen = true;
            o.WindowSize = "1600x900";
            o.Shadows = ShadowMode.Off;
            o.ReducedEffects = true;
            o.PostProcessing = false;
            o.CameraSensitivity = 1.75f;
            o.InvertVerticalLook = true;
        });
        AssertInForce(first, options.Values);           // applied before any relaunch
        Assert.Equal(0.3f, first.GetSystem<AudioSystem>().MusicVolume, 0.0001f);
        // A finished save leaves no temporary file beside the options.
        Assert.False(File.Exists(path + ".tmp"));

        var (second, reread) = Launch(path);
        Assert.Empty(reread.Problems);
        Assert.False(reread.Values.PostProcessing);
        Assert.Equal((30, 70, true, "1600x900", ShadowMode.Off, true, 1.75f, true),
            (reread.Values.MusicVolume, reread.Values.EffectsVolume, reread.Values.FullScreen, reread.Values.WindowSize,
             reread.Values.Shadows, reread.Values.ReducedEffects, reread.Values.CameraSensitivity, reread.Values.InvertVerticalLook));
        // No Change was made on this engine, so starting up alone must have applied the loaded
        // values.
        AssertInForce(second, reread.Values);

        // Zero is a real volume and must not be read back as a missing value. Effects staying at
        // 70 shows that changing one option keeps the others in the file.
        reread.Change(o => o.MusicVolume = 0);
        var (_, third) = Launch(path);
        Assert.Equal(0, third.Values.MusicVolume);
        Assert.Equal(70, third.Values.EffectsVolume);
    }

    [Fact]
    public void A_hand_edited_file_keeps_its_good_values_and_reports_each_bad_one()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, UserOptions.FileName);
        File.WriteAllText(path, """
            {
              // turned down for the night
              "musicVolume": 40,
              "EffectsVolume": "loud",
              "WindowSize": "800x600",
              "Shadows": "off",
              "CameraSensitivity": 9,
              "InvertVerticalLook": true,
              "Gamma": 2.2,
            }
            """);

        var (engine, options) = Launch(path);

        var v = options.Values;
        // The lower-case name and "off" are accepted, as are the comment and the trailing comma. A
        // bad value in the file gives way to its default, not to the nearest limit: sensitivity 9
        // becomes 1, and 800x600 becomes 1280x720.
        Assert.Equal((40, 100, "1280x720", ShadowMode.Off, 1f, true),
            (v.MusicVolume, v.EffectsVolume, v.WindowSize, v.Shadows, v.CameraSensitivity, v.InvertVerticalLook));
        // Sorted first, so the order in which problems are found does not matter. The unknown name
        // Gamma counts as one too.
        Assert.Equal(["CameraSensitivity", "EffectsVolume", "Gamma", "WindowSize"], options.Problems.Select(p => p.Field).Order());
        Assert.All(options.Problems, p => Assert.Equal(path, p.File));
        Assert.Equal(4, engine.Log.Entries.Count(e => e.Message.Contains("Setting ignored") && e.Message.Contains(path)));
        AssertInForce(engine, v);
        Assert.True(File.Exists(path));                 // a readable file stays where it is
    }

    /// <summary>
    /// The last case is valid JSON but an array, not an object, so it is refused whole like the
    /// broken ones.
    /// </summary>
    [Theory]
    [InlineData("{ \"MusicVolume\": 40 ")]               // cut off in the middle of a save by another program
    [InlineData("\u0000\u0000\u0000")]
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_file_is_kept_aside_and_the_game_goes_on_with_defaults(string content)
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, UserOptions.FileName);
        File.WriteAllText(path, content);

        var (engine, options) = Launch(path);

        Assert.Equal(100, options.Values.MusicVolume);
        AssertInForce(engine, options.Values);
        // One problem stands for the whole file, unlike the one per field of a readable file.
        Assert.Single(options.Problems);
        Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        Assert.Contains(engine.Log.Entries, e => e.Message.Contains(".damaged"));

        // With the bad content set aside, the next save writes a good file at the usual path, and
        // the relaunch reads it without problems.
        options.Change(o => o.EffectsVolume = 20);
        var (_, reread) = Launch(path);
        Assert.Equal(20, reread.Values.EffectsVolume);
        Assert.Empty(reread.Problems);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_a_warning_and_the_change_still_holds()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "taken");
        // The folder makes the write fail, yet neither the launch nor the change may throw.
        Directory.CreateDirectory(path);                 // a folder where the file should go

        var (engine, options) = Launch(path);
        options.Change(o => o.MusicVolume = 50);

        Assert.Equal(0.5f, engine.GetSystem<AudioSystem>().MusicVolume, 0.0001f);
        Assert.Contains(engine.Log.Entries, e => e.Message.Contains("Could not save the options"));
    }

    [Fact]
    public void A_change_in_code_lands_inside_the_offered_ranges()
    {
        var (engine, options) = Launch(null);
        options.Change(o =>
        {
            o.MusicVolume = 250;
            o.EffectsVolume = -5;
            o.CameraSensitivity = float.NaN;
            o.WindowSize = "4x3";
        });
        // Volumes go to the nearest end, 250 to 100 and -5 to 0. NaN and "4x3" fall back to the
        // defaults, 1 and 1280x720.
        Assert.Equal((100, 0, 1f, "1280x720"), (options.Values.MusicVolume, options.Values.EffectsVolume, options.Values.CameraSensitivity, options.Values.WindowSize));
        AssertInForce(engine, options.Values);
    }
}
