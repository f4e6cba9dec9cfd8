namespace Dashline.Game.Services;

/// <summary>
/// An ads SDK as the game uses it: initialise with the application id, then a banner and interstitials made per ad
/// unit, and the one shared rewarded video. Loads take time and may not fill; nothing shows that has not loaded.
/// The rewarded video's notifications may arrive on a thread of the SDK's own, never on the main loop.
/// </summary>
public interface IAdsService
{
    /// <summary>Starts the SDK for the application <paramref name="appId"/>; loads before it fail.</summary>
    void Initialize(string appId);

    /// <summary>A new banner for <paramref name="adUnitId"/>, placed at the bottom of the screen.</summary>
    IAdView CreateBanner(string adUnitId);

    /// <summary>A new full-screen interstitial for <paramref name="adUnitId"/>.</summary>
    IAdView CreateInterstitial(string adUnitId);

    /// <summary>The SDK's single rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}
