using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>
/// The hour of a level: the sun's direction, colour and strength, the ambient fill, the sky dome's tint and the
/// camera's clear colour. Night and the dim halls keep the sun weak and let the torches' flames (unlit) carry the eye.
/// </summary>
public sealed record LevelLight(string Name, Vector3 SunEuler, Color Sun, float SunIntensity, Color Ambient, float AmbientIntensity, Color SkyTint, Color Clear)
{
    public static readonly LevelLight Day = new("day", new Vector3(42, 120, 0), new Color(1f, 0.93f, 0.8f), 1.1f,
        new Color(0.5f, 0.56f, 0.68f), 0.75f, Color.White, new Color(0.55f, 0.7f, 0.86f));

    public static readonly LevelLight Morning = new("morning", new Vector3(28, 70, 0), new Color(1f, 0.95f, 0.86f), 1.05f,
        new Color(0.55f, 0.6f, 0.7f), 0.72f, new Color(0.95f, 0.97f, 1f), new Color(0.6f, 0.72f, 0.86f));

    public static readonly LevelLight Dusk = new("dusk", new Vector3(14, 250, 0), new Color(1f, 0.62f, 0.36f), 1.05f,
        new Color(0.46f, 0.38f, 0.48f), 0.7f, new Color(1f, 0.66f, 0.5f), new Color(0.55f, 0.36f, 0.34f));

    public static readonly LevelLight Night = new("night", new Vector3(55, 300, 0), new Color(0.55f, 0.64f, 0.95f), 0.55f,
        new Color(0.22f, 0.25f, 0.42f), 0.75f, new Color(0.16f, 0.2f, 0.36f), new Color(0.04f, 0.05f, 0.1f));

    public static readonly LevelLight Interior = new("dim interior", new Vector3(65, 160, 0), new Color(1f, 0.78f, 0.52f), 0.55f,
        new Color(0.4f, 0.32f, 0.26f), 0.7f, new Color(0.3f, 0.24f, 0.2f), new Color(0.08f, 0.06f, 0.05f));

    /// <summary>The direction the sun's light travels (its forward axis).</summary>
    public Vector3 SunDirection => Vector3.Transform(Vector3.UnitZ, Platform.Euler.ToQuaternion(SunEuler));
}

/// <summary>What makes a guard a boss: health, a larger frame, and a fighting style of his own.</summary>
public sealed record BossTraits(string Title, float Health, float Size, float StrongChance, float ComboChance, float BlockChance, float MinAttackInterval, float MaxAttackInterval);
