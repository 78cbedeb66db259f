using System.Globalization;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Campaign;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Menus;

/// <summary>
/// The campaign's level strip on the mode panel: one card per level with its picture and name, a lock on those
/// not yet reached, and the chosen level's name, picture and objective line on the campaign card. Choosing an open
/// level sets <see cref="GameContants.currentLevel"/>; the campaign card then leads on to the hero selection as
/// before. The strip reads the progress each time the panel opens, and makes the level pictures the first time.
/// <para>Back from a level by "next level" (<see cref="GameContants.isLevelSelectionMenu"/> set), the strip opens
/// with the next level chosen; the campaign card takes it (<see cref="TakeChosenLevel"/>, before the card's own
/// handler). The request is used up when the player takes a level or leaves the panel.</para>
/// </summary>
public sealed class LevelChoice : Behaviour
{
    /// <summary>The cards by level; a locked card cannot be pressed.</summary>
    public Button?[] cards = new Button?[GameContants.Total_Levels];

    /// <summary>The lock drawn over each card.</summary>
    public GameObject?[] lockMarks = new GameObject?[GameContants.Total_Levels];

    /// <summary>The rim around the chosen card.</summary>
    public GameObject?[] selectedMarks = new GameObject?[GameContants.Total_Levels];

    /// <summary>Each card's picture.</summary>
    public Image?[] cardPictures = new Image?[GameContants.Total_Levels];

    /// <summary>The level names, by level.</summary>
    public string[] levelNames = new string[GameContants.Total_Levels];

    public Text? levelTitleTxt;
    public Text? objectiveTxt;
    /// <summary>The difficulty the levels are played at, as the options hold it.</summary>
    public Text? difficultyTxt;
    public Image? preview;

    /// <summary>Makes the level pictures (once per scene); until it has run the cards show their frames only.</summary>
    public Func<Sprite?[]>? makePictures;

    public Sprite?[] pictures = [];

    /// <summary>The highest open level, as read when the panel last opened.</summary>
    public int unlockedLevel;

    /// <summary>The level the strip shows as chosen: <see cref="GameContants.currentLevel"/>, or the next one after "next level".</summary>
    public int selectedLevel;

    protected override void OnEnable()
    {
        unlockedLevel = CampaignProgress.UnlockedLevel(Prefs);
        selectedLevel = GameContants.isLevelSelectionMenu
            ? CampaignProgress.NextChoice(Prefs, GameContants.currentLevel)
            : GameContants.currentLevel;
        if (makePictures is not null)
        {
            pictures = makePictures();
            makePictures = null;
            for (int i = 0; i < cardPictures.Length; i++)
                if (cardPictures[i] is { } image && i < pictures.Length) image.Sprite = pictures[i];
        }
        Refresh();
    }

    protected override void OnDisable() => GameContants.isLevelSelectionMenu = false;

    /// <summary>A card's handler: an open level becomes the campaign's level; a locked one is not taken.</summary>
    public void ChooseLevel(int level)
    {
        SoundManager.soundManager?.PlaySound(0);
        if (!CampaignProgress.IsUnlocked(Prefs, level)) return;
        selectedLevel = level;
        GameContants.currentLevel = level;
        GameContants.isLevelSelectionMenu = false;
        Refresh();
    }

    /// <summary>
    /// The campaign card's first handler: after "next level", the level the strip holds ready becomes the
    /// campaign's level; otherwise <see cref="GameContants.currentLevel"/> is left as it is.
    /// </summary>
    public void TakeChosenLevel()
    {
        if (!GameContants.isLevelSelectionMenu) return;
        GameContants.currentLevel = selectedLevel;
        GameContants.isLevelSelectionMenu = false;
    }

    public void Refresh()
    {
        unlockedLevel = CampaignProgress.UnlockedLevel(Prefs);
        int current = selectedLevel;
        for (int i = 0; i < cards.Length; i++)
        {
            bool open = i <= unlockedLevel;
            if (cards[i] is { } card) card.Interactable = open;
            if (lockMarks[i].IsAlive()) lockMarks[i]!.SetActive(!open);
            if (selectedMarks[i].IsAlive()) selectedMarks[i]!.SetActive(i == current);
        }
        bool known = (uint)current < GameContants.Total_Levels;
        if (levelTitleTxt is not null)
            levelTitleTxt.Value = known ? Title(current, levelNames[current]) : "";
        if (objectiveTxt is not null)
            objectiveTxt.Value = known ? GameContants.objectivesText[current] : "";
        if (preview is not null && known && current < pictures.Length) preview.Sprite = pictures[current];
        if (difficultyTxt is not null)
            difficultyTxt.Value = DifficultyLine(Engine.FindSystem<Options.UserOptions>()?.Values.Difficulty ?? Combat.Difficulty.Normal);
    }

    /// <summary>"Difficulty: Normal (Options)": the difficulty the levels are played at, and where to change it.</summary>
    public static string DifficultyLine(Combat.Difficulty d) => "Difficulty: " + d + "  (Options)";

    /// <summary>"LEVEL 4  -  THE SIEGE": the level's number counted from 1, and its name.</summary>
    public static string Title(int level, string? name)
        => "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture) + (string.IsNullOrEmpty(name) ? "" : "  -  " + name.ToUpperInvariant());
}
