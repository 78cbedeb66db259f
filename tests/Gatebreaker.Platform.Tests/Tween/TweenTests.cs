/*
 * Checks the movements that Tweener starts on a game object: where they begin and end, when the
 * call-back comes, and what cancels or refuses them. A test takes an engine and its host from
 * TestEngines, starts a movement with arguments packed by TweenArgs.Hash, then steps the host to
 * let time pass. It reads the result from the Transform and from the counter in CallbackTarget.
 * Expected positions depend on the number of steps times Dt, so a change to either shifts what the
 * tests see.
 */
using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Tests.Core;
using Gatebreaker.Platform.Tween;

namespace Gatebreaker.Platform.Tests.Tween;

/// <summary>Counts its call-backs.</summary>
internal sealed class CallbackTarget : Behaviour
{
    public int Done;
    /// <summary>
    /// The argument tables name this method by the string "Arrived", so a rename has to reach those
    /// strings too. Counting instead of setting a flag lets a test notice a second call.
    /// </summary>
    public void Arrived() => Done++;
}

public class TweenTests
{
    /// <summary>
    /// Seconds per step, so 20 steps make one second.
    /// </summary>
    private const float Dt = 0.05f;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.001f)] // paused game: the movement still runs on real time
    [InlineData(0f)]
    public void Move_to_runs_on_real_time_whatever_the_time_scale(float timeScale)
    {
        var (engine, host) = TestEngines.Create();
        var target = TestEngines.Add<CallbackTarget>(engine, "dialog");
        target.Transform.Position = new Vector3(100, 200, 5);
        engine.Time.TimeScale = timeScale;
        Tweener.MoveTo(target.GameObject, TweenArgs.Hash("x", -300, "time", 1.0f, "oncomplete", "Arrived"));
        // 19 steps are 0.95 s of a 1 s movement: close to the end, but neither the final position
        // nor the call-back may be there yet.
        host.Step(19, Dt);
        Assert.Equal(0, target.Done);
        Assert.NotEqual(-300f, target.Transform.Position.X);
        host.Step(1, Dt);
        Assert.Equal(new Vector3(-300, 200, 5), target.Transform.Position); // y and z untouched
        Assert.Equal(1, target.Done);
        // Steps past the end show that a finished movement does not report again.
        host.Step(10, Dt);
        Assert.Equal(1, target.Done);
    }

    [Fact]
    public void Move_from_jumps_to_the_coordinate_at_once_and_eases_out_back_to_the_place()
    {
        var (engine, host) = TestEngines.Create();
        var target = TestEngines.Add<CallbackTarget>(engine, "dialog");
        target.Transform.Position = new Vector3(960, 540, 0);
        Tweener.MoveFrom(target.GameObject, TweenArgs.Hash("y", 0f, "time", 2.0));
        // Read before any step, so the jump has to happen inside the MoveFrom call itself.
        Assert.Equal(new Vector3(960, 0, 0), target.Transform.Position);
        host.Step(20, Dt); // half the time
        float y = target.Transform.Position.Y;
        // With the cubic curve tested below, half time gives 540 * 0.875 = 472.5, well above the
        // limit of 370; a linear movement would be at 270 and fail.
        Assert.True(y > 540 * 0.5f + 100, $"ease-out should be well past half way at half time, was {y}");
        Assert.True(y < 540);
        host.Step(20, Dt);
        Assert.Equal(new Vector3(960, 540, 0), target.Transform.Position);
    }

    [Fact]
    public void A_new_movement_replaces_the_running_one_whose_call_back_never_comes()
    {
        var (engine, host) = TestEngines.Create();
        var target = TestEngines.Add<CallbackTarget>(engine, "dialog");
        Tweener.MoveTo(target.GameObject, TweenArgs.Hash("x", 1000, "time", 1f, "oncomplete", "Arrived"));
        host.Step(5, Dt);
        Tweener.MoveTo(target.GameObject, TweenArgs.Hash("x", -50, "time", 0.5f));
        // Two seconds outlast both movements. The first had 0.75 s left when it was replaced, so a
        // surviving copy would have raised Done by now.
        host.StepSeconds(2, Dt);
        Assert.Equal(-50f, target.Transform.Position.X);
        Assert.Equal(0, target.Done);
        Assert.Equal(0, engine.GetSystem<TweenSystem>().Count);
    }

    [Fact]
    public void A_movement_of_an_object_switched_off_is_dropped()
    {
        var (engine, host) = TestEngines.Create();
        var target = TestEngines.Add<CallbackTarget>(engine, "dialog");
        Tweener.MoveTo(target.GameObject, TweenArgs.Hash("x", 1000, "time", 1f, "oncomplete", "Arrived"));
        host.Step(5, Dt);
        target.GameObject.SetActive(false);
        // One step passes while the object is off, and only then is x read. The later steps run
        // with the object on again, so a movement that was merely paused would carry on and change
        // x.
        host.Step(1, Dt);
        float x = target.Transform.Position.X;
        target.GameObject.SetActive(true);
        host.StepSeconds(2, Dt);
        Assert.Equal(x, target.Transform.Position.X);
        Assert.Equal(0, target.Done);
    }

    /// <summary>
    /// The key is known in each case and only the type of its value is wrong: text for a number, or
    /// a number for a method name.
    /// </summary>
    [Theory]
    [InlineData("x", "far")]
    [InlineData("time", "soon")]
    [InlineData("oncomplete", 3)]
    public void A_value_of_the_wrong_kind_is_refused(string key, object value)
    {
        var (engine, _) = TestEngines.Create();
        var obj = engine.CreateObject("dialog");
        Assert.Throws<ArgumentException>(() => Tweener.MoveTo(obj, TweenArgs.Hash(key, value)));
    }

    /// <summary>
    /// The middle value fits a cubic ease-out: 1 - (1 - 0.5)^3 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.875f)]
    public void The_curve_starts_fast_and_arrives_gently(float t, float expected)
        => Assert.Equal(expected, Tweener.EaseOut(t), 5);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_movement_ends_at_its_place_in_the_parent_even_when_the_parent_moves_and_rescales_meanwhile(bool moveFrom)
    {
        var (engine, host) = TestEngines.Create();
        CallbackTarget target = null!;
        GameObject parent = null!;
        engine.Build(() =>
        {
            parent = engine.CreateObject("canvas");
            parent.Transform.Position = new Vector3(960, 540, 0);
            target = engine.CreateObject("panel", parent.Transform).AddComponent<CallbackTarget>();
        });
        // In: from the right edge back to the centre. Out: from the centre to 200 px right of it.
        if (moveFrom) Tweener.MoveFrom(target.GameObject, TweenArgs.Hash("x", 1920, "time", 2.0f));
        else Tweener.MoveTo(target.GameObject, TweenArgs.Hash("x", 1160, "time", 2.0f));
        // A quarter of the movement, 0.5 s of 2 s, is done when the parent changes; the 30 steps
        // after it make up the rest.
        host.Step(10, Dt);
        // The window shrinks: the canvas takes its new centre and scale.
        parent.Transform.Position = new Vector3(640, 360, 0);
        parent.Transform.LocalScale = new Vector3(2f / 3f, 2f / 3f, 1);
        host.Step(30, Dt);
        // The goal is held relative to the parent. World x 1160 was local 200 under the first
        // canvas, and ends at 640 + 200 * 2/3 = 773.3 in the world. A goal kept in world units
        // would leave the panel at local (1160 - 640) / (2/3) = 780.
        var local = moveFrom ? Vector3.Zero : new Vector3(200, 0, 0);
        Assert.True(Vector3.Distance(local, target.Transform.LocalPosition) < 1e-3f, $"rests at {target.Transform.LocalPosition}");
        Assert.True(Vector3.Distance(parent.Transform.TransformPoint(local), target.Transform.Position) < 1e-3f);
    }
}
