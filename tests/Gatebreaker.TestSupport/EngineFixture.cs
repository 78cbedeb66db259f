using System.Runtime.CompilerServices;
using Gatebreaker.Platform;

namespace Gatebreaker.Tests.Support;

/// <summary>
/// A headless engine with its host and scripted input, stepped at one frame length: the base of the tests' fixtures.
/// </summary>
public class EngineFixture
{
    public EngineFixture(EngineOptions? options = null, float dt = 1f / 60f) : this(new Engine(options ?? new EngineOptions()), dt) { }

    public EngineFixture(Engine engine, float dt)
    {
        Engine = engine;
        Host = new HeadlessHost(engine);
        FrameLength = dt;
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public ScriptedInput Input => Host.Input;

    /// <summary>The real seconds of one frame.</summary>
    public float FrameLength { get; }

    public void StepFrames(int frames = 1) => Host.Step(frames, FrameLength);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds, FrameLength);

    /// <inheritdoc cref="Stepping.WaitFor"/>
    public bool WaitFor(Func<bool> condition, double seconds) => Host.WaitFor(condition, seconds, FrameLength);

    /// <inheritdoc cref="Stepping.StepUntil"/>
    public void StepUntil(Func<bool> condition, double seconds, [CallerArgumentExpression(nameof(condition))] string what = "")
        => Host.StepUntil(condition, seconds, FrameLength, what);

    /// <summary>Runs <paramref name="build"/> as scene building (objects made there wake together) and returns what it made.</summary>
    public T Build<T>(Func<T> build) => TestEngines.Build(Engine, build);

    /// <summary>A new object of that name carrying one new component, set up before it wakes.</summary>
    public T Add<T>(string name, Action<T>? setup = null) where T : Component, new() => TestEngines.Add(Engine, name, setup);
}
