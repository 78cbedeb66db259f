using System.Numerics;
using Gatebreaker.Game.Ads;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Bots;

/// <summary>
/// One measured run: a <see cref="HumanPlayer"/> of <paramref name="Player"/> plays a campaign level (0 to 9) or the
/// dungeon (<see cref="Dungeon"/>) from the main menu's launch, as hero <paramref name="Hero"/> against champion
/// <paramref name="Opponent"/>, headless, every frame <paramref name="FrameStep"/> seconds, at the option's
/// <paramref name="Difficulty"/> (Easy, Normal or Hard; empty: the options' own, Normal), which is then handed to
/// <see cref="FightRun.DifficultyHook"/> before the level opens.
/// </summary>
public sealed record FightSetup(HumanProfile Player, int Level, ulong Seed, float FrameStep = 1f / 60f, int Hero = 0, int Opponent = 1, string Difficulty = "")
{
    public const int Dungeon = -1;

    public string LevelName => Level == Dungeon ? "dungeon" : $"level {Level + 1}";
}

/// <summary>
/// What a run measured, from the objective dialog's close to the outcome. The figures on the fight come from the
/// combat kit's own state (it may be read here; the player may not read it).
/// </summary>
public sealed record FightResult(
    bool Won,
    bool Lost,
    double Seconds,
    float HealthLeft,
    int CleanHitsTaken,
    int BlowsBlocked,
    int HitsLanded,
    int BlowsMetGuard,
    int Swings,
    int MostAttackersAtOnce,
    double LongestIdle,
    double LongestStuck,
    int Decisions,
    int Mistakes,
    int Felled = 0,
    bool HeroDied = false)
{
    public double Minutes => Math.Max(Seconds, 1e-3) / 60.0;
}

/// <summary>Runs one <see cref="FightSetup"/> in this process (the game's state is static: one run at a time per process).</summary>
public static class FightRun
{
    /// <summary>Runs on the fresh engine after the difficulty option is set, before the level opens (to try other numbers).</summary>
    public static Action<Engine, string>? DifficultyHook { get; set; }

    /// <summary>Game seconds after the fight starts before a run is given up as neither won nor lost.</summary>
    public const double GiveUpAfter = 330;

    private static readonly object Gate = new();

    public static FightResult Run(FightSetup setup)
    {
        lock (Gate) return RunLocked(setup);
    }

    private static FightResult RunLocked(FightSetup setup)
    {
        GameContants.ResetRunState();
        SoundManager.ResetSingleton();
        AdsManager.ResetSingleton();
        GameSettings.Use(GameSettings.Defaults);
        var engine = new Engine(new EngineOptions { Seed = setup.Seed });
        // No full-screen ad ever comes up to pause a run.
        engine.GetSystem<PlacementAdNetwork>().Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 0 };
        engine.GetSystem<UnitAdNetwork>().Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 0 };
        var player = new HumanPlayer(engine, setup.Player, setup.Seed);
        var host = new HeadlessHost(engine, player);
        float dt = setup.FrameStep;

        var module = GameModule.Install(engine, GamePaths.InMemory);
        if (setup.Difficulty.Length > 0)
        {
            module.Options.Values.Difficulty = Combat.GameDifficulty.Parse(setup.Difficulty) ?? throw new ArgumentException($"no difficulty '{setup.Difficulty}'");
            module.Options.Apply();
        }
        DifficultyHook?.Invoke(engine, setup.Difficulty);
        engine.Scenes.OpenNow((int)GameContants.SceneNames.MainMenu);
        host.StepSeconds(1, dt);
        GameContants.isDungeonMode = setup.Level == FightSetup.Dungeon;
        GameContants.currentLevel = Math.Max(0, setup.Level);
        GameContants.currentCharacter = setup.Hero;
        GameContants.opponentCharacter = setup.Opponent;
        GameContants.currentScene = (int)GameContants.SceneNames.DungeonMode;
        engine.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
        host.Step(1, dt);
        if (!host.RunUntil(() => engine.Scenes.ActiveSceneIndex == 1, (int)(20 / dt), dt)) throw new InvalidOperationException($"{setup.LevelName} did not open");

        var combat = engine.GetSystem<CombatSystem>();
        // The player skips the opening and reads the objective; the clock starts as its button lets the fight go.
        bool sawHold = false;
        if (!host.RunUntil(() => (sawHold |= combat.HoldFighting) && !combat.HoldFighting, (int)(60 / dt), dt))
            throw new InvalidOperationException($"{setup.LevelName}: the fight never started (hold {combat.HoldFighting}, scene {engine.Scenes.ActiveSceneIndex}); log: "
                + string.Join(" / ", engine.Log.Entries.TakeLast(8).Select(e => e.Message)));

        var probe = new Probe(engine);
        combat.onHit.AddListener(probe.OnHit);
        var hud = engine.FindWithTag(LevelTags.PlayerUI)!.GetComponent<HUD>()!;
        double start = engine.Time.Time;
        while (hud.outcome == HUD.LevelOutcome.None && engine.Time.Time - start < GiveUpAfter)
        {
            host.Step(1, dt);
            probe.Frame(player, dt);
        }
        combat.onHit.RemoveListener(probe.OnHit);
        var hero = probe.Hero;
        return new FightResult(
            Won: hud.outcome == HUD.LevelOutcome.Complete,
            Lost: hud.outcome == HUD.LevelOutcome.Failed,
            Seconds: engine.Time.Time - start,
            HealthLeft: hero is null ? 0 : hero.HealthFraction,
            CleanHitsTaken: probe.CleanTaken,
            BlowsBlocked: probe.Blocked,
            HitsLanded: probe.Landed,
            BlowsMetGuard: probe.Guarded,
            Swings: probe.Swings,
            MostAttackersAtOnce: probe.MostAttackers,
            LongestIdle: probe.LongestIdle,
            LongestStuck: probe.LongestStuck,
            Decisions: player.Decisions,
            Mistakes: player.Mistakes,
            Felled: probe.Felled,
            HeroDied: hero is { isDead: true });
    }

    /// <summary>Watches the fight from outside: blows, swings, attackers, and whether the hero stands idle or walks into a wall.</summary>
    private sealed class Probe
    {
        private readonly Engine engine;

        public Probe(Engine engine)
        {
            this.engine = engine;
            _onSwing = _ => _swings++;
        }

        public Character? Hero;
        private GameObject? _heroObject;
        private MeleeManager? _heroMelee;
        public int CleanTaken, Blocked, Landed, Guarded, Swings, MostAttackers, Felled;
        private readonly HashSet<Character> _fallen = [];
        public double LongestIdle, LongestStuck;
        private double _idle, _stuck;
        private Vector3 _last;
        private readonly Action<bool> _onSwing;
        private int _swings;

        public void OnHit(HitEvent hit)
        {
            if (Hero is null) return;
            bool clean = hit.Outcome is HitOutcome.Clean or HitOutcome.GuardBroken;
            if (hit.Target == Hero && clean) CleanTaken++;
            if (hit.Target == Hero && hit.Outcome == HitOutcome.Blocked) Blocked++;
            if (ReferenceEquals(hit.Damage.sender, _heroObject))
            {
                if (clean) Landed++;
                else if (hit.Outcome == HitOutcome.Blocked) Guarded++;
            }
        }

        public void Frame(HumanPlayer player, float dt)
        {
            if (_heroObject is null || _heroObject.IsDestroyed)
            {
                _heroMelee?.onAttackStarted.RemoveListener(_onSwing);
                _heroObject = engine.FindWithTag(LevelTags.Player);
                Hero = _heroObject?.GetComponent<Character>();
                _heroMelee = _heroObject?.GetComponent<MeleeManager>();
                _heroMelee?.onAttackStarted.AddListener(_onSwing);
                _last = _heroObject?.Transform.Position ?? default;
            }
            if (Hero is null || Hero.isDead) return;
            bool swinging = _heroMelee is { isAttacking: true };
            Swings = _swings;

            int attackers = 0;
            float nearest = float.MaxValue;
            var fighters = engine.GetSystem<CombatSystem>().Fighters;
            for (int i = 0; i < fighters.Count; i++)
            {
                var f = fighters[i];
                if (f.GameObject.Tag != LevelTags.Enemy) continue;
                if (f.isDead) { if (_fallen.Add(f)) Felled++; continue; }
                var ai = f.GetComponent<AIController>();
                if (ai is { state: AIState.Attack } && ReferenceEquals(ai.target, _heroObject)) attackers++;
                if (ai?.sphereSensor is { IsSensing: false }) continue;   // still asleep
                nearest = MathF.Min(nearest, Vector3.Distance(f.Transform.Position, Hero.Transform.Position));
            }
            MostAttackers = Math.Max(MostAttackers, attackers);

            var p = Hero.Transform.Position;
            float speed = new Vector2(p.X - _last.X, p.Z - _last.Z).Length() / dt;
            _last = p;
            // Idle: a foe awake within sight, and the hero neither moves, swings, guards nor reels.
            bool idle = nearest < 15f && speed < 0.2f && !swinging && !Hero.isBlocking && Hero.CanAct;
            _idle = idle ? _idle + dt : 0;
            LongestIdle = Math.Max(LongestIdle, _idle);
            // Stuck: the player holds a way to go, and the hero gets nowhere.
            bool stuck = player.Walking && speed < 0.3f && !swinging && Hero.CanAct;
            _stuck = stuck ? _stuck + dt : 0;
            LongestStuck = Math.Max(LongestStuck, _stuck);
        }
    }
}
