/*
 * Drives a SoundManager in a headless engine and checks what reaches its two audio sources: which
 * clip, how often it started, how loud, and whether the music is muted. Start builds the scene
 * with silent clips told apart by name, then steps one frame so that the scene starts have run and
 * the menu music plays. Tests then call the manager and step the host, because effects reach their
 * source on a later frame, while music calls and toggles show at once. The manager is reached
 * through statics, hence the shared collection and the Launch.NewProcess call in each set-up.
 */
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Tests.Audio;

/// <summary>Stands for the main menu, whose scene start asks for the menu music as the manager's own does.</summary>
internal sealed class MenuStub : Behaviour
{
    /// <summary>
    /// Throws if no manager has claimed Instance by now, so the manager has to claim it before
    /// scene starts run, even when the menu was created first.
    /// </summary>
    protected override void Start() => SoundManager.Instance!.PlayMusic(0);
}

[Collection(GameStatics.Name)]
public class SoundManagerTests
{
    private const float Dt = 0.05f;
    /// <summary>
    /// A tenth of a second of silence, two frames at Dt, so the music has to loop to be still
    /// playing many frames later.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[4410], 44100);

    /// <summary>
    /// The position is the id given to PlaySound, so the order must follow the manager's numbering.
    /// </summary>
    private static readonly string[] EffectNames = ["click", "fail", "complete", "collect", "drop", "typing"];

    /// <summary>
    /// The menu stub is created before or after the manager according to menuFirst, to vary which
    /// scene start comes first. Sources and clips are assigned before the first step, since the
    /// starts already play the menu music on them.
    /// </summary>
    private static (Engine engine, HeadlessHost host, SoundManager m) Start(bool menuFirst = false)
    {
        var (engine, host) = Launch.NewProcess();
        SoundManager m = null!;
        engine.Build(() =>
        {
            if (menuFirst) engine.CreateObject("menu").AddComponent<MenuStub>();
            var obj = engine.CreateObject("SoundManager");
            m = obj.AddComponent<SoundManager>();
            m.musicAudioSource = engine.CreateObject("music", obj.Transform).AddComponent<AudioSource>();
            m.musicAudioSource.Loop = true;
            m.soundAudioSource = engine.CreateObject("sound", obj.Transform).AddComponent<AudioSource>();
            m.mainMenuMusic = Clip("menu");
            m.gamePlayMusic = Clip("level");
            m.cutSceneMusic = Clip("cutscene");
            m.buttonSound = Clip("click");
            m.levelFailSound = Clip("fail");
            m.levelCompleteSound = Clip("complete");
            m.itemCollectSound = Clip("collect");
            m.itemDropSound = Clip("drop");
            m.typingSound = Clip("typing");
            if (!menuFirst) engine.CreateObject("menu").AddComponent<MenuStub>();
        });
        host.Step(1, Dt);
        return (engine, host, m);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Menu_music_plays_at_full_volume_whichever_scene_start_runs_first(bool menuFirst)
    {
        var (_, _, m) = Start(menuFirst);
        var music = m.musicAudioSource!;
        Assert.Equal(("menu", 1f, false, true), (music.Clip!.Name, music.Volume, music.Mute, music.IsPlaying));
        Assert.Equal((1f, 1f, true, true), (m.musicVol, m.soundVol, m.isMusicOnOff(), m.isSoundOnOff()));
    }

    [Fact]
    public void A_jingle_mutes_the_music_another_number_restarts_it_still_muted_and_a_track_unmutes_it()
    {
        var (_, host, m) = Start();
        var music = m.musicAudioSource!;
        m.PlayMusic(1);
        host.Step(10, Dt);
        m.PlaySound(1);
        // No frame has passed since the call: the mute comes at once, ahead of the jingle, which
        // still waits for its frame.
        Assert.True(music.Mute);
        int plays = music.PlayCount;
        // 7 is no track. The clip stays, the source starts again from zero and the mute is left
        // alone, whereas track 1 below lifts it.
        m.PlayMusic(7);
        Assert.Equal(("level", true, plays + 1, 0f), (music.Clip!.Name, music.Mute, music.PlayCount, music.Time));
        m.PlayMusic(1);
        Assert.False(music.Mute);
    }

    [Theory]
    [InlineData(0, "menu")]
    [InlineData(1, "level")]
    [InlineData(2, "cutscene")]
    public void A_track_plays_from_its_start_on_the_music_source(int id, string clip)
    {
        var (_, host, m) = Start();
        // A second passes first, so the track is asked of a source that is already under way; for
        // id 0 it is even the same clip.
        host.Step(20, Dt);
        m.PlayMusic(id);
        var music = m.musicAudioSource!;
        Assert.Equal((clip, 0f, true), (music.Clip!.Name, music.Time, music.IsPlaying));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    public void An_effect_plays_on_the_next_frame_over_the_music(int id, bool mutesMusic)
    {
        var (_, host, m) = Start();
        var sound = m.soundAudioSource!;
        int before = sound.PlayCount;
        m.PlaySound(id);
        Assert.Equal(before, sound.PlayCount); // waits at least until the next frame
        host.Step(1, Dt);
        Assert.Equal((EffectNames[id], before + 1, 1f, 1f), (sound.Clip!.Name, sound.PlayCount, sound.Volume, sound.Pitch));
        // Ids 1 and 2, the fail and complete jingles, mute the music source but do not stop it, so
        // it must still report that it is playing.
        Assert.Equal(mutesMusic, m.musicAudioSource!.Mute);
        Assert.True(m.musicAudioSource.IsPlaying);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void Effects_outside_the_table_do_nothing(int id)
    {
        var (engine, host, m) = Start();
        // The ids tried lie just outside the valid range of 0 to 5. A delayed play left pending
        // for one would show as an extra routine, so the routines are counted as well as the
        // plays.
        int routines = engine.Routines.Count;
        m.PlaySound(id);
        host.Step(2, Dt);
        Assert.Equal(routines, engine.Routines.Count);
        Assert.Equal(0, m.soundAudioSource!.PlayCount);
        Assert.False(m.musicAudioSource!.Mute);
    }

    // A scene that lacks a source: what still happens, and the warning that names the missing source.
    [Theory]
    [InlineData("music", "jingle", false, "SoundManager has no music source.")]
    [InlineData("music", "toggle music", false, "SoundManager has no music source.")]
    [InlineData("music", "click", true, null)]
    [InlineData("effect", "toggle effects", false, "SoundManager has no effect source.")]
    public void A_missing_source_is_reported_and_a_jingle_without_music_to_mute_does_not_play(string missing, string call, bool effectPlays, string? warning)
    {
        var (engine, host, m) = Start();
        // Kept from before the field is cleared, so that plays on this source can still be counted
        // once the manager no longer refers to it.
        var effects = m.soundAudioSource!;
        if (missing == "music") m.musicAudioSource = null;
        else m.soundAudioSource = null;
        // Taken before the call, so warnings logged during set-up do not count against the case
        // that expects no new one.
        int warnings = engine.Log.Entries.Count(e => e.Level == LogLevel.Warning);
        switch (call)
        {
            // Effect 2 mutes the music, so without a music source it is dropped with a warning.
            // The click mutes nothing and plays as usual.
            case "jingle": m.PlaySound(2); break;
            case "click": m.PlaySound(0); break;
            // With its source missing a toggle returns 0, the same value as switching off.
            case "toggle music": Assert.Equal(0, m.ToggleMusicVolum()); break;
            case "toggle effects": Assert.Equal(0, m.ToggleSoundVolum()); break;
        }
        host.Step(1, Dt);
        Assert.Equal(effectPlays, effects.PlayCount > 0);
        if (warning is null) Assert.Equal(warnings, engine.Log.Entries.Count(e => e.Level == LogLevel.Warning));
        else Assert.True(engine.Log.Contains(warning, LogLevel.Warning));
    }

    [Fact]
    public void Toggling_the_music_twice_goes_zero_then_one_and_the_music_keeps_playing()
    {
        var (_, _, m) = Start();
        var music = m.musicAudioSource!;
        // The toggle returns the new volume. Off means volume zero on a source that goes on
        // playing, so the track is not restarted when it comes back.
        Assert.Equal(0, m.ToggleMusicVolum());
        Assert.Equal((0f, false, true), (music.Volume, m.isMusicOnOff(), music.IsPlaying));
        Assert.Equal(1, m.ToggleMusicVolum());
        Assert.Equal((1f, true, true), (music.Volume, m.isMusicOnOff(), music.IsPlaying));
    }

    [Fact]
    public void With_effects_off_an_effect_still_plays_at_volume_zero_and_keeps_the_volume_it_was_started_with()
    {
        var (_, host, m) = Start();
        Assert.Equal(0, m.ToggleSoundVolum());
        Assert.False(m.isSoundOnOff());
        m.PlaySound(3);
        host.Step(1, Dt);
        Assert.Equal(("collect", 0f), (m.soundAudioSource!.Clip!.Name, m.soundAudioSource.Volume));

        // The volume is the one passed at the start, not the one in force when the delayed sound plays.
        m.PlaySoundWithDelay(m.buttonSound, 0.5f, 1, m.soundVol);
        // Effects are switched on again while the click is still waiting. The 0.55 s that follow
        // cover its 0.5 s delay with one frame to spare, and it still plays at zero.
        Assert.Equal(1, m.ToggleSoundVolum());
        host.StepSeconds(0.55, Dt);
        Assert.Equal(("click", 0f), (m.soundAudioSource.Clip!.Name, m.soundAudioSource.Volume));
    }

    [Fact]
    public void A_delay_counts_game_time()
    {
        var (engine, host, m) = Start();
        // At a fifth of normal speed the one-second delay takes 5 s of host time: 4.9 s make 0.98
        // s of game time, too little, and 0.15 s more bring it to 1.01 s.
        engine.Time.TimeScale = 0.2f;
        m.PlaySoundWithDelay(m.typingSound, 1f, 1.5f, 1f);
        host.StepSeconds(4.9, Dt);
        Assert.Equal(0, m.soundAudioSource!.PlayCount);
        host.StepSeconds(0.15, Dt);
        Assert.Equal(("typing", 1.5f), (m.soundAudioSource.Clip!.Name, m.soundAudioSource.Pitch));
    }

    [Fact]
    public void Two_presses_in_one_frame_restart_the_click()
    {
        var (_, host, m) = Start();
        // Each call queues its own play and both come due in the same frame, so a count of 2 shows
        // that the second was not dropped or merged.
        m.PlaySound(0);
        m.PlaySound(0);
        host.Step(1, Dt);
        Assert.Equal(2, m.soundAudioSource!.PlayCount);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_switches_of_the_first_last()
    {
        var (engine, host, m) = Start();
        // Moves the switch away from its starting value, so that a reset by the scene change would
        // show.
        m.ToggleMusicVolum();
        SoundManager second = null!;
        engine.Scenes.Register(0, "MainMenu", e => e.Build(() =>
        {
            var obj = e.CreateObject("SoundManager");
            second = obj.AddComponent<SoundManager>();
            second.musicAudioSource = e.CreateObject("music", obj.Transform).AddComponent<AudioSource>();
            second.mainMenuMusic = Clip("menu");
        }));
        engine.Scenes.LoadScene(0);
        // Gives the scene load, the new manager's start-up and its removal time to finish before
        // the checks.
        host.Step(3, Dt);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(m, SoundManager.Instance);
        Assert.Same(m, SoundManager.soundManager);
        Assert.False(m.GameObject.IsDestroyed);
        Assert.Equal((0f, false), (m.musicVol, m.isMusicOnOff())); // its scene start ran once only
        Assert.Equal(0, second.musicAudioSource!.PlayCount);       // the copy never played
    }

    [Fact]
    public void A_destroyed_manager_leaves_the_place_to_the_next()
    {
        var (engine, host, m) = Start();
        engine.Destroy(m.GameObject);
        // The destruction gets a frame to take effect, so the next manager finds the place free.
        host.Step(1, Dt);
        var next = TestEngines.Add<SoundManager>(engine, "SoundManager2");
        Assert.Same(next, SoundManager.Instance);
    }
}
