using System.Numerics;
using Gatebreaker.Game.Campaign;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>
/// What a player of a campaign level sees of the reward, the rating question, the champion's sleep, the second
/// wind, the fighters' footing and the story box, played through the real gameplay scene.
/// </summary>
[Collection(GameStatics.Name)]
public class CampaignFlowTests
{
    private static List<Character> Guards(LevelFlow flow)
    {
        var hud = flow.Hud;
        return flow.Engine.GetSystem<CombatSystem>().Fighters
            .Where(f => f.GameObject.Tag == "Enemy" && !ReferenceEquals(f.GameObject, hud.mOpponent) && !f.isDead)
            .ToList();
    }

    private static void Fell(Character fighter) => fighter.TakeDamage(new DamageRecord { damageValue = 10_000 }, false);

    [Fact]
    public void The_complete_dialog_pays_and_opens_the_next_level_once_however_often_it_comes_up()
    {
        using var dir = new TempDir();
        using var flow = new LevelFlow(dataDir: dir);
        var hud = flow.Hud;
        flow.ToFight();
        hud.OpponentDeathTrigger();
        Assert.True(flow.WaitFor(() => flow.Shown(hud.levelCompleteDialog), 6));
        Assert.Equal(1000, GameContants.coinsInHand);

        // The dialog brought up again in the same visit shows again, and pays nothing more.
        hud.showLevelCompleteDialog();
        hud.showLevelCompleteDialog();
        flow.Seconds(0.5);
        Assert.True(flow.Shown(hud.levelCompleteDialog));
        Assert.Equal(1000, GameContants.coinsInHand);
        Assert.Equal(1000, flow.Engine.Prefs.GetInt("COINS_IN_HAND"));
        Assert.Equal(1, CampaignProgress.UnlockedLevel(flow.Engine.Prefs));
        var store = new PreferenceStore(Path.Combine(dir.Path, "prefs.json"), new Log());
        Assert.Equal(1000, store.GetInt("COINS_IN_HAND"));
    }

    [Fact]
    public void The_rating_question_asked_once_is_not_asked_again_after_the_game_is_started_anew()
    {
        using var dir = new TempDir();
        using (var first = new LevelFlow(dataDir: dir))
        {
            first.ToFight();
            first.Hud.OpponentDeathTrigger();
            Assert.True(first.WaitFor(() => first.Shown(first.Hud.rateUSDialog), 6));
        }
        Assert.Equal(1, new PreferenceStore(Path.Combine(dir.Path, "prefs.json"), new Log()).GetInt("RateUs"));

        using var second = new LevelFlow(dataDir: dir);
        second.ToFight();
        second.Hud.OpponentDeathTrigger();
        Assert.True(second.WaitFor(() => second.Shown(second.Hud.levelCompleteDialog), 6));
        Assert.False(second.Shown(second.Hud.rateUSDialog));
        Assert.Equal(1500, GameContants.coinsInHand);
    }

    [Fact]
    public void A_champion_woken_by_nearness_alone_sleeps_while_the_guards_fall_and_wakes_when_the_hero_comes()
    {
        using var flow = new LevelFlow(level: 2);   // the captain's key keeps the level open when every guard has fallen
        var watch = flow.Engine.FindComponent<ChampionWatch>()!;
        watch.guardsToFell = 0;
        flow.ToFight();
        var champion = flow.Hud.mOpponent!;
        var sensor = champion.GetComponent<AIController>()!.sphereSensor;
        flow.Seconds(2);
        Assert.False(watch.isAwake);

        foreach (var guard in Guards(flow)) Fell(guard);
        flow.Seconds(2);
        Assert.False(watch.isAwake);
        Assert.False(sensor.IsSensing);
        Assert.Equal(HUD.LevelOutcome.None, flow.Hud.outcome);

        flow.Hud.mPlayer!.Transform.Position = champion.Transform.Position + new Vector3(-4f, 0, -3f);
        flow.Seconds(1);
        Assert.True(watch.isAwake);
        Assert.True(sensor.IsSensing);
    }

    // Columns: the hero's health as a share of its maximum, guards felled, the share after the breather.
    [Theory]
    [InlineData(0.2f, 1, 0.8f)]
    [InlineData(0.5f, 1, 1f)]     // never past full
    [InlineData(0.1f, 2, 1f)]
    [InlineData(1f, 1, 1f)]
    public void Each_fallen_guard_gives_the_hero_back_a_share_of_health_up_to_full_and_the_bar_shows_it(float start, int felled, float after)
    {
        using var flow = new LevelFlow(level: 0);
        flow.ToFight();
        var hero = flow.Hud.mPlayer!.GetComponent<Character>()!;
        hero.currentHealth = start * hero.maxHealth;
        hero.GetComponent<MyPlayerController>()!.DamageHealthController();
        flow.Seconds(0.2);
        Assert.Equal(start, flow.Hud.playerSlider!.NormalizedValue, 3);

        foreach (var guard in Guards(flow).Take(felled)) Fell(guard);
        flow.Seconds(0.5);
        Assert.Equal(after * hero.maxHealth, hero.currentHealth, 2);
        Assert.Equal(hero.maxHealth, flow.Hud.playerSlider.MaxValue, 2);
        Assert.Equal(hero.currentHealth, flow.Hud.playerSlider.Value, 2);
    }

    // Columns: how far the sleeping champion is put above (+) or below (-) the floor it stands on, metres.
    [Theory]
    [InlineData(3f)]     // off a drop: it comes down at the fall speed
    [InlineData(-0.3f)]  // below a step's top: it steps up at once
    public void A_fighter_set_off_its_floor_comes_down_to_it_or_steps_up_onto_it(float offset)
    {
        using var flow = new LevelFlow(level: 2);
        flow.ToFight();
        flow.Seconds(1);
        var champion = flow.Hud.mOpponent!;
        var follower = champion.GetComponent<GroundFollower>()!;
        float floor = champion.Transform.Position.Y;
        var at = champion.Transform.Position;
        champion.Transform.Position = at + new Vector3(0, offset, 0);

        if (offset > 0)
        {
            flow.Seconds(0.2);
            float y = champion.Transform.Position.Y;
            float fallen = floor + offset - y;
            Assert.InRange(fallen, follower.fallSpeed * 0.15f, follower.fallSpeed * 0.25f);
        }
        else
        {
            flow.Host.Step(1, LevelFlow.Dt);
            Assert.Equal(floor, champion.Transform.Position.Y, 2);
        }
        flow.Seconds(1);
        Assert.Equal(floor, champion.Transform.Position.Y, 2);
        Assert.Equal(at.X, champion.Transform.Position.X, 2);
        Assert.Equal(at.Z, champion.Transform.Position.Z, 2);
    }

    // Columns: the game's time scale while the story box opens.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]   // a slowed game still opens it in real time
    public void The_story_box_opens_from_nothing_to_its_full_size_in_a_third_of_a_real_second(float timeScale)
    {
        using var flow = new LevelFlow(level: 0);
        var cut = flow.Engine.FindComponent<CutSceneController>()!;
        var box = cut.cutSceneDialog!;
        var rect = box.GetComponent<RectTransform>()!;
        var full = box.GetComponent<DialogBoxAppear>()!.fullSize;
        Assert.True(full.X > 0 && full.Y > 0);
        // The second line's box: the first one was hidden (set to nothing) before it.
        Assert.True(flow.WaitFor(() => box.ActiveSelf, 6, 0.01f), "no story box");
        Assert.True(flow.WaitFor(() => !box.ActiveSelf, 15, 0.01f), "the first line never ended");
        Assert.True(flow.WaitFor(() => box.ActiveSelf, 6, 0.01f), "no second line");
        flow.Engine.Time.TimeScale = timeScale;
        double opened = flow.Engine.Time.RealTime;
        var sizes = new List<(double t, Vector2 size)>();
        flow.Host.AfterFrame += _ => sizes.Add((flow.Engine.Time.RealTime - opened, rect.SizeDelta));
        flow.Seconds(0.6, 0.01f);

        Assert.True(sizes[0].size.X < full.X * 0.1f, $"it opened at {sizes[0].size}");
        var half = sizes.First(s => s.t >= 0.17);
        Assert.InRange(half.size.X / full.X, 0.35f, 0.65f);
        Assert.InRange(half.size.Y / full.Y, 0.35f, 0.65f);
        var done = sizes.First(s => s.t >= 0.4);
        Assert.Equal(full, done.size);
        Assert.All(sizes.Zip(sizes.Skip(1)), p => Assert.True(p.Second.size.X >= p.First.size.X, "the box shrank while opening"));
    }
}
