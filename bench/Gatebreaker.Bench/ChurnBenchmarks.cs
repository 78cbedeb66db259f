using BenchmarkDotNet.Attributes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.Tween;

namespace Gatebreaker.Bench;

/// <summary>
/// Each frame, in its every-frame or its physics-step callback, spawns a spark (a renderer, a playing sound and
/// a tween) and destroys the one it spawned two frames before (at the frame's end, or at once).
/// </summary>
internal sealed class Sparker : Behaviour
{
    public bool InPhysicsStep, DestroyAtOnce;
    private readonly GameObject?[] _ring = new GameObject?[3];
    private int _next;
    private static readonly AudioClip Crackle = new("crackle", new float[4410]);

    protected internal override void Update() { if (!InPhysicsStep) Churn(); }
    protected internal override void FixedUpdate() { if (InPhysicsStep) Churn(); }

    private void Churn()
    {
        var old = _ring[_next];
        if (DestroyAtOnce) DestroyImmediate(old);
        else Destroy(old);
        var spark = Engine.CreateObject("spark", Transform);
        spark.AddComponent<MeshRenderer>().Primitive = PrimitiveType.Sphere;
        var sound = spark.AddComponent<AudioSource>();
        sound.Clip = Crackle;
        sound.Play();
        Tweener.MoveTo(spark, TweenArgs.Hash("y", 2f, "time", 0.05f));
        _ring[_next] = spark;
        _next = (_next + 1) % _ring.Length;
    }
}

/// <summary>
/// One engine frame (one physics step) in which 200 behaviours each make a renderer, a sound and a tween and
/// destroy an earlier set: 100 in their every-frame callback (destroyed at the frame's end), 100 in their physics
/// step (destroyed at once). The frame must throw nothing and log no error; cost per spark = mean / 200.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ChurnFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine();
        engine.Build(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                var s = engine.CreateObject("sparker " + i).AddComponent<Sparker>();
                s.InPhysicsStep = s.DestroyAtOnce = i % 2 == 1;
            }
        });
        _host = new HeadlessHost(engine);
        _host.Step(10, 0.02f);
        // Each sparker keeps the sparks of its last three frames (the oldest one going at this frame's end).
        int sparks = engine.Objects.Count(o => o.Name == "spark" && !o.IsDestroyed);
        Expect.That(sparks is >= 400 and <= 600, $"{sparks} sparks alive, not two or three for each of the 200 sparkers");
    }

    [GlobalCleanup]
    public void Check()
    {
        var errors = _host.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error);
        if (errors > 0) throw new InvalidOperationException($"{errors} errors during the churn: {_host.Engine.Log.Entries.First(e => e.Level == LogLevel.Error).Message}");
        Console.WriteLine($"// churn: {_host.FramesRun} frames, 0 errors, {_host.Engine.Objects.Count} objects alive");
    }

    [Benchmark]
    public void Frame_200_behaviours_make_and_destroy_renderer_sound_and_tween() => _host.Step(1, 0.02f);
}
