using System.Numerics;
using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// The bench's cast for a gameplay scene's steady play: the frame budget is stated with <see cref="InView"/>
/// fighters in view, and a level holds its hero and champion in view with the guards posted out of sight. Staging
/// moves fighters that stand outside the main camera's view to spots before it, near and far (so the far ones are
/// drawn at their coarse detail), and spawns guards when the scene has too few; <see cref="CountInView"/> then
/// checks every measured frame, without allocating, that they are still there. In view means the body's centre
/// inside the camera's view volume with nothing of the level between (the dungeon's wave waits behind a wall).
/// </summary>
internal sealed class BenchFighters
{
    /// <summary>Fighters the steady phase keeps in the main camera's view.</summary>
    public const int InView = 8;

    // Along the camera's level forward (m) and across it, as a share of the view's half-width at that distance: first
    // a spread from near to far, then (for a hall too small for it) every spot of a grid, nearest first.
    private static readonly (float Ahead, float Across)[] Spots = MakeSpots();

    private static (float, float)[] MakeSpots()
    {
        var spots = new List<(float, float)>
        {
            (7f, -0.55f), (9f, 0.6f), (12f, -0.3f), (15f, 0.45f), (18f, -0.6f), (21f, 0.2f), (24f, -0.15f), (27f, 0.5f),
            (8f, 0.15f), (13f, 0.75f), (16f, -0.75f), (20f, 0.7f), (23f, -0.45f), (26f, -0.7f), (30f, 0f), (10.5f, -0.8f),
        };
        for (float ahead = 4f; ahead <= 30f; ahead += 1.25f)
            for (float across = -0.8f; across <= 0.81f; across += 0.2f)
                spots.Add((ahead, across));
        return spots.ToArray();
    }

    private readonly SkinnedMeshRenderer[] _bodies;
    private readonly Character[] _characters;
    private readonly PhysicsWorld _physics;
    private readonly Vector3[] _staged;

    /// <summary>What hides a fighter: everything but the fighters themselves.</summary>
    private static readonly int Level = ~(LayerMask.Of(HeroTemplates.PlayerLayer) | LayerMask.Of(HeroTemplates.EnemyLayer));

    private BenchFighters(List<Character> fighters, PhysicsWorld physics)
    {
        _physics = physics;
        _staged = new Vector3[fighters.Count];
        for (int i = 0; i < _staged.Length; i++) _staged[i] = fighters[i].Transform.Position;
        _characters = fighters.ToArray();
        _bodies = new SkinnedMeshRenderer[_characters.Length];
        for (int i = 0; i < _characters.Length; i++)
            _bodies[i] = _characters[i].GameObject.GetComponentInChildren<SkinnedMeshRenderer>()
                         ?? throw new InvalidOperationException($"{_characters[i].GameObject.Name} has no skinned body");
    }

    /// <summary>How many were moved into view and how many spawned for it.</summary>
    public int Moved { get; private set; }
    public int Spawned { get; private set; }

    /// <summary>This staging, counting what an earlier one moved and added as well.</summary>
    public BenchFighters With(BenchFighters earlier) => new(_characters, _staged, _physics) { Moved = Moved + earlier.Moved, Spawned = Spawned + earlier.Spawned };

    private BenchFighters(Character[] characters, Vector3[] staged, PhysicsWorld physics)
    {
        _characters = characters;
        _staged = staged;
        _physics = physics;
        _bodies = new SkinnedMeshRenderer[characters.Length];
        for (int i = 0; i < characters.Length; i++) _bodies[i] = characters[i].GameObject.GetComponentInChildren<SkinnedMeshRenderer>()!;
    }

    /// <summary>Fighters in the scene (alive) when staged, with those added.</summary>
    public int Count => _characters.Length;

    /// <summary>Fighters alive whose body's centre lies inside the camera's view.</summary>
    public int CountInView(Camera camera, float aspect)
    {
        var view = ViewOf(camera, aspect);
        int n = 0;
        for (int i = 0; i < _bodies.Length; i++)
            if (!_characters[i].isDead && _bodies[i].IsActiveAndEnabled && Inside(view, _bodies[i], _physics, camera)) n++;
        return n;
    }

    /// <summary>Those not counted in view, with where they stand (for the error when the count falls short).</summary>
    public string OutOfView(Camera camera, float aspect)
    {
        var view = ViewOf(camera, aspect);
        var names = new List<string>();
        for (int i = 0; i < _bodies.Length; i++)
            if (_characters[i].isDead || !_bodies[i].IsActiveAndEnabled || !Inside(view, _bodies[i], _physics, camera))
            {
                SceneRenderer.Bounds(_bodies[i], out var centre, out _);
                string why = _characters[i].isDead ? "dead" : !view.Reaches(centre, 0f) ? "outside the view"
                    : _physics.Linecast(camera.Transform.Position, centre, out var hit, Level) ? $"hidden by {hit.Collider.GameObject.Name}" : "hidden";
                names.Add($"{_characters[i].GameObject.Name} at {_characters[i].Transform.Position:0.0} ({why}, staged at {_staged[i]:0.0})");
            }
        return string.Join(", ", names);
    }

    /// <summary>Puts <see cref="InView"/> fighters in the camera's view; the caller checks the count once they settle.</summary>
    public static BenchFighters Stage(Engine engine, Camera camera, float aspect)
    {
        var fighters = Alive(engine);
        var view = ViewOf(camera, aspect);
        var physics = engine.GetSystem<PhysicsWorld>();
        var seen = new List<Character>();
        var unseen = new List<Character>();
        foreach (var c in fighters)
            (Inside(view, c.GameObject.GetComponentInChildren<SkinnedMeshRenderer>()!, physics, camera, margin: StageMargin) ? seen : unseen).Add(c);
        var eye = camera.Transform.Position;
        // The nearest ones first: they are the level's own cast, standing where the level put them.
        unseen.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye)));

        var hero = engine.FindWithTag(HeroTemplates.PlayerTag) ?? throw new InvalidOperationException("no hero to stage the fighters round");
        float ground = hero.Transform.Position.Y;
        var forward = camera.Transform.Forward;
        forward = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var right = new Vector3(forward.Z, 0, -forward.X);
        float halfWidth = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * aspect;

        var taken = new List<Vector3>();
        foreach (var c in seen) taken.Add(c.Transform.Position);
        int moved = 0, spawned = 0, next = 0, guard = 0;
        foreach (var (ahead, across) in Spots)
        {
            if (seen.Count >= InView) break;
            var spot = new Vector3(eye.X, ground, eye.Z) + forward * ahead + right * (across * halfWidth * ahead);
            // Stand on whatever floor is there (a step, a ramp); a spot inside a wall or off the level is skipped.
            if (!physics.Raycast(spot + new Vector3(0, 3f, 0), -Vector3.UnitY, out var hit, 6f, Level)) continue;
            spot.Y = hit.Point.Y;
            if (!view.Reaches(spot + new Vector3(0, 1f, 0), -StageMargin) || MathF.Abs(spot.Y - ground) > 0.5f || physics.Linecast(eye, spot + new Vector3(0, 1f, 0), out _, Level)) continue;
            bool crowded = false;
            foreach (var p in taken) crowded |= Vector3.DistanceSquared(p, spot) < 1.6f * 1.6f;
            if (crowded) continue;
            Character c;
            if (next < unseen.Count) { c = unseen[next++]; moved++; }
            else
            {
                var obj = engine.Instantiate(HeroTemplates.Guard(guard++ % 6), spot, Vector3.Zero);
                c = obj.GetComponent<Character>() ?? throw new InvalidOperationException("a guard without a character");
                fighters.Add(c);
                spawned++;
            }
            // Facing back toward the camera, so the face and its detail are what the view shows.
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-forward.X, -forward.Z));
            c.Transform.SetPositionAndRotation(spot, facing);
            taken.Add(spot);
            seen.Add(c);
        }
        if (seen.Count < InView) throw new InvalidOperationException($"only {seen.Count} fighters could be put in view");
        return new BenchFighters(fighters, physics) { Moved = moved, Spawned = spawned };
    }

    private static List<Character> Alive(Engine engine)
    {
        var all = new List<Character>();
        var some = new List<Character>();
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            some.Clear();
            o.GetComponents(some);
            foreach (var c in some)
                if (!c.isDead && c.GameObject.GetComponentInChildren<SkinnedMeshRenderer>() is not null) all.Add(c);
        }
        return all;
    }

    private static ViewVolume ViewOf(Camera camera, float aspect)
    {
        var t = camera.Transform;
        return new ViewVolume(t.Position, t.Rotation, camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    /// <summary>How far inside the view (m) a fighter must stand to be left where it is: one at the edge may step out of it.</summary>
    private const float StageMargin = 1f;

    private static bool Inside(in ViewVolume view, SkinnedMeshRenderer body, PhysicsWorld physics, Camera camera, float margin = 0f)
    {
        SceneRenderer.Bounds(body, out var centre, out _);
        return view.Reaches(centre, -margin) && !physics.Linecast(camera.Transform.Position, centre, out _, Level);
    }
}
