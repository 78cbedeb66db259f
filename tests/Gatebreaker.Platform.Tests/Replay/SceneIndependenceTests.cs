using System.Numerics;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Replay;

namespace Gatebreaker.Platform.Tests.Replay;

/// <summary>
/// A scene's course follows from its seed, its frames and its input alone: the same scene run in a fresh engine and
/// in one that ran other scenes first (bodies made and destroyed, random numbers drawn) takes the same course, state
/// check for state check.
/// </summary>
public class SceneIndependenceTests
{
    private const int Pile = 1, Other = 2;

    /// <summary>A box of its own that a state check reads: its pose.</summary>
    private sealed class Crate : Behaviour, IHashedState
    {
        public void HashState(ref StateHasher hash) => hash.Add(Transform);
    }

    /// <summary>Crates dropped in a heap onto a floor, each a little off centre by the random source; they knock and settle.</summary>
    private static void BuildPile(Engine e)
    {
        var floor = e.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        for (int i = 0; i < 36; i++)
        {
            var c = e.CreateObject("Crate");
            c.Transform.Position = new Vector3(i % 3 * 1.02f + e.Random.Range(-0.3f, 0.3f), 0.6f + i / 9 * 1.05f, i / 3 % 3 * 1.02f + e.Random.Range(-0.3f, 0.3f));
            c.Transform.EulerAngles = new Vector3(e.Random.Range(0f, 20f), e.Random.Range(0f, 90f), 0);
            c.AddComponent<BoxCollider>();
            c.AddComponent<RigidBody>();
            c.AddComponent<Crate>();
        }
    }

    /// <summary>Something else before: more bodies, made and thrown about, and random numbers drawn.</summary>
    private static void BuildOther(Engine e)
    {
        var floor = e.CreateObject("Ground");
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (int i = 0; i < 61; i++)
        {
            var b = e.CreateObject("Ball");
            b.Transform.Position = new Vector3(e.Random.Range(-5f, 5f), 2 + i, e.Random.Range(-5f, 5f));
            b.AddComponent<SphereCollider>();
            b.AddComponent<RigidBody>();
        }
    }

    private static Engine NewEngine(ulong seed)
    {
        var engine = new Engine(new EngineOptions { Seed = seed });
        engine.Scenes.Register(Pile, "Pile", BuildPile);
        engine.Scenes.Register(Other, "Other", BuildOther);
        engine.Replays.VisitLabel = i => i == Pile ? "pile" : null;
        return engine;
    }

    private static void Run(Engine engine, int frames)
    {
        var input = new InputFrame();
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f + (i % 3) * 0.002f, input);
    }

    private static ReplayResult PlayBack(Engine engine, ReplayLog log)
    {
        Assert.True(engine.Replays.Play(log, paced: false, out var problem), problem);
        Run(engine, log.FrameCount + 2);
        Assert.False(engine.Replays.IsPlaying);
        return engine.Replays.LastResult!;
    }

    [Fact]
    public void A_scene_after_other_scenes_takes_the_course_it_takes_in_a_fresh_engine()
    {
        var first = NewEngine(seed: 3);
        first.Scenes.OpenNow(Pile);
        Run(first, 5 * 60);
        first.Scenes.OpenNow(Other);
        var log = first.Replays.LastRecording!;
        Assert.True(log.Checks.Count >= 5);

        // Others ran before: the balls' world, a pile again, random numbers drawn; then the recording plays back.
        var busy = NewEngine(seed: 77);
        busy.Scenes.OpenNow(Other);
        Run(busy, 90);
        busy.Scenes.OpenNow(Pile);
        Run(busy, 45);
        busy.Scenes.OpenNow(Other);
        Run(busy, 200);
        _ = busy.Random.NextUInt64();
        var result = PlayBack(busy, log);
        Assert.True(result.Completed, result.Problem);
        Assert.True(busy.GetSystem<PhysicsWorld>().WorldsMade > 3);
    }

    [Fact]
    public void A_replay_that_takes_another_course_stops_at_the_first_second_that_differs_and_names_what_differs()
    {
        var engine = NewEngine(seed: 5);
        engine.Scenes.OpenNow(Pile);
        Run(engine, 4 * 60);
        engine.Scenes.OpenNow(Other);
        var log = engine.Replays.LastRecording!;
        // Another seed: the crates start elsewhere, and every second from the first differs.
        var other = new ReplayLog
        {
            GameVersion = log.GameVersion, SceneIndex = log.SceneIndex, SceneName = log.SceneName, Label = log.Label, Seed = log.Seed + 1,
            FixedDeltaTime = log.FixedDeltaTime, MaxStepsPerFrame = log.MaxStepsPerFrame, TimeScale = log.TimeScale, ScreenWidth = log.ScreenWidth,
            ScreenHeight = log.ScreenHeight, InputCarry = log.InputCarry, Frames = log.Frames, FrameCount = log.FrameCount, Checks = log.Checks,
        };
        var result = PlayBack(engine, other);
        Assert.False(result.Completed);
        Assert.Contains("at second 1 ", result.Problem);
        Assert.Contains("random source", result.Problem);
        Assert.Contains("Crate Crate", result.Problem);
        Assert.Equal(log.Checks[0].Frame + 1, result.FramesRun);
    }
}
