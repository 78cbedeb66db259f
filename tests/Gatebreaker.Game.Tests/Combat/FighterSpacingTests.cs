using System.Numerics;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>Fighters built from the real templates (rigid bodies on capsules) keep their bodies apart when pushed together.</summary>
public class FighterSpacingTests
{
    private const float Tolerance = 0.02f;

    // Columns: player hero, opponent hero, does the player walk in, does the opponent walk in, frame length (s).
    [Theory]
    [InlineData(0, 0, true, true, 1f / 30f)]
    [InlineData(0, 0, true, false, 1f / 60f)]
    [InlineData(2, 5, false, true, 1f / 60f)]
    [InlineData(4, 7, true, true, 1f / 45f)]
    public void Fighters_walking_into_each_other_stop_at_their_body_radii(int playerHero, int opponentHero, bool playerWalks, bool opponentWalks, float dt)
    {
        var duel = new Duel(playerHero, opponentHero, 5);
        duel.PlayerObject.GetComponent<PlayerController>()!.Enabled = false;
        duel.OpponentObject.GetComponent<AIController>()!.Enabled = false;
        var pm = duel.PlayerObject.GetComponent<FighterMotor>()!;
        var om = duel.OpponentObject.GetComponent<FighterMotor>()!;
        float contact = duel.Player.bodyRadius + duel.Opponent.bodyRadius;
        float closest = float.MaxValue;
        for (int i = 0; i < (int)(8 / dt); i++)
        {
            var to = Flat(duel.Opponent.Transform.Position - duel.Player.Transform.Position);
            // Walk at the other body's centre, with a sideways lean, so the bodies also slide along each other.
            var dir = Vector3.Normalize(to) + 0.3f * new Vector3(to.Z, 0, -to.X) / to.Length();
            if (playerWalks) pm.Move(dir * pm.runSpeed);
            if (opponentWalks) om.Move(-dir * om.runSpeed);
            duel.Host.Step(1, dt);
            closest = MathF.Min(closest, Flat(duel.Opponent.Transform.Position - duel.Player.Transform.Position).Length());
        }
        Assert.InRange(closest, contact - Tolerance, contact + 0.05f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
