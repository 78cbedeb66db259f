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

/// <summary>A fresh process: statics back to their first values, a new engine (optionally on a data directory).</summary>
internal static class Launch
{
    public static (Engine Engine, HeadlessHost Host) NewProcess(string? dataDir = null, ulong seed = 1, ILinkOpener? links = null, Func<string, byte[]>? readPreferences = null)
    {
        GameContants.ResetRunState();
        SoundManager.ResetSingleton();
        AdsManager.ResetSingleton();
        GameSettings.Use(GameSettings.Defaults);
        return TestEngines.Create(new EngineOptions { DataDirectory = dataDir, Seed = seed, LinkOpener = links ?? new LinkRecorder(), ReadPreferences = readPreferences });
    }
}
