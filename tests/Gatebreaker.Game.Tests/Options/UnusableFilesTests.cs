using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Options;

/// <summary>
/// Files of the game that are there but cannot be used as they stand (a named pipe, a save the game may not read):
/// the start never waits on them, the game runs on defaults, nothing is written over them, and a save that cannot
/// be kept is shown on the main menu.
/// </summary>
[Collection(GameStatics.Name)]
public class UnusableFilesTests
{
    [Fact]
    public void An_options_file_that_is_a_named_pipe_is_refused_and_never_written_over()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, UserOptions.FileName);
        if (!NonRegularFiles.MakeFifo(path)) return;

        Assert.Equal(GameOptions.ParseWindowSize(new GameOptions().WindowSize), NonRegularFiles.Returns(path, () => UserOptions.PeekWindowSize(path)));
        var engine = new Engine();
        var options = NonRegularFiles.Returns(path, () => UserOptions.StartUp(engine, path));

        Assert.Equal(new GameOptions().MusicVolume, options.Values.MusicVolume);
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file"));
        options.Change(o => o.MusicVolume = 30);
        Assert.Equal(0.3f, engine.GetSystem<Platform.Audio.AudioSystem>().MusicVolume, 0.0001f);   // holds for this run
        Assert.Equal("fifo", NonRegularFiles.Kind(path));
        Assert.Equal([UserOptions.FileName], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_settings_file_that_is_a_named_pipe_leaves_the_built_in_settings()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, GameSettings.FileName);
        if (!NonRegularFiles.MakeFifo(path)) return;
        var log = new Log();

        var result = NonRegularFiles.Returns(path, () => GameSettings.Load(log, path));

        Assert.Equal(GameSettings.Defaults.RateUS, result.Settings.RateUS);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file"));
    }

    private const string Saved = """{ "COINS_IN_HAND": 2500, "UNLOCK_LEVEL": 4 }""";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_menu_says_so_when_progress_cannot_be_saved_and_leaves_the_save_alone(bool unreadable)
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "prefs.json");
        File.WriteAllText(path, Saved);
        Func<string, byte[]>? read = unreadable ? _ => throw new UnauthorizedAccessException("Access to the path is denied.") : null;
        var (engine, host) = Launch.NewProcess(dir.Path, readPreferences: read);
        GameScenes.Register(engine);
        engine.Scenes.OpenNow(0);
        host.StepSeconds(2.2, 1f / 30f);

        var menus = engine.FindComponent<MainMenus>()!;
        var notice = engine.Find(MainMenuScene.SaveNotice);
        Assert.Equal(unreadable, notice is not null && notice.ActiveInHierarchy);
        Assert.Equal(unreadable ? "$ " + GameContants.Default_Coins_In_Hand : "$ 2500", menus.coinsInHandTxt!.Value);
        if (unreadable)
        {
            Assert.Equal(MainMenus.SaveNoticeText, notice!.GetComponentInChildren<Text>()!.Value);
            // Small, and clear of the banner strip at the top centre: in the lower right of the screen.
            var rect = notice.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(rect.Y + rect.Height < engine.Screen.Height / 2f && rect.X > engine.Screen.Width / 2f + 320, $"the notice stands at {rect}");
            Assert.Single(engine.Log.Entries, e => e.Message.Contains("nothing is saved"));
            Assert.Equal(Saved, File.ReadAllText(path));   // the menu's own save at start left it alone
            Assert.False(File.Exists(path + ".damaged"));
        }
        engine.Log.Dispose();
    }
}
