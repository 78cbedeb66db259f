using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Effects;

/// <summary>
/// A capsule the cloth keeps out of: a segment in one transform's local space (a bone's, say) and a radius in
/// metres. The segment follows the transform, scale included; the radius does not scale.
/// </summary>
public struct ClothCapsule
{
    public Transform? bone;
    public Vector3 start, end;
    public float radius;

    public ClothCapsule(Transform bone, Vector3 start, Vector3 end, float radius)
    {
        this.bone = bone;
        this.start = start;
        this.end = end;
        this.radius = radius;
    }
}

/// <summary>
/// A small sheet of cloth: a grid of <see cref="columns"/> × <see cref="rows"/> particles whose top row is pinned to
/// <see cref="anchor"/> (a bone or a pole), stepped by the <see cref="ClothSystem"/> after the animators have posed
/// the bones. Verlet particles under gravity and the system's wind, held together by distance constraints along
/// the grid, across its diagonals and two apart (so it bends but does not crumple), each also kept within reach of
/// its column's pin, and pushed out of the <see cref="colliders"/> last of all, so no particle ends a step inside
/// one. It draws itself through a mesh renderer on its own object, both faces, its positions and normals rewritten
/// every frame into arrays made once (the desktop rewrites them in place, uploading nothing anew).
/// <para>The rest shape hangs in the anchor's space: the top row runs along the anchor's X across
/// <see cref="width"/>, centred on <see cref="pinOffset"/>, and the sheet falls along <see cref="hang"/> for
/// <see cref="length"/> metres.</para>
/// </summary>
public sealed class Cloth : Component
{
    // Settings, read when the cloth is built (Build, or its first step).
    public Transform? anchor;
    /// <summary>Middle of the pinned edge, in the anchor's local space.</summary>
    public Vector3 pinOffset;
    /// <summary>Which way the sheet falls at rest, in the anchor's local space (down, or down and a little back).</summary>
    public Vector3 hang = -Vector3.UnitY;
    /// <summary>Metres across the pinned edge and down the sheet (world units: the anchor's scale is not applied).</summary>
    public float width = 0.4f, length = 0.9f;
    public int columns = 5, rows = 7;
    /// <summary>How much wider the free edge is than the pinned one (a cape flares, a banner does not).</summary>
    public float flare = 1f;

    // Tuning, read every step.
    /// <summary>Share of the velocity kept per 1/60 s (air drag).</summary>
    public float damping = 0.975f;
    /// <summary>How strongly the system's wind pushes this cloth (m/s² per m/s of wind).</summary>
    public float windResponse = 1.5f;
    public Vector3 gravity = new(0, -9.81f, 0);
    public int iterations = 2;
    /// <summary>Clearance kept from every collider beyond its radius (m).</summary>
    public float thickness = 0.02f;
    /// <summary>A jump of the anchor farther than this in one frame (a spawn, a respawn) puts the cloth back at rest.</summary>
    public float teleportDistance = 2f;

    public readonly List<ClothCapsule> colliders = new(8);

    /// <summary>A wall stands just behind the pinned edge (along the anchor's +Z): no particle passes its plane (a banner on a wall).</summary>
    public bool wallBehind;

    /// <summary>Colours of the front face per row, top to bottom (null: white); the back face is darkened.</summary>
    public Color32[]? rowColors;
    public Material? material;

    private Vector3[] _pos = [], _prev = [], _restLocal = [];
    private float[] _pinReach = [];
    private int[] _constraintA = [], _constraintB = [];
    private float[] _constraintRest = [], _constraintStiffness = [];
    private Vector3[] _pinFrom = [], _pinTo = [];
    // The colliders in world space this frame: an end, its axis, the axis's inverse squared length, the radius
    // with the clearance and its square; and the box round them all (clearance included).
    private Vector3[] _capA = [], _capAB = [];
    private float[] _capInvL2 = [], _capR = [], _capR2 = [];
    private Vector3 _capMin, _capMax;
    private float _lastH;
    private Vector3 _lastAnchor;
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private bool _built;

    public int ParticleCount => _pos.Length;
    /// <summary>World position of particle <paramref name="i"/> (row-major, row 0 pinned).</summary>
    public Vector3 Particle(int i) => _pos[i];
    public ReadOnlySpan<Vector3> Particles => _pos;
    public bool IsPinned(int i) => i < columns;
    public Mesh? Mesh => _mesh;
    public MeshRenderer? Renderer => _renderer;

    protected internal override void OnEnable()
    {
        Engine.GetSystem<ClothSystem>().Add(this);
        if (_built) ResetToRest();
    }

    protected internal override void OnDisable() => Engine.GetSystem<ClothSystem>().Remove(this);

    /// <summary>Makes the particles, constraints and mesh from the settings and lays the sheet at rest.</summary>
    public void Build()
    {
        columns = Math.Max(2, columns);
        rows = Math.Max(2, rows);
        int n = columns * rows;
        _pos = new Vector3[n];
        _prev = new Vector3[n];
        _restLocal = new Vector3[n];
        _pinReach = new float[n];
        _pinFrom = new Vector3[columns];
        _pinTo = new Vector3[columns];
        var down = hang.LengthSquared() > 1e-8f ? Vector3.Normalize(hang) : -Vector3.UnitY;
        for (int r = 0; r < rows; r++)
        {
            float v = r / (float)(rows - 1);
            float across = width * (1f + (flare - 1f) * v);
            for (int c = 0; c < columns; c++)
            {
                float u = c / (float)(columns - 1) - 0.5f;
                _restLocal[r * columns + c] = new Vector3(u * across, 0, 0) + down * (v * length);
            }
        }
        for (int i = 0; i < n; i++) _pinReach[i] = Vector3.Distance(_restLocal[i], _restLocal[i % columns]) * 1.04f;

        var a = new List<int>(); var b = new List<int>(); var stiff = new List<float>();
        void Link(int c0, int r0, int c1, int r1, float stiffness)
        {
            if (c0 >= columns || c1 < 0 || c1 >= columns || r1 >= rows) return;
            a.Add(r0 * columns + c0); b.Add(r1 * columns + c1); stiff.Add(stiffness);
        }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                Link(c, r, c + 1, r, 1f); Link(c, r, c, r + 1, 1f);               // along the grid
                // Shear gives way easily, so the sheet can swing sideways off a straight pinned edge; one diagonal
                // a cell, leaning each way in turn, keeps it even at half the work.
                if (((c + r) & 1) == 0) Link(c, r, c + 1, r + 1, 0.3f); else Link(c + 1, r, c, r + 1, 0.3f);
                Link(c, r, c + 2, r, 0.5f); Link(c, r, c, r + 2, 0.5f);           // bend
            }
        _constraintA = a.ToArray();
        _constraintB = b.ToArray();
        _constraintStiffness = stiff.ToArray();
        _constraintRest = new float[_constraintA.Length];
        for (int k = 0; k < _constraintA.Length; k++) _constraintRest[k] = Vector3.Distance(_restLocal[_constraintA[k]], _restLocal[_constraintB[k]]);
        AllotColliders(Math.Max(8, colliders.Capacity));
        BuildMesh();
        _built = true;
        ResetToRest();
    }

    /// <summary>Lays every particle on its rest place under the anchor, still.</summary>
    public void ResetToRest()
    {
        if (!_built) return;
        for (int i = 0; i < _pos.Length; i++) _pos[i] = _prev[i] = RestWorld(i);
        for (int c = 0; c < columns; c++) _pinFrom[c] = _pos[c];
        _lastAnchor = AnchorPosition;
        _lastH = 0;
        WriteMesh();
    }

    private Vector3 AnchorPosition => anchor?.Position ?? Transform.Position;

    /// <summary>Where particle i rests: pinned edge at the anchor's point, the rest hanging in world metres.</summary>
    private Vector3 RestWorld(int i)
    {
        var t = anchor ?? Transform;
        var pin = t.TransformPoint(pinOffset);
        return pin + Vector3.Transform(_restLocal[i], t.Rotation);
    }

    /// <summary>One frame of simulation: <paramref name="dt"/> game seconds, split into steps of at most 1/60 s.</summary>
    internal void Step(float dt, Vector3 wind, float time)
    {
        if (!_built) Build();
        if (dt <= 0) return;
        if (Vector3.DistanceSquared(AnchorPosition, _lastAnchor) > teleportDistance * teleportDistance) ResetToRest();
        _lastAnchor = AnchorPosition;

        for (int c = 0; c < columns; c++) _pinTo[c] = RestWorld(c);
        int caps = GatherColliders();
        int steps = Math.Clamp((int)MathF.Ceiling(dt * 60f - 0.01f), 1, 4);
        float h = dt / steps;
        float keep = MathF.Pow(Math.Clamp(damping, 0f, 1f), h * 60f);
        for (int s = 1; s <= steps; s++)
        {
            float f = s / (float)steps;
            Integrate(h, keep, wind, time - dt + h * s);
            for (int c = 0; c < columns; c++) _pos[c] = _prev[c] = Vector3.Lerp(_pinFrom[c], _pinTo[c], f);
            for (int it = 0; it < iterations; it++) Relax();
            HoldToPins();
            Collide(caps);
        }
        for (int c = 0; c < columns; c++) _pinFrom[c] = _pinTo[c];
        WriteMesh();
    }

    private void Integrate(float h, float keep, Vector3 wind, float time)
    {
        // Verlet with a changing step: the carried motion is scaled by the ratio of this step to the last.
        float ratio = _lastH > 0 ? h / _lastH : 1f;
        _lastH = h;
        // Gusts ripple across the sheet: each row and each column feels the wind a little out of step with its
        // neighbours (one sine a row and one a column, not one a particle).
        Span<float> across = stackalloc float[columns];
        for (int c = 0; c < columns; c++) across[c] = MathF.Sin(time * 2.1f + c * 1.37f);
        float h2 = h * h;
        int i = columns;
        for (int r = 1; r < rows; r++)
        {
            float down = MathF.Sin(time * 7.3f - r * 0.9f);
            for (int c = 0; c < columns; c++, i++)
            {
                var x = _pos[i];
                var v = (x - _prev[i]) * (keep * ratio);
                float flutter = 0.65f + 0.35f * down * across[c];
                var accel = gravity + wind * (windResponse * flutter);
                _prev[i] = x;
                _pos[i] = x + v + accel * h2;
            }
        }
    }

    private void Relax()
    {
        var p = _pos;
        int pinned = columns;
        for (int k = 0; k < _constraintA.Length; k++)
        {
            int a = _constraintA[k], b = _constraintB[k];
            var d = p[b] - p[a];
            float len = d.Length();
            if (len < 1e-7f) continue;
            var corr = d * ((len - _constraintRest[k]) / len * _constraintStiffness[k]);
            bool pa = a < pinned, pb = b < pinned;
            if (pa && pb) continue;
            if (pa) p[b] -= corr;
            else if (pb) p[a] += corr;
            else { corr *= 0.5f; p[a] += corr; p[b] -= corr; }
        }
    }

    /// <summary>No particle strays farther from its column's pin than it hangs at rest (a little slack): the sheet never stretches away.</summary>
    private void HoldToPins()
    {
        for (int i = columns; i < _pos.Length; i++)
        {
            var pin = _pos[i % columns];
            var d = _pos[i] - pin;
            float reach = _pinReach[i];
            float len2 = d.LengthSquared();
            if (len2 > reach * reach) _pos[i] = pin + d * (reach / MathF.Sqrt(len2));
        }
    }

    private void AllotColliders(int n)
    {
        _capA = new Vector3[n];
        _capAB = new Vector3[n];
        _capInvL2 = new float[n];
        _capR = new float[n];
        _capR2 = new float[n];
    }

    /// <summary>Reads every collider off its bone into world space, with what each particle's test needs worked out once.</summary>
    private int GatherColliders()
    {
        int n = colliders.Count;
        if (_capA.Length < n) AllotColliders(n);
        _capMin = new Vector3(float.MaxValue);
        _capMax = new Vector3(float.MinValue);
        for (int k = 0; k < n; k++)
        {
            var cap = colliders[k];
            var t = cap.bone ?? Transform;
            var m = t.LocalToWorld;
            var a = Vector3.Transform(cap.start, m);
            var b = Vector3.Transform(cap.end, m);
            var ab = b - a;
            float l2 = ab.LengthSquared();
            float r = cap.radius + thickness;
            _capA[k] = a;
            _capAB[k] = ab;
            _capInvL2[k] = l2 > 1e-9f ? 1f / l2 : 0f;
            _capR[k] = r;
            _capR2[k] = r * r;
            _capMin = Vector3.Min(_capMin, Vector3.Min(a, b) - new Vector3(r));
            _capMax = Vector3.Max(_capMax, Vector3.Max(a, b) + new Vector3(r));
        }
        return n;
    }

    private void Collide(int caps)
    {
        if (wallBehind)
        {
            var t = anchor ?? Transform;
            var back = t.Forward;
            var plane = Vector3.Dot(t.TransformPoint(pinOffset), back) - thickness;
            for (int i = columns; i < _pos.Length; i++)
            {
                float over = Vector3.Dot(_pos[i], back) - plane;
                if (over > 0) _pos[i] -= back * over;
            }
        }
        if (caps == 0) return;
        var outOfBody = -(anchor ?? Transform).Forward;
        for (int i = columns; i < _pos.Length; i++)
        {
            var x = _pos[i];
            // One box round all the colliders turns away what hangs clear of the body (a hem flying out behind).
            if (x.X < _capMin.X || x.Y < _capMin.Y || x.Z < _capMin.Z || x.X > _capMax.X || x.Y > _capMax.Y || x.Z > _capMax.Z) continue;
            // Over the capsules again while one pushes (at most four rounds): pushing out of one capsule can push into
            // its neighbour where two meet (the back and the hips, the hips and a thigh, an arm against the back).
            for (int round = 0; round < 4; round++)
            {
                bool pushed = false;
                for (int k = 0; k < caps; k++)
                {
                    var a = _capA[k];
                    var ab = _capAB[k];
                    var ax = x - a;
                    float t = Math.Clamp(Vector3.Dot(ax, ab) * _capInvL2[k], 0f, 1f);
                    var d = ax - ab * t;
                    float d2 = d.LengthSquared();
                    if (d2 >= _capR2[k]) continue;
                    float len = MathF.Sqrt(d2);
                    // A particle right on the axis goes out backwards from the anchor's facing.
                    x = a + ab * t + (len > 1e-6f ? d / len : outOfBody) * _capR[k];
                    pushed = true;
                }
                if (!pushed) break;
            }
            _pos[i] = x;
        }
    }

    /// <summary>Puts particle <paramref name="i"/> at a world point, still (for tests and checks: a particle where a body part will be).</summary>
    public void PlaceParticle(int i, Vector3 world) => _pos[i] = _prev[i] = world;

    /// <summary>Whether any particle lies inside a collider (with <paramref name="slack"/> metres to spare); for tests and checks.</summary>
    public bool AnyInsideColliders(float slack = 1e-4f)
    {
        int caps = GatherColliders();
        for (int i = 0; i < _pos.Length; i++)
        {
            if (IsPinned(i)) continue;
            for (int k = 0; k < caps; k++)
            {
                float r = colliders[k].radius - slack;
                var a = _capA[k];
                var ab = _capAB[k];
                float t = Math.Clamp(Vector3.Dot(_pos[i] - a, ab) * _capInvL2[k], 0f, 1f);
                if (Vector3.DistanceSquared(_pos[i], a + ab * t) < r * r) return true;
            }
        }
        return false;
    }

    private void BuildMesh()
    {
        int n = columns * rows;
        var mesh = new Mesh($"{GameObject.Name} cloth")
        {
            Vertices = new Vector3[2 * n],
            Normals = new Vector3[2 * n],
            Uv = new Vector2[2 * n],
        };
        var tris = new int[(columns - 1) * (rows - 1) * 12];
        int t = 0;
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < columns; c++)
            {
                int i00 = r * columns + c, i10 = i00 + 1, i01 = i00 + columns, i11 = i01 + 1;
                // Front face clockwise as seen from the front (the side the normal below looks to), back face the other way.
                tris[t++] = i00; tris[t++] = i10; tris[t++] = i11;
                tris[t++] = i00; tris[t++] = i11; tris[t++] = i01;
                tris[t++] = n + i00; tris[t++] = n + i11; tris[t++] = n + i10;
                tris[t++] = n + i00; tris[t++] = n + i01; tris[t++] = n + i11;
            }
        mesh.Triangles = tris;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var uv = new Vector2(c / (float)(columns - 1), r / (float)(rows - 1));
                mesh.Uv[r * columns + c] = mesh.Uv[n + r * columns + c] = uv;
            }
        if (rowColors is { Length: > 0 } rc)
        {
            var colors = new Color32[2 * n];
            for (int i = 0; i < n; i++)
            {
                var f = rc[Math.Min(rc.Length - 1, i / columns)];
                colors[i] = f;
                colors[n + i] = new Color32((byte)(f.R * 3 / 4), (byte)(f.G * 3 / 4), (byte)(f.B * 3 / 4), f.A);
            }
            mesh.Colors = colors;
        }
        _mesh = mesh;
        mesh.Apply();
        _renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _renderer.Mesh = mesh;
        if (material is not null) _renderer.SharedMaterial = material;
        WriteMesh();
    }

    /// <summary>Particles into the mesh, in this object's local space, with normals from the grid around each.</summary>
    private void WriteMesh()
    {
        if (_mesh is null) return;
        var toLocal = Transform.WorldToLocal;
        var verts = _mesh.Vertices;
        var normals = _mesh.Normals;
        int n = _pos.Length;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * columns + c;
                var across = _pos[r * columns + Math.Min(c + 1, columns - 1)] - _pos[r * columns + Math.Max(c - 1, 0)];
                var down = _pos[Math.Min(r + 1, rows - 1) * columns + c] - _pos[Math.Max(r - 1, 0) * columns + c];
                // The front triangles run i00 → i10 → i11, so the front looks along across × down.
                var nrm = Vector3.Cross(across, down);
                nrm = Vector3.TransformNormal(nrm, toLocal);
                nrm = nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : Vector3.UnitZ;
                var local = Vector3.Transform(_pos[i], toLocal);
                verts[i] = verts[n + i] = local;
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
                normals[i] = nrm;
                normals[n + i] = -nrm;
            }
        // Only the positions and normals change: the desktop rewrites those in the copy it holds.
        _mesh.ApplyVertices(min, max);
    }
}
