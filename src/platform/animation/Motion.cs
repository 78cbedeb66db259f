namespace Gatebreaker.Platform.Animation;

/// <summary>What a state plays: a clip, or a blend tree of motions weighted by float parameters.</summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether a state made for this motion loops unless told otherwise.</summary>
    public abstract bool IsLooping { get; }

    /// <summary>Length in seconds of one pass at the current parameter values.</summary>
    internal abstract float GetLength(ControllerInstance ctx);

    /// <summary>Adds the pose at <paramref name="nt1"/> (and, on the root layer, the root motion from nt0 to nt1) with a weight.</summary>
    internal abstract void Sample(ControllerInstance ctx, float nt0, float nt1, bool loop, float weight);

    internal abstract void CollectClips(List<AnimationClip> clips);

    internal abstract void CollectParameters(List<string> names);

    public override string ToString() => Name;
}
