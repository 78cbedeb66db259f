using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// Standard sizes and meshes of the built-in shapes, centred on the object's origin:
/// box 1 × 1 × 1; sphere of diameter 1; capsule and cylinder of radius 0.5 and height 2 along Y;
/// cone of base radius 0.5 and height 1 along Y (base at y = −0.5, tip at +0.5); plane of 10 × 10 in XZ facing +Y.
/// The meshes are built once and shared; do not change them (copy one to make your own).
/// </summary>
public static class Primitives
{
    private static readonly OnceCache<PrimitiveType, Mesh> Cache = new(Make);

    /// <summary>The extent of the shape along X, Y and Z.</summary>
    public static Vector3 Size(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Vector3.One,
        PrimitiveType.Sphere => Vector3.One,
        PrimitiveType.Capsule => new Vector3(1, 2, 1),
        PrimitiveType.Cylinder => new Vector3(1, 2, 1),
        PrimitiveType.Cone => Vector3.One,
        PrimitiveType.Plane => new Vector3(10, 0, 10),
        _ => Vector3.One,
    };

    /// <summary>The shared mesh of a built-in shape.</summary>
    public static Mesh Get(PrimitiveType type) => Cache[type];

    private static Mesh Make(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box(Vector3.One),
        PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 24, 8),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
        PrimitiveType.Cone => Cone(0.5f, 1f, 24),
        PrimitiveType.Plane => Plane(10f, 10f, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder("box");
        var h = size * 0.5f;
        // Each face: its normal, and two axes along it (right, up) as seen from outside.
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);   // back (+Z), seen from behind
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);   // front (−Z)
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        return b.Build();

        static void Face(Builder b, Vector3 n, Vector3 right, Vector3 up, Vector3 h)
        {
            var c = n * h;
            var r = right * h;
            var u = up * h;
            int i0 = b.Add(c - r + u, n, new(0, 0));
            int i1 = b.Add(c + r + u, n, new(1, 0));
            int i2 = b.Add(c + r - u, n, new(1, 1));
            int i3 = b.Add(c - r - u, n, new(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
    }

    public static Mesh Plane(float width, float depth, int cells)
    {
        var b = new Builder("plane");
        cells = Math.Max(1, cells);
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                b.Add(new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int tl = z * row + x;
                b.Quad(tl, tl + 1, tl + row + 1, tl + row);
            }
        return b.Build();
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new Builder("sphere");
        Lathe(b, rings + 1, segments, i =>
        {
            float a = MathF.PI * i / rings; // 0 at the top
            return (radius * MathF.Sin(a), radius * MathF.Cos(a), new Vector2(MathF.Sin(a), MathF.Cos(a)), i / (float)rings);
        });
        return b.Build();
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new Builder("capsule");
        float half = MathF.Max(0, height * 0.5f - radius);
        int profile = (capRings + 1) * 2;
        Lathe(b, profile, segments, i =>
        {
            bool top = i <= capRings;
            int k = top ? i : i - 1;                         // both caps share the equator angle at their seam
            float a = MathF.PI * 0.5f * k / capRings;        // 0 at the top pole, π/2 at the equator, π at the bottom
            float y = radius * MathF.Cos(a) + (top ? half : -half);
            return (radius * MathF.Sin(a), y, new Vector2(MathF.Sin(a), MathF.Cos(a)), 0.5f - y / (2 * (half + radius)));
        });
        return b.Build();
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new Builder("cylinder");
        float h = height * 0.5f;
        Lathe(b, 2, segments, i => (radius, i == 0 ? h : -h, Vector2.UnitX, i));
        Cap(b, radius, h, segments, top: true);
        Cap(b, radius, -h, segments, top: false);
        return b.Build();
    }

    public static Mesh Cone(float radius, float height, int segments)
    {
        var b = new Builder("cone");
        float h = height * 0.5f;
        float slope = radius / height;
        var n = Vector2.Normalize(new Vector2(1, slope));
        Lathe(b, 2, segments, i => (i == 0 ? 0 : radius, i == 0 ? h : -h, n, i));
        Cap(b, radius, -h, segments, top: false);
        return b.Build();
    }

    /// <summary>
    /// Turns a profile about Y: point i of <paramref name="count"/> is (distance from the axis, height, normal in the
    /// (radial, up) plane, texture v). Points go from the top down.
    /// </summary>
    private static void Lathe(Builder b, int count, int segments, Func<int, (float R, float Y, Vector2 N, float V)> profile)
    {
        int start = b.Count;
        for (int i = 0; i < count; i++)
        {
            var (r, y, n, v) = profile(i);
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                float sx = MathF.Sin(a), cz = MathF.Cos(a);
                b.Add(new Vector3(r * sx, y, r * cz), new Vector3(n.X * sx, n.Y, n.X * cz), new Vector2(s / (float)segments, v));
            }
        }
        int row = segments + 1;
        for (int i = 0; i + 1 < count; i++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + i * row + s;
                // Angle grows from +Z toward +X (clockwise seen from above), so this order faces outward.
                b.Quad(a + 1, a, a + row, a + row + 1);
            }
    }

    private static void Cap(Builder b, float radius, float y, int segments, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            b.Add(new Vector3(radius * MathF.Sin(a), y, radius * MathF.Cos(a)), n, new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f - 0.5f * MathF.Cos(a)));
        }
        for (int s = 0; s < segments; s++)
        {
            if (top) b.Tri(centre, first + s, first + s + 1);
            else b.Tri(centre, first + s + 1, first + s);
        }
    }

    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = new(), _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _uv.Add(uv);
            return _v.Count - 1;
        }

        public void Tri(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

        /// <summary>Corners clockwise as seen from the front.</summary>
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh Build()
        {
            var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Uv = _uv.ToArray(), Triangles = _t.ToArray() };
            m.Apply();
            return m;
        }
    }
}
