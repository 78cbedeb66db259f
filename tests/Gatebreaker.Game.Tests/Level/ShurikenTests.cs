/*
 * Tests the thrown star from key press to removal: cool-down, release, flight, hit and lifetime.
 * Thrower builds a bare hero with only the components the throw uses, Foe adds opponents, Press
 * taps the key and Star finds the spawned copy. Tests set shurikenTimeDelay by hand after Thrower
 * returns, then press, and wait for the star because it appears only about half a second later.
 * The last test skips the hero and creates stars straight from the template.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Level;

[Collection(GameStatics.Name)]
public class ShurikenTests
{
    private const float Dt = Arena.Dt;

    /// <summary>
    /// The controller declares the two throw parameters but has a single Idle state with no clip or
    /// transition, so the star's release in these tests cannot come from an animation.
    /// </summary>
    private static AnimatorController ThrowController()
    {
        var c = new AnimatorController("Thrower").AddTrigger(ShurikenMeleeInput.ShurikenTrigger).AddBool(ShurikenMeleeInput.ShurikenBool);
        var m = c.AddLayer("Base").StateMachine;
        m.EntryState = m.AddState("Idle");
        return c;
    }

    /// <summary>A hero facing +X at the origin with an empty right hand, ready to throw from a point before its chest.</summary>
    private static ShurikenMeleeInput Thrower(Arena arena, float yaw = 90)
    {
        ShurikenMeleeInput input = null!;
        arena.Engine.Build(() =>
        {
            var hero = arena.Engine.CreateObject("Hero");
            hero.Tag = LevelTags.Player;
            hero.Transform.EulerAngles = new Vector3(0, yaw, 0);
            hero.AddComponent<Character>();
            hero.AddComponent<Animator>().Controller = ThrowController();
            hero.AddComponent<MeleeManager>();
            hero.AddComponent<ItemManager>();
            var hand = arena.Engine.CreateObject("ThrowPoint", hero.Transform);
            // With a yaw of 90 the hero's local +Z points along world +X, so this point lies at
            // (0.6, 1.3, 0) in the world.
            hand.Transform.LocalPosition = new Vector3(0, 1.3f, 0.6f);
            input = hero.AddComponent<ShurikenMeleeInput>();
            input.shuriken = ShurikenContent.Template;
            input.shurikenStartPosition = hand.Transform;
        });
        // This frame already advances the timer, which is why tests write their own value only
        // after this method returns.
        arena.Host.Step(1, Dt);
        return input;
    }

    /// <summary>
    /// An enemy with an AI and a capsule from the ground up to 1.8, tall enough for a star flying
    /// at 1.3 to meet it. Being tagged as an enemy is not enough for a hit; the statue test below
    /// leaves out the AI.
    /// </summary>
    private static Character Foe(Arena arena, Vector3 at, string name = "Guard")
    {
        Character c = null!;
        arena.Engine.Build(() =>
        {
            var obj = arena.Engine.CreateObject(name);
            obj.Tag = LevelTags.Enemy;
            obj.Transform.Position = at;
            c = obj.AddComponent<Character>();
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            obj.AddComponent<AIController>();
        });
        return c;
    }

    /// <summary>
    /// Null both before the star is released and after it is destroyed, so a test keeps its own
    /// reference once it has found one.
    /// </summary>
    private static GameObject? Star(Engine engine) => engine.Find(ShurikenContent.TemplateName + "(Clone)");

    /// <summary>The key down for one frame and up in the next: two frames of the timer.</summary>
    private static void Press(Arena arena)
    {
        arena.Host.Input.Tap(Key.Alpha1);
        arena.Host.Step(2, Dt);
    }

    [Theory]
    [InlineData(1.2f, false)]
    [InlineData(1.24f, false)]
    [InlineData(1.3f, true)]
    [InlineData(60f, true)]
    public void A_press_throws_only_once_the_cool_down_is_over(float timer, bool throws)
    {
        using var arena = new Arena();
        var input = Thrower(arena);
        input.shurikenTimeDelay = timer;
        Press(arena);
        Assert.Equal(throws, input.isShurikenThrow);
        Assert.Equal(throws, input.animator!.GetBool(ShurikenMeleeInput.ShurikenBool));
        // A throw restarts the timer and the two frames of the press then count, so 60 becomes 2 *
        // Dt. A refused press leaves it running, so 1.2 becomes 1.2 + 2 * Dt.
        Assert.Equal(throws ? 2 * Dt : timer + 2 * Dt, input.shurikenTimeDelay, 4);
        // Together with the next step this brackets the release: no star 0.44 s after the press,
        // and one by 0.51 s if the throw was accepted.
        arena.Host.StepSeconds(0.44, Dt);
        Assert.Null(Star(arena.Engine));
        arena.Host.StepSeconds(0.07, Dt);
        Assert.Equal(throws, Star(arena.Engine) is not null);
    }

    [Fact]
    public void The_throw_sets_the_trigger_and_spawns_at_the_throw_point_along_the_heros_facing()
    {
        using var arena = new Arena();
        var input = Thrower(arena, yaw: 90);
        input.shurikenTimeDelay = 2;
        arena.Host.Input.Tap(Key.Alpha1);
        arena.Host.Step(1, Dt);
        // The trigger is taken by the animator in its pass; the bool stays set, nothing clears it.
        Assert.True(input.animator!.GetBool(ShurikenMeleeInput.ShurikenBool));
        Assert.True(arena.Host.RunUntil(() => Star(arena.Engine) is not null, 60, Dt));
        var star = Star(arena.Engine)!;
        // The tolerance leaves room for the distance the star may already have flown in the frame
        // that reveals it.
        Assert.True(Vector3.Distance(new Vector3(0.6f, 1.3f, 0), star.Transform.Position) < 0.3f, $"spawned at {star.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitX, star.Transform.Forward) < 1e-3f);
        arena.Host.StepSeconds(0.1, Dt);
        var v = star.GetComponent<RigidBody>()!.Velocity;
        Assert.InRange(v.X, 15f, 25f);   // 200 m/s² for a tenth of a second
        // A body falling at 9.8 m/s² would have gained about 1 m/s downwards by now, so this also
        // shows that the star flies level.
        Assert.True(MathF.Abs(v.Y) < 0.01f && MathF.Abs(v.Z) < 0.01f);
        Assert.True(input.animator.GetBool(ShurikenMeleeInput.ShurikenBool));
    }

    [Fact]
    public void No_throw_with_a_weapon_in_the_right_hand_and_the_timer_keeps_running()
    {
        using var arena = new Arena();
        var input = Thrower(arena);
        // The sword goes straight into the manager's right-hand slot and blocks the throw until
        // isEquipped is cleared further down.
        arena.Engine.Build(() =>
        {
            var sword = arena.Engine.CreateObject("Sword", input.Transform).AddComponent<MeleeWeapon>();
            input.meleeManager!.rightWeapon = sword;
        });
        input.shurikenTimeDelay = 3;
        Press(arena);
        Assert.False(input.isShurikenThrow);
        // The timer was long past the cool-down, so the weapon alone refused the throw, and a
        // refusal does not restart the timer.
        Assert.Equal(3 + 2 * Dt, input.shurikenTimeDelay, 4);

        input.meleeManager!.rightWeapon!.isEquipped = false;   // sheathed: the hand counts as empty
        Press(arena);
        Assert.True(input.isShurikenThrow);
    }

    [Fact]
    public void While_melee_input_is_locked_the_timer_stands_and_the_throw_flag_is_cleared()
    {
        using var arena = new Arena();
        var input = Thrower(arena);
        input.shurikenTimeDelay = 2;
        Press(arena);
        Assert.True(input.isShurikenThrow);
        float timer = input.shurikenTimeDelay;
        // The lock freezes the timer at exactly its current value and drops the throw flag, but
        // the animator's bool stays set. Once unlocked, the timer goes on from where it stood
        // instead of starting again.
        input.itemManager!.inputLocked = true;
        arena.Host.StepSeconds(1, Dt);
        Assert.Equal(timer, input.shurikenTimeDelay);
        Assert.False(input.isShurikenThrow);
        Assert.True(input.animator!.GetBool(ShurikenMeleeInput.ShurikenBool));
        input.itemManager.inputLocked = false;
        arena.Host.StepSeconds(1, Dt);
        // One second was run; the 0.9 leaves a margin for how it divides into frames.
        Assert.True(input.shurikenTimeDelay > timer + 0.9f);
    }

    [Fact]
    public void A_timer_past_100_seconds_starts_again_from_nothing()
    {
        using var arena = new Arena();
        var input = Thrower(arena);
        input.shurikenTimeDelay = 100.01f;
        arena.Host.Step(1, Dt);
        // The timer drops to zero and the same frame is then added, which gives Dt and not 0. The
        // press that follows is therefore refused.
        Assert.Equal(Dt, input.shurikenTimeDelay, 4);
        Press(arena);
        Assert.False(input.isShurikenThrow);
        // These 1.25 s come on top of the three frames already counted since the restart, which
        // together take the timer past the cool-down.
        arena.Host.StepSeconds(1.25, Dt);
        Press(arena);
        Assert.True(input.isShurikenThrow);
    }

    [Fact]
    public void Without_an_animator_there_is_no_throw_test_and_no_timer()
    {
        using var arena = new Arena();
        var input = Thrower(arena);
        input.animator = null;
        input.shurikenTimeDelay = 5;
        Press(arena);
        // Longer than the release delay, so a throw that had been accepted would show a star by
        // now.
        arena.Host.StepSeconds(0.6, Dt);
        Assert.Equal(5, input.shurikenTimeDelay);
        Assert.Null(Star(arena.Engine));
    }

    [Fact]
    public void A_star_passes_an_enemy_it_meets_before_its_release_and_strikes_the_next_one_once()
    {
        using var arena = new Arena();
        var input = Thrower(arena);
        // Near's surface is only 0.2 units in front of the throw point (1.2 - 0.4 - 0.6), so the
        // star meets it straight after spawning. Far is the first enemy met in full flight, and
        // Behind stands one unit further on to catch a star that strikes twice.
        var near = Foe(arena, new Vector3(1.2f, 0, 0), "Near");
        var far = Foe(arena, new Vector3(12f, 0, 0), "Far");
        var behind = Foe(arena, new Vector3(13f, 0, 0), "Behind");
        input.shurikenTimeDelay = 2;
        Press(arena);
        Assert.True(arena.Host.RunUntil(() => Star(arena.Engine) is not null, 60, Dt));
        var star = Star(arena.Engine)!;
        var weapon = star.GetComponent<DestoryWeapon>()!;
        Assert.True(arena.Host.RunUntil(() => star.IsDestroyed, 100, Dt), "the star never struck");
        Assert.True(weapon.isCollide);
        Assert.Equal(near.maxHealth, near.currentHealth);
        // Exactly one portion of damage; a second contact counted on the same enemy would take off
        // twice as much.
        Assert.Equal(far.maxHealth - ShurikenContent.Damage, far.currentHealth, 3);
        Assert.Equal(behind.maxHealth, behind.currentHealth);
        Assert.True(far.ReactionTimeLeft <= 0, "a star strikes without a hit reaction");
    }

    [Fact]
    public void An_enemy_without_an_AI_stops_the_star_which_then_lives_out_its_time()
    {
        using var arena = new Arena();
        var input = Thrower(arena);
        // The statue has the enemy tag, a collider and a kinematic body, but neither Character nor
        // AIController, so there is no health to take.
        arena.Engine.Build(() =>
        {
            var rock = arena.Engine.CreateObject("Statue");
            rock.Tag = LevelTags.Enemy;
            rock.Transform.Position = new Vector3(9, 0, 0);
            var c = rock.AddComponent<CapsuleCollider>();
            c.Radius = 0.5f;
            c.Height = 2f;
            c.Center = new Vector3(0, 1, 0);
            rock.AddComponent<RigidBody>().IsKinematic = true;
        });
        input.shurikenTimeDelay = 2;
        Press(arena);
        Assert.True(arena.Host.RunUntil(() => Star(arena.Engine) is { } s && s.GetComponent<DestoryWeapon>()!.isCollide, 150, Dt));
        var star = Star(arena.Engine)!;
        // A coarse step of 0.05 s covers long waits in few frames: 40 for these two seconds.
        arena.Host.StepSeconds(2, 0.05f);
        Assert.False(star.IsDestroyed);
        // Pushed at 200 m/s² for two more seconds, the star would pass 400 m/s. Over the 8 or so
        // units to the statue it reaches only about 56, so staying below 80 shows that the push
        // ended at the contact.
        Assert.True(star.GetComponent<RigidBody>()!.Velocity.Length() < 80f);
    }

    [Fact]
    public void A_star_that_hits_nothing_is_gone_ten_seconds_after_it_was_thrown()
    {
        using var arena = new Arena();
        var input = Thrower(arena);
        input.shurikenTimeDelay = 2;
        Press(arena);
        Assert.True(arena.Host.RunUntil(() => Star(arena.Engine) is not null, 60, Dt));
        var star = Star(arena.Engine)!;
        // Counted from the star's appearance, not from the key press: 9.9 s is just short of the
        // ten-second life and 10.1 s just past it.
        arena.Host.StepSeconds(9.9, 0.05f);
        Assert.False(star.IsDestroyed);
        arena.Host.StepSeconds(0.2, 0.05f);
        Assert.True(star.IsDestroyed);
    }

    [Fact]
    public void About_half_the_stars_carry_an_inner_camera_and_hide_their_blade_under_its_texture()
    {
        int withCamera = 0;
        const int Throws = 40;
        // The fixed seed keeps the random choice of cameras the same from run to run.
        using var arena = new Arena(seed: 7);
        for (int i = 0; i < Throws; i++)
        {
            // No frame is run before the checks, so the star must have made its choice while being
            // instantiated.
            var star = arena.Engine.Instantiate(ShurikenContent.Template, new Vector3(0, 50 + i, 0), Vector3.Zero);
            var weapon = star.GetComponent<DestoryWeapon>()!;
            var blade = star.Transform.GetChild(0).GameObject.GetComponent<Renderer>()!;
            int active = weapon.innerCameras.Count(c => c!.ActiveSelf);
            Assert.InRange(active, 0, 1);
            if (active == 1)
            {
                withCamera++;
                // Camera and texture are paired by index: the blade must carry the texture at the
                // active camera's position in the array.
                int index = Array.FindIndex(weapon.innerCameras, c => c!.ActiveSelf);
                Assert.False(blade.Enabled);
                Assert.Same(weapon.shurikenTxt[index], blade.Material.MainTexture);
                Assert.Equal(ShurikenContent.InnerViewport, weapon.innerCameras[index]!.GetComponent<Camera>()!.Viewport);
            }
            else
            {
                Assert.True(blade.Enabled);
            }
            // Removed at once, so that stars do not pile up over the 40 rounds.
            arena.Engine.DestroyImmediate(star);
        }
        // For 40 stars the accepted range is 10 to 30, wide enough for chance but not for a choice
        // that always falls the same way.
        Assert.InRange(withCamera, Throws / 4, Throws * 3 / 4);
    }
}
