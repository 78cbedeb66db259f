/*
 * Checks who wakes, who wins and what the HUD shows, on small scenes built by hand in an Arena.
 * DungeonModeController is driven through activateNextEnemy, with Sleeper supplying enemies whose
 * sensor spheres it switches on one at a time. The two bridge tests put MyEnemyController or
 * MyPlayerController beside a Character, wire its damage and death events to the bridge
 * themselves, and read the results from the arena's HUD. Objects and HUD fields are set up before
 * the first frame is stepped, since the bridges copy portrait and health to the HUD by then.
 */
using System.Numerics;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Level;

[Collection(GameStatics.Name)]
public class DungeonAndBridgeTests
{
    /// <summary>A sleeping enemy: an AI whose sensor's sphere starts switched off.</summary>
    internal static AIController Sleeper(Arena arena, Transform parent, string name)
    {
        // Assigned inside the Build callback, which has run by the time the method returns it.
        AIController ai = null!;
        arena.Engine.Build(() =>
        {
            var obj = arena.Engine.CreateObject(name, parent);
            obj.AddComponent<Character>();
            var sensorObj = arena.Engine.CreateObject("Sensor", obj.Transform);
            var sphere = sensorObj.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 6;
            // This switch is what waking means in these tests: activateNextEnemy turns the sphere
            // on, while the sensor component itself stays enabled.
            sphere.Enabled = false;
            var sensor = sensorObj.AddComponent<AISphereSensor>();
            sensor.sphereCollider = sphere;
            ai = obj.AddComponent<AIController>();
            ai.sphereSensor = sensor;
        });
        return ai;
    }

    [Fact]
    public void Three_enemies_wake_in_child_order_behind_a_wall_that_opens_for_each_and_a_fourth_call_wins()
    {
        using var arena = new Arena(dungeon: true);
        var wall = arena.Engine.CreateObject("Wall");
        var waves = arena.Add<DungeonModeController>("Dungeon", d => d.blockinkWall = wall);
        // Creation order is child order, and so the order of waking. The enemies are in place
        // before the first frames run and the total is read.
        var enemies = new[] { Sleeper(arena, waves.Transform, "A"), Sleeper(arena, waves.Transform, "B"), Sleeper(arena, waves.Transform, "C") };
        arena.Seconds(0.05);
        Assert.Equal(3, waves.totalEnemies);
        bool[] Awake() => enemies.Select(e => e.sphereSensor.sphereCollider.Enabled).ToArray();

        waves.activateNextEnemy();
        Assert.Equal([true, false, false], Awake());
        Assert.False(wall.ActiveSelf);
        arena.Seconds(1.0);
        waves.activateNextEnemy();                // the wall is already open: a second timer starts
        Assert.Equal([true, true, false], Awake());
        arena.Seconds(0.45);
        Assert.False(wall.ActiveSelf);
        arena.Seconds(0.1);                       // 1.5 s after the first call the first timer closes it
        Assert.True(wall.ActiveSelf);
        // This is 2.45 s after the first call. The second call's timer is due only at 2.5 s, so
        // the wall was shut by the first timer alone, although a second call came in between.
        arena.Seconds(0.9);
        Assert.True(wall.ActiveSelf);
        waves.activateNextEnemy();
        Assert.Equal([true, true, true], Awake());
        // The index now equals the total of three, so nobody is left to wake, but waking the last
        // enemy is not yet a win.
        Assert.Equal(3, waves.currentEnemyIndex);
        Assert.False(arena.Completed);
        // Outlasts the 1.5 s timer of the third call, so the wall is shut again before the winning
        // call, which must leave it shut.
        arena.Seconds(1.6);
        Assert.True(wall.ActiveSelf);

        waves.activateNextEnemy();
        Assert.True(arena.Completed);
        Assert.True(wall.ActiveSelf);
    }

    [Fact]
    public void A_dungeon_with_no_enemies_is_won_by_the_first_call_and_a_child_without_a_sensor_stops_the_wave()
    {
        using (var arena = new Arena(dungeon: true))
        {
            var waves = arena.Add<DungeonModeController>("Dungeon");
            arena.Seconds(0.05);
            // With no children, zero woken already equals a total of zero, so the first call goes
            // straight to the win. No wall is assigned, as that path opens none.
            waves.activateNextEnemy();
            Assert.True(arena.Completed);
        }
        using (var arena = new Arena(dungeon: true))
        {
            var wall = arena.Engine.CreateObject("Wall");
            var waves = arena.Add<DungeonModeController>("Dungeon", d => d.blockinkWall = wall);
            // The rock is a child and so counts toward the total, which keeps the call from
            // winning. Having no sensor to switch on, it leaves the index at 0 and the wall shut.
            arena.Engine.CreateObject("Rock", waves.Transform);
            arena.Seconds(0.05);
            waves.activateNextEnemy();
            Assert.Equal(0, waves.currentEnemyIndex);
            Assert.True(wall.ActiveSelf);
            Assert.False(arena.Completed);
        }
    }

    [Fact]
    public void The_opponents_bridge_blinds_its_sensor_for_a_second_shows_its_portrait_and_follows_its_health()
    {
        using var arena = new Arena();
        // Three separate sprites let the identity check below tell which index the bridge picked.
        var sprites = new[] { Sprite.Solid(Color.White), Sprite.Solid(Color.Black), Sprite.Solid(Color.Red) };
        arena.Engine.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(arena.Engine, "Canvas").Transform;
            arena.Hud.playerImages = sprites;
            arena.Hud.opponent = UiBuilder.CreateImage(canvas, "Opp", null, new Vector2(10, 10));
            // The bar starts at 100 of 100, so the 150 and 120 found later can only have come from
            // the character.
            arena.Hud.opponentSlider = UiBuilder.CreateSlider(canvas, "Bar", new Vector2(100, 10), max: 100, value: 100);
        });
        var ai = Sleeper(arena, null!, "Rival");
        var character = ai.GetComponent<Character>()!;
        // Maximum and current health differ, and both are set before the bridge exists, so the
        // test can tell which one feeds the bar's range and which its value.
        character.maxHealth = 150;
        character.currentHealth = 120;
        MyEnemyController bridge = null!;
        arena.Engine.Build(() =>
        {
            bridge = ai.GameObject.AddComponent<MyEnemyController>();
            bridge.EnemyID = 2;
            // The damage record is dropped because the bridge's method takes no amount; the bar is
            // expected to show the health left after the blow.
            character.onReceiveDamage.AddListener(_ => bridge.DamageHealthController());
            character.onDead.AddListener(bridge.DeathController);
        });
        arena.Host.Step(1, Arena.Dt);
        Assert.Same(ai, bridge.mController);
        // What goes off here is the sensor component, not its sphere, which Sleeper had already
        // disabled. It returns between 0.95 s and 1.05 s after the first frame.
        Assert.False(ai.sphereSensor.Enabled);
        Assert.Same(ai.GameObject, arena.Hud.mOpponent);
        Assert.Same(sprites[2], arena.Hud.opponent!.Sprite);
        Assert.Equal(150, arena.Hud.opponentSlider!.MaxValue);
        Assert.Equal(120, arena.Hud.opponentSlider.Value);
        arena.Seconds(0.95);
        Assert.False(ai.sphereSensor.Enabled);
        arena.Seconds(0.1);
        Assert.True(ai.sphereSensor.Enabled);

        // 120 less 30 leaves 90 on the bar. The next blow of 500 exceeds that, and the bar must
        // stop at 0 while the death completes the level.
        character.TakeDamage(new DamageRecord(30), false);
        Assert.Equal(90, arena.Hud.opponentSlider.Value);
        character.TakeDamage(new DamageRecord(500), false);
        Assert.Equal(0, arena.Hud.opponentSlider.Value);
        Assert.True(arena.Completed);
    }

    [Fact]
    public void The_heros_bridge_registers_the_hero_and_its_death_loses_the_level()
    {
        using var arena = new Arena();
        arena.Engine.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(arena.Engine, "Canvas").Transform;
            arena.Hud.playerImages = [Sprite.Solid(Color.White), Sprite.Solid(Color.Black)];
            arena.Hud.player = UiBuilder.CreateImage(canvas, "Me", null, new Vector2(10, 10));
            // Created without a range, so the check on its maximum below depends on the bridge
            // copying the character's.
            arena.Hud.playerSlider = UiBuilder.CreateSlider(canvas, "Bar", new Vector2(100, 10));
            arena.Hud.levelFailTitleTxt = UiBuilder.CreateText(canvas, "Title", "", 20, new Vector2(100, 20));
        });
        MyPlayerController bridge = null!;
        Character character = null!;
        arena.Engine.Build(() =>
        {
            var hero = arena.Engine.CreateObject("Hero");
            hero.Tag = LevelTags.Player;
            character = hero.AddComponent<Character>();
            bridge = hero.AddComponent<MyPlayerController>();
            // Picks playerImages[1], the second of the two sprites, as the portrait.
            bridge.PlayerID = 1;
            character.onReceiveDamage.AddListener(_ => bridge.DamageHealthController());
            character.onDead.AddListener(bridge.DeathController);
        });
        arena.Host.Step(1, Arena.Dt);
        Assert.Same(bridge.GameObject, arena.Hud.mPlayer);
        Assert.Same(arena.Hud.playerImages[1], arena.Hud.player!.Sprite);
        Assert.Equal(character.maxHealth, arena.Hud.playerSlider!.MaxValue);
        // One point more than full health kills in a single blow whatever the character's default
        // maximum is.
        character.TakeDamage(new DamageRecord(character.maxHealth + 1), false);
        Assert.Equal(0, arena.Hud.playerSlider.Value);
        Assert.Equal(HUD.YouLostTitle, arena.Hud.levelFailTitleTxt!.Value);
        Assert.Equal(HUD.LevelOutcome.Failed, arena.Hud.outcome);
    }
}
