/*
 * Drives the options panel by clicks in the real main menu and checks that a change reaches the
 * audio, render, input and screen settings at once, is written to the options file and is found
 * again by a second launch. Other tests cover the order in which the back key closes the screens,
 * and a full screen switched outside the panel. The theory at the end needs no running game: it
 * calls the panel's static Stepped and Describe on a bare GameOptions. Tests that relaunch give
 * both flows the same file in a temporary folder and dispose the first before starting the second.
 */
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Options;

[Collection(GameStatics.Name)]
public class OptionsPanelTests
{
    /// <summary>
    /// Searches the engine's whole object list, so it also finds a panel that is closed at the
    /// moment, as the options are while the controls screen is open. First throws if no object has
    /// the name.
    /// </summary>
    private static GameObject Panel(MenuFlow flow, string name) => flow.Engine.Objects.First(o => o.Name == name);

    [Fact]
    public void The_main_menus_options_button_opens_the_panel_whose_changes_hold_at_once_and_at_the_next_launch()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, UserOptions.FileName);
        using (var flow = new MenuFlow(optionsFile: file))
        {
            flow.Click(MainMenuScene.OptionsButton);
            var options = Panel(flow, OptionsScreens.OptionsPanelName);
            Assert.True(options.ActiveSelf);
            Assert.False(flow.Active(flow.Menus.mainMenu));

            // Each click takes off ten: 100, 90, 80, 70. The panel shows this as "70 %" and the
            // AudioSystem holds it as 0.7.
            for (int i = 0; i < 3; i++) flow.Click(OptionsScreens.StepButton(OptionRow.MusicVolume, -1));
            flow.Click(OptionsScreens.StepButton(OptionRow.Shadows, -1));
            flow.Click(OptionsScreens.StepButton(OptionRow.InvertVerticalLook, 1));

            var panel = options.GetComponent<OptionsPanel>()!;
            Assert.Equal("70 %", panel.valueTexts[(int)OptionRow.MusicVolume]!.Value);
            Assert.Equal("Off", panel.valueTexts[(int)OptionRow.Shadows]!.Value);   // automatic, back one: off
            Assert.Equal(0.7f, flow.Engine.GetSystem<AudioSystem>().MusicVolume, 0.0001f);
            Assert.Equal(ShadowMode.Off, flow.Engine.GetSystem<RenderSystem>().Shadows);
            Assert.True(flow.Engine.Input.InvertLookY);
            var sound = SoundManager.soundManager!;
            // The sound manager's own volume, its switch and its music source stay at full: the
            // option is held by the AudioSystem and not written into them.
            Assert.Equal((1f, true, 1f), (sound.musicVol, sound.isMusicOnOff(), sound.musicAudioSource!.Volume));

            flow.Click(OptionsScreens.OptionsBackButton);
            Assert.False(options.ActiveSelf);
            Assert.True(flow.Active(flow.Menus.mainMenu));
        }

        using var relaunch = new MenuFlow(optionsFile: file);
        Assert.Equal(0.7f, relaunch.Engine.GetSystem<AudioSystem>().MusicVolume, 0.0001f);
        // Shadows and the inverted look were changed along with the volume, so the file must carry
        // several settings and not just the last one.
        Assert.Equal(ShadowMode.Off, relaunch.Engine.GetSystem<RenderSystem>().Shadows);
        relaunch.Click(MainMenuScene.OptionsButton);
        Assert.Equal("On", Panel(relaunch, OptionsScreens.OptionsPanelName).GetComponent<OptionsPanel>()!.valueTexts[(int)OptionRow.InvertVerticalLook]!.Value);
    }

    [Fact]
    public void On_a_fresh_installation_the_first_change_creates_the_settings_folder_and_holds_at_the_next_launch()
    {
        using var dir = new TempDir();
        string folder = Path.Combine(dir.Path, "config", "gatebreaker");
        string file = Path.Combine(folder, UserOptions.FileName);
        // Neither "config" nor "gatebreaker" exists yet, so saving has to create both levels.
        Assert.False(Directory.Exists(folder));
        using (var flow = new MenuFlow(optionsFile: file))
        {
            flow.Click(MainMenuScene.OptionsButton);
            flow.Click(OptionsScreens.StepButton(OptionRow.MusicVolume, -1));
            // Checked before the panel is closed: the change itself saves, not the back button.
            Assert.True(File.Exists(file), "the options were not saved");
        }
        // Saving must leave no file ending in .tmp beside the options.
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        using var relaunch = new MenuFlow(optionsFile: file);
        Assert.Equal(0.9f, relaunch.Engine.GetSystem<AudioSystem>().MusicVolume, 0.0001f);
        // The launch that reads the file must not log a failed save either.
        Assert.DoesNotContain(relaunch.Engine.Log.Entries, e => e.Message.Contains("Could not save", StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_closes_the_controls_screen_then_the_options_and_never_quits_the_game()
    {
        using var flow = new MenuFlow();
        flow.Click(MainMenuScene.OptionsButton);
        flow.Click(OptionsScreens.ControlsButton);
        var options = Panel(flow, OptionsScreens.OptionsPanelName);
        var controls = Panel(flow, OptionsScreens.ControlsPanelName);
        Assert.True(controls.ActiveSelf);
        Assert.False(options.ActiveSelf);

        // Each back key closes one level only: first the controls, which brings the options back,
        // then the options, which brings the main menu back.
        flow.Back();
        Assert.False(controls.ActiveSelf);
        Assert.True(options.ActiveSelf);
        Assert.False(flow.Active(flow.Menus.mainMenu));

        flow.Back();
        Assert.False(options.ActiveSelf);
        Assert.True(flow.Active(flow.Menus.mainMenu));
        // Checked before the last back key, because the same key does quit once the main menu is
        // in front.
        Assert.False(flow.Engine.Application.QuitRequested);

        flow.Back();                                    // now the main menu's own back key: it quits
        Assert.True(flow.Engine.Application.QuitRequested);
    }

    [Fact]
    public void Full_screen_set_with_F11_survives_other_changes_and_the_row_flips_the_screen_as_it_stands()
    {
        using var flow = new MenuFlow();
        var screen = flow.Engine.Screen;
        flow.Click(MainMenuScene.OptionsButton);
        // Sets the screen directly, past the panel, so the row can show "On" only by following the
        // screen's real state.
        screen.FullScreen = true;                        // F11, behind the options' back
        flow.Host.Step(1, MenuFlow.Dt);
        var panel = flow.Engine.Find(OptionsScreens.OptionsPanelName)!.GetComponent<OptionsPanel>()!;
        Assert.Equal("On", panel.valueTexts[(int)OptionRow.FullScreen]!.Value);

        flow.Click(OptionsScreens.StepButton(OptionRow.MusicVolume, -1));
        // Changing the volume must not put the screen back to a full-screen value stored earlier.
        Assert.True(screen.FullScreen);

        // The step flips what the screen is doing now: it is full, so one step gives a window and
        // the next makes it full again.
        flow.Click(OptionsScreens.StepButton(OptionRow.FullScreen, 1));
        Assert.False(screen.FullScreen);
        Assert.Equal("Off", panel.valueTexts[(int)OptionRow.FullScreen]!.Value);
        flow.Click(OptionsScreens.StepButton(OptionRow.FullScreen, 1));
        Assert.True(screen.FullScreen);
        // After a step on this row the stored value agrees with the screen again, so the next
        // launch gets the state last chosen.
        Assert.True(flow.Engine.GetSystem<UserOptions>().Values.FullScreen);
    }

    // Columns: the row, its value before, the step, the value shown after (full screen: the screen's state before).
    public static TheoryData<OptionRow, Action<GameOptions>, int, string> Steps => new()
    {
        { OptionRow.MusicVolume, v => v.MusicVolume = 100, 1, "100 %" },       // numbers stop at their ends
        { OptionRow.EffectsVolume, v => v.EffectsVolume = 0, -1, "0 %" },
        { OptionRow.EffectsVolume, v => v.EffectsVolume = 40, 1, "50 %" },
        { OptionRow.CameraSensitivity, v => v.CameraSensitivity = 3f, 1, "3.00\u00d7" },
        { OptionRow.CameraSensitivity, v => v.CameraSensitivity = 0.25f, -1, "0.25\u00d7" },
        { OptionRow.CameraSensitivity, v => v.CameraSensitivity = 1.1f, 1, "1.25\u00d7" },   // a hand-edited value rejoins the steps
        { OptionRow.WindowSize, v => v.WindowSize = "1920x1080", 1, "960 \u00d7 540" },     // choices go round
        { OptionRow.WindowSize, v => v.WindowSize = "960x540", -1, "1920 \u00d7 1080" },
        { OptionRow.Shadows, v => v.Shadows = ShadowMode.Off, 1, "Automatic" },
        { OptionRow.Shadows, v => v.Shadows = ShadowMode.Automatic, 1, "On" },
        { OptionRow.ReducedEffects, v => v.ReducedEffects = false, -1, "On" },
        { OptionRow.PostProcessing, v => v.PostProcessing = true, 1, "Off" },
        { OptionRow.FullScreen, v => v.FullScreen = false, 1, "Off" },       // the screen was full (F11): the step leaves it
    };

    /// <summary>
    /// The steps table covers three kinds of row: numbers stop at their ends, choices go round, and
    /// switches flip in either direction. A value between steps goes to the next one, so 1.1
    /// stepped up gives 1.25 and not 1.1 plus a whole step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_moves_a_row_by_one(OptionRow row, Action<GameOptions> before, int direction, string shown)
    {
        var v = new GameOptions();
        before(v);
        // The screen counts as full in each case, which matters for the full-screen row: its
        // stored value is false, yet the step gives "Off", where flipping the stored value would
        // give "On".
        OptionsPanel.Stepped(v, row, direction, fullScreenNow: true);
        Assert.Equal(shown, OptionsPanel.Describe(v, row, v.FullScreen));
    }
}
