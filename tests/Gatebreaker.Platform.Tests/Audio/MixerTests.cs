using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.Audio;

public class MixerTests
{
    // Columns: the source's group, its own volume and mute, the two master volumes, the focus mute, what the device plays.
    public static TheoryData<AudioGroup, float, bool, float, float, bool, float> Cases => new()
    {
        { AudioGroup.Music, 1f, false, 0.4f, 0.9f, false, 0.4f },     // music answers to the music master only
        { AudioGroup.Effects, 1f, false, 0.4f, 0.9f, false, 0.9f },
        { AudioGroup.Music, 0f, false, 0.4f, 1f, false, 0f },        // a switch set to 0 stays silent at any master
        { AudioGroup.Effects, 0.5f, false, 1f, 0.5f, false, 0.25f },
        { AudioGroup.Music, 1f, true, 1f, 1f, false, 0f },           // the source's own mute
        { AudioGroup.Music, 1f, false, 1f, 1f, true, 0f },           // the focus mute
        { AudioGroup.Effects, 1f, false, 1f, 1f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_device_plays_a_source_at_its_own_volume_times_its_master(AudioGroup group, float volume, bool mute,
        float music, float effects, bool muted, float expected)
    {
        var (engine, _) = TestEngines.Create();
        var source = TestEngines.Add<AudioSource>(engine, "speaker");
        source.Group = group;
        source.Volume = volume;
        source.Mute = mute;
        var mixer = engine.GetSystem<AudioSystem>();
        mixer.MusicVolume = music;
        mixer.EffectsVolume = effects;
        mixer.Muted = muted;

        Assert.Equal(expected, mixer.EffectiveVolume(source), 0.0001f);
        // The mixer never writes the source: game code reads back exactly what it set.
        Assert.Equal((volume, mute), (source.Volume, source.Mute));
    }

    [Theory]
    [InlineData(1f, false, 2f, -1f)]
    [InlineData(2f, false, 4f, -2f)]
    [InlineData(0.5f, true, 1f, 0.5f)]
    public void Camera_sensitivity_and_inversion_scale_the_look_axes(float sensitivity, bool invert, float x, float y)
    {
        var (engine, host) = TestEngines.Create();
        engine.Input.LookSensitivity = sensitivity;
        engine.Input.InvertLookY = invert;
        host.Input.MoveMouse(new Vector2(20, -10));
        host.Step(1, 0.02f);
        Assert.Equal(x, engine.Input.GetAxis("Mouse X"), 0.001f);
        Assert.Equal(y, engine.Input.GetAxis("Mouse Y"), 0.001f);
    }
}
