/*
 * Plays the level HUD inside a headless run of the whole game and checks its countdown, dialogs,
 * rewards, pause and camera button. Each test opens its own LevelFlow, usually moves on with
 * ToFight, which also makes the fighters invulnerable, and then calls a HUD trigger, clicks a
 * button or taps a key. Results are read from the dialogs, the scene index, the sound log and the
 * static GameContants. Waits are given in real seconds while the HUD's delays run in game seconds,
 * so under the lead-in slow motion one game second takes five real ones.
 */
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>
/// GameContants and SoundManager.soundManager are static, so these tests share one xUnit collection
/// with the other classes that use them; classes in one collection do not run in parallel.
/// </summary>
[Collection(GameStatics.Name)]
public class HudTests
{
    [Fact]
    public void The_countdown_reads_299_after_a_second_and_runs_out_into_times_up_after_300()
    {
        using var flow = new LevelFlow();
        double start = flow.Engine.Time.Time - LevelFlow.Dt;   // the HUD started in the frame the level opened
        var hud = flow.Hud;
        Assert.Equal("300", hud.timmerTxt!.Value);
        // The two waits fall either side of the first tick: 0.9 s still reads 300 and 1.1 s reads
        // 299. The clock already runs during the opening, while the game state is Pause.
        flow.Seconds(0.9);
        Assert.Equal("300", hud.timmerTxt.Value);
        flow.Seconds(0.2);
        Assert.Equal("299", hud.timmerTxt.Value);
        Assert.Equal((int)GameContants.GameStates.Pause, GameContants.currentGameState);

        flow.ToFight();
        // The wait stops just short of the end, where the text reads 1 and the title is still the
        // one for a lost fight. The limit of 400 s at 0.05 s a frame allows 8000 frames.
        Assert.True(flow.WaitFor(() => flow.Engine.Time.Time - start >= 299.9, 400, 0.05f));
        Assert.Equal("1", hud.timmerTxt.Value);
        Assert.Equal(HUD.YouLostTitle, hud.levelFailTitleTxt!.Value);
        // The last tick changes the title at once, well before the dialog opens, so the title is
        // what marks the exact moment the clock ran out.
        Assert.True(flow.WaitFor(() => hud.levelFailTitleTxt.Value == HUD.TimeUpTitle, 0.3, 0.02f));
        Assert.Equal(HUD.LeadInTimeScale, flow.Engine.Time.TimeScale);

        // The failed dialog follows one game second later, which the slow motion stretches to five real ones.
        flow.Seconds(4.8, 0.02f);
        Assert.False(flow.Shown(hud.levelFailedDialog));
        flow.Seconds(0.3, 0.02f);
        Assert.True(flow.Shown(hud.levelFailedDialog));
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_dungeon_has_no_countdown()
    {
        using var flow = new LevelFlow(dungeon: true);
        var hud = flow.Hud;
        // The text's parent is what is switched off, so the whole countdown panel is hidden and
        // not just its digits.
        Assert.False(hud.timmerTxt!.Transform.Parent!.GameObject.ActiveSelf);
        flow.ToFight();
        // 310 s is longer than the 300 s a campaign level allows, so a clock that was running
        // unseen would have lost the level by now.
        flow.Seconds(310, 0.1f);
        Assert.False(flow.Shown(hud.levelFailedDialog));
        Assert.Equal(HUD.StartTime, hud.TimeInHand);
    }

    [Fact]
    public void A_won_level_keeps_its_outcome_when_the_clock_later_runs_out()
    {
        using var flow = new LevelFlow();
        var hud = flow.Hud;
        flow.ToFight();
        hud.OpponentDeathTrigger();
        Assert.True(flow.WaitFor(() => flow.Shown(hud.levelCompleteDialog), 6));
        // Read only once the dialog is up, because the clock may still tick during the lead-in.
        // The 320 s that follow exceed anything that can be left on it.
        int left = hud.TimeInHand;
        flow.Seconds(320, 0.1f);
        Assert.Equal(left, hud.TimeInHand);
        Assert.True(flow.Shown(hud.levelCompleteDialog));
        Assert.False(flow.Shown(hud.levelFailedDialog));
        Assert.Equal(HUD.YouLostTitle, hud.levelFailTitleTxt!.Value);
        // A run starts with 500 coins and the win adds 500. The lost level further down ends with
        // the 500 still untouched.
        Assert.Equal(1000, GameContants.coinsInHand);
    }

    [Fact]
    public void The_players_death_loses_the_level_with_the_failed_jingle_and_one_ad_step()
    {
        using var flow = new LevelFlow();
        var hud = flow.Hud;
        flow.ToFight();
        var sounds = new SoundLog(flow.Host);
        // The step is taken relative to its value here because the launch may have moved it
        // already. It wraps after four, so 3 is followed by 0.
        int adStep = flow.Menu.AdCycle;
        hud.PlayerDeathTrigger();
        Assert.Equal(HUD.YouLostTitle, hud.levelFailTitleTxt!.Value);
        Assert.True(flow.WaitFor(() => flow.Shown(hud.levelFailedDialog), 6));
        flow.Seconds(0.2);
        Assert.Equal(1, sounds.Plays(flow.Sound.levelFailSound));
        Assert.True(flow.Sound.musicAudioSource!.Mute);
        Assert.Equal((adStep + 1) % 4, flow.Menu.AdCycle);

        // A later death, or a win, changes nothing: the level is lost.
        hud.OpponentDeathTrigger();
        hud.PlayerDeathTrigger();
        // Six real seconds outlast the five that a one-second lead-in takes, so a dialog wrongly
        // asked for by either trigger would be open by now.
        flow.Seconds(6);
        Assert.False(flow.Shown(hud.levelCompleteDialog));
        Assert.Equal(1, sounds.Plays(flow.Sound.levelFailSound));
        Assert.Equal(0, sounds.Plays(flow.Sound.levelCompleteSound));
        Assert.Equal(500, GameContants.coinsInHand);
    }

    [Fact]
    public void The_first_win_pays_500_once_and_asks_for_a_rating_once_per_installation()
    {
        using var dir = new TempDir();
        // The inner block disposes the game before the preference file is opened below, while the
        // directory, declared outside it, still exists.
        using (var flow = new LevelFlow(dataDir: dir))
        {
            var hud = flow.Hud;
            flow.ToFight();
            hud.OpponentDeathTrigger();
            Assert.True(flow.WaitFor(() => flow.Shown(hud.levelCompleteDialog), 6));
            Assert.True(flow.Shown(hud.rateUSDialog));
            Assert.Equal(GameContants.rateUsText, hud.rateUsTxt!.Value);
            Assert.Equal(1000, GameContants.coinsInHand);
            Assert.Equal(1000, flow.Engine.Prefs.GetInt("COINS_IN_HAND"));
            Assert.Equal(1, flow.Engine.Prefs.GetInt("RateUs"));
            // Completing the level also removes both fighters and the touch controls, so nothing
            // can go on fighting behind the dialog.
            Assert.False(hud.mPlayer.IsAlive());
            Assert.False(hud.mOpponent.IsAlive());
            Assert.All(hud.userControls, c => Assert.False(c.IsAlive()));

            // More completions in the same visit (a kill beyond the quota) pay nothing more and show nothing new.
            flow.Seconds(0.2);
            // The log starts after the first completion, so a jingle counted here could come only
            // from one of the repeated requests.
            var sounds = new SoundLog(flow.Host);
            hud.showLevelCompleteDialogWithDelay(1);
            hud.OpponentDeathTrigger();
            // A delay of 1 would last five real seconds in slow motion. Seven are enough for a
            // second payment or dialog to appear, and the time scale of 1 shows that no lead-in is
            // left running.
            flow.Seconds(7);
            Assert.Equal(1000, GameContants.coinsInHand);
            Assert.Equal(0, sounds.Plays(flow.Sound.levelCompleteSound));
            Assert.Equal(1f, flow.Engine.Time.TimeScale);

            flow.Click(LevelHudLayout.RateUsCloseButton);
            Assert.False(flow.Shown(hud.rateUSDialog));
            // Restart passes through the loading scene, and three frames later the gameplay scene
            // is active again. The HUD has to be fetched anew afterwards, since the old reference
            // belongs to the scene that was left.
            flow.Click(LevelHudLayout.CompleteRestartButton);
            flow.Host.Step(3, LevelFlow.Dt);
            Assert.Equal(1, flow.Engine.Scenes.ActiveSceneIndex);

            // The next visit pays again, without the rating question.
            var again = flow.Hud;
            Assert.Equal(HUD.StartTime, again.TimeInHand);
            flow.ToFight();
            again.OpponentDeathTrigger();
            Assert.True(flow.WaitFor(() => flow.Shown(again.levelCompleteDialog), 6));
            Assert.False(flow.Shown(again.rateUSDialog));
            Assert.Equal(1500, GameContants.coinsInHand);
        }
        // What the store holds on disk is what a new process reads.
        var store = new PreferenceStore(Path.Combine(dir.Path, "prefs.json"), new Log());
        Assert.Equal(1500, store.GetInt("COINS_IN_HAND"));
    }

    [Fact]
    public void Escape_pauses_after_the_buttons_short_lead_in_and_resumes()
    {
        using var flow = new LevelFlow();
        var hud = flow.Hud;
        flow.ToFight();
        Assert.True(flow.OnScreen(LevelHudLayout.PauseButton));
        // The key is tapped on the host directly because flow.Key would also step two frames,
        // which would blur the 0.2 s and 0.3 s marks checked next.
        flow.Host.Input.Tap(Key.Escape);
        flow.Seconds(0.2, 0.02f);
        Assert.False(flow.Shown(hud.levelPausedDialog));
        Assert.Equal(HUD.LeadInTimeScale, flow.Engine.Time.TimeScale);
        Assert.False(flow.OnScreen(LevelHudLayout.PauseButton));
        flow.Seconds(0.1, 0.02f);                                       // within a third of a real second
        Assert.True(flow.Shown(hud.levelPausedDialog));
        Assert.Equal(HUD.PausedTimeScale, flow.Engine.Time.TimeScale);

        // The same 2.2 s that ToObjective allows for a dialog to slide in fully before it is used.
        flow.Seconds(2.2);
        flow.Key(Key.Escape);
        Assert.False(flow.Shown(hud.levelPausedDialog));
        Assert.False(flow.Shown(hud.dialogPanel));
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        Assert.True(flow.OnScreen(LevelHudLayout.PauseButton));
        Assert.Equal((int)GameContants.GameStates.GamePlay, GameContants.currentGameState);
    }

    [Fact]
    public void A_pause_asked_with_half_a_second_of_delay_comes_after_two_and_a_half_real_seconds()
    {
        using var flow = new LevelFlow();
        var hud = flow.Hud;
        flow.ToFight();
        // Half a game second at a fifth of normal speed is 0.5 / 0.2 = 2.5 real seconds, which the
        // checks at 2.4 s and 2.6 s enclose.
        hud.showLevelPausedDialogWithDelay(0.5f);
        flow.Seconds(2.4, 0.02f);
        Assert.False(flow.Shown(hud.levelPausedDialog));
        Assert.Equal(HUD.LeadInTimeScale, flow.Engine.Time.TimeScale);
        flow.Seconds(0.2, 0.02f);
        Assert.True(flow.Shown(hud.levelPausedDialog));
        Assert.Equal(HUD.PausedTimeScale, flow.Engine.Time.TimeScale);
    }

    public static TheoryData<string, int, bool> LeavingButtons() => new()
    {
        // button, scene after the loading screen, whether the level-selection flag is set
        { LevelHudLayout.PausedRestartButton, 1, false },
        { LevelHudLayout.PausedHomeButton, 0, false },
    };

    [Theory]
    [MemberData(nameof(LeavingButtons))]
    public void The_pause_dialogs_buttons_leave_through_the_loading_screen(string button, int scene, bool levelSelection)
    {
        using var flow = new LevelFlow();
        flow.ToFight();
        flow.Key(Key.Escape);
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelPausedDialog), 4));
        flow.Seconds(2.2);
        flow.Click(button);
        // Scene 2 is the loading screen. The target scene replaces it within the next three
        // frames, so both stops are checked.
        Assert.Equal(2, flow.Engine.Scenes.ActiveSceneIndex);
        flow.Host.Step(3, LevelFlow.Dt);
        Assert.Equal(scene, flow.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(levelSelection, GameContants.isLevelSelectionMenu);
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        // Only a restart leads to a scene with a HUD, and there the countdown has to begin again
        // from the full time.
        if (scene == 1) Assert.Equal("300", flow.Hud.timmerTxt!.Value);
    }

    [Fact]
    public void Next_level_returns_to_the_menu_with_the_level_selection_flag_and_the_coins()
    {
        using var flow = new LevelFlow();
        flow.ToFight();
        flow.Hud.OpponentDeathTrigger();
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelCompleteDialog), 6));
        flow.Seconds(2.2);
        // The first win on a fresh installation also opens the rating dialog, which is closed
        // before the button of the dialog beneath it is clicked.
        flow.Click(LevelHudLayout.RateUsCloseButton);
        flow.Click(LevelHudLayout.NextLevelButton);
        Assert.Equal(2, flow.Engine.Scenes.ActiveSceneIndex);
        flow.Host.Step(3, LevelFlow.Dt);
        Assert.Equal(0, flow.Engine.Scenes.ActiveSceneIndex);
        Assert.True(GameContants.isLevelSelectionMenu);
        // The finished level stays the current one; moving on is left to the level selection that
        // the flag asks for.
        Assert.Equal(0, GameContants.currentLevel);
        Assert.Equal("$ 1000", flow.Menu.Menus.coinsInHandTxt!.Value);
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_dialog_buttons()
    {
        using var flow = new LevelFlow();
        var hud = flow.Hud;
        flow.ToObjective();
        flow.Key(Key.DownArrow);          // the focus comes to the only button, FIGHT!
        flow.Key(Key.Return);
        Assert.False(flow.Shown(hud.levelObjectiveDialog));

        flow.Key(Key.Escape);
        Assert.True(flow.WaitFor(() => flow.Shown(hud.levelPausedDialog), 4));
        flow.Seconds(2.2);
        flow.Key(Key.DownArrow);          // RESUME, the top one
        flow.Key(Key.DownArrow);          // RESTART
        flow.Key(Key.DownArrow);          // HOME
        flow.Key(Key.Return);
        Assert.Equal(2, flow.Engine.Scenes.ActiveSceneIndex);
        flow.Host.Step(3, LevelFlow.Dt);
        Assert.Equal(0, flow.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void A_bar_given_a_higher_maximum_and_value_ends_full()
    {
        using var flow = new LevelFlow();
        var hud = flow.Hud;
        hud.changeOpponentHealth(100, 100);
        // Maximum and value rise in one call. If the old maximum of 100 still capped the new
        // value, the bar would end at 100 of 150 instead of full.
        hud.changeOpponentHealth(150, 150);
        Assert.Equal(150, hud.opponentSlider!.MaxValue);
        Assert.Equal(150, hud.opponentSlider.Value);
        // The maximum comes first and the value second, so 40 of 100 gives 0.4.
        hud.changePlayerHealth(100, 40);
        Assert.Equal(0.4f, hud.playerSlider!.NormalizedValue, 3);
    }

    [Fact]
    public void In_the_dungeon_a_fallen_opponent_brings_a_new_one_and_one_ad_step_but_no_dialog()
    {
        using var flow = new LevelFlow(dungeon: true);
        var hud = flow.Hud;
        flow.ToFight();
        int adStep = flow.Menu.AdCycle;
        int before = Opponents(flow.Engine);
        hud.OpponentDeathTrigger();
        // No frame is stepped between the trigger and this count, so the new opponent must be
        // created within the call. The old one is still counted, because the trigger reports a
        // death without destroying it.
        Assert.Equal(before + 1, Opponents(flow.Engine));
        Assert.Equal((adStep + 1) % 4, flow.Menu.AdCycle);
        flow.Seconds(6);
        Assert.False(flow.Shown(hud.dialogPanel));
    }

    /// <summary>
    /// Counts the living objects named after an opponent template's clone. All eight heroes are
    /// looked up, yet a match is accepted only for heroes 0 to 5, so an opponent made from hero 6
    /// or 7 fails the test.
    /// </summary>
    private static int Opponents(Engine engine)
    {
        int n = 0;
        for (int hero = 0; hero < 8; hero++)
        {
            var name = Gatebreaker.Game.Content.Heroes.HeroTemplates.Opponent(hero).Name + "(Clone)";
            foreach (var o in engine.Objects)
                if (o.Name == name && !o.IsDestroyed) { Assert.InRange(hero, 0, 5); n++; }
        }
        return n;
    }

    [Fact]
    public void The_camera_button_flips_the_fixed_camera_switch_and_the_follow_cameras_lock_each_time()
    {
        using var flow = new LevelFlow();
        flow.ToFight();
        var follow = flow.Engine.FindWithTag(Platform.Rendering.Camera.MainCameraTag)!.GetComponent<Platform.Combat.ThirdPersonCamera>()!;
        Assert.False(GameContants.isGPCameraFixed);
        Assert.False(follow.lockCamera);
        // The static switch and the camera's own lock are separate values, and two clicks show
        // that they change together in both directions.
        flow.Click(LevelHudLayout.CameraButton);
        Assert.True(GameContants.isGPCameraFixed);
        Assert.True(follow.lockCamera);
        flow.Click(LevelHudLayout.CameraButton);
        Assert.False(GameContants.isGPCameraFixed);
        Assert.False(follow.lockCamera);
    }
}
