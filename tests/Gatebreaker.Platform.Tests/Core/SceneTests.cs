/*
 * Checks how scenes replace each other: registered builders fill a scene when it opens, OpenNow
 * opens one inside the call, and LoadScene and LoadSceneAsync open theirs at the end of a frame.
 * Most tests take an engine with three registered scenes from WithScenes, attach a HeadlessHost
 * and step it, then look at which objects remain, at the active index and at the load's Progress
 * and IsDone. Background loads queue and open one a frame in the order asked for. Scene indices
 * that are not registered only produce log entries.
 */
using Gatebreaker.Platform;

namespace Gatebreaker.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Registers the scenes without opening any, so a test picks its own starting scene with
    /// OpenNow. The host made here is dropped; a test that needs frames makes its own for the
    /// returned engine.
    /// </summary>
    private static Engine WithScenes()
    {
        var (engine, _) = TestEngines.Create();
        engine.Scenes.Register(0, "Menu", e => e.CreateObject("menu object"));
        engine.Scenes.Register(1, "Play", e => e.CreateObject("play object"));
        engine.Scenes.Register(2, "Loading", e => e.CreateObject("loading object"));
        return engine;
    }

    [Fact]
    public void Survivors_outlive_two_scene_changes_and_the_rest_goes()
    {
        var engine = WithScenes();
        var host = new HeadlessHost(engine);
        engine.Scenes.OpenNow(0);
        var keeper = engine.CreateObject("sound manager");
        var keeperChild = engine.CreateObject("speaker", keeper.Transform);
        var counter = keeper.AddComponent<Counter>();
        // Marking the root is enough: its child and its component must outlive the changes too.
        engine.DontDestroyOnLoad(keeper);
        // Held as a reference because Find could not return the object once its scene is gone, and
        // IsDestroyed is read from it later.
        var menuObject = engine.Find("menu object")!;

        // Goes by way of the loading scene, so the kept objects have to survive two teardowns, not
        // just one.
        engine.Scenes.LoadScene(2);
        Assert.NotNull(engine.Find("menu object")); // not before the end of the frame
        host.Step();
        engine.Scenes.LoadScene(1);
        host.Step();

        Assert.True(menuObject.IsDestroyed);
        Assert.Null(engine.Find("loading object"));
        Assert.NotNull(engine.Find("play object"));
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.False(counter.IsDestroyed);
        Assert.Equal(1, engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void An_asynchronous_load_is_done_after_at_least_one_frame()
    {
        var engine = WithScenes();
        var host = new HeadlessHost(engine);
        engine.Scenes.OpenNow(2);
        var load = engine.Scenes.LoadSceneAsync(1);
        Assert.False(load.IsDone);
        Assert.NotNull(engine.Find("loading object"));
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1, engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(engine.Find("play object"));
        Assert.Null(engine.Find("loading object"));
    }

    [Fact]
    public void A_load_held_back_waits_until_activation_is_allowed()
    {
        var engine = WithScenes();
        var host = new HeadlessHost(engine);
        engine.Scenes.OpenNow(0);
        var load = engine.Scenes.LoadSceneAsync(1);
        // A load that is held back gets ready but does not open, and its progress rests at 0.9
        // however many frames pass. Allowing it again lets it open in the next frame.
        load.AllowSceneActivation = false;
        host.Step(3);
        Assert.False(load.IsDone);
        Assert.Equal(0.9f, load.Progress);
        load.AllowSceneActivation = true;
        host.Step();
        Assert.True(load.IsDone);
    }

    [Fact]
    public void Unknown_scenes_are_logged_not_thrown()
    {
        var engine = WithScenes();
        // Each bad request logs one error, whether it is given by index or by name.
        engine.Scenes.LoadScene(7);
        engine.Scenes.LoadScene("Nowhere");
        Assert.Equal(2, engine.Log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Equal(1, engine.Scenes.Resolve("Play"));
        // Resolve accepts a scene name or an index written as text. An index nobody registered
        // gives null, not the number.
        Assert.Equal(2, engine.Scenes.Resolve("2"));
        Assert.Null(engine.Scenes.Resolve("9"));
    }

    [Fact]
    public void An_unknown_scene_index_is_ignored_the_open_scene_stays_and_later_loads_still_open()
    {
        var engine = WithScenes();
        var host = new HeadlessHost(engine);
        engine.Scenes.OpenNow(0);
        var menuObject = engine.Find("menu object")!;

        engine.Scenes.LoadScene(7);
        // Even a refused request returns a load object. It stays at progress 0 and never reports
        // done, so code that waits on IsDone would wait without end.
        var lost = engine.Scenes.LoadSceneAsync(8);
        host.Step(3);
        Assert.Equal(0, engine.Scenes.ActiveSceneIndex);
        Assert.False(menuObject.IsDestroyed);
        // Only the opening of scene 0 counts as a load; the two refused requests do not.
        Assert.Equal(1, engine.Scenes.LoadCount);
        Assert.False(lost.IsDone);
        Assert.Equal(0f, lost.Progress);
        Assert.Equal(2, engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("no scene with index")));

        var load = engine.Scenes.LoadSceneAsync(1);
        // One frame is enough, which shows that the refused load does not sit at the head of the
        // queue and block the next.
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1, engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Background_loads_report_their_real_progress_waiting_ready_and_done()
    {
        var engine = WithScenes();
        var host = new HeadlessHost(engine);
        engine.Scenes.OpenNow(0);
        var first = engine.Scenes.LoadSceneAsync(2);
        var second = engine.Scenes.LoadSceneAsync(1);
        // Holding back the first load blocks the second as well, although the second is allowed to
        // open: it stays at 0, not 0.9, until the first is done.
        first.AllowSceneActivation = false;
        Assert.Equal((0f, 0f), (first.Progress, second.Progress)); // asked for this frame

        host.Step(2);
        Assert.Equal((0.9f, 0f), (first.Progress, second.Progress)); // ready but held back; the second waits its turn
        Assert.Equal(0, engine.Scenes.ActiveSceneIndex);

        first.AllowSceneActivation = true;
        host.Step();
        Assert.Equal((1f, 0f), (first.Progress, second.Progress));
        host.Step();
        Assert.Equal((1f, 1f), (first.Progress, second.Progress));
        Assert.Equal(1, engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void A_scene_opened_at_once_from_an_every_frame_callback_leaves_the_frame_whole()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        bool go = false;
        engine.Scenes.Register(0, "a", e =>
        {
            for (int i = 0; i < 6; i++)
            {
                var r = e.CreateObject("old" + i).AddComponent<Recorder>();
                r.Journal = journal;
                // Clears the flag before opening, so the switch happens once. It is made from the
                // second of six objects, with the update phase partly done and four objects still
                // to come.
                if (i == 1) r.OnUpdate = _ => { if (go) { go = false; e.Scenes.OpenNow(1); } };
            }
        });
        engine.Scenes.Register(1, "b", e => e.CreateObject("new").AddComponent<Recorder>().Journal = journal);
        engine.Scenes.OpenNow(0);
        // Gets the Start calls out of the way, so that the next frame's journal opens with Update.
        host.Step(1, 0.005f);
        journal.Clear();

        go = true;
        host.Step(1, 0.005f);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(["old0.Update", "old1.Update"], journal.Take(2));
        // After the switch the old objects may show their teardown, but no LateUpdate or OnGUI may
        // reach them in the rest of the frame.
        Assert.DoesNotContain(journal, j => j.StartsWith("old") && !j.EndsWith("Update") && !j.EndsWith("OnDisable") && !j.EndsWith("OnDestroy"));
        journal.Clear();
        host.Step(1, 0.005f);
        // The new object woke during the switch but starts only in this frame. The three frames
        // total 0.015 s, so no FixedUpdate appears.
        Assert.Equal(["new.Start", "new.Update", "new.LateUpdate", "new.OnGUI"], journal);
    }
}

public class SceneQueueTests
{
    [Fact]
    public void Two_background_loads_open_one_after_the_other_and_both_report_done()
    {
        var (engine, host) = TestEngines.Create();
        // Filled by the builders themselves, so it records the order in which scenes were really
        // built, not the order in which they were requested.
        var opened = new List<int>();
        engine.Scenes.Register(0, "A", _ => opened.Add(0));
        engine.Scenes.Register(1, "B", _ => opened.Add(1));
        engine.Scenes.Register(2, "C", _ => opened.Add(2));
        engine.Scenes.OpenNow(0);
        var first = engine.Scenes.LoadSceneAsync(1);
        var second = engine.Scenes.LoadSceneAsync(2);
        host.Step();
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        host.Step();
        Assert.True(second.IsDone);
        Assert.Equal([0, 1, 2], opened);
        Assert.Equal(2, engine.Scenes.ActiveSceneIndex);
    }
}
