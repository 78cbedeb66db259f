/*
 * Replays an input script in the training ground and writes the hero's state to the test output at
 * a chosen frame interval. It asserts nothing, and it needs its three text files under /tmp/hm to
 * exist.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Xunit.Abstractions;

namespace Gatebreaker.Game.Tests.Hero;

public class DebugProbe(ITestOutputHelper o)
{
    [Fact]
    public void Script()
    {
        var e = new Engine(new EngineOptions { ScreenWidth = 480, ScreenHeight = 360 });
        var host = new HeadlessHost(e);
        TrainingGroundScene.Register(e);
        e.Scenes.OpenNow(TrainingGroundScene.Index);
        var script = InputScript.Load("/tmp/hm/probe.txt");
        typeof(InputScript).Assembly.GetType("Gatebreaker.Platform.InputScriptRunner")!.GetMethod("Schedule")!.Invoke(null, [script, host.Input, e]);
        var hero = e.FindComponent<HeroCtrl>()!;
        int every = int.Parse(File.ReadAllText("/tmp/hm/every.txt"));
        // Frames count from 1, so an interval of 10 first prints at frame 10; an interval of 0
        // would throw at the remainder.
        for (int i = 1; i <= int.Parse(File.ReadAllText("/tmp/hm/frames.txt")); i++)
        {
            host.Step(1, 1f / 60f);
            if (i % every == 0) o.WriteLine($"{i}: {hero.baseState}/{hero.climbState} pos {hero.Transform.Position} yaw {hero.Transform.EulerAngles.Y:0} st {hero.a!.GetCurrentAnimatorStateInfo(0)} g {hero.grounded}");
        }
    }
}
