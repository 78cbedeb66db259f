using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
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

    private static readonly (HumanBone From, HumanBone To)[] ArmSegments =
    [
        (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm), (HumanBone.LeftLowerArm, HumanBone.LeftHand),
        (HumanBone.RightUpperArm, HumanBone.RightLowerArm), (HumanBone.RightLowerArm, HumanBone.RightHand),
    ];

    /// <summary>How near a cloth comes to an arm's bones (metres off the segment from joint to joint), and where.</summary>
    private static (float Distance, int Particle, HumanBone Bone) NearestToArms(Cloth cloth, HumanoidDescription skeleton)
    {
        var nearest = (float.MaxValue, -1, HumanBone.Hips);
        foreach (var (from, to) in ArmSegments)
        {
            var a = skeleton[from]!.Position;
            var ab = skeleton[to]!.Position - a;
            for (int i = cloth.columns; i < cloth.ParticleCount; i++)
            {
                var p = cloth.Particle(i);
                float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                float d = Vector3.Distance(p, a + ab * t);
                if (d < nearest.Item1) nearest = (d, i, from);
            }
        }
        return nearest;
    }

    // The sleeve's skin is 0.045–0.068 m round the arm's bones before bulk: a particle nearer than this is in the arm.
    private const float InsideArm = 0.04f;

    // Columns: a caped hero (1, 2, 6, 7) or the surcoat's wearer (4), an opponent.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(6, 0)]
    [InlineData(7, 3)]
    [InlineData(4, 0)]
    public void Through_light_and_heavy_swings_no_cloth_comes_into_its_wearers_arms(int hero, int opponent)
    {
        var duel = new Duel(hero, opponent, 11);
        duel.SetOpponent(6f);
        var cloth = ClothOf(duel.PlayerObject)[0];
        var skeleton = duel.PlayerObject.GetComponent<Character>()!.animator!.Humanoid!;
        var input = duel.Host.Input;
        float scale = skeleton[HumanBone.Hips]!.LossyScale.X;
        for (int frame = 0; frame < 240; frame++)
        {
            // A light chain, a heavy chain, turning on the spot between them so the cape swings round.
            if (frame % 12 == 0) input.Tap(frame < 120 ? MouseButton.Left : MouseButton.Middle);
            input.Sticks(frame % 60 < 20 ? new Vector2(0.3f, 0) : Vector2.Zero, Vector2.Zero);
            duel.Host.Step(1, Duel.Dt);
            var (d, particle, bone) = NearestToArms(cloth, skeleton);
            Assert.True(d > InsideArm * scale, $"{cloth.GameObject.Name} particle {particle} {d:0.000} m from the {bone}'s bone at frame {frame}");
        }
        int swings = duel.PlayerMelee.GetComponent<HitFeedback>()!.swings;
        Assert.True(swings >= 6, $"the hero swung {swings} times");
    }

    [Fact]
    public void A_cape_particle_put_inside_an_arm_is_pushed_out_of_it_in_the_next_frame()
    {
        var duel = new Duel(1, 0, 5);
        duel.SetOpponent(8f);
        duel.Run(1);
        var cape = ClothOf(duel.PlayerObject)[0];
        var skeleton = duel.PlayerObject.GetComponent<Character>()!.animator!.Humanoid!;
        float scale = skeleton[HumanBone.Hips]!.LossyScale.X;
        foreach (var (from, to) in ArmSegments)
        {
            // The whole sheet below its pins onto the arm's axis, half way down it: nothing around pulls a particle out.
            var mid = Vector3.Lerp(skeleton[from]!.Position, skeleton[to]!.Position, 0.5f);
            for (int i = cape.columns; i < cape.ParticleCount; i++) cape.PlaceParticle(i, mid + new Vector3(0, 0, -0.01f));
            duel.Host.Step(1, Duel.Dt);
            var (d, particle, bone) = NearestToArms(cape, skeleton);
            Assert.True(d > InsideArm * scale, $"particle {particle} still {d:0.000} m from the {bone}'s bone after a frame (put in the {from})");
        }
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
