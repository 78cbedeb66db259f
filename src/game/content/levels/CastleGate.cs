using System.Numerics;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>
/// Level 0, the castle gate: the duel in the courtyard, five guards posted outside the gate (two of them carry
/// the key and the scroll), a chest out there with them, and a checkpoint on the flagstone path by the gate. The
/// cut-scene flies in over the walls, down to the gate, and round to the two fighters.
/// </summary>
public static class CastleGate
{
    public static readonly LevelDesign Level = new(
        Index: 0,
        Geometry: CastleCourtyard.Build,
        PlayerSpot: CastleCourtyard.PlayerSpot,
        // The champion waits beyond the guards, at the far end of the road out of the gate.
        OpponentSpot: new Vector3(0.5f, 0, 35f),
        // Posted outside the gate, in front of it: they notice the hero only when it comes out to them.
        Guards:
        [
            new(new Vector3(-3f, 0, 19f), 180, 2, Carries: 0),
            new(new Vector3(3f, 0, 19.5f), 180, 3, Carries: 1),
            new(new Vector3(-7f, 0, 22.5f), 160, 4),
            new(new Vector3(7f, 0, 22.5f), 200, 5),
            new(new Vector3(1.8f, 0, 25.5f), 180, 0),
        ],
        Items: [ItemKind.Key, ItemKind.Scroll, ItemKind.Chest],
        PlacedItems: [new(2, new Vector3(-10f, 0, 19.5f), 20)],
        Checkpoints: [new Vector3(0, 0, 12.5f)],
        Recruits: [],
        CutScene: new CutSceneScript(
            Length: 21f,
            Camera:
            [
                new(0f, new Vector3(-26, 17, -30), new Vector3(0, 3, 0)),
                new(6f, new Vector3(-8, 11, -14), new Vector3(0, 3, 8)),
                new(11f, new Vector3(6, 4.5f, 4), new Vector3(0, 3.5f, 15)),
                new(16f, new Vector3(-4, 2.6f, 9.5f), new Vector3(3, 1.4f, 4)),
                new(21f, new Vector3(-3.5f, 2.2f, -1.5f), new Vector3(3, 1.3f, 4)),
            ],
            // Each line types for 1 s + 0.05 s a character (about 4 s) and then stays up two more seconds to be read.
            Lines: [(1.0f, 6.2f), (7.6f, 5.9f), (14.0f, 5.7f)]),
        ItemsRequired: true,
        // The first level's guards go down quickly: it teaches the fight rather than testing it.
        GuardHealth: 0.18f,
        ChampionHealth: 0.4f);
}
