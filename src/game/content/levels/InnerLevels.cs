/*
 * Describes three levels as static data: where fighters, guards, items, checkpoints and camera
 * keys stand, and how the surrounding scenery is put together. Each class fills one LevelDesign
 * when its static fields are initialised; guard helpers such as Ring and Ranks run at that moment
 * and hand over finished arrays. Build is passed uncalled as the Geometry delegate, so blocks come
 * into being only when a caller invokes it, and every invocation returns a new list. Guard spots
 * and geometry share coordinates but not constants, so moving a wall or a building means checking
 * the spots against it by hand.
 */
using System.Numerics;
using static Gatebreaker.Game.Content.Levels.CastleKit;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>Level 4, the siege: night in the lower ward, ten attackers closing round the storehouse, braziers and torches for light.</summary>
public static class Siege
{
    /// <summary>
    /// Leaves GuardHealth and GuardSight at the record's defaults, so these guards have half of
    /// champion health and notice the hero within 4.5 metres. With Items empty, no guard may be
    /// given a Carries index.
    /// </summary>
    public static readonly LevelDesign Level = new(
        Index: 4,
        Geometry: Build,
        PlayerSpot: new Vector3(-3f, 0, -12f),
        OpponentSpot: new Vector3(11f, 0, 14f),
        Guards: Ring(),
        Items: [],
        PlacedItems: [],
        Checkpoints: [new Vector3(-3f, 0, -5f)],
        Recruits: [],
        CutScene: Story.Script(4,
            (0f, new Vector3(-20, 16, -22), new Vector3(0, 1, 3)),
            (0.5f, new Vector3(9, 4, -6), new Vector3(0, 1.5f, 3)),
            (1f, new Vector3(-5, 2.6f, -17), new Vector3(-2, 1.4f, -9))),
        ItemsRequired: false,
        Name: "The Siege",
        Light: LevelLight.Night);

    // Ten attackers on a ring round the storehouse, each facing it.
    private static GuardSpot[] Ring()
    {
        var g = new GuardSpot[10];
        for (int i = 0; i < g.Length; i++)
        {
            // Angles are in radians, 36 degrees apart, and the 0.3 offset turns the whole ring by
            // about 17 degrees.
            float a = i * MathF.Tau / g.Length + 0.3f;
            // The centre (3, 0, 3) repeats the storehouse position in Build, so the two must move
            // together. Even guards stand 8.5 out and odd ones 10.5; the furthest reach is 3 +
            // 10.5 = 13.5, inside the walls at 17.
            var p = new Vector3(3f, 0, 3f) + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (i % 2 == 0 ? 8.5f : 10.5f);
            // Sin on X and cos on Z make yaw 0 point along +Z, so adding 180 degrees turns a guard
            // back to the centre. Guard 0 stands near (5.5, 0, 11.1) with yaw 197. Hero models 0
            // to 5 repeat from the seventh guard on.
            g[i] = new GuardSpot(p, a * 180f / MathF.PI + 180f, i % 6);
        }
        return g;
    }

    private static IReadOnlyList<Block> Build()
    {
        // The number is only a starting capacity; the list grows if more blocks are added.
        var b = new List<Block>(360);
        const float h = 17f;
        Ground(b, 110, Grass * 0.7f, Cobbles * 0.9f, new Vector2(2 * h, 2 * h));
        Wall(b, new(0, 0, h), 2 * h, 0, 6.5f);
        Wall(b, new(0, 0, -h), 2 * h, 0, 6.5f);
        Wall(b, new(-h, 0, 0), 2 * h, 90, 6.5f);
        Wall(b, new(h, 0, 0), 2 * h, 90, 6.5f);
        foreach (var (x, z) in new[] { (-h, h), (h, h), (-h, -h), (h, -h) }) Tower(b, new Vector3(x, 0, z), 5f, 10f);
        // The storehouse they surround, barrels and boxes piled against it.
        House(b, new Vector3(3f, 0, 3f), 8f, 6f, 4f, 15, 2.2f, Plaster * 0.9f);
        // The last argument is derived from z, so the crates get 24, 68, 224, 264 and 296 and do
        // not line up.
        foreach (var (x, z, s) in new[] { (-1.8f, 0.6f, 1f), (-2.2f, 1.7f, 0.8f), (8f, 5.6f, 1.1f), (7.2f, 6.6f, 0.8f), (1f, 7.4f, 1f) }) Crate(b, new Vector3(x, 0, z), s, 40 * z);
        // Night: braziers round the yard and torches on the walls.
        foreach (var (x, z) in new[] { (-8f, -6f), (-8f, 10f), (13f, -4f), (13f, 11f), (2f, -7.5f), (3f, 13.5f) }) Brazier(b, new Vector3(x, 0, z));
        // Eight torches, 0.9 inside the two side wall lines; the next loop adds four on the +Z
        // wall, and the -Z wall gets none.
        foreach (float z in new[] { -10f, -2f, 6f, 12f })
            foreach (float x in new[] { -h + 0.9f, h - 0.9f }) Torch(b, new Vector3(x, 2.6f, z));
        foreach (float x in new[] { -10f, -2f, 6f, 12f }) Torch(b, new Vector3(x, 2.6f, h - 0.9f));
        Hills(b, new Vector3(0.14f, 0.18f, 0.16f), (-40f, 36f, 16f), (20f, 48f, 20f), (46f, -10f, 14f));
        return b;
    }
}

/// <summary>Level 5, the Royal Gate: the inner curtain at sunset, its great gatehouse hung with royal banners and held by fourteen guards.</summary>
public static class RoyalGate
{
    /// <summary>
    /// GuardSpot yaw 180 looks towards -Z, where the hero comes on, so both ranks face the
    /// approach.
    /// </summary>
    public static readonly LevelDesign Level = new(
        Index: 5,
        Geometry: Build,
        PlayerSpot: new Vector3(-2f, 0, -14f),
        OpponentSpot: new Vector3(1.5f, 0, 12.5f),
        Guards: Ranks(),
        Items: [],
        PlacedItems: [],
        Checkpoints: [new Vector3(0, 0, -7f)],
        Recruits: [],
        CutScene: Story.Script(5,
            (0f, new Vector3(0, 9, -26), new Vector3(0, 6, 14)),
            (0.5f, new Vector3(12, 5, 2), new Vector3(0, 4, 14)),
            (1f, new Vector3(-4, 2.6f, -19), new Vector3(-1, 1.4f, -11))),
        ItemsRequired: false,
        Name: "The Royal Gate",
        Light: LevelLight.Dusk,
        // Fourteen of them: each one goes down sooner than a guard of the smaller levels.
        GuardHealth: 0.35f);

    // Two ranks across the approach and a knot at the gate.
    private static GuardSpot[] Ranks()
    {
        var g = new List<GuardSpot>(14);
        // X runs -8, -4, 0, 4, 8 with heroes 0 to 4.
        for (int i = 0; i < 5; i++) g.Add(new(new Vector3(-8f + i * 4f, 0, -3f), 180, i % 6));
        // Closer together, at X -6, -3, 0, 3, 6; the shift by two gives heroes 2, 3, 4, 5, 0, so
        // no file has the same model in both ranks.
        for (int i = 0; i < 5; i++) g.Add(new(new Vector3(-6f + i * 3f, 0, 4f), 180, (i + 2) % 6));
        // Yaws 170 and 190 turn this pair 10 degrees inwards, towards the middle of the approach.
        g.Add(new(new Vector3(-3f, 0, 10f), 170, 6));
        g.Add(new(new Vector3(3f, 0, 10f), 190, 6));
        g.Add(new(new Vector3(-11f, 0, 9f), 135, 1));
        g.Add(new(new Vector3(11f, 0, 8f), 225, 3));
        return g.ToArray();
    }

    private static IReadOnlyList<Block> Build()
    {
        var b = new List<Block>(360);
        const float h = 15f;
        Ground(b, 110, Grass * 0.85f, Sandstone * 0.8f, new Vector2(2 * h, 2 * h + 6));
        // The royal curtain: taller, pale stone, the gatehouse in gold-trimmed blue banners.
        float side = (2 * h - 7f) / 2;
        // Each half is (30 - 7) / 2 = 11.5 long and centred 9.25 from the middle, so it spans 3.5
        // to 15 and leaves a gap of exactly 7 for the gatehouse. Changing the gatehouse width
        // means changing both the 7 and the 3.5.
        Wall(b, new(-(3.5f + side / 2), 0, h), side, 0, 9f, 1.8f, Sandstone);
        Wall(b, new(3.5f + side / 2, 0, h), side, 0, 9f, 1.8f, Sandstone);
        Gatehouse(b, new Vector3(0, 0, h), 7f, 6f, 9f, 0, Sandstone * 0.85f, Royal);
        foreach (float x in new[] { -h, h }) Tower(b, new Vector3(x, 0, h), 6f, 14f, colour: Sandstone, roofColour: Royal);
        // Centred on z = -3 with length 36, the side walls run from -21 to 15: they meet the
        // curtain at h and reach past the hero's start at -14.
        Wall(b, new(-h, 0, -3f), 36, 90, 6f);
        Wall(b, new(h, 0, -3f), 36, 90, 6f);
        foreach (float x in new[] { -9f, -5f, 5f, 9f }) Banner(b, new Vector3(x, 8.4f, h - 1f), 0, Royal, 4f);
        Patch(b, new Vector3(0, 0, 0), new Vector2(7, 30), 0, Crimson * 0.8f, Surface.Plain);
        foreach (float z in new[] { -12f, -6f, 0f, 6f })
            foreach (float x in new[] { -5f, 5f }) Pillar(b, new Vector3(x, 0, z), 3.2f, Sandstone);
        // Repeats the pillar positions so that a torch sits just above each 3.2 high pillar; keep
        // both pairs of lists the same.
        foreach (float z in new[] { -12f, -6f, 0f, 6f })
            foreach (float x in new[] { -5f, 5f }) Torch(b, new Vector3(x, 3.3f, z));
        Hills(b, new Vector3(0.3f, 0.3f, 0.24f), (-38f, -30f, 16f), (36f, -36f, 18f));
        return b;
    }
}

/// <summary>Level 6, the royal prison: night in the dungeon yard, a row of cells, the Priest in the middle one and the jailer with the key.</summary>
public static class RoyalPrison
{
    /// <summary>
    /// Must stay above Level: static fields initialise in textual order, and Recruits reads this
    /// value. Build takes only its Z for the row of cells, so a new X also needs a change in the
    /// cell list and in the third camera key.
    /// </summary>
    public static readonly Vector3 PriestCell = new(0f, 0, 12f);

    /// <summary>
    /// Carries: 0 points at the Key, the single entry of Items, and ItemsRequired makes picking it
    /// up compulsory. The recruit trigger lies at z = 9.4, 2.6 in front of the cell's centre, while
    /// the companion stands at 12.3.
    /// </summary>
    public static readonly LevelDesign Level = new(
        Index: 6,
        Geometry: Build,
        PlayerSpot: new Vector3(-2f, 0, -12f),
        OpponentSpot: new Vector3(12f, 0, 12.5f),
        Guards:
        [
            new(new Vector3(2f, 0, 7f), 200, 6, Carries: 0),   // the jailer, with the keys of the prisoners
            new(new Vector3(-8f, 0, 8f), 160, 0),
            new(new Vector3(8f, 0, 7f), 200, 1),
            new(new Vector3(-11f, 0, 1f), 120, 2),
            new(new Vector3(-4f, 0, 2f), 180, 3),
            new(new Vector3(4f, 0, 1f), 180, 4),
            new(new Vector3(11f, 0, 0f), 240, 5),
            new(new Vector3(-9f, 0, -6f), 60, 4),
            new(new Vector3(0f, 0, -4f), 180, 0),
            new(new Vector3(9f, 0, -7f), 300, 2),
            new(new Vector3(-12f, 0, 12f), 135, 3),
            new(new Vector3(6f, 0, 12.5f), 180, 1),
        ],
        Items: [ItemKind.Key],
        PlacedItems: [],
        Checkpoints: [new Vector3(0, 0, -7f)],
        Recruits: [new(PriestCell + new Vector3(0, 0, 0.3f), 180, 5, PriestCell + new Vector3(0, 0, -2.6f), 1.6f)],
        CutScene: Story.Script(6,
            (0f, new Vector3(20, 15, -22), new Vector3(0, 1, 4)),
            (0.33f, new Vector3(5, 3.5f, 2), new Vector3(2, 1.5f, 7)),
            (0.66f, new Vector3(0, 2.4f, 6.5f), new Vector3(0, 1.4f, 12)),
            (1f, new Vector3(-4, 2.6f, -17), new Vector3(-2, 1.4f, -9))),
        ItemsRequired: true,
        Name: "The Royal Prison",
        Light: LevelLight.Night,
        GuardHealth: 0.4f);

    private static IReadOnlyList<Block> Build()
    {
        var b = new List<Block>(400);
        const float h = 15f;
        Ground(b, 100, Earth * 0.7f, DarkStone, new Vector2(2 * h, 2 * h));
        Wall(b, new(0, 0, h), 2 * h, 0, 8f, 1.4f, Granite * 0.8f);
        Wall(b, new(0, 0, -h), 2 * h, 0, 8f, 1.4f, Granite * 0.8f);
        Wall(b, new(-h, 0, 0), 2 * h, 90, 8f, 1.4f, Granite * 0.8f);
        Wall(b, new(h, 0, 0), 2 * h, 90, 8f, 1.4f, Granite * 0.8f);
        foreach (var (x, z) in new[] { (-h, h), (h, h), (-h, -h), (h, -h) }) Tower(b, new Vector3(x, 0, z), 5f, 12f, roof: false, colour: Granite * 0.8f);
        // The cells along the back wall; the Priest's is the middle one.
        foreach (float x in new[] { -8f, -4f, 0f, 4f, 8f }) Cell(b, new Vector3(x, 0, PriestCell.Z), 3f, 3f, 0);
        // Spaced 4 apart like the cells but shifted by 2, so torches fall midway between cell
        // centres and beyond both ends of the row.
        foreach (float x in new[] { -10f, -6f, -2f, 2f, 6f, 10f }) Torch(b, new Vector3(x, 3.2f, h - 0.8f));
        foreach (float z in new[] { -9f, -2f, 5f })
            foreach (float x in new[] { -h + 0.8f, h - 0.8f }) Torch(b, new Vector3(x, 2.6f, z));
        foreach (var (x, z) in new[] { (-6f, -9f), (6f, -9f), (0f, 4.5f), (-10f, 4.5f), (10f, 4.5f) }) Brazier(b, new Vector3(x, 0, z));
        // A guardroom table, chains and the jailer's stool.
        foreach (var (x, z, s) in new[] { (-12.5f, -12f, 1.2f), (-11.4f, -12.5f, 0.9f), (12.5f, -11f, 1.1f) }) Crate(b, new Vector3(x, 0, z), s, 17 * x);
        return b;
    }
}
