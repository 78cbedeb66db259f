using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>The dodge roll of the real hero on Space: what it costs, when it cannot be struck, and that it ends.</summary>
public class RollTests
{
    // Columns: seconds after Space when a blow of the rival's reaches the hero → whether it takes health.
    // The roll lasts 0.45 s and cannot be struck for its first 0.3 s.
    [Theory]
    [InlineData(0.1, false)]   // early in the roll: the blow passes
    [InlineData(0.4, true)]    // still rolling, but past the untouchable part
    [InlineData(1.0, true)]    // the roll is over
    public void A_roll_costs_stamina_cannot_be_struck_at_first_and_ends(double blowAt, bool lands)
    {
        var duel = new Duel(0, 1, 31);
        duel.SetOpponent(6f);
        duel.Run(0.5);
        var motor = duel.PlayerObject.GetComponent<FighterMotor>()!;
        float stamina = duel.Player.currentStamina, health = duel.Player.currentHealth;

        duel.Host.Input.Tap(Key.Space);
        duel.Host.Step(1, Duel.Dt);
        Assert.True(motor.IsDodging);
        Assert.Equal(stamina - motor.dodgeStamina, duel.Player.currentStamina, 0.01f);

        duel.Run(blowAt - Duel.Dt);
        duel.BlowOnPlayer(20);
        Assert.Equal(lands ? health - 20 : health, duel.Player.currentHealth);

        // Past the roll and any flinch: the hero stands where the roll took it and swings again.
        duel.Run(1.5);
        var at = duel.PlayerObject.Transform.Position;
        duel.Run(0.3);
        Assert.False(motor.IsDodging);
        Assert.True(Vector3.Distance(at, duel.PlayerObject.Transform.Position) < 0.01f, $"still moving: {at} to {duel.PlayerObject.Transform.Position}");
        duel.Host.Input.Tap(MouseButton.Left);
        duel.Host.Step(1, Duel.Dt);
        Assert.True(duel.PlayerMelee.isAttacking);
    }
}
