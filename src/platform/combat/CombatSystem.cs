using System.Numerics;
using Gatebreaker.Platform.Effects;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// The kit's per-engine service: the fighters that can be struck (and sensed), and the feedback switch.
/// Blows find bodies through <see cref="OverlapSphere"/>: each living body is a standing capsule
/// (see <see cref="Character.bodyRadius"/>). The AI's sensor asks the physics world's overlap query instead.
/// </summary>
public sealed class CombatSystem : EngineSystem
{
    private readonly List<Character> _fighters = new(64);

    /// <summary>The physics layer of sensor spheres: it meets no layer, itself included.</summary>
    public const int SensorLayer = 30;

    private uint _isolated;

    /// <summary>Makes a layer meet no other in this engine's physics world (once per layer).</summary>
    internal void IsolateLayer(int layer)
    {
        if ((_isolated & (1u << layer)) != 0) return;
        _isolated |= 1u << layer;
        var physics = Engine.GetSystem<Gatebreaker.Platform.Physics.PhysicsWorld>();
        for (int other = 0; other < 32; other++) physics.IgnoreLayerCollision(layer, other);
    }

    /// <summary>
    /// The fight waits: AIs stand idle and the player's fighting and movement input is refused (an opening scene,
    /// an objective on screen). Blows already swinging finish.
    /// </summary>
    public bool HoldFighting { get; set; }

    /// <summary>How hard the AIs fight; kept across scenes (the game sets it from its option).</summary>
    public CombatDifficulty Difficulty { get; set; } = CombatDifficulty.Neutral;

    /// <summary>Shake and flashes turned down, for players who want less on screen.</summary>
    public bool ReducedEffects { get; set; }

    /// <summary>Every blow that landed or met a guard, anywhere (the camera shakes on heavy ones).</summary>
    public CombatEvent<HitEvent> onHit = new();

    /// <summary>A swing bounced off a wall at this point.</summary>
    public CombatEvent<Vector3> onWallHit = new();

    internal void RaiseHit(in HitEvent hit) => onHit.Invoke(hit);
    internal void RaiseWallHit(Vector3 point) => onWallHit.Invoke(point);

    protected internal override void OnAttached() => onHit.Log = onWallHit.Log = Engine.Log;

    /// <summary>Every enabled fighter, in the order they came.</summary>
    public IReadOnlyList<Character> Fighters => _fighters;

    internal void Register(Character c) { if (!_fighters.Contains(c)) { _fighters.Add(c); _gridFrame = -1; } }
    internal void Unregister(Character c) { if (_fighters.Remove(c)) _gridFrame = -1; }

    private readonly FighterGrid _grid = new();
    private int _gridFrame = -1;

    /// <summary>
    /// Whether <see cref="FightersNear"/> looks the fighters up in a grid of where they stand (built once a frame)
    /// rather than walking the whole list; both give the same fighters in the same order. Off is the all-pairs walk,
    /// kept to check the grid against.
    /// </summary>
    public bool NeighbourGrid { get; set; } = true;

    // Before the frame's updates, after the physics steps have moved the bodies.
    protected internal override void BeforeUpdate() => BuildGrid();

    private void BuildGrid()
    {
        _grid.Build(_fighters);
        _gridFrame = Engine.Time.FrameCount;
        float widest = 0;
        for (int i = 0; i < _fighters.Count; i++) widest = MathF.Max(widest, _fighters[i].bodyRadius);
        WidestBody = widest;
    }

    /// <summary>The largest <see cref="Character.bodyRadius"/> among the fighters when the grid was last built.</summary>
    public float WidestBody
    {
        get { if (NeighbourGrid && _gridFrame != Engine.Time.FrameCount) BuildGrid(); return _widest; }
        private set => _widest = value;
    }
    private float _widest;

    /// <summary>
    /// Every fighter that may stand within <paramref name="radius"/> of the point on the ground (the caller tests the
    /// distance itself), in list order: with <see cref="NeighbourGrid"/> the few that stood within the radius and a metre more when the grid was built (a fighter
    /// moved this frame by more than that metre other than by the physics may be missed), otherwise all of them.
    /// Valid until the next call.
    /// </summary>
    public ReadOnlySpan<Character> FightersNear(Vector3 point, float radius)
    {
        if (!NeighbourGrid) return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_fighters);
        if (_gridFrame != Engine.Time.FrameCount) BuildGrid();
        return _grid.Near(_fighters, point, radius);
    }

    /// <summary>
    /// Appends the fighters on the layers of <paramref name="layerMask"/> whose body capsule meets the sphere;
    /// returns how many were added. Dead bodies do not count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Character> results)
    {
        int added = 0;
        for (int i = 0; i < _fighters.Count; i++)
        {
            var f = _fighters[i];
            if ((layerMask & (1 << f.GameObject.Layer)) == 0) continue;
            if (f.isDead) continue;
            if (!Touches(f, center, radius)) continue;
            results.Add(f);
            added++;
        }
        return added;
    }

    /// <summary>Whether a sphere meets a fighter's standing capsule.</summary>
    private static bool Touches(Character f, Vector3 center, float radius)
    {
        var feet = f.Transform.Position;
        float r = f.bodyRadius;
        float bottom = feet.Y + r, top = feet.Y + MathF.Max(r, f.bodyHeight - r);
        var axisPoint = new Vector3(feet.X, Math.Clamp(center.Y, bottom, top), feet.Z);
        float reach = radius + r;
        return Vector3.DistanceSquared(axisPoint, center) <= reach * reach;
    }

    /// <summary>The nearest living fighter with the tag within <paramref name="radius"/> of the point, or null.</summary>
    public Character? Nearest(Vector3 point, float radius, string tag, Character? except = null)
    {
        Character? best = null;
        float bestD = radius * radius;
        for (int i = 0; i < _fighters.Count; i++)
        {
            var f = _fighters[i];
            if (f == except || f.isDead || f.GameObject.Tag != tag) continue;
            float d = Vector3.DistanceSquared(f.Transform.Position, point);
            if (d <= bestD) { bestD = d; best = f; }
        }
        return best;
    }

    private SparkPool? _sparks;

    /// <summary>
    /// The scene's sparks: one pool per scene, made with the scene's first fighter (its hit feedback asks for it as it
    /// is built) and gone with the scene, so a blow finds it at once and spawns nothing.
    /// </summary>
    public SparkPool Sparks => _sparks is { IsDestroyed: false } pool ? pool : _sparks = Engine.CreateObject("Sparks").AddComponent<SparkPool>();

    private ParticlePool? _dust;

    /// <summary>The scene's dust (rolls, landings, falls): one pool per scene, made with its first fighter like the sparks.</summary>
    public ParticlePool Dust => _dust is { IsDestroyed: false } pool ? pool : _dust = MakeDust();

    private ParticlePool MakeDust()
    {
        var pool = Engine.CreateObject("Dust").AddComponent<ParticlePool>();
        pool.primitive = PrimitiveType.Sphere;
        pool.material = new Material(new Color(0.68f, 0.62f, 0.52f, 0.5f), name: "dust");
        pool.minLife = 0.5f; pool.maxLife = 0.9f;
        pool.startSize = 0.12f; pool.endSize = 0.5f;
        pool.acceleration = new Vector3(0, 0.25f, 0);
        pool.drag = 3.5f;
        pool.startAlpha = 1f;
        pool.Prepare(48);
        return pool;
    }

    protected internal override void SceneChanging()
    {
        _dust = null;
        _sparks = null;
        _fighters.Clear();
        _gridFrame = -1;
        HoldFighting = false;
    }
}
