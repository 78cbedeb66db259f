using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// Every scene of the game, by index and name, in one table: the game flow's three (0 main menu, 1 gameplay,
/// 2 loading screen), the hero motor's training ground (3) and the gallery of its moves (4), and the scenes for
/// looking and measuring: the renderer's showcase (90) and its bench (91), the eight heroes (92), the throwing
/// range (93), a fighter walking away through its change of detail (94), and the renderer's fixtures for a frame's
/// seams (95, 96) and faded bodies (97). <see cref="GameModule.Install"/> registers them all.
/// </summary>
public static class GameScenes
{
    public const int MainMenu = (int)GameContants.SceneNames.MainMenu;
    public const int Gameplay = (int)GameContants.SceneNames.DungeonMode;
    public const int Loading = (int)GameContants.SceneNames.Loading;
    public const int TrainingGround = 3;
    public const int HeroMoves = 4;
    public const int Showcase = 90;
    public const int ShowcaseBench = 91;
    public const int HeroLineup = 92;
    public const int ShurikenRange = 93;
    public const int DetailWalk = 94;
    public const int ShadowSeams = 95;
    public const int ShadowSeamsAfter = 96;
    public const int FadedBodies = 97;

    /// <summary>The scene every run opens unless it asks for another.</summary>
    public const int First = MainMenu;

    private static readonly (int Index, string Name, Action<Engine> Build)[] Table =
    [
        (MainMenu, nameof(GameContants.SceneNames.MainMenu), MainMenuScene.Build),
        (Gameplay, nameof(GameContants.SceneNames.DungeonMode), GameplayScene.Build),
        (Loading, nameof(GameContants.SceneNames.Loading), LoadingScene.Build),
        (TrainingGround, TrainingGroundScene.SceneName, TrainingGroundScene.Build),
        (HeroMoves, HeroMovesScene.Name, HeroMovesScene.Build),
        (Showcase, ShowcaseScenes.ShowcaseName, ShowcaseScenes.BuildShowcase),
        (ShowcaseBench, ShowcaseScenes.BenchName, ShowcaseScenes.BuildBench),
        (HeroLineup, HeroLineupScene.Name, HeroLineupScene.Build),
        (ShurikenRange, ShurikenRangeScene.Name, ShurikenRangeScene.Build),
        (DetailWalk, DetailWalkScene.Name, DetailWalkScene.Build),
        (ShadowSeams, RenderSeamScenes.SeamsName, RenderSeamScenes.BuildSeams),
        (ShadowSeamsAfter, RenderSeamScenes.AfterName, RenderSeamScenes.BuildAfter),
        (FadedBodies, RenderSeamScenes.FadedName, RenderSeamScenes.BuildFaded),
    ];

    /// <summary>Scenes the benchmarks measure: they start by name like any other, but are no scenes for a player.</summary>
    public static readonly IReadOnlySet<string> BenchScenes = new HashSet<string>(StringComparer.Ordinal) { ShowcaseScenes.BenchName };

    /// <summary>The scene of that name, or of that index given as a number; null when the game has none.</summary>
    public static int? Resolve(string nameOrIndex)
    {
        foreach (var (index, name, _) in Table)
            if (name == nameOrIndex) return index;
        if (int.TryParse(nameOrIndex, out int asked))
            foreach (var (index, _, _) in Table)
                if (index == asked) return index;
        return null;
    }

    /// <summary>The scene names a player may start with, sorted (the bench scenes left out).</summary>
    public static IEnumerable<string> PlayerScenes
        => Table.Select(s => s.Name).Where(n => !BenchScenes.Contains(n)).Order(StringComparer.Ordinal);

    /// <summary>
    /// The whole game on an engine with its options in memory and the settings in force left as they are: the same
    /// as <see cref="GameModule.Install"/> with <see cref="GamePaths.InMemory"/> (headless harnesses).
    /// </summary>
    public static void Register(Engine engine) => GameModule.Install(engine, GamePaths.InMemory);

    /// <summary>
    /// Only the scenes named, at their indices, without the rest of the game (no options, no focus handling): for a
    /// harness that measures or drives one scene on its own.
    /// </summary>
    public static void RegisterOnly(Engine engine, params int[] indices)
    {
        foreach (var (index, name, build) in Table)
            if (Array.IndexOf(indices, index) >= 0) engine.Scenes.Register(index, name, build);
    }

    internal static void RegisterAll(Engine engine)
    {
        foreach (var (index, name, build) in Table) engine.Scenes.Register(index, name, build);
    }
}
