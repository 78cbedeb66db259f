using System.Numerics;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Menus;

/// <summary>
/// The real game scenes in a headless launch, driven the way a player drives them: the pointer clicks
/// buttons found by name, the back key goes down. Ads never fill, so no full-screen ad suspends the run.
/// </summary>
internal sealed class MenuFlow : IDisposable
{
    public const float Dt = 1f / 30f;

    /// <param name="optionsFile">The player's options file the game reads; null keeps the options in memory.</param>
    public MenuFlow(Action<Engine>? beforeLaunch = null, TempDir? dataDir = null, string? optionsFile = null)
    {
        (Engine, Host) = Launch.NewProcess(dataDir?.Path, links: Links);
        TestEngines.AdsNeverFill(Engine);
        beforeLaunch?.Invoke(Engine);
        GameModule.Install(Engine, GamePaths.InMemory with { Options = optionsFile });
        Engine.Scenes.OpenNow(0);
        Settle();
    }

    public Engine Engine { get; }

    /// <summary>Links the game handed to the browser, in order.</summary>
    public LinkRecorder Links { get; } = new();
    public HeadlessHost Host { get; }

    public MainMenus Menus => Engine.FindComponent<MainMenus>()!;

    /// <summary>Long enough for a panel to finish sliding in (and the carousel to show its portraits).</summary>
    public void Settle() => Host.StepSeconds(2.2, Dt);

    public void Click(string buttonName)
    {
        var ui = Engine.GetSystem<UISystem>();
        Assert.True(ui.TryGetScreenCenter(buttonName, out var centre), $"no button '{buttonName}' on screen");
        Host.Input.PointerTo(centre).Tap(MouseButton.Left);
        Host.Step(2, Dt);
    }

    public void Back()
    {
        Host.Input.Tap(Key.Escape);
        Host.Step(2, Dt);
    }

    /// <summary>
    /// From the start of a level back to the main menu the way a player leaves: past the objective dialog, Escape
    /// to pause, and the pause dialog's home button; then through the loading screen.
    /// </summary>
    public void LeaveLevelForMenu()
    {
        Host.StepUntil(() => Engine.Find(LevelHudLayout.ObjectiveOkButton) is not null, 20, Dt, "the objective dialog");
        Host.StepSeconds(0.5, Dt);
        Click(LevelHudLayout.ObjectiveOkButton);
        Back();
        Host.StepUntil(() => Engine.Find(LevelHudLayout.PausedHomeButton) is not null, 20, Dt, "the pause dialog");
        Host.StepSeconds(2.2, Dt);
        Click(LevelHudLayout.PausedHomeButton);
        Assert.Equal(2, Engine.Scenes.ActiveSceneIndex);
        Host.Step(3, Dt);
    }

    /// <summary>Clicks of the button sound heard so far.</summary>
    public int Clicks
    {
        get
        {
            var sm = SoundManager.soundManager!;
            return sm.soundAudioSource!.Clip == sm.buttonSound ? sm.soundAudioSource.PlayCount : 0;
        }
    }

    /// <summary>Steps of the full-screen ad cycle requested so far, modulo its length of four.</summary>
    public int AdCycle => Game.Ads.AdsManager.adsInitializer!.currentAdCounter;

    public bool Active(GameObject? panel) => panel is not null && panel.ActiveSelf;

    /// <summary>Closes the log file, as the end of a process would.</summary>
    public void Dispose() => Engine.Log.Dispose();
}
