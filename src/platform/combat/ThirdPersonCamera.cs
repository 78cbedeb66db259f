using System.Numerics;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// The follow camera on the main camera. Unlocked, it stays behind its <see cref="target"/>, orbiting with the
/// mouse or the right stick, and pulls in when a wall stands between it and the target. Locked
/// (<see cref="lockCamera"/>), it takes a fixed high view over the arena: the midpoint of the fight seen from
/// <see cref="fixedOffset"/>. Lock-on (Tab, the right stick's button, or the on-screen "LockOn" button) picks the
/// nearest living foe in view, spawns <see cref="lockOnSprite"/> over it as "lockOnSprite(Clone)" (a UI image)
/// and keeps the view on the pair; pressing again, or the foe's death, lets go. Heavy blows shake it a little
/// (at most <see cref="MaxShake"/> seconds), never with reduced effects.
/// </summary>
public class ThirdPersonCamera : Behaviour
{
    public const float MaxShake = 0.12f;

    public bool lockCamera;
    public Transform? target;
    /// <summary>While <see cref="target"/> is unset, the first object with this tag becomes it (the hero spawns after the camera).</summary>
    public string targetTag = "Player";

    // ----- follow view -----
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
    /// <summary>How fast the view catches up, per second (higher is stiffer).</summary>
    public float followSharpness = 10f;
    /// <summary>Layers that block the view (walls); the camera pulls in in front of them.</summary>
    public int obstacleLayers = LayerMask.None;
    public float obstacleMargin = 0.3f;

    // ----- fixed view -----
    /// <summary>Where the fixed view sits relative to the middle of the fight.</summary>
    public Vector3 fixedOffset = new(0, 9.5f, -8.5f);

    // ----- lock-on -----
    public ControlBinding lockOnInput = FightBindings.LockOn;
    public Template? lockOnSprite;
    /// <summary>The canvas the marker is placed on.</summary>
    public Transform? markerParent;
    public string enemyTag = "Enemy";
    public float lockOnRange = 18f;
    public Character? lockOnTarget;

    private float _sinceOrbit = 99f;
    private GameObject? _marker;
    private Image? _markerImage;
    private float _shakeTime, _shakeAmp, _shakeClock;
    private Vector3 _smoothedFocus;
    private bool _placed;
    private CombatSystem? _system;
    private Camera? _camera;
    private readonly Action<HitEvent> _onHit;

    public ThirdPersonCamera() => _onHit = OnHit;

    public GameObject? LockOnMarker => _marker;

    protected internal override void Awake()
    {
        _system = CombatSystem.Of(Engine);
        _camera = GetComponent<Camera>();
        if (target is null) yaw = Transform.EulerAngles.Y;
    }

    protected internal override void OnEnable() => _system!.onHit.AddListener(_onHit);
    protected internal override void OnDisable() => _system?.onHit.RemoveListener(_onHit);

    protected internal override void Update()
    {
        if (Input.GetDown(lockOnInput)) ToggleLockOn();
        if (lockOnTarget is { } t && (t.isDead || t.IsDestroyed)) ReleaseLockOn();
        // A pointer that jumps (a warp, a click on a far button) is not a turn of the view.
        _sinceOrbit += Time.DeltaTime;
        if (!lockCamera && lockOnTarget is null && Input.MouseDelta.LengthSquared() <= maxMouseStep * maxMouseStep)
        {
            float dx = Input.GetAxis("Mouse X"), dy = Input.GetAxis("Mouse Y");
            if (dx != 0 || dy != 0) _sinceOrbit = 0;
            yaw += dx * orbitSpeed;
            pitch = Math.Clamp(pitch - dy * orbitSpeed, minPitch, maxPitch);
        }
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if ((target is null || target.IsDestroyed) && !string.IsNullOrEmpty(targetTag))
        {
            target = FindWithTag(targetTag)?.Transform;
            _placed = false;
        }
        if (target is null || target.IsDestroyed) { PlaceMarker(); return; }
        var focus = target.Position + new Vector3(0, height, 0);
        Vector3 eye, look;
        if (lockCamera)
        {
            var middle = focus;
            if (lockOnTarget is not null) middle = (focus + lockOnTarget.Chest) * 0.5f;
            look = middle;
            eye = middle + fixedOffset;
        }
        else
        {
            var foe = lockOnTarget ?? (frameSpeed > 0 && _sinceOrbit > frameDelay ? NearestFoe(target.Position, frameRange) : null);
            if (foe is not null)
            {
                // Past the hero's shoulder at the foe: locked on, at once; otherwise easing round after a while.
                var to = foe.Transform.Position - target.Position;
                to.Y = 0;
                if (to.LengthSquared() > 1e-4f)
                {
                    float line = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
                    // Of the two shoulder views, the one nearer to where the view is now.
                    float a = line + frameAngle, b = line - frameAngle;
                    float goal = MathF.Abs(AngleDiff(a, yaw)) <= MathF.Abs(AngleDiff(b, yaw)) ? a : b;
                    yaw = MoveAngle(yaw, goal, (lockOnTarget is not null ? 360f : frameSpeed) * dt);
                }
            }
            var rot = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0);
            var back = Vector3.Transform(new Vector3(0, 0, -distance), rot);
            look = lockOnTarget is not null ? Vector3.Lerp(focus, lockOnTarget.Chest, 0.35f) : focus;
            eye = focus + back;
            if (obstacleLayers != 0 && Physics.SphereCast(focus, 0.2f, back, out var hit, distance, obstacleLayers))
                eye = focus + Vector3.Normalize(back) * MathF.Max(0.5f, hit.Distance - obstacleMargin);
        }
        float k = _placed ? 1f - MathF.Exp(-followSharpness * dt) : 1f;
        _smoothedFocus = _placed ? Vector3.Lerp(_smoothedFocus, look, k) : look;
        var pos = _placed ? Vector3.Lerp(Transform.Position, eye, k) : eye;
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
        PlaceMarker();
    }

    private static float AngleDiff(float target, float current) => ((target - current) % 360f + 540f) % 360f - 180f;

    private static float MoveAngle(float current, float target, float maxDelta)
        => current + Math.Clamp(AngleDiff(target, current), -maxDelta, maxDelta);

    private Character? NearestFoe(Vector3 from, float range)
    {
        if (_system is null) return null;
        return _system.Nearest(from, range, enemyTag);
    }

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
        var foe = NearestFoeInView();
        if (foe is not null) LockOn(foe);
    }

    public void LockOn(Character foe)
    {
        lockOnTarget = foe;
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

    private Character? NearestFoeInView()
    {
        if (_system is null) return null;
        var from = target?.Position ?? Transform.Position;
        var fwd = Transform.Forward;
        Character? best = null;
        float bestD = lockOnRange * lockOnRange;
        var fighters = _system.Fighters;
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            if (f.isDead || f.GameObject.Tag != enemyTag) continue;
            var to = f.Transform.Position - Transform.Position;
            if (Vector3.Dot(to, fwd) <= 0) continue; // behind the camera
            float d = Vector3.DistanceSquared(f.Transform.Position, from);
            if (d < bestD) { bestD = d; best = f; }
        }
        return best;
    }

    private void PlaceMarker()
    {
        if (_marker is null || _marker.IsDestroyed || lockOnTarget is null) return;
        var rect = _marker.GetComponent<RectTransform>();
        if (rect is null || _camera is null) return;
        var head = lockOnTarget.Transform.Position + new Vector3(0, lockOnTarget.bodyHeight + 0.35f, 0);
        var p = _camera.WorldToScreenPoint(head, Screen.Width, Screen.Height);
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
