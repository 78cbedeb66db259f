/*
 * Drives an engine frame by frame and compares what its systems and behaviours wrote with the
 * order expected. The recording systems and the `Recorder` behaviour append to one shared list, so
 * engine stages and behaviour callbacks land in a single sequence. The other tests cover joining:
 * when a system may be added, which stages accept it, and how a `SystemTable` hands systems to a
 * new engine. Systems go in before the first frame, because adding one from inside a frame is
 * refused.
 */
namespace Gatebreaker.Platform.Tests.Core;

/// <summary>The frame order the engine's header states, seen by a system of one's own in every stage.</summary>
public class FrameOrderTests
{
    private sealed class StageRecorder(List<string> journal) : EngineSystem
    {
        protected internal override void FrameStart() => journal.Add("[FrameStart]");
        protected internal override void PhysicsStep(float dt) => journal.Add("[PhysicsStep]");
        protected internal override void BeforeUpdate() => journal.Add("[BeforeUpdate]");
        protected internal override void Animate(float dt) => journal.Add("[Animate]");
        protected internal override void AfterLateUpdate() => journal.Add("[AfterLateUpdate]");
        protected internal override void BeginGui() => journal.Add("[BeginGui]");
        protected internal override void FrameEnd() => journal.Add("[FrameEnd]");
        protected internal override void ModalPauseFrame(float realDelta, InputFrame input) => journal.Add("[ModalPauseFrame]");
    }

    /// <summary>
    /// The empty override is the point: having the hook at all is what lets a system into a stage,
    /// whatever its body does.
    /// </summary>
    private sealed class OnlyFrameEnd : EngineSystem
    {
        protected internal override void FrameEnd() { }
    }

    /// <summary>
    /// Tries to join from inside a running frame, once per `Update`.
    /// </summary>
    private sealed class Joiner : Behaviour
    {
        protected internal override void Update() => Engine.AddSystem(new OnlyFrameEnd(), FrameStage.FrameEnd);
    }

    /// <summary>
    /// `StageRecorder` must override a hook for each stage listed here, since a stage without its
    /// hook is refused when the system is added.
    /// </summary>
    private static readonly FrameStage[] AllButSceneChange =
    [
        FrameStage.FrameStart, FrameStage.PhysicsStep, FrameStage.BeforeUpdate, FrameStage.Animate,
        FrameStage.AfterLateUpdate, FrameStage.BeginGui, FrameStage.FrameEnd, FrameStage.ModalPauseFrame,
    ];

    [Fact]
    public void Stages_and_behaviour_callbacks_run_in_the_stated_order_and_a_modal_pause_runs_only_its_stage()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        engine.AddSystem(new StageRecorder(journal), AllButSceneChange);
        TestEngines.Add<Recorder>(engine, "b", r => r.Journal = journal);
        // Drops whatever was journalled while the behaviour was being added, so the list below
        // holds one frame and nothing before it.
        journal.Clear();

        host.Step(1, 0.02f);
        Assert.Equal(["b.Start", "[FrameStart]", "b.FixedUpdate", "[PhysicsStep]", "[BeforeUpdate]", "b.Update",
                      "[Animate]", "b.LateUpdate", "[AfterLateUpdate]", "[BeginGui]", "b.OnGUI", "[FrameEnd]"], journal);

        journal.Clear();
        engine.ModalPause = "dialog";
        host.Step(1, 0.02f);
        Assert.Equal(["[ModalPauseFrame]"], journal);
    }

    [Fact]
    public void A_system_joins_only_between_frames_and_only_in_the_stages_whose_hook_it_has()
    {
        var (engine, host) = TestEngines.Create();
        Assert.Throws<InvalidOperationException>(() => engine.AddSystem(new OnlyFrameEnd(), FrameStage.BeforeUpdate));

        TestEngines.Add<Joiner>(engine, "joiner");
        host.Step(2);
        Assert.Null(engine.FindSystem<OnlyFrameEnd>());
        // The refusal thrown inside `Update` does not reach the test; it ends up in the log as an
        // error, one for each of the two frames stepped.
        Assert.Equal(2, engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("cannot join while a frame runs")));

        // For a system that is absent, `FindSystem` gives null while `GetSystem` throws.
        Assert.Throws<InvalidOperationException>(() => engine.GetSystem<OnlyFrameEnd>());
    }

    private sealed class FirstEnd(List<string> journal) : EngineSystem
    {
        protected internal override void FrameEnd() => journal.Add("first");
    }

    private sealed class SecondEnd(List<string> journal) : EngineSystem
    {
        protected internal override void FrameEnd() => journal.Add("second");
    }

    [Fact]
    public void An_engine_runs_the_table_it_is_handed_in_each_stages_order_and_a_table_serves_one_engine()
    {
        var journal = new List<string>();
        var first = new FirstEnd(journal);
        var second = new SecondEnd(journal);
        // Listed one way, staged the other: the stage's order is the frame's.
        var table = new SystemTable().Systems(first, second).Stage(FrameStage.FrameEnd, second, first);
        var engine = new Engine(null, table);
        engine.Frame(0.02f, new InputFrame());
        Assert.Equal(["second", "first"], journal);
        Assert.Same(first, engine.GetSystem<FirstEnd>());

        // `first` already belongs to the engine above, so even a fresh table cannot carry it into
        // a second one.
        Assert.Throws<InvalidOperationException>(() => new Engine(null, new SystemTable().Add(first, FrameStage.FrameEnd)));
        // A system staged where it has no hook is a slip in the table.
        Assert.Throws<InvalidOperationException>(() => new Engine(null, new SystemTable().Add(new FirstEnd(journal), FrameStage.BeforeUpdate)));
    }
}
