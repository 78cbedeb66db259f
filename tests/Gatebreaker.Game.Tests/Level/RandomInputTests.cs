using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Level;

[Collection(GameStatics.Name)]
public class RandomInputTests
{
    private static readonly Key[] Keys =
    [
        Key.Escape, Key.Escape, Key.Return, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow,
        Key.Alpha1, Key.J, Key.K, Key.Space, Key.W, Key.A, Key.S, Key.D, Key.Tab,
    ];

    /// <summary>
    /// Thousands of frames of a player mashing: clicks on whatever button is on screen or anywhere at all, keys,
    /// Escape, mouse moves, across menus, loading screens, openings, fights and dialogs. When Escape on the main
    /// menu closes the game, it is started again on the same save. No error is ever logged, and the coins, in
    /// memory and on disk, never go down.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    public void Mashing_through_the_whole_level_flow_raises_nothing_and_never_loses_coins(int seed)
    {
        var rng = new Random(seed);
        using var dir = new TempDir();
        var flow = new MenuFlow(dataDir: dir);
        int stored = 500, held = 0, levelsSeen = 0, frames = 0;
        bool inLevel = false;
        try
        {
            while (frames < 6000)
            {
                if (flow.Engine.Application.QuitRequested)
                {
                    AssertClean(flow.Engine);
                    flow.Dispose();
                    flow = new MenuFlow(dataDir: dir);
                }
                Act(flow, rng);
                flow.Host.Step(1 + rng.Next(3), MenuFlow.Dt);
                frames++;

                bool level = flow.Engine.Scenes.ActiveSceneIndex == (int)GameContants.SceneNames.DungeonMode;
                if (level && !inLevel) levelsSeen++;
                inLevel = level;
                int coins = GameContants.coinsInHand;
                int onDisk = flow.Engine.Prefs.GetInt("COINS_IN_HAND", 500);
                Assert.True(coins >= held, $"coins fell from {held} to {coins} at frame {frames}");
                Assert.True(onDisk >= stored, $"stored coins fell from {stored} to {onDisk} at frame {frames}");
                held = coins;
                stored = onDisk;
            }
            AssertClean(flow.Engine);
            Assert.True(levelsSeen >= 2, $"the mashing reached a level only {levelsSeen} times");
        }
        finally
        {
            flow.Dispose();
        }
    }

    /// <summary>
    /// The training ground mashed (hero and camera keys tapped and held, looks small and wild, clicks, the wheel,
    /// frames from 0.1 ms to a third of a second): no error is logged and nothing throws. A longer run of the same
    /// player: scripts/training-monkey (see the README).
    /// </summary>
    public static IEnumerable<object[]> MonkeySeeds() => Hero.TrainingMonkey.SeedsFromEnvironment(21, 31, 41, 51);

    [Theory]
    [MemberData(nameof(MonkeySeeds))]
    public void Mashing_the_training_ground_logs_no_error(int seed)
    {
        string? failure = new Hero.TrainingMonkey(seed).Run(Hero.TrainingMonkey.FramesFromEnvironment(5000));
        Assert.True(failure is null, $"seed {seed}, {failure}");
    }

    private static void AssertClean(Engine engine)
    {
        var errors = engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    private static readonly List<Button> Buttons = new();

    private static void Act(MenuFlow flow, Random rng)
    {
        var input = flow.Host.Input;
        int roll = rng.Next(100);
        if (roll < 45)
        {
            // A click on a button on screen (never the exit, which only ends the run).
            Buttons.Clear();
            foreach (var o in flow.Engine.Objects)
                if (o.ActiveInHierarchy && o.GetComponent<Button>() is { IsActiveAndEnabled: true } b && o.Name != MainMenuScene.ExitButton) Buttons.Add(b);
            if (Buttons.Count == 0) return;
            var pick = Buttons[rng.Next(Buttons.Count)];
            input.PointerTo(pick.GetScreenRect().Center).Tap(MouseButton.Left);
        }
        else if (roll < 60)
        {
            var screen = flow.Engine.Screen;
            input.PointerTo(new Vector2(rng.Next(screen.Width), rng.Next(screen.Height))).Tap(MouseButton.Left);
        }
        else if (roll < 90)
        {
            var key = Keys[rng.Next(Keys.Length)];
            if (key == Key.Escape && flow.Engine.Scenes.ActiveSceneIndex == 0 && rng.Next(4) != 0) key = Key.Return;
            input.Tap(key);
        }
        else
        {
            input.MoveMouse(new Vector2(rng.Next(-40, 41), rng.Next(-40, 41)));
        }
    }
}
