using System.Numerics;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.Combat;

/// <summary>A fighter walking in physics steps is drawn moving evenly frame by frame, and drawing changes nothing simulated.</summary>
public class SmoothMotionTests
{
    /// <summary>Asks the motor for a steady walk every frame; can teleport its fighter in a frame or in a step.</summary>
    private sealed class Walk : Behaviour
    {
        public FighterMotor motor = null!;
        public Vector3 velocity = new(3f, 0, 0);
        public Vector3? jumpInFrame, jumpInStep;

        protected internal override void FixedUpdate()
        {
            if (jumpInStep is not { } to) return;
            Transform.Position = to;
            jumpInStep = null;
        }

        protected internal override void Update()
        {
            if (jumpInFrame is { } to) { Transform.Position = to; jumpInFrame = null; }
            motor.Move(velocity);
        }
    }

    private sealed record Scene(CombatFixture Fixture, GameObject Walker, Transform Model, Walk Walk, ThirdPersonCamera Camera)
    {
        public StepSmoothing Smoothing => Fixture.Engine.GetSystem<StepSmoothing>();

        /// <summary>One frame, then where the model and the camera are drawn, as the desktop host shows them.</summary>
        public (Vector3 model, Vector3 camera) FrameDrawn(float dt)
        {
            Fixture.Host.Step(1, dt);
            Smoothing.ShowDrawnPoses();
            var drawn = (Model.Position, Camera.Transform.Position);
            Smoothing.ShowSimulatedPoses();
            return drawn;
        }
    }

    /// <summary>A fighter on a rigid body (so the physics steps move it) with a model under it, and a follow camera behind it.</summary>
    private static Scene Walker(bool smoothing)
    {
        var f = new CombatFixture();
        Transform model = null!;
        var walker = f.Fighter("Walker", Vector3.Zero, tag: "Player", more: o =>
        {
            var body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.FreezeRotation = true;
            model = f.Engine.CreateObject("Model", o.Transform).Transform;
            model.LocalPosition = new Vector3(0, 0.02f, 0);
            f.Engine.CreateObject("Head", model).Transform.LocalPosition = new Vector3(0, 1.7f, 0);
            if (smoothing) o.AddComponent<InterpolatedPose>().visual = model;
        });
        var walk = f.Build(() =>
        {
            var w = walker.AddComponent<Walk>();
            w.motor = walker.GetComponent<FighterMotor>()!;
            return w;
        });
        var cam = f.Build(() =>
        {
            var obj = f.Engine.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.AddComponent<Camera>();
            var c = obj.AddComponent<ThirdPersonCamera>();
            c.target = walker.Transform;
            c.frameSpeed = 0;
            return c;
        });
        return new Scene(f, walker, model, walk, cam);
    }

    /// <summary>Standard deviation of the per-frame displacement along X, over the mean per-frame displacement of <paramref name="pace"/>.</summary>
    private static float Unevenness(IReadOnlyList<float> xs, IReadOnlyList<float>? pace = null)
    {
        var steps = Steps(xs);
        float mean = steps.Average();
        float sd = MathF.Sqrt(steps.Sum(s => (s - mean) * (s - mean)) / steps.Count);
        return sd / (pace is null ? mean : Steps(pace).Average());
    }

    private static List<float> Steps(IReadOnlyList<float> xs)
    {
        var steps = new List<float>();
        for (int i = 1; i < xs.Count; i++) steps.Add(xs[i] - xs[i - 1]);
        return steps;
    }

    // Columns: frames per second; how uneven the drawn walk is at least when bodies are drawn where the steps leave
    // them (one frame in six without a step at 60, mostly none at 144, two and three steps in turn at 20).
    [Theory]
    [InlineData(60, 0.3f)]
    [InlineData(144, 0.8f)]
    [InlineData(20, 0.15f)]
    public void A_steady_walk_is_drawn_moving_the_same_distance_every_frame_and_the_camera_follows_it_evenly(int fps, float unevenWithout)
    {
        float dt = 1f / fps;
        foreach (bool smoothing in new[] { true, false })
        {
            var s = Walker(smoothing);
            s.Fixture.Host.StepSeconds(1.5, dt);   // up to speed, and the camera settled behind it
            var model = new List<float>();
            var camera = new List<float>();
            for (int i = 0; i < fps * 2; i++)
            {
                var (m, c) = s.FrameDrawn(dt);
                model.Add(m.X);
                camera.Add(c.X);
            }
            // Where the fighter sits in the picture: its drawn place less the drawn camera's.
            var onScreen = model.Select((x, i) => x - camera[i]).ToList();
            float walked = model[^1] - model[0];
            Assert.InRange(walked, 2.9f * 1.9f, 3.1f * 2.1f);
            if (smoothing)
            {
                Assert.True(Unevenness(model) < 0.02f, $"{fps} fps: the drawn model moves unevenly ({Unevenness(model):F3})");
                Assert.True(Unevenness(camera) < 0.01f, $"{fps} fps: the drawn camera moves unevenly ({Unevenness(camera):F3})");
                Assert.True(Unevenness(onScreen, model) < 0.02f, $"{fps} fps: the fighter shakes in the picture ({Unevenness(onScreen, model):F3})");
            }
            else
            {
                // The camera's easing hides some of the hitch in its own path, none of it in the fighter's place in the picture.
                Assert.True(Unevenness(model) > unevenWithout, $"{fps} fps: without smoothing the walk should hitch ({Unevenness(model):F3})");
                Assert.True(Unevenness(camera) > 0.03f, $"{fps} fps: without smoothing the camera should hitch ({Unevenness(camera):F3})");
                Assert.True(Unevenness(onScreen, model) > unevenWithout * 0.7f, $"{fps} fps: without smoothing the fighter should shake in the picture ({Unevenness(onScreen, model):F3})");
            }
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(20)]
    public void The_drawn_model_lies_between_the_last_two_steps_and_the_simulated_pose_comes_back_bit_for_bit(int fps)
    {
        float dt = 1f / fps;
        var s = Walker(smoothing: true);
        s.Fixture.Host.StepSeconds(1, dt);
        for (int i = 0; i < fps / 2; i++)
        {
            s.Fixture.Host.Step(1, dt);
            var simModel = s.Model.Position;
            var simLocal = (s.Model.LocalPosition, s.Model.LocalRotation);
            var simCamera = (s.Camera.Transform.Position, s.Camera.Transform.Rotation);
            s.Smoothing.ShowDrawnPoses();
            var drawn = s.Model.Position;
            s.Smoothing.ShowSimulatedPoses();
            // Behind the body along its last step, by the part of the step not yet run.
            float behind = 1f - s.Fixture.Engine.Time.StepFraction;
            Assert.InRange(simModel.X - drawn.X, 3f * 0.02f * behind - 1e-4f, 3f * 0.02f * behind + 1e-4f);
            Assert.Equal(simModel.Y, drawn.Y, 1e-5f);
            Assert.Equal(simLocal, (s.Model.LocalPosition, s.Model.LocalRotation));
            Assert.Equal(simCamera, (s.Camera.Transform.Position, s.Camera.Transform.Rotation));
        }
    }

    /// <summary>A walker with its model, drawn between steps (a rigid body, so the steps move it).</summary>
    private static (GameObject Body, Transform Model) SmoothWalker(CombatFixture f, string name, Vector3 at, string tag, int layer, Vector3 velocity)
    {
        Transform model = null!;
        var walker = f.Fighter(name, at, tag: tag, layer: layer, more: o =>
        {
            var body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.FreezeRotation = true;
            model = f.Engine.CreateObject("Model", o.Transform).Transform;
            o.AddComponent<InterpolatedPose>().visual = model;
        });
        f.Build(() =>
        {
            var w = walker.AddComponent<Walk>();
            w.motor = walker.GetComponent<FighterMotor>()!;
            w.velocity = velocity;
            return w;
        });
        return (walker, model);
    }

    // Columns: frames per second (at 144 most frames run no step and fall anywhere between two).
    [Theory]
    [InlineData(144)]
    [InlineData(60)]
    public void Between_steps_the_lock_on_marker_sits_over_the_foe_as_the_picture_shows_it(int fps)
    {
        float dt = 1f / fps;
        var f = new CombatFixture();
        var (hero, _) = SmoothWalker(f, "Hero", Vector3.Zero, "Player", CombatFixture.PlayerLayer, new Vector3(3f, 0, 0));
        var (foe, foeModel) = SmoothWalker(f, "Raider", new Vector3(1, 0, 6), "Enemy", CombatFixture.EnemyLayer, new Vector3(3f, 0, 2f));
        var cam = f.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(f.Engine, "Canvas");
            var obj = f.Engine.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.AddComponent<Camera>();
            var c = obj.AddComponent<ThirdPersonCamera>();
            c.target = hero.Transform;
            c.frameSpeed = 0;
            c.markerParent = canvas.Transform;
            c.lockOnSprite = new Template("lockOnSprite", root =>
            {
                root.AddComponent<RectTransform>().SizeDelta = new Vector2(64, 64);
                root.AddComponent<Image>();
            });
            return c;
        });
        var foeCharacter = foe.GetComponent<Character>()!;
        f.Host.StepSeconds(0.5, dt);
        cam.LockOn(foeCharacter);
        f.Host.StepSeconds(0.5, dt);
        var smoothing = f.Engine.GetSystem<StepSmoothing>();
        var marker = cam.LockOnMarker!.GetComponent<RectTransform>()!;
        var camera = cam.GetComponent<Camera>()!;
        int between = 0;
        float worstBefore = 0;
        for (int i = 0; i < fps / 2; i++)
        {
            f.Host.Step(1, dt);
            float behind = 1f - f.Engine.Time.StepFraction;
            var placed = marker.GetScreenRect().Center;
            var simulatedHead = foe.Transform.Position + new Vector3(0, foeCharacter.bodyHeight + 0.35f, 0);
            var simulated = camera.WorldToScreenPoint(simulatedHead, f.Engine.Screen.Width, f.Engine.Screen.Height);
            smoothing.ShowDrawnPoses();
            // The head rides the model: drawn where the model is drawn, seen through the camera where it is drawn.
            var drawnHead = simulatedHead + (foeModel.Position - foe.Transform.Position);
            var drawn = camera.WorldToScreenPoint(drawnHead, f.Engine.Screen.Width, f.Engine.Screen.Height);
            smoothing.ShowSimulatedPoses();
            Assert.True(Vector2.Distance(placed, new Vector2(drawn.X, drawn.Y)) < 0.05f,
                $"frame {i} ({behind:0.00} of a step behind): the marker at {placed}, the foe's head drawn at ({drawn.X:0.0}, {drawn.Y:0.0})");
            if (behind > 0.3f) between++;
            worstBefore = MathF.Max(worstBefore, Vector2.Distance(new Vector2(simulated.X, simulated.Y), new Vector2(drawn.X, drawn.Y)));
        }
        Assert.True(between > fps / 10, $"only {between} frames fell well between two steps");
        // What the marker would show placed from the simulated poses: off the head by pixels.
        Assert.True(worstBefore > 2f, $"the simulated and drawn head are only {worstBefore:0.00} px apart: the test shows nothing");
    }

    [Fact]
    public void The_sparks_of_a_blow_landing_between_steps_leave_the_body_where_it_is_drawn()
    {
        const float dt = 1f / 144f;
        var f = new CombatFixture();
        var hero = f.PlayerFighter("Hero", Vector3.Zero);
        var (foe, foeModel) = SmoothWalker(f, "Raider", new Vector3(-0.8f, 0, 1.3f), "Enemy", CombatFixture.EnemyLayer, new Vector3(0.6f, 0, 0));
        f.Build(() => foe.AddComponent<HitFeedback>());
        var hits = new List<Vector3>();
        foe.GetComponent<Character>()!.onHitSettled.AddListener(h => hits.Add(h.Damage.hitPoint));
        var sparks = f.Engine.Find("Sparks")!.Transform;
        var smoothing = f.Engine.GetSystem<StepSmoothing>();
        int checkedHits = 0;
        float worstBefore = 0;
        for (int i = 0; i < 3 * 144 && checkedHits < 3; i++)
        {
            if (i % 48 == 0) f.Input.Tap(MouseButton.Left);
            int before = hits.Count;
            f.Host.Step(1, dt);
            if (hits.Count == before) continue;
            smoothing.ShowDrawnPoses();
            var drawnShift = foeModel.Position - foe.Transform.Position;
            smoothing.ShowSimulatedPoses();
            // The contact point lies on the struck body: drawn, it moves with the body's drawing.
            var drawnContact = hits[^1] + drawnShift;
            int born = 0;
            for (int k = 0; k < sparks.ChildCount; k++)
                if (sparks.GetChild(k) is var spark && spark.GameObject.GetComponent<MeshRenderer>() is { Enabled: true } && Vector3.Distance(spark.Position, drawnContact) < 1e-4f) born++;
            Assert.True(born >= 2, $"frame {i}: no sparks at the drawn contact {drawnContact} ({1f - f.Engine.Time.StepFraction:0.00} of a step behind; simulated {hits[^1]})");
            worstBefore = MathF.Max(worstBefore, drawnShift.Length());
            checkedHits++;
        }
        Assert.True(checkedHits >= 2, $"{checkedHits} blows landed");
        Assert.True(worstBefore > 0.004f, $"the body was drawn only {worstBefore:0.0000} m from where it is: the test shows nothing");
    }

    [Fact]
    public void A_frame_refuses_to_run_while_the_drawn_poses_are_shown()
    {
        var s = Walker(smoothing: true);
        s.Fixture.StepFrames(10);
        s.Smoothing.ShowDrawnPoses();
        Assert.Throws<InvalidOperationException>(() => s.Fixture.StepFrames(1));
        s.Smoothing.ShowSimulatedPoses();
        s.Fixture.StepFrames(1);
    }

    // Columns: where the jump happens (in a frame's callbacks, or inside a physics step), how far across the walk,
    // and whether the game says it was a teleport (a short one is not found by its length).
    [Theory]
    [InlineData(false, 8f, false)]
    [InlineData(true, 8f, false)]
    [InlineData(false, 0.5f, true)]
    [InlineData(true, 0.5f, true)]
    public void A_teleport_is_drawn_at_once_in_its_new_place_never_smeared_from_the_old(bool inStep, float distance, bool told)
    {
        const float dt = 1f / 60f;
        var s = Walker(smoothing: true);
        s.Fixture.Host.StepSeconds(1, dt);
        var to = s.Walker.Transform.Position + new Vector3(0, 0, distance);
        if (inStep) s.Walk.jumpInStep = to; else s.Walk.jumpInFrame = to;
        var pose = s.Walker.GetComponent<InterpolatedPose>()!;
        // Frames without a step leave a step-time jump for later: run until it has happened.
        while (s.Walk.jumpInStep is not null || s.Walk.jumpInFrame is not null) s.Fixture.Host.Step(1, dt);
        if (told) pose.ResetHistory();
        s.Smoothing.ShowDrawnPoses();
        var drawn = s.Model.Position;
        s.Smoothing.ShowSimulatedPoses();
        var simulated = s.Model.Position;
        Assert.True(MathF.Abs(drawn.Z - simulated.Z) < 1e-4f, $"drawn at {drawn}, partway from the old place to {simulated}");
        Assert.True(MathF.Abs(drawn.X - simulated.X) <= 0.061f, $"drawn at {drawn}, simulated at {simulated}");
        float lastX = drawn.X;
        for (int i = 0; i < 30; i++)
        {
            var (next, _) = s.FrameDrawn(dt);
            Assert.InRange(next.X - lastX, 0f, 0.1f);   // from then on a walking pace: no catching up, no sliding back
            Assert.True(MathF.Abs(next.Z - simulated.Z) < 1e-4f, $"drawn at {next} after the jump to {simulated}");
            lastX = next.X;
        }
    }

    /// <summary>A duel with a walking, camera-steered hero and a fighting AI, one frame at a time; every object's pose and every fighter's health, as bits.</summary>
    private static List<long[]> Duel(bool smoothing, float dt, int frames)
    {
        var f = new CombatFixture(seed: 7);
        var hero = f.PlayerFighter("Hero", Vector3.Zero);
        var foe = f.AIFighter("Raider", new Vector3(2, 0, 7), 180);
        foreach (var o in new[] { hero, foe })
            f.Build(() =>
            {
                var body = o.AddComponent<RigidBody>();
                body.UseGravity = false;
                body.FreezeRotation = true;
                var model = f.Engine.CreateObject("Model", o.Transform).Transform;
                if (smoothing) o.AddComponent<InterpolatedPose>().visual = model;
                return body;
            });
        f.Build(() =>
        {
            var obj = f.Engine.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.AddComponent<Camera>();
            return obj.AddComponent<ThirdPersonCamera>().target = hero.Transform;
        });
        var smoothingSystem = f.Engine.GetSystem<StepSmoothing>();
        var states = new List<long[]>();
        f.Input.Hold(Key.W).Hold(Key.D);
        for (int i = 0; i < frames; i++)
        {
            if (i == frames / 3) f.Input.Release(Key.D).MoveMouse(new Vector2(40, 0));
            if (i == frames / 2) f.Input.Hold(MouseButton.Left);
            f.Host.Step(1, dt);
            smoothingSystem.ShowDrawnPoses();
            smoothingSystem.ShowSimulatedPoses();
            var bits = new List<long>();
            foreach (var o in f.Engine.Objects)
            {
                var t = o.Transform;
                foreach (float v in new[] { t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W })
                    bits.Add(BitConverter.SingleToInt32Bits(v));
                if (o.GetComponent<Character>() is { } c) bits.Add(BitConverter.SingleToInt32Bits(c.currentHealth));
                if (o.GetComponent<RigidBody>() is { } rb) bits.Add(BitConverter.SingleToInt32Bits(rb.Velocity.X));
            }
            var random = new Gatebreaker.Platform.Replay.StateHasher();
            f.Engine.Random.HashState(ref random);
            bits.Add((long)random.Value);
            states.Add(bits.ToArray());
        }
        return states;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(20)]
    public void Drawing_between_steps_leaves_every_simulated_pose_and_the_fight_bit_for_bit_as_without_it(int fps)
    {
        int frames = fps * 6;
        var with = Duel(smoothing: true, 1f / fps, frames);
        var without = Duel(smoothing: false, 1f / fps, frames);
        for (int i = 0; i < frames; i++)
            Assert.True(with[i].AsSpan().SequenceEqual(without[i]), $"frame {i}: the simulated state differs");
    }
}
