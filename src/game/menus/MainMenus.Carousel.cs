using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Menus;

/// <summary>
/// The hero and opponent carousel of the selection panel. A step changes the run state at once; the
/// three portraits, the lock overlay and the confirm button follow half a second of game time later.
/// Hero 7 needs 2,000 coins as the player's hero; the opponent may not be the player's own hero.
/// </summary>
public sealed partial class MainMenus
{
    public const string LockedHeroMessage = "It'll be available After Getting $ 2,000!";
    public const string SameHeroMessage = "You've been selected this hero as a player!";
    private const int LockedHero = 7;
    private const int LockedHeroPrice = 2000;

    /// <summary>Moves the hero (while picking the hero) or the opponent by <paramref name="pIncrementDecrement"/>.</summary>
    public void NextPreviousCharacter(int pIncrementDecrement)
    {
        if (isPlayerSelection)
        {
            playerTitle!.Value = "Player Selection";
            charSelTitleTxt!.GameObject.SetActive(false);
            StartRoutine(NextPreviousCharacterCR(pIncrementDecrement));
        }
        else
        {
            playerTitle!.Value = "Opponent Selection";
            charSelTitleTxt!.GameObject.SetActive(false);
            StartRoutine(NextPreviousOpponentCharacterCR(pIncrementDecrement));
        }
        // Off and on again within one call, so the title's entry animation plays once more.
        charSelTitleTxt.GameObject.SetActive(true);
    }

    public IEnumerator<Wait> NextPreviousCharacterCR(int pIncrementDecrement)
    {
        GameContants.currentCharacter = Step(GameContants.currentCharacter, pIncrementDecrement);
        // The choice is already made; a confirm in the half second before the view follows must not take
        // a locked hero through, so the button closes at once (it opens again only with the view).
        if (IsHeroLocked(GameContants.currentCharacter, GameContants.coinsInHand)) nextBtn!.Interactable = false;
        PrepareSlots(GameContants.currentCharacter);
        yield return charShowDelay;

        // The player went on to the opponent meanwhile: that step started a routine of its own, which shows the
        // view and decides the button; this one must not open the button on the hero's rule.
        if (!isPlayerSelection) yield break;
        ShowPortraits(GameContants.currentCharacter);
        ShowChoiceState();
    }

    public IEnumerator<Wait> NextPreviousOpponentCharacterCR(int pIncrementDecrement)
    {
        GameContants.opponentCharacter = Step(GameContants.opponentCharacter, pIncrementDecrement);
        if (GameContants.currentCharacter == GameContants.opponentCharacter) nextBtn!.Interactable = false;
        PrepareSlots(GameContants.opponentCharacter);
        yield return opponentShowDelay;

        // Back to the hero meanwhile: the hero's own routine shows the view and decides the button.
        if (isPlayerSelection) yield break;
        ShowPortraits(GameContants.opponentCharacter);
        ShowChoiceState();
    }

    /// <summary>
    /// Whether the choice now being made may be confirmed: the hero by the coin rule while the hero is picked,
    /// the opponent by the same-hero rule while the opponent is picked.
    /// </summary>
    public bool IsChoiceAllowed() => isPlayerSelection
        ? !IsHeroLocked(GameContants.currentCharacter, GameContants.coinsInHand)
        : GameContants.currentCharacter != GameContants.opponentCharacter;

    // The overlay and the confirm button for the choice now being made, whichever press led here.
    private void ShowChoiceState()
    {
        if (IsChoiceAllowed())
        {
            nextBtn!.Interactable = true;
            LockOverlay().SetActive(false);
        }
        else
        {
            ShowLock(isPlayerSelection ? LockedHeroMessage : SameHeroMessage);
        }
    }

    /// <summary>Whether <paramref name="hero"/> is out of reach as the player's hero with these coins.</summary>
    public static bool IsHeroLocked(int hero, int coins) => hero == LockedHero && coins < LockedHeroPrice;

    /// <summary>
    /// The wrap-around: the remainder keeps the dividend's sign, and any negative remainder becomes 7
    /// (so 0 - 2 gives 7, not 6).
    /// </summary>
    public static int Step(int value, int step)
    {
        int next = (value + step) % GameContants.Total_Characteres;
        return next < 0 ? GameContants.Total_Characteres - 1 : next;
    }

    private void PrepareSlots(int middle)
    {
        nextChar = middle >= 7 ? 0 : middle + 1;
        lastChar = middle < 1 ? 7 : middle - 1;
        // Off and on again so the middle slot's entry animation plays.
        var slot = currentCharacter!.Transform.Parent!.GameObject;
        slot.SetActive(false);
        slot.SetActive(true);
    }

    private void ShowPortraits(int middle)
    {
        lastCharacter!.Sprite = heroCharacters[lastChar];
        currentCharacter!.Sprite = heroCharacters[middle];
        nextCharacter!.Sprite = heroCharacters[nextChar];
    }

    private void ShowLock(string message)
    {
        var overlay = LockOverlay();
        overlay.SetActive(true);
        var messageObject = overlay.Transform.GetChild(0).GameObject;
        messageObject.SetActive(true);
        messageObject.GetComponent<Text>()!.Value = message;
        nextBtn!.Interactable = false;
    }

    /// <summary>The middle portrait's first child: the lock overlay.</summary>
    private GameObject LockOverlay() => currentCharacter!.Transform.GetChild(0).GameObject;
}
