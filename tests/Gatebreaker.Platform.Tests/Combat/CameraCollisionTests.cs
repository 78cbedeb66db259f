using System.Numerics;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Combat;

/// <summary>The follow camera against walls: pulled in and let out without jumps, never into the hero's head, and both fighters in view when locked on.</summary>
public class CameraCollisionTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void A_wall_behind_pulls_the_camera_in_and_lets_it_out_smoothly(float dt)
    {
        var (f, cam, _) = LockOnTests.Scene();
        f.Host.StepSeconds(1, dt);
        Assert.Equal(cam.distance, cam.Boom, 0.01f);

        // A wall comes up 2.8 m behind the hero, well inside the boom.
        var wall = LockOnTests.Box(f, new Vector3(0, 2, -3f), new Vector3(12, 4, 0.4f));
        float largestPull = 0, largestMove = 0;
        var last = cam.Transform.Position;
        float lastBoom = cam.Boom;
        void Frame()
        {
            f.Host.Step(1, dt);
            largestPull = MathF.Max(largestPull, MathF.Abs(cam.Boom - lastBoom));
            largestMove = MathF.Max(largestMove, Vector3.Distance(cam.Transform.Position, last));
            lastBoom = cam.Boom;
            last = cam.Transform.Position;
        }
        for (int i = 0; i < (int)(0.6f / dt); i++) Frame();
        Assert.True(cam.Transform.Position.Z > -2.8f, $"still behind the wall's face at {cam.Transform.Position}");
        Assert.InRange(cam.Boom, 2f, 3.2f);
        Assert.True(largestPull <= cam.pullInSpeed * dt + 1e-3f, $"pulled in {largestPull:0.000} m in one frame");
        Assert.True(largestMove <= cam.pullInSpeed * dt + 0.02f, $"jumped {largestMove:0.000} m in one frame");

        f.Engine.Destroy(wall);
        largestPull = largestMove = 0;
        for (int i = 0; i < (int)(3f / dt); i++) Frame();
        Assert.Equal(cam.distance, cam.Boom, 0.05f);
        Assert.True(largestPull <= cam.letOutSpeed * dt + 1e-3f, $"let out {largestPull:0.000} m in one frame");
        Assert.True(largestMove <= cam.letOutSpeed * dt + 0.02f, $"jumped {largestMove:0.000} m in one frame");
    }

    // Columns: frame length (s), whether the hero walks back into the wall (toward the camera) rather than standing there.
    [Theory]
    [InlineData(1f / 60f, false)]
    [InlineData(1f / 60f, true)]
    [InlineData(1f / 20f, true)]
    public void With_the_hero_backed_against_a_wall_the_camera_stays_0_8_m_from_its_head_and_the_hero_fades(float dt, bool walksBack)
    {
        var (f, cam, hero) = LockOnTests.Scene();
        MeshRenderer body = null!;
        f.Engine.Build(() =>
        {
            var look = f.Engine.CreateObject("Body", hero.Transform);
            body = look.AddComponent<MeshRenderer>();
        });
        var motor = hero.GetComponent<FighterMotor>()!;
        motor.wallLayers = Gatebreaker.Platform.Physics.LayerMask.Of(0);
        hero.GetComponent<PlayerController>()!.Enabled = false;
        f.Host.StepSeconds(0.5, dt);
        Assert.Equal(1f, body.Alpha);

        // The wall's face 0.75 m behind the hero's back, or 2 m for the hero to walk back to.
        LockOnTests.Box(f, new Vector3(0, 2, walksBack ? -2.2f : -0.95f), new Vector3(12, 4, 0.4f));
        float nearest = float.MaxValue;
        for (int i = 0; i < (int)(2f / dt); i++)
        {
            if (walksBack) motor.Move(-Vector3.UnitZ * motor.runSpeed);
            f.Host.Step(1, dt);
            nearest = MathF.Min(nearest, Vector3.Distance(cam.Transform.Position, cam.Head));
        }
        Assert.True(nearest >= cam.minDistance - 0.01f, $"{nearest:0.000} m from the head");
        Assert.True(cam.TargetAlpha < 0.5f, $"the hero is drawn at {cam.TargetAlpha:0.00}");
        Assert.Equal(cam.TargetAlpha, body.Alpha);

        // Out in the open again the hero comes back.
        hero.Transform.Position = new Vector3(0, 0, 6);
        f.Host.StepSeconds(3, dt);
        Assert.Equal(1f, body.Alpha);
    }

    public static TheoryData<Vector3, bool> Pairs => new()
    {
        { new Vector3(0, 0, 2), false },
        { new Vector3(3, 0, 3), false },
        { new Vector3(-6, 0, 8), false },
        { new Vector3(1.5f, 0, 0.5f), false },
        { new Vector3(0, 0, 11), false },
        { new Vector3(2, 0, 2), true },
        { new Vector3(-1.2f, 0, 1), true },
        { new Vector3(0, 0, 9), true },
    };

    // Columns: where the foe stands (the hero at the origin facing +Z), whether a wall close behind the hero pulls the camera in.
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Locked_on_the_view_keeps_the_hero_and_the_foe_in_the_picture(Vector3 foeAt, bool wallBehind)
    {
        var (f, cam, hero) = LockOnTests.Scene();
        hero.GetComponent<PlayerController>()!.Enabled = false;
        if (wallBehind) LockOnTests.Box(f, new Vector3(0, 2, -1.6f), new Vector3(12, 4, 0.4f));
        var foe = f.Fighter("Foe", foeAt, 180, tag: "Enemy", layer: CombatFixture.EnemyLayer).GetComponent<Character>()!;
        f.RunSeconds(0.5);
        cam.LockOn(foe);
        var camera = cam.GetComponent<Camera>()!;
        int w = f.Engine.Screen.Width, h = f.Engine.Screen.Height;
        bool Inside(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p, w, h);
            return s.Z > 0 && s.X >= 0 && s.X <= w && s.Y >= 0 && s.Y <= h;
        }
        for (int i = 0; i < 120; i++)
        {
            f.Run(1);
            if (i < 45) continue;   // the view swings round first
            Assert.True(Inside(cam.Head), $"hero's head out of the picture (camera at {cam.Transform.Position})");
            Assert.True(Inside(foe.Chest), $"foe out of the picture (camera at {cam.Transform.Position})");
        }
    }
}
