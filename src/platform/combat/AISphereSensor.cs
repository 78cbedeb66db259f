using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// The AI's eyes: a trigger sphere around the fighter. While both this behaviour and its
/// <see cref="sphereCollider"/> are enabled, it looks for a living fighter with one of <see cref="targetTags"/>
/// inside the sphere, at once when it comes on and every <see cref="scanInterval"/> seconds after, so a target
/// that is already inside when the sensor is switched back on is found. While either is off it sees nothing.
/// </summary>
public sealed class AISphereSensor : Behaviour
{
    /// <summary>The trigger sphere (on this object); its radius, scaled, is the sensing range.</summary>
    public SphereCollider sphereCollider = null!;
    public string[] targetTags = ["Player"];
    /// <summary>
    /// The physics layer the sensor's object is put on when it wakes, a layer that meets no other (see
    /// <see cref="CombatSystem.SensorLayer"/>): the sensor looks for bodies itself, so its sphere never needs a
    /// contact test, and a crowd of big spheres costs the physics world next to nothing. A negative value leaves the
    /// object's layer alone.
    /// </summary>
    public int sensorLayer = CombatSystem.SensorLayer;
    /// <summary>Seconds between looks (the first comes at once).</summary>
    public float scanInterval = 0.1f;

    /// <summary>The fighter seen by the last look, or null.</summary>
    public Character? detected;

    /// <summary>Raised when a look finds a fighter where the previous one found none.</summary>
    public CombatEvent<Character> onDetect = new();

    private float _wait;
    private bool _colliderWasOn;
    private CombatSystem? _system;

    /// <summary>Whether the sensor can see now: behaviour and collider both on.</summary>
    public bool IsSensing => IsActiveAndEnabled && sphereCollider is { } c && c.IsActiveAndEnabled;

    public float Range => sphereCollider is null ? 0 : sphereCollider.Radius * SphereCollider.MaxAbs(sphereCollider.Transform.LossyScale);

    protected internal override void Awake()
    {
        if (sphereCollider is null)
        {
            sphereCollider = GetComponent<SphereCollider>() ?? GameObject.AddComponent<SphereCollider>();
            sphereCollider.IsTrigger = true;
        }
        _system = CombatSystem.Of(Engine);
        onDetect.Log = Log;
        if (sensorLayer >= 0 && sphereCollider.GameObject == GameObject)
        {
            _system.IsolateLayer(sensorLayer);
            GameObject.Layer = sensorLayer;
        }
    }

    protected internal override void OnEnable() => _wait = 0;

    protected internal override void OnDisable() => detected = null;

    protected internal override void Update()
    {
        bool on = sphereCollider is { } c && c.IsActiveAndEnabled;
        if (!on)
        {
            detected = null;
            _colliderWasOn = false;
            return;
        }
        if (!_colliderWasOn) { _colliderWasOn = true; _wait = 0; }
        _wait -= Time.DeltaTime;
        if (_wait > 0) return;
        _wait = scanInterval;
        // What it sees already only has to be checked; a full look over every fighter waits until it has gone.
        if (detected is { isDead: false, IsActiveAndEnabled: true } seen
            && CombatSystem.Touches(seen, sphereCollider.Transform.TransformPoint(sphereCollider.Center), Range)) return;
        Look();
    }

    /// <summary>Looks now (when sensing) and returns what it saw.</summary>
    public Character? Look()
    {
        if (!IsSensing) { detected = null; return null; }
        var self = GetComponentInParentOrSelf();
        var center = sphereCollider.Transform.TransformPoint(sphereCollider.Center);
        float range = Range;
        Character? best = null;
        float bestD = float.MaxValue;
        var tags = targetTags;
        for (int t = 0; t < tags.Length; t++)
        {
            var c = _system!.Nearest(center, range + 0.4f, tags[t], self);
            if (c is null || !CombatSystem.Touches(c, center, range)) continue;
            float d = System.Numerics.Vector3.DistanceSquared(c.Transform.Position, center);
            if (d < bestD) { bestD = d; best = c; }
        }
        bool fresh = best is not null && detected is null;
        detected = best;
        if (fresh) onDetect.Invoke(best!);
        return best;
    }

    private Character? _self;
    private bool _selfLooked;

    private Character? GetComponentInParentOrSelf()
    {
        if (!_selfLooked) { _self = GameObject.GetComponentInParent<Character>(); _selfLooked = true; }
        return _self;
    }
}
