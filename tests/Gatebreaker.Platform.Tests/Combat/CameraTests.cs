/*
 * Exercises the third-person camera: the follow and fixed views, lock-on with its marker, and the
 * shake on heavy blows. Scene builds one hero, one foe 6 m ahead of him and a main camera wired to
 * the hero and a canvas. Each test then drives frames with input, moves or attacks and reads the
 * camera's public state.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.Combat;

public class CameraTests
{
    private static (CombatFixture f, ThirdPersonCamera cam, GameObject hero, GameObject foe) Scene()
    {
        var f = new CombatFixture();
        var hero = f.PlayerFighter("Hero", Vector3.Zero);
        var foe = f.Fighter("Raider", new Vector3(0, 0, 6), 180, tag: "Enemy", layer: CombatFixture.EnemyLayer);
        ThirdPersonCamera cam = null!;
        // Camera, target and marker settings are made within one Build call, so the camera is
        // wired up before the tests run their first frame.
        f.Engine.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(f.Engine, "Canvas");
            var obj = f.Engine.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.AddComponent<Camera>();
            cam = obj.AddComponent<ThirdPersonCamera>();
            cam.target = hero.Transform;
            cam.markerParent = canvas.Transform;
            cam.lockOnSprite = new Template("lockOnSprite", root =>
            {
                root.AddComponent<RectTransform>().SizeDelta = new Vector2(64, 64);
                root.AddComponent<Image>();
            });
        });
        return (f, cam, hero, foe);
    }

    [Fact]
    public void Unlocked_it_follows_behind_the_hero_and_locked_it_holds_a_high_fixed_view()
    {
        var (f, cam, hero, _) = Scene();
        f.RunSeconds(0.5);
        var p = cam.Transform.Position;
        // The hero stands at the origin facing along positive Z, so a camera behind him has a
        // negative Z.
        Assert.True(p.Z < -2 && p.Y > 1 && p.Y < 4, $"follow view at {p}");

        cam.lockCamera = true;
        f.RunSeconds(2);
        p = cam.Transform.Position;
        Assert.True(p.Y > 8, $"fixed view at {p}");

        // Moving the hero sideways tells an offset that follows him from a camera that has merely
        // stopped: its X must settle at 3 plus the fixed offset.
        hero.Transform.Position = new Vector3(3, 0, 0);
        f.RunSeconds(2);
        Assert.Equal(3 + cam.fixedOffset.X, cam.Transform.Position.X, 0.1f);   // over the fight, not a free orbit
    }

    [Fact]
    public void Lock_on_marks_the_nearest_foe_in_view_with_the_marker_and_lets_go_when_it_dies()
    {
        var (f, cam, _, foe) = Scene();
        f.RunSeconds(0.3);

        f.Input.Tap(Key.Tab);
        f.Run(2);

        Assert.Same(foe.GetComponent<Character>(), cam.lockOnTarget);
        // The marker is an instance of the template, found by the template's name with "(Clone)"
        // added; renaming the template breaks this lookup.
        var marker = f.Engine.Find("lockOnSprite(Clone)");
        Assert.NotNull(marker);
        Assert.NotNull(marker!.GetComponent<Image>());

        foe.GetComponent<Character>()!.TakeDamage(new DamageRecord(1000));
        f.Run(2);
        Assert.Null(cam.lockOnTarget);
        Assert.Null(f.Engine.Find("lockOnSprite(Clone)"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Heavy_blows_shake_briefly_and_reduced_effects_turn_it_off(bool reduced, bool shakes)
    {
        var (f, cam, hero, foe) = Scene();
        f.Combat.ReducedEffects = reduced;
        // The foe is brought from 6 m to within reach of the sword, otherwise the blow would miss
        // and no shake could be expected.
        foe.Transform.Position = new Vector3(0, 0, 1.3f);
        f.Run(2);
        float longest = 0;
        // A shake is over before the run ends, so the longest value seen after any frame is kept.
        f.Host.AfterFrame += _ => longest = MathF.Max(longest, cam.ShakeTimeLeft);

        hero.GetComponent<MeleeManager>()!.Attack(strong: true);
        f.RunSeconds(1.5);

        // Proves that the blow landed, so that the case without shake cannot pass through a miss.
        Assert.True(foe.GetComponent<Character>()!.currentHealth < 100);
        Assert.Equal(shakes, longest > 0);
        Assert.True(longest <= ThirdPersonCamera.MaxShake);
    }
}
