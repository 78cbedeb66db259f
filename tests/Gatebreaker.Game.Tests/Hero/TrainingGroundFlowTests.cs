/*
 * Follows the way from the main menu to the training ground and back, and checks that the scene
 * can be found by its name. The round trip runs through the loading scene in both directions, with
 * the cursor's lock and visibility checked at each end.
 */
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Hero;

/// <summary>
/// The round trip reads the static GameContants.currentScene; sharing one xUnit collection keeps
/// these tests from running in parallel with others in it.
/// </summary>
[Collection(GameStatics.Name)]
public class TrainingGroundFlowTests
{
    [Fact]
    public void The_menu_button_leads_through_the_loading_screen_to_the_training_ground_and_escape_comes_back()
    {
        using var flow = new MenuFlow();
        flow.Click(MainMenuScene.TrainingButton);
        Assert.Equal((int)GameContants.SceneNames.Loading, flow.Engine.Scenes.ActiveSceneIndex);
        // The target is already stored while the loading scene is still the active one.
        Assert.Equal(GameScenes.TrainingGround, GameContants.currentScene);
        // Loading takes a number of frames, so the test polls for up to 600 and fails if the scene
        // never becomes active.
        Assert.True(flow.Host.RunUntil(() => flow.Engine.Scenes.ActiveSceneIndex == GameScenes.TrainingGround, 600, MenuFlow.Dt));
        Assert.NotNull(flow.Engine.FindComponent<HeroCtrl>());
        Assert.False(flow.Engine.Input.CursorVisible);
        Assert.True(flow.Engine.Input.CursorLocked);
        flow.Host.Input.Tap(Key.Tab);
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.False(flow.Engine.Input.CursorLocked); // let go, to click the key help's toggle
        Assert.True(flow.Engine.Input.CursorVisible);

        // Leaves with the cursor already freed by Tab; the menu must still end up with it visible
        // and unlocked.
        flow.Back();
        Assert.Equal((int)GameContants.SceneNames.Loading, flow.Engine.Scenes.ActiveSceneIndex);
        Assert.True(flow.Host.RunUntil(() => flow.Engine.Scenes.ActiveSceneIndex == (int)GameContants.SceneNames.MainMenu, 600, MenuFlow.Dt));
        Assert.True(flow.Engine.Input.CursorVisible);
        Assert.False(flow.Engine.Input.CursorLocked);
        // The game's own modes are untouched: the main panel is up again.
        Assert.True(flow.Active(flow.Menus.mainMenu));
    }

    [Fact]
    public void The_training_ground_opens_by_name()
    {
        // No scene is opened: registration alone has to be enough for the name to resolve to the
        // index.
        var engine = new Engine(new EngineOptions());
        GameScenes.Register(engine);
        Assert.Equal(GameScenes.TrainingGround, engine.Scenes.Resolve(TrainingGroundScene.SceneName));
    }
}
