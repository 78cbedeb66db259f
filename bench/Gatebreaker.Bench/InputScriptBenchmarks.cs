using System.Text;
using BenchmarkDotNet.Attributes;
using Gatebreaker.Platform;

namespace Gatebreaker.Bench;

/// <summary>
/// A long input script: reading it, and playing a frame in which every one of its lines falls due. Both should
/// grow in step with the number of lines (compare the two sizes).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class InputScriptBenchmarks
{
    [Params(20_000, 160_000)]
    public int Lines;

    private string _text = "";
    private InputScript _script = null!;
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("at frame 1 key down space\n");
        for (int i = 0; i < Lines; i++) sb.Append(i % 2 == 0 ? "key down w\n" : "key up w\n");
        _text = sb.ToString();
        _script = InputScript.Parse(_text);
        _engine = new Engine();
        Expect.That(Parse() == Lines + 1, $"{Parse()} events read from {Lines + 1} lines");
        Expect.That(!ScheduleAndPlayOneFrame(), "lines still pending after the frame they all fall due in");
    }

    [Benchmark]
    public int Parse() => InputScript.Parse(_text).Events.Count;

    [Benchmark]
    public bool ScheduleAndPlayOneFrame()
    {
        var input = new ScriptedInput();
        _script.Schedule(input, _engine);
        input.Sample(new InputFrame(), 1f / 60f);
        return input.HasPendingEvents;
    }
}
