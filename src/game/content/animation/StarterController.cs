using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Content.Animation;

/// <summary>
/// A small controller for humanoids built from <see cref="HumanoidClips"/>: locomotion by a forward
/// axis, jump, fall and land, a punch, a hit reaction and death. Its layers follow the hero's layout:
/// 0 the body, 1 foot placement (IK), 2 look-at (IK). Characters with their own needs build their own
/// controller; this one is the common ground and the reference for the names below.
/// </summary>
public static class StarterController
{
    // Parameters
    public const string AxisY = "AxisY";       // float, 0 standing, 0.5 walking, 1 running
    public const string Grounded = "Grounded"; // bool, default true
    public const string Jump = "Jump";         // bool
    public const string Attack1 = "Attack1";   // bool
    public const string Hit = "Hit";           // trigger
    public const string Dead = "Dead";         // bool

    // State path names and tags
    public const string MoveTree = "Locomotion.MoveTree";
    public const string MoveTreeTag = "MoveTree";
    public const string JumpState = "Air.Jump";
    public const string FallState = "Air.Fall";
    public const string LandState = "Air.Land";
    public const string Punch1 = "PunchCombo.Punch1";
    public const string HitState = "Hit";
    public const string DeathState = "Death";

    public const int FeetLayer = 1;
    public const int LookLayer = 2;

    /// <summary>A fresh controller; each call builds a new one (they are cheap and may be given extra states before first use).</summary>
    public static AnimatorController Create()
    {
        var c = new AnimatorController("HumanoidStarter")
            .AddFloat(AxisY)
            .AddBool(Grounded, true)
            .AddBool(Jump)
            .AddBool(Attack1)
            .AddTrigger(Hit)
            .AddBool(Dead);

        var root = c.AddLayer("Base").StateMachine;
        var locomotion = root.AddSubMachine("Locomotion");
        var move = locomotion.AddState("MoveTree", new BlendTree1D("Move", AxisY)
            .Add(HumanoidClips.Idle, 0f)
            .Add(HumanoidClips.Walk, 0.5f)
            .Add(HumanoidClips.Run, 1f), tag: MoveTreeTag);

        var air = root.AddSubMachine("Air");
        var jump = air.AddState("Jump", HumanoidClips.Jump, tag: "Jump");
        var fall = air.AddState("Fall", HumanoidClips.Fall, tag: "Fall");
        var land = air.AddState("Land", HumanoidClips.Land, tag: "Land");
        var punch = root.AddSubMachine("PunchCombo").AddState("Punch1", HumanoidClips.Punch, tag: "Attack1");
        var hit = root.AddState("Hit", HumanoidClips.HitReaction, tag: "Hit");
        var death = root.AddState("Death", HumanoidClips.Death, tag: "Death");
        root.EntryState = move;

        move.AddTransition(jump).If(Jump).WithDuration(0.1f);
        move.AddTransition(fall).IfNot(Grounded).WithDuration(0.2f);
        move.AddTransition(punch).If(Attack1).WithDuration(0.1f);
        jump.AddTransition(land).If(Grounded).WithExitTime(0.6f).WithDuration(0.1f);
        jump.AddTransition(fall).WithExitTime(0.9f).WithDuration(0.2f);
        fall.AddTransition(land).If(Grounded).WithDuration(0.1f);
        land.AddTransition(move).WithExitTime(0.7f).WithDuration(0.2f);
        punch.AddTransition(move).WithExitTime(0.85f).WithDuration(0.15f);
        hit.AddTransition(move).WithExitTime(0.8f).WithDuration(0.2f);
        root.AddAnyStateTransition(death).If(Dead).WithDuration(0.2f);
        root.AddAnyStateTransition(hit).If(Hit).IfNot(Dead).WithDuration(0.08f).ToSelf();

        c.AddLayer("FeetIK", 0f, ikPass: true).StateMachine.AddState("Empty");
        c.AddLayer("LookIK", 1f, ikPass: true).StateMachine.AddState("Empty");
        return c;
    }
}
