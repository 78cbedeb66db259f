namespace Gatebreaker.Platform.Animation;

/// <summary>One clip of a <see cref="LegacyAnimation"/>: its time, speed and weight.</summary>
public sealed class LegacyAnimationState
{
    internal LegacyAnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public float Weight { get; internal set; }

    /// <summary>True while the clip plays (a clip that does not loop stops at its end and holds its last pose).</summary>
    public bool Enabled { get; internal set; }

    public float NormalizedTime => Time / Clip.Length;

    internal float TargetWeight;
    internal float FadeRate;
    internal int[] Slots = [];
}
