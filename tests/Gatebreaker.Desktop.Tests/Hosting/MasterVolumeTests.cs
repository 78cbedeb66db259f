/*
 * Checks that the user's master volumes scale what the device plays, while the sound manager and
 * its audio sources keep their own volumes at 0 or 1. It is one continuous scenario on a single
 * engine: the 40 and 50 percent set early on still apply in every later step, so the steps cannot
 * be reordered freely.
 */
using Gatebreaker.Desktop.Audio;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Options;
using Gatebreaker.Platform;

namespace Gatebreaker.Desktop.Tests.Hosting;

public class MasterVolumeTests
{
    [Fact]
    public void The_master_volumes_reach_the_device_under_the_sound_managers_own_switches()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var options = UserOptions.StartUp(engine, null);
        Game.Audio.SoundManager sound = null!;
        engine.Build(() => sound = SoundBank.AddSoundManager(engine));
        using var device = new SilentAudioDevice();
        // The engine steps first and the device then picks up its state, so a change shows in
        // PlayedVolume only after a call to this.
        void Frame() { host.Step(1, 0.02f); device.Update(engine); }

        Frame();
        var music = sound.musicAudioSource!;
        Assert.Equal(1f, device.PlayedVolume(music));

        options.Change(o => { o.MusicVolume = 40; o.EffectsVolume = 50; });
        Frame();
        // Source volume 1 times 40 percent gives 0.4.
        Assert.Equal(0.4f, device.PlayedVolume(music), 0.0001f);
        // The manager's own state is as it always is: switches on, volumes 0 or 1.
        Assert.Equal((1f, 1f, true, true, 1f), (sound.musicVol, sound.soundVol, sound.isMusicOnOff(), sound.isSoundOnOff(), music.Volume));

        // The toggle returns the new state, 0 for off.
        Assert.Equal(0, sound.ToggleMusicVolum());
        Frame();
        Assert.Equal((0f, false, 0f), (music.Volume, sound.isMusicOnOff(), device.PlayedVolume(music)));
        Assert.Equal(1, sound.ToggleMusicVolum());
        Frame();
        Assert.Equal((1f, true), (music.Volume, sound.isMusicOnOff()));
        Assert.Equal(0.4f, device.PlayedVolume(music), 0.0001f);

        sound.PlaySound(0);
        Frame();
        Frame();
        var effects = sound.soundAudioSource!;
        Assert.Equal(1f, effects.Volume);
        Assert.Equal(0.5f, device.PlayedVolume(effects), 0.0001f);

        // The level-end jingle still mutes the music, whatever the master says.
        sound.PlaySound(2);
        Frame();
        Assert.True(music.Mute);
        Assert.Equal(0f, device.PlayedVolume(music));
    }
}
