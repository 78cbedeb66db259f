namespace Gatebreaker.Game.State;

/// <summary>
/// What outlives a scene change: the player's choices, the mode, the level index, the scene the loading
/// screen opens next, the coins in memory, and the game's constant tables and preference-key names.
/// Static data, initialised once per process; nothing resets it while the game runs (tests use
/// <see cref="ResetRunState"/>). Only three ints persist, each written by the feature that owns it.
/// </summary>
public static class GameContants
{
    // ----- constants -----

    /// <summary>The publisher's page on the store (a setting, see <see cref="GameSettings"/>).</summary>
    public static string MoreGames = GameSettings.Defaults.MoreGames;

    /// <summary>The store's details page of this game's own application id, in the store's link scheme.</summary>
    public static string RateUS = GameSettings.Defaults.RateUS;

    /// <summary>The hosted privacy-policy document.</summary>
    public static string PrivacyPolice = GameSettings.Defaults.PrivacyPolice;

    public const int Total_Levels = 10;
    public const int Total_Characteres = 8;
    public const int Default_Coins_In_Hand = 500;
    public const string rateUsText = "Do you want to rate us?";

    // ----- run state -----

    public static bool isDungeonMode;
    public static bool isGPCameraFixed;
    public static bool isPrefInitialized;
    public static bool isLevelSelectionMenu;
    public static int currentLevel;
    public static int currentCharacter;
    public static int opponentCharacter = 1;
    public static int currentScene = (int)SceneNames.MainMenu;
    public static int currentGameState = (int)GameStates.GamePlay;
    public static int coinsInHand;

    public static readonly string[] objectivesText =
    [
        "Kill all the enemies which they are placed on castle gate.",
        "Climb over the wooden boxes and go inside the castle, kill all the guards which placed on wall.",
        "Kill all the enemies which come into your way to escape the friend from castle.",
        "Find the Magna Carta inside the building.",
        "Takeout all of them.",
        "Takeout all of them and clear the Royal Gate.",
        "Need a key to escape the Priest, He captured by Royal guards!",
        "Find the Treasure Chest inside the secret room!",
        "Kill the Royal Captain guard!",
        "It is final challange for you, kill the King of Castle!",
    ];

    public static readonly string[] vehiclePrices = ["0", "2,000", "2,500", "3,000"];

    /// <summary>Kill quota per level; -1 where the level is won by finding an item instead.</summary>
    public static readonly int[] Enemy_Death_Required_Counter = [5, 6, 8, -1, 10, 14, 12, -1, 1, 1];

    public static string dungeonModeObjectiveText = "It's time to cross the barrier of fear and kill all the enemies!";

    // ----- enumerations -----

    public enum PlayPrefNames
    {
        UNLOCK_LEVEL = 0,
        UNLOCK_VEHICLE = 1000,
        COINS_IN_HAND = 2000,
        REMOVE_ADS = 3000,
        RATE_US = 4000,
    }

    public enum SceneNames
    {
        MainMenu = 0,
        DungeonMode = 1,
        Loading = 2,
    }

    public enum GameStates
    {
        Pause = 0,
        GamePlay = 1,
    }

    // ----- keys -----

    /// <summary>Literal key of the rate-us flag (mixed case; not the name of <see cref="PlayPrefNames.RATE_US"/>).</summary>
    public const string RateUsKey = "RateUs";

    /// <summary>Literal key that the ad manager reads at start-up.</summary>
    public const string RemoveAdsStartupKey = "removeads";

    // Key texts are fixed strings so a key never depends on how an enum formats itself at run time.
    private static readonly string CoinsKey = nameof(PlayPrefNames.COINS_IN_HAND);
    private static readonly string RemoveAdsKey = nameof(PlayPrefNames.REMOVE_ADS);

    /// <summary>The preference key made from a member: its name as text ("COINS_IN_HAND"), never its value.</summary>
    public static string Key(PlayPrefNames name) => name switch
    {
        PlayPrefNames.COINS_IN_HAND => CoinsKey,
        PlayPrefNames.REMOVE_ADS => RemoveAdsKey,
        PlayPrefNames.UNLOCK_LEVEL => nameof(PlayPrefNames.UNLOCK_LEVEL),
        PlayPrefNames.UNLOCK_VEHICLE => nameof(PlayPrefNames.UNLOCK_VEHICLE),
        PlayPrefNames.RATE_US => nameof(PlayPrefNames.RATE_US),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Not a preference name."),
    };

    /// <summary>Takes the three links from the loaded settings (the desktop does this once at start-up).</summary>
    public static void ApplySettings(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        MoreGames = settings.MoreGames;
        RateUS = settings.RateUS;
        PrivacyPolice = settings.PrivacyPolice;
    }

    /// <summary>Back to the values of a fresh process: a test stands for a new launch with this.</summary>
    internal static void ResetRunState()
    {
        isDungeonMode = false;
        isGPCameraFixed = false;
        isPrefInitialized = false;
        isLevelSelectionMenu = false;
        currentLevel = 0;
        currentCharacter = 0;
        opponentCharacter = 1;
        currentScene = (int)SceneNames.MainMenu;
        currentGameState = (int)GameStates.GamePlay;
        coinsInHand = 0;
    }
}
