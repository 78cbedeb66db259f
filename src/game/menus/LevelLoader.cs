using System.Numerics;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Menus;

/// <summary>
/// Puts the two fighters on stage when the gameplay scene starts: the opponent first, then the hero,
/// facing each other. In the dungeon the hero is always number 7 and opponents are drawn from 0 to 5;
/// the HUD asks for a fresh one through <see cref="ShowGameCharacters"/> whenever one falls.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    private static readonly Vector3 OpponentYaw = new(0, -135, 0);
    private static readonly Vector3 PlayerYaw = new(0, 45, 0);

    /// <summary>The heroes as the player's characters, by hero number.</summary>
    public Template?[] players = new Template?[8];

    /// <summary>The same heroes as AI-driven opponents, by hero number.</summary>
    public Template?[] opponent = new Template?[8];

    public Vector3 currentPlayerPosition;
    public Vector3 opponentPlayerPosition;

    protected override void Start()
    {
        // A missing opponent stops the set-up there, as any missing piece of a scene does: no hero stands alone.
        if (GameContants.isDungeonMode)
        {
            if (!SpawnOpponent(RandomDungeonOpponent())) return;
            Spawn(players, 7, currentPlayerPosition, PlayerYaw);
        }
        else
        {
            if (!SpawnOpponent(GameContants.opponentCharacter)) return;
            Spawn(players, GameContants.currentCharacter, currentPlayerPosition, PlayerYaw);
        }
    }

    /// <summary>Spawns one more random opponent (heroes 0 to 5); no hero.</summary>
    public void ShowGameCharacters() => SpawnOpponent(RandomDungeonOpponent());

    // A draw of 0..99 folded onto six heroes: 0 to 3 come up 17 times in 100, 4 and 5 16 times.
    private int RandomDungeonOpponent() => Random.Range(0, 100) % 6;

    private bool SpawnOpponent(int hero) => Spawn(opponent, hero, opponentPlayerPosition, OpponentYaw);

    private bool Spawn(Template?[] templates, int hero, Vector3 position, Vector3 euler)
    {
        if ((uint)hero >= (uint)templates.Length || templates[hero] is not { } template)
        {
            Log.Error($"LevelLoader on '{Name}' has no template for hero {hero}.");
            return false;
        }
        Instantiate(template, position, euler);
        return true;
    }
}
