using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Effects;

/// <summary>
/// A fixed pool of small particles drawn as one primitive each (dust puffs, embers): made up front by
/// <see cref="Prepare"/>, thrown by <see cref="Emit"/>, moved each frame under their own gravity and drag, grown or
/// shrunk over their life and faded out. Emitting into a full pool takes over the oldest slot, so nothing is ever
/// made after the pool. Its random draws come from a seed of its own, so what one pool throws never depends on
/// what another did.
/// </summary>
public sealed class ParticlePool : Behaviour
{
    // The look, set before Prepare (or changed at any time for what is emitted next).
    public PrimitiveType primitive = PrimitiveType.Box;
    public Material? material;
    /// <summary>Seconds each particle lives, drawn between the two.</summary>
    public float minLife = 0.5f, maxLife = 1f;
    /// <summary>Edge in metres at birth and at death.</summary>
    public float startSize = 0.1f, endSize = 0.2f;
    /// <summary>Acceleration (m/s²): gravity for sparks, a slight rise for dust, buoyancy for embers.</summary>
    public Vector3 acceleration;
    /// <summary>Share of the velocity lost per second.</summary>
    public float drag = 1f;
    /// <summary>Opacity at birth; particles fade to nothing over the last half of their life.</summary>
    public float startAlpha = 1f;
    /// <summary>Each particle turns this many degrees a second about a tilted axis (a puff rolls, an ember tumbles).</summary>
    public float spin = 0f;

    private Transform[] _t = [];
    private MeshRenderer[] _r = [];
    private Vector3[] _v = [];
    private float[] _life = [], _age = [];
    private int _next;
    private uint _seed = 0x2545F491u;

    public int Capacity => _t.Length;
    public int Live { get; private set; }

    /// <summary>Makes the pool's <paramref name="capacity"/> objects, hidden, below this one.</summary>
    public void Prepare(int capacity, uint seed = 0x2545F491u)
    {
        _seed = seed == 0 ? 1u : seed;
        _t = new Transform[capacity];
        _r = new MeshRenderer[capacity];
        _v = new Vector3[capacity];
        _life = new float[capacity];
        _age = new float[capacity];
        for (int i = 0; i < capacity; i++)
        {
            var obj = Engine.CreateObject("Particle", Transform);
            var r = obj.AddComponent<MeshRenderer>();
            r.Primitive = primitive;
            if (material is not null) r.SharedMaterial = material;
            r.CastShadows = false;
            r.ReceiveShadows = false;
            r.Enabled = false;
            _r[i] = r;
            _t[i] = obj.Transform;
        }
    }

    /// <summary>
    /// Throws <paramref name="count"/> particles from <paramref name="point"/> with <paramref name="velocity"/>, each
    /// scattered by up to <paramref name="spread"/> m/s in any direction and started up to <paramref name="radius"/>
    /// metres off the point (on the horizontal plane).
    /// </summary>
    public void Emit(Vector3 point, Vector3 velocity, float spread, int count, float radius = 0f)
    {
        if (_t.Length == 0) return;
        for (int k = 0; k < count; k++)
        {
            int i = _next;
            _next = (_next + 1) % _t.Length;
            if (_life[i] <= 0) Live++;
            _life[i] = minLife + (maxLife - minLife) * Rand();
            _age[i] = 0;
            _v[i] = velocity + new Vector3(Rand() * 2 - 1, Rand() * 2 - 1, Rand() * 2 - 1) * spread;
            var off = new Vector3(Rand() * 2 - 1, 0, Rand() * 2 - 1) * radius;
            var t = _t[i];
            t.Position = point + off;
            t.LocalScale = new Vector3(startSize);
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(Rand() * 6.283f, Rand() * 6.283f, 0);
            _r[i].Alpha = startAlpha;
            _r[i].Enabled = true;
        }
    }

    protected internal override void Update()
    {
        if (Live == 0) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        float keep = MathF.Max(0f, 1f - drag * dt);
        var turn = spin != 0 ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.4f, 1f, 0.2f)), spin * MathF.PI / 180f * dt) : Quaternion.Identity;
        for (int i = 0; i < _t.Length; i++)
        {
            if (_life[i] <= 0) continue;
            _age[i] += dt;
            float f = _age[i] / _life[i];
            if (f >= 1f) { _life[i] = 0; _r[i].Enabled = false; Live--; continue; }
            _v[i] = (_v[i] + acceleration * dt) * keep;
            var t = _t[i];
            t.Position += _v[i] * dt;
            t.LocalScale = new Vector3(startSize + (endSize - startSize) * f);
            if (spin != 0) t.LocalRotation = turn * t.LocalRotation;
            _r[i].Alpha = f < 0.5f ? startAlpha : startAlpha * (1f - f) * 2f;
        }
    }

    private float Rand()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed >> 8) / (float)(1 << 24);
    }
}
