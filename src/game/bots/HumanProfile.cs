namespace Gatebreaker.Game.Bots;

/// <summary>
/// The limits of one kind of player, as numbers: how soon they react to what they saw, how long a press lasts, how
/// often they can decide, how often they raise the guard against a wind-up they see, and how often a decision goes
/// wrong (a swing out of reach, a late guard, the wrong key). Times in seconds, chances from 0 to 1.
/// </summary>
public sealed record HumanProfile(
    string Name,
    float ReactionMin, float ReactionMax,
    float PressMin, float PressMax,
    float DecisionsPerSecond,
    float BlockChance,
    float MistakeChance)
{
    public static readonly HumanProfile Novice = new("novice", 0.22f, 0.40f, 0.06f, 0.14f, 5, 0.45f, 0.20f);
    public static readonly HumanProfile Average = new("average", 0.18f, 0.30f, 0.06f, 0.14f, 6, 0.65f, 0.10f);
    public static readonly HumanProfile Expert = new("expert", 0.12f, 0.20f, 0.05f, 0.12f, 8, 0.85f, 0.03f);

    public static IReadOnlyList<HumanProfile> All { get; } = [Novice, Average, Expert];

    /// <summary>The shortest time between two decisions.</summary>
    public float DecisionInterval => 1f / DecisionsPerSecond;

    /// <summary>The profile of that name ("novice", "average", "expert", any case), or null.</summary>
    public static HumanProfile? Named(string? name)
    {
        foreach (var p in All)
            if (string.Equals(p.Name, name?.Trim(), StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }
}
