/*
 * Draws a toggle and, while it is on, a title and a fixed list of keys below it. The list is plain
 * text, not built from the HeroKeys bindings that the hero's camera reads, so a changed binding
 * must be edited here as well.
 */
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Hero;

/// <summary>The key help of the hero motor: a toggle, and while it is on, the list of keys.</summary>
public sealed class DemoGUI : Behaviour
{
    public bool showGUI = true;

    public const string ToggleLabel = "Show input settings";
    public const string Title = "Default INPUT v.4.0:";

    /// <summary>Thirty lines joined by line feeds, no final line feed.</summary>
    public static readonly string HelpText = string.Join("\n",
        "  1  : First-Person Camera",
        "  2  : Orbit-Person Camera",
        "  3  : Third-Person Camera",
        "  Mouse Wheel  : Camera distance",
        "",
        "  W  : Forward & Double-Tap Evade",
        "  A  : Left & Double-Tap Evade",
        "  S  : Backward & Double-Tap Evade",
        "  D  : Right & Double-Tap Evade",
        "",
        "  E  : Climb + Up/Down & End ragdoll manually",
        "  X  : Walk toggle",
        "  V  : Sneak toggle",
        "  Z  : Fly toggle",
        "",
        "  Q  : Cycle through assigned weapons",
        "  C  : Draw & Holster weapon",
        "",
        "  G  : Throw",
        "  H  : Dance 1",
        "  J  : Dance 2",
        "  K  : Dance 3",
        "  L  : Pull lever",
        "  P  : Push button",
        "",
        "  Space  : Jump & Jump over object",
        "  Left Shift  : Sprint toggle & Freeze Camera rotation",
        "",
        "  Left Mouse  : Left attack combo chain & Shoot",
        "  Right Mouse  : Right attack combo chain");

    protected override void OnGUI()
    {
        var gui = Gui;
        // Drawn before the early return, so the toggle stays on screen while the help is hidden
        // and can bring it back; the returned state is stored for the next call.
        showGUI = gui.Toggle(new Rect(10, 10, 400, 20), showGUI, ToggleLabel);
        if (!showGUI) return;
        gui.Label(new Rect(10, 50, 400, 20), Title);
        // Starts at 80 with the full screen height, so on a 720-high screen the rectangle ends at
        // 800, past the bottom edge.
        gui.Label(new Rect(20, 80, 400, Screen.Height), HelpText);
    }
}
