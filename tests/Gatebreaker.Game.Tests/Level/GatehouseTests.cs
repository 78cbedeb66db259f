using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>The hero against the castle gate's gatehouse, in the real level, on the keys.</summary>
[Collection(GameStatics.Name)]
public class GatehouseTests
{
    // The gatehouse's right-hand tower seen from the yard: its face toward the yard is the plane z = TowerFace,
    // from x = TowerLeft (the corner at the gate's opening) to x = TowerRight, where the curtain wall goes on.
    private const float TowerFace = CastleCourtyard.HalfYard - 1.7f;
    private const float TowerLeft = CastleCourtyard.GateWidth / 2;
    private const float TowerRight = TowerLeft + 3.2f;

    /// <summary>The level, past its objective, with the hero standing before the tower and no guard moving.</summary>
    private static (LevelFlow flow, GameObject hero, GameObject view) AtTheTower(Vector3 spot)
    {
        var flow = new LevelFlow(level: 0);
        flow.ToFight();
        foreach (var o in flow.Engine.Objects)
            if (o.GetComponent<AIController>() is { } ai) ai.Enabled = false;
        var hero = flow.Hud.mPlayer!;
        hero.Transform.Position = spot;
        var view = flow.Engine.CreateObject("View");
        hero.GetComponent<PlayerController>()!.cameraTransform = view.Transform;
        return (flow, hero, view);
    }

    // Columns: degrees between W's direction and the tower face's inward normal, toward the gate (-1) or away (+1), frame length (s).
    [Theory]
    [InlineData(15f, 1, 1f / 60f)]
    [InlineData(45f, -1, 1f / 60f)]
    [InlineData(45f, 1, 1f / 20f)]
    [InlineData(80f, -1, 1f / 20f)]
    [InlineData(60f, -1, 1f / 60f)]
    public void Holding_W_into_the_gatehouse_tower_slides_along_it_and_round_its_corner(float angle, int side, float dt)
    {
        var (flow, hero, view) = AtTheTower(new Vector3(TowerLeft + 1.6f, 0, TowerFace - 1.2f));
        using var _ = flow;
        float rad = angle * MathF.PI / 180f;
        var wish = new Vector3(side * MathF.Sin(rad), 0, MathF.Cos(rad));
        view.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(wish.X, wish.Z));
        float radius = hero.GetComponent<Character>()!.bodyRadius;
        var motor = hero.GetComponent<FighterMotor>()!;
        var start = hero.Transform.Position;

        flow.Host.Input.Hold(Key.W);
        float pinned = 0, seconds = 2.5f;
        for (int i = 0; i < (int)(seconds / dt); i++)
        {
            var before = hero.Transform.Position;
            flow.Host.Step(1, dt);
            var p = hero.Transform.Position;
            if (p.X > TowerLeft && p.X < TowerRight)
                Assert.True(p.Z < TowerFace - radius + 0.12f, $"into the tower at {p}");
            pinned = Vector3.Distance(p, before) < 0.1f * motor.runSpeed * dt ? pinned + dt : 0;
            Assert.True(pinned < 0.3f, $"pinned at {p} after {i * dt:0.00} s");
        }
        flow.Host.Input.Release(Key.W);

        var moved = hero.Transform.Position - start;
        // Along the face at least at the pace the wall leaves it (or more, once past the corner).
        float along = moved.X * side;
        float expected = motor.runSpeed * MathF.Sin(rad) * (seconds - 0.5f);
        Assert.True(along > 0.75f * expected, $"{along:0.00} m along the tower, expected at least {0.75f * expected:0.00}; now at {hero.Transform.Position}");
        if (side < 0 && angle >= 45f)
            Assert.True(hero.Transform.Position.X < TowerLeft - 0.1f || hero.Transform.Position.Z > TowerFace, $"not round the corner: {hero.Transform.Position}");
    }

    [Fact]
    public void Lock_on_passes_over_the_champion_behind_the_tower_and_takes_it_once_it_can_be_seen()
    {
        var (flow, hero, _) = AtTheTower(new Vector3(TowerLeft + 1.5f, 0, TowerFace - 1.3f));
        using var _f = flow;
        var champion = flow.Hud.mOpponent!.GetComponent<Character>()!;
        // The guards out of the way; the champion awake just beyond the tower, 8 m off, which stands between them.
        foreach (var o in flow.Engine.Objects)
            if (o.GetComponent<AIController>() is not null && o != champion.GameObject) o.Transform.Position = new Vector3(0, 0, 60);
        champion.GetComponent<AIController>()!.isAsleep = false;
        champion.Transform.Position = new Vector3(3, 0, 20);
        var cam = flow.Engine.FindComponent<Game.Combat.GameplayCamera>()!;
        cam.frameSpeed = 0;
        cam.yaw = 0;
        flow.Seconds(0.5);

        flow.Key(Key.Tab);
        Assert.Null(cam.lockOnTarget);

        // In the gate's opening the champion is in plain sight.
        hero.Transform.Position = new Vector3(0.5f, 0, 14f);
        flow.Seconds(0.5);
        flow.Key(Key.Tab);
        Assert.Same(champion, cam.lockOnTarget);
        Assert.NotNull(flow.Engine.Find(Platform.Combat.ThirdPersonCamera.LockOnMarkerName));
    }
}
