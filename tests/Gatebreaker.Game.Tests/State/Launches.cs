using Gatebreaker.Game.Ads;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.State;

/// <summary>
/// Tests that touch the process-wide statics (the run state, the two service singletons, the settings in force)
/// run in this collection, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}

internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gatebreaker-game-tests-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

/// <summary>A fresh process: statics back to their first values, a new engine (optionally on a data directory).</summary>
internal static class Launch
{
    public static (Engine Engine, HeadlessHost Host) NewProcess(string? dataDir = null, ulong seed = 1, ILinkOpener? links = null, Func<string, byte[]>? readPreferences = null)
    {
        GameContants.ResetRunState();
        SoundManager.ResetSingleton();
        AdsManager.ResetSingleton();
        GameSettings.Use(GameSettings.Defaults);
        var engine = new Engine(new EngineOptions { DataDirectory = dataDir, Seed = seed, LinkOpener = links ?? new LinkRecorder(), ReadPreferences = readPreferences });
        return (engine, new HeadlessHost(engine));
    }

    public static T Add<T>(Engine engine, string name, Action<T>? setup = null) where T : Component, new()
    {
        T component = null!;
        engine.Build(() =>
        {
            component = engine.CreateObject(name).AddComponent<T>();
            setup?.Invoke(component);
        });
        return component;
    }
}

/// <summary>Keeps the links the game asked to open instead of starting a browser.</summary>
internal sealed class LinkRecorder : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
