using Gatebreaker.Game.Audio;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Level;

/// <summary>
/// A level's opening: two seconds in, the skip button appears and the level's cut-scene animation starts
/// (its bool "isLevel" + level); the animation calls <see cref="showNextCutSceneText"/> for each story line,
/// which is typed into the dialog box with a sound per character. Skipping (the button, or the animation's own
/// last event) hands over to the HUD's objective dialog and switches this object off, which ends the animation
/// and every routine of it. A level without a cut-scene asks for the objective straight away. Once the objective
/// has been closed (<see cref="EndOpening"/>) the skip button is gone and a press does nothing.
/// </summary>
public sealed class CutSceneController : Behaviour
{
    public HUD? mHUD;

    /// <summary>The cut-scene of each level; an empty entry means the level has none.</summary>
    public GameObject?[] cutScenes = new GameObject?[GameContants.Total_Levels];

    /// <summary>Controls hidden while a cut-scene plays.</summary>
    public GameObject?[]? otherControls;

    public GameObject? cutSceneDialog;
    public GameObject? skipBtn;
    public Text? cutSceneTxt;

    /// <summary>
    /// Column of the next story line. Start resets it and showNextCutSceneText raises it after each
    /// line it accepts, so a rejected call leaves it as it was.
    /// </summary>
    public int currentTextID;
    /// <summary>
    /// Raised by SkipCutScene. A line's hide that was already waiting sees it too, so whichever
    /// hide finishes first makes the handover.
    /// </summary>
    public bool isCutSceneSkiped;

    /// <summary>Set once the objective dialog has been closed: the level proper has begun and skip does nothing.</summary>
    public bool isOpeningOver;

    public string[,] cutSceneTexts = StoryLines();

    // The typing pace (s): a line starts 1 s after it is asked for, then one character each 0.05 s.
    public const float TypingStartDelay = 1f, CharacterDelay = 0.05f;

    // A wait ends within float rounding of its moment: a character due at that moment counts as come.
    private const double TypingTolerance = 1e-4;

    private readonly WaitForSeconds _hideSettle = new(0.1f);
    private readonly WaitForSeconds _openingDelay = new(2f);

    /// <summary>The story lines: row = level, column = line within its cut-scene.</summary>
    public static string[,] StoryLines()
    {
        // The Row calls below write rows 0 to 9, so Total_Levels must be at least 10 or they
        // throw. They fill columns 0 to 2; column 3 keeps the value from the loop.
        var t = new string[GameContants.Total_Levels, 4];
        // A new string array holds nulls, and StartTextAnimation reads str.Length, so every cell
        // must be given a string.
        for (int r = 0; r < t.GetLength(0); r++)
            for (int c = 0; c < t.GetLength(1); c++) t[r, c] = "";
        Row(t, 0, "The king kidnapped the princess of persia with the help of army!", "If you want to go inside the castle then kill all of them!", "Now, your mission is to escape the princess from king!");
        Row(t, 1, "The castle gate will be unlocked from inside. So, you find the way to go inside!", "Use wooden box help you to go inside the castle!", "To cross the barrier of fear and go inside the castle. Best of Luck!");
        Row(t, 2, "Finally you reached inside the castle, you are on the track!", "Kill the guards and save your companion!", "First you face the Captain guard because he has the key for lockup!");
        Row(t, 3, "Congratulations! Your companion will help you in next task!", "Go inside the building and collects the Declaration of Independence!", "");
        Row(t, 4, "Now, you are under attak of enemies, be ready for a fight!", "They are surrounding around the building.", "");
        Row(t, 5, "Finally you clear the ground area. Now, your next mission is ready for you.", "Takeout all the guards and go inside the Royal area.", "");
        Row(t, 6, "Now you are in Royal area, becareful from enemies!", "He has the keys of Royal presioners, kill and got the key!", "Priest is waiting for your help!");
        Row(t, 7, "The Priest is comming with you but he can not support you in fighting!", "This is secret room of castle!", "");
        Row(t, 8, "The Priest and your friend stay here to protect the Treasure Chest!", "He is the Royal Captain guard, kill him to get access of King!", "");
        Row(t, 9, "Its time to say - Do or Die!", "", "");
        return t;
    }

    private static void Row(string[,] t, int row, string a, string b, string c)
    {
        t[row, 0] = a;
        t[row, 1] = b;
        t[row, 2] = c;
    }

    protected override void Start()
    {
        SoundManager.soundManager?.PlayMusic(2);
        currentTextID = 0;
        StartRoutine(StartCutScene());
    }

    public IEnumerator<Wait> StartCutScene()
    {
        yield return _openingDelay;
        skipBtn?.SetActive(true);
        int level = GameContants.currentLevel;
        // The unsigned cast turns a negative level into a huge number, so one comparison rejects
        // both ends of the range. A rejected level gets neither a cut-scene nor an objective
        // request.
        if ((uint)level >= (uint)cutScenes.Length)
        {
            Log.Error($"CutSceneController has no cut-scene entry for level {level}.");
            yield break;
        }
        // The entry only answers whether this level has a cut-scene. The animation itself is run
        // by the animator on this object, which is told the level through its bool.
        if (cutScenes[level].IsAlive())
        {
            HideAndShowOtherControls(false);
            if (GetComponent<Animator>() is { } animator)
            {
                animator.Enabled = true;
                animator.SetBool(LevelParameter(level), true);
            }
        }
        else
        {
            HideAndShowOtherControls(true);
            // No skip is involved on this path, so this object stays active after the request.
            mHUD?.showLevelObjectiveDialogWithDelay(0.01f);
        }
    }

    /// <summary>
    /// Built once and indexed by level, so LevelParameter makes a new string only for a level
    /// outside the table.
    /// </summary>
    private static readonly string[] LevelParameters = MakeLevelParameters();

    private static string[] MakeLevelParameters()
    {
        var p = new string[GameContants.Total_Levels];
        for (int i = 0; i < p.Length; i++) p[i] = "isLevel" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return p;
    }

    /// <summary>The animator bool that starts level <paramref name="level"/>'s cut-scene ("isLevel3").</summary>
    public static string LevelParameter(int level) => (uint)level < (uint)LevelParameters.Length ? LevelParameters[level] : "isLevel" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the line at currentTextID and moves on. In level 0 the first call types column 0 and
    /// leaves the index at 1; after four calls it is 4, outside the four columns, and a fifth call
    /// only logs a warning.
    /// </summary>
    public void showNextCutSceneText(float hideDelay)
    {
        int level = GameContants.currentLevel;
        if ((uint)level >= (uint)cutSceneTexts.GetLength(0) || (uint)currentTextID >= (uint)cutSceneTexts.GetLength(1))
        {
            Log.Warning($"No story line {currentTextID} for level {level}.");
            return;
        }
        string line = cutSceneTexts[level, currentTextID];
        // Nothing stops the typing of the previous line, and both routines append to the same
        // text, so calls must be spaced further apart than a line takes to type.
        StartRoutine(StartTextAnimation(line));
        ShowCutSceneDialog(hideDelay);
        currentTextID++;
    }

    public void ShowCutSceneDialog(float hideDelay)
    {
        if (cutSceneDialog is null)
        {
            Log.Warning("CutSceneController: no story dialog to show the line in.");
            return;
        }
        // DialogBoxAppear grows the box only while this animator is enabled, so it has to be
        // switched on again for every line.
        if (cutSceneDialog.GetComponent<Animator>() is { } animator) animator.Enabled = true;
        cutSceneDialog.SetActive(true);
        StartRoutine(HideCutSceneDialog(hideDelay));
    }

    /// <summary>
    /// Ends both an ordinary line and a skip. Without a dialog box it still runs through its waits,
    /// so a skip reaches the handover anyway.
    /// </summary>
    public IEnumerator<Wait> HideCutSceneDialog(float delay)
    {
        yield return Wait.Seconds(delay);
        if (cutSceneDialog is not null)
        {
            // With the animator off, DialogBoxAppear leaves the rectangle alone, so the zero size
            // set below stays until the next line opens the box.
            if (cutSceneDialog.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            cutSceneDialog.SetActive(false);
            if (cutSceneDialog.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = System.Numerics.Vector2.Zero;
        }
        yield return _hideSettle;
        // Hides the box a second time after the settle wait, so a line opened within that 0.1 s is
        // closed as well.
        cutSceneDialog?.SetActive(false);
        if (isCutSceneSkiped)
        {
            // The HUD runs the delay in a routine of its own, so the dialog still arrives after
            // this object is switched off on the next line.
            mHUD?.showLevelObjectiveDialogWithDelay(0.1f);
            GameObject.SetActive(false);
        }
    }

    public void SkipCutScene()
    {
        // Past the objective there is nothing left to skip: a press would only ask for the objective again.
        if (isOpeningOver) return;
        isCutSceneSkiped = true;
        skipBtn?.SetActive(false);
        SoundManager.soundManager?.PlaySound(0);
        if (cutSceneDialog?.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        StartRoutine(HideCutSceneDialog(0.1f));
    }

    /// <summary>The objective dialog was closed (its button): the skip button goes for the rest of the level.</summary>
    public void EndOpening()
    {
        isOpeningOver = true;
        skipBtn?.SetActive(false);
    }

    /// <summary>
    /// The argument is the active state the controls receive: true shows them and false hides them.
    /// </summary>
    public void HideAndShowOtherControls(bool isHiding)
    {
        if (otherControls is null) return;
        for (int i = 0; i < otherControls.Length; i++)
            if (otherControls[i].IsAlive()) otherControls[i]!.SetActive(isHiding);
    }

    /// <summary>
    /// Types <paramref name="str"/> into the box: 1 s after the call the first character, then one every 0.05 s,
    /// each with its sound, and the routine ends 0.05 s after the last. A frame can be longer than 0.05 s, so each
    /// resume types every character whose moment has come: the line is complete 1 + 0.05·(n − 1) s after the call
    /// at any frame rate, and a later line does not start typing inside an unfinished one.
    /// </summary>
    public IEnumerator<Wait> StartTextAnimation(string str)
    {
        if (cutSceneTxt is not null) cutSceneTxt.Value = "";
        double first = Time.Time + TypingStartDelay;
        var wait = new WaitForSeconds(TypingStartDelay);
        yield return wait;
        int typed = 0;
        while (typed < str.Length)
        {
            int due = Math.Min(str.Length, (int)Math.Floor((Time.Time - first + TypingTolerance) / CharacterDelay) + 1);
            for (; typed < due; typed++)
            {
                SoundManager.soundManager?.PlaySound(5);
                if (cutSceneTxt is not null) cutSceneTxt.Value += str[typed];
            }
            // Until the next character's moment, or after the last one until its 0.05 s are over.
            wait.Duration = (float)Math.Max(0, first + typed * CharacterDelay - Time.Time);
            yield return wait;
        }
    }
}
