using System.Runtime.ExceptionServices;

namespace Dashline.Game.Services;

/// <summary>
/// The house ads' rewarded video: a card with a countdown of <see cref="HouseAdCard.RewardedSeconds"/> seconds. It
/// raises its notifications on a thread-pool thread and waits for each to be delivered.
/// </summary>
public sealed class HouseRewardedVideo : IRewardedVideoAd
{
    private readonly HouseAds _ads;
    private readonly HouseAdLoad _load = new();
    private bool _showing;

    internal HouseRewardedVideo(HouseAds ads)
    {
        _ads = ads;
    }

    /// <inheritdoc />
    public event EventHandler<EventArgs>? OnAdRewarded;

    /// <inheritdoc />
    public event EventHandler<EventArgs>? OnAdStarted;

    /// <inheritdoc />
    public event EventHandler<EventArgs>? OnAdCompleted;

    /// <inheritdoc />
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <inheritdoc />
    public bool IsLoaded => !_showing && _load.IsReady(_ads.Now);

    /// <summary>True while a video is on screen.</summary>
    public bool IsShowing => _showing;

    /// <inheritdoc />
    public void Load(string adUnitId) => _ads.Begin(_load, HouseAdKind.Rewarded, adUnitId);

    /// <inheritdoc />
    public void Show()
    {
        if (!IsLoaded || _ads.ShowingCard is not null)
        {
            return;
        }

        _showing = true;
        _load.Reset();
        HouseAdCard.Open(_ads, HouseAdKind.Rewarded, this);
        Deliver(OnAdStarted);
    }

    /// <summary>The card's countdown ran out: the video was watched to the end.</summary>
    internal void Completed()
    {
        Deliver(OnAdCompleted);
        Deliver(OnAdRewarded);
    }

    /// <summary>The card was closed.</summary>
    internal void Closed()
    {
        _showing = false;
        Deliver(OnAdClosed);
    }

    // Raised on a thread-pool thread, like an SDK's; waiting for it keeps the order of notifications and the frame
    // they are handled in the same in every run. A handler's exception comes back here, on the main loop.
    private void Deliver(EventHandler<EventArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }

        ExceptionDispatchInfo? failure = null;
        var delivered = new ManualResetEventSlim();
        ThreadPool.UnsafeQueueUserWorkItem(
            _ =>
            {
                try
                {
                    handler(this, EventArgs.Empty);
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    delivered.Set();
                }
            },
            null);
        if (!delivered.Wait(TimeSpan.FromSeconds(5)))
        {
            // Left to the worker, which still sets it; the handler ends on its own.
            _ads.World.Log.Warn("A rewarded-video notification was not delivered within 5 s.");
            return;
        }

        delivered.Dispose();
        failure?.Throw();
    }
}
