namespace Dashline.Game.Services;

/// <summary>A banner or an interstitial of an <see cref="IAdsService"/>.</summary>
public interface IAdView
{
    /// <summary>Asks for an ad (an empty request: no keywords, no targeting); it may take a while and may not fill.</summary>
    void Load();

    /// <summary>True once an ad has loaded and can be shown.</summary>
    bool IsLoaded { get; }

    /// <summary>Shows it: a banner as soon as it has loaded, an interstitial only if it has (each loaded interstitial shows once).</summary>
    void Show();

    /// <summary>Takes it off the screen for good; later calls do nothing.</summary>
    void Destroy();
}
