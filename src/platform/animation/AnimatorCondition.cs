/*
 * Tests one parameter value against a mode and a threshold; when the controller is frozen, the
 * parameter name is resolved to an index.
 */
namespace Gatebreaker.Platform.Animation;

public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }
    /// <summary>
    /// Stays -1 until AnimatorController.Resolve stores the parameter's position in the
    /// controller's list.
    /// </summary>
    internal int ParameterIndex { get; set; } = -1;
    internal bool IsTrigger { get; set; }

    /// <summary>
    /// Greater and Less are strict: with Threshold 0.5, a value of 0.5 satisfies neither.
    /// </summary>
    internal bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0,
        AnimatorConditionMode.IfNot => value == 0,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
