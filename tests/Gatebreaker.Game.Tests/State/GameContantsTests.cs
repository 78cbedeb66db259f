/*
 * Pins down the game's fixed values: preference keys, level tables, vehicle prices, enum numbers
 * and the state a new run starts from. The static using lets the tests read these members by bare
 * name. The run state is shared by the whole process, so the class joins the statics collection,
 * and the test that reads that state calls Launch.NewProcess first to reset it.
 */
using Gatebreaker.Game.State;
using static Gatebreaker.Game.State.GameContants;

namespace Gatebreaker.Game.Tests.State;

[Collection(GameStatics.Name)]
public class GameContantsTests
{
    [Theory]
    [InlineData(PlayPrefNames.COINS_IN_HAND, "COINS_IN_HAND")]
    [InlineData(PlayPrefNames.REMOVE_ADS, "REMOVE_ADS")]
    [InlineData(PlayPrefNames.UNLOCK_LEVEL, "UNLOCK_LEVEL")]
    [InlineData(PlayPrefNames.UNLOCK_VEHICLE, "UNLOCK_VEHICLE")]
    public void A_key_is_the_member_name_never_its_value(PlayPrefNames name, string key)
    {
        Assert.Equal(key, Key(name));
        Assert.NotEqual(((int)name).ToString(), Key(name));
    }

    [Fact]
    public void The_rate_us_key_is_the_mixed_case_literal()
    {
        Assert.Equal("RateUs", RateUsKey);
        // The literal differs in case from the member name, so the two address different entries
        // and cannot stand in for each other.
        Assert.NotEqual(RateUsKey, Key(PlayPrefNames.RATE_US));
        Assert.Equal("removeads", RemoveAdsStartupKey);
    }

    [Fact]
    public void A_new_process_starts_from_the_initial_run_state()
    {
        Launch.NewProcess();
        // Values are matched by position, ending with opponent 1, scene 0, game state 1 (GamePlay)
        // and 0 coins. The 500 of Default_Coins_In_Hand is not part of the reset state.
        Assert.Equal(
            (false, false, false, false, 0, 0, 1, 0, 1, 0),
            (isDungeonMode, isGPCameraFixed, isPrefInitialized, isLevelSelectionMenu, currentLevel, currentCharacter,
             opponentCharacter, currentScene, currentGameState, coinsInHand));
        Assert.NotEqual(currentCharacter, opponentCharacter);
    }

    /// <summary>
    /// In these rows a quota of -1 goes with the levels whose objective is to find something (3 and
    /// 7); the kill levels carry a positive count.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "Kill all the enemies which they are placed on castle gate.")]
    [InlineData(3, -1, "Find the Magna Carta inside the building.")]
    [InlineData(7, -1, "Find the Treasure Chest inside the secret room!")]
    [InlineData(8, 1, "Kill the Royal Captain guard!")]
    [InlineData(9, 1, "It is final challange for you, kill the King of Castle!")]
    public void Each_level_has_its_objective_and_kill_quota(int level, int quota, string objective)
    {
        Assert.Equal(quota, Enemy_Death_Required_Counter[level]);
        Assert.Equal(objective, objectivesText[level]);
    }

    [Fact]
    public void Every_level_table_has_one_row_per_level()
    {
        Assert.Equal(Total_Levels, objectivesText.Length);
        Assert.Equal(Total_Levels, Enemy_Death_Required_Counter.Length);
        Assert.Equal(["0", "2,000", "2,500", "3,000"], vehiclePrices);
        Assert.Equal((8, 500), (Total_Characteres, Default_Coins_In_Hand));
        Assert.Equal((0, 1, 2), ((int)SceneNames.MainMenu, (int)SceneNames.DungeonMode, (int)SceneNames.Loading));
        Assert.Equal((0, 1), ((int)GameStates.Pause, (int)GameStates.GamePlay));
    }
}
