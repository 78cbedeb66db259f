using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>
/// The hour of a level: the sun's direction, colour and strength, the ambient fill from the sky and from the ground,
/// the rim light that keeps fighters' outlines, the sky dome's tint, the camera's clear colour and the grade the view
/// is finished with. Night and the dim halls keep the sun weak and let the torches and braziers carry the eye.
/// </summary>
public sealed record LevelLight(string Name, Vector3 SunEuler, Color Sun, float SunIntensity, Color Ambient, float AmbientIntensity, Color SkyTint, Color Clear)
{
    /// <summary>The fill from below, off the ground (times <see cref="AmbientIntensity"/>).</summary>
    public Color Ground { get; init; } = new(0.42f, 0.38f, 0.32f);

    /// <summary>The rim light on fighters' outlines, colour times strength.</summary>
    public Color Rim { get; init; } = new(0.3f, 0.32f, 0.36f);

    public ColorGrade Grade { get; init; } = ColorGrade.Neutral;

    /// <summary>How strongly the torches and braziers light their surroundings at this hour (1 at night).</summary>
    public float Firelight { get; init; } = 1f;

    /// <summary>The disc in the sky opposite the sun's light, with its glow (the moon at night); none in a hall.</summary>
    public Color? Disc { get; init; } = new Color(1f, 0.96f, 0.82f);

    /// <summary>The hours in the order the table of grades lists them.</summary>
    public static IReadOnlyList<LevelLight> Hours => [Day, Morning, Dusk, Night, Interior];

    public static readonly LevelLight Day = new("day", new Vector3(42, 120, 0), new Color(1f, 0.93f, 0.8f), 1.1f,
        new Color(0.5f, 0.56f, 0.68f), 0.75f, Color.White, new Color(0.55f, 0.7f, 0.86f))
    {
        Ground = new(0.46f, 0.42f, 0.32f), Rim = new(0.28f, 0.28f, 0.26f), Firelight = 0.3f,
        Grade = new(1.05f, 1.08f, 1.06f, new Color(1f, 0.99f, 0.96f), new Color(0.01f, 0.015f, 0.03f)),
    };

    public static readonly LevelLight Morning = new("morning", new Vector3(28, 70, 0), new Color(1f, 0.95f, 0.86f), 1.05f,
        new Color(0.55f, 0.6f, 0.7f), 0.72f, new Color(0.95f, 0.97f, 1f), new Color(0.6f, 0.72f, 0.86f))
    {
        Ground = new(0.44f, 0.44f, 0.38f), Rim = new(0.3f, 0.3f, 0.3f), Firelight = 0.35f,
        Grade = new(1.05f, 1.0f, 1.03f, new Color(0.98f, 1f, 1.02f), new Color(0.02f, 0.025f, 0.04f)),
    };

    public static readonly LevelLight Dusk = new("dusk", new Vector3(14, 250, 0), new Color(1f, 0.62f, 0.36f), 1.05f,
        new Color(0.46f, 0.38f, 0.48f), 0.7f, new Color(1f, 0.66f, 0.5f), new Color(0.55f, 0.36f, 0.34f))
    {
        Ground = new(0.4f, 0.3f, 0.26f), Rim = new(0.5f, 0.34f, 0.3f), Firelight = 0.75f, Disc = new Color(1f, 0.72f, 0.45f),
        Grade = new(1.08f, 1.12f, 1.08f, new Color(1.04f, 0.96f, 0.9f), new Color(0.04f, 0.02f, 0.05f)),
    };

    public static readonly LevelLight Night = new("night", new Vector3(55, 300, 0), new Color(0.55f, 0.64f, 0.95f), 0.55f,
        new Color(0.22f, 0.25f, 0.42f), 0.75f, new Color(0.16f, 0.2f, 0.36f), new Color(0.04f, 0.05f, 0.1f))
    {
        Ground = new(0.14f, 0.14f, 0.2f), Rim = new(0.42f, 0.52f, 0.8f), Disc = new Color(0.82f, 0.88f, 1f),
        Grade = new(1.0f, 0.85f, 1.1f, new Color(0.92f, 0.97f, 1.08f), new Color(0.02f, 0.03f, 0.07f)),
    };

    public static readonly LevelLight Interior = new("dim interior", new Vector3(65, 160, 0), new Color(1f, 0.78f, 0.52f), 0.55f,
        new Color(0.4f, 0.32f, 0.26f), 0.7f, new Color(0.3f, 0.24f, 0.2f), new Color(0.08f, 0.06f, 0.05f))
    {
        Ground = new(0.34f, 0.26f, 0.2f), Rim = new(0.46f, 0.38f, 0.3f), Firelight = 0.85f, Disc = null,
        Grade = new(1.1f, 0.92f, 1.08f, new Color(1.03f, 0.98f, 0.92f), new Color(0.04f, 0.025f, 0.015f)),
    };

    /// <summary>The direction the sun's light travels (its forward axis).</summary>
    public Vector3 SunDirection => Vector3.Transform(Vector3.UnitZ, Platform.Euler.ToQuaternion(SunEuler));
}

/// <summary>
/// What makes a guard a boss: health, a larger frame, and a fighting style of his own; <see cref="FiercerDamage"/>, how
/// hard his blows land where the difficulty makes foes hit harder than their content (0: as the difficulty says).
/// </summary>
public sealed record BossTraits(string Title, float Health, float Size, float StrongChance, float ComboChance, float BlockChance, float MinAttackInterval, float MaxAttackInterval, float FiercerDamage = 0f);
