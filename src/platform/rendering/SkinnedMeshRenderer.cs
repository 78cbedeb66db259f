using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>Up to four bones that move one vertex, by index into <see cref="SkinnedMeshRenderer.Bones"/>; the weights sum to 1.</summary>
public struct BoneWeight
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    public BoneWeight(int bone, float weight = 1f) { Bone0 = bone; Weight0 = weight; }

    public readonly float Sum => Weight0 + Weight1 + Weight2 + Weight3;
}

/// <summary>
/// Draws a mesh that bends with a skeleton: each vertex of <see cref="SharedMesh"/> (made in this renderer's own
/// space with the bones at rest) follows its bones by its <see cref="Weights"/>. <see cref="BindPoses"/> take a
/// point of this renderer's space at rest into each bone's space; <see cref="CaptureBindPoses"/> records them from
/// the bones as they stand. Skinning runs on the CPU into a mesh of this renderer's own (<see cref="SkinnedMesh"/>),
/// once a frame when the desktop asks for it (<see cref="SkinForFrame"/>): a few microseconds per thousand vertices,
/// allocation-free once the arrays are made. The bind mesh may be shared by many renderers.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _shared;
    private Mesh? _skinned;
    private Matrix4x4[] _skin = [];
    private int _skinnedFrame = -1;

    /// <summary>The mesh at rest, in this renderer's space (may be shared).</summary>
    public Mesh? SharedMesh
    {
        get => _shared;
        set { _shared = value; _skinned = null; }
    }

    /// <summary>The bones, in the order <see cref="Weights"/> refer to them.</summary>
    public Transform[] Bones { get; set; } = [];

    /// <summary>Per bone: this renderer's space at rest into that bone's space.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>Per vertex of <see cref="SharedMesh"/> (may be shared with the mesh).</summary>
    public BoneWeight[] Weights { get; set; } = [];

    /// <summary>The last skinned result (the bind mesh's layout, moved positions and normals); null before the first skin.</summary>
    public Mesh? SkinnedMesh => _skinned;

    /// <summary>Records the bind poses from the bones where they stand now (call with the skeleton at rest).</summary>
    public void CaptureBindPoses()
    {
        var toWorld = Transform.LocalToWorld;
        var poses = new Matrix4x4[Bones.Length];
        for (int i = 0; i < Bones.Length; i++) poses[i] = toWorld * Bones[i].WorldToLocal;
        BindPoses = poses;
    }

    /// <summary>Skins at most once per engine frame, however many views draw it; returns the mesh to draw, or null.</summary>
    public Mesh? SkinForFrame()
    {
        int frame = Engine.Time.FrameCount;
        if (_skinned is null || frame != _skinnedFrame)
        {
            _skinnedFrame = frame;
            return Skin();
        }
        return _skinned;
    }

    /// <summary>Moves every vertex to where its bones hold it now; returns <see cref="SkinnedMesh"/> (null without a bind mesh).</summary>
    public Mesh? Skin()
    {
        var src = _shared;
        if (src is null || src.VertexCount == 0) return null;
        if (Weights.Length != src.VertexCount) throw new InvalidOperationException($"Skinned mesh '{src.Name}' has {Weights.Length} weights for {src.VertexCount} vertices.");
        if (BindPoses.Length != Bones.Length) throw new InvalidOperationException($"Skinned mesh '{src.Name}' has {BindPoses.Length} bind poses for {Bones.Length} bones.");
        var dst = _skinned ??= MakeTarget(src);
        if (_skin.Length != Bones.Length) _skin = new Matrix4x4[Bones.Length];

        var fromWorld = Transform.WorldToLocal;
        for (int b = 0; b < Bones.Length; b++) _skin[b] = BindPoses[b] * Bones[b].LocalToWorld * fromWorld;

        var pos = src.Vertices;
        var nor = src.Normals;
        var outPos = dst.Vertices;
        var outNor = dst.Normals;
        var weights = Weights;
        var skin = _skin;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool normals = nor.Length == pos.Length;
        for (int i = 0; i < pos.Length; i++)
        {
            ref readonly var w = ref weights[i];
            var m = skin[w.Bone0] * w.Weight0;
            if (w.Weight1 > 0) m += skin[w.Bone1] * w.Weight1;
            if (w.Weight2 > 0) m += skin[w.Bone2] * w.Weight2;
            if (w.Weight3 > 0) m += skin[w.Bone3] * w.Weight3;
            var p = Vector3.Transform(pos[i], m);
            outPos[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (normals)
            {
                var n = Vector3.TransformNormal(nor[i], m);
                float len = n.Length();
                outNor[i] = len > 1e-8f ? n / len : nor[i];
            }
        }
        dst.ApplyVertices(min, max);
        return dst;
    }

    private static Mesh MakeTarget(Mesh src)
    {
        var m = new Mesh(src.Name + " (skinned)")
        {
            Vertices = (Vector3[])src.Vertices.Clone(),
            Normals = (Vector3[])src.Normals.Clone(),
            Uv = src.Uv,
            Colors = src.Colors,
            Triangles = src.Triangles,
        };
        m.Apply();
        return m;
    }

    /// <summary>Local-space box: the last skinned pose's (a frame behind while posing), else the bind mesh's.</summary>
    public override void GetLocalBounds(out Vector3 min, out Vector3 max)
    {
        var m = _skinned ?? _shared;
        if (m is null) { min = max = Vector3.Zero; return; }
        min = m.BoundsMin;
        max = m.BoundsMax;
    }
}
