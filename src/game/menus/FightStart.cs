using Gatebreaker.Game.Campaign;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Menus;

/// <summary>A fight to start without the menus: the mode, the campaign level (0 to 9) and both heroes (0 to 7).</summary>
public sealed record FightRequest(bool Dungeon, int Level = 0, int Hero = 0, int Opponent = 1);

/// <summary>
/// Starts a fight as the menus would, for a start from outside them (a tester's command line): the stored coins are
/// read as the first main-menu start reads them, the run state is set as the dungeon choice or the opponent's
/// confirm sets it, and the loading screen opens with <see cref="GameContants.currentScene"/> = 1. What the menus
/// still keep locked (a level not yet reached, the Warlord below $ 2,000) is started all the same, with a line in
/// the log: a tester asks for it on purpose. The dungeon plays level 0 with hero 7, whatever the request holds.
/// </summary>
public static class FightStart
{
    public static void Open(Engine engine, FightRequest request)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(request);
        MainMenus.LoadStoredCoins(engine.Prefs);
        if (request.Dungeon)
        {
            GameContants.currentLevel = 0;
            GameContants.isDungeonMode = true;
            engine.Log.Write("Starting the dungeon directly (hero 7 against random opponents).");
        }
        else
        {
            Check(request.Level, GameContants.Total_Levels, "level");
            Check(request.Hero, GameContants.Total_Characteres, "hero");
            Check(request.Opponent, GameContants.Total_Characteres, "opponent");
            GameContants.currentLevel = request.Level;
            GameContants.currentCharacter = request.Hero;
            GameContants.opponentCharacter = request.Opponent;
            GameContants.isDungeonMode = false;
            engine.Log.Write($"Starting campaign level {request.Level + 1} directly: hero {request.Hero} against hero {request.Opponent}.");
            if (!CampaignProgress.IsUnlocked(engine.Prefs, request.Level))
                engine.Log.Write($"Level {request.Level + 1} is still locked in this save (open up to level {CampaignProgress.UnlockedLevel(engine.Prefs) + 1}); started anyway.");
            if (MainMenus.IsHeroLocked(request.Hero, GameContants.coinsInHand))
                engine.Log.Write($"Hero {request.Hero} is still locked with $ {GameContants.coinsInHand}; started anyway.");
        }
        GameContants.currentScene = (int)GameContants.SceneNames.DungeonMode;
        engine.Scenes.OpenNow((int)GameContants.SceneNames.Loading);
    }

    private static void Check(int value, int count, string what)
    {
        if ((uint)value >= (uint)count)
            throw new ArgumentOutOfRangeException(what, value, $"A {what} number runs from 0 to {count - 1}.");
    }
}
