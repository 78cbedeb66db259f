/*
 * Checks which objects hear trigger and collision events, how often and in what order. A scene is
 * built with PhysicsFixture, recorders are attached to one or both sides of a pair, the world is
 * stepped, and the recorded "Event:Other" lists are compared whole, so a doubled or missing event
 * fails as surely as a wrong one. Several tests change something between two runs (layers, sleep,
 * activation, destruction) to see that each enter is matched by one exit where a listener remains.
 * Gravity is switched off where a visitor must stay put.
 */
using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Physics;

public class NotificationTests
{
    [Fact]
    public void A_kinematic_body_moved_through_a_trigger_enters_once_and_exits_once()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        var mover = f.Sphere("Mover", new Vector3(-4, 0, 0), radius: 0.25f);
        mover.GetComponent<RigidBody>()!.IsKinematic = true;
        mover.AddComponent<StepMover>().PerStep = new Vector3(0.1f, 0, 0);
        var moverLog = mover.AddComponent<Recorder>();

        // Eighty steps of 0.1 take the mover from x = -4 to x = 4. It overlaps the zone only
        // between -1.25 and 1.25, so it starts and ends outside.
        f.Run(80);

        Assert.Equal(["TriggerEnter:Mover", "TriggerExit:Mover"], zoneLog.Events);
        Assert.Equal(["TriggerEnter:Zone", "TriggerExit:Zone"], moverLog.Events);
    }

    /// <summary>
    /// In the two fast rows no step ends inside the target: the shuriken stops at z = 3 and 6
    /// around a target from 4.7 to 5.3, the ball at 4 and 6 around one from 4.9 to 5.1. Testing
    /// overlaps at the end of each step would miss both.
    /// </summary>
    [Theory]
    [InlineData(true, 150f)]   // a trigger shuriken moving 3 units a step through a 0.6-unit enemy
    [InlineData(false, 100f)]  // a solid ball moving 2 units a step through a 0.2-unit trigger
    [InlineData(true, 4f)]     // slow enough to be seen inside
    public void A_fast_body_cannot_skip_a_thin_trigger_within_one_step(bool moverIsTrigger, float speed)
    {
        var f = new PhysicsFixture();
        // Just one side is a trigger. The target expects the same trigger events either way, so a
        // solid target also hears about a trigger that passes through it.
        var target = f.Box("Enemy", new Vector3(0, 0, 5), moverIsTrigger ? new Vector3(0.6f, 2, 0.6f) : new Vector3(2, 2, 0.2f), trigger: !moverIsTrigger);
        var targetLog = target.AddComponent<Recorder>();
        var mover = f.Sphere("Shuriken", Vector3.Zero, radius: 0.1f, trigger: moverIsTrigger);
        var rb = mover.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, speed);

        // Enough steps for about 20 units of travel at the given speed, plus two to spare, so the
        // mover is past the target and the exit has been delivered.
        f.Run((int)(20 / speed / PhysicsFixture.Step) + 2);

        Assert.True(mover.Transform.Position.Z > 10);
        Assert.Equal(["TriggerEnter:Shuriken", "TriggerExit:Shuriken"], targetLog.Events);
    }

    [Fact]
    public void A_trigger_notifies_the_rigid_body_object_above_a_child_collider()
    {
        var f = new PhysicsFixture();
        f.Box("WaterTrigger", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        // The hero has a body but no collider of its own; the only shape is on the foot. The event
        // must reach both the collider's object and the body's object above it, once each.
        var hero = f.Object("Hero", new Vector3(0, 5, 0), o =>
        {
            var rb = PhysicsFixture.Body(o);
            rb.IsKinematic = true;
        });
        var heroLog = hero.AddComponent<Recorder>();
        var foot = f.Object("Foot", new Vector3(0, 5, 0), o => o.AddComponent<SphereCollider>().Radius = 0.2f, hero.Transform);
        var footLog = foot.AddComponent<Recorder>();
        f.Run(1);

        // Moving the parent takes the foot from y = 5 into the water, and one step is enough for
        // the enter.
        hero.Transform.Position = Vector3.Zero;
        f.Run(1);

        Assert.Equal(["TriggerEnter:WaterTrigger"], heroLog.Events);
        Assert.Equal(["TriggerEnter:WaterTrigger"], footLog.Events);
    }

    [Fact]
    public void A_collision_reports_the_other_object_and_a_contact_point_once_then_exits()
    {
        var f = new PhysicsFixture();
        var item = f.Box("Item", Vector3.Zero, Vector3.One);
        var itemLog = item.AddComponent<Recorder>();
        var hero = f.Sphere("Hero", new Vector3(0, 2, 0));
        hero.Tag = "Player";
        hero.Layer = 3;
        var heroLog = hero.AddComponent<Recorder>();

        // The ball lands and then rests on the box for the remaining time, and the resting contact
        // must not raise a second enter.
        f.RunSeconds(2);

        Assert.Equal(["CollisionEnter:Hero"], itemLog.Events);
        Assert.Equal(["CollisionEnter:Item"], heroLog.Events);
        // What the item is told describes the other side: tag, layer and body are the hero's. The
        // contact point lies on the item's top face at y = 0.5.
        var c = itemLog.Collisions[0];
        Assert.Equal("Player", c.Tag);
        Assert.Equal(3, c.Layer);
        Assert.Same(hero.GetComponent<RigidBody>(), c.RigidBody);
        Assert.Equal(0.5f, c.Point.Y, 0.05f);
        Assert.True(c.Normal.Y < -0.9f, $"normal {c.Normal} should point from the hero down into the item");
        // Each side gets the normal pointing from the other object towards itself, so the two are
        // opposite.
        Assert.True(heroLog.Collisions[0].Normal.Y > 0.9f);

        // Lifting the body clear of the item ends the contact, and the exit is due after a single
        // step.
        hero.GetComponent<RigidBody>()!.Position = new Vector3(0, 10, 0);
        f.Run(1);

        Assert.Equal(["CollisionEnter:Hero", "CollisionExit:Hero"], itemLog.Events);
        Assert.Equal(["CollisionEnter:Item", "CollisionExit:Item"], heroLog.Events);
    }

    [Fact]
    public void A_trigger_never_pushes_and_a_solid_never_reports_triggers()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        var ball = f.Sphere("Ball", new Vector3(0, 3, 0));

        f.RunSeconds(2);

        // Two seconds of free fall cover almost 20 units; a trigger that pushed back would hold
        // the ball near y = 1.
        Assert.True(ball.Transform.Position.Y < -5, "the ball should fall through the trigger");
        Assert.Equal(["TriggerEnter:Ball", "TriggerExit:Ball"], zoneLog.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_layer_matrix_stops_both_contacts_and_triggers(bool ignore)
    {
        var f = new PhysicsFixture();
        // Set as (8, 9) and read back below as (9, 8), because the order of the two layers must
        // not matter.
        f.World.IgnoreLayerCollision(8, 9, ignore);
        var floor = f.Ground(top: 0, layer: 9);
        var floorLog = floor.AddComponent<Recorder>();
        var zone = f.Box("Zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2), trigger: true, layer: 9);
        var zoneLog = zone.AddComponent<Recorder>();
        var ball = f.Sphere("Ball", new Vector3(0, 2, 0), layer: 8);
        var probe = f.Sphere("Probe", new Vector3(6, 0, 0), radius: 0.3f, layer: 8);
        probe.GetComponent<RigidBody>()!.IsKinematic = true;
        // 0.2 a step for 100 steps takes the probe from x = 6 right through the zone around x =
        // 10, so enter and exit both fall within the run.
        probe.AddComponent<StepMover>().PerStep = new Vector3(0.2f, 0, 0);

        f.RunSeconds(2);

        Assert.Equal(ignore, f.World.GetIgnoreLayerCollision(9, 8));
        if (ignore)
        {
            Assert.True(ball.Transform.Position.Y < -5);
            Assert.Empty(floorLog.Events);
            Assert.Empty(zoneLog.Events);
        }
        else
        {
            Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
            Assert.Equal(["CollisionEnter:Ball"], floorLog.Events);
            Assert.Equal(["TriggerEnter:Probe", "TriggerExit:Probe"], zoneLog.Events);
        }
    }

    [Fact]
    public void Switching_a_layer_pair_off_drops_a_resting_contact()
    {
        var f = new PhysicsFixture();
        f.Ground(layer: 8);
        var ball = f.Sphere("Ball", new Vector3(0, 0.5f, 0), layer: 8);
        var log = ball.AddComponent<Recorder>();
        f.RunSeconds(3);
        Assert.Equal(["CollisionEnter:Ground"], log.Events);

        // Asleep on purpose: switching the pair off has to end a contact that is no longer being
        // simulated and wake the ball so that it falls.
        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping);
        f.World.IgnoreLayerCollision(8, 8);
        f.RunSeconds(1);

        Assert.Equal(["CollisionEnter:Ground", "CollisionExit:Ground"], log.Events);
        Assert.True(ball.Transform.Position.Y < -1);
    }

    /// <summary>
    /// Two ways act on the sleeping ball itself. The third touches only the crate under it, so the
    /// ball has to wake because its support leaves.
    /// </summary>
    public enum Rouse { ImpulseUp, WakeUpAndLaunch, CrateBelowKnockedAway }

    [Theory]
    [InlineData(Rouse.ImpulseUp)]
    [InlineData(Rouse.WakeUpAndLaunch)]
    [InlineData(Rouse.CrateBelowKnockedAway)]
    public void A_sleeping_contact_ends_with_one_exit_when_its_body_wakes_and_leaves(Rouse how)
    {
        // The ball sleeps on a crate that sleeps on the ground: resting contacts kept unseen for many steps.
        var f = new PhysicsFixture();
        f.Ground();
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), dynamic: true);
        var ball = f.Sphere("Ball", new Vector3(0, 1.5f, 0));
        var log = ball.AddComponent<Recorder>();
        f.RunSeconds(4);
        var body = ball.GetComponent<RigidBody>()!;
        Assert.True(body.IsSleeping);
        Assert.Equal(["CollisionEnter:Crate"], log.Events);

        switch (how)
        {
            case Rouse.ImpulseUp: body.AddForce(new Vector3(0, 6, 0), ForceMode.VelocityChange); break;
            case Rouse.WakeUpAndLaunch: body.WakeUp(); body.Velocity = new Vector3(0, 6, 0); break;
            case Rouse.CrateBelowKnockedAway: crate.GetComponent<RigidBody>()!.AddForce(new Vector3(12, 0, 0), ForceMode.VelocityChange); break;
        }
        // Kept short so that no new contact can begin. Launched at 6 units/s, the ball is still
        // rising after 0.3 s, and without its crate it needs about 0.45 s to fall the one unit to
        // the ground.
        f.RunSeconds(0.3f);

        Assert.Equal(["CollisionEnter:Crate", "CollisionExit:Crate"], log.Events);
    }

    /// <summary>
    /// The first five act on the visitor or its collider, the last one destroys the zone.
    /// </summary>
    public enum Leave { DestroyAtFrameEnd, DestroyImmediate, Deactivate, DisableCollider, DestroyCollider, DestroyTrigger }

    [Theory]
    [InlineData(Leave.DestroyAtFrameEnd)]
    [InlineData(Leave.DestroyImmediate)]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DestroyCollider)]
    [InlineData(Leave.DestroyTrigger)]
    public void Leaving_a_trigger_without_moving_delivers_one_exit_to_each_side_still_there(Leave how)
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        var visitor = f.Sphere("Visitor", Vector3.Zero);
        visitor.GetComponent<RigidBody>()!.UseGravity = false;
        var visitorLog = visitor.AddComponent<Recorder>();
        f.Run(2);
        // The visitor floats at the zone's centre, so an exit after this point can come only from
        // the way of leaving under test.
        Assert.Equal(["TriggerEnter:Visitor"], zoneLog.Events);

        switch (how)
        {
            case Leave.DestroyAtFrameEnd: f.Engine.Destroy(visitor); break;
            case Leave.DestroyImmediate: f.Engine.DestroyImmediate(visitor); break;
            case Leave.Deactivate: visitor.SetActive(false); break;
            case Leave.DisableCollider: visitor.GetComponent<Collider>()!.Enabled = false; break;
            case Leave.DestroyCollider: f.Engine.Destroy(visitor.GetComponent<Collider>()); break;
            case Leave.DestroyTrigger: f.Engine.Destroy(zone); break;
        }
        f.Run(5);

        bool zoneGone = how == Leave.DestroyTrigger;
        // A destroyed or inactive object hears no exit of its own. Disabling or destroying just
        // the collider leaves the object and its recorder in place, so there the visitor is told
        // as well.
        bool visitorGone = how is Leave.DestroyAtFrameEnd or Leave.DestroyImmediate or Leave.Deactivate;
        Assert.Equal(zoneGone ? ["TriggerEnter:Visitor"] : ["TriggerEnter:Visitor", "TriggerExit:Visitor"], zoneLog.Events);
        Assert.Equal(visitorGone ? ["TriggerEnter:Zone"] : ["TriggerEnter:Zone", "TriggerExit:Zone"], visitorLog.Events);
    }

    [Fact]
    public void A_collider_switched_back_on_inside_a_trigger_enters_again()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        var visitor = f.Sphere("Visitor", Vector3.Zero);
        visitor.GetComponent<RigidBody>()!.UseGravity = false;
        f.Run(2);

        visitor.SetActive(false);
        f.Run(2);
        visitor.SetActive(true);
        f.Run(2);

        // Switching off counts as leaving and switching on as arriving, although the visitor never
        // moved.
        Assert.Equal(["TriggerEnter:Visitor", "TriggerExit:Visitor", "TriggerEnter:Visitor"], zoneLog.Events);
    }

    /// <summary>
    /// The first two take the sensor's shape out of play. With Behaviour the collider stays live
    /// and only the listener is off, so the overlap begins while nobody hears it.
    /// </summary>
    public enum SwitchOff { Collider, Object, Behaviour }

    [Theory]
    [InlineData(SwitchOff.Collider)]
    [InlineData(SwitchOff.Object)]
    [InlineData(SwitchOff.Behaviour)]
    public void A_sensor_switched_back_on_reports_the_player_who_walked_in_meanwhile(SwitchOff how)
    {
        var f = new PhysicsFixture();
        var zone = f.Box("TargetSensor", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var sensor = zone.AddComponent<Sensor>();
        var player = f.Sphere("Player", new Vector3(-6, 0, 0), radius: 0.4f);
        player.GetComponent<RigidBody>()!.IsKinematic = true;
        var walk = player.AddComponent<StepMover>();
        walk.PerStep = new Vector3(0.1f, 0, 0);
        f.Run(2);
        Assert.Empty(sensor.Inside);

        // From here the player walks in unseen; it stands still again before the sensor comes
        // back, so no movement can trigger the enter.
        Switch(false);
        f.RunSeconds(1);                 // walks from x = -5.8 to -0.8, well inside
        walk.Enabled = false;
        f.Run(5);
        Assert.Empty(sensor.Inside);

        Switch(true);
        f.Run(1);

        // One step after switching on, the sensor must be told of an overlap that may have begun
        // long before.
        Assert.Equal(["Player"], sensor.Inside);

        void Switch(bool on)
        {
            switch (how)
            {
                case SwitchOff.Collider: zone.GetComponent<Collider>()!.Enabled = on; break;
                case SwitchOff.Object: zone.SetActive(on); break;
                // Stands for SwitchOff.Behaviour; a new enum value would also end up here.
                default: sensor.Enabled = on; break;
            }
        }
    }

    [Fact]
    public void A_stay_comes_every_step_while_inside_on_both_sides_and_stops_after_the_exit()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneStays = zone.AddComponent<StayCounter>();
        var visitor = f.Sphere("Visitor", Vector3.Zero, radius: 0.25f);
        visitor.GetComponent<RigidBody>()!.UseGravity = false;
        var visitorStays = visitor.AddComponent<StayCounter>();

        f.Run(10);
        // Ten steps give ten stays, so the step in which the overlap begins already counts.
        Assert.Equal(10, zoneStays.Count);
        Assert.Equal(10, visitorStays.Count);

        visitor.GetComponent<RigidBody>()!.Position = new Vector3(10, 0, 0);
        f.Run(10);
        // The teleport is seen in the very next step: the count does not move at all, so the step
        // that ends the overlap adds no stay.
        Assert.Equal(10, zoneStays.Count);
        Assert.Equal(10, visitorStays.Count);
    }

    /// <summary>
    /// Counts stays without looking at the other collider, which is enough here because the scene
    /// has just one pair.
    /// </summary>
    private sealed class StayCounter : Behaviour, ITriggerStayHandler
    {
        public int Count;
        public void OnTriggerStay(Collider other) => Count++;
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // Added ahead of the recorder on the same object, so that a failure which cut the delivery
        // short would leave the recorder's list empty.
        zone.AddComponent<Thrower>();
        var zoneLog = zone.AddComponent<Recorder>();
        var visitor = f.Sphere("Visitor", Vector3.Zero);
        visitor.GetComponent<RigidBody>()!.UseGravity = false;

        f.Run(2);

        Assert.Equal(["TriggerEnter:Visitor"], zoneLog.Events);
        // The log line names the handler, the behaviour's type, the object and the exception,
        // which is what is needed to find the culprit.
        Assert.True(f.Engine.Log.Contains("OnTriggerEnter of Thrower on 'Zone' failed: InvalidOperationException: boom", LogLevel.Error));
    }

    [Fact]
    public void A_disabled_behaviour_hears_nothing()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        // Switched off before the first step, so the enter falls into the time when the recorder
        // is disabled.
        zoneLog.Enabled = false;
        var visitor = f.Sphere("Visitor", Vector3.Zero);
        visitor.GetComponent<RigidBody>()!.UseGravity = false;

        f.Run(2);

        Assert.Empty(zoneLog.Events);
    }

    /// <summary>
    /// Fails on enter only. The exit does nothing and is there because the interface asks for both
    /// methods.
    /// </summary>
    private sealed class Thrower : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
        public void OnTriggerExit(Collider other) { }
    }
}
