using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Menus;

/// <summary>
/// The banner at the top centre covers nothing the player reads or presses: in every menu panel, the loading
/// screen and every stage of a level, at the two common window sizes, no button, bar, timer, plate or text drawn
/// by the game lies under it.
/// </summary>
[Collection(GameStatics.Name)]
public class BannerAreaTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1920, 1080 } };

    // The placement network fills at once, so its banner is up from the first frame; full-screen ads are held back
    // by the cap for the whole walk, so none covers the screen.
    private static Action<Engine> Launch(int width, int height) => e =>
    {
        e.Screen.Resize(width, height);
        e.GetSystem<PlacementAdNetwork>().Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 1, CapStart = 3600 };
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menus_leave_the_banner_area_free(int width, int height)
    {
        using var flow = new MenuFlow(Launch(width, height));
        var problems = new List<string>();
        Check(flow.Engine, "main menu", problems);
        flow.Click(MainMenuScene.OptionsButton);
        flow.Settle();
        Check(flow.Engine, "options", problems);
        flow.Click(OptionsScreens.ControlsButton);
        flow.Settle();
        foreach (var section in Enum.GetValues<Game.Options.ControlsSection>())
        {
            flow.Click(OptionsScreens.SectionButton(section));
            Check(flow.Engine, "controls " + section, problems);
        }
        flow.Click(OptionsScreens.ControlsBackButton);
        flow.Click(OptionsScreens.OptionsBackButton);
        flow.Settle();
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        Check(flow.Engine, "level choice", problems);
        flow.Click(MainMenuScene.CampaignButton);
        flow.Settle();
        Check(flow.Engine, "hero choice", problems);
        flow.Click(MainMenuScene.ConfirmButton);
        flow.Settle();
        Check(flow.Engine, "opponent choice", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_loading_screen_and_every_stage_of_a_level_leave_the_banner_area_free(int width, int height)
    {
        using var flow = new LevelFlow(beforeLaunch: Launch(width, height), menuOnly: true);
        var problems = new List<string>();
        GameContants.currentScene = (int)GameContants.SceneNames.DungeonMode;
        flow.Engine.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
        flow.Host.Step(1, LevelFlow.Dt);
        Assert.Equal((int)GameContants.SceneNames.Loading, flow.Engine.Scenes.ActiveSceneIndex);
        Check(flow.Engine, "loading", problems);
        Assert.True(flow.WaitFor(() => flow.Engine.Scenes.ActiveSceneIndex == 1, 5), "the level did not open");

        flow.Spare();
        Assert.True(flow.WaitFor(() => flow.OnScreen(CutSceneContent.SkipButton), 5), "no opening");
        flow.Seconds(1.5);
        Check(flow.Engine, "opening", problems);
        flow.ToObjective();
        Check(flow.Engine, "objective", problems);
        flow.Click(LevelHudLayout.ObjectiveOkButton);
        flow.Seconds(1);
        Check(flow.Engine, "fight", problems);

        flow.Key(Key.Escape);
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelPausedDialog)), "no pause dialog");
        flow.Seconds(2.2);
        Check(flow.Engine, "paused", problems);
        flow.Click(LevelHudLayout.PausedOptionsButton);
        flow.Seconds(2.2);
        Check(flow.Engine, "options over the pause", problems);
        flow.Click(OptionsScreens.OptionsBackButton);
        flow.Click(LevelHudLayout.ResumeButton);

        flow.Hud.showLevelFailedDialogWithDelay(0.1f);
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelFailedDialog)), "no failed dialog");
        flow.Seconds(2.2);
        Check(flow.Engine, "failed", problems);
        // A level has one outcome: the victory is a second visit's, reached through TRY AGAIN.
        flow.Click(LevelHudLayout.FailedRestartButton);
        Assert.True(flow.WaitFor(() => flow.Engine.Scenes.ActiveSceneIndex == 1 && flow.Engine.FindWithTag(Gatebreaker.Game.Level.LevelTags.PlayerUI) is not null, 5), "the level did not open again");
        flow.ToFight();
        flow.Hud.showLevelCompleteDialogWithDelay(0.1f);
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelCompleteDialog)), "no complete dialog");
        flow.Seconds(2.2);
        Assert.True(flow.Shown(flow.Hud.rateUSDialog));
        Check(flow.Engine, "complete and rate us", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Adds to <paramref name="problems"/> every widget the game draws under the banner now.</summary>
    private static void Check(Engine engine, string where, List<string> problems)
    {
        var overlay = engine.GetSystem<AdScreen>().Overlay;
        var list = engine.GetSystem<UISystem>().BuildDrawList();
        var banners = new List<Rect>();
        foreach (ref readonly var c in list.Commands)
            if (c.Source is Panel p && (p == overlay?.Strip(0) || p == overlay?.Strip(1))) banners.Add(c.Rect);
        Assert.True(banners.Count > 0, $"{where}: no banner is up");
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Source is null || c.Source.GameObject.Transform.Root == overlay!.Canvas!.Transform) continue;
            if (!Counts(c)) continue;
            foreach (var banner in banners)
            {
                float w = MathF.Min(c.Rect.X + c.Rect.Width, banner.X + banner.Width) - MathF.Max(c.Rect.X, banner.X);
                float h = MathF.Min(c.Rect.Y + c.Rect.Height, banner.Y + banner.Height) - MathF.Max(c.Rect.Y, banner.Y);
                if (w > 0.5f && h > 0.5f)
                    problems.Add($"{where} at {engine.Screen.Width}x{engine.Screen.Height}: {Path(c.Source)} {c.Kind} {c.Rect} under the banner {banner}");
            }
        }
    }

    // What the player reads or presses: a text, a button, a bar or a stick, and a plate that carries any of them
    // (the timer's, a fighter's, a dialog's). Bare backdrops and shades may run under the banner.
    private static bool Counts(in UiDrawCommand c)
    {
        if (c.Kind == UiDrawKind.Text) return !string.IsNullOrWhiteSpace(c.Text);
        for (var t = c.Source!.GameObject.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is not null || t.GameObject.GetComponent<Slider>() is not null || t.GameObject.GetComponent<TouchStick>() is not null)
                return true;
        return CarriesWidgets(c.Source.GameObject.Transform);
    }

    private static bool CarriesWidgets(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<Text>() is not null || child.GetComponent<Button>() is not null || child.GetComponent<Slider>() is not null) return true;
            if (CarriesWidgets(child.Transform)) return true;
        }
        return false;
    }

    private static string Path(Component c)
    {
        var parts = new List<string>();
        for (var t = c.GameObject.Transform; t is not null; t = t.Parent) parts.Insert(0, t.GameObject.Name);
        return string.Join("/", parts);
    }
}
