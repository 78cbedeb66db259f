using System.Numerics;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Combat;

/// <summary>Motors with wall layers slide along walls and round boxes instead of stopping at them.</summary>
public class WallSlideTests
{
    private static GameObject Box(CombatFixture f, Vector3 centre, Vector3 size, float yaw = 0)
    {
        GameObject box = null!;
        f.Engine.Build(() =>
        {
            box = f.Engine.CreateObject("Box");
            box.Transform.SetPositionAndRotation(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            box.AddComponent<BoxCollider>().Size = size;
        });
        return box;
    }

    // Columns: degrees between the wanted direction and the wall's inward normal, frame length (s).
    [Theory]
    [InlineData(10f, 1f / 60f)]
    [InlineData(30f, 1f / 60f)]
    [InlineData(60f, 1f / 20f)]
    [InlineData(80f, 1f / 60f)]
    [InlineData(80f, 1f / 20f)]
    public void Walking_into_a_wall_at_an_angle_keeps_moving_along_it_and_never_into_it(float angle, float dt)
    {
        var f = new CombatFixture();
        // A wall whose face is the plane z = 1, turned 20 degrees so no axis lines up with it.
        const float turn = 20f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var normal = Vector3.Transform(-Vector3.UnitZ, rot);        // faces the fighter
        var along = Vector3.Transform(Vector3.UnitX, rot);
        Box(f, Vector3.Transform(new Vector3(0, 2, 2), rot), new Vector3(30, 4, 2), turn);
        var a = f.Fighter("A", Vector3.Zero);
        var motor = a.GetComponent<FighterMotor>()!;
        motor.wallLayers = LayerMask.Of(0);
        float r = a.GetComponent<Character>()!.bodyRadius;
        float rad = angle * MathF.PI / 180f;
        var wish = -normal * MathF.Cos(rad) + along * MathF.Sin(rad);

        float seconds = 3f;
        for (int i = 0; i < (int)(seconds / dt); i++)
        {
            motor.Move(wish * motor.runSpeed);
            f.Host.Step(1, dt);
            float gap = 1f - Vector3.Dot(a.Transform.Position, -normal);
            Assert.True(gap > r - 0.1f, $"into the wall: {gap:0.00} m from its face");
        }
        // On the wall within the first second; then it goes along at the speed the wall leaves it, or near it.
        float travelled = Vector3.Dot(a.Transform.Position, along);
        float expected = motor.runSpeed * MathF.Sin(rad) * seconds;
        Assert.True(travelled > 0.8f * expected, $"{travelled:0.00} m along the wall, expected about {expected:0.00}");
        Assert.True(1f - Vector3.Dot(a.Transform.Position, -normal) < r + 0.2f, "it left the wall");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void An_AI_chasing_round_a_box_reaches_its_foe(float dt)
    {
        var f = new CombatFixture();
        // The box stands square between them: straight at the foe is straight into the middle of its face.
        Box(f, new Vector3(0, 1, 4), new Vector3(3, 2, 1.2f));
        var foe = f.PlayerFighter("Hero", new Vector3(0, 0, 8), 180);
        foe.GetComponent<PlayerController>()!.Enabled = false;
        var ai = f.AIFighter("Raider", new Vector3(0, 0, 0), 0, sensorRadius: 12);
        ai.GetComponent<FighterMotor>()!.wallLayers = LayerMask.Of(0);
        float still = 0;
        var last = ai.Transform.Position;
        bool reached = false;
        for (int i = 0; i < (int)(8 / dt) && !reached; i++)
        {
            f.Host.Step(1, dt);
            var p = ai.Transform.Position;
            // Pinned: hardly moving while it still chases.
            still = (p - last).Length() < 0.2f * dt && ai.GetComponent<AIController>()!.state == AIState.Chase ? still + dt : 0;
            Assert.True(still < 0.5f, $"pinned at {p}");
            Assert.False(MathF.Abs(p.X) < 1.5f && MathF.Abs(p.Z - 4) < 0.6f, $"inside the box at {p}");
            last = p;
            reached = (foe.Transform.Position - p).Length() < 3.5f;
        }
        Assert.True(reached, $"still at {ai.Transform.Position}");
    }
}
