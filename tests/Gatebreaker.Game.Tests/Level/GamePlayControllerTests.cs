using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Level;

[Collection(GameStatics.Name)]
public class GamePlayControllerTests
{
    // level (its quota from the run state's table), item slots (0: the level has no items to find),
    // then the events in order: D an enemy's death, I<n> item n picked up; "*" marks the event at which the
    // level is first completed (none: it never is).
    [Theory]
    [InlineData(0, 0, "D D D D D* D")]         // quota 5, no items: the fifth death wins
    [InlineData(3, 2, "D I0 D I1*")]           // quota -1 with two items: the last pick-up wins, deaths only count
    [InlineData(8, 2, "D I0 I1*")]             // quota 1, the kill first: the last item wins at once
    [InlineData(8, 2, "I0 I1 D*")]             // quota 1, the items first: the kill wins
    [InlineData(0, 2, "D D D D D I0 I1*")]     // quota 5 with items: the later of the two
    [InlineData(0, 2, "I1 I0 D D D D D*")]
    [InlineData(3, 0, "D D D D D D D D")]      // neither a quota nor items: kills never win
    [InlineData(0, 2, "I0 I0 D D D D D D")]    // the same item twice is one item
    public void The_level_is_won_at_the_later_of_its_quota_and_its_last_item(int level, int itemSlots, string events)
    {
        using var arena = new Arena(level);
        var rules = arena.Add<GamePlayController>("Rules", c =>
        {
            c.isItemExistInLevel = itemSlots > 0;
            c.items = new Template?[itemSlots];
        });
        arena.Seconds(0.05);
        Assert.Same(arena.Hud, rules.mHUDController);
        int deaths = 0;
        foreach (var e in events.Split(' '))
        {
            bool wins = e.EndsWith('*');
            string what = e.TrimEnd('*');
            Assert.False(arena.Completed, $"completed before {e}");
            if (what == "D") { rules.EnemyDied(); deaths++; }
            else rules.PickItem(what[1] - '0');
            Assert.Equal(wins, arena.Completed);
            Assert.Equal(deaths, rules.enemyDiedCounter);
            if (wins) return;
        }
    }

    // A level index the quota table does not hold: the rules say so once in the visit and complete nothing,
    // whatever kills and pick-ups follow.
    [Theory]
    [InlineData(10, 0)]
    [InlineData(-1, 0)]
    [InlineData(10, 2)]
    [InlineData(int.MaxValue, 2)]
    public void A_level_outside_the_quota_table_is_reported_once_per_visit_and_never_won(int level, int itemSlots)
    {
        for (int visit = 0; visit < 2; visit++)
        {
            using var arena = new Arena(level);
            var rules = arena.Add<GamePlayController>("Rules", c =>
            {
                c.isItemExistInLevel = itemSlots > 0;
                c.items = new Template?[itemSlots];
            });
            arena.Seconds(0.05);
            for (int i = 0; i < itemSlots; i++) rules.PickItem(i);
            for (int i = 0; i < 6; i++) rules.EnemyDied();
            if (itemSlots > 0) rules.PickItem(0);
            arena.Seconds(6);

            Assert.False(arena.Completed);
            Assert.Equal(6, rules.enemyDiedCounter);
            var said = arena.Engine.Log.Entries.Where(e => e.Message.Contains("quota table")).ToList();
            var line = Assert.Single(said);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains($"level {level} ", line.Message);
        }
    }

    [Fact]
    public void Completion_is_asked_for_with_a_one_second_lead_in()
    {
        using var arena = new Arena(8);
        var rules = arena.Add<GamePlayController>("Rules");
        arena.Seconds(0.05);
        rules.EnemyDied();
        Assert.Equal(HUD.LeadInTimeScale, arena.Engine.Time.TimeScale);
        arena.Host.StepSeconds(4.9, 0.05f);
        Assert.Equal(HUD.LeadInTimeScale, arena.Engine.Time.TimeScale);
        arena.Host.StepSeconds(0.2, 0.05f);
        Assert.Equal(1f, arena.Engine.Time.TimeScale);
    }

    [Fact]
    public void Every_pick_up_plays_the_collect_sound_even_one_outside_the_list()
    {
        using var arena = new Arena(3);
        var rules = arena.Add<GamePlayController>("Rules", c => { c.isItemExistInLevel = true; c.items = new Template?[2]; });
        arena.Seconds(0.05);
        var sounds = new SoundLog(arena.Host);
        rules.PickItem(0);
        arena.Seconds(0.05);
        rules.PickItem(7);
        arena.Seconds(0.05);
        Assert.Equal(2, sounds.Plays(Game.Audio.SoundManager.soundManager!.itemCollectSound));
        Assert.Equal([true, false], rules.collectItemStatus!);
        Assert.False(arena.Completed);
    }

    [Fact]
    public void A_dying_enemy_drops_its_item_two_or_three_metres_off_as_a_child_of_the_rules()
    {
        var xs = new HashSet<float>();
        var zs = new HashSet<float>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var arena = new Arena(0, seed: seed);
            var rules = arena.Add<GamePlayController>("Rules", c =>
            {
                c.isItemExistInLevel = true;
                c.items = [Pickups.Item(ItemKind.Key, 0), Pickups.Item(ItemKind.Scroll, 1), Pickups.Item(ItemKind.Chest, 2)];
            });
            // The enemy stands at (10, 0, 5) within a parent that is itself elsewhere: its local position counts.
            var parent = arena.Engine.CreateObject("Post");
            parent.Transform.Position = new Vector3(100, 3, 100);
            var enemy = arena.Engine.CreateObject("2", parent.Transform);
            enemy.Transform.LocalPosition = new Vector3(10, 0, 5);
            arena.Seconds(0.05);
            var sounds = new SoundLog(arena.Host);
            rules.DropItem(enemy.Transform);
            arena.Seconds(0.05);

            Assert.Equal(1, sounds.Plays(Game.Audio.SoundManager.soundManager!.itemDropSound));
            Assert.Equal(1, rules.Transform.ChildCount);
            var item = rules.Transform.GetChild(0);
            Assert.Equal("Chest(Clone)", item.Name);
            Assert.Equal(2, item.GameObject.GetComponent<ItemController>()!.itemID);
            Assert.Equal(0.25f, item.Position.Y, 4);
            Assert.Contains(item.Position.X, new[] { 12f, 13f });
            Assert.Contains(item.Position.Z, new[] { 7f, 8f });
            Assert.Equal(Quaternion.Identity, item.Rotation);
            xs.Add(item.Position.X);
            zs.Add(item.Position.Z);
        }
        Assert.Equal(2, xs.Count);
        Assert.Equal(2, zs.Count);
    }

    [Theory]
    [InlineData("Guard")]    // not a number
    [InlineData("3")]        // past the list
    [InlineData("-1")]
    [InlineData("1")]        // an empty slot
    public void An_enemy_that_carries_nothing_drops_nothing_but_the_sound(string name)
    {
        using var arena = new Arena(0);
        var rules = arena.Add<GamePlayController>("Rules", c => c.items = [Pickups.Item(ItemKind.Key, 0), null, Pickups.Item(ItemKind.Chest, 2)]);
        var enemy = arena.Engine.CreateObject(name);
        arena.Seconds(0.05);
        var sounds = new SoundLog(arena.Host);
        rules.DropItem(enemy.Transform);
        arena.Seconds(0.05);
        Assert.Equal(0, rules.Transform.ChildCount);
        Assert.Equal(1, sounds.Plays(Game.Audio.SoundManager.soundManager!.itemDropSound));
    }
}
