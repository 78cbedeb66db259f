using Gatebreaker.Game.Ads;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.Settings;

namespace Gatebreaker.Game;

/// <summary>Where a run keeps the game's files.</summary>
/// <param name="Settings">settings.json; null reads no file and leaves the settings in force as they are.</param>
/// <param name="Options">The player's options file; null keeps the options in memory (defaults).</param>
public sealed record GamePaths(string? Settings, string? Options)
{
    /// <summary>No file at all: the options in memory, the settings as they stand (tests and benchmarks).</summary>
    public static GamePaths InMemory { get; } = new(null, null);

    /// <summary>The desktop's files: settings.json in the settings folder, the options where <see cref="UserOptions.DefaultPath"/> puts them.</summary>
    public static GamePaths ForDesktop(string? explicitDataDir)
        => new(SettingsLoader.DefaultPath(GameSettings.FileName), UserOptions.DefaultPath(explicitDataDir));
}

/// <summary>
/// The game's composition root: <see cref="Install"/> is the one way in, for the desktop and for every harness. It
/// reads the settings, adds the game's own systems (the player's options, then focus handling) behind the platform's
/// standard ones, hands the ad screen the game's texts and registers every scene of <see cref="GameScenes"/>, all
/// before the first frame; the returned module is what a host asks afterwards (the scene to open first, the scenes
/// to measure, the monitor's size).
/// </summary>
public sealed class GameModule
{
    private GameModule(Engine engine, UserOptions options)
    {
        Engine = engine;
        Options = options;
    }

    public Engine Engine { get; }

    /// <summary>The player's options in force on this engine.</summary>
    public UserOptions Options { get; }

    /// <summary>Installs the game on a new engine (once, before its first frame).</summary>
    public static GameModule Install(Engine engine, GamePaths paths)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Settings is not null) GameSettings.StartUp(engine, paths.Settings);
        var options = UserOptions.StartUp(engine, paths.Options);
        engine.AddSystem(new WindowFocus(), FrameStage.FrameStart, FrameStage.ModalPauseFrame);
        engine.GetSystem<AdScreen>().Texts = HouseAdTexts.Texts;
        GameScenes.RegisterAll(engine);
        Replay.GameReplays.Install(engine, options);
        return new GameModule(engine, options);
    }

    /// <summary>
    /// Work a host may start on a worker at once, before it makes its engine: the engine's code is loaded and prepared
    /// (a throwaway engine with no files) and the music starts rendering.
    /// </summary>
    public static void WarmUp()
    {
        _ = new Engine();
        SoundBank.StartMaking();
    }

    /// <summary>The window size the player's options ask for, read ahead of any engine; null when they name none.</summary>
    public static (int Width, int Height)? PeekWindowSize(GamePaths paths) => UserOptions.PeekWindowSize(paths.Options);

    /// <summary>Once the host has set <see cref="Screen.MonitorSize"/>: a saved window size too large for it gives way for this run.</summary>
    public void MonitorKnown() => Options.FitWindowToMonitor();

    /// <summary>
    /// The scene to open first (the main menu unless one is named, by name or index); false (with the reason) when
    /// the game has no such scene. Needs no engine, so a host can refuse a bad name before it opens anything.
    /// </summary>
    public static bool TryResolve(string? requested, out int? index, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(requested))
        {
            index = GameScenes.First;
            return true;
        }
        index = GameScenes.Resolve(requested.Trim());
        if (index is not null) return true;
        problem = $"There is no scene '{InputScriptException.Excerpt(requested)}'. Known scenes: {string.Join(", ", GameScenes.PlayerScenes)}.";
        return false;
    }

    /// <summary>
    /// Opens what the run starts with: the fight asked for (through the loading screen), else the scene resolved. A run
    /// that starts past the main menu reads the stored coins first, as the menu would have: a win there adds to them
    /// rather than writing its reward over the save.
    /// </summary>
    public void OpenFirst(FightRequest? fight, int? first)
    {
        if (fight is not null) FightStart.Open(Engine, fight);
        else if (first is int index)
        {
            if (index != GameScenes.MainMenu) MainMenus.LoadStoredCoins(Engine.Prefs);
            Engine.Scenes.OpenNow(index);
        }
    }

    /// <summary>The human-model player of that profile (novice, average or expert) as the run's input; null for an unknown profile.</summary>
    public IInputSource? HumanPlayer(string profile, ulong seed)
        => Bots.HumanProfile.Named(profile) is { } p ? new Bots.HumanPlayer(Engine, p, seed) : null;

    /// <summary>
    /// A fight scene straight away, for a host that measures it (the render bench): the run state is set to the mode
    /// and level (0-based) and the gameplay scene opens at once, without the loading screen.
    /// </summary>
    public void OpenGameplayNow(bool dungeonMode, int level)
    {
        GameContants.isDungeonMode = dungeonMode;
        GameContants.currentLevel = level;
        Engine.Scenes.OpenNow(GameScenes.Gameplay);
    }
}
