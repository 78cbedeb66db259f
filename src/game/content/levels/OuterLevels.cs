using System.Numerics;
using static Gatebreaker.Game.Content.Levels.CastleKit;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>Shared pieces of the campaign's level data: the cut-scene timing for a level's row of story lines.</summary>
internal static class Story
{
    // Typing takes 1 s and then a twentieth of a second a character at any frame rate; the box stays up a little
    // longer than that (0.07 s a character and 1.6 s) to be read, and the next line follows half a second later.
    private const float TypingStart = 1f, PerCharacter = 0.07f, Reading = 1.6f, Gap = 0.5f;

    /// <summary>
    /// The cut-scene of level <paramref name="level"/>: one box per non-empty line of its story row, each up long
    /// enough to be typed and read, over the camera path <paramref name="camera"/> (key times from 0 to 1, stretched
    /// over the length); the flight ends a second after the last box closes.
    /// </summary>
    public static CutSceneScript Script(int level, params (float U, Vector3 Position, Vector3 LookAt)[] camera)
    {
        var row = Level.CutSceneController.StoryLines();
        var times = new List<(float, float)>(4);
        float t = 1f;
        for (int c = 0; c < row.GetLength(1); c++)
        {
            int n = row[level, c].Length;
            if (n == 0) continue;
            float hide = TypingStart + PerCharacter * n + Reading;
            times.Add((t, hide));
            t += hide + Gap;
        }
        float length = t + 0.5f;
        var keys = new CameraKey[camera.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = new CameraKey(camera[i].U * length, camera[i].Position, camera[i].LookAt);
        return new CutSceneScript(length, keys, times);
    }
}

/// <summary>Level 1, the wall walk: outside the castle, boxes stacked into steps up to the rampart where six guards keep watch.</summary>
public static class WallWalk
{
    public const float WalkHeight = 3.6f;

    public static readonly LevelDesign Level = new(
        Index: 1,
        Geometry: Build,
        PlayerSpot: new Vector3(-2f, 0, -9f),
        // The champion waits at the foot of the walk, between its two stairs, where the hero meets it on the ground.
        OpponentSpot: new Vector3(1f, 0, 5f),
        Guards:
        [
            new(new Vector3(-14f, WalkHeight, 12f), 90, 2),
            new(new Vector3(-9f, WalkHeight, 11.5f), 180, 4),
            new(new Vector3(-3.5f, WalkHeight, 12.5f), 200, 0),
            new(new Vector3(7f, WalkHeight, 11.5f), 160, 5),
            new(new Vector3(11.5f, WalkHeight, 12f), 180, 3),
            new(new Vector3(15f, WalkHeight, 12.5f), 270, 2),
        ],
        Items: [],
        PlacedItems: [],
        Checkpoints: [new Vector3(-4f, 0, 1.5f)],
        Recruits: [],
        CutScene: Story.Script(1,
            (0f, new Vector3(24, 14, -26), new Vector3(0, 3, 8)),
            (0.35f, new Vector3(6, 6, -6), new Vector3(-4, 2.5f, 8)),
            (0.7f, new Vector3(-12, 7.5f, 4), new Vector3(2, 4, 12)),
            (1f, new Vector3(-4, 2.6f, -14), new Vector3(0, 1.5f, -6))),
        ItemsRequired: false,
        Name: "The Wall Walk",
        Light: LevelLight.Morning,
        // Up on the walk they see the hero coming below and come down to meet it.
        GuardSight: 12f);

    private static IReadOnlyList<Block> Build()
    {
        var b = new List<Block>(320);
        Ground(b, 140, Grass, Earth, new Vector2(8, 24), Surface.Cobbles);
        Patch(b, new Vector3(-4, 0, 2), new Vector2(4, 12), 0, Earth);
        // The outer rampart, broad enough to fight on, with the castle's towers behind it.
        Rampart(b, new Vector3(0, 0, 12f), 34, 0, WalkHeight, 5f);
        foreach (float x in new[] { -18.5f, 18.5f }) Tower(b, new Vector3(x, 0, 12f), 5f, 9f);
        Wall(b, new Vector3(0, 0, 22f), 40, 0, 8f);
        foreach (float x in new[] { -10f, 10f }) Tower(b, new Vector3(x, 0, 24f), 6f, 14f);
        Tower(b, new Vector3(0, 0, 30f), 8f, 18f);
        // Two stairs of boxes up to the walk, and loose boxes lying about.
        CrateSteps(b, new Vector3(-4f, 0, 4.8f), 0, 8, WalkHeight / 8, 2.4f);
        CrateSteps(b, new Vector3(9f, 0, 4.8f), 0, 8, WalkHeight / 8, 2.4f);
        foreach (var (x, z, s) in new[] { (-7.5f, 6f, 1.2f), (-8.6f, 5.2f, 0.9f), (4.5f, 7.5f, 1.1f), (13f, 6.5f, 1f), (-12f, -3f, 1.2f), (6f, -5f, 0.9f) })
            Crate(b, new Vector3(x, 0, z), s, 23 * x);
        foreach (float x in new[] { -12f, -2f, 6f, 14f }) Banner(b, new Vector3(x, WalkHeight - 0.2f, 9.45f), 0, Crimson, 2.4f);
        foreach (var (x, z) in new[] { (-22f, -12f), (-18f, -20f), (20f, -14f), (25f, -4f), (-26f, 2f), (14f, -24f) }) Tree(b, new Vector3(x, 0, z), 6f);
        Hills(b, new Vector3(0.32f, 0.46f, 0.24f), (-40f, -30f, 16f), (40f, -34f, 18f), (0f, -55f, 20f));
        return b;
    }
}

/// <summary>Level 2, the lockup: the inner bailey at dusk, eight guards, the captain with the key, and the friend behind bars.</summary>
public static class Lockup
{
    public static readonly Vector3 Cell = new(-9f, 0, 11f);

    public static readonly LevelDesign Level = new(
        Index: 2,
        Geometry: Build,
        PlayerSpot: new Vector3(-1f, 0, -11f),
        OpponentSpot: new Vector3(10f, 0, 11.5f),
        Guards:
        [
            new(new Vector3(-6f, 0, 7f), 200, 6, Carries: 0),   // the captain, with the key to the lockup
            new(new Vector3(-11f, 0, 3f), 120, 0),
            new(new Vector3(-4f, 0, 0f), 160, 2),
            new(new Vector3(4f, 0, -3f), 220, 4),
            new(new Vector3(9f, 0, 2f), 250, 3),
            new(new Vector3(11f, 0, -7f), 300, 5),
            new(new Vector3(2f, 0, 8f), 180, 1),
            new(new Vector3(-10.5f, 0, -6f), 90, 2),
        ],
        Items: [ItemKind.Key],
        PlacedItems: [],
        Checkpoints: [new Vector3(0, 0, -4f)],
        Recruits: [new(Cell + new Vector3(0, 0, 0.3f), 180, 3, Cell + new Vector3(0, 0, -2.6f), 1.6f)],
        CutScene: Story.Script(2,
            (0f, new Vector3(-22, 15, -24), new Vector3(0, 2, 2)),
            (0.33f, new Vector3(4, 5, -4), new Vector3(-6, 1.5f, 7)),
            (0.66f, new Vector3(-6, 2.4f, 4.5f), new Vector3(-9, 1.4f, 11)),
            (1f, new Vector3(-3, 2.6f, -16), new Vector3(-1, 1.4f, -8))),
        ItemsRequired: true,
        Name: "The Lockup",
        Light: LevelLight.Dusk);

    private static IReadOnlyList<Block> Build()
    {
        var b = new List<Block>(360);
        const float h = 15f;
        Ground(b, 100, Grass * 0.9f, Cobbles, new Vector2(2 * h, 2 * h));
        Wall(b, new(0, 0, h), 2 * h, 0, 7f, 1.4f, Granite);
        Wall(b, new(-h, 0, 0), 2 * h, 90, 7f, 1.4f, Granite);
        Wall(b, new(h, 0, 0), 2 * h, 90, 7f, 1.4f, Granite);
        Wall(b, new(-9.5f, 0, -h), 11, 0, 7f, 1.4f, Granite);
        Wall(b, new(9.5f, 0, -h), 11, 0, 7f, 1.4f, Granite);
        Gatehouse(b, new Vector3(0, 0, -h), 8f, 4.6f, 7f, 0, Granite * 0.85f);
        foreach (var (x, z) in new[] { (-h, h), (h, h), (-h, -h), (h, -h) }) Tower(b, new Vector3(x, 0, z), 5f, 11f, colour: Granite);
        // The lockup against the back wall: the friend's cell, two empty ones, a guardroom beside them.
        Cell(b, Cell, 3f, 3f, 0);
        Cell(b, Cell + new Vector3(4f, 0, 0), 3f, 3f, 0);
        House(b, new Vector3(7f, 0, 10.5f), 7f, 6f, 3.6f, 0, 2f, Granite * 1.2f, Roof * 0.8f);
        Patch(b, new Vector3(-7f, 0, 8f), new Vector2(9, 3), 0, DarkStone);
        foreach (var (x, z) in new[] { (-13.5f, -11f), (-12.4f, -11.8f), (12.6f, -10f), (13f, 4f), (12f, 5.2f) }) Crate(b, new Vector3(x, 0, z), 1.1f, 31 * z);
        foreach (float x in new[] { -14.2f, 14.2f })
            foreach (float z in new[] { -6f, 2f, 9f }) Torch(b, new Vector3(x, 2.6f, z));
        Torch(b, new Vector3(-9f, 2.6f, 14.2f));
        Brazier(b, new Vector3(-3f, 0, 4f));
        Brazier(b, new Vector3(5f, 0, -8f));
        Hills(b, new Vector3(0.3f, 0.38f, 0.24f), (-36f, 30f, 14f), (30f, 40f, 18f), (42f, -20f, 14f));
        return b;
    }
}

/// <summary>Level 3, the archive: a hall of records in the noon sun, two documents inside, the freed friend at the hero's side.</summary>
public static class Archive
{
    public static readonly Vector3 PlayerSpot = new(0f, 0, -9f);

    public static readonly LevelDesign Level = new(
        Index: 3,
        Geometry: Build,
        PlayerSpot: PlayerSpot,
        OpponentSpot: new Vector3(1f, 0, 21f),
        Guards:
        [
            new(new Vector3(-10f, 0, 2f), 90, 4),
            new(new Vector3(10f, 0, 5f), 270, 5),
            new(new Vector3(-7f, 0, 15f), 150, 0),
        ],
        // The Magna Carta and the Declaration: both lie before the reading tables inside.
        Items: [ItemKind.Scroll, ItemKind.Scroll],
        PlacedItems: [new(0, new Vector3(-1.6f, 0, 5.6f), 30), new(1, new Vector3(2.6f, 0, 7.1f), -20)],
        Checkpoints: [new Vector3(0, 0, -1.5f)],
        // The friend freed in the lockup came along: it stands beside the hero and follows at once.
        Recruits: [new(PlayerSpot + new Vector3(-1.6f, 0, -0.6f), 45, 3, PlayerSpot, 2.5f)],
        CutScene: Story.Script(3,
            (0f, new Vector3(18, 12, -18), new Vector3(0, 2, 6)),
            (0.5f, new Vector3(0, 3.2f, -2), new Vector3(0, 1.4f, 8)),
            (1f, new Vector3(-3, 2.5f, -14), new Vector3(0, 1.3f, -7))),
        ItemsRequired: true,
        Name: "The Archive",
        Light: LevelLight.Day);

    private static IReadOnlyList<Block> Build()
    {
        var b = new List<Block>(320);
        Ground(b, 110, Grass, Cobbles, new Vector2(32, 40));
        // The archive: a long house with a wide door toward the hero, tables with the documents inside.
        House(b, new Vector3(0, 0, 7.5f), 14f, 11f, 5f, 0, 3.6f, Sandstone, Roof * 0.9f);
        Crate(b, new Vector3(-2.4f, 0, 7f), 0.8f);
        b.Add(new(BlockShape.Box, new(-2.4f, 0.78f, 7f), new(1.8f, 0.06f, 1.1f), 0, Wood * 1.1f));
        Crate(b, new Vector3(3f, 0, 8.5f), 0.8f);
        b.Add(new(BlockShape.Box, new(3f, 0.78f, 8.5f), new(1.8f, 0.06f, 1.1f), 0, Wood * 1.1f));
        foreach (float x in new[] { -6f, -4.6f, 4.6f, 6f })
            b.Add(new(BlockShape.Box, new(x, 1.6f, 12.4f), new(1.2f, 3.2f, 0.6f), 0, Wood * 0.8f, Surface: Surface.Planks, Tiling: new(1, 3)));
        Patch(b, new Vector3(0, 0, -3), new Vector2(3.6f, 8), 0, Stone);
        Wall(b, new(0, 0, 24f), 32, 0, 6f);
        Wall(b, new(-16f, 0, 6f), 36, 90, 6f);
        Wall(b, new(16f, 0, 6f), 36, 90, 6f);
        foreach (var (x, z) in new[] { (-16f, 24f), (16f, 24f) }) Tower(b, new Vector3(x, 0, z), 4.6f, 10f);
        foreach (var (x, z) in new[] { (-11f, -6f), (11f, -8f), (-12f, 14f), (12f, 16f) }) Tree(b, new Vector3(x, 0, z), 5.5f);
        Brazier(b, new Vector3(-2.6f, 0, 0.5f));
        Brazier(b, new Vector3(2.6f, 0, 0.5f));
        Hills(b, new Vector3(0.3f, 0.44f, 0.22f), (-40f, 40f, 16f), (10f, 50f, 20f), (44f, 20f, 14f));
        return b;
    }
}
