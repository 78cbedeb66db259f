using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Tests.Hero;

/// <summary>
/// The training ground in a headless engine, with the hero played by scripted keys. A probe behaviour made after
/// the hero runs right after the motor in every physics step (before the world steps), so tests see what the
/// motor wrote in that step.
/// </summary>
internal sealed class TrainingFlow : EngineFixture
{
    /// <summary>One physics step per frame, so a key tapped for one frame is always seen by exactly one step.</summary>
    public const float Dt = 0.02f;

    public TrainingFlow(Vector3? start = null, float yaw = 0f) : base(new EngineOptions(), Dt)
    {
        GameScenes.RegisterOnly(Engine, GameScenes.TrainingGround, GameScenes.HeroMoves);
        Engine.Scenes.OpenNow(GameScenes.TrainingGround);
        var hero = Engine.Find(TrainingGroundScene.HeroName)!;
        Ctrl = hero.GetComponent<HeroCtrl>()!;
        Camera = hero.GetComponent<HeroCamera>()!;
        A = hero.GetComponent<Animator>()!;
        if (start is { } p) hero.Transform.SetPositionAndRotation(p, Euler.ToQuaternion(0, yaw, 0));
        Probe = Engine.CreateObject("Probe").AddComponent<StepProbe>();
        Probe.ctrl = Ctrl;
        Host.Step(30, Dt); // settle on the ground; the scene start has selected the first weapon
    }

    public HeroCtrl Ctrl { get; }
    public HeroCamera Camera { get; }
    public Animator A { get; }
    public StepProbe Probe { get; }

    public AnimatorStateInfo State => A.GetCurrentAnimatorStateInfo(0);

    /// <summary>Puts the hero somewhere at rest, facing <paramref name="yaw"/>.</summary>
    public void Place(Vector3 position, float yaw = 0f)
    {
        Ctrl.Transform.SetPositionAndRotation(position, Euler.ToQuaternion(0, yaw, 0));
        Ctrl.rb.Velocity = Vector3.Zero;
    }

    public void Step(int frames = 1) => StepFrames(frames);

    public void Seconds(double s) => StepSeconds(s);

    public void Tap(Key key) { Input.Tap(key); Step(); }

    /// <summary>Runs frames until the condition holds; fails the test after <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> condition, double seconds, string what) => StepUntil(condition, seconds, what);
}

/// <summary>Records what the motor left after each of its physics steps.</summary>
internal sealed class StepProbe : Behaviour
{
    public HeroCtrl ctrl = null!;
    public readonly List<(float velocityY, bool canLand, float groundTime, bool doFwd, bool grounded)> Steps = new();

    /// <summary>The body's velocity as the motor left it in the latest step (before the world moved it).</summary>
    public Vector3 Velocity;

    protected override void FixedUpdate()
    {
        var a = ctrl.a;
        Velocity = ctrl.rb.Velocity;
        Steps.Add((ctrl.rb.Velocity.Y, a?.GetBool("CanLand") ?? false, ctrl.groundTime, ctrl.doFwd, ctrl.grounded));
    }
}
