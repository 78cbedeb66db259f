using System.Numerics;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Game.Tests.Combat;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Tests.Support;

namespace Gatebreaker.Game.Tests.Animation;

public enum Gait { Walk, Run, Sprint }

/// <summary>
/// Walks a real character on flat ground at a steady pace and records, after every frame (the pose as drawn, IK
/// included), where its body and its two feet are. A foot counts as planted while its ankle is within a few
/// centimetres of its lowest and hardly moves up or down; a run of such frames is one stance. A foot's sliding is how
/// far it got, horizontally, from where each stance began to where it ended, over the time it was planted: a speed,
/// compared with the body's mean horizontal speed. (A fighter's body moves in whole physics steps, so frame to frame
/// it and its feet hitch when the frame rate is not a multiple of the step rate; across a stance that evens out.)
/// </summary>
internal static class FootSlide
{
    /// <summary>What one steady stretch measured.</summary>
    public readonly record struct Result(float BodySpeed, float LeftSlide, float RightSlide, int PlantedFrames, int Frames)
    {
        /// <summary>The worse foot's planted speed over the body's speed.</summary>
        public float Ratio => MathF.Max(LeftSlide, RightSlide) / BodySpeed;

        public override string ToString()
            => $"body {BodySpeed:0.00} m/s, planted feet {LeftSlide:0.000} / {RightSlide:0.000} m/s ({Ratio:P0}), {PlantedFrames} of {Frames} frames planted";
    }

    /// <summary>Records the body's and the ankles' world positions once per frame, after everything else has moved them.</summary>
    private sealed class Recorder : Behaviour
    {
        public Transform body = null!, left = null!, right = null!;
        public bool recording;
        public readonly List<(Vector3 body, Vector3 left, Vector3 right)> Frames = new();

        protected override void LateUpdate()
        {
            if (recording) Frames.Add((body.Position, left.Position, right.Position));
        }
    }

    private static Recorder Record(Engine engine, Transform body, HumanoidDescription bones)
    {
        var r = engine.CreateObject("FootRecorder").AddComponent<Recorder>();
        r.body = body;
        r.left = bones[HumanBone.LeftFoot]!;
        r.right = bones[HumanBone.RightFoot]!;
        return r;
    }

    /// <summary>The training hero on its own ground, from an open corner along +Z, in one of its gaits.</summary>
    public static Result TrainingHero(Gait gait, float dt, double settle = 2.0, double measure = 3.0)
    {
        var fx = new EngineFixture(new EngineOptions(), dt);
        GameScenes.RegisterOnly(fx.Engine, GameScenes.TrainingGround, GameScenes.HeroMoves);
        fx.Engine.Scenes.OpenNow(GameScenes.TrainingGround);
        var hero = fx.Engine.Find(TrainingGroundScene.HeroName)!;
        var ctrl = hero.GetComponent<HeroCtrl>()!;
        var animator = hero.GetComponent<Animator>()!;
        // Facing the way the camera looks, so the rig does not turn the hero; nothing stands in the way for 40 m.
        hero.Transform.Position = new Vector3(-38, 0, -42);
        fx.StepSeconds(0.6);
        if (gait == Gait.Walk) { fx.Input.Tap(Key.X); fx.StepFrames(); }
        if (gait == Gait.Sprint) { fx.Input.Tap(Key.LeftShift); fx.StepFrames(); }
        fx.Input.Hold(Key.W);
        fx.StepSeconds(settle);
        string tree = gait switch { Gait.Walk => "WalkTree.TreeW", Gait.Sprint => "SprintTree.TreeS", _ => "RunTree.TreeR" };
        Assert.True(ctrl.st.IsName(tree), $"{gait}: the hero plays {ctrl.st}, not {tree}");
        Assert.True(ctrl.grounded, $"{gait}: the hero is off the ground");
        var r = Record(fx.Engine, hero.Transform, animator.Humanoid!);
        r.recording = true;
        fx.StepSeconds(measure);
        Assert.True(ctrl.st.IsName(tree), $"{gait}: the hero left {tree} for {ctrl.st}");
        return Measure(r.Frames, dt);
    }

    /// <summary>A fighter of the game (hero number <paramref name="hero"/>), its AI off, asked by its motor to go along +X at its walk or run pace.</summary>
    public static Result Fighter(int hero, Gait gait, float dt, double settle = 1.5, double measure = 3.0)
    {
        var fx = new EngineFixture(new EngineOptions { Seed = 7 }, dt);
        fx.Engine.Build(() => Duel.BuildArena(fx.Engine));
        var root = fx.Engine.Instantiate(HeroTemplates.Guard(hero), new Vector3(-12, 0, -12), new Vector3(0, 90, 0));
        root.GetComponent<AIController>()!.Enabled = false;
        var motor = root.GetComponent<FighterMotor>()!;
        float speed = gait == Gait.Walk ? motor.walkSpeed : motor.runSpeed;
        var driver = fx.Engine.CreateObject("Driver").AddComponent<Driver>();
        driver.motor = motor;
        driver.velocity = Vector3.UnitX * speed;
        fx.StepSeconds(settle);
        var r = Record(fx.Engine, root.Transform, root.GetComponent<Animator>()!.Humanoid!);
        r.recording = true;
        fx.StepSeconds(measure);
        return Measure(r.Frames, dt);
    }

    /// <summary>Asks the motor for the same velocity every frame, as a controller would.</summary>
    private sealed class Driver : Behaviour
    {
        public FighterMotor motor = null!;
        public Vector3 velocity;

        protected override void Update()
        {
            motor.Face(velocity);
            motor.Move(velocity);
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Planted: the ankle within this of its lowest over the stretch, metres...</summary>
    public const float LowBand = 0.015f;

    /// <summary>...and rising or sinking slower than this, metres per second.</summary>
    public const float StillVertical = 0.25f;

    private static Result Measure(List<(Vector3 body, Vector3 left, Vector3 right)> frames, float dt)
    {
        float bodyDist = 0;
        for (int i = 1; i < frames.Count; i++) bodyDist += Flat(frames[i].body - frames[i - 1].body);
        float bodySpeed = bodyDist / ((frames.Count - 1) * dt);
        var (ls, ln) = Planted(frames, dt, f => f.left);
        var (rs, rn) = Planted(frames, dt, f => f.right);
        return new Result(bodySpeed, ls, rs, ln + rn, frames.Count - 1);
    }

    private static (float speed, int frames) Planted(List<(Vector3 body, Vector3 left, Vector3 right)> frames, float dt,
        Func<(Vector3 body, Vector3 left, Vector3 right), Vector3> foot)
    {
        float lowest = float.MaxValue;
        foreach (var f in frames) lowest = MathF.Min(lowest, foot(f).Y);
        // Each run of planted frames is one stance; what counts is how far the foot got from where it was set down.
        float slid = 0;
        int n = 0, start = -1;
        for (int i = 1; i <= frames.Count; i++)
        {
            bool planted = false;
            if (i < frames.Count)
            {
                var a = foot(frames[i - 1]);
                var b = foot(frames[i]);
                planted = a.Y - lowest <= LowBand && b.Y - lowest <= LowBand && MathF.Abs(b.Y - a.Y) / dt <= StillVertical;
            }
            if (planted) { if (start < 0) start = i - 1; n++; continue; }
            if (start >= 0) slid += Flat(foot(frames[i - 1]) - foot(frames[start]));
            start = -1;
        }
        return (n == 0 ? float.NaN : slid / (n * dt), n);
    }
}
