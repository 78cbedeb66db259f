namespace Gatebreaker.Game.Content.Levels;

/// <summary>The campaign's levels by index. Levels not yet designed play on the castle gate's ground.</summary>
public static class CampaignLevels
{
    public static readonly IReadOnlyList<LevelDesign> All = [CastleGate.Level];

    public static LevelDesign ByIndex(int index)
    {
        foreach (var level in All)
            if (level.Index == index) return level;
        return CastleGate.Level;
    }
}
