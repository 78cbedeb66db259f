using Gatebreaker.Game.Options;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>The game's three scenes by index and name: 0 main menu, 1 gameplay, 2 loading screen, and the hero motor's training ground (3).</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        // The menus' options panel needs the player's options; without a file read at start-up they live in memory.
        if (engine.FindSystem<UserOptions>() is null) UserOptions.StartUp(engine, null);
        WindowFocus.AddTo(engine);
        engine.Scenes.Register((int)GameContants.SceneNames.MainMenu, nameof(GameContants.SceneNames.MainMenu), MainMenuScene.Build);
        engine.Scenes.Register((int)GameContants.SceneNames.DungeonMode, nameof(GameContants.SceneNames.DungeonMode), GameplayScene.Build);
        engine.Scenes.Register((int)GameContants.SceneNames.Loading, nameof(GameContants.SceneNames.Loading), LoadingScene.Build);
        TrainingGroundScene.Register(engine);
    }
}
