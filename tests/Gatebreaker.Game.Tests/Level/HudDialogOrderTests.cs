/*
 * Runs one HUD step at a time on a bare engine and checks the exact order in which the dialogs,
 * the panel and the controls turn on and off. Each part carries a Switches component writing to
 * one shared journal; the test builds the parts, empties the journal, calls the step by name and
 * compares the whole list. No frame is stepped, so only switches made during the call itself
 * count.
 */
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>Each dialog step hides and shows the dialogs (and the controls) in its own order, seen as they switch.</summary>
[Collection(GameStatics.Name)]
public class HudDialogOrderTests
{
    private sealed class Switches : Behaviour
    {
        /// <summary>
        /// Null until Part assigns it after AddComponent returns, hence the ?. in the callbacks: an
        /// enable before that leaves no entry.
        /// </summary>
        public List<string> Journal = null!;
        protected override void OnEnable() => Journal?.Add(GameObject.Name + " on");
        protected override void OnDisable() => Journal?.Add(GameObject.Name + " off");
    }

    // Columns: the step, the one dialog that starts hidden (all others start shown), what switches, in order.
    public static TheoryData<string, string?, string[]> Steps() => new()
    {
        { nameof(HUD.showLevelObjectiveDialog), "Objective", ["Failed off", "Complete off", "Paused off", "RateUs off", "Controls off", "Objective on"] },
        { nameof(HUD.showLevelPausedDialog), "Paused", ["Failed off", "Complete off", "Objective off", "RateUs off", "Paused on"] },
        { nameof(HUD.showLevelFailedDialog), "Failed", ["Paused off", "Complete off", "Objective off", "RateUs off", "Failed on"] },
        { nameof(HUD.showLevelRateUsDialog), "RateUs", ["RateUs on"] },
        { nameof(HUD.HideObjectiveDialog), null, ["Objective off", "Paused off", "Failed off", "Complete off", "RateUs off", "Panel off"] },
        { nameof(HUD.gameResumed), null, ["Paused off", "Failed off", "Objective off", "RateUs off", "Complete off", "Panel off"] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_dialog_step_switches_the_dialogs_in_its_order(string step, string? startsHidden, string[] expected)
    {
        var engine = new Engine();
        var journal = new List<string>();
        GameObject Part(string name)
        {
            var obj = engine.CreateObject(name);
            obj.AddComponent<Switches>().Journal = journal;
            if (name == startsHidden) obj.SetActive(false);
            return obj;
        }
        var hud = engine.CreateObject("HUD").AddComponent<HUD>();
        hud.levelObjectiveDialog = Part("Objective");
        hud.levelPausedDialog = Part("Paused");
        hud.levelFailedDialog = Part("Failed");
        hud.levelCompleteDialog = Part("Complete");
        hud.rateUSDialog = Part("RateUs");
        hud.dialogPanel = Part("Panel");
        hud.userControls = [Part("Controls")];
        // Hiding the part that starts hidden has already written an entry such as "Paused off";
        // only the step's own switches may remain.
        journal.Clear();

        // The names come from nameof, so a rename breaks the build, but GetMethod finds public
        // methods only and gives null for others.
        typeof(HUD).GetMethod(step)!.Invoke(hud, null);

        Assert.Equal(expected, journal);
    }
}
