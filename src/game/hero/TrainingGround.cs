using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Hero;

/// <summary>The training ground's own rules: real time at the start, and the back key returns to the main menu through the loading screen.</summary>
public sealed class TrainingGround : Behaviour
{
    protected override void Start() => Time.TimeScale = 1f;

    protected override void Update()
    {
        if (!Input.BackKeyDown) return;
        Input.CursorVisible = true;
        GameContants.currentScene = (int)GameContants.SceneNames.MainMenu;
        Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }
}
