using System.Numerics;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// What a fighter's blows look and sound like. A clean hit on this fighter layers a low thud with a sharp crack,
/// throws sparks from the contact point and flashes the body; a blocked one rings a clang and throws a few pale
/// sparks, with no flash; a broken guard does both. Its own swings whoosh when they start, its feet step (the
/// locomotion's footfall events), and its death has a sound of its own. With reduced effects the flash is a faint
/// tint. Raising the guard and starting a roll have sounds of their own, so every press is heard at once. Sounds
/// play on sources of its own, so the layers overlap.
/// <para>With <see cref="weaponSounds"/> and <see cref="stepSounds"/> given, every sound is a take from a set:
/// a hit sounds the striker's weapon (its body thud, crack and metal, the hard takes for a strong or heavy blow,
/// a little louder), a swing its own weapon, a step the ground under the foot (<see cref="AudioSystem.Ground"/>),
/// never the same take twice running and at a pitch a few per cent either way. In a hall the ground's echo
/// answers each blow. Without the sets the single clips below play.</para>
/// </summary>
public class HitFeedback : Behaviour
{
    public AudioClip? swingClip, strongSwingClip, thudClip, crackClip, blockClip, guardBreakClip, deathClip, footstepClip;
    /// <summary>The guard going up and a roll starting, so those presses are heard too.</summary>
    public AudioClip? guardClip, dodgeClip;
    /// <summary>An AI out of the player's view calling out before it attacks.</summary>
    public AudioClip? callOutClip;
    /// <summary>This fighter's weapon: its swings, and what its blows sound like on whoever they land on.</summary>
    public WeaponSounds? weaponSounds;
    public StepSounds? stepSounds;
    /// <summary>Playback volume of a light blow's layers against a hard one's (1): 0.78 is about 2 dB down.</summary>
    public float lightBlowVolume = 0.78f;
    /// <summary>How loud the metal rings on a clean hit, against a blocked one.</summary>
    public float cleanMetalVolume = 0.4f;
    public float stepVolume = 0.75f;
    /// <summary>
    /// The weapon glints through an AI's wind-up, so a blow coming reads at a glance; with reduced effects it glows
    /// rather than flashes. The player's own swings do not glint.
    /// </summary>
    public bool windUpGlint = true;
    public Color glintColor = new(1f, 0.97f, 0.8f);
    /// <summary>Seconds the body flashes on a clean hit.</summary>
    public float flashTime = 0.07f;
    public Color flashColor = new(1f, 0.95f, 0.85f);
    public Color softFlashColor = new(0.75f, 0.55f, 0.5f);
    /// <summary>Sparks per clean hit (fewer on a block).</summary>
    public int sparksPerHit = 8;

    private AudioSource? _swing, _low, _high, _metal, _echo;
    private SoundVariety _variety;
    private int _lastSwing = -1, _lastBody = -1, _lastCrack = -1, _lastMetal = -1, _lastStep = -1;
    private AudioClip? _echoClip;
    private float _echoLeft, _echoPitch, _echoVolume;
    private Character? _character;
    private MeleeManager? _melee;
    private CombatSystem _system = null!;
    private readonly List<MeshRenderer> _renderers = new(32);
    private Material[] _materials = [];
    private Material? _flash, _softFlash, _glint, _softGlint;
    private readonly List<MeshRenderer> _weaponRenderers = new(8);
    private Material[] _weaponMaterials = [];
    private bool _glinting;
    private AIController? _ai;
    private readonly Action _onCallOut;
    private float _flashLeft;
    private readonly Action<HitEvent> _onHit;
    private readonly Action<bool> _onSwing;
    private readonly Action _onDead;
    private uint _pitchSeed = 0x9E3779B9u;

    public HitFeedback()
    {
        _onHit = OnHit;
        _onSwing = OnSwing;
        _onDead = OnDead;
        _onCallOut = () => { Play(_high, callOutClip, 0.95f, 1.05f); callOuts++; };
    }

    /// <summary>How many times each layer played (for tests: which feedback a blow gave).</summary>
    public int thuds, cracks, clangs, swings, steps, callOuts;

    /// <summary>What the last step landed on.</summary>
    public StepSurface lastStepSurface;

    /// <summary>The weapon shows its wind-up glint now.</summary>
    public bool IsGlinting => _glinting;

    public bool IsFlashing => _flashLeft > 0;

    protected internal override void Awake()
    {
        _character = GetComponent<Character>();
        _melee = GetComponent<MeleeManager>();
        _motor = GetComponent<FighterMotor>();
        _system = Engine.GetSystem<CombatSystem>();
        _swing = Source("SwingAudio");
        _low = Source("ImpactLowAudio");
        _high = Source("ImpactHighAudio");
        _metal = Source("ImpactMetalAudio");
        _echo = Source("EchoAudio");
        // Each fighter draws its own takes: two fighters swinging together do not sound in step.
        _variety = new SoundVariety(0x2545F491u ^ (uint)GameObject.Serial * 0x9E3779B1u);
        GameObject.GetComponentsInChildren(_renderers);
        _materials = new Material[_renderers.Count];
        _flash = new Material(flashColor, name: "hit-flash") { Unlit = true };
        _softFlash = new Material(softFlashColor, name: "hit-flash-soft");
        _glint = new Material(glintColor, name: "wind-up-glint") { Unlit = true };
        _softGlint = new Material(new Color(glintColor.R * 0.8f, glintColor.G * 0.75f, glintColor.B * 0.55f), name: "wind-up-glint-soft");
        if (_melee?.rightWeapon is { } w) w.GameObject.GetComponentsInChildren(_weaponRenderers);
        if (_melee?.leftWeapon is { } lw) lw.GameObject.GetComponentsInChildren(_weaponRenderers);
        _weaponMaterials = new Material[_weaponRenderers.Count];
        _ = _system.Sparks;   // made with the fighter, not at the first blow
    }

    private AudioSource Source(string name)
    {
        var obj = Engine.CreateObject(name, Transform);
        return obj.AddComponent<AudioSource>();
    }

    protected internal override void OnEnable()
    {
        _character?.onHitSettled.AddListener(_onHit);
        _character?.onDead.AddListener(_onDead);
        _melee?.onAttackStarted.AddListener(_onSwing);
        _ai?.onCallOut.AddListener(_onCallOut);
    }

    protected internal override void OnDisable()
    {
        _character?.onHitSettled.RemoveListener(_onHit);
        _character?.onDead.RemoveListener(_onDead);
        _melee?.onAttackStarted.RemoveListener(_onSwing);
        _ai?.onCallOut.RemoveListener(_onCallOut);
        Glint(false);
        EndFlash();
    }

    // The AI controller comes after the feedback on a fighter: found once everything is built.
    protected internal override void Start()
    {
        _ai = GetComponent<AIController>();
        _ai?.onCallOut.AddListener(_onCallOut);
        _pose = GetComponent<InterpolatedPose>();
    }

    private InterpolatedPose? _pose;

    /// <summary>
    /// Where a blow's contact point is drawn: the point lies on this fighter's body, which is drawn between its last
    /// two steps, so the sparks leave the body the picture shows rather than where the steps put it. Blows land in the
    /// frame's callbacks, after its steps, so the drawing is known by then.
    /// </summary>
    private Vector3 DrawnContact(Vector3 point)
        => _pose is { IsDestroyed: false } pose && !Time.InFixedStep ? pose.DrawnPoint(point) : point;

    private bool _wasGuarding, _wasDodging;
    private FighterMotor? _motor;

    protected internal override void Update()
    {
        bool guarding = _character is { isBlocking: true };
        if (guarding && !_wasGuarding) Play(_swing, guardClip, 0.95f, 1.05f);
        _wasGuarding = guarding;
        bool dodging = _motor is { IsDodging: true };
        if (dodging && !_wasDodging) Play(_swing, dodgeClip, 0.95f, 1.05f);
        _wasDodging = dodging;
        if (_echoClip is not null)
        {
            _echoLeft -= Time.UnscaledDeltaTime;
            if (_echoLeft <= 0) { Play(_echo, _echoClip, _echoPitch, _echoPitch, _echoVolume); _echoClip = null; }
        }
        Glint(windUpGlint && _ai is not null && _melee is { ShowsWindUp: true, isSheathed: false } && _flashLeft <= 0);
        if (_flashLeft <= 0) return;
        _flashLeft -= Time.DeltaTime;
        if (_flashLeft <= 0) EndFlash();
    }

    private void OnHit(HitEvent hit)
    {
        var sparks = _system.Sparks;
        var normal = hit.Damage.sender is { } s ? Vector3.Normalize(s.Transform.Position - Transform.Position + new Vector3(0, 0.001f, 0)) : Transform.Forward;
        switch (hit.Outcome)
        {
            case HitOutcome.Blocked:
                BlockedSound(hit);
                clangs++;
                sparks.Emit(DrawnContact(hit.Damage.hitPoint), normal, Math.Max(2, sparksPerHit / 2), blocked: true);
                break;
            case HitOutcome.Clean:
            case HitOutcome.GuardBroken:
                CleanSound(hit);
                thuds++;
                cracks++;
                sparks.Emit(DrawnContact(hit.Damage.hitPoint), normal, sparksPerHit, blocked: false);
                Flash();
                break;
        }
    }

    // The blow sounds the weapon that struck it; a sender without feedback of its own (a trap, a thrown star) sounds this fighter's.
    private WeaponSounds? StrikerSounds(HitEvent hit)
        => (hit.Damage.sender?.GetComponent<HitFeedback>() is { weaponSounds: { } w } ? w : null) ?? weaponSounds;

    private static bool IsHard(DamageRecord d) => d.strongAttack || d.reaction != HitReaction.Light;

    private void BlockedSound(HitEvent hit)
    {
        var w = StrikerSounds(hit);
        bool hard = IsHard(hit.Damage);
        var metal = w is null ? null : _variety.Take(hard && w.hardMetal.Length > 0 ? w.hardMetal : w.metal, ref _lastMetal);
        if (metal is null) { Play(_high, blockClip, 0.95f, 1.1f); return; }
        float v = hard ? 1f : lightBlowVolume;
        Play(_metal, metal, 0.96f, 1.04f, v);
        Play(_high, _variety.Take(w!.crack, ref _lastCrack), 0.92f, 1.08f, v * 0.6f);
        Echo(metal, v);
    }

    private void CleanSound(HitEvent hit)
    {
        var w = StrikerSounds(hit);
        bool hard = IsHard(hit.Damage);
        bool broken = hit.Outcome == HitOutcome.GuardBroken;
        var body = w is null ? null : _variety.Take(hard && w.hardBody.Length > 0 ? w.hardBody : w.body, ref _lastBody);
        if (body is null)
        {
            Play(_low, thudClip, 0.85f, 1.05f);
            Play(_high, broken ? guardBreakClip ?? crackClip : crackClip, 0.9f, 1.15f);
            return;
        }
        float v = hard || broken ? 1f : lightBlowVolume;
        Play(_low, body, 0.94f, 1.06f, v);
        Play(_high, _variety.Take(hard && w!.hardCrack.Length > 0 ? w.hardCrack : w!.crack, ref _lastCrack), 0.92f, 1.08f, v);
        if (broken && guardBreakClip is not null) Play(_metal, guardBreakClip, 0.97f, 1.03f, v);
        else Play(_metal, _variety.Take(hard && w.hardMetal.Length > 0 ? w.hardMetal : w.metal, ref _lastMetal), 0.96f, 1.04f, v * cleanMetalVolume);
        Echo(body, v);
    }

    // The hall answers the loudest layer once, a little lower and softer.
    private void Echo(AudioClip clip, float volume)
    {
        if (Engine.GetSystem<AudioSystem>().Ground is not { echoDelay: > 0 } g) return;
        _echoClip = clip;
        _echoLeft = g.echoDelay;
        _echoPitch = 0.96f;
        _echoVolume = volume * g.echoVolume;
    }

    private void OnSwing(bool strong)
    {
        var take = weaponSounds is { } w ? _variety.Take(strong && w.strongSwing.Length > 0 ? w.strongSwing : w.swing, ref _lastSwing) : null;
        if (take is not null) Play(_swing, take, 0.94f, 1.06f, strong ? 1f : 0.85f);
        else Play(_swing, strong ? strongSwingClip ?? swingClip : swingClip, 0.9f, 1.1f);
        swings++;
    }

    private void OnDead() => Play(_low, deathClip, 1f, 1f);

    /// <summary>Animation event of the locomotion cycle.</summary>
    public void OnFootstep(float _)
    {
        if (_character is { isDead: true }) return;
        var v = _motor?.Velocity ?? Vector3.Zero;
        if (v.LengthSquared() < 0.3f) return;   // the idle's weight shifts are not steps
        var source = _swing is { IsPlaying: true } ? _low : _swing;
        var surface = Engine.GetSystem<AudioSystem>().Ground?.SurfaceAt(Transform.Position) ?? StepSurface.Stone;
        lastStepSurface = surface;
        var take = stepSounds is { } s ? _variety.Take(s.On(surface), ref _lastStep) : null;
        if (take is not null) Play(source, take, 0.92f, 1.08f, stepVolume * _variety.Between(0.89f, 1f));
        else Play(source, footstepClip, 0.85f, 1.15f);
        steps++;
    }

    private void Play(AudioSource? source, AudioClip? clip, float minPitch, float maxPitch, float volume = 1f)
    {
        if (source is null || clip is null) return;
        // A small pitch spread keeps repeated blows from sounding stamped; drawn from a hash, not the game's random source.
        _pitchSeed = _pitchSeed * 1664525u + 1013904223u;
        float t = (_pitchSeed >> 8) / (float)(1 << 24);
        source.Clip = clip;
        source.Pitch = minPitch + (maxPitch - minPitch) * t;
        source.Volume = volume;
        source.Play();
    }

    private void Glint(bool on)
    {
        if (on == _glinting) return;
        _glinting = on;
        var m = _system.ReducedEffects ? _softGlint : _glint;
        for (int i = 0; i < _weaponRenderers.Count; i++)
        {
            var r = _weaponRenderers[i];
            if (r.IsDestroyed) continue;
            if (on) { _weaponMaterials[i] = r.SharedMaterial; r.SharedMaterial = m!; }
            else if (_weaponMaterials[i] is not null) r.SharedMaterial = _weaponMaterials[i];
        }
    }

    private void Flash()
    {
        Glint(false);
        var m = _system.ReducedEffects ? _softFlash : _flash;
        if (m is null) return;
        if (_flashLeft <= 0)
            for (int i = 0; i < _renderers.Count; i++)
            {
                _materials[i] = _renderers[i].SharedMaterial;
                _renderers[i].SharedMaterial = m;
            }
        _flashLeft = flashTime;
    }

    private void EndFlash()
    {
        if (_flashLeft <= 0 && (_materials.Length == 0 || _materials[0] is null)) return;
        _flashLeft = 0;
        for (int i = 0; i < _renderers.Count; i++)
            if (_materials[i] is not null && !_renderers[i].IsDestroyed) _renderers[i].SharedMaterial = _materials[i];
    }
}

/// <summary>
/// Sparks: a fixed pool of small bright shards per scene (see <see cref="CombatSystem.Sparks"/>), thrown from contact points, falling and shrinking
/// for a quarter of a second. Made up front in one go, so a hit spawns nothing.
/// </summary>
public sealed class SparkPool : Behaviour
{
    public const int Size = 48;
    private readonly Transform[] _sparks = new Transform[Size];
    private readonly Vector3[] _velocity = new Vector3[Size];
    private readonly float[] _life = new float[Size];
    private MeshRenderer[] _renderers = new MeshRenderer[Size];
    private Material? _hot, _pale;
    private int _next;
    private uint _seed = 12345;

    public const float Lifetime = 0.28f;

    public int Live { get; private set; }

    protected internal override void Awake()
    {
        _hot = new Material(new Color(1f, 0.82f, 0.35f), name: "spark") { Unlit = true };
        _pale = new Material(new Color(0.85f, 0.9f, 1f), name: "spark-block") { Unlit = true };
        for (int i = 0; i < Size; i++)
        {
            var obj = Engine.CreateObject("Spark", Transform);
            var r = obj.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveType.Box;
            r.SharedMaterial = _hot;
            r.CastShadows = false;
            r.Enabled = false;
            _renderers[i] = r;
            _sparks[i] = obj.Transform;
        }
    }

    public void Emit(Vector3 point, Vector3 normal, int count, bool blocked)
    {
        for (int k = 0; k < count; k++)
        {
            int i = _next;
            _next = (_next + 1) % Size;
            var dir = normal * 0.8f + new Vector3(Rand() - 0.5f, Rand() * 0.9f, Rand() - 0.5f) * 1.6f;
            _velocity[i] = dir * (blocked ? 3.2f : 4.2f);
            if (_life[i] <= 0) Live++;
            _life[i] = Lifetime * (0.6f + 0.4f * Rand());
            _sparks[i].Position = point;
            _sparks[i].LocalScale = new Vector3(blocked ? 0.035f : 0.05f);
            _renderers[i].SharedMaterial = blocked ? _pale! : _hot!;
            _renderers[i].Enabled = true;
        }
    }

    protected internal override void Update()
    {
        if (Live == 0) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < Size; i++)
        {
            if (_life[i] <= 0) continue;
            _life[i] -= dt;
            if (_life[i] <= 0) { _renderers[i].Enabled = false; Live--; continue; }
            _velocity[i] += new Vector3(0, -9.8f, 0) * dt;
            var t = _sparks[i];
            t.Position += _velocity[i] * dt;
            t.LocalScale *= 1f - 2.5f * dt;
        }
    }

    private float Rand()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed >> 8) / (float)(1 << 24);
    }
}
