namespace Gatebreaker.Platform.Animation;

/// <summary>
/// A motion that mixes child motions by weights drawn from float parameters. All children play in step (one
/// normalized time), so gaits of different lengths keep their feet together.
/// </summary>
public abstract class BlendTree : Motion
{
    private protected readonly List<Motion> Children = new();

    private protected BlendTree(string name) : base(name) { }

    public int ChildCount => Children.Count;

    public override bool IsLooping => true;

    /// <summary>Writes each child's weight for the parameter values the controller holds now.</summary>
    private protected abstract void WeightsNow(ControllerInstance ctx, Span<float> weights);

    private protected abstract void AddOwnParameters(List<string> names);

    internal override float GetLength(ControllerInstance ctx)
    {
        int n = Children.Count;
        if (n == 0) return 1f;
        Span<float> w = stackalloc float[n];
        WeightsNow(ctx, w);
        float len = 0;
        for (int i = 0; i < n; i++) if (w[i] > 0) len += w[i] * Children[i].GetLength(ctx);
        return len;
    }

    internal override void Sample(ControllerInstance ctx, float nt0, float nt1, bool loop, float weight)
    {
        int n = Children.Count;
        if (n == 0 || weight <= 0) return;
        Span<float> w = stackalloc float[n];
        WeightsNow(ctx, w);
        for (int i = 0; i < n; i++)
            if (w[i] > 0) Children[i].Sample(ctx, nt0, nt1, loop, w[i] * weight);
    }

    internal override void CollectClips(List<AnimationClip> clips)
    {
        foreach (var c in Children) c.CollectClips(clips);
    }

    internal override void CollectParameters(List<string> names)
    {
        AddOwnParameters(names);
        foreach (var c in Children) c.CollectParameters(names);
    }
}
