/*
 * Covers looking up objects by name and tag, finding components up and down the hierarchy, calling
 * methods by name and spawning from templates. Each test builds a small tree in a fresh engine and
 * checks results at once, without stepping a frame. Counter is the component being searched for
 * and also the receiver of the named message.
 */
using System.Numerics;
using Gatebreaker.Platform;

namespace Gatebreaker.Platform.Tests.Core;

public sealed class Counter : Behaviour
{
    public int Calls;
    public void Ping() => Calls++;
}

public class FindAndMessageTests
{
    [Fact]
    public void Find_returns_the_first_active_match_in_creation_order()
    {
        var (engine, _) = TestEngines.Create();
        var first = engine.CreateObject("hero");
        first.Tag = "Player";
        var second = engine.CreateObject("hero");
        second.Tag = "Player";
        Assert.Same(first, engine.FindWithTag("Player"));
        Assert.Same(first, engine.Find("hero"));
        // Deactivating the first match shows that searches skip inactive objects and move on to
        // the next one created, not that they return null.
        first.SetActive(false);
        Assert.Same(second, engine.FindWithTag("Player"));
        Assert.Same(second, engine.Find("hero"));
        Assert.Null(engine.Find("nobody"));
    }

    [Fact]
    public void Components_are_found_on_self_ancestors_and_children()
    {
        var (engine, _) = TestEngines.Create();
        var root = engine.CreateObject("root");
        var counter = root.AddComponent<Counter>();
        // The middle object has no Counter, so a hit from there must come from its parent or its
        // child.
        var mid = engine.CreateObject("mid", root.Transform);
        var leaf = engine.CreateObject("leaf", mid.Transform);
        var leafCounter = leaf.AddComponent<Counter>();

        // The upward search starts at the object itself: leaf finds its own Counter before the one
        // on root.
        Assert.Same(leafCounter, leaf.GetComponentInParent<Counter>());
        Assert.Same(counter, mid.GetComponentInParent<Counter>());
        Assert.Null(mid.GetComponent<Counter>());
        Assert.Same(leafCounter, mid.GetComponentInChildren<Counter>());
        var all = new List<Counter>();
        root.GetComponentsInChildren(all);
        // The downward search includes root and lists it before its descendants.
        Assert.Equal([counter, leafCounter], all);
        // ChildCount covers direct children only, so leaf is not counted, while FindDescendant
        // reaches it two levels down.
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Same(leaf.Transform, root.Transform.FindDescendant("leaf"));
    }

    [Fact]
    public void Send_message_calls_the_named_method_and_warns_when_nobody_has_it()
    {
        var (engine, _) = TestEngines.Create();
        var obj = engine.CreateObject("o");
        var c = obj.AddComponent<Counter>();
        Assert.True(obj.SendMessage("Ping"));
        Assert.Equal(1, c.Calls);
        // A name that no component has gives false and a logged warning, not an exception.
        Assert.False(obj.SendMessage("Pong"));
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Pong"));
    }

    [Fact]
    public void Spawned_copies_are_named_clone_and_placed_at_the_pose()
    {
        var (engine, _) = TestEngines.Create();
        // The delegate runs again for each copy, so each knight gets its own Sword object.
        var template = new Template("Knight", root => engine.CreateObject("Sword", root.Transform).Transform.LocalPosition = new Vector3(0.5f, 1, 0));
        var parent = engine.CreateObject("Spawn");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var a = engine.Instantiate(template, new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        var b = engine.Instantiate(template, new Vector3(1, 2, 3), new Vector3(0, 90, 0), parent.Transform);

        Assert.Equal("Knight(Clone)", a.Name);
        Assert.Equal("Knight(Clone)", b.Name);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
        Assert.Same(parent.Transform, b.Transform.Parent);
        AssertClose(new Vector3(1, 2, 3), b.Transform.Position);
        // The pose passed in is a world pose even with a parent. The parent sits unrotated at x =
        // 10, so the local x is 1 − 10 = −9.
        AssertClose(new Vector3(-9, 2, 3), b.Transform.LocalPosition);
        // The sword sits half a unit to the knight's right; a 90° yaw turns right toward -Z.
        AssertClose(new Vector3(1, 3, 2.5f), a.Transform.GetChild(0).Position);
    }

    /// <summary>
    /// Compares by distance, because rotations leave small rounding errors that exact equality
    /// would reject.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
