using System.Numerics;

namespace Gatebreaker.Platform.Animation;

/// <summary>
/// Motions placed on a plane of two float parameters (for example strafe and forward axes); weights by
/// gradient bands, so each child owns the region around its point and neighbours fade smoothly.
/// </summary>
public sealed class BlendTree2D : BlendTree
{
    private readonly List<Vector2> _positions = new();

    public BlendTree2D(string name, string parameterX, string parameterY) : base(name)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }
    public string ParameterY { get; }

    public BlendTree2D Add(Motion motion, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(motion);
        var p = new Vector2(x, y);
        foreach (var c in _positions)
            if (Vector2.DistanceSquared(c, p) < 1e-10f) throw new ArgumentException($"Blend tree '{Name}': two children at {p}.");
        Children.Add(motion);
        _positions.Add(p);
        return this;
    }

    /// <summary>Writes the weight of each child (summing to 1) for the point <paramref name="p"/>.</summary>
    public void ComputeWeights(Vector2 p, Span<float> weights)
    {
        int n = _positions.Count;
        if (n == 0) return;
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            var pi = _positions[i];
            float w = 1f;
            for (int j = 0; j < n && w > 0; j++)
            {
                if (j == i) continue;
                var edge = _positions[j] - pi;
                float h = 1f - Vector2.Dot(p - pi, edge) / edge.LengthSquared();
                if (h < w) w = h;
            }
            w = MathF.Max(w, 0f);
            weights[i] = w;
            sum += w;
        }
        if (sum <= 1e-9f)
        {
            // Outside every band (cannot happen with two or more children, kept for safety): nearest child.
            int best = 0;
            for (int i = 1; i < n; i++)
                if (Vector2.DistanceSquared(p, _positions[i]) < Vector2.DistanceSquared(p, _positions[best])) best = i;
            for (int i = 0; i < n; i++) weights[i] = i == best ? 1 : 0;
            return;
        }
        for (int i = 0; i < n; i++) weights[i] /= sum;
    }

    private protected override void WeightsNow(ControllerInstance ctx, Span<float> weights)
        => ComputeWeights(new Vector2(ctx.GetFloatValue(ParameterX), ctx.GetFloatValue(ParameterY)), weights);

    private protected override void AddOwnParameters(List<string> names)
    {
        names.Add(ParameterX);
        names.Add(ParameterY);
    }
}
