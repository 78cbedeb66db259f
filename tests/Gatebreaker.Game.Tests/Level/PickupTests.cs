/*
 * Walks tagged bodies into items, checkpoints and recruit triggers in a headless arena and checks
 * what each contact changes. A test places its target, starts a walker a few units away on the
 * negative X side, advances simulated time, then reads flags, the engine log and whether the
 * object was destroyed. Items report to the GamePlayController they are parented under, which
 * ItemUnderRules sets up. The last test takes its captive from the level content instead of
 * building it by hand.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the game
/// keeps state in statics such as SoundManager.soundManager.
/// </summary>
[Collection(GameStatics.Name)]
public class PickupTests
{
    /// <summary>
    /// The item becomes a child of the rules object, and its number, 1, picks the slot it reports
    /// to. With the default two slots a collected item therefore reads as [false, true].
    /// </summary>
    private static (GamePlayController Rules, GameObject Item) ItemUnderRules(Arena arena, int slots = 2)
    {
        var rules = arena.Add<GamePlayController>("Rules", c => { c.isItemExistInLevel = true; c.items = new Template?[slots]; });
        var item = arena.Engine.Instantiate(Pickups.Item(ItemKind.Scroll, 1), Vector3.Zero, Vector3.Zero, rules.Transform);
        return (rules, item);
    }

    [Fact]
    public void The_hero_running_into_an_item_collects_it_once_plays_Activate_and_it_goes_two_seconds_later()
    {
        using var arena = new Arena(3);
        var (rules, item) = ItemUnderRules(arena);
        var controller = item.GetComponent<ItemController>()!;
        // Created before the contact, because the log takes the play count at construction as its
        // baseline.
        var sounds = new SoundLog(arena.Host);
        var hero = arena.Walker("Hero", LevelTags.Player, new Vector3(-2, 0, 0));
        Assert.True(arena.Host.RunUntil(() => controller.isItemCollected, 200, Arena.Dt), "the hero never touched the item");
        Assert.True(item.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(item.GetComponent<LegacyAnimation>()!.IsPlaying(ItemController.ActivateClip));
        Assert.Equal([false, true], rules.collectItemStatus!);
        Assert.Contains(arena.Engine.Log.Entries, e => e.Message == "Player:Hero");

        // Bounce back and touch it again while it is still there: only the log line.
        hero.Velocity = new Vector3(-3, 0, 0);
        // At speed 3 the hero backs off 1.2 units in 0.4 s, and the 1.8 units of the next 0.6 s
        // bring it into the item again.
        arena.Seconds(0.4);
        hero.Velocity = new Vector3(3, 0, 0);
        arena.Seconds(0.6);
        arena.Seconds(0.1);
        // Shows that a second contact took place; without it the single sound below would prove
        // nothing.
        Assert.True(arena.Engine.Log.Count("Player:Hero") >= 2, "the second contact did not happen");
        Assert.Equal(1, sounds.Plays(Game.Audio.SoundManager.soundManager!.itemCollectSound));
        Assert.False(item.IsDestroyed);
        // About 1.1 s have passed since the collection, so the item must still exist above; one
        // more second makes 2.1 s, just past the two-second removal.
        arena.Seconds(1.0);
        Assert.True(item.IsDestroyed);
    }

    [Fact]
    public void An_enemy_bumping_into_an_item_only_writes_its_tag_and_name()
    {
        using var arena = new Arena(3);
        var (rules, item) = ItemUnderRules(arena);
        arena.Walker("Guard 4", LevelTags.Enemy, new Vector3(-2, 0, 0));
        arena.Seconds(1.5);
        // The log line proves that the guard reached the item, so the unchanged flags below are
        // not due to a miss.
        Assert.Contains(arena.Engine.Log.Entries, e => e.Message == "Enemy:Guard 4");
        Assert.False(item.GetComponent<ItemController>()!.isItemCollected);
        Assert.False(item.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal([false, false], rules.collectItemStatus!);
    }

    [Fact]
    public void An_item_outside_any_rules_lights_up_but_reports_nothing_and_stays()
    {
        using var arena = new Arena(3);
        var item = arena.Engine.Instantiate(Pickups.Item(ItemKind.Key, 0), Vector3.Zero, Vector3.Zero);
        arena.Walker("Hero", LevelTags.Player, new Vector3(-2, 0, 0));
        // Well beyond the two seconds after which an item under rules is removed, so its survival
        // here is not a matter of timing.
        arena.Seconds(3.5);
        var c = item.GetComponent<ItemController>()!;
        Assert.True(c.isItemCollected);
        Assert.True(item.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(item.GetComponent<LegacyAnimation>()!.IsPlayingAny);
        Assert.False(item.IsDestroyed);
    }

    [Fact]
    public void A_checkpoint_goes_when_the_hero_walks_in_but_not_for_an_enemy()
    {
        using var arena = new Arena();
        var forHero = Pickups.Checkpoint(arena.Engine, new Vector3(0, 0, 0));
        // Ten units apart in Z, so each walker crosses only the checkpoint in its own lane.
        var forEnemy = Pickups.Checkpoint(arena.Engine, new Vector3(0, 0, 10));
        arena.Walker("Hero", LevelTags.Player, new Vector3(-3, 0, 0));
        arena.Walker("Guard", LevelTags.Enemy, new Vector3(-3, 0, 10));
        arena.Seconds(2);
        Assert.True(forHero.IsDestroyed);
        Assert.False(forEnemy.IsDestroyed);
    }

    [Fact]
    public void The_recruit_trigger_sets_the_companion_following_and_is_gone()
    {
        using var arena = new Arena();
        // The companion stands 5 units from the trigger's centre, outside its 1.5 radius, so only
        // the hero enters the zone.
        var companion = arena.Add<CompanionAI>("Priest", c => c.Transform.Position = new Vector3(0, 0, 5));
        var trigger = arena.Add<MakeFriendWithYou>("Recruit", t =>
        {
            t.companion = companion;
            var zone = t.GameObject.AddComponent<SphereCollider>();
            zone.IsTrigger = true;
            zone.Radius = 1.5f;
        });
        // The same trigger with no companion assigned, in a lane of its own at Z 12. Hero2 walks
        // into it, and it must stay in place.
        var empty = arena.Add<MakeFriendWithYou>("NoOne", t =>
        {
            t.Transform.Position = new Vector3(0, 0, 12);
            var zone = t.GameObject.AddComponent<SphereCollider>();
            zone.IsTrigger = true;
            zone.Radius = 1.5f;
        });
        arena.Walker("Hero", LevelTags.Player, new Vector3(-3, 0, 0));
        arena.Walker("Hero2", LevelTags.Player, new Vector3(-3, 0, 12));
        arena.Seconds(2);
        Assert.Equal(CompanionState.Follow, companion.companionState);
        Assert.True(trigger.GameObject.IsDestroyed);
        Assert.False(empty.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_captive_companion_from_the_level_content_follows_the_hero_who_frees_it()
    {
        using var arena = new Arena();
        MakeFriendWithYou recruit = null!;
        arena.Engine.Build(() => recruit = Gatebreaker.Game.Content.Scenes.LevelContent.Recruit(arena.Engine, new RecruitSpot(new Vector3(0, 0, 4), 180, 6, Vector3.Zero)));
        var companion = recruit.companion!;
        // Half a second with no hero in the level shows that the captive does not start following
        // by itself.
        arena.Seconds(0.5);
        Assert.Equal(CompanionState.None, companion.companionState);
        Assert.Equal(Gatebreaker.Game.Content.Scenes.LevelContent.CompanionTag, companion.GameObject.Tag);
        var hero = arena.Walker("Hero", LevelTags.Player, new Vector3(-3, 0, 0));
        arena.Seconds(2);
        Assert.Equal(CompanionState.Follow, companion.companionState);
        // The hero was created after the companion, so this leader can only have been set during
        // play, not when the content was built.
        Assert.Same(hero.Transform, companion.leader);
        Assert.True(recruit.GameObject.IsDestroyed);
    }
}
