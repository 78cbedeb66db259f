namespace Gatebreaker.Game.Content.Levels;

/// <summary>The campaign's ten levels by index, from the castle gate to the throne room.</summary>
public static class CampaignLevels
{
    public static readonly IReadOnlyList<LevelDesign> All =
    [
        CastleGate.Level, WallWalk.Level, Lockup.Level, Archive.Level, Siege.Level,
        RoyalGate.Level, RoyalPrison.Level, SecretRoom.Level, CaptainsHall.Level, ThroneRoom.Level,
    ];

    /// <summary>The level of that index; an index outside the campaign plays the castle gate.</summary>
    public static LevelDesign ByIndex(int index)
    {
        foreach (var level in All)
            if (level.Index == index) return level;
        return CastleGate.Level;
    }

    /// <summary>The level's name for the menu ("The Castle Gate" for level 0, whose design predates names).</summary>
    public static string NameOf(LevelDesign level) => level.Name.Length > 0 ? level.Name : level.Index == 0 ? "The Castle Gate" : "Level " + (level.Index + 1);

    public static LevelLight LightOf(LevelDesign level) => level.Light ?? LevelLight.Day;
}
