using Dashline.Engine.Json;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Services;

/// <summary>
/// The build's advertising settings, from the assets' "Settings/Ads.json": the application id, the three ad unit ids,
/// the test-mode switch and the test ad unit ids that replace them, and the second network's configuration. A file
/// that is missing or does not read is logged and leaves every id empty, so no ad loads and the game runs on.
/// </summary>
public sealed class AdSettings
{
    /// <summary>The settings file among the assets.</summary>
    public const string ResourceName = "Settings/Ads.json";

    /// <summary>The application id passed to the SDK.</summary>
    public string appID = string.Empty;

    /// <summary>The banner's ad unit.</summary>
    public string bannerID = string.Empty;

    /// <summary>The banner's position (the banner always sits at the bottom; kept as configured).</summary>
    public int bannerPosition;

    /// <summary>The interstitial's ad unit.</summary>
    public string interstitialID = string.Empty;

    /// <summary>The rewarded video's ad unit.</summary>
    public string rewardedVideoAdsID = string.Empty;

    /// <summary>The configured reward (the payout is a fixed 50 whatever this says).</summary>
    public int rewardedCoins;

    /// <summary>True to use the test ad units instead of the three above.</summary>
    public bool enableTestMode;

    /// <summary>The banner's test ad unit.</summary>
    public string testBannerID = string.Empty;

    /// <summary>The interstitial's test ad unit.</summary>
    public string testInterstitialID = string.Empty;

    /// <summary>The rewarded video's test ad unit.</summary>
    public string testRewardedVideoAdsID = string.Empty;

    /// <summary>Second ad network: test flag.</summary>
    public bool testMode;

    /// <summary>Second ad network: game id.</summary>
    public string gameID = string.Empty;

    /// <summary>Second ad network: banner placement.</summary>
    public string bannerPlacementID = string.Empty;

    /// <summary>Second ad network: interstitial video placement.</summary>
    public string videoAdPlacementID = string.Empty;

    /// <summary>Second ad network: rewarded placement.</summary>
    public string rewardedVideoAdPlacementID = string.Empty;

    /// <summary>The no-ads product id.</summary>
    public string noAdsID = string.Empty;

    /// <summary>Reads the settings from <paramref name="world"/>'s assets; empty settings (logged) when they cannot be read.</summary>
    public static AdSettings Load(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var store = GameAssets.Of(world);
        try
        {
            if (store.TryLoadText(ResourceName, out var text))
            {
                return JsonDocuments.Deserialize(text, ServicesJsonContext.Default.AdSettings, ResourceName);
            }

            world.Log.Warn($"The ad settings {ResourceName} are missing from the assets; no ads load.");
        }
        catch (JsonDataException e)
        {
            world.Log.Warn($"The ad settings cannot be read ({e.Message}); no ads load.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warn($"The ad settings {ResourceName} cannot be read ({e.Message}); no ads load.");
        }

        return new AdSettings();
    }

    /// <summary>Configures <paramref name="manager"/> with these settings.</summary>
    public void ApplyTo(ServicesManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.appID = appID ?? string.Empty;
        manager.bannerID = bannerID ?? string.Empty;
        manager.bannerPosition = bannerPosition;
        manager.interstitialID = interstitialID ?? string.Empty;
        manager.rewardedVideoAdsID = rewardedVideoAdsID ?? string.Empty;
        manager.rewardedCoins = rewardedCoins;
        manager.enableTestMode = enableTestMode;
        manager.testBannerID = testBannerID ?? string.Empty;
        manager.testInterstitialID = testInterstitialID ?? string.Empty;
        manager.testRewardedVideoAdsID = testRewardedVideoAdsID ?? string.Empty;
        manager.testMode = testMode;
        manager.gameID = gameID ?? string.Empty;
        manager.bannerPlacementID = bannerPlacementID ?? string.Empty;
        manager.videoAdPlacementID = videoAdPlacementID ?? string.Empty;
        manager.rewardedVideoAdPlacementID = rewardedVideoAdPlacementID ?? string.Empty;
        manager.noAdsID = noAdsID ?? string.Empty;
    }
}
