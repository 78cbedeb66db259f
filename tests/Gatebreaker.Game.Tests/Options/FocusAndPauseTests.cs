/*
 * Checks what the game does when its window loses the focus, and how the pause dialog and the
 * options screen share the back key. The tests set Screen.HasFocus and step the host, then read
 * the mixer's mute, the time scale and the visible dialog. A running duel is paused and muted;
 * under a dialog, in the menu or during an ad only the sound goes off. The pause outlasts the
 * absence, whereas the mute ends with it.
 */
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.Level;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Tests.Options;

[Collection(GameStatics.Name)]
public class FocusAndPauseTests
{
    [Fact]
    public void Losing_the_focus_in_a_duel_pauses_it_through_the_pause_button_and_mutes_until_the_focus_returns()
    {
        using var flow = new LevelFlow();
        var hud = flow.Hud;
        var mixer = flow.Engine.GetSystem<AudioSystem>();
        flow.ToFight();
        // Both counts are taken once the fight is running, so the differences below come from the
        // pause alone.
        int adSteps = flow.Menu.AdCycle;
        int clicks = flow.Sound.soundAudioSource!.PlayCount;

        flow.Engine.Screen.HasFocus = false;
        flow.Host.Step(1, 0.02f);
        Assert.True(mixer.Muted);
        Assert.Equal(HUD.LeadInTimeScale, flow.Engine.Time.TimeScale);    // the pause button's own lead-in
        Assert.True(flow.WaitFor(() => flow.Shown(hud.levelPausedDialog), 5, 0.02f));
        Assert.Equal(HUD.PausedTimeScale, flow.Engine.Time.TimeScale);
        // The ad cycle runs from 0 to 3 and wraps, so from 3 one request leads to 0. Exactly one
        // step is expected: a pause requested again in each unfocused frame would move it further.
        Assert.Equal((adSteps + 1) % 4, flow.Menu.AdCycle);               // one pause request, as from the button
        Assert.True(flow.Sound.soundAudioSource.PlayCount > clicks);     // with its click

        flow.Seconds(3);                                                   // still away: nothing more happens
        Assert.Equal((adSteps + 1) % 4, flow.Menu.AdCycle);
        Assert.True(mixer.Muted);

        flow.Engine.Screen.HasFocus = true;
        flow.Host.Step(1, LevelFlow.Dt);
        Assert.False(mixer.Muted);
        Assert.True(flow.Shown(hud.levelPausedDialog));                   // the player resumes when ready
        flow.Seconds(2.2);
        flow.Key(Key.Escape);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);

        // A second absence pauses again.
        flow.Engine.Screen.HasFocus = false;
        Assert.True(flow.WaitFor(() => flow.Shown(hud.levelPausedDialog), 5, 0.02f));
    }

    [Fact]
    public void Losing_the_focus_under_a_dialog_only_mutes()
    {
        using var flow = new LevelFlow();
        var hud = flow.Hud;
        // The objective dialog is already open. A pause dialog on top of it would be wrong, and
        // the time scale has to stay at 1.
        flow.ToObjective();
        flow.Engine.Screen.HasFocus = false;
        flow.Seconds(3);
        Assert.True(flow.Engine.GetSystem<AudioSystem>().Muted);
        Assert.True(flow.Shown(hud.levelObjectiveDialog));
        Assert.False(flow.Shown(hud.levelPausedDialog));
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
    }

    [Fact]
    public void Losing_the_focus_in_the_menu_only_mutes_also_under_a_full_screen_ad()
    {
        // With zero latency the simulated ad does not have to be waited for when the coin offer is
        // clicked further down.
        using var flow = new MenuFlow(e => e.GetSystem<PlacementAdNetwork>().Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 1 });
        var mixer = flow.Engine.GetSystem<AudioSystem>();
        var sound = Game.Audio.SoundManager.soundManager!;

        flow.Engine.Screen.HasFocus = false;
        flow.Host.Step(3, MenuFlow.Dt);
        Assert.True(mixer.Muted);
        Assert.True(flow.Active(flow.Menus.mainMenu));
        // Losing the focus must not be taken for the menu's back key, which quits the game from
        // the main panel.
        Assert.False(flow.Engine.Application.QuitRequested);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        // The sound manager's own state is untouched: the mute is the mixer's.
        Assert.Equal((1f, false, true), (sound.musicAudioSource!.Volume, sound.musicAudioSource.Mute, sound.isMusicOnOff()));

        flow.Engine.Screen.HasFocus = true;
        flow.Host.Step(1, MenuFlow.Dt);
        Assert.False(mixer.Muted);

        flow.Click(MainMenuScene.CoinOfferButton);                     // a rewarded video holds the game
        // A pending ModalPause shows that the ad really holds the game; without this check the
        // steps below could run in the plain menu, which is already covered above.
        Assert.NotNull(flow.Engine.ModalPause);
        flow.Engine.Screen.HasFocus = false;
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.True(mixer.Muted);
        flow.Engine.Screen.HasFocus = true;
        // The mute has to follow the focus in both directions while the game is held, so it cannot
        // wait for the ad to end.
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.False(mixer.Muted);
    }

    [Fact]
    public void The_pause_dialog_opens_the_options_and_the_back_key_returns_to_it_still_paused()
    {
        using var flow = new LevelFlow();
        var hud = flow.Hud;
        flow.ToFight();
        flow.Key(Key.Escape);
        Assert.True(flow.WaitFor(() => flow.Shown(hud.levelPausedDialog), 5, 0.02f));
        flow.Seconds(2.2);

        flow.Click(LevelHudLayout.PausedOptionsButton);
        var options = flow.Engine.Find(OptionsScreens.OptionsPanelName)!;
        Assert.False(flow.Shown(hud.levelPausedDialog));
        flow.Click(OptionsScreens.StepButton(OptionRow.EffectsVolume, -1));
        flow.Click(OptionsScreens.StepButton(OptionRow.ReducedEffects, 1));
        // The effects volume starts at 100 and one step takes off 10, which the mixer holds as
        // 0.9.
        Assert.Equal(0.9f, flow.Engine.GetSystem<AudioSystem>().EffectsVolume, 0.0001f);
        Assert.True(flow.Engine.GetSystem<Platform.Combat.CombatSystem>().ReducedEffects);
        // Changing options during a pause must leave the paused time scale alone, or the duel
        // would go on behind the panel.
        Assert.Equal(HUD.PausedTimeScale, flow.Engine.Time.TimeScale);

        // One press of the key may close only one layer. If the options and the pause both reacted
        // to it, the duel would resume straight from the options screen.
        flow.Key(Key.Escape);                                          // closes the options, not the pause
        Assert.False(options.ActiveSelf);
        Assert.True(flow.Shown(hud.levelPausedDialog));
        Assert.Equal(HUD.PausedTimeScale, flow.Engine.Time.TimeScale);

        flow.Seconds(2.2);
        flow.Key(Key.Escape);                                          // and now the pause key resumes
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
    }
}
