/*
 * Runs many seeded duels without a display and judges them by who dies and after how much game
 * time. The scripted and the idle player fight through Duel; AIDuel sets two opponent templates on
 * each other and borrows Duel's arena and frame length. Every duel owns its engine, so they run in
 * parallel, and its seed follows from its index. Results are gathered first, then printed, and
 * asserted after all duels have ended, so one bad duel does not hide the other figures.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Xunit.Abstractions;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>
/// The fights' balance, in game time, on seeded duels with the real templates: a plain scripted player beats every
/// hero most of the time in a fight that lasts, a player who does nothing loses, and two AIs settle their fight.
/// The table these tests print is the one in the README.
/// </summary>
public class BalanceTests(ITestOutputHelper output)
{
    private const int Seeds = 10;
    /// <summary>
    /// At most four duels run at once, whatever the number of cores.
    /// </summary>
    private static readonly ParallelOptions Parallelism = new() { MaxDegreeOfParallelism = 4 };

    [Fact]
    public void A_scripted_player_beats_each_hero_in_most_duels_each_won_in_thirty_to_ninety_seconds()
    {
        var wins = new List<double>[8];
        for (int h = 0; h < 8; h++) wins[h] = new List<double>();
        var late = new List<string>();
        Parallel.For(0, 8 * Seeds, Parallelism, i =>
        {
            // The index packs hero and repetition: i = 37 is hero 3 with seed 1037. Both sides use
            // the same hero, so each row of the table is a mirror match.
            int hero = i / Seeds;
            var duel = new Duel(hero, hero, (ulong)(1000 + i));
            duel.PlayScripted(maxSeconds: 200);
            // A lost duel and one that reaches the 200 s limit both leave here, so the times
            // recorded are those of wins only.
            if (!duel.Opponent.isDead) return;
            // List is not safe for concurrent adds, so this one lock guards both the win lists and
            // the late list.
            lock (wins)
            {
                wins[hero].Add(duel.Seconds);
                if (duel.Seconds is < 30 or > 90) late.Add($"hero {hero}, seed {1000 + i}: won at {duel.Seconds:0.0} s");
            }
        });
        output.WriteLine("| Hero | Wins of 10 | Median win (s) | Fastest–slowest (s) |");
        for (int h = 0; h < 8; h++)
        {
            // Sorting puts the fastest win first and the slowest last. The median is the element
            // at half the length, so for ten wins it is the sixth. A hero without wins gets a row
            // of dashes, as there is nothing to index.
            var t = wins[h].Order().ToArray();
            output.WriteLine(t.Length == 0 ? $"| {h} {HeroDesigns.All[h].Name} | 0 | – | – |"
                : $"| {h} {HeroDesigns.All[h].Name} | {t.Length} | {t[t.Length / 2]:0} | {t[0]:0}–{t[^1]:0} |");
        }
        for (int hero = 0; hero < 8; hero++) Assert.True(wins[hero].Count >= 6, $"hero {hero} lost {Seeds - wins[hero].Count} of {Seeds}");
        Assert.Empty(late);
    }

    [Fact]
    public void A_player_who_does_nothing_loses_within_twenty_to_sixty_seconds()
    {
        // Each duel writes only its own slot, so no lock is needed.
        var times = new double[8 * Seeds];
        Parallel.For(0, 8 * Seeds, Parallelism, i =>
        {
            var duel = new Duel(i / Seeds, i / Seeds, (ulong)(2000 + i));
            duel.StandStill(maxSeconds: 90);
            // Infinity stands for a player who did not die; it sorts last and fails the range
            // check below.
            times[i] = duel.Player.isDead ? duel.Seconds : double.PositiveInfinity;
        });
        for (int hero = 0; hero < 8; hero++)
        {
            var t = times.Skip(hero * Seeds).Take(Seeds).Order().ToArray();
            output.WriteLine($"idle player against hero {hero}: dies after {t[0]:0}–{t[^1]:0} s, median {t[Seeds / 2]:0} s");
            Assert.All(t, s => Assert.InRange(s, 20, 60));
        }
    }

    [Fact]
    public void No_duel_between_two_AI_fighters_lasts_beyond_three_minutes()
    {
        var lengths = new double[64];
        Parallel.For(0, 64, Parallelism, i =>
        {
            // The index covers each ordered pairing once: i = 19 sets hero 2 against hero 3.
            // Mirror matches are included.
            var duel = new AIDuel(i / 8, i % 8, (ulong)(3000 + i));
            // The limit lies one second above the allowed 180 s, so a duel that was cut off
            // returns more than 180 and is recognised as too long.
            lengths[i] = duel.Run(maxSeconds: 181);
            if (lengths[i] > 180) lock (lengths) output.WriteLine($"heroes {i / 8} and {i % 8}: {duel.Describe()}");
        });
        output.WriteLine($"AI against AI, all 64 pairings: longest {lengths.Max():0} s, median {lengths.Order().ElementAt(32):0} s");
        Assert.All(lengths, s => Assert.True(s <= 180, $"a duel lasted {s:0} s"));
    }

    /// <summary>Two opponent templates set on each other.</summary>
    private sealed class AIDuel
    {
        private readonly Engine _engine;
        private readonly HeadlessHost _host;
        private readonly Character _a, _b;

        public AIDuel(int heroA, int heroB, ulong seed)
        {
            _engine = new Engine(new EngineOptions { Seed = seed });
            _host = new HeadlessHost(_engine);
            _engine.Build(() => Duel.BuildArena(_engine));
            var a = _engine.Instantiate(HeroTemplates.Opponent(heroA), new Vector3(-2, 0, -2), new Vector3(0, 45, 0));
            var b = _engine.Instantiate(HeroTemplates.Opponent(heroB), new Vector3(2, 0, 2), new Vector3(0, -135, 0));
            // Both fighters come from the opponent template, so sight and blows are pointed at the
            // enemy tag and layer to make them fight each other.
            foreach (var o in new[] { a, b })
            {
                var sensor = o.GetComponentInChildren<AISphereSensor>()!;
                sensor.targetTags = [HeroTemplates.EnemyTag];
                sensor.targetLayers = LayerMask.Of(HeroTemplates.EnemyLayer);
                o.GetComponent<MeleeManager>()!.hitLayers = LayerMask.Of(HeroTemplates.EnemyLayer);
            }
            _a = a.GetComponent<Character>()!;
            _b = b.GetComponent<Character>()!;
        }

        public string Describe() => $"{_a.currentHealth:0} hp at {_a.Transform.Position}, {_b.currentHealth:0} hp at {_b.Transform.Position}, states {_a.GetComponent<AIController>()!.state}/{_b.GetComponent<AIController>()!.state}";

        /// <summary>
        /// Returns the game time at the first death, or at the first frame that reaches maxSeconds;
        /// the caller tells the two apart by the value.
        /// </summary>
        public double Run(double maxSeconds)
        {
            while (!_a.isDead && !_b.isDead && _engine.Time.Time < maxSeconds) _host.Step(1, Duel.Dt);
            return _engine.Time.Time;
        }
    }
}
