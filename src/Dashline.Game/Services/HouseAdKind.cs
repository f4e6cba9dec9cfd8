namespace Dashline.Game.Services;

/// <summary>The three ad formats of the house ads.</summary>
public enum HouseAdKind
{
    /// <summary>A strip at the bottom of the menu.</summary>
    Banner,

    /// <summary>A full-screen card that can be closed after a short wait.</summary>
    Interstitial,

    /// <summary>A full-screen card with a countdown that earns a reward when watched to the end.</summary>
    Rewarded,
}
