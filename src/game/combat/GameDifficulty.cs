using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Combat;

/// <summary>The difficulty the player picks in the options; Normal unless changed.</summary>
public enum Difficulty { Easy, Normal, Hard }

/// <summary>
/// The numbers behind each <see cref="Difficulty"/>: how the foes fight (reaction, aggression, turns, wind-up,
/// damage both ways, openings). Only the AI and the combat kit read them; the level's rules never do.
/// </summary>
public static class GameDifficulty
{
    //                                               reaction aggr turns gap  wind-up dealt taken guard open  cue
    public static readonly CombatDifficulty Easy = new("Easy", 1.6f, 0.6f, 1, 1.8f, 0.45f, 0.4f, 2.8f, 0.3f, 0.9f, 0.6f);
    public static readonly CombatDifficulty Normal = new("Normal", 1.25f, 0.8f, 1, 1.8f, 0.3f, 0.65f, 1.7f, 0.5f, 0.6f, 0.6f);
    // Hard lets one foe at a time at the hero, with a long breath between turns so a crowd does not wear down a good
    // guard (a second at once, even one only in view, after the first's blow, never mid-swing and slow, felled the best
    // players in the crowded levels; its rules stand ready should two be let in). Blows wind up in 0.3 s, quick enough
    // that a slow hand misses them, and hit hard; a blow that meets the guard leaves the foe reeling for 0.8 s: a
    // player who blocks what they see wins, one who misses loses. A foe never starts its blow into the hero's swing,
    // so every blow is one the guard can meet, and it guards at least 40 % of the blows swung at it while it stands
    // ready: the answers that land are mostly those in its openings.
    public static readonly CombatDifficulty Hard = new("Hard", 1.15f, 0.8f, 1, 2.0f, 0.3f, 1.5f, 1.6f, 0.6f, 0.6f, 0f, GuardedOpening: 0.8f, JoinWindUp: 0.6f,
        GuardUnopened: 0.4f, WaitOutSwing: true);

    public static CombatDifficulty For(Difficulty d) => d switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The difficulty a name spells ("easy", "Normal", "HARD"), or null.</summary>
    public static Difficulty? Parse(string? name)
        => Enum.TryParse<Difficulty>(name?.Trim(), ignoreCase: true, out var d) && Enum.IsDefined(d) ? d : null;
}
