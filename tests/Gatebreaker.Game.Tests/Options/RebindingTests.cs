/*
 * Follows a rebinding from the controls screen or a hand-edited options file to the input that
 * menus and fights read. The screen tests open a section, click a line's rebind button, which
 * starts a capture, and tap the new input; the panel's texts, the binding table and the file are
 * then checked. The file tests write the JSON themselves and pass it to UserOptions.StartUp, which
 * applies good bindings and reports bad ones. Slot links the two sides of the screen: the index of
 * a shown line selects both its buttons and its texts.
 */
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.Combat;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Options;

/// <summary>Rebinding on the real controls screen: the capture, the options file, conflicts, the reset, and the fight reading it.</summary>
[Collection(GameStatics.Name)]
public class RebindingTests
{
    /// <summary>
    /// Expects the main menu in front, since it starts with the options button there. The section
    /// is clicked last because it decides which lines, and so which slots, are shown.
    /// </summary>
    private static ControlsPanel OpenControls(MenuFlow flow, ControlsSection section)
    {
        flow.Click(MainMenuScene.OptionsButton);
        flow.Click(OptionsScreens.ControlsButton);
        flow.Click(OptionsScreens.SectionButton(section));
        return flow.Engine.Find(OptionsScreens.ControlsPanelName)!.GetComponent<ControlsPanel>()!;
    }

    /// <summary>
    /// The index holds only for the section on show. FindIndex gives -1 for an unknown action, so a
    /// wrong text makes the indexing that follows fail.
    /// </summary>
    private static int Slot(ControlsPanel panel, string action) => panel.ShownRows.ToList().FindIndex(r => r.Action == action);

    [Fact]
    public void A_key_and_a_pad_button_captured_on_the_screen_are_saved_and_read_at_the_next_launch()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, UserOptions.FileName);
        using (var flow = new MenuFlow(optionsFile: file))
        {
            var panel = OpenControls(flow, ControlsSection.Duel);
            int light = Slot(panel, "Light attack");
            // Keys and pad buttons are captured separately, each from its own button. The line has
            // one binding, so a single press ends the capture.
            flow.Click(OptionsScreens.RebindKeysButton(light));
            Assert.True(panel.IsCapturing);
            flow.Host.Input.Tap(Key.G);
            flow.Host.Step(2, MenuFlow.Dt);
            Assert.False(panel.IsCapturing);
            flow.Click(OptionsScreens.RebindPadButton(light));
            flow.Host.Input.Tap(GamepadButton.RightShoulder);
            flow.Host.Step(2, MenuFlow.Dt);

            // The mouse cell is empty because the captured key replaces the line's keys and mouse
            // buttons together: G takes the place of J and of the left button.
            Assert.Equal(("G", "", "RB"), (panel.keyboardTexts[light]!.Value, panel.mouseTexts[light]!.Value, panel.gamepadTexts[light]!.Value));
            Assert.True(panel.GameObject.ActiveSelf);
        }
        var saved = File.ReadAllText(file);
        // The same action name appears twice, once for the keyboard and mouse and once for the
        // pad.
        Assert.Contains("\"LightAttack\": \"G\"", saved);
        Assert.Contains("\"LightAttack\": \"RightShoulder\"", saved);

        using var relaunch = new MenuFlow(optionsFile: file);
        var set = relaunch.Engine.Input.Bindings.Current(FightBindings.WeakAttack);
        Assert.Equal([Key.G], set.Keys);
        Assert.Empty(set.MouseButtons);
        Assert.Equal([GamepadButton.RightShoulder], set.PadButtons);
        // An action that wasn't touched must still have its defaults after the relaunch.
        Assert.Equal(FightBindings.StrongAttack.Defaults, relaunch.Engine.Input.Bindings.Current(FightBindings.StrongAttack));
    }

    [Fact]
    public void A_line_of_several_bindings_captures_one_press_each_and_esc_cancels_without_closing_the_screen()
    {
        using var flow = new MenuFlow();
        var panel = OpenControls(flow, ControlsSection.TrainingGround);
        int dances = Slot(panel, "Dance (three of them)");
        flow.Click(OptionsScreens.RebindKeysButton(dances));
        // The line has three bindings and takes one press for each, so after two presses the
        // capture must still be waiting for the third.
        foreach (var key in (Key[])[Key.Alpha7, Key.Alpha8])
        {
            flow.Host.Input.Tap(key);
            flow.Host.Step(2, MenuFlow.Dt);
            Assert.True(panel.IsCapturing);
        }
        Assert.Contains("third dance", panel.captureText!.Value);
        // The two keys already captured are kept when the third is cancelled, which gives "7 / 8 /
        // K".
        flow.Back();                                         // Esc: the third keeps its key, the screen stays
        Assert.False(panel.IsCapturing);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("7 / 8 / K", panel.keyboardTexts[dances]!.Value);

        // The same key now has its usual meaning, because no capture is running to take it.
        flow.Back();                                         // now Esc closes the screen as before
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_lines_on_one_key_are_shown_as_a_conflict_and_the_reset_puts_every_default_back()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, UserOptions.FileName);
        using var flow = new MenuFlow(optionsFile: file);
        var panel = OpenControls(flow, ControlsSection.Duel);
        // The heavy attack and the throw share 1 by design (one armed, one empty-handed): no conflict at first.
        Assert.Empty(panel.Conflicts);
        Assert.Equal("", panel.conflictText!.Value);

        int block = Slot(panel, "Block (hold)"), light = Slot(panel, "Light attack");
        flow.Click(OptionsScreens.RebindKeysButton(block));
        flow.Host.Input.Tap(Key.J);                          // the light attack's key
        flow.Host.Step(2, MenuFlow.Dt);

        var conflict = Assert.Single(panel.Conflicts);
        // The light attack is named first although the block was the line just changed, so the
        // order doesn't depend on which one was rebound.
        Assert.Equal(("Light attack", "Block (hold)", "J"), (conflict.First.Action, conflict.Second.Action, conflict.Input));
        Assert.Equal("Conflict: Light attack and Block (hold) share J", panel.conflictText.Value);
        Assert.Equal(ControlsPanel.ConflictColor, panel.actionTexts[block]!.Color);
        // Both lines of the pair are coloured, not only the one rebound, while an uninvolved line
        // keeps its colour.
        Assert.Equal(ControlsPanel.ConflictColor, panel.actionTexts[light]!.Color);
        Assert.NotEqual(ControlsPanel.ConflictColor, panel.actionTexts[Slot(panel, "Dodge roll")]!.Color);

        flow.Click(OptionsScreens.ResetBindingsButton);
        Assert.Empty(panel.Conflicts);
        Assert.Empty(flow.Engine.Input.Bindings.Rebound);
        // The reset brings back all inputs of the line, both keys and the mouse button that the
        // capture of J had replaced.
        Assert.Equal("L / Q", panel.keyboardTexts[block]!.Value);
        Assert.Equal("Right button", panel.mouseTexts[block]!.Value);
        // After the reset the action must be gone from the file, not written there with its
        // default.
        Assert.DoesNotContain("\"Block\"", File.ReadAllText(file));
    }

    [Fact]
    public void The_menus_press_rebound_to_space_presses_the_focused_button_and_enter_no_longer_does()
    {
        using var flow = new MenuFlow();
        var panel = OpenControls(flow, ControlsSection.Menus);
        flow.Click(OptionsScreens.RebindKeysButton(Slot(panel, "Press the button")));
        flow.Host.Input.Tap(Key.Space);
        flow.Host.Step(2, MenuFlow.Dt);
        // Here the left button stays when the key is replaced, unlike the light attack, whose
        // mouse cell empties. The menus can still be clicked after any key is chosen.
        Assert.Equal(("Space", "Left button"), (panel.keyboardTexts[Slot(panel, "Press the button")]!.Value, panel.mouseTexts[Slot(panel, "Press the button")]!.Value));
        flow.Back();
        flow.Back();
        Assert.True(flow.Active(flow.Menus.mainMenu));

        var events = flow.Engine.GetSystem<Platform.UI.EventSystem>();
        var play = flow.Engine.Find(MainMenuScene.PlayButton)!.GetComponent<Platform.UI.Button>()!;
        for (int i = 0; i < 10 && events.FocusedButton != play; i++) { flow.Host.Input.Tap(Key.UpArrow); flow.Host.Step(2, MenuFlow.Dt); }
        // The focus must be on Play for both keys: without it, Enter doing nothing would prove
        // nothing.
        Assert.Same(play, events.FocusedButton);
        // The old key is tried first, while the main menu is still open; Space then acts on the
        // same focus and leaves the menu.
        flow.Host.Input.Tap(Key.Return);
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.True(flow.Active(flow.Menus.mainMenu));
        flow.Host.Input.Tap(Key.Space);
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.True(flow.Active(flow.Menus.modeSelection));
    }

    // Columns: the options file's bindings → the one field refused, and part of its reason.
    public static TheoryData<string, string, string> BadBindings => new()
    {
        { "\"KeyBindings\": { \"LightAttack\": \"G\", \"Kick\": \"K\" }", "KeyBindings.Kick", "not a control that can be rebound" },
        { "\"KeyBindings\": { \"LightAttack\": \"G\", \"Block\": \"Shift-Q\" }", "KeyBindings.Block", "not a key or mouse button" },
        { "\"KeyBindings\": { \"LightAttack\": \"G\" }, \"PadBindings\": { \"Block\": \"Triangle\" }", "PadBindings.Block", "not a pad button" },
        { "\"KeyBindings\": { \"LightAttack\": \"G\" }, \"PadBindings\": { \"Block\": \"7\" }", "PadBindings.Block", "not a pad button" },
    };

    /// <summary>
    /// Each case mixes good settings with one bad binding: an unknown action, an unreadable key, an
    /// unknown pad button or a bare number. One bad field must cost only itself, so LightAttack
    /// still becomes G and the music volume 40.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBindings))]
    public void A_bad_binding_in_a_hand_edited_file_is_reported_and_keeps_its_default(string bindings, string field, string reason)
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, UserOptions.FileName);
        File.WriteAllText(path, "{ \"MusicVolume\": 40, " + bindings + " }");
        var engine = new Engine();
        var options = UserOptions.StartUp(engine, path);

        var problem = Assert.Single(options.Problems);
        // The report names the file and the full path of the field, such as "KeyBindings.Kick", so
        // that a player can find the entry.
        Assert.Equal((path, field), (problem.File, problem.Field));
        Assert.Contains(reason, problem.Reason);
        Assert.Contains(engine.Log.Entries, e => e.Message.Contains("Setting ignored") && e.Message.Contains(field));
        Assert.Equal(40, options.Values.MusicVolume);
        Assert.Equal([Key.G], engine.Input.Bindings.Current(FightBindings.WeakAttack).Keys);   // the good one holds
        // Block isn't rebound in any case, so it has its defaults whether its own entry was
        // refused or another one was.
        Assert.Equal(FightBindings.Block.Defaults, engine.Input.Bindings.Current(FightBindings.Block));
        engine.Log.Dispose();
    }

    [Fact]
    public void A_light_attack_rebound_in_the_options_file_strikes_in_a_duel_and_its_old_inputs_do_not()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, UserOptions.FileName);
        File.WriteAllText(path, "{ \"KeyBindings\": { \"LightAttack\": \"G\" }, \"PadBindings\": { \"LightAttack\": \"DPadUp\" } }");
        var duel = new Duel(0, 1, 31);
        // The file is applied to an engine whose duel is already set up, so the fighter must read
        // its bindings from the table and not from a copy made earlier.
        UserOptions.StartUp(duel.Engine, path);
        duel.SetOpponent(6f);
        duel.Run(0.5);

        // The old key, mouse button and pad button are all tried, since the file replaces both the
        // keyboard and mouse side and the pad side of the attack.
        foreach (var old in (Action<ScriptedInput>[])[i => i.Tap(Key.J), i => i.Tap(MouseButton.Left), i => i.Tap(GamepadButton.West)])
        {
            old(duel.Host.Input);
            duel.Host.Step(1, Duel.Dt);
            // Checked one step after the tap, just as for the new inputs below, so the two results
            // can be compared.
            Assert.False(duel.PlayerMelee.isAttacking);
            duel.Run(0.2);
        }
        duel.Host.Input.Tap(Key.G);
        duel.Host.Step(1, Duel.Dt);
        Assert.True(duel.PlayerMelee.isAttacking);

        // The strike begun with G has to end first; otherwise isAttacking would still be true and
        // the pad button would pass without being read.
        duel.Run(2);
        Assert.False(duel.PlayerMelee.isAttacking);
        duel.Host.Input.Tap(GamepadButton.DPadUp);
        duel.Host.Step(1, Duel.Dt);
        Assert.True(duel.PlayerMelee.isAttacking);
    }
}
