/*
 * Checks what AI fighters notice and how they then behave: sensing targets, sharing attack turns,
 * stopping after a kill, fighting a duel and following a leader. Each test places fighters through
 * CombatFixture, runs simulated time and reads the state of the AIController, its sphereSensor and
 * the fighters' Character and MeleeManager. Turns are tracked on the fighter under attack, through
 * AttackerCount and HoldsAttackToken, so the tests about turns ask the hero and not the AIs. Tests
 * with longer fights fix a seed, which keeps their random choices repeatable.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Combat;

public class SensorAndAITests
{
    [Theory]
    [InlineData("collider")]
    [InlineData("behaviour")]
    public void A_sensor_switched_off_sees_nothing_and_on_again_sees_a_target_already_inside(string part)
    {
        var f = new CombatFixture();
        var enemy = f.AIFighter("Sentry", Vector3.Zero, sensorRadius: 6f);
        var ai = enemy.GetComponent<AIController>()!;
        var sensor = ai.sphereSensor;
        // Both ways of switching off sit behind one delegate, so the same steps cover the collider
        // and the sensor behaviour.
        Action<bool> set = part == "collider" ? on => sensor.sphereCollider.Enabled = on : on => sensor.Enabled = on;
        set(false);
        // The sensor is already off when the hero arrives, so no earlier detection can linger and
        // the later one cannot depend on the hero crossing the edge.
        f.Run(1);
        f.PlayerFighter("Hero", new Vector3(0, 0, 4));   // inside the sphere from the start

        f.RunSeconds(1.0);
        Assert.Null(sensor.detected);
        Assert.Null(ai.target);
        Assert.Equal(AIState.Idle, ai.state);

        set(true);
        // The hero has not moved since it was placed, so two frames must be enough to find a
        // target that was inside all along.
        f.Run(2);
        Assert.NotNull(sensor.detected);
        Assert.Equal("Hero", ai.target?.Name);
    }

    [Fact]
    public void A_target_outside_the_sphere_is_not_seen_until_it_walks_in()
    {
        var f = new CombatFixture();
        var enemy = f.AIFighter("Sentry", Vector3.Zero, sensorRadius: 5f);
        var hero = f.PlayerFighter("Hero", new Vector3(0, 0, 9));
        var ai = enemy.GetComponent<AIController>()!;
        f.RunSeconds(0.5);
        Assert.Null(ai.target);

        hero.Transform.Position = new Vector3(0, 0, 5.2f);   // the body's edge is inside
        // The centre is 0.2 m beyond the 5 m radius, so a check on the target's position alone
        // would miss it.
        f.RunSeconds(0.2);
        Assert.Same(hero, ai.target);
    }

    [Theory]
    [InlineData("a body on a looked-at layer", true, false, 0, true)]
    [InlineData("the target's layer left out of the sensor's layers", true, false, CombatFixture.EnemyLayer, false)]
    [InlineData("a target with no body", false, false, 0, false)]
    [InlineData("a target whose body is only a trigger", true, true, 0, false)]
    [InlineData("the target among twenty other bodies in reach", true, false, -20, true)]
    public void A_sensor_finds_targets_through_the_physics_worlds_bodies(string what, bool body, bool trigger, int layerOrCrowd, bool seen)
    {
        _ = what;
        var f = new CombatFixture();
        var enemy = f.AIFighter("Sentry", Vector3.Zero, sensorRadius: 6f);
        var sensor = enemy.GetComponent<AIController>()!.sphereSensor;
        // One column serves two purposes: a positive value is the only layer the sensor looks at,
        // a negative one is the number of bystanders, and 0 means neither. So -20 leaves the
        // layers alone and places twenty bodies.
        if (layerOrCrowd > 0) sensor.targetLayers = LayerMask.Of(layerOrCrowd);
        // Other bodies nearer than the hero, so a small query buffer fills before it reaches the hero.
        for (int i = 0; i < -layerOrCrowd; i++)
            f.Fighter("Bystander" + i, new Vector3(MathF.Cos(i) * 2.5f, 0, MathF.Sin(i) * 2.5f), layer: CombatFixture.PlayerLayer);
        // The hero stands at 4.5 m, inside the 6 m sphere but behind the ring of bystanders at 2.5
        // m.
        var hero = f.PlayerFighter("Hero", new Vector3(0, 0, 4.5f));
        var capsule = hero.GetComponent<CapsuleCollider>()!;
        if (!body) capsule.Enabled = false;
        capsule.IsTrigger = trigger;
        f.RunSeconds(0.3);
        // When nothing is detected the left side is null and the comparison is false, which is
        // what the unseen rows expect.
        Assert.Equal(seen, sensor.detected?.GameObject == hero);
    }

    [Fact]
    public void Several_AIs_against_one_fighter_take_turns()
    {
        var f = new CombatFixture(seed: 7);
        var hero = f.PlayerFighter("Hero", Vector3.Zero);
        var hc = hero.GetComponent<Character>()!;
        // Enough health for the hero to outlast the whole run, since its death would end the
        // attacks being counted.
        hc.maxHealth = hc.currentHealth = 100000;
        var ais = new List<MeleeManager>();
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            // Puts the four AIs at quarter turns, all 4 m from the hero, so none has a head start
            // by distance.
            var e = f.AIFighter("Wolf" + i, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 4f);
            ais.Add(e.GetComponent<MeleeManager>()!);
        }
        int most = 0, swings = 0;
        bool[] was = new bool[4];
        f.Host.AfterFrame += _ =>
        {
            int now = 0;
            for (int i = 0; i < 4; i++)
            {
                if (ais[i].isAttacking) now++;
                // Counts a swing only on the frame where isAttacking turns true, so an attack
                // lasting many frames counts once.
                if (ais[i].isAttacking && !was[i]) swings++;
                was[i] = ais[i].isAttacking;
            }
            most = Math.Max(most, now);
        };

        f.RunSeconds(20);

        Assert.True(swings >= 6, $"only {swings} swings in 20 s");
        // Exactly 1 says two things: somebody attacked, and no two AIs were attacking on the same
        // frame.
        Assert.Equal(1, most);
        Assert.True(hc.AttackerCount <= 1);
    }

    /// <summary>
    /// The first AI takes the turn against the hero from where it cannot strike (it stands out of reach and cannot
    /// move); then it is left as the case says. Another AI must still get its turn: a turn held for ever stalls the fight.
    /// </summary>
    [Theory]
    [InlineData("stuck out of reach")]
    [InlineData("turned on another foe")]
    [InlineData("dead")]
    [InlineData("switched off")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void A_turn_its_attacker_cannot_use_passes_to_another(string holder)
    {
        var f = new CombatFixture(seed: 5);
        var hero = f.PlayerFighter("Hero", Vector3.Zero);
        var hc = hero.GetComponent<Character>()!;
        hc.maxHealth = hc.currentHealth = 100000;
        var stuck = f.AIFighter("Stuck", new Vector3(0, 0, 2.2f), 180);
        var stuckMotor = stuck.GetComponent<FighterMotor>()!;
        // With no speed the AI can neither close the 2.2 m gap nor back off, so it takes the turn
        // and cannot use it. This has to be set before time runs.
        stuckMotor.runSpeed = stuckMotor.walkSpeed = 0;
        var stuckAI = stuck.GetComponent<AIController>()!;
        f.RunSeconds(1.5);
        Assert.True(hc.HoldsAttackToken(stuckAI), "the stuck AI should hold the turn before the case starts");

        // The second AI joins only after the first is known to hold the turn; placed earlier, it
        // might have taken the turn itself. The "stuck out of reach" case needs no branch below,
        // because the holder is already in that state.
        var free = f.AIFighter("Free", new Vector3(0, 0, -3f));
        var freeMelee = free.GetComponent<MeleeManager>()!;
        bool freeSwung = false;
        freeMelee.onAttackStarted.AddListener(_ => freeSwung = true);
        switch (holder)
        {
            case "turned on another foe": stuckAI.target = f.Fighter("Decoy", new Vector3(30, 0, 0)); break;
            case "dead": stuck.GetComponent<Character>()!.TakeDamage(new DamageRecord(1e6f)); break;
            case "switched off": stuckAI.Enabled = false; break;
            case "deactivated": stuck.SetActive(false); break;
            case "destroyed": f.Engine.Destroy(stuck); break;
        }

        // Stops at the first swing, or after 600 frames, which is 10 seconds at 60 frames a
        // second.
        f.Host.RunUntil(() => freeSwung, 10 * 60);

        Assert.True(freeSwung, $"no other AI got a turn in 10 s with the turn's holder {holder}");
        // The stuck AI is still a live attacker and may hold a turn again, so its row is exempt.
        // In the other rows the old holder must have lost the turn.
        Assert.False(hc.HoldsAttackToken(stuckAI) && holder != "stuck out of reach", "the old holder still has the turn");
    }

    [Fact]
    public void An_AI_stops_and_celebrates_when_its_target_dies()
    {
        var f = new CombatFixture();
        var enemy = f.AIFighter("Brute", Vector3.Zero);
        var hero = f.PlayerFighter("Hero", new Vector3(0, 0, 3));
        var ai = enemy.GetComponent<AIController>()!;
        f.RunSeconds(0.5);
        Assert.Same(hero, ai.target);

        hero.GetComponent<Character>()!.TakeDamage(new DamageRecord(1000));
        f.RunSeconds(0.5);
        // The position is taken half a second after the death, so the AI has time to stop. From
        // then on it may drift less than 1 cm in two seconds.
        var at = enemy.Transform.Position;
        f.RunSeconds(2);

        Assert.Equal(AIState.Celebrate, ai.state);
        Assert.False(enemy.GetComponent<MeleeManager>()!.isAttacking);
        Assert.True(Vector3.Distance(at, enemy.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Two_AI_fighters_settle_their_duel_within_three_minutes()
    {
        var f = new CombatFixture(seed: 3);
        var a = f.AIFighter("Red", new Vector3(0, 0, -3));
        var b = f.AIFighter("Blue", new Vector3(0, 0, 3), 180);
        // Points both sensors at the same tag so that the two AIs take each other as foes, with no
        // player present.
        foreach (var s in new[] { a, b }) s.GetComponentInChildren<AISphereSensor>()!.targetTags = ["Enemy"];
        var ca = a.GetComponent<Character>()!;
        var cb = b.GetComponent<Character>()!;

        // The limit is 10,800 frames, three minutes at 60 a second. RunUntil reports whether
        // either fighter died before it ran out.
        bool over = f.Host.RunUntil(() => ca.isDead || cb.isDead, 180 * 60);

        Assert.True(over, $"still {ca.currentHealth} against {cb.currentHealth} after 180 s");
    }

    [Fact]
    public void A_companion_set_to_follow_walks_to_its_leader_and_fights_the_leaders_foe()
    {
        var f = new CombatFixture();
        var hero = f.PlayerFighter("Hero", Vector3.Zero);
        var friend = f.Fighter("Friend", new Vector3(12, 0, 0), tag: "Companion", more: o =>
        {
            o.AddComponent<AIController>();
            o.AddComponent<CompanionAI>();
        });
        var companion = friend.GetComponent<CompanionAI>()!;
        companion.leader = hero.Transform;
        f.RunSeconds(2);
        Assert.Equal(12f, friend.Transform.Position.X, 0.01f);   // None: stays put

        companion.companionState = CompanionState.Follow;
        f.RunSeconds(5);
        // The friend starts 12 m away, so it must have walked; 0.3 m of slack allows for where it
        // comes to a stop.
        Assert.True(Vector3.Distance(friend.Transform.Position, hero.Transform.Position) <= companion.followDistance + 0.3f);

        var foe = f.Fighter("Raider", new Vector3(-4, 0, 0), tag: "Enemy", layer: CombatFixture.EnemyLayer);
        var fc = foe.GetComponent<Character>()!;
        f.RunSeconds(8);
        Assert.Same(foe, friend.GetComponent<AIController>()!.target);
        // Any health below 100 is read as a blow landed, which relies on the foe starting with
        // 100.
        Assert.True(fc.currentHealth < 100, "the companion never struck the foe");
    }
}
