using System.Globalization;
using Gatebreaker.Game.Ads;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Level;

/// <summary>
/// The player-facing side of a level: the countdown, the five dialogs with their slow-motion lead-in, the
/// reward, both fighters' portraits and health bars, what a fighter's death means, the fixed-camera switch and
/// the buttons that resume, restart, go home or go on. It sits on the object tagged "PlayerUI" beside the level
/// loader; the level rules find it by that tag and ask it for dialogs.
/// <para>A visit has one outcome. The first completion or failure request claims it: the countdown stops
/// there, a later request of either kind is ignored, and the reward is paid and stored once.</para>
/// </summary>
public sealed class HUD : Behaviour, Platform.Replay.IHashedState
{
    /// <summary>
    /// Selects the case in showDialogWithDelay. The request methods for Failed and Complete go
    /// through ClaimOutcome first; the other three can be requested repeatedly in one visit.
    /// </summary>
    public enum Dialogs
    {
        Objective = 0,
        Paused = 1,
        Failed = 2,
        Complete = 3,
        RateUs = 4,
    }

    /// <summary>
    /// Length of the countdown in seconds. It also sizes the SecondTexts table, so the two stay in
    /// step when it changes.
    /// </summary>
    public const int StartTime = 300;
    public const int LevelReward = 500;
    public const string TimeUpTitle = "Time's Up!";
    public const string YouLostTitle = "You Lost!";

    // Time scales: the lead-in's slow motion and the nearly frozen pause.
    public const float LeadInTimeScale = 0.2f;
    public const float PausedTimeScale = 0.001f;

    public Dialogs currentDialog;

    public GameObject? dialogPanel;
    public GameObject? levelCompleteDialog;
    public GameObject? levelFailedDialog;
    public GameObject? levelPausedDialog;
    public GameObject? levelObjectiveDialog;
    public GameObject? rateUSDialog;

    public Text? objectiveTxt;
    public Text? rateUsTxt;

    /// <summary>The countdown; its parent object is the countdown panel.</summary>
    public Text? timmerTxt;

    public Text? levelFailTitleTxt;

    /// <summary>The on-screen controls, hidden while a dialog is up.</summary>
    public GameObject?[] userControls = [];

    /// <summary>
    /// Both fighters are registered through SetCurrentPlayer and SetCurrentOpponent, and destroyed
    /// by DestroyExtraAssets.
    /// </summary>
    public GameObject? mPlayer;
    public GameObject? mOpponent;

    public Slider? playerSlider;
    public Slider? opponentSlider;

    /// <summary>Portraits by the id a fighter registers with.</summary>
    public Sprite?[] playerImages = [];

    public Image? player;
    public Image? opponent;

    /// <summary>Seconds left on the countdown.</summary>
    public int TimeInHand = StartTime;

    /// <summary>The countdown's tick, one wait object for every tick.</summary>
    public WaitForSeconds timeDelay = new(1f);

    /// <summary>Which outcome this visit has: none yet, complete or failed.</summary>
    public LevelOutcome outcome { get; private set; }

    /// <summary>
    /// The tick now waiting. Every tick stores its successor here, so ClaimOutcome can stop the
    /// countdown wherever it stands.
    /// </summary>
    private Routine? _countdown;
    /// <summary>
    /// Keeps PayReward to a single payment even if the complete dialog is shown again.
    /// </summary>
    private bool _rewardPaid;

    public enum LevelOutcome { None, Complete, Failed }

    protected override void Start()
    {
        // The pause dialog leaves the scale at 0.001 and the leaving buttons do not change it, so
        // a level sets normal speed for itself.
        Time.TimeScale = 1f;
        TimeInHand = StartTime;
        Sound?.PlayMusic(1);
        if (GameContants.isDungeonMode)
        {
            // The dungeon has no clock: the panel is hidden, no tick is started and time can't
            // fail the visit.
            if (timmerTxt is not null) timmerTxt.Transform.Parent?.GameObject.SetActive(false);
        }
        else
        {
            ShowTimmer();
        }
    }

    private static SoundManager? Sound => SoundManager.soundManager;
    private static void Click() => SoundManager.soundManager?.PlaySound(0);
    // A replay shows the fight again, not its ads: the ad cycle only moves on in play.
    private void AdStep()
    {
        if (!Engine.Replays.IsPlaying) AdsManager.adsInitializer?.showInterstitialAdsInCounter();
    }

    // ----- countdown -----

    public void ShowTimmer()
    {
        // The state stays at Pause until gameResumed sets GamePlay. The ticks do not look at it,
        // so the clock runs meanwhile.
        GameContants.currentGameState = (int)GameContants.GameStates.Pause;
        _countdown = StartRoutine(showTimeState());
    }

    /// <summary>
    /// Handles one tick and then starts a fresh routine for the next, until the time is up or an
    /// outcome is claimed.
    /// </summary>
    public IEnumerator<Wait> showTimeState()
    {
        yield return timeDelay;
        if (outcome != LevelOutcome.None) yield break;
        TimeInHand -= 1;
        // From 300, the first tick writes 299 and the 299th writes 1. The 300th reaches 0 and
        // takes the failure branch instead of writing a text.
        if (TimeInHand > 0)
        {
            if (timmerTxt is not null) timmerTxt.Value = Seconds(TimeInHand);
            _countdown = StartRoutine(showTimeState());
        }
        else
        {
            if (levelFailTitleTxt is not null) levelFailTitleTxt.Value = TimeUpTitle;
            // The claim inside this call stops _countdown, which is this very routine. The dialog
            // is unaffected because it runs in a routine of its own.
            showLevelFailedDialogWithDelay(1);
        }
    }

    // The countdown shows whole seconds up to 300; cached texts keep each tick free of allocation.
    private static readonly string[] SecondTexts = MakeSecondTexts();

    private static string[] MakeSecondTexts()
    {
        // One entry more than StartTime, so that 300 itself has a text as well as 0.
        var t = new string[StartTime + 1];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>
    /// The unsigned comparison also catches negative values; anything outside 0 to 300 is formatted
    /// on the spot.
    /// </summary>
    private static string Seconds(int s) => (uint)s < (uint)SecondTexts.Length ? SecondTexts[s] : s.ToString(CultureInfo.InvariantCulture);

    // ----- requests from the level rules -----

    public void showLevelObjectiveDialogWithDelay(float delay)
    {
        // Set at once rather than after the delay, so the game already counts as paused during the
        // lead-in.
        GameContants.currentGameState = (int)GameContants.GameStates.Pause;
        StartRoutine(showDialogWithDelay(delay, Dialogs.Objective));
    }

    public void showLevelPausedDialogWithDelay(float delay)
    {
        Click();
        GameContants.currentGameState = (int)GameContants.GameStates.Pause;
        StartRoutine(showDialogWithDelay(delay, Dialogs.Paused));
    }

    public void showLevelFailedDialogWithDelay(float delay)
    {
        // A refused claim leaves the game state, the time scale and the dialogs untouched.
        if (!ClaimOutcome(LevelOutcome.Failed)) return;
        GameContants.currentGameState = (int)GameContants.GameStates.Pause;
        StartRoutine(showDialogWithDelay(delay, Dialogs.Failed));
    }

    public void showLevelCompleteDialogWithDelay(float delay)
    {
        if (!ClaimOutcome(LevelOutcome.Complete)) return;
        GameContants.currentGameState = (int)GameContants.GameStates.Pause;
        StartRoutine(showDialogWithDelay(delay, Dialogs.Complete));
    }

    public void showLevelRateUsDialogWithDelay(float delay)
    {
        GameContants.currentGameState = (int)GameContants.GameStates.Pause;
        StartRoutine(showDialogWithDelay(delay, Dialogs.RateUs));
    }

    // The first outcome of a visit stands: a level already won is not lost to the clock, nor paid twice.
    private bool ClaimOutcome(LevelOutcome wanted)
    {
        // If the hero dies half a second after the winning kill, outcome is already Complete, so
        // the failure request gets false and no failed dialog follows.
        if (outcome != LevelOutcome.None) return false;
        outcome = wanted;
        StopRoutine(_countdown);
        _countdown = null;
        return true;
    }

    public IEnumerator<Wait> showDungeonLevelObjectiveWithDelay(float delay)
    {
        // This wait comes before the request, so controls, time scale and game state remain
        // unchanged until it ends. The lead-in then runs with a delay of zero.
        yield return Wait.Seconds(delay);
        showLevelObjectiveDialogWithDelay(0);
    }

    // ----- fighters' bridges -----

    public void SetCurrentPlayer(GameObject pPlayer, int pPlayerID)
    {
        mPlayer = pPlayer;
        // The id must be a valid index into playerImages whenever the portrait image is set;
        // without the image it is not looked up.
        if (player is not null) player.Sprite = playerImages[pPlayerID];
    }

    public void SetCurrentOpponent(GameObject pOpponent, int pOpponentID)
    {
        mOpponent = pOpponent;
        // Opponents take their portraits from the same array as the player, so ids must be unique
        // across both.
        if (opponent is not null) opponent.Sprite = playerImages[pOpponentID];
    }

    public void changePlayerHealth(float pMax, float pCurrentVal) => SetBar(playerSlider, pMax, pCurrentVal);

    public void changeOpponentHealth(float pMax, float pCurrentVal) => SetBar(opponentSlider, pMax, pCurrentVal);

    // The maximum goes first, so a value above the old maximum is not cut off.
    private static void SetBar(Slider? bar, float max, float value)
    {
        if (bar is null) return;
        bar.MaxValue = max;
        bar.Value = value;
    }

    public void PlayerDeathTrigger()
    {
        // Once an outcome stands the title is left alone, so a death after the clock ran out does
        // not replace "Time's Up!". The request below is then refused as well.
        if (levelFailTitleTxt is not null && outcome == LevelOutcome.None) levelFailTitleTxt.Value = YouLostTitle;
        showLevelFailedDialogWithDelay(1);
    }

    public void OpponentDeathTrigger()
    {
        // Outside the dungeon one opponent's death wins the level. In the dungeon it passes to the
        // level loader on this object, and DungeonModeController requests completion when its wave
        // is over.
        if (!GameContants.isDungeonMode)
        {
            showLevelCompleteDialogWithDelay(1);
            return;
        }
        AdStep();
        GetComponent<LevelLoader>()?.ShowGameCharacters();
    }

    // ----- buttons -----

    public void HideObjectiveDialog()
    {
        Click();
        HideAndShowUserControls(true);
        HideDialogs(ObjectiveOkHides);
        SetActive(dialogPanel, false);
    }

    public void gameResumed()
    {
        Time.TimeScale = 1f;
        Click();
        HideAndShowUserControls(true);
        GameContants.currentGameState = (int)GameContants.GameStates.GamePlay;
        HideDialogs(ResumeHides);
        SetActive(dialogPanel, false);
        if (LockOnImage() is { } image) image.Enabled = true;
    }

    public void gameRestart()
    {
        // Leaves GameContants.currentScene unchanged, whereas the home and next-level buttons
        // point it at the main menu.
        Click();
        DestroyExtraAssets();
        Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }

    public void showHomeScreen()
    {
        Click();
        DestroyExtraAssets();
        GameContants.currentScene = (int)GameContants.SceneNames.MainMenu;
        Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }

    public void showNextLevel()
    {
        Click();
        DestroyExtraAssets();
        GameContants.currentScene = (int)GameContants.SceneNames.MainMenu;
        // This flag is the only difference from showHomeScreen.
        GameContants.isLevelSelectionMenu = true;
        Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }

    /// <summary>
    /// The parameter hides the field of the same name. Only the given dialog is closed: the panel
    /// and any dialog beside it, such as the complete dialog under the rating prompt, stay up.
    /// </summary>
    public void CloseCurrentDialog(GameObject currentDialog)
    {
        Click();
        SetActive(currentDialog, false);
    }

    public void RateUs(GameObject currentDialog)
    {
        Click();
        CloseCurrentDialog(currentDialog);
        Application.OpenUrl(GameContants.RateUS);
    }

    public void ToggleCameraState()
    {
        Click();
        // Both steps are needed. CameraLock changes the camera now, while GameThirdPersonCamera
        // copies this flag into the camera again whenever its hook is called, which would undo a
        // change made to the camera alone.
        GameContants.isGPCameraFixed = !GameContants.isGPCameraFixed;
        CameraLock.Apply(Engine, GameContants.isGPCameraFixed);
    }

    // ----- lead-in and dialogs -----

    public IEnumerator<Wait> showDialogWithDelay(float delay, Dialogs ID)
    {
        // Hidden before the wait, so the on-screen controls are already gone during the slow
        // motion.
        HideAndShowUserControls(false);
        Time.TimeScale = LeadInTimeScale;
        yield return Wait.Seconds(delay);
        // Ends the slow motion for every dialog. Only the pause case then lowers the scale again,
        // so its assignment has to come after this one.
        Time.TimeScale = 1f;
        SetActive(dialogPanel, true);
        switch (ID)
        {
            case Dialogs.Objective: showLevelObjectiveDialog(); break;
            case Dialogs.Paused:
                Time.TimeScale = PausedTimeScale;
                showLevelPausedDialog();
                break;
            case Dialogs.Failed: showLevelFailedDialog(); break;
            case Dialogs.Complete: showLevelCompleteDialog(); break;
            case Dialogs.RateUs: showLevelRateUsDialog(); break;
        }
    }

    public void showLevelObjectiveDialog()
    {
        Sound?.PlayMusic(1);
        ShowDialog(Dialogs.Objective, ObjectiveHides, BeforeShowing.HideControls);
    }

    public void showLevelPausedDialog()
    {
        AdStep();
        ShowDialog(Dialogs.Paused, PausedHides);
        if (LockOnImage() is { } image) image.Enabled = false;
    }

    public void showLevelFailedDialog()
    {
        AdStep();
        Sound?.PlaySound(1);
        ShowDialog(Dialogs.Failed, FailedHides);
        HideLockOn();
        Engine.Replays.EndVisit(levelFailTitleTxt?.Value == TimeUpTitle ? "time-up" : "lost");
    }

    public void showLevelCompleteDialog()
    {
        AdStep();
        Sound?.PlaySound(2);
        DestroyExtraAssets();
        ShowDialog(Dialogs.Complete, CompleteHides, BeforeShowing.PayReward);
        showLevelRateUsDialog();
        HideLockOn();
        Engine.Replays.EndVisit("won");
    }

    /// <summary>
    /// The complete and failed dialogs' "Watch replay": the visit plays again from its start, in this process, and
    /// ends at this dialog once more. Nothing it does is kept: coins, progress and options stay as they are now.
    /// </summary>
    public void WatchReplay()
    {
        Click();
        var replays = Engine.Replays;
        if (replays.CurrentVisitRecording is not { } log) { Log.Warning("This visit has no replay to watch."); return; }
        replays.Play(log, paced: true, out _);
    }

    /// <summary>A state check's view of the level: its clock and its outcome.</summary>
    public void HashState(ref Platform.Replay.StateHasher hash)
    {
        hash.Add(TimeInHand);
        hash.Add((int)outcome);
        hash.Add(_rewardPaid);
    }

    private void PayReward()
    {
        if (_rewardPaid) return;
        _rewardPaid = true;
        // The total in memory is raised first and then stored, so 1200 coins become 1700 in both
        // places. Dungeon wins are paid too but do not advance the campaign.
        GameContants.coinsInHand += LevelReward;
        Prefs.SetInt(GameContants.Key(GameContants.PlayPrefNames.COINS_IN_HAND), GameContants.coinsInHand);
        Prefs.Save();
        // A campaign level won opens the next one, stored at once like the coins.
        if (!GameContants.isDungeonMode) Campaign.CampaignProgress.LevelCompleted(Prefs, GameContants.currentLevel);
    }

    public void showLevelRateUsDialog()
    {
        if (Prefs.GetInt(GameContants.RateUsKey, 0) != 0) return;
        Prefs.SetInt(GameContants.RateUsKey, 1);
        Prefs.Save();
        if (rateUsTxt is not null) rateUsTxt.Value = GameContants.rateUsText;
        ShowDialog(Dialogs.RateUs, []);
    }

    // ----- showing and hiding dialogs -----

    // The dialogs each step hides, in the order it hides them.
    private static readonly Dialogs[] ObjectiveHides = [Dialogs.Failed, Dialogs.Complete, Dialogs.Paused, Dialogs.RateUs];
    private static readonly Dialogs[] PausedHides = [Dialogs.Failed, Dialogs.Complete, Dialogs.Objective, Dialogs.RateUs];
    private static readonly Dialogs[] FailedHides = [Dialogs.Paused, Dialogs.Complete, Dialogs.Objective, Dialogs.RateUs];
    private static readonly Dialogs[] CompleteHides = [Dialogs.Paused, Dialogs.Failed, Dialogs.Objective, Dialogs.RateUs];
    private static readonly Dialogs[] ObjectiveOkHides = [Dialogs.Objective, Dialogs.Paused, Dialogs.Failed, Dialogs.Complete, Dialogs.RateUs];
    private static readonly Dialogs[] ResumeHides = [Dialogs.Paused, Dialogs.Failed, Dialogs.Objective, Dialogs.RateUs, Dialogs.Complete];

    /// <summary>What a dialog does after it has hidden the others and before it shows itself.</summary>
    private enum BeforeShowing { Nothing, HideControls, PayReward }

    /// <summary>Hides <paramref name="hideFirst"/> in that order, takes the step between, then shows the dialog.</summary>
    private void ShowDialog(Dialogs dialog, Dialogs[] hideFirst, BeforeShowing between = BeforeShowing.Nothing)
    {
        HideDialogs(hideFirst);
        if (between == BeforeShowing.HideControls) HideAndShowUserControls(false);
        else if (between == BeforeShowing.PayReward) PayReward();
        SetActive(DialogObject(dialog), true);
    }

    private void HideDialogs(Dialogs[] inOrder)
    {
        foreach (var d in inOrder) SetActive(DialogObject(d), false);
    }

    private GameObject? DialogObject(Dialogs dialog) => dialog switch
    {
        Dialogs.Objective => levelObjectiveDialog,
        Dialogs.Paused => levelPausedDialog,
        Dialogs.Failed => levelFailedDialog,
        Dialogs.Complete => levelCompleteDialog,
        _ => rateUSDialog,
    };

    /// <summary>
    /// Destroyed objects stay in userControls and in the fighter fields, so code that uses them
    /// afterwards must test IsAlive first.
    /// </summary>
    public void DestroyExtraAssets()
    {
        for (int i = 0; i < userControls.Length; i++)
            if (userControls[i].IsAlive()) DestroyImmediate(userControls[i]);
        if (mPlayer.IsAlive()) DestroyImmediate(mPlayer);
        if (mOpponent.IsAlive()) DestroyImmediate(mOpponent);
    }

    public void HideAndShowUserControls(bool isState)
    {
        for (int i = 0; i < userControls.Length; i++)
            if (userControls[i].IsAlive()) userControls[i]!.SetActive(isState);
    }

    // ----- lock-on marker -----

    public const string LockOnMarkerName = Platform.Combat.ThirdPersonCamera.LockOnMarkerName;

    /// <summary>
    /// Searches by name on each call instead of keeping a reference, and gives null while no marker
    /// is found.
    /// </summary>
    private Image? LockOnImage() => Find(LockOnMarkerName)?.GetComponentInChildren<Image>(includeInactive: true);

    private void HideLockOn() => Find(LockOnMarkerName)?.SetActive(false);

    private static void SetActive(GameObject? obj, bool value)
    {
        // Lets callers pass dialogs that are unset or already destroyed; those are skipped.
        if (obj.IsAlive()) obj!.SetActive(value);
    }
}
