using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Campaign;

/// <summary>
/// How far the player has come in the campaign: the highest level that may be chosen, one int under
/// "UNLOCK_LEVEL" (0 when absent). Completing level i opens level i + 1; the value only ever grows, and it is
/// saved at once, with the same atomic save as every other preference.
/// </summary>
public static class CampaignProgress
{
    public static string Key => GameContants.Key(GameContants.PlayPrefNames.UNLOCK_LEVEL);

    /// <summary>The highest unlocked level, 0 to 9; a damaged or hand-edited value is brought into that range.</summary>
    public static int UnlockedLevel(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Clamp(prefs.GetInt(Key, 0), 0, GameContants.Total_Levels - 1);
    }

    public static bool IsUnlocked(PreferenceStore prefs, int level)
        => (uint)level < GameContants.Total_Levels && level <= UnlockedLevel(prefs);

    /// <summary>
    /// Level <paramref name="level"/> was completed: the next one opens (the last level opens nothing more).
    /// Writes and saves only when that raises the stored value; returns whether it did.
    /// </summary>
    public static bool LevelCompleted(PreferenceStore prefs, int level)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if ((uint)level >= GameContants.Total_Levels) return false;
        int next = Math.Min(level + 1, GameContants.Total_Levels - 1);
        if (next <= UnlockedLevel(prefs)) return false;
        prefs.SetInt(Key, next);
        prefs.Save();
        return true;
    }

    /// <summary>The level the level choice opens on after "next level": the one after the current, if it is open.</summary>
    public static int NextChoice(PreferenceStore prefs, int current)
        => Math.Clamp(current + 1, 0, UnlockedLevel(prefs));
}
