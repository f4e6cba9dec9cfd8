/*
 * Exercises the ad services from the game's side: which unit ids are in force, when the
 * interstitial, rewarded video and banner appear, and how the gold balance changes. Most tests set
 * fill rate and load time in the preferences, start the kept ServicesManager through Services,
 * step the world with RunFor, then look for the HouseAdCard or HouseAdBanner in the scene. The
 * threading test puts FakeAds in place of the house ads, so it can raise notifications itself from
 * a second thread. Gold in the preference store is the shared evidence: payments are checked
 * there, before and after the card is closed.
 */
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;
using Dashline.Game.Services;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Services;

public class AdvertisingTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Steps whole frames, opening a new input frame before each one. Dt as a float lies slightly
    /// above 1/60, so 1.0 / Dt comes out just under 60; rounding gives 60 frames where a plain cast
    /// would give 59.
    /// </summary>
    private static void RunFor(World world, double seconds)
    {
        int frames = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            world.Input.BeginFrame();
            world.Frame(Dt);
        }
    }

    // A run that began on a menu: the kept services, and ads that fill at the given rate after 0.1 s.
    private static ServicesManager Services(World world, MemoryPreferenceStore prefs, int fillRate = 100, int loadMs = 100)
    {
        // Both preferences are written before Ensure, so they are in place by the time the
        // services exist and the first frame runs.
        prefs.SetInt(PreferenceKeys.AdsFillRate, fillRate);
        prefs.SetInt(PreferenceKeys.AdsLoadMilliseconds, loadMs);
        var services = GameServices.Ensure(world);
        world.Frame(Dt);
        return services;
    }

    private static HouseAdCard? Card(World world) => world.FindObjectOfType<HouseAdCard>();

    /// <summary>
    /// Clicks the card's close button directly, without the pointer, and runs one frame before the
    /// caller looks again. It needs a card on screen: without one the lookup gives null and the
    /// call throws. A click does not guarantee a close, since the interstitial ignores an early
    /// one.
    /// </summary>
    private static void Close(World world)
    {
        var button = world.FindObject(HouseAdCard.CloseButtonName)!.GetComponent<UiButton>()!;
        button.Click();
        world.Frame(Dt);
    }

    [Fact]
    public void TestMode_ReplacesTheThreeAdUnitsWithTheTestUnits_AndKeepsTheApplicationId()
    {
        using var world = new World();
        var settings = AdSettings.Load(world);
        Assert.False(settings.enableTestMode);
        settings.enableTestMode = true;
        // The component is filled inside the creation callback, so the ids and the ads service are
        // set before the first frame runs.
        world.CreateObject("Services", o =>
        {
            var m = o.AddComponent<ServicesManager>();
            settings.ApplyTo(m);
            m.ads = new HouseAds(world, 1);
        });
        world.Frame(Dt);

        var services = ServicesManager.instance!;
        // Compared as one tuple in the order banner, interstitial, rewarded, so two swapped ids
        // fail as surely as a wrong one.
        Assert.Equal(("ca-app-pub-3940256099942544/6300978111", "ca-app-pub-3940256099942544/1033173712", "ca-app-pub-3940256099942544/5224354917"), (services.bannerID, services.interstitialID, services.rewardedVideoAdsID));
        Assert.Equal("dashline-house~desktop", services.appID);
        Assert.True(services.Object.KeepAcrossLoads);
    }

    /// <summary>
    /// Only the first row meets both conditions. The others break one each: ads turned off by
    /// "noAds", a fill rate of zero, and a load of 600 s that cannot finish before the race ends.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0, true)]
    [InlineData(100, 100, 1, false)]
    [InlineData(0, 100, 0, false)]
    [InlineData(100, 600_000, 0, false)]
    public void TheRacesEnd_ShowsTheInterstitialOnlyWhenLoadedAndAdsAreOn_AndTheGameWaitsBehindIt(int fillRate, int loadMs, int noAds, bool shown)
    {
        using var f = new RaceFixture();
        var services = Services(f.World, f.Prefs, fillRate, loadMs);
        f.Prefs.SetInt(PreferenceKeys.NoAds, noAds);
        f.Path("A", 0f);
        f.Path("B", 2f);
        f.Path("C", 4f);
        var gm = f.Manager();
        f.RunUntilGameplay();

        // The race start asked for a fresh interstitial, "noAds" or not.
        Assert.NotNull(services.interstitial);
        // Expected from the row: 100 % fill with 100 ms gives true, zero fill or 600,000 ms gives
        // false. "noAds" is left out on purpose of the check: in the second row the ad is loaded
        // and still must not be shown.
        Assert.Equal(fillRate > 0 && loadMs < 10_000, services.interstitial!.IsLoaded);

        var player = gm.players[0];
        gm.PlayerArrived(player);
        gm.PlayerArrived(gm.players[0]);
        f.World.Frame(Dt);
        Assert.Equal(shown, Card(f.World) is not null);
        if (shown)
        {
            // Covered like a phone's ad screen: the game's clock stands still, and the card cannot be closed at once.
            double before = f.World.Time.Time;
            RunFor(f.World, 1.0);
            Assert.Equal(before, f.World.Time.Time, 6);
            // After about 1 s this click has no effect. Another 66 frames bring the card to a
            // little over 2 s, and then the same click removes it.
            Close(f.World);
            Assert.NotNull(Card(f.World));
            RunFor(f.World, 1.1);
            Close(f.World);
            Assert.Null(Card(f.World));
        }

        // The reward follows 2 s of game time later, counted (and stored) once.
        RunFor(f.World, GameManager.GameOverDelaySeconds + 0.1);
        // A base of 150 plus 65 for the race gives 215; counting the reward twice would give 280.
        // Since the clock stood still behind the card, the whole delay still lies ahead after the
        // close, and one wait serves all rows.
        Assert.Equal(150 + 65, f.Prefs.GetInt(PreferenceKeys.Gold));

        // One that was not loaded in time is skipped, not shown once it loads.
        RunFor(f.World, 3);
        Assert.Null(Card(f.World));
    }

    /// <summary>
    /// Run with and without a UICoinsDisplay in the scene, because the payment must reach the store
    /// whether or not a counter is there to show it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardedVideoWatchedToTheEnd_PaysExactly50_OnANewInstall200_OnceAndOnlyOnce(bool counterOnScreen)
    {
        var prefs = new MemoryPreferenceStore();
        using var world = new World(prefs: prefs);
        var services = Services(world, prefs);
        UICoinsDisplay? counter = counterOnScreen ? world.CreateObject("Coins").AddComponent<UICoinsDisplay>() : null;
        // 0.3 s is well past the 100 ms load time that Services sets, so the video is ready.
        RunFor(world, 0.3);
        Assert.True(services.RewardedVideoReady);

        services.ShowRewardedVideoAdAdmob();
        world.Frame(Dt);
        Assert.NotNull(Card(world));
        // Opening the video must not write any gold; the key first appears once it has been
        // watched.
        Assert.False(prefs.HasKey(PreferenceKeys.Gold));
        RunFor(world, HouseAdCard.RewardedSeconds + 0.2);
        Assert.True(Card(world)!.Watched);

        // Stored when the count starts, though the count itself waits for the game's clock behind the card.
        Assert.Equal(200, prefs.GetInt(PreferenceKeys.Gold));
        Close(world);
        RunFor(world, 1);
        // Still 200 after the close and a further second: neither closing the card nor the count
        // that then runs may pay the 50 again.
        Assert.Equal(200, prefs.GetInt(PreferenceKeys.Gold));
        if (counter is not null)
        {
            Assert.Equal(200, counter.currentcoin);
        }

        // The next video loaded while this one played.
        Assert.True(services.RewardedVideoReady);
    }

    [Fact]
    public void ARewardedVideoClosedBeforeItsEnd_PaysNothing()
    {
        var prefs = new MemoryPreferenceStore();
        // Starting from 80 makes the outcome plain: a payment would give 130, and a balance reset
        // to the new install's 150 would show too.
        prefs.SetInt(PreferenceKeys.Gold, 80);
        using var world = new World(prefs: prefs);
        var services = Services(world, prefs);
        RunFor(world, 0.3);
        services.ShowRewardedVideoAdAdmob();
        // Has to stay shorter than HouseAdCard.RewardedSeconds, or the video would count as
        // watched and pay.
        RunFor(world, 3);
        Close(world);
        // Waits out the full length of a video after the close, so that a payment merely delayed
        // would still be caught.
        RunFor(world, HouseAdCard.RewardedSeconds);

        Assert.Null(Card(world));
        Assert.Equal(80, prefs.GetInt(PreferenceKeys.Gold));
    }

    [Fact]
    public void NotificationsFromAnotherThread_AreHandledOnTheMainLoop_ADoubledCompletionPaysOnce_AndOneAfterTheClosePaysNothing()
    {
        var prefs = new MemoryPreferenceStore();
        using var world = new World(prefs: prefs);
        var sdk = new FakeAds();
        ServicesManager? services = null;
        world.CreateObject("Services", o =>
        {
            services = o.AddComponent<ServicesManager>();
            services.ads = sdk;
        });
        world.Frame(Dt);

        services!.ShowRewardedVideoAdAdmob();
        sdk.Video.RaiseOnWorker(sdk.Video.Started, sdk.Video.Completed, sdk.Video.Completed, sdk.Video.Rewarded);
        // The worker has been joined, so all four notifications are already raised; the missing
        // key shows that none of them paid on that thread.
        Assert.False(prefs.HasKey(PreferenceKeys.Gold));
        world.Frame(Dt);
        // 150 plus one payment of 50. The second completion and the rewarded notification add
        // nothing; paying for both completions would give 250.
        Assert.Equal(200, prefs.GetInt(PreferenceKeys.Gold));
        // One load came before the showing and one followed it, so the next video is already on
        // its way.
        Assert.Equal(2, sdk.Video.Loads);

        // A second showing closed first: its late completion is ignored.
        services.ShowRewardedVideoAdAdmob();
        sdk.Video.RaiseOnWorker(sdk.Video.Started, sdk.Video.Closed, sdk.Video.Completed);
        world.Frame(Dt);
        Assert.Equal(200, prefs.GetInt(PreferenceKeys.Gold));
    }

    [Fact]
    public void BannerOperations_BeforeAnyBanner_DoNothing_AndABannerShowsOnceLoaded()
    {
        var prefs = new MemoryPreferenceStore();
        using var world = new World(prefs: prefs);
        var services = Services(world, prefs);
        // With no banner created yet, both calls must simply return; an exception here fails the
        // test.
        services.ShowBannerAdmob();
        services.DestroyBannerAdmob();

        services.InitializeBannerAdmob();
        services.ShowBannerAdmob();
        world.Frame(Dt);
        var banner = world.FindObjectOfType<HouseAdBanner>()!;
        // The banner object exists after one frame but stays hidden until its 100 ms load is over,
        // although Show was called straight after Initialize.
        Assert.False(banner.Visible);
        RunFor(world, 0.5);
        Assert.True(banner.Visible);

        services.DestroyBannerAdmob();
        world.Frame(Dt);
        Assert.Null(world.FindObjectOfType<HouseAdBanner>());
    }

    [Fact]
    public void AdsData_ReadsFalseOnANewInstall_AndWritesTrueOrFalseVerbatim_Flushed()
    {
        var prefs = new CountingStore();
        using var world = new World(prefs: prefs);
        world.CreateObject("Data").AddComponent<AdsData>();
        Assert.False(AdsData.AdmobIsEnable);
        Assert.False(AdsData.IAPIsEnable);

        AdsData.IAPIsEnable = true;
        AdsData.FacebookIsEnable = false;
        AdsData.SecondNetworkAdsIsEnable = true;

        Assert.Equal("true", prefs.GetString("IapIsEnable"));
        Assert.Equal("false", prefs.GetString("FacebookIsEnable"));
        Assert.Equal("true", prefs.GetString(PreferenceKeys.SecondNetworkAdsIsEnable));
        // Three assignments, three flushes: each setter flushes its own write, and the reads
        // before them flush nothing.
        Assert.Equal(3, prefs.Flushes);
        Assert.True(AdsData.IAPIsEnable);
        // Only the exact lower-case "true" counts as on; "True" reads as false.
        prefs.SetString("AdmobIsEnable", "True");
        Assert.False(AdsData.AdmobIsEnable);
    }

    /// <summary>
    /// Passes every read and write to a memory store, but only counts Flush calls, so a test can
    /// tell a flushed write from an unflushed one.
    /// </summary>
    private sealed class CountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public int Flushes { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void Flush() => Flushes++;
    }

    /// <summary>
    /// Hands out one and the same FakeVideo, which the test keeps hold of to raise its events and
    /// count its loads. Banners and interstitials are views that never load.
    /// </summary>
    private sealed class FakeAds : IAdsService
    {
        public FakeVideo Video { get; } = new();

        public IRewardedVideoAd RewardedVideo => Video;

        public void Initialize(string appId)
        {
        }

        public IAdView CreateBanner(string adUnitId) => new FakeView();

        public IAdView CreateInterstitial(string adUnitId) => new FakeView();
    }

    private sealed class FakeView : IAdView
    {
        public bool IsLoaded => false;

        public void Load()
        {
        }

        public void Show()
        {
        }

        public void Destroy()
        {
        }
    }

    /// <summary>
    /// Always reports itself loaded, and Show raises nothing: a showing advances only by the
    /// notifications that the test raises.
    /// </summary>
    private sealed class FakeVideo : IRewardedVideoAd
    {
        public event EventHandler<EventArgs>? OnAdRewarded;

        public event EventHandler<EventArgs>? OnAdStarted;

        public event EventHandler<EventArgs>? OnAdCompleted;

        public event EventHandler<EventArgs>? OnAdClosed;

        public int Loads { get; private set; }

        public bool IsLoaded => true;

        public void Load(string adUnitId) => Loads++;

        public void Show()
        {
        }

        public void Started() => OnAdStarted?.Invoke(this, EventArgs.Empty);

        public void Completed() => OnAdCompleted?.Invoke(this, EventArgs.Empty);

        public void Rewarded() => OnAdRewarded?.Invoke(this, EventArgs.Empty);

        public void Closed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

        // Raised in order on one other thread, all before the main loop runs again.
        public void RaiseOnWorker(params Action[] raise)
        {
            int main = Environment.CurrentManagedThreadId;
            var thread = new Thread(() =>
            {
                Assert.NotEqual(main, Environment.CurrentManagedThreadId);
                foreach (var r in raise)
                {
                    r();
                }
            });
            thread.Start();
            // Blocks until the last handler has returned, so the caller can check the state
            // between the notifications and the next frame without a race.
            thread.Join();
        }
    }
}
