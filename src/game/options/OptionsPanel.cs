using System.Globalization;
using Gatebreaker.Game.Audio;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Options;

/// <summary>The rows of the options panel, top to bottom.</summary>
public enum OptionRow
{
    Difficulty, MusicVolume, EffectsVolume, FullScreen, WindowSize, Shadows, PostProcessing, ReducedEffects, CameraSensitivity, InvertVerticalLook, TouchControls,
}

/// <summary>
/// The options panel: one row per option with a step back and a step on, each change in force and saved at once.
/// It opens over whichever panel called it (the main menu's, the pause dialog), which it hides while it is up and
/// shows again when it closes, by its button or the back key. It works at any time scale: nothing in it waits.
/// </summary>
public sealed class OptionsPanel : Behaviour
{
    public const int RowCount = 11;

    /// <summary>The value shown on each row, by <see cref="OptionRow"/>.</summary>
    public Text?[] valueTexts = new Text?[RowCount];

    /// <summary>The controls screen, opened from here.</summary>
    public ControlsPanel? controls;

    private GameObject? _returnTo;
    private bool _shownFullScreen;
    private int _shownFrame = -1;

    /// <summary>The engine's options (the scene builder sets them).</summary>
    public UserOptions? userOptions;

    private UserOptions Options => userOptions ??= Engine.GetSystem<UserOptions>();

    /// <summary>Shows the panel in place of <paramref name="returnTo"/> (hidden until the panel closes).</summary>
    public void Open(GameObject? returnTo)
    {
        Click();
        _returnTo = returnTo;
        returnTo?.SetActive(false);
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        Click();
        GameObject.SetActive(false);
        _returnTo?.SetActive(true);
        _returnTo = null;
    }

    /// <summary>One step of a row: -1 back, +1 on.</summary>
    public void Step(OptionRow row, int direction)
    {
        Click();
        bool fullScreen = Screen.FullScreen;
        var monitor = Screen.MonitorSize;
        Options.Change(v => Stepped(v, row, direction, fullScreen, monitor));
        // The step flips the screen as it stands, also when F11 left it out of step with the saved option.
        if (row == OptionRow.FullScreen) Screen.FullScreen = Options.Values.FullScreen;
        Refresh();
    }

    public void ShowControls() => controls?.Open(GameObject);

    // The back key that closed the controls screen and brought this panel back must not close it as well.
    protected override void OnEnable() => _shownFrame = Time.FrameCount;

    protected override void Update()
    {
        // F11 flips full screen behind the panel's back; the row follows.
        if (Screen.FullScreen != _shownFullScreen) Refresh();
    }

    // After every Update, so a menu that reads the back key itself sees this panel still open and leaves it alone.
    protected override void LateUpdate()
    {
        if (Input.BackKeyDown && Time.FrameCount != _shownFrame) Close();
    }

    public void Refresh()
    {
        var v = Options.Values;
        _shownFullScreen = Screen.FullScreen;
        for (int i = 0; i < valueTexts.Length; i++)
            if (valueTexts[i] is { } text) text.Value = Describe(v, (OptionRow)i, _shownFullScreen);
    }

    /// <summary>
    /// A row moved one step. Numbers stop at their ends; choices go round. The window sizes are those that fit
    /// <paramref name="monitor"/> (all where it is not known).
    /// </summary>
    public static void Stepped(GameOptions v, OptionRow row, int direction, bool fullScreenNow, (int Width, int Height)? monitor = null)
    {
        int d = Math.Sign(direction);
        switch (row)
        {
            case OptionRow.Difficulty: v.Difficulty = (Combat.Difficulty)(((int)v.Difficulty + d + 3) % 3); break;
            case OptionRow.MusicVolume: v.MusicVolume = Math.Clamp(v.MusicVolume + d * GameOptions.VolumeStep, 0, 100); break;
            case OptionRow.EffectsVolume: v.EffectsVolume = Math.Clamp(v.EffectsVolume + d * GameOptions.VolumeStep, 0, 100); break;
            // The screen's own state counts: F11 may have flipped it since the options were saved.
            case OptionRow.FullScreen: v.FullScreen = !fullScreenNow; break;
            case OptionRow.WindowSize:
            {
                var sizes = GameOptions.WindowSizesFor(monitor);
                int i = -1;
                for (int k = 0; k < sizes.Count; k++)
                    if (GameOptions.FormatWindowSize(sizes[k]) == v.WindowSize) i = k;
                // A size that is not offered (too large for this monitor) stands past the end: on goes round, back takes the largest.
                int next = i < 0 ? (d > 0 ? 0 : sizes.Count - 1) : (i + d + sizes.Count) % sizes.Count;
                v.WindowSize = GameOptions.FormatWindowSize(sizes[next]);
                break;
            }
            case OptionRow.Shadows: v.Shadows = (ShadowMode)(((int)v.Shadows + d + 3) % 3); break;
            case OptionRow.PostProcessing: v.PostProcessing = !v.PostProcessing; break;
            case OptionRow.ReducedEffects: v.ReducedEffects = !v.ReducedEffects; break;
            case OptionRow.CameraSensitivity:
                v.CameraSensitivity = Math.Clamp(MathF.Round((v.CameraSensitivity + d * GameOptions.SensitivityStep) * 4) / 4,
                    GameOptions.MinSensitivity, GameOptions.MaxSensitivity);
                break;
            case OptionRow.InvertVerticalLook: v.InvertVerticalLook = !v.InvertVerticalLook; break;
            case OptionRow.TouchControls: v.TouchControls = (TouchControlsMode)(((int)v.TouchControls + d + 3) % 3); break;
        }
    }

    public static string Describe(GameOptions v, OptionRow row, bool fullScreenNow) => row switch
    {
        OptionRow.Difficulty => v.Difficulty.ToString(),
        OptionRow.MusicVolume => Percent(v.MusicVolume),
        OptionRow.EffectsVolume => Percent(v.EffectsVolume),
        OptionRow.FullScreen => OnOff(fullScreenNow),
        OptionRow.WindowSize => GameOptions.ParseWindowSize(v.WindowSize) is { } s
            ? s.Width.ToString(CultureInfo.InvariantCulture) + " \u00d7 " + s.Height.ToString(CultureInfo.InvariantCulture) : v.WindowSize,
        OptionRow.Shadows => v.Shadows switch { ShadowMode.On => "On", ShadowMode.Off => "Off", _ => "Automatic" },
        OptionRow.PostProcessing => OnOff(v.PostProcessing),
        OptionRow.ReducedEffects => OnOff(v.ReducedEffects),
        OptionRow.CameraSensitivity => v.CameraSensitivity.ToString("0.00", CultureInfo.InvariantCulture) + "\u00d7",
        OptionRow.InvertVerticalLook => OnOff(v.InvertVerticalLook),
        OptionRow.TouchControls => v.TouchControls.ToString(),
        _ => "",
    };

    /// <summary>The row's name as the panel shows it.</summary>
    public static string Title(OptionRow row) => row switch
    {
        OptionRow.Difficulty => "Difficulty",
        OptionRow.MusicVolume => "Music volume",
        OptionRow.EffectsVolume => "Effects volume",
        OptionRow.FullScreen => "Full screen",
        OptionRow.WindowSize => "Window size",
        OptionRow.Shadows => "Shadows",
        OptionRow.PostProcessing => "Post-processing",
        OptionRow.ReducedEffects => "Reduced effects (shake, flashes)",
        OptionRow.CameraSensitivity => "Camera sensitivity",
        OptionRow.InvertVerticalLook => "Invert vertical look",
        OptionRow.TouchControls => "On-screen controls",
        _ => "",
    };

    private static string Percent(int p) => p.ToString(CultureInfo.InvariantCulture) + " %";
    private static string OnOff(bool on) => on ? "On" : "Off";

    private void Click() => SoundManager.soundManager?.PlaySound(0);
}
