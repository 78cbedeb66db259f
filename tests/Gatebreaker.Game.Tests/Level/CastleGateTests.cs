using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Level;

[Collection(GameStatics.Name)]
public class CastleGateTests
{
    [Fact]
    public void Five_fallen_guards_and_the_three_items_they_and_the_gate_hold_win_the_castle_gate()
    {
        using var flow = new LevelFlow();
        flow.ToFight();
        var rules = flow.Engine.FindComponent<GamePlayController>()!;
        Assert.True(rules.isItemExistInLevel);
        Assert.Equal(3, rules.items.Length);
        // Three clones and the two carriers named 0 and 1 make the five. ToList fixes the set
        // before the blows fall.
        var guards = flow.Engine.Objects.Where(o => o.Name.Contains("Guard(Clone)") || o.Name is "0" or "1").ToList();
        Assert.Equal(5, guards.Count);
        Assert.Equal(["0", "1"], guards.Where(g => g.Name.Length == 1).Select(g => g.Name).Order());

        // Every guard falls (the blows are dealt straight to them here): each death counts, the two carriers drop theirs.
        foreach (var g in guards) g.GetComponent<Character>()!.TakeDamage(new DamageRecord(10_000), false);
        flow.Seconds(0.2);
        Assert.Equal(5, rules.enemyDiedCounter);
        Assert.False(flow.Hud.outcome == HUD.LevelOutcome.Complete, "won with the items still lying about");
        var items = new List<ItemController>();
        rules.GameObject.GetComponentsInChildren(items);
        Assert.Equal([0, 1, 2], items.Select(i => i.itemID).Order());

        // The hero walks into each item in turn, on the stick.
        var hero = flow.Engine.FindWithTag(LevelTags.Player)!;
        foreach (var item in items)
            Assert.True(WalkInto(flow, hero, item.Transform, () => item.isItemCollected), $"item {item.itemID} at {item.Transform.Position} was not picked up; the hero stands at {hero.Transform.Position}");
        Assert.Equal([true, true, true], rules.collectItemStatus!);
        Assert.Equal(HUD.LevelOutcome.Complete, flow.Hud.outcome);
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelCompleteDialog), 6));
    }

    [Fact]
    public void The_hero_on_the_flagstones_by_the_gate_takes_the_checkpoint()
    {
        using var flow = new LevelFlow();
        flow.ToFight();
        var checkpoint = flow.Engine.FindComponent<CheckPointCollection>()!.GameObject;
        var hero = flow.Engine.FindWithTag(LevelTags.Player)!;
        Assert.True(WalkInto(flow, hero, checkpoint.Transform, () => checkpoint.IsDestroyed));
    }

    /// <summary>
    /// Pushes the left stick toward <paramref name="target"/> until <paramref name="done"/>, for at most 30 s. A scripted
    /// walk, not the human-model player: it stands for the hero getting to a spot (the trigger is what is tested), not
    /// for a person playing, whose wandering and fighting on the way would only make the test slower and less direct.
    /// </summary>
    private static bool WalkInto(LevelFlow flow, GameObject hero, Transform target, Func<bool> done)
    {
        var bot = new FightBot(flow);
        // Out through the gateway first when the target lies beyond the front wall.
        const float Wall = CastleCourtyard.HalfYard;
        var waypoints = new Queue<Vector3>();
        // Only a walk from inside the yard outward is routed: with the wall at z = 15, the hero
        // heads for z = 12, then z = 17.5, both at x = 0, and then for the target.
        if (target.Position.Z > Wall && hero.Transform.Position.Z < Wall)
        {
            waypoints.Enqueue(new Vector3(0, 0, Wall - 3f));
            waypoints.Enqueue(new Vector3(0, 0, Wall + 2.5f));
        }
        for (int i = 0; i < 900 && !done(); i++)
        {
            var goal = waypoints.Count > 0 ? waypoints.Peek() : target.Position;
            // The goal was read before this dequeue, so the current frame still pushes toward the
            // point just reached.
            if (waypoints.Count > 0 && Vector3.Distance(goal with { Y = 0 }, hero.Transform.Position with { Y = 0 }) < 0.7f) waypoints.Dequeue();
            var to = goal - hero.Transform.Position;
            to.Y = 0;
            // StickToward normalises its argument, and a zero vector would turn into NaN, so a
            // hero standing on the goal gets a centred stick.
            flow.Host.Input.Sticks(to.LengthSquared() > 1e-4f ? bot.StickToward(to) : Vector2.Zero, Vector2.Zero);
            flow.Host.Step(1, LevelFlow.Dt);
        }
        flow.Host.Input.Sticks(Vector2.Zero, Vector2.Zero);
        // The loop tests done before each step, so success on the 900th step is seen only here.
        return done();
    }
}
