using Gatebreaker.Platform;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.PlatformOps;

/// <summary>Components of an object that was inactive from its creation wake when it is first activated, wherever that happens.</summary>
public class WakeTests
{
    public enum Where { Outside, InsideABuild, InsideASpawn, InsideASceneBuilder }

    [Theory]
    [InlineData(Where.Outside)]
    [InlineData(Where.InsideABuild)]
    [InlineData(Where.InsideASpawn)]
    [InlineData(Where.InsideASceneBuilder)]
    public void A_never_active_object_wakes_when_activated(Where where)
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        GameObject panel = null!;
        engine.Build(() =>
        {
            panel = engine.CreateObject("panel");
            panel.SetActive(false);
            panel.AddComponent<Recorder>().Journal = journal;
        });
        engine.DontDestroyOnLoad(panel);
        host.Step();
        Assert.Empty(journal);

        var opener = new Template("opener", _ => panel.SetActive(true));
        engine.Scenes.Register(0, "next", _ => panel.SetActive(true));
        switch (where)
        {
            case Where.Outside: panel.SetActive(true); break;
            case Where.InsideABuild: engine.Build(() => panel.SetActive(true)); break;
            case Where.InsideASpawn: engine.Instantiate(opener, default, default(System.Numerics.Vector3)); break;
            case Where.InsideASceneBuilder: engine.Scenes.OpenNow(0); break;
        }
        host.Step();
        Assert.Equal(["panel.Awake", "panel.OnEnable", "panel.Start"], journal.Take(3));
    }
}
