/*
 * Lays out two full-screen groups on a given canvas and wires them to their components,
 * OptionsPanel and ControlsPanel. The buttons call methods of those components, and the texts that
 * show values start empty and are stored in the components' arrays by row, so the panels can fill
 * them later. This code keeps no state of its own. The controls screen is created second, so it
 * lies over the options when both are shown.
 */
using System.Numerics;
using Gatebreaker.Game.Options;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// The options panel and the controls screen, built on a canvas of the scene that offers them (the main menu, the
/// level's pause dialog). Both start hidden; the caller opens the options with <see cref="OptionsPanel.Open"/>.
/// The titles stop below the banner strip at the top centre.
/// </summary>
public static class OptionsScreens
{
    // Names that tests and input scripts find objects by.
    public const string OptionsPanelName = "OptionsPanel";
    public const string ControlsPanelName = "ControlsPanel";
    public const string ControlsButton = "OptionsControlsButton";
    public const string OptionsBackButton = "OptionsBackButton";
    public const string ControlsBackButton = "ControlsBackButton";

    /// <summary>The step buttons of a row: "Option&lt;row&gt;Less" and "Option&lt;row&gt;More".</summary>
    public static string StepButton(OptionRow row, int direction) => "Option" + row + (direction < 0 ? "Less" : "More");

    public static string SectionButton(ControlsSection section) => "Controls" + section + "Tab";

    /// <summary>The rebinding buttons of a table slot: over its keyboard and mouse cells, and over its gamepad cell.</summary>
    public static string RebindKeysButton(int slot) => "RebindKeys" + slot;
    public static string RebindPadButton(int slot) => "RebindPad" + slot;

    public const string ResetBindingsButton = "ControlsResetButton";
    public const string CapturePanelName = "ControlsCapture";

    /// <summary>
    /// Fifteen rows, 37 units apart, run from y = 158 down to 158 - 14 * 37 = -360. A sixteenth
    /// would be centred on -397 and run into the buttons, whose top edge is at -387, so more rows
    /// need a tighter step or a new layout.
    /// </summary>
    public const int TableRows = 15;

    /// <summary>
    /// The caller gets just the options panel; the controls screen is reached through its controls
    /// field, which is therefore set before anything is returned.
    /// </summary>
    public static OptionsPanel Build(Transform canvas)
    {
        var options = BuildOptions(canvas);
        options.controls = BuildControls(canvas);
        options.GameObject.SetActive(false);
        options.controls.GameObject.SetActive(false);
        return options;
    }

    private static OptionsPanel BuildOptions(Transform canvas)
    {
        var group = SceneKit.FullScreenGroup(canvas, OptionsPanelName);
        var t = group.Transform;
        var panel = group.GameObject.AddComponent<OptionsPanel>();
        panel.userOptions = canvas.Engine.GetSystem<UserOptions>();
        UiBuilder.CreatePanel(t, "Shade", new Vector2(1920, 1080), color: SceneKit.Shade);
        UiBuilder.CreatePanel(t, "Backdrop", new Vector2(1240, 940), new Vector2(0, -10), sprite: SceneKit.PanelSprite, color: Color.White);
        SceneKit.Label(t, "Title", "OPTIONS", 84, new Vector2(900, 100), new Vector2(0, 385), SceneKit.Gold, bold: true);

        // The cast below turns the index into the row, so the values of OptionRow have to run from
        // 0 to RowCount - 1 without gaps, and valueTexts needs an entry for each.
        for (int i = 0; i < OptionsPanel.RowCount; i++)
        {
            var row = (OptionRow)i;
            // Eleven rows fit: the eleventh is centred on 310 - 600 = -290 and ends at -322, just
            // above the CONTROLS and BACK buttons, which begin at -335.
            float y = 310 - i * 60;
            SceneKit.Label(t, "Option" + row, OptionsPanel.Title(row), 38, new Vector2(640, 64), new Vector2(-250, y), SceneKit.Cream, align: TextAnchor.MiddleLeft);
            // The handler may capture row directly, since it is declared inside the loop body and
            // is a new variable on each turn.
            SceneKit.Button(t, StepButton(row, -1), "<", new Vector2(76, 62), new Vector2(170, y), () => panel.Step(row, -1), fontSize: 40);
            panel.valueTexts[i] = SceneKit.Label(t, "Option" + row + "Value", "", 38, new Vector2(250, 64), new Vector2(345, y), SceneKit.Gold, bold: true);
            SceneKit.Button(t, StepButton(row, 1), ">", new Vector2(76, 62), new Vector2(520, y), () => panel.Step(row, 1), fontSize: 40);
        }

        SceneKit.Button(t, ControlsButton, "CONTROLS", new Vector2(340, 80), new Vector2(-200, -375), panel.ShowControls);
        SceneKit.Button(t, OptionsBackButton, "BACK", new Vector2(340, 80), new Vector2(200, -375), panel.Close, primary: true);
        return panel;
    }

    private static ControlsPanel BuildControls(Transform canvas)
    {
        var group = SceneKit.FullScreenGroup(canvas, ControlsPanelName);
        var t = group.Transform;
        var panel = group.GameObject.AddComponent<ControlsPanel>();
        panel.userOptions = canvas.Engine.FindSystem<UserOptions>();
        UiBuilder.CreatePanel(t, "Shade", new Vector2(1920, 1080), color: SceneKit.Shade);
        UiBuilder.CreatePanel(t, "Backdrop", new Vector2(1760, 960), new Vector2(0, -10), sprite: SceneKit.PanelSprite, color: Color.White);
        SceneKit.Label(t, "Title", "CONTROLS", 84, new Vector2(900, 100), new Vector2(0, 385), SceneKit.Gold, bold: true);

        var sections = Enum.GetValues<ControlsSection>();
        panel.sectionButtons = new Button?[sections.Length];
        // Matched to the sections by position, in the order of their enum values. A new section
        // needs a title here, or the loop below runs past the end of this array. The spacing of (i
        // - 1) * 430 centres exactly three tabs, at -430, 0 and 430.
        string[] titles = ["MENUS", "DUEL", "TRAINING GROUND"];
        for (int i = 0; i < sections.Length; i++)
        {
            var s = sections[i];
            panel.sectionButtons[i] = SceneKit.Button(t, SectionButton(s), titles[i], new Vector2(400, 70), new Vector2((i - 1) * 430, 290), () => panel.SelectSection(s));
        }

        // Columns: action, keyboard, mouse, gamepad (left edges and widths in reference pixels).
        float[] left = [-830, -330, 140, 470];
        // Controls are placed by their centre, so each use adds half the width to the left edge:
        // the action column starts at -830 and is centred on -830 + 245 = -585. These widths leave
        // 10 units between one column and the next.
        float[] width = [490, 460, 320, 380];
        string[] heads = ["Action", "Keyboard", "Mouse", "Gamepad"];
        panel.headTexts = new Text?[4];
        for (int c = 0; c < 4; c++)
            panel.headTexts[c] = SceneKit.Label(t, "Head" + heads[c], heads[c], 34, new Vector2(width[c], 50), new Vector2(left[c] + width[c] / 2, 215), SceneKit.Gold, bold: true, align: TextAnchor.MiddleLeft);
        UiBuilder.CreatePanel(t, "Rule", new Vector2(1660, 3), new Vector2(0, 188), color: new Color(0.93f, 0.76f, 0.36f, 0.6f));

        // Indexed by column first, then by row, so that after the loop each column can be handed
        // to the panel as one array.
        var columns = new Text?[4][];
        for (int c = 0; c < 4; c++) columns[c] = new Text?[TableRows];
        panel.keysButtons = new Button?[TableRows];
        panel.padButtons = new Button?[TableRows];
        // One button spans the keyboard and mouse cells together, from -338 to 450; the gamepad's
        // runs from 456 to 850. The 6 units between them keep the two targets apart.
        float keysLeft = left[1] - 8, keysRight = left[2] + width[2] - 10, padRight = left[3] + width[3];
        for (int r = 0; r < TableRows; r++)
        {
            float y = 158 - r * 37;
            // Shades every second row, beginning with the first. It comes before the row's buttons
            // and texts so that it lies beneath them.
            if (r % 2 == 0) UiBuilder.CreatePanel(t, "Stripe" + r, new Vector2(1660, 36), new Vector2(0, y), color: new Color(1, 1, 1, 0.05f));
            // Under the cells' texts: the texts are drawn over them and let the pointer through.
            int slot = r;
            // Both handlers capture slot, a copy made on each turn. By the time of a press r
            // itself would have reached TableRows, which is not a row.
            panel.keysButtons[r] = CellButton(t, OptionsScreens.RebindKeysButton(r), keysLeft, keysRight, y, () => panel.BeginRebind(slot, pad: false));
            panel.padButtons[r] = CellButton(t, OptionsScreens.RebindPadButton(r), keysRight + 6, padRight, y, () => panel.BeginRebind(slot, pad: true));
            for (int c = 0; c < 4; c++)
            {
                var text = SceneKit.Label(t, $"Cell{r}_{c}", "", 28, new Vector2(width[c], 36), new Vector2(left[c] + width[c] / 2, y),
                    c == 0 ? SceneKit.Cream : new Color(0.98f, 0.9f, 0.7f), bold: c == 0, align: TextAnchor.MiddleLeft);
                // A row has 37 units of height, so a second line of text would run into the row
                // below.
                text.Wrap = false;
                columns[c][r] = text;
            }
        }
        (panel.actionTexts, panel.keyboardTexts, panel.mouseTexts, panel.gamepadTexts) = (columns[0], columns[1], columns[2], columns[3]);

        panel.resetButton = SceneKit.Button(t, ResetBindingsButton, "RESET TO DEFAULTS", new Vector2(420, 76), new Vector2(-600, -425), panel.ResetToDefaults, fontSize: 30);
        panel.backButton = SceneKit.Button(t, ControlsBackButton, "BACK", new Vector2(300, 76), new Vector2(-190, -425), panel.Close, primary: true);
        panel.conflictText = SceneKit.Label(t, "ConflictText", "", 26, new Vector2(780, 40), new Vector2(450, -405), ControlsPanel.ConflictColor, bold: true, align: TextAnchor.MiddleLeft);
        panel.conflictText.Wrap = false;
        panel.hintText = SceneKit.Label(t, "ControlsHint", "", 24, new Vector2(780, 36), new Vector2(450, -445), new Color(1, 1, 1, 0.75f), align: TextAnchor.MiddleLeft);
        panel.hintText.Wrap = false;

        // The capture's prompt, over everything of the screen.
        var capture = UiBuilder.CreatePanel(t, CapturePanelName, new Vector2(1920, 1080), color: new Color(0.03f, 0.02f, 0.02f, 0.7f));
        UiBuilder.CreatePanel(capture.Transform, "Box", new Vector2(900, 340), sprite: SceneKit.PanelSprite, color: Color.White);
        panel.captureText = SceneKit.Label(capture.Transform, "CaptureText", "", 40, new Vector2(820, 280), Vector2.Zero, SceneKit.Cream, bold: true);
        // The panel gets the full-screen shade and not the box, so switching this one object shows
        // or hides the box and its text as well.
        panel.capturePanel = capture.GameObject;
        capture.GameObject.SetActive(false);
        return panel;
    }

    // A faint button behind a line's cells: lit when hovered or focused, pressed to rebind.
    private static Button CellButton(Transform parent, string name, float from, float to, float y, Action onClick)
    {
        // Turns the two edges into the width and centre that the button needs: from -338 to 450
        // gives 788 units centred on 56. The height of 34 leaves 3 units between the buttons of
        // neighbouring rows.
        var b = UiBuilder.CreateButton(parent, name, "", new Vector2(to - from, 34), new Vector2((from + to) / 2, y), onClick: onClick);
        b.NormalTint = new Color(1, 1, 1, 0.03f);
        b.HighlightedTint = new Color(1f, 0.8f, 0.4f, 0.3f);
        b.PressedTint = new Color(1f, 0.7f, 0.35f, 0.45f);
        // The same as the normal tint, so a cell whose button is disabled looks no different from
        // an idle one.
        b.DisabledTint = new Color(1, 1, 1, 0.03f);
        return b;
    }
}
