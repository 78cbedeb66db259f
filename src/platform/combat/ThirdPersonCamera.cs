using System.Numerics;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// The follow camera on the main camera. Unlocked, it orbits its <see cref="target"/>'s head (the pivot, <see cref="height"/>
/// over the target's feet) with the mouse or the right stick, <see cref="distance"/> behind it. A wall between pivot and
/// camera pulls the boom in smoothly (fast, at most <see cref="pullInSpeed"/>) and lets it out again slowly (at most
/// <see cref="letOutSpeed"/>), never nearer to the head than <see cref="minDistance"/>; as the camera comes within
/// <see cref="fadeDistance"/> of the head the target's renderers fade down to <see cref="fadeAlpha"/>, so the hero never
/// fills the screen. Locked (<see cref="lockCamera"/>), it takes a fixed high view over the arena: the midpoint of the
/// fight seen from <see cref="fixedOffset"/>.
/// <para>Lock-on (Tab, the right stick's button, or the on-screen "LockOn" button) takes the nearest foe that is
/// alive, awake, in view, within <see cref="lockOnRange"/> of the target and not behind a wall, spawns
/// <see cref="lockOnSprite"/> over it as <see cref="LockOnMarkerName"/> (a UI image) and keeps both in view. Z and C, a flick
/// of the mouse or of the right stick switch to the next such foe left or right. A locked foe that falls, goes beyond
/// <see cref="lockOnRange"/> (and a metre more) or stays hidden behind walls for <see cref="lockOnHiddenTime"/> gives way
/// to the next nearest, or the lock lets go. Pressing again lets go.</para>
/// Heavy blows shake it a little (at most <see cref="MaxShake"/> seconds), never with reduced effects.
/// <para>It is drawn following the target as drawn: a target with an <see cref="InterpolatedPose"/> is drawn between
/// physics steps, and the camera is drawn shifted by that offset, eased as the pivot and the view are, so the picture
/// follows the drawn hero without the step's hitch. Only the drawing moves (<see cref="StepSmoothing"/>): the camera's
/// own pose, which steers the hero and tells the fighters what the player sees, follows the simulated target.</para>
/// </summary>
public class ThirdPersonCamera : Behaviour, IDrawnPose
{
    public const float MaxShake = 0.12f;
    /// <summary>The lock-on marker's template name; scene code finds the spawned marker as <see cref="LockOnMarkerName"/>.</summary>
    public const string LockOnMarkerTemplate = "lockOnSprite";
    public const string LockOnMarkerName = LockOnMarkerTemplate + "(Clone)";

    public bool lockCamera;
    public Transform? target;
    /// <summary>While <see cref="target"/> is unset, the first object with this tag becomes it (the hero spawns after the camera).</summary>
    public string targetTag = "Player";

    // ----- follow view -----
    /// <summary>Boom length and the pivot's height over the target's feet (its head), metres.</summary>
    public float distance = 5.6f, height = 1.5f;
    /// <summary>Degrees per axis unit of mouse or stick.</summary>
    public float orbitSpeed = 3f;
    public float minPitch = -10f, maxPitch = 55f;
    public float pitch = 20f;
    /// <summary>
    /// With no turn of the view for <see cref="frameDelay"/> seconds, the view eases round so the nearest foe within
    /// <see cref="frameRange"/> is seen past the hero's shoulder, <see cref="frameAngle"/> degrees off the line
    /// between them; 0 degrees per second turns this off.
    /// </summary>
    public float frameSpeed = 70f, frameDelay = 1.2f, frameRange = 9f, frameAngle = 28f;
    /// <summary>Pointer movement in one frame beyond this many pixels is ignored.</summary>
    public float maxMouseStep = 80f;
    public float yaw;
    /// <summary>How fast the pivot catches up with the head, per second (higher is stiffer).</summary>
    public float followSharpness = 10f;
    /// <summary>Layers that block the view (walls): the boom pulls in in front of them, and lock-on does not see through them.</summary>
    public int obstacleLayers = LayerMask.None;
    /// <summary>Room kept between the camera and a wall, and the radius of the probe that finds it, metres.</summary>
    public float obstacleMargin = 0.3f, probeRadius = 0.2f;
    /// <summary>The boom's nearest to the head, metres.</summary>
    public float minDistance = 0.8f;
    /// <summary>How fast the boom pulls in (per second, at most metres per second) and lets out again.</summary>
    public float pullInSharpness = 18f, pullInSpeed = 12f, letOutSharpness = 3f, letOutSpeed = 3f;
    /// <summary>Within this distance of the head the target fades, down to <see cref="fadeAlpha"/> at <see cref="minDistance"/>.</summary>
    public float fadeDistance = 1.7f, fadeAlpha = 0.25f;
    /// <summary>
    /// Pulled in close, the view rises by up to <see cref="closeLift"/> degrees and looks up to <see cref="closeLookAhead"/>
    /// metres past the head, so the way ahead, not the back of the head, fills the picture; from half the boom on in.
    /// </summary>
    public float closeLift = 18f, closeLookAhead = 2.5f;

    // ----- fixed view -----
    /// <summary>Where the fixed view sits relative to the middle of the fight.</summary>
    public Vector3 fixedOffset = new(0, 9.5f, -8.5f);

    // ----- lock-on -----
    public ControlBinding lockOnInput = FightBindings.LockOn;
    public ControlBinding switchLeftInput = FightBindings.SwitchLeft, switchRightInput = FightBindings.SwitchRight;
    public Template? lockOnSprite;
    /// <summary>The canvas the marker is placed on.</summary>
    public Transform? markerParent;
    public string enemyTag = "Enemy";
    /// <summary>How far from the target a foe may be locked on, metres (kept until a metre beyond).</summary>
    public float lockOnRange = 12f;
    /// <summary>Seconds a locked foe may stay hidden behind walls before the lock moves on.</summary>
    public float lockOnHiddenTime = 1.5f;
    /// <summary>A sideways flick that switches the locked foe: pixels of mouse travel (fading over a tenth of a second), or stick deflection.</summary>
    public float flickPixels = 45f, flickStick = 0.7f;
    public Character? lockOnTarget;

    private float _sinceOrbit = 99f;
    private GameObject? _marker;
    private Image? _markerImage;
    private float _shakeTime, _shakeAmp, _shakeClock;
    private Vector3 _smoothedFocus, _pivot;
    private float _boom, _hidden, _flick, _switchCooldown, _alpha = 1f;
    private bool _placed, _stickArmed = true;
    private CombatSystem? _system;
    private Camera? _camera;
    private Transform? _faded;
    private readonly List<Renderer> _fadedRenderers = new();
    private readonly Action<HitEvent> _onHit;
    // The drawn camera's shift from the simulated one: the target's drawn offset eased as the pivot, and again as the view.
    private Vector3 _drawnPivotShift, _drawnFocusShift;
    private int _placedVersion = -1;
    private Transform? _posedTarget;
    private InterpolatedPose? _targetPose;
    private Character? _posedLock;
    private InterpolatedPose? _lockPose;
    private StepSmoothing? _smoothing;

    public ThirdPersonCamera() => _onHit = OnHit;

    public GameObject? LockOnMarker => _marker;

    /// <summary>The boom's length this frame (metres from the pivot), and how opaque the target is drawn.</summary>
    public float Boom => _boom;
    public float TargetAlpha => _alpha;

    /// <summary>The point the boom turns about and keeps its distance from: the target's head.</summary>
    public Vector3 Head => target is null ? Transform.Position : target.Position + new Vector3(0, height, 0);

    protected internal override void Awake()
    {
        _system = Engine.GetSystem<CombatSystem>();
        _smoothing = Engine.GetSystem<StepSmoothing>();
        _camera = GetComponent<Camera>();
        if (target is null) yaw = Transform.EulerAngles.Y;
    }

    protected internal override void OnEnable()
    {
        _system!.onHit.AddListener(_onHit);
        _smoothing!.Add(this);
        _placedVersion = -1;
    }

    protected internal override void OnDisable()
    {
        _system?.onHit.RemoveListener(_onHit);
        _smoothing?.Remove(this);
        Fade(null, 1f);
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (Input.GetDown(lockOnInput)) ToggleLockOn();
        KeepLockOn(dt);
        // A pointer that jumps (a warp, a click on a far button) is not a turn of the view.
        bool pointerSane = Input.MouseDelta.LengthSquared() <= maxMouseStep * maxMouseStep;
        _sinceOrbit += dt;
        if (lockOnTarget is not null)
        {
            ReadSwitch(dt, pointerSane);
            return;
        }
        _flick = 0;
        if (!lockCamera && pointerSane)
        {
            float dx = Input.GetAxis("Mouse X"), dy = Input.GetAxis("Mouse Y");
            if (dx != 0 || dy != 0) _sinceOrbit = 0;
            yaw += dx * orbitSpeed;
            pitch = Math.Clamp(pitch - dy * orbitSpeed, minPitch, maxPitch);
        }
    }

    /// <summary>Z / C, a sideways flick of the mouse or of the right stick: the next foe that way.</summary>
    private void ReadSwitch(float dt, bool pointerSane)
    {
        if (_switchCooldown > 0) _switchCooldown -= dt;
        int side = 0;
        if (Input.GetDown(switchLeftInput)) side = -1;
        else if (Input.GetDown(switchRightInput)) side = 1;
        _flick = _flick * MathF.Exp(-dt / 0.1f) + (pointerSane ? Input.MouseDelta.X : 0f);
        float stick = Input.RightStick.X;
        if (MathF.Abs(stick) < 0.3f) _stickArmed = true;
        if (side == 0 && _switchCooldown <= 0)
        {
            if (MathF.Abs(_flick) >= flickPixels) side = MathF.Sign(_flick);
            else if (_stickArmed && MathF.Abs(stick) >= flickStick) { side = MathF.Sign(stick); _stickArmed = false; }
        }
        if (side == 0) return;
        _flick = 0;
        _switchCooldown = 0.3f;
        SwitchLockOn(side);
    }

    /// <summary>A locked foe that fell, went out of range or hid too long gives way to the next nearest, or the lock lets go.</summary>
    private void KeepLockOn(float dt)
    {
        var t = lockOnTarget;
        if (t is null) { _hidden = 0; return; }
        bool lost = t.isDead || t.IsDestroyed || !t.GameObject.ActiveInHierarchy;
        if (!lost && target is not null)
        {
            var d = t.Transform.Position - target.Position;
            lost = d.LengthSquared() > (lockOnRange + 1f) * (lockOnRange + 1f);
            if (!lost)
            {
                _hidden = Hidden(t) ? _hidden + dt : 0;
                lost = _hidden > lockOnHiddenTime;
            }
        }
        if (!lost) return;
        _hidden = 0;
        var next = NearestLockable(t);
        if (next is not null) LockOn(next);
        else ReleaseLockOn();
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if ((target is null || target.IsDestroyed) && !string.IsNullOrEmpty(targetTag))
        {
            target = FindWithTag(targetTag)?.Transform;
            _placed = false;
        }
        if (target is null || target.IsDestroyed) { Fade(null, 1f); PlaceMarker(); return; }
        var head = Head;
        float k = _placed ? 1f - MathF.Exp(-followSharpness * dt) : 1f;
        _pivot = _placed ? Vector3.Lerp(_pivot, head, k) : head;
        if (!_placed) _boom = distance;
        Vector3 pos, look;
        float near;
        if (lockCamera)
        {
            var middle = head;
            if (lockOnTarget is not null) middle = (head + lockOnTarget.Chest) * 0.5f;
            look = middle;
            pos = _placed ? Vector3.Lerp(Transform.Position, middle + fixedOffset, k) : middle + fixedOffset;
            _boom = distance;
            near = float.PositiveInfinity;
        }
        else
        {
            TurnTowardFoe(dt);
            float half = distance * 0.5f;
            float close = half > minDistance ? 1f - Math.Clamp((_boom - minDistance) / (half - minDistance), 0f, 1f) : 0f;
            float lifted = MathF.Min(maxPitch + closeLift, pitch + closeLift * close);
            var rot = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, lifted * MathF.PI / 180f, 0);
            var back = Vector3.Transform(-Vector3.UnitZ, rot);
            float clear = distance;
            if (obstacleLayers != 0 && Physics.SphereCast(_pivot, probeRadius, back, out var hit, distance + obstacleMargin, obstacleLayers))
                clear = hit.Distance - obstacleMargin;
            _boom = _placed ? MoveBoom(_boom, Math.Clamp(clear, minDistance, distance), dt) : Math.Clamp(clear, minDistance, distance);
            pos = _pivot + back * _boom;
            // The pivot lags the head: a hero walking at the camera must not bring it nearer than the least distance.
            var off = pos - head;
            float len = off.Length();
            if (len < minDistance) pos = head + (len > 1e-4f ? off / len : back) * minDistance;
            near = MathF.Min(clear, Vector3.Distance(pos, head));
            var ahead = new Vector3(-back.X, 0, -back.Z);
            if (ahead.LengthSquared() > 1e-6f) ahead = Vector3.Normalize(ahead);
            look = lockOnTarget is not null ? BothInView(pos, head, lockOnTarget.Chest) : _pivot + ahead * (closeLookAhead * close);
        }
        _smoothedFocus = _placed ? Vector3.Lerp(_smoothedFocus, look, k) : look;
        var shift = TargetDrawnOffset();
        _drawnPivotShift = _placed ? Vector3.Lerp(_drawnPivotShift, shift, k) : shift;
        _drawnFocusShift = _placed ? Vector3.Lerp(_drawnFocusShift, _drawnPivotShift, k) : _drawnPivotShift;
        _placed = true;
        if (_shakeTime > 0)
        {
            _shakeTime -= dt;
            _shakeClock += dt;
            float fade = MathF.Max(0, _shakeTime / MaxShake);
            pos += new Vector3(MathF.Sin(_shakeClock * 91f), MathF.Sin(_shakeClock * 73f + 1.3f), 0) * (_shakeAmp * fade);
        }
        Transform.Position = pos;
        Transform.LookAt(_smoothedFocus);
        _placedVersion = Transform.Version;
        float a = fadeDistance > minDistance ? Math.Clamp((near - minDistance) / (fadeDistance - minDistance), 0f, 1f) : 1f;
        Fade(target, fadeAlpha + (1f - fadeAlpha) * a);
        PlaceMarker();
    }

    /// <summary>How far the target is drawn from where it is (between physics steps), or nothing.</summary>
    private Vector3 TargetDrawnOffset()
    {
        if (!ReferenceEquals(target, _posedTarget))
        {
            _posedTarget = target;
            _targetPose = target?.GetComponent<InterpolatedPose>();
        }
        return _targetPose is { IsDestroyed: false } pose ? pose.DrawnOffset : Vector3.Zero;
    }

    /// <summary>The drawn camera: shifted with the drawn target, looking at the shifted view point; as it is when something else placed it since.</summary>
    bool IDrawnPose.TryGetDrawnPose(out Transform target, out Vector3 position, out Quaternion rotation)
    {
        target = Transform;
        return DrawnView(out position, out rotation);
    }

    private bool DrawnView(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = default;
        if (Transform.Version != _placedVersion || _drawnPivotShift == Vector3.Zero && _drawnFocusShift == Vector3.Zero) return false;
        position = Transform.Position + _drawnPivotShift;
        var dir = _smoothedFocus + _drawnFocusShift - position;
        if (dir.LengthSquared() < 1e-12f) return false;
        rotation = Euler.LookRotation(dir, Vector3.UnitY);
        return true;
    }

    /// <summary>
    /// A point as the drawn camera sees it, carried into the simulated camera's space (so the camera can project it
    /// as it stands): where it is against the drawn view is where it goes against this one.
    /// </summary>
    private Vector3 AsSeenWhenDrawn(Vector3 point)
    {
        if (!DrawnView(out var position, out var rotation)) return point;
        var local = Vector3.Transform(point - position, Quaternion.Conjugate(rotation));
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Pulls in quickly and lets out slowly, eased, and never faster than the boom's speed limits.</summary>
    private float MoveBoom(float boom, float goal, float dt)
    {
        bool pulling = goal < boom;
        float sharp = pulling ? pullInSharpness : letOutSharpness, cap = (pulling ? pullInSpeed : letOutSpeed) * dt;
        float step = (goal - boom) * (1f - MathF.Exp(-sharp * dt));
        return boom + Math.Clamp(step, -cap, cap);
    }

    /// <summary>
    /// Locked on, the view past the hero's shoulder at the foe, at once; otherwise, after a while without a turn of
    /// the view, easing round to frame the nearest foe that could be locked on.
    /// </summary>
    private void TurnTowardFoe(float dt)
    {
        var foe = lockOnTarget ?? (frameSpeed > 0 && _sinceOrbit > frameDelay ? NearestFramed() : null);
        if (foe is null || target is null) return;
        var to = foe.Transform.Position - target.Position;
        to.Y = 0;
        if (to.LengthSquared() <= 1e-4f) return;
        float line = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        // Of the two shoulder views, the one nearer to where the view is now.
        float a = line + frameAngle, b = line - frameAngle;
        float goal = MathF.Abs(AngleDiff(a, yaw)) <= MathF.Abs(AngleDiff(b, yaw)) ? a : b;
        yaw = MoveAngle(yaw, goal, (lockOnTarget is not null ? 360f : frameSpeed) * dt);
    }

    /// <summary>The point to look at so the hero's head and the foe's chest sit either side of the middle of the view.</summary>
    private static Vector3 BothInView(Vector3 eye, Vector3 head, Vector3 foe)
    {
        var a = head - eye;
        var b = foe - eye;
        float la = a.Length(), lb = b.Length();
        if (la < 1e-4f || lb < 1e-4f) return foe;
        var mid = a / la + b / lb;
        if (mid.LengthSquared() < 1e-6f) return foe;
        return eye + Vector3.Normalize(mid) * MathF.Max(la, 1f);
    }

    /// <summary>Draws the target's renderers at an opacity; a new target gives the old one back its own.</summary>
    private void Fade(Transform? who, float alpha)
    {
        if (!ReferenceEquals(who, _faded))
        {
            for (int i = 0; i < _fadedRenderers.Count; i++)
                if (!_fadedRenderers[i].IsDestroyed) _fadedRenderers[i].Alpha = 1f;
            _fadedRenderers.Clear();
            _faded = who;
            _alpha = 1f;
        }
        if (who is null || MathF.Abs(alpha - _alpha) < 1e-3f && alpha < 1f == _alpha < 1f) return;
        // Each fade takes the renderers the target has as it begins (a weapon drawn since is faded too).
        if (_alpha >= 1f)
        {
            _fadedRenderers.Clear();
            who.GameObject.GetComponentsInChildren(_fadedRenderers);
        }
        _alpha = alpha;
        for (int i = 0; i < _fadedRenderers.Count; i++)
            if (!_fadedRenderers[i].IsDestroyed) _fadedRenderers[i].Alpha = alpha;
    }

    private static float AngleDiff(float target, float current) => ((target - current) % 360f + 540f) % 360f - 180f;

    private static float MoveAngle(float current, float target, float maxDelta)
        => current + Math.Clamp(AngleDiff(target, current), -maxDelta, maxDelta);

    /// <summary>A short shake: amplitude in metres, seconds (clamped to <see cref="MaxShake"/>); nothing with reduced effects.</summary>
    public void Shake(float amplitude, float seconds)
    {
        if (_system is { ReducedEffects: true } || !(amplitude > 0) || !(seconds > 0)) return;
        _shakeTime = MathF.Min(MaxShake, seconds);
        _shakeAmp = MathF.Max(_shakeAmp * (_shakeTime > 0 ? 1 : 0), amplitude);
        _shakeClock = 0;
    }

    public float ShakeTimeLeft => MathF.Max(0, _shakeTime);

    private void OnHit(HitEvent hit)
    {
        bool heavy = hit.Outcome == HitOutcome.GuardBroken
                     || hit.Outcome == HitOutcome.Clean && (hit.Damage.reaction != HitReaction.Light || hit.Damage.strongAttack);
        if (heavy) Shake(0.07f, MaxShake);
    }

    // ----- lock-on -----

    public void ToggleLockOn()
    {
        if (lockOnTarget is not null) { ReleaseLockOn(); return; }
        var foe = NearestLockable(null);
        if (foe is not null) LockOn(foe);
    }

    public void LockOn(Character foe)
    {
        lockOnTarget = foe;
        _hidden = 0;
        if (_marker is null || _marker.IsDestroyed)
        {
            if (lockOnSprite is null) return;
            _marker = Instantiate(lockOnSprite, Vector3.Zero, Quaternion.Identity, markerParent);
            _markerImage = _marker.GetComponent<Image>();
        }
        _marker.SetActive(true);
        PlaceMarker();
    }

    public void ReleaseLockOn()
    {
        lockOnTarget = null;
        if (_marker is not null && !_marker.IsDestroyed) Destroy(_marker);
        _marker = null;
        _markerImage = null;
    }

    /// <summary>Locks on to the next foe that could be locked on, left (-1) or right (+1) of the locked one as the camera sees them; none that way keeps it.</summary>
    public bool SwitchLockOn(int side)
    {
        var current = lockOnTarget;
        if (current is null || _system is null || side == 0) return false;
        var eye = Transform.Position;
        float from = YawTo(eye, current.Transform.Position);
        Character? best = null;
        float bestTurn = float.MaxValue;
        var fighters = _system.Fighters;
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            if (f == current || !Lockable(f, lockOnRange, needsView: false)) continue;
            float turn = AngleDiff(YawTo(eye, f.Transform.Position), from) * MathF.Sign(side);
            if (turn > 0.5f && turn < bestTurn) { bestTurn = turn; best = f; }
        }
        if (best is null) return false;
        LockOn(best);
        return true;
    }

    private static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    /// <summary>The nearest foe to the target that could be locked on, but for <paramref name="except"/>.</summary>
    private Character? NearestLockable(Character? except)
    {
        if (_system is null) return null;
        var from = target?.Position ?? Transform.Position;
        Character? best = null;
        float bestD = float.MaxValue;
        var fighters = _system.Fighters;
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            if (f == except || !Lockable(f, lockOnRange, needsView: true)) continue;
            float d = Vector3.DistanceSquared(f.Transform.Position, from);
            if (d < bestD) { bestD = d; best = f; }
        }
        return best;
    }

    /// <summary>The nearest living foe the view may ease round to, nearer than <see cref="frameRange"/>.</summary>
    private Character? NearestFramed() => _system is null || target is null ? null : _system.Nearest(target.Position, frameRange, enemyTag);

    /// <summary>
    /// A foe the camera may lock on to: alive, awake (its AI not kept <see cref="AIController.isAsleep"/>),
    /// within <paramref name="range"/> of the target, with nothing on <see cref="obstacleLayers"/> between the target's
    /// head and its chest, and, when <paramref name="needsView"/>, in front of the camera inside its picture.
    /// </summary>
    public bool Lockable(Character f, float range, bool needsView)
    {
        if (f.isDead || f.IsDestroyed || !f.Enabled || !f.GameObject.ActiveInHierarchy || f.GameObject.Tag != enemyTag) return false;
        if (!IsAwake(f)) return false;
        var from = target?.Position ?? Transform.Position;
        if (Vector3.DistanceSquared(f.Transform.Position, from) > range * range) return false;
        if (needsView && !InView(f.Chest)) return false;
        return !Hidden(f);
    }

    private static bool IsAwake(Character f) => f.GetComponent<AIController>() is not { isAsleep: true };

    /// <summary>Whether walls stand between the target's head and the foe's chest.</summary>
    private bool Hidden(Character f)
    {
        if (obstacleLayers == 0 || target is null) return false;
        return Physics.Linecast(Head, f.Chest, obstacleLayers);
    }

    /// <summary>Whether a point is in front of the camera and inside its picture (a little margin outside it allowed).</summary>
    private bool InView(Vector3 point)
    {
        if (_camera is null)
            return Vector3.Dot(point - Transform.Position, Transform.Forward) > 0;
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var p = _camera.WorldToScreenPoint(point, w, h);
        return p.Z > 0 && p.X > -0.05f * w && p.X < 1.05f * w && p.Y > -0.1f * h && p.Y < 1.1f * h;
    }

    private void PlaceMarker()
    {
        if (_marker is null || _marker.IsDestroyed || lockOnTarget is null) return;
        var rect = _marker.GetComponent<RectTransform>();
        if (rect is null || _camera is null) return;
        // Over the head as drawn, through the camera as drawn: both stand between their last two steps in the picture.
        var head = lockOnTarget.Transform.Position + new Vector3(0, lockOnTarget.bodyHeight + 0.35f, 0);
        if (!ReferenceEquals(lockOnTarget, _posedLock))
        {
            _posedLock = lockOnTarget;
            _lockPose = lockOnTarget.GetComponent<InterpolatedPose>();
        }
        if (_lockPose is { IsDestroyed: false } pose) head = pose.DrawnPoint(head);
        var p = _camera.WorldToScreenPoint(AsSeenWhenDrawn(head), Screen.Width, Screen.Height);
        bool visible = p.Z > 0 && float.IsFinite(p.X);
        if (_markerImage is not null) _markerImage.Color = _markerImage.Color with { A = visible ? 1f : 0f };
        if (!visible) return;
        float scale = (rect.ParentRect?.Transform.LossyScale.X ?? 1f);
        if (!(scale > 0)) scale = 1f;
        var parent = rect.ParentRect?.GetScreenRect();
        var origin = parent is { } pr ? new Vector2(pr.X, pr.Y) : Vector2.Zero;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = (new Vector2(p.X, p.Y) - origin) / scale;
    }
}
