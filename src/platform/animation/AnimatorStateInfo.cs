namespace Gatebreaker.Platform.Animation;

/// <summary>
/// A snapshot of a layer's state, copied at the moment it was taken: it does not follow the animator
/// afterwards. The empty snapshot (no controller, or never taken) matches no name and no tag.
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length)
    {
        _state = state;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    public bool IsValid => _state is not null;

    /// <summary>"Sub.State", or the state's name at the top of the layer; "" when empty.</summary>
    public string PathName => _state?.PathName ?? "";

    public string Name => _state?.Name ?? "";

    public string Tag => _state?.Tag ?? "";

    /// <summary>Whole passes plus the fraction of the current pass (a looping state counts on past 1).</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at the moment of the snapshot.</summary>
    public float Length { get; }

    public bool Loop => _state?.Loop ?? false;

    public float Speed => _state?.Speed ?? 0f;

    /// <summary>True when the state's path name equals <paramref name="pathName"/>.</summary>
    public bool IsName(string pathName) => _state is not null && string.Equals(_state.PathName, pathName, StringComparison.Ordinal);

    /// <summary>True when the state carries <paramref name="tag"/>.</summary>
    public bool IsTag(string tag) => _state is not null && _state.Tag.Length > 0 && string.Equals(_state.Tag, tag, StringComparison.Ordinal);

    public override string ToString() => _state is null ? "(none)" : $"{PathName} @ {NormalizedTime:0.###}";
}
