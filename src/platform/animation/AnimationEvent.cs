namespace Gatebreaker.Platform.Animation;

/// <summary>An animation event: a behaviour operation called by name with a float, at a normalized time of a state.</summary>
public sealed record AnimationEvent(float NormalizedTime, string FunctionName, float FloatParameter);
