using Gatebreaker.Game.Content.Scenes;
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

    /// <param name="optionsPath">The player's options file; null keeps the options in memory (defaults).</param>
    public static void Register(Engine engine, string? optionsPath = null)
    {
        GameSettings.StartUp(engine);
        UserOptions.StartUp(engine, optionsPath);
        GameScenes.Register(engine);
        ShowcaseScenes.Register(engine);
        HeroLineupScene.Register(engine, HeroLineupIndex);
    }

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
        problem = $"There is no scene '{requested}'. Known scenes: {string.Join(", ", engine.Scenes.Names.Order(StringComparer.Ordinal))}.";
        return false;
    }
}
