using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// The AI's eyes: a trigger sphere around the fighter. While both this behaviour and its
/// <see cref="sphereCollider"/> are enabled, it asks the physics world which bodies on <see cref="targetLayers"/>
/// touch the sphere and takes the nearest living fighter with one of <see cref="targetTags"/>, at once when it comes
/// on and every <see cref="scanInterval"/> seconds after (looks come before a physics step), so a target that is
/// already inside when the sensor is switched back on is found. While either is off it sees nothing.
/// </summary>
public sealed class AISphereSensor : Behaviour
{
    /// <summary>The trigger sphere (on this object); its radius, scaled, is the sensing range.</summary>
    public SphereCollider sphereCollider = null!;
    public string[] targetTags = ["Player"];
    /// <summary>
    /// The physics layers of the bodies looked at (the targets' layers spare the query the rest); content that changes
    /// <see cref="targetTags"/> changes these with them.
    /// </summary>
    public int targetLayers = LayerMask.AllLayers;
    /// <summary>
    /// The physics layer the sensor's object is put on when it wakes, a layer that meets no other (see
    /// <see cref="CombatSystem.SensorLayer"/>): the sensor asks the world's overlap query itself, so its sphere never
    /// needs a contact test, and a crowd of big spheres costs the physics world next to nothing. A negative value
    /// leaves the object's layer alone.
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
    private Collider? _seenBody;
    private Collider[] _hits = new Collider[16];
    private PhysicsWorld? _physics;

    /// <summary>Whether the sensor can see now: behaviour and collider both on.</summary>
    public bool IsSensing => IsActiveAndEnabled && sphereCollider is { } c && c.IsActiveAndEnabled;

    public float Range => sphereCollider is null ? 0 : sphereCollider.Radius * SphereCollider.MaxAbs(sphereCollider.Transform.LossyScale);

    private Vector3 Center => sphereCollider.Transform.TransformPoint(sphereCollider.Center);

    protected internal override void Awake()
    {
        if (sphereCollider is null)
        {
            sphereCollider = GetComponent<SphereCollider>() ?? GameObject.AddComponent<SphereCollider>();
            sphereCollider.IsTrigger = true;
        }
        var system = Engine.GetSystem<CombatSystem>();
        _physics = Physics;
        onDetect.Log = Log;
        if (sensorLayer >= 0 && sphereCollider.GameObject == GameObject)
        {
            system.IsolateLayer(sensorLayer);
            GameObject.Layer = sensorLayer;
        }
    }

    protected internal override void OnEnable() => _wait = 0;

    protected internal override void OnDisable() => Forget();

    private void Forget()
    {
        detected = null;
        _seenBody = null;
    }

    // Looks run before the physics step, where the world takes in the frame's moves anyway: a look among the frame's
    // updates would push every fighter moved so far into the world once more (200 sensors cost 2.5 times as much).
    protected internal override void FixedUpdate()
    {
        bool on = sphereCollider is { } c && c.IsActiveAndEnabled;
        if (!on)
        {
            Forget();
            _colliderWasOn = false;
            return;
        }
        if (!_colliderWasOn) { _colliderWasOn = true; _wait = 0; }
        _wait -= Time.DeltaTime;
        if (_wait > 0) return;
        _wait = scanInterval;
        // What it sees already only has to be checked (the same test for that one body); a full look waits until it has gone.
        if (detected is { isDead: false, IsActiveAndEnabled: true } && _seenBody is not null
            && _physics!.OverlapSphere(_seenBody, Center, Range)) return;
        Look();
    }

    /// <summary>Looks now (when sensing) and returns what it saw.</summary>
    public Character? Look()
    {
        if (!IsSensing) { Forget(); return null; }
        var self = GetComponentInParentOrSelf();
        var center = Center;
        float range = Range;
        int n;
        // A full buffer may have left bodies out: look again with room for them (rare, and kept for the next look).
        while ((n = _physics!.OverlapSphere(center, range, _hits, targetLayers, QueryTriggers.Ignore)) == _hits.Length)
            Array.Resize(ref _hits, _hits.Length * 2);
        Character? best = null;
        Collider? bestBody = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var body = _hits[i];
            _hits[i] = null!;
            var c = body.GameObject.GetComponentInParent<Character>();
            if (c is null || c == self || c.isDead || !c.IsActiveAndEnabled || !HasTargetTag(c.GameObject)) continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, center);
            if (d < bestD) { bestD = d; best = c; bestBody = body; }
        }
        bool fresh = best is not null && detected is null;
        detected = best;
        _seenBody = bestBody;
        if (fresh) onDetect.Invoke(best!);
        return best;
    }

    private bool HasTargetTag(GameObject o)
    {
        var tags = targetTags;
        for (int t = 0; t < tags.Length; t++) if (o.Tag == tags[t]) return true;
        return false;
    }
    private Character? _self;
    private bool _selfLooked;

    private Character? GetComponentInParentOrSelf()
    {
        if (!_selfLooked) { _self = GameObject.GetComponentInParent<Character>(); _selfLooked = true; }
        return _self;
    }
}
