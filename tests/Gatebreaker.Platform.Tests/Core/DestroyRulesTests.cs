/*
 * Pins down which callbacks a behaviour still receives when it is destroyed or switched off, and
 * when the removal becomes visible. SelfUndoer undoes itself during its own creation, while the
 * other tests destroy from outside between frames. Callbacks go into a journal list that is
 * compared whole, so an extra, missing or misplaced call fails the test. Destroy is deferred to
 * the end of the frame or to a scene change, whereas DestroyImmediate acts within the call.
 */
using System.Numerics;

namespace Gatebreaker.Platform.Tests.Core;

/// <summary>When destroys take effect, and what an object destroyed or switched off while it is being made still gets.</summary>
public class DestroyRulesTests
{
    public enum Undo { DestroyObject, DestroyComponent, Deactivate }

    /// <summary>Records its callbacks and undoes itself in its Awake or OnEnable, as a singleton's later copy does.</summary>
    private sealed class SelfUndoer : Behaviour
    {
        public List<string> Journal = null!;
        public Undo How;
        public bool InOnEnable;

        private void UndoSelf()
        {
            switch (How)
            {
                case Undo.DestroyObject: Destroy(GameObject); break;
                case Undo.DestroyComponent: Destroy(this); break;
                case Undo.Deactivate: GameObject.SetActive(false); break;
            }
        }

        /// <summary>
        /// The entry is written before the undo, so callbacks set off by the undo itself, such as
        /// OnDisable after SetActive(false), land behind it in the journal.
        /// </summary>
        protected internal override void Awake() { Journal.Add("Awake"); if (!InOnEnable) UndoSelf(); }
        protected internal override void OnEnable() { Journal.Add("OnEnable"); if (InOnEnable) UndoSelf(); }
        protected internal override void Start() => Journal.Add("Start");
        protected internal override void FixedUpdate() => Journal.Add("FixedUpdate");
        protected internal override void Update() => Journal.Add("Update");
        protected internal override void LateUpdate() => Journal.Add("LateUpdate");
        protected internal override void OnGUI() => Journal.Add("OnGUI");
        protected internal override void OnDisable() => Journal.Add("OnDisable");
        protected internal override void OnDestroy() => Journal.Add("OnDestroy");
    }

    /// <summary>
    /// Crosses 3 ways of undoing with 2 callbacks and 2 moments of spawning, 12 cases in all.
    /// </summary>
    public static TheoryData<Undo, bool, bool> Creations()
    {
        var data = new TheoryData<Undo, bool, bool>();
        foreach (var how in Enum.GetValues<Undo>())
            foreach (bool inOnEnable in new[] { false, true })
                foreach (bool spawnedMidFrame in new[] { false, true }) data.Add(how, inOnEnable, spawnedMidFrame);
        return data;
    }

    // Built by a scene between frames, or spawned by another behaviour's every-frame callback.
    [Theory]
    [MemberData(nameof(Creations))]
    public void Undone_during_its_own_creation_it_gets_no_start_no_physics_step_and_no_frame_call(Undo how, bool inOnEnable, bool spawnedMidFrame)
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        // The fields are set after AddComponent, yet Awake already uses them. This works because
        // Awake waits until the template's build delegate has finished.
        var template = new Template("copy", root =>
        {
            var u = root.AddComponent<SelfUndoer>();
            u.Journal = journal;
            u.How = how;
            u.InOnEnable = inOnEnable;
        });
        GameObject? copy = null;
        if (spawnedMidFrame)
            TestEngines.Add<Recorder>(engine, "spawner", r =>
            {
                // The spawner writes to a list of its own, which keeps its callbacks out of the
                // journal under test.
                r.Journal = new List<string>();
                // Update runs in each of the three frames, but ??= spawns only while copy is still
                // null, so there is a single copy.
                r.OnUpdate = self => copy ??= self.Instantiate(template, Vector3.Zero, Vector3.Zero);
            });
        else copy = engine.Instantiate(template, Vector3.Zero, Vector3.Zero);

        host.Step(3, 0.05f); // physics steps in every frame

        // A destroy requested in Awake takes effect later, so OnEnable still runs and is paired
        // with OnDisable before OnDestroy. Deactivation removes nothing, so no OnDestroy follows,
        // and OnDisable comes only if OnEnable ran first.
        string[] expected = how != Undo.Deactivate ? ["Awake", "OnEnable", "OnDisable", "OnDestroy"]
            : inOnEnable ? ["Awake", "OnEnable", "OnDisable"]
            : ["Awake"]; // switched off before it was ever enabled
        Assert.Equal(expected, journal);
        if (how == Undo.DestroyObject) Assert.True(copy!.IsDestroyed);
        if (how == Undo.DestroyComponent) Assert.Null(copy!.GetComponent<SelfUndoer>());
    }

    [Fact]
    public void A_component_destroyed_runs_to_the_end_of_the_frame_like_an_object_and_DestroyImmediate_goes_at_once()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        GameObject o = null!;
        Recorder later = null!, now = null!;
        engine.Build(() =>
        {
            o = engine.CreateObject("o");
            later = o.AddComponent<Recorder>();
            later.Journal = journal;
            now = engine.CreateObject("n").AddComponent<Recorder>();
            now.Journal = journal;
        });
        // This frame gets Start out of the way. The frames are kept so short that their sum, 0.006
        // s at the next check, stays below one physics step, and no FixedUpdate shows up in the
        // expected list.
        host.Step(1, 0.001f);
        journal.Clear();

        engine.Destroy(later);
        engine.DestroyImmediate(now);
        // Both recorders share the journal, so the absence of entries from o shows that the plain
        // Destroy has not called anything yet.
        Assert.Equal(["n.OnDisable", "n.OnDestroy"], journal);
        Assert.True(now.IsDestroyed);
        Assert.Same(later, o.GetComponent<Recorder>()); // still there until the frame ends
        journal.Clear();

        host.Step(1, 0.005f);
        // The doomed component still gets its full last frame, with OnDisable and OnDestroy after
        // OnGUI. Only the component goes; its object stays.
        Assert.Equal(["o.Update", "o.LateUpdate", "o.OnGUI", "o.OnDisable", "o.OnDestroy"], journal);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.False(o.IsDestroyed);
        journal.Clear();
        host.Step(1, 0.005f);
        Assert.Empty(journal);
    }

    [Fact]
    public void An_object_kept_across_scenes_but_destroyed_before_a_scene_change_does_not_outlive_it()
    {
        var (engine, host) = TestEngines.Create();
        engine.Scenes.Register(0, "a", e => e.CreateObject("scenery"));
        engine.Scenes.Register(1, "b", e => e.CreateObject("scenery"));
        engine.Scenes.OpenNow(0);
        var keeper = engine.CreateObject("keeper");
        engine.DontDestroyOnLoad(keeper);
        host.Step();

        // No frame runs between the destroy and the scene change, so the destroy is still pending.
        // The change must carry it out and not take the keeper along because of DontDestroyOnLoad.
        engine.Destroy(keeper);
        engine.Scenes.OpenNow(1);
        Assert.True(keeper.IsDestroyed);
        host.Step();
        Assert.DoesNotContain(engine.Objects, o => o.Name == "keeper");
    }
}
