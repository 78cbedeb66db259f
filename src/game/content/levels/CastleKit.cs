using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>
/// The castle kit the campaign's levels are built from: ground, curtain walls with crenels, towers, a gatehouse,
/// ramparts with a walk on top, stacks of wooden boxes, houses, halls with pillars and rafters, a cell with bars,
/// a throne, torches and braziers, banners and the hills beyond. Each piece appends its blocks to a list; sizes
/// are in metres, a piece's position is the middle of its foot.
/// </summary>
public static class CastleKit
{
    public static readonly Vector3 Grass = CastleCourtyard.Grass;
    public static readonly Vector3 Cobbles = CastleCourtyard.Cobbles;
    public static readonly Vector3 Stone = CastleCourtyard.Stone;
    public static readonly Vector3 DarkStone = CastleCourtyard.DarkStone;
    public static readonly Vector3 Roof = CastleCourtyard.Roof;
    public static readonly Vector3 Wood = CastleCourtyard.Wood;
    public static readonly Vector3 Iron = CastleCourtyard.Iron;
    public static readonly Vector3 Flame = CastleCourtyard.Flame;
    public static readonly Vector3 Sandstone = new(0.74f, 0.64f, 0.48f);
    public static readonly Vector3 Granite = new(0.42f, 0.43f, 0.46f);
    public static readonly Vector3 Plaster = new(0.82f, 0.76f, 0.64f);
    public static readonly Vector3 Royal = new(0.24f, 0.2f, 0.55f);
    public static readonly Vector3 Crimson = new(0.62f, 0.12f, 0.1f);
    public static readonly Vector3 Gold = new(0.92f, 0.74f, 0.3f);
    public static readonly Vector3 Earth = new(0.42f, 0.34f, 0.24f);

    public const float Crenel = 1.6f;

    /// <summary>
    /// What a block is made of, for the detail the renderer lays over it: by its pattern, and for a plain block by its
    /// colour (iron and gold are metal, the wood colours wood, the carpet and banner colours cloth, the rest stone).
    /// </summary>
    public static MaterialKind KindOf(Block b) => b.Surface switch
    {
        Surface.Bricks or Surface.Shingles => MaterialKind.Brick,
        Surface.Cobbles => MaterialKind.Stone,
        Surface.Planks => MaterialKind.Wood,
        Surface.Grass => MaterialKind.Earth,
        _ => PlainKind(b.Colour),
    };

    private static MaterialKind PlainKind(Vector3 c)
    {
        if (Near(c, Iron) || Near(c, Gold)) return MaterialKind.Metal;
        if (Near(c, Crimson) || Near(c, Royal) || Near(c, Crimson * 0.8f)) return MaterialKind.Cloth;
        // Wood and its darker shades: brown, red over green over blue.
        if (c.X > c.Y * 1.25f && c.Y > c.Z * 1.3f && c.X < 0.6f) return MaterialKind.Wood;
        return MaterialKind.Stone;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 0.002f;

    /// <summary>The ground plane under everything and a paved floor of the given size over it.</summary>
    public static void Ground(List<Block> b, float size, Vector3 grass, Vector3 paving, Vector2 paved, Surface paveSurface = Surface.Cobbles)
    {
        b.Add(new(BlockShape.Box, new(0, -0.5f, 0), new(size, 1, size), 0, grass, Surface: Surface.Grass, Tiling: new(size / 3, size / 3)));
        if (paved != Vector2.Zero)
            b.Add(new(BlockShape.Box, new(0, 0.01f, 0), new(paved.X, 0.04f, paved.Y), 0, paving, Solid: false, Surface: paveSurface, Tiling: paved / 2.2f));
    }

    /// <summary>A flat patch laid on the ground (a path, a carpet, a floor), not solid.</summary>
    public static void Patch(List<Block> b, Vector3 centre, Vector2 size, float yaw, Vector3 colour, Surface surface = Surface.Cobbles, float y = 0.03f)
        => b.Add(new(BlockShape.Box, new(centre.X, y, centre.Z), new(size.X, 0.02f, size.Y), yaw, colour, Solid: false, Surface: surface, Tiling: size / 2f));

    /// <summary>A curtain wall along its yaw, with a plinth and crenels.</summary>
    public static void Wall(List<Block> b, Vector3 centre, float length, float yaw, float height = 6f, float thickness = 1.4f, Vector3? colour = null, bool crenels = true)
    {
        var c = colour ?? Stone;
        b.Add(new(BlockShape.Box, centre + new Vector3(0, height / 2, 0), new(length, height, thickness), yaw, c, Surface: Surface.Bricks, Tiling: new(length / 2.4f, height / 1.2f)));
        b.Add(new(BlockShape.Box, centre + new Vector3(0, 0.35f, 0), new(length, 0.7f, thickness + 0.3f), yaw, c * 0.72f));
        if (crenels) Crenels(b, centre + new Vector3(0, height, 0), length, yaw, thickness, c);
    }

    public static void Crenels(List<Block> b, Vector3 top, float length, float yaw, float thickness, Vector3 colour)
    {
        var along = Along(yaw);
        int count = Math.Max(1, (int)(length / Crenel));
        float step = length / count;
        for (int i = 0; i < count; i++)
        {
            var p = top + along * (-length / 2 + step * (i + 0.5f)) + new Vector3(0, 0.4f, 0);
            b.Add(new(BlockShape.Box, p, new(step * 0.55f, 0.8f, thickness), yaw, colour, Surface: Surface.Bricks, Tiling: new(0.5f, 0.7f)));
        }
    }

    /// <summary>A round tower with a ring and a conical roof (or an open top with crenels).</summary>
    public static void Tower(List<Block> b, Vector3 foot, float diameter = 4.6f, float height = 9.5f, bool roof = true, Vector3? colour = null, Vector3? roofColour = null)
    {
        var c = colour ?? Stone;
        b.Add(new(BlockShape.Cylinder, foot + new Vector3(0, height / 2, 0), new(diameter, height, diameter), 0, c, Surface: Surface.Bricks, Tiling: new(diameter * 1.5f, height / 1.6f)));
        b.Add(new(BlockShape.Cylinder, foot + new Vector3(0, height + 0.2f, 0), new(diameter + 0.6f, 0.5f, diameter + 0.6f), 0, c * 0.75f));
        if (roof)
            b.Add(new(BlockShape.Cone, foot + new Vector3(0, height + 2.1f, 0), new(diameter + 0.8f, 3.8f, diameter + 0.8f), 0, roofColour ?? Roof, Surface: Surface.Shingles, Tiling: new(8, 3)));
    }

    /// <summary>A gatehouse across a gap of <paramref name="width"/> in a wall running along X: two square towers, a lintel and a raised portcullis.</summary>
    public static void Gatehouse(List<Block> b, Vector3 centre, float width, float gateHeight, float wallHeight, float yaw = 0, Vector3? colour = null, Vector3? banner = null)
    {
        var c = colour ?? DarkStone;
        var along = Along(yaw);
        foreach (float side in new[] { -1f, 1f })
        {
            var p = centre + along * side * (width / 2 + 1.6f);
            b.Add(new(BlockShape.Box, p + new Vector3(0, (wallHeight + 3) / 2, 0), new(3.2f, wallHeight + 3, 3.4f), yaw, c, Surface: Surface.Bricks, Tiling: new(2, 6)));
            Crenels(b, p + new Vector3(0, wallHeight + 3, 0), 3.2f, yaw, 3.4f, c);
            if (banner is { } colourOfBanner)
                Banner(b, p + Vector3.Transform(new Vector3(0, wallHeight - 0.5f, -1.75f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f)), yaw, colourOfBanner, 3.2f);
        }
        b.Add(new(BlockShape.Box, centre + new Vector3(0, (wallHeight + gateHeight) / 2 + 1f, 0), new(width, wallHeight - gateHeight + 2f, 2f), yaw, c, Surface: Surface.Bricks, Tiling: new(3, 2)));
        int bars = Math.Max(3, (int)(width / 0.8f));
        for (int i = 0; i < bars; i++)
            b.Add(new(BlockShape.Box, centre + along * (-width / 2 + (i + 0.5f) * width / bars) + new Vector3(0, gateHeight - 0.9f, 0), new(0.12f, 1.8f, 0.12f), yaw, Iron, Solid: false));
        b.Add(new(BlockShape.Box, centre + new Vector3(0, gateHeight - 1.75f, 0), new(width, 0.12f, 0.14f), yaw, Iron, Solid: false));
    }

    /// <summary>A broad rampart with a walk on top that fighters can stand on, its outer edge crenellated.</summary>
    public static void Rampart(List<Block> b, Vector3 centre, float length, float yaw, float height, float depth, Vector3? colour = null)
    {
        var c = colour ?? Stone;
        b.Add(new(BlockShape.Box, centre + new Vector3(0, height / 2, 0), new(length, height, depth), yaw, c, Surface: Surface.Bricks, Tiling: new(length / 2.4f, height / 1.2f)));
        b.Add(new(BlockShape.Box, centre + new Vector3(0, height + 0.01f, 0), new(length, 0.04f, depth), yaw, c * 0.85f, Solid: false, Surface: Surface.Cobbles, Tiling: new(length / 2, depth / 2)));
        var back = Vector3.Transform(new Vector3(0, 0, depth / 2 - 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        Crenels(b, centre + back + new Vector3(0, height, 0), length, yaw, 0.6f, c);
    }

    /// <summary>A wooden box, solid, standing on <paramref name="foot"/>.</summary>
    public static void Crate(List<Block> b, Vector3 foot, float size, float yaw = 0)
        => b.Add(new(BlockShape.Box, foot + new Vector3(0, size / 2, 0), new(size, size, size), yaw, Wood, Surface: Surface.Planks, Tiling: new(1, 1)));

    /// <summary>Boxes stacked into steps of <paramref name="rise"/> each, climbing along the direction of <paramref name="yaw"/>.</summary>
    public static void CrateSteps(List<Block> b, Vector3 start, float yaw, int steps, float rise = 0.9f, float width = 2.4f)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        for (int i = 0; i < steps; i++)
        {
            float h = rise * (i + 1);
            var p = start + forward * (i * 1.2f);
            b.Add(new(BlockShape.Box, p + new Vector3(0, h / 2, 0), new(width, h, 1.2f), yaw, i % 2 == 0 ? Wood : Wood * 0.85f, Surface: Surface.Planks, Tiling: new(2, MathF.Max(1, h))));
        }
    }

    /// <summary>A house: four plastered walls, a doorway on its front (the -Z side before turning), and a stepped roof.</summary>
    public static void House(List<Block> b, Vector3 foot, float width, float depth, float height, float yaw, float door = 2.2f, Vector3? walls = null, Vector3? roof = null)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), q);
        var c = walls ?? Plaster;
        const float t = 0.5f;
        b.Add(new(BlockShape.Box, At(0, height / 2, depth / 2), new(width, height, t), yaw, c, Surface: Surface.Bricks, Tiling: new(width / 2, height / 1.5f)));
        b.Add(new(BlockShape.Box, At(-width / 2, height / 2, 0), new(t, height, depth), yaw, c, Surface: Surface.Bricks, Tiling: new(depth / 2, height / 1.5f)));
        b.Add(new(BlockShape.Box, At(width / 2, height / 2, 0), new(t, height, depth), yaw, c, Surface: Surface.Bricks, Tiling: new(depth / 2, height / 1.5f)));
        float side = (width - door) / 2;
        b.Add(new(BlockShape.Box, At(-(door / 2 + side / 2), height / 2, -depth / 2), new(side, height, t), yaw, c, Surface: Surface.Bricks, Tiling: new(side / 2, height / 1.5f)));
        b.Add(new(BlockShape.Box, At(door / 2 + side / 2, height / 2, -depth / 2), new(side, height, t), yaw, c, Surface: Surface.Bricks, Tiling: new(side / 2, height / 1.5f)));
        b.Add(new(BlockShape.Box, At(0, height - 0.5f, -depth / 2), new(door, 1f, t), yaw, c * 0.9f));
        // Timber beams along the eaves, then the roof in three steps; the roof is out of reach, so not solid.
        b.Add(new(BlockShape.Box, At(0, height + 0.15f, 0), new(width + 0.6f, 0.3f, depth + 0.6f), yaw, Wood, Solid: false));
        var r = roof ?? Roof;
        for (int i = 0; i < 3; i++)
            b.Add(new(BlockShape.Box, At(0, height + 0.55f + i * 0.7f, 0), new(width + 0.4f - i * width * 0.3f, 0.7f, depth + 0.4f - i * depth * 0.3f), yaw, r * (1f - 0.06f * i), Solid: false, Surface: Surface.Shingles, Tiling: new(4, 1)));
    }

    /// <summary>
    /// A hall: high walls round a floor, a doorway in the -Z wall (none when <paramref name="door"/> is 0), two rows
    /// of pillars and open rafters overhead, so the view from the follow camera stays clear.
    /// </summary>
    public static void Hall(List<Block> b, Vector3 foot, float width, float depth, float height, float door, Vector3 walls, Vector3 floor, int pillarsPerRow = 4)
    {
        b.Add(new(BlockShape.Box, foot + new Vector3(0, 0.02f, 0), new(width, 0.04f, depth), 0, floor, Solid: false, Surface: Surface.Cobbles, Tiling: new(width / 2, depth / 2)));
        Wall(b, foot + new Vector3(0, 0, depth / 2), width, 0, height, 1f, walls, crenels: false);
        Wall(b, foot + new Vector3(-width / 2, 0, 0), depth, 90, height, 1f, walls, crenels: false);
        Wall(b, foot + new Vector3(width / 2, 0, 0), depth, 90, height, 1f, walls, crenels: false);
        if (door > 0)
        {
            float side = (width - door) / 2;
            Wall(b, foot + new Vector3(-(door / 2 + side / 2), 0, -depth / 2), side, 0, height, 1f, walls, crenels: false);
            Wall(b, foot + new Vector3(door / 2 + side / 2, 0, -depth / 2), side, 0, height, 1f, walls, crenels: false);
            b.Add(new(BlockShape.Box, foot + new Vector3(0, height - 1f, -depth / 2), new(door, 2f, 1f), 0, walls * 0.85f, Surface: Surface.Bricks, Tiling: new(2, 1)));
        }
        else
        {
            Wall(b, foot + new Vector3(0, 0, -depth / 2), width, 0, height, 1f, walls, crenels: false);
        }
        for (int i = 0; i < pillarsPerRow; i++)
        {
            float z = -depth / 2 + depth * (i + 0.5f) / pillarsPerRow;
            foreach (float x in new[] { -width / 4, width / 4 })
            {
                b.Add(new(BlockShape.Cylinder, foot + new Vector3(x, height / 2, z), new(0.9f, height, 0.9f), 0, walls * 1.1f, Surface: Surface.Bricks, Tiling: new(2, height / 1.2f)));
                b.Add(new(BlockShape.Box, foot + new Vector3(x, 0.2f, z), new(1.3f, 0.4f, 1.3f), 0, walls * 0.8f));
            }
        }
        for (int i = 0; i <= pillarsPerRow; i++)
        {
            float z = -depth / 2 + depth * i / pillarsPerRow;
            b.Add(new(BlockShape.Box, foot + new Vector3(0, height - 0.3f, z), new(width, 0.5f, 0.5f), 0, Wood * 0.8f, Solid: false));
        }
    }

    /// <summary>A cell of iron bars on three sides and the front, its door bars left out.</summary>
    public static void Cell(List<Block> b, Vector3 foot, float width, float depth, float yaw, float height = 3f)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), q);
        b.Add(new(BlockShape.Box, At(0, 0.1f, 0), new(width, 0.2f, depth), yaw, DarkStone, Surface: Surface.Cobbles, Tiling: new(2, 2)));
        b.Add(new(BlockShape.Box, At(0, height, 0), new(width + 0.2f, 0.2f, depth + 0.2f), yaw, Iron, Solid: false));
        for (float x = -width / 2; x <= width / 2 + 0.01f; x += 0.5f)
        {
            b.Add(new(BlockShape.Cylinder, At(x, height / 2, depth / 2), new(0.08f, height, 0.08f), 0, Iron));
            if (MathF.Abs(x) > 0.7f) b.Add(new(BlockShape.Cylinder, At(x, height / 2, -depth / 2), new(0.08f, height, 0.08f), 0, Iron));
        }
        for (float z = -depth / 2 + 0.5f; z < depth / 2; z += 0.5f)
            foreach (float x in new[] { -width / 2, width / 2 })
                b.Add(new(BlockShape.Cylinder, At(x, height / 2, z), new(0.08f, height, 0.08f), 0, Iron));
    }

    /// <summary>The throne on a dais of three steps, facing -Z after turning.</summary>
    public static void Throne(List<Block> b, Vector3 foot, float yaw)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), q);
        for (int i = 0; i < 3; i++)
            b.Add(new(BlockShape.Box, At(0, 0.15f + i * 0.3f, 0.6f * i), new(6f - i * 1.2f, 0.3f, 4.2f - i * 1.2f), yaw, i == 2 ? Crimson : DarkStone, Surface: i == 2 ? Surface.Plain : Surface.Cobbles, Tiling: new(2, 2)));
        b.Add(new(BlockShape.Box, At(0, 1.3f, 1.4f), new(1.4f, 0.6f, 1.1f), yaw, Gold));
        b.Add(new(BlockShape.Box, At(0, 2.6f, 1.9f), new(1.5f, 2.6f, 0.25f), yaw, Gold));
        b.Add(new(BlockShape.Box, At(0, 3.1f, 1.8f), new(1.1f, 1.2f, 0.1f), yaw, Crimson, Solid: false));
        b.Add(new(BlockShape.Sphere, At(0, 4.05f, 1.9f), new(0.5f, 0.5f, 0.5f), yaw, Gold, Solid: false));
    }

    public static void Pillar(List<Block> b, Vector3 foot, float height, Vector3 colour)
        => b.Add(new(BlockShape.Cylinder, foot + new Vector3(0, height / 2, 0), new(0.9f, height, 0.9f), 0, colour, Surface: Surface.Bricks, Tiling: new(2, height / 1.2f)));

    /// <summary>A torch on a bracket: a short stick and its flame, which glows.</summary>
    public static void Torch(List<Block> b, Vector3 p)
    {
        b.Add(new(BlockShape.Cylinder, p, new(0.12f, 0.6f, 0.12f), 0, Wood, Solid: false));
        b.Add(new(BlockShape.Sphere, p + new Vector3(0, 0.4f, 0), new(0.3f, 0.4f, 0.3f), 0, Flame, Solid: false, Glow: true));
    }

    /// <summary>A fire bowl on a stand, with a broad glowing flame.</summary>
    public static void Brazier(List<Block> b, Vector3 foot)
    {
        b.Add(new(BlockShape.Cylinder, foot + new Vector3(0, 0.5f, 0), new(0.25f, 1f, 0.25f), 0, Iron));
        b.Add(new(BlockShape.Cylinder, foot + new Vector3(0, 1.05f, 0), new(0.9f, 0.2f, 0.9f), 0, Iron, Solid: false));
        b.Add(new(BlockShape.Cone, foot + new Vector3(0, 1.5f, 0), new(0.7f, 0.9f, 0.7f), 0, Flame, Solid: false, Glow: true));
    }

    /// <summary>A banner on a rod, facing along -Z after turning, its cloth free to stir (a gold band across it and at the hem).</summary>
    public static void Banner(List<Block> b, Vector3 top, float yaw, Vector3 colour, float length = 2.6f)
    {
        b.Add(new(BlockShape.Box, top + new Vector3(0, 0.03f, 0), new(1.3f, 0.06f, 0.06f), yaw, Wood, Solid: false));
        b.Add(new(BlockShape.Box, top - new Vector3(0, length / 2, 0), new(1.1f, length, 0.06f), yaw, colour, Solid: false, Hangs: true));
    }

    /// <summary>A tree: trunk and two cones of leaves.</summary>
    public static void Tree(List<Block> b, Vector3 foot, float height = 5f)
    {
        b.Add(new(BlockShape.Cylinder, foot + new Vector3(0, height * 0.2f, 0), new(0.4f, height * 0.4f, 0.4f), 0, Wood));
        b.Add(new(BlockShape.Cone, foot + new Vector3(0, height * 0.55f, 0), new(height * 0.6f, height * 0.6f, height * 0.6f), 0, new Vector3(0.2f, 0.38f, 0.18f), Solid: false));
        b.Add(new(BlockShape.Cone, foot + new Vector3(0, height * 0.85f, 0), new(height * 0.42f, height * 0.45f, height * 0.42f), 0, new Vector3(0.24f, 0.44f, 0.2f), Solid: false));
    }

    /// <summary>Hills seen far off over the walls.</summary>
    public static void Hills(List<Block> b, Vector3 colour, params (float X, float Z, float R)[] hills)
    {
        foreach (var (x, z, r) in hills)
            b.Add(new(BlockShape.Sphere, new(x, -r * 0.55f, z), new(2 * r, 2 * r, 2 * r), 0, colour, Solid: false));
    }

    private static Vector3 Along(float yaw) => Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
}
