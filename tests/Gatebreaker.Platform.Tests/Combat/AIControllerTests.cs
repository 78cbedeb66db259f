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

        Assert.Equal(70, c.currentHealth);
        Assert.Equal(flinches, c.ReactionTimeLeft > 0);
    }

    [Fact]
    public void Take_damage_turns_an_idle_AI_on_the_sender()
    {
        var f = new CombatFixture();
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
