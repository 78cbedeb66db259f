using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// The training ground's own rules: real time at the start; the pointer held in the window so the mouse can turn
/// the hero and the camera for as long as it moves (Tab lets it go, to click the key help's toggle, and takes it
/// again); the back key returns to the main menu through the loading screen.
/// </summary>
public sealed class TrainingGround : Behaviour
{
    protected override void Start()
    {
        Time.TimeScale = 1f;
        Input.CursorLocked = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Tab))
        {
            Input.CursorLocked = !Input.CursorLocked;
            Input.CursorVisible = !Input.CursorLocked;
        }
        if (!Input.BackKeyDown) return;
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        GameContants.currentScene = (int)GameContants.SceneNames.MainMenu;
        Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }
}
