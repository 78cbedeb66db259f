using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>
/// The first level is won by a new player who only walks up and mashes the light attack: against its first guard
/// (twin daggers, set up as the level sets its guards up) the masher wins every seeded duel with health to spare.
/// </summary>
public class FirstLevelEaseTests
{
    [Fact]
    public void A_light_attack_masher_beats_the_first_levels_first_guard_with_health_to_spare()
    {
        var spot = CastleGate.Level.Guards[0];
        var left = new List<float>();
        for (int seed = 0; seed < 10; seed++)
        {
            var duel = new Duel(0, spot.Hero, (ulong)(500 + seed));
            LevelContent.MakeFodder(duel.Opponent);
            LevelContent.Pace(duel.OpponentObject.GetComponent<AIController>()!, CastleGate.Level.EnemyPace);
            var input = duel.Host.Input;
            while (!duel.Over && duel.Seconds < 120)
            {
                var to = duel.Opponent.Transform.Position - duel.Player.Transform.Position;
                to.Y = 0;
                if (to.Length() > duel.PlayerReach * 0.9f) input.Sticks(duel.StickToward(to), Vector2.Zero);
                else
                {
                    input.Sticks(Vector2.Zero, Vector2.Zero);
                    if (duel.Engine.Time.FrameCount % 8 == 0) input.Tap(GamepadButton.West);   // mashing, never blocking
                }
                duel.Host.Step(1, Duel.Dt);
            }
            Assert.True(duel.Opponent.isDead, $"seed {500 + seed}: the masher lost");
            left.Add(duel.Player.currentHealth / duel.Player.maxHealth);
        }
        left.Sort();
        Assert.True(left[left.Count / 2] >= 0.45f, $"median health left {left[left.Count / 2]:0.00}");
    }
}
