using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Rendering;

/// <summary>
/// Level of detail for a figure: when it goes coarse and back (distance, the band against flicker, the figure's
/// scale), and what a skinned body costs for a view it lies outside of, or far away and still.
/// </summary>
public class DetailGroupTests
{
    private const float Threshold = 16f, Band = 2f;

    /// <summary>Level before, distance (m), level after: coarse beyond 16 m, full again only nearer than 14 m.</summary>
    public static TheoryData<bool, float, bool> Choices() => new()
    {
        { false, 10f, false },
        { false, 15.9f, false },
        { false, 16.1f, true },
        { false, 40f, true },
        // Inside the band the level holds, whichever it was.
        { false, 15f, false },
        { true, 15f, true },
        { true, 14.1f, true },
        { true, 13.9f, false },
        { true, 3f, false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_level_follows_the_distance_with_a_band(bool wasCoarse, float distance, bool coarse)
        => Assert.Equal(coarse, DetailGroup.Choose(wasCoarse, distance, Threshold, Band));

    private static (Engine Engine, DetailGroup Group) Figure(float scale = 1f)
    {
        var engine = new Engine();
        DetailGroup group = null!;
        engine.Build(() =>
        {
            var model = engine.CreateObject("model");
            model.Transform.LocalScale = new Vector3(scale);
            group = model.AddComponent<DetailGroup>();
            group.CoarseDistance = Threshold;
            group.Band = Band;
        });
        return (engine, group);
    }

    [Fact]
    public void A_figure_walking_away_through_the_threshold_and_dithering_there_switches_once_each_way()
    {
        var (engine, group) = Figure();
        // Out from 12 m to 20 m, then a metre back and forth across 16 m (as a fighter circling does), then in to 10 m.
        var walk = new List<float>();
        for (float d = 12; d <= 20; d += 0.25f) walk.Add(d);
        for (int i = 0; i < 12; i++) walk.Add(i % 2 == 0 ? 15.5f : 16.5f);
        for (float d = 16; d >= 10; d -= 0.25f) walk.Add(d);
        int switches = 0;
        bool was = false;
        foreach (float d in walk)
        {
            group.Transform.Position = new Vector3(0, 0, d);
            bool now = group.CoarseFor(Vector3.Zero);
            if (now != was) switches++;
            was = now;
            engine.Frame(1f / 60f, new InputFrame());
        }
        Assert.Equal(2, switches);
        Assert.False(was);
    }

    [Fact]
    public void The_choice_is_made_once_a_frame_for_the_first_view_that_asks()
    {
        var (engine, group) = Figure();
        group.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(group.CoarseFor(Vector3.Zero));
        // A second view of the same frame, standing beside the figure, gets the same answer: every piece agrees.
        Assert.True(group.CoarseFor(new Vector3(0, 0, 19)));
        engine.Frame(1f / 60f, new InputFrame());
        Assert.False(group.CoarseFor(new Vector3(0, 0, 19)));
    }

    [Fact]
    public void A_figure_twice_the_size_switches_twice_as_far()
    {
        var (_, group) = Figure(scale: 2f);
        group.Transform.Position = new Vector3(0, 0, 24);
        Assert.False(group.CoarseFor(Vector3.Zero));
    }

    // ----- the skinned body at two levels -----

    /// <summary>
    /// Two bones 1 m apart (as in the skinning tests) and two meshes bound to them: a full strip of four points and a
    /// coarse one of three.
    /// </summary>
    private static (Engine Engine, SkinnedMeshRenderer Skin, Transform Lower) Body()
    {
        var engine = new Engine();
        SkinnedMeshRenderer skin = null!;
        Transform lower = null!;
        engine.Build(() =>
        {
            var root = engine.CreateObject("root");
            var upper = engine.CreateObject("upper", root.Transform).Transform;
            lower = engine.CreateObject("lower", upper).Transform;
            lower.LocalPosition = new Vector3(0, -1, 0);
            skin = engine.CreateObject("body", root.Transform).AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = Strip("full", 0, -0.5f, -1, -1.5f);
            skin.Weights = [new(0), new(0), new() { Bone0 = 0, Weight0 = 0.5f, Bone1 = 1, Weight1 = 0.5f }, new(1)];
            skin.CoarseMesh = Strip("coarse", 0, -1, -1.5f);
            skin.CoarseWeights = [new(0), new() { Bone0 = 0, Weight0 = 0.5f, Bone1 = 1, Weight1 = 0.5f }, new(1)];
            skin.Bones = [upper, lower];
            skin.CaptureBindPoses();
        });
        return (engine, skin, lower);
    }

    private static Mesh Strip(string name, params float[] ys)
    {
        var m = new Mesh(name)
        {
            Vertices = ys.Select(y => new Vector3(0, y, 0)).ToArray(),
            Normals = ys.Select(_ => Vector3.UnitX).ToArray(),
            Triangles = ys.Length == 4 ? [0, 1, 2, 1, 2, 3] : [0, 1, 2],
        };
        m.Apply();
        return m;
    }

    /// <summary>Coarse wanted, body in the view, which mesh comes back ("full", "coarse", or their bind meshes) and whether it was skinned now.</summary>
    public static TheoryData<bool, bool, string, bool> Views() => new()
    {
        { false, true, "full (skinned)", true },
        { true, true, "coarse (skinned)", true },
        // Outside the view (a shadow cast from off screen): nothing is skinned; never posed, the bind mesh stands in.
        { false, false, "full", false },
        { true, false, "coarse", false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_body_is_skinned_only_for_a_view_it_lies_in(bool coarse, bool inView, string mesh, bool skinned)
    {
        var (_, skin, lower) = Body();
        lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        var drawn = skin.MeshFor(coarse, inView)!;
        Assert.Equal(mesh, drawn.Name);
        Assert.Equal(skinned, drawn.VertexVersion > 0);
        Assert.Equal(skinned, (coarse ? skin.SkinnedCoarseMesh : skin.SkinnedMesh) is not null);
    }

    [Fact]
    public void Off_screen_a_posed_body_keeps_its_last_pose_unskinned()
    {
        var (engine, skin, lower) = Body();
        var posed = skin.MeshFor(coarse: true, inView: true)!;
        int version = posed.VertexVersion;
        engine.Frame(1f / 60f, new InputFrame());
        lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        Assert.Same(posed, skin.MeshFor(coarse: true, inView: false));
        Assert.Equal(version, posed.VertexVersion);
    }

    [Fact]
    public void A_far_body_standing_still_is_skinned_seldom_and_at_once_when_it_moves()
    {
        var (engine, skin, lower) = Body();
        var input = new InputFrame();
        var mesh = skin.MeshFor(coarse: true, inView: true)!;
        int skins = 0, last = mesh.VertexVersion;
        void Frame()
        {
            engine.Frame(1f / 60f, input);
            skin.MeshFor(coarse: true, inView: true);
            if (mesh.VertexVersion != last) skins++;
            last = mesh.VertexVersion;
        }
        // Still: once every so many frames, not every frame.
        for (int i = 0; i < 4 * SkinnedMeshRenderer.CoarseMaxAge; i++) Frame();
        Assert.Equal(4, skins);
        // A sway of a few millimetres at the lower bone's tip stays under the tolerance...
        skins = 0;
        lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.004f);
        Frame();
        Assert.Equal(0, skins);
        // ...a bend of the joint does not wait.
        lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        Frame();
        Assert.Equal(1, skins);
        var tip = Vector3.Transform(new Vector3(0, -0.5f, 0), lower.LocalRotation) + new Vector3(0, -1, 0);
        Assert.True(Vector3.Distance(mesh.Vertices[2], tip) < 1e-4f, $"the coarse tip at {mesh.Vertices[2]}, not {tip}");
    }

    [Fact]
    public void Skinning_both_levels_allocates_nothing()
    {
        var (engine, skin, lower) = Body();
        var input = new InputFrame();
        skin.MeshFor(true, true);
        skin.MeshFor(false, true);
        engine.Frame(1f / 60f, input);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.05f);
            skin.MeshFor(true, true);
            skin.MeshFor(false, true);
            skin.MeshFor(true, false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
