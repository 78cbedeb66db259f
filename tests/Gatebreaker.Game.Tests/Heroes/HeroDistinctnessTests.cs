using System.Globalization;
using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Heroes;

/// <summary>
/// The eight heroes must be told apart at a glance: by their overall colour, by what they wear on the head,
/// by the gear in their hands, and by their outline. These tests measure the built models, not the design table.
/// </summary>
public class HeroDistinctnessTests
{
    private sealed record Built(int Hero, GameObject Root, HumanoidDescription Skeleton);

    private static readonly Lazy<Built[]> Heroes = new(() =>
    {
        var (engine, host) = HeroFixture.NewEngine();
        var built = new Built[8];
        engine.Build(() =>
        {
            for (int i = 0; i < 8; i++)
            {
                var root = engine.CreateObject("Hero " + i);
                root.Transform.Position = new Vector3(i * 4, 0, 0);
                built[i] = new Built(i, root, HeroTemplates.BuildHero(root, i));
            }
        });
        host.Step(1);
        return built;
    });

    public static TheoryData<int, int> Pairs()
    {
        var data = new TheoryData<int, int>();
        for (int a = 0; a < 8; a++)
            for (int b = a + 1; b < 8; b++) data.Add(a, b);
        return data;
    }

    /// <summary>Colour of the whole figure as seen from afar: the colour of every triangle drawn, weighted by its area.</summary>
    private static Vector3 OverallColour(Built h)
    {
        Vector3 sum = Vector3.Zero;
        float weight = 0;
        foreach (var r in HeroFixture.AllRenderers(h.Root.Transform))
        {
            var mesh = HeroFixture.MeshOf(r);
            var m = r.Transform.LocalToWorld;
            var c = r.DrawMaterial.Color;
            var tint = new Vector3(c.R, c.G, c.B);
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], m);
                float area = Vector3.Cross(Vector3.Transform(v[t[i + 1]], m) - a, Vector3.Transform(v[t[i + 2]], m) - a).Length() * 0.5f;
                var colour = tint;
                if (mesh.Colors is { } cols)
                {
                    var k = cols[t[i]];
                    colour *= new Vector3(k.R, k.G, k.B) / 255f;
                }
                sum += colour * area;
                weight += area;
            }
        }
        return sum / weight;
    }

    /// <summary>The kinds and sizes of the pieces below a transform, in centimetres, sorted.</summary>
    private static string Signature(Transform? t)
    {
        if (t is null) return "";
        var list = new List<MeshRenderer>();
        HeroFixture.Renderers(t, list);
        return string.Join(";", list
            .Select(r =>
            {
                var s = r.Transform.LossyScale * Primitives.Size(r.Primitive) * 100f;
                return string.Create(CultureInfo.InvariantCulture, $"{r.Primitive}:{s.X:0}x{s.Y:0}x{s.Z:0}");
            })
            .Order(StringComparer.Ordinal));
    }

    private static string HeadSignature(Built h)
    {
        // The face and eyes are alike on purpose; what sits around them tells the heroes apart.
        var list = new List<MeshRenderer>();
        HeroFixture.Renderers(h.Skeleton[HumanBone.Head]!, list);
        return string.Join(";", list.Where(r => r.GameObject.Name is not ("Face" or "EyeL" or "EyeR"))
            .Select(r => r.Primitive + "/" + r.GameObject.Name).Order(StringComparer.Ordinal));
    }

    private static string GearSignature(Built h)
    {
        var right = h.Skeleton[HumanBone.RightHand]!.Find(HeroModels.WeaponName);
        var left = h.Skeleton[HumanBone.LeftHand]!.Find(HeroModels.OffhandWeaponName);
        var shield = h.Skeleton[HumanBone.LeftLowerArm]!.Find(HeroModels.ShieldName);
        return Signature(right) + "|" + Signature(left) + "|" + Signature(shield);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_two_heroes_differ_in_colour_headgear_and_gear(int a, int b)
    {
        var ha = Heroes.Value[a];
        var hb = Heroes.Value[b];
        float colourGap = Vector3.Distance(OverallColour(ha), OverallColour(hb));
        Assert.True(colourGap > 0.12f, $"Heroes {a} and {b} look alike in colour from afar (difference {colourGap:0.000}).");
        Assert.NotEqual(HeadSignature(ha), HeadSignature(hb));
        Assert.NotEqual(GearSignature(ha), GearSignature(hb));
    }

    [Fact]
    public void Every_hero_holds_a_weapon_in_the_right_fist()
    {
        foreach (var h in Heroes.Value)
        {
            var hand = h.Skeleton[HumanBone.RightHand]!;
            var weapon = hand.Find(HeroModels.WeaponName);
            Assert.NotNull(weapon);
            // The grip sits inside the fist, not beside it.
            var (lo, hi) = HeroFixture.Bounds(hand.Find("Fist")!);
            var g = weapon.Position;
            Assert.True(g.X > lo.X && g.Y > lo.Y && g.Z > lo.Z && g.X < hi.X && g.Y < hi.Y && g.Z < hi.Z,
                $"Hero {h.Hero}'s weapon grip {g} is outside the fist ({lo} to {hi}).");
        }
    }

    [Fact]
    public void Outlines_differ_in_size_between_the_slightest_and_the_heaviest()
    {
        // Width across the shoulders and height of the skull top, at rest: the builds must spread visibly.
        var widths = Heroes.Value.Select(h =>
        {
            var l = h.Skeleton[HumanBone.LeftUpperArm]!.Position;
            var r = h.Skeleton[HumanBone.RightUpperArm]!.Position;
            return Vector3.Distance(l, r);
        }).ToArray();
        var heights = Heroes.Value.Select(h => HeroFixture.Bounds(h.Skeleton[HumanBone.Head]!.Find("Face")!).Max.Y - h.Root.Transform.Position.Y).ToArray();
        Assert.True(widths.Max() / widths.Min() > 1.4f, $"shoulder widths {string.Join(", ", widths)}");
        Assert.True(heights.Max() - heights.Min() > 0.2f, $"heights {string.Join(", ", heights)}");
    }
}
