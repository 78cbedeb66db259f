using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// Merges the renderers of geometry that never moves (a level's walls, floors and props) into a few meshes, one
/// per surface and per square of ground, when a level is built. Each renderer's pose, material colour and tiling
/// are baked into the merged vertices, so a merged mesh draws with a white material of the surface's texture in
/// one call; the original objects keep their colliders, only their renderers are switched off. The squares keep
/// the merged pieces small enough for the renderer to leave out what lies outside a view or a shadow map.
/// </summary>
public static class StaticBatch
{
    /// <summary>The side of the ground squares merged meshes are cut by (m).</summary>
    public const float CellSize = 16f;

    /// <summary>A merged mesh stays under 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly record struct Key(Texture2D? Texture, bool Unlit, MaterialKind Kind, float Rim, Vector2 Scale, bool Transparent, bool CastShadows, bool ReceiveShadows, int Layer, int CellX, int CellZ);

    private sealed class Part
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color32> Colors = new();
        public readonly List<int> Triangles = new();
        public Material Material = null!;
        public Key Key;
    }

    /// <summary>
    /// Merges every enabled mesh renderer below <paramref name="root"/> (the root's own included) into new
    /// renderers on children of <paramref name="root"/>, marked <see cref="Renderer.IsStatic"/>, and switches the
    /// originals off. Returns the merged renderers.
    /// </summary>
    public static List<MeshRenderer> Combine(Transform root)
    {
        var found = new List<MeshRenderer>();
        Collect(root, found);
        Matrix4x4.Invert(root.LocalToWorld, out var toRoot);
        var parts = new Dictionary<Key, List<Part>>();
        var order = new List<Part>();
        foreach (var r in found)
        {
            var mat = r.DrawMaterial;
            var mesh = r.Mesh ?? Primitives.Get(r.Primitive);
            if (mesh.VertexCount == 0 || mesh.TriangleCount == 0 || mesh.VertexCount > MaxVertices) continue;
            var m = r.Transform.LocalToWorld;
            var world = m.Translation;
            // Tiling bakes into the texture coordinates wherever the texture repeats anyway.
            bool bakeScale = mat.MainTexture is null || mat.MainTexture.Wrap == TextureWrap.Repeat;
            var key = new Key(mat.MainTexture, mat.Unlit, mat.Kind, mat.Rim, bakeScale ? Vector2.One : mat.TextureScale, mat.Color.A < 0.999f,
                r.CastShadows, r.ReceiveShadows, r.GameObject.Layer, (int)MathF.Floor(world.X / CellSize), (int)MathF.Floor(world.Z / CellSize));
            if (!parts.TryGetValue(key, out var list)) parts[key] = list = new List<Part>();
            var part = list.Count > 0 ? list[^1] : null;
            if (part is null || part.Vertices.Count + mesh.VertexCount > MaxVertices)
            {
                part = new Part { Key = key, Material = new Material(Color.White, mat.MainTexture, "static " + mat.Name) { Unlit = mat.Unlit, Kind = mat.Kind, Rim = mat.Rim, TextureScale = key.Scale } };
                list.Add(part);
                order.Add(part);
            }
            Append(part, mesh, m * toRoot, mat.Color, bakeScale ? mat.TextureScale : Vector2.One);
            r.Enabled = false;
        }

        var merged = new List<MeshRenderer>(order.Count);
        for (int i = 0; i < order.Count; i++)
        {
            var p = order[i];
            var mesh = new Mesh($"{p.Material.Name} {i}")
            {
                Vertices = p.Vertices.ToArray(), Normals = p.Normals.ToArray(), Uv = p.Uv.ToArray(), Colors = p.Colors.ToArray(), Triangles = p.Triangles.ToArray(),
            };
            mesh.Apply();
            var obj = root.Engine.CreateObject(mesh.Name, root);
            obj.Layer = p.Key.Layer;
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = p.Material;
            r.CastShadows = p.Key.CastShadows;
            r.ReceiveShadows = p.Key.ReceiveShadows;
            r.IsStatic = true;
            merged.Add(r);
        }
        return merged;
    }

    private static void Collect(Transform t, List<MeshRenderer> into)
    {
        if (!t.GameObject.ActiveSelf) return;
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { Enabled: true, IsDestroyed: false } r) into.Add(r);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    private static void Append(Part p, Mesh mesh, in Matrix4x4 m, Color tint, Vector2 uvScale)
    {
        int first = p.Vertices.Count;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colours = mesh.Colors;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            p.Vertices.Add(Vector3.Transform(mesh.Vertices[i], m));
            var n = normals.Length == mesh.VertexCount ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            p.Normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            p.Uv.Add(uv.Length == mesh.VertexCount ? uv[i] * uvScale : Vector2.Zero);
            var c = colours is null ? new Color(1, 1, 1) : new Color(colours[i].R / 255f, colours[i].G / 255f, colours[i].B / 255f, colours[i].A / 255f);
            p.Colors.Add(c * tint);
        }
        // A mirroring pose turns the faces inside out: wind them back.
        bool mirrored = m.GetDeterminant() < 0;
        var tris = mesh.Triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            p.Triangles.Add(first + tris[t]);
            p.Triangles.Add(first + (mirrored ? tris[t + 2] : tris[t + 1]));
            p.Triangles.Add(first + (mirrored ? tris[t + 1] : tris[t + 2]));
        }
    }
}
