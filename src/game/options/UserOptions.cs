using System.Text.Json;
using System.Text.Json.Serialization;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.Settings;

namespace Gatebreaker.Game.Options;

/// <summary>
/// The player's options for this engine: read from the options file at start-up, put in force at once on
/// every change and written back atomically (a temporary file, flushed, renamed over the old one). A file the
/// player edited by hand keeps every good value; each bad one is reported in the log by file, field and reason
/// and its default stands. A file that is not JSON at all is kept aside as options.json.damaged. A file that is
/// there but cannot be read (no permission, or a named pipe or device in its place) is left as it is: the defaults
/// stand, changes hold for this run and nothing is written over it. Nothing about the file ever stops the game.
/// <para>The options act under the game: the volumes are the mixer's master volumes (the sound manager's own
/// switches and volumes are untouched), sensitivity and inversion scale the look axes (which the duel's and the
/// training ground's cameras read), shadows go to the renderer, reduced effects to the combat kit (no camera
/// shake), full screen and the window size to the screen.</para>
/// </summary>
public sealed class UserOptions : EngineSystem
{
    public const string FileName = "options.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, Converters = { new JsonStringEnumConverter() } };

    /// <summary>The values in force. Change them through <see cref="Change"/>, so they apply and are saved.</summary>
    public GameOptions Values { get; private set; } = new();

    /// <summary>The options file; null keeps the options in memory only.</summary>
    public string? FilePath { get; private set; }

    private bool? _appliedFullScreen;

    // Set when the file could not be read: what it holds is unknown, so it is never written over.
    private bool _leaveFileAlone;

    /// <summary>The values of the file that were refused at the last load.</summary>
    public IReadOnlyList<SettingsProblem> Problems { get; private set; } = [];

    /// <summary>
    /// Where the options file lives: beside the saves when the data folder was chosen for this run (a
    /// command-line folder or $GATEBREAKER_DATA_DIR: a separate profile, or a test, never touches the
    /// player's own), else in the settings folder.
    /// </summary>
    public static string DefaultPath(string? explicitDataDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDataDir)
            || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataPaths.DataDirVariable)))
            return Path.Combine(DataPaths.DataDirectory(explicitDataDir), FileName);
        return Path.Combine(DataPaths.ConfigDirectory(), FileName);
    }

    /// <summary>
    /// The window size the options file asks for, read ahead of the engine so that the window opens at it; null
    /// when the file has none (or none that is good). Nothing is reported: the full load does that.
    /// </summary>
    public static (int Width, int Height)? PeekWindowSize(string? path)
        => GameOptions.ParseWindowSize(SettingsLoader.Load<GameOptions>(path).Settings.WindowSize);

    /// <summary>
    /// Joins the options to an engine before its first frame (the game's install does it once; a test of the options
    /// alone may call it on a bare engine): reads the file (if any) and puts its values in force.
    /// </summary>
    public static UserOptions StartUp(Engine engine, string? path)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var options = new UserOptions();
        engine.AddSystem(options);
        options.Load(path);
        return options;
    }

    /// <summary>Reads the file at <paramref name="path"/> (defaults where it is missing or a value is bad) and applies the values.</summary>
    public void Load(string? path)
    {
        FilePath = path;
        var result = SettingsLoader.Load<GameOptions>(path, log: Engine.Log);
        Values = result.Settings;
        Problems = [.. result.Problems, .. RefuseBadBindings(Values, path)];
        _leaveFileAlone = result.Unreadable;
        if (result.Unreadable) Engine.Log.Warning($"The options file {path} is left as it is; changes to the options hold for this run only.");
        else if (path is not null && Problems.Any(p => p.Field == SettingsLoader.WholeFile)) KeepAside(path);
        Apply();
    }

    /// <summary>
    /// Once the desktop knows the monitor (<see cref="Screen.MonitorSize"/>): a saved window size larger than it gives
    /// way, for this run, to the largest offered size that fits, and the log says so. The file keeps the saved size
    /// (for a larger screen) until an option is next changed.
    /// </summary>
    public void FitWindowToMonitor()
    {
        if (Engine.Screen.MonitorSize is not { } monitor || GameOptions.ParseWindowSize(Values.WindowSize) is not { } saved) return;
        if (GameOptions.Fits(saved, monitor)) return;
        var sizes = GameOptions.WindowSizesFor(monitor);
        var fitted = sizes[sizes.Count - 1];
        if (fitted == saved) return;
        string from = GameOptions.FormatWindowSize(saved), to = GameOptions.FormatWindowSize(fitted);
        Engine.Log.Write($"The saved window size {from} does not fit the {monitor.Width}x{monitor.Height} screen; the window opens at {to}.");
        Values.WindowSize = to;
        Apply();
    }

    /// <summary>Changes the options, puts them in force and saves them.</summary>
    public void Change(Action<GameOptions> change)
    {
        var next = Values.Copy();
        change(next);
        Values = Sanitized(next);
        Apply();
        Save();
    }

    /// <summary>Puts earlier values back in force without saving them (a replay gives the player's options back so).</summary>
    public void Restore(GameOptions values)
    {
        Values = Sanitized(values.Copy());
        Apply();
    }

    /// <summary>Puts the values in force on the engine.</summary>
    public void Apply()
    {
        var v = Values;
        var mixer = Engine.GetSystem<AudioSystem>();
        mixer.MusicVolume = v.MusicVolume / 100f;
        mixer.EffectsVolume = v.EffectsVolume / 100f;
        // Only a change of the option reaches the screen: F11 may have flipped it since, and a change of, say, the
        // volume must not undo that.
        if (_appliedFullScreen != v.FullScreen) Engine.Screen.FullScreen = v.FullScreen;
        _appliedFullScreen = v.FullScreen;
        Engine.Screen.RequestedWindowSize = GameOptions.ParseWindowSize(v.WindowSize);
        var render = Engine.GetSystem<RenderSystem>();
        render.Shadows = v.Shadows;
        render.PostProcessing = v.PostProcessing;
        Engine.GetSystem<CombatSystem>().ReducedEffects = v.ReducedEffects;
        Engine.GetSystem<CombatSystem>().Difficulty = Gatebreaker.Game.Combat.GameDifficulty.For(v.Difficulty);
        Engine.Input.LookSensitivity = v.CameraSensitivity;
        Engine.Input.InvertLookY = v.InvertVerticalLook;
        ApplyBindings(v);
    }

    /// <summary>Rebinds <paramref name="binding"/> to <paramref name="inputs"/>, in force at once and saved; a device left at its defaults is not written.</summary>
    public void Rebind(ControlBinding binding, InputSet inputs) => Change(v =>
    {
        var d = binding.Defaults;
        if (inputs.Keys.SequenceEqual(d.Keys) && inputs.MouseButtons.SequenceEqual(d.MouseButtons)) Remove(v.KeyBindings, binding.Id);
        else v.KeyBindings[binding.Id] = BindingText.FormatKeyboard(inputs);
        if (inputs.PadButtons.SequenceEqual(d.PadButtons)) Remove(v.PadBindings, binding.Id);
        else v.PadBindings[binding.Id] = BindingText.FormatPad(inputs);
    });

    /// <summary>Every control back to its defaults, saved.</summary>
    public void ResetBindings() => Change(v =>
    {
        v.KeyBindings.Clear();
        v.PadBindings.Clear();
    });

    private static void Remove(Dictionary<string, string> map, string id)
    {
        foreach (var key in map.Keys.Where(k => string.Equals(k, id, StringComparison.OrdinalIgnoreCase)).ToList()) map.Remove(key);
    }

    // The rebindings as the engine's input reads them: the table is rebuilt from the values, so nothing else is left over.
    private void ApplyBindings(GameOptions v)
    {
        var table = Engine.Input.Bindings;
        table.ResetAll();
        foreach (var (id, text) in v.KeyBindings)
        {
            if (!ControlsCatalog.RebindableById.TryGetValue(id, out var b) || BindingText.ParseKeyboard(text, out var keys, out var mouse) is not null) continue;
            table.Set(b, table.Current(b).WithKeyboard(keys, mouse));
        }
        foreach (var (id, text) in v.PadBindings)
        {
            if (!ControlsCatalog.RebindableById.TryGetValue(id, out var b) || BindingText.ParsePad(text, out var pad) is not null) continue;
            table.Set(b, table.Current(b).WithPad(pad));
        }
    }

    /// <summary>
    /// Drops each binding of <paramref name="v"/> that names no control that can be rebound, or an input that does not
    /// exist; with a file, each is a problem of that file, reported as the loader reports a bad value (its default stands).
    /// </summary>
    private List<SettingsProblem> RefuseBadBindings(GameOptions v, string? file)
    {
        var problems = new List<SettingsProblem>();
        v.KeyBindings ??= new();
        v.PadBindings ??= new();
        foreach (var (field, map, pad) in new[] { (nameof(GameOptions.KeyBindings), v.KeyBindings, false), (nameof(GameOptions.PadBindings), v.PadBindings, true) })
        {
            foreach (var (id, text) in map.ToList())
            {
                string? reason = !ControlsCatalog.RebindableById.ContainsKey(id)
                    ? "is not a control that can be rebound"
                    : pad ? BindingText.ParsePad(text, out _) : BindingText.ParseKeyboard(text, out _, out _);
                if (reason is null) continue;
                map.Remove(id);
                if (file is null) continue;
                var problem = new SettingsProblem(file, field + "." + id, reason);
                problems.Add(problem);
                Engine.Log.Warning($"Setting ignored, the default is used: {problem}");
            }
        }
        return problems;
    }

    /// <summary>Writes the values atomically. A failure is a warning; the values stay in force.</summary>
    public void Save()
    {
        // A replay plays a fight again; nothing it does is the player's own choice to keep.
        if (FilePath is null || _leaveFileAlone || Engine.Replays.IsPlaying) return;
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(Values, Json);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Could not save the options to {FilePath}: {e.Message}");
        }
    }

    // A change made in code (not only through the panel's steps) still lands inside the offered ranges.
    private GameOptions Sanitized(GameOptions v)
    {
        v.MusicVolume = Math.Clamp(v.MusicVolume, 0, 100);
        v.EffectsVolume = Math.Clamp(v.EffectsVolume, 0, 100);
        v.CameraSensitivity = float.IsFinite(v.CameraSensitivity)
            ? Math.Clamp(v.CameraSensitivity, GameOptions.MinSensitivity, GameOptions.MaxSensitivity) : 1f;
        if (GameOptions.ParseWindowSize(v.WindowSize) is { } size) v.WindowSize = GameOptions.FormatWindowSize(size);
        else v.WindowSize = new GameOptions().WindowSize;
        if (!Enum.IsDefined(v.Shadows)) v.Shadows = ShadowMode.Automatic;
        if (!Enum.IsDefined(v.TouchControls)) v.TouchControls = TouchControlsMode.Automatic;
        RefuseBadBindings(v, null);
        return v;
    }

    private void KeepAside(string path)
    {
        try
        {
            File.Move(path, path + ".damaged", overwrite: true);
            Engine.Log.Warning($"The options file {path} could not be read; it was kept as {path}.damaged and the defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The options file {path} could not be read or moved aside ({e.Message}); the defaults are used.");
        }
    }
}
