/*
 * Checks that the silent audio device follows playback without sound hardware, and that the
 * no-audio switch selects it. Sources are played or stopped, the host steps the engine, and the
 * device's Update then refreshes the Playing list that is compared.
 */
using Gatebreaker.Desktop.Audio;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Desktop.Tests.Hosting;

public class SilentAudioTests
{
    [Fact]
    public void The_silent_device_tracks_what_would_be_sounding()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        AudioSource beep = null!, music = null!;
        engine.Build(() =>
        {
            var obj = engine.CreateObject("Speaker");
            beep = obj.AddComponent<AudioSource>();
            beep.Clip = new AudioClip("beep", new float[4410]); // 0.1 s
            music = obj.AddComponent<AudioSource>();
            music.Clip = new AudioClip("music", new float[44100]);
            music.Loop = true;
        });
        using var device = new SilentAudioDevice();

        beep.Play();
        music.Play();
        host.Step(1);
        device.Update(engine);
        Assert.Equal([beep, music], device.Playing);

        // With the earlier step this makes 13 frames, about 0.22 s: past the beep's 0.1 s, still
        // inside the music's first second.
        host.Step(12); // 0.2 s: the beep is over, the loop goes on
        device.Update(engine);
        Assert.Equal([music], device.Playing);

        music.Stop();
        host.Step(1);
        device.Update(engine);
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void No_audio_always_gets_the_silent_device()
    {
        // IsType accepts the exact type only, so a derived device would fail.
        using var device = Gatebreaker.Desktop.Hosting.DesktopHost.OpenAudio(new Log(), noAudio: true);
        Assert.IsType<SilentAudioDevice>(device);
    }
}
