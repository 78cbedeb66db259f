using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Hero;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Hero;
using Xunit.Abstractions;

namespace Gatebreaker.Game.Tests.Animation;

/// <summary>
/// Feet that stay planted: walking, running and sprinting on flat ground at a steady pace, a foot on the ground moves
/// at most a tenth of the body's speed, for the training hero and for every fighter, at 60 and at 20 frames a second.
/// </summary>
public class FootPlantTests(ITestOutputHelper output)
{
    private const float MostSlide = 0.10f;

    // Columns: the gait, frames per second, the body's pace in m/s (the clip's root motion × animator speed × move speed).
    [Theory]
    [InlineData(Gait.Walk, 60, HeroClips.WalkSpeed)]
    [InlineData(Gait.Run, 60, HeroClips.RunSpeed)]
    [InlineData(Gait.Sprint, 60, HeroClips.SprintSpeed)]
    [InlineData(Gait.Walk, 20, HeroClips.WalkSpeed)]
    [InlineData(Gait.Run, 20, HeroClips.RunSpeed)]
    [InlineData(Gait.Sprint, 20, HeroClips.SprintSpeed)]
    public void The_training_heros_planted_feet_hold(Gait gait, int fps, float clipSpeed)
    {
        var r = FootSlide.TrainingHero(gait, 1f / fps);
        output.WriteLine($"training hero, {gait}, {fps} fps: {r}");
        Assert.Equal(clipSpeed * 1.2f * HeroCtrl.DefaultMoveSpeed, r.BodySpeed, 0.05f * r.BodySpeed);
        AssertPlanted(r);
    }

    public static TheoryData<int, Gait, int> Fighters()
    {
        var rows = new TheoryData<int, Gait, int>();
        for (int hero = 0; hero < HeroDesigns.All.Count; hero++)
            foreach (var gait in new[] { Gait.Walk, Gait.Run })
                foreach (int fps in new[] { 60, 20 })
                    rows.Add(hero, gait, fps);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Fighters))]
    public void A_fighters_planted_feet_hold(int hero, Gait gait, int fps)
    {
        var r = FootSlide.Fighter(hero, gait, 1f / fps);
        output.WriteLine($"fighter {hero}, {gait}, {fps} fps: {r}");
        float run = FighterStats.For(hero).RunSpeed;
        Assert.Equal(gait == Gait.Walk ? run * FighterKit.WalkShare : run, r.BodySpeed, 0.03f * run);
        AssertPlanted(r);
    }

    private static void AssertPlanted(FootSlide.Result r)
    {
        // Both feet were seen on the ground for a good part of the stretch, then neither slid.
        Assert.True(r.PlantedFrames >= r.Frames / 4, $"too few planted frames: {r}");
        Assert.True(r.Ratio <= MostSlide, $"a planted foot slides: {r}");
    }
}
