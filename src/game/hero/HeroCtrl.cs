using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Hero;

/// <summary>Top-level state of the hero; selects the handler of every physics step.</summary>
public enum BaseState { Base = 0, Climb = 1, Swim = 2, Fly = 3, Combat = 4, PhysX = 5 }

/// <summary>The selected weapon. The cycle relies on this order and on <see cref="Pistol"/> being last.</summary>
public enum WeaponState { None = 0, Sword = 1, Bow = 2, Rifle = 3, Pistol = 4 }

/// <summary>Climbing sub-state; <see cref="None"/> means the hero is not climbing.</summary>
public enum ClimbState { Climb = 0, Top = 1, Corner = 2, Wall = 3, Area = 4, Edge = 5, None = 6 }

/// <summary>
/// The keyboard-and-mouse hero motor. This file holds the whole field record, the scene-start set-up, the
/// physics step (input, ground probe, locomotion parameters, dispatch), the root-motion pass and the
/// after-frame step. The state handlers live beside it, one file per state: Base (on foot), Wall (wall run
/// and obstacle checks), Combat (weapons), Climb, SwimFly and Ragdoll; the camera rig reads the part in
/// HeroCtrl.Camera.cs; the arithmetic the steps share lives in <see cref="HeroMath"/>. One frame: physics steps (each samples input, probes the ground, sets the animator's
/// locomotion parameters and runs the state's handler), timed routines, the animator with the root-motion
/// pass, then the after-frame step.
/// </summary>
public sealed partial class HeroCtrl : Behaviour, IAnimatorMoveHandler, Platform.Replay.IHashedState
{
    /// <summary>The animator controllers the motor swaps between as its state changes; each may be missing.</summary>
    public sealed class AnimControllers
    {
        public AnimatorController? baseC;
        public AnimatorController? climb;
        public AnimatorController? swim;
        public AnimatorController? fly;
    }

    /// <summary>The weapon objects (each with a renderer): in the hand, in the holster, and the bow's quiver. Each may be missing.</summary>
    public sealed class Weapons
    {
        public GameObject? sword_Hand;
        public GameObject? sword_Holster;
        public GameObject? bow_Hand;
        public GameObject? bow_Holster;
        public GameObject? bow_Quiver;
        public GameObject? rifle_Hand;
        public GameObject? rifle_Holster;
        public GameObject? pistol_Hand;
        public GameObject? pistol_Holster;
    }

    public const string RootBoneMissing = "Root Bone not assigned! -  Please assign your character's root bone to the Root Bone field";

    /// <summary>Layer of climbable and balancing objects.</summary>
    public const int ClimbLayer = 9;

    /// <summary>Layer of the hero's ragdoll bones; it never collides with <see cref="ClimbLayer"/>.</summary>
    public const int RagdollLayer = 8;

    // ----- the field record, in the order the motor describes it (the order is kept; a comment heads each run) -----
    // Layers, turning, drag, root motion, jump and ground probe settings.
    public int groundLayers = LayerMask.AllLayers;
    public int wallRunLayers = LayerMask.AllLayers;
    public bool canRotate = true;
    public float rotSpeed = 90f;            // degrees per second per unit of "Mouse X", halved
    public float baseDrag;
    /// <summary>The move speed the hero's gait clips key their strides for (a planted foot holds at this factor).</summary>
    public const float DefaultMoveSpeed = 1.5f;

    public float animSpeed = 1.2f;
    public float moveSpeed = DefaultMoveSpeed; // factor on the root motion
    public bool canJump = true;
    public float jumpHeight = 4f;           // launch speed, units per second
    public float groundedDistance = 1.5f;   // ground probe length from the capsule's centre
    public float setFloatDampTime = 0.15f;  // seconds
    // Double-tap evades: the setting, the watcher and the four windows.
    public bool canEvade = true;
    public float doubleTapSpeed = 0.3f;     // seconds of the second-tap window
    public bool isDoubleTap;
    public bool is2Fwd;
    public bool is2Back;
    public bool is2Left;
    public bool is2Right;
    // Wall run switch (its cool-down toggles it).
    public bool canWallRun = true;
    // Top-level state and the selected weapon.
    public BaseState baseState = BaseState.Base;
    public WeaponState weaponState = WeaponState.None;
    public Weapons weapons = new();
    // The ground probe's result and the components found at scene start.
    public bool grounded;
    public Animator? a;
    public Transform hero = null!;
    public RigidBody rb = null!;
    public CapsuleCollider col = null!;
    public RaycastHit groundHit;
    // Weapon cycling and draw/holster locks.
    public bool canNextWeapon = true;
    public bool canDrawHolster = true;
    // The latest climb detection.
    public bool climbUp;
    public bool climbLong;
    public bool isClimb;
    // Input, sampled at every physics step.
    public float h;
    public float v;
    public float mX;
    public bool doJumpDown;
    public bool doAtk1Down;
    public bool doAtk1;
    public bool doAtk2Down;
    public bool doAtk2;
    public bool doFwd;
    public bool doBack;
    public bool doLeft;
    public bool doRight;
    public bool doNextWeapon;
    public bool doCombat;
    public bool doFly;
    public bool doClimb;
    public bool doWalk;
    public bool doSprint;
    public bool doSneak;
    public bool doLShift;
    public bool doDance1;
    public bool doDance2;
    public bool doDance3;
    public bool doPullLever;
    public bool doPushButton;
    public bool doThrow;
    // The animator: layer 0's snapshot and the controllers swapped in per state.
    public AnimatorStateInfo st;
    public AnimControllers animCtrl = new();
    // Climbing: settings, sub-state and the hold.
    public bool canClimb = true;
    public int climbLayers = 1 << ClimbLayer;
    public float climbSpeed = 0.7f;
    public float climbCheckRadius = 0.4f;
    public float climbCheckDistance = 3f;
    public float climbOffsetToWall = 0.2f;
    public float heightOffsetToEdge = 2.12f;
    public float smoothDistanceSpeed = 2f;
    public float cornerSideOffset = 0.4f;
    public ClimbState climbState = ClimbState.None;
    public Transform? curT;
    public Vector3 nextPoint;
    public Quaternion rot = default;
    public float cacheDist;
    public bool reset;
    public bool isTop;
    public bool isOverhang;
    public bool jumpOffNext;
    public float cornerReach = 0.4f;
    // Swimming.
    public bool canSwim = true;
    public float swimSpeed = 2.5f;
    public float diveRotSpeed = 1f;
    public float waterDrag = 1.4f;
    public float offsetToSurf = 1.6f;
    public Vector3 liftVector;
    // The camera, the water surface and the root bone's dive tilt.
    public GameObject? cam;
    public float distY;
    public float curAngle;
    // Every transform of the hero, its own first (the ragdoll's bones among them).
    public Transform[] bones = [];
    // Flying.
    public bool canFly = true;
    public float flySpeed = 7.5f;
    public float flyRotSpeed = 1f;
    public float flyDrag = 1.4f;
    // Landing and take-off timer.
    public float groundTime;
    // Ragdoll settings and requests.
    public bool canRagdoll = true;
    public float startRagTime = 0.4f;
    public float endRagForce = 0.1f;
    public bool startRagdoll;
    public bool endRagdoll;
    // Foot placement and the skeleton's root.
    public bool useIdleFeetPlacement = true;
    public Transform? rootBone;

    /// <summary>
    /// After the animator is switched back on (a ragdoll ends) it resumes in the state it stopped in, often the
    /// fall that started the ragdoll, and blends out of it into the stand-up. A snapshot of that fall, paired by the
    /// next step's ragdoll check with the live transition flag, would start the ragdoll again the moment the blend
    /// ends. So from the re-enable until the animator has updated and finished its blend, the motor keeps the empty
    /// snapshot (no tag, no name) instead of reading one.
    /// </summary>
    private enum SnapshotHold { None, UntilUpdate, UntilSettled }

    private SnapshotHold _stHold;

    /// <summary>Problems reported once per hero (a weapon without its hand object, a missing controller).</summary>
    private HashSet<string>? _reported;

    // ----- scene start -----

    protected override void Start()
    {
        a = GetComponent<Animator>();
        col = GetComponent<CapsuleCollider>()!;
        hero = Transform;
        rb = GetComponent<RigidBody>()!;

        if (a is not null) a.Speed = animSpeed;
        if (rootBone is null) Log.Write(RootBoneMissing);
        if (a is not null && a.LayerCount >= 2) a.SetLayerWeight(1, 1f);

        rb.Mass = 3f;
        rb.FreezeRotation = true;
        Physics.IgnoreLayerCollision(RagdollLayer, ClimbLayer);
        cacheDist = climbCheckDistance;
        cam = FindWithTag(Camera.MainCameraTag);

        CollectBones();
        liftVector = new Vector3(0, 2, 0);
        StartRoutine(NextWeapon());
    }

    private void CollectBones()
    {
        var list = new List<Transform>();
        Collect(hero, list);
        bones = list.ToArray();
        foreach (var bone in bones)
        {
            var body = bone.GameObject.GetComponent<RigidBody>();
            if (body is not null && body != rb) body.IsKinematic = true;
            // The ragdoll's bones follow the animation without colliding until the ragdoll starts. Their colliders
            // are triggers that nothing listens to, so they are also switched off meanwhile: a trigger carried
            // along by the animation would cost the physics an update and overlap tests at every step.
            var c = bone.GameObject.GetComponent<Collider>();
            if (c is not null && bone != hero)
            {
                c.IsTrigger = true;
                c.Enabled = false;
            }
        }
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    // ----- the physics step -----

    protected override void FixedUpdate()
    {
        SampleInput();
        if (a is null) return;

        ProbeGround();

        float dt = Time.DeltaTime;
        a.SetFloat("AxisY", v, setFloatDampTime, dt);
        a.SetFloat("MouseX", mX, 4f * setFloatDampTime, dt);
        a.SetFloat("AxisX", h, setFloatDampTime, dt);
        a.SetBool("Grounded", grounded);

        switch (baseState)
        {
            case BaseState.Base: _Base(); break;
            case BaseState.Climb: _Climb(); break;
            case BaseState.Swim: _Swim(); break;
            case BaseState.Fly: _Fly(); break;
            case BaseState.Combat: _Combat(); break;
            case BaseState.PhysX: _PhysX(); break;
        }
    }

    /// <summary>
    /// Presses that went down in a frame that ran no physics step (at more than 50 frames a second, most frames),
    /// one bit per "went down" flag in the order of <see cref="Presses"/>. The next step sees them as having
    /// gone down: without this a quick tap of Z, Space or C would be lost in two frames of three at 144 Hz.
    /// </summary>
    private int _missedPresses;
    private bool _steppedThisFrame;

    private static readonly ControlBinding[] Presses =
    [
        InputMap.Jump, HeroKeys.Attack1, HeroKeys.Attack2, HeroKeys.StepForward, HeroKeys.StepBack, HeroKeys.StepLeft,
        HeroKeys.StepRight, HeroKeys.NextWeapon, HeroKeys.DrawHolster, HeroKeys.Fly, HeroKeys.Climb, HeroKeys.Walk,
        HeroKeys.Sprint, HeroKeys.Sneak, HeroKeys.Dance1, HeroKeys.Dance2, HeroKeys.Dance3, HeroKeys.PullLever,
        HeroKeys.PushButton, HeroKeys.Throw,
    ];

    /// <summary>The frame phase, after the frame's physics steps: keeps what went down when none ran.</summary>
    protected override void Update()
    {
        if (!_steppedThisFrame)
        {
            var input = Input;
            for (int i = 0; i < Presses.Length; i++)
                if (input.GetDown(Presses[i])) _missedPresses |= 1 << i;
        }
        _steppedThisFrame = false;
    }

    private void SampleInput()
    {
        var input = Input;
        _steppedThisFrame = true;
        int missed = _missedPresses;
        _missedPresses = 0;
        doLShift = input.Get(HeroKeys.Sprint);
        mX = doLShift ? 0f : input.GetAxis("Mouse X");
        h = input.GetAxis("Horizontal");
        v = input.GetAxis("Vertical");
        doJumpDown = Down(input, 0, missed);
        doAtk1Down = Down(input, 1, missed);
        doAtk1 = input.Get(HeroKeys.Attack1);
        doAtk2Down = Down(input, 2, missed);
        doAtk2 = input.Get(HeroKeys.Attack2);
        doFwd = Down(input, 3, missed);
        doBack = Down(input, 4, missed);
        doLeft = Down(input, 5, missed);
        doRight = Down(input, 6, missed);
        doNextWeapon = Down(input, 7, missed);
        doCombat = Down(input, 8, missed);
        doFly = Down(input, 9, missed);
        doClimb = Down(input, 10, missed);
        doWalk = Down(input, 11, missed);
        doSprint = Down(input, 12, missed);
        doSneak = Down(input, 13, missed);
        doDance1 = Down(input, 14, missed);
        doDance2 = Down(input, 15, missed);
        doDance3 = Down(input, 16, missed);
        doPullLever = Down(input, 17, missed);
        doPushButton = Down(input, 18, missed);
        doThrow = Down(input, 19, missed);
    }

    private static bool Down(InputState input, int press, int missed)
        => (missed & (1 << press)) != 0 || input.GetDown(Presses[press]);

    private void ProbeGround()
    {
        var origin = hero.Position + hero.Up * col.Center.Y;
        grounded = Physics.Raycast(origin, -hero.Up, out groundHit, groundedDistance, groundLayers);
    }

    /// <summary>Refreshes <see cref="st"/> from layer 0, unless the animator is still leaving the state it was switched off in.</summary>
    private void RefreshState()
    {
        if (_stHold == SnapshotHold.UntilUpdate || (_stHold == SnapshotHold.UntilSettled && a!.IsInTransition(0)))
        {
            st = default;
            return;
        }
        _stHold = SnapshotHold.None;
        st = a!.GetCurrentAnimatorStateInfo(0);
    }

    /// <summary>Switches the animator back on; see <see cref="SnapshotHold"/> for why the snapshot waits.</summary>
    private void ReenableAnimator()
    {
        if (a is null) return;
        a.Enabled = true;
        st = default;
        _stHold = SnapshotHold.UntilUpdate;
    }

    // ----- root motion and after-frame -----

    public void OnAnimatorMove()
    {
        if (_stHold == SnapshotHold.UntilUpdate) _stHold = SnapshotHold.UntilSettled;
        if (a is null) return;
        if (baseState is BaseState.Base or BaseState.Combat)
        {
            rb.Position = rb.Position + StopAtWalls(a.DeltaPosition * moveSpeed);
            hero.Rotation = hero.Rotation * a.DeltaRotation;
        }
    }

    /// <summary>
    /// Root motion moves the body by setting its position, which would carry the capsule into a wall it walks at
    /// (the physics only eases it back out, a little each step). So the horizontal part of the move is swept with
    /// the capsule first and ends where a wall (a surface steeper than 60°) stops it; ramps, steps up to 0.35 and open
    /// ground take the move unchanged.
    /// </summary>
    private Vector3 StopAtWalls(Vector3 move)
    {
        var flat = new Vector3(move.X, 0, move.Z);
        float length = flat.Length();
        if (length < 1e-6f || col is null || rb.IsKinematic) return move;
        float r = col.Radius;
        float half = MathF.Max(col.Height * 0.5f - r, 0f);
        // The swept capsule leaves out the bottom StepHeight, so steps and kerbs stay for the physics to climb.
        var centre = hero.TransformPoint(col.Center) + hero.Up * (StepHeight * 0.5f);
        var axis = hero.Up * MathF.Max(half - StepHeight * 0.5f, 0f);
        var dir = flat / length;
        if (!Physics.CapsuleCast(centre - axis, centre + axis, r * 0.95f, dir, out var hit, length + WallSkin, groundLayers)) return move;
        if (hit.Normal.Y > 0.5f || IsStep(dir, r + length + WallSkin)) return move;
        float allowed = MathF.Min(length, MathF.Max(0f, hit.Distance - WallSkin));
        var done = dir * allowed;
        // What is left slides along the wall, unless another wall stops that too.
        var slide = HeroMath.SlideAlongWall(dir * (length - allowed), hit.Normal);
        float slideLength = slide.Length();
        if (slideLength > 1e-6f)
        {
            var from = centre + done;
            var slideDir = slide / slideLength;
            if (Physics.CapsuleCast(from - axis, from + axis, r * 0.95f, slideDir, out var second, slideLength + WallSkin, groundLayers) && second.Normal.Y <= 0.5f)
                slide = slideDir * MathF.Max(0f, MathF.Min(slideLength, second.Distance - WallSkin));
            done += slide;
        }
        return done + new Vector3(0, move.Y, 0);
    }

    private const float WallSkin = 0.02f, StepHeight = 0.35f;

    /// <summary>Whether what the sweep met is only a step: nothing stands in the way at knee height just ahead.</summary>
    private bool IsStep(Vector3 dir, float reach)
        => !Physics.Raycast(hero.Position + hero.Up * (StepHeight + 0.05f), dir, reach, groundLayers);

    protected override void LateUpdate()
    {
        if (canSwim && baseState == BaseState.Swim) DiveRotation(diveRotSpeed);
        else if (canFly && baseState == BaseState.Fly) DiveRotation(flyRotSpeed);
    }

    /// <summary>
    /// Puts the hero back on its feet at a spot, at rest: out of the air, the water, a climb or a ragdoll (the
    /// training ground sends a hero that left its ground back to the start this way). A drawn weapon stays drawn.
    /// </summary>
    public void Respawn(Vector3 position, Quaternion rotation)
    {
        if (baseState == BaseState.PhysX) EndRagdoll(1);
        else if (baseState is BaseState.Climb or BaseState.Swim or BaseState.Fly)
        {
            if (SwapController(animCtrl.baseC)) baseState = BaseState.Base;
        }
        climbState = ClimbState.None;
        curT = null;
        isTop = isOverhang = false;
        reset = true;
        distY = 0f;
        curAngle = 0f;
        groundTime = 0f;
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.Drag = baseDrag;
        hero.SetPositionAndRotation(position, rotation);
        rb.Velocity = Vector3.Zero;
    }

    // ----- helpers shared by the state files -----

    /// <summary>Turns the hero about its own up axis by the mouse, as every on-foot step does.</summary>
    private void MouseTurn() => hero.TurnAboutUp(Time.DeltaTime * (mX * rotSpeed * 0.5f));

    /// <summary>Logs a problem once per hero and key; the motor goes on.</summary>
    private void ReportOnce(string key, string message)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(key)) Log.Warning(message);
    }

    /// <summary>Swaps the animator's controller, when the wanted one is present.</summary>
    private bool SwapController(AnimatorController? controller)
    {
        if (controller is null || a is null) return false;
        a.Controller = controller;
        return true;
    }

    /// <summary>A state check's view of the hero: its pose and what it is doing.</summary>
    public void HashState(ref Platform.Replay.StateHasher hash)
    {
        hash.Add(Transform);
        hash.Add((int)baseState);
        hash.Add((int)weaponState);
        hash.Add((int)climbState);
    }
}
