namespace Gatebreaker.Platform.Animation;

/// <summary>A named parameter of a controller with its default (the value after a controller swap).</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The default as a number: the float, the int, or 1/0 for a bool.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
