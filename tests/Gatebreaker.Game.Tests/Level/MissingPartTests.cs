/*
 * Runs a table of cases in which a level component lacks something it needs, and checks both its
 * warning and the state it leaves behind. The test method receives a case's name, builds an arena
 * for the case's level and wraps it in a Run, which remembers where in the log to start counting.
 * The case's function then sets up the scene, acts, and returns a closure with its own checks. The
 * log is judged first, for exactly one warning that starts with the expected component's name, and
 * the closure runs last.
 */
using System.Numerics;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>
/// A level part that finds something it needs missing stops at that point, leaves one warning naming itself,
/// and what it did before that point stays done.
/// </summary>
[Collection(GameStatics.Name)]
public class MissingPartTests
{
    /// <summary>One case's arena, and where in the log the case's own warnings begin.</summary>
    private sealed class Run(Arena arena)
    {
        public Arena A { get; } = arena;
        /// <summary>
        /// Starts at the log's length when the Run is made, so whatever the arena logged while
        /// being built is left out. Act moves it forward when the set-up itself is expected to
        /// warn.
        /// </summary>
        public int From { get; private set; } = arena.Engine.Log.Entries.Count;

        /// <summary>What happened so far is set-up: count warnings from here on.</summary>
        public void Act() => From = A.Engine.Log.Entries.Count;

        /// <summary>The scene object carrying the HUD loses its "PlayerUI" tag, so no part finds the HUD.</summary>
        public void NoPlayerUI() => A.Hud.GameObject.Tag = "Untagged";
    }

    /// <summary>
    /// A property and not a field, so each use reads the manager that is current at that moment.
    /// </summary>
    private static SoundManager Sound => SoundManager.soundManager!;

    /// <summary>
    /// Adds the level rules with the given number of empty slots. Pick-ups go by index alone, so
    /// the slots need no templates; 0 slots means a level without items, for which no status list
    /// is made.
    /// </summary>
    private static GamePlayController Rules(Arena a, int itemSlots) => a.Add<GamePlayController>("Rules", c =>
    {
        c.isItemExistInLevel = itemSlots > 0;
        c.items = new Template?[itemSlots];
    });

    /// <summary>
    /// Adds a recruit trigger with a radius of 1.5 at its object's position. The walkers in the
    /// cases below start 3 away, outside it, so they have to walk in.
    /// </summary>
    private static MakeFriendWithYou RecruitZone(Arena a, CompanionAI? companion) => a.Add<MakeFriendWithYou>("Recruit", t =>
    {
        t.companion = companion;
        var zone = t.GameObject.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 1.5f;
    });

    // Each case: the level it plays in, the component that must name itself in the warning, and the set-up and
    // act, which return the check of the case's stated effect. Warnings are counted from the case's start (so a
    // warning at scene start counts) unless the case calls Act().
    private static readonly Dictionary<string, (int Level, string Component, Func<Run, Action> Play)> Cases = new()
    {
        ["an enemy whose name is no number drops nothing"] = (0, "GamePlayController", r =>
        {
            var rules = r.A.Add<GamePlayController>("Rules", c => c.items = [Pickups.Item(ItemKind.Key, 0)]);
            var enemy = r.A.Engine.CreateObject("Guard");
            r.A.Seconds(0.05);
            // The log is opened after the scene has settled, so it holds just the sounds of the
            // drop.
            var sounds = new SoundLog(r.A.Host);
            rules.DropItem(enemy.Transform);
            r.A.Seconds(0.05);
            return () =>
            {
                // The drop sound comes before the item is looked up, so it is still heard although
                // nothing is dropped.
                Assert.Equal(1, sounds.Plays(Sound.itemDropSound));
                Assert.Equal(0, rules.Transform.ChildCount);
            };
        }),
        ["an enemy named past the item list drops nothing"] = (0, "GamePlayController", r =>
        {
            var rules = r.A.Add<GamePlayController>("Rules", c => c.items = [Pickups.Item(ItemKind.Key, 0)]);
            // Unlike "Guard" this name does parse as a number, but the list holds only slot 0, so
            // the lookup stops at its range.
            var enemy = r.A.Engine.CreateObject("9");
            r.A.Seconds(0.05);
            var sounds = new SoundLog(r.A.Host);
            rules.DropItem(enemy.Transform);
            r.A.Seconds(0.05);
            return () =>
            {
                Assert.Equal(1, sounds.Plays(Sound.itemDropSound));
                Assert.Equal(0, rules.Transform.ChildCount);
            };
        }),
        ["a pick-up past the item list marks nothing"] = (3, "GamePlayController", r =>
        {
            var rules = Rules(r.A, 2);
            r.A.Seconds(0.05);
            var sounds = new SoundLog(r.A.Host);
            rules.PickItem(7);
            r.A.Seconds(0.05);
            return () =>
            {
                Assert.Equal(1, sounds.Plays(Sound.itemCollectSound));
                Assert.Equal([false, false], rules.collectItemStatus!);
                Assert.False(r.A.Completed);
            };
        }),
        ["a pick-up in a level that keeps no item list marks nothing"] = (3, "GamePlayController", r =>
        {
            var rules = Rules(r.A, 0);
            r.A.Seconds(0.05);
            var sounds = new SoundLog(r.A.Host);
            // Index 0 would be valid in any list that has items. Here there is no list at all,
            // which the null status below confirms.
            rules.PickItem(0);
            r.A.Seconds(0.05);
            return () =>
            {
                Assert.Equal(1, sounds.Plays(Sound.itemCollectSound));
                Assert.Null(rules.collectItemStatus);
                Assert.False(r.A.Completed);
            };
        }),
        ["the rules without a HUD set up no item list"] = (3, "GamePlayController", r =>
        {
            // The tag has to go before the rules are added, because they look for the HUD when
            // they start. That start-up warning is the one counted, so Act is not called.
            r.NoPlayerUI();
            var rules = Rules(r.A, 2);
            r.A.Seconds(0.05);
            return () =>
            {
                Assert.Null(rules.mHUDController);
                Assert.Null(rules.collectItemStatus);
            };
        }),
        ["the rules without a HUD count the winning death but show nothing"] = (0, "GamePlayController", r =>
        {
            r.NoPlayerUI();
            var rules = Rules(r.A, 0);
            r.A.Seconds(0.05);
            // Starting without a HUD has already left a warning. Counting anew from here leaves
            // only the one from the winning death.
            r.Act();
            // Level 0 has a quota of five, so the first four deaths must pass silently and the
            // fifth is the one that needs the HUD.
            for (int i = 0; i < 5; i++) rules.EnemyDied();
            r.A.Seconds(0.05);
            return () =>
            {
                Assert.Equal(5, rules.enemyDiedCounter);
                // The arena still holds its HUD although the tag is gone, which lets the test show
                // that the HUD was not touched.
                Assert.Equal(HUD.LevelOutcome.None, r.A.Hud.outcome);
                Assert.Equal(1f, r.A.Engine.Time.TimeScale);
            };
        }),
        ["the dungeon's last call without a HUD shows nothing"] = (0, "DungeonModeController", r =>
        {
            r.NoPlayerUI();
            var waves = r.A.Add<DungeonModeController>("Dungeon");
            r.A.Seconds(0.05);
            // The controller has no enemies under it, so this first call is already the one that
            // would end the level.
            waves.activateNextEnemy();
            r.A.Seconds(0.05);
            return () =>
            {
                Assert.Equal(HUD.LevelOutcome.None, r.A.Hud.outcome);
                Assert.Equal(1f, r.A.Engine.Time.TimeScale);
            };
        }),
        ["a dungeon enemy gone before its turn stops the wave"] = (0, "DungeonModeController", r =>
        {
            var wall = r.A.Engine.CreateObject("Wall");
            var waves = r.A.Add<DungeonModeController>("Dungeon", d => d.blockinkWall = wall);
            var first = DungeonAndBridgeTests.Sleeper(r.A, waves.Transform, "A");
            var second = DungeonAndBridgeTests.Sleeper(r.A, waves.Transform, "B");
            r.A.Seconds(0.05);
            // Destroyed only after the controller has started with both enemies beneath it, so its
            // total stays at 2 while just one is left.
            r.A.Engine.Destroy(first.GameObject);
            r.A.Seconds(0.05);
            waves.activateNextEnemy();
            r.A.Seconds(1.6);
            // The first call and its 1.6 s are set-up; the warning has to come from the second
            // call.
            r.Act();
            waves.activateNextEnemy();
            r.A.Seconds(0.05);
            return () =>
            {
                // B is awake and the index stands at 1 of 2. The missing enemy still counts
                // towards the total, so the wave is not taken as finished: the wall stays up and
                // the level stays open.
                Assert.Equal(2, waves.totalEnemies);
                Assert.Equal(1, waves.currentEnemyIndex);
                Assert.True(second.sphereSensor.sphereCollider.Enabled);
                Assert.True(wall.ActiveSelf);
                Assert.False(r.A.Completed);
            };
        }),
        ["the opponent's bridge without a HUD still blinds its sensor first"] = (0, "MyEnemyController", r =>
        {
            r.NoPlayerUI();
            var ai = DungeonAndBridgeTests.Sleeper(r.A, null!, "Rival");
            // Switched on by hand, so that finding it off at the end proves the bridge turned it
            // off before it stopped for want of a HUD.
            ai.sphereSensor.Enabled = true;
            MyEnemyController bridge = null!;
            r.A.Engine.Build(() => bridge = ai.GameObject.AddComponent<MyEnemyController>());
            r.A.Host.Step(1, Arena.Dt);
            return () =>
            {
                Assert.Null(bridge.mHUD);
                Assert.Null(r.A.Hud.mOpponent);
                Assert.False(ai.sphereSensor.Enabled);
            };
        }),
        ["the opponent's bridge without an AI still registers with the HUD"] = (0, "MyEnemyController", r =>
        {
            MyEnemyController bridge = null!;
            r.A.Engine.Build(() =>
            {
                var rival = r.A.Engine.CreateObject("Rival");
                rival.AddComponent<Character>();
                bridge = rival.AddComponent<MyEnemyController>();
            });
            // The run goes on past a second so that a further warning in that time would also be
            // caught and fail the case.
            r.A.Seconds(1.2);
            return () =>
            {
                Assert.Null(bridge.mController);
                // Registration with the HUD does not depend on the AI, so it is done even though
                // mController stays null.
                Assert.Same(bridge.GameObject, r.A.Hud.mOpponent);
            };
        }),
        ["the hero's bridge without a HUD registers nothing"] = (0, "MyPlayerController", r =>
        {
            r.NoPlayerUI();
            MyPlayerController bridge = null!;
            r.A.Engine.Build(() =>
            {
                var hero = r.A.Engine.CreateObject("Hero");
                // The hero is otherwise complete, with its tag and Character, so the missing HUD
                // is the one thing that can cause the warning.
                hero.Tag = LevelTags.Player;
                hero.AddComponent<Character>();
                bridge = hero.AddComponent<MyPlayerController>();
            });
            r.A.Host.Step(1, Arena.Dt);
            return () =>
            {
                Assert.Null(bridge.mHUD);
                Assert.Null(r.A.Hud.mPlayer);
            };
        }),
        ["an item without its effect is not collected"] = (3, "ItemController", r =>
        {
            var rules = Rules(r.A, 2);
            // The effect is a child of the item, so all children are stripped next. They are
            // destroyed immediately because the loop ends only when the child count has fallen to
            // 0.
            var item = r.A.Engine.Instantiate(Pickups.Item(ItemKind.Scroll, 1), Vector3.Zero, Vector3.Zero, rules.Transform);
            while (item.Transform.ChildCount > 0) r.A.Engine.DestroyImmediate(item.Transform.GetChild(0).GameObject);
            var controller = item.GetComponent<ItemController>()!;
            r.A.Walker("Hero", LevelTags.Player, new Vector3(-2, 0, 0));
            r.A.Seconds(3);
            return () =>
            {
                // This entry proves that the hero did reach the item; without it, an item left
                // uncollected might only mean that the walker missed it.
                Assert.Contains(r.A.Engine.Log.Entries, e => e.Message == "Player:Hero");
                Assert.False(controller.isItemCollected);
                Assert.Equal([false, false], rules.collectItemStatus!);
                Assert.False(item.IsDestroyed);
            };
        }),
        ["an item outside any rules lights up and stays"] = (3, "ItemController", r =>
        {
            // Created without a parent, so there are no rules above it to report the pick-up to.
            var item = r.A.Engine.Instantiate(Pickups.Item(ItemKind.Key, 0), Vector3.Zero, Vector3.Zero);
            r.A.Walker("Hero", LevelTags.Player, new Vector3(-2, 0, 0));
            r.A.Seconds(3.5);
            return () =>
            {
                // The item is marked collected and its effect lit before the rules are needed; the
                // removal that would follow is not reached.
                Assert.True(item.GetComponent<ItemController>()!.isItemCollected);
                Assert.True(item.Transform.GetChild(0).GameObject.ActiveSelf);
                Assert.False(item.IsDestroyed);
            };
        }),
        ["a recruit trigger without a companion stays"] = (0, "MakeFriendWithYou", r =>
        {
            var trigger = RecruitZone(r.A, null);
            r.A.Walker("Hero", LevelTags.Player, new Vector3(-3, 0, 0));
            r.A.Seconds(2);
            return () => Assert.False(trigger.GameObject.IsDestroyed);
        }),
        ["a recruit trigger whose companion was destroyed stays"] = (0, "MakeFriendWithYou", r =>
        {
            var companion = r.A.Add<CompanionAI>("Priest", c => c.Transform.Position = new Vector3(0, 0, 5));
            var trigger = RecruitZone(r.A, companion);
            r.A.Seconds(0.05);
            // The companion was started normally and is destroyed afterwards, so the trigger holds
            // a reference that is not null but points to a dead object.
            r.A.Engine.Destroy(companion.GameObject);
            r.A.Walker("Hero", LevelTags.Player, new Vector3(-3, 0, 0));
            r.A.Seconds(2);
            return () =>
            {
                Assert.False(trigger.GameObject.IsDestroyed);
                // The C# object can still be read after its destruction, and its untouched state
                // and leader show that no recruiting was begun.
                Assert.Equal(CompanionState.None, companion.companionState);
                Assert.Null(companion.leader);
            };
        }),
        ["a star striking an enemy without an AI stops and lives on"] = (0, "DestoryWeapon", r =>
        {
            r.A.Engine.Build(() =>
            {
                var statue = r.A.Engine.CreateObject("Statue");
                statue.Tag = LevelTags.Enemy;
                // The capsule reaches from height 0 to 2 at x = 9. The star starts at height 1.2
                // and is turned 90 degrees to fly along x, so it strikes the statue.
                statue.Transform.Position = new Vector3(9, 0, 0);
                var c = statue.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 2f;
                c.Center = new Vector3(0, 1, 0);
                statue.AddComponent<RigidBody>().IsKinematic = true;
            });
            var star = r.A.Engine.Instantiate(ShurikenContent.Template, new Vector3(0, 1.2f, 0), new Vector3(0, 90, 0));
            var weapon = star.GetComponent<DestoryWeapon>()!;
            r.A.Seconds(2.5);
            return () =>
            {
                // The hit is recorded before the enemy's AI is looked for, so the flag is set
                // while the star itself is not destroyed.
                Assert.True(weapon.isCollide);
                Assert.False(star.IsDestroyed);
            };
        }),
        ["a story line without its dialog is still typed"] = (9, "CutSceneController", r =>
        {
            CutSceneController cut = null!;
            r.A.Engine.Build(() =>
            {
                var canvas = UiBuilder.CreateCanvas(r.A.Engine, "Canvas").Transform;
                cut = r.A.Engine.CreateObject("Cut").AddComponent<CutSceneController>();
                // The text is supplied but the dialog is not, so the warning concerns the dialog
                // alone.
                cut.cutSceneTxt = UiBuilder.CreateText(canvas, "Text", "", 30, new Vector2(700, 100));
            });
            r.A.Seconds(0.05);
            var sounds = new SoundLog(r.A.Host);
            cut.showNextCutSceneText(3f);
            r.A.Seconds(1.1);
            return () =>
            {
                Assert.Equal(1, cut.currentTextID);
                // Only the beginning is compared, since after 1.1 s the line may still be partly
                // typed. At least two typing sounds show that it appears step by step.
                Assert.StartsWith("It", cut.cutSceneTxt!.Value);
                Assert.True(sounds.Plays(Sound.typingSound) >= 2);
            };
        }),
    };

    /// <summary>
    /// The names are the test's arguments, so each case is reported under its own sentence and a
    /// new one needs only an entry in the table.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_part_that_finds_something_missing_stops_there_with_one_warning(string name)
    {
        var (level, component, play) = Cases[name];
        using var arena = new Arena(level);
        var run = new Run(arena);
        // Plays the whole case, including its waits, and hands back the checks without running
        // them.
        var check = play(run);

        var warnings = arena.Engine.Log.Entries.Skip(run.From).Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Fails on no warning as well as on two, so a component that warns and then carries on
        // into a second gap is caught too.
        var warning = Assert.Single(warnings);
        Assert.StartsWith(component + ":", warning);
        check();
    }
}
