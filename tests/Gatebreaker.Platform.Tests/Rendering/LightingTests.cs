/*
 * Checks how the render system gathers scene lights, and how tone mapping and material properties
 * behave, by comparing values on the CPU without drawing a frame. Lights are created in an engine
 * held by the test instance and then read back through RenderSystem, either as a sorted list of
 * point lights or as summed colours.
 */
using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Rendering;

public class LightingTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no lights carry over from one test into
    /// another's sums.
    /// </summary>
    private readonly Engine _engine = new();

    private Light Add(LightType type, Vector3 position, float range = 6f, float intensity = 1f)
    {
        // Assigned inside the Build callback, which has to have run by the time Build returns.
        Light l = null!;
        _engine.Build(() =>
        {
            var obj = _engine.CreateObject("light");
            obj.Transform.Position = position;
            l = obj.AddComponent<Light>();
            l.Type = type;
            l.Range = range;
            l.Intensity = intensity;
        });
        return l;
    }

    [Fact]
    public void The_point_lights_nearest_the_eye_come_first_counted_from_the_edge_of_their_reach()
    {
        var far = Add(LightType.Point, new Vector3(40, 0, 0));
        var wide = Add(LightType.Point, new Vector3(20, 0, 0), range: 18f);   // 2 m short of the eye
        var near = Add(LightType.Point, new Vector3(5, 0, 0));               // 1 m past it
        var dark = Add(LightType.Point, new Vector3(1, 0, 0), intensity: 0f); // a fire gone out lights nothing
        Add(LightType.Directional, Vector3.Zero);
        var mid = Add(LightType.Point, new Vector3(12, 0, 0));

        // The order follows distance minus range: near 5 - 6 = -1, wide 20 - 18 = 2, mid 12 - 6 =
        // 6, far 40 - 6 = 34. So wide comes before mid although it stands farther off, and far
        // finds no room in three slots.
        var into = new Light[3];
        int n = _engine.GetSystem<RenderSystem>().NearestPointLights(Vector3.Zero, into);

        Assert.Equal(3, n);
        Assert.Equal([near, wide, mid], into);
        Assert.DoesNotContain(far, into);
        Assert.DoesNotContain(dark, into);
        Assert.Equal(0, _engine.GetSystem<RenderSystem>().NearestPointLights(Vector3.Zero, Span<Light>.Empty));
    }

    [Fact]
    public void Ambient_lights_add_up_from_the_sky_and_from_the_ground_and_rim_lights_apart()
    {
        var sky = Add(LightType.Ambient, Vector3.Zero, intensity: 0.5f);
        sky.Color = new Color(0.4f, 0.6f, 0.8f);
        sky.GroundColor = new Color(0.2f, 0.2f, 0.1f);
        var plain = Add(LightType.Ambient, Vector3.Zero);
        plain.Color = new Color(0.1f, 0.1f, 0.1f);
        var rim = Add(LightType.Rim, Vector3.Zero, intensity: 2f);
        rim.Color = new Color(0.2f, 0.25f, 0.3f);
        var render = _engine.GetSystem<RenderSystem>();

        // Colours are scaled by intensity and then added: for red 0.4 × 0.5 + 0.1 = 0.3.
        Assert.Equal(new Vector3(0.3f, 0.4f, 0.5f), V(render.Ambient), new Vec3Comparer());
        // The plain light sets no ground colour and counts here with its ordinary one: 0.2 × 0.5 +
        // 0.1 = 0.2.
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.15f), V(render.GroundAmbient), new Vec3Comparer());
        Assert.Equal(new Vector3(0.4f, 0.5f, 0.6f), V(render.RimLight), new Vec3Comparer());
    }

    [Theory]
    [InlineData(0.2f, 0.2f)]    // below the knee the curve leaves light alone
    [InlineData(0.7f, 0.7f)]
    [InlineData(1.0f, 0.8896f)] // above it, it rolls off toward white
    [InlineData(4.0f, 0.99999f)]
    public void The_neutral_grade_is_the_tone_curve_alone(float light, float shown)
        => Assert.Equal(shown, ColorGrade.Neutral.Apply(new Vector3(light)).X, 3);

    [Fact]
    public void Material_kind_and_rim_survive_a_copy_and_a_merge()
    {
        var m = new Material(Color.White) { Kind = MaterialKind.Brick, Rim = 3f };
        Assert.Equal(1f, m.Rim);                       // a share, held to 0..1
        Assert.Equal((MaterialKind.Brick, 1f), (m.Clone().Kind, m.Clone().Rim));

        // Three blocks share two materials, so merging must leave one renderer per material, each
        // with its kind intact. The kinds are sorted before comparing, so the order of the merged
        // renderers does not matter.
        var root = _engine.CreateObject("level");
        var wood = new Material(Color.White) { Kind = MaterialKind.Wood };
        foreach (var mat in new[] { m, wood, m })
            _engine.Build(() => _engine.CreateObject("block", root.Transform).AddComponent<MeshRenderer>().SharedMaterial = mat);
        var merged = StaticBatch.Combine(root.Transform);
        Assert.Equal([MaterialKind.Brick, MaterialKind.Wood], merged.Select(r => r.SharedMaterial!.Kind).Order());
    }

    private static Vector3 V(Color c) => new(c.R, c.G, c.B);

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// is a simple way to guarantee it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
