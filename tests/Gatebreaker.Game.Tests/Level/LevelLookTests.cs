/*
 * Checks level looks at three depths: the kind CastleKit gives single blocks, the renderers, fires
 * and fighters of a running night level, and the colour arithmetic of each hour in LevelLight.
 * Only the night test launches the game through LevelFlow; the others work on plain data. The hour
 * tests push a grey through light and grade, then hold its warmth and brightness to ranges from a
 * table.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Effects;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>What the levels are made of and the light they are seen in: materials by kind, fires that light, the hours' grades.</summary>
[Collection(GameStatics.Name)]
public class LevelLookTests
{
    /// <summary>
    /// Builds the piece into a fresh list and takes the kind of the first block that passes the
    /// filter, so the order in which the kit adds blocks matters. First throws when nothing
    /// matches.
    /// </summary>
    private static MaterialKind FirstKind(Action<List<Block>> piece, Func<Block, bool>? which = null)
    {
        var b = new List<Block>();
        piece(b);
        return CastleKit.KindOf(b.First(which ?? (_ => true)));
    }

    /// <summary>
    /// The kinds are worked out while this table is built, not in the test body, so a piece that
    /// throws fails the theory's data rather than one case.
    /// </summary>
    public static TheoryData<string, MaterialKind, MaterialKind> Pieces => new()
    {
        // piece, its kind, the kind the check expects
        { "wall", FirstKind(b => CastleKit.Wall(b, Vector3.Zero, 10, 0)), MaterialKind.Brick },
        { "wall's plinth (plain stone)", FirstKind(b => CastleKit.Wall(b, Vector3.Zero, 10, 0), k => k.Surface == Surface.Plain), MaterialKind.Stone },
        { "tower's roof", FirstKind(b => CastleKit.Tower(b, Vector3.Zero), k => k.Shape == BlockShape.Cone), MaterialKind.Brick },
        { "crate", FirstKind(b => CastleKit.Crate(b, Vector3.Zero, 1)), MaterialKind.Wood },
        { "ground", FirstKind(b => CastleKit.Ground(b, 50, CastleKit.Grass, CastleKit.Cobbles, new Vector2(10, 10))), MaterialKind.Earth },
        { "paving", FirstKind(b => CastleKit.Ground(b, 50, CastleKit.Grass, CastleKit.Cobbles, new Vector2(10, 10)), k => k.Surface == Surface.Cobbles), MaterialKind.Stone },
        { "portcullis bar (plain iron)", FirstKind(b => CastleKit.Gatehouse(b, Vector3.Zero, 5, 4, 6), k => k.Colour == CastleKit.Iron), MaterialKind.Metal },
        { "carpet (plain crimson)", FirstKind(b => CastleKit.Patch(b, Vector3.Zero, Vector2.One, 0, CastleKit.Crimson * 0.8f, Surface.Plain)), MaterialKind.Cloth },
        { "plain wood", FirstKind(b => b.Add(new(BlockShape.Box, Vector3.Zero, Vector3.One, 0, CastleKit.Wood * 0.75f))), MaterialKind.Wood },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_kit_says_what_each_piece_is_made_of(string piece, MaterialKind kind, MaterialKind expected)
        => Assert.True(kind == expected, $"{piece}: {kind}, not {expected}");

    [Fact]
    public void A_night_level_is_drawn_in_kinds_lit_by_its_fires_with_a_rim_on_every_fighter_and_the_night_grade()
    {
        using var flow = new LevelFlow(level: 4);
        flow.Host.Step(2, LevelFlow.Dt);
        var render = flow.Engine.GetSystem<RenderSystem>();

        int levelRenderers = 0;
        foreach (var r in render.Renderers)
        {
            // Only static renderers that have a material are judged; anything that moves is passed
            // over.
            if (!r.IsStatic || r.SharedMaterial is not { } m) continue;
            levelRenderers++;
            Assert.True(m.Kind != MaterialKind.Plain, $"{r.GameObject.Name} has no kind");
        }
        // Guards against an empty pass: with no static renderers the loop above would check
        // nothing.
        Assert.True(levelRenderers > 10);

        var fires = All<Fire>(flow.Engine);
        Assert.NotEmpty(fires);
        Assert.All(fires, f => Assert.Equal(LightType.Point, f.light?.Type));
        // A fire's light flickers with its flame.
        flow.Host.Step(1, LevelFlow.Dt);
        // One fire off its base intensity by more than 0.001 is enough, since another may be
        // passing through its base value in this very frame.
        Assert.Contains(fires, f => MathF.Abs(f.light!.Intensity - f.lightIntensity) > 1e-3f);

        var fighters = All<Platform.Combat.Character>(flow.Engine);
        Assert.True(fighters.Count > 5);
        foreach (var c in fighters)
        {
            var parts = new List<Renderer>();
            c.GameObject.GetComponentsInChildren(parts);
            // Parts without a material and unlit ones are let through; the rest need a rim of
            // exactly 1.
            Assert.All(parts, p => Assert.True(p.SharedMaterial is null || p.SharedMaterial.Rim == 1f || p.SharedMaterial.Unlit,
                $"{c.GameObject.Name}'s {p.GameObject.Name} takes no rim light"));
        }

        Assert.Equal(LevelLight.Night.Grade, render.MainCamera!.Grade);
        Assert.Equal(LevelLight.Night.Rim.B, render.RimLight.B, 3);
        Assert.True(render.GroundAmbient.B < render.Ambient.B);
    }

    /// <summary>
    /// Counts active objects only and takes one component from each, into a list of its own that
    /// stays as it was when later frames run.
    /// </summary>
    private static List<T> All<T>(Engine engine) where T : Component
    {
        var found = new List<T>();
        foreach (var o in engine.Objects)
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } c) found.Add(c);
        return found;
    }

    /// <summary>Middle grey lit by the hour's sun and sky, through its grade: how each hour reads.</summary>
    private static Vector3 Grey(LevelLight h)
    {
        // Sun at 0.6 of its strength plus full ambient, on a 0.45 grey: a white sun of intensity 1
        // with white ambient of 0.5 gives (0.6 + 0.5) * 0.45 = 0.495 per channel before the grade.
        var lit = (new Vector3(h.Sun.R, h.Sun.G, h.Sun.B) * h.SunIntensity * 0.6f + new Vector3(h.Ambient.R, h.Ambient.G, h.Ambient.B) * h.AmbientIntensity) * 0.45f;
        return h.Grade.Apply(lit);
    }

    public static TheoryData<string, float, float, float, float> Hours => new()
    {
        // hour, warmth (red over blue) from and to, brightness from and to
        { "day", -0.05f, 0.12f, 0.38f, 0.62f },
        { "morning", -0.08f, 0.08f, 0.36f, 0.6f },
        { "dusk", 0.1f, 0.4f, 0.3f, 0.55f },
        { "night", -0.3f, -0.04f, 0.08f, 0.3f },
        { "dim interior", 0.08f, 0.35f, 0.15f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Hours))]
    public void Each_hour_is_graded_to_its_own_mood(string hour, float warmFrom, float warmTo, float brightFrom, float brightTo)
    {
        // Single throws if the name is missing or used twice, so the table's names must match
        // those in LevelLight.Hours.
        var h = LevelLight.Hours.Single(x => x.Name == hour);
        var c = Grey(h);
        // Warmth is a difference, not a ratio: (0.5, 0.4, 0.3) has warmth 0.2 and brightness 0.4,
        // which fits dusk but not night, whose warmth must be below zero.
        float warmth = c.X - c.Z, brightness = (c.X + c.Y + c.Z) / 3;
        Assert.InRange(warmth, warmFrom, warmTo);
        Assert.InRange(brightness, brightFrom, brightTo);
    }

    [Fact]
    public void The_night_rim_is_the_strongest_of_the_hours_so_dark_armour_keeps_its_outline()
    {
        float Strength(LevelLight h) => h.Rim.R + h.Rim.G + h.Rim.B;
        // MaxBy keeps the first of equals, so an earlier hour that ties with night fails this too.
        Assert.Equal(LevelLight.Night, LevelLight.Hours.MaxBy(Strength));
        // No two hours may share a grade, and a new hour with its own grade means raising this
        // count.
        Assert.Equal(5, LevelLight.Hours.Select(h => h.Grade).Distinct().Count());
    }
}
