namespace Gatebreaker.Game.Combat;

/// <summary>
/// One hero as a fighter. Body: health, stamina (and how fast it returns), running pace. Weapon: damage of a plain
/// weak blow, reach (metres in front of the chest a blow still lands), weight (how long a landed blow freezes and
/// how far it shoves). Guard: its arc and what a blocked point of damage costs in stamina. Style, as an opponent:
/// how often it swings strong, chains combos and raises its guard, how long it waits between attacks, and the
/// distance it circles at.
/// </summary>
public sealed record FighterStats(
    int Hero,
    string Style,
    float Health,
    float Stamina,
    float StaminaRecovery,
    float RunSpeed,
    float Damage,
    float Reach,
    float Weight,
    float BlockArc,
    float BlockCost,
    float StrongChance,
    float ComboChance,
    float BlockChance,
    float MinInterval,
    float MaxInterval,
    float FightDistance)
{
    /// <summary>The eight heroes, by hero number; each fights the way its weapon asks.</summary>
    public static readonly IReadOnlyList<FighterStats> All =
    [
        //  hero  style                      hp   sta  rec  run  dmg  reach wt   arc  cost strong combo block  min  max  dist
        new(0, "sword and round shield",   200, 100, 20, 3.8f, 9f, 1.15f, 0.9f, 150, 0.9f, 0.20f, 0.55f, 0.45f, 1.1f, 2.4f, 2.5f),
        new(1, "longsword and kite shield", 265, 105, 18, 3.3f, 12f, 1.40f, 1.2f, 150, 0.9f, 0.25f, 0.45f, 0.40f, 1.3f, 2.7f, 2.8f),
        new(2, "twin daggers",              210, 125, 24, 4.4f, 6.5f, 0.95f, 0.6f, 110, 1.3f, 0.15f, 0.85f, 0.30f, 0.9f, 2.0f, 2.3f),
        new(3, "great axe",                 265, 90, 16, 3.1f, 15f, 1.50f, 1.6f, 120, 1.2f, 0.45f, 0.30f, 0.20f, 1.5f, 3.0f, 2.9f),
        new(4, "mace and tower shield",     205, 100, 18, 3.0f, 11f, 1.15f, 1.3f, 170, 0.7f, 0.25f, 0.40f, 0.55f, 1.4f, 2.8f, 2.5f),
        new(5, "katana",                    245, 115, 22, 4.2f, 11f, 1.35f, 1.0f, 120, 1.1f, 0.25f, 0.60f, 0.35f, 1.0f, 2.2f, 2.7f),
        new(6, "spear and round shield",    205, 100, 19, 3.6f, 10f, 1.90f, 1.0f, 140, 0.9f, 0.25f, 0.45f, 0.45f, 1.2f, 2.6f, 3.2f),
        new(7, "war hammer",                270, 95, 16, 2.9f, 17f, 1.50f, 1.8f, 120, 1.2f, 0.50f, 0.25f, 0.30f, 1.6f, 3.2f, 2.9f),
    ];

    public static FighterStats For(int hero)
    {
        if ((uint)hero >= (uint)All.Count) throw new ArgumentOutOfRangeException(nameof(hero), hero, $"Hero numbers run from 0 to {All.Count - 1}.");
        return All[hero];
    }
}
