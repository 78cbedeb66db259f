/*
 * Checks that StaticBatch.Combine merges the blocks below a root into as few meshes as their
 * surfaces allow, without changing how they look. Each test makes a root, adds boxes through
 * Block, calls Combine once and inspects the renderers it returns. Position, turn, tint and tiling
 * must end up in the merged vertices, since one renderer with one material replaces blocks that
 * differed in them. The other tests cover what must stay apart and what must be left out.
 */
using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Rendering;

public class StaticBatchTests
{
    private readonly Engine _engine = new();
    private RenderSystem Render => _engine.GetSystem<RenderSystem>();

    /// <summary>
    /// The pose is local to the parent and yaw is in degrees. The material is set as the shared
    /// one, so blocks given the same instance really share it.
    /// </summary>
    private MeshRenderer Block(Transform parent, Vector3 position, Vector3 scale, Material material, float yaw = 0)
    {
        MeshRenderer r = null!;
        _engine.Build(() =>
        {
            var obj = _engine.CreateObject("block", parent);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            obj.Transform.LocalScale = scale;
            r = obj.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
        });
        return r;
    }

    [Fact]
    public void Blocks_of_one_surface_merge_into_one_mesh_that_keeps_their_poses_colours_and_tiling()
    {
        var root = _engine.CreateObject("level");
        root.Transform.LocalPosition = new Vector3(0, 0, 100);
        var bricks = new Texture2D(4, 4);
        // Two material instances with different tints and tiling but one texture: these
        // differences can be written into the vertices, so they must not prevent the merge.
        var red = new Material(new Color(1, 0, 0), bricks) { TextureScale = new Vector2(3, 2) };
        var blue = new Material(new Color(0, 0, 1, 1), bricks);
        var a = Block(root.Transform, new Vector3(5, 0, 0), new Vector3(2, 1, 1), red);
        var b = Block(root.Transform, new Vector3(3, 0, 0), Vector3.One, blue, yaw: 90);

        var merged = StaticBatch.Combine(root.Transform);

        var one = Assert.Single(merged);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        // The sources are switched off, not destroyed, and the merged renderer is the only one
        // left to draw.
        Assert.Equal([one], Render.Renderers.ToArray().Cast<MeshRenderer>());
        Assert.True(one.IsStatic);
        Assert.Same(bricks, one.DrawMaterial.MainTexture);
        // White, because the tints now sit in the vertex colours and a coloured material would
        // tint them a second time.
        Assert.Equal(Color.White, one.DrawMaterial.Color);
        var mesh = one.Mesh!;
        var box = Primitives.Get(PrimitiveType.Box);
        Assert.Equal(box.VertexCount * 2, mesh.VertexCount);
        // The first box spans x 4..6 in the level; the merged mesh sits at the level's origin.
        var world = one.Transform.LocalToWorld;
        // Transforming just the two corners gives the world bounds here because the level is moved
        // but not turned. The turned unit box spans x 2.5 to 3.5, which sets the minimum; the wide
        // one ends at 6.
        var min = Vector3.Transform(mesh.BoundsMin, world);
        var max = Vector3.Transform(mesh.BoundsMax, world);
        Assert.True(Vector3.Distance(new Vector3(2.5f, -0.5f, 99.5f), min) < 1e-4f, $"min {min}");
        Assert.True(Vector3.Distance(new Vector3(6, 0.5f, 100.5f), max) < 1e-4f, $"max {max}");
        // Vertices follow the order of the blocks: a fills the first box.VertexCount entries and b
        // starts right after them.
        Assert.Equal(new Color32(255, 0, 0), mesh.Colors![0]);
        Assert.Equal(new Color32(0, 0, 255), mesh.Colors![box.VertexCount]);
        // The tiling is multiplied into a's coordinates, while b, with no scale set, keeps those
        // of the plain box.
        Assert.Equal(box.Uv[1] * new Vector2(3, 2), mesh.Uv[1]);
        Assert.Equal(box.Uv[1], mesh.Uv[box.VertexCount + 1]);
        // The turned box's normals turn with it.
        Assert.Equal(Vector3.Transform(box.Normals[0], Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0)).X, mesh.Normals[box.VertexCount].X, 4);
    }

    [Fact]
    public void A_mirrored_block_keeps_its_faces_turned_outwards()
    {
        var root = _engine.CreateObject("level");
        var m = new Material(Color.White);
        // A scale of -1 on one axis mirrors the box and so reverses the winding of its triangles;
        // the merge has to turn them back or the box would show its inside.
        Block(root.Transform, Vector3.Zero, new Vector3(-1, 1, 1), m);

        var mesh = Assert.Single(StaticBatch.Combine(root.Transform)).Mesh!;

        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var p0 = mesh.Vertices[mesh.Triangles[t]];
            // The box is centred on the origin, so a triangle's centre points outwards from it,
            // and the face normal from the winding must point the same way.
            var face = Vector3.Cross(mesh.Vertices[mesh.Triangles[t + 1]] - p0, mesh.Vertices[mesh.Triangles[t + 2]] - p0);
            var centre = (p0 + mesh.Vertices[mesh.Triangles[t + 1]] + mesh.Vertices[mesh.Triangles[t + 2]]) / 3;
            Assert.True(Vector3.Dot(face, centre) > 0, $"triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    // What keeps blocks apart: another texture, light, shadow casting, see-through colour, or a far square of ground.
    [InlineData("texture")]
    [InlineData("unlit")]
    [InlineData("no shadow")]
    [InlineData("transparent")]
    [InlineData("far")]
    public void Blocks_that_draw_differently_or_stand_far_apart_stay_in_separate_meshes(string difference)
    {
        var root = _engine.CreateObject("level");
        var plain = new Material(Color.White);
        Block(root.Transform, Vector3.Zero, Vector3.One, plain);
        var other = difference switch
        {
            "texture" => new Material(Color.White, new Texture2D(2, 2)),
            "unlit" => new Material(Color.White) { Unlit = true },
            "transparent" => new Material(new Color(1, 1, 1, 0.5f)),
            _ => plain,
        };
        // Twice the cell size puts the second block in another cell whatever the rounding; in the
        // other cases it stands 2 units away, so distance is not meant to be the reason.
        var b = Block(root.Transform, difference == "far" ? new Vector3(StaticBatch.CellSize * 2, 0, 0) : new Vector3(2, 0, 0), Vector3.One, other);
        if (difference == "no shadow") b.CastShadows = false;

        var merged = StaticBatch.Combine(root.Transform);

        Assert.Equal(2, merged.Count);
        // The result follows the order of the blocks, and each merged renderer takes over the
        // shadow setting of its own: the first casts, the second does not.
        Assert.Equal(difference == "no shadow" ? [true, false] : new[] { true, true }, merged.Select(r => r.CastShadows));
    }

    [Fact]
    public void Renderers_already_off_and_objects_inactive_are_left_out()
    {
        var root = _engine.CreateObject("level");
        var m = new Material(Color.White);
        var off = Block(root.Transform, Vector3.Zero, Vector3.One, m);
        off.Enabled = false;
        var hidden = Block(root.Transform, Vector3.Zero, Vector3.One, m);
        hidden.GameObject.SetActive(false);

        Assert.Empty(StaticBatch.Combine(root.Transform));
        // The inactive object's renderer is left as it was, so the object shows again when it is switched on.
        Assert.True(hidden.Enabled);
    }
}
