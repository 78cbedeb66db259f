using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;

namespace Gatebreaker.Tests.Support;

/// <summary>Headless engines as tests make them, and objects added to one.</summary>
public static class TestEngines
{
    /// <summary>An engine that keeps its links (never a browser), with preferences and log in memory or under <paramref name="dataDir"/>.</summary>
    public static (Engine Engine, HeadlessHost Host) Create(string? dataDir = null)
        => Create(new EngineOptions { DataDirectory = dataDir, LinkOpener = new LinkRecorder() });

    public static (Engine Engine, HeadlessHost Host) Create(EngineOptions options)
    {
        var engine = new Engine(options);
        return (engine, new HeadlessHost(engine));
    }

    /// <summary>Both ad networks answer at once and never fill, so no full-screen ad holds a run up.</summary>
    public static void AdsNeverFill(Engine engine)
    {
        engine.GetSystem<UnitAdNetwork>().Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 0 };
        engine.GetSystem<PlacementAdNetwork>().Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 0 };
    }

    public static T Build<T>(Engine engine, Func<T> build)
    {
        T result = default!;
        engine.Build(() => result = build());
        return result;
    }

    public static T Add<T>(Engine engine, string name, Action<T>? setup = null) where T : Component, new()
        => Build(engine, () =>
        {
            var component = engine.CreateObject(name).AddComponent<T>();
            setup?.Invoke(component);
            return component;
        });
}

/// <summary>Keeps the links the game asked to open instead of starting a browser.</summary>
public sealed class LinkRecorder : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>A fresh folder under the system's temporary one, removed with everything in it on dispose.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string prefix = "gatebreaker-tests-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}
