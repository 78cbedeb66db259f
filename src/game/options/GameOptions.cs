using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.Settings;

namespace Gatebreaker.Game.Options;

/// <summary>
/// What the player sets in the options panel, as the options file holds it. The initial values are the
/// defaults; <see cref="Check"/> refuses values a hand-edited file may bring (the loader keeps the default).
/// </summary>
public sealed class GameOptions : ISettingsRules
{
    /// <summary>Window sizes offered outside full screen, smallest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080)];

    /// <summary>
    /// The sizes a monitor of <paramref name="monitor"/> holds, smallest first: all where it is not known, and always
    /// at least the smallest (there is none smaller to offer).
    /// </summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizesFor((int Width, int Height)? monitor)
    {
        if (monitor is not { } m) return WindowSizes;
        var fitting = new List<(int Width, int Height)> { WindowSizes[0] };
        for (int i = 1; i < WindowSizes.Count; i++)
            if (Fits(WindowSizes[i], m)) fitting.Add(WindowSizes[i]);
        return fitting;
    }

    public static bool Fits((int Width, int Height) size, (int Width, int Height) monitor)
        => size.Width <= monitor.Width && size.Height <= monitor.Height;

    public const int VolumeStep = 10;
    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f, SensitivityStep = 0.25f;

    /// <summary>How hard the foes fight.</summary>
    public Gatebreaker.Game.Combat.Difficulty Difficulty { get; set; } = Gatebreaker.Game.Combat.Difficulty.Normal;

    // Master volumes in percent, 0 to 100, under the game's own music and effect switches.
    public int MusicVolume { get; set; } = 100;
    public int EffectsVolume { get; set; } = 100;

    public bool FullScreen { get; set; }

    /// <summary>Width x height of the window outside full screen, one of <see cref="WindowSizes"/>.</summary>
    public string WindowSize { get; set; } = "1280x720";

    /// <summary>Automatic lets the renderer switch shadows off when frames get too slow.</summary>
    public ShadowMode Shadows { get; set; } = ShadowMode.Automatic;

    /// <summary>The tone curve, the hour's colour grade and the smoothing of edges.</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>No camera shake and no screen flashes.</summary>
    public bool ReducedEffects { get; set; }

    /// <summary>Multiplies how far the mouse or the right stick turns the camera, 0.25 to 3.</summary>
    public float CameraSensitivity { get; set; } = 1f;

    public bool InvertVerticalLook { get; set; }

    public string? Check(string field) => field switch
    {
        nameof(Difficulty) => Enum.IsDefined(Difficulty) ? null : "must be Easy, Normal or Hard",
        nameof(KeyBindings) => KeyBindings is null ? "must be an object of control ids and keys" : null,
        nameof(PadBindings) => PadBindings is null ? "must be an object of control ids and pad buttons" : null,
        nameof(MusicVolume) => MusicVolume is < 0 or > 100 ? "must be a percentage from 0 to 100" : null,
        nameof(EffectsVolume) => EffectsVolume is < 0 or > 100 ? "must be a percentage from 0 to 100" : null,
        nameof(WindowSize) => ParseWindowSize(WindowSize) is null
            ? $"must be one of {string.Join(", ", WindowSizes.Select(FormatWindowSize))}" : null,
        nameof(CameraSensitivity) => CameraSensitivity is < MinSensitivity or > MaxSensitivity
            ? $"must be between {MinSensitivity} and {MaxSensitivity}" : null,
        _ => null,
    };

    public static string FormatWindowSize((int Width, int Height) size) => $"{size.Width}x{size.Height}";

    /// <summary>The offered size the text names ("1280x720"), or null.</summary>
    public static (int Width, int Height)? ParseWindowSize(string? text)
    {
        foreach (var size in WindowSizes)
            if (string.Equals(text?.Trim(), FormatWindowSize(size), StringComparison.OrdinalIgnoreCase)) return size;
        return null;
    }

    /// <summary>When the on-screen stick and fight buttons show: while the pointer is in use (automatic), always, or never.</summary>
    public TouchControlsMode TouchControls { get; set; } = TouchControlsMode.Automatic;

    /// <summary>
    /// The rebound controls, by id: the keys and mouse buttons ("J, MouseLeft"; key names as in "Alpha1", "LeftShift",
    /// "Space"), and the pad buttons ("West, RightTrigger"). A control that is not here keeps its defaults for that device.
    /// </summary>
    public Dictionary<string, string> KeyBindings { get; set; } = new();

    public Dictionary<string, string> PadBindings { get; set; } = new();

    public GameOptions Copy()
    {
        var copy = (GameOptions)MemberwiseClone();
        copy.KeyBindings = new Dictionary<string, string>(KeyBindings ?? []);
        copy.PadBindings = new Dictionary<string, string>(PadBindings ?? []);
        return copy;
    }
}

/// <summary>When the on-screen controls show.</summary>
public enum TouchControlsMode { Automatic, Always, Never }
