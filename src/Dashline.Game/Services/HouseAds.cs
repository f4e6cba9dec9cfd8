using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

namespace Dashline.Game.Services;

/// <summary>
/// The game's own ads service, standing in for a mobile ads SDK on the desktop: it shows house cards made from the
/// game's own levels and skins. A request takes "ads.loadMilliseconds" (default 1500) of real time and fills
/// "ads.fillRate" times out of 100 (default 90), drawn from a random stream of its own (seeded from the run's seed,
/// so ads never change a race), so an ad that has not loaded in time is really skipped. A full-screen card covers
/// the game like an SDK's screen: the game is paused (application pause, time scale 0) until it closes. Cards and
/// the banner live on a canvas of their own that survives scene loads. The rewarded video's notifications are raised
/// on a thread-pool thread, as an SDK's are; the service waits until each has been delivered, so a run replays alike.
/// </summary>
public sealed class HouseAds : IAdsService
{
    /// <summary>Requests out of 100 that fill unless the setting says otherwise.</summary>
    public const int DefaultFillRate = 90;

    /// <summary>Milliseconds a request takes unless the setting says otherwise.</summary>
    public const int DefaultLoadMilliseconds = 1500;

    /// <summary>The object that holds the cards and the banner.</summary>
    public const string RootName = "House Ads";

    private readonly GameRandom _random;
    private HouseRewardedVideo? _rewarded;
    private SceneObject? _root;
    private float _scaleBeforeCover = 1f;
    private int _covers;

    /// <summary>A service for <paramref name="world"/>, its fills drawn from a stream seeded with <paramref name="seed"/>.</summary>
    public HouseAds(World world, int seed)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        _random = new GameRandom(seed);
    }

    /// <summary>The world the cards are shown in.</summary>
    public World World { get; }

    /// <summary>The application id given at initialisation; null before.</summary>
    public string? AppId { get; private set; }

    /// <summary>True once <see cref="Initialize"/> ran.</summary>
    public bool IsInitialized => AppId is not null;

    /// <summary>The full-screen card on screen, or null.</summary>
    public HouseAdCard? ShowingCard { get; internal set; }

    /// <summary>The shared rewarded video.</summary>
    public IRewardedVideoAd RewardedVideo => _rewarded ??= new HouseRewardedVideo(this);

    /// <summary>Real time, the clock of loads and cards.</summary>
    internal double Now => World.Time.UnscaledTime;

    /// <inheritdoc />
    public void Initialize(string appId)
    {
        if (string.IsNullOrEmpty(appId))
        {
            World.Log.Warn("House ads started without an application id.");
        }

        if (!IsInitialized)
        {
            World.Log.Info($"House ads ready (application {appId}).");
        }

        AppId = appId ?? string.Empty;
    }

    /// <inheritdoc />
    public IAdView CreateBanner(string adUnitId) => new HouseAdView(this, HouseAdKind.Banner, adUnitId);

    /// <inheritdoc />
    public IAdView CreateInterstitial(string adUnitId) => new HouseAdView(this, HouseAdKind.Interstitial, adUnitId);

    /// <summary>Starts <paramref name="load"/> for the ad unit <paramref name="adUnitId"/>: the fill is drawn now.</summary>
    internal void Begin(HouseAdLoad load, HouseAdKind kind, string adUnitId)
    {
        bool fills;
        if (!IsInitialized)
        {
            World.Log.Warn($"House {kind} ad requested before the ads were initialised; nothing loads.");
            fills = false;
        }
        else if (string.IsNullOrEmpty(adUnitId))
        {
            World.Log.Warn($"House {kind} ad requested without an ad unit id; nothing loads.");
            fills = false;
        }
        else
        {
            int rate = Math.Clamp(World.Prefs.ReadInt(PreferenceKeys.AdsFillRate, DefaultFillRate, World.Log), 0, 100);
            fills = _random.Range(0, 100) < rate;
            if (!fills)
            {
                World.Log.Info($"House {kind} ad {adUnitId}: no fill.");
            }
        }

        int ms = Math.Max(0, World.Prefs.ReadInt(PreferenceKeys.AdsLoadMilliseconds, DefaultLoadMilliseconds, World.Log));
        load.Begin(Now, ms / 1000.0, fills);
    }

    /// <summary>The skins a house ad can show: those the shop sells (all of them if none has a price).</summary>
    internal IReadOnlyList<CharacterInfo> SkinsForSale()
    {
        var all = SkinRecords.Load(GameAssets.Of(World), World.Log);
        var selling = new List<CharacterInfo>(all.Count);
        foreach (var skin in all)
        {
            if (skin.cost > 0 && !skin.isPreUnlocked)
            {
                selling.Add(skin);
            }
        }

        return selling.Count > 0 ? selling : all;
    }

    /// <summary>A random whole number in [0, <paramref name="count"/>) from the ads' own stream (which house card).</summary>
    internal int Pick(int count) => count <= 1 ? 0 : _random.Range(0, count);

    /// <summary>The canvas parent of cards and banners, created on first use and kept across scene loads.</summary>
    internal Transform Root()
    {
        if (_root is null || _root.IsDestroyed)
        {
            _root = World.CreateObject(RootName);
            _root.AddComponent<UiRect>().Stretch();
            World.KeepAcrossLoads(_root);
        }

        return _root.Transform;
    }

    /// <summary>A full-screen card begins (true) or ends (false) covering the game.</summary>
    internal void Cover(bool on)
    {
        if (on)
        {
            if (_covers++ == 0)
            {
                _scaleBeforeCover = World.Time.TimeScale;
                World.Time.TimeScale = 0f;
                World.SetPaused(true);
            }
        }
        else if (_covers > 0 && --_covers == 0)
        {
            World.Time.TimeScale = _scaleBeforeCover;
            World.SetPaused(false);
        }
    }
}
