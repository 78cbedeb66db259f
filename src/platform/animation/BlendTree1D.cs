namespace Gatebreaker.Platform.Animation;

/// <summary>Motions placed along one float parameter; the two neighbours of the parameter's value share the weight.</summary>
public sealed class BlendTree1D : BlendTree
{
    private readonly List<float> _thresholds = new();

    public BlendTree1D(string name, string parameter) : base(name) => Parameter = parameter;

    public string Parameter { get; }

    /// <summary>Adds a child at a threshold; thresholds must increase.</summary>
    public BlendTree1D Add(Motion motion, float threshold)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (_thresholds.Count > 0 && threshold <= _thresholds[^1])
            throw new ArgumentException($"Blend tree '{Name}': thresholds must increase.");
        Children.Add(motion);
        _thresholds.Add(threshold);
        return this;
    }

    /// <summary>Writes the weight of each child for the parameter value <paramref name="x"/>.</summary>
    public void ComputeWeights(float x, Span<float> weights)
    {
        int n = _thresholds.Count;
        weights.Slice(0, n).Clear();
        if (n == 0) return;
        if (x <= _thresholds[0]) { weights[0] = 1; return; }
        if (x >= _thresholds[n - 1]) { weights[n - 1] = 1; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = _thresholds[i], b = _thresholds[i + 1];
            if (x <= b)
            {
                float f = (x - a) / (b - a);
                weights[i] = 1 - f;
                weights[i + 1] = f;
                return;
            }
        }
    }

    private protected override void WeightsNow(ControllerInstance ctx, Span<float> weights) => ComputeWeights(ctx.GetFloatValue(Parameter), weights);

    private protected override void AddOwnParameters(List<string> names) => names.Add(Parameter);
}
