using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Combat;

/// <summary>One attack's clip and where in it (normalized times) the blow's window opens and closes and the attack ends.</summary>
public sealed record AttackClip(Motion Motion, float Open, float Close, float End);

/// <summary>The clips a fighter's controller is made of.</summary>
public sealed class FighterClipSet
{
    /// <summary>Standing, walking and running: a blend on <see cref="CombatAnimator.Right"/> and <see cref="CombatAnimator.Forward"/>.</summary>
    public required Motion Locomotion { get; init; }
    public required AttackClip[] Weak { get; init; }
    public required AttackClip[] Strong { get; init; }
    public required Motion Block { get; init; }
    public required Motion BlockHit { get; init; }
    public required Motion HitLight { get; init; }
    public required Motion HitHeavy { get; init; }
    public required Motion KnockDown { get; init; }
    public required Motion Death { get; init; }
    public required Motion Dodge { get; init; }
    public required Motion Recoil { get; init; }
    public required Motion Celebrate { get; init; }
    /// <summary>Normalized times of the footfalls in the locomotion cycles (footstep sounds).</summary>
    public float[] Footfalls { get; init; } = [];
}

/// <summary>
/// Builds the fighter controller the kit plays: the states of <see cref="CombatAnimator"/> on one layer, attack
/// states with their hit-window events, reactions that return to locomotion (or to the guard) when they end, and
/// the guard entered and left by the <see cref="CombatAnimator.Blocking"/> flag.
/// </summary>
public static class FighterControllerBuilder
{
    public static AnimatorController Build(string name, FighterClipSet clips)
    {
        var c = new AnimatorController(name)
            .AddFloat(CombatAnimator.Forward)
            .AddFloat(CombatAnimator.Right)
            .AddBool(CombatAnimator.Blocking)
            .AddBool(CombatAnimator.Dead);
        var m = c.AddLayer("Base").StateMachine;
        var loco = m.AddState(CombatAnimator.LocomotionState, clips.Locomotion, tag: "Locomotion");
        m.EntryState = loco;
        foreach (float t in clips.Footfalls) loco.AddEvent(t, CombatAnimator.FootstepEvent);

        var block = m.AddState(CombatAnimator.BlockState, clips.Block, tag: "Block");
        loco.AddTransition(block).If(CombatAnimator.Blocking).WithDuration(0.08f);
        block.AddTransition(loco).IfNot(CombatAnimator.Blocking).WithDuration(0.12f);

        var blockHit = m.AddState(CombatAnimator.BlockHitState, clips.BlockHit, tag: "Block", loop: false);
        blockHit.AddTransition(block).If(CombatAnimator.Blocking).WithExitTime(1f).WithDuration(0.06f);
        blockHit.AddTransition(loco).IfNot(CombatAnimator.Blocking).WithExitTime(1f).WithDuration(0.1f);

        AddAttacks(m, loco, clips.Weak, CombatAnimator.WeakStates);
        AddAttacks(m, loco, clips.Strong, CombatAnimator.StrongStates);

        foreach (var (state, motion, tag) in new[]
                 {
                     (CombatAnimator.HitLightState, clips.HitLight, "Hit"),
                     (CombatAnimator.HitHeavyState, clips.HitHeavy, "Hit"),
                     (CombatAnimator.KnockDownState, clips.KnockDown, "Hit"),
                     (CombatAnimator.DodgeState, clips.Dodge, "Dodge"),
                     (CombatAnimator.RecoilState, clips.Recoil, "Hit"),
                 })
        {
            var s = m.AddState(state, motion, tag: tag, loop: false);
            s.AddTransition(block).If(CombatAnimator.Blocking).WithExitTime(1f).WithDuration(0.08f);
            s.AddTransition(loco).WithExitTime(1f).WithDuration(0.15f);
        }
        m.AddState(CombatAnimator.DeathState, clips.Death, tag: "Dead", loop: false);
        m.AddState(CombatAnimator.CelebrateState, clips.Celebrate, tag: "Celebrate");
        return c;
    }

    private static void AddAttacks(AnimatorStateMachine m, AnimatorState loco, AttackClip[] attacks, string[] names)
    {
        for (int i = 0; i < attacks.Length && i < names.Length; i++)
        {
            var a = attacks[i];
            var s = m.AddState(names[i], a.Motion, tag: "Attack", loop: false);
            s.AddEvent(a.Open, CombatAnimator.OpenHitWindowEvent);
            s.AddEvent(a.Close, CombatAnimator.CloseHitWindowEvent);
            s.AddEvent(a.End, CombatAnimator.AttackEndEvent);
            // The melee manager leaves at the end event; this only catches a swing nobody ended.
            s.AddTransition(loco).WithExitTime(1f).WithDuration(0.15f);
        }
    }
}
