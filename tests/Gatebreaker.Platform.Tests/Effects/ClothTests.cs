using System.Numerics;
using Gatebreaker.Platform.Effects;
using Gatebreaker.Tests.Support;

namespace Gatebreaker.Platform.Tests.Effects;

public class ClothTests
{
    /// <summary>
    /// A body of two capsules (torso, hips and legs) with a cape pinned across its upper back, the way a fighter
    /// wears one; the body is moved by hand each frame.
    /// </summary>
    private sealed class CapedBody : EngineFixture
    {
        public CapedBody(float dt = 1f / 60f) : base((EngineOptions?)null, dt)
        {
            Build(() =>
            {
                Body = Engine.CreateObject("Body").Transform;
                var cape = Engine.CreateObject("Cape", Body);
                Cloth = cape.AddComponent<Cloth>();
                Cloth.anchor = Body;
                Cloth.pinOffset = new Vector3(0, 1.5f, -0.25f);
                Cloth.hang = new Vector3(0, -1, -0.08f);
                Cloth.width = 0.42f;
                Cloth.length = 1.0f;
                Cloth.flare = 1.2f;
                Cloth.colliders.Add(new ClothCapsule(Body, new(0, 0.95f, 0), new(0, 1.42f, 0), 0.2f));
                Cloth.colliders.Add(new ClothCapsule(Body, new(0, 0.15f, 0), new(0, 0.95f, 0), 0.17f));
                Cloth.Build();
                return Cloth;
            });
        }

        public Transform Body { get; private set; } = null!;
        public Cloth Cloth { get; private set; } = null!;
        public ClothSystem System => Engine.GetSystem<ClothSystem>();

        /// <summary>The middle of the free edge, in the body's own space.</summary>
        public Vector3 HemInBody()
        {
            int c = Cloth.columns, last = Cloth.ParticleCount - c;
            var mid = Cloth.Particle(last + c / 2);
            return Body.InverseTransformPoint(mid);
        }

        public float FastestParticle(Vector3[] before)
        {
            float fastest = 0;
            for (int i = 0; i < Cloth.ParticleCount; i++)
                fastest = MathF.Max(fastest, Vector3.Distance(before[i], Cloth.Particle(i)) / FrameLength);
            return fastest;
        }
    }

    public enum Motion { TurnInPlace, RunAndStop, WindIntoTheBack, SpinWhileRunning, Dodge }

    /// <summary>Where the body is and which way it faces at time t (s), and the wind then.</summary>
    private static (Vector3 Position, float Yaw, Vector3 Wind) Pose(Motion m, float t) => m switch
    {
        Motion.TurnInPlace => (Vector3.Zero, 360f * t, Vector3.Zero),
        // Back and forth at a run, stopping dead at each end.
        Motion.RunAndStop => (new Vector3(0, 0, MathF.Min(4f, 4f * (t % 2f))), 0f, Vector3.Zero),
        // A gale from behind presses the cape onto the back.
        Motion.WindIntoTheBack => (Vector3.Zero, 0f, new Vector3(0, 0, 14f)),
        Motion.SpinWhileRunning => (new Vector3(3f * MathF.Sin(t), 0, 3f * t), 540f * t, new Vector3(5f, 0, 0)),
        // A roll: a burst of 7 m/s sideways, turning half round, then back.
        Motion.Dodge => (new Vector3(7f * MathF.Min(t % 1.5f, 0.45f), 0, 0), 180f * MathF.Min(t % 1.5f, 0.45f) / 0.45f, Vector3.Zero),
        _ => throw new ArgumentOutOfRangeException(nameof(m)),
    };

    public static TheoryData<Motion, float> Motions()
    {
        var data = new TheoryData<Motion, float>();
        foreach (var m in Enum.GetValues<Motion>())
        {
            data.Add(m, 1f / 60f);
            data.Add(m, 1f / 20f);   // a slow frame: several steps in one
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Motions))]
    public void Under_any_motion_no_particle_ends_a_frame_inside_the_body_and_the_cape_stays_on(Motion motion, float dt)
    {
        var f = new CapedBody(dt);
        for (float t = 0; t < 4f; t += dt)
        {
            var (pos, yaw, wind) = Pose(motion, t);
            f.Body.Position = pos;
            f.Body.EulerAngles = new Vector3(0, yaw, 0);
            f.System.Wind = wind;
            f.StepFrames();

            Assert.False(f.Cloth.AnyInsideColliders(), $"a particle inside the body at {t:0.00} s");
            var pin = f.Body.TransformPoint(f.Cloth.pinOffset);
            for (int c = 0; c < f.Cloth.columns; c++)
                Assert.True(Vector3.Distance(f.Cloth.Particle(c), pin) < f.Cloth.width, $"pin {c} came off at {t:0.00} s");
            for (int i = 0; i < f.Cloth.ParticleCount; i++)
                Assert.True(Vector3.Distance(f.Cloth.Particle(i), pin) < f.Cloth.length * 1.2f + f.Cloth.width, $"particle {i} strayed at {t:0.00} s");
        }
    }

    [Fact]
    public void Turning_swings_the_hem_out_behind_and_it_settles_again()
    {
        var f = new CapedBody();
        f.StepSeconds(2);
        var rest = f.HemInBody();

        // A quick half turn: the hem lags and flies out sideways in the body's own frame.
        float widest = 0;
        for (int i = 0; i < 30; i++)
        {
            f.Body.EulerAngles = new Vector3(0, 6f * (i + 1), 0);
            f.StepFrames();
            widest = MathF.Max(widest, MathF.Abs(f.HemInBody().X - rest.X));
        }
        Assert.True(widest > 0.08f, $"the hem swung {widest:0.000} m");
        Assert.False(f.Cloth.AnyInsideColliders());

        f.StepSeconds(4);
        var before = f.Cloth.Particles.ToArray();
        f.StepFrames();
        // A millimetre a frame at most: what is left is the sheet's own stiffness, not a swing.
        Assert.True(f.FastestParticle(before) < 0.1f, $"still moving 4 s after the turn: {f.FastestParticle(before):0.0000} m/s");
        Assert.True(Vector3.Distance(f.HemInBody(), rest) < 0.05f, $"settled {Vector3.Distance(f.HemInBody(), rest):0.000} m from where it hung");
    }

    [Theory]
    [InlineData(1f, 0f)]    // from the left: the hem goes right
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]   // head-on: the cape lifts out behind
    public void Wind_blows_the_hem_downwind(float x, float z)
    {
        var f = new CapedBody();
        f.StepSeconds(2);
        var still = f.HemInBody();
        var wind = new Vector3(x, 0, z) * 8f;
        f.System.Wind = wind;
        f.StepSeconds(3);
        var moved = f.HemInBody() - still;
        Assert.True(Vector3.Dot(moved, Vector3.Normalize(wind)) > 0.1f, $"the hem moved {moved} in a wind of {wind}");
    }

    [Fact]
    public void A_paused_game_holds_the_cloth_still()
    {
        var f = new CapedBody();
        f.System.Wind = new Vector3(6, 0, 0);
        f.StepSeconds(1);
        var before = f.Cloth.Particles.ToArray();
        f.Engine.Time.TimeScale = 0;
        f.StepFrames(30);
        Assert.Equal(before, f.Cloth.Particles.ToArray());
    }

    [Fact]
    public void A_jump_of_the_anchor_puts_the_cloth_back_at_rest_under_it_rather_than_stretching_it()
    {
        var f = new CapedBody();
        var rest = f.HemInBody();   // as built
        f.System.Wind = new Vector3(8, 0, 0);
        f.StepSeconds(1);
        f.Body.Position = new Vector3(30, 0, -20);   // a respawn
        f.StepFrames();
        Assert.True(Vector3.Distance(f.HemInBody(), rest) < 0.03f, $"{Vector3.Distance(f.HemInBody(), rest):0.000} m from its rest");
    }

    [Fact]
    public void The_mesh_follows_the_particles_in_the_cloth_objects_own_space()
    {
        var f = new CapedBody();
        f.Body.Position = new Vector3(2, 0, 1);
        f.Body.EulerAngles = new Vector3(0, 90, 0);
        f.StepSeconds(0.5);
        var mesh = f.Cloth.Mesh!;
        int n = f.Cloth.ParticleCount;
        Assert.Equal(2 * n, mesh.VertexCount);
        for (int i = 0; i < n; i++)
        {
            var world = f.Cloth.Transform.TransformPoint(mesh.Vertices[i]);
            Assert.True(Vector3.Distance(world, f.Cloth.Particle(i)) < 1e-4f);
            Assert.Equal(mesh.Vertices[i], mesh.Vertices[n + i]);
            Assert.Equal(-mesh.Normals[i], mesh.Normals[n + i]);
        }
        // The cape's outer face looks away from the back.
        var outward = f.Body.TransformDirection(-Vector3.UnitZ);
        var middle = n / 2;
        var normal = f.Cloth.Transform.TransformDirection(mesh.Normals[middle]);
        Assert.True(Vector3.Dot(normal, outward) > 0.5f, $"the front face looks along {normal}");
    }
}
