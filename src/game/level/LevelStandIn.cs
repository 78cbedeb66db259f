using Gatebreaker.Game.Audio;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Level;

/// <summary>
/// Holds the level's place until its HUD arrives: starts the level music, and the back key returns to the
/// main menu through the loading screen.
/// </summary>
public sealed class LevelStandIn : Behaviour
{
    protected override void Start()
    {
        Time.TimeScale = 1f;
        SoundManager.soundManager?.PlayMusic(1);
    }

    protected override void Update()
    {
        if (!Input.BackKeyDown) return;
        GameContants.currentScene = (int)GameContants.SceneNames.MainMenu;
        Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }
}
