namespace Gatebreaker.Platform.Animation;

/// <summary>Where one layer's state machine stands: the playing state and, while a transition blends, the next one.</summary>
internal sealed class LayerState
{
    public AnimatorControllerLayer Definition = null!;
    public AnimatorState? Current;
    public float CurrentTime, CurrentPreviousTime;
    public bool CurrentJustEntered;
    public AnimatorState? Next;
    public float NextTime, NextPreviousTime;
    public bool NextJustEntered;
    public float Elapsed, Duration;
    public int Index;
    public bool Interruptible;

    /// <summary>An interrupted blend: the layer blends out of the pose it had at that moment, not out of a state.</summary>
    public bool FrozenSource;

    public float BlendFactor => Next is null ? 0f : Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    public void Enter(AnimatorState? state, float normalizedTime)
    {
        Current = state;
        CurrentTime = CurrentPreviousTime = normalizedTime;
        CurrentJustEntered = true;
        Next = null;
        Elapsed = Duration = 0;
        FrozenSource = false;
    }
}
