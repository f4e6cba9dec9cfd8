/*
 * Works the market as a player would, by clicking named buttons and running frames, then reads the
 * result from items, previews, preferences and log. The nested Market builds the screen and takes
 * a callback that fills the preferences first, which is how a test sets up coins, purchases and
 * choices. A click on an item selects it, and the shop then buys or uses that selection.
 * Preferences can be read straight after a click, but buttons need a frame and the in-use marks a
 * fixed step to catch up.
 */
using Dashline.Engine.Animation;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Game.Tests.Shop;

/// <summary>The dance and character market: tabs, previews, purchases, the item in use.</summary>
public sealed class MarketTests
{
    private const float Dt = 1f / 60f;

    // The market as the menu builds it: the stand, the market screen (with the shipped catalogue), a coin counter,
    // a logo and a play-and-settings group. Opened on its Dances tab unless told.
    private sealed class Market : IDisposable
    {
        /// <summary>
        /// Preferences are filled before the world and the market exist, so everything built here
        /// starts from them. Stand, logo and play group come before the screen because Create takes
        /// them.
        /// </summary>
        public Market(bool open = true, Action<MemoryPreferenceStore>? prefs = null)
        {
            prefs?.Invoke(Prefs);
            World = new World(prefs: Prefs, log: Log) { Resources = TempAssets.Shipped };
            Coins = World.CreateObject("Coins").AddComponent<UICoinsDisplay>();
            Logo = World.CreateObject("Logo");
            PlaySettings = World.CreateObject("Play And Settings");
            Stand = ShopStand.Build(World);
            Screen = MarketScreen.Create(World, Stand, Logo, PlaySettings);
            World.Frame(Dt);
            if (open)
            {
                Screen.Open();
                World.Frame(Dt);
            }
        }

        public MemoryPreferenceStore Prefs { get; } = new();

        public MemoryLog Log { get; } = new();

        public World World { get; }

        public UICoinsDisplay Coins { get; }

        public SceneObject Logo { get; }

        public SceneObject PlaySettings { get; }

        public ShopStand Stand { get; }

        public MarketScreen Screen { get; }

        public ShopController Shop => Screen.shop!;

        public TabPanelController Tabs => Screen.tabs!;

        public SelectCharacter Preview => Stand.characterPreview!;

        public MarketItem Item(int id) => World.FindObject(MarketScreen.ItemName(id))!.GetComponent<MarketItem>()!;

        /// <summary>
        /// Looked up anew on each read, because selecting another character replaces the previewed
        /// object and an animator kept from before would belong to the old one.
        /// </summary>
        public Animator PreviewAnimator => Preview.characterspawn!.GetComponentInChildren<Animator>()!;

        public void Click(string name) => World.FindObject(name)!.GetComponent<UiButton>()!.Click();

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                World.Frame(Dt);
            }
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void NewInstall_PreviewsCharacterSixDancingDanceZero_WithNoItemMarkedInUse()
    {
        using var m = new Market();

        Assert.Equal("Preview 6", m.Preview.characterspawn!.Name);
        Assert.Equal(0, m.PreviewAnimator.GetInteger("AnimationType"));
        foreach (var id in new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 })
        {
            // Character 6 and dance 0 are previewed only as defaults, so even they must show as
            // neither in use nor purchased.
            Assert.False(m.Item(id).isUsing, $"item {id}");
            Assert.False(m.Item(id).wasPurchased, $"item {id}");
        }
    }

    // A stored character from a build that had others shows the first character, and the log says so.
    [Theory]
    [InlineData(12)]
    [InlineData(3)]
    [InlineData(-1)]
    public void StoredCharacterThatNamesNone_PreviewsTheFirst_AndSaysSo(int stored)
    {
        // The three ids miss in different ways: 12 is past the last item, 3 belongs to a dance and
        // -1 is below the range.
        using var m = new Market(prefs: p => p.SetInt("selectedCharacter", stored));

        Assert.Equal("Preview 6", m.Preview.characterspawn!.Name);
        Assert.Contains(m.Log.Lines, l => l.Contains($"Stored character id {stored} names no character", StringComparison.Ordinal));
    }

    // A new install reads the balance as the counter shows it, 150; equal to the price leaves 0.
    [Theory]
    [InlineData(null, 5, 200, false, 150)]
    [InlineData(null, 1, 60, true, 90)]
    [InlineData(160, 4, 160, true, 0)]
    [InlineData(159, 4, 160, false, 159)]
    public void Buy_PaysThePriceWhenTheBalanceCoversIt_ElseRefusesWithALogLine(int? gold, int id, int price, bool bought, int left)
    {
        // A null gold leaves the key unwritten, so the shop has to work from the default of 150: a
        // price of 60 leaves 90, and 200 is refused. With a price of 160, a balance of 160 is just
        // enough and 159 is one coin short.
        using var m = new Market(prefs: p =>
        {
            if (gold is int g)
            {
                p.SetInt("gold", g);
            }
        });
        Assert.Equal(price, m.Item(id).price);

        // The click makes the item the shop's selection, which BuyAnimation then buys.
        m.Click(MarketScreen.ItemName(id));
        m.Shop.BuyAnimation();

        Assert.Equal(bought, m.Item(id).wasPurchased);
        // The default of 150 lets a refused purchase on a new install pass even though no balance
        // was ever written.
        Assert.Equal(left, m.Prefs.GetInt("gold", 150));
        Assert.Equal(bought ? 1 : 0, m.Prefs.GetInt("marketItem" + id, 0));
        Assert.Equal(!bought, m.Log.Lines.Any(l => l.EndsWith(ShopController.NotEnoughCoins, StringComparison.Ordinal)));
        Assert.False(m.Item(id).isUsing);
    }

    [Fact]
    public void BuyingACharacter_DoesNotChooseIt_AndAfterUseEveryOtherLosesItsMarkWithinOneStep()
    {
        // Character 6 is both owned and chosen, so it starts with the in-use mark that the later
        // steps must move to 9.
        using var m = new Market(prefs: p =>
        {
            p.SetInt("gold", 1000);
            p.SetInt("marketItem6", 1);
            p.SetInt("selectedCharacter", 6);
        });
        m.Click(MarketScreen.CharactersTab);
        m.Frames(2);
        Assert.True(m.Item(6).isUsing);

        m.Click(MarketScreen.ItemName(9));
        m.Frames(1);
        m.Click(MarketScreen.BuyButton);
        m.Frames(2);
        Assert.True(m.Item(9).wasPurchased);
        Assert.False(m.Item(9).isUsing);
        Assert.True(m.Item(6).isUsing);
        Assert.True(m.World.FindObject(MarketScreen.UseButton)!.ActiveSelf);

        m.Click(MarketScreen.UseButton);
        // Read before any frame runs: the choice is stored by the click itself, while the marks
        // follow later.
        Assert.Equal(9, m.Prefs.GetInt("selectedCharacter", 6));
        // Marks are refreshed on the fixed step, and a frame need not contain one, so frames run
        // until the step count moves. A fixed number of frames would tie the test to the step
        // length.
        long steps = m.World.Time.FixedStepCount;
        while (m.World.Time.FixedStepCount == steps)
        {
            m.World.Frame(Dt);
        }

        Assert.True(m.Item(9).isUsing);
        Assert.All(new[] { 6, 7, 8, 10, 11 }, id => Assert.False(m.Item(id).isUsing));
        // The buttons get one more frame to follow the refreshed marks; an item in use offers
        // neither Use nor Buy.
        m.Frames(1);
        Assert.False(m.World.FindObject(MarketScreen.UseButton)!.ActiveSelf);
        Assert.False(m.World.FindObject(MarketScreen.BuyButton)!.ActiveSelf);
    }

    [Fact]
    public void TouchingACharacter_PlaysTheStoredDanceOnIt_NotTheOnePreviewedLast()
    {
        using var m = new Market(prefs: p => p.SetInt("selectedDance", 3));
        // Selecting dance 5 only previews it. The stored dance stays 3, and that is what the next
        // character must perform.
        m.Click(MarketScreen.ItemName(5));
        Assert.Equal(5, m.PreviewAnimator.GetInteger("AnimationType"));

        m.Click(MarketScreen.CharactersTab);
        m.Click(MarketScreen.ItemName(8));
        m.Frames(1);

        Assert.Equal("Preview 8", m.Preview.characterspawn!.Name);
        Assert.Equal(3, m.PreviewAnimator.GetInteger("AnimationType"));
        Assert.Equal(CharacterAccessory.Beanie, m.Preview.characterspawn.GetComponent<RunnerFigure>()!.look.Accessory);
    }

    [Theory]
    [InlineData(MarketScreen.DancesTab)]
    [InlineData(MarketScreen.CharactersTab)]
    public void ATabPressedTwice_ReturnsToTheStartView(string tab)
    {
        using var m = new Market(open: false);
        Assert.Equal(TabPanelController.TabState.None, m.Tabs.state);

        m.Tabs.ShowDancesPanel();
        m.Frames(1);
        // The Characters case goes through the open Dances tab first, so the later click presses
        // the tab that is showing, which closes the market rather than switching tabs.
        if (tab == MarketScreen.CharactersTab)
        {
            m.Tabs.ShowCharactersPanel();
            m.Frames(1);
        }

        Assert.False(m.Logo.ActiveSelf);
        Assert.False(m.PlaySettings.ActiveSelf);
        // Selecting an unowned item brings up Buy, so the check that the buttons are hidden after
        // closing has something to prove.
        m.Click(MarketScreen.ItemName(tab == MarketScreen.DancesTab ? 2 : 7));
        m.Frames(1);
        Assert.True(m.World.FindObject(MarketScreen.BuyButton)!.ActiveSelf);

        m.Click(tab);
        m.Frames(1);

        Assert.Equal(TabPanelController.TabState.None, m.Tabs.state);
        Assert.True(m.Logo.ActiveSelf);
        Assert.True(m.PlaySettings.ActiveSelf);
        Assert.False(m.Tabs.buyButton!.ActiveSelf);
        Assert.False(m.Tabs.useButton!.ActiveSelf);
        Assert.False(m.Screen.IsOpen);
        Assert.False(m.Stand.Object.ActiveSelf);
    }

    [Fact]
    public void TheFirstSelection_ShowsItsPriceWithBuy()
    {
        using var m = new Market();

        m.Click(MarketScreen.ItemName(4));
        m.Frames(1);

        Assert.Equal("160", m.Tabs.priceText!.Text);
        // A second selection shows that the price follows the item and is not just set once.
        m.Click(MarketScreen.ItemName(2));
        m.Frames(1);
        Assert.Equal("90", m.Tabs.priceText.Text);
    }
}
