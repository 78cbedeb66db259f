using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Effects;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>The real fighters' cloth and dust through a fight: capes and surcoats on the body, dust where they roll and fall.</summary>
public class FighterClothTests
{
    private static List<Cloth> ClothOf(GameObject fighter)
    {
        var list = new List<Cloth>();
        fighter.GetComponentsInChildren(list);
        return list;
    }

    // Columns: the hero (capes on 1, 2, 6 and 7) and the opponent (4 wears a surcoat) → a fight with rolls and turns.
    [Theory]
    [InlineData(1, 4)]
    [InlineData(7, 4)]
    [InlineData(2, 6)]
    public void Through_a_fight_with_rolls_no_cloth_passes_into_its_wearer_and_none_comes_off(int hero, int opponent)
    {
        var duel = new Duel(hero, opponent, 7);
        var cloths = ClothOf(duel.PlayerObject);
        cloths.AddRange(ClothOf(duel.OpponentObject));
        Assert.Equal(2, cloths.Count);
        var input = duel.Host.Input;
        for (int frame = 0; frame < 360; frame++)
        {
            // Walk round in a circle, rolling every second, while the opponent fights.
            float a = frame * 0.05f;
            input.Sticks(new Vector2(MathF.Cos(a), MathF.Sin(a)), Vector2.Zero);
            if (frame % 30 == 10) input.Tap(Key.Space);
            duel.Host.Step(1, Duel.Dt);
            foreach (var c in cloths)
            {
                Assert.False(c.AnyInsideColliders(), $"{c.GameObject.Name} of {c.anchor!.Transform.Root.GameObject.Name} inside its wearer at frame {frame}");
                var pin = c.anchor.TransformPoint(c.pinOffset);
                for (int i = 0; i < c.ParticleCount; i++)
                    Assert.True(Vector3.Distance(c.Particle(i), pin) < c.length * 1.15f + c.width, $"{c.GameObject.Name} particle {i} strayed at frame {frame}");
            }
        }
        var dust = duel.PlayerObject.GetComponent<FighterDust>()!;
        Assert.True(dust.rollBursts >= 3, $"{dust.rollBursts} rolls raised dust");
    }

    [Fact]
    public void A_cape_swings_out_when_its_wearer_rolls()
    {
        var duel = new Duel(1, 0, 3);
        duel.SetOpponent(8f);
        duel.Run(2);
        var cape = ClothOf(duel.PlayerObject)[0];
        var body = duel.PlayerObject.Transform;
        Vector3 Hem() => body.InverseTransformPoint(cape.Particle(cape.ParticleCount - cape.columns / 2 - 1));
        var rest = Hem();
        float farthest = 0;
        duel.Host.Input.Sticks(new Vector2(1, 0), Vector2.Zero);
        duel.Host.Input.Tap(Key.Space);
        for (int i = 0; i < 20; i++)
        {
            duel.Host.Step(1, Duel.Dt);
            farthest = MathF.Max(farthest, Vector3.Distance(Hem(), rest));
        }
        Assert.True(farthest > 0.1f, $"the hem moved {farthest:0.000} m against the body");
    }

    [Fact]
    public void A_fighter_that_falls_raises_a_cloud_of_dust()
    {
        var duel = new Duel(0, 1, 5);
        duel.SetOpponent(2f);
        duel.Run(0.5);
        var dust = duel.OpponentObject.GetComponent<FighterDust>()!;
        duel.Opponent.currentHealth = 1;
        var blow = new DamageRecord(50) { sender = duel.PlayerObject };
        duel.OpponentObject.GetComponent<IMeleeFighter>()!.OnReceiveAttack(blow, duel.PlayerObject.GetComponent<IMeleeFighter>());
        Assert.True(duel.Opponent.isDead);
        Assert.Equal(0, dust.falls);
        duel.Run(1);
        Assert.Equal(1, dust.falls);
        Assert.True(duel.Engine.GetSystem<CombatSystem>().Dust.Live > 0);
    }
}
