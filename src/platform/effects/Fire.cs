using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Effects;

/// <summary>
/// A flame that lives: a middle tongue with a bright core and three smaller tongues round it that lick up and die
/// back on beats of their own, a faint glow round them (all unlit), and a few embers rising off the top. <see cref="Flicker"/> is the fire's
/// brightness this frame (about 0.7 to 1.2); a <see cref="light"/> given to the fire has its intensity follow it.
/// Each fire flickers out of step with the others (its phase comes from where it stands), and everything it draws
/// is made when it is built: a flickering frame allocates nothing.
/// </summary>
public sealed class Fire : Behaviour
{
    // Settings, read by Build.
    /// <summary>Height and width of the flame at rest (m); its foot is this object's position.</summary>
    public float height = 0.4f, width = 0.3f;
    public Color outerColor = new(1f, 0.55f, 0.12f, 0.85f);
    public Color innerColor = new(1f, 0.9f, 0.55f);
    public Color glowColor = new(1f, 0.62f, 0.25f, 0.2f);
    /// <summary>Embers thrown a second, and how many may be aloft at once.</summary>
    public float embersPerSecond = 3f;
    public int emberCount = 6;
    /// <summary>Flickers a second, roughly.</summary>
    public float speed = 1f;

    /// <summary>A light to brighten and dim with the flame (null: none).</summary>
    public Light? light;
    /// <summary>The light's intensity at a flicker of 1.</summary>
    public float lightIntensity = 1f;

    private Transform? _outer, _inner, _glow, _halo;
    private readonly Transform?[] _tongues = new Transform?[3];
    private ParticlePool? _embers;
    private float _phase, _time, _emberDebt;
    private Material? _outerMat, _innerMat, _glowMat, _emberMat;

    /// <summary>The flame's brightness now, 1 on average.</summary>
    public float Flicker { get; private set; } = 1f;

    public ParticlePool? Embers => _embers;

    /// <summary>Makes the flame's parts and its embers below this object.</summary>
    public void Build()
    {
        var p = Transform.Position;
        _phase = MathF.Abs(p.X * 12.9898f + p.Y * 4.1414f + p.Z * 78.233f) % 6.2832f;
        _outerMat = new Material(outerColor, name: "flame-outer") { Unlit = true };
        _innerMat = new Material(innerColor, name: "flame-inner") { Unlit = true };
        _glowMat = new Material(glowColor, name: "flame-glow") { Unlit = true };
        _emberMat = new Material(new Color(1f, 0.62f, 0.2f), name: "ember") { Unlit = true };
        _halo = Part("Halo", PrimitiveType.Sphere, new Material(glowColor with { A = glowColor.A * 0.45f }, name: "flame-halo") { Unlit = true });
        _glow = Part("Glow", PrimitiveType.Sphere, _glowMat);
        _outer = Part("Flame", PrimitiveType.Cone, _outerMat);
        for (int i = 0; i < _tongues.Length; i++) _tongues[i] = Part("Tongue", PrimitiveType.Cone, _outerMat);
        _inner = Part("Core", PrimitiveType.Cone, _innerMat);
        var embers = Engine.CreateObject("Embers", Transform);
        _embers = embers.AddComponent<ParticlePool>();
        _embers.primitive = PrimitiveType.Box;
        _embers.material = _emberMat;
        _embers.minLife = 0.7f; _embers.maxLife = 1.5f;
        _embers.startSize = 0.028f; _embers.endSize = 0.006f;
        _embers.acceleration = new Vector3(0, 0.9f, 0);
        _embers.drag = 0.9f;
        _embers.spin = 240f;
        _embers.Prepare(emberCount, (uint)(_phase * 1e6f) | 1u);
        Pose();
    }

    private Transform Part(string name, PrimitiveType shape, Material m)
    {
        var obj = Engine.CreateObject(name, Transform);
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = shape;
        r.SharedMaterial = m;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        return obj.Transform;
    }

    protected internal override void Update()
    {
        if (_outer is null) return;
        float dt = Time.DeltaTime;
        _time += dt * speed;
        Pose();
        if (_embers is null || embersPerSecond <= 0 || dt <= 0) return;
        _emberDebt += embersPerSecond * dt * (0.5f + Flicker * 0.5f);
        while (_emberDebt >= 1f)
        {
            _emberDebt -= 1f;
            _embers.Emit(Transform.Position + new Vector3(0, height * 0.8f, 0), new Vector3(0, 0.9f, 0), 0.35f, 1, width * 0.25f);
        }
    }

    /// <summary>Shapes the tongues for this moment: three sines out of step make a flicker that never repeats plainly.</summary>
    private void Pose()
    {
        float t = _time + _phase;
        float a = MathF.Sin(t * 11.3f), b = MathF.Sin(t * 17.9f + 1.3f), c = MathF.Sin(t * 5.1f + 2.1f);
        Flicker = 1f + 0.12f * a + 0.07f * b + 0.06f * c;
        float stretch = 1f + 0.16f * a + 0.1f * c;
        float inner = 1f + 0.14f * b - 0.06f * a;
        _outer!.LocalPosition = new Vector3(0, height * stretch * 0.5f, 0);
        _outer.LocalScale = new Vector3(width / MathF.Sqrt(stretch), height * stretch, width / MathF.Sqrt(stretch));
        _outer.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.12f * b, 0.1f * c);
        _inner!.LocalPosition = new Vector3(0, height * inner * 0.32f, 0);
        _inner.LocalScale = new Vector3(width * 0.55f, height * 0.62f * inner, width * 0.55f);
        _inner.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.08f * c, -0.08f * a);
        // Side tongues round the middle one, each licking up and dying back on its own beat.
        for (int i = 0; i < _tongues.Length; i++)
        {
            float angle = i * 2.094f + 0.4f;
            float lick = 0.5f + 0.5f * MathF.Sin(t * (8.7f + i * 2.3f) + i * 1.9f);
            float th = height * (0.35f + 0.4f * lick);
            var side = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            var tongue = _tongues[i]!;
            tongue.LocalPosition = side * (width * 0.22f) + new Vector3(0, th * 0.5f, 0);
            tongue.LocalScale = new Vector3(width * 0.42f, th, width * 0.42f);
            // Leaning out from the middle: about the horizontal axis across the side direction.
            tongue.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(side.Z, 0, -side.X), -0.25f - 0.15f * lick);
        }
        // The glow: a brighter small sphere inside a fainter wide one, so its edge fades rather than stops.
        float g = 0.9f + (Flicker - 1f);
        _glow!.LocalPosition = new Vector3(0, height * 0.45f, 0);
        _glow.LocalScale = new Vector3(width * 1.5f * g, height * 1.3f * g, width * 1.5f * g);
        _halo!.LocalPosition = _glow.LocalPosition;
        _halo.LocalScale = new Vector3(width * 2.4f * g, height * 2f * g, width * 2.4f * g);
        if (light is not null) light.Intensity = lightIntensity * Flicker;
    }
}
