using Gatebreaker.Platform;

namespace Gatebreaker.Game.Combat;

/// <summary>Which hero a fighter is: its number (the portrait id the HUD shows it with) and its stats.</summary>
public sealed class HeroFighter : Behaviour
{
    /// <summary>Hero number, 0 to 7; also the index of its portrait.</summary>
    public int heroId;

    public FighterStats Stats => FighterStats.For(heroId);
}
