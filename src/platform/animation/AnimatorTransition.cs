namespace Gatebreaker.Platform.Animation;

/// <summary>
/// A transition to a state. It fires when all its conditions hold and, with an exit time, once the source
/// has reached that normalized time (in every pass of a loop when the exit time is below 1). The blend
/// lasts <see cref="Duration"/> seconds of animator time; the destination starts at <see cref="Offset"/>.
/// Triggers among its conditions are consumed when it fires. While it blends, only an interruptible
/// transition lets the destination's transitions and those from any state cut in.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState destination)
    {
        Destination = destination ?? throw new ArgumentNullException(nameof(destination));
    }

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }

    /// <summary>Blend length in seconds; 0 switches at once.</summary>
    public float Duration { get; private set; } = 0.25f;

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; private set; }

    public bool CanBeInterrupted { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state that already plays.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Destination.Layer.Controller.CheckNotFrozen();
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>A bool is true, or a trigger is set.</summary>
    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition IntEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition IntNotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f) || !float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Duration = seconds;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = Math.Clamp(normalizedTime, 0f, 1f);
        return this;
    }

    public AnimatorTransition Interruptible(bool value = true)
    {
        CanBeInterrupted = value;
        return this;
    }

    public AnimatorTransition ToSelf(bool value = true)
    {
        CanTransitionToSelf = value;
        return this;
    }

    /// <summary>Whether the exit time has been reached, moving from <paramref name="prev"/> to <paramref name="now"/>.</summary>
    internal bool ExitReached(float prev, float now, bool loop)
    {
        if (!HasExitTime) return true;
        if (!loop || ExitTime >= 1f) return now >= ExitTime;
        float whole = MathF.Floor(now);
        if (now - whole >= ExitTime) return true;
        // The frame stepped over a loop boundary after passing the exit time of the previous pass.
        return whole > MathF.Floor(prev) && whole - 1f + ExitTime > prev;
    }

    public override string ToString() => $"-> {Destination.PathName}";
}
