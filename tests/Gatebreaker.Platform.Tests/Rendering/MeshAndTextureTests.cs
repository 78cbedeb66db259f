/*
 * Checks the data that rendering draws from: primitive meshes, textures, sprites and hex colours.
 * The mesh tests walk the index array in threes and compare each triangle's winding with the shape
 * and its stored normals. The texture tests make small images and read single pixels, with row 0
 * at the top, so that the expected colours can be worked out by hand.
 */
using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Rendering;

public class MeshAndTextureTests
{
    /// <summary>
    /// Taken from the enum itself, so a primitive type added later is tested without a change here.
    /// </summary>
    public static TheoryData<PrimitiveType> Shapes => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_meshes_face_outward_fit_their_size_and_have_valid_arrays(PrimitiveType type)
    {
        var m = Primitives.Get(type);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uv.Length);
        Assert.Equal(Primitives.Size(type), m.BoundsMax - m.BoundsMin);

        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var a = m.Vertices[m.Triangles[t]];
            var b = m.Vertices[m.Triangles[t + 1]];
            var c = m.Vertices[m.Triangles[t + 2]];
            // With a, b and c in stored order, the sign of this vector shows the winding and its
            // length is twice the triangle's area. A triangle of nearly no area has no usable
            // direction and is skipped.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // a pole's sliver
            // The centroid serves as the outward direction, which works for a convex shape around
            // the origin. A flat plane has no inside, so it relies on the normals check alone.
            var centroid = (a + b + c) / 3;
            // Clockwise seen from outside: the winding's normal points away from the (convex) shape's centre,
            // and agrees with the stored vertex normals.
            if (type != PrimitiveType.Plane) Assert.True(Vector3.Dot(face, centroid) > 0, $"{type} triangle {t / 3} faces inward");
            // The sum isn't normalised, because only the sign of the dot product matters.
            var n = m.Normals[m.Triangles[t]] + m.Normals[m.Triangles[t + 1]] + m.Normals[m.Triangles[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{type} triangle {t / 3} disagrees with its normals");
        }
        foreach (var uv in m.Uv) Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1);
    }

    [Fact]
    public void Recalculated_normals_of_a_box_point_out_of_its_faces()
    {
        var m = Primitives.Box(Vector3.One);
        var stored = m.Normals;
        m.RecalculateNormals();
        for (int i = 0; i < stored.Length; i++) Assert.True(Vector3.Distance(stored[i], m.Normals[i]) < 1e-5f);
    }

    [Fact]
    public void A_mesh_that_refers_to_missing_vertices_is_refused()
    {
        // Two vertices allow indices 0 and 1, so index 2 is out of range. Building the mesh must
        // not throw; the refusal comes from Apply, and its message has to name the mesh.
        var m = new Mesh("bad") { Vertices = [Vector3.Zero, Vector3.UnitX], Triangles = [0, 1, 2] };
        var e = Assert.Throws<InvalidOperationException>(m.Apply);
        Assert.Contains("bad", e.Message);
    }

    [Fact]
    public void Writing_pixels_and_applying_bumps_the_version_the_desktop_watches()
    {
        var t = new Texture2D(4, 4);
        // The version is compared with its value before the write, so the test doesn't depend on
        // where a new texture starts.
        int v = t.Version;
        t.SetPixel(3, 0, Color.Red.ToColor32());
        t.Apply();
        Assert.Equal(v + 1, t.Version);
        // Pixels run along the row, so x 3 in row 0 is index 3. The valid columns are 0 to 3,
        // which is why x 4 is refused below.
        Assert.Equal(new Color32(255, 0, 0), t.Pixels[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(4, 0));
    }

    [Fact]
    public void Gradients_run_from_the_first_colour_at_the_top_to_the_second_at_the_bottom()
    {
        var t = Texture2D.Gradient(2, 5, Color.Black, Color.White);
        Assert.Equal(new Color32(0, 0, 0), t.GetPixel(1, 0));
        // Row 2 of 0 to 4 is halfway, and half of 255 is 127.5, which rounds to 128.
        Assert.Equal(new Color32(128, 128, 128), t.GetPixel(0, 2));
        Assert.Equal(new Color32(255, 255, 255), t.GetPixel(1, 4));
        var h = Texture2D.Gradient(3, 1, Color.Red, Color.Blue, GradientDirection.LeftToRight);
        Assert.Equal(new Color32(0, 0, 255), h.GetPixel(2, 0));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 3, true)]
    [InlineData(4, 0, false)]
    [InlineData(4, 4, true)]
    [InlineData(7, 5, true)]
    [InlineData(0, 4, false)]
    public void Checker_cells_alternate(int x, int y, bool first)
    {
        // With cells of 4 pixels, the first colour falls where x / 4 + y / 4 is even in whole
        // numbers: (7, 5) gives 1 + 1, and (4, 0) gives 1 + 0, the second colour.
        var t = Texture2D.Checker(8, 8, Color.White, Color.Black, 4);
        Assert.Equal(first ? new Color32(255, 255, 255) : new Color32(0, 0, 0), t.GetPixel(x, y));
    }

    [Fact]
    public void A_rounded_sprite_is_clear_in_its_corners_solid_in_its_middle_and_sliced_at_its_radius()
    {
        var s = Sprite.RoundedRect(8, Color.White);
        var t = s.Texture;
        Assert.Equal(0, t.GetPixel(0, 0).A);
        Assert.Equal(255, t.GetPixel(t.Width / 2, t.Height / 2).A);
        // The middle of the left edge is solid, so only the corners are cut. A border equal to the
        // radius keeps those corners out of the stretched part.
        Assert.Equal(255, t.GetPixel(0, t.Height / 2).A);
        Assert.Equal(new Vector4(8, 8, 8, 8), s.Border);
    }

    /// <summary>
    /// The rectangle starts at 2 and is 4 wide, so it would end at 6 in a texture of 4.
    /// </summary>
    [Fact]
    public void A_sprite_must_lie_inside_its_texture()
        => Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(new Texture2D(4, 4), new Rect(2, 2, 4, 4)));

    /// <summary>
    /// The leading # is optional. Six digits leave alpha at 1, while eight carry it last: hex 80 is
    /// 128, so alpha is 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128 / 255f)]
    public void Colours_from_hex(string hex, float r, float g, float b, float a)
        => Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
}
