using Dashline.Engine.Scenes;

namespace Dashline.Game.Services;

/// <summary>A house banner or interstitial (see <see cref="HouseAds"/>).</summary>
public sealed class HouseAdView : IAdView
{
    private readonly HouseAds _ads;
    private readonly HouseAdLoad _load = new();
    private HouseAdBanner? _banner;
    private bool _destroyed;

    internal HouseAdView(HouseAds ads, HouseAdKind kind, string adUnitId)
    {
        _ads = ads;
        Kind = kind;
        AdUnitId = adUnitId ?? string.Empty;
    }

    /// <summary>Banner or interstitial.</summary>
    public HouseAdKind Kind { get; }

    /// <summary>The ad unit it was made for.</summary>
    public string AdUnitId { get; }

    /// <inheritdoc />
    public bool IsLoaded => !_destroyed && _load.IsReady(_ads.Now);

    /// <summary>True once <see cref="Destroy"/> ran.</summary>
    public bool IsDestroyed => _destroyed;

    /// <inheritdoc />
    public void Load()
    {
        if (!_destroyed)
        {
            _ads.Begin(_load, Kind, AdUnitId);
        }
    }

    /// <inheritdoc />
    public void Show()
    {
        if (_destroyed)
        {
            return;
        }

        if (Kind == HouseAdKind.Banner)
        {
            // The strip waits for its ad and slides up once it has loaded.
            if (_banner is null || _banner.IsDestroyed)
            {
                _banner = HouseAdBanner.Create(_ads, this);
            }

            return;
        }

        if (!IsLoaded || _ads.ShowingCard is not null)
        {
            return;
        }

        // An interstitial shows once; the next one needs a new request.
        _load.Reset();
        HouseAdCard.Open(_ads, HouseAdKind.Interstitial, null);
    }

    /// <inheritdoc />
    public void Destroy()
    {
        if (_destroyed)
        {
            return;
        }

        _destroyed = true;
        _load.Reset();
        if (_banner is not null && !_banner.IsDestroyed)
        {
            _ads.World.Destroy(_banner.Object);
        }

        _banner = null;
    }
}
