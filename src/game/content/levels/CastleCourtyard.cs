using System.Numerics;

namespace Gatebreaker.Game.Content.Levels;

public enum BlockShape { Box, Cylinder, Cone, Sphere }

/// <summary>
/// One piece of level geometry: a primitive at a pose, with a colour, whether it blocks movement, and the surface
/// pattern on it with how often the pattern repeats across each face. A glowing block is a living flame the size of
/// the block (it flickers, throws embers and no shadow); a hanging block is a cloth (a banner) hung from the middle
/// of its top edge, moving in the wind. A hidden block is solid and never drawn: the ground under a floor that
/// covers it, which the renderer would otherwise rasterise for nothing.
/// </summary>
public readonly record struct Block(BlockShape Shape, Vector3 Position, Vector3 Size, float Yaw, Vector3 Colour, bool Solid = true,
    Surface Surface = Surface.Plain, Vector2 Tiling = default, bool Glow = false, bool Hangs = false, bool Hidden = false);

/// <summary>
/// The castle courtyard where the duels are fought and the main menu's backdrop stands: a square yard
/// walled in on four sides, corner towers with conical roofs, and the gatehouse on the far (+Z) side.
/// All sizes are in metres; the yard's centre is the origin.
/// </summary>
public static class CastleCourtyard
{
    public const float HalfYard = 15f;
    public const float WallHeight = 6f;
    public const float WallThickness = 1.4f;
    public const float GateWidth = 5f;
    public const float GateHeight = 4.6f;

    public static readonly Vector3 Grass = new(0.34f, 0.47f, 0.24f);
    public static readonly Vector3 Cobbles = new(0.52f, 0.49f, 0.45f);
    public static readonly Vector3 Stone = new(0.66f, 0.63f, 0.58f);
    public static readonly Vector3 DarkStone = new(0.47f, 0.45f, 0.42f);
    public static readonly Vector3 Roof = new(0.52f, 0.16f, 0.12f);
    public static readonly Vector3 Wood = new(0.45f, 0.30f, 0.17f);
    public static readonly Vector3 Iron = new(0.18f, 0.18f, 0.2f);
    public static readonly Vector3 Flame = new(1.0f, 0.72f, 0.25f);

    /// <summary>Where the two fighters stand (the level loader's positions).</summary>
    /// <remarks>They stand on a diagonal toward the gate, facing each other (yaw 45° and -135°).</remarks>
    public static readonly Vector3 PlayerSpot = new(0.8f, 0f, 1.8f);
    public static readonly Vector3 OpponentSpot = new(5.2f, 0f, 6.2f);

    public static IReadOnlyList<Block> Build()
    {
        var b = new List<Block>(400);
        const float h = HalfYard, t = WallThickness, wh = WallHeight;

        // The grass is solid as one block but drawn only round the yard: four strips whose edges fall on whole
        // repeats of its pattern (3 m), so they join without a seam.
        b.Add(new(BlockShape.Box, new(0, -0.5f, 0), new(90, 1, 90), 0, Grass, Surface: Surface.Grass, Hidden: true));
        b.Add(new(BlockShape.Box, new(-30, -0.5f, 0), new(30, 1, 90), 0, Grass, Solid: false, Surface: Surface.Grass, Tiling: new(10, 30)));
        b.Add(new(BlockShape.Box, new(30, -0.5f, 0), new(30, 1, 90), 0, Grass, Solid: false, Surface: Surface.Grass, Tiling: new(10, 30)));
        b.Add(new(BlockShape.Box, new(0, -0.5f, -30), new(30, 1, 30), 0, Grass, Solid: false, Surface: Surface.Grass, Tiling: new(10, 10)));
        b.Add(new(BlockShape.Box, new(0, -0.5f, 30), new(30, 1, 30), 0, Grass, Solid: false, Surface: Surface.Grass, Tiling: new(10, 10)));
        b.Add(new(BlockShape.Box, new(0, 0.01f, 0), new(2 * h, 0.04f, 2 * h), 0, Cobbles, Solid: false, Surface: Surface.Cobbles, Tiling: new(14, 14)));
        // A path of lighter flagstones from the gate to the yard's centre.
        for (int i = 0; i < 7; i++)
            b.Add(new(BlockShape.Box, new(0, 0.035f, h - 1.5f - i * 2f), new(3.2f, 0.02f, 1.8f), 0, Stone, Solid: false, Surface: Surface.Cobbles, Tiling: new(2, 1)));

        // Curtain walls: back (-Z), left (-X), right (+X), and the front (+Z) split by the gate.
        Wall(b, new(0, 0, -h), 2 * h, 0);
        Wall(b, new(-h, 0, 0), 2 * h, 90);
        Wall(b, new(h, 0, 0), 2 * h, 90);
        float side = (2 * h - GateWidth) / 2f;
        Wall(b, new(-(GateWidth / 2 + side / 2), 0, h), side, 0);
        Wall(b, new(GateWidth / 2 + side / 2, 0, h), side, 0);

        // Gatehouse: two towers, the lintel above the opening, and a half-raised portcullis.
        foreach (float x in new[] { -GateWidth / 2 - 1.6f, GateWidth / 2 + 1.6f })
        {
            b.Add(new(BlockShape.Box, new(x, 4.5f, h), new(3.2f, 9f, 3.4f), 0, DarkStone, Surface: Surface.Bricks, Tiling: new(2, 6)));
            Crenels(b, new(x, 9f, h), 3.2f, 0, 3);
        }
        b.Add(new(BlockShape.Box, new(0, (wh + GateHeight) / 2 + 1f, h), new(GateWidth, wh - GateHeight + 2f, t + 0.6f), 0, DarkStone, Surface: Surface.Bricks, Tiling: new(3, 2)));
        for (int i = 0; i < 6; i++)
            b.Add(new(BlockShape.Box, new(-GateWidth / 2 + 0.45f + i * 0.82f, GateHeight - 0.9f, h), new(0.12f, 1.8f, 0.12f), 0, Iron, Solid: false));
        b.Add(new(BlockShape.Box, new(0, GateHeight - 1.75f, h), new(GateWidth, 0.12f, 0.14f), 0, Iron, Solid: false));
        b.Add(new(BlockShape.Box, new(0, GateHeight - 0.4f, h), new(GateWidth, 0.12f, 0.14f), 0, Iron, Solid: false));

        // Corner towers with roofs.
        foreach (var (x, z) in new[] { (-h, -h), (h, -h), (-h, h), (h, h) })
        {
            b.Add(new(BlockShape.Cylinder, new(x, 4.75f, z), new(4.6f, 9.5f, 4.6f), 0, Stone, Surface: Surface.Bricks, Tiling: new(7, 6)));
            b.Add(new(BlockShape.Cylinder, new(x, 9.7f, z), new(5.2f, 0.5f, 5.2f), 0, DarkStone));
            b.Add(new(BlockShape.Cone, new(x, 11.6f, z), new(5.4f, 3.8f, 5.4f), 0, Roof, Surface: Surface.Shingles, Tiling: new(8, 3)));
        }

        // Props along the walls: crates, barrels, torches on the inner faces, a well.
        foreach (var (x, z, s) in new[] { (-11.5f, -12.2f, 1.2f), (-10.1f, -12.4f, 1.0f), (-10.9f, -12.3f, 0.8f), (11.8f, 8.5f, 1.1f), (12.4f, 7.2f, 0.9f) })
            b.Add(new(BlockShape.Box, new(x, s / 2 + (s < 0.9f ? 1.0f : 0f), z), new(s, s, s), 17 * x, Wood, Surface: Surface.Planks, Tiling: new(1, 1)));
        foreach (var (x, z) in new[] { (12.6f, -10f), (11.7f, -10.8f), (12.7f, -11.6f), (-12.6f, 9.5f) })
            b.Add(new(BlockShape.Cylinder, new(x, 0.6f, z), new(0.8f, 1.2f, 0.8f), 0, new Vector3(0.5f, 0.34f, 0.2f)));
        foreach (float z in new[] { -8f, 0f, 8f })
            foreach (float x in new[] { -h + t / 2 + 0.15f, h - t / 2 - 0.15f })
                Torch(b, new(x, 2.6f, z));
        foreach (float x in new[] { -8f, 8f })
            Torch(b, new(x, 2.6f, -h + t / 2 + 0.15f));
        b.Add(new(BlockShape.Cylinder, new(-8f, 0.45f, -5f), new(2.2f, 0.9f, 2.2f), 0, Stone));
        b.Add(new(BlockShape.Cylinder, new(-8f, 0.92f, -5f), new(1.7f, 0.06f, 1.7f), 0, new Vector3(0.16f, 0.24f, 0.32f), Solid: false));
        b.Add(new(BlockShape.Box, new(-8f, 1.9f, -5f), new(2.4f, 0.12f, 0.12f), 0, Wood, Solid: false));

        // Hills and trees outside the walls, seen over them.
        foreach (var (x, z, r) in new[] { (-32f, 28f, 14f), (5f, 40f, 18f), (36f, 22f, 12f), (-38f, -10f, 12f), (40f, -25f, 15f) })
            b.Add(new(BlockShape.Sphere, new(x, -r * 0.55f, z), new(2 * r, 2 * r, 2 * r), 0, new Vector3(0.3f, 0.44f, 0.22f), Solid: false));
        return b;
    }

    private static void Wall(List<Block> b, Vector3 centre, float length, float yaw)
    {
        b.Add(new(BlockShape.Box, centre + new Vector3(0, WallHeight / 2, 0), new(length, WallHeight, WallThickness), yaw, Stone, Surface: Surface.Bricks, Tiling: new(length / 2.4f, WallHeight / 1.2f)));
        // A darker plinth at the foot of the wall.
        b.Add(new(BlockShape.Box, centre + new Vector3(0, 0.35f, 0), new(length, 0.7f, WallThickness + 0.3f), yaw, DarkStone));
        Crenels(b, centre + new Vector3(0, WallHeight, 0), length, yaw, (int)(length / 1.6f));
    }

    private static void Crenels(List<Block> b, Vector3 top, float length, float yaw, int count)
    {
        var along = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        float step = length / count;
        for (int i = 0; i < count; i++)
        {
            var p = top + along * (-length / 2 + step * (i + 0.5f)) + new Vector3(0, 0.4f, 0);
            b.Add(new(BlockShape.Box, p, new(step * 0.55f, 0.8f, WallThickness), yaw, Stone, Surface: Surface.Bricks, Tiling: new(0.5f, 0.7f)));
        }
    }

    private static void Torch(List<Block> b, Vector3 p)
    {
        b.Add(new(BlockShape.Cylinder, p, new(0.12f, 0.6f, 0.12f), 0, Wood, Solid: false));
        b.Add(new(BlockShape.Sphere, p + new Vector3(0, 0.4f, 0), new(0.26f, 0.34f, 0.26f), 0, Flame, Solid: false));
    }
}
