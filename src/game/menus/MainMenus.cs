using Gatebreaker.Game.Ads;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Menus;

/// <summary>
/// The main menu: three panels shown one at a time (main, mode, hero/opponent selection), the back key,
/// the coin display, the links and remove-ads, and the start of a game through the loading screen.
/// The hero and opponent carousel lives in the other half of this class (MainMenus.Carousel.cs).
/// </summary>
public sealed partial class MainMenus : Behaviour
{
    // Panels and buttons of the scene.
    public GameObject? mainMenu;
    public GameObject? modeSelection;
    public GameObject? characterSelectionMenu;

    /// <summary>Root of the menu's 3-D backdrop; emptied before a game starts.</summary>
    public GameObject? data3D;

    public GameObject? rateUsBtn;
    public GameObject? removeAdsBtn;

    // The carousel's three portrait slots: left, middle, right.
    public Image? lastCharacter;
    public Image? currentCharacter;
    public Image? nextCharacter;

    /// <summary>Hero portraits by hero number.</summary>
    public Sprite?[] heroCharacters = new Sprite?[GameContants.Total_Characteres];

    public Text? playerTitle;
    public Text? charSelTitleTxt;
    public Text? coinsInHandTxt;

    /// <summary>Shown while the save file cannot be used this run (see <see cref="PreferenceStore.IsReadOnly"/>).</summary>
    public GameObject? saveNotice;

    public const string SaveNoticeText = "Progress cannot be saved this run: the save file cannot be read.";

    /// <summary>Confirm button of the selection panel; the carousel decides whether it can be pressed.</summary>
    public Button? nextBtn;

    public int lastChar;
    public int nextChar;

    /// <summary>True while the selection panel picks the player's hero, false while it picks the opponent.</summary>
    public bool isPlayerSelection = true;

    // The carousel's pause before it shows the new portraits (seconds of game time).
    public WaitForSeconds charShowDelay = new(0.5f);
    public WaitForSeconds opponentShowDelay = new(0.5f);

    /// <summary>The stored coins become the coins in hand, once per process (default 500); later starts keep memory's count.</summary>
    public static void LoadStoredCoins(PreferenceStore prefs)
    {
        if (GameContants.isPrefInitialized) return;
        GameContants.isPrefInitialized = true;
        GameContants.coinsInHand = prefs.GetInt(GameContants.Key(GameContants.PlayPrefNames.COINS_IN_HAND), GameContants.Default_Coins_In_Hand);
        prefs.Save();
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        mainMenu!.SetActive(true);
        LoadStoredCoins(Prefs);
        coinsInHandTxt!.Value = "$ " + GameContants.coinsInHand.ToString(System.Globalization.CultureInfo.InvariantCulture);
        saveNotice?.SetActive(Prefs.IsReadOnly);
        SoundManager.soundManager!.PlayMusic(0);
        rateUsBtn!.SetActive(Prefs.GetInt("RateUs", 0) == 0);
        if (Prefs.GetInt(GameContants.Key(GameContants.PlayPrefNames.REMOVE_ADS), 0) == 1) removeAdsBtn!.SetActive(false);
        if (GameContants.isLevelSelectionMenu) OpenOnNextLevel();
    }

    /// <summary>
    /// Back from a level by its next-level button: the menu opens on the level choice (the mode panel), whose
    /// strip has the level after the one just played ready (see <see cref="LevelChoice"/>).
    /// </summary>
    private void OpenOnNextLevel()
    {
        modeSelection!.SetActive(true);
        mainMenu!.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.BackKeyDown) BackKeyPressed();
    }

    public void BackKeyPressed()
    {
        Click();
        if (mainMenu!.ActiveSelf)
        {
            Application.Quit();
        }
        else if (modeSelection!.ActiveSelf)
        {
            mainMenu.SetActive(true);
            modeSelection.SetActive(false);
            AdsManager.adsInitializer!.showInterstitialAdsInCounter();
        }
        else if (characterSelectionMenu!.ActiveSelf)
        {
            AdsManager.adsInitializer!.showInterstitialAdsInCounter();
            if (isPlayerSelection)
            {
                modeSelection.SetActive(true);
                characterSelectionMenu.SetActive(false);
            }
            else
            {
                PlayerSelection(true);
            }
        }
    }

    public void PlayGame()
    {
        Click();
        modeSelection!.SetActive(true);
        mainMenu!.SetActive(false);
    }

    public void ModeSelection(int modeID)
    {
        Click();
        if (modeID == 0)
        {
            characterSelectionMenu!.SetActive(true);
            modeSelection!.SetActive(false);
        }
        else if (modeID == 1)
        {
            ClearBackdrop();
            GameContants.currentLevel = 0;
            GameContants.isDungeonMode = true;
            GameContants.currentScene = (int)GameContants.SceneNames.DungeonMode;
            Scenes.LoadScene((int)GameContants.SceneNames.Loading);
        }
    }

    public void PlayerSelection(bool isBackPressed)
    {
        Click();
        if (isPlayerSelection)
        {
            isPlayerSelection = false;
            NextPreviousCharacter(1);
        }
        else if (isBackPressed)
        {
            isPlayerSelection = true;
            NextPreviousCharacter(1);
        }
        else
        {
            ClearBackdrop();
            GameContants.isDungeonMode = false;
            GameContants.currentScene = (int)GameContants.SceneNames.DungeonMode;
            Scenes.LoadScene((int)GameContants.SceneNames.Loading);
        }
    }

    public void MoreGames()
    {
        Click();
        Application.OpenUrl(GameContants.MoreGames);
    }

    public void RateUs()
    {
        Click();
        Application.OpenUrl(GameContants.RateUS);
        Prefs.SetInt("RateUs", 1);
        Prefs.Save();
        rateUsBtn!.SetActive(false);
    }

    public void PrivacyPolice()
    {
        Click();
        Application.OpenUrl(GameContants.PrivacyPolice);
    }

    public void ExistGame()
    {
        Click();
        BackKeyPressed();
    }

    public void RemovedAds()
    {
        removeAdsBtn!.SetActive(false);
        Prefs.SetInt(GameContants.Key(GameContants.PlayPrefNames.REMOVE_ADS), 1);
        Prefs.Save();
        AdsManager.adsInitializer!.HideAllTypesOfBanners();
    }

    private void Click()
    {
        var sound = SoundManager.soundManager!;
        sound.PlaySoundWithDelay(sound.buttonSound, 0, 1, sound.soundVol);
    }

    private void ClearBackdrop()
    {
        var t = data3D!.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) Engine.DestroyImmediate(t.GetChild(i).GameObject);
    }
}
