/*
 * Covers how a damage record reaches an AI fighter, either directly through
 * AIController.TakeDamage or through a limb's RagdollCollisionMessage. Fighters come from
 * CombatFixture, and the tests run frames before striking so that the components are up. Results
 * are read from the Character, which holds the health, and from the controller's target and state.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Platform.Tests.Combat;

public class AIControllerTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Take_damage_takes_health_and_flinches_only_with_the_reaction_flag(bool hitReaction, bool flinches)
    {
        var f = new CombatFixture();
        var enemy = f.AIFighter("Brute", Vector3.Zero);
        var ai = enemy.GetComponent<AIController>()!;
        var c = enemy.GetComponent<Character>()!;
        f.Run(1);

        ai.TakeDamage(new DamageRecord(30) { reaction = HitReaction.Heavy }, hitReaction);

        // The flag governs the flinch alone: 30 comes off the 100 health in both cases.
        Assert.Equal(70, c.currentHealth);
        Assert.Equal(flinches, c.ReactionTimeLeft > 0);
    }

    [Fact]
    public void Take_damage_turns_an_idle_AI_on_the_sender()
    {
        var f = new CombatFixture();
        // The sensor reaches 1 m and the hero stands 12 m away, so the record's sender is the one
        // thing here that can point the AI to him.
        var enemy = f.AIFighter("Brute", Vector3.Zero, sensorRadius: 1f);
        var thrower = f.PlayerFighter("Hero", new Vector3(0, 0, 12));
        var ai = enemy.GetComponent<AIController>()!;
        f.Run(2);
        Assert.Null(ai.target);

        ai.TakeDamage(new DamageRecord(5) { sender = thrower }, false);
        f.Run(10);

        Assert.Same(thrower, ai.target);
        Assert.Equal(AIState.Chase, ai.state);
    }
}

public class RagdollCollisionMessageTests
{
    [Fact]
    public void A_blow_on_a_limb_reaches_its_fighter_through_the_guard()
    {
        var f = new CombatFixture();
        RagdollCollisionMessage limb = null!;
        var enemy = f.AIFighter("Brute", Vector3.Zero);
        // The limb is a child of the enemy and is given no owner by hand; it has to find the
        // controller itself.
        f.Engine.Build(() => limb = f.Engine.CreateObject("LeftForearm", enemy.Transform).AddComponent<RagdollCollisionMessage>());
        var c = enemy.GetComponent<Character>()!;
        f.Run(1);

        limb.OnReceiveAttack(new DamageRecord(12) { sender = f.Fighter("Hero", new Vector3(0, 0, 2)) }, null);
        f.RunSeconds(1);                            // past the flinch
        c.isBlocking = true;
        limb.OnReceiveAttack(new DamageRecord(12) { sender = f.Fighter("Hero2", new Vector3(0, 0, 2)) }, null);

        Assert.Same(enemy.GetComponent<AIController>(), limb.Owner);
        // Only the first 12 is taken off, 100 - 12 = 88; a second loss would leave 76.
        Assert.Equal(88, c.currentHealth);          // the first landed, the second met the guard
        Assert.Equal(HitOutcome.Blocked, c.LastOutcome);
        limb.ThrowShuriken();                       // nothing to throw, nothing thrown
    }
}
