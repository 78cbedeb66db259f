using System.Numerics;
using Gatebreaker.Game.Campaign;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>The ten campaign levels as built in the gameplay scene: their rules, cast, items, light, opening and champion.</summary>
[Collection(GameStatics.Name)]
public class CampaignLevelTests
{
    public static TheoryData<int, int, bool, int, int, int, string> Levels => new()
    {
        // level, quota, items must all be found?, items, guards, companions, hour
        { 0, 5, true, 3, 5, 0, "day" },
        { 1, 6, false, 0, 6, 0, "morning" },
        { 2, 8, true, 1, 8, 1, "dusk" },        // the captain's key; the friend in the cell
        { 3, -1, true, 2, 3, 1, "day" },        // two documents; the friend follows
        { 4, 10, false, 0, 10, 0, "night" },
        { 5, 14, false, 0, 14, 0, "dusk" },
        { 6, 12, true, 1, 12, 1, "night" },     // the jailer's key; the Priest in the cell
        { 7, -1, true, 1, 3, 2, "dim interior" }, // the chest; the Priest and the friend follow
        { 8, 1, false, 0, 1, 0, "dim interior" }, // the Royal Captain alone
        { 9, 1, false, 0, 1, 0, "throne room" },  // the King alone
    };

    private static List<Character> Guards(LevelFlow flow)
    {
        var hud = flow.Hud;
        return flow.Engine.GetSystem<CombatSystem>().Fighters
            .Where(f => f.GameObject.Tag == "Enemy" && !ReferenceEquals(f.GameObject, hud.mOpponent))
            .ToList();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_builds_with_the_quota_items_cast_and_light_its_rules_need(int level, int quota, bool itemsRequired, int items, int guards, int companions, string hour)
    {
        var design = CampaignLevels.ByIndex(level);
        Assert.Equal(level, design.Index);
        Assert.Equal(quota, GameContants.Enemy_Death_Required_Counter[level]);

        // The level can be won by its own rules: a level without a kill quota has items to find; a quota has as
        // many guards to fell; a one-kill level has only its boss, or any guard would win it.
        Assert.Equal(itemsRequired, design.ItemsRequired);
        if (quota < 1) Assert.True(design.ItemsRequired && design.Items.Count > 0, "no way to win without a quota");
        else Assert.True(design.Guards.Count >= quota, "fewer guards than the quota");
        if (quota == 1) Assert.All(design.Guards, g => Assert.NotNull(g.Boss));
        // Every item lies in the level or is carried by exactly one guard, never both.
        for (int i = 0; i < design.Items.Count; i++)
        {
            int placed = design.PlacedItems.Count(p => p.ItemId == i);
            int carried = design.Guards.Count(g => g.Carries == i);
            Assert.Equal(1, placed + carried);
        }

        using var flow = new LevelFlow(level: level);
        var rules = flow.Engine.FindComponent<GamePlayController>()!;
        flow.Host.Step(2, LevelFlow.Dt);
        Assert.Equal(itemsRequired, rules.isItemExistInLevel);
        Assert.Equal(items, rules.items.Length);
        Assert.Equal(itemsRequired ? items : 0, rules.collectItemStatus?.Length ?? 0);
        Assert.Equal(guards, Guards(flow).Count);
        var tagged = new List<GameObject>();
        flow.Engine.FindAllWithTag(LevelContent.CompanionTag, tagged);
        Assert.Equal(companions, tagged.Count);
        var lying = new List<ItemController>();
        rules.GameObject.GetComponentsInChildren(lying);
        Assert.Equal(design.PlacedItems.Count, lying.Count);
        Assert.Equal(GameContants.objectivesText[level], flow.Hud.objectiveTxt!.Value);

        var light = CampaignLevels.LightOf(design);
        Assert.Equal(hour, light.Name);
        var sun = flow.Engine.Find("Sun")!.GetComponent<Light>()!;
        Assert.Equal(light.Sun, sun.Color);

        // The champion waits at the far end, beyond waking distance of the hero.
        var watch = flow.Engine.FindComponent<ChampionWatch>()!;
        Assert.NotNull(flow.Hud.mOpponent);
        Assert.True(Vector3.Distance(flow.Hud.mPlayer!.Transform.Position, flow.Hud.mOpponent!.Transform.Position) > watch.wakeDistance + 1f);
        if (quota == 1)
        {
            var boss = Assert.Single(Guards(flow));
            Assert.True(boss.maxHealth > flow.Hud.mOpponent.GetComponent<Character>()!.maxHealth, "the boss is no stronger than the champion");
            Assert.True(boss.Transform.LocalScale.X > 1.1f);
        }
    }

    [Fact]
    public void The_ten_levels_differ_in_their_ground_plan()
    {
        var plans = CampaignLevels.All.Select(l => string.Join(";", l.Geometry().Where(b => b.Solid && b.Size.Y > 2f)
            .Select(b => $"{b.Shape}{b.Position.X:0}/{b.Position.Z:0}").Order())).ToList();
        Assert.Equal(10, plans.Distinct().Count());
        Assert.Equal(10, CampaignLevels.All.Select(CampaignLevels.NameOf).Distinct().Count());
    }

    // level, the lines its opening tells
    public static TheoryData<int, int> Openings => new()
    {
        { 0, 3 }, { 1, 3 }, { 2, 3 }, { 3, 2 }, { 4, 2 }, { 5, 2 }, { 6, 3 }, { 7, 2 }, { 8, 2 }, { 9, 1 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Each_opening_flies_its_camera_and_types_its_rows_lines_then_hands_over(int level, int lines)
    {
        using var flow = new LevelFlow(level: level);
        var cut = flow.Engine.FindComponent<CutSceneController>()!;
        var rig = flow.Engine.Find(CutSceneContent.RigName(level))!.Transform;
        for (int other = 0; other < GameContants.Total_Levels; other++)
            if (other != level) Assert.Null(flow.Engine.Find(CutSceneContent.RigName(other)));
        var start = rig.Position;
        var seen = new List<string>();
        float moved = 0;
        bool open = false;
        var render = flow.Engine.GetSystem<RenderSystem>();
        flow.Host.AfterFrame += _ =>
        {
            if (!cut.IsAlive() || !cut.GameObject.ActiveSelf) return;
            bool now = cut.cutSceneDialog!.ActiveSelf;
            if (open && !now) seen.Add(cut.cutSceneTxt!.Value);
            open = now;
            moved = MathF.Max(moved, Vector3.Distance(start, rig.Position));
            // What the screen shows all along is the rig's flight, drawn once.
            var drawn = CutSceneTests.WindowCamerasDrawn(render);
            Assert.Single(drawn);
            Assert.Same(rig, drawn[0].Transform);
        };
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelObjectiveDialog), 40), "the opening never handed over");

        var row = Enumerable.Range(0, 4).Select(c => cut.cutSceneTexts[level, c]).Where(s => s.Length > 0).ToList();
        Assert.Equal(lines, row.Count);
        Assert.Equal(row.Count, seen.Count);
        for (int i = 0; i < row.Count; i++) Assert.Equal(row[i], seen[i]);
        Assert.True(moved > 3f, "the cut-scene camera stood still");
        Assert.False(cut.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("asleep")]
    [InlineData("near")]
    [InlineData("guards fallen")]
    [InlineData("struck")]
    public void The_champion_sleeps_at_the_far_end_until_the_hero_comes_near_the_guards_fall_or_it_is_struck(string cause)
    {
        using var flow = new LevelFlow(level: 2);   // eight guards; the captain's key keeps the level open when they fall
        flow.ToFight();
        flow.Seconds(2);
        var champion = flow.Hud.mOpponent!;
        var sensor = champion.GetComponent<AIController>()!.sphereSensor;
        Assert.False(sensor.IsSensing);
        switch (cause)
        {
            case "near":
                flow.Hud.mPlayer!.Transform.Position = champion.Transform.Position + new Vector3(-4f, 0, -3f);
                break;
            case "guards fallen":
                foreach (var guard in Guards(flow)) guard.TakeDamage(new DamageRecord { damageValue = 10_000 }, false);
                break;
            case "struck":
                champion.GetComponent<Character>()!.TakeDamage(new DamageRecord { damageValue = 5 }, false);
                break;
        }
        flow.Seconds(1.5);
        var watch = flow.Engine.FindComponent<ChampionWatch>()!;
        Assert.Equal(cause != "asleep", watch.isAwake);
        Assert.Equal(cause != "asleep", sensor.IsSensing);
        Assert.Equal(HUD.LevelOutcome.None, flow.Hud.outcome);
        if (cause == "asleep") return;
        // Awake, it sees the hero across the level and comes for it.
        Assert.True(flow.WaitFor(() => champion.GetComponent<AIController>()!.state != AIState.Idle, 3));
    }
}
