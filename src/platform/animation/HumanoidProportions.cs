namespace Gatebreaker.Platform.Animation;

/// <summary>Where the joints of a built skeleton sit, in metres, for a character about 1.8 tall standing at y = 0.</summary>
public sealed class HumanoidProportions
{
    public float HipsHeight { get; init; } = 0.95f;
    public float HipWidth { get; init; } = 0.09f;
    public float HipDrop { get; init; } = 0.05f;
    public float UpperLegLength { get; init; } = 0.42f;
    public float LowerLegLength { get; init; } = 0.40f;
    public float SpineLength { get; init; } = 0.10f;
    public float ChestLength { get; init; } = 0.22f;
    public float NeckLength { get; init; } = 0.23f;
    public float HeadOffset { get; init; } = 0.10f;
    public float ShoulderWidth { get; init; } = 0.05f;
    public float ShoulderHeight { get; init; } = 0.18f;
    public float ClavicleLength { get; init; } = 0.13f;
    public float UpperArmLength { get; init; } = 0.28f;
    public float LowerArmLength { get; init; } = 0.26f;

    public static HumanoidProportions Default { get; } = new();

    /// <summary>
    /// Every length times <paramref name="factor"/> (a taller or shorter build). Clips keep their metres, so
    /// root motion and hip bob do not follow; to scale a character with its motion, scale its root object instead.
    /// </summary>
    public HumanoidProportions Scaled(float factor) => new()
    {
        HipsHeight = HipsHeight * factor, HipWidth = HipWidth * factor, HipDrop = HipDrop * factor, UpperLegLength = UpperLegLength * factor,
        LowerLegLength = LowerLegLength * factor, SpineLength = SpineLength * factor, ChestLength = ChestLength * factor,
        NeckLength = NeckLength * factor, HeadOffset = HeadOffset * factor, ShoulderWidth = ShoulderWidth * factor,
        ShoulderHeight = ShoulderHeight * factor, ClavicleLength = ClavicleLength * factor,
        UpperArmLength = UpperArmLength * factor, LowerArmLength = LowerArmLength * factor,
    };
}
