using Gatebreaker.Game.Bots;
using Gatebreaker.Game.Tests.State;

namespace Gatebreaker.Game.Tests.Bots;

/// <summary>
/// The human-model player on real levels, headless: it gets from the opening to a fight and plays it the way a person
/// would (blows land both ways; it neither stands about nor walks into walls for long), a seed replays its run, and
/// it keeps to its profile's limits, at 60 frames a second and at 20.
/// </summary>
[Collection(GameStatics.Name)]
public class HumanPlayerTests
{
    public static TheoryData<string, int, int> Plays => new()
    {
        // player, level (-1 the dungeon), frames a second
        { "expert", 0, 60 },
        { "novice", 0, 60 },
        { "average", FightSetup.Dungeon, 60 },
        { "expert", 0, 20 },
        { "average", 4, 20 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void It_fights_sensibly_on_a_level(string player, int level, int fps)
    {
        var profile = HumanProfile.Named(player)!;
        var r = FightRun.Run(new FightSetup(profile, level, Seed: 3, FrameStep: 1f / fps));

        Assert.True(r.Won || r.Lost || r.Seconds >= FightRun.GiveUpAfter - 1, $"ended without an outcome after {r.Seconds:0} s");
        Assert.True(r.HitsLanded > 0, "no blow of the hero's landed");
        Assert.True(r.CleanHitsTaken > 0, "no blow reached the hero");
        Assert.True(r.Swings >= 3, $"only {r.Swings} swings");
        // Most swings meet a body (clean or on a guard): it does not fight the air.
        Assert.True(r.HitsLanded + r.BlowsMetGuard >= r.Swings * 0.3, $"{r.HitsLanded + r.BlowsMetGuard} of {r.Swings} swings met a body");
        Assert.True(r.LongestIdle < 3, $"stood idle by an awake foe for {r.LongestIdle:0.0} s");
        Assert.True(r.LongestStuck < 3, $"walked into something for {r.LongestStuck:0.0} s");
        // Never more decisions than its hands allow (the fight plus the opening and the objective it read first).
        Assert.True(r.Decisions <= (r.Seconds + 15) * profile.DecisionsPerSecond, $"{r.Decisions} decisions in {r.Seconds:0} s");
    }

    [Fact]
    public void A_seed_replays_the_run_and_another_seed_plays_another()
    {
        var first = FightRun.Run(new FightSetup(HumanProfile.Average, 0, Seed: 7));
        var again = FightRun.Run(new FightSetup(HumanProfile.Average, 0, Seed: 7));
        var other = FightRun.Run(new FightSetup(HumanProfile.Average, 0, Seed: 8));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// A player decides at its profile's pace whatever the frame rate: at 20 frames a second a decision every sixth of a
    /// second falls between frames, and counting the next one from the late frame made it five a second.
    /// </summary>
    [Theory]
    [InlineData("novice", 20)]
    [InlineData("average", 20)]
    [InlineData("expert", 20)]
    [InlineData("average", 30)]
    [InlineData("expert", 60)]
    public void It_decides_at_its_pace_at_any_frame_rate(string name, int fps)
    {
        var profile = HumanProfile.Named(name)!;
        var player = new HumanPlayer(new Gatebreaker.Platform.Engine(), profile, seed: 1);
        var frame = new Gatebreaker.Platform.InputFrame();
        const int seconds = 20;
        for (int i = 0; i < seconds * fps; i++) player.Sample(frame, 1f / fps);
        Assert.InRange(player.Decisions, seconds * profile.DecisionsPerSecond - 1, seconds * profile.DecisionsPerSecond + 1);
    }

    [Theory]
    [InlineData("novice", 0.22f, 0.40f, 5, 0.45f, 0.20f)]
    [InlineData("Average", 0.18f, 0.30f, 6, 0.65f, 0.10f)]
    [InlineData(" expert ", 0.12f, 0.20f, 8, 0.85f, 0.03f)]
    public void The_profiles_hold_a_persons_limits(string name, float reactionMin, float reactionMax, float perSecond, float block, float mistakes)
    {
        var p = HumanProfile.Named(name)!;
        Assert.Equal((reactionMin, reactionMax, perSecond, block, mistakes), (p.ReactionMin, p.ReactionMax, p.DecisionsPerSecond, p.BlockChance, p.MistakeChance));
        Assert.Null(HumanProfile.Named("godlike"));
    }
}
