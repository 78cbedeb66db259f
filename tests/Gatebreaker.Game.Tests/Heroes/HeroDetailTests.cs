using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Heroes;

/// <summary>A hero seen from afar: its coarse pieces keep the silhouette where the full ones have it, for far fewer vertices.</summary>
public class HeroDetailTests
{
    public static TheoryData<int> EveryHero() => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    /// <summary>
    /// How far (m) a coarse piece's box may stand from its full one's, on any side: a plain box's corner stands out
    /// of a rounded one's by a tenth of its half-diagonal (the kite shield's point, a box turned on its corner, by
    /// 2.9 cm: a pixel at the distance where it switches).
    /// </summary>
    private const float Tolerance = 0.03f;

    /// <summary>The same for the box round the whole hero.</summary>
    private const float WholeTolerance = 0.02f;

    private static (GameObject Root, HumanoidDescription Skeleton) Build(int hero)
    {
        var (engine, _) = HeroFixture.NewEngine();
        HumanoidDescription skeleton = null!;
        GameObject root = null!;
        engine.Build(() =>
        {
            root = engine.CreateObject("Hero");
            skeleton = HeroTemplates.BuildHero(root, hero);
        });
        return (root, skeleton);
    }

    /// <summary>A piece's world box at either level: the skinned body posed as its bones stand, the others their mesh.</summary>
    private static (Vector3 Min, Vector3 Max, int Vertices) Box(Renderer r, bool coarse)
    {
        var mesh = r switch
        {
            SkinnedMeshRenderer s => coarse ? s.SkinCoarse()! : s.Skin()!,
            MeshRenderer m => coarse && m.CoarseMesh is { } low ? low : m.Mesh ?? Primitives.Get(m.Primitive),
            _ => throw new ArgumentException(r.GetType().Name),
        };
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var world = r.Transform.LocalToWorld;
        foreach (var v in mesh.Vertices)
        {
            var p = Vector3.Transform(v, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max, mesh.VertexCount);
    }

    private static float Apart((Vector3 Min, Vector3 Max, int) a, (Vector3 Min, Vector3 Max, int) b)
    {
        var lo = Vector3.Abs(a.Min - b.Min);
        var hi = Vector3.Abs(a.Max - b.Max);
        return MathF.Max(MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z), MathF.Max(MathF.Max(hi.X, hi.Y), hi.Z));
    }

    [Theory]
    [MemberData(nameof(EveryHero))]
    public void In_its_stance_every_coarse_piece_keeps_the_full_ones_bounds(int hero)
    {
        var (root, skeleton) = Build(hero);
        HeroModels.ApplyStance(skeleton, HeroDesigns.All[hero]);
        var pieces = HeroFixture.AllRenderers(root.Transform).Where(r => r.Detail is not null).ToList();
        var group = root.GetComponentInChildren<DetailGroup>();
        Assert.NotNull(group);
        Assert.All(pieces, p => Assert.Same(group, p.Detail));
        // The body, the head, the fists and feet at least; the cloth follows no level.
        Assert.Contains(pieces, p => p is SkinnedMeshRenderer);
        Assert.True(pieces.Count(p => p is MeshRenderer { CoarseMesh: not null }) >= 5);

        int full = 0, coarse = 0;
        var whole = (Min: new Vector3(float.MaxValue), Max: new Vector3(float.MinValue), 0);
        var wholeCoarse = whole;
        var off = new List<string>();
        foreach (var p in pieces)
        {
            var a = Box(p, coarse: false);
            var b = Box(p, coarse: true);
            if (p is SkinnedMeshRenderer or MeshRenderer { CoarseMesh: not null })
            {
                full += a.Vertices;
                coarse += b.Vertices;
            }
            if (Apart(a, b) > Tolerance) off.Add($"{p.Name} {Apart(a, b) * 100:0.0} cm");
            whole = (Vector3.Min(whole.Min, a.Min), Vector3.Max(whole.Max, a.Max), 0);
            wholeCoarse = (Vector3.Min(wholeCoarse.Min, b.Min), Vector3.Max(wholeCoarse.Max, b.Max), 0);
        }
        Assert.True(off.Count == 0, $"{HeroDesigns.All[hero].Name}: coarse boxes off the full ones by " + string.Join(", ", off));
        Assert.True(Apart(whole, wholeCoarse) <= WholeTolerance, $"the whole hero's coarse box stands {Apart(whole, wholeCoarse) * 100:0.0} cm from its full one");
        // What it is for: the pieces that have a coarse mesh come to a third of their vertices or fewer.
        Assert.True(coarse * 3 <= full, $"{coarse} coarse vertices against {full} full");
    }

    [Theory]
    [MemberData(nameof(EveryHero))]
    public void The_coarse_body_is_closed_and_weighted_like_the_full_one(int hero)
    {
        var (root, _) = Build(hero);
        var body = HeroModels.BodyOf(root.Transform)!;
        var mesh = body.CoarseMesh!;
        Assert.Equal(mesh.VertexCount, body.CoarseWeights.Length);
        Assert.All(body.CoarseWeights, w => Assert.InRange(w.Sum, 0.999f, 1.001f));
        var edges = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = t[i + e], b = t[i + (e + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        Assert.All(edges, kv => Assert.Equal(2, kv.Value));
    }
}
