using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Heroes;

/// <summary>One cross-section of a lofted tube: its centre, its half-widths along the loft's two side axes, its colour.</summary>
internal readonly record struct Ring(Vector3 Centre, float Rx, float Rz, Vector3 Colour);

/// <summary>
/// Builds the fighters' meshes out of closed shells: lofted tubes (rings joined side by side, closed at both
/// ends), ellipsoids and rounded boxes, each vertex with its colour and, for a skinned mesh, the bones that move it
/// (<see cref="Weigh"/>, read at the vertex's rest position). Every shell is turned, once built, so its faces look
/// outward whichever way its rings ran: its signed volume says which way that is.
/// </summary>
internal sealed class MeshKit
{
    private readonly List<Vector3> _p = new();
    private readonly List<Color32> _c = new();
    private readonly List<BoneWeight> _w = new();
    private readonly List<int> _t = new();
    private int _shellVertex, _shellTriangle;

    /// <summary>The bones of a vertex at a rest position; null builds a rigid mesh.</summary>
    public Func<Vector3, BoneWeight>? Weigh { get; set; }

    public int VertexCount => _p.Count;

    /// <summary>
    /// A tube through <paramref name="rings"/>, closed at both ends on the first and last ring's centres. The rings
    /// lie across the loft: a point of ring i is its centre + <paramref name="ex"/>·Rx·cos + <paramref name="ez"/>·Rz·sin,
    /// squared off towards a rectangle as <paramref name="exponent"/> grows above 2.
    /// </summary>
    public void Loft(IReadOnlyList<Ring> rings, Vector3 ex, Vector3 ez, int segments, float exponent = 2f)
    {
        Begin();
        int first = _p.Count;
        for (int i = 0; i < rings.Count; i++)
        {
            var r = rings[i];
            for (int j = 0; j < segments; j++)
            {
                float a = MathF.Tau * j / segments;
                float cx = Super(MathF.Cos(a), exponent), sz = Super(MathF.Sin(a), exponent);
                Vertex(r.Centre + ex * (r.Rx * cx) + ez * (r.Rz * sz), r.Colour);
            }
        }
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = first + i * segments + j, b = first + i * segments + (j + 1) % segments;
                Quad(a, a + segments, b + segments, b);
            }
        int start = Vertex(rings[0].Centre, rings[0].Colour);
        int end = Vertex(rings[^1].Centre, rings[^1].Colour);
        int last = first + (rings.Count - 1) * segments;
        for (int j = 0; j < segments; j++)
        {
            Tri(start, first + (j + 1) % segments, first + j);
            Tri(end, last + j, last + (j + 1) % segments);
        }
        End();
    }

    /// <summary>
    /// An ellipsoid about <paramref name="centre"/> (turned by <paramref name="rotation"/>); <paramref name="shape"/>
    /// may move each point of the unit sphere before it is scaled, and <paramref name="exponent"/> above 2 squares it
    /// off into a box with rounded edges.
    /// </summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, Vector3 colour, int segments = 16, int rings = 10,
        Quaternion? rotation = null, Func<Vector3, Vector3>? shape = null, float exponent = 2f)
    {
        Begin();
        var q = rotation ?? Quaternion.Identity;
        int first = _p.Count;
        for (int i = 1; i < rings; i++)
        {
            float lat = MathF.PI * i / rings;
            float y = Super(MathF.Cos(lat), exponent), s = Super(MathF.Sin(lat), exponent);
            for (int j = 0; j < segments; j++)
            {
                float lon = MathF.Tau * j / segments;
                var u = new Vector3(s * Super(MathF.Sin(lon), exponent), y, s * Super(MathF.Cos(lon), exponent));
                if (shape is not null) u = shape(u);
                Vertex(centre + Vector3.Transform(u * radii, q), colour);
            }
        }
        for (int i = 0; i + 2 < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = first + i * segments + j, b = first + i * segments + (j + 1) % segments;
                Quad(a, a + segments, b + segments, b);
            }
        var top = new Vector3(0, 1, 0);
        var bottom = new Vector3(0, -1, 0);
        if (shape is not null) { top = shape(top); bottom = shape(bottom); }
        int n = Vertex(centre + Vector3.Transform(top * radii, q), colour);
        int sPole = Vertex(centre + Vector3.Transform(bottom * radii, q), colour);
        int last = first + (rings - 2) * segments;
        for (int j = 0; j < segments; j++)
        {
            Tri(n, first + j, first + (j + 1) % segments);
            Tri(sPole, last + (j + 1) % segments, last + j);
        }
        End();
    }

    /// <summary>A box of <paramref name="size"/> with rounded edges (a squared-off ellipsoid).</summary>
    public void RoundedBox(Vector3 centre, Vector3 size, Vector3 colour, Quaternion? rotation = null, float exponent = 6f)
        => Ellipsoid(centre, size * 0.5f, colour, 12, 6, rotation, exponent: exponent);

    /// <summary>The mesh with smooth normals, and the bones of every vertex when <see cref="Weigh"/> was set.</summary>
    public Mesh Build(string name, out BoneWeight[] weights)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _p.ToArray(),
            Colors = _c.ToArray(),
            Triangles = _t.ToArray(),
        };
        mesh.RecalculateNormals();
        mesh.Apply();
        weights = _w.ToArray();
        return mesh;
    }

    public Mesh Build(string name) => Build(name, out _);

    private static float Super(float v, float exponent)
        => exponent == 2f ? v : MathF.CopySign(MathF.Pow(MathF.Abs(v), 2f / exponent), v);

    private int Vertex(Vector3 p, Vector3 colour)
    {
        _p.Add(p);
        _c.Add(new Color32(Byte(colour.X), Byte(colour.Y), Byte(colour.Z)));
        if (Weigh is not null) _w.Add(Weigh(p));
        return _p.Count - 1;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Tri(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    private void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

    private void Begin() { _shellVertex = _p.Count; _shellTriangle = _t.Count; }

    /// <summary>Turns the shell just built outward: with cross(b − a, c − a) out of each front face, its volume is positive.</summary>
    private void End()
    {
        var centre = Vector3.Zero;
        for (int i = _shellVertex; i < _p.Count; i++) centre += _p[i];
        centre /= Math.Max(1, _p.Count - _shellVertex);
        float volume = 0;
        for (int t = _shellTriangle; t < _t.Count; t += 3)
        {
            var a = _p[_t[t]] - centre;
            var b = _p[_t[t + 1]] - centre;
            var c = _p[_t[t + 2]] - centre;
            volume += Vector3.Dot(a, Vector3.Cross(b - a, c - a));
        }
        if (volume >= 0) return;
        for (int t = _shellTriangle; t < _t.Count; t += 3) (_t[t + 1], _t[t + 2]) = (_t[t + 2], _t[t + 1]);
    }
}
