/*
 * Checks that the controls screen tells the truth: inputs listed in ControlsCatalog are pressed
 * one at a time against the real menus, duel and training ground, and each must take effect. In
 * both classes Row fetches a catalogue line by its text, and Presses turns its bindings into
 * delegates that tap a ScriptedInput. A test calls a delegate, steps the host so the engine sees
 * the tap, then checks the outcome. Where a press opens or closes something, the test undoes that
 * before the next press, or a dead input could pass on its predecessor's effect. Two further tests
 * compare table texts and binding objects directly.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Options;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the hero
/// choice is held in the static GameContants.currentCharacter, which tests running in parallel
/// would change under each other.
/// </summary>
[Collection(GameStatics.Name)]
public class ControlsCatalogTests
{
    /// <summary>
    /// Single throws when no line or more than one line has this text, so rewording an action in
    /// the catalogue fails the test here, before any input is pressed.
    /// </summary>
    private static ControlRow Row(ControlsSection section, string action) => ControlsCatalog.In(section).Single(r => r.Action == action);

    /// <summary>
    /// Yields one delegate per key, mouse button and pad button, binding by binding. Nothing is
    /// tapped until the caller passes an input to the delegate, so enumerating the row twice, as
    /// the count below does, has no effect on the game.
    /// </summary>
    private static IEnumerable<Action<ScriptedInput>> Presses(ControlRow row)
    {
        foreach (var b in row.Bindings)
        {
            foreach (var k in b.Keys) yield return i => i.Tap(k);
            foreach (var m in b.MouseButtons) yield return i => i.Tap(m);
            foreach (var p in b.PadButtons) yield return i => i.Tap(p);
        }
    }

    [Fact]
    public void Every_menu_binding_on_the_screen_does_what_its_line_says_in_the_real_main_menu()
    {
        using var flow = new MenuFlow();
        var events = flow.Engine.GetSystem<EventSystem>();
        var host = flow.Host;

        // Moving the focus: from no focus, each listed key or pad button puts it on a button.
        var move = Row(ControlsSection.Menus, "Move between buttons");
        // Fixing the count also proves that the loop below has inputs to try.
        Assert.Equal(8, Presses(move).Count());           // four keys, four d-pad directions
        foreach (var press in Presses(move))
        {
            host.Input.MoveMouse(new Vector2(3, 0));     // the mouse drops the focus
            // The step lets the mouse move take effect. Without the cleared focus, the check after
            // the press would pass on the focus left by the previous input.
            host.Step(1, MenuFlow.Dt);
            Assert.Null(events.FocusedButton);
            press(host.Input);
            host.Step(2, MenuFlow.Dt);
            Assert.NotNull(events.FocusedButton);
        }

        // Pressing: each listed key or pad button clicks the focused button; the listed mouse button clicks under the pointer.
        var pressRow = Row(ControlsSection.Menus, "Press the button");
        Assert.Equal(("Enter", "Left button", "A"), (pressRow.Keyboard, pressRow.Mouse, pressRow.Gamepad));
        var play = flow.Engine.Find(MainMenuScene.PlayButton)!.GetComponent<Button>()!;
        foreach (var b in pressRow.Bindings)
        {
            // Focus is set again for each key because the key acts on the focused button, and the
            // check after the previous press went to the mode panel and back.
            foreach (var k in b.Keys) { Focus(play); host.Input.Tap(k); host.Step(2, MenuFlow.Dt); AssertLeftForModes(); }
            foreach (var p in b.PadButtons) { Focus(play); host.Input.Tap(p); host.Step(2, MenuFlow.Dt); AssertLeftForModes(); }
            foreach (var m in b.MouseButtons)
            {
                // The mouse needs no focus, only a position, so the button's centre on the screen
                // is looked up and the pointer placed there before the tap.
                Assert.True(flow.Engine.GetSystem<UISystem>().TryGetScreenCenter(MainMenuScene.PlayButton, out var centre));
                host.Input.PointerTo(centre).Tap(m);
                host.Step(2, MenuFlow.Dt);
                AssertLeftForModes();
            }
        }

        // Back: from the mode panel, each listed input returns to the main panel.
        var back = Row(ControlsSection.Menus, "Back");
        Assert.Equal(("Esc", "B"), (back.Keyboard, back.Gamepad));
        foreach (var press in Presses(back))
        {
            // The mode panel is opened by a direct call, so that the back input is the only one
            // under test, and opened anew each time because the last press closed it.
            flow.Menus.PlayGame();
            host.Step(1, MenuFlow.Dt);
            press(host.Input);
            host.Step(2, MenuFlow.Dt);
            Assert.True(flow.Active(flow.Menus.mainMenu));
            Assert.False(flow.Active(flow.Menus.modeSelection));
        }

        // Gives up after ten taps, so a button that can't be reached fails the assertion instead
        // of looping for ever. If the target already has the focus, no key is tapped.
        void Focus(Button target)
        {
            // Step the focus down the main column until it rests on the target (the first press lands on the top button).
            for (int i = 0; i < 10 && events.FocusedButton != target; i++) { host.Input.Tap(Key.UpArrow); host.Step(2, MenuFlow.Dt); }
            Assert.Same(target, events.FocusedButton);
        }

        // Checks and also restores: after confirming that the mode panel is open it goes back, so
        // the next input again starts from the main panel.
        void AssertLeftForModes()
        {
            Assert.True(flow.Active(flow.Menus.modeSelection));
            flow.Menus.BackKeyPressed();
            host.Step(1, MenuFlow.Dt);
            Assert.True(flow.Active(flow.Menus.mainMenu));
        }
    }

    [Fact]
    public void Every_hero_choice_input_on_the_screen_steps_or_confirms_the_real_carousel()
    {
        using var flow = new MenuFlow();
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.CampaignButton);
        flow.Settle();
        var menus = flow.Menus;

        foreach (var press in Presses(Row(ControlsSection.Menus, "Hero choice: previous / next")))
        {
            // Read afresh for each press, since the carousel stays where the last one left it. The
            // check is only that the hero changed, not in which direction.
            int before = Game.State.GameContants.currentCharacter;
            press(flow.Host.Input);
            flow.Settle();
            Assert.NotEqual(before, Game.State.GameContants.currentCharacter);
        }
        Game.State.GameContants.currentCharacter = 0;  // a hero that needs no coins
        foreach (var press in Presses(Row(ControlsSection.Menus, "Hero choice: confirm")))
        {
            // Guards the start of each round: the choice must be open before the press, or finding
            // it closed afterwards would prove nothing. PlayerSelection(true) reopens it at the
            // end of the round.
            Assert.True(menus.isPlayerSelection);
            press(flow.Host.Input);
            flow.Host.Step(2, MenuFlow.Dt);
            Assert.False(menus.isPlayerSelection);
            menus.PlayerSelection(true);                // back to the hero for the next input
            flow.Settle();
        }
    }

    [Fact]
    public void The_controls_screen_shows_each_page_of_the_catalogue_as_a_table()
    {
        using var flow = new MenuFlow();
        flow.Click(MainMenuScene.OptionsButton);
        flow.Click(OptionsScreens.ControlsButton);
        var panel = flow.Engine.Find(OptionsScreens.ControlsPanelName)!.GetComponent<ControlsPanel>()!;

        foreach (var section in Enum.GetValues<ControlsSection>())
        {
            flow.Click(OptionsScreens.SectionButton(section));
            var rows = ControlsCatalog.In(section).ToList();
            // Comes before the comparison because the loop runs only to TableRows, and lines
            // beyond that would never be looked at.
            Assert.True(rows.Count <= OptionsScreens.TableRows, $"{section} has more lines than the table");
            for (int i = 0; i < OptionsScreens.TableRows; i++)
            {
                // Slots past the last line must be blank, so that nothing stays from the page
                // shown before. With 3 lines, slots 0 to 2 hold their texts and slot 3 onwards
                // expects four empty strings.
                var expected = i < rows.Count ? (rows[i].Action, rows[i].Keyboard, rows[i].Mouse, rows[i].Gamepad) : ("", "", "", "");
                Assert.Equal(expected, (panel.actionTexts[i]!.Value, panel.keyboardTexts[i]!.Value, panel.mouseTexts[i]!.Value, panel.gamepadTexts[i]!.Value));
            }
        }
    }
}

[Collection(GameStatics.Name)]
public class DuelAndTrainingControlsTests
{
    private static ControlRow Row(ControlsSection section, string action) => ControlsCatalog.In(section).Single(r => r.Action == action);

    /// <summary>
    /// Pairs each press with a name for the failure message, and builds the whole list at once so
    /// that a line without inputs fails here instead of being passed over by the caller's loop.
    /// </summary>
    private static List<(string What, Action<ScriptedInput> Press)> Presses(ControlRow row)
    {
        var list = new List<(string, Action<ScriptedInput>)>();
        foreach (var b in row.Bindings)
        {
            foreach (var k in b.Keys) list.Add((k.ToString(), i => i.Tap(k)));
            foreach (var m in b.MouseButtons) list.Add(("mouse " + m, i => i.Tap(m)));
            foreach (var p in b.PadButtons) list.Add(("pad " + p, i => i.Tap(p)));
        }
        Assert.NotEmpty(list);
        return list;
    }

    [Fact]
    public void Every_duel_input_on_the_screen_is_one_the_fighting_components_read()
    {
        // No level is loaded: the components are simply constructed, and the bindings in their
        // fields are asked of this engine's input.
        var (engine, host) = Launch.NewProcess();
        // The components as the game makes them, their bindings read through this engine's input as the components read them.
        var melee = new Game.Level.ShurikenMeleeInput();
        var mover = new Platform.Combat.PlayerController();
        var camera = new Game.Combat.GameplayCamera();
        var lines = new (string Action, ControlBinding Binding)[]
        {
            ("Light attack", melee.weakAttackInput), ("Heavy attack", melee.strongAttackInput), ("Block (hold)", melee.blockInput),
            ("Throw a shuriken", melee.shurikenInput), ("Sheathe / draw the weapon", melee.sheatheInput), ("Dodge roll", mover.dodgeInput),
            ("Lock on to the foe", camera.lockOnInput),
        };
        foreach (var (action, binding) in lines)
        {
            foreach (var (what, press) in Presses(Row(ControlsSection.Duel, action)))
            {
                press(host.Input);
                host.Step(1, 0.02f);
                // Asked right after a single step, while the press is new; the two steps that
                // follow separate it from the next one.
                Assert.True(engine.Input.GetDown(binding), $"{action}: {what} is listed but not read");
                host.Step(2, 0.02f);
            }
        }
        engine.Log.Dispose();
    }

    [Fact]
    public void The_duel_page_lists_the_bindings_of_the_fighter_and_camera_the_level_really_spawns()
    {
        using var flow = new Level.LevelFlow();
        var hero = flow.Engine.FindWithTag(Game.Level.LevelTags.Player)!;
        var melee = hero.GetComponent<Game.Level.ShurikenMeleeInput>()!;
        var mover = hero.GetComponent<Platform.Combat.PlayerController>()!;
        var camera = flow.Engine.FindWithTag(Platform.Rendering.Camera.MainCameraTag)!.GetComponent<Platform.Combat.ThirdPersonCamera>()!;
        var lines = new (string Action, ControlBinding Binding)[]
        {
            ("Light attack", melee.weakAttackInput), ("Heavy attack", melee.strongAttackInput), ("Block (hold)", melee.blockInput),
            ("Throw a shuriken", melee.shurikenInput), ("Sheathe / draw the weapon", melee.sheatheInput), ("Dodge roll", mover.dodgeInput),
            ("Lock on to the foe", camera.lockOnInput),
        };
        foreach (var (action, binding) in lines)
        {
            // Compares identity, not content: the catalogue line must hold the very object the
            // spawned component reads, and an equal copy would fail. Single also demands that the
            // line has exactly one binding.
            Assert.Same(binding, Row(ControlsSection.Duel, action).Bindings.Single());
        }
    }

    [Fact]
    public void The_duels_pause_line_pauses_a_real_duel_with_each_of_its_inputs()
    {
        using var flow = new Level.LevelFlow();
        var hud = flow.Hud;
        flow.ToFight();
        foreach (var (what, press) in Presses(Row(ControlsSection.Duel, "Pause / resume")))
        {
            press(flow.Host.Input);
            Assert.True(flow.WaitFor(() => flow.Shown(hud.levelPausedDialog), 5, 0.02f), $"{what} did not pause");
            flow.Seconds(2.2);
            // The duel is resumed by a direct call so that the next input meets a running fight.
            // With the dialog still open, the wait above would succeed at once whatever that input
            // did.
            hud.gameResumed();
            flow.Host.Step(2, 0.02f);
        }
    }

    [Fact]
    public void Every_training_ground_input_on_the_screen_reaches_the_hero_or_its_camera()
    {
        var flow = new Hero.TrainingFlow();
        // Reflection collects the public bool fields whose names start with "do", so a new flag
        // named that way is watched without a change here, while one named otherwise is not.
        var flags = typeof(Game.Hero.HeroCtrl).GetFields().Where(f => f.FieldType == typeof(bool) && f.Name.StartsWith("do")).ToList();
        var camFlags = typeof(Game.Hero.HeroCamera.CamInput).GetFields().Where(f => f.FieldType == typeof(bool)).ToList();
        // One raised flag in the hero or the camera is enough: the test shows that the input is
        // read, not which action it starts.
        bool AnySet() => flags.Any(f => (bool)f.GetValue(flow.Ctrl)!) || camFlags.Any(f => (bool)f.GetValue(flow.Camera.camInput)!);

        // Lines without bindings are dropped because Presses fails on an empty list.
        var rows = ControlsCatalog.In(ControlsSection.TrainingGround).Where(r => r.Bindings.Count > 0 && r.Action != "Back to the menu").ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
            foreach (var (what, press) in Presses(row))
            {
                // Lets the flags of the previous press fall, and the assertion confirms it; a flag
                // still raised would be credited to this input.
                flow.Step(5);
                Assert.False(AnySet(), $"before {what}");
                press(flow.Input);
                flow.Step();
                Assert.True(AnySet(), $"{row.Action}: {what} is listed but the hero does not read it");
            }
        flow.Engine.Log.Dispose();
    }
}
