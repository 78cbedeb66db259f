/*
 * Checks what components are told when objects are switched on and off. WakeTests activates a
 * never-active object from four places and expects the same wake order from each.
 * DeactivationReachTests switches off a parent whose first child destroys itself on the way.
 * Recorder components write their callbacks to a shared journal list, which the tests read after
 * stepping the host.
 */
using Gatebreaker.Platform;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.PlatformOps;

/// <summary>Components of an object that was inactive from its creation wake when it is first activated, wherever that happens.</summary>
public class WakeTests
{
    public enum Where { Outside, InsideABuild, InsideASpawn, InsideASceneBuilder }

    [Theory]
    [InlineData(Where.Outside)]
    [InlineData(Where.InsideABuild)]
    [InlineData(Where.InsideASpawn)]
    [InlineData(Where.InsideASceneBuilder)]
    public void A_never_active_object_wakes_when_activated(Where where)
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        GameObject panel = null!;
        engine.Build(() =>
        {
            panel = engine.CreateObject("panel");
            panel.SetActive(false);
            // The panel is already inactive when the component is added, so nothing may be
            // journalled until it is activated.
            panel.AddComponent<Recorder>().Journal = journal;
        });
        // Keeps the panel alive when the scene builder case opens a scene; its callback still
        // needs the panel.
        engine.DontDestroyOnLoad(panel);
        host.Step();
        Assert.Empty(journal);

        // The template and the scene are set up in each case, but their callbacks run only in the
        // case that spawns or opens them.
        var opener = new Template("opener", _ => panel.SetActive(true));
        engine.Scenes.Register(0, "next", _ => panel.SetActive(true));
        switch (where)
        {
            case Where.Outside: panel.SetActive(true); break;
            case Where.InsideABuild: engine.Build(() => panel.SetActive(true)); break;
            case Where.InsideASpawn: engine.Instantiate(opener, default, default(System.Numerics.Vector3)); break;
            case Where.InsideASceneBuilder: engine.Scenes.OpenNow(0); break;
        }
        host.Step();
        // Just the first three entries are compared, so callbacks that follow Start in the same
        // frame don't matter.
        Assert.Equal(["panel.Awake", "panel.OnEnable", "panel.Start"], journal.Take(3));
    }
}

/// <summary>Deactivating a parent reaches every child, even when one child removes itself as it is switched off.</summary>
public class DeactivationReachTests
{
    private sealed class SelfRemover : Behaviour
    {
        /// <summary>
        /// Removes the object from its parent's children while the parent is still passing the
        /// deactivation on. Take children a, b, c walked by index: once a at 0 is gone, b moves to
        /// 0 and the walk goes on to c at 1, missing b.
        /// </summary>
        protected internal override void OnDisable() => DestroyImmediate(GameObject);
    }

    [Fact]
    public void A_child_that_destroys_itself_on_disable_does_not_shield_its_next_sibling()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        GameObject parent = null!, b = null!;
        Routine routine = null!;
        engine.Build(() =>
        {
            parent = engine.CreateObject("parent");
            engine.CreateObject("a", parent.Transform).AddComponent<SelfRemover>();
            b = engine.CreateObject("b", parent.Transform);
            b.AddComponent<Recorder>().Journal = journal;
            engine.CreateObject("c", parent.Transform).AddComponent<Recorder>().Journal = journal;
        });
        host.Step();
        IEnumerator<Wait> Forever() { while (true) yield return Wait.NextFrame; }
        routine = b.GetComponent<Recorder>()!.StartRoutine(Forever());

        parent.SetActive(false);

        // b is the sibling at risk, so its state, its routine and its callback are all checked; c
        // shows that the walk reached the end.
        Assert.False(b.ActiveInHierarchy);
        Assert.True(routine.IsDone);
        Assert.Contains("b.OnDisable", journal);
        Assert.Contains("c.OnDisable", journal);
        // Clearing the journal first means that any callback still sent to b or c in the next
        // frame shows up.
        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }
}
