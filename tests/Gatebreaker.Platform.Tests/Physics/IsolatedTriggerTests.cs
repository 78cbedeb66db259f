/*
 * Checks that a trigger whose layer is ignored against all 32 layers has empty bounds and reports
 * nothing, and that allowing one layer again makes it report a body already inside.
 */
using System.Numerics;

namespace Gatebreaker.Platform.Tests.Physics;

public class IsolatedTriggerTests
{
    private const int Lonely = 30;

    [Fact]
    public void A_trigger_on_a_layer_that_meets_none_takes_no_room_and_reports_again_once_its_layer_meets_one()
    {
        var f = new PhysicsFixture();
        for (int l = 0; l < 32; l++) f.World.IgnoreLayerCollision(Lonely, l);
        var zone = f.Sphere("Zone", Vector3.Zero, radius: 3, dynamic: false, trigger: true, layer: Lonely);
        var recorder = zone.AddComponent<Recorder>();
        f.Sphere("Ball", new Vector3(0, 0, 1));
        f.Run(3);

        Assert.Empty(recorder.Events);
        Assert.Equal(Vector3.Zero, zone.GetComponent<Gatebreaker.Platform.Physics.Collider>()!.Bounds.Size);

        f.World.IgnoreLayerCollision(Lonely, 0, ignore: false);
        // In six steps the ball falls less than 0.1 units inside a radius of 3, so no exit can
        // follow.
        f.Run(3);

        Assert.Equal(["TriggerEnter:Ball"], recorder.Events);
    }
}
