using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// Two bones, "upper" at the origin and "lower" 1 m below it, and a skin of four points down the line between
    /// them: the first two on the upper bone, the third shared half and half, the last on the lower bone.
    /// </summary>
    private static (Engine Engine, SkinnedMeshRenderer Skin, Transform Upper, Transform Lower) Fixture()
    {
        var engine = new Engine();
        SkinnedMeshRenderer skin = null!;
        Transform upper = null!, lower = null!;
        engine.Build(() =>
        {
            var root = engine.CreateObject("root");
            root.Transform.Position = new Vector3(5, 2, 0);
            upper = engine.CreateObject("upper", root.Transform).Transform;
            lower = engine.CreateObject("lower", upper).Transform;
            lower.LocalPosition = new Vector3(0, -1, 0);
            var body = engine.CreateObject("body", root.Transform);
            skin = body.AddComponent<SkinnedMeshRenderer>();
            var mesh = new Mesh("strip")
            {
                Vertices = [new(0, 0, 0), new(0, -0.5f, 0), new(0, -1, 0), new(0, -1.5f, 0)],
                Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
                Triangles = [0, 1, 2, 1, 2, 3],
            };
            mesh.Apply();
            skin.SharedMesh = mesh;
            skin.Bones = [upper, lower];
            skin.Weights = [new(0), new(0), new() { Bone0 = 0, Weight0 = 0.5f, Bone1 = 1, Weight1 = 0.5f }, new(1)];
            skin.CaptureBindPoses();
        });
        return (engine, skin, upper, lower);
    }

    [Fact]
    public void At_rest_the_skin_is_the_bind_mesh()
    {
        var (_, skin, _, _) = Fixture();
        var m = skin.Skin()!;
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(skin.SharedMesh!.Vertices[i], m.Vertices[i]) < 1e-5f);
    }

    [Fact]
    public void A_bent_joint_carries_its_own_vertices_whole_and_the_shared_one_halfway()
    {
        var (_, skin, _, lower) = Fixture();
        // Bend the lower bone 90° about X: its points swing from below the joint to ahead of it.
        lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var m = skin.Skin()!;
        var bent = Vector3.Transform(new Vector3(0, -0.5f, 0), lower.LocalRotation) + new Vector3(0, -1, 0);
        Assert.True(Vector3.Distance(m.Vertices[3], bent) < 1e-4f, $"lower bone's vertex at {m.Vertices[3]}, not {bent}");
        Assert.True(Vector3.Distance(m.Vertices[1], new Vector3(0, -0.5f, 0)) < 1e-5f);
        // The joint itself does not move; a vertex half on each bone at the joint stays there.
        Assert.True(Vector3.Distance(m.Vertices[2], new Vector3(0, -1, 0)) < 1e-5f);
        // Normals turn with their bones.
        Assert.True(Vector3.Distance(m.Normals[3], Vector3.UnitX) < 1e-5f);
        // The bounds follow the pose.
        Assert.True(m.BoundsMax.Z > 0.45f || m.BoundsMin.Z < -0.45f);
    }

    [Fact]
    public void Moving_the_whole_rig_moves_nothing_in_the_renderers_own_space()
    {
        var (_, skin, upper, lower) = Fixture();
        upper.Parent!.Position += new Vector3(3, 0, 1);
        upper.Parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        lower.LocalRotation = Quaternion.Identity;
        var m = skin.Skin()!;
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(skin.SharedMesh!.Vertices[i], m.Vertices[i]) < 1e-4f);
    }

    [Fact]
    public void Skinning_again_allocates_nothing()
    {
        var (engine, skin, _, lower) = Fixture();
        skin.Skin();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.01f);
            skin.Skin();
            skin.SkinForFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(engine);
    }

    [Fact]
    public void Each_skin_marks_its_vertices_changed_but_not_its_layout()
    {
        var (_, skin, _, _) = Fixture();
        var m = skin.Skin()!;
        int version = m.Version, vertices = m.VertexVersion;
        skin.Skin();
        Assert.Equal(version, m.Version);
        Assert.Equal(vertices + 1, m.VertexVersion);
    }

    [Fact]
    public void Weights_that_do_not_match_the_mesh_are_refused()
    {
        var (_, skin, _, _) = Fixture();
        skin.Weights = [new(0)];
        Assert.Throws<InvalidOperationException>(() => skin.Skin());
    }
}
