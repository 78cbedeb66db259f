/*
 * Starts the game directly in each registered scene and checks that a player can get back to the
 * main menu without an error or a quit. The scene names come from the engine itself, so a newly
 * registered scene is tested without editing this code. Each case resets the static run state,
 * opens its scene, leaves it by the route that scene offers and then inspects the menu.
 */
using Gatebreaker.Game;
using Gatebreaker.Desktop.Hosting;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Desktop.Tests.Hosting;

/// <summary>
/// The run state is static and shared by the whole process, so test classes that reset or change it
/// join this collection. Its tests run one after another and not alongside other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunStateCollection
{
    public const string Name = "Run state";
}

/// <summary>Every scene the command line can start in, started headless and left with the back key.</summary>
[Collection(RunStateCollection.Name)]
public sealed class SceneStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-scenes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> SceneNames()
    {
        // This engine serves only to read the scene names. They are sorted ordinally so that the
        // cases keep a stable order.
        var engine = new Engine(new EngineOptions());
        GameModule.Install(engine, GamePaths.InMemory);
        var names = new TheoryData<string>();
        foreach (var name in engine.Scenes.Names.Order(StringComparer.Ordinal)) names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_direct_start_in_any_scene_leads_back_to_the_main_menu(string scene)
    {
        // A fresh process: no run state, no services from an earlier test.
        GameContants.ResetRunState();
        Game.Audio.SoundManager.ResetSingleton();
        Game.Ads.AdsManager.ResetSingleton();
        var options = new DesktopOptions { Headless = true, Frames = 1, DataDir = Path.Combine(_dir, "data"), Scene = scene };
        var engine = GameLauncher.CreateEngine(options);
        try
        {
            GameModule.Install(engine, GamePaths.InMemory);
            TestEngines.AdsNeverFill(engine);
            // Resolving turns the name into the scene index used below. On failure the resolver's
            // own explanation becomes the assertion message.
            Assert.True(GameModule.TryResolve(scene, out int? first, out var problem), problem);
            var host = new HeadlessHost(engine);
            engine.Scenes.OpenNow(first!.Value);
            host.StepSeconds(1);

            // There are three ways out: the gameplay scene needs its dialogs, other scenes need
            // one Escape, and the main menu needs no input because the test is already there. The
            // check uses the active scene and not the requested name, so every name that ends up
            // in the gameplay scene takes the first route.
            if (engine.Scenes.ActiveSceneIndex == (int)GameContants.SceneNames.DungeonMode)
            {
                // A level is left through its pause dialog: Escape skips the opening, past the objective, Escape
                // again pauses, then home.
                host.StepSeconds(2);
                host.Input.Tap(Key.Escape);
                host.StepSeconds(2);
                Click(engine, host, Game.Content.Scenes.LevelHudLayout.ObjectiveOkButton);
                host.Input.Tap(Key.Escape);
                // The home button can only be clicked once the pause dialog shows it, so time has
                // to pass between Escape and the click.
                host.StepSeconds(3);
                Click(engine, host, Game.Content.Scenes.LevelHudLayout.PausedHomeButton);
                host.StepSeconds(1);
            }
            else if (engine.Scenes.ActiveSceneIndex != (int)GameContants.SceneNames.MainMenu)
            {
                host.Input.Tap(Key.Escape);
                host.StepSeconds(1);
            }

            Assert.Equal((int)GameContants.SceneNames.MainMenu, engine.Scenes.ActiveSceneIndex);
            var menus = engine.FindComponent<MainMenus>();
            Assert.NotNull(menus);
            Assert.True(menus.mainMenu!.ActiveSelf);
            // Arriving at the menu is not enough: the Escape that left the scene must not also
            // have asked the application to quit.
            Assert.False(engine.Application.QuitRequested);
            Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            // The log is closed even when an assertion fails, before the test directory that holds
            // its data is deleted.
            engine.Log.Dispose();
        }
    }

    /// <summary>
    /// Finds the button by name and clicks its centre with real pointer input, so the layout and
    /// hit test are exercised too. It fails with the button's name if it is not on screen, and then
    /// steps two frames so that the click is handled before the caller goes on.
    /// </summary>
    private static void Click(Engine engine, HeadlessHost host, string button)
    {
        Assert.True(engine.GetSystem<Platform.UI.UISystem>().TryGetScreenCenter(button, out var centre), $"no button '{button}' on screen");
        host.Input.PointerTo(centre).Tap(MouseButton.Left);
        host.Step(2);
    }
}
