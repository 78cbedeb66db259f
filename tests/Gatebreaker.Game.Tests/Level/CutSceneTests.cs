/*
 * Checks the timing, picture, sound and hand-over of a level's opening by stepping a headless
 * engine and reading CutSceneController between frames. Tests of a whole level go through
 * LevelFlow, where the opening runs by itself until the objective dialog appears. Bare builds a
 * lone controller for tests that call showNextCutSceneText themselves. The timings they hold it to
 * are the skip button at two seconds, a line's first character one second after its call, and a
 * further one every 0.05 s.
 */
using System.Numerics;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>
/// GameContants and SoundManager.soundManager are static state, and xUnit runs the tests of one
/// collection one after another, so no other test in it changes the level or sound manager midway.
/// </summary>
[Collection(GameStatics.Name)]
public class CutSceneTests
{
    /// <summary>
    /// Follows the start of level 0's opening in 0.01 s frames. The two waits of 1.9 s and 0.2 s
    /// bracket the two-second mark, at which the skip button appears and the controller's animator
    /// is switched on.
    /// </summary>
    [Fact]
    public void The_castle_gate_opens_with_its_flight_and_types_its_first_line_at_one_character_per_twentieth()
    {
        using var flow = new LevelFlow();
        var cut = flow.Engine.FindComponent<CutSceneController>()!;
        var animator = cut.GetComponent<Animator>()!;
        Assert.Same(flow.Sound.cutSceneMusic, flow.Sound.musicAudioSource!.Clip);
        flow.Seconds(1.9, 0.01f);
        Assert.False(cut.skipBtn!.ActiveSelf);
        Assert.False(animator.Enabled);
        flow.Seconds(0.2, 0.01f);
        Assert.True(cut.skipBtn.ActiveSelf);
        Assert.True(animator.Enabled);
        Assert.True(animator.GetBool("isLevel0"));
        Assert.All(flow.Hud.userControls, c => Assert.False(c!.ActiveSelf));

        // The rig's camera flies: it has left its first key a few seconds in.
        var rig = cut.cutScenes[0]!.Transform;
        // Both the start position and the sound log are taken before the story box opens, so the
        // later checks cover the whole of the first line.
        var before = rig.Position;
        var sounds = new SoundLog(flow.Host);
        string line = cut.cutSceneTexts[0, 0];
        Assert.True(flow.WaitFor(() => cut.cutSceneDialog!.ActiveSelf, 2, 0.01f), "no story box");
        Assert.Equal("", cut.cutSceneTxt!.Value);
        // The first character comes at 1.0 s and the tenth nine steps later at 1.45 s. The extra
        // 0.02 s passes that moment but stays short of the eleventh at 1.5 s, so exactly ten must
        // show.
        flow.Seconds(1.0 + 0.05 * 9 + 0.02, 0.01f);
        Assert.Equal(line[..10], cut.cutSceneTxt.Value);
        Assert.True(flow.WaitFor(() => cut.cutSceneTxt.Value == line, 5, 0.01f));
        flow.Seconds(0.1, 0.01f);
        Assert.Equal(line.Length, sounds.Plays(flow.Sound.typingSound));
        Assert.True(Vector3.Distance(before, rig.Position) > 3f, "the cut-scene camera stood still");
        // The index has moved on from 0, so the next call will type the second line of the level's
        // row.
        Assert.Equal(1, cut.currentTextID);
    }

    /// <summary>The cameras the renderer draws into the window this frame: those that no later full-screen camera covers.</summary>
    public static List<Camera> WindowCamerasDrawn(RenderSystem render)
    {
        // A camera with a target texture draws off screen and is left out. CampaignLevelTests uses
        // this method too, on every frame of an opening.
        var drawn = new List<Camera>();
        foreach (var c in render.CamerasByDepth)
            if (c.TargetTexture is null && !render.IsCovered(c)) drawn.Add(c);
        return drawn;
    }

    [Fact]
    public void The_opening_shows_only_its_own_rig_over_the_gameplay_camera_and_the_gameplay_view_after_it()
    {
        using var flow = new LevelFlow();
        var cut = flow.Engine.FindComponent<CutSceneController>()!;
        var render = flow.Engine.GetSystem<RenderSystem>();
        var rig = cut.cutScenes[0]!.Transform;
        // The scene holds the rig of its own level only; the other slots stay null, so no foreign
        // camera can draw over this one.
        Assert.All(Enumerable.Range(1, GameContants.Total_Levels - 1), l => Assert.Null(cut.cutScenes[l]));
        flow.Seconds(3);
        // The two cameras are the rig's and the gameplay one. The gameplay camera stays in the
        // list during the opening and is merely covered, so it needs no switching on afterwards.
        Assert.Equal(2, render.CamerasByDepth.Length);
        Assert.Same(rig, Assert.Single(WindowCamerasDrawn(render)).Transform);
        Assert.True(render.IsCovered(render.MainCamera!));
        var early = rig.Position;
        flow.Seconds(3);
        Assert.True(Vector3.Distance(early, rig.Position) > 3f, "the camera on screen stood still");

        // Once the objective is reached the rig no longer covers the window, and the main camera
        // is the single one drawn.
        flow.ToObjective();
        Assert.Same(render.MainCamera, Assert.Single(WindowCamerasDrawn(render)));
    }

    [Fact]
    public void Left_to_itself_the_opening_tells_all_three_lines_and_hands_over_with_the_level_music()
    {
        using var flow = new LevelFlow();
        var cut = flow.Engine.FindComponent<CutSceneController>()!;
        // Each line as the box shows it at the moment the box closes.
        var seen = new List<string>();
        // Remembers whether the box was active after the previous frame. A line is recorded on the
        // change from open to closed, which works because the text keeps its value once the box is
        // inactive.
        bool open = false;
        flow.Host.AfterFrame += _ =>
        {
            bool now = cut.cutSceneDialog!.ActiveSelf;
            if (open && !now) seen.Add(cut.cutSceneTxt!.Value);
            open = now;
        };
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelObjectiveDialog), 30));
        Assert.Equal([cut.cutSceneTexts[0, 0], cut.cutSceneTexts[0, 1], cut.cutSceneTexts[0, 2]], seen);
        Assert.False(cut.GameObject.ActiveSelf);
        Assert.Same(flow.Sound.gamePlayMusic, flow.Sound.musicAudioSource!.Clip);
        Assert.False(flow.Sound.musicAudioSource.Mute);
    }

    /// <summary>
    /// Walks through the two delays after a skip: the story box is gone within 0.12 s, while the
    /// controller stays active until 0.2 s and then goes off as the objective's slow lead-in
    /// begins.
    /// </summary>
    [Fact]
    public void Skipping_while_a_line_types_stops_it_and_asks_for_the_objective_two_tenths_later()
    {
        using var flow = new LevelFlow();
        var cut = flow.Engine.FindComponent<CutSceneController>()!;
        // Five characters are enough to be sure that typing is under way and leave the line
        // unfinished when skip is pressed.
        Assert.True(flow.WaitFor(() => cut.cutSceneTxt!.Value.Length >= 5, 6, 0.01f));
        var dialogAnimator = cut.cutSceneDialog!.GetComponent<Animator>()!;
        flow.Click(CutSceneContent.SkipButton);
        string typed = cut.cutSceneTxt!.Value;
        Assert.False(cut.skipBtn!.ActiveSelf);
        Assert.False(dialogAnimator.Enabled);
        Assert.True(cut.isCutSceneSkiped);
        // At 0.12 s the box is closed and shrunk to nothing, but the controller is still active;
        // the next 0.12 s brings the total to 0.24 s, past the hand-over at 0.2 s.
        flow.Seconds(0.12, 0.01f);
        Assert.False(cut.cutSceneDialog.ActiveSelf);
        Assert.Equal(Vector2.Zero, cut.cutSceneDialog.GetComponent<RectTransform>()!.SizeDelta);
        Assert.True(cut.GameObject.ActiveSelf);
        flow.Seconds(0.12, 0.01f);
        Assert.False(cut.GameObject.ActiveSelf);
        Assert.Equal(HUD.LeadInTimeScale, flow.Engine.Time.TimeScale);
        flow.Seconds(1, 0.01f);
        Assert.True(flow.Shown(flow.Hud.levelObjectiveDialog));
        // At 0.05 s a character, 0.2 s leaves room for four more, and the range below allows one
        // extra for where the frames fall. The second of waiting before this shows that nothing is
        // typed once the controller is off.
        Assert.StartsWith(cut.cutSceneTexts[0, 0][..typed.Length], cut.cutSceneTxt.Value, StringComparison.Ordinal);
        // Typing ran on for the 0.2 s until the controller went off, then stopped mid-line.
        Assert.InRange(cut.cutSceneTxt.Value.Length, typed.Length, typed.Length + 5);
        Assert.True(cut.cutSceneTxt.Value.Length < cut.cutSceneTexts[0, 0].Length);
        Assert.Same(flow.Sound.gamePlayMusic, flow.Sound.musicAudioSource!.Clip);
    }

    /// <summary>
    /// The dungeon has no flight to play, so the animator stays off and the objective is asked for
    /// at the two-second mark without a skip.
    /// </summary>
    [Fact]
    public void A_level_without_a_cut_scene_shows_skip_and_controls_after_two_seconds_and_asks_for_the_objective()
    {
        using var flow = new LevelFlow(dungeon: true);
        var cut = flow.Engine.FindComponent<CutSceneController>()!;
        var animator = cut.GetComponent<Animator>()!;
        flow.Seconds(1.9, 0.01f);
        Assert.False(cut.skipBtn!.ActiveSelf);
        Assert.True(flow.WaitFor(() => cut.skipBtn.ActiveSelf, 0.2, 0.01f));
        Assert.False(animator.Enabled);
        Assert.False(animator.GetBool("isLevel0"));
        // The objective's lead-in has begun: 0.01 s of game time, at a fifth of the speed.
        Assert.Equal(HUD.LeadInTimeScale, flow.Engine.Time.TimeScale);
        // At a fifth of the speed, 0.1 s is 0.02 s of game time, enough to pass the lead-in.
        flow.Seconds(0.1, 0.01f);
        Assert.True(flow.Shown(flow.Hud.levelObjectiveDialog));
        // Unlike after a skipped opening, the controller is still active here, and its skip button
        // remains until the objective is closed.
        Assert.True(cut.GameObject.ActiveSelf);
        Assert.Same(flow.Sound.gamePlayMusic, flow.Sound.musicAudioSource!.Clip);
    }

    /// <summary>A controller on its own: the story box, the skip button, a stand-in for the level's cut-scene, a HUD.</summary>
    private static (Engine, HeadlessHost, CutSceneController, HUD) Bare(int level)
    {
        var (engine, host) = Launch.NewProcess();
        GameContants.currentLevel = level;
        CutSceneController cut = null!;
        HUD hud = null!;
        engine.Build(() =>
        {
            SoundBank.AddSoundManager(engine);
            hud = engine.CreateObject("PlayerUI").AddComponent<HUD>();
            var canvas = UiBuilder.CreateCanvas(engine, "Canvas").Transform;
            var obj = engine.CreateObject("Cut");
            cut = obj.AddComponent<CutSceneController>();
            cut.mHUD = hud;
            cut.cutScenes[level] = engine.CreateObject("Scene", obj.Transform);
            var box = UiBuilder.CreatePanel(canvas, "Box", new Vector2(800, 200));
            box.GameObject.AddComponent<Animator>().Enabled = false;
            cut.cutSceneDialog = box.GameObject;
            cut.cutSceneTxt = UiBuilder.CreateText(box.Transform, "Text", "", 30, new Vector2(700, 100));
            cut.skipBtn = UiBuilder.CreateButton(canvas, "Skip", "Skip", new Vector2(100, 50)).GameObject;
            cut.skipBtn.SetActive(false);
            box.GameObject.SetActive(false);
        });
        host.Step(1, 0.01f);
        return (engine, host, cut, hud);
    }

    [Fact]
    public void The_last_levels_single_line_types_with_28_sounds_and_the_controller_waits_for_skip()
    {
        var (engine, host, cut, hud) = Bare(9);
        var sounds = new SoundLog(host);
        // Passes the two-second wait first, so that the controller's own start does not fall
        // within the times measured below.
        host.StepSeconds(2.1, 0.01f);
        cut.showNextCutSceneText(3.0f);
        Assert.True(cut.cutSceneDialog!.ActiveSelf);
        // Times add up from the call: 0.95 s is still blank, and 1.02 s is just past the first
        // character.
        host.StepSeconds(0.95, 0.01f);
        Assert.Equal("", cut.cutSceneTxt!.Value);
        host.StepSeconds(0.07, 0.01f);
        Assert.Equal("I", cut.cutSceneTxt.Value);
        host.StepSeconds(1.35, 0.01f);      // 1 s + 27 × 0.05 s after the call: the last character
        Assert.Equal("Its time to say - Do or Die!", cut.cutSceneTxt.Value);
        // This brings the total to 2.92 s, with the box still open; the next step reaches 3.02 s,
        // past its closing time.
        host.StepSeconds(0.55, 0.01f);
        Assert.True(cut.cutSceneDialog.ActiveSelf);
        host.StepSeconds(0.1, 0.01f);       // 3 s after the call the box closes
        Assert.False(cut.cutSceneDialog.ActiveSelf);
        Assert.Equal(28, sounds.Plays(SoundManager.soundManager!.typingSound));

        // Closing the last box does not end the opening: ten seconds later the controller is still
        // active and time runs at full speed.
        host.StepSeconds(10, 0.05f);
        Assert.True(cut.GameObject.ActiveSelf);
        Assert.Equal(1f, engine.Time.TimeScale);   // no objective was asked for
        _ = hud;
        engine.Log.Dispose();
    }

    // Frame rates from a slow machine to a fast screen, each frame a fifth shorter or longer than the last as real
    // frames are: a line is typed to its end on time at each of them.
    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_line_is_complete_one_second_plus_a_twentieth_a_character_after_its_call_at_any_frame_rate(int fps)
    {
        var (engine, host, cut, _) = Bare(0);
        var sounds = new SoundLog(host);
        float dt = 1f / fps;
        host.StepSeconds(2.1, dt);
        string line = cut.cutSceneTexts[0, 0];
        double called = engine.Time.Time;
        // The first character takes no step of its own, hence the length less one. A line of 21
        // characters would be complete 1 + 0.05 × 20 = 2 s after the call.
        double complete = called + 1 + 0.05 * (line.Length - 1);
        cut.showNextCutSceneText(10f);
        int previous = 0, mostInOneFrame = 0, frame = 0;
        double completeAt = double.NaN;
        while (engine.Time.Time < complete + 1)
        {
            // Frames alternate between 0.8 and 1.2 of dt, so the average rate holds: at 10 frames
            // a second they last 0.08 s and 0.12 s.
            host.Step(1, dt * (frame++ % 2 == 0 ? 0.8f : 1.2f));
            string shown = cut.cutSceneTxt!.Value;
            Assert.StartsWith(shown, line, StringComparison.Ordinal);
            if (engine.Time.Time < called + 1 - 1e-4) Assert.Equal("", shown);
            // A 0.12 s frame has at least two characters due, so a slow machine must add several
            // at once to keep time. At 60 frames a second the longest frame is 0.02 s, shorter
            // than the 0.05 s between characters, so two never fall due together.
            mostInOneFrame = Math.Max(mostInOneFrame, shown.Length - previous);
            previous = shown.Length;
            // NaN means not complete yet, so only the first complete frame is recorded. A line
            // that never finishes leaves NaN, which fails the range check below.
            if (shown.Length == line.Length && double.IsNaN(completeAt)) completeAt = engine.Time.Time;
        }
        // Complete in the first frame at or after its moment, one sound per character.
        Assert.InRange(completeAt, complete - 1e-4, complete + 1.2 * dt + 1e-4);
        Assert.Equal(line.Length, sounds.Plays(SoundManager.soundManager!.typingSound));
        // At 60 frames a second and above, one character at a time, as ever.
        if (fps >= 60) Assert.Equal(1, mostInOneFrame);
        engine.Log.Dispose();
    }

    /// <summary>
    /// Runs the opening at its own pace, unlike the test above, so a line that lagged behind at a
    /// low frame rate would be cut short when its box closed.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.05f)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    public void At_any_frame_rate_each_opening_line_is_typed_whole_before_the_next_begins(float dt)
    {
        using var flow = new LevelFlow();
        var cut = flow.Engine.FindComponent<CutSceneController>()!;
        var seen = new List<string>();
        bool open = false;
        flow.Host.AfterFrame += _ =>
        {
            bool now = cut.cutSceneDialog!.ActiveSelf;
            if (open && !now) seen.Add(cut.cutSceneTxt!.Value);
            open = now;
        };
        var sounds = new SoundLog(flow.Host);
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelObjectiveDialog), 30, dt));
        Assert.Equal([cut.cutSceneTexts[0, 0], cut.cutSceneTexts[0, 1], cut.cutSceneTexts[0, 2]], seen);
        // The sum covers all the lines seen, so a character typed without its sound, or a sound
        // played twice, changes the count even when the texts match.
        Assert.Equal(seen.Sum(l => l.Length), sounds.Plays(flow.Sound.typingSound));
    }

    [Fact]
    public void An_empty_line_shows_the_box_silently_and_a_fifth_call_finds_no_line()
    {
        var (engine, host, cut, _) = Bare(3);
        var sounds = new SoundLog(host);
        host.StepSeconds(2.1, 0.01f);
        // Level 3 tells two lines, so index 2 is an empty entry of its row. Setting the index by
        // hand reaches it without playing the lines before it.
        cut.currentTextID = 2;
        cut.showNextCutSceneText(2f);
        Assert.True(cut.cutSceneDialog!.ActiveSelf);
        // At 1.5 s typing would have begun half a second ago, while the box has half a second left
        // of its 2 s.
        host.StepSeconds(1.5, 0.01f);
        Assert.Equal("", cut.cutSceneTxt!.Value);
        Assert.Equal(0, sounds.Plays(SoundManager.soundManager!.typingSound));
        Assert.True(cut.cutSceneDialog.ActiveSelf);

        // A row has four entries, 0 to 3, so index 4 is past its end. The box is closed by hand
        // first, so that a call which wrongly opened it would show; the index must not move
        // either.
        cut.currentTextID = 4;
        cut.cutSceneDialog.SetActive(false);
        cut.showNextCutSceneText(2f);
        Assert.Equal(4, cut.currentTextID);
        Assert.False(cut.cutSceneDialog.ActiveSelf);
        engine.Log.Dispose();
    }

    [Fact]
    public void A_level_outside_the_table_shows_skip_and_asks_for_nothing()
    {
        var (engine, host, cut, _) = Bare(0);
        // Set only after Bare has returned, because Bare uses its level as an index into
        // cutScenes. The two-second mark is still to come at this point.
        GameContants.currentLevel = 12;
        host.StepSeconds(2.5, 0.01f);
        Assert.True(cut.skipBtn!.ActiveSelf);
        Assert.Equal(1f, engine.Time.TimeScale);   // no objective was asked for
        // The pattern matches only an animator that exists and is enabled, so a controller without
        // one passes as well.
        Assert.False(cut.GetComponent<Animator>() is { Enabled: true });
        engine.Log.Dispose();
    }

    /// <summary>
    /// The dungeon's controller outlives its opening, so SkipCutScene can still be reached during
    /// the fight. It has to do nothing by then, or the objective and its slow motion would come
    /// back.
    /// </summary>
    [Fact]
    public void In_the_dungeon_the_skip_button_goes_with_the_objective_and_a_later_press_asks_for_nothing()
    {
        using var flow = new LevelFlow(dungeon: true);
        flow.Spare();
        var cut = flow.Engine.FindComponent<CutSceneController>()!;
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelObjectiveDialog), 5), "no objective dialog");
        Assert.True(flow.OnScreen(CutSceneContent.SkipButton));
        flow.Seconds(2.2);
        flow.Click(LevelHudLayout.ObjectiveOkButton);
        Assert.False(flow.OnScreen(CutSceneContent.SkipButton));

        // A press mid-fight (the handler called as the button would) changes nothing: no objective, no slow motion.
        flow.Seconds(1);
        int state = GameContants.currentGameState;
        // The button is off screen and cannot be clicked, so the handler is called directly.
        cut.SkipCutScene();
        Assert.False(cut.skipBtn!.ActiveSelf);
        Assert.False(cut.isCutSceneSkiped);
        flow.Seconds(1);
        Assert.False(flow.Shown(flow.Hud.levelObjectiveDialog));
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
        Assert.Equal(state, GameContants.currentGameState);

        // The camera and pause buttons are clicked for real, to show that presses reach the HUD
        // and that nothing left from the opening lies over them.
        bool locked = GameContants.isGPCameraFixed;
        flow.Click(LevelHudLayout.CameraButton);
        Assert.NotEqual(locked, GameContants.isGPCameraFixed);
        flow.Click(LevelHudLayout.PauseButton);
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelPausedDialog), 3), "the pause button was covered");
        Assert.False(flow.Shown(flow.Hud.levelObjectiveDialog));
        Assert.False(flow.OnScreen(CutSceneContent.SkipButton));
    }

    [Fact]
    public void After_a_skipped_opening_the_objective_closes_and_skip_stays_gone()
    {
        using var flow = new LevelFlow();
        flow.Spare();
        var cut = flow.Engine.FindComponent<CutSceneController>()!;
        flow.ToObjective();
        flow.Click(LevelHudLayout.ObjectiveOkButton);
        // Closing the objective has marked the opening as over. The call that follows must leave
        // the button hidden, the dialog closed and time at full speed, as in the dungeon.
        Assert.True(cut.isOpeningOver);
        cut.SkipCutScene();
        flow.Seconds(1);
        Assert.False(cut.skipBtn!.ActiveSelf);
        Assert.False(flow.Shown(flow.Hud.levelObjectiveDialog));
        Assert.Equal(1f, flow.Engine.Time.TimeScale);
    }
}
