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

    public const int TableRows = 15;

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

        for (int i = 0; i < OptionsPanel.RowCount; i++)
        {
            var row = (OptionRow)i;
            float y = 290 - i * 70;
            SceneKit.Label(t, "Option" + row, OptionsPanel.Title(row), 38, new Vector2(640, 64), new Vector2(-250, y), SceneKit.Cream, align: TextAnchor.MiddleLeft);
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
        UiBuilder.CreatePanel(t, "Shade", new Vector2(1920, 1080), color: SceneKit.Shade);
        UiBuilder.CreatePanel(t, "Backdrop", new Vector2(1760, 960), new Vector2(0, -10), sprite: SceneKit.PanelSprite, color: Color.White);
        SceneKit.Label(t, "Title", "CONTROLS", 84, new Vector2(900, 100), new Vector2(0, 385), SceneKit.Gold, bold: true);

        var sections = Enum.GetValues<ControlsSection>();
        panel.sectionButtons = new Button?[sections.Length];
        string[] titles = ["MENUS", "DUEL", "TRAINING GROUND"];
        for (int i = 0; i < sections.Length; i++)
        {
            var s = sections[i];
            panel.sectionButtons[i] = SceneKit.Button(t, SectionButton(s), titles[i], new Vector2(400, 70), new Vector2((i - 1) * 430, 290), () => panel.SelectSection(s));
        }

        // Columns: action, keyboard, mouse, gamepad (left edges and widths in reference pixels).
        float[] left = [-830, -330, 140, 470];
        float[] width = [490, 460, 320, 380];
        string[] heads = ["Action", "Keyboard", "Mouse", "Gamepad"];
        for (int c = 0; c < 4; c++)
            SceneKit.Label(t, "Head" + heads[c], heads[c], 34, new Vector2(width[c], 50), new Vector2(left[c] + width[c] / 2, 215), SceneKit.Gold, bold: true, align: TextAnchor.MiddleLeft);
        UiBuilder.CreatePanel(t, "Rule", new Vector2(1660, 3), new Vector2(0, 188), color: new Color(0.93f, 0.76f, 0.36f, 0.6f));

        var columns = new Text?[4][];
        for (int c = 0; c < 4; c++) columns[c] = new Text?[TableRows];
        for (int r = 0; r < TableRows; r++)
        {
            float y = 158 - r * 37;
            if (r % 2 == 0) UiBuilder.CreatePanel(t, "Stripe" + r, new Vector2(1660, 36), new Vector2(0, y), color: new Color(1, 1, 1, 0.05f));
            for (int c = 0; c < 4; c++)
            {
                var text = SceneKit.Label(t, $"Cell{r}_{c}", "", 28, new Vector2(width[c], 36), new Vector2(left[c] + width[c] / 2, y),
                    c == 0 ? SceneKit.Cream : new Color(0.98f, 0.9f, 0.7f), bold: c == 0, align: TextAnchor.MiddleLeft);
                text.Wrap = false;
                columns[c][r] = text;
            }
        }
        (panel.actionTexts, panel.keyboardTexts, panel.mouseTexts, panel.gamepadTexts) = (columns[0], columns[1], columns[2], columns[3]);

        SceneKit.Button(t, ControlsBackButton, "BACK", new Vector2(340, 80), new Vector2(0, -420), panel.Close, primary: true);
        return panel;
    }
}
