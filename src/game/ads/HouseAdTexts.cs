using Gatebreaker.Platform.AdNetworks;

namespace Gatebreaker.Game.Ads;

/// <summary>What the game's house ads say, handed to the ad screen when the game is installed.</summary>
public static class HouseAdTexts
{
    public static AdTexts Texts { get; } = new(
        Banner: "GATEBREAKER  -  new heroes in the castle!",
        Interstitial: "GATEBREAKER\nThe castle gates await. Play again!",
        Video: "GATEBREAKER\nSponsored video",
        RewardedVideo: "GATEBREAKER\nWatch to the end for your reward");
}
