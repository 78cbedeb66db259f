using System.Globalization;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Replay;

namespace Gatebreaker.Game.Replay;

/// <summary>
/// The game's side of the replays: which scenes are recorded (a campaign level, the dungeon, the training ground)
/// and under which label, the play options a recording holds (the run state the level opens with, the difficulty,
/// the rebound controls), and the player's own state kept aside while a replay runs: the run state (coins
/// included), the options and the bindings come back as they were, whatever the replay did.
/// </summary>
public sealed class GameReplays : IReplayGame
{
    /// <summary>The folder under the data folder that holds the recordings.</summary>
    public const string FolderName = "replays";

    private readonly Engine _engine;
    private readonly UserOptions _options;
    private RunState? _saved;
    private GameOptions? _savedOptions;
    private List<KeyValuePair<ControlBinding, InputSet>>? _savedBindings;

    private GameReplays(Engine engine, UserOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Sets the replays of <paramref name="engine"/> up for the game: version, folder, the scenes recorded.</summary>
    public static GameReplays Install(Engine engine, UserOptions options)
    {
        var game = new GameReplays(engine, options);
        var replays = engine.Replays;
        replays.Game = game;
        replays.GameVersion = Version;
        if (engine.Options.DataDirectory is { } data) replays.Folder = Path.Combine(data, FolderName);
        replays.VisitLabel = LabelOf;
        return game;
    }

    /// <summary>The game's version, as built: a replay of another build is refused.</summary>
    public static string Version { get; } =
        typeof(GameReplays).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute v, ..]
            ? v.InformationalVersion
            : typeof(GameReplays).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The label a visit of the scene is recorded under, or null for a scene that is not recorded.</summary>
    public static string? LabelOf(int sceneIndex) => sceneIndex switch
    {
        GameScenes.Gameplay => GameContants.isDungeonMode ? "dungeon" : "level-" + (GameContants.currentLevel + 1).ToString(CultureInfo.InvariantCulture),
        GameScenes.TrainingGround => "training",
        _ => null,
    };

    // ----- play options -----

    public void CapturePlayOptions(List<KeyValuePair<string, string>> options)
    {
        options.Add(new("mode", GameContants.isDungeonMode ? "dungeon" : "campaign"));
        options.Add(new("level", Int(GameContants.currentLevel)));
        options.Add(new("hero", Int(GameContants.currentCharacter)));
        options.Add(new("opponent", Int(GameContants.opponentCharacter)));
        options.Add(new("camera.fixed", GameContants.isGPCameraFixed ? "1" : "0"));
        options.Add(new("game.state", Int(GameContants.currentGameState)));
        options.Add(new("difficulty", _engine.GetSystem<CombatSystem>().Difficulty.Name));
        foreach (var (binding, set) in _engine.Input.Bindings.Rebound.OrderBy(b => b.Key.Id, StringComparer.Ordinal))
            options.Add(new("binding." + binding.Id, Encode(set)));
    }

    public string? CheckPlayOptions(ReplayLog log)
    {
        if (GameDifficulty.Parse(log.PlayOption("difficulty")) is null)
            return $"This replay was played at a difficulty this game does not have ('{log.PlayOption("difficulty")}').";
        foreach (var (key, value) in log.PlayOptions)
        {
            if (!key.StartsWith("binding.", StringComparison.Ordinal)) continue;
            if (!ControlsCatalog.RebindableById.ContainsKey(key["binding.".Length..]) || Decode(value) is null)
                return $"This replay rebinds a control this game does not have ('{key["binding.".Length..]}').";
        }
        foreach (var name in (string[])["level", "hero", "opponent", "game.state"])
            if (!int.TryParse(log.PlayOption(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                return $"This replay does not say its {name}.";
        return null;
    }

    public void BeginPlayback(ReplayLog log)
    {
        _saved = RunState.Now();
        _savedOptions = _options.Values.Copy();
        _savedBindings = _engine.Input.Bindings.Rebound.ToList();
        GameContants.isDungeonMode = log.PlayOption("mode") == "dungeon";
        GameContants.currentLevel = IntOf(log, "level");
        GameContants.currentCharacter = IntOf(log, "hero");
        GameContants.opponentCharacter = IntOf(log, "opponent");
        GameContants.isGPCameraFixed = log.PlayOption("camera.fixed") == "1";
        GameContants.currentGameState = IntOf(log, "game.state");
        GameContants.currentScene = log.SceneIndex;
        _engine.GetSystem<CombatSystem>().Difficulty = GameDifficulty.For(GameDifficulty.Parse(log.PlayOption("difficulty")) ?? Difficulty.Normal);
        var table = _engine.Input.Bindings;
        table.ResetAll();
        foreach (var (key, value) in log.PlayOptions)
            if (key.StartsWith("binding.", StringComparison.Ordinal)
                && ControlsCatalog.RebindableById.TryGetValue(key["binding.".Length..], out var binding) && Decode(value) is { } set)
                table.Set(binding, set);
    }

    public void EndPlayback()
    {
        _saved?.Restore();
        if (_savedOptions is not null) _options.Restore(_savedOptions);
        var table = _engine.Input.Bindings;
        table.ResetAll();
        foreach (var (binding, set) in _savedBindings ?? []) table.Set(binding, set);
        _saved = null;
        _savedOptions = null;
        _savedBindings = null;
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int IntOf(ReplayLog log, string name)
        => int.TryParse(log.PlayOption(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>A control's inputs as text: "k" and the keys, "m" and the mouse buttons, "p" and the pad buttons, by number.</summary>
    internal static string Encode(InputSet set)
        => "k" + string.Join(",", set.Keys.Select(k => Int((int)k))) + ";m" + string.Join(",", set.MouseButtons.Select(m => Int((int)m)))
           + ";p" + string.Join(",", set.PadButtons.Select(p => Int((int)p)));

    internal static InputSet? Decode(string text)
    {
        var parts = text.Split(';');
        if (parts.Length != 3 || !parts[0].StartsWith('k') || !parts[1].StartsWith('m') || !parts[2].StartsWith('p')) return null;
        if (Numbers(parts[0]) is not { } keys || Numbers(parts[1]) is not { } mouse || Numbers(parts[2]) is not { } pad) return null;
        if (keys.Any(k => !Enum.IsDefined((Key)k)) || mouse.Any(m => !Enum.IsDefined((MouseButton)m)) || pad.Any(p => !Enum.IsDefined((GamepadButton)p))) return null;
        return new InputSet(keys.Select(k => (Key)k).ToArray(), mouse.Select(m => (MouseButton)m).ToArray(), pad.Select(p => (GamepadButton)p).ToArray());

        static int[]? Numbers(string part)
        {
            var body = part[1..];
            if (body.Length == 0) return [];
            var items = body.Split(',');
            var result = new int[items.Length];
            for (int i = 0; i < items.Length; i++)
                if (!int.TryParse(items[i], NumberStyles.None, CultureInfo.InvariantCulture, out result[i])) return null;
            return result;
        }
    }

    /// <summary>The run state a replay changes, kept aside and given back.</summary>
    private sealed record RunState(bool Dungeon, bool CameraFixed, bool SelectionMenu, int Level, int Hero, int Opponent, int Scene, int GameState, int Coins)
    {
        public static RunState Now() => new(GameContants.isDungeonMode, GameContants.isGPCameraFixed, GameContants.isLevelSelectionMenu,
            GameContants.currentLevel, GameContants.currentCharacter, GameContants.opponentCharacter, GameContants.currentScene,
            GameContants.currentGameState, GameContants.coinsInHand);

        public void Restore()
        {
            GameContants.isDungeonMode = Dungeon;
            GameContants.isGPCameraFixed = CameraFixed;
            GameContants.isLevelSelectionMenu = SelectionMenu;
            GameContants.currentLevel = Level;
            GameContants.currentCharacter = Hero;
            GameContants.opponentCharacter = Opponent;
            GameContants.currentScene = Scene;
            GameContants.currentGameState = GameState;
            GameContants.coinsInHand = Coins;
        }
    }
}
