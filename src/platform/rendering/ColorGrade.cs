namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// How a view's light becomes the screen's colour: <see cref="Exposure"/> scales the light before a tone curve rolls
/// the brightest parts off toward white (so a lit wall and a flame do not both clip), then the grade: saturation
/// (1 as lit, 0 grey), contrast about middle grey (1 as lit), a tint multiplied in and a lift added to the shadows.
/// </summary>
public readonly record struct ColorGrade(float Exposure, float Saturation, float Contrast, Color Tint, Color Lift)
{
    public static readonly ColorGrade Neutral = new(1f, 1f, 1f, Color.White, new Color(0, 0, 0, 1));

    /// <summary>One linear colour through the tone curve and the grade, as the lit shader does it (for tests and tools).</summary>
    public System.Numerics.Vector3 Apply(System.Numerics.Vector3 c)
    {
        c = ToneCurve(c * Exposure);
        float grey = 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;
        c = System.Numerics.Vector3.Lerp(new(grey), c, Saturation);
        c = (c - new System.Numerics.Vector3(0.5f)) * Contrast + new System.Numerics.Vector3(0.5f);
        c = c * new System.Numerics.Vector3(Tint.R, Tint.G, Tint.B) + new System.Numerics.Vector3(Lift.R, Lift.G, Lift.B) * (System.Numerics.Vector3.One - c);
        return System.Numerics.Vector3.Clamp(c, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
    }

    /// <summary>Straight up to <see cref="Knee"/>, then rolling off to 1 without a corner.</summary>
    public static System.Numerics.Vector3 ToneCurve(System.Numerics.Vector3 c) => new(Tone(c.X), Tone(c.Y), Tone(c.Z));

    public const float Knee = 0.7f;

    private static float Tone(float x) => x <= Knee ? x : Knee + (1 - Knee) * (1 - MathF.Exp(-(x - Knee) / (1 - Knee)));
}
