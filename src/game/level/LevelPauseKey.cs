using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Level;

/// <summary>
/// The back key in a level (Escape, the pad's East button): in play it presses the pause button, so the pause
/// keeps that button's lead-in and click; on the paused dialog it resumes; while the opening plays (controls
/// hidden, no dialog up) it presses the skip button. Under any other dialog it does nothing.
/// </summary>
public sealed class LevelPauseKey : Behaviour
{
    public HUD? hud;
    public Button? pauseButton;
    public Button? skipButton;

    /// <summary>The window lost the focus: in play, the pause button is pressed, lead-in and click included.</summary>
    public void PauseForFocusLoss()
    {
        if (pauseButton is { IsActiveAndEnabled: true, Interactable: true }) pauseButton.Click();
    }

    protected override void Update()
    {
        if (!Input.BackKeyDown || hud is null) return;
        if (hud.levelPausedDialog is { ActiveInHierarchy: true })
            hud.gameResumed();
        else if (pauseButton is { IsActiveAndEnabled: true, Interactable: true })
            pauseButton.Click();
        else if (skipButton is { IsActiveAndEnabled: true, Interactable: true } && hud.dialogPanel is not { ActiveInHierarchy: true })
            skipButton.Click();
    }
}
