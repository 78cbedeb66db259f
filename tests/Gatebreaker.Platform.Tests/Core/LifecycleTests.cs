/*
 * Pins down when the engine calls a component's callbacks, and in what order, as objects are
 * spawned, switched on and off, destroyed or throw. Each test makes its own engine and headless
 * host, attaches Recorder components that append "object.Callback" to one shared list, advances
 * frames with host.Step(count, seconds) and checks the list or counts taken from it. Clearing the
 * list between phases keeps earlier calls out of the next check. Frame length matters: time adds
 * up across frames and FixedUpdate runs once it reaches 0.02 s, so shorter frames keep physics out
 * of a journal.
 */
using System.Numerics;
using Gatebreaker.Platform;

namespace Gatebreaker.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Objects_present_at_scene_start_get_callbacks_in_frame_order()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        engine.Scenes.Register(0, "Test", e =>
        {
            e.CreateObject("a").AddComponent<Recorder>().Journal = journal;
            e.CreateObject("b").AddComponent<Recorder>().Journal = journal;
        });
        // Opening the scene runs the builder and wakes its objects before the call returns. Start
        // is not among those calls; it waits for the first frame.
        engine.Scenes.OpenNow(0);

        // Awake sees the fields the builder set (the journal), and each awakes before it enables.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);
        journal.Clear();

        // One 0.02 s frame holds one physics step, so every phase shows up once. Each phase
        // finishes for both objects before the next begins, in creation order.
        host.Step(1, 0.02f);
        Assert.Equal(
            ["a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update",
             "a.LateUpdate", "b.LateUpdate", "a.OnGUI", "b.OnGUI"], journal);
    }

    [Fact]
    public void Object_spawned_mid_frame_wakes_at_once_and_starts_next_frame()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        var spawnTemplate = new Template("late", root => root.AddComponent<Recorder>().Journal = journal);
        bool spawned = false;
        TestEngines.Add<Recorder>(engine, "spawner", r =>
        {
            r.Journal = journal;
            r.OnUpdate = self =>
            {
                // Without this flag every later Update would spawn another clone, and the second
                // frame's journal would hold extra Awake and OnEnable entries.
                if (spawned) return;
                spawned = true;
                self.Instantiate(spawnTemplate, Vector3.Zero, Vector3.Zero);
            };
        });
        host.Step(1, 0.01f); // no physics step yet
        int afterFirst = journal.Count;
        Assert.Equal(["spawner.Awake", "spawner.OnEnable", "spawner.Start", "spawner.Update",
                      "late(Clone).Awake", "late(Clone).OnEnable", "spawner.LateUpdate", "spawner.OnGUI"], journal);

        journal.Clear();
        // The second 0.01 s brings the accumulated time to 0.02 s, so the first physics step falls
        // here, after the clone's Start. In the frame that spawned it the clone got neither
        // LateUpdate nor OnGUI, because it had not started yet.
        host.Step(1, 0.01f);
        Assert.Equal(["late(Clone).Start", "spawner.FixedUpdate", "late(Clone).FixedUpdate", "spawner.Update", "late(Clone).Update",
                      "spawner.LateUpdate", "late(Clone).LateUpdate", "spawner.OnGUI", "late(Clone).OnGUI"], journal);
    }

    /// <summary>
    /// The counterpart to spawning from Update: here the start phase is still running when the
    /// clone wakes, so its Start comes before the first Update and it takes part in the whole
    /// frame.
    /// </summary>
    [Fact]
    public void Start_spawning_objects_starts_them_in_the_same_phase()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        var child = new Template("fighter", root => root.AddComponent<Recorder>().Journal = journal);
        TestEngines.Add<Recorder>(engine, "loader", r =>
        {
            r.Journal = journal;
            r.OnStart = self => self.Instantiate(child, new Vector3(1, 0, 0), new Vector3(0, 90, 0));
        });
        host.Step(1, 0.005f);
        Assert.Equal(["loader.Awake", "loader.OnEnable", "loader.Start", "fighter(Clone).Awake", "fighter(Clone).OnEnable",
                      "fighter(Clone).Start", "loader.Update", "fighter(Clone).Update",
                      "loader.LateUpdate", "fighter(Clone).LateUpdate", "loader.OnGUI", "fighter(Clone).OnGUI"], journal);
    }

    [Fact]
    public void Deactivating_disables_the_hierarchy_and_reactivating_enables_it()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        GameObject parent = null!;
        engine.Build(() =>
        {
            parent = engine.CreateObject("p");
            parent.AddComponent<Recorder>().Journal = journal;
            engine.CreateObject("c", parent.Transform).AddComponent<Recorder>().Journal = journal;
        });
        host.Step();
        journal.Clear();

        // Disabling runs parent first and takes effect inside the call, without a frame. The child
        // keeps its own ActiveSelf flag and is inactive only through its parent, which is why
        // reactivating the parent alone brings it back.
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], journal);
        Assert.False(parent.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.True(parent.Transform.GetChild(0).GameObject.ActiveSelf);
        journal.Clear();
        host.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], journal);
    }

    [Fact]
    public void Object_created_inactive_wakes_on_first_activation()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        GameObject obj = null!;
        // Build holds the wake-up back until the lambda has ended. That lets the object be
        // switched off after its component was added and still receive no Awake.
        engine.Build(() =>
        {
            obj = engine.CreateObject("x");
            obj.AddComponent<Recorder>().Journal = journal;
            obj.SetActive(false);
        });
        host.Step(1, 0.001f);
        Assert.Empty(journal);
        obj.SetActive(true);
        // The two frames add up to 0.006 s, below the physics step, so no FixedUpdate is expected
        // between Start and Update.
        host.Step(1, 0.005f);
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate", "x.OnGUI"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        GameObject parent = null!;
        engine.Build(() =>
        {
            parent = engine.CreateObject("p");
            engine.CreateObject("c", parent.Transform).AddComponent<Recorder>().Journal = journal;
        });
        host.Step(1, 0.001f);
        journal.Clear();
        // Destroy only marks the object here. The child still gets a full frame of callbacks, and
        // OnDisable followed by OnDestroy comes after OnGUI.
        engine.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        host.Step(1, 0.005f);
        Assert.Equal(["c.Update", "c.LateUpdate", "c.OnGUI", "c.OnDisable", "c.OnDestroy"], journal);
        Assert.True(parent.IsDestroyed);
        Assert.DoesNotContain(parent, engine.Objects);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        // The throwing object is added first, so its exception comes before the other's Update in
        // both frames. The log entry must carry the exception text and the object's name in
        // quotes.
        TestEngines.Add<Recorder>(engine, "bad", r => { r.Journal = journal; r.OnUpdate = _ => throw new InvalidOperationException("boom"); });
        TestEngines.Add<Recorder>(engine, "good", r => r.Journal = journal);
        host.Step(2, 0.005f);
        Assert.Equal(2, journal.Count(j => j == "good.Update"));
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Message.Contains("'bad'"));
    }

    // Which of five behaviours go (by index), and whether a component with no frame callbacks goes too.
    [Theory]
    [InlineData(new[] { 0 }, false)]
    [InlineData(new[] { 2 }, false)]
    [InlineData(new[] { 4 }, false)]
    [InlineData(new[] { 0, 1, 3 }, false)]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 1, 4 }, true)]
    public void After_destroys_every_survivor_still_gets_each_callback_once_a_frame(int[] doomed, bool alsoPlainComponent)
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        var all = new List<Recorder>();
        RoutineHost? plain = null;
        engine.Build(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                var r = engine.CreateObject("r" + i).AddComponent<Recorder>();
                r.Journal = journal;
                all.Add(r);
            }
            plain = engine.CreateObject("plain").AddComponent<RoutineHost>();
        });
        host.Step(1, 0.02f);
        // This removes the Recorder component, not its object, and does so between frames.
        foreach (int i in doomed) engine.DestroyImmediate(all[i]);
        if (alsoPlainComponent) engine.DestroyImmediate(plain);
        host.Step(1, 0.02f); // the lists are tidied at the end of this frame
        journal.Clear();
        host.Step(2, 0.02f);

        // With { 0, 1, 3 } doomed, r2 and r4 must show two of each callback over the two frames
        // and r0, r1 and r3 none. A count of 1 or 3 would mean a survivor was skipped or called
        // twice after the lists were tidied.
        foreach (var (r, i) in all.Select((r, i) => (r, i)))
            foreach (var callback in new[] { "FixedUpdate", "Update", "LateUpdate", "OnGUI" })
                Assert.Equal(doomed.Contains(i) ? 0 : 2, journal.Count(j => j == $"r{i}.{callback}"));
    }
}
