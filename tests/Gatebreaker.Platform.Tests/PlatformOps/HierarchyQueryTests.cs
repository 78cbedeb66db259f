/*
 * Builds small object trees in a test engine and checks the order in which transforms are
 * collected, and when IsAlive turns false. Only the second test steps the host, as destruction
 * waits for the end of the frame.
 */
using Gatebreaker.Platform;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.PlatformOps;

/// <summary>The hierarchy queries a character rig leans on: every bone transform, and references that may have gone.</summary>
public class HierarchyQueryTests
{
    [Fact]
    public void Every_transform_of_the_own_hierarchy_comes_own_first_then_depth_first_including_inactive_bones()
    {
        var (engine, _) = TestEngines.Create();
        var hero = engine.CreateObject("hero");
        var hips = engine.CreateObject("hips", hero.Transform);
        var spine = engine.CreateObject("spine", hips.Transform);
        engine.CreateObject("head", spine.Transform);
        var leg = engine.CreateObject("leg", hips.Transform);
        leg.SetActive(false);
        var all = new List<Transform>();
        hero.GetComponentsInChildren(all);
        // Head before leg tells depth-first from breadth-first, which would list leg, a direct
        // child of hips, ahead of head.
        Assert.Equal(["hero", "hips", "spine", "head", "leg"], all.Select(t => t.Name));
        Assert.Same(hero.Transform, all[0]);
        Assert.Same(hero.Transform, all[3].Transform.Root);
        Assert.Same(spine.Transform.GetChild(0), hero.Transform.FindDescendant("head"));
    }

    [Fact]
    public void A_reference_is_present_until_its_object_or_component_is_destroyed()
    {
        var (engine, host) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        GameObject? none = null;
        // IsAlive can be called on a null reference, so callers need no null check first.
        Assert.False(none.IsAlive());
        Assert.True(h.IsAlive());
        Assert.True(h.GameObject.IsAlive());
        h.Destroy(h.GameObject);
        Assert.True(h.GameObject.IsAlive()); // still there until the end of the frame
        host.Step();
        Assert.False(h.GameObject.IsAlive());
        // Destroying the object takes its components and transform with it.
        Assert.False(h.IsAlive());
        Assert.False(h.Transform.IsAlive());
    }
}
