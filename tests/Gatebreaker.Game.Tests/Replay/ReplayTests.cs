using System.Numerics;
using Gatebreaker.Game.Bots;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Replay;

namespace Gatebreaker.Game.Tests.Replay;

/// <summary>
/// Visits recorded as a player plays them (the human-model player in the fights, a masher in the training ground),
/// on uneven frame deltas, then played back in a new process and in the same process after other scenes: every
/// state check, one a second, must agree.
/// </summary>
[Collection(GameStatics.Name)]
public class ReplayTests
{
    public enum Where { Campaign, Dungeon, Training }

    /// <summary>Uneven real deltas around 60 frames a second, as a window's frames come.</summary>
    internal static float Delta(int frame) => (1f / 60f) + ((frame * 7919) % 11 - 5) * 0.0004f;

    /// <summary>A launch from the main menu into the visit, as the menus would open it.</summary>
    internal static (Engine Engine, HeadlessHost Host) Launch(ulong seed, string? dataDir = null)
    {
        var (engine, host) = Gatebreaker.Game.Tests.State.Launch.NewProcess(dataDir, seed);
        TestEngines.AdsNeverFill(engine);
        GameModule.Install(engine, GamePaths.InMemory);
        engine.Scenes.OpenNow(GameScenes.MainMenu);
        host.StepSeconds(1);
        return (engine, host);
    }

    internal static void OpenVisit(Engine engine, HeadlessHost host, Where where, int level = 0)
    {
        GameContants.isDungeonMode = where == Where.Dungeon;
        GameContants.currentLevel = level;
        GameContants.currentScene = where == Where.Training ? GameScenes.TrainingGround : GameScenes.Gameplay;
        engine.Scenes.LoadScene(GameScenes.Loading);
        int wanted = where == Where.Training ? GameScenes.TrainingGround : GameScenes.Gameplay;
        Assert.True(host.RunUntil(() => engine.Scenes.ActiveSceneIndex == wanted, 1200), "the visit did not open");
    }

    /// <summary>Plays <paramref name="frames"/> frames of the visit with a player that fits it.</summary>
    internal static void Play(Engine engine, Where where, int frames, ulong seed)
    {
        IInputSource player = where == Where.Training ? new Masher(seed) : new HumanPlayer(engine, HumanProfile.Average, seed);
        var frame = new InputFrame();
        for (int i = 0; i < frames && engine.Scenes.ActiveSceneIndex is GameScenes.Gameplay or GameScenes.TrainingGround; i++)
        {
            float dt = Delta(i);
            player.Sample(frame, dt);
            engine.Frame(dt, frame);
        }
    }

    /// <summary>Runs a replay to its end with the devices idle; the result.</summary>
    internal static ReplayResult Replay(Engine engine, ReplayLog log)
    {
        Assert.True(engine.Replays.Play(log, paced: false, out var problem), problem);
        var idle = new InputFrame();
        for (int i = 0; i < log.FrameCount + 10 && engine.Replays.IsPlaying; i++) engine.Frame(1f / 60f, idle);
        Assert.False(engine.Replays.IsPlaying);
        return engine.Replays.LastResult!;
    }

    [Theory]
    [InlineData(Where.Campaign)]
    [InlineData(Where.Dungeon)]
    [InlineData(Where.Training)]
    public void A_visit_replays_the_same_in_a_new_process_and_after_other_scenes(Where where)
    {
        var (engine, host) = Launch(seed: 41);
        OpenVisit(engine, host, where, level: 2);
        Play(engine, where, 40 * 60, seed: 5);
        // Leaving ends the visit; what it recorded is the visit up to here.
        engine.Scenes.LoadScene(GameScenes.MainMenu);
        host.Step(2);
        var log = engine.Replays.LastRecording!;
        Assert.NotNull(log);
        Assert.True(log.Checks.Count >= 38, $"{log.Checks.Count} checks");
        byte[] file = log.ToBytes();

        // The same process, after other scenes have run (a fight of another level, the training ground).
        OpenVisit(engine, host, where == Where.Training ? Where.Campaign : Where.Training, level: 5);
        Play(engine, where == Where.Training ? Where.Campaign : Where.Training, 15 * 60, seed: 9);
        engine.Scenes.LoadScene(GameScenes.MainMenu);
        host.Step(30);
        var same = Replay(engine, log);
        Assert.True(same.Completed, same.Problem);
        Assert.Equal(log.FrameCount, same.FramesRun);

        // Another process, from the file's bytes.
        var (fresh, freshHost) = Launch(seed: 999);
        var other = Replay(fresh, ReplayLog.FromBytes(file));
        Assert.True(other.Completed, other.Problem);
    }

    [Fact]
    public void A_replay_of_a_bot_fight_ends_as_the_fight_ended()
    {
        var (engine, host) = Launch(seed: 7);
        OpenVisit(engine, host, Where.Campaign);
        var hud = engine.FindWithTag(LevelTags.PlayerUI)!.GetComponent<HUD>()!;
        Play(engine, Where.Campaign, 400 * 60, seed: 3);
        Assert.NotEqual(HUD.LevelOutcome.None, hud.outcome);
        var outcome = hud.outcome;
        var log = engine.Replays.CurrentVisitRecording!;
        Assert.Equal(outcome == HUD.LevelOutcome.Complete, log.Outcome == "won");
        var fightersBefore = Fighters(engine);

        var result = Replay(engine, log);
        Assert.True(result.Completed, result.Problem);
        var replayed = engine.FindWithTag(LevelTags.PlayerUI)!.GetComponent<HUD>()!;
        Assert.NotSame(hud, replayed);
        Assert.Equal(outcome, replayed.outcome);
        Assert.Equal(hud.TimeInHand, replayed.TimeInHand);
        Assert.Equal(fightersBefore, Fighters(engine));
    }

    [Fact]
    public void Watch_replay_plays_the_visit_again_and_Escape_brings_its_dialog_back_with_coins_progress_options_and_ads_as_they_were()
    {
        using var dir = new TempDir();
        var (engine, host) = Launch(seed: 7, dataDir: dir.Path);
        OpenVisit(engine, host, Where.Campaign);
        var bot = new HumanPlayer(engine, HumanProfile.Average, 3);
        var frame = new InputFrame();
        for (int i = 0; i < 400 * 60 && engine.Replays.CurrentVisitRecording is null; i++)
        {
            bot.Sample(frame, Delta(i));
            engine.Frame(Delta(i), frame);
        }
        var log = engine.Replays.CurrentVisitRecording!;
        Assert.NotNull(log);
        // The dialog slides in, and the ad cycle's step it started gives up waiting for an ad (ads never fill here).
        host.StepSeconds(10);
        var dialogName = log.Outcome == "won" ? "CompleteDialog" : "FailedDialog";
        string button = log.Outcome == "won" ? LevelHudLayout.CompleteWatchReplayButton : LevelHudLayout.FailedWatchReplayButton;
        Assert.True(engine.Find(dialogName) is { ActiveInHierarchy: true }, $"no {dialogName}");

        var before = Kept(engine);
        string prefsFile = File.ReadAllText(Path.Combine(dir.Path, "prefs.json"));
        int recordings = Directory.GetFiles(Path.Combine(dir.Path, GameReplaysFolder)).Length;
        var ui = engine.GetSystem<Platform.UI.UISystem>();
        Assert.True(ui.TryGetScreenCenter(button, out var centre), "no Watch replay button");
        host.Input.PointerTo(centre).Tap(MouseButton.Left);
        host.Step(2);
        Assert.True(engine.Replays.IsPlaying);
        host.StepSeconds(3);
        Assert.True(engine.Replays.IsPlaying);
        Assert.InRange(engine.Replays.PlayedFrames, 150, 200);
        Assert.Equal(before.Ads, AdsCounter());

        host.Input.Tap(Key.Escape);
        Assert.True(host.RunUntil(() => !engine.Replays.IsPlaying, 60), "Escape did not bring the dialog back");
        var result = engine.Replays.LastResult!;
        Assert.True(result.Completed, result.Problem);
        Assert.True(engine.Find(dialogName) is { ActiveInHierarchy: true }, $"{dialogName} not back");
        Assert.Equal(before, Kept(engine));
        Assert.Equal(prefsFile, File.ReadAllText(Path.Combine(dir.Path, "prefs.json")));
        // A replay is no visit of its own: nothing new was recorded.
        Assert.Equal(recordings, Directory.GetFiles(Path.Combine(dir.Path, GameReplaysFolder)).Length);
    }

    private const string GameReplaysFolder = Gatebreaker.Game.Replay.GameReplays.FolderName;

    private static int AdsCounter() => Gatebreaker.Game.Ads.AdsManager.adsInitializer?.currentAdCounter ?? -1;

    // What a replay must leave as it found: the coins in memory and stored, the progress, the rating flag, the run
    // state, the options and the ad cycle.
    private static (int Coins, int Stored, int Unlocked, int RateUs, int Level, bool Dungeon, int Scene, string Difficulty, int Ads) Kept(Engine engine)
        => (GameContants.coinsInHand, engine.Prefs.GetInt(GameContants.Key(GameContants.PlayPrefNames.COINS_IN_HAND)),
            engine.Prefs.GetInt(Gatebreaker.Game.Campaign.CampaignProgress.Key), engine.Prefs.GetInt(GameContants.RateUsKey),
            GameContants.currentLevel, GameContants.isDungeonMode, GameContants.currentScene,
            engine.GetSystem<CombatSystem>().Difficulty.Name, AdsCounter());

    [Theory]
    [InlineData(Where.Dungeon)]
    [InlineData(Where.Training)]
    public void Five_minutes_make_a_small_file_that_replays_the_same(Where where)
    {
        var (engine, host) = Launch(seed: 12);
        OpenVisit(engine, host, where);
        IInputSource bot = where == Where.Training ? new Masher(8) : new HumanPlayer(engine, HumanProfile.Expert, 4);
        var frame = new InputFrame();
        // A window's frames at about 60 a second, measured and rounded as the desktop hands them to the engine.
        for (int i = 0; i < 300 * 60 && engine.Replays.CurrentVisitRecording is null; i++)
        {
            float dt = GameTime.RoundDelta(Delta(i) + (i % 17) * 0.00003f);
            bot.Sample(frame, dt);
            engine.Frame(dt, frame);
        }
        engine.Scenes.LoadScene(GameScenes.MainMenu);
        host.Step(2);
        var log = engine.Replays.LastRecording!;
        byte[] file = log.ToBytes();
        Assert.True(file.Length < 50_000, $"{file.Length:N0} bytes for {log.FrameCount} frames");
        var result = Replay(Launch(seed: 1).Engine, ReplayLog.FromBytes(file));
        Assert.True(result.Completed, result.Problem);
    }

    // Every fighter still standing, by name, with its health and where it stands.
    private static string Fighters(Engine engine)
        => string.Join("; ", engine.GetSystem<CombatSystem>().Fighters.Select(f => $"{f.GameObject.Name} {f.currentHealth} {f.Transform.Position}"));

    /// <summary>Keys held and let go, the mouse moved and clicked, at random but the same for the same seed.</summary>
    internal sealed class Masher(ulong seed) : IInputSource
    {
        private static readonly Key[] Keys = [Key.W, Key.W, Key.W, Key.A, Key.D, Key.S, Key.Space, Key.LeftShift, Key.Alpha1, Key.Alpha2, Key.E, Key.Q];
        private readonly Random _rng = new((int)seed);
        private readonly bool[] _held = new bool[Keys.Length];

        public void Sample(InputFrame frame, float realDelta)
        {
            frame.ClearPresses();
            if (_rng.Next(8) == 0)
            {
                int k = _rng.Next(Keys.Length);
                _held[k] = !_held[k];
            }
            Array.Clear(frame.Keys);
            for (int i = 0; i < Keys.Length; i++) if (_held[i]) frame.Keys[(int)Keys[i]] = true;
            frame.PointerDelta = new Vector2(_rng.Next(-6, 7), _rng.Next(-2, 3));
            frame.PointerPosition = new Vector2(640, 360);
            frame.MouseButtons[0] = _rng.Next(20) == 0;
        }
    }
}
