/*
 * Checks which foe the ThirdPersonCamera locks on to, how the player switches between foes, and
 * when the lock moves on or ends. Scene builds the hero, camera and marker template; Foe and Box
 * then place fighters and walls at chosen spots, and Abreast adds three foes with the middle one
 * already locked. The tests press Tab, run a few frames and read lockOnTarget, and some also look
 * for the marker object by name. Positions are in metres with the hero at the origin, so the
 * distances that decide each case can be worked out from the coordinates.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.Combat;

/// <summary>Lock-on takes only a foe the hero could fight now, switches sideways, and moves on when its foe is gone.</summary>
public class LockOnTests
{
    /// <summary>The hero at the origin facing +Z, the follow camera behind it with walls (layer 0) blocking its view.</summary>
    internal static (CombatFixture f, ThirdPersonCamera cam, GameObject hero) Scene()
    {
        var f = new CombatFixture();
        var hero = f.PlayerFighter("Hero", Vector3.Zero);
        ThirdPersonCamera cam = null!;
        f.Engine.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(f.Engine, "Canvas");
            var obj = f.Engine.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.AddComponent<Camera>().FieldOfView = 44f;
            cam = obj.AddComponent<ThirdPersonCamera>();
            cam.target = hero.Transform;
            cam.markerParent = canvas.Transform;
            // Box gives its wall no layer of its own, so the wall blocks the view only while new
            // objects start on layer 0, the one named here.
            cam.obstacleLayers = LayerMask.Of(0);
            cam.frameSpeed = 0;
            cam.lockOnSprite = new Template("lockOnSprite", root =>
            {
                root.AddComponent<RectTransform>().SizeDelta = new Vector2(64, 64);
                root.AddComponent<Image>();
            });
        });
        // Gives the camera time to take its place behind the hero before a test depends on what is
        // in view.
        f.RunSeconds(0.3);
        return (f, cam, hero);
    }

    internal static GameObject Box(CombatFixture f, Vector3 centre, Vector3 size)
    {
        GameObject box = null!;
        f.Engine.Build(() =>
        {
            box = f.Engine.CreateObject("Wall");
            box.Transform.Position = centre;
            box.AddComponent<BoxCollider>().Size = size;
        });
        return box;
    }

    private static Character Foe(CombatFixture f, string name, Vector3 at, bool ai = false)
    {
        var o = ai ? f.AIFighter(name, at, 180, sensorRadius: 3) : f.Fighter(name, at, 180, tag: "Enemy", layer: CombatFixture.EnemyLayer);
        // The controller is enabled explicitly here, so that the "asleep" case is decided by
        // isAsleep and not by a disabled component.
        if (o.GetComponent<AIController>() is { } c) c.Enabled = true;
        return o.GetComponent<Character>()!;
    }

    // Columns: what is wrong with the nearer foe (4 m ahead), whether a second foe stands farther off (9 m) to be locked instead.
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("wall between", true)]
    [InlineData("out of range", false)]   // 13 m off: nothing in range, so no lock at all
    [InlineData("asleep", true)]
    [InlineData("dead", true)]
    [InlineData("behind the camera", true)]
    public void Lock_on_takes_the_nearest_awake_foe_in_view_with_a_clear_line_within_12_m(string fault, bool other)
    {
        var (f, cam, _) = Scene();
        // The first spot is about 13.04 m away, just past the 12 m limit. The second is 9 m away,
        // slightly nearer than the far foe at about 9.22 m, so a choice by distance alone would
        // wrongly pick it.
        var spot = fault switch
        {
            "out of range" => new Vector3(1, 0, 13),
            "behind the camera" => new Vector3(0, 0, -9),
            _ => new Vector3(1, 0, 4),
        };
        var near = Foe(f, "Near", spot, ai: fault == "asleep");
        var far = other ? Foe(f, "Far", new Vector3(-2, 0, 9)) : null;
        // The wall covers x from 0 to 2 at z 2.5. The line from the hero to the near foe crosses
        // there at x 0.625 and is blocked; the line to the far foe crosses at about -0.56 and
        // passes clear.
        if (fault == "wall between") Box(f, new Vector3(1, 1.5f, 2.5f), new Vector3(2, 3, 0.4f));
        if (fault == "asleep") near.GetComponent<AIController>()!.isAsleep = true;
        if (fault == "dead") near.TakeDamage(new DamageRecord(10_000));
        f.Run(2);

        f.Input.Tap(Key.Tab);
        f.Run(2);

        // For "out of range" there is no far foe, so the expected target is null and the marker
        // must be absent too.
        var expected = fault == "nothing" ? near : far;
        Assert.Same(expected, cam.lockOnTarget);
        Assert.Equal(expected is not null, f.Engine.Find(ThirdPersonCamera.LockOnMarkerName) is not null);
    }

    /// <summary>Three foes abreast: left, middle (nearest), right.</summary>
    private static (CombatFixture f, ThirdPersonCamera cam, Character left, Character middle, Character right) Abreast()
    {
        var (f, cam, _) = Scene();
        var left = Foe(f, "Left", new Vector3(-3.5f, 0, 6));
        var middle = Foe(f, "Middle", new Vector3(0, 0, 5));
        var right = Foe(f, "Right", new Vector3(3.5f, 0, 6));
        // The middle foe is 5 m away and the outer two about 6.95 m, so the first lock is certain
        // to be the middle one and a switch is possible both ways.
        f.Input.Tap(Key.Tab);
        f.Run(2);
        Assert.Same(middle, cam.lockOnTarget);
        return (f, cam, left, middle, right);
    }

    /// <summary>
    /// Each row gives the same command to the left and to the right on one device, with the
    /// sideways sign carrying the direction.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, Action<ScriptedInput>> Switches => new()
    {
        { "Z / C", i => i.Tap(Key.Z), i => i.Tap(Key.C) },
        { "mouse flick", i => i.MoveMouse(new Vector2(-60, 0)), i => i.MoveMouse(new Vector2(60, 0)) },
        { "right stick", i => i.Sticks(Vector2.Zero, new Vector2(-1, 0)), i => i.Sticks(Vector2.Zero, new Vector2(1, 0)) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_key_a_flick_of_the_mouse_or_the_right_stick_switches_to_the_next_foe_left_or_right(string how, Action<ScriptedInput> left, Action<ScriptedInput> right)
    {
        var (f, cam, l, m, r) = Abreast();
        void Do(Action<ScriptedInput> act)
        {
            act(f.Input);
            f.Run(2);
            // Centring the stick ends the push, so the next act starts from rest. The half second
            // that follows keeps successive switches apart.
            f.Input.Sticks(Vector2.Zero, Vector2.Zero);
            f.RunSeconds(0.5);
        }
        Do(right);
        Assert.Same(r, cam.lockOnTarget);
        Do(right);   // nothing further right: it stays
        Assert.Same(r, cam.lockOnTarget);
        // The lock steps back one foe at a time, right to middle to left, which shows that a
        // switch takes the neighbour and not the far end of the row.
        Do(left);
        Assert.Same(m, cam.lockOnTarget);
        Do(left);
        Assert.Same(l, cam.lockOnTarget);
        _ = how;   // the row's name, for the test list
    }

    [Fact]
    public void The_marker_stands_over_the_locked_foe_and_follows_a_switch()
    {
        var (f, cam, l, m, r) = Abreast();
        var marker = f.Engine.Find(ThirdPersonCamera.LockOnMarkerName)!.GetComponent<RectTransform>()!;
        var camera = cam.GetComponent<Camera>()!;
        // Projects the top of the foe's body to screen pixels. Only X is compared, within 30
        // pixels, so the marker's height above the head is left open.
        float OverX(Character c) => camera.WorldToScreenPoint(c.Transform.Position + new Vector3(0, c.bodyHeight, 0), f.Engine.Screen.Width, f.Engine.Screen.Height).X;
        f.RunSeconds(1);
        Assert.Equal(OverX(m), marker.AnchoredPosition.X, 30f);
        f.Input.Tap(Key.C);
        f.RunSeconds(1);
        Assert.Equal(OverX(r), marker.AnchoredPosition.X, 30f);
        // Guards the comparison itself: if left and right fell on the same screen spot, following
        // the switch would prove nothing.
        Assert.True(OverX(r) > OverX(l));
    }

    // Columns: what happens to the locked foe, whether another foe stands by (then the lock moves to it).
    [Theory]
    [InlineData("falls", true)]
    [InlineData("falls", false)]
    [InlineData("walks out of range", true)]
    [InlineData("walks out of range", false)]
    [InlineData("hides behind a wall", true)]
    public void When_the_locked_foe_falls_or_leaves_the_lock_moves_to_the_next_nearest_or_lets_go(string what, bool another)
    {
        var (f, cam, _) = Scene();
        var locked = Foe(f, "Locked", new Vector3(0, 0, 4));
        // The second foe is about 7.43 m away against 4 m for the first, so Tab takes the first
        // and this one is left as the fallback. Without it the lock has nowhere to go and must
        // become null.
        var next = another ? Foe(f, "Next", new Vector3(2.5f, 0, 7)) : null;
        f.Input.Tap(Key.Tab);
        f.Run(2);
        Assert.Same(locked, cam.lockOnTarget);

        switch (what)
        {
            case "falls": locked.TakeDamage(new DamageRecord(10_000)); break;
            // About 15.03 m from the hero, beyond the 12 m reach.
            case "walks out of range": locked.Transform.Position = new Vector3(-1, 0, 15); break;
            case "hides behind a wall":
                // At about 5.83 m the foe is still the nearest and well within range, so only the
                // wall can cost it the lock. The wall covers x from -3.25 to -0.75 at z 3.5, where
                // the line from the hero passes at x -2.1; the line to the other foe passes at
                // 1.25.
                locked.Transform.Position = new Vector3(-3, 0, 5);
                Box(f, new Vector3(-2, 1.5f, 3.5f), new Vector3(2.5f, 3, 0.4f));
                f.RunSeconds(0.5);
                Assert.Same(locked, cam.lockOnTarget);   // a moment out of sight is not lost
                break;
        }
        // For the hidden foe this adds to the half second already run, so the lock has to move
        // between 0.5 and 2.5 seconds after it goes out of sight.
        f.RunSeconds(2);
        Assert.Same(next, cam.lockOnTarget);
        Assert.Equal(next is not null, f.Engine.Find(ThirdPersonCamera.LockOnMarkerName) is not null);
    }
}
