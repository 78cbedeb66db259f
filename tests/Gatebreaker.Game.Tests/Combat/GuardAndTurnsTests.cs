using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>The real hero's guard against swings from all sides, and rivals taking turns at the hero.</summary>
public class GuardAndTurnsTests
{
    // Columns: where the rival stands, degrees round from where the guarding hero faces → whether its swing is blocked.
    // Aldric's guard covers 150 degrees, 75 either side of his front; a light blow of Brannoc's that lands takes 12.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(65f, true)]
    [InlineData(-65f, true)]
    [InlineData(95f, false)]
    [InlineData(135f, false)]
    [InlineData(180f, false)]
    public void The_guard_holds_blows_from_in_front_and_not_from_the_side_or_behind(float bearing, bool blocked)
    {
        var duel = new Duel(0, 1, 71);
        duel.SetOpponent(1.2f, bearing);
        duel.Host.Input.Hold(MouseButton.Right);
        duel.Run(0.5);
        Assert.True(duel.Player.isBlocking);

        duel.OpponentMelee.Attack(false);
        duel.Run(1.5);

        Assert.Equal(blocked ? HitOutcome.Blocked : HitOutcome.Clean, duel.Player.LastOutcome);
        Assert.Equal(blocked ? duel.Player.maxHealth : duel.Player.maxHealth - 12f, duel.Player.currentHealth, 0.01f);
    }

    // Columns: how many may swing at the hero at once → the most seen swinging at once among three rivals over 30 s.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Rivals_round_the_hero_swing_no_more_at_once_than_the_hero_allows(int maxAttackers)
    {
        var duel = new Duel(0, 0, 73);
        duel.Player.maxHealth = duel.Player.currentHealth = 100_000;
        duel.Player.maxAttackers = maxAttackers;
        var rivals = new List<MeleeManager> { duel.OpponentMelee };
        duel.SetOpponent(3f, 0);
        rivals.Add(duel.AddOpponent(0, 3f, 120).GetComponent<MeleeManager>()!);
        rivals.Add(duel.AddOpponent(0, 3f, 240).GetComponent<MeleeManager>()!);
        // Their AIs back on, with the hero as their target from the start.
        foreach (var r in rivals)
        {
            var ai = r.GetComponent<AIController>()!;
            ai.target = duel.PlayerObject;
            ai.Enabled = true;
        }
        int most = 0, swings = 0;
        var was = new bool[rivals.Count];
        duel.Host.AfterFrame += _ =>
        {
            int now = 0;
            for (int i = 0; i < rivals.Count; i++)
            {
                if (rivals[i].isAttacking) now++;
                if (rivals[i].isAttacking && !was[i]) swings++;
                was[i] = rivals[i].isAttacking;
            }
            most = Math.Max(most, now);
        };

        duel.Run(30);

        Assert.True(swings >= 10, $"only {swings} swings in 30 s");
        Assert.Equal(maxAttackers, most);
    }
}
