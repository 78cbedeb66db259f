using Gatebreaker.Game.Ads;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Menus;

/// <summary>
/// The loading screen, through which every scene change passes: one full-screen ad request, then the
/// scene in <see cref="GameContants.currentScene"/> opens in the background while a text blinks
/// every other frame.
/// </summary>
public sealed class Loading : Behaviour
{
    /// <summary>The text that blinks while the scene loads.</summary>
    public Text? mStart;

    /// <summary>Kept for the scene's own use; nothing here reads it.</summary>
    public int count;

    protected override void Start()
    {
        AdsManager.adsInitializer!.showInterstitialAdsInCounter();
        StartRoutine(LoadLevel(GameContants.currentScene));
    }

    public IEnumerator<Wait> LoadLevel(int levelName)
    {
        var load = Scenes.LoadSceneAsync(levelName);
        load.AllowSceneActivation = true;
        while (!load.IsDone)
        {
            mStart!.Enabled = !mStart.Enabled;
            yield return Wait.NextFrame;
        }
    }
}
