using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> can draw, at their standard sizes (see <see cref="Primitives"/>).</summary>
public enum PrimitiveType { Box, Sphere, Capsule, Cylinder, Cone, Plane }

/// <summary>
/// A triangle mesh made in code, in the object's local space (left-handed: +X right, +Y up, +Z forward).
/// Triangles are index triples wound clockwise when seen from the side their face looks to (so
/// cross(b − a, c − a) points out of the front). The desktop's (x, y, −z) mirror keeps them clockwise on screen,
/// so a right-handed renderer that takes counter-clockwise faces as front must reverse each triple. Texture
/// coordinates run from (0, 0) at the texture's top-left. Optional per-vertex colours multiply the material
/// colour. Call <see cref="Apply"/> after changing the arrays so the desktop uploads them again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uv { get; set; } = [];
    public Color32[]? Colors { get; set; }
    public int[] Triangles { get; set; } = [];

    /// <summary>Counts <see cref="Apply"/> calls; the desktop re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>
    /// Counts <see cref="ApplyVertices"/> calls: positions and normals changed in place, the layout did not. The
    /// desktop rewrites those two buffers of the copy it holds instead of uploading the mesh anew.
    /// </summary>
    public int VertexVersion { get; private set; }

    /// <summary>Corners of the box around every vertex (local space), as of the last <see cref="Apply"/>.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Checks the arrays fit together, refreshes the bounds and marks the mesh changed.</summary>
    public void Apply()
    {
        if (Triangles.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{Name}' has {Triangles.Length} indices, not a multiple of 3.");
        foreach (int i in Triangles)
            if ((uint)i >= (uint)Vertices.Length) throw new InvalidOperationException($"Mesh '{Name}' refers to vertex {i} of {Vertices.Length}.");
        if (Normals.Length != 0 && Normals.Length != Vertices.Length) throw new InvalidOperationException($"Mesh '{Name}' has {Normals.Length} normals for {Vertices.Length} vertices.");
        if (Uv.Length != 0 && Uv.Length != Vertices.Length) throw new InvalidOperationException($"Mesh '{Name}' has {Uv.Length} texture coordinates for {Vertices.Length} vertices.");
        if (Colors is not null && Colors.Length != Vertices.Length) throw new InvalidOperationException($"Mesh '{Name}' has {Colors.Length} colours for {Vertices.Length} vertices.");
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Marks new positions and normals written into the same arrays (a skinned mesh each frame), with the bounds
    /// given rather than searched. Allocation-free; the vertex count, triangles, texture coordinates and colours
    /// must be as they were at the last <see cref="Apply"/>.
    /// </summary>
    public void ApplyVertices(Vector3 boundsMin, Vector3 boundsMax)
    {
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        VertexVersion++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces around it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            // Clockwise winding in a left-handed space: (b - a) × (c - a) points out of the front face.
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
