using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests;

[Collection(GameStatics.Name)]
public class GameModuleTests
{
    [Fact]
    public void The_game_installs_once_and_its_scene_table_is_what_the_engine_knows()
    {
        var engine = new Engine();
        GameModule.Install(engine, GamePaths.InMemory);

        // A second install would make a second set of options and focus handling: it is refused, not merged.
        Assert.Throws<InvalidOperationException>(() => GameModule.Install(engine, GamePaths.InMemory));
        Assert.Throws<InvalidOperationException>(() => UserOptions.StartUp(engine, null));

        // A name resolved before any engine exists opens the same scene as the engine's own table.
        foreach (var name in engine.Scenes.Names)
        {
            Assert.True(GameModule.TryResolve(name, out int? index, out var problem), problem);
            Assert.Equal(engine.Scenes.Resolve(name), index);
        }
        Assert.Equal(engine.Scenes.Names.Where(n => !GameScenes.BenchScenes.Contains(n)).Order(StringComparer.Ordinal), GameScenes.PlayerScenes);
        Assert.True(GameModule.TryResolve(null, out int? first, out _));
        Assert.Equal(0, first);
    }
}
