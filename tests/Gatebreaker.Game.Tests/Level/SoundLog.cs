/*
 * Counts sound effects by comparing the effect source's play count from frame to frame. The sound
 * manager must exist before a SoundLog is created, and only later plays are counted.
 */
using Gatebreaker.Game.Audio;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>Listens to the sound manager's effect source after every frame and counts the plays of each clip.</summary>
internal sealed class SoundLog
{
    private readonly Dictionary<AudioClip, int> _plays = new();
    private int _seen;

    public SoundLog(HeadlessHost host)
    {
        _seen = SoundManager.soundManager!.soundAudioSource!.PlayCount;
        host.AfterFrame += _ => Sample();
    }

    /// <summary>
    /// A rise from 3 to 5 adds 2 to the clip now in the source, so several plays within one frame
    /// are credited to the last clip. A lower count only resets the baseline.
    /// </summary>
    private void Sample()
    {
        var source = SoundManager.soundManager?.soundAudioSource;
        if (source is null) return;
        int now = source.PlayCount;
        if (now > _seen && source.Clip is { } clip) _plays[clip] = _plays.GetValueOrDefault(clip) + (now - _seen);
        _seen = now;
    }

    public int Plays(AudioClip? clip) => clip is null ? 0 : _plays.GetValueOrDefault(clip);
}
