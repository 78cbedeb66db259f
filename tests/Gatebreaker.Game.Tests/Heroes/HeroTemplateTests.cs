/*
 * Spawns hero templates in a test engine and checks the copies: tag and layer, skeleton, height,
 * facing, mesh budget, shared materials and idle motion. Each test that spawns takes a fresh
 * engine and host from HeroFixture, and those that measure pose or motion step the host first. Two
 * data members feed the theories, one crossing the roles with heroes 0 to 7 and one listing the
 * heroes alone. Sizes and swings are checked against bands, not exact values, so a hero may be
 * remodelled within them.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Heroes;

public class HeroTemplateTests
{
    /// <summary>
    /// Public because the public theory below takes it as a parameter.
    /// </summary>
    public enum Role { Player, Opponent, Showcase }

    /// <summary>
    /// Showcase is the fallback arm, so a role added to the enum is built as a showcase until it
    /// gets an arm of its own.
    /// </summary>
    private static Template Of(Role role, int hero) => role switch
    {
        Role.Player => HeroTemplates.Player(hero),
        Role.Opponent => HeroTemplates.Opponent(hero),
        _ => HeroTemplates.Showcase(hero),
    };

    /// <summary>
    /// Three roles times eight heroes give 24 cases; the roles are read from the enum, so a new one
    /// joins by itself.
    /// </summary>
    public static TheoryData<Role, int> EveryTemplate()
    {
        var data = new TheoryData<Role, int>();
        foreach (var role in Enum.GetValues<Role>())
            for (int hero = 0; hero < 8; hero++) data.Add(role, hero);
        return data;
    }

    public static TheoryData<int> EveryHero() => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(EveryTemplate))]
    public void A_spawned_template_is_a_complete_tagged_humanoid_standing_on_the_ground(Role role, int hero)
    {
        var (engine, host) = HeroFixture.NewEngine();
        var template = Of(role, hero);
        // Where and how the level loader places an opponent: a yaw of -135 degrees.
        var spot = new Vector3(2.2f, 0, 2.2f);
        var root = engine.Instantiate(template, spot, new Vector3(0, -135, 0));
        host.Step(2);

        Assert.Equal(template.Name + "(Clone)", root.Name);
        var (tag, layer) = role switch
        {
            Role.Player => ("Player", HeroTemplates.PlayerLayer),
            Role.Opponent => ("Enemy", HeroTemplates.EnemyLayer),
            _ => ("Untagged", 0),
        };
        Assert.Equal(tag, root.Tag);
        var renderers = new List<MeshRenderer>();
        HeroFixture.Renderers(root.Transform, renderers);
        // The layer is checked on the collected renderers, not on the root, so a piece left on
        // another layer fails here.
        Assert.All(renderers, r => Assert.Equal(layer, r.Layer));

        var animator = root.GetComponent<Animator>();
        Assert.NotNull(animator);
        Assert.True(animator.Humanoid!.IsComplete);
        var head = root.Transform.FindDescendant("head");
        Assert.NotNull(head);
        // The humanoid map has to hold the very transform in the spawned hierarchy, not an equal
        // one from elsewhere.
        Assert.Same(animator.Humanoid[HumanBone.Head], head);

        // Feet on the ground, the top of the head at a hero's height; horns and plumes may rise a little above.
        var (min, _) = HeroFixture.Bounds(root.Transform);
        Assert.InRange(min.Y, -0.03f, 0.03f);
        // Measured on the Face child alone, so headgear does not count as height. The whole head
        // is then bounded from there up: a skull at 1.8 leaves 0.4 for horns.
        float skull = HeroFixture.Bounds(head.Find("Face")!).Max.Y;
        Assert.InRange(skull, 1.6f, 2.0f);
        Assert.InRange(HeroFixture.Bounds(head).Max.Y, skull, 2.2f);

        // Facing along the root's +Z: the toes are ahead of the ankles.
        var foot = animator.Humanoid[HumanBone.LeftFoot]!;
        var toes = HeroFixture.Bounds(foot);
        // The root is turned by -135 degrees, so world Z says nothing about its forward. Taking
        // the middle of the foot's bounds into the root's space makes the comparison independent
        // of the spawn yaw.
        var toesLocal = root.Transform.InverseTransformPoint((toes.Min + toes.Max) / 2);
        Assert.True(toesLocal.Z > root.Transform.InverseTransformPoint(foot.Position).Z + 0.02f, $"{template} faces away from its root's forward.");
    }

    [Theory]
    [MemberData(nameof(EveryHero))]
    public void A_hero_is_light_on_renderers_and_triangles_and_shares_its_materials(int hero)
    {
        var (engine, _) = HeroFixture.NewEngine();
        var a = engine.Instantiate(HeroTemplates.Player(hero), Vector3.Zero, Vector3.Zero);
        var b = engine.Instantiate(HeroTemplates.Opponent(hero), new Vector3(3, 0, 0), Vector3.Zero);
        var ra = HeroFixture.AllRenderers(a.Transform);
        var rb = HeroFixture.AllRenderers(b.Transform);

        // One skinned body and a few rigid pieces (head, fists, feet, armour, gear): few draws, a budget of triangles.
        Assert.Single(ra.OfType<SkinnedMeshRenderer>());
        Assert.InRange(ra.Count, 10, 40);
        // The meshes made for the hero (the primitives of the gear have their own distance detail in the renderer).
        int triangles = ra.Where(r => r is SkinnedMeshRenderer || (r as MeshRenderer)?.Mesh is not null).Sum(r => HeroFixture.MeshOf(r).TriangleCount);
        Assert.InRange(triangles, 3000, 6000);
        var palette = HeroModels.Materials(HeroDesigns.All[hero]);
        Assert.All(ra, r => Assert.Contains(r.SharedMaterial, palette));
        // The opponent copy draws with the very same materials: one set per hero, not per copy.
        Assert.Equal(ra.Select(r => r.SharedMaterial).Distinct().Count(), ra.Select(r => r.SharedMaterial).Union(rb.Select(r => r.SharedMaterial)).Distinct().Count());
        // And with the same bind mesh, each copy skinning into a mesh of its own.
        var sa = HeroModels.BodyOf(a.Transform)!;
        var sb = HeroModels.BodyOf(b.Transform)!;
        Assert.Same(sa.SharedMesh, sb.SharedMesh);
        // A skinned mesh holds one copy's pose, so a shared result would make the two fighters
        // overwrite each other.
        Assert.NotSame(sa.Skin(), sb.Skin());
    }

    [Fact]
    public void Templates_are_made_once_per_hero_and_role()
    {
        for (int hero = 0; hero < 8; hero++)
        {
            // Calling twice and comparing references shows that the template is kept rather than
            // rebuilt.
            Assert.Same(HeroTemplates.Player(hero), HeroTemplates.Player(hero));
            Assert.Same(HeroTemplates.Opponent(hero), HeroTemplates.Opponent(hero));
            Assert.Same(HeroTemplates.Showcase(hero), HeroTemplates.Showcase(hero));
            Assert.NotSame(HeroTemplates.Player(hero), HeroTemplates.Opponent(hero));
        }
        var names = Enumerable.Range(0, 8).SelectMany(h => new[] { HeroTemplates.Player(h).Name, HeroTemplates.Opponent(h).Name, HeroTemplates.Showcase(h).Name });
        // Eight heroes in three roles make 24 names, so a single duplicate would bring the count
        // to 23.
        Assert.Equal(24, names.Distinct().Count());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void Hero_numbers_outside_zero_to_seven_are_refused(int hero)
    {
        // The call sits in a lambda so that it runs inside the assertion, which can then catch the
        // exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => HeroTemplates.Player(hero));
        Assert.Throws<ArgumentOutOfRangeException>(() => HeroTemplates.Opponent(hero));
        Assert.Throws<ArgumentOutOfRangeException>(() => HeroTemplates.Showcase(hero));
    }

    [Theory]
    [MemberData(nameof(EveryHero))]
    public void The_idle_breathes_and_shifts_weight_while_the_soles_stay_on_the_ground(int hero)
    {
        var (engine, host) = HeroFixture.NewEngine();
        var root = engine.Instantiate(HeroTemplates.Player(hero), new Vector3(-2.2f, 0, -2.2f), new Vector3(0, 45, 0));
        host.Step(1);
        var animator = root.GetComponent<Animator>()!;
        var skeleton = animator.Humanoid!;
        // A fighter stands in its locomotion blend, whose standing motion is the stance idle.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(CombatAnimator.LocomotionState));

        var chest = skeleton[HumanBone.Chest]!;
        var hips = skeleton[HumanBone.Hips]!;
        var head = skeleton[HumanBone.Head]!;
        var chestAt = new List<Quaternion>();
        var hipsAt = new List<Vector3>();
        var headAt = new List<Quaternion>();
        // Starting at the opposite extremes lets the first sample replace both values.
        float lowest = float.MaxValue, highest = float.MinValue;
        // A spear, axe or hammer standing on the ground has to stay on it too.
        var weapon = skeleton[HumanBone.RightHand]!.Find(HeroModels.WeaponName)!;
        // Decided once, before sampling: a weapon whose lowest point starts at 0.1 or higher
        // counts as carried, and its height is not checked at the end.
        bool grounded = HeroFixture.Bounds(weapon).Min.Y < 0.1f;
        float weaponLow = float.MaxValue, weaponHigh = float.MinValue;
        // A little over one breath, sampled every tenth of a second.
        for (int i = 0; i < 36; i++)
        {
            // Six frames of 1/60 s make 0.1 s per sample, so the 36 samples cover 3.6 s.
            host.Step(6, 1f / 60f);
            chestAt.Add(chest.LocalRotation);
            hipsAt.Add(hips.LocalPosition);
            headAt.Add(head.LocalRotation);
            foreach (var foot in new[] { skeleton[HumanBone.LeftFoot]!, skeleton[HumanBone.RightFoot]! })
            {
                // Both feet feed the same pair of extremes, so one sole sinking shows in the
                // lowest value and one lifting shows in the highest.
                float y = HeroFixture.LowestPoint(foot);
                lowest = MathF.Min(lowest, y);
                highest = MathF.Max(highest, y);
            }
            float w = HeroFixture.Bounds(weapon).Min.Y;
            weaponLow = MathF.Min(weaponLow, w);
            weaponHigh = MathF.Max(weaponHigh, w);
        }
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(CombatAnimator.LocomotionState));

        // Measured from the first sample, not from peak to peak: a swing of 4 degrees in all reads
        // as 4 if sampling starts at one end, but as 2 if it starts in the middle. The sway below
        // is peak to peak.
        float chestSwing = chestAt.Max(q => HeroFixture.AngleDegrees(q, chestAt[0]));
        float headTurn = headAt.Max(q => HeroFixture.AngleDegrees(q, headAt[0]));
        float sway = hipsAt.Max(p => p.X) - hipsAt.Min(p => p.X);
        Assert.InRange(chestSwing, 1f, 8f);   // visible, but gentle
        Assert.InRange(headTurn, 3f, 20f);
        Assert.InRange(sway, 0.005f, 0.05f);
        Assert.InRange(lowest, -0.02f, 0.015f);
        Assert.InRange(highest, -0.02f, 0.02f);
        if (grounded)
        {
            Assert.InRange(weaponLow, -0.04f, 0.03f);
            Assert.InRange(weaponHigh, -0.04f, 0.04f);
        }
    }

    [Fact]
    public void Heroes_side_by_side_do_not_breathe_in_step()
    {
        var (engine, host) = HeroFixture.NewEngine();
        var a = engine.Instantiate(HeroTemplates.Showcase(0), Vector3.Zero, Vector3.Zero);
        var b = engine.Instantiate(HeroTemplates.Showcase(7), new Vector3(2, 0, 0), Vector3.Zero);
        // Both copies have lived through the same two seconds, so a gap between their times has to
        // come from the heroes themselves and not from their age.
        host.StepSeconds(2.0);
        var na = a.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        var nb = b.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        Assert.True(MathF.Abs(na - nb) > 0.05f, $"normalized times {na} and {nb}");
    }
}
