using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Heroes;

/// <summary>The skinned body: closed, weighted to the skeleton, within its budget, and whole when its joints bend.</summary>
public class HeroBodyTests
{
    public static TheoryData<int> EveryHero() => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    private static (SkinnedMeshRenderer Body, HumanoidDescription Skeleton) Build(int hero)
    {
        var (engine, _) = HeroFixture.NewEngine();
        HumanoidDescription skeleton = null!;
        GameObject root = null!;
        engine.Build(() =>
        {
            root = engine.CreateObject("Hero");
            skeleton = HeroTemplates.BuildHero(root, hero);
        });
        return (HeroModels.BodyOf(root.Transform)!, skeleton);
    }

    [Theory]
    [MemberData(nameof(EveryHero))]
    public void The_body_is_closed_weighted_and_within_budget(int hero)
    {
        var (body, _) = Build(hero);
        var mesh = body.SharedMesh!;
        Assert.InRange(mesh.VertexCount, 800, 1600);
        Assert.InRange(mesh.TriangleCount, 1500, 3000);
        Assert.Equal(mesh.VertexCount, body.Weights.Length);
        foreach (var w in body.Weights)
        {
            Assert.InRange(w.Sum, 0.999f, 1.001f);
            foreach (var (b, x) in new[] { (w.Bone0, w.Weight0), (w.Bone1, w.Weight1), (w.Bone2, w.Weight2), (w.Bone3, w.Weight3) })
                if (x > 0) Assert.InRange(b, 0, HumanoidDescription.BoneCount - 1);
        }
        // Watertight: every edge is shared by exactly two triangles, so no view sees into a hole.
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

    /// <summary>Elbows and knees as a fighter bends them: a right angle, and a full fold for the knee of a crouch.</summary>
    public static TheoryData<int, HumanBone, float> Bends()
    {
        var data = new TheoryData<int, HumanBone, float>();
        foreach (int hero in new[] { 0, 3, 7 })
        {
            data.Add(hero, HumanBone.LeftLowerArm, 90);
            data.Add(hero, HumanBone.RightLowerArm, 120);
            data.Add(hero, HumanBone.LeftLowerLeg, -90);
            data.Add(hero, HumanBone.RightLowerLeg, -130);
            data.Add(hero, HumanBone.LeftUpperArm, 90);
            data.Add(hero, HumanBone.RightUpperLeg, 90);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Bends))]
    public void A_bent_joint_stays_whole(int hero, HumanBone bone, float degrees)
    {
        var (body, skeleton) = Build(hero);
        var rest = body.Skin()!;
        var restPos = (Vector3[])rest.Vertices.Clone();
        var joint = skeleton[bone]!;
        var pivot = body.Transform.InverseTransformPoint(joint.Position);
        joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        var bent = body.Skin()!;

        // Near the joint, no triangle edge stretches far beyond its rest length: the surface across the joint stays
        // one sheet instead of tearing into an upper and a lower piece.
        float worst = 0;
        var t = bent.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            if (Vector3.Distance(restPos[t[i]], pivot) > 0.12f) continue;
            for (int e = 0; e < 3; e++)
            {
                int a = t[i + e], b = t[i + (e + 1) % 3];
                float before = Vector3.Distance(restPos[a], restPos[b]);
                float after = Vector3.Distance(bent.Vertices[a], bent.Vertices[b]);
                worst = MathF.Max(worst, after / MathF.Max(before, 0.005f));
            }
        }
        Assert.True(worst < 3f, $"an edge at the joint stretched to {worst:0.0} times its length");

        // The joint keeps its girth: the vertices of the ring through the joint do not fall into the bone.
        float restGirth = 0, bentGirth = 0;
        int n = 0;
        for (int i = 0; i < restPos.Length; i++)
        {
            var w = body.Weights[i];
            bool moved = (w.Bone0 == (int)bone && w.Weight0 > 0) || (w.Bone1 == (int)bone && w.Weight1 > 0);
            if (MathF.Abs(restPos[i].Y - pivot.Y) > 0.012f || !moved || Vector3.Distance(restPos[i], pivot) > 0.2f) continue;
            restGirth += Vector3.Distance(restPos[i], pivot);
            bentGirth += Vector3.Distance(bent.Vertices[i], pivot);
            n++;
        }
        Assert.True(n >= 6, $"only {n} vertices on the joint's ring");
        Assert.True(bentGirth > 0.6f * restGirth, $"the joint shrank to {bentGirth / restGirth:P0} of its girth");
    }

    [Fact]
    public void Skinning_a_dozen_fighters_allocates_nothing()
    {
        var bodies = new List<(SkinnedMeshRenderer Body, HumanoidDescription Skeleton)>();
        for (int i = 0; i < 12; i++) bodies.Add(Build(i % 8));
        // A first pass that does what the measured ones do sets up every path once (a list growing to its size, say);
        // a per-frame allocation shows in every measured pass, so the least of three is what a frame costs.
        SkinFrames(bodies, 1);
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            SkinFrames(bodies, 10);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);

        static void SkinFrames(List<(SkinnedMeshRenderer Body, HumanoidDescription Skeleton)> bodies, int frames)
        {
            for (int frame = 0; frame < frames; frame++)
                foreach (var (b, s) in bodies)
                {
                    s[HumanBone.LeftLowerArm]!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, frame * 0.1f);
                    b.Skin();
                }
        }
    }

    [Fact]
    public void Every_hero_has_a_face_and_those_who_wear_hair_or_beards_show_them()
    {
        foreach (var d in HeroDesigns.All)
        {
            var (_, skeleton) = Build(d.Number);
            var head = skeleton[HumanBone.Head]!;
            Assert.NotNull(head.Find("Face")?.GameObject.GetComponent<MeshRenderer>()?.Mesh);
            Assert.Equal(d.Hair != HairKind.None, head.Find("Hair") is not null);
            Assert.Equal(d.Beard != BeardKind.None, head.Find("Beard") is not null);
        }
    }
}
