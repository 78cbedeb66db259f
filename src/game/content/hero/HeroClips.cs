/*
 * Turns hand-written joint angles into keyframed clips for a humanoid hero: key poses are placed
 * at fractions of a clip's length and passed to HeroPose.Clip. Callers ask through a property or
 * method, which goes by name through Get and the shared Cache, so the poses are worked out on the
 * first request and later requests get the stored clip. Walking cycles start in GaitPose, and
 * StrideLegs supplies their legs when the hero moves ahead or back. Travel is added last, as a
 * constant root motion or as a root path of timed positions; clips without either only move the
 * body in place. Shared poses such as Stand, Guard and HangPose open and close many clips, so
 * changing one shifts each clip built on it.
 */
using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Game.Content.Animation;
using Gatebreaker.Game.Hero;
using B = Gatebreaker.Platform.Animation.HumanBone;

namespace Gatebreaker.Game.Content.Hero;

/// <summary>
/// The hero's procedural clips, built once from key poses (<see cref="HeroPose"/>). Root motion carries the
/// hero where the motor relies on it: the gaits, the jumps' forward drift, evades, vaults, dances that turn,
/// the punches' small steps. Speeds are the clip's own; the motor scales them by its move speed.
/// </summary>
public static class HeroClips
{
    /// <summary>
    /// Values for a clip's constant root motion. JumpRun uses RunSpeed, so the jump drifts at the
    /// clip speed of a run, and Balance uses BalanceSpeed; Gait takes its speed as an argument and
    /// scales it by heading.
    /// </summary>
    public const float WalkSpeed = 1.0f, RunSpeed = 2.4f, SprintSpeed = 4.0f, SneakSpeed = 0.8f, BalanceSpeed = 0.5f;

    /// <summary>
    /// Shared by all the builders here, so two of them must not use the same name for different
    /// motions: the second would be handed the first one's clip.
    /// </summary>
    private static readonly OnceCache<string, AnimationClip> Cache = new();

    /// <summary>
    /// The name is the whole key. Arguments such as a gait's speed, an aim pose or a kick strength
    /// are read only when the clip is built, so asking again under the same name with other values
    /// returns the first clip unchanged. Each variant therefore needs a name of its own, as in
    /// "Punch" + which.
    /// </summary>
    private static AnimationClip Get(string name, Func<AnimationClip> build) => Cache.GetOrMake(name, _ => build());

    /// <summary>
    /// Start of the poses below. Angles are X, Y, Z per bone: negative X swings a thigh or upper
    /// arm forward, positive X folds a knee, negative X bends an elbow, and arms spread with
    /// negative Z on the left and positive Z on the right. The builders rely on With and WithHips
    /// leaving the pose they are called on as it was, since many go on using a pose after deriving
    /// another from it.
    /// </summary>
    private static HeroPose S => HeroPose.Stand;

    // ----- gaits -----

    /// <summary>
    /// How a gait swings: thigh forward and back, knee fold in the swing, arm swing, elbow, lean, hip bob and drop;
    /// for the legs going ahead or back, the share of the cycle a foot is down and how high it lifts in the swing.
    /// </summary>
    public readonly record struct GaitStyle(float Swing, float Back, float Knee, float Arm, float Elbow, float Lean, float Bob, float Drop = 0f, float Crouch = 0f,
        float Stance = 0.55f, float Lift = 0.1f);

    /// <summary>
    /// Stance above one half means both feet are down for part of the cycle, because the feet are
    /// half a cycle apart: 2 x 0.56 - 1 = 0.12 of it here. Balance derives its steps from this
    /// style too, so edits reach that clip as well.
    /// </summary>
    public static readonly GaitStyle WalkStyle = new(24, 18, 55, 16, 15, 3, 0.025f, Drop: 0.01f, Stance: 0.56f, Lift: 0.08f);
    /// <summary>
    /// With Stance below one half there are moments with no foot down: 1 - 2 x 0.3 = 0.4 of the
    /// cycle is flight.
    /// </summary>
    public static readonly GaitStyle RunStyle = new(35, 32, 95, 38, 80, 10, 0.05f, Drop: 0.03f, Stance: 0.3f, Lift: 0.3f);
    /// <summary>
    /// Flight takes 1 - 2 x 0.26 = 0.48 of the cycle. WallRun takes its legs from this style,
    /// reading the angles and leaving Stance and Lift out.
    /// </summary>
    public static readonly GaitStyle SprintStyle = new(48, 42, 120, 55, 95, 20, 0.06f, Drop: 0.05f, Stance: 0.26f, Lift: 0.38f);
    /// <summary>
    /// Crouch reaches the legs only when GaitPose's own legs are kept, as in the sideways gaits.
    /// Ahead and back the low stance comes from Drop through StrideLegs, while Crouch still bends
    /// the spine and lifts the head.
    /// </summary>
    public static readonly GaitStyle SneakStyle = new(22, 14, 50, 8, 60, 28, 0.015f, Drop: 0.24f, Crouch: 45, Stance: 0.62f, Lift: 0.07f);

    /// <summary>Which way a gait goes relative to the hero's facing.</summary>
    public enum Heading { Forward, Back, Left, Right }

    /// <summary>Keys per cycle of a gait whose legs hold a planted foot (blended straight between keys).</summary>
    private const int StrideKeys = 40;

    /// <summary>
    /// One gait cycle: the left foot strikes at 0 and the right at 0.5. Going ahead or back, the legs are worked out
    /// from the ground (<see cref="StrideLegs"/>): the stride is the pace the hero moves at (root motion times the
    /// motor's move speed, on the model's scale) times the cycle, so a planted foot does not slide. Sideways turns the
    /// hips toward the step and the chest back to the front. <paramref name="upper"/>, when given, holds the upper body
    /// (a weapon carried) over the legs.
    /// </summary>
    public static AnimationClip Gait(string name, float length, float speed, GaitStyle s, Heading heading, HeroPose? upper = null)
        => Get(name, () =>
        {
            // The direction is in the model's own space: Z runs ahead and X to the right. It sets
            // the root motion only; the body is turned separately in GaitPose.
            var dir = heading switch
            {
                Heading.Back => -Vector3.UnitZ,
                Heading.Left => -Vector3.UnitX,
                Heading.Right => Vector3.UnitX,
                _ => Vector3.UnitZ,
            };
            // Going back covers 0.7 and going sideways 0.8 of the given speed. With RunSpeed 2.4
            // that is 1.68 back and 1.92 to a side. The same figure feeds both the stride and the
            // root motion, which must agree or planted feet would slide.
            float rootSpeed = speed * (heading == Heading.Back ? 0.7f : heading == Heading.Forward ? 1f : 0.8f);
            bool along = heading is Heading.Forward or Heading.Back;
            // The hero covers the clip's root motion times the motor's move speed; the skeleton is the model's scale smaller.
            float pace = (heading == Heading.Back ? -rootSpeed : rootSpeed) * HeroCtrl.DefaultMoveSpeed / HeroTemplate.ModelScale;
            // The pace is negative when going back, so the stride itself runs the other way. Drop
            // is passed negated because it is a distance downward while hip offsets count upward.
            var legs = new StrideLegs(pace, length, s.Stance, s.Lift, -s.Drop);
            // Sideways needs four keys because GaitPose has four leg positions, one per quarter of
            // the cycle. The ground-based legs need many more, since a foot that must stay put on
            // the floor drifts between widely spaced keys.
            int n = along ? StrideKeys : 4;
            var keys = new (float, HeroPose)[n];
            for (int i = 0; i < n; i++)
            {
                // The last key falls short of 1, at 0.975 for 40 keys or 0.75 for four, because
                // the clip loops and key 0 serves as the end of the cycle too.
                float t = (float)i / n;
                // Backward, GaitPose is read in reverse: t = 0.25 gives phase 0.75. The remainder
                // turns the 1 at t = 0 back into 0, so the cycle still starts on the left foot's
                // strike.
                float phase = heading == Heading.Back ? (1f - t) % 1f : t;
                var p = GaitPose(phase, s, heading);
                // The legs take t and not the reversed phase, because the negative pace already
                // turns the stride round; reversing both would cancel out. This step also drops
                // the leg angles and hip height that GaitPose worked out.
                if (along) p = WithLegs(p, legs, t);
                // The carried pose goes on after the legs, and the spine is then set again from it
                // with 30% of the gait's lean added. SwordPose has a spine pitch of 4, so with
                // RunStyle's lean of 10 the result is 4 + 3 = 7, and the hero still leans a little
                // into the run.
                if (upper is not null) p = upper.UpperOver(p).With(B.Spine, upper[B.Spine].X + s.Lean * 0.3f, upper[B.Spine].Y, upper[B.Spine].Z);
                keys[i] = (t, p);
            }
            // Straight blending suits the dense stride keys, which already trace the foot's path;
            // the four sideways keys are smoothed to round off the large steps between them.
            return HeroPose.Clip(name, length, true, smooth: !along, keys).WithRootMotion(dir * rootSpeed);
        });

    /// <summary>The pose's hips height and legs replaced by the stride's at phase <paramref name="t"/>.</summary>
    private static HeroPose WithLegs(HeroPose p, StrideLegs legs, float t)
    {
        // Hip height and leg angles come from one call and have to be used together: the angles
        // reach the ground only from that height. The pose's own sideways and forward hip shift is
        // kept.
        var (hips, l, r) = legs.At(t);
        return p.WithHips(p.Hips.X, hips, p.Hips.Z).With(
            (B.LeftUpperLeg, l.Thigh, 0, 0), (B.RightUpperLeg, r.Thigh, 0, 0),
            (B.LeftLowerLeg, l.Shin, 0, 0), (B.RightLowerLeg, r.Shin, 0, 0),
            (B.LeftFoot, l.Foot, 0, 0), (B.RightFoot, r.Foot, 0, 0));
    }

    /// <summary>
    /// Gives a whole-body pose for one moment of a cycle, with phase 0 as the left foot's strike.
    /// The leg angles come from a table of four positions, and the arms and hip height follow from
    /// them. Gait, Balance and WallRun call it; the last two use quarter phases and override the
    /// upper body afterwards.
    /// </summary>
    private static HeroPose GaitPose(float phase, GaitStyle s, Heading heading)
    {
        // Left leg at this phase, right leg half a cycle on.
        static (float thigh, float shin, float foot) Leg(float ph, GaitStyle s)
        {
            // Wraps the phase into 0 to 1, which the right leg needs: at phase 0.75 it asks for
            // 1.25, which becomes 0.25.
            ph -= MathF.Floor(ph);
            // The four cases are strike ahead, passing under the body, pushing off behind and
            // swinging through. The quarter phases 0, 0.25, 0.5 and 0.75 each land well inside one
            // case. With WalkStyle the thigh goes -24, then (18 - 24) x 0.5 = -3, then 18, then
            // -24 x 0.6 = -14.4, while the knee folds most, 55, in the swing.
            return ph switch
            {
                < 0.125f => (-s.Swing, 5, -10),
                < 0.375f => ((s.Back - s.Swing) * 0.5f, s.Knee * 0.2f, 0),
                < 0.625f => (s.Back, s.Knee * 0.35f, 15),
                _ => (-s.Swing * 0.6f, s.Knee, 5),
            };
        }
        // These thigh angles also drive the arms below, as a fraction of Swing, so Swing must not
        // be zero. In WalkStyle at phase 0 the left thigh is at -24 and the left arm at 24 / 24 x
        // 16 = 16, behind the body while its leg is ahead.
        var (lt, ls, lf) = Leg(phase, s);
        var (rt, rs, rf) = Leg(phase + 0.5f, s);
        float c = s.Crouch;
        // The arm swings against the leg of its side.
        float la = -lt / s.Swing * s.Arm, ra = -rt / s.Swing * s.Arm;
        // True near phase 0 and near 0.5, when one foot strikes ahead and the other pushes off
        // behind. The legs are spread widest then, so the hips have to sit lower.
        bool strike = phase < 0.125f || (phase >= 0.375f && phase < 0.625f);
        // In WalkStyle the hips are at -0.025 - 0.01 = -0.035 on a strike and at 0.01 - 0.01 = 0
        // as the legs pass. The value lasts only where the legs stay as they are; WithLegs puts
        // the stride's height in its place.
        float bob = (strike ? -s.Bob : s.Bob * 0.4f) - s.Drop;
        // The spine takes back 0.5 of this turn, the chest 0.4 and the head 0.1. For Left the hips
        // are at -50 and the others add 25, 20 and 5, which brings the face round to the front
        // again.
        float hipsYaw = heading switch { Heading.Left => -50, Heading.Right => 50, _ => 0 };
        // A crouch c is shared out so that the feet keep their angle to the floor: thigh -c, shin
        // +1.3c and foot -0.3c add up to zero. For c = 45 that is -45, 58.5 and -13.5. If one
        // factor changes, the others must follow. The small 4 and 6 degree twists of spine and
        // chest change sides at half cycle, against each other.
        return S.WithHips(0, bob, 0).With(
            (B.Hips, 0, hipsYaw, 0),
            (B.Spine, s.Lean + c * 0.3f, -hipsYaw * 0.5f + (phase < 0.5f ? 4 : -4), 0),
            (B.Chest, 0, -hipsYaw * 0.4f + (phase < 0.5f ? -6 : 6), 0),
            (B.Head, -s.Lean * 0.6f - c * 0.3f, -hipsYaw * 0.1f, 0),
            (B.LeftUpperLeg, lt - c, 0, 0), (B.RightUpperLeg, rt - c, 0, 0),
            (B.LeftLowerLeg, ls + c * 1.3f, 0, 0), (B.RightLowerLeg, rs + c * 1.3f, 0, 0),
            (B.LeftFoot, lf - c * 0.3f, 0, 0), (B.RightFoot, rf - c * 0.3f, 0, 0),
            (B.LeftUpperArm, la, 0, -10), (B.RightUpperArm, ra, 0, 10),
            (B.LeftLowerArm, -s.Elbow, 0, 0), (B.RightLowerArm, -s.Elbow, 0, 0));
    }

    /// <summary>Standing in place, breathing; with <paramref name="upper"/>, holding a weapon pose; crouched for sneaking.</summary>
    public static AnimationClip Idle(string name, HeroPose? upper = null, float crouch = 0f, float drop = 0f) => Get(name, () =>
    {
        // The first breath key. A crouch bends the thighs and folds the knees 1.3 times as far,
        // while the caller's drop lowers the hips; the two are separate arguments, so they must be
        // chosen to match for the feet to stay on the floor.
        var a = S.WithHips(0, -0.01f - drop, 0).With((B.LeftUpperLeg, -3 - crouch, 0, 0), (B.RightUpperLeg, -3 - crouch, 0, 0),
            (B.LeftLowerLeg, 6 + crouch * 1.3f, 0, 0), (B.RightLowerLeg, 6 + crouch * 1.3f, 0, 0), (B.Spine, crouch * 0.4f, 0, 0));
        // The second key differs from the first by a 0.01 sink of the hips, 2 degrees of spine and
        // a slight nod and turn of the head, which is all the motion a standing breath has.
        var b = a.WithHips(0, -0.02f - drop, 0).With((B.Spine, crouch * 0.4f + 2, 0, 0), (B.Head, 2, 5, 0));
        // The carried pose goes over both keys, so the head is set once more on the second one to
        // keep a 2 degree nod in the loop.
        if (upper is not null) { a = upper.UpperOver(a); b = upper.UpperOver(b).With(B.Head, upper[B.Head].X + 2, upper[B.Head].Y, 0); }
        return HeroPose.Clip(name, 2.6f, true, (0f, a), (0.5f, b));
    });

    /// <summary>Walking on a beam: slow steps, arms out for balance and tipping one way and the other.</summary>
    public static AnimationClip Balance => Get("Balance", () =>
    {
        var keys = new (float, HeroPose)[4];
        for (int i = 0; i < 4; i++)
        {
            // The tilt is 8 and -8 at the two strikes and 0 as the legs pass, so the body tips
            // once to each side in a cycle.
            float tilt = i switch { 0 => 8, 1 => 0, 2 => -8, _ => 0 };
            // Both arms shift by the same -tilt, so they tip together like one pole: at tilt 8 the
            // left is at -88 and the right at 72. The spine rolls by tilt and the head by -tilt,
            // which holds the head level. The legs are GaitPose's with a shortened swing, not
            // those of StrideLegs.
            keys[i] = (i * 0.25f, GaitPose(i * 0.25f, WalkStyle with { Swing = 14, Back = 10, Arm = 1 }, Heading.Forward).With(
                (B.LeftUpperArm, 0, 0, -80 - tilt), (B.RightUpperArm, 0, 0, 80 - tilt),
                (B.LeftLowerArm, -10, 0, 0), (B.RightLowerArm, -10, 0, 0), (B.Spine, 4, 0, tilt), (B.Head, 15, 0, -tilt)));
        }
        return HeroPose.Clip("Balance", 1.6f, true, keys).WithRootMotion(new Vector3(0, 0, BalanceSpeed));
    });

    // ----- weapon poses (upper body) -----

    public static readonly HeroPose SwordPose = S.With((B.RightUpperArm, -35, 0, 14), (B.RightLowerArm, -70, 0, 0), (B.RightHand, 0, 0, 0),
        (B.LeftUpperArm, -25, 0, -18), (B.LeftLowerArm, -60, 0, 0), (B.Chest, 0, 12, 0), (B.Spine, 4, 0, 0));

    /// <summary>
    /// The chest turns 25 degrees one way and the head 20 the other, so the hero stands side-on to
    /// the target but still looks nearly straight along the outstretched left arm.
    /// </summary>
    public static readonly HeroPose BowPose = S.With((B.LeftUpperArm, -88, -10, 0), (B.LeftLowerArm, -5, 0, 0),
        (B.RightUpperArm, -85, 30, 0), (B.RightLowerArm, -130, 0, 0), (B.Chest, 0, -25, 0), (B.Head, 0, 20, 0));

    /// <summary>
    /// The head turns 8 degrees against the chest's 10, which keeps the gaze close to the front
    /// while both arms hold the weapon across the body.
    /// </summary>
    public static readonly HeroPose RiflePose = S.With((B.RightUpperArm, -40, 0, 25), (B.RightLowerArm, -50, 0, 0),
        (B.LeftUpperArm, -70, 0, -15), (B.LeftLowerArm, -25, 0, 0), (B.Chest, 0, -10, 0), (B.Head, 5, 8, 0));

    /// <summary>
    /// The right arm is almost level and straight; the left comes in bent to support it. Shoot can
    /// take a pose like this as its aim and kicks it from the angles set here.
    /// </summary>
    public static readonly HeroPose PistolPose = S.With((B.RightUpperArm, -88, 0, 0), (B.RightLowerArm, -4, 0, 0),
        (B.LeftUpperArm, -70, 0, -25), (B.LeftLowerArm, -55, 0, 0), (B.Chest, 0, -6, 0), (B.Head, 4, 0, 0));

    /// <summary>Aimed and loosing again and again while the button is held: the arms kick up and settle.</summary>
    public static AnimationClip Shoot(string name, HeroPose aim, float length, float kick) => Get(name, () =>
    {
        // The kick is subtracted from the aim's own pitch, so one builder serves any weapon pose.
        // With PistolPose and a kick of 10, the right arm goes from -88 to -98, the chest from 0
        // to -4 and the head from 4 to 1. Any roll of the chest or head in the aim is set to 0 in
        // this key.
        var fire = aim.With((B.Chest, aim[B.Chest].X - kick * 0.4f, aim[B.Chest].Y, 0),
            (B.RightUpperArm, aim[B.RightUpperArm].X - kick, aim[B.RightUpperArm].Y, aim[B.RightUpperArm].Z),
            (B.LeftUpperArm, aim[B.LeftUpperArm].X - kick, aim[B.LeftUpperArm].Y, aim[B.LeftUpperArm].Z),
            (B.Head, aim[B.Head].X - kick * 0.3f, aim[B.Head].Y, 0));
        // The kick peaks at 0.12 and is over by 0.5. The rest of the cycle holds the aim, since
        // the loop returns to the same pose, so length sets the pause between shots as well as the
        // kick's pace.
        return HeroPose.Clip(name, length, true, (0f, aim), (0.12f, fire), (0.5f, aim));
    });

    // ----- air -----

    public static AnimationClip Jump(bool running) => Get(running ? "JumpRun" : "Jump", () =>
    {
        // The wind-up: knees fold, hips sink and the arms go behind the body, ready to be thrown
        // up in the next key.
        var crouch = S.WithHips(0, -0.14f, 0).With((B.Spine, 20, 0, 0), (B.LeftUpperLeg, -45, 0, 0), (B.RightUpperLeg, -45, 0, 0),
            (B.LeftLowerLeg, 80, 0, 0), (B.RightLowerLeg, 80, 0, 0), (B.LeftFoot, -20, 0, 0), (B.RightFoot, -20, 0, 0),
            (B.LeftUpperArm, 35, 0, -8), (B.RightUpperArm, 35, 0, 8));
        var push = S.WithHips(0, 0.03f, 0).With((B.Spine, -5, 0, 0), (B.LeftUpperLeg, -5, 0, 0), (B.RightUpperLeg, 8, 0, 0),
            (B.LeftLowerLeg, 5, 0, 0), (B.RightLowerLeg, 12, 0, 0), (B.LeftFoot, 30, 0, 0), (B.RightFoot, 30, 0, 0),
            (B.LeftUpperArm, -150, 0, -12), (B.RightUpperArm, -150, 0, 12), (B.LeftLowerArm, -15, 0, 0), (B.RightLowerArm, -15, 0, 0));
        var tuck = S.WithHips(0, 0.05f, 0).With((B.Spine, 10, 0, 0), (B.LeftUpperLeg, -70, 0, 0), (B.RightUpperLeg, -50, 0, 0),
            (B.LeftLowerLeg, 95, 0, 0), (B.RightLowerLeg, 80, 0, 0), (B.LeftFoot, 15, 0, 0), (B.RightFoot, 15, 0, 0),
            (B.LeftUpperArm, -70, 0, -30), (B.RightUpperArm, -70, 0, 30), (B.LeftLowerArm, -45, 0, 0), (B.RightLowerArm, -45, 0, 0));
        var reach = S.WithHips(0, -0.08f, 0).With((B.Spine, 12, 0, 0), (B.LeftUpperLeg, -35, 0, 0), (B.RightUpperLeg, -25, 0, 0),
            (B.LeftLowerLeg, 45, 0, 0), (B.RightLowerLeg, 40, 0, 0), (B.LeftUpperArm, -30, 0, -30), (B.RightUpperArm, -30, 0, 30));
        // The hips move only between -0.14 and 0.05, and the root motion added below points along
        // Z, so the clip does not contain the height of the jump. It starts and ends in the stand,
        // and the last tenth straightens the legs from the landing reach.
        var clip = HeroPose.Clip(running ? "JumpRun" : "Jump", 1.0f, false, (0f, S), (0.15f, crouch), (0.3f, push), (0.6f, tuck), (0.9f, reach), (1f, S));
        return running ? clip.WithRootMotion(new Vector3(0, 0, RunSpeed)) : clip;
    });

    /// <summary>A long fall: arms wheeling, legs loose. Long enough that the ragdoll waits for a real drop.</summary>
    public static AnimationClip Fall => Get("Fall", () =>
    {
        var a = S.With((B.Spine, -8, 0, 0), (B.Head, 12, 0, 0), (B.LeftUpperArm, -30, 0, -80), (B.RightUpperArm, -60, 0, 95),
            (B.LeftLowerArm, -30, 0, 0), (B.RightLowerArm, -15, 0, 0), (B.LeftUpperLeg, -30, 0, 0), (B.RightUpperLeg, -5, 0, 0),
            (B.LeftLowerLeg, 40, 0, 0), (B.RightLowerLeg, 20, 0, 0), (B.LeftFoot, 20, 0, 0), (B.RightFoot, 20, 0, 0));
        // Derived from the first pose, so bones not listed here, such as head, forearms and feet,
        // stay still while arms and legs trade places.
        var b = a.With((B.LeftUpperArm, -60, 0, -95), (B.RightUpperArm, -30, 0, 80), (B.LeftUpperLeg, -5, 0, 0), (B.RightUpperLeg, -30, 0, 0),
            (B.LeftLowerLeg, 20, 0, 0), (B.RightLowerLeg, 40, 0, 0), (B.Spine, -4, 0, 0));
        // The two poses alternate every 0.125 of 2.5 s, about 0.31 s, which gives four wheels of
        // the arms per loop. The number of keys must stay even so that the last pose differs from
        // the first one it blends into.
        return HeroPose.Clip("Fall", 2.5f, true, (0f, a), (0.125f, b), (0.25f, a), (0.375f, b), (0.5f, a), (0.625f, b), (0.75f, a), (0.875f, b));
    });

    public static AnimationClip Land => Get("Land", () =>
    {
        // Thigh, shin and foot pitches nearly cancel, -55 + 90 - 32 = 3, so the soles stay almost
        // flat while the hips sink by 0.22.
        var soak = S.WithHips(0, -0.22f, 0).With((B.Spine, 25, 0, 0), (B.Head, -15, 0, 0), (B.LeftUpperLeg, -55, 0, 0), (B.RightUpperLeg, -55, 0, 0),
            (B.LeftLowerLeg, 90, 0, 0), (B.RightLowerLeg, 90, 0, 0), (B.LeftFoot, -32, 0, 0), (B.RightFoot, -32, 0, 0),
            (B.LeftUpperArm, -30, 0, -35), (B.RightUpperArm, -30, 0, 35));
        // Starts slightly sunk instead of in the full stand, reaches the deepest bend 0.18 s in
        // and takes the remaining 0.42 s to rise.
        return HeroPose.Clip("Land", 0.6f, false, (0f, S.WithHips(0, -0.05f, 0)), (0.3f, soak), (1f, S));
    });

    // ----- vaults over obstacles -----

    /// <summary>Over a waist-high obstacle: a hand on top, legs swung over to one side (variant 0, 1) or a dive roll over it (2).</summary>
    public static AnimationClip VaultLow(int variant) => Get("VaultLow" + variant, () =>
    {
        // Mirrors the roll and the leg swing. Variant 2 does not read it, and a number other than
        // 1 or 2 plays as variant 0.
        float side = variant == 1 ? -1 : 1;
        var plant = S.WithHips(0, -0.1f, 0).With((B.Spine, 35, 0, 0), (B.LeftUpperArm, -70, 0, -10), (B.RightUpperArm, -70, 0, 10),
            (B.LeftUpperLeg, -20, 0, 0), (B.RightUpperLeg, 15, 0, 0), (B.LeftLowerLeg, 40, 0, 0), (B.RightLowerLeg, 30, 0, 0));
        var over = variant == 2
            ? S.WithHips(0, 0.1f, 0).With((B.Hips, 80, 0, 0), (B.Spine, 30, 0, 0), (B.LeftUpperArm, -150, 0, -10), (B.RightUpperArm, -150, 0, 10),
                (B.LeftUpperLeg, -20, 0, 0), (B.RightUpperLeg, -20, 0, 0), (B.LeftLowerLeg, 60, 0, 0), (B.RightLowerLeg, 60, 0, 0))
            : S.WithHips(0, 0.15f, 0).With((B.Hips, 0, 0, 35 * side), (B.Spine, 20, 0, -20 * side), (B.LeftUpperArm, -40, 0, -60 * side),
                (B.RightUpperArm, -80, 0, 10), (B.LeftUpperLeg, -80, 0, 20 * side), (B.RightUpperLeg, -75, 0, 20 * side),
                (B.LeftLowerLeg, 20, 0, 0), (B.RightLowerLeg, 30, 0, 0));
        var touch = S.WithHips(0, -0.15f, 0).With((B.Spine, 15, 0, 0), (B.LeftUpperLeg, -40, 0, 0), (B.RightUpperLeg, -10, 0, 0),
            (B.LeftLowerLeg, 60, 0, 0), (B.RightLowerLeg, 40, 0, 0), (B.LeftUpperArm, -20, 0, -40), (B.RightUpperArm, -20, 0, 40));
        // The path peaks at a height of 0.75 halfway through, with the body over the obstacle, and
        // ends 0.5 above the start and 2.2 ahead. The clip does not bring the hero back down to
        // the starting height.
        return HeroPose.Clip("VaultLow" + variant, 1.0f, false, (0f, S), (0.2f, plant), (0.5f, over), (0.8f, touch), (1f, S))
            .WithRootPath((0.2f, new Vector3(0, 0.25f, 0.5f)), (0.5f, new Vector3(0, 0.75f, 1.2f)), (0.8f, new Vector3(0, 0.55f, 1.9f)), (1f, new Vector3(0, 0.5f, 2.2f)));
    });

    /// <summary>Up a high obstacle: jump, both hands catch the top, pull up and step on.</summary>
    public static AnimationClip VaultHigh => Get("VaultHigh", () =>
    {
        var reach = S.WithHips(0, 0.05f, 0).With((B.LeftUpperArm, -170, 0, -10), (B.RightUpperArm, -170, 0, 10), (B.Spine, -5, 0, 0),
            (B.LeftUpperLeg, -10, 0, 0), (B.RightUpperLeg, 10, 0, 0), (B.LeftFoot, 30, 0, 0), (B.RightFoot, 30, 0, 0));
        var pull = S.With((B.LeftUpperArm, -60, 0, -30), (B.RightUpperArm, -60, 0, 30), (B.LeftLowerArm, -110, 0, 0), (B.RightLowerArm, -110, 0, 0),
            (B.Spine, 30, 0, 0), (B.LeftUpperLeg, -70, 0, 0), (B.RightUpperLeg, -20, 0, 0), (B.LeftLowerLeg, 100, 0, 0), (B.RightLowerLeg, 60, 0, 0));
        var kneel = S.WithHips(0, -0.3f, 0).With((B.Spine, 35, 0, 0), (B.LeftUpperLeg, -90, 0, 0), (B.RightUpperLeg, -20, 0, 0),
            (B.LeftLowerLeg, 120, 0, 0), (B.RightLowerLeg, 100, 0, 0), (B.LeftUpperArm, -20, 0, -20), (B.RightUpperArm, -20, 0, 20));
        // Most of the climb comes before the forward move: halfway through the root is 1.3 up but
        // only 0.3 ahead. It reaches the full 1.8 at 0.8 and then only steps forward. Shifting Z
        // earlier would push the body into the obstacle's face.
        return HeroPose.Clip("VaultHigh", 1.4f, false, (0f, S), (0.2f, reach), (0.5f, pull), (0.8f, kneel), (1f, S))
            .WithRootPath((0.2f, new Vector3(0, 0.4f, 0.1f)), (0.5f, new Vector3(0, 1.3f, 0.3f)), (0.8f, new Vector3(0, 1.8f, 0.8f)), (1f, new Vector3(0, 1.8f, 1.1f)));
    });

    // ----- actions -----

    public static AnimationClip Dance(int which) => Get("Dance" + which, () => which switch
    {
        // 1: arms up, waving overhead, hips swaying.
        1 => HeroPose.Clip("Dance1", 1.2f, true,
            (0f, S.WithHips(0.06f, -0.03f, 0).With((B.Hips, 0, 0, 8), (B.Spine, 0, 0, -10), (B.LeftUpperArm, -10, 0, -160), (B.RightUpperArm, -10, 0, 150),
                (B.LeftLowerArm, -20, 0, 0), (B.RightLowerArm, -40, 0, 0), (B.Head, 0, 0, 10), (B.LeftLowerLeg, 20, 0, 0))),
            (0.5f, S.WithHips(-0.06f, -0.03f, 0).With((B.Hips, 0, 0, -8), (B.Spine, 0, 0, 10), (B.LeftUpperArm, -10, 0, -150), (B.RightUpperArm, -10, 0, 160),
                (B.LeftLowerArm, -40, 0, 0), (B.RightLowerArm, -20, 0, 0), (B.Head, 0, 0, -10), (B.RightLowerLeg, 20, 0, 0)))),
        // 2: bouncing on bent knees with fists pumping.
        2 => HeroPose.Clip("Dance2", 0.8f, true,
            (0f, S.WithHips(0, -0.12f, 0).With((B.LeftUpperLeg, -30, 0, -10), (B.RightUpperLeg, -30, 0, 10), (B.LeftLowerLeg, 50, 0, 0), (B.RightLowerLeg, 50, 0, 0),
                (B.LeftUpperArm, -120, 0, -20), (B.RightUpperArm, -20, 0, 30), (B.LeftLowerArm, -90, 0, 0), (B.RightLowerArm, -100, 0, 0), (B.Spine, 10, 0, 0))),
            (0.25f, S.WithHips(0, 0.02f, 0).With((B.LeftUpperArm, -60, 0, -30), (B.RightUpperArm, -60, 0, 30), (B.LeftLowerArm, -100, 0, 0), (B.RightLowerArm, -100, 0, 0), (B.Head, -10, 0, 0))),
            (0.5f, S.WithHips(0, -0.12f, 0).With((B.LeftUpperLeg, -30, 0, -10), (B.RightUpperLeg, -30, 0, 10), (B.LeftLowerLeg, 50, 0, 0), (B.RightLowerLeg, 50, 0, 0),
                (B.LeftUpperArm, -20, 0, -30), (B.RightUpperArm, -120, 0, 20), (B.LeftLowerArm, -100, 0, 0), (B.RightLowerArm, -90, 0, 0), (B.Spine, 10, 0, 0))),
            (0.75f, S.WithHips(0, 0.02f, 0).With((B.LeftUpperArm, -60, 0, -30), (B.RightUpperArm, -60, 0, 30), (B.LeftLowerArm, -100, 0, 0), (B.RightLowerArm, -100, 0, 0), (B.Head, -10, 0, 0)))),
        // 3: a spin on the spot, arms flung out, one leg lifted.
        _ => HeroPose.Clip("Dance3", 1.5f, true,
            (0f, S.With((B.LeftUpperArm, 0, 0, -90), (B.RightUpperArm, 0, 0, 90), (B.Head, -10, 0, 0))),
            (0.5f, S.WithHips(0, 0.03f, 0).With((B.LeftUpperArm, -20, 0, -100), (B.RightUpperArm, -20, 0, 100), (B.RightUpperLeg, -50, 0, 0),
                (B.RightLowerLeg, 90, 0, 0), (B.Head, -20, 0, 0), (B.Spine, -8, 0, 0))))
            .WithRootMotion(Vector3.Zero, 240f),
    });

    /// <summary>
    /// Reaches up, then hauls down by bending knees and elbows together. There is no root motion,
    /// so the hero stays where the thing being pulled is.
    /// </summary>
    public static AnimationClip Pull => Get("Pull", () =>
    {
        var reach = S.With((B.RightUpperArm, -150, 0, 5), (B.RightLowerArm, -10, 0, 0), (B.LeftUpperArm, -140, 0, -5), (B.Spine, -5, 0, 0), (B.Head, -20, 0, 0));
        var heave = S.WithHips(0, -0.2f, 0).With((B.RightUpperArm, -40, 0, 15), (B.RightLowerArm, -60, 0, 0), (B.LeftUpperArm, -40, 0, -15),
            (B.LeftLowerArm, -60, 0, 0), (B.Spine, 25, 0, 0), (B.LeftUpperLeg, -40, 0, 0), (B.RightUpperLeg, -40, 0, 0),
            (B.LeftLowerLeg, 70, 0, 0), (B.RightLowerLeg, 70, 0, 0));
        return HeroPose.Clip("Pull", 1.4f, false, (0f, S), (0.3f, reach), (0.65f, heave), (1f, S));
    });

    public static AnimationClip Push => Get("Push", () =>
    {
        // The key at which the arm is straight. It appears twice in the clip below, after the
        // ready pose, although it is built first.
        var press = S.With((B.RightUpperArm, -85, 0, -10), (B.RightLowerArm, -5, 0, 0), (B.Spine, 10, 0, 0), (B.Chest, 0, 15, 0),
            (B.LeftUpperLeg, -25, 0, 0), (B.LeftLowerLeg, 25, 0, 0));
        var ready = S.With((B.RightUpperArm, -50, 0, 10), (B.RightLowerArm, -90, 0, 0), (B.Chest, 0, -10, 0));
        // The press is keyed at both 0.5 and 0.65, so the contact is held for 0.15 s. The root
        // gets its 0.15 step by the press and keeps it to the end; without the second path key the
        // step would have no fixed end while the arm comes back.
        return HeroPose.Clip("Push", 1.0f, false, (0f, S), (0.3f, ready), (0.5f, press), (0.65f, press), (1f, S))
            .WithRootPath((0.5f, new Vector3(0, 0, 0.15f)), (1f, new Vector3(0, 0, 0.15f)));
    });

    public static AnimationClip Throw => Get("Throw", () =>
    {
        var wind = S.With((B.RightUpperArm, 20, 0, 100), (B.RightLowerArm, -100, 0, 0), (B.Chest, -10, -35, 0), (B.LeftUpperArm, -80, 0, -10),
            (B.LeftUpperLeg, -30, 0, 0), (B.LeftLowerLeg, 20, 0, 0), (B.Spine, -8, 0, 0));
        var release = S.With((B.RightUpperArm, -130, 0, 10), (B.RightLowerArm, -10, 0, 0), (B.Chest, 15, 30, 0), (B.LeftUpperArm, -20, 0, -30),
            (B.Spine, 20, 0, 0), (B.RightUpperLeg, 25, 0, 0), (B.LeftUpperLeg, -35, 0, 0), (B.LeftLowerLeg, 30, 0, 0));
        // The chest keeps turning past the release, from 30 to 40 degrees, and the arm crosses the
        // body, so the throw runs out instead of stopping dead.
        var follow = S.With((B.RightUpperArm, -40, 0, -20), (B.RightLowerArm, -30, 0, 0), (B.Chest, 10, 40, 0), (B.Spine, 25, 0, 0));
        // The chest swings from -35 to 30 between 0.35 and 0.5, about 0.17 s, and this is the
        // fastest part of the motion. The root stays put throughout.
        return HeroPose.Clip("Throw", 1.1f, false, (0f, S), (0.35f, wind), (0.5f, release), (0.7f, follow), (1f, S));
    });

    // ----- unarmed combos -----

    private static readonly HeroPose Guard = S.With((B.LeftUpperArm, -40, 0, -10), (B.LeftLowerArm, -120, 0, 0), (B.RightUpperArm, -30, 0, 10),
        (B.RightLowerArm, -125, 0, 0), (B.LeftUpperLeg, -15, 0, 0), (B.LeftLowerLeg, 18, 0, 0), (B.RightUpperLeg, 8, 0, 0), (B.RightLowerLeg, 12, 0, 0));

    public static AnimationClip Punch(int which) => Get("Punch" + which, () =>
    {
        // Only 1 is the right hand; any other number gives the left punch, cached under its own
        // name.
        bool right = which == 1;
        var hit = right
            ? Guard.With((B.RightUpperArm, -88, 0, -5), (B.RightLowerArm, -5, 0, 0), (B.Chest, 5, 28, 0), (B.Head, 0, -20, 0))
            : Guard.With((B.LeftUpperArm, -88, 0, 5), (B.LeftLowerArm, -5, 0, 0), (B.Chest, 5, -28, 0), (B.Head, 0, 20, 0));
        // Turns the chest against the coming blow, so a right punch sweeps it from -18 to 28
        // degrees. Bones not named keep the Guard pose, including the other arm.
        var wind = right ? Guard.With((B.RightUpperArm, 20, 0, 15), (B.Chest, 0, -18, 0)) : Guard.With((B.LeftUpperArm, 20, 0, -15), (B.Chest, 0, 18, 0));
        // Starts and ends in Guard and not in the stand, so one blow can follow another without
        // the arms dropping between them. The forward step is complete when the fist lands, at
        // 0.27 s, and is kept afterwards.
        return HeroPose.Clip("Punch" + which, 0.6f, false, (0f, Guard), (0.25f, wind), (0.45f, hit), (1f, Guard))
            .WithRootPath((0.45f, new Vector3(0, 0, 0.15f)), (1f, new Vector3(0, 0, 0.15f)));
    });

    public static AnimationClip Kick(int which) => Get("Kick" + which, () =>
    {
        // Kick 1 is a straight kick with the right leg; any other number is a side kick with the
        // left, which first turns the hips by -40 degrees.
        var chamber = which == 1
            ? Guard.With((B.RightUpperLeg, -80, 0, 0), (B.RightLowerLeg, 110, 0, 0), (B.Spine, -10, 0, 0))
            : Guard.With((B.LeftUpperLeg, -60, 0, 30), (B.LeftLowerLeg, 100, 0, 0), (B.Hips, 0, -40, 0), (B.Spine, 0, 0, 15));
        // In the side kick the hips have turned to -80 degrees, and the head turns 60 the other
        // way to keep looking at the target.
        var hit = which == 1
            ? Guard.With((B.RightUpperLeg, -90, 0, 0), (B.RightLowerLeg, 5, 0, 0), (B.RightFoot, 30, 0, 0), (B.Spine, -20, 0, 0))
            : Guard.With((B.LeftUpperLeg, -80, 0, 70), (B.LeftLowerLeg, 5, 0, 0), (B.Hips, 0, -80, 0), (B.Spine, 0, 0, 30), (B.Head, 0, 60, 0));
        // The folded leg is used both before and after the hit, so the foot snaps out and comes
        // back the same way before it is set down.
        return HeroPose.Clip("Kick" + which, 0.8f, false, (0f, Guard), (0.3f, chamber), (0.5f, hit), (0.7f, chamber), (1f, Guard))
            .WithRootPath((0.5f, new Vector3(0, 0, 0.2f)), (1f, new Vector3(0, 0, 0.2f)));
    });

    // ----- evades -----

    public static AnimationClip Evade(char dir) => Get("Evade" + dir, () =>
    {
        // The curled body shared by both rolls. They differ in how the hips turn it, and the
        // sideways evades leave it out.
        var tuck = S.WithHips(0, -0.45f, 0).With((B.Spine, 60, 0, 0), (B.Head, 40, 0, 0), (B.LeftUpperLeg, -110, 0, 0), (B.RightUpperLeg, -110, 0, 0),
            (B.LeftLowerLeg, 140, 0, 0), (B.RightLowerLeg, 140, 0, 0), (B.LeftUpperArm, -90, 0, -20), (B.RightUpperArm, -90, 0, 20),
            (B.LeftLowerArm, -100, 0, 0), (B.RightLowerArm, -100, 0, 0));
        switch (dir)
        {
            case 'F':
                // The roll is the hips' pitch going 60, 170, 280, 350, 360. Each step is below
                // 180, which leaves no doubt about the direction of turn, and the end is written
                // as 360 because a 0 there could unwind the whole roll in the last fifth. The path
                // slows at the end: 2.6 by 0.8 and only 0.2 more after it.
                return HeroPose.Clip("EvadeF", 0.9f, false, (0f, S), (0.2f, tuck.With(B.Hips, 60, 0, 0)), (0.4f, tuck.With(B.Hips, 170, 0, 0)),
                        (0.6f, tuck.With(B.Hips, 280, 0, 0)), (0.8f, tuck.With(B.Hips, 350, 0, 0).WithHips(0, -0.3f, 0)), (1f, S.With(B.Hips, 360, 0, 0)))
                    .WithRootPath((0.8f, new Vector3(0, 0, 2.6f)), (1f, new Vector3(0, 0, 2.8f)));
            case 'B':
                // The same roll with negative pitch, down to -360. The first key bends the spine
                // by 30 instead of 60, so the body sits back before it curls up.
                return HeroPose.Clip("EvadeB", 0.8f, false, (0f, S), (0.25f, tuck.With(B.Hips, -70, 0, 0).With(B.Spine, 30, 0, 0)),
                        (0.55f, tuck.With(B.Hips, -200, 0, 0)), (0.8f, tuck.With(B.Hips, -330, 0, 0).WithHips(0, -0.2f, 0)), (1f, S.With(B.Hips, -360, 0, 0)))
                    .WithRootPath((0.8f, new Vector3(0, 0, -2.2f)), (1f, new Vector3(0, 0, -2.4f)));
            default:
            {
                // 'L' mirrors the lean and the travel; every character other than 'F', 'B' and 'L'
                // evades to the right.
                float s = dir == 'L' ? -1 : 1;
                var lean = S.WithHips(0, -0.25f, 0).With((B.Hips, 0, 0, -25 * s), (B.Spine, 15, 0, 10 * s), (B.LeftUpperLeg, -40, 0, -25 * s),
                    (B.RightUpperLeg, -20, 0, -25 * s), (B.LeftLowerLeg, 70, 0, 0), (B.RightLowerLeg, 50, 0, 0),
                    (B.LeftUpperArm, -40, 0, -50), (B.RightUpperArm, -40, 0, 50));
                string name = "Evade" + dir;
                // No roll here: the lean is held from 0.3 to 0.7, rising by 0.1, while the root
                // covers 2.2 of its 2.4 to the side.
                return HeroPose.Clip(name, 0.6f, false, (0f, S), (0.3f, lean), (0.7f, lean.WithHips(0, -0.15f, 0)), (1f, S))
                    .WithRootPath((0.7f, new Vector3(2.2f * s, 0, 0)), (1f, new Vector3(2.4f * s, 0, 0)));
            }
        }
    });

    // ----- wall runs -----

    /// <summary>Running along a wall on the left (feet tipped toward it), on the right, or up a wall in front (leaning back).</summary>
    public static AnimationClip WallRun(char side) => Get("WallRun" + side, () =>
    {
        var keys = new (float, HeroPose)[4];
        for (int i = 0; i < 4; i++)
        {
            // Quarter phases pick GaitPose's four leg positions in turn. Its legs and hip height
            // are kept; the switch below replaces the hips' rotation, the spine and one or both
            // upper arms.
            var p = GaitPose(i * 0.25f, SprintStyle, Heading.Forward);
            // Along a wall, the hips roll 40 degrees, the spine takes back 10, and the arm away
            // from the wall is spread. Up a wall, the arms climb in turn over the four keys: the
            // left goes -150, -125, -100, -75 while the right goes -75, -100, -125, -150.
            p = side switch
            {
                'L' => p.With((B.Hips, 5, 0, -40), (B.Spine, 10, 0, 10), (B.RightUpperArm, -30, 0, 80)),
                'R' => p.With((B.Hips, 5, 0, 40), (B.Spine, 10, 0, -10), (B.LeftUpperArm, -30, 0, -80)),
                _ => p.With((B.Hips, -45, 0, 0), (B.Spine, 25, 0, 0), (B.Head, 10, 0, 0),
                    (B.LeftUpperArm, -150 + i * 25, 0, -10), (B.RightUpperArm, -75 - i * 25, 0, 10)),
            };
            keys[i] = (i * 0.25f, p);
        }
        // The clip has no root motion, so it gives the running body only and not the movement
        // along the wall.
        return HeroPose.Clip("WallRun" + side, 0.5f, true, keys);
    });

    // ----- sword -----

    public static AnimationClip SwordDraw(bool draw) => Get(draw ? "SwordDraw" : "SwordHolster", () =>
    {
        // The sword hangs on the back: the right hand reaches over the shoulder.
        var over = S.With((B.RightUpperArm, -160, 0, 30), (B.RightLowerArm, -110, 0, 0), (B.Chest, 0, 15, 0), (B.Head, 0, 15, 0));
        // Drawing ends and holstering starts with the sword pose's upper body over standing legs,
        // so the two join up with each other. The hand is at the shoulder at 0.4 when drawing and
        // at 0.5 when putting away.
        return draw
            ? HeroPose.Clip("SwordDraw", 0.8f, false, (0f, S), (0.4f, over), (1f, SwordPose.UpperOver(S)))
            : HeroPose.Clip("SwordHolster", 0.8f, false, (0f, SwordPose.UpperOver(S)), (0.5f, over), (1f, S));
    });

    /// <summary>The six slashes: left chain 1, 2, 2.5 (wide, backhand, overhead); right chain 3, 4, 5 (rising, spin, thrust).</summary>
    public static AnimationClip Slash(string which) => Get("Slash" + which, () =>
    {
        // The sword pose's upper body on Guard's braced legs. Each slash begins here and returns
        // here, which lets the cuts of a chain follow each other.
        var ready = SwordPose.UpperOver(Guard);
        (HeroPose wind, HeroPose cut, Vector3 step) = which switch
        {
            "1" => (ready.With((B.RightUpperArm, -100, 0, 80), (B.RightLowerArm, -40, 0, 0), (B.Chest, 0, -35, 0)),
                ready.With((B.RightUpperArm, -80, 0, -40), (B.RightLowerArm, -5, 0, 0), (B.Chest, 5, 40, 0)), new Vector3(0, 0, 0.3f)),
            "2" => (ready.With((B.RightUpperArm, -90, 0, -60), (B.RightLowerArm, -60, 0, 0), (B.Chest, 0, 40, 0)),
                ready.With((B.RightUpperArm, -85, 0, 85), (B.RightLowerArm, -5, 0, 0), (B.Chest, 5, -40, 0)), new Vector3(0, 0, 0.3f)),
            "2.5" => (ready.With((B.RightUpperArm, -175, 0, 10), (B.RightLowerArm, -60, 0, 0), (B.LeftUpperArm, -170, 0, -10), (B.Spine, -15, 0, 0)),
                ready.WithHips(0, -0.15f, 0).With((B.RightUpperArm, -50, 0, 0), (B.RightLowerArm, -5, 0, 0), (B.LeftUpperArm, -50, 0, 0),
                    (B.Spine, 35, 0, 0), (B.LeftUpperLeg, -45, 0, 0), (B.LeftLowerLeg, 60, 0, 0)), new Vector3(0, 0, 0.5f)),
            "3" => (ready.WithHips(0, -0.1f, 0).With((B.RightUpperArm, 20, 0, 40), (B.RightLowerArm, -20, 0, 0), (B.Spine, 20, 0, 0)),
                ready.With((B.RightUpperArm, -170, 0, 20), (B.RightLowerArm, -5, 0, 0), (B.Spine, -10, 0, 0), (B.Head, -15, 0, 0)), new Vector3(0, 0, 0.2f)),
            "4" => (ready.With((B.Hips, 0, -120, 0), (B.RightUpperArm, -90, 0, 90), (B.RightLowerArm, -5, 0, 0)),
                ready.With((B.Hips, 0, -300, 0), (B.RightUpperArm, -90, 0, 90), (B.RightLowerArm, -5, 0, 0), (B.Chest, 0, 20, 0)), new Vector3(0, 0, 0.4f)),
            _ => (ready.With((B.RightUpperArm, -60, 0, 40), (B.RightLowerArm, -120, 0, 0), (B.Chest, 0, -30, 0)),
                ready.WithHips(0, -0.1f, 0).With((B.RightUpperArm, -90, 0, 0), (B.RightLowerArm, 0, 0, 0), (B.Chest, 10, 15, 0), (B.Spine, 20, 0, 0),
                    (B.LeftUpperLeg, -55, 0, 0), (B.LeftLowerLeg, 70, 0, 0), (B.RightUpperLeg, 30, 0, 0)), new Vector3(0, 0, 0.8f)),
        };
        // The spin turns the hips through -120 and -300 degrees, so it has to finish at -360.
        // Ending at 0 looks the same when still, but the last quarter could then blend backwards
        // through the turn.
        var end = which == "4" ? ready.With(B.Hips, 0, -360, 0) : ready;
        // The cut is keyed at 0.5 and again at 0.75, which holds the blade at the end of its swing
        // for about 0.19 s. The step is finished as the cut arrives and is not taken back; it
        // ranges from 0.2 for the rising slash to 0.8 for the thrust.
        return HeroPose.Clip("Slash" + which, 0.75f, false, (0f, ready), (0.3f, wind), (0.5f, cut), (0.75f, cut), (1f, end))
            .WithRootPath((0.5f, step), (1f, step));
    });

    // ----- stand-up after a ragdoll -----

    /// <summary>Up from the back (0) or from the front (1).</summary>
    public static AnimationClip StandUp(int which) => Get("StandUp" + which, () =>
    {
        // The hips' pitch tells the two apart: -90 lies on the back, 90 on the front. Any number
        // other than 0 is treated as lying on the front.
        var lying = which == 0
            ? S.WithHips(0, -0.82f, 0).With((B.Hips, -90, 0, 0), (B.LeftUpperArm, 0, 0, -40), (B.RightUpperArm, 0, 0, 40))
            : S.WithHips(0, -0.82f, 0).With((B.Hips, 90, 0, 0), (B.LeftUpperArm, -150, 0, -20), (B.RightUpperArm, -150, 0, 20));
        // From the back the hero sits up with one knee drawn in; from the front the hips rise
        // first and a knee comes under the body.
        var sit = which == 0
            ? S.WithHips(0, -0.72f, 0).With((B.Hips, -20, 0, 0), (B.Spine, 50, 0, 0), (B.LeftUpperLeg, -70, 0, 0), (B.RightUpperLeg, -110, 0, 0),
                (B.LeftLowerLeg, 60, 0, 0), (B.RightLowerLeg, 130, 0, 0), (B.LeftUpperArm, 30, 0, -30), (B.RightUpperArm, -60, 0, 20))
            : S.WithHips(0, -0.55f, 0).With((B.Hips, 60, 0, 0), (B.LeftUpperLeg, -20, 0, 0), (B.RightUpperLeg, -100, 0, 0),
                (B.LeftLowerLeg, 100, 0, 0), (B.RightLowerLeg, 110, 0, 0), (B.LeftUpperArm, -60, 0, -10), (B.RightUpperArm, -60, 0, 10));
        var crouch = S.WithHips(0, -0.35f, 0).With((B.Spine, 40, 0, 0), (B.LeftUpperLeg, -80, 0, 0), (B.RightUpperLeg, -60, 0, 0),
            (B.LeftLowerLeg, 110, 0, 0), (B.RightLowerLeg, 100, 0, 0), (B.LeftUpperArm, -30, 0, -20), (B.RightUpperArm, -30, 0, 20));
        // Both starts meet in the same crouch at 1.4 s and share the rise from there. Only the
        // hips' offset changes height, from -0.82 to 0, so the root can stay on the ground where
        // the body lies.
        return HeroPose.Clip("StandUp" + which, 2.0f, false, (0f, lying), (0.35f, sit), (0.7f, crouch), (1f, S));
    });

    // ----- water and air -----

    /// <summary>Treading water upright: legs cycling slowly, hands sculling at the sides.</summary>
    public static AnimationClip Tread => Get("Tread", () =>
    {
        var a = S.WithHips(0, -0.05f, 0).With((B.LeftUpperArm, -30, 0, -55), (B.RightUpperArm, -30, 0, 55), (B.LeftLowerArm, -40, 0, 0), (B.RightLowerArm, -40, 0, 0),
            (B.LeftUpperLeg, -35, 0, 0), (B.RightUpperLeg, 5, 0, 0), (B.LeftLowerLeg, 60, 0, 0), (B.RightLowerLeg, 30, 0, 0), (B.Head, -10, 0, 0));
        // Swaps the bend of the two legs and draws the hands in, with the hips 0.03 higher, so
        // each half cycle gives one kick and a small bob.
        var b = a.With((B.LeftUpperArm, -40, 0, -35), (B.RightUpperArm, -40, 0, 35), (B.LeftUpperLeg, 5, 0, 0), (B.RightUpperLeg, -35, 0, 0),
            (B.LeftLowerLeg, 30, 0, 0), (B.RightLowerLeg, 60, 0, 0)).WithHips(0, -0.02f, 0);
        return HeroPose.Clip("Tread", 1.6f, true, (0f, a), (0.5f, b));
    });

    /// <summary>The crawl: body flat, arms wheeling overhead in turn, legs fluttering.</summary>
    public static AnimationClip Stroke => Get("Stroke", () =>
    {
        var keys = new (float, HeroPose)[4];
        for (int i = 0; i < 4; i++)
        {
            // The left arm goes overhead, down, behind and forward again over the four keys. The
            // right arm has the same values two keys later, so one hand is in front while the
            // other finishes its pull; keep the two lists in step when changing either.
            float la = i switch { 0 => -175, 1 => -90, 2 => 20, _ => -60 };
            float ra = i switch { 0 => 20, 1 => -60, 2 => -175, _ => -90 };
            // The roll and the leg kick change sides at every key, which makes two flutters per
            // arm cycle, while the head stays turned to one side for two keys at a time. Pitching
            // the hips by 75 lays the body flat, and the head's -45 lifts the face out of it.
            keys[i] = (i * 0.25f, S.With((B.Hips, 75, 0, i % 2 == 0 ? 8 : -8), (B.Head, -45, i < 2 ? 20 : -20, 0), (B.Spine, -5, 0, 0),
                (B.LeftUpperArm, la, 0, -15), (B.RightUpperArm, ra, 0, 15), (B.LeftLowerArm, -20, 0, 0), (B.RightLowerArm, -20, 0, 0),
                (B.LeftUpperLeg, i % 2 == 0 ? 15 : -10, 0, 0), (B.RightUpperLeg, i % 2 == 0 ? -10 : 15, 0, 0),
                (B.LeftLowerLeg, 15, 0, 0), (B.RightLowerLeg, 15, 0, 0), (B.LeftFoot, 40, 0, 0), (B.RightFoot, 40, 0, 0)));
        }
        return HeroPose.Clip("Stroke", 1.3f, true, keys);
    });

    /// <summary>Hovering in the air: arms spread and gently beating, legs hanging together.</summary>
    public static AnimationClip Hover => Get("Hover", () =>
    {
        var a = S.WithHips(0, 0.02f, 0).With((B.LeftUpperArm, -10, 0, -75), (B.RightUpperArm, -10, 0, 75), (B.LeftLowerArm, -15, 0, 0), (B.RightLowerArm, -15, 0, 0),
            (B.LeftUpperLeg, -8, 0, 0), (B.RightUpperLeg, -2, 0, 0), (B.LeftLowerLeg, 20, 0, 0), (B.RightLowerLeg, 12, 0, 0), (B.LeftFoot, 35, 0, 0), (B.RightFoot, 35, 0, 0));
        // The hips are lowest when the arms are raised, at 95 degrees, and highest when they are
        // down at 75, so the body seems to be lifted by each beat.
        var b = a.WithHips(0, -0.04f, 0).With((B.LeftUpperArm, -10, 0, -95), (B.RightUpperArm, -10, 0, 95));
        return HeroPose.Clip("Hover", 1.8f, true, (0f, a), (0.5f, b));
    });

    /// <summary>Flying forward: body stretched out flat, one fist ahead, legs trailing.</summary>
    public static AnimationClip Glide => Get("Glide", () =>
    {
        // The hips lay the body nearly level and the head pitches back 50 degrees to look ahead.
        // Speed is not part of the clip, since it has no root motion.
        var a = S.With((B.Hips, 70, 0, 0), (B.Head, -50, 0, 0), (B.RightUpperArm, -175, 0, 5), (B.RightLowerArm, -5, 0, 0),
            (B.LeftUpperArm, 10, 0, -15), (B.LeftLowerArm, -10, 0, 0), (B.LeftUpperLeg, 5, 0, 0), (B.RightUpperLeg, 10, 0, 0),
            (B.LeftLowerLeg, 10, 0, 0), (B.RightLowerLeg, 25, 0, 0), (B.LeftFoot, 45, 0, 0), (B.RightFoot, 45, 0, 0));
        var b = a.With((B.Hips, 72, 0, 4), (B.RightLowerLeg, 10, 0, 0), (B.LeftLowerLeg, 25, 0, 0));
        return HeroPose.Clip("Glide", 1.0f, true, (0f, a), (0.5f, b));
    });

    // ----- climbing -----

    /// <summary>Hanging by both hands, the grip at the hold's line: arms straight up, legs hanging loose.</summary>
    public static readonly HeroPose HangPose = S.WithHips(0, 0.16f, 0).With((B.LeftUpperArm, -172, 0, -12), (B.RightUpperArm, -172, 0, 12),
        (B.LeftLowerArm, -8, 0, 0), (B.RightLowerArm, -8, 0, 0), (B.Head, -20, 0, 0), (B.Spine, -4, 0, 0),
        (B.LeftUpperLeg, -10, 0, 0), (B.RightUpperLeg, -4, 0, 0), (B.LeftLowerLeg, 18, 0, 0), (B.RightLowerLeg, 10, 0, 0),
        (B.LeftFoot, 30, 0, 0), (B.RightFoot, 30, 0, 0));

    /// <summary>
    /// The arms stay as they are in HangPose and only the legs trade places, with the hips moving
    /// by 0.01, so the hands do not leave the hold.
    /// </summary>
    public static AnimationClip Hang => Get("Hang", () =>
        HeroPose.Clip("Hang", 2.4f, true, (0f, HangPose), (0.5f, HangPose.With((B.LeftUpperLeg, -4, 0, 0), (B.RightUpperLeg, -10, 0, 0),
            (B.LeftLowerLeg, 10, 0, 0), (B.RightLowerLeg, 18, 0, 0)).WithHips(0, 0.15f, 0))));

    /// <summary>Hand over hand along the ledge: the leading hand reaches out in the first half, the other follows in the second.</summary>
    public static AnimationClip Shimmy(bool right) => Get(right ? "ShimmyR" : "ShimmyL", () =>
    {
        float s = right ? 1 : -1;
        // Max and Min add the 28 degree reach to the leading arm only. Going right the right arm
        // is at 12 + 28 = 40 and the left stays at -12; going left the right stays at 12 and the
        // left is at -12 - 28 = -40.
        var reach = HangPose.With((B.RightUpperArm, -165, 0, 12 + 28 * Math.Max(s, 0)), (B.LeftUpperArm, -165, 0, -12 + 28 * Math.Min(s, 0)),
            (B.Hips, 0, 0, -6 * s), (B.LeftUpperLeg, -15, 0, 10 * s), (B.RightUpperLeg, -15, 0, 10 * s));
        var follow = HangPose.With((B.RightUpperArm, -172, 0, 4 * s), (B.LeftUpperArm, -172, 0, 4 * s), (B.Hips, 0, 0, 4 * s));
        // The loop closes by blending from the follow pose at 0.75 back to the plain hang, so the
        // cycle can repeat or stop there. The clip has no root motion for the move along the
        // ledge.
        return HeroPose.Clip(right ? "ShimmyR" : "ShimmyL", 1.0f, true, (0f, HangPose), (0.4f, reach), (0.75f, follow));
    });

    /// <summary>At the end of a ledge: leaning out over the end, the outer arm stretched.</summary>
    public static AnimationClip HangEnd(bool right) => Get(right ? "HangR" : "HangL", () =>
    {
        float s = right ? 1 : -1;
        // The choice of right picks which arm is stretched, and s gives the lean, the head's turn
        // and the legs the same side. The other arm keeps its grip from HangPose.
        var p = HangPose.With((B.Hips, 0, 0, 14 * s), (B.Spine, -4, 0, -8 * s), (B.Head, -10, 35 * s, 0),
            right ? (B.RightUpperArm, -150, 0, 40) : (B.LeftUpperArm, -150, 0, -40), (B.LeftUpperLeg, -6, 0, 15 * s), (B.RightUpperLeg, -6, 0, 15 * s));
        // Only the head moves, between 35 and 25 degrees toward the open side, so the hero seems
        // to look for the next hold.
        return HeroPose.Clip(right ? "HangR" : "HangL", 1.5f, true, (0f, p), (0.5f, p.With(B.Head, -10, 25 * s, 0)));
    });

    /// <summary>No wall under the ledge: the legs swing out and back once before the hang settles.</summary>
    public static AnimationClip OverhangSwing => Get("OverhangSwing", () =>
        HeroPose.Clip("OverhangSwing", 1.4f, false, (0f, HangPose),
            (0.3f, HangPose.With((B.Hips, -25, 0, 0), (B.LeftUpperLeg, -45, 0, 0), (B.RightUpperLeg, -40, 0, 0), (B.LeftLowerLeg, 20, 0, 0), (B.RightLowerLeg, 25, 0, 0))),
            (0.65f, HangPose.With((B.Hips, 18, 0, 0), (B.LeftUpperLeg, 15, 0, 0), (B.RightUpperLeg, 20, 0, 0), (B.LeftLowerLeg, 35, 0, 0), (B.RightLowerLeg, 40, 0, 0))),
            (1f, HangPose)));

    /// <summary>Around a corner: the body turns with the lead hand on the new side.</summary>
    public static AnimationClip Corner(bool right) => Get(right ? "CornerR" : "CornerL", () =>
    {
        float s = right ? 1 : -1;
        // The chest turns back 20 of the hips' 35 degrees, so the legs and hips lead round the
        // corner while the shoulders stay nearer to the hold.
        var p = HangPose.With((B.Hips, 0, 35 * s, 0), (B.Chest, 0, -20 * s, 0), right ? (B.RightUpperArm, -160, 0, 45) : (B.LeftUpperArm, -160, 0, -45),
            (B.LeftUpperLeg, -25, 0, 0), (B.RightUpperLeg, -25, 0, 0));
        return HeroPose.Clip(right ? "CornerR" : "CornerL", 0.6f, true, (0f, p), (0.5f, p.With(B.Hips, 0, 45 * s, 0)));
    });

    /// <summary>Climbing a wall: opposite hand and foot reach up together, close to the wall.</summary>
    public static AnimationClip WallClimbing(bool down) => Get(down ? "WallDown" : "WallUp", () =>
    {
        var a = S.WithHips(0, 0.1f, 0).With((B.Spine, -6, 0, 0), (B.Head, -25, 0, 0),
            (B.RightUpperArm, -170, 0, 15), (B.RightLowerArm, -20, 0, 0), (B.LeftUpperArm, -110, 0, -20), (B.LeftLowerArm, -70, 0, 0),
            (B.LeftUpperLeg, -70, 0, -10), (B.LeftLowerLeg, 100, 0, 0), (B.RightUpperLeg, -15, 0, 10), (B.RightLowerLeg, 25, 0, 0),
            (B.LeftFoot, -10, 0, 0), (B.RightFoot, 20, 0, 0));
        // The mirror image of the first pose, limb by limb, including the signs of the sideways
        // angles. An edit to one needs the same edit here, or the climb will limp.
        var b = a.With((B.LeftUpperArm, -170, 0, -15), (B.LeftLowerArm, -20, 0, 0), (B.RightUpperArm, -110, 0, 20), (B.RightLowerArm, -70, 0, 0),
            (B.RightUpperLeg, -70, 0, 10), (B.RightLowerLeg, 100, 0, 0), (B.LeftUpperLeg, -15, 0, -10), (B.LeftLowerLeg, 25, 0, 0),
            (B.RightFoot, -10, 0, 0), (B.LeftFoot, 20, 0, 0));
        // Both directions share the two mirrored poses; going down starts on the other side. They
        // still need separate names, because the cache would otherwise return the first one built
        // for both.
        return down
            ? HeroPose.Clip("WallDown", 1.2f, true, (0f, b), (0.5f, a))
            : HeroPose.Clip("WallUp", 1.2f, true, (0f, a), (0.5f, b));
    });

    /// <summary>Still on a wall: both hands high, feet on holds.</summary>
    public static AnimationClip WallHold => Get("WallHold", () =>
    {
        var p = S.WithHips(0, 0.1f, 0).With((B.Spine, -6, 0, 0), (B.Head, -20, 0, 0), (B.RightUpperArm, -160, 0, 20), (B.LeftUpperArm, -160, 0, -20),
            (B.RightLowerArm, -30, 0, 0), (B.LeftLowerArm, -30, 0, 0), (B.LeftUpperLeg, -45, 0, -10), (B.LeftLowerLeg, 70, 0, 0),
            (B.RightUpperLeg, -30, 0, 10), (B.RightLowerLeg, 50, 0, 0));
        // A 0.02 shift of the hips over 2 s is the only motion, just enough to look like
        // breathing.
        return HeroPose.Clip("WallHold", 2f, true, (0f, p), (0.5f, p.WithHips(0, 0.08f, 0)));
    });

    /// <summary>Over the top: elbows bend to bring the chest over the edge, a knee comes up, a push and a step to standing.</summary>
    public static AnimationClip PullUpClip => Get("PullUp", () =>
    {
        var elbows = S.WithHips(0, 0.2f, 0).With((B.LeftUpperArm, -80, 0, -25), (B.RightUpperArm, -80, 0, 25), (B.LeftLowerArm, -120, 0, 0),
            (B.RightLowerArm, -120, 0, 0), (B.Spine, 25, 0, 0), (B.Head, -10, 0, 0), (B.LeftUpperLeg, -20, 0, 0), (B.RightUpperLeg, -10, 0, 0),
            (B.LeftLowerLeg, 40, 0, 0), (B.RightLowerLeg, 30, 0, 0));
        var knee = S.WithHips(0, -0.1f, 0).With((B.LeftUpperArm, -25, 0, -25), (B.RightUpperArm, -25, 0, 25), (B.LeftLowerArm, -30, 0, 0),
            (B.RightLowerArm, -30, 0, 0), (B.Spine, 45, 0, 0), (B.LeftUpperLeg, -100, 0, 0), (B.LeftLowerLeg, 120, 0, 0),
            (B.RightUpperLeg, 10, 0, 0), (B.RightLowerLeg, 60, 0, 0));
        var crouch = S.WithHips(0, -0.3f, 0).With((B.Spine, 35, 0, 0), (B.LeftUpperLeg, -80, 0, 0), (B.RightUpperLeg, -60, 0, 0),
            (B.LeftLowerLeg, 110, 0, 0), (B.RightLowerLeg, 100, 0, 0), (B.LeftUpperArm, -30, 0, -20), (B.RightUpperArm, -30, 0, 20));
        // Opens in HangPose and closes in the stand, so it joins a hang to standing on top. It has
        // no root path, unlike VaultHigh, so the rise onto the ledge is not in the clip.
        return HeroPose.Clip("PullUp", 1.5f, false, (0f, HangPose), (0.3f, elbows), (0.55f, knee), (0.8f, crouch), (1f, S));
    });

    /// <summary>The start of a climb: crouch and spring up with both arms (up), or crouch to reach down over an edge (down).</summary>
    public static AnimationClip ClimbStart(bool up) => Get(up ? "ClimbStartUp" : "ClimbStartDown", () =>
    {
        var crouch = S.WithHips(0, -0.2f, 0).With((B.Spine, 25, 0, 0), (B.LeftUpperLeg, -50, 0, 0), (B.RightUpperLeg, -50, 0, 0),
            (B.LeftLowerLeg, 85, 0, 0), (B.RightLowerLeg, 85, 0, 0), (B.LeftFoot, -25, 0, 0), (B.RightFoot, -25, 0, 0),
            (B.LeftUpperArm, 20, 0, -10), (B.RightUpperArm, 20, 0, 10));
        // Both directions end in HangPose, ready for the hanging clips to take over. Going down
        // reuses the crouch but bends the spine to 60 and brings the arms forward to -60, where
        // the spring upward keeps them behind at 20.
        return up
            ? HeroPose.Clip("ClimbStartUp", 0.5f, false, (0f, S), (0.5f, crouch), (1f, HangPose))
            : HeroPose.Clip("ClimbStartDown", 0.6f, false, (0f, S), (0.5f, crouch.With((B.Spine, 60, 0, 0), (B.LeftUpperArm, -60, 0, -10), (B.RightUpperArm, -60, 0, 10))), (1f, HangPose));
    });
}
