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
/// <para>A coarse mesh (<see cref="CoarseMesh"/>, bound in the same space to the same bones) is drawn while the
/// renderer's <see cref="Renderer.Detail"/> is coarse and into shadows. It skins into a target of its own, and
/// less often: only when some vertex would have moved more than <see cref="CoarseTolerance"/> since its last skin
/// (or every <see cref="CoarseMaxAge"/> frames), so a far figure standing or breathing is seldom skinned. A view
/// the body lies outside of skins nothing (<see cref="MeshFor"/>).</para>
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _shared, _coarse;
    private Mesh? _skinned, _skinnedCoarse, _last;
    private Matrix4x4[] _skin = [];
    private Matrix4x4[] _coarseSkin = [];
    private int _skinnedFrame = -1, _coarseFrame = -1, _coarseAge;
    // Per bone, for the coarse mesh: where the bone stands at rest and how far its vertices reach from it.
    private Vector3[] _boneRest = [];
    private float[] _boneReach = [];

    /// <summary>How far (m, in this renderer's space) a coarse vertex may lag its bones before it is skinned again.</summary>
    public const float CoarseTolerance = 0.01f;

    /// <summary>Frames a coarse skin is kept at most, however still the pose.</summary>
    public const int CoarseMaxAge = 6;

    /// <summary>The mesh at rest, in this renderer's space (may be shared).</summary>
    public Mesh? SharedMesh
    {
        get => _shared;
        set { _shared = value; _skinned = null; _last = null; }
    }

    /// <summary>The coarse mesh at rest, bound like <see cref="SharedMesh"/> (may be shared); null: none.</summary>
    public Mesh? CoarseMesh
    {
        get => _coarse;
        set
        {
            _coarse = value;
            _skinnedCoarse = null;
            _last = null;
            _boneReach = [];
        }
    }

    /// <summary>The bones, in the order <see cref="Weights"/> refer to them.</summary>
    public Transform[] Bones { get; set; } = [];

    /// <summary>Per bone: this renderer's space at rest into that bone's space.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>Per vertex of <see cref="SharedMesh"/> (may be shared with the mesh).</summary>
    public BoneWeight[] Weights { get; set; } = [];

    /// <summary>Per vertex of <see cref="CoarseMesh"/>.</summary>
    public BoneWeight[] CoarseWeights { get; set; } = [];

    /// <summary>The last skinned result (the bind mesh's layout, moved positions and normals); null before the first skin.</summary>
    public Mesh? SkinnedMesh => _skinned;

    /// <summary>The last skinned coarse result; null before the first.</summary>
    public Mesh? SkinnedCoarseMesh => _skinnedCoarse;

    /// <summary>Records the bind poses from the bones where they stand now (call with the skeleton at rest).</summary>
    public void CaptureBindPoses()
    {
        var toWorld = Transform.LocalToWorld;
        var poses = new Matrix4x4[Bones.Length];
        for (int i = 0; i < Bones.Length; i++) poses[i] = toWorld * Bones[i].WorldToLocal;
        BindPoses = poses;
    }

    /// <summary>Skins at most once per engine frame, however many views draw it; returns the mesh to draw, or null.</summary>
    public Mesh? SkinForFrame() => SkinForFrame(coarse: false);

    /// <summary>
    /// The full or the coarse mesh (the full one without a coarse mesh), skinned at most once per engine frame
    /// (the coarse one only when its pose has moved enough); returns the mesh to draw, or null.
    /// </summary>
    public Mesh? SkinForFrame(bool coarse)
    {
        int frame = Engine.Time.FrameCount;
        if (!coarse || _coarse is null)
        {
            if (_skinned is null || frame != _skinnedFrame)
            {
                _skinnedFrame = frame;
                return Skin();
            }
            return _skinned;
        }
        if (_skinnedCoarse is null || frame != _coarseFrame)
        {
            _coarseFrame = frame;
            return SkinCoarse(force: false);
        }
        return _skinnedCoarse;
    }

    /// <summary>
    /// What a view draws: skinned for this frame when the body lies in the view (<paramref name="inView"/>); for a
    /// view it lies outside of (a shadow cast from off screen) the last pose skinned, or the bind mesh, and no skinning.
    /// </summary>
    public Mesh? MeshFor(bool coarse, bool inView)
    {
        bool hasCoarse = coarse && _coarse is not null;
        if (inView) return SkinForFrame(hasCoarse);
        return hasCoarse ? _skinnedCoarse ?? _coarse : _skinned ?? _shared;
    }

    /// <summary>Moves every vertex to where its bones hold it now; returns <see cref="SkinnedMesh"/> (null without a bind mesh).</summary>
    public Mesh? Skin()
    {
        var src = _shared;
        if (src is null || src.VertexCount == 0) return null;
        Check(src, Weights);
        SkinMatrices(_skin.Length != Bones.Length ? _skin = new Matrix4x4[Bones.Length] : _skin);
        var dst = _skinned ??= MakeTarget(src);
        Deform(src, Weights, _skin, dst);
        _last = dst;
        return dst;
    }

    /// <summary>
    /// Skins the coarse mesh, unless <paramref name="force"/> is false and no vertex would move more than
    /// <see cref="CoarseTolerance"/> from where its last skin put it; returns <see cref="SkinnedCoarseMesh"/>.
    /// </summary>
    public Mesh? SkinCoarse(bool force = true)
    {
        var src = _coarse;
        if (src is null || src.VertexCount == 0) return null;
        Check(src, CoarseWeights);
        if (_skin.Length != Bones.Length) _skin = new Matrix4x4[Bones.Length];
        SkinMatrices(_skin);
        if (_boneReach.Length != Bones.Length) Reaches(src, CoarseWeights);
        if (!force && _skinnedCoarse is not null && _coarseSkin.Length == _skin.Length && ++_coarseAge < CoarseMaxAge
            && Lag(_coarseSkin, _skin) <= CoarseTolerance)
            return _skinnedCoarse;
        _coarseAge = 0;
        if (_coarseSkin.Length != _skin.Length) _coarseSkin = new Matrix4x4[_skin.Length];
        Array.Copy(_skin, _coarseSkin, _skin.Length);
        var dst = _skinnedCoarse ??= MakeTarget(src);
        Deform(src, CoarseWeights, _skin, dst);
        _last = dst;
        return dst;
    }

    private void Check(Mesh src, BoneWeight[] weights)
    {
        if (weights.Length != src.VertexCount) throw new InvalidOperationException($"Skinned mesh '{src.Name}' has {weights.Length} weights for {src.VertexCount} vertices.");
        if (BindPoses.Length != Bones.Length) throw new InvalidOperationException($"Skinned mesh '{src.Name}' has {BindPoses.Length} bind poses for {Bones.Length} bones.");
    }

    private void SkinMatrices(Matrix4x4[] skin)
    {
        var fromWorld = Transform.WorldToLocal;
        for (int b = 0; b < Bones.Length; b++) skin[b] = BindPoses[b] * Bones[b].LocalToWorld * fromWorld;
    }

    /// <summary>Each bone's rest position and the farthest of the vertices it moves from there (for <see cref="Lag"/>).</summary>
    private void Reaches(Mesh src, BoneWeight[] weights)
    {
        _boneRest = new Vector3[Bones.Length];
        _boneReach = new float[Bones.Length];
        for (int b = 0; b < Bones.Length; b++)
            _boneRest[b] = Matrix4x4.Invert(BindPoses[b], out var rest) ? rest.Translation : Vector3.Zero;
        var pos = src.Vertices;
        for (int i = 0; i < pos.Length; i++)
        {
            ref readonly var w = ref weights[i];
            Reach(w.Bone0, w.Weight0, pos[i]);
            Reach(w.Bone1, w.Weight1, pos[i]);
            Reach(w.Bone2, w.Weight2, pos[i]);
            Reach(w.Bone3, w.Weight3, pos[i]);
        }
    }

    private void Reach(int bone, float weight, Vector3 p)
    {
        if (weight > 0 && (uint)bone < (uint)_boneReach.Length)
            _boneReach[bone] = MathF.Max(_boneReach[bone], Vector3.Distance(p, _boneRest[bone]));
    }

    /// <summary>
    /// At most how far a coarse vertex moves between two sets of skin matrices: for each bone, how far its rest
    /// position moves plus how far the turn carries a point at its vertices' reach (a blend of bones moves no
    /// further than its farthest bone).
    /// </summary>
    private float Lag(Matrix4x4[] was, Matrix4x4[] now)
    {
        float worst = 0;
        for (int b = 0; b < now.Length; b++)
        {
            float reach = _boneReach[b];
            if (reach <= 0) continue;
            var d = now[b] - was[b];
            float lag = Vector3.Transform(_boneRest[b], d).Length()
                        + reach * (new Vector3(d.M11, d.M12, d.M13).Length() + new Vector3(d.M21, d.M22, d.M23).Length() + new Vector3(d.M31, d.M32, d.M33).Length());
            worst = MathF.Max(worst, lag);
        }
        return worst;
    }

    private static void Deform(Mesh src, BoneWeight[] weights, Matrix4x4[] skin, Mesh dst)
    {
        var pos = src.Vertices;
        var nor = src.Normals;
        var outPos = dst.Vertices;
        var outNor = dst.Normals;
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

    /// <summary>Local-space box: the last skinned pose's, either level (a frame behind while posing), else the bind mesh's.</summary>
    public override void GetLocalBounds(out Vector3 min, out Vector3 max)
    {
        var m = _last ?? _shared;
        if (m is null) { min = max = Vector3.Zero; return; }
        min = m.BoundsMin;
        max = m.BoundsMax;
    }
}
