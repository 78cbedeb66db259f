using System.Numerics;
using static Gatebreaker.Game.Content.Levels.CastleKit;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>Level 7, the secret room: a dim library hall whose back is walled off, a narrow way behind the last shelf, and the chest.</summary>
public static class SecretRoom
{
    /// <summary>
    /// Must stay above Level: static fields are initialised in the order they are written, and
    /// Level reads this for the hero and both companions. Placed below, it would still be zero
    /// then.
    /// </summary>
    public static readonly Vector3 PlayerSpot = new(-3f, 0, -8f);
    public const float InnerWall = 9f;

    public static readonly LevelDesign Level = new(
        Index: 7,
        Geometry: Build,
        PlayerSpot: PlayerSpot,
        // The champion keeps the hall in front of the hidden wall: the way behind the shelf is too narrow to fight through.
        OpponentSpot: new Vector3(0f, 0, 6f),
        Guards:
        [
            new(new Vector3(-6f, 0, 3f), 150, 2),
            new(new Vector3(5f, 0, 1f), 210, 4),
            new(new Vector3(7f, 0, 7f), 200, 0),
        ],
        Items: [ItemKind.Chest],
        PlacedItems: [new(0, new Vector3(-6f, 0, 13.2f), 180)],
        Checkpoints: [new Vector3(8f, 0, 6.5f)],
        // The Priest walks with the hero but does not fight; the friend comes along too.
        Recruits:
        [
            new(PlayerSpot + new Vector3(-1.6f, 0, -0.8f), 45, 5, PlayerSpot, 2.5f, Fights: false),
            new(PlayerSpot + new Vector3(1.4f, 0, -1.2f), 45, 3, PlayerSpot + new Vector3(0.01f, 0, 0), 2.5f),
        ],
        CutScene: Story.Script(7,
            (0f, new Vector3(-8, 14, -14), new Vector3(0, 0, 6)),
            (0.5f, new Vector3(9, 3, 3), new Vector3(8, 1.4f, 10)),
            (1f, new Vector3(-5, 2.6f, -13), new Vector3(-3, 1.4f, -5))),
        ItemsRequired: true,
        Name: "The Secret Room",
        Light: LevelLight.Interior);

    private static IReadOnlyList<Block> Build()
    {
        var b = new List<Block>(360);
        Ground(b, 90, Earth * 0.5f, DarkStone, Vector2.Zero);
        // The hall covers x -11 to 11 and z -11 to 15. The inner wall is 19.6 long around x -1.2,
        // so it runs from -11 to 8.6 and leaves a way 2.4 wide at the right, with the secret room
        // from z 9 to 15 behind it.
        Hall(b, new Vector3(0, 0, 2f), 22f, 26f, 7f, 0, Granite * 0.9f, Wood * 0.7f, 4);
        // The wall that hides the back of the hall, with the narrow way at its right end behind a shelf.
        Wall(b, new Vector3(-1.2f, 0, InnerWall), 19.6f, 0, 7f, 0.8f, Granite * 0.8f, crenels: false);
        // Shelves 2.2 wide every 2.5 leave gaps of 0.3. Their backs sit at InnerWall - 0.4, flush
        // with the face of a wall 0.8 thick.
        foreach (float x in new[] { -9f, -6.5f, -4f, -1.5f, 1f, 3.5f })
            b.Add(new(BlockShape.Box, new(x, 1.6f, InnerWall - 0.7f), new(2.2f, 3.2f, 0.6f), 0, Wood * 0.75f, Surface: Surface.Planks, Tiling: new(2, 3)));
        // This shelf stands crosswise, x 6.5 to 7.1 and z 6.1 to 8.3, and screens the gap from the
        // hall's left while leaving its right side open.
        b.Add(new(BlockShape.Box, new(6.8f, 1.6f, InnerWall - 1.8f), new(0.6f, 3.2f, 2.2f), 0, Wood * 0.75f, Surface: Surface.Planks, Tiling: new(2, 3)));
        // Inside the secret room: the dais for the chest, sacks and candles.
        b.Add(new(BlockShape.Box, new(-6f, 0.05f, 13.2f), new(3f, 0.1f, 2.4f), 0, Crimson * 0.7f, Solid: false));
        foreach (var (x, z) in new[] { (-9f, 11f), (-3f, 14f), (3f, 14f) }) Torch(b, new Vector3(x, 2.2f, z));
        foreach (var (x, z) in new[] { (-9f, -8f), (9f, -8f), (-9f, 4f), (9f, 4f) }) Brazier(b, new Vector3(x, 0, z));
        foreach (var (x, z, s) in new[] { (9.5f, 13.5f, 0.9f), (8.5f, 14.2f, 0.7f), (-9.8f, -10f, 1f) }) Crate(b, new Vector3(x, 0, z), s, 25 * z);
        return b;
    }
}

/// <summary>Level 8, the captain's hall: the Royal Captain waits among the banners of the guard, stronger than any guard before.</summary>
public static class CaptainsHall
{
    public static readonly BossTraits Captain = new("Royal Captain", Health: 280f, Size: 1.18f, StrongChance: 0.4f, ComboChance: 0.6f, BlockChance: 0.4f, MinAttackInterval: 0.9f, MaxAttackInterval: 1.9f,
        // A short duel: where foes hit harder, he hits harder still, or a player who misses half the guards still wins it.
        FiercerDamage: 2.0f);

    public static readonly LevelDesign Level = new(
        Index: 8,
        Geometry: Build,
        PlayerSpot: new Vector3(-2f, 0, -9f),
        OpponentSpot: new Vector3(0f, 0, 16f),
        Guards: [new(new Vector3(0f, 0, 4f), 180, 6, Boss: Captain)],
        Items: [],
        PlacedItems: [],
        Checkpoints: [new Vector3(0, 0, -3f)],
        Recruits: [],
        CutScene: Story.Script(8,
            (0f, new Vector3(0, 12, -16), new Vector3(0, 1, 8)),
            (0.5f, new Vector3(3, 2.4f, 0), new Vector3(0, 1.8f, 4)),
            (1f, new Vector3(-4, 2.6f, -14), new Vector3(-2, 1.4f, -6))),
        ItemsRequired: false,
        Name: "The Captain's Hall",
        Light: LevelLight.Interior);

    private static IReadOnlyList<Block> Build()
    {
        var b = new List<Block>(300);
        Ground(b, 90, Earth * 0.5f, DarkStone, Vector2.Zero);
        Hall(b, new Vector3(0, 0, 3f), 20f, 30f, 8f, 0, Stone * 0.8f, DarkStone, 5);
        Patch(b, new Vector3(0, 0, 3f), new Vector2(3.2f, 26f), 0, Crimson * 0.75f, Surface.Plain, 0.05f);
        // Banners hang every 6 along both walls, and the torches, shifted by 3, fall midway
        // between them. The sign of x picks the turn that faces a banner into the hall. The factor
        // 0.97 brings a torch in from 9.4 to about 9.12.
        foreach (float z in new[] { -8f, -2f, 4f, 10f })
            foreach (float x in new[] { -9.4f, 9.4f })
            {
                Banner(b, new Vector3(x, 6.5f, z), x < 0 ? 90 : 270, Crimson, 3.6f);
                Torch(b, new Vector3(x * 0.97f, 2.8f, z + 3f));
            }
        foreach (var (x, z) in new[] { (-3f, -6f), (3f, -6f), (-3f, 10f), (3f, 10f) }) Brazier(b, new Vector3(x, 0, z));
        // The guard's racks and the captain's table at the far end.
        b.Add(new(BlockShape.Box, new(0, 0.5f, 15.5f), new(6f, 1f, 1.6f), 0, Wood * 0.8f, Surface: Surface.Planks, Tiling: new(3, 1)));
        foreach (float x in new[] { -7f, 7f })
            b.Add(new(BlockShape.Box, new(x, 1.2f, 16.8f), new(3f, 2.4f, 0.5f), 0, Wood * 0.6f, Surface: Surface.Planks, Tiling: new(2, 2)));
        return b;
    }
}

/// <summary>Level 9, the throne room: the King of the Castle before his throne, the last fight.</summary>
public static class ThroneRoom
{
    // The last fight asks for a guard held through a combo and blows that get past his: he chains his light blows more
    // often than any other foe, guards more, and lasts longer. A player who rarely guards falls to him more often than
    // not; one who does still wins.
    public static readonly BossTraits King = new("King of Castle", Health: 570f, Size: 1.24f, StrongChance: 0.5f, ComboChance: 0.9f, BlockChance: 0.7f, MinAttackInterval: 0.75f, MaxAttackInterval: 1.6f,
        // The longest duel, with the champion coming too: where foes hit harder, he keeps nearer his own blows.
        FiercerDamage: 0.5f);

    /// <summary>
    /// Camera times are fractions of a length worked out from the text. With a single story line of
    /// 20 characters the box stays 1 + 1.4 + 1.6 = 4 seconds, the length is 6 and the key at 0.6
    /// falls at 3.6 seconds. The with expression copies Interior, so the other levels that use it
    /// keep their colours.
    /// </summary>
    public static readonly LevelDesign Level = new(
        Index: 9,
        Geometry: Build,
        PlayerSpot: new Vector3(-2f, 0, -10f),
        OpponentSpot: new Vector3(5f, 0, 15f),
        Guards: [new(new Vector3(0f, 0, 9f), 180, 7, Boss: King)],
        Items: [],
        PlacedItems: [],
        Checkpoints: [new Vector3(0, 0, -3f)],
        Recruits: [],
        CutScene: Story.Script(9,
            (0f, new Vector3(0, 6, -12), new Vector3(0, 3, 16)),
            (0.6f, new Vector3(0, 2.6f, 3), new Vector3(0, 2f, 12)),
            (1f, new Vector3(-4, 2.6f, -15), new Vector3(-2, 1.4f, -7))),
        ItemsRequired: false,
        Name: "The Throne Room",
        Light: LevelLight.Interior with { Name = "throne room", Sun = new(0.9f, 0.8f, 1f), Ambient = new(0.38f, 0.3f, 0.4f) });

    private static IReadOnlyList<Block> Build()
    {
        var b = new List<Block>(320);
        Ground(b, 90, Earth * 0.5f, DarkStone, Vector2.Zero);
        Hall(b, new Vector3(0, 0, 3f), 24f, 34f, 10f, 0, Sandstone * 0.85f, Stone * 0.9f, 5);
        Patch(b, new Vector3(0, 0, 1f), new Vector2(3.6f, 28f), 0, Crimson, Surface.Plain, 0.05f);
        Throne(b, new Vector3(0, 0, 16.5f), 0);
        foreach (float x in new[] { -5f, 5f }) Banner(b, new Vector3(x, 8.8f, 19.4f), 0, Royal, 5f);
        // The rows are 7 apart here, so the torches need a shift of 3.5 to hang midway; change the
        // two together.
        foreach (float z in new[] { -10f, -3f, 4f, 11f })
            foreach (float x in new[] { -11.4f, 11.4f })
            {
                Banner(b, new Vector3(x, 8f, z), x < 0 ? 90 : 270, Royal, 4f);
                Torch(b, new Vector3(x * 0.97f, 3f, z + 3.5f));
            }
        foreach (var (x, z) in new[] { (-3.5f, 12f), (3.5f, 12f), (-3.5f, -4f), (3.5f, -4f) }) Brazier(b, new Vector3(x, 0, z));
        return b;
    }
}
