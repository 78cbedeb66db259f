/*
 * Builds the hero's four animator controllers (on foot and in combat, swimming, flying, climbing)
 * and hands each out through a static property that builds it on first read and then returns the
 * same object. A builder declares the parameters, adds the states, links them with transitions and
 * adds two IK layers at the end. Nothing here sets a parameter: the transitions wait for bools and
 * the int RandomM, which the motor writes by name. On foot, nearly every action ends in ToGround,
 * which links a state to all nine locomotion trees and lets their conditions pick one. The swim
 * and fly controllers hold a single blend tree each, while the climb controller leads from
 * standing through a start and a reach to a hold or a wall.
 */
using Gatebreaker.Platform.Animation;
using static Gatebreaker.Game.Content.Hero.HeroClips;

namespace Gatebreaker.Game.Content.Hero;

/// <summary>
/// The hero's base animator controller: every parameter, state path name and tag the motor uses on foot and
/// in combat. Layer 0 plays the body; layer 1 (foot placement) and layer 2 (look-at) run the IK passes.
/// Ground locomotion is a hub of blend trees, one per gait and weapon; each of them can reach every other, the
/// air states, the actions, the attacks and the evades, and everything returns to the tree its bools ask for.
/// </summary>
public static class HeroAnimator
{
    /// <summary>
    /// The builders run when Value is first read, not when the class is initialised, so they can
    /// use the parameter arrays declared further down, which are filled by then.
    /// </summary>
    private static readonly Lazy<AnimatorController> _base = new(BuildBase);
    private static readonly Lazy<AnimatorController> _swim = new(BuildSwim);
    private static readonly Lazy<AnimatorController> _fly = new(BuildFly);
    private static readonly Lazy<AnimatorController> _climb = new(BuildClimb);

    /// <summary>On holds: the climb start ("Pre"), hanging and shimmying, the ledge ends, the overhang swing ("Oh"), corners, walls and the pull-up ("Top").</summary>
    public static AnimatorController Climb => _climb.Value;

    /// <summary>
    /// "Jump" is also in BoolParameters. AddMotorParameters joins the two arrays with Union, so it
    /// is still declared once.
    /// </summary>
    public static readonly string[] ClimbBools =
        ["Climb", "ClimbShort", "ClimbDown", "ClimbDownShort", "Overhang", "Top", "WallClimb", "CornerR", "CornerL", "HangL", "HangR", "Jump"];

    public static AnimatorController Base => _base.Value;

    /// <summary>In water: treading at the surface, the crawl when moving; "WaterLevel" is the depth below the top.</summary>
    public static AnimatorController Swim => _swim.Value;

    /// <summary>In the air: hovering, gliding when moving.</summary>
    public static AnimatorController Fly => _fly.Value;

    /// <summary>
    /// These indices must match the order in which every builder adds its layers: Base, then
    /// FeetIK, then LookIK. A layer put in between would send the IK passes to the wrong index.
    /// </summary>
    public const int FeetLayer = 1, LookLayer = 2;

    /// <summary>
    /// Transitions refer to these by string, so a name changed here must change in the builders and
    /// wherever the parameter is written.
    /// </summary>
    public static readonly string[] BoolParameters =
    [
        "Grounded", "Sword", "Bow", "Rifle", "Pistol", "Dance", "Pull", "Push", "Throw", "Jump", "Attack1", "Attack2",
        "Walking", "Sprinting", "Sneaking", "Balancing", "CanLand", "StandUp", "Evade_F", "Evade_B", "Evade_L", "Evade_R",
        "WallRunL", "WallRunR", "WallRunUp", "WallLow", "WallHigh",
    ];

    public static readonly string[] FloatParameters = ["AxisY", "AxisX", "MouseX"];

    /// <summary>
    /// Shared by the blends between locomotion trees and by every return through ToGround, so
    /// changing it alters the feel of both.
    /// </summary>
    private const float Blend = 0.25f;

    /// <summary>
    /// A locomotion tree with the bools that select it: each pair names a parameter and the value
    /// it must have, and all pairs must hold at once.
    /// </summary>
    private sealed record Loco(AnimatorState State, (string p, bool on)[] When, bool Weapon);

    /// <summary>
    /// Works in two passes, states first and transitions after, because a transition needs both of
    /// its end states to exist. The locos table links the passes: it drives the hub's loop and
    /// every ToGround call.
    /// </summary>
    private static AnimatorController BuildBase()
    {
        var c = new AnimatorController("HeroBase");
        foreach (var f in FloatParameters) c.AddFloat(f);
        // Grounded and CanLand start true. With Grounded false at the start, every locomotion tree
        // would meet its condition for Fall before the motor had written anything.
        foreach (var b in BoolParameters) c.AddBool(b, b is "Grounded" or "CanLand");
        // One number serves several choices, each with its own range: 0 to 2 picks a low vault, 1
        // to 3 a dance, 0 or 1 a stand-up. It must be in range when the matching bool goes on;
        // with Dance on and RandomM at 0, no dance starts.
        c.AddInt("RandomM");

        var root = c.AddLayer("Base").StateMachine;

        // ----- ground locomotion -----
        var run = root.AddSubMachine("RunTree").AddState("TreeR", Tree("Run", Idle("IdleStand"), RunStyle, RunSpeed, 0.7f), tag: "MoveTree");
        var walk = root.AddSubMachine("WalkTree").AddState("TreeW", Tree("Walk", Idle("IdleStand"), WalkStyle, WalkSpeed, 1.0f), tag: "WalkTree");
        // Only forward has a sprint gait. Back and sideways use run gaits at RunSpeed, so pulling
        // AxisY from 1 to -1 also changes the pace the clips are made for.
        var sprint = root.AddSubMachine("SprintTree").AddState("TreeS", new BlendTree2D("Sprint", "AxisX", "AxisY")
            .Add(Idle("IdleStand"), 0, 0)
            .Add(Gait("SprintF", 0.55f, SprintSpeed, SprintStyle, Heading.Forward), 0, 1)
            .Add(Gait("RunB", 0.7f, RunSpeed, RunStyle, Heading.Back), 0, -1)
            .Add(Gait("RunL", 0.7f, RunSpeed, RunStyle, Heading.Left), -1, 0)
            .Add(Gait("RunR", 0.7f, RunSpeed, RunStyle, Heading.Right), 1, 0), tag: "SprintTree");
        var sneak = root.AddSubMachine("SneakTree").AddState("TreeSn", Tree("Sneak", Idle("IdleCrouch", crouch: 45, drop: 0.24f), SneakStyle, SneakSpeed, 1.2f), tag: "SneakTree");
        // A one-dimensional tree on AxisY, so sideways input has no effect on the balancing pose.
        var balance = root.AddSubMachine("BalanceTree").AddState("TreeB", new BlendTree1D("BalanceTree", "AxisY")
            .Add(Idle("IdleBalance", HeroPose.Stand.With((Platform.Animation.HumanBone.LeftUpperArm, 0, 0, -80), (Platform.Animation.HumanBone.RightUpperArm, 0, 0, 80))), 0)
            .Add(Balance, 1), tag: "Balance");
        // The weapon pose goes to the idle and to all four gaits, so the upper body keeps it while
        // the tree blends from standing to moving. The bow, rifle and pistol trees do the same.
        var sword = root.AddSubMachine("SwordTree").AddState("TreeSw", Tree("Sword", Idle("IdleSword", SwordPose), RunStyle with { Arm = 0 }, RunSpeed * 0.8f, 0.75f, SwordPose), tag: "SwordTree");
        var bow = root.AddSubMachine("BowTree").AddState("TreeBo", Tree("Bow", Idle("IdleBow", BowPose), WalkStyle, WalkSpeed * 1.3f, 0.9f, BowPose), tag: "BowTree");
        var rifle = root.AddSubMachine("RifleTree").AddState("TreeRi", Tree("Rifle", Idle("IdleRifle", RiflePose), WalkStyle, WalkSpeed * 1.3f, 0.9f, RiflePose), tag: "RifleTree");
        var pistol = root.AddSubMachine("PistolTree").AddState("TreePi", Tree("Pistol", Idle("IdlePistol", PistolPose), WalkStyle, WalkSpeed * 1.3f, 0.9f, PistolPose), tag: "PistolTree");
        root.EntryState = run;

        (string, bool)[] noWeapon = [("Sword", false), ("Bow", false), ("Rifle", false), ("Pistol", false)];
        // The conditions form a priority list: sword, bow, rifle, pistol, balance, walk, sprint,
        // sneak, run. Each entry demands that the bools ranking above it are off, so exactly one
        // entry matches any combination. With Walking and Sprinting both on and no weapon, walk
        // matches and sprint fails on Walking. A new tree needs its bool switched off in every
        // entry ranked below it.
        var locos = new[]
        {
            new Loco(balance, [("Balancing", true), .. noWeapon], false),
            new Loco(walk, [("Walking", true), ("Balancing", false), .. noWeapon], false),
            new Loco(sprint, [("Sprinting", true), ("Walking", false), ("Balancing", false), .. noWeapon], false),
            new Loco(sneak, [("Sneaking", true), ("Walking", false), ("Sprinting", false), ("Balancing", false), .. noWeapon], false),
            new Loco(run, [("Walking", false), ("Sprinting", false), ("Sneaking", false), ("Balancing", false), .. noWeapon], false),
            new Loco(sword, [("Sword", true)], true),
            new Loco(bow, [("Bow", true), ("Sword", false)], true),
            new Loco(rifle, [("Rifle", true), ("Sword", false), ("Bow", false)], true),
            new Loco(pistol, [("Pistol", true), ("Sword", false), ("Bow", false), ("Rifle", false)], true),
        };

        // ----- air -----
        var air = root.AddSubMachine("Air");
        // AxisY mixes two jump clips, Jump(false) at 0 and Jump(true) at 1. Looping is off because
        // a jump plays once before it lands or turns into a fall.
        var jump = air.AddState("Jump", new BlendTree1D("JumpTree", "AxisY").Add(Jump(false), 0).Add(Jump(true), 1), tag: "Jump", loop: false);
        var fall = air.AddState("Fall", Fall, tag: "Fall");
        var land = air.AddState("Land", Land, tag: "Land");

        // ----- vaults -----
        var vault = root.AddSubMachine("Vault");
        // The array index is the RandomM value that selects the vault, so low[2] is "Low2" and
        // needs RandomM 2.
        var low = new AnimatorState[3];
        for (int i = 0; i < 3; i++) low[i] = vault.AddState("Low" + i, VaultLow(i), tag: "LedgeJump");
        var high = vault.AddState("High", VaultHigh, tag: "LedgeJump");

        // ----- actions -----
        var dances = root.AddSubMachine("Dance");
        // Names and RandomM values count from 1 but the array from 0: dance[0] is "Dance1" and
        // starts on RandomM 1.
        var dance = new AnimatorState[3];
        for (int i = 0; i < 3; i++) dance[i] = dances.AddState("Dance" + (i + 1), Dance(i + 1), tag: "Dance");
        var action = root.AddSubMachine("Action");
        var pull = action.AddState("Pull", Pull, tag: "Action");
        var push = action.AddState("Push", Push, tag: "Action");
        var @throw = action.AddState("Throw", Throw, tag: "Action");

        // ----- unarmed combos -----
        var punches = root.AddSubMachine("PunchCombo");
        // Both steps of a combo carry the tag of the bool that drives it, so a tag check sees one
        // attack through the whole chain. The sword combos follow the same rule.
        var punch1 = punches.AddState("Punch1", Punch(1), tag: "Attack1");
        var punch2 = punches.AddState("Punch2", Punch(2), tag: "Attack1");
        var kicks = root.AddSubMachine("KickCombo");
        var kick1 = kicks.AddState("Kick1", Kick(1), tag: "Attack2");
        var kick2 = kicks.AddState("Kick2", Kick(2), tag: "Attack2");

        // ----- evades -----
        var evades = root.AddSubMachine("Evade");
        var evadeF = evades.AddState("Forward", Evade('F'), tag: "Evade");
        var evadeFRoll = evades.AddState("ForwardRoll", Evade('F'), tag: "Evade_F"); // the rest of the roll, the head free of the look-at
        var evadeB = evades.AddState("Back", Evade('B'), tag: "Evade");
        var evadeL = evades.AddState("Left", Evade('L'), tag: "Evade");
        var evadeR = evades.AddState("Right", Evade('R'), tag: "Evade");

        // ----- wall runs -----
        var wall = root.AddSubMachine("WallRun");
        var runL = wall.AddState("RunL", WallRun('L'), tag: "WallRun");
        var runR = wall.AddState("RunR", WallRun('R'), tag: "WallRun");
        var runUp = wall.AddState("RunUp", WallRun('U'), tag: "WallRun");

        // ----- sword -----
        var swordDraw = root.AddSubMachine("SwordDraw");
        var draw = swordDraw.AddState("Draw", SwordDraw(true), tag: "Draw");
        var holster = swordDraw.AddState("Holster", SwordDraw(false), tag: "Draw");
        var left = root.AddSubMachine("SwordCombo_L");
        var slash1 = left.AddState("slash1", Slash("1"), tag: "Attack1");
        var slash2 = left.AddState("slash2", Slash("2"), tag: "Attack1");
        var slash25 = left.AddState("slash2.5", Slash("2.5"), tag: "Attack1");
        var right = root.AddSubMachine("SwordCombo_R");
        var slash3 = right.AddState("slash3", Slash("3"), tag: "Attack2");
        var slash4 = right.AddState("slash4", Slash("4"), tag: "Attack2");
        var slash5 = right.AddState("slash5", Slash("5"), tag: "Attack2");

        // ----- ranged -----
        var bowShoot = root.AddSubMachine("BowShoot").AddState("Shoot", Shoot("BowShoot", BowPose, 0.9f, 12), tag: "Shoot");
        // The three ranged states are all called "Shoot"; their sub-machines tell them apart, so
        // the path is needed to address one.
        var rifleShoot = root.AddSubMachine("RifleShoot").AddState("Shoot", Shoot("RifleShoot", RiflePose, 0.25f, 10), tag: "Shoot");
        var pistolShoot = root.AddSubMachine("PistolShoot").AddState("Shoot", Shoot("PistolShoot", PistolPose, 0.45f, 25), tag: "Shoot");

        // ----- stand-up -----
        var stand = root.AddSubMachine("StandUp");
        var standBack = stand.AddState("FromBack", StandUp(0), tag: "StandUp");
        var standFront = stand.AddState("FromFront", StandUp(1), tag: "StandUp");

        // ===== transitions =====
        foreach (var from in locos)
        {
            var s = from.State;
            // Jump splits on the wall bools: with both off it is a plain jump, with WallLow a low
            // vault chosen by RandomM, with WallHigh the high vault. Without the two IfNot
            // conditions a jump at a wall could also match the plain one.
            s.AddTransition(jump).If("Jump").IfNot("WallLow").IfNot("WallHigh").WithDuration(0.1f);
            for (int i = 0; i < 3; i++) s.AddTransition(low[i]).If("Jump").If("WallLow").IntEquals("RandomM", i).WithDuration(0.1f);
            s.AddTransition(high).If("Jump").If("WallHigh").WithDuration(0.1f);
            // Walking off an edge needs no Jump: losing Grounded is enough to leave any locomotion
            // tree for the fall.
            s.AddTransition(fall).IfNot("Grounded").WithDuration(0.2f);
            s.AddTransition(evadeF).If("Evade_F").WithDuration(0.1f);
            s.AddTransition(evadeB).If("Evade_B").WithDuration(0.1f);
            s.AddTransition(evadeL).If("Evade_L").WithDuration(0.1f);
            s.AddTransition(evadeR).If("Evade_R").WithDuration(0.1f);
            if (s == sword)
            {
                s.AddTransition(slash1).If("Attack1").WithDuration(0.1f);
                s.AddTransition(slash3).If("Attack2").WithDuration(0.1f);
                // Switching Sword off puts the weapon away first. Holster then returns through
                // ToGround, which finds the tree for the bools as they stand at that point.
                s.AddTransition(holster).IfNot("Sword").WithDuration(0.2f);
            }
            else if (s == bow) s.AddTransition(bowShoot).If("Attack1").WithDuration(0.15f);
            else if (s == rifle) s.AddTransition(rifleShoot).If("Attack1").WithDuration(0.1f);
            else if (s == pistol) s.AddTransition(pistolShoot).If("Attack1").WithDuration(0.1f);
            else
            {
                // This branch covers the five trees without a weapon. They punch and kick, and
                // reach the sword tree through the draw clip.
                s.AddTransition(punch1).If("Attack1").WithDuration(0.1f);
                s.AddTransition(kick1).If("Attack2").WithDuration(0.1f);
                s.AddTransition(draw).If("Sword").WithDuration(0.15f);
            }
            s.AddTransition(pull).If("Pull").WithDuration(0.2f);
            s.AddTransition(push).If("Push").WithDuration(0.2f);
            s.AddTransition(@throw).If("Throw").WithDuration(0.2f);
            for (int i = 0; i < 3; i++) s.AddTransition(dance[i]).If("Dance").IntEquals("RandomM", i + 1).WithDuration(0.3f);
            foreach (var to in locos)
            {
                // Skips links from a tree to itself and every direct link into or out of the sword
                // tree. Blending straight across would bypass the Draw and Holster clips.
                if (to == from || to.State == sword || (from.State == sword)) continue;
                Conditions(s.AddTransition(to.State), to.When).WithDuration(Blend);
            }
        }

        // A wall run can start from a jump or a fall, each on the bool for its side. The ground
        // trees have no link to it, so the hero must be in the air first.
        foreach (var w in new[] { runL, runR, runUp })
        {
            jump.AddTransition(w).If(w == runL ? "WallRunL" : w == runR ? "WallRunR" : "WallRunUp").WithDuration(0.15f);
            fall.AddTransition(w).If(w == runL ? "WallRunL" : w == runR ? "WallRunR" : "WallRunUp").WithDuration(0.15f);
        }
        // The exit time keeps a jump from ending at take-off, when Grounded may still be true.
        // From 0.9 on, this link and the next cover both values of Grounded: a ground tree if it
        // is on, Fall if it is off.
        ToGround(locos, jump, exitTime: 0.9f, ("Grounded", true));
        jump.AddTransition(fall).IfNot("Grounded").WithExitTime(0.9f).WithDuration(0.2f);
        // CanLand decides how a fall ends: on, the Land clip plays; off, the next line goes
        // straight to a locomotion tree. Exactly one of them applies once Grounded is true.
        fall.AddTransition(land).If("Grounded").If("CanLand").WithDuration(0.1f);
        ToGround(locos, fall, exitTime: null, ("Grounded", true), ("CanLand", false));
        ToGround(locos, land, exitTime: 0.75f);

        foreach (var (w, b) in new[] { (runL, "WallRunL"), (runR, "WallRunR"), (runUp, "WallRunUp") })
        {
            w.AddTransition(jump).If("Jump").WithDuration(0.1f);
            // When the wall bool goes off, Grounded chooses between a ground tree and Fall. There
            // is no exit time, so a wall run lasts as long as its bool stays on or until Jump.
            ToGround(locos, w, exitTime: null, ("Grounded", true), (b, false));
            w.AddTransition(fall).IfNot(b).IfNot("Grounded").WithDuration(0.2f);
        }

        foreach (var v in low) ToGround(locos, v, exitTime: 0.95f);
        ToGround(locos, high, exitTime: 0.95f);
        // A dance holds on until exit time 3, about three plays of its clip. Clearing the Dance
        // bool does not cut it short, since the return checks only the locomotion bools.
        foreach (var d in dance) ToGround(locos, d, exitTime: 3f);
        // The return does not look at Pull, Push or Throw. A bool still on when the hero is back
        // in a locomotion tree starts the action again, so it has to be cleared while the clip
        // plays.
        foreach (var act in new[] { pull, push, @throw }) ToGround(locos, act, exitTime: 0.95f);
        // The forward roll's lead-in lets the clean-up clear its bool, then the roll goes on where it left off.
        evadeF.AddTransition(evadeFRoll).IfNot("Evade_F").WithExitTime(0.2f).WithOffset(0.2f).WithDuration(0f);
        foreach (var e in new[] { evadeFRoll, evadeB, evadeL, evadeR }) ToGround(locos, e, exitTime: 0.9f);

        // The second punch needs Attack1 on between 0.75, where this link opens, and 0.95, where
        // the first punch returns to the ground. The kicks use the same window with Attack2.
        punch1.AddTransition(punch2).If("Attack1").WithExitTime(0.75f).WithDuration(0.1f);
        ToGround(locos, punch1, exitTime: 0.95f);
        ToGround(locos, punch2, exitTime: 0.9f);
        kick1.AddTransition(kick2).If("Attack2").WithExitTime(0.75f).WithDuration(0.1f);
        ToGround(locos, kick1, exitTime: 0.95f);
        ToGround(locos, kick2, exitTime: 0.9f);

        // Draw leads to the sword tree without a condition. If Sword was switched off meanwhile,
        // the sword tree's own link then plays Holster, so the weapon is still put away.
        draw.AddTransition(sword).WithExitTime(0.9f).WithDuration(0.15f);
        ToGround(locos, holster, exitTime: 0.9f);
        // Each slash opens its follow-up at 0.65 and gives up at 0.95. The left chain listens only
        // to Attack1 and the right one only to Attack2, so a combo cannot switch sides midway.
        slash1.AddTransition(slash2).If("Attack1").WithExitTime(0.65f).WithDuration(0.1f);
        slash2.AddTransition(slash25).If("Attack1").WithExitTime(0.65f).WithDuration(0.1f);
        slash3.AddTransition(slash4).If("Attack2").WithExitTime(0.65f).WithDuration(0.1f);
        slash4.AddTransition(slash5).If("Attack2").WithExitTime(0.65f).WithDuration(0.1f);
        foreach (var sl in new[] { slash1, slash2, slash25, slash3, slash4, slash5 }) ToGround(locos, sl, exitTime: 0.95f);
        foreach (var (shoot, tree) in new[] { (bowShoot, bow), (rifleShoot, rifle), (pistolShoot, pistol) })
        {
            // Shooting lasts while Attack1 is on and has no exit time, so letting go ends it at
            // once. If the weapon's own bool goes off first, the next line leaves instead: with
            // Bow off and Rifle on, the bow shot blends to the rifle tree.
            shoot.AddTransition(tree).IfNot("Attack1").WithDuration(0.15f);
            ToGround(locos, shoot, exitTime: null, (tree == bow ? "Bow" : tree == rifle ? "Rifle" : "Pistol", false));
        }

        // Reachable from every state, so standing up can interrupt whatever is playing. StandUp
        // must be off again by the time the clip returns, or it starts over.
        root.AddAnyStateTransition(standBack).If("StandUp").IntEquals("RandomM", 0).WithDuration(0.2f);
        root.AddAnyStateTransition(standFront).If("StandUp").IntEquals("RandomM", 1).WithDuration(0.2f);
        ToGround(locos, standBack, exitTime: 0.95f);
        ToGround(locos, standFront, exitTime: 0.95f);

        // The states are empty because these layers exist for their IK pass and play no clip. They
        // come after Base, in this order, to match FeetLayer and LookLayer.
        c.AddLayer("FeetIK", 0f, ikPass: true).StateMachine.AddState("Empty");
        c.AddLayer("LookIK", 1f, ikPass: true).StateMachine.AddState("Empty");
        return c;
    }

    /// <summary>
    /// Starts the swim and fly controllers with the full set of motor parameters. BuildClimb takes
    /// the same two steps itself.
    /// </summary>
    private static AnimatorController Common(string name)
    {
        var c = new AnimatorController(name);
        AddMotorParameters(c);
        return c;
    }

    /// <summary>Every parameter the motor may write while a climb, swim or fly controller plays, so none goes unheard.</summary>
    private static void AddMotorParameters(AnimatorController c)
    {
        foreach (var f in FloatParameters) c.AddFloat(f);
        foreach (var b in BoolParameters.Union(ClimbBools)) c.AddBool(b, b is "Grounded" or "CanLand");
        c.AddInt("RandomM");
    }

    private static AnimatorController BuildSwim()
    {
        var c = Common("HeroSwim").AddFloat("WaterLevel");
        var root = c.AddLayer("Base").StateMachine;
        // The only state, so it needs no transitions: AxisY alone moves between treading at 0 and
        // the stroke at 1.
        root.AddSubMachine("Swim").AddState("SwimTree", new BlendTree1D("SwimTree", "AxisY").Add(Tread, 0).Add(Stroke, 1), tag: "Swim");
        c.AddLayer("FeetIK", 0f, ikPass: true).StateMachine.AddState("Empty");
        c.AddLayer("LookIK", 1f, ikPass: true).StateMachine.AddState("Empty");
        return c;
    }

    /// <summary>
    /// Control runs from Ready through Up or Down to Reach, then to Hang or the wall, and from a
    /// hang to its ends, corners, the overhang swing or the pull-up. Later holds skip the start and
    /// go through Reach again.
    /// </summary>
    private static AnimatorController BuildClimb()
    {
        var c = new AnimatorController("HeroClimb");
        AddMotorParameters(c);
        var root = c.AddLayer("Base").StateMachine;
        var start = root.AddSubMachine("Start");
        var ready = start.AddState("Ready", Idle("IdleStand"));
        var preUp = start.AddState("Up", ClimbStart(true), tag: "Pre");
        var preDown = start.AddState("Down", ClimbStart(false), tag: "Pre");
        var hangs = root.AddSubMachine("Hang");
        // AxisX picks the shimmy direction: Shimmy(false) at -1, still at 0, Shimmy(true) at 1.
        // The wall tree works the same way on AxisY.
        var hang = hangs.AddState("Hang", new BlendTree1D("HangTree", "AxisX").Add(Shimmy(false), -1).Add(Hang, 0).Add(Shimmy(true), 1), tag: "Hang");
        var endL = hangs.AddState("EndL", HangEnd(false), tag: "Hang");
        var endR = hangs.AddState("EndR", HangEnd(true), tag: "Hang");
        var swing = hangs.AddState("Overhang", OverhangSwing, tag: "Oh");
        var cornerR = hangs.AddState("CornerR", Corner(true), tag: "Corner");
        var cornerL = hangs.AddState("CornerL", Corner(false), tag: "Corner");
        var wall = root.AddSubMachine("Wall").AddState("Climb",
            new BlendTree1D("WallTree", "AxisY").Add(WallClimbing(true), -1).Add(WallHold, 0).Add(WallClimbing(false), 1), tag: "Wall");
        var top = root.AddSubMachine("Top").AddState("PullUp", PullUpClip, tag: "Top");
        // No transition leads back to Ready, and none leaves PullUp. The start is therefore seen
        // once, and after the pull-up this controller offers no further state.
        root.EntryState = ready;

        // The start plays once from standing; from a hold the hero reaches for the next one without it. The reach
        // lasts until the motor clears the climb bools on arriving.
        var reach = start.AddState("Reach", Hang);
        string[] climbBools = ["Climb", "ClimbShort", "ClimbDown", "ClimbDownShort"];
        foreach (var b in climbBools)
        {
            // Adds one transition per bool, so any one of the four is enough. "ClimbDown" and
            // "ClimbDownShort" share the prefix and go to Down; "Climb" and "ClimbShort" go to Up.
            ready.AddTransition(b.StartsWith("ClimbDown", StringComparison.Ordinal) ? preDown : preUp).If(b).WithDuration(0.1f);
            foreach (var from in new[] { hang, endL, endR, wall }) from.AddTransition(reach).If(b).WithDuration(0.2f);
        }
        // Unlike the loop above, this is a single transition that collects five conditions, so all
        // four climb bools and WallClimb must be off together. One bool left on keeps the hero in
        // Reach.
        var arrived = reach.AddTransition(hang);
        foreach (var b in climbBools) arrived.IfNot(b);
        arrived.IfNot("WallClimb").WithDuration(0.2f);
        // Reaching a wall does not wait for the climb bools to clear; WallClimb alone is enough.
        reach.AddTransition(wall).If("WallClimb").WithDuration(0.2f);
        ready.AddTransition(wall).If("WallClimb").WithDuration(0.2f);
        foreach (var pre in new[] { preUp, preDown })
        {
            // Both exits wait for 0.9 of the start clip, and WallClimb decides between them, so
            // exactly one can fire.
            pre.AddTransition(wall).If("WallClimb").WithExitTime(0.9f).WithDuration(0.15f);
            pre.AddTransition(reach).IfNot("WallClimb").WithExitTime(0.9f).WithDuration(0.15f);
        }
        // Climb and ClimbShort must be off here because they send the wall state to Reach instead.
        wall.AddTransition(hang).IfNot("WallClimb").IfNot("Climb").IfNot("ClimbShort").WithDuration(0.2f);
        hang.AddTransition(wall).If("WallClimb").WithDuration(0.2f);
        // The pull-up and the corners work from the ledge ends as well as from the middle of a
        // hang. The overhang swing below starts only from Hang.
        foreach (var from in new[] { hang, endL, endR })
        {
            from.AddTransition(top).If("Top").WithDuration(0.05f);
            from.AddTransition(cornerR).If("CornerR").WithDuration(0.15f);
            from.AddTransition(cornerL).If("CornerL").WithDuration(0.15f);
        }
        hang.AddTransition(swing).If("Overhang").WithDuration(0.15f);
        // The swing returns on time alone, so Overhang must be off by then or it swings again.
        swing.AddTransition(hang).WithExitTime(0.95f).WithDuration(0.2f);
        hang.AddTransition(endR).If("HangR").WithDuration(0.2f);
        hang.AddTransition(endL).If("HangL").WithDuration(0.2f);
        // Ends and corners last exactly as long as their bool: there is no exit time, and clearing
        // the bool is what brings the hero back to Hang.
        endR.AddTransition(hang).IfNot("HangR").WithDuration(0.2f);
        endL.AddTransition(hang).IfNot("HangL").WithDuration(0.2f);
        cornerR.AddTransition(hang).IfNot("CornerR").WithDuration(0.2f);
        cornerL.AddTransition(hang).IfNot("CornerL").WithDuration(0.2f);

        c.AddLayer("FeetIK", 0f, ikPass: true).StateMachine.AddState("Empty");
        c.AddLayer("LookIK", 1f, ikPass: true).StateMachine.AddState("Empty");
        return c;
    }

    private static AnimatorController BuildFly()
    {
        var c = Common("HeroFly");
        var root = c.AddLayer("Base").StateMachine;
        // One state, as in the swim controller: AxisY blends from hovering at 0 to gliding at 1.
        root.AddSubMachine("Fly").AddState("FlyTree", new BlendTree1D("FlyTree", "AxisY").Add(Hover, 0).Add(Glide, 1), tag: "Fly");
        c.AddLayer("FeetIK", 0f, ikPass: true).StateMachine.AddState("Empty");
        c.AddLayer("LookIK", 1f, ikPass: true).StateMachine.AddState("Empty");
        return c;
    }

    /// <summary>A gait tree on the movement axes: standing, forward, back, left and right.</summary>
    private static BlendTree2D Tree(string name, AnimationClip idle, GaitStyle style, float speed, float length, HeroPose? upper = null)
        => new BlendTree2D(name + "Tree", "AxisX", "AxisY")
            .Add(idle, 0, 0)
            .Add(Gait(name + "F", length, speed, style, Heading.Forward, upper), 0, 1)
            .Add(Gait(name + "B", length, speed, style, Heading.Back, upper), 0, -1)
            .Add(Gait(name + "L", length, speed, style, Heading.Left, upper), -1, 0)
            .Add(Gait(name + "R", length, speed, style, Heading.Right, upper), 1, 0);

    /// <summary>From <paramref name="from"/> back to whichever locomotion tree the bools ask for.</summary>
    private static void ToGround(Loco[] locos, AnimatorState from, float? exitTime, params (string p, bool on)[] also)
    {
        // Adds nine transitions, one per locomotion tree. Their When conditions exclude each
        // other, so one at most can fire: leaving Land with only Walking on, just the walk tree
        // matches.
        foreach (var to in locos)
        {
            var t = Conditions(from.AddTransition(to.State), to.When);
            // The extra conditions are added to every one of the nine links, on top of the tree's
            // own, so they gate the return as a whole.
            foreach (var (p, on) in also) { if (on) t.If(p); else t.IfNot(p); }
            // With null no exit time is set, and the state may leave as soon as its conditions
            // hold, even at the start of its clip.
            if (exitTime is { } e) t.WithExitTime(e);
            t.WithDuration(Blend);
        }
    }

    /// <summary>
    /// Adds the conditions to the transition it is given and returns that same object, so the
    /// caller can go on chaining. All of them must hold together.
    /// </summary>
    private static AnimatorTransition Conditions(AnimatorTransition t, (string p, bool on)[] when)
    {
        foreach (var (p, on) in when) { if (on) t.If(p); else t.IfNot(p); }
        return t;
    }
}
