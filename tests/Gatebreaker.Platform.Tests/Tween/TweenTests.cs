using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Tests.Core;
using Gatebreaker.Platform.Tween;

namespace Gatebreaker.Platform.Tests.Tween;

/// <summary>Counts its call-backs.</summary>
internal sealed class CallbackTarget : Behaviour
{
    public int Done;
    public void Arrived() => Done++;
}

public class TweenTests
{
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
        host.Step(19, Dt);
        Assert.Equal(0, target.Done);
        Assert.NotEqual(-300f, target.Transform.Position.X);
        host.Step(1, Dt);
        Assert.Equal(new Vector3(-300, 200, 5), target.Transform.Position); // y and z untouched
        Assert.Equal(1, target.Done);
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
        Assert.Equal(new Vector3(960, 0, 0), target.Transform.Position);
        host.Step(20, Dt); // half the time
        float y = target.Transform.Position.Y;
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
        host.Step(1, Dt);
        float x = target.Transform.Position.X;
        target.GameObject.SetActive(true);
        host.StepSeconds(2, Dt);
        Assert.Equal(x, target.Transform.Position.X);
        Assert.Equal(0, target.Done);
    }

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

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.875f)]
    public void The_curve_starts_fast_and_arrives_gently(float t, float expected)
        => Assert.Equal(expected, Tweener.EaseOut(t), 5);
}
