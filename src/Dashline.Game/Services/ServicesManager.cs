using System.Collections.Concurrent;
using Dashline.Engine.Scenes;
using Dashline.Game.Services;

/// <summary>
/// The game's advertising: a bottom banner, an interstitial at the end of every level and a rewarded video that pays
/// 50 coins when watched to the end, driven through an ads SDK (<see cref="ads"/>; on the desktop the game's own
/// <see cref="HouseAds"/>). It lives from the entry scene to the end of the run (its object survives scene loads);
/// the most recently created one is <see cref="instance"/> (per thread). The second ad network's operations exist and
/// do nothing. The SDK's rewarded-video notifications may come on another thread: the handlers only queue them, and
/// they are acted on in the next frame update on the main loop. The reward goes through the coin counter's
/// exactly-once path, once per showing: a video closed before its end pays nothing, and a completion of that showing
/// that arrives after its close is ignored.
/// </summary>
public sealed class ServicesManager : Component
{
    /// <summary>The coins a watched rewarded video pays, whatever <see cref="rewardedCoins"/> says.</summary>
    public const int RewardCoins = 50;

    [ThreadStatic]
    private static ServicesManager? t_instance;

    /// <summary>Configured; not read by the payout (the payout is <see cref="RewardCoins"/>).</summary>
    public int rewardedCoins;

    /// <summary>When true, the three ad unit ids are replaced at start by the test ad units.</summary>
    public bool enableTestMode;

    /// <summary>The application id given to the SDK.</summary>
    public string appID = string.Empty;

    /// <summary>The banner's ad unit.</summary>
    public string bannerID = string.Empty;

    /// <summary>Configured, not read: the banner always sits at the bottom.</summary>
    public int bannerPosition;

    /// <summary>The interstitial's ad unit.</summary>
    public string interstitialID = string.Empty;

    /// <summary>The rewarded video's ad unit.</summary>
    public string rewardedVideoAdsID = string.Empty;

    /// <summary>The banner's test ad unit.</summary>
    public string testBannerID = string.Empty;

    /// <summary>The interstitial's test ad unit.</summary>
    public string testInterstitialID = string.Empty;

    /// <summary>The rewarded video's test ad unit.</summary>
    public string testRewardedVideoAdsID = string.Empty;

    /// <summary>The current banner, or null.</summary>
    public IAdView? bannerView;

    /// <summary>The current interstitial, or null.</summary>
    public IAdView? interstitial;

    /// <summary>The SDK's shared rewarded video, once requested.</summary>
    public IRewardedVideoAd? rewardVideoAd;

    /// <summary>Second ad network: test flag (never read).</summary>
    public bool testMode;

    /// <summary>Second ad network: game id (never read).</summary>
    public string gameID = string.Empty;

    /// <summary>Second ad network: banner placement (never read).</summary>
    public string bannerPlacementID = string.Empty;

    /// <summary>Second ad network: interstitial video placement (never read).</summary>
    public string videoAdPlacementID = string.Empty;

    /// <summary>Second ad network: rewarded placement (never read).</summary>
    public string rewardedVideoAdPlacementID = string.Empty;

    /// <summary>Never read.</summary>
    public string noAdsID = string.Empty;

    /// <summary>Set to false at every rewarded-video request; never read.</summary>
    public bool isRewardAdded;

    /// <summary>The ads SDK; set with the object. Without one no ad is ever shown.</summary>
    public IAdsService? ads;

    private readonly ConcurrentQueue<Notification> _notifications = new();
    private bool _rewardedSubscribed;
    private bool _completedSubscribed;
    private bool _startedSubscribed;
    private bool _closedSubscribed;
    private bool _warned;

    private enum Notification
    {
        Rewarded,
        Started,
        Completed,
        Closed,
    }

    /// <summary>The live services manager, or null; callers check before every call.</summary>
    public static ServicesManager? instance => t_instance is { IsDestroyed: false } live && !live.Object.IsDestroyed ? live : null;

    /// <summary>True while a rewarded video has loaded and can be shown (the menu's video button).</summary>
    public bool RewardedVideoReady => rewardVideoAd is { IsLoaded: true };

    /// <summary>Starts the SDK with <see cref="appID"/>, then requests an interstitial and a rewarded video.</summary>
    public void InitializeAdmob()
    {
        if (Sdk() is not { } sdk)
        {
            return;
        }

        sdk.Initialize(appID);
        RequestInterstialAdmob();
        RequestRewardedVideoAdAdmob();
    }

    /// <summary>The second ad network: does nothing.</summary>
    public void InitializeSecondNetworkAds()
    {
    }

    /// <summary>Creates a bottom banner for <see cref="bannerID"/> and loads it.</summary>
    public void RequestBannerAdmob()
    {
        if (Sdk() is not { } sdk)
        {
            return;
        }

        bannerView = sdk.CreateBanner(bannerID);
        bannerView.Load();
    }

    /// <summary>Starts the SDK with <see cref="appID"/>, then requests a banner.</summary>
    public void InitializeBannerAdmob()
    {
        if (Sdk() is not { } sdk)
        {
            return;
        }

        sdk.Initialize(appID);
        RequestBannerAdmob();
    }

    /// <summary>Shows the current banner; nothing before there is one.</summary>
    public void ShowBannerAdmob() => bannerView?.Show();

    /// <summary>Destroys the current banner; nothing before there is one.</summary>
    public void DestroyBannerAdmob() => bannerView?.Destroy();

    /// <summary>Creates a new interstitial for <see cref="interstitialID"/> in place of the last one (which goes) and loads it.</summary>
    public void RequestInterstialAdmob()
    {
        if (Sdk() is not { } sdk)
        {
            return;
        }

        interstitial?.Destroy();
        interstitial = sdk.CreateInterstitial(interstitialID);
        interstitial.Load();
    }

    /// <summary>Shows the interstitial if it has finished loading; one that has not is skipped, not kept for later.</summary>
    public void ShowInterstitialAdmob()
    {
        if (interstitial is { IsLoaded: true })
        {
            Log.Info("Interstitial was loaded succesfully!");
            interstitial.Show();
        }
    }

    /// <summary>The second ad network: does nothing.</summary>
    public void ShowInterstitialSecondNetworkAds()
    {
    }

    /// <summary>The second ad network: does nothing.</summary>
    public void ShowBannerSecondNetworkAds()
    {
    }

    /// <summary>The second ad network: does nothing.</summary>
    public void ShowRewardedVideoSecondNetworkAds()
    {
    }

    /// <summary>Loads the next rewarded video (for <see cref="rewardedVideoAdsID"/>) and listens for its reward.</summary>
    public void RequestRewardedVideoAdAdmob()
    {
        if (Sdk() is not { } sdk)
        {
            return;
        }

        Log.Info("Reward Reklam İsteği");
        isRewardAdded = false;
        rewardVideoAd = sdk.RewardedVideo;
        if (!_rewardedSubscribed)
        {
            rewardVideoAd.OnAdRewarded += HandleRewardBasedVideoRewarded;
            _rewardedSubscribed = true;
        }

        rewardVideoAd.Load(rewardedVideoAdsID);
    }

    /// <summary>Shows the rewarded video if it has loaded, listening for its completion, start and close.</summary>
    public void ShowRewardedVideoAdAdmob()
    {
        var video = rewardVideoAd;
        if (video is null || !video.IsLoaded)
        {
            return;
        }

        Log.Info("Rewarded was loaded succesfully!");
        Subscribe(video, Notification.Completed);
        Subscribe(video, Notification.Started);
        Subscribe(video, Notification.Closed);
        video.Show();
    }

    /// <summary>The SDK's video-started notification (any thread): the next video is requested on the main loop.</summary>
    public void RewardVideoAd_OnAdStarted(object? sender, EventArgs args) => _notifications.Enqueue(Notification.Started);

    /// <summary>The SDK's video-completed notification (any thread): the reward is paid on the main loop.</summary>
    public void RewardVideoAd_OnAdCompleted(object? sender, EventArgs args) => _notifications.Enqueue(Notification.Completed);

    /// <summary>The SDK's ad-closed notification (any thread): the subscriptions are dropped on the main loop.</summary>
    public void RewardVideoAd_OnAdClosed(object? sender, EventArgs args) => _notifications.Enqueue(Notification.Closed);

    /// <summary>The SDK's user-rewarded notification (any thread): logged only; the SDK's reward figure is not used.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, EventArgs args) => _notifications.Enqueue(Notification.Rewarded);

    /// <inheritdoc />
    protected override void Awake() => t_instance = this;

    /// <inheritdoc />
    protected override void Start()
    {
        World.KeepAcrossLoads(Object);
        if (enableTestMode)
        {
            bannerID = testBannerID;
            interstitialID = testInterstitialID;
            rewardedVideoAdsID = testRewardedVideoAdsID;
        }

        InitializeAdmob();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        while (_notifications.TryDequeue(out var notification))
        {
            Handle(notification);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (rewardVideoAd is { } video)
        {
            video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
            Unsubscribe(video, Notification.Completed);
            Unsubscribe(video, Notification.Started);
            Unsubscribe(video, Notification.Closed);
        }

        if (t_instance == this)
        {
            t_instance = null;
        }
    }

    private void Handle(Notification notification)
    {
        var video = rewardVideoAd;
        switch (notification)
        {
            case Notification.Started when _startedSubscribed && video is not null:
                // The next video loads while this one plays.
                RequestRewardedVideoAdAdmob();
                Unsubscribe(video, Notification.Started);
                break;
            case Notification.Completed when _completedSubscribed && video is not null:
                Unsubscribe(video, Notification.Completed);
                PayReward();
                break;
            case Notification.Closed when _closedSubscribed && video is not null:
                Unsubscribe(video, Notification.Completed);
                Unsubscribe(video, Notification.Closed);
                break;
            case Notification.Rewarded:
                Log.Info("Reward Reklamı alındı.");
                break;
        }
    }

    // The coin counter's exactly-once path: stored (read with 150 as default, plus 50) and flushed when the count
    // starts, then counted up on screen; without a counter on screen the same payout goes straight to the balance.
    private void PayReward()
    {
        Log.Info($"Rewarded video watched to the end: +{RewardCoins} coins.");
        if (UICoinsDisplay.instance is { } counter)
        {
            StartSequence(counter.Win(RewardCoins));
        }
        else
        {
            UICoinsDisplay.StoreWin(World, RewardCoins);
        }
    }

    private void Subscribe(IRewardedVideoAd video, Notification which)
    {
        switch (which)
        {
            case Notification.Completed when !_completedSubscribed:
                video.OnAdCompleted += RewardVideoAd_OnAdCompleted;
                _completedSubscribed = true;
                break;
            case Notification.Started when !_startedSubscribed:
                video.OnAdStarted += RewardVideoAd_OnAdStarted;
                _startedSubscribed = true;
                break;
            case Notification.Closed when !_closedSubscribed:
                video.OnAdClosed += RewardVideoAd_OnAdClosed;
                _closedSubscribed = true;
                break;
        }
    }

    private void Unsubscribe(IRewardedVideoAd video, Notification which)
    {
        switch (which)
        {
            case Notification.Completed when _completedSubscribed:
                video.OnAdCompleted -= RewardVideoAd_OnAdCompleted;
                _completedSubscribed = false;
                break;
            case Notification.Started when _startedSubscribed:
                video.OnAdStarted -= RewardVideoAd_OnAdStarted;
                _startedSubscribed = false;
                break;
            case Notification.Closed when _closedSubscribed:
                video.OnAdClosed -= RewardVideoAd_OnAdClosed;
                _closedSubscribed = false;
                break;
        }
    }

    private IAdsService? Sdk()
    {
        if (ads is null && !_warned)
        {
            _warned = true;
            Log.Warn("The services manager has no ads service; no ads are shown.");
        }

        return ads;
    }
}
