using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Menus;

/// <summary>The back key returns to the main menu through the loading screen (for scenes outside the game's flow).</summary>
public sealed class BackToMainMenu : Behaviour
{
    protected override void Update()
    {
        if (!Input.BackKeyDown) return;
        GameContants.currentScene = (int)GameContants.SceneNames.MainMenu;
        Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }
}
