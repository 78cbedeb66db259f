using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// The one place where the desktop learns the game: its settings, its scenes (0 main menu, 1 gameplay,
/// 2 loading) and the showcase scenes. Without --scene the game starts
/// at index 0; when nothing is registered there, the window shows a clear colour and the frame rate.
/// </summary>
public static class SceneStartup
{
    public const int DefaultStartIndex = 0;

    /// <summary>The eight heroes side by side ("--scene Heroes").</summary>
    public const int HeroLineupIndex = 92;

    /// <summary>The throwing range ("--scene ShurikenRange").</summary>
    public const int ShurikenRangeIndex = 93;

    /// <param name="optionsPath">The player's options file; null keeps the options in memory (defaults).</param>
    public static void Register(Engine engine, string? optionsPath = null)
    {
        GameSettings.StartUp(engine);
        UserOptions.StartUp(engine, optionsPath);
        GameScenes.Register(engine);
        ShowcaseScenes.Register(engine);
        HeroLineupScene.Register(engine, HeroLineupIndex);
        ShurikenRangeScene.Register(engine, ShurikenRangeIndex);
    }

    /// <summary>Scenes the benchmarks measure: they start by name like any other, but are no scenes for a player.</summary>
    public static readonly IReadOnlySet<string> BenchScenes = new HashSet<string>(StringComparer.Ordinal) { ShowcaseScenes.BenchName };

    /// <summary>The scene names a player may start with, sorted (the bench scenes left out).</summary>
    public static IEnumerable<string> PlayerScenes(Engine engine)
        => engine.Scenes.Names.Where(n => !BenchScenes.Contains(n)).Order(StringComparer.Ordinal);

    /// <summary>The scene to open first, or null for none; false (with the reason) when the asked-for scene is unknown.</summary>
    public static bool TryResolve(Engine engine, string? requested, out int? index, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(requested))
        {
            index = engine.Scenes.IsRegistered(DefaultStartIndex) ? DefaultStartIndex : null;
            return true;
        }
        index = engine.Scenes.Resolve(requested.Trim());
        if (index is not null) return true;
        problem = $"There is no scene '{InputScriptException.Excerpt(requested)}'. Known scenes: {string.Join(", ", PlayerScenes(engine))}.";
        return false;
    }

    /// <summary>Opens what the run starts with: the fight asked for (through the loading screen), else the scene resolved, if any.</summary>
    public static void OpenFirst(Engine engine, FightRequest? fight, int? first)
    {
        if (fight is not null) FightStart.Open(engine, fight);
        else if (first is int index) engine.Scenes.OpenNow(index);
    }
}
