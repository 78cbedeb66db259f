using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>A fallen rival of the real templates: no longer in the hero's way, no longer what the hero's blows turn to.</summary>
public class FallenFighterTests
{
    // Columns: whether the rival in the hero's path has fallen → whether the hero walks on past its spot.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_hero_walks_over_a_fallen_rival_but_not_through_a_standing_one(bool fallen, bool passes)
    {
        var duel = new Duel(0, 1, 79);
        duel.SetOpponent(2f);
        duel.Run(0.3);
        if (fallen) duel.Opponent.TakeDamage(new DamageRecord(10_000));
        var start = duel.PlayerObject.Transform.Position;
        var ahead = Vector3.Normalize(duel.Opponent.Transform.Position - start);

        duel.Host.Input.Sticks(duel.StickToward(ahead), Vector2.Zero);
        duel.Run(2);
        duel.Host.Input.Sticks(Vector2.Zero, Vector2.Zero);

        float walked = Vector3.Dot(duel.PlayerObject.Transform.Position - start, ahead);
        Assert.Equal(passes, walked > 2f + 0.5f);
    }

    // Columns: whether the nearer of two rivals has fallen → whether the hero's swing turns to the farther one.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_swing_turns_the_hero_to_the_nearest_standing_rival_passing_over_the_fallen(bool nearerFallen, bool turnsToFarther)
    {
        var duel = new Duel(0, 1, 83);
        duel.SetOpponent(1.6f, -90);
        var farther = duel.AddOpponent(1, 2.6f, 90);
        duel.Run(0.3);
        if (nearerFallen) duel.Opponent.TakeDamage(new DamageRecord(10_000));
        duel.Run(0.3);

        duel.Host.Input.Tap(MouseButton.Left);
        duel.Host.Step(1, Duel.Dt);

        var hero = duel.PlayerObject.Transform;
        var aim = turnsToFarther ? farther : duel.Opponent;
        var to = aim.Transform.Position - hero.Position;
        to.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), hero.Forward) > 0.95f, $"the hero faces {hero.Forward}, not {aim.Name} at {to}");
    }
}
